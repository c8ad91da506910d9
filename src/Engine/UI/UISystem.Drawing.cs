using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Clingshot.Engine.UI;

// Drawing: screen-overlay units after all cameras, camera units right after their camera.
public sealed partial class UISystem
{
    /// <summary>Graphics drawn in the last frame (screen-overlay and camera canvases).</summary>
    public int GraphicsDrawnLastFrame { get; private set; }

    protected internal override void Draw(GraphicsDevice device) => Render(device);

    /// <summary>Draws the screen-overlay canvases; with no device only the batching runs (benchmarks).</summary>
    public void Render(GraphicsDevice? device)
    {
        Build(true);
        var batch = _render!.Batch;
        if (device is null && !batch.IsHeadless) return;
        int drawn = 0;
        batch.Begin(DrawBatch.Orthographic(0, Runtime.Screen.Width, 0, Runtime.Screen.Height));
        for (int i = 0; i < _sorted.Count; i++)
            if (_sorted[i].Camera is null && !_sorted[i].Hidden) drawn += DrawUnit(_sorted[i], batch, Runtime.Screen.Height);
        batch.End();
        GraphicsDrawnLastFrame = drawn + _cameraDrawn;
        _cameraDrawn = 0;
    }

    private int _cameraDrawn;

    /// <summary>
    /// The texts this frame draws, in drawing order, with the rectangle and every drawn line of each in screen pixels
    /// (origin bottom-left): what a check of a screen's words needs without reading them back from its pixels. A text
    /// is left out under the same conditions drawing leaves it out (inactive, fully transparent, empty, masked away).
    /// </summary>
    public IReadOnlyList<DrawnText> DrawnTexts()
    {
        Build(true);
        var result = new List<DrawnText>();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var u = _sorted[i];
            if (u.Hidden) continue;
            foreach (var it in u.Items)
            {
                if (it.Graphic is not Text text || text.Destroyed || !text.IsActiveAndEnabled || it.Alpha <= 0) continue;
                if (it.HasClip && (it.Clip.Width <= 0 || it.Clip.Height <= 0)) continue;
                float opacity = text.Color.A / 255f * Math.Clamp(it.Alpha, 0f, 1f);
                if (opacity <= 0 || text.Value.Length == 0) continue;
                var lines = new List<DrawnLine>();
                int drawn = text.DrawnLineCount;
                var all = text.Lines.ToArray();
                for (int l = 0; l < drawn; l++)
                    lines.Add(new DrawnLine(all[l], ScreenRect(text.Transform, text.LineBox(l), u.Camera)));
                result.Add(new DrawnText(text, text.Value, ScreenRect(text.RectTransform, u.Camera), it.HasClip ? it.Clip : null,
                    opacity, text.UsedFontSize, lines, all.Length - drawn, text.HasFont, result.Count));
            }
        }
        return result;
    }

    private void DrawCameraCanvases(Camera camera, DrawBatch batch)
    {
        Build(true);
        int targetH = camera.TargetSize.Y;
        for (int i = 0; i < _sorted.Count; i++)
            if (_sorted[i].Camera == camera) _cameraDrawn += DrawUnit(_sorted[i], batch, targetH);
    }

    private static int DrawUnit(CanvasUnit u, DrawBatch batch, int targetHeight)
    {
        int n = 0;
        for (int i = 0; i < u.Items.Count; i++)
        {
            var it = u.Items[i];
            var g = it.Graphic;
            if (g.Destroyed || !g.IsActiveAndEnabled || it.Alpha <= 0) continue;
            if (it.HasClip)
            {
                if (it.Clip.Width <= 0 || it.Clip.Height <= 0) continue;
                // Clip rectangles have y up, scissors y down from the top: with a target 960 high,
                // a clip from y 100 to 300 gives y = 660 and h = 200. Rounding outward keeps
                // partly covered edge pixels.
                int x = (int)MathF.Floor(it.Clip.X), y = (int)MathF.Floor(targetHeight - it.Clip.YMax);
                int w = (int)MathF.Ceiling(it.Clip.XMax) - x, h = (int)MathF.Ceiling(targetHeight - it.Clip.Y) - y;
                batch.Scissor = new Rectangle(x, y, Math.Max(0, w), Math.Max(0, h));
            }
            else batch.Scissor = null;
            var t = g.Transform;
            // Abs keeps the pixel density positive under a mirrored scale; Text multiplies its
            // font size by it.
            float ppu = u.PixelsPerUnit * Math.Abs(t.LossyScale.Y);
            // An exception is logged and the loop goes on, so one failing graphic doesn't stop the
            // rest; it still counts as drawn.
            try { g.Draw(new UIDrawContext(batch, t.WorldMatrix, it.Alpha, ppu)); }
            catch (Exception e) { Core.Debug.LogError($"{t.GetPath()} [{g.GetType().Name}] draw: {e.Message}"); }
            batch.Blend = BlendMode.Alpha;
            n++;
        }
        batch.Scissor = null;
        return n;
    }
}
