using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>Spins its object by <see cref="rSpeed"/> degrees per second of game time (a flat world turns only about z).</summary>
public sealed class AutoRotate : Component
{
    public Vector3 rSpeed;
    public bool run;

    protected override void Update()
    {
        if (run) Transform.Rotate(rSpeed.Z * Time.DeltaTime);
    }
}
