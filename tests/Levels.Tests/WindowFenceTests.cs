using System.Diagnostics;
using Clingshot.Engine.Hosting;

namespace Clingshot.Levels.Tests;

/// <summary>
/// The executable in an offscreen window, on the software driver the tests and benches run on: the window finds the
/// driver's fences, so it keeps the driver at most a frame behind instead of letting frames queue up (a level left
/// running there once grew past a gigabyte), and it still draws and saves its frames.
/// </summary>
public class WindowFenceTests(DesktopBuild desktop) : IClassFixture<DesktopBuild>
{
    [Fact]
    public void The_window_fences_its_frames_and_still_draws_them()
    {
        var data = Directory.CreateTempSubdirectory("clingshot-fence-test-").FullName;
        try
        {
            var shot = Path.Combine(data, "frame.png");
            // Every service request goes to a closed port on this machine, never out.
            var start = desktop.Offscreen(data, "--level", "1", "--screenshot", shot, "--frames", "90", "--dev-services", "http://127.0.0.1:9");
            using var game = Process.Start(start)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(90_000)) { game.Kill(true); Assert.Fail("the game did not end within 90 s"); }
            string said = output.Result + errors.Result;
            Assert.True(game.ExitCode == 0, said);
            Assert.DoesNotContain(FrameFence.MissingWarning, said);
            Assert.Contains("Screenshot of frame 90 saved", said);
            Assert.True(new FileInfo(shot).Length > 1000, "the saved frame is empty");
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}

public class FrameFenceVersionTests
{
    [Theory]
    [InlineData("4.5 (Compatibility Profile) Mesa 22.3.6", true)]
    [InlineData("3.2.0 NVIDIA 535.0", true)]
    [InlineData("3.1 Mesa 20.0", false)]
    [InlineData("2.1 INTEL-1.2", false)]
    [InlineData("10.0", true)]
    [InlineData("OpenGL ES 3.0 Mesa", true)]
    [InlineData("OpenGL ES 2.0 Mesa", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Mesa", false)]
    public void Fences_are_there_from_GL_3_2_and_ES_3_0(string? version, bool fenced) =>
        Assert.Equal(fenced, FrameFence.SupportsFences(version));
}
