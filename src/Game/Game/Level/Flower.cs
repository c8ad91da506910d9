using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>A flower on a stalk. It may swing on its own hinge, limited like a spin axis; without a hinge it is left as it is.</summary>
public sealed class Flower : BarrierBase
{
    public HingeJoint2D? hj2d;
    public bool useLimits;
    public Vector2 limitAngle;

    public override void Init()
    {
        base.Init();
        hj2d = GetComponent<HingeJoint2D>();
        if (hj2d is not null) SetHingeLimits(hj2d, useLimits, limitAngle);
    }

    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision) { }
}
