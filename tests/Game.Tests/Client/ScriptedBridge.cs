using Clingshot.Client;
using Clingshot.Engine.Platform;

namespace Clingshot.Game.Tests.Client;

/// <summary>
/// A native host under the test's control: it records every call with its arguments, answers only when the test
/// says so (from the test's thread or another one), and can be told to lack methods or to give odd values.
/// Its method names are the logical names with a prefix, so a call that skipped the id table would miss.
/// </summary>
internal sealed class ScriptedBridge : INativeObject
{
    public const string Prefix = "host_";
    public const string BridgeClassName = "Tests.ScriptedBridge";

    public readonly List<(string Method, object?[] Args)> Calls = new();
    public readonly List<INativeCallback> Callbacks = new();

    /// <summary>Logical names the host has no method for (getFunc answers "").</summary>
    public readonly HashSet<string> Missing = new();

    public string DeviceId = "host-device";
    public bool VideoReady = true;
    public string DeviceInfo = "{\"os\":\"test\"}";

    /// <summary>Set: "init" is answered with this at once (from inside the call).</summary>
    public string? AnswerInitAtOnce;

    public INativeCallback Callback => Callbacks[^1];

    public IEnumerable<string> Names => Calls.Select(c => c.Method.StartsWith(Prefix) ? c.Method[Prefix.Length..] : c.Method);

    public (string Method, object?[] Args) Last(string logicalName) => Calls.Last(c => c.Method == Prefix + logicalName);

    public int Count(string logicalName) => Calls.Count(c => c.Method == Prefix + logicalName);

    /// <summary>Registers this host's activity and bridge class with the current runtime.</summary>
    public static ScriptedBridge Install()
    {
        var bridge = new ScriptedBridge();
        NativeBridge.RegisterClass(new Activity());
        NativeBridge.RegisterClass(new BridgeClass(bridge));
        return bridge;
    }

    public object? Call(string method, params object?[] args)
    {
        Calls.Add((method, args));
        var name = method[Prefix.Length..];
        switch (name)
        {
            case "setCallback": Callbacks.Add((INativeCallback)args[0]!); return null;
            case "init" when AnswerInitAtOnce is not null: Callback.onCallback((int)args[0]!, AnswerInitAtOnce); return null;
            case "getDeviceID": return DeviceId;
            case "getPkgType": return "test-pkg";
            case "getChannelName": return "test-channel";
            case "getDeviceInfo": return DeviceInfo;
            case "isVideoAdsReady": return VideoReady;
            default: return null;
        }
    }

    /// <summary>The callback id passed as argument <paramref name="index"/> of the last call of that name.</summary>
    public int IdOf(string logicalName, int index = 0) => (int)Last(logicalName).Args[index]!;

    /// <summary>Answers from another thread, as a phone host does, and waits until that thread has delivered it.</summary>
    public void AnswerFromHostThread(int id, string content, INativeCallback? via = null)
    {
        var cb = via ?? Callback;
        var t = new Thread(() => cb.onCallback(id, content));
        t.Start();
        t.Join();
    }

    private sealed class Activity : INativeClass
    {
        public string Name => NativeModule.ActivityClassName;
        public object? CallStatic(string method, params object?[] args) => method switch
        {
            "loadAll" => null,
            "getV" when args[0] is NativeBridge.BridgeClassKey => BridgeClassName,
            "getV" when args[0] is NativeBridge.CallbackInterfaceKey => NativeBridge.CallbackInterfaceName,
            _ => throw new MissingMethodException(method),
        };
    }

    private sealed class BridgeClass(ScriptedBridge bridge) : INativeClass
    {
        public string Name => BridgeClassName;
        public object? CallStatic(string method, params object?[] args)
        {
            if (method == "getFunc")
            {
                var id = (int)args[0]!;
                var name = NativeModule.funcIdMap.First(p => p.Value == id).Key;
                return bridge.Missing.Contains(name) ? "" : Prefix + name;
            }
            if (method == Prefix + "ins") return bridge;
            throw new MissingMethodException(method);
        }
    }
}
