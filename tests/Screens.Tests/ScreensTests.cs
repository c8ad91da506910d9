using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Clingshot.UI.Catalogue;
using SkiaSharp;
using Xunit.Abstractions;

namespace Clingshot.Screens.Tests;

/// <summary>
/// The executable's screen catalogue (<c>--screens DIR</c>), run once in an offscreen window for every language and
/// size, then read back: by the text recogniser from its pictures, and from the layout the game dumped as it drew.
/// </summary>
public sealed class CatalogueRun
{
    public static readonly string[] Languages = ["zh", "zht", "en"];
    public static readonly string[] Sizes = ["540x960", "1080x1920", "1280x720"];

    public string Root { get; }
    public int ExitCode { get; }
    public string Output { get; }
    public TimeSpan Took { get; }

    private readonly ConcurrentDictionary<string, Lazy<List<ScreenReading>>> _readings = new();

    /// <summary>Names a catalogue folder already made (by <c>--screens</c>) to check instead of making one.</summary>
    public const string ReuseVariable = "CLINGSHOT_SCREENS_DIR";

    public CatalogueRun()
    {
        if (Environment.GetEnvironmentVariable(ReuseVariable) is { Length: > 0 } made)
        {
            Root = Path.GetFullPath(made);
            Output = $"checked the catalogue already in {Root}";
            return;
        }
        Root = Path.Combine(Path.GetTempPath(), "clingshot-screens-tests", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        var exe = typeof(Clingshot.Desktop.Program).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", [exe, "--screens", Root])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(12))) { p.Kill(true); p.WaitForExit(); }
        Took = clock.Elapsed;
        ExitCode = p.HasExited ? p.ExitCode : -1;
        Output = output.Result + errors.Result;
    }

    public string Folder(string language, string size) => Path.Combine(Root, language, size);

    /// <summary>The screens of one language and size: each picture with its layout, in catalogue order.</summary>
    public List<(string Png, ScreenLayout Layout)> Screens(string language, string size)
    {
        var folder = Folder(language, size);
        using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "index.json")));
        return index.RootElement.GetProperty("screens").EnumerateArray()
            .Select(s => (Path.Combine(folder, s.GetProperty("png").GetString()!), ScreenLayout.Load(Path.Combine(folder, s.GetProperty("layout").GetString()!))))
            .ToList();
    }

    /// <summary>Reads every language and size side by side (one tesseract each), before the first reading is asked for.</summary>
    public void ReadAll()
    {
        lock (_readings)
        {
            if (_readAll) return;
            _readAll = true;
            System.Threading.Tasks.Parallel.ForEach(Languages.SelectMany(l => Sizes.Select(s => (l, s))),
                new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, c => Readings(c.l, c.s));
        }
    }

    private bool _readAll;

    /// <summary>The recogniser's reading of one language and size, made once.</summary>
    public List<ScreenReading> Readings(string language, string size) =>
        _readings.GetOrAdd(language + "/" + size, _ => new Lazy<List<ScreenReading>>(() =>
            TextRecogniser.Read(Screens(language, size), language, Path.Combine(Root, "lines", language, size)))).Value;
}

public sealed class ScreensTests(CatalogueRun run, ITestOutputHelper output) : IClassFixture<CatalogueRun>
{
    /// <summary>
    /// The share of a screen's own words on show that the recogniser must find, on every screen. Not all: small
    /// digits and a word on a busy picture are sometimes misread although a person reads them at a glance. A text
    /// that does not draw, or is hidden under a picture, loses all of its words, which no screen survives.
    /// </summary>
    public const double WordShare = 0.8;

    /// <summary>Screens that show only a picture: no text of their own is expected on them.</summary>
    private static readonly HashSet<string> PictureOnly = ["qr-code", "wait"];

