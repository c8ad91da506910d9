/*
 * Checks the level-complete board and the ways out of it: continuing, the pass event, the skin
 * badge, the free gift and the ribbon to the skins. Each test builds a BoardHost, starts a level
 * with Play and reaches the board with Win. Where a button matters, its click handler is called
 * directly and frames are stepped until the outcome has settled. Results are read from the board
 * and from the state it shares with the rest of the game, such as ModData, Time, the storage and
 * the coin pool.
 */
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Game;
using Clingshot.UI.Boards;
using Clingshot.UI.Framework;

namespace Clingshot.Game.Tests.UI.Boards;

[Collection("Client")]
public class GameWinBoardTests
{
    [Fact]
    public void Continue_restores_time_and_goes_on_to_the_next_level_under_the_game_board()
    {
        using var b = new BoardHost();
        var game = b.Play(7);
        var win = b.Win();
        Assert.True(Time.TimeScale < 1);   // the pass slowed play down
        Assert.True(win.continueBtn!.ActiveSelf);

        win.OnContinueBtnClick();
        b.Host.Step(5);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(ModTime.NormalFixedStep, Time.FixedDeltaTime, 6);
        // The win board is destroyed, while the game board below it is the very instance that
        // level 7 was played on: continuing uncovers it and does not build another.
        Assert.False(win);
        Assert.Same(game, b.Top<GameBoard>());
        Assert.Equal(8, ModData.cur_level_index);
        // An instantiated object carries "(Clone)" after its template's name, so "Level_8(Clone)"
        // is cut to "Level_8" before comparing.
        Assert.Equal("Level_8", b.Logic.CurLevel!.Name.Replace("(Clone)", ""));
        Assert.Equal("8", game.cur_level_text!.Value);
        Assert.Equal("9", game.next_level_text!.Value);
        Assert.False(b.Logic.is_in_win_state);
    }

