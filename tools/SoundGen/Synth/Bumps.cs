using Clingshot.Tools.SoundGen.Dsp;

namespace Clingshot.Tools.SoundGen.Synth;

/// Jelly bumps for the soft bodies: rounded, wobbly, never a hard knock. Their pitch sits above
/// 250 Hz with overtones up to a few kHz, so small laptop and phone speakers still carry them.
internal static class Bumps
{
    public static readonly (string Name, Func<int, Signal> Render)[] All =
    [
        ("bloop", Bloop),
        ("wobble", Wobble),
        ("squish", Squish),
        ("plop", Plop),
    ];

    /// A pitch that bounces up and settles, the sound of jelly springing back.
    private static Signal Bloop(int sr)
    {
        var s = Signal.OfSeconds(sr, 0.3);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            double f = Env.Curve(t, (0, 300), (0.05, 540), (0.16, 410)) * (1 + 0.05 * Math.Sin(2 * Math.PI * 14 * t) * Math.Exp(-t / 0.1));
            phase += f / sr;
            double w = 2 * Math.PI * phase;
            s[i] = (Math.Sin(w) + 0.3 * Math.Sin(2 * w) + 0.12 * Math.Sin(3 * w)) * Env.AttackDecay(t, 0.004, 0.075);
        }
        s.Mix(Thud(sr, 110, 0.04, 0.35), 0);
        return s.Fade(0.001, 0.03);
    }

    /// A rubbery tone whose wobble dies away.
    private static Signal Wobble(int sr)
    {
        var s = Signal.OfSeconds(sr, 0.4);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            double f = 280 * (1 + 0.16 * Math.Sin(2 * Math.PI * 11 * t) * Math.Exp(-t / 0.12));
            phase += f / sr;
            double w = 2 * Math.PI * phase;
            s[i] = (Math.Sin(w) + 0.4 * Math.Sin(2 * w) + 0.15 * Math.Sin(3 * w)) * Env.AttackDecay(t, 0.006, 0.11);
        }
        s.Mix(Thud(sr, 100, 0.05, 0.4), 0);
        return s.Fade(0.001, 0.03);
    }

    /// Wet noise through a closing resonant filter, with a soft thump.
    private static Signal Squish(int sr)
    {
        var rng = new Rng(0x50_F7);
        var s = Signal.OfSeconds(sr, 0.25);
        var lp = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            lp.SetLowPass(sr, Env.Curve(t, (0, 2600), (0.12, 650)), 4);
            s[i] = lp.Process(rng.Bipolar()) * Env.AttackDecay(t, 0.008, 0.05) * 0.7;
        }
        s.Mix(Thud(sr, 120, 0.04, 0.5), 0);
        return s.Apply(Biquad.LowPass(sr, 5000)).Fade(0.001, 0.03);
    }

    /// A short drop in pitch, like a drop falling into water.
    private static Signal Plop(int sr)
    {
        var s = Signal.OfSeconds(sr, 0.2);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            phase += (380 + 620 * Math.Exp(-t / 0.02)) / sr;
            double w = 2 * Math.PI * phase;
            s[i] = (Math.Sin(w) + 0.2 * Math.Sin(2 * w)) * Env.AttackDecay(t, 0.003, 0.05);
        }
        s.Mix(Thud(sr, 110, 0.03, 0.3), 0);
        return s.Fade(0.001, 0.02);
    }

    private static Signal Thud(int sr, double hz, double decay, double gain)
    {
        var s = Signal.OfSeconds(sr, decay * 6);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / sr;
            s[i] = Math.Sin(2 * Math.PI * hz * t * (1 + 0.5 * Math.Exp(-t / 0.01))) * Env.AttackDecay(t, 0.002, decay) * gain;
        }
        return s;
    }
}
