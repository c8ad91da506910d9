using Clingshot.Client.Json;

namespace Clingshot.Client;

/// <summary>
/// What the client configuration needs of the maker's platform center: its server configuration as it arrives, and
/// the two addresses it supplies. The platform center registers itself in <see cref="ClientConfig.PlatformCenter"/>.
/// </summary>
public interface IPlatformCenter
{
    /// <summary>Raised with the server configuration whenever it is (re)loaded.</summary>
    event Action<JObject> OnConfigInited;

    string? CheckUpdateURL { get; }
    string? FeedBackURL { get; }
}
