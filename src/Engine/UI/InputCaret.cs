using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.UI;

/// <summary>
/// Draws an <see cref="InputField"/>'s selection highlight and blinking caret. The field makes it, just before its
/// text component and over the same rectangle, so the highlight lies under the glyphs. It never catches the pointer.
/// </summary>
public sealed class InputCaret : Graphic
{
    [NonSerialized] internal InputField? Field;

    protected internal override void Draw(in UIDrawContext ctx)
    {
        if (Field is not { } f || !f || !f.IsFocused || !f.TryGetCaretGeometry(out var line, out float caretX, out float from, out float to))
            return;
        var uv = new Vector4(0, 0, 1, 1);
        if (to > from)
        {
            var sel = ctx.Apply(f.SelectionColor);
            ctx.Batch.DrawQuad(null, ctx.World, new Rect(from, line.Y, to - from, line.Height), uv, sel);
        }
        if (!f.CaretVisible) return;
        var color = ctx.Apply(f.CaretColor ?? f.TextComponent?.Color ?? Color.Black);
        // At least one pixel wide, whatever the canvas scale.
        float w = Math.Max(f.CaretWidth, ctx.PixelsPerUnit > 0 ? 1f / ctx.PixelsPerUnit : f.CaretWidth);
        ctx.Batch.DrawQuad(null, ctx.World, new Rect(caretX - w / 2, line.Y, w, line.Height), uv, color);
    }
}
