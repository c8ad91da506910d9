/*
 * Measures how many degrees the ragdoll's hinges turn past their limits while the shipped replays
 * play. OverAllReplays carries one probe through a LevelRun per level and has Sample called on
 * each frame; Sample keeps running counts and maxima, which ToString puts on one line.
 * JointLimitTests holds the shipped settings to five degrees. The measurements, skipped unless an
 * environment variable is set, play under other settings, passed as tune actions that each run
 * gets as its scene-built hook and that write static Physics2D properties or template masses.
 */
using Clingshot.LevelLab;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Xunit.Abstractions;

namespace Clingshot.Levels.Tests;

/// <summary>How far the ragdoll's hinges go past their limits, frame by frame, over the shipped replays.</summary>
internal sealed class JointLimitProbe
{
    public int Frames { get; private set; }
    public int Over5 { get; private set; }
    public int Over10 { get; private set; }
    public float Worst { get; private set; }
    public string WorstAt { get; private set; } = "";
    /// <summary>Worst excess in the three frames after a launch, after a landing (a new hold), and anywhere else.</summary>
    public float WorstLaunch { get; private set; }
    public float WorstLanding { get; private set; }
    public float WorstOther { get; private set; }

    private string _level = "";
    private int _frame;
    private bool _held;
    /// <summary>
    /// Frames since the last launch and landing. 99 lies outside the three-frame window, so neither
    /// counts until one is seen in the level.
    /// </summary>
    private int _sinceLaunch = 99, _sinceLanding = 99;

    /// <summary>Looks at every hinge of the ragdoll as it stands after a frame.</summary>
    public void Sample(LevelRun run, string level)
    {
        // A frame without a player is left out of Frames and does not advance the frame number
        // either.
        if (run.Logic.CurPlayer is not { } player) return;
        float frameWorst = 0;
        string name = "";
        foreach (var h in player.GetComponentsInChildren<HingeJoint2D>())
        {
            if (!h.UseLimits || !h.Enabled) continue;
            // Positive only outside the range. With limits -10 to 45, an angle of 52 gives
            // max(-62, 7) = 7; an angle of 20 gives max(-30, -25) = -25, which leaves frameWorst
            // at 0.
            float over = Math.Max(h.Limits.Min - h.JointAngle, h.JointAngle - h.Limits.Max);
            if (over > frameWorst) (frameWorst, name) = (over, h.Name);
        }
        // One probe spans all levels, so the per-level state restarts when the name changes.
        // Starting as held keeps a ragdoll that begins on its platform from counting as a landing.
        if (level != _level) (_level, _frame, _held, _sinceLaunch, _sinceLanding) = (level, 0, true, 99, 99);
        bool held = run.Role.IsExistFixedJoint();
        if (_held && !held) _sinceLaunch = 0;
        if (!_held && held) _sinceLanding = 0;
        _held = held;
        // A counter is 0 on the frame of the change and goes up after this test, so the window is
        // that frame and the next two. When both windows are open, the frame goes to the launch.
        if (_sinceLaunch < 3) WorstLaunch = Math.Max(WorstLaunch, frameWorst);
        else if (_sinceLanding < 3) WorstLanding = Math.Max(WorstLanding, frameWorst);
        else WorstOther = Math.Max(WorstOther, frameWorst);
        _sinceLaunch++;
        _sinceLanding++;
        Frames++;
        if (frameWorst > 5) Over5++;
        if (frameWorst > 10) Over10++;
        // The strict comparison keeps the first frame that reached the worst value; frames are
        // numbered from 0 within the level.
        if (frameWorst > Worst) (Worst, WorstAt) = (frameWorst, $"{name} in level {level}, frame {_frame}");
        _frame++;
    }

