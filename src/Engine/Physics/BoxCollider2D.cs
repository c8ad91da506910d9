/*
 * Gives the physics world one rectangle centred on the collider's offset; a changed size marks a
 * live collider dirty through ShapeChanged.
 */
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Physics;

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    [SerializeField]
    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    internal override void CollectShapes(ShapeBuilder b)
    {
        // A size of (2, 1) puts the corners 1 and 0.5 from the offset.
        var h = _size / 2;
        var o = Offset;
        b.AddPolygon([o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)]);
    }
}
