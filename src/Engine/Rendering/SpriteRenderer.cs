using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Rendering;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>
/// Draws a sprite at its object: simple (the sprite's own size), sliced (9-slice stretched to <see cref="Size"/>)
/// or tiled (the sprite repeated across <see cref="Size"/>). Colour and the material's parameters tint it.
/// </summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    public SpriteDrawMode DrawMode;
    /// <summary>Size in world units for sliced and tiled drawing.</summary>
    public Vector2 Size = Vector2.One;
    public SpriteMaskInteraction MaskInteraction;

    Color IColorTarget.Color { get => Color; set => Color = value; }

    /// <summary>Makes <see cref="Size"/> the sprite's own size (its native size).</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) Size = Sprite.Size;
    }

    /// <summary>The local rectangle drawn, around the pivot.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite is null) return default;
            if (DrawMode == SpriteDrawMode.Simple) return Sprite.LocalBounds;
            return new Rect(-Sprite.Pivot.X * Size.X, -Sprite.Pivot.Y * Size.Y, Size.X, Size.Y);
        }
    }

    public override Rect Bounds => Sprite is null ? new Rect(Transform.Position.X, Transform.Position.Y, 0, 0) : TransformBounds(LocalBounds, Transform.WorldMatrix);

    protected internal override void Render(DrawBatch batch, Camera camera)
    {
        if (Sprite is null || Color.A == 0) return;
        var look = LookOf(Color, ActiveMaterial);
        if (look.Color.A == 0) return;
        var world = Transform.WorldMatrix;
        batch.Blend = look.Blend;
        if (MaskInteraction != SpriteMaskInteraction.None)
        {
            // Masks left 1 in the stencil where they cover, 0 elsewhere.
            batch.Stencil = StencilMode.TestEqual;
            batch.StencilRef = MaskInteraction == SpriteMaskInteraction.VisibleInsideMask ? 1 : 0;
        }
        else batch.Stencil = StencilMode.None;
        bool scrolled = look.Offset != Vector2.Zero;
        if (scrolled) batch.WrapOverride = TextureWrapMode.Repeat;
        switch (DrawMode)
        {
            case SpriteDrawMode.Sliced when Sprite.HasBorder:
                batch.DrawSliced(Sprite, world, Size, look.Color, look.GradientTop, look.GradientBottom);
                break;
            case SpriteDrawMode.Sliced:
                DrawStretched(batch, world, look);
                break;
            case SpriteDrawMode.Tiled:
                DrawTiled(batch, world, look);
                break;
            default:
                if (look.HoleRadius > 0)
                {
                    var (bottom, top) = DrawBatch.GradientColors(look.Color, look.GradientTop, look.GradientBottom);
                    batch.DrawQuadWithHole(Sprite.Texture, world, Sprite.LocalBounds, DrawBatch.SpriteUv(Sprite, FlipX, FlipY, look.Offset), bottom, top, look.HoleCenter, look.HoleRadius);
                }
                else batch.DrawSprite(Sprite, world, look.Color, FlipX, FlipY, look.GradientTop, look.GradientBottom, look.Offset);
                break;
        }
        if (scrolled) batch.WrapOverride = null;
    }

    private void DrawStretched(DrawBatch batch, in Matrix world, in Look look)
    {
        var (bottom, top) = DrawBatch.GradientColors(look.Color, look.GradientTop, look.GradientBottom);
        batch.DrawQuad(Sprite!.Texture, world, LocalBounds, DrawBatch.SpriteUv(Sprite, FlipX, FlipY, look.Offset), bottom, bottom, top, top);
    }

    private void DrawTiled(DrawBatch batch, in Matrix world, in Look look)
    {
        var (bottom, top) = DrawBatch.GradientColors(look.Color, look.GradientTop, look.GradientBottom);
        batch.DrawTiled(Sprite!.Texture, world, LocalBounds, Sprite.Size, DrawBatch.SpriteUv(Sprite, FlipX, FlipY, look.Offset), bottom, top);
    }
}

/// <summary>Something with a tint colour that animations may drive (sprite renderers, interface pictures).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
