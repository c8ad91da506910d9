/*
 * Opens a real window in a child process and checks the depth-stencil format of its back buffer.
 * The environment variables select an offscreen video driver and a null audio driver, so no
 * display or sound device is needed. The child reports through its output and exit code, which the
 * test then reads.
 */
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Tests.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Clingshot.Engine.Tests.Core;

/// <summary>The window's back buffer carries a stencil buffer, which masks need when they draw on screen.</summary>
public sealed class WindowHostStencilTests
{
    [Fact]
    public void The_back_buffer_has_a_stencil_buffer()
    {
        var result = ChildProcess.Run(typeof(WindowHostStencilTests), nameof(ReportFormat), [],
            new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "offscreen", ["ALSOFT_DRIVERS"] = "null" });

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains($"depth-stencil {DepthFormat.Depth24Stencil8}", result.Output);
    }

    /// <summary>
    /// Started by name in the child process; the returned number is what the test checks as the
    /// exit code.
    /// </summary>
    internal static int ReportFormat(string[] args)
    {
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "clingshot-core-tests", "stencil") };
        string? format = null;
        var window = new WindowOptions
        {
            Width = 64, Height = 64, VSync = false,
            WindowOpened = rt =>
            {
                // The format is read once the window is open, and the quit request is what lets
                // Run return.
                format = rt.Graphics!.PresentationParameters.DepthStencilFormat.ToString();
                rt.RequestQuit();
            },
        };
        using var host = new WindowHost(options, window);
        host.Run();
        Console.WriteLine($"depth-stencil {format}");
        return 0;
    }
}
