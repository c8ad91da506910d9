/*
 * Draws the barriers, swinging and rolling props, and soft shadows of a level as SkiaSharp
 * bitmaps. Sprites is the list that LevelJob packs into one sheet: it pairs each picture with a
 * name and, where given, a pivot and a border, and the drawing methods below it supply the pixels.
 * Bolt and Leaf draw onto a canvas that is passed in and are reused by several props. Spikes is
 * called by LevelJob as well, for a single file that repeats. Nothing is stored between calls;
 * within a method, parts are painted from back to front, so reordering the lines changes which
 * joins and outlines stay visible.
 */
#pragma warning disable CS0618 // SkiaSharp 4 prefers SKPathBuilder; in-place SKPath building still works and reads shorter.
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.FlatStyle;

namespace ArtGen.World;

/// Barrier kinds and moving props. Sizes are world sizes (100 px = 1 m) next to a 1.6 m ragdoll.
/// Pivots sit where the prop turns or hangs: the hub of a spinner, the top of a vine or chandelier,
/// the foot of a spring.
public static class Props
{
    private const float Line = 5f;

    /// <summary>
    /// Runs lazily: a picture is drawn when the caller reaches its entry, and going through the
    /// list twice draws everything twice. The bitmaps are handed to the caller and not disposed
    /// here. In the pivots, y = 1 is the top and y = 0 the bottom, so the vine hangs from (0.5, 1)
    /// and the flower stem stands on (0.5, 0).
    /// </summary>
    public static IEnumerable<SheetSprite> Sprites()
    {
        yield return new("spin_bar", SpinBar());
        yield return new("spin_cross", SpinCross());
        yield return new("spin_wheel", SpinWheel());
        yield return new("spin_square", SpinSquare());
        yield return new("hub", Hub());
        yield return new("vine", Vine(), 0.5f, 1f);
        yield return new("vine_end", VineEnd(), 0.5f, 1f);
        yield return new("flower", Flower());
        yield return new("flower_stem", FlowerStem(), 0.5f, 0f);
        yield return new("spring_ball", SpringBall());
        // The 30 px border at both ends takes in the caps, which cover y = 2 to 18 and 142 to 158
        // of the 160 px.
        yield return new("spring_coil", SpringCoil(), 0.5f, 0f, [0, 30, 0, 30]);
        yield return new("spring_base", SpringBase(), 0.5f, 0f);
        yield return new("balloon", Balloon());
        yield return new("plane", Plane());
        yield return new("cloud", Cloud());
        yield return new("racket", Racket());
        yield return new("chandelier", Chandelier(), 0.5f, 1f);
        yield return new("chain", Chain(), 0.5f, 1f);
        yield return new("feather", Feather());
        yield return new("shockbox", ShockBox(open: false), 0.5f, 0f);
        yield return new("shockbox_open", ShockBox(open: true), 0.5f, 0f);
        yield return new("car_body", CarBody());
        yield return new("car_wheel", CarWheel());
        yield return new("wheel", Wheel());
        yield return new("yoyo", YoYo());
        yield return new("pinwheel", Pinwheel());
        // 256 px gives four spikes, at 64 px each.
        yield return new("spikes", Spikes(256), 0.5f, 0f);
        yield return new("shadow_round", ShadowRound());
        yield return new("shadow_box", ShadowBox(), Border: [36, 30, 36, 30]);
    }

    /// <summary>
    /// Draws a screw head centred on (x, y), used both as a fastener and as the hub of the
    /// spinners. Its size comes from r alone.
    /// </summary>
    private static void Bolt(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var p = Circle(x, y, r);
        GlossyShape(c, p, col, 3.5f, glossAlpha: 0.7f);
        // The slot is 0.22 of the radius but at least 2 px, so it stays readable on small bolts: r
        // = 8 would give 1.76 and is raised to 2, while the hub with r = 26 gets about 5.7.
        using var slot = Stroke(Darken(col, 0.45f), Math.Max(2, r * 0.22f));
        c.DrawLine(x - r * 0.45f, y + r * 0.45f, x + r * 0.45f, y - r * 0.45f, slot);
    }

    private static SKBitmap SpinBar() => Draw(420, 80, c =>
    {
        var col = Hex(0xFF9F43);
        // The corner radius is half the height, which makes the ends half circles centred at x =
        // 36 and 384, where the end bolts sit. The bar is mirrored around x = 210, so its hub is
        // the exact middle of the picture and it turns without wobbling.
        using var bar = RoundRect(6, 10, 408, 60, 30);
        GlossyShape(c, bar, col, Line);
        using (var stripe = Fill(Lighten(col, 0.35f)))
        {
            c.DrawRoundRect(new SKRect(70, 30, 160, 50), 10, 10, stripe);
            c.DrawRoundRect(new SKRect(260, 30, 350, 50), 10, 10, stripe);
        }
        Bolt(c, 36, 40, 11, Hex(0xFFE0B2));
        Bolt(c, 384, 40, 11, Hex(0xFFE0B2));
        Bolt(c, 210, 40, 20, Hex(0xE0E4F2));
    });

