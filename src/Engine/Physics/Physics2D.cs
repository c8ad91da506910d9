using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Physics;

/// <summary>The physics world of the runtime on this thread: gravity, ignored pairs and queries.</summary>
public static class Physics2D
{
    private static PhysicsSystem S => Runtime.Require().GetSystem<PhysicsSystem>();

    /// <summary>World gravity in m/s² (default (0, -9.81)).</summary>
    public static Vector2 Gravity
    {
        get => S.Gravity;
        set => S.Gravity = value;
    }

    /// <summary>Solver velocity passes per step (default 8); raise it for stiffer joints and limits.</summary>
    public static int VelocityIterations
    {
        get => S.VelocityIterations;
        set => S.VelocityIterations = value;
    }

    /// <summary>Solver position passes per step (default 3); raise it for less joint stretch.</summary>
    public static int PositionIterations
    {
        get => S.PositionIterations;
        set => S.PositionIterations = value;
    }

    /// <summary>Stops (or resumes) contacts between two colliders, also when they touch right now.</summary>
    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        S.SetIgnore(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider2D a, Collider2D b) => S.GetIgnore(a, b);

    /// <summary>Stops (or resumes) contacts between every collider on object layer <paramref name="a"/> and every one on <paramref name="b"/>.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => S.SetIgnoreLayers(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => S.GetIgnoreLayers(a, b);

    /// <summary>The collider at a world point (the oldest one when several overlap), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point) => S.OverlapPoint(point);

    /// <summary>The first collider along a ray; the result converts to false when nothing was hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity) =>
        S.Raycast(origin, direction, distance);
}
