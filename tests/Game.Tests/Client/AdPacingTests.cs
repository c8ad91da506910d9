/*
 * Drives ModAd through a running client and checks which ad requests reach the host, and how the
 * time scale, the music's mute, the flags and the level cool-down follow the host's answers. xUnit
 * builds a new instance for each test, so each starts from the constructor's fresh game and
 * objects. A test makes a request, feeds its start and finish callbacks through Answer, and lets
 * time pass with StepGameSeconds; Enter combines these to reach a named state. ModAd, ModData and
 * AudioManager keep static state, which is reset before and after each test, and the shared
 * collection keeps its test classes from running in parallel.
 */
using Clingshot.Client.Services;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Game;
using Clingshot.Util.Audio;
using ClientHostComponent = Clingshot.Client.Client;

namespace Clingshot.Game.Tests.Client;

/// <summary>
/// The ad pacing over a started client with a scripted host: the host's start and finish answers are given by the
/// test, one frame before they are seen, as a phone's would be.
/// </summary>
[Collection("Client")]
public sealed class AdPacingTests : IDisposable
{
    private readonly ClientTestGame _game;
    private readonly ScriptedBridge _host;
    private readonly ModAd _ad;
    private readonly ModData _data;
    private readonly AudioManager _audio;
    /// <summary>
    /// Records, in order, each value ModAd hands to the level controller's hook: true when a
    /// cool-down begins, false when it is over.
    /// </summary>
    private readonly List<bool> _levelCd = new();

    public AdPacingTests()
    {
        ResetStatics();
        _game = ClientTestGame.WithScriptedHost();
        _host = _game.Scripted!;
        // Must be set before Init runs, so that the client's start-up request finds its answer
        // waiting.
        _host.AnswerInitAtOnce = "{}";
        _game.InFrame(() => ClientHostComponent.Create().Init(null));
        _game.Host.Step();
        _data = new GameObject("ModData").AddComponent<ModData>();
        _audio = EngineObject.Instantiate(Resources.Load<GameObject>(AudioManager.TemplatePath)!).GetComponent<AudioManager>()!;
        _ad = new GameObject("ModAd").AddComponent<ModAd>();
        // Set after ResetStatics, which would otherwise be free to drop the hook, and before any
        // request, so no cool-down change is missed.
        ModAd.SetLevelInterCd.Call = _levelCd.Add;
        _game.Host.Step();                       // ModData's first check: no ad-free time
    }

    public void Dispose()
    {
        // The game closes before the statics are reset, so whatever its shutdown leaves in them is
        // cleared too.
        _game.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        ModAd.ResetForTests();
        ModData.ResetForTests();
        AudioManager.ResetForTests();
    }

    /// <summary>
    /// Reads the source's mute switch and not its volume, because an ad silences the music without
    /// touching the volume.
    /// </summary>
    private bool MusicMuted => _audio.MusicPlayer!.Source.Mute;

    /// <summary>Answers the start or finish callback of the last request of that kind and lets the answer land.</summary>
    private void Answer(string hostCall, bool start, string content = "{}")
    {
        // Argument 0 of a show request is the placement, 1 the id of the start callback and 2 that
        // of the finish callback. Only the latest request is looked up, so a test with two open
        // requests must save the earlier ids itself.
        _host.AnswerFromHostThread(_host.IdOf(hostCall, start ? 1 : 2), content);
        _game.Host.Step();
    }

    private void StepGameSeconds(double seconds)
    {
        // The scripted host's frames are 1/60 s of real time.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) _game.Host.Step();
    }

    /// <summary>Puts the pacing into a state the way play does, through the host's answers.</summary>
    private void Enter(string state)
    {
        // Each case leaves its state standing when it returns; "idle" is simply what the
        // constructor leaves.
        switch (state)
        {
            case "idle": break;
            case "interstitial on screen":
                _ad.ShowInter("level");
                Answer("showInterAds", start: true);
                break;
            case "video on screen":
                _ad.ShowVideo("video_reward", _ => { });
                Answer("showVideoAds", start: true);
                break;
            case "cool-down":
                // Sixty seconds of game time is far more than the few frames a test steps
                // afterwards, so the cool-down cannot run out by itself.
                _ad.ShowInterWithCd("level_inter", 60, null);
                Answer("showInterAds", start: true);
                Answer("showInterAds", start: false);
                break;
            case "ad-free time":
                _data.AD_Time = ModData.DeadLine(300);
                _data.isADRemove = true;
                // ModData notices the new deadline in its own check during a frame, so the state
                // holds only after this step.
                _game.Host.Step();
                break;
            // A mistyped state name fails here instead of being tested as idle.
            default: throw new ArgumentException(state);
        }
    }

