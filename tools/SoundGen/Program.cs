/*
 * Parses the options, then takes one of three paths over the catalog. Measuring decodes the
 * existing files and stops there. Otherwise all clips are rendered in memory first, then either
 * compared with the files or written over them, and only a writing run prints the table. The exit
 * code is 0 on success, 1 when a check finds differences and 2 for bad arguments.
 */
using System.Globalization;
using Clingshot.Tools.SoundGen;
using Clingshot.Tools.SoundGen.Analysis;

// SoundGen [--content DIR] [--check] [--measure]
//   (default) render every clip into the content folder and print the measurements
//   --check   render in memory and compare with the files there; exit 1 if any differs
//   --measure only measure the files there (as the game will load them)
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The invariant culture keeps a decimal point in the printed measurements whatever the machine's
// locale.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

string? content = null;
bool check = false, measureOnly = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // With no value after it, "--content" fails the guard and falls to the default case, which
        // ends with exit code 2.
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--check": check = true; break;
        case "--measure": measureOnly = true; break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            Console.Error.WriteLine("usage: SoundGen [--content DIR] [--check] [--measure]");
            return 2;
    }
}

// The repository is searched for only when no folder was given, so --content also works outside
// it.
content ??= Path.Combine(RepoRoot.Find(), "src", "Game", "Content");
var recipes = Catalog.All;

if (measureOnly)
{
    var rows = recipes.Select(s =>
    {
        var (pcm, rate) = Wav.Decode(File.ReadAllBytes(ClipFile(s)));
        return (s, rate, Measurement.Of(pcm, rate));
    }).ToList();
    Report.Print(rows);
    return 0;
}

var rendered = new RenderedClip[recipes.Count];
// Each iteration writes only its own slot, so no lock is needed and the results keep catalog order
// whichever clip finishes first.
Parallel.For(0, recipes.Count, i => rendered[i] = Render.Run(recipes[i]));

int mismatches = 0;
foreach (var clip in rendered)
{
    var bytes = Wav.Encode(clip.Pcm, clip.Recipe.SampleRate);
    string file = ClipFile(clip.Recipe);
    if (check)
    {
        // A missing file counts as a mismatch; otherwise every byte must agree, header included,
        // so a change in Wav.Encode can fail the check even when the samples are the same.
        if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
        {
            Console.WriteLine($"differs: {clip.Recipe.Path}");
            mismatches++;
        }
        // Skips the writing below, so a check leaves the content folder untouched.
        continue;
    }
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, bytes);
}

if (check)
{
    Console.WriteLine(mismatches == 0 ? $"all {rendered.Length} clips match" : $"{mismatches} clips differ");
    return mismatches == 0 ? 0 : 1;
}

// Measures the quantised samples rather than the synthesised signal, so the table reflects gain
// and rounding.
Report.Print(rendered.Select(c => (c.Recipe, c.Recipe.SampleRate, Measurement.Of(c.Pcm, c.Recipe.SampleRate))).ToList());
foreach (var c in rendered.Where(c => c.PeakLimited))
    Console.WriteLine($"note: {c.Recipe.Path} reached the peak ceiling before its loudness target");
return 0;

string ClipFile(ClipRecipe s) => Path.Combine(content, s.Path.Replace('/', Path.DirectorySeparatorChar) + ".wav");

internal static class RepoRoot
{
    /// The folder holding Clingshot.sln, looked for upwards from here and from the tool's binary.
    public static string Find()
    {
        // The current folder and its parents are tried first, so they win over the binary's
        // location if both lead to a solution.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Clingshot.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Clingshot.sln not found above the current folder; pass --content DIR");
    }
}

internal static class Report
{
    public static void Print(IReadOnlyList<(ClipRecipe Recipe, int Rate, Measurement M)> rows)
    {
        Console.WriteLine("| path | family | rate | length s | peak dBFS | RMS dBFS | loudness LUFS | clipped | loop seam jump (99th pct step) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var (recipe, rate, m) in rows)
        {
            // The seam is the jump from last sample to first, which is heard only when a clip
            // repeats, so one-shots show a dash.
            string seam = recipe.Loops ? $"{m.SeamJump} ({m.TypicalStep})" : "—";
            Console.WriteLine($"| {recipe.Path} | {recipe.Category} | {rate} | {m.Seconds:F3} | {m.PeakDbfs:F1} | {m.RmsDbfs:F1} | {m.Lufs:F1} | {m.ClippedSamples} | {seam} |");
        }
    }
}
