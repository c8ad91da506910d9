/*
 * Drops a hand onto barriers in a small physics world and checks when AttachAction pins it, with
 * what limits, and when the pin goes. The joint, the attached state and the noted part are read
 * from static members of AttachAction, so tests share them; the common xUnit collection keeps
 * these tests from running in parallel. DropHandOn brings the hand to its first contact, and the
 * tests go on from there by stepping the host until a condition holds or the step limit runs out.
 * Since such a wait can end either way, an assertion follows to tell which it was.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Game.Level;
using Microsoft.Xna.Framework;
using Plane = Clingshot.Game.Level.Plane;

namespace Clingshot.Game.Tests.Game.Level;

/// <summary>The attach part hanging on barriers: which barriers take it, one hold at a time, the break limits, a cloud letting go.</summary>
[Collection("Attach")]
public sealed class AttachTests : IDisposable
{
    private readonly LevelWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Drops the hand onto a barrier top at y = 0 and runs until it has touched (or half a second).</summary>
    private GameObject DropHandOn(BarrierBase barrier, float x = 0)
    {
        // The 0.5 is half the height of a barrier one unit tall. For a barrier centred at y = 0
        // the top is at 0.5 and the hand starts at 0.8; a barrier of another height would need
        // another offset.
        var hand = _w.Hand(new Vector2(x, barrier.Transform.Position.Y + 0.5f + 0.3f));
        // Added before the world runs, or the first touch would go unrecorded.
        var log = hand.AddComponent<ContactLog>();
        _w.Host.RunUntil(() => log.Contacts.Count > 0, 60);
        Assert.NotEmpty(log.Contacts);
        return hand;
    }

    [Fact]
    public void The_template_marker_joint_is_taken_away_at_the_first_frame_and_its_part_noted()
    {
        // No barrier exists here, so the check that nothing is attached cannot be upset by a
        // contact.
        var hand = _w.Hand(new Vector2(0, 5));
        _w.Host.Step();

        Assert.Empty(hand.GetComponents<DistanceJoint2D>());
        Assert.Same(hand.Transform, AttachAction.convertTransform);
        Assert.False(AttachAction.Attached);
    }

    [Theory]
    [InlineData(BarrierMat.CANATTACH, true)]
    [InlineData(BarrierMat.CANTATTACH, false)]
    [InlineData(BarrierMat.UNKNOWN, false)]
    public void Only_an_attachable_barrier_takes_the_hand(BarrierMat mat, bool attaches)
    {
        // 321 differs from the 500 that a barrier has when none is set, so finding it on the joint
        // proves it came from this pillar.
        var pillar = _w.Barrier<StaticPillar>(Vector2.Zero, new Vector2(2, 1), mat, set: b => b.breakForce = 321);
        var hand = DropHandOn(pillar);

        Assert.Equal(attaches, AttachAction.Attached);
        var joints = hand.GetComponents<DistanceJoint2D>();
        Assert.Equal(attaches ? 1 : 0, joints.Length);
        // With no joint made, the remaining checks have nothing to read.
        if (!attaches) return;
        var joint = joints[0];
        Assert.Same(AttachAction.dj2d, joint);
        Assert.Same(pillar.GetComponent<Rigidbody2D>(), joint.ConnectedBody);
        Assert.Equal(321f, joint.BreakForce);
        // The torque limit stays at 500 although the pillar's break force is 321: it does not
        // follow the barrier's setting.
        Assert.Equal(500f, joint.BreakTorque);
        Assert.False(joint.EnableCollision);   // pinned inside the touch, the contact would fight the pin
        Assert.Equal(AttachAction.JointLength, joint.Distance, 4);
        // Pinned at the touching point: the anchors meet on the barrier's top face.
        var own = hand.Transform.TransformPoint(joint.Anchor);
        // Each anchor is stored in its own body's space, so both are turned into world points
        // before comparing. The pillar is centred at 0 and one unit tall, which puts its top face
        // at 0.5.
        var other = pillar.Transform.TransformPoint(joint.ConnectedAnchor);
        Assert.Equal(own.X, other.X, 2);
        Assert.Equal(0.5f, other.Y, 1);
    }

    [Fact]
    public void Only_the_part_the_template_marked_attaches_a_part_without_the_marker_does_not()
    {
        var pillar = _w.Barrier<StaticPillar>(Vector2.Zero, new Vector2(6, 1), BarrierMat.CANATTACH);
        var foot = _w.Part("foot_1", new Vector2(2, 0.8f), 0.1f, "down_body");
        // The component alone is not enough: the foot carries AttachAction and touches an
        // attachable pillar, but has no template marker joint, so it must stay free.
        foot.AddComponent<AttachAction>();
        var log = foot.AddComponent<ContactLog>();
        _w.Host.RunUntil(() => log.Contacts.Count > 0, 60);

        Assert.NotEmpty(log.Contacts);
        Assert.False(AttachAction.Attached);
        Assert.Empty(foot.GetComponents<DistanceJoint2D>());
    }

    [Fact]
    public void A_second_attachable_barrier_touched_while_attached_is_ignored()
    {
        var first = _w.Barrier<StaticPillar>(Vector2.Zero, new Vector2(2, 1), BarrierMat.CANATTACH);
        var hand = DropHandOn(first);
        // Kept to compare by identity later; a joint replaced by an equal one would otherwise pass
        // unnoticed.
        var joint = AttachAction.dj2d;
        Assert.NotNull(joint);

        // A moving attachable barrier sweeps into the hand from the side.
        var second = _w.Barrier<Plane>(new Vector2(-1.5f, 0.8f), new Vector2(0.5f, 0.5f), BarrierMat.CANATTACH,
            RigidbodyType2D.Kinematic, p => p.velocity = new Vector2(3, 0));
        var log = hand.GetComponent<ContactLog>()!;
        // Contacts logged so far belong to the landing on the first barrier, so the wait below
        // skips them.
        int before = log.Contacts.Count;
        _w.Host.RunUntil(() => log.Contacts.Skip(before).Any(c => c.Other == second.GameObject), 60);

        Assert.Contains(log.Contacts, c => c.Other == second.GameObject);
        // Three ways of giving way to the second barrier are ruled out: a replaced joint, the same
        // joint tied to another body, and an extra joint beside it.
        Assert.Same(joint, AttachAction.dj2d);
        Assert.Same(first.GetComponent<Rigidbody2D>(), joint!.ConnectedBody);
        Assert.Single(hand.GetComponents<DistanceJoint2D>());
    }

    [Fact]
    public void An_attachable_barrier_without_a_rigid_body_makes_no_joint_and_the_next_proper_one_still_attaches()
    {
        // Without a body to pin to, a joint would tie the hand to a point in the world and then take the next
        // thing it touched, with limits from nowhere: none is made at all.
        var loose = new GameObject("Loose") { Tag = "Obstacle" };
        // A collider without a Rigidbody2D still reports touches, so AttachAction does get the
        // contact and has to turn it down.
        loose.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
        loose.AddComponent<StaticPillar>().mat = BarrierMat.CANATTACH;
        var hand = _w.Hand(new Vector2(0, 0.8f));
        var log = hand.AddComponent<ContactLog>();
        _w.Host.RunUntil(() => log.Contacts.Count > 0, 60);
        Assert.NotEmpty(log.Contacts);
        Assert.False(AttachAction.Attached);
        Assert.Empty(hand.GetComponents<DistanceJoint2D>());

        // With the loose barrier gone the hand falls on to the pillar, whose top is at -1.5.
        // Attaching there shows that the refused contact left no state behind to block the next
        // one.
        EngineObject.Destroy(loose);
        var pillar = _w.Barrier<StaticPillar>(new Vector2(0, -2), new Vector2(2, 1), BarrierMat.CANATTACH);
        _w.Host.RunUntil(() => AttachAction.Attached, 120);
        Assert.True(AttachAction.Attached);
        Assert.Same(pillar.GetComponent<Rigidbody2D>(), AttachAction.dj2d!.ConnectedBody);
    }

    [Theory]
    [InlineData(500f, 400f, true)]
    [InlineData(500f, 600f, false)]
    [InlineData(200f, 300f, false)]
    [InlineData(1000f, 800f, true)]
    [InlineData(500f, 450f, true)]
    [InlineData(500f, 550f, false)]
    public void The_attach_joint_holds_a_pull_below_the_barrier_break_force_and_tears_above_it(float breakForce, float pull, bool holds)
    {
        var pillar = _w.Barrier<StaticPillar>(Vector2.Zero, new Vector2(2, 1), BarrierMat.CANATTACH, set: b => b.breakForce = breakForce);
        var hand = DropHandOn(pillar);
        // DropHandOn returns at the first contact, which may come before the joint is seen as
        // attached, so a few more steps are allowed.
        _w.Host.RunUntil(() => AttachAction.Attached, 10);
        Assert.True(AttachAction.Attached);

        // Let the pin settle first: made with both anchors on one point, the joint takes hold only a step later.
        var rb = hand.GetComponent<Rigidbody2D>()!;
        // Without this the hand's weight would offset part of the upward pull, and the joint would
        // carry less than the number under test. The closest cases, 450 and 550 against 500, leave
        // only a tenth either way.
        rb.GravityScale = 0;
        _w.Run(0.3);
        Assert.True(AttachAction.Attached);
        hand.AddComponent<Puller>().Force = new Vector2(0, pull);
        var j = AttachAction.dj2d!;
        _w.Run(1);

        // Position is checked as well as the flag: a held hand must still be down by the pillar
        // after a second of pulling, and a torn one must have risen past 2.
        Assert.Equal(holds, AttachAction.Attached);
        if (holds) Assert.True(hand.Transform.Position.Y < 0.75f, $"the hand drifted to {hand.Transform.Position}");
        else Assert.True(hand.Transform.Position.Y > 2, $"a torn hand should fly off, it is at {hand.Transform.Position}");
    }

    [Fact]
    public void After_a_tear_the_next_attachable_contact_attaches_again()
    {
        var pillar = _w.Barrier<StaticPillar>(Vector2.Zero, new Vector2(2, 1), BarrierMat.CANATTACH, set: b => b.breakForce = 50);
        var hand = DropHandOn(pillar);
        _w.Host.RunUntil(() => AttachAction.Attached, 10);
        var rb = hand.GetComponent<Rigidbody2D>()!;
        // Stopping an impulse of 3 within one fixed step of 0.02 s takes a force of 3 / 0.02 =
        // 150, three times the break force of 50.
        rb.AddForce(new Vector2(0, 3), ForceMode2D.Impulse);
        _w.Host.RunUntil(() => !AttachAction.Attached, 30);
        Assert.False(AttachAction.Attached);

        // It falls back onto the same pillar and hangs on again.
        _w.Host.RunUntil(() => AttachAction.Attached, 300);
        Assert.True(AttachAction.Attached);
        // The torn joint must be gone from the hand, not merely forgotten by AttachAction, or two
        // would be found here.
        Assert.Single(hand.GetComponents<DistanceJoint2D>());
    }

    [Fact]
    public void A_barrier_reads_its_template_kind_and_material_and_sets_its_body_at_the_first_frame()
    {
        var go = _w.Box("Cloud", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        var cloud = go.AddComponent<Cloud>();
        // Raw numbers stand in the fields as a template would give them; the checks after the step
        // show that 13 reads as CLOUD and 1 as CANATTACH.
        cloud.type = (BarrierType)13;
        cloud.mat = (BarrierMat)1;
        cloud.mass = 3;
        cloud.linearDrag = 0.4f;
        // The mat field is already set, yet Mat stays UNKNOWN until the first frame has run, so
        // code reading it earlier gets the wrong answer.
        Assert.Equal(BarrierMat.UNKNOWN, cloud.Mat);
        _w.Host.Step();

        Assert.Equal(BarrierType.CLOUD, cloud.Type);
        Assert.Equal(BarrierMat.CANATTACH, cloud.Mat);
        var rb = go.GetComponent<Rigidbody2D>()!;
        Assert.Equal(3f, rb.Mass, 4);
        Assert.Equal(0.4f, rb.LinearDrag, 4);
        // Neither this drag nor the break force below was set above: these are the values a
        // barrier has when left alone.
        Assert.Equal(0.05f, rb.AngularDrag, 4);
        Assert.Equal(500f, cloud.BreakForce);
    }

    [Fact]
    public void A_cloud_lets_go_of_the_hand_hanging_on_it_after_its_time_and_drifts_up()
    {
        var cloud = _w.Barrier<Cloud>(Vector2.Zero, new Vector2(3, 1), BarrierMat.CANATTACH, RigidbodyType2D.Kinematic,
            c => c.disappearTime = 2);
        var hand = DropHandOn(cloud);
        // The cloud's time runs from the touch and not from its creation, so the fall is kept out
        // of the measurement.
        float touched = hand.GetComponent<ContactLog>()!.Contacts[0].Time;
        Assert.True(AttachAction.Attached);

        // The cloud's time is 2 s. Looking at 1.9 s catches an early release, and the few steps
        // allowed afterwards catch a late one.
        _w.Host.RunUntil(() => Time.TimeSinceStart >= touched + 1.9f, 400);
        Assert.True(AttachAction.Attached, "let go before its time");
        // The drift must wait for the release; a cloud moving earlier would carry the hand along.
        Assert.Equal(Vector2.Zero, cloud.GetComponent<Rigidbody2D>()!.Velocity);

        _w.Host.RunUntil(() => !AttachAction.Attached, 30);
        float released = Time.TimeSinceStart;
        Assert.False(AttachAction.Attached);
        Assert.InRange(released - touched, 1.9f, 2.1f);
        Assert.Equal(Cloud.DriftVelocity, cloud.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Empty(hand.GetComponents<DistanceJoint2D>());
    }

    [Fact]
    public void A_cloud_touched_by_a_hand_hanging_elsewhere_leaves_that_hold_alone()
    {
        var pillar = _w.Barrier<StaticPillar>(Vector2.Zero, new Vector2(2, 1), BarrierMat.CANATTACH);
        var hand = DropHandOn(pillar);
        var hold = AttachAction.dj2d;
        Assert.NotNull(hold);

        // The cloud comes down onto the hand that hangs on the pillar.
        var cloud = _w.Barrier<Cloud>(new Vector2(0, 1.5f), new Vector2(3, 0.6f), BarrierMat.CANATTACH, RigidbodyType2D.Kinematic,
            c => c.disappearTime = 0.5f);
        var log = hand.GetComponent<ContactLog>()!;
        var cloudBody = cloud.GetComponent<Rigidbody2D>()!;
        // A barrier sets up its body at the first frame, so the downward velocity is given only
        // after that frame has run.
        _w.Host.Step();
        cloudBody.Velocity = new Vector2(0, -1);
        _w.Host.RunUntil(() => log.Contacts.Any(c => c.Other == cloud.GameObject), 120);
        Assert.Contains(log.Contacts, c => c.Other == cloud.GameObject);
        // The test stops the cloud itself, so the drift velocity awaited next can only come from
        // the cloud's own countdown ending.
        cloudBody.Velocity = Vector2.Zero;

        _w.Host.RunUntil(() => cloudBody.Velocity == Cloud.DriftVelocity, 120);
        Assert.Equal(Cloud.DriftVelocity, cloudBody.Velocity);
        // One more frame gives a wrongly dropped joint time to vanish before the hold is checked.
        _w.Host.Step();
        Assert.Same(hold, AttachAction.dj2d);
        Assert.True(AttachAction.Attached);
        Assert.Same(pillar.GetComponent<Rigidbody2D>(), hold!.ConnectedBody);
    }
}
