using Clingshot.Client.Json;

namespace Clingshot.Client.Services;

/// <summary>
/// Placeholder of the login module until it is built: ready at once. It keeps what the native host's "init" answer
/// gives as the login data.
/// </summary>
public sealed class LoginModule : BaseModule
{
    /// <summary>The host's login data from its "init" answer; absent when it sent none.</summary>
    public JObject? LoginData;

    public void Init(Action cb) => cb();
    public void Ready() { }
    public void Destroy() { }
}
