using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Core;

/// <summary>Game time of the runtime on this thread. Inside FixedUpdate, DeltaTime is the fixed step.</summary>
public static class Time
{
    private static TimeState S => Runtime.Require().Time;

    /// <summary>How fast game time runs: 1 normal, 0 stopped. Physics and game-time waits follow it.</summary>
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }

    /// <summary>Seconds of game time per physics step (default 0.02).</summary>
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    /// <summary>Largest real frame time fed to the game (longer frames, e.g. after a stall, are cut to it).</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }

    /// <summary>Most physics steps one frame may run; time beyond it is dropped so a slow frame cannot snowball.</summary>
    public static int MaximumFixedStepsPerFrame { get => S.MaxStepsPerFrame; set => S.MaxStepsPerFrame = value; }

    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedUnscaledDeltaTime => S.TimeScale > 0 ? S.FixedDeltaTime / S.TimeScale : S.FixedDeltaTime;

    /// <summary>Game time since start (stands still at time scale 0).</summary>
    public static float TimeSinceStart => (float)S.TimeAsDouble;
    public static double TimeAsDouble => S.TimeAsDouble;
    public static float FixedTime => (float)S.FixedTime;
    public static float UnscaledTime => (float)S.UnscaledTime;

    /// <summary>Real seconds since the runtime started (in the headless host: the sum of its frame times).</summary>
    public static float RealtimeSinceStartup => (float)S.Realtime;
    public static double RealtimeSinceStartupAsDouble => S.Realtime;

    public static int FrameCount => S.FrameCount;
    public static bool InFixedTimeStep => S.InFixedStep;

    /// <summary>Interpolation factor between the last two physics steps (0..1), for smooth drawing.</summary>
    public static float FixedStepAlpha => S.FixedAlpha;
}

/// <summary>The clock of one runtime.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more");
            _timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            // A step of zero would never end the fixed loop; keep it tiny but positive.
            _fixedDeltaTime = value > 1e-5f ? value : 1e-5f;
        }
    }

    public float MaximumDeltaTime { get; set; } = 0.1f;
    public int MaxStepsPerFrame { get; set; } = 12;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double TimeAsDouble { get; internal set; }
    public double FixedTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double Realtime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public float FixedAlpha { get; internal set; }

    internal double Accumulator;

    /// <summary>Advances the clocks by one frame and returns how many physics steps the frame owes.</summary>
    internal int BeginFrame(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        FrameCount++;
        Realtime += realDelta;
        float unscaled = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        DeltaTime = unscaled * _timeScale;
        TimeAsDouble += DeltaTime;

        Accumulator += (double)unscaled * _timeScale;
        double step = _fixedDeltaTime;
        // A tolerance far below one step keeps rounding from skipping or doubling a step.
        const double eps = 1e-9;
        int steps = (int)Math.Floor((Accumulator + eps) / step);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            Accumulator = Math.Min(Accumulator, step * (steps + 1) - eps);
        }
        return Math.Max(steps, 0);
    }

    internal void ConsumeStep()
    {
        Accumulator -= _fixedDeltaTime;
        if (Accumulator < 0) Accumulator = 0;
        FixedTime += _fixedDeltaTime;
    }
}
