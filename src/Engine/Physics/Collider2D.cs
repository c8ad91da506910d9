using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Clingshot.Engine.Physics;

/// <summary>
/// A shape of the physics world. It belongs to the nearest body on its object or an ancestor (several colliders make
/// one compound body); without one it is static and follows its transform when game code moves it.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2 _offset;
    private bool _isTrigger;
    private PhysicsMaterial2D? _material;

    internal readonly List<Fixture> Fixtures = new(1);
    internal PhysicsSystem? System;
    internal Rigidbody2D? Attached;
    internal Body? HostBody;          // the body that carries the fixtures (Attached's body or OwnStaticBody)
    internal Body? OwnStaticBody;
    internal bool Dirty;
    internal int SyncedVersion = int.MinValue;
    internal Vector2 BuiltScale;
    internal Vector2 BuiltRelPosition;
    internal float BuiltRelRotation;

    /// <summary>Shift of the shape from the object's origin, in its local space.</summary>
    [SerializeField]
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; ShapeChanged(); } }
    }

    /// <summary>A trigger reports overlaps (OnTrigger hooks) and never pushes anything.</summary>
    [SerializeField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            foreach (var f in Fixtures) f.IsSensor = value;
        }
    }

    /// <summary>The material, shared with every collider that uses the same instance; null uses the default.</summary>
    [SerializeField]
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _material;
        set { _material = value; RefreshMaterial(); }
    }

    public float Friction => _material?.Friction ?? PhysicsSystem.DefaultFriction;
    public float Bounciness => _material?.Bounciness ?? 0f;

    /// <summary>The body this collider belongs to; null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            System?.Flush();
            return Attached is { } rb && rb ? rb : null;
        }
    }

    /// <summary>World-space box around the shape (empty before the collider is live).</summary>
    public Rect Bounds
    {
        get
        {
            System?.Flush();
            if (Fixtures.Count == 0 || HostBody is null) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
            HostBody.GetTransform(out var xf);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var f in Fixtures)
                for (int i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out AABB box, ref xf, i);
                    minX = Math.Min(minX, box.LowerBound.X); minY = Math.Min(minY, box.LowerBound.Y);
                    maxX = Math.Max(maxX, box.UpperBound.X); maxY = Math.Max(maxY, box.UpperBound.Y);
                }
            return Rect.MinMax(minX, minY, maxX, maxY);
        }
    }

    /// <summary>True when the world point lies inside the shape (edges have no inside).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        System?.Flush();
        foreach (var f in Fixtures)
            if (f.TestPoint(ref point)) return true;
        return false;
    }

    /// <summary>True while this collider touches <paramref name="other"/> (as of the last step).</summary>
    public bool IsTouching(Collider2D other) => System is not null && System.AreTouching(this, other);

    /// <summary>The collider's shape in its own local space, offset included.</summary>
    internal abstract void CollectShapes(ShapeBuilder builder);

    protected void ShapeChanged()
    {
        if (System is not null && Live) System.MarkColliderDirty(this);
    }

    internal int MaterialVersion;

    /// <summary>Picks up edits of the shared material made since the last look.</summary>
    internal void CheckMaterial()
    {
        if (_material is { } m && m.Version != MaterialVersion) RefreshMaterial();
    }

    private void RefreshMaterial()
    {
        MaterialVersion = _material?.Version ?? 0;
        foreach (var f in Fixtures)
        {
            f.Friction = Friction;
            f.Restitution = Bounciness;
        }
    }

    protected override void OnEnable()
    {
        System = GameObject.Owner.GetSystem<PhysicsSystem>();
        System.AddCollider(this);
    }

    protected override void OnDisable() => System?.RemoveCollider(this);

    protected override void OnTransformParentChanged() => ShapeChanged();
}
