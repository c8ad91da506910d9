/*
 * Reports the fall to the statistics, then either offers a random skin in a dialog or counts the
 * failure and restarts the level at once.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Game.Player;

namespace Clingshot.Game.Level;

/// <summary>The fall-out zone under a level: the ragdoll's root falling in fails the level, which then restarts.</summary>
public sealed class PlayerDropOver : Component, ITriggerEnter2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        var logic = ModLogic.Ins;
        if (logic is null || logic.is_in_win_state || !BodyPart.Is(other)) return;
        if (other.GameObject.GetComponent<LaunchRole>() is not { } role || !role.Enabled) return;
        ModLogic.Stats.Fail.Call(logic.StatEventLevel, "Fail");
        // The check above rejects a disabled role, so another trigger entry by the same ragdoll is
        // not reported again.
        role.Enabled = false;
        var storage = DataStorage.Instance;
        if (!logic.isshiyong && storage is not null && storage.GainSkinCounts() < storage.SkinInfo.Count
            && GameRandom.Range(0f, 1f) < DataStorage.ConfigSource.Call().ShiyongP)
        {
            // The dialog path returns here, leaving InterType, InterCounter and the restart
            // untouched.
            ModLogic.Screens.ShowTrySkinDialog.Call(storage.GetRandom());
            return;
        }
        logic.InterType = 0;
        logic.InterCounter = logic.InterCounter + 1;
        logic.ReStartCurLevel();
    }
}
