using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI;

/// <summary>
/// A headless engine with one screen canvas at scale 1 on the 540x960 screen: canvas units are pixels from the
/// screen's centre, so elements are pressed where they are placed.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public static readonly Vector2 Centre = new(270, 480);

    public HeadlessHost Host { get; } = new(new HostOptions { RethrowHookExceptions = true });
    public Canvas Canvas { get; }

    public UiScene()
    {
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Host.Step();
    }

    /// <summary>An element of <paramref name="size"/> centred at <paramref name="at"/> (canvas units from the centre).</summary>
    public GameObject Element(string name, Vector2 size, Vector2 at = default, Component? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent((parent ?? Canvas).Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return go;
    }

    /// <summary>A picture that catches the pointer, with a component of type <typeparamref name="T"/>.</summary>
    public T Pressable<T>(string name, Vector2 at = default) where T : Component, new()
    {
        var go = Element(name, new Vector2(200, 100), at);
        go.AddComponent<Image>();
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    public static Vector2 Screen(Vector2 canvas) => Centre + canvas;

    public void Dispose() => Host.Dispose();
}
