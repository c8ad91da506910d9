using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Game;
using Clingshot.Util.Audio;

namespace Clingshot.Game.Tests.Game;

/// <summary>
/// A headless engine over the game's shipped content (plus an optional folder of the test's own files) and a data
/// folder that can be handed to a second host to stand for a restart. It puts the game's process-wide state (event
/// bus, controllers, settings store, client events) back to a first start before and after each test.
/// </summary>
internal sealed class CoreHost : IDisposable
{
    private readonly bool _ownsData;
    private readonly string? _extraDir;
    private readonly Func<EventModule?> _savedHook = ClientEvent.CurrentModule;

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public EventModule Events { get; } = new();

    public CoreHost(string? dataDir = null, Action<string>? writeExtraContent = null, double frameTime = 1.0 / 60)
    {
        ResetStatics();
        _ownsData = dataDir is null;
        DataDir = dataDir ?? NewDir("data");
        var options = new HostOptions { ContentRoot = HostOptions.DefaultContentRoot(), DataDir = DataDir, RethrowHookExceptions = true };
        if (writeExtraContent is not null)
        {
            _extraDir = NewDir("content");
            writeExtraContent(_extraDir);
            // The test's own files come first: the game ships a template for every level number they use.
            options.ContentRoot = _extraDir;
            options.ExtraContentRoots.Add(HostOptions.DefaultContentRoot());
        }
        Host = new HeadlessHost(options, frameTime);
        ClientEvent.CurrentModule = () => Events;
    }

    /// <summary>A second run of the game on the same saves (this host's state is gone; the files stay).</summary>
    public CoreHost Restart()
    {
        Host.Dispose();
        ResetStatics();
        return new CoreHost(DataDir);
    }

    /// <summary>Counts the triggers of a client event.</summary>
    public Func<int> Count(ClientEvent evt)
    {
        int n = 0;
        Events.Register(evt, (_, _) => n++);
        return () => n;
    }

    public static void ResetStatics()
    {
        EventCenter.ResetForTests();
        ModData.ResetForTests();
        Singleton<ModTime>.ResetForTests();
        DataStorage.ResetForTests();
        AudioManager.ResetForTests();
    }

    private static string NewDir(string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-core-tests", kind + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        ClientEvent.CurrentModule = _savedHook;
        foreach (var dir in new[] { _ownsData ? DataDir : null, _extraDir })
        {
            if (dir is null) continue;
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
