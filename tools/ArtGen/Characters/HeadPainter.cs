/*
 * Paints a character's head onto a Skia canvas from the settings in a Look, working strictly back
 * to front, so the order of calls is the layering. Head drives it: BehindHead lays down ears and
 * back hair, HeadShapePath gives the outline that is filled and patterned, then Face, FrontHair
 * and HatPainter.On go over it. Face in turn calls DrawEyes and DrawMouth between two rounds of
 * extras. The methods keep no state between calls; they share the canvas, the Look and the anchor
 * constants. Y grows downwards, so Cy - 20 is above the centre and Cy + 20 below it.
 */
using SkiaSharp;
using static ArtGen.Characters.Pen;

namespace ArtGen.Characters;

/// The head: what sits behind it (ears, long hair, hoods), the head itself, the face, hair and the
/// hat on top. Local frame: the neck joint at the origin, the head's centre at (0, -21).
internal static class HeadPainter
{
    /// <summary>
    /// R is the radius of the plain round head, which therefore spans y -41 to -1. Hair, ears and
    /// hats are placed by hand around that circle, so changing R alone would leave them misaligned.
    /// </summary>
    public const float Cy = -21, R = 20;
    /// <summary>
    /// EyeX is the distance of each eye from the middle line; loops over s = -1 and 1 mirror it,
    /// giving eyes at x -7.2 and 7.2, 14.4 apart. MouthY lies 9.5 below the head's centre.
    /// </summary>
    private const float EyeX = 7.2f, MouthY = -11.5f;
    public const float EyeY = -22.5f;

    /// <summary>
    /// Expects the canvas to be already moved into the head's frame, and draws straight away, so
    /// the caller decides what lies under and over the whole head.
    /// </summary>
    public static void Head(SKCanvas c, Look k)
    {
        var face = C(k.Face);
        bool hood = k.Hat == Hat.Hood;

        // Must come before the head is filled: the inner parts of ears and back hair overlap the
        // head area and rely on being painted over.
        BehindHead(c, k);

        using var shape = HeadShapePath(k);
        Back(c, shape);
        if (hood)
        {
            // With a hood the outline belongs to the hood, not the skin, so it takes the hat
            // colour and the face appears afterwards as a smaller oval.
            Fill(c, shape, C(k.HatColor));
            // Fur is the one shirt pattern carried over to the hood; with another shirt pattern
            // the hood gets Pattern.None.
            Clipped(c, shape, () => Patterns.Draw(c, k.ShirtPattern == Pattern.Fur ? Pattern.Fur : Pattern.None,
                C(k.HatColor), Mix(C(k.HatColor), Ink, 0.2f), shape.Bounds, 61));
            Clipped(c, shape, () => Pen.Shade(c, shape));
            // The opening is centred 3 below the head's centre and covers y -32.5 to -3.5, which
            // takes in both the eye line at -22.5 and the mouth at -11.5.
            using var opening = Oval(0, Cy + 3, 15.5f, 14.5f);
            Fill(c, opening, face);
            Seam(c, opening, 1.8f);
            Clipped(c, opening, () => Pen.Shade(c, opening, 0.7f));
        }
        else
        {
            Fill(c, shape, face);
            // Clipping to the outline lets the overlays below be drawn larger than the head. They
            // are painted in sequence, so the ninja hood and cowl cover any pattern or ribs
            // beneath them.
            Clipped(c, shape, () =>
            {
                if (k.HeadPattern != Pattern.None)
                    Patterns.Draw(c, k.HeadPattern, face, C(k.ShirtPattern2), shape.Bounds, 73);
                if (k.HeadShape == HeadShape.Rock)
                    Patterns.Draw(c, Pattern.Cracks, face, C(k.Glow), shape.Bounds, 71);
                if (k.HeadShape == HeadShape.Crystal)
                    Patterns.Draw(c, Pattern.Crystal, face, Mix(face, Ink, 0.3f), shape.Bounds, 72);
                if (k.HeadShape == HeadShape.Pumpkin)
                {
                    // The narrow oval and the centre line suggest three lobes, matching the three
                    // overlapping ovals that HeadShapePath joins for the pumpkin outline.
                    using var rib = StrokePaint(Mix(face, Ink, 0.35f), 1.4f);
                    c.DrawOval(0, Cy, 9, 18.5f, rib);
                    c.DrawLine(0, Cy - 18, 0, Cy + 18, rib);
                }
                if (k.Hat == Hat.NinjaHood)
                {
                    using var hoodFill = FillPaint(C(k.HatColor));
                    // Deliberately far bigger than the head, since the clip trims it. It hides the
                    // whole face, and the band below then puts skin colour back around the eyes,
                    // from y -28 to -17.5.
                    c.DrawRect(new SKRect(-30, -70, 30, 10), hoodFill);
                    using var band = RRect(-17, EyeY - 5.5f, 17, EyeY + 5, 5);
                    Fill(c, band, face);
                    Seam(c, band, 1.5f);
                }
                if (k.Hat == Hat.Cowl)
                {
                    // Covers the head from above the crown down to a lower edge between about y
                    // -16 and -12, with a small point at the middle. The skin around the mouth
                    // stays bare, and the eyes are drawn over the cowl later by Face.
                    using var cowl = Build(b =>
                    {
                        b.MoveTo(-26, -60); b.LineTo(26, -60); b.LineTo(26, -14);
                        b.QuadTo(12, -12, 5, -16); b.LineTo(0, -13); b.LineTo(-5, -16); b.QuadTo(-12, -12, -26, -14); b.Close();
                    });
                    Fill(c, cowl, C(k.HatColor));
                    Seam(c, cowl, 1.5f);
                }
                // Shading comes last inside the clip so that it falls on the patterns, hood and
                // cowl as well as on the bare skin.
                Pen.Shade(c, shape);
            });
        }

        // Drawn outside the clip, so features may pass the head's edge: a beard reaches y 4 while
        // the round head ends at -1. Hair then covers the face, and the hat covers both.
        Face(c, k);
        FrontHair(c, k);
        HatPainter.On(c, k);
    }

