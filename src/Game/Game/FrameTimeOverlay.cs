using System.Globalization;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Game;

/// <summary>
/// F3 shows how the frames go, over everything in the top-left corner: frames per second, and the last frame's
/// milliseconds of the whole update, of its physics steps within it, and of drawing, its draw calls and the managed
/// memory in use. The figures are refreshed a few times a second so they can be read.
/// </summary>
public sealed class FrameTimeOverlay : Component
{
    public const float Refresh = 0.25f;

    private GameObject? _panel;
    private Text? _text;
    private float _since;
    private int _frames;
    private double _update, _physics, _draw;

    public bool Shown => _panel is not null && _panel.ActiveSelf;

    /// <summary>The lines shown, in the order the overlay shows them.</summary>
    public string Value => _text.Alive()?.Value ?? "";

    protected override void Update()
    {
        if (Input.GetKeyDown(Keys.F3)) Toggle();
        if (!Shown) return;
        var rt = Runtime.Current!;
        _frames++;
        _since += Time.UnscaledDeltaTime;
        _update = Math.Max(_update, rt.Timings.UpdateMs);
        _physics = Math.Max(_physics, rt.Timings.PhysicsMs);
        _draw = Math.Max(_draw, rt.Timings.DrawMs);
        if (_since < Refresh && _text!.Value.Length > 0) return;
        var inv = CultureInfo.InvariantCulture;
        float fps = _since > 0 ? _frames / _since : 0;
        int calls = rt.FindSystem<RenderSystem>()?.Batch.DrawCalls ?? 0;
        double mib = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        // The slowest frame of the period: a hitch is what one looks for here.
        _text!.Value = string.Create(inv,
            $"{fps:0} fps  frame {_update:0.00} ms\nphysics {_physics:0.00} ms  draw {_draw:0.00} ms\n{calls} draw calls  {mib:0.0} MiB managed");
        _since = 0;
        _frames = 0;
        _update = _physics = _draw = 0;
    }

    public void Toggle()
    {
        if (_panel is null) Build();
        _panel!.SetActive(!_panel.ActiveSelf);
        _since = 0;
        _frames = 0;
        _text!.Value = "";
    }

    private void Build()
    {
        _panel = new GameObject("FrameTimes");
        _panel.Transform.SetParent(Transform, false);
        var canvas = _panel.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = short.MaxValue;
        var bg = new GameObject("Back");
        bg.Transform.SetParent(_panel.Transform, false);
        var back = bg.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 170);
        back.RaycastTarget = false;
        Pin(back.RectTransform, new Vector2(300, 78));
        var label = new GameObject("Text");
        label.Transform.SetParent(bg.Transform, false);
        _text = label.AddComponent<Text>();
        _text.Font = Resources.Load<Font>("Fonts/ClingshotText-Regular") ?? Text.DefaultFont;
        _text.FontSize = 18;
        _text.Color = Color.White;
        _text.RaycastTarget = false;
        _text.Alignment = TextAnchor.UpperLeft;
        _text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var r = _text.RectTransform;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = new Vector2(-16, -12);
        _panel.SetActive(false);
    }

    private static void Pin(RectTransform r, Vector2 size)
    {
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0, 1);
        r.SizeDelta = size;
        r.AnchoredPosition = new Vector2(8, -8);
    }
}
