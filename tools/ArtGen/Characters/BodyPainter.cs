/*
 * Draws a character's torso, arms, legs, feet and chest emblem from a Look, which supplies the
 * colours, patterns and costume switches. The torso and limbs follow one path: build the outline,
 * lay the backing, fill the base colour, paint the clothes clipped to the outline, shade them,
 * then add the pieces that may stick out past it. Later layers cover earlier ones, so the order of
 * the blocks decides what is worn over what. Torso calls EmblemMark, while the limb methods do not
 * rely on each other. Several nullable colours double as switches: null leaves that garment out.
 */
using SkiaSharp;
using static ArtGen.Characters.Pen;

namespace ArtGen.Characters;

/// Torso, arms, legs and feet. Every method draws in the part's local frame (pivot at the origin,
/// limbs hanging down the +y axis).
internal static class BodyPainter
{
    /// <summary>
    /// Symmetric about x 0, from y -27 to 29, and narrowing from 21 units either side at the chest
    /// to 18.5 at the hips. Clothes in Torso are cut to this outline, so a change here reshapes
    /// them too. Each call builds a new path that the caller must dispose.
    /// </summary>
    public static SKPath TorsoShape() => Build(b =>
    {
        b.MoveTo(-12, -27);
        b.LineTo(12, -27);
        b.QuadTo(21, -27, 21, -17);
        b.LineTo(18.5f, 21);
        b.QuadTo(18, 29, 10, 29);
        b.LineTo(-10, 29);
        b.QuadTo(-18, 29, -18.5f, 21);
        b.LineTo(-21, -17);
        b.QuadTo(-21, -27, -12, -27);
        b.Close();
    });

