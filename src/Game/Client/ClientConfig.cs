using System.Security.Cryptography;
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;

namespace Clingshot.Client;

/// <summary>
/// The switches and tuning values the rest of the game reads. Build identity comes from the packaged, encrypted
/// "ClientConfig" resource; every other keyed value comes from three JSON layers (native, server, third; later
/// layers win) and is refreshed whenever a layer is updated.
/// </summary>
public sealed class ClientConfig : IBuildConfig, IToJson
{
    public const string ResourceName = "ClientConfig";

    /// <summary>A platform center to use instead of the maker's own (tests); absent: <see cref="KorvoCenter.Center"/>.</summary>
    public static IPlatformCenter? PlatformCenter { get; set; }

    private static IPlatformCenter Center => PlatformCenter ?? KorvoCenter.Center;

    // The configuration that listens to the center's configuration. The center's event is static, so the
    // subscription works whichever starts first; a newer configuration (a restarted client) takes it over.
    private static (IPlatformCenter Center, ClientConfig Config)? _subscribed;

    // Build identity: read once from the packaged resource, never from a layer.
    public string Version = "";
    public int VersionCode;
    public bool TVMode;
    public bool Log;
    public bool ShowFPS;
    public string KorvoAppID = "";

    public bool SupportIAP;
    public bool SupportFeedback = true;
    public bool SupportUserCenter = true;
    public bool SupportCDKey;
    public bool SupportQRCode;
    public bool SupportShare = true;
    public bool SupportLeaderboard;
    public bool SupportSNS;
    public bool SupportMoreGame;
    public bool SupportScan;
    public string? CheckUpdateURL;
    public string? FeedbackURL;
    public string ShareURL = "";
    public string TypeName = "test";
    public bool CanAutoLogin;
    public bool SupportPay;
    public bool SupportQuit;
    public bool SupportReview;
    public bool UseVuro;
    public string VuroAppID = "";
    public bool IsRadizove;
    public bool IsConnectSNS;
    public JArray? AdHideTime;

    /// <summary>Raised after every layer update, also one that carried no content.</summary>
    public event Action? OnChange;

    public int removeAdTimes = 2;
    public int showInterTimes = 4;
    public int dont_show_inter_level = 5;
    public int skin_get_coin = 1000;
    public int add_coin_num_pro = 100;
    public float inter_cd_time = 60;
    public float remove_inter_time = 300;
    public float coin_has_much_coins_pro = 0.1f;
    public float coin_gift_disappear_time = 30;
    public float ShiyongP = 0.3f;
    public int constSuptoAd = 3;
    public float supADProb = 0.1f;

    public JObject NativeConfig = new();
    public JObject ServerConfig = new();
    public JObject ThirdConfig = new();

    /// <summary>
    /// A record from the packaged resource. A build whose resource is missing or does not decrypt is broken; it
    /// says so in the error log and runs on the initial values rather than not starting at all.
    /// </summary>
    public static ClientConfig Load()
    {
        var config = new ClientConfig();
        config.Set(JObject.OptParse(ReadResource()));
        return config;
    }

    private static string ReadResource()
    {
        var asset = Resources.Load<TextAsset>(ResourceName);
        if (asset is null)
        {
            Debug.LogError($"[ClientConfig] The resource \"{ResourceName}\" is missing from this build; running on the default configuration");
            return "";
        }
        string text;
        try
        {
            text = DESUtil.DefaultDecrypt(asset.Text.Trim());
        }
        catch (Exception e) when (e is FormatException or CryptographicException or InvalidOperationException)
        {
            Debug.LogError($"[ClientConfig] The resource \"{ResourceName}\" does not decrypt with this build's key ({e.Message}); running on the default configuration");
            return "";
        }
        if (JObject.OptParse(text, null) is null)
            Debug.LogError($"[ClientConfig] The resource \"{ResourceName}\" does not hold a JSON object; running on the default configuration");
        return text;
    }

    public void Set(JObject data)
    {
        Version = data["Version"].OptString();
        VersionCode = data["VersionCode"].OptInt(0);
        TVMode = data["TVMode"].OptBool(false);
        Log = data["Log"].OptBool(false);
        ShowFPS = data["ShowFPS"].OptBool(false);
        KorvoAppID = data["KorvoAppID"].OptString();
        if (_subscribed is var (oldCenter, oldConfig)) oldCenter.OnConfigInited -= oldConfig.UpdateServerConfig;
        var center = Center;
        center.OnConfigInited += UpdateServerConfig;
        _subscribed = (center, this);
    }

