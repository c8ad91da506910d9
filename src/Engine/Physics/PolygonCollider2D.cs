using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Physics;

/// <summary>A closed outline; concave outlines are cut into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    [SerializeField]
    public Vector2[] Points
    {
        get => _points;
        set { _points = value ?? []; ShapeChanged(); }
    }

    /// <summary>Call after changing elements of <see cref="Points"/> in place.</summary>
    public void SetPath(Vector2[] points) => Points = points;

    internal override void CollectShapes(ShapeBuilder b)
    {
        if (_points.Length < 3) return;
        var pts = new Vector2[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = _points[i] + Offset;
        b.AddOutline(pts);
    }
}
