/*
 * Checks the timing and touch blocking of AutoRing, a curtain that closes over the screen and
 * opens again. Slider carries the state: it falls from MaxSlider to 0 or below while covering and
 * rises back during a reveal. Screen builds a button with the curtain above it, and the tests
 * start a cover or reveal, run the host for a set time and read Slider or count clicks.
 */
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Clingshot.Util.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI;

public class AutoRingTests
{
    private static (UiScene ui, AutoRing ring, Button below) Screen()
    {
        var ui = new UiScene();
        var below = ui.Pressable<Button>("Level");
        var curtain = ui.Element("Curtain", new Vector2(540, 960)).AddComponent<Image>();
        var ring = curtain.GameObject.AddComponent<AutoRing>();
        ring.pic = curtain;
        ring.Open();
        return (ui, ring, below);
    }

    /// <summary>
    /// The duration is max / rSpeed, for example 2500 / 1250 = 2 seconds.
    /// </summary>
    [Theory]
    [InlineData(2500f, 2500f, 1f)]
    [InlineData(1250f, 2500f, 2f)]
    [InlineData(5000f, 2500f, 0.5f)]
    public void A_cover_takes_MaxSlider_over_rSpeed_seconds_and_says_so(float rSpeed, float max, float seconds)
    {
        var (ui, ring, _) = Screen();
        using var _ui = ui;
        ring.rSpeed = rSpeed;
        ring.MaxSlider = max;

        Assert.Equal(seconds, ring.StartPicHide(), 5);
        var material = ring.pic!.Material!;
        Assert.Equal(Vector4.Zero, material.GetVector(Material.Center));
        // Stops two frames short of the end, where the ring must still be open; the three steps
        // after it go one frame past.
        ui.Host.RunFor(seconds - 2 / 60.0);
        Assert.True(ring.Slider > 0, "covered too early");
        ui.Host.Step(3);
        Assert.True(ring.Slider <= 0, "not covered in time");
        Assert.Equal(ring.Slider, material.GetFloat(Material.Slider));
    }

    [Fact]
    public void While_it_covers_the_screen_below_gets_no_touches_and_after_a_reveal_it_does()
    {
        var (ui, ring, below) = Screen();
        using var _ui = ui;
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);

        ring.StartPicHide();
        // One click lands during the cover and one after it has finished, as both must be blocked.
        ui.Host.RunFor(0.3);
        ui.Host.Click(UiScene.Centre);
        ui.Host.RunFor(1);
        ui.Host.Click(UiScene.Centre);
        Assert.Equal(0, clicks);

        Assert.Equal(1f, ring.StartPicShow());
        ui.Host.Click(UiScene.Centre);                          // touches go through as soon as the reveal starts
        Assert.Equal(1, clicks);
        ui.Host.RunFor(1.1);
        Assert.True(ring.Slider >= ring.MaxSlider);
    }

    [Fact]
    public void A_cover_asked_for_during_a_reveal_takes_over_from_it()
    {
        var (ui, ring, _) = Screen();
        using var _ui = ui;
        ring.Close();
        ring.StartPicShow();
        // Interrupts the reveal halfway through its one second.
        ui.Host.RunFor(0.5);
        ring.StartPicHide();
        ui.Host.RunFor(1.1);
        Assert.True(ring.Slider <= 0);
        // A reveal still running would lift Slider above 0 within this extra second.
        ui.Host.RunFor(1);
        Assert.True(ring.Slider <= 0);                          // the reveal did not carry on underneath
    }
}
