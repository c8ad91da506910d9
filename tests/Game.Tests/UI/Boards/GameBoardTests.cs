/*
 * Drives the in-game board through a BoardHost that each test builds and disposes for itself, and
 * checks both what the board shows and the process-wide state behind it: time scale, coin balance,
 * page stack and tip. Play returns the live GameBoard; a test then acts on it by broadcasting an
 * EventCenter event or by calling a click handler directly. Host.Step advances frames so that work
 * spread over time lands before the assertions. Because that state is static, the class sits in
 * the "Client" collection, whose tests xUnit does not run in parallel with each other.
 */
using Clingshot.Engine.Core;
using Clingshot.Game;
using Clingshot.Game.Player;
using Clingshot.UI.Boards;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI.Boards;

[Collection("Client")]
public class GameBoardTests
{
    [Fact]
    public void Pausing_stops_time_and_a_tap_on_the_overlay_restores_the_time_scale_and_step()
    {
        using var b = new BoardHost();
        var game = b.Play();
        // A slow-down of the time controller is running when the pause control is pressed.
        ModTime.Ins!.SetTimeScale(0.2f, true);
        // Set by hand because the test broadcasts the event itself instead of pressing the button;
        // the last assertion checks that resuming clears it.
        b.Logic.down_pause_button = true;
        EventCenter.Broadcast(EventDefine.GamePause);
        // No frame is stepped between the broadcast and these checks, so the pause has to take
        // effect inside the broadcast.
        Assert.Equal(0, Time.TimeScale);
        Assert.True(game.Black_o!.ActiveSelf);
        Assert.False(game.pauseBtn_o!.ActiveSelf);
        Assert.False(game.level_pro_o!.ActiveSelf);

        b.Host.Step(30);
        game.OnBlackBtnClick();
        b.Host.Step(30);
        // Resuming must end at 1, not at the 0.2 that was running when the pause came.
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(ModTime.NormalFixedStep, Time.FixedDeltaTime, 6);
        Assert.False(game.Black_o.ActiveSelf);
        Assert.True(game.pauseBtn_o.ActiveSelf);
        Assert.True(game.level_pro_o.ActiveSelf);
        Assert.False(b.Logic.down_pause_button);
    }

    [Fact]
    public void Home_while_paused_goes_back_to_the_menu_at_normal_speed_with_no_level_left()
    {
        using var b = new BoardHost();
        var game = b.Play();
        EventCenter.Broadcast(EventDefine.GamePause);
        Time.FixedDeltaTime = 0.004f;   // as the aiming slow motion leaves it
        // The step was changed after the pause, so going home has to put back both values: the
        // scale from 0 and the fixed step from 0.004.
        game.OnHomeBtnClick();
        b.Host.Step(3);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(ModTime.NormalFixedStep, Time.FixedDeltaTime, 6);
        Assert.Single(ModMenu.Ins!.Pages);
        Assert.NotNull(b.Top<MainBoard>());
        Assert.Null(b.Logic.CurLevel);
        Assert.Null(b.Logic.CurPlayer);
        // The variable still holds its reference; what is tested is the engine object's conversion
        // to bool, which is false once it is destroyed.
        Assert.False(game);   // destroyed: its listeners are gone
        EventCenter.Broadcast(EventDefine.GamePause);
        Assert.Equal(1, Time.TimeScale);   // the closed board no longer pauses anything
    }

