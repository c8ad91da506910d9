/*
 * Drives QRCodeDialog and VuroAdDialog through ModMenu with clicks, keys and frames. The
 * constructor starts a scripted game, points the ad service at a loopback server, sets the tip and
 * QR code hooks, starts the client in TV mode and creates the menu. A test chooses the server's
 * answers in _replies, usually opens the dialog through OpenWithAd, and then looks at the open
 * groups, the dialog's parts and the requests the server received. Server answers take real time
 * and are awaited with StepUntil; waits measured in game time step a fixed number of frames.
 */
using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.Tests.Platform;
using Clingshot.Engine.UI;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework.Input;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;
using ClientHostComponent = Clingshot.Client.Client;
using Clingshot.Wiring;

namespace Clingshot.Game.Tests.Client;

/// <summary>
/// The QR code dialog and the cross-promotion dialog on the real screen stack from their shipped templates, over a
/// started TV client whose ad service is a loopback server.
/// </summary>
[Collection("Client")]
public sealed class CrossPromotionDialogTests : IDisposable
{
    private readonly ClientTestGame _game;
    private readonly LoopbackServer _server;
    /// <summary>
    /// Keyed by request path and looked up for each request, so a test can set or change an answer
    /// while the server is running. A path without an entry is answered with 404.
    /// </summary>
    private readonly Dictionary<string, Func<Reply>> _replies = new();
    private readonly List<string> _tips = new();
    private readonly ClientHostComponent _client;
    private readonly ModMenu _menu;

    public CrossPromotionDialogTests()
    {
        ResetStatics();
        _game = ClientTestGame.WithScriptedHost();
        _game.Scripted!.AnswerInitAtOnce = "{}";
        // The game remembered the previous language when it was created and restores it when it is
        // disposed.
        Localization.Language = LanguageEnum.en;
        _server = new LoopbackServer(r => _replies.TryGetValue(r.Path, out var reply) ? reply() : new Reply(404, "Not Found"));
        VuroAds.BaseUrl = _server.Url("");
        // The hooks are set only now because creating the game runs Wires.ResetAll, and they must
        // be in place before the client starts.
        VuroAds.Screens.ShowTip.Call = _tips.Add;
        NativeModule.ShowQRCode.Call = QRCodeDialog.Show;
        // With three dollar signs, only triple braces insert a value, so the braces of the JSON
        // can stand as they are. Type 2 is the kind of ad for which the dialog shows its view mark
        // and not its install mark.
        _replies[VuroAds.AdPath] = () => Reply.Text(
            $$$"""{"code":1,"data":{"id":3,"type":2,"url":"https://example.com/page","img":"{{{_server.Url("/IMG")}}}"}}""");
        _replies["/IMG"] = () => new Reply(Body: File.ReadAllBytes(ClientHost.ShippedFile("Icon.png")));
        _game.InFrame(() => ClientHostComponent.Create().Init(null));
        _game.Host.Step();
        _client = ClientHostComponent.Ins!;
        _client.Config.TVMode = true;
        _menu = EngineObject.Instantiate(Resources.Load<GameObject>("UI/ModMenu")!).GetComponent<ModMenu>()!;
        _game.Host.Step();
    }

    public void Dispose()
    {
        _server.Dispose();
        _game.Dispose();
        ResetStatics();
    }

    /// <summary>
    /// The menu's state and the ad service's address are not among the things ClientTestGame
    /// resets, so this class clears them itself, both before and after each test.
    /// </summary>
    private static void ResetStatics()
    {
        ModMenu.ResetForTests();
        VuroAds.BaseUrl = null;
        Wires.ResetAll();
    }

    /// <summary>
    /// Counts the open groups over all pages at the moment it is read: 0 means no dialog is open
    /// and 1 means a single one.
    /// </summary>
    private int Groups => _menu.Pages.Sum(p => p.Groups.Count);

    private ReceivedRequest[] Requests(string path) => _server.Requests.Where(r => r.Path == path).ToArray();

