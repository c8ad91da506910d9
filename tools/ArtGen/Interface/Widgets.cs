/*
 * Draws the buttons, panels, ribbons and controls of the interface as bitmaps and pairs them with
 * sprite names and, where they stretch, 9-slice borders. InterfaceJob.Run enumerates the four
 * methods that yield sprites, one per sheet; they are iterators, so a picture is drawn only when
 * its item is asked for, and a second enumeration draws it again. The drawing methods hand a
 * painting lambda to Draw and paint back to front, typically shadow, body, clipped gloss or shade,
 * then outline. Button and RoundButton also serve as bases for the header plate, the level cells
 * and the arrows. The outline width and the two colour tables are the shared data.
 */
#pragma warning disable CS0618 // SkiaSharp 4 prefers SKPathBuilder; in-place SKPath building still works and reads shorter.
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.FlatStyle;

namespace ArtGen.Interface;

/// The interface skin: chunky rounded shapes with a thick plum outline, a darker "lip" under
/// each button so it looks pressable, and a soft gloss band on top. Sizes are interface pixels of
/// the 720x1280 reference screen. Every stretchable piece keeps its corners, lip and gloss ends
/// inside its 9-slice border.
public static class Widgets
{
    /// <summary>
    /// Strokes are centred on their path, so half of this, 3 pixels, falls outside the shape. Some
    /// margins are derived from it (Line / 2 + 1 or + 2), but others are plain numbers, such as the
    /// 3 in ProgressFrame, and need checking by hand if the width changes.
    /// </summary>
    public const float Line = 6f;

    /// <summary>
    /// Each entry yields four sprites, one per loop in ButtonSprites, and its name becomes the end
    /// of the sprite names, so names must be unique and renaming one renames four sprites.
    /// </summary>
    public static readonly (string Name, uint Colour)[] ButtonColours =
    [
        ("green", 0x5BD15B), ("blue", 0x3FA9F5), ("orange", 0xFF9F1C), ("red", 0xFF5A5F),
        ("purple", 0x9B6BE8), ("yellow", 0xFFD23F), ("pink", 0xFF7EB3), ("grey", 0xA7AEC2),
        ("white", 0xF4F6FB), // near white, for buttons the screens tint (the skin button's affordable colour)
    ];

    /// <summary>
    /// Borders are sized from the corner radius. For the wide button the face has straight sides
    /// from y = 4 + 44 = 48 to 100 - 44 = 56; borders of 50 at the top and 62 at the bottom leave
    /// rows 50 to 54 to stretch, inside that span. The figures fit a left, bottom, right, top
    /// order, with the larger second value making room for the lip.
    /// </summary>
    public static IEnumerable<SheetSprite> ButtonSprites()
    {
        foreach (var (name, colour) in ButtonColours)
            yield return new($"btn_{name}", Button(220, 116, 44, Hex(colour)), Border: [54, 62, 54, 50]);
        foreach (var (name, colour) in ButtonColours)
            yield return new($"btn_round_{name}", RoundButton(128, Hex(colour)));
        foreach (var (name, colour) in ButtonColours)
            yield return new($"btn_square_{name}", Button(128, 132, 36, Hex(colour)), Border: [46, 58, 46, 46]);
        // Small buttons for dialog rows, where the wide ones would be too tall.
        foreach (var (name, colour) in ButtonColours)
            yield return new($"btn_small_{name}", Button(160, 84, 30, Hex(colour)), Border: [38, 44, 38, 36]);
    }

