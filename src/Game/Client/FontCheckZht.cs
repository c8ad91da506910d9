using Clingshot.Engine.Content;
using Clingshot.Engine.UI;

namespace Clingshot.Client;

/// <summary>
/// Traditional Chinese needs its own face: the game's main text font carries only the simplified glyphs that the
/// tables use, so labels shown in traditional Chinese switch to the traditional-Chinese face.
/// </summary>
public static class FontCheckZht
{
    /// <summary>The traditional-Chinese text face, a content path.</summary>
    public const string ZhtFontPath = "Fonts/ClingshotTextTC-Regular";

    /// <summary>Whether labels must use the traditional-Chinese face in the current language.</summary>
    public static bool NeedsZhtFont => Localization.Language == LanguageEnum.zht;

    /// <summary>In traditional Chinese, gives the label the traditional-Chinese face; otherwise leaves it.</summary>
    public static void CheckZhtText(Text? label)
    {
        if (label is null || !NeedsZhtFont) return;
        if (Resources.Load<Font>(ZhtFontPath) is { } face) label.Font = face;
    }
}
