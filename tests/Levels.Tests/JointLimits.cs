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

    /// <summary>Looks at every hinge of the ragdoll as it stands after a frame.</summary>
    public void Sample(LevelRun run, string level)
    {
        if (run.Logic.CurPlayer is not { } player) return;
        float frameWorst = 0;
        string name = "";
        foreach (var h in player.GetComponentsInChildren<HingeJoint2D>())
        {
            if (!h.UseLimits || !h.Enabled) continue;
            float over = Math.Max(h.Limits.Min - h.JointAngle, h.JointAngle - h.Limits.Max);
            if (over > frameWorst) (frameWorst, name) = (over, h.Name);
        }
        Frames++;
        if (frameWorst > 5) Over5++;
        if (frameWorst > 10) Over10++;
        if (frameWorst > Worst) (Worst, WorstAt) = (frameWorst, $"{name} in level {level}, frame {Frames}");
    }

    /// <summary>Plays every shipped replay and samples each frame.</summary>
    public static JointLimitProbe OverAllReplays(Action? tune = null)
    {
        var probe = new JointLimitProbe();
        foreach (var level in Replays.Levels())
        {
            var replay = Replay.Load(Replays.FileFor(level));
            using var run = LevelRun.For(replay, onSceneBuilt: tune);
            run.Play(replay, tailFrames: 0, onFrame: () => probe.Sample(run, level));
        }
        return probe;
    }

    public override string ToString() =>
        $"{Frames} frames, {100.0 * Over5 / Math.Max(1, Frames):0.0}% over 5 deg, {100.0 * Over10 / Math.Max(1, Frames):0.0}% over 10 deg, worst {Worst:0.0} deg ({WorstAt})";
}

public class JointLimitTests(ITestOutputHelper output)
{
    [Fact]
    public void Through_every_replay_no_hinge_goes_more_than_five_degrees_past_its_limit()
    {
        var probe = JointLimitProbe.OverAllReplays();
        output.WriteLine(probe.ToString());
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
            ("8/3", () => Iter(8, 3)),
            ("50/20", () => Iter(50, 20)),
            ("sub-steps 2", () => Physics2D.SubSteps = 2),
            ("sub-steps 4", () => Physics2D.SubSteps = 4),
            ("sub-steps 8", () => Physics2D.SubSteps = 8),
            ("sub-steps 4, 8/3", () => { Physics2D.SubSteps = 4; Iter(8, 3); }),
            ("sub-steps 4, 12/6", () => { Physics2D.SubSteps = 4; Iter(12, 6); }),
            ("sub-steps 8, 8/3", () => { Physics2D.SubSteps = 8; Iter(8, 3); }),
        };
        foreach (var (name, tune) in cases)
        {
            var a = JointLimitProbe.OverAllReplays(tune);
            var b = JointLimitProbe.OverAllReplays(tune);
            string same = a.ToString() == b.ToString() ? "repeats" : "DIFFERS";
            output.WriteLine($"| {name} | {a} | {same} |");
        }
    }

    private static void Iter(int v, int p)
    {
        Physics2D.VelocityIterations = v;
        Physics2D.PositionIterations = p;
    }
}
