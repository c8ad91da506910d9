using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Physics;

/// <summary>
/// A contact as one side sees it: <see cref="OtherCollider"/> is the receiver's own collider, <see cref="Collider"/>
/// and the object, body and transform are the other side's.
/// </summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>The other side's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; }

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other side relative to the receiver when the contact began (for enters) or now.</summary>
    public Vector2 RelativeVelocity { get; }

    public ContactPoint2D[] Contacts { get; }

    public int ContactCount => Contacts.Length;

    public ContactPoint2D GetContact(int index) => Contacts[index];
}
