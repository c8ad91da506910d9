using Clingshot.Engine.Core;

namespace Clingshot.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal, as "name.Hook".</summary>
public sealed class Probe : Component
{
    public List<string>? Journal;

    /// <summary>Where probes write before a test can set their journal (Awake runs inside AddComponent).</summary>
    [ThreadStatic] public static List<string>? Ambient;

    private void Note(string hook) => (Journal ?? Ambient)?.Add($"{Name}.{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Runs an action in one of its hooks (for changes made mid-frame).</summary>
public sealed class Act : Component
{
    public Action? OnUpdate;
    protected override void Update() => OnUpdate?.Invoke();
}
