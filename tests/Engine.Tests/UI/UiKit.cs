using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.UI;

/// <summary>Small builders for interface trees in tests (screen 540x960, no scaler: one canvas unit is one pixel).</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name, int order = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>An element of the given size centred at <paramref name="pos"/> (canvas units from the parent's centre).</summary>
    public static T Add<T>(Component parent, string name, Vector2 size, Vector2 pos = default) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>The screen point of a canvas position (canvas centred on the 540x960 screen, scale 1).</summary>
    public static Vector2 Screen(Vector2 canvasPos) => new Vector2(270, 480) + canvasPos;
}

/// <summary>Counts what the game side of input sees each frame.</summary>
public sealed class GameInputProbe : Component
{
    public int Downs, Ups;
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) Downs++;
        if (Input.GetMouseButtonUp(0)) Ups++;
    }
}

/// <summary>Writes every pointer event it gets into a journal.</summary>
public sealed class PointerJournal : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NonSerialized] public List<string> Log = new();
    [NonSerialized] public List<int> ClickCounts = new();
    public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
    public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    public void OnPointerDown(PointerEventData e) => Log.Add("down");
    public void OnPointerUp(PointerEventData e) => Log.Add("up");
    public void OnPointerClick(PointerEventData e) { Log.Add("click"); ClickCounts.Add(e.ClickCount); }
    public void OnBeginDrag(PointerEventData e) => Log.Add("begindrag");
    public void OnDrag(PointerEventData e) => Log.Add("drag");
    public void OnEndDrag(PointerEventData e) => Log.Add("enddrag");
}
