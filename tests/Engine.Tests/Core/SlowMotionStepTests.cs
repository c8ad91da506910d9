using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Core;

/// <summary>
/// The game's slow motion changes the time scale and the fixed step together (1 and 0.02 to 0.1 and 0.002). The
/// time a frame leaves owed is carried as a fraction of a step, so one step always stands for 0.02 s of real time:
/// no burst of small steps after slowing down, no lost step after speeding up.
/// </summary>
public class SlowMotionStepTests
{
    private const float NormalScale = 1f, NormalStep = 0.02f, SlowScale = 0.1f, SlowStep = 0.002f;

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    private static void SetSpeed(bool slow)
    {
        Time.TimeScale = slow ? SlowScale : NormalScale;
        Time.FixedDeltaTime = slow ? SlowStep : NormalStep;
    }

    /// <summary>Steps run in each of <paramref name="frames"/> frames.</summary>
    private static List<int> StepsPerFrame(HeadlessHost host, StepCounter counter, int frames)
    {
        var perFrame = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            int before = counter.Steps;
            host.Step();
            perFrame.Add(counter.Steps - before);
        }
        return perFrame;
    }

    // At 60 frames a second a frame owes 5/6 of a step: the frames before the switch set how much of a step is
    // owed when it happens (after 1 frame 5/6, after 3 frames 1/2, after 5 frames 1/6, after 6 nothing).
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 3)]
    [InlineData(false, 5)]
    [InlineData(false, 6)]
    [InlineData(true, 1)]
    [InlineData(true, 3)]
    [InlineData(true, 5)]
    [InlineData(true, 6)]
    public void Switching_speed_keeps_one_step_per_fiftieth_of_a_real_second(bool startSlow, int framesBefore)
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        SetSpeed(startSlow);
        var before = StepsPerFrame(host, counter, framesBefore);
        SetSpeed(!startSlow);
        var after = StepsPerFrame(host, counter, 26);

        // A 1/60 s frame never owes more than one 0.02 s-of-real-time step, at either speed.
        Assert.All(before.Concat(after), n => Assert.InRange(n, 0, 1));
        // And the count tracks real time: floor(frames x 5/6), whatever the speed was when. (The totals are kept
        // off whole numbers of steps, where 0.1f / 0.002f not being exactly 50 would decide a rounding.)
        int frames = framesBefore + 26;
        Assert.Equal(frames * 5 / 6, counter.Steps);
    }

    [Fact]
    public void Toggling_slow_motion_many_times_neither_gains_nor_loses_steps()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        int frames = 0, maxInFrame = 0;
        // Uneven frames and uneven stretches, so the switch lands at many different fractions of a step.
        double[] frameTimes = [1 / 60.0, 1 / 45.0, 1 / 144.0, 0.031];
        for (int stretch = 0; stretch < 40; stretch++)
        {
            SetSpeed(slow: stretch % 2 == 1);
            for (int k = 0; k < 3 + stretch % 5; k++)
            {
                host.FrameTime = frameTimes[(stretch + k) % frameTimes.Length];
                int was = counter.Steps;
                host.Step();
                frames++;
                maxInFrame = Math.Max(maxInFrame, counter.Steps - was);
            }
        }
        // One step per 0.02 s of real time, give or take the last one (0.1f / 0.002f is not exactly 50).
        int owed = (int)Math.Floor(Time.UnscaledTime / NormalStep);
        Assert.InRange(counter.Steps, owed - 1, owed);
        // The longest frame (0.031 s) owes at most two steps of 0.02 s of real time.
        Assert.InRange(maxInFrame, 1, 2);
        Assert.True(frames > 100);
    }

    [Fact]
    public void A_finer_step_at_the_same_speed_carries_the_owed_fraction_and_runs_its_fair_share()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        host.Step();                                   // 5/6 of a step owed, none run
        Assert.Equal(0, counter.Steps);
        Time.FixedDeltaTime = 0.002f;                  // ten times finer, game time at full speed
        var perFrame = StepsPerFrame(host, counter, 6);
        // 5/6 of a step carried, then 8 1/3 owed per frame: the owed time did not turn into 8 extra fine steps.
        Assert.Equal([9, 8, 8, 9, 8, 8], perFrame);
    }

    [Fact]
    public void Time_over_the_step_cap_is_dropped_not_run_later()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        Time.TimeScale = 30;                           // 25 steps owed per frame, 12 allowed
        Assert.Equal([12, 12, 12, 12], StepsPerFrame(host, counter, 4));
        Assert.InRange(Time.FixedStepAlpha, 0.99f, 1f); // just under one step carried, not a backlog of 52
        Time.TimeScale = 1;
        Assert.Equal([1, 1, 1], StepsPerFrame(host, counter, 3));
    }

    /// <summary>Where and in which order the game switches speed within a frame.</summary>
    public enum SwitchPoint { BetweenFrames, ScaleThenStepInUpdate, StepThenScaleInUpdate, InLateUpdate }

    private sealed class Switcher : Component
    {
        public SwitchPoint Point;
        public bool? Pending;
        protected override void Update()
        {
            if (Pending is not { } slow || Point == SwitchPoint.InLateUpdate) return;
            if (Point == SwitchPoint.StepThenScaleInUpdate)
            {
                Time.FixedDeltaTime = slow ? SlowStep : NormalStep;
                Time.TimeScale = slow ? SlowScale : NormalScale;
            }
            else SetSpeed(slow);
            Pending = null;
        }

        protected override void LateUpdate()
        {
            if (Pending is not { } slow || Point != SwitchPoint.InLateUpdate) return;
            SetSpeed(slow);
            Pending = null;
        }
    }

    private static (List<int> Steps, string Poses) Replay(SwitchPoint point)
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        var switcher = counter.GameObject.AddComponent<Switcher>();
        switcher.Point = point;
        var ball = new GameObject("ball");
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var poses = new System.Text.StringBuilder();
        var steps = new List<int>();
        double[] frameTimes = [1 / 60.0, 1 / 30.0, 0.0123, 1 / 90.0, 0.05];
        for (int f = 0; f < 90; f++)
        {
            bool switchNow = f % 13 == 4, slow = f / 13 % 2 == 0;
            if (switchNow && point != SwitchPoint.BetweenFrames) switcher.Pending = slow;
            host.FrameTime = frameTimes[f % frameTimes.Length];
            int was = counter.Steps;
            host.Step();
            // The same moment as a change inside the frame: after its steps, before the next frame's.
            if (switchNow && point == SwitchPoint.BetweenFrames) SetSpeed(slow);
            steps.Add(counter.Steps - was);
            var rb = ball.GetComponent<Rigidbody2D>()!;
            poses.Append(BitConverter.SingleToInt32Bits(rb.Position.Y).ToString("x8")).Append(' ');
        }
        return (steps, poses.ToString());
    }

    // Replays hold only if the steps depend on frame times and settings alone: not on where in the frame the
    // settings were written, nor in which order.
    [Theory]
    [InlineData(SwitchPoint.ScaleThenStepInUpdate)]
    [InlineData(SwitchPoint.StepThenScaleInUpdate)]
    [InlineData(SwitchPoint.InLateUpdate)]
    public void Steps_and_poses_depend_only_on_frame_times_and_settings(SwitchPoint point)
    {
        var reference = Replay(SwitchPoint.BetweenFrames);
        var replay = Replay(point);
        Assert.Equal(reference.Steps, replay.Steps);
        Assert.Equal(reference.Poses, replay.Poses);
        Assert.Contains(0, reference.Steps);           // the schedule really mixes frames with and without steps
        Assert.Contains(2, reference.Steps);
    }
}
