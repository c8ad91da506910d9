/*
 * Writes four loops of sixteen bars and returns each as a rendered Signal. A public method fixes
 * the tempo, the key and a chord degree for each bar, then hands them to the private part writers,
 * which place notes on the grid through song.Add. Nothing is synthesised at that point: Add stores
 * a closure, and song.Render runs them all, so it has to come last. The seeds are constants, and a
 * note that needs noise gets its own Rng while being queued, so its noise does not hang on the
 * order of rendering.
 */
using Clingshot.Tools.SoundGen.Dsp;

namespace Clingshot.Tools.SoundGen.Synth;

/// The looping tunes: light, major-key, sixteen bars each.
internal static class Music
{
    /// Menu tune in C: marimba melody, plucked off-beat chords, round bass, soft drums.
    public static Signal Menu(int sr)
    {
        // A step is a whole number of samples that scales with the sample rate: 2800 at 22050 Hz,
        // 5600 at 44100 Hz, both 0.127 s or about 118 beats a minute. Multiplying before dividing
        // keeps the integer division from losing the ratio.
        var song = new Song(sr, stepSamples: sr * 2800 / 22050, bars: 16);
        var h = new Harmony(60);
        // Scale degrees counted from 0, one per bar, so 4 is the chord on the fifth note of the
        // scale. Melody reads bars 0 to 15 of this array, so sixteen entries are required.
        int[] chords = [0, 4, 5, 3, 0, 4, 5, 4, 3, 0, 3, 4, 0, 4, 5, 4];
        Lead(song, h, chords, 0xB1_0001, (m, len, v, rng) => Instruments.Mallet(sr, Env.MidiToHz(m + 12), v), 0.5, 0.25);
        OffbeatChords(song, h, chords, 60, (m, len, v, rng) => Instruments.Pluck(sr, Env.MidiToHz(m), len, v, rng, 0.35), 0.16, 0.3, 0xB1_0002);
        // Entries are start step, length in steps and an interval code that Bass resolves: 0 is
        // the root, 4 the fifth, 7 the octave.
        Bass(song, h, chords, 36, [(0, 6, 0), (8, 4, 4), (12, 2, 7)], 0.5);
        Drums(song, sr, kick: [0, 8], clap: [4, 12], hats: [2, 6, 10, 14], fromBar: 4, 0xB1_0003);
        Sparkle(song, h, chords, sr, fromBar: 8, toBar: 12, 0xB1_0004);
        return song.Render();
    }

    /// Track 1 in F: plucked-string melody over mallet arpeggios, a brisker beat with shaker.
    public static Signal TrackBounce(int sr)
    {
        var song = new Song(sr, stepSamples: sr * 2600 / 22050, bars: 16);
        var h = new Harmony(65);
        int[] chords = [0, 5, 3, 4, 0, 5, 1, 4, 3, 4, 2, 5, 3, 4, 0, 4];
        Lead(song, h, chords, 0x1A_0001, (m, len, v, rng) => Instruments.Pluck(sr, Env.MidiToHz(m), len, v, rng, 0.6), 0.55, 0.2);
        Arpeggio(song, h, chords, 57, (m, len, v, rng) => Instruments.Mallet(sr, Env.MidiToHz(m), v), 0.22, 0.25);
        Bass(song, h, chords, 41, [(0, 3, 0), (3, 3, 0), (6, 2, 4), (8, 3, 0), (11, 3, 4), (14, 2, 7)], 0.42);
        Drums(song, sr, kick: [0, 6, 8], clap: [4, 12], hats: [0, 2, 4, 6, 8, 10, 12, 14], fromBar: 0, 0x1A_0003, shaker: true);
        return song.Render();
    }

