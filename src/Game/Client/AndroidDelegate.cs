using Clingshot.Engine.Platform;

namespace Clingshot.Client;

/// <summary>
/// The callback object handed to the native host. It forwards to the registry it was made with rather than to
/// whichever client runs now: after a restart the new registry hands out ids from 1 again, and an answer meant for
/// the old client must not reach the new one's callback of the same id.
/// </summary>
public sealed class AndroidDelegate : INativeCallback
{
    private readonly NativeDelegate _target;

    public AndroidDelegate(NativeDelegate target, string? interfaceName = null)
    {
        _target = target;
        InterfaceName = interfaceName ?? NativeBridge.CallbackInterfaceName;
    }

    /// <summary>The host's name for the callback interface this object stands for.</summary>
    public string InterfaceName { get; }

    public void onCallback(int id, string content) => _target.OnCallback(id, content);

    public void onEvent(string evt, string content) => _target.OnEvent(evt, content);
}
