/*
 * Paints a skin's headwear onto a canvas whose origin and scale are already those of the head. On
 * is the way in: it picks one painter from the look's Hat value, runs it, then lets OnTop add
 * horns, antennae, feathers or bolts from the Ears value. The painters keep no state between
 * calls; they take their colours, and the height of the head's top, from Colours, and build their
 * shapes from the helpers in Pen and HeadPainter. Layering rests on call order alone, so a later
 * shape covers an earlier one, and moving a line can bring a hidden edge into view. Whatever tilts
 * or clips the canvas here restores it before returning, because OnTop goes on with the same
 * canvas.
 */
using SkiaSharp;
using static ArtGen.Characters.HeadPainter;
using static ArtGen.Characters.Pen;

namespace ArtGen.Characters;

/// What is worn on the head, one method for each family of hats, then what sticks out of the head on top of
/// everything. Drawn in the head's frame (see <see cref="HeadPainter"/>); hoods and cowls are part of the head itself.
internal static class HatPainter
{
    /// <summary>
    /// Runs at most one hat painter and then OnTop, which is called even when there is no hat.
    /// </summary>
    public static void On(SKCanvas c, Look k)
    {
        // Values that share a painter are told apart again inside it by k.Hat. A Hat value with no
        // arm here falls to null and draws nothing, without an error, so a new hat needs an arm as
        // well as a painter.
        Action<SKCanvas, Look>? hat = k.Hat switch
        {
            Hat.Cap or Hat.CapBack => Cap,
            Hat.Beanie or Hat.Pompom => Knit,
            Hat.TopHat => TopHat,
            Hat.StrawHat => StrawHat,
            Hat.Cowboy => Cowboy,
            Hat.Fedora => Fedora,
            Hat.Beret => Beret,
            Hat.Chef => Chef,
            Hat.HardHat or Hat.FireHelmet or Hat.Viking => Helmet,
            Hat.PoliceCap or Hat.SailorHat => PeakedCap,
            Hat.Crown or Hat.Tiara => Crown,
            Hat.Wizard => Wizard,
            Hat.KnightHelm => KnightHelm,
            Hat.Dome => Dome,
            Hat.DiveHelmet => DiveHelmet,
            Hat.NinjaHood => NinjaHood,
            Hat.Bandana or Hat.Pirate => Kerchief,
            Hat.Headband => Headband,
            Hat.RainHat => RainHat,
            Hat.Headgear => Headgear,
            Hat.HeadMirror => HeadMirror,
            Hat.Visor => Visor,
            Hat.Halo => Halo,
            Hat.Leaf => Leaf,
            _ => null,
        };
        // The hat comes first so that horns and antennae lie over it instead of vanishing beneath.
        hat?.Invoke(c, k);
        OnTop(c, k);
    }

    // The hat's own colour, its second colour, its shade, and the top of the head, where most hats sit (-41).
    private static (SKColor Hat, SKColor Hat2, SKColor Dark, float Top) Colours(Look k)
    {
        // y grows downwards, so top - 4 lies above the head and top + 13 lies down on the
        // forehead. With top at -41 those are -45 and -28.
        var hat = C(k.HatColor);
        return (hat, C(k.HatColor2), Mix(hat, Ink, 0.25f), Cy - R);
    }

    /// <summary>
    /// Both caps share the dome, seam and button; only the brim differs. The logo belongs to the
    /// front view alone.
    /// </summary>
    private static void Cap(SKCanvas c, Look k)
    {
        var (hat, hat2, dark, top) = Colours(k);
        // Each half curves towards a control point at the same height as the crown (top - 4), so
        // the two halves meet level at x = 0 without a peak.
        using var dome = Build(b => { b.MoveTo(-19.5f, top + 13); b.QuadTo(-20, top - 4, 0, top - 4); b.QuadTo(20, top - 4, 19.5f, top + 13); b.Close(); });
        Piece(c, dome, hat);
        Clipped(c, dome, () => Pen.Shade(c, dome));
        Line(c, 0, top - 4, 0, top + 12, 1.1f, dark);
        Dot(c, 0, top - 3.5f, 2.2f, hat2);
        if (k.Hat == Hat.Cap)
        {
            // The brim spans the whole face and is drawn after the dome, hiding the dome's
            // straight lower edge.
            using var brim = Build(b => { b.MoveTo(-21, top + 13); b.QuadTo(0, top + 8, 21, top + 13); b.QuadTo(23, top + 19, 0, top + 18); b.QuadTo(-23, top + 19, -21, top + 13); b.Close(); });
            Piece(c, brim, dark, 2.2f);
            using var logo = Circle(0, top + 5, 4.3f);
            Piece(c, logo, hat2, 1.2f);
        }
        else
        {
            // For the cap worn backwards only a stub of brim shows, at one side: it runs from x =
            // 14 to 28, and the dome ends at 19.5, so about 8.5 units stick out.
            using var brim = RRect(14, top + 4, 28, top + 11, 3.5f);
            Piece(c, brim, dark, 2.2f);
        }
    }

