using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>Sets the object's local scale at its first frame (x and y; a flat world has no depth scale).</summary>
public sealed class ResetScale : Component
{
    public Vector3 scale = Vector3.One;

    protected override void Start() => Transform.LocalScale = new Vector2(scale.X, scale.Y);
}
