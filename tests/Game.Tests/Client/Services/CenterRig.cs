using System.Text.Json.Nodes;
using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;
using Clingshot.Tools.DevServices;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// A platform center against a DevServices of its own over loopback HTTP: a headless engine on a data folder that
/// outlives it (so a test can kill the game and start it again on the same files), a pinned wall clock the test
/// moves, and the center's static state reset as a new process would have it.
/// </summary>
internal sealed class CenterRig : IDisposable
{
    public const long Start = 1_800_000_000;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "clingshot-center-tests", Guid.NewGuid().ToString("N"));

    public DevServer Server { get; }
    public string DataDir { get; }
    public string EventDir => Path.Combine(DataDir, "korvo", "event");
    public HeadlessHost Host { get; private set; } = null!;
    public long Now = Start;

    public static readonly TestApp App = new("app-1", "udid-1", "pkg", "3.0", """{"os":"test"}""");

    public CenterRig(Action<DevOptions>? configure = null)
    {
        DataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(DataDir);
        var options = new DevOptions { DataDir = Path.Combine(_root, "services") };
        configure?.Invoke(options);
        Server = DevServer.StartAsync(options).GetAwaiter().GetResult();
        ClientTestGame.ResetStatics();
        Endpoints.UseDevServices(Server.BaseUrl);
        TimeUtil.Now = () => DateTimeOffset.FromUnixTimeSeconds(Now);
        NewHost();
    }

    private void NewHost()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(content);
        Host = new HeadlessHost(new HostOptions { ContentRoot = content, DataDir = DataDir });
        Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>The game is killed (whatever is in flight never answers) and started again on the same files.</summary>
    public void Restart()
    {
        Host.Dispose();
        KorvoCenter.ResetForTests();
        Endpoints.UseDevServices(Server.BaseUrl);
        NewHost();
    }

    public void Init(KorvoConfig? app = null) => InFrame(() => KorvoCenter.Init(app ?? App));

    public void InFrame(Action action) => Host.InFrame(action);

    public void StepUntil(Func<bool> condition, string what, double maxSeconds = 15) => Host.StepUntil(condition, what, maxSeconds);

    /// <summary>Moves the clock past the send interval and waits for the next upload to be answered.</summary>
    public void NextUpload()
    {
        int before = Server.RequestCount("/api/report/upload");
        Now += KorvoCenter.LOG_SEND_INTERVAL + 1;
        StepUntil(() => Server.RequestCount("/api/report/upload") > before && !KorvoCenter.isSendingLog, "an upload answered");
    }

    public string[] LogFileNames() =>
        Directory.Exists(EventDir)
            ? Directory.GetFiles(EventDir).Select(Path.GetFileName).Where(n => long.TryParse(n, out _)).Order().ToArray()!
            : [];

    public void WriteLogFile(long id, string text)
    {
        Directory.CreateDirectory(EventDir);
        File.WriteAllText(Path.Combine(EventDir, id.ToString()), text);
    }

    public static string Records(int count, long firstTime, string sid = "old-session") =>
        new JArray(Enumerable.Range(0, count).Select(i =>
            (object)new JObject { { "type", "open" }, { "sid", $"{sid}-{i}" }, { "time", firstTime + i } })).ToString();

    /// <summary>The records DevServices keeps, in arrival order, as compact JSON.</summary>
    public List<JsonObject> Stored() =>
        PlatformApi.StoredRecords(Server.Db).Select(t => (JsonObject)JsonNode.Parse(t)!).ToList();

    public void Dispose()
    {
        Host.Dispose();
        ClientTestGame.ResetStatics();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

internal sealed record TestApp(string AppID, string UDID, string PkgType, string PkgVersion, string Info) : KorvoConfig
{
    public JObject DeviceInfo => JObject.Parse(Info)!;
}
