/*
 * Holds an object's own state and component list, and answers searches over the tree that the
 * transforms form. The constructor gives each object its Transform and, unless it belongs to a
 * template, makes it a root of the active scene. Adding components and switching activity are
 * handed to the owner's Lifecycle, while lookups read ComponentList and Transform.ChildList
 * directly. Instance lookups start at this object, and the static finds start at the roots of the
 * loaded scenes. Destroyed objects and components are filtered out by the lookups, since they may
 * still sit in the lists.
 */
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Core;

/// <summary>An object in a scene: a name, a tag, a layer, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> ComponentList = new(4);
    internal readonly Runtime Owner;
    internal Scene? SceneRef;
    internal bool ActiveSelfFlag = true;
    /// <summary>
    /// Separate from ActiveSelfFlag, which is only this object's own switch. The constructor leaves
    /// it false for a template's objects, which is why the component lookups test IsPrototype as
    /// well.
    /// </summary>
    internal bool ActiveInHierarchyFlag;
    internal bool PendingDestroy;

    /// <summary>A template's object: never receives hooks; only copied by Instantiate.</summary>
    public bool IsPrototype { get; }

    public override string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>Creates an active object at the root of the active scene (or of a template being built).</summary>
    public GameObject(string name = "GameObject") : this(name, Runtime.Require()) { }

    public GameObject(string name, params Type[] components) : this(name, Runtime.Require())
    {
        // Runs after the chained constructor, so the object already has its Transform and its
        // place in the scene when the first component arrives. Types are added in the order given.
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(string name, Runtime owner, bool? prototype = null)
    {
        Name = name;
        Owner = owner;
        // An explicit argument wins; with null, the object becomes a prototype exactly when the
        // runtime is building a template.
        IsPrototype = prototype ?? owner.BuildingTemplate;
        Transform = new Transform();
        Transform.Attach(this);
        // The Transform goes straight into the list without passing through
        // Lifecycle.AddComponent, so it is the first entry.
        ComponentList.Add(Transform);
        if (!IsPrototype)
        {
            SceneRef = owner.Scenes.ActiveScene;
            SceneRef.AddRoot(this);
            ActiveInHierarchyFlag = true;
        }
    }

    public bool ActiveSelf => ActiveSelfFlag;
    public bool ActiveInHierarchy => ActiveInHierarchyFlag && !Destroyed;

    /// <summary>The scene the object lives in (null for a template's objects).</summary>
    public Scene? Scene => SceneRef;

    public void SetActive(bool value)
    {
        // Setting the value it already has returns early, so no activation refresh runs. A
        // prototype only stores the flag, as it has no hooks to run.
        if (ActiveSelfFlag == value || Destroyed) return;
        ActiveSelfFlag = value;
        if (IsPrototype) return;
        Owner.Lifecycle.RefreshActivation(this);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        // The constructor runs while the component is still unattached, so reading its GameObject
        // there throws. Set-up that needs the object belongs in Awake.
        var c = new T();
        Owner.Lifecycle.AddComponent(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        // Transform is itself a concrete component and passes the check above, so it needs its own
        // refusal.
        if (type == typeof(Transform))
            throw new InvalidOperationException("An object has exactly one Transform");
        var c = (Component)Activator.CreateInstance(type)!;
        Owner.Lifecycle.AddComponent(this, c);
        return c;
    }

    /// <summary>The existing component of the type, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        if (Destroyed) return null;
        var list = ComponentList;
        // The type test also accepts base classes and interfaces, and the earliest match in the
        // list wins.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        if (Destroyed) return null;
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure this is null despite the non-nullable type, so callers must check the result
        // before using it.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        // Cleared before the Destroyed test, so a reused list comes back empty for a destroyed
        // object instead of keeping old results.
        results.Clear();
        if (Destroyed) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Returning here cuts off the whole branch below an inactive object, not just the object.
        // Prototypes are let through because they don't count as active.
        if (Destroyed || (!includeInactive && !ActiveInHierarchy && !IsPrototype)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Each child's branch is searched to the bottom before the next child, so a match in the
        // first child's grandchild beats one on the second child.
        foreach (var child in Transform.ChildList)
        {
            var c = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>Depth first, this object first; <paramref name="append"/> keeps what the list holds.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false, bool append = false) where T : class
    {
        if (!append) results.Clear();
        Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> results, bool includeInactive)
        {
            if (go.Destroyed || (!includeInactive && !go.ActiveInHierarchy && !go.IsPrototype)) return;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.Destroyed) results.Add(t);
            foreach (var child in go.Transform.ChildList) Collect(child.GameObject, results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // An inactive object is passed over but the climb goes on: from an inactive child of
            // an active parent, the parent's component is still found.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !IsPrototype) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// This is the list itself, not a copy or a filtered view, so adding a component while looping
    /// over it breaks the loop.
    /// </summary>
    public IReadOnlyList<Component> Components => ComponentList;

    // ---- finding ----

    /// <summary>The first active object with this name in the loaded scenes; a path "a/b" walks from a root.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        var rt = Runtime.Require();
        if (nameOrPath.Contains('/'))
        {
            // For "/a/b/c" the root name is "a" and "b/c" goes to Transform.Find. For "/a" no
            // slash is left after trimming, so only roots are compared, whereas a plain "a" is
            // searched for at every depth.
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in rt.Scenes.AllRoots())
            {
                // A root that matches by name but lacks the rest of the path doesn't end the
                // search, so a later root of the same name can still supply it.
                if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(trimmed[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var root in rt.Scenes.AllRoots())
        {
            var found = FindDeep(root, nameOrPath);
            if (found is not null) return found;
        }
        return null;

        static GameObject? FindDeep(GameObject go, string name)
        {
            // An inactive object hides its whole branch from the search, as it does in the tag
            // searches below.
            if (!go.ActiveInHierarchy) return null;
            if (go.Name == name) return go;
            foreach (var child in go.Transform.ChildList)
            {
                var f = FindDeep(child.GameObject, name);
                if (f is not null) return f;
            }
            return null;
        }
    }

    /// <summary>The first active object with this tag, in the order <see cref="FindGameObjectsWithTag"/> lists them.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        // Walked in place, with no list or snapshot: game code asks this every step, and nothing runs during the walk.
        var loaded = Runtime.Require().Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++)
            foreach (var root in loaded[s].RootList)
                if (!root.Destroyed && FirstWithTag(root, tag) is { } hit) return hit;
        return null;
    }

    private static GameObject? FirstWithTag(GameObject go, string tag)
    {
        // The order of tests must match Walk: the activity check, then the object itself, then its
        // children in order. Otherwise the first hit would no longer be the first entry of
        // FindGameObjectsWithTag.
        if (!go.ActiveInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        foreach (var child in go.Transform.ChildList)
            if (FirstWithTag(child.GameObject, tag) is { } hit) return hit;
        return null;
    }

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        // A new list on each call, so the caller may keep or change it; it is empty when nothing
        // matches.
        var result = new List<GameObject>();
        foreach (var root in Runtime.Require().Scenes.AllRoots()) Walk(root);
        return result;

        void Walk(GameObject go)
        {
            if (!go.ActiveInHierarchy) return;
            if (go.CompareTag(tag)) result.Add(go);
            foreach (var child in go.Transform.ChildList) Walk(child.GameObject);
        }
    }
}
