using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI;

/// <summary>
/// A headless engine with a screen stack on a canvas and probe screens to put on it. Templates are hidden scene
/// objects: a copy is what the stack shows.
/// </summary>
internal sealed class StackFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public ScreenJournal Journal { get; }
    public UIStack Stack { get; }
    public Canvas StackCanvas { get; }

    public StackFixture(int stackOrder = 0, HostOptions? options = null)
    {
        Host = new HeadlessHost(options ?? new HostOptions { RethrowHookExceptions = true });
        Journal = new GameObject("Journal").AddComponent<ScreenJournal>();
        var go = new GameObject("Stack");
        StackCanvas = go.AddComponent<Canvas>();
        StackCanvas.SortingOrder = stackOrder;
        StackCanvas.SortingLayerName = "Default";
        Stack = go.AddComponent<UIStack>();
    }

    /// <summary>A full-screen template with a probe screen labelled <paramref name="label"/>.</summary>
    public GameObject Template<T>(string label) where T : ScreenProbe, new()
    {
        var go = new GameObject(label);
        go.SetActive(false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(540, 960);
        var probe = go.AddComponent<T>();
        probe.Label = label;
        probe.journal = Journal;
        return go;
    }

    public GameObject Template(string label) => Template<ScreenProbe>(label);

    /// <summary>The instance of a template on the stack's top page (null when none is there).</summary>
    public GameObject? Shown(GameObject template) =>
        Stack.Pages.Count == 0 ? null
            : Stack.Pages.Peek().Groups.SelectMany(g => g.Items).FirstOrDefault(i => i.Template == template)?.Instance;

    public static int Order(UIGroup group, int item = 0) => group.Items[item].InstanceCanvas!.SortingOrder;

    public void Dispose() => Host.Dispose();
}
