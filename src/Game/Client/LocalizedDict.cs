using Clingshot.Client.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;

namespace Clingshot.Client;

/// <summary>
/// The one process-wide dictionary from text key to text, filled from the text tables of the current language.
/// Tables loaded later override earlier ones key by key.
/// </summary>
public static class LocalizedDict
{
    private static Dictionary<string, string>? _dict;

    private static Dictionary<string, string> Dict => _dict ??= new Dictionary<string, string>(StringComparer.Ordinal);

    public static int Count => Dict.Count;

    public static bool ContainsKey(string key) => Dict.ContainsKey(key);

    /// <summary>
    /// Loads the table <paramref name="name"/> of the current language (for example "en/ScriptText"), or the
    /// table of that name outside any language folder when the language has none.
    /// </summary>
    public static void Load(string name)
    {
        var asset = Resources.Load<TextAsset>(Localization.ConvertAssetPath(name)) ?? Resources.Load<TextAsset>(name);
        if (asset is null)
        {
            Debug.LogError("没有找到当前语言对应的资源" + name);
            return;
        }
        if (JObject.OptParse(asset.Text, null) is not { } table)
        {
            Debug.LogError("文本表不是JSON对象:" + name);
            return;
        }
        var dict = Dict;
        foreach (var entry in table)
        {
            var key = entry.Name!;
            var text = entry.OptString();
            if (dict.ContainsKey(key)) Debug.LogError(string.Format("发现重复的key{0},将替换该key对应的值", key));
            dict[key] = text;
        }
    }

    public static void UnLoad() => Dict.Clear();

    /// <summary>
    /// The text of <paramref name="key"/>, formatted with <paramref name="args"/> when there are any and with "$$$"
    /// turned into line breaks. A missing or empty text is logged and the key itself is shown instead.
    /// </summary>
    public static string Localized(string key, params object?[]? args)
    {
        Dict.TryGetValue(key, out var text);
        if (text is not null && args is { Length: > 0 }) text = string.Format(text, args);
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogError("没有找到相应的本地化字符串:" + key);
            return key;
        }
        return LocalizedUtil.RecoverNewLine(text);
    }
}
