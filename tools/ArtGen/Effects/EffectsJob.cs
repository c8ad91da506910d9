/*
 * Draws the effect textures with SkiaSharp and hands them to the ArtContext, some as single
 * pictures and some grouped into sheets. Run holds the list of names, sizes, seeds and colours;
 * the picture methods below each return a new bitmap made by New, which supplies a cleared canvas.
 * Blood pictures build one closed path and finish in BloodShape, so they share outline, shading
 * and highlight. Irregular shapes take their variation from an ArtRandom created from a seed given
 * in Run, so the order of the random draws is part of the picture: adding or moving one changes
 * the values that come after it.
 */
using ArtGen.Characters;
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Characters.Pen;

namespace ArtGen.Effects;

/// Pictures for the effects: white particle shapes that the particle systems tint, blood, the coin
/// pickup sparkle, the bag opening burst and the win board's confetti.
public sealed class EffectsJob : IArtJob
{
    public string Group => "Effects";

    public void Run(ArtContext ctx)
    {
        // Single pictures so that a particle system can take one texture by path.
        ctx.SavePng("Effects/SoftCircle", SoftCircle(64));
        ctx.SavePng("Effects/Star", WhiteStar(64));
        ctx.SavePng("Effects/Spark", Spark(64, 16));
        ctx.SavePng("Effects/Sparkle", Sparkle(64, SKColors.White));
        ctx.SavePng("Effects/Ring", Ring(128));
        ctx.SavePng("Effects/Rays", Rays(256));
        ctx.SavePng("Effects/BloodDrop", Drop(24, 32, 0));
        ctx.SavePng("Effects/ConfettiPiece", Confetti(0, SKColors.White));

        ctx.SaveSheet("Effects/Blood",
        [
            new("drop_0", Drop(24, 32, 0)), new("drop_1", Drop(18, 24, 1)), new("drop_2", Blob(20, 2)), new("drop_3", Blob(14, 3)),
            new("splat_0", Splat(72, 10)), new("splat_1", Splat(56, 11)),
        ]);

        var coin = new List<SheetSprite>();
        for (int i = 0; i < 6; i++)
        {
            // Grows, then fades: 0..5 is one twinkle.
            float t = i / 5f;
            // Size over the six frames is 0, 0.5, 1, 0.82, 0.63 and 0.45: it peaks at frame 2 and
            // shrinks to 45 %, not to nothing.
            float grow = t < 0.4f ? t / 0.4f : 1 - (t - 0.4f) / 0.6f * 0.55f;
            // Opacity stays at 255 through frame 3, then drops to 159 and 63, so the shrinking
            // starts one frame before the fade.
            byte alpha = (byte)(255 * (t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f * 0.75f));
            coin.Add(new($"sparkle_{i}", CoinTwinkle(64, grow, alpha, i * 15)));
        }
        coin.Add(new("flash", Flash(96, new SKColor(0xFF, 0xE0, 0x6A))));
        ctx.SaveSheet("Effects/CoinSparkle", coin);

        ctx.SaveSheet("Effects/BagOpen",
        [
            new("rays", Rays(256)), new("ring", Ring(128)), new("star", GoldStar(48)),
            new("puff_0", Puff(64, 20)), new("puff_1", Puff(48, 21)), new("sparkle", Sparkle(48, new SKColor(0xFF, 0xF4, 0xC2))),
        ]);

        var confetti = new List<SheetSprite>();
        uint[] colours = [0xFF4D6D, 0xFFC93C, 0x3DD6A3, 0x4FA8FF, 0xB66DFF, 0xFF8A3D];
        // Kinds run 0, 1, 2, 0, 1, 2 and then 3, 4, 5, 3, 4, 5 while the six colours repeat, so
        // each colour gets one simple and one fancier shape. For i = 7 that is kind 4 in colour 1,
        // the same colour as the square at i = 1.
        for (int i = 0; i < 12; i++)
            confetti.Add(new($"confetti_{i}", Confetti(i / 6 == 0 ? i % 3 : 3 + i % 3, C(colours[i % colours.Length]))));
        ctx.SaveSheet("Effects/Confetti", confetti);
    }

    /// <summary>
    /// The bitmap starts out transparent, so whatever draw leaves untouched stays clear. The canvas
    /// lives just for this call, which means draw may change its transform without restoring it.
    /// The returned bitmap belongs to the caller.
    /// </summary>
    private static SKBitmap New(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using var c = new SKCanvas(bmp);
        draw(c);
        c.Flush();
        return bmp;
    }

