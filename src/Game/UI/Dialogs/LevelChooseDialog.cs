using System.Globalization;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// The level chooser: all levels in a grid of five a row, the highest reached scrolled into view, with a black
/// cover that fades in on show and out before leaving.
/// </summary>
public sealed class LevelChooseDialog : UIBehaviour, IBackKeyHandler
{
    public const string TemplatePath = "UI/LevelChooseDialog";
    /// <summary>Where the target row stands: a tenth of the view below the top.</summary>
    public const float RowOffset = 0.1f;

    public GridScrollView? LevelScroller;
    public ScrollSnapper? Snapper;
    public Text? levelInfo;
    public Image? BG;
    public Image? mask;
    public float maskEffectTime = 1f;
    /// <summary>Tinted top and bottom of the background; the top colour is the picture's, the bottom a child's.</summary>
    public Image? BG1;

    private float _fadeFrom, _fadeTo, _fadeTime, _fadeLeft;
    private bool _fading;
    private Action? _afterLeave;
    private float _leaveLeft;

    public static void Show() => ModMenu.Ins!.Cover([TemplatePath], false);

    /// <summary>The row that brings the highest level reached into view: the first rows stay put.</summary>
    public static int CurRow(int curMaxLevel) => curMaxLevel <= 14 ? 0 : curMaxLevel / 5 - 3;

    public override void OnUIShow(object[] args)
    {
        InitData();
        CopyBackground();
        if (mask is not null) mask.Alpha = 1;
        MaskFade(mask, false, maskEffectTime);
    }

    public override void OnUIResume(bool fromCover)
    {
        InitData();
        CopyBackground();
        MaskFade(mask, false, maskEffectTime);
    }

    private void InitData()
    {
        var store = DataStorage.Instance!;
        LevelScroller.Alive()?.SetData(store.LevelInfo);
        if (levelInfo is not null)
            levelInfo.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", ModData.Cur_Max_Level, store.totalLevelNums);
        StartCoroutine(Later(0.1f, GOtoPageCur));
    }

    private static System.Collections.IEnumerator Later(float seconds, Action a)
    {
        yield return new WaitForSeconds(seconds);
        a();
    }

    private void CopyBackground()
    {
        if (LevelFlowSeam.Background.Call() is not { } bg) return;
        if (BG is not null) BG.Sprite = bg.Picture;
        BackgroundTint.Apply(BG1, bg.Top, bg.Bottom);
    }

    public void GOtoPageCur() => LevelScroller.Alive()?.ScrollTo(CurRow(ModData.Cur_Max_Level), RowOffset);

    public void GOtoPageBeg() => LevelScroller.Alive()?.ScrollTo(0, RowOffset);

    /// <summary>Fades the cover to opaque (catching every press) or to clear over <paramref name="time"/> seconds of game time.</summary>
    public void MaskFade(Image? cover, bool isAplhaone, float time)
    {
        if (cover is null) return;
        cover.RaycastTarget = isAplhaone;
        _fadeFrom = cover.Alpha;
        _fadeTo = isAplhaone ? 1 : 0;
        _fadeTime = _fadeLeft = time;
        _fading = true;
        cover.GameObject.SetActive(true);
        if (time <= 0) FinishFade(cover);
    }

    private void FinishFade(Image cover)
    {
        _fading = false;
        cover.Alpha = _fadeTo;
        cover.GameObject.SetActive(_fadeTo >= 1);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_fading && mask is not null)
        {
            _fadeLeft -= dt;
            if (_fadeLeft > 0) mask.Alpha = MathHelper.Lerp(_fadeFrom, _fadeTo, 1 - _fadeLeft / _fadeTime);
            else FinishFade(mask);
        }
        if (_afterLeave is not null)
        {
            _leaveLeft -= dt;
            if (_leaveLeft <= 0)
            {
                var go = _afterLeave;
                _afterLeave = null;
                go();
            }
        }
    }

    public void OnButtonPlayClick()
    {
        int level = ModData.Cur_Max_Level;
        ModMenu.Ins!.Back(true);
        LevelFlowSeam.ShowGameBoard.Call(level);
        ModData.cur_level_index = level;
        LevelFlowSeam.StartGame.Call();
    }

    public void OnButtonMainPageClick() => Leave(() => ModMenu.Ins!.Back(true));

    public void OnButtonSkinClick() => Leave(SkinChooseDialog.Show);

    private void Leave(Action then)
    {
        // A second tap during the fade never gets here: the opaque-bound cover catches it.
        if (_afterLeave is not null) return;
        MaskFade(mask, true, maskEffectTime);
        _leaveLeft = maskEffectTime;
        _afterLeave = then;
    }

    public void OnBackKey() => OnButtonMainPageClick();
}
