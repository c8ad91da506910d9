using System.Globalization;
using Clingshot.Engine.Content;
using Clingshot.Engine.Rendering;
using Clingshot.Game;

namespace Clingshot.UI.Dialogs;

/// <summary>Pictures the skin screens show: a skin's body and a supply bag of a level.</summary>
public static class SkinPicture
{
    /// <summary>The body picture of skin index <paramref name="index"/> (skin number − 1).</summary>
    public static Sprite? Of(int index) =>
        ModData.Ins is { } data && data ? data.GetPlayerSkinById(index)
            : Resources.Load<SpriteAtlas>("Bodys")?.GetSprite(string.Format(CultureInfo.InvariantCulture, "body_{0}", index));

    public static Sprite? BagOf(int level) => Resources.Load<Sprite>("Bags/" + level.ToString(CultureInfo.InvariantCulture));
}
