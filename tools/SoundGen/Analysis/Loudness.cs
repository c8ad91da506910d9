using Clingshot.Tools.SoundGen.Dsp;

namespace Clingshot.Tools.SoundGen.Analysis;

/// Integrated loudness in the manner of ITU-R BS.1770 (K-weighting, 400 ms blocks with 75 %
/// overlap, absolute gate at -70 and relative gate at -10). Clips shorter than one block are
/// measured as a single block, which is what matters for short game effects.
internal static class Loudness
{
    public static double Lufs(double[] samples, int sampleRate)
    {
        var weighted = KWeight(samples, sampleRate);
        int block = (int)(0.4 * sampleRate);
        var powers = new List<double>();
        if (weighted.Length <= block)
        {
            powers.Add(MeanSquare(weighted, 0, weighted.Length));
        }
        else
        {
            int hop = block / 4;
            for (int start = 0; start + block <= weighted.Length; start += hop)
                powers.Add(MeanSquare(weighted, start, block));
        }

        var above = powers.Where(p => ToLufs(p) > -70).ToList();
        if (above.Count == 0) return double.NegativeInfinity;
        double relative = ToLufs(above.Average()) - 10;
        var gated = above.Where(p => ToLufs(p) > relative).ToList();
        return ToLufs(gated.Average());
    }

    /// The pre-filter (high shelf) and the RLB high pass, derived for any sample rate from their
    /// analogue prototypes; at 48 kHz they give the coefficients of the recommendation.
    public static double[] KWeight(double[] samples, int sampleRate)
    {
        var shelf = Shelf(sampleRate, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var highPass = HighPass(sampleRate, 38.13547087602444, 0.5003270373238773);
        var result = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++) result[i] = highPass.Process(shelf.Process(samples[i]));
        return result;
    }

    private static Biquad Shelf(int sampleRate, double f0, double gainDb, double q)
    {
        double k = Math.Tan(Math.PI * f0 / sampleRate);
        double vh = Math.Pow(10, gainDb / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad().SetNormalised(
            (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Biquad HighPass(int sampleRate, double f0, double q)
    {
        double k = Math.Tan(Math.PI * f0 / sampleRate);
        double a0 = 1 + k / q + k * k;
        return new Biquad().SetNormalised(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static double MeanSquare(double[] x, int start, int length)
    {
        double sum = 0;
        for (int i = start; i < start + length; i++) sum += x[i] * x[i];
        return length == 0 ? 0 : sum / length;
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);
}
