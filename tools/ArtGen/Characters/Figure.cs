using SkiaSharp;

namespace ArtGen.Characters;

/// Renders the twelve parts of a skin at any scale and stands them up as a whole figure.
public static class Figure
{
    public sealed record Part(string Name, Rig.PartFrame Frame, SKBitmap Bitmap);

    public static SKBitmap RenderPart(Rig.PartFrame f, float scale, bool mirror, Action<SKCanvas> draw)
    {
        int w = (int)Math.Ceiling(f.Width * scale), h = (int)Math.Ceiling(f.Height * scale);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using var c = new SKCanvas(bmp);
        c.Scale(scale);
        c.Translate(f.PivotX, f.PivotY);
        if (mirror) c.Scale(-1, 1);
        draw(c);
        c.Flush();
        return bmp;
    }

    /// The twelve parts in the ragdoll's order.
    public static List<Part> Parts(Look k, float scale)
    {
        var list = new List<Part>(12);
        foreach (string name in Rig.SpriteNames)
        {
            int side = name.EndsWith("_1", StringComparison.Ordinal) ? 1 : 2;
            var (frame, draw, mirror) = name switch
            {
                "body" => (Rig.Body, (Action<SKCanvas>)(c => BodyPainter.Torso(c, k)), false),
                "head" => (Rig.Head, c => HeadPainter.Head(c, k), false),
                _ when name.StartsWith("upper_arm", StringComparison.Ordinal) => (Rig.UpperArm, c => BodyPainter.UpperArm(c, k, side), false),
                _ when name.StartsWith("lower_arm", StringComparison.Ordinal) => (Rig.LowerArm, c => BodyPainter.LowerArm(c, k, side), false),
                _ when name.StartsWith("thigh", StringComparison.Ordinal) => (Rig.Thigh, c => BodyPainter.Thigh(c, k, side), false),
                _ when name.StartsWith("leg", StringComparison.Ordinal) => (Rig.Leg, c => BodyPainter.Leg(c, k, side), false),
                _ => (side == 1 ? Rig.Foot1 : Rig.Foot2, c => BodyPainter.Foot(c, k), side == 1),
            };
            list.Add(new Part(name, frame, RenderPart(frame, scale, mirror, draw)));
        }
        return list;
    }

    /// A standing pose: arms a little away from the body, feet apart. Angles in degrees, positive
    /// swings a hanging limb's end toward -x.
    public static readonly IReadOnlyDictionary<string, float> Pose = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["upper_arm_1"] = 13, ["lower_arm_1"] = 19, ["upper_arm_2"] = -13, ["lower_arm_2"] = -19,
        ["thigh_1"] = 4, ["leg_1"] = 1, ["thigh_2"] = -4, ["leg_2"] = -1, ["foot_1"] = 0, ["foot_2"] = 0,
    };

    /// Back to front: the order the ragdoll's renderers should sort in as well.
    public static readonly string[] DrawOrder =
        ["foot_1", "foot_2", "leg_1", "leg_2", "thigh_1", "thigh_2", "body", "head",
         "lower_arm_1", "lower_arm_2", "upper_arm_1", "upper_arm_2"];

    /// The whole figure on a canvas of (width, height) base pixels, feet on the line groundY.
    public static SKBitmap Stand(Look k, float scale, int width, int height, float groundY)
    {
        // Work up from the ground so the shoes touch the line whatever the leg angles are.
        float legDrop = Chain(Rig.Knee, Pose["thigh_1"]).Y + Chain(Rig.Ankle, Pose["leg_1"]).Y;
        var torso = new SKPoint(width / 2f, groundY - 10 - legDrop - Rig.Hip1.Y);
        var bmp = new SKBitmap(new SKImageInfo((int)(width * scale), (int)(height * scale), SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using var c = new SKCanvas(bmp);
        Draw(c, k, scale, torso, 0, Pose);
        c.Flush();
        return bmp;
    }

    /// Draws the figure onto a canvas: torso centre at `torso` (base pixels), the whole body turned
    /// by `bodyAngle`, each limb at its angle relative to the body (missing entries hang straight).
    public static void Draw(SKCanvas c, Look k, float scale, SKPoint torso, float bodyAngle, IReadOnlyDictionary<string, float> pose)
    {
        var parts = Parts(k, scale).ToDictionary(p => p.Name, StringComparer.Ordinal);
        var place = new Dictionary<string, (SKPoint At, float Angle)>(StringComparer.Ordinal);
        float A(string n) => pose.TryGetValue(n, out float a) ? a : 0;
        place["body"] = (SKPoint.Empty, 0);
        place["head"] = (Rig.Neck, A("head"));
        foreach (int s in new[] { 1, 2 })
        {
            var shoulder = s == 1 ? Rig.Shoulder1 : Rig.Shoulder2;
            float ua = A($"upper_arm_{s}");
            place[$"upper_arm_{s}"] = (shoulder, ua);
            place[$"lower_arm_{s}"] = (shoulder + Chain(Rig.Elbow, ua), A($"lower_arm_{s}"));
            var hip = s == 1 ? Rig.Hip1 : Rig.Hip2;
            float ta = A($"thigh_{s}");
            place[$"thigh_{s}"] = (hip, ta);
            var knee = hip + Chain(Rig.Knee, ta);
            float la = A($"leg_{s}");
            place[$"leg_{s}"] = (knee, la);
            place[$"foot_{s}"] = (knee + Chain(Rig.Ankle, la), A($"foot_{s}"));
        }

        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        c.Save();
        c.Translate(torso.X * scale, torso.Y * scale);
        c.RotateDegrees(bodyAngle);
        foreach (string name in DrawOrder)
        {
            var part = parts[name];
            var (at, angle) = place[name];
            c.Save();
            c.Translate(at.X * scale, at.Y * scale);
            c.RotateDegrees(angle);
            using var img = SKImage.FromBitmap(part.Bitmap);
            c.DrawImage(img, -part.Frame.PivotX * scale, -part.Frame.PivotY * scale, sampling, paint);
            c.Restore();
        }
        c.Restore();
        foreach (var p in parts.Values) p.Bitmap.Dispose();
    }

    /// Where a joint offset ends up when its limb is turned by the given angle.
    private static SKPoint Chain(SKPoint offset, float angleDeg)
    {
        var m = SKMatrix.CreateRotationDegrees(angleDeg);
        return m.MapVector(offset);
    }
}
