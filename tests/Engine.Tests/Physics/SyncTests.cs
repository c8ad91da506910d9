/*
 * Checks that bodies, joints and transforms stay in step when objects are drawn between steps,
 * copied, switched off and on, or loaded from a level file. Fall records a run of stacked boxes so
 * that two runs can be compared. The other tests each build a small scene, run it for a set number
 * of steps and compare poses with values that follow from the layout.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class SyncTests
{
    private static List<Vector2> Fall(bool interpolate, List<float>? drawnY = null)
    {
        // 60 frames a second over 50 steps a second: most frames fall between two steps.
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true }, 1.0 / 60);
        // The helper takes no host, so the host above must exist before objects are made.
        PhysicsScene.Floor();
        var parts = new List<Rigidbody2D>();
        for (int i = 0; i < 3; i++)
        {
            // Each box starts 0.3 to the side of the one below, so they strike off-centre and a
            // small change in the simulation would spread through the later poses.
            var rb = PhysicsScene.Box("Box" + i, new Vector2(i * 0.3f, 2 + i * 1.1f), Vector2.One).GetComponent<Rigidbody2D>()!;
            rb.Interpolation = interpolate ? RigidbodyInterpolation2D.Interpolate : RigidbodyInterpolation2D.None;
            parts.Add(rb);
        }
        var poses = new List<Vector2>();
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            // Transform.Position is what gets drawn and may lie between steps, while rb.Position
            // below is the simulated pose. The top box is sampled as it falls longest.
            drawnY?.Add(parts[2].Transform.Position.Y);
            foreach (var rb in parts) poses.Add(rb.Position);
        }
        return poses;
    }

    [Fact]
    public void Interpolation_smooths_the_drawing_and_never_changes_the_simulation()
    {
        var drawn = new List<float>();
        var plain = Fall(interpolate: false);
        var smooth = Fall(interpolate: true, drawn);
        // The comparison is exact, over 3 bodies in 120 frames, 360 positions: interpolation may
        // not leak even a rounding difference into the bodies.
        Assert.Equal(plain, smooth);
        // While it falls, every frame shows a new height (without interpolation some frames repeat one).
        var falling = drawn.Take(30).ToList();
        // Thirty frames are half a second, in which a box falls about 1.2 m. The lowest has 1.5 m
        // to go, so nothing has landed yet and each height must be below the one before.
        Assert.All(falling.Zip(falling.Skip(1)), p => Assert.True(p.Second < p.First, $"{p.Second} after {p.First}"));
    }

    [Fact]
    public void A_copied_template_keeps_its_settings_and_joins_its_own_bodies()
    {
        using var s = new PhysicsScene();
        Resources.RegisterTemplate("Test/Pendulum", () =>
        {
            var root = new GameObject("Pendulum");
            var anchor = new GameObject("Anchor");
            anchor.Transform.SetParent(root.Transform, false);
            var arb = anchor.AddComponent<Rigidbody2D>();
            // Kinematic, so gravity does not pull the pivot down with the bob.
            arb.BodyType = RigidbodyType2D.Kinematic;
            var bob = new GameObject("Bob");
            bob.Transform.SetParent(root.Transform, false);
            bob.Transform.LocalPosition = new Vector2(2, 0);
            var rb = bob.AddComponent<Rigidbody2D>();
            rb.Mass = 3;
            rb.GravityScale = 2;
            bob.AddComponent<CircleCollider2D>().SharedMaterial = new PhysicsMaterial2D(0.1f, 0.5f);
            var hinge = bob.AddComponent<HingeJoint2D>();
            hinge.ConnectedBody = arb;
            // Bob sits at (2, 0) under the root, so this anchor falls exactly on the Anchor
            // object's origin.
            hinge.Anchor = new Vector2(-2, 0);
            hinge.BreakForce = 1e6f;
            return root;
        });
        var template = Resources.Load<GameObject>("Test/Pendulum")!;
        // The copy's pivot is now at (10, 5) and its bob starts at (12, 5), level with it, so the
        // bob has to swing down.
        var copy = EngineObject.Instantiate(template, new Vector2(10, 5), 0);
        s.Run(40);
        var bob = copy.Transform.Find("Bob")!;
        var joint = bob.GetComponent<HingeJoint2D>()!;
        // The reference inside the template must be redirected to the matching body in the copy.
        // If it still pointed at the template's Anchor, the copy would hang from a body outside
        // the world.
        Assert.Same(copy.Transform.Find("Anchor")!.GetComponent<Rigidbody2D>(), joint.ConnectedBody);
        Assert.Equal(1e6f, joint.BreakForce);
        Assert.Equal(3f, bob.GetComponent<Rigidbody2D>()!.Mass);
        Assert.Equal(0.5f, bob.GetComponent<CircleCollider2D>()!.Bounciness);
        // It swings about the copy's anchor, two metres away.
        Assert.Equal(2f, Vector2.Distance(bob.Position, new Vector2(10, 5)), 0.02f);
        Assert.True(bob.Position.Y < 4);
        // The template itself never entered the world.
        Assert.Null(template.Transform.Find("Bob")!.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_disabled_joint_lets_go_and_enabling_it_again_holds_where_the_body_is_then()
    {
        using var s = new PhysicsScene();
        var part = PhysicsScene.Box("Part", new Vector2(0, 5), Vector2.One);
        // With no connected body the joint holds the part to the world, so it stays at 5 against
        // gravity.
        var joint = part.AddComponent<FixedJoint2D>();
        s.Run(20);
        Assert.Equal(5f, part.Transform.Position.Y, 0.02f);
        joint.Enabled = false;
        s.Run(40);
        float loose = part.Transform.Position.Y;
        Assert.True(loose < 4);
        // The part has picked up speed in 40 steps of free fall; clearing it keeps that jolt out
        // of the check on where the joint takes hold.
        part.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        joint.Enabled = true;
        s.Run(20);
        // The hold is at the height where the joint was enabled again, not at the first height of
        // 5.
        Assert.Equal(loose, part.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_level_file_sets_bodies_shapes_materials_and_a_motor_hinge()
    {
        // The random name keeps runs that overlap from sharing or deleting each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "clingshot-physics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        File.WriteAllText(Path.Combine(root, "Levels", "Spinner.json"), """
            {
              "name": "Spinner",
              "children": [
                { "name": "Floor", "position": [0, -0.5], "tag": "Obstacle",
                  "components": [ { "type": "BoxCollider2D", "size": [20, 1], "sharedMaterial": { "friction": 0.1, "bounciness": 0.3 } } ] },
                { "name": "Axis", "position": [0, 3],
                  "components": [ { "type": "Rigidbody2D", "bodyType": "Kinematic" } ] },
                { "name": "Blade", "position": [1, 3],
                  "components": [
                    { "type": "Rigidbody2D", "mass": 2, "gravityScale": 0 },
                    { "type": "BoxCollider2D", "size": [2, 0.2] },
                    { "type": "HingeJoint2D", "connectedBody": { "ref": "Axis" }, "anchor": [-1, 0],
                      "useMotor": true, "motor": { "motorSpeed": 90, "maxMotorTorque": 1000 } } ] }
              ]
            }
            """);
        try
        {
            // Declared inside the try, the host is disposed before the finally block deletes its
            // content folder.
            using var host = new HeadlessHost(new HostOptions { ContentRoot = root, RethrowHookExceptions = true }, PhysicsScene.Step);
            var level = EngineObject.Instantiate(Resources.Load<GameObject>("Levels/Spinner")!);
            host.Step(50);
            var floor = level.Transform.Find("Floor")!.GetComponent<BoxCollider2D>()!;
            // The level file gives these values only through sharedMaterial, so reading them from
            // the collider shows that the nested material was loaded and applied.
            Assert.Equal((0.1f, 0.3f), (floor.Friction, floor.Bounciness));
            var blade = level.Transform.Find("Blade")!;
            // The blade has no gravity, so the motor works against no weight and should hold its
            // 90 degrees a second.
            Assert.Equal(90f, blade.GetComponent<HingeJoint2D>()!.JointSpeed, 1f);
            Assert.Equal(90f, blade.Rotation, 3f);   // a quarter turn in one second, about the axis
            // The anchor (-1, 0) puts the pivot at (0, 3). A quarter turn about it carries the
            // blade's centre from (1, 3) to (0, 4); turning about its own centre would leave it at
            // (1, 3).
            Assert.True(Vector2.Distance(blade.Position, new Vector2(0, 4)) < 0.05f, $"blade at {blade.Position}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
