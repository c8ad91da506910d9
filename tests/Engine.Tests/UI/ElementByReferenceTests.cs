/*
 * Checks that the screen rectangle reported for an element agrees with the pixels where presses
 * and raycasts find it, on scaled, camera-bound and rotated canvases. The host's Click,
 * PointerDown and Drag accept an element and work out the point themselves, aiming at its centre.
 * They go through the ordinary hit test, so an element that is covered or inactive is refused with
 * an exception instead of being clicked directly. Expected numbers are worked out from the 540 x
 * 960 view, whose centre is (270, 480).
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.UI;

/// <summary>Screen rectangles of elements, and the headless host pressing elements by reference.</summary>
public class ElementByReferenceTests
{
    private static HeadlessHost Host() => new(new HostOptions { RethrowHookExceptions = true });

    /// <summary>
    /// Compares to two decimals, because scaling, rotation and camera mapping leave small rounding
    /// errors. X and Y are the lower left corner, as y grows upwards.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void A_corner_button_of_a_scaled_canvas_has_its_screen_rectangle_before_any_frame()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("screen");
        canvas.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var close = UiKit.Add<Button>(canvas, "close", new Vector2(100, 80));
        close.GameObject.AddComponent<Image>();
        var rt = close.GetComponent<RectTransform>()!;
        // With anchors and pivot all at the top right, the anchored position is the offset between
        // the two top-right corners: the button ends 20 units inside the canvas on both sides.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.AnchoredPosition = new Vector2(-20, -20);
        int clicks = 0;
        close.OnClick.AddListener(() => clicks++);

        // Canvas units 240..340 x 540..620 at 0.75 pixels each, around the screen's centre (270, 480).
        AssertRect(new Rect(450, 885, 75, 60), rt.ScreenRect);
        Assert.Equal(new Vector2(487.5f, 915), rt.ScreenCenter);
        host.Click(close);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(RenderMode.ScreenSpaceOverlay, 0f)]
    [InlineData(RenderMode.ScreenSpaceCamera, 0f)]
    [InlineData(RenderMode.ScreenSpaceOverlay, 45f)]
    [InlineData(RenderMode.ScreenSpaceCamera, 45f)]
    public void Overlay_and_camera_canvases_map_an_element_to_the_same_pixels(RenderMode mode, float rotation)
    {
        using var host = Host();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector2(3, -2);               // the canvas follows its camera: no effect on pixels
        var canvas = UiKit.Canvas("ui");
        canvas.RenderMode = mode;
        canvas.WorldCamera = cam;
        var box = UiKit.Add<Image>(canvas, "box", new Vector2(100, 60), new Vector2(100, -40));
        box.Transform.LocalRotation = rotation;
        host.Step();

        var rt = box.RectTransform;
        Assert.Equal(UiKit.Screen(new Vector2(100, -40)).X, rt.ScreenCenter.X, 2);
        Assert.Equal(UiKit.Screen(new Vector2(100, -40)).Y, rt.ScreenCenter.Y, 2);
        // Turned, the rectangle's screen box is its bounding box.
        float c = MathF.Cos(MathHelper.ToRadians(rotation)), s = MathF.Sin(MathHelper.ToRadians(rotation));
        // Size of the box around a turned 100 x 60 rectangle. At 45 degrees both sides are 160 x
        // 0.707 = 113.1; at 0 they stay 100 and 60. The formula holds from 0 to 90 degrees, where
        // sine and cosine are not negative.
        float w = 100 * c + 60 * s, h = 100 * s + 60 * c;
        var centre = UiKit.Screen(new Vector2(100, -40));
        AssertRect(new Rect(centre.X - w / 2, centre.Y - h / 2, w, h), rt.ScreenRect);
        Assert.Equal(box, host.Runtime.GetSystem<UISystem>().Raycast(rt.ScreenCenter));
    }

    [Fact]
    public void Pressing_by_reference_refuses_an_element_that_a_press_would_not_reach()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var ok = UiKit.Add<Button>(canvas, "ok", new Vector2(200, 80));
        ok.GameObject.AddComponent<Image>();
        var label = UiKit.Add<Text>(ok, "label", new Vector2(180, 60));
        int clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        host.Click(label);                                         // a child of the button takes the press for it
        Assert.Equal(1, clicks);

        var cover = UiKit.Add<Image>(canvas, "cover", new Vector2(540, 960));
        var e = Assert.Throws<InvalidOperationException>(() => host.Click(ok));
        Assert.Contains("'ui/ok'", e.Message);
        Assert.Contains("'ui/cover' lies on top", e.Message);

        // Takes the cover out of the hit test, so the next refusal can come from the inactive
        // button alone.
        cover.RaycastTarget = false;
        ok.GameObject.SetActive(false);
        e = Assert.Throws<InvalidOperationException>(() => host.Click(ok));
        Assert.Contains("not active", e.Message);
        ok.GameObject.SetActive(true);
        host.Click(ok);
        Assert.Equal(2, clicks);                                   // the refused presses clicked nothing
    }

    [Fact]
    public void Press_and_drag_by_reference_move_a_slider()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var slider = UiKit.Add<Slider>(canvas, "volume", new Vector2(400, 40), new Vector2(0, -200));
        slider.GameObject.AddComponent<Image>();
        var knob = UiKit.Add<Image>(canvas, "knob", new Vector2(40, 40), new Vector2(100, 0));

        host.PointerDown(slider);
        host.Step();
        Assert.Equal(0.5f, slider.Value, 3);                       // pressed at its centre
        host.PointerUp();
        host.Step();
        // A drag by reference starts at the element's centre, not at the slider's current value:
        // 0.5 + 100 / 400 = 0.75.
        host.Drag(slider, by: new Vector2(100, 0), frames: 5);
        Assert.Equal(0.75f, slider.Value, 3);
        // The height difference does not count for this slider; 100 units to the right give 0.75
        // again.
        host.Drag(slider, onto: knob, frames: 5);                  // onto a point 100 units right of the centre, 200 above
        Assert.Equal(0.75f, slider.Value, 3);
        // Far beyond the left end, the value stops at 0.
        host.Drag(slider, by: new Vector2(-1000, 0), frames: 5);
        Assert.Equal(0f, slider.Value);
    }
}
