/*
 * Renders the square application icon into a bitmap and hands it to the art context for saving.
 * Run asks for a 256-pixel version, and Icon paints strictly back to front: sky tile, clipped
 * scenery, aim dots, motion lines, figure, then the rim. Later steps cover earlier ones, so a new
 * element has to go in at the depth it should have.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Characters.Pen;

namespace ArtGen.Characters;

/// The application icon: the starting character flung across a bright sky along a dotted aim arc.
public sealed class IconJob : IArtJob
{
    public string Group => "Icon";

    public void Run(ArtContext ctx) => ctx.SavePng("Icon", Icon(256));

    /// <summary>
    /// The caller owns the returned bitmap; only the canvas, paths and paints are disposed here.
    /// </summary>
    public static SKBitmap Icon(int size)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using var c = new SKCanvas(bmp);
        // Coordinates below assume a 256-unit square. At size 512 the factor is 2, so the tile's
        // edges at 6 and 250 land on pixels 12 and 500.
        c.Scale(size / 256f);

        // Shared by the sky fill, the scenery clip and the final rim, so it must live until the
        // end of the method.
        using var tile = RRect(6, 6, 250, 250, 54);
        using (var sky = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 250),
                [C(0x6FD6FF), C(0x3B8BFF)], null, SKShaderTileMode.Clamp),
        })
            c.DrawPath(tile, sky);

        Clipped(c, tile, () =>
        {
            // Sun rays from behind the character.
            using var rays = FillPaint(SKColors.White.WithAlpha(38));
            for (int i = 0; i < 12; i++)
            {
                // Rays start 30 degrees apart and are about 13 degrees wide, so sky shows between
                // them.
                double a0 = i * Math.PI / 6, a1 = a0 + Math.PI / 14;
                using var ray = Poly(new(150, 100), new(150 + (float)Math.Cos(a0) * 260, 100 + (float)Math.Sin(a0) * 260),
                    new(150 + (float)Math.Cos(a1) * 260, 100 + (float)Math.Sin(a1) * 260));
                c.DrawPath(ray, rays);
            }
            using var cloud = FillPaint(SKColors.White.WithAlpha(230));
            foreach (var (x, y, s) in new[] { (50f, 62f, 1f), (205f, 200f, 0.8f) })
            {
                c.DrawCircle(x, y, 16 * s, cloud);
                c.DrawCircle(x + 18 * s, y + 4 * s, 12 * s, cloud);
                c.DrawCircle(x - 18 * s, y + 5 * s, 11 * s, cloud);
                c.DrawRoundRect(new SKRect(x - 28 * s, y + 2 * s, x + 30 * s, y + 16 * s), 7 * s, 7 * s, cloud);
            }
            // The ledge it was flung from.
            using var ledge = RRect(-20, 206, 92, 270, 16);
            Piece(c, ledge, C(0x8B5E3C), 4);
            using var grass = RRect(-20, 200, 92, 218, 9);
            Piece(c, grass, C(0x5ED15B), 4);
        });

        // Dotted aim arc from the ledge to the hands.
        using (var dots = FillPaint(SKColors.White))
        {
            for (int i = 0; i < 5; i++)
            {
                // Stops at 4/7, so the dots run from (58, 192) with radius 5.2 to about (98, 142)
                // with radius 4.3.
                float t = i / 7f;
                float x = 58 + t * 70, y = 192 - t * 100 + t * t * 22;
                c.DrawCircle(x, y, 5.2f - t * 1.6f, dots);
            }
        }

        // Motion lines behind the character.
        foreach (var (x, y, len) in new[] { (84f, 118f, 22f), (96f, 96f, 16f), (112f, 190f, 18f) })
        {
            // The white line on top is half as wide, leaving a 1.5-unit ink outline on each side.
            Line(c, x, y, x - len * 0.7f, y + len * 0.7f, 6, Ink);
            Line(c, x, y, x - len * 0.7f, y + len * 0.7f, 3, SKColors.White);
        }

        // The copy leaves the roster's own entry unchanged.
        var look = Roster.Skins[0] with { Mouth = Mouth.Grin };
        var pose = new Dictionary<string, float>(StringComparer.Ordinal)
        {
            ["upper_arm_1"] = 150, ["lower_arm_1"] = 168, ["upper_arm_2"] = -150, ["lower_arm_2"] = -168,
            ["thigh_1"] = 12, ["leg_1"] = 30, ["thigh_2"] = -20, ["leg_2"] = -8, ["head"] = -6,
        };
        const float scale = 1.02f;
        // Dividing by the scale gives about (137.3, 119.6), which is (140, 122) once multiplied by
        // 1.02.
        Figure.Draw(c, look, scale, new SKPoint(140 / scale, 122 / scale), 28, pose);

        using var rim = StrokePaint(Ink, 5);
        c.DrawPath(tile, rim);
        c.Flush();
        return bmp;
    }
}
