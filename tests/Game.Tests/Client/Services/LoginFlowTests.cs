/*
 * Drives the client's account code end to end: each test starts its own LoginGame, which runs a
 * headless client against a loopback LoginServer, and disposes it at the end. Screen tests call
 * Login.Login with an Outcome as callback, step a frame so that the screen exists, then fill
 * fields and click. Answers arrive over HTTP, so StepUntil runs frames until a visible effect
 * appears, and only then do the assertions follow. ZQPassLogin and Endpoints hold static state,
 * which LoginGame resets, and the shared "Client" collection keeps these tests from running in
 * parallel with others in it.
 */
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Client;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// Login, visitor login, registration and real-name binding through the account screen, typed with the keyboard,
/// against the account service on loopback HTTP.
/// </summary>
[Collection("Client")]
public sealed class LoginFlowTests
{
    private const string Name = "player_01";
    private const string Pass = "Secret-77";

    [Fact]
    public void Without_the_account_service_and_nothing_stored_the_start_up_never_contacts_it()
    {
        // The empty configuration replaces VuroConfig, so neither the configuration nor a stored
        // name asks for the service. The server is listening all the same, which is what makes the
        // zero request count meaningful.
        using var game = LoginGame.Start(config: "{}");
        Assert.False(ClientConfigOf().UseVuro);
        Assert.Null(game.Login.LoginData);
        Assert.Null(game.Screen);
        Assert.Equal(0, game.Server.AccountRequests);
    }

    [Fact]
    public void A_stored_name_without_a_password_switches_the_service_on_but_sends_nothing()
    {
        // The name has to be stored in beforeLaunch: the LoginGame constructor resets ZQPassLogin
        // first, and start-up reads the stored state afterwards.
        using var game = LoginGame.Start(config: "{}", beforeLaunch: _ => ZQPassLogin.Username = Name);
        Assert.True(ClientConfigOf().UseVuro);
        Assert.Null(game.Login.LoginData);
        Assert.Null(game.Screen);
        Assert.Equal(0, game.Server.AccountRequests);
    }

    [Fact]
    public void Logging_in_to_an_unbound_account_opens_the_binding_page_and_binding_closes_the_screen_with_the_result()
    {
        using var game = LoginGame.Start();
        // Registering straight on the server creates the account with no card bound, which is what
        // leads to the binding page after login.
        game.Server.Accounts.Register(Name, Pass);
        var outcome = new LoginGame.Outcome();
        game.Login.Login(false, outcome.Take);
        game.Host.Step();
        var ui = game.Screen!;
        Assert.Equal(ZQPassUIType.Login, ui.CurrentPage);

        game.TypeInto(ui.loginUsername, Name);
        game.TypeInto(ui.loginPassword, Pass);
        game.Click(game.ButtonOn(ui.loginPage, "LoginButton"));
        // Checked before stepping on, because the flag is down again once the answer has been
        // handled.
        Assert.True(ui.IsWaiting);
        game.StepUntil(() => ui.CurrentPage == ZQPassUIType.BindCard);

        Assert.False(ui.IsWaiting);
        Assert.True(ui.bindCardPage!.ActiveSelf);
        Assert.False(ui.loginPage!.ActiveSelf);
        Assert.Equal(0, outcome.Calls);                     // the screen stays open until the binding is done
        // The credentials are stored as soon as the login succeeds, even though binding is still
        // pending and the opener has heard nothing.
        Assert.Equal((Name, Pass), (ZQPassLogin.Username, ZQPassLogin.Password));
        Assert.False(ZQPassLogin.isBindCard);

        game.TypeInto(ui.cardName, "张三");
        // An eighteen-character number ending in a letter, entered through the page; the next test
        // binds with a fifteen-digit one by calling BindCard directly.
        game.TypeInto(ui.cardID, "11010519491231002X");
        game.Click(game.ButtonOn(ui.bindCardPage, "BindButton"));
        game.StepUntil(() => outcome.Calls > 0);
        // The callback ends the wait, so one more frame runs before the screen is expected to be
        // gone.
        game.Host.Step();

        Assert.Equal(1, outcome.Calls);
        Assert.Null(game.Screen);
        Assert.True(ZQPassLogin.isBindCard);
        Assert.True(game.Server.Accounts.IsCardBound(Name));
        Assert.Contains("实名注册成功", game.Tips);
        var result = outcome.Result!;
        Assert.Equal("vuro", result["type"].AsString());
        Assert.Equal(LoginGame.AppId, result["appid"].AsString());
        Assert.Equal(ZQPassLogin.OpenID, result["openid"].AsString());
        Assert.NotEqual("", result["token"].AsString());
    }

