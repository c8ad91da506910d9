/*
 * Starts a whole client through LoginGame with a chosen configuration, calls Login, and then looks
 * at the page shown, the calls the scripted native host recorded, or the tips raised. Options that
 * come from the configuration text are passed to Start, while TVMode is set on the running client
 * and so must be set before Login is called. ZQPassLogin and Endpoints are static, so the tests
 * read and prepare the session, the agreement and the service address there directly.
 */
using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Engine.UI;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;
using ClientHostComponent = Clingshot.Client.Client;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// How the configuration shapes the account screen and the login module: TV builds, build types, the native
/// host's own login, the user-center address, and a start-up whose service cannot be reached.
/// </summary>
[Collection("Client")]
public sealed class LoginScreenTests
{
    /// <summary>
    /// Looks up the current client on each use, so it is valid only after LoginGame.Start has
    /// created one.
    /// </summary>
    private static ClientConfig Config => ClientHostComponent.Ins!.Config;

    /// <summary>
    /// The button shows only when QR support is on and the type name contains neither "base" nor
    /// "google". The match is case-sensitive, so "Base" counts as an own build and "google_play"
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(true, "test", true)]
    [InlineData(true, "google_play", false)]
    [InlineData(true, "base", false)]
    [InlineData(true, "Base", true)]              // the build type is matched as written
    [InlineData(false, "test", false)]
    public void The_find_password_button_needs_qr_support_and_an_own_build(bool supportQRCode, string typeName, bool shown)
    {
        // The flag is spelled out by hand because formatting a bool gives "True" or "False", which
        // is not valid JSON.
        using var game = LoginGame.Start($$"""{"UseVuro": true, "VuroAppID": "clingshot-test", "SupportQRCode": {{(supportQRCode ? "true" : "false")}}, "TypeName": "{{typeName}}"}""");
        game.Login.Login(false, null);
        var ui = game.Screen!;
        Assert.Equal(shown, ui.btnFindPassword!.ActiveSelf);
        ui.OpenRegister();
        // The agreement hint depends on the type name alone: in the row (false, "test") the button
        // is hidden but the hint is still shown.
        Assert.Equal(!typeName.Contains("base") && !typeName.Contains("google"), ui.registerAgreeHint!.ActiveSelf);
    }

    [Fact]
    public void A_tv_asks_for_the_agreement_first_remembers_it_and_shows_the_age_notice()
    {
        using var game = LoginGame.Start();
        Config.TVMode = true;
        game.Login.Login(false, null);
        var ui = game.Screen!;
        Assert.Equal(ZQPassUIType.UserAgreement, ui.CurrentPage);
        Assert.True(ui.tipLabel!.GameObject.ActiveSelf);
        Assert.Equal(ZQPassLogin.LoginTip, ui.tipLabel.Value);

        game.Click(game.ButtonOn(ui.userAgreementPage, "Agree"));
        Assert.Equal(ZQPassUIType.Login, ui.CurrentPage);
        Assert.True(ZQPassLogin.UserAgree);
        ui.Close();
        game.Host.Step(2);

        game.Login.Login(false, null);
        // The screen is fetched again because ui still refers to the one that was closed above.
        Assert.Equal(ZQPassUIType.Login, game.Screen!.CurrentPage);      // agreed once, asked no more
    }

    [Fact]
    public void Disagreeing_on_a_tv_quits_through_the_host()
    {
        using var game = LoginGame.Start();
        Config.TVMode = true;
        game.Login.Login(false, null);
        game.Click(game.ButtonOn(game.Screen!.userAgreementPage, "Disagree"));
        // The quit request is only recorded by the scripted host, so the test process lives on to
        // check that no agreement was stored.
        Assert.Equal(1, game.Game.Scripted!.Count("quit"));
        Assert.False(ZQPassLogin.UserAgree);
    }

    [Fact]
    public void On_a_tv_the_reset_page_is_a_qr_code_of_its_address_and_no_browser_opens()
    {
        using var game = LoginGame.Start();
        Config.TVMode = true;
        // Agreeing beforehand skips the agreement page, which a TV would otherwise show first.
        ZQPassLogin.UserAgree = true;
        game.Login.Login(false, null);
        var ui = game.Screen!;
        ui.OpenFindPassword();
        var qr = ui.findPasswordQRCode!.Texture!;
        // The decoder gets the texture's raw bytes, so the stated format must match their layout
        // of four bytes per pixel in RGBA order.
        var source = new RGBLuminanceSource(qr.GetPixels(), qr.Width, qr.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        // Decoding gives null when no code is found, so an unreadable picture fails the comparison
        // instead of throwing.
        Assert.Equal(ZQPassLogin.FindPassword(), new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)))?.Text);
        Assert.Equal(0, game.Game.Scripted!.Count("openWebView"));
    }

    [Fact]
    public void Off_a_tv_the_reset_page_opens_in_the_browser_and_the_login_page_stays()
    {
        using var game = LoginGame.Start($$"""{"UseVuro": true, "VuroAppID": "clingshot-test", "SupportQRCode": true}""");
        var opened = new List<Uri>();
        // Replaces the opener with one that records the address and reports success, so no real
        // browser starts.
        game.Host.Runtime.Options.OpenUrl = uri => { opened.Add(uri); return true; };
        game.Login.Login(false, null);
        var ui = game.Screen!;
        game.Click(game.ButtonOn(ui.loginPage, "FindPasswordButton"));
        Assert.Equal([new Uri(Endpoints.AccountPages + "/ucenter/user/reset_password.html")], opened);
        Assert.Equal(ZQPassUIType.Login, ui.CurrentPage);
    }

    [Fact]
    public void Without_the_account_service_login_goes_to_the_native_host_with_the_device()
    {
        // The empty configuration has neither UseVuro nor VuroAppID, which the other
        // configurations here set, so Login hands over to the host. Its first argument arrives
        // there as autoVisitor inside a JSON string.
        using var game = LoginGame.Start(config: "{}");
        game.Login.Login(true, null);
        var (_, args) = game.Game.Scripted!.Last("login");
        var ext = JObject.OptParse((string)args[0]!);
        Assert.True(ext["autoVisitor"].AsBool());
        Assert.Equal(ClientHostComponent.Ins!.Native.GetDeviceID(), ext["deviceid"].AsString());
        Assert.Null(game.Screen);
    }

    [Fact]
    public void A_start_whose_service_cannot_be_reached_goes_on_without_login_data()
    {
        // The account and the address must be in place before launch, because the login attempt
        // under test is made during the start itself.
        using var game = LoginGame.Start(beforeLaunch: g =>
        {
            ZQPassLogin.Username = "player_01";
            ZQPassLogin.Password = "Secret-77";
            Endpoints.AccountService = "http://127.0.0.1:1";          // nothing listens on port 1
        });
        Assert.True(ClientHostComponent.IsInited);
        Assert.Null(game.Login.LoginData);
        Assert.Null(game.Screen);
        Assert.Equal([LocalizedUtil.T("GAMECLIENT_ZQPASSLOGIN_REQUESTCALLBACK_1")], game.Tips);
        Assert.Equal("Secret-77", ZQPassLogin.Password);          // a failed attempt keeps the stored account
    }

    [Fact]
    public void The_user_center_address_carries_the_session_escaped_and_readable_back()
    {
        using var game = LoginGame.Start();
        game.Server.Accounts.Register("center_user", "Secret-77");
        var done = new LoginGame.Outcome();
        // The login runs inside a frame and answers through the callback, so the host is stepped
        // until the outcome has counted a call; only then is there a session for the address to
        // carry.
        game.Game.InFrame(() => ZQPassLogin.Login("center_user", "Secret-77", done.Take));
        game.StepUntil(() => done.Calls > 0);

        var url = ZQPassLogin.UserCenterUrl();
        var prefix = Endpoints.AccountPages + "/user/my.html?data=";
        Assert.StartsWith(prefix, url);
        // An unescaped JSON object would show its opening brace here; escaped, it becomes %7B.
        Assert.DoesNotContain("{", url);
        var data = JObject.OptParse(Uri.UnescapeDataString(url[prefix.Length..]));
        Assert.Equal(["appid", "device", "openid", "token", "username", "redirect"], data.Keys);
        Assert.Equal(LoginGame.AppId, data["appid"].AsString());
        Assert.Equal(ZQPassLogin.Token, data["token"].AsString());
        Assert.Equal("center_user", data["username"].AsString());
        Assert.False(data["redirect"].AsBool());
    }
}
