using Clingshot.Engine.Core;

namespace Clingshot.Client.Services;

/// <summary>
/// Placeholder of the analytics module until it is built: it is ready at once and sends nothing. It says so in the
/// log each time a session would begin or end, so the host's pause handling can be followed.
/// </summary>
public sealed class AnalytcsModule : BaseModule
{
    public void Init(Action cb) => cb();
    public void Ready() { }
    public void Destroy() { }

    /// <summary>A session begins (start-up, resume).</summary>
    public void OnStart() => Debug.Log("[AnalytcsModule] OnStart (placeholder: no analytics yet)");

    /// <summary>A session ends (pause).</summary>
    public void OnEnd() => Debug.Log("[AnalytcsModule] OnEnd (placeholder: no analytics yet)");
}
