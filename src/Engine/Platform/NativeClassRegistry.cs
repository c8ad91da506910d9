/*
 * Keeps host classes by name for NativeBridge, taking one lock around each dictionary access so
 * threads can register and look up together.
 */
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Platform;

/// <summary>The native host classes registered with one runtime.</summary>
internal sealed class NativeClassRegistry : EngineSystem
{
    private readonly Dictionary<string, INativeClass> _classes = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public void Register(INativeClass cls)
    {
        // The indexer replaces an earlier class of that name, where Add would throw.
        lock (_gate) _classes[cls.Name] = cls;
    }

    public void Unregister(string name)
    {
        lock (_gate) _classes.Remove(name);
    }

    /// <summary>
    /// An unknown name gives null, which NativeBridge.LoadClass turns into a TypeLoadException.
    /// </summary>
    public INativeClass? Find(string name)
    {
        lock (_gate) return _classes.TryGetValue(name, out var c) ? c : null;
    }
}
