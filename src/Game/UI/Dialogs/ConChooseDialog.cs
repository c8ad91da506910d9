using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// The control-set chooser: a strip of one picture per set slides left and right. It edits the store's own record
/// in place; only OK stores it and turns the launch direction.
/// </summary>
public sealed class ConChooseDialog : UIBehaviour, IBackKeyHandler
{
    public const string TemplatePath = "UI/ConChooseDialog";
    public const float Step = 600;
    /// <summary>
    /// A dimmed arrow (no set further that way) is half clear and a little smaller: shrunk to half its size as well,
    /// it read as a dot rather than an arrow.
    /// </summary>
    public const float DimmedOpacity = 0.5f, DimmedScale = 0.8f;
    public const float PressTime = 0.1f, SlideTime = 0.25f;

    public Transform? cons;
    public RectTransform? ConMask;
    [NonSerialized] public ConInfo curCon = new();
    public Transform? btnlast;
    public Transform? btnnext;
    public AnimationCurve? btnCurve;
    public AnimationCurve? btnReCurve;
    [NonSerialized] public float moveDis;

    public static void Show() => ModMenu.Ins!.Overlay([TemplatePath]);

    private int Last => DataStorage.Instance!.totalConNums - 1;

    public override void OnUIShow(object[] args)
    {
        var store = DataStorage.Instance!;
        curCon = store.CurConInfo;
        moveDis = Step;
        if (cons is not null) cons.LocalPosition = new Vector2(-Step * (int)curCon.conEnum, cons.LocalPosition.Y);
        // With the strip already at the stored set these presses change nothing more.
        for (int i = 0; i < (int)curCon.conEnum; i++) OnButtonNextClick(btnnext);
        Init();
    }

    public void Init()
    {
        int c = (int)curCon.conEnum;
        if (c >= Last) Dim(btnnext);
        else if (c <= 0) Dim(btnlast);
    }

    private static void Dim(Transform? btn)
    {
        if (btn is null) return;
        btn.GameObject.GetComponent<Image>()?.FadeTo(DimmedOpacity, PressTime);
        btn.ScaleTo(DimmedScale, PressTime);
    }

    private void Restore(Transform? btn)
    {
        if (btn is null) return;
        var t = btn.ScaleTo(1, PressTime);
        if (btnReCurve is not null) t.SetEase(btnReCurve);
        btn.GameObject.GetComponent<Image>()?.FadeTo(1, PressTime);
    }

    private void Slide(float x)
    {
        if (cons is null) return;
        cons.LocalMoveXTo(x, SlideTime);
        Pulse(cons, SlideTime, null);
    }

    private void Press(Transform? btn, bool dimAfter)
    {
        if (btn is null) return;
        Pulse(btn, PressTime, dimAfter ? () => Dim(btn) : null);
    }

    /// <summary>
    /// Grows towards 1.5 along <see cref="btnCurve"/> (a bump that comes back) and ends at the scale it started
    /// from: the tween engine lands on its end value whatever the curve, so the return is set here.
    /// </summary>
    private void Pulse(Transform target, float time, Action? then)
    {
        var start = target.LocalScale;
        var grow = target.ScaleTo(1.5f, time).OnComplete(() =>
        {
            if (btnCurve is not null) target.LocalScale = start;
            then?.Invoke();
        });
        if (btnCurve is not null) grow.SetEase(btnCurve);
    }

    public void OnButtonNextClick(Transform? btn)
    {
        int c = (int)curCon.conEnum;
        if (c >= Last) return;
        if (c == 0) Restore(btnlast);
        Slide(-moveDis * (c + 1));
        curCon.conEnum = (ConEnum)(c + 1);
        Press(btn, c + 1 >= Last);
    }

    public void OnButtonLastClick(Transform? btn)
    {
        int c = (int)curCon.conEnum;
        if (c <= 0) return;
        if (c >= Last) Restore(btnnext);
        Slide(moveDis * (1 - c));
        curCon.conEnum = (ConEnum)(c - 1);
        Press(btn, c - 1 <= 0);
    }

    public void OnButtonOKClick()
    {
        var store = DataStorage.Instance!;
        store.CurConInfo = curCon;
        LevelFlowSeam.SetInverseLaunch.Call(curCon.conEnum == ConEnum.REVERSE);
        Debug.Log($"[Controls] control set {curCon.conEnum} confirmed");
        ModMenu.Ins!.Back(true);
    }

    /// <summary>The back key leaves without confirming: the stored control set and the launch direction stay.</summary>
    public void OnBackKey() => ModMenu.Ins!.Back(true);
}
