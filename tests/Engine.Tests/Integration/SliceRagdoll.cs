using Clingshot.Engine.Audio;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Integration;

/// <summary>
/// The twelve-part ragdoll of the rig in docs/art.md, as a template built in code: every part a direct child of the
/// root at its pivot (standing, feet on y = 0), with its sprite, body, collider and a limited hinge to its parent part.
/// </summary>
internal static class SliceRagdoll
{
    public const string Path = "Slice/Ragdoll";
    public const int Layer = 8;

    /// <summary>One part: where its pivot stands, its parent, hinge limits, mass, collider and draw order.</summary>
    internal sealed record Part(string Name, Vector2 Pivot, string? Parent, float Lower, float Upper, float Mass, bool Upper_body, int Order);

    // Draw order back to front: feet, legs, thighs, trunk, head, lower arms, upper arms.
    public static readonly Part[] Parts =
    [
        new("body", new(0, 1.01f), null, 0, 0, 3.0f, true, 6),
        new("head", new(0, 1.25f), "body", -35, 35, 1.0f, true, 7),
        new("upper_arm_1", new(-0.20f, 1.19f), "body", -150, 150, 0.5f, true, 10),
        new("upper_arm_2", new(0.20f, 1.19f), "body", -150, 150, 0.5f, true, 11),
        new("lower_arm_1", new(-0.20f, 0.89f), "upper_arm_1", -140, 5, 0.4f, true, 8),
        new("lower_arm_2", new(0.20f, 0.89f), "upper_arm_2", -5, 140, 0.4f, true, 9),
        new("thigh_2", new(0.10f, 0.77f), "body", -30, 110, 1.0f, false, 5),
        new("thigh_1", new(-0.10f, 0.77f), "body", -110, 30, 1.0f, false, 4),
        new("leg_1", new(-0.10f, 0.43f), "thigh_1", -5, 130, 0.7f, false, 2),
        new("leg_2", new(0.10f, 0.43f), "thigh_2", -130, 5, 0.7f, false, 3),
        new("foot_1", new(-0.10f, 0.11f), "leg_1", -30, 30, 0.4f, false, 0),
        new("foot_2", new(0.10f, 0.11f), "leg_2", -30, 30, 0.4f, false, 1),
    ];

    public static void Register() => Resources.RegisterTemplate(Path, () => Build(0));

    public static GameObject Build(int skin)
    {
        var root = new GameObject("Ragdoll");
        var atlas = Resources.Load<SpriteAtlas>($"RoleAtlas/Role_{skin}") ?? throw new FileNotFoundException($"no skin RoleAtlas/Role_{skin}");
        var bodies = new Dictionary<string, Rigidbody2D>();
        foreach (var p in Parts)
        {
            var go = new GameObject(p.Name) { Tag = p.Upper_body ? "up_body" : "down_body", Layer = Layer };
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = p.Pivot;
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = atlas.GetSprite(p.Name) ?? throw new InvalidOperationException($"skin {skin} has no {p.Name}");
            r.SortingOrder = 100 + p.Order;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.Mass = p.Mass;
            rb.AngularDrag = 2f;
            rb.Interpolation = RigidbodyInterpolation2D.Interpolate;   // smooth at any frame rate
            AddCollider(go, p.Name);
            go.AddComponent<SliceCling>();
            bodies[p.Name] = rb;
            if (p.Parent is { } parent)
            {
                var hinge = go.AddComponent<HingeJoint2D>();
                hinge.ConnectedBody = bodies[parent];
                hinge.Anchor = Vector2.Zero;            // the sprite's pivot is the joint
                hinge.UseLimits = true;
                hinge.Limits = new JointAngleLimits2D(p.Lower, p.Upper);
            }
        }
        root.AddComponent<SliceSkin>().Skin = skin;
        root.AddComponent<AudioSource>();
        var play = root.AddComponent<SlicePlay>();
        play.Body = bodies["body"];
        play.LaunchSound = Resources.Load<AudioClip>("SoundEffect/fs/1") ?? throw new FileNotFoundException("no launch sound");
        return root;
    }

    /// <summary>The drawn shapes of the rig, in the part's own space (pivot at the origin, y up).</summary>
    private static void AddCollider(GameObject go, string part)
    {
        switch (part)
        {
            case "body":
                var box = go.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(0.42f, 0.56f);
                box.Offset = new Vector2(0, -0.01f);
                break;
            case "head":
                var circle = go.AddComponent<CircleCollider2D>();
                circle.Radius = 0.20f;
                circle.Offset = new Vector2(0, 0.21f);
                break;
            case "foot_1" or "foot_2":
                var foot = go.AddComponent<BoxCollider2D>();
                foot.Size = new Vector2(0.32f, 0.15f);
                foot.Offset = new Vector2(part == "foot_2" ? 0.08f : -0.08f, -0.035f);
                break;
            default:
                // Capsules from the top end of the limb to the bottom one (the hand is inside the lower arm's).
                var (radius, top, bottom) = part[..^2] switch
                {
                    "upper_arm" => (0.07f, 0.04f, -0.31f),
                    "lower_arm" => (0.065f, 0.04f, -0.30f),
                    "thigh" => (0.085f, 0.05f, -0.35f),
                    _ => (0.075f, 0.04f, -0.33f),
                };
                var cap = go.AddComponent<CapsuleCollider2D>();
                cap.Size = new Vector2(radius * 2, top - bottom + radius * 2);
                cap.Offset = new Vector2(0, (top + bottom) / 2);
                break;
        }
    }
}
