using System.Reflection;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;

namespace Clingshot.Engine.Tests.Physics;

public class HookTests
{
    private const BindingFlags Everything =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static bool IsPhysics(Type? t)
    {
        if (t is null) return false;
        if (t.HasElementType) return IsPhysics(t.GetElementType());
        if (t.IsGenericType && t.GetGenericArguments().Any(IsPhysics)) return true;
        return t.Namespace is { } ns && ns.StartsWith(typeof(Collider2D).Namespace!, StringComparison.Ordinal);
    }

    [Fact]
    public void No_core_type_names_a_physics_type_in_its_shape()
    {
        var core = typeof(Component).Assembly.GetTypes().Where(t => t.Namespace == typeof(Component).Namespace).ToArray();
        Assert.Contains(typeof(Component), core);
        var found = new List<string>();
        foreach (var t in core)
        {
            if (IsPhysics(t.BaseType) || t.GetInterfaces().Any(IsPhysics)) found.Add(t.Name);
            foreach (var f in t.GetFields(Everything))
                if (IsPhysics(f.FieldType)) found.Add($"{t.Name}.{f.Name}");
            foreach (var p in t.GetProperties(Everything))
                if (IsPhysics(p.PropertyType)) found.Add($"{t.Name}.{p.Name}");
            foreach (var m in t.GetMethods(Everything).Cast<MethodBase>().Concat(t.GetConstructors(Everything)))
                if ((m is MethodInfo mi && IsPhysics(mi.ReturnType)) || m.GetParameters().Any(a => IsPhysics(a.ParameterType)))
                    found.Add($"{t.Name}.{m.Name}");
        }
        Assert.Empty(found);
    }
}
