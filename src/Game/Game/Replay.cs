/*
 * Holds a recorded play as one pointer state per frame and converts it to and from a line-based
 * text. Write stores only the frames where the pointer changes, and Parse expands those lines back
 * into a full list, carrying the last state forward. Load reads a file and hands its text to
 * Parse. At answers for any frame number, also outside the recorded range, and ParseLevel checks
 * and splits the level text. Bad content and unreadable files are both reported as
 * FormatException.
 */
using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;

namespace Clingshot.Game;

/// <summary>
/// The input of one play of a level, frame by frame from the frame after the ragdoll spawned: where the pointer is and
/// whether it is pressed, with the seed, screen and frame time that make the play repeat exactly (docs/replays.md).
/// </summary>
public sealed class Replay
{
    public const string Magic = "clingshot-replay 1";
    public const double DefaultFrameTime = 1.0 / 60;

    /// <summary>"1" … "400" for a level, "bonus:K" for bonus template K.</summary>
    public string Level = "1";
    public ulong Seed = 20261223;
    public int ScreenWidth = 540, ScreenHeight = 960;
    public double FrameTime = DefaultFrameTime;

    /// <summary>Pointer per frame; the last one holds after the end.</summary>
    public readonly List<(Vector2 Position, bool Pressed)> Frames = new();

    public int FrameCount => Frames.Count;

    /// <summary>
    /// With no frames the pointer rests unpressed at the screen's centre; otherwise a negative
    /// frame gives the first entry and one past the end gives the last.
    /// </summary>
    public (Vector2 Position, bool Pressed) At(int frame) =>
        Frames.Count == 0 ? (new Vector2(ScreenWidth / 2f, ScreenHeight / 2f), false) : Frames[Math.Clamp(frame, 0, Frames.Count - 1)];

    /// <summary>The level number, or the bonus template index, of <see cref="Level"/>.</summary>
    public static (int Level, int Bonus) ParseLevel(string text)
    {
        // "bonus:3" gives (0, 3) and "12" gives (12, -1), so a Bonus of -1 marks an ordinary
        // level. NumberStyles.None allows digits only, without signs or spaces. A bonus index out
        // of range also fails the number test below and ends in the exception.
        if (text.StartsWith("bonus:", StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k >= 0 && k < ModLogic.BonusCount)
            return (0, k);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) return (n, -1);
        throw new FormatException($"'{text}' is not a level: give a number from 1 or bonus:0 to bonus:{ModLogic.BonusCount - 1}");
    }

    // ---- text form: a header, then one line per change of the pointer: "frame down x y", "frame move x y", "frame up" ----

