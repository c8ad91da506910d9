#pragma warning disable CS0618 // SkiaSharp 4 prefers SKPathBuilder; in-place SKPath building still works and reads shorter.
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.FlatStyle;

namespace ArtGen.World;

/// Signs a level puts up to show a control it brings in: a mouse with its right button held and a finger, each
/// with the drag they make, for the level that teaches dragging things about.
public sealed class HintsJob : IArtJob
{
    public string Group => "Hints";

    private static readonly SKColor Shell = Hex(0xF4F1FA), Lit = Hex(0xFF9A3D), Skin = Hex(0xFFD2AE), Arrow = Hex(0x3FA7F5);

    public void Run(ArtContext ctx) =>
        ctx.SaveSheet("Level/Hints", [new("drag_mouse", Mouse()), new("drag_finger", Finger()), new("board", Board(), 0.5f, 0f)]);

    /// A mouse, right button lit, and the curved arrow of a drag above it. 160 px.
    private static SKBitmap Mouse() => Draw(160, 160, c =>
    {
        using var body = RoundRect(38, 40, 64, 100, 32);
        SoftShadow(c, body, 3, 5, 5);
        GlossyShape(c, body, Shell, 5);
        using var right = new SKPath();
        right.MoveTo(70, 44);
        right.LineTo(70, 84);
        right.LineTo(100, 84);
        right.LineTo(100, 72);
        right.QuadTo(100, 44, 70, 44);
        right.Close();
        Shape(c, right, Lit, 4);
        using (var split = Stroke(Ink, 4)) c.DrawLine(38, 84, 102, 84, split);
        DragArrow(c, new SKPoint(78, 30), new SKPoint(146, 56));
    });

    /// A fingertip pressing down, with the same arrow. 160 px.
    private static SKBitmap Finger() => Draw(160, 160, c =>
    {
        using var finger = RoundRect(54, 44, 40, 104, 20);
        SoftShadow(c, finger, 3, 5, 5);
        GlossyShape(c, finger, Skin, 5);
        using var nail = RoundRect(62, 52, 24, 22, 9);
        Shape(c, nail, Lighten(Skin, 0.5f), 3);
        using var touch = Stroke(Arrow.WithAlpha(160), 5);
        c.DrawCircle(74, 44, 20, touch);
        DragArrow(c, new SKPoint(96, 30), new SKPoint(150, 60));
    });

    /// The little sign board the two pictures stand on. 300 x 180, pivot at its foot.
    private static SKBitmap Board() => Draw(300, 200, c =>
    {
        using var post = RoundRect(140, 150, 20, 48, 6);
        Shape(c, post, Hex(0xB27A4A), 4);
        using var panel = RoundRect(8, 8, 284, 150, 22);
        SoftShadow(c, panel, 3, 6, 6);
        GlossyShape(c, panel, Hex(0xFFF6DC), 5);
    });

    private static void DragArrow(SKCanvas c, SKPoint from, SKPoint to)
    {
        var mid = new SKPoint((from.X + to.X) / 2, Math.Min(from.Y, to.Y) - 22);
        using var path = new SKPath();
        path.MoveTo(from);
        path.QuadTo(mid, to);
        using (var under = Stroke(Ink, 12)) c.DrawPath(path, under);
        using (var line = Stroke(Arrow, 7)) c.DrawPath(path, line);
        // The head points along the curve's last stretch.
        var d = new SKPoint(to.X - mid.X, to.Y - mid.Y);
        float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        var u = new SKPoint(d.X / len, d.Y / len);
        var n = new SKPoint(-u.Y, u.X);
        using var head = Polygon(new SKPoint(to.X + u.X * 12, to.Y + u.Y * 12),
            new SKPoint(to.X - u.X * 8 + n.X * 12, to.Y - u.Y * 8 + n.Y * 12),
            new SKPoint(to.X - u.X * 8 - n.X * 12, to.Y - u.Y * 8 - n.Y * 12));
        Shape(c, head, Arrow, 4);
    }
}
