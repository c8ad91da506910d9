using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Clingshot.Screens.Tests;

/// <summary>A box in image pixels (origin top-left, y down), as the catalogue's layout files give them.</summary>
public readonly record struct Box(double X, double Y, double W, double H)
{
    public double Right => X + W;
    public double Bottom => Y + H;

    public static Box Of(JsonElement e) => new(e[0].GetDouble(), e[1].GetDouble(), e[2].GetDouble(), e[3].GetDouble());

    public Box Intersect(Box o)
    {
        double x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y), x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        return new Box(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public bool IsEmpty => W <= 0 || H <= 0;

    /// <summary>Whether <paramref name="inner"/> lies inside, give or take <paramref name="slack"/> pixels a side.</summary>
    public bool Holds(Box inner, double slack) =>
        inner.X >= X - slack && inner.Y >= Y - slack && inner.Right <= Right + slack && inner.Bottom <= Bottom + slack;

    /// <summary>The box less <paramref name="dy"/> at the top and the bottom (a line's leading, where no ink is).</summary>
    public Box InsetY(double dy) => new(X, Y + dy, W, Math.Max(0, H - 2 * dy));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{X:0},{Y:0} {W:0}x{H:0}]");
}

public sealed record DrawnLine(string Text, Box Box);

/// <summary>One text of a catalogue frame, as the game drew it.</summary>
public sealed record DrawnText(string Path, string Screen, bool Own, string Value, Box Box, Box? Clip, double Opacity,
    string Color, bool HasFont, int DroppedLines, IReadOnlyList<DrawnLine> Lines);

/// <summary>The layout file of one screen of the catalogue.</summary>
public sealed record ScreenLayout(string Name, int Width, int Height, IReadOnlyList<DrawnText> Texts)
{
    /// <summary>Pixels a line may stand past the screen or its clip before it counts as cut off (anti-aliasing, rounding).</summary>
    public const double Slack = 1.5;

    public Box Screen => new(0, 0, Width, Height);

