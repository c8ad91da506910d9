using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.LevelLab;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Path = System.IO.Path;

namespace Clingshot.Bench;

/// <summary>
/// Every shipped replay played headless on all cores, against the bare physics cost of its steps: the same bodies,
/// copied out of the game's world every <see cref="Segment"/> frames of the replay, stepped by the physics world alone
/// as many fixed steps (in the Menu scene's sub-steps, with its solver passes) as the game took over those frames.
/// The game's state is process-wide, so the levels are dealt out to one worker process per core (this program again);
/// each worker gets the same levels in both benchmarks. A game play counts from a fresh start of the level (its load
/// included), as the level tests play it. The workers also time the frames alone; that ratio is printed at the end.
/// Not yet a fair baseline: on level 3, most copies step in 12 to 160 ms per segment, but three run 25 to 36 s for
/// the same 50 to 60 steps (positions stay within 25 units), so the copy still keeps a contact live that the game
/// turns off while stepping; until the copy matches, the bare side is the slow one and the ratio means nothing.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class ReplaySuiteBench
{
    public const string WorkerArg = "replay-worker";

    /// <summary>Frames between two copies of the game's world.</summary>
    public const int Segment = 60;

    private readonly List<Process> _workers = new();
    private List<string>[] _deal = [];

    [GlobalSetup]
    public void SetUp()
    {
        var levels = LevelFiles.Default.Levels().Where(l => File.Exists(LevelFiles.Default.FileFor(l))).ToList();
        // All cores by default; CLINGSHOT_BENCH_JOBS takes fewer on a machine shared with other work.
        int cores = int.TryParse(Environment.GetEnvironmentVariable("CLINGSHOT_BENCH_JOBS"), out int jobs) && jobs > 0 ? jobs : Environment.ProcessorCount;
        int n = Math.Min(cores, levels.Count);
        _deal = Enumerable.Range(0, n).Select(w => levels.Where((_, i) => i % n == w).ToList()).ToArray();
        for (int w = 0; w < n; w++) _workers.Add(StartWorker());
        var steps = new long[n];
        var frames = new long[n];
        var failing = new List<string>();
        FanOut("prepare", (w, answer) =>
        {
            var p = answer.Split(' ');
            frames[w] += long.Parse(p[1], CultureInfo.InvariantCulture);
            steps[w] += long.Parse(p[2], CultureInfo.InvariantCulture);
            if (p[3] != "passed") failing.Add(p[4]);
        });
        Console.WriteLine($"// replay suite: {levels.Count} replays, {frames.Sum()} frames, {steps.Sum()} fixed steps, {n} workers");
        // The cost is measured either way (the bare side steps what the game stepped); whether they pass is the tests' job.
        if (failing.Count > 0) Console.WriteLine($"// replays that do not pass their levels: {string.Join(' ', failing.Order(StringComparer.Ordinal))}");
    }

    [IterationSetup(Target = nameof(BareSteps))]
    public void LoadWorlds() => FanOut("load");

    [Benchmark]
    public void GameReplays() => FanOut("game");

    [Benchmark(Baseline = true)]
    public void BareSteps() => FanOut("bare");

    [GlobalCleanup]
    public void CleanUp()
    {
        double game = 0, bare = 0;
        FanOut("times", (_, answer) =>
        {
            var p = answer.Split(' ');
            game += double.Parse(p[1], CultureInfo.InvariantCulture);
            bare += double.Parse(p[2], CultureInfo.InvariantCulture);
        });
        if (bare > 0) Console.WriteLine($"// replay suite, inside the workers: frames {game:0.0} s, bare steps {bare:0.0} s, ratio {game / bare:0.00}");
        foreach (var p in _workers)
        {
            try { p.StandardInput.Close(); if (!p.WaitForExit(10000)) p.Kill(); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        _workers.Clear();
    }

    // Each worker takes its own levels one by one; an answer that does not start with "ok" stops the benchmark.
    private void FanOut(string verb, Action<int, string>? onAnswer = null)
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
                    lock (_workers) onAnswer?.Invoke(w, answer);
                    if (verb == "times") break;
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

    /// <summary>A copy of the game's world, the fixed steps the game took from it, and the fixture pairs the game kept apart.</summary>
    private sealed record Snapshot(string Xml, List<float> Steps, HashSet<(int, int)> Apart);

    /// <summary>The worker's side: one verb and level a line in, one answer out, until the input closes.</summary>
    public static int Serve(TextReader input, TextWriter output)
    {
        Console.SetOut(Console.Error);
        var snapshots = new Dictionary<string, List<Snapshot>>();
        var loaded = new Dictionary<string, List<(World World, List<float> Steps)>>();
        double gameSeconds = 0, bareSeconds = 0;
        for (string? line; (line = input.ReadLine()) is not null;)
        {
            if (line.Length == 0) continue;
            var (verb, level) = line.Split(' ', 2) is [var v, var l] ? (v, l) : (line, "");
            string answer;
            try
            {
                switch (verb)
                {
                    case "prepare":
                    {
                        var (snaps, frames, passed) = Capture(level);
                        snapshots[level] = snaps;
                        answer = $"ok {frames} {snaps.Sum(s => s.Steps.Count)} {(passed ? "passed" : "failed")} {level}";
                        break;
                    }
                    case "game":
                        gameSeconds += Play(level);
                        answer = "ok";
                        break;
                    case "load":
                        loaded[level] = snapshots[level].Select(s => (Load(s.Xml, s.Apart), s.Steps)).ToList();
                        answer = "ok";
                        break;
                    case "bare":
                    {
                        var clock = Stopwatch.StartNew();
                        foreach (var (world, steps) in loaded[level]) StepBare(world, steps);
                        bareSeconds += clock.Elapsed.TotalSeconds;
                        loaded.Remove(level);
                        answer = "ok";
                        break;
                    }
                    case "times":
                        answer = string.Create(CultureInfo.InvariantCulture, $"ok {gameSeconds:R} {bareSeconds:R}");
                        break;
                    default:
                        answer = "error: unknown verb " + verb;
                        break;
                }
            }
            catch (Exception e) { answer = "error: " + e.Message.ReplaceLineEndings(" "); }
            output.WriteLine(answer);
            output.Flush();
        }
        return 0;
    }

    // Plays the replay once, copying the game's world out at the start of every segment and noting the fixed steps
    // (and their length) the game takes in it.
    private static (List<Snapshot>, int Frames, bool Passed) Capture(string level)
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor(level));
        using var run = LevelRun.For(replay);
        var world = run.Host.Runtime.GetSystem<PhysicsSystem>().World;
        var snaps = new List<Snapshot>();
        List<float>? steps = null;
        int frame = 0;
        double fixedTime = Clingshot.Engine.Core.Time.FixedTime;
        void Begin()
        {
            using var s = new MemoryStream();
            // The engine's components ride on the bodies as tags, which the serializer cannot write: off for the copy.
            var bodyTags = world.BodyList.Select(b => b.Tag).ToList();
            var fixtureTags = world.BodyList.SelectMany(b => b.FixtureList).Select(f => f.Tag).ToList();
            var jointTags = world.JointList.Select(j => j.Tag).ToList();
            foreach (var b in world.BodyList) { b.Tag = null; foreach (var f in b.FixtureList) f.Tag = null; }
            foreach (var j in world.JointList) j.Tag = null;
            try { WorldSerializer.Serialize(world, s); }
            finally
            {
                int fi = 0;
                for (int i = 0; i < world.BodyList.Count; i++)
                {
                    world.BodyList[i].Tag = bodyTags[i];
                    foreach (var f in world.BodyList[i].FixtureList) f.Tag = fixtureTags[fi++];
                }
                for (int i = 0; i < world.JointList.Count; i++) world.JointList[i].Tag = jointTags[i];
            }
            steps = [];
            // The pairs the game's own filter keeps from touching (a pinned hand and its hold, the ragdoll's parts),
            // by fixture number: the bare world keeps them apart too, or it would fight joints the game never fights.
            var filter = world.ContactManager.ContactFilter;
            var fixtures = world.BodyList.SelectMany(b => b.FixtureList).ToList();
            var apart = new HashSet<(int, int)>();
            if (filter is not null)
                for (int a = 0; a < fixtures.Count; a++)
                    for (int b = a + 1; b < fixtures.Count; b++)
                        if (!filter(fixtures[a], fixtures[b])) apart.Add((a, b));
            snaps.Add(new Snapshot(System.Text.Encoding.UTF8.GetString(s.ToArray()), steps, apart));
        }
        Begin();
        bool passed = run.Play(replay, onFrame: () =>
        {
            double now = Clingshot.Engine.Core.Time.FixedTime;
            float dt = Clingshot.Engine.Core.Time.FixedDeltaTime;
            for (int k = (int)Math.Round((now - fixedTime) / dt); k > 0; k--) steps!.Add(dt);
            fixedTime = now;
            if (++frame % Segment == 0) Begin();
        });
        return (snaps, run.FramesPlayed, passed);
    }

    private static double Play(string level)
    {
        var replay = Replay.Load(LevelFiles.Default.FileFor(level));
        using var run = LevelRun.For(replay);
        var clock = Stopwatch.StartNew();
        run.Play(replay);
        return clock.Elapsed.TotalSeconds;
    }

    private static World Load(string xml, HashSet<(int, int)> apart)
    {
        using var s = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(xml));
        var world = WorldSerializer.Deserialize(s);
        var number = new Dictionary<Fixture, int>();
        foreach (var f in world.BodyList.SelectMany(b => b.FixtureList)) number[f] = number.Count;
        if (apart.Count > 0)
            world.ContactManager.ContactFilter = (a, b) =>
            {
                int i = number[a], j = number[b];
                return !apart.Contains(i < j ? (i, j) : (j, i));
            };
        return world;
    }

    private static void StepBare(World world, List<float> steps)
    {
        var iterations = new SolverIterations
        {
            VelocityIterations = MenuScene.VelocityIterations,
            PositionIterations = MenuScene.PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        foreach (float dt in steps)
        {
            float h = dt / MenuScene.SubSteps;
            for (int s = 0; s < MenuScene.SubSteps; s++) world.Step(h, ref iterations);
        }
    }
}
