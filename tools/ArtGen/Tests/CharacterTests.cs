using ArtGen.Characters;
using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Tests;

public class CharacterTests
{
    public static TheoryData<int> SkinIndexes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Roster.Skins.Count; i++) data.Add(i);
        return data;
    }

    private static byte AlphaAt(SKBitmap b, float x, float y) => b.GetPixel((int)x, (int)y).Alpha;

    /// Nothing may touch the edge of a part's frame (it would be cut off), and each limb must be
    /// solid at its own pivot and at the joint its child hangs from, or bent joints show gaps.
    [Theory]
    [MemberData(nameof(SkinIndexes))]
    public void Every_part_fits_its_frame_and_covers_its_joints(int skin)
    {
        var parts = Figure.Parts(Roster.Skins[skin], 1f);
        Assert.Equal(Rig.SpriteNames, parts.Select(p => p.Name));
        foreach (var p in parts)
        {
            var b = p.Bitmap;
            Assert.Equal((p.Frame.Width, p.Frame.Height), (b.Width, b.Height));
            for (int x = 0; x < b.Width; x++)
                Assert.True(b.GetPixel(x, 0).Alpha == 0 && b.GetPixel(x, b.Height - 1).Alpha == 0, $"{Roster.Skins[skin].Name} {p.Name} touches the top or bottom edge");
            for (int y = 0; y < b.Height; y++)
                Assert.True(b.GetPixel(0, y).Alpha == 0 && b.GetPixel(b.Width - 1, y).Alpha == 0, $"{Roster.Skins[skin].Name} {p.Name} touches a side edge");

            if (p.Name != "head") Assert.True(AlphaAt(b, p.Frame.PivotX, p.Frame.PivotY) == 255, $"{p.Name} is not solid at its pivot");
            if (p.Frame.Child is { } child)
                Assert.True(AlphaAt(b, p.Frame.PivotX + child.X, p.Frame.PivotY + child.Y) == 255, $"{p.Name} does not reach its child joint");
            if (p.Name == "body")
                foreach (var j in new[] { Rig.Neck, Rig.Shoulder1, Rig.Shoulder2, Rig.Hip1, Rig.Hip2 })
                    Assert.True(AlphaAt(b, p.Frame.PivotX + j.X, p.Frame.PivotY + j.Y) == 255, $"trunk is open at joint {j}");
            p.Bitmap.Dispose();
        }
    }

    [Fact]
    public void Every_skin_level_has_skins_and_a_bag()
    {
        var levels = Roster.Skins.Select(s => s.Level).ToHashSet();
        Assert.Equal(Enumerable.Range(1, BagsJob.Levels.Length), levels.Order());
        Assert.Equal(Roster.Skins.Count, Roster.Skins.Select(s => s.Name).Distinct().Count());
        // Skin 1 is given to every new player, so it must be a plain one.
        Assert.Equal(1, Roster.Skins[0].Level);
    }

    [Fact]
    public void Same_skin_draws_the_same_bytes_twice()
    {
        byte[] Draw() => PngWriter.Encode(Figure.Stand(Roster.Skins[31], 1.5f, 120, 212, 206));
        Assert.Equal(Draw(), Draw());
    }
}
