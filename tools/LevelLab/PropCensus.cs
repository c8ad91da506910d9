using System.Text.Json;

namespace Clingshot.LevelLab;

/// <summary>
/// Which props and soft-body parts a level uses: the component types in its template and in every template it names,
/// followed down. A soft body with bump clips counts its corners' sound helper too, which it adds to them itself.
/// </summary>
public static class PropCensus
{
    /// <summary>The props of levels 6 to 20 and the soft body's parts, as the game's component names.</summary>
    public static readonly string[] Props =
    [
        "YOYO", "AutoRoRig", "AutoRotate", "LineConnect", "Drag", "SpriteMaskSizeChange", "ResetScale", "AutoScale",
        "IsShadow", "ShadowPrepare", "LightSet", "Restart", "ParticalSystemIgnoreTimeScale",
        "SoftSprite", "SoftObject", "SoftObjectSoundHelper",
    ];

    /// <summary>
    /// In how many of the level templates each motif and each prop is met: a motif when the level names its template
    /// (a plain shape: an object named after it), a prop when the level or a template it names uses its component.
    /// </summary>
    public static Dictionary<string, int> Uses(IEnumerable<string> levelTemplates, string contentDir)
    {
        var uses = Motifs.All.Select(m => m.Name).Concat(Props).Distinct().ToDictionary(n => n, _ => 0);
        foreach (var text in levelTemplates)
        {
            foreach (var m in Motifs.All)
                if (text.Contains(m.Template is { } path ? $"\"{path}\"" : $"\"name\": \"{m.Name}", StringComparison.Ordinal))
                    uses[m.Name]++;
            var components = Components(text, contentDir);
            foreach (var prop in Props)
                if (components.Contains(prop)) uses[prop]++;
        }
        return uses;
    }

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The component types used by a template's text, with those of the templates it names under <paramref name="contentDir"/>.</summary>
    public static HashSet<string> Components(string templateJson, string contentDir)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        Walk(templateJson, contentDir, found, new HashSet<string>(StringComparer.Ordinal));
        return found;
    }

    private static void Walk(string json, string contentDir, HashSet<string> found, HashSet<string> seen)
    {
        using var doc = JsonDocument.Parse(json, Lenient);
        Visit(doc.RootElement, contentDir, found, seen);
    }

    private static void Visit(JsonElement o, string contentDir, HashSet<string> found, HashSet<string> seen)
    {
        if (o.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String && seen.Add(t.GetString()!))
        {
            var file = Path.Combine(contentDir, t.GetString()! + ".json");
            if (!File.Exists(file)) throw new FileNotFoundException($"template '{t.GetString()}' is not under {contentDir}", file);
            Walk(File.ReadAllText(file), contentDir, found, seen);
        }
        if (o.TryGetProperty("components", out var comps))
            foreach (var c in comps.EnumerateArray())
            {
                if (!c.TryGetProperty("type", out var ty) || ty.GetString() is not { } type) continue;
                found.Add(type);
                if (type == "SoftObject" && c.TryGetProperty("CollideSounds", out var s) && s.GetArrayLength() > 0)
                    found.Add("SoftObjectSoundHelper");
            }
        if (o.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) Visit(child, contentDir, found, seen);
    }
}
