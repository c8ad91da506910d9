using Clingshot.Client.Json;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;

namespace Clingshot.Client;

/// <summary>
/// The native bridge's registry of pending one-shot answers and of event listeners. Answers run on the game loop
/// on the frame after they arrive, whatever thread the host answered from; events raised on the loop run at once,
/// events raised on another thread are carried over to the loop so listeners never race the game.
/// </summary>
public sealed class NativeDelegate
{
    public readonly Dictionary<string, List<Action<JObject?>>> evtList = new(StringComparer.Ordinal);
    public readonly Dictionary<int, Action<JObject?>> cbList = new();
    public int cbID;

    private readonly Runtime _loop;
    private volatile bool _closed;

    public NativeDelegate() =>
        _loop = Runtime.Current ?? throw new InvalidOperationException("The native bridge needs the game loop: start a host first");

    /// <summary>The id the host answers under: −1 for no callback, else the next id (the first is 1). Never reused.</summary>
    public int WrapCallback(Action<JObject?>? cb)
    {
        if (cb is null) return -1;
        cbList[++cbID] = cb;
        return cbID;
    }

    /// <summary>An answer of the host; any thread.</summary>
    public void OnCallback(int id, string? content) => _loop.Post(() => Deliver(id, content));

    private void Deliver(int id, string? content)
    {
        if (_closed) return;
        if (!cbList.Remove(id, out var cb))
        {
            Debug.LogWarning($"[NativeModule] The host answered call {id}, which is not waiting for an answer; dropped");
            return;
        }
        cb(Parse("answer to call " + id, content));
    }

    public void RegisterEvent(string evt, Action<JObject?> cb)
    {
        if (!evtList.TryGetValue(evt, out var list)) evtList[evt] = list = new List<Action<JObject?>>();
        list.Add(cb);
    }

    public void RemoveEvent(string evt, Action<JObject?> cb)
    {
        if (evtList.TryGetValue(evt, out var list)) list.Remove(cb);
    }

    /// <summary>An event of the host; any thread.</summary>
    public void OnEvent(string evt, string? content)
    {
        if (Runtime.Current == _loop) Dispatch(evt, content);
        else _loop.Post(() => Dispatch(evt, content));
    }

    private void Dispatch(string evt, string? content)
    {
        if (_closed || !evtList.TryGetValue(evt, out var list) || list.Count == 0) return;
        var data = Parse("event " + evt, content);
        // A listener may add or remove listeners; this dispatch runs the ones registered when it began.
        foreach (var cb in list.ToArray()) cb(data);
    }

    /// <summary>Forgets every pending answer and listener: answers that still arrive for this registry are ignored.</summary>
    public void Close()
    {
        _closed = true;
        cbList.Clear();
        evtList.Clear();
    }

    private static JObject? Parse(string what, string? content)
    {
        var data = JObject.OptParse(content, null);
        if (data is null)
            Debug.LogWarning($"[NativeModule] The host's {what} is not a JSON object: {Shorten(content)}");
        return data;
    }

    private static string Shorten(string? text) =>
        text is null ? "(null)" : text.Length <= 200 ? text : text[..200] + "…";
}
