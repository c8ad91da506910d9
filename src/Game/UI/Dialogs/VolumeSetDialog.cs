/*
 * Copies the stored volumes into the sliders when the dialog is shown or resumed; slider moves go
 * the other way, to the live audio player and then to DataStorage.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;
using Clingshot.Util.Audio;

namespace Clingshot.UI.Dialogs;

/// <summary>Music and effect sliders: each move sets the player's volume and stores it, with no confirm step.</summary>
public sealed class VolumeSetDialog : UIBehaviour, IBackKeyHandler
{
    public const string TemplatePath = "UI/VolumeSetDialog";

    public Slider? effect;
    public Slider? music;

    public static void Show() => ModMenu.Ins!.Overlay([TemplatePath]);

    public override void OnUIShow(object[] args) => Fill();
    public override void OnUIResume(bool fromCover) => Fill();

    private void Fill()
    {
        var store = DataStorage.Instance!;
        // Set without notifying, so that loading a stored value does not raise the slider's change
        // event as if the player had moved it.
        music.Alive()?.SetValueWithoutNotify(store.MusicVolume);
        effect.Alive()?.SetValueWithoutNotify(store.EffectVolume);
    }

    public void MusicVolumeSet(float value)
    {
        // Without a live audio manager or music player only this step is skipped; the value is
        // still stored below.
        if (AudioManager.Ins.Alive()?.MusicPlayer is { } player) player.Vol = value;
        DataStorage.Instance!.MusicVolume = value;
    }

    public void EffectVolumeSet(float value)
    {
        if (AudioManager.Ins.Alive()?.SfxPlayer is { } player) player.Vol = value;
        DataStorage.Instance!.EffectVolume = value;
    }

    public void Back() => ModMenu.Ins!.Back(true);

    public void OnBackKey() => Back();
}
