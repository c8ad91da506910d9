/*
 * Drives the dialogs' ad calls from a button press to the host and back, then checks the time
 * scale, the stored progress and the dialog itself. xUnit builds a new instance for each test, so
 * the constructor and Dispose wrap each one in its own game, client, progress store, audio, ad
 * object, menu and tip. A test acts inside a frame, reads what the scripted host recorded and, for
 * a video, sends the replies itself through Answer.
 */
using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Game.Tests.Client;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Clingshot.Util.Audio;
using ClientHostComponent = Clingshot.Client.Client;
using ModData = Clingshot.Game.ModData;

namespace Clingshot.Game.Tests.UI.Dialogs;

/// <summary>The dialogs' videos through the game's ad pacing and a scripted host, answered the way a phone would.</summary>
[Collection("Client")]
public sealed class DialogVideoTests : IDisposable
{
    private readonly ClientTestGame _game;
    private readonly ScriptedBridge _host;
    private readonly ModData _data;

    public DialogVideoTests()
    {
        // Static state outlives a test, so it is cleared before the game is built and again in
        // Dispose after the game has gone.
        DialogHost.ForgetAll();
        ModAd.ResetForTests();
        _game = ClientTestGame.WithScriptedHost();
        _host = _game.Scripted!;
        _host.AnswerInitAtOnce = "{}";
        _game.InFrame(() => ClientHostComponent.Create().Init(null));
        _game.Host.Step();
        Localization.Language = LanguageEnum.en;
        LString.Load_ScriptText();
        _data = new GameObject("ModData").AddComponent<ModData>();
        EngineObject.Instantiate(Resources.Load<GameObject>(AudioManager.TemplatePath)!);
        new GameObject("ModAd").AddComponent<ModAd>();
        DialogHost.Place<ModMenu>("UI/ModMenu");
        DialogHost.Place<ModTip>("UI/ModTip");
        _game.Host.Step();
    }

    public void Dispose()
    {
        _game.Dispose();
        ModAd.ResetForTests();
        DialogHost.ForgetAll();
    }

    /// <summary>
    /// Plays one reply of a video. The host call carries the placement as argument 0, the start
    /// callback's id as argument 1 and the finish callback's id as argument 2; the step gives the
    /// game a frame in which to take the reply.
    /// </summary>
    private void Answer(string hostCall, bool start, string content = "{}")
    {
        _host.AnswerFromHostThread(_host.IdOf(hostCall, start ? 1 : 2), content);
        _game.Host.Step();
    }

    [Fact]
    public void The_remove_ads_video_is_asked_for_its_placement_and_only_a_reward_starts_the_period()
    {
        _data.isADRemove = false;
        _game.InFrame(NoADDialog.Show);
        var dialog = ModMenu.Ins!.Pages.Peek().LastGroup!.Items[0].Instance.GetComponent<NoADDialog>()!;

        _host.VideoReady = false;
        _game.InFrame(dialog.OnButtonADClick);
        Assert.Equal(0, _host.Count("showVideoAds"));
        Assert.Equal(LocalizedUtil.T(LString.NOADDIALOG_ONBUTTONADCLICK), CommonTip.Ins!.Content!.Value);

        _host.VideoReady = true;
        _game.InFrame(dialog.OnButtonADClick);
        Assert.Equal("NoAdVideo", _host.Last("showVideoAds").Args[0]);
        Answer("showVideoAds", start: true);
        Assert.Equal(0, Time.TimeScale);
        Answer("showVideoAds", start: false, """{"Status": false}""");
        Assert.Equal(0, Time.TimeScale);                   // no reward: the dialog stays, time as the ad left it
        Assert.False(_data.isADRemove);
        Assert.True(dialog);

        _game.InFrame(dialog.OnButtonADClick);
        Answer("showVideoAds", start: true);
        Answer("showVideoAds", start: false, """{"Status": true}""");
        Assert.Equal(1, Time.TimeScale);
        Assert.True(_data.isADRemove);
        Assert.True(ModData.TimeLeft(_data.AD_Time) > 250);
        // The closed dialog is destroyed at the end of a frame, so it tests as false only after
        // this step.
        _game.Host.Step();
        Assert.False(dialog);
    }

    /// <summary>
    /// The host's counts are running totals: opening the chooser makes one hide, the draw one show,
    /// and closing the two in turn brings each total to 2.
    /// </summary>
    [Fact]
    public void The_skin_chooser_hides_the_banner_and_the_supply_draw_shows_it_while_it_is_open()
    {
        _game.InFrame(SkinChooseDialog.Show);
        Assert.Equal(1, _host.Count("hideBannerAds"));
        _game.InFrame(SupplyDialog.Show);
        Assert.Equal(1, _host.Count("showBannerAds"));
        _game.InFrame(() => ModMenu.Ins!.Back(true));
        _game.Host.Step();
        Assert.Equal(2, _host.Count("hideBannerAds"));     // the draw's end hides it again
        _game.InFrame(() => ModMenu.Ins!.Back(true));
        _game.Host.Step();
        Assert.Equal(2, _host.Count("showBannerAds"));     // the chooser's end shows it again
    }
}
