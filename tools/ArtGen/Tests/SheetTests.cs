/*
 * Checks that SheetPacker places sprites without crowding them and that ArtContext writes sheets
 * and JSON sidecars that agree with the sprites they came from. Mixed builds a repeatable set of
 * awkward sizes out of marked tiles, and the packing and read-back tests both use it. Tests that
 * write files do so below a temporary root, which Dispose removes.
 */
using System.Text.Json;
using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Tests;

public sealed class SheetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder and
    /// parallel runs cannot collide.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "artgen-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may never have been created, since some tests only pack in memory or expect a
        // refusal.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// A solid sprite with a marker colour in its top-left and bottom-right pixel, so a flipped or
    /// shifted rectangle shows.
    private static SKBitmap Tile(int w, int h, byte shade)
    {
        // The fill is opaque, so the colours compared later do not depend on alpha rounding.
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(new SKColor(shade, (byte)(255 - shade), 90));
        bmp.SetPixel(0, 0, SKColors.Red);
        bmp.SetPixel(w - 1, h - 1, SKColors.Blue);
        return bmp;
    }

    private static List<SheetSprite> Mixed()
    {
        // The fixed seed gives the same sizes and pivots on each run, so a failure can be
        // repeated. Sprites 0, 5, 10, 15 and 20 get a border; the long thin pair added last forces
        // the packer to cope with extreme shapes.
        var r = new ArtRandom(12345);
        var list = new List<SheetSprite>();
        for (int i = 0; i < 23; i++)
            list.Add(new SheetSprite($"s{i}", Tile(r.Int(1, 90), r.Int(1, 70), (byte)(i * 10)), r.Next(), r.Next(), i % 5 == 0 ? [1, 2, 3, 4] : null));
        list.Add(new SheetSprite("wide", Tile(300, 3, 7)));
        list.Add(new SheetSprite("tall", Tile(2, 200, 9)));
        return list;
    }

    [Fact]
    public void Packed_rectangles_keep_two_pixels_clear_of_each_other_and_the_edges()
    {
        var sprites = Mixed();
        var (atlas, places) = SheetPacker.Pack(sprites);
        using (atlas)
        {
            for (int i = 0; i < places.Length; i++)
            {
                // places follows the input order, not the order of packing, so index i is the same
                // sprite in both lists.
                var p = places[i];
                Assert.Equal(sprites[i].Bitmap.Width, p.Width);
                Assert.Equal(sprites[i].Bitmap.Height, p.Height);
                Assert.True(p.Left >= 2 && p.Top >= 2 && p.Right <= atlas.Width - 2 && p.Bottom <= atlas.Height - 2, $"{sprites[i].Name} at {p}");
                // Grown by the padding, two sprites may touch but never overlap.
                var grown = SKRectI.Inflate(p, 2, 2);
                // Both rectangles are grown by 2, so the real gap must be at least 4 pixels: if
                // one sprite ends at x = 50, a neighbour beside it may start at 54 but not at 53.
                // Starting at i + 1 tests each pair once.
                for (int j = i + 1; j < places.Length; j++)
                    Assert.False(grown.IntersectsWith(SKRectI.Inflate(places[j], 2, 2)),
                        $"{sprites[i].Name} and {sprites[j].Name} are closer than the padding");
            }
        }
    }

    [Fact]
    public void Saved_sheet_reads_back_to_the_same_sprites_with_bottom_left_pivots()
    {
        var sprites = Mixed();
        var ctx = new ArtContext(_root);
        ctx.SaveSheet("Dir/Sheet", sprites, pixelsPerUnit: 200);

        using var png = SKBitmap.Decode(Path.Combine(_root, "Dir", "Sheet.png"));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_root, "Dir", "Sheet.sheet.json")));
        Assert.Equal(200, doc.RootElement.GetProperty("pixelsPerUnit").GetInt32());
        var entries = doc.RootElement.GetProperty("sprites").EnumerateArray().ToList();
        // The sidecar must list sprites in input order, which lets the loop below match them by
        // index.
        Assert.Equal(sprites.Select(s => s.Name), entries.Select(e => e.GetProperty("name").GetString()));

        for (int i = 0; i < sprites.Count; i++)
        {
            var e = entries[i];
            int x = e.GetProperty("x").GetInt32(), y = e.GetProperty("y").GetInt32();
            int w = e.GetProperty("w").GetInt32(), h = e.GetProperty("h").GetInt32();
            var src = sprites[i].Bitmap;
            Assert.Equal((src.Width, src.Height), (w, h));
            Assert.Equal(SKColors.Red, png.GetPixel(x, y));               // top-left marker stays top-left
            if (w * h > 1) Assert.Equal(SKColors.Blue, png.GetPixel(x + w - 1, y + h - 1));
            Assert.Equal(src.GetPixel(w / 2, h / 2), png.GetPixel(x + w / 2, y + h / 2));
            var pivot = e.GetProperty("pivot");
            // The tolerance leaves room for pivots rounded to four decimals, an error of at most
            // 0.00005. Y is compared as given, without a flip.
            Assert.InRange(Math.Abs(sprites[i].PivotX - pivot[0].GetDouble()), 0, 0.00006);
            Assert.InRange(Math.Abs(sprites[i].PivotY - pivot[1].GetDouble()), 0, 0.00006);
            // The border key must be absent, not null, when a sprite has none.
            Assert.Equal(sprites[i].Border != null, e.TryGetProperty("border", out var border));
            if (sprites[i].Border is { } expected) Assert.Equal(expected, border.EnumerateArray().Select(b => b.GetInt32()));
        }
    }

    [Fact]
    public void Single_picture_sidecar_has_no_sprite_list()
    {
        var ctx = new ArtContext(_root);
        ctx.SaveSpriteMeta("Pic", 0.5f, 0f, [4, 0, 4, 12]);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_root, "Pic.sheet.json")));
        // With a single picture, pivot and border sit on the root object instead of inside sprite
        // entries.
        Assert.False(doc.RootElement.TryGetProperty("sprites", out _));
        Assert.Equal([0.5, 0.0], doc.RootElement.GetProperty("pivot").EnumerateArray().Select(v => v.GetDouble()));
        Assert.Equal([4, 0, 4, 12], doc.RootElement.GetProperty("border").EnumerateArray().Select(v => v.GetInt32()));
    }

    [Fact]
    public void Bad_sheets_and_paths_are_refused()
    {
        var ctx = new ArtContext(_root);
        using var a = Tile(4, 4, 1);
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentNullException would fail the test.
        Assert.Throws<ArgumentException>(() => SheetPacker.Pack([]));
        Assert.Throws<ArgumentException>(() => SheetPacker.Pack([new("x", a), new("x", a)]));
        // The last path looks harmless at its start: A cancels the first "..", and the second one
        // then climbs above the root.
        foreach (var bad in new[] { "../Out", "/abs/path", "", "A/../../B" })
            Assert.Throws<ArgumentException>(() => ctx.SavePng(bad, a));
        // A border needs four values.
        Assert.Throws<ArgumentException>(() => ctx.SaveSpriteMeta("P", 0.5f, 0.5f, [1, 2, 3]));
    }
}
