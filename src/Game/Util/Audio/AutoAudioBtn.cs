using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.Util.Audio;

/// <summary>Gives an interface element a click sound; a press that is not a click plays nothing.</summary>
public sealed class AutoAudioBtn : Component, IPointerClickHandler
{
    public string AudioClipPath = "Audio/btndown";

    public void OnPointerClick(PointerEventData e) => AudioManager.Ins.Alive()?.SfxPlayer.Alive()?.Play(AudioClipPath);
}
