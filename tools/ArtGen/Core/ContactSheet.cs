/*
 * Lays labelled pictures out under a group title and returns the result as a new bitmap. Render
 * works in two passes: the first turns picture sizes into boxes and a running y, which fixes the
 * sheet height; the second draws into those boxes by index. Checker paints the backdrop of a box
 * before its picture, and LabelFace supplies the typeface for title and labels. The caller owns
 * the returned bitmap; the input pictures are only read.
 */
using SkiaSharp;

namespace ArtGen.Core;

/// One review picture per group: every picture the group wrote on a checker board (so transparency
/// shows), labelled with its resource path. Small pictures share rows of cells; a picture larger
/// than a cell gets a row of its own at up to full size, so sheets can be read.
public static class ContactSheet
{
    private const int Cell = 280, Label = 22, Gap = 12, Columns = 6, Title = 48;
    /// <summary>
    /// Comes to 12 + 6 * 292 = 1764 px, counting a gap on both outer edges.
    /// </summary>
    private const int Width = Gap + Columns * (Cell + Gap);

    public static SKBitmap Render(string group, IReadOnlyList<(string Path, SKBitmap Bitmap)> pictures)
    {
        // Lay out first, then draw, so the sheet has the right height.
        var boxes = new List<(int Index, SKRect Box)>();
        // x > Gap means a row of cells is open and its height is not yet added to y; the wrap, the
        // big-picture branch and the final height rely on this.
        int x = Gap, y = Title, rowH = 0;
        for (int i = 0; i < pictures.Count; i++)
        {
            var pic = pictures[i].Bitmap;
            bool big = pic.Width > Cell || pic.Height > Cell;
            if (big)
            {
                // Close a half-filled row first, or the big picture would cover its cells.
                if (x > Gap) { y += rowH + Label + Gap; x = Gap; rowH = 0; }
                // Only width limits the scale: a 3480 px wide picture shrinks to 1740, while a
                // tall one keeps its height.
                float s = Math.Min(1f, (Width - 2f * Gap) / pic.Width);
                float w = pic.Width * s, h = pic.Height * s;
                boxes.Add((i, SKRect.Create(Gap, y, w, h)));
                y += (int)Math.Ceiling(h) + Label + Gap;
                continue;
            }
            // The sixth cell starts at 1472 and ends at 1752, which fits; x is then 1764, so a
            // seventh wraps.
            if (x + Cell > Width) { y += rowH + Label + Gap; x = Gap; rowH = 0; }
            boxes.Add((i, SKRect.Create(x, y, Cell, Cell)));
            rowH = Cell;
            x += Cell + Gap;
        }
        int height = y + (x > Gap ? rowH + Label + Gap : 0) + Gap;

        var bmp = new SKBitmap(new SKImageInfo(Width, Math.Max(height, Title + Gap), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x2B, 0x2D, 0x3A));
        using var face = LabelFace();
        using var titleFont = new SKFont(face, 26);
        using var font = new SKFont(face, 14);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawText(group, Gap, 34, SKTextAlign.Left, titleFont, ink);
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        foreach (var (i, box) in boxes)
        {
            var (path, pic) = pictures[i];
            Checker(c, box);
            // Capped at 1, so small pictures are centred at their own size, not enlarged.
            float s = Math.Min(1f, Math.Min(box.Width / pic.Width, box.Height / pic.Height));
            float dw = pic.Width * s, dh = pic.Height * s;
            var dst = SKRect.Create(box.Left + (box.Width - dw) / 2, box.Top + (box.Height - dh) / 2, dw, dh);
            using var img = SKImage.FromBitmap(pic);
            c.DrawImage(img, dst, sampling, paint);
            c.DrawText($"{path}  {pic.Width}x{pic.Height}", box.Left, box.Bottom + 16, SKTextAlign.Left, font, ink);
        }
        c.Flush();
        return bmp;
    }

    private static void Checker(SKCanvas c, SKRect r)
    {
        using var a = new SKPaint { Color = new SKColor(0x9A, 0x9C, 0xA8) };
        using var b = new SKPaint { Color = new SKColor(0xB8, 0xBA, 0xC4) };
        c.DrawRect(r, a);
        const int sq = 14;
        c.Save();
        c.ClipRect(r);
        // Odd rows start one square further right, giving the checker pattern; the clip trims
        // squares that overhang the box.
        for (float y = r.Top; y < r.Bottom; y += sq)
            for (float x = r.Left + ((int)((y - r.Top) / sq) % 2) * sq; x < r.Right; x += sq * 2)
                c.DrawRect(SKRect.Create(x, y, sq, sq), b);
        c.Restore();
    }

    private static SKTypeface LabelFace()
    {
        const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(dejavu) ? SKTypeface.FromFile(dejavu) : SKTypeface.Default;
    }
}
