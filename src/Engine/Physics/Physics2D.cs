using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Physics;

/// <summary>
/// The physics world of the runtime on this thread: gravity, ignored pairs and queries. Queries see the world as of
/// the last step (a transform moved since then is found where its body was), take a mask of object layers
/// (bit n for layer n) and may skip triggers; what overlaps comes oldest collider first.
/// </summary>
public static class Physics2D
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = ~0;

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

    /// <summary>World steps per fixed step (default 1, at most 16), each of an equal share of the step: more hold joint limits under sudden loads.</summary>
    public static int SubSteps
    {
        get => S.SubSteps;
        set => S.SubSteps = value;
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

    /// <summary>The collider at a world point (the oldest one when several overlap), or null. Edges have no inside.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool hitTriggers = true)
    {
        CheckFinite(point, nameof(point));
        var s = S;
        s.OverlapPoint(point, layerMask, hitTriggers, s.QueryScratch);
        return TakeFirst(s.QueryScratch);
    }

    /// <summary>Every collider at a world point, oldest first.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers, bool hitTriggers = true)
    {
        CheckFinite(point, nameof(point));
        var found = new List<Collider2D>();
        S.OverlapPoint(point, layerMask, hitTriggers, found);
        return found.ToArray();
    }

    /// <summary>The oldest collider that a circle around <paramref name="point"/> touches, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        CheckFinite(point, nameof(point));
        CheckSize(radius, nameof(radius));
        var s = S;
        s.OverlapCircle(point, radius, layerMask, hitTriggers, s.QueryScratch);
        return TakeFirst(s.QueryScratch);
    }

    /// <summary>Every collider that a circle around <paramref name="point"/> touches, oldest first.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        CheckFinite(point, nameof(point));
        CheckSize(radius, nameof(radius));
        var found = new List<Collider2D>();
        S.OverlapCircle(point, radius, layerMask, hitTriggers, found);
        return found.ToArray();
    }

    /// <summary>The oldest collider that a box touches, or null; the box is centred on <paramref name="point"/> and turned by <paramref name="angle"/> degrees counter-clockwise.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers, bool hitTriggers = true)
    {
        CheckBox(point, size, angle);
        var s = S;
        s.OverlapBox(point, size, angle, layerMask, hitTriggers, s.QueryScratch);
        return TakeFirst(s.QueryScratch);
    }

    /// <summary>Every collider that a box (centre, size, angle in degrees) touches, oldest first.</summary>
    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers, bool hitTriggers = true)
    {
        CheckBox(point, size, angle);
        var found = new List<Collider2D>();
        S.OverlapBox(point, size, angle, layerMask, hitTriggers, found);
        return found.ToArray();
    }

    /// <summary>
    /// The first collider along a ray of <paramref name="distance"/> (direction need not be of unit length); the
    /// result converts to false when nothing was hit. A ray does not see a collider it starts inside; a distance
    /// of zero or less hits nothing.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        CheckFinite(origin, nameof(origin));
        CheckFinite(direction, nameof(direction));
        if (float.IsNaN(distance)) throw new ArgumentOutOfRangeException(nameof(distance), distance, "The distance must be a number");
        return S.Raycast(origin, direction, distance, layerMask, hitTriggers);
    }

    // Single answers go through the system's own list rather than a new list and array per call.
    private static Collider2D? TakeFirst(List<Collider2D> found)
    {
        var first = found.Count > 0 ? found[0] : null;
        found.Clear();
        return first;
    }

    private static void CheckBox(Vector2 point, Vector2 size, float angle)
    {
        CheckFinite(point, nameof(point));
        CheckSize(size.X, nameof(size));
        CheckSize(size.Y, nameof(size));
        if (!float.IsFinite(angle)) throw new ArgumentOutOfRangeException(nameof(angle), angle, "The angle must be a finite number of degrees");
    }

    private static void CheckFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentOutOfRangeException(name, v, $"The {name} must be finite");
    }

    private static void CheckSize(float value, string name)
    {
        if (!(value >= 0) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"The {name} must be a finite number, zero or more");
    }
}
