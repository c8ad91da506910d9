/*
 * Checks the text protocol between the solver and its worker processes, and the runners that use
 * it. Fling lines and results are encoded and decoded again, and must come back exactly or be
 * refused with a FormatException. WorkerPoolLineRunner.Serve is then run on string readers and
 * writers, in place of a process, to see how it answers bad lines. The last test compares real
 * workers with playing in this process.
 */
using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab.Tests;

public class WorkerTests
{
    [Fact]
    public void A_fling_line_and_its_result_cross_the_worker_pipe_bit_for_bit()
    {
        // Floats that a short decimal would round: the worker must play exactly the fling the search chose.
        var line = new FlingLine("bonus:3", 18446744073709551615UL,
            [new Fling(new Vector2(1f / 3, -MathF.PI), 31), new Fling(new Vector2(float.Epsilon, 1e-7f), 0)]);
        // The seed is the largest ulong and float.Epsilon the smallest positive float, so a detour
        // through a narrower or rounded number would show.
        var back = FlingLine.Decode(line.Encode());
        Assert.Equal(line.Level, back.Level);
        Assert.Equal(line.Seed, back.Seed);
        Assert.Equal(line.Flings, back.Flings);

        var result = new LineResult(false, false, true, new Vector2(0.1f + 0.2f, -1f / 7), 1234);
        Assert.Equal(result, LineResult.Decode(result.Encode()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1 20261223 1.5")]
    [InlineData("1 x 1 2 3")]
    public void A_line_that_cannot_be_read_is_refused(string text)
    {
        // The empty text goes to the result decoder and the others to the line decoder, so both
        // sides of the pipe are covered.
        if (text.Length == 0) Assert.Throws<FormatException>(() => LineResult.Decode(text));
        else Assert.Throws<FormatException>(() => FlingLine.Decode(text));
    }

    [Fact]
    public void A_worker_answers_a_bad_line_with_an_error_and_goes_on_to_the_next()
    {
        var good = new FlingLine("1", 20261223, [new Fling(ReplaySearch.Drag(160, 12), ReplaySearch.Settle)]);
        // The bad lines come first: an answer to the third proves that the worker survived both.
        var input = new StringReader("not a line\n" + "bonus:77 1\n" + good.Encode() + "\n");
        var output = new StringWriter();
        // Serve returns 0 once the input ends, which is how a worker is told to stop.
        Assert.Equal(0, WorkerPoolLineRunner.Serve(input, output, LevelFiles.Default.ContentDir));

        var answers = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One answer for each line, errors included; otherwise the caller could not match answers
        // to lines by position.
        Assert.Equal(3, answers.Length);
        Assert.StartsWith("error ", answers[0]);
        Assert.StartsWith("error ", answers[1]);
        Assert.Contains("bonus:77", answers[1]);
        // The backwards fling off level 1's start falls out.
        var fell = LineResult.Decode(answers[2]);
        Assert.True(fell.Failed);
        Assert.False(fell.Passed);
    }

    [Fact]
    public void Worker_processes_give_the_results_of_playing_in_this_process_in_the_order_of_the_lines()
    {
        var content = LevelFiles.Default.ContentDir;
        // Five lines over three workers cannot be shared out evenly, so results may finish out of
        // order and must be put back in the order of the lines.
        var lines = new[] { 20f, 45f, 60f, 160f, 75f }
            .Select(a => new FlingLine("1", 20261223, [new Fling(ReplaySearch.Drag(a, 13), ReplaySearch.Settle)]))
            .ToList();
        LineResult[] here, there;
        using (var inProcess = new InProcessLineRunner(content)) here = inProcess.Run(lines);
        using (var pool = new WorkerPoolLineRunner(3, content)) there = pool.Run(lines);
        Assert.Equal(here, there);
        // Both kinds of result must occur, or the equality above could hold for results that are
        // all alike and prove little about their order.
        Assert.Contains(here, r => r.Failed);
        Assert.Contains(here, r => !r.Failed);
    }
}
