/*
 * Checks how a Camera maps between screen, viewport and world, and which cameras are listed and in
 * what order. The mapping tests place a camera through MakeCamera and compare its conversions with
 * values worked out by hand from the screen size, the orthographic size and the camera's position.
 * Each test case gets its own HeadlessHost with a 540x960 screen, created before the test body and
 * disposed after it, so expected pixel values depend on that size.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, RethrowHookExceptions = true });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The size is half the visible height in world units, and the rotation is in degrees,
    /// counter-clockwise.
    /// </summary>
    private static Camera MakeCamera(Vector2 position, float size, float rotation = 0)
    {
        var go = new GameObject("Cam");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    // Screen 540x960: aspect 0.5625, so a size-2 camera shows 2.25 x 4 units.
    [Theory]
    [InlineData(270, 480, 10, 3)]
    [InlineData(0, 0, 8.875f, 1)]
    [InlineData(540, 960, 11.125f, 5)]
    [InlineData(405, 240, 10.5625f, 2)]
    public void Screen_points_map_to_the_world_of_a_moved_zoomed_camera(float sx, float sy, float wx, float wy)
    {
        // For pixel (405, 240): x is 10 + (405/540 - 0.5) * 2.25 = 10.5625 and y is 3 + (240/960 -
        // 0.5) * 4 = 2. Screen y grows upward, so pixel (0, 0) is the bottom-left corner.
        var cam = MakeCamera(new Vector2(10, 3), 2);

        var world = cam.ScreenToWorldPoint(new Vector2(sx, sy));
        var back = cam.WorldToScreenPoint(world);

        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void A_draw_offset_moves_the_picture_and_what_is_culled_but_no_point_conversion()
    {
        var cam = MakeCamera(new Vector2(10, 3), 2);
        var screen = new Vector2(405, 240);
        var world = cam.ScreenToWorldPoint(screen);
        // The matrix and rectangle are taken before the offset is set, as the baseline for the
        // comparisons below.
        var view = cam.ViewMatrix;
        var shown = cam.WorldRect;

        cam.DrawOffset = new Vector2(0.5f, -0.25f);

        Assert.Equal(world, cam.ScreenToWorldPoint(screen));
        Assert.Equal(screen, cam.WorldToScreenPoint(world));
        Assert.Equal(new Vector2(10, 3), cam.Transform.Position);
        // The view looks by the offset: a world point lands where the point half a unit left and a quarter up did.
        var p = Vector2.Transform(new Vector2(12, 4), cam.ViewMatrix);
        var q = Vector2.Transform(new Vector2(11.5f, 4.25f), view);
        Assert.Equal(q.X, p.X, 4);
        Assert.Equal(q.Y, p.Y, 4);
        Assert.Equal(shown.X + 0.5f, cam.WorldRect.X, 4);
        Assert.Equal(shown.Y - 0.25f, cam.WorldRect.Y, 4);
    }

    [Fact]
    public void Viewport_points_are_fractions_of_the_cameras_own_rectangle()
    {
        var cam = MakeCamera(new Vector2(0, 0), 5);
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);       // right half of the screen: 270 x 960, aspect 0.28125

        // Pixel 270 is the left edge of the camera's half, hence viewport x 0 and not 0.5.
        Assert.Equal(new Vector2(0, 0.5f), cam.ScreenToViewportPoint(new Vector2(270, 480)));
        Assert.Equal(new Vector2(1, 1), cam.ScreenToViewportPoint(new Vector2(540, 960)));
        var right = cam.ViewportToWorldPoint(new Vector2(1, 0.5f));
        // Half the visible width is 5 * 0.28125 = 1.40625 units, which is the right edge for a
        // camera at the origin.
        Assert.Equal(5 * 0.28125f, right.X, 4);
        // A point halfway from the centre to the right edge lies at 0.5 + 0.25 = 0.75.
        Assert.Equal(new Vector2(0.75f, 0.5f), cam.WorldToViewportPoint(new Vector2(5 * 0.28125f / 2, 0)));
    }

    [Fact]
    public void A_turned_camera_turns_the_mapping_and_a_target_texture_sets_the_pixel_size()
    {
        var cam = MakeCamera(new Vector2(1, 1), 2, rotation: 90);
        cam.TargetTexture = new RenderTexture(200, 100);   // aspect 2: shows 8 x 4 units

        // Up on the screen is world -x for a camera turned a quarter counter-clockwise.
        var top = cam.ScreenToWorldPoint(new Vector2(100, 100));
        // Pixel (100, 100) is the top centre of the texture, 2 units up from the camera; turned,
        // that is 2 units left of (1, 1).
        Assert.Equal(-1f, top.X, 4);
        Assert.Equal(1f, top.Y, 4);
        var right = cam.ScreenToWorldPoint(new Vector2(200, 50));
        // The middle of the right edge is 4 units to the right, which the turn makes 4 units up:
        // (1, 5).
        Assert.Equal(1f, right.X, 4);
        Assert.Equal(5f, right.Y, 4);
        Assert.Equal(200, cam.PixelWidth);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_the_main_camera_is_the_tagged_one()
    {
        var a = MakeCamera(Vector2.Zero, 1); a.Depth = 5;
        var b = MakeCamera(Vector2.Zero, 1); b.Depth = -1;
        var c = MakeCamera(Vector2.Zero, 1); c.Depth = 5;
        // With no camera tagged yet, the one with the lowest depth is the main one.
        Assert.Same(b, Camera.Main);
        c.GameObject.Tag = Camera.MainCameraTag;

        // a and c tie at depth 5 and are listed in the order they were created.
        Assert.Equal([b, a, c], Camera.AllCameras);
        Assert.Same(c, Camera.Main);
        // c keeps its tag while disabled, yet it leaves the list and the main camera falls back to
        // b.
        c.Enabled = false;
        Assert.Equal([b, a], Camera.AllCameras);
        Assert.Same(b, Camera.Main);
    }
}
