namespace Clingshot.Client;

/// <summary>Text lookup by key in the current language.</summary>
public static class LocalizedUtil
{
    /// <summary>Stands for a line break inside a stored text.</summary>
    public const string NewLineMarker = "$$$";

    public static string T(string key) => LocalizedDict.Localized(key);
    public static string T(string key, params object?[] args) => LocalizedDict.Localized(key, args);

    public static string ToLocalized(this string key) => LocalizedDict.Localized(key);
    public static string ToLocalized(this string key, params object?[] args) => LocalizedDict.Localized(key, args);

    public static string RecoverNewLine(string text) => text.Replace(NewLineMarker, "\r\n", StringComparison.Ordinal);
}
