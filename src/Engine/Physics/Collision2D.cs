using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Physics;

/// <summary>
/// A contact as one side sees it: <see cref="OtherCollider"/> is the receiver's own collider, <see cref="Collider"/>
/// and the object, body and transform are the other side's.
/// The physics system reuses these objects, and their <see cref="Contacts"/> arrays, from one step's reports to the
/// next, so that contacts make no garbage. A report is valid only during the hook it was passed to: a hook must not
/// keep it (or its array) for later, but copy what it needs (the collider, a point, the velocity).
/// </summary>
public sealed class Collision2D
{
    // Arrays of one to MaxKept points, reused by length so Contacts.Length stays the point count. A shape of several
    // pieces (a concave polygon, a chain) resting on another touches at more than two points, in every step.
    private const int MaxKept = 16;
    private const int MadeAhead = 4;
    private readonly ContactPoint2D[]?[] _byLength = new ContactPoint2D[]?[MaxKept];

    internal Collision2D()
    {
        Collider = OtherCollider = null!;
        Contacts = [];
    }

    /// <summary>
    /// A report made ahead of use, with its arrays for one to four points (one or two contacts between simple shapes),
    /// so filling it in a step allocates nothing; longer ones are made the first time they are needed.
    /// </summary>
    internal static Collision2D Reserved()
    {
        var c = new Collision2D();
        for (int n = 1; n <= MadeAhead; n++) c._byLength[n - 1] = new ContactPoint2D[n];
        return c;
    }

    /// <summary>Fills this report for another contact, reusing a points array of the same length where it has one.</summary>
    internal void Set(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, ReadOnlySpan<ContactPoint2D> points)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        int n = points.Length;
        ContactPoint2D[] array = n == 0 ? []
            : n <= MaxKept ? _byLength[n - 1] ??= new ContactPoint2D[n]
            : new ContactPoint2D[n];
        points.CopyTo(array);
        Contacts = array;
    }

    /// <summary>A copy of this report with its own points, for a hook that must keep it past the call.</summary>
    public Collision2D Copy()
    {
        var copy = new Collision2D();
        copy.Set(Collider, OtherCollider, RelativeVelocity, Contacts);
        return copy;
    }

    /// <summary>The other side's collider.</summary>
    public Collider2D Collider { get; private set; }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; private set; }

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other side relative to the receiver when the contact began (for enters) or now.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>The contact points; reused by the next report like the rest of this object.</summary>
    public ContactPoint2D[] Contacts { get; private set; }

    public int ContactCount => Contacts.Length;

    public ContactPoint2D GetContact(int index) => Contacts[index];
}