    private static SKBitmap SpinCross() => Draw(420, 420, c =>
    {
        var col = Hex(0x4DA3FF);
        using var h = RoundRect(6, 180, 408, 60, 30);
        using var v = RoundRect(180, 6, 60, 408, 30);
        // Joining the two bars into one shape gives a single outline. Drawn one after the other,
        // the second bar's outline would cut across the first in the middle.
        using var cross = Union(h, v);
        GlossyShape(c, cross, col, Line, shadeFrom: 0.56f, glossTo: 0.44f, glossAlpha: 0.3f);
        foreach (var (x, y) in new[] { (36f, 210f), (384f, 210f), (210f, 36f), (210f, 384f) })
            Bolt(c, x, y, 11, Hex(0xD6EBFF));
        using var hubRing = Circle(210, 210, 42);
        GlossyShape(c, hubRing, Darken(col, 0.15f), Line);
        Bolt(c, 210, 210, 20, Hex(0xE0E4F2));
    });

    private static SKBitmap SpinWheel() => Draw(320, 320, c =>
    {
        var tire = Hex(0x9B6BE8);
        using var outer = Circle(160, 160, 154);
        GlossyShape(c, outer, tire, Line);
        using var inner = Circle(160, 160, 118);
        Shape(c, inner, Hex(0xF3EBFF), Line);
        // The spokes end at 116 px, on top of the outline drawn at radius 118. That is why the
        // circle is inked once more after them.
        using (var spoke = Stroke(Darken(tire, 0.05f), 18))
            for (int i = 0; i < 6; i++)
            {
                double a = i * Math.PI / 3;
                c.DrawLine(160, 160, 160 + (float)Math.Cos(a) * 116, 160 + (float)Math.Sin(a) * 116, spoke);
            }
        using (var rim = Stroke(Ink, Line)) c.DrawCircle(160, 160, 118, rim);
        Bolt(c, 160, 160, 24, Hex(0xFFD54F));
        Glint(c, 62, 90, 40, 8);
    });

    private static SKBitmap SpinSquare() => Draw(260, 260, c =>
    {
        var col = Hex(0x2ECC9A);
        using var box = RoundRect(6, 6, 248, 248, 34);
        GlossyShape(c, box, col, Line);
        // Leaves a frame about 34 px wide around the face, which is where the four corner bolts
        // find room: centred 24 px from the edges with a radius of 8, they end before the face
        // begins at 40.
        using var face = RoundRect(40, 40, 180, 180, 22);
        Shape(c, face, Lighten(col, 0.25f), 4);
        using (var cross = Stroke(Darken(col, 0.2f), 10))
        {
            c.DrawLine(62, 62, 198, 198, cross);
            c.DrawLine(198, 62, 62, 198, cross);
        }
        Bolt(c, 130, 130, 22, Hex(0xE0E4F2));
        foreach (var (x, y) in new[] { (24f, 24f), (236f, 24f), (24f, 236f), (236f, 236f) })
            Bolt(c, x, y, 8, Hex(0xC8F5E6));
    });

    private static SKBitmap Hub() => Draw(64, 64, c => Bolt(c, 32, 32, 26, Hex(0xE0E4F2)));

    private static SKBitmap Vine() => Draw(56, 128, c =>
    {
        var green = Hex(0x5CBF4A);
        using var stem = Stroke(Ink, 18);
        // The stem runs 10 px past the top and bottom, so its ends are cut flat by the picture's
        // edge and pieces placed below each other join without a gap. The 18 px ink under the 10
        // px green leaves a 4 px outline on both sides.
        c.DrawLine(28, -10, 28, 138, stem);
        using var stemFill = Stroke(green, 10);
        c.DrawLine(28, -10, 28, 138, stemFill);
        // Both leaves stay clear of the top and bottom edges; a leaf that crossed one would be cut
        // off at the join.
        Leaf(c, 30, 44, -40, Hex(0x7ED957));
        Leaf(c, 26, 98, 220, Hex(0x7ED957));
    });

