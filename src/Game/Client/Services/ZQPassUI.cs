using System.Text.RegularExpressions;
using Clingshot.Client.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Platform;
using Clingshot.Engine.UI;
using Clingshot.UI.Framework;

namespace Clingshot.Client.Services;

/// <summary>
/// The account screen, template "UI/ZQPass" over the backdrop "UI/AlphaBGBlock": user agreement, login, register,
/// find password, real-name binding and about, one page at a time. It checks what the player typed before anything
/// is sent and hands the login result to whoever opened it, exactly once.
/// </summary>
public sealed class ZQPassUI : SingleUiBehaviour<ZQPassUI>, IBackKeyHandler
{
    public const string TemplatePath = "UI/ZQPass";
    public const string BackdropPath = "UI/AlphaBGBlock";

    public const string UsernamePattern = "^[a-zA-Z0-9_]{6,16}$";
    // "=-_" is a range in character-code order: it admits the upper-case letters and more punctuation besides the listed ones.
    public const string PasswordPattern = "^[A-Za-z0-9+=-_.,<>?]{6,16}$";
    public const string CardNamePattern = "^[\u4E00-\u9FA5\uf900-\ufa2d·s]{2,20}$";
    // The older 15-digit number ends in three sequence digits after the birth date, as the 18-digit one does before
    // its check character; two would take 14-digit strings and refuse every real old card.
    public const string CardIdPattern =
        @"^[1-9]\d{5}(18|19|([23]\d))\d{2}((0[1-9])|(10|11|12))(([0-2][1-9])|10|20|30|31)\d{3}[0-9Xx]$|^[1-9]\d{5}\d{2}((0[1-9])|(10|11|12))(([0-2][1-9])|10|20|30|31)\d{3}$";

    public const string EnterName = "请输入姓名";
    public const string NameWrong = "您输入的姓名不正确";
    public const string EnterCardId = "请输入身份证号";
    public const string CardIdWrong = "您输入的身份证号不正确";
    public const string BindCardDone = "实名注册成功";

    // ECMAScript-style classes: \d is 0-9 only, as on the service.
    private static readonly Regex UsernameRegex = new(UsernamePattern, RegexOptions.ECMAScript);
    private static readonly Regex PasswordRegex = new(PasswordPattern, RegexOptions.ECMAScript);
    private static readonly Regex CardNameRegex = new(CardNamePattern, RegexOptions.CultureInvariant);
    private static readonly Regex CardIdRegex = new(CardIdPattern, RegexOptions.ECMAScript);

    // Pages, in the order of ZQPassUIType.
    public GameObject? userAgreementPage;
    public GameObject? loginPage;
    public GameObject? registerPage;
    public GameObject? findPasswordPage;
    public GameObject? bindCardPage;
    public GameObject? aboutPage;

    public InputField? loginUsername;
    public InputField? loginPassword;
    public GameObject? btnFindPassword;

    public InputField? registerUsername;
    public InputField? registerPassword;
    public InputField? registerConfirm;
    public GameObject? registerAgreeHint;

    public InputField? cardName;
    public InputField? cardID;

    public RawImage? findPasswordQRCode;
    public Text? tipLabel;
    public Text? versionLabel;

    [NonSerialized] private Action<JObject?>? onLogin;
    [NonSerialized] private JObject? loginData;
    [NonSerialized] private bool closed;

    /// <summary>The page on show; null before the screen opens one.</summary>
    public ZQPassUIType? CurrentPage { get; private set; }

    /// <summary>A request of this screen is on its way (the waiting indicator is up).</summary>
    public bool IsWaiting { get; private set; }

    private static ClientConfig Config => Client.Ins is { } c && c ? c.Config : Defaults;
    private static readonly ClientConfig Defaults = new();

