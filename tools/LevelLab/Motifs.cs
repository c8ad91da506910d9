using System.Text.Json.Nodes;

namespace Clingshot.LevelLab;

/// <summary>What a motif is to the line through a level.</summary>
public enum MotifRole
{
    /// <summary>Something to land on and hold: the next stop of the line.</summary>
    Hold,

    /// <summary>Something in the way between two holds (it holds nothing): a wall, a gust, a bouncer.</summary>
    Between,
}

/// <summary>What a motif is built from.</summary>
public enum MotifSource
{
    /// <summary>A plain shape built in place (a pillar, a ledge, a wall, a gust).</summary>
    Shape,

    /// <summary>A barrier template under Level/Barriers.</summary>
    Barrier,

    /// <summary>A prop template under Level/Props (a moving or soft hold, a roped balloon, a dragged cloud).</summary>
    Prop,
}

/// <summary>
/// One building block of a generated level, with everything the generator knows of it in one row. <paramref name="Dx"/>
/// and <paramref name="Dy"/> are the ranges of the step from the last hold to this one (for a
/// <see cref="MotifRole.Between"/> motif, to the hold that follows it). <paramref name="Offset"/> is from the point a
/// ragdoll lands on (for a motif in between, its middle) to where the template's origin (its hinge or centre) goes;
/// <paramref name="Lowest"/> is the lowest that point may be; a <paramref name="Flyer"/> flies over the water, so a
/// shadow may go under it.
/// </summary>
public sealed record Motif(string Name, MotifRole Role, MotifSource Source, float DxMin, float DxMax, float DyMin, float DyMax, float Weight)
{
    public float Offset { get; init; }
    public float Rotation { get; init; }
    public float Lowest { get; init; } = LevelGenerator.MinY;
    public bool Flyer { get; init; }

    /// <summary>For a shape, the whole of it; for a template, what goes before it (the ground it stands on). Given the object's name and the point.</summary>
    public Func<string, float, float, IEnumerable<JsonObject>>? Before { get; init; }

    /// <summary>What goes after the template (what it is tied to). Given the object's name and the point.</summary>
    public Func<string, float, float, IEnumerable<JsonObject>>? After { get; init; }

    /// <summary>The content path of the template this motif is made from, or null for a plain shape built in place.</summary>
    public string? Template => Source switch
    {
        MotifSource.Barrier => "Level/Barriers/" + Name,
        MotifSource.Prop => "Level/Props/" + Name,
        _ => null,
    };
}

/// <summary>The motifs, in the order the curve introduces them: the first is the plain pillar every level may use.</summary>
public static class Motifs
{
    private const MotifRole Hold = MotifRole.Hold, Between = MotifRole.Between;
    private const MotifSource Shape = MotifSource.Shape, Barrier = MotifSource.Barrier, Prop = MotifSource.Prop;
    private const float Water = LevelGenerator.Water;

    // A yo-yo drops three units below its point and a roped balloon's knot hangs 3.6 under it: both stay higher, clear
    // of the water (its trigger's top is at -5.1) and above the buoy.
    private const float HighHold = 0.5f;

    // Half in the water: the top of the water's picture is at -4.12.
    private const float BuoyY = -4.1f;

