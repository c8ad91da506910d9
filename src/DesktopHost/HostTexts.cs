namespace Clingshot.DesktopHost;

/// <summary>
/// The host's own words in the game's interface language. The game tells the host its language (it may differ
/// from the system's: the player chooses it); without that the host speaks English.
/// </summary>
public static class HostTexts
{
    /// <summary>The game's interface language ("zh", "zht", "en", ...); null for English.</summary>
    public static Func<string?> Language { get; set; } = () => null;

    private static readonly Dictionary<string, (string Zh, string Zht)> Table = new()
    {
        ["Advertisement"] = ("广告", "廣告"),
        ["Rewarded video"] = ("奖励视频", "獎勵影片"),
        ["Reward in {0} s"] = ("{0} 秒后获得奖励", "{0} 秒後獲得獎勵"),
        ["Closes in {0} s"] = ("{0} 秒后关闭", "{0} 秒後關閉"),
        ["Close ×"] = ("关闭 ×", "關閉 ×"),
        ["Cancel"] = ("取消", "取消"),
    };

    /// <summary>
    /// <paramref name="english"/> in the game's language, or as it is when the host has no translation. A text with
    /// "{0}" is a format: fill it with <see cref="string.Format(string, object)"/>.
    /// </summary>
    public static string T(string english)
    {
        if (!Table.TryGetValue(english, out var t)) return english;
        return Language() switch
        {
            "zh" => t.Zh,
            "zht" => t.Zht,
            _ => english,
        };
    }
}
