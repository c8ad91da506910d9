/*
 * Opens each listed dialog in each listed language on a fresh DialogHost and checks that it logs
 * no error and that its labels show the translated text. Dialogs supplies the cases, and the host
 * loads the text tables for the language before the dialog is placed.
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
    /// Three languages times eight templates give 24 cases.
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
        using var log = Debug.Capture();
        // The try-skin dialog is opened with a skin to offer; the others get no arguments.
        d.Menu.Overlay([path], path == TrySkinDialog.TemplatePath ? [Clingshot.Game.DataStorage.Instance!.SkinInfo[4]] : null);
        d.Host.Step(5);

        var screen = d.Menu.Pages.Peek().LastGroup!.Items[0].Instance;
        Assert.NotNull(screen.GetComponent<UIBehaviour>());
        Assert.Empty(log.Errors);
        // Passing true includes inactive children, so labels in hidden panels are checked too.
        foreach (var helper in screen.GetComponentsInChildren<TextHelper>(true))
        {
            // A label of a hidden panel (the supply result) is translated when the panel first shows.
            for (var t = helper.Transform; t != screen.Transform; t = t.Parent!) t.GameObject.SetActive(true);
            // Checking the key first makes a missing text fail with the template, key and language
            // named.
            Assert.True(LocalizedDict.ContainsKey(helper.Key), $"{path}: no text for '{helper.Key}' in {language}");
            Assert.Equal(LocalizedUtil.T(helper.Key), helper.GetComponent<Text>()!.Value);
        }
    }
}
