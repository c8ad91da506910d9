using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>
/// A barrier that may turn on its own hinge, free or swinging between the limit angles (degrees, x lower, y
/// upper). Without a hinge it is left as it is, unless the kind needs one.
/// </summary>
public abstract class HingedBarrier : BarrierBase
{
    public HingeJoint2D? hj2d;
    public bool useLimits;
    public Vector2 limitAngle;

    /// <summary>Whether a template of this kind without a hinge is a fault.</summary>
    protected virtual bool NeedsHinge => false;

    public override void Init()
    {
        base.Init();
        hj2d = GetComponent<HingeJoint2D>();
        if (hj2d is null && NeedsHinge)
            throw new InvalidOperationException($"{GameObject.Transform.GetPath()}: a {GetType().Name} needs a HingeJoint2D");
        if (hj2d is not null) SetHingeLimits(hj2d, useLimits, limitAngle);
    }

    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision) { }
}
