using Clingshot.Engine.Core;

namespace Clingshot.Game;

/// <summary>
/// The one place that changes the time scale and the physics step together, so physics keeps its real-time rate
/// in slow motion, and that runs the delayed work of time changes (the freeze after a win).
/// </summary>
public sealed class ModTime : Singleton<ModTime>
{
    public const float NormalFixedStep = 0.02f;

    /// <summary>Game seconds from a win's slow motion to the ragdoll's freeze.</summary>
    public const float FreezeDelay = 1f;

    /// <summary>
    /// Raised when the ragdoll is due to freeze after a win; the level controller freezes it. Dropped when delayed
    /// work is cancelled (a forced time change before the freeze).
    /// </summary>
    public event Action? FreezeDue;

    /// <summary>Sets the time scale and a physics step of <paramref name="timeScale"/> × 0.02; <paramref name="force"/> first cancels the delayed work.</summary>
    public void SetTimeScale(float timeScale, bool force)
    {
        if (force) StopAllCoroutines();
        Time.TimeScale = timeScale;
        Time.FixedDeltaTime = timeScale * NormalFixedStep;
    }

    /// <summary>As <see cref="SetTimeScale"/>, then freezes the ragdoll <see cref="FreezeDelay"/> game seconds later (the scale becomes <paramref name="timeScale"/>, not 0).</summary>
    public void SetTimeScaleToZero(float timeScale, bool force)
    {
        SetTimeScale(timeScale, force);
        Timer.WaitToDo(this, FreezeDelay, () => FreezeDue?.Invoke());
    }
}