    /// <summary>
    /// Searches the scene for a component of the type and does not ask the menu which dialog lies
    /// uppermost.
    /// </summary>
    private static T? Top<T>() where T : Component => EngineObject.FindObjectOfType<T>();

    /// <summary>
    /// Reads the code back from the texture's pixels, which must be four bytes each in RGBA order.
    /// A picture without a readable code gives null, so the comparison in the test fails instead of
    /// this method throwing.
    /// </summary>
    private static string? Decode(Texture picture)
    {
        var source = new RGBLuminanceSource(picture.GetPixels(), picture.Width, picture.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        return new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)))?.Text;
    }

    /// <summary>
    /// Ready starts the first fetch. Waiting for its ad before showing the dialog means that
    /// ShowVuroAd has an unrewarded ad at hand and opens without another request, so tests that
    /// count ad requests start from one.
    /// </summary>
    private VuroAdDialog OpenWithAd(Action<bool>? onReward)
    {
        _client.Ads.Ready();
        _game.StepUntil(() => _client.Ads.VuroAdInfo is not null);
        _client.Ads.ShowVuroAd(onReward);
        _game.Host.Step();
        return Top<VuroAdDialog>() ?? throw new InvalidOperationException("the dialog did not open");
    }

    // ---- QR code dialog ----

    [Fact]
    public void On_a_TV_a_web_page_opens_as_a_QR_code_of_its_address_and_the_back_key_closes_it()
    {
        const string url = "https://example.com/feedback?from=tv";
        _client.Native.OpenNativeView(url);
        _game.Host.Step();

        // In TV mode the code takes the place of the host's web view, so the bridge must not be
        // asked to open one as well.
        Assert.Equal(0, _game.Scripted!.Count("openWebView"));
        Assert.Equal(1, Groups);
        var dialog = Top<QRCodeDialog>()!;
        Assert.Equal(url, Decode(dialog.imgQRCode!.Texture!));
        Assert.NotNull(_menu.GetComponentsInChildren<Image>().FirstOrDefault(i => i.GameObject.Name.StartsWith("AlphaBg")));

        var picture = dialog.imgQRCode.Texture;
        dialog.SetData(url);
        Assert.Same(picture, dialog.imgQRCode.Texture);                 // the same text is not drawn again

        _game.Host.TapKey(Keys.Escape);
        _game.Host.Step(2);
        Assert.Equal(0, Groups);
    }

    /// <summary>
    /// Each address is refused on both routes: no dialog opens, the host is not asked to open it,
    /// and only a warning is logged.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    public void An_address_that_is_not_a_web_address_is_never_shown_as_a_code(string url)
    {
        using var log = Debug.Capture();
        _client.Native.OpenNativeView(url);
        _game.Host.Step();
        Assert.Equal(0, Groups);
        Assert.Contains(log.Warnings, w => w.Contains("not a web address"));
        Assert.Equal(0, _game.Scripted!.Count("openWebView"));
    }

    // ---- cross-promotion dialog ----

    [Fact]
    public void Without_a_current_ad_the_dialog_opens_nothing()
    {
        var heard = new List<bool>();
        // Ready was never called, so there is no current ad. The callback is not even told false,
        // because nothing was offered.
        VuroAdDialog.Show(heard.Add);
        _game.Host.Step();
        Assert.Equal(0, Groups);
        Assert.Empty(heard);
    }

    [Fact]
    public void The_dialog_shows_the_ads_mark_and_picture_and_its_close_control_after_three_seconds_of_game_time()
    {
        var dialog = OpenWithAd(null);
        Assert.Equal(1, Groups);
        Assert.Equal((false, true), (dialog.goInstall!.ActiveSelf, dialog.goView!.ActiveSelf));
        Assert.False(dialog.btnBack!.ActiveSelf);

        // The dialog opens before its picture has been downloaded, so the texture has to be
        // awaited.
        _game.StepUntil(() => dialog.img!.Texture is not null);
        Assert.Same(dialog.info!.ADTexture, dialog.img!.Texture);
        Assert.Equal("https://example.com/page", Decode(dialog.QRCode!.Texture!));

        Time.TimeScale = 0;
        _game.Host.Step(240);                                         // four real seconds, paused
        Assert.False(dialog.btnBack.ActiveSelf);
        Time.TimeScale = 1;
        // At 60 frames a second, 200 frames are about 3.3 seconds, just past the three the control
        // waits for. The 240 frames before it did not count because the time scale was 0.
        _game.Host.Step(200);
        Assert.True(dialog.btnBack.ActiveSelf);
    }

    [Fact]
    public void A_granted_reward_closes_the_dialog_first_then_the_caller_hears_true_and_the_next_ad_is_fetched()
    {
        _replies[VuroAds.RewardPath] = () => Reply.Text("""{"code":1,"data":{"reward":true}}""");
        // Stores the number of open groups at the moment of the callback, so (true, 0) shows that
        // the dialog was already closed when the caller was told.
        var heard = new List<(bool Reward, int Groups)>();
        var dialog = OpenWithAd(r => heard.Add((r, Groups)));
        var reward = dialog.Transform.Find("Panel/Reward")!.GameObject;

        _game.Host.Click(reward);
        _game.StepUntil(() => heard.Count > 0);
        Assert.Equal([(true, 0)], heard);
        // Takes the form field that starts with "adv_id=" and cuts off those seven characters,
        // leaving the id 3 that the constructor's ad carries.
        Assert.Equal("3", Requests(VuroAds.RewardPath).Single().Text.Split('&').Single(p => p.StartsWith("adv_id="))[7..]);
        _game.StepUntil(() => Requests(VuroAds.AdPath).Length == 2);   // fetched at ready, then after the close
    }

    [Fact]
    public void A_refused_reward_keeps_the_dialog_and_a_second_press_on_a_rewarded_ad_sends_nothing()
    {
        _replies[VuroAds.RewardPath] = () => Reply.Text("""{"code":1,"data":{"reward":false}}""");
        var heard = new List<bool>();
        var dialog = OpenWithAd(heard.Add);
        var reward = dialog.Transform.Find("Panel/Reward")!.GameObject;

        _game.Host.Click(reward);
        _game.StepUntil(() => heard.Count > 0);
        Assert.Equal([false], heard);
        Assert.Equal(1, Groups);
        // The claim was answered, so the ad counts as used although the reward was refused. That
        // is why the second press below only shows a tip.
        Assert.True(dialog.info!.IsRewarded);

        _game.Host.Click(reward);
        // Gives a request sent by mistake a few frames to go out before the requests are counted.
        _game.Host.Step(5);
        Assert.Equal([VuroAdDialog.AlreadyRewarded], _tips);
        Assert.Single(Requests(VuroAds.RewardPath));
        Assert.Equal([false], heard);
    }

    [Fact]
    public void The_close_control_closes_without_a_reward_and_fetches_the_next_ad()
    {
        var heard = new List<bool>();
        var dialog = OpenWithAd(heard.Add);
        // Lets the three seconds pass, since the close control is inactive until then and could
        // not be clicked.
        _game.Host.Step(200);
        _game.Host.Click(dialog.btnBack!);
        _game.Host.Step();
        Assert.Equal(0, Groups);
        _game.StepUntil(() => Requests(VuroAds.AdPath).Length == 2);
        // Closing is silent: the callback hears nothing, not even false.
        Assert.Empty(heard);
    }

    [Fact]
    public void Showing_the_dialog_with_anything_but_a_reward_callback_is_a_mistake_that_names_it()
    {
        OpenWithAd(null);
        // Overlay takes its arguments untyped, so a wrong one gets past the compiler and must be
        // caught as the dialog is shown. The message has to name the expected type.
        var e = Assert.ThrowsAny<ArgumentException>(() => _menu.Overlay([VuroAdDialog.BackdropName, VuroAdDialog.ITEM_NAME], ["not a callback"]));
        Assert.Contains("OnUIShowArgs", e.Message);
    }
}
