using Clingshot.Engine.Hosting;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>Frames of a headless game that talks to loopback services: answers arrive in real time between frames.</summary>
internal static class LoopbackSteps
{
    /// <summary>Runs <paramref name="action"/> inside a frame, as game code would.</summary>
    public static void InFrame(this HeadlessHost host, Action action)
    {
        host.Runtime.Post(action);
        host.Step();
    }

    /// <summary>Steps frames until the condition holds, bounded so a fault cannot hang the run.</summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> condition, string what, double maxSeconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Not reached: " + what);
            host.Step();
            Thread.Sleep(1);
        }
    }
}
