/*
 * Checks what the render system draws, in which order and in how many draw calls, and then the
 * shapes that DrawBatch builds. The first group creates cameras and sprites through the helpers,
 * calls Render by hand and reads the counters of that pass; neighbouring sprites with the same
 * texture and state merge into one run, so the draw call count reveals the sorting. Two tests
 * cover when a renderer gets its own material. The last ones look mainly at DrawBatch geometry,
 * where vertices stay readable until Flush and the totals count what was flushed.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Rendering;

public sealed class RenderSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowHookExceptions = true });
    /// <summary>
    /// Two different textures are enough to break a run, so the tests read the drawing order from
    /// how often A and B alternate.
    /// </summary>
    private readonly Texture _a = Texture.FromColors(4, 4, Enumerable.Repeat(Color.Red, 16).ToArray(), "A");
    private readonly Texture _b = Texture.FromColors(4, 4, Enumerable.Repeat(Color.Blue, 16).ToArray(), "B");

    public void Dispose() => _host.Dispose();

    private RenderSystem System => _host.Runtime.GetSystem<RenderSystem>();

    /// <summary>
    /// The default clears with a solid colour, which costs a draw call of its own; tests that count
    /// only sprites pass Nothing.
    /// </summary>
    private static Camera MakeCamera(CameraClearFlags clear = CameraClearFlags.SolidColor)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.ClearFlags = clear;
        return cam;
    }

    private static SpriteRenderer MakeSprite(Texture t, int order, Vector2 at = default, string layer = SortingLayer.Default)
    {
        var go = new GameObject(t.Name + order);
        go.Transform.Position = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(t);
        r.SortingOrder = order;
        r.SortingLayerName = layer;
        return r;
    }

    [Fact]
    public void Sprites_are_drawn_in_order_and_each_run_of_one_texture_is_one_draw_call()
    {
        MakeCamera(CameraClearFlags.Nothing);
        // Sorted: A(0) A(1) B(2) B(3) A(4): three runs.
        MakeSprite(_a, 4); MakeSprite(_b, 2); MakeSprite(_a, 0); MakeSprite(_b, 3); MakeSprite(_a, 1);

        System.Render(null);

        Assert.Equal(3, System.DrawCallsLastFrame);
        Assert.Equal(5, System.RenderersDrawnLastFrame);
    }

    [Fact]
    public void A_sorting_layer_outranks_the_order_inside_it()
    {
        SortingLayer.Define("RenderTests_Back", SortingLayer.Default, "RenderTests_Front");
        MakeCamera(CameraClearFlags.Nothing);
        // By order alone this would be A B A B (four runs); layers group them: A A | B B.
        MakeSprite(_a, 0, layer: "RenderTests_Front");
        MakeSprite(_b, 1, layer: "RenderTests_Back");
        MakeSprite(_a, 2, layer: "RenderTests_Front");
        MakeSprite(_b, 3, layer: "RenderTests_Back");

        System.Render(null);

        // The result is two whichever layer is drawn first; this checks the grouping, not which
        // layer lies in front.
        Assert.Equal(2, System.DrawCallsLastFrame);
    }

    [Fact]
    public void A_camera_skips_other_layers_and_what_lies_outside_its_view()
    {
        var cam = MakeCamera(CameraClearFlags.Nothing);
        // The mask has one bit per layer, and this one lets through layer 3 only.
        cam.CullingMask = 1 << 3;
        var seen = MakeSprite(_a, 0);
        seen.GameObject.Layer = 3;
        var otherLayer = MakeSprite(_a, 1);
        otherLayer.GameObject.Layer = 4;
        var far = MakeSprite(_a, 2, at: new Vector2(100, 0));
        far.GameObject.Layer = 3;

        System.Render(null);
        Assert.Equal(1, System.RenderersDrawnLastFrame);

        // The count stays 1, but it is now the far sprite that is seen and the first one that is
        // culled; switching the far one off confirms it by leaving 0.
        cam.Transform.Position = new Vector2(100, 0);
        System.Render(null);
        Assert.Equal(1, System.RenderersDrawnLastFrame);
        far.GameObject.SetActive(false);
        System.Render(null);
        Assert.Equal(0, System.RenderersDrawnLastFrame);
    }

    [Fact]
    public void Destroyed_and_disabled_renderers_leave_the_pass_and_come_back_when_enabled()
    {
        MakeCamera(CameraClearFlags.Nothing);
        var sprites = Enumerable.Range(0, 6).Select(i => MakeSprite(i % 2 == 0 ? _a : _b, i)).ToArray();
        EngineObject.Destroy(sprites[1].GameObject);
        EngineObject.Destroy(sprites[3].GameObject);
        sprites[5].Enabled = false;
        // A frame runs before drawing, so the test does not depend on whether a destroyed object
        // goes at once or at the end of the frame.
        _host.Step();

        System.Render(null);
        Assert.Equal(3, System.RenderersDrawnLastFrame);
        Assert.Equal(1, System.DrawCallsLastFrame);    // only A is left

        sprites[5].Enabled = true;
        // Switching an object off and on must register its renderer once, not twice. Sprites 0, 2,
        // 4 and 5 remain, and both counts below have to be 4.
        sprites[0].GameObject.SetActive(false);
        sprites[0].GameObject.SetActive(true);
        System.Render(null);
        Assert.Equal(4, System.RenderersDrawnLastFrame);
        Assert.Equal(4, System.Renderers.Count);
    }

    [Fact]
    public void Two_cameras_each_clear_and_draw_what_they_see()
    {
        MakeCamera().Depth = 0;
        MakeCamera().Depth = 1;
        for (int i = 0; i < 50; i++) MakeSprite(_a, i);

        System.Render(null);

        // Per camera: the clear quad (white texture) and one run of A.
        Assert.Equal(4, System.DrawCallsLastFrame);
        Assert.Equal(100, System.RenderersDrawnLastFrame);
    }

    [Fact]
    public void Masks_draw_first_into_the_stencil_and_masked_sprites_share_a_run()
    {
        MakeCamera(CameraClearFlags.Nothing);
        var inside = MakeSprite(_a, 0);
        var outside = MakeSprite(_a, 1);
        inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        // Both sprites use the same mask mode and so share one run; the third has the same texture
        // but no mask, which starts a new one.
        outside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        MakeSprite(_a, 2);
        var mask = new GameObject("Mask").AddComponent<SpriteMask>();
        mask.Sprite = Sprite.Create(_b);
        // The highest order of all, to show that masks come first regardless of their sorting
        // order.
        mask.SortingOrder = 10;

        System.Render(null);

        // The mask (texture B, stencil only), then A tested against it, then A unmasked.
        Assert.Equal(3, System.DrawCallsLastFrame);
        // One mask and three sprites make four quads of two triangles.
        Assert.Equal(8, System.Batch.Triangles);
    }

    [Fact]
    public void A_renderers_material_is_its_own_copy_of_the_shared_one()
    {
        var shared = new Material { Name = "Shadowy" };
        shared.SetFloat(Material.IsShadow, 0.2f);
        var r1 = MakeSprite(_a, 0);
        var r2 = MakeSprite(_a, 1);
        r1.SharedMaterial = shared;
        r2.SharedMaterial = shared;

        // Reading Material replaces the shared asset on this renderer with a private copy, so the
        // write does not reach r2. Use SharedMaterial to look without copying.
        r1.Material.SetFloat(Material.IsShadow, 0.9f);

        Assert.Equal(0.9f, r1.Material.GetFloat(Material.IsShadow));
        Assert.Equal(0.2f, shared.GetFloat(Material.IsShadow));
        Assert.Same(shared, r2.SharedMaterial);
        Assert.NotSame(shared, r1.SharedMaterial);   // reading Material made the copy the one in use
        Assert.Same(r1.Material, r1.Material);
    }

    [Fact]
    public void Instantiate_shares_the_material_asset_but_not_a_renderers_copy()
    {
        var shared = new Material();
        var original = MakeSprite(_a, 0);
        original.SharedMaterial = shared;
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<SpriteRenderer>()!;

        // The copied object starts with the same asset, and this access gives it a private one;
        // the shared value therefore stays at 0 and the original keeps its asset.
        copy.Material.SetFloat(Material.OffsetX, 0.5f);

        Assert.Same(shared, original.SharedMaterial);
        Assert.Equal(0f, shared.GetFloat(Material.OffsetX));
        Assert.Equal(original.Sprite, copy.Sprite);
    }

    [Fact]
    public void A_ring_hole_draws_a_frame_that_shrinks_to_nothing()
    {
        var batch = new DrawBatch(null);
        var rect = new Rect(-1, -1, 2, 2);
        var uv = new Vector4(0, 0, 1, 1);

        // A hole of radius 0 leaves the plain quad of two triangles.
        batch.DrawQuadWithHole(null, Matrix.Identity, rect, uv, Color.White, Color.White, Vector2.Zero, 0f);
        batch.Flush();
        Assert.Equal(2, batch.Triangles);

        // The totals add up over flushes, so they are cleared before each new count.
        batch.ResetStats();
        batch.DrawQuadWithHole(null, Matrix.Identity, rect, uv, Color.White, Color.White, Vector2.Zero, 0.5f, segments: 32);
        batch.Flush();
        Assert.Equal((32 + 4) * 2, batch.Triangles);

        batch.ResetStats();
        // Nothing is left at 1.01 although the corners lie about 1.414 units from the middle, so
        // do not read the radius as a plain circle radius in the quad's units.
        batch.DrawQuadWithHole(null, Matrix.Identity, rect, uv, Color.White, Color.White, Vector2.Zero, 1.01f);
        batch.Flush();
        Assert.Equal(0, batch.DrawCalls);

        // Off-centre, the same radius still leaves the far corner covered.
        batch.DrawQuadWithHole(null, Matrix.Identity, rect, uv, Color.White, Color.White, new Vector2(-1, -1), 1.01f);
        batch.Flush();
        Assert.Equal(1, batch.DrawCalls);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_maps_the_bottom_row_to_the_pictures_bottom()
    {
        var batch = new DrawBatch(null);
        // A picture of 4 x 4 pixels at one pixel per unit, with a border of one pixel on each
        // side.
        var sprite = new Sprite(_a, new Rect(0, 0, 4, 4), new Vector2(0.5f), 1, new Vector4(1, 1, 1, 1));

        batch.DrawSliced(sprite, Matrix.Identity, new Vector2(10, 6), Color.White);

        var v = batch.PendingVertices;
        // Three columns by three rows, four vertices each. In every quad checked here the first
        // vertex is bottom left and the last is top right.
        Assert.Equal(9 * 4, v.Length);
        // First quad: the bottom-left corner, one unit square, from the picture's bottom-left texel.
        Assert.Equal(new Vector3(-5, -3, 0), v[0].Position);
        Assert.Equal(new Vector3(-4, -2, 0), v[3].Position);
        // Texture V runs downwards, so the picture's bottom edge is 1, and one texel of four
        // further up is 0.75.
        Assert.Equal(new Vector2(0, 1), v[0].TextureCoordinate);
        Assert.Equal(new Vector2(0.25f, 0.75f), v[3].TextureCoordinate);
        // Last quad: the top-right corner.
        Assert.Equal(new Vector3(5, 3, 0), v[^1].Position);
        Assert.Equal(new Vector2(1, 0), v[^1].TextureCoordinate);

        // Smaller than its borders, the corners shrink evenly and nothing is left between them.
        batch.Flush();
        // The borders need 2 units but only 1 is available, so each shrinks to 0.5. The middle row
        // and column vanish, and four corner quads remain.
        batch.DrawSliced(sprite, Matrix.Identity, new Vector2(1, 1), Color.White);
        Assert.Equal(4 * 4, batch.PendingVertices.Length);
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), batch.PendingVertices[0].Position);
    }

    [Fact]
    public void Sliced_and_tiled_sprites_cover_their_size()
    {
        MakeCamera(CameraClearFlags.Nothing);
        var sliced = MakeSprite(_a, 0);
        sliced.Sprite = new Sprite(_a, new Rect(0, 0, 4, 4), new Vector2(0.5f), 1, new Vector4(1, 1, 1, 1));
        sliced.DrawMode = SpriteDrawMode.Sliced;
        sliced.Size = new Vector2(10, 6);
        var tiled = MakeSprite(_a, 1);
        tiled.Sprite = new Sprite(_a, new Rect(0, 0, 4, 4), new Vector2(0, 0), 4);   // 1 x 1 unit tiles
        tiled.DrawMode = SpriteDrawMode.Tiled;
        // A width of 2.5 needs three columns of tiles and a height of 2 needs two rows, while the
        // bounds keep the exact size.
        tiled.Size = new Vector2(2.5f, 2);

        // The sliced sprite has its pivot in the middle and spreads both ways from the origin; the
        // tiled one has it at the bottom left and grows from there.
        Assert.Equal(new Rect(-5, -3, 10, 6), sliced.Bounds);
        Assert.Equal(new Rect(0, 0, 2.5f, 2), tiled.Bounds);
        System.Render(null);
        // 9 slices + 3 x 2 tiles, all from texture A: one run.
        Assert.Equal(1, System.DrawCallsLastFrame);
        Assert.Equal((9 + 6) * 2, System.Batch.Triangles);
    }
}
