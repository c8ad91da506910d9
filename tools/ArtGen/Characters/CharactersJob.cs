using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Characters;

/// The skin sheets "RoleAtlas/Role_{n}" (twelve body parts each) and the "Bodys" sheet of
/// standing previews "body_{n}".
public sealed class CharactersJob : IArtJob
{
    /// Previews are shown large in the skin screens, so they are drawn from the shapes at 1.5x
    /// rather than enlarged from the part sprites.
    public const float PreviewScale = 1.5f;
    public const int PreviewWidth = 120, PreviewHeight = 212, PreviewGround = 206;

    public string Group => "Characters";

    public void Run(ArtContext ctx)
    {
        var skins = Roster.Skins;
        var previews = new List<SheetSprite>(skins.Count);
        for (int i = 0; i < skins.Count; i++)
        {
            var parts = Figure.Parts(skins[i], 1f);
            var sprites = parts.Select(p => new SheetSprite(p.Name, p.Bitmap, p.Frame.NormX, p.Frame.NormY)).ToList();
            ctx.SaveSheet($"RoleAtlas/Role_{i}", sprites);
            previews.Add(new SheetSprite($"body_{i}",
                Figure.Stand(skins[i], PreviewScale, PreviewWidth, PreviewHeight, PreviewGround)));
        }
        ctx.SaveSheet("Bodys", previews);

        // Bent joints show whether the pivots and overlaps hold up when the ragdoll moves.
        foreach (int i in new[] { 0, 30, 41, 53 })
            ctx.Review($"pose {skins[i].Name}", Tumble(skins[i]));
        ctx.Review("all skins at game scale", Lineup(skins));
    }

    /// Every skin at 100 px per unit, the size the ragdoll has in play.
    private static SKBitmap Lineup(IReadOnlyList<Look> skins)
    {
        const int perRow = 16, cellW = 70, cellH = 212;
        int rows = (skins.Count + perRow - 1) / perRow;
        var bmp = new SKBitmap(new SKImageInfo(perRow * cellW, rows * cellH, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(new SKColor(0x9F, 0xC6, 0xE8));
        using var c = new SKCanvas(bmp);
        for (int i = 0; i < skins.Count; i++)
        {
            using var fig = Figure.Stand(skins[i], 1f, PreviewWidth, PreviewHeight, PreviewGround);
            using var img = SKImage.FromBitmap(fig);
            c.DrawImage(img, i % perRow * cellW - (PreviewWidth - cellW) / 2f, i / perRow * cellH, SKSamplingOptions.Default, null);
        }
        c.Flush();
        return bmp;
    }

    private static SKBitmap Tumble(Look k)
    {
        const float scale = 1.25f;
        var bmp = new SKBitmap(new SKImageInfo(280, 280, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(new SKColor(0x9F, 0xC6, 0xE8));
        using var c = new SKCanvas(bmp);
        var pose = new Dictionary<string, float>(StringComparer.Ordinal)
        {
            ["head"] = 25, ["upper_arm_1"] = 100, ["lower_arm_1"] = 160, ["upper_arm_2"] = -60, ["lower_arm_2"] = 10,
            ["thigh_1"] = 70, ["leg_1"] = -10, ["thigh_2"] = -35, ["leg_2"] = -100, ["foot_1"] = -30, ["foot_2"] = -80,
        };
        Figure.Draw(c, k, scale, new SKPoint(112, 104), -15, pose);
        c.Flush();
        return bmp;
    }
}
