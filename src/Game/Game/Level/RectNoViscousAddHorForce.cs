using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>A push zone: every physics step each body part inside is pushed leftward.</summary>
public sealed class RectNoViscousAddHorForce : Component, ITriggerStay2D
{
    public static readonly Vector2 Push = new(-2, 0);

    public void OnTriggerStay2D(Collider2D other)
    {
        if (!BodyPart.Is(other)) return;
        other.AttachedRigidbody.Alive()?.AddForce(Push, ForceMode2D.Impulse);
    }
}