    /// <summary>
    /// Works in three stages: the cape behind the body, the clothes clipped to the body, and last
    /// the tie, emblem, collar, scarf and armour lines, which are drawn without the clip.
    /// </summary>
    public static void Torso(SKCanvas c, Look k)
    {
        using var torso = TorsoShape();
        var shirt = C(k.Shirt);
        var pants = C(k.Pants);

        // Must come before the body, which then covers its middle. The cape is 19 units either
        // side at the top and 29 at the bottom, so it shows mainly beside the hips; the darker
        // inner panel leaves a rim of the plain colour.
        if (k.Cape is uint cape)
        {
            using var capePath = Poly(new(-19, -24), new(19, -24), new(29, 31), new(-29, 31));
            Piece(c, capePath, C(cape));
            using var inner = Poly(new(-15, -20), new(15, -20), new(23, 29), new(-23, 29));
            Fill(c, inner, Mix(C(cape), Ink, 0.25f));
        }

        Back(c, torso);
        Fill(c, torso, shirt);
        // The panels inside reach x 23 and y 31, past the torso's own edge, and rely on the clip
        // to trim them. That way they meet the curved outline without a gap.
        Clipped(c, torso, () =>
        {
            var bounds = new SKRect(-22, -28, 22, 30);
            Patterns.Draw(c, k.ShirtPattern, shirt, C(k.ShirtPattern2), bounds, 11);

            // Neckline: a little skin shows above the collar unless the costume covers the neck.
            if (k.Sleeves != Sleeve.Long || k.Shirt != k.Face)
                if (k.Collar == null && k.Scarf == null && !IsSuit(k))
                {
                    // Centred on the torso's top edge at y -27, so the clip keeps only the lower
                    // half, a scoop 4.5 units deep.
                    using var neck = Oval(0, -27, 7.5f, 4.5f);
                    Fill(c, neck, C(k.Face));
                    Seam(c, neck, 1.3f);
                }

            // An open coat takes its colour from Vest, so OpenCoat without a Vest falls through to
            // the next cases. Only one of the three branches runs: a coat wins over overalls, and
            // both win over the plain trouser top.
            if (k.OpenCoat && k.Vest is uint coat)
            {
                // Long coat: two panels open over the shirt, down over the trousers.
                using var l = Poly(new(-23, -28), new(-5, -28), new(-3, -12), new(-6, 31), new(-23, 31));
                // The right panel mirrors the left. The shirt shows between them, 10 units wide at
                // the collar, 6 at y -12 and 12 at the bottom.
                using var r = Poly(new(23, -28), new(5, -28), new(3, -12), new(6, 31), new(23, 31));
                Fill(c, l, C(coat)); Fill(c, r, C(coat));
                Seam(c, l); Seam(c, r);
                using var lapL = Poly(new(-5, -28), new(-11, -28), new(-8, -14), new(-3, -12));
                using var lapR = Poly(new(5, -28), new(11, -28), new(8, -14), new(3, -12));
                Fill(c, lapL, Mix(C(coat), Ink, 0.15f)); Fill(c, lapR, Mix(C(coat), Ink, 0.15f));
                Seam(c, lapL, 1.1f); Seam(c, lapR, 1.1f);
            }
            else if (k.Overalls)
            {
                // The waist block and the bib overlap between y 16 and 20 in the same colour and
                // only the bib gets a seam. The straps then run from the bib's top corners up to
                // the shoulders.
                using var waist = RRect(-23, 16, 23, 31, 0);
                Fill(c, waist, pants);
                using var bib = RRect(-11, -7, 11, 20, 2.5f);
                Fill(c, bib, pants);
                Seam(c, bib, 1.2f);
                Line(c, -9, -7, -15, -27, 3.2f, pants);
                Line(c, 9, -7, 15, -27, 3.2f, pants);
                Dot(c, -8, -4, 1.8f, C(0xFFD34A)); Dot(c, 8, -4, 1.8f, C(0xFFD34A));
                using var pocket = RRect(-5, 2, 5, 10, 1.5f);
                Seam(c, pocket, 1f, Mix(pants, Ink, 0.5f));
            }
            else if (!IsSuit(k) || k.Belt != null)
            {
                // The top of the trousers shows at the hips.
                using var waist = RRect(-23, 18, 23, 31, 0);
                // A one-piece suit skips this, as it has no waist to show, unless a belt divides
                // it.
                Fill(c, waist, pants);
                Patterns.Draw(c, k.PantsPattern, pants, C(k.PantsPattern2), new SKRect(-22, 18, 22, 31), 12);
                Line(c, -23, 18, 23, 18, 1.3f);
            }

            // Painted over the trousers and any coat, but before the vest, which can therefore
            // cover its sides.
            if (k.Belly is uint belly)
            {
                using var b = Oval(0, 2, 12.5f, 22);
                Fill(c, b, C(belly));
                Seam(c, b, 1.3f);
            }

            // Vest without OpenCoat is a short waistcoat that ends at y 20. With OpenCoat the same
            // colour was already used for the long coat above.
            if (k.Vest is uint vest && !k.OpenCoat)
            {
                using var l = Poly(new(-23, -28), new(-6, -28), new(-4, 2), new(-5, 20), new(-23, 20));
                using var r = Poly(new(23, -28), new(6, -28), new(4, 2), new(5, 20), new(23, 20));
                Fill(c, l, C(vest)); Fill(c, r, C(vest));
                Seam(c, l, 1.3f); Seam(c, r, 1.3f);
            }

            // The silver stripe, 1.9 units high, sits in the middle of a 5.5 unit band, leaving
            // 1.8 units of the band's colour above and below.
            if (k.Bands is uint band)
            {
                using var f = FillPaint(C(band));
                c.DrawRect(new SKRect(-23, 6, 23, 11.5f), f);
                using var silver = FillPaint(C(0xE6EEF2));
                c.DrawRect(new SKRect(-23, 7.8f, 23, 9.7f), silver);
            }

            // Comes after the trousers because its strip, y 15 to 20.5, has to hide their top line
            // at y 18. The buckle is a little taller than the belt and falls back to a default
            // colour when none is given.
            if (k.Belt is uint belt)
            {
                using var f = FillPaint(C(belt));
                c.DrawRect(new SKRect(-23, 15, 23, 20.5f), f);
                Line(c, -23, 15, 23, 15, 1.1f);
                Line(c, -23, 20.5f, 23, 20.5f, 1.1f);
                using var buckle = RRect(-4.5f, 14.2f, 4.5f, 21.3f, 1.5f);
                Fill(c, buckle, C(k.Buckle ?? 0xFFD34A));
                Seam(c, buckle, 1.1f);
            }

            // Shading goes last inside the clip so that it falls on the clothes as well as on the
            // shirt.
            Pen.Shade(c, torso);
        });
        Seam(c, torso, 0.01f);

        // Three buttons down the middle, at y -14, -5 and 4.
        if (k.Buttons)
            for (int i = 0; i < 3; i++) { Dot(c, 0, -14 + i * 9, 1.9f, Ink); }
        if (k.Tie is uint tie)
        {
            using var knot = Poly(new(-3, -26), new(3, -26), new(2, -21), new(-2, -21));
            using var blade = Poly(new(-2, -21), new(2, -21), new(4.5f, 4), new(0, 9), new(-4.5f, 4));
            // The blade goes first so that the knot's outline closes over its top edge at y -21.
            Piece(c, blade, C(tie), 1.2f); Piece(c, knot, C(tie), 1.2f);
        }
        if (k.BowTie)
        {
            // The bow shares the Tie colour and uses a default when that is null, so a bow tie
            // needs only its own flag.
            var col = C(k.Tie ?? 0xE8483F);
            using var l = Poly(new(0, -23), new(-8, -27.5f), new(-8, -18.5f));
            using var r = Poly(new(0, -23), new(8, -27.5f), new(8, -18.5f));
            Piece(c, l, col, 1.2f); Piece(c, r, col, 1.2f);
            using var mid = Circle(0, -23, 2.4f);
            Piece(c, mid, Mix(col, Ink, 0.2f), 1.1f);
        }
        // Drawn over vest, bands and belt but under the collar and scarf, which may overlap its
        // upper part.
        if (k.Emblem != Emblem.None) EmblemMark(c, k, 0, -5, 10.5f);
        // The flaps reach y -28, just above the torso's top, so they would lose their upper edge
        // inside the clip.
        if (k.Collar is uint collar)
        {
            using var l = Poly(new(-2, -27), new(-21, -28), new(-20, -17), new(-12, -16));
            using var r = Poly(new(2, -27), new(21, -28), new(20, -17), new(12, -16));
            Piece(c, l, C(collar), 1.4f); Piece(c, r, C(collar), 1.4f);
        }
        // Wraps 3 units above the torso's top and covers the collar. The hanging end is drawn
        // after the wrap and starts at y -24, so it overlaps the wrap's lower part.
        if (k.Scarf is uint scarf)
        {
            using var wrap = RRect(-17, -30, 17, -20, 5);
            Piece(c, wrap, C(scarf), 1.6f);
            using var end = RRect(5, -24, 13, -4, 3);
            Piece(c, end, C(scarf), 1.6f);
            Line(c, 6, -8, 12, -8, 1.1f, Mix(C(scarf), Ink, 0.4f));
        }
        // Left out when the shirt has a pattern or an emblem, because the ridge runs down the
        // middle and would cross them.
        if (k.Armor is uint armor && k.ShirtPattern == Pattern.None && k.Emblem == Emblem.None)
        {
            // Breastplate ridge.
            Line(c, 0, -24, 0, 12, 1.3f, Mix(C(armor), Ink, 0.45f));
            Line(c, -14, 12, 14, 12, 1.3f, Mix(C(armor), Ink, 0.45f));
        }
    }