    /// A pressable button: outline, coloured lip below, glossy face.
    public static SKBitmap Button(int w, int h, float r, SKColor col) => Draw(w, h, c =>
    {
        // The margin is 4: 3 for the outer half of the outline and 1 spare, so the outline is not
        // cut at the picture's edge.
        float m = Line / 2 + 1, lip = 12;
        // Same size as the face but 12 lower, so only its bottom strip shows as the lip. Both
        // heights give up the lip: at h = 116 each is 96 tall, the face from 4 to 100 and this one
        // from 16 to 112.
        using var bottom = RoundRect(m, m + lip, w - 2 * m, h - 2 * m - lip, r);
        SoftShadow(c, bottom, 0, 3, 3, 60);
        Shape(c, bottom, Darken(col, 0.3f), Line);
        using var face = RoundRect(m, m, w - 2 * m, h - 2 * m - lip, r);
        using (var f = VerticalGradient(m, h - lip, Lighten(col, 0.18f), col)) c.DrawPath(face, f);
        c.Save();
        // Keeps the gloss within the rounded face; the Restore below ends the clip before the
        // outline, whose outer half would otherwise be cut off.
        c.ClipPath(face, SKClipOperation.Intersect, true);
        float gh = (h - lip) * 0.3f;
        // The band is inset sideways by 0.55 of the radius to stay clear of the corner curves. For
        // the 220 x 116 button with r = 44 it runs from x = 28.2 to 191.8 and from y = 10 to 41.2.
        using (var gloss = VerticalGradient(m + 6, m + 6 + gh, White.WithAlpha(150), White.WithAlpha(30)))
            c.DrawRoundRect(new SKRect(m + r * 0.55f, m + 6, w - m - r * 0.55f, m + 6 + gh), gh / 2, gh / 2, gloss);
        c.Restore();
        using (var s = Stroke(Ink, Line)) c.DrawPath(face, s);
        // A small glint in the top-left corner.
        using var dot = Fill(White.WithAlpha(220));
        // Sits at the left end of the gloss band, using the same 0.55 inset, so it moves with the
        // radius and height.
        c.DrawCircle(m + r * 0.55f, m + 6 + gh * 0.55f, 4, dot);
    });

    /// <summary>
    /// The result is 8 pixels taller than wide, to hold the lip. The face is centred on size / 2
    /// both ways, not on the picture's middle, so anything placed on it must use that point, as
    /// Arrow does.
    /// </summary>
    public static SKBitmap RoundButton(int size, SKColor col) => Draw(size, size + 8, c =>
    {
        // At size 128 the radius is 64 - 3 - 1 = 60. The lip circle, centred at y = 72, then ends
        // at 132, or 135 with its outline, inside the height of 136.
        float cx = size / 2f, r = size / 2f - Line / 2 - 1, lip = 8;
        using var bottom = Circle(cx, cx + lip, r);
        SoftShadow(c, bottom, 0, 3, 3, 60);
        Shape(c, bottom, Darken(col, 0.3f), Line);
        using var face = Circle(cx, cx, r);
        using (var f = VerticalGradient(0, size, Lighten(col, 0.2f), col)) c.DrawPath(face, f);
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        using (var gloss = VerticalGradient(cx - r + 6, cx - r * 0.1f, White.WithAlpha(150), White.WithAlpha(20)))
            c.DrawOval(new SKRect(cx - r * 0.7f, cx - r + 6, cx + r * 0.7f, cx - r * 0.05f), gloss);
        c.Restore();
        using (var s = Stroke(Ink, Line)) c.DrawPath(face, s);
    });

    /// <summary>
    /// Sprites given without a Border, the level cells and skin slots, have fixed proportions; the
    /// others carry borders that cover their corners.
    /// </summary>
    public static IEnumerable<SheetSprite> PanelSprites()
    {
        // The 72 covers the deepest corner: the inner face ends 29 above the picture's bottom edge
        // and has a radius of 38, so its curve reaches 67 pixels in.
        yield return new("panel", Panel(240, 240, Hex(0xFFF6E5), Hex(0xF3DDB8)), Border: [72, 72, 72, 72]);
        yield return new("panel_blue", Panel(240, 240, Hex(0xE3F2FF), Hex(0xB9DBFA)), Border: [72, 72, 72, 72]);
        yield return new("panel_inner", Inner(140, 140, Hex(0xF3E3C7)), Border: [40, 40, 40, 40]);
        yield return new("panel_dark", Dark(140, 140, 44, 170), Border: [46, 46, 46, 46]);
        yield return new("panel_header", Header(360, 120, Hex(0x3FA9F5)), Border: [60, 56, 60, 50]);
        yield return new("pill", Dark(200, 72, 36, 140), Border: [36, 34, 36, 34]);
        yield return new("pill_light", Pill(200, 72, Hex(0xFFF6E5)), Border: [36, 34, 36, 34]);
        yield return new("tip", Dark(200, 88, 30, 200), Border: [36, 36, 36, 36]);
        yield return new("cell_level", LevelCell(Hex(0xFFC94D), locked: false));
        yield return new("cell_level_current", LevelCell(Hex(0x5BD15B), locked: false));
        yield return new("cell_level_locked", LevelCell(Hex(0xB7BDD0), locked: true));
        yield return new("skin_slot", SkinSlot(selected: false));
        yield return new("skin_slot_selected", SkinSlot(selected: true));
        yield return new("nameplate", Nameplate(), Border: [30, 24, 30, 24]);
        // The zeros leave the height unsliced; only the length has end pieces.
        yield return new("divider", Divider(), Border: [20, 0, 20, 0]);
        yield return new("white", Draw(16, 16, c => c.Clear(White)), Border: [4, 4, 4, 4]);
    }

