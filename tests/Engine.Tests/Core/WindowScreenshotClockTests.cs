/*
 * Checks that a run which takes a screenshot moves the game clock by a fixed amount per frame,
 * whatever the real drawing speed. The test starts ReportClock in a child process with offscreen
 * video, and there a probe component notes the frame number and time on each update. After the run
 * the child prints the last pair on a "clock" line, which the test parses and compares.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Tests.Rendering;

namespace Clingshot.Engine.Tests.Core;

/// <summary>
/// A screenshot run records frame N of a scene that moves; it must show the same moment however fast the machine
/// draws, so the window host steps such a run by a fixed 1/60 s per frame.
/// </summary>
public sealed class WindowScreenshotClockTests
{
    [Fact]
    public void A_screenshot_run_advances_the_game_clock_by_a_sixtieth_per_frame()
    {
        var result = ChildProcess.Run(typeof(WindowScreenshotClockTests), nameof(ReportClock), [],
            new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "offscreen", ["ALSOFT_DRIVERS"] = "null" });

        Assert.True(result.ExitCode == 0, result.Output);
        var line = result.Output.Split('\n').Single(l => l.StartsWith("clock ", StringComparison.Ordinal));
        var parts = line.Split(' ');
        int frame = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        double time = double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
        // The time must follow from the frame number alone: frame 20, for example, has to read
        // 0.333333.
        Assert.Equal(frame / 60.0, time, 6);
    }

    internal static int ReportClock(string[] args)
    {
        // The process id in the folder name keeps runs at the same time from writing to the same
        // screenshot.
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-core-tests", "screenshot-clock-" + Environment.ProcessId);
        var options = new HostOptions { DataDir = dir };
        var window = new WindowOptions { Width = 64, Height = 64, VSync = false, ScreenshotPath = Path.Combine(dir, "shot.png"), ScreenshotFrame = 20 };
        using var host = new WindowHost(options, window, _ => new GameObject("Clock").AddComponent<ClockProbe>());
        host.Run();
        // The "R" format and the invariant culture let the test parse back the same number,
        // whatever the machine's language settings.
        Console.WriteLine($"clock {ClockProbe.Frame} {ClockProbe.Time.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}");
        return host.ScreenshotWritten ? 0 : 1;
    }

    private sealed class ClockProbe : Component
    {
        /// <summary>
        /// Static, so ReportClock can read the values of the last update after Run has returned.
        /// </summary>
        public static int Frame;
        public static double Time;

        protected override void Update()
        {
            // The full name is needed because the field Time hides the engine's class of that name
            // here.
            Frame = Clingshot.Engine.Core.Time.FrameCount;
            Time = Clingshot.Engine.Core.Time.TimeAsDouble;
        }
    }
}
