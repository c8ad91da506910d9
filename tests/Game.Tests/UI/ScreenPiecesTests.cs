/*
 * Tests the shared screen pieces on the shipped templates: the main screen stack with its back
 * control, the tip, the waiting indicator, the black fade layer and the tweens replayed on show.
 * Each test makes a ScreenHost, places the pieces it needs and steps time by hand. Probe screens
 * write their callbacks to the host's journal, and Take empties it, so a test calls it just before
 * the action whose effects it wants alone. Several tests set the time scale to 0 to prove that a
 * piece runs on real time.
 */
using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Clingshot.Game.Tests.UI;

[Collection("Client")]
public class ScreenPiecesTests
{
    /// <summary>
    /// Three languages times three templates give nine cases.
    /// </summary>
    public static TheoryData<LanguageEnum, string> LocalizedScreens()
    {
        var data = new TheoryData<LanguageEnum, string>();
        foreach (var lang in new[] { LanguageEnum.zh, LanguageEnum.zht, LanguageEnum.en })
            foreach (var path in new[] { CommonTip.TemplatePath, "UI/AlphaBg", "UI/AlphaBGBlock" })
                data.Add(lang, path);
        return data;
    }

    [Theory]
    [MemberData(nameof(LocalizedScreens))]
    public void Each_language_finds_the_shared_screen_templates(LanguageEnum language, string path)
    {
        using var s = new ScreenHost(language);
        var copy = EngineObject.Instantiate(UIMod.GetTemplate(path));
        Assert.NotNull(copy.GetComponent<RectTransform>());
        Assert.True(copy.GetComponentsInChildren<Graphic>().Length > 0);
    }

