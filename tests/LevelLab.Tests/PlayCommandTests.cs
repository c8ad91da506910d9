/*
 * Runs the play command, and in places check and solve, in this process and tests the exit code,
 * the JSON fields and the error text. Replays come from shipped levels or are built with
 * ReplaySearch as a fling followed by idle frames, then written to a temporary folder, since the
 * command takes a path. One test leaves the command out and feeds ReplayPlayback to a LevelRun
 * frame by frame, to see what is still pressed once the play is decided.
 */
using System.Text.Json;

namespace Clingshot.LevelLab.Tests;

public class PlayCommandTests
{
    [Fact]
    public void A_level_s_own_replay_passes_it_with_exit_code_0_and_the_outcome_in_json()
    {
        var r = Lab.Run("play", "1", "--replay", Lab.Shipped("1"), "--json");
        Assert.Equal(LabCommands.Ok, r.ExitCode);
        using var doc = JsonDocument.Parse(r.Output);
        var o = doc.RootElement;
        Assert.True(o.GetProperty("passed").GetBoolean());
        Assert.Equal("passed", o.GetProperty("outcome").GetString());
        Assert.Equal(1, o.GetProperty("launches").GetInt32());
        // The win ends the play: the outcome is the last frame played, not a frame of the tail after the replay.
        int frames = o.GetProperty("frames").GetInt32();
        // Frames count from 0, so after 200 frames played the last one is 199.
        Assert.Equal(frames - 1, o.GetProperty("outcomeFrame").GetInt32());
        Assert.True(frames <= Replay(Lab.Shipped("1")).FrameCount, $"passed only after the replay's end, at frame {frames}");
        // Level 1's coins lie along the line its replay flies.
        Assert.True(o.GetProperty("coins").GetInt32() > 0, "no coin counted on level 1's own line");
    }

    [Fact]
    public void A_wrong_replay_fails_with_exit_code_1_and_says_the_ragdoll_fell_out()
    {
        using var dir = Lab.Temp();
        var wrong = dir.Write("wrong.replay", Lab.BackwardsFling().Write());

        var json = Lab.Run("play", "1", "--replay", wrong, "--json");
        Assert.Equal(LabCommands.NotPassed, json.ExitCode);
        using var doc = JsonDocument.Parse(json.Output);
        Assert.False(doc.RootElement.GetProperty("passed").GetBoolean());
        Assert.Equal("fell out", doc.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("launches").GetInt32());
        // It falls out after the release, and that ends the count of the outcome, not the end of the replay.
        Assert.InRange(doc.RootElement.GetProperty("outcomeFrame").GetInt32(), ReplaySearch.Settle + ReplaySearch.DragFrames,
            doc.RootElement.GetProperty("frames").GetInt32() - 1);

        // The same replay without --json: the exit code must not depend on the output format.
        var table = Lab.Run("play", "1", "--replay", wrong);
        Assert.Equal(LabCommands.NotPassed, table.ExitCode);
        Assert.Contains("failed (fell out)", table.Output);
    }

    [Fact]
    public void A_ragdoll_that_fell_in_and_sinks_far_is_judged_fallen_out_by_play_and_check_alike()
    {
        // Ten seconds after the fall it has sunk past 200 units under the level, the mark of a blow-up, but the fall came first.
        using var dir = Lab.Temp();
        // The check command is given a content folder and a level, not a replay path, so the long
        // replay has to replace level 1's own in a copy.
        GeneratorTests.CopyContent(LevelFiles.Default.ContentDir, dir.Path);
        var sinking = Lab.BackwardsFling();
        // Keeps the replay object but swaps its frames for the same fling with 600 idle frames in
        // place of 240, so that the body has time to sink.
        sinking.Frames.Clear();
        sinking.Frames.AddRange(ReplaySearch.Make("1", ReplaySearch.Fling(ReplaySearch.Drag(160, 12), ReplaySearch.PixelsPerUnit)
            .Concat(Enumerable.Repeat((ReplaySearch.Centre, false), 600))).Frames);
        File.WriteAllText(new LevelFiles(dir.Path).FileFor("1"), sinking.Write());

        var played = Lab.Run("play", "1", "--replay", new LevelFiles(dir.Path).FileFor("1"), "--json", "--content", dir.Path);
        Assert.Equal(LabCommands.NotPassed, played.ExitCode);
        using var doc = JsonDocument.Parse(played.Output);
        Assert.Equal("fell out", doc.RootElement.GetProperty("outcome").GetString());
        // Check spells the outcome with a hyphen, play with a space; each spelling is tested as it
        // is.
        var check = CheckCommand.Check(new LevelFiles(dir.Path), ["1"], 1, idle: false).Single();
        Assert.Equal("fell-out", check.Played);
    }

