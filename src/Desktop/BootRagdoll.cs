/*
 * Builds a jointed figure from a table of parts. Build walks the table once, giving each part a
 * sprite, a body and a collider and hinging it to its parent's body, which it looks up by name
 * among those already made; a parent's row must therefore come before its children's. After that
 * the physics moves the parts, and nothing here runs again.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Desktop;

/// <summary>
/// The boot card's ragdoll: the twelve parts of a skin sheet at their rig positions (standing, feet on the given point),
/// each with a body and a collider, joined by limited hinges. Temporary, like the boot card.
/// </summary>
internal static class BootRagdoll
{
    /// <summary>
    /// The parts have this layer to themselves in this class, so switching off its collisions with
    /// itself affects how they meet each other and not the ground.
    /// </summary>
    private const int Layer = 8;

    // Part, pivot (units above the feet), parent, hinge limits, mass, draw order (feet behind, upper arms in front).
    private static readonly (string Name, float X, float Y, string? Parent, float Lo, float Hi, float Mass, int Order)[] Parts =
    [
        ("body", 0, 1.01f, null, 0, 0, 3.0f, 6),
        ("head", 0, 1.25f, "body", -35, 35, 1.0f, 7),
        ("upper_arm_1", -0.20f, 1.19f, "body", -150, 150, 0.5f, 10),
        ("upper_arm_2", 0.20f, 1.19f, "body", -150, 150, 0.5f, 11),
        ("lower_arm_1", -0.20f, 0.89f, "upper_arm_1", -140, 5, 0.4f, 8),
        ("lower_arm_2", 0.20f, 0.89f, "upper_arm_2", -5, 140, 0.4f, 9),
        ("thigh_2", 0.10f, 0.77f, "body", -30, 110, 1.0f, 5),
        ("thigh_1", -0.10f, 0.77f, "body", -110, 30, 1.0f, 4),
        ("leg_1", -0.10f, 0.43f, "thigh_1", -5, 130, 0.7f, 2),
        ("leg_2", 0.10f, 0.43f, "thigh_2", -130, 5, 0.7f, 3),
        ("foot_1", -0.10f, 0.11f, "leg_1", -30, 30, 0.4f, 0),
        ("foot_2", 0.10f, 0.11f, "leg_2", -30, 30, 0.4f, 1),
    ];

    /// <summary>
    /// Returns null, after a warning, when the skin's atlas is missing, and then creates nothing.
    /// Part draw orders are added to sortingBase, so they take up sortingBase to sortingBase + 11.
    /// </summary>
    public static GameObject? Build(int skin, Vector2 feet, int sortingBase)
    {
        var atlas = Resources.Load<SpriteAtlas>($"RoleAtlas/Role_{skin}");
        if (atlas is null)
        {
            Debug.LogWarning($"Boot card: no skin RoleAtlas/Role_{skin}");
            return null;
        }
        // Neighbouring colliders overlap at the joints: the thigh's capsule reaches down to 0.365
        // and the leg's up to 0.54. Without this they would push each other apart.
        Physics2D.IgnoreLayerCollision(Layer, Layer);
        var root = new GameObject("Ragdoll");
        var bodies = new Dictionary<string, Rigidbody2D>();
        foreach (var p in Parts)
        {
            var go = new GameObject(p.Name) { Layer = Layer };
            go.Transform.SetParent(root.Transform, false);
            // With feet at (-2.3, -0.55) the head's pivot goes to (-2.3, 0.70). Parts are placed
            // before they are hinged, so each joint starts from the standing pose.
            go.Transform.Position = feet + new Vector2(p.X, p.Y);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = atlas.GetSprite(p.Name);
            r.SortingOrder = sortingBase + p.Order;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.Mass = p.Mass;
            rb.AngularDrag = 2f;
            rb.Interpolation = RigidbodyInterpolation2D.Interpolate;
            AddCollider(go, p.Name);
            bodies[p.Name] = rb;
            // The body is the root of the joint tree and hangs from nothing.
            if (p.Parent is null) continue;
            var hinge = go.AddComponent<HingeJoint2D>();
            hinge.ConnectedBody = bodies[p.Parent];
            // Zero is the part's own pivot, so a forearm turns about its elbow and a leg about its
            // knee.
            hinge.Anchor = Vector2.Zero;
            hinge.UseLimits = true;
            // Left and right limbs have mirrored limits, negated and swapped: -140 to 5 for one
            // forearm, -5 to 140 for the other.
            hinge.Limits = new JointAngleLimits2D(p.Lo, p.Hi);
        }
        // A little push so it tips over as it lands instead of standing stiffly.
        bodies["body"].AngularVelocity = -40;
        return root;
    }

    /// <summary>
    /// Picks the shape by part name. Arms, thighs and legs match none of the early cases and share
    /// the capsule at the end, as would any new name.
    /// </summary>
    private static void AddCollider(GameObject go, string part)
    {
        if (part == "body")
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.42f, 0.56f);
            return;
        }
        if (part == "head")
        {
            var c = go.AddComponent<CircleCollider2D>();
            c.Radius = 0.2f;
            // The head's pivot is at the neck, so the circle is moved up to cover the head.
            c.Offset = new Vector2(0, 0.21f);
            return;
        }
        if (part.StartsWith("foot", StringComparison.Ordinal))
        {
            var f = go.AddComponent<BoxCollider2D>();
            f.Size = new Vector2(0.32f, 0.15f);
            // The foot's pivot is 0.11 up; the box's centre lies 0.035 lower and its half height
            // is 0.075, so the sole sits exactly at the feet point. The sideways shift points each
            // foot outwards.
            f.Offset = new Vector2(part == "foot_2" ? 0.08f : -0.08f, -0.035f);
            return;
        }
        float radius = part.StartsWith("thigh", StringComparison.Ordinal) ? 0.085f : 0.07f;
        var cap = go.AddComponent<CapsuleCollider2D>();
        // The round ends add one radius each to a straight length of 0.36, so a thigh is 0.17 wide
        // and 0.53 long. The offset below hangs it under its joint.
        cap.Size = new Vector2(radius * 2, 0.36f + radius * 2);
        cap.Offset = new Vector2(0, -0.14f);
    }
}
