
namespace Clingshot.Engine.Core;

/// <summary>
/// What the events of controls share: persistent targets, wired in a template (or by a template builder) and carried
/// by Instantiate, each copy's pointing at the copy's own objects. They run before the listeners added in code.
/// </summary>
[Serializable]
public abstract class UIEventBase
{
    [SerializeField] private List<PersistentCall> _persistentCalls = new();

    /// <summary>The type of the value the event passes to its listeners; null when it passes none.</summary>
    public abstract Type? ValueType { get; }

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistentCalls;

    /// <summary>Adds a target that copies carry; throws when <paramref name="target"/> has no public method that fits.</summary>
    public void AddPersistentListener(EngineObject target, string method) => AddPersistentCall(new PersistentCall(target, method, false, null));

    /// <summary>Adds a target called with a constant argument; throws when no public method of one parameter takes it.</summary>
    public void AddPersistentListener(EngineObject target, string method, object? argument) =>
        AddPersistentCall(new PersistentCall(target, method, true, argument));

    public void RemoveAllPersistentListeners() => _persistentCalls.Clear();

    internal void AddPersistentCall(PersistentCall call)
    {
        call.Bind(ValueType);
        _persistentCalls.Add(call);
    }

    /// <summary>A call whose method is already found and whose target is filled in later (a template's references).</summary>
    internal void AddBoundCall(PersistentCall call) => _persistentCalls.Add(call);

    protected void InvokePersistent(object? value)
    {
        if (_persistentCalls.Count == 0) return;
        // A snapshot, as for listeners: a target that rewires the event takes effect next time.
        foreach (var call in _persistentCalls.ToArray()) call.Invoke(ValueType, value);
    }
}

/// <summary>
/// Listeners of a control's event, called in the order they were added, after the persistent targets. Listeners
/// added in code are runtime state: a copy made by Instantiate starts with none of them.
/// </summary>
[Serializable]
public class UIEvent : UIEventBase
{
    [NonSerialized] private readonly List<Action> _listeners = new();
    [NonSerialized] private Action[] _snapshot = [];
    [NonSerialized] private bool _changed;

    public override Type? ValueType => null;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) { _listeners.Add(a); _changed = true; }
    public void RemoveListener(Action a) { _listeners.Remove(a); _changed = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    public void Invoke()
    {
        InvokePersistent(null);
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        // A snapshot: listeners added or removed by a listener take effect next time.
        foreach (var a in _snapshot) a();
    }
}

/// <summary>Listeners with one argument (a toggle's state, a slider's value, a field's text).</summary>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    [NonSerialized] private readonly List<Action<T>> _listeners = new();
    [NonSerialized] private Action<T>[] _snapshot = [];
    [NonSerialized] private bool _changed;

    public override Type? ValueType => typeof(T);

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) { _listeners.Add(a); _changed = true; }
    public void RemoveListener(Action<T> a) { _listeners.Remove(a); _changed = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    public void Invoke(T value)
    {
        InvokePersistent(value);
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var a in _snapshot) a(value);
    }
}
