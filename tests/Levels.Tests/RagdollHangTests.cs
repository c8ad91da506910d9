using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Game.Level;
using Clingshot.LevelLab;
using Microsoft.Xna.Framework;

namespace Clingshot.Levels.Tests;

/// <summary>The ragdoll as a level spawns it hangs by its hand on barriers it can attach to, and on no others.</summary>
public class RagdollHangTests
{
    [Theory]
    [InlineData(BarrierMat.CANATTACH, true)]
    [InlineData(BarrierMat.CANTATTACH, false)]
    [InlineData(BarrierMat.UNKNOWN, false)]
    public void The_spawned_ragdoll_hangs_by_its_hand_only_on_an_attachable_barrier(BarrierMat mat, bool hangs)
    {
        using var run = new LevelRun("1");
        var player = run.Player;
        var hand = player.Transform.Find("lower_arm_2")!;
        run.Host.Step();
        Assert.NotNull(hand.GetComponent<AttachAction>());
        Assert.Same(hand, AttachAction.convertTransform);
        Assert.False(AttachAction.Attached);

        // A small post at the hand, not a sticking hold ("Obstacle"), so only the attach joint can hold on it.
        var post = new GameObject("Post");
        var at = hand.Position;
        post.Transform.Position = at;
        post.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        post.AddComponent<BoxCollider2D>().Size = new Vector2(0.08f, 0.08f);
        var pillar = post.AddComponent<StaticPillar>();
        pillar.mat = mat;
        pillar.breakForce = 3000;   // as the attachable barrier templates give: a catch must hold
        // Take away the start platform and the ragdoll's holds on it in the same frame: held to the platform and
        // pinned to the post at once, the ragdoll would be fixed twice over.
        run.Logic.StartPlatform!.SetActive(false);
        foreach (var joint in player.GetComponentsInChildren<FixedJoint2D>()) EngineObject.DestroyImmediate(joint);
        run.Host.Step(180);
        Assert.Equal(hangs, AttachAction.Attached);

        if (hangs)
        {
            Assert.Same(player, run.Logic.CurPlayer);
            Assert.Same(post.GetComponent<Rigidbody2D>(), AttachAction.dj2d!.ConnectedBody);
            Assert.Same(hand.GameObject, AttachAction.dj2d.GameObject);
            Assert.True(Vector2.Distance(hand.Position, at) < 0.6f, $"the hand drifted to {hand.Position} from {at}");
            Assert.True(run.Trunk.Position.Y > at.Y - 2.5f, $"the trunk fell to {run.Trunk.Position}");
        }
        else
        {
            Assert.Empty(player.GetComponentsInChildren<DistanceJoint2D>());
            Assert.True(run.Trunk.Position.Y < at.Y - 3f || run.Logic.CurPlayer != player, "the ragdoll did not fall");
        }
    }
}
