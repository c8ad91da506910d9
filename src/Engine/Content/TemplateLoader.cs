/*
 * Turns a content path into a tree of prototype objects, either by running a registered builder or
 * by reading a JSON file. TemplateLoader.Load brackets both routes with BeginTemplate and
 * EndTemplate and with a push and pop on the runtime's Loading list, which is how a template that
 * reaches itself is refused. For a file, a Builder walks the JSON recursively: BuildObject makes
 * the objects, AddComponent fills their components, and Convert turns each value into the type its
 * setting wants. References to objects of the same template are only queued during that walk, so
 * ResolveReferences has to run after the whole tree is built. Component names are looked up
 * through ComponentTypes, which indexes assemblies as they appear.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Content;

/// <summary>A template that cannot be loaded; the message names the file and the object.</summary>
public sealed class TemplateException(string file, string objectPath, string detail, Exception? inner = null)
    : Exception($"{file}: {objectPath}: {detail}", inner)
{
    public string File { get; } = file;
    /// <summary>
    /// Holds "(file)" or "(builder)" in place of an object path when loading fails before any
    /// object is being built.
    /// </summary>
    public string ObjectPath { get; } = objectPath;
}

/// <summary>
/// What templates need per runtime: the builders registered in code, the component types by name, and the chain of
/// templates being loaded (to refuse loops). Nothing here is shared between runtimes, so a test or a restarted game
/// never sees another's builders.
/// </summary>
internal sealed class TemplateState
{
    /// <summary>
    /// Keyed by the exact, case-sensitive path text that Load is given, so a builder registered
    /// under another spelling is not found.
    /// </summary>
    public readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    public readonly ComponentTypes Types = new();
    /// <summary>
    /// Used as a stack: Load pushes a path just before building it and pops it in a finally block,
    /// so the last entry is the innermost template under construction.
    /// </summary>
    public readonly List<string> Loading = new();

    /// <summary>
    /// Only formats a message and leaves Loading as it is: with Loading holding a and b, Chain("a")
    /// gives "a -&gt; b -&gt; a".
    /// </summary>
    public string Chain(string next) => string.Join(" -> ", Loading.Append(next));
}

/// <summary>
/// Builds templates: from a builder registered in code, or from a JSON file (the format is in docs/templates.md).
/// A template is a tree of objects that never run; Instantiate copies it into the scene.
/// </summary>
internal static class TemplateLoader
{
    /// <summary>
    /// Returns null only when there is neither a builder nor a file for the path; everything else
    /// that goes wrong is thrown. A builder wins over a file with the same path.
    /// </summary>
    public static GameObject? Load(ResourceContext ctx, string path)
    {
        var rt = ctx.Runtime;
        var state = rt.Templates;
        if (state.Builders.TryGetValue(path, out var build))
        {
            // Checked before the push, because afterwards the path would always find itself in the
            // list.
            if (state.Loading.Contains(path)) throw new TemplateException(path, "(builder)", "template loop: " + state.Chain(path));
            state.Loading.Add(path);
            rt.BeginTemplate();
            try
            {
                var root = build();
                // The root must be marked as a prototype, which catches a builder that hands back
                // an object belonging to the running scene instead of one made for the template.
                if (!root.IsPrototype) throw new InvalidOperationException($"Template builder '{path}' returned an object that is not part of a template");
                return root;
            }
            finally
            {
                // Runs on failure too, so a builder that throws does not leave the runtime in
                // template mode or its path in Loading, where the next attempt would be reported
                // as a loop. Nested loads have already popped their own entries, so the last one
                // is this path.
                rt.EndTemplate();
                state.Loading.RemoveAt(state.Loading.Count - 1);
            }
        }
        var file = ctx.FindFile(path, ".json");
        if (file is null) return null;
        var display = ctx.DisplayPath(file);
        if (state.Loading.Contains(path)) throw new TemplateException(display, "(file)", "template loop: " + state.Chain(path));
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, so a template may be written more loosely
            // than strict JSON. Only JsonException is translated below; a failure to read the file
            // passes through unchanged.
            doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TemplateException(display, "(file)", $"not valid JSON: {e.Message}");
        }
        // JsonElement values can be read only while their document is undisposed, so all building
        // happens inside this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new TemplateException(display, "(file)", "a template file holds one object");
            state.Loading.Add(path);
            rt.BeginTemplate();
            try
            {
                var builder = new Builder(display, state);
                // The file name without its extension names the root unless the JSON has its own
                // "name".
                var root = builder.BuildObject(doc.RootElement, null, Path.GetFileNameWithoutExtension(file));
                // Comes after the whole tree exists, so a component may refer to a sibling or
                // child written further down the file, and before EndTemplate, so the template is
                // complete when template mode ends.
                builder.ResolveReferences(root);
                return root;
            }
            finally
            {
                rt.EndTemplate();
                state.Loading.RemoveAt(state.Loading.Count - 1);
            }
        }
    }

    private sealed class Builder(string file, TemplateState state)
    {
        /// <summary>
        /// References waiting for the finished tree: the object that holds each one (for error
        /// messages), the path it names, the type wanted there, and the action that stores the
        /// result. Each file has its own Builder, so a nested template resolves its references
        /// against its own root, not the outer one.
        /// </summary>
        private readonly List<(string ObjectPath, string RefPath, Type Type, Action<object?> Assign)> _refs = new();

        /// <summary>
        /// Makes one object and, by recursion, its children. The order is fixed whatever the order
        /// in the file: create and parent, then plain keys, then components, then children.
        /// </summary>
        public GameObject BuildObject(JsonElement e, GameObject? parent, string defaultName)
        {
            string name = defaultName;
            // When the key is missing, n is left with the kind Undefined, which the
            // nested-template branch below relies on to tell a written name from a default one.
            if (e.TryGetProperty("name", out var n))
            {
                if (n.ValueKind != JsonValueKind.String) throw new TemplateException(file, Child(parent, defaultName), "\"name\" must be text");
                name = n.GetString()!;
            }
            string path = Child(parent, name);
            GameObject go;
            if (e.TryGetProperty("template", out var tpl))
            {
                if (tpl.ValueKind != JsonValueKind.String) throw new TemplateException(file, path, "\"template\" must be a content path");
                var source = LoadTemplate(tpl.GetString()!, path, "template");
                // The loaded template is shared, so it is copied here and the copy takes this
                // object's overrides.
                go = EngineObject.Instantiate(source);
                // Renamed only if the file gives a name; otherwise the copy keeps the one
                // Instantiate gave it, while the default name still appears in this object's error
                // path.
                if (n.ValueKind == JsonValueKind.String) go.Name = name;
                if (parent is not null) go.Transform.SetParent(parent.Transform, false);
            }
            else
            {
                go = new GameObject(name);
                if (parent is not null) go.Transform.SetParent(parent.Transform, false);
            }

            // Components and children are skipped here and handled afterwards, so a component is
            // added to an object whose tag, layer and transform are already set even if
            // "components" is written first. An unrecognised key is an error, which makes a
            // misspelt one show up at load.
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": case "template": case "components": case "children": break;
                    // Accepted on the root only; on a child it falls through to the unknown-key
                    // error.
                    case "$schema" when parent is null: break; // for editors: the file's schema
                    case "tag":
                        if (p.Value.ValueKind != JsonValueKind.String) throw new TemplateException(file, path, "\"tag\" must be text");
                        go.Tag = p.Value.GetString()!;
                        break;
                    case "layer": go.Layer = Expect<int>(p.Value, path, "layer"); break;
                    case "active": go.SetActive(Expect<bool>(p.Value, path, "active")); break;
                    case "position": go.Transform.LocalPosition = Expect<Vector2>(p.Value, path, "position"); break;
                    case "rotation": go.Transform.LocalRotation = Expect<float>(p.Value, path, "rotation"); break;
                    case "scale":
                        // A single number scales both axes: 2 becomes (2, 2), the same as [2, 2].
                        go.Transform.LocalScale = p.Value.ValueKind == JsonValueKind.Number
                            ? new Vector2(Expect<float>(p.Value, path, "scale"))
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
                    // The counter advances for named children as well, so a default name reflects
                    // the position in the array: an unnamed child after one named one is "Child1".
                    BuildObject(child, go, $"Child{i++}");
                }
            }
            return go;
        }

        private static string Child(GameObject? parent, string name) => parent is null ? name : parent.Transform.GetPath() + "/" + name;

        /// <summary>Another template named by this one: refused when it is one of those being loaded.</summary>
        private GameObject LoadTemplate(string tplPath, string path, string what)
        {
            string normalized;
            // The same normalized text is compared with Loading and passed to Resources.Load, so a
            // different spelling of a path does not slip past the loop check.
            try { normalized = Resources.Normalize(tplPath); }
            catch (ArgumentException ex) { throw new TemplateException(file, path, $"{what}: template '{tplPath}': {ex.Message}"); }
            // Load makes the same check, but doing it here lets the message point at the object
            // that names the template rather than at the file as a whole.
            if (state.Loading.Contains(normalized)) throw new TemplateException(file, path, "template loop: " + state.Chain(normalized));
            return Resources.Load<GameObject>(normalized) ?? throw new TemplateException(file, path, $"{what}: template '{tplPath}' does not exist");
        }

        private void AddComponent(GameObject go, JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
                throw new TemplateException(file, path, "each component is an object with a \"type\"");
            var typeName = t.GetString()!;
            var type = FindType(typeName, path);
            Component c;
            // The object already has its Transform, so an entry of this type adjusts that one
            // instead of adding another.
            if (type == typeof(Transform)) c = go.Transform;
            else
            {
                // A nested template may already carry the component: then the entry overrides its settings.
                bool overrides = e.TryGetProperty("override", out var ov) && Expect<bool>(ov, path, $"{typeName}.override");
                // With "override" true the first existing component of the type is reused, and one
                // is made if there is none. Without it a new component is made even when the
                // copied template already has one.
                c = (overrides ? go.GetComponent(type) : null) ?? Make(go, type, typeName, path);
            }
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name is "type" or "override") continue;
                if (p.Name == "enabled") { c.Enabled = Expect<bool>(p.Value, path, $"{typeName}.enabled"); continue; }
                var member = FindSetting(type, p.Name, path, typeName);
                try
                {
                    // Only non-primitive value types need their present value, as the starting
                    // point for a struct written with some of its fields. Other getters are not
                    // called.
                    var current = member.Type.IsValueType && !member.Type.IsPrimitive ? member.Get(c) : null;
                    var value = Convert(p.Value, member.Type, path, $"{typeName}.{p.Name}", v => member.Set(c, v), current);
                    // A deferred value is not stored now; the lambda passed to Convert stores it
                    // when ResolveReferences runs.
                    if (!ReferenceEquals(value, Deferred)) member.Set(c, value);
                }
                catch (Exception ex) when (ex is not TemplateException)
                {
                    // A setter that refuses the value, or an asset that fails to load: still this file's fault.
                    var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
                    // A TemplateException bypasses this handler, so a nested failure keeps its
                    // more exact message. Reflection wraps what a setter throws in
                    // TargetInvocationException, so the inner exception is reported as the cause.
                    throw new TemplateException(file, path, $"{typeName}.{p.Name}: bad value {p.Value.GetRawText()}: {cause.Message}", cause);
                }
            }
        }

        /// <summary>
        /// The null-forgiving why is sound because Find sets it on both of its paths that return
        /// null.
        /// </summary>
        private Type FindType(string typeName, string path) =>
            state.Types.Find(typeName, out var why) ?? throw new TemplateException(file, path, why!);

        private SettingMember FindSetting(Type type, string key, string path, string what)
        {
            var member = MemberPlan.Find(type, key, out var ambiguous);
            if (ambiguous) throw new TemplateException(file, path, $"{what}: the setting '{key}' is ambiguous on {type.Name}: two settings differ only in case");
            return member ?? throw new TemplateException(file, path, $"{what} has no setting '{key}'");
        }

        private Component Make(GameObject go, Type type, string typeName, string path)
        {
            // GetConstructor finds public constructors only, so a type whose parameterless
            // constructor is private is refused here as well.
            if (type.GetConstructor(Type.EmptyTypes) is null)
                throw new TemplateException(file, path, $"{typeName} has no parameterless constructor");
            try { return go.AddComponent(type); }
            catch (TargetInvocationException ex)
            {
                throw new TemplateException(file, path, $"{typeName} could not be made: {ex.InnerException?.Message ?? ex.Message}", ex.InnerException ?? ex);
            }
        }

        /// <summary>
        /// Marks a value that will arrive later. It is compared by reference, and null could not
        /// take its place because a JSON null is a legitimate value for a setting.
        /// </summary>
        private static readonly object Deferred = new();

        /// <summary>
        /// Reads keys whose type is known at compile time. The callback that does nothing is enough
        /// because the types asked for (int, bool, float, Vector2) are not engine objects, so
        /// Convert cannot return Deferred for them; a JSON null is refused by Convert before the
        /// cast.
        /// </summary>
        private T Expect<T>(JsonElement e, string path, string what)
        {
            try { return (T)Convert(e, typeof(T), path, what, _ => { }, null)!; }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                throw new TemplateException(file, path, $"{what}: bad value {e.GetRawText()}");
            }
        }

        /// <summary>
        /// Turns a JSON value into a value of the setting's type; references inside the template are assigned later.
        /// <paramref name="current"/> is the setting's value before: a struct written as an object keeps the fields it
        /// does not name.
        /// </summary>
        private object? Convert(JsonElement e, Type type, string path, string what, Action<object?> assignLater, object? current)
        {
            // Null is accepted for reference types and for Nullable types: null for an int? gives
            // null, for an int it is an error. Past this point a Nullable is treated as its
            // underlying type.
            var nullable = Nullable.GetUnderlyingType(type);
            if (e.ValueKind == JsonValueKind.Null)
            {
                if (type.IsValueType && nullable is null) throw new TemplateException(file, path, $"{what}: null is not a {type.Name}");
                return null;
            }
            if (nullable is not null) type = nullable;

            if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Bad();
            if (type == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Bad();
            // Fractions and numbers out of range are refused rather than rounded: neither 2.5 nor
            // 3000000000 is an int.
            if (type == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i32) ? i32 : throw Bad();
            if (type == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var i64) ? i64 : throw Bad();
            if (type == typeof(float)) return Single(e);
            if (type == typeof(double)) return Double(e);
            // Enums, vectors, rectangles and colours are value types too, so they must be matched
            // before the general struct case further down, which would demand a JSON object.
            if (type.IsEnum) return EnumValue(e, type) ?? throw Bad();
            if (type == typeof(Vector2)) { var f = Floats(e, 2, 2); return new Vector2(f[0], f[1]); }
            // The third number is optional: [1, 2] gives (1, 2, 0).
            if (type == typeof(Vector3)) { var f = Floats(e, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0); }
            if (type == typeof(Rect)) { var f = Floats(e, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
            if (type == typeof(Color)) return ParseColor(e) ?? throw Bad();

            if (typeof(EngineObject).IsAssignableFrom(type))
            {
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var r))
                {
                    if (r.ValueKind != JsonValueKind.String) throw Bad();
                    // The target may not have been built yet, so only the path is recorded,
                    // together with the caller's way of storing the result.
                    _refs.Add((path, r.GetString()!, type, assignLater));
                    return Deferred;
                }
                if (e.ValueKind == JsonValueKind.String)
                {
                    var tplPath = e.GetString()!;
                    var tpl = LoadTemplate(tplPath, path, what);
                    // The setting receives the loaded template itself, not a copy as in
                    // BuildObject. A setting of type GameObject or a base of it takes the root
                    // object; a component type takes that component from the root.
                    if (type.IsInstanceOfType(tpl)) return tpl;
                    return tpl.GetComponent(type) ?? throw new TemplateException(file, path, $"{what}: template '{tplPath}' has no {type.Name}");
                }
                throw Bad();
            }

            if (typeof(UIEventBase).IsAssignableFrom(type))
            {
                if (e.ValueKind != JsonValueKind.Array || type.GetConstructor(Type.EmptyTypes) is null) throw Bad();
                // A new event replaces the setting's value, so the targets listed in the file are
                // the ones it starts with, rather than being added to earlier ones.
                var ev = (UIEventBase)Activator.CreateInstance(type)!;
                int index = 0;
                foreach (var target in e.EnumerateArray()) AddTarget(ev, target, path, $"{what}[{index++}]");
                return ev;
            }

            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                if (e.ValueKind != JsonValueKind.Array) throw Bad();
                var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
                int i = 0;
                Array? array = null;
                foreach (var item in e.EnumerateArray())
                {
                    // Declared inside the loop so that each callback below captures its own index;
                    // capturing i would send all late references to the final count.
                    int index = i++;
                    // Reserves the slot before converting, so that both the assignment below and a
                    // late one have an index to write to. A value type needs a real default here,
                    // because a list of a non-nullable type refuses null.
                    list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                    var v = Convert(item, elementType, path, $"{what}[{index}]", v2 =>
                    {
                        // Runs after this method has returned. For an array setting the list has
                        // by then been copied and dropped, so the write must go to the array; for
                        // a List setting it goes to the list that was returned. Until then the
                        // element is null, which is what a setter that looks at its elements will
                        // see.
                        if (array is not null) array.SetValue(v2, index);
                        else list[index] = v2;
                    }, null);
                    if (!ReferenceEquals(v, Deferred)) list[index] = v;
                }
                if (!type.IsArray) return list;
                // Assigning the captured variable redirects the pending callbacks from the list to
                // the array.
                array = Array.CreateInstance(elementType, list.Count);
                list.CopyTo(array, 0);
                return array;
            }

            // A struct is an object of its fields; a [Serializable] class an object of its settings.
            bool isStruct = type.IsValueType && !type.IsPrimitive;
            // The attribute must be on the class itself, as inherited ones are not counted, and a
            // public parameterless constructor is needed. A class that fails either test is taken
            // as an asset path instead.
            bool isSettingsClass = type.IsClass && type.IsDefined(typeof(SerializableAttribute), false)
                && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(type);
            if (isStruct || isSettingsClass)
            {
                if (e.ValueKind != JsonValueKind.Object) throw Bad();
                // Boxed, so that the fields are written into one copy that is returned whole.
                var obj = isStruct && current is not null && current.GetType() == type ? current : Activator.CreateInstance(type)!;
                foreach (var p in e.EnumerateObject())
                {
                    var m = MemberPlan.Find(type, p.Name, out var ambiguous);
                    if (m is null) throw new TemplateException(file, path, ambiguous
                        ? $"{what}: the setting '{p.Name}' is ambiguous on {type.Name}"
                        : $"{what}: {type.Name} has no setting '{p.Name}'");
                    var target = obj;
                    var v = Convert(p.Value, m.Type, path, $"{what}.{p.Name}", v2 => m.Set(target, v2), m.Get(obj));
                    // The boxed struct is copied into its owner when it is set, so a later write
                    // to the box would be lost. A class instance is shared with its owner, so a
                    // late write through target still arrives. A reference inside an array or list
                    // field of a struct also works, because the collection itself is shared.
                    if (ReferenceEquals(v, Deferred) && isStruct) throw new TemplateException(file, path, $"{what}.{p.Name}: a struct cannot hold a reference inside the template");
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

            // Quotes the whole value being converted, so one wrong entry in [1, "a"] shows the
            // full array. For a Nullable setting, type is already the underlying type.
            TemplateException Bad() => new(file, path, $"{what}: bad value {e.GetRawText()} for a {type.Name}");

            float Single(JsonElement x)
            {
                // Finite and within float range: 1e40 would load as infinity and poison the physics.
                if (x.ValueKind != JsonValueKind.Number) throw Bad();
                if (!x.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                    throw new TemplateException(file, path, $"{what}: {x.GetRawText()} is not a finite number");
                return (float)d;
            }

            double Double(JsonElement x)
            {
                if (x.ValueKind != JsonValueKind.Number) throw Bad();
                if (!x.TryGetDouble(out var d) || !double.IsFinite(d))
                    throw new TemplateException(file, path, $"{what}: {x.GetRawText()} is not a finite number");
                return d;
            }

            // Both bounds are inclusive, and each entry passes the same finite-number test as a
            // single float.
            float[] Floats(JsonElement a, int min, int max)
            {
                if (a.ValueKind != JsonValueKind.Array) throw Bad();
                var list = new List<float>();
                foreach (var x in a.EnumerateArray()) list.Add(Single(x));
                if (list.Count < min || list.Count > max) throw Bad();
                return list.ToArray();
            }
        }

        /// <summary>An enum value by name, names joined with '|' for flags, or a number that the enum names.</summary>
        private static object? EnumValue(JsonElement e, Type type)
        {
            // Null from this method means the value is refused; the caller turns it into an error
            // naming the setting.
            bool flags = type.IsDefined(typeof(FlagsAttribute), false);
            if (e.ValueKind == JsonValueKind.Number)
            {
                if (!e.TryGetInt64(out var n)) return null;
                var value = Enum.ToObject(type, n);
                if (Enum.IsDefined(type, value)) return value;
                if (!flags) return null;
                long all = 0;
                foreach (var v in Enum.GetValues(type)) all |= System.Convert.ToInt64(v, CultureInfo.InvariantCulture);
                // A flags number need not be named itself but may use only bits that some member
                // has. With members 1 and 2, 3 is accepted, while 4 leaves a bit outside the mask
                // and is refused.
                return (n & ~all) == 0 ? value : null;
            }
            if (e.ValueKind != JsonValueKind.String) return null;
            // Spaces around the names are trimmed, so "A | B" works. Empty parts are kept and
            // match no name, so "A|" is refused.
            var parts = e.GetString()!.Split('|', StringSplitOptions.TrimEntries);
            if (parts.Length > 1 && !flags) return null;
            long bits = 0;
            foreach (var part in parts)
            {
                // Names only: Enum.Parse would also take "7", which names nothing.
                if (!Enum.GetNames(type).Contains(part, StringComparer.Ordinal)) return null;
                bits |= System.Convert.ToInt64(Enum.Parse(type, part), CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(type, bits);
        }

        /// <summary>One persistent target of an event: <c>{ "ref": path, "component": type, "method": name, "argument": constant }</c>.</summary>
        private void AddTarget(UIEventBase ev, JsonElement e, string path, string what)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new TemplateException(file, path, $"{what}: bad value {e.GetRawText()} for a target");
            // Keys are checked before anything is read, so a misspelt optional key such as
            // "component" is reported instead of silently falling back to GameObject.
            foreach (var p in e.EnumerateObject())
                if (p.Name is not ("ref" or "component" or "method" or "argument"))
                    throw new TemplateException(file, path, $"{what}: unknown key '{p.Name}'");
            if (!e.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
                throw new TemplateException(file, path, $"{what}: a target names its \"ref\", the path of an object in this template");
            if (!e.TryGetProperty("method", out var m) || m.ValueKind != JsonValueKind.String)
                throw new TemplateException(file, path, $"{what}: a target names its \"method\"");
            var targetType = typeof(GameObject);
            if (e.TryGetProperty("component", out var c))
            {
                if (c.ValueKind != JsonValueKind.String) throw new TemplateException(file, path, $"{what}: \"component\" must be a type name");
                targetType = FindType(c.GetString()!, path);
            }
            bool hasArgument = e.TryGetProperty("argument", out var arg);
            // The method is chosen from the target type, its name, whether a constant argument is
            // given and the event's value type. This happens at load, so a missing method is an
            // error here rather than when the event fires.
            var method = PersistentCall.Find(targetType, m.GetString()!, hasArgument, ev.ValueType, out var passesValue, out var why)
                ?? throw new TemplateException(file, path, $"{what}: {why}");
            var call = new PersistentCall(null, method.Name, hasArgument, null);
            call.BindTo(method, passesValue);
            if (hasArgument)
            {
                // The constant is converted to the type of the method's first parameter. It may
                // itself be a "ref", in which case SetArgument is called later by
                // ResolveReferences.
                var v = Convert(arg, method.GetParameters()[0].ParameterType, path, $"{what}.argument", call.SetArgument, null);
                if (!ReferenceEquals(v, Deferred)) call.SetArgument(v);
            }
            // The call joins the event with its target still null; SetTarget on this same object
            // supplies it once the tree is complete.
            _refs.Add((path, r.GetString()!, targetType, call.SetTarget));
            ev.AddBoundCall(call);
        }

        /// <summary>
        /// Runs once, over everything queued while building. Paths are followed from the template's
        /// root, not from the object that holds the reference, and a name or component that is not
        /// found stops the load.
        /// </summary>
        public void ResolveReferences(GameObject root)
        {
            foreach (var (objectPath, refPath, type, assign) in _refs)
            {
                // A "." stands for the root itself.
                var target = refPath is "" or "." ? root.Transform : root.Transform.Find(refPath);
                if (target is null) throw new TemplateException(file, objectPath, $"reference '{refPath}' names no object of the template");
                // GameObject and Transform are taken directly from the transform that was found;
                // other types go through GetComponent, where a missing component is an error
                // rather than a null setting.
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
            // The lengths include the '#': 7 for six digits, 9 for eight. Null means the text is
            // not a colour, and the caller reports it with its own context.
            if (s.Length is not (7 or 9) || s[0] != '#') return null;
            if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return null;
            // Six digits get full opacity appended, so both forms share one layout: 112233 becomes
            // 112233FF. The casts below then keep the low eight bits after each shift.
            if (s.Length == 7) v = (v << 8) | 0xFF;
            return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        if (e.ValueKind == JsonValueKind.Array)
        {
            var f = new List<float>();
            foreach (var x in e.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out var c) || !float.IsFinite(c)) return null;
                f.Add(c);
            }
            if (f.Count is < 3 or > 4) return null;
            // Alpha is 1 when only three numbers are given.
            return new Color(f[0], f[1], f[2], f.Count == 4 ? f[3] : 1f);
        }
        return null;
    }
}

/// <summary>Component types by name (short or full), across the loaded assemblies that can hold components.</summary>
internal sealed class ComponentTypes
{
    // What an assembly holds never changes: each is looked through once per process, whichever runtime asks first.
    private static readonly ConditionalWeakTable<Assembly, Type[]> PerAssembly = new();

    /// <summary>
    /// Each type is listed under its short name and its full name. A key with several types is
    /// kept, so that Find can list the candidates.
    /// </summary>
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _scanned = new();
    /// <summary>
    /// Starts at -1, which no array length equals, so the first lookup scans.
    /// </summary>
    private int _assemblyCount = -1;

    // Game assemblies may load after the first template: the ones loaded since are added.
    public Type? Find(string name, out string? why) => Find(name, AppDomain.CurrentDomain.GetAssemblies(), out why);

    /// <summary>The type among <paramref name="assemblies"/>, the loaded ones (only new ones are looked through).</summary>
    internal Type? Find(string name, Assembly[] assemblies, out string? why)
    {
        why = null;
        // A changed number of assemblies is the signal to look again; while it stays the same, a
        // lookup costs only the dictionary access.
        if (assemblies.Length != _assemblyCount) Scan(assemblies);
        if (_byName.TryGetValue(name, out var list))
        {
            // If Game.A.Door and Game.B.Door both exist, "Door" is refused as ambiguous, while
            // either full name still finds its type.
            if (list.Count == 1) return list[0];
            why = $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}";
            return null;
        }
        why = $"unknown component type '{name}'";
        return null;
    }

    /// <summary>The concrete component types of an assembly (none for one that does not use the engine).</summary>
    public static Type[] Of(Assembly assembly) =>
        PerAssembly.GetValue(assembly, a => MemberPlan.ComponentTypes([a]).ToArray());

    private void Scan(Assembly[] assemblies)
    {
        foreach (var asm in assemblies)
        {
            // Add returns false for an assembly already indexed, so a rescan goes through only the
            // new ones.
            if (!_scanned.Add(asm)) continue;
            foreach (var t in Of(asm))
            {
                Add(t.Name, t);
                if (t.FullName is { } full) Add(full, t);
            }
        }
        _assemblyCount = assemblies.Length;

        void Add(string key, Type t)
        {
            if (!_byName.TryGetValue(key, out var l)) _byName[key] = l = new List<Type>(1);
            // A type outside any namespace has the same short and full name and is added twice
            // under one key; without this check it would count as ambiguous with itself.
            if (!l.Contains(t)) l.Add(t);
        }
    }
}
