/*
 * Tests where canvases and their children end up on screen, which one a point hits, and how a
 * button shows its state. Elements are built with UiKit, and the host is stepped so that canvases
 * and layout groups can place them. The tests then read transforms or ask UISystem.Raycast for the
 * element at a pixel. Overlapping elements turn that raycast into a check of the sorting order,
 * since it returns the one on top. The view measures 540 x 960 pixels, so the screen's centre is
 * (270, 480).
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.UI;

public class CanvasAndLayoutTests
{
    private static HeadlessHost Host() => new(new HostOptions { RethrowHookExceptions = true });

    [Fact]
    public void A_camera_canvas_fills_the_view_and_lies_under_every_overlay()
    {
        using var host = Host();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector2(3, -2);
        var world = UiKit.Canvas("world");
        world.RenderMode = RenderMode.ScreenSpaceCamera;
        world.WorldCamera = cam;
        var inWorld = UiKit.Add<Image>(world, "inWorld", new Vector2(100, 100), new Vector2(100, 0));
        var overlay = UiKit.Canvas("overlay", -10);             // a low order still lies above camera canvases
        var top = UiKit.Add<Image>(overlay, "top", new Vector2(40, 40), new Vector2(130, 0));
        var ui = host.Runtime.GetSystem<UISystem>();
        host.Step();

        // 960 pixels show 10 units: the canvas's unit is one pixel of the view, centred on the camera.
        Assert.Equal(10f / 960, world.Transform.LocalScale.X, 6);
        Assert.Equal(new Vector2(3, -2), world.Transform.Position);
        var p = cam.WorldToScreenPoint(inWorld.Transform.Position);
        Assert.Equal(UiKit.Screen(new Vector2(100, 0)).X, p.X, 2);
        // The world image spans 50 to 150 across and the overlay image 110 to 150. At 80 there is
        // just the first; at 130 both lie under the point and the overlay wins despite its order
        // of -10.
        Assert.Equal(inWorld, ui.Raycast(UiKit.Screen(new Vector2(80, 0))));
        Assert.Equal(top, ui.Raycast(UiKit.Screen(new Vector2(130, 0))));
        cam.Enabled = false;                                     // no camera: it falls back to an overlay
        // The fallback is applied by the canvas update, so it takes a frame before the scale reads
        // 1 again.
        host.Step();
        Assert.Equal(Vector2.One, world.Transform.LocalScale);
    }

    /// <summary>
    /// All images lie at the centre and overlap, so each raycast names the one drawn on top. The
    /// popup's rank is changed step by step against canvas b, which stays at order 5.
    /// </summary>
    [Fact]
    public void A_nested_canvas_that_overrides_sorting_sorts_on_its_own()
    {
        using var host = Host();
        var a = UiKit.Canvas("a", 0);
        var b = UiKit.Canvas("b", 5);
        var popup = UiKit.Add<Canvas>(a, "popup", new Vector2(100, 100));
        var inPopup = UiKit.Add<Image>(popup, "inPopup", new Vector2(100, 100));
        var inB = UiKit.Add<Image>(b, "inB", new Vector2(100, 100));
        var ui = host.Runtime.GetSystem<UISystem>();
        host.Step();
        Assert.Equal(inB, ui.Raycast(UiKit.Screen(Vector2.Zero)));  // drawn as part of a (order 0)
        popup.OverrideSorting = true;
        popup.SortingOrder = 10;
        host.Step();
        Assert.Equal(inPopup, ui.Raycast(UiKit.Screen(Vector2.Zero)));
        popup.SortingOrder = -10;
        host.Step();
        Assert.Equal(inB, ui.Raycast(UiKit.Screen(Vector2.Zero)));
        // The order is still -10, which lost to b just above. The popup now wins by its layer
        // alone, so the layer is compared before the order.
        popup.SortingLayerName = "UiTestsTop";                     // a layer never defined sorts after the defined ones
        host.Step();
        Assert.Equal(inPopup, ui.Raycast(UiKit.Screen(Vector2.Zero)));
    }

    [Fact]
    public void Layout_groups_place_rows_columns_and_grids_from_the_top_left()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var row = UiKit.Add<HorizontalLayoutGroup>(canvas, "row", new Vector2(400, 100));
        row.Spacing = 10;
        row.Padding = new RectOffset(5, 5, 5, 5);
        var r1 = UiKit.Add<RectTransform>(row, "r1", new Vector2(50, 40));
        var r2 = UiKit.Add<RectTransform>(row, "r2", new Vector2(70, 40));
        var skipped = UiKit.Add<RectTransform>(row, "skipped", new Vector2(70, 40));
        // An ignored child takes no room in the row and is not moved, although it is a sibling
        // like the others.
        skipped.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var col = UiKit.Add<VerticalLayoutGroup>(canvas, "col", new Vector2(100, 400));
        col.ChildAlignment = TextAnchor.UpperCenter;
        var c1 = UiKit.Add<RectTransform>(col, "c1", new Vector2(60, 30));
        var c2 = UiKit.Add<RectTransform>(col, "c2", new Vector2(80, 30));
        var grid = UiKit.Add<GridLayoutGroup>(canvas, "grid", new Vector2(320, 400));
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => UiKit.Add<RectTransform>(grid, $"g{i}", Vector2.Zero)).ToArray();
        host.Step();

        // Carries the child's top-left corner through world space into the parent's own space.
        // Local y points up, so the top is YMax, and the difference is turned round to count
        // downwards.
        static Vector2 TopLeft(RectTransform rt, RectTransform parent)
        {
            var p = parent.Transform.InverseTransformPoint(rt.Transform.TransformPoint(new Vector2(rt.Rect.XMin, rt.Rect.YMax)));
            return new Vector2(p.X - parent.Rect.XMin, parent.Rect.YMax - p.Y);   // from the parent's top-left, y down
        }
        Assert.Equal(new Vector2(5, 5), TopLeft(r1, row.RectTransform));
        // Left padding 5, the first child's 50 and the spacing of 10 put the second child at 65.
        Assert.Equal(new Vector2(65, 5), TopLeft(r2, row.RectTransform));
        Assert.Equal(Vector2.Zero, skipped.AnchoredPosition);
        // Centred in a column 100 wide: (100 - 60) / 2 = 20 for this child and (100 - 80) / 2 = 10
        // for the next, which starts below this one's height of 30.
        Assert.Equal(new Vector2(20, 0), TopLeft(c1, col.RectTransform));     // centred across
        Assert.Equal(new Vector2(10, 30), TopLeft(c2, col.RectTransform));
        Assert.Equal(3, grid.Columns(5));                                      // 3 x 100 + 2 x 10 fit in 320
        // The cells were created with zero size; the grid gives them its cell size.
        Assert.Equal(new Vector2(100, 50), cells[4].Size);
        // With three columns, index 4 falls in the second row and second column: x = 100 + 10, y =
        // 50 + 10. Index 2 is the third cell of the first row, at 2 x 110 = 220.
        Assert.Equal(new Vector2(110, 60), TopLeft(cells[4], grid.RectTransform));
        Assert.Equal(new Vector2(220, 0), TopLeft(cells[2], grid.RectTransform));
    }

    [Fact]
    public void A_button_shows_hover_press_and_disabled_tints_and_swaps_sprites()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var button = UiKit.Add<Button>(canvas, "b", new Vector2(100, 100));
        var face = button.GameObject.AddComponent<Image>();
        host.Step();
        var at = UiKit.Screen(Vector2.Zero);
        host.PointerMove(at);
        // Tints fade over a short time, so the host runs 0.2 s before comparing. The disabled tint
        // further down is compared without any frame after the switch.
        host.RunFor(0.2);
        Assert.Equal(button.Colors.HighlightedColor, face.TransitionTint);
        host.PointerDown(at);
        host.RunFor(0.2);
        Assert.Equal(button.Colors.PressedColor, face.TransitionTint);
        host.PointerUp();
        host.Step();
        button.Interactable = false;
        Assert.Equal(button.Colors.DisabledColor, face.TransitionTint);        // a switch shows at once

        var normal = Sprite.Create(Texture.White);
        var pressed = Sprite.Create(Texture.FromColors(1, 1, [Color.Red]));
        // The button must be usable again before the press, or it would keep showing its disabled
        // state.
        button.Interactable = true;
        button.Transition = Transition.SpriteSwap;
        face.Sprite = normal;
        button.PressedSprite = pressed;
        host.PointerDown(at);
        host.Step();
        Assert.Same(pressed, face.Sprite);
        host.PointerUp();
        host.Step();
        // On release the image gets back the sprite it had before the press, as the very same
        // object and not an equal one.
        Assert.Same(normal, face.Sprite);
    }
}

public class RootCanvasUnderAHolderTests
{
    [Fact]
    public void A_root_canvas_under_a_plain_holder_stays_there_and_still_fills_the_screen()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector2(40, -7);
        holder.Transform.LocalScale = new Vector2(2, 2);
        var canvas = UiKit.Canvas("menu");
        canvas.Transform.SetParent(holder.Transform, false);
        var img = UiKit.Add<Image>(canvas, "img", new Vector2(100, 100));
        host.Step();
        Assert.Same(holder.Transform, canvas.Transform.Parent);
        // The holder's offset and its scale of 2 must not show: the canvas makes up for both, so
        // its world position is the screen's centre and its world scale is 1.
        Assert.Equal(new Vector2(270, 480), canvas.Transform.Position);
        Assert.Equal(Vector2.One, canvas.Transform.LossyScale);
        Assert.Equal(img, host.Runtime.GetSystem<UISystem>().Raycast(new Vector2(300, 500)));
    }
}
