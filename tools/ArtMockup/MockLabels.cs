using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace ArtMockup;

/// Interface texts of the mock-up: a world-space canvas over the scene (100 canvas units per metre, like the
/// pictures), so labels sit on the counters and buttons at any window size and follow the --zoom camera.
/// Texts have the interface look: a light face, a plum outline and a drop shadow, made from offset copies.
internal sealed class MockLabels
{
    public static readonly Color Ink = new(0x35, 0x26, 0x45);
    private readonly Transform _canvas;
    private readonly Font _font;

    public MockLabels(Camera camera)
    {
        var go = new GameObject("Labels");
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        canvas.RectTransform.SizeDelta = new Vector2(720, 1280);
        go.Transform.LocalScale = new Vector2(0.01f);
        _canvas = go.Transform;
        // The rounded title face for Latin and digits; the text face draws any Chinese.
        var title = Resources.Load<Font>("Fonts/ClingshotTitle-Bold") ?? throw new FileNotFoundException("no font Fonts/ClingshotTitle-Bold");
        var text = Resources.Load<Font>("Fonts/ClingshotText-Regular") ?? throw new FileNotFoundException("no font Fonts/ClingshotText-Regular");
        _font = title.WithFallbacks(text);
    }

    /// A label whose anchor point (left, centre or right of its middle line, by `align`) is at world (x, y).
    public Text Add(string value, float x, float y, int size, Color face, TextAnchor align = TextAnchor.MiddleCenter, float outline = 4)
    {
        var at = new Vector2(x, y) * 100f;
        float width = 600;
        var box = new Vector2(width, size * 2f);
        // Move the box so its anchored side sits on the point.
        int col = (int)align % 3;
        at.X += (1 - col) * width / 2;
        if (outline > 0)
        {
            Copy(value, at + new Vector2(0, -outline * 1.4f), box, size, align, Ink * 0.55f);
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12;
                Copy(value, at + outline * new Vector2(MathF.Cos(a), MathF.Sin(a)), box, size, align, Ink);
            }
        }
        return Copy(value, at, box, size, align, face);
    }

    private Text Copy(string value, Vector2 at, Vector2 box, int size, TextAnchor align, Color color)
    {
        var go = new GameObject(value);
        go.Transform.SetParent(_canvas, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = box;
        rt.AnchoredPosition = at;
        var t = go.AddComponent<Text>();
        t.Font = _font;
        t.FontSize = size;
        t.Alignment = align;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        t.Color = color;
        t.RaycastTarget = false;
        t.Value = value;
        return t;
    }
}
