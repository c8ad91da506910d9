using Clingshot.Tools.SoundGen.Dsp;

namespace Clingshot.Tools.SoundGen;

/// Loudness families: clips of one family sit at one level so none jumps out of the mix.
internal enum Category { Effect, Interface, Voice, Bump, Music }

/// One clip the game loads by path ("SoundEffect/fs/1" is Content/SoundEffect/fs/1.wav).
internal sealed record ClipRecipe(string Path, Category Category, int SampleRate, bool Loops, string Description, Func<int, Signal> Render);

internal static class Levels
{
    /// Integrated loudness targets (LUFS-like): music under the effects, interface clicks quiet.
    public static double TargetLufs(Category c) => c switch
    {
        Category.Effect => -16,
        Category.Voice => -17,
        Category.Bump => -19,
        Category.Interface => -20,
        Category.Music => -19,
        _ => throw new ArgumentOutOfRangeException(nameof(c)),
    };

    /// Highest sample allowed after normalising: a dB of headroom keeps resampling and mixing clean.
    public const double PeakCeilingDbfs = -1.0;
}
