namespace Clingshot.Engine.Platform;

/// <summary>How the device reaches the network. A desktop has no carrier network: it is reachable over its LAN or not.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
