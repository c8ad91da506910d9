using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>Puts the object back to its natural size at its first frame.</summary>
public sealed class AutoScale : Component
{
    protected override void Start() => Transform.LocalScale = Vector2.One;
}
