/*
 * Welds this object's body to another body, or to the world's anchor body, at the angle they have
 * when Create runs. Spring settings are stored here and also pushed straight to an existing weld,
 * so changing them needs no rebuild.
 */
using Clingshot.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Clingshot.Engine.Physics;

/// <summary>Holds two bodies (or a body and the world) in their relative placement; a frequency above 0 makes it springy.</summary>
public sealed class FixedJoint2D : AnchoredJoint2D
{
    private float _frequency;
    private float _dampingRatio;

    public FixedJoint2D() : base(autoConfigureConnectedAnchor: true) { }

    [SerializeField]
    public float Frequency
    {
        get => _frequency;
        set { _frequency = Math.Max(0, value); if (Native is WeldJoint w) w.FrequencyHz = _frequency; }
    }

    [SerializeField]
    public float DampingRatio
    {
        get => _dampingRatio;
        set { _dampingRatio = Math.Clamp(value, 0, 1); if (Native is WeldJoint w) w.DampingRatio = _dampingRatio; }
    }

    internal override Joint Create(Body own, Body other, Transform? otherTransform)
    {
        var (a, b) = ResolveAnchors(otherTransform);
        // The other body is A and this one B, so anchors and angle must keep that order: rotations
        // of 0.5 (own) and 0.2 (other) radians hold a difference of 0.3.
        return new WeldJoint(other, own, other.GetLocalPoint(b), own.GetLocalPoint(a), false)
        {
            ReferenceAngle = own.Rotation - other.Rotation,
            FrequencyHz = _frequency,
            DampingRatio = _dampingRatio,
        };
    }
}
