/*
 * Tests how presses are counted and how the focus moves between elements. FocusJournal sits on an
 * image, takes the focus when pressed and writes down the events it receives, so comparing its log
 * checks both which events arrive and their order.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.UI;

/// <summary>Takes the focus when pressed and journals focus changes and the press count each press sees.</summary>
public sealed class FocusJournal : Component, IPointerDownHandler, ISelectHandler, IDeselectHandler
{
    [NonSerialized] public List<string> Log = new();
    public void OnPointerDown(PointerEventData e)
    {
        // Logged before the focus is taken, so that the press comes ahead of the select event it
        // causes.
        Log.Add($"down {e.ClickCount}");
        UISystem.Get().SetSelectedGameObject(GameObject);
    }
    public void OnSelect(PointerEventData e) => Log.Add("select");
    public void OnDeselect(PointerEventData e) => Log.Add("deselect");
}

public class FocusAndPressCountTests
{
    private static HeadlessHost Host() => new(new HostOptions { RethrowHookExceptions = true });

    [Fact]
    public void A_press_handler_sees_the_count_of_the_press_it_handles()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var target = UiKit.Add<Image>(canvas, "target", new Vector2(100, 100));
        var j = target.GameObject.AddComponent<FocusJournal>();
        host.Step();
        host.Click(target);
        host.Click(target);
        host.Click(target);
        host.RunFor(0.5);
        host.Click(target);
        // Quick presses count up, and after a pause of 0.5 s the count starts again at 1. Select
        // appears once, because focusing an element that already has the focus raises no event.
        Assert.Equal(["down 1", "select", "down 2", "down 3", "down 1"], j.Log);
    }

    [Fact]
    public void The_focus_stays_with_presses_inside_the_focused_element_and_leaves_with_any_other()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var a = UiKit.Add<Image>(canvas, "a", new Vector2(200, 200), new Vector2(-150, 0));
        var inner = UiKit.Add<Image>(a, "inner", new Vector2(50, 50));
        var b = UiKit.Add<Image>(canvas, "b", new Vector2(200, 200), new Vector2(150, 0));
        var ja = a.GameObject.AddComponent<FocusJournal>();
        var jb = b.GameObject.AddComponent<FocusJournal>();
        var ui = host.Runtime.GetSystem<UISystem>();
        host.Step();

        host.Click(a);
        // The pause keeps the next press from counting as a second one, so the journal reads "down
        // 1" again.
        host.RunFor(0.5);
        host.Click(inner);                                     // its own child: it keeps the focus
        Assert.Equal(a.GameObject, ui.SelectedObject);
        host.RunFor(0.5);
        host.Click(b);
        Assert.Equal(b.GameObject, ui.SelectedObject);
        // The press on the inner image reached its parent's handler, hence the second "down 1"
        // with no deselect before it.
        Assert.Equal(["down 1", "select", "down 1", "deselect"], ja.Log);
        host.Click(new Vector2(5, 5));                          // nothing there
        Assert.Null(ui.SelectedObject);
        Assert.Equal(["down 1", "select", "deselect"], jb.Log);

        ui.SetSelectedGameObject(b.GameObject);
        EngineObject.Destroy(b.GameObject);
        // The focus is checked after a frame, once the destruction has been carried out.
        host.Step();
        Assert.Null(ui.SelectedObject);                         // a destroyed object holds no focus
    }
}