    /// <summary>Plays every shipped replay and samples each frame.</summary>
    public static JointLimitProbe OverAllReplays(Action? tune = null)
    {
        var probe = new JointLimitProbe();
        foreach (var level in LevelFiles.Default.Levels())
        {
            var replay = Replay.Load(LevelFiles.Default.FileFor(level));
            // Disposed at the end of each pass, before the next level's run is built.
            using var run = LevelRun.For(replay, onSceneBuilt: tune);
            run.Play(replay, tailFrames: 0, onFrame: () => probe.Sample(run, level));
        }
        return probe;
    }

    /// <summary>
    /// Math.Max(1, Frames) keeps an empty probe at 0% instead of NaN. With 30 of 1200 frames over,
    /// the share is 100.0 * 30 / 1200 = 2.5%.
    /// </summary>
    public override string ToString() =>
        $"{Frames} frames, {100.0 * Over5 / Math.Max(1, Frames):0.0}% over 5 deg, {100.0 * Over10 / Math.Max(1, Frames):0.0}% over 10 deg, worst {Worst:0.0} deg ({WorstAt}); launch {WorstLaunch:0.0}, landing {WorstLanding:0.0}, else {WorstOther:0.0}";
}

public class JointLimitTests(ITestOutputHelper output)
{
    [Fact]
    public void Through_every_replay_no_hinge_goes_more_than_five_degrees_past_its_limit()
    {
        var probe = JointLimitProbe.OverAllReplays();
        output.WriteLine(probe.ToString());
        // A probe that sampled nothing has a Worst of 0 and would meet the limit below, so the
        // frame count is checked first.
        Assert.True(probe.Frames > 1000, $"only {probe.Frames} frames were looked at");
        Assert.True(probe.Worst <= 5, probe.ToString());
    }
}

/// <summary>A test that runs only on request: it measures physics settings against the replays and prints a table.</summary>
public sealed class MeasureFactAttribute : FactAttribute
{
    public const string Variable = "CLINGSHOT_MEASURE";

    public MeasureFactAttribute()
    {
        // Setting Skip makes xUnit report the test as skipped with this text. Only the variable's
        // presence is tested; its value is not read.
        if (Environment.GetEnvironmentVariable(Variable) is null) Skip = $"set {Variable}=1 to measure the joint limits under other physics settings";
    }
}

