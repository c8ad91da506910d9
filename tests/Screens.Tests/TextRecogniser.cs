using System.Diagnostics;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Clingshot.Screens.Tests;

/// <summary>What the text recogniser read of one screen's own lines: the words it should have found, and which it did.</summary>
public sealed record ScreenReading(string Screen, IReadOnlyList<string> Expected, IReadOnlyList<string> Missing)
{
    public double Share => Expected.Count == 0 ? 1 : 1 - (double)Missing.Count / Expected.Count;
}

/// <summary>
/// Reads the screens' own drawn lines back from the catalogue's pictures with tesseract. Each line on show is cut out
/// of its picture at the box the game drew it in and turned into dark ink on white by its distance from the text's own
/// colour (so white words on a red ribbon and dark words on a pale card read alike), scaled to one line height, and
/// read back; all lines of one language and size go to a few tesseract runs (see <see cref="Read"/>).
/// </summary>
public static partial class TextRecogniser
{
    /// <summary>Line height, in pixels, the cut-out lines are scaled to: tesseract reads best at about this size.</summary>
    public const int LineHeight = 64;

    /// <summary>Colour distance (0 to 441) between ink and paper below which a line is taken as unreadable.</summary>
    public const double MinContrast = 48;

    /// <summary>Tesseract's data for a catalogue language's Chinese lines (an English catalogue has none but names of languages).</summary>
    public static string ChineseData(string language) => language == "zht" ? "chi_tra" : "chi_sim";

    private static bool HasChinese(string s) => s.Any(c => c >= 0x2E80);

