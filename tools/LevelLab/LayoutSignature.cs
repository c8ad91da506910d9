using System.Globalization;
using System.Text.Json;

namespace Clingshot.LevelLab;

/// <summary>
/// What makes two levels the same layout: the kinds of the things placed (a barrier template's name, else the
/// sprite of a plain shape) with their positions rounded to half a unit, in order of x. Coins, the water, the
/// progress marker and the decorations are left out, so moving a coin or a sun does not make a new level, and the goal
/// is in.
/// </summary>
public static class LayoutSignature
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string OfFile(string templatePath) => Of(File.ReadAllText(templatePath));

    public static string Of(string templateJson)
    {
        using var doc = JsonDocument.Parse(templateJson, Lenient);
        var parts = new List<(float X, float Y, string Kind)>();
        if (doc.RootElement.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
            {
                var kind = Kind(child);
                if (kind is null) continue;
                var (x, y) = Position(child);
                parts.Add((Half(x), Half(y), kind));
            }
        var inv = CultureInfo.InvariantCulture;
        return string.Join(" ", parts.OrderBy(p => p.X).ThenBy(p => p.Y).ThenBy(p => p.Kind, StringComparer.Ordinal)
            .Select(p => $"{p.Kind}@{p.X.ToString(inv)},{p.Y.ToString(inv)}"));
    }

    private static string? Kind(JsonElement o)
    {
        if (o.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String)
        {
            // Decorations only dress a level: the same line under another sky is the same layout.
            var name = t.GetString()!.Split('/')[^1];
            return Decorations.IsDecoration(name) ? null : name;
        }
        if (!o.TryGetProperty("components", out var comps))
            return o.TryGetProperty("children", out _) ? "goal" : null;
        string? sprite = null;
        foreach (var c in comps.EnumerateArray())
        {
            var type = c.TryGetProperty("type", out var ty) ? ty.GetString() : null;
            if (type is "GoldAction" or "PlayerDropOver" or "LevelEndDistance") return null;
            if (type is "RectNoViscousAddHorForce") return "gust";
            if (type == "SpriteRenderer" && c.TryGetProperty("Sprite", out var s)) sprite = s.GetString();
        }
        return sprite ?? "shape";
    }

    private static (float, float) Position(JsonElement o)
    {
        if (!o.TryGetProperty("position", out var p) || p.GetArrayLength() < 2) return (0, 0);
        return (p[0].GetSingle(), p[1].GetSingle());
    }

    private static float Half(float v) => MathF.Round(v * 2) / 2;
}
