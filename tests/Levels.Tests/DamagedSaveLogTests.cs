using System.Diagnostics;
using Clingshot.Engine.Content;

namespace Clingshot.Levels.Tests;

/// <summary>
/// The executable, offscreen, on a data folder whose preferences file is damaged: the game starts fresh, moves the
/// file aside, and says so on the console in every start, before what the start does next. The saves are read by
/// the early start, which runs while the window opens.
/// </summary>
public class DamagedSaveLogTests(DesktopBuild desktop) : IClassFixture<DesktopBuild>
{
    [Theory]
    [InlineData("folder")]        // a folder where the file should be
    [InlineData("empty")]
    [InlineData("wrong type")]    // JSON, but a value of another shape
    public void A_damaged_preferences_file_is_moved_aside_and_the_log_says_so_first_in_every_start(string damage)
    {
        for (int run = 0; run < 2; run++)
        {
            var data = Path.Combine(Path.GetTempPath(), "clingshot-damaged-save-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                var prefs = Path.Combine(data, PrefsStore.FileName);
                switch (damage)
                {
                    case "folder": Directory.CreateDirectory(prefs); break;
                    case "empty": File.WriteAllText(prefs, ""); break;
                    default: File.WriteAllText(prefs, """{"version":1,"values":{"Coins":{"int":"many"}}}"""); break;
                }

                var lines = Run(data);

                var said = lines.FindIndex(l => l.StartsWith($"[Error] Preferences file {prefs} could not be read", StringComparison.Ordinal)
                                                && l.Contains("moved it to", StringComparison.Ordinal));
                Assert.True(said >= 0, $"run {run}: no line about the damaged file; the game printed:\n" + string.Join("\n", lines));
                // The client starts after the saves are read: its first line comes after the damaged-save line.
                int client = lines.FindIndex(l => l == "客户端开始初始化");
                Assert.True(client > said, $"run {run}: the client's start line is at {client}, the damaged-save line at {said}");
                Assert.Single(Directory.GetFileSystemEntries(data, PrefsStore.FileName + ".corrupt-*"));
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>Starts the game until it has saved a screenshot of an early frame; its output lines, both streams as one, in order.</summary>
    private List<string> Run(string data)
    {
        // Standard error joins standard output in the child itself, so the lines keep the order they were written in.
        string Quote(string a) => "'" + a.Replace("'", "'\\''") + "'";
        var command = string.Join(" ", new[]
        {
            "dotnet", desktop.Dll, "--data-dir", data, "--no-vsync", "--dev-services", "http://127.0.0.1:9",
            "--screenshot", Path.Combine(data, "shot.png"), "--frames", "20",
        }.Select(Quote));
        var start = new ProcessStartInfo("sh", ["-c", "exec " + command + " 2>&1"])
        {
            RedirectStandardOutput = true,
            WorkingDirectory = data,
        };
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var lines = new List<string>();
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        game.BeginOutputReadLine();
        if (!game.WaitForExit(90_000))
        {
            game.Kill(true);
            Assert.Fail("the game did not end after its screenshot:\n" + string.Join("\n", lines));
        }
        game.WaitForExit();
        lock (lines) return lines.ToList();
    }
}