    public static ScreenLayout Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var texts = root.GetProperty("texts").EnumerateArray().Select(t => new DrawnText(
            t.GetProperty("path").GetString()!,
            t.GetProperty("screen").GetString()!,
            t.GetProperty("own").GetBoolean(),
            t.GetProperty("value").GetString()!,
            Box.Of(t.GetProperty("box")),
            t.GetProperty("clip").ValueKind == JsonValueKind.Null ? null : Box.Of(t.GetProperty("clip")),
            t.GetProperty("opacity").GetDouble(),
            t.GetProperty("color").GetString()!,
            t.GetProperty("hasFont").GetBoolean(),
            t.GetProperty("droppedLines").GetInt32(),
            t.GetProperty("lines").EnumerateArray().Select(l => new DrawnLine(l.GetProperty("text").GetString()!, Box.Of(l.GetProperty("box")))).ToList()
        )).ToList();
        return new ScreenLayout(root.GetProperty("screen").GetString()!, root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), texts);
    }

    /// <summary>Where a line can be seen: on the screen and inside its text's clip; empty when it is wholly off.</summary>
    public Box Visible(DrawnText t, DrawnLine l)
    {
        var v = l.Box.Intersect(Screen);
        return t.Clip is { } c ? v.Intersect(c) : v;
    }

    /// <summary>A line is on show when some of it is on the screen and inside its clip (a page scrolled away is not).</summary>
    public bool OnShow(DrawnText t, DrawnLine l) => !Visible(t, l).IsEmpty && l.Text.Trim().Length > 0;

    /// <summary>The screen's own texts with at least one line on show.</summary>
    public IEnumerable<DrawnText> OwnOnShow => Texts.Where(t => t.Own && t.Lines.Any(l => OnShow(t, l)));

    /// <summary>
    /// What is wrong with the screen's own texts as drawn: a text with no font (it draws nothing), lines its box
    /// dropped, a line partly off the screen, a word cut across two lines, two of its texts whose lines overlap, and a
    /// line under a layer drawn over every screen.
    /// </summary>
    public List<string> Faults(IReadOnlyCollection<string> overLayers)
    {
        var faults = new List<string>();
        var own = OwnOnShow.ToList();
        foreach (var t in own)
        {
            string name = $"\"{Short(t.Value)}\" ({Leaf(t.Path)})";
            if (!t.HasFont) faults.Add($"{name} has no font: it draws nothing");
            if (t.DroppedLines > 0) faults.Add($"{name} is cut by its box: {t.DroppedLines} of its lines are not drawn");
            foreach (var l in t.Lines.Where(l => OnShow(t, l)))
            {
                // A mask's edge is a scroll view's: rows half scrolled out of it are how such a list looks, so only the
                // screen's edge counts.
                if (!Screen.Holds(l.Box, Slack)) faults.Add($"{name} runs off the screen: line \"{l.Text}\" at {l.Box}");
            }
            for (int i = 0; i + 1 < t.Lines.Count; i++)
                if (CutsWord(t.Lines[i].Text, t.Lines[i + 1].Text, t.Value))
                    faults.Add($"{name} breaks a word across lines: \"{t.Lines[i].Text}\" / \"{t.Lines[i + 1].Text}\"");
        }
        for (int i = 0; i < own.Count; i++)
        {
            foreach (var other in own.Skip(i + 1))
                if (Overlap(own[i], other) is { } where)
                    faults.Add($"\"{Short(own[i].Value)}\" ({Leaf(own[i].Path)}) overlaps \"{Short(other.Value)}\" ({Leaf(other.Path)}) at {where}");
        }
        // A layer over every screen (the banner) hides what lies under its label's box, which its strip fills.
        foreach (var layer in Texts.Where(t => !t.Own && overLayers.Contains(t.Screen) && t.Lines.Any(l => OnShow(t, l))))
        foreach (var t in own)
        {
            var under = t.Lines.Where(l => OnShow(t, l)).Select(l => Visible(t, l).InsetY(l.Box.H * 0.2).Intersect(layer.Box))
                .FirstOrDefault(m => m.W > 2 && m.H > 2);
            if (!under.IsEmpty)
                faults.Add($"\"{Short(t.Value)}\" ({Leaf(t.Path)}) is under the {layer.Screen} layer (\"{Short(layer.Value)}\") at {under}");
        }
        return faults;
    }

    /// <summary>Where two texts' drawn lines meet, their leading left out; null when they do not.</summary>
    private Box? Overlap(DrawnText a, DrawnText b)
    {
        foreach (var la in a.Lines.Where(l => OnShow(a, l)))
        foreach (var lb in b.Lines.Where(l => OnShow(b, l)))
        {
            // A line's box is as high as the line spacing; its glyphs keep a fifth of it clear above and below.
            var meet = Visible(a, la).InsetY(la.Box.H * 0.2).Intersect(Visible(b, lb).InsetY(lb.Box.H * 0.2));
            if (meet.W > 2 && meet.H > 2) return meet;
        }
        return null;
    }

    private static bool CutsWord(string line, string next, string value)
    {
        if (line.Length == 0 || next.Length == 0 || !IsLatin(line[^1]) || !IsLatin(next[0])) return false;
        // The two halves stand together in the text: the wrap split a word that did not fit.
        string tail = Regex.Match(line, @"[A-Za-z0-9]+$").Value, head = Regex.Match(next, @"^[A-Za-z0-9]+").Value;
        return Regex.IsMatch(value, $@"(?<![A-Za-z0-9]){Regex.Escape(tail + head)}(?![A-Za-z0-9])");
    }

    private static bool IsLatin(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9');

    private static string Short(string s) => (s.Length > 24 ? s[..24] + "…" : s).Replace("\n", " ");

    private static string Leaf(string path) => path[(path.LastIndexOf('/') + 1)..];
}
