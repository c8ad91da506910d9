#pragma warning disable CS0618 // SkiaSharp 4 prefers SKPathBuilder; in-place SKPath building still works and reads shorter.
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.FlatStyle;

namespace ArtGen.Interface;

/// The two control-set pictures of the control chooser, without words so they serve every language.
/// Both show the same flight up and to the right; what differs is the drag that causes it:
/// with the classic set the finger drags the way the ragdoll flies, with the reversed set it pulls back.
public static class ControlSets
{
    public const int W = 560, H = 420;

    public static SKBitmap Classic() => Picture(reverse: false);
    public static SKBitmap Reverse() => Picture(reverse: true);

    private static SKBitmap Picture(bool reverse) => Draw(W, H, c =>
    {
        using var card = RoundRect(8, 8, W - 16, H - 24, 40);
        SoftShadow(c, card, 0, 8, 5, 70);
        using (var f = VerticalGradient(8, H - 16, Hex(0xDDF1FF), Hex(0xBFE3FF))) c.DrawPath(card, f);
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        using (var ground = Fill(Hex(0x9AD67A))) c.DrawRect(0, 330, W, 100, ground);
        using (var lip = Fill(Hex(0x7EC25F))) c.DrawRect(0, 330, W, 10, lip);
        c.Restore();
        using (var s = Stroke(Ink, 6)) c.DrawPath(card, s);

        // Flight: a dotted arc from the start pad to the figure in the air.
        using (var dots = Fill(White))
        using (var dotInk = Stroke(Ink, 3))
            for (int i = 0; i <= 10; i++)
            {
                float t = i / 10f;
                float x = 130 + t * 300, y = 300 - (float)Math.Sin(t * Math.PI * 0.75) * 200;
                float r = 5 + t * 3;
                c.DrawCircle(x, y, r, dots);
                c.DrawCircle(x, y, r, dotInk);
            }
        Figure(c, 440, 110, -35);
        Figure(c, 120, 290, 0, ghost: true);

        // The finger's drag: start ring, arrow, and end ring.
        SKPoint from = reverse ? new(400, 210) : new(270, 300);
        SKPoint to = reverse ? new(290, 300) : new(390, 200);
        var col = reverse ? Hex(0xFF9F1C) : Hex(0x5BD15B);
        Touch(c, from, col, 1f);
        Arrow(c, from, to, col);
        Touch(c, to, col, 0.6f);
    });

    private static void Touch(SKCanvas c, SKPoint p, SKColor col, float alpha)
    {
        using var ring = Stroke(col.WithAlpha((byte)(255 * alpha)), 6);
        c.DrawCircle(p, 30, ring);
        using var ink = Stroke(Ink.WithAlpha((byte)(200 * alpha)), 3);
        c.DrawCircle(p, 34, ink);
        using var dot = Circle(p.X, p.Y, 16);
        Shape(c, dot, col.WithAlpha((byte)(255 * alpha)), 4);
    }

    private static void Arrow(SKCanvas c, SKPoint a, SKPoint b, SKColor col)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y, len = (float)Math.Sqrt(dx * dx + dy * dy);
        float ux = dx / len, uy = dy / len;
        var tip = new SKPoint(b.X - ux * 36, b.Y - uy * 36);
        var start = new SKPoint(a.X + ux * 36, a.Y + uy * 36);
        var baseP = new SKPoint(tip.X - ux * 34, tip.Y - uy * 34);
        using var shaft = new SKPath();
        shaft.MoveTo(start);
        shaft.LineTo(baseP);
        using (var ink = Stroke(Ink, 26)) c.DrawPath(shaft, ink);
        using (var fill = Stroke(col, 14)) c.DrawPath(shaft, fill);
        using var head = RoundedPolygon(4, tip,
            new SKPoint(baseP.X - uy * 28, baseP.Y + ux * 28),
            new SKPoint(baseP.X + uy * 28, baseP.Y - ux * 28));
        Shape(c, head, col, 6);
    }

    /// A plain white mannequin (no skin), arms and legs spread as if flung.
    private static void Figure(SKCanvas c, float x, float y, float tilt, bool ghost = false)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(tilt);
        byte a = ghost ? (byte)110 : (byte)255;
        using var ink = Stroke(Ink.WithAlpha(a), 24);
        using var limb = Stroke(White.WithAlpha(a), 13);
        SKPoint[][] limbs =
        [
            [new(0, -10), new(-30, -34)], [new(0, -10), new(32, -28)],
            [new(0, 22), new(-20, 56)], [new(0, 22), new(24, 52)],
        ];
        foreach (var l in limbs) c.DrawLine(l[0], l[1], ink);
        foreach (var l in limbs) c.DrawLine(l[0], l[1], limb);
        using var body = RoundRect(-14, -22, 28, 52, 14);
        Shape(c, body, White.WithAlpha(a), 5, Ink.WithAlpha(a));
        using var head = Circle(0, -42, 18);
        Shape(c, head, White.WithAlpha(a), 5, Ink.WithAlpha(a));
        if (!ghost)
        {
            using var eye = Fill(Ink);
            c.DrawCircle(-6, -44, 3, eye);
            c.DrawCircle(6, -44, 3, eye);
        }
        c.Restore();
    }
}
