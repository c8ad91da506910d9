using Clingshot.Tools.SoundGen.Dsp;

namespace Clingshot.Tools.SoundGen.Synth;

/// A loop on a grid of sixteenth steps. Rendering plays it twice through and keeps the second
/// pass: that pass already carries the tails (reverb, ringing notes) of the pass before it, so
/// its end runs into its own start exactly as the music would continue. The loop is seamless.
internal sealed class Song(int sampleRate, int stepSamples, int bars)
{
    public const int StepsPerBar = 16;

    private readonly List<(int Step, double Gain, double Send, Func<Signal> Make)> _events = [];

    public int SampleRate { get; } = sampleRate;
    public int StepSamples { get; } = stepSamples;
    public int Bars { get; } = bars;
    public int LoopSamples => StepSamples * StepsPerBar * Bars;
    public double StepSeconds => (double)StepSamples / SampleRate;

    public void Add(int step, double gain, double send, Func<Signal> make) => _events.Add((step, gain, send, make));

    public Signal Render(double reverbRoom = 0.8, double wet = 0.22)
    {
        int loop = LoopSamples;
        var dry = new Signal(SampleRate, loop * 2);
        var send = new Signal(SampleRate, loop * 2);
        foreach (var (step, gain, sendLevel, make) in _events)
        {
            var note = make();
            for (int pass = 0; pass < 2; pass++)
            {
                int at = step * StepSamples + pass * loop;
                dry.Mix(note, at, gain);
                if (sendLevel > 0) send.Mix(note, at, gain * sendLevel);
            }
        }

        var room = new Reverb(SampleRate, reverbRoom, 0.45).Wet(send);
        var roomTone = Biquad.LowPass(SampleRate, 5000);
        var rumble = Biquad.HighPass(SampleRate, 35);
        var mix = new Signal(SampleRate, loop * 2);
        for (int i = 0; i < mix.Length; i++) mix[i] = rumble.Process(dry[i] + roomTone.Process(room[i]) * wet);
        return mix.Slice(loop, loop);
    }
}

/// One note of a part: when (in steps), how long (in steps), which pitch (MIDI) and how hard.
internal readonly record struct Note(int Step, int Length, int Midi, double Velocity);

