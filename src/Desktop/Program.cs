using System.Globalization;
using Clingshot.Client;
using Clingshot.DesktopHost;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;
using Clingshot.Game;

namespace Clingshot.Desktop;

public static class Program
{
    public const string FirstScene = "Menu";

    /// <summary>The start-up compile profile's file in the data folder.</summary>
    public const string JitProfileName = "startup.jitprofile";

    public static int Main(string[] args)
    {
        CommandLine cl;
        DesktopHostSettings hostSettings;
        try
        {
            hostSettings = DesktopHostSettings.Parse(args, out var rest);
            cl = CommandLine.Parse(rest.ToArray());
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage + Environment.NewLine + DesktopHostSettings.Usage);
            return 2;
        }
        if (cl.DevServices is { } dev) Endpoints.UseDevServices(dev);
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage + Environment.NewLine + DesktopHostSettings.Usage);
            return 0;
        }
        if (cl.ScreensDir is not null && (cl.ReplayPath ?? cl.RecordPath ?? cl.Level ?? cl.ScreenshotPath) is not null)
        {
            Console.Error.WriteLine("--screens opens the screens itself: it cannot be given with --replay, --record, --level or --screenshot");
            return 2;
        }
        if (cl.ScreensDir is not null && cl.Language is { } language) cl = cl with { Language = ScreensCommand.CultureOf(language) };
        if (ScreensCommand.RunsMatrix(cl)) return ScreensCommand.RunMatrix(cl, ScreensCommand.PassOn(args));
        // The catalogue runs on fresh saves of its own, which it leaves behind.
        string? screensData = cl.ScreensDir is not null && cl.DataDir is null
            ? Directory.CreateTempSubdirectory("clingshot-screens-").FullName : null;
        if (screensData is not null) cl = cl with { DataDir = screensData };

        StartJitProfile(cl.DataDir ?? HostOptions.DefaultDataDir());
        // The game starts on a spare core while the window opens (the window host's early start), and its first
        // template needs the component types: spare cores look them up, and open the sound device for the menu's
        // music, from the very beginning.
        PrepareTemplates();
        Clingshot.Engine.Audio.AudioDevice.OpenAhead();
        Replay? replay = null;
        string? replayData = null;
        if (cl.ReplayPath is { } replayPath)
        {
            try { replay = Replay.Load(replayPath); }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            if (cl.Level is { } asked && asked != replay.Level)
            {
                Console.Error.WriteLine($"--level {asked} does not match the replay {replayPath}, which plays level {replay.Level}");
                return 2;
            }
            cl = cl with { Level = replay.Level, Seed = replay.Seed, Width = replay.ScreenWidth, Height = replay.ScreenHeight };
        }
        // Replays play and record on fresh saves, so neither the player's progress nor settings change what they do.
        if ((replay is not null || cl.RecordPath is not null) && cl.DataDir is null)
            replayData = Directory.CreateTempSubdirectory("clingshot-replay-").FullName;
        if (cl.Level is { } level)
        {
            try { Replay.ParseLevel(level); }
            catch (FormatException e)
            {
                Console.Error.WriteLine("--level: " + e.Message);
                return 2;
            }
        }

        var options = new HostOptions
        {
            DataDir = replayData ?? cl.DataDir ?? HostOptions.DefaultDataDir(),
            SystemLanguage = cl.Language,
            OpenUrl = SystemBrowser.Open,
        };
        if (cl.ContentRoot is not null) options.ContentRoot = Path.GetFullPath(cl.ContentRoot);
        if (cl.Seed is { } seed) options.Seed = seed;
        if (cl.SafeInsets is { } insets) options.SafeInsets = insets;
        var window = new WindowOptions
        {
            Width = cl.Width,
            Height = cl.Height,
            FullScreen = cl.FullScreen,
            VSync = cl.VSync,
            ScreenshotPath = cl.ScreenshotPath,
            ScreenshotFrame = cl.Frames,
        };
        if (replay is not null)
        {
            var playback = new ReplayPlayback(replay);
            window.PointerSource = () => playback.Finished ? null : playback.Next();
        }
        if (replay is not null || cl.RecordPath is not null) window.FixedFrameTime = replay?.FrameTime ?? Replay.DefaultFrameTime;
        // Each screen settles for a count of frames: stepped evenly, its pictures show the same moment on any machine.
        if (cl.ScreensDir is not null)
        {
            window.FixedFrameTime = Replay.DefaultFrameTime;
            window.VSync = false;
        }
        Clingshot.UI.Catalogue.ScreenCatalogue? catalogue = null;

        bool written;
        using (var host = new WindowHost(options, window, runtime =>
        {
            DesktopNativeHost.Install(NativeModule.ActivityClassName, hostSettings);
            GameEntry.Register(cl);
            if (cl.ScreensDir is { } screens)
                catalogue = Clingshot.UI.Catalogue.ScreenCatalogue.Install(
                    ScreensCommand.FolderOf(screens, ScreensCommand.LanguageFolder(cl.Language!), cl.Width, cl.Height));
            StartupClock.Start(FirstScene, cl.ExitWhenInteractive);
            SceneManager.LoadScene(FirstScene);
        }))
        {
            host.Run();
            written = host.ScreenshotWritten;
        }
        foreach (var temporary in new[] { replayData, screensData })
        {
            if (temporary is null) continue;
            try { Directory.Delete(temporary, recursive: true); }
            catch (IOException) { }
        }
        if (catalogue is not null)
        {
            foreach (var failure in catalogue.Failures) Console.Error.WriteLine("[Screens] " + failure);
            if (!catalogue.Finished) Console.Error.WriteLine("[Screens] the window closed before the last screen was saved");
            return catalogue.Finished && catalogue.Failures.Count == 0 ? 0 : 1;
        }
        if (cl.ScreenshotPath is not null && !written)
        {
            Console.Error.WriteLine($"No screenshot was written to {cl.ScreenshotPath}");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// The game's component types are looked up by name the first time a template is loaded, which loads every type of
    /// the game's assemblies: done on a spare core, the menu's first templates find them ready.
    /// </summary>
    private static void PrepareTemplates()
    {
        var worker = new Thread(() =>
        {
            try
            {
                Clingshot.Engine.Content.Resources.PrepareComponentTypes([typeof(Component).Assembly, typeof(MenuScene).Assembly,
                    typeof(DesktopNativeHost).Assembly, typeof(Program).Assembly]);
            }
            // Only a head start: whatever failed here fails again, and is reported, where the loop needs it.
            catch (Exception) { }
        }) { IsBackground = true, Name = "Template types" };
        worker.Start();
    }

    /// <summary>
    /// Records which methods start-up compiles and, on later runs, compiles them ahead on spare cores while the
    /// window opens. The profile lives in the data folder. A folder without one yet (a first start) begins from the
    /// profile the build recorded on a start of this very build, shipped beside the program; without either (or in
    /// a folder that cannot be written) start-up compiles as it goes, as it would anyway.
    /// </summary>
    private static void StartJitProfile(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var own = Path.Combine(dataDir, JitProfileName);
            var shipped = Path.Combine(AppContext.BaseDirectory, JitProfileName);
            // A copy that fails (a full disk) only costs the head start: this start still records its own.
            try { if (!File.Exists(own) && File.Exists(shipped)) File.Copy(shipped, own); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The executable's options.</summary>
public sealed record CommandLine
{
    public string? DataDir { get; init; }
    public string? ContentRoot { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 60;
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool FullScreen { get; init; }
    public bool VSync { get; init; } = true;
    public ulong? Seed { get; init; }
    public string? Language { get; init; }
    public (float Left, float Bottom, float Right, float Top)? SafeInsets { get; init; }
    public bool ExitWhenInteractive { get; init; }
    public string? DevServices { get; init; }
    public bool Help { get; init; }
    /// <summary>"N" or "bonus:K": start straight into that level.</summary>
    public string? Level { get; init; }
    public string? ReplayPath { get; init; }
    public string? RecordPath { get; init; }
    /// <summary>The screen catalogue's folder (<see cref="ScreensCommand"/>).</summary>
    public string? ScreensDir { get; init; }
    public bool LanguageGiven { get; init; }
    public bool SizeGiven { get; init; }

    public const string Usage = """
        Usage: Clingshot.Desktop [options]
          --data-dir DIR       where saves live (default $XDG_DATA_HOME/clingshot)
          --content DIR        the content folder (default: Content beside the program)
          --size WxH           window size in pixels (default 540x960)
          --fullscreen         start in full screen (F11 toggles)
          --no-vsync           do not wait for the display's refresh
          --seed N             seed of the game's randomness
          --lang CULTURE       pretend the system language is CULTURE (e.g. zh-CN, zh-TW, en-US)
          --safe-area L,B,R,T  inset the safe area by these pixels (left, bottom, right, top), like a phone's notch
          --screenshot PATH    save a PNG of frame N (see --frames) and exit
          --frames N           the frame to save with --screenshot (default 60)
          --exit-when-interactive  exit on the first frame that takes input (the log says when that was)
          --dev-services URL   send every service request to a local DevServices (e.g. http://127.0.0.1:5080)
          --level N            start straight into level N (bonus:K for bonus level K, 0 to 4)
          --replay FILE        play a replay (docs/replays.md) in the window, on fresh saves
          --record FILE        record the play into a replay file, written when the level is passed or the window closes
          --screens DIR        save every board and dialog, as a PNG with its text layout, in each language and window
                               size into DIR/LANGUAGE/WxH/ (only the one --lang and --size name, when both are given)
        """;

    public static CommandLine Parse(string[] args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data-dir": cl = cl with { DataDir = Next() }; break;
                case "--content": cl = cl with { ContentRoot = Next() }; break;
                case "--screenshot": cl = cl with { ScreenshotPath = Next() }; break;
                case "--frames": cl = cl with { Frames = PositiveInt(Next(), "--frames") }; break;
                case "--size":
                    var parts = Next().Split('x', 'X');
                    if (parts.Length != 2) throw new ArgumentException("--size takes WIDTHxHEIGHT");
                    cl = cl with { Width = PositiveInt(parts[0], "--size"), Height = PositiveInt(parts[1], "--size"), SizeGiven = true };
                    break;
                case "--fullscreen": cl = cl with { FullScreen = true }; break;
                case "--no-vsync": cl = cl with { VSync = false }; break;
                case "--seed":
                    cl = cl with { Seed = ulong.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : throw new ArgumentException("--seed takes a whole number") };
                    break;
                case "--lang": cl = cl with { Language = Next(), LanguageGiven = true }; break;
                case "--screens": cl = cl with { ScreensDir = Next() }; break;
                case "--dev-services": cl = cl with { DevServices = Endpoints.Check(Next(), "--dev-services") }; break;
                case "--safe-area":
                    var v = Next().Split(',');
                    if (v.Length != 4 || !v.All(x => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0))
                        throw new ArgumentException("--safe-area takes four pixel counts: left,bottom,right,top");
                    var n = v.Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                    cl = cl with { SafeInsets = (n[0], n[1], n[2], n[3]) };
                    break;
                case "--exit-when-interactive": cl = cl with { ExitWhenInteractive = true }; break;
                case "--level": cl = cl with { Level = Next() }; break;
                case "--replay": cl = cl with { ReplayPath = Next() }; break;
                case "--record": cl = cl with { RecordPath = Next() }; break;
                case "-h" or "--help": cl = cl with { Help = true }; break;
                default: throw new ArgumentException($"Unknown option {args[i]}");
            }
        }
        return cl;
    }

    private static int PositiveInt(string s, string option) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v : throw new ArgumentException($"{option} takes a positive whole number");
}
