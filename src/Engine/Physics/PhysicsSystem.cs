using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;


namespace Clingshot.Engine.Physics;

/// <summary>
/// The physics world of one runtime. Each fixed step it pushes transforms that game code moved into their bodies,
/// steps the world, breaks overloaded joints, writes body poses back to transforms and then reports the step's
/// contacts and trigger overlaps. Nothing of the game runs while the world is locked.
/// Reports go to every component of an active object that implements the hook's interface, switched off or not (as in the
/// common engines, so a report can switch a behaviour on): first the collider's object, then its body's object.
/// Within a step, enters come before stays and stays before exits; each kind in the order the pairs' colliders
/// were created, the older collider of a pair first. That order does not depend on the engine's contact lists.
/// The work is split by concern: building (fixtures, masses, joints from components), body sync (transforms in and
/// out), contacts and their reports, joint breaking and queries; <see cref="FixedStep"/> is the one place that
/// orders them.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    internal const float DefaultFriction = 0.4f;

    private World _world = null!;
    private Body _ground = null!;
    private readonly ShapeBuilder _builder = new();

    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Joint2D> _joints = new();

    private readonly List<Collider2D> _dirtyColliders = new();
    private readonly List<Rigidbody2D> _dirtyBodies = new();
    private readonly List<Joint2D> _dirtyJoints = new();
    private bool _anyDirty;

    private float _dt = 0.02f;

    /// <summary>The engine world (for tools and benchmarks; game code uses the components).</summary>
    internal World World => _world;

    internal float InvDt => 1f / _dt;

    /// <summary>Bodies in the world, the shared ground included: shows whether destroyed objects left any behind.</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>Joints in the world, including the hidden ones that hold constrained bodies.</summary>
    public int JointCount => _world.JointList.Count;

    public Vector2 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    // Per world, unlike Aether's static Settings, so one runtime's tuning never leaks into another's.
    private SolverIterations _iterations = new()
    {
        VelocityIterations = nkast.Aether.Physics2D.Settings.VelocityIterations,
        PositionIterations = nkast.Aether.Physics2D.Settings.PositionIterations,
        TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
        TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
        AutoClearForces = nkast.Aether.Physics2D.Settings.AutoClearForces,
    };

    /// <summary>Velocity passes of the solver per step (default 8): more keep joints and limits stiffer under load.</summary>
    public int VelocityIterations
    {
        get => _iterations.VelocityIterations;
        set => _iterations.VelocityIterations = Math.Max(1, value);
    }

    /// <summary>Position passes of the solver per step (default 3): more reduce joint stretch and overlap.</summary>
    public int PositionIterations
    {
        get => _iterations.PositionIterations;
        set => _iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>
    /// Bytes allocated on this thread inside the engine's world steps so far (our contact filter and begin-contact
    /// callbacks run there too). Lets a test tell the library's per-step garbage from ours.
    /// </summary>
    internal long WorldStepAllocatedBytes { get; private set; }

    /// <summary>
    /// Stopwatch ticks (<see cref="System.Diagnostics.Stopwatch.Frequency"/> a second) spent inside the engine's world
    /// steps so far, our contact filter and begin-contact callbacks included: the bare physics cost of the steps, for
    /// a benchmark to set a whole frame against.
    /// </summary>
    internal long WorldStepTicks { get; private set; }

    private int _subSteps = 1;

    /// <summary>
    /// World steps per fixed step, each of an equal share of it (default 1). A joint limit is only enforced once a
    /// body reaches it, so a limb turning fast passes it by up to its turn in one step; shorter steps shrink that
    /// overshoot and soften the jolt when a chain of light and heavy bodies is stopped or pushed at once.
    /// Game code still runs once a fixed step: forces added in FixedUpdate act through every sub-step, and contacts
    /// are reported once, for the pairs touching after any of its sub-steps.
    /// </summary>
    public int SubSteps
    {
        get => _subSteps;
        set => _subSteps = Math.Clamp(value, 1, 16);
    }

    protected internal override void Initialize()
    {
        _world = new World(new Vector2(0, -9.81f));
        _ground = _world.CreateBody(Vector2.Zero, 0, AetherBodyType.Static);
        _world.ContactManager.ContactFilter = ShouldCollide;
        _world.ContactManager.BeginContact = OnBeginContact;
    }

    protected internal override void Shutdown() => _world.Clear();

    // ---- the step ----

    protected internal override void FixedStep(float dt)
    {
        int n = _subSteps;
        float h = n == 1 ? dt : dt / n;
        _dt = h;
        Flush();
        PushBodies();
        PushColliders();
        Flush();
        BeforeStep(dt);
        // Forces (the game's and scaled gravity) are set once per fixed step, so they stay on for every sub-step.
        bool clear = _iterations.AutoClearForces;
        _iterations.AutoClearForces = n == 1 && clear;
        for (int i = 0; i < n; i++)
        {
            if (i == n - 1) _iterations.AutoClearForces = clear;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            _world.Step(h, ref _iterations);
            WorldStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            WorldStepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            CollectBrokenJoints(i, n);
            if (i < n - 1) NoteSubStepContacts();
        }
        _iterations.AutoClearForces = clear;
        AfterMoves();
        WriteTransforms();
        CollectContacts();
        DispatchJointBreaks();
        DispatchContacts();
    }

    // ---- registration (components call these from their enable and disable hooks) ----

    internal void AddBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var body = _world.CreateBody(t.Position, t.Rotation * PhysicsMath.Deg2Rad, Rigidbody2D.ToAether(rb.BodyType));
        body.Tag = rb;
        rb.Body = body;
        rb.ApplySettings(body);
        rb.SyncedVersion = t.WorldVersion;
        rb.WrittenPosition = rb.PreviousPosition = body.Position;
        rb.WrittenAngle = rb.PreviousAngle = body.Rotation;
        _bodies.Add(rb);
        _orderDirty = true;
        MarkBodyDirty(rb);
        // Colliders below this object may now belong to it.
        foreach (var c in _colliders)
            if (c.Transform.IsChildOf(t)) MarkColliderDirty(c);
        // Joints that waited for a body; live ones keep their anchors and lengths.
        foreach (var j in _joints)
            if (j.Native is null) MarkJointDirty(j);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.Body is not { } body) return;
        foreach (var c in rb.Colliders.ToArray()) DetachFixtures(c);
        rb.Colliders.Clear();
        foreach (var j in _joints)
            if (j.Native is { } n && (n.BodyA == body || n.BodyB == body))
            {
                if (n.World is not null) _world.Remove(n);
                j.Native = null;
                MarkJointDirty(j);
            }
        if (rb.ConstraintJoint is { World: not null } cj) _world.Remove(cj);
        rb.ConstraintJoint = null;
        _world.Remove(body);
        rb.Body = null;
        _bodies.Remove(rb);
        _orderDirty = true;
        foreach (var c in _colliders)
            if (c.Attached == rb || c.Transform.IsChildOf(rb.Transform)) MarkColliderDirty(c);
    }

    internal void AddCollider(Collider2D c)
    {
        _colliders.Add(c);
        ReserveContacts(_colliders.Count);
        MarkColliderDirty(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        DetachFixtures(c);
        if (c.OwnStaticBody is { } sb) { _world.Remove(sb); c.OwnStaticBody = null; }
        c.HostBody = null;
        c.Dirty = false;
        _colliders.Remove(c);
        _dirtyColliders.Remove(c);
        if (c.GameObject.PendingDestroy && _ignored.Count > 0)
        {
            long id = c.InstanceId;
            _ignored.RemoveWhere(k => k.Item1 == id || k.Item2 == id);
        }
    }

    internal void AddJoint(Joint2D j)
    {
        _joints.Add(j);
        MarkJointDirty(j);
    }

    internal void RemoveJoint(Joint2D j)
    {
        if (j.Native is { World: not null } n) _world.Remove(n);
        j.Native = null;
        j.Dirty = false;
        _joints.Remove(j);
        _dirtyJoints.Remove(j);
    }

    internal void MarkColliderDirty(Collider2D c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
        _anyDirty = true;
    }

    internal void MarkBodyDirty(Rigidbody2D rb)
    {
        if (!_dirtyBodies.Contains(rb)) _dirtyBodies.Add(rb);
        _anyDirty = true;
    }

    internal void MarkJointDirty(Joint2D j)
    {
        if (j.Dirty) return;
        j.Dirty = true;
        _dirtyJoints.Add(j);
        _anyDirty = true;
    }

    /// <summary>A body got a new parent: the colliders below it or on it may belong elsewhere now.</summary>
    internal void HierarchyChanged(Rigidbody2D rb)
    {
        _orderDirty = true;
        foreach (var c in _colliders)
            if (c.Attached == rb || c.Transform.IsChildOf(rb.Transform)) MarkColliderDirty(c);
    }
}