    /// <summary>
    /// Faults these checks find that are known and not mended yet, by screen ("name", or "name@WxH" for one size):
    /// reported in the output, not failed. A line leaves this table with the fix that mends it.
    /// </summary>
    private static readonly Dictionary<string, string> NotYetMended = new()
    {
        ["skins@1280x720"] = "in a landscape window the skin names are about 10 pixels high",
    };

    private void Judge(string size, List<(string Screen, string Fault)> found, string where)
    {
        var failing = new List<string>();
        foreach (var (screen, fault) in found)
        {
            if (NotYetMended.TryGetValue(screen + "@" + size, out var known) || NotYetMended.TryGetValue(screen, out known))
                output.WriteLine($"known, not mended yet ({known}): {screen}: {fault}");
            else failing.Add($"{screen}: {fault}");
        }
        Assert.True(failing.Count == 0, where + "\n" + string.Join('\n', failing));
    }

    public static TheoryData<string, string> Catalogues()
    {
        var data = new TheoryData<string, string>();
        foreach (var l in CatalogueRun.Languages)
        foreach (var s in CatalogueRun.Sizes) data.Add(l, s);
        return data;
    }

    [Fact]
    public void The_catalogue_saves_every_screen_in_every_language_and_size()
    {
        output.WriteLine($"catalogue of {CatalogueRun.Languages.Length * CatalogueRun.Sizes.Length} languages and sizes: {run.Took.TotalSeconds:0.0} s");
        Assert.True(run.ExitCode == 0, $"--screens exited with {run.ExitCode}:\n{run.Output}");
        foreach (var language in CatalogueRun.Languages)
        foreach (var size in CatalogueRun.Sizes)
        {
            var screens = run.Screens(language, size);
            Assert.Equal(CatalogueScreens.All.Select(s => s.Name), screens.Select(s => s.Layout.Name));
            var wh = size.Split('x').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            foreach (var (png, layout) in screens)
            {
                using var codec = SKCodec.Create(png);
                Assert.True(codec is not null, $"{png} is not a picture");
                Assert.Equal((wh[0], wh[1]), (codec!.Info.Width, codec.Info.Height));
                Assert.Equal((wh[0], wh[1]), (layout.Width, layout.Height));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_screen_shows_the_words_of_its_own_texts(string language, string size)
    {
        Assert.True(run.ExitCode == 0, $"--screens exited with {run.ExitCode}:\n{run.Output}");
        var faults = new List<(string, string)>();
        run.ReadAll();
        foreach (var r in run.Readings(language, size))
        {
            output.WriteLine($"{r.Screen}: {r.Expected.Count - r.Missing.Count} of {r.Expected.Count} words read ({r.Share:P0})" +
                             (r.Missing.Count > 0 ? $", missing: {string.Join(' ', r.Missing)}" : ""));
            if (r.Expected.Count == 0 && !PictureOnly.Contains(r.Screen)) faults.Add((r.Screen, "none of its own texts is on show"));
            else if (r.Share < WordShare)
                faults.Add((r.Screen, $"{r.Share:P0} of its {r.Expected.Count} words read (at least {WordShare:P0} must be); not read: {string.Join(' ', r.Missing)}"));
        }
        Judge(size, faults, $"{language} {size}, pictures in {run.Folder(language, size)}, lines read in {Path.Combine(run.Root, "lines", language, size)}:");
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void No_text_is_cut_off_or_drawn_over_another(string language, string size)
    {
        Assert.True(run.ExitCode == 0, $"--screens exited with {run.ExitCode}:\n{run.Output}");
        var faults = new List<(string, string)>();
        foreach (var (_, layout) in run.Screens(language, size))
        {
            // The desktop host's banner and dialogs are drawn over every screen.
            var over = layout.Texts.Select(t => t.Screen).Where(s => s.StartsWith("DesktopHost", StringComparison.Ordinal)).ToHashSet();
            faults.AddRange(layout.Faults(over).Select(f => (layout.Name, f)));
        }
        Judge(size, faults, $"{language} {size}, pictures in {run.Folder(language, size)}:");
    }
}
