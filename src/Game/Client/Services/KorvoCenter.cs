using System.Globalization;
using System.Text;
using Clingshot.Client.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Platform;

namespace Clingshot.Client.Services;

/// <summary>
/// The client of the maker's platform service. Sessions and logins become log records kept in files under
/// "korvo/event" until they are uploaded in batches of at most 50; upload answers carry the heartbeat interval and
/// the server configuration. The state is static (one center per process); the component on the persistent object
/// "KorvoCenter" drives uploads, heartbeats and the alive mark.
/// </summary>
public sealed class KorvoCenter : Component
{
    public const int SESSION_INTERVAL = 30;
    public const int LOG_BATCH_LIMIT = 50;
    public const int LOG_SEND_INTERVAL = 5;

    /// <summary>
    /// Log files older than this are deleted at a roll-over even if never uploaded: a device offline for a month
    /// should not grow the folder without bound, and records that old are of no use to the service.
    /// </summary>
    public static readonly TimeSpan LogRetention = TimeSpan.FromDays(30);

    public const string ObjectName = "KorvoCenter";
    public const string AliveKey = "X_ALIVE";

    /// <summary>Raised with <see cref="Config"/> whenever the server configuration is (re)loaded.</summary>
    public static event Action<JObject>? OnConfigInited;

    public static JObject Config = new();
    public static KorvoConfig? AppConfig;
    public static string CurUid = "";
    public static string sessionID = "";
    public static long sessionStart;
    public static int hbInterval;
    public static bool isSendingLog;
    public static JArray pendingList = new();
    public static JArray logList = new();
    public static string curLogFile = "";

    /// <summary>The center as the client configuration sees it; usable before <see cref="Init"/>.</summary>
    public static IPlatformCenter Center { get; } = new CenterView();

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public static bool IsInited => _loaded;

    private static bool _loaded;
    private static string _root = "", _eventDir = "";
    private static KorvoCenter? _instance;
    private static bool _writeFailing;

    // Per object, in unscaled seconds; the 100s make the first frame check at once.
    private float heartbeatTimer;
    private float checkSendLogTimer = 100;
    private long lastSendLog;
    private float setAliveTimer = 100;

    private static string ConfigPath => Path.Combine(_root, "config");
    private static string ParamPath => Path.Combine(_root, "param");
    private static string SessionPath => Path.Combine(_root, "session");
    private static string PendingPath => Path.Combine(_eventDir, "pending");

    private static long Now => TimeUtil.Timestamp;

    /// <summary>How long a request may take before it counts as a transport failure (tests shorten it).</summary>
    public static TimeSpan RequestTimeout = Http.DefaultTimeout;

    // ---- interface ----

    public static void Init(KorvoConfig? appConfig)
    {
        if (!_loaded)
        {
            LoadState();
            _loaded = true;
        }
        AppConfig = appConfig;
        ResumeSession();
        if (!_instance)
        {
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            _instance = go.AddComponent<KorvoCenter>();
        }
        OnConfigInited?.Invoke(Config);
    }

    public static void SetAccount(string id, string name)
    {
        if (id == CurUid) return;
        if (!string.IsNullOrEmpty(CurUid))
        {
            AddLog(new JObject { { "type", "close" }, { "sid", sessionID }, { "time", Now } });
            NewSession();
        }
        CurUid = id;
        AddLog(new JObject { { "type", "login" }, { "time", Now }, { "sid", sessionID }, { "uid", id }, { "name", name } });
    }

    public static void SetValid() { }

    public static string CheckUpdateURL => Endpoints.PlatformApi + "/api/update/check";

    public static string FeedBackURL
    {
        get
        {
            string q = AppConfig is { } app
                ? $"?appId={Esc(app.AppID)}&udid={Esc(app.UDID)}&uid={Esc(CurUid)}"
                : $"?uid={Esc(CurUid)}";
            return Endpoints.FeedbackPage + "/feedback" + q;
        }
    }

