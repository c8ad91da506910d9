using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;

namespace Clingshot.Game.Level;

/// <summary>Turns a rigid body steadily, <see cref="angle"/> degrees per second of game time, as a moved rotation so it pushes what it meets.</summary>
public sealed class AutoRoRig : Component
{
    public Rigidbody2D? rig;
    public float angle;
    public bool run;

    protected override void FixedUpdate()
    {
        if (!run || rig is null || !rig) return;
        rig.MoveRotation(rig.Rotation + angle * Time.DeltaTime);
    }
}
