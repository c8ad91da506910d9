/*
 * Toggles the frame time overlay with F3 over a held level and parses its text to check that each
 * figure is present and plausible.
 */
using System.Globalization;
using Clingshot.Engine.Core;
using Clingshot.Game.Tests.Game;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Game.Tests.UI;

[Collection("Client")]
public sealed class FrameTimeOverlayTests
{
    [Fact]
    public void F3_shows_the_frame_rate_frame_physics_and_draw_times_draw_calls_and_managed_memory_and_hides_again()
    {
        using var play = new PlayHost();
        play.StartHeld(10);
        var overlay = EngineObject.FindObjectOfType<FrameTimeOverlay>() ?? throw new InvalidOperationException("no overlay in the scene");
        Assert.False(overlay.Shown);
        play.Host.TapKey(Keys.F3);
        play.Host.Step(40);
        Assert.True(overlay.Shown);
        // The draw lies between two runs of 40 frames, about 0.67 s each, so the text has time to
        // refresh and take in a draw time.
        play.Host.Runtime.Draw(null!);
        play.Host.Step(40);

        var inv = CultureInfo.InvariantCulture;
        var words = overlay.Value.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        // Figures are found by their neighbouring label: "60 fps" is read with Before, while
        // frame, physics and draw have their number after the word.
        float Before(string word) => float.Parse(words[Array.IndexOf(words, word) - 1], inv);
        float After(string word) => float.Parse(words[Array.IndexOf(words, word) + 1], inv);
        // Headless frames are 1/60 s apart.
        Assert.Equal(60, Before("fps"));
        Assert.InRange(After("frame"), 0.001f, 1000);
        // Physics is timed as part of the frame, so the frame's own figure is its upper limit.
        Assert.InRange(After("physics"), 0.0f, After("frame"));
        Assert.InRange(After("draw"), 0.0f, 1000);
        Assert.InRange(Before("MiB"), 1, 100_000);
        Assert.Contains("draw calls", overlay.Value);

        play.Host.TapKey(Keys.F3);
        play.Host.Step();
        Assert.False(overlay.Shown);
    }
}
