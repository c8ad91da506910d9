/*
 * Draws five grey background tiles with SkiaSharp and writes them, with a JSON table of gradient
 * tints, through the ArtContext given to Run. Each picture method creates its own fixed-seed
 * ArtRandom, paints from back to front, and sends shapes that may cross an edge through Wrapped,
 * which repeats them one tile away. Random values must therefore be settled before Wrapped is
 * called, or passed in as a seed, or the copies would not match at the seam. Tinted combines a
 * finished picture with one of the tints.
 */
#pragma warning disable CS0618 // SkiaSharp 4 prefers SKPathBuilder; in-place SKPath building still works and reads shorter.
using System.Globalization;
using System.Text;
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.FlatStyle;

namespace ArtGen.World;

/// Full-screen background pictures. They are drawn in light neutral greys only: the game multiplies
/// them by a two-colour vertical gradient, so the gradient gives the colour and the picture the pattern.
/// Every picture repeats seamlessly sideways (the texture scrolls with the camera); the cloud,
/// geometry and balloon pictures also repeat up and down.
public sealed class BackgroundsJob : IArtJob
{
    /// <summary>
    /// Tile side in pixels. Many positions below, such as the ground at 828 and the moon at 760,
    /// are plain pixel numbers chosen for 1024, and the hill step of 8 must divide it, so changing
    /// Size means revisiting them.
    /// </summary>
    public const int Size = 1024;

    public string Group => "Backgrounds";

    /// Top and bottom colours of the ten gradient tints, index 0 to 9.
    public static readonly (uint Top, uint Bottom)[] Tints =
    [
        (0x6EC6FF, 0xE3F6FF), // sky
        (0x5FD7B4, 0xE6FFF5), // mint
        (0xFF9F73, 0xFFEEDB), // peach
        (0xA68CFF, 0xEFE9FF), // lavender
        (0xFF8DBA, 0xFFE8F2), // candy pink
        (0xFFC94D, 0xFFF8DC), // lemon
        (0x3FBCCF, 0xD8F7F6), // lagoon
        (0xFF7A6B, 0xFFDDAA), // sunset
        (0x7182F2, 0xD6DDFF), // twilight
        (0x98D64E, 0xF1FFDB), // lime
    ];

    /// <summary>
    /// Each picture has its own generator, so a change to the random calls in one leaves the other
    /// four as they were.
    /// </summary>
    public void Run(ArtContext ctx)
    {
        ctx.SavePng("Backgrounds/BG_0", Clouds());
        ctx.SavePng("Backgrounds/BG_1", Skyline());
        ctx.SavePng("Backgrounds/BG_2", Geometry());
        ctx.SavePng("Backgrounds/BG_3", Hills());
        ctx.SavePng("Backgrounds/BG_4", Balloons());
        WriteTints(ctx);
    }

    /// <summary>
    /// The cast keeps only the low eight bits, so v has to stay within 0 to 255; callers that add
    /// to a tone must leave room for it.
    /// </summary>
    private static SKColor Grey(int v) => new((byte)v, (byte)v, (byte)v);

    /// Draws at every offset that can show inside the tile, so shapes crossing an edge wrap round.
    private static void Wrapped(bool vertical, Action<float, float> draw)
    {
        // Offsets of one tile are enough as long as no shape reaches a full tile past the edge. A
        // shape centred at x = 1000 is drawn again at -24, and that copy supplies the part cut off
        // on the right. Sideways only means 3 draws, both ways means 9.
        int[] ys = vertical ? [-Size, 0, Size] : [0];
        foreach (var dy in ys)
            foreach (var dx in new[] { -Size, 0, Size })
                draw(dx, dy);
    }

