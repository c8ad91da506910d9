using System.Runtime.CompilerServices;
using Clingshot.Engine.Content;
using FontStashSharp;

namespace Clingshot.Engine.UI;

/// <summary>
/// A typeface with fallbacks: one or more font files (TTF, or OTF with CFF outlines) tried in order for each
/// character. Glyphs are rasterised on demand at the pixel size they are drawn at, so texts stay crisp at any canvas
/// scale. Load one file with <c>Resources.Load&lt;Font&gt;("Fonts/Name")</c>; chain them with
/// <see cref="WithFallbacks"/>. Measuring needs no graphics device.
/// </summary>
public sealed class Font
{
    private readonly List<byte[]> _faces = new();
    private FontSystem? _system;

    public Font(string name, params byte[][] faces)
    {
        Name = name;
        foreach (var f in faces) _faces.Add(f ?? throw new ArgumentNullException(nameof(faces)));
        if (_faces.Count == 0) throw new ArgumentException("A font needs at least one face", nameof(faces));
    }

    public string Name { get; }

    /// <summary>The faces in fallback order.</summary>
    public IReadOnlyList<byte[]> Faces => _faces;

    /// <summary>A font that tries this one's faces first, then each fallback's.</summary>
    public Font WithFallbacks(params Font[] fallbacks)
    {
        var faces = new List<byte[]>(_faces);
        foreach (var f in fallbacks) faces.AddRange(f._faces);
        return new Font(Name, faces.ToArray());
    }

    public static Font FromFiles(string name, params string[] files) => new(name, files.Select(File.ReadAllBytes).ToArray());

    internal FontSystem System
    {
        get
        {
            if (_system is not null) return _system;
            var fs = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
            foreach (var f in _faces) fs.AddFont(f);
            return _system = fs;
        }
    }

    /// <summary>The face set at a size in pixels (whole sizes only, so sizes are shared).</summary>
    internal SpriteFontBase At(float size) => System.GetFont(Math.Max(1, MathF.Round(size)));

    public override string ToString() => Name;

#pragma warning disable CA2255 // the engine registers its asset kinds when it loads, before any game code asks for one
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoader() =>
        Resources.RegisterLoader<Font>((ctx, path) =>
        {
            var file = ctx.FindFile(path, ".ttf", ".otf");
            return file is null ? null : new Font(path, File.ReadAllBytes(file));
        });
}