/// Scale, chords and a melody writer that thinks in motifs, so tunes repeat and answer themselves.
internal sealed class Harmony(int tonicMidi)
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    public int Tonic { get; } = tonicMidi;

    /// MIDI note of a scale degree (0 = tonic, 7 = tonic an octave up, negative below).
    public int Midi(int degree) => Tonic + Major[((degree % 7) + 7) % 7] + 12 * (int)Math.Floor(degree / 7.0);

    public static bool InChord(int degree, int chordRoot)
    {
        int d = (((degree - chordRoot) % 7) + 7) % 7;
        return d is 0 or 2 or 4;
    }

    /// The chord's three notes voiced nearest to a centre pitch, for smooth movement between chords.
    public int[] Voicing(int chordRoot, int centreMidi)
    {
        var notes = new List<int>();
        foreach (int d in new[] { chordRoot, chordRoot + 2, chordRoot + 4 })
        {
            int m = Midi(d);
            while (m < centreMidi - 6) m += 12;
            while (m > centreMidi + 6) m -= 12;
            notes.Add(m);
        }
        notes.Sort();
        return [.. notes];
    }

    private static readonly (int Step, int Len)[][] Rhythms =
    [
        [(0, 4), (4, 2), (6, 2), (8, 4), (12, 4)],
        [(0, 2), (2, 2), (4, 4), (8, 2), (10, 2), (12, 4)],
        [(0, 3), (3, 3), (6, 2), (8, 6), (14, 2)],
        [(0, 2), (2, 2), (4, 2), (6, 2), (8, 4), (12, 2), (14, 2)],
        [(0, 6), (6, 2), (8, 2), (10, 2), (12, 4)],
    ];

    private static readonly (int Step, int Len)[][] Cadences =
    [
        [(0, 4), (4, 4), (8, 8)],
        [(0, 2), (2, 2), (4, 4), (8, 8)],
        [(0, 3), (3, 3), (6, 2), (8, 8)],
    ];

    /// Sixteen bars in the form A A' B A'': a two-bar motif, its answer over the next chords,
    /// a cadence; B is a new motif higher up; the last cadence leads back to the top of the loop.
    public List<Note> Melody(int[] chordPerBar, ulong seed, int octaveDegree = 7)
    {
        var rng = new Rng(seed);
        var (motifA, rhythmA) = Motif(rng, chordPerBar[0], chordPerBar[1], octaveDegree);
        var (motifB, rhythmB) = Motif(rng, chordPerBar[8], chordPerBar[9], octaveDegree + 2);
        var cadA = Cadences[rng.Next(Cadences.Length)];
        var cadB = Cadences[rng.Next(Cadences.Length)];

        var notes = new List<Note>();
        for (int phrase = 0; phrase < 4; phrase++)
        {
            bool b = phrase == 2;
            var motif = b ? motifB : motifA;
            var rhythm = b ? rhythmB : rhythmA;
            int first = phrase * 4;
            // Bars 1-2: the motif as it is (over the first chords of the phrase).
            for (int bar = 0; bar < 2; bar++)
                foreach (var (step, len, deg) in motif[bar])
                    notes.Add(new Note((first + bar) * 16 + step, len, Midi(Place(deg, chordPerBar[first + bar], step, len)), Accent(step)));
            // Bar 3: the motif's first bar moved to the third chord.
            int shift = chordPerBar[first + 2] - chordPerBar[first];
            if (shift > 3) shift -= 7;
            if (shift < -3) shift += 7;
            foreach (var (step, len, deg) in motif[0])
                notes.Add(new Note((first + 2) * 16 + step, len, Midi(Place(deg + shift, chordPerBar[first + 2], step, len)), Accent(step)));
            // Bar 4: a cadence; home on the tonic in the middle of the loop, on the fifth before it restarts.
            var cad = b ? cadB : cadA;
            int landing = phrase == 3 ? octaveDegree - 3 : phrase == 2 ? octaveDegree + 2 : octaveDegree;
            // Step into the landing note from one side, as a singer would.
            int side = rng.NextDouble() < 0.5 ? 1 : -1;
            for (int k = 0; k < cad.Length; k++)
            {
                var (step, len) = cad[k];
                int deg = k == cad.Length - 1 ? landing : Place(landing + (cad.Length - 1 - k) * side, chordPerBar[first + 3], step, len);
                if (k == cad.Length - 1 && !InChord(deg, chordPerBar[first + 3])) deg = Fit(deg, chordPerBar[first + 3], 0);
                notes.Add(new Note((first + 3) * 16 + step, len, Midi(deg), Accent(step)));
            }
        }
        return notes;
    }

    private (List<(int Step, int Len, int Deg)>[] Bars, int Rhythm) Motif(Rng rng, int chord1, int chord2, int centre)
    {
        int r1 = rng.Next(Rhythms.Length), r2 = rng.Next(Rhythms.Length);
        var bars = new[] { new List<(int, int, int)>(), new List<(int, int, int)>() };
        int deg = centre + (rng.NextDouble() < 0.5 ? 0 : 2);
        int direction = rng.NextDouble() < 0.5 ? 1 : -1;
        for (int bar = 0; bar < 2; bar++)
        {
            int chord = bar == 0 ? chord1 : chord2;
            foreach (var (step, len) in Rhythms[bar == 0 ? r1 : r2])
            {
                if (step % 8 == 0)
                {
                    deg = Fit(deg + direction, chord, step);
                }
                else
                {
                    int move = rng.NextDouble() < 0.7 ? 1 : 2;
                    deg += direction * move;
                    while (deg % 7 is 3 or 6 or -1 or -4) deg += direction; // keep passing notes pentatonic
                }
                if (deg > centre + 5) direction = -1;
                if (deg < centre - 3) direction = 1;
                if (rng.NextDouble() < 0.25) direction = -direction;
                bars[bar].Add((step, len, deg));
            }
        }
        return (bars, r1);
    }

    /// A melody note on a strong step, or one held long enough to be heard against the chord while
    /// a semitone from one of its tones, moves to the nearest chord tone; short passing notes stay.
    private int Place(int degree, int chordRoot, int step, int length)
    {
        if (step % 8 == 0 || (length >= 3 && RubsAgainst(degree, chordRoot))) return Fit(degree, chordRoot, 0);
        return degree;
    }

    private bool RubsAgainst(int degree, int chordRoot)
    {
        int pc = Midi(degree) % 12;
        foreach (int d in new[] { chordRoot, chordRoot + 2, chordRoot + 4 })
        {
            int gap = ((pc - Midi(d) % 12) % 12 + 12) % 12;
            if (gap is 1 or 11) return true;
        }
        return false;
    }

    /// On strong steps a melody note becomes the nearest tone of the bar's chord.
    private static int Fit(int degree, int chordRoot, int step)
    {
        if (step % 8 != 0 || InChord(degree, chordRoot)) return degree;
        return InChord(degree - 1, chordRoot) ? degree - 1 : degree + 1;
    }

    private static double Accent(int step) => step % 8 == 0 ? 1.0 : step % 4 == 0 ? 0.85 : 0.72;
}
