/*
 * Checks the scenery behind a level: which picture and gradient BGController shows, how far its
 * texture is scrolled, and how the camera moves over it. Background builds a controller with
 * recognisable pictures and colours, and the tests read the results back from the image's
 * material. The scroll is tested by calling MoveBG directly and again through a BGCon on a moving
 * object, which needs a host step.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game;

[Collection("Client")]
public sealed class BackgroundTests : IDisposable
{
    private readonly CoreHost _game = new();

    public void Dispose()
    {
        _game.Dispose();
        // CoreHost does not reset this singleton, so without this line the next test could meet a
        // controller from a host that is gone.
        Singleton<BGController>.ResetForTests();
    }

    /// <summary>A background of <paramref name="pictures"/> pictures and ten colour pairs, told apart by their values.</summary>
    private static BGController Background(int pictures)
    {
        var go = new GameObject("Background");
        var image = new GameObject("Picture").AddComponent<Image>();
        var bg = go.AddComponent<BGController>();
        bg.image = image;
        bg.sprites = Enumerable.Range(0, pictures).Select(i => Resources.Load<Sprite>("Backgrounds/BG_" + i)!).ToArray();
        // Tops differ only in red and bottoms only in green, so a failed comparison shows which
        // index was taken.
        bg.tops = Enumerable.Range(0, 10).Select(i => new Color(i, 0, 0)).ToArray();
        bg.bottoms = Enumerable.Range(0, 10).Select(i => new Color(0, i, 0)).ToArray();
        return bg;
    }

    /// <summary>
    /// Three pictures times ten colour pairs give a table of 30. Level 40 is step 4: 4 * 13 = 52,
    /// which wraps to 22, so picture 2 and colour 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(9, 0, 0)]     // the same as level 1
    [InlineData(10, 1, 3)]    // every ten levels step 13 through the table
    [InlineData(29, 2, 6)]
    [InlineData(30, 0, 9)]    // a table of 30 wraps
    [InlineData(40, 2, 2)]
    public void Picture_and_colours_change_every_ten_levels(int level, int picture, int colour)
    {
        var bg = Background(3);
        bg.ChangeBG(level);
        Assert.Same(bg.sprites[picture], bg.CulSp);
        Assert.Same(bg.sprites[picture], bg.image!.Sprite);
        Assert.Equal(bg.tops[colour], bg.C1);
        Assert.Equal(bg.bottoms[colour], bg.C2);
        Assert.Equal(bg.tops[colour], bg.image.Material!.GetColor(Material.GradientTop));
        Assert.Equal(bg.bottoms[colour], bg.image.Material.GetColor(Material.GradientBottom));
    }

    /// <summary>
    /// One repeat is 500 units: 750 is 1.5 repeats and leaves 0.5, 120 leaves 0.24, and 1000 leaves
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(750f, 0.5f)]
    [InlineData(-750f, -0.5f)]   // keeps the sign of the offset
    [InlineData(1000f, 0f)]
    [InlineData(120f, 0.24f)]
    public void The_texture_scrolls_by_the_remainder_of_whole_repeats(float offset, float fraction)
    {
        var bg = Background(1);
        bg.MoveBG(offset, offset);
        Assert.Equal(fraction, bg.image!.Material!.GetFloat(Material.OffsetX), 5);
        Assert.Equal(fraction, bg.image.Material.GetFloat(Material.OffsetY), 5);
    }

    [Fact]
    public void The_follow_camera_keeps_its_height_whatever_the_targets()
    {
        var target = new GameObject("target");
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        var rig = camGo.AddComponent<VirtualCamera>();
        rig.Follow = target.Transform;
        // With damping the camera would still be on its way to the target after the single step
        // below.
        rig.Damping = Vector2.Zero;
        camGo.AddComponent<LockCameraY>().m_YPosition = 2.5f;
        foreach (var p in new[] { new Vector2(3, 40), new Vector2(-8, -30), new Vector2(12, 0) })
        {
            target.Transform.Position = p;
            _game.Host.Step();
            Assert.Equal(new Vector2(p.X, 2.5f), cam.Transform.Position);
        }
    }

    [Fact]
    public void The_scroll_follows_the_view_sideways()
    {
        var bg = Background(1);
        var view = new GameObject("view");
        view.AddComponent<BGCon>();
        // The x of 250 is half a repeat. The y of 7 would give 0.014 if it were passed on, so the
        // zero below shows that height is left out.
        view.Transform.Position = new Vector2(250, 7);
        _game.Host.Step();
        Assert.Equal(0.5f, bg.image!.Material!.GetFloat(Material.OffsetX), 5);
        Assert.Equal(0f, bg.image.Material.GetFloat(Material.OffsetY), 5);
    }
}
