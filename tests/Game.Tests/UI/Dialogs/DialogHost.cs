using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Game;
using Clingshot.Game.Tests.Game;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Clingshot.Wiring;

namespace Clingshot.Game.Tests.UI.Dialogs;

/// <summary>
/// A headless engine over the shipped content in one language, with the text tables loaded, the main screen stack
/// and the tip stack placed, a configuration of the test's own and a fresh save folder. Every process-wide piece
/// the dialogs touch is put back before and after.
/// </summary>
internal sealed class DialogHost : IDisposable
{
    private readonly LanguageEnum _previousLanguage = Localization.Language;
    private readonly Func<EventModule?> _previousEvents = ClientEvent.CurrentModule;
    private readonly Func<ClientConfig> _previousConfig = DataStorage.ConfigSource.Call;
    private readonly string _dataDir;

    public HeadlessHost Host { get; }
    public EventModule Events { get; } = new();
    public ClientConfig Config { get; } = new();
    public ModMenu Menu { get; }

    public DialogHost(LanguageEnum language = LanguageEnum.en, int width = 540, int height = 960)
    {
        ForgetAll();
        _dataDir = Path.Combine(Path.GetTempPath(), "clingshot-dialog-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Host = new HeadlessHost(new HostOptions
        {
            ContentRoot = HostOptions.DefaultContentRoot(), DataDir = _dataDir, RethrowHookExceptions = true,
            ScreenWidth = width, ScreenHeight = height,
        });
        Localization.Language = language;
        LString.Load_ScriptText();
        LString.Load_UITemplateText();
        ClientEvent.CurrentModule = () => Events;
        DataStorage.ConfigSource.Call = () => Config;
        Menu = Place<ModMenu>("UI/ModMenu");
        Place<ModTip>("UI/ModTip");
        Host.Step();
    }

    public static T Place<T>(string path) where T : Component
    {
        var template = Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"no template {path}");
        return EngineObject.Instantiate(template).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");
    }

    /// <summary>The screen of type <typeparamref name="T"/> on top of the stack.</summary>
    public T Top<T>() where T : Component =>
        Menu.Pages.Peek().LastGroup!.Items.Select(i => i.Instance.GetComponent<T>()).Single(c => c is not null)!;

    public bool Showing<T>() where T : Component =>
        Menu.Pages.Count > 0 && Menu.Pages.SelectMany(p => p.Groups).SelectMany(g => g.Items)
            .Any(i => i.InstanceExists && i.Instance.GetComponent<T>() is not null);

    /// <summary>The text of the floating tip now (empty before any tip).</summary>
    public string Tip => CommonTip.Ins?.Content?.Value ?? "";

    /// <summary>Counts the triggers of a client event, with the arguments of the last.</summary>
    public Func<(int Count, object[] Last)> Count(ClientEvent evt)
    {
        int n = 0;
        object[] last = [];
        Events.Register(evt, (_, args) => { n++; last = args; });
        return () => (n, last);
    }

    public static void ForgetAll()
    {
        CoreHost.ResetStatics();
        ScreenHost.ForgetInstances();
        Wires.ResetAll();
        LanChooseDialog.ResetForTests();
        SkinInit.ResetForTests();
        ScreenFit.ResetForTests();
        LocalizedDict.UnLoad();
    }

    public void Dispose()
    {
        Host.Dispose();
        ForgetAll();
        Localization.Language = _previousLanguage;
        ClientEvent.CurrentModule = _previousEvents;
        DataStorage.ConfigSource.Call = _previousConfig;
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
