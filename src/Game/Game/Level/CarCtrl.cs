using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;

namespace Clingshot.Game.Level;

/// <summary>The car's drive switch: the ragdoll landing in its trigger starts both wheel motors, and they stay on.</summary>
public sealed class CarCtrl : Component, ITriggerEnter2D
{
    [SerializeField] private WheelJoint2D? _wheelJoint2D_1 = null;
    [SerializeField] private WheelJoint2D? _wheelJoint2D_2 = null;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!BodyPart.Is(other)) return;
        if (_wheelJoint2D_1 is not null && _wheelJoint2D_1) _wheelJoint2D_1.UseMotor = true;
        if (_wheelJoint2D_2 is not null && _wheelJoint2D_2) _wheelJoint2D_2.UseMotor = true;
    }
}
