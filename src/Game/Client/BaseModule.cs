namespace Clingshot.Client;

/// <summary>A service module of the client host, started one after another in a fixed order.</summary>
public interface BaseModule
{
    /// <summary>Begins set-up; calls <paramref name="cb"/> exactly once when ready, at once or later.</summary>
    void Init(Action cb);

    /// <summary>Called on every module once all of them have finished <see cref="Init"/>.</summary>
    void Ready();

    /// <summary>Called when the client host is destroyed.</summary>
    void Destroy();
}
