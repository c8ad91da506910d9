using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Framework;

/// <summary>
/// The floating tip text: rises from below the screen and fades in, on real time. One instance, made on the tip
/// stack at the first tip, serves every tip of the run; a new tip restarts a tip that is still rising.
/// </summary>
public sealed class CommonTip : Singleton<CommonTip>
{
    public const string TemplatePath = "UI/CommonTip";
    public static readonly Vector2 HiddenPosition = new(0, -1200);
    public const float RiseToY = 100, RiseTime = 2f, FadeInTime = 0.3f;

    public Text? Content;
    public CanvasGroup? CanvasGroup;
    /// <summary>The rise's easing: quickly up into view, then a slow drift while it is read.</summary>
    public AnimationCurve? animationCurve = new(new Keyframe(0, 0, 0, 2.5f), new Keyframe(0.3f, 0.75f, 0.35f, 0.35f), new Keyframe(1, 1, 0.35f, 0));

    [NonSerialized] public Tween? t1, t2;

    public static void Show(string text)
    {
        if (!Ins)
        {
            var stack = ModTip.Ins.Alive() ?? throw new InvalidOperationException("A tip needs the tip stack (ModTip)");
            stack.Spawn(TemplatePath);
            if (!Ins) throw new InvalidOperationException($"'{TemplatePath}' has no {nameof(CommonTip)} on its root");
        }
        Ins!.OnShow(text);
    }

    public void OnShow(string text)
    {
        GameObject.SetActive(true);
        if (Content is not null) Content.Value = text;
        SetAlpha(0);
        Transform.LocalPosition = HiddenPosition;
        if (t1 is { IsActive: true }) t1.Kill();
        if (t2 is { IsActive: true }) t2.Kill();
        var rise = Transform.LocalMoveYTo(RiseToY, RiseTime).SetUpdate(true).OnComplete(() =>
        {
            Transform.LocalPosition = HiddenPosition;
            SetAlpha(0);
        });
        if (animationCurve is not null) rise.SetEase(animationCurve);
        t1 = rise;
        if (CanvasGroup is not null) t2 = CanvasGroup.FadeTo(1, FadeInTime).SetUpdate(true);
    }

    private void SetAlpha(float a)
    {
        if (CanvasGroup is not null) CanvasGroup.Alpha = a;
    }
}
