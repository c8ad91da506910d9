/*
 * Plays levels headless through LevelRun and checks the outcome: the stored replay passes, no
 * input does not, and a backwards fling fails. HandMadeLevels feeds the two theories with the
 * bonus levels and those numbered below LevelCurve.First. Two further tests rest on a replay
 * giving the same steps each time: one compares end positions, the other records a replayed run
 * and plays the recording back.
 */
using Clingshot.Game;
using Clingshot.LevelLab;
using Microsoft.Xna.Framework;

namespace Clingshot.Levels.Tests;

/// <summary>Every level is played headless from a fresh start: its replay passes it, and doing nothing does not.</summary>
public class LevelReplayTests
{
    /// <summary>
    /// The hand-made levels (1 to 20) and the bonus levels, played in this process too: a failure here stops in the
    /// debugger and says how far the ragdoll was thrown; every level is played in <see cref="SuiteTests"/>.
    /// </summary>
    public static TheoryData<string> HandMadeLevels() =>
        new(LevelFiles.Default.Levels().Where(l => !int.TryParse(l, out int n) || n < LevelCurve.First));

    [Fact]
    public void Levels_one_to_twenty_and_five_bonus_levels_are_there()
    {
        var levels = LevelFiles.Default.Levels().ToList();
        Assert.Equal(Enumerable.Range(1, 20).Select(n => n.ToString()), levels.Take(20));
        Assert.Equal(["bonus:0", "bonus:1", "bonus:2", "bonus:3", "bonus:4"], levels.TakeLast(5));
        // The five bonus names come last, as just asserted, and must be cut off because int.Parse
        // would throw on them.
        var numbers = levels.SkipLast(5).Select(int.Parse).ToList();
        // Equal to its own sorted copy means the list is in ascending numeric order, where 10
        // follows 9 and not 1.
        Assert.Equal(numbers.Order(), numbers);
        Assert.All(numbers, n => Assert.InRange(n, 1, ModLogic.LevelCount));
    }

    [Theory]
    [MemberData(nameof(HandMadeLevels))]
    public void The_replay_passes_the_level(string level)
    {
        var path = LevelFiles.Default.FileFor(level);
        Assert.True(File.Exists(path), $"level {level} has no replay at {path}");
        var replay = Replay.Load(path);
        Assert.Equal(level, replay.Level);
        using var run = LevelRun.For(replay);
        // A pass must come from play, not from a blown-up body thrown through the goal.
        float farthest = 0;
        // The callback keeps the largest distance along either axis: a trunk at (150, -210) gives
        // 210. Without a current player it counts 0 and does not read the trunk.
        Assert.True(run.Play(replay, onFrame: () => farthest = Math.Max(farthest, run.Logic.CurPlayer is null ? 0
            : Math.Max(Math.Abs(run.Trunk.Position.X), Math.Abs(run.Trunk.Position.Y)))), $"the replay of level {level} did not pass it");
        Assert.True(farthest < 200, $"on level {level} the ragdoll was thrown {farthest} units away");
        Assert.Equal(1, run.Passes);
        Assert.False(run.Failed, $"level {level} was failed on the way");
    }

    [Theory]
    [MemberData(nameof(HandMadeLevels))]
    public void With_no_input_the_level_is_not_passed(string level)
    {
        using var run = new LevelRun(level);
        // 1800 frames, half a minute at 60 frames a second.
        run.Idle(60 * 30);
        Assert.Equal(0, run.Passes);
        // The ragdoll is still there, held by the start platform, not passing by falling in somewhere.
        Assert.True(run.Role.IsExistFixedJoint());
    }

    [Fact]
    public void A_fling_backwards_off_the_start_fails_the_level()
    {
        float ppu = 960 / (2 * MenuScene.ViewSize);
        // The 240 frames added after the fling give the ragdoll time to fall out before the replay
        // ends.
        var wrong = ReplaySearch.Make("1", ReplaySearch.Fling(ReplaySearch.Drag(160, 12), ppu)
            .Concat(Enumerable.Repeat((ReplaySearch.Centre, false), 240)));
        using var run = LevelRun.For(wrong);
        Assert.False(run.Play(wrong));
        Assert.True(run.Failed, "the ragdoll did not fall out");
    }

    [Fact]
    public void The_same_replay_plays_the_same_steps_twice()
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor("2"));
        Vector2 end1, end2;
        // Each run is disposed in its own block before the next is built. The end positions are
        // then compared exactly, with no tolerance, so the smallest drift shows.
        using (var a = LevelRun.For(replay)) { a.Play(replay, tailFrames: 0); end1 = a.Trunk.Position; }
        using (var b = LevelRun.For(replay)) { b.Play(replay, tailFrames: 0); end2 = b.Trunk.Position; }
        Assert.Equal(end1, end2);
    }
}

public class RecorderTests
{
    [Fact]
    public void Recording_a_replayed_play_gives_back_the_same_frames_up_to_the_win()
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor("2"));
        ReplayRecorder? recorder = null;
        var path = Path.Combine(Path.GetTempPath(), "clingshot-recorded-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            // The recorder is added by the hook passed to LevelRun, so it belongs to the run's
            // scene. Its Replay starts with an empty level name, and the file is later expected to
            // say "2", so the name has to be filled in while recording.
            using (var run = new LevelRun(replay.Level, replay.Seed, replay.FrameTime, () =>
                   {
                       recorder = new Clingshot.Engine.Core.GameObject("ReplayRecorder").AddComponent<ReplayRecorder>();
                       recorder.Path = path;
                       recorder.Replay = new Replay { Level = "", Seed = replay.Seed };
                   }))
            {
                Assert.True(run.Play(replay));
                // Checked while the run is still open, so a file written only on disposal would
                // not do.
                Assert.True(File.Exists(path), "the recording was not written at the win");
            }
            var recorded = Replay.Load(path);
            Assert.Equal("2", recorded.Level);
            // Without a minimum length, an empty recording would match the empty prefix compared
            // next.
            Assert.True(recorded.FrameCount > 100);
            // Only the recorded length is compared, since the source replay may go on after the
            // win.
            Assert.Equal(replay.Frames.Take(recorded.FrameCount), recorded.Frames);

            using var again = LevelRun.For(recorded);
            Assert.True(again.Play(recorded), "the recording does not pass the level");
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so an earlier failure is still
            // the one reported.
            File.Delete(path);
        }
    }
}
