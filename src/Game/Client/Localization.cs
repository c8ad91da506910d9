using System.Globalization;
using Clingshot.Engine.Core;

namespace Clingshot.Client;

/// <summary>
/// The current interface language, its culture and its resource folder. Set once per launch; a new choice takes
/// effect by restarting the game.
/// </summary>
public static class Localization
{
    public const string LanguageFile = "language.txt";

    private static LanguageEnum _language = LanguageEnum.unkonwn;

    public static readonly IReadOnlyDictionary<LanguageEnum, CultureInfo> CultureInfos = new Dictionary<LanguageEnum, CultureInfo>
    {
        [LanguageEnum.zh] = CultureInfo.GetCultureInfo("zh-CN"),
        [LanguageEnum.zht] = CultureInfo.GetCultureInfo("zh-TW"),
        [LanguageEnum.en] = CultureInfo.GetCultureInfo("en-US"),
        [LanguageEnum.fr] = CultureInfo.GetCultureInfo("fr-FR"),
        [LanguageEnum.vi] = CultureInfo.GetCultureInfo("vi-VN"),
        [LanguageEnum.jp] = CultureInfo.GetCultureInfo("ja-JP"),
        [LanguageEnum.kr] = CultureInfo.GetCultureInfo("ko-KR"),
        [LanguageEnum.de] = CultureInfo.GetCultureInfo("de-DE"),
        [LanguageEnum.ru] = CultureInfo.GetCultureInfo("ru-RU"),
        [LanguageEnum.pt] = CultureInfo.GetCultureInfo("pt-PT"),
        [LanguageEnum.es] = CultureInfo.GetCultureInfo("es-ES"),
        [LanguageEnum.it] = CultureInfo.GetCultureInfo("it-IT"),
        [LanguageEnum.nl] = CultureInfo.GetCultureInfo("nl-NL"),
        [LanguageEnum.th] = CultureInfo.GetCultureInfo("th-TH"),
    };

    /// <summary>Each language's resource folder ("zh/"), the empty text for <see cref="LanguageEnum.unkonwn"/>.</summary>
    public static readonly IReadOnlyDictionary<LanguageEnum, string> LanguagePath =
        Enum.GetValues<LanguageEnum>().ToDictionary(l => l, l => l == LanguageEnum.unkonwn ? "" : l + "/");

    /// <summary>Called with the old and the new language after each change.</summary>
    public static Action<LanguageEnum, LanguageEnum>? OnLanguageChanged { get; set; }

    public static void Init(LanguageEnum lang) => Language = lang;

    /// <summary>Setting it also sets the process's culture, which formats numbers and dates of texts made afterwards.</summary>
    public static LanguageEnum Language
    {
        get => _language;
        set
        {
            Debug.Log("设置语言:" + value);
            var old = _language;
            _language = value;
            var culture = CultureInfos.TryGetValue(value, out var c) ? c : CultureInfo.GetCultureInfo("en-US");
            CultureInfo.DefaultThreadCurrentCulture = culture;
            CultureInfo.DefaultThreadCurrentUICulture = culture;
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
            OnLanguageChanged?.Invoke(old, value);
        }
    }

    public static string CurrentPath => LanguagePath.TryGetValue(_language, out var p) ? p : "";

    public static string ConvertAssetPath(string path) => CurrentPath + path;

    /// <summary>
    /// The language for a first start: what "language.txt" of the game's content names (a build can pin its
    /// language this way), else the operating system's interface language. A "language.txt" that names no
    /// language is a build fault and throws.
    /// </summary>
    public static LanguageEnum SystemLang
    {
        get
        {
            var file = Path.Combine(Application.ContentPath, LanguageFile);
            string? text = null;
            try
            {
                if (File.Exists(file)) text = File.ReadAllText(file);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }

            if (text is not null)
            {
                var pinned = Enum.Parse<LanguageEnum>(text, ignoreCase: false);
                Debug.Log($"{LanguageFile}: {text.Trim()} -> {pinned}");
                return pinned;
            }

            var device = Application.SystemLanguage;
            var lang = FromCulture(device);
            Debug.Log($"System language: {device} -> {lang}");
            return lang;
        }
    }

    /// <summary>The game's language for an interface culture name such as "zh-TW" or "en-US".</summary>
    public static LanguageEnum FromCulture(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName)) return LanguageEnum.unkonwn;
        var name = cultureName.Trim().Replace('_', '-');
        var parts = name.Split('-');
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            // Script first (zh-Hant, zh-Hans-HK), then the regions that write traditional characters.
            foreach (var part in parts.Skip(1))
            {
                var p = part.ToLowerInvariant();
                if (p == "hant") return LanguageEnum.zht;
                if (p == "hans") return LanguageEnum.zh;
            }
            return parts.Skip(1).Any(p => p.ToUpperInvariant() is "TW" or "HK" or "MO") ? LanguageEnum.zht : LanguageEnum.zh;
        }
        return language switch
        {
            "en" => LanguageEnum.en,
            "fr" => LanguageEnum.fr,
            "de" => LanguageEnum.de,
            "it" => LanguageEnum.it,
            "ja" => LanguageEnum.jp,
            "ko" => LanguageEnum.kr,
            "nl" => LanguageEnum.nl,
            "pt" => LanguageEnum.pt,
            "ru" => LanguageEnum.ru,
            "es" => LanguageEnum.es,
            "th" => LanguageEnum.th,
            "vi" => LanguageEnum.vi,
            _ => LanguageEnum.unkonwn,
        };
    }
}
