/*
 * Synthesises short vocal cries from tables of keyframes. Render walks one Cry sample by sample:
 * the pitch curve drives a phase, Rosenberg turns the phase into a pulse, and its slope plus
 * breath noise feeds four band-pass filters tuned by VowelAt. Loudness is applied next, then
 * consonant noise is added and the sum is filtered. One Rng seeded from the Cry supplies pitch
 * wobble, breath and consonants in a fixed order, so adding a consonant shifts the random draws of
 * the whole cry. Cries holds the ready-made set.
 */
using Clingshot.Tools.SoundGen.Dsp;

namespace Clingshot.Tools.SoundGen.Synth;

/// Formant frequencies of a vowel (Hz), for a small cartoon voice.
internal readonly record struct Vowel(double F1, double F2, double F3, double F4)
{
    /// <summary>
    /// Frequencies before Render multiplies them by FormantScale: F1 of A ends up at 820 * 1.12 =
    /// 918 Hz.
    /// </summary>
    public static readonly Vowel A = new(820, 1300, 2800, 3700);
    public static readonly Vowel O = new(540, 900, 2600, 3550);
    public static readonly Vowel U = new(380, 800, 2450, 3450);
    public static readonly Vowel I = new(330, 2400, 3100, 3850);
    public static readonly Vowel E = new(580, 1850, 2650, 3650);
    public static readonly Vowel Uh = new(660, 1250, 2600, 3550);

    public static Vowel Lerp(Vowel a, Vowel b, double t) =>
        new(Env.Lerp(a.F1, b.F1, t), Env.Lerp(a.F2, b.F2, t), Env.Lerp(a.F3, b.F3, t), Env.Lerp(a.F4, b.F4, t));
}

/// A hiss or burst laid over the voice (the "ch" of "ouch", the "f" of "oof").
internal readonly record struct Consonant(double Start, double Length, double Centre, double Q, double Gain);

/// One cry: contours over time for pitch, vowel, loudness and breathiness.
internal sealed record Cry(
    double Length,
    (double T, double V)[] Pitch,
    (double T, Vowel V)[] Vowels,
    (double T, double V)[] Loudness,
    (double T, double V)[] Breath,
    Consonant[] Consonants,
    double Jitter = 0.004,
    ulong Seed = 1);

/// Source-filter voice: a glottal pulse train and aspiration noise through four formant band
/// passes in parallel, the classic way of making speech-like sounds without recordings.
internal static class Voice
{
    private const double FormantScale = 1.12; // a smaller throat than an adult's: cuter, brighter

