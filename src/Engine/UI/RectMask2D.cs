using Clingshot.Engine.Core;

namespace Clingshot.Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle (its screen bounding box, so keep it unrotated): drawing and pointer
/// hits alike. Nested masks intersect.
/// </summary>
public class RectMask2D : Component
{
    private RectTransform? _rect;
    public RectTransform RectTransform => _rect ??= GameObject.GetOrAddComponent<RectTransform>();
    protected override void Awake() => _ = RectTransform;
}

/// <summary>A rectangular clipping mask with a picture of its own: clips its subtree like <see cref="RectMask2D"/>.</summary>
public sealed class Mask : RectMask2D
{
    /// <summary>Whether the mask's own picture is drawn (it catches the pointer either way).</summary>
    public bool ShowMaskGraphic = true;
}
