using Clingshot.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Clingshot.Engine.Physics;

/// <summary>
/// Lets the body turn about the anchor. Angles are the body's rotation relative to the connected body since the
/// joint was made, in degrees, counter-clockwise positive; the motor turns it that way at a positive speed.
/// </summary>
public sealed class HingeJoint2D : MotorizedJoint2D
{
    private bool _useLimits;
    private JointAngleLimits2D _limits;

    public HingeJoint2D() : base(autoConfigureConnectedAnchor: true) { }

    [SerializeField]
    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; Apply(); }
    }

    /// <summary>Lower and upper angle in degrees, used while <see cref="UseLimits"/> is set.</summary>
    [SerializeField]
    public JointAngleLimits2D Limits
    {
        get => _limits;
        set { _limits = value; Apply(); }
    }

    /// <summary>Degrees the body has turned relative to its connected body since the joint was made.</summary>
    public float JointAngle => Native is RevoluteJoint r ? r.JointAngle * PhysicsMath.Rad2Deg : 0;

    /// <summary>Degrees per second.</summary>
    public float JointSpeed => Native is RevoluteJoint r ? r.JointSpeed * PhysicsMath.Rad2Deg : 0;

    public float GetMotorTorque(float timeStep) => Native is RevoluteJoint r && timeStep > 0 ? r.GetMotorTorque(1 / timeStep) : 0;

    internal override Joint Create(Body own, Body other, Transform? otherTransform)
    {
        var (a, b) = ResolveAnchors(otherTransform);
        var j = new RevoluteJoint(other, own, other.GetLocalPoint(b), own.GetLocalPoint(a), false)
        {
            ReferenceAngle = own.Rotation - other.Rotation,
        };
        Configure(j);
        return j;
    }

    protected override void Apply()
    {
        if (Native is RevoluteJoint r)
        {
            Configure(r);
            r.BodyA.Awake = true;
            r.BodyB.Awake = true;
        }
    }

    private void Configure(RevoluteJoint j)
    {
        float lo = _limits.Min * PhysicsMath.Deg2Rad, hi = _limits.Max * PhysicsMath.Deg2Rad;
        j.SetLimits(Math.Min(lo, hi), Math.Max(lo, hi));
        j.LimitEnabled = _useLimits;
        j.MotorSpeed = Motor.MotorSpeed * PhysicsMath.Deg2Rad;
        j.MaxMotorTorque = Math.Max(0, Motor.MaxMotorTorque);
        j.MotorEnabled = UseMotor;
    }
}
