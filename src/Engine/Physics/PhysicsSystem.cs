using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Clingshot.Engine.Physics;

/// <summary>
/// The physics world of one runtime. Each fixed step it pushes transforms that game code moved into their bodies,
/// steps the world, breaks overloaded joints, writes body poses back to transforms and then reports the step's
/// contacts and trigger overlaps. Nothing of the game runs while the world is locked.
/// Reports go to every component of an active object that overrides the hook, switched off or not (as in the
/// common engines, so a report can switch a behaviour on): first the collider's object, then its body's object.
/// Within a step, enters come before stays and stays before exits; each kind in the order the pairs' colliders
/// were created, the older collider of a pair first. That order does not depend on the engine's contact lists.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    internal const float DefaultFriction = 0.4f;

    private World _world = null!;
    private Body _ground = null!;
    private readonly ShapeBuilder _builder = new();

    private readonly List<Rigidbody2D> _bodies = new();
    private Rigidbody2D[] _byDepth = [];
    private Rigidbody2D?[] _parentBody = [];
    private bool _orderDirty;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Joint2D> _joints = new();

    private readonly List<Collider2D> _dirtyColliders = new();
    private readonly List<Rigidbody2D> _dirtyBodies = new();
    private readonly List<Joint2D> _dirtyJoints = new();
    private bool _anyDirty;

    private readonly HashSet<(long, long)> _ignored = new();
    private readonly Dictionary<(long, long), Pair> _pairs = new();
    private readonly Dictionary<(long, long), Vector2> _beginVelocity = new();
    private readonly List<(long, long)> _ended = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<Joint2D> _broken = new();
    private readonly List<Component> _receivers = new();
    private int _stamp;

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

    protected internal override void Initialize()
    {
        _world = new World(new Vector2(0, -9.81f));
        _ground = _world.CreateBody(Vector2.Zero, 0, AetherBodyType.Static);
        _world.ContactManager.ContactFilter = ShouldCollide;
        _world.ContactManager.BeginContact = OnBeginContact;
    }

    protected internal override void Shutdown() => _world.Clear();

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

    // ---- building ----

    /// <summary>Builds what components changed since the last step (fixtures, masses, joints).</summary>
    internal void Flush()
    {
        if (!_anyDirty || _world.IsLocked) return;
        _anyDirty = false;
        if (_dirtyColliders.Count > 0)
        {
            var list = _dirtyColliders.ToArray();
            _dirtyColliders.Clear();
            foreach (var c in list)
            {
                c.Dirty = false;
                if (c.Live && !c.Destroyed) BuildCollider(c);
            }
        }
        // Joints and constraints are placed from the bodies: bring those up to their transforms first.
        if (_dirtyJoints.Count > 0 || _dirtyBodies.Count > 0) PushBodies();
        if (_dirtyBodies.Count > 0)
        {
            var list = _dirtyBodies.ToArray();
            _dirtyBodies.Clear();
            foreach (var rb in list)
            {
                if (rb.Body is null) continue;
                if (rb.MassDirty) ApplyMass(rb);
                if (rb.ConstraintDirty) BuildConstraint(rb);
            }
        }
        if (_dirtyJoints.Count > 0)
        {
            var list = _dirtyJoints.ToArray();
            _dirtyJoints.Clear();
            foreach (var j in list)
            {
                j.Dirty = false;
                if (j.Live && !j.Destroyed) BuildJoint(j);
            }
        }
    }

    private void DetachFixtures(Collider2D c)
    {
        if (c.HostBody is { } host)
            foreach (var f in c.Fixtures)
                if (f.Body == host) host.Remove(f);
        c.Fixtures.Clear();
        if (c.Attached is { } rb)
        {
            rb.Colliders.Remove(c);
            if (rb.Body is not null) { rb.MassDirty = true; MarkBodyDirty(rb); }
        }
        c.Attached = null;
    }

    private static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            foreach (var comp in t.GameObject.Components)
                if (comp is Rigidbody2D { Body: not null } rb && !rb.Destroyed) return rb;
        return null;
    }

    private void BuildCollider(Collider2D c)
    {
        DetachFixtures(c);
        var t = c.Transform;
        var rb = FindBody(c);
        Body host;
        Vector2 relPos = Vector2.Zero;
        float relRot = 0;
        if (rb is not null)
        {
            if (c.OwnStaticBody is { } sb) { _world.Remove(sb); c.OwnStaticBody = null; }
            host = rb.Body!;
            if (rb.Transform != t) (relPos, relRot) = Relative(rb.Transform, t);
            c.Attached = rb;
            InsertById(rb.Colliders, c);
            rb.MassDirty = true;
            MarkBodyDirty(rb);
        }
        else
        {
            if (c.OwnStaticBody is null)
            {
                c.OwnStaticBody = _world.CreateBody(t.Position, t.Rotation * PhysicsMath.Deg2Rad, AetherBodyType.Static);
                c.OwnStaticBody.Tag = c;
            }
            else c.OwnStaticBody.SetTransform(t.Position, t.Rotation * PhysicsMath.Deg2Rad);
            host = c.OwnStaticBody;
        }
        c.HostBody = host;
        var scale = t.LossyScale;
        _builder.Begin(host, c, relPos, relRot, scale);
        c.CollectShapes(_builder);
        c.BuiltScale = scale;
        c.BuiltRelPosition = relPos;
        c.BuiltRelRotation = relRot;
        c.SyncedVersion = t.WorldVersion;
    }

    private static void InsertById(List<Collider2D> list, Collider2D c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].InstanceId > c.InstanceId) i--;
        list.Insert(i, c);
    }

    private static (Vector2, float) Relative(Transform body, Transform child) =>
        (Transform.RotateBy(child.Position - body.Position, -body.Rotation), child.Rotation - body.Rotation);

    private static void ApplyMass(Rigidbody2D rb)
    {
        rb.MassDirty = false;
        var body = rb.Body!;
        if (body.BodyType != AetherBodyType.Dynamic) return;
        body.ResetMassData();
        float m0 = body.Mass, i0 = body.Inertia;
        body.Mass = rb.Mass;
        // Keep the shapes' distribution of mass, scaled to the body's mass.
        body.Inertia = i0 > 0 && m0 > 0 ? i0 * rb.Mass / m0 : rb.Mass * 0.1f;
    }

    private void BuildConstraint(Rigidbody2D rb)
    {
        rb.ConstraintDirty = false;
        if (rb.ConstraintJoint is { World: not null } old) _world.Remove(old);
        rb.ConstraintJoint = null;
        var body = rb.Body!;
        var freeze = rb.Constraints & RigidbodyConstraints2D.FreezePosition;
        if (freeze == RigidbodyConstraints2D.None || body.BodyType != AetherBodyType.Dynamic) return;
        var p = body.Position;
        Joint j = freeze == RigidbodyConstraints2D.FreezePosition
            ? new RevoluteJoint(_ground, body, p, Vector2.Zero, false)
            // A wheel joint without a spring leaves one axis free and rotation free.
            : new WheelJoint(_ground, body, p, freeze == RigidbodyConstraints2D.FreezePositionX ? Vector2.UnitY : Vector2.UnitX, true)
            {
                Frequency = 0,
                DampingRatio = 0,
                MotorEnabled = false,
            };
        j.CollideConnected = true;
        _world.Add(j);
        rb.ConstraintJoint = j;
    }

    private void BuildJoint(Joint2D j)
    {
        if (j.Native is { World: not null } old) _world.Remove(old);
        j.Native = null;
        var own = j.GetComponent<Rigidbody2D>();
        if (own?.Body is not { } ownBody) return;
        var connected = j.ConnectedBody;
        Body other = _ground;
        Transform? otherTransform = null;
        if (connected is not null)
        {
            if (connected.Body is null) return;   // the other body is not live: the joint waits for it
            other = connected.Body;
            otherTransform = connected.Transform;
        }
        if (other == ownBody) return;
        var native = j.Create(ownBody, other, otherTransform);
        native.CollideConnected = j.EnableCollision;
        native.Tag = j;
        _world.Add(native);
        j.Native = native;
        ownBody.Awake = true;
        other.Awake = true;
    }

    // ---- the step ----

    protected internal override void FixedStep(float dt)
    {
        _dt = dt;
        Flush();
        PushBodies();
        PushColliders();
        Flush();
        BeforeStep(dt);
        _world.Step(dt, ref _iterations);
        AfterMoves();
        WriteTransforms();
        CollectBrokenJoints();
        CollectContacts();
        DispatchJointBreaks();
        DispatchContacts();
    }

    /// <summary>Moves bodies whose transforms game code changed since the last step.</summary>
    private void PushBodies()
    {
        foreach (var rb in _bodies)
        {
            var t = rb.Transform;
            int v = t.WorldVersion;
            if (v == rb.SyncedVersion) continue;
            rb.SyncedVersion = v;
            var body = rb.Body!;
            var p = t.Position;
            float a = t.Rotation * PhysicsMath.Deg2Rad;
            if (p == rb.WrittenPosition && a == rb.WrittenAngle) continue;
            body.SetTransform(p, a);
            body.Awake = true;
            rb.WrittenPosition = rb.PreviousPosition = p;
            rb.WrittenAngle = rb.PreviousAngle = a;
            if (rb.ConstraintJoint is not null) { rb.ConstraintDirty = true; MarkBodyDirty(rb); }
        }
    }

    /// <summary>Moves static colliders that game code moved; rebuilds shapes that were scaled or shifted on their body.</summary>
    private void PushColliders()
    {
        foreach (var c in _colliders)
        {
            c.CheckMaterial();
            var t = c.Transform;
            int v = t.WorldVersion;
            if (v == c.SyncedVersion || c.Dirty) continue;
            c.SyncedVersion = v;
            bool scaleChanged = t.LossyScale != c.BuiltScale;
            if (c.Attached is null)
            {
                if (scaleChanged) MarkColliderDirty(c);
                else c.OwnStaticBody?.SetTransform(t.Position, t.Rotation * PhysicsMath.Deg2Rad);
            }
            else if (scaleChanged) MarkColliderDirty(c);
            else if (c.Attached.Transform != t)
            {
                var (p, r) = Relative(c.Attached.Transform, t);
                if (Vector2.DistanceSquared(p, c.BuiltRelPosition) > 1e-8f || Math.Abs(r - c.BuiltRelRotation) > 1e-3f)
                    MarkColliderDirty(c);
            }
        }
    }

    private void BeforeStep(float dt)
    {
        var g = _world.Gravity;
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            rb.PreviousPosition = body.Position;
            rb.PreviousAngle = body.Rotation;
            if (!body.Enabled) continue;
            if (rb.HasMoveTarget || rb.HasRotateTarget)
            {
                rb.VelocityBeforeMove = body.LinearVelocity;
                rb.AngularVelocityBeforeMove = body.AngularVelocity;
                if (rb.HasMoveTarget) body.LinearVelocity = (rb.MoveTarget - body.Position) / dt;
                if (rb.HasRotateTarget) body.AngularVelocity = (rb.RotateTarget - body.Rotation) / dt;
                body.Awake = true;
            }
            // The engine knows gravity on or off; other scales are gravity off plus the scaled pull as a force.
            float s = rb.GravityScale;
            if (s != 1f && s != 0f && body.BodyType == AetherBodyType.Dynamic && body.Awake)
                body.ApplyForce(g * (s * body.Mass));
        }
    }

    private void AfterMoves()
    {
        foreach (var rb in _bodies)
        {
            if (!rb.HasMoveTarget && !rb.HasRotateTarget) continue;
            var body = rb.Body!;
            if (!body.Enabled) continue;   // the move waits until the body is simulated again
            if (body.BodyType == AetherBodyType.Kinematic)
                body.SetTransform(rb.HasMoveTarget ? rb.MoveTarget : body.Position, rb.HasRotateTarget ? rb.RotateTarget : body.Rotation);
            body.LinearVelocity = rb.HasMoveTarget ? rb.VelocityBeforeMove : body.LinearVelocity;
            body.AngularVelocity = rb.HasRotateTarget ? rb.AngularVelocityBeforeMove : body.AngularVelocity;
            rb.HasMoveTarget = rb.HasRotateTarget = false;
        }
    }

    /// <summary>Body poses to transforms, parents before children; then every version is remembered as ours.</summary>
    private void WriteTransforms()
    {
        if (_orderDirty) SortByDepth();
        var order = _byDepth;
        Span<bool> wrote = order.Length <= 256 ? stackalloc bool[order.Length] : new bool[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            var rb = order[i];
            var body = rb.Body;
            if (body is null || body.BodyType == AetherBodyType.Static) continue;
            var p = body.Position;
            float a = body.Rotation;
            if (!AncestorMoved(i, wrote) && p == rb.WrittenPosition && a == rb.WrittenAngle) continue;
            rb.WrittenPosition = p;
            rb.WrittenAngle = a;
            rb.Transform.SetPositionAndRotation(p, a * PhysicsMath.Rad2Deg);
            wrote[i] = true;
        }
        for (int i = 0; i < order.Length; i++)
        {
            if (!wrote[i]) continue;
            var rb = order[i];
            rb.SyncedVersion = rb.Transform.WorldVersion;
            foreach (var c in rb.Colliders) c.SyncedVersion = c.Transform.WorldVersion;
        }
        // Children of a moved body that are not bodies themselves (decorations, static colliders) stay as placed.
    }

    /// <summary>
    /// Interpolating bodies show the pose between their last two steps. Bodies below them are put back on their own
    /// pose. What this writes is marked as ours, so it is never pushed back into the bodies.
    /// </summary>
    protected internal override void AfterFixedSteps()
    {
        bool any = false;
        foreach (var rb in _bodies)
            if (rb.Interpolation == RigidbodyInterpolation2D.Interpolate) { any = true; break; }
        if (!any) return;
        float alpha = Runtime.Time.FixedAlpha;
        if (_orderDirty) SortByDepth();
        var order = _byDepth;
        Span<bool> clean = order.Length <= 256 ? stackalloc bool[order.Length] : new bool[order.Length];
        Span<bool> moved = order.Length <= 256 ? stackalloc bool[order.Length] : new bool[order.Length];
        for (int i = 0; i < order.Length; i++)
            clean[i] = order[i].Body is not null && order[i].Transform.WorldVersion == order[i].SyncedVersion;   // game code placed the others since the step
        for (int i = 0; i < order.Length; i++)
        {
            var rb = order[i];
            if (!clean[i] || rb.Body is not { Enabled: true } body || body.BodyType == AetherBodyType.Static) continue;
            Vector2 p = body.Position;
            float a = body.Rotation;
            if (rb.Interpolation == RigidbodyInterpolation2D.Interpolate)
            {
                p = Vector2.Lerp(rb.PreviousPosition, p, alpha);
                a = rb.PreviousAngle + (a - rb.PreviousAngle) * alpha;
            }
            else if (!AncestorMoved(i, moved)) continue;
            rb.Transform.SetPositionAndRotation(p, a * PhysicsMath.Rad2Deg);
            moved[i] = true;
        }
        for (int i = 0; i < order.Length; i++)
        {
            if (!clean[i]) continue;
            var rb = order[i];
            rb.SyncedVersion = rb.Transform.WorldVersion;
            foreach (var c in rb.Colliders) c.SyncedVersion = c.Transform.WorldVersion;
        }
    }

    private bool AncestorMoved(int i, Span<bool> moved)
    {
        var pb = _parentBody[i];
        if (pb is null) return false;
        int k = Array.IndexOf(_byDepth, pb, 0, i);
        return k >= 0 && moved[k];
    }

    private void SortByDepth()
    {
        _orderDirty = false;
        _byDepth = _bodies.OrderBy(Depth).ThenBy(rb => rb.InstanceId).ToArray();
        _parentBody = new Rigidbody2D?[_byDepth.Length];
        for (int i = 0; i < _byDepth.Length; i++)
        {
            for (var t = _byDepth[i].Transform.Parent; t is not null && _parentBody[i] is null; t = t.Parent)
                foreach (var rb in _bodies)
                    if (rb.Transform == t) { _parentBody[i] = rb; break; }
        }

        static int Depth(Rigidbody2D rb)
        {
            int d = 0;
            for (var t = rb.Transform.Parent; t is not null; t = t.Parent) d++;
            return d;
        }
    }

    // ---- joints ----

    private void CollectBrokenJoints()
    {
        float invDt = 1f / _dt;
        foreach (var j in _joints)
        {
            if (j.Native is not { Enabled: true } n) continue;
            if (float.IsPositiveInfinity(j.BreakForce) && float.IsPositiveInfinity(j.BreakTorque)) continue;
            if (n.BodyA.Awake == false && n.BodyB.Awake == false) continue;
            float force = n.GetReactionForce(invDt).Length();
            float torque = Math.Abs(n.GetReactionTorque(invDt));
            if (force > j.BreakForce || torque > j.BreakTorque) _broken.Add(j);
        }
        // Gone from the world before anything reads contacts or runs hooks.
        foreach (var j in _broken)
        {
            if (j.Native is { World: not null } n) _world.Remove(n);
            j.Native = null;
        }
    }

    private void DispatchJointBreaks()
    {
        if (_broken.Count == 0) return;
        var broken = _broken.ToArray();
        _broken.Clear();
        foreach (var j in broken)
        {
            if (j.Destroyed) continue;
            foreach (var comp in j.GameObject.Components.ToArray())
            {
                if (!CanReceive(comp, HookMask.OnJointBreak2D)) continue;
                try { comp.InvokeOnJointBreak2D(j); }
                catch (Exception e) { Runtime.ReportHookException(e, comp, HookMask.OnJointBreak2D); }
            }
            if (!j.Destroyed) Runtime.DestroyNow(j);
        }
    }

    // ---- contacts ----

    private sealed class Pair
    {
        public required Collider2D A;   // lower instance id
        public required Collider2D B;
        public int Began;
        public int Seen;
        public readonly List<Contact> Contacts = new(1);
    }

    private enum EventKind { Enter, Stay, Exit }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider2D Self, Other;
        public long Lo, Hi;
        public bool SelfIsLo;
        public bool Trigger;
        public Collision2D? Collision;
    }

    private static (long, long) Key(Collider2D a, Collider2D b) =>
        a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        if (_ignored.Count == 0 && !_anyLayerIgnored) return true;
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        if (_anyLayerIgnored && GetIgnoreLayers(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
        return !_ignored.Contains(Key(ca, cb));
    }

    // Bit b of row a set: layers a and b do not collide. Layers outside 0..31 always collide.
    private readonly uint[] _layerIgnore = new uint[32];
    private bool _anyLayerIgnored;

    internal void SetIgnoreLayers(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31");
        if (ignore) { _layerIgnore[a] |= 1u << b; _layerIgnore[b] |= 1u << a; }
        else { _layerIgnore[a] &= ~(1u << b); _layerIgnore[b] &= ~(1u << a); }
        _anyLayerIgnored = Array.Exists(_layerIgnore, row => row != 0);
        // Pairs that touch now are looked at again, as for single pairs.
        Flush();
        foreach (var c in _colliders)
            if (c.GameObject.Layer == a || c.GameObject.Layer == b) Refilter(c);
    }

    internal bool GetIgnoreLayers(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_layerIgnore[a] & (1u << b)) != 0;

    private static void Refilter(Collider2D c)
    {
        // Setting a filter property makes the engine look at the collider's pairs again, also those touching now.
        foreach (var f in c.Fixtures)
        {
            var cat = f.CollidesWith;
            f.CollidesWith = cat == Category.None ? Category.All : Category.None;
            f.CollidesWith = cat;
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        // Velocities here are still those before the impact: what a hit sound or a hurt check needs.
        if (contact.FixtureA.Tag is Collider2D ca && contact.FixtureB.Tag is Collider2D cb)
        {
            var key = Key(ca, cb);
            if (!_beginVelocity.ContainsKey(key))
            {
                var va = contact.FixtureA.Body.LinearVelocity;
                var vb = contact.FixtureB.Body.LinearVelocity;
                _beginVelocity[key] = ca.InstanceId < cb.InstanceId ? vb - va : va - vb;
            }
        }
        return true;
    }

    private void CollectContacts()
    {
        int stamp = ++_stamp;
        var head = _world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb) continue;
            var key = Key(ca, cb);
            if (!_pairs.TryGetValue(key, out var pair))
            {
                bool aLow = ca.InstanceId < cb.InstanceId;
                pair = new Pair { A = aLow ? ca : cb, B = aLow ? cb : ca, Began = stamp };
                _pairs.Add(key, pair);
            }
            if (pair.Seen != stamp) { pair.Seen = stamp; pair.Contacts.Clear(); }
            pair.Contacts.Add(c);
        }

        foreach (var (key, pair) in _pairs)
        {
            var kind = pair.Seen != stamp ? EventKind.Exit : pair.Began == stamp ? EventKind.Enter : EventKind.Stay;
            if (kind == EventKind.Exit) _ended.Add(key);
            bool trigger = pair.A.IsTrigger || pair.B.IsTrigger;
            var hook = HookFor(kind, trigger);
            Queue(pair, kind, trigger, hook, key, selfIsLo: true);
            Queue(pair, kind, trigger, hook, key, selfIsLo: false);
        }
        foreach (var key in _ended) _pairs.Remove(key);
        _ended.Clear();
        _beginVelocity.Clear();
    }

    private static HookMask HookFor(EventKind kind, bool trigger) => (kind, trigger) switch
    {
        (EventKind.Enter, true) => HookMask.OnTriggerEnter2D,
        (EventKind.Stay, true) => HookMask.OnTriggerStay2D,
        (EventKind.Exit, true) => HookMask.OnTriggerExit2D,
        (EventKind.Enter, false) => HookMask.OnCollisionEnter2D,
        (EventKind.Stay, false) => HookMask.OnCollisionStay2D,
        _ => HookMask.OnCollisionExit2D,
    };

    private void Queue(Pair pair, EventKind kind, bool trigger, HookMask hook, (long, long) key, bool selfIsLo)
    {
        var self = selfIsLo ? pair.A : pair.B;
        var other = selfIsLo ? pair.B : pair.A;
        if (self.Destroyed || !HasReceivers(self, hook)) return;
        Collision2D? collision = null;
        if (!trigger) collision = MakeCollision(pair, kind, key, self, other, selfIsLo);
        _events.Add(new PendingEvent
        {
            Kind = kind, Self = self, Other = other, Lo = key.Item1, Hi = key.Item2,
            SelfIsLo = selfIsLo, Trigger = trigger, Collision = collision,
        });
    }

    private Collision2D MakeCollision(Pair pair, EventKind kind, (long, long) key, Collider2D self, Collider2D other, bool selfIsLo)
    {
        Vector2 rel;
        if (kind == EventKind.Enter && _beginVelocity.TryGetValue(key, out var loToHi)) rel = selfIsLo ? loToHi : -loToHi;
        else rel = BodyVelocity(other) - BodyVelocity(self);

        ContactPoint2D[] points = [];
        if (kind != EventKind.Exit)
        {
            var list = new List<ContactPoint2D>(2);
            foreach (var c in pair.Contacts)
            {
                int n = c.Manifold.PointCount;
                if (n == 0) continue;
                c.GetWorldManifold(out var normal, out var wp);
                // The engine's normal runs from fixture A to B; ours points toward the receiver.
                if (ReferenceEquals(c.FixtureA.Tag, self)) normal = -normal;
                for (int i = 0; i < n; i++)
                    list.Add(new ContactPoint2D { Point = wp[i], Normal = normal, Collider = other, OtherCollider = self });
            }
            points = list.ToArray();
        }
        return new Collision2D(other, self, rel, points);
    }

    private static Vector2 BodyVelocity(Collider2D c) => c.Attached?.Body?.LinearVelocity ?? Vector2.Zero;

    private static bool CanReceive(Component comp, HookMask hook) =>
        (comp.Hooks & hook) != 0 && !comp.Destroyed && comp.Awoken && comp.GameObject.ActiveInHierarchy;

    private static bool HasReceivers(Collider2D c, HookMask hook)
    {
        foreach (var comp in c.GameObject.Components)
            if (CanReceive(comp, hook)) return true;
        if (c.Attached is { } rb && rb.GameObject != c.GameObject)
            foreach (var comp in rb.GameObject.Components)
                if (CanReceive(comp, hook)) return true;
        return false;
    }

    private void DispatchContacts()
    {
        if (_events.Count == 0) return;
        var events = _events.ToArray();
        _events.Clear();
        Array.Sort(events, static (x, y) =>
        {
            int c = x.Kind.CompareTo(y.Kind);
            if (c != 0) return c;
            c = x.Lo.CompareTo(y.Lo);
            if (c != 0) return c;
            c = x.Hi.CompareTo(y.Hi);
            return c != 0 ? c : y.SelfIsLo.CompareTo(x.SelfIsLo);
        });
        foreach (var e in events)
        {
            if (e.Self.Destroyed) continue;
            var hook = HookFor(e.Kind, e.Trigger);
            _receivers.Clear();
            _receivers.AddRange(e.Self.GameObject.Components);
            if (e.Self.Attached is { } rb && !rb.Destroyed && rb.GameObject != e.Self.GameObject)
                _receivers.AddRange(rb.GameObject.Components);
            foreach (var comp in _receivers.ToArray())
            {
                if (!CanReceive(comp, hook)) continue;
                try
                {
                    switch (hook)
                    {
                        case HookMask.OnTriggerEnter2D: comp.InvokeOnTriggerEnter2D(e.Other); break;
                        case HookMask.OnTriggerStay2D: comp.InvokeOnTriggerStay2D(e.Other); break;
                        case HookMask.OnTriggerExit2D: comp.InvokeOnTriggerExit2D(e.Other); break;
                        case HookMask.OnCollisionEnter2D: comp.InvokeOnCollisionEnter2D(e.Collision!); break;
                        case HookMask.OnCollisionStay2D: comp.InvokeOnCollisionStay2D(e.Collision!); break;
                        case HookMask.OnCollisionExit2D: comp.InvokeOnCollisionExit2D(e.Collision!); break;
                    }
                }
                catch (Exception ex) { Runtime.ReportHookException(ex, comp, hook); }
            }
        }
    }

    internal bool AreTouching(Collider2D a, Collider2D b) =>
        _pairs.TryGetValue(Key(a, b), out var p) && p.Seen == _stamp;

    // ---- moving a body directly ----

    internal void Teleport(Rigidbody2D rb, Vector2 position, float angle)
    {
        var body = rb.Body!;
        body.SetTransform(position, angle);
        body.Awake = true;
        rb.WrittenPosition = rb.PreviousPosition = position;
        rb.WrittenAngle = rb.PreviousAngle = angle;
        rb.Transform.SetPositionAndRotation(position, angle * PhysicsMath.Rad2Deg);
        rb.SyncedVersion = rb.Transform.WorldVersion;
        foreach (var c in rb.Colliders) c.SyncedVersion = c.Transform.WorldVersion;
        if (rb.ConstraintJoint is not null) { rb.ConstraintDirty = true; MarkBodyDirty(rb); }
    }

    // ---- queries ----

    internal void SetIgnore(Collider2D a, Collider2D b, bool ignore)
    {
        var key = Key(a, b);
        bool changed = ignore ? _ignored.Add(key) : _ignored.Remove(key);
        if (!changed) return;
        Flush();
        Refilter(a);
    }

    internal bool GetIgnore(Collider2D a, Collider2D b) => _ignored.Contains(Key(a, b));

    internal Collider2D? OverlapPoint(Vector2 point)
    {
        Flush();
        Collider2D? best = null;
        var box = new nkast.Aether.Physics2D.Collision.AABB(point, 0.0002f, 0.0002f);
        _world.QueryAABB(f =>
        {
            if (f.Tag is Collider2D c && f.TestPoint(ref point) && (best is null || c.InstanceId < best.InstanceId)) best = c;
            return true;
        }, ref box);
        return best;
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance)
    {
        Flush();
        if (direction == Vector2.Zero) return default;
        direction.Normalize();
        if (float.IsInfinity(distance) || distance > 1e5f) distance = 1e5f;
        var end = origin + direction * distance;
        RaycastHit2D hit = default;
        _world.RayCast((f, point, normal, fraction) =>
        {
            if (f.Tag is not Collider2D c) return -1;
            hit = new RaycastHit2D { Collider = c, Point = point, Normal = normal, Fraction = fraction, Distance = fraction * distance };
            return fraction;
        }, origin, end);
        return hit;
    }
}