    /// A cream card with an inner bevel line and a shadow below, drawn inside the picture.
    public static SKBitmap Panel(int w, int h, SKColor fill, SKColor rim) => Draw(w, h, c =>
    {
        float m = Line / 2 + 2;
        // The height gives up 8 extra pixels so that the shadow, shifted down by 8, has room below
        // the card.
        using var outer = RoundRect(m, m, w - 2 * m, h - 2 * m - 8, 48);
        SoftShadow(c, outer, 0, 8, 5, 80);
        using (var f = Fill(rim)) c.DrawPath(outer, f);
        // The inset leaves the rim 12 wide at the sides, 10 at the top and 16 at the bottom, since
        // the outer card ends at h - 13 and the face at h - 29. The heavier bottom edge gives the
        // card its thickness.
        using var face = RoundRect(m + 12, m + 10, w - 2 * m - 24, h - 2 * m - 34, 38);
        using (var f = VerticalGradient(m, h - m, Lighten(fill, 0.4f), fill)) c.DrawPath(face, f);
        using (var s = Stroke(Darken(rim, 0.12f), 3)) c.DrawPath(face, s);
        using (var s = Stroke(Ink, Line)) c.DrawPath(outer, s);
    });

    /// A sunken well inside a panel: darker fill with a shadow band along its top edge.
    private static SKBitmap Inner(int w, int h, SKColor fill) => Draw(w, h, c =>
    {
        using var box = RoundRect(3, 3, w - 6, h - 6, 28);
        using (var f = Fill(fill)) c.DrawPath(box, f);
        c.Save();
        c.ClipPath(box, SKClipOperation.Intersect, true);
        using (var shade = Fill(Darken(fill, 0.14f)))
        {
            // Starts outside the picture so that only its lower edge, at y = 12, is seen; the clip
            // trims the rest to the well's rounded top.
            using var band = RoundRect(-10, -10, w + 20, 22, 20);
            c.DrawPath(band, shade);
        }
        c.Restore();
        using var s = Stroke(Darken(fill, 0.3f), 4);
        c.DrawPath(box, s);
    });

    /// <summary>
    /// A see-through plate, its opacity set by alpha, shared by the dark panel, the pill and the
    /// tip.
    /// </summary>
    private static SKBitmap Dark(int w, int h, float r, byte alpha) => Draw(w, h, c =>
    {
        using var box = RoundRect(2, 2, w - 4, h - 4, r);
        using (var f = Fill(Ink.WithAlpha(alpha))) c.DrawPath(box, f);
        using var s = Stroke(White.WithAlpha(60), 3);
        // Inset 3 further than the box with a radius 3 smaller, so the light line keeps an even
        // distance around the corners.
        using var inner = RoundRect(5, 5, w - 10, h - 10, r - 3);
        c.DrawPath(inner, s);
    });

    private static SKBitmap Pill(int w, int h, SKColor fill) => Draw(w, h, c =>
    {
        float m = Line / 2 + 1;
        // A radius of half the height makes the ends semicircles: at h = 72 it is 32, and with the
        // margin of 4 that gives the 36 used as the side border.
        using var box = RoundRect(m, m, w - 2 * m, h - 2 * m, (h - 2 * m) / 2);
        using (var f = VerticalGradient(0, h, Lighten(fill, 0.5f), fill)) c.DrawPath(box, f);
        using var s = Stroke(Ink, 5);
        c.DrawPath(box, s);
    });

    /// A title plate: a coloured bar with a lip and gloss, wider than tall.
    private static SKBitmap Header(int w, int h, SKColor col) => Button(w, h, 40, col);

    /// <summary>
    /// Paints a finished Button onto a canvas of the same size, so the lip and gloss match the real
    /// buttons; the temporary bitmap is disposed when painting ends.
    /// </summary>
    private static SKBitmap LevelCell(SKColor col, bool locked) => Draw(136, 144, c =>
    {
        using var bmp = Button(136, 144, 34, col);
        c.DrawBitmap(bmp, 0, 0);
        if (locked)
        {
            using var lockBmp = Icons.Lock(64);
            // The 36 is (136 - 64) / 2, which centres a picture 64 wide.
            c.DrawBitmap(lockBmp, 36, 30);
        }
    });

