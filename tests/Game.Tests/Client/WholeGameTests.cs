/*
 * Runs the full launch, from loading the menu scene to the main board, and checks the loading
 * overlay, the dialogs and the restart behind a language change. LoadMenu prepares the static
 * state and loads the scene, StartGame also waits for the board, and SwitchLanguage goes through
 * the language wheel and waits for a new client. Dialogs are found through the menu's page stack,
 * so a null from Top is how a test sees that one has closed. Board state is static, so each test
 * resets it in a finally block.
 */
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Clingshot.Game.Tests.UI.Boards;
using Clingshot.UI.Boards;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using ClientHostComponent = Clingshot.Client.Client;
using Clingshot.Startup;

namespace Clingshot.Game.Tests.Client;

/// <summary>
/// The whole game headless, launch and desktop host included: the layers of its scene, and the restarts that a
/// language change makes, after which the new launch must find what the first one found.
/// </summary>
[Collection("Client")]
public sealed class WholeGameTests
{
    /// <summary>
    /// Looks only at the page on top of the stack and returns the last item there that carries the
    /// component. The result is null when there is no menu or no page, or when no item with a live
    /// instance matches.
    /// </summary>
    private static T? Top<T>() where T : Component =>
        ModMenu.Ins is not { } menu || menu.Pages.Count == 0 ? null
            : menu.Pages.Peek().Groups.SelectMany(g => g.Items).Select(i => i.Instance ? i.Instance.GetComponent<T>() : null).LastOrDefault(c => c is not null);

    /// <summary>
    /// Throws with the screen's name and the path, so a moved or renamed button is reported clearly
    /// and not as a null reference later.
    /// </summary>
    private static Button ButtonAt(Component screen, string path) =>
        screen.Transform.Find(path)?.GameObject.GetComponent<Button>() ?? throw new InvalidOperationException($"{screen.GameObject.Name} has no button {path}");

    /// <summary>
    /// Returns without waiting for the launch, so it also serves a launch that never finishes.
    /// Scene registration and game wiring must come before LoadScene, which relies on them.
    /// </summary>
    private static void LoadMenu(ClientTestGame game)
    {
        BoardHost.Reset();
        DataStorage.ResetForTests();
        MenuScene.Register();
        GameWiring.Install();
        // With no Call set, loading the scene goes on to the real launch.
        MenuScene.StartOnLoad.Call = null;
        game.Host.LoadScene(MenuScene.Name);
    }

    private static GameObject StartGame(ClientTestGame game)
    {
        LoadMenu(game);
        // Both conditions are needed: the client being initialised does not by itself mean that
        // the main board is on the page.
        game.StepUntil(() => ClientHostComponent.IsInited && Top<MainBoard>() is not null);
        game.Host.Step(5);
        return Top<MainBoard>()!.GameObject;
    }

    private static void SwitchLanguage(ClientTestGame game, LanguageEnum to)
    {
        // Kept for the wait below. IsInited can still be true for the client that is about to be
        // replaced, so only a different instance shows that the restart took place.
        var old = ClientHostComponent.Ins;
        var main = Top<MainBoard>()!;
        main.OnButtonLanClick();
        game.Host.RunFor(0.6);
        var wheel = Top<LanChooseDialog>() ?? throw new InvalidOperationException("no language wheel");
        // The wheel is addressed by group, so the language is converted first; the second that
        // follows lets it turn until the choice is its middle row.
        wheel.LanTextClick(LanChooseDialog.GroupOf(to));
        game.Host.RunFor(1);
        Assert.Equal(to, wheel.MiddleRow!.no);
        game.Host.Click(ButtonAt(wheel, "Panel/Box/OK"));
        game.StepUntil(() => ClientHostComponent.IsInited && !ReferenceEquals(ClientHostComponent.Ins, old) && Top<MainBoard>() is not null);
        game.Host.Step(5);
        Assert.Equal(to, Localization.Language);
    }

    /// <summary>Presses a button through the interface and lets its animations run.</summary>
    private static void Press(ClientTestGame game, Component screen, string path, double settle = 1.5)
    {
        // Drawn first (the batching alone, with no window): a text with nothing to draw it with logs an error.
        game.Host.Runtime.GetSystem<UISystem>().Render(null);
        // The settle time runs after the click, so callers can check right away whether the dialog
        // has gone.
        game.Host.Click(ButtonAt(screen, path));
        game.Host.RunFor(settle);
    }

