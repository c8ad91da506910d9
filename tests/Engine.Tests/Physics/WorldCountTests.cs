/*
 * Checks that physics bodies and joints leave the world along with the objects that own them, by
 * comparing the world's counts before the objects exist, while they exist and after they are
 * destroyed.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

public class WorldCountTests
{
    [Fact]
    public void Destroying_bodies_static_colliders_and_joints_returns_the_world_to_its_counts()
    {
        using var s = new PhysicsScene();
        var physics = Runtime.Current!.GetSystem<PhysicsSystem>();
        s.Run(1);
        // Read after one step, so that anything the world holds by itself drops out of the
        // differences below.
        int bodies = physics.BodyCount, joints = physics.JointCount;

        var floor = PhysicsScene.Floor();                       // a static collider has a body of its own
        var a = PhysicsScene.Box("A", new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        var b = PhysicsScene.Box("B", new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        b.AddComponent<HingeJoint2D>().ConnectedBody = a.GetComponent<Rigidbody2D>();
        a.AddComponent<FixedJoint2D>();                         // held to the world
        s.Run(3);
        // One body each for the floor, A and B; one joint each for the hinge and the fixed joint.
        Assert.Equal(bodies + 3, physics.BodyCount);
        Assert.Equal(joints + 2, physics.JointCount);

        EngineObject.Destroy(floor);
        EngineObject.Destroy(a);
        EngineObject.Destroy(b);
        // The joints are not destroyed by name: they have to go with A and B.
        s.Run(2);
        Assert.Equal(bodies, physics.BodyCount);
        Assert.Equal(joints, physics.JointCount);
    }
}