    /// <summary>
    /// Layers go ball, dome, stripes, band, ribs, each covering the edge of the one before.
    /// </summary>
    private static void Knit(SKCanvas c, Look k)
    {
        var (hat, hat2, dark, top) = Colours(k);
        using var dome = Build(b => { b.MoveTo(-20.5f, top + 12); b.QuadTo(-21, top - 6, 0, top - 6); b.QuadTo(21, top - 6, 20.5f, top + 12); b.Close(); });
        // The ball reaches from top - 14.5 to top - 1.5, but the dome drawn next begins at top -
        // 6, so the lowest 4.5 units are hidden and the ball seems sewn on.
        if (k.Hat == Hat.Pompom) { using var ball = Circle(0, top - 8, 6.5f); Piece(c, ball, hat2); }
        Piece(c, dome, hat);
        // The clip trims the striped rectangle, which is wider than the dome, to the dome's
        // outline. Shade comes after the pattern so that it darkens the stripes too.
        Clipped(c, dome, () => { Patterns.Draw(c, Pattern.StripesH, hat, Mix(hat, hat2, 0.35f), new SKRect(-22, top - 8, 22, top + 4), 81); Pen.Shade(c, dome); });
        using var band = RRect(-22, top + 6, 22, top + 15, 4);
        Piece(c, band, dark, 2.2f);
        // Ten ribs, from x = -18 to 18 in steps of 4; both ends stay inside the band's 22.
        for (float x = -18; x <= 18; x += 4) Line(c, x, top + 8, x, top + 13, 0.9f, Mix(dark, Ink, 0.35f));
    }

    /// <summary>
    /// The ribbon is laid before the shading, so it is shaded along with the crown, and the brim
    /// comes last to cover the crown's foot at top + 5.
    /// </summary>
    private static void TopHat(SKCanvas c, Look k)
    {
        var (hat, hat2, _, top) = Colours(k);
        using var crown = RRect(-12.5f, top - 26, 12.5f, top + 5, 3);
        Piece(c, crown, hat);
        using var band = FillPaint(hat2);
        c.DrawRect(new SKRect(-12.5f, top - 3, 12.5f, top + 2), band);
        Clipped(c, crown, () => Pen.Shade(c, crown));
        using var brim = Oval(0, top + 5, 21, 4.5f);
        Piece(c, brim, hat);
        Line(c, -7, top - 22, -7, top - 7, 1.6f, SKColors.White.WithAlpha(90));
    }

    /// <summary>
    /// Here the brim goes first and the crown stands on it, the reverse of TopHat, so the wide brim
    /// shows behind the crown.
    /// </summary>
    private static void StrawHat(SKCanvas c, Look k)
    {
        var (hat, hat2, _, top) = Colours(k);
        using var brim = Oval(0, top + 7, 33, 7);
        Piece(c, brim, hat);
        using var crown = Build(b => { b.MoveTo(-15, top + 6); b.QuadTo(-16, top - 12, 0, top - 12); b.QuadTo(16, top - 12, 15, top + 6); b.Close(); });
        Piece(c, crown, hat);
        using var band = FillPaint(hat2);
        c.DrawRect(new SKRect(-15, top, 15, top + 5), band);
        using var weave = StrokePaint(Mix(hat, Ink, 0.2f), 0.8f);
        // The factor 0.21 keeps the rings in the brim's own proportion (7 / 33): radius 21 gives a
        // height of 4.4, radius 27 gives 5.7. Change it together with the brim.
        foreach (float rx in new[] { 21f, 27f }) c.DrawOval(0, top + 7, rx, rx * 0.21f, weave);
    }

    /// <summary>
    /// The brim's path is built first but drawn last: in the middle it covers top + 4 to top + 10,
    /// which hides the crown's foot at top + 5 and leaves the ribbon, ending at top + 3.5, just
    /// clear.
    /// </summary>
    private static void Cowboy(SKCanvas c, Look k)
    {
        var (hat, hat2, _, top) = Colours(k);
        using var brim = Build(b => { b.MoveTo(-33, top - 1); b.QuadTo(-26, top + 10, 0, top + 10); b.QuadTo(26, top + 10, 33, top - 1); b.QuadTo(22, top + 4, 0, top + 4); b.QuadTo(-22, top + 4, -33, top - 1); b.Close(); });
        // Two curves with a shared low point make the creased crown: each rises to about top -
        // 14.5 halfway, and they meet at top - 12 in the centre.
        using var crown = Build(b => { b.MoveTo(-14, top + 5); b.LineTo(-15, top - 12); b.QuadTo(-8, top - 17, 0, top - 12); b.QuadTo(8, top - 17, 15, top - 12); b.LineTo(14, top + 5); b.Close(); });
        Piece(c, crown, hat);
        Clipped(c, crown, () => Pen.Shade(c, crown));
        using var band = FillPaint(hat2);
        c.DrawRect(new SKRect(-14.5f, top - 1, 14.5f, top + 3.5f), band);
        Piece(c, brim, hat);
    }

