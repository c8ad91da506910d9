using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Clingshot.Game;
using Clingshot.Game.Level;
using Microsoft.Xna.Framework;
using Spectre.Console;

namespace Clingshot.LevelLab;

/// <summary>One level's row of the table: what its replay does and how hard random flings find its line.</summary>
public sealed record TableRow(string Level, bool HasTemplate, string Replay, int Launches, IReadOnlyList<(int Ok, int Tries)> Shares,
    string Mechanisms, int Coins, int CoinsOnLine)
{
    public double Chance => Shares.Aggregate(1.0, (p, s) => p * (s.Tries == 0 ? 0 : s.Ok / (double)s.Tries));

    /// <summary>The solver's difficulty in bits over the holds of the line (see <see cref="Solution.Difficulty"/>).</summary>
    public double Bits => Shares.Sum(s => -Math.Log2((s.Ok + 1.0) / (s.Tries + 2.0)));

    /// <summary>A rest of the generated levels' curve; the hand-made levels before it keep no such rhythm.</summary>
    public bool Rest => int.TryParse(Level, CultureInfo.InvariantCulture, out int n) && n >= LevelCurve.First && LevelCurve.IsRest(n);

    public const string Header = "level,template,replay,launches,shares,chance,bits,rest,mechanisms,coins,coins_on_line";

    public string Csv()
    {
        var inv = CultureInfo.InvariantCulture;
        if (!HasTemplate) return string.Join(',', Level, "0", "", "", "", "", "", Rest ? "1" : "0", "", "", "");
        if (Replay == TableCommand.Unmeasured)
            return string.Join(',', Level, "1", Replay, "", "", "", "", Rest ? "1" : "0", Mechanisms, Coins.ToString(CultureInfo.InvariantCulture), "");
        return string.Join(',', Level, "1", Replay, Launches.ToString(inv), string.Join(' ', Shares.Select(s => $"{s.Ok}/{s.Tries}")),
            Shares.Count == 0 ? "" : Chance.ToString("G4", inv), Shares.Count == 0 ? "" : Bits.ToString("0.00", inv), Rest ? "1" : "0",
            Mechanisms, Coins.ToString(inv), CoinsOnLine.ToString(inv));
    }

    /// <summary>The child's line: level, replay outcome, launches, coins picked up, shares ("5/32 2/32").</summary>
    public string Encode() => string.Join('\t', Level, Replay, Launches.ToString(CultureInfo.InvariantCulture),
        CoinsOnLine.ToString(CultureInfo.InvariantCulture), string.Join(' ', Shares.Select(s => $"{s.Ok}/{s.Tries}")));

    public static TableRow Decode(string text, string mechanisms, int coins)
    {
        var w = text.Split('\t');
        if (w.Length != 5) throw new FormatException($"not a table row: '{text}'");
        var inv = CultureInfo.InvariantCulture;
        var shares = w[4].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split('/') is [var ok, var tries] ? (int.Parse(ok, inv), int.Parse(tries, inv)) : throw new FormatException($"not a share: '{s}'"))
            .ToList();
        return new TableRow(w[0], true, w[1], int.Parse(w[2], inv), shares, mechanisms, coins, int.Parse(w[3], inv));
    }
}

/// <summary>
/// <c>table</c>: one row per level 1 to 400 and per bonus level, from the shipped files: launches on the replay's line,
/// the share of random flings that succeed from each of its holds (measured again as the solver measures, on the
/// replay's own frames), the difficulty in bits, the mechanisms in the template and its coins. Each level is measured
/// in a child process of its own (the game's state is process-wide); the same files and seed give the same table.
/// </summary>
public static class TableCommand
{
    public const string PartCommand = "table-part";