    /// <summary>
    /// The arms are tested from the top, so a robot, pumpkin, rock or crystal keeps its own outline
    /// even under a hood; other heads grow from radius 20 to 23.5 to make the hood. Head disposes
    /// the result, so each call has to hand over a path that nobody else is using.
    /// </summary>
    public static SKPath HeadShapePath(Look k) => k.HeadShape switch
    {
        HeadShape.Robot => RRect(-20, Cy - 20, 20, Cy + 19, 7),
        HeadShape.Pumpkin => Union(Oval(-8, Cy, 14, 18.5f), Oval(8, Cy, 14, 18.5f), Oval(0, Cy, 13, 19.5f)),
        HeadShape.Rock => Poly(new(-14, Cy - 20), new(6, Cy - 22), new(19, Cy - 12), new(21, Cy + 6), new(12, Cy + 19),
            new(-9, Cy + 20), new(-20, Cy + 9), new(-21, Cy - 8)),
        HeadShape.Crystal => Poly(new(0, Cy - 26), new(15, Cy - 15), new(20, Cy + 2), new(11, Cy + 19), new(-11, Cy + 19),
            new(-20, Cy + 2), new(-15, Cy - 15)),
        _ when k.Hat == Hat.Hood => Circle(0, Cy, 23.5f),
        _ => Circle(0, Cy, R),
    };

    /// <summary>
    /// Ears are painted after the hair, so they sit in front of long or wild hair but still behind
    /// the head.
    /// </summary>
    private static void BehindHead(SKCanvas c, Look k)
    {
        var hair = C(k.HairColor);
        var ear = C(k.EarColor);
        var inner = C(k.EarInner);

        // Tails carries a colour and a yes or no in one value: null means no tails. Both strips
        // start at x 14, under the head's right side, so their roots are hidden once the head is
        // filled.
        if (k.Tails is uint tails)
        {
            using var t1 = Build(b => { b.MoveTo(14, Cy - 8); b.QuadTo(28, Cy - 12, 38, Cy - 2); b.QuadTo(30, Cy - 2, 15, Cy - 3); b.Close(); });
            using var t2 = Build(b => { b.MoveTo(14, Cy - 5); b.QuadTo(27, Cy + 2, 35, Cy + 12); b.QuadTo(27, Cy + 8, 14, Cy - 1); b.Close(); });
            Piece(c, t1, C(tails), 2f); Piece(c, t2, C(tails), 2f);
        }
        if (k.Hair == Hair.Long)
        {
            // Reaches 23 to each side, so 3 units show beyond a round head of radius 20, and hangs
            // to y -2. The bob below has the same width but stops at y -12.
            using var back = RRect(-23, Cy - 18, 23, Cy + 19, 12);
            Piece(c, back, hair);
        }
        if (k.Hair == Hair.Bob)
        {
            using var back = RRect(-23, Cy - 20, 23, Cy + 9, 11);
            Piece(c, back, hair);
        }
        if (k.Hair == Hair.Pigtails)
        {
            // Mirrored parts are built by multiplying x by s, first -1 for the left of the canvas
            // and then 1 for the right. Offsets without s move both copies the same way.
            foreach (float s in new[] { -1f, 1f })
            {
                using var tail = Oval(s * 24, Cy + 4, 7, 10);
                Piece(c, tail, hair);
                using var tie = Circle(s * 20, Cy - 4, 3);
                Piece(c, tie, C(k.HatColor2), 1.6f);
            }
        }
        if (k.Hair == Hair.Rainbow)
        {
            uint[] cols = [0xFF5A5A, 0xFFB13B, 0xFFE34D, 0x5ED66B, 0x4FB3FF, 0xB46BFF];
            for (int i = 0; i < cols.Length; i++)
            {
                // Splits the six colours into two columns of three: a counts 0 to 2 down each side
                // and s picks the side. For i = 4, a is 1 and s is 1, so the puff is centred at
                // (22, -24).
                float a = i < 3 ? i : i - 3;
                float s = i < 3 ? -1 : 1;
                using var puff = Circle(s * (20 + a * 2), Cy - 10 + a * 7, 8);
                Piece(c, puff, C(cols[i]), 2f);
            }
        }
        if (k.Hair == Hair.Wild)
        {
            // Joined into one path so that Piece treats the cloud as a single shape instead of
            // seven separate circles. FrontHair adds the matching fringe on round heads.
            using var cloud = Union(Circle(-18, Cy - 8, 9), Circle(18, Cy - 8, 9), Circle(-21, Cy + 3, 7), Circle(21, Cy + 3, 7),
                Circle(-10, Cy - 19, 10), Circle(10, Cy - 19, 10), Circle(0, Cy - 23, 10));
            Piece(c, cloud, hair);
        }

        switch (k.Ears)
        {
            case Ears.Cat:
                foreach (float s in new[] { -1f, 1f })
                {
                    // Tip at 19 across and 37 above the centre, with the base low enough for the
                    // head to cover part of it. The smaller inner triangle is laid on top in the
                    // inner colour.
                    using var e = Poly(new(s * 6, Cy - 17), new(s * 19, Cy - 37), new(s * 20, Cy - 10));
                    using var er = Pen.Build(b => b.AddPath(e, 0, 0, SKPathAddMode.Append));
                    Piece(c, Rounded(e, 3), ear);
                    using var i = Poly(new(s * 10, Cy - 17), new(s * 17.5f, Cy - 31), new(s * 17.5f, Cy - 14));
                    Fill(c, i, inner);
                }
                break;
            case Ears.Bear:
                foreach (float s in new[] { -1f, 1f })
                {
                    // The centre lies about 23.3 from the head's centre, so a round head of radius
                    // 20 later hides roughly the innermost 4.7 of the ear and makes it look
                    // attached.
                    using var e = Circle(s * 16, Cy - 17, 8);
                    Piece(c, e, ear);
                    Dot(c, s * 16, Cy - 17, 4.2f, inner);
                }
                break;
            case Ears.Bunny:
                foreach (float s in new[] { -1f, 1f })
                {
                    c.Save();
                    // Turns about a point near the ear's root. Positive angles are clockwise on
                    // screen, so s * 12 leans the right ear right and the left ear left. Save and
                    // Restore keep one ear's turn from affecting the next or the rest of the head.
                    c.RotateDegrees(s * 12, s * 8, Cy - 16);
                    using var e = Oval(s * 8, Cy - 38, 7, 19);
                    Piece(c, e, ear);
                    using var i = Oval(s * 8, Cy - 37, 3.5f, 14);
                    Fill(c, i, inner);
                    c.Restore();
                }
                break;
            case Ears.Penguin:
                break;
            case Ears.Fins:
                foreach (float s in new[] { -1f, 1f })
                {
                    using var f = Poly(new(s * 17, Cy - 8), new(s * 31, Cy - 16), new(s * 28, Cy - 4), new(s * 31, Cy + 6), new(s * 17, Cy + 4));
                    Piece(c, Rounded(f, 2.5f), ear);
                    Line(c, s * 20, Cy - 4, s * 28, Cy - 10, 1.1f, Mix(ear, Ink, 0.4f));
                    Line(c, s * 20, Cy + 1, s * 28, Cy + 3, 1.1f, Mix(ear, Ink, 0.4f));
                }
                break;
            case Ears.DinoSpikes:
                for (int i = 0; i < 4; i++)
                {
                    // Angles are measured from straight up, positive to the right: the four spikes
                    // stand at -65, -33, -1 and 31 degrees, more of them on the left. The first is
                    // at about x -21.8, y -31.1.
                    float a = (-65 + i * 32) * MathF.PI / 180;
                    float bx = MathF.Cos(a - MathF.PI / 2 + MathF.PI / 2) * 0; // spikes ride the top of the hood
                    float x = MathF.Sin(a) * 24, y = Cy - MathF.Cos(a) * 24;
                    // The base runs 6 each way along the tangent of the circle of radius 24, and
                    // the tip goes 9 further out along the radius, so each spike points away from
                    // the head's centre.
                    using var sp = Poly(new(x - 6 * MathF.Cos(a), y - 6 * MathF.Sin(a)), new(x + 9 * MathF.Sin(a) + bx, y - 9 * MathF.Cos(a)),
                        new(x + 6 * MathF.Cos(a), y + 6 * MathF.Sin(a)));
                    Piece(c, Rounded(sp, 2), ear);
                }
                break;
        }
    }

