/*
 * Recursive filters that take one sample per Process call and keep their history in fields. Each
 * stream therefore needs its own instance, fed in order. The Biquad setters replace only the
 * coefficients and return the same object, so a caller can retune before every sample without
 * losing the history.
 */
namespace Clingshot.Tools.SoundGen.Dsp;

/// RBJ-cookbook biquad in transposed direct form II; coefficients may be changed per sample.
internal sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(double sampleRate, double freq, double q = 0.7071) => new Biquad().SetLowPass(sampleRate, freq, q);
    public static Biquad HighPass(double sampleRate, double freq, double q = 0.7071) => new Biquad().SetHighPass(sampleRate, freq, q);
    public static Biquad BandPass(double sampleRate, double freq, double q) => new Biquad().SetBandPass(sampleRate, freq, q);

    public Biquad SetLowPass(double sampleRate, double freq, double q)
    {
        var (cos, alpha) = Prepare(sampleRate, freq, q);
        return Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetHighPass(double sampleRate, double freq, double q)
    {
        var (cos, alpha) = Prepare(sampleRate, freq, q);
        return Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// Band pass with 0 dB gain at the centre.
    public Biquad SetBandPass(double sampleRate, double freq, double q)
    {
        var (cos, alpha) = Prepare(sampleRate, freq, q);
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// Coefficients already normalised by a0.
    public Biquad SetNormalised(double b0, double b1, double b2, double a1, double a2) => Set(b0, b1, b2, 1, a1, a2);

    private static (double Cos, double Alpha) Prepare(double sampleRate, double freq, double q)
    {
        // The upper limit, 19845 Hz at a rate of 44100, keeps w below pi, so the sine and, for a
        // positive q, alpha stay above zero.
        freq = Math.Clamp(freq, 10, sampleRate * 0.45);
        double w = 2 * Math.PI * freq / sampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private Biquad Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here spares Process that term; SetNormalised passes 1 to keep its values
        // unchanged.
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
        return this;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        // _z1 must be updated before _z2, because it needs the value _z2 kept from the previous
        // sample.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// One-pole low pass, for smoothing controls and gentle tone shaping.
internal sealed class OnePole(double sampleRate, double freq)
{
    private readonly double _a = Math.Exp(-2 * Math.PI * freq / sampleRate);
    private double _y;

    /// <summary>
    /// The gap to the input shrinks by the factor _a each sample: with _a at 0.5, a step from 0 to
    /// 1 gives 0.5, then 0.75.
    /// </summary>
    public double Process(double x) => _y = x + _a * (_y - x);
}
