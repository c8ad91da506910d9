using System.Diagnostics;
using System.Globalization;
using Clingshot.Game;
using Spectre.Console;

namespace Clingshot.LevelLab;

/// <summary>
/// <c>generate</c>: every level of a range is generated and proved in a process of its own (the game's state is
/// process-wide), as many at once as there are jobs; the table of what was kept goes to the console and, merged by
/// level, to a CSV file.
/// </summary>
public static class GenerateCommand
{
    public const string ProveCommand = "prove";

    public static int Run(LevelFiles files, int from, int to, ulong seed, int jobs, string? csv, IAnsiConsole console,
        IReadOnlySet<int>? only = null)
    {
        if (from < LevelCurve.First || to > LevelCurve.Last || from > to)
            throw new LabInputException($"--from {from} --to {to}: give a range within {LevelCurve.First}..{LevelCurve.Last}");
        if (jobs < 1) throw new LabInputException($"--jobs {jobs}: give at least 1");
        var clock = Stopwatch.StartNew();
        // A level numbered by ten is met after its bonus; level runs play it so, with its bonus done.
        var numbers = Enumerable.Range(from, to - from + 1).Where(n => only is null || only.Contains(n)).ToList();
        var results = new ProofResult[numbers.Count];
        LabChild.Spread(numbers.Count, jobs, (_, i) =>
        {
            int n = numbers[i];
            var r = ProveInChild(files, n, seed);
            results[i] = r;
            lock (console)
                console.MarkupLine(r.Kept
                    ? $"level {n}: kept (attempt {r.Attempt}), {r.Launches} launches, {r.Bits:0.0} bits, {Markup.Escape(r.Mechanisms)}, {r.Seconds:0} s"
                    : $"[red]level {n}: missed on every attempt ({Markup.Escape(r.Why)})[/], {r.Seconds:0} s");
        });

        int kept = results.Count(r => r.Kept);
        console.MarkupLine($"{kept} of {results.Length} levels kept in {clock.Elapsed.TotalSeconds:0} s with {jobs} jobs");
        if (csv is not null) MergeCsv(csv, results);
        return kept == results.Length ? LabCommands.Ok : LabCommands.NotPassed;
    }

    /// <summary>The child's side: prove one level and print its result as the last line.</summary>
    public static int Prove(LevelFiles files, int level, ulong seed, TextWriter protocol)
    {
        if (level < LevelCurve.First || level > LevelCurve.Last)
            throw new LabInputException($"level {level}: generated levels are {LevelCurve.First}..{LevelCurve.Last}");
        var r = new LevelProof(files, seed) { Log = m => Console.Error.WriteLine(m) }.Prove(level);
        protocol.WriteLine(r.Encode());
        // The protocol writer does not flush itself; without this the line could be lost when the
        // process ends.
        protocol.Flush();
        // A missed level also returns Ok: the miss travels inside the result, while ProveInChild
        // takes a nonzero exit for a breakdown and throws.
        return LabCommands.Ok;
    }

    /// <summary>Reads --only: level numbers separated by commas; null when not given.</summary>
    public static IReadOnlySet<int>? ParseOnly(string? text)
    {
        // Null means no filter, but an empty text gives an empty set, which selects no level. "21,
        // 37,,21" gives 21 and 37.
        if (text is null) return null;
        var set = new HashSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, out int n)) throw new LabInputException($"--only {text}: '{part}' is not a level number");
            set.Add(n);
        }
        return set;
    }

    private static ProofResult ProveInChild(LevelFiles files, int level, ulong seed)
    {
        var (exit, last, errors) = LabChild.Run([ProveCommand, level.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--content", files.ContentDir]);
        if (exit != 0 || last is null)
            throw new InvalidOperationException($"proving level {level} failed (exit {exit}): {errors}");
        return ProofResult.Decode(last);
    }

    /// <summary>
    /// The columns must keep the order of the join in MergeCsv, with the level first, since the
    /// merge reads its key from there.
    /// </summary>
    public const string CsvHeader = "level,kept,attempt,launches,bits,chance,coins,mechanisms,seconds";

    private static void MergeCsv(string path, IEnumerable<ProofResult> results)
    {
        // Keyed by level: a new result replaces the old row of its level, other rows are kept as
        // text, and the file comes out sorted.
        var rows = new SortedDictionary<int, string>();
        if (File.Exists(path))
            foreach (var line in File.ReadAllLines(path).Skip(1))
                if (line.Split(',') is [var n, ..] && int.TryParse(n, CultureInfo.InvariantCulture, out int level)) rows[level] = line;
        var inv = CultureInfo.InvariantCulture;
        foreach (var r in results)
            rows[r.Level] = string.Join(',', r.Level.ToString(inv), r.Kept ? "1" : "0", r.Attempt.ToString(inv), r.Launches.ToString(inv),
                r.Bits.ToString("0.00", inv), r.Chance.ToString("G4", inv), r.Coins.ToString(inv), r.Mechanisms, r.Seconds.ToString("0.0", inv));
        File.WriteAllLines(path, [CsvHeader, .. rows.Values]);
    }
}
