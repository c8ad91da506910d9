using Clingshot.Engine.Core;

namespace Clingshot.Client;

/// <summary>
/// Holds the listeners of every client event for one client host. Each event's listeners are one combined
/// callback, so a trigger runs a snapshot in registration order and a removal takes the latest registration.
/// </summary>
public sealed class EventModule : BaseModule
{
    private readonly Dictionary<int, ClientEventListener?> evtMap = new();

    public void Init(Action cb) => cb();
    public void Ready() { }
    public void Destroy() { }

    public void Register(ClientEvent evt, ClientEventListener listener) =>
        evtMap[evt.ID] = evtMap.TryGetValue(evt.ID, out var current) ? current + listener : listener;

    public void Remove(ClientEvent evt, ClientEventListener listener)
    {
        if (evtMap.TryGetValue(evt.ID, out var current)) evtMap[evt.ID] = current - listener;
    }

    public void RemoveAll(ClientEvent evt) => evtMap.Remove(evt.ID);

    public void RemoveAll() => evtMap.Clear();

    /// <summary>
    /// Runs the event's listeners with the payload. A listener that throws is logged and ends this trigger: the
    /// listeners after it do not run this time.
    /// </summary>
    public void Trigger(ClientEvent evt, object[] args)
    {
        if (!evtMap.TryGetValue(evt.ID, out var listeners) || listeners is null) return;
        try
        {
            listeners(evt, args);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>How many listeners the event has (a listener registered twice counts twice).</summary>
    public int ListenerCount(ClientEvent evt) =>
        evtMap.TryGetValue(evt.ID, out var listeners) && listeners is not null ? listeners.GetInvocationList().Length : 0;
}