public class JointLimitMeasurements(ITestOutputHelper output)
{
    [MeasureFact]
    public void Hinge_excess_over_the_replays_for_each_physics_setting()
    {
        var cases = new (string Name, Action Tune)[]
        {
            ("as shipped", () => { }),
            ("1 step, 24/12 (before)", () => Steps(1, 24, 12)),
            ("1 step, 8/3", () => Steps(1, 8, 3)),
            ("1 step, 50/20", () => Steps(1, 50, 20)),
            ("1 step, 24/12, feet 0.5", () => { Steps(1, 24, 12); Parts(("foot_1", 0.5f), ("foot_2", 0.5f)); }),
            ("2 sub-steps, 24/12", () => Steps(2, 24, 12)),
            ("4 sub-steps, 24/12", () => Steps(4, 24, 12)),
            ("4 sub-steps, 8/3", () => Steps(4, 8, 3)),
            ("8 sub-steps, 24/12", () => Steps(8, 24, 12)),
            ("8 sub-steps, 12/6", () => Steps(8, 12, 6)),
            ("8 sub-steps, 12/6, feet 0.5", () => { Steps(8, 12, 6); Parts(("foot_1", 0.5f), ("foot_2", 0.5f)); }),
            ("10 sub-steps, 12/6", () => Steps(10, 12, 6)),
            ("12 sub-steps, 8/3", () => Steps(12, 8, 3)),
            ("12 sub-steps, 12/6", () => Steps(12, 12, 6)),
            ("12 sub-steps, 24/12", () => Steps(12, 24, 12)),
            ("16 sub-steps, 8/3", () => Steps(16, 8, 3)),
            ("16 sub-steps, 12/6", () => Steps(16, 12, 6)),
        };
        foreach (var (name, tune) in cases)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var a = JointLimitProbe.OverAllReplays(tune);
            double seconds = watch.Elapsed.TotalSeconds;
            // A second pass under the same tuning shows whether the physics repeats. The summaries
            // are compared as text, so they agree to the printed decimals, and only the first pass
            // is timed.
            var b = JointLimitProbe.OverAllReplays(tune);
            string same = a.ToString() == b.ToString() ? "repeats" : "DIFFERS";
            output.WriteLine($"| {name} | {a} | {same} | {seconds:0.0} s |");
        }
    }

    // Masses on the template, before the level spawns its ragdoll from it.
    private static void Parts(params (string Name, float Mass)[] parts)
    {
        var template = Clingshot.Engine.Content.Resources.Load<Clingshot.Engine.Core.GameObject>("Player/Player")!;
        foreach (var (name, mass) in parts)
            template.Transform.Find(name)!.GetComponent<Rigidbody2D>()!.Mass = mass;
    }

    private static void Steps(int subSteps, int v, int p)
    {
        Physics2D.SubSteps = subSteps;
        Iter(v, p);
    }

    private static void Iter(int v, int p)
    {
        Physics2D.VelocityIterations = v;
        Physics2D.PositionIterations = p;
    }

    [MeasureFact]
    public void Flight_of_a_fourteen_unit_drag_before_and_after()
    {
        var settings = new (string Name, Action Tune)[]
        {
            ("1 step, 24/12 (before)", () => Steps(1, 24, 12)),
            ("as shipped", () => { }),
        };
        foreach (var (name, tune) in settings)
        foreach (float angle in new[] { 30f, 35f, 40f, 45f })
        {
            float ppu = 960 / (2 * Clingshot.Game.MenuScene.ViewSize);
            var replay = ReplaySearch.Make("1", ReplaySearch.Fling(ReplaySearch.Drag(angle, 14), ppu));
            using var run = LevelRun.For(replay, onSceneBuilt: tune);
            // The frame whose update releases the pointer (counted from one), after the press and the drag.
            int release = ReplaySearch.Settle + 1 + ReplaySearch.DragFrames + ReplaySearch.HoldFrames + 1;
            // Filled in by the frame callback below and read after Play returns. If no new hold
            // comes, landed stays -1 and landedX stays NaN in the printed row.
            Microsoft.Xna.Framework.Vector2 start = default, apex = default;
            float speed = 0, trunkSpeed = 0;
            int frame = 0, landed = -1;
            float landedX = float.NaN;
            run.Play(replay, tailFrames: 0, onFrame: () =>
            {
                // Counted up first, so the first callback is frame 1, the same base that release
                // uses.
                frame++;
                var p = run.Trunk.Position;
                // The trunk's position on the release frame is the origin for the rise and both
                // distances, and the first candidate for the apex.
                if (frame == release) { start = p; apex = p; }
                if (frame == release + 1)
                {
                    // The whole ragdoll's speed: its momentum over its mass, however the parts share it.
                    Microsoft.Xna.Framework.Vector2 momentum = default;
                    float mass = 0;
                    foreach (var rb in run.Player.GetComponentsInChildren<Rigidbody2D>())
                    {
                        // Weighted by mass: a 2 kg part at 3 m/s and a 1 kg part at rest come to 6
                        // / 3 = 2 m/s.
                        momentum += rb.Velocity * rb.Mass;
                        mass += rb.Mass;
                    }
                    (speed, trunkSpeed) = ((momentum / mass).Length(), run.Trunk.Velocity.Length());
                }
                // The release frame itself is not searched for a hold, and after the first new
                // hold the apex and landing stay as they are.
                if (frame <= release || landed >= 0) return;
                if (p.Y > apex.Y) apex = p;
                if (run.Role.IsExistFixedJoint()) (landed, landedX) = (frame - release, p.X - start.X);
            });
            output.WriteLine($"| {name} | {angle} deg | ragdoll {speed:0.00} m/s, trunk {trunkSpeed:0.0} m/s a frame after release | rise {apex.Y - start.Y:0.00} at dx {apex.X - start.X:0.00} | held again after {landed} frames at dx {landedX:0.00} | passed {run.Passes} |");
        }
    }
}