    [Fact]
    public void After_two_language_switches_every_dialog_of_the_main_board_opens_and_its_buttons_work()
    {
        using var game = ClientTestGame.WithDesktopHost();
        using var log = Debug.Capture();
        try
        {
            StartGame(game);
            // Two switches make the second restart begin from what the first one left behind.
            SwitchLanguage(game, LanguageEnum.zh);
            SwitchLanguage(game, LanguageEnum.zht);
            Assert.NotNull(DataStorage.Instance);
            // Fetched after both restarts, so the buttons used below belong to the board that the
            // last launch shows.
            var main = Top<MainBoard>()!;

            main.OnButtonVolumeClick();
            game.Host.Step(2);
            Press(game, Top<VolumeSetDialog>()!, "Panel/Box/OK");
            Assert.Null(Top<VolumeSetDialog>());

            main.OnButtonLanClick();
            game.Host.RunFor(0.6);
            Press(game, Top<LanChooseDialog>()!, "Panel/Box/OK");     // the language already chosen: only closes
            Assert.Null(Top<LanChooseDialog>());
            Assert.Equal(LanguageEnum.zht, Localization.Language);

            main.OnButtonConClick();
            game.Host.Step(2);
            var con = Top<ConChooseDialog>()!;
            // Next and then Last lead back to the first choice, which is why ConSet is expected to
            // be 0 after OK.
            Press(game, con, "Panel/Box/Next", 0.5);
            Press(game, con, "Panel/Box/Last", 0.5);
            Press(game, con, "Panel/Box/OK");
            Assert.Null(Top<ConChooseDialog>());
            Assert.Equal(0, DataStorage.Instance!.ConSet);

            main.OnGiftNoADButtonClick();
            game.Host.Step(2);
            Press(game, Top<NoADDialog>()!, "Panel/Box/Close");
            Assert.Null(Top<NoADDialog>());

            main.OnButtonLevelClick();
            game.Host.RunFor(1.5);
            Press(game, Top<LevelChooseDialog>()!, "Panel/Home", 1.5);
            Assert.Null(Top<LevelChooseDialog>());

            main.OnButtonSkinClick();
            game.Host.RunFor(1.5);
            var skins = Top<SkinChooseDialog>()!;
            Press(game, skins, "Panel/Next", 0.5);
            Press(game, skins, "Panel/Last", 0.5);
            Press(game, skins, "Panel/Back", 1.5);
            Assert.Null(Top<SkinChooseDialog>());
            // The same board instance shows that the dialogs closed over it and that confirming
            // the current language did not restart the game.
            Assert.Same(main, Top<MainBoard>());
        }
        finally
        {
            BoardHost.Reset();
        }
        // Only exceptions and text-drawing errors fail the test; other logged errors are let
        // through.
        Assert.DoesNotContain(log.Errors, e => e.Contains("Exception") || e.Contains("[Text]"));
    }

    [Fact]
    public void A_native_host_that_never_answers_leaves_the_loading_overlay_up_with_the_wait_and_fade_layers_ready()
    {
        // The system language is Chinese so that the label below can prove that the text tables
        // were loaded, even though the host never answers.
        using var game = ClientTestGame.WithDesktopHost(new DesktopHost.DesktopHostSettings { NeverAnswer = true }, systemLanguage: "zh-CN");
        try
        {
            LoadMenu(game);
            // A fixed number of frames, because waiting for the launch would only end in a timeout
            // here.
            game.Host.Step(60);
            Assert.False(ClientHostComponent.IsInited);
            Assert.Null(Top<MainBoard>());
            // Single fails on no match as well as on several, so exactly one loading canvas must
            // exist.
            var loading = EngineObject.FindObjectsOfType<Canvas>().Select(c => c.GameObject).Single(g => g.Name.StartsWith("Loading"));
            Assert.True(loading.ActiveInHierarchy);
            var label = loading.GetComponentInChildren<Text>()!;
            Assert.Equal("加载中…", label.Value);                 // localized: shown after the text tables were loaded
            // Both layers are in the scene, hidden until a wait or a fade needs them.
            Assert.True(WaitTip.Ins && !WaitTip.Ins!.GameObject.ActiveSelf);
            Assert.True(Black.Ins && !Black.Ins!.GameObject.ActiveSelf);
            WaitTip.Show();
            // Gives the wait layer time to fade in, as its alpha must have passed 0.9 by then.
            game.Host.RunFor(1.3);
            Assert.True(WaitTip.Ins!.GameObject.ActiveSelf);
            Assert.True(WaitTip.Ins.CanvasGroup!.Alpha > 0.9f);
            WaitTip.Hide();
        }
        finally
        {
            BoardHost.Reset();
        }
    }

    [Fact]
    public void The_loading_overlay_goes_when_the_main_board_comes()
    {
        using var game = ClientTestGame.WithDesktopHost();
        try
        {
            StartGame(game);
            // An overlay that was destroyed and one that was only deactivated both pass; just an
            // active one fails.
            Assert.DoesNotContain(EngineObject.FindObjectsOfType<Canvas>(), c => c.GameObject.Name.StartsWith("Loading") && c.GameObject.ActiveInHierarchy);
        }
        finally
        {
            BoardHost.Reset();
        }
    }
}
