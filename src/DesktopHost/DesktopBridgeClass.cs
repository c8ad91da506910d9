using Clingshot.Engine.Platform;

namespace Clingshot.DesktopHost;

/// <summary>
/// The bridge class: turns a table id into the name of the desktop bridge's method. The desktop's methods are
/// named in its own style, so the game's logical names never reach it directly.
/// </summary>
internal sealed class DesktopBridgeClass(DesktopBridge instance) : INativeClass
{
    public const string ClassName = "Clingshot.DesktopHost.DesktopBridge";

    private static readonly Dictionary<int, string> Methods = new()
    {
        [0] = nameof(GetInstance), [1] = "SetCallback", [2] = "ReportEvent", [3] = "GetChannelName", [4] = "GetPkgType",
        [5] = "GetDeviceId", [6] = "GetDeviceInfo", [10] = "Init", [11] = "Login", [12] = "Logout", [13] = "Order",
        [14] = "Restore", [15] = "OpenUserCenter", [16] = "Quit", [17] = "OpenWebView", [18] = "Review",
        [19] = "MoreGame", [20] = "InitAds", [21] = "IsVideoAdsReady", [22] = "ShowVideoAds", [23] = "ShowInterAds",
        [24] = "ShowBannerAds", [25] = "HideBannerAds", [26] = "ShowNativeAds", [27] = "HideNativeAds",
        [28] = "ShowFloatAds", [29] = "HideFloatAds", [30] = "InitLeaderboard", [31] = "ShowLeaderboard",
        [32] = "ReportLeaderboard", [33] = "Share", [34] = "Vibrator", [35] = "ConnectSNS",
        [36] = "LocalNotification", [37] = "CleanNotification", [38] = "UpdatePrice", [39] = "Home",
        [40] = "CheckSubscription", [41] = "ShowBoxAds", [42] = "HideBoxAds", [43] = "CameraScan", [44] = "SavePhoto",
        [45] = "CheckCloudArchive", [46] = "UploadCloudArchive", [47] = "DownloadCloudArchive",
        [48] = "UpdateAdsConfig",
    };

    public string Name => ClassName;

    public object? CallStatic(string method, params object?[] args) => NativeInvoke.Invoke(this, method, args);

    /// <summary>The method name for an id; empty for an id the desktop has no method for.</summary>
    public string getFunc(int id) => Methods.TryGetValue(id, out var name) ? name : "";

    public DesktopBridge GetInstance() => instance;
}
