using Clingshot.Client;
using Clingshot.Engine.Audio;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Game;

namespace Clingshot.Util.Audio;

/// <summary>
/// One sound channel: plays clips by content path on its object's audio source at its own volume, which it keeps in
/// the saved settings, and plays nothing while that volume is 0. A looping source plays one track at a time (music);
/// any other lets its clips overlap (effects).
/// </summary>
public sealed class AudioPlayer : Component
{
    /// <summary>Settings key of the volume; each player of the manager has its own.</summary>
    public string saveKey = "Vol";

    /// <summary>The volume before anything is saved.</summary>
    public float defalutVol = 1f;

    [NonSerialized] private float _vol;
    [NonSerialized] private AudioSource? _source;

    protected override void Awake()
    {
        _source = GameObject.GetOrAddComponent<AudioSource>();
        // A saved volume outside 0..1 (or of the wrong kind) is read as the nearest valid one and saved again.
        _vol = StoredValue.Float(saveKey, defalutVol, 0f, 1f);
        _source.Volume = _vol;
    }

    public float Vol
    {
        get => _vol;
        set
        {
            _vol = value;
            Source.Volume = value;
            PlayerPrefs.SetFloat(saveKey, value);
        }
    }

    /// <summary>The source, for muting the channel without touching its volume.</summary>
    public AudioSource Source => _source = _source.Alive() ?? GameObject.GetOrAddComponent<AudioSource>();

    /// <summary>Plays the clip at a content path; a path that names no clip plays nothing.</summary>
    public void Play(string? clipPath)
    {
        if (string.IsNullOrEmpty(clipPath)) return;
        Play(Resources.Load<AudioClip>(clipPath));
    }

    public void Play(AudioClip? clip)
    {
        if (clip is null || !(_vol > 0)) return;
        var source = Source;
        if (source.Loop)
        {
            source.Stop();
            source.Clip = clip;
            source.Play();
        }
        else source.PlayOneShot(clip);
    }
}