    /// Track 2 in G, relaxed: whistled melody over a soft pad and plucked eighths, light percussion.
    public static Signal TrackBreeze(int sr)
    {
        var song = new Song(sr, stepSamples: sr * 3000 / 22050, bars: 16);
        var h = new Harmony(55);
        int[] chords = [0, 3, 5, 4, 0, 3, 1, 4, 5, 3, 0, 4, 0, 3, 1, 4];
        Lead(song, h, chords, 0x2B_0001, (m, len, v, rng) => Instruments.Whistle(sr, Env.MidiToHz(m + 12), len, v, rng), 0.42, 0.3);
        // One pad note per chord tone, held for the full bar. Pad adds a release of its own beyond
        // len, so a chord overlaps the start of the next.
        for (int bar = 0; bar < 16; bar++)
            foreach (int m in h.Voicing(chords[bar], 60))
            {
                double len = 16 * song.StepSeconds;
                song.Add(bar * 16, 0.13, 0.4, () => Instruments.Pad(sr, Env.MidiToHz(m), len, 1));
            }
        Arpeggio(song, h, chords, 67, (m, len, v, rng) => Instruments.Pluck(sr, Env.MidiToHz(m), len, v, rng, 0.3), 0.12, 0.3, eighths: true);
        Bass(song, h, chords, 43, [(0, 7, 0), (8, 6, 4)], 0.45);
        Drums(song, sr, kick: [0], clap: [8], hats: [4, 12], fromBar: 4, 0x2B_0003, shaker: true, softer: true);
        return song.Render(0.85, 0.26);
    }

    /// Track 3 in D, bouncy: bell melody doubled by marimba, octave bass, claps.
    public static Signal TrackHop(int sr)
    {
        var song = new Song(sr, stepSamples: sr * 2700 / 22050, bars: 16);
        var h = new Harmony(62);
        int[] chords = [5, 3, 0, 4, 5, 3, 0, 4, 3, 4, 2, 5, 3, 4, 0, 4];
        Lead(song, h, chords, 0x3C_0001, (m, len, v, rng) => Instruments.Bell(sr, Env.MidiToHz(m + 12), v, 0.9), 0.3, 0.3);
        // The same chords and seed as the bell make Melody return the same notes, so the two
        // voices move together an octave apart. Change one seed alone and the doubling is lost.
        Lead(song, h, chords, 0x3C_0001, (m, len, v, rng) => Instruments.Mallet(sr, Env.MidiToHz(m), v), 0.35, 0.15);
        OffbeatChords(song, h, chords, 62, (m, len, v, rng) => Instruments.Mallet(sr, Env.MidiToHz(m), v), 0.14, 0.25, 0x3C_0002);
        Bass(song, h, chords, 38, [(0, 2, 0), (2, 2, 7), (4, 2, 0), (6, 2, 7), (8, 2, 0), (10, 2, 7), (12, 2, 4), (14, 2, 7)], 0.4);
        Drums(song, sr, kick: [0, 8], clap: [4, 12], hats: [2, 6, 10, 14], fromBar: 0, 0x3C_0003);
        return song.Render();
    }

    private delegate Signal Voice(int midi, double seconds, double velocity, Rng rng);

    private static void Lead(Song song, Harmony h, int[] chords, ulong seed, Voice voice, double gain, double send)
    {
        // Altered so that the note seeds do not come from the same random sequence as the tune:
        // Melody starts its own Rng from the plain seed.
        var rng = new Rng(seed ^ 0xABCDEF);
        foreach (var n in h.Melody(chords, seed))
        {
            var note = n;
            var noteRng = new Rng(rng.NextULong());
            song.Add(note.Step, gain, send, () => voice(note.Midi, note.Length * song.StepSeconds * 0.9, note.Velocity, noteRng));
        }
    }

    private static void OffbeatChords(Song song, Harmony h, int[] chords, int centre, Voice voice, double gain, double send, ulong seed)
    {
        var rng = new Rng(seed);
        for (int bar = 0; bar < chords.Length; bar++)
            foreach (int step in new[] { 4, 12 })
            {
                var voicing = h.Voicing(chords[bar], centre);
                for (int k = 0; k < voicing.Length; k++)
                {
                    int m = voicing[k];
                    var noteRng = new Rng(rng.NextULong());
                    double v = 0.75 + 0.15 * noteRng.NextDouble();
                    song.Add(bar * 16 + step, gain, send, () => voice(m, 3 * song.StepSeconds, v, noteRng));
                }
            }
    }

