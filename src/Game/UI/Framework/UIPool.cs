using Clingshot.Engine.Core;

namespace Clingshot.UI.Framework;

/// <summary>
/// Hands out instances of templates and takes them back for reuse. Its own object is the parent of the instances
/// it makes and of those waiting.
/// </summary>
public class UIPool : Component
{
    private readonly Dictionary<GameObject, UIPoolObjList> _templateToList = new();
    private readonly Dictionary<GameObject, UIPoolObjList> _insToList = new();
    private readonly List<IUIPoolBehaviour> _poolScratch = new();

    /// <summary>The list of a template, when the pool has made one.</summary>
    public UIPoolObjList? ListOf(GameObject template) => _templateToList.GetValueOrDefault(template);

    /// <summary>Whether the instance was handed out by this pool and not yet returned.</summary>
    public bool IsSpawned(GameObject instance) => _insToList.ContainsKey(instance);

    /// <summary>An active instance of <paramref name="template"/>: a waiting one if there is one, else a new copy.</summary>
    public GameObject Spawn(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_templateToList.TryGetValue(template, out var list))
        {
            list = new UIPoolObjList();
            _templateToList.Add(template, list);
        }
        var instance = list.Spawn(template, Transform);
        _insToList[instance] = list;
        instance.SetActive(true);
        foreach (var b in PoolBehaviours(instance)) b.OnUISpawned();
        return instance;
    }

    /// <summary>Takes an instance back: destroyed when <paramref name="destroy"/>, else hidden for reuse.</summary>
    public void Despawn(GameObject? instance, bool destroy)
    {
        if (!instance || !_insToList.TryGetValue(instance!, out var list)) return;
        list.Despawn(instance!, destroy);
        _insToList.Remove(instance!);
        foreach (var b in PoolBehaviours(instance!)) b.OnUIDespawn();
        if (destroy)
        {
            Destroy(instance);
            return;
        }
        instance!.SetActive(false);
        instance.Transform.SetParent(Transform, worldPositionStays: true);
    }

    /// <summary>Forgets every instance, destroying them all when <paramref name="destroy"/>; no callbacks.</summary>
    public void Clean(bool destroy)
    {
        foreach (var list in _templateToList.Values) list.Clean(destroy);
        _templateToList.Clear();
        _insToList.Clear();
    }

    // A copy, so that a callback that spawns or despawns does not disturb the walk.
    private IUIPoolBehaviour[] PoolBehaviours(GameObject instance)
    {
        instance.GetComponents(_poolScratch);
        return _poolScratch.Count == 0 ? [] : _poolScratch.ToArray();
    }
}
