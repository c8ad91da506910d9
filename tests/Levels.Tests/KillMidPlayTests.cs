using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Hosting;
using Clingshot.Game;
using Clingshot.LevelLab;
using Xunit.Abstractions;

namespace Clingshot.Levels.Tests;

/// <summary>The desktop executable, built once for the tests that run it, in this test build's configuration.</summary>
public sealed class DesktopBuild
{
#if DEBUG
    public const string Configuration = "Debug";
#else
    public const string Configuration = "Release";
#endif

    public static readonly string Root = Path.GetFullPath(Path.Combine(Here(), "..", ".."));
    public string Dll { get; }

    // Each test class that runs the executable has this fixture; the build runs once per test process, since builds of
    // the same project at once share its intermediate files and can fail each other.
    private static readonly Lazy<string> Built = new(BuildOnce, LazyThreadSafetyMode.ExecutionAndPublication);

    public DesktopBuild() => Dll = Built.Value;

    private static string BuildOnce()
    {
        var project = Path.Combine(Root, "src", "Desktop", "Clingshot.Desktop.csproj");
        var build = new ProcessStartInfo("dotnet", ["build", project, "-c", Configuration, "-nologo", "-v", "quiet"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Root,
        };
        // The test host's own build settings must not leak into this build.
        foreach (var key in build.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            build.Environment.Remove(key);
        using var p = Process.Start(build)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4))) { p.Kill(true); throw new TimeoutException("building the desktop executable took over 4 minutes"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"building {project} failed:\n{output.Result}\n{errors.Result}");
        var dll = Path.Combine(Root, "src", "Desktop", "bin", Configuration, "net10.0", "Clingshot.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the build left no executable", dll);
        return dll;
    }

