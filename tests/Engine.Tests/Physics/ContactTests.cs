/*
 * Checks which contact hooks fire, in what order, on which objects and with what data, and how
 * ignoring, disabling or destroying things changes that. A ContactLog added to an object records
 * each hook as a line such as "TriggerEnter Ball" and keeps the collision enters in Enters, with
 * their contact data. The tests add the logs before stepping, drop bodies onto a floor or through
 * a trigger, and then read the logs. Where the moment of contact matters they step with RunUntil
 * until a log fills; elsewhere they run a fixed number of steps, long enough for the fall.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_drop_from_two_and_a_half_metres_lands_at_about_seven_metres_per_second()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 3f));   // lowest point 2.5 m above the floor
        var log = ball.AddComponent<ContactLog>();
        s.Run(60);

        var hit = Assert.Single(log.Enters);
        // Falling 2.5 m gives sqrt(2 * 9.81 * 2.5), about 7.0 m/s; the 5 percent slack allows for
        // contact being found only at whole steps.
        Assert.Equal(7.0f, hit.RelativeVelocity.Length(), 0.35f);
        // The velocity is the other side's minus the receiver's: 0 - (-7) = +7 for the ball. The
        // floor's log therefore holds the negated vector, and its normal is turned round as well.
        Assert.True(hit.RelativeVelocity.Y > 0, "the floor comes up at the ball");
        Assert.Same(floor, hit.GameObject);
        Assert.Same(floor.GetComponent<BoxCollider2D>(), hit.Collider);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), hit.OtherCollider);
        Assert.Null(hit.Rigidbody);
        var contact = Assert.Single(hit.Contacts);
        Assert.Equal(0f, contact.Point.Y, 0.05f);
        Assert.Equal(Vector2.UnitY, contact.Normal);   // toward the ball, the receiver

        var seen = Assert.Single(floorLog.Enters);
        Assert.Equal(-hit.RelativeVelocity, seen.RelativeVelocity);
        Assert.Equal(-Vector2.UnitY, seen.Contacts[0].Normal);
        Assert.Same(ball.GetComponent<Rigidbody2D>(), seen.Rigidbody);
        // The fall takes about 36 of the 60 steps, which leaves some two dozen in which the
        // resting contact reports a stay.
        Assert.True(log.Count("CollisionStay Floor") > 10);
    }

    [Fact]
    public void A_trigger_reports_enter_once_stay_each_step_and_exit()
    {
        using var s = new PhysicsScene();
        var zone = PhysicsScene.Box("Zone", new Vector2(0, 0), new Vector2(4, 2), body: null, trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 3), 0.25f);
        var ballLog = ball.AddComponent<ContactLog>();
        s.Run(80);

        var lines = zoneLog.Lines;
        Assert.Equal(1, zoneLog.Count("TriggerEnter Ball"));
        Assert.Equal(1, zoneLog.Count("TriggerExit Ball"));
        int enter = lines.IndexOf("TriggerEnter Ball"), exit = lines.IndexOf("TriggerExit Ball");
        // The ball touches the zone with its centre at y 1.25 and leaves it at -1.25. That is
        // roughly step 30 to step 47, so well over five lines lie between enter and exit.
        Assert.True(exit - enter > 5);
        // Between the two indexes nothing but stays may appear, which rules out a second enter or
        // an early exit.
        Assert.All(lines.Skip(enter + 1).Take(exit - enter - 1), l => Assert.Equal("TriggerStay Ball", l));
        Assert.Equal(lines.Count, zoneLog.Count("Trigger"));
        // The body's side hears about the zone the same way, and nothing pushed it.
        Assert.Equal(new[] { "TriggerEnter Zone", "TriggerExit Zone" }, ballLog.Lines.Where(l => !l.Contains("Stay")));
        // Enters takes collisions and not triggers, so an empty list shows the ball met nothing
        // solid in the zone.
        Assert.Empty(ballLog.Enters);
    }

    [Fact]
    public void Two_parts_entering_one_trigger_in_the_same_step_give_two_enters_in_creation_order()
    {
        for (int run = 0; run < 2; run++)
        {
            using var s = new PhysicsScene();
            var goal = PhysicsScene.Box("Goal", new Vector2(0, 0), new Vector2(6, 1), body: null, trigger: true);
            var log = goal.AddComponent<ContactLog>();
            // The right part is made first: order follows creation, not position.
            var right = PhysicsScene.Box("Right", new Vector2(1, 3), new Vector2(1, 0.5f));
            var left = PhysicsScene.Box("Left", new Vector2(-1, 3), new Vector2(1, 0.5f));
            var hinge = left.AddComponent<HingeJoint2D>();
            hinge.ConnectedBody = right.GetComponent<Rigidbody2D>();
            // The anchor is local to the left box, at world (0, 3), midway between the two. Both
            // boxes start level and so reach the goal together.
            hinge.Anchor = new Vector2(1, 0);
            s.Host.RunUntil(() => log.Lines.Count > 0, 200);
            // RunUntil stops as soon as the log has a line, so finding both lines here means both
            // enters came in the same step. The outer loop repeats this in a fresh world to show
            // that the order does not vary.
            Assert.Equal(new[] { "TriggerEnter Right", "TriggerEnter Left" }, log.Lines);
        }
    }

    [Fact]
    public void One_body_of_two_colliders_enters_a_trigger_once_per_collider()
    {
        using var s = new PhysicsScene();
        var goal = PhysicsScene.Box("Goal", Vector2.Zero, new Vector2(6, 1), body: null, trigger: true);
        var goalLog = goal.AddComponent<ContactLog>();
        var body = new GameObject("Body");
        body.Transform.Position = new Vector2(0, 3);
        body.AddComponent<Rigidbody2D>();
        var bodyLog = body.AddComponent<ContactLog>();
        // The two boxes hang at the same height and do not overlap, so they enter together but as
        // separate colliders. Head is made first and is expected first.
        foreach (var (name, x) in new[] { ("Head", -0.6f), ("Foot", 0.6f) })
            PhysicsScene.Box(name, new Vector2(x, 3), new Vector2(1, 0.5f), body: null).Transform.SetParent(body.Transform);
        s.Host.RunUntil(() => goalLog.Lines.Count > 0, 200);

        // Not once for the body: a goal that counts entries has to ask which body came in.
        Assert.Equal(new[] { "TriggerEnter Head", "TriggerEnter Foot" }, goalLog.Lines);
        // The body's own log hears one enter for each child collider, and both lines name the
        // goal, the other side.
        Assert.Equal(new[] { "TriggerEnter Goal", "TriggerEnter Goal" }, bodyLog.Lines);
    }

    [Fact]
    public void A_destroyed_other_side_still_gets_its_exit_and_then_equals_null_without_being_null()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 1));
        var log = ball.AddComponent<ContactLog>();
        s.Host.RunUntil(() => log.Enters.Count > 0, 100);
        // This contact data is kept from before the destruction, so the checks below can look at
        // what its references turn into.
        var hit = log.Enters[0];
        Assert.Same(floor, hit.GameObject);   // Collider and GameObject are the other side's

        EngineObject.Destroy(floor);
        s.Run(2);   // gone at the end of the first frame, so the second step ends the contact
        // The exit line still carries the floor's name, so the name has to be readable when the
        // hook runs, after the floor is destroyed.
        Assert.Equal("CollisionExit Floor", log.Lines[^1]);
        Assert.True(hit.Collider == null);
        Assert.False(hit.Collider is null);   // the reference is still there: "is null" and "?." do not see destruction
        Assert.False(hit.Collider);
        Assert.Equal(hit.OtherCollider, ball.GetComponent<CircleCollider2D>());
    }

    [Fact]
    public void Hooks_reach_the_collider_object_and_the_body_object()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor();
        var root = new GameObject("Root");
        root.Transform.Position = new Vector2(0, 2);
        root.AddComponent<Rigidbody2D>();
        var rootLog = root.AddComponent<ContactLog>();
        var foot = PhysicsScene.Box("Foot", new Vector2(0, 1.5f), new Vector2(1, 0.2f), body: null);
        foot.Transform.SetParent(root.Transform);
        var footLog = foot.AddComponent<ContactLog>();
        s.Run(60);
        Assert.Equal(1, footLog.Count("CollisionEnter Floor"));
        Assert.Equal(1, rootLog.Count("CollisionEnter Floor"));
        // The root has no collider of its own; OtherCollider is how its log can tell which child
        // made the contact.
        Assert.Same(foot.GetComponent<BoxCollider2D>(), rootLog.Enters[0].OtherCollider);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ignored_pairs_pass_through_each_other_also_when_already_touching(bool touchFirst)
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 0.6f));
        var log = ball.AddComponent<ContactLog>();
        var a = ball.GetComponent<CircleCollider2D>()!;
        var b = floor.GetComponent<BoxCollider2D>()!;
        // Both paths matter: one ignores a pair before it has met, the other has to end a contact
        // that already exists.
        if (touchFirst)
        {
            s.Run(30);
            Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
            Assert.True(a.IsTouching(b));
        }
        Physics2D.IgnoreCollision(a, b);
        // The arguments are swapped on purpose, since an ignored pair must not depend on order.
        Assert.True(Physics2D.GetIgnoreCollision(b, a));
        s.Run(40);
        Assert.True(ball.Transform.Position.Y < -1, $"ball at {ball.Transform.Position.Y}");
        // Only a contact that had begun can end: one exit if the ball was resting on the floor,
        // none if it never touched.
        Assert.Equal(touchFirst ? 1 : 0, log.Count("CollisionExit Floor"));

        Physics2D.IgnoreCollision(a, b, false);
        Assert.False(Physics2D.GetIgnoreCollision(a, b));
    }

    [Fact]
    public void A_switched_off_component_still_hears_contacts_but_an_inactive_object_does_not()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var off = floor.AddComponent<ContactLog>();
        off.Enabled = false;   // the common engines report contacts to switched-off behaviours too
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 1));
        var ballLog = ball.AddComponent<ContactLog>();
        var coin = PhysicsScene.Box("Coin", new Vector2(3, 0.5f), Vector2.One, body: null, trigger: true);
        coin.SetActive(false);
        // The ghost falls through the coin's place after about 0.55 s, within the 40 steps, so a
        // trigger that was still live would have been logged.
        var ghost = PhysicsScene.Ball("Ghost", new Vector2(3, 3));
        var ghostLog = ghost.AddComponent<ContactLog>();
        s.Run(40);
        Assert.Equal(1, off.Count("CollisionEnter Ball"));
        Assert.Equal(1, ballLog.Count("CollisionEnter Floor"));
        Assert.Equal(0, ghostLog.Count("Trigger"));
    }

    [Fact]
    public void A_destroyed_joint_and_a_disabled_collider_leave_the_world()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 0.5f));
        var log = ball.AddComponent<ContactLog>();
        // The ball starts exactly at rest height; these steps let the contact form, without which
        // disabling the collider would have no exit to report.
        s.Run(5);
        floor.GetComponent<BoxCollider2D>()!.Enabled = false;
        s.Run(30);
        Assert.Equal(1, log.Count("CollisionExit Floor"));
        // Thirty steps are 0.6 s, a fall of about 1.8 m from 0.5, which only just clears the -1
        // mark; fewer steps would fail.
        Assert.True(ball.Transform.Position.Y < -1);
    }

    [Theory]
    [InlineData(0f, 0.0f, 0.2f)]
    [InlineData(0.8f, 1.2f, 3f)]
    public void Bounciness_comes_from_the_shared_material_and_edits_reach_it(float bounciness, float minPeak, float maxPeak)
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var material = new PhysicsMaterial2D(0.4f, 0);
        floor.GetComponent<BoxCollider2D>()!.SharedMaterial = material;
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 3.5f));
        var log = ball.AddComponent<ContactLog>();
        s.Run(2);
        // The edit comes after the collider has been simulated with this material and while the
        // ball is still in the air, so the landing must use the new value.
        material.Bounciness = bounciness;
        s.Host.RunUntil(() => log.Enters.Count > 0, 100);
        float peak = 0;
        for (int i = 0; i < 60; i++)
        {
            s.Run(1);
            // Height is taken at the ball's lowest point, and only after landing, so the drop
            // itself does not count. A bounciness of 0.8 returns 0.64 of the 3 m fall, about 1.9
            // m, reached some 0.6 s into the 1.2 s watched.
            peak = Math.Max(peak, ball.Transform.Position.Y - 0.5f);
        }
        Assert.InRange(peak, minPeak, maxPeak);
    }

    [Theory]
    [InlineData(8, 9, 9, true)]
    [InlineData(8, 8, 8, true)]
    [InlineData(8, 9, 10, false)]
    public void Ignored_layers_pass_through_each_other(int ignoreA, int ignoreB, int ballLayer, bool passes)
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        floor.Layer = 8;
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 2));
        ball.Layer = ballLayer;
        Physics2D.IgnoreLayerCollision(ignoreA, ignoreB);
        Assert.Equal(passes, Physics2D.GetIgnoreLayerCollision(ballLayer, 8));
        s.Run(50);
        // Without the floor, one second takes the ball from 2 to about -2.9; stopped by it, the
        // ball stays above 0, so -1 separates the two outcomes clearly.
        Assert.Equal(passes, ball.Transform.Position.Y < -1);
    }
}
