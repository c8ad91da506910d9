/*
 * Gives the game its way into the host: getV turns two known keys into the names of the bridge
 * class and the callback interface, any other key into null, and loadAll only sets a flag.
 */
using Clingshot.Engine.Platform;

namespace Clingshot.DesktopHost;

/// <summary>The host's activity class: names the bridge class and the callback interface.</summary>
internal sealed class DesktopActivity(string name) : INativeClass
{
    public string Name { get; } = name;

    public bool Loaded { get; private set; }

    public object? CallStatic(string method, params object?[] args) => NativeInvoke.Invoke(this, method, args);

    public void loadAll() => Loaded = true;

    public string? getV(int key) => key switch
    {
        NativeBridge.BridgeClassKey => DesktopBridgeClass.ClassName,
        NativeBridge.CallbackInterfaceKey => NativeBridge.CallbackInterfaceName,
        _ => null,
    };
}
