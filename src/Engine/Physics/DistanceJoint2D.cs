using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Clingshot.Engine.Physics;

/// <summary>
/// Keeps the anchors <see cref="Distance"/> apart, or at most that far with <see cref="MaxDistanceOnly"/>. Anchors
/// made on one point (a part pinned where it touched) are set a hair apart along the line to the own body's centre:
/// the library's constraint has no direction between anchors that meet, and divided by their zero distance (the
/// bodies' positions became NaN).
/// </summary>
public sealed class DistanceJoint2D : AnchoredJoint2D
{
    /// <summary>How far apart anchors made on one point are set.</summary>
    public const float CoincidentGap = 0.002f;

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
            _distance = Math.Max(0.005f, value);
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

    internal override Joint Create(Body own, Body other, Transform? otherTransform)
    {
        var (a, b) = ResolveAnchors(otherTransform);
        if (_autoConfigureDistance) _distance = Math.Max(0.005f, Vector2.Distance(a, b));
        if (Vector2.DistanceSquared(a, b) < CoincidentGap * CoincidentGap)
        {
            var towardCentre = own.WorldCenter - a;
            a += towardCentre.LengthSquared() > 1e-8f ? Vector2.Normalize(towardCentre) * CoincidentGap : new Vector2(0, CoincidentGap);
        }
        var la = other.GetLocalPoint(b);
        var lb = own.GetLocalPoint(a);
        if (_maxDistanceOnly) return new RopeJoint(other, own, la, lb, false) { MaxLength = _distance };
        return new DistanceJoint(other, own, la, lb, false) { Length = _distance, Frequency = 0, DampingRatio = 0 };
    }
}
