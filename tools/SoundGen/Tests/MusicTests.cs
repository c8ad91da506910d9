/*
 * Checks the musical rules of generated melodies and the seamless wrap of a rendered loop. The
 * melody theory builds a Harmony per tonic, asks it for notes over sixteen chords, one per bar of
 * 16 steps, and tests them against the voicings of those chords. The loop test places one late
 * note in a Song and inspects the rendered samples directly.
 */
using Clingshot.Tools.SoundGen.Dsp;
using Clingshot.Tools.SoundGen.Synth;

namespace Clingshot.Tools.SoundGen.Tests;

public class MusicTests
{
    public static TheoryData<int, int[], ulong> Progressions => new()
    {
        { 60, [0, 4, 5, 3, 0, 4, 5, 4, 3, 0, 3, 4, 0, 4, 5, 4], 1 },
        { 65, [0, 5, 3, 4, 0, 5, 1, 4, 3, 4, 2, 5, 3, 4, 0, 4], 2 },
        { 55, [0, 3, 5, 4, 0, 3, 1, 4, 5, 3, 0, 4, 0, 3, 1, 4], 3 },
        { 62, [5, 3, 0, 4, 5, 3, 0, 4, 3, 4, 2, 5, 3, 4, 0, 4], 4 },
    };

    [Theory]
    [MemberData(nameof(Progressions))]
    public void Melody_sits_on_chord_tones_on_strong_beats_never_rubs_long_and_repeats_its_motif(int tonic, int[] chords, ulong seed)
    {
        var h = new Harmony(tonic);
        var notes = h.Melody(chords, seed);

        // Steps 0 and 8 of each bar count as strong; Step / 16 picks the bar's chord, and modulo
        // 12 ignores the octave.
        foreach (var n in notes.Where(n => n.Step % 8 == 0))
        {
            var chord = h.Voicing(chords[n.Step / 16], 60).Select(m => m % 12);
            Assert.Contains(n.Midi % 12, chord);
        }
        foreach (var n in notes.Where(n => n.Length >= 3))
        {
            var chord = h.Voicing(chords[n.Step / 16], 60).Select(m => m % 12);
            // A distance of 1 or 11 is a semitone either way: note 65 against pitch class 4 gives
            // 73 % 12 = 1. Shorter notes may pass through such clashes.
            Assert.DoesNotContain(chord, pc => (n.Midi - pc + 12) % 12 is 1 or 11);
        }
        Assert.All(notes, n => Assert.InRange(n.Step + n.Length, 1, 16 * 16));
        // Comparing neighbours also requires the list to be in step order.
        Assert.True(notes.Zip(notes.Skip(1)).All(p => p.First.Step + p.First.Length <= p.Second.Step), "melody notes must not overlap");

        // The opening motif comes back in every phrase but the middle one: the same rhythm, and the
        // same notes wherever the chords under it are the same.
        foreach (int phraseStart in new[] { 4, 12 })
            for (int bar = 0; bar < 2; bar++)
            {
                var original = Bars(notes, bar, 1);
                var repeat = Bars(notes, phraseStart + bar, 1);
                Assert.Equal(original.Select(n => (n.Item1, n.Item2)), repeat.Select(n => (n.Item1, n.Item2)));
                // In the fourth progression bar 0 has chord 5 but bar 12 has chord 3, so only the
                // rhythm must match there.
                if (chords[bar] == chords[phraseStart + bar]) Assert.Equal(original, repeat);
            }
    }

    /// <summary>
    /// Steps are made relative to the first bar, so equal bars at different places compare equal.
    /// </summary>
    private static List<(int, int, int)> Bars(List<Note> notes, int firstBar, int count) =>
        notes.Where(n => n.Step >= firstBar * 16 && n.Step < (firstBar + count) * 16)
             .Select(n => (n.Step - firstBar * 16, n.Length, n.Midi)).ToList();

    [Fact]
    public void A_note_ringing_over_the_loop_end_continues_at_the_loop_start_without_a_click()
    {
        const int sr = 22050;
        var song = new Song(sr, stepSamples: 1000, bars: 1);
        // Struck on the last step: nearly all of its ring belongs after the loop point.
        song.Add(15, 1, 0.5, () => Instruments.Mallet(sr, 440, 1));
        var loop = song.Render();

        // One bar is 16 steps of 1000 samples; the note starts at 15,000 and has only 1,000
        // samples before the loop point.
        Assert.Equal(16_000, loop.Length);
        double head = loop.Data.Take(2000).Max(Math.Abs);
        Assert.True(head > 0.05, $"the tail should wrap to the start, peak there was {head}");

        double seam = Math.Abs(loop[0] - loop[^1]);
        double typical = Enumerable.Range(1, loop.Length - 1).Select(i => Math.Abs(loop[i] - loop[i - 1])).Max();
        Assert.True(seam <= typical, $"seam jump {seam} is larger than any step inside the loop ({typical})");
    }
}
