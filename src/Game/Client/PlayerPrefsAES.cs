using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;

namespace Clingshot.Client;

/// <summary>
/// Persisted settings that should not be readable or editable on the device: the stored key is the MD5 digest of
/// the logical key and the value is AES cipher text. Numbers are stored as their text in the current culture.
/// </summary>
public static class PlayerPrefsAES
{
    public static void SetString(string key, string value)
    {
        var stored = AESUtil.DefaultEncrypt(value);
        try
        {
            PlayerPrefs.SetString(MD5Util.GetMD5(key), stored);
        }
        catch (PlayerPrefsException e)
        {
            throw new PlayerPrefsException("Could not store preference value", e);
        }
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.CurrentCulture));
    public static void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.CurrentCulture));
    public static void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.CurrentCulture));
    public static void SetDouble(string key, double value) => SetString(key, value.ToString(CultureInfo.CurrentCulture));
    public static void SetBool(string key, bool value) => SetString(key, value ? "True" : "False");

    // Damaged values already reported in this run (by stored key and text), so a value read every frame logs once.
    private static readonly ConditionalWeakTable<PrefsStore, HashSet<string>> Reported = new();

    /// <summary>
    /// The plain text, or <paramref name="defaultValue"/> when nothing (or an empty text) is stored, or when the
    /// stored text cannot be decrypted (edited or damaged on the device): that is logged, once per value and run.
    /// </summary>
    public static string? GetString(string key, string? defaultValue)
    {
        var digest = MD5Util.GetMD5(key);
        var stored = PlayerPrefs.GetString(digest, "");
        if (string.IsNullOrEmpty(stored)) return defaultValue;
        try
        {
            return AESUtil.DefaultDecrypt(stored);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            var seen = Runtime.Current is { } rt ? Reported.GetOrCreateValue(rt.Prefs) : null;
            if (seen is null || seen.Add(digest + "\n" + stored))
                Debug.LogError($"Encrypted preference '{key}' could not be decrypted ({e.Message}); using the default");
            return defaultValue;
        }
    }

    public static int GetInt(string key, int defaultValue) =>
        int.TryParse(GetString(key, null), NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static long GetLong(string key, long defaultValue) =>
        long.TryParse(GetString(key, null), NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue) =>
        float.TryParse(GetString(key, null), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v)
            ? v : defaultValue;

    public static double GetDouble(string key, double defaultValue) =>
        double.TryParse(GetString(key, null), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v)
            ? v : defaultValue;

    public static bool GetBool(string key, bool defaultValue) =>
        bool.TryParse(GetString(key, null), out var v) ? v : defaultValue;

    public static bool HasKey(string key) => PlayerPrefs.HasKey(MD5Util.GetMD5(key));
    public static void DeleteKey(string key) => PlayerPrefs.DeleteKey(MD5Util.GetMD5(key));
}
