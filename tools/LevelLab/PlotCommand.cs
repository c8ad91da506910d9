/*
 * Turns the level table, a CSV file, into a PNG chart. Run drives it all: Read parses and sorts
 * the rows, the largest level and difficulty fix the axis scales, and the layers are then painted
 * from back to front, since later drawing covers earlier. RunningMean depends on the level order
 * that Read returns. Bad input raises LabInputException before a surface or output file is
 * created.
 */
using System.Globalization;
using SkiaSharp;
using Spectre.Console;

namespace Clingshot.LevelLab;

/// <summary>
/// <c>plot</c>: difficulty against level number from the table (<see cref="TableCommand"/>): a point per level, rests
/// marked, a running mean over ten levels, and the band the generator keeps each level in, drawn with Skia as the
/// contact sheet is.
/// </summary>
public static class PlotCommand
{
    /// <summary>
    /// Window counts plotted points, not level numbers, so a gap in the table makes the mean reach
    /// further back.
    /// </summary>
    public const int Width = 1600, Height = 800, Window = 10;
    private const float Left = 90, Right = 30, Top = 100, Bottom = 80;

    /// <summary>
    /// Rest comes from the table's own column, while the band in Run asks LevelCurve.IsRest.
    /// </summary>
    public sealed record Point(int Level, double Bits, bool Rest);

    /// <summary>The numbered levels of the table that have a difficulty, in level order.</summary>
    public static List<Point> Read(string csvPath)
    {
        if (!File.Exists(csvPath)) throw new LabInputException($"table {csvPath}: no such file");
        var lines = File.ReadAllLines(csvPath);
        if (lines.Length == 0) throw new LabInputException($"table {csvPath}: empty");
        var header = lines[0].Split(',');
        // Columns are found by exact name, so their order in the table is free; IndexOf gives -1
        // for a missing one, which becomes the exception.
        int Col(string name) => Array.IndexOf(header, name) is >= 0 and var i ? i
            : throw new LabInputException($"table {csvPath}: no '{name}' column in its header");
        int level = Col("level"), bits = Col("bits"), rest = Col("rest");
        var points = new List<Point>();
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var w = lines[i].Split(',');
            // Equal field counts keep the three column indexes in range for this row. The message
            // adds 1 to i because editors count lines from 1.
            if (w.Length != header.Length) throw new LabInputException($"table {csvPath}:{i + 1}: {w.Length} fields where the header has {header.Length}");
            // NumberStyles.None accepts digits only, so a name with a letter, sign or space is
            // skipped, not reported.
            if (!int.TryParse(w[level], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) continue; // a bonus level
            if (w[bits].Length == 0) continue; // no template
            // TryParse also accepts NaN and infinity, which would ruin the vertical scale, hence
            // the IsFinite test.
            if (!double.TryParse(w[bits], NumberStyles.Float, CultureInfo.InvariantCulture, out double b) || !double.IsFinite(b))
                throw new LabInputException($"table {csvPath}:{i + 1}: bits '{w[bits]}' is not a number");
            points.Add(new Point(n, b, w[rest] == "1"));
        }
        // Run takes Max over the points and reads the first mean, so an empty list must not get
        // past here.
        if (points.Count == 0) throw new LabInputException($"table {csvPath}: no level with a difficulty");
        return points.OrderBy(p => p.Level).ToList();
    }

    /// <summary>The mean of each point and the <see cref="Window"/> - 1 before it that the table has.</summary>
    public static List<(int Level, double Mean)> RunningMean(IReadOnlyList<Point> points) =>
        points.Select((p, i) => (p.Level, points.Skip(Math.Max(0, i - Window + 1)).Take(Math.Min(Window, i + 1)).Average(q => q.Bits))).ToList();

