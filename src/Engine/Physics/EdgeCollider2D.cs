using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Physics;

/// <summary>An open line of segments (a floor, a slope); it has no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    [SerializeField]
    public Vector2[] Points
    {
        get => _points;
        set { _points = value ?? []; ShapeChanged(); }
    }

    internal override void CollectShapes(ShapeBuilder b)
    {
        for (int i = 0; i + 1 < _points.Length; i++) b.AddEdge(_points[i] + Offset, _points[i + 1] + Offset);
    }
}
