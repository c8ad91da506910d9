/*
 * Checks how transforms map points and keep their place in a hierarchy, how objects are found by
 * name or path, and how the screen's safe area is computed. Each test opens a HeadlessHost before
 * it creates objects or reads Screen, and closes it at the end. Rotations are in degrees, and
 * results that went through one are compared with a tolerance.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Core;

public class TransformTests
{
    private static readonly Vector2Comparer Near = new();

    /// <summary>
    /// The rows cover no rotation, a quarter turn, uneven scale and a mirrored axis; a negative
    /// scale must survive the round trip too.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(90f, 1f, 1f)]
    [InlineData(-30f, 2f, 0.5f)]
    [InlineData(180f, -1f, 3f)]
    public void Points_round_trip_through_a_rotated_scaled_parent(float rotation, float sx, float sy)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P").Transform;
        parent.LocalPosition = new Vector2(3, -2);
        parent.LocalRotation = rotation;
        parent.LocalScale = new Vector2(sx, sy);
        var child = new GameObject("C").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector2(1, 2);
        var world = parent.TransformPoint(new Vector2(1, 2));
        // The child's local position is the same (1, 2), so its world position must match what the
        // parent's mapping gives for that point.
        Assert.Equal(world, child.Position, Near);
        Assert.Equal(new Vector2(1, 2), parent.InverseTransformPoint(world), Near);
        child.Position = new Vector2(7, 7);
        Assert.Equal(new Vector2(7, 7), child.Position, Near);
        // The child has no rotation of its own, so it shows the parent's, and setting its world
        // position must not change that.
        Assert.Equal(rotation, child.Rotation, 4);
    }

    [Fact]
    public void A_quarter_turn_maps_right_to_up_and_counter_clockwise_is_positive()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().Transform;
        t.Rotation = 90;
        Assert.Equal(Vector2.UnitY, t.Right, Near);
        // Turning up, (0, 1), by 90 degrees counter-clockwise gives (-1, 0).
        Assert.Equal(-Vector2.UnitX, t.Up, Near);
        Assert.Equal(new Vector2(0, 2), t.TransformPoint(new Vector2(2, 0)), Near);
    }

    [Fact]
    public void Set_parent_keeps_or_takes_the_world_placement()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector2(10, 0);
        parent.Rotation = 90;
        var a = new GameObject("A").Transform;
        a.Position = new Vector2(1, 1);
        a.SetParent(parent, worldPositionStays: true);
        Assert.Equal(new Vector2(1, 1), a.Position, Near);
        // To stay at world rotation 0 under a parent turned by 90, the child's local rotation has
        // to make up the difference.
        Assert.Equal(0f, a.Rotation, 4);

        var b = new GameObject("B").Transform;
        b.LocalPosition = new Vector2(1, 0);
        b.SetParent(parent, worldPositionStays: false);
        // The local (1, 0) is kept and now read in the parent's frame: turned it is (0, 1), plus
        // (10, 0) gives (10, 1).
        Assert.Equal(new Vector2(10, 1), b.Position, Near);

        // Moving the parent must change the child's version although the child's local values stay
        // the same; otherwise a stale world placement would go unnoticed.
        int version = b.WorldVersion;
        parent.Position += new Vector2(1, 0);
        Assert.NotEqual(version, b.WorldVersion);
        // b is already a child of parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }

    [Fact]
    public void Sibling_order_find_and_paths()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root").Transform;
        var names = new[] { "A", "B", "C" };
        foreach (var n in names) new GameObject(n).Transform.SetParent(root);
        root.Find("C")!.SetAsFirstSibling();
        Assert.Equal(["C", "A", "B"], root.Children.Select(c => c.GameObject.Name));
        new GameObject("Deep").Transform.SetParent(root.Find("A"));
        Assert.Equal("Root/A/Deep", root.Find("A/Deep")!.GetPath());
        // A bare name finds an object at depth, while a name with slashes is followed as a path
        // from the root object.
        Assert.Same(root.Find("A/Deep")!.GameObject, GameObject.Find("Deep"));
        Assert.Same(root.Find("A/Deep")!.GameObject, GameObject.Find("Root/A/Deep"));
        Assert.Null(root.Find("A/Nope"));
    }
}

public class ScreenTests
{
    [Fact]
    public void The_safe_area_is_the_whole_screen_unless_a_setting_insets_it()
    {
        using (new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 }))
            Assert.Equal(new Rect(0, 0, 540, 960), Screen.SafeArea);
        // The first two insets move the corner to (10, 40). The size loses both sides: 1080 - 10 -
        // 20 = 1050 and 1920 - 40 - 90 = 1790.
        using (new HeadlessHost(new HostOptions { ScreenWidth = 1080, ScreenHeight = 1920, SafeInsets = (10, 40, 20, 90) }))
            Assert.Equal(new Rect(10, 40, 1050, 1790), Screen.SafeArea);
    }
}
