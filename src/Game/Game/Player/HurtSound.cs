/*
 * Plays a random cry from two triggers: its own collision check, and BreakJoint, which calls
 * PlaySound directly on tearing a limb, past the tag and speed tests.
 */
using Clingshot.Engine.Audio;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;

namespace Clingshot.Game.Player;

/// <summary>A cry when a body part hits an obstacle hard; the parts share the parent's source, so cries never overlap.</summary>
public sealed class HurtSound : Component, ICollisionEnter2D
{
    public AudioClip[] hurtSounds = [];
    /// <summary>
    /// Compared with squared relative speed, so 100 means faster than 10 units a second.
    /// </summary>
    public float hitVelocityForHurtSound = 100f;
    [NonSerialized] public AudioSource? audioSource;

    protected override void Awake()
    {
        // Without a live parent, the part carries the source itself.
        var parent = (Transform.Parent.Alive()?.GameObject).Alive() ?? GameObject;
        audioSource = parent.GetOrAddComponent<AudioSource>();
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag("Obstacle")) return;
        if (collision.RelativeVelocity.LengthSquared() > hitVelocityForHurtSound) PlaySound();
    }

    public void PlaySound()
    {
        // A cry requested while another plays is dropped, not queued.
        if (audioSource is null || audioSource.IsPlaying || hurtSounds.Length == 0) return;
        audioSource.Clip = hurtSounds[GameRandom.Range(0, hurtSounds.Length)];
        audioSource.Play();
    }
}