    private static string Esc(string? s) => Uri.EscapeDataString(s ?? "");

    /// <summary>
    /// One request of the platform API. <paramref name="cb"/> gets (transport error, service error, payload), exactly
    /// one of them present; it runs on the game loop.
    /// </summary>
    public static void RequestAPI(string method, JObject @params, Action<string?, string?, JToken?>? cb)
    {
        var url = BaseFor(method) + "/api/" + method.ToLowerInvariant().Replace('.', '/');
        var body = new JObject { { "P", @params } }.ToString();
        Http.PostJson(url, body, r =>
        {
            if (!r.Ok)
            {
                cb?.Invoke(string.IsNullOrEmpty(r.Error) ? $"HTTP {r.Status}" : r.Error, null, null);
                return;
            }
            if (JObject.OptParse(r.Text, null) is not { } answer)
            {
                cb?.Invoke(null, "Response format error!", null);
                return;
            }
            if (answer["E"].GetString() is { } error)
            {
                cb?.Invoke(null, error, null);
                return;
            }
            cb?.Invoke(null, null, answer["P"]);
        }, RequestTimeout, deflate: true);
    }

    private static string BaseFor(string method) =>
        method.StartsWith("Order.", StringComparison.OrdinalIgnoreCase) ? Endpoints.OrderService : Endpoints.PlatformApi;

    public static void CheckFeedbackRedPoint(Action<bool>? cb)
    {
        var p = new JObject { { "appId", AppConfig?.AppID ?? "" }, { "udid", AppConfig?.UDID ?? "" }, { "uid", CurUid } };
        RequestAPI("Feedback.RedPoint", p, (_, _, payload) => cb?.Invoke(payload?["redPoint"].OptBool(false) ?? false));
    }

    // ---- stored state ----

    private static void LoadState()
    {
        _root = Path.Combine(Application.PersistentDataPath, "korvo");
        _eventDir = Path.Combine(_root, "event");
        try
        {
            Directory.CreateDirectory(_eventDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[KorvoCenter] Cannot create \"{_eventDir}\" ({e.Message}); records are kept in memory only");
            _writeFailing = true;
        }
        MigrateSettings();
        hbInterval = ReadObject(ParamPath)?["hbInterval"].OptInt(0) ?? 0;
        Config = ReadObject(ConfigPath) ?? new JObject();

        var files = LogFiles();
        if (files.Count > 0 && ReadRecords(files[^1]) is { Count: < LOG_BATCH_LIMIT } newest)
        {
            curLogFile = files[^1];
            logList = newest;
        }
        else
        {
            logList = new JArray();
            curLogFile = NewLogFileName();
        }
        pendingList = File.Exists(PendingPath) ? ReadRecords(PendingPath) : new JArray();
        // Records of an upload that never got its answer (the app was killed) join the log now, so none waits for
        // an upload that may never come.
        MergePending();
    }