    private static SKBitmap Clouds()
    {
        var rnd = new ArtRandom(0xC10D5);
        return Draw(Size, Size, c =>
        {
            c.Clear(Grey(222));
            // Faint diagonal bands give the sky some depth without competing with the level.
            using (var band = Fill(Grey(229)))
                for (int i = 0; i < 4; i++)
                {
                    using var p = new SKPath();
                    float x = i * Size / 4f;
                    Wrapped(true, (dx, dy) =>
                    {
                        // One path object serves all the offsets, so the previous copy's points
                        // must be cleared first.
                        p.Reset();
                        // The band slides left by 512 over the tile's height, which is two band
                        // spacings of 256. It therefore leaves the bottom exactly where the band
                        // two places earlier enters the top, and the diagonals join up when
                        // stacked. Another slant would have to be a multiple of the spacing.
                        p.AddPoly([new(x + dx, dy), new(x + 110 + dx, dy), new(x + 110 - Size / 2f + dx, Size + dy), new(x - Size / 2f + dx, Size + dy)]);
                        c.DrawPath(p, band);
                    });
                }
            // Jittered rows of clouds, far (small, dimmer) then near (big, white).
            for (int layer = 0; layer < 2; layer++)
            {
                int rows = layer == 0 ? 4 : 3, perRow = layer == 0 ? 3 : 2;
                for (int r = 0; r < rows; r++)
                    for (int k = 0; k < perRow; k++)
                    {
                        // Odd rows shift by half a column, 256 px in the near layer, so clouds do
                        // not line up in columns. The sum may pass Size; the copy one tile to the
                        // left then brings the cloud into view.
                        float cx = (k + rnd.Range(0.1f, 0.9f)) * Size / perRow + (r % 2) * Size / (2f * perRow);
                        float cy = (r + rnd.Range(0.25f, 0.75f)) * Size / rows;
                        float scale = layer == 0 ? rnd.Range(0.45f, 0.7f) : rnd.Range(0.85f, 1.15f);
                        // Drawn once per cloud so that all nine copies build the same bumps. It
                        // also keeps the calls made inside Cloud from advancing this shared
                        // generator.
                        int seed = rnd.Int(1, 1 << 30);
                        Wrapped(true, (dx, dy) => Cloud(c, cx + dx, cy + dy, scale, (uint)seed, layer == 0 ? 238 : 255));
                    }
            }
            // Little four-point sparkles between the clouds.
            for (int i = 0; i < 26; i++)
            {
                float x = rnd.Range(0, Size), y = rnd.Range(0, Size), s = rnd.Range(5, 11);
                Wrapped(true, (dx, dy) => Sparkle(c, x + dx, y + dy, s, Grey(242)));
            }
        });
    }

    /// A puffy cloud: big round bumps on a flat-bottomed base, the middle bump the tallest.
    private static void Cloud(SKCanvas c, float cx, float cy, float scale, uint seed, int light)
    {
        var rnd = new ArtRandom(seed);
        // y grows downward, so bottom is the lower edge of the base and the line the bumps stand
        // on.
        float w = 240 * scale, baseH = 50 * scale, bottom = cy + baseH / 2;
        var parts = new List<SKPath> { RoundRect(cx - w / 2, cy - baseH / 2, w, baseH, baseH / 2) };
        int bumps = 3 + rnd.Int(0, 2);
        for (int i = 0; i < bumps; i++)
        {
            // t is the bump's centre as a fraction of the width. With three bumps it is 1/6, 1/2
            // and 5/6, which makes middle about 0.53, 1 and 0.53, and the radii about 48, 64 and
            // 48 before scale and jitter.
            float t = (i + 0.5f) / bumps;
            float middle = 1 - Math.Abs(t - 0.5f) * 1.4f;
            float r = (30 + 34 * middle) * scale * rnd.Range(0.9f, 1.1f);
            // Centres stay between 12% and 88% of the width, so the outer bumps do not hang far
            // beyond the base.
            float x = cx - w / 2 + w * (0.12f + 0.76f * t);
            // bottom - r rests the circle on the base line: at scale 1 a radius of 64 puts its
            // centre 39 above cy.
            parts.Add(Circle(x, Math.Min(bottom - r, cy - baseH * 0.1f), r));
        }
        // Merging first gives one outline, so the fill and the clip below treat the cloud as a
        // single shape with no inner edges.
        using var puffs = Union([.. parts]);
        foreach (var p in parts) p.Dispose();
        using var floor = new SKPath();
        // Only the lower side is meant to cut. At scale 1 the tallest bump rises about 116 above
        // cy, well inside the 200 allowed here; larger bumps would need a taller rectangle or lose
        // their tops.
        floor.AddRect(new SKRect(cx - w, cy - 200 * scale, cx + w, bottom));
        // Op returns null when the path operation fails; the cloud is then drawn untrimmed.
        using var cloud = puffs.Op(floor, SKPathOp.Intersect) ?? new SKPath(puffs);
        using (var f = Fill(Grey(light))) c.DrawPath(cloud, f);
        // A flat underside shade, the same trick as the glossy objects.
        c.Save();
        // The shade rectangle is wider than the cloud, so the clip gives it the cloud's outline.
        // Without the matching Restore, everything drawn later would be confined to this cloud.
        c.ClipPath(cloud, SKClipOperation.Intersect, true);
        using (var shade = Fill(Grey(light - 12)))
            c.DrawRect(new SKRect(cx - w, bottom - baseH * 0.45f, cx + w, bottom + 1), shade);
        c.Restore();
    }

