using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.Engine.Tweening;

public enum TweenStyle { Once, Loop, PingPong }

/// <summary>
/// A tween set up on a template: from and to values, duration, delay, easing, style. It plays forward when enabled
/// (unless <see cref="PlayOnEnable"/> is off) and can be reset to its beginning and played forward or back from
/// code. Its progress is a factor 0..1 that a subclass turns into its value.
/// </summary>
public abstract class TweenComponent : Component
{
    public float Duration = 1f;
    public float StartDelay;
    public Ease Ease = Ease.Linear;
    public AnimationCurve? Curve;
    public TweenStyle Style = TweenStyle.Once;
    public bool PlayOnEnable = true;
    /// <summary>Run in real time (while the game is paused).</summary>
    public bool IgnoreTimeScale;
    public UIEvent OnFinished = new();

    private Tween? _tween;
    private float _factor;

    /// <summary>0 at the From value, 1 at the To value.</summary>
    public float Factor
    {
        get => _factor;
        set { _factor = value; Apply(value); }
    }

    public bool IsPlaying => _tween is { IsActive: true, IsComplete: false };

    protected override void OnEnable()
    {
        if (PlayOnEnable) { ResetToBeginning(); PlayForward(); }
    }

    protected override void OnDisable() => Stop();

    /// <summary>Jumps to the From value and stops.</summary>
    public void ResetToBeginning()
    {
        Stop();
        Factor = 0;
    }

    public void PlayForward() => Play(1);
    public void PlayReverse() => Play(0);

    private void Play(float to)
    {
        Stop();
        if (!GameObject.ActiveInHierarchy) { Factor = to; return; }
        float remaining = Math.Abs(to - _factor) * Duration;
        if (Style != TweenStyle.Once) remaining = Duration;
        var t = Tweens.To(() => _factor, v => Factor = v, to, Style == TweenStyle.Once ? remaining : Duration);
        t.SetTarget(this).SetDelay(StartDelay).SetUpdate(IgnoreTimeScale);
        if (Curve is not null) t.SetEase(Curve); else t.SetEase(Ease);
        if (Style == TweenStyle.Loop) t.SetLoops(-1, LoopType.Restart);
        else if (Style == TweenStyle.PingPong) t.SetLoops(-1, LoopType.Yoyo);
        t.OnComplete(() => OnFinished.Invoke());
        _tween = t;
    }

    public void Stop()
    {
        _tween?.Kill();
        _tween = null;
    }

    /// <summary>Shows the value for a factor.</summary>
    protected abstract void Apply(float factor);
}

/// <summary>Moves between two places (anchored position on interface objects, local position elsewhere).</summary>
public sealed class TweenPosition : TweenComponent
{
    public Microsoft.Xna.Framework.Vector2 From, To;

    protected override void Apply(float f)
    {
        var v = Microsoft.Xna.Framework.Vector2.Lerp(From, To, f);
        if (f >= 1) v = To; else if (f <= 0) v = From;
        if (GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = v;
        else Transform.LocalPosition = v;
    }
}

/// <summary>Scales between two local scales.</summary>
public sealed class TweenScale : TweenComponent
{
    public Microsoft.Xna.Framework.Vector2 From = Microsoft.Xna.Framework.Vector2.One, To = Microsoft.Xna.Framework.Vector2.One;

    protected override void Apply(float f) =>
        Transform.LocalScale = f >= 1 ? To : f <= 0 ? From : Microsoft.Xna.Framework.Vector2.Lerp(From, To, f);
}

/// <summary>Turns between two local rotations (degrees).</summary>
public sealed class TweenRotation : TweenComponent
{
    public float From, To;

    protected override void Apply(float f) => Transform.LocalRotation = f >= 1 ? To : f <= 0 ? From : From + (To - From) * f;
}

/// <summary>Fades the object's picture, text, canvas group or sprite between two opacities.</summary>
public sealed class TweenAlpha : TweenComponent
{
    public float From = 1, To = 1;

    protected override void Apply(float f)
    {
        float a = f >= 1 ? To : f <= 0 ? From : From + (To - From) * f;
        if (GetComponent<CanvasGroup>() is { } g) g.Alpha = a;
        else if (GetComponent<Graphic>() is { } gr) gr.Alpha = a;
        else if (GetComponent<Rendering.SpriteRenderer>() is { } sr) sr.Color = sr.Color with { A = (byte)Math.Clamp(MathF.Round(a * 255), 0, 255) };
    }
}
