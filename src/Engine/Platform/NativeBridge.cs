using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Platform;

/// <summary>
/// Where the game finds the native host. A host registers its classes with the runtime it serves (a phone host its
/// activity and bridge class, the desktop host its stand-ins); the game loads them by name. Registrations belong to
/// the runtime, so two hosts side by side never see each other's classes.
/// </summary>
public static class NativeBridge
{
    /// <summary>The key of <c>getV</c> that names the bridge class.</summary>
    public const int BridgeClassKey = 2;

    /// <summary>The key of <c>getV</c> that names the callback interface.</summary>
    public const int CallbackInterfaceKey = 3;

    /// <summary>The name a host reports for the callback interface the game implements.</summary>
    public static readonly string CallbackInterfaceName = typeof(INativeCallback).FullName!;

    /// <summary>Registers (or replaces) a host class under its <see cref="INativeClass.Name"/>.</summary>
    public static void RegisterClass(INativeClass cls)
    {
        ArgumentNullException.ThrowIfNull(cls);
        Classes.Register(cls);
    }

    public static void UnregisterClass(string name) => Classes.Unregister(name);

    /// <summary>The host class of that name, or null when the host has none.</summary>
    public static INativeClass? FindClass(string name) => Classes.Find(name);

    /// <summary>The host class of that name; a missing class is a broken host and throws with its name.</summary>
    public static INativeClass LoadClass(string name) =>
        FindClass(name) ?? throw new TypeLoadException($"The native host has no class {name}");

    private static NativeClassRegistry Classes => Runtime.Current?.GetSystem<NativeClassRegistry>()
        ?? throw new InvalidOperationException("No engine runtime on this thread: the native bridge belongs to a runtime");
}
