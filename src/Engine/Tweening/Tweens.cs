using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Tweening;

/// <summary>Makes and finds tweens of the current runtime.</summary>
public static class Tweens
{
    private static TweenSystem S => (Runtime.Current ?? throw new InvalidOperationException("No engine runtime on this thread")).GetSystem<TweenSystem>();

    /// <summary>A tween of any value through a getter and a setter.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration) =>
        S.Add(new Tweener<T>(getter, setter, end, duration));

    /// <summary>An empty time line to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public static Sequence Sequence() => S.Add(new Sequence());

    /// <summary>A tween that waits, then calls back (a delayed call).</summary>
    public static Tween DelayedCall(float seconds, Action callback, bool realTime = false)
    {
        float dummy = 0;
        return To(() => dummy, v => dummy = v, 1f, seconds).SetEase(Ease.Linear).SetUpdate(realTime).OnComplete(callback);
    }

    public static int Kill(object target, bool complete = false) => S.Kill(target, complete);
    public static void KillAll(bool complete = false) => S.KillAll(complete);
    public static bool IsTweening(object target) => S.IsTweening(target);
    public static int Count => S.Count;

    internal static T Register<T>(T t) where T : Tween => S.Add(t);
}