    public static readonly Motif[] All =
    [
        // Plain holds: steps a drag of 10 to 20 units makes (about 9 units forward at 30 to 45 degrees at full drag).
        new("pillar", Hold, Shape, 4.5f, 7.0f, -1.5f, 2.0f, 3)
        {
            Before = (n, x, y) => [Shapes.Box(n, "Obstacle", x, (y + Water - 2) / 2, 1.0f, y - Water + 2, "Level/Pillars#pillar_stone", 10)],
        },
        new("ledge", Hold, Shape, 5.0f, 7.5f, -1.0f, 2.5f, 2)
        {
            Before = (n, x, y) => [Shapes.Box(n, "Obstacle", x, y - 0.5f, 3, 1.0f, "Level/Surfaces#platform_stone", 10)],
        },
        new("gap", Hold, Shape, 7.0f, 8.5f, -2.0f, 0.5f, 1.5f)
        {
            Before = (n, x, y) => [Shapes.Box(n, "Obstacle", x, (y + Water - 2) / 2, 1.4f, y - Water + 2, "Level/Pillars#pillar_wood", 10)],
        },
        // Metal holds nothing: the line must go over it.
        new("wall", Between, Shape, 6.0f, 8.0f, -1.0f, 1.0f, 1.5f)
        {
            Before = (n, x, y) => [Shapes.Box(n, null, x, y + 3.0f, 0.8f, 3.5f, "Level/Surfaces#surface_metal", 10)],
        },
        new("gust", Between, Shape, 5.5f, 7.5f, -1.0f, 1.0f, 1) { Before = (n, x, y) => [Shapes.Gust(n, x, y - 1.5f)] },
        new("StaticPillar", Hold, Barrier, 5.0f, 7.0f, -1.0f, 2.0f, 1) { Offset = -1.6f },
        // A free log stands on a small stone base; pushed, it tips.
        new("DynamicPillar", Hold, Barrier, 5.0f, 7.0f, -1.0f, 1.5f, 1)
        {
            Offset = -1.6f,
            Before = (n, x, y) => [Shapes.Box(n + "Base", "Obstacle", x, y - 3.7f, 2.0f, 1.0f, "Level/Surfaces#platform_stone", 10)],
        },
        // A block on a yo-yo: the point is the top of its swing, which drops three units below it and climbs back.
        new("YoYo", Hold, Prop, 5.0f, 7.0f, -0.5f, 2.0f, 1) { Offset = -0.4f, Lowest = HighHold },
        new("SpinAxis", Hold, Barrier, 5.0f, 7.0f, -1.0f, 1.5f, 1) { Offset = -0.35f },
        // A bar a motor turns: whatever you hang on tilts on, so the fling is timed.
        new("DrivenBar", Hold, Prop, 5.0f, 7.0f, -1.0f, 1.5f, 1) { Offset = -0.35f },
        new("SpinAxisCross", Hold, Barrier, 5.0f, 7.0f, -1.0f, 1.5f, 1) { Offset = -2.0f },
        new("SpinAxisCircle", Hold, Barrier, 5.0f, 7.0f, -1.0f, 1.5f, 1) { Offset = -1.55f },
        new("SpinaxisSquare", Hold, Barrier, 5.0f, 7.0f, -1.0f, 1.5f, 1) { Offset = -1.25f },
        new("Cirrus", Hold, Barrier, 5.0f, 7.0f, -0.5f, 2.0f, 1) { Offset = 2.0f },
        new("Flower", Hold, Barrier, 5.0f, 7.0f, -1.0f, 1.5f, 1) { Offset = -1.0f },
        // A ledge with a jelly on its far end that wobbles and bumps when it is knocked.
        new("JellyLedge", Hold, Prop, 5.0f, 7.5f, -1.0f, 2.0f, 1) { Offset = -0.5f },
        new("Chandelier", Hold, Barrier, 5.0f, 7.0f, -0.5f, 2.0f, 1) { Offset = 2.6f },
        new("SpringBall", Between, Barrier, 5.5f, 7.5f, -1.0f, 1.0f, 1) { Offset = 1.5f },
        new("HotAirBalloon", Hold, Barrier, 5.0f, 7.0f, -0.5f, 2.0f, 1) { Offset = -1.75f, Flyer = true },
        // A balloon on its spring, tied by a drawn rope to a buoy on the water: its top is the point, and the rope is
        // drawn to the knot as it bobs.
        new("RopeBalloon", Hold, Prop, 5.0f, 7.0f, -0.5f, 2.0f, 1)
        {
            Offset = -1.75f, Lowest = HighHold, Flyer = true,
            After = (n, x, _) => [Shapes.Buoy(n + "Buoy", x, BuoyY, n + "/Knot")],
        },
        new("Cloud", Hold, Barrier, 5.0f, 7.0f, -1.0f, 1.5f, 1) { Offset = -0.45f, Flyer = true },
        // A cloud with the touch hand of level 14 (Drag): it holds for two seconds, then drifts off.
        new("DragCloud", Hold, Prop, 5.0f, 7.0f, -1.0f, 1.5f, 1) { Offset = -0.45f, Flyer = true },
        new("Feather", Hold, Barrier, 5.0f, 7.0f, -1.0f, 1.5f, 1) { Offset = -0.25f, Flyer = true },
        new("Plane", Hold, Barrier, 5.0f, 7.0f, -0.5f, 1.5f, 1) { Offset = -0.45f, Flyer = true },
        // The car waits on the left of a long ledge and drives the ragdoll along it.
        new("Car", Hold, Barrier, 5.0f, 7.0f, -1.0f, 1.0f, 1)
        {
            Offset = -0.6f,
            Before = (n, x, y) => [Shapes.Box(n + "Road", "Obstacle", x + 2.5f, y - 1.7f, 7.5f, 1.0f, "Level/Surfaces#platform_stone", 10)],
        },
        new("Racket", Between, Barrier, 5.5f, 7.5f, -1.0f, 1.0f, 1) { Offset = -1.0f, Rotation = 225 },
    ];

    private static readonly Dictionary<string, Motif> ByName = All.ToDictionary(m => m.Name, StringComparer.Ordinal);

    public static bool TryNamed(string name, out Motif motif) => ByName.TryGetValue(name, out motif!);

    /// <summary>The motif of that name; a name that is none is an error, never a plain default.</summary>
    public static Motif Named(string name) =>
        ByName.TryGetValue(name, out var m) ? m : throw new ArgumentException($"'{name}' is not a motif", nameof(name));
}