    /// <summary>
    /// Gradient and circle share the radius, so the alpha reaches 0 exactly at the rim and no hard
    /// edge shows. At size 64 it falls from 255 in the centre to 150 at 14.4 px and to 0 at 32 px.
    /// </summary>
    public static SKBitmap SoftCircle(int size) => New(size, size, c =>
    {
        float r = size / 2f;
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
                [SKColors.White, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0)], [0, 0.45f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(r, r, r, p);
    });

    public static SKBitmap WhiteStar(int size) => New(size, size, c =>
    {
        float r = size / 2f;
        using var star = Star(r, r * 1.06f, r * 0.92f, r * 0.42f);
        using var glow = FillPaint(SKColors.White.WithAlpha(110));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.2f);
        // The blurred glow goes down first so that the crisp star covers its middle and leaves
        // just the haze around the edge visible.
        c.DrawPath(star, glow);
        using var f = FillPaint(SKColors.White);
        using var corner = SKPathEffect.CreateCorner(2.5f);
        f.PathEffect = corner;
        c.DrawPath(star, f);
    });

    /// <summary>
    /// The bright, blunt head is on the right and the faint tail on the left. At 64 x 16 the streak
    /// runs from (1, 8) to (63, 8) and is widest at x = 44.8, from y = 1.5 to 14.5; the gradient
    /// makes it transparent towards the tail.
    /// </summary>
    public static SKBitmap Spark(int w, int h) => New(w, h, c =>
    {
        using var streak = Poly(new(1, h / 2f), new(w * 0.7f, 1.5f), new(w - 1, h / 2f), new(w * 0.7f, h - 1.5f));
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
                [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(200), SKColors.White], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawPath(streak, p);
    });

    /// <summary>
    /// The halo ends at 55 % of the half size while the points reach 96 %, so the tips stand clear
    /// of the glow. The null stops spread the two colours evenly from centre to rim.
    /// </summary>
    public static SKBitmap Sparkle(int size, SKColor col) => New(size, size, c =>
    {
        float r = size / 2f;
        using var halo = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r * 0.55f, [col.WithAlpha(170), col.WithAlpha(0)], null, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(r, r, r * 0.55f, halo);
        using var p = FourPoint(r, r, r * 0.96f, r * 0.12f);
        using var f = FillPaint(col);
        c.DrawPath(p, f);
    });

    /// <summary>
    /// Four curves join the top, right, bottom and left tips, each pulled inwards by a control
    /// point waist away from the centre on both axes. The curve passes halfway out from it: with r
    /// = 10 and waist = 1 the top right side crosses (3, -3) from the centre, where a straight edge
    /// would cross (5, -5). A waist of r / 2 gives a plain diamond, and a smaller one gives thinner
    /// points.
    /// </summary>
    private static SKPath FourPoint(float x, float y, float r, float waist) => Build(b =>
    {
        b.MoveTo(x, y - r);
        b.QuadTo(x + waist, y - waist, x + r, y);
        b.QuadTo(x + waist, y + waist, x, y + r);
        b.QuadTo(x - waist, y + waist, x - r, y);
        b.QuadTo(x - waist, y - waist, x, y - r);
        b.Close();
    });

    public static SKBitmap Ring(int size) => New(size, size, c =>
    {
        // The 0.82 radius leaves room for the blur. At size 128 the soft stroke is centred at 52.5
        // px and reaches 58.2 px, so its haze has 5.8 px left before the picture's edge. The crisp
        // ring is drawn second, over the middle of the soft one.
        float r = size / 2f;
        using var soft = StrokePaint(SKColors.White.WithAlpha(120), size * 0.09f);
        soft.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.02f);
        c.DrawCircle(r, r, r * 0.82f, soft);
        using var hard = StrokePaint(SKColors.White, size * 0.04f);
        c.DrawCircle(r, r, r * 0.82f, hard);
    });

    public static SKBitmap Rays(int size) => New(size, size, c =>
    {
        float r = size / 2f;
        const int n = 16;
        using var rays = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r, [SKColors.White, SKColors.White.WithAlpha(170), SKColors.White.WithAlpha(0)],
                [0, 0.5f, 1], SKShaderTileMode.Clamp),
        };
        for (int i = 0; i < n; i++)
        {
            // Rays sit 22.5 degrees apart. Even ones are 7.9 degrees wide and odd ones 4.5, so
            // broad and narrow beams alternate with clear gaps between them. An odd n would put
            // two broad rays side by side where the circle closes.
            double a0 = i * 2 * Math.PI / n, w = Math.PI / n * (i % 2 == 0 ? 0.7 : 0.4);
            // The gradient spans the full r for long and short rays alike, so a short ray stops at
            // 0.8 r with an alpha of about 68 instead of fading out completely.
            float len = i % 2 == 0 ? r : r * 0.8f;
            using var ray = Poly(new(r, r),
                new(r + (float)Math.Cos(a0 - w / 2) * len, r + (float)Math.Sin(a0 - w / 2) * len),
                new(r + (float)Math.Cos(a0 + w / 2) * len, r + (float)Math.Sin(a0 + w / 2) * len));
            c.DrawPath(ray, rays);
        }
        // Covers the hub, where the triangles narrow to a single point and would otherwise look
        // thin.
        using var core = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r * 0.35f, [SKColors.White, SKColors.White.WithAlpha(0)], null, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(r, r, r * 0.35f, core);
    });

    private static readonly SKColor BloodRed = new(0xE0, 0x2A, 0x3C), BloodDark = new(0x9A, 0x14, 0x28);

    /// A falling drop, round end down.
    public static SKBitmap Drop(int w, int h, int variant) => New(w, h, c =>
    {
        // The 2.5 px margin holds the outer half of the 2.2 px outline that BloodShape strokes
        // along the path. For 24 x 32 the round end has radius 9.5 around (12, 20) and stops at y
        // = 29.5. variant lowers the tip by that many pixels.
        float cx = w / 2f, r = w / 2f - 2.5f, cy = h - r - 2.5f;
        using var p = Build(b =>
        {
            b.MoveTo(cx, 2 + variant);
            b.CubicTo(cx + r * 0.4f, cy - r * 1.1f, cx + r, cy - r * 0.5f, cx + r, cy);
            // Sweeps from the right side through the bottom to the left. It starts where the first
            // curve ended and ends where the next begins, so no connecting line appears.
            b.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), 0, 180, false);
            b.CubicTo(cx - r, cy - r * 0.5f, cx - r * 0.4f, cy - r * 1.1f, cx, 2 + variant);
            b.Close();
        });
        BloodShape(c, p, new SKPoint(cx - r * 0.35f, cy - r * 0.3f), r * 0.28f);
    });

    /// <summary>
    /// The margin is fixed while the wobble grows with the radius, so check bigger sizes for
    /// clipping. At size 20 the radius is 7.5, a point wobbles out to 8.4 at most, and the outline
    /// ends at 9.5 of the 10 px available.
    /// </summary>
    public static SKBitmap Blob(int size, uint seed) => New(size, size, c =>
    {
        float r = size / 2f - 2.5f;
        var rnd = new ArtRandom(seed * 31 + 7);
        using var p = Wobbly(size / 2f, size / 2f, r, 0.12f, 7, rnd);
        BloodShape(c, p, new SKPoint(size / 2f - r * 0.35f, size / 2f - r * 0.35f), r * 0.28f);
    });

    /// A splat: a round pool with tapered arms ending in droplets, and a few loose drops.
    public static SKBitmap Splat(int size, uint seed) => New(size, size, c =>
    {
        var rnd = new ArtRandom(seed * 131 + 3);
        float m = size / 2f;
        var pieces = new List<SKPath> { Circle(m, m, size * 0.22f) };
        int arms = 7;
        for (int i = 0; i < arms; i++)
        {
            // Arms are 51.4 degrees apart and may turn a quarter of that either way, so neighbours
            // stay at least 25.7 degrees apart and never swap places.
            double a = (i + rnd.Range(-0.25f, 0.25f)) * 2 * Math.PI / arms;
            float len = size * rnd.Range(0.28f, 0.4f), w = size * rnd.Range(0.05f, 0.08f), end = size * rnd.Range(0.045f, 0.07f);
            float cos = (float)Math.Cos(a), sin = (float)Math.Sin(a);
            var tip = new SKPoint(m + cos * len, m + sin * len);
            // The arm is a four-cornered strip, w to either side at the pool and 0.7 of end at the
            // tip. The droplet of radius end added next is wider than that, so it hides the
            // strip's square end.
            pieces.Add(Poly(new(m - sin * w, m + cos * w), new(tip.X - sin * end * 0.7f, tip.Y + cos * end * 0.7f),
                new(tip.X + sin * end * 0.7f, tip.Y - cos * end * 0.7f), new(m + sin * w, m - cos * w)));
            pieces.Add(Circle(tip.X, tip.Y, end));
        }
        for (int i = 0; i < 4; i++)
        {
            double a = rnd.Range(0, (float)(2 * Math.PI));
            float d = rnd.Range(size * 0.4f, size * 0.46f);
            pieces.Add(Circle(m + (float)Math.Cos(a) * d, m + (float)Math.Sin(a) * d, size * rnd.Range(0.025f, 0.04f)));
        }
        // Merging first gives one outline around the whole splat; outlining the pieces separately
        // would draw dark lines across the pool where they overlap. The source paths are disposed
        // once the merged path exists.
        using var all = Union([.. pieces]);
        foreach (var p in pieces) p.Dispose();
        BloodShape(c, all, new SKPoint(m - size * 0.08f, m - size * 0.08f), size * 0.05f);
    });

    /// <summary>
    /// Layers go from back to front: red fill, dark shade, outline, highlight. The outline follows
    /// the shade so that the shade does not tint its inner half.
    /// </summary>
    private static void BloodShape(SKCanvas c, SKPath p, SKPoint shine, float shineR)
    {
        using var edge = StrokePaint(BloodDark, 2.2f);
        Fill(c, p, BloodRed);
        Clipped(c, p, () =>
        {
            var b = p.Bounds;
            using var shade = FillPaint(BloodDark.WithAlpha(150));
            // Sits low and to the right and reaches 0.75 of the width from the middle, well past
            // the shape's 0.5, so it has to be drawn through the clip.
            c.DrawOval(b.MidX + b.Width * 0.25f, b.MidY + b.Height * 0.3f, b.Width * 0.5f, b.Height * 0.35f, shade);
        });
        c.DrawPath(p, edge);
        Dot(c, shine.X, shine.Y, shineR, SKColors.White.WithAlpha(210));
    }

    /// <summary>
    /// Spreads lobes points evenly around a circle, each pushed in or out by up to the wobble
    /// fraction, and draws one random value per point. Needs at least one lobe, since the last
    /// point is read by index.
    /// </summary>
    private static SKPath Wobbly(float cx, float cy, float r, float wobble, int lobes, ArtRandom rnd)
    {
        var pts = new SKPoint[lobes];
        for (int i = 0; i < lobes; i++)
        {
            double a = i * 2 * Math.PI / lobes;
            float rr = r * (1 + rnd.Range(-wobble, wobble));
            pts[i] = new SKPoint(cx + (float)Math.Cos(a) * rr, cy + (float)Math.Sin(a) * rr);
        }
        // Smooth closed curve through the points (midpoint quadratic spline).
        return Build(b =>
        {
            SKPoint Mid(SKPoint a, SKPoint q) => new((a.X + q.X) / 2, (a.Y + q.Y) / 2);
            b.MoveTo(Mid(pts[^1], pts[0]));
            // The points act as controls, and the curve itself passes through the midpoints
            // between them. Neighbouring pieces share a tangent there, so no corner shows. The
            // modulo brings the last piece back to the midpoint where the path began.
            for (int i = 0; i < lobes; i++) b.QuadTo(pts[i], Mid(pts[i], pts[(i + 1) % lobes]));
            b.Close();
        });
    }

    /// <summary>
    /// One frame of the twinkle: grow scales the star lengths and waists together, alpha fades the
    /// three layers, and rot turns the stars in degrees.
    /// </summary>
    private static SKBitmap CoinTwinkle(int size, float grow, byte alpha, float rot) => New(size, size, c =>
    {
        float r = size / 2f;
        var gold = new SKColor(0xFF, 0xE0, 0x6A, alpha);
        // The extra pixel keeps the gradient radius above zero in frame 0, where grow is 0 and the
        // stars shrink to a point.
        using var halo = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r * 0.6f * grow + 1, [gold.WithAlpha((byte)(alpha * 0.7f)), gold.WithAlpha(0)], null, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(r, r, r * 0.6f * grow + 1, halo);
        c.Save();
        c.RotateDegrees(rot, r, r);
        using var big = FourPoint(r, r, r * 0.95f * grow, r * 0.1f * grow);
        using var f = FillPaint(SKColors.White.WithAlpha(alpha));
        c.DrawPath(big, f);
        // Adds to the rotation already set, so the small gold star stands at rot + 45 and its tips
        // fall between those of the big one.
        c.RotateDegrees(45, r, r);
        using var small = FourPoint(r, r, r * 0.5f * grow, r * 0.08f * grow);
        using var f2 = FillPaint(gold);
        c.DrawPath(small, f2);
        c.Restore();
    });

    private static SKBitmap Flash(int size, SKColor col) => New(size, size, c =>
    {
        // The glow fades to nothing at the edge of the picture. The ring is drawn over it at 72 %
        // of the radius, where the glow is already thin, so it stays visible.
        float r = size / 2f;
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r, [SKColors.White, col.WithAlpha(200), col.WithAlpha(0)], [0, 0.35f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(r, r, r, p);
        using var ring = StrokePaint(SKColors.White.WithAlpha(220), 3);
        c.DrawCircle(r, r, r * 0.72f, ring);
    });

    private static SKBitmap GoldStar(int size) => New(size, size, c =>
    {
        float r = size / 2f;
        using var s = Star(r, r * 1.06f, r * 0.85f, r * 0.4f);
        using var rounded = SKPathEffect.CreateCorner(2);
        Piece(c, s, new SKColor(0xFF, 0xC9, 0x3C), 2.4f);
        Dot(c, r - r * 0.2f, r - r * 0.05f, r * 0.12f, SKColors.White.WithAlpha(200));
    });

    /// A white cloud puff with a soft outline; the bag's dust when it pops.
    private static SKBitmap Puff(int size, uint seed) => New(size, size, c =>
    {
        // The five outer circles lie 0.16 of the size from the middle and have a radius of at
        // least 0.17, so each one reaches the centre and the union is a single piece. The furthest
        // edge is at 0.38, or 24.3 of the 32 px available at size 64.
        var rnd = new ArtRandom(seed);
        float m = size / 2f;
        var blobs = new List<SKPath>();
        for (int i = 0; i < 5; i++)
        {
            double a = i * 2 * Math.PI / 5 + rnd.Range(-0.3f, 0.3f);
            float d = size * 0.16f;
            blobs.Add(Circle(m + (float)Math.Cos(a) * d, m + (float)Math.Sin(a) * d, size * rnd.Range(0.17f, 0.22f)));
        }
        blobs.Add(Circle(m, m, size * 0.22f));
        using var puff = Union([.. blobs]);
        foreach (var b in blobs) b.Dispose();
        Piece(c, puff, SKColors.White, 2f);
        Clipped(c, puff, () =>
        {
            using var shade = FillPaint(new SKColor(0xC9, 0xD6, 0xE8));
            c.DrawOval(m + size * 0.12f, m + size * 0.2f, size * 0.35f, size * 0.2f, shade);
        });
    });

    /// Confetti: 0 strip, 1 square, 2 circle, 3 curl, 4 star, 5 triangle.
    private static SKBitmap Confetti(int kind, SKColor col) => New(24, 24, c =>
    {
        // Used by the strip alone, as a darker band along its lower 2 px.
        var dark = Mix(col, Ink, 0.3f);
        switch (kind)
        {
            case 0:
            {
                using var p = RRect(4, 9, 20, 15, 1.2f);
                Fill(c, p, col);
                using var f = FillPaint(dark.WithAlpha(90));
                c.DrawRect(new SKRect(4, 13, 20, 15), f);
                break;
            }
            case 1:
            {
                // Turns the square about the picture's centre. No restore is needed, because New
                // drops the canvas after this drawing.
                c.RotateDegrees(20, 12, 12);
                using var p = RRect(6, 6, 18, 18, 1.5f);
                Fill(c, p, col);
                break;
            }
            case 2: Dot(c, 12, 12, 6.5f, col); break;
            case 3:
            {
                using var s = StrokePaint(col, 3.2f);
                using var p = Build(b => { b.MoveTo(3, 14); b.QuadTo(7, 4, 11, 12); b.QuadTo(15, 20, 20, 9); });
                c.DrawPath(p, s);
                break;
            }
            case 4: { using var p = Star(12, 12.8f, 9, 4); Fill(c, p, col); break; }
            // Kind 5 lands here, and so does any number without a case of its own.
            default: { using var p = Poly(new(12, 4), new(20, 19), new(4, 19)); Fill(c, p, col); break; }
        }
    });
}
