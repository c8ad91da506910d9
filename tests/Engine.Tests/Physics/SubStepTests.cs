using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class SubStepTests
{
    /// <summary>
    /// A light bar hinged to a heavy block, spun hard toward its ±30° limit and left to bounce: the largest excess
    /// over the limit in a second.
    /// </summary>
    private static float SpunLimbExcess(int subSteps)
    {
        using var s = new PhysicsScene();
        Physics2D.SubSteps = subSteps;
        Physics2D.Gravity = Vector2.Zero;
        var block = PhysicsScene.Box("Block", Vector2.Zero, new Vector2(0.4f, 0.6f));
        block.GetComponent<Rigidbody2D>()!.Mass = 3;
        var bar = PhysicsScene.Box("Bar", new Vector2(0.2f, -0.4f), new Vector2(0.3f, 0.12f));
        var barBody = bar.GetComponent<Rigidbody2D>()!;
        barBody.Mass = 1;
        var hinge = bar.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = block.GetComponent<Rigidbody2D>();
        hinge.UseLimits = true;
        hinge.Limits = new JointAngleLimits2D(-30, 30);
        s.Run(1);
        barBody.AngularVelocity = 3000;
        float worst = 0;
        for (int i = 0; i < 50; i++)
        {
            s.Run(1);
            worst = Math.Max(worst, Math.Max(hinge.Limits.Min - hinge.JointAngle, hinge.JointAngle - hinge.Limits.Max));
        }
        return worst;
    }

    [Fact]
    public void Sub_steps_hold_a_fast_limb_at_its_hinge_limit()
    {
        // One world step a fixed step lets the limb pass the limit by most of a step's turn (3000°/s × 0.02 s).
        float single = SpunLimbExcess(1);
        float eight = SpunLimbExcess(8);
        Assert.True(single > 10, $"one step per fixed step went only {single}° past the limit (eight: {eight}°)");
        Assert.True(eight < 3, $"eight sub-steps went {eight}° past the limit");
    }

    /// <summary>Pushes its body with a steady force every fixed step.</summary>
    private sealed class Pusher : Component
    {
        public Vector2 Force;
        protected override void FixedUpdate() => GetComponent<Rigidbody2D>()!.AddForce(Force);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_steady_force_and_scaled_gravity_act_for_the_whole_fixed_step_whatever_the_sub_steps(int subSteps)
    {
        using var s = new PhysicsScene();
        Physics2D.SubSteps = subSteps;
        var box = PhysicsScene.Box("Box", Vector2.Zero, Vector2.One);
        var body = box.GetComponent<Rigidbody2D>()!;
        body.Mass = 2;
        body.LinearDrag = 0;
        body.GravityScale = 0.5f;
        box.AddComponent<Pusher>().Force = new Vector2(4, 0);
        s.Run(50);
        // One second: 4 N on 2 kg gives 2 m/s; half of gravity gives -4.905 m/s.
        Assert.Equal(2f, body.Velocity.X, 0.02f);
        Assert.Equal(-4.905f, body.Velocity.Y, 0.02f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void A_falling_ball_reports_one_enter_with_its_speed_before_the_impact(int subSteps)
    {
        using var s = new PhysicsScene();
        Physics2D.SubSteps = subSteps;
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 5.5f));
        var log = ball.AddComponent<ContactLog>();
        s.Run(80);
        Assert.Equal(1, log.Count("CollisionEnter"));
        // Falling 5 m: about 9.9 m/s at the floor.
        Assert.InRange(log.Enters[0].RelativeVelocity.Length(), 9, 10.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void A_jerk_that_a_joint_holds_in_one_step_it_holds_at_any_number_of_sub_steps(int subSteps)
    {
        // The rope stops a 1 kg weight moving at 5 m/s: over a 20 ms step that is about 250 N, within one of twelve
        // sub-steps twelve times as much. The strength is read as the average over the fixed step.
        using var s = new PhysicsScene();
        Physics2D.SubSteps = subSteps;
        var weight = PhysicsScene.Ball("Weight", new Vector2(0, -1), 0.25f);
        var rope = weight.AddComponent<DistanceJoint2D>();
        rope.ConnectedAnchor = Vector2.Zero;
        rope.BreakForce = 600;
        s.Run(1);
        weight.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -5);
        s.Run(30);
        Assert.True(rope != null, $"the rope tore with {subSteps} sub-steps");
    }

    [Theory]
    [InlineData(5f, true)]      // the hanging weight pulls with about 9.8 N
    [InlineData(50f, false)]
    public void With_sub_steps_a_joint_tears_beyond_its_break_force_and_is_reported_once(float breakForce, bool tears)
    {
        using var s = new PhysicsScene();
        Physics2D.SubSteps = 4;
        var weight = PhysicsScene.Ball("Weight", new Vector2(0, -1), 0.25f);
        var log = weight.AddComponent<ContactLog>();
        var rope = weight.AddComponent<DistanceJoint2D>();
        rope.ConnectedAnchor = Vector2.Zero;
        rope.BreakForce = breakForce;
        s.Run(60);
        Assert.Equal(tears, rope == null);
        Assert.Equal(tears ? 1 : 0, log.Broken.Count);
        if (!tears) Assert.Equal(1f, rope!.Distance, 0.001f);
    }

    [Fact]
    public void A_scene_with_sub_steps_steps_to_the_same_bits_twice_and_differs_from_one_step()
    {
        var first = DeterminismTests.Fingerprint(subSteps: 6);
        Assert.Equal(first, DeterminismTests.Fingerprint(subSteps: 6));
        Assert.NotEqual(DeterminismTests.Fingerprint(), first);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(5, 5)]
    [InlineData(100, 16)]
    public void Sub_steps_are_one_by_default_per_runtime_and_kept_between_one_and_sixteen(int set, int expected)
    {
        using (var s = new PhysicsScene())
        {
            Assert.Equal(1, Physics2D.SubSteps);
            Physics2D.SubSteps = set;
            Assert.Equal(expected, Physics2D.SubSteps);
        }
        using (new PhysicsScene()) Assert.Equal(1, Physics2D.SubSteps);
    }
}

public class SubStepContactTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void A_fast_ball_that_bounces_off_within_one_fixed_step_is_still_reported(int subSteps)
    {
        using var s = new PhysicsScene();
        Physics2D.SubSteps = subSteps;
        Physics2D.Gravity = Vector2.Zero;
        var floor = PhysicsScene.Floor();
        floor.GetComponent<BoxCollider2D>()!.SharedMaterial = new PhysicsMaterial2D { Bounciness = 1 };
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 0.9f), 0.2f);
        ball.GetComponent<CircleCollider2D>()!.SharedMaterial = new PhysicsMaterial2D { Bounciness = 1 };
        var log = ball.AddComponent<ContactLog>();
        s.Run(1);
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -30);
        s.Run(3);
        Assert.True(ball.GetComponent<Rigidbody2D>()!.Velocity.Y > 20, "the ball did not bounce");
        // One enter, then one exit once it has left: the same reports as a touch that lasted a whole step.
        Assert.Equal(["CollisionEnter Floor", "CollisionExit Floor"], log.Lines.Where(l => !l.StartsWith("CollisionStay")));
    }
}
