/*
 * Guards the shipped translations in two ways. One test loads them through LString, as the game
 * does, and asks for the keys in LString.CodeKeys in each language; the others parse the JSON
 * files directly and compare the languages side by side. LocalizedDict and the current language
 * are static, so the tables are unloaded before and after each test and the language is restored.
 */
using System.Text.RegularExpressions;
using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Engine.Core;

namespace Clingshot.Game.Tests.Client;

/// <summary>The shipped text tables, as the launch loads them.</summary>
[Collection("Client")]
public sealed class TextTableTests : IDisposable
{
    private readonly LanguageEnum _language = Localization.Language;

    public TextTableTests() => LocalizedDict.UnLoad();

    public void Dispose()
    {
        LocalizedDict.UnLoad();
        Localization.Language = _language;
    }

    public static TheoryData<LanguageEnum> Languages => new() { LanguageEnum.zh, LanguageEnum.zht, LanguageEnum.en };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_the_code_asks_for_has_a_text_and_the_tables_load_cleanly(LanguageEnum lang)
    {
        using var host = ClientHost.Shipped();
        // Set before the Load calls, which pick their tables by the current language.
        Localization.Language = lang;
        using var log = Debug.Capture();

        LString.Load_VuroText();
        LString.Load_ScriptText();
        LString.Load_UITemplateText();

        Assert.Empty(log.Errors);
        foreach (var key in LString.CodeKeys)
        {
            Assert.True(LocalizedDict.ContainsKey(key), $"{lang} has no text for {key}");
            // Catches an entry whose text is merely its own key, which ContainsKey lets through.
            Assert.NotEqual(key, LocalizedUtil.T(key));
        }
        // Checked a second time because the lookups above may log errors of their own.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_three_languages_hold_the_same_keys_and_their_own_script()
    {
        foreach (var table in new[] { "VuroText", "ScriptText", "UIPrefabText" })
        {
            var zh = Table("zh", table);
            var zht = Table("zht", table);
            var en = Table("en", table);
            Assert.Equal(zh.Keys, zht.Keys);
            Assert.Equal(zh.Keys, en.Keys);
            foreach (var key in zh.Keys)
            {
                // English must be free of CJK ideographs, while the simplified text needs at least
                // one for each key.
                Assert.DoesNotMatch(new Regex(@"\p{IsCJKUnifiedIdeographs}"), en[key].AsString());
                Assert.Matches(new Regex(@"\p{IsCJKUnifiedIdeographs}"), zh[key].AsString());
            }
        }
        // Traditional characters really differ from the simplified ones somewhere, and skins have distinct names.
        var scriptZh = Table("zh", "ScriptText");
        var scriptZht = Table("zht", "ScriptText");
        Assert.Contains(scriptZh.Keys, k => scriptZh[k].AsString() != scriptZht[k].AsString());
        var names = LString.SkinNames.Select(k => Table("en", "ScriptText")[k].AsString()).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Texts_with_placeholders_format_in_every_language()
    {
        foreach (var lang in new[] { "zh", "zht", "en" })
        {
            var ui = Table(lang, "UIPrefabText");
            // A placeholder with an index above 0 would throw here, as a single argument is given.
            Assert.Contains("7", string.Format(ui["GAME_LEVEL"].AsString(), 7));
        }
    }

    /// <summary>
    /// Reads the file itself and bypasses LocalizedDict, so several languages can be held at once.
    /// </summary>
    private static JObject Table(string lang, string name) =>
        JObject.Parse(File.ReadAllText(ClientHost.ShippedFile($"{lang}/{name}.json")))!;
}
