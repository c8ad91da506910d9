/*
 * Paints a surface pattern over a bounding box, choosing one branch of Draw per Pattern value.
 * Regular patterns step a grid across the box, while irregular ones take positions, sizes and
 * angles from a generator started with the caller's seed. In those, adding, removing or reordering
 * a random call changes everything drawn after it. Many shapes spill over the box edges, so the
 * caller has to set the clip beforehand.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Characters.Pen;

namespace ArtGen.Characters;

/// Cloth and surface patterns, drawn inside the current clip. Each uses its own fixed seed so a
/// pattern looks the same on every run.
internal static class Patterns
{
    /// <summary>
    /// The box sets the extent and spacing origin, not a hard limit. Only Bandage and Torn use
    /// baseCol, to mix darker seams and threads from the cloth colour; Patches uses neither colour.
    /// The seed matters only to branches that create an ArtRandom.
    /// </summary>
    public static void Draw(SKCanvas c, Pattern p, SKColor baseCol, SKColor col, SKRect b, uint seed)
    {
        switch (p)
        {
            case Pattern.None: return;
            case Pattern.StripesH:
                // Bands are 4.5 high every 9 units, so stripe and gap are equal. The extra 2 units
                // at each side keep the band ends outside the box.
                using (var f = FillPaint(col))
                    for (float y = b.Top + 3; y < b.Bottom; y += 9) c.DrawRect(new SKRect(b.Left - 2, y, b.Right + 2, y + 4.5f), f);
                return;
            case Pattern.StripesV:
                using (var f = FillPaint(col))
                    for (float x = b.Left + 2; x < b.Right; x += 9) c.DrawRect(new SKRect(x, b.Top - 2, x + 4.5f, b.Bottom + 2), f);
                return;
            case Pattern.Plaid:
                // The paint is translucent so that crossings look denser: one band covers about 47
                // percent, two overlapping ones about 72 percent.
                using (var f = FillPaint(col.WithAlpha(120)))
                {
                    for (float y = b.Top + 2; y < b.Bottom; y += 11) c.DrawRect(new SKRect(b.Left - 2, y, b.Right + 2, y + 5), f);
                    for (float x = b.Left + 2; x < b.Right; x += 11) c.DrawRect(new SKRect(x, b.Top - 2, x + 5, b.Bottom + 2), f);
                }
                // The thin lines sit in the gaps: with the top at 0, a band covers 2 to 7, the
                // line runs at 8 and the next band starts at 13.
                using (var thin = StrokePaint(Ink.WithAlpha(70), 0.9f))
                    for (float y = b.Top + 8; y < b.Bottom; y += 11) c.DrawLine(b.Left, y, b.Right, y, thin);
                return;
            case Pattern.Dots:
                // The row counter is a float only because it shares the loop's declaration with y.
                // Odd rows shift by 4, half the spacing, which staggers the dots.
                using (var f = FillPaint(col))
                    for (float y = b.Top + 4, row = 0; y < b.Bottom + 4; y += 8, row++)
                        for (float x = b.Left + 3 + (row % 2) * 4; x < b.Right + 4; x += 8) c.DrawCircle(x, y, 1.9f, f);
                return;
            case Pattern.Flowers:
            {
                var r = new ArtRandom(seed);
                // Flowers reach about 4.1 units from their centre, so even with 1.5 units of
                // jitter each way the 13-unit grid keeps them apart. A turn of 0 to 72 degrees is
                // enough, since five petals repeat after that.
                for (float y = b.Top + 6, row = 0; y < b.Bottom + 6; y += 13, row++)
                    for (float x = b.Left + 5 + (row % 2) * 6.5f; x < b.Right + 6; x += 13)
                        Flower(c, x + r.Range(-1.5f, 1.5f), y + r.Range(-1.5f, 1.5f), 4.2f, col, r.Range(0, 72));
                return;
            }
            case Pattern.Stars:
            {
                var r = new ArtRandom(seed);
                using var f = FillPaint(col);
                for (float y = b.Top + 5, row = 0; y < b.Bottom + 5; y += 11, row++)
                    for (float x = b.Left + 4 + (row % 2) * 5.5f; x < b.Right + 5; x += 11)
                    {
                        // Arguments are evaluated left to right, so each star takes x, then y,
                        // then rotation from the random sequence.
                        using var s = Star(x + r.Range(-1, 1), y + r.Range(-1, 1), 2.8f, 1.2f, 5, r.Range(-110, -70));
                        c.DrawPath(s, f);
                    }
                return;
            }
            case Pattern.Bandage:
            {
                var r = new ArtRandom(seed);
                using var seam = StrokePaint(Mix(baseCol, Ink, 0.35f), 1.1f);
                // The spacing is drawn after each seam's tilt, so wraps look uneven. Starting
                // seams up to 6 below the box lets those that tilt upwards still show at the
                // bottom edge.
                for (float y = b.Top + 2; y < b.Bottom + 6; y += r.Range(4.5f, 6.5f))
                {
                    float tilt = r.Range(-3f, 3f);
                    c.DrawLine(b.Left - 2, y, b.Right + 2, y + tilt, seam);
                }
                using var smudge = FillPaint(Mix(baseCol, Ink, 0.18f).WithAlpha(90));
                for (int i = 0; i < 3; i++) c.DrawOval(r.Range(b.Left, b.Right), r.Range(b.Top, b.Bottom), 3, 2, smudge);
                return;
            }
            case Pattern.Circuit:
            {
                var r = new ArtRandom(seed);
                using var line = StrokePaint(col, 1.5f);
                using var node = FillPaint(col);
                for (float x = b.Left + 4; x < b.Right; x += 8)
                {
                    float y0 = b.Top + r.Range(0, 6), y1 = b.Top + b.Height * r.Range(0.3f, 0.9f);
                    // The jog is half the 8-unit column spacing, so two neighbours that turn
                    // towards each other end at the same x: 4 + 4 and 12 - 4 both give 8.
                    float jog = r.Next() < 0.5f ? -4 : 4;
                    c.DrawLine(x, y0, x, y1, line);
                    c.DrawLine(x, y1, x + jog, y1 + 4, line);
                    c.DrawCircle(x + jog, y1 + 4, 1.8f, node);
                }
                return;
            }
            case Pattern.Cracks:
            {
                var r = new ArtRandom(seed);
                using var glow = StrokePaint(col, 1.8f);
                using var halo = StrokePaint(col.WithAlpha(90), 4f);
                for (int i = 0; i < 4; i++)
                {
                    var pts = new List<SKPoint> { new(r.Range(b.Left, b.Right), r.Range(b.Top, b.Bottom)) };
                    // Each point builds on the last and moves down by 3 to 9, so a crack wanders
                    // sideways but never climbs.
                    for (int k = 0; k < 3; k++) pts.Add(pts[^1] + new SKPoint(r.Range(-7, 7), r.Range(3, 9)));
                    using var path = Build(pb => { pb.MoveTo(pts[0]); foreach (var q in pts.Skip(1)) pb.LineTo(q); });
                    // The wide translucent stroke goes first so the narrow bright one stays on top
                    // of it.
                    c.DrawPath(path, halo);
                    c.DrawPath(path, glow);
                }
                return;
            }
            case Pattern.Patches:
            {
                var r = new ArtRandom(seed);
                uint[] cols = [0xFFD34A, 0x4FC3F7, 0x8BD35B, 0xFF7BAC, 0xB388FF];
                for (float y = b.Top; y < b.Bottom; y += 12)
                    for (float x = b.Left; x < b.Right; x += 12)
                    {
                        // The colour is drawn before the test that may skip the cell, so each cell
                        // uses the same two random calls. Moving it inside the condition would
                        // change the later cells.
                        using var f = FillPaint(C(cols[r.Int(0, cols.Length)]));
                        if (r.Next() < 0.55f) c.DrawRect(new SKRect(x, y, x + 12, y + 12), f);
                    }
                return;
            }
            case Pattern.Camo:
            {
                var r = new ArtRandom(seed);
                using var f = FillPaint(col);
                // The blob count follows the area: a 40 by 30 box gets 1200 / 60 = 20, and an area
                // below 60 gets none.
                for (int i = 0; i < (int)(b.Width * b.Height / 60); i++)
                    c.DrawOval(r.Range(b.Left, b.Right), r.Range(b.Top, b.Bottom), r.Range(3, 6), r.Range(2, 4), f);
                return;
            }
            case Pattern.Checks:
                // Squares of 7 repeat every 14, and odd rows start one square further in, which
                // makes a checkerboard.
                using (var f = FillPaint(col))
                    for (float y = b.Top, row = 0; y < b.Bottom; y += 7, row++)
                        for (float x = b.Left + (row % 2) * 7; x < b.Right; x += 14) c.DrawRect(new SKRect(x, y, x + 7, y + 7), f);
                return;
            case Pattern.Ribs:
                // Bones of a skeleton suit: a spine with ribs across it.
                using (var bone = StrokePaint(col, 3.2f))
                {
                    float cx = b.MidX;
                    c.DrawLine(cx, b.Top + 4, cx, b.Bottom - 6, bone);
                    // Ribs stay in the upper 62 percent. In a box 50 high they start at 9, 15.5,
                    // 22 and 28.5 below the top, leaving the lower spine bare above the pelvis
                    // oval.
                    for (float y = b.Top + 9; y < b.Top + b.Height * 0.62f; y += 6.5f)
                    {
                        c.DrawLine(cx - 2, y, cx - b.Width * 0.3f, y + 3, bone);
                        c.DrawLine(cx + 2, y, cx + b.Width * 0.3f, y + 3, bone);
                    }
                    c.DrawOval(cx, b.Bottom - 9, 8, 4, bone);
                }
                return;
            case Pattern.Scales:
                // Sweeping from 0 to 180 degrees draws the lower half of each circle. Odd rows
                // shift by half the 7-unit spacing, so each scale hangs between two in the row
                // above.
                using (var s = StrokePaint(col, 1.2f))
                    for (float y = b.Top + 3, row = 0; y < b.Bottom + 5; y += 5, row++)
                        for (float x = b.Left + (row % 2) * 3.5f; x < b.Right + 4; x += 7)
                            c.DrawArc(new SKRect(x - 3.5f, y - 3.5f, x + 3.5f, y + 3.5f), 0, 180, false, s);
                return;
            case Pattern.Galaxy:
            {
                var r = new ArtRandom(seed);
                // The blurred clouds are painted before the stars, which keeps the stars sharp on
                // top. The filter must stay alive until the last cloud is drawn.
                using (var neb = FillPaint(col.WithAlpha(110)))
                using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4))
                {
                    neb.MaskFilter = blur;
                    for (int i = 0; i < 3; i++) c.DrawCircle(r.Range(b.Left, b.Right), r.Range(b.Top, b.Bottom), r.Range(6, 10), neb);
                }
                using var star = FillPaint(SKColors.White);
                // Density follows the area, so a 40 by 30 box gets 26 stars. The size is drawn
                // after the position, and the larger radius is the rarer outcome.
                for (int i = 0; i < (int)(b.Width * b.Height / 45); i++)
                    c.DrawCircle(r.Range(b.Left, b.Right), r.Range(b.Top, b.Bottom), r.Next() < 0.85f ? 0.7f : 1.3f, star);
                return;
            }
            case Pattern.Crystal:
            {
                var r = new ArtRandom(seed);
                using var facet = FillPaint(SKColors.White.WithAlpha(70));
                using var edge = StrokePaint(col, 1f);
                for (int i = 0; i < 5; i++)
                {
                    // There are five gems whatever the box size; each is a diamond 2s high and
                    // 1.2s wide.
                    float x = r.Range(b.Left, b.Right), y = r.Range(b.Top, b.Bottom), s = r.Range(4, 8);
                    using var gem = Poly(new(x, y - s), new(x + s * 0.6f, y), new(x, y + s), new(x - s * 0.6f, y));
                    c.DrawPath(gem, facet);
                    c.DrawPath(gem, edge);
                }
                return;
            }
            case Pattern.Torn:
            {
                // Ragged holes with the skin showing through, and a few loose threads.
                var r = new ArtRandom(seed);
                // One hole per 700 square units, but at least one, so small pieces still look
                // torn: 40 by 30 gives 1, 50 by 42 gives 3.
                int holes = Math.Max(1, (int)(b.Width * b.Height / 700));
                for (int i = 0; i < holes; i++)
                {
                    // The margins keep hole centres away from the edges. They leave ordered ranges
                    // only when the box is at least 10 wide and 14 high.
                    float x = r.Range(b.Left + 5, b.Right - 5), y = r.Range(b.Top + 8, b.Bottom - 6), s = r.Range(3.2f, 4.8f);
                    var pts = new SKPoint[8];
                    for (int k = 0; k < pts.Length; k++)
                    {
                        // Eight corners 45 degrees apart, each with its own radius, make the
                        // ragged outline. With s = 4 the radius varies from 2.2 to 4.2, and the
                        // 0.8 factor flattens the hole.
                        double a = k * Math.PI / 4;
                        float rr = s * r.Range(0.55f, 1.05f);
                        pts[k] = new SKPoint(x + (float)Math.Cos(a) * rr, y + (float)Math.Sin(a) * rr * 0.8f);
                    }
                    using var hole = Poly(pts);
                    Fill(c, hole, col);
                    Seam(c, hole, 1.1f);
                }
                using var thread = StrokePaint(Mix(baseCol, Ink, 0.4f), 0.9f);
                float by = b.Bottom - 3;
                // Threads end on the bottom edge and start 3 to 6 above it; the gap to the next is
                // drawn last.
                for (float x = b.Left + 3; x < b.Right; x += r.Range(5, 9)) c.DrawLine(x, by - r.Range(0, 3), x + r.Range(-1.5f, 1.5f), by + 3, thread);
                return;
            }
            case Pattern.Fur:
            {
                var r = new ArtRandom(seed);
                using var tuft = StrokePaint(col, 1.2f);
                // The starting x is drawn afresh for each row, so tufts do not line up in columns.
                for (float y = b.Top + 4; y < b.Bottom; y += 6)
                    for (float x = b.Left + r.Range(0, 4); x < b.Right; x += 7)
                        c.DrawLine(x, y, x + r.Range(-1.5f, 1.5f), y + 3, tuft);
                return;
            }
        }
    }

    /// <summary>
    /// The rotation is in degrees. Petal centres lie 0.55s out with radius 0.42s, so the flower
    /// reaches 0.97s from its centre.
    /// </summary>
    public static void Flower(SKCanvas c, float x, float y, float s, SKColor petal, float rot)
    {
        using var f = FillPaint(petal);
        for (int i = 0; i < 5; i++)
        {
            double a = (rot + i * 72) * Math.PI / 180;
            c.DrawCircle(x + (float)Math.Cos(a) * s * 0.55f, y + (float)Math.Sin(a) * s * 0.55f, s * 0.42f, f);
        }
        // Painted last, because the petals stop 0.13s short of the middle and this disc of radius
        // 0.3s covers the gap and their inner ends.
        using var mid = FillPaint(new SKColor(0xFF, 0xE0, 0x66));
        c.DrawCircle(x, y, s * 0.3f, mid);
    }
}
