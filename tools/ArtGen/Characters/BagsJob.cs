/*
 * Paints one supply bag picture per skin level and saves each through the art context. Run walks
 * the levels and Bag paints a picture from back to front: halo, rays, shadow, sack, rope, badge
 * and twinkles. The order matters, since each layer hides part of the one below. The level picks
 * the colours from the Levels table and also drives the number of rays, stars and twinkles, so a
 * higher level looks richer.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Characters.Pen;

namespace ArtGen.Characters;

/// The supply bags "Bags/{level}", one per skin level: a tied sack in the level's colour with its
/// stars on a badge, in a halo of the level's glow colour.
public sealed class BagsJob : IArtJob
{
    /// <summary>
    /// Equals the 220-unit square that Bag draws in, so the saved pictures are painted at scale 1.
    /// </summary>
    public const int Size = 220;

    /// Sack colour and glow colour per skin level (index level - 1). The supply screen tints its
    /// light with the same glow colours.
    public static readonly (uint Sack, uint Glow)[] Levels =
    [
        (0x8FA3B8, 0xD6E4F0),
        (0x43B85C, 0x9DF5A8),
        (0x3A86F0, 0x8CCBFF),
        (0x9B59E6, 0xD9A8FF),
        (0xF2A516, 0xFFE27A),
    ];

    public string Group => "Bags";

    public void Run(ArtContext ctx)
    {
        for (int level = 1; level <= Levels.Length; level++)
            ctx.SavePng($"Bags/{level}", Bag(level, Size));
    }

    /// <summary>
    /// The level must be 1 to 5, as it indexes Levels directly; anything else throws. The bitmap is
    /// handed to the caller undisposed.
    /// </summary>
    public static SKBitmap Bag(int level, int size)
    {
        var (sackHex, glowHex) = Levels[level - 1];
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using var c = new SKCanvas(bmp);
        // Everything below is placed in a 220 by 220 space, and this scale fits it to the size
        // asked for: at size 110 each unit is half a pixel.
        c.Scale(size / 220f);

        var glow = C(glowHex);
        // The gradient reaches alpha 0 at radius 108, the same as the circle's, so the halo fades
        // out with no hard rim.
        using (var halo = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(110, 118), 108,
                [glow.WithAlpha(235), glow.WithAlpha(120), glow.WithAlpha(0)], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawCircle(110, 118, 108, halo);

        // Rays behind the rarer bags.
        if (level >= 3)
        {
            // Gives 130 at level 3 and 170 at level 5, which stays within a byte.
            byte a = (byte)(70 + level * 20);
            using var rays = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(110, 118), 106,
                    [SKColors.White.WithAlpha(a), SKColors.White.WithAlpha((byte)(a / 2)), SKColors.White.WithAlpha(0)], [0, 0.6f, 1], SKShaderTileMode.Clamp),
            };
            // 12 rays at level 3, 14 at level 4 and 16 at level 5.
            int n = 6 + level * 2;
            for (int i = 0; i < n; i++)
            {
                // A ray fills 0.45 of half its slot: with 12 rays the slots are 30 degrees apart
                // and each ray is 6.75 degrees wide.
                double a0 = i * 2 * Math.PI / n, a1 = a0 + Math.PI / n * 0.45;
                using var ray = Poly(new(110, 118),
                    new(110 + (float)Math.Cos(a0) * 104, 118 + (float)Math.Sin(a0) * 104),
                    new(110 + (float)Math.Cos(a1) * 104, 118 + (float)Math.Sin(a1) * 104));
                c.DrawPath(ray, rays);
            }
        }

        var sack = C(sackHex);
        var sackDark = Mix(sack, Ink, 0.28f);
        // The top bag is gold itself, so its rope is red.
        var gold = C(level == 5 ? 0xE8483Fu : 0xF7C531u);

        using var body = Build(b =>
        {
            b.MoveTo(86, 74);
            b.CubicTo(40, 92, 28, 150, 44, 180);
            b.QuadTo(56, 200, 110, 200);
            b.QuadTo(164, 200, 176, 180);
            b.CubicTo(192, 150, 180, 92, 134, 74);
            b.Close();
        });
        using var ruffle = Build(b =>
        {
            b.MoveTo(90, 76);
            b.QuadTo(70, 58, 62, 40);
            b.QuadTo(74, 44, 80, 36);
            b.QuadTo(90, 44, 98, 32);
            b.QuadTo(108, 42, 116, 30);
            b.QuadTo(124, 42, 136, 34);
            b.QuadTo(142, 44, 158, 40);
            b.QuadTo(150, 58, 130, 76);
            b.Close();
        });

        // Soft shadow on the ground under the sack.
        using (var shadow = new SKPaint { IsAntialias = true, Color = Ink.WithAlpha(70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            c.DrawOval(110, 202, 62, 8, shadow);

        // Both backings go down before either fill, so the body's backing cannot cover the
        // ruffle's colour where the two shapes meet.
        Back(c, ruffle, 4);
        Back(c, body, 4);
        Fill(c, ruffle, sack);
        Clipped(c, ruffle, () =>
        {
            using var inner = FillPaint(sackDark);
            c.DrawRect(new SKRect(60, 30, 160, 46), inner);
            Pen.Shade(c, ruffle);
        });
        // Filled after the ruffle, whose lower edge at y 76 lies under the body's top at y 74, so
        // no gap shows at the neck.
        Fill(c, body, sack);
        Clipped(c, body, () =>
        {
            using var dark = FillPaint(Ink.WithAlpha(50));
            c.DrawOval(150, 150, 46, 62, dark);
            using var lite = FillPaint(SKColors.White.WithAlpha(70));
            c.DrawOval(70, 125, 18, 34, lite);
            using var fold = StrokePaint(sackDark, 2.2f);
            c.DrawLine(96, 82, 80, 110, fold);
            c.DrawLine(124, 82, 140, 112, fold);
            c.DrawLine(110, 84, 110, 100, fold);
        });

        // Rope tie with a bow.
        using var rope = RRect(82, 68, 138, 82, 7);
        Piece(c, rope, gold, 3);
        foreach (float s in new[] { -1f, 1f })
        {
            using var loop = Oval(110 + s * 15, 70, 12, 7);
            Piece(c, loop, gold, 3);
            using var tail = Poly(new(110 + s * 3, 76), new(110 + s * 16, 98), new(110 + s * 8, 100));
            Piece(c, tail, gold, 2.6f);
        }
        // Drawn last, the knot hides the inner ends of the loops and tails: the loops end 3 units
        // from the middle and the knot's radius is 6.5.
        using var knot = Circle(110, 74, 6.5f);
        Piece(c, knot, Mix(gold, Ink, 0.12f), 2.6f);

        // Badge with the level's stars.
        using var badge = Circle(110, 146, 33);
        Piece(c, badge, C(0xFFFBEF), 3.5f);
        // The stroke covers radius 26 to 30, inside the badge's 33 and outside the stars, which
        // reach at most about 24.
        using var ring = StrokePaint(Mix(sack, SKColors.White, 0.2f), 4);
        c.DrawCircle(110, 146, 28f, ring);
        StarsOnBadge(c, level, 110, 146);

        // Twinkles.
        var tw = new ArtRandom((uint)(level * 977));
        int twinkles = level + 1;
        for (int i = 0; i < twinkles; i++)
        {
            float x = tw.Range(24, 196), y = tw.Range(20, 110);
            // A twinkle that would land on the middle of the sack moves 50 units to the nearer
            // side: x 100 becomes 50 and x 120 becomes 170.
            if (x > 60 && x < 160 && y > 30) x = x < 110 ? x - 50 : x + 50;
            Twinkle(c, x, y, tw.Range(5, 9));
        }
        c.Flush();
        return bmp;
    }

    private static void StarsOnBadge(SKCanvas c, int level, float cx, float cy)
    {
        var gold = C(0xF7B731);
        if (level == 1)
        {
            using var s = Star(cx, cy, 15, 7);
            Piece(c, s, gold, 2.6f);
            return;
        }
        // Stars on a ring: two side by side, then a triangle, a diamond, a pentagon.
        float ring = level == 2 ? 9.5f : level == 3 ? 11 : 14.5f;
        // The stars shrink as their number grows so that they fit round the ring. At level 2 the
        // ring and star radii are both 9.5, so the two stars just meet in the middle.
        float r = level switch { 2 => 9.5f, 3 => 9f, 4 => 8.2f, _ => 7.6f };
        // Canvas y grows downwards, so -90 degrees puts the first star at the top; the pair starts
        // at 0 to lie side by side.
        float start = level == 2 ? 0 : -90;
        for (int i = 0; i < level; i++)
        {
            double a = (start + i * 360.0 / level) * Math.PI / 180;
            float x = cx + (float)Math.Cos(a) * ring, y = cy + 1 + (float)Math.Sin(a) * ring;
            using var s = Star(x, y, r, r * 0.47f);
            Piece(c, s, gold, 2f);
        }
    }

    public static void Twinkle(SKCanvas c, float x, float y, float r)
    {
        using var p = Build(b =>
        {
            // All four curves use the centre as their control point, which pulls the sides inwards
            // and leaves four sharp tips at distance r.
            b.MoveTo(x, y - r);
            b.QuadTo(x, y, x + r, y);
            b.QuadTo(x, y, x, y + r);
            b.QuadTo(x, y, x - r, y);
            b.QuadTo(x, y, x, y - r);
            b.Close();
        });
        using var f = FillPaint(SKColors.White);
        c.DrawPath(p, f);
    }
}
