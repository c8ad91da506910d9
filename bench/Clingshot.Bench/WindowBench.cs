using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Clingshot.Bench;

/// <summary>
/// The game's window against a bare MonoGame window of the same size and settings (bench/StartupBaseline), both built
/// Release and run offscreen as whole processes, in turn (bare, game, bare, game, …) so a drifting machine touches
/// both alike: the time from process start to the first frame that takes input, and the peak working set at start
/// and after drawing <see cref="Frames"/> frames of the busiest level (weighed by <see cref="LevelWeights"/>). Every
/// game run gets a fresh data folder, so its start is a first start (on the compile profile the build ships).
/// The time BenchmarkDotNet shows is a pair's; the figures that matter are printed at the end of each case, as
/// medians over the pairs and the median of the pairs' ratios.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class WindowBench
{
    /// <summary>0: start-up to the interactive menu; otherwise this many frames of the busiest level.</summary>
    [Params(0, 600)]
    public int Frames { get; set; }

    private string _dir = "";
    private string _game = "", _bare = "";
    private readonly List<(Run Bare, Run Game)> _pairs = new();

    private readonly record struct Run(double StartMs, long PeakKiB);

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("clingshot-window-bench-").FullName;
        string repo = RepoRoot();
        _game = Build(Path.Combine(repo, "src", "Desktop", "Clingshot.Desktop.csproj"), "game", "Clingshot.Desktop");
        _bare = Build(Path.Combine(repo, "bench", "StartupBaseline", "StartupBaseline.csproj"), "bare", "StartupBaseline");
        if (Frames > 0) Console.WriteLine($"// busiest level: {LevelWeights.Heaviest}");
    }

    [GlobalCleanup]
    public void TearDown()
    {
        if (_pairs.Count > 0)
        {
            double Median(IEnumerable<double> xs) { var s = xs.Order().ToArray(); return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2; }
            string what = Frames == 0 ? "start" : $"{Frames} frames of level {LevelWeights.Heaviest}";
            Console.WriteLine($"// {what}, {_pairs.Count} pairs:");
            Console.WriteLine(FormattableString.Invariant(
                $"//   peak working set: bare {Median(_pairs.Select(p => p.Bare.PeakKiB / 1024.0)):0.0} MiB, game {Median(_pairs.Select(p => p.Game.PeakKiB / 1024.0)):0.0} MiB, ratio {Median(_pairs.Select(p => (double)p.Game.PeakKiB / p.Bare.PeakKiB)):0.00} (pairs {string.Join(" ", _pairs.Select(p => ((double)p.Game.PeakKiB / p.Bare.PeakKiB).ToString("0.00", CultureInfo.InvariantCulture)))})"));
            if (Frames == 0)
                Console.WriteLine(FormattableString.Invariant(
                    $"//   start to the first frame that takes input: bare {Median(_pairs.Select(p => p.Bare.StartMs)):0} ms, game {Median(_pairs.Select(p => p.Game.StartMs)):0} ms, ratio {Median(_pairs.Select(p => p.Game.StartMs / p.Bare.StartMs)):0.00}"));
        }
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void BareThenGame()
    {
        var data = Directory.CreateTempSubdirectory("clingshot-window-bench-data-").FullName;
        try
        {
            string shot = Path.Combine(_dir, "shot.png");
            var bare = Frames == 0 ? Launch(_bare) : Launch(_bare, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
            var game = Frames == 0
                ? Launch(_game, "--exit-when-interactive", "--data-dir", data)
                : Launch(_game, "--level", LevelWeights.Heaviest, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data);
            _pairs.Add((bare, game));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    // /usr/bin/time reports the child's peak resident set as the kernel counted it when the child ended.
    private static Run Launch(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-f", "peak-kib %M", exe }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("/usr/bin/time did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException($"{exe} ran over two minutes"); }
        string output = stdout.Result, errors = stderr.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} exited {p.ExitCode}: {errors}");
        var peak = Regex.Match(errors, @"peak-kib (\d+)");
        var start = Regex.Match(output, @"Start-up: (\d+) ms");
        // A run straight into a level has no menu to time; only its memory counts.
        if (!peak.Success) throw new InvalidOperationException($"{exe} did not say its peak: {output} {errors}");
        double startMs = start.Success ? double.Parse(start.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        return new Run(startMs, long.Parse(peak.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    private string Build(string project, string name, string exe)
    {
        var output = Path.Combine(_dir, name);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", project, "-c", "Release", "-o", output, "-v", "quiet", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var log = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"building {project} failed: {log.Result}{errors.Result}");
        return Path.Combine(output, exe);
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Clingshot.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Clingshot.sln not found above " + AppContext.BaseDirectory);
    }
}