    private static void Fedora(SKCanvas c, Look k)
    {
        var (hat, hat2, dark, top) = Colours(k);
        using var crown = Build(b => { b.MoveTo(-14, top + 6); b.LineTo(-13, top - 10); b.QuadTo(0, top - 16, 13, top - 10); b.LineTo(14, top + 6); b.Close(); });
        Piece(c, crown, hat);
        Line(c, 0, top - 12, 0, top - 3, 1.2f, dark);
        using var band = FillPaint(hat2);
        c.DrawRect(new SKRect(-14, top, 14, top + 5), band);
        // The left end is 2 units lower than the right, which gives the brim its slant. Its upper
        // edge passes the centre at top + 3, so it overlaps the lower part of the ribbon.
        using var brim = Build(b => { b.MoveTo(-27, top + 6); b.QuadTo(0, top + 1, 27, top + 4); b.QuadTo(20, top + 11, 0, top + 10); b.QuadTo(-22, top + 11, -27, top + 6); b.Close(); });
        Piece(c, brim, hat);
    }

    private static void Beret(SKCanvas c, Look k)
    {
        var (hat, _, _, top) = Colours(k);
        c.Save();
        // Turns the beret and its stalk together about the top of the head; a negative angle is
        // anticlockwise, so the left side sags. The matching Restore keeps the tilt from reaching
        // OnTop.
        c.RotateDegrees(-10, 0, top);
        using var b = Oval(-3, top + 2, 22, 7.5f);
        Piece(c, b, hat);
        Clipped(c, b, () => Pen.Shade(c, b));
        using var stalk = RRect(-4, top - 9, 0, top - 4, 1.5f);
        Piece(c, stalk, hat, 1.6f);
        c.Restore();
    }

    private static void Chef(SKCanvas c, Look k)
    {
        var (hat, _, _, top) = Colours(k);
        // Joined into a single path, the three circles and the block get one common outline and
        // one shading, with no lines where they overlap.
        using var puff = Union(Circle(-9, top - 14, 10), Circle(9, top - 14, 10), Circle(0, top - 22, 11), RRect(-14, top - 14, 14, top + 4, 2));
        Piece(c, puff, hat);
        Clipped(c, puff, () => Pen.Shade(c, puff, 0.8f));
        using var band = RRect(-15, top - 2, 15, top + 8, 2);
        Piece(c, band, hat, 2.2f);
        // The folds stop at top - 2, where the band's upper edge begins.
        Line(c, -5, top - 10, -4, top - 2, 1.1f, Mix(hat, Ink, 0.2f));
        Line(c, 5, top - 10, 4, top - 2, 1.1f, Mix(hat, Ink, 0.2f));
    }

    /// <summary>
    /// Draws three helmets round one dome. Viking adds horns behind and a studded band with a nose
    /// guard in front; the other two get a ridge and brim, and FireHelmet also a neck flap behind
    /// and a shield in front.
    /// </summary>
    private static void Helmet(SKCanvas c, Look k)
    {
        var (hat, hat2, dark, top) = Colours(k);
        bool fire = k.Hat == Hat.FireHelmet, viking = k.Hat == Hat.Viking;
        if (viking)
            foreach (float s in new[] { -1f, 1f })
            {
                // Multiplying x by s mirrors the horn. Its root lies at x = 12 to 15, well inside
                // the dome's 21, so the dome drawn later covers it.
                using var horn = Build(b => { b.MoveTo(s * 15, top + 6); b.QuadTo(s * 30, top + 2, s * 29, top - 16); b.QuadTo(s * 24, top - 4, s * 12, top - 2); b.Close(); });
                Piece(c, horn, C(0xF4ECD8), 2f);
                Line(c, s * 20, top + 2, s * 22, top - 3, 1f, C(0xBFAF8A));
            }
        if (fire)
        {
            // The flap must precede the dome, which hides its upper part and leaves the rest
            // showing below.
            using var back = Build(b => { b.MoveTo(-23, top + 12); b.QuadTo(-30, top + 20, -20, top + 22); b.LineTo(20, top + 22); b.QuadTo(30, top + 20, 23, top + 12); b.Close(); });
            Piece(c, back, dark);
        }
        using var dome = Build(b => { b.MoveTo(-21, top + 14); b.QuadTo(-22, top - 7, 0, top - 7); b.QuadTo(22, top - 7, 21, top + 14); b.Close(); });
        Piece(c, dome, hat);
        Clipped(c, dome, () => Pen.Shade(c, dome));
        if (!viking)
        {
            // The ridge rises half a unit above the dome so that it breaks the silhouette; its
            // foot is covered by the brim from top + 11 on.
            using var ridge = RRect(-3.5f, top - 7.5f, 3.5f, top + 14, 3);
            Piece(c, ridge, Mix(hat, SKColors.White, 0.18f), 1.4f);
            using var brim = RRect(-25, top + 11, 25, top + 16, 2.5f);
            Piece(c, brim, hat, 2.2f);
        }
        else
        {
            using var bandP = RRect(-21.5f, top + 8, 21.5f, top + 14, 2);
            Piece(c, bandP, hat2, 1.8f);
            for (float x = -16; x <= 16; x += 8) Dot(c, x, top + 11, 1.3f, Mix(hat2, Ink, 0.4f));
            using var nose = RRect(-2.5f, top + 12, 2.5f, top + 24, 1.5f);
            Piece(c, nose, hat2, 1.6f);
        }
        if (fire)
        {
            // Comes after the ridge and brim because it lies across both, its lower edge reaching
            // top + 12.
            using var shield = Build(b => { b.MoveTo(-7, top - 1); b.LineTo(7, top - 1); b.LineTo(6, top + 10); b.QuadTo(0, top + 14, -6, top + 10); b.Close(); });
            Piece(c, shield, hat2, 1.6f);
            using var star = Star(0, top + 5, 3.5f, 1.6f);
            Fill(c, star, C(0xE8483F));
        }
    }

