using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Util.Audio;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>A coin: the first body part that touches it picks it up, for one coin.</summary>
public sealed class GoldAction : Component, ITriggerEnter2D
{
    public const string PickSound = "SoundEffect/cjb/1";

    public void OnTriggerEnter2D(Collider2D other)
    {
        // Several parts can enter in one step; only the first finds the coin still active.
        if (!GameObject.ActiveSelf || !BodyPart.Is(other)) return;
        GameObject.SetActive(false);
        ModData.Coins += 1;
        var at = new Vector3(Transform.Position, 0);
        EventCenter.Broadcast(EventDefine.AddCoin, at);
        if (DataStorage.Instance.Alive()?.GoldEffectPre is { } effect) Instantiate(effect, Transform.Position, Transform.Rotation);
        AudioManager.Ins.Alive()?.SfxPlayer.Alive()?.Play(PickSound);
        if (GameRandom.Range(0f, 1f) <= 1.0f) EventCenter.Broadcast(EventDefine.ShowCoinGift, at);
    }
}
