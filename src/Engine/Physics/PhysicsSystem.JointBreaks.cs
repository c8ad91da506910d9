namespace Clingshot.Engine.Physics;

/// <summary>Joint breaking: joints pulled past their limits leave the world in the step, and are reported after it.</summary>
public sealed partial class PhysicsSystem
{
    private readonly List<Joint2D> _broken = new();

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
                if (!PhysicsHookTable.Receives(comp, PhysicsHook.OnJointBreak2D)) continue;
                try { ((IJointBreak2D)comp).OnJointBreak2D(j); }
                catch (Exception e) { Runtime.ReportHookException(e, comp, nameof(IJointBreak2D.OnJointBreak2D)); }
            }
            if (!j.Destroyed) Runtime.DestroyNow(j);
        }
    }
}
