/*
 * Drives the client's native calls and ads through the desktop host bridge inside a running test
 * game, and checks what comes back, what appears on screen and how the host's command line is
 * parsed. A typical test starts a game with chosen settings, steps the loop until the client is
 * initialised, makes a call, then steps again until the callback has stored its answer in a local
 * variable. Stepping is what moves answers, ads and panels along, so a callback's result is read
 * after a wait. The client instance, the time scale and the host's language are static, so one
 * game is disposed before another starts.
 */
using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.DesktopHost;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;
using ClientHostComponent = Clingshot.Client.Client;

namespace Clingshot.Game.Tests.Client;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which the static
/// client instance and language hook depend on.
/// </summary>
[Collection("Client")]
public sealed class DesktopHostTests
{
    /// <summary>
    /// Returns with Init called but not necessarily answered: a test that needs the configuration
    /// or the ads must first step until IsInited. The caller owns the game and disposes it.
    /// </summary>
    private static ClientTestGame Started(DesktopHostSettings settings)
    {
        var game = ClientTestGame.WithDesktopHost(settings);
        game.InFrame(() => ClientHostComponent.Create().Init(null));
        return game;
    }

    /// <summary>
    /// Builds a fresh value on each read, so a test can vary it using "with" and leave the others
    /// alone. No answer delay and a one-second video keep the waits short.
    /// </summary>
    private static DesktopHostSettings Quick => new() { AnswerDelay = TimeSpan.Zero, VideoLength = TimeSpan.FromSeconds(1) };

    [Fact]
    public void Init_is_answered_later_on_the_loop_with_an_empty_configuration_and_no_login()
    {
        // The 30 ms delay keeps the answer outstanding long enough for the next assertion to see
        // the client not yet initialised.
        using var game = Started(new DesktopHostSettings { AnswerDelay = TimeSpan.FromMilliseconds(30) });
        Assert.False(ClientHostComponent.IsInited);
        game.StepUntil(() => ClientHostComponent.IsInited);
        var client = ClientHostComponent.Ins!;
        Assert.Equal(0, client.Config.NativeConfig.Count);
        Assert.Null(client.Login.LoginData);
        // The platform center's identity and the cleared notifications come before the ads module asks for its networks.
        Assert.Equal(["SetCallback", "Init", "GetDeviceId", "GetPkgType", "GetDeviceInfo", "CleanNotification", "InitAds"],
            game.Desktop!.Bridge.Journal);
    }

    [Fact]
    public void An_event_the_host_raises_on_its_thread_reaches_the_listeners_on_the_loop()
    {
        using var game = Started(Quick);
        game.StepUntil(() => ClientHostComponent.IsInited);
        var config = ClientHostComponent.Ins!.Config;
        // True although no configuration was supplied, so it is the default; the false read at the
        // end must then come from the event's payload.
        Assert.True(config.SupportShare);
        // The test steps the loop itself, so its own thread is the loop thread.
        int loopThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 can mean "not heard yet".
        int heardOn = -1;
        ClientHostComponent.Ins.Native.RegisterEvent(Defines.ConfigUpdateEvent, _ => heardOn = Environment.CurrentManagedThreadId);

        game.Desktop!.Bridge.RaiseEvent(Defines.ConfigUpdateEvent, """{"SupportShare": false}""");
        game.StepUntil(() => heardOn != -1);
        Assert.Equal(loopThread, heardOn);
        // The config object was fetched before the event, so the update has to change it in place,
        // and by the time a listener has been called.
        Assert.False(config.SupportShare);
    }

