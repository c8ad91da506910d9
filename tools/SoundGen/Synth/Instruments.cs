/*
 * Computes single notes and drum hits as sample buffers, which Music queues as closures and Song
 * calls and mixes at render time. The methods are independent of one another: each allocates a
 * buffer, fills it in a single pass with t = i / sr, and returns it. No state outlives a call
 * except in the Rng a caller passes in, whose draws move it on. Velocity is a plain factor on the
 * output, so it changes loudness but not timbre.
 */
using Clingshot.Tools.SoundGen.Dsp;

namespace Clingshot.Tools.SoundGen.Synth;

/// Note voices for the music and the effects. Each returns the note with its natural tail.
internal static class Instruments
{
    /// Wooden mallet: a sine with the marimba's tuned overtones, each dying faster than the one below.
    public static Signal Mallet(int sr, double hz, double velocity)
    {
        // Higher notes ring for less time: body is 0.55 s at 440 Hz and about 0.45 s at 880 Hz.
        // The buffer lasts five of these time constants, which brings the fundamental below 1 %.
        double body = 0.55 * Math.Pow(440 / hz, 0.3);
        var s = Signal.OfSeconds(sr, body * 5);
        (double Ratio, double Amp, double Decay)[] partials = [(1, 1, body), (3.93, 0.32, body * 0.16), (9.2, 0.08, body * 0.05)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr, v = 0;
            // Partials at or above 0.45 of the sample rate are skipped, as those past half the
            // rate would alias to wrong pitches. At 22050 Hz the 9.2 partial drops out for notes
            // above about 1078 Hz.
            foreach (var (ratio, amp, decay) in partials)
                if (hz * ratio < sr * 0.45) v += amp * Math.Sin(2 * Math.PI * hz * ratio * t) * Math.Exp(-t / decay);
            s[i] = v * velocity * Math.Min(1, t / 0.0015);
        }
        return s.Fade(0, 0.02);
    }

    /// Small bell: inharmonic partials with long, shimmering decays.
    public static Signal Bell(int sr, double hz, double velocity, double length = 1.4)
    {
        var s = Signal.OfSeconds(sr, length);
        (double Ratio, double Amp, double Decay)[] partials = [(1, 1, length * 0.45), (2.76, 0.38, length * 0.2), (5.40, 0.16, length * 0.1), (8.93, 0.07, length * 0.05)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr, v = 0;
            foreach (var (ratio, amp, decay) in partials)
                if (hz * ratio < sr * 0.45) v += amp * Math.Sin(2 * Math.PI * hz * ratio * t) * Math.Exp(-t / decay);
            s[i] = v * velocity * Math.Min(1, t / 0.002);
        }
        return s.Fade(0, 0.05);
    }