    /// <summary>
    /// Both states share size and layout, so swapping them shifts nothing; selection changes the
    /// rim colour and adds the badge.
    /// </summary>
    private static SKBitmap SkinSlot(bool selected) => Draw(184, 212, c =>
    {
        float m = Line / 2 + 2;
        var rim = selected ? Hex(0x5BD15B) : Hex(0xF3DDB8);
        using var outer = RoundRect(m, m, 184 - 2 * m, 212 - 2 * m - 6, 30);
        SoftShadow(c, outer, 0, 6, 4, 70);
        using (var f = Fill(rim)) c.DrawPath(outer, f);
        using var face = RoundRect(m + 10, m + 10, 184 - 2 * m - 20, 212 - 2 * m - 32, 22);
        using (var f = VerticalGradient(0, 212, Hex(0xFFFFFF), Hex(0xE8F4FF))) c.DrawPath(face, f);
        // A soft spotlight where the skin preview stands.
        using (var spot = RadialGradient(new SKPoint(92, 150), 70, Hex(0xBFE3FF, 160), Hex(0xBFE3FF, 0)))
            c.DrawOval(new SKRect(22, 120, 162, 180), spot);
        using (var s = Stroke(Ink, Line)) c.DrawPath(outer, s);
        if (selected)
        {
            // Painted after the outline so that it overlaps the rim. With radius 22 and half its
            // outline it reaches x = 180.5, inside the width of 184.
            using var badge = Circle(156, 30, 22);
            Shape(c, badge, Hex(0x5BD15B), 5);
            using var tick = Stroke(White, 7);
            using var p = new SKPath();
            p.MoveTo(145, 30); p.LineTo(153, 38); p.LineTo(167, 22);
            c.DrawPath(p, tick);
        }
    });

    private static SKBitmap Nameplate() => Draw(160, 56, c =>
    {
        using var plate = RoundRect(4, 4, 152, 48, 20);
        using (var f = VerticalGradient(4, 52, Hex(0x7A6CF0), Hex(0x5C4FD6))) c.DrawPath(plate, f);
        using var s = Stroke(Ink, 5);
        c.DrawPath(plate, s);
    });

    private static SKBitmap Divider() => Draw(120, 12, c =>
    {
        using var p = Stroke(Hex(0xE2C9A0), 6);
        c.DrawLine(8, 6, 112, 6, p);
    });

    /// <summary>
    /// Each entry yields one ribbon sprite, named after it.
    /// </summary>
    public static readonly (string Name, uint Colour)[] RibbonColours =
        [("red", 0xFF5A5F), ("blue", 0x3FA9F5), ("gold", 0xFFC23D), ("green", 0x5BD15B), ("purple", 0x9B6BE8)];

    public static IEnumerable<SheetSprite> RibbonSprites()
    {
        // The side border of 112 clears the folds, which end at x = 100, or 103 with their
        // outline, so tails and folds keep their shape when the ribbon is widened.
        foreach (var (name, colour) in RibbonColours)
            yield return new($"ribbon_{name}", Ribbon(Hex(colour)), Border: [112, 44, 112, 40]);
    }