    private static void Sparkle(SKCanvas c, float x, float y, float s, SKColor col)
    {
        // Each side bends toward the centre because the centre is its control point, which makes
        // four thin points instead of a diamond.
        using var p = new SKPath();
        p.MoveTo(x, y - s);
        p.QuadTo(x, y, x + s, y);
        p.QuadTo(x, y, x, y + s);
        p.QuadTo(x, y, x - s, y);
        p.QuadTo(x, y, x, y - s);
        p.Close();
        using var f = Fill(col);
        c.DrawPath(p, f);
    }

    private static SKBitmap Skyline()
    {
        var rnd = new ArtRandom(0x5C71);
        return Draw(Size, Size, c =>
        {
            c.Clear(Grey(230));
            // Soft round "lights" floating in the upper sky.
            for (int i = 0; i < 14; i++)
            {
                float x = rnd.Range(0, Size), y = rnd.Range(40, Size * 0.45f), r = rnd.Range(14, 46);
                Wrapped(false, (dx, _) =>
                {
                    using var f = Fill(Grey(238));
                    c.DrawCircle(x + dx, y, r, f);
                });
            }
            // A big soft moon disc.
            Wrapped(false, (dx, _) =>
            {
                using var f = Fill(Grey(242));
                c.DrawCircle(760 + dx, 230, 110, f);
                using var f2 = Fill(Grey(236));
                c.DrawCircle(730 + dx, 205, 24, f2);
                c.DrawCircle(800 + dx, 270, 16, f2);
            });
            // Far row first, since the nearer and darker row must cover it. With windows off, the
            // window tone has no effect.
            SkylineLayer(c, rnd, baseY: 700, minH: 120, maxH: 330, minW: 60, maxW: 130, body: 220, window: 228, windows: false);
            SkylineLayer(c, rnd, baseY: 830, minH: 110, maxH: 300, minW: 80, maxW: 170, body: 210, window: 228, windows: true);
            // Painted after the buildings to cover the feet of the near row, which run down to
            // 832.
            using (var ground = Fill(Grey(210))) c.DrawRect(0, 828, Size, Size - 828, ground);
            using (var ground = Fill(Grey(204))) c.DrawRect(0, 900, Size, Size - 900, ground);
            // Street dashes on the ground strip.
            using (var dash = Fill(Grey(220)))
                for (int x = 0; x < Size; x += 64) c.DrawRoundRect(new SKRect(x + 8, 948, x + 40, 958), 5, 5, dash);
        });
    }

    /// A row of buildings exactly one tile wide (the last width is fitted), drawn wrapped.
    private static void SkylineLayer(SKCanvas c, ArtRandom rnd, float baseY, float minH, float maxH,
        float minW, float maxW, int body, int window, bool windows)
    {
        var widths = new List<float>();
        float total = 0;
        // Stops once no more than maxW is left, so the last building takes a remainder above 0 and
        // at most maxW. With widths of 80 to 170, total ends between 854 and 1024. The sum must be
        // exactly Size, or the row would overlap or gap at the seam.
        while (total < Size - maxW) { float w = rnd.Range(minW, maxW); widths.Add(w); total += w; }
        widths.Add(Size - total);
        float x = 0;
        foreach (var w in widths)
        {
            float h = rnd.Range(minH, maxH), bx = x;
            // The roof kind and seed are fixed here, so a building cut by the edge shows the same
            // roof and windows on both sides.
            int roof = rnd.Int(0, 4), seed = rnd.Int(1, 1 << 30);
            Wrapped(false, (dx, _) => Building(c, bx + dx, baseY, w, h, roof, body, window, windows, (uint)seed));
            x += w;
        }
    }