    [Fact]
    public void A_bonus_level_hides_the_level_numbers_and_runs_the_banner_once_until_an_ordinary_level()
    {
        using var b = new BoardHost();
        var game = b.Play();
        game.OnBonusTime(true);
        Assert.False(game.cur_level_text!.GameObject.ActiveSelf);
        Assert.False(game.next_level_text!.GameObject.ActiveSelf);
        Assert.True(game.bonus_time_text!.GameObject.ActiveSelf);
        // Steps count as 60 to the second here, so the banner is looked at after 1 s and again
        // after 2 s, on either side of its 1.5 s.
        b.Host.Step(60);
        Assert.True(game.bonus_time_text.GameObject.ActiveSelf);   // fade in, shake, fade out: about 1.5 s
        b.Host.Step(60);
        Assert.False(game.bonus_time_text.GameObject.ActiveSelf);
        // The end of the banner does not bring the level numbers back; only OnBonusTime(false)
        // below does.
        Assert.False(game.cur_level_text.GameObject.ActiveSelf);

        game.OnBonusTime(false);
        Assert.True(game.cur_level_text.GameObject.ActiveSelf);
        Assert.True(game.next_level_text.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_picked_coin_raises_the_balance_at_once_and_offers_one_gift_that_goes_away_on_game_time()
    {
        using var b = new BoardHost();
        var game = b.Play();
        // The event carries a position but no amount, so the balance is raised first and the label
        // must match it with no frame stepped.
        ModData.Coins += 1;
        EventCenter.Broadcast(EventDefine.AddCoin, new Vector3(0, 2, 0));
        Assert.Equal(ModData.Coins.ToString(), game.coin_num_text!.Value);
        EventCenter.Broadcast(EventDefine.ShowCoinGift, new Vector3(0, 2, 0));
        EventCenter.Broadcast(EventDefine.ShowCoinGift, new Vector3(1, 2, 0));   // a second coin offers no second gift
        b.Host.Step(90);
        var gift = game.CoinGiftImg!.GameObject;
        Assert.True(gift.ActiveSelf);
        Assert.True(b.Pool.IsGameBoardGiftExist);
        Assert.Equal("x" + DataStorage.ConfigSource.Call().add_coin_num_pro, gift.GetComponent<CoinGift>()!._coin_text!.Value);

        // Paused, the offer stands still.
        float wait = DataStorage.ConfigSource.Call().coin_gift_disappear_time;
        EventCenter.Broadcast(EventDefine.GamePause);
        // Half a second longer than the whole offer: a setting of 10 would give 630 frames. A
        // countdown that ignored the pause would have hidden the gift by now.
        b.Host.Step((int)(wait * 60) + 30);
        Assert.True(gift.ActiveSelf);
        game.OnBlackBtnClick();
        // The same number of frames, now with time running, must be enough to end the offer and
        // clear the pool's flag.
        b.Host.Step((int)(wait * 60) + 30);
        Assert.False(gift.ActiveSelf);
        Assert.False(b.Pool.IsGameBoardGiftExist);
    }

    [Fact]
    public void The_gift_with_no_video_ready_shows_the_tip_and_grants_nothing()
    {
        using var b = new BoardHost();
        var game = b.Play();
        int coins = ModData.Coins;
        // The test arranges no video, so the click has nothing to play, and the balance must still
        // equal the value read just before it.
        game.OnGetBtnClick();
        b.Host.Step(10);
        Assert.Equal(coins, ModData.Coins);
        Assert.Equal("No video is ready yet. Please try again later.", CommonTip.Ins!.Content!.Value);
    }

    [Fact]
    public void Covering_the_board_ends_a_trial_skin()
    {
        using var b = new BoardHost();
        b.Play();
        // A trial in progress. Each of the three values differs from the one expected after Win,
        // so the assertions cannot pass on state that was left alone.
        b.Logic.isshiyong = true;
        b.Logic.shiyongid = 30;
        b.Logic.shiyongTimes = 2;
        b.Win();
        Assert.False(b.Logic.isshiyong);
        Assert.Equal(12, b.Logic.shiyongid);
        Assert.Equal(5, b.Logic.shiyongTimes);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_gift_button_covers_none_of_the_coins_a_level_starts_with_on_screen(int level)
    {
        using var b = new BoardHost();
        var game = b.Play(level);
        b.Host.Step(30);
        var coins = EngineObject.FindObjectsOfType<Clingshot.Game.Level.GoldAction>();
        // Without this check the loop below would pass on a level where no coin was found.
        Assert.NotEmpty(coins);
        var gift = game.CoinGiftImg!.GetComponent<Clingshot.Engine.UI.RectTransform>()!.ScreenRect;
        var camera = b.Logic.camera_player!;
        foreach (var coin in coins)
        {
            var at = camera.WorldToScreenPoint(coin.Transform.Position);
            // A coin's picture is about 40 px across at this window size: keep its whole disc clear.
            var grown = new Clingshot.Engine.Core.Rect(gift.X - 20, gift.Y - 20, gift.Width + 40, gift.Height + 40);
            // Testing a coin's centre against the grown rectangle does the work of testing its
            // disc against the button: a button from x 100 to 160 refuses centres from 80 to 180.
            Assert.False(grown.Contains(at), $"level {level}: the gift button covers the coin at {at}");
        }
    }
}
