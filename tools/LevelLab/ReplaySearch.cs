using Clingshot.Game;
using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab;

/// <summary>
/// The frames of a fling and a small greedy search over a fixed grid of them: from where the ragdoll holds, try a
/// grid of flings (angle and drag length), keep the one that passes, else the one that holds on farthest ahead, and
/// go on from there. <see cref="Solver"/> is the seeded, parallel form of the same idea.
/// </summary>
public static class ReplaySearch
{
    public const int Settle = 40, DragFrames = 8, HoldFrames = 2, Flight = 150;
    public static readonly Vector2 Centre = new(270, 480);

    /// <summary>Screen pixels per world unit in the default 540×960 screen.</summary>
    public const float PixelsPerUnit = 960 / (2 * MenuScene.ViewSize);

    public static readonly float[] Angles = [15, 25, 35, 45, 55, 65, 75, 85];
    public static readonly float[] Lengths = [10, 12, 14, 16, 18];

    /// <summary>The frames of one fling: wait, press, drag by <paramref name="dragWorld"/> (world units), hold, release, fly.</summary>
    public static IEnumerable<(Vector2, bool)> Fling(Vector2 dragWorld, float pixelsPerUnit, int settle = Settle)
    {
        var d = dragWorld * pixelsPerUnit;
        var from = Centre - d / 2;
        for (int i = 0; i < settle; i++) yield return (from, false);
        yield return (from, true);
        for (int i = 1; i <= DragFrames; i++) yield return (Vector2.Lerp(from, from + d, i / (float)DragFrames), true);
        for (int i = 0; i < HoldFrames; i++) yield return (from + d, true);
        for (int i = 0; i < Flight; i++) yield return (from + d, false);
    }

    public static Vector2 Drag(float angle, float length) =>
        new Vector2(MathF.Cos(angle * MathF.PI / 180), MathF.Sin(angle * MathF.PI / 180)) * length;

    /// <summary>Whether both ends of the drag, centred on the screen, are on it: a person could make it.</summary>
    public static bool OnScreen(Vector2 dragWorld, float ppu)
    {
        var d = dragWorld * ppu;
        var a = Centre - d / 2;
        var b = a + d;
        bool In(Vector2 p) => p.X >= 4 && p.X <= 536 && p.Y >= 4 && p.Y <= 956;
        return In(a) && In(b);
    }

    public static Replay Make(string level, IEnumerable<(Vector2, bool)> frames)
    {
        var r = new Replay { Level = level };
        r.Frames.AddRange(frames);
        return r;
    }

    public static Replay? Find(string level, int maxLaunches, Action<string> log)
    {
        float ppu;
        float x;
        using (var probe = new LevelRun(level))
        {
            ppu = probe.PixelsPerUnit;
            probe.Idle(Settle);
            x = probe.Trunk.Position.X;
        }
        var prefix = new List<(Vector2, bool)>();
        for (int launch = 0; launch < maxLaunches; launch++)
        {
            (Vector2 Drag, float X, float Score)? best = null;
            foreach (var angle in Angles)
            foreach (var length in Lengths)
            {
                var drag = Drag(angle, length);
                if (!OnScreen(drag, ppu)) continue;
                var replay = Make(level, prefix.Concat(Fling(drag, ppu)));
                using var run = LevelRun.For(replay);
                if (run.Play(replay, tailFrames: 0))
                {
                    log($"{level}: passed with launch {launch + 1} at {angle} deg, drag {length}");
                    // End a little after the win so the file shows the whole landing.
                    int keep = Math.Min(replay.FrameCount, run.FramesPlayed + 30);
                    replay.Frames.RemoveRange(keep, replay.FrameCount - keep);
                    return replay;
                }
                if (Environment.GetEnvironmentVariable("CLINGSHOT_RECORD_TRACE") is not null)
                    log($"  {angle} {length}: failed {run.Failed} held {run.Role.IsExistFixedJoint()} at {run.Trunk.Position}");
                if (run.Failed || !run.Role.IsExistFixedJoint()) continue;
                float reached = run.Trunk.Position.X;
                float score = HoldScore(run.Trunk.Position);
                if (reached > x + 1.5f && (best is null || score > best.Value.Score)) best = (drag, reached, score);
            }
            if (best is null)
            {
                log($"{level}: no fling from x = {x} holds on farther ahead");
                return null;
            }
            log($"{level}: launch {launch + 1} holds on at x = {best.Value.X}");
            prefix.AddRange(Fling(best.Value.Drag, ppu));
            x = best.Value.X;
        }
        return null;
    }

    /// <summary>
    /// How good a hold is to go on from: farther ahead is better, and a hold on top of something beats one on a side
    /// lower down, from which every fling climbs the same wall.
    /// </summary>
    public static float HoldScore(Vector2 trunk) => trunk.X + (trunk.Y > -1.5f ? 100 : 0);
}
