/*
 * Tests the bridge between the client and the platform host, with a scripted host that records
 * calls and plays back answers. A test usually starts a bridge, makes a call on the native module,
 * then reads the recorded host method and its arguments. Callbacks travel as numeric ids: the host
 * answers an id from its own thread, and stepping the game host runs the waiting callback on the
 * loop. Starting the client already uses id 1 for its "init" call, so the first callback a test
 * passes gets id 2. Other tests cover events, the device id and start-up without a host.
 */
using System.Globalization;
using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Engine.Core;
using ClientHostComponent = Clingshot.Client.Client;

namespace Clingshot.Game.Tests.Client;

/// <summary>
/// Test classes that share a collection do not run in parallel in xUnit. That matters here because
/// the client instance and the stored preferences are reached through static members.
/// </summary>
[Collection("Client")]
public sealed class NativeModuleTests
{
    /// <summary>A client whose bridge has started (its registry exists) but whose start-up waits on "init".</summary>
    private static (ClientTestGame Game, NativeModule Native) StartedBridge()
    {
        // The scripted host has to be in place before the client's Init, which starts the bridge
        // and looks for the host.
        var game = ClientTestGame.WithScriptedHost();
        NativeModule? native = null;
        // The client is created and started inside a frame, and its module is read only after Init
        // has run.
        game.InFrame(() =>
        {
            var client = ClientHostComponent.Create();
            client.Init(null);
            native = client.Native;
        });
        // The module is non-null here only because the frame has already run. The caller owns the
        // game and must dispose it, which the tests do with a using declaration.
        return (game, native!);
    }

    [Fact]
    public void Callback_ids_start_at_1_an_absent_callback_passes_minus_1_and_ids_are_never_reused()
    {
        var (game, native) = StartedBridge();
        using var _ = game;
        // Start-up has already taken id 1, so the ids below begin at 2.
        Assert.Equal(1, game.Scripted!.IdOf("init"));
        native.ShowVideoAds("skin", null, _ => { });
        // The missing callback is sent as -1 and uses up no id, so the callback after it gets 2
        // and the next two get 3 and 4.
        Assert.Equal(["skin", -1, 2], game.Scripted.Last("showVideoAds").Args);
        native.ShowInterAds("level", _ => { }, _ => { });
        Assert.Equal(["level", 3, 4], game.Scripted.Last("showInterAds").Args);
        native.Login(null, null);
        // A null data object goes out as an empty JSON object, so the host still receives JSON
        // text.
        Assert.Equal(["{}", -1], game.Scripted.Last("login").Args);
    }

    [Fact]
    public void Without_a_native_host_the_start_up_fails_at_the_bridge_naming_the_missing_class()
    {
        // No scripted game is created here to set up the static state, so the test clears it
        // itself, and clears it again at the end so the half-started client does not reach the
        // next test.
        ClientTestGame.ResetStatics();
        using var host = ClientHost.Shipped();
        var client = ClientHostComponent.Create();
        var e = Assert.Throws<TypeLoadException>(() => client.Init(null));
        Assert.Contains(NativeModule.ActivityClassName, e.Message);
        // The exception leaves Init before the client is marked as started, so code that checks
        // this flag does not take it for ready.
        Assert.False(ClientHostComponent.IsInited);
        ClientTestGame.ResetStatics();
    }

    [Fact]
    public void Name_lookup_fails_with_its_two_messages_and_the_call_never_reaches_the_host()
    {
        var (game, native) = StartedBridge();
        using var _ = game;
        // The first stage turns a short name into a table entry and needs no host, so a name
        // without an entry fails there.
        var notInTable = Assert.Throws<MissingMethodException>(() => NativeModule.getFunc("fly"));
        Assert.Equal("NativeFunc fly not found in dict", notInTable.Message);

        // The name is in the table, but the scripted host now claims to lack the method, so the
        // second stage fails. The count of 0 below shows that this happens before the call is
        // made.
        game.Scripted!.Missing.Add("review");
        var notOnHost = Assert.Throws<MissingMethodException>(() => native.Review());
        Assert.Equal("NativeFunc review not found", notOnHost.Message);
        Assert.Equal(0, game.Scripted.Count("review"));
    }

