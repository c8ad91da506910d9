using System.Globalization;
using Clingshot.Game;
using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab;

/// <summary>What became of one generated level: kept with its line's numbers, or missed on every attempt.</summary>
public sealed record ProofResult(int Level, bool Kept, int Attempt, int Launches, double Bits, double Chance, int Coins,
    string Mechanisms, string Why, double Seconds)
{
    public string Encode() => string.Join('\t', Level.ToString(CultureInfo.InvariantCulture), Kept ? "1" : "0",
        Attempt.ToString(CultureInfo.InvariantCulture), Launches.ToString(CultureInfo.InvariantCulture),
        Bits.ToString("0.00", CultureInfo.InvariantCulture), Chance.ToString("G4", CultureInfo.InvariantCulture),
        Coins.ToString(CultureInfo.InvariantCulture), Mechanisms, Why, Seconds.ToString("0.0", CultureInfo.InvariantCulture));

    public static ProofResult Decode(string text)
    {
        var w = text.Split('\t');
        if (w.Length != 10) throw new FormatException($"not a proof result: '{text}'");
        var inv = CultureInfo.InvariantCulture;
        return new ProofResult(int.Parse(w[0], inv), w[1] == "1", int.Parse(w[2], inv), int.Parse(w[3], inv), double.Parse(w[4], inv),
            double.Parse(w[5], inv), int.Parse(w[6], inv), w[7], w[8], double.Parse(w[9], inv));
    }
}

/// <summary>
/// Generates one level and proves it in this process: build the layout, solve it, keep it only when a line passes,
/// doing nothing does not, and the difficulty falls in the level's band; else build again from the next sub-seed.
/// Coins then go on the found line, and the replay is played once more on the level with its coins.
/// </summary>
public sealed class LevelProof(LevelFiles files, ulong seed)
{
    public const int Attempts = 16, Budget = 48, Samples = 32, IdleFrames = 60 * 30;

    public Action<string>? Log { get; init; }

    public ProofResult Prove(int level)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string name = level.ToString(CultureInfo.InvariantCulture);
        var template = files.TemplateFor(name);
        var replayPath = files.FileFor(name);
        Directory.CreateDirectory(Path.GetDirectoryName(template)!);
        Directory.CreateDirectory(Path.GetDirectoryName(replayPath)!);
        var band = LevelCurve.Band(level);
        string why = "";
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var layout = LevelGenerator.Plan(level, LevelGenerator.SubSeed(seed, level, attempt));
            File.WriteAllText(template, LevelGenerator.Write(layout, [], seed));

            Solution? solution;
            using (var runner = new InProcessLineRunner(files.ContentDir))
                solution = new Solver(runner, files.ContentDir).Solve(name, seed, Budget, Samples);
            if (solution is null) { why = "no line passes"; Log?.Invoke($"{name} attempt {attempt}: {why}"); continue; }
            if (solution.Difficulty < band.Min || solution.Difficulty > band.Max)
            {
                why = $"{solution.Difficulty:0.0} bits outside {band.Min:0.0}..{band.Max:0.0}";
                Log?.Invoke($"{name} attempt {attempt}: {why}");
                continue;
            }
            if (PassesIdle(name)) { why = "passed with no input"; Log?.Invoke($"{name} attempt {attempt}: {why}"); continue; }

