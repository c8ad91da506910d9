using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tweening;

/// <summary>How values of a type blend and add (floats, vectors, colours).</summary>
public static class TweenMath<T>
{
    public static Func<T, T, float, T>? Lerp;
    public static Func<T, T, T>? Add;
    public static Func<T, T, T>? Subtract;
}

internal static class TweenMathSetup
{
#pragma warning disable CA2255 // the value kinds must be known before any tween is made
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        TweenMath<float>.Lerp = static (a, b, t) => a + (b - a) * t;
        TweenMath<float>.Add = static (a, b) => a + b;
        TweenMath<float>.Subtract = static (a, b) => a - b;
        TweenMath<double>.Lerp = static (a, b, t) => a + (b - a) * t;
        TweenMath<double>.Add = static (a, b) => a + b;
        TweenMath<double>.Subtract = static (a, b) => a - b;
        TweenMath<Vector2>.Lerp = static (a, b, t) => a + (b - a) * t;
        TweenMath<Vector2>.Add = static (a, b) => a + b;
        TweenMath<Vector2>.Subtract = static (a, b) => a - b;
        TweenMath<Vector3>.Lerp = static (a, b, t) => a + (b - a) * t;
        TweenMath<Vector3>.Add = static (a, b) => a + b;
        TweenMath<Vector3>.Subtract = static (a, b) => a - b;
        TweenMath<Vector4>.Lerp = static (a, b, t) => a + (b - a) * t;
        TweenMath<Vector4>.Add = static (a, b) => a + b;
        TweenMath<Vector4>.Subtract = static (a, b) => a - b;
        TweenMath<Color>.Lerp = static (a, b, t) => new Color(
            (byte)Math.Clamp(MathF.Round(a.R + (b.R - a.R) * t), 0, 255),
            (byte)Math.Clamp(MathF.Round(a.G + (b.G - a.G) * t), 0, 255),
            (byte)Math.Clamp(MathF.Round(a.B + (b.B - a.B) * t), 0, 255),
            (byte)Math.Clamp(MathF.Round(a.A + (b.A - a.A) * t), 0, 255));
        TweenMath<Color>.Add = static (a, b) => new Color(Math.Min(255, a.R + b.R), Math.Min(255, a.G + b.G), Math.Min(255, a.B + b.B), Math.Min(255, a.A + b.A));
        TweenMath<Color>.Subtract = static (a, b) => new Color(Math.Max(0, a.R - b.R), Math.Max(0, a.G - b.G), Math.Max(0, a.B - b.B), Math.Max(0, a.A - b.A));
    }
}

/// <summary>
/// A tween of one value through a getter and a setter: from the value it finds when it starts (or the one given to
/// <see cref="From(T)"/>) to its end value. At progress 1 it sets the end value itself, not a blend that could be a
/// rounding step off.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly float _duration;
    private T _end;
    private T _start = default!;
    private T _from = default!;
    private bool _hasFrom, _relative;
    private readonly Func<T, T, float, T> _lerp;

    public Tweener(Func<T> getter, Action<T> setter, T end, float duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = TweenMath<T>.Lerp ?? throw new NotSupportedException($"Cannot tween values of type {typeof(T).Name}");
        _end = end;
        _duration = Math.Max(0, duration);
    }

    public override float Duration => _duration;
    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener<T> From(T value) { _from = value; _hasFrom = true; return this; }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true) { _relative = relative; return this; }

    /// <summary>Changes the end value; <paramref name="snapStartValue"/> also takes the current value as the start.</summary>
    public Tweener<T> ChangeEndValue(T end, bool snapStartValue = false)
    {
        _end = end;
        if (snapStartValue && IsStarted) _start = _getter();
        return this;
    }

    protected override void Startup()
    {
        _start = _hasFrom ? _from : _getter();
        if (_relative) _end = TweenMath<T>.Add!(_start, _end);
        if (_hasFrom) _setter(_start);
    }

    protected override void ApplyAt(float timeInLoop, int loop, bool atEnd)
    {
        T a = _start, b = _end;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            var change = TweenMath<T>.Subtract!(_end, _start);
            for (int i = 0; i < loop; i++) { a = TweenMath<T>.Add!(a, change); b = TweenMath<T>.Add!(b, change); }
        }
        float p = EasedProgress(timeInLoop, loop);
        _setter(p >= 1 ? b : p <= 0 ? a : _lerp(a, b, p));
    }
}
