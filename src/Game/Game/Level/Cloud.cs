using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>A cloud: some time after a body part touches it, it drifts up and lets go of a ragdoll hanging on it.</summary>
public sealed class Cloud : BarrierBase
{
    public float disappearTime;

    public static readonly Vector2 DriftVelocity = new(0, 1);

    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision)
    {
        // Each touch runs its own countdown; only the attach joint of the part that touched is released. The joint
        // is looked up when the time is up: the touch that makes it may reach this cloud before the part has it.
        StartCoroutine(Vanish(collision.GameObject));
    }

    private IEnumerator Vanish(GameObject part)
    {
        float left = disappearTime;
        while (true)
        {
            left -= Time.DeltaTime;
            if (left <= 0) break;
            yield return null;
        }
        if (Rb2d is { } rb) rb.Velocity = DriftVelocity;
        if (!part) yield break;
        foreach (var joint in part.GetComponents<DistanceJoint2D>())
            if (joint.ConnectedBody is { } body && body && body == Rb2d) Destroy(joint);
    }
}