    /// A banner with folded tails; the tails and folds live in the side borders.
    private static SKBitmap Ribbon(SKColor col) => Draw(480, 140, c =>
    {
        var dark = Darken(col, 0.3f);
        using var tailL = Polygon(new(8, 44), new(92, 44), new(92, 124), new(8, 124), new(38, 84));
        // The right-hand points mirror the left ones as 480 - x, for example 92 becomes 388;
        // change both sides together.
        using var tailR = Polygon(new(472, 44), new(388, 44), new(388, 124), new(472, 124), new(442, 84));
        Shape(c, tailL, Darken(col, 0.12f), Line);
        Shape(c, tailR, Darken(col, 0.12f), Line);
        // The folds go over the tails and under the band, which hides their top 2 pixels since it
        // ends at y = 106. This order makes the tails seem to pass behind.
        using var foldL = Polygon(new(70, 104), new(100, 104), new(100, 128));
        using var foldR = Polygon(new(410, 104), new(380, 104), new(380, 128));
        Shape(c, foldL, dark, Line);
        Shape(c, foldR, dark, Line);
        using var band = RoundRect(66, 16, 348, 90, 16);
        using (var f = VerticalGradient(16, 106, Lighten(col, 0.2f), col)) c.DrawPath(band, f);
        c.Save();
        c.ClipPath(band, SKClipOperation.Intersect, true);
        using (var gloss = Fill(White.WithAlpha(80))) c.DrawRect(66, 22, 348, 22, gloss);
        // Reaches y = 108, past the band's end at 106, and relies on the clip to follow the
        // rounded bottom corners.
        using (var shade = Fill(Darken(col, 0.15f))) c.DrawRect(66, 88, 348, 20, shade);
        c.Restore();
        using var s = Stroke(Ink, Line);
        c.DrawPath(band, s);
        using var stitch = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = White.WithAlpha(150), PathEffect = SKPathEffect.CreateDash([10, 8], 0) };
        c.DrawLine(80, 28, 400, 28, stitch);
        c.DrawLine(80, 94, 400, 94, stitch);
    });

    public static IEnumerable<SheetSprite> ControlSprites()
    {
        yield return new("progress_frame", ProgressFrame(), Border: [28, 26, 28, 26]);
        yield return new("progress_fill", ProgressFill(Hex(0x5BD15B)), Border: [18, 16, 18, 16]);
        yield return new("progress_fill_gold", ProgressFill(Hex(0xFFC23D)), Border: [18, 16, 18, 16]);
        yield return new("level_badge", LevelBadge(Hex(0xFF9F1C)));
        yield return new("level_badge_next", LevelBadge(Hex(0xB7BDD0)));
        yield return new("toggle_on", Toggle(true));
        yield return new("toggle_off", Toggle(false));
        yield return new("check_on", Check(true));
        yield return new("check_off", Check(false));
        yield return new("slider_track", SliderTrack(), Border: [22, 18, 22, 18]);
        // Reuses the progress bar drawing at 40 high: the radius becomes 19, and the 1 pixel inset
        // brings it to the side border of 20.
        yield return new("slider_fill", ProgressFill(Hex(0xFF9F1C), 300, 40), Border: [20, 18, 20, 18]);
        yield return new("slider_knob", Knob());
        yield return new("dot_on", Dot(true));
        yield return new("dot_off", Dot(false));
        yield return new("arrow_left", Arrow(left: true));
        yield return new("arrow_right", Arrow(left: false));
    }

    private static SKBitmap ProgressFrame() => Draw(320, 56, c =>
    {
        using var box = RoundRect(3, 3, 314, 50, 25);
        using (var f = Fill(Ink.WithAlpha(150))) c.DrawPath(box, f);
        using var s = Stroke(Ink, Line);
        c.DrawPath(box, s);
        using var hl = Stroke(White.WithAlpha(70), 3);
        // Runs from 28 to 292, exactly the part between the side borders, so the highlight stays
        // off the rounded ends.
        c.DrawLine(28, 46, 292, 46, hl);
    });

    /// <summary>
    /// Has no outline of its own. The radius is half the bar's height, 18 at the default 38, and
    /// dividing by 2f keeps the half pixel when h is odd.
    /// </summary>
    public static SKBitmap ProgressFill(SKColor col, int w = 300, int h = 38) => Draw(w, h, c =>
    {
        using var bar = RoundRect(1, 1, w - 2, h - 2, (h - 2) / 2f);
        using (var f = VerticalGradient(0, h, Lighten(col, 0.25f), Darken(col, 0.08f))) c.DrawPath(bar, f);
        c.Save();
        c.ClipPath(bar, SKClipOperation.Intersect, true);
        using (var gloss = Fill(White.WithAlpha(110))) c.DrawRoundRect(new SKRect(14, 5, w - 14, 5 + h * 0.25f), 4, 4, gloss);
        c.Restore();
    });

    private static SKBitmap LevelBadge(SKColor col) => Draw(100, 100, c =>
    {
        using var circle = Circle(50, 50, 44);
        GlossyShape(c, circle, col, Line, glossAlpha: 0.45f);
        // The ring's outer edge is at radius 36 and the badge outline begins at 41, which leaves a
        // 5 pixel band of colour between them.
        using var ring = Stroke(White.WithAlpha(170), 4);
        c.DrawCircle(50, 50, 34, ring);
    });

    private static SKBitmap Toggle(bool on) => Draw(150, 80, c =>
    {
        var col = on ? Hex(0x5BD15B) : Hex(0xB7BDD0);
        using var track = RoundRect(4, 8, 142, 64, 32);
        // Darker at the top, the reverse of the buttons, so the track looks sunken.
        using (var f = VerticalGradient(8, 72, Darken(col, 0.15f), col)) c.DrawPath(track, f);
        using (var s = Stroke(Ink, Line)) c.DrawPath(track, s);
        // The two positions mirror each other about the track's centre, x = 75. The knob covers 82
        // to 138 when on and 12 to 68 when off, which leaves the other side free for the mark.
        float kx = on ? 110 : 40;
        using var knob = Circle(kx, 40, 28);
        SoftShadow(c, knob, 0, 3, 3, 70);
        GlossyShape(c, knob, White, 5, shadeFrom: 0.7f, glossAlpha: 0.0f);
        // An on/off mark in the free half of the track.
        if (on)
        {
            using var tick = Stroke(White, 7);
            using var p = new SKPath();
            p.MoveTo(30, 40); p.LineTo(42, 52); p.LineTo(62, 28);
            c.DrawPath(p, tick);
        }
        else
        {
            using var ring = Stroke(White, 6);
            c.DrawCircle(108, 40, 13, ring);
        }
    });

    private static SKBitmap Check(bool on) => Draw(80, 80, c =>
    {
        using var box = RoundRect(6, 6, 68, 68, 18);
        Shape(c, box, on ? Hex(0x5BD15B) : White, Line);
        // Leaves only the painting lambda; Draw still returns the empty box.
        if (!on) return;
        using var tickInk = Stroke(Ink, 16);
        using var tick = Stroke(White, 9);
        using var p = new SKPath();
        p.MoveTo(22, 40); p.LineTo(36, 54); p.LineTo(60, 24);
        // The same path is stroked twice, 16 wide in ink and then 9 wide in white, so 3.5 pixels
        // of ink show on each side. Swapping the two would bury the white.
        c.DrawPath(p, tickInk);
        c.DrawPath(p, tick);
    });

    private static SKBitmap SliderTrack() => Draw(300, 44, c =>
    {
        using var box = RoundRect(3, 3, 294, 38, 19);
        using (var f = Fill(Hex(0xE8D8BE))) c.DrawPath(box, f);
        c.Save();
        c.ClipPath(box, SKClipOperation.Intersect, true);
        // A strip 12 high across the whole width, trimmed by the clip to the track's rounded top
        // as an inner shadow.
        using (var shade = Fill(Ink.WithAlpha(40))) c.DrawRect(0, 0, 300, 12, shade);
        c.Restore();
        using var s = Stroke(Ink, 5);
        c.DrawPath(box, s);
    });

    /// <summary>
    /// The circle is centred at y = 40 in a height of 84, leaving more room below than above for
    /// the shadow shifted down by 4.
    /// </summary>
    private static SKBitmap Knob() => Draw(80, 84, c =>
    {
        using var k = Circle(40, 40, 32);
        SoftShadow(c, k, 0, 4, 3, 80);
        GlossyShape(c, k, White, Line, shadeFrom: 0.68f, glossAlpha: 0f);
        using var dot = Circle(40, 40, 13);
        GlossyShape(c, dot, Hex(0xFF9F1C), 4, glossAlpha: 0.5f);
    });

    private static SKBitmap Dot(bool on) => Draw(40, 40, c =>
    {
        // Only the circle changes size; both states use a 40 x 40 picture with the same centre, so
        // a row of dots keeps its spacing.
        using var d = Circle(20, 20, on ? 15 : 11);
        Shape(c, d, on ? Hex(0xFFD23F) : White.WithAlpha(170), on ? 5 : 4, on ? Ink : Ink.WithAlpha(150));
    });

    private static SKBitmap Arrow(bool left) => Draw(100, 108, c =>
    {
        using var bmp = RoundButton(100, Hex(0x3FA9F5));
        c.DrawBitmap(bmp, 0, 0);
        c.Save();
        // Mirrors about x = 50, so x = 40 lands on 60 and the chevron stays centred. The button is
        // painted before this, so its glossy face is not flipped.
        if (left) c.Scale(-1, 1, 50, 0);
        using var p = Icons.ChevronPath(50, 50, 22);
        Icons.GlyphStroke(c, p, 11);
        c.Restore();
    });
}
