using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Game;

/// <summary>
/// Feeds a replay to the pointer, one frame at a time, counting from the first frame fed after the ragdoll spawned;
/// the headless tests and the window use the same counting, so both play the same steps.
/// </summary>
public sealed class ReplayPlayback(Replay replay)
{
    public Replay Replay { get; } = replay;
    public int Frame { get; private set; } = -1;
    public bool Finished => Frame >= Replay.FrameCount;

    /// <summary>Called before each frame; gives the pointer for it (released until the ragdoll exists).</summary>
    public (Vector2 Position, bool Pressed) Next()
    {
        if (Frame < 0)
        {
            if (ModLogic.Ins.Alive()?.CurPlayer is null) return Replay.At(-1) with { Pressed = false };
            Frame = 0;
        }
        var input = Replay.At(Frame);
        if (Frame >= Replay.FrameCount) input.Pressed = false;
        Frame++;
        return input;
    }
}
