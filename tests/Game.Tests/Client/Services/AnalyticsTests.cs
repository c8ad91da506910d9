/*
 * Checks what the analytics code hands to the host and what the platform center records at start.
 * Level events are triggered inside a frame and read back from the scripted bridge's recorded
 * reportEvent call, while ToEventMap is called directly for its value conversion and ordering. The
 * start-up test follows the device data from the bridge's answers through KorvoCenter to the
 * records DevServices stores.
 */
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Tools.DevServices;

namespace Clingshot.Game.Tests.Client.Services;

[Collection("Client")]
public sealed class AnalyticsTests
{
    [Theory]
    [InlineData("Start")]
    [InlineData("Fail")]
    [InlineData("Pass")]
    public void A_level_event_reaches_the_host_as_its_name_with_one_text_entry(string name)
    {
        using var game = new ServicesGame();
        // Any name but Start and Fail falls through to Pass, so a new case needs its own arm here.
        var evt = name switch { "Start" => StatEvent.Start, "Fail" => StatEvent.Fail, _ => StatEvent.Pass };

        game.InFrame(() => evt.TriggerLevel("7"));

        var (_, args) = game.Bridge.Last("reportEvent");
        Assert.Equal(name, args[0]);
        var map = Assert.IsAssignableFrom<IDictionary<string, object>>(args[1]);
        Assert.Equal(new Dictionary<string, object> { { "7", name } }, map);
    }

    /// <summary>
    /// Each row pairs a value with what must be sent; the date row expects month-first text with a
    /// 24-hour clock.
    /// </summary>
    public static TheoryData<object, object> Values => new()
    {
        { "text", "text" },
        { 3, 3 },
        { -4L, -4L },
        { (byte)7, (byte)7 },
        { 2.5f, 2.5f },
        { 1.25, 1.25 },
        { 9.5m, 9.5m },
        { true, "True" },
        { false, "False" },
        { new DateTime(2026, 1, 2, 3, 4, 5), "01/02/2026 03:04:05" },
        { StatEvent.Start, typeof(StatEvent).FullName! },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Texts_and_numbers_go_as_they_are_and_anything_else_as_its_text(object value, object sent)
    {
        var map = AnalytcsModule.ToEventMap(new Dictionary<string, object> { { "k", value } });
        Assert.Equal(sent, map["k"]);
        // Pins the runtime type too, so a byte 7 widened to an int 7 fails.
        Assert.Equal(sent.GetType(), map["k"].GetType());
    }

    [Fact]
    public void The_event_map_keeps_the_parameters_order_and_no_parameters_send_an_empty_map()
    {
        var map = AnalytcsModule.ToEventMap(new Dictionary<string, object> { { "z", 1 }, { "a", true }, { "m", "x" } });
        Assert.Equal(["z", "a", "m"], map.Keys);
        Assert.Empty(AnalytcsModule.ToEventMap(null));
    }

    [Fact]
    public void The_start_opens_the_centers_account_with_the_device_id_and_the_apps_identity()
    {
        using var game = new ServicesGame();

        Assert.Equal("host-device", KorvoCenter.CurUid);
        var app = KorvoCenter.AppConfig!;
        Assert.Equal(("host-device", "test-pkg", "test"), (app.UDID, app.PkgType, app.DeviceInfo["os"].AsString()));
        Assert.Equal($"{game.Client.Config.VersionCode}.0", app.PkgVersion);   // no patch in this build
        // Both records must be stored before the list is compared, whether they travel in one
        // upload or two.
        game.StepUntil(() => PlatformApi.StoredRecords(game.Server.Db).Count >= 2, "the first upload");
        var stored = PlatformApi.StoredRecords(game.Server.Db).Select(t => JObject.Parse(t)!).ToList();
        Assert.Equal(["open", "login"], stored.Select(r => r["type"].AsString()));
        Assert.Equal(("host-device", "none"), (stored[1]["uid"].AsString(), stored[1]["name"].AsString()));
    }
}