    /// <summary>
    /// SailorHat is complete in its own branch and returns; everything after it is the police cap.
    /// </summary>
    private static void PeakedCap(SKCanvas c, Look k)
    {
        var (hat, hat2, dark, top) = Colours(k);
        if (k.Hat == Hat.SailorHat)
        {
            using var crown = Build(b => { b.MoveTo(-14, top + 6); b.QuadTo(-15, top - 8, 0, top - 8); b.QuadTo(15, top - 8, 14, top + 6); b.Close(); });
            Piece(c, crown, hat);
            using var brim = Build(b => { b.MoveTo(-20, top - 1); b.QuadTo(0, top + 4, 20, top - 1); b.LineTo(19, top + 8); b.QuadTo(0, top + 12, -19, top + 8); b.Close(); });
            Piece(c, brim, hat);
            Line(c, -18, top + 4.5f, 18, top + 4.5f, 1.2f, hat2);
            return;
        }
        // Wider above (25) than at the band (19), which gives the flared crown. The dark band then
        // covers its foot.
        using var top2 = Build(b => { b.MoveTo(-19, top + 4); b.LineTo(-25, top - 7); b.QuadTo(0, top - 14, 25, top - 7); b.LineTo(19, top + 4); b.Close(); });
        Piece(c, top2, hat);
        Clipped(c, top2, () => Pen.Shade(c, top2));
        using var band = RRect(-19, top + 2, 19, top + 10, 1.5f);
        Piece(c, band, dark, 2f);
        // The peak has a fixed dark colour, whatever the look's hat colours are. In the middle it
        // covers top + 7.5 to top + 12.5, and so the band's lower edge at top + 10.
        using var visor = Build(b => { b.MoveTo(-19, top + 9); b.QuadTo(0, top + 6, 19, top + 9); b.QuadTo(0, top + 16, -19, top + 9); b.Close(); });
        Piece(c, visor, C(0x1E1B2E), 1.8f);
        using var badge = Star(0, top - 1, 4.8f, 3.2f, 6);
        Piece(c, badge, hat2, 1.2f);
    }

    /// <summary>
    /// One outline serves both, scaled by h: the side points stand at top - h, the middle one 3
    /// higher, and the valleys at 0.35 of h. That puts the middle tip at top - 18 for Crown and top
    /// - 11 for Tiara.
    /// </summary>
    private static void Crown(SKCanvas c, Look k)
    {
        var (hat, hat2, _, top) = Colours(k);
        bool tiara = k.Hat == Hat.Tiara;
        float h = tiara ? 8 : 15;
        using var cr = Poly(new(-16, top + 6), new(-18, top - h), new(-9, top - h * 0.35f), new(0, top - h - 3), new(9, top - h * 0.35f),
            new(18, top - h), new(16, top + 6));
        Piece(c, Rounded(cr, 1.5f), hat, 2.2f);
        Clipped(c, cr, () => Pen.Shade(c, cr));
        using var band = FillPaint(Mix(hat, Ink, 0.15f));
        c.DrawRect(new SKRect(-17, top + 1, 17, top + 6), band);
        // The three stones have fixed colours, so they look the same on every skin.
        foreach (var (x, col) in new[] { (-9f, 0xE8483Fu), (0f, 0x3B82F6u), (9f, 0x34C77Bu) })
        {
            using var g = Circle(x, top + 3.2f, 2.2f);
            Piece(c, g, C(col), 1f);
        }
        // Sets a bead on each tip; the extra 3 at x = 0 follows the taller middle point in the
        // outline above and must change with it.
        foreach (float x in new[] { -18f, 0f, 18f }) Dot(c, x, top - h - (x == 0 ? 3 : 0), 2.2f, hat2);
    }

