using Clingshot.Tools.SoundGen.Dsp;

namespace Clingshot.Tools.SoundGen.Synth;

/// The game's one-shot effects.
internal static class Effects
{
    /// Launch: a swell of air whose band sweeps up and back, with a faint rising "fwip" under it.
    public static Signal Whoosh(int sr)
    {
        var rng = new Rng(0xF5_0001);
        var s = Signal.OfSeconds(sr, 0.52);
        var band = new Biquad();
        var body = new Biquad();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            double centre = Env.Curve(t, (0, 320), (0.17, 2300), (0.52, 700));
            band.SetBandPass(sr, centre, 1.1);
            body.SetLowPass(sr, centre * 0.6, 0.7);
            double n = rng.Bipolar();
            double air = band.Process(n) * 1.4 + body.Process(n) * 0.35;
            double env = Env.Curve(t, (0, 0), (0.15, 1), (0.24, 0.8), (0.52, 0));
            phase += Env.Curve(t, (0, 180), (0.2, 520), (0.4, 430)) / sr;
            double fwip = Math.Sin(2 * Math.PI * phase) * 0.10 * Env.Curve(t, (0, 0), (0.12, 1), (0.32, 0));
            s[i] = (air + fwip) * env;
        }
        // The band pass alone leaves a thin hiss up to the top; air should sound soft.
        return s.Apply(Biquad.LowPass(sr, 5500)).Apply(Biquad.LowPass(sr, 7000)).Fade(0.002, 0.02);
    }

    /// Goal: a quick rising arpeggio of soft brass into a held major chord, with bells sparkling over it.
    public static Signal Fanfare(int sr)
    {
        var rng = new Rng(0x66_0001);
        var s = Signal.OfSeconds(sr, 2.1);
        double[] run = [67, 72, 76];
        for (int k = 0; k < run.Length; k++)
            s.Mix(Brass(sr, Env.MidiToHz(run[k]), 0.11, 0.7), (int)(k * 0.095 * sr));
        int chordAt = (int)(0.285 * sr);
        foreach (var m in new double[] { 60, 67, 72, 76, 79 })
            s.Mix(Brass(sr, Env.MidiToHz(m), 1.05, m == 79 ? 0.55 : 0.42), chordAt);
        s.Mix(Instruments.Bass(sr, Env.MidiToHz(48), 1.0, 0.5), chordAt);
        double[] sparkle = [96, 100, 103, 108, 103, 100];
        for (int k = 0; k < sparkle.Length; k++)
            s.Mix(Instruments.Bell(sr, Env.MidiToHz(sparkle[k]), 0.16 + 0.04 * rng.NextDouble(), 0.7), chordAt + (int)((0.05 + k * 0.085) * sr));
        return WithRoom(s, 0.18).Apply(Biquad.LowPass(sr, 9000)).Fade(0.001, 0.25);
    }

    /// Coin: the classic two-step "ding", a fourth up, in a soft square-ish tone.
    public static Signal Coin(int sr)
    {
        var s = Signal.OfSeconds(sr, 0.5);
        s.Mix(CoinTone(sr, Env.MidiToHz(83), 0.075, 0.8), 0);
        s.Mix(CoinTone(sr, Env.MidiToHz(88), 0.42, 1.0), (int)(0.07 * sr));
        return WithRoom(s, 0.10).Fade(0.0005, 0.04);
    }

    /// Show-off: a sparkling run up the pentatonic scale, then a warm "ta-da".
    public static Signal ShowOff(int sr)
    {
        var rng = new Rng(0x21_0001);
        var s = Signal.OfSeconds(sr, 1.7);
        double[] run = [84, 86, 88, 91, 93, 96, 98, 100];
        for (int k = 0; k < run.Length; k++)
            s.Mix(Instruments.Bell(sr, Env.MidiToHz(run[k]), 0.30 + 0.1 * k / run.Length, 0.6), (int)(k * 0.035 * sr));
        int ta = (int)(0.33 * sr), da = (int)(0.47 * sr);
        foreach (var m in new double[] { 67, 71, 74 })
            s.Mix(Brass(sr, Env.MidiToHz(m), 0.09, 0.45), ta);
        foreach (var m in new double[] { 60, 64, 67, 72, 76 })
            s.Mix(Brass(sr, Env.MidiToHz(m), 0.85, 0.42), da);
        s.Mix(Instruments.Mallet(sr, Env.MidiToHz(84), 0.5), da);
        // A soft shimmer of high noise under the chord.
        var hp = Biquad.HighPass(sr, 7000, 0.7);
        for (int i = da; i < s.Length; i++)
        {
            double t = (double)(i - da) / sr;
            s[i] += hp.Process(rng.Bipolar()) * 0.05 * Env.Curve(t, (0, 0), (0.08, 1), (1.0, 0));
        }
        return WithRoom(s, 0.2).Apply(Biquad.LowPass(sr, 10000)).Fade(0.001, 0.2);
    }

    /// Button press: a soft wooden "tock" that drops in pitch.
    public static Signal ButtonDown(int sr)
    {
        var s = Signal.OfSeconds(sr, 0.11);
        double p1 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            p1 += (620 + 520 * Math.Exp(-t / 0.012)) / sr;
            double tone = Math.Sin(2 * Math.PI * p1) * Math.Exp(-t / 0.022);
            double wood = Math.Sin(2 * Math.PI * 1730 * t) * 0.18 * Math.Exp(-t / 0.006);
            s[i] = (tone + wood) * Math.Min(1, t / 0.0008);
        }
        return s.Fade(0, 0.01);
    }

    /// Soft brass: a band-limited saw whose overtones open with the attack and close as it fades.
    public static Signal Brass(int sr, double hz, double seconds, double velocity)
    {
        var s = Signal.OfSeconds(sr, seconds + 0.25);
        int harmonics = Math.Min(24, (int)(sr * 0.42 / hz));
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            double env = Env.Gate(t, 0.025, Math.Max(0, seconds - 0.025), 0.22);
            double open = 1.5 + 7 * Env.Curve(t, (0, 0.2), (0.04, 1), (seconds + 0.2, 0.45));
            double vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Env.Smooth((t - 0.15) / 0.2);
            double v = 0;
            for (int k = 1; k <= harmonics; k++)
                v += Math.Sin(2 * Math.PI * hz * vib * k * t) / k * Math.Exp(-k / open);
            s[i] = v * env * velocity * 0.6;
        }
        return s;
    }

    private static Signal CoinTone(int sr, double hz, double seconds, double velocity)
    {
        var s = Signal.OfSeconds(sr, seconds);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            // Odd harmonics give the hollow, square-ish "coin" colour; they fade first so the ring ends pure.
            double w = 2 * Math.PI * hz * t;
            double v = Math.Sin(w) + 0.3 * Math.Sin(3 * w) * Math.Exp(-t / 0.12) + 0.12 * Math.Sin(5 * w) * Math.Exp(-t / 0.05)
                       + 0.1 * Math.Sin(2 * w) * Math.Exp(-t / 0.08);
            s[i] = v * velocity * Math.Min(1, t / 0.002) * Math.Exp(-t / (seconds * 0.45));
        }
        return s.Fade(0, 0.015);
    }

    /// Mixes in a little room so synth tones do not sound dry and boxy.
    public static Signal WithRoom(Signal dry, double wet)
    {
        var room = new Reverb(dry.SampleRate, 0.72, 0.4).Wet(dry);
        var lp = Biquad.LowPass(dry.SampleRate, 6000);
        for (int i = 0; i < dry.Length; i++) dry[i] += lp.Process(room[i]) * wet;
        return dry;
    }
}
