using Clingshot.Engine.Core;

namespace Clingshot.Game;

/// <summary>Scrolls the background with this object's horizontal position (it rides on the level camera).</summary>
public sealed class BGCon : Component
{
    protected override void Update() => BGController.Ins.Alive()?.MoveBG(Transform.Position.X, 0);
}
