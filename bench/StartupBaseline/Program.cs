using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The same window as the game's (540x960, vsync on, the same back buffer), printing the time from process start to
// its first frame in the game's own words, then closing. With --frames N it draws N frames first (a screenshot run of
// the game steps as many), with --screenshot PATH it saves the last one as the game does, and on closing it prints
// its peak working set: the yardstick for the game's memory after as many frames.
int frames = 1;
string? screenshot = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1:
            frames = n;
            i++;
            break;
        case "--screenshot" when i + 1 < args.Length:
            screenshot = args[++i];
            break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'; usage: StartupBaseline [--frames N (1 or more)] [--screenshot PATH]");
            return 2;
    }
}
using (var game = new BareWindow(frames, screenshot)) game.Run();
Console.WriteLine("Peak working set: " + PeakWorkingSet.Read().ToString(CultureInfo.InvariantCulture) + " KiB");
return 0;

internal sealed class BareWindow : Game
{
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly int _frames;
    private readonly string? _screenshot;
    private int _drawn;
    private bool _said;

    public BareWindow(int frames, string? screenshot)
    {
        _frames = frames;
        _screenshot = screenshot;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
        };
        IsFixedTimeStep = false;
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_said)
        {
            _said = true;
            var ms = (DateTime.UtcNow - ProcessStart).TotalMilliseconds;
            Console.WriteLine("Start-up: " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms from process start to the first frame");
        }
        if (_drawn >= _frames) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        _drawn++;
        if (_drawn == _frames && _screenshot is not null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            using var target = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false,
                SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(Color.CornflowerBlue);
            GraphicsDevice.SetRenderTarget(null);
            using var fs = File.Create(_screenshot);
            target.SaveAsPng(fs, target.Width, target.Height);
        }
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }
}

internal static class PeakWorkingSet
{
    /// <summary>The most resident memory this process has had, in KiB (the kernel's high-water mark).</summary>
    public static long Read()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        return Process.GetCurrentProcess().PeakWorkingSet64 / 1024;
    }
}
