using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Clingshot.Engine.Physics;

/// <summary>
/// A wheel on this object's body (the chassis): the connected body turns freely about the connected anchor and rides
/// a spring along the suspension angle. The motor turns the wheel relative to the chassis, counter-clockwise positive.
/// </summary>
public sealed class WheelJoint2D : MotorizedJoint2D
{
    private JointSuspension2D _suspension = new(0.7f, 2f, 90f);

    public WheelJoint2D() : base(autoConfigureConnectedAnchor: true) { }

    /// <summary>The spring the wheel rides on; its angle is in world degrees (90: straight up).</summary>
    [SerializeField]
    public JointSuspension2D Suspension
    {
        get => _suspension;
        set
        {
            bool angleChanged = value.Angle != _suspension.Angle;
            _suspension = value;
            if (angleChanged) Rebuild();
            else if (Native is WheelJoint w) { w.Frequency = value.Frequency; w.DampingRatio = value.DampingRatio; }
        }
    }

    /// <summary>Degrees per second of the wheel relative to the chassis.</summary>
    public float JointSpeed => Native is WheelJoint w ? w.JointSpeed * PhysicsMath.Rad2Deg : 0;

    public float JointTranslation => Native is WheelJoint w ? w.JointTranslation : 0;

    internal override Joint Create(Body own, Body other, Transform? otherTransform)
    {
        var (a, b) = ResolveAnchors(otherTransform);
        float rad = _suspension.Angle * PhysicsMath.Deg2Rad;
        var j = new WheelJoint(own, other, a, new Vector2(MathF.Cos(rad), MathF.Sin(rad)), true)
        {
            LocalAnchorA = own.GetLocalPoint(a),
            LocalAnchorB = other.GetLocalPoint(b),
            Frequency = _suspension.Frequency,
            DampingRatio = _suspension.DampingRatio,
        };
        Configure(j);
        return j;
    }

    protected override void Apply()
    {
        if (Native is not WheelJoint w) return;
        Configure(w);
        w.BodyA.Awake = true;
        w.BodyB.Awake = true;
    }

    private void Configure(WheelJoint j)
    {
        j.MotorSpeed = Motor.MotorSpeed * PhysicsMath.Deg2Rad;
        j.MaxMotorTorque = Math.Max(0, Motor.MaxMotorTorque);
        j.MotorEnabled = UseMotor;
    }
}