    private static void Building(SKCanvas c, float x, float baseY, float w, float h, int roof,
        int body, int window, bool windows, uint seed)
    {
        var rnd = new ArtRandom(seed);
        // The inset on both sides leaves an 8 px gap between neighbouring walls, although their
        // slots touch.
        float top = baseY - h, inset = 4;
        using var f = Fill(Grey(body));
        c.DrawRoundRect(new SKRect(x + inset, top, x + w - inset, baseY + 2), 6, 6, f);
        // Each roof reaches a few pixels below top and shares the wall's fill, so no seam shows;
        // the antenna, for one, starts at top - 46 and is 48 high.
        switch (roof)
        {
            case 0: // pitched roof
                using (var p = RoundedPolygon(6, new(x + inset - 4, top + 2), new(x + w / 2, top - w * 0.35f), new(x + w - inset + 4, top + 2)))
                    c.DrawPath(p, f);
                break;
            case 1: // dome
                c.DrawCircle(x + w / 2, top + 2, (w - 2 * inset) * 0.32f, f);
                break;
            case 2: // antenna
                c.DrawRect(x + w / 2 - 3, top - 46, 6, 48, f);
                c.DrawCircle(x + w / 2, top - 48, 7, f);
                break;
            default: // stepped top
                c.DrawRoundRect(new SKRect(x + w * 0.25f, top - 26, x + w * 0.75f, top + 4), 5, 5, f);
                break;
        }
        if (!windows) return;
        using var wp = Fill(Grey(window));
        // About one column per 26 px, and at least one, so the division below never meets zero. A
        // 100 px slot gives (100 - 8 - 12) / 26, cut to 3 columns of 30.7 px, each window filling
        // the middle half of its column.
        int cols = Math.Max(1, (int)((w - 2 * inset - 12) / 26));
        float cw = (w - 2 * inset) / cols;
        // Stopping 30 above the base leaves at least 14 px of wall under the lowest 16 px window.
        for (float y = top + 20; y < baseY - 30; y += 34)
            for (int i = 0; i < cols; i++)
                if (rnd.Next() < 0.55f)
                    c.DrawRoundRect(new SKRect(x + inset + i * cw + cw * 0.25f, y, x + inset + i * cw + cw * 0.75f, y + 16), 3, 3, wp);
    }

    private static SKBitmap Geometry()
    {
        var rnd = new ArtRandom(0x6E0);
        return Draw(Size, Size, c =>
        {
            c.Clear(Grey(226));
            // A quiet dot grid as the base texture; 32 px divides the tile, so it repeats exactly.
            using (var dot = Fill(Grey(220)))
                for (int y = 16; y < Size; y += 32)
                    for (int x = 16 + (y / 32 % 2) * 16; x < Size; x += 32)
                        c.DrawCircle(x, y, 3, dot);
            const int grid = 6;
            // The cast matters: 1024 / 6 in integers would give 170 and leave a strip of the tile
            // outside the grid.
            float cell = Size / (float)grid;
            for (int gy = 0; gy < grid; gy++)
                for (int gx = 0; gx < grid; gx++)
                {
                    // The jitter stays within 0.2 to 0.8 of a cell, so centres side by side are at
                    // least 0.4 of a cell, about 68 px, apart.
                    float x = (gx + rnd.Range(0.2f, 0.8f)) * cell, y = (gy + rnd.Range(0.2f, 0.8f)) * cell;
                    int kind = rnd.Int(0, 5);
                    float rot = rnd.Range(0, 360), s = rnd.Range(26, 44);
                    int v = rnd.Next() < 0.6f ? 244 : 217;
                    Wrapped(true, (dx, dy) => GeoShape(c, x + dx, y + dy, s, rot, kind, Grey(v)));
                }
        });
    }

