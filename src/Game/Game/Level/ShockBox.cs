using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>A bounce box: a body part that hits it is thrown straight up, and the listed objects become holds.</summary>
public sealed class ShockBox : Component, ICollisionEnter2D
{
    public float reflectForce = 5000f;
    public GameObject[] changeTag = [];

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!BodyPart.Is(collision.GameObject)) return;
        GetComponent<Animator>()?.SetTrigger("Open");
        if (collision.Rigidbody is { } rb) rb.Velocity = new Vector2(0, reflectForce);
        foreach (var go in changeTag) if (go) go.Tag = BodyPart.Obstacle;
    }
}
