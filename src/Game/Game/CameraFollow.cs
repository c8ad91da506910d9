using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Game;

/// <summary>A plain smoothing follower: eases toward the target's x (its own height kept from the target's y).</summary>
public sealed class CameraFollow : Component
{
    public float speed = 5f;
    public Transform? follow_target;
    [NonSerialized] public Vector3 camera_pos, target_pos;

    protected override void Update()
    {
        if (follow_target is null || !follow_target) return;
        camera_pos = new Vector3(follow_target.Position, 0);
        target_pos = new Vector3(follow_target.Position.X, camera_pos.Y, camera_pos.Z);
        var next = Vector3.Lerp(new Vector3(Transform.Position, 0), target_pos, speed * Time.DeltaTime);
        Transform.Position = new Vector2(next.X, next.Y);
    }
}
