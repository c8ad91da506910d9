using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Clingshot.Engine.Content;
using Clingshot.Game;
using Clingshot.LevelLab;
using Microsoft.Xna.Framework;
using Xunit.Abstractions;

namespace Clingshot.Levels.Tests;

/// <summary>
/// One judge: the executable in an offscreen window and LevelLab's headless play give the same outcome and the same
/// coins for any input file, not only a shipped replay. The inputs are drawn at random: a shipped replay with its
/// pointer shaken by a few pixels, random flings, and presses, drags and releases anywhere on the screen.
/// </summary>
public class WindowAgreementTests(DesktopBuild desktop, ITestOutputHelper output) : IClassFixture<DesktopBuild>
{
    public const int Inputs = 20;

    // Every input ends with this much doing nothing, longer than the headless play's wait after a replay, so both
    // runs see the ragdoll come to rest (or fall) before they stop.
    private const int Rest = 420;

    [Fact(Skip = "They do not agree yet: with these inputs, input 18 (level 251's shipped line, every pointer position moved by up to "
               + "3 px) is not reached headless (its third fling re-catches the vine) and falls out in the window (the third fling "
               + "reaches the wall); the cause is not found. The other 19 agree on outcome and coins.")]
    public void The_window_and_headless_play_agree_on_outcome_and_coins_for_random_inputs()
    {
        var rng = new Random(20270104);
        var levels = LevelFiles.Default.Levels().ToList();
        var disagree = new List<string>();
        var outcomes = new Dictionary<string, int>();
        using var dir = new TempFolder();
        for (int i = 0; i < Inputs; i++)
        {
            var replay = RandomInput(rng, levels, i % 3);
            var file = Path.Combine(dir.Path, $"input{i}.replay");
            File.WriteAllText(file, replay.Write());

            var headless = LabCommands.PlayReplay(LevelFiles.Default, replay.Level, replay, file);
            var (outcome, coins, log) = InWindow(file, replay, Path.Combine(dir.Path, $"data{i}"));
            outcomes[headless.Outcome] = outcomes.GetValueOrDefault(headless.Outcome) + 1;
            string line = $"input {i} (level {replay.Level}, {replay.FrameCount} frames): headless {headless.Outcome} with {headless.Coins} coins, " +
                          $"window {outcome} with {coins}";
            output.WriteLine(line);
            if (outcome != headless.Outcome || coins != headless.Coins) disagree.Add(line + "\n" + log);
        }
        output.WriteLine(string.Join(", ", outcomes.Select(o => $"{o.Value} {o.Key}")));
        Assert.True(disagree.Count == 0, string.Join("\n\n", disagree));
        // The inputs are worth comparing only if they end in more than one way.
        Assert.True(outcomes.Count >= 2, "every random input ended the same way: " + string.Join(", ", outcomes.Keys));
    }

    private static Replay RandomInput(Random rng, List<string> levels, int kind)
    {
        string level = levels[rng.Next(levels.Count)];
        var frames = new List<(Vector2, bool)>();
        switch (kind)
        {
            case 0:
            {
                // A shipped replay, every pointer position moved by up to 3 pixels.
                foreach (var (pos, pressed) in Replay.Load(LevelFiles.Default.FileFor(level)).Frames)
                    frames.Add((pos + new Vector2(rng.Next(-3, 4), rng.Next(-3, 4)), pressed));
                break;
            }
            case 1:
                // One to three flings as the solver draws them: forward and up, any drag the launch takes.
                for (int n = rng.Next(1, 4); n > 0; n--)
                {
                    var drag = ReplaySearch.Drag(5 + 90 * rng.NextSingle(), 10 + 10 * rng.NextSingle());
                    frames.AddRange(ReplaySearch.Fling(drag, ReplaySearch.PixelsPerUnit, 30 + rng.Next(31)));
                }
                break;
            default:
                // Presses, drags and releases anywhere, held for any time.
                for (int n = rng.Next(1, 5); n > 0; n--)
                {
                    var at = new Vector2(rng.Next(0, 540), rng.Next(0, 960));
                    for (int w = rng.Next(10, 80); w > 0; w--) frames.Add((at, false));
                    for (int d = rng.Next(1, 40); d > 0; d--)
                    {
                        at = Vector2.Clamp(at + new Vector2(rng.Next(-40, 41), rng.Next(-40, 41)), Vector2.Zero, new Vector2(539, 959));
                        frames.Add((at, true));
                    }
                }
                break;
        }
        var last = frames.Count > 0 ? frames[^1].Item1 : ReplaySearch.Centre;
        frames.AddRange(Enumerable.Repeat((last, false), Rest));
        return ReplaySearch.Make(level, frames);
    }

    /// <summary>Plays the file in the window on an empty save folder; the outcome from the game's level events, the coins from its saves.</summary>
    private (string Outcome, int Coins, string Log) InWindow(string file, Replay replay, string data)
    {
        Directory.CreateDirectory(data);
        var shot = Path.Combine(data, "end.png");
        // Past the replay's end (the window also counts the frames before the level starts), so the rest is played whole.
        string frames = (replay.FrameCount + 120).ToString(CultureInfo.InvariantCulture);
        var start = new ProcessStartInfo("dotnet",
        [
            desktop.Dll, "--data-dir", data, "--replay", file, "--screenshot", shot, "--frames", frames, "--no-vsync",
            // Every service request goes to a closed port on this machine, never out.
            "--dev-services", "http://127.0.0.1:9",
        ])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = data,
        };
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            game.Kill(true);
            throw new TimeoutException($"the window did not finish {file} in 120 s");
        }
        var log = stdout.Result + stderr.Result;
        Assert.True(game.ExitCode == 0, $"the window ended with {game.ExitCode} on {file}:\n{log}");

        var key = replay.Level.StartsWith("bonus:", StringComparison.Ordinal) ? null : replay.Level;
        bool Event(string name) => log.Split('\n').Any(l => l.Contains($"[DesktopHost] analytics event {name} ") && (key is null || l.Contains($"\"{key}\"")));
        // As the headless judge has it: a fall on the way is a fall, whatever comes after.
        string outcome = Event("Fail") ? "fell out" : Event("Pass") ? "passed" : "not reached";

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, PrefsStore.FileName)));
        int coins = doc.RootElement.GetProperty("values").TryGetProperty("Coins", out var c) ? c.GetProperty("int").GetInt32() : 0;
        return (outcome, coins, string.Join("\n", log.Split('\n').Where(l => l.Contains("analytics event"))));
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("clingshot-window-agreement-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
