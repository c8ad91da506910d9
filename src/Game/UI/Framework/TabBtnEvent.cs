/*
 * Calls its listeners in the order they were added; TabBtn raises it last, once its pages are
 * switched.
 */
namespace Clingshot.UI.Framework;

/// <summary>A tab's activation, with the tab's own argument.</summary>
[Serializable]
public sealed class TabBtnEvent
{
    [NonSerialized] private readonly List<Action<bool, string>> _listeners = new();

    public void AddListener(Action<bool, string> listener) => _listeners.Add(listener);
    /// <summary>
    /// Drops one registration only, so a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<bool, string> listener) => _listeners.Remove(listener);

    public void Invoke(bool active, string argument)
    {
        // Walks a copy, so a listener can add or remove listeners mid-call; the change counts from
        // the next Invoke.
        foreach (var l in _listeners.ToArray()) l(active, argument);
    }
}
