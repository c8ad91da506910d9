/*
 * Checks how the pointer finds its way through the UI: which graphic a raycast hits, which events
 * and value changes the hit element reports, and whether the game sees the press as well. Each
 * test builds canvases and elements with UiKit, steps the host before the first raycast or click,
 * then drives input through the host and reads back hits, event logs or control values.
 * UiKit.Screen turns a point measured from the canvas centre into the coordinates that the raycast
 * and the host's pointer calls take, so click points can be compared directly with element
 * positions and half sizes.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The caller owns the host and disposes of it with using. Rethrowing is switched on so that an
    /// exception inside a component's hook can surface in the test.
    /// </summary>
    private static HeadlessHost Host() => new(new HostOptions { RethrowHookExceptions = true });

    /// <summary>
    /// The centre lies in both canvases, so their order decides there. The front picture reaches 50
    /// units from the centre and the button 100, which leaves (80, 80) to the button alone. A click
    /// on the front picture must not fall through, hence a count of 0 or 1 first and one more after
    /// the second click.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "front")]
    [InlineData(5, 0, "back")]
    [InlineData(3, 3, "front")]      // equal orders: the canvas made later is on top
    public void Topmost_canvas_by_sort_order_takes_the_press(int backOrder, int frontOrder, string winner)
    {
        using var host = Host();
        var back = UiKit.Canvas("back", backOrder);
        var front = UiKit.Canvas("front", frontOrder);
        var a = UiKit.Add<Button>(back, "a", new Vector2(200, 200));
        UiKit.Add<Image>(a, "a", new Vector2(200, 200)).RaycastTarget = false;   // the button's own picture
        // This Image sits on the button's own object and stays a raycast target, so it is what the
        // pointer can hit; the child has opted out.
        a.GameObject.AddComponent<Image>();
        var b = UiKit.Add<Image>(front, "b", new Vector2(100, 100));
        int clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        host.Step();
        var hit = host.Runtime.GetSystem<UISystem>().Raycast(UiKit.Screen(Vector2.Zero));
        // Root climbs to the canvas object, so its name tells the winning canvas whichever graphic
        // was hit.
        Assert.Equal(winner, hit!.Transform.Root.Name);
        host.Click(UiKit.Screen(Vector2.Zero));
        Assert.Equal(winner == "back" ? 1 : 0, clicks);
        // Beside the front picture only the back button is there.
        host.Click(UiKit.Screen(new Vector2(80, 80)));
        Assert.Equal(winner == "back" ? 2 : 1, clicks);
        _ = b;
    }

    /// <summary>
    /// Horizontal extents from the centre: first -100..100, second -50..150, child -100..-60, ghost
    /// -250..250. At 0 sibling order decides between first and second, at -55 only first is a
    /// candidate, and at -80 the child beats its parent.
    /// </summary>
    [Fact]
    public void Inside_a_canvas_later_siblings_and_children_lie_on_top()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var first = UiKit.Add<Image>(canvas, "first", new Vector2(200, 200));
        var second = UiKit.Add<Image>(canvas, "second", new Vector2(200, 200), new Vector2(50, 0));
        var child = UiKit.Add<Image>(first, "child", new Vector2(40, 40), new Vector2(-80, 0));
        var ghost = UiKit.Add<Image>(canvas, "ghost", new Vector2(500, 500));
        ghost.RaycastTarget = false;
        var ui = host.Runtime.GetSystem<UISystem>();
        host.Step();
        Assert.Equal(second, ui.Raycast(UiKit.Screen(new Vector2(0, 0))));
        Assert.Equal(first, ui.Raycast(UiKit.Screen(new Vector2(-55, 0))));
        Assert.Equal(child, ui.Raycast(UiKit.Screen(new Vector2(-80, 0))));
        // First in the sibling list means lowest, so the same point now yields the other image.
        second.Transform.SetAsFirstSibling();
        host.Step();
        Assert.Equal(first, ui.Raycast(UiKit.Screen(new Vector2(0, 0))));
        // Only ghost covers x = 240, and with its raycast target off it counts as nothing.
        Assert.Null(ui.Raycast(UiKit.Screen(new Vector2(240, 0))));
    }

    /// <summary>
    /// The image called under spans 150 units each way and is the fallback that turns up once the
    /// upper one is passed over. big is just as large, but its panel leaves it only 50 units each
    /// way.
    /// </summary>
    [Fact]
    public void Groups_masks_and_inactive_objects_let_the_pointer_through()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var under = UiKit.Add<Image>(canvas, "under", new Vector2(300, 300));
        var panel = UiKit.Add<RectMask2D>(canvas, "panel", new Vector2(100, 100));
        var big = UiKit.Add<Image>(panel, "big", new Vector2(300, 300));
        var ui = host.Runtime.GetSystem<UISystem>();
        host.Step();
        Assert.Equal(big, ui.Raycast(UiKit.Screen(Vector2.Zero)));
        Assert.Equal(under, ui.Raycast(UiKit.Screen(new Vector2(100, 0))));     // clipped away by the mask
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        host.Step();
        Assert.Equal(under, ui.Raycast(UiKit.Screen(Vector2.Zero)));
        // Blocking is restored so that the inactive object is the only reason for the next miss.
        group.BlocksRaycasts = true;
        big.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(under, ui.Raycast(UiKit.Screen(Vector2.Zero)));
        // under is still active here, but a disabled raycaster on the canvas takes its graphics
        // out of the search, so not even the fallback is found.
        canvas.GameObject.AddComponent<GraphicRaycaster>().Enabled = false;
        host.Step();
        Assert.Null(ui.Raycast(UiKit.Screen(Vector2.Zero)));
    }

    [Fact]
    public void A_press_on_an_element_is_hidden_from_the_game_and_one_on_empty_screen_is_not()
    {
        using var host = Host();
        var game = new GameObject("game").AddComponent<GameInputProbe>();
        var canvas = UiKit.Canvas("ui");
        UiKit.Add<Image>(canvas, "panel", new Vector2(200, 200));
        host.Step();

        // The panel ends 100 units from the centre, so the release happens well outside it. Where
        // the press began decides who owns it, and the game sees neither the down nor the up.
        host.Drag(UiKit.Screen(Vector2.Zero), UiKit.Screen(new Vector2(300, 300)), frames: 5);
        Assert.Equal((0, 0), (game.Downs, game.Ups));       // the whole press, dragged off the panel too

        // Both counters are still 0, so the (1, 1) below comes from this click alone, made beyond
        // the panel's edge.
        host.Click(UiKit.Screen(new Vector2(200, 0)));
        Assert.Equal((1, 1), (game.Downs, game.Ups));
    }

    [Fact]
    public void Press_drag_release_keeps_the_pointer_captured_and_a_release_elsewhere_is_no_click()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var target = UiKit.Add<Image>(canvas, "target", new Vector2(100, 100));
        var j = target.GameObject.AddComponent<PointerJournal>();
        host.Step();
        // Hovering for a step first gets the enter logged ahead of the press.
        host.PointerMove(UiKit.Screen(Vector2.Zero));
        host.Step();
        host.Drag(UiKit.Screen(Vector2.Zero), UiKit.Screen(new Vector2(300, 0)), frames: 4);
        // The target ends at x = 50, so the pointer leaves it on the way to 300. The exit is
        // logged, yet the drags and the up still arrive here. The up comes before enddrag.
        Assert.Equal(["enter", "down", "exit", "begindrag", "drag", "drag", "drag", "drag", "up", "enddrag"], j.Log);

        // The drag left the pointer at x = 300, so moving back produces a new enter.
        j.Log.Clear();
        host.PointerMove(UiKit.Screen(Vector2.Zero));
        host.Step();
        host.PointerDown(UiKit.Screen(Vector2.Zero));
        host.Step();
        host.PointerMove(UiKit.Screen(new Vector2(3, 0)));   // under the drag threshold: still a click
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(["enter", "down", "up", "click"], j.Log);
    }

    [Fact]
    public void Two_quick_clicks_count_two_and_a_slow_one_starts_again()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var target = UiKit.Add<Image>(canvas, "target", new Vector2(100, 100));
        var j = target.GameObject.AddComponent<PointerJournal>();
        host.Step();
        var at = UiKit.Screen(Vector2.Zero);
        host.Click(at);
        host.Click(at);
        // The pause separates the third click from the pair, so it reports 1 rather than 3.
        host.RunFor(0.5);
        host.Click(at);
        Assert.Equal([1, 2, 1], j.ClickCounts);
    }

    [Fact]
    public void Button_clicks_only_when_interactable_and_escape_still_reaches_the_game()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var button = UiKit.Add<Button>(canvas, "button", new Vector2(100, 100));
        var img = button.GameObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();
        // TargetGraphic was not assigned: the button found the Image on its own object, although
        // that was added after it.
        Assert.Same(img, button.TargetGraphic);
        host.Click(UiKit.Screen(Vector2.Zero));
        button.Interactable = false;
        host.Click(UiKit.Screen(Vector2.Zero));
        // The button's own flag goes back on so that only the group can block the third click. Of
        // the three clicks just the first counts.
        button.Interactable = true;
        button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        host.Click(UiKit.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);

        bool back = false;
        // The |= latches the value, so a later update that reads false cannot wipe out the press.
        new GameObject("back").AddComponent<Tests.Core.Act>().OnUpdate = () => back |= Input.BackPressed;
        host.TapKey(Keys.Escape);
        Assert.True(back);
    }

    /// <summary>
    /// The slider spans x -100..100, so the value is (x + 100) / 200: -50 gives 0.25 and 50 gives
    /// 0.75. The drift to y = 10 changes nothing.
    /// </summary>
    [Fact]
    public void Slider_takes_the_value_under_the_pointer_while_pressed_and_dragged()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var slider = UiKit.Add<Slider>(canvas, "slider", new Vector2(200, 40));
        slider.GameObject.AddComponent<Image>();
        var fill = UiKit.Add<RectTransform>(slider, "fill", Vector2.Zero);
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        host.Step();

        host.Drag(UiKit.Screen(new Vector2(-50, 0)), UiKit.Screen(new Vector2(50, 10)), frames: 5);
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(0.25f, values[0], 4);                       // the press itself
        Assert.Equal(150, fill.Size.X, 2);                         // the fill reaches the value
        host.Drag(UiKit.Screen(new Vector2(0, 0)), UiKit.Screen(new Vector2(400, 0)), frames: 3);
        Assert.Equal(1f, slider.Value);                            // past the end: clamped
        slider.Direction = Slider.SliderDirection.RightToLeft;
        // Left to right, x = -90 would be 0.05; counted from the other end it is 1 - 0.05 = 0.95.
        host.Click(UiKit.Screen(new Vector2(-90, 0)));
        Assert.Equal(0.95f, slider.Value, 4);
    }

    [Fact]
    public void Toggles_of_a_group_switch_each_other_off()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = UiKit.Add<Toggle>(canvas, "a", new Vector2(100, 100), new Vector2(-100, 0));
        var b = UiKit.Add<Toggle>(canvas, "b", new Vector2(100, 100), new Vector2(100, 0));
        a.GameObject.AddComponent<Image>();
        b.GameObject.AddComponent<Image>();
        var mark = UiKit.Add<Image>(b, "mark", new Vector2(50, 50));
        // The mark covers the spot that is clicked, so it must let the pointer through to the
        // toggle's own Image.
        mark.RaycastTarget = false;
        b.Graphic = mark;
        a.Group = group;
        b.Group = group;
        // Switched on before the listeners are attached, so the list records only what the clicks
        // cause.
        a.IsOn = true;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"a:{v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"b:{v}"));
        host.Step();
        host.Click(UiKit.Screen(new Vector2(100, 0)));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.True(mark.Enabled);
        host.Click(UiKit.Screen(new Vector2(100, 0)));   // the only one on cannot be switched off
        Assert.True(b.IsOn);
        // Exactly two entries also show that the second click on b raised no event.
        Assert.Equal(["a:False", "b:True"], changes);   // the others go off before the new one reports
    }
}
