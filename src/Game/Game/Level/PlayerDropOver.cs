using System.Collections;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Game.Player;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>
/// The fall-out zone under a level: the ragdoll's root falling in fails the level, which then restarts after a short
/// beat (a splash where it fell in, and the screen dips to black and back) so the player sees what happened.
/// </summary>
public sealed class PlayerDropOver : Component, ITriggerEnter2D
{
    public const string SplashPath = "GameEffect/Splash";
    /// <summary>Real seconds from the fall to the restart (the screen is darkest then), and of the whole dip.</summary>
    public const float RestartAfter = 0.4f, FadeTime = 0.8f;

    /// <summary>The beat is running: the level restarts when it ends.</summary>
    [NonSerialized] public bool restarting;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var logic = ModLogic.Ins;
        if (logic is null || logic.is_in_win_state || !BodyPart.Is(other)) return;
        if (other.GameObject.GetComponent<LaunchRole>() is not { } role || !role.Enabled) return;
        ModLogic.Stats.Fail.Call(logic.StatEventLevel, "Fail");
        role.Enabled = false;
        logic.CountFailure();
        var storage = DataStorage.Instance;
        if (!logic.isshiyong && storage is not null && storage.GainSkinCounts() < storage.SkinInfo.Count
            && GameRandom.Range(0f, 1f) < DataStorage.ConfigSource.Call().ShiyongP)
        {
            ModLogic.Screens.ShowTrySkinDialog.Call(storage.GetRandom());
            return;
        }
        logic.InterType = 0;
        logic.InterCounter = logic.InterCounter + 1;
        if (PlayJuice.On && Resources.Load<GameObject>(SplashPath) is { } splash)
            Instantiate(splash, new Vector2(other.Transform.Position.X, Transform.Position.Y), 0);
        ModLogic.Screens.DipToBlack.Call(FadeTime);
        restarting = true;
        StartCoroutine(RestartSoon(logic));
    }

    private IEnumerator RestartSoon(ModLogic logic)
    {
        // Real time, as the dip is: the restart lands while the screen is dark.
        yield return new WaitForSecondsRealtime(RestartAfter);
        restarting = false;
        if (logic && !logic.is_in_win_state) logic.ReStartCurLevel();
    }
}
