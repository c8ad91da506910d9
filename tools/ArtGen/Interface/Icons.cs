/*
 * Draws the interface icons as bitmaps and yields them with the names they get in a sheet. White
 * symbols go through Glyph, which supplies a canvas of Size by Size, and end in GlyphFill for
 * closed shapes or GlyphStroke for lines; both lay down shadow, plum outline and white face in
 * that order. Coloured details are painted after those helpers, because the white face would cover
 * them. Coordinates are written for a 96 px square, and the pictures that take a size scale the
 * canvas to match. Overlapping parts are merged into one path first, so the outline runs around
 * the whole symbol.
 */
#pragma warning disable CS0618 // SkiaSharp 4 prefers SKPathBuilder; in-place SKPath building still works and reads shorter.
using ArtGen.Core;
using ArtGen.World;
using SkiaSharp;
using static ArtGen.Core.FlatStyle;

namespace ArtGen.Interface;

/// Icons, 96 px. Glyph icons (pause, home, settings, ...) are white with the plum outline and a small
/// drop shadow, so they read on every button colour and on the panels; object icons (coin, gift,
/// lock, video, star, "new" dot) keep their own colours.
public static class Icons
{
    public const int Size = 96;
    private const float Ink2 = 10f; // outline width around glyphs (twice the visible outline)

    /// <summary>
    /// An iterator: a bitmap is drawn when its element is reached, so going through the sequence
    /// twice draws the icons twice. The bitmaps pass to the caller. Names must stay unique, because
    /// SheetPacker.Pack throws on a repeated one.
    /// </summary>
    public static IEnumerable<SheetSprite> Sprites()
    {
        yield return new("coin", Pickups.Coin(0, Size));
        yield return new("gift", Gift(Size));
        yield return new("lock", Lock(Size));
        yield return new("pause", Glyph(Pause));
        yield return new("play", Glyph(Play));
        yield return new("home", Glyph(Home));
        yield return new("settings", Glyph(Gear));
        yield return new("skins", Glyph(Shirt));
        yield return new("levels", Glyph(Grid));
        yield return new("music", Glyph(Music));
        // The slash has to follow the note, as it is meant to cross the finished glyph.
        yield return new("music_off", Glyph(c => { Music(c); Slash(c); }));
        yield return new("sound", Glyph(Sound));
        yield return new("sound_off", Glyph(SoundOff));
        yield return new("language", Glyph(Globe));
        yield return new("controls", Glyph(Gamepad));
        yield return new("video", Video(Size));
        yield return new("new_dot", NewDot());
        yield return new("close", Glyph(Close));
        yield return new("back", Glyph(Back));
        yield return new("next", Glyph(c => { using var p = ChevronPath(50, 48, 24); GlyphStroke(c, p, 12); }));
        // The negative size mirrors the chevron: its tip lands at x = 35.2 and its open ends at x
        // = 56.8. The centre is shifted 2 px towards the tip, as in "next".
        yield return new("prev", Glyph(c => { using var p = ChevronPath(46, 48, -24); GlyphStroke(c, p, 12); }));
        yield return new("check", Glyph(Tick));
        yield return new("star", StarIcon(true));
        yield return new("star_empty", StarIcon(false));
        yield return new("noad", NoAd());
        yield return new("info", Glyph(Info));
        yield return new("random", Glyph(Dice));
        yield return new("restart", Glyph(Restart));
        yield return new("feedback", Glyph(Bubble));
        yield return new("plus", Plus());
    }

    private static SKBitmap Glyph(Action<SKCanvas> draw) => Draw(Size, Size, draw);

