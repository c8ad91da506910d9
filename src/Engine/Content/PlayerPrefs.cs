using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Content;

/// <summary>Raised when a value cannot be stored because the store is full. A disk that refuses is not an error of the caller's: it is logged and retried.</summary>
public sealed class PlayerPrefsException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Persisted key-value settings with int, float and text values. Every change is on disk by the end of its frame
/// (or at once when no frame is running); <see cref="Save"/> writes now. When the disk refuses, values stay in
/// memory for the rest of the run, the failure is logged and the write is tried again later.
/// </summary>
public static class PlayerPrefs
{
    private static PrefsStore S => Runtime.Require().Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Change(s => s.Set(key, PrefValue.Of(value)));
    public static void SetFloat(string key, float value) => Change(s => s.Set(key, PrefValue.Of(value)));
    public static void SetString(string key, string value) => Change(s => s.Set(key, PrefValue.Of(value ?? "")));

    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => Change(s => s.Delete(key));
    public static void DeleteAll() => Change(s => s.DeleteAll());

    // Inside a frame the loop writes once at its end; outside one (start-up, tools) the change is written at once.
    private static void Change(Action<PrefsStore> change)
    {
        var rt = Runtime.Require();
        change(rt.Prefs);
        if (!rt.InFrame) rt.Prefs.Save();
    }

    /// <summary>
    /// Writes pending changes now; true when they are on disk. A refused write is logged and tried again later; it
    /// never throws.
    /// </summary>
    public static bool Save() => S.Save();
}
