using System.Globalization;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace ArtMockup;

/// Draws the art through the engine's own renderer in a real window, to review the pictures together:
/// a stretch of level under a tinted background with coins, the goal and three ragdolls dressed from their
/// skin sheets, the in-game bar with its counters, and (with --view panel) the level complete panel with its
/// buttons, icons and labels. docs/mockup.md describes the scene.
///   SDL_VIDEODRIVER=offscreen dotnet run --project tools/ArtMockup -- [--view level|panel] [--tint 0..9]
///       [--background 0..4] [--size 720x1280] [--lang en|zh|zht] [--zoom x,y,factor] [--screenshot out/mockup.png]
/// --zoom centres the camera on world point (x, y) and magnifies by factor, for close-ups.
public static class Program
{
    public static int Main(string[] args)
    {
        string view = "level", shot = "", lang = "en";
        int tint = 0, background = 3, width = 720, height = 1280;
        Vector3? zoom = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--view" when i + 1 < args.Length: view = args[++i]; break;
                case "--tint" when i + 1 < args.Length: tint = int.Parse(args[++i]); break;
                case "--background" when i + 1 < args.Length: background = int.Parse(args[++i]); break;
                case "--lang" when i + 1 < args.Length && args[i + 1] is "en" or "zh" or "zht": lang = args[++i]; break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--zoom" when i + 1 < args.Length:
                    var z = args[++i].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                    zoom = new Vector3(z[0], z[1], z[2]);
                    break;
                case "--size" when i + 1 < args.Length:
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0]);
                    height = int.Parse(wh[1]);
                    break;
                default:
                    Console.Error.WriteLine("usage: ArtMockup [--view level|panel] [--tint 0..9] [--background 0..4] [--size WxH] [--lang en|zh|zht] [--zoom X,Y,FACTOR] [--screenshot FILE]");
                    return 2;
            }
        }
        var options = new HostOptions { ContentRoot = ContentRoot(), DataDir = Path.Combine(Path.GetTempPath(), "clingshot-artmockup") };
        var window = new WindowOptions { Title = "Clingshot art mock-up", Width = width, Height = height, ScreenshotPath = shot.Length > 0 ? shot : null, ScreenshotFrame = 10 };
        using var host = new WindowHost(options, window, _ =>
        {
            SceneManager.Register("ArtMockup", _ => MockupScene.Build(view, tint, background, lang, zoom));
            SceneManager.LoadScene("ArtMockup");
        });
        host.Run();
        return shot.Length == 0 || host.ScreenshotWritten ? 0 : 1;
    }

    private static string ContentRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Clingshot.sln"))) return Path.Combine(d.FullName, "src", "Game", "Content");
        throw new DirectoryNotFoundException("run inside the repository");
    }
}
