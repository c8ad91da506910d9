using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework.Audio;

namespace Clingshot.Engine.Audio;

/// <summary>
/// Plays clips at its object. <see cref="Play"/> plays <see cref="Clip"/> (one at a time, replacing what it played);
/// <see cref="PlayOneShot"/> plays a clip on top of everything (overlapping). <see cref="IsPlaying"/> is true while
/// the main clip or any one-shot is still sounding: for its length divided by <see cref="Pitch"/>, measured in real
/// time, also when there is no sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _loop;

    public AudioClip? Clip;
    public bool PlayOnAwake;

    [NonSerialized] private bool _playing, _paused;
    [NonSerialized] private float _time;
    [NonSerialized] private SoundEffectInstance? _instance;
    [NonSerialized] private SoundEffect? _offsetEffect;
    [NonSerialized] private readonly List<OneShot> _oneShots = new();

    private sealed class OneShot
    {
        public required AudioClip Clip;
        public float Left;
        public float Scale;
        public SoundEffectInstance? Instance;
    }

    [SerializeField]
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyLevels(); }
    }

    [SerializeField]
    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyLevels(); }
    }

    [SerializeField]
    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_instance is not null) TryDevice(() => _instance.IsLooped = value); }
    }

    /// <summary>Speed factor (1 = normal; 2 = an octave up, twice as short). The device plays 0.5..2.</summary>
    [SerializeField]
    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(value, 0.01f, 3f); ApplyLevels(); }
    }

    public bool IsPlaying => (_playing && !_paused) || _oneShots.Count > 0;

    /// <summary>Seconds into the main clip. Setting it while playing jumps there.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = Clip is null ? 0 : Math.Clamp(value, 0, Clip.Length);
            if (_playing) StartDevice(_time);
        }
    }

    private AudioSystem? System => Runtime.Current?.GetSystem<AudioSystem>();
    private bool Audible => System?.Audible ?? false;

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => StopAll();
    protected override void OnDestroy() => StopAll();

    public void Play()
    {
        StopMain();
        if (Clip is null) return;
        _playing = true;
        _paused = false;
        _time = 0;
        StartDevice(0);
        System?.Track(this);
    }

    public void Stop()
    {
        StopMain();
        Untrack();
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        TryDevice(() => _instance?.Pause());
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        TryDevice(() => _instance?.Resume());
    }

    /// <summary>Plays a clip once on top of whatever plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        var shot = new OneShot { Clip = clip, Left = clip.Length / _pitch, Scale = Math.Clamp(volumeScale, 0f, 1f) };
        if (Audible && clip.GetSoundEffect() is { } effect)
            TryDevice(() =>
            {
                shot.Instance = effect.CreateInstance();
                shot.Instance.Volume = Level(shot.Scale);
                shot.Instance.Pitch = DevicePitch;
                shot.Instance.Play();
            });
        _oneShots.Add(shot);
        System?.Track(this);
    }

    internal void AdvanceClock(float dt)
    {
        if (_playing && !_paused && Clip is not null)
        {
            _time += dt * _pitch;
            float length = Clip.Length;
            // A hair of tolerance: frame times added up in floats must not add a frame to a sound.
            if (_time >= length - 1e-5f)
            {
                if (_loop && length > 0)
                {
                    _time %= length;
                    // A jump into the clip played a tail that does not loop: the next pass starts the whole clip.
                    if (_offsetEffect is not null) StartDevice(_time);
                }
                else StopMain();
            }
        }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var s = _oneShots[i];
            s.Left -= dt;
            if (s.Left > 1e-5f) continue;
            DisposeInstance(s.Instance);
            _oneShots.RemoveAt(i--);
        }
        if (!IsPlaying && !_paused) Untrack();
    }

    internal void StopAll()
    {
        StopMain();
        foreach (var s in _oneShots) DisposeInstance(s.Instance);
        _oneShots.Clear();
        Untrack();
    }

    private void Untrack()
    {
        if (!IsPlaying && !_paused) System?.Untrack(this);
    }

    private void StopMain()
    {
        _playing = false;
        _paused = false;
        _time = 0;
        DisposeInstance(_instance);
        _instance = null;
        _offsetEffect?.Dispose();
        _offsetEffect = null;
    }

    private void StartDevice(float at)
    {
        DisposeInstance(_instance);
        _instance = null;
        _offsetEffect?.Dispose();
        _offsetEffect = null;
        if (Clip is null || !Audible) return;
        int frame = (int)(at * Clip.Frequency);
        var effect = Clip.GetSoundEffect(frame);
        if (effect is null) return;
        if (frame > 0) _offsetEffect = effect;
        PlayOnDevice(effect, fromStart: frame == 0);
    }

    // Apart from StartDevice: a closure is made where the method that captures begins, so there it would be made on
    // every Play, also by a source without a device.
    private void PlayOnDevice(SoundEffect effect, bool fromStart)
    {
        TryDevice(() =>
        {
            _instance = effect.CreateInstance();
            _instance.IsLooped = _loop && fromStart;
            _instance.Volume = Level(1f);
            _instance.Pitch = DevicePitch;
            _instance.Play();
        });
    }

    private float Level(float scale) => _mute ? 0f : _volume * scale;

    /// <summary>The device's pitch is in octaves (-1..1).</summary>
    private float DevicePitch => Math.Clamp(MathF.Log2(_pitch), -1f, 1f);

    private void ApplyLevels()
    {
        if (_instance is not null) TryDevice(() => { _instance.Volume = Level(1f); _instance.Pitch = DevicePitch; });
        foreach (var s in _oneShots)
            if (s.Instance is { } inst) TryDevice(() => { inst.Volume = Level(s.Scale); inst.Pitch = DevicePitch; });
    }

    private static void DisposeInstance(SoundEffectInstance? instance)
    {
        // The closure lives in its own method, so a source without a device makes none when its sound ends.
        if (instance is not null) DisposeLive(instance);
    }

    private static void DisposeLive(SoundEffectInstance instance)
    {
        TryDevice(() =>
        {
            instance.Stop();
            instance.Dispose();
        });
    }

    /// <summary>A device that fails mid-game leaves the source silent but keeps its clock.</summary>
    private static void TryDevice(Action action)
    {
        try { action(); }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException or ObjectDisposedException)
        {
            Core.Debug.LogWarning($"Sound device: {e.Message}");
        }
    }
}
