namespace Clingshot.Client;

/// <summary>
/// Where the maker's services live. Each address is a setting with an https default; <see cref="UseDevServices"/>
/// points them all at one local DevServices for development and tests. Addresses carry no trailing slash; callers
/// append their paths ("/api/…", "/ucenter/…").
/// </summary>
public static class Endpoints
{
    public const string DefaultAccountService = "https://passport.clingshot.example";
    public const string DefaultAccountPages = "https://passport.clingshot.example";
    public const string DefaultPlatformApi = "https://api.clingshot.example";
    public const string DefaultOrderService = "https://api.clingshot.example";
    public const string DefaultCrossPromo = "https://promo.clingshot.example";
    public const string DefaultFeedbackPage = "https://support.clingshot.example";

    /// <summary>The account service: "/ucenter/user/…" requests.</summary>
    public static string AccountService { get; set; } = DefaultAccountService;

    /// <summary>The account service's web pages (terms, privacy, password help).</summary>
    public static string AccountPages { get; set; } = DefaultAccountPages;

    /// <summary>The platform center's API: "/api/…" requests (reports, heartbeats, update check).</summary>
    public static string PlatformApi { get; set; } = DefaultPlatformApi;

    /// <summary>The order service: "/api/order/…" requests.</summary>
    public static string OrderService { get; set; } = DefaultOrderService;

    /// <summary>The cross-promotion ad service: "/api/Adv/…" requests.</summary>
    public static string CrossPromo { get; set; } = DefaultCrossPromo;

    /// <summary>The host of the feedback page ("/feedback").</summary>
    public static string FeedbackPage { get; set; } = DefaultFeedbackPage;

    /// <summary>
    /// Every address at <paramref name="baseUrl"/> (an absolute http or https address, e.g. "http://127.0.0.1:5080").
    /// Anything else is refused with an error naming the value, and nothing changes.
    /// </summary>
    public static void UseDevServices(string baseUrl)
    {
        var url = Check(baseUrl, "--dev-services");
        AccountService = AccountPages = PlatformApi = OrderService = CrossPromo = FeedbackPage = url;
    }

    /// <summary>The address without a trailing slash; an address that is not absolute http(s) throws, naming it.</summary>
    public static string Check(string? value, string what)
    {
        if (!Uri.TryCreate(value?.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new ArgumentException($"{what} \"{value}\": expected an http or https address such as http://127.0.0.1:5080");
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    /// <summary>The defaults again (tests).</summary>
    public static void Reset()
    {
        AccountService = DefaultAccountService;
        AccountPages = DefaultAccountPages;
        PlatformApi = DefaultPlatformApi;
        OrderService = DefaultOrderService;
        CrossPromo = DefaultCrossPromo;
        FeedbackPage = DefaultFeedbackPage;
    }
}
