/*
 * Builds a Material from a JSON file and registers itself with Resources as the loader for that
 * type. The registered callback finds the file for a content path and passes it to Read, which
 * creates the material from its shader name and then applies the other keys in file order. Texture
 * entries go back through Resources, so reading one material can load further content. Malformed
 * JSON, unknown keys and missing pictures stop the load with an exception that names the file.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Clingshot.Engine.Content;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Rendering;

/// <summary>
/// Materials as content: "<c>path</c>.material.json" holds
/// <c>{ "shader": "Sprites/Default", "blend": "Additive", "floats": { "_IsShadow": 0.9 },
/// "colors": { "_GradientTop": "#FF8800" }, "vectors": { "_Center": [0, 0, 0, 0] }, "textures": { "_MainTex": "Pictures/Ring" } }</c>
/// (every key optional), so templates can name a material by path.
/// </summary>
public static class MaterialLoader
{
    public const string Extension = ".material.json";

#pragma warning disable CA2255 // registered with the other asset kinds when the engine loads
    /// <summary>
    /// The runtime runs this before other code in the assembly is used, so no explicit call is
    /// needed.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        Resources.RegisterLoader<Material>((ctx, path) =>
        {
            var file = ctx.FindFile(path, Extension);
            // Null reports that no file was found, while a broken file throws. A path such as
            // "Effects/Glow" gives the name "Glow".
            return file is null ? null : Read(file, Path.GetFileName(path));
        });

    public static Material Read(string file, string name)
    {
        var display = Path.GetFileName(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e) { throw new InvalidDataException($"{display}: not valid JSON: {e.Message}", e); }
        // Elements are views into the document and become invalid once it is disposed, so the
        // material must receive only extracted values.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{display}: a material is one JSON object");
            // Read ahead of the loop because the constructor needs it, wherever the key stands in
            // the file. A missing or null shader falls back to the default.
            var m = new Material(root.TryGetProperty("shader", out var sh) ? sh.GetString() ?? "Sprites/Default" : "Sprites/Default") { Name = name };
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    // Already used above; without this case the key would be rejected as unknown.
                    case "shader": break;
                    case "blend":
                        // Matching is case-sensitive: "Alpha" is accepted, "alpha" is not.
                        m.Blend = Enum.TryParse<BlendMode>(p.Value.GetString(), out var b) ? b : throw new InvalidDataException($"{display}: unknown blend '{p.Value}'");
                        break;
                    case "floats":
                        foreach (var f in p.Value.EnumerateObject())
                            m.SetFloat(f.Name, f.Value.ValueKind == JsonValueKind.Number ? f.Value.GetSingle() : throw Bad(f.Name));
                        break;
                    case "colors":
                        foreach (var c in p.Value.EnumerateObject()) m.SetColor(c.Name, ParseColor(c.Value) ?? throw Bad(c.Name));
                        break;
                    case "vectors":
                        foreach (var v in p.Value.EnumerateObject())
                        {
                            // Anything but an array becomes an empty one, so the length check
                            // below rejects it too.
                            var xs = v.Value.ValueKind == JsonValueKind.Array ? v.Value.EnumerateArray().Select(x => x.GetSingle()).ToArray() : [];
                            if (xs.Length is < 2 or > 4) throw Bad(v.Name);
                            // Missing components become 0: [1, 2] gives (1, 2, 0, 0).
                            m.SetVector(v.Name, new Vector4(xs[0], xs[1], xs.Length > 2 ? xs[2] : 0, xs.Length > 3 ? xs[3] : 0));
                        }
                        break;
                    case "textures":
                        foreach (var t in p.Value.EnumerateObject())
                        {
                            var path = t.Value.GetString() ?? throw Bad(t.Name);
                            m.SetTexture(t.Name, Resources.Load<Texture>(path) ?? throw new InvalidDataException($"{display}: {t.Name}: no picture '{path}'"));
                        }
                        break;
                    default: throw new InvalidDataException($"{display}: unknown key '{p.Name}'");
                }
            }
            return m;

            InvalidDataException Bad(string key) => new($"{display}: bad value for '{key}'");
        }
    }

    /// <summary>
    /// Null means the value is no colour; Read turns that into an error naming the key.
    /// </summary>
    private static Color? ParseColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (s.Length is not (7 or 9) || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return null;
            // Six digits carry no alpha, so it is added as opaque: "#FF8800" parses to 0x00FF8800
            // and becomes 0xFF8800FF.
            if (s.Length == 7) v = (v << 8) | 0xFF;
            return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        if (e.ValueKind != JsonValueKind.Array) return null;
        var f = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        // Array components run from 0 to 1, not 0 to 255, and alpha defaults to 1.
        return f.Length is 3 or 4 ? new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f) : null;
    }
}
