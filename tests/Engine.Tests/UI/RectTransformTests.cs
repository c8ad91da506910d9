/*
 * Checks the arithmetic that turns anchors, pivot, size and anchored position into a rectangle,
 * and how that rectangle reacts to resizing, moving, reparenting and copying its parent or itself.
 * The plain layout tests build a parent and child with the two helpers and read results straight
 * after setting properties, without stepping the host. The canvas tests do step it, because they
 * check the size and scale that a CanvasScaler gives the canvas for a certain screen.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.UI;

public class RectTransformTests
{
    private static RectTransform Parent()
    {
        var go = new GameObject("parent");
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(400, 200);   // centred pivot: the rectangle is (-200,-100)..(200,100)
        return rt;
    }

    /// <summary>
    /// The object is parented before its RectTransform is added, so the component starts out with a
    /// parent already in place. Callers then set the anchors they need.
    /// </summary>
    private static RectTransform Child(RectTransform parent)
    {
        var go = new GameObject("child");
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The size is the anchor span times the parent's size, plus sizeDelta: in the inset row 400 -
    /// 20 = 380 and 200 - 40 = 160. The pivot's position is the anchor point plus anchoredPos: in
    /// the top-left row (-200, 100) + (10, -10) = (-190, 90).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPos -> local position of the pivot, rect size
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 0, 0, 100, 50)]
    [InlineData(0, 1, 0, 1, 0, 1, 100, 50, 10, -10, -190, 90, 100, 50)]        // top-left corner, pivot top-left
    [InlineData(1, 0, 1, 0, 1, 0, 20, 20, -5, 5, 195, -95, 20, 20)]            // bottom-right
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, -20, -40, 0, 0, 0, 0, 380, 160)]       // stretched with a 10/20 inset
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 30, 0, 0, 0, -100, 400, 30)]           // a bar along the bottom
    public void Anchors_pivot_and_size_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float sx, float sy, float apx, float apy, float lx, float ly, float w, float h)
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var c = Child(Parent());
        c.AnchorMin = new Vector2(aminX, aminY);
        c.AnchorMax = new Vector2(amaxX, amaxY);
        c.Pivot = new Vector2(px, py);
        c.SizeDelta = new Vector2(sx, sy);
        c.AnchoredPosition = new Vector2(apx, apy);
        Assert.Equal(new Vector2(lx, ly), c.Transform.LocalPosition);
        Assert.Equal(new Vector2(w, h), c.Rect.Size);
        // Rect is measured from the pivot, not from the parent. A pivot of (0, 1) with size 100x50
        // puts Min at (0, -50).
        Assert.Equal(new Vector2(-px * w, -py * h), c.Rect.Min);
    }

    [Fact]
    public void Stretched_child_follows_its_parent_and_offsets_are_edges()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var p = Parent();
        var c = Child(p);
        c.StretchToParent();
        // Offsets are distances from the anchored edges, with the upper ones negative to go
        // inwards: the width is 400 - 10 - 30 = 360 and the height 200 - 20 - 40 = 140.
        c.OffsetMin = new Vector2(10, 20);
        c.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(360, 140), c.Size);
        p.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(560, 240), c.Size);
        Span<Vector2> corners = stackalloc Vector2[4];
        c.GetWorldCorners(corners);
        // The parent now spans (-300, -150)..(300, 150). Index 0 is the bottom-left corner, moved
        // in by (10, 20), and index 2 the top-right one, moved in by (30, 40).
        Assert.Equal(new Vector2(-290, -130), corners[0]);
        Assert.Equal(new Vector2(270, 110), corners[2]);
    }

    [Fact]
    public void Anchored_position_survives_a_parent_resize_and_adopts_direct_moves()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var p = Parent();
        var c = Child(p);
        c.AnchorMin = c.AnchorMax = new Vector2(1, 1);
        c.AnchoredPosition = new Vector2(-10, -10);
        // The anchor corner moves from (200, 100) to (400, 200) and the child keeps its distance
        // of (-10, -10) from it.
        p.SizeDelta = new Vector2(800, 400);
        Assert.Equal(new Vector2(390, 190), c.Transform.LocalPosition);

        c.Transform.LocalPosition = new Vector2(300, 100);   // a tween of the local position, say
        // A direct move is read back as a new distance from the corner: (300, 100) - (400, 200).
        // The later resize then builds on it: (200, 100) + (-100, -100) = (100, 0).
        Assert.Equal(new Vector2(-100, -100), c.AnchoredPosition);
        p.SizeDelta = new Vector2(400, 200);
        Assert.Equal(new Vector2(100, 0), c.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_world_corners_or_anchored_position_as_asked()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var a = Parent();
        var b = Parent();
        b.AnchoredPosition = new Vector2(1000, 0);
        var c = Child(a);
        c.AnchorMin = c.AnchorMax = Vector2.Zero;
        c.AnchoredPosition = new Vector2(50, 50);
        // Taken before the move, because the world corners must come out identical under a parent
        // 1000 units away.
        var before = c.GetWorldCorners();

        c.Transform.SetParent(b.Transform, worldPositionStays: true);
        Assert.Equal(before, c.GetWorldCorners());

        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Staying put in the world under b changed the anchored position to about (-950, 50), so
        // it is set again before the second case.
        c.AnchoredPosition = new Vector2(50, 50);
        c.Transform.SetParent(b.Transform, worldPositionStays: false);
        Assert.Equal(new Vector2(50, 50), c.AnchoredPosition);
        // b's centre, then its bottom-left corner, then the anchored offset: (850, -50).
        Assert.Equal(new Vector2(1000 - 200 + 50, -100 + 50), c.Transform.Position);
    }

    [Fact]
    public void A_copy_lays_itself_out_in_its_new_parent()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var template = Parent();
        var child = Child(template);
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0);
        child.Pivot = new Vector2(0.5f, 0);
        child.SizeDelta = new Vector2(0, 40);

        var big = Parent();
        big.SizeDelta = new Vector2(1000, 500);
        var copy = EngineObject.Instantiate(template.GameObject, big.Transform, false);
        var cr = copy.GetComponent<RectTransform>()!;
        // Until this call the copy still has the template's 400x200. Its child is not touched
        // afterwards, so the values below show that it follows by itself.
        cr.StretchToParent();
        var cc = copy.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(1000, 40), cc.Size);
        // The bar's pivot is on its bottom edge, which rests on the bottom of the 500-unit-high
        // parent, at -250.
        Assert.Equal(new Vector2(0, -250), cc.Transform.LocalPosition);
    }

    /// <summary>
    /// The expected scales follow from a 720x1280 design size that the test leaves at its default.
    /// For 1280x720 the ratios are 1.778 and 0.5625: Expand takes the smaller ratio, Shrink the
    /// larger. Match blends from the width ratio at 0 to the height ratio at 1, as a geometric mean
    /// at 0.5.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 540, 960, 0.75f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 1080, 1920, 1.5f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1440, 1280, 1.4142135f)]   // sqrt(2 * 1)
    [InlineData(ScreenMatchMode.Expand, 0f, 1280, 720, 0.5625f)]                      // a wide window: the design height fits
    [InlineData(ScreenMatchMode.Expand, 0f, 720, 2000, 1f)]                           // a tall one: the width fits
    [InlineData(ScreenMatchMode.Shrink, 0f, 720, 2000, 1.5625f)]
    public void Scaler_fits_the_design_size(ScreenMatchMode mode, float match, int w, int h, float scale)
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true, ScreenWidth = w, ScreenHeight = h });
        var canvas = UiKit.Canvas("root");
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        host.Step();
        Assert.Equal(scale, canvas.Transform.LocalScale.X, 4);
        // The canvas measures itself in design units, so its size times the scale gives the screen
        // again, while its position stays in screen pixels.
        Assert.Equal(w / scale, canvas.RectTransform.Size.X, 2);
        Assert.Equal(h / scale, canvas.RectTransform.Size.Y, 2);
        Assert.Equal(new Vector2(w / 2f, h / 2f), canvas.Transform.Position);
    }

    [Fact]
    public void Canvas_refits_when_the_window_changes()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var canvas = UiKit.Canvas("root");
        canvas.GameObject.AddComponent<CanvasScaler>().ScreenMatchMode = ScreenMatchMode.Expand;
        // The width of 0 is added to the anchor span set below, so the bar is exactly as wide as
        // the canvas.
        var bar = UiKit.Add<RectTransform>(canvas, "bar", new Vector2(0, 100));
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.AnchoredPosition = Vector2.Zero;
        host.Step();
        Assert.Equal(720, bar.Size.X, 2);
        host.Runtime.Screen.SetSize(1280, 720);
        host.Step();
        // The height is now the tighter side, 720 / 1280 = 0.5625, so the canvas and its bar widen
        // to about 2275.6 units.
        Assert.Equal(1280 / 0.5625f, bar.Size.X, 2);
        Span<Vector2> c = stackalloc Vector2[4];
        bar.GetWorldCorners(c);
        // Corner 1 is the top-left and corner 0 the bottom-left. World units are screen pixels, so
        // the 100-unit bar is 56.25 high and its lower edge lies at 663.75.
        Assert.Equal(720, c[1].Y, 2);                  // still glued to the top of the screen
        Assert.Equal(720 - 100 * 0.5625f, c[0].Y, 2);
    }
}
