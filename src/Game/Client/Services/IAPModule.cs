namespace Clingshot.Client.Services;

/// <summary>Placeholder of the purchase module until it is built: ready at once, sells nothing.</summary>
public sealed class IAPModule : BaseModule
{
    public void Init(Action cb) => cb();
    public void Ready() { }
    public void Destroy() { }
}
