using Clingshot.Engine.Core;

namespace Clingshot.Util.UI;

/// <summary>Hides every direct child of its object, and shows them again.</summary>
public sealed class DisableAllChild : Component
{
    public void DoTask() => SetAll(false);
    public void ReverseTask() => SetAll(true);

    private void SetAll(bool active)
    {
        foreach (var child in Transform.Children.ToArray()) child.GameObject.SetActive(active);
    }
}
