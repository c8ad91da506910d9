using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;

namespace Clingshot.Util.UI;

/// <summary>
/// What the three button feedbacks share: on its first frame it remembers the target's rest value; the pointer
/// entering, pressing, leaving and releasing tween the target to a value over <see cref="Duration"/> (linear, from
/// wherever it is); switched off, the target snaps back to rest.
/// </summary>
public abstract class UIButtonFeedback<T> : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>What moves; this object's transform when not set.</summary>
    public Transform? tweenTarget;

    [NonSerialized] public bool mStarted;

    [NonSerialized] private Tween? _tween;

    protected abstract float Duration { get; }
    protected abstract T Rest { get; }
    protected abstract T HoverValue { get; }
    protected abstract T PressedValue { get; }
    protected abstract void Remember(Transform target);
    protected abstract Tweener<T> TweenTo(Transform target, T value, float duration);
    protected abstract void Set(Transform target, T value);

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (mStarted) return;
        mStarted = true;
        tweenTarget = tweenTarget.Alive() ?? Transform;
        Remember(tweenTarget);
    }

    public void OnPointerEnter(PointerEventData e) => Go(HoverValue);
    public void OnPointerDown(PointerEventData e) => Go(PressedValue);
    public void OnPointerExit(PointerEventData e) => Go(Rest);
    public void OnPointerUp(PointerEventData e) => Go(Rest);

    private void Go(T value)
    {
        if (!IsActiveAndEnabled) return;
        EnsureStarted();
        if (_tween is { IsActive: true }) _tween.Kill();
        _tween = TweenTo(tweenTarget!, value, Duration).SetEase(Ease.Linear);
    }

    protected override void OnDisable()
    {
        if (!mStarted || _tween is null || !tweenTarget) return;
        if (_tween.IsActive) _tween.Kill();
        _tween = null;
        Set(tweenTarget!, Rest);
    }
}