    private static void GeoShape(SKCanvas c, float x, float y, float s, float rot, int kind, SKColor col)
    {
        c.Save();
        // Move first, then turn, so the shape spins about its own centre; the other order would
        // swing it around the tile's corner. The cases below draw around (0, 0).
        c.Translate(x, y);
        c.RotateDegrees(rot);
        using var f = Fill(col);
        // Line width follows the size, so rings, crosses and waves keep their weight: s = 40 gives
        // 12.8 px.
        using var st = Stroke(col, s * 0.32f);
        switch (kind)
        {
            case 0:
                using (var tri = RoundedPolygon(s * 0.25f, new(0, -s), new(s * 0.9f, s * 0.6f), new(-s * 0.9f, s * 0.6f)))
                    c.DrawPath(tri, f);
                break;
            case 1:
                c.DrawCircle(0, 0, s * 0.75f, st);
                break;
            case 2:
                c.DrawLine(-s * 0.7f, 0, s * 0.7f, 0, st);
                c.DrawLine(0, -s * 0.7f, 0, s * 0.7f, st);
                break;
            case 3:
                c.DrawRoundRect(new SKRect(-s * 0.65f, -s * 0.65f, s * 0.65f, s * 0.65f), s * 0.22f, s * 0.22f, f);
                break;
            default:
                using (var wave = new SKPath())
                {
                    // The control points on either side of (0, 0) mirror each other, so the two
                    // halves join without a kink.
                    wave.MoveTo(-s * 1.1f, 0);
                    wave.CubicTo(-s * 0.6f, -s * 0.7f, -s * 0.2f, -s * 0.7f, 0, 0);
                    wave.CubicTo(s * 0.2f, s * 0.7f, s * 0.6f, s * 0.7f, s * 1.1f, 0);
                    c.DrawPath(wave, st);
                }
                break;
        }
        c.Restore();
    }

    private static SKBitmap Hills()
    {
        var rnd = new ArtRandom(0x4111);
        return Draw(Size, Size, c =>
        {
            c.Clear(Grey(234));
            // Sun with soft rays; rays are wedges around a point, wrapped sideways.
            Wrapped(false, (dx, _) =>
            {
                using var ray = Fill(Grey(240));
                for (int i = 0; i < 12; i++)
                {
                    // Twelve rays start 30 degrees apart and each spans about 13, leaving gaps
                    // wider than the rays. The sun is drawn after them and hides the point where
                    // they meet.
                    double a0 = i * Math.PI / 6, a1 = a0 + Math.PI / 14;
                    using var p = Polygon(new(300 + dx, 260),
                        new(300 + dx + (float)Math.Cos(a0) * 520, 260 + (float)Math.Sin(a0) * 520),
                        new(300 + dx + (float)Math.Cos(a1) * 520, 260 + (float)Math.Sin(a1) * 520));
                    c.DrawPath(p, ray);
                }
                using var sun = Fill(Grey(248));
                c.DrawCircle(300 + dx, 260, 90, sun);
            });
            for (int i = 0; i < 5; i++)
            {
                float x = rnd.Range(0, Size), y = rnd.Range(90, 380), sc = rnd.Range(0.4f, 0.6f);
                int seed = rnd.Int(1, 1 << 30);
                Wrapped(false, (dx, _) => Cloud(c, x + dx, y, sc, (uint)seed, 246));
            }
            // Back to front, darker as they come nearer. Each layer is filled down to the bottom
            // of the tile, so a different order would bury the ones behind.
            HillLayer(c, rnd, baseY: 600, amp: 70, periods: [2, 3], tone: 224, trees: 5, treeScale: 0.55f);
            HillLayer(c, rnd, baseY: 730, amp: 55, periods: [1, 4], tone: 214, trees: 6, treeScale: 0.8f);
            HillLayer(c, rnd, baseY: 860, amp: 40, periods: [3, 5], tone: 204, trees: 4, treeScale: 1.05f);
        });
    }

