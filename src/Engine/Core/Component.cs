using System.Collections;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Core;

/// <summary>
/// Behaviour attached to a game object. Override only the hooks you need: the frame loop calls a hook only on
/// components whose type overrides it.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal HookMask Hooks;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>OnEnable ran and OnDisable has not: the component takes part in the frame loop.</summary>
    internal bool Live;
    internal int ListedHooks;   // bits of HookMask for which the component sits in a runtime hook list
    internal List<Coroutine>? Routines;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Whether the component wants to run; it runs when this is set and its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is { IsPrototype: false } && !Destroyed) _gameObject.Owner.Lifecycle.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => Live && !Destroyed;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        Hooks = HookTable.For(GetType());
    }

    // ---- component lookups, forwarded to the object ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>The component of type <typeparamref name="T"/> on this object, which must be there.</summary>
    protected T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{GameObject.Name}: {GetType().Name} needs a {typeof(T).Name}");

    // ---- routines ----

    /// <summary>Starts a routine owned by this component: it ends when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Destroyed || !GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"{GameObject.Name}: cannot start a routine on an inactive {GetType().Name}");
        return GameObject.Owner.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopCoroutine(IEnumerator routine)
    {
        if (Routines is null) return;
        foreach (var r in Routines)
            if (ReferenceEquals(r.Root, routine)) { r.Stop(); return; }
    }

    public void StopAllCoroutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
    }

    /// <summary>Calls <paramref name="methodName"/> on this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        StartCoroutine(InvokeLater(m, delay));
    }

    private IEnumerator InvokeLater(System.Reflection.MethodInfo m, float delay)
    {
        yield return new WaitForSeconds(delay);
        m.Invoke(this, null);
    }

    // ---- hooks (override what you need) ----

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Runs when the object or one of its ancestors gets a new parent.</summary>
    protected virtual void OnTransformParentChanged() { }

    // The frame loop calls hooks through these, so that overrides everywhere are plain "protected override".
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
    internal void InvokeOnCloned(Component original) => OnCloned(original);
    internal void OnTransformParentChangedInternal() => OnTransformParentChanged();

    /// <summary>Runs once on a copy made by Instantiate, after fields are copied, before Awake.</summary>
    protected virtual void OnCloned(Component original) { }

    /// <summary>True when this component's type overrides the hook.</summary>
    public bool Overrides(HookMask hook) => (Hooks & hook) != 0;
}
