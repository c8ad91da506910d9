using Clingshot.Engine.Core;
using System.Globalization;
using Clingshot.Client.Json;

namespace Clingshot.Client.Services;

/// <summary>
/// Starts the platform center with the game's identity, opens its account with the device id, and forwards the
/// game's analytics events to the native host.
/// </summary>
public sealed class AnalytcsModule : BaseModule
{
    private static NativeModule Native =>
        Client.Ins.Alive()?.Native ?? throw new InvalidOperationException("The analytics module needs a running client with its native bridge");

    public void Init(Action cb)
    {
        var native = Native;
        native.RequestTracking(null);
        KorvoCenter.Init(new AppConfig(Client.Ins!.Config, native));
        KorvoCenter.SetAccount(native.GetDeviceID(), "none");
        cb();
    }

    public void Ready() { }
    public void Destroy() { }
    public void OnStart() { }
    public void OnEnd() { }

    public void SetAccount(string id, string name) => KorvoCenter.SetAccount(id, name);
    public void SetValid() => KorvoCenter.SetValid();

    /// <summary>
    /// One event to the host. Texts and numbers go as they are; any other value as its text (a bool as "True" or
    /// "False"), since the host takes only those two kinds. <paramref name="label"/> is not sent.
    /// </summary>
    public void Event(string id, string? label, IDictionary<string, object>? param) =>
        Native.ReportEvent(id, ToEventMap(param));

    public static Dictionary<string, object> ToEventMap(IDictionary<string, object>? param)
    {
        var map = new Dictionary<string, object>(param?.Count ?? 0, StringComparer.Ordinal);
        if (param is null) return map;
        foreach (var (key, value) in param)
            map[key] = value switch
            {
                string or sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal => value,
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value?.ToString() ?? "",
            };
        return map;
    }

    /// <summary>The app's identity as the center reads it, from the configuration and the native host.</summary>
    private sealed class AppConfig : KorvoConfig
    {
        public AppConfig(ClientConfig config, NativeModule native)
        {
            AppID = config.KorvoAppID;
            UDID = native.GetDeviceID();
            PkgType = native.GetPkgType();
            // The package's version, then the patch's: not the version code the update service was started with.
            PkgVersion = config.VersionCode.ToString(CultureInfo.InvariantCulture) + "." +
                         UpdateManager.Ins.PatchVersionCode.ToString(CultureInfo.InvariantCulture);
            DeviceInfo = native.GetDeviceInfo();
        }

        public string AppID { get; }
        public string UDID { get; }
        public string PkgType { get; }
        public string PkgVersion { get; }
        public JObject DeviceInfo { get; }
    }
}
