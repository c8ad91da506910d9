using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.UI.Framework;

/// <summary>
/// A stack of pages of screens. Cover puts a new page on top and hides the one below; Overlay adds a group to the
/// top page and keeps the groups under it visible; Back removes the top group. Each visible screen of the top page
/// gets a canvas of its own, sorted oldest first, so the stack orders screens by sort order alone.
/// </summary>
public class UIStack : UIPool
{
    public const string EmptyBackError = "没有任何界面可以回退";
    public const string EmptyBackToError = "fail";

    /// <summary>Each group gets a holder object of its own.</summary>
    public bool CreateGroupObject = true;

    /// <summary>Each instance gets a canvas of its own, sorted by <see cref="UpdateCanvasOrder"/>.</summary>
    public bool CreateCanvasPerObject = true;

    /// <summary>Distance in sort order between consecutive visible instances.</summary>
    public int CanvasSortOffset = 20;

    [NonSerialized] public Canvas? ThisCanvas;

    [NonSerialized] public Stack<UIPage> Pages = new();

    protected override void Awake()
    {
        base.Awake();
        ThisCanvas = GetComponent<Canvas>();
    }

    /// <summary>Called once for every new group, after its screens are made and before any is shown.</summary>
    public virtual void OnUIGroupCreated(UIGroup uiGroup) { }

    /// <summary>Adds a group to the top page (the first page when the stack is empty).</summary>
    public UIGroup Overlay(IReadOnlyList<GameObject> templates, object[]? args)
    {
        if (Pages.Count == 0) Pages.Push(new UIPage());
        var page = Pages.Peek();
        page.LastGroup?.SendBeenOverlay();
        var group = new UIGroup(this, templates);
        page.Groups.Add(group);
        UpdateCanvasOrder();
        group.SendEnterStack(args);
        return group;
    }

    /// <summary>
    /// Puts a new page with one group on top; the page below is hidden until it is uncovered.
    /// <paramref name="destroyBefore"/> is accepted for the callers' sake and changes nothing: covered screens stay alive.
    /// </summary>
    public UIGroup Cover(IReadOnlyList<GameObject> templates, bool destroyBefore, object[]? args)
    {
        if (Pages.Count > 0)
        {
            var below = Pages.Peek();
            below.SendBeenCover();
            below.SetInstancesActive(false);
        }
        var page = new UIPage();
        Pages.Push(page);
        var group = new UIGroup(this, templates);
        page.Groups.Add(group);
        UpdateCanvasOrder();
        group.SendEnterStack(args);
        return group;
    }

    /// <summary>Removes the top group and resumes what it covered or overlaid.</summary>
    public void Back(bool destroy)
    {
        if (Pages.Count == 0)
        {
            Debug.LogError(EmptyBackError);
            return;
        }
        var page = Pages.Peek();
        RemoveLastGroup(page, destroy);
        if (page.Groups.Count == 0)
        {
            Pages.Pop();
            if (Pages.Count == 0) return;
            var uncovered = Pages.Peek();
            uncovered.SetInstancesActive(true);
            uncovered.SendDeCover();
        }
        else
        {
            page.LastGroup!.SendDeOverlay();
        }
        UpdateCanvasOrder();
    }

    /// <summary>
    /// Removes groups until <paramref name="group"/> is on top, then resumes it. A group that is not on the stack
    /// empties the stack.
    /// </summary>
    public void BackTo(UIGroup group, bool destroy)
    {
        if (Pages.Count == 0)
        {
            Debug.LogError(EmptyBackToError);
            return;
        }
        bool uncovered = false, lastWasOverlay = false;
        while (Pages.Peek().LastGroup != group)
        {
            var page = Pages.Peek();
            RemoveLastGroup(page, destroy);
            if (page.Groups.Count == 0)
            {
                Pages.Pop();
                if (Pages.Count == 0) return;
                uncovered = true;
                lastWasOverlay = false;
            }
            else
            {
                lastWasOverlay = true;
            }
        }
        if (uncovered)
        {
            var top = Pages.Peek();
            top.SetInstancesActive(true);
            top.SendDeCover();
        }
        if (lastWasOverlay) group.SendDeOverlay();
        UpdateCanvasOrder();
    }

    private static void RemoveLastGroup(UIPage page, bool destroy)
    {
        var last = page.Groups[^1];
        page.Groups.RemoveAt(page.Groups.Count - 1);
        last.SendLeaveStack();
        last.Despawn(destroy);
    }

    /// <summary>
    /// Numbers the visible screens of the top page, oldest first, from the stack canvas's sort order in steps of
    /// <see cref="CanvasSortOffset"/>. Hidden screens keep their last order and take no number.
    /// </summary>
    public void UpdateCanvasOrder()
    {
        if (!CreateCanvasPerObject || Pages.Count == 0) return;
        string layer = ThisCanvas.Alive()?.SortingLayerName ?? Engine.Rendering.SortingLayer.Default;
        int baseOrder = ThisCanvas.Alive()?.SortingOrder ?? 0;
        int i = 0;
        foreach (var group in Pages.Peek().Groups)
        {
            foreach (var item in group.Items)
            {
                if (!item.InstanceExists || !item.Instance.ActiveSelf || item.InstanceCanvas is not { } canvas) continue;
                canvas.OverrideSorting = true;
                canvas.SortingLayerName = layer;
                canvas.SortingOrder = baseOrder + CanvasSortOffset * i;
                i++;
            }
        }
    }

    /// <summary>Makes one screen of a group: from the pool, under the group's holder, with its own canvas.</summary>
    internal UIItem TemplateToUIItem(GameObject template, Transform? parent)
    {
        var instance = Spawn(template);
        if (parent is not null) instance.Transform.SetParent(parent, worldPositionStays: true);
        Canvas? canvas = null;
        if (CreateCanvasPerObject)
        {
            canvas = instance.GetComponent<Canvas>() ?? instance.AddComponent<Canvas>();
            if (instance.GetComponent<GraphicRaycaster>() is null) instance.AddComponent<GraphicRaycaster>();
        }
        return new UIItem(template, instance, canvas);
    }
}
