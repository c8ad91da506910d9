using Clingshot.Engine.Audio;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;

namespace Clingshot.Game.Level;

/// <summary>A soft body corner's bump: a random clip of its soft body's list, louder the harder the bump, full from 30 up.</summary>
public sealed class SoftObjectSoundHelper : Component, ICollisionEnter2D
{
    public const float MinVelocityForSound = 0.1f;
    public const float MaxVelocityForSound = 30f;

    /// <summary>The soft body whose clip list this corner plays.</summary>
    public SoftObject? Source;

    [NonSerialized] public AudioSource? audioSource;
    [NonSerialized] private Rigidbody2D? _rb;

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody2D>();
        audioSource = GameObject.AddComponent<AudioSource>();
    }

    /// <summary>The volume of a bump at <paramref name="speed"/>, or null when it is too soft to hear.</summary>
    public static float? VolumeFor(float speed) =>
        speed > MinVelocityForSound ? Math.Clamp(speed / MaxVelocityForSound, 0f, 1f) : null;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (audioSource is null || audioSource.IsPlaying || _rb is null) return;
        if (Source is null || !Source || Source.CollideSounds.Length == 0) return;
        // The speed of the impact: by the time contacts are reported, the step has already slowed the corner down.
        if (VolumeFor(collision.RelativeVelocity.Length()) is not { } volume) return;
        audioSource.Clip = Source.CollideSounds[GameRandom.Range(0, Source.CollideSounds.Length)];
        audioSource.Volume = volume;
        audioSource.Play();
    }
}
