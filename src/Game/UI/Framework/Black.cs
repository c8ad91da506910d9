using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Clingshot.Game;

namespace Clingshot.UI.Framework;

/// <summary>
/// The full-screen fade layer. It is hidden except while a fade runs. Fades run on real time: a screen that
/// pauses the game as it is shown must not stay behind black.
/// </summary>
public sealed class Black : Singleton<Black>
{
    public const string TemplatePath = "UI/Black";

    public CanvasGroup? CanvasGroup;

    [NonSerialized] public Sequence? s;

    protected override void Awake()
    {
        base.Awake();
        CanvasGroup = CanvasGroup.Alive() ?? GetComponent<CanvasGroup>();
        GameObject.SetActive(false);
    }

    /// <summary>From black to clear over <paramref name="duration"/>, then hidden; <paramref name="onFadeIn"/> at the end.</summary>
    public static Sequence FadeIn(float duration, Action? onFadeIn)
    {
        var b = Require();
        var g = b.Begin(1);
        b.s = Tweens.Sequence().SetTarget(g).SetUpdate(true)
            .Append(g.FadeTo(0, duration))
            .AppendCallback(() => b.End(onFadeIn));
        return b.s;
    }

    /// <summary>
    /// To black over half of <paramref name="duration"/>, <paramref name="onFadeOut"/> (the moment to swap what is
    /// behind), back to clear over the other half, then hidden and <paramref name="onFadeIn"/>.
    /// </summary>
    public static Sequence FadeOutIn(float duration, Action? onFadeOut, Action? onFadeIn)
    {
        var b = Require();
        var g = b.Begin(0);
        b.s = Tweens.Sequence().SetTarget(g).SetUpdate(true)
            .Append(g.FadeTo(1, duration / 2))
            .AppendCallback(() => onFadeOut?.Invoke())
            .Append(g.FadeTo(0, duration / 2))
            .AppendCallback(() => b.End(onFadeIn));
        return b.s;
    }

    private static Black Require() =>
        Ins.Alive() ?? throw new InvalidOperationException("A fade needs the fade layer (Black) in the scene");

    private CanvasGroup Begin(float alpha)
    {
        if (s is { IsActive: true }) s.Kill();
        GameObject.SetActive(true);
        var g = CanvasGroup.Alive() ?? throw new InvalidOperationException($"{GameObject.Name}: {nameof(Black)} needs a {nameof(Engine.UI.CanvasGroup)}");
        g.Alpha = alpha;
        return g;
    }

    private void End(Action? then)
    {
        GameObject.SetActive(false);
        then?.Invoke();
    }
}
