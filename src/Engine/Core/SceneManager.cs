using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Core;

/// <summary>
/// Scenes by name. A scene is a builder that creates its root objects; loading replaces the active one. Builders
/// belong to the current runtime: a test's host or a restarted game starts with none.
/// </summary>
public static class SceneManager
{
    /// <summary>Registers (or replaces) the builder of a scene in the current runtime.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Runtime.Require().Scenes.Builders[name] = build;
    }

    public static bool IsRegistered(string name) => Runtime.Require().Scenes.Builders.ContainsKey(name);

    public static Scene ActiveScene => Runtime.Require().Scenes.ActiveScene;

    /// <summary>Loads a registered scene at the end of the current frame (at once when no frame is running).</summary>
    public static void LoadScene(string name) => Runtime.Require().Scenes.RequestLoad(name);

    /// <summary>The loaded scenes: the active one, then the scene of objects kept across loads.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Runtime.Require().Scenes.Loaded;

    public static event Action<Scene>? SceneLoaded
    {
        add => Runtime.Require().Scenes.Loaded_ += value;
        remove => Runtime.Require().Scenes.Loaded_ -= value;
    }
}

/// <summary>The scenes of one runtime.</summary>
internal sealed class SceneSet
{
    private readonly Runtime _rt;
    private readonly List<Scene> _loaded = new(2);
    private string? _pendingLoad;
    public Action<Scene>? Loaded_;

    /// <summary>The scene builders registered in this runtime, by name.</summary>
    public readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    public SceneSet(Runtime rt)
    {
        _rt = rt;
        ActiveScene = new Scene("Untitled", false);
        Persistent = new Scene("DontDestroyOnLoad", true);
        _loaded.Add(ActiveScene);
        _loaded.Add(Persistent);
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Root objects of all loaded scenes, over a snapshot.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var scene in _loaded)
            foreach (var go in scene.RootList.ToArray())
                if (!go.Destroyed) yield return go;
    }

    public void MarkPersistent(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null || go.IsPrototype) return;
        var root = go.Transform.Root.GameObject;
        if (root.SceneRef == Persistent) return;
        root.SceneRef?.RemoveRoot(root);
        SetScene(root, Persistent);
        Persistent.AddRoot(root);
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.SceneRef = scene;
        foreach (var c in go.Transform.ChildList) SetScene(c.GameObject, scene);
    }

    public void RequestLoad(string name)
    {
        if (!Builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        if (_rt.InFrame) _pendingLoad = name;
        else LoadNow(name);
    }

    public bool ApplyPendingLoad()
    {
        if (_pendingLoad is null) return false;
        var name = _pendingLoad;
        _pendingLoad = null;
        LoadNow(name);
        return true;
    }

    private void LoadNow(string name)
    {
        var build = Builders.GetValueOrDefault(name) ?? throw new ArgumentException($"Scene '{name}' is not registered");
        var old = ActiveScene;
        foreach (var root in old.RootList.ToArray()) _rt.DestroyNow(root);
        old.IsLoaded = false;
        var scene = new Scene(name, false);
        _loaded[0] = scene;
        ActiveScene = scene;
        build(scene);
        Loaded_?.Invoke(scene);
    }
}
