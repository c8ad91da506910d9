using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Audio;

/// <summary>
/// Runs the clocks of the playing audio sources on real (unscaled) time: a source is playing for its clip's length
/// divided by its pitch, with or without a device. Sends sounds to the device when <see cref="UseDevice"/> is on:
/// by default in a window, never in the headless host (whose frames are not real time).
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _active = new();
    private bool? _useDevice;

    public override int Order => 50;

    public bool UseDevice
    {
        get => _useDevice ?? Runtime.HasWindow;
        set => _useDevice = value;
    }

    /// <summary>True when sources of this runtime are heard (a device exists and is used).</summary>
    public bool Audible => UseDevice && AudioDevice.IsAvailable;

    internal void Track(AudioSource source)
    {
        if (!_active.Contains(source)) _active.Add(source);
    }

    internal void Untrack(AudioSource source) => _active.Remove(source);

    public int PlayingSources => _active.Count;

    protected internal override void EarlyUpdate()
    {
        if (_active.Count == 0) return;
        float dt = Runtime.Time.UnscaledDeltaTime;
        // A reused snapshot: a source that ends stops being tracked while the clocks advance.
        _advancing.Clear();
        _advancing.AddRange(_active);
        foreach (var s in _advancing) s.AdvanceClock(dt);
        _advancing.Clear();
    }

    private readonly List<AudioSource> _advancing = new();

    protected internal override void Shutdown()
    {
        foreach (var s in _active.ToArray()) s.StopAll();
        _active.Clear();
    }
}