    [Theory]
    [InlineData("UI/ModMenu", typeof(ModMenu))]
    [InlineData("UI/ModTip", typeof(ModTip))]
    [InlineData(Black.TemplatePath, typeof(Black))]
    [InlineData(WaitTip.TemplatePath, typeof(WaitTip))]
    [InlineData("UI/CanvasPool", typeof(UICanvasPool))]
    public void The_scene_pieces_load_on_their_own_canvas(string path, Type piece)
    {
        using var s = new ScreenHost();
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>(path)!);
        Assert.NotNull(copy.GetComponent(piece));
        Assert.NotNull(copy.GetComponent<Canvas>());
        Assert.NotNull(copy.GetComponent<CanvasScaler>());
    }

    [Fact]
    public void The_layers_sort_screens_then_coins_then_tip_then_waiting_then_fade()
    {
        using var s = new ScreenHost();
        // Reads the order from the template itself; nothing is instantiated.
        int Order(string path) => Resources.Load<GameObject>(path)!.GetComponent<Canvas>()!.SortingOrder;
        int[] orders = [Order("UI/ModMenu"), Order("UI/CanvasPool"), Order("UI/ModTip"), Order(WaitTip.TemplatePath), Order(Black.TemplatePath)];
        // Sorting leaves equal neighbours in place, so this check alone would accept a tie; the
        // Distinct check after it rules ties out.
        Assert.Equal(orders.Order(), orders);
        Assert.Equal(orders.Distinct(), orders);
        // Twenty screens on one page stay under the coins.
        Assert.True(orders[0] + 20 * 20 < orders[1]);
    }

    [Fact]
    public void A_show_with_a_missing_template_fails_naming_it_and_leaves_the_stack_as_it_was()
    {
        using var s = new ScreenHost();
        var menu = s.Place<ModMenu>("UI/ModMenu");
        var board = menu.Cover([s.Template("Board")], false, null);
        s.Journal.Take();

        // The first template exists and only the second is missing. All templates must therefore
        // be resolved before any is shown, or the block would be left on the stack alone.
        var e = Assert.Throws<InvalidOperationException>(() => menu.Overlay(["UI/AlphaBGBlock", "UI/NoSuchDialog"]));

        Assert.Contains("'UI/NoSuchDialog'", e.Message);
        // The message also names the language's own path; en is ScreenHost's default.
        Assert.Contains("en/UI/NoSuchDialog", e.Message);
        Assert.Same(board, Assert.Single(Assert.Single(menu.Pages).Groups));
        Assert.Null(menu.ListOf(UIMod.GetTemplate("UI/AlphaBGBlock")));
        Assert.Empty(s.Journal.Take());                      // the board was not even paused
    }

    [Fact]
    public void The_main_stack_runs_the_launch_once_on_its_first_frame_and_lets_go_when_destroyed()
    {
        using var s = new ScreenHost();
        var launches = new List<ModMenu>();
        ModMenu.Launch.Call = launches.Add;
        var menu = s.Place<ModMenu>("UI/ModMenu");
        bool destroying = false;
        menu.Destroying += () => destroying = true;

        Assert.Same(menu, ModMenu.Ins);                      // reachable as soon as it is made
        Assert.Empty(launches);
        // More than one frame, so a launch repeated on each frame would show up as extra entries.
        s.Host.Step(3);
        Assert.Equal([menu], launches);

        EngineObject.Destroy(menu.GameObject);
        s.Host.Step();
        Assert.True(destroying);
        Assert.Null(ModMenu.Ins);
    }

    /// <summary>
    /// A probe screen that is a back button over its whole area. The template's rect is
    /// full-screen, so a click need not aim at a small control.
    /// </summary>
    private static GameObject BackDialog(ScreenHost s, string label) => s.Template(label, go =>
    {
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        go.AddComponent<MenuBackBtn>();
    });

    [Fact]
    public void The_back_control_closes_the_top_screen_on_a_click_and_on_Escape()
    {
        using var s = new ScreenHost();
        var menu = s.Place<ModMenu>("UI/ModMenu");
        menu.Cover([s.Template("Board")], false, null);
        menu.Overlay([BackDialog(s, "First")], null);
        s.Host.Step();

        s.Host.Click(new Vector2(270, 480));
        // Only the board's group is left.
        Assert.Single(menu.Pages.Peek().Groups);

        menu.Overlay([BackDialog(s, "Second")], null);
        s.Host.Step();
        // Emptied here so that the close found below can only come from the Escape press.
        s.Journal.Take();
        s.Host.TapKey(Keys.Escape);
        Assert.Contains("Second.OnUIClose", s.Journal.Take());
        Assert.Single(menu.Pages.Peek().Groups);
    }

    [Fact]
    public void One_Escape_closes_one_screen_when_several_back_controls_are_visible()
    {
        using var s = new ScreenHost();
        var menu = s.Place<ModMenu>("UI/ModMenu");
        // The chooser has a back control too and stays visible under an overlay. If each visible
        // control answered the key, one press would close both screens.
        menu.Cover([BackDialog(s, "Chooser")], false, null);
        menu.Overlay([BackDialog(s, "Dialog")], null);
        s.Host.Step();
        s.Journal.Take();

        s.Host.TapKey(Keys.Escape);

        var lines = s.Journal.Take();
        Assert.Contains("Dialog.OnUIClose", lines);
        Assert.DoesNotContain("Chooser.OnUIClose", lines);
        Assert.Single(menu.Pages.Peek().Groups);
    }

    /// <summary>
    /// Static members of a generic class exist once per type argument, so this probe's instance is
    /// separate from those of the game's screens.
    /// </summary>
    public sealed class SingleProbe : SingleUiBehaviour<SingleProbe>;

    [Fact]
    public void A_single_screen_is_reachable_while_shown_and_only_the_holder_lets_go()
    {
        using var s = new ScreenHost();
        // ScreenHost does not forget this test's own type, so the test clears it itself, both
        // before and after.
        SingleProbe.ResetForTests();
        var menu = s.Place<ModMenu>("UI/ModMenu");
        var tpl = s.Template("Single", go => go.AddComponent<SingleProbe>());

        var first = menu.Cover([tpl], false, null).Items[0].Instance.GetComponent<SingleProbe>()!;
        Assert.Same(first, SingleProbe.Ins);
        var second = menu.Overlay([tpl], null).Items[0].Instance.GetComponent<SingleProbe>()!;
        Assert.Same(second, SingleProbe.Ins);

        first.OnUIClose();                                   // an older instance closing keeps the newer one
        Assert.Same(second, SingleProbe.Ins);
        // Closes the second screen, which is the current holder, so the reference is cleared
        // although the first instance is still on the stack.
        menu.Back(true);
        Assert.Null(SingleProbe.Ins);
        SingleProbe.ResetForTests();
    }

    [Fact]
    public void A_tip_shown_while_one_rises_restarts_from_below_with_the_new_text_on_the_same_instance()
    {
        using var s = new ScreenHost();
        var tipStack = s.Place<ModTip>("UI/ModTip");
        Time.TimeScale = 0;                                  // tips run on real time, also while the game is paused
        CommonTip.Show("one");
        var tip = CommonTip.Ins!;
        s.Host.RunFor(0.5);
        Assert.True(tip.Transform.LocalPosition.Y > CommonTip.HiddenPosition.Y + 100);
        Assert.Equal(1f, tip.CanvasGroup!.Alpha);

        // No step follows, so the checks below show that the restart from the hidden position
        // happens within the call.
        CommonTip.Show("two");
        Assert.Same(tip, CommonTip.Ins);
        Assert.Equal(CommonTip.HiddenPosition, tip.Transform.LocalPosition);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
        Assert.Equal("two", tip.Content!.Value);
        Assert.Single(tipStack.Transform.Children);

        // Measured from the second Show: at 1.9 s the tip is still in the upper part of its rise,
        // and by 2.05 s it has finished. Time left over from the first tip would end it sooner.
        s.Host.RunFor(1.9);
        Assert.InRange(tip.Transform.LocalPosition.Y, 50, CommonTip.RiseToY);
        s.Host.RunFor(0.15);                                 // the rise ended at y = 100: hidden below again
        Assert.Equal(CommonTip.HiddenPosition, tip.Transform.LocalPosition);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
    }

    [Fact]
    public void A_wait_that_ends_within_a_second_never_shows_the_indicator()
    {
        using var s = new ScreenHost();
        var wait = s.Place<WaitTip>(WaitTip.TemplatePath);
        Assert.False(wait.GameObject.ActiveSelf);            // hidden from the start

        WaitTip.Show();
        var seen = new List<float>();
        // 54 frames of 1/60 s are 0.9 s, just short of the second after which the indicator
        // appears.
        for (int i = 0; i < 54; i++) { s.Host.Step(); seen.Add(wait.CanvasGroup!.Alpha); }
        Assert.True(wait.GameObject.ActiveSelf);             // up, invisible, holding back touches
        WaitTip.Hide();
        // Another 60 frames carry the time well past that second, so a delayed appearance that
        // Hide failed to cancel would be caught.
        for (int i = 0; i < 60; i++) { s.Host.Step(); seen.Add(wait.CanvasGroup!.Alpha); }

        Assert.All(seen, a => Assert.Equal(0f, a));
        Assert.False(wait.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_longer_wait_shows_the_indicator_after_a_second_of_real_time()
    {
        using var s = new ScreenHost();
        var wait = s.Place<WaitTip>(WaitTip.TemplatePath);
        Time.TimeScale = 0;

        WaitTip.Show();
        // 0.95 s and then 1.15 s lie on either side of the one-second delay.
        s.Host.RunFor(0.95);
        Assert.Equal(0f, wait.CanvasGroup!.Alpha);
        s.Host.RunFor(0.2);
        Assert.Equal(1f, wait.CanvasGroup.Alpha);

        WaitTip.Hide();
        // Hide clears the alpha within the call; no frame is needed.
        Assert.Equal(0f, wait.CanvasGroup.Alpha);
        WaitTip.Show();                                       // a new wait starts invisible again
        s.Host.Step();
        Assert.Equal(0f, wait.CanvasGroup.Alpha);
    }

    [Fact]
    public void A_fade_in_goes_from_black_to_clear_then_hides_the_layer_and_calls_back_once()
    {
        using var s = new ScreenHost();
        var black = s.Place<Black>(Black.TemplatePath);
        Assert.False(black.GameObject.ActiveSelf);
        int done = 0;
        Time.TimeScale = 0;                                  // a screen that pauses the game as it shows still fades in

        Black.FadeIn(0.5f, () => done++);
        Assert.True(black.GameObject.ActiveSelf);
        Assert.Equal(1f, black.CanvasGroup!.Alpha);
        // Halfway through the 0.5 s fade. The wide range leaves the easing open, and the next run
        // takes the total to 0.55 s, past the end.
        s.Host.RunFor(0.25);
        Assert.InRange(black.CanvasGroup.Alpha, 0.05f, 0.95f);
        Assert.Equal(0, done);
        s.Host.RunFor(0.3);

        Assert.Equal(1, done);
        Assert.False(black.GameObject.ActiveSelf);
        Assert.Equal(0f, black.CanvasGroup.Alpha);
    }

    [Fact]
    public void A_fade_out_and_in_swaps_at_full_black_and_a_new_fade_drops_the_running_one()
    {
        using var s = new ScreenHost();
        var black = s.Place<Black>(Black.TemplatePath);
        var alphaAtSwap = new List<float>();
        int cleared = 0, dropped = 0;

        // The duration covers both halves, so 1.05 s is enough for the whole fade. The alpha is
        // recorded inside the swap callback because the layer is clear again by the time the run
        // returns.
        Black.FadeOutIn(1f, () => alphaAtSwap.Add(black.CanvasGroup!.Alpha), () => cleared++);
        s.Host.RunFor(1.05);
        Assert.Equal([1f], alphaAtSwap);
        Assert.Equal(1, cleared);
        Assert.False(black.GameObject.ActiveSelf);

        Black.FadeIn(1f, () => dropped++);
        s.Host.RunFor(0.3);
        Black.FadeIn(0.2f, () => cleared++);
        Assert.Equal(1f, black.CanvasGroup!.Alpha);          // restarted from black
        // 0.3 + 1.5 = 1.8 s is beyond the first fade's full second, so its callback would have
        // fired by now had it not been dropped.
        s.Host.RunFor(1.5);
        Assert.Equal(0, dropped);
        // One from the fade out and in, one from the second fade in.
        Assert.Equal(2, cleared);
    }

    /// <summary>
    /// Each row holds the onlyOnResume flag, the moment and whether a fade is expected. The flag
    /// suppresses the fade on the first show but not on being uncovered; losing a mere overlay does
    /// not count as being uncovered.
    /// </summary>
    public static TheoryData<bool, string, bool> FadeMoments => new()
    {
        { false, "show", true },
        { true, "show", false },
        { false, "uncover", true },
        { true, "uncover", true },
        { true, "overlay gone", false },
    };

    [Theory]
    [MemberData(nameof(FadeMoments))]
    public void A_screen_fades_in_when_shown_unless_only_on_resume_and_always_when_uncovered(bool onlyOnResume, string moment, bool fades)
    {
        using var s = new ScreenHost();
        var black = s.Place<Black>(Black.TemplatePath);
        var menu = s.Place<ModMenu>("UI/ModMenu");
        var board = s.Template("Board", go => go.AddComponent<UIFadeIn>().onlyOnResume = onlyOnResume);
        menu.Cover([board], false, null);
        if (moment != "show")
        {
            var over = s.Template("Over");
            // Cover and Overlay differ in what the board is told when the upper screen goes, and
            // that decides whether it fades.
            if (moment == "uncover") menu.Cover([over], false, null); else menu.Overlay([over], null);
            s.Host.RunFor(1);                                 // any fade of the first show is over
            Assert.False(black.GameObject.ActiveSelf);
            menu.Back(true);
        }
        // The layer is active only while a fade runs. It is checked without a step, so the fade
        // must start within the show or the resume itself.
        Assert.Equal(fades, black.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_show_replays_the_screens_tweens_from_their_beginning()
    {
        using var s = new ScreenHost();
        var menu = s.Place<ModMenu>("UI/ModMenu");
        var tpl = s.Template("Pop", go =>
        {
            var grow = go.AddComponent<TweenScale>();
            grow.From = new Vector2(0.5f);
            grow.To = Vector2.One;
            grow.Duration = 0.4f;
            // Off, so that the tween is started by TweenOnUIShow and not by the object being
            // enabled.
            grow.PlayOnEnable = false;
            go.AddComponent<TweenOnUIShow>();
        });

        var pop = menu.Cover([tpl], false, null).Items[0].Instance;
        // The starting scale has to be applied by the show itself, before any frame, or the screen
        // would appear at full size first.
        Assert.Equal(new Vector2(0.5f), pop.Transform.LocalScale);
        s.Host.RunFor(0.45);
        Assert.Equal(Vector2.One, pop.Transform.LocalScale);

        menu.Back(false);                                     // kept in the pool: the next show reuses it
        var again = menu.Cover([tpl], false, null).Items[0].Instance;
        Assert.Same(pop, again);
        Assert.Equal(new Vector2(0.5f), again.Transform.LocalScale);
        s.Host.RunFor(0.2);
        // Half of the 0.4 s has passed. A linear tween would stand at 0.75; the range allows for
        // easing but excludes both ends.
        Assert.InRange(again.Transform.LocalScale.X, 0.55f, 0.95f);
    }
}
