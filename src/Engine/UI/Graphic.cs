using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.UI;

/// <summary>What a graphic needs to draw itself: the batch, its placement and the opacity of the groups above it.</summary>
public readonly struct UIDrawContext(DrawBatch batch, Matrix world, float alpha, float pixelsPerUnit)
{
    public DrawBatch Batch { get; } = batch;
    /// <summary>Local canvas units to the batch's space (screen pixels or world units).</summary>
    public Matrix World { get; } = world;
    /// <summary>Opacity of the canvas groups above, times the transition tint's.</summary>
    public float Alpha { get; } = alpha;
    /// <summary>Render-target pixels per local unit (texts rasterise at this size).</summary>
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public Color Apply(Color c) => Alpha >= 1f ? c : new Color(c.R, c.G, c.B, (byte)MathF.Round(c.A * Math.Clamp(Alpha, 0f, 1f)));
}

/// <summary>
/// An interface element that draws into its rectangle and may catch the pointer. Its final colour is
/// <see cref="Color"/> times the transition tint of a control (<see cref="Selectable"/>) times the canvas groups' alpha.
/// </summary>
public abstract class Graphic : Component, IColorTarget, IAlphaTarget
{
    public Color Color = Color.White;
    /// <summary>Whether the element catches pointer input (and so hides it from what lies below, the game included).</summary>
    public bool RaycastTarget = true;
    /// <summary>Drawing parameters (gradient tint, ring reveal); null draws plainly.</summary>
    public Material? Material;

    private RectTransform? _rect;
    /// <summary>The tint a control's colour transition multiplies in (runtime only).</summary>
    internal Color TransitionTint = Color.White;

    public RectTransform RectTransform => _rect ??= GameObject.GetOrAddComponent<RectTransform>();

    Color IColorTarget.Color { get => Color; set => Color = value; }

    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = new Color(Color.R, Color.G, Color.B, (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255));
    }

    /// <summary>The canvas this element belongs to.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Sets the rectangle to the content's own size (a picture's pixels).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Whether a point of the local rectangle catches the pointer (all of it by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 local) => true;

    /// <summary>The colour with the transition tint, before the groups' alpha.</summary>
    protected Color FinalColor
    {
        get
        {
            var c = Color;
            if (TransitionTint != Color.White) c = DrawBatch.Multiply(c, TransitionTint);
            return c;
        }
    }

    protected override void Awake() => _ = RectTransform;

    /// <summary>Draws the element; the context carries the placement and the groups' opacity.</summary>
    protected internal abstract void Draw(in UIDrawContext context);
}
