/*
 * Lays a list of sprites out on one bitmap and returns it with the rectangle of each sprite. Pack
 * checks the input, fixes one filling order, lets Shelves compute a layout for a range of widths
 * and paints just the winning one. Shelves reads bitmap sizes and draws nothing, so trying many
 * widths costs no pixels.
 */
using SkiaSharp;

namespace ArtGen.Core;

/// Packs sprites onto shelves with 2 px of clear space around every sprite, so filtering never
/// pulls a neighbour's pixels in.
public static class SheetPacker
{
    /// <summary>
    /// Added on both sides of a sprite: two neighbours 10 px wide start at x = 2 and x = 16, so 4
    /// px lie between them and 2 px at the sheet's edge.
    /// </summary>
    public const int Padding = 2;

    public static (SKBitmap Atlas, SKRectI[] Places) Pack(IReadOnlyList<SheetSprite> sprites)
    {
        if (sprites.Count == 0) throw new ArgumentException("a sheet needs at least one sprite");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sprites)
            if (!names.Add(s.Name)) throw new ArgumentException($"sprite name '{s.Name}' appears twice in one sheet");

        // Tallest first gives tight shelves; ties keep the given order so the layout is stable.
        int[] order = Enumerable.Range(0, sprites.Count)
            .OrderByDescending(i => sprites[i].Bitmap.Height).ThenBy(i => i).ToArray();

        int widest = sprites.Max(s => s.Bitmap.Width) + Padding * 2;
        long area = sprites.Sum(s => (long)(s.Bitmap.Width + Padding * 2) * (s.Bitmap.Height + Padding * 2));
        // Try a range of widths; keep the squarest picture (textures are limited by their longest
        // side), then the smallest.
        SKRectI[]? bestPlaces = null; int bestW = 0, bestH = 0;
        // The root of the padded area is the side of a perfect square. For an area of 1,000,000
        // the widths tried run from 700 to about 1533, unless the widest sprite demands more.
        int start = Math.Max(widest, (int)(Math.Sqrt(area) * 0.7));
        for (int k = 0; k < 120; k++)
        {
            int width = Math.Max(widest, (int)(start * (1 + k * 0.01)));
            // Rounds up to a multiple of 4: 101 becomes 104 and 100 stays 100.
            width = (width + 3) & ~3;
            var places = Shelves(sprites, order, width, out int height);
            int side = Math.Max(width, height), bestSide = Math.Max(bestW, bestH);
            long a = (long)width * height, best = (long)bestW * bestH;
            // Strict comparisons keep the earlier, narrower width on a full tie.
            if (bestPlaces == null || side < bestSide || (side == bestSide && a < best))
            {
                bestPlaces = places; bestW = width; bestH = height;
            }
        }

        var atlas = new SKBitmap(new SKImageInfo(bestW, bestH, SKColorType.Rgba8888, SKAlphaType.Premul));
        atlas.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(atlas))
        using (var paint = new SKPaint { BlendMode = SKBlendMode.Src })
        {
            for (int i = 0; i < sprites.Count; i++)
            {
                using var img = SKImage.FromBitmap(sprites[i].Bitmap);
                canvas.DrawImage(img, bestPlaces![i].Left, bestPlaces[i].Top, SKSamplingOptions.Default, paint);
            }
        }
        return (atlas, bestPlaces!);
    }

    private static SKRectI[] Shelves(IReadOnlyList<SheetSprite> sprites, int[] order, int width, out int height)
    {
        var places = new SKRectI[sprites.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sprites[i].Bitmap.Width + Padding * 2, h = sprites[i].Bitmap.Height + Padding * 2;
            // Pack never passes a width below the widest padded sprite, so an empty shelf can take
            // any sprite and no shelf is left blank.
            if (x + w > width) { y += shelf; x = 0; shelf = 0; }
            // Stored under the sprite's index in the input, not its turn in order, so callers can
            // pair the two lists.
            places[i] = SKRectI.Create(x + Padding, y + Padding, sprites[i].Bitmap.Width, sprites[i].Bitmap.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = (y + shelf + 3) & ~3;
        return places;
    }
}