    public string Write()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(Magic).Append('\n');
        sb.Append("level ").Append(Level).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(inv)).Append('\n');
        sb.Append("screen ").Append(ScreenWidth.ToString(inv)).Append(' ').Append(ScreenHeight.ToString(inv)).Append('\n');
        // "R" writes a number that reads back as exactly the same value, which an exact repeat
        // needs; the invariant culture keeps the decimal point a point.
        sb.Append("frametime ").Append(FrameTime.ToString("R", inv)).Append('\n');
        sb.Append("frames ").Append(Frames.Count.ToString(inv)).Append('\n');
        (Vector2 Position, bool Pressed)? last = null;
        for (int i = 0; i < Frames.Count; i++)
        {
            var (p, down) = Frames[i];
            string xy = $"{p.X.ToString("R", inv)} {p.Y.ToString("R", inv)}";
            // A change of the button takes precedence, and its line carries the position too, so a
            // press that also moves needs one line. Frames at (5, 5) that are up, down, down, up
            // give "0 move 5 5", "1 down 5 5", nothing for frame 2, and "3 up 5 5".
            if (down && last is not { Pressed: true }) sb.Append(i.ToString(inv)).Append(" down ").Append(xy).Append('\n');
            else if (!down && last is { Pressed: true }) sb.Append(i.ToString(inv)).Append(" up ").Append(xy).Append('\n');
            else if (last is null || last.Value.Position != p) sb.Append(i.ToString(inv)).Append(" move ").Append(xy).Append('\n');
            last = (p, down);
        }
        return sb.ToString();
    }

    /// <summary>Reads the text form; a fault names the source and the line.</summary>
    public static Replay Parse(string text, string source)
    {
        // Header lines that are left out keep the field defaults; only the magic line and "frames"
        // are required.
        var r = new Replay();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int total = -1, lineNo = 0;
        var events = new List<(int Frame, bool? Pressed, Vector2 Pos)>();
        var inv = CultureInfo.InvariantCulture;
        // Reads lineNo when called, so the fault names the line the loop has reached.
        Exception Bad(string what) => new FormatException($"{source}:{lineNo}: {what}");
        // Refusing NaN and infinity here keeps NaN free to mean "no position given" below.
        float F(string s) => float.TryParse(s, NumberStyles.Float, inv, out var v) && float.IsFinite(v) ? v : throw Bad($"'{s}' is not a number");
        int I(string s) => int.TryParse(s, NumberStyles.None, inv, out var v) ? v : throw Bad($"'{s}' is not a whole number");
        bool magic = false;
        foreach (var raw in lines)
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // The magic must be the first line that is neither blank nor a comment.
            if (!magic)
            {
                if (line != Magic) throw Bad($"not a replay (expected \"{Magic}\")");
                magic = true;
                continue;
            }
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (w[0])
            {
                case "level" when w.Length == 2:
                    // Thrown again through Bad to add the source and line to the message.
                    try { ParseLevel(w[1]); } catch (FormatException bad) { throw Bad(bad.Message); }
                    r.Level = w[1];
                    break;
                case "seed" when w.Length == 2:
                    r.Seed = ulong.TryParse(w[1], NumberStyles.None, inv, out var seed) ? seed : throw Bad($"'{w[1]}' is not a seed");
                    break;
                case "screen" when w.Length == 3:
                    r.ScreenWidth = I(w[1]);
                    r.ScreenHeight = I(w[2]);
                    if (r.ScreenWidth == 0 || r.ScreenHeight == 0) throw Bad("the screen has no size");
                    break;
                case "frametime" when w.Length == 2:
                    // NaN fails both comparisons, so it is refused along with zero, negative
                    // values and anything from 1 second up.
                    r.FrameTime = double.TryParse(w[1], NumberStyles.Float, inv, out var ft) && ft > 0 && ft < 1 ? ft : throw Bad($"'{w[1]}' is not a frame time");
                    break;
                case "frames" when w.Length == 2:
                    total = I(w[1]);
                    break;
                default:
                    // Header words with the wrong number of values also land here, since their
                    // guards fail, and end in "cannot read".
                    if (w.Length >= 2 && int.TryParse(w[0], NumberStyles.None, inv, out int frame))
                    {
                        // Equal frame numbers are allowed; the expansion below relies on the order
                        // never falling.
                        if (events.Count > 0 && frame < events[^1].Frame) throw Bad("frames go backwards");
                        bool? pressed = w[1] switch { "down" => true, "up" => false, "move" => null, _ => throw Bad($"unknown input '{w[1]}'") };
                        // Only "up" may leave out its position; the NaN then tells the expansion
                        // to keep the pointer where it was.
                        var pos = w.Length == 4 ? new Vector2(F(w[2]), F(w[3])) : w.Length == 2 && w[1] == "up" ? new Vector2(float.NaN) : throw Bad("expected: frame down|move|up x y");
                        events.Add((frame, pressed, pos));
                        break;
                    }
                    throw Bad($"cannot read '{line}'");
            }
        }
        if (!magic) throw new FormatException($"{source}: empty, not a replay");
        if (total < 0) throw new FormatException($"{source}: no \"frames\" line");
        // Checked after the loop because the "frames" line may come after the input lines.
        if (events.Count > 0 && events[^1].Frame >= total) throw new FormatException($"{source}: input at frame {events[^1].Frame} is past the end ({total} frames)");
        var state = (Position: new Vector2(r.ScreenWidth / 2f, r.ScreenHeight / 2f), Pressed: false);
        int e = 0;
        for (int i = 0; i < total; i++)
        {
            // Several inputs on one frame apply in order and only the final state is kept: "5 down
            // 1 2" then "5 up" leaves frame 5 unpressed at (1, 2).
            while (e < events.Count && events[e].Frame == i)
            {
                var ev = events[e++];
                if (!float.IsNaN(ev.Pos.X)) state.Position = ev.Pos;
                if (ev.Pressed is { } p) state.Pressed = p;
            }
            // The tuple is a value, so each entry is its own copy. With 4 frames, "1 down 10 20"
            // and "3 up", frame 0 is unpressed at the centre, 1 and 2 are pressed at (10, 20), and
            // 3 is released there.
            r.Frames.Add(state);
        }
        return r;
    }

    public static Replay Load(string path)
    {
        string text;
        // Failures to read become FormatException, so a caller can handle them together with
        // faults in the text.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }
}
