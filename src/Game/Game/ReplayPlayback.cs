using Clingshot.Engine.Core;
using Clingshot.Game.Player;
using Microsoft.Xna.Framework;

namespace Clingshot.Game;

/// <summary>
/// Feeds a replay to the pointer, one frame at a time, counting from the first frame fed after the ragdoll spawned;
/// the headless tests and the window use the same counting, so both play the same steps. The replay is over at its
/// outcome too: once the level is won or the ragdoll fell out, the pointer is released. What follows a win or a fall
/// (the level complete board, a trial offer, an interstitial) is not the same on every host, and input fed into it
/// would make the same file end differently in the window and headless.
/// </summary>
public sealed class ReplayPlayback(Replay replay)
{
    private GameObject? _player;

    public Replay Replay { get; } = replay;
    public int Frame { get; private set; } = -1;
    public bool Finished => Frame >= Replay.FrameCount || Decided;

    /// <summary>The level was won, or the ragdoll that spawned fell out, in a frame already played.</summary>
    public bool Decided { get; private set; }

    /// <summary>Called before each frame; gives the pointer for it (released until the ragdoll exists, and after the outcome).</summary>
    public (Vector2 Position, bool Pressed) Next()
    {
        var logic = ModLogic.Ins.Alive();
        if (Frame < 0)
        {
            if (logic.Alive()?.CurPlayer.Alive() is not { } player) return Replay.At(-1) with { Pressed = false };
            _player = player;
            Frame = 0;
        }
        else if (!Decided && (logic is null || logic.is_in_win_state || logic.CurPlayer != _player
                              || _player.Alive()?.GetComponent<LaunchRole>().Alive() is not { Enabled: true }))
            Decided = true;
        var input = Replay.At(Frame);
        if (Finished) input.Pressed = false;
        Frame++;
        return input;
    }
}
