using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.LevelLab;
using Xunit.Abstractions;

namespace Clingshot.Levels.Tests;

/// <summary>
/// Steady play makes no garbage of ours: the bytes a frame allocates on the loop thread, less those allocated inside
/// the physics library's world steps (counted by the physics system around each step), are zero. The in-game board
/// is shown and every level object runs, as in play.
/// </summary>
public class SteadyFrameAllocations(ITestOutputHelper output)
{
    private const int Warm = 30, Measured = 60;

    public static TheoryData<string> AllLevels() => new(LevelFiles.Default.Levels());

    /// <summary>Runs <paramref name="frames"/> frames (fed from <paramref name="playback"/> when given) and splits their bytes.</summary>
    private (long Ours, long Library, long[] PerFrame) Measure(LevelRun run, ReplayPlayback? playback, int frames, Action? eachFrame = null)
    {
        var physics = run.Host.Runtime.GetSystem<PhysicsSystem>();
        var perFrame = new long[frames];
        long ours = 0, library = 0;
        for (int i = 0; i < frames; i++)
        {
            long lib0 = physics.WorldStepAllocatedBytes;
            long all0 = GC.GetAllocatedBytesForCurrentThread();
            if (playback is null) run.Host.Step(); else Feed(run, playback);
            long all = GC.GetAllocatedBytesForCurrentThread() - all0;
            long lib = physics.WorldStepAllocatedBytes - lib0;
            eachFrame?.Invoke();
            perFrame[i] = all - lib;
            ours += all - lib;
            library += lib;
        }
        output.WriteLine($"ours {ours} B, library {library} B over {frames} frames; ours per frame: {string.Join(" ", perFrame)}");
        return (ours, library, perFrame);
    }

    /// <summary>
    /// Which measured frames allocated, and how much; a frame in <paramref name="pickups"/> also picked up a coin, which
    /// writes the saves to disk by the end of that frame.
    /// </summary>
    private static string Culprits(long[] perFrame, IReadOnlyCollection<int>? pickups = null)
    {
        var frames = Enumerable.Range(0, perFrame.Length).Where(i => perFrame[i] != 0)
            .Select(i => $"frame {i}: {perFrame[i]} B" + (pickups?.Contains(i) == true ? " (picked up a coin: the saves are written)" : ""));
        return $"ours {perFrame.Sum()} B over {perFrame.Length} frames; " + string.Join(", ", frames);
    }

    private static void Feed(LevelRun run, ReplayPlayback playback)
    {
        var (pos, pressed) = playback.Next();
        if (pressed) run.Host.PointerDown(pos); else { run.Host.PointerMove(pos); run.Host.PointerUp(); }
        run.Host.Step();
    }

    /// <summary>The index of the replay's press number <paramref name="n"/> (1 is the first).</summary>
    private static int Press(Replay replay, int n)
    {
        int seen = 0;
        for (int i = 0; i < replay.Frames.Count; i++)
            if (replay.Frames[i].Pressed && (i == 0 || !replay.Frames[i - 1].Pressed) && ++seen == n) return i;
        throw new InvalidOperationException($"the replay has fewer than {n} presses");
    }

    private static int Release(Replay replay, int n)
    {
        int i = Press(replay, n);
        while (replay.Frames[i].Pressed) i++;
        return i;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_ragdoll_held_at_the_start_with_the_level_running_allocates_nothing_of_ours(string level)
    {
        using var run = new LevelRun(level);
        run.Idle(Warm);
        var (ours, library, perFrame) = Measure(run, null, Measured);
        Assert.True(library > 0, "the library's steps allocated nothing: the split is not being measured");
        Assert.True(run.Role.IsExistFixedJoint(), "the ragdoll let go: not the play meant");
        Assert.True(ours == 0, Culprits(perFrame));
    }

    [Fact]
    public void A_ragdoll_hanging_on_its_second_hold_allocates_nothing_of_ours()
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor("5"));
        using var run = LevelRun.For(replay);
        var playback = new ReplayPlayback(replay);
        int start = Press(replay, 2) - 1 - Measured;
        for (int i = 0; i < start; i++) Feed(run, playback);
        Assert.True(run.Role.IsExistFixedJoint(), "the ragdoll does not hold on where the measure starts");
        var (ours, _, perFrame) = Measure(run, playback, Measured);
        Assert.True(run.Role.IsExistFixedJoint());
        Assert.True(ours == 0, Culprits(perFrame));
    }

    [Fact]
    public void A_ragdoll_in_flight_with_its_launch_sound_playing_and_ending_allocates_nothing_of_ours()
    {
        // A coin picked up on the way writes the saves by the end of its frame, and a limb torn off sprays its blood:
        // events, not steady flight. The first
        // fling after the first (of the first of these levels) whose 60 frames pass without a pickup or a catch is the flight measured (the first
        // fling's flight also grows the reused contact lists for the first time).
        var tried = new List<string>();
        foreach (var level in new[] { "5", "6", "7", "8", "11", "13" })
        for (int fling = 2, flings = Flings(Replay.Load(LevelFiles.Default.FileFor(level))); fling <= flings; fling++)
        {
            var replay = Replay.Load(LevelFiles.Default.FileFor(level));
            using var run = LevelRun.For(replay);
            var playback = new ReplayPlayback(replay);
            // From two frames after its release: the launch itself starts a routine and its wait.
            int start = Release(replay, fling) + 2;
            for (int i = 0; i < start; i++) Feed(run, playback);
            bool held = false, tore = false;
            int frame = 0, coins = run.Coins, whole = Attached(run);
            var pickups = new List<int>();
            var (ours, _, perFrame) = Measure(run, playback, 60, () =>
            {
                held |= run.Role.IsExistFixedJoint();
                tore |= Attached(run) != whole;
                if (run.Coins != coins) pickups.Add(frame);
                coins = run.Coins;
                frame++;
            });
            if (held || tore || pickups.Count > 0)
            {
                tried.Add($"level {level} fling {fling}: {(held ? "caught a hold" : tore ? "tore a limb off" : "picked up a coin")}");
                continue;
            }
            Assert.True(ours == 0, $"level {level} fling {fling}: " + Culprits(perFrame, pickups));
            return;
        }
        Assert.Fail("no fling of these replays flies 60 frames without a catch or a coin: " + string.Join("; ", tried));
    }

    /// <summary>The ragdoll's hinges still on: one fewer for each limb torn off.</summary>
    private static int Attached(LevelRun run) =>
        run.Player.GetComponentsInChildren<Clingshot.Engine.Physics.HingeJoint2D>().Count(h => h.Enabled);

    private static int Flings(Replay replay)
    {
        int n = 0;
        for (int i = 0; i < replay.Frames.Count; i++)
            if (replay.Frames[i].Pressed && (i == 0 || !replay.Frames[i - 1].Pressed)) n++;
        return n;
    }
}