    public static int Run(LevelFiles files, string outPath, int jobs, int samples, ulong seed, IAnsiConsole console, int from = 1,
        int to = ModLogic.LevelCount)
    {
        if (jobs < 1) throw new LabInputException($"--jobs {jobs}: give at least 1");
        if (samples < 1) throw new LabInputException($"--samples {samples}: give at least 1");
        var clock = Stopwatch.StartNew();
        var present = files.Levels().ToHashSet();
        var all = Enumerable.Range(1, ModLogic.LevelCount).Select(n => n.ToString(CultureInfo.InvariantCulture))
            .Concat(Enumerable.Range(0, ModLogic.BonusCount).Select(k => "bonus:" + k))
            .Where(l => present.Contains(l) || !l.StartsWith("bonus:", StringComparison.Ordinal)).ToList();
        var measured = CheckCommand.InRange(files, from, to);
        if (measured.Count == 0) throw new LabInputException($"--from {from} --to {to}: no levels under {files.ContentDir}");
        // Rows of levels outside the range are kept from the table already there, so a long measure can be done in parts.
        var kept = Existing(outPath, present);
        var rows = new Dictionary<string, TableRow>();
        // A level that cannot be measured stops the table with its name; the rows measured so far are saved.
        try
        {
            LabChild.Spread(measured.Count, jobs, (_, i) =>
            {
                var row = InChild(files, measured[i], samples, seed);
                lock (rows)
                {
                    rows[measured[i]] = row;
                    kept.Remove(measured[i]);
                    // Written after every level: a stopped run leaves a whole table, its unmeasured rows marked.
                    Save(outPath, all, files, rows, kept);
                    console.MarkupLine($"[grey]{rows.Count}/{measured.Count} level {Markup.Escape(row.Level)}: {Markup.Escape(row.Replay)}, " +
                                       $"{row.Launches} launches, {row.Bits.ToString("0.0", CultureInfo.InvariantCulture)} bits[/]");
                }
            });
        }
        catch (Exception e) when (e is not LabInputException) { throw new LabInputException(e.Message, e); }
        Save(outPath, all, files, rows, kept);
        int notPassed = rows.Values.Count(r => r.Replay != "passed");
        console.MarkupLine($"{rows.Count} levels measured in {clock.Elapsed.TotalSeconds:0} s with {jobs} jobs; " +
                           $"{notPassed} not passed by their replays; written to {Markup.Escape(outPath)}");
        return LabCommands.Ok;
    }

