using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Platform;

/// <summary>A runtime's own view of the device: what a test pretends, and the id once worked out.</summary>
internal sealed class DeviceSettings : EngineSystem
{
    public NetworkReachability? Reachability;
    public string? Id;
}
