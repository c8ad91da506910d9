/*
 * Checks that asynchronous game code resumes on the game loop of the runtime that started it. A
 * HeadlessHost installs its own synchronization context on the thread that creates it; awaits
 * capture that context, and their continuations are queued until the host is stepped. The tests
 * therefore finish work on other threads, step the host, and look at where the code resumed. They
 * also cover exceptions after an await, two hosts at once, and what happens once a host is
 * disposed.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;

namespace Clingshot.Engine.Tests.Hosting;

/// <summary><c>await</c> in game code comes back to the game loop that started it.</summary>
public class LoopContextTests
{
    /// <summary>Where a piece of work ran: its thread, the runtime current there, and whether a frame was running.</summary>
    private sealed record Seen(int Thread, Runtime? Runtime, bool InFrame, int Frame)
    {
        /// <summary>
        /// Has to be called from inside the work being observed. With no current runtime it gives
        /// null, false and -1 instead of failing.
        /// </summary>
        public static Seen Now() =>
            new(Environment.CurrentManagedThreadId, Runtime.Current, Runtime.Current?.InFrame ?? false, Runtime.Current?.Time.FrameCount ?? -1);
    }

    [Fact]
    public void Work_posted_from_a_pool_thread_runs_at_the_next_stepped_frame_on_the_stepping_thread()
    {
        using var host = new HeadlessHost();
        host.Step(3);
        // Read here on the stepping thread, because inside Task.Run the current context would not
        // be the loop's.
        var context = SynchronizationContext.Current;
        Assert.NotNull(context);
        Seen? seen = null;
        Task.Run(() => context!.Post(_ => seen = Seen.Now(), null)).Wait();

        Assert.Null(seen);            // queued, not run on the pool thread nor at once
        host.Step();
        // Records compare by value, so this checks thread, runtime, frame state and frame number
        // together. Three frames have run, so the queued work belongs to the fourth.
        Assert.Equal(new Seen(Environment.CurrentManagedThreadId, host.Runtime, true, 4), seen);
    }

    [Fact]
    public void A_continuation_after_Task_Delay_resumes_on_the_loop_with_its_runtime()
    {
        using var host = new HeadlessHost();
        var stepping = Environment.CurrentManagedThreadId;
        Seen? after = null;
        async Task Wait()
        {
            await Task.Delay(30);
            after = Seen.Now();
        }

        var task = Wait();
        // The test must keep stepping: blocking on the task here would hang, as its continuation
        // needs a frame of this same thread.
        host.StepUntil(() => task.IsCompleted);
        // The task is complete by now, so this does not wait; it only brings out an exception the
        // task may hold.
        task.GetAwaiter().GetResult();
        Assert.NotNull(after);
        Assert.Equal(stepping, after!.Thread);
        Assert.Same(host.Runtime, after.Runtime);
        Assert.True(after.InFrame);
    }

    [Fact]
    public void After_a_delay_and_after_a_real_http_answer_the_code_is_back_on_the_loop()
    {
        using var server = new Platform.LoopbackServer(_ => Platform.Reply.Text("{\"code\":1}"));
        using var host = new HeadlessHost();
        var seen = new List<Seen>();
        string? answer = null;
        async Task Sequence()
        {
            await Task.Delay(20);
            seen.Add(Seen.Now());
            var result = await Http.Get(server.Url("/api/Adv/get_adv"));
            seen.Add(Seen.Now());
            answer = result.Text;
        }

        var task = Sequence();
        host.StepUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();

        Assert.Equal("{\"code\":1}", answer);
        Assert.Equal(2, seen.Count);
        Assert.All(seen, s => Assert.Equal((Environment.CurrentManagedThreadId, host.Runtime, true), (s.Thread, s.Runtime, s.InFrame)));
        // The answer's continuation is queued anew, so it cannot run in the frame that sent the
        // request.
        Assert.True(seen[1].Frame > seen[0].Frame);
    }

    [Fact]
    public void Await_inside_a_hook_continues_inside_a_later_frame_of_the_same_runtime()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var waiter = new GameObject("Waiter").AddComponent<AsyncStarter>();
        host.StepUntil(() => waiter.After is not null);
        Assert.Equal(Environment.CurrentManagedThreadId, waiter.After!.Value.Thread);
        Assert.Same(host.Runtime, waiter.After.Value.Runtime);
        Assert.True(waiter.After.Value.Frame > waiter.StartFrame);
        Assert.Equal(2, waiter.Steps);   // the second await came back too
    }

    private sealed class AsyncStarter : Component
    {
        public int StartFrame = -1;
        public int Steps;
        /// <summary>
        /// Set last, after both awaits, so a test that waits for it to be filled knows the whole
        /// method has run.
        /// </summary>
        public (int Thread, Runtime? Runtime, int Frame)? After;

        protected override async void Start()
        {
            StartFrame = Time.FrameCount;
            await Task.Delay(10);
            Steps++;
            // Completes without a timer but still goes through the captured context, so the rest
            // is queued for the loop again.
            await Task.Yield();
            Steps++;
            After = (Environment.CurrentManagedThreadId, Runtime.Current, Time.FrameCount);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_async_hook_that_throws_after_an_await_is_reported_by_the_loop_not_lost_on_a_pool_thread(bool rethrow)
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = rethrow });
        using var log = Debug.Capture();
        var thrower = new GameObject("Thrower").AddComponent<ThrowsAfterAwait>();
        if (rethrow)
        {
            // The condition never holds, so only the rethrown exception can end the stepping
            // before the time limit fails the test.
            var e = Assert.Throws<InvalidOperationException>(() => host.StepUntil(() => false, "the failure"));
            Assert.Equal("failed after the await", e.Message);
        }
        else
        {
            host.StepUntil(() => log.Errors.Any(m => m.Contains("failed after the await")), "the logged failure");
        }
        Assert.True(thrower.Awaited);
    }

    private sealed class ThrowsAfterAwait : Component
    {
        public bool Awaited;

        /// <summary>
        /// An async void method has no task to hold its exception; it is posted to the context
        /// captured at the start and so surfaces on the loop.
        /// </summary>
        protected override async void Start()
        {
            await Task.Delay(5);
            Awaited = true;
            throw new InvalidOperationException("failed after the await");
        }
    }

    [Fact]
    public void A_continuation_goes_back_to_the_runtime_that_started_it_not_to_the_one_current_later()
    {
        using var a = new HeadlessHost();
        Seen? after = null;
        var gate = new TaskCompletionSource();
        async Task Wait()
        {
            await gate.Task;
            after = Seen.Now();
        }
        var task = Wait();

        using (var b = new HeadlessHost())
        {
            // The gate opens on a pool thread while b is the current host, yet the continuation
            // must go to the context captured from a.
            Task.Run(gate.SetResult).Wait();
            b.Step(3);
            Assert.Null(after);     // B's frames never run A's work
        }
        // The work has waited in a's queue all this time, and a's next frame runs it with a as the
        // current runtime.
        a.Step();
        Assert.True(task.IsCompleted);
        Assert.Same(a.Runtime, after!.Runtime);
    }

    [Fact]
    public void Disposing_the_host_gives_back_the_threads_previous_context()
    {
        // Kept so the test can check that Dispose restores exactly this context; otherwise later
        // code on the thread would post to an ended loop.
        var before = SynchronizationContext.Current;
        var host = new HeadlessHost();
        Assert.NotSame(before, SynchronizationContext.Current);
        host.Dispose();
        Assert.Same(before, SynchronizationContext.Current);
    }

    [Fact]
    public void Work_posted_after_the_runtime_ended_is_dropped()
    {
        var host = new HeadlessHost();
        var context = SynchronizationContext.Current!;
        host.Dispose();
        bool ran = false;
        // Both ways of posting are tried, through the context and on the runtime itself. Neither
        // may throw or run the work.
        context.Post(_ => ran = true, null);
        host.Runtime.Post(() => ran = true);
        Assert.False(ran);
        Assert.Throws<ObjectDisposedException>(() => host.Runtime.Frame(1.0 / 60));
    }
}
