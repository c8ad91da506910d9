using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Clingshot.Engine.Physics;

/// <summary>
/// Keeps the anchors <see cref="Distance"/> apart, or at most that far with <see cref="MaxDistanceOnly"/>. A rigid
/// joint shorter than <see cref="PinDistance"/> holds its anchors together as a pin: a length constraint has no
/// direction while its anchors meet, and let the bodies slip apart or made their positions NaN.
/// </summary>
public sealed class DistanceJoint2D : AnchoredJoint2D
{
    /// <summary>Rigid joints shorter than this are pins; the gap they leave is below what a player can see.</summary>
    public const float PinDistance = 0.05f;

    private float _distance = 1f;
    private bool _autoConfigureDistance = true;
    private bool _maxDistanceOnly;

    public DistanceJoint2D() : base(autoConfigureConnectedAnchor: false) { }

    [SerializeField]
    public float Distance
    {
        get => _distance;
        set
        {
            bool wasPin = IsPin;
            _distance = Math.Max(0.005f, value);
            if (Native is not null && wasPin != IsPin) { Rebuild(); return; }
            if (Native is DistanceJoint d) d.Length = _distance;
            else if (Native is RopeJoint r) r.MaxLength = _distance;
            else return;
            Native.BodyA.Awake = true;
            Native.BodyB.Awake = true;
        }
    }

    /// <summary>Measure the distance from the anchors when the joint is made.</summary>
    [SerializeField]
    public bool AutoConfigureDistance
    {
        get => _autoConfigureDistance;
        set { if (_autoConfigureDistance != value) { _autoConfigureDistance = value; Rebuild(); } }
    }

    /// <summary>A rope: the anchors may come closer but not further apart.</summary>
    [SerializeField]
    public bool MaxDistanceOnly
    {
        get => _maxDistanceOnly;
        set { if (_maxDistanceOnly != value) { _maxDistanceOnly = value; Rebuild(); } }
    }

    private bool IsPin => !_maxDistanceOnly && _distance < PinDistance;

    internal override Joint Create(Body own, Body other, Transform? otherTransform)
    {
        var (a, b) = ResolveAnchors(otherTransform);
        if (_autoConfigureDistance) _distance = Math.Max(0.005f, Vector2.Distance(a, b));
        var la = other.GetLocalPoint(b);
        var lb = own.GetLocalPoint(a);
        if (IsPin) return new RevoluteJoint(other, own, la, lb, false);
        if (_maxDistanceOnly) return new RopeJoint(other, own, la, lb, false) { MaxLength = _distance };
        return new DistanceJoint(other, own, la, lb, false) { Length = _distance, Frequency = 0, DampingRatio = 0 };
    }
}
