namespace Clingshot.Engine.Platform;

/// <summary>A class of the native host, found by its full name; the game calls its static methods by name.</summary>
public interface INativeClass
{
    string Name { get; }

    /// <summary>Calls the static method <paramref name="method"/>; throws <see cref="MissingMethodException"/> when there is none.</summary>
    object? CallStatic(string method, params object?[] args);
}
