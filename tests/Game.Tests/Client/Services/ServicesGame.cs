using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;
using Clingshot.Tools.DevServices;
using ClientHostComponent = Clingshot.Client.Client;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// A started client host over a small content folder of the test's own, a scripted native host that answers "init"
/// at once, and every service endpoint at a DevServices of its own.
/// </summary>
internal sealed class ServicesGame : IDisposable
{
    private readonly ClientHost _client;
    /// <summary>
    /// Saved by the initializer, before the constructor's body touches any static, and put back by
    /// Dispose.
    /// </summary>
    private readonly LanguageEnum _language = Localization.Language;

    public DevServer Server { get; }
    public ScriptedBridge Bridge { get; }
    public HeadlessHost Host => _client.Host;
    public ClientHostComponent Client => ClientHostComponent.Ins!;

    public ServicesGame(string? offlineIap = null)
    {
        ClientTestGame.ResetStatics();
        Server = DevServer.StartAsync(new DevOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "clingshot-services-tests", Guid.NewGuid().ToString("N")),
        }).GetAwaiter().GetResult();
        _client = ClientHost.Empty("en-US");
        // The build's key and configuration; nothing else of the shipped content.
        foreach (var file in new[] { "AESKey.json", "ClientConfig.txt" })
            _client.Write(file, File.ReadAllText(ClientHost.ShippedFile(file)));
        // Has to be in place before the client starts, because the list is looked up during
        // start-up.
        if (offlineIap is not null) _client.Write("OfflineIAP.txt", offlineIap);
        NativeModule.DeviceUniqueIdentifier = () => ClientTestGame.EngineDeviceId;
        Endpoints.UseDevServices(Server.BaseUrl);
        Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Bridge = ScriptedBridge.Install();
        Bridge.AnswerInitAtOnce = "{}";
        using var log = Debug.Capture();
        InFrame(() => ClientHostComponent.Create().Init(null));
        try
        {
            StepUntil(() => ClientHostComponent.IsInited, "the client's start-up", 5);   // the host's answer is heard next frame
        }
        catch (TimeoutException e)
        {
            // The captured log is added, since the timeout alone wouldn't tell which start-up step
            // got stuck.
            throw new TimeoutException(e.Message + ": " + string.Join(" | ", log.Messages));
        }
    }

    public void InFrame(Action action) => Host.InFrame(action);

    public void StepUntil(Func<bool> condition, string what, double maxSeconds = 15) => Host.StepUntil(condition, what, maxSeconds);

    public void Dispose()
    {
        _client.Dispose();
        ClientTestGame.ResetStatics();
        Localization.Language = _language;
        var dir = Server.Options.DataDir;
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // The server is stopped first so that its files are released. A folder that still can't be
        // removed is left behind without failing the test.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
