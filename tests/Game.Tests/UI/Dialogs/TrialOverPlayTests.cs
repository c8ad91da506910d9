/*
 * Checks that dialogs opened over a running level act on the real level controller. The
 * constructor clears the shared dialog state, starts a level on a PlayHost and points the
 * controller's screen delegates at the real dialogs; each test then opens one and presses its
 * buttons. Accepting or declining a trial must replace the player and let time run again. Dispose
 * clears the shared state once more for the tests that follow.
 */
using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Game.Tests.Game;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using DataStorage = Clingshot.Game.DataStorage;
using ModLogic = Clingshot.Game.ModLogic;

namespace Clingshot.Game.Tests.UI.Dialogs;

/// <summary>The trial offer over a level in play, through the level controller's own screen call.</summary>
[Collection("Client")]
public sealed class TrialOverPlayTests : IDisposable
{
    private readonly PlayHost _play;

    public TrialOverPlayTests()
    {
        DialogHost.ForgetAll();
        _play = new PlayHost();
        Localization.Language = LanguageEnum.en;
        LString.Load_ScriptText();
        LString.Load_UITemplateText();
        DialogHost.Place<ModMenu>("UI/ModMenu");
        DialogHost.Place<ModTip>("UI/ModTip");
        // The controller opens dialogs through these delegates, so they and the two stacks are in
        // place before the level starts.
        ModLogic.Screens.ShowNoADDialog.Call = NoADDialog.Show;
        ModLogic.Screens.ShowTrySkinDialog.Call = TrySkinDialog.Show;
        _play.Start(7);
        _play.Host.Step(10);
    }

    public void Dispose()
    {
        _play.Dispose();
        DialogHost.ForgetAll();
    }

    /// <summary>
    /// Takes a skin number counted from 1 and opens the offer as the controller would, then picks
    /// the dialog out of the newest group on the top page.
    /// </summary>
    private TrySkinDialog Offer(int skinNo)
    {
        ModLogic.Screens.ShowTrySkinDialog.Call(DataStorage.Instance!.SkinInfo[skinNo - 1]);
        _play.Host.Step();
        return ModMenu.Ins!.Pages.Peek().LastGroup!.Items[0].Instance.GetComponent<TrySkinDialog>()!;
    }

    [Fact]
    public void A_watched_trial_restarts_the_level_in_the_trial_skin()
    {
        // Kept so that the restart can be proved: an engine object converts to false once
        // destroyed, which the check on it below relies on.
        var before = _play.Player;
        var dialog = Offer(12);
        Assert.Equal(0, Time.TimeScale);
        AdSeam.IsVideoReady.Call = () => true;
        AdSeam.ShowVideo.Call = (_, done) => done(true);

        dialog.OnGetBtnClick();
        _play.Host.Step();

        Assert.True(_play.Logic.isshiyong);
        Assert.Equal(12, _play.Logic.shiyongid);
        Assert.Equal(4, _play.Logic.shiyongTimes);         // the restart's spawn is the first of the trial
        Assert.False(before);
        Assert.NotNull(_play.Logic.CurPlayer);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(dialog);
    }

    [Fact]
    public void Declining_restarts_in_the_own_skin_and_counts_a_level_end()
    {
        var before = _play.Player;
        // Only the difference matters, so the test does not depend on what the counter held when
        // the level started.
        int counted = _play.Logic.InterCounter;
        var dialog = Offer(20);

        dialog.Back();
        _play.Host.Step();

        Assert.False(_play.Logic.isshiyong);
        Assert.Equal(counted + 1, _play.Logic.InterCounter);
        Assert.Equal(0, _play.Logic.InterType);
        Assert.False(before);
        Assert.NotNull(_play.Logic.CurPlayer);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void Confirming_the_reversed_set_turns_the_launch_direction_of_the_level_controller()
    {
        ConChooseDialog.Show();
        _play.Host.Step();
        var dialog = ModMenu.Ins!.Pages.Peek().LastGroup!.Items[0].Instance.GetComponent<ConChooseDialog>()!;
        // One step forward from the set shown first reaches the reversed one; OK then applies it
        // to the controller and stores it.
        dialog.OnButtonNextClick(dialog.btnnext);
        dialog.OnButtonOKClick();
        Assert.True(_play.Logic.is_inverse_launch_dir);
        // The default of -1 makes a missing entry fail the check.
        Assert.Equal(1, PlayerPrefs.GetInt("ConSet", -1));
    }
}
