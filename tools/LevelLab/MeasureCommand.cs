/*
 * Measures levels by replaying their shipped lines and variations of them. Run starts a child
 * process per level with PartCommand; the child runs Part, which plays the replay, counts holds
 * and trial passes, and writes one tab-separated line through Encode. Run turns that line back
 * into a LevelMeasure with Decode and, once the levels are done, writes the rows as CSV. Part's
 * trials go through Judge, with the changed replays coming from Perturbations.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Clingshot.Game;
using Microsoft.Xna.Framework;
using Spectre.Console;

namespace Clingshot.LevelLab;

/// <summary>
/// A level's measures, from its files: its layout family and the signature that decides it, the designed holds its
/// shipped line skips, the share of random flings from the start that pass it at once, and how many of ten small
/// changes of the line's last fling still pass.
/// </summary>
public sealed record LevelMeasure(string Level, string Family, string Signature, int Holds, int Skipped, int OneFling, int Flings,
    int Margin, int Changes)
{
    public const string Header = "level,family,signature,holds,holds_skipped,one_fling,perturbed_passes";

    /// <summary>
    /// The columns must stay in the order of Header. The last two each join a count and its total,
    /// so 3 passes of 16 flings read 3/16, and nine fields make seven columns.
    /// </summary>
    public string Csv()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Join(',', Level, Family, Signature, Holds.ToString(inv), Skipped.ToString(inv), $"{OneFling}/{Flings}", $"{Margin}/{Changes}");
    }

    /// <summary>
    /// Decode reads these fields by position, so a field added or moved here must change there too,
    /// along with its count of nine.
    /// </summary>
    public string Encode() => string.Join('\t', Level, Family, Signature, Num(Holds), Num(Skipped), Num(OneFling), Num(Flings), Num(Margin), Num(Changes));

    public static LevelMeasure Decode(string text)
    {
        var w = text.Split('\t');
        if (w.Length != 9) throw new FormatException($"not a level measure: '{text}'");
        var inv = CultureInfo.InvariantCulture;
        return new LevelMeasure(w[0], w[1], w[2], int.Parse(w[3], inv), int.Parse(w[4], inv), int.Parse(w[5], inv), int.Parse(w[6], inv),
            int.Parse(w[7], inv), int.Parse(w[8], inv));
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary><c>measure</c>: a row of <see cref="LevelMeasure"/> per level, each level in a child process of its own.</summary>
public static class MeasureCommand
{
    public const string PartCommand = "measure-part";

    /// <summary>Random flings from the start tried per level.</summary>
    public const int OneFlingTries = 16;

    public static int Run(LevelFiles files, string outPath, int jobs, int from, int to, IAnsiConsole console)
    {
        if (jobs < 1) throw new LabInputException($"--jobs {jobs}: give at least 1");
        var levels = CheckCommand.InRange(files, from, to);
        if (levels.Count == 0) throw new LabInputException($"--from {from} --to {to}: no levels under {files.ContentDir}");
        var clock = Stopwatch.StartNew();
        // One slot per level, filled by index, so the file keeps the order of levels whichever
        // child ends first.
        var rows = new LevelMeasure?[levels.Count];
        int done = 0;
        try
        {
            LabChild.Spread(levels.Count, jobs, (_, i) =>
            {
                var (exit, last, errors) = LabChild.Run([PartCommand, levels[i], "--content", files.ContentDir]);
                // A child that exits with 0 but gives no line counts as failed too, since there is
                // nothing to decode.
                if (exit != 0 || last is null) throw new LabInputException($"measuring level {levels[i]} failed (exit {exit}): {errors}");
                rows[i] = LevelMeasure.Decode(last);
                // Workers write different slots of rows, but they share done and the console, so
                // the count and its message stay together under the lock.
                lock (rows)
                {
                    done++;
                    console.MarkupLine($"[grey]{done}/{levels.Count} {Markup.Escape(rows[i]!.Csv())}[/]");
                }
            });
        }
        catch (Exception e) when (e is not LabInputException) { throw new LabInputException(e.Message, e); }

        // Made absolute first, so that a bare file name also has a directory to create.
        var full = Path.GetFullPath(outPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, LevelMeasure.Header + "\n" + string.Join('\n', rows.Select(r => r!.Csv())) + "\n");
        console.MarkupLine($"{levels.Count} levels measured in {clock.Elapsed.TotalSeconds:0} s with {jobs} jobs; written to {Markup.Escape(outPath)}");
        return LabCommands.Ok;
    }

    /// <summary>The child's side: one level, one line.</summary>
    public static int Part(LevelFiles files, string level, TextWriter protocol)
    {
        files.Check(level);
        var path = files.FileFor(level);
        if (!File.Exists(path)) throw new LabInputException($"level {level} has no replay at {path}");
        Replay replay;
        try { replay = Replay.Load(path); }
        catch (FormatException bad) { throw new LabInputException(bad.Message, bad); }

        var picture = ContactSheet.Capture(level, replay, files.ContentDir);
        var designed = LayoutFamily.DesignedHolds(File.ReadAllText(files.TemplateFor(level)));
        var (family, signature) = LayoutFamily.Of(picture.Shapes, designed);
        // A designed hold counts as skipped when no launch of the played line lies within OnHold
        // of it in x; height is not compared.
        int skipped = designed.Count(h => !picture.Launches.Any(l => Math.Abs(l.X - h.X) <= LayoutFamily.OnHold));

        // The seed is fixed, so each level gets the same sequence of random flings and a repeated
        // run draws them again.
        var rng = new Random(Solver.Mix(0x0E_F11A6, 0));
        int oneFling = 0;
        for (int s = 0; s < OneFlingTries; s++)
            if (Judge(new FlingLine(level, replay.Seed, [Solver.RandomFling(rng)]).ToReplay(), files.ContentDir) == Verdict.Passed) oneFling++;

        var changes = Perturbations(replay);
        int margin = changes.Count(c => Judge(c, files.ContentDir) == Verdict.Passed);
        protocol.WriteLine(new LevelMeasure(level, family, signature, designed.Count, skipped, oneFling, OneFlingTries, margin, changes.Count).Encode());
        protocol.Flush();
        return LabCommands.Ok;
    }

    /// <summary>
    /// Each replay gets a run of its own, disposed after its verdict is read, so no trial starts
    /// from the state another left.
    /// </summary>
    private static Verdict Judge(Replay replay, string contentRoot)
    {
        using var run = LevelRun.For(replay, contentRoot);
        run.Play(replay);
        return run.Verdict;
    }

    /// <summary>
    /// Ten small changes of the replay's last fling: its drag 1 % weaker and stronger, turned 1° each way about the
    /// press, and its release point moved by one pixel in six directions.
    /// </summary>
    public static List<Replay> Perturbations(Replay replay)
    {
        // Scans back for the last frame that is up right after one that is down. A replay without
        // such a pair has no fling to change and gives an empty list, which Part reports as 0/0.
        int release = -1, press = -1;
        for (int i = replay.FrameCount - 1; i > 0; i--)
            if (!replay.Frames[i].Pressed && replay.Frames[i - 1].Pressed) { release = i; break; }
        if (release < 0) return [];
        // Goes on back to the first frame of that same press. The frame before release is down, so
        // this finds one, at frame 0 at the latest.
        for (int i = release - 1; i >= 0; i--)
            if (replay.Frames[i].Pressed && (i == 0 || !replay.Frames[i - 1].Pressed)) { press = i; break; }
        var at = replay.Frames[press].Position;
        // The first four changes scale or turn the whole drag about the press point: a drag of 100
        // pixels becomes 99 or 101 long.
        var changes = new List<Func<Vector2, int, Vector2>>
        {
            (p, _) => at + (p - at) * 0.99f,
            (p, _) => at + (p - at) * 1.01f,
            (p, _) => at + Turn(p - at, 1),
            (p, _) => at + Turn(p - at, -1),
        };
        for (int k = 0; k < 6; k++)
        {
            // Directions 60 degrees apart: k = 1 gives about (0.5, 0.87). Declared inside the
            // loop, so each closure keeps its own step.
            var step = Turn(Vector2.UnitX, 60 * k);
            // From the last drag frame on: where the finger lets go.
            changes.Add((p, i) => i >= release - 1 ? p + step : p);
        }
        var list = new List<Replay>();
        foreach (var change in changes)
        {
            var copy = new Replay { Level = replay.Level, Seed = replay.Seed, ScreenWidth = replay.ScreenWidth, ScreenHeight = replay.ScreenHeight, FrameTime = replay.FrameTime };
            for (int i = 0; i < replay.FrameCount; i++)
            {
                var (p, down) = replay.Frames[i];
                // Frames up to the press stay as recorded, so earlier flings are replayed
                // unchanged, and the pressed flags are kept, so the timing is too.
                copy.Frames.Add((i > press ? change(p, i) : p, down));
            }
            list.Add(copy);
        }
        return list;
    }

    private static Vector2 Turn(Vector2 v, float degrees)
    {
        float r = MathHelper.ToRadians(degrees), c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
