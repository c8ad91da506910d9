/*
 * Copying runs in passes that share a list of source and copy pairs and a map from each source to
 * its copy. CreateTree builds the inactive hierarchy and fills both, CopySettings then writes the
 * member values through Remap, and the OnCloned hooks follow. Parent, placement and active flags
 * come last. The order matters because a setting may refer to an object anywhere in the tree, so
 * the map must be complete before the first value is remapped.
 */
using System.Collections;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Core;

/// <summary>
/// Instantiate: copies an object tree with its components' settings. References that point inside the copied tree
/// are remapped to the copies; references outside it (assets, other objects) are shared. The whole copy is in place
/// before any Awake or OnEnable of it runs.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, (Vector2 Position, float Rotation)? placement) =>
        Instantiate(original, parent, worldPositionStays, placement, out _);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays,
        (Vector2 Position, float Rotation)? placement, out Dictionary<EngineObject, EngineObject> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Destroyed) throw new ArgumentException("Cannot instantiate a destroyed object", nameof(original));
        var rt = Runtime.Require();
        bool asPrototype = rt.BuildingTemplate;
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(GameObject Src, GameObject Dst)>();

        rt.Lifecycle.BeginBatch();
        try
        {
            var root = CreateTree(rt, original, null, asPrototype, map, pairs);

            foreach (var (src, dst) in pairs)
                for (int i = 0; i < src.ComponentList.Count; i++)
                {
                    var sc = src.ComponentList[i];
                    // CreateTree made no copy of a destroyed component, so map[sc] would throw for
                    // one. A Transform already got its values from CopyLocalFrom.
                    if (sc is Transform || sc.Destroyed) continue;
                    CopySettings(sc, map[sc], map);
                }
            // A pass of its own, so a hook finds the settings of the whole copy in place. A hook
            // that throws is reported and the others still run.
            foreach (var (src, dst) in pairs)
                foreach (var sc in src.ComponentList)
                    if (sc is not Transform && !sc.Destroyed && (sc.Hooks & HookMask.OnCloned) != 0)
                    {
                        var copy = (Component)map[sc];
                        try { copy.InvokeOnCloned(sc); }
                        catch (Exception e) { rt.ReportHookException(e, copy, HookMask.OnCloned); }
                    }

            if (parent is not null) root.Transform.SetParent(parent, false);
            // An explicit placement wins over worldPositionStays. With neither, the root keeps the
            // source's local values, now relative to the new parent or, without one, to the world.
            if (placement is { } p) root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            else if (parent is not null && worldPositionStays)
                root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);

            // Restored only after parenting, so RefreshActivation works from the final hierarchy.
            // A prototype gets the flags too but is not activated.
            foreach (var (src, dst) in pairs) dst.ActiveSelfFlag = src.ActiveSelfFlag;
            if (!asPrototype) rt.Lifecycle.RefreshActivation(root);
            return root;
        }
        finally
        {
            rt.Lifecycle.EndBatch();
        }
    }

    /// <summary>
    /// Copies src and then, depth first, its children; a destroyed child is left out with
    /// everything below it.
    /// </summary>
    private static GameObject CreateTree(Runtime rt, GameObject src, GameObject? dstParent, bool asPrototype,
        Dictionary<EngineObject, EngineObject> map, List<(GameObject, GameObject)> pairs)
    {
        var dst = new GameObject(src.Name, rt, asPrototype) { Tag = src.Tag, Layer = src.Layer };
        // Built inactive so that nothing runs until the whole copy exists.
        dst.ActiveSelfFlag = false;
        dst.ActiveInHierarchyFlag = false;
        if (dstParent is not null) dst.Transform.SetParent(dstParent.Transform, false);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        // The new object already has a Transform, so that one is paired here and the loop below
        // skips it.
        map[src.Transform] = dst.Transform;
        pairs.Add((src, dst));
        foreach (var sc in src.ComponentList)
        {
            if (sc is Transform || sc.Destroyed) continue;
            // Needs a public parameterless constructor on the component type; without one this
            // throws.
            var dc = (Component)Activator.CreateInstance(sc.GetType())!;
            dc.Attach(dst);
            dst.ComponentList.Add(dc);
            dc.Enabled = sc.Enabled;
            map[sc] = dc;
        }
        foreach (var child in src.Transform.ChildList)
            if (!child.GameObject.Destroyed) CreateTree(rt, child.GameObject, dst, asPrototype, map, pairs);
        return dst;
    }

    private static void CopySettings(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var m in MemberPlan.For(src.GetType()))
            m.Set(dst, Remap(m.Get(src), map, 0));
    }

    /// <summary>
    /// Returns what the copy should hold for one source value. Rebuilt containers are not recorded
    /// in the map, so a list held by two members becomes two lists.
    /// </summary>
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var copy) ? copy : eo;
            case string: return value;
            case Delegate: return value;
        }
        var type = value.GetType();
        // The depth limit ends the recursion when a list contains itself: values down to depth 16
        // are rebuilt, and from 17 on the source's own are shared.
        if (type.IsValueType || depth > 16) return value;
        if (value is Array array)
        {
            var result = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) result.SetValue(Remap(array.GetValue(i), map, depth + 1), i);
            return result;
        }
        // Matches List<> itself only; a class derived from it falls through to the tests below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var result = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) result.Add(Remap(item, map, depth + 1));
            return result;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)value;
            var result = (IDictionary)Activator.CreateInstance(type)!;
            foreach (DictionaryEntry e in src) result[e.Key] = Remap(e.Value, map, depth + 1);
            return result;
        }
        // With a PersistentCall in a list, for example, the list is depth 0, the call is rebuilt
        // here at depth 1, and its _target is looked up in the map at depth 2.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var result = Activator.CreateInstance(type)!;
            foreach (var m in MemberPlan.For(type)) m.Set(result, Remap(m.Get(value), map, depth + 1));
            return result;
        }
        return value;
    }
}
