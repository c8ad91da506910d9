/*
 * Paints one skin's head onto a canvas whose origin is the neck joint, with negative y pointing
 * up. Head is the way in, called through Figure.Parts, and it works like a painter: BehindHead
 * goes down first, then the head silhouette, then Face, FrontHair and HatOn, each covering part of
 * what came before. HeadShapePath supplies the silhouette both to fill the head and to clip what
 * must stay inside it. No state is kept between calls, since colours and choices come from the
 * Look and positions from a few shared constants. Paired features are drawn by loops in which s is
 * -1 for the left side and 1 for the right. Reordering the steps changes what hides what, so a new
 * feature must be added to the pass that matches its depth.
 */
using SkiaSharp;
using static ArtGen.Characters.Pen;

namespace ArtGen.Characters;

/// The head: what sits behind it (ears, long hair, hoods), the head itself, the face, hair and the
/// hat on top. Local frame: the neck joint at the origin, the head's centre at (0, -21).
internal static class HeadPainter
{
    /// <summary>
    /// The plain round head spans y -41 to -1, so it ends one unit above the neck joint at 0. Hair,
    /// ears and hats are placed from Cy or from Cy - R, but a few face details, such as freckles,
    /// whiskers and the clown nose, use plain numbers and would stay behind if Cy moved.
    /// </summary>
    public const float Cy = -21, R = 20;
    /// <summary>
    /// Eyes sit at x -7.2 and 7.2, 1.5 above the head's centre, and the mouth 9.5 below it. These
    /// are literals rather than offsets from Cy, so moving the head means moving them by hand as
    /// well.
    /// </summary>
    private const float EyeX = 7.2f, EyeY = -22.5f, MouthY = -11.5f;

    /// <summary>
    /// Expects the canvas already scaled and shifted to the neck joint, as Figure.RenderPart leaves
    /// it. Whatever falls outside the bitmap sized from Rig.Head is lost, so a taller hat has to
    /// fit that frame: the tip of the wizard hat already reaches y -81.
    /// </summary>
    public static void Head(SKCanvas c, Look k)
    {
        var face = C(k.Face);
        // A hood replaces the fill of the whole silhouette, and the face then shows only through
        // an opening. Other hats leave the head in the face colour and are added inside the clip
        // below or later by HatOn.
        bool hood = k.Hat == Hat.Hood;

        // Has to come before the silhouette, because ears, tails and back hair run inward past the
        // head's edge and rely on the head to hide their inner ends.
        BehindHead(c, k);

        using var shape = HeadShapePath(k);
        Back(c, shape);
        if (hood)
        {
            Fill(c, shape, C(k.HatColor));
            // Only fur carries over from the shirt to the hood, so a furry suit matches from head
            // to body. Any other shirt pattern is passed on as None and leaves the hood plain.
            Clipped(c, shape, () => Patterns.Draw(c, k.ShirtPattern == Pattern.Fur ? Pattern.Fur : Pattern.None,
                C(k.HatColor), Mix(C(k.HatColor), Ink, 0.2f), shape.Bounds, 61));
            Clipped(c, shape, () => Pen.Shade(c, shape));
            // The opening runs from y -32.5 to -3.5 and 15.5 to each side. That holds the eyes at
            // -22.5 and the mouth at -11.5, and leaves a ring of cloth inside the 23.5 hood
            // circle.
            using var opening = Oval(0, Cy + 3, 15.5f, 14.5f);
            Fill(c, opening, face);
            Seam(c, opening, 1.8f);
            Clipped(c, opening, () => Pen.Shade(c, opening, 0.7f));
        }
        else
        {
            Fill(c, shape, face);
            // Painting in here is limited to the silhouette, so shapes may overshoot it freely.
            // The order counts: patterns first, then hood cloth, then shading, so that the shade
            // also falls on the cloth.
            Clipped(c, shape, () =>
            {
                // The pattern's second colour is taken from the shirt, which ties head and body
                // together. This test and the ones after it are independent, so a rock head that
                // also has a pattern gets its cracks on top of that pattern.
                if (k.HeadPattern != Pattern.None)
                    Patterns.Draw(c, k.HeadPattern, face, C(k.ShirtPattern2), shape.Bounds, 73);
                if (k.HeadShape == HeadShape.Rock)
                    Patterns.Draw(c, Pattern.Cracks, face, C(k.Glow), shape.Bounds, 71);
                if (k.HeadShape == HeadShape.Crystal)
                    Patterns.Draw(c, Pattern.Crystal, face, Mix(face, Ink, 0.3f), shape.Bounds, 72);
                if (k.HeadShape == HeadShape.Pumpkin)
                {
                    // The ribs follow the three overlapping ovals of the pumpkin outline: an inner
                    // oval 9 wide to each side and a centre line give the segments without drawing
                    // each one separately.
                    using var rib = StrokePaint(Mix(face, Ink, 0.35f), 1.4f);
                    c.DrawOval(0, Cy, 9, 18.5f, rib);
                    c.DrawLine(0, Cy - 18, 0, Cy + 18, rib);
                }
                if (k.Hat == Hat.NinjaHood)
                {
                    // Cloth first covers the whole head, then a strip of face colour is laid back
                    // over it from y -28 to -17.5, around the eye line at -22.5. Face leaves the
                    // mouth out for this hat because cloth lies there.
                    using var hoodFill = FillPaint(C(k.HatColor));
                    c.DrawRect(new SKRect(-30, -70, 30, 10), hoodFill);
                    using var band = RRect(-17, EyeY - 5.5f, 17, EyeY + 5, 5);
                    Fill(c, band, face);
                    Seam(c, band, 1.5f);
                }
                if (k.Hat == Hat.Cowl)
                {
                    // The lower edge runs at about y -16 to -13, just above the mouth line at
                    // -11.5, so mouth and chin stay in the face colour. The eyes fall on the cowl,
                    // and remain visible because Face runs afterwards.
                    using var cowl = Build(b =>
                    {
                        b.MoveTo(-26, -60); b.LineTo(26, -60); b.LineTo(26, -14);
                        b.QuadTo(12, -12, 5, -16); b.LineTo(0, -13); b.LineTo(-5, -16); b.QuadTo(-12, -12, -26, -14); b.Close();
                    });
                    Fill(c, cowl, C(k.HatColor));
                    Seam(c, cowl, 1.5f);
                }
                Pen.Shade(c, shape);
            });
        }

        // Comes after the shading so that eyes and mouth keep their flat colours. Hair and hat
        // follow because fringes and brims have to lie over the brow, and some helmets cover the
        // face on purpose.
        Face(c, k);
        FrontHair(c, k);
        HatOn(c, k);
    }

