using Clingshot.Engine.Physics;

namespace Clingshot.Game.Level;

/// <summary>A fixed pillar: it only holds or repels the ragdoll by its material.</summary>
public sealed class StaticPillar : BarrierBase
{
    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision) { }
}
