using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab;

/// <summary>A motif placed in a level: for a hold, the point to land on; for something in between, its middle.</summary>
public readonly record struct Placed(string Motif, float X, float Y);

/// <summary>A generated level's layout: what is where, and the goal. Coins are added once the solver found a line.</summary>
public sealed record Layout(int Level, ulong SubSeed, IReadOnlyList<Placed> Parts, Vector2 Goal)
{
    /// <summary>What only dresses the level, off the line (see <see cref="Decorations"/>).</summary>
    public IReadOnlyList<Placed> Decor { get; init; } = [];

    public IEnumerable<string> Mechanisms => Parts.Select(p => p.Motif).Distinct();
}

/// <summary>
/// Builds level templates from motifs. Placement keeps every hold a step a fling makes from the last one (the
/// motif's step ranges), keeps holds between y = -2 and 4.5 so the view (18 units tall, following at height 2.5)
/// shows them, and puts the goal 4.5 to 8.5 units past the last hold and no more than 2 units above it, in view from
/// there. The same level number and sub-seed give the same bytes.
/// </summary>
public static class LevelGenerator
{
    public const float StartTop = 0.35f, Water = -5.4f, MinY = -2f, MaxY = 4.5f;

    /// <summary>The sub-seed of an attempt at a level: a level that misses its band is built again from the next.</summary>
    public static ulong SubSeed(ulong seed, int level, int attempt)
    {
        ulong z = seed ^ ((ulong)level << 20) ^ (ulong)attempt * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static Layout Plan(int level, ulong subSeed)
    {
        var rng = new Random((int)(subSeed & 0x7FFFFFFF) ^ (int)(subSeed >> 33));
        var (minHolds, maxHolds) = LevelCurve.Holds(level);
        int holds = minHolds + rng.Next(maxHolds - minHolds + 1);
        int introduced = LevelCurve.Introduces(level);
        int known = LevelCurve.Known(level);
        bool rest = LevelCurve.IsRest(level);

        // The new motif goes alone with plain pillars; the two motifs before it are favoured while they are fresh.
        var picks = new List<Motif>();
        if (introduced >= 0)
        {
            int at = rng.Next(holds + 1);
            for (int i = 0; i < holds; i++) picks.Add(Motifs.All[0]);
            picks.Insert(Math.Min(at, picks.Count), Motifs.All[introduced]);
        }
        else
        {
            var pool = rest ? Motifs.All.Take(Math.Min(known, 2)).ToList() : Motifs.All.Take(known).ToList();
            int fresh = known - 1;
            for (int i = 0; i < holds; i++)
            {
                Motif m;
                if (!rest && i == 0 && fresh >= 1 && level < LevelCurve.IntroLevel(fresh) + 8) m = Motifs.All[fresh];
                else m = Weighted(pool, rng);
                picks.Add(m);
            }
        }

        var parts = new List<Placed>();
        float x = 0, y = StartTop;
        // Later steps are longer, so that a fling can no longer skip a hold.
        float stretch = LevelCurve.Progress(level) * (rest ? 0.3f : 1.5f);
        for (int i = 0; i < picks.Count; i++)
        {
            var m = picks[i];
            float dx = Lerp(m.DxMin, m.DxMax, rng.NextSingle()) + stretch;
            float dy = Lerp(m.DyMin, m.DyMax, rng.NextSingle());
            if (m.Role == MotifRole.Between)
            {
                // Something in the way, then a plain hold past it.
                float nx = x + dx, ny = Math.Clamp(y + dy, MinY, MaxY);
                parts.Add(new Placed(m.Name, Round(x + dx / 2), Round(Math.Max(y, ny))));
                parts.Add(new Placed("pillar", Round(nx), Round(ny)));
                x = nx; y = ny;
            }
            else
            {
                x += dx;
                y = Math.Clamp(y + dy, m.Lowest, MaxY);
                parts.Add(new Placed(m.Name, Round(x), Round(y)));
            }
        }
        float gx = x + Lerp(4.5f, 7.0f, rng.NextSingle()) + stretch;
        float gy = Math.Clamp(y + Lerp(-2.0f, 1.0f, rng.NextSingle()), -1.5f, y + 2);
        var goal = new Vector2(Round(gx), Round(gy));
        return new Layout(level, subSeed, parts, goal) { Decor = Decorations.Place(parts, goal, subSeed) };
    }

    private static Motif Weighted(List<Motif> pool, Random rng)
    {
        float total = 0;
        foreach (var m in pool) total += m.Weight;
        float r = rng.NextSingle() * total;
        foreach (var m in pool)
        {
            r -= m.Weight;
            if (r <= 0) return m;
        }
        return pool[^1];
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Round(float v) => MathF.Round(v * 4) / 4;

    // ---- the template ----

    /// <summary>The level's template file, with the coins given (world points on the line a good player takes).</summary>
    public static string Write(Layout layout, IReadOnlyList<Vector2> coins, ulong seed)
    {
        var children = new JsonArray();
        int i = 0;
        foreach (var p in layout.Parts)
            foreach (var o in Build(p, i++)) children.Add(o);
        foreach (var d in layout.Decor)
            children.Add(Prop(d.Motif + (i++).ToString(CultureInfo.InvariantCulture), d.Motif, d.X, d.Y));

        var g = layout.Goal;
        children.Add(Shapes.Box("GoalGround", "Obstacle", g.X, g.Y - 1.5f, 5, 3, "Level/Surfaces#ground_candy", 10));
        children.Add(new JsonObject
        {
            ["name"] = "GoalBase",
            ["position"] = V(g.X, g.Y),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Goal",
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "SpriteRenderer", ["Sprite"] = "Level/Goal#goal", ["SortingOrder"] = 12 },
                    new JsonObject { ["type"] = "BoxCollider2D", ["Size"] = V(2.2f, 3), ["Offset"] = V(0, 1.5f), ["IsTrigger"] = true },
                    new JsonObject { ["type"] = "LevelWinTrigger" }),
            }),
        });
        children.Add(new JsonObject
        {
            ["name"] = "LevelEnd",
            ["position"] = V(g.X, g.Y - 1),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "LevelEndDistance" }),
        });
        for (int c = 0; c < coins.Count; c++)
            children.Add(new JsonObject
            {
                ["name"] = "Coin" + c,
                ["position"] = V(coins[c].X, coins[c].Y),
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "SpriteRenderer", ["Sprite"] = "Level/Coin#coin_0", ["SortingOrder"] = 20 },
                    new JsonObject { ["type"] = "CircleCollider2D", ["Radius"] = 0.33, ["IsTrigger"] = true },
                    new JsonObject { ["type"] = "GoldAction" }),
            });
        float width = g.X + 40;
        children.Add(new JsonObject
        {
            ["name"] = "FallOut",
            ["position"] = V(g.X / 2, Water),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "SpriteRenderer", ["Sprite"] = "Level/FallZone", ["SortingOrder"] = 30, ["DrawMode"] = "Tiled", ["Size"] = V(width, 2.56f) },
                new JsonObject { ["type"] = "BoxCollider2D", ["Size"] = V(width, 3), ["Offset"] = V(0, -1.2f), ["IsTrigger"] = true },
                new JsonObject { ["type"] = "PlayerDropOver" }),
        });

        var root = new JsonObject
        {
            ["$schema"] = "../../../../docs/templates.schema.json",
            ["name"] = "Level_" + layout.Level.ToString(CultureInfo.InvariantCulture),
            ["children"] = children,
        };
        var text = new StringBuilder();
        text.Append("// Level ").Append(layout.Level.ToString(CultureInfo.InvariantCulture)).Append(": made by LevelLab generate --seed ")
            .Append(seed.ToString(CultureInfo.InvariantCulture)).Append(" (sub-seed ").Append(layout.SubSeed.ToString("x16", CultureInfo.InvariantCulture))
            .Append("): ").Append(string.Join(", ", layout.Parts.Select(p => p.Motif))).Append(", the goal.\n");
        text.Append(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 }).Replace("\r\n", "\n"));
        text.Append('\n');
        return text.ToString();
    }

    private static IEnumerable<JsonObject> Build(Placed p, int i)
    {
        var m = Motifs.Named(p.Motif);
        string n = p.Motif + i.ToString(CultureInfo.InvariantCulture);
        if (m.Before is { } before)
            foreach (var o in before(n, p.X, p.Y)) yield return o;
        if (m.Template is { } template)
        {
            var o = new JsonObject { ["name"] = n, ["template"] = template, ["position"] = V(p.X, p.Y + m.Offset) };
            if (m.Rotation != 0) o["rotation"] = R(m.Rotation);
            yield return o;
        }
        if (m.After is { } after)
            foreach (var o in after(n, p.X, p.Y)) yield return o;
    }

    private static JsonObject Prop(string name, string template, float x, float y) =>
        new() { ["name"] = name, ["template"] = "Level/Props/" + template, ["position"] = V(x, y) };

    internal static JsonArray V(float x, float y) => new(R(x), R(y));
    internal static JsonNode R(float v) => JsonValue.Create(Math.Round((double)v, 3))!;
}

