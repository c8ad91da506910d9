using Clingshot.Engine.Content;
using Clingshot.Game;
using Clingshot.LevelLab;

namespace Clingshot.Levels.Tests;

/// <summary>Par and stars from the shipped proven lines, played headless from a fresh start.</summary>
public class StarsTests
{
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(2, 2, 3)]     // at par
    [InlineData(3, 2, 2)]     // one more
    [InlineData(4, 2, 1)]
    [InlineData(12, 2, 1)]
    [InlineData(1, 1, 3)]
    public void Passing_at_par_or_under_gives_three_stars_one_more_fling_two_else_one(int flings, int par, int stars) =>
        Assert.Equal(stars, LevelStars.For(flings, par));

    [Theory]
    [InlineData("1")]
    [InlineData("7")]
    [InlineData("20")]
    [InlineData("57")]
    [InlineData("400")]
    public void Playing_a_levels_proven_line_passes_it_at_par_for_three_stars_kept_as_the_best(string level)
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor(level));
        using var run = LevelRun.For(replay);
        int n = int.Parse(level, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(0, LevelStars.Best(n));
        Assert.True(run.Play(replay), $"the replay of level {level} did not pass it");

        // The par is the line's flings, each one a launch the play counted.
        Assert.Equal(run.Launches, LevelStars.Flings(replay));
        Assert.Equal(run.Launches, LevelStars.Par(n));
        Assert.Equal((n, run.Launches, run.Launches, 3), run.Logic.lastPass);
        Assert.Equal(3, LevelStars.Best(n));
        Assert.Equal(3, PlayerPrefs.GetInt(LevelStars.Key(n)));

        // A worse pass later keeps the best.
        Assert.Equal(1, LevelStars.Record(n, run.Launches + 2));
        Assert.Equal(3, LevelStars.Best(n));
    }
}