    [Fact]
    public void The_desktop_reports_its_package_channel_device_and_a_stable_private_id()
    {
        using var game = Started(Quick);
        var native = ClientHostComponent.Ins!.Native;
        Assert.Equal("desktop", native.GetPkgType());
        Assert.StartsWith("desktop-", native.GetChannelName());
        var info = native.GetDeviceInfo();
        Assert.Equal("desktop", info["platform"].AsString());
        Assert.Equal(540, info["screenWidth"].AsInt());
        var id = native.GetDeviceID();
        Assert.True(Guid.TryParse(id, out _));
        // Parsing proves just the shape of the id; the reserved ZeroDeviceId has to be ruled out
        // separately.
        Assert.NotEqual(NativeModule.ZeroDeviceId, id);
        // A second read, this time straight from the bridge, must give the same id.
        Assert.Equal(id, game.Desktop!.Bridge.GetDeviceId());
        Assert.DoesNotContain(Environment.UserName, id);
        Assert.DoesNotContain(Environment.MachineName, id, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_rewarded_video_counts_down_in_real_time_and_rewards_when_it_runs_to_the_end()
    {
        using var game = Started(Quick);
        game.StepUntil(() => ClientHostComponent.IsInited);
        var results = new List<string>();
        Time.TimeScale = 0;                                             // the game's clock stands still; the ad's does not
        // The text tells the outcomes apart: a missing Status reads "finish:False" and a null
        // answer reads "finish:" with nothing after it, so "finish:True" needs a real answer with
        // a true Status.
        ClientHostComponent.Ins!.Ads.ShowVideo("skin", _ => results.Add("start"), a => results.Add("finish:" + a?["Status"].OptBool(false)));
        var overlay = game.Desktop!.Bridge.ShowingAd!;
        Assert.Equal(AdKind.RewardedVideo, overlay.Kind);
        game.Host.Step(30);
        // Part of the one-second video has run by now, and a partly used second must still read as
        // 1, not 0.
        Assert.Equal("Reward in 1 s", overlay.Countdown.Value);
        game.StepUntil(() => results.Count == 2);
        Assert.Equal(["start", "finish:True"], results);
        // An engine object converts to false once it is destroyed, though the variable still holds
        // a reference; this therefore checks that the overlay is gone, not that the variable is
        // null.
        Assert.False(overlay);
        Assert.Null(game.Desktop.Bridge.ShowingAd);
    }

    [Fact]
    public void Closing_a_video_early_with_the_close_control_earns_nothing()
    {
        // Thirty seconds leaves time for the click, so the finish comes from the close control and
        // not from the video running out.
        using var game = Started(Quick with { VideoLength = TimeSpan.FromSeconds(30) });
        game.StepUntil(() => ClientHostComponent.IsInited);
        var finish = new List<bool>();
        ClientHostComponent.Ins!.Ads.ShowVideo("coins", null, a => finish.Add(a!["Status"].AsBool()));
        var overlay = game.Desktop!.Bridge.ShowingAd!;
        game.Host.Step(5);

        var corners = overlay.CloseButton.GetComponent<RectTransform>()!.GetWorldCorners();
        game.Host.Click((corners[0] + corners[2]) / 2);
        game.StepUntil(() => finish.Count == 1);
        Assert.Equal([false], finish);
        Assert.False(overlay);
    }

    [Fact]
    public void An_interstitial_closes_by_itself_and_a_second_ad_is_refused_while_one_is_up()
    {
        // Half a second gives the second request time to arrive while the interstitial is up, yet
        // lets it close without a click.
        using var game = Started(Quick with { InterstitialLength = TimeSpan.FromSeconds(0.5) });
        game.StepUntil(() => ClientHostComponent.IsInited);
        var results = new List<string>();
        var ads = ClientHostComponent.Ins!.Ads;
        ads.ShowInter("level_end", _ => results.Add("start"), _ => results.Add("finish"));
        // A refused video still answers: its finish callback gets Status false and its start
        // callback is not called.
        ads.ShowVideo("skin", _ => results.Add("video start"), a => results.Add("video:" + a!["Status"].AsBool()));
        game.StepUntil(() => results.Count == 3);
        // The refusal may land anywhere among the three entries, for example start, video:False,
        // finish, so order is checked for the interstitial's own two after filtering.
        Assert.Equal(["start", "finish"], results.Where(r => r is "start" or "finish"));
        Assert.Contains("video:False", results);
        Assert.DoesNotContain("video start", results);
    }

    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, so half their sum is the button's centre: (100, 40)
    /// and (200, 80) give (150, 60). The result is used directly as a screen position for the
    /// click.
    /// </summary>
    private static void ClickOn(ClientTestGame game, Button button)
    {
        var corners = button.GetComponent<RectTransform>()!.GetWorldCorners();
        game.Host.Click((corners[0] + corners[2]) / 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_purchase_waits_for_the_player_to_confirm_or_cancel_and_answers_so(bool buy)
    {
        using var game = Started(Quick);
        game.StepUntil(() => ClientHostComponent.IsInited);
        JObject? answer = null;
        ClientHostComponent.Ins!.Native.Order(new JObject { { "storeID", "remove_ads" }, { "usPrice", 0.99 } }, a => answer = a);
        // Read with no step after Order, so the panel has to be up by the time that call returns.
        var panel = game.Desktop!.Bridge.ShowingConfirm!;
        game.Host.Step(30);
        Assert.Null(answer);                                            // nothing happens until the player decides

        ClickOn(game, buy ? panel.ConfirmButton : panel.CancelButton);
        game.StepUntil(() => answer is not null);
        Assert.Equal(buy, answer!["Status"].AsBool());
        // The order comes back in the answer on cancel as well as on purchase, so a caller can
        // tell which item was decided.
        Assert.Equal("remove_ads", answer["Order"]["storeID"].AsString());
        Assert.False(panel);
    }

    [Fact]
    public void Sign_in_is_confirmed_on_a_panel_and_a_host_told_to_fail_refuses_without_asking()
    {
        // Two games run one after the other; the block disposes the first before the second sets
        // up the static client instance.
        using (var game = Started(Quick))
        {
            game.StepUntil(() => ClientHostComponent.IsInited);
            JObject? answer = null;
            ClientHostComponent.Ins!.Native.Login(null, a => answer = a);
            var panel = game.Desktop!.Bridge.ShowingConfirm!;
            JObject? second = null;
            // The second request is answered with Status false while the first panel stays up, and
            // that same panel is confirmed below.
            ClientHostComponent.Ins.Native.Login(null, a => second = a);  // one panel at a time
            game.Host.Step();
            ClickOn(game, panel.ConfirmButton);
            game.StepUntil(() => answer is not null && second is not null);
            Assert.True(answer!["Status"].AsBool());
            // A successful sign-in uses the device id as the player's openid.
            Assert.Equal(game.Desktop.Bridge.GetDeviceId(), answer["openid"].AsString());
            Assert.False(second!["Status"].AsBool());
        }
        using (var game = Started(Quick with { AnswerStatusFalse = true }))
        {
            game.StepUntil(() => ClientHostComponent.IsInited);
            JObject? answer = null;
            ClientHostComponent.Ins!.Native.Login(null, a => answer = a);
            // In the first half the panel could be read straight after Login, so finding none at
            // the same point shows that the player was not asked.
            Assert.Null(game.Desktop!.Bridge.ShowingConfirm);
            game.StepUntil(() => answer is not null);
            Assert.False(answer!["Status"].AsBool());
        }
    }

    /// <summary>
    /// The rows are a label, the settings and the expected IsVideoReady. In the first, a video is
    /// ready and plays its 0.2 s, and the answer is still false; in the second there is none to
    /// play.
    /// </summary>
    public static TheoryData<string, DesktopHostSettings, bool> FailureModes() => new()
    {
        { "status false", Quick with { AnswerStatusFalse = true, VideoLength = TimeSpan.FromSeconds(0.2) }, true },
        { "no videos", Quick with { NoVideos = true }, false },
    };

    [Theory]
    [MemberData(nameof(FailureModes))]
    public void A_host_told_to_fail_answers_a_finished_video_with_Status_false(string mode, DesktopHostSettings settings, bool ready)
    {
        using var game = Started(settings);
        game.StepUntil(() => ClientHostComponent.IsInited);
        var ads = ClientHostComponent.Ins!.Ads;
        Assert.Equal(ready, ads.IsVideoReady("skin"));
        JObject? finish = null;
        // Called even when no video is ready: the finish callback must still come, or the game
        // would wait for it forever.
        ads.ShowVideo("skin", null, a => finish = a);
        game.StepUntil(() => finish is not null);
        // The mode is the failure message, naming the row that broke.
        Assert.False(finish!["Status"].AsBool(), mode);
    }

    [Fact]
    public void A_host_answering_garbage_still_lets_the_game_start_and_the_video_callback_sees_absent()
    {
        using var game = Started(Quick with { AnswerGarbage = true, VideoLength = TimeSpan.FromSeconds(0.1) });
        // Opened before the loop is stepped, because the init answer is handled during the wait
        // that follows.
        using var log = Debug.Capture();
        game.StepUntil(() => ClientHostComponent.IsInited);
        Assert.Contains(log.Errors, e => e.Contains("\"init\" answer is not a JSON object"));

        // Null is the expected answer, so it cannot also signal arrival. This flag does that, and
        // finish starts as a non-null object so that the final check proves the callback itself
        // passed null.
        bool called = false;
        JObject? finish = new();
        ClientHostComponent.Ins!.Ads.ShowVideo("skin", null, a => { called = true; finish = a; });
        game.StepUntil(() => called);
        Assert.Null(finish);
    }

    /// <summary>
    /// Successful parsing is not enough to let an address through: on Unix, .NET's Uri accepts a
    /// path with a leading slash as an absolute file address, so the scheme has to decide.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("not a url")]
    public void Only_http_and_https_pages_are_opened(string url)
    {
        using var game = Started(Quick);
        var opened = new List<Uri>();
        // Records the address in place of launching a browser, and returns true as though the page
        // had opened.
        game.Host.Runtime.Options.OpenUrl = u => { opened.Add(u); return true; };
        var native = ClientHostComponent.Ins!.Native;
        using var log = Debug.Capture();

        native.OpenNativeView(url);
        Assert.Empty(opened);
        Assert.Contains(log.Warnings, w => w.Contains("only http and https pages are opened"));

        // The same module must still open a good address after a refusal, with its query intact,
        // and the recorder must hold that one entry.
        native.OpenNativeView("https://example.org/page?q=1");
        Assert.Equal("https://example.org/page?q=1", Assert.Single(opened).AbsoluteUri);
    }

    /// <summary>
    /// Stands in for the game: it counts the frames in which its Update sees mouse button 0 go
    /// down.
    /// </summary>
    private sealed class PressProbe : Component
    {
        [NonSerialized] public int Presses;
        protected override void Update()
        {
            if (Clingshot.Engine.Devices.Input.GetMouseButtonDown(0)) Presses++;
        }
    }

    [Fact]
    public void The_banner_is_one_strip_along_the_bottom_that_lets_the_presses_on_it_through_to_the_game()
    {
        // A stand-in that does nothing when tapped: taking the press only made a drag begun over it do nothing.
        using var game = Started(Quick);
        game.StepUntil(() => ClientHostComponent.IsInited);
        var ads = ClientHostComponent.Ins!.Ads;
        var probe = new GameObject("Probe").AddComponent<PressProbe>();
        ads.ShowBanner("");
        // Asking again while the banner is up must reuse it; the search below expects a single
        // strip.
        ads.ShowBanner("");
        game.Host.Step();
        var banner = game.Desktop!.Bridge.ShowingBanner!;
        Assert.Single(EngineObject.FindObjectsOfType<BannerStrip>());

        // Y is measured from the bottom of the window, so (270, 20) is 20 pixels up, halfway
        // across a 540-wide window.
        Assert.True(banner.Transform.Find("Strip")!.GetComponent<RectTransform>()!.ScreenRect.Contains(new Vector2(270, 20)));
        game.Host.Click(new Vector2(270, 20));                          // on the strip
        game.Host.Click(new Vector2(270, 600));                         // on the game
        // One press on the strip and one above it make 2; a strip that swallowed its press would
        // leave 1.
        Assert.Equal(2, probe.Presses);

        ads.HideBanner();
        game.Host.Step();
        Assert.False(banner);
        game.Host.Click(new Vector2(270, 20));
        Assert.Equal(3, probe.Presses);
    }

    [Theory]
    [InlineData("zh", "广告", "奖励视频", "秒后获得奖励")]
    [InlineData("zht", "廣告", "獎勵影片", "秒後獲得獎勵")]
    [InlineData("en", "Advertisement", "Rewarded video", "Reward in")]
    public void The_banner_and_the_video_speak_the_games_language_and_again_after_a_switch(string language, string word, string title, string countdown)
    {
        using var game = Started(Quick);
        game.StepUntil(() => ClientHostComponent.IsInited);
        // The hook below captures this variable, so assigning to it later acts as the player's
        // language switch.
        string? current = "en";
        HostTexts.Language = () => current;
        try
        {
            var ads = ClientHostComponent.Ins!.Ads;
            ads.ShowBanner("");
            game.Host.Step();
            var label = Assert.Single(EngineObject.FindObjectsOfType<BannerStrip>()).GetComponentInChildren<Text>()!;
            Assert.Equal("Advertisement", label.Value);
            current = language;                                          // the player chose another language
            ads.ShowBanner("");
            game.Host.Step();
            // The second ShowBanner must rewrite the existing label, not build another strip. In
            // the "en" row the language does not change and the same word must remain.
            Assert.Same(label, Assert.Single(EngineObject.FindObjectsOfType<BannerStrip>()).GetComponentInChildren<Text>());
            Assert.Equal(word, label.Value);

            ads.ShowVideo("skin", _ => { }, _ => { });
            var overlay = game.Desktop!.Bridge.ShowingAd!;
            game.Host.Step(2);
            Assert.Equal(title, overlay.Transform.Find("Title")!.GetComponent<Text>()!.Value);
            // The seconds left are part of the same string, as in "Reward in 1 s", so just the
            // fixed words are matched.
            Assert.Contains(countdown, overlay.Countdown.Value);
        }
        finally
        {
            // The hook is static and would carry this test's language into later tests, so it is
            // put back even when an assertion fails.
            HostTexts.Language = () => null;
        }
    }

    [Theory]
    [InlineData(540, 960)]      // the portrait window
    [InlineData(1024, 768)]     // full screen on a wide display
    public void The_banner_is_as_tall_as_the_game_screens_make_it_in_any_window_shape(int width, int height)
    {
        using var game = Started(Quick);
        game.StepUntil(() => ClientHostComponent.IsInited);
        game.Host.Runtime.Screen.SetSize(width, height);
        ClientHostComponent.Ins!.Ads.ShowBanner("");
        game.Host.Step();
        var strip = Assert.Single(EngineObject.FindObjectsOfType<BannerStrip>()).Transform.Find("Strip")!.GetComponent<RectTransform>()!;
        // The game's screens fit the 720 x 1280 layout inside the window; the host's strip scales with them.
        float scale = Math.Min(width / 720f, height / 1280f);
        // The smaller ratio wins: 540 x 960 gives 0.75 both ways, while 1024 x 768 gives 1.42 and
        // 0.6, so 0.6 is used. The last argument compares to one decimal place.
        Assert.Equal(BannerStrip.Height * scale, strip.ScreenRect.Height, 1);
        // The width is not scaled with the layout: at 1024 x 768 the 720 units would cover 432
        // pixels, but the strip must span all 1024.
        Assert.Equal(width, strip.ScreenRect.Width, 1);
        Assert.Equal(0, strip.ScreenRect.Y, 1);
    }

    [Fact]
    public void The_banner_label_draws_with_the_very_font_of_the_game_labels()
    {
        using var game = Started(Quick);
        game.StepUntil(() => ClientHostComponent.IsInited);
        ClientHostComponent.Ins!.Ads.ShowBanner("");
        game.Host.Step();
        var label = Assert.Single(EngineObject.FindObjectsOfType<BannerStrip>()).GetComponentInChildren<Text>()!;
        var gameFont = Clingshot.Engine.Content.Resources.Load<Font>("Fonts/ClingshotText-Regular");
        // Assert.Same accepts two nulls, so a font that failed to load has to be caught here
        // first.
        Assert.NotNull(gameFont);
        // One face read once: a copy of its own would read the 2 MB file again and rasterise into an atlas of its own.
        Assert.Same(gameFont, label.Font);
    }

    [Fact]
    public void Quit_closes_the_application_and_notifications_go_to_the_log()
    {
        using var game = Started(Quick);
        var native = ClientHostComponent.Ins!.Native;
        using var log = Debug.Capture();
        native.LocalNotification("Gift", "Your coins are waiting", 3600000, true);
        // The delay is logged in milliseconds as passed, 3600000 being one hour, and the final
        // true becomes "every day".
        Assert.Contains("[DesktopHost] notification \"Gift\": Your coins are waiting (time 3600000 ms, every day)", log.Messages);
        // Checked beforehand so that the true below can be put down to Quit.
        Assert.False(game.Host.Runtime.QuitRequested);
        native.Quit();
        Assert.True(game.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_command_line_takes_the_hosts_switches_and_leaves_the_rest_in_order()
    {
        // A host switch that takes a value consumes the next argument too, so "1.5" must not turn
        // up in rest, whereas "--size" and "--lang" pass through with their values.
        var s = DesktopHostSettings.Parse(["--size", "540x960", "--host-never-answer", "--host-delay", "1.5", "--lang", "zh-CN", "--host-no-videos"], out var rest);
        Assert.True(s.NeverAnswer);
        Assert.True(s.NoVideos);
        Assert.False(s.AnswerGarbage);
        Assert.Equal(TimeSpan.FromSeconds(1.5), s.AnswerDelay);
        Assert.Equal(["--size", "540x960", "--lang", "zh-CN"], rest);
    }

    /// <summary>
    /// Covers a missing value, text, a negative number and one too large. NaN needs its own row: it
    /// parses as a number, and comparisons such as "less than zero" are false for it.
    /// </summary>
    [Theory]
    [InlineData("--host-delay")]
    [InlineData("--host-delay", "soon")]
    [InlineData("--host-delay", "-1")]
    [InlineData("--host-video", "NaN")]
    [InlineData("--host-video", "99999")]
    public void A_bad_host_switch_value_is_refused_with_the_switchs_name(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopHostSettings.Parse(args, out _));
        Assert.StartsWith(args[0], e.Message);
    }
}
