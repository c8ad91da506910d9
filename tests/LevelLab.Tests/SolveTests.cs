/*
 * Checks the solver, both through the solve command and as a class driven by a line runner. The
 * command test shows that a seed fixes the result whatever the number of workers, and that the
 * replay it writes passes when played. The other tests call Solver.Solve directly, to see that the
 * seed steers the search and that the difficulty measure ranks level 1 below level 5.
 */
using Clingshot.Game;

namespace Clingshot.LevelLab.Tests;

public class SolveTests
{
    private static readonly string Content = LevelFiles.Default.ContentDir;

    [Fact]
    public void Solving_level_1_with_a_seed_writes_a_one_launch_replay_that_passes_and_the_same_file_every_time()
    {
        using var dir = Lab.Temp();
        // Only the file and the number of workers vary between runs, so a difference between the
        // files can come from nothing else.
        string[] Args(string file, int workers) =>
            ["solve", "1", "--seed", "11", "--budget", "16", "--samples", "8", "--workers", workers.ToString(), "--out", dir.File(file)];

        var first = Lab.Run(Args("a.replay", 3));
        Assert.True(first.ExitCode == LabCommands.Ok, first.Output + first.Error);
        Assert.Contains("needs 1 launch,", first.Output);
        Assert.Equal(LabCommands.Ok, Lab.Run(Args("b.replay", 3)).ExitCode);
        // In this process, one line after another: the spread over workers must not change what is found.
        Assert.Equal(LabCommands.Ok, Lab.Run(Args("c.replay", 1)).ExitCode);

        var a = File.ReadAllText(dir.File("a.replay"));
        Assert.Equal(a, File.ReadAllText(dir.File("b.replay")));
        Assert.Equal(a, File.ReadAllText(dir.File("c.replay")));

        // The replay is played by the separate play command, so the pass does not rest on the
        // solver's own word.
        var played = Lab.Run("play", "1", "--replay", dir.File("a.replay"));
        Assert.True(played.ExitCode == LabCommands.Ok, played.Output);
        Assert.Equal("1", Replay.Load(dir.File("a.replay")).Level);
    }

    [Fact]
    public void Another_seed_searches_other_flings()
    {
        // One runner serves both searches, and budget and samples are equal, which leaves the seed
        // as the only difference.
        using var runner = new InProcessLineRunner(Content);
        var solver = new Solver(runner, Content);
        var a = solver.Solve("1", seed: 1, budget: 12, samples: 1);
        var b = solver.Solve("1", seed: 2, budget: 12, samples: 1);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotEqual(a.Line.Flings[0], b.Line.Flings[0]);
    }

    [Fact]
    public void The_difficulty_measure_puts_level_1_below_level_5()
    {
        // At least 2 workers and at most 8, whatever the machine has; the number affects the time
        // taken, not the values compared below.
        using var runner = new WorkerPoolLineRunner(Math.Clamp(Environment.ProcessorCount, 2, 8), Content);
        var one = new Solver(runner, Content).Solve("1", seed: 3, budget: 32, samples: 24);
        var five = new Solver(runner, Content).Solve("5", seed: 3, budget: 48, samples: 24);
        Assert.NotNull(one);
        Assert.NotNull(five);

        Assert.True(one.Launches < five.Launches, $"level 1 needs {one.Launches} launches, level 5 {five.Launches}");
        Assert.True(one.Difficulty < five.Difficulty, $"level 1: {one.Difficulty:0.0} bits, level 5: {five.Difficulty:0.0} bits");
        // Chance runs against difficulty: the easier level has fewer bits and the higher chance.
        Assert.True(one.Chance > five.Chance, $"level 1: {one.Chance}, level 5: {five.Chance}");
        // Level 1 is the fling taught in one launch: some random flings from the start must make it.
        Assert.True(one.Holds[0].Successes > 0, "no random fling passes level 1");
        // Each launch leaves from one hold, so the two counts must agree, and only the last hold
        // may have the goal as its next target.
        Assert.Equal(five.Launches, five.Holds.Count);
        Assert.True(five.Holds[^1].NextIsGoal);
        Assert.All(five.Holds.Take(five.Holds.Count - 1), h => Assert.False(h.NextIsGoal));
    }
}
