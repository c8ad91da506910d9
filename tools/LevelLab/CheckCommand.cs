using System.Diagnostics;
using System.Globalization;
using Clingshot.Game;
using Spectre.Console;

namespace Clingshot.LevelLab;

/// <summary>
/// <c>check</c>: every level with a template is played by its replay (it must pass, never failing on the way) and
/// idled for 30 seconds with no input (it must not pass, and the ragdoll must still hold the start), spread over
/// processes, one level at a time in each, as the game's state is process-wide.
/// </summary>
public static class CheckCommand
{
    public const string PartCommand = "check-part", IdleFrames = "1800";

    public static int Run(LevelFiles files, int jobs, int from, int to, IAnsiConsole console)
    {
        if (jobs < 1) throw new LabInputException($"--jobs {jobs}: give at least 1");
        var clock = Stopwatch.StartNew();
        var levels = files.Levels().Where(l => !int.TryParse(l, CultureInfo.InvariantCulture, out int n) ? from <= 1 && to >= ModLogic.LevelCount : n >= from && n <= to).ToList();
        if (levels.Count == 0) throw new LabInputException($"--from {from} --to {to}: no levels there");
        var lines = new string?[levels.Count];
        int next = -1;
        Exception? fault = null;
        var threads = Enumerable.Range(0, Math.Min(jobs, levels.Count)).Select(_ => new Thread(() =>
        {
            try
            {
                for (int i; (i = Interlocked.Increment(ref next)) < levels.Count && fault is null;)
                    lines[i] = InChild(files, levels[i]);
            }
            catch (Exception e) { Interlocked.CompareExchange(ref fault, e, null); }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (fault is not null) throw fault;

        int bad = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            var w = lines[i]!.Split('\t');
            bool ok = w[1] == "passed" && w[2] == "idle-held";
            if (!ok) { bad++; console.MarkupLine($"[red]level {Markup.Escape(levels[i])}: {Markup.Escape(w[1])}, {Markup.Escape(w[2])}[/]"); }
        }
        console.MarkupLine($"{levels.Count - bad} of {levels.Count} levels passed by their replays and not passed with no input; " +
                           $"{clock.Elapsed.TotalSeconds:0} s with {jobs} jobs");
        return bad == 0 ? LabCommands.Ok : LabCommands.NotPassed;
    }

    /// <summary>The child's side: one level, one line: level, replay outcome, idle outcome.</summary>
    public static int Part(LevelFiles files, string level, TextWriter protocol)
    {
        files.Check(level);
        string played;
        var path = files.FileFor(level);
        if (!File.Exists(path)) played = "no-replay";
        else
        {
            Replay replay;
            try { replay = Replay.Load(path); }
            catch (FormatException bad) { throw new LabInputException(bad.Message, bad); }
            using var run = LevelRun.For(replay, files.ContentDir);
            bool passed = run.Play(replay);
            played = passed && !run.Failed && run.Passes == 1 && replay.Level == level ? "passed" : run.Failed ? "fell-out" : "not-passed";
        }
        string idle;
        using (var run = new LevelRun(level, contentRoot: files.ContentDir))
        {
            run.Idle(int.Parse(IdleFrames, CultureInfo.InvariantCulture));
            idle = run.Passes > 0 ? "idle-passed" : run.Role.IsExistFixedJoint() ? "idle-held" : "idle-let-go";
        }
        protocol.WriteLine($"{level}\t{played}\t{idle}");
        protocol.Flush();
        return LabCommands.Ok;
    }

    private static string InChild(LevelFiles files, string level)
    {
        var info = new ProcessStartInfo(WorkerPoolLineRunner.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(CheckCommand).Assembly.Location);
        foreach (var a in new[] { PartCommand, level, "--content", files.ContentDir }) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start a LevelLab check process");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? last = null;
        for (string? line; (line = p.StandardOutput.ReadLine()) is not null;) if (line.Length > 0) last = line;
        p.WaitForExit();
        if (p.ExitCode != 0 || last is null) return $"{level}\terror-exit-{p.ExitCode}\t-";
        return last;
    }
}
