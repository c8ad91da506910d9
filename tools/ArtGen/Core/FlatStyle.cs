#pragma warning disable CS0618 // SkiaSharp 4 prefers SKPathBuilder; in-place SKPath building still works and reads shorter.
using SkiaSharp;

namespace ArtGen.Core;

/// Drawing kit for the flat, outlined, glossy look shared by the world and interface pictures.
/// Every shape is filled first and outlined on top, so the outline width is the same on every piece.
public static class FlatStyle
{
    /// The one outline colour of the whole game: a deep plum reads softer than black on bright colours.
    public static readonly SKColor Ink = new(0x35, 0x26, 0x45);
    public static readonly SKColor White = SKColors.White;

    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// Draws into a fresh transparent bitmap of the given size.
    public static SKBitmap Draw(int w, int h, Action<SKCanvas> paint)
    {
        var bmp = NewBitmap(w, h);
        using var canvas = new SKCanvas(bmp);
        paint(canvas);
        canvas.Flush();
        return bmp;
    }

    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    /// Darkens toward the ink colour rather than black, which keeps shades warm.
    public static SKColor Darken(SKColor c, float t) => Mix(c, Ink.WithAlpha(c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKPaint VerticalGradient(float top, float bottom, SKColor cTop, SKColor cBottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
            [cTop, cBottom], null, SKShaderTileMode.Clamp),
    };

    public static SKPaint RadialGradient(SKPoint c, float r, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, r, [inner, outer], null, SKShaderTileMode.Clamp),
    };

    /// Fills a shape and outlines it with the ink colour.
    public static void Shape(SKCanvas c, SKPath path, SKColor fill, float outline = 5f, SKColor? ink = null)
    {
        using var f = Fill(fill);
        c.DrawPath(path, f);
        if (outline > 0)
        {
            using var s = Stroke(ink ?? Ink, outline);
            c.DrawPath(path, s);
        }
    }

    /// A flat body with a darker lower band and a soft light band at the top: the house "glossy" look.
    public static void GlossyShape(SKCanvas c, SKPath path, SKColor fill, float outline = 5f,
        float shadeFrom = 0.62f, float glossTo = 0.42f, float glossAlpha = 0.55f)
    {
        var b = path.Bounds;
        using (var f = Fill(fill)) c.DrawPath(path, f);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var shade = Fill(Darken(fill, 0.22f)))
            c.DrawRect(new SKRect(b.Left - 2, b.Top + b.Height * shadeFrom, b.Right + 2, b.Bottom + 2), shade);
        float inset = Math.Min(b.Width, b.Height) * 0.1f;
        var gloss = new SKRect(b.Left + inset, b.Top + inset * 0.6f, b.Right - inset, b.Top + b.Height * glossTo);
        using (var g = VerticalGradient(gloss.Top, gloss.Bottom, White.WithAlpha((byte)(255 * glossAlpha)), White.WithAlpha(20)))
            c.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, g);
        c.Restore();
        if (outline > 0)
        {
            using var s = Stroke(Ink, outline);
            c.DrawPath(path, s);
        }
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Polygon(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// A polygon with rounded corners (friendly shapes have no sharp points).
    public static SKPath RoundedPolygon(float radius, params SKPoint[] pts)
    {
        using var raw = Polygon(pts);
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        paint.GetFillPath(raw, result);
        return result;
    }

    public static SKPath Star(float cx, float cy, float rOuter, float rInner, int points = 5, float rotDeg = -90)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? rOuter : rInner;
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180;
            pts[i] = new SKPoint(cx + (float)(Math.Cos(a) * r), cy + (float)(Math.Sin(a) * r));
        }
        return Polygon(pts);
    }

    public static SKPath Union(params SKPath[] paths)
    {
        var acc = new SKPath(paths[0]);
        for (int i = 1; i < paths.Length; i++)
        {
            var next = acc.Op(paths[i], SKPathOp.Union) ?? acc;
            if (!ReferenceEquals(next, acc)) acc.Dispose();
            acc = next;
        }
        return acc;
    }

    public static SKPath Difference(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    /// A soft dark blur under a shape, for drop shadows that sit inside the picture.
    public static void SoftShadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, byte alpha = 70)
    {
        using var p = new SKPaint
        {
            IsAntialias = true, Color = Ink.WithAlpha(alpha),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
        };
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// A small white highlight stroke (the "shine" glint on glossy objects).
    public static void Glint(SKCanvas c, float x, float y, float len, float width, byte alpha = 200)
    {
        using var s = Stroke(White.WithAlpha(alpha), width);
        c.DrawLine(x, y, x + len * 0.35f, y - len * 0.35f, s);
    }

    /// Loads a Debian font by file name; fails loudly so a missing package is never hidden behind a fallback face.
    public static SKTypeface LoadFont(string fileName)
    {
        string[] dirs = ["/usr/share/fonts/truetype/lxgw-wenkai", "/usr/share/fonts/truetype", "/usr/share/fonts"];
        foreach (var d in dirs)
        {
            if (!Directory.Exists(d)) continue;
            var hit = Directory.EnumerateFiles(d, fileName, SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
            if (hit != null) return SKTypeface.FromFile(hit) ?? throw new InvalidOperationException($"cannot open font {hit}");
        }
        throw new FileNotFoundException($"font {fileName} not found under /usr/share/fonts (install Debian's fonts-lxgw-wenkai)");
    }
}

/// A tiny deterministic generator (xorshift32) so pictures never depend on a runtime's random algorithm.
public sealed class ArtRandom(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    public float Next() => (NextUInt() >> 8) / 16777216f;
    public float Range(float lo, float hi) => lo + (hi - lo) * Next();
    public int Int(int lo, int hiExclusive) => lo + (int)(NextUInt() % (uint)(hiExclusive - lo));
}
