using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.UI.Framework;

/// <summary>
/// A tab button with its page. The shown tabs under one parent form a group: activating one deactivates the
/// others. Switching a tab's toggle off never deactivates it; only another tab does.
/// </summary>
public sealed class TabBtn : Component
{
    [NonSerialized] public Toggle? _toggle;
    public GameObject? activeNode;
    public GameObject? disactiveNode;
    public List<GameObject> contents = new();
    public TabBtnEvent onActiveChange = new();
    public string customArg = "";
    [NonSerialized] public bool isActived;

    protected override void Awake() => _toggle = GetComponent<Toggle>();

    public void SetActive(bool active)
    {
        if (active && _toggle is not null) _toggle.IsOn = true;
    }

    public void OnToggleOn(bool active)
    {
        if (active && !isActived) HandleData(true);
    }

    public void HandleData(bool active)
    {
        activeNode.Alive()?.SetActive(active);
        disactiveNode.Alive()?.SetActive(!active);
        isActived = active;
        if (active)
        {
            var owner = (_toggle is not null ? _toggle.Transform : Transform).Parent;
            if (owner is not null)
                for (int i = 0; i < owner.ChildCount; i++)
                {
                    var child = owner.GetChild(i).GameObject;
                    if (!child.ActiveInHierarchy) continue;
                    if (child.GetComponent<TabBtn>() is { } other && other != this) other.HandleData(false);
                }
        }
        foreach (var page in contents) page.Alive()?.SetActive(active);
        onActiveChange.Invoke(active, customArg);
    }
}
