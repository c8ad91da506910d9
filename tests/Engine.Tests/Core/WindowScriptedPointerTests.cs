/*
 * Checks that a scripted pointer drives the input of a windowed game and that frames advance by
 * the fixed time given in the options. The test runs ReportPointer in a child process with
 * offscreen video. There a probe prints the button state and pointer position on every update, and
 * a final "clock" line gives the last frame and its time. The test picks the press, one held frame
 * and the release out of that output.
 */
using System.Globalization;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Tests.Rendering;
using Microsoft.Xna.Framework;
using Clingshot.Engine.Devices;

namespace Clingshot.Engine.Tests.Core;

/// <summary>A replay in the window: the scripted pointer replaces the mouse frame by frame, on a fixed frame time.</summary>
public sealed class WindowScriptedPointerTests
{
    [Fact]
    public void The_scripted_pointer_reaches_the_game_and_frames_step_by_the_fixed_time()
    {
        var result = ChildProcess.Run(typeof(WindowScriptedPointerTests), nameof(ReportPointer), [],
            new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "offscreen", ["ALSOFT_DRIVERS"] = "null" });

        Assert.True(result.ExitCode == 0, result.Output);
        var lines = result.Output.Split('\n').Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).ToList();
        // The source is asked once per frame, so its count, the x position and the frame number
        // agree. The button is down for counts 5 to 10, which makes 5 the press and 11 the first
        // frame after it.
        Assert.Contains("frame 5 down 5 7", lines);
        Assert.Contains("frame 9 held 9 7", lines);
        Assert.Contains("frame 11 up 11 7", lines);
        var clock = result.Output.Split('\n').Single(l => l.StartsWith("clock ", StringComparison.Ordinal)).Split(' ');
        // With 0.025 s per frame, frame 14 for example stands at 0.35 s.
        Assert.Equal(int.Parse(clock[1], CultureInfo.InvariantCulture) * 0.025,
            double.Parse(clock[2], CultureInfo.InvariantCulture), 6);
    }

    internal static int ReportPointer(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-core-tests", "scripted-pointer-" + Environment.ProcessId);
        // Counts the calls to PointerSource and serves as the script's clock, so one extra call
        // per frame would shift all the expected lines.
        int fed = 0;
        // The screenshot is set for frame 14, which leaves time for the release at 11 to be
        // reported first.
        var window = new WindowOptions
        {
            Width = 64, Height = 64, VSync = false, ScreenshotPath = Path.Combine(dir, "shot.png"), ScreenshotFrame = 14,
            // Pressed from the fifth frame to the tenth, moving right a pixel a frame.
            PointerSource = () => { fed++; return (new Vector2(fed, 7), fed >= 5 && fed <= 10); },
            FixedFrameTime = 0.025,
        };
        using var host = new WindowHost(new HostOptions { DataDir = dir }, window, _ => new GameObject("Probe").AddComponent<PointerProbe>());
        host.Run();
        Console.WriteLine($"clock {PointerProbe.Frame} {PointerProbe.Time.ToString("R", CultureInfo.InvariantCulture)}");
        return host.ScreenshotWritten ? 0 : 1;
    }

    private sealed class PointerProbe : Component
    {
        /// <summary>
        /// Static, so the values outlast the run and can be printed after it.
        /// </summary>
        public static int Frame;
        public static double Time;

        protected override void Update()
        {
            Frame = Clingshot.Engine.Core.Time.FrameCount;
            Time = Clingshot.Engine.Core.Time.TimeAsDouble;
            var p = Input.MousePosition;
            // The press and release are asked about before the held state, so frame 5 reports
            // "down" even if the button counts as held as well.
            string what = Input.GetMouseButtonDown(0) ? "down" : Input.GetMouseButtonUp(0) ? "up" : Input.GetMouseButton(0) ? "held" : "free";
            Console.WriteLine($"frame {Frame} {what} {p.X.ToString(CultureInfo.InvariantCulture)} {p.Y.ToString(CultureInfo.InvariantCulture)}");
        }
    }
}
