using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Rendering;

/// <summary>How a sprite renderer treats sprite masks.</summary>
public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>
/// A shape that draws no colour: the opaque part of its sprite marks where renderers with
/// <see cref="SpriteRenderer.MaskInteraction"/> show (inside) or hide (outside). Every mask a camera sees applies
/// to every masked renderer of that camera, whatever their sorting.
/// </summary>
public sealed class SpriteMask : Renderer
{
    public Sprite? Sprite;

    public override Rect Bounds => Sprite is null ? new Rect(Transform.Position.X, Transform.Position.Y, 0, 0) : TransformBounds(Sprite.LocalBounds, Transform.WorldMatrix);

    /// <summary>Draws nothing in the colour pass; the render system draws masks first into the stencil.</summary>
    protected internal override void Render(DrawBatch batch, Camera camera) { }

    internal void RenderMask(DrawBatch batch)
    {
        if (Sprite is not null) batch.DrawSprite(Sprite, Transform.WorldMatrix, Color.White);
    }
}
