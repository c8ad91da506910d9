using ArtGen.Core;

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
    }
}
