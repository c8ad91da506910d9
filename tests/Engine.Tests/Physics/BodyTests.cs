/*
 * Checks how a Rigidbody2D moves under gravity, spin, freezing, direct transform edits and
 * kinematic pushes. Each test opens its own PhysicsScene, places balls or boxes in it, advances
 * the world with Run and compares positions or velocities with values worked out by hand. Fifty
 * steps make one second, so a step is 0.02 s, and the tolerances leave room for stepwise
 * integration. Tests that must not see falling set the gravity to zero after the scene is opened
 * and before the first step.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    public void Gravity_scale_multiplies_the_pull_and_may_reverse_it(float scale)
    {
        using var s = new PhysicsScene();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 10));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = scale;
        s.Run(50);   // one second
        Assert.Equal(-9.81f * scale, rb.Velocity.Y, 0.05f);
        // With scale 1 the formula gives 10 - 4.905 = 5.095. Adding up fifty 0.02 s steps can
        // differ from it by about 0.1 m, which the 0.15 tolerance covers; scale -1 mirrors this to
        // 14.905.
        Assert.Equal(10 - 0.5f * 9.81f * scale, ball.Transform.Position.Y, 0.15f);
        Assert.Equal(0f, rb.Velocity.X);
    }

    [Fact]
    public void Angular_velocity_is_degrees_per_second_counter_clockwise_positive()
    {
        using var s = new PhysicsScene();
        Physics2D.Gravity = Vector2.Zero;
        var spun = PhysicsScene.Box("Spun", Vector2.Zero, Vector2.One).GetComponent<Rigidbody2D>()!;
        // Drag would wear the spin down, and the test needs exactly 90 degrees after one second at
        // 90 degrees per second.
        spun.AngularDrag = 0;
        spun.AngularVelocity = 90;
        var pushed = PhysicsScene.Box("Pushed", new Vector2(5, 0), Vector2.One).GetComponent<Rigidbody2D>()!;
        pushed.AddTorque(-1, ForceMode2D.Impulse);
        s.Run(50);
        Assert.Equal(90f, spun.AngularVelocity, 0.01f);
        Assert.Equal(90f, spun.Transform.Rotation, 0.5f);
        Assert.True(pushed.AngularVelocity < 0, $"clockwise impulse gave {pushed.AngularVelocity}");
        Assert.True(pushed.Transform.Rotation < 0);
    }

    [Fact]
    public void Simulated_off_freezes_a_body_and_on_lets_it_go_on()
    {
        using var s = new PhysicsScene();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 10));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // The ball must already be falling, so that standing still afterwards is the work of the
        // switch.
        s.Run(10);
        rb.Simulated = false;
        var held = ball.Transform.Position;
        s.Run(50);
        Assert.Equal(held, ball.Transform.Position);
        rb.Simulated = true;
        s.Run(10);
        // Even from rest, ten steps drop the ball about 0.2 m, so the 0.1 m margin holds whether
        // or not the speed from before the freeze was kept.
        Assert.True(ball.Transform.Position.Y < held.Y - 0.1f);
    }

    [Fact]
    public void Time_scale_zero_stops_the_world()
    {
        using var s = new PhysicsScene();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0, 10));
        s.Run(5);
        Time.TimeScale = 0;
        var held = ball.Transform.Position;
        s.Run(20);
        // The comparison is exact: a single step taken at time scale zero would move the falling
        // ball and fail here.
        Assert.Equal(held, ball.Transform.Position);
    }

    [Fact]
    public void Moving_a_transform_moves_its_body_and_scaling_rebuilds_the_shape()
    {
        using var s = new PhysicsScene();
        Physics2D.Gravity = Vector2.Zero;
        var box = PhysicsScene.Box("Box", Vector2.Zero, Vector2.One);
        var col = box.GetComponent<BoxCollider2D>()!;
        // One step at the old place and size comes first, so the edits below act on a body that
        // has already been simulated.
        s.Run(1);
        box.Transform.Position = new Vector2(5, 3);
        box.Transform.LocalScale = new Vector2(2, 2);
        s.Run(1);
        Assert.Equal(new Vector2(5, 3), box.GetComponent<Rigidbody2D>()!.Position);
        // At scale 2 the box covers x 4 to 6 and y 2 to 4. This point lies outside the unscaled
        // box (up to 5.5, 3.5), so it is hit only if the shape was rebuilt.
        Assert.True(col.OverlapPoint(new Vector2(5.9f, 3.9f)));
        Assert.False(col.OverlapPoint(new Vector2(6.1f, 3)));
        Assert.Equal(2f, col.Bounds.Width, 0.05f);
    }

    [Fact]
    public void Colliders_on_children_belong_to_the_nearest_body_and_a_lone_collider_is_static()
    {
        using var s = new PhysicsScene();
        var root = PhysicsScene.Ball("Root", new Vector2(0, 10));
        var arm = PhysicsScene.Box("Arm", new Vector2(1, 10), new Vector2(1, 0.2f), body: null);
        arm.Transform.SetParent(root.Transform);
        var wall = PhysicsScene.Box("Wall", new Vector2(10, 0), Vector2.One, body: null);
        s.Run(25);
        Assert.Same(root.GetComponent<Rigidbody2D>(), arm.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Null(wall.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // The arm falls with its body and keeps its place on it.
        Assert.True(arm.Transform.Position.Y < 9.5f);
        // The arm was put at world x 1 before being parented to a root at x 0, so its local x is 1
        // and must stay so during the fall.
        Assert.Equal(1f, arm.Transform.LocalPosition.X, 0.001f);
        Assert.Equal(new Vector2(10, 0), wall.Transform.Position);
        Assert.Same(wall.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(10.2f, 0.2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(12, 0)));
    }

    [Fact]
    public void Kinematic_move_position_arrives_in_one_step_and_pushes_what_is_in_the_way()
    {
        using var s = new PhysicsScene();
        Physics2D.Gravity = Vector2.Zero;
        var pusher = PhysicsScene.Box("Pusher", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        var crate = PhysicsScene.Box("Crate", new Vector2(1.5f, 0), Vector2.One).GetComponent<Rigidbody2D>()!;
        for (int i = 1; i <= 25; i++)
        {
            pusher.MovePosition(new Vector2(i * 0.1f, 0));
            s.Run(1);
        }
        Assert.Equal(new Vector2(2.5f, 0), pusher.Position);
        // The pusher ends at 2.5 with its right side at 3.0, so a crate of half width 0.5 should
        // sit near 3.5; anything above 2.9 already proves it was moved from 1.5.
        Assert.True(crate.Position.X > 2.9f, $"crate at {crate.Position}");
    }

    [Theory]
    [InlineData(RigidbodyConstraints2D.FreezePositionX, true, false)]
    [InlineData(RigidbodyConstraints2D.FreezePositionY, false, true)]
    [InlineData(RigidbodyConstraints2D.FreezePosition, true, true)]
    public void Frozen_axes_stay_put(RigidbodyConstraints2D freeze, bool xHeld, bool yHeld)
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.Ball("Ball", new Vector2(1, 10)).GetComponent<Rigidbody2D>()!;
        rb.Constraints = freeze;
        // Sideways speed and gravity each try to move one axis. Unfrozen, one second would bring
        // the ball to about x 4 and y 5, far outside the 0.01 band around its start at (1, 10).
        rb.Velocity = new Vector2(3, 0);
        s.Run(50);
        Assert.Equal(xHeld, Math.Abs(rb.Position.X - 1) < 0.01f);
        Assert.Equal(yHeld, Math.Abs(rb.Position.Y - 10) < 0.01f);
    }
}
