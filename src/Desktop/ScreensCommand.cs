using System.Diagnostics;
using System.Globalization;

namespace Clingshot.Desktop;

/// <summary>
/// <c>--screens DIR</c>: the screen catalogue, every board and dialog saved as a PNG with its text layout beside it,
/// in each language and window size, one game per language and size (each in a process of its own, on fresh saves),
/// into DIR/LANGUAGE/WxH/. With both <c>--lang</c> and <c>--size</c> given, only that one runs, in this process.
/// </summary>
internal static class ScreensCommand
{
    /// <summary>Folder name and the system language that starts the game in it.</summary>
    public static readonly (string Folder, string Culture)[] Languages = [("zh", "zh-CN"), ("zht", "zh-TW"), ("en", "en-US")];

    /// <summary>The phone's two usual portrait sizes and a landscape window.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920), (1280, 720)];

    /// <summary>Games run side by side: each keeps a core busy, and the machine is left the rest.</summary>
    private static int Parallel => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    private const int ChildTimeoutSeconds = 300;

    public static bool RunsMatrix(CommandLine cl) => cl.ScreensDir is not null && !(cl.LanguageGiven && cl.SizeGiven);

    /// <summary>The folder of one language and size.</summary>
    public static string FolderOf(string root, string language, int width, int height) =>
        Path.Combine(root, language, $"{width.ToString(CultureInfo.InvariantCulture)}x{height.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>The language's folder name for a culture given with --lang (its own name when not one of the three).</summary>
    public static string LanguageFolder(string culture) =>
        Languages.FirstOrDefault(l => string.Equals(l.Culture, culture, StringComparison.OrdinalIgnoreCase)
                                      || string.Equals(l.Folder, culture, StringComparison.OrdinalIgnoreCase)).Folder ?? culture;

    /// <summary>The culture of a language folder name ("zht" is "zh-TW"); a culture is kept as it is.</summary>
    public static string CultureOf(string language) =>
        Languages.FirstOrDefault(l => string.Equals(l.Folder, language, StringComparison.OrdinalIgnoreCase)).Culture ?? language;

    /// <summary>Runs the catalogue of every language and size that --lang and --size leave open; 0 when all are saved.</summary>
    public static int RunMatrix(CommandLine cl, IReadOnlyList<string> passOn)
    {
        var root = Path.GetFullPath(cl.ScreensDir!);
        var languages = cl.LanguageGiven ? Languages.Where(l => LanguageFolder(cl.Language!) == l.Folder).ToArray() : Languages;
        if (languages.Length == 0) languages = [(cl.Language!, cl.Language!)];
        var sizes = cl.SizeGiven ? [(cl.Width, cl.Height)] : Sizes;
        var runs = languages.SelectMany(l => sizes.Select(s => (l.Culture, s.Item1, s.Item2))).ToList();
        var clock = Stopwatch.StartNew();
        var failed = new List<string>();
        var gate = new object();
        System.Threading.Tasks.Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, run =>
        {
            var (culture, w, h) = run;
            var (code, output) = RunOne(root, culture, w, h, passOn);
            string name = $"{LanguageFolder(culture)} {w}x{h}";
            lock (gate)
            {
                Console.WriteLine($"[Screens] {name}: {(code == 0 ? "saved" : $"FAILED (exit {code})")}");
                if (code != 0)
                {
                    failed.Add(name);
                    Console.WriteLine(output);
                }
            }
        });
        Console.WriteLine($"[Screens] {runs.Count - failed.Count} of {runs.Count} catalogues saved under {root} in {clock.Elapsed.TotalSeconds:0.0} s");
        return failed.Count == 0 ? 0 : 1;
    }

    /// <summary>The options each game of the matrix is started with: the command's own, less those it sets per game.</summary>
    public static List<string> PassOn(string[] args)
    {
        var kept = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--screens" or "--lang" or "--size" or "--data-dir") { i++; continue; }
            kept.Add(args[i]);
        }
        return kept;
    }

    private static (int Code, string Output) RunOne(string root, string culture, int w, int h, IReadOnlyList<string> passOn)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Started as "dotnet Clingshot.Desktop.dll": the child is started the same way.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ScreensCommand).Assembly.Location);
        foreach (var a in passOn) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--screens", root, "--lang", culture, "--size", $"{w}x{h}" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"could not start {self}");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(ChildTimeoutSeconds)))
        {
            p.Kill(true);
            p.WaitForExit();
            return (-1, $"timed out after {ChildTimeoutSeconds} s\n{errors.Result}");
        }
        return (p.ExitCode, errors.Result);
    }
}
