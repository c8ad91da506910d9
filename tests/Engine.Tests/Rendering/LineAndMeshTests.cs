/*
 * Checks the bounds of line and mesh renderers and the number of triangles they send to the batch.
 * Each test adds a camera, shapes one renderer, reads its bounds directly and then calls Render by
 * hand, without stepping the host. The triangle counts describe the latest render only, so they
 * can be compared after each change.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Rendering;

public sealed class LineAndMeshTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowHookExceptions = true });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Inside this class the name System means this property and hides the .NET namespace of the
    /// same name.
    /// </summary>
    private RenderSystem System => _host.Runtime.GetSystem<RenderSystem>();

    /// <summary>
    /// Clearing is turned off so that no clear quad is added to the triangle counts.
    /// </summary>
    private static void Camera() => new GameObject("Cam").AddComponent<Camera>().ClearFlags = CameraClearFlags.Nothing;

    [Fact]
    public void A_two_point_aim_line_follows_its_points_in_world_or_local_space()
    {
        Camera();
        var go = new GameObject("Aim");
        go.Transform.Position = new Vector2(1, 1);
        var line = go.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(0, new Vector2(0, 0));
        // The depth of 5 must have no effect on the flat bounds.
        line.SetPosition(1, new Vector3(2, 0, 5));
        line.StartWidth = 0.2f; line.EndWidth = 0.4f;

        // The bounds are padded on every side by the larger width, 0.4, and the object's position
        // is ignored in world space.
        Assert.Equal(Rect.MinMax(-0.4f, -0.4f, 2.4f, 0.4f), line.Bounds);
        line.UseWorldSpace = false;
        // In local space the same rectangle is moved by the object's position of (1, 1).
        Assert.Equal(Rect.MinMax(0.6f, 0.6f, 3.4f, 1.4f), line.Bounds);

        System.Render(null);
        Assert.Equal(2, System.Batch.Triangles);
        // Closing three points makes three segments of two triangles each. A single point has no
        // segment and draws nothing, even with the loop on.
        line.Loop = true;
        line.PositionCount = 3;
        line.SetPosition(2, new Vector2(1, 1));
        System.Render(null);
        Assert.Equal(6, System.Batch.Triangles);
        line.PositionCount = 1;
        System.Render(null);
        Assert.Equal(0, System.Batch.Triangles);
    }

    [Fact]
    public void A_mesh_checks_its_triangles_and_its_renderer_follows_deformed_vertices()
    {
        Camera();
        var go = new GameObject("Jelly");
        var filter = go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var mesh = filter.Mesh;
        mesh.Vertices = [new(-1, -0.5f, 0), new(1, -0.5f, 0), new(-1, 0.5f, 0), new(1, 0.5f, 0)];
        mesh.Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        mesh.Triangles = [0, 3, 1, 0, 2, 3];
        // Four vertices allow indices 0 to 3, and the list must hold whole triangles. A refused
        // list leaves the earlier one in place, as the two triangles drawn at the end show.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Triangles = [0, 1, 4]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);

        var renderer = go.GetComponent<MeshRenderer>()!;
        Assert.Equal(Rect.MinMax(-1, -0.5f, 1, 0.5f), renderer.Bounds);
        var v = mesh.Vertices;
        v[3] = new Vector3(3, 2, 0);     // one corner pulled out, as a soft body does
        v[0] = new Vector3(-1, -0.5f, 0);
        mesh.SetVertices(v);
        go.Transform.Position = new Vector2(10, 0);
        // The pulled corner stretches the local bounds to (-1, -0.5) .. (3, 2), and the position
        // adds 10 to X.
        Assert.Equal(Rect.MinMax(9, -0.5f, 13, 2), renderer.Bounds);

        // Back to the origin, where the camera stands, so that the mesh is in view for the draw.
        go.Transform.Position = Vector2.Zero;
        System.Render(null);
        Assert.Equal(2, System.Batch.Triangles);
        Assert.Equal(1, System.RenderersDrawnLastFrame);
    }
}
