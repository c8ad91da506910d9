/*
 * Checks how pictures and their `.sheet.json` sidecars become textures, sprites and atlases. A
 * test writes files into a temporary content folder, loads them back through `Resources` by path
 * without extension, and compares the result with numbers worked out from the file. The headless
 * host is pointed at that folder, so it has to exist before loading starts. The last two tests
 * skip `Resources` and hand a file path straight to `Texture.FromFile`.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Rendering;

public sealed class SpriteSheetTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly HeadlessHost _host;

    public SpriteSheetTests()
    {
        // Field initializers run before this body, so the content folder already exists when its
        // path goes into the options.
        _host = new HeadlessHost(new HostOptions { ContentRoot = _content.Root, RethrowHookExceptions = true });
    }

    public void Dispose()
    {
        // The host goes first, so the folder is deleted after its user has shut down.
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_picture_without_sidecar_is_one_centred_sprite_at_100_pixels_per_unit()
    {
        _content.WritePng("Bags/3", 200, 50, (_, _) => Color.Red);

        var sprite = Resources.Load<Sprite>("Bags/3")!;

        Assert.Equal(new Rect(0, 0, 200, 50), sprite.Rect);
        Assert.Equal("3", sprite.Name);
        Assert.Equal(new Vector2(0.5f), sprite.Pivot);
        // With no sidecar the scale is 100 pixels per unit: 200 / 100 = 2 and 50 / 100 = 0.5. The
        // centred pivot then puts the lower corner of the bounds at (-1, -0.25).
        Assert.Equal(new Vector2(2f, 0.5f), sprite.Size);
        Assert.Equal(new Rect(-1f, -0.25f, 2f, 0.5f), sprite.LocalBounds);
        Assert.Equal(200, Resources.Load<Texture>("Bags/3")!.Width);
    }

    [Fact]
    public void A_whole_picture_sidecar_gives_pivot_border_and_scale()
    {
        _content.WritePng("UI/Panel", 40, 20, (_, _) => Color.White);
        _content.WriteText("UI/Panel.sheet.json", """{ "pixelsPerUnit": 10, "pivot": [0, 1], "border": [4, 3, 2, 1] }""");

        var sprite = Resources.Load<Sprite>("UI/Panel")!;

        Assert.Equal(new Vector2(0, 1), sprite.Pivot);
        Assert.Equal(new Vector4(4, 3, 2, 1), sprite.Border);
        // At 10 pixels per unit, 40 x 20 pixels become 4 x 2 units. Pivot y counts upwards, so 1
        // is the top edge and the bounds reach from y = -2 up to 0.
        Assert.Equal(new Vector2(4, 2), sprite.Size);
        Assert.Equal(new Rect(0, -2, 4, 2), sprite.LocalBounds);
    }

    [Fact]
    public void A_sheet_names_its_sprites_and_a_hash_path_picks_one()
    {
        _content.WritePng("RoleAtlas/Role_0", 64, 32, (x, _) => x < 32 ? Color.Red : Color.Blue);
        _content.WriteText("RoleAtlas/Role_0.sheet.json", """
            { "pixelsPerUnit": 100, "sprites": [
              { "name": "head", "x": 2, "y": 2, "w": 28, "h": 28, "pivot": [0.5, 0.25] },
              { "name": "trunk", "x": 34, "y": 2, "w": 28, "h": 20 },
              { "name": "head", "x": 0, "y": 0, "w": 1, "h": 1 } ] }
            """);

        var atlas = Resources.Load<SpriteAtlas>("RoleAtlas/Role_0")!;
        var head = Resources.Load<Sprite>("RoleAtlas/Role_0#head")!;

        Assert.Equal(3, atlas.SpriteCount);
        Assert.Same(atlas.GetSprite("head"), head);
        Assert.Equal(new Rect(2, 2, 28, 28), head.Rect);   // the first sprite of a name wins
        Assert.Equal(new Vector2(0.5f, 0.25f), head.Pivot);
        Assert.Same(atlas.Texture, atlas.GetSprite("trunk")!.Texture);
        Assert.Null(atlas.GetSprite("tail"));
        Assert.Null(Resources.Load<Sprite>("RoleAtlas/Role_0#tail"));
        // A missing sprite name and a missing picture both give null, not an exception.
        Assert.Null(Resources.Load<Sprite>("RoleAtlas/Role_9#head"));
        var (u0, v0, u1, v1) = head.Uv;
        // The far edges are start plus size over the texture size: (2 + 28) / 64 and (2 + 28) /
        // 32.
        Assert.Equal((2 / 64f, 2 / 32f, 30 / 64f, 30 / 32f), (u0, v0, u1, v1));
    }

    /// <summary>
    /// The faults in turn: a rectangle ending at 60 + 10 = 70 in a picture 64 wide, no name, no
    /// width, a pivot with one number, and text that does not parse.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprites": [ { "name": "a", "x": 60, "y": 0, "w": 10, "h": 10 } ] }""", "outside")]
    [InlineData("""{ "sprites": [ { "x": 0, "y": 0, "w": 10, "h": 10 } ] }""", "name")]
    [InlineData("""{ "sprites": [ { "name": "a", "x": 0, "y": 0, "h": 10 } ] }""", "\"w\"")]
    [InlineData("""{ "pivot": [0.5] }""", "pivot")]
    [InlineData("""{ "sprites": [ }""", "JSON")]
    public void A_broken_sheet_fails_with_the_file_and_the_fault(string sheet, string fault)
    {
        _content.WritePng("Bad", 64, 32, (_, _) => Color.White);
        _content.WriteText("Bad.sheet.json", sheet);

        var e = Assert.Throws<InvalidDataException>(() => Resources.Load<SpriteAtlas>("Bad"));

        Assert.Contains("Bad.sheet.json", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_texture_knows_its_size_from_the_header_and_decodes_pixels_on_demand()
    {
        var file = _content.WritePng("Pic", 3, 2, (x, y) => new Color(x * 100, y * 100, 7, 255 - x));

        var t = Texture.FromFile(file);

        Assert.Equal((3, 2), (t.Width, t.Height));
        // Pixel (2, 1) was written as (2 * 100, 1 * 100, 7, 255 - 2). The alpha below 255 also
        // shows that the colour comes back without being multiplied by it.
        Assert.Equal(new Color(200, 100, 7, 253), t.GetPixel(2, 1));
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused()
    {
        var file = _content.WriteText("Fake.png", "GIF89a this is not a png at all");
        Assert.Throws<InvalidDataException>(() => Texture.FromFile(file));
    }
}
