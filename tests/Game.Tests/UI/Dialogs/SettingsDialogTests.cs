/*
 * Covers the settings dialogs for volume, language and control set, mainly on a DialogHost with
 * stored values put in place before Show. The sliders store a change at once, while the language
 * and control choosers move a selection first and commit it on OK. The language restart is counted
 * through a delegate in one test and played for real in another, which builds a client with its
 * own menu scene. Results are read from the dialogs, the audio players and the stored preferences.
 */
using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game.Tests.Client;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Clingshot.Util.Audio;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI.Dialogs;

[Collection("Client")]
public class SettingsDialogTests
{
    [Fact]
    public void Moving_a_slider_sets_the_players_volume_and_stores_both_keys_at_once()
    {
        using var d = new DialogHost();
        var audio = DialogHost.Place<AudioManager>(AudioManager.TemplatePath);
        // Only the effect volume is stored, so the two sliders show both cases on opening: a saved
        // value and the default.
        PlayerPrefs.SetFloat("EffectVolume", 0.25f);
        VolumeSetDialog.Show();
        d.Host.Step();
        var dialog = d.Top<VolumeSetDialog>();
        Assert.Equal(1f, dialog.music!.Value);             // nothing stored yet: full volume
        Assert.Equal(0.25f, dialog.effect!.Value);

        // Press on the music slider a quarter of the way along its track.
        var track = dialog.music.GetComponent<RectTransform>()!;
        var r = track.ScreenRect;
        // The press lands at X + 0.25 of the width and half the height. Only the slider's own
        // value gets a tolerance; the player and both stored keys must then equal that value
        // exactly.
        d.Host.Click(new Vector2(r.X + r.Width * 0.25f, r.Y + r.Height / 2));
        d.Host.Step();

        Assert.InRange(dialog.music.Value, 0.2f, 0.3f);
        Assert.Equal(dialog.music.Value, audio.MusicPlayer!.Vol);
        // The fallback of -1 lies outside the volume range, so a key that was not written fails
        // the comparison.
        Assert.Equal(dialog.music.Value, PlayerPrefs.GetFloat("MusicVolume", -1));
        Assert.Equal(dialog.music.Value, PlayerPrefs.GetFloat(audio.MusicPlayer.saveKey, -1));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("EffectVolume", -1));   // the other slider never moved