    /// <summary>
    /// The flags say whether each kind of request gets through. An ad on screen blocks all four
    /// kinds; a cool-down or ad-free time blocks the plain and the level interstitial but lets the
    /// one by chance and the video pass.
    /// </summary>
    [Theory]
    [InlineData("idle", true, true, true, true)]
    [InlineData("interstitial on screen", false, false, false, false)]
    [InlineData("video on screen", false, false, false, false)]
    [InlineData("cool-down", false, true, false, true)]
    [InlineData("ad-free time", false, true, false, true)]
    public void Each_request_is_refused_exactly_in_its_states_and_a_refusal_reaches_neither_host_nor_caller(
        string state, bool inter, bool interWithPro, bool interWithCd, bool video)
    {
        Enter(state);
        // A draw of 0 is never above the probability of 1 used below, so only the state can refuse
        // that request.
        ModAd.Random01 = () => 0;
        var heard = new List<string>();

        // Counts are compared before and after each call, since entering the state may already
        // have sent requests of the same kind.
        int before = _host.Count("showInterAds");
        _ad.ShowInter("a");
        Assert.Equal(inter, _host.Count("showInterAds") > before);

        before = _host.Count("showInterAds");
        _ad.ShowInterWithPro("b", 1);
        Assert.Equal(interWithPro, _host.Count("showInterAds") > before);

        before = _host.Count("showInterAds");
        _ad.ShowInterWithCd("c", 5, () => heard.Add("finish"));
        bool cdShown = _host.Count("showInterAds") > before;
        Assert.Equal(interWithCd, cdShown);

        int videos = _host.Count("showVideoAds");
        _ad.ShowVideo("d", watched => heard.Add("watched " + watched));
        Assert.Equal(video, _host.Count("showVideoAds") > videos);

        // A few spare frames give a wrongly queued callback the time to show itself.
        _game.Host.Step(3);
        Assert.Empty(heard);                     // nothing answers a refused request, nor an unanswered one
    }

    [Fact]
    public void An_interstitial_freezes_the_game_and_mutes_the_music_until_it_ends_even_over_a_pause()
    {
        _audio.MusicPlayer!.Vol = 0.6f;
        _ad.ShowInter("level");
        Assert.Equal((1f, false, false), (Time.TimeScale, _ad.isShowInter, MusicMuted));   // flags follow the host, not the request

        Answer("showInterAds", start: true);
        Assert.Equal((0f, true, true), (Time.TimeScale, _ad.isShowInter, MusicMuted));
        Assert.Equal(0.6f, _audio.MusicPlayer.Vol);
        Assert.Equal(0.6f, _audio.MusicPlayer.Source.Volume);

        using var log = Debug.Capture();
        Answer("showInterAds", start: false);
        Assert.Equal((1f, false, false), (Time.TimeScale, _ad.isShowInter, MusicMuted));
        Assert.Equal(0.6f, _audio.MusicPlayer.Source.Volume);
        Assert.True(log.Contains("ShowInter........"));
        // A plain interstitial starts no cool-down, so the level controller's hook stays silent.
        Assert.False(_ad.isStopInter);
        Assert.Empty(_levelCd);
    }

    /// <summary>
    /// The caller hears exactly one answer whatever the host sends: a missing, null or unreadable
    /// Status counts as not watched instead of leaving the caller waiting.
    /// </summary>
    [Theory]
    [InlineData("""{"Status": true}""", true)]
    [InlineData("""{"Status": false}""", false)]
    [InlineData("""{}""", false)]
    [InlineData("""{"Status": null}""", false)]
    [InlineData("not json", false)]
    public void A_video_reports_a_reward_only_for_Status_true_and_leaves_the_time_scale_to_its_caller(string finish, bool watched)
    {
        var heard = new List<bool>();
        _ad.ShowVideo("video_reward", heard.Add);
        Answer("showVideoAds", start: true);
        Assert.Equal((0f, true, true), (Time.TimeScale, _ad.isShowVideo, MusicMuted));

        Answer("showVideoAds", start: false, finish);
        Assert.Equal([watched], heard);
        // Unlike an interstitial, a finished video clears its flag and the mute but leaves the
        // time scale at 0; the caller has to start the game again.
        Assert.Equal((0f, false, false), (Time.TimeScale, _ad.isShowVideo, MusicMuted));

        _ad.ShowVideo("video_reward", heard.Add);                    // the pacing is free again
        Assert.Equal(2, _host.Count("showVideoAds"));
    }

