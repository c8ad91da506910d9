namespace Clingshot.Client;

/// <summary>Names shared between the game and the native host: host events and settings keys.</summary>
public static class Defines
{
    /// <summary>Host event: the third configuration layer changed.</summary>
    public const string ConfigUpdateEvent = "Config.Update";

    /// <summary>Host event: product prices changed.</summary>
    public const string IAPUpdateEvent = "IAP.Update";

    /// <summary>Host event: a purchase ended.</summary>
    public const string IAPResultEvent = "IAP.Result";

    /// <summary>Host event: the host's own login ended its session.</summary>
    public const string LogoutEvent = "User.Logout";

    /// <summary>The encrypted-settings key of the device id.</summary>
    public const string SettingUDID = "UDID";

    public const string ShareAssetsImage = "AssetImage";
    public const string ShareMarketUrl = "MarketURL";
}