    /// A filled glyph: plum outline, white face, a soft shadow under it.
    public static void GlyphFill(SKCanvas c, SKPath p)
    {
        // The shadow's stroke and fill overlap in a darker band, but the shape moves by 4 px and
        // the outline reaches 5 px, so that band stays hidden. What shows is the strip of about 4
        // px below the outline.
        using (var sh = Fill(Ink.WithAlpha(80))) { c.Save(); c.Translate(0, 4); using var st = Stroke(Ink.WithAlpha(80), Ink2); c.DrawPath(p, st); c.DrawPath(p, sh); c.Restore(); }
        // Centred on the path, so half of the 10 px lies inside and is covered by the white face,
        // leaving 5 px to see.
        using (var s = Stroke(Ink, Ink2)) c.DrawPath(p, s);
        using var f = Fill(White);
        c.DrawPath(p, f);
    }

    /// A stroked glyph (lines and arcs) with the same outline and shadow.
    public static void GlyphStroke(SKCanvas c, SKPath p, float width)
    {
        c.Save();
        c.Translate(0, 4);
        using (var sh = Stroke(Ink.WithAlpha(80), width + Ink2)) c.DrawPath(p, sh);
        c.Restore();
        // Adding Ink2 to the line width leaves 5 px of outline on both sides, matching GlyphFill:
        // a 12 px line gets a 22 px outline.
        using (var s = Stroke(Ink, width + Ink2)) c.DrawPath(p, s);
        using var w = Stroke(White, width);
        c.DrawPath(p, w);
    }

