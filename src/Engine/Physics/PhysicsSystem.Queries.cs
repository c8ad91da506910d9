using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Clingshot.Engine.Physics;

/// <summary>
/// Queries: what lies at a point, in a circle or a box, or along a ray, as of the last step. Results never depend on
/// the engine's tree order: overlaps come oldest collider first, and of two hits at the same distance the older wins.
/// </summary>
public sealed partial class PhysicsSystem
{
    // Smallest half-size of a query shape: a box of no area has no centre of mass for the engine to compute.
    private const float MinQueryExtent = 1e-3f;

    /// <summary>Reused by single-answer queries; nothing of the game runs while it is filled.</summary>
    internal readonly List<Collider2D> QueryScratch = new();

    private static readonly Comparison<Collider2D> ByAge = static (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    private static bool Accepts(Collider2D c, int layerMask, bool hitTriggers)
    {
        if (!hitTriggers && c.IsTrigger) return false;
        int layer = c.GameObject.Layer;
        // Layers outside 0..31 have no bit: only the all-layers mask takes them.
        return (uint)layer <= 31 ? (layerMask & (1 << layer)) != 0 : layerMask == Physics2D.AllLayers;
    }

    // A point query's arguments, read by its callback: one callback made with the system rather than a closure per
    // query, as a finger dragging over the world asks every frame. Nothing queries from inside the callback.
    private Vector2 _pointAt;
    private int _pointMask;
    private bool _pointTriggers;
    private List<Collider2D> _pointInto = null!;
    private QueryReportFixtureDelegate? _pointHit;

    internal void OverlapPoint(Vector2 point, int layerMask, bool hitTriggers, List<Collider2D> into)
    {
        Flush();
        var box = new AABB(point, 0.0002f, 0.0002f);
        (_pointAt, _pointMask, _pointTriggers, _pointInto) = (point, layerMask, hitTriggers, into);
        try { _world.QueryAABB(_pointHit ??= PointHit, ref box); }
        finally { _pointInto = null!; }
        into.Sort(ByAge);
    }

    private bool PointHit(Fixture f)
    {
        if (f.Tag is Collider2D c && Accepts(c, _pointMask, _pointTriggers) && !_pointInto.Contains(c) && f.TestPoint(ref _pointAt))
            _pointInto.Add(c);
        return true;
    }

    internal void OverlapCircle(Vector2 center, float radius, int layerMask, bool hitTriggers, List<Collider2D> into)
    {
        var shape = new CircleShape(Math.Max(radius, MinQueryExtent), 0);
        var xf = new AetherTransform(center, 0);
        OverlapShape(shape, ref xf, layerMask, hitTriggers, into);
    }

    internal void OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, bool hitTriggers, List<Collider2D> into)
    {
        var half = new Vector2(Math.Max(size.X * 0.5f, MinQueryExtent), Math.Max(size.Y * 0.5f, MinQueryExtent));
        var shape = new PolygonShape(PolygonTools.CreateRectangle(half.X, half.Y), 0);
        var xf = new AetherTransform(center, angleDegrees * PhysicsMath.Deg2Rad);
        OverlapShape(shape, ref xf, layerMask, hitTriggers, into);
    }

    private void OverlapShape(Shape shape, ref AetherTransform xf, int layerMask, bool hitTriggers, List<Collider2D> into)
    {
        Flush();
        shape.ComputeAABB(out var box, ref xf, 0);
        var queryXf = xf;
        _world.QueryAABB(f =>
        {
            if (f.Tag is not Collider2D c || !Accepts(c, layerMask, hitTriggers) || into.Contains(c)) return true;
            f.Body.GetTransform(out var fxf);
            for (int i = 0; i < f.Shape.ChildCount; i++)
                if (Collision.TestOverlap(shape, 0, f.Shape, i, ref queryXf, ref fxf)) { into.Add(c); break; }
            return true;
        }, ref box);
        into.Sort(ByAge);
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool hitTriggers)
    {
        Flush();
        // A ray of no length, or pointing nowhere, meets nothing (a negative length once cast it backwards).
        if (direction == Vector2.Zero || distance <= 0) return default;
        direction.Normalize();
        if (float.IsInfinity(distance) || distance > 1e5f) distance = 1e5f;
        var end = origin + direction * distance;
        RaycastHit2D hit = default;
        _world.RayCast((f, point, normal, fraction) =>
        {
            if (f.Tag is not Collider2D c || !Accepts(c, layerMask, hitTriggers)) return -1;
            if (hit.Collider is not { } best || fraction < hit.Fraction || (fraction == hit.Fraction && c.InstanceId < best.InstanceId))
                hit = new RaycastHit2D { Collider = c, Point = point, Normal = normal, Fraction = fraction, Distance = fraction * distance };
            return fraction;
        }, origin, end);
        return hit;
    }
}
