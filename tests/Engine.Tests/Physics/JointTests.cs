/*
 * Tests the joints by what bodies do over time: fixed, hinge, spring, distance and wheel joints
 * are attached to simple shapes, stepped, and compared with positions, angles or forces worked out
 * from the setup. A joint without a ConnectedBody ties its body to a point in the world. A step
 * lasts 0.02 s, so 50 steps are one second, and gravity pulls at about 9.8 unless a test switches
 * it off. The break tests keep a reference to the joint and expect it to compare equal to null
 * once it has torn.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void Fixed_joint_holds_a_body_to_the_world_where_it_was_made()
    {
        using var s = new PhysicsScene();
        var part = PhysicsScene.Box("Part", new Vector2(2, 5), Vector2.One);
        // Lets the part pick up falling speed first, so the joint has to stop a moving body as
        // well as carry a resting one.
        s.Run(3);
        // Moved and fixed in the same frame: the joint holds it where it was put.
        part.Transform.Position = new Vector2(2, 7);
        var joint = part.AddComponent<FixedJoint2D>();
        joint.Anchor = new Vector2(1, 1);
        var heldAt = new Vector2(2, 7);
        s.Run(100);
        Assert.True(Vector2.Distance(heldAt, part.Transform.Position) < 0.02f, $"moved to {part.Transform.Position}");
        // With no connected body, ConnectedAnchor is a world point. The local anchor (1, 1) on a
        // part at (2, 7) puts it at about (3, 8).
        Assert.Equal(part.Transform.TransformPoint(joint.Anchor), joint.ConnectedAnchor);
    }

    [Fact]
    public void Fixed_joint_holds_a_body_to_another_and_rides_with_it()
    {
        using var s = new PhysicsScene();
        var carrier = PhysicsScene.Box("Carrier", new Vector2(0, 10), new Vector2(2, 1));
        var rider = PhysicsScene.Box("Rider", new Vector2(2.5f, 10.5f), Vector2.One);
        var joint = rider.AddComponent<FixedJoint2D>();
        joint.ConnectedBody = carrier.GetComponent<Rigidbody2D>();
        carrier.GetComponent<Rigidbody2D>()!.AngularVelocity = 120;
        s.Run(60);
        // Measured in the carrier's own frame, the offset stays (2.5, 10.5) - (0, 10) = (2.5, 0.5)
        // however far the pair has fallen or turned.
        var offset = carrier.Transform.InverseTransformPoint(rider.Transform.Position);
        Assert.True(Vector2.Distance(offset, new Vector2(2.5f, 0.5f)) < 0.05f, $"offset {offset}");
        Assert.Equal(0f, rider.Transform.Rotation - carrier.Transform.Rotation, 1f);
        Assert.True(carrier.Transform.Position.Y < 5);   // both fell together
    }

    [Theory]
    [InlineData(true, -30f, 30f)]
    [InlineData(false, 0f, 0f)]
    public void Hinge_stops_at_its_limits_and_without_them_swings_freely(bool useLimits, float lower, float upper)
    {
        using var s = new PhysicsScene();
        // A bar sticking out to the right of its pivot; gravity swings it clockwise (negative angles).
        var bar = PhysicsScene.Box("Bar", new Vector2(1, 0), new Vector2(2, 0.2f));
        var hinge = bar.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1, 0);
        hinge.UseLimits = useLimits;
        // Set in both cases. In the free case the range is 0 to 0, so a hinge that ignored
        // UseLimits would lock the bar and fail the test.
        hinge.Limits = new JointAngleLimits2D(lower, upper);
        float lowest = 0;
        for (int i = 0; i < 100; i++)
        {
            s.Run(1);
            // Tracked at each step, because a free bar swings back and its final angle alone would
            // not tell how far it went.
            lowest = Math.Min(lowest, hinge.JointAngle);
        }
        if (useLimits)
        {
            Assert.Equal(lower, lowest, 3f);
            Assert.Equal(lower, hinge.JointAngle, 3f);
        }
        else Assert.True(lowest < -150, $"swung only to {lowest}");
        // The pivot stays where it was made.
        Assert.True(Vector2.Distance(bar.Transform.TransformPoint(hinge.Anchor), Vector2.Zero) < 0.02f);
    }

    [Fact]
    public void Hinge_motor_turns_the_body_at_its_speed()
    {
        using var s = new PhysicsScene();
        // Without gravity the motor is what turns the wheel, and nothing pulls on the pivot.
        Physics2D.Gravity = Vector2.Zero;
        var wheel = PhysicsScene.Ball("Wheel", Vector2.Zero);
        var hinge = wheel.AddComponent<HingeJoint2D>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(-180, 1000);
        s.Run(50);
        Assert.Equal(-180f, hinge.JointSpeed, 1f);
        // The other side of the hinge is the world, which does not turn, so joint speed and body
        // speed must agree.
        Assert.Equal(-180f, wheel.GetComponent<Rigidbody2D>()!.AngularVelocity, 1f);
    }

    [Fact]
    public void Spring_pulls_back_toward_its_anchor()
    {
        using var s = new PhysicsScene();
        Physics2D.Gravity = Vector2.Zero;
        var ball = PhysicsScene.Ball("Ball", new Vector2(3, 0));
        var spring = ball.AddComponent<SpringJoint2D>();
        // Keeps the set distance of 0.05; otherwise the joint could take its length from where the
        // ball starts, 3 away, and have nothing to pull back.
        spring.AutoConfigureDistance = false;
        spring.Distance = 0.05f;
        spring.Frequency = 2;
        spring.DampingRatio = 0.5f;
        spring.ConnectedAnchor = Vector2.Zero;
        s.Run(10);
        Assert.True(ball.Transform.Position.X < 2.5f, "moving back");
        s.Run(150);
        // By now 160 steps, 3.2 s, have passed: over six periods at 2 Hz, enough for the damping
        // to bring the ball to rest.
        Assert.True(ball.Transform.Position.Length() < 0.2f, $"rests at {ball.Transform.Position}");
    }

    [Theory]
    [InlineData(5f, true)]      // the hanging weight pulls with about 9.8 N
    [InlineData(50f, false)]
    public void Distance_joint_tears_beyond_its_break_force_and_holds_below_it(float breakForce, bool tears)
    {
        using var s = new PhysicsScene();
        var weight = PhysicsScene.Ball("Weight", new Vector2(0, -1), 0.25f);
        var log = weight.AddComponent<ContactLog>();
        var rope = weight.AddComponent<DistanceJoint2D>();
        rope.ConnectedAnchor = Vector2.Zero;
        rope.BreakForce = breakForce;
        s.Run(60);
        // The variable still holds the reference; it is the engine's comparison that treats a
        // destroyed joint as null.
        Assert.Equal(tears, rope == null);
        Assert.Equal(tears ? 1 : 0, log.Broken.Count);
        // A torn weight falls for most of 1.2 s, about 7 units, while a held one stays near y =
        // -1.
        Assert.Equal(tears, weight.Transform.Position.Y < -3);
        // The distance was never set: the joint measured it as the 1 unit between the weight and
        // the origin.
        if (!tears) Assert.Equal(1f, rope!.Distance, 0.001f);
    }

    /// <summary>
    /// A rigid joint a hair long made with both anchors on one point (where a part touched a barrier) holds the part
    /// there and then by its weight: the library's constraint had no direction between anchors that meet, and let the
    /// part slip away (or made its position NaN).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void A_very_short_rigid_joint_made_on_one_point_holds_the_body_there(int subSteps)
    {
        using var s = new PhysicsScene();
        Physics2D.SubSteps = subSteps;
        var post = PhysicsScene.Box("Post", Vector2.Zero, new Vector2(0.1f, 0.1f), RigidbodyType2D.Static);
        var bob = PhysicsScene.Ball("Bob", new Vector2(0, -0.3f), 0.1f);
        var rb = bob.GetComponent<Rigidbody2D>()!;
        rb.Mass = 1;
        // Gravity stays off for the first 20 steps, so a movement in that phase can only come from
        // the joint itself.
        rb.GravityScale = 0;
        var pin = bob.AddComponent<DistanceJoint2D>();
        pin.AutoConfigureDistance = false;
        pin.Distance = 0.01f;
        // Both anchors fall on (0, -0.05): the bob's is -0.3 + 0.25, the post's is its underside.
        // The requested length of 0.01 is therefore not met at the start, and no direction is
        // given in which to reach it.
        pin.Anchor = new Vector2(0, 0.25f);
        pin.ConnectedBody = post.GetComponent<Rigidbody2D>();
        pin.ConnectedAnchor = new Vector2(0, -0.05f);
        s.Run(20);
        Assert.True(float.IsFinite(bob.Transform.Position.Y), $"the part went to {bob.Transform.Position}");
        Assert.True(Vector2.Distance(bob.Transform.TransformPoint(pin.Anchor), new Vector2(0, -0.05f)) < 0.02f, "moved at rest");
        rb.GravityScale = 1;
        // The sideways push makes the bob swing about the pin, so the joint has to hold while the
        // direction of the load changes.
        rb.Velocity = new Vector2(1, 0);
        s.Run(100);
        var end = bob.Transform.TransformPoint(pin.Anchor);
        Assert.True(Vector2.Distance(end, new Vector2(0, -0.05f)) < 0.05f, $"the end slipped to {end}");
        // The bob's centre is 0.25 from the pin, so a speed of 1 adds about 1 / 0.25 = 4 N to a
        // weight of 9.81 N. The bound of 29.4 N leaves room for that but not for a joint fighting
        // itself.
        Assert.True(pin.ReactionForce.Length() < 3 * 9.81f, $"reaction {pin.ReactionForce.Length()} N on a 1 kg part");
    }

    [Fact]
    public void A_short_joint_made_longer_becomes_a_length_again()
    {
        using var s = new PhysicsScene();
        var bob = PhysicsScene.Ball("Bob", new Vector2(0, -0.01f), 0.1f);
        var rope = bob.AddComponent<DistanceJoint2D>();
        rope.AutoConfigureDistance = false;
        rope.ConnectedAnchor = Vector2.Zero;
        rope.Distance = 0.01f;
        s.Run(10);
        // Changed on a live joint that has already been stepped at its short length, so the new
        // value must take effect without making the joint again.
        rope.Distance = 1f;
        bob.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3, 0);
        s.Run(60);
        Assert.Equal(1f, bob.Transform.Position.Length(), 0.02f);
    }

    [Fact]
    public void Break_torque_is_checked_too()
    {
        using var s = new PhysicsScene();
        // A long bar welded at one end: the force is its weight, the torque its weight times the arm.
        var bar = PhysicsScene.Box("Bar", new Vector2(2, 0), new Vector2(4, 0.2f));
        var weld = bar.AddComponent<FixedJoint2D>();
        weld.Anchor = new Vector2(-2, 0);
        weld.BreakForce = 100;
        // The bar weighs about 9.8 N, far below the force limit of 100, but with an arm of 2 the
        // torque is about 19.6 and exceeds 10. Only the torque check can break this weld.
        weld.BreakTorque = 10;
        s.Run(5);
        Assert.True(weld == null);
        // The broken joint must also have left the object's component list, not merely compare
        // equal to null.
        Assert.True(bar.GetComponents<FixedJoint2D>().Length == 0);
    }

    [Theory]
    [InlineData(-720f, 1)]
    [InlineData(720f, -1)]
    public void Wheel_motor_drives_the_car(float speed, int direction)
    {
        using var s = new PhysicsScene();
        // 200 wide, so the car cannot drive off either end during the test.
        PhysicsScene.Floor(0, 200);
        var chassis = PhysicsScene.Box("Chassis", new Vector2(0, 1.2f), new Vector2(3, 0.4f));
        var wheels = new List<WheelJoint2D>();
        foreach (float x in new[] { -1f, 1f })
        {
            var wheel = PhysicsScene.Ball("Wheel", new Vector2(x, 0.5f));
            var j = chassis.AddComponent<WheelJoint2D>();
            j.ConnectedBody = wheel.GetComponent<Rigidbody2D>();
            // The chassis centre at 1.2 minus 0.7 gives 0.5, the height of the wheel centres, so
            // the wheels start at their anchors and just touch the floor.
            j.Anchor = new Vector2(x, -0.7f);
            wheels.Add(j);
        }
        // The suspension settles before the start position is read, so that motion is not counted
        // as driving.
        s.Run(25);
        float start = chassis.Transform.Position.X;
        foreach (var j in wheels) { j.UseMotor = true; j.Motor = new JointMotor2D(speed, 1000); }
        s.Run(100);
        float moved = chassis.Transform.Position.X - start;
        // Negative speed turns the wheels clockwise and drives right. At 720 degrees per second a
        // wheel of radius 0.5 rolls about 6.3 per second, or 12.6 in these two seconds, so 3
        // leaves ample room for slip and acceleration.
        Assert.True(moved * direction > 3, $"moved {moved}");
    }
}
