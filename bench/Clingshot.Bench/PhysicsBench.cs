using BenchmarkDotNet.Attributes;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;

namespace Clingshot.Bench;

/// <summary>
/// A twelve-part ragdoll on eleven hinges falling through 40 static boxes and 5 triggers: one physics step through
/// the components and the frame loop, against stepping the same engine world bare.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Steps = 200;
    private const float Dt = 0.02f;

    // Part: name, centre, size; joints: child part, parent part, pivot (world), limits in degrees.
    private static readonly (string Name, Vector2 At, Vector2 Size)[] Parts =
    [
        ("body", new(0, 0), new(0.5f, 0.9f)),
        ("head", new(0, 0.75f), new(0.4f, 0.4f)),
        ("upper_arm_1", new(-0.45f, 0.25f), new(0.4f, 0.15f)),
        ("upper_arm_2", new(0.45f, 0.25f), new(0.4f, 0.15f)),
        ("lower_arm_1", new(-0.85f, 0.25f), new(0.4f, 0.12f)),
        ("lower_arm_2", new(0.85f, 0.25f), new(0.4f, 0.12f)),
        ("thigh_2", new(-0.15f, -0.7f), new(0.18f, 0.45f)),
        ("thigh_1", new(0.15f, -0.7f), new(0.18f, 0.45f)),
        ("leg_1", new(-0.15f, -1.15f), new(0.15f, 0.45f)),
        ("leg_2", new(0.15f, -1.15f), new(0.15f, 0.45f)),
        ("foot_1", new(-0.22f, -1.45f), new(0.3f, 0.1f)),
        ("foot_2", new(0.22f, -1.45f), new(0.3f, 0.1f)),
    ];

    private static readonly (int Child, int Parent, Vector2 Pivot)[] Hinges =
    [
        (1, 0, new(0, 0.5f)), (2, 0, new(-0.25f, 0.25f)), (3, 0, new(0.25f, 0.25f)),
        (4, 2, new(-0.65f, 0.25f)), (5, 3, new(0.65f, 0.25f)), (6, 0, new(-0.15f, -0.45f)),
        (7, 0, new(0.15f, -0.45f)), (8, 6, new(-0.15f, -0.92f)), (9, 7, new(0.15f, -0.92f)),
        (10, 8, new(-0.15f, -1.4f)), (11, 9, new(0.15f, -1.4f)),
    ];

    private static readonly Vector2 Spawn = new(0.3f, 4);

    private static IEnumerable<(Vector2 At, float Rotation)> Pegs()
    {
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 8; col++)
                yield return (new Vector2(-9.1f + col * 2.6f + (row % 2) * 1.3f, -2 - row * 3f), col % 2 == 0 ? 35 : -35);
    }

    private static IEnumerable<Vector2> Triggers()
    {
        for (int i = 0; i < 5; i++) yield return new Vector2(0, -0.5f - i * 3f);
    }

    private HeadlessHost? _host;
    private World? _world;
    private Rigidbody2D[] _parts = [];
    private Body[] _bareParts = [];

    [GlobalSetup(Target = nameof(Components))]
    public void SetUpComponents()
    {
        _host = new HeadlessHost(new HostOptions(), Dt);
        foreach (var (at, rot) in Pegs())
        {
            var peg = new GameObject("Peg");
            peg.Transform.SetPositionAndRotation(at, rot);
            peg.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.3f);
        }
        foreach (var at in Triggers())
        {
            var zone = new GameObject("Zone");
            zone.Transform.Position = at;
            var box = zone.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(20, 0.5f);
            box.IsTrigger = true;
        }
        // The trunk is the root; the other parts are its children, as in the player template.
        var objects = new GameObject[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            var (name, at, size) = Parts[i];
            var go = new GameObject(name);
            if (i > 0) go.Transform.SetParent(objects[0].Transform, false);
            go.Transform.Position = Spawn + at;
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<BoxCollider2D>().Size = size;
            objects[i] = go;
        }
        _parts = objects.Select(o => o.GetComponent<Rigidbody2D>()!).ToArray();
        foreach (var (child, parent, pivot) in Hinges)
        {
            var hinge = objects[child].AddComponent<HingeJoint2D>();
            hinge.ConnectedBody = objects[parent].GetComponent<Rigidbody2D>();
            hinge.Anchor = objects[child].Transform.InverseTransformPoint(Spawn + pivot);
            hinge.UseLimits = true;
            hinge.Limits = new JointAngleLimits2D(-60, 60);
        }
        _host.Step(1);
    }

    /// <summary>
    /// The very same engine world, built by the components, stepped directly: the same bodies, shapes, masses and
    /// joints bit for bit, so both runs simulate the same fall and the difference is our cost alone.
    /// </summary>
    [GlobalSetup(Target = nameof(BareWorld))]
    public void SetUpBare()
    {
        SetUpComponents();
        _world = _host!.Runtime.GetSystem<PhysicsSystem>().World;
        _bareParts = _parts.Select(p => p.Body!).ToArray();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        _host = null;
        _world = null;
    }

    /// <summary>The ragdoll back at the top, at rest: each invocation replays the same fall.</summary>
    [Benchmark(OperationsPerInvoke = Steps)]
    public void Components()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            var rb = _parts[i];
            rb.Position = Spawn + Parts[i].At;
            rb.Rotation = 0;
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0;
        }
        // One frame of the frame loop per step: transform sync, step, contacts, write-back.
        _host!.Step(Steps);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void BareWorld()
    {
        for (int i = 0; i < _bareParts.Length; i++)
        {
            var b = _bareParts[i];
            b.SetTransform(Spawn + Parts[i].At, 0);
            b.LinearVelocity = Vector2.Zero;
            b.AngularVelocity = 0;
            b.Awake = true;
        }
        var w = _world!;
        for (int i = 0; i < Steps; i++) w.Step(Dt);
    }
}
