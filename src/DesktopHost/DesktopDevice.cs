using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Clingshot.Engine.Hosting;

namespace Clingshot.DesktopHost;

/// <summary>What the desktop tells the game about itself: package type, channel, device id and device facts.</summary>
internal static class DesktopDevice
{
    public const string PackageType = "desktop";

    public static string OsName =>
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : OperatingSystem.IsLinux() ? "linux" : "other";

    public static string Channel => "desktop-" + OsName;

    /// <summary>Stable for this user on this machine and revealing neither: a digest of the machine id and the user.</summary>
    public static string DeviceId()
    {
        var machine = ReadMachineId() ?? Environment.MachineName;
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes("clingshot-desktop-host|" + machine + "|" + Environment.UserName));
        return new Guid(digest.AsSpan(0, 16)).ToString();
    }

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

    private static string? ReadMachineId()
    {
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } id) return id;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }
}