    /// <summary>
    /// s is half the height and its sign sets the direction: positive points right, negative points
    /// left. The tip lies 0.45 of s beyond cx and the ends as far behind it. The caller disposes
    /// the path.
    /// </summary>
    public static SKPath ChevronPath(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx - s * 0.45f, cy - s);
        p.LineTo(cx + s * 0.45f, cy);
        p.LineTo(cx - s * 0.45f, cy + s);
        return p;
    }

    private static void Pause(SKCanvas c)
    {
        using var a = RoundRect(26, 22, 16, 52, 6);
        using var b = RoundRect(54, 22, 16, 52, 6);
        // One path means both outlines are down before either white face. The bars are 12 px
        // apart, so the two outlines leave a 2 px slit.
        using var both = Union(a, b);
        GlyphFill(c, both);
    }

    private static void Play(SKCanvas c)
    {
        using var p = RoundedPolygon(8, new(32, 20), new(76, 48), new(32, 76));
        GlyphFill(c, p);
    }

    private static void Home(SKCanvas c)
    {
        using var roof = RoundedPolygon(6, new(48, 14), new(84, 46), new(12, 46));
        using var body = RoundRect(22, 40, 52, 40, 6);
        // Roof and body overlap between y = 40 and 46; merging them removes the line that would
        // otherwise cut the house in two.
        using var house = Union(roof, body);
        using var door = RoundRect(40, 56, 16, 24, 5);
        // The door reaches the bottom of the body, so the doorway opens downwards. The outline
        // takes 5 px from either side and leaves 6 px of the 16 clear.
        using var cut = Difference(house, door);
        GlyphFill(c, cut);
    }

    private static void Gear(SKCanvas c)
    {
        using var gear = new SKPath();
        const int teeth = 8;
        // Four points per tooth, 11.25 degrees apart, starting at the top.
        for (int i = 0; i < teeth * 4; i++)
        {
            double a = i * Math.PI * 2 / (teeth * 4) - Math.PI / 2;
            // Points 0 and 1 of each four form the tooth's crown and points 2 and 3 the valley, so
            // the slopes lie between 1 and 2 and between 3 and the next 0.
            float r = (i % 4) is 0 or 1 ? 36 : 27;
            float x = 48 + (float)Math.Cos(a) * r, y = 48 + (float)Math.Sin(a) * r;
            if (i == 0) gear.MoveTo(x, y); else gear.LineTo(x, y);
        }
        gear.Close();
        // Rounding comes before the hole is cut, so that the corner effect works on the teeth
        // alone and leaves the circle as it is.
        using var rounded = RoundedPolygonFrom(gear, 3);
        using var hole = Circle(48, 48, 11);
        using var cut = Difference(rounded, hole);
        GlyphFill(c, cut);
    }

    /// <summary>
    /// Turns the corner effect into real geometry. An effect set on a paint would change just that
    /// one drawing, while Difference and the separate shadow, outline and face passes need a path
    /// that is already rounded. The caller owns the result.
    /// </summary>
    private static SKPath RoundedPolygonFrom(SKPath raw, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        paint.GetFillPath(raw, result);
        return result;
    }

    private static void Shirt(SKCanvas c)
    {
        // The points mirror each other about x = 48, with pairs adding up to 96 such as 34 and 62
        // or 10 and 86. Move a point together with its partner.
        using var p = RoundedPolygon(6, new(34, 18), new(62, 18), new(86, 32), new(76, 50), new(68, 46),
            new(68, 80), new(28, 80), new(28, 46), new(20, 50), new(10, 32));
        // Centred 2 px above the shirt's top edge, so it cuts a shallow neckline that goes down to
        // y = 26.
        using var neck = Circle(48, 16, 10);
        using var cut = Difference(p, neck);
        GlyphFill(c, cut);
    }

    private static void Grid(SKCanvas c)
    {
        using var a = RoundRect(16, 16, 28, 28, 8);
        using var b = RoundRect(52, 16, 28, 28, 8);
        using var d = RoundRect(16, 52, 28, 28, 8);
        using var e = RoundRect(52, 52, 28, 28, 8);
        // The gaps are 8 px and the outlines take 5 px from both sides, so they meet and fill the
        // gaps with plum. As one path, the white faces come after the outlines and no tile is
        // painted over by its neighbour's.
        using var all = Union(a, b, d, e);
        GlyphFill(c, all);
    }

    private static void Music(SKCanvas c)
    {
        using var h1 = Ellipse(30, 70, 13, 10);
        using var h2 = Ellipse(68, 62, 13, 10);
        // The stems end at the height of the note heads' centres, well inside them, so the union
        // leaves no gap and no inner line.
        using var s1 = new SKPath(); s1.AddRect(new SKRect(36, 22, 44, 70));
        using var s2 = new SKPath(); s2.AddRect(new SKRect(74, 14, 82, 62));
        using var beam = Polygon(new(36, 22), new(82, 12), new(82, 26), new(36, 36));
        using var note = Union(h1, h2, s1, s2, beam);
        GlyphFill(c, note);
    }

    /// <summary>
    /// Paints straight onto the finished glyph without a shadow; the ink is 9 px wider than the
    /// red, which leaves a rim of 4.5 px.
    /// </summary>
    private static void Slash(SKCanvas c)
    {
        using var ink = Stroke(Ink, 18);
        using var red = Stroke(Hex(0xFF5A5F), 9);
        c.DrawLine(16, 16, 80, 80, ink);
        c.DrawLine(16, 16, 80, 80, red);
    }

    /// <summary>
    /// Shared by Sound and SoundOff so that the speaker does not jump when the icon is switched.
    /// The caller disposes the path.
    /// </summary>
    private static SKPath Speaker()
    {
        var p = RoundedPolygon(4, new(12, 36), new(28, 36), new(50, 16), new(50, 80), new(28, 60), new(12, 60));
        return p;
    }

    private static void Sound(SKCanvas c)
    {
        using var sp = Speaker();
        GlyphFill(c, sp);
        // Starting at -50 and sweeping 100 degrees centres the wave on the horizontal axis at y =
        // 48, the speaker's middle line.
        using var w1 = new SKPath(); w1.AddArc(new SKRect(44, 30, 72, 66), -50, 100);
        using var w2 = new SKPath(); w2.AddArc(new SKRect(46, 16, 88, 80), -50, 100);
        GlyphStroke(c, w1, 7);
        GlyphStroke(c, w2, 7);
    }

    private static void SoundOff(SKCanvas c)
    {
        using var sp = Speaker();
        GlyphFill(c, sp);
        // Both strokes of the cross are in one path, so the outline of one cannot run over the
        // white of the other.
        using var x = new SKPath();
        x.MoveTo(62, 36); x.LineTo(84, 58); x.MoveTo(84, 36); x.LineTo(62, 58);
        GlyphStroke(c, x, 8);
    }

    private static void Globe(SKCanvas c)
    {
        using var disc = Circle(48, 48, 34);
        GlyphFill(c, disc);
        using var lines = Stroke(Hex(0x3FA9F5), 5);
        c.DrawOval(new SKRect(34, 14, 62, 82), lines);
        c.DrawLine(48, 14, 48, 82, lines);
        c.DrawLine(16, 48, 80, 48, lines);
        using var lat = new SKPath();
        // The upper arc is the bottom part of an ellipse and the lower one the top part of its
        // mirror image, so both bend towards the equator and reach y = 36 and y = 60.
        lat.AddArc(new SKRect(20, 4, 76, 36), 30, 120);
        lat.AddArc(new SKRect(20, 60, 76, 92), 210, 120);
        c.DrawPath(lat, lines);
        // Drawn again after the blue lines to cover their ends: the ring spans radius 31.5 to
        // 36.5, and the horizontal line stops at radius 32.
        using var ink = Stroke(Ink, 5);
        c.DrawCircle(48, 48, 34, ink);
    }

    private static void Gamepad(SKCanvas c)
    {
        using var body = RoundRect(10, 30, 76, 40, 20);
        using var gripL = Circle(26, 62, 15);
        using var gripR = Circle(70, 62, 15);
        // The grips overlap the body's lower corners, and the union turns the three parts into one
        // silhouette.
        using var pad = Union(body, gripL, gripR);
        GlyphFill(c, pad);
        using var cross = Fill(Hex(0x3FA9F5));
        // Two bars of 20 x 8 and 8 x 20 px crossing at (30, 48); move them together.
        c.DrawRoundRect(new SKRect(20, 44, 40, 52), 2, 2, cross);
        c.DrawRoundRect(new SKRect(26, 38, 34, 58), 2, 2, cross);
        using var b1 = Fill(Hex(0xFF5A5F));
        using var b2 = Fill(Hex(0x5BD15B));
        c.DrawCircle(62, 44, 5, b1);
        c.DrawCircle(72, 54, 5, b2);
    }

    private static void Close(SKCanvas c)
    {
        using var x = new SKPath();
        x.MoveTo(28, 28); x.LineTo(68, 68); x.MoveTo(68, 28); x.LineTo(28, 68);
        GlyphStroke(c, x, 13);
    }

    private static void Back(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(44, 24); p.LineTo(20, 48); p.LineTo(44, 72);
        // The shaft starts 2 px behind the arrow's tip, where the head's thick stroke covers its
        // end. Keeping it in the same path avoids a plum seam where it meets the head.
        p.MoveTo(22, 48); p.LineTo(76, 48);
        GlyphStroke(c, p, 12);
    }

    private static void Tick(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(22, 50); p.LineTo(40, 68); p.LineTo(74, 30);
        GlyphStroke(c, p, 13);
    }

    private static void Info(SKCanvas c)
    {
        using var disc = Circle(48, 48, 34);
        GlyphFill(c, disc);
        using var f = Fill(Hex(0x3FA9F5));
        c.DrawCircle(48, 30, 6, f);
        c.DrawRoundRect(new SKRect(42, 42, 54, 70), 5, 5, f);
    }

    private static void Dice(SKCanvas c)
    {
        // The five pips use 34, 48 and 62, so they stay centred on the square's middle at 48; the
        // face is fixed.
        using var d = RoundRect(18, 18, 60, 60, 14);
        GlyphFill(c, d);
        using var pip = Fill(Ink);
        foreach (var (x, y) in new[] { (34f, 34f), (62f, 34f), (48f, 48f), (34f, 62f), (62f, 62f) })
            c.DrawCircle(x, y, 5.5f, pip);
    }

    private static void Restart(SKCanvas c)
    {
        using var arc = new SKPath();
        // Runs clockwise from -60 to 230 degrees and leaves a 70 degree gap at the top.
        arc.AddArc(new SKRect(20, 20, 76, 76), -60, 290);
        GlyphStroke(c, arc, 11);
        // Placed over the arc's starting point, about (62, 24), and drawn after it so that the
        // head covers the end of the line.
        using var head = RoundedPolygon(3, new(58, 10), new(80, 28), new(54, 36));
        GlyphFill(c, head);
    }

    private static void Bubble(SKCanvas c)
    {
        using var b = RoundRect(12, 16, 72, 52, 20);
        // Begins 8 px above the bubble's lower edge so that the two shapes overlap and merge
        // without a seam.
        using var tail = Polygon(new(28, 60), new(44, 60), new(24, 82));
        using var all = Union(b, tail);
        GlyphFill(c, all);
        using var dot = Fill(Hex(0x3FA9F5));
        c.DrawCircle(32, 42, 5, dot);
        c.DrawCircle(48, 42, 5, dot);
        c.DrawCircle(64, 42, 5, dot);
    }

    public static SKBitmap Gift(int size) => Draw(size, size, c =>
    {
        // The canvas scale enlarges strokes too, so from k = 1.6 on the width shrinks to hold the
        // result at 8 px. At size 96 o is 5; at 384, k is 4, o is 2 and the outline comes out at 8
        // px.
        float k = size / 96f, o = 5f * Math.Min(1f, 1.6f / k); // big versions keep a normal outline
        c.Scale(k);
        using var lid = RoundRect(12, 32, 72, 20, 6);
        using var box = RoundRect(18, 48, 60, 38, 6);
        // Box before lid: the lid ends at y = 52 and overlaps the box's top at y = 48, so it seems
        // to sit on it.
        GlossyShape(c, box, Hex(0xFF5A5F), o, glossAlpha: 0.3f);
        GlossyShape(c, lid, Hex(0xFF7A7E), o, glossAlpha: 0.4f);
        using var ribbonV = Fill(Hex(0xFFD23F));
        c.DrawRect(42, 34, 12, 50, ribbonV);
        using var ink = Stroke(Ink, o * 0.8f);
        // Two outlines that meet at y = 50, near the lid's lower edge, mark the fold of the ribbon
        // over the lid.
        c.DrawRect(42, 34, 12, 16, ink);
        c.DrawRect(42, 50, 12, 34, ink);
        // sx mirrors the bow about x = 48: the first control point lies at x = 18 for the left
        // loop and at 78 for the right.
        foreach (var sx in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            loop.MoveTo(48, 32);
            loop.CubicTo(48 + sx * 30, 6, 48 + sx * 36, 30, 48, 32);
            loop.Close();
            Shape(c, loop, Hex(0xFFD23F), o * 0.9f);
        }
        // Comes last to hide the spot at (48, 32) where both loops start and end.
        using var knot = Circle(48, 31, 6);
        Shape(c, knot, Hex(0xFFB300), o * 0.8f);
    });

    public static SKBitmap Lock(int size) => Draw(size, size, c =>
    {
        // Scales the outlines along with the shape, unlike Gift: at size 192 a width of 5 comes
        // out as 10 px.
        c.Scale(size / 96f);
        using var shackle = new SKPath();
        shackle.AddArc(new SKRect(28, 12, 68, 56), 180, 180);
        // The legs go on from the arc's ends at y = 34 down to 46, past the body's top at 42. The
        // body is drawn later and covers their ends.
        shackle.MoveTo(28, 34); shackle.LineTo(28, 46);
        shackle.MoveTo(68, 34); shackle.LineTo(68, 46);
        using (var s = Stroke(Ink, 19)) c.DrawPath(shackle, s);
        using (var s = Stroke(Hex(0xC9D2E8), 9)) c.DrawPath(shackle, s);
        using var body = RoundRect(16, 42, 64, 44, 12);
        GlossyShape(c, body, Hex(0xFFC23D), 5);
        using var hole = Circle(48, 60, 7);
        using var slot = RoundRect(45, 60, 6, 14, 3);
        using var key = Union(hole, slot);
        using var f = Fill(Ink);
        c.DrawPath(key, f);
    });

    /// The rewarded-video mark: a red clapper screen with a play triangle.
    public static SKBitmap Video(int size) => Draw(size, size, c =>
    {
        c.Scale(size / 96f);
        using var screen = RoundRect(8, 22, 66, 54, 12);
        GlossyShape(c, screen, Hex(0xFF5A5F), 5);
        // The lens begins 4 px inside the screen's right edge and is drawn over it, so the two
        // look joined.
        using var lens = RoundedPolygon(4, new(70, 40), new(90, 28), new(90, 70), new(70, 58));
        Shape(c, lens, Hex(0xFF5A5F), 5);
        using var play = RoundedPolygon(4, new(32, 36), new(54, 49), new(32, 62));
        Shape(c, play, White, 4);
    });

    /// <summary>
    /// A 44 px picture in a set that is otherwise built for Size; code that places icons must not
    /// assume one common size.
    /// </summary>
    private static SKBitmap NewDot() => Draw(44, 44, c =>
    {
        using var d = Circle(22, 22, 17);
        GlossyShape(c, d, Hex(0xFF3B4A), 5, glossAlpha: 0.6f);
        using var bang = Fill(White);
        c.DrawRoundRect(new SKRect(19.5f, 11, 24.5f, 25), 2.5f, 2.5f, bang);
        c.DrawCircle(22, 30.5f, 3, bang);
    });

    private static SKBitmap StarIcon(bool on) => Draw(Size, Size, c =>
    {
        // The same path serves both states, so a star does not shift or change its shape when it
        // switches between filled and empty.
        using var s = RoundedPolygonFrom(Star(48, 52, 40, 19), 4);
        if (on) GlossyShape(c, s, Hex(0xFFD23F), 5, glossAlpha: 0.55f);
        else Shape(c, s, Hex(0xC9CEDD), 5);
    });

    private static SKBitmap NoAd() => Draw(Size, Size, c =>
    {
        using var disc = Circle(48, 48, 38);
        Shape(c, disc, White, 5);
        using var font = new SKFont(CaptionFonts.Bold, 30) { Embolden = true };
        using var text = font.GetTextPath("AD", new SKPoint(0, 0));
        var b = text.Bounds;
        c.Save();
        // Text is laid out from the baseline, not from a corner, so it is centred by the bounds of
        // its actual outline.
        c.Translate(48 - b.MidX, 48 - b.MidY);
        using (var f = Fill(Ink)) c.DrawPath(text, f);
        c.Restore();
        using var ring = Stroke(Hex(0xFF3B4A), 8);
        c.DrawCircle(48, 48, 32, ring);
        // The ends lie 31.1 px from the centre, inside the ring's band from 28 to 36, so the bar
        // merges with it and does not stick out.
        c.DrawLine(26, 26, 70, 70, ring);
        // Repeats the disc's rim over the red, since the ring's outer edge at 36 px runs slightly
        // into the rim's inner edge at 35.5.
        using var ink = Stroke(Ink, 5);
        c.DrawCircle(48, 48, 38, ink);
    });

    private static SKBitmap Plus() => Draw(Size, Size, c =>
    {
        using var d = Circle(48, 48, 36);
        GlossyShape(c, d, Hex(0x5BD15B), 5);
        using var p = new SKPath();
        // Both bars are 36 px long and cross at (48, 48), the disc's centre.
        p.MoveTo(48, 30); p.LineTo(48, 66); p.MoveTo(30, 48); p.LineTo(66, 48);
        using var w = Stroke(White, 10);
        c.DrawPath(p, w);
    });
}