    /// <summary>
    /// Shirt and trousers count as one garment when their main colour and pattern kind agree; the
    /// second pattern colours are not compared. Torso then hides the bare neck and the trouser top.
    /// </summary>
    private static bool IsSuit(Look k) => k.Shirt == k.Pants && k.ShirtPattern == k.PantsPattern;

    /// <summary>
    /// Draws the emblem centred on x, y, with shapes sized as fractions of s. The line widths are
    /// fixed numbers, so a smaller s gives heavier-looking lines. A kind without a case, such as
    /// None, draws nothing.
    /// </summary>
    public static void EmblemMark(SKCanvas c, Look k, float x, float y, float s)
    {
        var col = C(k.EmblemColor);
        var ink2 = C(k.EmblemInk);
        switch (k.Emblem)
        {
            case Emblem.Heart: { using var p = Heart(x, y, s * 0.75f); Piece(c, p, col, 1.4f); break; }
            case Emblem.Star: { using var p = Star(x, y, s, s * 0.45f); Piece(c, p, col, 1.4f); break; }
            case Emblem.Bolt:
            {
                using var disc = Circle(x, y, s);
                Piece(c, disc, ink2, 1.4f);
                using var p = Bolt(x, y, s * 0.8f); Piece(c, p, col, 1.1f); break;
            }
            case Emblem.Number:
            {
                // Text is placed by its baseline, hence the shift down by 0.55 s: with s 10.5 the
                // font size is about 16.3 and the baseline 5.8 below the centre. The stroke goes
                // first and the fill covers its inner half, so the digits keep their full weight.
                using var f2 = new SKFont(NumberFace, s * 1.55f);
                using var fill = FillPaint(col);
                using var stroke = StrokePaint(Ink, 2.2f);
                c.DrawText(k.EmblemText, x, y + s * 0.55f, SKTextAlign.Center, f2, stroke);
                c.DrawText(k.EmblemText, x, y + s * 0.55f, SKTextAlign.Center, f2, fill);
                break;
            }
            case Emblem.Skull:
            {
                // Skull and jaw are joined into one path so that no outline runs between them.
                using var p = Union(Circle(x, y - 1, s * 0.62f), RRect(x - s * 0.35f, y, x + s * 0.35f, y + s * 0.75f, 1.5f));
                Piece(c, p, col, 1.3f);
                Dot(c, x - s * 0.25f, y - 1.5f, s * 0.16f, Ink); Dot(c, x + s * 0.25f, y - 1.5f, s * 0.16f, Ink);
                break;
            }
            case Emblem.Moon:
            {
                // The moon is the full disc minus a smaller one shifted right and up, which leaves
                // a crescent open to the upper right.
                using var full = Circle(x, y, s * 0.75f);
                using var cut = Circle(x + s * 0.4f, y - s * 0.2f, s * 0.6f);
                using var moon = full.Op(cut, SKPathOp.Difference)!;
                Piece(c, moon, col, 1.3f); break;
            }
            case Emblem.Flame:
            {
                using var p = Build(b =>
                {
                    b.MoveTo(x, y - s); b.CubicTo(x + s * 0.3f, y - s * 0.4f, x + s * 0.9f, y - s * 0.1f, x + s * 0.6f, y + s * 0.6f);
                    b.QuadTo(x, y + s * 1.05f, x - s * 0.6f, y + s * 0.6f);
                    b.CubicTo(x - s * 0.9f, y, x - s * 0.2f, y - s * 0.3f, x, y - s); b.Close();
                });
                Piece(c, p, col, 1.3f);
                using var inner = Oval(x, y + s * 0.35f, s * 0.28f, s * 0.38f);
                Fill(c, inner, C(0xFFE066)); break;
            }
            case Emblem.Gem:
            {
                using var p = Poly(new(x - s * 0.8f, y - s * 0.3f), new(x - s * 0.4f, y - s * 0.75f), new(x + s * 0.4f, y - s * 0.75f),
                    new(x + s * 0.8f, y - s * 0.3f), new(x, y + s * 0.85f));
                Piece(c, p, col, 1.3f);
                Line(c, x - s * 0.8f, y - s * 0.3f, x + s * 0.8f, y - s * 0.3f, 0.9f);
                Line(c, x - s * 0.25f, y - s * 0.3f, x, y + s * 0.8f, 0.9f);
                Line(c, x + s * 0.25f, y - s * 0.3f, x, y + s * 0.8f, 0.9f);
                break;
            }
            case Emblem.Owl:
            {
                using var p = Oval(x, y, s * 0.85f, s * 0.7f);
                Piece(c, p, col, 1.3f);
                Dot(c, x - s * 0.33f, y - s * 0.1f, s * 0.3f, SKColors.White); Dot(c, x + s * 0.33f, y - s * 0.1f, s * 0.3f, SKColors.White);
                Dot(c, x - s * 0.33f, y - s * 0.1f, s * 0.13f, Ink); Dot(c, x + s * 0.33f, y - s * 0.1f, s * 0.13f, Ink);
                using var beak = Poly(new(x - s * 0.12f, y + s * 0.18f), new(x + s * 0.12f, y + s * 0.18f), new(x, y + s * 0.45f));
                Fill(c, beak, C(0xFFB347)); break;
            }
            case Emblem.Cross:
            {
                // Two bars joined into one path, so the outline follows the cross and does not cut
                // through its middle.
                using var p = Union(RRect(x - s * 0.25f, y - s * 0.75f, x + s * 0.25f, y + s * 0.75f, 1), RRect(x - s * 0.75f, y - s * 0.25f, x + s * 0.75f, y + s * 0.25f, 1));
                Piece(c, p, col, 1.3f); break;
            }
            case Emblem.Anchor:
            {
                // Made of strokes in the emblem colour only, with no filled shape. Angles run
                // clockwise on the canvas, so the arc from 10 to 170 degrees is the lower half of
                // its oval, the anchor's arms.
                using var st = StrokePaint(col, 2.2f);
                c.DrawLine(x, y - s * 0.6f, x, y + s * 0.7f, st);
                c.DrawLine(x - s * 0.4f, y - s * 0.25f, x + s * 0.4f, y - s * 0.25f, st);
                c.DrawArc(new SKRect(x - s * 0.65f, y - s * 0.1f, x + s * 0.65f, y + s * 0.75f), 10, 160, false, st);
                c.DrawCircle(x, y - s * 0.75f, s * 0.18f, st); break;
            }
            case Emblem.Badge:
            {
                using var p = Star(x, y, s * 0.85f, s * 0.55f, 6, -90);
                Piece(c, p, col, 1.3f);
                Dot(c, x, y, s * 0.25f, Mix(col, Ink, 0.3f)); break;
            }
            case Emblem.Core:
            {
                // Layers run from large to small: a dark disc at 0.8 s, a blurred glow at 0.65 s,
                // a crisp core at 0.45 s and a white glint. The blur softens only the glow, as the
                // filter is set on that paint alone.
                using var ring = Circle(x, y, s * 0.8f);
                Piece(c, ring, C(0x4A5568), 1.3f);
                using var glow = FillPaint(C(k.Glow).WithAlpha(150));
                using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
                glow.MaskFilter = blur;
                c.DrawCircle(x, y, s * 0.65f, glow);
                Dot(c, x, y, s * 0.45f, C(k.Glow));
                Dot(c, x - s * 0.15f, y - s * 0.15f, s * 0.15f, SKColors.White); break;
            }
            case Emblem.Flower: Patterns.Flower(c, x, y, s * 0.9f, col, 0); break;
            case Emblem.Planet:
            {
                // The ring is drawn after the planet and is wider, 0.95 s against 0.55 s, so it
                // crosses the disc and sticks out on both sides.
                using var p = Circle(x, y, s * 0.55f);
                Piece(c, p, col, 1.2f);
                using var ring = StrokePaint(ink2, 1.6f);
                c.DrawOval(x, y, s * 0.95f, s * 0.28f, ring); break;
            }
            case Emblem.Bow:
            {
                using var l = Poly(new(x, y), new(x - s * 0.8f, y - s * 0.45f), new(x - s * 0.8f, y + s * 0.45f));
                using var r = Poly(new(x, y), new(x + s * 0.8f, y - s * 0.45f), new(x + s * 0.8f, y + s * 0.45f));
                Piece(c, l, col, 1.2f); Piece(c, r, col, 1.2f); Dot(c, x, y, s * 0.2f, Mix(col, Ink, 0.2f)); break;
            }
            case Emblem.Comet:
            {
                // The tail goes first so that the star covers its wide end.
                using var tail = Poly(new(x - s * 0.9f, y + s * 0.7f), new(x + s * 0.1f, y - s * 0.35f), new(x + s * 0.4f, y));
                Piece(c, tail, ink2, 1.1f);
                using var p = Star(x + s * 0.25f, y - s * 0.2f, s * 0.6f, s * 0.28f);
                Piece(c, p, col, 1.2f); break;
            }
        }
    }

