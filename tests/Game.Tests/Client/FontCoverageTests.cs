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

    /// <summary>
    /// Messages the code writes itself (the account screen's checks, tips) are shown to players too: each of their
    /// Chinese characters has a glyph, as do the common characters a player's real name is typed with.
    /// </summary>
    [Fact]
    public void Every_chinese_character_of_the_game_code_and_common_names_is_in_some_shipped_font()
    {
        var fonts = Directory.GetFiles(Path.Combine(Content, "Fonts"))
            .Where(f => f.EndsWith(".ttf", StringComparison.Ordinal) || f.EndsWith(".otf", StringComparison.Ordinal))
            .Select(f => StbTrueType.CreateFont(File.ReadAllBytes(f), 0))
            .ToArray();
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Clingshot.sln"))) root = root.Parent;
        Assert.NotNull(root);

        var wanted = new SortedDictionary<int, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root.FullName, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (var c in File.ReadAllText(file, Encoding.UTF8))
                if (c is >= '\u4E00' and <= '\u9FFF') wanted.TryAdd(c, Path.GetFileName(file));
        }
        foreach (var c in "张王李赵刘陈杨黄周吴徐孙马朱胡郭何高林罗郑梁谢宋唐许韩冯邓曹彭曾萧田董潘袁蔡蒋余于杜叶程苏魏吕丁任沈姚卢姜崔钟谭陆汪范金石廖贾夏韦付方白邹孟熊秦邱江尹薛闫段雷侯龙史陶黎贺顾毛郝龚邵万钱严覃武戴莫孔向汤伟芳娜秀敏静丽强磊军洋勇艳杰娟涛明超霞平刚桂英华")
            wanted.TryAdd(c, "a common name");
        Assert.True(wanted.Count > 100, "found too few characters: the source folder was not where the test looked");

        var missing = wanted.Where(w => !fonts.Any(f => StbTrueType.stbtt_FindGlyphIndex(f, w.Key) > 0))
            .Select(w => $"U+{w.Key:X4} '{(char)w.Key}' in {w.Value}").ToArray();
        Assert.True(missing.Length == 0, "Characters with no glyph in any font (run tools/fonts/subset.sh):\n" + string.Join("\n", missing));
    }
}
