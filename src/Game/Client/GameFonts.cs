using Clingshot.Engine.Content;
using Clingshot.Engine.UI;

namespace Clingshot.Client;

/// <summary>
/// The face every text without a font of its own is drawn with: the main text face with the traditional-Chinese
/// face behind it, or in traditional Chinese the other way round, so the traditional glyph forms win there.
/// </summary>
public static class GameFonts
{
    public const string TextFontPath = "Fonts/ClingshotText-Regular";

    /// <summary>Sets the running game's default font for a language (kept when it is already the one).</summary>
    public static Font? SetDefault(LanguageEnum language)
    {
        bool zht = language == LanguageEnum.zht;
        string name = zht ? "Fonts/Body-zht" : "Fonts/Body";
        if (Text.DefaultFont is { } current && current.Name == name) return current;
        var main = Resources.Load<Font>(TextFontPath);
        var tc = Resources.Load<Font>(FontCheckZht.ZhtFontPath);
        if (main is null || tc is null)
        {
            Engine.Core.Debug.LogError($"[GameFonts] the text faces \"{TextFontPath}\" and \"{FontCheckZht.ZhtFontPath}\" are missing: texts without a font draw nothing");
            return null;
        }
        var first = zht ? tc : main;
        var chained = first.WithFallbacks(zht ? main : tc);
        return Text.DefaultFont = new Font(name, chained.Faces.ToArray());
    }
}
