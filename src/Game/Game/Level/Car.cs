using Clingshot.Engine.Physics;

namespace Clingshot.Game.Level;

/// <summary>The body of a car; its drive switch is CarCtrl.</summary>
public sealed class Car : BarrierBase
{
    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision) { }
}
