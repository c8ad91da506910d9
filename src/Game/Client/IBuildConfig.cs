using Clingshot.Client.Json;

namespace Clingshot.Client;

/// <summary>A record filled from the build's packaged configuration.</summary>
public interface IBuildConfig
{
    void Set(JObject data);
}
