using System.Diagnostics;
using System.Net.NetworkInformation;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Platform;

/// <summary>The device the game runs on: its id, its time zone and whether it reaches the network.</summary>
public static class Device
{
    private static readonly ReachabilityProbe Network =
        new(NetworkInterface.GetIsNetworkAvailable, Stopwatch.GetTimestamp, Stopwatch.Frequency);   // once a second

    /// <summary>
    /// An id stable for this user on this machine (across runs and reinstalls) that reveals neither: a keyed hash of
    /// the machine's id and the user's name, shaped like a GUID.
    /// </summary>
    public static string Id
    {
        get
        {
            var rt = Runtime.Require();
            var settings = rt.GetSystem<DeviceSettings>();
            return settings.Id ??= DeviceIdentity.ForThisDevice(rt.Options.DataDir);
        }
    }

    /// <summary>The device's time zone.</summary>
    public static TimeZoneInfo TimeZone => TimeZoneInfo.Local;

    /// <summary>The device's time zone as an IANA name ("Asia/Shanghai"), also on systems that name zones otherwise.</summary>
    public static string TimeZoneId => IanaId(TimeZoneInfo.Local);

    /// <summary>The device's offset from UTC now (daylight saving included).</summary>
    public static TimeSpan UtcOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);

    /// <summary>
    /// Whether the network is reachable: some interface other than loopback is up. A test can pretend otherwise
    /// through <see cref="ReachabilityOverride"/>.
    /// </summary>
    public static NetworkReachability InternetReachability =>
        Runtime.Require().GetSystem<DeviceSettings>().Reachability
        ?? (Network.Available ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);

    public static bool IsNetworkReachable => InternetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// What the current runtime reports instead of the system's answer (null: the system's). While it is
    /// <see cref="NetworkReachability.NotReachable"/>, <see cref="Http"/> requests fail at once as offline.
    /// </summary>
    public static NetworkReachability? ReachabilityOverride
    {
        get => Runtime.Require().GetSystem<DeviceSettings>().Reachability;
        set => Runtime.Require().GetSystem<DeviceSettings>().Reachability = value;
    }

    /// <summary>
    /// The IANA name of a zone: its own id where it has one, the IANA name of a Windows zone id, else the fixed-offset
    /// zone of its base offset ("Etc/GMT-8" is UTC+8: those names count the other way), or "UTC+05:30" for an
    /// offset that no such zone has.
    /// </summary>
    internal static string IanaId(TimeZoneInfo zone)
    {
        if (zone.HasIanaId) return zone.Id;
        if (TimeZoneInfo.TryConvertWindowsIdToIanaId(zone.Id, out var iana)) return iana;
        var offset = zone.BaseUtcOffset;
        if (offset == TimeSpan.Zero) return "Etc/UTC";
        if (offset.Minutes == 0 && offset.Hours is >= -12 and <= 14)
            return offset.Hours > 0 ? $"Etc/GMT-{offset.Hours}" : $"Etc/GMT+{-offset.Hours}";
        return $"UTC{(offset < TimeSpan.Zero ? "-" : "+")}{offset:hh\\:mm}";
    }
}
