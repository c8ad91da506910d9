using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace ArtMockup;

/// A ragdoll dressed from one skin sheet: the twelve part sprites of "RoleAtlas/Role_{n}" on a tree of objects
/// (trunk → head, arms, thighs → legs → feet) jointed where the rig puts the joints, each limb at its pose
/// angle relative to its parent. No physics: the mock-up only has to look like the game's ragdoll.
internal static class MockRagdoll
{
    // Child joints, units from the parent part's pivot (rest pose: limbs hanging straight down).
    private static readonly Vector2 Neck = new(0, 0.24f);
    private static readonly Vector2 Shoulder1 = new(-0.20f, 0.18f), Shoulder2 = new(0.20f, 0.18f);
    private static readonly Vector2 Hip1 = new(-0.10f, -0.24f), Hip2 = new(0.10f, -0.24f);
    private static readonly Vector2 Elbow = new(0, -0.30f), Knee = new(0, -0.34f), Ankle = new(0, -0.32f);
    private static readonly Vector2 HandCentre = new(0, -0.295f);
    private const float Sole = 0.11f;

    /// Back to front, as the skin previews draw.
    public static readonly string[] DrawOrder =
        ["foot_1", "foot_2", "leg_1", "leg_2", "thigh_1", "thigh_2", "body", "head",
         "lower_arm_1", "lower_arm_2", "upper_arm_1", "upper_arm_2"];

    /// The ragdoll of skin `skin` with its trunk centre at `trunk`, the trunk turned by the pose's "body" angle.
    /// Angles are degrees counter-clockwise, each relative to the parent part (0 = hanging straight).
    public static GameObject Build(int skin, IReadOnlyDictionary<string, float> pose, Vector2 trunk, int sortingBase)
    {
        var path = $"RoleAtlas/Role_{skin}";
        var atlas = Resources.Load<SpriteAtlas>(path) ?? throw new FileNotFoundException("no skin sheet " + path);
        var root = new GameObject($"Ragdoll {path}");
        root.Transform.Position = trunk;

        float A(string part) => pose.TryGetValue(part, out float a) ? a : 0;
        GameObject Part(string name, Transform parent, Vector2 joint)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = joint;
            go.Transform.LocalRotation = A(name);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = atlas.GetSprite(name) ?? throw new InvalidDataException($"{path} has no sprite '{name}'");
            r.SortingOrder = sortingBase + Array.IndexOf(DrawOrder, name);
            return go;
        }

        var body = Part("body", root.Transform, Vector2.Zero);
        Part("head", body.Transform, Neck);
        foreach (int s in new[] { 1, 2 })
        {
            var upper = Part($"upper_arm_{s}", body.Transform, s == 1 ? Shoulder1 : Shoulder2);
            Part($"lower_arm_{s}", upper.Transform, Elbow);
            var thigh = Part($"thigh_{s}", body.Transform, s == 1 ? Hip1 : Hip2);
            var leg = Part($"leg_{s}", thigh.Transform, Knee);
            Part($"foot_{s}", leg.Transform, Ankle);
        }
        return root;
    }

    public static Transform PartOf(GameObject ragdoll, string name) =>
        Find(ragdoll.Transform, name) ?? throw new ArgumentException("no part " + name);

    /// The lowest point of the soles in the world (for standing the ragdoll on a surface).
    public static float LowestSole(GameObject ragdoll)
    {
        float low = float.MaxValue;
        foreach (int s in new[] { 1, 2 })
        {
            var foot = PartOf(ragdoll, $"foot_{s}");
            // The sole runs from the heel to the toe, 0.11 below the ankle; side 1 is the mirror image.
            float heel = s == 2 ? -0.08f : 0.08f, toe = s == 2 ? 0.24f : -0.24f;
            low = Math.Min(low, Math.Min(foot.TransformPoint(new Vector2(heel, -Sole)).Y, foot.TransformPoint(new Vector2(toe, -Sole)).Y));
        }
        return low;
    }

    /// The centre of a hand in the world.
    public static Vector2 Hand(GameObject ragdoll, int side) => PartOf(ragdoll, $"lower_arm_{side}").TransformPoint(HandCentre);

    /// Moves the whole ragdoll by an offset.
    public static void Shift(GameObject ragdoll, Vector2 by) => ragdoll.Transform.Position += by;

    private static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var c in t.Children)
            if (Find(c, name) is { } found) return found;
        return null;
    }
}
