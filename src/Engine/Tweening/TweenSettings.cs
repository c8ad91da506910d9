namespace Clingshot.Engine.Tweening;

/// <summary>
/// The chainable settings of tweens: each returns the tween as its own type, so that
/// <c>transform.MoveTo(p, 1).SetEase(Ease.OutBack).SetDelay(0.2f)</c> is still a <see cref="Tweener{T}"/>.
/// </summary>
public static class TweenSettings
{
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.SetTargetCore(target); return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.SetIdCore(id); return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayCore(seconds); return t; }

    /// <summary>Loops to run; -1 runs for ever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsCore(loops, type); return t; }
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.SetEaseCore(ease); return t; }
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween { t.SetEaseCore(curve); return t; }

    /// <summary>
    /// True: advance by real time (runs while the game is paused at time scale 0); false: by game time. Not told,
    /// a tween of an interface object runs in real time and any other in game time.
    /// </summary>
    public static T SetUpdate<T>(this T t, bool realTime) where T : Tween { t.SetUpdateCore(realTime); return t; }

    /// <summary>
    /// When this tween starts (after its delay), it kills the running tweens of the same target and property (not
    /// those inside sequences), so repeated presses do not stack. One that goes there and back (a yoyo, a shake)
    /// first returns to where it began; neither runs its completion.
    /// </summary>
    public static T SetReplace<T>(this T t, bool replace = true) where T : Tween { t.SetReplaceCore(replace); return t; }
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.SetAutoKillCore(autoKill); return t; }
    public static T OnComplete<T>(this T t, Action? a) where T : Tween { t.OnCompleteCore(a); return t; }
    public static T OnUpdate<T>(this T t, Action? a) where T : Tween { t.OnUpdateCore(a); return t; }
    public static T OnStart<T>(this T t, Action? a) where T : Tween { t.OnStartCore(a); return t; }
    public static T OnKill<T>(this T t, Action? a) where T : Tween { t.OnKillCore(a); return t; }
    public static T OnStepComplete<T>(this T t, Action? a) where T : Tween { t.OnStepCompleteCore(a); return t; }
}
