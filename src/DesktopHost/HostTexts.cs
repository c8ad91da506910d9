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
    };

    /// <summary><paramref name="english"/> in the game's language, or as it is when the host has no translation.</summary>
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
