using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;

namespace Clingshot.DesktopHost;

/// <summary>What the desktop tells the game about itself: package type, channel, device id and device facts.</summary>
internal static class DesktopDevice
{
    public const string PackageType = "desktop";

    public static string OsName =>
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : OperatingSystem.IsLinux() ? "linux" : "other";

    public static string Channel => "desktop-" + OsName;

    /// <summary>The engine's id for this user on this machine, which reveals neither.</summary>
    public static string DeviceId() => Device.Id;

    public static string DeviceInfo(Runtime runtime) => new JsonObject
    {
        ["platform"] = "desktop",
        ["os"] = OsName,
        ["osVersion"] = RuntimeInformation.OSDescription,
        ["arch"] = RuntimeInformation.OSArchitecture.ToString(),
        ["runtime"] = RuntimeInformation.FrameworkDescription,
        ["screenWidth"] = runtime.Screen.Width,
        ["screenHeight"] = runtime.Screen.Height,
        ["language"] = runtime.Options.SystemLanguage ?? System.Globalization.CultureInfo.CurrentUICulture.Name,
    }.ToJsonString();
}
