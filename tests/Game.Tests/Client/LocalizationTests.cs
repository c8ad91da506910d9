/*
 * Tests how the game picks a language, loads its texts and shows them. The usual path is to build
 * a ClientHost with content, set Localization.Language, load a table into the static LocalizedDict
 * and look texts up by key; the language comes before the load because it decides which folder is
 * read. Language, listener, dictionary and cultures outlive a test, and xUnit makes a new instance
 * for each one. The fields and constructor therefore save and clear that state beforehand, and
 * Dispose puts it back.
 */
using System.Globalization;
using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.Game.Tests.Client;

[Collection("Client")]
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body and the test, so these hold the values
    /// from before any change.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;
    private readonly LanguageEnum _language = Localization.Language;

    public LocalizationTests() => LocalizedDict.UnLoad();

    public void Dispose()
    {
        LocalizedDict.UnLoad();
        // Cleared before the language is put back, or the setter would call the finished test's
        // listener.
        Localization.OnLanguageChanged = null;
        Localization.Language = _language;
        CultureInfo.DefaultThreadCurrentCulture = null;
        CultureInfo.DefaultThreadCurrentUICulture = null;
        // Comes after the language is restored, because setting a language switches the culture as
        // well.
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }

    [Fact]
    public void Setting_the_language_logs_switches_culture_and_tells_the_listener()
    {
        // Fixes the starting language, so the old value passed to the listener is known.
        Localization.Language = LanguageEnum.en;
        (LanguageEnum Old, LanguageEnum New)? change = null;
        Localization.OnLanguageChanged = (o, n) => change = (o, n);
        using var log = Debug.Capture();

        Localization.Init(LanguageEnum.zht);

        Assert.Equal((LanguageEnum.en, LanguageEnum.zht), change);
        Assert.Contains("设置语言:zht", log.Messages);
        Assert.Equal("zh-TW", CultureInfo.CurrentCulture.Name);
        Assert.Equal("zht/", Localization.CurrentPath);
        Assert.Equal("zht/UI/MainBoard", Localization.ConvertAssetPath("UI/MainBoard"));

        // The unknown language falls back to the en-US culture and an empty path, so asset paths
        // get no folder in front.
        Localization.Language = LanguageEnum.unkonwn;
        Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
        Assert.Equal("", Localization.CurrentPath);
    }

    [Fact]
    public void Every_language_has_its_folder_and_culture()
    {
        // Walks the enum itself, so a language added without a folder or a culture fails here. The
        // unknown one is left out because its path is empty.
        foreach (var lang in Enum.GetValues<LanguageEnum>().Where(l => l != LanguageEnum.unkonwn))
        {
            // Folder names come from the enum's member names, so renaming a member also means
            // renaming its content folder.
            Assert.Equal(lang + "/", Localization.LanguagePath[lang]);
            Assert.True(Localization.CultureInfos.ContainsKey(lang));
        }
        Assert.Equal("ja-JP", Localization.CultureInfos[LanguageEnum.jp].Name);
        Assert.Equal("pt-PT", Localization.CultureInfos[LanguageEnum.pt].Name);
        // The numbers matter beyond the code, since a language can be stored as its number: the
        // launch reads "1001" as zht.
        Assert.Equal(1001, (int)LanguageEnum.zht);
        Assert.Equal(40000, (int)LanguageEnum.th);
    }

    /// <summary>
    /// A script tag outranks the region: zh-HK is zht, but zh-Hans-HK is zh. An underscore works
    /// like a hyphen, and for pt-BR the region makes no difference. An unsupported, empty or null
    /// name gives unkonwn instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", LanguageEnum.zh)]
    [InlineData("zh", LanguageEnum.zh)]
    [InlineData("zh-Hans-HK", LanguageEnum.zh)]
    [InlineData("zh-TW", LanguageEnum.zht)]
    [InlineData("zh-HK", LanguageEnum.zht)]
    [InlineData("zh-Hant", LanguageEnum.zht)]
    [InlineData("zh_TW", LanguageEnum.zht)]
    [InlineData("en-GB", LanguageEnum.en)]
    [InlineData("ko-KR", LanguageEnum.kr)]
    [InlineData("ja-JP", LanguageEnum.jp)]
    [InlineData("pt-BR", LanguageEnum.pt)]
    [InlineData("pl-PL", LanguageEnum.unkonwn)]
    [InlineData("", LanguageEnum.unkonwn)]
    [InlineData(null, LanguageEnum.unkonwn)]
    public void Device_languages_map_to_game_languages(string? culture, LanguageEnum expected) =>
        Assert.Equal(expected, Localization.FromCulture(culture));

    [Fact]
    public void SystemLang_follows_the_device_without_a_language_file()
    {
        using var host = ClientHost.Empty(systemLanguage: "ko-KR");
        using var log = Debug.Capture();

        Assert.Equal(LanguageEnum.kr, Localization.SystemLang);
        Assert.Contains(log.Messages, m => m.Contains("ko-KR") && m.Contains("kr"));
    }

    /// <summary>
    /// A line break at the end of the file, as many editors leave, does no harm.
    /// </summary>
    [Theory]
    [InlineData("zht", LanguageEnum.zht)]
    [InlineData("zht\n", LanguageEnum.zht)]
    [InlineData("2000", LanguageEnum.en)]
    public void A_language_file_pins_the_first_language_whatever_the_device(string text, LanguageEnum expected)
    {
        using var host = ClientHost.Empty(systemLanguage: "en-US").Write("language.txt", text);
        Assert.Equal(expected, Localization.SystemLang);
    }

    /// <summary>
    /// The file's text must match a name exactly, so "ZHT" fails here although the launch accepts a
    /// stored "ZhT". A bad file throws when SystemLang is read and does not fall back to the
    /// device.
    /// </summary>
    [Theory]
    [InlineData("ZHT")]
    [InlineData("klingon")]
    public void A_language_file_naming_no_language_fails(string text)
    {
        using var host = ClientHost.Empty().Write("language.txt", text);
        Assert.Throws<ArgumentException>(() => Localization.SystemLang);
    }

    [Fact]
    public void Tables_come_from_the_language_folder_or_else_from_the_content_root()
    {
        // GREETING is in both places and the language folder wins. The UIPrefabText table is just
        // in the root, so that is where it is read from.
        using var host = ClientHost.Empty()
            .Write("en/ScriptText.json", """{"GREETING":"Hello"}""")
            .Write("ScriptText.json", """{"GREETING":"root"}""")
            .Write("UIPrefabText.json", """{"ONLY_ROOT":"fallback"}""");
        Localization.Language = LanguageEnum.en;

        LocalizedDict.Load("ScriptText");
        LocalizedDict.Load("UIPrefabText");

        Assert.Equal("Hello", LocalizedUtil.T("GREETING"));
        Assert.Equal("fallback", LocalizedUtil.T("ONLY_ROOT"));
    }

    [Fact]
    public void A_missing_table_is_an_error_and_leaves_the_dictionary_as_it_was()
    {
        using var host = ClientHost.Empty().Write("en/VuroText.json", """{"A":"a"}""");
        Localization.Language = LanguageEnum.en;
        LocalizedDict.Load("VuroText");
        using var log = Debug.Capture();

        LocalizedDict.Load("NoSuchTable");

        // A missing table is logged and does not throw, and the one entry loaded earlier stays.
        Assert.Equal(["没有找到当前语言对应的资源NoSuchTable"], log.Errors);
        Assert.Equal(1, LocalizedDict.Count);
    }

    [Fact]
    public void A_key_in_two_tables_takes_the_later_text_and_logs_one_duplicate_error()
    {
        using var host = ClientHost.Empty()
            .Write("en/ScriptText.json", """{"SHARED":"script","OWN":"x"}""")
            .Write("en/UIPrefabText.json", """{"SHARED":"template"}""");
        Localization.Language = LanguageEnum.en;
        using var log = Debug.Capture();

        LString.Load_ScriptText();
        // Despite its name, this loads the UIPrefabText table.
        LString.Load_UITemplateText();

        // The error names the repeated key, and loading goes on with the new text. The order of
        // the load calls therefore decides which text is shown.
        Assert.Equal(["发现重复的keySHARED,将替换该key对应的值"], log.Errors);
        Assert.Equal("template", LocalizedUtil.T("SHARED"));
    }

    [Fact]
    public void Lookups_format_arguments_restore_line_breaks_and_fall_back_to_the_key()
    {
        using var host = ClientHost.Empty().Write("en/ScriptText.json",
            """{"LINES":"A$$$B","COUNT":"{0} of {1}$$$done","EMPTY":""}""");
        Localization.Language = LanguageEnum.en;
        LString.Load_ScriptText();
        using var log = Debug.Capture();

        // Tables write a line break as "$$$", which a lookup turns into "\r\n".
        Assert.Equal("A\r\nB", LocalizedUtil.T("LINES"));
        Assert.Equal("2 of 5\r\ndone", LocalizedUtil.T("COUNT", 2, 5));
        Assert.Equal("2 of 5\r\ndone", "COUNT".ToLocalized(2, 5));
        Assert.Empty(log.Errors);

        Assert.Equal("Minutes", LocalizedUtil.T("Minutes"));
        Assert.Equal(["没有找到相应的本地化字符串:Minutes"], log.Errors);
        // An empty text counts as missing: the lookup returns the key and logs a second error.
        Assert.Equal("EMPTY", "EMPTY".ToLocalized());
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void UnLoad_empties_the_dictionary()
    {
        using var host = ClientHost.Empty().Write("en/ScriptText.json", """{"K":"v"}""");
        Localization.Language = LanguageEnum.en;
        LString.Load_ScriptText();

        LocalizedDict.UnLoad();

        Assert.Equal(0, LocalizedDict.Count);
    }

    [Fact]
    public void Localized_resources_load_only_from_the_language_folder()
    {
        // Unlike tables, localized resources have no fall-back to the root, so under en the root
        // note is not found and the load gives null.
        using var host = ClientHost.Empty()
            .Write("zh/TextImage/note.txt", "zh note")
            .Write("TextImage/note.txt", "root note");
        Localization.Language = LanguageEnum.zh;

        Assert.Equal("zh note", LResources.Load<TextAsset>("TextImage/note")!.Text);
        Localization.Language = LanguageEnum.en;
        Assert.Null(LResources.Load<TextAsset>("TextImage/note"));
    }

    [Theory]
    [InlineData(LanguageEnum.zht, "請輸入密碼", true)]
    [InlineData(LanguageEnum.zh, "请输入密码", false)]
    [InlineData(LanguageEnum.en, "Please enter your password.", false)]
    public void A_label_with_a_key_localizes_itself_and_takes_the_traditional_face_in_zht(
        LanguageEnum lang, string text, bool traditionalFace)
    {
        // Uses the shipped content because the expected texts and the traditional font come from
        // it.
        using var host = ClientHost.Shipped();
        Localization.Language = lang;
        LString.Load_ScriptText();
        // Built inactive, as a template's copy is, so the key is set before the helper wakes.
        var go = new GameObject("label");
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        // Saved before the helper wakes, as the helper may replace the font.
        var ownFont = label.Font;
        go.AddComponent<TextHelper>().Key = LString.UI_ZQPASSUI_DOLOGIN_1;
        var plainObject = new GameObject("plain");
        plainObject.SetActive(false);
        var plain = plainObject.AddComponent<Text>();
        plain.Value = "design text";
        // A helper without a key must leave the text set by the design alone.
        plainObject.AddComponent<TextHelper>();

        go.SetActive(true);
        plainObject.SetActive(true);
        host.Host.Step(1);

        Assert.Equal(text, label.Value);
        Assert.Equal("design text", plain.Value);
        // Just zht swaps the font; the other languages keep the one the label was created with.
        if (traditionalFace) Assert.Equal(Resources.Load<Font>(FontCheckZht.ZhtFontPath), label.Font);
        else Assert.Equal(ownFont, label.Font);
    }

    [Fact]
    public void The_traditional_face_ships_with_the_game()
    {
        using var host = ClientHost.Shipped();
        // Without this asset, labels in zht would have no traditional font to take.
        Assert.NotNull(Resources.Load<Font>(FontCheckZht.ZhtFontPath));
    }
}
