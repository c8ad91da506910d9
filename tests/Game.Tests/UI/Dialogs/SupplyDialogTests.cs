/*
 * Plays the bag-draw dialog headlessly, from opening through the shuffle to the result, drawing
 * again and closing. Each test makes a DialogHost first, sets the prices, coins and ad delegates
 * it depends on, and lets engine time pass so that a draw can finish. A finished draw is announced
 * through the SupplyFin event, which both the tests and the dialog listen to, so some tests raise
 * it by hand to skip the shuffle. Results are then read from the dialog, from the skin store and
 * from the static coin balance. The last test builds a turnplate without the dialog.
 */
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Clingshot.UI.Dialogs;
using DataStorage = Clingshot.Game.DataStorage;
using ModData = Clingshot.Game.ModData;

namespace Clingshot.Game.Tests.UI.Dialogs;

[Collection("Client")]
public class SupplyDialogTests
{
    /// <summary>The shuffle, the opening and the bag's vanishing, with room to spare.</summary>
    private const double DrawSeconds = 2.8;

    /// <summary>
    /// The step lets a frame pass before the dialog is looked up. The first draw starts without a
    /// further call, so a caller has only to let DrawSeconds pass to see its result.
    /// </summary>
    private static SupplyDialog Open(DialogHost d)
    {
        SupplyDialog.Show();
        d.Host.Step();
        return d.Top<SupplyDialog>();
    }

    [Fact]
    public void The_shuffle_opens_one_bag_gives_its_skin_and_shows_the_result()
    {
        using var d = new DialogHost();
        // The fixed seed makes the draws from GameRandom repeat from run to run. Level and number
        // are still taken from the event below, so the checks hold whichever skin comes out.
        GameRandom.InitState(7);
        var fin = d.Count(EventManager.SupplyFin);
        var pages = d.Count(EventManager.SetData4Skin);
        var dialog = Open(d);
        Assert.False(dialog.canBack);
        dialog.Back(true);                                 // nothing while drawing
        Assert.True(d.Showing<SupplyDialog>());

        d.Host.RunFor(DrawSeconds);

        Assert.Equal(1, fin().Count);
        // SupplyFin carries the level first and the skin number second. Both count from 1, hence
        // the "- 1" wherever they index SkinInfo or lColor: skin 7 is SkinInfo[6].
        int level = (int)fin().Last[0], no = (int)fin().Last[1];
        var store = DataStorage.Instance!;
        Assert.Equal(level, store.SkinInfo[no - 1].skinLevel);
        Assert.False(store.SkinInfo[no - 1].isLocked);
        Assert.True(dialog.canBack);
        Assert.True(dialog.goshow!.ActiveSelf);
        Assert.Equal(store.GetSkinNameByNo(no), dialog.skinName!.Value);
        Assert.Equal(dialog.lColor[level - 1], dialog._light!.Color);
        Assert.Equal(1, pages().Count);
        var turnplate = dialog.animator!.GetComponent<TurnplateDialog>()!;
        var opened = turnplate.bags[turnplate.picked];
        Assert.Equal(level, opened.level);
        // Every bag has vanished and is back at full scale, the opened one where it was.
        Assert.All(turnplate.bags, b => Assert.Equal(1f, b.Transform.LocalScale.X));
        // Alpha is compared to two decimals, as it is the end value of a fade.
        Assert.All(turnplate.bags, b => Assert.Equal(0f, b.GetComponent<Image>()!.Alpha, 2));

        // Again brings the bags back for a new shuffle.
        ModData.Coins = d.Config.skin_get_coin;
        dialog.Continue();
        d.Host.Step(2);
        Assert.False(dialog.goshow.ActiveSelf);
        Assert.All(turnplate.bags, b => Assert.Equal(1f, b.GetComponent<Image>()!.Alpha, 2));
        d.Host.RunFor(DrawSeconds);
        Assert.Equal(2, fin().Count);
        Assert.Equal(0, ModData.Coins);
    }

