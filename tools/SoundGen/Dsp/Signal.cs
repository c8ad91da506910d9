namespace Clingshot.Tools.SoundGen.Dsp;

/// A mono buffer of samples in [-1, 1] and the helpers that clips are built from.
internal sealed class Signal(int sampleRate, int length)
{
    public int SampleRate { get; } = sampleRate;
    public double[] Data { get; } = new double[length];
    public int Length => Data.Length;
    public double Duration => (double)Length / SampleRate;

    public static Signal OfSeconds(int sampleRate, double seconds) => new(sampleRate, (int)Math.Round(seconds * sampleRate));

    public double this[int i]
    {
        get => Data[i];
        set => Data[i] = value;
    }

    /// Adds another buffer starting at sample offset, wrapping past the end when asked (loops).
    public void Mix(Signal other, int offset, double gain = 1, bool wrap = false)
    {
        for (int i = 0; i < other.Length; i++)
        {
            int j = offset + i;
            if (wrap) j = ((j % Length) + Length) % Length;
            else if (j < 0 || j >= Length) continue;
            Data[j] += other.Data[i] * gain;
        }
    }

    public Signal Map(Func<double, double> f)
    {
        for (int i = 0; i < Length; i++) Data[i] = f(Data[i]);
        return this;
    }

    public Signal Apply(Biquad filter)
    {
        for (int i = 0; i < Length; i++) Data[i] = filter.Process(Data[i]);
        return this;
    }

    public Signal Scale(double gain) => Map(x => x * gain);

    /// Short raised-cosine fades so a clip never starts or stops on a step.
    public Signal Fade(double inSeconds, double outSeconds)
    {
        int fin = Math.Min(Length, (int)(inSeconds * SampleRate));
        int fout = Math.Min(Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < fin; i++) Data[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fin);
        for (int i = 0; i < fout; i++) Data[Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fout);
        return this;
    }

    public Signal Slice(int start, int length)
    {
        var s = new Signal(SampleRate, length);
        Array.Copy(Data, start, s.Data, 0, length);
        return s;
    }

    public double Peak()
    {
        double p = 0;
        foreach (var x in Data) p = Math.Max(p, Math.Abs(x));
        return p;
    }
}

internal static class Env
{
    /// Linear attack then exponential decay with the given time constant.
    public static double AttackDecay(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Math.Exp(-(t - attack) / decay);
    }

    /// Attack, hold at 1, then a smooth release to 0 at the end.
    public static double Gate(double t, double attack, double hold, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return Smooth(t / attack);
        if (t < attack + hold) return 1;
        double r = (t - attack - hold) / release;
        return r >= 1 ? 0 : Smooth(1 - r);
    }

    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);

    public static double Lerp(double a, double b, double t) => a + (b - a) * t;

    /// Piecewise-linear curve through (time, value) points, held flat outside them.
    public static double Curve(double t, params (double T, double V)[] points)
    {
        if (t <= points[0].T) return points[0].V;
        for (int i = 1; i < points.Length; i++)
        {
            if (t <= points[i].T)
            {
                var (t0, v0) = points[i - 1];
                var (t1, v1) = points[i];
                return Lerp(v0, v1, Smooth((t - t0) / (t1 - t0)));
            }
        }
        return points[^1].V;
    }

    public static double MidiToHz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);
}
