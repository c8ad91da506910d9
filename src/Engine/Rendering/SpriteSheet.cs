/*
 * Builds textures, atlases and sprites for Resources from PNG files and optional JSON sidecars.
 * The three loaders stack through Resources.Load: a sprite request loads the atlas of its path,
 * and an atlas request loads the texture, then hands it to Read with the sidecar's path. A PNG
 * that is not found gives null, while a sidecar that fails a check in Read or its helpers throws
 * InvalidDataException with the sidecar's file name.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Rendering;

/// <summary>
/// Reads pictures and their ".sheet.json" sidecars and registers the loaders of textures, sprites and atlases:
/// <c>Resources.Load&lt;Sprite&gt;("Bags/3")</c> (the whole picture, or its only sheet sprite),
/// <c>Resources.Load&lt;Sprite&gt;("RoleAtlas/Role_0#head")</c> (one sprite of a sheet) and
/// <c>Resources.Load&lt;SpriteAtlas&gt;("RoleAtlas/Role_0")</c>.
/// </summary>
public static class SpriteSheet
{
    public const string SidecarExtension = ".sheet.json";

#pragma warning disable CA2255 // the engine registers its asset kinds when it loads, before any game code asks for one
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoaders()
    {
        Resources.RegisterLoader<Texture>((ctx, path) =>
        {
            // A '#' marks a sprite inside a sheet, which only the sprite loader resolves.
            if (path.Contains('#')) return null;
            var file = ctx.FindFile(path, ".png");
            return file is null ? null : Texture.FromFile(file, path);
        });
        Resources.RegisterLoader<SpriteAtlas>((ctx, path) =>
        {
            if (path.Contains('#')) return null;
            var file = ctx.FindFile(path, ".png");
            if (file is null) return null;
            // The null-forgiving mark relies on the texture loader finding the same PNG that
            // FindFile has just found.
            var texture = Resources.Load<Texture>(path)!;
            return Read(path, texture, SidecarOf(file));
        });
        Resources.RegisterLoader<Sprite>((ctx, path) =>
        {
            // Splits at the first '#': "RoleAtlas/Role_0#head" asks atlas "RoleAtlas/Role_0" for
            // "head". An unknown atlas or sprite gives null.
            int hash = path.IndexOf('#');
            if (hash >= 0)
                return Resources.Load<SpriteAtlas>(path[..hash])?.GetSprite(path[(hash + 1)..]);
            var atlas = Resources.Load<SpriteAtlas>(path);
            if (atlas is null) return null;
            // A lone sprite is returned whatever its name. Otherwise "Bags/3" prefers a sprite
            // called "3", then the first in the sheet, and an empty sheet gives null.
            return atlas.SpriteCount == 1 ? atlas.Sprites[0] : atlas.GetSprite(Path.GetFileName(path)) ?? atlas.Sprites.FirstOrDefault();
        });
    }

    private static string? SidecarOf(string pngFile)
    {
        // Only the last extension is removed, so "Role_0.png" leads to "Role_0.sheet.json".
        var side = Path.ChangeExtension(pngFile, null) + SidecarExtension;
        return File.Exists(side) ? side : null;
    }

    /// <summary>
    /// The atlas of a picture: the sprites its sidecar lists, or one sprite of the whole picture (with the sidecar's
    /// pivot, border and pixels per unit when it has them).
    /// </summary>
    public static SpriteAtlas Read(string name, Texture texture, string? sidecarFile)
    {
        if (sidecarFile is null)
        {
            var whole = Sprite.Create(texture);
            // Create copies the texture's name, which for a loaded texture is its whole path;
            // "Bags/3" is cut to "3" here.
            whole.Name = Path.GetFileName(name);
            return new SpriteAtlas(name, texture, [whole]);
        }
        var display = Path.GetFileName(sidecarFile);
        // The elements read below are valid only until the document is disposed, so their values
        // are copied into sprites before returning.
        using var doc = ParseFile(sidecarFile);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{display}: a sheet is one JSON object");
        float ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
        if (ppu <= 0) throw new InvalidDataException($"{display}: pixelsPerUnit must be above 0");
        var fileName = Path.GetFileName(name);
        // Without a list, the root's pivot and border describe the whole picture. With one, only
        // the root's pixelsPerUnit carries over, as the sprites' default.
        if (!root.TryGetProperty("sprites", out var list))
        {
            var picture = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Pivot(root, display), ppu, Border(root, display), fileName);
            return new SpriteAtlas(name, texture, [picture]);
        }
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{display}: \"sprites\" must be an array");
        var sprites = new List<Sprite>();
        foreach (var s in list.EnumerateArray())
        {
            string spriteName = s.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            if (spriteName.Length == 0) throw new InvalidDataException($"{display}: every sprite has a name");
            float x = Num(s, "x"), y = Num(s, "y"), w = Num(s, "w"), h = Num(s, "h");
            // A region may touch the picture's edge: in a 64-pixel-wide texture, x 48 with w 16
            // passes and w 17 throws.
            if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > texture.Width || y + h > texture.Height)
                throw new InvalidDataException($"{display}: sprite '{spriteName}' ({x}, {y}, {w}, {h}) lies outside the {texture.Width}x{texture.Height} picture");
            // The Sprite constructor rejects a value of 0 or below.
            float spritePpu = s.TryGetProperty("pixelsPerUnit", out var sp) ? sp.GetSingle() : ppu;
            sprites.Add(new Sprite(texture, new Rect(x, y, w, h), Pivot(s, display), spritePpu, Border(s, display), spriteName));

            float Num(JsonElement e, string key) =>
                e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle()
                    : throw new InvalidDataException($"{display}: sprite '{spriteName}' needs a number \"{key}\"");
        }
        return new SpriteAtlas(name, texture, sprites);
    }

    private static JsonDocument ParseFile(string file)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{Path.GetFileName(file)}: not valid JSON: {e.Message}", e);
        }
    }

    private static Vector2 Pivot(JsonElement e, string display)
    {
        if (!e.TryGetProperty("pivot", out var p)) return new Vector2(0.5f);
        var f = Floats(p, 2, display, "pivot");
        return new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// The four numbers are left, bottom, right, top. A missing border becomes zero, which makes
    /// HasBorder false, so sliced drawing stretches the whole sprite.
    /// </summary>
    private static Vector4 Border(JsonElement e, string display)
    {
        if (!e.TryGetProperty("border", out var b)) return Vector4.Zero;
        var f = Floats(b, 4, display, "border");
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    private static float[] Floats(JsonElement e, int count, string display, string what)
    {
        // The kind is tested first because GetArrayLength throws InvalidOperationException on
        // anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw new InvalidDataException($"{display}: \"{what}\" must be {count} numbers");
        return e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
    }
}