    [Fact]
    public void Every_third_draw_again_is_a_video_instead_of_coins_and_the_count_starts_over()
    {
        using var d = new DialogHost();
        // Three finished draws bring up the video mark. With a price of 100 and 1000 coins, every
        // charge shows clearly in the balance.
        d.Config.constSuptoAd = 3;
        d.Config.skin_get_coin = 100;
        ModData.Coins = 1000;
        int videos = 0;
        AdSeam.IsVideoReady.Call = () => true;
        Action<bool>? finish = null;
        // The callback is kept and not called at once, so the state between asking for the video
        // and its end can be examined.
        AdSeam.ShowVideo.Call = (p, done) => { Assert.Equal("AdtoSupplyDia", p); videos++; finish = done; };
        var dialog = Open(d);
        var mark = dialog.VideoMark!;

        for (int draw = 1; draw <= 3; draw++)
        {
            d.Host.RunFor(DrawSeconds);
            Assert.Equal(draw, dialog.times);
            Assert.Equal(draw == 3, mark.ActiveSelf);
            // Continue is held back after the third draw, so the loop ends with times at 3 and the
            // mark lit.
            if (draw < 3) dialog.Continue();
        }
        Assert.Equal(800, ModData.Coins);                  // two paid agains; the first draw was paid by the chooser

        dialog.Continue();
        Assert.Equal(1, videos);
        // The count restarts when the video is asked for, not when it ends.
        Assert.Equal(0, dialog.times);
        Assert.False(mark.ActiveSelf);
        Assert.Equal(800, ModData.Coins);
        Assert.True(dialog.canBack);                       // the draw waits for the video's end
        // Puts the game in a paused state. The finish callback has to set the scale back to 1 and
        // start the draw, which shows as canBack turning false.
        Time.TimeScale = 0;
        finish!(true);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(dialog.canBack);
        d.Host.RunFor(DrawSeconds);
        // The draw earned by the video is the first of the new round: 1 of 3, so the mark stays
        // off.
        Assert.Equal(1, dialog.times);
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void After_a_video_turn_without_a_video_a_short_balance_never_goes_below_zero()
    {
        using var d = new DialogHost();
        // With 1, the very first draw already makes the next one a video turn, even though 40
        // coins would not pay the price of 100.
        d.Config.constSuptoAd = 1;
        d.Config.skin_get_coin = 100;
        ModData.Coins = 40;
        var dialog = Open(d);
        d.Host.RunFor(DrawSeconds);
        Assert.True(dialog.VideoMark!.ActiveSelf);
        Assert.True(dialog.con!.Interactable);             // a video turn keeps the button as it was

        dialog.Continue();                                  // no video is ready
        Assert.Equal(LocalizedUtil.T(LString.SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK), d.Tip);
        // The turn is used up although no video ran: times falls from 1 to 0, and the button goes
        // back to being judged by coins.
        Assert.Equal(0, dialog.times);
        Assert.False(dialog.con.Interactable);              // the next again costs coins, which are short

        dialog.Continue();                                  // pressed anyway (a stale button)
        // The press is refused before anything is charged; taking the price would have left 40 -
        // 100 = -60.
        Assert.Equal(40, ModData.Coins);
        Assert.True(dialog.canBack);
        Assert.Equal(LocalizedUtil.T(LString.SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK_1), d.Tip);
    }

    [Fact]
    public void With_fewer_coins_than_the_price_after_a_draw_again_cannot_be_pressed()
    {
        using var d = new DialogHost();
        d.Config.skin_get_coin = 100;
        // One coin below the price and then exactly the price, which pins the limit: an equal
        // balance is enough.
        ModData.Coins = 99;
        var dialog = Open(d);
        d.Host.RunFor(DrawSeconds);
        Assert.False(dialog.con!.Interactable);
        ModData.Coins = 100;
        // Raised by hand so that the dialog judges the new balance without another draw.
        EventManager.SupplyFin.Trigger(1, 2);
        Assert.True(dialog.con.Interactable);
    }

    /// <summary>
    /// Skin 3 is worn beforehand, so refusing the new one must leave 3. Cur_Skin_Index counts from
    /// 0 and has to follow CurSkin: 2 for skin 3, 6 for skin 7.
    /// </summary>
    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 3)]
    public void Closing_after_drawing_skin_7_wears_it_only_when_asked(bool dress, int worn)
    {
        using var d = new DialogHost();
        var store = DataStorage.Instance!;
        store.GainSkin(3);
        store.CurSkin = 3;
        ModData.Cur_Skin_Index = 2;
        var roles = d.Count(EventManager.ReMainPageRole);
        var dialog = Open(d);
        dialog.animator!.Enabled = false;                  // no shuffle of its own: the draw is given here
        EventManager.SupplyFin.Trigger(store.SkinInfo[6].skinLevel, 7);
        Assert.Equal(7, roles().Last[0]);                  // the preview wears the new skin either way

        dialog.Back(dress);

        Assert.Equal(worn, store.CurSkin);
        Assert.Equal(worn - 1, ModData.Cur_Skin_Index);
        Assert.False(store.SkinInfo[6].isLocked);
        Assert.False(d.Showing<SupplyDialog>());
        // A listener left behind would keep the closed dialog answering later draws.
        Assert.Equal(0, d.Events.ListenerCount(EventManager.SupplyFin));
    }

    [Fact]
    public void A_turnplate_of_one_bag_always_opens_that_bag()
    {
        using var d = new DialogHost();
        var plate = new GameObject("Plate");
        plate.AddComponent<RectTransform>();
        var turnplate = plate.AddComponent<TurnplateDialog>();
        var bagObject = new GameObject("Bag");
        bagObject.Transform.SetParent(plate.Transform, false);
        bagObject.AddComponent<RectTransform>();
        bagObject.AddComponent<Image>();
        var bag = bagObject.AddComponent<Bag>();
        bag.level = 2;
        var fin = d.Count(EventManager.SupplyFin);
        // The bag was only parented to the plate and never handed to the turnplate, which has to
        // find it by itself.
        d.Host.Step();
        // RevealBags readies the bag for the next round. With one bag, index 0 is the only valid
        // pick, so a repeat shows that the choice copes with having no other bag to go to.
        for (int i = 0; i < 5; i++)
        {
            turnplate.ShowSkin();
            d.Host.RunFor(1);
            Assert.Equal(0, turnplate.picked);
            Assert.Equal(i + 1, fin().Count);
            Assert.Equal(2, fin().Last[0]);
            turnplate.RevealBags();
        }
    }
}
