/*
 * Watches a trigger for the first ragdoll part and, after a delay, logs the state of the role
 * found above it.
 */
using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Game.Player;

namespace Clingshot.Game.Level;

/// <summary>A diagnostic: two seconds after the ragdoll first enters, logs whether it holds on.</summary>
public sealed class PlatformDetection : Component, ITriggerEnter2D
{
    [NonSerialized] private LaunchRole? _launchRole;

    public void OnTriggerEnter2D(Collider2D other)
    {
        // The stored role is the once-only latch; a part with no role above it leaves the trigger
        // armed.
        if (_launchRole is not null || !BodyPart.Is(other)) return;
        _launchRole = other.GetComponentInParent<LaunchRole>();
        if (_launchRole is not null) StartCoroutine(Report(_launchRole));
    }

    private static IEnumerator Report(LaunchRole role)
    {
        yield return new WaitForSeconds(2f);
        if (role) Debug.Log(string.Format("是否有joint:{0}", role.IsExistFixedJoint()));
    }
}
