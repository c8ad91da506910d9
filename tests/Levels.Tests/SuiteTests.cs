using System.Diagnostics;
using Clingshot.Game;
using Clingshot.LevelLab;
using Xunit.Abstractions;

namespace Clingshot.Levels.Tests;

/// <summary>
/// Every level with a template and every bonus level: its replay passes it from a fresh start without a fall or a
/// blow-up on the way, and 30 seconds with no input neither pass it nor let go of the start. The game's state is
/// process-wide, so the levels are spread over child processes, one per core (CLINGSHOT_TEST_JOBS to change it).
/// </summary>
public class SuiteTests(ITestOutputHelper output)
{
    public static int Jobs() =>
        int.TryParse(Environment.GetEnvironmentVariable("CLINGSHOT_TEST_JOBS"), out int jobs) && jobs > 0 ? jobs : Environment.ProcessorCount;

    [Fact]
    public void Every_replay_passes_its_level_and_no_level_passes_with_no_input()
    {
        var files = LevelFiles.Default;
        var levels = files.Levels().ToList();
        var clock = Stopwatch.StartNew();
        var checks = CheckCommand.Check(files, levels, Jobs());
        output.WriteLine($"{levels.Count} levels checked in {clock.Elapsed.TotalSeconds:0} s with {Jobs()} jobs");

        Assert.Equal(levels, checks.Select(c => c.Level));
        var failing = checks.Where(c => !c.Ok).Select(c => $"level {c.Level}: {c.Why}").ToList();
        Assert.True(failing.Count == 0, $"{failing.Count} of {levels.Count} levels fail:\n" + string.Join("\n", failing));
        // Each replay flings at least once: a pass with no launch would be the level passing by itself.
        Assert.All(checks, c => Assert.True(c.Launches >= 1, $"level {c.Level}'s replay passed with no launch"));
    }

    [Fact]
    public void The_check_names_a_level_whose_replay_fails_and_one_that_passes_with_no_input()
    {
        using var content = BrokenContent.Make();
        var checks = CheckCommand.Check(content.Files, ["1", "2", "3"], Math.Min(3, Jobs()));
        Assert.Equal(["1", "2", "3"], checks.Select(c => c.Level));
        Assert.True(checks[0].Ok, checks[0].Why);
        // Level 2 was given level 1's flings, which fall short of its goal.
        Assert.False(checks[1].Ok);
        Assert.Contains("replay", checks[1].Why);
        Assert.DoesNotContain("idling", checks[1].Why);
        // Level 3 has its goal where the ragdoll spawns.
        Assert.False(checks[2].Ok);
        Assert.Contains("idling passed it", checks[2].Why);
    }
}

/// <summary>
/// A content folder of levels 1 to 3 with a copy of the game's pictures and sounds (the loader refuses links that
/// lead out of its folder) but its own templates
/// and replays: level 2 gets level 1's replay, and level 3's goal is moved over the start.
/// </summary>
internal sealed class BrokenContent : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "clingshot-suite-" + Guid.NewGuid().ToString("N"));
    public LevelFiles Files => new(Dir);

    public static BrokenContent Make()
    {
        var c = new BrokenContent();
        var real = LevelFiles.Default;
        Directory.CreateDirectory(c.Dir);
        foreach (var entry in Directory.EnumerateFileSystemEntries(real.ContentDir))
        {
            var name = Path.GetFileName(entry);
            if (name is "Level_Prefabs" or "replays") continue;
            if (Directory.Exists(entry)) CopyTree(entry, Path.Combine(c.Dir, name));
            else File.Copy(entry, Path.Combine(c.Dir, name));
        }
        var files = c.Files;
        Directory.CreateDirectory(files.ReplayDir);
        Directory.CreateDirectory(Path.GetDirectoryName(files.TemplateFor("1"))!);
        foreach (var level in new[] { "1", "2", "3" }) File.Copy(real.TemplateFor(level), files.TemplateFor(level));
        File.Copy(real.FileFor("1"), files.FileFor("1"));
        File.WriteAllText(files.FileFor("2"), File.ReadAllText(real.FileFor("1")).Replace("\nlevel 1\n", "\nlevel 2\n"));
        File.Copy(real.FileFor("3"), files.FileFor("3"));
        var template = File.ReadAllText(files.TemplateFor("3"));
        var moved = System.Text.RegularExpressions.Regex.Replace(template, "(\"name\": \"GoalBase\",\\s*\"position\": \\[\\s*)[-0-9.]+", "${1}0");
        Assert.NotEqual(template, moved);
        File.WriteAllText(files.TemplateFor("3"), moved);
        return c;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
