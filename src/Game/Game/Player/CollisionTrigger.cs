using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Player;

/// <summary>On every body part: the first touch of an "Obstacle" since the last press holds the whole ragdoll there.</summary>
public sealed class CollisionTrigger : Component, ICollisionEnter2D
{
    [NonSerialized] public LaunchRole? parent;

    protected override void Awake() => parent = GetComponentInParent<LaunchRole>();

    public void OnCollisionEnter2D(Collision2D collision)
    {
        var logic = ModLogic.Ins;
        if (logic is null || logic.is_pause_detection || logic.is_stop_detection) return;
        if (!collision.GameObject.CompareTag("Obstacle")) return;
        if (parent is null || !parent || parent.IsExistFixedJoint()) return;
        logic.is_stop_detection = true;
        var joint = GameObject.AddComponent<FixedJoint2D>();
        joint.ConnectedBody = collision.Rigidbody;
        joint.Anchor = new Vector2(1, 1);
    }
}