    /// A hill line made of sines with whole periods per tile, so it meets itself at the edges.
    private static void HillLayer(SKCanvas c, ArtRandom rnd, float baseY, float amp, int[] periods, int tone, int trees, float treeScale)
    {
        float ph0 = rnd.Range(0, 6.28f), ph1 = rnd.Range(0, 6.28f);
        // Returns a screen y, so a positive sine raises the hill by making y smaller. The two
        // waves together move the line by at most 1.45 * amp: the first layer stays between 498.5
        // and 701.5. The periods must be whole numbers for Height(0) and Height(Size) to agree.
        float Height(float x) => baseY
            - amp * (float)Math.Sin(x / Size * 2 * Math.PI * periods[0] + ph0)
            - amp * 0.45f * (float)Math.Sin(x / Size * 2 * Math.PI * periods[1] + ph1);
        // Trees first, so the hill's body hides their trunks' feet.
        for (int i = 0; i < trees; i++)
        {
            // One tree per equal slice of the width, so they spread out without clumping. The
            // copies can reuse the y taken at this x because the hill line repeats with the tile.
            float x = (i + rnd.Range(0.2f, 0.8f)) * Size / trees;
            // Sinks the tree 6 px below the crest, and Tree runs the trunk another 10 px down, so
            // no foot shows even on a slope.
            float y = Height(x) + 6;
            float s = treeScale * rnd.Range(0.85f, 1.15f);
            bool pine = rnd.Next() < 0.4f;
            Wrapped(false, (dx, _) => Tree(c, x + dx, y, s, pine, Grey(tone - 5), Grey(tone + 8)));
        }
        using var hill = new SKPath();
        hill.MoveTo(0, Size);
        // A step of 8 divides Size, so the last point lands exactly on the right edge and matches
        // the first.
        for (int x = 0; x <= Size; x += 8) hill.LineTo(x, Height(x));
        hill.LineTo(Size, Size);
        hill.Close();
        using (var f = Fill(Grey(tone))) c.DrawPath(hill, f);
        // A lighter lip along the crest.
        using var lip = Stroke(Grey(tone + 9), 6);
        // An open path of its own, because stroking the closed hill would also outline its sides
        // and bottom. Set 5 px lower with a 6 px stroke, the lip lies inside the hill on level
        // ground.
        using var crest = new SKPath();
        crest.MoveTo(0, Height(0) + 5);
        for (int x = 8; x <= Size; x += 8) crest.LineTo(x, Height(x) + 5);
        c.DrawPath(crest, lip);
    }

    private static void Tree(SKCanvas c, float x, float groundY, float s, bool pine, SKColor crown, SKColor light)
    {
        using var f = Fill(crown);
        // The trunk is 70 * s tall while both crowns start lower than that, at 52 * s and 56 * s,
        // so trunk and crown overlap. Sizes scale with s, except the 10 px of buried foot.
        c.DrawRoundRect(new SKRect(x - 6 * s, groundY - 70 * s, x + 6 * s, groundY + 10), 4, 4, f);
        if (pine)
        {
            using var p = RoundedPolygon(8 * s, new(x, groundY - 170 * s), new(x + 46 * s, groundY - 52 * s), new(x - 46 * s, groundY - 52 * s));
            c.DrawPath(p, f);
        }
        else
        {
            c.DrawCircle(x, groundY - 100 * s, 44 * s, f);
            using var l = Fill(light);
            c.DrawCircle(x - 14 * s, groundY - 114 * s, 14 * s, l);
        }
    }

    /// Party balloons drifting in a jittered grid, with confetti between them; repeats both ways.
    private static SKBitmap Balloons()
    {
        var rnd = new ArtRandom(0xBA11);
        return Draw(Size, Size, c =>
        {
            c.Clear(Grey(228));
            // Wide soft stripes first, then the confetti, then the balloons over them.
            using (var stripe = Fill(Grey(233)))
                for (int i = 0; i < 4; i++)
                    c.DrawRect(0, i * Size / 4f + 40, Size, 86, stripe);
            for (int i = 0; i < 60; i++)
            {
                // All picked before wrapping, so a piece crossing an edge keeps its angle and tone
                // in every copy.
                float x = rnd.Range(0, Size), y = rnd.Range(0, Size), rot = rnd.Range(0, 180);
                int v = rnd.Next() < 0.5f ? 242 : 218;
                Wrapped(true, (dx, dy) =>
                {
                    c.Save();
                    c.Translate(x + dx, y + dy);
                    c.RotateDegrees(rot);
                    using var f = Fill(Grey(v));
                    c.DrawRoundRect(new SKRect(-9, -3.5f, 9, 3.5f), 3, 3, f);
                    c.Restore();
                });
            }
            const int grid = 4;
            float cell = Size / (float)grid;
            for (int gy = 0; gy < grid; gy++)
                for (int gx = 0; gx < grid; gx++)
                {
                    // Odd rows move half a cell to the right. The last column can then reach 4.25
                    // cells, or 1088 px, and comes back in through the wrapped copy. The even
                    // number of rows keeps the stagger alternating across the top and bottom seam.
                    float x = (gx + (gy % 2) * 0.5f + rnd.Range(0.25f, 0.75f)) * cell;
                    float y = (gy + rnd.Range(0.3f, 0.6f)) * cell;
                    float s = rnd.Range(0.7f, 1.05f), tilt = rnd.Range(-12, 12);
                    // Either lighter or darker than the stripes and the 228 background, never
                    // close to them, so each balloon stands out.
                    int v = rnd.Next() < 0.55f ? 248 : 214;
                    Wrapped(true, (dx, dy) => Balloon(c, x + dx, y + dy, s, tilt, v));
                }
        });
    }