    /// <summary>Values an older version kept in the persisted settings move into the files, once.</summary>
    private static void MigrateSettings()
    {
        if (PlayerPrefs.HasKey("X_HB_INTERVAL"))
        {
            var text = PlayerPrefs.GetString("X_HB_INTERVAL", "");
            int hb = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : PlayerPrefs.GetInt("X_HB_INTERVAL", 0);
            if (WriteText(ParamPath, new JObject { { "hbInterval", hb } }.ToString())) PlayerPrefs.DeleteKey("X_HB_INTERVAL");
        }
        if (PlayerPrefs.HasKey("X_CONFIG"))
        {
            var config = JObject.OptParse(PlayerPrefs.GetString("X_CONFIG", ""), null);
            if (config is null || WriteText(ConfigPath, config.ToString())) PlayerPrefs.DeleteKey("X_CONFIG");
        }
        if (PlayerPrefs.HasKey("X_SESSION_NOW") || PlayerPrefs.HasKey(AliveKey))
        {
            var session = ReadObject(SessionPath) ?? new JObject();
            var old = PlayerPrefs.GetString("X_SESSION_NOW", "");
            if (JObject.OptParse(old, null) is { } oldSession) session.Merge(oldSession);
            else if (old.Length > 0) session["se"] = old;
            if (long.TryParse(PlayerPrefs.GetString(AliveKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var alive)
                && alive > session["last"].OptLong(0))
                session["last"] = alive;
            if (session.Count == 0 || WriteText(SessionPath, session.ToString()))
            {
                PlayerPrefs.DeleteKey("X_SESSION_NOW");
                PlayerPrefs.DeleteKey(AliveKey);
            }
        }
        if (PlayerPrefs.HasKey("X_SESSION_LOG"))
        {
            var records = JArray.OptParse(PlayerPrefs.GetString("X_SESSION_LOG", ""), null);
            if (records is null || records.Count == 0 || WriteText(Path.Combine(_eventDir, NewLogFileName()), records.ToString()))
                PlayerPrefs.DeleteKey("X_SESSION_LOG");
        }
    }

    /// <summary>The log files, oldest first: entries of the folder named by a whole number, and the current one while only in memory.</summary>
    private static List<string> LogFiles()
    {
        var ids = new List<long>();
        try
        {
            if (Directory.Exists(_eventDir))
                foreach (var path in Directory.EnumerateFiles(_eventDir))
                    if (long.TryParse(Path.GetFileName(path), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                        ids.Add(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[KorvoCenter] Cannot list \"{_eventDir}\" ({e.Message})");
        }
        if (curLogFile.Length > 0 && logList.Count > 0 && long.TryParse(curLogFile, out var cur) && !ids.Contains(cur)) ids.Add(cur);
        ids.Sort();
        return ids.Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();
    }

    /// <summary>The creation time, moved on past any existing file and never before the newest one.</summary>
    private static string NewLogFileName()
    {
        long id = Now;
        var files = LogFiles();
        if (files.Count > 0) id = Math.Max(id, long.Parse(files[^1], CultureInfo.InvariantCulture) + 1);
        while (File.Exists(Path.Combine(_eventDir, id.ToString(CultureInfo.InvariantCulture)))
               || id.ToString(CultureInfo.InvariantCulture) == curLogFile)
            id++;
        return id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A file's records; one that is missing, cut short or not an array reads as none (and says so).</summary>
    private static JArray ReadRecords(string nameOrPath)
    {
        if (nameOrPath == curLogFile) return (JArray)logList.Copy();
        var path = Path.IsPathRooted(nameOrPath) ? nameOrPath : Path.Combine(_eventDir, nameOrPath);
        var text = ReadText(path);
        if (text is null) return new JArray();
        if (JArray.OptParse(text, null) is { } records) return records;
        Debug.LogError($"[KorvoCenter] \"{path}\" does not hold a list of records; it is read as empty");
        return new JArray();
    }

    private static JObject? ReadObject(string path) => JObject.OptParse(ReadText(path), null);

    private static string? ReadText(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[KorvoCenter] Cannot read \"{path}\" ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Replaces the file whole (temporary file, flushed, renamed over it), so a crash leaves the old or the new
    /// content, never a mix. False when the disk refused; that is said once until writing works again.
    /// </summary>
    private static bool WriteText(string path, string text)
    {
        try
        {
            AtomicFile.Write(path, new UTF8Encoding(false).GetBytes(text));
            if (_writeFailing)
            {
                _writeFailing = false;
                Debug.Log("[KorvoCenter] The data folder is writable again");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing) Debug.LogError($"[KorvoCenter] Cannot write \"{path}\" ({e.Message}); keeping the records in memory");
            _writeFailing = true;
            return false;
        }
    }

    private static void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[KorvoCenter] Cannot delete \"{path}\" ({e.Message})");
        }
    }

    private static void WriteLogFile() => WriteText(Path.Combine(_eventDir, curLogFile), logList.ToString());

    // ---- sessions ----

    private static void ResumeSession()
    {
        var stored = ReadObject(SessionPath);
        var se = stored?["se"].OptString() ?? "";
        if (se.Length == 0)
        {
            NewSession();
            return;
        }
        long start = stored!["start"].OptLong(0), last = stored["last"].OptLong(0), now = Now;
        if (last < start || last > now)
        {
            NewSession();
            return;
        }
        if (now - last > SESSION_INTERVAL)
        {
            AddLog(new JObject { { "type", "close" }, { "sid", se }, { "time", last } });
            NewSession();
            return;
        }
        sessionID = se;
        sessionStart = start;
    }

    private static void NewSession()
    {
        sessionID = Guid.NewGuid().ToString("N");
        sessionStart = Now;
        WriteSession(sessionStart);
        var open = new JObject { { "type", "open" }, { "sid", sessionID }, { "time", sessionStart } };
        if (!string.IsNullOrEmpty(CurUid)) open["uid"] = CurUid;
        AddLog(open);
    }

    private static void WriteSession(long last) =>
        WriteText(SessionPath, new JObject { { "se", sessionID }, { "start", sessionStart }, { "last", last } }.ToString());

    // ---- records ----

    private static void AddLog(JObject record)
    {
        if (isSendingLog)
        {
            pendingList.Add(record);
            WriteText(PendingPath, pendingList.ToString());
            return;
        }
        RollOverIfFull();
        logList.Add(record);
        WriteLogFile();
    }

    private static void RollOverIfFull()
    {
        if (logList.Count < LOG_BATCH_LIMIT) return;
        logList = new JArray();
        curLogFile = NewLogFileName();
        RemoveExpiredLogs();
    }

    /// <summary>Deletes log files created more than <see cref="LogRetention"/> ago, oldest first, up to the current one.</summary>
    private static void RemoveExpiredLogs()
    {
        long limit = Now - (long)LogRetention.TotalSeconds;
        foreach (var name in LogFiles())
        {
            if (name == curLogFile || long.Parse(name, CultureInfo.InvariantCulture) >= limit) break;
            Debug.LogWarning($"[KorvoCenter] Dropping the log file \"{name}\": older than {LogRetention.TotalDays:0} days and never uploaded");
            Delete(Path.Combine(_eventDir, name));
        }
    }

    private static void MergePending()
    {
        if (pendingList.Count == 0) return;
        RollOverIfFull();
        foreach (var r in pendingList) logList.Add(r.Copy());
        pendingList = new JArray();
        WriteLogFile();
        Delete(PendingPath);
        RollOverIfFull();
    }

    // ---- upload ----

    /// <summary>Starts an upload of the oldest log file; false when one is in flight or there is nothing to send.</summary>
    public static bool SendLogs()
    {
        if (isSendingLog) return false;
        var files = LogFiles();
        if (files.Count == 0) return false;
        isSendingLog = true;
        var file = files[0];
        var records = ReadRecords(file);
        JArray batch = records, remainder = new();
        bool split = records.Count > LOG_BATCH_LIMIT;
        if (split)
        {
            batch = new JArray();
            for (int i = 0; i < records.Count; i++) (i < LOG_BATCH_LIMIT ? batch : remainder).Add(records[i].Copy());
        }
        var p = new JObject { { "logs", batch }, { "time", Now } };
        if (batch.Any(r => r["type"].OptString() == "open"))
        {
            if (string.IsNullOrEmpty(AppConfig?.AppID)) Debug.LogError("[KorvoCenter] Report failed: AppID is null");
            else
            {
                p["appId"] = AppConfig!.AppID;
                p["pkgType"] = AppConfig.PkgType;
                p["pkgVersion"] = AppConfig.PkgVersion;
                p["udid"] = AppConfig.UDID;
                p["info"] = AppConfig.DeviceInfo.Copy();
            }
        }
        RequestAPI("Report.Upload", p, (transport, service, payload) =>
            OnUploaded(file, split ? remainder : null, transport, service, payload));
        return true;
    }

    private static void OnUploaded(string file, JArray? remainder, string? transport, string? service, JToken? payload)
    {
        if (transport is not null)
        {
            Debug.LogError("[KorvoCenter] Report failed: " + transport);
            EndUpload();
            return;
        }
        if (service is not null) Debug.LogError("[KorvoCenter] Report error: " + service);

        bool current = file == curLogFile;
        if (remainder is not null)
        {
            if (current) logList = remainder;
            WriteText(Path.Combine(_eventDir, file), remainder.ToString());
        }
        else
        {
            Delete(Path.Combine(_eventDir, file));
            if (current)
            {
                logList = new JArray();
                curLogFile = NewLogFileName();
            }
        }
        EndUpload();

        if (payload is JObject answer)
        {
            int hb = answer["hbTime"].OptInt(0);
            if (hb != hbInterval)
            {
                hbInterval = hb;
                WriteText(ParamPath, new JObject { { "hbInterval", hbInterval } }.ToString());
            }
            if (answer["config"].GetObject() is { } config)
            {
                Config = (JObject)config.Copy();
                WriteText(ConfigPath, Config.ToString());
            }
            OnConfigInited?.Invoke(Config);
        }
    }

    private static void EndUpload()
    {
        isSendingLog = false;
        MergePending();
    }

    // ---- the component ----

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Device.IsNetworkReachable)
        {
            checkSendLogTimer += dt;
            if (checkSendLogTimer >= 1)
            {
                checkSendLogTimer = 0;
                long now = Now;
                if (now - lastSendLog > LOG_SEND_INTERVAL && SendLogs()) lastSendLog = now;
            }
            if (hbInterval > 0)
            {
                heartbeatTimer += dt;
                if (heartbeatTimer >= hbInterval)
                {
                    heartbeatTimer = 0;
                    RequestAPI("Report.Alive", new JObject { { "sessionId", sessionID } }, null);
                }
            }
        }
        setAliveTimer += dt;
        if (setAliveTimer >= 5)
        {
            setAliveTimer = 0;
            WriteSession(Now);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            MarkAlive();
            // The session file too, so the 30-second rule on return measures the pause itself, not up to 5 s more.
            WriteSession(Now);
        }
        else Init(AppConfig);
    }

