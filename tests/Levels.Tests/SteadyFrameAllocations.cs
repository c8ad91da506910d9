using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.LevelLab;
using Xunit.Abstractions;

namespace Clingshot.Levels.Tests;

/// <summary>
/// Steady play makes no garbage of ours: the bytes a frame allocates on the loop thread, less those allocated inside
/// the physics library's world steps (counted by the physics system around each step), are zero.
/// </summary>
public class SteadyFrameAllocations(ITestOutputHelper output)
{
    private const int Warm = 30, Measured = 60;

    /// <summary>Plays <paramref name="level"/>'s replay up to <paramref name="frames"/> frames, then measures the next ones.</summary>
    private (long Ours, long Library, long[] PerFrame) Measure(string level, Func<Replay, int> frames, int measured = Measured)
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor(level));
        using var run = LevelRun.For(replay);
        var playback = new ReplayPlayback(replay);
        int upTo = frames(replay);
        for (int i = 0; i < upTo; i++) Feed(run, playback);
        var physics = run.Host.Runtime.GetSystem<PhysicsSystem>();
        var perFrame = new long[measured];
        long ours = 0, library = 0;
        for (int i = 0; i < Warm + measured; i++)
        {
            long lib0 = physics.WorldStepAllocatedBytes;
            long all0 = GC.GetAllocatedBytesForCurrentThread();
            Feed(run, playback);
            long all = GC.GetAllocatedBytesForCurrentThread() - all0;
            long lib = physics.WorldStepAllocatedBytes - lib0;
            if (i < Warm) continue;
            perFrame[i - Warm] = all - lib;
            ours += all - lib;
            library += lib;
        }
        output.WriteLine($"level {level}: ours {ours} B, library {library} B over {measured} frames");
        output.WriteLine("ours per frame: " + string.Join(" ", perFrame));
        return (ours, library, perFrame);
    }

    private static void Feed(LevelRun run, ReplayPlayback playback)
    {
        var (pos, pressed) = playback.Next();
        if (pressed) run.Host.PointerDown(pos); else { run.Host.PointerMove(pos); run.Host.PointerUp(); }
        run.Host.Step();
    }

    /// <summary>The frame before the replay's press number <paramref name="n"/> (1 is the first), minus the warm-up.</summary>
    private static int BeforePress(Replay replay, int n)
    {
        int seen = 0;
        for (int i = 0; i < replay.Frames.Count; i++)
            if (replay.Frames[i].Pressed && (i == 0 || !replay.Frames[i - 1].Pressed) && ++seen == n)
                return i - 1 - Warm - Measured;
        throw new InvalidOperationException($"the replay has fewer than {n} presses");
    }

    [Fact]
    public void A_ragdoll_hanging_on_a_hold_with_the_level_running_allocates_nothing_of_ours()
    {
        var (ours, library, perFrame) = Measure("5", r => BeforePress(r, 2));
        Assert.True(library > 0, "the library's steps allocated nothing: the split is not being measured");
        Assert.Equal(0, ours);
    }
}
