/*
 * Checks the button feedback components with a simulated pointer in a UiScene. Each test that
 * animates sets the button's resting transform, steps one frame so that the component can take it
 * as its rest state, and only then moves or presses the pointer. Changing that order would make
 * the component remember another rest state.
 */
using Clingshot.Engine.Core;
using Clingshot.Util.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI;

public class ButtonFeedbackTests
{
    /// <summary>
    /// On is the middle of a button placed at the origin; Off is 300 units away from it, outside
    /// the button.
    /// </summary>
    private static readonly Vector2 On = UiScene.Screen(Vector2.Zero), Off = UiScene.Screen(new Vector2(0, 300));

    [Fact]
    public void Pressing_shrinks_the_button_in_a_tenth_of_a_second_and_leaving_brings_back_its_first_frame_scale()
    {
        using var ui = new UiScene();
        var feedback = ui.Pressable<UIButtonScale>("Play");
        feedback.Transform.LocalScale = new Vector2(1.2f);      // the scale the template gave it
        ui.Host.Step();

        ui.Host.PointerDown(On);
        ui.Host.Step(3);
        // Three frames are about half of the tenth of a second, so the scale must be strictly
        // between 1.2 and 0.95.
        Assert.InRange(feedback.Transform.LocalScale.X, 0.96f, 1.19f);
        ui.Host.Step(4);
        // The pressed scale is absolute: 0.95, and not 0.95 times the resting 1.2, which would be
        // 1.14.
        Assert.Equal(new Vector2(0.95f), feedback.Transform.LocalScale);

        ui.Host.PointerMove(Off);                               // leave while still pressed
        ui.Host.RunFor(0.15);
        Assert.Equal(new Vector2(1.2f), feedback.Transform.LocalScale);
        ui.Host.PointerUp();
        ui.Host.Step();
    }

    [Fact]
    public void Hovering_goes_to_the_hover_scale_and_switching_off_snaps_back_to_rest()
    {
        using var ui = new UiScene();
        var feedback = ui.Pressable<UIButtonScale>("Play");
        feedback.hover = new Vector3(1.1f, 1.1f, 1);
        ui.Host.Step();

        ui.Host.PointerMove(On);
        ui.Host.Step(3);
        Assert.InRange(feedback.Transform.LocalScale.X, 1.01f, 1.09f);
        feedback.Enabled = false;
        // No frame is stepped after switching off, so the return to rest has to happen at once.
        Assert.Equal(Vector2.One, feedback.Transform.LocalScale);
        ui.Host.RunFor(0.2);
        Assert.Equal(Vector2.One, feedback.Transform.LocalScale);   // the tween was stopped, not just overwritten
    }

    [Fact]
    public void Pressing_an_offset_button_moves_it_by_the_pressed_offset_from_where_it_rests()
    {
        using var ui = new UiScene();
        var feedback = ui.Pressable<UIButtonOffset>("Skin", at: new Vector2(-20, 10));
        var rest = feedback.Transform.LocalPosition;
        ui.Host.Step();

        ui.Host.PointerDown(UiScene.Screen(new Vector2(-20, 10)));
        ui.Host.RunFor(0.25);
        // The default pressed offset of (2, -2) is added to the resting place, so the button goes
        // from (-20, 10) to (-18, 8) in its own layout units.
        Assert.Equal(rest + new Vector2(2, -2), feedback.Transform.LocalPosition);
        ui.Host.PointerUp();
        ui.Host.RunFor(0.25);
        Assert.Equal(rest, feedback.Transform.LocalPosition);
    }

    [Fact]
    public void Pressing_a_turning_button_turns_it_by_the_pressed_angle_about_z()
    {
        using var ui = new UiScene();
        var feedback = ui.Pressable<UIButtonRotation>("Gift");
        feedback.Transform.LocalRotation = 10;
        feedback.pressed = new Vector3(0, 0, -15);
        ui.Host.Step();

        ui.Host.PointerDown(On);
        ui.Host.RunFor(0.25);
        // The pressed angle is added to the resting one: 10 - 15 = -5.
        Assert.Equal(-5f, feedback.Transform.LocalRotation, 3);
        ui.Host.PointerUp();
        ui.Host.RunFor(0.25);
        Assert.Equal(10f, feedback.Transform.LocalRotation, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_switches_the_target_to_the_chosen_state(bool state)
    {
        using var ui = new UiScene();
        var activate = ui.Pressable<UIButtonActivate>("Open");
        var target = new GameObject("Panel");
        // The target starts in the opposite state, so the final check can pass only if the click
        // changed it.
        target.SetActive(!state);
        activate.target = target;
        activate.state = state;

        ui.Host.Click(On);

        Assert.Equal(state, target.ActiveSelf);
    }
}
