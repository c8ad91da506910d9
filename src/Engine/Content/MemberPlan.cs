/*
 * Reflects over a type on first request and keeps the resulting plan of readable and writable
 * members for the life of the process. For returns the ordered list that Build makes; Find lays a
 * name table over that same list, so both hand out the same SettingMember objects. Both caches are
 * concurrent, so lookups may come from several threads.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Clingshot.Engine.Core;

namespace Clingshot.Engine.Content;

/// <summary>One setting of a component or of a plain settings class: read, write, type.</summary>
internal sealed class SettingMember
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required Func<object, object?> Get { get; init; }
    public required Action<object, object?> Set { get; init; }
}

/// <summary>
/// The settings of a type: public instance fields (not [NonSerialized]) and members marked [SerializeField],
/// declared below <see cref="Component"/>. Templates set exactly these and Instantiate copies exactly these.
/// </summary>
internal static class MemberPlan
{
    private static readonly ConcurrentDictionary<Type, SettingMember[]> Cache = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SettingMember>> ByName = new();

    /// <summary>
    /// Callers get the cached array itself, so changing an element would change the plan for
    /// everyone.
    /// </summary>
    public static SettingMember[] For(Type type) => Cache.GetOrAdd(type, Build);

    public static SettingMember? Find(Type type, string name)
    {
        var table = ByName.GetOrAdd(type, t =>
        {
            // Names match here without regard to case, but Build tells them apart by case: of
            // "speed" and "Speed", TryAdd keeps the first in plan order.
            var d = new Dictionary<string, SettingMember>(StringComparer.OrdinalIgnoreCase);
            foreach (var m in For(t)) d.TryAdd(m.Name, m);
            return d;
        });
        return table.TryGetValue(name, out var member) ? member : null;
    }

    private static SettingMember[] Build(Type type)
    {
        var result = new List<SettingMember>();
        var seen = new HashSet<string>();
        // DeclaredOnly reads one level at a time, which also reaches the private members of base
        // classes.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse(); // base settings first
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                // In AudioSource, the public field Clip qualifies, the private _volume does not,
                // and Volume comes in below as a marked property.
                bool setting = (f.IsPublic && !f.Name.Contains('<')) || f.IsDefined(typeof(SerializeFieldAttribute));
                // The set spans the whole chain, so a name redeclared in a derived class keeps its
                // base member.
                if (!setting || !seen.Add(f.Name)) continue;
                var field = f;
                result.Add(new SettingMember { Name = f.Name, Type = f.FieldType, Get = field.GetValue, Set = field.SetValue });
            }
            foreach (var p in t.GetProperties(flags))
            {
                // Indexers are left out because Get and Set pass no index.
                if (!p.IsDefined(typeof(SerializeFieldAttribute)) || !p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0) continue;
                if (!seen.Add(p.Name)) continue;
                var prop = p;
                result.Add(new SettingMember { Name = p.Name, Type = p.PropertyType, Get = prop.GetValue, Set = prop.SetValue });
            }
        }
        return result.ToArray();
    }
}
