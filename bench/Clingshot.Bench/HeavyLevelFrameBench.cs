using BenchmarkDotNet.Attributes;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.LevelLab;
using nkast.Aether.Physics2D.Dynamics;

namespace Clingshot.Bench;

/// <summary>
/// The levels with the most bodies and joints among 6 to 20 in steady play (the ragdoll held on the start platform,
/// every level object running): one frame of the game against the bare engine world of the same bodies, stepped in
/// the Menu scene's sub-steps with its solver passes. Each frame is one fixed step and every body is woken first in
/// both, so neither measures a world asleep.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class HeavyLevelFrameBench
{
    private const int Frames = 50;
    private const double Dt = 0.02;

    [Params("16", "18", "20")]
    public string Level { get; set; } = "20";

    private LevelRun? _run;
    private World? _world;
    private SolverIterations _iterations;

    [GlobalSetup]
    public void SetUp()
    {
        _run = new LevelRun(Level, frameTime: Dt);
        // Past the first frames, where templates build their joints and soft bodies spring into shape.
        _run.Idle(120);
        if (!_run.Role.IsExistFixedJoint()) throw new InvalidOperationException($"level {Level}: the ragdoll let go of the start");
        _world = _run.Host.Runtime.GetSystem<PhysicsSystem>().World;
        _iterations = BareWorld.Iterations(MenuScene.VelocityIterations, MenuScene.PositionIterations);
        double t0 = Clingshot.Engine.Core.Time.FixedTime;
        _run.Host.Step(10);
        double stepped = Clingshot.Engine.Core.Time.FixedTime - t0;
        Console.WriteLine($"// level {Level}: {_world.BodyList.Count} bodies, {_world.JointList.Count} joints, {_world.ContactCount} contacts; 10 frames stepped {stepped:0.0000} s");
        if (Math.Abs(stepped - 10 * Dt) > 1e-4) throw new InvalidOperationException($"10 frames stepped {stepped} s of physics");
    }

    [GlobalCleanup]
    public void TearDown()
    {
        _run?.Dispose();
        _run = null;
        _world = null;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void LevelFrame()
    {
        for (int i = 0; i < Frames; i++)
        {
            BareWorld.WakeAll(_world!);
            _run!.Host.Step();
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void BareWorldStep() => BareWorld.Step(_world!, Frames, (float)Dt, MenuScene.SubSteps, ref _iterations);
}
