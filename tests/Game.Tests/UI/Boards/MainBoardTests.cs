/*
 * Covers the main menu board: its coin count-up, gift and remove-ads timers, settings panel, play
 * button, and the ways to the level chooser and the game. Tests open the board with ShowMain, or
 * go through it with Play, then call handlers and step the host at 60 frames a second. Dialogs
 * that were asked for are read by name from the host's Dialogs list. Deadlines run on a clock that
 * moves during a test, so checks on them allow for a second passing.
 */
using System.Collections;
using System.Globalization;
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Boards;
using Clingshot.UI.Framework;

namespace Clingshot.Game.Tests.UI.Boards;

[Collection("Client")]
public class MainBoardTests
{
    /// <summary>
    /// Adds no behaviour; it only gives the coroutines below a component to run on.
    /// </summary>
    private sealed class Runner : Component { }

    /// <summary>Runs a count-up on a fresh label and records what it shows each frame.</summary>
    private static List<int> CountUp(BoardHost b, string start, int target, out string final)
    {
        var go = new GameObject("Label");
        var text = go.AddComponent<Text>();
        text.Value = start;
        var runner = go.AddComponent<Runner>();
        var seen = new List<int>();
        // The recorder starts before the count-up so that it can catch the label's starting
        // number. It never ends by itself and takes one sample a frame.
        runner.StartCoroutine(Record());
        IEnumerator Record()
        {
            while (true)
            {
                // Text that does not parse is skipped: for "not a number" the first entry is the 0
                // that the count-up writes.
                if (int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) seen.Add(v);
                yield return null;
            }
        }
        runner.StartCoroutine(MainBoard.SetTextValue(text, target, MainBoard.CountUpTime));
        // These 45 frames, 0.75 s, must outlast CountUpTime, as the callers expect the final text
        // to be the target.
        b.Host.Step(45);
        final = text.Value;
        return seen;
    }

    [Theory]
    [InlineData("12", 12, 100)]
    [InlineData("not a number", 0, 100)]
    [InlineData("", 0, 7)]
    [InlineData("300", 300, 120)]   // a count can go down too: the balance fell while the board was covered
    public void A_count_up_runs_from_the_shown_number_to_the_target_in_whole_steps(string start, int from, int target)
    {
        using var b = new BoardHost();
        var seen = CountUp(b, start, target, out var final);
        Assert.Equal(target.ToString(CultureInfo.InvariantCulture), final);
        // Keeps the samples before the target first shows; the rest only repeat the end value.
        var during = seen.TakeWhile(v => v != target).ToList();
        Assert.NotEmpty(during);
        Assert.Equal(from, during[0]);
        // Never past either end, and always moving one way.
        Assert.All(during, v => Assert.InRange(v, Math.Min(from, target), Math.Max(from, target)));
        // Takes the sign of each change and drops the frames without one. From 300 to 120 only -1
        // remains; a count that turned back would leave two signs.
        var steps = during.Zip(during.Skip(1), (a, c) => Math.Sign(c - a)).Where(s => s != 0).Distinct().ToList();
        Assert.True(steps.Count <= 1, string.Join(",", during));
    }

    [Fact]
    public void The_first_start_offers_the_gift_and_a_tap_moves_the_schedule_then_pays_after_the_fly_in()
    {
        using var b = new BoardHost();
        var main = b.ShowMain();
        Assert.Equal(0, b.Data.Reward_Time);
        Assert.Equal("Ready!", main.CoinGiftTime!.Value);
        Assert.True(main.giftEffect!.iseff);

        int coins = ModData.Coins;
        main.OnGiftCoinButtonClick();
        Assert.Equal(1, b.Storage.CoinGiftIndex);
        long wait = b.Storage.TimeAdd(0);
        // The tap sets the deadline by the wait for index 0; the lower bound allows for one second
        // ticking over since.
        Assert.InRange(ModData.TimeLeft(b.Data.Reward_Time), wait - 1, wait);
        Assert.Equal(coins, ModData.Coins);   // the coins are still flying

        main.OnGiftCoinButtonClick();         // the deadline moved already: a second tap does nothing
        Assert.Equal(1, b.Storage.CoinGiftIndex);

        b.Host.Step(45);                      // 0.75 s: the fly-in of 0.5 s is over
        Assert.InRange(ModData.Coins - coins, MainBoard.GiftCoinsMin, MainBoard.GiftCoinsMaxExclusive - 1);
        Assert.Equal(ModData.TimeFormat(ModData.TimeLeft(b.Data.Reward_Time)), main.CoinGiftTime.Value);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", main.CoinGiftTime.Value);
        Assert.False(main.giftEffect.iseff);
    }