    [Fact]
    public void A_bound_account_closes_the_screen_at_once_and_the_opener_hears_once()
    {
        using var game = LoginGame.Start();
        game.Server.Accounts.Register(Name, Pass);
        // Bind through the service first, as an earlier session would have.
        var setup = new LoginGame.Outcome();
        game.Game.InFrame(() => ZQPassLogin.Login(Name, Pass, setup.Take));
        game.StepUntil(() => setup.Calls > 0);
        // Null means no answer yet. A refusal would set false, which ends the wait and fails the
        // assertion instead of leaving the loop waiting.
        bool? bound = null;
        game.Game.InFrame(() => ZQPassLogin.BindCard("李四", "110105491231002", b => bound = b));
        game.StepUntil(() => bound is not null);
        Assert.True(bound);

        var outcome = new LoginGame.Outcome();
        game.Login.Login(false, outcome.Take);
        game.Host.Step();
        var ui = game.Screen!;
        Assert.Equal(Name, ui.loginUsername!.Value);      // the stored credentials fill the page
        game.Click(game.ButtonOn(ui.loginPage, "LoginButton"));
        game.StepUntil(() => outcome.Calls > 0);
        // The wait stops at the first callback; three further frames give a mistaken second one
        // the chance to raise Calls above 1.
        game.Host.Step(3);

        Assert.Equal(1, outcome.Calls);
        Assert.Equal("vuro", outcome.Result!["type"].AsString());
        Assert.Null(game.Screen);
    }

    [Fact]
    public void Stored_credentials_log_in_at_start_and_an_unbound_account_is_asked_to_bind()
    {
        // Built ahead of the game so that the account already exists when start-up logs in.
        // LoginGame takes the server over and disposes it.
        var server = new LoginServer();
        server.Accounts.Register(Name, Pass);
        using var game = LoginGame.Start(beforeLaunch: _ =>
        {
            ZQPassLogin.Username = Name;
            ZQPassLogin.Password = Pass;
        }, server: server);
        game.Host.Step();

        Assert.Equal("vuro", game.Login.LoginData!["type"].AsString());
        Assert.Equal(ZQPassUIType.BindCard, game.Screen!.CurrentPage);
    }

    [Fact]
    public void A_wrong_password_shows_the_services_message_and_keeps_the_page_and_the_stored_password()
    {
        using var game = LoginGame.Start();
        game.Server.Accounts.Register(Name, Pass);
        var outcome = new LoginGame.Outcome();
        game.Login.Login(false, outcome.Take);
        game.Host.Step();
        var ui = game.Screen!;
        game.TypeInto(ui.loginUsername, Name);
        game.TypeInto(ui.loginPassword, "Wrong-pass1");
        game.Click(game.ButtonOn(ui.loginPage, "LoginButton"));
        // A refused login leaves the page unchanged, so the end of waiting is the signal that the
        // answer has come.
        game.StepUntil(() => !ui.IsWaiting);

        Assert.Equal(["用户名或密码错误"], game.Tips);
        Assert.Equal("用户名或密码错误", LoginGame.TipText);      // on the common tip
        Assert.Equal(ZQPassUIType.Login, ui.CurrentPage);
        Assert.Equal(0, outcome.Calls);
        // No password was stored beforehand, so this shows that the refused one was not saved.
        Assert.Equal("", ZQPassLogin.Password);
        Assert.Equal("", ZQPassLogin.Token);
    }

    [Fact]
    public void A_refused_connection_shows_the_network_tip_and_answers_absent()
    {
        using var game = LoginGame.Start();
        // Must come after Start, since the LoginGame constructor points the address at the
        // loopback server. Dispose resets it for later tests.
        Endpoints.AccountService = "http://127.0.0.1:1";       // nothing listens on port 1
        var outcome = new LoginGame.Outcome();
        game.Game.InFrame(() => ZQPassLogin.QuickLogin(outcome.Take));
        game.StepUntil(() => outcome.Calls > 0);

        Assert.Null(outcome.Result);
        Assert.Equal([LocalizedUtil.T("GAMECLIENT_ZQPASSLOGIN_REQUESTCALLBACK_1")], game.Tips);
        // Guards the comparison above, which would also hold if both sides were just the
        // untranslated key.
        Assert.NotEqual("GAMECLIENT_ZQPASSLOGIN_REQUESTCALLBACK_1", game.Tips[0]);   // the table has the text
    }