    private static void Arpeggio(Song song, Harmony h, int[] chords, int centre, Voice voice, double gain, double send, bool eighths = false)
    {
        var rng = new Rng(0xA4_9E);
        int every = eighths ? 2 : 4;
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var v = h.Voicing(chords[bar], centre);
            // A rise and fall over the sorted voicing, with the middle tone an octave up as its
            // peak. In F with chord 0 and centre 57, v is 53, 57, 60 and the bar starts 53, 57,
            // 60, 69. With four notes to the bar just these first four entries are used; eighths
            // use all eight.
            int[] order = [v[0], v[1], v[2], v[1] + 12 > v[2] ? v[1] + 12 : v[2], v[2], v[1], v[0], v[1]];
            for (int k = 0; k * every < 16; k++)
            {
                int m = order[k % order.Length];
                var noteRng = new Rng(rng.NextULong());
                double vel = k % 2 == 0 ? 0.9 : 0.7;
                song.Add(bar * 16 + k * every, gain, send, () => voice(m, every * song.StepSeconds, vel, noteRng));
            }
        }
    }

    private static void Bass(Song song, Harmony h, int[] chords, int low, (int Step, int Len, int Interval)[] pattern, double gain)
    {
        for (int bar = 0; bar < chords.Length; bar++)
        {
            // The root is folded into the octave from low to low + 11. With low 36, chord 4 in C
            // goes 67, 55, 43.
            int root = h.Midi(chords[bar]);
            while (root >= low + 12) root -= 12;
            while (root < low) root += 12;
            foreach (var (step, len, interval) in pattern)
            {
                int m = interval switch { 4 => root + 7, 7 => root + 12, _ => root };
                if (interval == 4 && h.Midi(chords[bar] + 4) % 12 != m % 12) m = root + 6; // the fifth of the seventh degree is diminished
                song.Add(bar * 16 + step, gain, 0, () => Instruments.Bass(song.SampleRate, Env.MidiToHz(m), len * song.StepSeconds * 0.85, step == 0 ? 1 : 0.8));
            }
        }
    }

    private static void Drums(Song song, int sr, int[] kick, int[] clap, int[] hats, int fromBar, ulong seed, bool shaker = false, bool softer = false)
    {
        var rng = new Rng(seed);
        double scale = softer ? 0.7 : 1;
        for (int bar = 0; bar < song.Bars; bar++)
        {
            // Hats come before the fromBar test, so they play from bar 0 while kick and clap wait.
            // They share rng with the claps, so editing the hat pattern changes the clap noise
            // too.
            foreach (int s in hats)
            {
                var r = new Rng(rng.NextULong());
                double v = (s % 4 == 2 ? 1 : 0.65) * (0.85 + 0.15 * r.NextDouble());
                song.Add(bar * 16 + s, 0.09 * scale, 0.1, () => shaker ? Instruments.Hat(sr, v, r, 0.045, 0.012) : Instruments.Hat(sr, v, r));
            }
            if (bar < fromBar) continue;
            foreach (int s in kick) song.Add(bar * 16 + s, 0.55 * scale, 0, () => Instruments.Kick(sr, 1));
            foreach (int s in clap)
            {
                var r = new Rng(rng.NextULong());
                song.Add(bar * 16 + s, 0.2 * scale, 0.25, () => Instruments.Clap(sr, 1, r));
            }
        }
    }

    private static void Sparkle(Song song, Harmony h, int[] chords, int sr, int fromBar, int toBar, ulong seed)
    {
        var rng = new Rng(seed);
        // toBar is exclusive: Menu's 8 and 12 cover bars 8 to 11, the same bars as the contrasting
        // third phrase in Melody.
        for (int bar = fromBar; bar < toBar; bar++)
        {
            var v = h.Voicing(chords[bar], 84);
            for (int k = 0; k < 4; k++)
            {
                int m = v[rng.Next(3)];
                song.Add(bar * 16 + k * 4 + 2, 0.1, 0.5, () => Instruments.Bell(sr, Env.MidiToHz(m), 0.8, 1.0));
            }
        }
    }
}
