using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>
/// The spin axes' common body: a barrier turning on its own hinge, free or swinging between the limit angles
/// (degrees, x lower, y upper). The kinds differ only in their templates.
/// </summary>
public abstract class SpinBarrier : BarrierBase
{
    public HingeJoint2D? hj2d;
    public bool useLimits;
    public Vector2 limitAngle;

    public override void Init()
    {
        base.Init();
        hj2d = GetComponent<HingeJoint2D>()
            ?? throw new InvalidOperationException($"{GameObject.Transform.GetPath()}: a {GetType().Name} needs a HingeJoint2D");
        SetHingeLimits(hj2d, useLimits, limitAngle);
    }

    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision) { }
}