    [Fact]
    public void Only_a_played_level_sends_the_pass_event_not_the_board_built_once_at_start()
    {
        var sent = new List<string>();
        // Flattens an event to its id and key=value pairs: id Pass with key 7 and value Pass
        // becomes "Pass 7=Pass". The hook is static, so the finally block has to clear it, or
        // later tests would go on writing into this list.
        StatEvent.Sent = (id, p) => sent.Add(id + " " + string.Join(",", p?.Select(kv => $"{kv.Key}={kv.Value}") ?? []));
        try
        {
            using var b = new BoardHost();
            // A few frames run before the check, so a pass event sent late by the start-up would
            // be caught as well.
            b.Host.Step(3);
            Assert.DoesNotContain(sent, s => s.StartsWith("Pass", StringComparison.Ordinal));
            b.Play(7);
            b.Win();
            // The whole filtered list is compared, so a pass event sent twice fails too.
            Assert.Equal(["Pass 7=Pass"], sent.Where(s => s.StartsWith("Pass", StringComparison.Ordinal)));
        }
        finally { StatEvent.Sent = null; }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5000, true)]
    public void The_skin_badge_slides_in_only_when_a_skin_is_affordable_and_the_buttons_come_either_way(int coins, bool badge)
    {
        using var b = new BoardHost();
        b.Play();
        // Set after Play and before Win, so that the balance is in place when the board opens.
        ModData.Coins = coins;
        var win = b.Win();
        // The factor leaves 0 only when the tween runs: 5000 coins must start the badge's tween
        // and 0 coins must not, while the first tween has to finish in both cases.
        Assert.Equal(badge, win._tweenPosition_2!.Factor > 0);
        Assert.True(win._tweenPosition_0!.Factor >= 1);
        Assert.True(win.continueBtn!.ActiveSelf);
        Assert.True(win.skinBtn!.ActiveSelf);
        Assert.Equal(1f, win.continueBtn.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_free_gift_on_the_ribbon_pays_ten_flying_coins_moves_the_schedule_and_returns_every_coin()
    {
        using var b = new BoardHost();
        b.Play();
        var win = b.Win();
        int coins = ModData.Coins;
        var template = b.Pool.coin_img!.GameObject;
        // The pool may hold no list for this template until a coin has been spawned, which counts
        // as 0.
        int pooledBefore = b.Pool.ListOf(template)?.Spawned.Count ?? 0;

        win.OnFirstRibbonClick();
        b.Host.Step();
        // One frame after the click the schedule has already moved on, well before the coins have
        // landed. That is why the click on the box below, made during the flight, leaves the index
        // at 1.
        Assert.Equal(1, b.Storage.CoinGiftIndex);
        Assert.True(ModData.TimeLeft(b.Data.Reward_Time) > 0);
        Assert.Equal(10, win._transforms!.Count);
        Assert.Equal("Reward collected!", win.reward_tip!.Value);

        win.OnGiftBoxClick();   // the gift is taken: the box does nothing now
        b.Host.Step(150);
        Assert.Equal(1, b.Storage.CoinGiftIndex);
        // InRange accepts both of its ends, and the maximum is exclusive, so the upper bound is
        // one less.
        Assert.InRange(ModData.Coins - coins, GameWinBoard.RewardMin, GameWinBoard.RewardMaxExclusive - 1);
        Assert.Equal(ModData.Coins.ToString(), win.CoinNum!.Value);
        // The count is back to what it was before the click, so the ten flying coins have been
        // returned and none is left marked as spawned.
        Assert.Equal(pooledBefore, b.Pool.ListOf(template)!.Spawned.Count);
        Assert.All(win._transforms, c => Assert.False(c.GameObject.ActiveSelf));

        // Collected: the countdown to the next gift shows, but no video mark, and the ribbon offers nothing more.
        Assert.True(win.reward_left_time_text!.GameObject.ActiveSelf);
        Assert.False(win.ad_img!.ActiveSelf);
        win.OnFirstRibbonClick();
        b.Host.Step(5);
        // There may be no tip at all yet; either that or any other text shows that the video path
        // was not taken.
        Assert.True(CommonTip.Ins is null || CommonTip.Ins.Content!.Value != "No video is ready yet. Please try again later.");
        Assert.Equal("Reward collected!", win.reward_tip.Value);
    }

    [Fact]
    public void The_ribbon_while_the_gift_waits_and_no_video_is_ready_shows_the_tip_and_leaves_the_schedule()
    {
        using var b = new BoardHost();
        b.Play();
        var win = b.Win();
        // A deadline still ahead puts the gift into its waiting state, and the step below lets the
        // board switch to the video mark.
        b.Data.Reward_Time = ModData.DeadLine(600);
        b.Storage.CoinGiftIndex = 3;
        b.Host.Step();
        Assert.True(win.ad_img!.ActiveSelf);
        Assert.False(win.reward_bg_light!.ActiveSelf);
        int coins = ModData.Coins;
        win.OnFirstRibbonClick();
        // Both ways to the gift are tried, the ribbon and the box; neither may pay coins or move
        // the index from 3.
        win.OnGiftBoxClick();
        b.Host.Step(60);
        Assert.Equal(coins, ModData.Coins);
        Assert.Equal(3, b.Storage.CoinGiftIndex);
        Assert.Equal("No video is ready yet. Please try again later.", CommonTip.Ins!.Content!.Value);
    }

    [Fact]
    public void The_skins_ribbon_leaves_the_menu_under_the_skin_chooser_and_no_level()
    {
        using var b = new BoardHost();
        b.Play();
        var win = b.Win();
        win.OnSecondRibbonClick();
        b.Host.Step(3);
        // Winning slowed time down, so this way out has to restore the scale just as the continue
        // button does.
        Assert.Equal(1, Time.TimeScale);
        Assert.Single(ModMenu.Ins!.Pages);
        Assert.NotNull(b.Top<MainBoard>());
        Assert.Null(b.Logic.CurLevel);
        Assert.Equal(["SkinChoose"], b.Dialogs);
    }
}
