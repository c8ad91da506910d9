/*
 * Tests the skin chooser: its pages of nine, wearing a skin, paying for a draw with coins or a
 * video, and the preview picture. Catalogue builds a progress store from generated JSON, Open
 * shows the dialog and lets it settle, and Slot finds the active slot of one skin. Coins,
 * configuration and owned skins have to be set before Open, because the dialog and its video offer
 * are worked out from them on opening. Ads go through AdSeam, and event counters are attached
 * before the action they watch.
 */
using System.Text;
using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.UI.Dialogs;
using Clingshot.Util.UI;
using Microsoft.Xna.Framework;
using DataStorage = Clingshot.Game.DataStorage;
using ModData = Clingshot.Game.ModData;

namespace Clingshot.Game.Tests.UI.Dialogs;

[Collection("Client")]
public class SkinChooseDialogTests
{
    /// <summary>A progress store whose catalogue has <paramref name="skins"/> skins of levels 1 to 5 in turn.</summary>
    private static ModData Catalogue(int skins)
    {
        // Numbers run from 1 and levels repeat after five: skin 6 gives (6 - 1) % 5 + 1 = 1, so
        // its row is [6,1,"S6"].
        var rows = string.Join(",", Enumerable.Range(1, skins).Select(n => $"[{n},{(n - 1) % 5 + 1},\"S{n}\"]"));
        var json = $"{{\"skinInfo\":{{\"Values\":[{rows}]}},\"CoinGift\":{{\"Values\":[[1,60]]}}}}";
        var go = new GameObject("ModData");
        // The object stays inactive until config is set, so that the component's start-up on
        // activation finds this catalogue.
        go.SetActive(false);
        var data = go.AddComponent<ModData>();
        data.config = new TextAsset("Catalogue", Encoding.UTF8.GetBytes(json));
        go.SetActive(true);
        return data;
    }

    /// <summary>
    /// Runs a second so the opening is over before anything is clicked. The host stays with the
    /// caller, who disposes it.
    /// </summary>
    private static SkinChooseDialog Open(DialogHost d)
    {
        SkinChooseDialog.Show();
        d.Host.RunFor(1.0);
        return d.Top<SkinChooseDialog>();
    }

    /// <summary>
    /// Hidden slots are included in the search and then filtered out by ActiveSelf, and a slot with
    /// no skin never matches. Single throws if the skin is on a page without an active cell.
    /// </summary>
    private static SkinInit Slot(SkinChooseDialog dialog, int skinNo) =>
        dialog.SkinScroller!.ActiveCells.SelectMany(h => h.GetComponentsInChildren<SkinInit>(true))
            .Single(s => s._skinInfo?.skinNo == skinNo && s.GameObject.ActiveSelf);

