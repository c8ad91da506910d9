using Clingshot.Client.Json;
using Clingshot.Engine.Core;
using Clingshot.Engine.Platform;
using Clingshot.UI.Framework;

namespace Clingshot.Client.Services;

/// <summary>
/// The client of the maker's account service: form POSTs for visitor and named logins, registration and ID-card
/// binding, the stored credentials (encrypted store only), and the state of the last login. Answers arrive on the
/// game loop. With the configuration's <c>Log</c> switch on, each request and each outcome is logged, never with a
/// password, a token or card data.
/// </summary>
public static class ZQPassLogin
{
    public const string ZQPASS_NAME = "vuro";
    public const string ZQPASS_USERNAME = "ZQPass_Username";
    public const string ZQPASS_PASSWORD = "ZQPass_Password";
    public const string ZQPASS_USERAGREE = "ZQPass_UserAgree";
    public const string ZQPASS_VERSION = "1000000";

    public const string LoginTip = "本游戏适合年满6周岁以上的用户使用，请合理控制游戏时间";

    public const string LoginWithVisitorPath = "/ucenter/user/login_with_visitor";
    public const string LoginWithUsernamePath = "/ucenter/user/login_with_username";
    public const string RegisterPath = "/ucenter/user/register_with_username";
    public const string BindCardPath = "/ucenter/user/bind_card";
    public const string ResetPasswordPage = "/ucenter/user/reset_password.html";
    public const string LicensePage = "/ucenter/user/license.html";
    public const string PrivacyPage = "/ucenter/user/privacy.html";
    public const string UserCenterPage = "/user/my.html?data=";

    public const string BindCardFailed = "实名认证失败";

    /// <summary>How long a request may take before it counts as a transport error.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    public static string AppID { get; private set; } = "";
    public static string OpenID { get; private set; } = "";
    public static string Token { get; private set; } = "";
    public static bool isBindCard { get; private set; }

    /// <summary>Raised with every tip the account code shows the player.</summary>
    public static event Action<string>? TipShown;

    /// <summary>Tests and tools that run without a client host give the device id here.</summary>
    internal static Func<string>? DeviceIdOverride { get; set; }

    /// <summary>Tests switch the account log on without a configuration resource.</summary>
    internal static bool? LogOverride { get; set; }

    public static string Username
    {
        get => PlayerPrefsAES.GetString(ZQPASS_USERNAME, "") ?? "";
        set => PlayerPrefsAES.SetString(ZQPASS_USERNAME, value ?? "");
    }

    public static string Password
    {
        get => PlayerPrefsAES.GetString(ZQPASS_PASSWORD, "") ?? "";
        set => PlayerPrefsAES.SetString(ZQPASS_PASSWORD, value ?? "");
    }

    public static bool UserAgree
    {
        get => PlayerPrefsAES.GetBool(ZQPASS_USERAGREE, false);
        set => PlayerPrefsAES.SetBool(ZQPASS_USERAGREE, value);
    }

    public static void SetAppID(string? id) => AppID = id ?? "";

    private static bool Log => LogOverride ?? Client.Ins.Alive()?.Config.Log ?? false;

    private static string DeviceID =>
        DeviceIdOverride?.Invoke() ?? (Client.Ins is { } c && c && c.Native is { } native ? native.GetDeviceID() : Device.Id);

    /// <summary>The common tip; without the tip stack (a tool, a bare test) the text goes to the log instead of being lost.</summary>
    internal static void ShowTip(string text)
    {
        TipShown?.Invoke(text);
        if (ModTip.Ins is { } tips && tips) CommonTip.Show(text);
        else Debug.Log("[ZQPassLogin] " + text);
    }

    // ---- requests ----

    public static void QuickLogin(Action<JObject?>? cb)
    {
        var device = DeviceID;
        if (Log) Debug.Log($"[ZQPassLogin] QuickLogin appid={AppID} device={device} version={ZQPASS_VERSION}");
        Post(LoginWithVisitorPath, [new("appid", AppID), new("device", device), new("version", ZQPASS_VERSION)],
            r => RequestCallback("QuickLogin", r, Username, Password, cb));
    }

    public static void Login(string username, string password, Action<JObject?>? cb)
    {
        var device = DeviceID;
        if (Log) Debug.Log($"[ZQPassLogin] Login appid={AppID} device={device} version={ZQPASS_VERSION} username={username}");
        Post(LoginWithUsernamePath,
            [new("username", username), new("pwd", password), new("appid", AppID), new("device", device), new("version", ZQPASS_VERSION)],
            r => RequestCallback("Login", r, username, password, cb));
    }

    public static void Register(string username, string password, Action<JObject?>? cb)
    {
        var device = DeviceID;
        if (Log) Debug.Log($"[ZQPassLogin] Register appid={AppID} device={device} version={ZQPASS_VERSION} username={username}");
        Post(RegisterPath,
            [new("username", username), new("pwd", password), new("appid", AppID), new("device", device), new("version", ZQPASS_VERSION)],
            r => RequestCallback("Register", r, username, password, cb));
    }