    // Kept for the whole run: Skia shares typefaces, and the tool is a short-lived process.
    private static readonly SKTypeface NumberFace =
        SKTypeface.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf") ?? SKTypeface.Default;

    /// <summary>
    /// The shoulder joint is at the origin and the arm hangs down from it. The side changes only
    /// the number passed to the pattern.
    /// </summary>
    public static void UpperArm(SKCanvas c, Look k, int side)
    {
        using var arm = Capsule(0, -4, 31, 7);
        Back(c, arm);
        Fill(c, arm, C(k.Face));
        Clipped(c, arm, () =>
        {
            // Where the sleeve stops: 40 runs past the end of the arm and covers all of it, 14 is
            // a short sleeve, and -20 marks no sleeve, since it lies above the sleeve's top at
            // -12.
            float sleeveEnd = k.Sleeves switch { Sleeve.Long => 40, Sleeve.Short => 14, _ => -20 };
            if (sleeveEnd > -20)
            {
                using var sleeve = RRect(-9, -12, 9, sleeveEnd, 0);
                Fill(c, sleeve, C(k.Shirt));
                Patterns.Draw(c, k.ShirtPattern, C(k.Shirt), C(k.ShirtPattern2), new SKRect(-9, -12, 9, sleeveEnd), (uint)(20 + side));
                // The coat sleeve goes over the shirt and its pattern and always runs the full
                // length.
                if (k.Vest is uint v && k.OpenCoat) { using var coat = RRect(-9, -12, 9, 40, 0); Fill(c, coat, C(v)); }
                if (k.Sleeves == Sleeve.Short) Line(c, -9, sleeveEnd, 9, sleeveEnd, 1.4f);
            }
            if (k.Bands is uint band && k.Sleeves == Sleeve.Long)
            {
                using var f = FillPaint(C(band));
                c.DrawRect(new SKRect(-9, 19, 9, 23.5f), f);
            }
            Pen.Shade(c, arm);
        });
        if (k.Armor is uint armor)
        {
            // Drawn after the clip because the pad is wider than the arm, about 10 units either
            // side against 7.
            using var pad = Build(b =>
            {
                b.MoveTo(-10, 6); b.QuadTo(-11, -9, 0, -9); b.QuadTo(11, -9, 10, 6); b.QuadTo(0, 3, -10, 6); b.Close();
            });
            Piece(c, pad, C(armor), 1.8f);
            Line(c, -8, 1, 8, 1, 1f, Mix(C(armor), Ink, 0.4f));
            Dot(c, -4, -4, 1.4f, SKColors.White.WithAlpha(170));
        }
        // Only a cape worn with a collar gets this cap, which takes the collar's colour and covers
        // the top of the arm.
        if (k.Cape is uint && k.Collar is uint collar)
        {
            using var shoulder = Oval(0, -3, 8.5f, 5.5f);
            Piece(c, shoulder, C(collar), 1.4f);
        }
    }

