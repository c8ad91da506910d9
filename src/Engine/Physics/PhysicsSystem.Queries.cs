using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Physics;

/// <summary>Queries: what lies at a point, in a circle or a box, or along a ray.</summary>
public sealed partial class PhysicsSystem
{
    internal Collider2D? OverlapPoint(Vector2 point)
    {
        Flush();
        Collider2D? best = null;
        var box = new nkast.Aether.Physics2D.Collision.AABB(point, 0.0002f, 0.0002f);
        _world.QueryAABB(f =>
        {
            if (f.Tag is Collider2D c && f.TestPoint(ref point) && (best is null || c.InstanceId < best.InstanceId)) best = c;
            return true;
        }, ref box);
        return best;
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance)
    {
        Flush();
        if (direction == Vector2.Zero) return default;
        direction.Normalize();
        if (float.IsInfinity(distance) || distance > 1e5f) distance = 1e5f;
        var end = origin + direction * distance;
        RaycastHit2D hit = default;
        _world.RayCast((f, point, normal, fraction) =>
        {
            if (f.Tag is not Collider2D c) return -1;
            hit = new RaycastHit2D { Collider = c, Point = point, Normal = normal, Fraction = fraction, Distance = fraction * distance };
            return fraction;
        }, origin, end);
        return hit;
    }
}
