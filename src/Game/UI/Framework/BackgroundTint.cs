using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Framework;

/// <summary>The boards' copy of the level background's two tints: a vertical gradient over their tint layer.</summary>
public static class BackgroundTint
{
    /// <summary>Tints <paramref name="layer"/> from <paramref name="top"/> to <paramref name="bottom"/>; its own colour still scales them (its opacity among them).</summary>
    public static void Apply(Image? layer, Color top, Color bottom)
    {
        if (layer is null || !layer) return;
        layer.Material ??= new Material();
        layer.Material.SetColor(Material.GradientTop, top);
        layer.Material.SetColor(Material.GradientBottom, bottom);
    }
}