    /// <summary>
    /// Draws forearm and hand together. Big gloves enlarge the hand and move it down, from radius
    /// 7.2 at y 29.5 to 9.5 at y 31; the thumb, cuff and creases are placed from those two values.
    /// </summary>
    public static void LowerArm(SKCanvas c, Look k, int side)
    {
        float handR = k.BigGloves ? 9.5f : 7.2f;
        float handY = k.BigGloves ? 31 : 29.5f;
        // Without gloves the hand takes the face colour, so it matches the bare arm.
        var handCol = C(k.Gloves ?? k.Face);
        using var fore = Capsule(0, -4, 24, 6);
        using var hand = Circle(0, handY, handR);
        // The thumb is on the +x side for side 1 and on the -x side otherwise. For a normal hand
        // its centre is at 5.7 and its edge at 8.9, so 1.7 units show beyond the hand.
        float thumbX = (side == 1 ? 1 : -1) * (handR - 1.5f);
        using var thumb = Oval(thumbX, handY - handR * 0.45f, 3.2f, 3.8f);
        // All three backings come before any fill, so none of them leaves a mark across the joined
        // arm, hand and thumb.
        Back(c, fore); Back(c, hand); Back(c, thumb);
        Fill(c, fore, C(k.Face));
        Clipped(c, fore, () =>
        {
            if (k.Sleeves == Sleeve.Long)
            {
                // Under an open coat the sleeve takes the coat's colour, and the shirt pattern is
                // skipped below for the same reason.
                var top = C(k.Vest is uint v && k.OpenCoat ? v : k.Shirt);
                using var sleeve = RRect(-8, -12, 8, 22, 0);
                Fill(c, sleeve, top);
                if (!k.OpenCoat)
                    Patterns.Draw(c, k.ShirtPattern, top, C(k.ShirtPattern2), new SKRect(-8, -12, 8, 22), (uint)(30 + side));
                Line(c, -8, 22, 8, 22, 1.4f);
            }
            // Ordinary gloves continue up the wrist to y 19, over the sleeve's end at 22. Big
            // gloves get a separate white cuff further down instead.
            if (k.Gloves is uint g && !k.BigGloves)
            {
                using var cuff = RRect(-8, 19, 8, 32, 0);
                Fill(c, cuff, C(g));
            }
            if (k.Bands is uint band && k.Sleeves == Sleeve.Long)
            {
                using var f = FillPaint(C(band));
                c.DrawRect(new SKRect(-8, 12, 8, 16.5f), f);
            }
            Pen.Shade(c, fore);
        });
        if (k.Armor is uint armor)
        {
            using var pad = Oval(0, 0, 7.5f, 5);
            Piece(c, pad, C(armor), 1.5f);
        }
        // The hand must follow the thumb to hide its inner part, and both must follow the forearm
        // to cover its end.
        Fill(c, thumb, handCol);
        Fill(c, hand, handCol);
        Clipped(c, hand, () => Pen.Shade(c, hand, 0.8f));
        if (k.BigGloves)
        {
            // Straddles the top of the glove: with big gloves that is y 21.5, so the cuff spans
            // 18.5 to 24.5.
            using var cuff = RRect(-7, handY - handR - 3, 7, handY - handR + 3, 2);
            Piece(c, cuff, SKColors.White, 1.4f);
            using var lace = StrokePaint(Mix(handCol, Ink, 0.4f), 1.1f);
            c.DrawArc(new SKRect(-handR * 0.6f, handY - handR * 0.5f, handR * 0.6f, handY + handR * 0.6f), 200, 140, false, lace);
        }
        else
        {
            // Finger crease.
            using var crease = StrokePaint(Mix(handCol, Ink, 0.45f), 1f);
            // Starting at 200 degrees and sweeping 140 gives the upper arc of the oval, a shallow
            // curve across the lower half of the hand.
            c.DrawArc(new SKRect(-handR * 0.55f, handY, handR * 0.55f, handY + handR * 0.75f), 200, 140, false, crease);
        }
    }

