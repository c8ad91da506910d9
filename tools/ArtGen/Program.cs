/*
 * Finds the concrete IArtJob classes by reflection, runs those whose group was asked for and
 * writes their pictures below a content folder. Arguments are checked first, then the group names,
 * so exit code 2 comes before any job has run. The jobs run one after another on a single shared
 * ArtContext, whose current group and list of written pictures are reset before each Run. Those
 * lists are gathered by group and, with --sheet, turned into one contact sheet per group under
 * out/sheets in the repository.
 */
using System.Reflection;
using ArtGen.Core;

// Draws every picture of the game into src/Game/Content.
//   dotnet run --project tools/ArtGen -- [--sheet] [--only GROUP[,GROUP...]] [--content DIR]
var only = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
bool sheets = false;
string? contentRoot = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--sheet": sheets = true; break;
        // The guard makes a trailing --only with no value fall to the default case, where it is
        // reported as unknown.
        case "--only" when i + 1 < args.Length:
            foreach (var g in args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) only.Add(g);
            break;
        case "--content" when i + 1 < args.Length: contentRoot = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown option '{args[i]}'");
            Console.Error.WriteLine("usage: ArtGen [--sheet] [--only GROUP[,GROUP...]] [--content DIR]");
            return 2;
    }
}

// Needed even when --content is given, because the contact sheets go under the repository.
string repo = FindRepoRoot();
contentRoot ??= Path.Combine(repo, "src", "Game", "Content");

// Ordinal order by full name keeps the run order independent of reflection and locale. Activator
// needs a parameterless constructor on each job.
var jobs = typeof(IArtJob).Assembly.GetTypes()
    .Where(t => typeof(IArtJob).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .OrderBy(t => t.FullName, StringComparer.Ordinal)
    .Select(t => (IArtJob)Activator.CreateInstance(t)!)
    .ToList();

var unknown = only.Where(g => !jobs.Any(j => string.Equals(j.Group, g, StringComparison.OrdinalIgnoreCase))).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"no such group: {string.Join(", ", unknown)}; groups are {string.Join(", ", jobs.Select(j => j.Group).Distinct())}");
    return 2;
}

var ctx = new ArtContext(contentRoot);
var perGroup = new SortedDictionary<string, List<(string, SkiaSharp.SKBitmap)>>(StringComparer.Ordinal);
foreach (var job in jobs)
{
    // An empty set means no filter, so every job runs.
    if (only.Count > 0 && !only.Contains(job.Group)) continue;
    ctx.CurrentGroup = job.Group;
    ctx.ClearWritten();
    var watch = System.Diagnostics.Stopwatch.StartNew();
    job.Run(ctx);
    Console.WriteLine($"{job.Group,-12} {job.GetType().Name,-24} {ctx.Written.Count,4} pictures  {watch.ElapsedMilliseconds,6} ms");
    if (!perGroup.TryGetValue(job.Group, out var list)) perGroup[job.Group] = list = [];
    // Copied out here because ClearWritten empties the context's list before the next job, and
    // several jobs may share a group.
    list.AddRange(ctx.Written);
}

if (sheets)
{
    string dir = Path.Combine(repo, "out", "sheets");
    Directory.CreateDirectory(dir);
    foreach (var (group, pictures) in perGroup)
    {
        using var sheet = ContactSheet.Render(group, pictures);
        string file = Path.Combine(dir, group + ".png");
        PngWriter.Write(file, sheet);
        Console.WriteLine($"contact sheet {file}");
    }
}
return 0;

// The repository root is the folder holding Clingshot.sln, searched upward from here and from the tool.
static string FindRepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Clingshot.sln"))) return d.FullName;
    }
    throw new DirectoryNotFoundException("run ArtGen inside the repository (Clingshot.sln not found)");
}
