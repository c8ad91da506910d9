/*
 * Checks the shipped level set as found through LevelFiles.Default: layouts are compared by
 * signature, replays by the level name stored inside them, and prop use by a census over the
 * templates' text. The replay check takes in the bonus levels; the other two go through
 * Numbered(), which drops them.
 */
using Clingshot.Game;
using Clingshot.LevelLab;

namespace Clingshot.Levels.Tests;

/// <summary>What holds for the shipped levels as a whole: distinct layouts, every mechanism used, a replay each.</summary>
public class GeneratedLevelTests
{
    private static readonly LevelFiles Files = LevelFiles.Default;
    private static List<string> Numbered() => Files.Levels().Where(l => !l.StartsWith("bonus:")).ToList();

    [Fact]
    public void No_two_levels_share_a_layout()
    {
        var seen = new Dictionary<string, string>();
        foreach (var level in Numbered())
        {
            var signature = LayoutSignature.OfFile(Files.TemplateFor(level));
            // The level is stored only after this lookup, so a hit is an earlier level and its
            // name can go in the message.
            Assert.False(seen.TryGetValue(signature, out var other), $"levels {other} and {level} share the layout {signature}");
            seen[signature] = level;
        }
    }

    [Fact]
    public void Every_level_has_a_replay_made_for_it()
    {
        foreach (var level in Files.Levels())
        {
            var path = Files.FileFor(level);
            Assert.True(File.Exists(path), $"level {level} has no replay at {path}");
            Assert.Equal(level, Replay.Load(path).Level);
        }
    }

    [Fact]
    public void Every_barrier_and_prop_is_met_in_at_least_ten_generated_levels()
    {
        // The bonus names are already gone, so int.Parse meets plain numbers; a name of another
        // form would throw here.
        var generated = Numbered().Where(l => int.Parse(l) >= LevelCurve.First).ToList();
        var uses = PropCensus.Uses(generated.Select(l => File.ReadAllText(Files.TemplateFor(l))), Files.ContentDir);
        Assert.All(uses, u => Assert.True(u.Value >= 10, $"{u.Key} is in {u.Value} levels"));
    }
}
