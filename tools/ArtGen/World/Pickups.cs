/*
 * Draws the coin, the goal and the area-filling pictures as SkiaSharp bitmaps, each on a canvas of
 * fixed pixel size or of a size passed in. CoinSprites and GoalSprites are lazy lists that
 * LevelJob spreads into sheets, while the water, wind, rope and jelly methods return one bitmap
 * each for a file of its own. Goal is assembled from the same GoalBase, Pole and Flag methods that
 * GoalSprites also yields as loose parts, so a change to one of them shows up in both places. The
 * methods share constants and no changing state, so they can be called in any order; inside a
 * method the order matters, because later marks cover earlier ones.
 */
#pragma warning disable CS0618 // SkiaSharp 4 prefers SKPathBuilder; in-place SKPath building still works and reads shorter.
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.FlatStyle;

namespace ArtGen.World;

/// The coin with its spin frames, the goal, and the pictures that fill areas: fall-out water,
/// the push zone's wind, rope, spikes and the jelly soft bodies.
public static class Pickups
{
    /// <summary>
    /// Outline width in pixels for pictures drawn at their final size. Coin scales it with the
    /// coin, and Jelly also derives its margin from it.
    /// </summary>
    private const float Line = 5f;
    public const int CoinFrames = 8;
    /// <summary>
    /// Tied to the quarter-turn step in Flag: 4 × 90° is one full wave, so the frame after the last
    /// equals frame 0. Another count needs another step there, or the loop will jump.
    /// </summary>
    public const int FlagFrames = 4;

    public static readonly SKColor Gold = Hex(0xFFC83D);

    /// 80 px: a coin of about 0.65 m beside the 1.6 m ragdoll.
    public const int LevelCoinSize = 80;

    /// Frame i shows the coin turned by i × 22.5°; played in order (and back) it spins.
    public static IEnumerable<SheetSprite> CoinSprites()
    {
        // The angles run from 0° to 157.5° and stop short of 180°, which would look like frame 0
        // again. Width depends on |cos| and thickness on sin, so frames 5, 6 and 7 match frames 3,
        // 2 and 1.
        for (int i = 0; i < CoinFrames; i++)
            yield return new($"coin_{i}", Coin(i * Math.PI / CoinFrames, LevelCoinSize));
        yield return new("coin_shine", Shine());
    }

    /// <summary>
    /// Angle is in radians, with 0 facing the viewer. The measurements are written for a 96 px
    /// picture and multiplied by k, so the 80 px level coin has k = 0.833 and a radius of about
    /// 31.7 px.
    /// </summary>
    public static SKBitmap Coin(double angle, int size = 96) => Draw(size, size, c =>
    {
        float k = size / 96f;
        float cx = size / 2f, cy = size / 2f, r = 38 * k;
        // The outline grows with the coin only up to k = 1.4, so it never gets wider than 7 px; at
        // 80 px it is about 4.2 px.
        float lw = Line * Math.Min(k, 1.4f);
        float sx = (float)Math.Abs(Math.Cos(angle));
        float edge = 13 * k * (float)Math.Sin(angle);
        // Edge-on, the cosine is practically 0 and the face would vanish, so its half-width is
        // held at 4 × k or more, about 3.3 px in frame 4 of the level coin.
        float rx = Math.Max(r * sx, 4 * k);
        // The rim: a darker copy shifted sideways shows the coin's thickness while it turns.
        if (edge > 0.5f)
        {
            using var rim = new SKPath();
            rim.AddRoundRect(new SKRect(cx - rx - edge / 2, cy - r, cx + rx + edge / 2, cy + r), rx, r);
            Shape(c, rim, Darken(Gold, 0.25f), lw);
            using var rimLight = Stroke(Darken(Gold, 0.05f), 3 * k);
            c.DrawLine(cx + rx + edge / 2 - 6 * k, cy - r * 0.55f, cx + rx + edge / 2 - 6 * k, cy + r * 0.55f, rimLight);
        }
        // The face moves left by half the edge while the rim is widened by half the edge on both
        // sides. Their left sides therefore coincide, and the full thickness shows on the right.
        using var face = Ellipse(cx - edge / 2, cy, rx, r);
        GlossyShape(c, face, Gold, lw, shadeFrom: 0.7f, glossTo: 0.45f, glossAlpha: 0.55f);
        c.Save();
        c.Translate(cx - edge / 2, cy);
        // Ring and star are drawn as if seen from the front and squeezed sideways to fit the
        // turned face. The floor of 0.12 keeps the scale away from zero: edge-on, the ring's
        // radius of 24.2 px becomes 2.9 px and stays inside the 3.3 px face.
        c.Scale(Math.Max(sx, 0.12f), 1);
        using (var ring = Stroke(Darken(Gold, 0.18f), 4 * k)) c.DrawCircle(0, 0, r - 9 * k, ring);
        using var star = Star(0, 1 * k, 17 * k, 7.5f * k);
        Shape(c, star, Lighten(Gold, 0.55f), 3.5f * k, Darken(Gold, 0.35f));
        c.Restore();
    });

