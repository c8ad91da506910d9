using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;

namespace Clingshot.DesktopHost;

/// <summary>
/// Installs the desktop host behind the native bridge of one runtime: its activity class under the game's package
/// name and its bridge class. Its thread ends with the runtime.
/// </summary>
public sealed class DesktopNativeHost : EngineSystem
{
    private HostThread? _thread;

    public DesktopBridge Bridge { get; private set; } = null!;

    /// <summary>Installs the host on the current runtime (on the game loop's thread), or returns the one installed.</summary>
    public static DesktopNativeHost Install(string activityClassName, DesktopHostSettings? settings = null)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("Install the desktop host on the game loop's thread");
        var host = runtime.GetSystem<DesktopNativeHost>();
        if (host._thread is null)
        {
            host._thread = new HostThread();
            host.Bridge = new DesktopBridge(runtime, settings ?? new DesktopHostSettings(), host._thread);
            NativeBridge.RegisterClass(new DesktopActivity(activityClassName));
            NativeBridge.RegisterClass(new DesktopBridgeClass(host.Bridge));
        }
        else if (settings is not null) host.Bridge.Settings = settings;
        return host;
    }

    protected override void Shutdown()
    {
        _thread?.Dispose();
        _thread = null;
    }
}
