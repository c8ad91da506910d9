using SkiaSharp;

namespace ArtGen.Characters;

/// The fixed frame of every skin: one canvas size and one pivot per body part, so any skin fits the
/// same ragdoll. Part drawings use local coordinates with the pivot at (0, 0) and y pointing down;
/// limbs hang straight down from their pivot.
public static class Rig
{
    public sealed record PartFrame(string Name, int Width, int Height, float PivotX, float PivotY, SKPoint? Child)
    {
        /// Pivot as the sheet stores it: normalised, origin bottom-left.
        public float NormX => PivotX / Width;
        public float NormY => (Height - PivotY) / Height;
    }

    // Joint offsets from a part's pivot to where its child hangs (y down, px at 100 px per unit).
    public static readonly SKPoint Neck = new(0, -24);
    public static readonly SKPoint Shoulder1 = new(-20, -18), Shoulder2 = new(20, -18);
    public static readonly SKPoint Hip1 = new(-10, 24), Hip2 = new(10, 24);
    public static readonly SKPoint Elbow = new(0, 30), Knee = new(0, 34), Ankle = new(0, 32);

    public static readonly PartFrame Body = new("body", 66, 74, 33, 37, null);
    public static readonly PartFrame Head = new("head", 84, 96, 42, 88, null);
    public static readonly PartFrame UpperArm = new("upper_arm", 28, 58, 14, 16, Elbow);
    public static readonly PartFrame LowerArm = new("lower_arm", 32, 62, 16, 16, null);
    public static readonly PartFrame Thigh = new("thigh", 30, 66, 15, 18, Knee);
    public static readonly PartFrame Leg = new("leg", 28, 62, 14, 16, Ankle);
    /// The foot of side 2 points to +x; side 1 is its mirror image.
    public static readonly PartFrame Foot2 = new("foot", 56, 30, 14, 12, null);
    public static readonly PartFrame Foot1 = Foot2 with { PivotX = 56 - 14 };

    /// The twelve sprites in the ragdoll's part order.
    public static readonly string[] SpriteNames =
        ["body", "head", "upper_arm_1", "upper_arm_2", "lower_arm_1", "lower_arm_2",
         "thigh_2", "thigh_1", "leg_1", "leg_2", "foot_1", "foot_2"];
}
