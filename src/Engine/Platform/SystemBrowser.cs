using System.ComponentModel;
using System.Diagnostics;

namespace Clingshot.Engine.Platform;

/// <summary>
/// Opens a web page in the system's browser through the desktop's opener (xdg-open, open, explorer). The address
/// is handed over as one argument of the opener's argument list, never through a shell, so nothing in it can run.
/// </summary>
public static class SystemBrowser
{
    public static string DefaultOpener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public static bool Open(Uri uri) => Open(uri, DefaultOpener);

    internal static bool Open(Uri uri, string opener)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!Browser.TryParseWebAddress(uri.OriginalString, out var web))
        {
            Core.Debug.LogWarning($"Refused to open a link that is not a web address: {uri.OriginalString}");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(web, opener));
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Core.Debug.LogWarning($"Could not open {web}: {e.Message}");
            return false;
        }
    }

    internal static ProcessStartInfo StartInfo(Uri uri, string opener)
    {
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }
}