    /// <summary>
    /// The arms are tried in order, so a listed head shape wins over the hood: a robot head with a
    /// hood keeps its box outline. Only the remaining shapes grow from radius 20 to 23.5 under a
    /// hood, which makes room for the cloth. Both callers dispose the result, so an arm must return
    /// a path of its own and never a shared one.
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
    /// Tails go down first, then back hair, then ears, so ears cover hair. Ear kinds that stand on
    /// top of the head, such as horns and antennae, are left to the end of HatOn, because here the
    /// head or hat would paint over them.
    /// </summary>
    private static void BehindHead(SKCanvas c, Look k)
    {
        var hair = C(k.HairColor);
        var ear = C(k.EarColor);
        var inner = C(k.EarInner);

        // A null colour means no tails. Both strips start at x 14 or 15, inside the head circle,
        // and stream out to the right as far as x 38. HatOn uses the same colour for the ninja's
        // knot and band, so the ends look tied to them.
        if (k.Tails is uint tails)
        {
            using var t1 = Build(b => { b.MoveTo(14, Cy - 8); b.QuadTo(28, Cy - 12, 38, Cy - 2); b.QuadTo(30, Cy - 2, 15, Cy - 3); b.Close(); });
            using var t2 = Build(b => { b.MoveTo(14, Cy - 5); b.QuadTo(27, Cy + 2, 35, Cy + 12); b.QuadTo(27, Cy + 8, 14, Cy - 1); b.Close(); });
            Piece(c, t1, C(tails), 2f); Piece(c, t2, C(tails), 2f);
        }
        // The slab is 23 wide to each side against a head radius of 20, so about 3 units of hair
        // show beside the face, down to y -2. The hairline on the forehead comes later from
        // FrontHair.
        if (k.Hair == Hair.Long)
        {
            using var back = RRect(-23, Cy - 18, 23, Cy + 19, 12);
            Piece(c, back, hair);
        }
        // Same idea as the long hair, but the slab stops at y -12, near the mouth line, instead of
        // reaching the neck.
        if (k.Hair == Hair.Bob)
        {
            using var back = RRect(-23, Cy - 20, 23, Cy + 9, 11);
            Piece(c, back, hair);
        }
        // Each bunch is centred at x 24 with a half width of 7, so its inner edge at 17 is tucked
        // under the head. The tie is painted after the bunch to sit across its top, and takes
        // HatColor2 even when the skin wears no hat.
        if (k.Hair == Hair.Pigtails)
        {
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
                // Restarts the step at 0 for the second half, so colours 0 to 2 run down the left
                // side and 3 to 5 down the right. For i = 4, a is 1 and s is 1, which puts the
                // puff at x 22, y Cy - 3. The split at 3 must change along with the number of
                // colours.
                float a = i < 3 ? i : i - 3;
                float s = i < 3 ? -1 : 1;
                using var puff = Circle(s * (20 + a * 2), Cy - 10 + a * 7, 8);
                Piece(c, puff, C(cols[i]), 2f);
            }
        }
        if (k.Hair == Hair.Wild)
        {
            // The circles are merged into one path so that the cloud gets a single outline,
            // without arcs showing where the circles overlap. The head then covers its middle, and
            // FrontHair adds a fringe to close the gap above the brow.
            using var cloud = Union(Circle(-18, Cy - 8, 9), Circle(18, Cy - 8, 9), Circle(-21, Cy + 3, 7), Circle(21, Cy + 3, 7),
                Circle(-10, Cy - 19, 10), Circle(10, Cy - 19, 10), Circle(0, Cy - 23, 10));
            Piece(c, cloud, hair);
        }

