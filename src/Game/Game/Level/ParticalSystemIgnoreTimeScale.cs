using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;

namespace Clingshot.Game.Level;

/// <summary>Runs a particle effect, children included, on real time, so it keeps moving in slow motion and while paused.</summary>
public sealed class ParticalSystemIgnoreTimeScale : Component
{
    [NonSerialized] public double lastTime;
    [NonSerialized] public ParticleSystem? particle;

    protected override void Awake() => particle = GetComponent<ParticleSystem>();

    protected override void Start() => lastTime = Time.RealtimeSinceStartupAsDouble;

    protected override void Update()
    {
        double now = Time.RealtimeSinceStartupAsDouble;
        // Simulating holds the effect in the pause it is stepped from, so game time no longer moves it as well.
        if (particle is not null && particle) particle.Simulate((float)(now - lastTime), withChildren: true, restart: false);
        lastTime = now;
    }
}