    public static void Thigh(SKCanvas c, Look k, int side)
    {
        using var thigh = Capsule(0, -5, 35, 8.5f);
        Back(c, thigh);
        var pants = C(k.Pants);
        Fill(c, thigh, pants);
        Clipped(c, thigh, () =>
        {
            Patterns.Draw(c, k.PantsPattern, pants, C(k.PantsPattern2), new SKRect(-10, -15, 10, 46), (uint)(40 + side));
            if (k.OpenCoat && k.Vest is uint coat)
            {
                // The coat's hem hangs over the top of the legs.
                using var hem = RRect(side == 1 ? -11 : -3, -15, side == 1 ? 3 : 11, 14, 0);
                // The hem covers one side of the leg and stops 3 units past the middle, on the +x
                // side for side 1 and on the -x side otherwise, so a strip of trouser shows where
                // the coat opens.
                Fill(c, hem, C(coat));
                Line(c, -11, 14, 11, 14, 1.3f);
            }
            if (k.Shorts)
            {
                // Shorts are made by painting skin over the finished trousers from y 19 down, so
                // this must come after the pattern and before the shading.
                using var skin = RRect(-11, 19, 11, 50, 0);
                Fill(c, skin, C(k.Face));
                Line(c, -11, 19, 11, 19, 1.4f);
            }
            if (k.Bands is uint band && !k.Shorts)
            {
                using var f = FillPaint(C(band));
                c.DrawRect(new SKRect(-10, 22, 10, 26.5f), f);
            }
            // A crease is drawn only on plain long trousers that differ in colour from the shirt;
            // on a pattern, shorts or a one-colour suit it is left out.
            if (k.PantsPattern == Pattern.None && !k.Shorts && k.Pants != k.Shirt)
                Line(c, side == 1 ? 4 : -4, 2, side == 1 ? 4 : -4, 14, 1f, Mix(pants, Ink, 0.35f));
            Pen.Shade(c, thigh);
        });
    }

