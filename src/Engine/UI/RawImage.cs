using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.UI;

/// <summary>A whole texture (a QR code, a camera's render texture) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;
    /// <summary>Part of the texture shown, normalised (x, y from the top-left, width, height).</summary>
    public Rect UvRect = new(0, 0, 1, 1);

    public override void SetNativeSize()
    {
        if (Texture is null) return;
        RectTransform.SetSizeWithCurrentAnchors(0, Texture.Width * UvRect.Width);
        RectTransform.SetSizeWithCurrentAnchors(1, Texture.Height * UvRect.Height);
    }

    protected internal override void Draw(in UIDrawContext ctx)
    {
        var color = ctx.Apply(FinalColor);
        if (color.A == 0 || Texture is null) return;
        var r = RectTransform.Rect;
        var uv = new Vector4(UvRect.X, UvRect.Y, UvRect.XMax, UvRect.YMax);
        ctx.Batch.DrawQuad(Texture, ctx.World, r, uv, color);
    }
}
