/*
 * Checks what the engine reports about the device: a stable id, the time zone's name and whether
 * the network can be reached. The rules are tested on inputs the tests choose (machine ids, custom
 * zones, a hand-moved clock), and the static Device members are then checked against the real
 * system. Device answers for the current runtime, so those tests that depend on one create a host
 * first and read the value while it is alive.
 */
using System.Net.NetworkInformation;
using System.Text.RegularExpressions;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;

namespace Clingshot.Engine.Tests.Platform;

public class DeviceTests
{
    private const string Machine = "3d1219c7c4c5404aaa1f6d2a48adfd00";
    private static readonly Regex GuidShape = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");

    [Fact]
    public void The_id_is_stable_for_a_user_on_a_machine_and_differs_for_another_user_or_machine()
    {
        var id = DeviceIdentity.Derive(Machine, "alice");
        Assert.Matches(GuidShape, id);
        Assert.Equal(id, DeviceIdentity.Derive(Machine, "alice"));
        Assert.NotEqual(id, DeviceIdentity.Derive(Machine, "bob"));
        // Only the last character changes, from 0 to 1, and that alone must give a different id.
        Assert.NotEqual(id, DeviceIdentity.Derive(Machine[..^1] + "1", "alice"));
        // Joining the two must not let another pair collide with it.
        Assert.NotEqual(DeviceIdentity.Derive("ab", "c"), DeviceIdentity.Derive("a", "bc"));
    }

