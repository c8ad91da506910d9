/*
 * Feeds each sample through the combs in parallel, then through the all-passes in series, and
 * returns only the wet part for the caller to mix. The delay lines persist between calls, so one
 * instance serves one continuous signal.
 */
namespace Clingshot.Tools.SoundGen.Dsp;

/// A small mono room (four damped combs, two all-passes) that gives dry synth tones some air.
internal sealed class Reverb
{
    private readonly Comb[] _combs;
    private readonly AllPass[] _allPasses;

    public Reverb(int sampleRate, double roomSize = 0.78, double damping = 0.35)
    {
        // The delay lengths are samples at 44100 Hz; scaling keeps their times alike at other
        // rates, so 1557 becomes 778 at 22050.
        double scale = sampleRate / 44100.0;
        _combs = new[] { 1557, 1617, 1491, 1422 }
            .Select(n => new Comb((int)(n * scale), roomSize, damping)).ToArray();
        _allPasses = new[] { 556, 441 }.Select(n => new AllPass((int)(n * scale))).ToArray();
    }

    public double Process(double x)
    {
        double input = x * 0.25, sum = 0;
        foreach (var c in _combs) sum += c.Process(input);
        foreach (var a in _allPasses) sum = a.Process(sum);
        return sum;
    }

    /// Returns the wet signal of a whole buffer.
    public Signal Wet(Signal dry)
    {
        // The result is as long as the input, so an echo tail beyond that is cut.
        var wet = new Signal(dry.SampleRate, dry.Length);
        for (int i = 0; i < dry.Length; i++) wet[i] = Process(dry[i]);
        return wet;
    }

    private sealed class Comb(int length, double feedback, double damping)
    {
        private readonly double[] _buf = new double[length];
        private int _i;
        private double _store;

        public double Process(double x)
        {
            double y = _buf[_i];
            // Low-passes the echo before it is fed back, so high frequencies fade sooner; feedback
            // must stay below 1 for the echoes to die away.
            _store = y * (1 - damping) + _store * damping;
            _buf[_i] = x + _store * feedback;
            if (++_i == _buf.Length) _i = 0;
            return y;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly double[] _buf = new double[length];
        private int _i;

        public double Process(double x)
        {
            double b = _buf[_i];
            // A single input of 1 comes out as -1 at once, then 1, 0.5 and 0.25 at intervals of
            // the buffer length.
            double y = -x + b;
            _buf[_i] = x + b * 0.5;
            if (++_i == _buf.Length) _i = 0;
            return y;
        }
    }
}
