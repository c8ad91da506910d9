/*
 * Keeps one object's physics settings in fields and carries them to an Aether body, which
 * PhysicsSystem.AddBody makes in OnEnable and RemoveBody takes away in OnDisable. Outside that
 * span Body is null, so members branch on it and fall back to the fields, the pending velocities
 * or the transform. While it exists, simple settings are written straight to it; changes of mass,
 * type or constraints also raise a flag and queue the component through MarkBodyDirty. Move
 * targets are only noted here, for the next step. Public angles are in degrees, those of Body in
 * radians.
 */
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Clingshot.Engine.Physics;

/// <summary>
/// Puts its object under physics. Colliders on the object and on its children (down to the next body) form its shape.
/// Settings may be set before the body exists; they are applied when it is made.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private bool _simulated = true;
    private float _mass = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private float _gravityScale = 1f;
    private RigidbodyConstraints2D _constraints;
    /// <summary>
    /// Velocities set while there is no body; ApplySettings hands them to the next body and zeroes
    /// them, so they serve one creation.
    /// </summary>
    private Vector2 _pendingVelocity;
    private float _pendingAngularVelocity;

    /// <summary>
    /// Set by AddBody and nulled by RemoveBody. OnEnable stores System before AddBody runs and
    /// OnDisable leaves it set, so a non-null Body implies a non-null System; every System! below
    /// rests on that.
    /// </summary>
    internal Body? Body;
    internal PhysicsSystem? System;
    internal readonly List<Collider2D> Colliders = new();
    /// <summary>
    /// AddBody sets this to the transform's WorldVersion, since the new body already stands at that
    /// pose.
    /// </summary>
    internal int SyncedVersion = int.MinValue;
    internal Vector2 WrittenPosition;
    internal float WrittenAngle;
    internal bool MassDirty;
    internal bool ConstraintDirty;
    /// <summary>
    /// Belongs to this body alone: RemoveBody takes it out of the world before the body itself
    /// goes.
    /// </summary>
    internal Joint? ConstraintJoint;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;
    internal bool HasRotateTarget;
    internal float RotateTarget;   // radians
    internal Vector2 PreviousPosition;
    internal float PreviousAngle;
    internal Vector2 VelocityBeforeMove;
    internal float AngularVelocityBeforeMove;

    [SerializeField]
    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (Body is null) return;
            Body.BodyType = ToAether(value);
            // The new type is already on the body; its mass and constraint joint are queued to be
            // worked out again for it.
            MassDirty = true;
            ConstraintDirty = true;
            System!.MarkBodyDirty(this);
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        // False means dynamic, not the earlier type, so it turns a static body dynamic too.
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off takes the body, its colliders and joints out of the simulation; it stays where it is.</summary>
    [SerializeField]
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            // The body stays registered and keeps its identity, whereas disabling the component
            // removes it from the world.
            if (Body is not null) Body.Enabled = value;
        }
    }

    [SerializeField]
    public float Mass
    {
        get => _mass;
        set
        {
            // Keeps mass above zero. The test is written so that NaN fails it as well: 0, -3 and
            // NaN all become 0.0001.
            _mass = value > 0.0001f ? value : 0.0001f;
            if (Body is null) return;
            MassDirty = true;
            System!.MarkBodyDirty(this);
        }
    }

    [SerializeField]
    public float LinearDrag
    {
        get => _linearDrag;
        set { _linearDrag = Math.Max(0, value); if (Body is not null) Body.LinearDamping = _linearDrag; }
    }

    [SerializeField]
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0, value); if (Body is not null) Body.AngularDamping = _angularDrag; }
    }

    /// <summary>Multiplies the world's gravity for this body; negative values pull it the other way.</summary>
    [SerializeField]
    public float GravityScale
    {
        get => _gravityScale;
        // At exactly 1 the world's own gravity acts on the body; at any other scale that is
        // switched off and the system applies scaled gravity as a force each fixed step.
        set { _gravityScale = value; if (Body is not null) Body.IgnoreGravity = value != 1f; }
    }

    [SerializeField]
    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (Body is null) return;
            // Rotation is locked by a flag on the body at once; frozen position axes need the
            // hidden joint, which waits for the queue.
            Body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            ConstraintDirty = true;
            System!.MarkBodyDirty(this);
        }
    }

    /// <summary>Smooth drawing between steps; the body itself (and every physics read) keeps the stepped pose.</summary>
    [SerializeField]
    public RigidbodyInterpolation2D Interpolation { get; set; }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        // Touches only the rotation bit: with FreezePositionX (1) set, true gives 5 and false
        // gives 1 again.
        set => Constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    // ---- state ----

    public Vector2 Velocity
    {
        get => Body?.LinearVelocity ?? _pendingVelocity;
        set
        {
            if (Body is null) { _pendingVelocity = value; return; }
            Body.LinearVelocity = value;
            // Writing zero does not wake a sleeping body, so code that does so every frame lets it
            // rest.
            if (value != Vector2.Zero) Body.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _pendingAngularVelocity : Body.AngularVelocity * PhysicsMath.Rad2Deg;
        set
        {
            if (Body is null) { _pendingAngularVelocity = value; return; }
            Body.AngularVelocity = value * PhysicsMath.Deg2Rad;
            if (value != 0) Body.Awake = true;
        }
    }

    /// <summary>The body's position (the transform follows after the next step, or at once when set).</summary>
    public Vector2 Position
    {
        get => Body?.Position ?? Transform.Position;
        set
        {
            if (Body is null) { Transform.Position = value; return; }
            // Teleport takes radians, so the body's own rotation passes through unconverted.
            System!.Teleport(this, value, Body.Rotation);
        }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Rotation * PhysicsMath.Rad2Deg;
        set
        {
            if (Body is null) { Transform.Rotation = value; return; }
            System!.Teleport(this, Body.Position, value * PhysicsMath.Deg2Rad);
        }
    }

    public Vector2 WorldCenterOfMass => Body?.WorldCenter ?? Transform.Position;

    public float Inertia => Body?.Inertia ?? 0;

    public bool IsAwake() => Body is { Awake: true };
    public bool IsSleeping() => Body is { Awake: false };
    public void WakeUp() { if (Body is not null) Body.Awake = true; }
    public void Sleep() { if (Body is not null) Body.Awake = false; }

    // ---- forces ----

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        System?.Flush();   // a body made this frame gets its shapes and mass first
        if (Body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        // An impulse changes velocity at once, a force gathers until the step: on a body of mass 2
        // without drag, an impulse of 4 adds 2 to the speed, a force of 4 over a 0.02 s step adds
        // 0.04.
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force);
        else Body.ApplyForce(force);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        System?.Flush();
        if (Body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force, position);
        else Body.ApplyForce(force, position);
    }

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null) return;
        // The direction is fixed with the rotation at the time of the call; a body that turns
        // during the sub-steps does not turn the force with it.
        AddForce(Body.GetWorldVector(force), mode);
    }

    /// <summary>Torque in newton-metres (or an angular impulse); positive turns counter-clockwise.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        System?.Flush();
        if (Body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else Body.ApplyTorque(torque);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        if (Body is null) { Transform.Position = position; return; }
        // A second call before the step replaces the target. Position and rotation have separate
        // flags, so either can be set alone.
        HasMoveTarget = true;
        MoveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="angle"/> degrees during the next step.</summary>
    public void MoveRotation(float angle)
    {
        if (Body is null) { Transform.Rotation = angle; return; }
        HasRotateTarget = true;
        RotateTarget = angle * PhysicsMath.Deg2Rad;
    }

    /// <summary>Velocity of the body at a world point (spin included).</summary>
    public Vector2 GetPointVelocity(Vector2 point) => Body?.GetLinearVelocityFromWorldPoint(point) ?? Vector2.Zero;

    public Vector2 GetRelativePointVelocity(Vector2 localPoint) => Body?.GetLinearVelocityFromLocalPoint(localPoint) ?? Vector2.Zero;

    public Vector2 GetPoint(Vector2 worldPoint) => Body?.GetLocalPoint(worldPoint) ?? Transform.InverseTransformPoint(worldPoint);

    public Vector2 GetRelativePoint(Vector2 localPoint) => Body?.GetWorldPoint(localPoint) ?? Transform.TransformPoint(localPoint);

    /// <summary>Colliders that make up this body, in the order they joined it.</summary>
    public int GetAttachedColliders(List<Collider2D> results)
    {
        results.Clear();
        // Colliders still queued find their body first, so the list is current.
        System?.Flush();
        foreach (var c in Colliders) results.Add(c);
        return results.Count;
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        System = GameObject.Owner.GetSystem<PhysicsSystem>();
        System.AddBody(this);
    }

    protected override void OnDisable()
    {
        System?.RemoveBody(this);
    }

    protected override void OnTransformParentChanged() => System?.HierarchyChanged(this);

    internal void ApplySettings(Body body)
    {
        body.BodyType = ToAether(_bodyType);
        body.Enabled = _simulated;
        body.LinearDamping = _linearDrag;
        body.AngularDamping = _angularDrag;
        body.IgnoreGravity = _gravityScale != 1f;
        body.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        body.SleepingAllowed = true;
        // RemoveBody copies no velocity back, so a body enabled again starts at rest unless one
        // was set in between.
        if (_pendingVelocity != Vector2.Zero) body.LinearVelocity = _pendingVelocity;
        if (_pendingAngularVelocity != 0) body.AngularVelocity = _pendingAngularVelocity * PhysicsMath.Deg2Rad;
        _pendingVelocity = Vector2.Zero;
        _pendingAngularVelocity = 0;
        MassDirty = true;
        // FixedRotation above already covers FreezeRotation (4), so only a frozen position axis
        // asks for the joint: 4 leaves this false, 5 sets it.
        ConstraintDirty = _constraints is not (RigidbodyConstraints2D.None or RigidbodyConstraints2D.FreezeRotation);
    }

    /// <summary>
    /// Maps by name, so the two enums need not share numbers; an unknown value becomes dynamic. The
    /// full names are needed because BodyType in an expression here means the property.
    /// </summary>
    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
