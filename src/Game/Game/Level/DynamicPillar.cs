using Clingshot.Engine.Physics;

namespace Clingshot.Game.Level;

/// <summary>A pillar that moves under physics; its motion is all rigid body and template joints.</summary>
public sealed class DynamicPillar : BarrierBase
{
    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision) { }
}
