namespace Clingshot.Engine.Rendering;

/// <summary>A sheet: one texture and the named sprites packed in it (loaded from a PNG with its ".sheet.json").</summary>
public sealed class SpriteAtlas
{
    private readonly List<Sprite> _sprites;
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture texture, IEnumerable<Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        _sprites = sprites.ToList();
        // The first sprite of a name wins, as in the sheet's order.
        foreach (var s in _sprites) _byName.TryAdd(s.Name, s);
    }

    public string Name { get; }
    public Texture Texture { get; }
    public IReadOnlyList<Sprite> Sprites => _sprites;
    public int SpriteCount => _sprites.Count;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>Copies of the sprite list (in sheet order).</summary>
    public Sprite[] GetSprites() => _sprites.ToArray();
}
