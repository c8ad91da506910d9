using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Rendering;

/// <summary>
/// Something a camera draws: sorted by <see cref="SortingLayerName"/> (back to front), then
/// <see cref="SortingOrder"/>, then by when it was enabled. Its object's layer decides which cameras see it.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private Material? _instance;
    private string _sortingLayerName = SortingLayer.Default;

    public int SortingOrder;
    /// <summary>Flags that shadow effects of the level read (the engine draws no cast shadows itself).</summary>
    public bool ReceiveShadows;
    public bool CastShadows;

    [NonSerialized] internal int RegistrationId;
    [NonSerialized] internal int SortingLayerValue;
    [NonSerialized] internal int SystemSlot = -1;

    [SerializeField]
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayer.Default : value;
            SortingLayerValue = SortingLayer.GetLayerValueFromName(_sortingLayerName);
        }
    }

    /// <summary>The material the renderer uses; after <see cref="Material"/> was read, that own copy.</summary>
    [SerializeField]
    public Material? SharedMaterial
    {
        get => _instance ?? _shared;
        set { _shared = value; _instance = null; }
    }

    /// <summary>This renderer's own copy of its material, made on first access (changes touch no other renderer).</summary>
    public Material Material
    {
        get => _instance ??= _shared is null ? new Material() : new Material(_shared);
        set => _instance = value;
    }

    /// <summary>The material drawing uses, without making a copy.</summary>
    protected Material? ActiveMaterial => _instance ?? _shared;

    /// <summary>World-space box around what the renderer draws.</summary>
    public abstract Rect Bounds { get; }

    public bool IsVisible => IsActiveAndEnabled && (Camera.AllCameras.Any(c => c.Sees(Bounds)));

    protected override void OnEnable()
    {
        SortingLayerValue = SortingLayer.GetLayerValueFromName(_sortingLayerName);
        Runtime.Current!.GetSystem<RenderSystem>().Register(this);
    }

    protected override void OnDisable() => Runtime.Current?.GetSystem<RenderSystem>().Unregister(this);

    /// <summary>Draws into the batch, whose view-projection is the camera's.</summary>
    protected internal abstract void Render(DrawBatch batch, Camera camera);

    /// <summary>What the material does to a drawing: tint, gradient, scroll, shadow and ring hole.</summary>
    protected readonly struct Look
    {
        public Color Color { get; init; }
        public Color? GradientTop { get; init; }
        public Color? GradientBottom { get; init; }
        public Vector2 Offset { get; init; }
        public float HoleRadius { get; init; }
        public Vector2 HoleCenter { get; init; }
        public BlendMode Blend { get; init; }
        public Texture? MainTexture { get; init; }
    }

    protected static Look LookOf(Color color, Material? m)
    {
        if (m is null) return new Look { Color = color };
        var c = DrawBatch.Multiply(color, m.Color);
        float shadow = Math.Clamp(m.GetFloat(Material.IsShadow), 0f, 1f);
        if (shadow > 0)
        {
            float k = 1f - shadow;
            c = new Color((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
        }
        Color? top = m.TryGetColor(Material.GradientTop, out var t) ? t : null;
        Color? bottom = m.TryGetColor(Material.GradientBottom, out var b) ? b : null;
        var center = m.GetVector(Material.Center);
        return new Look
        {
            Color = c,
            GradientTop = top,
            GradientBottom = bottom,
            Offset = m.TextureOffset,
            HoleRadius = m.GetFloat(Material.Slider),
            HoleCenter = new Vector2(center.X, center.Y),
            Blend = m.Blend,
            MainTexture = m.MainTexture,
        };
    }

    /// <summary>Axis-aligned box of a local rectangle under a world matrix.</summary>
    public static Rect TransformBounds(Rect local, in Matrix world)
    {
        var a = Vector2.Transform(local.Min, world);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), world);
        var c = Vector2.Transform(new Vector2(local.XMin, local.YMax), world);
        var d = Vector2.Transform(local.Max, world);
        return Rect.MinMax(Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)), Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)),
            Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)), Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)));
    }
}
