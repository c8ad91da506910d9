using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;

namespace Clingshot.Game.Level;

/// <summary>One corner of a soft body: a small round body on a spring to the soft body's own.</summary>
public sealed class mJoint
{
    public required GameObject GameObject;
    public required Transform Transform;
    public required Rigidbody2D Rigidbody;
    public required SpringJoint2D Joint;
    public required CircleCollider2D Collider;
}