    /// <summary>The value of the highest layer that holds a real value (absent and null do not hide the layers below).</summary>
    public JToken this[string name]
    {
        get
        {
            var third = ThirdConfig[name];
            if (third.IsValid) return third;
            var server = ServerConfig[name];
            if (server.IsValid) return server;
            return NativeConfig[name];
        }
    }

    public void UpdateNativeConfig(JObject? config) => Update(NativeConfig, config);
    public void UpdateServerConfig(JObject? config) => Update(ServerConfig, config);
    public void UpdateThirdConfig(JObject? config) => Update(ThirdConfig, config);

    private void Update(JObject layer, JObject? config)
    {
        if (config is not null)
        {
            layer.Merge(config);
            Refresh();
        }
        OnChange?.Invoke();
    }

    /// <summary>Re-reads every layered field; a key no layer holds, or one of the wrong kind, keeps the current value.</summary>
    public void Refresh()
    {
        SupportIAP = this["SupportIAP"].OptBool(SupportIAP);
        SupportFeedback = this["SupportFeedback"].OptBool(SupportFeedback);
        SupportUserCenter = this["SupportUserCenter"].OptBool(SupportUserCenter);
        SupportCDKey = this["SupportCDKey"].OptBool(SupportCDKey);
        SupportQRCode = this["SupportQRCode"].OptBool(SupportQRCode);
        SupportShare = this["SupportShare"].OptBool(SupportShare);
        SupportLeaderboard = this["SupportLeaderboard"].OptBool(SupportLeaderboard);
        SupportSNS = this["SupportSNS"].OptBool(SupportSNS);
        SupportMoreGame = this["SupportMoreGame"].OptBool(SupportMoreGame);
        SupportScan = this["SupportScan"].OptBool(SupportScan);
        // The maker's center knows its addresses once it has started; until then they stay unset.
        if ((PlatformCenter ?? (KorvoCenter.IsInited ? KorvoCenter.Center : null)) is { } addresses)
        {
            CheckUpdateURL = addresses.CheckUpdateURL;
            FeedbackURL = addresses.FeedBackURL;
        }
        ShareURL = this["share_url"].OptString(ShareURL)!;
        TypeName = this["TypeName"].OptString(TypeName)!;
        CanAutoLogin = this["CanAutoLogin"].OptBool(CanAutoLogin);
        SupportPay = this["SupportPay"].OptBool(SupportPay);
        SupportQuit = this["SupportQuit"].OptBool(SupportQuit);
        SupportReview = this["SupportReview"].OptBool(SupportReview);
        UseVuro = this["UseVuro"].OptBool(UseVuro);
        VuroAppID = this["VuroAppID"].OptString(VuroAppID)!;
        IsRadizove = this["IsRadizove"].OptBool(IsRadizove);
        IsConnectSNS = this["IsConnectSNS"].OptBool(IsConnectSNS);
        AdHideTime = this["AdHideTime"].OptArray(null);

        showInterTimes = this["showInterTimes"].OptInt(showInterTimes);
        dont_show_inter_level = this["dont_show_inter_level"].OptInt(dont_show_inter_level);
        skin_get_coin = this["skin_get_coin"].OptInt(skin_get_coin);
        add_coin_num_pro = this["add_coin_num_pro"].OptInt(add_coin_num_pro);
        inter_cd_time = this["inter_cd_time"].OptFloat(inter_cd_time);
        remove_inter_time = this["remove_inter_time"].OptFloat(remove_inter_time);
        coin_has_much_coins_pro = this["coin_has_much_coins_pro"].OptFloat(coin_has_much_coins_pro);
        coin_gift_disappear_time = this["coin_gift_disappear_time"].OptFloat(coin_gift_disappear_time);
        ShiyongP = this["ShiyongP"].OptFloat(ShiyongP);
        constSuptoAd = this["constSuptoAd"].OptInt(constSuptoAd);
        supADProb = this["supADProb"].OptFloat(supADProb);
    }

    public JObject ToJson() => new()
    {
        { "TVMode", TVMode },
        { "Log", Log },
        { "ShowFPS", ShowFPS },
        { "KorvoAppID", KorvoAppID },
    };
}
