using System.Globalization;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;

namespace Clingshot.Client;

/// <summary>
/// Reads of saved progress and settings that survive a hand-edited or outdated save: a value of the wrong kind or
/// outside its range is read as the nearest valid value, written back and logged once, instead of reaching the
/// game as a negative balance or a skin that does not exist.
/// </summary>
internal static class StoredValue
{
    public static int Int(string key, int def, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!PlayerPrefs.HasKey(key)) return def;
        int value;
        // The store answers the default for a value of another kind: two different defaults tell the kinds apart.
        int a = PlayerPrefs.GetInt(key, int.MinValue), b = PlayerPrefs.GetInt(key, int.MaxValue);
        if (a == b) value = a;
        else
        {
            value = OtherKindAsInt(key, def, out var held);
            return Repair(key, held, Math.Clamp(value, min, max), v => PlayerPrefs.SetInt(key, v));
        }
        if (value >= min && value <= max) return value;
        return Repair(key, value.ToString(CultureInfo.InvariantCulture), Math.Clamp(value, min, max), v => PlayerPrefs.SetInt(key, v));
    }

    public static float Float(string key, float def, float min, float max)
    {
        if (!PlayerPrefs.HasKey(key)) return def;
        float a = PlayerPrefs.GetFloat(key, float.NegativeInfinity), b = PlayerPrefs.GetFloat(key, float.PositiveInfinity);
        string held;
        float value;
        if (a.Equals(b))
        {
            value = a;
            if (value >= min && value <= max) return value;
            held = value.ToString("R", CultureInfo.InvariantCulture);
        }
        else
        {
            int i = PlayerPrefs.GetInt(key, int.MinValue);
            if (i == PlayerPrefs.GetInt(key, int.MaxValue)) { value = i; held = $"the whole number {i}"; }
            else
            {
                var text = PlayerPrefs.GetString(key, "");
                held = $"the text \"{text}\"";
                value = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : def;
            }
        }
        var repaired = float.IsNaN(value) ? def : Math.Clamp(value, min, max);
        return Repair(key, held, repaired, v => PlayerPrefs.SetFloat(key, v));
    }

    /// <summary>An encrypted int; a cipher text that does not decrypt reads as the default like an unparsable one.</summary>
    public static int SecureInt(string key, int def, int min = int.MinValue, int max = int.MaxValue)
    {
        var text = SecureText(key, out var broken);
        if (text is null && !broken) return def;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) && v >= min && v <= max) return v;
        int repaired = text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var w) ? Math.Clamp(w, min, max) : def;
        return Repair(key, broken ? "a value that does not decrypt" : $"\"{text}\"", repaired, r => PlayerPrefsAES.SetInt(key, r));
    }

    public static long SecureLong(string key, long def)
    {
        var text = SecureText(key, out var broken);
        if (text is null && !broken) return def;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v)) return v;
        return Repair(key, broken ? "a value that does not decrypt" : $"\"{text}\"", def, r => PlayerPrefsAES.SetLong(key, r));
    }

    private static string? SecureText(string key, out bool broken)
    {
        // The store reads a cipher text that does not decrypt as the default (and logs it); a stored text that still
        // reads as nothing is such a value, and is repaired so that the next read is clean.
        var text = PlayerPrefsAES.GetString(key, null);
        broken = text is null && !string.IsNullOrEmpty(PlayerPrefs.GetString(MD5Util.GetMD5(key), ""));
        return text;
    }

    private static int OtherKindAsInt(string key, int def, out string held)
    {
        float f = PlayerPrefs.GetFloat(key, float.NegativeInfinity);
        if (f.Equals(PlayerPrefs.GetFloat(key, float.PositiveInfinity)))
        {
            held = "the fraction " + f.ToString("R", CultureInfo.InvariantCulture);
            return float.IsNaN(f) ? def : (int)Math.Clamp(Math.Round((double)f), int.MinValue, int.MaxValue);
        }
        var text = PlayerPrefs.GetString(key, "");
        held = $"the text \"{text}\"";
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : def;
    }

    private static T Repair<T>(string key, string held, T repaired, Action<T> store)
    {
        Debug.LogWarning($"Saved \"{key}\" held {held}; repaired to {Convert.ToString(repaired, CultureInfo.InvariantCulture)}");
        try { store(repaired); }
        catch (PlayerPrefsException e) { Debug.LogError(e.Message); }
        return repaired;
    }
}
