using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab;

/// <summary>The best line found, and from each of its holds how many random flings reach the next hold or the goal.</summary>
public sealed record Solution(FlingLine Line, int Frames, IReadOnlyList<HoldShare> Holds)
{
    public int Launches => Line.Flings.Count;

    /// <summary>The chance that random flings pass the level hold by hold: the product of the shares.</summary>
    public double Chance => Holds.Aggregate(1.0, (p, h) => p * h.Share);

    /// <summary>
    /// Difficulty in bits: the sum over the holds of -log2 of each share, counted as (successes + 1) / (tries + 2) so
    /// that a hold no random fling made in the sample still counts as hard but finite. More launches and narrower
    /// holds both raise it.
    /// </summary>
    public double Difficulty => Holds.Sum(h => -Math.Log2((h.Successes + 1.0) / (h.Tries + 2.0)));
}

/// <summary>One hold on the best line: where the ragdoll holds, the x it must reach next, and the share that did.</summary>
public readonly record struct HoldShare(int Index, Vector2 At, float NextX, bool NextIsGoal, int Tries, int Successes)
{
    public double Share => Tries == 0 ? 0 : Successes / (double)Tries;
}

/// <summary>
/// Searches a level's flings headless: for each launch, <c>budget</c> seeded random flings (drag direction, drag
/// length and the wait before the press) from each of the few best holds so far; the first launch with a passing
/// fling ends the search with the quickest of them, else the search goes on from the flings that hold on farthest
/// ahead. Then, from
/// each hold of that line, random flings measure how hard the level is. Lines are played by an
/// <see cref="ILineRunner"/>, and every choice is made on results in line order, so a seed gives the same answer
/// however many workers play.
/// </summary>
public sealed class Solver(ILineRunner runner, string contentRoot)
{
    public const int MaxLaunches = 6, DefaultBeam = 3;

    /// <summary>The game's seed in the replays the solver writes, as in the shipped ones.</summary>
    public const ulong GameSeed = 20261223;

    /// <summary>Drag lengths the launch takes (shorter drags launch as 10, longer as 20).</summary>
    public const float MinDrag = Clingshot.Game.Player.LaunchRole.MinLength, MaxDrag = Clingshot.Game.Player.LaunchRole.MaxLength;

    /// <summary>How close to the next hold's x a random fling must hold on to count as reaching it.</summary>
    public const float Reach = 1.0f;

    public Action<string>? Log { get; init; }
    public Action? OnLinePlayed { get; init; }

    public Solution? Solve(string level, ulong seed, int budget, int samples, int beam = DefaultBeam)
    {
        var start = Start(level);
        var frontier = new List<(FlingLine Line, List<Vector2> Holds)> { (new FlingLine(level, GameSeed, []), [start]) };
        for (int launch = 0; launch < MaxLaunches; launch++)
        {
            var rng = new Random(Mix(seed, launch));
            var lines = new List<FlingLine>();
            var parents = new List<int>();
            for (int f = 0; f < frontier.Count; f++)
                for (int c = 0; c < budget; c++)
                {
                    lines.Add(frontier[f].Line.Then(SearchFling(rng)));
                    parents.Add(f);
                }
            var results = runner.Run(lines, OnLinePlayed);

            int pass = -1;
            for (int i = 0; i < results.Length; i++)
                if (results[i].Passed && (pass < 0 || results[i].Frames < results[pass].Frames)) pass = i;
            if (pass >= 0)
            {
                Log?.Invoke($"launch {launch + 1} passes ({results.Count(r => r.Passed)} of {lines.Count} flings)");
                var shares = Measure(lines[pass], frontier[parents[pass]].Holds, seed, samples);
                return new Solution(lines[pass], results[pass].Frames, shares);
            }

            // Go on from the best few holds ahead, one per spot: a single greedy line can end on a hold with no way on.
            var next = new List<(FlingLine Line, List<Vector2> Holds)>();
            var spots = new HashSet<(int, int)>();
            var ahead = Enumerable.Range(0, results.Length)
                .Where(i => !results[i].Failed && results[i].Held && results[i].Trunk.X > frontier[parents[i]].Holds[^1].X + 1.5f)
                .OrderByDescending(i => ReplaySearch.HoldScore(results[i].Trunk)).ThenBy(i => i);
            foreach (int i in ahead)
            {
                var t = results[i].Trunk;
                if (!spots.Add(((int)MathF.Floor(t.X), (int)MathF.Floor(t.Y)))) continue;
                next.Add((lines[i], [.. frontier[parents[i]].Holds, t]));
                if (next.Count == beam) break;
            }
            if (next.Count == 0)
            {
                Log?.Invoke($"launch {launch + 1}: no fling holds on farther ahead");
                return null;
            }
            frontier = next;
            Log?.Invoke($"launch {launch + 1} holds on at " + string.Join(", ", next.Select(n => $"({n.Holds[^1].X:0.##}, {n.Holds[^1].Y:0.##})")));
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
    internal static Fling RandomFling(Random rng)
    {
        while (true)
        {
            float angle = 180 * rng.NextSingle();
            float length = MinDrag + (MaxDrag - MinDrag) * rng.NextSingle();
            var drag = ReplaySearch.Drag(angle, length);
            if (ReplaySearch.OnScreen(drag, ReplaySearch.PixelsPerUnit)) return new Fling(drag, ReplaySearch.Settle);
        }
    }

    internal static int Mix(ulong seed, int n)
    {
        ulong z = seed + 0x9E3779B97F4A7C15UL * (ulong)(n + 1);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }
}
