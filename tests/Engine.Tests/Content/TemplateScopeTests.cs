/*
 * Checks that a template builder registered in code belongs to the runtime it was registered in:
 * there it wins over a content file of the same path, and under the next host it is gone, so the
 * file answers again.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;

namespace Clingshot.Engine.Tests.Content;

public sealed class TemplateScopeTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_builder_serves_only_the_runtime_it_was_registered_in()
    {
        _content.Write("Shared/Thing", """{ "name": "FromFile" }""");
        using (var a = _content.Host())
        {
            Resources.RegisterTemplate("Shared/Thing", () => new GameObject("FromCode"));
            Resources.RegisterTemplate("Shared/CodeOnly", () => new GameObject("CodeOnly"));
            Assert.Equal("FromCode", Resources.Load<GameObject>("Shared/Thing")!.Name);
        }
        using var b = _content.Host();
        // The file was written before the first host and is still on disk, so a leaked builder
        // would show up here as FromCode.
        Assert.Equal("FromFile", Resources.Load<GameObject>("Shared/Thing")!.Name);
        Assert.Null(Resources.Load<GameObject>("Shared/CodeOnly"));
    }

    [Fact]
    public void Registering_a_builder_needs_a_runtime()
    {
        Assert.Throws<InvalidOperationException>(() => Resources.RegisterTemplate("Orphan", () => new GameObject("Orphan")));
    }
}
