namespace Clingshot.Client;

/// <summary>
/// Traditional Chinese needs its own face: the game's main text font carries only the simplified glyphs that the
/// tables use, so labels shown in traditional Chinese switch to the traditional-Chinese face.
/// </summary>
public static class FontCheckZht
{
    /// <summary>The traditional-Chinese text face, a content path.</summary>
    public const string ZhtFontPath = "Fonts/ClingshotTextTC-Regular";

    /// <summary>Whether labels must use <see cref="ZhtFontPath"/> in the current language.</summary>
    public static bool NeedsZhtFont => Localization.Language == LanguageEnum.zht;

    /// <summary>The font a label should switch to in the current language, or null to leave it as it is.</summary>
    public static string? FontFor() => NeedsZhtFont ? ZhtFontPath : null;
}
