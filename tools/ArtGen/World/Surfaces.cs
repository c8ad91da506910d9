/*
 * Paints the ground, platform and pillar pictures with SkiaSharp and hands them out as named
 * sprites. Two public iterators pair each name, and a 9-slice border where there is one, with a
 * private painter that draws on a bitmap of fixed pixel size. Where a painter clips to its body,
 * it fills the details under the clip, restores the canvas and only then strokes the outline.
 * Borders and drawn coordinates depend on each other, so moving a detail in a painter means
 * checking its border in the iterator too.
 */
#pragma warning disable CS0618 // SkiaSharp 4 prefers SKPathBuilder; in-place SKPath building still works and reads shorter.
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.FlatStyle;

namespace ArtGen.World;

/// Obstacle surfaces and pillars. All are 9-sliced: every detail that must not smear (tufts, bolts,
/// corner stones, capitals) sits inside the borders, and the stretchable middle holds only flat colour
/// and lines that run along the stretch. Warm, natural materials are the ones the ragdoll sticks to;
/// the cool ice and steel ones read as slippery.
public static class Surfaces
{
    /// <summary>
    /// Outline width in pixels. Painters that compute a margin `m` follow a change here;
    /// StartPlatform and PillarStone place their shapes with fixed numbers and must be checked by
    /// hand.
    /// </summary>
    public const float Line = 5f;

    /// <summary>
    /// Lazy: a painter runs only when the loop reaches its entry, and a second enumeration paints
    /// everything again. MockupScene looks sprites up by these names (after the # in its paths) and
    /// throws when one is not found, so a rename has to be made there too.
    /// </summary>
    public static IEnumerable<SheetSprite> SurfaceSprites()
    {
        // Border order is left, bottom, right, top. The top must cover the whole lip with its
        // shadow, which ends at lipH + 6: here 58 + 6 = 64.
        yield return new("ground_grass", GroundGrass(), Border: [48, 40, 48, 64]);
        // A thinner lip allows a smaller top border: 50 + 6 = 56.
        yield return new("ground_sand", GroundSand(), Border: [48, 40, 48, 56]);
        yield return new("ground_snow", GroundBlock(256, 192, Hex(0x8E9FCC), Hex(0xF2F8FF), 56), Border: [48, 40, 48, 64]);
        yield return new("ground_candy", GroundBlock(256, 192, Hex(0x9A6244), Hex(0xFF9FC6), 56, sprinkles: true), Border: [48, 40, 48, 64]);
        yield return new("ground_moss", GroundBlock(256, 192, Hex(0x9C95BE), Hex(0x5CBF4A), 52), Border: [48, 40, 48, 60]);
        yield return new("platform_wood", PlankWood(), Border: [40, 26, 40, 26]);
        yield return new("platform_stone", PlatformStone(), Border: [44, 40, 44, 48]);
        yield return new("surface_ice", Ice(), Border: [52, 34, 52, 36]);
        yield return new("surface_metal", Metal(), Border: [44, 32, 44, 32]);
        // No border, because the chevrons sit in the middle and would be distorted by stretching.
        yield return new("start_platform", StartPlatform());
    }

    public static IEnumerable<SheetSprite> PillarSprites()
    {
        // The top and bottom 60 px hold the capitals; only the rows from 60 to 260 of the 320
        // stretch with the pillar's height.
        yield return new("pillar_stone", PillarStone(), Border: [26, 60, 26, 60]);
        yield return new("pillar_wood", PillarWood(), Border: [24, 48, 24, 48]);
        yield return new("pillar_metal", PillarMetal(), Border: [24, 44, 24, 44]);
        yield return new("pillar_candy", PillarCandy(), Border: [24, 52, 24, 52]);
    }

    private static SKBitmap GroundGrass() => GroundBlock(256, 192, Hex(0xC98B5A), Hex(0x7ED957), 58);

    private static SKBitmap GroundSand() => GroundBlock(256, 192, Hex(0xE8B470), Hex(0xFFE29A), 50);

