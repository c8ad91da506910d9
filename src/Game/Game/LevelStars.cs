using System.Globalization;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;

namespace Clingshot.Game;

/// <summary>
/// Par and stars. A level's par is the number of flings of its proven line (the replay it ships with, read when first
/// asked, so a new line brings its own par); passing in par or fewer flings earns three stars, one more two, else
/// one. The best result of each level is kept in the saves.
/// </summary>
public static class LevelStars
{
    public const string ReplayFolder = "replays";
    public const int Most = 3;

    /// <summary>The saves' key of a level's best stars.</summary>
    public static string Key(int level) => string.Format(CultureInfo.InvariantCulture, "stars_{0}", level);

    private static readonly Dictionary<(string Root, string Level), int?> s_par = new();

    /// <summary>Stars for passing in <paramref name="flings"/> flings against <paramref name="par"/>.</summary>
    public static int For(int flings, int par) => flings <= par ? 3 : flings == par + 1 ? 2 : 1;

    /// <summary>The flings of a proven line: its releases. A press still held when the line ends (the level was
    /// won while it aimed) launched nothing, so it is no fling.</summary>
    public static int Flings(Replay replay)
    {
        int n = 0;
        bool before = false;
        foreach (var (_, pressed) in replay.Frames)
        {
            if (!pressed && before) n++;
            before = pressed;
        }
        return n;
    }

    /// <summary>The file of a level's proven line: "Level_N.replay", or "Bonus_K.replay" for "bonus:K".</summary>
    public static string ReplayFile(string level)
    {
        var (n, bonus) = Replay.ParseLevel(level);
        var name = bonus >= 0 ? $"Bonus_{bonus.ToString(CultureInfo.InvariantCulture)}" : $"Level_{n.ToString(CultureInfo.InvariantCulture)}";
        return Path.Combine(ReplayFolder, name + ".replay");
    }

    /// <summary>The proven line of a level from the content folders, or null (logged once) when it has none that reads.</summary>
    public static Replay? ProvenLine(string level)
    {
        var options = Runtime.Current?.Options;
        if (options is null) return null;
        foreach (var root in new[] { options.ContentRoot }.Concat(options.ExtraContentRoots))
        {
            var path = Path.Combine(root, ReplayFile(level));
            if (!File.Exists(path)) continue;
            try { return Replay.Load(path); }
            catch (FormatException e)
            {
                Debug.LogError($"The proven line of level {level} cannot be read: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>A level's par, or null when it has no proven line.</summary>
    public static int? Par(int level)
    {
        var key = (Runtime.Current?.Options.ContentRoot ?? "", level.ToString(CultureInfo.InvariantCulture));
        lock (s_par)
        {
            if (s_par.TryGetValue(key, out var known)) return known;
        }
        int? par = ProvenLine(key.Item2) is { } line ? Flings(line) : null;
        lock (s_par) s_par[key] = par;
        return par;
    }

    /// <summary>The best stars kept for a level (0 before it is passed).</summary>
    public static int Best(int level) => PlayerPrefs.GetInt(Key(level), 0);

    /// <summary>Keeps a pass's stars when they beat the best; returns the stars of this pass (0 with no par).</summary>
    public static int Record(int level, int flings)
    {
        if (Par(level) is not { } par) return 0;
        int stars = For(flings, par);
        if (stars > Best(level)) PlayerPrefs.SetInt(Key(level), stars);
        return stars;
    }

    /// <summary>Stars kept over levels <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static int Total(int from, int to)
    {
        int sum = 0;
        for (int l = from; l <= to; l++) sum += Best(l);
        return sum;
    }
}
