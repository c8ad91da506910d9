using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Clingshot.Engine.Physics;

/// <summary>
/// Body sync: transforms that game code moved go into their bodies before the step, body poses come back out after
/// it (parents before children), and interpolating bodies are drawn between their last two poses.
/// </summary>
public sealed partial class PhysicsSystem
{
    private Rigidbody2D[] _byDepth = [];
    private Rigidbody2D?[] _parentBody = [];
    private bool _orderDirty;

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
}
