using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Physics;

/// <summary>Sticks its body part to the first "Obstacle" it touches, the way the ragdoll holds on.</summary>
internal sealed class Sticker : Component, ICollisionEnter2D
{
    [NonSerialized] public FixedJoint2D? Joint;
    [NonSerialized] public bool Stuck;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (Stuck || !collision.GameObject.CompareTag("Obstacle")) return;
        Stuck = true;   // once: the game pauses sticking right after a launch for the same reason
        Joint = GameObject.AddComponent<FixedJoint2D>();
        Joint.ConnectedBody = collision.Rigidbody;
        Joint.Anchor = new Vector2(1, 1);
    }
}

/// <summary>Lets go and pushes in one Update, the way a launch does.</summary>
internal sealed class Launcher : Component
{
    [NonSerialized] public Vector2? Impulse;

    protected override void Update()
    {
        if (Impulse is not { } impulse) return;
        Impulse = null;
        Destroy(GetComponent<FixedJoint2D>());
        var rb = GetComponent<Rigidbody2D>()!;
        rb.AddForceAtPosition(impulse, rb.Position + new Vector2(0, 0.2f), ForceMode2D.Impulse);
    }
}

public class StickingTests
{
    [Theory]
    [InlineData(false)]   // a static wall: held to a point of the world
    [InlineData(true)]    // a moving platform: carried along
    public void A_part_stuck_in_its_contact_hook_hangs_on_and_flies_when_let_go(bool moving)
    {
        using var s = new PhysicsScene();
        var wall = PhysicsScene.Box("Wall", new Vector2(0, 0), new Vector2(1, 6), moving ? RigidbodyType2D.Kinematic : null);
        wall.Tag = "Obstacle";
        var part = PhysicsScene.Box("Part", new Vector2(-2, 0), new Vector2(0.5f, 0.5f));
        var sticker = part.AddComponent<Sticker>();
        var rb = part.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(5, 0);
        s.Host.RunUntil(() => sticker.Joint is not null, 50);
        rb.GravityScale = 1;
        if (moving) wall.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 1);
        s.Run(2);
        var offset = part.Transform.Position - wall.Transform.Position;
        s.Run(100);
        Assert.True(Vector2.Distance(offset, part.Transform.Position - wall.Transform.Position) < 0.05f,
            $"part drifted from {offset} to {part.Transform.Position - wall.Transform.Position}");
        if (moving) Assert.True(part.Transform.Position.Y > 1.5f, "carried up");

        // Let go and fling it up and away.
        part.AddComponent<Launcher>().Impulse = new Vector2(-3, 6);
        var start = part.Transform.Position;
        s.Run(20);
        Assert.True(sticker.Joint == null, "the joint is gone");
        Assert.True(part.Transform.Position.Y > start.Y + 1, "flung upward");
        Assert.True(part.Transform.Position.X < start.X - 0.8f, "flung away from the wall");
        Assert.True(rb.AngularVelocity > 0, "an off-centre push spins it");
    }
}