    public static int Run(string csvPath, string outPath, string contentRoot, IAnsiConsole console)
    {
        var points = Read(csvPath);
        // The axis spans the whole game even when the table is partial, and stretches if the table
        // goes beyond it.
        int maxLevel = Math.Max(Clingshot.Game.ModLogic.LevelCount, points.Max(p => p.Level));
        // Rounded up to a multiple of 5 to match the grid step, so the top grid line falls on the
        // frame: 23.4 / 5 = 4.68, up to 5, gives 25.
        double maxBits = Math.Ceiling(Math.Max(points.Max(p => p.Bits), LevelCurve.Band(LevelCurve.Last).Max) / 5) * 5;
        float plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // Level 1 sits on the left edge, x = 90, and maxLevel on the right, 90 + 1480 = 1570.
        float X(double level) => Left + (float)((level - 1) / (maxLevel - 1) * plotW);
        // Canvas y grows downward, so the height is subtracted: 0 bits lands at 100 + 620 = 720
        // and maxBits at 100.
        float Y(double bits) => Top + plotH - (float)(bits / maxBits * plotH);

        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        var c = surface.Canvas;
        c.Clear(SKColors.White);
        using var typeface = SKTypeface.FromFile(Path.Combine(contentRoot, "Fonts", "ClingshotText-Regular.ttf"))
                             ?? SKTypeface.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf") ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 18);
        using var big = new SKFont(typeface, 24);
        using var ink = new SKPaint { Color = new SKColor(0x22, 0x22, 0x22), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xE4, 0xE4, 0xE4), StrokeWidth = 1, Style = SKPaintStyle.Stroke };
        using var axis = new SKPaint { Color = new SKColor(0x44, 0x44, 0x44), StrokeWidth = 1.5f, Style = SKPaintStyle.Stroke };

        // The band the generator keeps levels 21 to 400 in, behind everything.
        using (var band = new SKPath())
        using (var bandPaint = new SKPaint { Color = new SKColor(0x4A, 0x90, 0xD9, 0x26), Style = SKPaintStyle.Fill })
        {
            // Rests are left out, so the band runs straight across them instead of dipping.
            var ns = Enumerable.Range(LevelCurve.First, LevelCurve.Last - LevelCurve.First + 1).Where(n => !LevelCurve.IsRest(n)).ToList();
            band.MoveTo(X(ns[0]), Y(LevelCurve.Band(ns[0]).Max));
            foreach (int n in ns) band.LineTo(X(n), Y(LevelCurve.Band(n).Max));
            // Walking back along the lower edge makes one closed outline; a minimum below zero is
            // clamped to stay inside the frame.
            foreach (int n in Enumerable.Reverse(ns)) band.LineTo(X(n), Y(Math.Max(0, LevelCurve.Band(n).Min)));
            band.Close();
            c.DrawPath(band, bandPaint);
        }

        for (int l = 0; l <= maxLevel; l += 50)
        {
            // Levels start at 1, so the tick for 0 is drawn as 1: the labels run 1, 50, 100 and
            // on.
            float x = X(Math.Max(1, l));
            c.DrawLine(x, Top, x, Top + plotH, grid);
            c.DrawText(Math.Max(1, l).ToString(CultureInfo.InvariantCulture), x, Top + plotH + 24, SKTextAlign.Center, font, ink);
        }
        for (double b = 0; b <= maxBits; b += 5)
        {
            float y = Y(b);
            c.DrawLine(Left, y, Left + plotW, y, grid);
            c.DrawText(b.ToString("0", CultureInfo.InvariantCulture), Left - 10, y + 6, SKTextAlign.Right, font, ink);
        }
        c.DrawRect(Left, Top, plotW, plotH, axis);
        c.DrawText("level", Left + plotW / 2, Height - 24, SKTextAlign.Center, big, ink);
        // The turn about (28, 410) makes the title read upward; without Restore, everything drawn
        // later would be turned too.
        c.Save();
        c.RotateDegrees(-90, 28, Top + plotH / 2);
        c.DrawText("difficulty (bits)", 28, Top + plotH / 2 + 8, SKTextAlign.Center, big, ink);
        c.Restore();
        c.DrawText($"Difficulty of each level's shipped line ({points.Count} levels from {Path.GetFileName(csvPath)})", Left, 36, SKTextAlign.Left, big, ink);

