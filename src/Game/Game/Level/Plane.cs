using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>A plane that flies at its set velocity from the first frame; the ragdoll riding or hitting it does not stop it.</summary>
public sealed class Plane : BarrierBase
{
    public Vector2 velocity;

    public Vector2 Velocity
    {
        get => Rb2d.Alive()?.Velocity ?? Vector2.Zero;
        set { if (Rb2d is { } rb) rb.Velocity = value; }
    }

    public override void Init()
    {
        base.Init();
        Velocity = velocity;
    }

    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision) { }
}
