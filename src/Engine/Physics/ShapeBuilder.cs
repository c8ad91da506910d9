/*
 * Converts collider geometry into physics fixtures on a body. Begin stores the target body, the
 * collider and the transform that later Add calls share, so it must run first and again whenever
 * any of them changes. Each public Add method maps its local points, drops degenerate geometry and
 * passes a shape to the private Add, which attaches it and copies the collider's settings.
 * Outlines that can't stay whole pass through EarClip first.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Clingshot.Engine.Physics;

/// <summary>
/// Turns a collider's local shapes into fixtures on its host body: scaled by the object's world scale, then placed
/// where the collider's object sits relative to the body.
/// </summary>
internal sealed class ShapeBuilder
{
    private Body _body = null!;
    private Collider2D _collider = null!;
    private Vector2 _position, _scale;
    private float _cos, _sin;

    public void Begin(Body body, Collider2D collider, Vector2 relPosition, float relRotationDegrees, Vector2 scale)
    {
        _body = body;
        _collider = collider;
        _position = relPosition;
        _scale = scale;
        float r = relRotationDegrees * PhysicsMath.Deg2Rad;
        _cos = relRotationDegrees == 0 ? 1 : MathF.Cos(r);
        _sin = relRotationDegrees == 0 ? 0 : MathF.Sin(r);
    }

    /// <summary>
    /// Scales, then rotates, then translates. With scale (2, 1), 90 degrees and position (5, 0),
    /// point (1, 0) becomes (2, 0), then (0, 2), then (5, 2).
    /// </summary>
    private Vector2 Map(Vector2 p)
    {
        p *= _scale;
        return new Vector2(_position.X + p.X * _cos - p.Y * _sin, _position.Y + p.X * _sin + p.Y * _cos);
    }

    public void AddCircle(Vector2 center, float radius)
    {
        // A circle can't become an ellipse, so the larger absolute axis wins: radius 0.5 under
        // scale (2, -3) gives 1.5.
        float r = radius * Math.Max(Math.Abs(_scale.X), Math.Abs(_scale.Y));
        if (r <= 0) return;
        Add(new CircleShape(r, 1f) { Position = Map(center) });
    }

    public void AddEdge(Vector2 a, Vector2 b)
    {
        var ma = Map(a);
        var mb = Map(b);
        // The threshold is squared: edges shorter than about 0.00001 after mapping are dropped.
        if (Vector2.DistanceSquared(ma, mb) < 1e-10f) return;
        Add(new EdgeShape(ma, mb));
    }

    /// <summary>A convex polygon (any winding).</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> points)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(Map(p));
        AddConvex(v);
    }

    /// <summary>Any simple outline: convex ones stay whole, others are cut into triangles.</summary>
    public void AddOutline(Vector2[] points)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(Map(p));
        if (Math.Abs(v.GetSignedArea()) < 1e-8f) return;
        // EarClip reads a positive cross product as a convex corner, which holds only for
        // counter-clockwise order; a scale negative on one axis reverses the winding.
        v.ForceCounterClockWise();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            Add(new PolygonShape(v, 1f));
            return;
        }
        foreach (var tri in EarClip(v)) AddConvex(tri);
    }

    private void AddConvex(Vertices v)
    {
        if (v.Count < 3 || Math.Abs(v.GetSignedArea()) < 1e-8f) return;
        v.ForceCounterClockWise();
        Add(new PolygonShape(v, 1f));
    }

    private void Add(Shape shape)
    {
        var f = _body.CreateFixture(shape);
        f.Tag = _collider;
        f.IsSensor = _collider.IsTrigger;
        f.Friction = _collider.Friction;
        f.Restitution = _collider.Bounciness;
        // Records which material version these fixtures were built from; 0 when there is no shared
        // material.
        _collider.MaterialVersion = _collider.SharedMaterial?.Version ?? 0;
        _collider.Fixtures.Add(f);
    }

    /// <summary>Triangles of a counter-clockwise simple polygon, by clipping ears.</summary>
    private static List<Vertices> EarClip(Vertices poly)
    {
        var result = new List<Vertices>();
        var idx = new List<int>(poly.Count);
        for (int i = 0; i < poly.Count; i++) idx.Add(i);
        // Each successful pass removes one vertex, so a polygon of n vertices needs at most n - 3
        // passes, well within this bound.
        int guard = poly.Count * poly.Count;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                var a = poly[idx[(i + idx.Count - 1) % idx.Count]];
                var b = poly[idx[i]];
                var c = poly[idx[(i + 1) % idx.Count]];
                if (Cross(b - a, c - b) <= 0) continue; // reflex corner
                bool inside = false;
                foreach (int k in idx)
                {
                    var p = poly[k];
                    // Compared by position, so a repeated vertex lying on a corner does not block
                    // the ear.
                    if (p == a || p == b || p == c) continue;
                    // Points on the triangle's border count as inside too.
                    if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(new Vertices { a, b, c });
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // With no ear left another pass would find the same, so the triangles cut so far are
            // returned.
            if (!clipped) break;
        }
        if (idx.Count == 3) result.Add(new Vertices { poly[idx[0]], poly[idx[1]], poly[idx[2]] });
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
