using Clingshot.Tools.SoundGen.Analysis;

namespace Clingshot.Tools.SoundGen.Tests;

public class LoudnessTests
{
    private static double[] Sine(int sr, double hz, double amplitude, double seconds)
    {
        var x = new double[(int)(sr * seconds)];
        for (int i = 0; i < x.Length; i++) x[i] = amplitude * Math.Sin(2 * Math.PI * hz * i / sr);
        return x;
    }

    // The reference point of the loudness scale: a full-scale 997 Hz sine reads -3.01.
    [Theory]
    [InlineData(48000)]
    [InlineData(44100)]
    [InlineData(22050)]
    public void Full_scale_997_Hz_sine_reads_minus_3_01_at_any_rate(int sr)
    {
        Assert.Equal(-3.01, Loudness.Lufs(Sine(sr, 997, 1, 3), sr), 1);
    }

    [Fact]
    public void Level_follows_amplitude_and_low_rumble_weighs_less()
    {
        double loud = Loudness.Lufs(Sine(44100, 997, 1, 2), 44100);
        double quiet = Loudness.Lufs(Sine(44100, 997, 0.1, 2), 44100);
        Assert.Equal(-20, quiet - loud, 1);
        Assert.True(Loudness.Lufs(Sine(44100, 30, 1, 2), 44100) < loud - 3, "the high pass of the weighting should cut 30 Hz");
    }

    [Fact]
    public void Silence_is_gated_out_so_pauses_do_not_lower_the_reading()
    {
        var tone = Sine(44100, 997, 0.5, 4);
        var withPause = tone.Concat(new double[44100 * 4]).ToArray();
        // Without the gates the pause would halve the mean power: 3 dB lower. Only the few blocks
        // that straddle the end of the tone may pull the reading down a little.
        double difference = Loudness.Lufs(tone, 44100) - Loudness.Lufs(withPause, 44100);
        Assert.InRange(difference, 0, 0.5);
        Assert.Equal(double.NegativeInfinity, Loudness.Lufs(new double[44100], 44100));
    }

    [Fact]
    public void A_clip_shorter_than_one_block_is_measured_whole()
    {
        double shortClip = Loudness.Lufs(Sine(44100, 997, 1, 0.1), 44100);
        Assert.Equal(-3.01, shortClip, 0);
    }
}
