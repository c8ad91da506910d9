using System.Globalization;
using System.Security.Cryptography;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.LevelLab;

namespace Clingshot.Bench;

/// <summary>
/// Every level that has a replay, weighed by what its physics works on once it has settled with the ragdoll held at
/// the start: bodies, joints and touching pairs. Weighed afresh whenever the levels or replays change (the list is kept
/// in the temp folder under their content's hash), so the benches follow the levels.
/// </summary>
internal static class LevelWeights
{
    public readonly record struct Weight(string Level, int Bodies, int Joints, int Contacts, int Awake)
    {
        public int Total => Bodies + Joints + Contacts;
    }

    private static IReadOnlyList<Weight>? _all;

    public static IReadOnlyList<Weight> All => _all ??= LoadOrWeigh();

    /// <summary>The <paramref name="n"/> heaviest levels, heaviest first, then the <paramref name="n"/> lightest, lightest first.</summary>
    public static IEnumerable<string> Extremes(int n)
    {
        var sorted = All.OrderByDescending(w => w.Total).ThenBy(w => w.Level, StringComparer.Ordinal).ToList();
        return sorted.Take(n).Concat(Enumerable.Reverse(sorted).Take(n)).Select(w => w.Level);
    }

    public static string Heaviest => Extremes(1).First();

    public static int Print(TextWriter to)
    {
        var extremes = Extremes(3).ToHashSet();
        to.WriteLine("level\tbodies\tjoints\tcontacts\tawake\ttotal");
        foreach (var w in All.OrderByDescending(w => w.Total))
            to.WriteLine($"{w.Level}\t{w.Bodies}\t{w.Joints}\t{w.Contacts}\t{w.Awake}\t{w.Total}{(extremes.Contains(w.Level) ? "\tbenched" : "")}");
        return 0;
    }

    private static IEnumerable<string> Replays() =>
        Directory.EnumerateFiles(Path.Combine(HostOptions.DefaultContentRoot(), "replays"), "*.replay").Order(StringComparer.Ordinal);

    private static IReadOnlyList<Weight> LoadOrWeigh()
    {
        var root = HostOptions.DefaultContentRoot();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var dir in new[] { "replays", "Level_Prefabs" })
            foreach (var f in Directory.EnumerateFiles(Path.Combine(root, dir)).Order(StringComparer.Ordinal))
            {
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(f)));
                hash.AppendData(File.ReadAllBytes(f));
            }
        var cache = Path.Combine(Path.GetTempPath(), $"clingshot-level-weights-{Convert.ToHexString(hash.GetHashAndReset())[..16]}.tsv");
        if (File.Exists(cache))
            return File.ReadAllLines(cache).Select(l => l.Split('\t'))
                .Select(p => new Weight(p[0], Int(p[1]), Int(p[2]), Int(p[3]), Int(p[4]))).ToList();
        var weights = Replays().Select(Replay.Load).Select(r => r.Level).Distinct().Select(Weigh).ToList();
        File.WriteAllLines(cache, weights.Select(w => string.Join('\t', w.Level, w.Bodies, w.Joints, w.Contacts, w.Awake)));
        return weights;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static Weight Weigh(string level)
    {
        using var run = new LevelRun(level);
        run.Idle(120);
        var world = run.Host.Runtime.GetSystem<PhysicsSystem>().World;
        return new Weight(level, world.BodyList.Count, world.JointList.Count, world.ContactCount, world.BodyList.Count(b => b.Awake));
    }
}