    /// Earth body with a lip on top; pebbles only in the corners.
    private static SKBitmap GroundBlock(int w, int h, SKColor earth, SKColor lip, float lipH, bool sprinkles = false) => Draw(w, h, c =>
    {
        // A stroke is centred on its path, so half of it falls outside the body. With Line = 5 the
        // margin is 2.5 + 1 = 3.5, which leaves one clear pixel between the outline and the bitmap
        // edge.
        float m = Line / 2 + 1;
        // The top edge sits 6 px lower than the margin needs, and the height gives those 6 px
        // back, so the bottom still ends at h - m: for h = 192 the body runs from 9.5 to 188.5.
        using var body = RoundRect(m, m + 6, w - 2 * m, h - 2 * m - 6, 26);
        using (var f = Fill(earth)) c.DrawPath(body, f);
        c.Save();
        // The rectangles below span the full bitmap width; the clip trims them to the rounded
        // corners.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var shade = Fill(Darken(earth, 0.18f))) c.DrawRect(0, h - 34, w, 34, shade);
        using (var pebble = Fill(Darken(earth, 0.14f)))
        {
            // The right-hand pebbles are measured from w. Counting their radii, they reach 35 px
            // in from the left and 40 px from the right, within the 48 px side borders, so
            // widening the block leaves them alone.
            foreach (var (x, y, r) in new[] { (22f, 100f, 7f), (30f, 140f, 5f), (w - 26f, 110f, 6f), (w - 20f, 150f, 8f), (16f, 170f, 4f), (w - 36f, 172f, 4f) })
                c.DrawCircle(x, y, r, pebble);
        }
        using (var lipPaint = Fill(lip)) c.DrawRect(0, 0, w, lipH + 6, lipPaint);
        // Covers the last 10 px of the lip, from lipH - 4 to lipH + 6, so it must be drawn after
        // the lip fill.
        using (var lipShade = Fill(Darken(lip, 0.2f))) c.DrawRect(0, lipH - 4, w, 10, lipShade);
        using (var lipLight = Fill(Lighten(lip, 0.45f))) c.DrawRoundRect(new SKRect(18, 16, w - 18, 24), 4, 4, lipLight);
        if (sprinkles)
        {
            // Sugar sprinkles in the corners only, so they never smear when the block stretches.
            SKColor[] cols = [Hex(0xFFFFFF), Hex(0xFFD23F), Hex(0x5AB8FF), Hex(0x7ED957)];
            // Centre and angle of each sprinkle. The innermost are 38 and 40 px from the sides;
            // with a half length of 6 they reach 46 at most, still inside the 48 px border.
            var spots = new (float X, float Y, float A)[] { (16, 34, 30), (30, 42, -40), (38, 30, 70), (w - 40f, 36, -20), (w - 26f, 44, 50), (w - 18f, 30, -70) };
            for (int i = 0; i < spots.Length; i++)
            {
                // Save and Restore around each sprinkle keep its move and turn from adding to the
                // next one's; the body clip set earlier stays in force.
                c.Save();
                c.Translate(spots[i].X, spots[i].Y);
                c.RotateDegrees(spots[i].A);
                // Six spots share four colours, so the last two take the first two colours again.
                using var sp = Fill(cols[i % cols.Length]);
                c.DrawRoundRect(new SKRect(-6, -2, 6, 2), 2, 2, sp);
                c.Restore();
            }
        }
        c.Restore();
        // Stroked after the Restore, since the clip would cut away the outer half of the line.
        using (var s = Stroke(Ink, Line)) c.DrawPath(body, s);
    });

    private static SKBitmap PlankWood() => Draw(256, 72, c =>
    {
        var wood = Hex(0xD99A5B);
        float m = Line / 2 + 1;
        using var body = RoundRect(m, m, 256 - 2 * m, 72 - 2 * m, 16);
        // The 0 stands where StartPlatform passes Line: the outline is stroked separately at the
        // end, so that it lies over the grain and nails.
        GlossyShape(c, body, wood, 0, shadeFrom: 0.68f, glossTo: 0.38f, glossAlpha: 0.35f);
        using (var grain = Stroke(Darken(wood, 0.2f), 3))
        {
            c.DrawLine(24, 30, 232, 30, grain);
            // The ends fall exactly on the 40 px side borders (256 - 40 = 216), so this line
            // lengthens with the plank.
            c.DrawLine(40, 44, 216, 44, grain);
        }
        using (var nail = Fill(Darken(wood, 0.45f)))
        {
            c.DrawCircle(20, 36, 4.5f, nail);
            c.DrawCircle(236, 36, 4.5f, nail);
        }
        using var s = Stroke(Ink, Line);
        c.DrawPath(body, s);
    });

    private static SKBitmap PlatformStone() => Draw(256, 128, c =>
    {
        var stone = Hex(0xB9B3D6);
        float m = Line / 2 + 1;
        using var body = RoundRect(m, m, 256 - 2 * m, 128 - 2 * m, 22);
        using (var f = Fill(stone)) c.DrawPath(body, f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var cap = Fill(Lighten(stone, 0.35f))) c.DrawRect(0, 0, 256, 34, cap);
        using (var capLine = Fill(Darken(stone, 0.12f))) c.DrawRect(0, 34, 256, 5, capLine);
        // Reaches past the 128 px bitmap; the visible part, 28 px at most, fits the 40 px bottom
        // border.
        using (var shade = Fill(Darken(stone, 0.2f))) c.DrawRect(0, 100, 256, 30, shade);
        using (var mid = Stroke(Darken(stone, 0.14f), 3)) c.DrawLine(0, 70, 256, 70, mid);
        // Corner stone joints stay inside the side borders.
        using (var joint = Stroke(Darken(stone, 0.14f), 3))
        {
            // The left joint runs above the middle line and the right one below it, which staggers
            // the stones like masonry.
            c.DrawLine(30, 40, 30, 70, joint);
            c.DrawLine(226, 70, 226, 100, joint);
        }
        c.Restore();
        using var s = Stroke(Ink, Line);
        c.DrawPath(body, s);
    });

