using Clingshot.Engine.Content;
using Clingshot.Engine.Hosting;

namespace Clingshot.Client.Services;

/// <summary>
/// Tells whether a text holds a forbidden word and masks every occurrence. A word also matches with up to
/// <c>filter_deep</c> other characters between its letters, so spaced-out spellings ("b a d") are caught.
/// </summary>
public sealed class WordFilterModule : BaseModule
{
    public const string txtName = "WordFilter";

    /// <summary>The resource's lines in file order; absent until loaded.</summary>
    public string[]? filterWords;

    public void Init(Action cb) => cb();

    /// <summary>Loads the list on the next frame, so start-up does not wait for it.</summary>
    public void Ready()
    {
        if (Runtime.Current is { } loop) loop.Post(Load);
        else Load();
    }

    public void Destroy() { }

    private void Load()
    {
        if (Resources.Load<TextAsset>(txtName) is { } asset) SetWords(asset.Text);
    }

    /// <summary>One word per line, lines ending in CR LF; empty lines are kept (and never match).</summary>
    public void SetWords(string text) => filterWords = text.Split("\r\n");

    /// <summary>
    /// True when <paramref name="content"/> holds a listed word. <paramref name="result_str"/> gets the text with every
    /// occurrence masked, one <paramref name="replace_str"/> per character of the matched span; with
    /// <paramref name="check_only"/> it gets the text unchanged and the first match answers at once.
    /// </summary>
    public bool Filter(string content, out string result_str, int filter_deep = 1, bool check_only = false,
        bool bTrim = false, string replace_str = "*")
    {
        if (bTrim) content = content.Trim();
        result_str = content;
        var words = filterWords;
        if (words is null) return false;
        if (string.IsNullOrEmpty(replace_str))
            throw new ArgumentException("The replacement text of the word filter must not be empty", nameof(replace_str));

        bool replaced = false;
        foreach (var entry in words)
        {
            var key = entry.Replace(replace_str, "", StringComparison.Ordinal);
            if (key.Length == 0) continue;
            if (SharesALetter(key, replace_str))
                throw new ArgumentException(
                    $"The replacement text \"{replace_str}\" shares a letter with the listed word \"{key}\": its masks would match again",
                    nameof(replace_str));
            while (Match(key, content, filter_deep, out int first, out int last))
            {
                if (check_only) return true;
                content = string.Concat(content.AsSpan(0, first), Repeat(replace_str, last - first + 1), content.AsSpan(last + 1));
                replaced = true;
            }
        }
        result_str = content;
        return replaced;
    }

    /// <summary>
    /// Each letter of the word at its earliest place after the previous one, with at most <paramref name="deep"/>
    /// characters between; a letter that cannot be placed ends the match (no search back for later places).
    /// </summary>
    private static bool Match(string key, string content, int deep, out int first, out int last)
    {
        first = -1;
        last = -1;
        for (int i = 0; i < key.Length; i++)
        {
            if (last + 1 >= content.Length) return false;
            int p = content.IndexOf(key[i].ToString(), last + 1, StringComparison.OrdinalIgnoreCase);
            if (p < 0) return false;
            if (i > 0 && p - last > deep + 1) return false;
            if (first == -1) first = p;
            last = p;
        }
        return true;
    }

    private static bool SharesALetter(string key, string replace)
    {
        foreach (var c in replace)
            if (key.Contains(c.ToString(), StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static string Repeat(string s, int count) =>
        s.Length == 1 ? new string(s[0], count) : string.Concat(Enumerable.Repeat(s, count));
}
