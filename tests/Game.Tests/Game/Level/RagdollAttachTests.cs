using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Game.Level;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game.Level;

/// <summary>The real ragdoll template hanging by its marked hand.</summary>
[Collection("Attach")]
public sealed class RagdollAttachTests : IDisposable
{
    private readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_ragdoll_hangs_by_the_part_its_template_marks_and_by_no_other()
    {
        var player = EngineObject.Instantiate(Resources.Load<GameObject>("Player/Player")!);
        player.Transform.Position = new Vector2(0, 2);
        // The template marks the hand with its switched-off distance joint; the parts that listen for barriers
        // carry the attach action (here every part, so any part's touch could have been the one that attached).
        foreach (var rb in player.GetComponentsInChildren<Rigidbody2D>()) rb.GameObject.AddComponent<AttachAction>();
        var hand = player.Transform.Find("lower_arm_2")!;
        _w.Host.Step();
        Assert.Same(hand, AttachAction.convertTransform);
        Assert.Empty(player.GetComponentsInChildren<DistanceJoint2D>());

        // A wide attachable bar that is not a sticking hold ("Obstacle"), so only the attach joint can hold.
        var bar = new GameObject("Bar");
        bar.Transform.Position = new Vector2(0, 0);
        bar.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        bar.AddComponent<BoxCollider2D>().Size = new Vector2(8, 0.3f);
        bar.AddComponent<StaticPillar>().mat = BarrierMat.CANATTACH;
        _w.Host.RunUntil(() => AttachAction.Attached, 180);

        var joints = player.GetComponentsInChildren<DistanceJoint2D>();
        var joint = Assert.Single(joints);
        Assert.Same(hand.GameObject, joint.GameObject);
        Assert.Same(bar.GetComponent<Rigidbody2D>(), joint.ConnectedBody);
    }
}
