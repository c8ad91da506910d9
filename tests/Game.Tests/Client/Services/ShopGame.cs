using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.DesktopHost;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;
using Clingshot.Game.Tests.Game;
using Clingshot.Game.Tests.UI.Boards;
using Clingshot.Tools.DevServices;
using ClientHostComponent = Clingshot.Client.Client;
using Clingshot.Startup;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// The whole game headless as the desktop starts it (the real "Menu" scene, its screens and the real launch
/// sequence, the desktop's native host) on the shipped content, with every service at a loopback DevServices (port
/// 0) that outlives the game: a test can stop the game and start it again on the same saves and the same service.
/// </summary>
internal sealed class ShopGame : IDisposable
{
    /// <summary>The device (and so the account) the saves are set up with.</summary>
    public const string DeviceId = "shop-test-device";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "clingshot-shop-tests", Guid.NewGuid().ToString("N"));
    private readonly LanguageEnum _language = Localization.Language;
    private CoreHost? _core;

    public DevServer Server { get; }
    public string DataDir => Path.Combine(_root, "data");
    public HeadlessHost Host => (_core ?? throw new InvalidOperationException("the game is not running")).Host;
    public ClientHostComponent Client => ClientHostComponent.Ins!;

    public ShopGame(Action<DevOptions>? configure = null)
    {
        Directory.CreateDirectory(DataDir);
        var options = new DevOptions { DataDir = Path.Combine(_root, "services") };
        configure?.Invoke(options);
        Server = DevServer.StartAsync(options).GetAwaiter().GetResult();
    }

    /// <summary>Starts the game; returns once the launch has finished (the pay results may still be on their way).</summary>
    /// <param name="lang">the stored language choice ("en", "zh", "zht"), or null for the system's</param>
    /// <param name="beforeLaunch">runs after the process-wide state is reset, before the launch</param>
    public void Start(string? lang = null, Action? beforeLaunch = null)
    {
        if (_core is not null) throw new InvalidOperationException("already running");
        Forget();
        beforeLaunch?.Invoke();
        _core = new CoreHost(DataDir);
        Endpoints.UseDevServices(Server.BaseUrl);
        Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        DesktopNativeHost.Install(NativeModule.ActivityClassName, new DesktopHostSettings { AnswerDelay = TimeSpan.Zero });
        InFrame(() =>
        {
            PlayerPrefsAES.SetString(Defines.SettingUDID, DeviceId);
            if (lang is not null) PlayerPrefsAES.SetString("lang", lang);
        });
        MenuScene.Register();
        GameWiring.Install();
        MenuScene.StartOnLoad.Call = null;
        Host.LoadScene(MenuScene.Name);
        StepUntil(() => ClientHostComponent.IsInited, "the launch");
    }

    /// <summary>
    /// Ends the run: nothing more is sent and whatever is in flight never answers (the host's systems shut down as on
    /// a quit; the executable's own SIGKILL is PaidOrderKillTests').
    /// </summary>
    public void Stop()
    {
        _core?.Dispose();
        _core = null;
        Forget();
    }

    private void Forget()
    {
        ClientTestGame.ResetStatics();
        BoardHost.Reset();
        MenuScene.StartOnLoad.Call = _ => true;
        LocalizedDict.UnLoad();
        Localization.Language = _language;
    }

    public void InFrame(Action action) => Host.InFrame(action);

    public void StepUntil(Func<bool> condition, string what, double maxSeconds = 15) => Host.StepUntil(condition, what, maxSeconds);

    /// <summary>An order of <paramref name="product"/> for this game's device, paid as the store's callback would.</summary>
    public string PaidOrder(int product = 2)
    {
        using var http = new HttpClient();
        JsonObject Call(string path, JsonObject p)
        {
            var r = http.PostAsync(Server.BaseUrl + path, JsonContent.Create(new JsonObject { ["P"] = p })).GetAwaiter().GetResult();
            return (JsonObject)JsonNode.Parse(r.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        }
        var created = Call("/api/order/createorder", new JsonObject
        {
            ["appId"] = "clingshot", ["pkgType"] = "desktop", ["udid"] = DeviceId, ["uid"] = DeviceId,
            ["id"] = product, ["count"] = 1, ["payType"] = "test",
        });
        var orderId = (string)created["P"]!["orderId"]!;
        var paid = Call("/api/order/confirm", new JsonObject { ["orderId"] = orderId, ["secret"] = Server.Options.DevSecret });
        if (paid["E"] is not null) throw new InvalidOperationException("the order was not confirmed: " + paid);
        return orderId;
    }

    /// <summary>The saves as they are on disk (plain JSON): an int value, or null when absent.</summary>
    public int? SavedInt(string key) => SavedValue(key, "int")?.GetInt32();

    public string? SavedString(string key) => SavedValue(key, "string")?.GetString();

    private System.Text.Json.JsonElement? SavedValue(string key, string kind)
    {
        var file = Path.Combine(DataDir, Clingshot.Engine.Content.PrefsStore.FileName);
        if (!File.Exists(file)) return null;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var v) ? v.GetProperty(kind).Clone() : null;
    }

    public void Dispose()
    {
        Stop();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
