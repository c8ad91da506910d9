using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Content;

/// <summary>A template that cannot be loaded; the message names the file and the object.</summary>
public sealed class TemplateException(string file, string objectPath, string detail)
    : Exception($"{file}: {objectPath}: {detail}")
{
    public string File { get; } = file;
    public string ObjectPath { get; } = objectPath;
}

/// <summary>
/// Builds templates: from a builder registered in code, or from a JSON file (the format is in docs/templates.md).
/// A template is a tree of objects that never run; Instantiate copies it into the scene.
/// </summary>
internal static class TemplateLoader
{
    public static GameObject? Load(ResourceContext ctx, string path)
    {
        var rt = ctx.Runtime;
        if (Resources.BuilderOf(path) is { } build)
        {
            rt.BeginTemplate();
            try
            {
                var root = build();
                if (!root.IsPrototype) throw new InvalidOperationException($"Template builder '{path}' returned an object that is not part of a template");
                return root;
            }
            finally { rt.EndTemplate(); }
        }
        var file = ctx.FindFile(path, ".json");
        if (file is null) return null;
        var display = ctx.DisplayPath(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TemplateException(display, "(file)", $"not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new TemplateException(display, "(file)", "a template file holds one object");
            rt.BeginTemplate();
            try
            {
                var builder = new Builder(display);
                var root = builder.BuildObject(doc.RootElement, null, Path.GetFileNameWithoutExtension(file));
                builder.ResolveReferences(root);
                return root;
            }
            finally { rt.EndTemplate(); }
        }
    }

    private sealed class Builder(string file)
    {
        private readonly List<(string ObjectPath, string RefPath, Type Type, Action<object?> Assign)> _refs = new();

        public GameObject BuildObject(JsonElement e, GameObject? parent, string defaultName)
        {
            string name = e.TryGetProperty("name", out var n) ? n.GetString() ?? defaultName : defaultName;
            string path = parent is null ? name : parent.Transform.GetPath() + "/" + name;
            GameObject go;
            if (e.TryGetProperty("template", out var tpl))
            {
                var tplPath = tpl.GetString() ?? throw new TemplateException(file, path, "\"template\" must be a content path");
                var source = Resources.Load<GameObject>(tplPath) ?? throw new TemplateException(file, path, $"template '{tplPath}' does not exist");
                go = EngineObject.Instantiate(source);
                if (n.ValueKind == JsonValueKind.String) go.Name = name;
                if (parent is not null) go.Transform.SetParent(parent.Transform, false);
            }
            else
            {
                go = new GameObject(name);
                if (parent is not null) go.Transform.SetParent(parent.Transform, false);
            }

            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": case "template": case "components": case "children": break;
                    case "tag": go.Tag = p.Value.GetString() ?? GameObject.Untagged; break;
                    case "layer": go.Layer = Expect<int>(p.Value, path, "layer"); break;
                    case "active": go.SetActive(Expect<bool>(p.Value, path, "active")); break;
                    case "position": go.Transform.LocalPosition = Expect<Vector2>(p.Value, path, "position"); break;
                    case "rotation": go.Transform.LocalRotation = Expect<float>(p.Value, path, "rotation"); break;
                    case "scale":
                        go.Transform.LocalScale = p.Value.ValueKind == JsonValueKind.Number
                            ? new Vector2(p.Value.GetSingle())
                            : Expect<Vector2>(p.Value, path, "scale");
                        break;
                    default: throw new TemplateException(file, path, $"unknown object key '{p.Name}'");
                }
            }

            if (e.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) throw new TemplateException(file, path, "\"components\" must be an array");
                foreach (var c in comps.EnumerateArray()) AddComponent(go, c, path);
            }
            if (e.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) throw new TemplateException(file, path, "\"children\" must be an array");
                int i = 0;
                foreach (var child in children.EnumerateArray())
                {
                    if (child.ValueKind != JsonValueKind.Object) throw new TemplateException(file, path, "each child is an object");
                    BuildObject(child, go, $"Child{i++}");
                }
            }
            return go;
        }

        private void AddComponent(GameObject go, JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
                throw new TemplateException(file, path, "each component is an object with a \"type\"");
            var typeName = t.GetString()!;
            var type = ComponentTypes.Find(typeName, out var why) ?? throw new TemplateException(file, path, why!);
            Component c;
            if (type == typeof(Transform)) c = go.Transform;
            else
            {
                // A nested template may already carry the component: then the entry overrides its settings.
                c = (e.TryGetProperty("override", out var ov) && ov.ValueKind == JsonValueKind.True ? go.GetComponent(type) : null)
                    ?? go.AddComponent(type);
            }
            string where = $"{path} [{typeName}]";
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name is "type" or "override") continue;
                if (p.Name == "enabled") { c.Enabled = Expect<bool>(p.Value, where, "enabled"); continue; }
                var member = MemberPlan.Find(type, p.Name) ?? throw new TemplateException(file, path, $"{typeName} has no setting '{p.Name}'");
                try
                {
                    var value = Convert(p.Value, member.Type, path, $"{typeName}.{p.Name}", v => member.Set(c, v));
                    if (!ReferenceEquals(value, Deferred)) member.Set(c, value);
                }
                catch (TemplateException) { throw; }
                catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or TargetInvocationException or OverflowException)
                {
                    throw new TemplateException(file, path, $"{typeName}.{p.Name}: bad value {p.Value.GetRawText()}: {(ex is TargetInvocationException { InnerException: { } inner } ? inner.Message : ex.Message)}");
                }
            }
        }

        private static readonly object Deferred = new();

        private T Expect<T>(JsonElement e, string path, string what)
        {
            try { return (T)Convert(e, typeof(T), path, what, _ => { })!; }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                throw new TemplateException(file, path, $"{what}: bad value {e.GetRawText()}");
            }
        }

        /// <summary>Turns a JSON value into a value of the setting's type; references inside the template are assigned later.</summary>
        private object? Convert(JsonElement e, Type type, string path, string what, Action<object?> assignLater)
        {
            var nullable = Nullable.GetUnderlyingType(type);
            if (e.ValueKind == JsonValueKind.Null)
            {
                if (type.IsValueType && nullable is null) throw new TemplateException(file, path, $"{what}: null is not a {type.Name}");
                return null;
            }
            if (nullable is not null) type = nullable;

            if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Bad();
            if (type == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Bad();
            if (type == typeof(int)) return e.GetInt32();
            if (type == typeof(long)) return e.GetInt64();
            if (type == typeof(float)) return e.GetSingle();
            if (type == typeof(double)) return e.GetDouble();
            if (type.IsEnum)
            {
                if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, e.GetInt32());
                var s = e.GetString() ?? throw Bad();
                return Enum.Parse(type, s.Replace('|', ','), ignoreCase: false);
            }
            if (type == typeof(Vector2)) { var f = Floats(e, 2, 2); return new Vector2(f[0], f[1]); }
            if (type == typeof(Vector3)) { var f = Floats(e, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0); }
            if (type == typeof(Rect)) { var f = Floats(e, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
            if (type == typeof(Color)) return ParseColor(e) ?? throw Bad();

            if (typeof(EngineObject).IsAssignableFrom(type))
            {
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var r))
                {
                    _refs.Add((path, r.GetString() ?? "", type, assignLater));
                    return Deferred;
                }
                if (e.ValueKind == JsonValueKind.String)
                {
                    var tplPath = e.GetString()!;
                    var tpl = Resources.Load<GameObject>(tplPath) ?? throw new TemplateException(file, path, $"{what}: template '{tplPath}' does not exist");
                    if (type.IsInstanceOfType(tpl)) return tpl;
                    return tpl.GetComponent(type) ?? throw new TemplateException(file, path, $"{what}: template '{tplPath}' has no {type.Name}");
                }
                throw Bad();
            }

            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                if (e.ValueKind != JsonValueKind.Array) throw Bad();
                var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                var items = new List<object?>();
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
                int i = 0;
                Array? array = null;
                foreach (var item in e.EnumerateArray())
                {
                    int index = i++;
                    list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                    var v = Convert(item, elementType, path, $"{what}[{index}]", v2 =>
                    {
                        if (array is not null) array.SetValue(v2, index);
                        else list[index] = v2;
                    });
                    if (!ReferenceEquals(v, Deferred)) list[index] = v;
                }
                if (!type.IsArray) return list;
                array = Array.CreateInstance(elementType, list.Count);
                list.CopyTo(array, 0);
                return array;
            }

            if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && e.ValueKind == JsonValueKind.Object
                && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(type))
            {
                var obj = Activator.CreateInstance(type)!;
                foreach (var p in e.EnumerateObject())
                {
                    var m = MemberPlan.Find(type, p.Name) ?? throw new TemplateException(file, path, $"{what}: {type.Name} has no setting '{p.Name}'");
                    var v = Convert(p.Value, m.Type, path, $"{what}.{p.Name}", v2 => m.Set(obj, v2));
                    if (!ReferenceEquals(v, Deferred)) m.Set(obj, v);
                }
                return obj;
            }

            // Anything else is an asset named by its content path.
            if (e.ValueKind == JsonValueKind.String)
            {
                var assetPath = e.GetString()!;
                return Resources.Load(assetPath, type) ?? throw new TemplateException(file, path, $"{what}: {type.Name} '{assetPath}' does not exist");
            }
            throw Bad();

            TemplateException Bad() => new(file, path, $"{what}: bad value {e.GetRawText()} for a {type.Name}");

            float[] Floats(JsonElement a, int min, int max)
            {
                if (a.ValueKind != JsonValueKind.Array) throw Bad();
                var list = new List<float>();
                foreach (var x in a.EnumerateArray())
                {
                    if (x.ValueKind != JsonValueKind.Number) throw Bad();
                    list.Add(x.GetSingle());
                }
                if (list.Count < min || list.Count > max) throw Bad();
                return list.ToArray();
            }
        }

        public void ResolveReferences(GameObject root)
        {
            foreach (var (objectPath, refPath, type, assign) in _refs)
            {
                var target = refPath is "" or "." ? root.Transform : root.Transform.Find(refPath);
                if (target is null) throw new TemplateException(file, objectPath, $"reference '{refPath}' names no object of the template");
                object? value = type == typeof(GameObject) ? target.GameObject
                    : type == typeof(Transform) ? target
                    : target.GameObject.GetComponent(type) ?? throw new TemplateException(file, objectPath, $"reference '{refPath}' has no {type.Name}");
                assign(value);
            }
        }
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", or [r, g, b] / [r, g, b, a] in 0..1.</summary>
    internal static Color? ParseColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (s.Length is not (7 or 9) || s[0] != '#') return null;
            if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return null;
            if (s.Length == 7) v = (v << 8) | 0xFF;
            return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        if (e.ValueKind == JsonValueKind.Array)
        {
            var f = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            if (f.Length is < 3 or > 4) return null;
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        return null;
    }
}

/// <summary>Component types by name, across the loaded assemblies.</summary>
internal static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? s_byName;
    private static int s_assemblyCount;

    public static Type? Find(string name, out string? why)
    {
        why = null;
        lock (Gate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (s_byName is null || assemblies.Length != s_assemblyCount) Scan(assemblies);
            if (s_byName!.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                why = $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}";
                return null;
            }
        }
        why = $"unknown component type '{name}'";
        return null;
    }

    private static void Scan(Assembly[] assemblies)
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var engine = typeof(Component).Assembly;
        foreach (var asm in assemblies)
        {
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                Add(t.Name, t);
                if (t.FullName is { } full) Add(full, t);
            }
        }
        s_byName = map;
        s_assemblyCount = assemblies.Length;

        void Add(string key, Type t)
        {
            if (!map.TryGetValue(key, out var l)) map[key] = l = new List<Type>(1);
            if (!l.Contains(t)) l.Add(t);
        }
    }
}
