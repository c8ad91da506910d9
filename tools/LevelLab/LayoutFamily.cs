using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab;

/// <summary>
/// The shape of a level, read off its spawned colliders and its template: which family of layouts it belongs to, and
/// the figures that decide it (docs/levels.md lists the families and their rules).
/// </summary>
public static class LayoutFamily
{
    /// <summary>The families, in the order their rules are tried: the first that fits names the level.</summary>
    public static readonly string[] All = ["backtrack", "descent", "climb", "ceiling", "wall", "tower", "zigzag", "traverse", "row"];

    public const float StartTop = LevelGenerator.StartTop;

    /// <summary>A launch this close in x to a designed hold was made from it.</summary>
    public const float OnHold = 2.0f;

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The holds a level was designed around: its top-level pieces that hold (a barrier or prop template that is not
    /// something in between, or a plain shape tagged to hold), not the start, the goal's ground or a piece's own base,
    /// road or buoy. Points are the pieces' positions.
    /// </summary>
    public static List<Vector2> DesignedHolds(string templateJson)
    {
        using var doc = JsonDocument.Parse(templateJson, Lenient);
        var holds = new List<Vector2>();
        if (!doc.RootElement.TryGetProperty("children", out var children)) return holds;
        foreach (var c in children.EnumerateArray())
        {
            string name = c.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            if (name.StartsWith("Goal", StringComparison.Ordinal) || name.EndsWith("Base", StringComparison.Ordinal)
                || name.EndsWith("Road", StringComparison.Ordinal) || name.EndsWith("Buoy", StringComparison.Ordinal)) continue;
            bool holds1;
            if (c.TryGetProperty("template", out var t) && t.GetString() is { } path)
            {
                var kind = path.Split('/')[^1];
                if (Decorations.IsDecoration(kind) || kind == "Buoy") continue;
                holds1 = !Motifs.TryNamed(kind, out var m) || m.Role == MotifRole.Hold;
            }
            else holds1 = c.TryGetProperty("tag", out var tag) && tag.GetString() == "Obstacle";
            if (!holds1 || !c.TryGetProperty("position", out var p) || p.GetArrayLength() < 2) continue;
            var at = new Vector2(p[0].GetSingle(), p[1].GetSingle());
            // The start platform is where the ragdoll spawns, not a hold to reach.
            if (Math.Abs(at.X) < 1.5f) continue;
            holds.Add(at);
        }
        return holds.OrderBy(h => h.X).ToList();
    }

    /// <summary>The family and the signature: goal height against the start, vertical span, whether the goal is the
    /// rightmost thing, whether the high arc from the start is blocked.</summary>
    public static (string Family, string Signature) Of(IReadOnlyList<LevelShape> shapes, IReadOnlyList<Vector2> designed)
    {
        var solid = shapes.Where(s => s.Kind is ShapeKind.Hold or ShapeKind.Wall && s.Outline.Length > 0).ToList();
        var goalShape = shapes.FirstOrDefault(s => s.Kind == ShapeKind.Goal);
        var goal = goalShape is null ? Vector2.Zero : Bottom(goalShape);
        float dy = goal.Y - StartTop;
        float lowest = Math.Min(StartTop, goal.Y), highest = Math.Max(StartTop, goal.Y);
        foreach (var h in designed) { lowest = Math.Min(lowest, h.Y); highest = Math.Max(highest, h.Y); }
        float span = highest - lowest;
        float right = solid.Count == 0 ? goal.X : solid.Max(s => s.Outline.Max(p => p.X));
        bool rightmost = goal.X + 3 >= right;
        bool ceiling = solid.Any(s => Roof(s, goal));
        bool wall = shapes.Any(s => s.Kind == ShapeKind.Wall && s.Outline.Length > 0 && WallBetween(s, goal));
        bool tower = designed.Any(a => designed.Any(b => b != a && Math.Abs(a.X - b.X) <= 2 && Math.Abs(a.Y - b.Y) >= 2.5f));
        int turns = 0;
        for (int i = 2; i < designed.Count; i++)
        {
            float d1 = designed[i - 1].Y - designed[i - 2].Y, d2 = designed[i].Y - designed[i - 1].Y;
            if (Math.Abs(d1) >= 1 && Math.Abs(d2) >= 1 && Math.Sign(d1) != Math.Sign(d2)) turns++;
        }

        string family =
            goal.X < -1 ? "backtrack"
            : dy <= -2.5f ? "descent"
            : dy >= 3.5f ? "climb"
            : ceiling ? "ceiling"
            : wall ? "wall"
            : tower ? "tower"
            : turns >= 2 ? "zigzag"
            : goal.X >= 45 ? "traverse"
            : "row";
        var inv = CultureInfo.InvariantCulture;
        string signature = $"dy {dy.ToString("+0.0;-0.0;0.0", inv)} span {span.ToString("0.0", inv)} goal-x {goal.X.ToString("0", inv)} " +
                           $"rightmost {(rightmost ? 1 : 0)} arc-blocked {(ceiling ? 1 : 0)} turns {turns}";
        return (family, signature);
    }

    private static Vector2 Bottom(LevelShape s) => new(s.Outline.Average(p => p.X), s.Outline.Min(p => p.Y));

    // Something solid over the way from start to goal, 2 to 7 units above the straight line under it, and at least
    // two units wide: the high arc hits it.
    private static bool Roof(LevelShape s, Vector2 goal)
    {
        float x0 = s.Outline.Min(p => p.X), x1 = s.Outline.Max(p => p.X), bottom = s.Outline.Min(p => p.Y);
        float mid = (x0 + x1) / 2;
        if (x1 - x0 < 2 || mid <= 1 || mid >= goal.X - 1) return false;
        float line = StartTop + (goal.Y - StartTop) * (mid / goal.X);
        return bottom - line >= 2 && bottom - line <= 7;
    }

    // A wall that holds nothing between start and goal, its top two units over both.
    private static bool WallBetween(LevelShape s, Vector2 goal)
    {
        float mid = s.Outline.Average(p => p.X), top = s.Outline.Max(p => p.Y);
        return mid > 1 && mid < goal.X - 1 && top >= Math.Max(StartTop, goal.Y) + 2;
    }
}