    [Fact]
    public void A_visitor_login_keeps_one_account_per_device_and_leaves_the_stored_name_alone()
    {
        using var game = LoginGame.Start(beforeLaunch: _ => ZQPassLogin.Username = "someone_else");
        var first = new LoginGame.Outcome();
        game.Game.InFrame(() => ZQPassLogin.QuickLogin(first.Take));
        game.StepUntil(() => first.Calls > 0);
        var openId = first.Result!["openid"].AsString();
        var second = new LoginGame.Outcome();
        game.Game.InFrame(() => ZQPassLogin.QuickLogin(second.Take));
        game.StepUntil(() => second.Calls > 0);

        Assert.Equal(openId, second.Result!["openid"].AsString());
        // The account is the same but each login gets a fresh token, so the second answer is not a
        // replay of the first.
        Assert.NotEqual(first.Result["token"].AsString(), second.Result["token"].AsString());
        Assert.Equal("someone_else", ZQPassLogin.Username);
    }

    [Fact]
    public void Registering_through_the_page_sends_only_valid_input_and_a_taken_name_is_refused()
    {
        using var game = LoginGame.Start();
        var outcome = new LoginGame.Outcome();
        game.Login.Login(false, outcome.Take);
        game.Host.Step();
        var ui = game.Screen!;
        game.Click(game.ButtonOn(ui.loginPage, "RegisterButton"));
        Assert.Equal(ZQPassUIType.Register, ui.CurrentPage);

        // Only the name is unacceptable here; the two passwords are valid and match, so the tip
        // can only concern the name.
        game.TypeInto(ui.registerUsername, "ab");
        game.TypeInto(ui.registerPassword, "abcdef");
        game.TypeInto(ui.registerConfirm, "abcdef");
        game.Click(game.ButtonOn(ui.registerPage, "RegisterButton"));
        // Gives a request that was wrongly sent some frames to show up before the count is
        // checked.
        game.Host.Step(5);
        Assert.Equal([LocalizedUtil.T("UI_ZQPASSUI_DOREGISTER_1")], game.Tips);
        Assert.False(ui.IsWaiting);
        Assert.Equal(0, game.Server.AccountRequests);

        // Assigning Value replaces "ab" outright, while the password fields keep what was typed
        // above. The same form now passes, with the name as its only change.
        ui.registerUsername!.Value = "abcdef";
        game.Click(game.ButtonOn(ui.registerPage, "RegisterButton"));
        game.StepUntil(() => ui.CurrentPage == ZQPassUIType.BindCard);
        Assert.Contains("register_with_username appid=clingshot-test username=abcdef: ok", game.Server.Log);
        Assert.Equal("abcdef", ZQPassLogin.Username);

        // The same name again, in other letters' case, from a second screen.
        game.Game.InFrame(() => ui.Close());
        var again = new LoginGame.Outcome();
        game.Login.Login(false, again.Take);
        game.Host.Step();
        var ui2 = game.Screen!;
        ui2.OpenRegister();
        ui2.registerUsername!.Value = "ABCDEF";
        ui2.registerPassword!.Value = "other1";
        ui2.registerConfirm!.Value = "other1";
        game.Click(game.ButtonOn(ui2.registerPage, "RegisterButton"));
        game.StepUntil(() => !ui2.IsWaiting);
        // Tips still holds the earlier local refusal, so only the last entry is compared.
        Assert.Equal("用户名已存在", game.Tips[^1]);
        Assert.Equal(ZQPassUIType.Register, ui2.CurrentPage);
        Assert.Equal(0, again.Calls);
    }

    [Fact]
    public void Closing_the_screen_any_way_answers_the_opener_absent_exactly_once()
    {
        using var game = LoginGame.Start();
        var byButton = new LoginGame.Outcome();
        game.Login.Login(false, byButton.Take);
        game.Host.Step();
        // The close button sits under the screen's Panel, not on one page, so it is found by path
        // from the screen's root.
        game.Click(game.Screen!.Transform.Find("Panel/CloseButton")!.GameObject.GetComponent<Engine.UI.Button>());
        game.Host.Step(2);
        // The tuple checks count and result together: one call, carrying null. The cast gives the
        // bare null a type.
        Assert.Equal((1, (JObject?)null), (byButton.Calls, byButton.Result));
        Assert.Null(game.Screen);

        // The back control closes the top screen through the stack, not through the screen.
        var byBack = new LoginGame.Outcome();
        game.Login.Login(false, byBack.Take);
        game.Host.Step();
        Clingshot.UI.Framework.ModMenu.Ins!.Back(true);
        game.Host.Step(2);
        Assert.Equal((1, (JObject?)null), (byBack.Calls, byBack.Result));
        Assert.Null(game.Screen);
    }

    /// <summary>
    /// Valid only after Start has returned, when Ins is set. The name is written in full because
    /// plain Client would resolve to this test namespace's own Client part.
    /// </summary>
    private static ClientConfig ClientConfigOf() => Clingshot.Client.Client.Ins!.Config;
}