    [Fact]
    public void The_id_of_this_device_is_the_same_in_every_runtime_and_shows_neither_the_machine_id_nor_the_user()
    {
        string first, second;
        // Each id is read while its own host is running, and the first host is gone before the
        // second starts, so equal ids can't come from state kept in one runtime.
        using (var a = new HeadlessHost()) first = Device.Id;
        using (var b = new HeadlessHost()) second = Device.Id;

        Assert.Equal(first, second);
        Assert.Matches(GuidShape, first);
        Assert.NotEqual("00000000-0000-0000-0000-000000000000", first);
        // The hyphens are taken out because the machine id files are compared as unbroken text;
        // with hyphens left in, a copied id would go unnoticed.
        var compact = first.Replace("-", "");
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
            if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } raw)
                Assert.DoesNotContain(raw[..16], compact);
        Assert.DoesNotContain(Environment.UserName, first);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    [InlineData("00000000000000000000000000000000")]
    public void A_machine_without_a_usable_id_keeps_a_made_one_in_its_data_folder(string? machineId)
    {
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-device-tests", Guid.NewGuid().ToString("N"));
        // A second folder with the same machine id and user must give another id, which shows that
        // the id rests on the value kept in the folder.
        var other = dir + "-other";
        try
        {
            var id = DeviceIdentity.ForDevice(machineId, "alice", dir);
            Assert.Equal(id, DeviceIdentity.ForDevice(machineId, "alice", dir));
            Assert.True(File.Exists(Path.Combine(dir, "device-id")));
            Assert.NotEqual(id, DeviceIdentity.ForDevice(machineId, "alice", other));
            // The kept value is a secret of its own, never the id that is handed out.
            Assert.DoesNotContain(File.ReadAllText(Path.Combine(dir, "device-id")), id.Replace("-", ""));
        }
        finally
        {
            // Either folder may be missing if the test failed early, and deleting a missing folder
            // throws.
            foreach (var d in new[] { dir, other })
                if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
        }
    }

    [Fact]
    public void A_usable_machine_id_is_trimmed_and_needs_no_data_folder()
    {
        // The folder is never created by the test, so its absence at the end shows that a usable
        // machine id leaves the disk alone.
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-device-tests", Guid.NewGuid().ToString("N"));
        Assert.Equal(DeviceIdentity.Derive(Machine, "alice"), DeviceIdentity.ForDevice($" {Machine}\n", "alice", dir));
        Assert.False(Directory.Exists(dir));
    }

    /// <summary>
    /// Etc names count the other way round from the usual sign, so an offset of +8 hours is
    /// "Etc/GMT-8" and -5 is "Etc/GMT+5". They exist for whole hours only, so 5:30 has to fall back
    /// to "UTC+05:30". A Windows zone name is mapped to its IANA name before the offset is
    /// considered.
    /// </summary>
    public static TheoryData<TimeZoneInfo, string> Zones() => new()
    {
        { TimeZoneInfo.FindSystemTimeZoneById("Asia/Shanghai"), "Asia/Shanghai" },
        { TimeZoneInfo.CreateCustomTimeZone("China Standard Time", TimeSpan.FromHours(8), "CST", "CST"), "Asia/Shanghai" },
        { TimeZoneInfo.CreateCustomTimeZone("Local", TimeSpan.FromHours(8), "local", "local"), "Etc/GMT-8" },
        { TimeZoneInfo.CreateCustomTimeZone("Local", TimeSpan.FromHours(-5), "local", "local"), "Etc/GMT+5" },
        { TimeZoneInfo.CreateCustomTimeZone("Local", TimeSpan.Zero, "local", "local"), "Etc/UTC" },
        { TimeZoneInfo.CreateCustomTimeZone("Local", new TimeSpan(5, 30, 0), "local", "local"), "UTC+05:30" },
        { TimeZoneInfo.CreateCustomTimeZone("Local", -new TimeSpan(3, 30, 0), "local", "local"), "UTC-03:30" },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void A_zone_is_named_by_its_IANA_name_whatever_the_system_calls_it(TimeZoneInfo zone, string expected) =>
        Assert.Equal(expected, Device.IanaId(zone));

    [Fact]
    public void The_reported_zone_name_leads_back_to_the_devices_offset()
    {
        // The lookup throws on an unknown name, so this also proves that the reported name is one
        // the system can resolve.
        var zone = TimeZoneInfo.FindSystemTimeZoneById(Device.TimeZoneId);
        Assert.Equal(Device.UtcOffset, zone.GetUtcOffset(DateTime.UtcNow));
    }

    [Fact]
    public void The_system_is_asked_on_the_first_question_then_at_most_once_per_interval()
    {
        long now = 5;
        var answers = new Queue<bool>([false, true]);
        int asked = 0;
        // The clock starts at 5, when the first question is asked. At 104 only 99 have passed and
        // the kept answer is used; at 105 the full 100 have passed and the system is asked again.
        // The queue holds two answers, so a third question would throw.
        var probe = new ReachabilityProbe(() => { asked++; return answers.Dequeue(); }, () => now, interval: 100);

        Assert.False(probe.Available);      // the very first question is the system's answer, not a default
        now += 99;
        Assert.False(probe.Available);
        Assert.Equal(1, asked);
        now += 1;
        Assert.True(probe.Available);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void A_system_that_cannot_tell_counts_as_reachable_so_requests_find_out_themselves()
    {
        var probe = new ReachabilityProbe(() => throw new NetworkInformationException(), () => 0, interval: 100);
        Assert.True(probe.Available);
    }

    [Fact]
    public void Pretending_to_be_offline_stays_in_the_runtime_that_pretends()
    {
        // The expected value comes from the system itself, so the test holds on a machine with or
        // without a network.
        var system = NetworkInterface.GetIsNetworkAvailable();
        using var a = new HeadlessHost();
        Assert.Equal(system, Device.IsNetworkReachable);
        Device.ReachabilityOverride = NetworkReachability.NotReachable;
        Assert.False(Device.IsNetworkReachable);
        // The second host starts while the first is still alive and must not see its override.
        // Once it is disposed, Device has to answer for the first host again, override included.
        using (var b = new HeadlessHost())
            Assert.Equal(system, Device.IsNetworkReachable);
        Assert.Equal(NetworkReachability.NotReachable, Device.InternetReachability);
    }
}