    private static SKBitmap Shine() => Draw(64, 64, c =>
    {
        using var glow = RadialGradient(new SKPoint(32, 32), 30, White.WithAlpha(170), White.WithAlpha(0));
        c.DrawCircle(32, 32, 30, glow);
        using var p = new SKPath();
        // Four curves that share the centre as their control point, so the sides cave inwards and
        // leave four thin tips, 28 px from the middle.
        p.MoveTo(32, 4); p.QuadTo(32, 32, 60, 32); p.QuadTo(32, 32, 32, 60); p.QuadTo(32, 32, 4, 32); p.QuadTo(32, 32, 32, 4);
        p.Close();
        using var f = Fill(White);
        c.DrawPath(p, f);
    });

    /// <summary>
    /// The complete goal comes first, then its parts for building it from separate sprites. The
    /// pivot's y is 0 at the bottom and 1 at the top, so pole and base stand on their foot and the
    /// flag is held by its upper left corner.
    /// </summary>
    public static IEnumerable<SheetSprite> GoalSprites()
    {
        yield return new("goal", Goal(0), 0.5f, 0f);
        for (int i = 0; i < FlagFrames; i++)
            yield return new($"goal_flag_{i}", Flag(i), 0f, 1f);
        yield return new("goal_pole", Pole(), 0.5f, 0f);
        yield return new("goal_base", GoalBase(), 0.5f, 0f);
        yield return new("goal_portal", Portal());
        yield return new("goal_glow", Glow(300, Hex(0xFFF59D)));
    }

    /// The whole goal in one picture: glowing pad, pole with a star, checkered flag. Pivot at its foot.
    public static SKBitmap Goal(int frame) => Draw(240, 340, c =>
    {
        using (var glow = RadialGradient(new SKPoint(120, 300), 120, Hex(0xFFF59D, 170), Hex(0xFFF59D, 0)))
            c.DrawOval(new SKRect(0, 200, 240, 340), glow);
        using var baseBmp = GoalBase();
        // The parts are placed by their own sizes: the pad is centred on x = 120 and rests on the
        // bottom edge. Each part is a temporary bitmap owned by this method, copied in and then
        // disposed.
        c.DrawBitmap(baseBmp, 120 - baseBmp.Width / 2f, 340 - baseBmp.Height);
        using var pole = Pole();
        // Raised 14 px so that the pole's foot ends on the pad, not below it. It is drawn after
        // the pad for the same reason.
        c.DrawBitmap(pole, 70 - pole.Width / 2f, 340 - 14 - pole.Height);
        using var flag = Flag(frame);
        // The cloth starts 4 px inside the flag picture, so its edge lands at x = 80, against the
        // pole, whose stick ends at x = 78. Moving the pole means moving this too.
        c.DrawBitmap(flag, 76, 46);
        // Sparkles around the flag make the goal pop out of a busy level.
        foreach (var (x, y, s) in new[] { (214f, 40f, 13f), (226f, 176f, 9f), (30f, 120f, 10f), (176f, 214f, 7f), (24f, 40f, 7f) })
        {
            using var sp = Star(x, y, s, s * 0.38f, 4, 0);
            using var f = Fill(Hex(0xFFD23F));
            c.DrawPath(sp, f);
        }
    });

    private static SKBitmap Pole() => Draw(44, 300, c =>
    {
        using var stick = RoundRect(14, 30, 16, 268, 8);
        GlossyShape(c, stick, Hex(0xE0E4F2), Line, glossAlpha: 0.7f);
        // Drawn after the stick so that the star hides its top end.
        using var star = Star(22, 24, 21, 9.5f);
        GlossyShape(c, star, Gold, 4.5f, glossAlpha: 0.5f);
    });

