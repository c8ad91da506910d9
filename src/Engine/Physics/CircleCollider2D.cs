using Clingshot.Engine.Core;

namespace Clingshot.Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units; the larger axis of the object's scale applies.</summary>
    [SerializeField]
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    internal override void CollectShapes(ShapeBuilder b) => b.AddCircle(Offset, _radius);
}
