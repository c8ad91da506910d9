namespace Clingshot.Tools.SoundGen.Analysis;

/// What the sound notes report for one clip, measured on the 16-bit samples as written.
internal sealed record Measurement(
    double Seconds,
    double PeakDbfs,
    double RmsDbfs,
    double Lufs,
    int ClippedSamples,
    int SeamJump,
    int TypicalStep)
{
    /// Samples at full scale count as clipped: a clean clip never reaches them.
    public static Measurement Of(short[] pcm, int sampleRate)
    {
        double peak = 0, sum = 0;
        int clipped = 0;
        var x = new double[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            x[i] = pcm[i] / 32768.0;
            peak = Math.Max(peak, Math.Abs(x[i]));
            sum += x[i] * x[i];
            if (pcm[i] == short.MaxValue || pcm[i] == short.MinValue) clipped++;
        }

        return new Measurement(
            (double)pcm.Length / sampleRate,
            Db(peak),
            Db(Math.Sqrt(sum / Math.Max(1, pcm.Length))),
            Loudness.Lufs(x, sampleRate),
            clipped,
            pcm.Length == 0 ? 0 : Math.Abs(pcm[0] - pcm[^1]),
            TypicalStepOf(pcm));
    }

    /// The 99th percentile of the jumps between neighbouring samples: a loop seam well below
    /// it cannot be told from the music around it.
    private static int TypicalStepOf(short[] pcm)
    {
        if (pcm.Length < 2) return 0;
        var steps = new int[pcm.Length - 1];
        for (int i = 1; i < pcm.Length; i++) steps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
        Array.Sort(steps);
        return steps[(int)(0.99 * (steps.Length - 1))];
    }

    public static double Db(double amplitude) => amplitude <= 0 ? double.NegativeInfinity : 20 * Math.Log10(amplitude);
}
