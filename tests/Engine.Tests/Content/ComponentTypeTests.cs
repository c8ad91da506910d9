/*
 * Checks component lookup by short or full type name, where each call passes the assemblies to
 * search, and the per-assembly type lists that all lookups share.
 */
using System.Reflection;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;

namespace Clingshot.Engine.Tests.Content;

/// <summary>How templates find component types by name across the assemblies loaded so far.</summary>
public class ComponentTypeTests
{
    private static readonly Assembly Engine = typeof(Component).Assembly;
    private static readonly Assembly Tests = typeof(Gauge).Assembly;

    [Fact]
    public void An_assembly_loaded_after_the_first_look_up_adds_its_types_and_the_earlier_ones_stay()
    {
        var types = new ComponentTypes();
        Assert.Same(typeof(Transform), types.Find("Transform", [Engine], out _));
        // Gauge lives in the test assembly, which is not passed yet. The next lookup uses the same
        // instance, so a remembered miss would fail there.
        Assert.Null(types.Find(nameof(Gauge), [Engine], out var why));
        Assert.Equal("unknown component type 'Gauge'", why);

        Assert.Same(typeof(Gauge), types.Find(nameof(Gauge), [Engine, Tests], out why));
        Assert.Null(why);
        Assert.Same(typeof(Gauge), types.Find(typeof(Gauge).FullName!, [Engine, Tests], out _));
        Assert.Same(typeof(Transform), types.Find("Transform", [Engine, Tests], out _));
    }

    [Fact]
    public void Types_prepared_on_another_thread_are_there_for_every_runtime_and_assemblies_without_the_engine_have_none()
    {
        // An assembly that does not reference the engine, so it can hold no components.
        var json = typeof(System.Text.Json.JsonDocument).Assembly;
        var prepare = new Thread(() => Resources.PrepareComponentTypes([Tests, json]));
        prepare.Start();
        // Waiting here makes sure the other thread's work is finished before this one reads it.
        prepare.Join();
        Assert.Contains(typeof(Gauge), ComponentTypes.Of(Tests));
        // The same object twice shows that the list is kept, not built again.
        Assert.Same(ComponentTypes.Of(Tests), ComponentTypes.Of(Tests));
        Assert.Empty(ComponentTypes.Of(json));
        Assert.Same(typeof(Gauge), new ComponentTypes().Find(nameof(Gauge), [Engine, Tests, json], out _));
    }
}