    private static Dictionary<string, string> Existing(string path, HashSet<string> present)
    {
        var rows = new Dictionary<string, string>();
        if (!File.Exists(path)) return rows;
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != TableRow.Header) throw new LabInputException($"table {path}: not a LevelLab table (its header is not '{TableRow.Header}')");
        foreach (var line in lines.Skip(1))
            if (line.Split(',') is [var level, "1", var replay, ..] && replay != Unmeasured && present.Contains(level)) rows[level] = line;
        return rows;
    }

    public const string Unmeasured = "unmeasured";

    private static void Save(string path, IEnumerable<string> all, LevelFiles files, Dictionary<string, TableRow> rows, Dictionary<string, string> kept)
    {
        var lines = new List<string> { TableRow.Header };
        foreach (var level in all)
        {
            if (rows.TryGetValue(level, out var row)) lines.Add(row.Csv());
            else if (kept.TryGetValue(level, out var line)) lines.Add(line);
            else if (File.Exists(files.TemplateFor(level)))
            {
                var (mechanisms, coins) = Contents(files.TemplateFor(level));
                lines.Add(new TableRow(level, true, Unmeasured, 0, [], mechanisms, coins, 0).Csv());
            }
            else lines.Add(new TableRow(level, false, "", 0, [], "", 0, 0).Csv());
        }
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllText(temp, string.Join('\n', lines) + "\n");
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>The child's side: play the level's replay, then random flings from each hold of its line.</summary>
    public static int Part(LevelFiles files, string level, int samples, ulong seed, TextWriter protocol)
    {
        files.Check(level);
        var path = files.FileFor(level);
        if (!File.Exists(path)) throw new LabInputException($"level {level} has no replay at {path}");
        Replay replay;
        try { replay = Replay.Load(path); }
        catch (FormatException bad) { throw new LabInputException(bad.Message, bad); }

        var starts = FlingStarts(replay);
        // Where the trunk is when each fling's frames begin: the holds of the line, as the solver's lines end on them.
        var holds = new Vector2[starts.Count];
        string played;
        int launches, coins;
        using (var run = LevelRun.For(replay, files.ContentDir))
        {
            var start = run.Player;
            int frame = 0;
            holds[0] = run.Trunk.Position;
            run.Play(replay, onFrame: () =>
            {
                frame++;
                for (int h = 1; h < starts.Count; h++)
                    if (starts[h] == frame && run.Logic.CurPlayer == start) holds[h] = run.Trunk.Position;
            });
            played = CheckCommand.Word(run.Verdict);
            (launches, coins) = (run.Launches, run.Coins);
        }

        var shares = new List<(int, int)>();
        for (int h = 0; h < starts.Count; h++)
        {
            // The solver's own random flings for hold h, after the replay's own frames up to it.
            var rng = new Random(Solver.Mix(seed ^ 0x5EED_D1FF, h));
            bool toGoal = h == starts.Count - 1;
            int ok = 0;
            for (int s = 0; s < samples; s++)
            {
                var sample = ReplaySearch.Make(level, replay.Frames.Take(starts[h]).Concat(Solver.RandomFling(rng).Frames()));
                sample.Seed = replay.Seed;
                sample.FrameTime = replay.FrameTime;
                var r = Result(sample, files.ContentDir);
                if (r.Passed || !toGoal && r.Held && r.Trunk.X >= holds[h + 1].X - Solver.Reach) ok++;
            }
            shares.Add((ok, samples));
        }
        protocol.WriteLine(new TableRow(level, true, played, launches, shares, "", 0, coins).Encode());
        protocol.Flush();
        return LabCommands.Ok;
    }

    private static LineResult Result(Replay replay, string contentRoot)
    {
        using var run = LevelRun.For(replay, contentRoot);
        bool passed = run.Play(replay, tailFrames: 0);
        bool failed = run.Failed;
        bool held = !failed && run.Role.IsExistFixedJoint();
        return new LineResult(passed, failed, held, failed ? Vector2.Zero : run.Trunk.Position, run.FramesPlayed);
    }

    /// <summary>
    /// The frame each fling of a replay starts at: 0, then the end of each flight (a fling's release plus the flight the
    /// solver and the replay search give it), or the next press if that comes first.
    /// </summary>
    public static List<int> FlingStarts(Replay replay)
    {
        var starts = new List<int>();
        var presses = new List<int>();
        var releases = new List<int>();
        for (int i = 0; i < replay.FrameCount; i++)
        {
            bool down = replay.Frames[i].Pressed, before = i > 0 && replay.Frames[i - 1].Pressed;
            if (down && !before) presses.Add(i);
            if (!down && before) releases.Add(i);
        }
        for (int k = 0; k < presses.Count; k++)
        {
            if (k == 0) { starts.Add(0); continue; }
            int flown = k - 1 < releases.Count ? releases[k - 1] + ReplaySearch.Flight : presses[k];
            starts.Add(Math.Min(flown, presses[k]));
        }
        return starts;
    }

    /// <summary>Barrier kinds (templates under Level/Barriers) and props (the game's own components) in a template, and its coins.</summary>
    public static (string Mechanisms, int Coins) Contents(string templatePath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(templatePath),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var found = new SortedSet<string>(StringComparer.Ordinal);
        int coins = 0;
        void Walk(JsonElement o)
        {
            if (o.ValueKind != JsonValueKind.Object) return;
            if (o.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String && t.GetString()!.StartsWith(BarrierPath, StringComparison.Ordinal))
                found.Add(t.GetString()![BarrierPath.Length..]);
            if (o.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
                foreach (var c in comps.EnumerateArray())
                {
                    var type = c.TryGetProperty("type", out var ty) ? ty.GetString() : null;
                    if (type is null) continue;
                    if (type == nameof(GoldAction)) coins++;
                    else if (!Plain.Contains(type)) found.Add(type);
                }
            if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
                foreach (var child in children.EnumerateArray()) Walk(child);
        }
        Walk(doc.RootElement);
        return (string.Join('+', found), coins);
    }

    private const string BarrierPath = "Level/Barriers/";

    // The engine's own components (shapes, bodies, joints, drawing) and every level's plumbing are no mechanism.
    private static readonly HashSet<string> Plain = typeof(Clingshot.Engine.Core.Component).Assembly.GetTypes()
        .Where(t => typeof(Clingshot.Engine.Core.Component).IsAssignableFrom(t)).Select(t => t.Name)
        .Concat([nameof(GoldAction), nameof(Clingshot.UI.Boards.GoldEffect), nameof(PlayerDropOver), nameof(LevelWinTrigger), nameof(LevelEndDistance)])
        .ToHashSet(StringComparer.Ordinal);

    private static TableRow InChild(LevelFiles files, string level, int samples, ulong seed)
    {
        var (mechanisms, coins) = Contents(files.TemplateFor(level));
        var (exit, last, errors) = LabChild.Run([PartCommand, level, "--samples", samples.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--content", files.ContentDir]);
        if (exit != 0 || last is null)
            throw new InvalidOperationException($"measuring level {level} failed (exit {exit}): {errors}");
        return TableRow.Decode(last, mechanisms, coins);
    }
}