/// <summary>The plain shapes and tied parts a level is built of, as template objects.</summary>
internal static class Shapes
{
    public static JsonObject Box(string name, string? tag, float x, float y, float w, float h, string sprite, int order)
    {
        var o = new JsonObject { ["name"] = name };
        if (tag is not null) o["tag"] = tag;
        o["position"] = LevelGenerator.V(x, y);
        o["components"] = new JsonArray(
            new JsonObject { ["type"] = "SpriteRenderer", ["Sprite"] = sprite, ["SortingOrder"] = order, ["DrawMode"] = "Sliced", ["Size"] = LevelGenerator.V(w, h) },
            new JsonObject { ["type"] = "BoxCollider2D", ["Size"] = LevelGenerator.V(w, h) });
        return o;
    }

    /// <summary>A push zone five units tall that blows what passes through it back.</summary>
    public static JsonObject Gust(string name, float x, float y) => new()
    {
        ["name"] = name,
        ["position"] = LevelGenerator.V(x, y),
        ["components"] = new JsonArray(
            new JsonObject { ["type"] = "SpriteRenderer", ["Sprite"] = "Level/WindZone", ["SortingOrder"] = 5, ["DrawMode"] = "Tiled", ["Size"] = LevelGenerator.V(1.2f, 5) },
            new JsonObject { ["type"] = "BoxCollider2D", ["Size"] = LevelGenerator.V(1.2f, 5), ["IsTrigger"] = true },
            new JsonObject { ["type"] = "RectNoViscousAddHorForce" }),
    };

    /// <summary>A buoy whose drawn rope runs to <paramref name="knot"/>.</summary>
    public static JsonObject Buoy(string name, float x, float y, string knot) => new()
    {
        ["name"] = name,
        ["template"] = "Level/Props/Buoy",
        ["position"] = LevelGenerator.V(x, y),
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "LineConnect", ["override"] = true, ["lineEnd"] = new JsonObject { ["ref"] = knot },
        }),
    };
}
