/*
 * Keeps a scene's root objects; SceneSet moves roots between scenes through AddRoot and
 * RemoveRoot, and clears IsLoaded when a load replaces the scene.
 */
namespace Clingshot.Engine.Core;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The scene of objects kept across loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => RootList.Count;

    public GameObject[] GetRootGameObjects() => RootList.Where(g => !g.Destroyed).ToArray();

    /// <summary>
    /// Clears the caller's list before filling it, so one list can be reused without a new array
    /// per call.
    /// </summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        foreach (var g in RootList)
            if (!g.Destroyed) results.Add(g);
    }

    internal void AddRoot(GameObject go)
    {
        // Adding a root again changes nothing: it keeps its single entry and its place.
        if (!RootList.Contains(go)) RootList.Add(go);
    }

    internal void RemoveRoot(GameObject go) => RootList.Remove(go);

    public override string ToString() => Name;
}