    private static void Wizard(SKCanvas c, Look k)
    {
        var (hat, hat2, _, top) = Colours(k);
        using var brim = Oval(0, top + 6, 27, 5.5f);
        Piece(c, brim, hat);
        // The tip lies at x = 8, not 0, so the cone leans to one side.
        using var cone = Build(b => { b.MoveTo(-16, top + 5); b.QuadTo(-6, top - 20, 8, top - 40); b.QuadTo(10, top - 30, 16, top + 5); b.Close(); });
        Piece(c, cone, hat);
        // The ribbon's rectangle is wider than the cone, and the clip cuts its ends to the
        // slanting sides. It is drawn after the shading and so stays flat in colour.
        Clipped(c, cone, () =>
        {
            Pen.Shade(c, cone);
            using var band = FillPaint(hat2);
            c.DrawRect(new SKRect(-17, top - 2, 17, top + 4), band);
            using var star = Star(2, top - 14, 4.5f, 2, 5);
            Fill(c, star, hat2);
            using var moon = Circle(-3, top - 25, 1.6f);
            Fill(c, moon, hat2);
        });
    }

    /// <summary>
    /// Covers the face as well, so it is placed from Cy and EyeY rather than from the top of the
    /// head, and it brings its own eyes as two white dots in the slit.
    /// </summary>
    private static void KnightHelm(SKCanvas c, Look k)
    {
        var (hat, hat2, _, _) = Colours(k);
        using var helm = Build(b =>
        {
            b.MoveTo(-22, Cy + 12); b.LineTo(-22.5f, Cy - 6); b.QuadTo(-22, Cy - 24, 0, Cy - 25);
            b.QuadTo(22, Cy - 24, 22.5f, Cy - 6); b.LineTo(22, Cy + 12); b.QuadTo(0, Cy + 22, -22, Cy + 12); b.Close();
        });
        using var plume = Build(b => { b.MoveTo(-3, Cy - 23); b.QuadTo(-2, Cy - 44, 18, Cy - 46); b.QuadTo(10, Cy - 38, 12, Cy - 30); b.QuadTo(6, Cy - 30, 4, Cy - 22); b.Close(); });
        // Drawn before the helm, whose top at Cy - 25 hides the plume's root at about Cy - 23.
        Piece(c, plume, hat2, 2.2f);
        Piece(c, helm, hat);
        Clipped(c, helm, () => Pen.Shade(c, helm));
        using var slit = RRect(-15, EyeY - 2.8f, 15, EyeY + 2.5f, 2);
        Piece(c, slit, C(0x1B1426), 1.2f);
        Dot(c, -7, EyeY, 1.4f, C(0xFFFFFF)); Dot(c, 7, EyeY, 1.4f, C(0xFFFFFF));
        Line(c, 0, EyeY + 4, 0, Cy + 17, 1.4f, Mix(hat, Ink, 0.45f));
        // Three breathing holes on each side, at Cy + 2, + 6 and + 10.
        for (int i = 0; i < 3; i++) { Dot(c, -7, Cy + 2 + i * 4, 1.1f, Ink); Dot(c, 7, Cy + 2 + i * 4, 1.1f, Ink); }
        Line(c, -14, Cy - 17, -6, Cy - 21, 1.6f, SKColors.White.WithAlpha(130));
    }

    /// <summary>
    /// The glass is a thin tint, so the head drawn earlier shows through. The collar comes first
    /// and the glass and its rims pass over it.
    /// </summary>
    private static void Dome(SKCanvas c, Look k)
    {
        var (_, hat2, _, _) = Colours(k);
        using var collar = RRect(-17, Cy + 14, 17, Cy + 22, 3);
        Piece(c, collar, hat2, 2.2f);
        using var glass = Circle(0, Cy - 1, 26);
        using var tint = FillPaint(C(0xBDEBFF, 70));
        c.DrawPath(glass, tint);
        using var rim = StrokePaint(Ink, 2.6f);
        c.DrawPath(glass, rim);
        using var rim2 = StrokePaint(C(0xE6EEF5), 1.2f);
        // A pale ring just inside the dark rim: the rim covers radii 24.7 to 27.3 and this one 24
        // to 25.2, so they touch without a gap.
        c.DrawCircle(0, Cy - 1, 24.6f, rim2);
        using var shine = StrokePaint(SKColors.White.WithAlpha(210), 3);
        // Angles run clockwise from the right, so 200 to 250 degrees is the upper left.
        c.DrawArc(new SKRect(-20, Cy - 21, 20, Cy + 19), 200, 50, false, shine);
        Dot(c, 15, Cy - 16, 2, SKColors.White.WithAlpha(200));
    }

