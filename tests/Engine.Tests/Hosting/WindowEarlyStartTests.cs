/*
 * Runs a real WindowHost in a child process and judges it by what it prints. ReportFrames and
 * StartThatThrows are the child's entry points, passed by name to ChildProcess.Run; the facts read
 * their exit code and output. Lines are split at spaces and read by position, so the formats
 * printed below and the indexes used in the asserts must change together.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Tests.Rendering;

namespace Clingshot.Engine.Tests.Hosting;

/// <summary>
/// The window host starts the game on another thread while its window opens: the start callback and the first
/// frames run there without a graphics device, then the window's thread takes the same runtime over.
/// </summary>
public sealed class WindowEarlyStartTests
{
    private static readonly Dictionary<string, string> Offscreen = new() { ["SDL_VIDEODRIVER"] = "offscreen", ["ALSOFT_DRIVERS"] = "null" };

    [Fact]
    public void The_first_frames_run_before_the_window_and_the_window_goes_on_with_the_same_runtime()
    {
        var result = ChildProcess.Run(typeof(WindowEarlyStartTests), nameof(ReportFrames), [], Offscreen);
        Assert.True(result.ExitCode == 0, result.Output);
        var lines = result.Output.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();

        // Fields are "start", graphics, window and thread id. Single also fails the test if the
        // callback ran twice or not at all.
        var start = lines.Single(l => l.StartsWith("start ", StringComparison.Ordinal)).Split(' ');
        var opened = lines.Single(l => l.StartsWith("opened ", StringComparison.Ordinal)).Split(' ');
        var frames = lines.Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
        Assert.Equal(["start", "graphics=False", "window=True"], start[..3]);
        Assert.Equal("graphics=True", opened[1]);

        // Every frame once, in order, whichever thread ran it.
        Assert.Equal(Enumerable.Range(1, frames.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            frames.Select(f => f[1]));
        // FindIndex gives -1 when no frame had graphics and 0 when the first one already did, so
        // only a value above 0 proves that frames ran on both sides of the handover.
        int firstWindowed = frames.FindIndex(f => f[2] == "graphics=True");
        Assert.True(firstWindowed > 0, result.Output);
        // Early frames carry the start callback's thread id; from the handover on, the id must be
        // that of the WindowOpened callback.
        Assert.All(frames[..firstWindowed], f => Assert.Equal(start[3], f[3]));
        Assert.All(frames[firstWindowed..], f => Assert.Equal("graphics=True", f[2]));
        Assert.All(frames[firstWindowed..], f => Assert.Equal(opened[2], f[3]));
        Assert.NotEqual(start[3], opened[2]);
        // Joining the fields with single spaces rebuilds the printed line exactly, so IndexOf
        // finds its place in the output.
        Assert.True(lines.IndexOf(string.Join(' ', opened)) < lines.IndexOf(string.Join(' ', frames[firstWindowed])), result.Output);
    }

    [Fact]
    public void What_the_start_throws_is_thrown_by_Run()
    {
        var result = ChildProcess.Run(typeof(WindowEarlyStartTests), nameof(StartThatThrows), [], Offscreen);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("thrown InvalidOperationException: no scene today", result.Output);
    }

    internal static int ReportFrames(string[] args)
    {
        // The process id keeps the data folders of children running at the same time apart.
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "clingshot-core-tests", "early-" + Environment.ProcessId) };
        var window = new WindowOptions
        {
            Width = 64, Height = 64, VSync = false,
            WindowOpened = rt => Console.WriteLine($"opened graphics={rt.Graphics is not null} {Environment.CurrentManagedThreadId}"),
        };
        using var host = new WindowHost(options, window, rt =>
        {
            Console.WriteLine($"start graphics={rt.Graphics is not null} window={rt.HasWindow} {Environment.CurrentManagedThreadId}");
            new GameObject("Probe").AddComponent<FrameProbe>();
        });
        host.Run();
        return 0;
    }

    internal static int StartThatThrows(string[] args)
    {
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "clingshot-core-tests", "early-throw-" + Environment.ProcessId) };
        using var host = new WindowHost(options, new WindowOptions { Width = 64, Height = 64, VSync = false },
            _ => throw new InvalidOperationException("no scene today"));
        // Only the expected exception leads to exit code 0; a Run that returns normally ends in 1.
        try { host.Run(); }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"thrown {e.GetType().Name}: {e.Message}");
            return 0;
        }
        return 1;
    }

    private sealed class FrameProbe : Component
    {
        /// <summary>
        /// Counts only frames with graphics, since &amp;&amp; skips the increment before that.
        /// However many early frames run, the third windowed one quits and lets Run return.
        /// </summary>
        private int _windowed;

        protected override void Update()
        {
            var graphics = Clingshot.Engine.Hosting.Runtime.Current!.Graphics is not null;
            Console.WriteLine($"frame {Time.FrameCount} graphics={graphics} {Environment.CurrentManagedThreadId}");
            // A few frames in the window, then done.
            if (graphics && ++_windowed == 3) Application.Quit();
        }
    }
}