        switch (k.Ears)
        {
            case Ears.Cat:
                foreach (float s in new[] { -1f, 1f })
                {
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
                    using var e = Circle(s * 16, Cy - 17, 8);
                    Piece(c, e, ear);
                    Dot(c, s * 16, Cy - 17, 4.2f, inner);
                }
                break;
            case Ears.Bunny:
                foreach (float s in new[] { -1f, 1f })
                {
                    // Each ear is built upright and then tilted 12 degrees outward around a point
                    // near its foot. Save and Restore sit inside the loop so that the left ear's
                    // tilt is gone before the right one is drawn.
                    c.Save();
                    c.RotateDegrees(s * 12, s * 8, Cy - 16);
                    using var e = Oval(s * 8, Cy - 38, 7, 19);
                    Piece(c, e, ear);
                    using var i = Oval(s * 8, Cy - 37, 3.5f, 14);
                    Fill(c, i, inner);
                    c.Restore();
                }
                break;
            // Nothing to draw at this depth: the penguin's tuft stands on top of the head, so
            // HatOn paints it after the hat.
            case Ears.Penguin:
                break;
            case Ears.Fins:
                foreach (float s in new[] { -1f, 1f })
                {
                    // The two root corners at x 17 lie inside the head circle and disappear under
                    // it, so the fin seems to grow out of the side of the head.
                    using var f = Poly(new(s * 17, Cy - 8), new(s * 31, Cy - 16), new(s * 28, Cy - 4), new(s * 31, Cy + 6), new(s * 17, Cy + 4));
                    Piece(c, Rounded(f, 2.5f), ear);
                    Line(c, s * 20, Cy - 4, s * 28, Cy - 10, 1.1f, Mix(ear, Ink, 0.4f));
                    Line(c, s * 20, Cy + 1, s * 28, Cy + 3, 1.1f, Mix(ear, Ink, 0.4f));
                }
                break;
            case Ears.DinoSpikes:
                for (int i = 0; i < 4; i++)
                {
                    // Angles are measured from straight up, with positive to the right: the four
                    // spikes stand at -65, -33, -1 and 31 degrees. The row therefore leans toward
                    // the left instead of being centred.
                    float a = (-65 + i * 32) * MathF.PI / 180;
                    float bx = MathF.Cos(a - MathF.PI / 2 + MathF.PI / 2) * 0; // spikes ride the top of the hood
                    // The foot of the spike lies 24 from the head's centre, just outside the 23.5
                    // radius of a hood. At -1 degree that gives x of about -0.4 and y of about Cy
                    // - 24.
                    float x = MathF.Sin(a) * 24, y = Cy - MathF.Cos(a) * 24;
                    // The two base corners lie 6 units to either side along the circle's tangent
                    // (cos a, sin a), and the tip 9 units outward along (sin a, -cos a). Each
                    // spike thus points straight away from the centre, whatever its angle.
                    using var sp = Poly(new(x - 6 * MathF.Cos(a), y - 6 * MathF.Sin(a)), new(x + 9 * MathF.Sin(a) + bx, y - 9 * MathF.Cos(a)),
                        new(x + 6 * MathF.Cos(a), y + 6 * MathF.Sin(a)));
                    Piece(c, Rounded(sp, 2), ear);
                }
                break;
        }
    }

    /// <summary>
    /// Builds a new path with the corners of p turned into curves of about radius r, by letting the
    /// paint apply its corner effect and write out the resulting fill geometry. The input is left
    /// unchanged and still belongs to the caller. Detach hands the finished path over before the
    /// builder is disposed.
    /// </summary>
    private static SKPath Rounded(SKPath p, float r)
    {
        using var effect = SKPathEffect.CreateCorner(r);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        using var b = new SKPathBuilder();
        paint.GetFillPath(p, b);
        return b.Detach();
    }

    /// <summary>
    /// Works upward in layers: mask, cheek markings, eyes, mouth, then the extras that must lie
    /// over both. A skin has two extra slots. If both hold the same marking from the first group it
    /// is painted once, while the loop further down would paint its extras twice in the same place.
    /// </summary>
    private static void Face(SKCanvas c, Look k)
    {
        var face = C(k.Face);
        var eye = C(k.EyeColor);
        bool ninja = k.Hat == Hat.NinjaHood;

        // A null colour means no mask. It has to lie under the eyes, and DrawEyes checks the same
        // field again to put white behind the pupils and to leave out the eyebrows.
        if (k.Mask is uint mask)
        {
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
            using var f = FillPaint(C(0xFF7A9A, 110));
            c.DrawOval(-12, MouthY - 3, 3.8f, 2.4f, f);
            c.DrawOval(12, MouthY - 3, 3.8f, 2.4f, f);
        }
        // Six fixed points between the eye line and the mouth, mirrored by hand. They are not
        // derived from EyeY or MouthY, so they need moving separately if the face is laid out
        // again.
        if (k.Extra == Extra.Freckles || k.Extra2 == Extra.Freckles)
            foreach (var (x, y) in new[] { (-12f, -15f), (-10f, -13f), (-13.5f, -12.5f), (12f, -15f), (10f, -13f), (13.5f, -12.5f) })
                Dot(c, x, y, 0.9f, C(0xB26B45));
        if (k.Extra == Extra.Paint || k.Extra2 == Extra.Paint)
        {
            using var f = FillPaint(C(0x3B82F6));
            foreach (float s in new[] { -1f, 1f })
            {
                // A diamond 16 high and 6 wide centred on each eye. It is painted before DrawEyes
                // so that the pupil stays visible in the middle of the marking.
                using var d = Poly(new(s * EyeX, EyeY - 8), new(s * (EyeX + 3), EyeY), new(s * EyeX, EyeY + 8), new(s * (EyeX - 3), EyeY));
                c.DrawPath(d, f);
            }
        }

        DrawEyes(c, k, eye);
        // The ninja's cloth has already covered the lower face, and a mouth painted now would
        // appear on top of it.
        if (!ninja) DrawMouth(c, k);

        // The first slot is painted before the second, so where two extras overlap, Extra2 ends up
        // on top. Blush, freckles and paint have no case here because they were already drawn
        // under the eyes.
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
                    // The beard covers the mouth that DrawMouth has just painted, so this case
                    // adds a mouth opening of its own and then a moustache above it. Its lowest
                    // point is y 4, below the neck joint, and it hangs over the chest because
                    // Figure.DrawOrder puts the head after the body.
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
                    // Four short cross stitches spaced 3 apart. Each sits 0.8 higher than the last
                    // to follow the rising scar line: the first is centred near y Cy - 12.3 and
                    // the last near Cy - 14.7.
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
    /// Draws one eye style over whatever mask or marking is already there. The eye parameter is the
    /// skin's own colour, but several styles ignore it and use fixed colours or Glow. A style whose
    /// case is empty draws nothing inside the switch.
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
                // These five styles share the same oval pupil and differ only in its height and in
                // what is added afterwards.
                foreach (float s in new[] { -1f, 1f })
                {
                    // The right eye is left out here because the patch painted further down takes
                    // its place.
                    if (k.Eyes == Eyes.Patch && s > 0) continue;
                    float ry = k.Eyes == Eyes.Slit ? 2.2f : 3.4f;
                    // Pupils could sink into a dark mask, so a white disc of radius 3.9 goes
                    // behind the 2.6 wide pupil, only when there is a mask.
                    if (k.Mask != null) Dot(c, s * EyeX, EyeY, 3.9f, SKColors.White);
                    using var e = FillPaint(eye);
                    c.DrawOval(s * EyeX, EyeY, 2.6f, ry, e);
                    // The glint is shifted left for both eyes and not mirrored by s, so that the
                    // light seems to come from the same upper left side on each.
                    Dot(c, s * EyeX - 0.9f, EyeY - 1.2f, 0.95f, SKColors.White);
                }
                // Angry and slit eyes get brows whose inner ends are 2.5 lower than the outer
                // ones, which makes a scowl. The others get an almost level brow in a darkened
                // hair colour, but only on a round head without a mask, ninja hood or cowl, where
                // there is bare skin to carry it.
                if (k.Eyes is Eyes.Angry or Eyes.Slit)
                    foreach (float s in new[] { -1f, 1f })
                        Line(c, s * (EyeX + 4), EyeY - 6.5f, s * (EyeX - 3.5f), EyeY - 4, 2f);
                else if (k.Mask == null && k.Hat != Hat.NinjaHood && k.Hat != Hat.Cowl && k.HeadShape == HeadShape.Round)
                    foreach (float s in new[] { -1f, 1f })
                        Line(c, s * (EyeX + 3), EyeY - 6.5f, s * (EyeX - 2.5f), EyeY - 7, 1.5f, Mix(C(k.HairColor), Ink, 0.3f));
                if (k.Eyes == Eyes.Patch)
                {
                    // The strap goes down before the patch. It slopes from y EyeY - 9 at the left
                    // to EyeY + 2 at the right and passes x 7.2 at about EyeY - 1.3, so it runs
                    // behind the patch and looks fastened to it.
                    Line(c, -18, EyeY - 9, 18, EyeY + 2, 1.3f);
                    using var patch = Oval(EyeX, EyeY, 5, 4.3f);
                    Piece(c, patch, C(0x222033), 1.3f);
                }
                if (k.Eyes == Eyes.Monocle)
                {
                    // Paints the right pupil again as a round dot. At radius 2.6 it also covers
                    // the small white glint, which leaves a plain eye inside the ring.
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
                    // Each patch is turned 30 degrees around its own middle so that its lower end
                    // swings outward and droops. The rotation is undone before the dots are drawn,
                    // which keeps the white and the pupil in line with the eye position.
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
                    // Arc angles start at the right and grow clockwise, because y points down. A
                    // sweep of 140 from 200 ends at 340 and so traces the upper part of the oval,
                    // giving an eye closed in a smile.
                    c.DrawArc(new SKRect(s * EyeX - 3.3f, EyeY - 2.5f, s * EyeX + 3.3f, EyeY + 3.5f), 200, 140, false, a);
                }
                break;
            case Eyes.Sleepy:
                foreach (float s in new[] { -1f, 1f })
                {
                    using var e = FillPaint(eye);
                    c.DrawOval(s * EyeX, EyeY + 1, 2.6f, 2.2f, e);
                    using var lid = FillPaint(C(k.Face));
                    // The pupil is painted whole and then its top is hidden by a lid in the face
                    // colour. The lid ends at EyeY + 0.6 and the pupil spans EyeY - 1.2 to EyeY +
                    // 3.2, so 1.8 of its 4.4 height is covered. The line after it marks the edge
                    // of the lid.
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
                // Only goggles have a strap. It goes down before the lenses so that they cover its
                // middle, and at 21 to each side it reaches just past the edge of a round head.
                if (goggles) { using var strap = FillPaint(C(k.HatColor2)); c.DrawRect(new SKRect(-21, EyeY - 3, 21, EyeY + 3), strap); }
                foreach (float s in new[] { -1f, 1f })
                {
                    using var lens = Circle(s * EyeX, EyeY, goggles ? 6.2f : 5.2f);
                    Piece(c, lens, goggles ? C(k.Lens) : C(0xF4FBFF), goggles ? 2.2f : 1.5f);
                    Dot(c, s * EyeX, EyeY + 0.5f, 2.2f, eye);
                    Dot(c, s * EyeX - 2, EyeY - 2, 1.1f, SKColors.White);
                }
                // The bridge joins the lenses at x -2 and 2. With glasses the inner rim lies at
                // 7.2 - 5.2 = 2, exactly where the line ends. With goggles it lies at 1, so the
                // line overlaps the rims a little.
                Line(c, -2, EyeY - 1, 2, EyeY - 1, 1.6f);
                break;
            }
            case Eyes.Alien:
                foreach (float s in new[] { -1f, 1f })
                {
                    c.Save();
                    // The turn of 25 degrees lowers the outer end of each eye. It is undone before
                    // the glint is drawn, so the glint is placed in upright coordinates.
                    c.RotateDegrees(s * 25, s * 8, EyeY + 1);
                    using var e = Oval(s * 8, EyeY + 1, 5.5f, 3.8f);
                    Piece(c, e, C(0x1A1426), 1.2f);
                    c.Restore();
                    Dot(c, s * 8 - 1.5f, EyeY - 0.5f, 1.3f, SKColors.White);
                }
                break;
            case Eyes.Cross:
                // The two eyes differ on purpose in this style: a cross on the left, and a pale
                // disc with an off-centre pupil on the right. That is why there is no mirrored
                // loop.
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
                // The glow is built from two bars, a blurred and half transparent one first and a
                // narrower sharp one on top. In the other order the blur would wash over the
                // bright line.
                using var g = FillPaint(glow.WithAlpha(120));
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
                    // Frog eyes bulge from the top of the head at y -40 instead of sitting on the
                    // eye line. The bump takes HeadColor, or HatColor when that is null. The
                    // pupils shift outward with s, while the glint stays on the left in both.
                    using var e = Circle(s * 10, Cy - 19, 7.5f);
                    Piece(c, e, C(k.HeadColor ?? k.HatColor));
                    Dot(c, s * 10, Cy - 19, 5.3f, SKColors.White);
                    Dot(c, s * 10 + s * 0.8f, Cy - 18.5f, 2.8f, eye);
                    Dot(c, s * 10 - 1, Cy - 20.5f, 1, SKColors.White);
                }
                break;
            // The shape for this style is painted after the switch, where it also depends on the
            // skin having a mask colour.
            case Eyes.Mask:
                break;
            case Eyes.Glow:
            case Eyes.Hollow:
                foreach (float s in new[] { -1f, 1f })
                {
                    // A pumpkin gets triangular holes for both styles, so Hollow on a pumpkin
                    // takes the glowing path and not the dark socket used on other heads.
                    bool tri = k.HeadShape == HeadShape.Pumpkin;
                    using var hole = tri
                        ? Poly(new(s * (EyeX + 4), EyeY + 3), new(s * (EyeX - 4), EyeY + 3), new(s * EyeX, EyeY - 4.5f))
                        : Circle(s * EyeX, EyeY, k.Eyes == Eyes.Hollow ? 4.3f : 3.6f);
                    // An ordinary hollow eye is finished here with a dark socket and one small
                    // point of light. The continue keeps the blurred glow away from it.
                    if (k.Eyes == Eyes.Hollow && !tri) { Piece(c, hole, C(0x241B30), 1.2f); Dot(c, s * EyeX, EyeY, 1.3f, glow); continue; }
                    Piece(c, hole, tri ? C(0x3A1E10) : C(0x1B1F3A), 1.3f);
                    using var g = FillPaint(glow.WithAlpha(160));
                    using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.6f);
                    g.MaskFilter = blur;
                    // In a triangle the light is lowered by 0.5, because that is where its centre
                    // lies: the corner heights 3, 3 and -4.5 average to 0.5 below EyeY. In a round
                    // hole it stays on the eye line.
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
        // Needs both a mask colour and the Mask eye style. With the style alone no eyes are drawn
        // at all, since its case in the switch is empty.
        if (k.Mask != null && k.Eyes == Eyes.Mask)
            foreach (float s in new[] { -1f, 1f })
            {
                using var e = Build(b => { b.MoveTo(s * 3, EyeY); b.QuadTo(s * 8, EyeY - 4, s * 12.5f, EyeY - 1); b.QuadTo(s * 8, EyeY + 2.8f, s * 3, EyeY); b.Close(); });
                Fill(c, e, SKColors.White);
                Seam(c, e, 1.1f);
            }
    }

    /// <summary>
    /// Places the chosen mouth around MouthY and adds no test for hats. The caller decides whether
    /// a mouth belongs there, and a helmet that hides it simply covers it later. A value without a
    /// case leaves the mouth out.
    /// </summary>
    private static void DrawMouth(SKCanvas c, Look k)
    {
        var lip = Ink;
        switch (k.Mouth)
        {
            case Mouth.Smile:
            {
                using var a = StrokePaint(lip, 1.8f);
                c.DrawArc(new SKRect(-5, MouthY - 5, 5, MouthY + 2.5f), 25, 130, false, a);
                break;
            }
            case Mouth.Grin:
            {
                using var m = Build(b => { b.MoveTo(-6.5f, MouthY - 2.5f); b.LineTo(6.5f, MouthY - 2.5f); b.QuadTo(6, MouthY + 5, 0, MouthY + 5); b.QuadTo(-6, MouthY + 5, -6.5f, MouthY - 2.5f); b.Close(); });
                Piece(c, m, C(0x7A2E3A), 1.3f);
                // Teeth and tongue are simple shapes larger than the space they fill, cut to the
                // mouth by the clip. The seam is drawn once more afterwards because their fills
                // run right up to the edge.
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
                // The counterpart of the smile: 205 to 335 degrees is the upper part of the oval
                // and bends the corners down, while the smile uses 25 to 155 along the lower part.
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
                // Four stitches at x -4.5, -1.5, 1.5 and 4.5, evenly spread around the middle of
                // the mouth.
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
                using var m = Poly(new(-10, MouthY - 3), new(-6, MouthY), new(-3, MouthY - 2.5f), new(0, MouthY + 0.5f), new(3, MouthY - 2.5f),
                    new(6, MouthY), new(10, MouthY - 3), new(7, MouthY + 5), new(-7, MouthY + 5));
                Piece(c, m, C(0x3A1E10), 1.3f);
                using var g = FillPaint(C(k.Glow).WithAlpha(200));
                // The light is a plain bar that needs no clip: it starts at MouthY + 1.8, below
                // the lowest notch of the upper edge at MouthY + 0.5, and its ends at 6 stay
                // inside the carved sides.
                c.DrawRect(new SKRect(-6, MouthY + 1.8f, 6, MouthY + 3.6f), g);
                break;
            }
            case Mouth.Teeth:
            {
                using var m = RRect(-6, MouthY - 3, 6, MouthY + 3, 1.5f);
                Piece(c, m, C(0xFFFDF0), 1.3f);
                Line(c, -6, MouthY, 6, MouthY, 1f);
                // Lines at x -3, 0 and 3 split the 12 wide plate into four columns, and with the
                // level line before them that makes two rows of four teeth.
                for (int i = -1; i <= 1; i++) Line(c, i * 3, MouthY - 3, i * 3, MouthY + 3, 1f);
                break;
            }
            case Mouth.Snout:
            {
                using var s = Oval(0, MouthY - 1, 7.5f, 5.5f);
                // The snout normally takes the inner ear colour. The single value 0xF59BB0 is
                // swapped for a fixed colour, and the match is exact, so a skin with a slightly
                // different shade there keeps its own.
                Piece(c, s, C(k.EarInner == 0xF59BB0 ? 0xF5DEC8 : k.EarInner), 1.4f);
                using var nose = Oval(0, MouthY - 3.5f, 2.8f, 2);
                Fill(c, nose, Ink);
                Line(c, 0, MouthY - 2, 0, MouthY + 1, 1.2f);
                using var a = StrokePaint(Ink, 1.2f);
                // Two lower arcs meet at x 0 directly under the short line from the nose, which
                // forms the curved animal mouth.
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
                for (int i = -2; i <= 2; i++) Line(c, i * 2.4f, MouthY - 1.6f, i * 2.4f, MouthY + 1.6f, 1f, C(k.Glow));
                break;
            }
        }
    }

    private static void FrontHair(SKCanvas c, Look k)
    {
        // Returns early for headgear that takes the place of the hairline and for heads that are
        // not round, whose outline these shapes would not fit. BehindHead has no such test, so
        // long hair can still show behind a hood.
        if (k.Hat is Hat.Hood or Hat.NinjaHood or Hat.KnightHelm or Hat.Cowl or Hat.DiveHelmet || k.HeadShape != HeadShape.Round) return;
        var hair = C(k.HairColor);
        switch (k.Hair)
        {
            case Hair.Short:
            case Hair.Long:
            case Hair.Pigtails:
            case Hair.Bob:
            {
                // One fringe serves four styles: long hair, pigtails and bob are told apart by
                // what BehindHead drew, and short hair has nothing there. The outline starts at
                // 20.5, half a unit outside the head, so no skin shows along the edge. The wavy
                // lower edge stays above the eyes, with locks at the temples.
                using var p = Build(b =>
                {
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
                using var p = Poly(new(-21, Cy - 2), new(-24, Cy - 16), new(-15, Cy - 18), new(-16, Cy - 30), new(-6, Cy - 23),
                    new(-2, Cy - 34), new(4, Cy - 23), new(13, Cy - 31), new(14, Cy - 19), new(24, Cy - 17), new(21, Cy - 2),
                    new(14, Cy - 11), new(4, Cy - 9), new(-5, Cy - 12), new(-14, Cy - 9));
                Piece(c, Rounded(p, 2.5f), hair, 2.2f);
                // A flame is the spiky shape with a smaller, lighter one inside it. The inner tips
                // stay below the outer ones, Cy - 27 against Cy - 34 for the tallest, so a border
                // of the hair colour remains.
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
                // Starting at 180 and sweeping 180 traces the upper half of a circle, so these two
                // marks suggest curls inside the merged outline.
                c.DrawArc(new SKRect(-10, Cy - 22, -4, Cy - 16), 180, 180, false, s);
                c.DrawArc(new SKRect(5, Cy - 22, 11, Cy - 16), 180, 180, false, s);
                break;
            }
            case Hair.Slick:
            {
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
                // Closes the forehead in front of the cloud that BehindHead put down, whose middle
                // is hidden by the head.
                using var fr = Union(Circle(-9, Cy - 16, 7), Circle(0, Cy - 18, 7), Circle(9, Cy - 16, 7));
                Piece(c, fr, C(k.HairColor), 2f);
                break;
            }
        }
    }

    /// <summary>
    /// Paints the hat over face and hair, then the ear kinds that stand on top of it, so horns show
    /// over a helmet. Hood and cowl have no case because Head has already painted them as part of
    /// the silhouette. Most shapes are placed from top, the crown of the round head, and those that
    /// wrap the head from Cy.
    /// </summary>
    private static void HatOn(SKCanvas c, Look k)
    {
        var hat = C(k.HatColor);
        var hat2 = C(k.HatColor2);
        var dark = Mix(hat, Ink, 0.25f);
        float top = Cy - R; // -41
        switch (k.Hat)
        {
            case Hat.Cap:
            case Hat.CapBack:
            {
                using var dome = Build(b => { b.MoveTo(-19.5f, top + 13); b.QuadTo(-20, top - 4, 0, top - 4); b.QuadTo(20, top - 4, 19.5f, top + 13); b.Close(); });
                Piece(c, dome, hat);
                Clipped(c, dome, () => Pen.Shade(c, dome));
                Line(c, 0, top - 4, 0, top + 12, 1.1f, dark);
                Dot(c, 0, top - 3.5f, 2.2f, hat2);
                // A forward cap gets its brim across the brow and a badge. Turned back, only a
                // stub of the brim is visible, sticking out at the right between x 14 and 28.
                if (k.Hat == Hat.Cap)
                {
                    using var brim = Build(b => { b.MoveTo(-21, top + 13); b.QuadTo(0, top + 8, 21, top + 13); b.QuadTo(23, top + 19, 0, top + 18); b.QuadTo(-23, top + 19, -21, top + 13); b.Close(); });
                    Piece(c, brim, dark, 2.2f);
                    using var logo = Circle(0, top + 5, 4.3f);
                    Piece(c, logo, hat2, 1.2f);
                }
                else
                {
                    using var brim = RRect(14, top + 4, 28, top + 11, 3.5f);
                    Piece(c, brim, dark, 2.2f);
                }
                break;
            }
            case Hat.Beanie:
            case Hat.Pompom:
            {
                using var dome = Build(b => { b.MoveTo(-20.5f, top + 12); b.QuadTo(-21, top - 6, 0, top - 6); b.QuadTo(21, top - 6, 20.5f, top + 12); b.Close(); });
                // The ball goes down before the dome. It reaches down to top - 1.5 and the dome
                // rises to top - 6, so its lower part is tucked behind the knitted cap.
                if (k.Hat == Hat.Pompom) { using var ball = Circle(0, top - 8, 6.5f); Piece(c, ball, hat2); }
                Piece(c, dome, hat);
                // The stripes stop at top + 4 because the folded band starts at top + 6 and covers
                // the rest. Shading comes last so that it darkens stripes and wool alike.
                Clipped(c, dome, () => { Patterns.Draw(c, Pattern.StripesH, hat, Mix(hat, hat2, 0.35f), new SKRect(-22, top - 8, 22, top + 4), 81); Pen.Shade(c, dome); });
                using var band = RRect(-22, top + 6, 22, top + 15, 4);
                Piece(c, band, dark, 2.2f);
                // Ten ribs, from x -18 to 18 in steps of 4, which keeps them inside the band's
                // edges at 22.
                for (float x = -18; x <= 18; x += 4) Line(c, x, top + 8, x, top + 13, 0.9f, Mix(dark, Ink, 0.35f));
                break;
            }
            case Hat.TopHat:
            {
                using var crown = RRect(-12.5f, top - 26, 12.5f, top + 5, 3);
                Piece(c, crown, hat);
                using var band = FillPaint(hat2);
                c.DrawRect(new SKRect(-12.5f, top - 3, 12.5f, top + 2), band);
                Clipped(c, crown, () => Pen.Shade(c, crown));
                // The brim follows the crown, the band and the shading so that it covers the
                // crown's foot, which ends at its middle line, top + 5.
                using var brim = Oval(0, top + 5, 21, 4.5f);
                Piece(c, brim, hat);
                Line(c, -7, top - 22, -7, top - 7, 1.6f, SKColors.White.WithAlpha(90));
                break;
            }
            case Hat.StrawHat:
            {
                using var brim = Oval(0, top + 7, 33, 7);
                Piece(c, brim, hat);
                using var crown = Build(b => { b.MoveTo(-15, top + 6); b.QuadTo(-16, top - 12, 0, top - 12); b.QuadTo(16, top - 12, 15, top + 6); b.Close(); });
                Piece(c, crown, hat);
                using var band = FillPaint(hat2);
                c.DrawRect(new SKRect(-15, top, 15, top + 5), band);
                using var weave = StrokePaint(Mix(hat, Ink, 0.2f), 0.8f);
                // The factor 0.21 is close to the brim's own proportion of 7 to 33, so the rings
                // look like smaller copies of its outline. For 21 the height is 4.41, and for 27
                // it is 5.67.
                foreach (float rx in new[] { 21f, 27f }) c.DrawOval(0, top + 7, rx, rx * 0.21f, weave);
                break;
            }
            case Hat.Cowboy:
            {
                using var brim = Build(b => { b.MoveTo(-33, top - 1); b.QuadTo(-26, top + 10, 0, top + 10); b.QuadTo(26, top + 10, 33, top - 1); b.QuadTo(22, top + 4, 0, top + 4); b.QuadTo(-22, top + 4, -33, top - 1); b.Close(); });
                using var crown = Build(b => { b.MoveTo(-14, top + 5); b.LineTo(-15, top - 12); b.QuadTo(-8, top - 17, 0, top - 12); b.QuadTo(8, top - 17, 15, top - 12); b.LineTo(14, top + 5); b.Close(); });
                Piece(c, crown, hat);
                Clipped(c, crown, () => Pen.Shade(c, crown));
                using var band = FillPaint(hat2);
                c.DrawRect(new SKRect(-14.5f, top - 1, 14.5f, top + 3.5f), band);
                // Painted last although its path is built first: at the middle the brim spans top
                // + 4 to top + 10 and has to hide the crown's foot at top + 5.
                Piece(c, brim, hat);
                break;
            }
            case Hat.Fedora:
            {
                using var crown = Build(b => { b.MoveTo(-14, top + 6); b.LineTo(-13, top - 10); b.QuadTo(0, top - 16, 13, top - 10); b.LineTo(14, top + 6); b.Close(); });
                Piece(c, crown, hat);
                Line(c, 0, top - 12, 0, top - 3, 1.2f, dark);
                using var band = FillPaint(hat2);
                c.DrawRect(new SKRect(-14, top, 14, top + 5), band);
                using var brim = Build(b => { b.MoveTo(-27, top + 6); b.QuadTo(0, top + 1, 27, top + 4); b.QuadTo(20, top + 11, 0, top + 10); b.QuadTo(-22, top + 11, -27, top + 6); b.Close(); });
                Piece(c, brim, hat);
                break;
            }
            case Hat.Beret:
            {
                c.Save();
                // Tilts cap and stalk together by 10 degrees so that the left side hangs lower.
                // The Restore after them matters, because the ears drawn later in this method
                // would otherwise tilt too.
                c.RotateDegrees(-10, 0, top);
                using var b = Oval(-3, top + 2, 22, 7.5f);
                Piece(c, b, hat);
                Clipped(c, b, () => Pen.Shade(c, b));
                using var stalk = RRect(-4, top - 9, 0, top - 4, 1.5f);
                Piece(c, stalk, hat, 1.6f);
                c.Restore();
                break;
            }
            case Hat.Chef:
            {
                using var puff = Union(Circle(-9, top - 14, 10), Circle(9, top - 14, 10), Circle(0, top - 22, 11), RRect(-14, top - 14, 14, top + 4, 2));
                Piece(c, puff, hat);
                Clipped(c, puff, () => Pen.Shade(c, puff, 0.8f));
                using var band = RRect(-15, top - 2, 15, top + 8, 2);
                Piece(c, band, hat, 2.2f);
                Line(c, -5, top - 10, -4, top - 2, 1.1f, Mix(hat, Ink, 0.2f));
                Line(c, 5, top - 10, 4, top - 2, 1.1f, Mix(hat, Ink, 0.2f));
                break;
            }
            case Hat.HardHat:
            case Hat.FireHelmet:
            case Hat.Viking:
            {
                // Three helmets share one dome and differ in what is placed before and after it.
                // The Viking horns go first so that the dome hides their roots. A ridge and brim,
                // or a band and nose guard, go on top afterwards.
                bool fire = k.Hat == Hat.FireHelmet, viking = k.Hat == Hat.Viking;
                if (viking)
                    foreach (float s in new[] { -1f, 1f })
                    {
                        using var horn = Build(b => { b.MoveTo(s * 15, top + 6); b.QuadTo(s * 30, top + 2, s * 29, top - 16); b.QuadTo(s * 24, top - 4, s * 12, top - 2); b.Close(); });
                        Piece(c, horn, C(0xF4ECD8), 2f);
                        Line(c, s * 20, top + 2, s * 22, top - 3, 1f, C(0xBFAF8A));
                    }
                if (fire)
                {
                    using var back = Build(b => { b.MoveTo(-23, top + 12); b.QuadTo(-30, top + 20, -20, top + 22); b.LineTo(20, top + 22); b.QuadTo(30, top + 20, 23, top + 12); b.Close(); });
                    Piece(c, back, dark);
                }
                using var dome = Build(b => { b.MoveTo(-21, top + 14); b.QuadTo(-22, top - 7, 0, top - 7); b.QuadTo(22, top - 7, 21, top + 14); b.Close(); });
                Piece(c, dome, hat);
                Clipped(c, dome, () => Pen.Shade(c, dome));
                if (!viking)
                {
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
                    // The nose guard reaches down to y -17 over the face. It is only 2.5 wide to
                    // each side, so it passes between round pupils, whose inner edges are at 4.6.
                    using var nose = RRect(-2.5f, top + 12, 2.5f, top + 24, 1.5f);
                    Piece(c, nose, hat2, 1.6f);
                }
                if (fire)
                {
                    using var shield = Build(b => { b.MoveTo(-7, top - 1); b.LineTo(7, top - 1); b.LineTo(6, top + 10); b.QuadTo(0, top + 14, -6, top + 10); b.Close(); });
                    Piece(c, shield, hat2, 1.6f);
                    using var star = Star(0, top + 5, 3.5f, 1.6f);
                    Fill(c, star, C(0xE8483F));
                }
                break;
            }
            case Hat.PoliceCap:
            case Hat.SailorHat:
            {
                // The sailor hat shares only the case label. It is drawn completely in this
                // branch, which ends with its own break, and everything after it belongs to the
                // police cap.
                if (k.Hat == Hat.SailorHat)
                {
                    using var crown = Build(b => { b.MoveTo(-14, top + 6); b.QuadTo(-15, top - 8, 0, top - 8); b.QuadTo(15, top - 8, 14, top + 6); b.Close(); });
                    Piece(c, crown, hat);
                    using var brim = Build(b => { b.MoveTo(-20, top - 1); b.QuadTo(0, top + 4, 20, top - 1); b.LineTo(19, top + 8); b.QuadTo(0, top + 12, -19, top + 8); b.Close(); });
                    Piece(c, brim, hat);
                    Line(c, -18, top + 4.5f, 18, top + 4.5f, 1.2f, hat2);
                    break;
                }
                using var top2 = Build(b => { b.MoveTo(-19, top + 4); b.LineTo(-25, top - 7); b.QuadTo(0, top - 14, 25, top - 7); b.LineTo(19, top + 4); b.Close(); });
                Piece(c, top2, hat);
                Clipped(c, top2, () => Pen.Shade(c, top2));
                using var band = RRect(-19, top + 2, 19, top + 10, 1.5f);
                Piece(c, band, dark, 2f);
                using var visor = Build(b => { b.MoveTo(-19, top + 9); b.QuadTo(0, top + 6, 19, top + 9); b.QuadTo(0, top + 16, -19, top + 9); b.Close(); });
                Piece(c, visor, C(0x1E1B2E), 1.8f);
                using var badge = Star(0, top - 1, 4.8f, 3.2f, 6);
                Piece(c, badge, hat2, 1.2f);
                break;
            }
            case Hat.Crown:
            case Hat.Tiara:
            {
                bool tiara = k.Hat == Hat.Tiara;
                // One zigzag serves both, scaled by h. The middle point is 3 higher than the outer
                // ones, so it rises 18 above top on a crown and 11 on a tiara, with valleys at
                // 5.25 and 2.8.
                float h = tiara ? 8 : 15;
                using var cr = Poly(new(-16, top + 6), new(-18, top - h), new(-9, top - h * 0.35f), new(0, top - h - 3), new(9, top - h * 0.35f),
                    new(18, top - h), new(16, top + 6));
                Piece(c, Rounded(cr, 1.5f), hat, 2.2f);
                Clipped(c, cr, () => Pen.Shade(c, cr));
                using var band = FillPaint(Mix(hat, Ink, 0.15f));
                c.DrawRect(new SKRect(-17, top + 1, 17, top + 6), band);
                foreach (var (x, col) in new[] { (-9f, 0xE8483Fu), (0f, 0x3B82F6u), (9f, 0x34C77Bu) })
                {
                    using var g = Circle(x, top + 3.2f, 2.2f);
                    Piece(c, g, C(col), 1f);
                }
                // The beads repeat the height rule of the outline, with the extra 3 only for the
                // middle one. Change both together, or the beads will leave the tips.
                foreach (float x in new[] { -18f, 0f, 18f }) Dot(c, x, top - h - (x == 0 ? 3 : 0), 2.2f, hat2);
                break;
            }
            case Hat.Wizard:
            {
                using var brim = Oval(0, top + 6, 27, 5.5f);
                Piece(c, brim, hat);
                using var cone = Build(b => { b.MoveTo(-16, top + 5); b.QuadTo(-6, top - 20, 8, top - 40); b.QuadTo(10, top - 30, 16, top + 5); b.Close(); });
                Piece(c, cone, hat);
                // The band is a plain rectangle wider than the cone, cut to shape by the clip.
                // Band, star and moon come after the shading and so keep the full second colour.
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
                break;
            }
            case Hat.KnightHelm:
            {
                using var helm = Build(b =>
                {
                    b.MoveTo(-22, Cy + 12); b.LineTo(-22.5f, Cy - 6); b.QuadTo(-22, Cy - 24, 0, Cy - 25);
                    b.QuadTo(22, Cy - 24, 22.5f, Cy - 6); b.LineTo(22, Cy + 12); b.QuadTo(0, Cy + 22, -22, Cy + 12); b.Close();
                });
                // The plume goes down before the helmet so that its foot at about Cy - 22
                // disappears under the rim at Cy - 25.
                using var plume = Build(b => { b.MoveTo(-3, Cy - 23); b.QuadTo(-2, Cy - 44, 18, Cy - 46); b.QuadTo(10, Cy - 38, 12, Cy - 30); b.QuadTo(6, Cy - 30, 4, Cy - 22); b.Close(); });
                Piece(c, plume, hat2, 2.2f);
                Piece(c, helm, hat);
                Clipped(c, helm, () => Pen.Shade(c, helm));
                // The helmet has covered the eye line and the mouth, so the slit and two white
                // dots stand in for them. The skin's own eye and mouth styles hardly matter under
                // this hat.
                using var slit = RRect(-15, EyeY - 2.8f, 15, EyeY + 2.5f, 2);
                Piece(c, slit, C(0x1B1426), 1.2f);
                Dot(c, -7, EyeY, 1.4f, C(0xFFFFFF)); Dot(c, 7, EyeY, 1.4f, C(0xFFFFFF));
                Line(c, 0, EyeY + 4, 0, Cy + 17, 1.4f, Mix(hat, Ink, 0.45f));
                for (int i = 0; i < 3; i++) { Dot(c, -7, Cy + 2 + i * 4, 1.1f, Ink); Dot(c, 7, Cy + 2 + i * 4, 1.1f, Ink); }
                Line(c, -14, Cy - 17, -6, Cy - 21, 1.6f, SKColors.White.WithAlpha(130));
                break;
            }
            case Hat.Dome:
            {
                using var collar = RRect(-17, Cy + 14, 17, Cy + 22, 3);
                Piece(c, collar, hat2, 2.2f);
                using var glass = Circle(0, Cy - 1, 26);
                // The glass is a see-through tint over the finished face, which is why it can only
                // be drawn in this late pass. The collar goes before it and shows through where
                // the two overlap.
                using var tint = FillPaint(C(0xBDEBFF, 70));
                c.DrawPath(glass, tint);
                using var rim = StrokePaint(Ink, 2.6f);
                c.DrawPath(glass, rim);
                using var rim2 = StrokePaint(C(0xE6EEF5), 1.2f);
                c.DrawCircle(0, Cy - 1, 24.6f, rim2);
                using var shine = StrokePaint(SKColors.White.WithAlpha(210), 3);
                c.DrawArc(new SKRect(-20, Cy - 21, 20, Cy + 19), 200, 50, false, shine);
                Dot(c, 15, Cy - 16, 2, SKColors.White.WithAlpha(200));
                break;
            }
            case Hat.DiveHelmet:
            {
                using var sphere = Circle(0, Cy - 1, 25);
                using var window = Circle(0, Cy - 1, 14.5f);
                // Cuts the window out of the sphere so that the face painted earlier stays visible
                // through a hole of radius 14.5. Filling the whole sphere would bury it.
                using var brass = sphere.Op(window, SKPathOp.Difference)!;
                Back(c, sphere);
                Fill(c, brass, hat);
                Clipped(c, brass, () => Pen.Shade(c, brass));
                using var glass = FillPaint(C(0x9FDDF2, 80));
                c.DrawPath(window, glass);
                using var rim = StrokePaint(hat2, 3.2f);
                c.DrawPath(window, rim);
                Seam(c, Circle(0, Cy - 1, 16.2f), 1.2f);
                for (int i = 0; i < 8; i++)
                {
                    // Eight rivets, 45 degrees apart, on a circle of radius 19.5, about midway
                    // between the window at 14.5 and the rim at 25. For i = 2 the angle is 90
                    // degrees, which is the bottom, since y points down.
                    double a = i * Math.PI / 4;
                    Dot(c, (float)Math.Cos(a) * 19.5f, Cy - 1 + (float)Math.Sin(a) * 19.5f, 1.5f, Mix(hat, Ink, 0.4f));
                }
                using var shine = StrokePaint(SKColors.White.WithAlpha(170), 2.2f);
                c.DrawArc(new SKRect(-11, Cy - 13, 11, Cy + 9), 205, 45, false, shine);
                break;
            }
            case Hat.NinjaHood:
            {
                using var knot = Circle(19, Cy - 4, 4);
                Piece(c, knot, C(k.Tails ?? k.HatColor2), 1.8f);
                // Band and knot prefer the tail colour, so they match the loose ends from
                // BehindHead, and fall back to HatColor2 when there are no tails.
                using var band = FillPaint(C(k.Tails ?? k.HatColor2));
                c.Save();
                // The band's rectangle is 25 wide to each side and would stick out past the head,
                // so it is clipped to the same silhouette that Head filled. Restore drops the clip
                // again before the ears are drawn. The band ends at EyeY - 7.5, above the strip
                // where the face shows.
                using (var head = HeadShapePath(k)) c.ClipPath(head, SKClipOperation.Intersect, true);
                c.DrawRect(new SKRect(-25, EyeY - 12, 25, EyeY - 7.5f), band);
                c.Restore();
                break;
            }
            case Hat.Bandana:
            case Hat.Pirate:
            {
                // The pirate's hat is complete in this branch and leaves with its own break, so
                // the knotted cloth below is only for the bandana.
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
                    c.DrawArc(new SKRect(-28, top - 8, 28, top + 10), 20, 140, false, trim);
                    using var skull = Circle(0, top - 3, 4);
                    Piece(c, skull, SKColors.White, 1.1f);
                    Line(c, -5, top + 3, 5, top - 0.5f, 1.3f, SKColors.White);
                    Line(c, 5, top + 3, -5, top - 0.5f, 1.3f, SKColors.White);
                    break;
                }
                using var cloth = Build(b => { b.MoveTo(-21, Cy - 4); b.QuadTo(-22, Cy - 25, 0, Cy - 25); b.QuadTo(22, Cy - 25, 21, Cy - 4); b.QuadTo(0, Cy - 14, -21, Cy - 4); b.Close(); });
                Piece(c, cloth, hat);
                Clipped(c, cloth, () => { Patterns.Draw(c, Pattern.Dots, hat, hat2, cloth.Bounds, 82); Pen.Shade(c, cloth); });
                using var knot = Circle(-20, Cy - 5, 4);
                Piece(c, knot, hat, 1.8f);
                using var t1 = Poly(new(-21, Cy - 3), new(-30, Cy + 6), new(-25, Cy + 8));
                Piece(c, t1, hat, 1.8f);
                break;
            }
            case Hat.Headband:
            {
                using var band = Build(b => { b.MoveTo(-21, Cy - 8); b.QuadTo(0, Cy - 15, 21, Cy - 8); b.LineTo(20.5f, Cy - 2.5f); b.QuadTo(0, Cy - 9, -20.5f, Cy - 2.5f); b.Close(); });
                Piece(c, band, hat, 1.8f);
                // Pure white as second colour serves as the sign for no emblem. A skin that wants
                // a white one has to use a value slightly off 0xFFFFFF.
                if (k.HatColor2 != 0xFFFFFF) { using var m = Circle(0, Cy - 9, 3.2f); Piece(c, m, hat2, 1.2f); }
                break;
            }
            case Hat.RainHat:
            {
                using var hatP = Build(b =>
                {
                    b.MoveTo(-27, top + 14); b.QuadTo(-24, top + 4, -18, top + 3); b.QuadTo(-17, top - 8, 0, top - 8);
                    b.QuadTo(17, top - 8, 18, top + 3); b.QuadTo(24, top + 4, 27, top + 14); b.QuadTo(0, top + 7, -27, top + 14); b.Close();
                });
                Piece(c, hatP, hat);
                Clipped(c, hatP, () => Pen.Shade(c, hatP));
                Line(c, -18, top + 4, 18, top + 4, 1.2f, dark);
                break;
            }
            case Hat.Headgear:
            {
                // A single closed path that wraps crown and cheeks and leaves the face open: 15
                // free to each side, with an arched upper edge that rises to Cy - 9 in the middle.
                // That clears the eyes at Cy - 1.5, so nothing has to be painted again.
                using var gear = Build(b =>
                {
                    b.MoveTo(-22, Cy + 8); b.LineTo(-22.5f, Cy - 8); b.QuadTo(-22, Cy - 25, 0, Cy - 25); b.QuadTo(22, Cy - 25, 22.5f, Cy - 8);
                    b.LineTo(22, Cy + 8); b.LineTo(15, Cy + 8); b.LineTo(15, Cy - 4); b.QuadTo(0, Cy - 14, -15, Cy - 4); b.LineTo(-15, Cy + 8); b.Close();
                });
                Piece(c, gear, hat);
                Clipped(c, gear, () => Pen.Shade(c, gear));
                Line(c, -10, Cy - 19, 10, Cy - 19, 1.2f, dark);
                break;
            }
            case Hat.HeadMirror:
            {
                using var band = Build(b => { b.MoveTo(-21, Cy - 12); b.QuadTo(0, Cy - 19, 21, Cy - 12); b.LineTo(20.5f, Cy - 8.5f); b.QuadTo(0, Cy - 15, -20.5f, Cy - 8.5f); b.Close(); });
                Piece(c, band, C(0x4A4E5C), 1.5f);
                using var mirror = Circle(-3, Cy - 17, 6.5f);
                Piece(c, mirror, C(0xDCE7EE), 1.6f);
                Dot(c, -3, Cy - 17, 1.6f, Ink);
                Line(c, -7, Cy - 19, -4.5f, Cy - 21, 1.2f, SKColors.White);
                break;
            }
            case Hat.Visor:
            {
                using var band = Build(b => { b.MoveTo(-21, Cy - 6); b.QuadTo(0, Cy - 14, 21, Cy - 6); b.LineTo(20.5f, Cy - 2); b.QuadTo(0, Cy - 10, -20.5f, Cy - 2); b.Close(); });
                Piece(c, band, hat, 1.5f);
                foreach (float s in new[] { -1f, 1f })
                {
                    using var ear = RRect(s * 23 - 4, Cy - 8, s * 23 + 4, Cy + 6, 3);
                    Piece(c, ear, hat, 1.8f);
                    Dot(c, s * 23, Cy - 1, 1.6f, C(k.Glow));
                }
                // Only the right earpiece has an antenna. It starts at the top edge of the
                // earpiece, Cy - 8, and the glowing dot goes on last to cover its end.
                Line(c, 23, Cy - 8, 23, Cy - 20, 1.6f);
                Dot(c, 23, Cy - 21, 2.2f, C(k.Glow));
                break;
            }
            case Hat.Halo:
            {
                // Outlines the ring by stroking the same oval twice: 5.5 wide in Ink, then 3 wide
                // in the hat colour, which leaves a dark rim of 1.25 on both sides. An oval with a
                // fill would hide what is behind the ring.
                using var halo = StrokePaint(Ink, 5.5f);
                c.DrawOval(0, top - 6, 14, 4, halo);
                using var gold = StrokePaint(hat, 3);
                c.DrawOval(0, top - 6, 14, 4, gold);
                break;
            }
            case Hat.Leaf:
            {
                using var stem = Poly(new(-3, top + 3), new(-2, top - 7), new(3, top - 8), new(3, top + 3));
                Piece(c, stem, C(0x6B8E23), 1.8f);
                using var leaf = Build(b => { b.MoveTo(3, top - 5); b.QuadTo(12, top - 15, 19, top - 8); b.QuadTo(11, top, 3, top - 5); b.Close(); });
                Piece(c, leaf, C(0x5CC25B), 1.6f);
                break;
            }
        }

        // Things that stick out of the head on top of everything else.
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
                // The wider stroke goes first and leaves a rim of 0.7 around the lighter one. Both
                // end at Cy - 31, inside the ball, which reaches down to Cy - 29.4 and hides the
                // ends.
                Line(c, 0, Cy - 20, 0, Cy - 31, 2.6f);
                Line(c, 0, Cy - 20, 0, Cy - 31, 1.2f, C(0xB9C2CC));
                using (var ball = Circle(0, Cy - 33, 3.6f)) Piece(c, ball, C(k.Glow), 1.6f);
                break;
            case Ears.Antennae:
                foreach (float s in new[] { -1f, 1f })
                {
                    using var st = StrokePaint(Ink, 3.6f);
                    using var st2 = StrokePaint(C(k.EarColor), 1.6f);
                    // Left open on purpose, because it is a stalk to be stroked and not a shape to
                    // be filled. It is stroked wide and then narrow to get an outline, and the
                    // ball covers the upper end.
                    using var path = Build(b => { b.MoveTo(s * 6, Cy - 18); b.QuadTo(s * 8, Cy - 30, s * 15, Cy - 34); });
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
                    // Each feather is built upright and turned around its own foot, so the outer
                    // two fan out by 28 degrees. The longer middle one reaches Cy - 37. Restoring
                    // inside the loop keeps the turns from adding up.
                    c.RotateDegrees(ang, x, Cy - 18);
                    using var f = Build(b => { b.MoveTo(x - 4, Cy - 17); b.QuadTo(x - 4, Cy - 18 - len, x, Cy - 19 - len); b.QuadTo(x + 4, Cy - 18 - len, x + 4, Cy - 17); b.Close(); });
                    Piece(c, f, C(k.EarColor), 2f);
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
                // The tuft takes HatColor, so it matches the headwear, unlike the horns and
                // feathers, which use EarColor.
                using var tuft = Poly(new(-3, Cy - 22), new(2, Cy - 31), new(4, Cy - 22));
                Piece(c, tuft, C(k.HatColor), 1.6f);
                break;
            }
        }
    }
}
