/*
 * Maps each event identifier to one combined delegate and calls it on broadcast. The public
 * overloads only fix the signature at compile time: adding and removing meet in Add and Remove,
 * which check the stored delegate's type before changing the shared static table, and a broadcast
 * asks Listeners for the delegate in its own type. The first listener added sets an event's
 * signature, which holds until the last one is removed. The table keeps a listener's target
 * reachable until that listener is removed.
 */
namespace Clingshot.Game;

/// <summary>
/// The process-wide bus of play-time events. Each identifier holds listeners of one signature, called in the order
/// they were added; a broadcast walks the list as it was when it began, so a listener that adds or removes
/// listeners changes only later broadcasts. Main thread only.
/// </summary>
public static class EventCenter
{
    // A multicast delegate is the listener list: immutable, so a broadcast holds its own snapshot, and its removal
    // takes the last occurrence of an equal listener (same target, same method).
    private static readonly Dictionary<EventDefine, Delegate?> m_EventTable = new();

    public static void AddListener(EventDefine eventType, CallBack callBack) => Add(eventType, callBack);
    public static void AddListener<T>(EventDefine eventType, CallBack<T> callBack) => Add(eventType, callBack);
    public static void AddListener<T1, T2>(EventDefine eventType, CallBack<T1, T2> callBack) => Add(eventType, callBack);
    public static void AddListener<T1, T2, T3>(EventDefine eventType, CallBack<T1, T2, T3> callBack) => Add(eventType, callBack);
    public static void AddListener<T1, T2, T3, T4>(EventDefine eventType, CallBack<T1, T2, T3, T4> callBack) => Add(eventType, callBack);
    public static void AddListener<T1, T2, T3, T4, T5>(EventDefine eventType, CallBack<T1, T2, T3, T4, T5> callBack) => Add(eventType, callBack);

    public static void RemoveListener(EventDefine eventType, CallBack callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T>(EventDefine eventType, CallBack<T> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T1, T2>(EventDefine eventType, CallBack<T1, T2> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T1, T2, T3>(EventDefine eventType, CallBack<T1, T2, T3> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T1, T2, T3, T4>(EventDefine eventType, CallBack<T1, T2, T3, T4> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T1, T2, T3, T4, T5>(EventDefine eventType, CallBack<T1, T2, T3, T4, T5> callBack) => Remove(eventType, callBack);

    /// <summary>
    /// An exception thrown by one listener leaves this call at once, so the listeners after it are
    /// not reached.
    /// </summary>
    public static void Broadcast(EventDefine eventType)
    {
        if (Listeners<CallBack>(eventType, out var call)) call();
    }

    /// <summary>
    /// T is inferred from the argument's static type unless written out, and must equal the
    /// listeners' T exactly: an int broadcast to listeners of long throws instead of converting.
    /// </summary>
    public static void Broadcast<T>(EventDefine eventType, T arg)
    {
        if (Listeners<CallBack<T>>(eventType, out var call)) call(arg);
    }

    public static void Broadcast<T1, T2>(EventDefine eventType, T1 arg1, T2 arg2)
    {
        if (Listeners<CallBack<T1, T2>>(eventType, out var call)) call(arg1, arg2);
    }

    public static void Broadcast<T1, T2, T3>(EventDefine eventType, T1 arg1, T2 arg2, T3 arg3)
    {
        if (Listeners<CallBack<T1, T2, T3>>(eventType, out var call)) call(arg1, arg2, arg3);
    }

    public static void Broadcast<T1, T2, T3, T4>(EventDefine eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (Listeners<CallBack<T1, T2, T3, T4>>(eventType, out var call)) call(arg1, arg2, arg3, arg4);
    }

    public static void Broadcast<T1, T2, T3, T4, T5>(EventDefine eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if (Listeners<CallBack<T1, T2, T3, T4, T5>>(eventType, out var call)) call(arg1, arg2, arg3, arg4, arg5);
    }

    private static void Add(EventDefine eventType, Delegate callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        OnListenerAdding(eventType, callBack);
        // Reading a missing key would throw, so OnListenerAdding has to run first and create it.
        // Combining with null yields the new listener alone; a listener added twice is called
        // twice.
        m_EventTable[eventType] = Delegate.Combine(m_EventTable[eventType], callBack);
    }

    private static void Remove(EventDefine eventType, Delegate callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        OnListenerRemoving(eventType, callBack);
        // A listener of the right type that is not in the list changes nothing here and raises no
        // error.
        m_EventTable[eventType] = Delegate.Remove(m_EventTable[eventType], callBack);
        OnListenerRemoved(eventType);
    }

    private static void OnListenerAdding(EventDefine eventType, Delegate callBack)
    {
        if (!m_EventTable.TryGetValue(eventType, out var stored))
        {
            m_EventTable.Add(eventType, null);
            return;
        }
        // Delegate.Combine would also refuse unlike types; checking here gives an error that names
        // the event and both signatures.
        if (stored is not null && stored.GetType() != callBack.GetType())
            throw new EventCenterException(
                $"尝试为事件{eventType}添加不同类型的委托，当前事件所对应的委托是{SignatureName(stored.GetType())}，要添加的委托类型为{SignatureName(callBack.GetType())}");
    }

    /// <summary>
    /// These checks run before the table is touched, so a failed removal leaves the listeners as
    /// they were. Removing an event's only listener twice ends here: the second call finds no entry
    /// and throws.
    /// </summary>
    private static void OnListenerRemoving(EventDefine eventType, Delegate callBack)
    {
        if (!m_EventTable.TryGetValue(eventType, out var stored))
            throw new EventCenterException($"移除监听错误：没有事件码{eventType}");
        if (stored is null)
            throw new EventCenterException($"移除监听错误：事件{eventType}没有对应的委托");
        if (stored.GetType() != callBack.GetType())
            throw new EventCenterException(
                $"移除监听错误：尝试为事件{eventType}移除不同类型的委托，当前委托类型为{SignatureName(stored.GetType())}，要移除的委托类型为{SignatureName(callBack.GetType())}");
    }

    private static void OnListenerRemoved(EventDefine eventType)
    {
        // Dropping the empty entry lets the next listener bring a different signature.
        if (m_EventTable[eventType] is null) m_EventTable.Remove(eventType);
    }

    /// <summary>False (silently) when nobody listens; fails when the listeners have another signature.</summary>
    private static bool Listeners<TCall>(EventDefine eventType, out TCall call) where TCall : Delegate
    {
        // Callers use this only when the result is true, so the null is never invoked.
        call = null!;
        if (!m_EventTable.TryGetValue(eventType, out var stored)) return false;
        if (stored is TCall typed)
        {
            call = typed;
            return true;
        }
        throw new EventCenterException($"广播事件错误：事件{eventType}对应委托具有不同的类型");
    }

    /// <summary>"CallBack", "CallBack&lt;Boolean&gt;", "CallBack&lt;Vector3&gt;"...</summary>
    internal static string SignatureName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        // The runtime name of a generic type ends in a backtick and its argument count, such as
        // CallBack`2; only the part before it is kept.
        var name = type.Name[..type.Name.IndexOf('`')];
        // Arguments pass through the same method, so nested generic types are spelled out too.
        return $"{name}<{string.Join(",", type.GetGenericArguments().Select(SignatureName))}>";
    }

    /// <summary>Forgets every listener; tests only, the game never clears the table.</summary>
    internal static void ResetForTests() => m_EventTable.Clear();
}
