using System.Globalization;
using Clingshot.Client.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Platform;

namespace Clingshot.Client.Services;

/// <summary>
/// The client of the maker's platform service. Its parts each do one thing and can be used alone: the request
/// envelope (<see cref="PlatformRequest"/>), the log files (<see cref="CenterLogQueue"/>), the sessions
/// (<see cref="CenterSessions"/>), moving an older version's settings (<see cref="CenterMigration"/>), and the
/// upload back-off while the service is away (<see cref="UploadRetry"/>). This class holds them for the process
/// (one center per process) and its component, on the persistent object "KorvoCenter", drives uploads, heartbeats
/// and the alive mark.
/// </summary>
public sealed class KorvoCenter : Component
{
    public const int SESSION_INTERVAL = CenterSessions.Interval;
    public const int LOG_BATCH_LIMIT = CenterLogQueue.BatchLimit;
    public const int LOG_SEND_INTERVAL = 5;

    /// <summary>
    /// Log files older than this are deleted at a roll-over even if never uploaded: a device offline for a month
    /// should not grow the folder without bound, and records that old are of no use to the service.
    /// </summary>
    public static readonly TimeSpan LogRetention = TimeSpan.FromDays(30);

    public const string ObjectName = "KorvoCenter";
    public const string AliveKey = CenterMigration.AliveKey;

    /// <summary>Raised with <see cref="Config"/> whenever the server configuration is (re)loaded.</summary>
    public static event Action<JObject>? OnConfigInited;

    /// <summary>How long a request may take before it counts as a transport failure (tests shorten it).</summary>
    public static TimeSpan RequestTimeout = Http.DefaultTimeout;

    /// <summary>Everything the center holds for the process; a new process (or a test) starts from a new one.</summary>
    private sealed class State
    {
        public State(string root)
        {
            Files = new CenterFiles(root);
            Queue = new CenterLogQueue(Files, () => Now, LogRetention);
            Sessions = new CenterSessions(Files, Queue.Add, () => Now);
        }

        public readonly CenterFiles Files;
        public readonly CenterLogQueue Queue;
        public readonly CenterSessions Sessions;
        public readonly UploadRetry Retry = new();
        public JObject Config = new();
        public KorvoConfig? AppConfig;
        public string CurUid = "";
        public int HbInterval;
        public bool Loaded;
    }

    private static State _s = new("");
    private static KorvoCenter? _instance;

    public static JObject Config => _s.Config;
    public static KorvoConfig? AppConfig => _s.AppConfig;
    public static string CurUid => _s.CurUid;
    public static string sessionID => _s.Sessions.Id;
    public static long sessionStart => _s.Sessions.Start;
    public static int hbInterval => _s.HbInterval;
    public static bool isSendingLog => _s.Queue.Sending;
    public static JArray pendingList => _s.Queue.Pending;
    public static JArray logList => _s.Queue.Records;
    public static string curLogFile => _s.Queue.CurrentFile;

    /// <summary>The center as the client configuration sees it; usable before <see cref="Init"/>.</summary>
    public static IPlatformCenter Center { get; } = new CenterView();

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public static bool IsInited => _s.Loaded;

    // Per object, in unscaled seconds; the 100s make the first frame check at once.
    private float heartbeatTimer;
    private float checkSendLogTimer = 100;
    private long lastSendLog;
    private float setAliveTimer = 100;

    private static long Now => TimeUtil.Timestamp;

    // ---- interface ----

    public static void Init(KorvoConfig? appConfig)
    {
        if (!_s.Loaded)
        {
            LoadState();
            _s.Loaded = true;
        }
        _s.AppConfig = appConfig;
        _s.Sessions.Resume(_s.CurUid);
        if (!_instance)
        {
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            _instance = go.AddComponent<KorvoCenter>();
        }
        OnConfigInited?.Invoke(_s.Config);
    }

