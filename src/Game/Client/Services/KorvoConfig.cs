using Clingshot.Client.Json;

namespace Clingshot.Client.Services;

/// <summary>The platform center's view of the app: who is sending, from which package, on which device.</summary>
public interface KorvoConfig
{
    string AppID { get; }
    string UDID { get; }
    string PkgType { get; }
    string PkgVersion { get; }
    JObject DeviceInfo { get; }
}
