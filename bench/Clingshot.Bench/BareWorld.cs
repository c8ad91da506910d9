using nkast.Aether.Physics2D.Dynamics;

namespace Clingshot.Bench;

/// <summary>
/// The engine world of a running level stepped bare, as the level frame benchmarks' baseline: every body woken
/// first (as the game side is), the same sub-steps and solver passes.
/// </summary>
internal static class BareWorld
{
    public static SolverIterations Iterations(int velocity, int position) => new()
    {
        VelocityIterations = velocity,
        PositionIterations = position,
        TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
        TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
        AutoClearForces = true,
    };

    /// <summary>Wakes every dynamic body, so neither side measures a world asleep.</summary>
    public static void WakeAll(World world)
    {
        foreach (var b in world.BodyList)
            if (b.BodyType == BodyType.Dynamic) b.Awake = true;
    }

    /// <summary><paramref name="frames"/> frames of <paramref name="dt"/> seconds, each in <paramref name="subSteps"/> world steps.</summary>
    public static void Step(World world, int frames, float dt, int subSteps, ref SolverIterations iterations)
    {
        float h = dt / subSteps;
        for (int i = 0; i < frames; i++)
        {
            WakeAll(world);
            for (int s = 0; s < subSteps; s++) world.Step(h, ref iterations);
        }
    }
}
