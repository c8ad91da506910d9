using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Spectre.Console;

namespace Clingshot.LevelLab;

/// <summary>
/// The slow measures of a level, each a search by the solver: whether its mechanisms bear the load (with their bodies
/// removed from the level, the solver finds no passing line) and whether it is solvable from its holds with other
/// seeds than the one its line was found with.
/// </summary>
public sealed record LevelProofRow(string Level, string Removed, string LoadBearing, int FlingsPerHold, int Seeds, int SeedsSolved)
{
    public const string Header = "level,mechanisms_removed,load_bearing,flings_per_hold,other_seeds_solved";

    public string Csv() => string.Join(',', Level, Removed, LoadBearing, FlingsPerHold.ToString(CultureInfo.InvariantCulture), $"{SeedsSolved}/{Seeds}");

    public string Encode() => string.Join('\t', Level, Removed, LoadBearing, Num(FlingsPerHold), Num(Seeds), Num(SeedsSolved));

    public static LevelProofRow Decode(string text)
    {
        var w = text.Split('\t');
        if (w.Length != 6) throw new FormatException($"not a proof row: '{text}'");
        var inv = CultureInfo.InvariantCulture;
        return new LevelProofRow(w[0], w[1], w[2], int.Parse(w[3], inv), int.Parse(w[4], inv), int.Parse(w[5], inv));
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary><c>proofs</c>: a <see cref="LevelProofRow"/> per level named, each level in a child process of its own.</summary>
public static class ProofCommand
{
    public const string PartCommand = "proofs-part";

    /// <summary>The seeds tried besides the generator's (1).</summary>
    public static readonly ulong[] OtherSeeds = [2, 3, 4];

    public static int Run(LevelFiles files, IReadOnlyList<string> levels, string outPath, int jobs, int budget, IAnsiConsole console)
    {
        if (jobs < 1) throw new LabInputException($"--jobs {jobs}: give at least 1");
        if (budget < 1) throw new LabInputException($"--budget {budget}: give at least 1");
        foreach (var l in levels) files.Check(l);
        var rows = new LevelProofRow?[levels.Count];
        try
        {
            LabChild.Spread(levels.Count, jobs, (_, i) =>
            {
                var (exit, last, errors) = LabChild.Run([PartCommand, levels[i], "--budget", budget.ToString(CultureInfo.InvariantCulture), "--content", files.ContentDir]);
                if (exit != 0 || last is null) throw new LabInputException($"proving level {levels[i]} failed (exit {exit}): {errors}");
                rows[i] = LevelProofRow.Decode(last);
                lock (rows) console.MarkupLine($"[grey]{Markup.Escape(rows[i]!.Csv())}[/]");
            });
        }
        catch (Exception e) when (e is not LabInputException) { throw new LabInputException(e.Message, e); }
        var full = Path.GetFullPath(outPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, LevelProofRow.Header + "\n" + string.Join('\n', rows.Select(r => r!.Csv())) + "\n");
        console.MarkupLine($"{levels.Count} levels proved; written to {Markup.Escape(outPath)}");
        return LabCommands.Ok;
    }

    /// <summary>The child's side: the searches for one level, in this process.</summary>
    public static int Part(LevelFiles files, string level, int budget, TextWriter protocol)
    {
        files.Check(level);
        var text = File.ReadAllText(files.TemplateFor(level));
        var (without, removed) = WithoutMechanisms(text);
        string bearing = "none";
        if (removed.Count > 0)
        {
            // The same level with the mechanisms' pieces gone, in a copy of the content beside it.
            var dir = Path.Combine(Path.GetTempPath(), "levellab-proofs", Guid.NewGuid().ToString("N"));
            try
            {
                CopyTree(files.ContentDir, dir);
                File.WriteAllText(new LevelFiles(dir).TemplateFor(level), without);
                bearing = Solves(dir, level, 1, budget) ? "no" : "yes";
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
            }
        }
        int solved = OtherSeeds.Count(seed => Solves(files.ContentDir, level, seed, budget));
        protocol.WriteLine(new LevelProofRow(level, string.Join('+', removed.Distinct()), bearing, budget, OtherSeeds.Length, solved).Encode());
        protocol.Flush();
        return LabCommands.Ok;
    }

    private static bool Solves(string contentDir, string level, ulong seed, int budget)
    {
        using var runner = new InProcessLineRunner(contentDir);
        return new Solver(runner, contentDir).Solve(level, seed, budget, samples: 1) is not null;
    }

    /// <summary>
    /// The template with its mechanisms taken out: every top-level piece made from a barrier or prop template (not a
    /// decoration), whatever else it is built with (a log's base, a car's road, a balloon's buoy) left standing.
    /// </summary>
    public static (string Template, List<string> Removed) WithoutMechanisms(string templateJson)
    {
        var root = JsonNode.Parse(templateJson, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var removed = new List<string>();
        if (root["children"] is JsonArray children)
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (children[i]?["template"]?.GetValue<string>() is not { } path) continue;
                var kind = path.Split('/')[^1];
                if (Decorations.IsDecoration(kind) || kind == "Buoy") continue;
                if (!path.StartsWith("Level/Barriers/", StringComparison.Ordinal) && !path.StartsWith("Level/Props/", StringComparison.Ordinal)) continue;
                removed.Insert(0, kind);
                children.RemoveAt(i);
            }
        return (root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), removed);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
