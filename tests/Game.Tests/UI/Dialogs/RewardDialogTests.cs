/*
 * Tests two dialogs that offer something for a watched video: a period without ads, and a trial of
 * a skin. AdSeam delegates stand for the ad service, and calling the done callback with true or
 * false plays a finished or an abandoned video. LevelFlowSeam delegates record what the trial
 * dialog asks of the level. Time.TimeScale is shared static state that these flows stop and
 * restore, so several tests check it before and after the dialog closes.
 */
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.UI.Dialogs;
using DataStorage = Clingshot.Game.DataStorage;
using ModData = Clingshot.Game.ModData;

namespace Clingshot.Game.Tests.UI.Dialogs;

[Collection("Client")]
public class RewardDialogTests
{
    /// <summary>
    /// Returns the component because the test reads isADRemove and AD_Time from the instance.
    /// </summary>
    private static ModData Progress()
    {
        var go = new GameObject("ModData");
        return go.AddComponent<ModData>();
    }

    /// <summary>
    /// The fraction of a minute is dropped, not rounded: 90 s is 1.5 minutes and reads 1, and 59 s
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData(1800f, 30)]
    [InlineData(90f, 1)]
    [InlineData(59f, 0)]
    public void The_offer_names_whole_minutes_between_its_two_texts(float seconds, int minutes)
    {
        using var d = new DialogHost(LanguageEnum.en);
        d.Config.remove_inter_time = seconds;
        NoADDialog.Show();
        d.Host.Step();
        var dialog = d.Top<NoADDialog>();
        Assert.Equal($"{LocalizedUtil.T("Let_Ad_Disappear")} {minutes} {LocalizedUtil.T("Minutes")}", dialog.RemoveAdText!.Value);
        // The exact seconds survive beside the shortened text, so a 90 s offer still grants 90.
        Assert.Equal(seconds, dialog.remove_ad_time);
    }

    [Fact]
    public void A_watched_remove_ads_video_starts_the_period_and_closes()
    {
        using var d = new DialogHost();
        var data = Progress();
        data.isADRemove = false;
        d.Config.remove_inter_time = 1800;
        var shown = d.Count(EventManager.ShowADTime);
        Action<bool>? finish = null;
        AdSeam.IsVideoReady.Call = () => true;
        // The callback is kept instead of called, so the test can end the video later, first as
        // abandoned and then as watched. Stopping time here makes its return to 1 visible.
        AdSeam.ShowVideo.Call = (p, done) => { Assert.Equal("NoAdVideo", p); Time.TimeScale = 0; finish = done; };
        NoADDialog.Show();
        d.Host.Step();
        var dialog = d.Top<NoADDialog>();

        dialog.OnButtonADClick();
        finish!(false);                                    // closed early: nothing, and time stays stopped
        Assert.True(d.Showing<NoADDialog>());
        Assert.False(data.isADRemove);
        Assert.Equal(0, Time.TimeScale);

        // The clock may tick during the callback, so DeadLine(0) is read on both sides of it. With
        // 1000 before and 1001 after, AD_Time may be 2800 or 2801.
        long before = ModData.DeadLine(0);
        finish(true);
        Assert.Equal(1, Time.TimeScale);
        Assert.True(data.isADRemove);
        Assert.InRange(data.AD_Time, before + 1800, ModData.DeadLine(0) + 1800);
        Assert.Equal(1, shown().Count);
        Assert.False(d.Showing<NoADDialog>());
    }

    [Fact]
    public void Without_a_video_both_offers_show_the_tip_and_stay()
    {
        using var d = new DialogHost();
        NoADDialog.Show();
        d.Host.Step();
        // No AdSeam delegate is set in this test, so the button takes the path for no ready video.
        d.Top<NoADDialog>().OnButtonADClick();
        Assert.Equal(LocalizedUtil.T(LString.NOADDIALOG_ONBUTTONADCLICK), d.Tip);
        Assert.True(d.Showing<NoADDialog>());

        TrySkinDialog.Show(DataStorage.Instance!.SkinInfo[3]);
        d.Host.Step();
        d.Top<TrySkinDialog>().OnGetBtnClick();
        Assert.True(d.Showing<TrySkinDialog>());
        // The trial dialog is still open, so the game must stay stopped.
        Assert.Equal(0, Time.TimeScale);
    }

    [Fact]
    public void The_trial_stops_the_game_swings_on_real_time_and_declining_restarts_with_a_counted_level_end()
    {
        using var d = new DialogHost(LanguageEnum.zh);
        var calls = new List<string>();
        // All three delegates write to one list, so the later comparison checks order as well as
        // content, and a trial started by declining would show up as an extra entry.
        LevelFlowSeam.CountLevelEnd.Call = kind => calls.Add("end " + kind);
        LevelFlowSeam.ReStartCurLevel.Call = () => calls.Add("restart");
        LevelFlowSeam.StartTrial.Call = (no, times) => calls.Add($"trial {no} {times}");
        var skin = DataStorage.Instance!.SkinInfo[11];
        TrySkinDialog.Show(skin);
        // Checked before any frame runs: Show itself stops the game.
        Assert.Equal(0, Time.TimeScale);
        d.Host.Step();
        var dialog = d.Top<TrySkinDialog>();
        Assert.Equal(LocalizedUtil.T(skin.name), dialog.Name!.Value);
        Assert.NotNull(dialog.preview!.Sprite);
        Assert.NotNull(dialog.bag!.Sprite);
        float start = dialog.preview.Transform.LocalRotation;
        d.Host.RunFor(0.5);
        Assert.NotEqual(start, dialog.preview.Transform.LocalRotation);   // moves with the game stopped

        dialog.Back();
        Assert.Equal(["end 0", "restart"], calls);
        d.Host.Step();                                     // the closed dialog goes at the frame's end
        Assert.Equal(1, Time.TimeScale);
        Assert.False(d.Showing<TrySkinDialog>());
    }

    [Fact]
    public void A_watched_trial_video_dresses_the_next_spawns_then_restarts()
    {
        using var d = new DialogHost();
        var calls = new List<string>();
        LevelFlowSeam.CountLevelEnd.Call = kind => calls.Add("end " + kind);
        LevelFlowSeam.ReStartCurLevel.Call = () => calls.Add("restart");
        LevelFlowSeam.StartTrial.Call = (no, times) => calls.Add($"trial {no} {times}");
        AdSeam.IsVideoReady.Call = () => true;
        // Finishes inside the call, so the whole reward path has run by the time OnGetBtnClick
        // returns.
        AdSeam.ShowVideo.Call = (p, done) => { calls.Add(p); done(true); };
        TrySkinDialog.Show(DataStorage.Instance!.SkinInfo[8]);
        d.Host.Step();

        d.Top<TrySkinDialog>().OnGetBtnClick();

        // Index 8 of the list is skin number 9. The trial has to be registered before the restart
        // for the spawns that follow to wear it.
        Assert.Equal(["video_reward", "trial 9 5", "end 0", "restart"], calls);
        d.Host.Step();
        Assert.Equal(1, Time.TimeScale);
        Assert.False(d.Showing<TrySkinDialog>());
    }
}
