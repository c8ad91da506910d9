using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.UI.Framework;

/// <summary>The screens shown together by one Cover or Overlay, in the order of their templates.</summary>
public sealed class UIGroup
{
    public const string HolderName = "Group";

    public List<UIItem> Items { get; } = new();

    /// <summary>The group's own object, when the stack makes one per group.</summary>
    public GameObject? holder { get; }

    public UIStack Stack { get; }

    public UIGroup(UIStack stack, IReadOnlyList<GameObject> templates)
    {
        Stack = stack;
        if (stack.CreateGroupObject)
        {
            holder = new GameObject(HolderName);
            var rect = holder.AddComponent<RectTransform>();
            holder.Transform.SetParent(stack.Transform, worldPositionStays: false);
            rect.StretchToParent();
        }
        foreach (var template in templates)
            Items.Add(stack.TemplateToUIItem(template, holder.Alive()?.Transform));
        stack.OnUIGroupCreated(this);
    }

    /// <summary>Returns every instance to the stack's pool, then removes the holder.</summary>
    public void Despawn(bool destroy)
    {
        foreach (var item in Items) Stack.Despawn(item.Instance, destroy);
        if (holder) EngineObject.Destroy(holder);
    }

    /// <summary>Shows or hides every instance that still exists.</summary>
    internal void SetInstancesActive(bool active)
    {
        foreach (var item in Items)
            if (item.InstanceExists) item.Instance.SetActive(active);
    }

    public void SendEnterStack(object[]? args) { foreach (var i in Items) if (i.InstanceExists) i.SendEnterStack(args); }
    public void SendLeaveStack() { foreach (var i in Items) if (i.InstanceExists) i.SendLeaveStack(); }
    public void SendBeenOverlay() { foreach (var i in Items) if (i.InstanceExists) i.SendBeenOverlay(); }
    public void SendDeOverlay() { foreach (var i in Items) if (i.InstanceExists) i.SendDeOverlay(); }
    internal void SendBeenCover() { foreach (var i in Items) if (i.InstanceExists) i.SendBeenCover(); }
    internal void SendDeCover() { foreach (var i in Items) if (i.InstanceExists) i.SendDeCover(); }
}