    public static Signal Render(int sr, Cry cry)
    {
        var rng = new Rng(cry.Seed);
        var s = Signal.OfSeconds(sr, cry.Length);
        var formants = new Biquad[4];
        // Created once per cry and retuned inside the loop; new filters for each sample would have
        // no past input to resonate with.
        for (int k = 0; k < 4; k++) formants[k] = new Biquad();
        double[] bandwidths = [80, 100, 150, 220];
        // Falling levels give the natural tilt; alternating signs avoid notches between formants.
        double[] levels = [1.0, -0.75, 0.4, -0.22];
        var jitter = new OnePole(sr, 30);
        var consonantBands = cry.Consonants.Select(c => Biquad.BandPass(sr, c.Centre, c.Q)).ToArray();
        var highPass = Biquad.HighPass(sr, 110, 0.7);
        var lowPass = Biquad.LowPass(sr, 7500, 0.7);

        double phase = 0, prevPulse = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            // Smoothing at 30 Hz turns the noise into a slow drift but also shrinks it a great
            // deal; the factor 40 makes up for that.
            double wobble = jitter.Process(rng.Bipolar()) * cry.Jitter * 40;
            double f0 = Env.Curve(t, cry.Pitch) * (1 + wobble + 0.012 * Math.Sin(2 * Math.PI * 6.5 * t));
            phase += f0 / sr;
            phase -= Math.Floor(phase);
            double pulse = Rosenberg(phase);
            // The slope of the pulse, not its height, excites the formants. The step between
            // samples grows with f0 / sr, so multiplying by sr / f0 keeps the level even across
            // pitches; the floor of 50 bounds the factor at low f0. The opening peaks at about
            // 0.28, the sharper closing at about -1.4.
            double source = (pulse - prevPulse) * sr / Math.Max(f0, 50) * 0.08;
            prevPulse = pulse;
            // Breath swells with the pulse: its weight is 1 when pulse peaks and 0.4 while it is
            // 0.
            source += rng.Bipolar() * Env.Curve(t, cry.Breath) * (0.4 + 0.6 * pulse) * 0.5;

            var v = VowelAt(t, cry.Vowels);
            double[] f = [v.F1, v.F2, v.F3, v.F4];
            double x = 0;
            for (int k = 0; k < 4; k++)
            {
                double fk = f[k] * FormantScale;
                // Q is centre over bandwidth, so the bandwidth stays fixed in Hz as the vowel
                // glides: 918 / 80 gives about 11.5 for the first formant of A.
                formants[k].SetBandPass(sr, fk, fk / bandwidths[k]);
                x += formants[k].Process(source) * levels[k];
            }
            // Applied before the consonants are added, so they can sound after the voice stops: in
            // "ouch" loudness reaches 0 at 0.27 s and the consonant starts at 0.28 s.
            x *= Env.Curve(t, cry.Loudness);

            for (int c = 0; c < cry.Consonants.Length; c++)
            {
                var con = cry.Consonants[c];
                double ct = t - con.Start;
                double env = ct < 0 || ct > con.Length ? 0 : Env.Smooth(ct / 0.012) * Env.Smooth((con.Length - ct) / (con.Length * 0.6));
                // The filter runs even while env is 0, so its response has settled by the time a
                // later burst opens.
                x += consonantBands[c].Process(rng.Bipolar()) * env * con.Gain;
            }
            s[i] = lowPass.Process(highPass.Process(x));
        }
        return s.Fade(0.003, 0.03);
    }

    /// Rosenberg glottal pulse: a smooth opening, a quicker closing, then the closed phase.
    private static double Rosenberg(double p)
    {
        // Fractions of a cycle. Both formulas give 1 at p = 0.45, so the joint has no jump; the
        // pulse is back to 0 at 0.54 and stays there for the remaining 46 %.
        const double open = 0.45, close = 0.09;
        if (p < open) return 0.5 * (1 - Math.Cos(Math.PI * p / open));
        if (p < open + close) return Math.Cos(0.5 * Math.PI * (p - open) / close);
        return 0;
    }

    /// <summary>
    /// Keys must be non-empty and in rising order of T; outside their range the first or last vowel
    /// holds. Two keys at the same T cause no division by zero, since t has already matched the
    /// earlier one.
    /// </summary>
    private static Vowel VowelAt(double t, (double T, Vowel V)[] keys)
    {
        if (t <= keys[0].T) return keys[0].V;
        for (int k = 1; k < keys.Length; k++)
            if (t <= keys[k].T) return Vowel.Lerp(keys[k - 1].V, keys[k].V, Env.Smooth((t - keys[k - 1].T) / (keys[k].T - keys[k - 1].T)));
        return keys[^1].V;
    }

    /// The ragdoll's cries: short, high, more surprised than pained.
    public static readonly (string Name, Cry Cry)[] Cries =
    [
        ("ouch", new Cry(0.44,
            Pitch: [(0, 470), (0.06, 580), (0.24, 430), (0.3, 390)],
            Vowels: [(0, Vowel.A), (0.09, Vowel.A), (0.25, Vowel.U)],
            Loudness: [(0, 0), (0.025, 1), (0.2, 0.85), (0.27, 0)],
            Breath: [(0, 0.25), (0.05, 0.08)],
            Consonants: [new Consonant(0.28, 0.12, 3600, 1.4, 0.22)], Seed: 11)),
        ("oof", new Cry(0.38,
            Pitch: [(0, 300), (0.05, 340), (0.22, 245)],
            Vowels: [(0, Vowel.O), (0.18, Vowel.U)],
            Loudness: [(0, 0), (0.02, 1), (0.16, 0.7), (0.24, 0)],
            Breath: [(0, 0.5), (0.04, 0.15), (0.2, 0.3)],
            Consonants: [new Consonant(0.19, 0.17, 4800, 0.6, 0.09)], Seed: 12)),
        ("ow", new Cry(0.46,
            Pitch: [(0, 520), (0.08, 650), (0.36, 430)],
            Vowels: [(0, Vowel.A), (0.12, Vowel.A), (0.28, Vowel.O), (0.38, Vowel.U)],
            Loudness: [(0, 0), (0.03, 1), (0.3, 0.8), (0.42, 0)],
            Breath: [(0, 0.15), (0.1, 0.06)],
            Consonants: [], Seed: 13)),
        ("ah", new Cry(0.32,
            Pitch: [(0, 640), (0.05, 720), (0.28, 500)],
            Vowels: [(0, Vowel.E), (0.06, Vowel.A)],
            Loudness: [(0, 0), (0.02, 1), (0.2, 0.7), (0.3, 0)],
            Breath: [(0, 0.2), (0.1, 0.1)],
            Consonants: [], Seed: 14)),
        ("ugh", new Cry(0.3,
            Pitch: [(0, 290), (0.2, 225)],
            Vowels: [(0, Vowel.Uh), (0.22, Vowel.O)],
            Loudness: [(0, 0), (0.015, 1), (0.17, 0.6), (0.24, 0)],
            Breath: [(0, 0.3), (0.1, 0.12), (0.22, 0.35)],
            Consonants: [new Consonant(0.2, 0.09, 2400, 0.8, 0.05)], Jitter: 0.012, Seed: 15)),
        ("yow", new Cry(0.52,
            Pitch: [(0, 480), (0.13, 690), (0.44, 420)],
            Vowels: [(0, Vowel.I), (0.05, Vowel.I), (0.15, Vowel.A), (0.3, Vowel.A), (0.44, Vowel.U)],
            Loudness: [(0, 0), (0.03, 0.8), (0.1, 1), (0.36, 0.75), (0.47, 0)],
            Breath: [(0, 0.1)],
            Consonants: [], Seed: 16)),
    ];
}
