using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Rendering;

/// <summary>
/// Named drawing parameters of a renderer or an interface picture. There is no shader compiler: the engine's
/// effects read these names directly:
/// <list type="bullet">
/// <item>"_MainTex" (texture) replaces the renderer's picture; "_Color" tints it.</item>
/// <item>"_OffsetX", "_OffsetY": texture scroll as fractions of one repeat (the picture wraps).</item>
/// <item>"_GradientTop", "_GradientBottom": a vertical two-colour tint multiplied over the picture.</item>
/// <item>"_IsShadow": 0..1, darkens the picture towards a black silhouette of the same shape.</item>
/// <item>"_Slider", "_Center": ring reveal; a circular hole of radius <c>_Slider</c> (1 = the half-diagonal of the
/// picture) around <c>_Center</c> (x, y in half-sizes from the picture's centre, 0 = centre) shows what is behind.</item>
/// </list>
/// A renderer's <c>Material</c> is its own copy (made on first access); <c>SharedMaterial</c> is the asset that
/// several renderers may use.
/// </summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string ColorProperty = "_Color";
    public const string OffsetX = "_OffsetX";
    public const string OffsetY = "_OffsetY";
    public const string GradientTop = "_GradientTop";
    public const string GradientBottom = "_GradientBottom";
    public const string IsShadow = "_IsShadow";
    public const string Slider = "_Slider";
    public const string Center = "_Center";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material(string shader = "Sprites/Default") => Shader = shader;

    /// <summary>A copy with the same shader name and parameters.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        Blend = source.Blend;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    /// <summary>The effect's name as templates give it ("Unlit/Transparent", "Sprites/Default", ...).</summary>
    public string Shader { get; set; }
    public string Name { get; set; } = "Material";
    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Changes with every parameter change (lets a drawer cache derived geometry).</summary>
    public int Version { get; private set; }

    public Texture? MainTexture { get => GetTexture(MainTex); set => SetTexture(MainTex, value); }
    public Color Color { get => GetColor(ColorProperty, Color.White); set => SetColor(ColorProperty, value); }

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }
    public Vector4 GetVector(string name, Vector4 fallback = default) => _vectors.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public Color GetColor(string name, Color fallback) => _colors.TryGetValue(name, out var v) ? v : fallback;
    public Color GetColor(string name) => GetColor(name, Color.White);
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public void SetTexture(string name, Texture? value) { _textures[name] = value; Version++; }
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    /// <summary>The scroll offset in texture repeats ("_OffsetX", "_OffsetY").</summary>
    public Vector2 TextureOffset => new(GetFloat(OffsetX), GetFloat(OffsetY));

    /// <summary>True when the ring reveal cuts a hole ("_Slider" above 0).</summary>
    public bool HasRingHole => GetFloat(Slider) > 0f;

    public override string ToString() => $"{Name} ({Shader})";
}

/// <summary>How a drawing mixes with what is behind it.</summary>
public enum BlendMode { Alpha, Additive, Opaque, Multiply }