    /// <summary>Binds a real name and ID card number to the logged-in account; <paramref name="cb"/> gets whether it is bound.</summary>
    public static void BindCard(string cardName, string cardID, Action<bool>? cb)
    {
        if (Log) Debug.Log($"[ZQPassLogin] BindCard appid={AppID} username={Username}");
        isBindCard = false;
        Post(BindCardPath, [new("cardname", cardName), new("cardid", cardID), new("token", Token)], r =>
        {
            isBindCard = false;
            if (!r.Ok)
            {
                if (Log) Debug.Log($"[ZQPassLogin] BindCard transport error: {r.Error}");
                ShowTip(r.Error ?? BindCardFailed);
                cb?.Invoke(false);
                return;
            }
            var answer = JObject.OptParse(r.Text);
            int code = answer["code"].OptInt(-1);
            isBindCard = code == 0;
            if (Log) Debug.Log(isBindCard ? "[ZQPassLogin] BindCard succeeded" : $"[ZQPassLogin] BindCard refused: code {code}");
            if (!isBindCard) ShowTip(answer["msg"].OptString(BindCardFailed) ?? BindCardFailed);
            cb?.Invoke(isBindCard);
        });
    }

    /// <summary>Logs in with the stored name and password; with either missing, answers absent at once, sending nothing.</summary>
    public static void AutoLogin(Action<JObject?>? cb)
    {
        var username = Username;
        var password = Password;
        if (username.Length > 0 && password.Length > 0) Login(username, password, cb);
        else cb?.Invoke(null);
    }

    private static void Post(string path, KeyValuePair<string, string>[] form, Action<HttpResult> onDone) =>
        Http.PostForm(Join(Endpoints.AccountService, path), form, onDone, RequestTimeout);

    private static string Join(string baseUrl, string path) => baseUrl.TrimEnd('/') + path;

    /// <summary>
    /// The shared answer of the login-type requests. The stored name and password become the answer's, or the ones
    /// the request sent when the answer has none: a service that never echoes the password still leaves the
    /// credentials in place for the next automatic login.
    /// </summary>
    private static void RequestCallback(string operation, HttpResult r, string username, string password, Action<JObject?>? cb)
    {
        if (!r.Ok)
        {
            if (Log) Debug.Log($"[ZQPassLogin] {operation} transport error: {r.Error}");
            ShowTip(LocalizedUtil.T("GAMECLIENT_ZQPASSLOGIN_REQUESTCALLBACK_1"));
            cb?.Invoke(null);
            return;
        }
        var answer = JObject.OptParse(r.Text);
        int code = answer["code"].OptInt(-1);
        if (code != 0)
        {
            if (Log) Debug.Log($"[ZQPassLogin] {operation} refused: code {code}");
            ShowTip(answer["msg"].OptString(null) ?? LocalizedUtil.T("GAMECLIENT_ZQPASSLOGIN_REQUESTCALLBACK"));
            cb?.Invoke(null);
            return;
        }
        var data = answer["data"].OptObject();
        Username = data["username"].OptString(username) ?? username;
        Password = data["password"].OptString(password) ?? password;
        OpenID = data["open_id"].OptString("") ?? "";
        Token = data["token"].OptString("") ?? "";
        isBindCard = data["id_card"].OptBool(false);
        if (Log) Debug.Log($"[ZQPassLogin] {operation} succeeded: username={Username} id card bound={isBindCard}");
        cb?.Invoke(new JObject
        {
            { "type", ZQPASS_NAME },
            { "appid", AppID },
            { "openid", OpenID },
            { "token", Token },
        });
    }

    // ---- web pages ----

    public static string FindPassword() => Join(Endpoints.AccountPages, ResetPasswordPage);
    public static string UserAgreement() => Join(Endpoints.AccountPages, LicensePage);
    public static string Privacy() => Join(Endpoints.AccountPages, PrivacyPage);

    /// <summary>
    /// The user-center page of this account; the session goes along in its "data" query, escaped so that any name
    /// reads back whole. The address carries the token, so it is never logged.
    /// </summary>
    public static string UserCenterUrl()
    {
        var data = new JObject
        {
            { "appid", AppID },
            { "device", DeviceID },
            { "openid", OpenID },
            { "token", Token },
            { "username", Username },
            { "redirect", false },
        };
        return Join(Endpoints.AccountPages, UserCenterPage) + Uri.EscapeDataString(data.ToString());
    }

    /// <summary>A TV shows the user center as a QR code to scan; elsewhere it opens in the system browser.</summary>
    public static void OpenUserCenter()
    {
        var url = UserCenterUrl();
        if (Client.Ins is { } c && c && c.Config.TVMode)
        {
            if (NativeModule.ShowQRCode.Call is { } show) show(url);
            else Debug.LogWarning("[ZQPassLogin] No QR code dialog in this build to show the user center");
            return;
        }
        Browser.OpenUrl(url);
    }

    /// <summary>Forgets the last login (the stored credentials stay; they live in the settings of the test's host).</summary>
    internal static void ResetForTests()
    {
        AppID = "";
        OpenID = "";
        Token = "";
        isBindCard = false;
        TipShown = null;
        DeviceIdOverride = null;
        LogOverride = null;
        RequestTimeout = TimeSpan.FromSeconds(15);
    }
}
