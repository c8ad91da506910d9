namespace Clingshot.Engine.Core;

/// <summary>
/// Components that take one per-frame hook, in creation order. Adds and removes are queued and applied at the start
/// of the next walk, so a walk sees a stable snapshot and allocates nothing.
/// </summary>
internal sealed class HookList
{
    private readonly HookMask _hook;
    private readonly List<Component> _items = new();
    private readonly List<Component> _pendingAdd = new();
    private bool _hasRemovals;
    private static readonly Comparison<Component> ById = (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    public HookList(HookMask hook) => _hook = hook;

    public int Count => _items.Count;

    public void Add(Component c)
    {
        if ((c.ListedHooks & (int)_hook) != 0) return;
        c.ListedHooks |= (int)_hook;
        _pendingAdd.Add(c);
    }

    public void Remove(Component c)
    {
        if ((c.ListedHooks & (int)_hook) == 0) return;
        c.ListedHooks &= ~(int)_hook;
        _hasRemovals = true;
    }

    public void Apply()
    {
        if (_hasRemovals)
        {
            _items.RemoveAll(c => (c.ListedHooks & (int)_hook) == 0);
            _pendingAdd.RemoveAll(c => (c.ListedHooks & (int)_hook) == 0);
            _hasRemovals = false;
        }
        if (_pendingAdd.Count == 0) return;
        if (_pendingAdd.Count > 1) _pendingAdd.Sort(ById);
        // New components sort last; re-enabled ones go back to their place by id.
        bool appendOnly = _items.Count == 0 || _pendingAdd[0].InstanceId > _items[^1].InstanceId;
        _items.AddRange(_pendingAdd);
        if (!appendOnly) _items.Sort(ById);
        _pendingAdd.Clear();
    }

    /// <summary>The item at <paramref name="i"/> of the snapshot, or null when it left the list since.</summary>
    public Component? At(int i)
    {
        var c = _items[i];
        return (c.ListedHooks & (int)_hook) != 0 ? c : null;
    }
}
