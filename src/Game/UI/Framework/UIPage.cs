namespace Clingshot.UI.Framework;

/// <summary>The groups of one page of a screen stack, oldest first; only the top page is visible.</summary>
public sealed class UIPage
{
    public List<UIGroup> Groups { get; } = new();

    public UIGroup? LastGroup => Groups.Count == 0 ? null : Groups[^1];

    public void SendBeenCover() { foreach (var g in Groups) g.SendBeenCover(); }
    public void SendDeCover() { foreach (var g in Groups) g.SendDeCover(); }

    internal void SetInstancesActive(bool active) { foreach (var g in Groups) g.SetInstancesActive(active); }
}
