using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;

namespace Clingshot.Game;

/// <summary>
/// Writes what the pointer does, frame by frame from the frame after the ragdoll spawned, into a replay; saved when the
/// level is passed or the game closes.
/// </summary>
public sealed class ReplayRecorder : Component
{
    [NonSerialized] public Replay Replay = new();
    [NonSerialized] public string? Path;
    [NonSerialized] private bool _spawned, _saved;

    protected override void OnEnable() => EventCenter.AddListener(EventDefine.PassLevel, OnPass);
    protected override void OnDisable() => EventCenter.RemoveListener(EventDefine.PassLevel, OnPass);

    protected override void Update()
    {
        if (!_spawned || _saved) return;
        Replay.Frames.Add((Input.Raw.PointerPosition, Input.Raw.Held));
    }

    protected override void LateUpdate()
    {
        if (_spawned || ModLogic.Ins.Alive()?.CurPlayer is null) return;
        _spawned = true;
        if (Replay.Level.Length == 0) Replay.Level = ModData.cur_level_index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnPass() => Save();

    protected override void OnApplicationQuit() => Save();

    public void Save()
    {
        if (_saved || Path is null) return;
        _saved = true;
        File.WriteAllText(Path, Replay.Write());
        Debug.Log($"Replay of {Replay.FrameCount} frames written to {Path}");
    }
}
