/*
 * Checks the game clock, physics steps, coroutines, random numbers and work posted from other
 * threads. A test creates a HeadlessHost first, because the static Time and GameRandom work on the
 * current host, and then advances it by a counted number of frames. A frame is 1/60 s unless the
 * test passes its own frame time, so 60 steps make one real second. Runner serves both as a
 * counter of physics steps and as the owner of coroutines.
 */
using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Runner : Component
    {
        public int FixedSteps;
        protected override void FixedUpdate() => FixedSteps++;
    }

    /// <summary>
    /// Leaves a mark before and after the wait, so the list shows whether the wait has ended and in
    /// what order routines moved on.
    /// </summary>
    private static IEnumerator Mark(List<string> marks, string name, object wait)
    {
        marks.Add(name + ":start");
        yield return wait;
        marks.Add(name + ":end");
    }

    /// <summary>
    /// Game time runs at the given scale, so steps per real second are scale divided by step: 1 /
    /// 0.02, 0.1 / 0.002 and 0.5 / 0.01 all give 50.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.02f)]
    [InlineData(0.1f, 0.002f)]
    [InlineData(0.5f, 0.01f)]
    public void Physics_steps_per_real_second_stay_the_same_when_time_scale_and_step_change_together(float scale, float step)
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var r = new GameObject().AddComponent<Runner>();
        Time.TimeScale = scale;
        Time.FixedDeltaTime = step;
        host.Step(60 * 10);
        // 10 real seconds at 50 steps per real second; the first frame only starts the component.
        Assert.InRange(r.FixedSteps, 499, 500);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_game_time_but_not_real_time()
    {
        using var host = new HeadlessHost();
        var r = new GameObject().AddComponent<Runner>();
        host.Step(10);
        int steps = r.FixedSteps;
        float gameTime = Time.TimeSinceStart;
        float real = Time.RealtimeSinceStartup;
        Time.TimeScale = 0;
        host.Step(60);
        Assert.Equal(steps, r.FixedSteps);
        // Exact comparison is intended: at scale zero nothing at all may be added to the game
        // clock.
        Assert.Equal(gameTime, Time.TimeSinceStart);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(real + 1f, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void A_long_frame_is_cut_so_it_cannot_run_a_burst_of_steps()
    {
        // At a step of 0.02 s an uncut frame of 2 s would ask for 100 steps. Cut to 0.1 s it asks
        // for 5, or 4 if rounding leaves the last one short. The real-time clock still counts the
        // full 2 s.
        using var host = new HeadlessHost(frameTime: 2.0);
        var r = new GameObject().AddComponent<Runner>();
        host.Step();
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(2.0f, Time.RealtimeSinceStartup, 5);
        Assert.InRange(r.FixedSteps, 4, 5);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_and_realtime_waits_run()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var marks = new List<string>();
        var owner = new GameObject("R").AddComponent<Runner>();
        owner.StartCoroutine(Mark(marks, "game", new WaitForSeconds(0.5f)));
        owner.StartCoroutine(Mark(marks, "real", new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0;
        // One real second passes, twice the length of either wait, so only the game-time wait can
        // still be open.
        host.Step(60);
        Assert.Equal(["game:start", "real:start", "real:end"], marks);
        Time.TimeScale = 1;
        // The wait of 0.5 s takes 30 frames. After 29 it must still be open, and two more leave a
        // frame of slack for rounding.
        host.Step(29);
        Assert.DoesNotContain("game:end", marks);
        host.Step(2);
        Assert.Contains("game:end", marks);
    }

    [Fact]
    public void Yield_null_waits_one_frame_and_nested_routines_run_inline()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var marks = new List<string>();
        var owner = new GameObject().AddComponent<Runner>();
        IEnumerator Inner() { marks.Add("inner1"); yield return null; marks.Add("inner2"); }
        IEnumerator Outer()
        {
            marks.Add($"outer@{Time.FrameCount}");
            yield return Inner();
            marks.Add($"after@{Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            marks.Add($"eof@{Time.FrameCount}");
        }
        owner.StartCoroutine(Outer());
        // StartCoroutine runs the body up to its first real wait at once, nested routine included,
        // so both marks exist before any frame.
        Assert.Equal(["outer@0", "inner1"], marks);
        host.Step();
        // When Inner ends, Outer goes on in the same frame, and the end-of-frame wait also
        // finishes within frame 1.
        Assert.Equal(["outer@0", "inner1", "inner2", "after@1", "eof@1"], marks);
    }

    [Fact]
    public void Routines_end_with_their_object_but_survive_a_disabled_component()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var owner = new GameObject().AddComponent<Runner>();
        owner.StartCoroutine(Tick());
        host.Step(3);
        owner.Enabled = false;
        host.Step(3);
        // One tick inside StartCoroutine plus six frames, three of them with the component
        // disabled, make 7.
        Assert.Equal(7, ticks);
        owner.GameObject.SetActive(false);
        host.Step(3);
        Assert.Equal(7, ticks);
        owner.GameObject.SetActive(true);
        host.Step(3);
        // Deactivating the object ended the routine for good; activating it again does not resume
        // it.
        Assert.Equal(7, ticks);
    }

    [Fact]
    public void Waiting_on_another_routine_and_wait_until()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var owner = new GameObject().AddComponent<Runner>();
        bool flag = false, done = false;
        // first must be assigned before AfterFirst is started, because that routine reads it
        // straight away, inside StartCoroutine.
        var first = owner.StartCoroutine(WaitFlag());
        owner.StartCoroutine(AfterFirst());
        IEnumerator WaitFlag() { yield return new WaitUntil(() => flag); }
        IEnumerator AfterFirst() { yield return first; done = true; }
        host.Step(5);
        Assert.False(done);
        flag = true;
        // Two frames leave room for the waiting routine to notice one frame later that the first
        // has ended.
        host.Step(2);
        Assert.True(done);
        Assert.True(first.IsDone);
    }

    [Fact]
    public void Random_is_seeded_and_ranges_hold()
    {
        using var a = new HeadlessHost(new HostOptions { Seed = 7 });
        var seqA = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 10)).ToArray();
        // The second host takes over GameRandom while the first is still open, and the same seed
        // must give the same sequence.
        using var b = new HeadlessHost(new HostOptions { Seed = 7 });
        var seqB = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 10)).ToArray();
        Assert.Equal(seqA, seqB);
        Assert.All(seqA, v => Assert.InRange(v, 0, 9));
        // The upper bound of a whole-number range is excluded, so the ten possible values are 0 to
        // 9.
        Assert.Equal(10, Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(0, 10)).Distinct().Count());
        // An empty range gives its lower bound instead of failing.
        Assert.Equal(3, GameRandom.Range(3, 3));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => GameRandom.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => GameRandom.Value), v => Assert.InRange(v, 0f, 1f));
    }
}

public class PostTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame_on_the_loop()
    {
        using var host = new HeadlessHost();
        int loopThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        int ranAtFrame = -1;
        var rt = host.Runtime;
        // Wait covers only the act of posting, not the posted work. That is why ranOn must still
        // be null afterwards, until a frame runs the queue.
        Task.Run(() => rt.Post(() => { ranOn = Environment.CurrentManagedThreadId; ranAtFrame = Time.FrameCount; })).Wait();
        Assert.Null(ranOn);
        host.Step();
        Assert.Equal(loopThread, ranOn);
        Assert.Equal(1, ranAtFrame);
    }
}