        using var level = new SKPaint { Color = new SKColor(0x2B, 0x6C, 0xB0), IsAntialias = true };
        using var rest = new SKPaint { Color = new SKColor(0x2E, 0xA0, 0x43), IsAntialias = true };
        using var restRing = new SKPaint { Color = new SKColor(0x1B, 0x60, 0x28), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        foreach (var p in points)
        {
            if (p.Rest)
            {
                // A rest is a green diamond: easy to pick out where it dips.
                using var d = new SKPath();
                float x = X(p.Level), y = Y(p.Bits);
                d.MoveTo(x, y - 6); d.LineTo(x + 6, y); d.LineTo(x, y + 6); d.LineTo(x - 6, y); d.Close();
                c.DrawPath(d, rest);
                c.DrawPath(d, restRing);
            }
            else c.DrawCircle(X(p.Level), Y(p.Bits), 3.5f, level);
        }
        using (var mean = new SKPath())
        using (var meanPaint = new SKPaint { Color = new SKColor(0xD9, 0x48, 0x1E), StrokeWidth = 3, Style = SKPaintStyle.Stroke, IsAntialias = true })
        {
            // One mean per point, in the same order. The third averages three points, the twelfth
            // averages the third to the twelfth.
            var m = RunningMean(points);
            mean.MoveTo(X(m[0].Level), Y(m[0].Mean));
            foreach (var (l, v) in m.Skip(1)) mean.LineTo(X(l), Y(v));
            c.DrawPath(mean, meanPaint);
            // The legend, in a row between the title and the plot, where no point can hide it.
            float lx = Left + 8, ly = Top - 22;
            c.DrawCircle(lx, ly - 6, 3.5f, level);
            c.DrawText("a level", lx + 14, ly, SKTextAlign.Left, font, ink);
            // These steps are fixed, not measured from the text, so a longer caption or bigger
            // font needs them widened. The entries start at x = 98, 218, 578 and 868.
            lx += 120;
            using var d = new SKPath();
            d.MoveTo(lx, ly - 12); d.LineTo(lx + 6, ly - 6); d.LineTo(lx, ly); d.LineTo(lx - 6, ly - 6); d.Close();
            c.DrawPath(d, rest);
            c.DrawPath(d, restRing);
            c.DrawText($"a rest (every fifth level from {LevelCurve.First})", lx + 14, ly, SKTextAlign.Left, font, ink);
            lx += 360;
            c.DrawLine(lx - 8, ly - 6, lx + 8, ly - 6, meanPaint);
            c.DrawText($"running mean of {Window} levels", lx + 14, ly, SKTextAlign.Left, font, ink);
            lx += 290;
            using var bandKey = new SKPaint { Color = new SKColor(0x4A, 0x90, 0xD9, 0x40), Style = SKPaintStyle.Fill };
            c.DrawRect(lx - 8, ly - 12, 16, 12, bandKey);
            c.DrawText($"the generator's band (levels {LevelCurve.First} to {LevelCurve.Last}; a level introducing a motif may be easier)", lx + 14, ly, SKTextAlign.Left, font, ink);
        }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // GetFullPath comes first so that a bare file name resolves to the current directory
        // instead of an empty string.
        var dir = Path.GetDirectoryName(Path.GetFullPath(outPath));
        if (dir is not null) Directory.CreateDirectory(dir);
        using (var file = File.Create(outPath)) data.SaveTo(file);
        // Without Escape, square brackets in the path would be read as console markup.
        console.MarkupLine($"{points.Count} levels plotted to {Markup.Escape(outPath)}");
        return LabCommands.Ok;
    }
}
