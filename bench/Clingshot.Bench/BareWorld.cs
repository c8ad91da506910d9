using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Clingshot.Bench;

/// <summary>
/// The engine world of a running level stepped bare, as the level frame benchmarks' baseline: every body woken
/// first (as the game side is), the same sub-steps and solver passes.
/// </summary>
internal static class BareWorld
{
    public static SolverIterations Iterations(int velocity, int position) => new()
    {
        VelocityIterations = velocity,
        PositionIterations = position,
        TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
        TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
        AutoClearForces = true,
    };

    /// <summary>Wakes every dynamic body, so neither side measures a world asleep.</summary>
    public static void WakeAll(World world)
    {
        foreach (var b in world.BodyList)
            if (b.BodyType == BodyType.Dynamic) b.Awake = true;
    }

    /// <summary><paramref name="frames"/> frames of <paramref name="dt"/> seconds, each in <paramref name="subSteps"/> world steps.</summary>
    public static void Step(World world, int frames, float dt, int subSteps, ref SolverIterations iterations)
    {
        float h = dt / subSteps;
        for (int i = 0; i < frames; i++)
        {
            WakeAll(world);
            for (int s = 0; s < subSteps; s++) world.Step(h, ref iterations);
        }
    }
}

/// <summary>A bare world copied from a level, and the pull the game adds to bodies whose gravity is scaled.</summary>
internal sealed class CopiedWorld(World world, IReadOnlyList<(Body Body, Vector2 Force)> scaledGravity)
{
    public World World { get; } = world;

    /// <summary>
    /// One fixed step of the game's physics in <paramref name="subSteps"/> world steps: the scaled pulls are applied
    /// once to bodies awake and kept through every sub-step, as the game does, and cleared after the last.
    /// </summary>
    public void FixedStep(float dt, int subSteps, ref SolverIterations iterations)
    {
        foreach (var (body, force) in scaledGravity)
            if (body.Awake) body.ApplyForce(force);
        float h = dt / subSteps;
        for (int s = 0; s < subSteps; s++)
        {
            iterations.AutoClearForces = s == subSteps - 1;
            World.Step(h, ref iterations);
        }
        iterations.AutoClearForces = true;
    }
}

/// <summary>
/// A separate engine world built from a running level's bodies, fixtures and joints as they are at one moment: the
/// same positions, speeds, masses, sleep states and joint settings, the same collision rules and scaled gravity, and
/// nothing else of the game (no callbacks, no components, no forces of its own). Stepping it tells what the physics alone costs.
/// </summary>
internal static class WorldCopy
{
    public static CopiedWorld Of(World game)
    {
        var pulls = new List<(Body, Vector2)>();
        var bare = new World(game.Gravity);
        // The game's filter reads only the fixtures' tags (their colliders), which the copies keep.
        bare.ContactManager.ContactFilter = game.ContactManager.ContactFilter;
        var bodies = new Dictionary<Body, Body>(game.BodyList.Count);
        foreach (var b in game.BodyList)
        {
            var c = b.DeepClone(bare);
            for (int i = 0; i < b.FixtureList.Count; i++)
            {
                Fixture from = b.FixtureList[i], to = c.FixtureList[i];
                to.Tag = from.Tag;
                to.CollisionCategories = from.CollisionCategories;
                to.CollidesWith = from.CollidesWith;
                to.CollisionGroup = from.CollisionGroup;
                to.IsSensor = from.IsSensor;
                to.Friction = from.Friction;
                to.Restitution = from.Restitution;
            }
            c.BodyType = b.BodyType;
            c.LocalCenter = b.LocalCenter;
            c.Mass = b.Mass;
            c.Inertia = b.Inertia;
            c.SetTransform(b.Position, b.Rotation);
            c.LinearVelocity = b.LinearVelocity;
            c.AngularVelocity = b.AngularVelocity;
            c.LinearDamping = b.LinearDamping;
            c.AngularDamping = b.AngularDamping;
            c.FixedRotation = b.FixedRotation;
            c.IgnoreGravity = b.IgnoreGravity;
            c.IsBullet = b.IsBullet;
            c.SleepingAllowed = b.SleepingAllowed;
            c.Enabled = b.Enabled;
            c.Awake = b.Awake;
            c.Tag = b.Tag;
            if (c.Mass != b.Mass || c.Inertia != b.Inertia || c.Position != b.Position)
                throw new InvalidOperationException("a copied body differs from its original");
            bodies.Add(b, c);
            // The engine turns gravity off for a scaled body and adds the scaled pull as a force each fixed step.
            if (b.Tag is Clingshot.Engine.Physics.Rigidbody2D rb && rb.GravityScale is not (0f or 1f) && b.BodyType == BodyType.Dynamic)
                pulls.Add((c, game.Gravity * (rb.GravityScale * b.Mass)));
        }
        foreach (var j in game.JointList) bare.Add(Copy(j, bodies[j.BodyA], bodies[j.BodyB]));
        if (bare.BodyList.Count != game.BodyList.Count || bare.JointList.Count != game.JointList.Count)
            throw new InvalidOperationException("the copied world lacks bodies or joints");
        return new CopiedWorld(bare, pulls);
    }

    private static Joint Copy(Joint j, Body a, Body b)
    {
        Joint copy = j switch
        {
            RevoluteJoint r => CopyRevolute(r, a, b),
            WeldJoint w => new WeldJoint(a, b, w.LocalAnchorA, w.LocalAnchorB, false)
            {
                ReferenceAngle = w.ReferenceAngle, FrequencyHz = w.FrequencyHz, DampingRatio = w.DampingRatio,
            },
            DistanceJoint d => new DistanceJoint(a, b, d.LocalAnchorA, d.LocalAnchorB, false)
            {
                Length = d.Length, Frequency = d.Frequency, DampingRatio = d.DampingRatio,
            },
            RopeJoint r => new RopeJoint(a, b, r.LocalAnchorA, r.LocalAnchorB, false) { MaxLength = r.MaxLength },
            WheelJoint w => new WheelJoint(a, b, w.WorldAnchorB, w.Axis, true)
            {
                MotorEnabled = w.MotorEnabled, MotorSpeed = w.MotorSpeed, MaxMotorTorque = w.MaxMotorTorque,
                Frequency = w.Frequency, DampingRatio = w.DampingRatio,
            },
            _ => throw new NotSupportedException($"a {j.GetType().Name} cannot be copied into the bare world yet"),
        };
        copy.CollideConnected = j.CollideConnected;
        copy.Breakpoint = j.Breakpoint;
        copy.Enabled = j.Enabled;
        return copy;
    }

    private static RevoluteJoint CopyRevolute(RevoluteJoint r, Body a, Body b)
    {
        var c = new RevoluteJoint(a, b, r.LocalAnchorA, r.LocalAnchorB, false)
        {
            ReferenceAngle = r.ReferenceAngle, MotorSpeed = r.MotorSpeed, MaxMotorTorque = r.MaxMotorTorque, MotorEnabled = r.MotorEnabled,
        };
        c.SetLimits(r.LowerLimit, r.UpperLimit);
        c.LimitEnabled = r.LimitEnabled;
        return c;
    }
}