    private static void DiveHelmet(SKCanvas c, Look k)
    {
        var (hat, hat2, _, _) = Colours(k);
        using var sphere = Circle(0, Cy - 1, 25);
        using var window = Circle(0, Cy - 1, 14.5f);
        // Cutting the window out of the sphere leaves a ring, so neither the hat colour nor its
        // shading is painted over the face.
        using var brass = sphere.Op(window, SKPathOp.Difference)!;
        Back(c, sphere);
        Fill(c, brass, hat);
        Clipped(c, brass, () => Pen.Shade(c, brass));
        using var glass = FillPaint(C(0x9FDDF2, 80));
        c.DrawPath(window, glass);
        using var rim = StrokePaint(hat2, 3.2f);
        c.DrawPath(window, rim);
        Seam(c, Circle(0, Cy - 1, 16.2f), 1.2f);
        // Eight bolts, 45 degrees apart, at radius 19.5, about midway between the window (14.5)
        // and the rim (25). For i = 2 the angle is 90 degrees, which is the bottom one at Cy +
        // 18.5.
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            Dot(c, (float)Math.Cos(a) * 19.5f, Cy - 1 + (float)Math.Sin(a) * 19.5f, 1.5f, Mix(hat, Ink, 0.4f));
        }
        using var shine = StrokePaint(SKColors.White.WithAlpha(170), 2.2f);
        c.DrawArc(new SKRect(-11, Cy - 13, 11, Cy + 9), 205, 45, false, shine);
    }

    /// <summary>
    /// Adds only the tied band, since the hood is drawn with the head. Band and knot take the Tails
    /// colour, or HatColor2 when Tails is null.
    /// </summary>
    private static void NinjaHood(SKCanvas c, Look k)
    {
        using var knot = Circle(19, Cy - 4, 4);
        Piece(c, knot, C(k.Tails ?? k.HatColor2), 1.8f);
        using var band = FillPaint(C(k.Tails ?? k.HatColor2));
        c.Save();
        // The band's rectangle is wider than the head, so the head's own outline trims it. Restore
        // lifts the clip again; otherwise anything OnTop draws outside the head would be cut away.
        using (var head = HeadShapePath(k)) c.ClipPath(head, SKClipOperation.Intersect, true);
        c.DrawRect(new SKRect(-25, EyeY - 12, 25, EyeY - 7.5f), band);
        c.Restore();
    }

    /// <summary>
    /// Pirate is finished in its own branch and returns; the rest is the tied, dotted cloth.
    /// </summary>
    private static void Kerchief(SKCanvas c, Look k)
    {
        var (hat, hat2, _, top) = Colours(k);
        if (k.Hat == Hat.Pirate)
        {
            using var tri = Build(b =>
            {
                b.MoveTo(-30, top + 4); b.QuadTo(-20, top - 4, -13, top - 14); b.QuadTo(0, top - 8, 13, top - 14);
                b.QuadTo(20, top - 4, 30, top + 4); b.QuadTo(0, top + 14, -30, top + 4); b.Close();
            });
            Piece(c, tri, hat);
            Clipped(c, tri, () => Pen.Shade(c, tri));
            using var trim = StrokePaint(hat2, 1.6f);
            // From 20 degrees through 140 is the lower part of the oval, even on both sides of the
            // bottom at 90.
            c.DrawArc(new SKRect(-28, top - 8, 28, top + 10), 20, 140, false, trim);
            using var skull = Circle(0, top - 3, 4);
            Piece(c, skull, SKColors.White, 1.1f);
            Line(c, -5, top + 3, 5, top - 0.5f, 1.3f, SKColors.White);
            Line(c, 5, top + 3, -5, top - 0.5f, 1.3f, SKColors.White);
            return;
        }
        // The lower edge arches from Cy - 4 at the sides to Cy - 9 in the middle, which keeps the
        // forehead free.
        using var cloth = Build(b => { b.MoveTo(-21, Cy - 4); b.QuadTo(-22, Cy - 25, 0, Cy - 25); b.QuadTo(22, Cy - 25, 21, Cy - 4); b.QuadTo(0, Cy - 14, -21, Cy - 4); b.Close(); });
        Piece(c, cloth, hat);
        Clipped(c, cloth, () => { Patterns.Draw(c, Pattern.Dots, hat, hat2, cloth.Bounds, 82); Pen.Shade(c, cloth); });
        using var knot = Circle(-20, Cy - 5, 4);
        Piece(c, knot, hat, 1.8f);
        using var t1 = Poly(new(-21, Cy - 3), new(-30, Cy + 6), new(-25, Cy + 8));
        Piece(c, t1, hat, 1.8f);
    }

    private static void Headband(SKCanvas c, Look k)
    {
        var (hat, hat2, _, _) = Colours(k);
        using var band = Build(b => { b.MoveTo(-21, Cy - 8); b.QuadTo(0, Cy - 15, 21, Cy - 8); b.LineTo(20.5f, Cy - 2.5f); b.QuadTo(0, Cy - 9, -20.5f, Cy - 2.5f); b.Close(); });
        Piece(c, band, hat, 1.8f);
        // A second colour of pure white means no badge, so a white badge cannot be asked for
        // through HatColor2.
        if (k.HatColor2 != 0xFFFFFF) { using var m = Circle(0, Cy - 9, 3.2f); Piece(c, m, hat2, 1.2f); }
    }

    /// <summary>
    /// Crown and brim are one path with a single outline; the line at top + 4 is what separates
    /// them to the eye.
    /// </summary>
    private static void RainHat(SKCanvas c, Look k)
    {
        var (hat, _, dark, top) = Colours(k);
        using var hatP = Build(b =>
        {
            b.MoveTo(-27, top + 14); b.QuadTo(-24, top + 4, -18, top + 3); b.QuadTo(-17, top - 8, 0, top - 8);
            b.QuadTo(17, top - 8, 18, top + 3); b.QuadTo(24, top + 4, 27, top + 14); b.QuadTo(0, top + 7, -27, top + 14); b.Close();
        });
        Piece(c, hatP, hat);
        Clipped(c, hatP, () => Pen.Shade(c, hatP));
        Line(c, -18, top + 4, 18, top + 4, 1.2f, dark);
    }

    private static void Headgear(SKCanvas c, Look k)
    {
        var (hat, _, dark, _) = Colours(k);
        // The path runs down both sides and back up inside at x = 15, arching at about Cy - 9, so
        // the face stays open.
        using var gear = Build(b =>
        {
            b.MoveTo(-22, Cy + 8); b.LineTo(-22.5f, Cy - 8); b.QuadTo(-22, Cy - 25, 0, Cy - 25); b.QuadTo(22, Cy - 25, 22.5f, Cy - 8);
            b.LineTo(22, Cy + 8); b.LineTo(15, Cy + 8); b.LineTo(15, Cy - 4); b.QuadTo(0, Cy - 14, -15, Cy - 4); b.LineTo(-15, Cy + 8); b.Close();
        });
        Piece(c, gear, hat);
        Clipped(c, gear, () => Pen.Shade(c, gear));
        Line(c, -10, Cy - 19, 10, Cy - 19, 1.2f, dark);
    }

    /// <summary>
    /// Uses fixed colours and nothing from the look; k is there because On calls every painter
    /// through the same delegate type.
    /// </summary>
    private static void HeadMirror(SKCanvas c, Look k)
    {
        using var band = Build(b => { b.MoveTo(-21, Cy - 12); b.QuadTo(0, Cy - 19, 21, Cy - 12); b.LineTo(20.5f, Cy - 8.5f); b.QuadTo(0, Cy - 15, -20.5f, Cy - 8.5f); b.Close(); });
        Piece(c, band, C(0x4A4E5C), 1.5f);
        using var mirror = Circle(-3, Cy - 17, 6.5f);
        Piece(c, mirror, C(0xDCE7EE), 1.6f);
        Dot(c, -3, Cy - 17, 1.6f, Ink);
        Line(c, -7, Cy - 19, -4.5f, Cy - 21, 1.2f, SKColors.White);
    }

    /// <summary>
    /// The ear pieces cover the band's ends, and the aerial stands on the right one only. The lamps
    /// take the look's Glow colour.
    /// </summary>
    private static void Visor(SKCanvas c, Look k)
    {
        var (hat, _, _, _) = Colours(k);
        using var band = Build(b => { b.MoveTo(-21, Cy - 6); b.QuadTo(0, Cy - 14, 21, Cy - 6); b.LineTo(20.5f, Cy - 2); b.QuadTo(0, Cy - 10, -20.5f, Cy - 2); b.Close(); });
        Piece(c, band, hat, 1.5f);
        foreach (float s in new[] { -1f, 1f })
        {
            using var ear = RRect(s * 23 - 4, Cy - 8, s * 23 + 4, Cy + 6, 3);
            Piece(c, ear, hat, 1.8f);
            Dot(c, s * 23, Cy - 1, 1.6f, C(k.Glow));
        }
        Line(c, 23, Cy - 8, 23, Cy - 20, 1.6f);
        Dot(c, 23, Cy - 21, 2.2f, C(k.Glow));
    }

    private static void Halo(SKCanvas c, Look k)
    {
        var (hat, _, _, top) = Colours(k);
        // A 5.5 wide ink oval under a 3 wide coloured one leaves 1.25 units of outline on either
        // side of the ring.
        using var halo = StrokePaint(Ink, 5.5f);
        c.DrawOval(0, top - 6, 14, 4, halo);
        using var gold = StrokePaint(hat, 3);
        c.DrawOval(0, top - 6, 14, 4, gold);
    }

    /// <summary>
    /// Both greens are fixed; of Colours only the height is used. The leaf starts at the stem's
    /// right edge and is drawn over it.
    /// </summary>
    private static void Leaf(SKCanvas c, Look k)
    {
        var (_, _, _, top) = Colours(k);
        using var stem = Poly(new(-3, top + 3), new(-2, top - 7), new(3, top - 8), new(3, top + 3));
        Piece(c, stem, C(0x6B8E23), 1.8f);
        using var leaf = Build(b => { b.MoveTo(3, top - 5); b.QuadTo(12, top - 15, 19, top - 8); b.QuadTo(11, top, 3, top - 5); b.Close(); });
        Piece(c, leaf, C(0x5CC25B), 1.6f);
    }

    // Things that stick out of the head on top of everything else.
    private static void OnTop(SKCanvas c, Look k)
    {
        // Handles only the Ears values that belong above a hat; any other value draws nothing
        // here.
        switch (k.Ears)
        {
            case Ears.Horns:
                foreach (float s in new[] { -1f, 1f })
                {
                    using var h = Build(b => { b.MoveTo(s * 8, Cy - 17); b.QuadTo(s * 14, Cy - 30, s * 20, Cy - 34); b.QuadTo(s * 19, Cy - 22, s * 16, Cy - 12); b.Close(); });
                    Piece(c, h, C(k.EarColor), 2f);
                }
                break;
            case Ears.Antenna:
                Line(c, 0, Cy - 20, 0, Cy - 31, 2.6f);
                // The narrower line over the wider one leaves an edge of 0.7 on each side. The
                // ball follows, to cover the tip.
                Line(c, 0, Cy - 20, 0, Cy - 31, 1.2f, C(0xB9C2CC));
                using (var ball = Circle(0, Cy - 33, 3.6f)) Piece(c, ball, C(k.Glow), 1.6f);
                break;
            case Ears.Antennae:
                foreach (float s in new[] { -1f, 1f })
                {
                    using var st = StrokePaint(Ink, 3.6f);
                    using var st2 = StrokePaint(C(k.EarColor), 1.6f);
                    using var path = Build(b => { b.MoveTo(s * 6, Cy - 18); b.QuadTo(s * 8, Cy - 30, s * 15, Cy - 34); });
                    // Order matters: the coloured stroke lies on the wider ink one, leaving 1 unit
                    // of outline on each side.
                    c.DrawPath(path, st); c.DrawPath(path, st2);
                    using var ball = Circle(s * 15, Cy - 34, 3.4f);
                    Piece(c, ball, C(k.Glow), 1.6f);
                }
                break;
            case Ears.Tufts:
                // A crest of three swept feathers: an owl, not a bat.
                foreach (var (x, ang, len) in new[] { (-6f, -28f, 15f), (0f, 0f, 18f), (6f, 28f, 15f) })
                {
                    c.Save();
                    // Each feather is written upright and turned about its own foot, so -28, 0 and
                    // 28 degrees fan them out. Save and Restore inside the loop stop the angles
                    // from adding up.
                    c.RotateDegrees(ang, x, Cy - 18);
                    using var f = Build(b => { b.MoveTo(x - 4, Cy - 17); b.QuadTo(x - 4, Cy - 18 - len, x, Cy - 19 - len); b.QuadTo(x + 4, Cy - 18 - len, x + 4, Cy - 17); b.Close(); });
                    Piece(c, f, C(k.EarColor), 2f);
                    // The quill ends 5 units short of the feather's tip at Cy - 19 - len.
                    Line(c, x, Cy - 19, x, Cy - 14 - len, 1f, Mix(C(k.EarColor), Ink, 0.4f));
                    c.Restore();
                }
                break;
            case Ears.Bolts:
                foreach (float s in new[] { -1f, 1f })
                {
                    using var b = RRect(s * 21 - 3.5f, Cy - 3, s * 21 + 3.5f, Cy + 5, 1.5f);
                    Piece(c, b, C(0xB9C2CC), 1.6f);
                }
                break;
            case Ears.Penguin:
            {
                using var tuft = Poly(new(-3, Cy - 22), new(2, Cy - 31), new(4, Cy - 22));
                // Takes the hat colour, where horns, antennae and tufts take EarColor.
                Piece(c, tuft, C(k.HatColor), 1.6f);
                break;
            }
        }
    }
}
