/*
 * Turns a recipe into finished 16-bit samples: it synthesises the signal, measures loudness and
 * peak, derives a single gain from both and quantises with it.
 */
using Clingshot.Tools.SoundGen.Analysis;
using Clingshot.Tools.SoundGen.Dsp;

namespace Clingshot.Tools.SoundGen;

/// <summary>
/// GainDb is the gain actually applied, after any reduction for the peak ceiling.
/// </summary>
internal sealed record RenderedClip(ClipRecipe Recipe, short[] Pcm, double GainDb, bool PeakLimited);

internal static class Render
{
    /// Renders a clip, brings it to its family's loudness (never past the peak ceiling) and
    /// quantises it to 16 bits.
    public static RenderedClip Run(ClipRecipe recipe)
    {
        Signal signal = recipe.Render(recipe.SampleRate);
        if (signal.SampleRate != recipe.SampleRate) throw new InvalidOperationException($"{recipe.Path}: rendered at the wrong rate");

        double lufs = Loudness.Lufs(signal.Data, signal.SampleRate);
        double peak = signal.Peak();
        // Must precede the gain, which would be infinite for a loudness of negative infinity; a
        // signal too faint for the loudness gate is rejected here too.
        if (peak <= 0 || double.IsNegativeInfinity(lufs)) throw new InvalidOperationException($"{recipe.Path}: rendered silence");

        double gain = Math.Pow(10, (Levels.TargetLufs(recipe.Category) - lufs) / 20);
        double ceiling = Math.Pow(10, Levels.PeakCeilingDbfs / 20);
        // For an effect at -22 LUFS, the target of -16 asks for a gain of about 1.995. A peak of
        // 0.6 would reach 1.197, above the ceiling of about 0.891, so the gain drops to about
        // 1.485 and the clip stays quieter than its target.
        bool limited = peak * gain > ceiling;
        if (limited) gain = ceiling / peak;

        var pcm = new short[signal.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(signal[i] * gain * 32767), -32767, 32767);
        return new RenderedClip(recipe, pcm, Measurement.Db(gain), limited);
    }
}