    public static void Leg(SKCanvas c, Look k, int side)
    {
        using var leg = Capsule(0, -4, 33, 7.5f);
        Back(c, leg);
        var pants = C(k.Pants);
        // With shorts the lower leg is bare, so it starts from the face colour and the trouser
        // pattern and bands are skipped.
        Fill(c, leg, k.Shorts ? C(k.Face) : pants);
        Clipped(c, leg, () =>
        {
            if (!k.Shorts)
            {
                Patterns.Draw(c, k.PantsPattern, pants, C(k.PantsPattern2), new SKRect(-10, -12, 10, 45), (uint)(50 + side));
                if (k.Bands is uint band) { using var f = FillPaint(C(band)); c.DrawRect(new SKRect(-9, 12, 9, 16.5f), f); }
            }
            if (k.Socks is uint socks)
            {
                // Socks begin at y 14 on a bare leg but at 28 under trousers, where only the part
                // below the hem can be seen.
                using var s = RRect(-10, k.Shorts ? 14 : 28, 10, 45, 0);
                Fill(c, s, C(socks));
                Line(c, -10, k.Shorts ? 14 : 28, 10, k.Shorts ? 14 : 28, 1.3f);
                if (k.Shorts)
                {
                    using var stripe = FillPaint(Mix(C(socks), Ink, 0.25f));
                    c.DrawRect(new SKRect(-10, 18, 10, 20.5f), stripe);
                }
            }
            else if (!k.Shorts)
            {
                // With trousers and no socks, a line at the same height marks the hem.
                Line(c, -10, 28, 10, 28, 1.2f, Mix(pants, Ink, 0.4f));
            }
            if (k.TallBoots)
            {
                // Painted over trousers, bands and socks from y 12 down. The lighter cuff, 12 to
                // 16.5, takes exactly the strip where a leg band would be.
                using var boot = RRect(-10, 12, 10, 45, 0);
                Fill(c, boot, C(k.Shoes));
                using var cuff = RRect(-10, 12, 10, 16.5f, 0);
                Fill(c, cuff, Mix(C(k.Shoes), SKColors.White, 0.2f));
                Line(c, -10, 16.5f, 10, 16.5f, 1.2f);
            }
            Pen.Shade(c, leg);
        });
        if (k.Armor is uint armor)
        {
            // The knee pad sits at the joint near the origin and is wider than the leg, so it is
            // drawn outside the clip.
            using var pad = Oval(0, -1, 8.5f, 6.5f);
            Piece(c, pad, C(armor), 1.6f);
            Dot(c, -2.5f, -3, 1.3f, SKColors.White.WithAlpha(170));
        }
    }

