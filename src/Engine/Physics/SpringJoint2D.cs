/*
 * Keeps the spring's settings in fields, so they can be set before a native joint exists, and
 * Create builds the joint from them. While a native DistanceJoint exists, changes to length,
 * frequency or damping are clamped, written straight to it and followed by Wake. Switching
 * automatic distance calls Rebuild instead.
 */
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Clingshot.Engine.Physics;

/// <summary>A spring between the anchors, pulling them toward <see cref="Distance"/> apart.</summary>
public sealed class SpringJoint2D : AnchoredJoint2D
{
    private float _distance = 1f;
    private float _frequency = 1f;
    private float _dampingRatio;
    private bool _autoConfigureDistance = true;

    public SpringJoint2D() : base(autoConfigureConnectedAnchor: false) { }

    /// <summary>Rest length; measured from the anchors when the joint is made if <see cref="AutoConfigureDistance"/>.</summary>
    [SerializeField]
    public float Distance
    {
        get => _distance;
        // While automatic distance is on, a value set here lasts only until the next Create
        // measures it again.
        set { _distance = Math.Max(0.005f, value); if (Native is DistanceJoint d) { d.Length = _distance; Wake(d); } }
    }

    /// <summary>Oscillations per second; 0 is a rigid rod.</summary>
    [SerializeField]
    public float Frequency
    {
        get => _frequency;
        set { _frequency = Math.Max(0, value); if (Native is DistanceJoint d) { d.Frequency = _frequency; Wake(d); } }
    }

    [SerializeField]
    public float DampingRatio
    {
        get => _dampingRatio;
        set { _dampingRatio = Math.Clamp(value, 0, 1); if (Native is DistanceJoint d) { d.DampingRatio = _dampingRatio; Wake(d); } }
    }

    [SerializeField]
    public bool AutoConfigureDistance
    {
        get => _autoConfigureDistance;
        set { if (_autoConfigureDistance != value) { _autoConfigureDistance = value; Rebuild(); } }
    }

    internal override Joint Create(Body own, Body other, Transform? otherTransform)
    {
        var (a, b) = ResolveAnchors(otherTransform);
        // Overwrites the stored length, so Distance then reports the measured value: anchors at
        // (0, 0) and (3, 4) give 5.
        if (_autoConfigureDistance) _distance = Math.Max(0.005f, Vector2.Distance(a, b));
        // The connected body is body A and this object's body is B, so b pairs with other and a
        // with own; false marks the anchors as body-local.
        return new DistanceJoint(other, own, other.GetLocalPoint(b), own.GetLocalPoint(a), false)
        {
            Length = _distance,
            Frequency = _frequency,
            DampingRatio = _dampingRatio,
        };
    }

    /// <summary>
    /// A sleeping body is not simulated, so without this a changed setting would show no effect
    /// until something else woke it.
    /// </summary>
    private static void Wake(Joint j) { j.BodyA.Awake = true; j.BodyB.Awake = true; }
}
