using System.Globalization;
using Clingshot.Client.Json;
using Clingshot.Engine.Content;

namespace Clingshot.Client.Services;

/// <summary>
/// Values an older version kept in the persisted settings move into the center's files, once: each setting is
/// deleted only when its file was written (or there was nothing worth keeping), so a refused disk loses nothing.
/// </summary>
public static class CenterMigration
{
    public const string HbIntervalKey = "X_HB_INTERVAL", ConfigKey = "X_CONFIG", SessionKey = "X_SESSION_NOW",
        SessionLogKey = "X_SESSION_LOG", AliveKey = "X_ALIVE";

    /// <param name="newLogFile">a fresh log file name, for records of the old session log</param>
    public static void Run(CenterFiles files, Func<string> newLogFile)
    {
        if (PlayerPrefs.HasKey(HbIntervalKey))
        {
            var text = PlayerPrefs.GetString(HbIntervalKey, "");
            int hb = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : PlayerPrefs.GetInt(HbIntervalKey, 0);
            if (files.WriteText(files.ParamPath, new JObject { { "hbInterval", hb } }.ToString())) PlayerPrefs.DeleteKey(HbIntervalKey);
        }
        if (PlayerPrefs.HasKey(ConfigKey))
        {
            var config = JObject.OptParse(PlayerPrefs.GetString(ConfigKey, ""), null);
            if (config is null || files.WriteText(files.ConfigPath, config.ToString())) PlayerPrefs.DeleteKey(ConfigKey);
        }
        if (PlayerPrefs.HasKey(SessionKey) || PlayerPrefs.HasKey(AliveKey))
        {
            var session = files.ReadObject(files.SessionPath) ?? new JObject();
            var old = PlayerPrefs.GetString(SessionKey, "");
            if (JObject.OptParse(old, null) is { } oldSession) session.Merge(oldSession);
            else if (old.Length > 0) session["se"] = old;
            if (long.TryParse(PlayerPrefs.GetString(AliveKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var alive)
                && alive > session["last"].OptLong(0))
                session["last"] = alive;
            if (session.Count == 0 || files.WriteText(files.SessionPath, session.ToString()))
            {
                PlayerPrefs.DeleteKey(SessionKey);
                PlayerPrefs.DeleteKey(AliveKey);
            }
        }
        if (PlayerPrefs.HasKey(SessionLogKey))
        {
            var records = JArray.OptParse(PlayerPrefs.GetString(SessionLogKey, ""), null);
            if (records is null || records.Count == 0 || files.WriteText(Path.Combine(files.EventDir, newLogFile()), records.ToString()))
                PlayerPrefs.DeleteKey(SessionLogKey);
        }
    }
}
