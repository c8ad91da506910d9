using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Platform;

/// <summary>
/// Opens web pages. Only absolute http and https addresses with a host are opened; anything else (a file, a
/// script, a custom scheme) is refused with a log line. The host decides how pages open
/// (<see cref="HostOptions.OpenUrl"/>): the desktop game uses <see cref="SystemBrowser"/>, a headless host its own
/// opener or none.
/// </summary>
public static class Browser
{
    public static bool OpenUrl(string? url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            Core.Debug.LogWarning($"Refused to open a link that is not a web address: {url}");
            return false;
        }
        return Runtime.Require().Options.OpenUrl(uri);
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryParseWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
