/*
 * Builds the list of clips the program renders, checks or measures, pairing each output path with
 * a loudness family, a sample rate and a render function. The list is built once, on first use of
 * the class, and holds only delegates, so no sound is synthesised here. Fixed entries come first;
 * hurt cries and bumps follow, in the order of their own arrays.
 */
using Clingshot.Tools.SoundGen.Synth;

namespace Clingshot.Tools.SoundGen;

/// Every clip the tool writes, in a fixed order.
internal static class Catalog
{
    private const int Fx = 44100;
    private const int Tune = 22050; // music is soft and mono: half the rate keeps the repo small

    public static IReadOnlyList<ClipRecipe> All { get; } = Build();

    private static List<ClipRecipe> Build()
    {
        var list = new List<ClipRecipe>
        {
            new("SoundEffect/fs/1", Category.Effect, Fx, false, "launch whoosh: a swell of air sweeping up and back", Effects.Whoosh),
            new("SoundEffect/gg/1", Category.Effect, Fx, false, "goal fanfare: brass arpeggio into a held C major chord, bells on top", Effects.Fanfare),
            new("SoundEffect/cjb/1", Category.Effect, Fx, false, "coin: two-step bell ding (B5 then E6)", Effects.Coin),
            new("SoundEffect/zj/1", Category.Effect, Fx, false, "show-off: sparkling bell run, then a brass ta-da", Effects.ShowOff),
            new("Audio/btndown", Category.Interface, Fx, false, "button press: soft wooden tock", Effects.ButtonDown),
            new("SoundEffect/bj/1", Category.Music, Tune, true, "menu music loop in C: marimba, plucked chords, bass, soft drums", Music.Menu),
            new("Music/1", Category.Music, Tune, true, "music loop in F: plucked melody, mallet arpeggios, shaker beat", Music.TrackBounce),
            new("Music/2", Category.Music, Tune, true, "music loop in G: whistled melody, soft pad, plucked eighths", Music.TrackBreeze),
            new("Music/3", Category.Music, Tune, true, "music loop in D: bell and marimba melody, octave bass, claps", Music.TrackHop),
        };
        for (int i = 0; i < Voice.Cries.Length; i++)
        {
            // Declared inside the loop, so each lambda captures its own cry; a variable shared
            // across iterations would make every hurt clip render the last one.
            var (name, cry) = Voice.Cries[i];
            list.Add(new($"SoundEffect/hurt/{i + 1}", Category.Voice, Fx, false, $"hurt cry \"{name}\" (formant voice)", sr => Voice.Render(sr, cry)));
        }
        for (int i = 0; i < Bumps.All.Length; i++)
        {
            // Position sets the file number: "bloop" at index 0 becomes SoundEffect/bump/1 and
            // "plop" at index 3 becomes SoundEffect/bump/4, so reordering Bumps.All moves sounds
            // to other paths.
            var (name, render) = Bumps.All[i];
            list.Add(new($"SoundEffect/bump/{i + 1}", Category.Bump, Fx, false, $"soft-body bump \"{name}\"", render));
        }
        return list;
    }
}
