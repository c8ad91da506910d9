using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Core;

/// <summary>Game time of the runtime on this thread. Inside FixedUpdate, DeltaTime is the fixed step.</summary>
public static class Time
{
    private static TimeState S => Runtime.Require().Time;

    /// <summary>How fast game time runs: 1 normal, 0 stopped. Physics and game-time waits follow it.</summary>
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }

    /// <summary>
    /// Seconds of game time per physics step (default 0.02). Slow motion sets it to 0.02 x <see cref="TimeScale"/>:
    /// physics then keeps one step per 0.02 s of real time, and a change of step carries the time owed as the same
    /// fraction of a step, so no frame runs a burst of the new, smaller steps.
    /// </summary>
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    /// <summary>Largest real frame time fed to the game (longer frames, e.g. after a stall, are cut to it).</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }

    /// <summary>Most physics steps one frame may run; time beyond it is dropped so a slow frame cannot snowball.</summary>
    public static int MaximumFixedStepsPerFrame { get => S.MaxStepsPerFrame; set => S.MaxStepsPerFrame = value; }

    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    /// <summary>Real seconds of this frame, cut to <see cref="MaximumDeltaTime"/>: the clock of real-time waits and tweens.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedUnscaledDeltaTime => S.TimeScale > 0 ? S.FixedDeltaTime / S.TimeScale : S.FixedDeltaTime;

    /// <summary>Game time since start (stands still at time scale 0).</summary>
    public static float TimeSinceStart => (float)S.TimeAsDouble;
    public static double TimeAsDouble => S.TimeAsDouble;
    public static float FixedTime => (float)S.FixedTime;
    /// <summary>The sum of <see cref="UnscaledDeltaTime"/>: real time as the game lives it (stalls cut short).</summary>
    public static float UnscaledTime => (float)S.UnscaledTime;

    /// <summary>
    /// Wall-clock seconds since the runtime started, stalls included (in the headless host: the sum of its frame
    /// times). Waits and tweens do not read it; they follow <see cref="UnscaledTime"/>.
    /// </summary>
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

    // Physics time owed, counted in steps rather than seconds. One step is FixedDeltaTime of game time, and the
    // game keeps FixedDeltaTime at 0.02 x TimeScale, so one step stands for 0.02 s of real time at any speed: kept
    // in steps, the owed time survives a change of speed and step as the same share of real time. Kept in seconds,
    // 0.018 s owed at full speed would become nine 0.002 s steps in the first slowed frame, and 0.0018 s owed in
    // slow motion would be a tenth of what it stood for after speeding up again. The count depends only on the
    // frame times and on the settings in force at each frame's start, so replays step exactly alike.
    private double _owedSteps;

    // A tolerance far below one step keeps rounding from skipping or doubling a step.
    private const double StepTolerance = 1e-7;

    /// <summary>Game seconds owed to physics (less than one step after a frame's steps ran).</summary>
    internal double Accumulator => _owedSteps * _fixedDeltaTime;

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

        _owedSteps += (double)unscaled * _timeScale / _fixedDeltaTime;
        int steps = (int)Math.Floor(_owedSteps + StepTolerance);
        if (steps > MaxStepsPerFrame)
        {
            // Time beyond the cap is dropped, keeping just under one step, so a slow frame cannot snowball.
            steps = MaxStepsPerFrame;
            _owedSteps = Math.Min(_owedSteps, steps + 1 - 2 * StepTolerance);
        }
        return Math.Max(steps, 0);
    }

    internal void ConsumeStep()
    {
        _owedSteps -= 1;
        if (_owedSteps < 0) _owedSteps = 0;
        FixedTime += _fixedDeltaTime;
    }
}
