using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Clingshot.DevServices;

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
    public const int BadRequest = 400;
    public const int Internal = 500;

    // The same rules the game checks before it sends anything; a client that skips them is refused here.
    private static readonly Regex UsernameRule = new("^[a-zA-Z0-9_]{6,16}$", RegexOptions.ECMAScript);
    private static readonly Regex PasswordRule = new("^[A-Za-z0-9+=-_.,<>?]{6,16}$", RegexOptions.ECMAScript);
    private static readonly Regex CardNameRule = new("^[\u4E00-\u9FA5\uf900-\ufa2d·s]{2,20}$", RegexOptions.CultureInvariant);
    private static readonly Regex CardIdRule = new(
        @"^[1-9]\d{5}(18|19|([23]\d))\d{2}((0[1-9])|(10|11|12))(([0-2][1-9])|10|20|30|31)\d{3}[0-9Xx]$|^[1-9]\d{5}\d{2}((0[1-9])|(10|11|12))(([0-2][1-9])|10|20|30|31)\d{3}$",
        RegexOptions.ECMAScript);

    // The whole value matches: '$' alone would also take one that ends in a line break after a fitting text.
    private static bool Fits(Regex rule, string text) => rule.Match(text) is { Success: true, Index: 0 } m && m.Length == text.Length;

    /// <summary>Maps the four account routes onto <paramref name="app"/>, over the SQLite file <paramref name="databasePath"/>.</summary>
    public static AccountStore MapAccountService(this WebApplication app, string databasePath, int iterations = AccountPasswords.DefaultIterations)
    {
        var store = new AccountStore(databasePath, iterations);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Account");
        Map(app, log, "/ucenter/user/login_with_visitor", (_, form) =>
        {
            var appid = AccountForms.Required(form, "appid");
            var device = Field(form, "device");
            AccountForms.Required(form, "version");
            var account = store.Visitor(appid, device);
            log.LogInformation("login_with_visitor appid={AppId}: ok", appid);
            return Session(store, account, appid, withName: false);
        });
        Map(app, log, "/ucenter/user/login_with_username", (_, form) =>
        {
            var username = AccountForms.Required(form, "username");
            var pwd = AccountForms.Required(form, "pwd");
            var appid = AccountForms.Required(form, "appid");
            AccountForms.Required(form, "device");
            AccountForms.Required(form, "version");
            var account = store.Login(username, pwd);
            log.LogInformation("login_with_username appid={AppId} username={User}: {Outcome}", appid, username, account is null ? "refused" : "ok");
            // One answer for an unknown name and a wrong password: the service does not tell which names exist.
            return account is null
                ? AccountForms.Envelope(WrongCredentials, "用户名或密码错误")
                : Session(store, account, appid, withName: true);
        });
        Map(app, log, "/ucenter/user/register_with_username", (_, form) =>
        {
            var username = AccountForms.Required(form, "username");
            var pwd = AccountForms.Required(form, "pwd");
            var appid = AccountForms.Required(form, "appid");
            AccountForms.Required(form, "device");
            AccountForms.Required(form, "version");
            if (!Fits(UsernameRule, username)) return AccountForms.Envelope(BadName, "用户名须为6到16位字母、数字或下划线");
            if (!Fits(PasswordRule, pwd)) return AccountForms.Envelope(BadPassword, "密码须为6到16位字母、数字或符号");
            var account = store.Register(username, pwd);
            log.LogInformation("register_with_username appid={AppId} username={User}: {Outcome}", appid, username, account is null ? "name taken" : "ok");
            return account is null
                ? AccountForms.Envelope(NameTaken, "用户名已存在")
                : Session(store, account, appid, withName: true);
        });
        Map(app, log, "/ucenter/user/bind_card", (_, form) =>
        {
            var name = AccountForms.Required(form, "cardname");
            var id = AccountForms.Required(form, "cardid");
            var token = AccountForms.Required(form, "token");
            if (!Fits(CardNameRule, name) || !Fits(CardIdRule, id))
            {
                log.LogInformation("bind_card: refused (name or number does not fit)");
                return AccountForms.Envelope(CardRefused, "实名认证失败");
            }
            if (token.Length == 0 || !store.BindCard(token))
            {
                log.LogInformation("bind_card: refused (no session)");
                return AccountForms.Envelope(NotLoggedIn, "登录已失效，请重新登录");
            }
            log.LogInformation("bind_card: ok");
            return AccountForms.Envelope(Ok, "", new Dictionary<string, object?>());
        });
        return store;
    }

    // The app id may be empty (a build not yet given one); the device and the names may not.
    private static string Field(IFormCollection form, string name)
    {
        var value = AccountForms.Required(form, name);
        if (value.Length == 0) throw new AccountForms.FormException($"the field \"{name}\" is empty");
        return value;
    }

    private static IResult Session(AccountStore store, AccountStore.Account account, string appid, bool withName)
    {
        var data = new Dictionary<string, object?>
        {
            ["open_id"] = account.OpenId,
            ["token"] = store.NewSession(account, appid),
            ["id_card"] = account.CardBound,
        };
        if (withName) data["username"] = account.Username;
        return AccountForms.Envelope(Ok, "", data);
    }

    /// <summary>A POST route whose form faults answer 400 and whose other faults answer 500, both as envelopes.</summary>
    internal static void Map(IEndpointRouteBuilder app, ILogger log, string path, Func<HttpRequest, IFormCollection, IResult> handle) =>
        app.MapPost(path, async (HttpRequest request) =>
        {
            try
            {
                var form = await AccountForms.ReadForm(request);
                return handle(request, form);
            }
            catch (AccountForms.FormException e)
            {
                log.LogInformation("{Path}: malformed request ({Problem})", path, e.Message);
                return AccountForms.BadForm(BadRequest, e.Message);
            }
            catch (Exception e)
            {
                // The type only: a message could quote what the request carried.
                log.LogError("{Path}: failed with {Kind}", path, e.GetType().Name);
                return AccountForms.Failed(Internal);
            }
        });
}
