using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>
/// A level prop the ragdoll can touch: its material decides whether the attach part hangs on it, its limits are
/// those of the joint that hangs the ragdoll here, and its rigid body gets the settings below at first frame.
/// Each kind fills in what a touch by a body part does.
/// </summary>
public abstract class BarrierBase : Component, ICollisionEnter2D
{
    public BarrierMat mat = BarrierMat.UNKNOWN;
    public BarrierType type = BarrierType.STATICSURFACE;
    public float breakForce = 500f;
    public float breakTorque = 500f;
    public float mass = 1f;
    public float linearDrag;
    public float angluarDrag = 0.05f;

    [NonSerialized] private BarrierMat _mat = BarrierMat.UNKNOWN;
    [NonSerialized] private BarrierType _type = BarrierType.STATICSURFACE;
    [NonSerialized] private Rigidbody2D? _rb2d;

    /// <summary>The material in effect (the template's from the first frame on).</summary>
    public BarrierMat Mat { get => _mat; set => _mat = value; }

    public BarrierType Type { get => _type; protected set => _type = value; }

    public float BreakForce { get => breakForce; set => breakForce = value; }
    public float BreakTorque { get => breakTorque; set => breakTorque = value; }

    public Rigidbody2D? Rb2d => _rb2d is not null && _rb2d ? _rb2d : _rb2d = GetComponent<Rigidbody2D>();

    public float Mass { get => Rb2d.Alive()?.Mass ?? 0; set { if (Rb2d is { } rb) rb.Mass = value; } }
    public float LinearDrag { get => Rb2d.Alive()?.LinearDrag ?? 0; set { if (Rb2d is { } rb) rb.LinearDrag = value; } }
    public float AngluarDrag { get => Rb2d.Alive()?.AngularDrag ?? 0; set { if (Rb2d is { } rb) rb.AngularDrag = value; } }

    protected override void Start() => Init();

    /// <summary>First-frame set-up; kinds call this first and then add their own.</summary>
    public virtual void Init()
    {
        Mat = mat;
        Type = type;
        Mass = mass;
        LinearDrag = linearDrag;
        AngluarDrag = angluarDrag;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!BodyPart.Is(collision.GameObject)) return;
        ShowSelf(collision);
        CallBack(collision);
    }

    /// <summary>The kind's reaction to a body part's touch.</summary>
    public abstract void CallBack(Collision2D collision);

    /// <summary>The kind's visible response to a body part's touch, run before <see cref="CallBack"/>.</summary>
    public abstract void ShowSelf(Collision2D collision);

    /// <summary>Switches a hinge's angle limits on or off; when on, x is the lower limit and y the upper, in degrees.</summary>
    protected static void SetHingeLimits(HingeJoint2D hinge, bool useLimits, Vector2 limitAngle)
    {
        hinge.UseLimits = useLimits;
        if (useLimits) hinge.Limits = new JointAngleLimits2D(limitAngle.X, limitAngle.Y);
    }
}