            var replay = LabCommands.ReplayOf(solution);
            var coins = CoinsAlong(name, replay, layout);
            File.WriteAllText(template, LevelGenerator.Write(layout, coins, seed));
            var (passed, picked) = Play(name, replay);
            if (!passed)
            {
                why = "the line no longer passes with its coins, or passes by blowing the ragdoll up or bending a limb past its limit";
                Log?.Invoke($"{name} attempt {attempt}: {why}");
                continue;
            }
            var text = replay.Write().Replace(Replay.Magic + "\n",
                Replay.Magic + "\n" + $"# found by LevelLab generate --seed {seed} (attempt {attempt}), solved with --budget {Budget}\n");
            File.WriteAllText(replayPath, text);
            return new ProofResult(level, true, attempt, solution.Launches, solution.Difficulty, solution.Chance, picked,
                string.Join('+', layout.Mechanisms), "", clock.Elapsed.TotalSeconds);
        }
        File.Delete(template);
        if (File.Exists(replayPath)) File.Delete(replayPath);
        return new ProofResult(level, false, Attempts, 0, 0, 0, 0, "", why, clock.Elapsed.TotalSeconds);
    }

    private bool PassesIdle(string name)
    {
        using var run = new LevelRun(name, contentRoot: files.ContentDir);
        run.Idle(IdleFrames);
        return run.Passes > 0 || !run.Role.IsExistFixedJoint();
    }

    /// <summary>Plays the replay; a line that passes by blowing the ragdoll up (thrown far, or a position that is no
    /// number) or by bending a limb past its limit does not count.</summary>
    private (bool Passed, int Coins) Play(string name, Replay replay)
    {
        using var run = LevelRun.For(replay, files.ContentDir);
        var player = run.Player;
        float bent = 0;
        int frame = 0;
        run.Play(replay, onFrame: () =>
        {
            if (run.Logic.CurPlayer != player) return;
            // Over the replay's own frames, as the level tests look at them.
            if (frame++ < replay.FrameCount) bent = Math.Max(bent, HingeExcess(player));
        });
        if (run.Verdict == Verdict.ThrownFar) Log?.Invoke($"{name}: the line throws the ragdoll {run.Farthest:0} units away");
        if (bent > MostBend) Log?.Invoke($"{name}: the line bends a hinge {bent:0.0} degrees past its limit");
        return (run.Verdict == Verdict.Passed && bent <= MostBend, run.Coins);
    }

    /// <summary>Degrees a hinge of the ragdoll may go past its limit on a kept line: more reads as a broken limb.</summary>
    public const float MostBend = 5;

    /// <summary>How far the ragdoll's most bent limited hinge is past its limit now, in degrees.</summary>
    public static float HingeExcess(Clingshot.Engine.Core.GameObject player)
    {
        float worst = 0;
        foreach (var h in player.GetComponentsInChildren<Clingshot.Engine.Physics.HingeJoint2D>())
        {
            if (!h.UseLimits || !h.Enabled) continue;
            worst = Math.Max(worst, Math.Max(h.Limits.Min - h.JointAngle, h.JointAngle - h.Limits.Max));
        }
        return worst;
    }

    /// <summary>
    /// Coins where the trunk flies on the found line, at least 2 units apart and clear of the holds and the goal, up
    /// to five: the line a good player takes pays.
    /// </summary>
    private List<Vector2> CoinsAlong(string name, Replay replay, Layout layout)
    {
        var path = new List<Vector2>();
        using (var run = LevelRun.For(replay, files.ContentDir))
        {
            var player = run.Player;
            run.Play(replay, tailFrames: 0, onFrame: () =>
            {
                if (run.Logic.CurPlayer == player && !run.Role.IsExistFixedJoint()) path.Add(run.Trunk.Position);
            });
        }
        var coins = new List<Vector2>();
        foreach (var p in path)
        {
            var c = new Vector2(MathF.Round(p.X * 4) / 4, MathF.Round(p.Y * 4) / 4);
            if (c.Y < LevelGenerator.Water + 2) continue;
            if (coins.Count > 0 && Vector2.Distance(coins[^1], c) < 2f) continue;
            if (layout.Parts.Any(h => Vector2.Distance(new Vector2(h.X, h.Y), c) < 1.5f)) continue;
            if (Vector2.Distance(layout.Goal, c) < 2f || c.X < 1.5f) continue;
            coins.Add(c);
        }
        if (coins.Count <= 5) return coins;
        // Spread over the whole line rather than bunched on the first flight.
        return Enumerable.Range(0, 5).Select(i => coins[(int)MathF.Round(i * (coins.Count - 1) / 4f)]).ToList();
    }
}
