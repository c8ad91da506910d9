/*
 * Turns a loaded sprite sheet into a lookup by name: Load keeps the sheet's sprites and their
 * names in two parallel arrays, and the first lookup builds a dictionary from them that later
 * lookups reuse.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;

namespace Clingshot.Game.Player;

/// <summary>The sprite table of one skin: the sheet "RoleAtlas/Role_{n}" with its sprites looked up by name.</summary>
public sealed class Atlas
{
    public SpriteAtlas? SpriteAtlas;
    public Sprite?[] Sprites = [];
    public string[] SpriteNames = [];
    [NonSerialized] private Dictionary<string, Sprite>? _dics;

    /// <summary>
    /// Built on first use and then kept, so a change to Sprites or SpriteNames after that is not
    /// seen.
    /// </summary>
    public IReadOnlyDictionary<string, Sprite> Dics => _dics ??= Build();

    /// <summary>
    /// Gives null when no sheet loads from the path, so callers must check.
    /// </summary>
    public static Atlas? Load(string path)
    {
        var sheet = Resources.Load<SpriteAtlas>(path);
        if (sheet is null) return null;
        var sprites = sheet.GetSprites();
        return new Atlas { SpriteAtlas = sheet, Sprites = sprites, SpriteNames = sprites.Select(s => s.Name).ToArray() };
    }

    public Sprite? GetSprite(string spriteName) => Dics.TryGetValue(spriteName, out var s) ? s : null;

    private Dictionary<string, Sprite> Build()
    {
        var table = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int k = 0; k < Sprites.Length; k++)
        {
            string name = k < SpriteNames.Length ? SpriteNames[k] : "";
            if (Sprites[k] is not { } sprite)
            {
                // A gap is logged and skipped, which leaves its name free for a later sprite.
                Debug.LogError("null sprite for " + name);
                continue;
            }
            table.TryAdd(name, sprite);   // the first sprite of a name wins
        }
        return table;
    }
}
