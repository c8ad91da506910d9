/*
 * Checks four small UI components on their own, without a screen stack: a pulsing alpha, a timed
 * grow-in, a page indicator and a switch for child objects. Each test builds its elements in a
 * fresh UiScene and sets the component's fields or children from code. It then either advances
 * frames or calls the component's method directly and reads the resulting alpha, scale, child
 * order or active flags.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Util.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI;

public class SmallHelpersTests
{
    [Fact]
    public void A_pulse_turns_at_both_limits_and_passes_them_by_at_most_one_step()
    {
        using var ui = new UiScene();
        var image = ui.Element("Glow", new Vector2(100, 100)).AddComponent<Image>();
        image.Alpha = 0.5f;
        var shine = image.GameObject.AddComponent<AutoShine>();
        shine.ima = image;
        shine.speed = 0.1f;
        shine.limit = new Vector2(0.2f, 0.8f);

        // At 0.1 a frame the way from 0.2 to 0.8 takes about six frames, so 40 frames cross it
        // several times and reach both turns.
        var seen = new List<float>();
        for (int i = 0; i < 40; i++) { ui.Host.Step(); seen.Add(image.Alpha); }

        // The turn comes after a limit is reached or passed, so one step of 0.1 beyond it is
        // allowed, plus 0.01 for float rounding: 0.09 to 0.91. The two checks below make sure the
        // pulse really gets to both ends.
        Assert.All(seen, a => Assert.InRange(a, 0.2f - 0.1f - 0.01f, 0.8f + 0.1f + 0.01f));
        Assert.Contains(seen, a => a >= 0.79f);
        Assert.Contains(seen, a => a <= 0.21f);
    }

    [Fact]
    public void A_grow_in_scales_with_the_share_of_its_time_and_ends_at_full_size()
    {
        using var ui = new UiScene();
        var large = ui.Element("Gift", new Vector2(100, 100)).AddComponent<AutoLarge>();
        large.time = 0.5f;

        large.EnLarge();
        Assert.InRange(large.Transform.LocalScale.X, 0f, 0.05f);
        // Half of the 0.5 s gives about half size. The next run ends at 0.55 s, past the end,
        // where the scale must be exactly one and not overshoot.
        ui.Host.RunFor(0.25);
        Assert.InRange(large.Transform.LocalScale.X, 0.45f, 0.55f);
        ui.Host.RunFor(0.3);
        Assert.Equal(Vector2.One, large.Transform.LocalScale);
    }

    /// <summary>
    /// The existing dot stands for the first page, so four pages add three. Zero pages must add
    /// none, not minus one.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void The_page_indicator_adds_a_dot_per_page_after_the_first(int pages, int added)
    {
        using var ui = new UiScene();
        var indicator = ui.Element("Pages", new Vector2(300, 40)).AddComponent<Gunlun>();
        var dot = ui.Element("Dot", new Vector2(10, 10), parent: indicator);
        dot.AddComponent<Image>().Sprite = null;
        var marker = ui.Element("Current", new Vector2(40, 40), parent: indicator);
        indicator.item = dot;
        indicator.cur = marker.Transform;

        indicator.CreateGunLun(pages);

        // The dot and the marker are already children, so four pages end with five children.
        // Skipping those two leaves the added dots, which must be active.
        Assert.Equal(2 + added, indicator.Transform.ChildCount);
        Assert.All(indicator.Transform.Children.Skip(2), c => Assert.True(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_page_marker_moves_to_the_slot_of_its_page()
    {
        using var ui = new UiScene();
        var indicator = ui.Element("Pages", new Vector2(300, 40)).AddComponent<Gunlun>();
        var dot = ui.Element("Dot", new Vector2(40, 40), parent: indicator);
        var marker = ui.Element("Current", new Vector2(40, 40), parent: indicator);
        indicator.item = dot;
        indicator.cur = marker.Transform;
        indicator.CreateGunLun(3);

        // The marker is moved by its place among the children, not by coordinates, so the sibling
        // index equals the page number.
        indicator.SetPos(2);
        Assert.Equal(2, marker.Transform.GetSiblingIndex());
        indicator.SetPos(0);
        Assert.Equal(0, marker.Transform.GetSiblingIndex());
    }

    [Fact]
    public void All_children_go_off_and_all_come_back_on()
    {
        using var ui = new UiScene();
        var parent = ui.Element("Row", new Vector2(300, 40));
        var switcher = parent.AddComponent<DisableAllChild>();
        var a = ui.Element("A", new Vector2(10, 10), parent: parent.Transform);
        var b = ui.Element("B", new Vector2(10, 10), parent: parent.Transform);
        var grandchild = ui.Element("B1", new Vector2(10, 10), parent: b.Transform);
        // One child is off beforehand, which shows that ReverseTask does not restore earlier
        // states: it switches on B as well as A.
        b.SetActive(false);

        switcher.DoTask();
        Assert.False(a.ActiveSelf);
        Assert.True(grandchild.ActiveSelf);                     // only direct children are switched
        switcher.ReverseTask();
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
    }
}
