using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Clingshot.Engine.Physics;

/// <summary>
/// Ties the body on this object to a connected body, or to a fixed point of the world when there is none. A joint
/// pulled harder than <see cref="BreakForce"/> or twisted harder than <see cref="BreakTorque"/> breaks: after the
/// step its object gets OnJointBreak2D and the component is destroyed.
/// </summary>
public abstract class Joint2D : Component
{
    private Rigidbody2D? _connectedBody;
    private bool _enableCollision;
    private float _breakForce = float.PositiveInfinity;
    private float _breakTorque = float.PositiveInfinity;

    internal Joint? Native;
    internal PhysicsSystem? System;
    internal bool Dirty;

    /// <summary>The other body; null ties this one to the world.</summary>
    [SerializeField]
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody is { } rb && rb ? rb : null;
        set { if (!ReferenceEquals(_connectedBody, value)) { _connectedBody = value; Rebuild(); } }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    [SerializeField]
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; if (Native is not null) Native.CollideConnected = value; }
    }

    // The reaction summed over the sub-steps of the current fixed step, for breaking.
    [NonSerialized] internal Vector2 ReactionSum;
    [NonSerialized] internal float TorqueSum;

    /// <summary>Reaction force (newtons) beyond which the joint breaks; infinity never breaks.</summary>
    [SerializeField]
    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = value;
    }

    /// <summary>Reaction torque (newton-metres) beyond which the joint breaks; infinity never breaks.</summary>
    [SerializeField]
    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = value;
    }

    public Rigidbody2D? AttachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>The force the joint applied in the last step (newtons, on this object's body).</summary>
    public Vector2 ReactionForce => Native is null || System is null ? Vector2.Zero : -Native.GetReactionForce(System.InvDt);

    public float ReactionTorque => Native is null || System is null ? 0 : -Native.GetReactionTorque(System.InvDt);

    /// <summary>Makes the engine joint between <paramref name="own"/> and <paramref name="other"/> (the world's anchor body when not connected).</summary>
    internal abstract Joint Create(Body own, Body other, Transform? otherTransform);

    /// <summary>Settings that need a new engine joint call this.</summary>
    protected void Rebuild()
    {
        if (System is not null && Live) System.MarkJointDirty(this);
    }

    protected override void OnEnable()
    {
        System = GameObject.Owner.GetSystem<PhysicsSystem>();
        System.AddJoint(this);
    }

    protected override void OnDisable() => System?.RemoveJoint(this);

    protected override void OnTransformParentChanged() => Rebuild();
}

/// <summary>A joint with an anchor on each side, each in its object's local space.</summary>
public abstract class AnchoredJoint2D : Joint2D
{
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConfigure;

    protected AnchoredJoint2D(bool autoConfigureConnectedAnchor) => _autoConfigure = autoConfigureConnectedAnchor;

    /// <summary>Where the joint holds this object, in its local space.</summary>
    [SerializeField]
    public Vector2 Anchor
    {
        get => _anchor;
        set { if (_anchor != value) { _anchor = value; Rebuild(); } }
    }

    /// <summary>Where the joint holds the connected object, in its local space (world space when not connected).</summary>
    [SerializeField]
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { if (_connectedAnchor != value) { _connectedAnchor = value; Rebuild(); } }
    }

    /// <summary>When set, the connected anchor is placed where the anchor is when the joint is made.</summary>
    [SerializeField]
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set { if (_autoConfigure != value) { _autoConfigure = value; Rebuild(); } }
    }

    /// <summary>World points of both anchors, after filling in an auto-configured connected anchor.</summary>
    internal (Vector2 Own, Vector2 Other) ResolveAnchors(Transform? otherTransform)
    {
        var own = Transform.TransformPoint(_anchor);
        if (_autoConfigure) _connectedAnchor = otherTransform is null ? own : otherTransform.InverseTransformPoint(own);
        var other = otherTransform is null ? _connectedAnchor : otherTransform.TransformPoint(_connectedAnchor);
        return (own, other);
    }
}

/// <summary>A joint with a motor (the hinge and the wheel): the motor settings they share.</summary>
public abstract class MotorizedJoint2D : AnchoredJoint2D
{
    private bool _useMotor;
    private JointMotor2D _motor = new(0, 10000);

    protected MotorizedJoint2D(bool autoConfigureConnectedAnchor) : base(autoConfigureConnectedAnchor) { }

    [SerializeField]
    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; Apply(); }
    }

    /// <summary>Speed in degrees per second and the torque it may use, while <see cref="UseMotor"/> is set.</summary>
    [SerializeField]
    public JointMotor2D Motor
    {
        get => _motor;
        set { _motor = value; Apply(); }
    }

    /// <summary>Hands changed settings to the engine joint, when there is one.</summary>
    protected abstract void Apply();
}
