using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.LevelLab;
using nkast.Aether.Physics2D.Dynamics;

namespace Clingshot.Bench;

/// <summary>
/// A frame of the three heaviest and the three lightest levels (weighed by <see cref="LevelWeights"/>), idle (the
/// ragdoll held at the start) and in flight (just after the replay's first fling lets go), against a separate bare
/// engine world copied from the level's bodies and joints at the same moment and stepped as far as the game steps its
/// own in each frame: the same sub-steps and solver passes, nobody woken, so a world that sleeps is measured asleep on
/// both sides.
/// The ratio is what the game costs a frame beyond its physics.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 4, iterationCount: 15)]
public class LevelPhysicsShareBench
{
    private const int Frames = 60;

    public static IEnumerable<string> Levels() => LevelWeights.Extremes(3);

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "1";

    [Params("idle", "in flight")]
    public string State { get; set; } = "idle";

    private LevelRun? _run;
    private CopiedWorld? _bare;
    private SolverIterations _iterations;
    private int _subSteps;

    // The game's fixed steps in each timed frame and their length: time may run slow or fast in play, and the bare
    // world is stepped exactly as far, frame by frame.
    private readonly List<(int Steps, float Dt)> _schedule = new();

    [IterationSetup(Target = nameof(LevelFrame))]
    public void SetUpGame() => Prepare();

    /// <summary>The same moment, copied; then the game plays the frames untimed, to learn how far each one steps.</summary>
    [IterationSetup(Target = nameof(BareWorldFrame))]
    public void SetUpBare()
    {
        Prepare();
        _schedule.Clear();
        for (int i = 0; i < Frames; i++)
        {
            double before = Clingshot.Engine.Core.Time.FixedTime;
            _run!.Host.Step();
            float dt = Clingshot.Engine.Core.Time.FixedDeltaTime;
            _schedule.Add(((int)Math.Round((Clingshot.Engine.Core.Time.FixedTime - before) / dt), dt));
        }
    }

    private void Prepare()
    {
        if (State == "idle")
        {
            _run = new LevelRun(Level);
            // Past the first frames, where templates build their joints and soft bodies spring into shape.
            _run.Idle(120);
            if (!_run.Role.IsExistFixedJoint()) throw new InvalidOperationException($"level {Level}: the ragdoll let go of the start");
        }
        else PlayToFirstRelease();
        var world = _run.Host.Runtime.GetSystem<PhysicsSystem>().World;
        _bare = WorldCopy.Of(world);
        _subSteps = Physics2D.SubSteps;
        _iterations = BareWorld.Iterations(Physics2D.VelocityIterations, Physics2D.PositionIterations);
    }

    // The replay up to the frame its first press ends: the ragdoll has just been flung.
    private void PlayToFirstRelease()
    {
        var path = Path.Combine(Clingshot.Engine.Hosting.HostOptions.DefaultContentRoot(), "replays", ReplayName(Level));
        var replay = Replay.Load(path);
        _run = LevelRun.For(replay);
        var playback = new ReplayPlayback(replay);
        bool pressedBefore = false;
        for (int i = 0; i < replay.FrameCount; i++)
        {
            var (pos, pressed) = playback.Next();
            if (pressed) _run.Host.PointerDown(pos); else { _run.Host.PointerMove(pos); _run.Host.PointerUp(); }
            _run.Host.Step();
            if (pressedBefore && !pressed) return;
            pressedBefore = pressed;
        }
        throw new InvalidOperationException($"the replay of level {Level} never lets go");
    }

    private static string ReplayName(string level) =>
        level.StartsWith("bonus:", StringComparison.Ordinal) ? $"Bonus_{level[6..]}.replay" : $"Level_{level}.replay";

    [IterationCleanup]
    public void CleanUp()
    {
        _run?.Dispose();
        _run = null;
        _bare = null;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void LevelFrame()
    {
        for (int i = 0; i < Frames; i++) _run!.Host.Step();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void BareWorldFrame()
    {
        foreach (var (steps, dt) in _schedule)
            for (int i = 0; i < steps; i++) _bare!.FixedStep(dt, _subSteps, ref _iterations);
    }
}
