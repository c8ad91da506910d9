using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Hosting;

/// <summary>
/// Scripted pointer input aimed at interface elements by reference: the press lands on the element's screen centre.
/// Before pressing, the point is hit-tested as the tree stands; when something else would take the press (a cover, a
/// mask, an inactive element), the call fails naming both, rather than clicking whatever lies there.
/// </summary>
public static class HeadlessHostUI
{
    /// <summary>Press and release on the element's centre, one frame each.</summary>
    public static void Click(this HeadlessHost host, Component element) => host.Click(host.PressPoint(element));

    public static void Click(this HeadlessHost host, GameObject element) => host.Click(host.PressPoint(element));

    /// <summary>Presses on the element's centre (the press happens in the next frame); release with <c>PointerUp</c>.</summary>
    public static void PointerDown(this HeadlessHost host, Component element) => host.PointerDown(host.PressPoint(element));

    public static void PointerDown(this HeadlessHost host, GameObject element) => host.PointerDown(host.PressPoint(element));

    /// <summary>Presses on the element's centre and moves by <paramref name="by"/> screen pixels over the frames.</summary>
    public static void Drag(this HeadlessHost host, Component element, Vector2 by, int frames = 10, bool release = true)
    {
        var from = host.PressPoint(element);
        host.Drag(from, from + by, frames, release);
    }

    /// <summary>Presses on one element's centre and moves onto another's.</summary>
    public static void Drag(this HeadlessHost host, Component element, Component onto, int frames = 10, bool release = true)
    {
        var from = host.PressPoint(element);
        host.Drag(from, Center(onto.GameObject), frames, release);
    }

    /// <summary>Moves the pointer (pressed or not) to the element's centre.</summary>
    public static void PointerMove(this HeadlessHost host, Component element) =>
        host.PointerMove(Center(element.GameObject));

    /// <summary>Types text: its characters arrive as one frame's text input.</summary>
    public static void Type(this HeadlessHost host, string text)
    {
        host.Runtime.Input.FeedText(text);
        host.Step();
    }

    public static Vector2 PressPoint(this HeadlessHost host, Component element) => host.PressPoint(element.GameObject);

    /// <summary>The element's screen centre, checked to be where a press reaches it (it or one of its children).</summary>
    public static Vector2 PressPoint(this HeadlessHost host, GameObject element)
    {
        if (!element) throw new InvalidOperationException("The element to press was destroyed");
        var path = element.Transform.GetPath();
        if (!element.ActiveInHierarchy) throw new InvalidOperationException($"'{path}' is not active: a press cannot reach it");
        var point = Center(element);
        var hit = host.Runtime.GetSystem<UISystem>().RaycastNow(point);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t == element.Transform) return point;
        var what = hit is null ? "nothing catches the pointer there" : $"'{hit.Transform.GetPath()}' lies on top";
        throw new InvalidOperationException($"A press at ({point.X:0.#}, {point.Y:0.#}) would not reach '{path}': {what}");
    }

    private static Vector2 Center(GameObject go) =>
        (go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{go.Transform.GetPath()}' has no RectTransform")).ScreenCenter;
}
