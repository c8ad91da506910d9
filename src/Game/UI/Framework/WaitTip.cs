using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Clingshot.Game;

namespace Clingshot.UI.Framework;

/// <summary>
/// The waiting indicator. It appears only when a wait lasts longer than a second, so short waits show nothing.
/// It counts real time: waits often happen while the game is paused (a video, a purchase).
/// </summary>
public sealed class WaitTip : Singleton<WaitTip>
{
    public const string TemplatePath = "UI/WaitTip";
    public const float ShowAfter = 1f, FadeInTime = 0.1f;

    public CanvasGroup? CanvasGroup;

    [NonSerialized] private Coroutine? _routine;

    protected override void Awake()
    {
        base.Awake();
        CanvasGroup = CanvasGroup.Alive() ?? GetComponent<CanvasGroup>();
        if (CanvasGroup is not null) CanvasGroup.Alpha = 0;
        GameObject.SetActive(false);
    }

    public static void Show()
    {
        var w = Require();
        w.GameObject.SetActive(true);
        w.StopCoroutine(w._routine);
        w._routine = w.StartCoroutine(w.AppearLater());
    }

    public static void Hide()
    {
        var w = Require();
        w.GameObject.SetActive(false);
        w.StopWaiting();
    }

    protected override void OnDisable()
    {
        StopWaiting();
        if (CanvasGroup is not null) CanvasGroup.Alpha = 0;
    }

    private IEnumerator AppearLater()
    {
        yield return new WaitForSecondsRealtime(ShowAfter);
        GameObject.SetActive(true);
        CanvasGroup.Alive()?.FadeTo(1, FadeInTime).SetUpdate(true);
    }

    private void StopWaiting()
    {
        StopCoroutine(_routine);
        _routine = null;
        if (CanvasGroup is not null) Tweens.Kill(CanvasGroup);
    }

    private static WaitTip Require() =>
        Ins.Alive() ?? throw new InvalidOperationException("The waiting indicator (WaitTip) is not in the scene");
}