    /// Plucked string (Karplus-Strong with all-pass tuning so high notes stay in tune).
    public static Signal Pluck(int sr, double hz, double seconds, double velocity, Rng rng, double brightness = 0.5)
    {
        // The loop delay must total sr / hz samples. The two-point average below adds half a
        // sample, the line holds the whole part n and the all-pass supplies the remainder frac.
        // For 440 Hz at 22050 Hz: 50.11 - 0.5 = 49.61, so n = 49, frac = 0.61 and c = 0.24.
        double period = sr / hz - 0.5;
        int n = Math.Max(2, (int)Math.Floor(period));
        double frac = period - n;
        double c = (1 - frac) / (1 + frac);
        var line = new double[n];
        var soften = new OnePole(sr, 1500 + 5000 * brightness);
        for (int i = 0; i < n; i++) line[i] = soften.Process(rng.Bipolar());
        double mean = line.Average();
        // A constant offset would pass through the average and the all-pass unchanged and fade
        // only as slowly as damp allows, so it is taken out of the noise first.
        for (int i = 0; i < n; i++) line[i] -= mean;

        double ring = seconds + 0.25;
        var s = Signal.OfSeconds(sr, ring + 0.6);
        // Loss per trip round the line, set so the level halves after hz * T trips, which is T
        // seconds. At 220 Hz and brightness 0.5, T is 0.6 s: 132 trips at about 0.9948 each.
        // Higher notes get a smaller T.
        double decay = Math.Pow(0.5, 1.0 / (hz * (0.35 + 0.5 * brightness) * Math.Pow(220 / hz, 0.4)));
        int idx = 0;
        double prev = 0, apX = 0, apY = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            double x = line[idx];
            double avg = 0.5 * (x + prev);
            prev = x;
            // First-order all-pass: it leaves levels alone and delays low frequencies by frac of a
            // sample. apX and apY carry its last input and output.
            double y = c * avg + apX - c * apY;
            apX = avg;
            apY = y;
            // Past the note's length a hand damps the string.
            double damp = t < ring ? decay : 0.96;
            line[idx] = y * damp;
            if (++idx == n) idx = 0;
            s[i] = x * velocity;
        }
        return s.Fade(0.001, 0.05);
    }

    /// Round bass: a sine with a little second harmonic, softly saturated.
    public static Signal Bass(int sr, double hz, double seconds, double velocity)
    {
        var s = Signal.OfSeconds(sr, seconds + 0.08);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            phase += hz / sr;
            double v = Math.Sin(2 * Math.PI * phase) + 0.25 * Math.Sin(4 * Math.PI * phase) + 0.08 * Math.Sin(6 * Math.PI * phase);
            double env = Env.Gate(t, 0.006, seconds - 0.006, 0.07) * (0.75 + 0.25 * Math.Exp(-t / 0.12));
            // Dividing by tanh(1.3) makes an input of 1 come out as 1, while larger peaks are
            // squeezed towards a ceiling of about 1.16.
            s[i] = Math.Tanh(1.3 * v) / Math.Tanh(1.3) * env * velocity;
        }
        return s;
    }

    /// Soft pad: three slightly detuned triangles, slow in and out.
    public static Signal Pad(int sr, double hz, double seconds, double velocity)
    {
        var s = Signal.OfSeconds(sr, seconds + 0.5);
        double[] detune = [1, 1.0035, 0.9965];
        var phases = new double[3];
        var lp = new OnePole(sr, 2200);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr, v = 0;
            for (int k = 0; k < 3; k++)
            {
                phases[k] += hz * detune[k] / sr;
                // Wrapped to one cycle because the triangle formula holds only there: phase 0
                // gives -1, 0.25 gives 0 and 0.5 gives 1.
                phases[k] -= Math.Floor(phases[k]);
                v += 1 - 4 * Math.Abs(phases[k] - 0.5);
            }
            s[i] = lp.Process(v / 3) * Env.Gate(t, 0.25, Math.Max(0, seconds - 0.25), 0.45) * velocity;
        }
        return s;
    }

    /// Whistle-like lead: nearly pure tone, a breath of noise, vibrato that arrives late.
    public static Signal Whistle(int sr, double hz, double seconds, double velocity, Rng rng)
    {
        var s = Signal.OfSeconds(sr, seconds + 0.12);
        var breath = Biquad.BandPass(sr, Math.Min(hz * 2, sr * 0.4), 2);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            double vib = 1 + 0.006 * Math.Sin(2 * Math.PI * 5.2 * t) * Env.Smooth((t - 0.12) / 0.2);
            // The pitch changes during the note, so phase is summed sample by sample; the sine of
            // hz * vib * t would swing further off pitch as t grows.
            phase += hz * vib / sr;
            double v = Math.Sin(2 * Math.PI * phase) + 0.12 * Math.Sin(4 * Math.PI * phase) + 0.04 * Math.Sin(6 * Math.PI * phase);
            v += 0.05 * breath.Process(rng.Bipolar());
            s[i] = v * Env.Gate(t, 0.03, Math.Max(0, seconds - 0.03), 0.1) * velocity;
        }
        return s;
    }

    /// Soft kick: a sine falling from 130 to 48 Hz.
    public static Signal Kick(int sr, double velocity)
    {
        var s = Signal.OfSeconds(sr, 0.3);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            double f = 48 + 82 * Math.Exp(-t / 0.035);
            phase += f / sr;
            s[i] = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.11) * Math.Min(1, t / 0.002) * velocity;
        }
        return s.Fade(0, 0.02);
    }

    /// Hand clap: three quick noise bursts through a mid band, then a short tail.
    public static Signal Clap(int sr, double velocity, Rng rng)
    {
        var s = Signal.OfSeconds(sr, 0.25);
        var bp = Biquad.BandPass(sr, 1500, 0.9);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            double env = 0;
            // The bursts are joined by their maximum, not a sum, so env stays at or below 1. The
            // first two die with a 6 ms constant, down to about 0.16 when the next begins; the
            // third takes 70 ms and forms the tail.
            foreach (var start in new[] { 0.0, 0.011, 0.022 })
                if (t >= start) env = Math.Max(env, Math.Exp(-(t - start) / (start < 0.02 ? 0.006 : 0.07)));
            s[i] = bp.Process(rng.Bipolar()) * env * velocity * 1.6;
        }
        return s.Fade(0.0005, 0.02);
    }

    /// Closed hat or shaker: bright noise, very short.
    public static Signal Hat(int sr, double velocity, Rng rng, double decay = 0.03, double attack = 0.001)
    {
        var s = Signal.OfSeconds(sr, decay * 6 + attack);
        var hp = Biquad.HighPass(sr, Math.Min(6500, sr * 0.3), 0.8);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            s[i] = hp.Process(rng.Bipolar()) * Env.AttackDecay(t, attack, decay) * velocity;
        }
        return s.Fade(0, 0.01);
    }
}