    /// <summary>
    /// Returns a new path with the corners of p softened by radius r; p itself is not changed. Skia
    /// applies a corner effect only while painting, so GetFillPath is used to bake it into real
    /// geometry that can then be filled, outlined or clipped like other paths.
    /// </summary>
    internal static SKPath Rounded(SKPath p, float r)
    {
        using var effect = SKPathEffect.CreateCorner(r);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        using var b = new SKPathBuilder();
        paint.GetFillPath(p, b);
        return b.Detach();
    }

    /// <summary>
    /// Layers run mask, skin markings, eyes, mouth, then the remaining extras. Markings have to
    /// precede the eyes, while noses, beards and scars have to follow eyes and mouth to lie on top.
    /// </summary>
    private static void Face(SKCanvas c, Look k)
    {
        var face = C(k.Face);
        var eye = C(k.EyeColor);
        bool ninja = k.Hat == Hat.NinjaHood;

        if (k.Mask is uint mask)
        {
            // A band across both eyes whose lower edge rises to EyeY + 2 in the middle, leaving
            // room for the nose. It has no holes; DrawEyes paints white over it to make the eyes
            // stand out.
            using var m = Build(b =>
            {
                b.MoveTo(-17, EyeY - 4); b.QuadTo(0, EyeY - 8, 17, EyeY - 4); b.QuadTo(19, EyeY + 5, 10, EyeY + 5.5f);
                b.QuadTo(3, EyeY + 5, 0, EyeY + 2); b.QuadTo(-3, EyeY + 5, -10, EyeY + 5.5f); b.QuadTo(-19, EyeY + 5, -17, EyeY - 4); b.Close();
            });
            Piece(c, m, C(mask), 1.6f);
        }

        // Cheeks and markings under the eyes.
        if (k.Extra == Extra.Blush || k.Extra2 == Extra.Blush)
        {
            // Extra and Extra2 are tested together, so a marking named in both slots is painted
            // once. The loop over extras further down handles each slot separately and would draw
            // a repeated extra twice.
            using var f = FillPaint(C(0xFF7A9A, 110));
            c.DrawOval(-12, MouthY - 3, 3.8f, 2.4f, f);
            c.DrawOval(12, MouthY - 3, 3.8f, 2.4f, f);
        }
        if (k.Extra == Extra.Freckles || k.Extra2 == Extra.Freckles)
            foreach (var (x, y) in new[] { (-12f, -15f), (-10f, -13f), (-13.5f, -12.5f), (12f, -15f), (10f, -13f), (13.5f, -12.5f) })
                Dot(c, x, y, 0.9f, C(0xB26B45));
        if (k.Extra == Extra.Paint || k.Extra2 == Extra.Paint)
        {
            using var f = FillPaint(C(0x3B82F6));
            foreach (float s in new[] { -1f, 1f })
            {
                // A diamond 6 wide and 16 high centred on each eye. The eye is drawn over its
                // middle, so the points above and below remain visible.
                using var d = Poly(new(s * EyeX, EyeY - 8), new(s * (EyeX + 3), EyeY), new(s * EyeX, EyeY + 8), new(s * (EyeX - 3), EyeY));
                c.DrawPath(d, f);
            }
        }

        DrawEyes(c, k, eye);
        // The ninja hood's cloth covers everything below y -17.5, and the mouth is at -11.5, so
        // drawing it would put a mouth on the cloth.
        if (!ninja) DrawMouth(c, k);

        // Extra2 is drawn after Extra and so wins where they overlap. Blush, Freckles and Paint
        // have no case here because they were painted before the eyes.
        foreach (var ex in new[] { k.Extra, k.Extra2 })
        {
            switch (ex)
            {
                case Extra.ClownNose:
                {
                    using var n = Circle(0, -16.5f, 4.6f);
                    Piece(c, n, C(0xF03A3A), 1.5f);
                    Dot(c, -1.5f, -18, 1.3f, SKColors.White.WithAlpha(200));
                    break;
                }
                case Extra.Carrot:
                {
                    using var n = Poly(new(-1, -19.5f), new(13, -16), new(-1, -13.5f));
                    Piece(c, n, C(0xFF8A2B), 1.4f);
                    break;
                }
                case Extra.Beard:
                {
                    // The beard's upper edge is near y -16.5 at the middle, so it paints over the
                    // mouth from DrawMouth. That is why this case supplies its own mouth opening
                    // and a slightly lighter moustache.
                    using var beard = Build(b =>
                    {
                        b.MoveTo(-19, Cy - 2); b.QuadTo(-19, Cy + 22, 0, Cy + 25); b.QuadTo(19, Cy + 22, 19, Cy - 2);
                        b.QuadTo(13, Cy + 5, 6, Cy + 6); b.QuadTo(0, Cy + 3, -6, Cy + 6); b.QuadTo(-13, Cy + 5, -19, Cy - 2); b.Close();
                    });
                    Piece(c, beard, C(k.ExtraColor), 2f);
                    using var mouthHole = Oval(0, MouthY + 1.5f, 3.8f, 2);
                    Fill(c, mouthHole, C(0x7A2E3A));
                    using var m = Build(b => { b.MoveTo(-9, MouthY - 1); b.QuadTo(0, MouthY - 6, 9, MouthY - 1); b.QuadTo(0, MouthY - 1, -9, MouthY - 1); b.Close(); });
                    Piece(c, m, Mix(C(k.ExtraColor), SKColors.White, 0.12f), 1.2f);
                    break;
                }
                case Extra.Moustache:
                {
                    using var m = Build(b =>
                    {
                        b.MoveTo(0, MouthY - 3.5f); b.QuadTo(-6, MouthY - 6.5f, -11, MouthY - 1); b.QuadTo(-6, MouthY - 1.5f, 0, MouthY - 1.5f);
                        b.QuadTo(6, MouthY - 1.5f, 11, MouthY - 1); b.QuadTo(6, MouthY - 6.5f, 0, MouthY - 3.5f); b.Close();
                    });
                    Piece(c, m, C(k.ExtraColor), 1.3f);
                    break;
                }
                case Extra.Stitches:
                {
                    Line(c, -12, Cy - 12, -2, Cy - 15, 1.2f);
                    // The marks follow the slanted line above: x goes up by 3 and y by -0.8 each
                    // time, close to the line's own rise of 3 over 10. The last mark is centred
                    // near x -2, y Cy - 14.7.
                    for (int i = 0; i < 4; i++) { float x = -11 + i * 3; float y = Cy - 12.3f - i * 0.8f; Line(c, x, y - 2, x + 0.6f, y + 2, 1.1f); }
                    break;
                }
                case Extra.Scar:
                    Line(c, 9, EyeY - 7, 13, EyeY + 6, 1.3f, C(0xB0505A));
                    break;
                case Extra.Whiskers:
                    foreach (float s in new[] { -1f, 1f })
                    {
                        Line(c, s * 8, -14, s * 19, -16, 1f);
                        Line(c, s * 8, -12.5f, s * 19, -12, 1f);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Draws the pair of eyes chosen by k.Eyes, along with any brows, lenses or straps that belong
    /// to them. Several styles use fixed colours and ignore the eye colour passed in, such as
    /// Panda, Sunglasses, Alien and Button.
    /// </summary>
    private static void DrawEyes(SKCanvas c, Look k, SKColor eye)
    {
        var glow = C(k.Glow);
        switch (k.Eyes)
        {
            case Eyes.Dots:
            case Eyes.Patch:
            case Eyes.Monocle:
            case Eyes.Slit:
            case Eyes.Angry:
                foreach (float s in new[] { -1f, 1f })
                {
                    // The right eye is skipped because the patch is laid over that spot after the
                    // loop.
                    if (k.Eyes == Eyes.Patch && s > 0) continue;
                    float ry = k.Eyes == Eyes.Slit ? 2.2f : 3.4f;
                    // A white disc goes under the eye when a mask is worn, so the eye stands out
                    // against the mask's colour.
                    if (k.Mask != null) Dot(c, s * EyeX, EyeY, 3.9f, SKColors.White);
                    using var e = FillPaint(eye);
                    c.DrawOval(s * EyeX, EyeY, 2.6f, ry, e);
                    // The highlight's offset is not multiplied by s, so both eyes catch the light
                    // from the upper left rather than mirroring each other.
                    Dot(c, s * EyeX - 0.9f, EyeY - 1.2f, 0.95f, SKColors.White);
                }
                // Angry and Slit brows drop towards the nose, from EyeY - 6.5 outside to EyeY - 4
                // inside. Other eyes in this group get nearly level brows in darkened hair colour,
                // but just on a round head with no mask, ninja hood or cowl, where the brow area
                // is bare skin.
                if (k.Eyes is Eyes.Angry or Eyes.Slit)
                    foreach (float s in new[] { -1f, 1f })
                        Line(c, s * (EyeX + 4), EyeY - 6.5f, s * (EyeX - 3.5f), EyeY - 4, 2f);
                else if (k.Mask == null && k.Hat != Hat.NinjaHood && k.Hat != Hat.Cowl && k.HeadShape == HeadShape.Round)
                    foreach (float s in new[] { -1f, 1f })
                        Line(c, s * (EyeX + 3), EyeY - 6.5f, s * (EyeX - 2.5f), EyeY - 7, 1.5f, Mix(C(k.HairColor), Ink, 0.3f));
                if (k.Eyes == Eyes.Patch)
                {
                    Line(c, -18, EyeY - 9, 18, EyeY + 2, 1.3f);
                    using var patch = Oval(EyeX, EyeY, 5, 4.3f);
                    Piece(c, patch, C(0x222033), 1.3f);
                }
                if (k.Eyes == Eyes.Monocle)
                {
                    Dot(c, EyeX, EyeY, 2.6f, eye);
                    using var ring = StrokePaint(C(0xE8B93A), 1.6f);
                    c.DrawCircle(EyeX, EyeY, 5, ring);
                    using var chain = StrokePaint(C(0xE8B93A), 0.9f);
                    c.DrawLine(EyeX + 4, EyeY + 3, EyeX + 8, EyeY + 16, chain);
                }
                break;
            case Eyes.Panda:
                foreach (float s in new[] { -1f, 1f })
                {
                    c.Save();
                    // Turning the tall oval by -30 on the right and 30 on the left moves the lower
                    // ends outwards, giving drooping patches. The turn is undone before the eye
                    // dots, so their offsets stay upright.
                    c.RotateDegrees(s * -30, s * EyeX, EyeY + 1);
                    using var patch = Oval(s * EyeX, EyeY + 1, 5.2f, 6.8f);
                    Fill(c, patch, C(0x2B2B33));
                    c.Restore();
                    Dot(c, s * EyeX, EyeY, 2.3f, SKColors.White);
                    Dot(c, s * EyeX + s * 0.4f, EyeY + 0.3f, 1.4f, Ink);
                }
                break;
            case Eyes.Happy:
                foreach (float s in new[] { -1f, 1f })
                {
                    using var a = StrokePaint(eye, 2.1f);
                    // Skia measures arc angles clockwise from the right. Starting at 200 and
                    // sweeping 140 passes 270, the top of the oval, so the closed eye arches
                    // upwards.
                    c.DrawArc(new SKRect(s * EyeX - 3.3f, EyeY - 2.5f, s * EyeX + 3.3f, EyeY + 3.5f), 200, 140, false, a);
                }
                break;
            case Eyes.Sleepy:
                foreach (float s in new[] { -1f, 1f })
                {
                    using var e = FillPaint(eye);
                    c.DrawOval(s * EyeX, EyeY + 1, 2.6f, 2.2f, e);
                    using var lid = FillPaint(C(k.Face));
                    // The lid is a patch of face colour hiding the top of the eye. The eye covers
                    // EyeY - 1.2 to EyeY + 3.2 and the lid ends at EyeY + 0.6, so 2.6 of its 4.4
                    // height stays visible.
                    c.DrawRect(new SKRect(s * EyeX - 3.5f, EyeY - 4, s * EyeX + 3.5f, EyeY + 0.6f), lid);
                    Line(c, s * EyeX - 3.2f, EyeY + 0.6f, s * EyeX + 3.2f, EyeY + 0.6f, 1.5f);
                }
                break;
            case Eyes.Sunglasses:
            {
                using var l = RRect(-15, EyeY - 4.5f, -2, EyeY + 4.5f, 3.5f);
                using var r = RRect(2, EyeY - 4.5f, 15, EyeY + 4.5f, 3.5f);
                Piece(c, l, C(0x1E1B2E), 1.4f); Piece(c, r, C(0x1E1B2E), 1.4f);
                Line(c, -3, EyeY - 2, 3, EyeY - 2, 1.8f);
                Line(c, -12, EyeY - 1, -8, EyeY - 3.2f, 1.3f, SKColors.White.WithAlpha(190));
                Line(c, 5, EyeY - 1, 9, EyeY - 3.2f, 1.3f, SKColors.White.WithAlpha(190));
                break;
            }
            case Eyes.Glasses:
            case Eyes.Goggles:
            {
                bool goggles = k.Eyes == Eyes.Goggles;
                // The strap goes down before the lenses so that they cover its middle. At 21 to
                // each side it just passes the edge of a round head.
                if (goggles) { using var strap = FillPaint(C(k.HatColor2)); c.DrawRect(new SKRect(-21, EyeY - 3, 21, EyeY + 3), strap); }
                foreach (float s in new[] { -1f, 1f })
                {
                    using var lens = Circle(s * EyeX, EyeY, goggles ? 6.2f : 5.2f);
                    Piece(c, lens, goggles ? C(k.Lens) : C(0xF4FBFF), goggles ? 2.2f : 1.5f);
                    Dot(c, s * EyeX, EyeY + 0.5f, 2.2f, eye);
                    Dot(c, s * EyeX - 2, EyeY - 2, 1.1f, SKColors.White);
                }
                // For glasses the bridge fits exactly, since each lens ends at 7.2 - 5.2 = 2 from
                // the middle. Goggle lenses reach in to 1, so there the bridge overlaps their
                // rims.
                Line(c, -2, EyeY - 1, 2, EyeY - 1, 1.6f);
                break;
            }
            case Eyes.Alien:
                foreach (float s in new[] { -1f, 1f })
                {
                    c.Save();
                    c.RotateDegrees(s * 25, s * 8, EyeY + 1);
                    using var e = Oval(s * 8, EyeY + 1, 5.5f, 3.8f);
                    Piece(c, e, C(0x1A1426), 1.2f);
                    c.Restore();
                    Dot(c, s * 8 - 1.5f, EyeY - 0.5f, 1.3f, SKColors.White);
                }
                break;
            case Eyes.Cross:
                // This style is deliberately lopsided: two crossed strokes for the left eye and a
                // round pale eye with a pupil for the right.
                Line(c, -EyeX - 2.6f, EyeY - 2.6f, -EyeX + 2.6f, EyeY + 2.6f, 1.9f);
                Line(c, -EyeX + 2.6f, EyeY - 2.6f, -EyeX - 2.6f, EyeY + 2.6f, 1.9f);
                Dot(c, EyeX, EyeY, 4, C(0xFFFDE8));
                Seam(c, Circle(EyeX, EyeY, 4), 1.2f);
                Dot(c, EyeX + 0.5f, EyeY + 0.5f, 1.4f, eye);
                break;
            case Eyes.Visor:
            {
                using var v = RRect(-17, EyeY - 5, 17, EyeY + 4.5f, 4.5f);
                Piece(c, v, C(0x1B1F3A), 1.6f);
                using var g = FillPaint(glow.WithAlpha(120));
                // The blurred bar is painted first as a halo and the sharper, slightly smaller bar
                // goes over it. Reversing them would veil the bright line.
                using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.8f);
                g.MaskFilter = blur;
                c.DrawRoundRect(new SKRect(-14, EyeY - 2.2f, 14, EyeY + 1.8f), 2, 2, g);
                using var line = FillPaint(glow);
                c.DrawRoundRect(new SKRect(-13, EyeY - 1.2f, 13, EyeY + 0.8f), 1, 1, line);
                break;
            }
            case Eyes.Frog:
                foreach (float s in new[] { -1f, 1f })
                {
                    // These eyes sit on top of the head instead of at EyeY: each is centred 19
                    // above the middle and reaches 26.5, beyond the round outline. The lids use
                    // the head colour, or the hat colour when HeadColor is null.
                    using var e = Circle(s * 10, Cy - 19, 7.5f);
                    Piece(c, e, C(k.HeadColor ?? k.HatColor));
                    Dot(c, s * 10, Cy - 19, 5.3f, SKColors.White);
                    Dot(c, s * 10 + s * 0.8f, Cy - 18.5f, 2.8f, eye);
                    Dot(c, s * 10 - 1, Cy - 20.5f, 1, SKColors.White);
                }
                break;
            // Nothing is drawn here because the white mask eyes are handled after the switch,
            // where a mask colour is also required. With Eyes.Mask and no mask, the face has no
            // eyes.
            case Eyes.Mask:
                break;
            case Eyes.Glow:
            case Eyes.Hollow:
                foreach (float s in new[] { -1f, 1f })
                {
                    bool tri = k.HeadShape == HeadShape.Pumpkin;
                    using var hole = tri
                        ? Poly(new(s * (EyeX + 4), EyeY + 3), new(s * (EyeX - 4), EyeY + 3), new(s * EyeX, EyeY - 4.5f))
                        : Circle(s * EyeX, EyeY, k.Eyes == Eyes.Hollow ? 4.3f : 3.6f);
                    // Hollow eyes get a larger dark socket with one small point of light, then
                    // skip the halo. On a pumpkin this branch is not taken, so Hollow and Glow
                    // give the same glowing triangles.
                    if (k.Eyes == Eyes.Hollow && !tri) { Piece(c, hole, C(0x241B30), 1.2f); Dot(c, s * EyeX, EyeY, 1.3f, glow); continue; }
                    Piece(c, hole, tri ? C(0x3A1E10) : C(0x1B1F3A), 1.3f);
                    using var g = FillPaint(glow.WithAlpha(160));
                    using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.6f);
                    g.MaskFilter = blur;
                    c.DrawCircle(s * EyeX, EyeY + (tri ? 0.5f : 0), 2.6f, g);
                    Dot(c, s * EyeX, EyeY + (tri ? 0.6f : 0), 1.7f, glow);
                }
                break;
            case Eyes.Button:
                foreach (float s in new[] { -1f, 1f })
                {
                    using var b = Circle(s * EyeX, EyeY, 3.8f);
                    Piece(c, b, C(0x33283F), 1.2f);
                    Line(c, s * EyeX - 1.5f, EyeY - 1.5f, s * EyeX + 1.5f, EyeY + 1.5f, 0.9f, C(0xCFC3D9));
                    Line(c, s * EyeX + 1.5f, EyeY - 1.5f, s * EyeX - 1.5f, EyeY + 1.5f, 0.9f, C(0xCFC3D9));
                }
                break;
        }
        if (k.Mask != null && k.Eyes == Eyes.Mask)
            foreach (float s in new[] { -1f, 1f })
            {
                // A white almond without a pupil, running from x 3 to 12.5 on each side; both
                // curves share the same end points, so the corners are sharp.
                using var e = Build(b => { b.MoveTo(s * 3, EyeY); b.QuadTo(s * 8, EyeY - 4, s * 12.5f, EyeY - 1); b.QuadTo(s * 8, EyeY + 2.8f, s * 3, EyeY); b.Close(); });
                Fill(c, e, SKColors.White);
                Seam(c, e, 1.1f);
            }
    }

    /// <summary>
    /// Every mouth is placed relative to MouthY and centred on x 0. Shapes here may be covered
    /// later by extras that Face draws on top, such as a beard.
    /// </summary>
    private static void DrawMouth(SKCanvas c, Look k)
    {
        var lip = Ink;
        switch (k.Mouth)
        {
            case Mouth.Smile:
            {
                using var a = StrokePaint(lip, 1.8f);
                // Angles 25 to 155 run through 90, the bottom of the oval, so the line curves into
                // a smile. Frown starts at 205 and passes the top instead.
                c.DrawArc(new SKRect(-5, MouthY - 5, 5, MouthY + 2.5f), 25, 130, false, a);
                break;
            }
            case Mouth.Grin:
            {
                using var m = Build(b => { b.MoveTo(-6.5f, MouthY - 2.5f); b.LineTo(6.5f, MouthY - 2.5f); b.QuadTo(6, MouthY + 5, 0, MouthY + 5); b.QuadTo(-6, MouthY + 5, -6.5f, MouthY - 2.5f); b.Close(); });
                Piece(c, m, C(0x7A2E3A), 1.3f);
                // The teeth are a plain rectangle wider than the mouth and the tongue hangs below
                // it, so both depend on the clip. The edge is drawn again afterwards because they
                // paint right up to it.
                Clipped(c, m, () =>
                {
                    using var teeth = FillPaint(SKColors.White);
                    c.DrawRect(new SKRect(-7, MouthY - 3, 7, MouthY), teeth);
                    using var tongue = FillPaint(C(0xF06A80));
                    c.DrawOval(0, MouthY + 5, 4, 2.6f, tongue);
                });
                Seam(c, m, 1.3f);
                break;
            }
            case Mouth.Open:
            {
                using var m = Oval(0, MouthY, 3.2f, 3.6f);
                Piece(c, m, C(0x7A2E3A), 1.3f);
                Clipped(c, m, () => { using var t = FillPaint(C(0xF06A80)); c.DrawOval(0, MouthY + 3, 2.6f, 1.8f, t); });
                break;
            }
            case Mouth.Flat:
                Line(c, -4, MouthY, 4, MouthY, 1.8f);
                break;
            case Mouth.Frown:
            {
                using var a = StrokePaint(lip, 1.8f);
                c.DrawArc(new SKRect(-4.5f, MouthY - 1, 4.5f, MouthY + 5), 205, 130, false, a);
                break;
            }
            case Mouth.Fangs:
            {
                using var a = StrokePaint(lip, 1.7f);
                c.DrawArc(new SKRect(-6, MouthY - 5, 6, MouthY + 1.5f), 25, 130, false, a);
                foreach (float s in new[] { -1f, 1f })
                {
                    using var f = Poly(new(s * 2, MouthY + 1), new(s * 4.8f, MouthY + 0.6f), new(s * 3.3f, MouthY + 4.5f));
                    Piece(c, f, SKColors.White, 0.9f);
                }
                break;
            }
            case Mouth.Stitched:
                Line(c, -6, MouthY, 6, MouthY - 1, 1.5f);
                // Four upright stitches at x -4.5, -1.5, 1.5 and 4.5, crossing the mouth line.
                for (int i = 0; i < 4; i++) Line(c, -4.5f + i * 3, MouthY - 2.5f, -4.5f + i * 3, MouthY + 1.8f, 1.1f);
                break;
            case Mouth.Beak:
            {
                using var b = Poly(new(-5, MouthY - 4), new(5, MouthY - 4), new(0, MouthY + 3));
                Piece(c, Rounded(b, 1.5f), C(0xFFA12B), 1.4f);
                Line(c, -3.5f, MouthY - 2.5f, 3.5f, MouthY - 2.5f, 0.9f, C(0xB35F12));
                break;
            }
            case Mouth.Carved:
            {
                // The first seven points zigzag along the top edge to form the carved teeth, and
                // the last two close the shape along a flat bottom. The glowing bar is kept inside
                // the opening.
                using var m = Poly(new(-10, MouthY - 3), new(-6, MouthY), new(-3, MouthY - 2.5f), new(0, MouthY + 0.5f), new(3, MouthY - 2.5f),
                    new(6, MouthY), new(10, MouthY - 3), new(7, MouthY + 5), new(-7, MouthY + 5));
                Piece(c, m, C(0x3A1E10), 1.3f);
                using var g = FillPaint(C(k.Glow).WithAlpha(200));
                c.DrawRect(new SKRect(-6, MouthY + 1.8f, 6, MouthY + 3.6f), g);
                break;
            }
            case Mouth.Teeth:
            {
                using var m = RRect(-6, MouthY - 3, 6, MouthY + 3, 1.5f);
                Piece(c, m, C(0xFFFDF0), 1.3f);
                Line(c, -6, MouthY, 6, MouthY, 1f);
                // Three upright lines at x -3, 0 and 3, with the level line above, divide the
                // rectangle into two rows of four teeth.
                for (int i = -1; i <= 1; i++) Line(c, i * 3, MouthY - 3, i * 3, MouthY + 3, 1f);
                break;
            }
            case Mouth.Snout:
            {
                using var s = Oval(0, MouthY - 1, 7.5f, 5.5f);
                // The snout follows the inner ear colour, except that exactly 0xF59BB0 is replaced
                // by 0xF5DEC8. Any other value, however close, is used as it is.
                Piece(c, s, C(k.EarInner == 0xF59BB0 ? 0xF5DEC8 : k.EarInner), 1.4f);
                using var nose = Oval(0, MouthY - 3.5f, 2.8f, 2);
                Fill(c, nose, Ink);
                Line(c, 0, MouthY - 2, 0, MouthY + 1, 1.2f);
                using var a = StrokePaint(Ink, 1.2f);
                // Two shallow arcs side by side meet at x 0 under the nose line, forming the
                // double curve of an animal's mouth.
                c.DrawArc(new SKRect(-3.5f, MouthY - 1.5f, 0, MouthY + 2.5f), 20, 140, false, a);
                c.DrawArc(new SKRect(0, MouthY - 1.5f, 3.5f, MouthY + 2.5f), 20, 140, false, a);
                break;
            }
            case Mouth.Whiskers:
            {
                using var nose = Poly(new(-2.2f, MouthY - 4.5f), new(2.2f, MouthY - 4.5f), new(0, MouthY - 2.3f));
                Piece(c, nose, C(0xF58BA5), 1f);
                using var a = StrokePaint(Ink, 1.3f);
                c.DrawArc(new SKRect(-3.6f, MouthY - 3.2f, 0, MouthY + 0.6f), 20, 140, false, a);
                c.DrawArc(new SKRect(0, MouthY - 3.2f, 3.6f, MouthY + 0.6f), 20, 140, false, a);
                foreach (float s in new[] { -1f, 1f })
                {
                    Line(c, s * 6, MouthY - 3, s * 16, MouthY - 5, 0.9f);
                    Line(c, s * 6, MouthY - 1.5f, s * 16, MouthY - 1, 0.9f);
                }
                break;
            }
            case Mouth.Speaker:
            {
                using var m = RRect(-7, MouthY - 3, 7, MouthY + 3, 2);
                Piece(c, m, C(0x2B3040), 1.3f);
                // Five grille bars in the glow colour, 2.4 apart, from x -4.8 to 4.8.
                for (int i = -2; i <= 2; i++) Line(c, i * 2.4f, MouthY - 1.6f, i * 2.4f, MouthY + 1.6f, 1f, C(k.Glow));
                break;
            }
        }
    }

    private static void FrontHair(SKCanvas c, Look k)
    {
        // Skips the front hair under hats that enclose the head, and on heads that are not round,
        // because the shapes below are fitted to the round outline. BehindHead makes no such test,
        // so back hair is still drawn in those cases.
        if (k.Hat is Hat.Hood or Hat.NinjaHood or Hat.KnightHelm or Hat.Cowl or Hat.DiveHelmet || k.HeadShape != HeadShape.Round) return;
        var hair = C(k.HairColor);
        switch (k.Hair)
        {
            case Hair.Short:
            case Hair.Long:
            case Hair.Pigtails:
            case Hair.Bob:
            {
                using var p = Build(b =>
                {
                    // The cap starts at 20.5, just outside the head's radius of 20, so no skin
                    // shows at the rim. Its lower edge is a wavy fringe that stays above the eyes
                    // at the middle. Long, Pigtails and Bob share it and differ by what BehindHead
                    // drew.
                    b.MoveTo(-20.5f, Cy - 1);
                    b.QuadTo(-22, Cy - 22, 0, Cy - 22.5f);
                    b.QuadTo(22, Cy - 22, 20.5f, Cy - 1);
                    b.QuadTo(17, Cy - 9, 12, Cy - 11);
                    b.QuadTo(7, Cy - 7, 2, Cy - 12);
                    b.QuadTo(-5, Cy - 8, -10, Cy - 12);
                    b.QuadTo(-16, Cy - 9, -20.5f, Cy - 1);
                    b.Close();
                });
                Piece(c, p, hair, 2.2f);
                Clipped(c, p, () => Pen.Shade(c, p, 0.7f));
                Line(c, -9, Cy - 18, -3, Cy - 19.5f, 1.4f, SKColors.White.WithAlpha(120));
                break;
            }
            case Hair.Spiky:
            case Hair.Flame:
            {
                // Points run over the crown from left to right and return along the jagged fringe.
                // Flame uses the same outline and then adds a smaller yellow core on top, whatever
                // the hair colour.
                using var p = Poly(new(-21, Cy - 2), new(-24, Cy - 16), new(-15, Cy - 18), new(-16, Cy - 30), new(-6, Cy - 23),
                    new(-2, Cy - 34), new(4, Cy - 23), new(13, Cy - 31), new(14, Cy - 19), new(24, Cy - 17), new(21, Cy - 2),
                    new(14, Cy - 11), new(4, Cy - 9), new(-5, Cy - 12), new(-14, Cy - 9));
                Piece(c, Rounded(p, 2.5f), hair, 2.2f);
                if (k.Hair == Hair.Flame)
                {
                    using var inner = Poly(new(-12, Cy - 14), new(-11, Cy - 22), new(-5, Cy - 17), new(-2, Cy - 27), new(3, Cy - 17),
                        new(10, Cy - 24), new(11, Cy - 14), new(3, Cy - 12));
                    Fill(c, Rounded(inner, 2), C(0xFFE066));
                }
                break;
            }
            case Hair.Mohawk:
            {
                // The base ends at Cy - 14, well inside the head, so the strip appears to grow
                // from the scalp instead of resting on its edge.
                using var p = Poly(new(-5, Cy - 14), new(-7, Cy - 28), new(-3, Cy - 25), new(-1, Cy - 36), new(2, Cy - 26),
                    new(6, Cy - 31), new(5, Cy - 14));
                Piece(c, Rounded(p, 1.5f), hair, 2f);
                break;
            }
            case Hair.Curly:
            {
                using var p = Union(Circle(-14, Cy - 12, 7), Circle(-7, Cy - 18, 7.5f), Circle(1, Cy - 20, 7.5f), Circle(9, Cy - 18, 7.5f),
                    Circle(15, Cy - 12, 7));
                Piece(c, p, hair, 2.2f);
                using var s = StrokePaint(Mix(hair, Ink, 0.35f), 1f);
                // Starting at 180 and sweeping 180 draws the upper half of each oval, which reads
                // as a curl inside the joined mass.
                c.DrawArc(new SKRect(-10, Cy - 22, -4, Cy - 16), 180, 180, false, s);
                c.DrawArc(new SKRect(5, Cy - 22, 11, Cy - 16), 180, 180, false, s);
                break;
            }
            case Hair.Slick:
            {
                // Shares the outer curve of the short cap, but the front edge is one smooth sweep
                // on each side, meeting lowest at the centre, Cy - 8.
                using var p = Build(b =>
                {
                    b.MoveTo(-20.5f, Cy - 3); b.QuadTo(-22, Cy - 22, 0, Cy - 22.5f); b.QuadTo(22, Cy - 22, 20.5f, Cy - 3);
                    b.QuadTo(14, Cy - 14, 0, Cy - 8); b.QuadTo(-14, Cy - 14, -20.5f, Cy - 3); b.Close();
                });
                Piece(c, p, hair, 2.2f);
                Line(c, -10, Cy - 17, 6, Cy - 19, 1.3f, SKColors.White.WithAlpha(110));
                break;
            }
            case Hair.Wild:
            {
                // Just three circles at the hairline; the bulk of this style is the cloud painted
                // by BehindHead. Styles without a case here, such as Rainbow, add nothing in
                // front.
                using var fr = Union(Circle(-9, Cy - 16, 7), Circle(0, Cy - 18, 7), Circle(9, Cy - 16, 7));
                Piece(c, fr, C(k.HairColor), 2f);
                break;
            }
        }
    }
}
