using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Tests.Hosting;

/// <summary>Stepping a host while work on other threads (timers, sockets) finishes.</summary>
internal static class HostSteps
{
    /// <summary>Steps until <paramref name="done"/> holds; the time limit guards against hanging, it measures nothing.</summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> done, string what = "the awaited work")
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what} never came back to the loop");
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until the task completes and gives its result.</summary>
    public static T StepUntilDone<T>(this HeadlessHost host, Task<T> task)
    {
        host.StepUntil(() => task.IsCompleted, "the task");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Waits (without stepping) for work on other threads; the limit only guards against hanging.</summary>
    public static void WaitFor(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what} did not happen");
            Thread.Sleep(2);
        }
    }
}