    /// <summary>
    /// Draws a leaf that grows out of the point (x, y) on a stem. The shape lies along the x axis
    /// from its joint at 0 to its tip at 26, so the turn swings it around the joint. Degrees go
    /// clockwise because y points down: -40 points right and up, 220 left and up. For (30, 44, -40)
    /// the tip lands near (50, 27).
    /// </summary>
    private static void Leaf(SKCanvas c, float x, float y, float deg, SKColor col)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(deg);
        using var p = new SKPath();
        p.MoveTo(0, 0);
        p.QuadTo(12, -14, 26, 0);
        p.QuadTo(12, 14, 0, 0);
        p.Close();
        Shape(c, p, col, 3.5f);
        using var vein = Stroke(Darken(col, 0.25f), 2);
        c.DrawLine(3, 0, 20, 0, vein);
        c.Restore();
    }

    private static SKBitmap VineEnd() => Draw(80, 128, c =>
    {
        var green = Hex(0x5CBF4A);
        using var curl = new SKPath();
        // Starts above the picture at its middle, x = 40 of 80, with the same stroke widths as
        // Vine, whose stem is at 28 of 56. With both pivots at the top centre, the end piece lines
        // up under a vine. Change the stem in both methods together.
        curl.MoveTo(40, -10);
        curl.LineTo(40, 70);
        curl.CubicTo(40, 110, 74, 110, 70, 84);
        curl.CubicTo(66, 66, 48, 74, 54, 88);
        // The whole path is inked before any green is laid down, so where the curl comes close to
        // itself the green is not crossed by ink.
        using (var ink = Stroke(Ink, 18)) c.DrawPath(curl, ink);
        using (var fill = Stroke(green, 10)) c.DrawPath(curl, fill);
        Leaf(c, 42, 34, -30, Hex(0x7ED957));
        Leaf(c, 38, 58, 200, Hex(0x7ED957));
    });

    private static SKBitmap Flower() => Draw(220, 220, c =>
    {
        var petal = Hex(0xFF7EB3);
        // Petals sit every 45° at 62 px from the centre, with their long side pointing outwards.
        // They reach 62 + 44 = 106 px, which with the outline just fits the 110 px half-width. An
        // even count keeps the two colours alternating all the way round.
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            float px = 110 + (float)Math.Cos(a) * 62, py = 110 + (float)Math.Sin(a) * 62;
            c.Save();
            c.Translate(px, py);
            c.RotateDegrees((float)(a * 180 / Math.PI));
            using var p = Ellipse(0, 0, 44, 30);
            GlossyShape(c, p, i % 2 == 0 ? petal : Lighten(petal, 0.2f), Line, glossAlpha: 0.35f);
            c.Restore();
        }
        // Comes after the petals because it hides their inner ends, which reach to 18 px from the
        // centre, well under its 50 px radius.
        using var heart = Circle(110, 110, 50);
        GlossyShape(c, heart, Hex(0xFFD54F), Line);
        // A sleepy smile makes the flower a friendly handhold.
        using var smile = Stroke(Ink, 5);
        using var arc = new SKPath();
        // Starts 20° below the right side and sweeps 140° clockwise, through the bottom of the
        // oval, so the mouth curves upwards at its ends.
        arc.AddArc(new SKRect(90, 100, 130, 132), 20, 140);
        c.DrawPath(arc, smile);
        using var eye = Fill(Ink);
        c.DrawCircle(96, 100, 5, eye);
        c.DrawCircle(124, 100, 5, eye);
        using var blush = Fill(Hex(0xFF8A80, 150));
        c.DrawOval(new SKRect(78, 110, 92, 120), blush);
        c.DrawOval(new SKRect(128, 110, 142, 120), blush);
    });

    private static SKBitmap FlowerStem() => Draw(60, 200, c =>
    {
        using (var ink = Stroke(Ink, 20)) c.DrawLine(30, 0, 30, 200, ink);
        using (var fill = Stroke(Hex(0x5CBF4A), 12)) c.DrawLine(30, 0, 30, 200, fill);
        Leaf(c, 32, 120, -30, Hex(0x7ED957));
        Leaf(c, 28, 70, 210, Hex(0x7ED957));
    });

    private static SKBitmap SpringBall() => Draw(128, 128, c =>
    {
        // Radius 58 plus half the outline is 60.5, so the ball keeps a few clear pixels inside its
        // 64 px half-size.
        using var ball = Circle(64, 64, 58);
        GlossyShape(c, ball, Hex(0xFF5A5F), Line, glossAlpha: 0.6f);
        Glint(c, 32, 48, 30, 9);
    });

    private static SKBitmap SpringCoil() => Draw(80, 160, c =>
    {
        using var ink = Stroke(Ink, 16);
        using var steel = Stroke(Hex(0xC9D2E8), 8);
        // Two full passes, ink first and steel second. If each turn were finished before the next,
        // the ink of a new turn would cut into the steel of the one before.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < 6; i++)
            {
                // The turns are 22 px apart and climb from left to right. The first starts at y =
                // 16 and the last ends at y = 126 + 22 = 148, so both loose ends lie under the
                // caps drawn afterwards.
                float y0 = 16 + i * 22;
                var p = pass == 0 ? ink : steel;
                c.DrawLine(12, y0 + 22, 68, y0, p);
            }
        using var cap = RoundRect(4, 2, 72, 16, 8);
        Shape(c, cap, Hex(0x8A93B0), 4);
        using var cap2 = RoundRect(4, 142, 72, 16, 8);
        Shape(c, cap2, Hex(0x8A93B0), 4);
    });

    private static SKBitmap SpringBase() => Draw(150, 46, c =>
    {
        using var b = RoundRect(4, 6, 142, 36, 14);
        GlossyShape(c, b, Hex(0x5C6BC0), Line);
    });

    private static SKBitmap Balloon() => Draw(260, 380, c =>
    {
        // Envelope: an egg shape split into vertical gores of two colours.
        using var env = new SKPath();
        // The outline is mirrored around x = 130: each control point on the right has a partner at
        // the same distance on the left, such as 232 and 28. Move them in pairs to keep the
        // balloon even.
        env.MoveTo(130, 8);
        env.CubicTo(232, 8, 262, 120, 226, 196);
        env.CubicTo(204, 240, 160, 262, 152, 278);
        env.LineTo(108, 278);
        env.CubicTo(100, 262, 56, 240, 34, 196);
        env.CubicTo(-2, 120, 28, 8, 130, 8);
        env.Close();
        using (var f = Fill(Hex(0xFF6B6B))) c.DrawPath(env, f);
        c.Save();
        c.ClipPath(env, SKClipOperation.Intersect, true);
        using (var gore = Fill(Hex(0xFFE066)))
            foreach (var (l, r) in new[] { (-0.72f, -0.36f), (0.0f, 0.36f) })
            {
                // Gores bend with the envelope: an ellipse slice between two longitudes.
                using var g = new SKPath();
                // Down the left edge of the strip from y = 8 to y = 280; the next loop comes back
                // up the right edge, so the shape closes without crossing itself.
                for (int k = 0; k <= 20; k++) { float t = k / 20f; float y = 8 + t * 272; float w = Width(t); if (k == 0) g.MoveTo(130 + l * w, y); else g.LineTo(130 + l * w, y); }
                for (int k = 20; k >= 0; k--) { float t = k / 20f; float y = 8 + t * 272; g.LineTo(130 + r * Width(t), y); }
                g.Close();
                c.DrawPath(g, gore);
            }
        // The shade and the gloss are plain shapes larger than or loosely fitted to the balloon;
        // the clip trims them to the envelope. The outline waits until the clip is gone so that
        // its full width shows.
        using (var sh = Fill(Hex(0x352645, 40))) c.DrawRect(170, 0, 120, 400, sh);
        using (var gloss = Fill(White.WithAlpha(90))) c.DrawOval(new SKRect(56, 36, 110, 120), gloss);
        c.Restore();
        using (var s = Stroke(Ink, Line)) c.DrawPath(env, s);
        using (var rope = Stroke(Ink, 4))
        {
            // The ropes run from the mouth at y = 278 to y = 318, a little below the top of the
            // basket at 314. The basket is drawn next and hides their ends.
            c.DrawLine(112, 278, 104, 318, rope);
            c.DrawLine(148, 278, 156, 318, rope);
        }
        using var basket = RoundRect(92, 314, 76, 58, 12);
        GlossyShape(c, basket, Hex(0xC98A52), Line, glossAlpha: 0.3f);
        using var weave = Stroke(Darken(Hex(0xC98A52), 0.3f), 3);
        c.DrawLine(96, 334, 164, 334, weave);
        c.DrawLine(96, 352, 164, 352, weave);
        // Half-width used for the strips at height t, where 0 is the top and 1 the bottom. It
        // begins near 17, is widest at about 122 around t = 0.41 and narrows to 10 from about t =
        // 0.83. Capping the angle at half a turn keeps the sine from going negative, which would
        // swap the strip's sides.
        static float Width(float t) => (float)Math.Sin(Math.Min(1, t * 1.18f + 0.02f) * Math.PI) * 112 * (t < 0.85f ? 1 : 0.6f) + 10;
    });

    private static SKBitmap Plane() => Draw(360, 160, c =>
    {
        var body = Hex(0xFFD54F);
        var wing = Hex(0xFF6B6B);
        using var tailFin = RoundedPolygon(8, new(30, 30), new(78, 70), new(40, 80));
        Shape(c, tailFin, wing, Line);
        // The far wing goes in before the fuselage, which covers its upper part, and is darker so
        // that it reads as lying behind. The near wing is drawn after the fuselage.
        using var backWing = RoundRect(130, 96, 120, 26, 13);
        Shape(c, backWing, Darken(wing, 0.15f), Line);
        using var fuselage = new SKPath();
        fuselage.MoveTo(30, 70);
        fuselage.CubicTo(120, 50, 250, 46, 300, 66);
        fuselage.CubicTo(330, 78, 330, 112, 300, 120);
        fuselage.CubicTo(240, 130, 120, 124, 40, 96);
        fuselage.Close();
        GlossyShape(c, fuselage, body, Line);
        using var window = RoundRect(200, 62, 56, 28, 14);
        Shape(c, window, Hex(0xA8E6FF), 4);
        Glint(c, 210, 82, 16, 5);
        using var frontWing = RoundedPolygon(10, new(150, 96), new(230, 96), new(200, 150), new(160, 150));
        GlossyShape(c, frontWing, wing, Line, glossAlpha: 0.35f);
        // Centred at y = 94, the same height as the middle of the propeller below: the blur spans
        // 36 to 152 and the blade 44 to 144. Shift all three together.
        using var nose = Circle(318, 94, 14);
        Shape(c, nose, Hex(0xE0E4F2), 4);
        // Propeller as a soft blur disc with two blades.
        using (var blur = Fill(Hex(0xFFFFFF, 110))) c.DrawOval(new SKRect(326, 36, 350, 152), blur);
        using (var blade = Stroke(Ink, 8)) c.DrawLine(338, 44, 338, 144, blade);
        // Starts and stops 2 px short of the black line beneath it, so ink remains visible at the
        // tips as well as along the sides.
        using (var bladeFill = Stroke(Hex(0x8A93B0), 4)) c.DrawLine(338, 46, 338, 142, bladeFill);
        using var stripe = Stroke(Darken(body, 0.12f), 6);
        c.DrawLine(90, 88, 180, 92, stripe);
    });

    private static SKBitmap Cloud() => Draw(320, 170, c =>
    {
        // The tallest puff reaches y = 56 - 64 = -8, above the picture. Shifting everything down
        // by 12 brings it to 4, enough for the outline.
        c.Translate(0, 12);
        using var basePill = RoundRect(14, 62, 292, 84, 42);
        using var b1 = Circle(96, 70, 52);
        using var b2 = Circle(172, 56, 64);
        using var b3 = Circle(240, 80, 44);
        // One merged shape, so the puffs share a single outline and no inner arcs show.
        using var cloud = Union(basePill, b1, b2, b3);
        using (var f = Fill(White)) c.DrawPath(cloud, f);
        c.Save();
        c.ClipPath(cloud, SKClipOperation.Intersect, true);
        using (var shade = Fill(Hex(0xD9DEF5))) c.DrawRect(0, 116, 320, 60, shade);
        // The shift was applied before the save, so this removes only the clip. The outline and
        // the face still use the shifted positions.
        c.Restore();
        using (var s = Stroke(Ink, Line)) c.DrawPath(cloud, s);
        using var eye = Fill(Ink);
        c.DrawCircle(140, 96, 6, eye);
        c.DrawCircle(190, 96, 6, eye);
        using var smile = Stroke(Ink, 4.5f);
        using var arc = new SKPath();
        arc.AddArc(new SKRect(152, 94, 178, 116), 20, 140);
        c.DrawPath(arc, smile);
        using var blush = Fill(Hex(0xFF8FB8, 140));
        c.DrawOval(new SKRect(116, 104, 132, 114), blush);
        c.DrawOval(new SKRect(198, 104, 214, 114), blush);
    });

    /// Long along its right axis: the head is to the right of the handle.
    private static SKBitmap Racket() => Draw(320, 130, c =>
    {
        // Handle, neck and head are painted in this order and overlap: the neck covers the
        // handle's end from x = 126 to 136, and the head, which begins at x = 158, covers the
        // neck's end at 170.
        using var handle = RoundRect(6, 52, 130, 26, 13);
        GlossyShape(c, handle, Hex(0x8D6E63), Line, glossAlpha: 0.3f);
        using var grip = Stroke(Darken(Hex(0x8D6E63), 0.3f), 3);
        for (int x = 22; x < 110; x += 16) c.DrawLine(x, 56, x + 8, 74, grip);
        using var neck = RoundedPolygon(6, new(126, 56), new(170, 40), new(170, 90), new(126, 74));
        Shape(c, neck, Hex(0xFF6B6B), Line);
        using var head = Ellipse(236, 65, 78, 58);
        Shape(c, head, Hex(0xFF6B6B), Line);
        using var face = Ellipse(236, 65, 62, 44);
        Shape(c, face, Hex(0xFFF3E0), 4);
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        using (var str = Stroke(Hex(0xB0BEC5), 3))
        {
            // The strings are drawn longer than needed and trimmed by the clip to the face.
            for (float x = 180; x < 300; x += 14) c.DrawLine(x, 0, x, 130, str);
            for (float y = 25; y < 110; y += 14) c.DrawLine(170, y, 300, y, str);
        }
        c.Restore();
        using var rim = Stroke(Ink, 4);
        // The same oval as the face, 236 ± 62 by 65 ± 44, inked again because the strings run over
        // the inner half of its outline.
        c.DrawOval(new SKRect(174, 21, 298, 109), rim);
        Glint(c, 196, 48, 24, 6);
    });

    private static SKBitmap Chandelier() => Draw(320, 270, c =>
    {
        var gold = Hex(0xFFC94D);
        // The chain starts at the top edge in the middle, right at the pivot, and ends at y = 70
        // under the crown, which begins at y = 64.
        using (var chain = Stroke(Ink, 10)) c.DrawLine(160, 0, 160, 70, chain);
        using (var chainFill = Stroke(gold, 5)) c.DrawLine(160, 0, 160, 70, chainFill);
        // Curved arms to five candle cups.
        using var armsInk = Stroke(Ink, 16);
        using var armsFill = Stroke(gold, 8);
        // Centres of the four candles, two on each side and mirrored around x = 160. The arms,
        // cups, candles and flames all read this list, so adding or moving a value changes them
        // together.
        float[] xs = [40, 96, 224, 280];
        // All arms are inked before any is filled with gold, so they merge where they meet instead
        // of showing outlines across each other.
        foreach (var pass in new[] { armsInk, armsFill })
            foreach (var x in xs)
            {
                using var arm = new SKPath();
                arm.MoveTo(160, 150);
                // The control point lies straight below the candle, so the arm dips and then
                // arrives at the cup going vertically up. It ends at y = 160, behind the cup, and
                // the shared start at (160, 150) is hidden by the bowl.
                arm.QuadTo(x, 230, x, 160);
                c.DrawPath(arm, pass);
            }
        using var bowl = Ellipse(160, 140, 56, 40);
        GlossyShape(c, bowl, gold, Line);
        using var crown = Circle(160, 86, 22);
        GlossyShape(c, crown, gold, Line);
        foreach (var x in xs)
        {
            using var cup = RoundRect(x - 18, 146, 36, 20, 8);
            Shape(c, cup, Darken(gold, 0.1f), 4);
            // Stands 2 px deep in the cup, whose top is at y = 146, and is drawn over it so that
            // no gap shows between them.
            using var candle = RoundRect(x - 9, 112, 18, 36, 5);
            Shape(c, candle, Hex(0xFFF8E1), 4);
            using var flame = new SKPath();
            flame.MoveTo(x, 80);
            flame.QuadTo(x + 13, 98, x, 108);
            flame.QuadTo(x - 13, 98, x, 80);
            flame.Close();
            Shape(c, flame, Hex(0xFF9F43), 3.5f);
            using var core = Fill(Hex(0xFFF176));
            c.DrawOval(new SKRect(x - 4, 94, x + 4, 106), core);
        }
        // Hanging crystal drops.
        foreach (var x in new[] { 120f, 160f, 200f })
        {
            using var drop = RoundedPolygon(3, new(x, 178), new(x + 9, 196), new(x, 214), new(x - 9, 196));
            Shape(c, drop, Hex(0xA8E6FF), 3.5f);
        }
    });

    private static SKBitmap Chain() => Draw(28, 64, c =>
    {
        using var ink = Stroke(Ink, 9);
        using var gold = Stroke(Hex(0xFFC94D), 4);
        // One pass of ink and one of gold, so the link and the bar below it run into each other
        // without a black line between them.
        foreach (var p in new[] { ink, gold })
        {
            c.DrawRoundRect(new SKRect(7, 2, 21, 30), 7, 7, p);
            // This bar stands for a link seen from the side. It begins inside the ring above and
            // runs to the bottom edge, so that a copy hung underneath carries on from it.
            c.DrawLine(14, 28, 14, 64, p);
        }
    });

    private static SKBitmap Feather() => Draw(220, 90, c =>
    {
        using var vane = new SKPath();
        vane.MoveTo(20, 56);
        vane.CubicTo(60, 8, 160, 0, 208, 30);
        vane.CubicTo(170, 70, 80, 86, 20, 56);
        vane.Close();
        using (var f = Fill(Hex(0xE8F7FF))) c.DrawPath(vane, f);
        c.Save();
        c.ClipPath(vane, SKClipOperation.Intersect, true);
        using (var tip = Fill(Hex(0x7FD3FF))) c.DrawRect(150, 0, 80, 90, tip);
        using (var barb = Stroke(Hex(0xB8DDF5), 3))
            for (float x = 50; x < 200; x += 18)
            {
                c.DrawLine(x, 40, x + 22, 14, barb);
                c.DrawLine(x, 44, x + 18, 70, barb);
            }
        c.Restore();
        using (var s = Stroke(Ink, Line)) c.DrawPath(vane, s);
        using var quill = Stroke(Ink, 6);
        // Laid over the finished outline, so the shaft sticks out at the left as a bare quill. The
        // white line on it is shorter at both ends, which leaves the ends black.
        c.DrawLine(6, 64, 196, 32, quill);
        using var quillFill = Stroke(White, 2.5f);
        c.DrawLine(10, 63, 190, 33, quillFill);
    });

    /// The bounce box; "open" has the spring out and the lid up, for the box's Open animation.
    private static SKBitmap ShockBox(bool open) => Draw(150, 210, c =>
    {
        // Both states use the same picture size and place the box at the same height, from y = 66
        // to 206. Swapping one sprite for the other therefore moves only the lid and spring, and
        // the closed picture has empty space above the lid.
        float top = 60;
        if (open)
        {
            using var coil = Stroke(Ink, 14);
            using var coilFill = Stroke(Hex(0xC9D2E8), 7);
            // Three turns, 20 px apart. The lowest reaches y = 78, behind the box front that is
            // painted later, and the highest ends at y = 22, behind the raised lid.
            foreach (var p in new[] { coil, coilFill })
                for (int i = 0; i < 3; i++) c.DrawLine(50, 78 - i * 20, 100, 62 - i * 20, p);
            using var lid = RoundRect(14, 6, 122, 26, 12);
            GlossyShape(c, lid, Hex(0xFFD54F), Line);
        }
        using var box = RoundRect(8, top + 6, 134, 140, 20);
        GlossyShape(c, box, Hex(0xFF8A3D), Line);
        using var panel = RoundRect(30, top + 30, 90, 90, 14);
        Shape(c, panel, Hex(0xFFD54F), 4);
        using var arrow = RoundedPolygon(4, new(75, top + 40), new(106, top + 78), new(88, top + 78), new(88, top + 108), new(62, top + 108), new(62, top + 78), new(44, top + 78));
        Shape(c, arrow, White, 4);
        // The closed lid goes on after the box because it overlaps its top edge and is wider, 142
        // px against 134. The raised lid was drawn before the box, together with the spring.
        if (!open)
        {
            using var lid = RoundRect(4, top - 6, 142, 28, 12);
            GlossyShape(c, lid, Hex(0xFFD54F), Line);
        }
    });

    private static SKBitmap CarBody() => Draw(380, 180, c =>
    {
        var paint = Hex(0x4DA3FF);
        // The cabin and windows reach down to y = 80 and 76, a little below the top of the body at
        // 72. The body is painted over them, which hides their lower edges and seats the cabin on
        // the car.
        using var cabin = new SKPath();
        cabin.MoveTo(100, 80);
        cabin.CubicTo(120, 18, 150, 14, 200, 14);
        cabin.CubicTo(250, 14, 270, 30, 290, 80);
        cabin.Close();
        GlossyShape(c, cabin, Lighten(paint, 0.1f), Line);
        using var win1 = RoundedPolygon(8, new(130, 76), new(148, 34), new(190, 32), new(190, 76));
        Shape(c, win1, Hex(0xA8E6FF), 4);
        using var win2 = RoundedPolygon(8, new(206, 76), new(206, 32), new(244, 34), new(268, 76));
        Shape(c, win2, Hex(0xA8E6FF), 4);
        using var body = RoundRect(8, 72, 364, 76, 34);
        GlossyShape(c, body, paint, Line);
        using var lamp = RoundRect(344, 92, 22, 18, 8);
        Shape(c, lamp, Hex(0xFFF176), 4);
        using var tail = RoundRect(14, 92, 18, 16, 6);
        Shape(c, tail, Hex(0xFF6B6B), 4);
        using var door = Stroke(Darken(paint, 0.25f), 3);
        c.DrawLine(200, 80, 200, 140, door);
        // Wheel arches: the wheels are separate bodies on wheel joints.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using var arch = Fill(Darken(paint, 0.45f));
        // The circles are centred 2 px below the underside of the body, at y = 148. Clipped to the
        // body they leave only the upper half, 38 px high.
        c.DrawCircle(90, 150, 40, arch);
        c.DrawCircle(290, 150, 40, arch);
        using var archInk = Stroke(Ink, Line);
        c.DrawCircle(90, 150, 40, archInk);
        c.DrawCircle(290, 150, 40, archInk);
        c.Restore();
        using var bodyInk = Stroke(Ink, Line);
        // The arches have painted over the lower outline of the body, so it is inked again once
        // the clip is gone.
        c.DrawPath(body, bodyInk);
    });

    private static SKBitmap CarWheel() => Draw(110, 110, c =>
    {
        using var tire = Circle(55, 55, 50);
        Shape(c, tire, Hex(0x4A4458), Line);
        using var rim = Circle(55, 55, 28);
        GlossyShape(c, rim, Hex(0xDDE3F0), 4);
        using var spoke = Stroke(Hex(0x8A93B0), 5);
        for (int i = 0; i < 5; i++)
        {
            // Five spokes, 72° apart. They are 22 px long and stay inside the rim's radius of 28;
            // the bolt hides the point where they meet.
            double a = i * Math.PI * 2 / 5;
            c.DrawLine(55, 55, 55 + (float)Math.Cos(a) * 22, 55 + (float)Math.Sin(a) * 22, spoke);
        }
        Bolt(c, 55, 55, 8, Hex(0xFFD54F));
    });

    private static SKBitmap Wheel() => Draw(180, 180, c =>
    {
        var wood = Hex(0xD99A5B);
        using var rim = Circle(90, 90, 84);
        GlossyShape(c, rim, wood, Line);
        using var inner = Circle(90, 90, 62);
        Shape(c, inner, Lighten(wood, 0.45f), 4);
        using var spoke = Stroke(Darken(wood, 0.1f), 12);
        using var spokeInk = Stroke(Ink, 18);
        foreach (var p in new[] { spokeInk, spoke })
            for (int i = 0; i < 4; i++)
            {
                double a = i * Math.PI / 4;
                // Ends at 60 px from the centre, inside the inner disc's radius of 62. The ink is
                // 18 px wide under 12 px of wood, which leaves 3 px of outline on both sides.
                c.DrawLine(90 - (float)Math.Cos(a) * 60, 90 - (float)Math.Sin(a) * 60, 90 + (float)Math.Cos(a) * 60, 90 + (float)Math.Sin(a) * 60, p);
            }
        Bolt(c, 90, 90, 18, Hex(0xE0E4F2));
    });

    private static SKBitmap YoYo() => Draw(150, 150, c =>
    {
        using var disc = Circle(75, 75, 68);
        GlossyShape(c, disc, Hex(0x2ECC9A), Line);
        using var ring = Circle(75, 75, 46);
        Shape(c, ring, Hex(0xFFD54F), 4);
        using var star = Star(75, 75, 30, 13);
        Shape(c, star, White, 4);
        Glint(c, 30, 56, 22, 7);
    });

    private static SKBitmap Pinwheel() => Draw(220, 220, c =>
    {
        // One colour for each turn of the loop below; the number of entries must match its four
        // blades and their 90° steps.
        SKColor[] cols = [Hex(0xFF6B6B), Hex(0xFFD54F), Hex(0x4DA3FF), Hex(0x2ECC9A)];
        for (int i = 0; i < 4; i++)
        {
            c.Save();
            // Turns the canvas around the centre, so the same upright blade can be drawn each
            // time. The save and restore keep the turns from adding up.
            c.RotateDegrees(i * 90, 110, 110);
            using var blade = new SKPath();
            blade.MoveTo(110, 110);
            blade.LineTo(110, 10);
            blade.QuadTo(190, 30, 110, 110);
            blade.Close();
            GlossyShape(c, blade, cols[i], Line, glossAlpha: 0.3f);
            c.Restore();
        }
        // Covers the middle, where the points of the four blades meet.
        Bolt(c, 110, 110, 14, Hex(0xE0E4F2));
    });

    /// A row of friendly-but-clear spikes on a base; 64 px per spike, so it can also be repeated.
    public static SKBitmap Spikes(int width) => Draw(width, 72, c =>
    {
        var steel = Hex(0xC9D2E8);
        // A spike begins at each multiple of 64 below the width, so the width should be a multiple
        // of 64. At 128 there are two whole spikes; at 100 the second would be cut off at the
        // right. Each one leaves 4 px free on both sides of its cell, which gives an even gap
        // across a repeat.
        for (int x = 0; x < width; x += 64)
        {
            using var spike = RoundedPolygon(4, new(x + 4, 58), new(x + 32, 6), new(x + 60, 58));
            Shape(c, spike, steel, 4.5f);
            c.Save();
            c.ClipPath(spike, SKClipOperation.Intersect, true);
            // Darkens the right half of the spike. It also paints over the inner half of the
            // outline there, so the outline is drawn a second time below.
            using (var sh = Fill(Darken(steel, 0.2f))) c.DrawRect(x + 32, 0, 32, 72, sh);
            c.Restore();
            using (var s = Stroke(Ink, 4.5f)) c.DrawPath(spike, s);
        }
        // Painted last, from y = 52, to hide the feet of the spikes at y = 58.
        using var bar = RoundRect(0, 52, width, 18, 8);
        GlossyShape(c, bar, Hex(0x8A93B0), 4.5f);
    });

    private static SKBitmap ShadowRound() => Draw(240, 80, c =>
    {
        // The blur spreads beyond the oval, so the oval keeps 24 px free at the sides and 18 px
        // above and below. A stronger blur needs a wider margin, or the shadow will end in a hard
        // line at the picture's edge.
        using var p = new SKPaint { IsAntialias = true, Color = Ink.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) };
        c.DrawOval(new SKRect(24, 18, 216, 62), p);
    });

    private static SKBitmap ShadowBox() => Draw(128, 96, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = Ink.WithAlpha(80), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9) };
        // Leaves 24 px at the sides and 22 px above and below for the blur to fade out. Changing
        // the rectangle or the blur also calls for a look at this sprite's border in Sprites.
        c.DrawRoundRect(new SKRect(24, 22, 104, 74), 14, 14, p);
    });
}
