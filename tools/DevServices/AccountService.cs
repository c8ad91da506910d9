using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Clingshot.Tools.DevServices;

/// <summary>
/// The account service on loopback: visitor and named logins, registration (names are unique in any letter case)
/// and real-name binding. Code 0 is success. The log names the operation, the app and the user name, never a
/// password, a token or card data.
/// </summary>
public static class AccountService
{
    public const int Ok = 0;
    public const int WrongCredentials = 1001;
    public const int NameTaken = 1002;
    public const int NotLoggedIn = 1003;
    public const int CardRefused = 1004;
    public const int BadName = 1005;
    public const int BadPassword = 1006;

    // The same rules the game checks before it sends anything; a client that skips them is refused here.
    private static readonly Regex UsernameRule = new("^[a-zA-Z0-9_]{6,16}$", RegexOptions.ECMAScript);
    private static readonly Regex PasswordRule = new("^[A-Za-z0-9+=-_.,<>?]{6,16}$", RegexOptions.ECMAScript);
    private static readonly Regex CardNameRule = new("^[\u4E00-\u9FA5\uf900-\ufa2d·s]{2,20}$", RegexOptions.CultureInvariant);
    private static readonly Regex CardIdRule = new(
        @"^[1-9]\d{5}(18|19|([23]\d))\d{2}((0[1-9])|(10|11|12))(([0-2][1-9])|10|20|30|31)\d{3}[0-9Xx]$|^[1-9]\d{5}\d{2}((0[1-9])|(10|11|12))(([0-2][1-9])|10|20|30|31)\d{3}$",
        RegexOptions.ECMAScript);

    // The whole value matches: '$' alone would also take one that ends in a line break after a fitting text.
    private static bool Fits(Regex rule, string text) => rule.Match(text) is { Success: true, Index: 0 } m && m.Length == text.Length;

    /// <summary>Maps the four account routes; one line of <c>Program.MapServices</c>.</summary>
    public static AccountStore MapAccountService(this WebApplication app, DevDb db, DevOptions options) =>
        app.MapAccountService(db, options, AccountPasswords.DefaultIterations);

    /// <summary>The same with a chosen PBKDF2 iteration count; the store it answers from comes back.</summary>
    public static AccountStore MapAccountService(this WebApplication app, DevDb db, DevOptions options, int iterations)
    {
        var store = new AccountStore(db, iterations);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Clingshot.DevServices.Account");
        AccountForms.MapForm(app, "/ucenter/user/login_with_visitor", (_, form) =>
        {
            // The app id may be empty (a build not yet given one); the device may not.
            var appid = AccountForms.Required(form, "appid");
            var device = AccountForms.NonEmpty(form, "device");
            AccountForms.Required(form, "version");
            var account = store.Visitor(appid, device);
            log.LogInformation("login_with_visitor appid={AppId}: ok", appid);
            return Session(store, account, appid, withName: false);
        });
        AccountForms.MapForm(app, "/ucenter/user/login_with_username", (_, form) =>
        {
            var username = AccountForms.NonEmpty(form, "username");
            var pwd = AccountForms.NonEmpty(form, "pwd");
            var appid = AccountForms.Required(form, "appid");
            AccountForms.Required(form, "device");
            AccountForms.Required(form, "version");
            var account = store.Login(username, pwd);
            log.LogInformation("login_with_username appid={AppId} username={User}: {Outcome}", appid, username, account is null ? "refused" : "ok");
            // One answer for an unknown name and a wrong password: the service does not tell which names exist.
            return account is null
                ? AccountForms.Answer(WrongCredentials, "用户名或密码错误", null)
                : Session(store, account, appid, withName: true);
        });
        AccountForms.MapForm(app, "/ucenter/user/register_with_username", (_, form) =>
        {
            var username = AccountForms.NonEmpty(form, "username");
            var pwd = AccountForms.NonEmpty(form, "pwd");
            var appid = AccountForms.Required(form, "appid");
            AccountForms.Required(form, "device");
            AccountForms.Required(form, "version");
            if (!Fits(UsernameRule, username)) return AccountForms.Answer(BadName, "用户名须为6到16位字母、数字或下划线", null);
            if (!Fits(PasswordRule, pwd)) return AccountForms.Answer(BadPassword, "密码须为6到16位字母、数字或符号", null);
            var account = store.Register(username, pwd);
            log.LogInformation("register_with_username appid={AppId} username={User}: {Outcome}", appid, username, account is null ? "name taken" : "ok");
            return account is null
                ? AccountForms.Answer(NameTaken, "用户名已存在", null)
                : Session(store, account, appid, withName: true);
        });
        AccountForms.MapForm(app, "/ucenter/user/bind_card", (_, form) =>
        {
            var name = AccountForms.Required(form, "cardname");
            var id = AccountForms.Required(form, "cardid");
            var token = AccountForms.Required(form, "token");
            if (!Fits(CardNameRule, name) || !Fits(CardIdRule, id))
            {
                log.LogInformation("bind_card: refused (name or number does not fit)");
                return AccountForms.Answer(CardRefused, "实名认证失败", null);
            }
            if (token.Length == 0 || !store.BindCard(token))
            {
                log.LogInformation("bind_card: refused (no session)");
                return AccountForms.Answer(NotLoggedIn, "登录已失效，请重新登录", null);
            }
            log.LogInformation("bind_card: ok");
            return AccountForms.Answer(Ok, "", new JsonObject());
        });
        return store;
    }

    private static IResult Session(AccountStore store, AccountStore.Account account, string appid, bool withName)
    {
        var data = new JsonObject
        {
            ["open_id"] = account.OpenId,
            ["token"] = store.NewSession(account, appid),
            ["id_card"] = account.CardBound,
        };
        if (withName) data["username"] = account.Username;
        return AccountForms.Answer(Ok, "", data);
    }
}