    [Fact]
    public void An_answer_from_the_hosts_thread_runs_on_the_loop_next_frame_once_and_later_ones_are_dropped()
    {
        var (game, native) = StartedBridge();
        using var _ = game;
        var runs = new List<(JObject? Data, int Thread, int Frame)>();
        // Records the thread and frame of each run, so the checks below can prove where and when
        // the callback ran, and not just that it did.
        native.Order(new JObject { { "id", 5 } }, data => runs.Add((data, Environment.CurrentManagedThreadId, game.Host.Frame)));
        var (method, args) = game.Scripted!.Last("order");
        Assert.Equal("""{"id":5}""", args[0]);
        // The id travels as the last argument, after the JSON text, and the host must quote it to
        // answer.
        int id = (int)args[1]!;

        // Read before the answer is sent, so that the callback's frame can be compared with it: it
        // must be exactly one later.
        int frame = game.Host.Frame;
        game.Scripted.AnswerFromHostThread(id, """{"Status": true}""");
        // The answer has arrived but no frame has run, so the callback must still be waiting.
        Assert.Empty(runs);
        using var log = Debug.Capture();
        game.Scripted.AnswerFromHostThread(id, """{"Status": false}""");     // the same id again
        game.Scripted.AnswerFromHostThread(999, """{"Status": true}""");     // an id never handed out
        // Two frames rather than one, so a callback that wrongly ran twice would have time to
        // show.
        game.Host.Step(2);

        var run = Assert.Single(runs);
        Assert.True(run.Data!["Status"].AsBool());
        // Step runs the loop on the test's own thread, so an equal thread id means the callback
        // did not run on the host's thread.
        Assert.Equal(Environment.CurrentManagedThreadId, run.Thread);
        Assert.Equal(frame + 1, run.Frame);
        // One warning for the id already answered and one for the id that was never given out; the
        // first answer adds none.
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("not waiting for an answer; dropped")));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void An_answer_that_is_not_a_JSON_object_reaches_the_callback_as_absent_with_a_warning(string content)
    {
        // An unusable answer must still complete the call. If it were dropped, a caller waiting on
        // the callback would wait forever.
        var (game, native) = StartedBridge();
        using var _ = game;
        var results = new List<JObject?>();
        native.CameraScan(results.Add);
        using var log = Debug.Capture();
        game.Scripted!.AnswerFromHostThread(game.Scripted.IdOf("cameraScan"), content);
        game.Host.Step();
        Assert.Null(Assert.Single(results));
        Assert.Contains(log.Warnings, w => w.Contains("is not a JSON object"));
    }

    [Fact]
    public void Init_answers_fill_the_native_layer_and_login_data_and_a_broken_one_still_completes()
    {
        // The rows go from a full answer to an unreadable one. In the third, both members have the
        // wrong kind: Config is a number and LoginData a string, and each is treated as if it were
        // missing.
        foreach (var (answer, supportsIap, hasLogin) in new[]
                 {
                     ("""{"Config": {"SupportIAP": true}, "LoginData": {"uid": 1}}""", true, true),
                     ("""{"LoginData": null}""", false, false),
                     ("""{"Config": 5, "LoginData": "x"}""", false, false),
                     ("garbage", false, false),
                 })
        {
            // Each answer needs a fresh game, because start-up can be answered only once.
            using var game = ClientTestGame.WithScriptedHost();
            bool done = false;
            int changes = 0;
            game.InFrame(() =>
            {
                var c = ClientHostComponent.Create();
                // Subscribed before Init so that no config change during start-up is missed by the
                // count.
                c.Config.OnChange += () => changes++;
                c.Init(() => done = true);
            });
            using var log = Debug.Capture();
            game.Scripted!.AnswerFromHostThread(game.Scripted.IdOf("init"), answer);
            game.Host.Step();

            var client = ClientHostComponent.Ins!;
            // Completion does not depend on the answer being usable: even "garbage" must let
            // start-up finish.
            Assert.True(done, answer);
            // The native layer (refreshed even without "Config"), then the server layer as the platform center starts.
            Assert.Equal(2, changes);
            Assert.Equal(supportsIap, client.Config.SupportIAP);
            Assert.Equal(hasLogin, client.Login.LoginData is not null);
            // The error is logged only when the whole answer is not an object; members of the
            // wrong kind do not cause it.
            Assert.Equal(answer == "garbage", log.Errors.Any(e => e.Contains("\"init\" answer is not a JSON object")));
        }
    }

    [Fact]
    public void Host_events_run_listeners_in_order_at_once_on_the_loop_and_next_frame_from_another_thread()
    {
        var (game, native) = StartedBridge();
        using var _ = game;
        var heard = new List<string>();
        // Kept in a variable because removal needs the same delegate; a second lambda with the
        // same body would not match.
        Action<JObject?> first = d => heard.Add("first:" + d?["n"].OptInt(-1));
        native.RegisterEvent(Defines.IAPResultEvent, first);
        native.RegisterEvent(Defines.IAPResultEvent, d => heard.Add("second:" + d?["n"].OptInt(-1)));

        // Raised on the loop's own thread, so both listeners have run by the time the call
        // returns, in the order they were registered.
        native.OnEvent(Defines.IAPResultEvent, """{"n": 1}""");
        native.OnEvent(Defines.LogoutEvent, "{}");                      // no listeners: nothing
        Assert.Equal(["first:1", "second:1"], heard);

        native.RemoveEvent(Defines.IAPResultEvent, first);
        var t = new Thread(() => game.Scripted!.Callback.onEvent(Defines.IAPResultEvent, """{"n": 2}"""));
        t.Start();
        // Waiting for the thread ensures the event has been delivered before the count is checked,
        // so a count still at 2 means it is queued, not late.
        t.Join();
        Assert.Equal(2, heard.Count);
        game.Host.Step();
        Assert.Equal(["first:1", "second:1", "second:2"], heard);
    }

    [Fact]
    public void A_config_update_event_lands_in_the_third_layer()
    {
        var (game, _) = StartedBridge();
        using var __ = game;
        // Raised from the test's thread, so it applies at once and needs no step. The values then
        // show both in the merged config and in the third layer itself.
        game.Scripted!.Callback.onEvent(Defines.ConfigUpdateEvent, """{"SupportMoreGame": true, "showInterTimes": 9}""");
        var config = ClientHostComponent.Ins!.Config;
        Assert.True(config.SupportMoreGame);
        Assert.Equal(9, config.showInterTimes);
        Assert.True(config.ThirdConfig["SupportMoreGame"].AsBool());
    }

    /// <summary>
    /// Spaces are removed first and the result is judged afterwards, so " ab c-1 2 3 " becomes
    /// "abc-123", while blanks alone or an all-zero id with spaces in it fall back to the engine's
    /// id.
    /// </summary>
    [Theory]
    [InlineData("abc-123", "abc-123")]
    [InlineData(" ab c-1 2 3 ", "abc-123")]
    [InlineData("", ClientTestGame.EngineDeviceId)]
    [InlineData("   ", ClientTestGame.EngineDeviceId)]
    [InlineData(NativeModule.ZeroDeviceId, ClientTestGame.EngineDeviceId)]
    [InlineData("0000 0000-0000-0000-0000-0000 0000 0000", ClientTestGame.EngineDeviceId)]
    public void The_device_id_is_the_hosts_without_spaces_unless_it_is_empty_or_all_zero(string hostId, string expected)
    {
        var (game, native) = StartedBridge();
        using var _ = game;
        // Set before the first GetDeviceID call, because the answer to that call is kept.
        game.Scripted!.DeviceId = hostId;
        Assert.Equal(expected, native.GetDeviceID());
        // The chosen id is also stored, including when it is the fallback, so later reads find the
        // same one.
        Assert.Equal(expected, PlayerPrefsAES.GetString(Defines.SettingUDID, null));
    }

    [Fact]
    public void The_device_id_stays_what_was_stored_even_when_the_host_later_answers_otherwise()
    {
        var (game, native) = StartedBridge();
        using var _ = game;
        PlayerPrefsAES.SetString(Defines.SettingUDID, "stored-id");
        game.Scripted!.DeviceId = "host-id";
        Assert.Equal("stored-id", native.GetDeviceID());
        // The stored id is used without asking the host at all, so a host that changes its answer
        // cannot change the player's id.
        Assert.Equal(0, game.Scripted.Count("getDeviceID"));

        PlayerPrefsAES.SetString(Defines.SettingUDID, "changed");   // the cache wins for the rest of the run
        Assert.Equal("stored-id", native.GetDeviceID());
    }

    [Fact]
    public void ReportEvent_sends_text_as_strings_and_numbers_as_doubles_whatever_the_culture()
    {
        var (game, native) = StartedBridge();
        using var _ = game;
        // French text uses a decimal comma, so a number that passed through culture-dependent text
        // would turn 1.5 into "1,5" and fail the checks below.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        native.ReportEvent("level_end", new Dictionary<string, object> { ["level"] = 3, ["mode"] = "bonus", ["time"] = 1.5f, ["big"] = 12345678901L });
        var map = Assert.IsType<Dictionary<string, object>>(game.Scripted!.Last("reportEvent").Args[1]);
        Assert.Equal("level_end", game.Scripted.Last("reportEvent").Args[0]);
        Assert.Equal(["level", "mode", "time", "big"], map.Keys);
        Assert.Equal(3.0, Assert.IsType<double>(map["level"]));
        Assert.Equal("bonus", Assert.IsType<string>(map["mode"]));
        Assert.Equal(1.5, Assert.IsType<double>(map["time"]));
        // Well below 2^53, so the long converts to a double without losing a digit.
        Assert.Equal(12345678901.0, Assert.IsType<double>(map["big"]));

        // A null map and an empty one both give an empty map, so the host never has to handle null
        // here.
        Assert.Empty(NativeModule.ToHostMap(null));
        Assert.Empty(NativeModule.ToHostMap(new Dictionary<string, object>()));
    }

    [Fact]
    public void RequestTracking_grants_at_once_without_a_host_call()
    {
        var (game, native) = StartedBridge();
        using var _ = game;
        JObject? answer = null;
        // Start-up has already recorded calls, so the test compares with the count before the
        // request instead of with zero.
        int before = game.Scripted!.Calls.Count;
        native.RequestTracking(a => answer = a);
        // No frame is stepped in between: the callback has run before RequestTracking returns,
        // unlike answers that come from the host. A null callback is accepted too, as the last
        // call shows.
        Assert.True(answer!["Status"].AsBool());
        Assert.Equal(before, game.Scripted.Calls.Count);
        native.RequestTracking(null);
    }

    [Fact]
    public void A_web_page_opens_through_the_host_except_on_a_TV_where_it_becomes_a_QR_code()
    {
        var (game, native) = StartedBridge();
        using var _ = game;
        native.OpenNativeView("https://example.org/a");
        Assert.Equal(["https://example.org/a"], game.Scripted!.Last("openWebView").Args);

        var shown = new List<string>();
        // The hook belongs to the type, not to this bridge. It is replaced here so that the
        // address meant for the QR code lands in the list.
        NativeModule.ShowQRCode.Call = shown.Add;
        ClientHostComponent.Ins!.Config.TVMode = true;
        native.OpenNativeView("https://example.org/b");
        Assert.Equal(["https://example.org/b"], shown);
        // Still the one call from before TV mode was switched on, so the second address went to
        // the QR code only.
        Assert.Equal(1, game.Scripted.Count("openWebView"));
    }

    /// <summary>
    /// Each row holds the host method's name without its prefix, the call to make and the arguments
    /// the host must receive. A callback is expected as id 2, a null one as -1, and a JSON object
    /// as compact text. The position of the id differs: savePhoto takes it first, login last. A new
    /// operation needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, Action<NativeModule>, object?[]> Operations()
    {
        var info = new JObject { { "id", 1 } };
        var image = new byte[] { 1, 2 };
        Action<JObject?> cb = _ => { };
        return new TheoryData<string, Action<NativeModule>, object?[]>
        {
            { "getChannelName", n => n.GetChannelName(), [] },
            { "getPkgType", n => n.GetPkgType(), [] },
            { "getDeviceInfo", n => n.GetDeviceInfo(), [] },
            { "login", n => n.Login(info, cb), ["""{"id":1}""", 2] },
            { "logout", n => n.Logout(), [] },
            { "order", n => n.Order(info, cb), ["""{"id":1}""", 2] },
            { "restore", n => n.Restore(info, null), ["""{"id":1}""", -1] },
            { "checkSubscription", n => n.CheckSubscription(info, cb), ["""{"id":1}""", 2] },
            { "updatePrice", n => n.UpdatePrice(info), ["""{"id":1}"""] },
            { "openUserCenter", n => n.OpenUserCenter(), [] },
            { "quit", n => n.Quit(), [] },
            { "home", n => n.Home(), [] },
            { "review", n => n.Review(), [] },
            { "moreGame", n => n.MoreGame(), [] },
            { "initAds", n => n.InitAds(), [] },
            { "updateAdsConfig", n => n.UpdateAdsConfig(info), ["""{"id":1}"""] },
            { "isVideoAdsReady", n => n.IsVideoAdsReady("skin"), ["skin"] },
            { "showBannerAds", n => n.ShowBannerAds(""), [""] },
            { "hideBannerAds", n => n.HideBannerAds(), [] },
            { "showNativeAds", n => n.ShowNativeAds("p", "0|0|1|1"), ["p", "0|0|1|1"] },
            { "hideNativeAds", n => n.HideNativeAds(), [] },
            { "showFloatAds", n => n.ShowFloatAds("p", "r"), ["p", "r"] },
            { "hideFloatAds", n => n.HideFloatAds(), [] },
            { "showBoxAds", n => n.ShowBoxAds("p", "r"), ["p", "r"] },
            { "hideBoxAds", n => n.HideBoxAds(), [] },
            { "initLeaderboard", n => n.InitLeaderboard(), [] },
            { "showLeaderboard", n => n.ShowLeaderboard("top"), ["top"] },
            { "reportLeaderboard", n => n.ReportLeaderboard("top", "12"), ["top", "12"] },
            { "share", n => n.Share("t", "img.png", "https://x"), ["t", "img.png", "https://x"] },
            { "vibrator", n => n.Vibrator(100, 255), [100, 255] },
            { "localNotification", n => n.LocalNotification("T", "M", 86400000L, true), ["T", "M", 86400000L, true] },
            { "cleanNotification", n => n.CleanNotification(), [] },
            { "connectSNS", n => n.ConnectSNS("wechat", cb), ["wechat", 2] },
            { "cameraScan", n => n.CameraScan(cb), [2] },
            { "savePhoto", n => n.SavePhoto(cb, "shot.png", image), [2, "shot.png", image] },
            { "checkCloudArchive", n => n.CheckCloudArchive("save", cb), ["save", 2] },
            { "uploadCloudArchive", n => n.UploadCloudArchive("save", cb), ["save", 2] },
            { "downloadCloudArchive", n => n.DownloadCloudArchive("save", null), ["save", -1] },
        };
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_reaches_its_host_method_through_the_table_with_its_arguments(string name, Action<NativeModule> call, object?[] expected)
    {
        // Every row gets its own bridge, which keeps the expected callback id at 2 whatever rows
        // ran before.
        var (game, native) = StartedBridge();
        using var _ = game;
        call(native);
        // The newest recorded call is the one just made, since start-up recorded its own earlier.
        var (method, args) = game.Scripted!.Calls[^1];
        Assert.Equal(ScriptedBridge.Prefix + name, method);
        Assert.Equal(expected, args);
    }
}
