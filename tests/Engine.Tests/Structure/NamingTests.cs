using Clingshot.Engine.Core;

namespace Clingshot.Engine.Tests.Structure;

public class NamingTests
{
    /// <summary>
    /// A type named like a namespace of the engine forces every user inside that namespace's parent to write the
    /// full name or an alias (game code once wrote <c>using EngineInput = ...</c> to reach the input facade).
    /// </summary>
    [Fact]
    public void No_engine_type_shares_its_name_with_an_engine_namespace()
    {
        var types = typeof(Component).Assembly.GetTypes().Where(t => t.IsPublic).ToArray();
        var segments = types.Select(t => t.Namespace).OfType<string>().Distinct()
            .SelectMany(ns => ns.Split('.')).ToHashSet(StringComparer.Ordinal);
        var clashes = types.Where(t => segments.Contains(t.Name)).Select(t => t.FullName).ToArray();
        Assert.Empty(clashes);
    }
}
