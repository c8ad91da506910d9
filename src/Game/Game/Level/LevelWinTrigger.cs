using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Util.Audio;

namespace Clingshot.Game.Level;

/// <summary>The level's goal: the first body part that enters passes the level, once per level instance.</summary>
public sealed class LevelWinTrigger : Component, ITriggerEnter2D
{
    public const string WinSound = "SoundEffect/gg/1";

    [NonSerialized] public bool is_change;

    protected override void Start() => Transform.LocalPosition = Transform.LocalPosition with { Y = 0 };

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (is_change || !BodyPart.Is(other)) return;
        is_change = true;
        if (ModLogic.Ins is { } logic) logic.InterType = 1;
        AudioManager.Ins.Alive()?.SfxPlayer.Alive()?.Play(WinSound);
        EventCenter.Broadcast(EventDefine.PassLevel);
    }
}
