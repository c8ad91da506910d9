/*
 * Holds the shipped templates to rules they have in common: translated labels, a sound on every
 * button and toggle, the level's background tints, and buttons clear of the banner. Most tests are
 * theories over template paths, which open the screen in a fresh DialogHost, or read the template
 * unopened, and walk its components. DialogHost resets process-wide state when it is built and
 * disposed, so the tests share the "Client" collection and each releases its host through using. A
 * new screen is covered only once its path is added to the lists here.
 */
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;

namespace Clingshot.Game.Tests.UI.Dialogs;

[Collection("Client")]
public class DialogTemplateTests
{
    /// <summary>
    /// Crosses three languages with eight templates, which makes 24 cases, so a failure names both
    /// the dialog and the language.
    /// </summary>
    public static TheoryData<LanguageEnum, string> Dialogs()
    {
        var data = new TheoryData<LanguageEnum, string>();
        foreach (var lang in new[] { LanguageEnum.zh, LanguageEnum.zht, LanguageEnum.en })
            foreach (var path in new[] { LevelChooseDialog.TemplatePath, SkinChooseDialog.TemplatePath, NoADDialog.TemplatePath,
                         TrySkinDialog.TemplatePath, VolumeSetDialog.TemplatePath, LanChooseDialog.TemplatePath,
                         ConChooseDialog.TemplatePath, SupplyDialog.TemplatePath })
                data.Add(lang, path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Every_dialog_shows_in_every_language_with_its_labels_translated(LanguageEnum language, string path)
    {
        using var d = new DialogHost(language);
        // Starts after the host is built, so the errors checked below are those logged while the
        // dialog opens and runs its first five frames.
        using var log = Debug.Capture();
        // The trial skin dialog is opened with a skin record as its argument; the others get none.
        d.Menu.Overlay([path], path == TrySkinDialog.TemplatePath ? [Clingshot.Game.DataStorage.Instance!.SkinInfo[4]] : null);
        d.Host.Step(5);

        var screen = d.Menu.Pages.Peek().LastGroup!.Items[0].Instance;
        Assert.NotNull(screen.GetComponent<UIBehaviour>());
        Assert.Empty(log.Errors);
        // Passing true also finds labels under inactive parents, which the inner loop then
        // switches on from the label up to the screen's root.
        foreach (var helper in screen.GetComponentsInChildren<TextHelper>(true))
        {
            // A label of a hidden panel (the supply result) is translated when the panel first shows.
            for (var t = helper.Transform; t != screen.Transform; t = t.Parent!) t.GameObject.SetActive(true);
            // The key is checked before the text, so a missing entry fails with the dialog, the
            // key and the language named.
            Assert.True(LocalizedDict.ContainsKey(helper.Key), $"{path}: no text for '{helper.Key}' in {language}");
            Assert.Equal(LocalizedUtil.T(helper.Key), helper.GetComponent<Text>()!.Value);
        }
    }

    /// <summary>
    /// The eight dialogs plus three boards and three further screens, 14 in all, with no language
    /// because the sound does not depend on one.
    /// </summary>
    public static TheoryData<string> ScreenTemplates() =>
    [
        "UI/MainBoard", "UI/GameBoard", "UI/GameWinBoard", LevelChooseDialog.TemplatePath, SkinChooseDialog.TemplatePath,
        NoADDialog.TemplatePath, TrySkinDialog.TemplatePath, VolumeSetDialog.TemplatePath, LanChooseDialog.TemplatePath,
        ConChooseDialog.TemplatePath, SupplyDialog.TemplatePath, "UI/VuroAdDialog", "UI/QRCodeDialog", "UI/ZQPass",
    ];

    [Theory]
    [MemberData(nameof(ScreenTemplates))]
    public void Every_button_and_toggle_of_a_screen_clicks_with_the_button_sound(string path)
    {
        using var d = new DialogHost();
        // Reads the template itself instead of opening it, so no screen needs arguments or a
        // backdrop to be checked.
        var template = Engine.Content.Resources.Load<GameObject>(path)!;
        // Inactive controls count too, and an object that carries two matching components is
        // checked once.
        var controls = template.GetComponentsInChildren<Selectable>(true).Where(c => c is Button or Toggle).Select(c => c.GameObject).Distinct().ToArray();
        Assert.NotEmpty(controls);
        foreach (var control in controls)
        {
            var sound = control.GetComponent<Clingshot.Util.Audio.AutoAudioBtn>();
            Assert.True(sound is not null, $"{path}: {control.Transform.GetPath()} makes no sound when clicked");
            Assert.Equal("Audio/btndown", sound!.AudioClipPath);
        }
    }

    [Fact]
    public void A_click_on_a_dialog_button_plays_the_button_sound()
    {
        using var d = new DialogHost();
        // DialogHost places only the menu and the tip, so the audio manager has to be placed here
        // for there to be a player to watch.
        var audio = DialogHost.Place<Clingshot.Util.Audio.AudioManager>(Clingshot.Util.Audio.AudioManager.TemplatePath);
        VolumeSetDialog.Show();
        d.Host.Step(3);
        var ok = d.Top<VolumeSetDialog>().Transform.Find("Panel/Box/OK")!;
        // If something were already playing, the same check after the click would prove nothing.
        Assert.False(audio.SfxPlayer!.Source.IsPlaying);
        Clingshot.Engine.Hosting.HeadlessHostUI.Click(d.Host, ok.GameObject);
        Assert.True(audio.SfxPlayer.Source.IsPlaying);
        Assert.False(d.Showing<VolumeSetDialog>());             // and the button did its own work too
    }

    [Theory]
    [InlineData("level")]
    [InlineData("skin")]
    public void A_chooser_takes_both_tints_of_the_level_background(string chooser)
    {
        using var d = new DialogHost();
        var picture = Engine.Content.Resources.Load<Engine.Rendering.Sprite>("Backgrounds/BG_2")!;
        // The colours differ in every channel, so a chooser that swapped top and bottom would
        // fail.
        var (top, bottom) = (new Microsoft.Xna.Framework.Color(10, 20, 30), new Microsoft.Xna.Framework.Color(200, 120, 40));
        // Replaced before the chooser opens, so that these are the tints it is given.
        LevelFlowSeam.Background.Call = () => (picture, top, bottom);
        if (chooser == "level") LevelChooseDialog.Show(); else SkinChooseDialog.Show();
        d.Host.Step(2);
        var tint = chooser == "level" ? d.Top<LevelChooseDialog>().BG1 : d.Top<SkinChooseDialog>().BG1;
        var material = tint!.Material!;
        Assert.True(material.TryGetColor(Engine.Rendering.Material.GradientTop, out var drawnTop));
        Assert.True(material.TryGetColor(Engine.Rendering.Material.GradientBottom, out var drawnBottom));
        Assert.Equal(top, drawnTop);
        Assert.Equal(bottom, drawnBottom);
    }

    [Theory]
    [InlineData("UI/MainBoard", 540, 960)]
    [InlineData("UI/GameWinBoard", 540, 960)]
    [InlineData("UI/LevelChooseDialog", 540, 960)]
    [InlineData("UI/LevelChooseDialog", 1080, 1920)]
    [InlineData("UI/LevelChooseDialog", 1280, 720)]
    [InlineData("UI/NoADDialog", 540, 960)]
    [InlineData("UI/ConChooseDialog", 540, 960)]
    public void No_button_of_a_screen_shown_with_the_banner_reaches_into_the_banners_band(string path, int width, int height)
    {
        using var d = new DialogHost(width: width, height: height);
        d.Menu.Cover([path], false, null);
        d.Host.Step(3);
        var screen = d.Menu.Pages.Peek().LastGroup!.Items[0].Instance;
        // The host's banner strip: 100 units of the 720 x 1280 layout, fitted into the window as the screens are.
        float band = 100 * Math.Min(width / 720f, height / 1280f);
        // Buttons inside a scrolling view are left out, since where they lie depends on how far it
        // is scrolled.
        var buttons = screen.GetComponentsInChildren<Button>()
            .Where(b => b.GetComponentInParent<ScrollRect>() is null && b.GetComponentInParent<GridScrollView>() is null).ToArray();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.GetComponent<RectTransform>()!.ScreenRect;
            // The strip covers Y from 0 up to band, so a button has to start at band or beyond;
            // half a pixel is allowed for rounding.
            Assert.True(r.Y >= band - 0.5f, $"{path} at {width}x{height}: {b.Transform.GetPath()} reaches {band - r.Y:0} px into the banner");
        }
    }
}