    /// <summary>
    /// 21 skins make 9 + 9 + 3, and 37 make four full pages and a single skin, the smallest last
    /// page.
    /// </summary>
    [Theory]
    [InlineData(21, new[] { 9, 9, 3 })]
    [InlineData(37, new[] { 9, 9, 9, 9, 1 })]
    public void The_catalogue_is_cut_into_pages_of_nine_and_the_last_page_hides_its_empty_slots(int skins, int[] pages)
    {
        using var d = new DialogHost();
        Catalogue(skins);
        var dialog = Open(d);

        Assert.Equal(pages, SkinChooseDialog.Paginate(DataStorage.Instance!.SkinInfo).Select(p => p.Count));
        Assert.Equal(pages.Length, dialog.PageCount);
        Assert.Equal(pages.Length, dialog.gunlun!.Transform.Children.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal($"1/{skins}", dialog.Skins!.Value);

        // Without animation the jump needs just one frame to take effect.
        dialog.SkinScroller!.ScrollTo(pages.Length - 1, dialog.SkinScroller.CentredOffset, animated: false);
        d.Host.Step();
        var last = dialog.SkinScroller.ActiveCells.Single(h => h.Index == pages.Length - 1).GetComponent<SkinBoxCell>()!;
        Assert.Equal(pages[^1], last.SkinInit.Count(s => s.GameObject.ActiveSelf));
        // For 21 skins this is 21 - 2 * 9 = 3. Counting distinct numbers catches a slot that
        // repeats a skin or keeps an old one.
        Assert.Equal(skins - (pages.Length - 1) * 9, last.SkinInit.Where(s => s.GameObject.ActiveSelf).Select(s => s._skinInfo!.skinNo).Distinct().Count());
        // The marker's sibling index is one more than the page index: page index 2 puts it at 3.
        Assert.Equal(pages.Length, dialog.gunlun.cur!.GetSiblingIndex());   // the marker moved to the last page

        dialog.OnButtonNextClick();                       // nothing after the last page
        d.Host.RunFor(0.5);
        Assert.Equal(pages.Length - 1, dialog.SkinScroller.MiddleIndex);
        dialog.SkinScroller.ScrollTo(0, dialog.SkinScroller.CentredOffset, animated: false);
        dialog.OnButtonLastClick();                       // nothing before the first
        d.Host.RunFor(0.5);
        Assert.Equal(0, dialog.SkinScroller.MiddleIndex);
    }

    [Fact]
    public void One_tap_wears_an_owned_skin_and_the_previously_worn_slot_says_owned()
    {
        using var d = new DialogHost();
        Catalogue(21);
        var store = DataStorage.Instance!;
        store.GainSkin(5);
        store.GainSkin(7);
        var roles = d.Count(EventManager.ReMainPageRole);
        var dialog = Open(d);
        // Held across the click on purpose: the same slot object must change its text, colour and
        // frame when another skin is worn.
        var first = Slot(dialog, 1);
        Assert.Equal(LocalizedUtil.T(LString.SKININIT_INIT), first.situation!.Value);
        Assert.Equal(SkinInit.WornColor, first.situation.Color);
        Assert.True(Slot(dialog, 5).redPoint!.Enabled);          // gained just now

        d.Host.Click(Slot(dialog, 5).GetComponent<RectTransform>()!.ScreenCenter);
        d.Host.Step();

        Assert.Equal(5, store.CurSkin);
        // Skin numbers start at 1 and this index at 0.
        Assert.Equal(4, ModData.Cur_Skin_Index);
        var five = Slot(dialog, 5);
        Assert.Equal(LocalizedUtil.T(LString.SKININIT_INIT), five.situation!.Value);
        Assert.Equal(SkinInit.WornColor, five.situation.Color);
        Assert.True(five.choose!.ActiveSelf);
        Assert.False(five.redPoint!.Enabled);
        Assert.Equal(LocalizedUtil.T(LString.SKININIT_INIT_1), first.situation.Value);
        Assert.Equal(SkinInit.OwnedColor, first.situation.Color);
        Assert.False(first.choose!.ActiveSelf);
        Assert.Equal(5, roles().Last[0]);

        d.Host.Click(Slot(dialog, 2).GetComponent<RectTransform>()!.ScreenCenter);   // locked: nothing
        d.Host.Step();
        Assert.Equal(5, store.CurSkin);
        Assert.Equal(LocalizedUtil.T("Role_5"), five.unLockCon!.Value);
    }

    /// <summary>
    /// Probabilities of 1 and 0 make the random choice certain. The offer stops at 100 coins here,
    /// a limit separate from skin_get_coin: a later test sets that price to 50 and still gets the
    /// offer with 60 coins.
    /// </summary>
    [Theory]
    [InlineData(99, 1f, true)]
    [InlineData(100, 1f, false)]
    [InlineData(0, 0f, false)]
    public void Short_of_coins_the_supply_button_may_carry_the_video_mark(int coins, float probability, bool offered)
    {
        using var d = new DialogHost();
        d.Config.supADProb = probability;
        ModData.Coins = coins;
        var dialog = Open(d);
        Assert.Equal(offered, DataStorage.Instance!.adtoSupply);
        Assert.Equal(offered, dialog.Ad!.ActiveSelf);
    }

    [Fact]
    public void Exactly_the_price_pays_for_a_draw_and_leaves_no_coins()
    {
        using var d = new DialogHost();
        d.Config.skin_get_coin = 700;
        // Equal to the price, the edge at which paying must still work, and high enough that no
        // video offer takes the tap instead.
        ModData.Coins = 700;
        var dialog = Open(d);
        Assert.Equal("700", dialog.get_skin_coin_text!.Value);
        Assert.Equal("700", dialog.Coins!.Value);

        d.Host.Click(dialog.supply!.GetComponent<RectTransform>()!.ScreenCenter);
        d.Host.Step();
        Assert.Equal(0, ModData.Coins);                   // paid at once
        // The coins fly from the balance into the supply button first; the draw opens when the last one is in.
        var coins = dialog.coinAnim!.images;
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.False(d.Showing<SupplyDialog>());
        var start = coins[0].Transform.Position;
        d.Host.RunFor(0.25);
        var target = dialog.supply.Transform.Position;
        // Asks only that the first coin has covered more than a fifth of its way, so the check
        // does not depend on the exact curve of the flight.
        Assert.True(Vector2.Distance(coins[0].Transform.Position, target) < Vector2.Distance(start, target) * 0.8f);
        Assert.False(d.Showing<SupplyDialog>());
        // Brings the flight to 0.6 s in all, by which time the last coin has landed and the draw
        // is open.
        d.Host.RunFor(0.35);
        Assert.True(d.Showing<SupplyDialog>());
        Assert.All(coins, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal("0", dialog.Coins.Value);            // counted down with the balance

        // One coin short: the tap must give the tip and leave the balance alone.
        ModData.Coins = 699;
        dialog.OnSupplyButtonClick();
        Assert.Equal(699, ModData.Coins);
        Assert.Equal(LocalizedUtil.T(LString.SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK_1), d.Tip);
    }

    [Fact]
    public void The_video_offer_is_used_up_by_the_first_tap_even_without_a_video()
    {
        using var d = new DialogHost();
        d.Config.supADProb = 1;
        d.Config.skin_get_coin = 50;
        ModData.Coins = 60;
        var dialog = Open(d);
        Assert.True(dialog.Ad!.ActiveSelf);

        // The offer decides the branch before coins are looked at. With no video ready the tap
        // only shows the tip and clears the mark, so the next tap pays 50 of the 60 coins.
        dialog.OnSupplyButtonClick();
        Assert.Equal(LocalizedUtil.T(LString.SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK), d.Tip);
        Assert.False(dialog.Ad.ActiveSelf);
        Assert.Equal(60, ModData.Coins);
        Assert.False(d.Showing<SupplyDialog>());

        dialog.OnSupplyButtonClick();                     // now it costs coins
        Assert.Equal(10, ModData.Coins);
        d.Host.RunFor(0.6);                               // after the coins' fly-in
        Assert.True(d.Showing<SupplyDialog>());
    }

    [Fact]
    public void A_watched_video_opens_the_draw_for_free_and_puts_time_back()
    {
        using var d = new DialogHost();
        d.Config.supADProb = 1;
        ModData.Coins = 10;
        string? placement = null;
        AdSeam.IsVideoReady.Call = () => true;
        // Stops time as a playing ad would and finishes within the call, so the TimeScale of 1
        // below must come from the dialog's own callback.
        AdSeam.ShowVideo.Call = (p, done) => { placement = p; Time.TimeScale = 0; done(true); };
        var dialog = Open(d);

        dialog.OnSupplyButtonClick();
        Assert.Equal("AdtoSupplyDia", placement);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(10, ModData.Coins);
        // No time has to pass here, because a free draw has no coins to fly in first.
        Assert.True(d.Showing<SupplyDialog>());
    }

    [Fact]
    public void Pause_hides_the_preview_resume_redresses_it_and_closing_stops_the_preview_camera()
    {
        using var d = new DialogHost();
        // Attached before Open, or the event sent on opening would be missed.
        var camera = d.Count(EventManager.MainRoleCamera);
        var dialog = Open(d);
        Assert.Equal(true, camera().Last[0]);
        // No main board here, so no preview camera: the worn skin's picture stands in.
        Assert.NotNull(dialog.skinPicture!.Sprite);
        Assert.True(dialog.skinPicture.Enabled);
        Assert.False(dialog.showSkin!.Enabled);

        dialog.OnUIPause(true);
        Assert.False(dialog.skinPicture.Enabled);
        dialog.OnUIResume(false);
        Assert.True(dialog.skinPicture.Enabled);

        dialog.Back();
        // Closing is animated, so the dialog is gone only after the ring's full duration; 0.1 s is
        // the margin.
        d.Host.RunFor(dialog.autoRing!.Duration + 0.1);
        Assert.False(d.Showing<SkinChooseDialog>());
        Assert.Equal(false, camera().Last[0]);
        // A listener left behind would go on being called for a dialog that is closed.
        Assert.Equal(0, d.Events.ListenerCount(EventManager.CoinValueChange));
    }

    [Fact]
    public void With_the_main_boards_preview_camera_the_preview_is_its_live_picture()
    {
        using var d = new DialogHost();
        var preview = EngineObject.Instantiate(Resources.Load<GameObject>(Clingshot.UI.Boards.RoleShowCamera.TemplatePath)!)
            .GetComponent<Clingshot.UI.Boards.RoleShowCamera>()!;
        // The camera must exist and be initialised before the dialog opens, as the preview then
        // takes its texture in place of the still picture.
        preview.Init();
        var dialog = Open(d);
        // Same instance, not a copy, so what the camera films appears in the dialog directly.
        Assert.Same(preview.Texture, dialog.showSkin!.Texture);
        Assert.True(dialog.showSkin.Enabled);
        Assert.False(dialog.skinPicture!.Enabled);
        Assert.True(preview.ca!.Enabled);                  // filming while the chooser shows
        Assert.True(preview.role);                          // the character it films, in the worn skin

        dialog.OnUIPause(true);
        Assert.False(dialog.showSkin.Enabled);
        dialog.OnUIResume(true);
        Assert.True(dialog.showSkin.Enabled);
    }
}
