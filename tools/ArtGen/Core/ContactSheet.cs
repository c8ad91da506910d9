using SkiaSharp;

namespace ArtGen.Core;

/// One review picture per group: every picture the group wrote, scaled into a cell on a checker
/// board (so transparency shows), labelled with its resource path.
public static class ContactSheet
{
    private const int Cell = 280, Label = 22, Gap = 12, Columns = 6;

    public static SKBitmap Render(string group, IReadOnlyList<(string Path, SKBitmap Bitmap)> pictures)
    {
        int cols = Math.Min(Columns, Math.Max(1, pictures.Count));
        int rows = (pictures.Count + cols - 1) / cols;
        int w = Gap + cols * (Cell + Gap), h = 48 + Math.Max(1, rows) * (Cell + Label + Gap) + Gap;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x2B, 0x2D, 0x3A));
        using var face = LabelFace();
        using var titleFont = new SKFont(face, 26);
        using var font = new SKFont(face, 14);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawText(group, Gap, 34, SKTextAlign.Left, titleFont, ink);
        using var sampling = new SKPaint { IsAntialias = true };
        for (int i = 0; i < pictures.Count; i++)
        {
            var (path, pic) = pictures[i];
            int x = Gap + i % cols * (Cell + Gap), y = 48 + i / cols * (Cell + Label + Gap);
            Checker(c, new SKRect(x, y, x + Cell, y + Cell));
            float s = Math.Min(1f, Math.Min((float)Cell / pic.Width, (float)Cell / pic.Height));
            float dw = pic.Width * s, dh = pic.Height * s;
            var dst = SKRect.Create(x + (Cell - dw) / 2, y + (Cell - dh) / 2, dw, dh);
            using var img = SKImage.FromBitmap(pic);
            c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            string text = $"{path}  {pic.Width}x{pic.Height}";
            c.DrawText(text, x, y + Cell + 16, SKTextAlign.Left, font, ink);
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
