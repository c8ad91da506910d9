using Clingshot.Engine.Physics;

namespace Clingshot.Game.Level;

/// <summary>A hanging chandelier; it swings on the joints its template gives it.</summary>
public sealed class Chandelier : BarrierBase
{
    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision) { }
}
