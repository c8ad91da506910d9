using Clingshot.Engine.Core;

namespace Clingshot.UI.Framework;

/// <summary>The instances of one template that a pool handed out, and those waiting for reuse.</summary>
public sealed class UIPoolObjList
{
    public const string DestroyedWaitingError = "生成物体:{0}时出错，回收池中的一个实例为空，你是否手动的销毁了该物体";

    internal readonly List<GameObject> _spawned = new();
    /// <summary>Oldest returned first.</summary>
    internal readonly List<GameObject> _despawned = new();

    public IReadOnlyList<GameObject> Spawned => _spawned;
    public IReadOnlyList<GameObject> Despawned => _despawned;

    /// <summary>A waiting instance, or a new copy of <paramref name="template"/> under <paramref name="parent"/>.</summary>
    public GameObject Spawn(GameObject template, Transform parent)
    {
        GameObject? instance = null;
        while (_despawned.Count > 0)
        {
            var first = _despawned[0];
            _despawned.RemoveAt(0);
            if (first) { instance = first; break; }
            // Someone destroyed a waiting instance behind the pool's back: skip it and say so.
            Debug.LogError(string.Format(DestroyedWaitingError, template.Name));
        }
        instance = instance.Alive() ?? EngineObject.Instantiate(template, parent);
        _spawned.Add(instance);
        return instance;
    }

    /// <summary>Takes an instance off the handed-out list; unless it is to be destroyed, it waits for reuse.</summary>
    public void Despawn(GameObject instance, bool destroy)
    {
        _spawned.Remove(instance);
        if (!destroy) _despawned.Add(instance);
    }

    /// <summary>Forgets every instance, destroying them when <paramref name="destroy"/>.</summary>
    public void Clean(bool destroy)
    {
        if (destroy)
        {
            foreach (var go in _spawned) if (go) EngineObject.Destroy(go);
            foreach (var go in _despawned) if (go) EngineObject.Destroy(go);
        }
        _spawned.Clear();
        _despawned.Clear();
    }
}
