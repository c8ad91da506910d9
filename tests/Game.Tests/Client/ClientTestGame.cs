using System.Globalization;
using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.DesktopHost;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Wiring;

namespace Clingshot.Game.Tests.Client;

/// <summary>
/// One headless game over the shipped content with the client's process-wide state reset before and after: the
/// host, the bridge's cached instance and device id, the update service, the update-check time and the event hook.
/// The native host is a <see cref="ScriptedBridge"/> or the real desktop host.
/// </summary>
internal sealed class ClientTestGame : IDisposable
{
    private readonly ClientHost _client;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;
    private readonly LanguageEnum _language = Localization.Language;

    private ClientTestGame(string? systemLanguage)
    {
        ResetStatics();
        _client = ClientHost.Shipped(systemLanguage);
        NativeModule.DeviceUniqueIdentifier = () => EngineDeviceId;
    }

    public const string EngineDeviceId = "engine-device-id";
    public const string UnreachableServices = "http://127.0.0.1:9";

    public HeadlessHost Host => _client.Host;
    public ScriptedBridge? Scripted { get; private set; }
    public DesktopNativeHost? Desktop { get; private set; }

    public static ClientTestGame WithScriptedHost(string? systemLanguage = "en-US")
    {
        var game = new ClientTestGame(systemLanguage);
        game.Scripted = ScriptedBridge.Install();
        return game;
    }

    public static ClientTestGame WithDesktopHost(DesktopHostSettings? settings = null, string? systemLanguage = "en-US")
    {
        var game = new ClientTestGame(systemLanguage);
        game.Desktop = DesktopNativeHost.Install(NativeModule.ActivityClassName,
            settings ?? new DesktopHostSettings { AnswerDelay = TimeSpan.Zero });
        return game;
    }

    /// <summary>Steps frames until the condition holds, giving the host's thread real time to answer between them.</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The condition was not reached in time");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs <paramref name="action"/> inside a frame, as game code would.</summary>
    public void InFrame(Action action)
    {
        Host.Runtime.Post(action);
        Host.Step();
    }

    public static void ResetStatics()
    {
        Clingshot.Client.Client.ResetForTests();
        NativeModule.ResetForTests();
        Wires.ResetAll();
        UpdateManager.ResetForTests();
        LaunchSequence.ResetForTests();
        TimeUtil.Now = null;
        KorvoCenter.ResetForTests();
        // Service requests of a launch fail at once (nothing listens on the discard port) instead of reaching out.
        Endpoints.UseDevServices(UnreachableServices);
        ClientEvent.CurrentModule = ClientEvent.RunningHostModule;
        LocalizedDict.UnLoad();
    }

    public void Dispose()
    {
        _client.Dispose();
        ResetStatics();
        Localization.Language = _language;
        CultureInfo.DefaultThreadCurrentCulture = null;
        CultureInfo.DefaultThreadCurrentUICulture = null;
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