    public static void SetAccount(string id, string name)
    {
        if (id == _s.CurUid) return;
        if (!string.IsNullOrEmpty(_s.CurUid)) _s.Sessions.Restart(_s.CurUid);
        _s.CurUid = id;
        _s.Queue.Add(new JObject { { "type", "login" }, { "time", Now }, { "sid", _s.Sessions.Id }, { "uid", id }, { "name", name } });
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
    public static void RequestAPI(string method, JObject @params, Action<string?, string?, JToken?>? cb) =>
        PlatformRequest.Send(method, @params, RequestTimeout, cb);

    public static void CheckFeedbackRedPoint(Action<bool>? cb)
    {
        var p = new JObject { { "appId", AppConfig?.AppID ?? "" }, { "udid", AppConfig?.UDID ?? "" }, { "uid", CurUid } };
        // Errors arrive with a null payload and so answer false, the same as no red point.
        RequestAPI("Feedback.RedPoint", p, (_, _, payload) => cb?.Invoke(payload?["redPoint"].OptBool(false) ?? false));
    }

    // ---- stored state ----

    private static void LoadState()
    {
        _s = new State(Path.Combine(Application.PersistentDataPath, "korvo"));
        var files = _s.Files;
        files.EnsureFolders();
        CenterMigration.Run(files, _s.Queue.NewLogFileName);
        _s.HbInterval = files.ReadObject(files.ParamPath)?["hbInterval"].OptInt(0) ?? 0;
        _s.Config = files.ReadObject(files.ConfigPath) ?? new JObject();
        _s.Queue.Load();
    }

    // ---- upload ----

    /// <summary>Starts an upload of the oldest log file; false when one is in flight or there is nothing to send.</summary>
    public static bool SendLogs()
    {
        if (_s.Queue.BeginUpload() is not { } batch) return false;
        var p = new JObject { { "logs", batch.Records }, { "time", Now } };
        if (batch.Records.Any(r => r["type"].OptString() == "open"))
        {
            if (AppConfig is not { AppID.Length: > 0 } app) Debug.LogError("[KorvoCenter] Report failed: AppID is null");
            else
            {
                p["appId"] = app.AppID;
                p["pkgType"] = app.PkgType;
                p["pkgVersion"] = app.PkgVersion;
                p["udid"] = app.UDID;
                p["info"] = app.DeviceInfo.Copy();
            }
        }
        var state = _s;
        RequestAPI("Report.Upload", p, (transport, service, payload) => OnUploaded(state, batch, transport, service, payload));
        return true;
    }

    private static void OnUploaded(State state, LogBatch batch, string? transport, string? service, JToken? payload)
    {
        if (!ReferenceEquals(state, _s)) return;   // an answer for a center that has since been reset
        if (transport is not null)
        {
            state.Retry.Failed(Now, transport);
            state.Queue.Failed(batch);
            return;
        }
        state.Retry.Answered();
        if (service is not null) Debug.LogError("[KorvoCenter] Report error: " + service);
        state.Queue.Delivered(batch);

        if (payload is JObject answer)
        {
            int hb = answer["hbTime"].OptInt(0);
            if (hb != state.HbInterval)
            {
                state.HbInterval = hb;
                state.Files.WriteText(state.Files.ParamPath, new JObject { { "hbInterval", hb } }.ToString());
            }
            if (answer["config"].GetObject() is { } config)
            {
                state.Config = (JObject)config.Copy();
                state.Files.WriteText(state.Files.ConfigPath, state.Config.ToString());
            }
            OnConfigInited?.Invoke(state.Config);
        }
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
                if (now - lastSendLog > LOG_SEND_INTERVAL && _s.Retry.MayTry(now) && SendLogs()) lastSendLog = now;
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
            _s.Sessions.MarkAlive(Now);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            MarkAlive();
            // The session file too, so the 30-second rule on return measures the pause itself, not up to 5 s more.
            _s.Sessions.MarkAlive(Now);
        }
        else Init(AppConfig);
    }

    protected override void OnApplicationQuit() => MarkAlive();

    protected override void OnDestroy()
    {
        MarkAlive();
        // Clears the reference only if it points to this component, so destroying a stray one
        // leaves the registered one in place.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private static void MarkAlive() => PlayerPrefs.SetString(AliveKey, Now.ToString(CultureInfo.InvariantCulture));

    /// <summary>Forgets every static state, as a new process would start (tests).</summary>
    internal static void ResetForTests()
    {
        OnConfigInited = null;
        RequestTimeout = Http.DefaultTimeout;
        _s = new State("");
        _instance = null;
    }

    /// <summary>The static event and addresses behind <see cref="IPlatformCenter"/>.</summary>
    private sealed class CenterView : IPlatformCenter
    {
        public event Action<JObject> OnConfigInited
        {
            // Handlers land on the static event, so one added before Init hears the first
            // configuration; one added later waits for the next.
            add => KorvoCenter.OnConfigInited += value;
            remove => KorvoCenter.OnConfigInited -= value;
        }

        public string? CheckUpdateURL => KorvoCenter.CheckUpdateURL;
        public string? FeedBackURL => KorvoCenter.FeedBackURL;
    }
}
