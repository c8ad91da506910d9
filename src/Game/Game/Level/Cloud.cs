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
        // Each touch runs its own countdown; only the attach joint of the part that touched is released.
        var joint = collision.GameObject.GetComponent<DistanceJoint2D>();
        StartCoroutine(Vanish(joint));
    }

    private IEnumerator Vanish(DistanceJoint2D? joint)
    {
        float left = disappearTime;
        while (true)
        {
            left -= Time.DeltaTime;
            if (left <= 0) break;
            yield return null;
        }
        if (Rb2d is { } rb) rb.Velocity = DriftVelocity;
        if (joint is not null && joint && joint.ConnectedBody is { } body && body && body == Rb2d) Destroy(joint);
    }
}
