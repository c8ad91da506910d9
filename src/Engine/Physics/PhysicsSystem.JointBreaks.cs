using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Physics;

/// <summary>Joint breaking: joints pulled past their limits leave the world in the step, and are reported after it.</summary>
public sealed partial class PhysicsSystem
{
    private readonly List<Joint2D> _broken = new();

    /// <summary>
    /// Adds each breakable joint's reaction of this sub-step to its sum; after the last sub-step of a fixed step a
    /// joint whose average reaction over the step exceeds its strength breaks. Averaged, a break force means the
    /// same at any number of sub-steps: an impact stopped within one short sub-step is not read as a force that
    /// many times stronger.
    /// </summary>
    private void CollectBrokenJoints(int subStep, int subSteps)
    {
        float invDt = 1f / _dt;
        foreach (var j in _joints)
        {
            if (j.Native is not { Enabled: true } n) continue;
            if (float.IsPositiveInfinity(j.BreakForce) && float.IsPositiveInfinity(j.BreakTorque)) continue;
            if (subStep == 0) { j.ReactionSum = Vector2.Zero; j.TorqueSum = 0; }
            if (n.BodyA.Awake || n.BodyB.Awake)
            {
                j.ReactionSum += n.GetReactionForce(invDt);
                j.TorqueSum += n.GetReactionTorque(invDt);
            }
            if (subStep < subSteps - 1) continue;
            float force = j.ReactionSum.Length() / subSteps;
            float torque = Math.Abs(j.TorqueSum) / subSteps;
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
