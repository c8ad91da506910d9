using System.Collections.Concurrent;
using System.Reflection;

namespace Clingshot.Engine.Core;

/// <summary>One setting of a component or of a plain settings class or struct: its key, read, write, type.</summary>
public sealed class SettingMember
{
    /// <summary>The key templates use: the C# name, without the leading underscore of a private field.</summary>
    public required string Name { get; init; }
    public required Type Type { get; init; }
    internal Func<object, object?> Get { get; init; } = null!;
    internal Action<object, object?> Set { get; init; } = null!;
}

/// <summary>
/// The settings of a type: public instance fields (not [NonSerialized]) and members marked [SerializeField],
/// declared below <see cref="Component"/>. Templates set exactly these and Instantiate copies exactly these.
/// </summary>
public static class MemberPlan
{
    private static readonly ConcurrentDictionary<Type, SettingMember[]> Cache = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SettingMember?>> ByName = new();

    /// <summary>Every setting of <paramref name="type"/>, base class settings first.</summary>
    public static IReadOnlyList<SettingMember> Of(Type type) => For(type);

    internal static SettingMember[] For(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>Every concrete component type of the assemblies that can hold components (those that use the engine).</summary>
    public static IEnumerable<Type> ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        var engine = typeof(Component).Assembly;
        foreach (var asm in assemblies.Distinct())
        {
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
                if (!t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)) yield return t;
        }
    }

    /// <summary>
    /// The setting keyed <paramref name="name"/> (any case), or null. Two settings whose keys differ only in case
    /// make that key ambiguous: <paramref name="ambiguous"/> is set and null returned.
    /// </summary>
    internal static SettingMember? Find(Type type, string name, out bool ambiguous)
    {
        var table = ByName.GetOrAdd(type, t =>
        {
            var d = new Dictionary<string, SettingMember?>(StringComparer.OrdinalIgnoreCase);
            foreach (var m in For(t))
                if (!d.TryAdd(m.Name, m)) d[m.Name] = null;
            return d;
        });
        ambiguous = table.TryGetValue(name, out var member) && member is null;
        return member;
    }

    /// <summary>The key of a field: a private field's leading underscore is an implementation detail.</summary>
    internal static string KeyOf(string fieldName) =>
        fieldName.Length > 1 && fieldName[0] == '_' ? fieldName[1..] : fieldName;

    private static SettingMember[] Build(Type type)
    {
        var result = new List<SettingMember>();
        var seen = new HashSet<string>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse(); // base settings first
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                bool setting = (f.IsPublic && !f.Name.Contains('<')) || f.IsDefined(typeof(SerializeFieldAttribute));
                if (!setting) continue;
                var key = f.IsPublic ? f.Name : KeyOf(f.Name);
                if (!seen.Add(key)) continue;
                var field = f;
                result.Add(new SettingMember { Name = key, Type = f.FieldType, Get = field.GetValue, Set = field.SetValue });
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (!p.IsDefined(typeof(SerializeFieldAttribute)) || !p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0) continue;
                if (!seen.Add(p.Name)) continue;
                var prop = p;
                result.Add(new SettingMember { Name = p.Name, Type = p.PropertyType, Get = prop.GetValue, Set = prop.SetValue });
            }
        }
        return result.ToArray();
    }
}
