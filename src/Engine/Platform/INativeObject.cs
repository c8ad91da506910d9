namespace Clingshot.Engine.Platform;

/// <summary>An object of the native host; the game calls its instance methods by name.</summary>
public interface INativeObject
{
    /// <summary>Calls the method <paramref name="method"/>; throws <see cref="MissingMethodException"/> when there is none.</summary>
    object? Call(string method, params object?[] args);
}