    private static SKBitmap Ice() => Draw(256, 96, c =>
    {
        var ice = Hex(0x9FE3FF);
        float m = Line / 2 + 1;
        using var body = RoundRect(m, m, 256 - 2 * m, 96 - 2 * m, 24);
        using (var f = Fill(ice)) c.DrawPath(body, f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var top = Fill(Lighten(ice, 0.6f))) c.DrawRect(0, 0, 256, 24, top);
        using (var shade = Fill(Darken(ice, 0.15f))) c.DrawRect(0, 66, 256, 30, shade);
        using (var glint = Stroke(White.WithAlpha(230), 5))
        {
            // Both glints stay left of x = 52, the left border, so their slant does not change
            // when the ice is widened.
            c.DrawLine(16, 56, 34, 36, glint);
            c.DrawLine(28, 60, 40, 47, glint);
        }
        c.Restore();
        using var s = Stroke(Ink, Line);
        c.DrawPath(body, s);
    });

    private static SKBitmap Metal() => Draw(256, 96, c =>
    {
        var steel = Hex(0x9EABCB);
        float m = Line / 2 + 1;
        using var body = RoundRect(m, m, 256 - 2 * m, 96 - 2 * m, 14);
        GlossyShape(c, body, steel, 0, shadeFrom: 0.7f, glossTo: 0.36f, glossAlpha: 0.6f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var groove = Stroke(Darken(steel, 0.2f), 3)) c.DrawLine(0, 50, 256, 50, groove);
        c.Restore();
        // Bolts come after the groove and outside the clip. Their ink reaches 6 + 1.5 = 7.5 px
        // from the centre, so they span x 14.5 to 29.5 on the left, inside the 44 px border.
        using (var bolt = Fill(Lighten(steel, 0.3f)))
        using (var boltInk = Stroke(Ink, 3))
            foreach (var (x, y) in new[] { (22f, 30f), (22f, 68f), (234f, 30f), (234f, 68f) })
            {
                c.DrawCircle(x, y, 6, bolt);
                c.DrawCircle(x, y, 6, boltInk);
            }
        using var s = Stroke(Ink, Line);
        c.DrawPath(body, s);
    });

    /// The pad the ragdoll starts on: a fixed-size piece with a launch ring and an arrow.
    private static SKBitmap StartPlatform() => Draw(300, 120, c =>
    {
        var baseCol = Hex(0x5C6BC0);
        using var pad = RoundRect(6, 40, 288, 72, 24);
        SoftShadow(c, pad, 0, 6, 5, 50);
        GlossyShape(c, pad, baseCol, Line);
        // The radius is half the height (34 / 2 = 17), which makes both ends full half circles.
        using var top = RoundRect(20, 24, 260, 34, 17);
        GlossyShape(c, top, Hex(0x7EE0A0), Line, glossAlpha: 0.5f);
        // Chevrons pointing right: "go this way".
        using var chev = Stroke(White.WithAlpha(235), 7);
        for (int i = 0; i < 4; i++)
        {
            // Chevrons start at 88, 124, 160 and 196 and the last tip is at 210, so the row is
            // centred near x = 149 of 300. Their points at y = 41 match the middle of the slab, 24
            // + 17.
            float x = 88 + i * 36;
            using var p = new SKPath();
            p.MoveTo(x, 33);
            p.LineTo(x + 14, 41);
            p.LineTo(x, 49);
            c.DrawPath(p, chev);
        }
        using (var dot = Fill(Hex(0xFFD54F)))
        using (var ink = Stroke(Ink, 3))
            foreach (var x in new[] { 40f, 260f })
            {
                c.DrawCircle(x, 86, 8, dot);
                c.DrawCircle(x, 86, 8, ink);
            }
    });