    private static void Balloon(SKCanvas c, float x, float y, float s, float tilt, int v)
    {
        c.Save();
        // Move, turn, then scale: the numbers below are for a balloon of scale 1 centred on (0,
        // 0), 88 wide and 114 high. The string goes first so that the knot covers its upper end.
        c.Translate(x, y);
        c.RotateDegrees(tilt);
        c.Scale(s);
        using (var str = Stroke(Grey(v - 14), 3))
        using (var p = new SKPath())
        {
            p.MoveTo(0, 62);
            p.CubicTo(12, 90, -12, 110, 4, 140);
            c.DrawPath(p, str);
        }
        using var f = Fill(Grey(v));
        c.DrawOval(new SKRect(-44, -56, 44, 58), f);
        using (var knot = RoundedPolygon(3, new(0, 54), new(9, 68), new(-9, 68)))
            c.DrawPath(knot, f);
        // Capped because Grey keeps only the low byte: 248 + 10 = 258 would wrap to 2 and turn the
        // highlight almost black.
        using var shine = Fill(Grey(Math.Min(255, v + 10)));
        c.DrawOval(new SKRect(-28, -40, -12, -14), shine);
        c.Restore();
    }

    /// The tints as data for the scene's background controller: "#RRGGBBAA", index 0 to 9.
    private static void WriteTints(ArtContext ctx)
    {
        // X6 pads with leading zeros, so a colour with little red still gives six digits, and FF
        // adds full opacity: 0x3FBCCF becomes "#3FBCCFFF" in quotes.
        static string C(uint rgb) => "\"#" + rgb.ToString("X6", CultureInfo.InvariantCulture) + "FF\"";
        var sb = new StringBuilder();
        sb.Append("{\n  \"tops\": [").Append(string.Join(", ", Tints.Select(t => C(t.Top)))).Append("],\n");
        sb.Append("  \"bottoms\": [").Append(string.Join(", ", Tints.Select(t => C(t.Bottom)))).Append("]\n}\n");
        var path = Path.Combine(ctx.ContentRoot, "Backgrounds", "Tints.json");
        // WriteAllText does not create missing folders, so this has to come first. An existing
        // file is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, sb.ToString());
    }

    /// What the game shows: the picture multiplied by tint i's vertical gradient (for review sheets).
    public static SKBitmap Tinted(SKBitmap picture, int tint, int w, int h)
    {
        // tint must be 0 to 9; any other index throws.
        var (top, bottom) = Tints[tint];
        return Draw(w, h, c =>
        {
            using (var img = SKImage.FromBitmap(picture))
            using (var shader = img.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat))
            using (var p = new SKPaint { Shader = shader })
            {
                c.Save();
                // Fits the picture's height to h. The rectangle is given in picture pixels, so its
                // width is scaled up to match: for a 600 by 300 view of a 1024 picture it is 2048
                // wide, two repeats side by side.
                c.Scale(h / (float)picture.Height);
                c.DrawRect(0, 0, w * picture.Height / (float)h, picture.Height, p);
                c.Restore();
            }
            using var g = VerticalGradient(0, h, Hex(top), Hex(bottom));
            // Multiply scales each tint channel by the grey under it: white leaves the tint
            // unchanged, and grey 222 turns a channel of 110 into about 96. The picture must
            // already be on the canvas.
            g.BlendMode = SKBlendMode.Multiply;
            c.DrawRect(0, 0, w, h, g);
        });
    }
}
