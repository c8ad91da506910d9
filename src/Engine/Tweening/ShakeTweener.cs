using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tweening;

/// <summary>
/// A shake around the value found at the start: <c>vibrato</c> jolts per second, each in a direction up to
/// <c>randomness</c> degrees off the reverse of the one before, shrinking to nothing when fading out; it always
/// ends on the start value. Directions come from the runtime's seeded random source, so replays shake alike.
/// </summary>
public sealed class ShakeTweener : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly float _duration;
    private readonly Vector2 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector2 _start;
    private Vector2[] _points = [];

    internal ShakeTweener(Func<Vector2> get, Action<Vector2> set, float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut)
    {
        _get = get; _set = set;
        _duration = Math.Max(0, duration);
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0, 180);
        _fadeOut = fadeOut;
    }

    public override float Duration => _duration;

    internal override bool ReturnsToStart => true;

    protected override void Startup()
    {
        _start = _get();
        int n = Math.Max(2, (int)MathF.Ceiling(_vibrato * _duration));
        _points = new Vector2[n + 2];   // rest, n jolts, rest
        var rnd = Runtime.Current?.Random;
        float angle = (rnd?.Range(0f, 360f)) ?? 0f;
        bool oneAxis = _strength.Y == 0 || _strength.X == 0;
        for (int i = 0; i < n; i++)
        {
            float k = _fadeOut ? 1 - i / (float)n : 1;
            if (oneAxis)
            {
                // A single value (a rotation): alternate sides, with some spread in size.
                float side = (i & 1) == 0 ? 1 : -1;
                float spread = 1 - (_randomness / 180f) * (rnd?.Value ?? 0.5f) * 0.5f;
                _points[i + 1] = _strength * side * k * spread;
            }
            else
            {
                angle += 180 + ((rnd?.Value ?? 0.5f) * 2 - 1) * _randomness;
                float r = MathHelper.ToRadians(angle);
                _points[i + 1] = new Vector2(MathF.Cos(r) * _strength.X, MathF.Sin(r) * _strength.Y) * k;
            }
        }
    }

    protected override void ApplyAt(float timeInLoop, int loop, bool atEnd)
    {
        float p = EasedProgress(timeInLoop, loop);
        if (p >= 1 || _points.Length == 0) { _set(_start); return; }
        float f = p * (_points.Length - 1);
        int i = Math.Min((int)f, _points.Length - 2);
        _set(_start + Vector2.Lerp(_points[i], _points[i + 1], f - i));
    }
}
