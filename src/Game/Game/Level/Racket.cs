using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>A racket: a body part that touches it is pushed out along the racket's negated right axis, never much upward.</summary>
public sealed class Racket : BarrierBase
{
    public float reflectForce;

    /// <summary>The upward share of a push is capped, so a racket cannot fling the ragdoll straight up.</summary>
    public const float MaxUp = 0.5f;

    public override void CallBack(Collision2D collision)
    {
        if (collision.Rigidbody is not { } rb) return;
        // The heading the part came in with: by the time contacts are reported the step has already stopped it.
        var impact = collision.RelativeVelocity + (Rb2d.Alive()?.Velocity ?? Vector2.Zero);
        rb.AddForce(Push(impact, Transform.Right) * reflectForce);
    }

    public override void ShowSelf(Collision2D collision) { }

    /// <summary>
    /// The push direction for a part moving at <paramref name="velocity"/> against a racket whose right axis is
    /// <paramref name="right"/>: the part's reversed heading turned onto the reversed right axis (zero at rest), with
    /// its upward part capped at <see cref="MaxUp"/>.
    /// </summary>
    public static Vector2 Push(Vector2 velocity, Vector2 right)
    {
        var d = velocity.LengthSquared() > 1e-10f ? Vector2.Normalize(-velocity) : Vector2.Zero;
        var t = -right;
        float theta = SignedAngleAboutNegativeZ(d, t);
        // 3.14 rather than pi: the push lands within 0.1 degree of the axis, as the levels were tuned.
        float phi = theta / 180f * 3.14f;
        float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
        var r = new Vector2(cos * d.X + sin * d.Y, cos * d.Y - sin * d.X);
        r.Y = MathF.Min(r.Y, MaxUp);
        return r;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, positive when turning clockwise (or not at all).</summary>
    private static float SignedAngleAboutNegativeZ(Vector2 from, Vector2 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f) return 0;
        float cosAngle = Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f);
        float angle = MathF.Acos(cosAngle) * 180f / MathF.PI;
        float crossZ = from.X * to.Y - from.Y * to.X;
        return -crossZ >= 0 ? angle : -angle;
    }
}