    /// The foot of side 2 (toe to +x); side 1 is drawn mirrored by the caller.
    public static void Foot(SKCanvas c, Look k)
    {
        // The special kinds each draw a whole foot and return. The others, including sneakers,
        // boots and rocket boots, go on to the shared shoe outline after the switch.
        var shoe = C(k.Shoes);
        switch (k.ShoeKind)
        {
            case ShoeKind.Clown:
            {
                // The ankle block and the round toe are joined first, so the shoe has a single
                // outline. The toe reaches x 34, against 24 for the ordinary shoe.
                using var p = Union(RRect(-8, -5, 14, 11, 5), Oval(22, 3.5f, 12, 8));
                Piece(c, p, shoe);
                Clipped(c, p, () => Pen.Shade(c, p, 0.7f));
                using var sole = FillPaint(C(k.Sole));
                Line(c, -7, 9, 32, 9, 2.4f, C(k.Sole));
                Dot(c, 24, 0, 2.5f, SKColors.White.WithAlpha(150));
                return;
            }
            case ShoeKind.Flipper:
            {
                using var ankle = RRect(-8, -5, 10, 9, 4);
                // The fin starts at x 2, inside the ankle block that ends at 10, so the union
                // leaves one connected shape.
                using var fin = Build(b => { b.MoveTo(2, -1); b.LineTo(33, 1); b.QuadTo(35, 6, 33, 11); b.LineTo(2, 10); b.Close(); });
                using var p = Union(ankle, fin);
                Piece(c, p, shoe);
                Line(c, 12, 2, 31, 4, 1.1f, Mix(shoe, Ink, 0.4f));
                Line(c, 12, 7, 31, 8, 1.1f, Mix(shoe, Ink, 0.4f));
                return;
            }
            case ShoeKind.Paw:
            {
                using var p = Union(RRect(-8, -5, 12, 11, 5), Oval(14, 4, 9, 7));
                Piece(c, p, shoe);
                Clipped(c, p, () => Pen.Shade(c, p, 0.6f));
                // Three short strokes separate the toes, leaning back half a unit towards the
                // heel.
                foreach (float tx in new[] { 15f, 19.5f, 23f })
                    Line(c, tx, 5, tx - 0.5f, 10.5f, 1.2f);
                return;
            }
            case ShoeKind.Bare:
            {
                using var p = Union(RRect(-7, -5, 12, 10, 5), Oval(13, 5, 8, 5.5f));
                Piece(c, p, shoe);
                foreach (float tx in new[] { 15f, 18f, 20.5f })
                    Dot(c, tx, 2, 1.6f, Mix(shoe, Ink, 0.25f));
                return;
            }
            case ShoeKind.Armored:
            {
                using var p = Build(b =>
                {
                    b.MoveTo(-8, -6); b.LineTo(6, -6); b.QuadTo(20, -4, 25, 6); b.LineTo(25, 11); b.LineTo(-8, 11); b.Close();
                });
                Piece(c, p, shoe);
                // The plate lines run the full height of the foot and are clipped, so they end at
                // the sloping top edge.
                Clipped(c, p, () =>
                {
                    Line(c, 5, -6, 9, 11, 1.2f, Mix(shoe, Ink, 0.45f));
                    Line(c, 13, -4, 16, 11, 1.2f, Mix(shoe, Ink, 0.45f));
                    Pen.Shade(c, p, 0.8f);
                });
                Dot(c, 0, -1, 1.4f, SKColors.White.WithAlpha(180));
                return;
            }
        }

        // Boots and rocket boots share the ordinary outline but with the ankle raised from y -4 to
        // -8.
        bool boot = k.ShoeKind is ShoeKind.Boot or ShoeKind.Rocket;
        using var body = Build(b =>
        {
            b.MoveTo(-8, boot ? -8 : -4);
            b.LineTo(5, boot ? -8 : -4);
            b.QuadTo(9, 1, 16, 1);
            b.QuadTo(24, 1.5f, 24, 7);
            b.LineTo(24, 11);
            b.LineTo(-8, 11);
            b.Close();
        });
        Back(c, body);
        Fill(c, body, shoe);
        Clipped(c, body, () =>
        {
            using var sole = FillPaint(C(k.Sole));
            // The sole is a plain strip from y 7.5, cut by the clip to the outline's bottom at 11,
            // so 3.5 units of it show.
            c.DrawRect(new SKRect(-10, 7.5f, 26, 12), sole);
            Line(c, -9, 7.5f, 26, 7.5f, 1.2f);
            if (k.ShoeKind == ShoeKind.Sneaker)
            {
                // The toe cap is painted after the sole and spans y 2 to 10, so it overlaps the
                // sole's front.
                using var toe = Oval(20, 6, 5, 4);
                Fill(c, toe, Mix(shoe, SKColors.White, 0.55f));
                Line(c, 4, -1, 8, 2.5f, 1.3f); Line(c, 7, -2, 11, 1.5f, 1.3f);
                using var swoosh = StrokePaint(Mix(shoe, Ink, 0.35f), 1.4f);
                c.DrawLine(-4, 4, 10, 5, swoosh);
            }
            else if (k.ShoeKind == ShoeKind.Rocket)
            {
                using var f = FillPaint(C(0xFFD34A));
                c.DrawRect(new SKRect(-9, -2, 26, 2.5f), f);
            }
            Pen.Shade(c, body, 0.7f);
        });
        Dot(c, 18, 3.5f, 1.3f, SKColors.White.WithAlpha(160));
    }
}