    /// <summary>The executable in an offscreen window with no sound device, on <paramref name="data"/>, its output read by the caller.</summary>
    public ProcessStartInfo Offscreen(string data, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Dll, "--data-dir", data, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = data,
        };
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        return start;
    }

    private static string Here([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}

/// <summary>
/// The executable in an offscreen window plays a level by its replay on a prepared save folder (given with
/// --data-dir, so the replay does not run on a fresh temporary one) and wins it; then it is killed with SIGKILL.
/// What was saved before the kill is all there afterwards.
/// </summary>
public class KillMidPlayTests(DesktopBuild desktop, ITestOutputHelper output) : IClassFixture<DesktopBuild>
{
    // The game logs every analytics level event; the level complete board sends "Pass" as it shows, 0.1 s of game
    // time after the win has saved the progress.
    private static string Passed(string key) => $"[DesktopHost] analytics event Pass {{\"{key}\":\"Pass\"}}";
    private const int CoinsBefore = 7, SkinWorn = 4;
    private static readonly int[] SkinsOwned = [1, 5, 40];   // numbers from 1; 40 is in the second mask

    /// <summary>
    /// Level 1 is won, which raises the highest level to 2; or the bonus level at 10 is won, which writes its key and
    /// keeps the level number. The replay ends there, so the kill comes while the level complete board is up.
    /// </summary>
    [Theory]
    [InlineData("1", "1", 0, 2, false)]      // the moment the board shows, in the frame that shows it
    [InlineData("1", "1", 400, 2, false)]    // while the board slides in
    [InlineData("1", "1", 1500, 2, false)]
    [InlineData("bonus:0", "10Bonus", 0, 1, true)]
    [InlineData("bonus:0", "10Bonus", 400, 1, true)]
    public void A_kill_after_a_win_keeps_coins_level_and_skins_as_last_saved(string played, string passKey, int killAfterMs, int maxLevel, bool bonusKey)
    {
        var data = Path.Combine(Path.GetTempPath(), "clingshot-kill-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            Prepare(data);
            int levelCoins = CoinsOfReplay(played);
            Assert.True(levelCoins > 0, $"the replay of level {played} picks up no coin");

            var lines = new BlockingCollection<string>();
            // Every service request goes to a closed port on this machine, never out.
            var start = desktop.Offscreen(data, "--replay", LevelFiles.Default.FileFor(played), "--no-vsync", "--dev-services", "http://127.0.0.1:9");
            using var game = Process.Start(start)!;
            game.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
            game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var seen = new List<string>();
            try
            {
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
                bool started = false;
                while (!started && DateTime.UtcNow < deadline)
                {
                    if (!lines.TryTake(out var line, TimeSpan.FromSeconds(1)))
                    {
                        if (game.HasExited) break;
                        continue;
                    }
                    seen.Add(line);
                    started = line == Passed(passKey);
                }
                Assert.True(started, $"level {played} was never passed; the game printed:\n" + string.Join("\n", seen));
                if (killAfterMs > 0) Thread.Sleep(killAfterMs);
                Assert.False(game.HasExited, "the game ended by itself before the kill");
                game.Kill();   // SIGKILL: no pause, quit or destroy hook runs
                Assert.True(game.WaitForExit(10_000), "the killed game did not end");
                Assert.Equal(137, game.ExitCode);
            }
            finally
            {
                if (!game.HasExited) game.Kill(true);
                output.WriteLine(string.Join("\n", seen));
            }

            // The file as it is on disk, read as plain JSON.
            var file = Path.Combine(data, PrefsStore.FileName);
            using (var doc = JsonDocument.Parse(File.ReadAllText(file)))
            {
                var values = doc.RootElement.GetProperty("values");
                Assert.Equal(CoinsBefore + levelCoins, values.GetProperty("Coins").GetProperty("int").GetInt32());
                Assert.Equal(maxLevel, values.GetProperty("Cur_Max_Level").GetProperty("int").GetInt32());
                Assert.Equal(bonusKey, values.TryGetProperty("bonus_10", out var bonus));
                if (bonusKey) Assert.Equal(10, bonus.GetProperty("int").GetInt32());
            }
            Assert.DoesNotContain(Directory.GetFiles(data, PrefsStore.FileName + "*"), f => f != file);

            // The same saves through the game's own reading, encrypted keys included.
            var (coins, level, skin, owned) = ReadBack(data);
            Assert.Equal(CoinsBefore + levelCoins, coins);
            Assert.Equal(maxLevel, level);
            Assert.Equal(SkinWorn, skin);
            Assert.Equal(SkinsOwned.Select(n => n - 1), owned);
            Assert.Empty(Directory.GetFiles(data, "*corrupt*"));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The coins a replay picks up, played headless: the window must play it the same.</summary>
    private static int CoinsOfReplay(string level)
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor(level));
        using var run = LevelRun.For(replay);
        Assert.True(run.Play(replay));
        return ModData.Coins;
    }

    /// <summary>A player who has played before: some coins, a worn skin, skins owned in both masks.</summary>
    private static void Prepare(string data)
    {
        var host = SavesHost(data);
        ModData.Coins = CoinsBefore;
        ModData.Cur_Max_Level = 1;
        ModData.Cur_Skin_Index = SkinWorn;
        foreach (var n in SkinsOwned) DataStorage.Instance!.GainSkin(n);
        host.Step();
        host.Dispose();
        LevelRun.ResetStatics();
    }

    private static (int Coins, int Level, int Skin, List<int> Owned) ReadBack(string data)
    {
        var host = SavesHost(data);
        try { return (ModData.Coins, ModData.Cur_Max_Level, ModData.Cur_Skin_Index, ModData.Ins!.UnlockedSkin()); }
        finally
        {
            host.Dispose();
            LevelRun.ResetStatics();
        }
    }

    /// <summary>The "Menu" scene headless on a save folder, nothing started.</summary>
    private static HeadlessHost SavesHost(string data)
    {
        LevelRun.ResetStatics();
        var host = new HeadlessHost(new HostOptions { ContentRoot = HostOptions.DefaultContentRoot(), DataDir = data, RethrowHookExceptions = true });
        MenuScene.AddScreens.Call = null;
        MenuScene.Register();
        MenuScene.StartOnLoad.Call = null;
        host.LoadScene(MenuScene.Name);
        host.Step();
        return host;
    }
}
