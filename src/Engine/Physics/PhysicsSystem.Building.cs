/*
 * Turns dirty colliders, bodies and joints into fixtures, mass data and joints in the physics
 * world. Flush drains the three dirty lists in dependency order: a collider build attaches
 * fixtures and marks its body dirty, the body pass then sets mass and position constraint, and
 * joints come last, on finished bodies. The Built and Synced values stored on a collider are what
 * the body sync later compares against to decide whether it must be rebuilt.
 */
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Clingshot.Engine.Physics;

/// <summary>Building: engine fixtures, masses, constraints and joints made from what components changed.</summary>
public sealed partial class PhysicsSystem
{
    /// <summary>Builds what components changed since the last step (fixtures, masses, joints).</summary>
    internal void Flush()
    {
        // A locked world can't take changes, so the dirty flag and lists stay as they are for a
        // later call.
        if (!_anyDirty || _world.IsLocked) return;
        _anyDirty = false;
        if (_dirtyColliders.Count > 0)
        {
            // Work on a copy and clear first: building may mark things dirty again, which would
            // change the list under the loop.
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
        // Tested only now, since collider builds and PushBodies both add bodies to this list.
        if (_dirtyBodies.Count > 0)
        {
            var list = _dirtyBodies.ToArray();
            _dirtyBodies.Clear();
            foreach (var rb in list)
            {
                // Without a live body the dirty flags on the component stay set.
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

    /// <summary>
    /// Undoes what BuildCollider attached, and marks the body it leaves for a new mass. Fixtures no
    /// longer on the host are just forgotten. OwnStaticBody is kept, so a rebuild can reuse it.
    /// </summary>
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

    /// <summary>
    /// Climbs from the collider's own object, so the nearest body wins. A Rigidbody2D without a
    /// live Body is passed over and the climb goes on; null means the collider needs a static body
    /// of its own.
    /// </summary>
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
            // A collider that now has a Rigidbody2D above it must not leave its old static body in
            // the world.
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
        // Marks this placement as known, so PushColliders doesn't take it for a move by game code.
        c.SyncedVersion = t.WorldVersion;
        // The reports these objects' components take are looked up now, while the collider is built, rather than by
        // reflection in the step where it first touches something.
        LearnReports(c.GameObject);
        if (rb is not null && rb.GameObject != c.GameObject) LearnReports(rb.GameObject);
    }

    /// <summary>
    /// Called only to fill the cache of PhysicsHookTable; the result is dropped.
    /// </summary>
    private static void LearnReports(GameObject go)
    {
        foreach (var comp in go.ComponentList) PhysicsHookTable.For(comp.GetType());
    }

    private static void InsertById(List<Collider2D> list, Collider2D c)
    {
        // Searches from the end: 5 put into 3, 7, 9 stops at index 1, giving 3, 5, 7, 9.
        int i = list.Count;
        while (i > 0 && list[i - 1].InstanceId > c.InstanceId) i--;
        list.Insert(i, c);
    }

    /// <summary>
    /// Child pose in the body's frame, in degrees and unscaled. With the body at (2, 0) turned 180
    /// and the child at (5, 0) turned 200, the offset (3, 0) becomes (-3, 0) and the angle 20.
    /// </summary>
    private static (Vector2, float) Relative(Transform body, Transform child) =>
        (Transform.RotateBy(child.Position - body.Position, -body.Rotation), child.Rotation - body.Rotation);

    private static void ApplyMass(Rigidbody2D rb)
    {
        rb.MassDirty = false;
        var body = rb.Body!;
        if (body.BodyType != AetherBodyType.Dynamic) return;
        body.ResetMassData();
        // Read before Mass is overwritten, as the ratio needs the values computed from the shapes.
        // Shapes giving mass 2 and inertia 0.5 on a body of mass 6 yield 0.5 * 6 / 2 = 1.5;
        // without usable values it is 6 * 0.1 = 0.6.
        float m0 = body.Mass, i0 = body.Inertia;
        body.Mass = rb.Mass;
        // Keep the shapes' distribution of mass, scaled to the body's mass.
        body.Inertia = i0 > 0 && m0 > 0 ? i0 * rb.Mass / m0 : rb.Mass * 0.1f;
    }

    /// <summary>
    /// Pins the body to _ground where it stands now, which is why PushBodies and Teleport mark the
    /// constraint dirty after moving a body.
    /// </summary>
    private void BuildConstraint(Rigidbody2D rb)
    {
        rb.ConstraintDirty = false;
        if (rb.ConstraintJoint is { World: not null } old) _world.Remove(old);
        rb.ConstraintJoint = null;
        var body = rb.Body!;
        var freeze = rb.Constraints & RigidbodyConstraints2D.FreezePosition;
        if (freeze == RigidbodyConstraints2D.None || body.BodyType != AetherBodyType.Dynamic) return;
        var p = body.Position;
        // Both axes frozen take a revolute joint, which still lets the body turn. With X alone
        // frozen the wheel joint's free axis is Y, and the reverse.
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
        // A joint that already left the world has a null World and must not be removed again.
        if (j.Native is { World: not null } old) _world.Remove(old);
        j.Native = null;
        var own = j.GetComponent<Rigidbody2D>();
        if (own?.Body is not { } ownBody) return;
        var connected = j.ConnectedBody;
        // With no ConnectedBody the joint holds to _ground.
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
        // Sleeping bodies are not simulated, so both ends are woken for the new joint to act.
        ownBody.Awake = true;
        other.Awake = true;
    }
}
