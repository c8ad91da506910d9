using Clingshot.Client.Services;
using Clingshot.Engine.Core;

namespace Clingshot.Client;

/// <summary>
/// The client host: owns the service modules for its whole life, on its own object that survives scene loads.
/// Modules start one after another in a fixed order; each starts only when the one before has called back.
/// </summary>
public sealed class Client : Component
{
    /// <summary>The one client host; null before <see cref="Create"/> and after it is destroyed.</summary>
    public static Client? Ins { get; private set; }

    /// <summary>True once the whole start-up has finished (set after the completion callback has run).</summary>
    [NonSerialized] public bool Inited;

    [NonSerialized] public readonly List<BaseModule> modList = new();

    [NonSerialized] public ClientConfig Config = null!;
    [NonSerialized] public NativeModule Native = null!;
    [NonSerialized] public EventModule Event = null!;
    [NonSerialized] public AdsModule Ads = null!;
    [NonSerialized] public AnalytcsModule Analytcs = null!;
    [NonSerialized] public LoginModule Login = null!;
    [NonSerialized] public IAPModule IAP = null!;
    [NonSerialized] public NotificationModule Notification = null!;
    [NonSerialized] public WordFilterModule WordFilter = null!;

    public static bool IsInited => Ins is { } c && c && c.Inited;

    /// <summary>After this many real seconds without a call back, the log says which module holds the start-up.</summary>
    public const double SlowModuleSeconds = 10;

    private BaseModule? _waitingFor;
    private double _waitingSince;
    private bool _slowLogged;

    /// <summary>A new host on a new object named "Client" kept across loads. It does not look for an existing one.</summary>
    public static Client Create()
    {
        var go = new GameObject("Client");
        DontDestroyOnLoad(go);
        var client = go.AddComponent<Client>();
        Ins = client;
        return client;
    }

    protected override void Awake() => Config = ClientConfig.Load();

    private T AddModule<T>(out T field) where T : BaseModule, new()
    {
        field = new T();
        modList.Add(field);
        return field;
    }

    /// <summary>
    /// Starts the modules in order and, when the last has called back, readies them all and runs
    /// <paramref name="cb"/>; only after that does <see cref="Inited"/> become true. A module that never calls back
    /// stops the start-up there, without a time-out.
    /// </summary>
    public void Init(Action? cb)
    {
        Debug.Log("客户端开始初始化");
        AddModule(out Native);
        AddModule(out Event);
        AddModule(out Ads);
        AddModule(out Analytcs);
        AddModule(out Login);
        AddModule(out IAP);
        AddModule(out Notification);
        AddModule(out WordFilter);
        AsyncExt.ForEachAsync(modList, (module, next) =>
        {
            _waitingFor = module;
            _waitingSince = Time.RealtimeSinceStartupAsDouble;
            _slowLogged = false;
            module.Init(next);
        }, () =>
        {
            _waitingFor = null;
            foreach (var module in modList) module.Ready();
            Debug.Log("客户端初始化结束");
            cb?.Invoke();
            Inited = true;
        });
    }

    // There is no time-out: a module that never calls back holds the start-up for good. Saying so once makes a
    // silent host visible in the log.
    protected override void Update()
    {
        if (_waitingFor is null || _slowLogged || Time.RealtimeSinceStartupAsDouble - _waitingSince < SlowModuleSeconds) return;
        _slowLogged = true;
        Debug.LogWarning($"[Client] The start-up has waited {SlowModuleSeconds:0} s for {_waitingFor.GetType().Name} to call back");
    }

    /// <summary>
    /// Destroys every root object of the loaded scenes, then this host's own (it is kept across loads, so it is named
    /// on its own), then loads "Menu", whose launch creates a new host.
    /// </summary>
    public void RestartGame()
    {
        // Objects kept across loads are not the scene's: the settings store among them lives for the process, and
        // destroyed here it stayed gone for good (every settings dialog of the new launch found none).
        foreach (var scene in SceneManager.LoadedScenes)
        {
            if (scene.IsPersistent) continue;
            foreach (var root in scene.GetRootGameObjects())
                EngineObject.Destroy(root);
        }
        Destroy();
        SceneManager.LoadScene(LaunchSequence.MenuScene);
    }

    /// <summary>Destroys the host's object, and with it the host.</summary>
    public void Destroy() => EngineObject.Destroy(GameObject);

    protected override void OnDestroy()
    {
        foreach (var module in modList) module.Destroy();
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsInited) return;
        if (paused)
        {
            Analytcs.OnEnd();
            Notification.Register();
        }
        else
        {
            Analytcs.OnStart();
            Notification.Clean();
        }
    }

    internal static void ResetForTests() => Ins = null;
}
