/*
 * Checks how rendering sets the level of a clip, using small synthetic recipes in place of catalog
 * entries. Recipe wraps a signal-making function, Tone supplies sines for it, and Render.Run turns
 * the result into PCM that is measured afresh. The cases cover a clip that reaches its target, one
 * held back by its peak, and input that must be rejected.
 */
using Clingshot.Tools.SoundGen.Analysis;
using Clingshot.Tools.SoundGen.Dsp;

namespace Clingshot.Tools.SoundGen.Tests;

public class RenderTests
{
    private static ClipRecipe Recipe(Category category, Func<int, Signal> render) => new("Test/clip", category, 44100, false, "test", render);

    [Theory]
    [InlineData("Effect", 0.01)]
    [InlineData("Interface", 0.9)]
    [InlineData("Music", 0.2)]
    public void A_steady_tone_lands_on_its_family_target_whatever_level_it_was_made_at(string family, double amplitude)
    {
        var category = Enum.Parse<Category>(family);
        // Starting amplitudes from 0.01 to 0.9 force the gain to work both up and down.
        var clip = Render.Run(Recipe(category, sr => Tone(sr, 660, amplitude, 1.0)));

        Assert.False(clip.PeakLimited);
        Assert.Equal(Levels.TargetLufs(category), Measurement.Of(clip.Pcm, 44100).Lufs, 0);
    }

    [Fact]
    public void A_spiky_clip_stops_at_the_peak_ceiling_and_stays_under_its_target()
    {
        // A quiet hum with one sharp spike: reaching -16 would push the spike far past full scale.
        var clip = Render.Run(Recipe(Category.Effect, sr =>
        {
            var s = Tone(sr, 220, 0.01, 1.0);
            // Sample 22050 is the middle of the one-second tone at 44100, away from the fades.
            s[22050] = 1;
            return s;
        }));

        var m = Measurement.Of(clip.Pcm, 44100);
        Assert.True(clip.PeakLimited);
        Assert.Equal(Levels.PeakCeilingDbfs, m.PeakDbfs, 1);
        Assert.True(m.Lufs < Levels.TargetLufs(Category.Effect) - 1);
        Assert.Equal(0, m.ClippedSamples);
    }

    [Fact]
    public void Silence_or_a_wrong_rate_is_a_mistake_in_the_clip_not_something_to_write()
    {
        Assert.Throws<InvalidOperationException>(() => Render.Run(Recipe(Category.Effect, sr => new Signal(sr, 1000))));
        // The recipe declares 44100 but the signal says 22050, and this mismatch must throw.
        Assert.Throws<InvalidOperationException>(() => Render.Run(Recipe(Category.Effect, _ => Tone(22050, 440, 0.5, 0.5))));
    }

    private static Signal Tone(int sr, double hz, double amplitude, double seconds)
    {
        var s = Signal.OfSeconds(sr, seconds);
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * Math.Sin(2 * Math.PI * hz * i / sr);
        return s.Fade(0.01, 0.01);
    }
}
