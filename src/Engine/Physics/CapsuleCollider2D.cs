/*
 * Builds a capsule from a rectangle for the straight middle and a circle at each end, laid along
 * the chosen direction. A changed size or direction goes through ShapeChanged, which marks a live
 * collider dirty.
 */
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Physics;

public enum CapsuleDirection2D { Vertical = 0, Horizontal = 1 }

/// <summary>A box with round ends: <see cref="Size"/> is the whole extent, the ends are half circles.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection2D _direction;

    [SerializeField]
    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    [SerializeField]
    public CapsuleDirection2D Direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; ShapeChanged(); } }
    }

    internal override void CollectShapes(ShapeBuilder b)
    {
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float along = vertical ? _size.Y : _size.X, across = vertical ? _size.X : _size.Y;
        // Upright, size (0.5, 1) gives r 0.25 and half 0.25; when across is at least along, half
        // is 0 and one circle remains.
        float r = across / 2, half = Math.Max(0, along / 2 - r);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        var side = vertical ? Vector2.UnitX : Vector2.UnitY;
        var o = Offset;
        // With half at 0 the rectangle would have no area.
        if (half > 0)
            b.AddPolygon([o - axis * half - side * r, o - axis * half + side * r, o + axis * half + side * r, o + axis * half - side * r]);
        b.AddCircle(o + axis * half, r);
        // At half 0 both centres coincide, so this circle would repeat the first.
        if (half > 0) b.AddCircle(o - axis * half, r);
    }
}