    /// <summary>Opens the account screen on <paramref name="type"/>; <paramref name="onLogin"/> hears the result once.</summary>
    public static void Show(string appID, Action<JObject?>? onLogin, ZQPassUIType type)
    {
        ZQPassLogin.SetAppID(appID);
        var menu = ModMenu.Ins is { } m && m ? m : throw new InvalidOperationException("The account screen needs the main screen stack (ModMenu)");
        menu.Overlay([BackdropPath, TemplatePath], [onLogin!, type]);
    }

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        onLogin = args.Length > 0 ? args[0] as Action<JObject?> : null;
        var type = args.Length > 1 && args[1] is ZQPassUIType t ? t : ZQPassUIType.Login;
        loginData = null;
        closed = false;
        foreach (var page in Pages) page.Alive()?.SetActive(false);
        var config = Config;
        bool official = !config.TypeName.Contains("base", StringComparison.Ordinal) && !config.TypeName.Contains("google", StringComparison.Ordinal);
        btnFindPassword.Alive()?.SetActive(config.SupportQRCode && official);
        registerAgreeHint.Alive()?.SetActive(official);
        if (tipLabel is not null)
        {
            tipLabel.GameObject.SetActive(config.TVMode);
            tipLabel.Value = ZQPassLogin.LoginTip;
        }
        loginUsername.Alive()?.SetValueWithoutNotify(ZQPassLogin.Username);
        loginPassword.Alive()?.SetValueWithoutNotify(ZQPassLogin.Password);
        if (versionLabel is not null) versionLabel.Value = "v" + config.Version;
        if (type == ZQPassUIType.Login && config.TVMode && !ZQPassLogin.UserAgree) type = ZQPassUIType.UserAgreement;
        OpenPage(type);
    }

    private GameObject?[] Pages => [userAgreementPage, loginPage, registerPage, findPasswordPage, bindCardPage, aboutPage];

    public void OpenPage(ZQPassUIType type)
    {
        var pages = Pages;
        for (int i = 0; i < pages.Length; i++) pages[i].Alive()?.SetActive(i == (int)type);
        CurrentPage = type;
        if (type == ZQPassUIType.FindPassword) ShowFindPassword();
    }

    /// <summary>
    /// The whole text matches: '$' alone would also take a text that ends in a line break after a fitting one.
    /// </summary>
    private static bool Fits(Regex rule, string text) => rule.Match(text) is { Success: true, Index: 0 } m && m.Length == text.Length;

    // Buttons wire these in the template.
    public void OpenLogin() => OpenPage(ZQPassUIType.Login);
    public void OpenRegister() => OpenPage(ZQPassUIType.Register);
    /// <summary>A TV shows the reset page's QR code on its own page; elsewhere the page opens in the browser.</summary>
    public void OpenFindPassword()
    {
        if (Config.TVMode) OpenPage(ZQPassUIType.FindPassword);
        else Browser.OpenUrl(ZQPassLogin.FindPassword());
    }
    public void OpenBindCard() => OpenPage(ZQPassUIType.BindCard);
    public void OpenAbout() => OpenPage(ZQPassUIType.About);
    public void OpenUserAgreementPage() => OpenPage(ZQPassUIType.UserAgreement);

    /// <summary>Disagreeing with the user agreement leaves the game.</summary>
    public void OnDisagree()
    {
        if (Client.Ins is { } c && c && c.Native is { } native) native.Quit();
        else Application.Quit();
    }

    public void OnAgree()
    {
        ZQPassLogin.UserAgree = true;
        OpenPage(ZQPassUIType.Login);
    }

    public void OpenUserAgreement() => OpenWeb(ZQPassLogin.UserAgreement());
    public void OpenPrivacy() => OpenWeb(ZQPassLogin.Privacy());

    public void OpenFeedback()
    {
        if (Config.FeedbackURL is { Length: > 0 } url) OpenWeb(url);
        else Debug.LogWarning("[ZQPassUI] No feedback page is known yet (the platform center has not sent one)");
    }

    /// <summary>On a TV the reset page is a QR code to scan with a phone; elsewhere it opens in the browser.</summary>
    private void ShowFindPassword()
    {
        var url = ZQPassLogin.FindPassword();
        if (Config.TVMode)
        {
            if (findPasswordQRCode is not null) findPasswordQRCode.Texture = QRCodePicture.Make(url);
            return;
        }
        Browser.OpenUrl(url);
    }

    private static void OpenWeb(string url)
    {
        if (Client.Ins is { } c && c && c.Native is { } native) native.OpenNativeView(url);
        else Browser.OpenUrl(url);
    }

    // ---- login page ----

    public void DoLogin()
    {
        var username = loginUsername.Alive()?.Value ?? "";
        var password = loginPassword.Alive()?.Value ?? "";
        if (username.Length == 0) { Tip(LocalizedUtil.T("UI_ZQPASSUI_DOLOGIN")); return; }
        if (password.Length == 0) { Tip(LocalizedUtil.T("UI_ZQPASSUI_DOLOGIN_1")); return; }
        ShowWait();
        ZQPassLogin.Login(username, password, OnLoginAnswer);
    }

    public void DoQuickLogin()
    {
        ShowWait();
        ZQPassLogin.QuickLogin(OnLoginAnswer);
    }

    // ---- register page ----

    /// <summary>The first problem with what was typed on the register page, or null when it may be sent.</summary>
    public static string? CheckRegister(string username, string password, string confirm)
    {
        if (username.Length == 0) return LocalizedUtil.T("UI_ZQPASSUI_DOLOGIN");
        if (password.Length == 0) return LocalizedUtil.T("UI_ZQPASSUI_DOLOGIN_1");
        if (confirm.Length == 0) return LocalizedUtil.T("UI_ZQPASSUI_DOREGISTER");
        if (!Fits(UsernameRegex, username)) return LocalizedUtil.T("UI_ZQPASSUI_DOREGISTER_1");
        if (!Fits(PasswordRegex, password)) return LocalizedUtil.T("UI_ZQPASSUI_DOREGISTER_2");
        if (password != confirm) return LocalizedUtil.T("UI_ZQPASSUI_DOREGISTER_3");
        return null;
    }

    public void DoRegister()
    {
        var username = registerUsername.Alive()?.Value ?? "";
        var password = registerPassword.Alive()?.Value ?? "";
        if (CheckRegister(username, password, registerConfirm.Alive()?.Value ?? "") is { } problem) { Tip(problem); return; }
        ShowWait();
        ZQPassLogin.Register(username, password, OnLoginAnswer);
    }

    // ---- binding page ----

    /// <summary>The first problem with the name and ID number typed on the binding page, or null when they may be sent.</summary>
    public static string? CheckBindCard(string name, string id)
    {
        if (name.Length == 0) return EnterName;
        if (!Fits(CardNameRegex, name)) return NameWrong;
        if (id.Length == 0) return EnterCardId;
        if (!Fits(CardIdRegex, id)) return CardIdWrong;
        return null;
    }

    public void DoBindCard()
    {
        var name = cardName.Alive()?.Value ?? "";
        var id = cardID.Alive()?.Value ?? "";
        if (CheckBindCard(name, id) is { } problem) { Tip(problem); return; }
        ShowWait();
        ZQPassLogin.BindCard(name, id, bound =>
        {
            HideWait();
            if (!bound) return;
            Tip(BindCardDone);
            Close();
        });
    }

    // ---- answers and closing ----

    private void OnLoginAnswer(JObject? result)
    {
        if (!this) return;
        HideWait();
        if (result is null) return;
        loginData = result;
        if (ZQPassLogin.isBindCard) Close();
        else OpenPage(ZQPassUIType.BindCard);
    }

    /// <summary>The back key does what the panel's close control does, while that control is on show.</summary>
    public void OnBackKey()
    {
        if (Transform.Find("Panel/CloseButton") is { } close && !close.GameObject.ActiveInHierarchy) return;
        Close();
    }

    /// <summary>Hands the login result (absent when none) to the opener and leaves the screen.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        Finish(loginData);
        if (ModMenu.Ins is { } menu && menu) menu.Back(true);
        else EngineObject.Destroy(GameObject);
    }

    // Closed any other way (the stack going back past it, a scene change, the client going): the opener still
    // hears, with no result.
    public override void OnUIClose()
    {
        base.OnUIClose();
        if (IsWaiting) HideWait();
        if (!closed) Finish(null);
        closed = true;
    }

    protected override void OnDestroy()
    {
        if (!closed) Finish(null);
        closed = true;
    }

    private void Finish(JObject? result)
    {
        var cb = onLogin;
        onLogin = null;
        cb?.Invoke(result);
    }

    private static void Tip(string text) => ZQPassLogin.ShowTip(text);

    private void ShowWait()
    {
        IsWaiting = true;
        if (WaitTip.Ins is { } w && w) WaitTip.Show();
    }

    private void HideWait()
    {
        IsWaiting = false;
        if (WaitTip.Ins is { } w && w) WaitTip.Hide();
    }
}