    protected override void OnApplicationQuit() => MarkAlive();

    protected override void OnDestroy()
    {
        MarkAlive();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private static void MarkAlive() => PlayerPrefs.SetString(AliveKey, Now.ToString(CultureInfo.InvariantCulture));

    /// <summary>Forgets every static state, as a new process would start (tests).</summary>
    internal static void ResetForTests()
    {
        OnConfigInited = null;
        RequestTimeout = Http.DefaultTimeout;
        Config = new JObject();
        AppConfig = null;
        CurUid = sessionID = curLogFile = "";
        sessionStart = 0;
        hbInterval = 0;
        isSendingLog = false;
        pendingList = new JArray();
        logList = new JArray();
        _loaded = false;
        _root = _eventDir = "";
        _instance = null;
        _writeFailing = false;
    }

    /// <summary>The static event and addresses behind <see cref="IPlatformCenter"/>.</summary>
    private sealed class CenterView : IPlatformCenter
    {
        public event Action<JObject> OnConfigInited
        {
            add => KorvoCenter.OnConfigInited += value;
            remove => KorvoCenter.OnConfigInited -= value;
        }

        public string? CheckUpdateURL => KorvoCenter.CheckUpdateURL;
        public string? FeedBackURL => KorvoCenter.FeedBackURL;
    }
}