    [Fact]
    public void A_replay_is_over_at_its_first_fall_and_presses_no_more()
    {
        // A fall, then level 1's own line, whose presses must not reach whatever the game shows after the fall.
        var fall = ReplaySearch.Fling(ReplaySearch.Drag(160, 12), ReplaySearch.PixelsPerUnit)
            .Concat(Enumerable.Repeat((ReplaySearch.Centre, false), 240)).ToList();
        // Level 1's whole replay follows the fall, so there are real presses left for the playback
        // to hold back.
        var replay = ReplaySearch.Make("1", fall.Concat(Replay(Lab.Shipped("1")).Frames));
        using var run = LevelRun.For(replay);
        var playback = new Clingshot.Game.ReplayPlayback(replay);
        // A decidedAt of -1 means not decided yet; the loop sets it once, at the first decided
        // frame.
        int pressedAfter = 0, decidedAt = -1;
        for (int i = 0; i < replay.FrameCount; i++)
        {
            var (pos, pressed) = playback.Next();
            if (playback.Decided && decidedAt < 0) decidedAt = i;
            // Tested after Next, so a press returned on the deciding frame itself counts as well.
            if (playback.Decided && pressed) pressedAfter++;
            // The pointer moves before it is let go, so the release happens at this frame's
            // position. Input has to be set before Step, which plays the frame.
            if (pressed) run.Host.PointerDown(pos); else { run.Host.PointerMove(pos); run.Host.PointerUp(); }
            run.Host.Step();
        }
        Assert.True(run.Failed);
        // The fall can't be decided before the drag is over, and must be decided before level 1's
        // line has got going.
        Assert.InRange(decidedAt, ReplaySearch.Settle + ReplaySearch.DragFrames, fall.Count);
        Assert.True(playback.Finished);
        Assert.Equal(0, pressedAfter);
        // Shows that the zero above means something: the recording still has presses from that
        // frame on, and the playback did not pass them on.
        Assert.Contains(replay.Frames.Skip(decidedAt), f => f.Pressed);
    }

    [Fact]
    public void A_replay_with_no_input_does_not_pass_and_makes_no_launch()
    {
        using var dir = Lab.Temp();
        var idle = ReplaySearch.Make("1", Enumerable.Repeat((ReplaySearch.Centre, false), 600));
        var r = Lab.Run("play", "1", "--replay", dir.Write("idle.replay", idle.Write()), "--json");
        Assert.Equal(LabCommands.NotPassed, r.ExitCode);
        using var doc = JsonDocument.Parse(r.Output);
        Assert.Equal("not reached", doc.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("launches").GetInt32());
        // With no outcome there is no frame to name, and -1 stands for that; 0 would be a real
        // frame.
        Assert.Equal(-1, doc.RootElement.GetProperty("outcomeFrame").GetInt32());
    }

    /// <summary>
    /// Each row holds the arguments and a text the error must contain. REPLAY and BROKEN are
    /// swapped for real paths in the test, as the temporary folder does not exist yet when the rows
    /// are made.
    /// </summary>
    public static TheoryData<string[], string> BadInput() => new()
    {
        { ["play", "1", "--replay", "/nonexistent/Level_1.replay"], "/nonexistent/Level_1.replay" },
        { ["play", "bonus:9", "--replay", "REPLAY"], "bonus:9" },
        { ["play", "seven", "--replay", "REPLAY"], "seven" },
        { ["play", "999", "--replay", "REPLAY"], "Level_999.json" },
        { ["play", "1", "--replay", "BROKEN"], "broken.replay:7: unknown input 'jump'" },
        { ["play", "1"], "--replay" },
        { ["play", "1", "--replay", "REPLAY", "--content", "/nonexistent/content"], "/nonexistent/content" },
        { ["solve", "1", "--budget", "0"], "--budget 0" },
        { ["solve", "1", "--budget", "many"], "many" },
        { ["solve", "bonus:5"], "bonus:5" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_named_and_exits_with_2(string[] args, string named)
    {
        using var dir = Lab.Temp();
        var broken = dir.Write("broken.replay", "clingshot-replay 1\nlevel 1\nseed 1\nscreen 540 960\nframes 10\n0 move 1 1\n3 jump 2 2\n");
        // Only an argument equal to the whole word is replaced; others pass through unchanged.
        var resolved = args.Select(a => a == "REPLAY" ? Lab.Shipped("1") : a == "BROKEN" ? broken : a).ToArray();
        var r = Lab.Run(resolved);
        Assert.Equal(LabCommands.BadInput, r.ExitCode);
        Assert.Contains(named, r.Error);
        // Errors must leave standard output empty, so a caller reading JSON from it gets no
        // partial result.
        Assert.Equal("", r.Output);
    }

    /// <summary>
    /// The type is written in full because this method has the same name.
    /// </summary>
    private static Clingshot.Game.Replay Replay(string path) => Clingshot.Game.Replay.Load(path);
}