    /// <summary>The words of a text the recogniser is asked to find: each Chinese character, and each run of letters or digits (lower case).</summary>
    public static List<string> Words(string s) => WordPattern().Matches(s).Select(m => m.Value.ToLowerInvariant()).ToList();

    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}|[\p{L}\p{N}-[\p{IsCJKUnifiedIdeographs}]]+")]
    private static partial Regex WordPattern();

    /// <summary>Reads every screen of one catalogue folder; <paramref name="work"/> receives the cut-out lines.</summary>
    public static List<ScreenReading> Read(IReadOnlyList<(string Png, ScreenLayout Layout)> screens, string language, string work)
    {
        Directory.CreateDirectory(work);
        var lines = new List<(int Screen, string Text, string File)>();
        for (int s = 0; s < screens.Count; s++)
        {
            var (png, layout) = screens[s];
            using var picture = SKBitmap.Decode(png) ?? throw new InvalidDataException($"{png} is not a picture");
            foreach (var t in layout.OwnOnShow)
            foreach (var l in t.Lines)
            {
                // Only whole lines: one cut by the screen or a mask is a layout fault of its own.
                if (!layout.OnShow(t, l) || !layout.Screen.Holds(l.Box, ScreenLayout.Slack) || (t.Clip is { } c && !c.Holds(l.Box, ScreenLayout.Slack))) continue;
                if (Words(l.Text).Count == 0) continue;
                // Each line twice: its whole box, and without its leading (see CutOut); either reading counts.
                foreach (bool trim in new[] { false, true })
                {
                    var file = Path.Combine(work, $"{s + 1:00}-{layout.Name}-{lines.Count(x => x.Screen == s):00}.png");
                    CutOut(picture, l.Box, ParseColour(t.Color), file, trim);
                    lines.Add((s, l.Text, file));
                }
            }
        }
        // Tesseract reads Chinese lines best with the Chinese data alone, and a line of two or three characters only as
        // one "word" (page segmentation 8): Chinese lines are read both as a line and as a word, and either counts.
        var read = new string[lines.Count];
        Array.Fill(read, "");
        var chinese = lines.Select((l, i) => (l, i)).Where(x => HasChinese(x.l.Text)).Select(x => x.i).ToList();
        var latin = Enumerable.Range(0, lines.Count).Except(chinese).ToList();
        foreach (var (which, languages, mode) in new[] { (latin, "eng", "7"), (chinese, ChineseData(language), "7"), (chinese, ChineseData(language), "8") })
        {
            if (which.Count == 0) continue;
            var pages = Recognise(which.Select(i => lines[i].File).ToList(), languages, mode, Path.Combine(work, $"{languages}-{mode}.txt"));
            for (int k = 0; k < which.Count; k++) read[which[k]] += " " + pages[k].Trim();
        }
        // What was read of each line, beside the cut-out pictures, for whoever looks into a failure.
        File.WriteAllLines(Path.Combine(work, "read.tsv"), lines.Select((l, i) =>
            $"{Path.GetFileName(l.File)}\t{screens[l.Screen].Layout.Name}\t{l.Text}\t{read[i].Trim().Replace('\n', ' ')}"));
        var readings = new List<ScreenReading>();
        for (int s = 0; s < screens.Count; s++)
        {
            var expected = new List<string>();
            var missing = new List<string>();
            for (int i = 0; i < lines.Count; i += 2)
            {
                if (lines[i].Screen != s) continue;
                string both = read[i] + " " + read[i + 1];
                var seen = Words(both).ToHashSet();
                // Chinese is read character by character; a Latin word may also come back split by a stray space.
                var squeezed = string.Concat(Words(read[i])) + " " + string.Concat(Words(read[i + 1]));
                foreach (var w in Words(lines[i].Text))
                {
                    expected.Add(w);
                    if (!seen.Contains(w) && !squeezed.Contains(w, StringComparison.Ordinal)) missing.Add(w);
                }
            }
            readings.Add(new ScreenReading(screens[s].Layout.Name, expected, missing));
        }
        return readings;
    }

    private static SKColor ParseColour(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Cuts out <paramref name="box"/> (a little wider, for the first and last glyphs' overhang) as ink on paper. The
    /// paper is the line's commonest colour (its median: most of a line's box is background); the ink is the colour of
    /// the pixels nearest the text's own colour, as drawn (a dimming layer over the screen darkens both alike). Each
    /// pixel becomes dark by how far it lies from the paper towards the ink, so a line with too little contrast to
    /// read comes out blank.
    /// </summary>
    private static void CutOut(SKBitmap picture, Box box, SKColor declared, string file, bool trimLeading)
    {
        double pad = box.H * 0.15;
        int x0 = Math.Max(0, (int)Math.Floor(box.X - pad)), x1 = Math.Min(picture.Width, (int)Math.Ceiling(box.Right + pad));
        // A line's box is as high as its spacing; the leading above and below holds no glyph, but often the edge of
        // the ribbon or button under it, which tesseract takes for a stroke.
        double lead = trimLeading ? box.H * 0.1 : 0;
        int y0 = Math.Max(0, (int)Math.Floor(box.Y + lead)), y1 = Math.Min(picture.Height, (int)Math.Ceiling(box.Bottom - lead));
        int w = Math.Max(1, x1 - x0), h = Math.Max(1, y1 - y0);
        var pixels = new (double R, double G, double B)[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var c = picture.GetPixel(x0 + x, y0 + y);
            pixels[y * w + x] = (c.Red, c.Green, c.Blue);
        }
        var paper = (Median(pixels, p => p.R), Median(pixels, p => p.G), Median(pixels, p => p.B));
        var nearest = pixels.OrderBy(p => Distance(p, (declared.Red, declared.Green, declared.Blue))).Take(Math.Max(1, pixels.Length / 30)).ToArray();
        var ink = (nearest.Average(p => p.R), nearest.Average(p => p.G), nearest.Average(p => p.B));
        var axis = (R: ink.Item1 - paper.Item1, G: ink.Item2 - paper.Item2, B: ink.Item3 - paper.Item3);
        double span = axis.R * axis.R + axis.G * axis.G + axis.B * axis.B;
        using var mask = new SKBitmap(w, h, SKColorType.Gray8, SKAlphaType.Opaque);
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            // How far along from paper to ink; no contrast at all, no ink.
            double t = span < MinContrast * MinContrast ? 0
                : ((p.R - paper.Item1) * axis.R + (p.G - paper.Item2) * axis.G + (p.B - paper.Item3) * axis.B) / span;
            double dark = Math.Clamp((t - 0.2) / 0.4, 0, 1);
            byte grey = (byte)Math.Round(255 * (1 - dark));
            mask.SetPixel(i % w, i / w, new SKColor(grey, grey, grey));
        }
        double scale = (double)LineHeight / h;
        int sw = Math.Max(1, (int)Math.Round(w * scale)), margin = LineHeight / 3;
        var info = new SKImageInfo(sw + 2 * margin, LineHeight + 2 * margin, SKColorType.Gray8, SKAlphaType.Opaque);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.White);
        using (var image = SKImage.FromBitmap(mask))
            surface.Canvas.DrawImage(image, new SKRect(margin, margin, margin + sw, margin + LineHeight), new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(file);
        data.SaveTo(fs);
    }

    private static double Median<T>(T[] items, Func<T, double> value)
    {
        var v = items.Select(value).OrderBy(x => x).ToArray();
        return v[v.Length / 2];
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt(Sq(a.R - b.R) + Sq(a.G - b.G) + Sq(a.B - b.B));

    private static double Sq(double v) => v * v;

    /// <summary>One tesseract run over the listed pictures in one page segmentation mode; its pages come back split by form feeds.</summary>
    private static List<string> Recognise(List<string> files, string languages, string mode, string list)
    {
        File.WriteAllLines(list, files);
        var start = new ProcessStartInfo("tesseract", [list, "stdout", "-l", languages, "--psm", mode])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Several runs go side by side: one thread each, or they fight over the cores.
        start.Environment["OMP_THREAD_LIMIT"] = "1";
        Process p;
        try { p = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("tesseract is not installed (Debian: tesseract-ocr tesseract-ocr-eng tesseract-ocr-chi-sim tesseract-ocr-chi-tra)", e);
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(10))) { p.Kill(true); throw new TimeoutException("tesseract took over 10 minutes"); }
            if (p.ExitCode != 0) throw new InvalidOperationException($"tesseract failed ({p.ExitCode}): {errors.Result}");
            var pages = output.Result.Split('\f');
            if (pages.Length < files.Count) throw new InvalidOperationException($"tesseract read {pages.Length} pages of {files.Count}: {errors.Result}");
            return pages.Take(files.Count).ToList();
        }
    }
}