    [Fact]
    public void A_level_interstitial_runs_the_callers_finish_then_a_cool_down_of_game_time_that_stands_still_while_paused()
    {
        int finished = 0;
        _ad.ShowInterWithCd("level_inter", 0.5f, () => finished++);
        Assert.Equal(["level_inter"], _host.Last("showInterAds").Args[..1]);
        Answer("showInterAds", start: true);
        Assert.Equal(0, finished);

        using var log = Debug.Capture();
        Answer("showInterAds", start: false);
        Assert.Equal(1, finished);
        Assert.True(log.Contains("Show_Inter_with_cd........"));
        Assert.Equal((1f, true), (Time.TimeScale, _ad.isStopInter));
        Assert.Equal([true], _levelCd);

        // Game time adds up to 0.3, then nothing over the pause, then 0.4, still short of the 0.5
        // cool-down; the last 0.2 makes 0.6 and ends it.
        StepGameSeconds(0.3);
        Time.TimeScale = 0;                                          // paused: two real seconds pass, no game time
        StepGameSeconds(2);
        Assert.True(_ad.isStopInter);
        Time.TimeScale = 1;
        StepGameSeconds(0.1);
        Assert.True(_ad.isStopInter);
        StepGameSeconds(0.2);
        Assert.False(_ad.isStopInter);
        Assert.Equal([true, false], _levelCd);

        _ad.ShowInterWithCd("level_inter", 0.5f, null);              // and the next level interstitial may show
        Assert.Equal(2, _host.Count("showInterAds"));
    }

    [Fact]
    public void Two_level_interstitials_requested_before_either_started_end_in_one_cool_down_from_the_second()
    {
        _ad.ShowInterWithCd("level_inter", 0.5f, null);
        // Saved now, because the second request becomes the last one and IdOf would then return
        // its ids.
        int firstStart = _host.IdOf("showInterAds", 1), firstFinish = _host.IdOf("showInterAds", 2);
        _ad.ShowInterWithCd("level_inter", 0.5f, null);              // not refused: nothing has started yet
        Assert.Equal(2, _host.Count("showInterAds"));

        // Both answers wait for the same step and land in the order they were sent, so the first
        // ad starts and finishes within one frame.
        _host.AnswerFromHostThread(firstStart, "{}");
        _host.AnswerFromHostThread(firstFinish, "{}");
        _game.Host.Step();
        StepGameSeconds(0.3);
        Answer("showInterAds", start: true);
        Answer("showInterAds", start: false);
        // The first cool-down would have ended at 0.5, and 0.3 + 0.35 is 0.65. The second has run
        // only 0.35, so the pacing stays closed until the next 0.2 brings it to 0.55, and the hook
        // hears a single false.
        StepGameSeconds(0.35);                                       // past the first cool-down's end
        Assert.True(_ad.isStopInter);
        Assert.Equal([true, true], _levelCd);
        StepGameSeconds(0.2);
        Assert.False(_ad.isStopInter);
        Assert.Equal([true, true, false], _levelCd);
    }

    [Fact]
    public void The_level_controller_is_let_out_of_a_cool_down_whose_pacing_object_goes_away()
    {
        // This cool-down lasts 60 seconds, so the false seen below comes from the object's removal
        // and not from its timer. Without it the level controller would stay held back.
        Enter("cool-down");
        EngineObject.Destroy(_ad.GameObject);
        _game.Host.Step();
        Assert.Equal([true, false], _levelCd);
        Assert.Null(ModAd.Ins);
    }

    /// <summary>
    /// A draw equal to the probability still shows the ad, so a probability of 0 shows it when the
    /// draw is exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 0.99f, false)]
    public void An_interstitial_by_chance_shows_unless_the_draw_is_above_its_probability(float draw, float pro, bool shown)
    {
        ModAd.Random01 = () => draw;
        _ad.ShowInterWithPro("chance", pro);
        Assert.Equal(shown, _host.Count("showInterAds") == 1);
    }

    [Fact]
    public void Without_a_client_host_requests_are_logged_and_nothing_is_shown()
    {
        ClientHostComponent.Ins!.Destroy();
        // Lets the client's removal take effect before any request is made.
        _game.Host.Step();
        var heard = new List<bool>();
        using var log = Debug.Capture();
        _ad.ShowInterWithCd("level_inter", 1, () => heard.Add(true));
        _ad.ShowVideo("video_reward", heard.Add);
        _ad.HideBanner();
        Assert.False(_ad.IsVideoReady());
        // Neither callback runs, not even with a "not watched" answer, so a caller cannot count on
        // being called back when no client is running.
        Assert.Empty(heard);
        Assert.Equal(3, log.Warnings.Count(w => w.Contains("no client host is running")));
        Assert.Equal(0, _host.Count("showInterAds") + _host.Count("showVideoAds") + _host.Count("hideBannerAds"));
    }

    [Fact]
    public void The_banner_and_the_ready_check_use_the_empty_placement()
    {
        _ad.ShowBanner();
        // The answer is changed between two calls to show that readiness is asked of the host each
        // time and not remembered.
        _host.VideoReady = false;
        Assert.False(_ad.IsVideoReady());
        _host.VideoReady = true;
        Assert.True(_ad.IsVideoReady());
        _ad.HideBanner();
        Assert.Equal([""], _host.Last("showBannerAds").Args);
        Assert.Equal([""], _host.Last("isVideoAdsReady").Args);
        Assert.Equal(1, _host.Count("hideBannerAds"));
    }
}