        // Setting Value from code must reach the player and the store just as a press does.
        dialog.effect.Value = 0.75f;
        Assert.Equal(0.75f, audio.SfxPlayer!.Vol);
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("EffectVolume", -1));
    }

    [Theory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.zht)]
    [InlineData(LanguageEnum.en)]
    public void The_wheel_opens_with_the_current_language_in_its_middle_and_OK_there_only_closes(LanguageEnum language)
    {
        using var d = new DialogHost(language);
        int restarts = 0;
        // Replaces the restart with a counter, so a wrong call is noticed without tearing down the
        // host.
        LanChooseDialog.Restart.Call = () => restarts++;
        LanChooseDialog.Show();
        d.Host.RunFor(0.6);
        var dialog = d.Top<LanChooseDialog>();

        Assert.Equal(language, dialog.MiddleRow!.no);
        dialog.OnButtonOKClick();
        Assert.False(d.Showing<LanChooseDialog>());
        Assert.Equal(0, restarts);
        // Confirming the language already in use must not write the key either.
        Assert.False(PlayerPrefsAES.HasKey(LaunchSequence.LangKey));
    }

    /// <summary>
    /// The row that reaches the middle is one past the tapped group: group 0 brings row 1, group 2
    /// brings row 3.
    /// </summary>
    [Theory]
    [InlineData(LanguageEnum.zht, 0, 1)]
    [InlineData(LanguageEnum.en, 1, 2)]
    [InlineData(LanguageEnum.zh, 2, 3)]
    public void Tapping_a_row_scrolls_its_group_and_brings_the_next_row_to_the_middle(LanguageEnum wanted, int group, int middle)
    {
        using var d = new DialogHost(LanguageEnum.en);
        LanChooseDialog.Show();
        d.Host.RunFor(0.6);
        var dialog = d.Top<LanChooseDialog>();

        dialog.LanTextClick(group);
        d.Host.RunFor(0.8);

        Assert.Equal(group, dialog.buttonIndex);
        Assert.Equal(middle, dialog.LanScroller!.MiddleIndex);
        Assert.Equal(wanted, dialog.MiddleRow!.no);
        // The middle row is the clearest; its neighbours fade with their distance.
        var rows = dialog.LanScroller.ActiveCells.Select(h => h.GetComponentInChildren<LanCell>()!).ToList();
        var centre = rows.Single(c => c.index == middle).LanName!.Color.A;
        Assert.True(rows.Where(c => c.index != middle).All(c => c.LanName!.Color.A < centre));
        // Alpha runs from 0 to 255, so the middle row has to be almost opaque.
        Assert.True(centre > 250);
    }

    [Theory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.zht)]
    [InlineData(LanguageEnum.en)]
    public void A_tapped_row_comes_to_the_middle_so_OK_chooses_the_language_tapped(LanguageEnum tapped)
    {
        using var d = new DialogHost(LanguageEnum.en);
        LanChooseDialog.Show();
        d.Host.RunFor(0.6);
        var dialog = d.Top<LanChooseDialog>();
        // Active cells may lie outside the viewport, where a click cannot reach them, and a
        // language may sit on more than one row. So rows out of view are dropped and the one
        // nearest the centre is taken; First throws if none is left.
        var row = dialog.LanScroller!.ActiveCells.Select(h => h.GetComponentInChildren<LanCell>()!)
            .Where(c => dialog.data[c.index].no == tapped && dialog.LanScroller.ScrollRect.ViewRect!.ScreenRect.Contains(c.LanName!.RectTransform.ScreenCenter))
            .OrderBy(c => Math.Abs(c.LanName!.RectTransform.ScreenCenter.Y - dialog.LanScroller.ScrollRect.ViewRect!.ScreenCenter.Y))
            .First();

        d.Host.Click(row.LanName!.RectTransform.ScreenCenter);
        d.Host.RunFor(0.8);
        Assert.Equal(tapped, dialog.MiddleRow!.no);
    }

    [Fact]
    public void A_new_language_is_stored_and_the_game_restarts_into_it_with_one_host()
    {
        using var game = ClientTestGame.WithDesktopHost(systemLanguage: "zh-CN");
        try
        {
            int launches = 0;
            // The builder runs on each load of the menu scene, so the restart gets a fresh menu,
            // tip and launch sequence. The launch counter lives outside it and carries on across
            // loads.
            SceneManager.Register(LaunchSequence.MenuScene, _ =>
            {
                var menu = DialogHost.Place<ModMenu>("UI/ModMenu");
                DialogHost.Place<ModTip>("UI/ModTip");
                var loading = new GameObject("Loading");
                loading.SetActive(false);
                var launch = new LaunchSequence { goLoading = loading };
                ModMenu.Launch.Call = _ => { launches++; launch.Run(); };
                // Ties the launch sequence to its own menu, so it hears when that menu is torn
                // down.
                menu.Destroying += launch.OnMenuDestroyed;
            });
            game.Host.LoadScene(LaunchSequence.MenuScene);
            game.StepUntil(() => Clingshot.Client.Client.IsInited);
            Assert.Equal(LanguageEnum.zh, Localization.Language);
            // Kept so the test can check after the restart that these very objects are gone.
            var oldHost = Clingshot.Client.Client.Ins!;
            var oldMenu = ModMenu.Ins!;

            game.InFrame(LanChooseDialog.Show);
            game.Host.RunFor(0.6);
            // There is no DialogHost here to find the dialog, so it is taken from the last group
            // on the menu's top page.
            var dialog = oldMenu.Pages.Peek().LastGroup!.Items[0].Instance.GetComponent<LanChooseDialog>()!;
            dialog.LanTextClick(1);
            game.Host.RunFor(0.8);
            game.InFrame(dialog.OnButtonOKClick);
            // IsInited was already true for the first client, so the launch count and the dead
            // references below are what prove that a second one came up.
            game.StepUntil(() => Clingshot.Client.Client.IsInited);

            Assert.Equal("en", PlayerPrefsAES.GetString(LaunchSequence.LangKey, null));
            Assert.Equal(LanguageEnum.en, Localization.Language);
            Assert.Equal("OK", LocalizedUtil.T("COMMON_OK"));
            Assert.Equal(2, launches);
            // A destroyed engine object converts to false although the reference itself is not
            // null.
            Assert.False(oldHost);
            Assert.False(oldMenu);
            Assert.Single(EngineObject.FindObjectsOfType<Clingshot.Client.Client>());
            Assert.Single(EngineObject.FindObjectsOfType<ModMenu>());
            Assert.NotSame(oldMenu, ModMenu.Ins);
        }
        finally
        {
            // Runs even when an assertion fails, and before the game is disposed, since its using
            // scope encloses the try.
            DialogHost.ForgetAll();
        }
    }

    [Fact]
    public void The_control_chooser_opens_on_the_stored_reversed_set_with_next_dimmed_and_OK_turns_the_launch()
    {
        using var d = new DialogHost();
        // Starts as null, and Assert.False fails on null, so the check after OK also proves that
        // the seam was called.
        bool? inverse = null;
        LevelFlowSeam.SetInverseLaunch.Call = v => inverse = v;
        Clingshot.Game.DataStorage.Instance!.ConSet = 1;
        ConChooseDialog.Show();
        d.Host.RunFor(0.3);
        var dialog = d.Top<ConChooseDialog>();

        // The strip moves by 600 per set: 0 shows the classic one and -600 the reversed one,
        // stored as 0 and 1.
        Assert.Equal(-600, dialog.cons!.LocalPosition.X, 1);
        Assert.Equal(ConChooseDialog.DimmedScale, dialog.btnnext!.LocalScale.X, 2);
        Assert.Equal(ConChooseDialog.DimmedOpacity, dialog.btnnext.GetComponent<Image>()!.Color.A / 255f, 2);
        Assert.Equal(1f, dialog.btnlast!.LocalScale.X, 2);

        // At the end of the strip the press must change neither the set nor the position.
        dialog.OnButtonNextClick(dialog.btnnext);          // already the last set
        d.Host.RunFor(0.3);
        Assert.Equal(Clingshot.Game.ConEnum.REVERSE, dialog.curCon.conEnum);
        Assert.Equal(-600, dialog.cons.LocalPosition.X, 1);

        dialog.OnButtonLastClick(dialog.btnlast);
        d.Host.RunFor(0.3);
        Assert.Equal(Clingshot.Game.ConEnum.CLASSIC, dialog.curCon.conEnum);
        Assert.Equal(0, dialog.cons.LocalPosition.X, 1);
        Assert.Equal(1f, dialog.btnnext.LocalScale.X, 2);   // restored
        Assert.Equal(ConChooseDialog.DimmedScale, dialog.btnlast.LocalScale.X, 2); // dimmed after its press
        Assert.Equal(1f, dialog.btnnext.GetComponent<Image>()!.Color.A / 255f, 2);
        Assert.Equal(1f, dialog.cons.LocalScale.X, 2);      // the strip's grow came back

        dialog.OnButtonLastClick(dialog.btnlast);          // already the first set
        Assert.Equal(Clingshot.Game.ConEnum.CLASSIC, dialog.curCon.conEnum);
        Assert.Equal(1, Clingshot.Game.DataStorage.Instance!.ConSet);   // stepping stores nothing

        dialog.OnButtonOKClick();
        // Only OK writes the choice; until here the store still held 1.
        Assert.Equal(0, Clingshot.Game.DataStorage.Instance!.ConSet);
        Assert.False(inverse);
        Assert.False(d.Showing<ConChooseDialog>());
    }
}
