using BenchmarkDotNet.Attributes;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.Util.Audio;
using nkast.Aether.Physics2D.Dynamics;

namespace Clingshot.Bench;

/// <summary>
/// One frame of level 5 in play (the Menu scene, the ragdoll holding on after its first fling, every level object
/// running) against the bare engine world of the same bodies stepped as often with the same solver settings.
/// Each frame is exactly one fixed step, and every body is woken first in both, so neither measures a world asleep.
/// The ragdoll reaches its hold under the Menu scene's settings; the setting measured is put in force after that.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private const int Frames = 50;
    private const float Dt = 0.02f;

    /// <summary>World steps per frame and solver passes: the Menu scene's, or one step of 24/12 as before sub-steps.</summary>
    [Params("12 sub-steps, 12/6", "1 step, 24/12")]
    public string Setting { get; set; } = "12 sub-steps, 12/6";

    private int _subSteps;
    private SolverIterations _iterations;

    private HeadlessHost? _host;
    private World? _world;
    private string _data = "";

    [GlobalSetup]
    public void SetUp()
    {
        Reset();
        _data = Path.Combine(Path.GetTempPath(), "clingshot-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new HeadlessHost(new HostOptions
        {
            ContentRoot = HostOptions.DefaultContentRoot(),
            DataDir = _data,
            Seed = 20261223,
        }, Dt);
        MenuScene.Register();
        MenuScene.StartOnLoad.Call = starter => { starter.level = 5; starter.bonus = -1; return true; };
        _host.LoadScene(MenuScene.Name);
        _host.Step();
        if (ModLogic.Ins?.CurPlayer is null) throw new InvalidOperationException("level 5 did not spawn a ragdoll");
        // The first fling of the shipped replay and its landing, up to the frame before its second press: the ragdoll
        // in play, holding on to the level's second hold, so game and bare world step the same scene.
        var replay = Replay.Load(Path.Combine(HostOptions.DefaultContentRoot(), "replays", "Level_5.replay"));
        var playback = new ReplayPlayback(replay);
        int secondPress = replay.Frames.Select((f, i) => (f, i)).Where(x => x.f.Pressed).Select(x => x.i)
            .First(i => i > 0 && replay.Frames.Take(i).Any(f => f.Pressed) && !replay.Frames[i - 1].Pressed);
        for (int i = 0; i < secondPress - 1; i++)
        {
            var (pos, pressed) = playback.Next();
            if (pressed) _host.PointerDown(pos); else { _host.PointerMove(pos); _host.PointerUp(); }
            _host.Step();
        }
        var role = ModLogic.Ins!.CurPlayer!.GetComponent<Clingshot.Game.Player.LaunchRole>()!;
        if (!role.IsExistFixedJoint()) throw new InvalidOperationException("the ragdoll does not hold on where the benchmark starts");
        _world = _host.Runtime.GetSystem<PhysicsSystem>().World;
        bool before = Setting.StartsWith("1 step", StringComparison.Ordinal);
        _subSteps = before ? 1 : MenuScene.SubSteps;
        Physics2D.SubSteps = _subSteps;
        Physics2D.VelocityIterations = before ? 24 : MenuScene.VelocityIterations;
        Physics2D.PositionIterations = before ? 12 : MenuScene.PositionIterations;
        _iterations = BareWorld.Iterations(Physics2D.VelocityIterations, Physics2D.PositionIterations);
        // A frame must be one full-speed step, or the two sides would not do the same work.
        double t0 = Clingshot.Engine.Core.Time.FixedTime;
        _host.Step(10);
        double stepped = Clingshot.Engine.Core.Time.FixedTime - t0;
        Console.WriteLine($"// level frame: 10 frames stepped {stepped:0.0000} s of physics, time scale {Clingshot.Engine.Core.Time.TimeScale}, {_world.BodyList.Count} bodies, {_world.JointList.Count} joints, {_world.ContactCount} contacts");
        if (Math.Abs(stepped - 10 * Dt) > 1e-4) throw new InvalidOperationException($"10 frames stepped {stepped} s of physics");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        _host = null;
        Reset();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void LevelFrame()
    {
        for (int i = 0; i < Frames; i++)
        {
            BareWorld.WakeAll(_world!);
            _host!.Step();
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void BareWorldStep() => BareWorld.Step(_world!, Frames, Dt, _subSteps, ref _iterations);

    private static void Reset() => GameState.ResetForTests();
}