    private static SKBitmap PillarStone() => Draw(112, 320, c =>
    {
        var stone = Hex(0xC8C2E0);
        using var shaft = RoundRect(18, 40, 76, 240, 8);
        using (var f = Fill(stone)) c.DrawPath(shaft, f);
        c.Save();
        c.ClipPath(shaft, SKClipOperation.Intersect, true);
        // Runs on to x = 104, but the clip stops it at the shaft's right edge, 18 + 76 = 94.
        using (var sh = Fill(Darken(stone, 0.16f))) c.DrawRect(74, 0, 30, 320, sh);
        using (var hl = Fill(Lighten(stone, 0.4f))) c.DrawRect(26, 0, 10, 320, hl);
        using (var flute = Stroke(Darken(stone, 0.12f), 3))
        {
            c.DrawLine(48, 40, 48, 280, flute);
            c.DrawLine(64, 40, 64, 280, flute);
        }
        c.Restore();
        using (var s = Stroke(Ink, Line)) c.DrawPath(shaft, s);
        // Drawn last because each capital overlaps the shaft by 10 px (40 to 50 and 270 to 280)
        // and hides its rounded ends. Both stay clear of the stretched rows 60 to 260.
        foreach (var y in new[] { 6f, 270f })
        {
            using var cap = RoundRect(6, y, 100, 44, 12);
            GlossyShape(c, cap, Lighten(stone, 0.15f), Line, glossAlpha: 0.5f);
        }
    });

    private static SKBitmap PillarWood() => Draw(96, 320, c =>
    {
        var wood = Hex(0xC98A52);
        float m = Line / 2 + 1;
        using var log = RoundRect(m + 6, m, 96 - 2 * m - 12, 320 - 2 * m, 20);
        using (var f = Fill(wood)) c.DrawPath(log, f);
        c.Save();
        c.ClipPath(log, SKClipOperation.Intersect, true);
        using (var sh = Fill(Darken(wood, 0.18f))) c.DrawRect(62, 0, 30, 320, sh);
        using (var hl = Fill(Lighten(wood, 0.3f))) c.DrawRect(18, 0, 9, 320, hl);
        using (var bark = Stroke(Darken(wood, 0.28f), 3))
        {
            c.DrawLine(40, 50, 40, 270, bark);
            c.DrawLine(54, 60, 54, 260, bark);
        }
        // Iron bands top and bottom.
        using (var band = Fill(Hex(0x8A93B0))) { c.DrawRect(0, 22, 96, 16, band); c.DrawRect(0, 282, 96, 16, band); }
        // The rectangles are wider than the log, so the clip removes their side edges and only the
        // horizontal lines show.
        using (var bandInk = Stroke(Ink, 3)) { c.DrawRect(0, 22, 96, 16, bandInk); c.DrawRect(0, 282, 96, 16, bandInk); }
        c.Restore();
        using var s = Stroke(Ink, Line);
        c.DrawPath(log, s);
    });

    private static SKBitmap PillarMetal() => Draw(96, 320, c =>
    {
        var steel = Hex(0xA3B1D1);
        float m = Line / 2 + 1;
        using var bar = RoundRect(m + 8, m, 96 - 2 * m - 16, 320 - 2 * m, 12);
        using (var f = Fill(steel)) c.DrawPath(bar, f);
        c.Save();
        c.ClipPath(bar, SKClipOperation.Intersect, true);
        using (var sh = Fill(Darken(steel, 0.2f))) c.DrawRect(60, 0, 40, 320, sh);
        using (var hl = Fill(Lighten(steel, 0.55f))) c.DrawRect(22, 0, 8, 320, hl);
        c.Restore();
        using (var s = Stroke(Ink, Line)) c.DrawPath(bar, s);
        using var bolt = Fill(Lighten(steel, 0.3f));
        using var boltInk = Stroke(Ink, 3);
        // The two heights mirror each other (320 - 22 = 298) and, with ink, lie within the 44 px
        // end borders.
        foreach (var y in new[] { 22f, 298f })
        {
            c.DrawCircle(48, y, 7, bolt);
            c.DrawCircle(48, y, 7, boltInk);
        }
    });

    /// A sweet-striped pole: the stripes run straight across so they survive vertical stretching
    /// only in the end caps; the middle is the plain pink.
    private static SKBitmap PillarCandy() => Draw(96, 320, c =>
    {
        var pink = Hex(0xFF8FB8);
        float m = Line / 2 + 1;
        using var pole = RoundRect(m + 8, m, 96 - 2 * m - 16, 320 - 2 * m, 36);
        using (var f = Fill(pink)) c.DrawPath(pole, f);
        c.Save();
        c.ClipPath(pole, SKClipOperation.Intersect, true);
        using (var stripe = Fill(White.WithAlpha(235)))
            foreach (var y in new[] { 10f, 34f, 270f, 294f })
                c.DrawRect(0, y, 96, 12, stripe);
        // Painted after the stripes, so the shaded side crosses them as well.
        using (var sh = Fill(Darken(pink, 0.15f))) c.DrawRect(62, 0, 40, 320, sh);
        // Runs from 56 to 264, between the inner stripes and wholly within the stretched rows.
        using (var hl = Fill(Lighten(pink, 0.5f))) c.DrawRect(22, 56, 8, 208, hl);
        c.Restore();
        using var s = Stroke(Ink, Line);
        c.DrawPath(pole, s);
    });
}
