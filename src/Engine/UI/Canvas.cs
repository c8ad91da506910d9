using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;

namespace Clingshot.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything after the cameras, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills the view of <see cref="Canvas.WorldCamera"/> and is drawn right after that camera.</summary>
    ScreenSpaceCamera,
    /// <summary>Placed in the world by its own transform and drawn after <see cref="Canvas.WorldCamera"/>.</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface tree. A root canvas (or a nested one that overrides sorting) is one drawing unit:
/// units draw in the order of sorting layer, then sort order, then the order they were found; inside a unit,
/// elements draw in hierarchy order. Pointer hits go the other way: the topmost unit, the last element first.
/// A canvas takes pointer hits unless it carries a disabled <see cref="GraphicRaycaster"/>.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;
    public Camera? WorldCamera;
    public string SortingLayerName = SortingLayer.Default;
    public int SortingOrder;
    /// <summary>A nested canvas with this set sorts on its own; without it, it draws as part of its parent.</summary>
    public bool OverrideSorting;
    /// <summary>Canvas units per pixel multiplier when there is no scaler.</summary>
    public float ScaleFactor = 1f;

    private RectTransform? _rect;
    internal int RegistrationId;

    public RectTransform RectTransform => _rect ??= GameObject.GetOrAddComponent<RectTransform>();

    public int SortingLayerValue => SortingLayer.GetLayerValueFromName(SortingLayerName);

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The nearest enabled canvas above this one.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) return c;
            return null;
        }
    }

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas starts its own drawing unit.</summary>
    public bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    protected override void Awake() => _ = RectTransform;

    // Fitted as it wakes, so a screen's rectangles are right before the first frame's layout.
    protected override void OnEnable()
    {
        if (Runtime.Current?.GetSystem<UISystem>() is not { } ui) return;
        ui.Register(this);
        ui.FitNow(this);
    }
    protected override void OnDisable() => Runtime.Current?.FindSystem<UISystem>()?.Unregister(this);
}
