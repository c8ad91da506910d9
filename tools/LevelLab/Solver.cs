using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab;

/// <summary>The best line found, and from each of its holds how many random flings reach the next hold or the goal.</summary>
public sealed record Solution(FlingLine Line, int Frames, IReadOnlyList<HoldShare> Holds)
{
    public int Launches => Line.Flings.Count;

    /// <summary>The chance that random flings pass the level hold by hold: the product of the shares.</summary>
    public double Chance => Holds.Aggregate(1.0, (p, h) => p * h.Share);
}

/// <summary>One hold on the best line: where the ragdoll holds, the x it must reach next, and the share that did.</summary>
public readonly record struct HoldShare(int Index, Vector2 At, float NextX, bool NextIsGoal, int Tries, int Successes)
{
    public double Share => Tries == 0 ? 0 : Successes / (double)Tries;
}

/// <summary>
/// Searches a level's flings headless: for each launch, <c>budget</c> seeded random flings (drag direction, drag
/// length and the wait before the press) from where the ragdoll holds; the first launch with a passing fling ends the
/// search with the quickest of them, else the line goes on from the fling that holds on farthest ahead. Then, from
/// each hold of that line, random flings measure how hard the level is. Lines are played by an
/// <see cref="ILineRunner"/>, and every choice is made on results in line order, so a seed gives the same answer
/// however many workers play.
/// </summary>
public sealed class Solver(ILineRunner runner, string contentRoot)
{
    public const int MaxLaunches = 6;

    /// <summary>The game's seed in the replays the solver writes, as in the shipped ones.</summary>
    public const ulong GameSeed = 20261223;

    /// <summary>Drag lengths the launch takes (shorter drags launch as 10, longer as 20).</summary>
    public const float MinDrag = Clingshot.Game.Player.LaunchRole.MinLength, MaxDrag = Clingshot.Game.Player.LaunchRole.MaxLength;

    /// <summary>How close to the next hold's x a random fling must hold on to count as reaching it.</summary>
    public const float Reach = 1.0f;

    public Action<string>? Log { get; init; }
    public Action? OnLinePlayed { get; init; }

    public Solution? Solve(string level, ulong seed, int budget, int samples)
    {
        var line = new FlingLine(level, GameSeed, []);
        float x = Start(level).X;
        var holds = new List<Vector2> { Start(level) };
        for (int launch = 0; launch < MaxLaunches; launch++)
        {
            var rng = new Random(Mix(seed, launch));
            var candidates = new List<Fling>();
            while (candidates.Count < budget) candidates.Add(SearchFling(rng));
            var lines = candidates.Select(line.Then).ToList();
            var results = runner.Run(lines, OnLinePlayed);

            int pass = -1;
            for (int i = 0; i < results.Length; i++)
                if (results[i].Passed && (pass < 0 || results[i].Frames < results[pass].Frames)) pass = i;
            if (pass >= 0)
            {
                line = lines[pass];
                Log?.Invoke($"launch {launch + 1} passes ({results.Count(r => r.Passed)} of {budget} flings)");
                var shares = Measure(line, holds, seed, samples);
                return new Solution(line, results[pass].Frames, shares);
            }

            int best = -1;
            for (int i = 0; i < results.Length; i++)
            {
                var r = results[i];
                if (r.Failed || !r.Held || r.Trunk.X <= x + 1.5f) continue;
                if (best < 0 || ReplaySearch.HoldScore(r.Trunk) > ReplaySearch.HoldScore(results[best].Trunk)) best = i;
            }
            if (best < 0)
            {
                Log?.Invoke($"launch {launch + 1}: no fling from x = {x:0.##} holds on farther ahead");
                return null;
            }
            line = lines[best];
            x = results[best].Trunk.X;
            holds.Add(results[best].Trunk);
            Log?.Invoke($"launch {launch + 1} holds on at ({results[best].Trunk.X:0.##}, {results[best].Trunk.Y:0.##})");
        }
        return null;
    }

    /// <summary>From hold i of the line, <paramref name="samples"/> random flings: the share that holds on at or past hold i+1, or passes.</summary>
    public IReadOnlyList<HoldShare> Measure(FlingLine line, IReadOnlyList<Vector2> holds, ulong seed, int samples)
    {
        var jobs = new List<FlingLine>();
        for (int h = 0; h < line.Flings.Count; h++)
        {
            var rng = new Random(Mix(seed ^ 0x5EED_D1FF, h));
            var prefix = line with { Flings = line.Flings.Take(h).ToList() };
            for (int s = 0; s < samples; s++) jobs.Add(prefix.Then(RandomFling(rng)));
        }
        var results = runner.Run(jobs, OnLinePlayed);
        var shares = new List<HoldShare>();
        for (int h = 0; h < line.Flings.Count; h++)
        {
            bool toGoal = h == line.Flings.Count - 1;
            float nextX = toGoal ? float.NaN : holds[h + 1].X;
            int ok = 0;
            for (int s = 0; s < samples; s++)
            {
                var r = results[h * samples + s];
                if (r.Passed || !toGoal && r.Held && r.Trunk.X >= nextX - Reach) ok++;
            }
            shares.Add(new HoldShare(h, holds[h], nextX, toGoal, samples, ok));
        }
        return shares;
    }

    /// <summary>Where the ragdoll holds on the start platform before the first press.</summary>
    private Vector2 Start(string level)
    {
        if (_start is null)
        {
            using var probe = new LevelRun(level, GameSeed, contentRoot: contentRoot);
            probe.Idle(ReplaySearch.Settle);
            _start = probe.Trunk.Position;
        }
        return _start.Value;
    }

    private Vector2? _start;

    // The search looks forward (levels run to the right) and waits a varying time, which catches the ragdoll in a
    // different swing.
    private static Fling SearchFling(Random rng)
    {
        while (true)
        {
            float angle = 5 + 90 * rng.NextSingle();
            float length = MinDrag + (MaxDrag - MinDrag) * rng.NextSingle();
            int settle = 30 + rng.Next(31);
            var drag = ReplaySearch.Drag(angle, length);
            if (ReplaySearch.OnScreen(drag, ReplaySearch.PixelsPerUnit)) return new Fling(drag, settle);
        }
    }

    // A player's random fling: any upward direction, any length the launch takes, that fits on the screen.
    private static Fling RandomFling(Random rng)
    {
        while (true)
        {
            float angle = 180 * rng.NextSingle();
            float length = MinDrag + (MaxDrag - MinDrag) * rng.NextSingle();
            var drag = ReplaySearch.Drag(angle, length);
            if (ReplaySearch.OnScreen(drag, ReplaySearch.PixelsPerUnit)) return new Fling(drag, ReplaySearch.Settle);
        }
    }

    private static int Mix(ulong seed, int n)
    {
        ulong z = seed + 0x9E3779B97F4A7C15UL * (ulong)(n + 1);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }
}
