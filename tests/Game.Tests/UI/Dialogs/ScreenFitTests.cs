/*
 * Checks how ScreenFit sizes the game area, the safe panel and the four edge bars for a given
 * screen, and how full-screen panels follow them. Most tests build a Fixture, which assembles a
 * canvas by hand, activates it and steps one frame, after which the sizes can be read. The last
 * test uses a real dialog instead and resizes the window under it. Sizes are in canvas units: with
 * the Expand mode the canvas scale is the smaller of screen width / design width and screen height
 * / design height, so the canvas is never smaller than the design.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI.Dialogs;

[Collection("Client")]
public class ScreenFitTests
{
    /// <summary>A root canvas of a given design size with a fit, its game area, safe panel and four bars.</summary>
    private sealed class Fixture : IDisposable
    {
        public HeadlessHost Host { get; }
        public ScreenFit Fit { get; }
        public RectTransform Area => Fit.GameArea!;
        public RectTransform Safe => Fit.SafeArea!;

        /// <summary>
        /// The insets are in screen pixels; the second value is the bottom one and the fourth the
        /// top one.
        /// </summary>
        public Fixture(Vector2 design, int width, int height, (float, float, float, float) insets = default, bool bottomMargin = false)
        {
            // The fit is reachable through a static, so a previous instance must be forgotten
            // before a new one is made, and this one again on disposal.
            ScreenFit.ResetForTests();
            Host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true, ScreenWidth = width, ScreenHeight = height, SafeInsets = insets });
            var root = new GameObject("Canvas");
            // Kept inactive while the parts are wired, so that ScreenFit does not start with
            // missing references; SetActive(true) below begins its work.
            root.SetActive(false);
            var canvas = root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>().ReferenceResolution = design;
            root.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.Expand;
            // With SizeDelta zero the anchors alone give the size. Bars are anchored along a whole
            // edge with the pivot on it, so a bar grows inwards and only one axis of its SizeDelta
            // is of interest.
            RectTransform Child(string name, Transform parent, Vector2 aMin, Vector2 aMax, Vector2 pivot)
            {
                var go = new GameObject(name);
                go.Transform.SetParent(parent, false);
                var r = go.AddComponent<RectTransform>();
                r.AnchorMin = aMin; r.AnchorMax = aMax; r.Pivot = pivot; r.SizeDelta = Vector2.Zero;
                return r;
            }
            var area = Child("GameArea", root.Transform, new(0.5f), new(0.5f), new(0.5f));
            Fit = root.AddComponent<ScreenFit>();
            Fit.Canvas = canvas;
            Fit.BottomMargin = bottomMargin;
            Fit.GameArea = area;
            Fit.SafeArea = Child("SafeArea", area.Transform, new(0.5f), new(0.5f), new(0.5f));
            Fit.LeftEdge = Child("Left", root.Transform, new(0, 0), new(0, 1), new(0, 0.5f));
            Fit.RightEdge = Child("Right", root.Transform, new(1, 0), new(1, 1), new(1, 0.5f));
            Fit.TopEdge = Child("Top", root.Transform, new(0, 1), new(1, 1), new(0.5f, 1));
            Fit.BottomEdge = Child("Bottom", root.Transform, new(0, 0), new(1, 0), new(0.5f, 0));
            root.SetActive(true);
            Host.Step();
        }

        /// <summary>
        /// A hidden bar gives null, which keeps it apart from a visible bar of thickness 0.
        /// </summary>
        public float? Bar(RectTransform bar, int axis) => bar.GameObject.ActiveSelf ? (axis == 0 ? bar.SizeDelta.X : bar.SizeDelta.Y) : null;

        public void Dispose()
        {
            Host.Dispose();
            ScreenFit.ResetForTests();
        }
    }

    /// <summary>
    /// The area's height / width is held between 4 / 3 and 2436 / 1125. On 540 x 1260 the scale is
    /// 0.75, so the canvas is 720 x 1680; the area stops at 720 * 2436 / 1125 = 1559.04 and each
    /// bar is 60.48, rounded up to 61. On 1280 x 720 the canvas is 2275.56 wide, the area 960, and
    /// each side bar 657.78, rounded up to 658.
    /// </summary>
    [Theory]
    // design w, h; screen w, h; game area w, h; top/bottom bars; side bars (null: hidden)
    [InlineData(1000, 2000, 1000, 2000, 1000, 2000, null, null)]
    [InlineData(1000, 2000, 1000, 2400, 1000, 2165.33f, 118f, null)]
    [InlineData(1000, 2000, 2000, 2000, 1500, 2000, null, 250f)]
    [InlineData(1000, 2000, 1500, 2000, 1500, 2000, null, null)]          // exactly the wide rate
    [InlineData(1000, 2000, 1125, 2436, 1000, 2165.33f, 0f, null)]        // exactly the tall rate: bars of 0, shown
    [InlineData(1000, 2000, 1000, 2100, 1000, 2100, null, null)]          // taller than the design, inside the band
    [InlineData(720, 1280, 540, 1260, 720, 1559.04f, 61f, null)]          // a 9:21 phone on the shipped design
    [InlineData(720, 1280, 1280, 720, 960, 1280, null, 658f)]             // a landscape window
    public void The_game_area_keeps_to_the_band_and_bars_fill_the_rest(
        int rw, int rh, int w, int h, float areaW, float areaH, float? topBottom, float? sides)
    {
        using var f = new Fixture(new Vector2(rw, rh), w, h);
        Assert.True(f.Fit.fited);
        Assert.Equal(areaW, f.Area.SizeDelta.X, 1);
        Assert.Equal(areaH, f.Area.SizeDelta.Y, 1);
        Assert.Equal(topBottom, f.Bar(f.Fit.TopEdge!, 1));
        Assert.Equal(topBottom, f.Bar(f.Fit.BottomEdge!, 1));
        Assert.Equal(sides, f.Bar(f.Fit.LeftEdge!, 0));
        Assert.Equal(sides, f.Bar(f.Fit.RightEdge!, 0));
    }

    /// <summary>
    /// With the margin on, 1900 of 2000 units remain, so the scale is 0.95. The width grows to 1000
    /// / 0.95 = 1052.63 to still span the screen once scaled, and the centre moves up by half the
    /// inset.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1000, 2000, 0)]
    [InlineData(true, 0.95f, 1052.63f, 2000, 50)]
    public void A_bottom_inset_counts_only_with_BottomMargin(bool bottomMargin, float scale, float w, float h, float y)
    {
        using var f = new Fixture(new Vector2(1000, 2000), 1000, 2000, (0, 100, 0, 0), bottomMargin);
        Assert.Equal(scale, f.Safe.Transform.LocalScale.X, 3);
        Assert.Equal(w, f.Safe.SizeDelta.X, 1);
        Assert.Equal(h, f.Safe.SizeDelta.Y, 1);
        Assert.Equal(y, f.Safe.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// The scale is capped at 1: the 2165.33 units available exceed the design's 2000, and the
    /// panel takes the extra height as size instead of being enlarged.
    /// </summary>
    [Fact]
    public void A_safe_area_larger_than_the_design_leaves_the_panel_at_scale_1_with_its_size()
    {
        using var f = new Fixture(new Vector2(1000, 2000), 1000, 2400);
        Assert.Equal(1f, f.Safe.Transform.LocalScale.X);
        Assert.Equal(new Vector2(1000, 2165.33f), f.Safe.SizeDelta, new Vector2Comparer(0.05f));
    }

    /// <summary>
    /// 1800 of 2000 units remain, giving 0.9. The height stays 2000 because 2000 * 0.9 fills the
    /// 1800 left, and the centre drops by half of 200.
    /// </summary>
    [Fact]
    public void A_top_notch_shrinks_the_safe_panel_as_a_whole_and_moves_it_down()
    {
        using var f = new Fixture(new Vector2(1000, 2000), 1000, 2000, (0, 0, 0, 200));
        Assert.Equal(0.9f, f.Safe.Transform.LocalScale.X, 3);
        Assert.Equal(new Vector2(1000 / 0.9f, 2000), f.Safe.SizeDelta, new Vector2Comparer(0.05f));
        Assert.Equal(-100, f.Safe.AnchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(false, 800)]
    [InlineData(true, 1000)]
    public void A_full_screen_panel_keeps_off_a_notch_unless_it_extends_to_that_side(bool extendToTop, float top)
    {
        using var f = new Fixture(new Vector2(1000, 2000), 1000, 2000, (0, 0, 0, 200));
        var go = new GameObject("Panel");
        go.SetActive(false);
        go.Transform.SetParent(f.Fit.Transform, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<FullScreen>().ExtendToTop = extendToTop;
        go.SetActive(true);
        f.Host.Step();

        var r = go.GetComponent<RectTransform>()!;
        // Positions count from the canvas centre, so the edges lie at 1000 and -1000. The notch
        // takes 200 from the top unless the panel extends there.
        Assert.Equal(top, r.Transform.LocalPosition.Y + r.SizeDelta.Y / 2, 1);
        Assert.Equal(-1000, r.Transform.LocalPosition.Y - r.SizeDelta.Y / 2, 1);   // the bottom has no inset
        Assert.Equal(1000, r.SizeDelta.X, 1);
    }

    [Fact]
    public void A_tall_limit_below_the_wide_one_is_refused_every_frame_and_nothing_fits()
    {
        // Declared before the fixture, so it is disposed after it and captures throughout.
        using var log = Debug.Capture();
        using var f = new Fixture(new Vector2(1000, 2000), 1000, 2400);
        // The fixture has already fitted once with valid limits. Clearing both fields makes any
        // later fit visible; the limits are then swapped, and three frames must give three errors
        // and leave both fields as they are.
        f.Fit.fited = false;
        f.Fit.lastSize = Vector2.Zero;
        f.Fit.Tall = new Vector2(3, 4);
        f.Fit.Wide = new Vector2(1125, 2436);
        f.Host.Step(3);
        Assert.False(f.Fit.fited);
        Assert.Equal(3, log.Errors.Count(e => e == ScreenFit.TallBelowWideError));
        Assert.Equal(Vector2.Zero, f.Fit.lastSize);
    }

    /// <summary>
    /// The three sizes pass through no bars, side bars and top and bottom bars, so the test also
    /// shows that the side bars are hidden again when they are no longer needed.
    /// </summary>
    [Fact]
    public void A_resized_window_refits_and_the_dialogs_panel_follows_the_game_area()
    {
        using var d = new DialogHost(width: 540, height: 960);
        VolumeSetDialog.Show();
        d.Host.Step(2);
        var fit = ScreenFit.Ins!;
        var panel = d.Top<VolumeSetDialog>().Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!;
        AssertSameBox(fit.GameArea!, panel);

        d.Host.Runtime.Screen.SetSize(1280, 720);
        d.Host.Step(2);
        Assert.True(fit.LeftEdge!.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(960, 1280), fit.GameArea!.SizeDelta);
        AssertSameBox(fit.GameArea, panel);
        // The dialog's box sits inside the band, well clear of the bars.
        var box = panel.Transform.Find("Box")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var band = fit.GameArea.ScreenRect;
        Assert.True(box.XMin >= band.XMin && box.XMax <= band.XMax && box.YMin >= band.YMin && box.YMax <= band.YMax);

        d.Host.Runtime.Screen.SetSize(540, 1260);
        d.Host.Step(2);
        Assert.False(fit.LeftEdge.GameObject.ActiveSelf);
        Assert.True(fit.TopEdge!.GameObject.ActiveSelf);
        AssertSameBox(fit.GameArea, panel);
    }

    /// <summary>
    /// Compares in screen pixels, since the two rectangles have different parents. A float third
    /// argument is a tolerance, here half a pixel; an int there would mean decimal places.
    /// </summary>
    private static void AssertSameBox(RectTransform a, RectTransform b)
    {
        var ra = a.ScreenRect;
        var rb = b.ScreenRect;
        Assert.Equal(ra.X, rb.X, 0.5f);
        Assert.Equal(ra.Y, rb.Y, 0.5f);
        Assert.Equal(ra.Width, rb.Width, 0.5f);
        Assert.Equal(ra.Height, rb.Height, 0.5f);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Math.Abs(a.X - b.X) <= tolerance && Math.Abs(a.Y - b.Y) <= tolerance;
        /// <summary>
        /// Values within a tolerance count as equal, and equal values must share a hash code; a
        /// constant is what guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