    [Fact]
    public void The_remove_ads_countdown_counts_and_its_end_hides_the_holder_and_frees_the_button()
    {
        using var b = new BoardHost();
        var main = b.ShowMain();
        b.Data.isADRemove = true;
        b.Data.AD_Time = ModData.DeadLine(90);
        main.noAD!.ShowTime(true);
        b.Host.Step();
        // Either text is right, depending on whether a second has passed since the deadline was
        // set.
        Assert.Contains(main.noAD.leftTime!.Value, new[] { "00:01:30", "00:01:29" });
        Assert.True(main.noAD.time!.ActiveSelf);
        main.OnGiftNoADButtonClick();
        // While ads are removed the button asks for no dialog.
        Assert.Empty(b.Dialogs);

        // A deadline of zero seconds from now has run out, and the next frame's countdown clears
        // the flag itself.
        b.Data.AD_Time = ModData.DeadLine(0);
        b.Host.Step();
        Assert.False(b.Data.isADRemove);
        Assert.False(main.noAD.time.ActiveSelf);
        main.OnGiftNoADButtonClick();
        Assert.Equal(["NoAD"], b.Dialogs);
    }

    [Fact]
    public void The_level_button_waits_for_the_ring_cover_before_the_chooser_comes()
    {
        using var b = new BoardHost();
        var main = b.ShowMain();
        main.OnButtonLevelClick();
        float d = main.autoRing!.Duration;
        // Stops three frames short of the ring's end, and the six frames after that go three past
        // it. With a duration of 0.5 s that would be frames 27 and 33.
        b.Host.Step((int)(d * 60) - 3);
        Assert.Empty(b.Dialogs);
        b.Host.Step(6);
        Assert.Equal(["LevelChoose"], b.Dialogs);
    }

    [Fact]
    public void Play_covers_the_menu_with_the_game_board_and_starts_the_highest_level()
    {
        using var b = new BoardHost();
        var game = b.Play(7);
        Assert.NotNull(game);
        Assert.Equal(7, ModData.cur_level_index);
        Assert.Equal("Level_7", b.Logic.CurLevel!.Name.Replace("(Clone)", ""));
        Assert.Equal("7", game.cur_level_text!.Value);
        Assert.Equal("8", game.next_level_text!.Value);
        // The menu stays on the stack beneath the game board, so there are two pages.
        Assert.Equal(2, ModMenu.Ins!.Pages.Count);
    }

    [Fact]
    public void The_settings_button_slides_the_panel_in_then_out_to_a_third_above_its_height()
    {
        using var b = new BoardHost();
        var main = b.ShowMain();
        var panel = main.Transform.Find("SetHolder/SetPanel")!.GameObject;
        float h = panel.GetComponent<RectTransform>()!.Rect.Height;
        Assert.False(main.isSetOut);
        Assert.True(panel.Transform.LocalPosition.Y > h);   // it rests out of sight

        main.OnButtonSetClick(panel);
        b.Host.Step(40);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 2);
        Assert.True(main.isSetOut);

        main.OnButtonSetClick(panel);
        b.Host.Step(40);
        // The hidden position is 1.3 times the panel's height: a panel 200 units high would rest
        // at 260.
        Assert.Equal(h * 1.3f, panel.Transform.LocalPosition.Y, 2);
        Assert.False(main.isSetOut);
    }

    [Fact]
    public void The_play_button_wiggles_five_times_a_second_apart_and_comes_to_rest()
    {
        using var b = new BoardHost();
        var main = b.ShowMain();
        var button = main.playbBtn!;
        // A wiggle swings through rest on its way; a new one starts after a second at rest.
        int wiggles = 0, still = 60;
        // Twelve seconds leave room for the five wiggles, the second of rest before each new one,
        // and a quiet end.
        for (int i = 0; i < 60 * 12; i++)
        {
            b.Host.Step();
            // A rotation within half a degree counts as rest.
            if (Math.Abs(button.LocalRotation) <= 0.5f) { still++; continue; }
            // Only a swing after at least 30 quiet frames is a new wiggle, so passing through zero
            // in mid-swing adds nothing. The starting value of 60 lets the first wiggle count even
            // if it begins at once.
            if (still >= 30) wiggles++;
            still = 0;
        }
        Assert.Equal(main.playbBtnTimeTotal, wiggles);
        Assert.Equal(0f, button.LocalRotation, 3);
        Assert.Equal(0, main.playbBtnTime);
    }
}
