using Clingshot.Engine.Core;

namespace Clingshot.Util.Audio;

/// <summary>Plays an effect each time its object is shown.</summary>
public sealed class PlaySfxOnEnable : Component
{
    public string clip = "";

    protected override void OnEnable() => AudioManager.Ins.Alive()?.SfxPlayer.Alive()?.Play(clip);
}
