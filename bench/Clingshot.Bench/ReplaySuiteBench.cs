using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.LevelLab;
using Path = System.IO.Path;

namespace Clingshot.Bench;

/// <summary>
/// Every shipped replay played headless on all cores. The game's state is process-wide, so the levels are dealt out
/// to one worker process per core (this program again), each worker keeping its levels; the benchmark is the wall
/// time of one pass over all of them. A play counts from a fresh start of its level (load included) to the end of
/// its replay, as the level tests play it.
/// The baseline is the physics library's own time inside those very plays: the engine's world steps (our contact
/// filter and begin-contact callbacks run inside them), as <see cref="PhysicsSystem"/> counts them. At the end two
/// ratios are printed. "play / world step" is the plays' time summed over the workers against the world-step time
/// inside them, summed the same way: what a play costs beyond the bare physics of its steps, one core at a time.
/// "wall / world step" is the benchmark's wall against the largest worker's world-step time in the same pass: the
/// suite's wall against the wall it would have on this deal if everything but the world steps were free, so it also
/// carries the unevenness of the deal and the process hand-offs.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class ReplaySuiteBench
{
    public const string WorkerArg = "replay-worker";

    private readonly List<Process> _workers = new();
    private List<string>[] _deal = [];

    // Summed over the measured passes (the warm-up one included: it plays the same replays).
    private int _passes;
    private double _wall, _playSum, _stepSum, _playMaxWorker, _stepMaxWorker;
    private double[] _playThisPass = [], _stepThisPass = [];

    [GlobalSetup]
    public void SetUp()
    {
        var levels = LevelFiles.Default.Levels().Where(l => File.Exists(LevelFiles.Default.FileFor(l))).ToList();
        // All cores by default; CLINGSHOT_BENCH_JOBS takes fewer on a machine shared with other work.
        int cores = int.TryParse(Environment.GetEnvironmentVariable("CLINGSHOT_BENCH_JOBS"), out int jobs) && jobs > 0 ? jobs : Environment.ProcessorCount;
        int n = Math.Min(cores, levels.Count);
        _deal = Enumerable.Range(0, n).Select(w => levels.Where((_, i) => i % n == w).ToList()).ToArray();
        _playThisPass = new double[n];
        _stepThisPass = new double[n];
        for (int w = 0; w < n; w++) _workers.Add(StartWorker());
        long frames = 0;
        var failing = new List<string>();
        // One pass first, unmeasured: it compiles the game's code in every worker and names the replays that fail.
        FanOut("play", (_, answer) =>
        {
            var p = answer.Split(' ');
            frames += long.Parse(p[3], CultureInfo.InvariantCulture);
            if (p[4] != "passed") failing.Add(p[5]);
        });
        Console.WriteLine($"// replay suite: {levels.Count} replays, {frames} frames, {n} workers");
        // The cost is measured either way; whether they pass is the tests' job.
        if (failing.Count > 0) Console.WriteLine($"// replays that do not pass their levels: {string.Join(' ', failing.Order(StringComparer.Ordinal))}");
    }

    [Benchmark]
    public void Replays()
    {
        Array.Clear(_playThisPass);
        Array.Clear(_stepThisPass);
        var clock = Stopwatch.StartNew();
        FanOut("play", (w, answer) =>
        {
            var p = answer.Split(' ');
            double play = double.Parse(p[1], CultureInfo.InvariantCulture);
            _playSum += play;
            _playThisPass[w] += play;
            double step = double.Parse(p[2], CultureInfo.InvariantCulture);
            _stepSum += step;
            _stepThisPass[w] += step;
        });
        _wall += clock.Elapsed.TotalSeconds;
        _playMaxWorker += _playThisPass.Max();
        _stepMaxWorker += _stepThisPass.Max();
        _passes++;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        if (_passes > 0 && _stepSum > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// replay suite over {_passes} passes: plays {_playSum:0.0} s, world steps inside them {_stepSum:0.0} s (summed over the workers), play / world step {_playSum / _stepSum:0.00}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// replay suite over {_passes} passes: wall {_wall:0.0} s, largest worker's plays {_playMaxWorker:0.0} s, largest worker's world steps {_stepMaxWorker:0.0} s, wall / world step {_wall / _stepMaxWorker:0.00}"));
        }
        foreach (var p in _workers)
        {
            try { p.StandardInput.Close(); if (!p.WaitForExit(10000)) p.Kill(); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        _workers.Clear();
    }

    // Each worker takes its own levels one by one; an answer that does not start with "ok" stops the benchmark.
    private void FanOut(string verb, Action<int, string> onAnswer)
    {
        Exception? fault = null;
        var threads = _workers.Select((p, w) => new Thread(() =>
        {
            try
            {
                foreach (var level in _deal[w])
                {
                    p.StandardInput.WriteLine($"{verb} {level}");
                    p.StandardInput.Flush();
                    var answer = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"worker {w} stopped on {verb} {level}");
                    if (!answer.StartsWith("ok", StringComparison.Ordinal)) throw new InvalidOperationException($"worker {w}, {verb} {level}: {answer}");
                    lock (_workers) onAnswer(w, answer);
                }
            }
            catch (Exception e) { Interlocked.CompareExchange(ref fault, e, null); }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (fault is not null) throw fault;
    }

    // This program again, on the runtime settings of whatever process runs the benchmark (BenchmarkDotNet builds one).
    private static Process StartWorker()
    {
        var self = typeof(ReplaySuiteBench).Assembly.Location;
        var entry = Assembly.GetEntryAssembly()?.Location ?? self;
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        foreach (var (flag, ext) in new[] { ("--runtimeconfig", ".runtimeconfig.json"), ("--depsfile", ".deps.json") })
        {
            var file = Path.ChangeExtension(entry, ext);
            if (File.Exists(file)) { info.ArgumentList.Add(flag); info.ArgumentList.Add(file); }
        }
        info.ArgumentList.Add(self);
        info.ArgumentList.Add(WorkerArg);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start a replay worker");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    // ---- the worker ----

    /// <summary>
    /// The worker's side: "play LEVEL" a line in; out "ok PLAY STEP FRAMES passed|failed LEVEL", the seconds of the
    /// play and of the world steps inside it; until the input closes.
    /// </summary>
    public static int Serve(TextReader input, TextWriter output)
    {
        Console.SetOut(Console.Error);
        for (string? line; (line = input.ReadLine()) is not null;)
        {
            if (line.Length == 0) continue;
            var (verb, level) = line.Split(' ', 2) is [var v, var l] ? (v, l) : (line, "");
            string answer;
            try
            {
                if (verb == "play")
                {
                    var (play, step, frames, passed) = Play(level);
                    answer = string.Create(CultureInfo.InvariantCulture, $"ok {play:R} {step:R} {frames} {(passed ? "passed" : "failed")} {level}");
                }
                else answer = "error: unknown verb " + verb;
            }
            catch (Exception e) { answer = "error: " + e.Message.ReplaceLineEndings(" "); }
            output.WriteLine(answer);
            output.Flush();
        }
        return 0;
    }

    // A fresh start of the level and its replay played to the end; the physics system is new with the run's host,
    // so its counter holds exactly this play's world steps, the load's included.
    private static (double Play, double Step, int Frames, bool Passed) Play(string level)
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor(level));
        long started = Stopwatch.GetTimestamp();
        using var run = LevelRun.For(replay);
        bool passed = run.Play(replay);
        double play = Stopwatch.GetElapsedTime(started).TotalSeconds;
        double step = (double)run.Host.Runtime.GetSystem<PhysicsSystem>().WorldStepTicks / Stopwatch.Frequency;
        return (play, step, run.FramesPlayed, passed);
    }
}
