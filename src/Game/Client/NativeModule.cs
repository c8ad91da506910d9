using System.Globalization;
using Clingshot.Client.Json;
using Clingshot.Engine.Core;
using Clingshot.Engine.Platform;
using Clingshot.Wiring;

namespace Clingshot.Client;

/// <summary>
/// The game's only door to the native host. Every operation has a logical name and an id in a fixed table; the
/// host's bridge class turns the id into the name of its own method, so host method names may change from build
/// to build while the game stays the same. Answers come back as JSON object text through <see cref="NativeDelegate"/>.
/// </summary>
public sealed class NativeModule : BaseModule
{
    /// <summary>The application's package identifier; the host's activity class is this plus ".AppActivity".</summary>
    public const string PackageName = "com.clingshot.game";

    public const string ActivityClassName = PackageName + ".AppActivity";

    /// <summary>What a host answers for a device without an id of its own.</summary>
    public const string ZeroDeviceId = "00000000-0000-0000-0000-000000000000";

    private static INativeObject? ins;
    private static INativeClass? nativeClass;
    private static string? callbackInterface;
    private static string? _deviceID;

    /// <summary>The method table. Ids 7, 8 and 9 are not assigned.</summary>
    public static readonly IReadOnlyDictionary<string, int> funcIdMap = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["ins"] = 0, ["setCallback"] = 1, ["reportEvent"] = 2, ["getChannelName"] = 3, ["getPkgType"] = 4,
        ["getDeviceID"] = 5, ["getDeviceInfo"] = 6, ["init"] = 10, ["login"] = 11, ["logout"] = 12, ["order"] = 13,
        ["restore"] = 14, ["openUserCenter"] = 15, ["quit"] = 16, ["openWebView"] = 17, ["review"] = 18,
        ["moreGame"] = 19, ["initAds"] = 20, ["isVideoAdsReady"] = 21, ["showVideoAds"] = 22, ["showInterAds"] = 23,
        ["showBannerAds"] = 24, ["hideBannerAds"] = 25, ["showNativeAds"] = 26, ["hideNativeAds"] = 27,
        ["showFloatAds"] = 28, ["hideFloatAds"] = 29, ["initLeaderboard"] = 30, ["showLeaderboard"] = 31,
        ["reportLeaderboard"] = 32, ["share"] = 33, ["vibrator"] = 34, ["connectSNS"] = 35,
        ["localNotification"] = 36, ["cleanNotification"] = 37, ["updatePrice"] = 38, ["home"] = 39,
        ["checkSubscription"] = 40, ["showBoxAds"] = 41, ["hideBoxAds"] = 42, ["cameraScan"] = 43,
        ["savePhoto"] = 44, ["checkCloudArchive"] = 45, ["uploadCloudArchive"] = 46, ["downloadCloudArchive"] = 47,
        ["updateAdsConfig"] = 48,
    };

    /// <summary>The engine's identifier of this device, for hosts that report none.</summary>
    internal static Func<string> DeviceUniqueIdentifier { get; set; } = () => Device.Id;

    /// <summary>Shows a web address as a QR code on TV builds; a dialog of the screens, wired at start-up.</summary>
    public static readonly Wire<Action<string>?> ShowQRCode = new(null);

    public NativeDelegate? nativeDelegate;

    // ---- the bridge ----

    /// <summary>Finds the host's bridge once per process and keeps its instance.</summary>
    private static INativeObject GetJavaIns()
    {
        if (ins is not null) return ins;
        var cls = GetNativeClass();
        var name = getFunc("ins");
        ins = cls.CallStatic(name) as INativeObject
            ?? throw new InvalidOperationException($"The native bridge's {name}() gave no bridge instance");
        return ins;
    }

    private static INativeClass GetNativeClass()
    {
        if (nativeClass is not null) return nativeClass;
        var activity = NativeBridge.LoadClass(ActivityClassName);
        activity.CallStatic("loadAll");
        var bridgeName = activity.CallStatic("getV", NativeBridge.BridgeClassKey) as string;
        if (string.IsNullOrEmpty(bridgeName))
            throw new InvalidOperationException($"{ActivityClassName}.getV({NativeBridge.BridgeClassKey}) names no bridge class");
        callbackInterface = activity.CallStatic("getV", NativeBridge.CallbackInterfaceKey) as string;
        nativeClass = NativeBridge.LoadClass(bridgeName);
        return nativeClass;
    }

    /// <summary>The host's method name for a logical name; either lookup failing is a build fault and throws.</summary>
    public static string getFunc(string name)
    {
        if (!funcIdMap.TryGetValue(name, out var id)) throw new MissingMethodException("NativeFunc " + name + " not found in dict");
        var hostName = GetNativeClass().CallStatic("getFunc", id) as string;
        if (string.IsNullOrEmpty(hostName)) throw new MissingMethodException("NativeFunc " + name + " not found");
        return hostName;
    }

    private static object? Call(string name, params object?[] args)
    {
        var method = getFunc(name);
        return GetJavaIns().Call(method, args);
    }

    private static string CallString(string name) => Call(name) as string ?? "";

    private int Wrap(Action<JObject?>? cb) => Delegate.WrapCallback(cb);

    private NativeDelegate Delegate =>
        nativeDelegate ?? throw new InvalidOperationException("NativeModule.Init has not run: there is no callback registry yet");

    /// <summary>Forgets the bridge and the cached device id (tests start each case from a new host).</summary>
    internal static void ResetForTests()
    {
        ins = null;
        nativeClass = null;
        callbackInterface = null;
        _deviceID = null;
        DeviceUniqueIdentifier = () => Device.Id;
    }

    // ---- module lifecycle ----

    /// <summary>Complete only when the host has answered "init".</summary>
    public void Init(Action cb)
    {
        nativeDelegate = new NativeDelegate();
        nativeDelegate.RegisterEvent(Defines.ConfigUpdateEvent, data => Client.Ins.Alive()?.Config.UpdateThirdConfig(data));
        Call("setCallback", new AndroidDelegate(nativeDelegate, GetInterfaceName()));
        Call("init", Wrap(answer =>
        {
            if (answer is null)
                Debug.LogError("[NativeModule] The host's \"init\" answer is not a JSON object; starting with an empty native configuration");
            var client = Client.Ins;
            client.Alive()?.Config.UpdateNativeConfig(answer?["Config"].OptObject() ?? new JObject());
            if (client.Alive()?.Login is { } login) login.LoginData = answer?["LoginData"].OptObject(null);
            cb();
        }));
    }

    private static string GetInterfaceName()
    {
        GetNativeClass();
        return string.IsNullOrEmpty(callbackInterface) ? NativeBridge.CallbackInterfaceName : callbackInterface;
    }

    public void Ready() { }

    /// <summary>Answers still on their way belong to this module's client only: they are ignored from now on.</summary>
    public void Destroy() => nativeDelegate?.Close();

    // ---- operations ----

    public string GetChannelName() => CallString("getChannelName");

    public string GetPkgType() => CallString("getPkgType");

    /// <summary>
    /// The device id, stable across runs: once known it is kept in the encrypted settings and the host is not asked
    /// again. A host id is taken without spaces; an empty or all-zero one is replaced by the engine's identifier.
    /// </summary>
    public string GetDeviceID()
    {
        if (!string.IsNullOrEmpty(_deviceID)) return _deviceID;
        var id = PlayerPrefsAES.GetString(Defines.SettingUDID, null);
        if (string.IsNullOrEmpty(id))
        {
            id = CallString("getDeviceID").Replace(" ", "", StringComparison.Ordinal);
            if (id.Length == 0 || id == ZeroDeviceId) id = DeviceUniqueIdentifier();
            PlayerPrefsAES.SetString(Defines.SettingUDID, id);
        }
        _deviceID = id;
        return id;
    }

    public JObject GetDeviceInfo() => JObject.OptParse(CallString("getDeviceInfo"));

    /// <summary>
    /// Sends an analytics event. The host gets a map of text keys to text values, or to doubles made from the
    /// value's decimal text.
    /// </summary>
    public void ReportEvent(string actionId, IDictionary<string, object>? parameters) =>
        Call("reportEvent", actionId, ToHostMap(parameters));

    /// <summary>The host map of <see cref="ReportEvent"/>, in the parameters' order.</summary>
    public static Dictionary<string, object> ToHostMap(IDictionary<string, object>? parameters)
    {
        var map = new Dictionary<string, object>(parameters?.Count ?? 0, StringComparer.Ordinal);
        if (parameters is null) return map;
        foreach (var (key, value) in parameters)
        {
            if (value is string s)
            {
                map[key] = s;
                continue;
            }
            var text = value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString();
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) map[key] = d;
            else
            {
                // The analytics module turns every non-number into text first; one that slips through is sent as its text.
                Debug.LogWarning($"[NativeModule] reportEvent: the value of \"{key}\" is not a number ({text ?? "null"}); sent as text");
                map[key] = text ?? "";
            }
        }
        return map;
    }

    public void Login(JObject? ext, Action<JObject?>? cb) => Call("login", ext?.ToString() ?? "{}", Wrap(cb));
    public void Logout() => Call("logout");
    public void Order(JObject info, Action<JObject?>? cb) => Call("order", info.ToString(), Wrap(cb));
    public void Restore(JObject info, Action<JObject?>? cb) => Call("restore", info.ToString(), Wrap(cb));
    public void CheckSubscription(JObject info, Action<JObject?>? cb) => Call("checkSubscription", info.ToString(), Wrap(cb));
    public void UpdatePrice(JObject info) => Call("updatePrice", info.ToString());
    public void OpenUserCenter() => Call("openUserCenter");
    public void Quit() => Call("quit");
    public void Home() => Call("home");

    /// <summary>Opens a web page; a TV has no browser to hand, so there the address is shown as a QR code instead.</summary>
    public void OpenNativeView(string url)
    {
        if (Client.Ins.Alive()?.Config.TVMode == true)
        {
            if (ShowQRCode.Call is { } show) show(url);
            else Debug.LogWarning($"[NativeModule] No QR code dialog in this build to show {url}");
            return;
        }
        Call("openWebView", url);
    }

    public void Review() => Call("review");
    public void MoreGame() => Call("moreGame");
    public void InitAds() => Call("initAds");
    public void UpdateAdsConfig(JObject info) => Call("updateAdsConfig", info.ToString());
    public bool IsVideoAdsReady(string placement) => Call("isVideoAdsReady", placement) is true;

    public void ShowVideoAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Call("showVideoAds", placement, Wrap(start), Wrap(finish));

    public void ShowInterAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Call("showInterAds", placement, Wrap(start), Wrap(finish));

    public void ShowBannerAds(string placement) => Call("showBannerAds", placement);
    public void HideBannerAds() => Call("hideBannerAds");
    public void ShowNativeAds(string placement, string info) => Call("showNativeAds", placement, info);
    public void HideNativeAds() => Call("hideNativeAds");
    public void ShowFloatAds(string placement, string info) => Call("showFloatAds", placement, info);
    public void HideFloatAds() => Call("hideFloatAds");
    public void ShowBoxAds(string placement, string info) => Call("showBoxAds", placement, info);
    public void HideBoxAds() => Call("hideBoxAds");
    public void InitLeaderboard() => Call("initLeaderboard");
    public void ShowLeaderboard(string id) => Call("showLeaderboard", id);
    public void ReportLeaderboard(string id, string score) => Call("reportLeaderboard", id, score);
    public void Share(string text, string imagePath, string url) => Call("share", text, imagePath, url);
    public void Vibrator(int duration, int amplitude) => Call("vibrator", duration, amplitude);

    /// <summary><paramref name="time"/> in milliseconds.</summary>
    public void LocalNotification(string title, string message, long time, bool isRepeatDay) =>
        Call("localNotification", title, message, time, isRepeatDay);

    public void CleanNotification() => Call("cleanNotification");
    public void ConnectSNS(string snsName, Action<JObject?>? cb) => Call("connectSNS", snsName, Wrap(cb));
    public void CameraScan(Action<JObject?>? cb) => Call("cameraScan", Wrap(cb));
    public void SavePhoto(Action<JObject?>? cb, string fileName, byte[] image) => Call("savePhoto", Wrap(cb), fileName, image);
    public void CheckCloudArchive(string fileName, Action<JObject?>? cb) => Call("checkCloudArchive", fileName, Wrap(cb));
    public void UploadCloudArchive(string fileName, Action<JObject?>? cb) => Call("uploadCloudArchive", fileName, Wrap(cb));
    public void DownloadCloudArchive(string fileName, Action<JObject?>? cb) => Call("downloadCloudArchive", fileName, Wrap(cb));

    /// <summary>The desktop and this build's hosts ask no tracking consent: granted at once.</summary>
    public void RequestTracking(Action<JObject?>? cb) => cb?.Invoke(new JObject { { "Status", true } });

    public void RegisterEvent(string evt, Action<JObject?> cb) => Delegate.RegisterEvent(evt, cb);
    public void RemoveEvent(string evt, Action<JObject?> cb) => Delegate.RemoveEvent(evt, cb);

    /// <summary>Dispatches an event as if the host had raised it.</summary>
    public void OnEvent(string evt, string content) => Delegate.OnEvent(evt, content);
}
