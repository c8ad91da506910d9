using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Characters;

/// Small drawing kit for the characters. Shapes are outlined with the "outline behind" trick: every
/// piece of a silhouette is first drawn in ink, grown by the outline width, then all pieces are
/// filled. Touching pieces therefore share one clean outer outline.
internal static class Pen
{
    /// Outline width at 100 px per unit; a 1.6-unit character reads best with a little under 3 px.
    public const float W = 2.6f;

    public static readonly SKColor Ink = FlatStyle.Ink;

    public static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    public static SKColor C(uint rgb, byte a) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public static SKColor Mix(SKColor a, SKColor b, float t) => FlatStyle.Mix(a, b, t);

    public static SKPath Build(Action<SKPathBuilder> build)
    {
        using var b = new SKPathBuilder();
        build(b);
        return b.Detach();
    }

    public static SKPath Circle(float x, float y, float r) => Build(b => b.AddCircle(x, y, r, SKPathDirection.Clockwise));
    public static SKPath Oval(float x, float y, float rx, float ry) =>
        Build(b => b.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry), SKPathDirection.Clockwise));
    public static SKPath RRect(float l, float t, float r, float btm, float rad) =>
        Build(b => b.AddRoundRect(new SKRect(l, t, r, btm), rad, rad, SKPathDirection.Clockwise));
    /// A vertical capsule from y0 to y1 (centre line) of radius r.
    public static SKPath Capsule(float x, float y0, float y1, float r) => RRect(x - r, y0 - r, x + r, y1 + r, r);
    public static SKPath Poly(params SKPoint[] pts) => Build(b => b.AddPoly(pts, true));

    public static SKPath Union(params SKPath[] parts)
    {
        var acc = new SKPath(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            var next = acc.Op(parts[i], SKPathOp.Union);
            if (next != null) { acc.Dispose(); acc = next; }
        }
        return acc;
    }

    public static SKPaint FillPaint(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    public static SKPaint StrokePaint(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// The ink layer under a piece: the piece grown by the outline width.
    public static void Back(SKCanvas c, SKPath p, float w = W)
    {
        using var f = FillPaint(Ink);
        using var s = StrokePaint(Ink, w * 2);
        c.DrawPath(p, f);
        c.DrawPath(p, s);
    }

    public static void Fill(SKCanvas c, SKPath p, SKColor col)
    {
        using var f = FillPaint(col);
        c.DrawPath(p, f);
    }

    /// A piece drawn on its own: ink, then fill.
    public static void Piece(SKCanvas c, SKPath p, SKColor col, float w = W)
    {
        Back(c, p, w);
        Fill(c, p, col);
    }

    /// An inner outline (thinner than the silhouette's) for seams and details.
    public static void Seam(SKCanvas c, SKPath p, float w = 1.6f, SKColor? col = null)
    {
        using var s = StrokePaint(col ?? Ink, w);
        c.DrawPath(p, s);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, float w = 1.6f, SKColor? col = null)
    {
        using var s = StrokePaint(col ?? Ink, w);
        c.DrawLine(x0, y0, x1, y1, s);
    }

    public static void Dot(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var f = FillPaint(col);
        c.DrawCircle(x, y, r, f);
    }

    /// Light from the upper left: a soft dark band on the right of the shape, a pale one on the left.
    public static void Shade(SKCanvas c, SKPath silhouette, float strength = 1f)
    {
        var b = silhouette.Bounds;
        c.Save();
        c.ClipPath(silhouette, SKClipOperation.Intersect, true);
        using (var dark = FillPaint(Ink.WithAlpha((byte)(46 * strength))))
            c.DrawRect(new SKRect(b.Left + b.Width * 0.64f, b.Top - 2, b.Right + 2, b.Bottom + 2), dark);
        using (var lite = FillPaint(SKColors.White.WithAlpha((byte)(52 * strength))))
            c.DrawRoundRect(new SKRect(b.Left + b.Width * 0.13f, b.Top + 3, b.Left + b.Width * 0.3f, b.Bottom - 3),
                b.Width * 0.08f, b.Width * 0.08f, lite);
        c.Restore();
    }

    /// Runs a drawing with the canvas clipped to a path.
    public static void Clipped(SKCanvas c, SKPath clip, Action draw)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        draw();
        c.Restore();
    }

    public static SKPath Star(float cx, float cy, float ro, float ri, int n = 5, float rot = -90)
    {
        var pts = new SKPoint[n * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? ro : ri;
            double a = (rot + i * 180.0 / n) * Math.PI / 180;
            pts[i] = new SKPoint(cx + (float)(Math.Cos(a) * r), cy + (float)(Math.Sin(a) * r));
        }
        return Poly(pts);
    }

    public static SKPath Heart(float cx, float cy, float s) => Build(b =>
    {
        b.MoveTo(cx, cy + s * 0.9f);
        b.CubicTo(cx - s * 1.3f, cy + s * 0.1f, cx - s * 0.9f, cy - s * 0.95f, cx, cy - s * 0.35f);
        b.CubicTo(cx + s * 0.9f, cy - s * 0.95f, cx + s * 1.3f, cy + s * 0.1f, cx, cy + s * 0.9f);
        b.Close();
    });

    public static SKPath Bolt(float cx, float cy, float s) => Poly(
        new(cx + 0.25f * s, cy - s), new(cx - 0.55f * s, cy + 0.12f * s), new(cx - 0.02f * s, cy + 0.12f * s),
        new(cx - 0.3f * s, cy + s), new(cx + 0.55f * s, cy - 0.2f * s), new(cx + 0.04f * s, cy - 0.2f * s));
}
