using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;

namespace Clingshot.Game.Level;

/// <summary>
/// Lets the ragdoll's attach part hang on attachable barriers. The template marks that part with a distance joint,
/// which is taken away at the first frame; touching a barrier of material <see cref="BarrierMat.CANATTACH"/> then pins
/// the part at the touching point by a short distance joint with the barrier's break limits. One joint at a time:
/// while it exists every other barrier is ignored, and it goes when the engine tears it, a cloud lets go, or the
/// ragdoll goes.
/// </summary>
public sealed class AttachAction : Component, ICollisionEnter2D
{
    /// <summary>Length of the attach joint: pinned, almost without slack.</summary>
    public const float JointLength = 0.01f;

    /// <summary>The attach joint, shared by the whole ragdoll; null (or destroyed) while none exists.</summary>
    public static DistanceJoint2D? dj2d;

    /// <summary>The body part that carries the attach joint.</summary>
    public static Transform? convertTransform;

    /// <summary>Whether an attach joint exists now.</summary>
    public static bool Attached => dj2d is not null && dj2d;

    protected override void Start()
    {
        if (Attached) return;
        if (GetComponent<DistanceJoint2D>() is { } marker)
        {
            convertTransform = Transform;
            DestroyImmediate(marker);
        }
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (Attached) return;
        if (convertTransform is null || !convertTransform) return;
        var barrier = collision.GameObject.GetComponent<BarrierBase>()
            ?? (collision.Rigidbody is { } hit && hit ? hit.GetComponent<BarrierBase>() : null);
        if (barrier is null || barrier.Mat != BarrierMat.CANATTACH) return;
        // A joint is made only when there is a body to pin it to: a joint without one would tie the part to a
        // fixed point in the world and then grab whatever it touched next.
        var body = barrier.Rb2d;
        if (body is null || !body || collision.ContactCount == 0) return;

        var point = collision.GetContact(0).Point;
        var joint = convertTransform.GameObject.AddComponent<DistanceJoint2D>();
        joint.BreakForce = barrier.BreakForce;
        joint.BreakTorque = barrier.BreakTorque;
        // The pin sits at the touching point, inside whatever the two shapes overlap at impact: left colliding, the
        // contact pushes the part out while the pin holds it in, and the fight tears the joint under the ragdoll's
        // own weight. The rest of the ragdoll still collides with the barrier.
        joint.EnableCollision = false;
        joint.AutoConfigureConnectedAnchor = false;
        joint.AutoConfigureDistance = false;
        joint.Distance = JointLength;
        joint.Anchor = convertTransform.InverseTransformPoint(point);
        joint.ConnectedAnchor = body.Transform.InverseTransformPoint(point);
        joint.ConnectedBody = body;
        dj2d = joint;
    }
}
