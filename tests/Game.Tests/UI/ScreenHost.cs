using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI;

/// <summary>
/// A headless engine over the game's shipped content in one language, for tests of the process-wide screen pieces
/// (the two stacks, the tip, the fade layer, the waiting indicator). Their instances are forgotten before and after.
/// </summary>
internal sealed class ScreenHost : IDisposable
{
    private readonly LanguageEnum _previousLanguage;

    public HeadlessHost Host { get; }
    public ScreenJournal Journal { get; }

    public ScreenHost(LanguageEnum language = LanguageEnum.en)
    {
        ForgetInstances();
        Host = new HeadlessHost(new HostOptions { ContentRoot = HostOptions.DefaultContentRoot(), RethrowHookExceptions = true });
        _previousLanguage = Localization.Language;
        Localization.Language = language;
        Journal = new GameObject("Journal").AddComponent<ScreenJournal>();
    }

    /// <summary>A copy of a shipped scene template, and its component <typeparamref name="T"/>.</summary>
    public T Place<T>(string path) where T : Component
    {
        var template = Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"no template {path}");
        return EngineObject.Instantiate(template).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");
    }

    /// <summary>A hidden full-screen template with a probe screen, and whatever else the test adds.</summary>
    public GameObject Template(string label, Action<GameObject>? dress = null)
    {
        var go = new GameObject(label);
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(720, 1280);
        var probe = go.AddComponent<ScreenProbe>();
        probe.Label = label;
        probe.journal = Journal;
        dress?.Invoke(go);
        return go;
    }

    public static void ForgetInstances()
    {
        ModMenu.ResetForTests();
        ModTip.ResetForTests();
        CommonTip.ResetForTests();
        Black.ResetForTests();
        WaitTip.ResetForTests();
        Clingshot.UI.Boards.RoleShowCamera.ResetForTests();
    }

    public void Dispose()
    {
        Host.Dispose();
        Localization.Language = _previousLanguage;
        ForgetInstances();
    }
}