    /// A waving checkered flag; frame shifts the wave phase by a quarter turn.
    public static SKBitmap Flag(int frame) => Draw(150, 110, c =>
    {
        double ph = frame * Math.PI / 2;
        float W = 136, H = 84, x0 = 4, y0 = 10;
        // Vertical shift of the cloth at u, which runs from 0 at the pole to 1 at the free end.
        // The factor u pins the cloth at the pole and lets it swing up to 7 px at the far end, so
        // it stays between y = 3 and y = 101 and the outline still fits the 110 px picture.
        float Wave(float u) => (float)(Math.Sin(u * Math.PI * 2 - ph) * 7 * u);
        using var cloth = new SKPath();
        cloth.MoveTo(x0, y0 + Wave(0));
        for (int i = 1; i <= 24; i++) { float u = i / 24f; cloth.LineTo(x0 + u * W, y0 + Wave(u)); }
        // The lower edge runs back from right to left to close the shape. It uses the same wave as
        // the upper one, so the cloth is 84 px high at every point.
        for (int i = 24; i >= 0; i--) { float u = i / 24f; cloth.LineTo(x0 + u * W, y0 + H + Wave(u)); }
        cloth.Close();
        using (var f = Fill(White)) c.DrawPath(cloth, f);
        c.Save();
        c.ClipPath(cloth, SKClipOperation.Intersect, true);
        // Checks follow the wave: each square is a quad between bent lines.
        using var check = Fill(Hex(0x4A4458));
        const int cols = 6, rows = 4;
        for (int i = 0; i < cols; i++)
            for (int j = 0; j < rows; j++)
            {
                // Half of the 24 squares are skipped and show the white cloth beneath.
                if ((i + j) % 2 == 1) continue;
                float u0 = i / (float)cols, u1 = (i + 1) / (float)cols;
                float v0 = y0 + j * H / rows, v1 = y0 + (j + 1) * H / rows;
                // Each square has straight sides over a sixth of the width, while the cloth's edge
                // bends in 24 steps. Their corners can poke past the edge, which is why the clip
                // is set first.
                using var q = Polygon(new(x0 + u0 * W, v0 + Wave(u0)), new(x0 + u1 * W, v0 + Wave(u1)),
                    new(x0 + u1 * W, v1 + Wave(u1)), new(x0 + u0 * W, v1 + Wave(u0)));
                c.DrawPath(q, check);
            }
        // Folds: a sideways gradient that darkens where the cloth turns away.
        const int stops = 33;
        var colours = new SKColor[stops];
        var positions = new float[stops];
        for (int i = 0; i < stops; i++)
        {
            // The cosine follows the slope of the wave, and only its negative part shades. In
            // frame 0 the alpha is 0 at u = 0.25 and peaks at 60 at u = 0.5. The last factor fades
            // the shade in over the first third, so the cloth stays clear at the pole.
            float u = i / (float)(stops - 1), d = (float)Math.Cos(u * Math.PI * 2 - ph);
            colours[i] = Ink.WithAlpha((byte)(Math.Max(0, -d) * 60 * Math.Min(1, u * 3)));
            positions[i] = u;
        }
        using (var folds = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x0 + W, 0), colours, positions, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, 150, 110, folds);
        c.Restore();
        // Stroked after the clip is lifted; inside it, the outer half of the outline would be cut
        // off.
        using var s = Stroke(Ink, Line);
        c.DrawPath(cloth, s);
    });

    private static SKBitmap GoalBase() => Draw(200, 56, c =>
    {
        using var pad = RoundRect(6, 14, 188, 36, 18);
        GlossyShape(c, pad, Hex(0xFF7EB3), Line);
        using var top = Ellipse(100, 20, 80, 12);
        Shape(c, top, Hex(0xFFB3D1), 4);
    });

    private static SKBitmap Portal() => Draw(260, 260, c =>
    {
        using (var glow = RadialGradient(new SKPoint(130, 130), 128, Hex(0xB388FF, 200), Hex(0xB388FF, 0)))
            c.DrawCircle(130, 130, 128, glow);
        using var ring = Circle(130, 130, 100);
        GlossyShape(c, ring, Hex(0x7C4DFF), Line);
        using var hole = Circle(130, 130, 78);
        Shape(c, hole, Hex(0xE1D5FF), 4);
        // Spiral arms in the middle suggest the pull of the portal.
        using var arm = Stroke(Hex(0x9575FF), 9);
        for (int k = 0; k < 3; k++)
        {
            using var p = new SKPath();
            for (int i = 0; i <= 30; i++)
            {
                // The three arms start 120° apart, and each turns by 3.6 radians while its radius
                // grows from 8 to 72 px. With half the stroke that makes 76.5 px, just inside the
                // hole's radius of 78.
                double t = i / 30.0, a = k * 2 * Math.PI / 3 + t * 3.6;
                float r = (float)(8 + t * 64);
                float x = 130 + (float)Math.Cos(a) * r, y = 130 + (float)Math.Sin(a) * r;
                if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
            }
            c.DrawPath(p, arm);
        }
        // Drawn last so that it covers the inner ends of the arms, which begin 8 px from the
        // centre.
        using var star = Star(130, 130, 16, 7);
        Shape(c, star, White, 3.5f);
        foreach (var (x, y, s) in new[] { (46f, 54f, 9f), (214f, 70f, 7f), (200f, 214f, 10f), (54f, 200f, 6f) })
        {
            using var sp = Star(x, y, s, s * 0.4f, 4, 0);
            using var f = Fill(White);
            c.DrawPath(sp, f);
        }
    });

    public static SKBitmap Glow(int size, SKColor col) => Draw(size, size, c =>
    {
        // Fades to the same colour at alpha 0 exactly at the picture's edge, so the disc has no
        // visible border.
        using var g = RadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f, col.WithAlpha(220), col.WithAlpha(0));
        c.DrawCircle(size / 2f, size / 2f, size / 2f, g);
    });

    /// Fall-out water: a foamy wave crest over deep water; four whole waves per tile, so it repeats sideways.
    public static SKBitmap FallZone() => Draw(256, 256, c =>
    {
        // Height of the water line at x, between 23 and 37, where a larger value is lower down.
        // One wave is 64 px: Crest(16) is 37, Crest(48) is 23, and Crest(0) equals Crest(256). The
        // number of waves must stay whole or the tile will show a step.
        float Crest(float x) => 30 + (float)Math.Sin(x / 256 * Math.PI * 8) * 7;
        using (var water = new SKPath())
        {
            water.MoveTo(0, 256);
            for (int x = 0; x <= 256; x += 4) water.LineTo(x, Crest(x));
            water.LineTo(256, 256);
            water.Close();
            c.Save();
            c.ClipPath(water, SKClipOperation.Intersect, true);
            using (var top = Fill(Hex(0xBFF0FF))) c.DrawRect(0, 0, 256, 256, top);
            // The deep water starts at y = 44, below the lowest point of the crest, so the pale
            // foam above it is 7 to 21 px thick.
            using (var deep = VerticalGradient(40, 256, Hex(0x3FA9F5), Hex(0x2B3A8C))) c.DrawRect(0, 44, 256, 212, deep);
            c.Restore();
            using var s = Stroke(Ink, Line);
            // An open line along the crest only. Stroking the closed water shape would also ink
            // the sides and bottom, and those lines would show as seams in the repeat.
            using var line = new SKPath();
            line.MoveTo(0, Crest(0));
            for (int x = 4; x <= 256; x += 4) line.LineTo(x, Crest(x));
            c.DrawPath(line, s);
        }
        // Highlights and bubbles, kept clear of the tile's side edges so the repeat stays clean.
        using var hl = Stroke(White.WithAlpha(140), 5);
        c.DrawLine(30, 80, 70, 80, hl);
        c.DrawLine(150, 110, 200, 110, hl);
        c.DrawLine(90, 150, 120, 150, hl);
        using var bubble = Stroke(White.WithAlpha(120), 3);
        c.DrawCircle(60, 190, 8, bubble);
        c.DrawCircle(190, 170, 5, bubble);
        c.DrawCircle(130, 220, 6, bubble);
        c.DrawCircle(210, 226, 9, bubble);
    });

    /// The push zone: pale streaks and arrows pointing left, half transparent; repeats both ways.
    public static SKBitmap WindZone() => Draw(256, 256, c =>
    {
        using (var tint = Fill(Hex(0xB3E5FC, 60))) c.DrawRect(0, 0, 256, 256, tint);
        using var streak = Stroke(White.WithAlpha(150), 6);
        // Streaks and arrows all end inside the tile, with 7 px to spare at the tightest spot on
        // the left. A mark that crossed an edge would be cut there when the tile repeats.
        foreach (var (x, y, len) in new[] { (20f, 40f, 90f), (150f, 70f, 70f), (60f, 130f, 110f), (180f, 180f, 60f), (10f, 220f, 70f) })
            c.DrawLine(x, y, x + len, y, streak);
        using var arrow = Stroke(White.WithAlpha(200), 8);
        foreach (var (x, y) in new[] { (200f, 30f), (72f, 96f), (170f, 140f), (110f, 220f) })
        {
            using var p = new SKPath();
            p.MoveTo(x + 14, y - 14);
            p.LineTo(x, y);
            p.LineTo(x + 14, y + 14);
            c.DrawPath(p, arrow);
            c.DrawLine(x, y, x + 34, y, arrow);
        }
    });

    /// Twisted rope, 16 px per twist: repeats up and down for connecting lines.
    public static SKBitmap Rope() => Draw(24, 64, c =>
    {
        using (var f = Fill(Hex(0xD7A86E))) c.DrawRect(5, 0, 14, 64, f);
        // Runs one twist past both ends, so a strand's end that is cut at the top reappears at the
        // bottom: the line at y = 64 supplies the tip that the line at y = 0 loses. This needs a
        // height that is a multiple of 16.
        using (var twist = Stroke(Darken(Hex(0xD7A86E), 0.3f), 3))
            for (int y = -16; y < 80; y += 16) c.DrawLine(5, y + 12, 19, y, twist);
        // The side lines come last and cover the ends of the twists.
        using var ink = Stroke(Ink, 3);
        c.DrawLine(4.5f, 0, 4.5f, 64, ink);
        c.DrawLine(19.5f, 0, 19.5f, 64, ink);
    });

    /// <summary>
    /// LevelJob saves one file per entry, using the name as the file name under "Level/Soft/", so
    /// names must be unique. Width and height are in pixels.
    /// </summary>
    public static readonly (string Name, uint Colour, int W, int H)[] Jellies =
    [
        ("Jelly_0", 0xFF6B81, 200, 200),
        ("Jelly_1", 0x7ED957, 200, 100),
        ("Jelly_2", 0x5AB8FF, 160, 160),
        ("Jelly_3", 0xFFC94D, 240, 120),
    ];

    /// A jelly block for the soft bodies: the whole picture is the quad, so it fills the frame.
    public static SKBitmap Jelly(uint colour, int w, int h) => Draw(w, h, c =>
    {
        var col = Hex(colour);
        // The margin is half the outline plus 1 px, 3.5 in all, so the outline is not cut at the
        // frame. Corners follow the shorter side: a 200 × 100 block gets a radius of 28.
        float m = Line / 2 + 1, r = Math.Min(w, h) * 0.28f;
        using var body = RoundRect(m, m, w - 2 * m, h - 2 * m, r);
        using (var f = VerticalGradient(0, h, Lighten(col, 0.25f), Darken(col, 0.1f))) c.DrawPath(body, f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var gloss = Fill(White.WithAlpha(120))) c.DrawRoundRect(new SKRect(w * 0.12f, h * 0.08f, w * 0.55f, h * 0.2f), h * 0.06f, h * 0.06f, gloss);
        using (var bubble = Fill(White.WithAlpha(90)))
        {
            c.DrawCircle(w * 0.8f, h * 0.3f, Math.Min(w, h) * 0.05f, bubble);
            c.DrawCircle(w * 0.2f, h * 0.78f, Math.Min(w, h) * 0.035f, bubble);
        }
        c.Restore();
        using (var s = Stroke(Ink, Line)) c.DrawPath(body, s);
        // Eye size follows the shorter side and positions follow the full width and height, so
        // eyes stay round in a wide block. At 200 × 100 the radius is 5.5 and the eyes sit at x =
        // 80 and 120, y = 55.
        float e = Math.Min(w, h) * 0.055f, fy = h * 0.55f;
        using var eye = Fill(Ink);
        c.DrawCircle(w * 0.4f, fy, e, eye);
        c.DrawCircle(w * 0.6f, fy, e, eye);
        using var glint = Fill(White);
        c.DrawCircle(w * 0.4f - e * 0.3f, fy - e * 0.35f, e * 0.35f, glint);
        c.DrawCircle(w * 0.6f - e * 0.3f, fy - e * 0.35f, e * 0.35f, glint);
        using var mouth = Stroke(Ink, 4);
        using var arc = new SKPath();
        // Angles run clockwise from the right because y points down, so 10° to 170° is the lower
        // half of the oval: a smile.
        arc.AddArc(new SKRect(w * 0.46f, fy, w * 0.54f, fy + e * 2.2f), 10, 160);
        c.DrawPath(arc, mouth);
    });
}
