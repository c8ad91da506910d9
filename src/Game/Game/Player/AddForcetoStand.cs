using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;

namespace Clingshot.Game.Player;

/// <summary>Pushes its first child steadily along the child's own down direction, while that child is awake.</summary>
public sealed class AddForcetoStand : Component
{
    [NonSerialized] public Rigidbody2D? rb2d;
    [NonSerialized] public HingeJoint2D? hj2d;
    public float standForce;

    protected override void Start()
    {
        standForce += 10;
        TakeChild();
    }

    private void TakeChild()
    {
        var first = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        rb2d = first.Alive()?.GetComponent<Rigidbody2D>();
        hj2d = first.Alive()?.GetComponent<HingeJoint2D>();
    }

    protected override void Update()
    {
        // Looked at every frame: without a hinged body to push there is nothing to do.
        if (!rb2d || !hj2d || !rb2d!.IsAwake()) return;
        rb2d.AddForce(-rb2d.Transform.Up * standForce);
    }
}
