using Clingshot.Engine.Physics;

namespace Clingshot.Game.Level;

/// <summary>A ball on a spring: its rest length, damping and frequency come from these settings at first frame.</summary>
public sealed class SpringBall : BarrierBase
{
    public SpringJoint2D? sj2d;
    public float distance;
    public float dampingRatio;
    public float frequency;

    public override void Init()
    {
        base.Init();
        sj2d = GetComponent<SpringJoint2D>()
            ?? throw new InvalidOperationException($"{GameObject.Transform.GetPath()}: a SpringBall needs a SpringJoint2D");
        // The length is ours, not measured from where the template happened to place the ball.
        sj2d.AutoConfigureDistance = false;
        sj2d.Distance = distance;
        sj2d.DampingRatio = dampingRatio;
        sj2d.Frequency = frequency;
    }

    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision) { }
}
