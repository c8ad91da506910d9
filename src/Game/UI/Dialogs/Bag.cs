/*
 * Plays the reveal of one supply bag and puts its transform back afterwards. ShowOff draws a skin,
 * grows the bag at the centre, then passes Hide a callback that restores the pose and raises
 * SupplyFin. Hide leaves the pictures at zero opacity, so Reveal has to run before the bag can be
 * seen again.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Clingshot.Client;
using Clingshot.Game;
using Clingshot.Util.Audio;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>A supply bag of the turnplate: the one picked opens to show a skin of its level, the others vanish.</summary>
public sealed class Bag : Component
{
    public const string OpenSound = "SoundEffect/zj/1";
    public const float GrowTime = 0.5f, HideTime = 0.2f, GatherTime = 0.1f;

    public ParticleSystem? ps;
    public int level = 1;
    [NonSerialized] public Image? skinShow;
    /// <summary>The skin number of the last opening.</summary>
    [NonSerialized] public int no = -1;

    protected override void Start()
    {
        skinShow = skinShow.Alive() ?? Transform.Find("SkinShow")?.GameObject.GetComponent<Image>();
    }

    public void ShowOff(AnimationCurve? curve)
    {
        // Looked up again here so that an opening before Start still finds the picture.
        skinShow = skinShow.Alive() ?? Transform.Find("SkinShow")?.GameObject.GetComponent<Image>();
        var position = Transform.LocalPosition;
        float rotation = Transform.LocalRotation;
        Transform.LocalPosition = Vector2.Zero;
        Transform.LocalRotation = 0;
        ps.Alive()?.Play();
        var store = DataStorage.Instance!;
        int n = GameRandom.Range(1, store.SkinsCount + 1);
        no = store.GetSkinNobyLevelNo(level, n);
        var picture = skinShow.Alive()?.Sprite;
        // Skin numbers count from 1 and pictures from 0, so number 5 shows picture 4.
        if (skinShow is not null) skinShow.Sprite = SkinPicture.Of(no - 1);
        AudioManager.Ins.Alive()?.SfxPlayer.Alive()?.Play(OpenSound);
        var grow = Transform.ScaleTo(3, GrowTime);
        if (curve is not null) grow.SetEase(curve);
        // Copied to a local because the callback runs after both tweens, when another opening
        // could have changed the field.
        int drawn = no;
        grow.OnComplete(() => Hide(() =>
        {
            Transform.LocalScale = Vector2.One;
            Transform.LocalPosition = position;
            Transform.LocalRotation = rotation;
            if (skinShow is not null) skinShow.Sprite = picture;
            EventManager.SupplyFin.Trigger(level, drawn);
        }));
    }

    /// <summary>Fades every picture of the bag and shrinks it; they stay clear until the shuffle brings them back.</summary>
    public void Hide(Action? action)
    {
        var pictures = GetComponentsInChildren<Graphic>(true);
        Transform.ScaleTo(0, HideTime);
        if (pictures.Length == 0)
        {
            // With no picture there is no fade to carry the callback, so a delay of the same
            // length does it.
            Tweens.DelayedCall(HideTime, () => Finish(action));
            return;
        }
        for (int i = 0; i < pictures.Length; i++)
        {
            var fade = pictures[i].FadeTo(0, HideTime);
            // All fades last equally long, so only the last one reports; hooking each would run
            // the action once per picture.
            if (i == pictures.Length - 1) fade.OnComplete(() => Finish(action));
        }
    }

    private void Finish(Action? action)
    {
        // The bag may have been destroyed during the tween; the action is then dropped, and
        // SupplyFin with it.
        if (!this) return;
        Transform.LocalScale = Vector2.One;
        action?.Invoke();
    }

    public void Open(Action action) => Hide(action);

    public void Hide2() => Transform.LocalMoveTo(Vector2.Zero, GatherTime);

    /// <summary>Makes the bag's pictures visible again for the next shuffle.</summary>
    public void Reveal()
    {
        foreach (var g in GetComponentsInChildren<Graphic>(true))
        {
            // A fade still running would overwrite the opacity set next.
            g.KillTweens();
            g.Alpha = 1;
        }
        Transform.KillTweens();
        Transform.LocalScale = Vector2.One;
    }
}
