/*
 * Checks how DoubleClickButton sorts pointer presses into clicks, double clicks, long presses and
 * releases. Button builds a scene with one button and listeners that fill a Counts; the tests then
 * move the pointer through the host and compare the counts. Simulated time sets the gaps between
 * presses, so the results do not depend on the speed of the machine.
 */
using Clingshot.Util.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI;

public class DoubleClickButtonTests
{
    private static readonly Vector2 On = UiScene.Screen(Vector2.Zero);

    private sealed class Counts
    {
        public int Clicks, Doubles, LongPresses, Releases;
        /// <summary>
        /// Null until a long press is raised; the listener's ??= then keeps the time of the first
        /// one only.
        /// </summary>
        public float? LongPressAt;
    }

    /// <summary>
    /// The caller owns the returned scene. Variables from a deconstruction cannot be declared with
    /// using, so each test adds a second name, _ui, to have it disposed.
    /// </summary>
    private static (UiScene, DoubleClickButton, Counts) Button()
    {
        var ui = new UiScene();
        var button = ui.Pressable<DoubleClickButton>("Skin");
        var n = new Counts();
        button.OnClick.AddListener(() => n.Clicks++);
        button.OnDoubleClick.AddListener(() => n.Doubles++);
        button.OnLongPress.AddListener(() => { n.LongPresses++; n.LongPressAt ??= Engine.Core.Time.TimeSinceStart; });
        button.OnLongPressOver.AddListener(() => n.Releases++);
        ui.Host.Step();
        return (ui, button, n);
    }

    [Fact]
    public void Held_for_1_2_seconds_it_raises_the_long_press_once_at_one_second_and_its_end_on_release()
    {
        var (ui, _, n) = Button();
        using var _ui = ui;
        ui.Host.PointerDown(On);
        ui.Host.Step();
        // Read after the step, because the press is handled during that step and not when
        // PointerDown is called.
        float pressedAt = Engine.Core.Time.TimeSinceStart;
        ui.Host.RunFor(1.2);
        ui.Host.PointerUp();
        ui.Host.Step();

        Assert.Equal(1, n.LongPresses);
        // The hold is checked once a frame, so it may be noticed a little late: 1.5 frames at 60 a
        // second allow 0.025 s.
        Assert.InRange(n.LongPressAt!.Value - pressedAt, 1.0f, 1.0f + 1.5f / 60);
        Assert.Equal(1, n.Releases);
        Assert.Equal(0, n.Clicks);                              // the release of a long press is not also a click
        Assert.Equal(0, n.Doubles);
    }

    [Fact]
    public void Two_quick_clicks_are_a_click_then_a_double_click()
    {
        var (ui, _, n) = Button();
        using var _ui = ui;
        ui.Host.Click(On);
        // The first click is reported at once, without waiting to see whether a second follows.
        Assert.Equal((1, 0), (n.Clicks, n.Doubles));
        ui.Host.Click(On);
        Assert.Equal((1, 1), (n.Clicks, n.Doubles));
        Assert.Equal(2, n.Releases);                            // every release ends a press, long or not
        Assert.Equal(0, n.LongPresses);
    }

    [Fact]
    public void Clicks_far_apart_are_two_single_clicks()
    {
        var (ui, _, n) = Button();
        using var _ui = ui;
        ui.Host.Click(On);
        // Half a second must be longer than the gap allowed within a double click.
        ui.Host.RunFor(0.5);
        ui.Host.Click(On);
        Assert.Equal((2, 0), (n.Clicks, n.Doubles));
    }

    [Fact]
    public void Leaving_the_button_while_holding_it_cancels_the_long_press()
    {
        var (ui, _, n) = Button();
        using var _ui = ui;
        ui.Host.PointerDown(On);
        ui.Host.RunFor(0.5);
        // The press lasts 1.5 s in all, well over the one second needed, so only leaving the
        // button can explain the missing long press.
        ui.Host.PointerMove(UiScene.Screen(new Vector2(0, 300)));
        ui.Host.RunFor(1);
        ui.Host.PointerUp();
        ui.Host.Step();
        Assert.Equal(0, n.LongPresses);
        Assert.Equal(0, n.Clicks);
    }
}
