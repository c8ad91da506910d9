using System.Globalization;
using System.Text;
using StbTrueTypeSharp;

namespace Clingshot.Game.Tests.Client;

/// <summary>
/// Every character a text table can show has a glyph in a shipped font: the subsets are cut to the tables, so a
/// table edited without re-running tools/fonts/subset.sh would show boxes to players.
/// </summary>
public class FontCoverageTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");

    [Theory]
    [InlineData("zh")]
    [InlineData("zht")]
    [InlineData("en")]
    public void Every_character_of_the_text_tables_is_in_some_shipped_font(string language)
    {
        var fonts = Directory.GetFiles(Path.Combine(Content, "Fonts"))
            .Where(f => f.EndsWith(".ttf", StringComparison.Ordinal) || f.EndsWith(".otf", StringComparison.Ordinal))
            .Select(f => StbTrueType.CreateFont(File.ReadAllBytes(f), 0))
            .ToArray();
        Assert.NotEmpty(fonts);

        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var table in Directory.GetFiles(Path.Combine(Content, language), "*.json"))
        {
            var text = File.ReadAllText(table, Encoding.UTF8);
            for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                int cp = char.ConvertToUtf32(text, i);
                if (cp < 0x20 || char.IsWhiteSpace(text, i)) continue;
                if (!fonts.Any(f => StbTrueType.stbtt_FindGlyphIndex(f, cp) > 0))
                    missing.Add($"U+{cp:X4} '{char.ConvertFromUtf32(cp)}' in {Path.GetFileName(table)}");
            }
        }
        Assert.True(missing.Count == 0,
            "Characters with no glyph in any font (run tools/fonts/subset.sh):\n" + string.Join("\n", missing));
    }
}
