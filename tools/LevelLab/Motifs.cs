namespace Clingshot.LevelLab;

/// <summary>What a motif is to the line through a level.</summary>
public enum MotifRole
{
    /// <summary>Something to land on and hold: the next stop of the line.</summary>
    Hold,

    /// <summary>Something in the way between two holds (it holds nothing): a wall, a gust, a bouncer.</summary>
    Between,
}

/// <summary>
/// One building block of a generated level. <paramref name="Dx"/> and <paramref name="Dy"/> are the ranges of the step
/// from the last hold to this one (for a <see cref="MotifRole.Between"/> motif, to the hold that follows it); the
/// mechanism is what a player meets for the first time when it is introduced.
/// </summary>
public sealed record Motif(string Name, MotifRole Role, float DxMin, float DxMax, float DyMin, float DyMax, float Weight);

/// <summary>The motifs, in the order the curve introduces them: the first is the plain pillar every level may use.</summary>
public static class Motifs
{
    public static readonly Motif[] All =
    [
        // Plain holds: steps a drag of 10 to 20 units makes (about 9 units forward at 30 to 45 degrees at full drag).
        new("pillar", MotifRole.Hold, 4.5f, 7.0f, -1.5f, 2.0f, 3),
        new("ledge", MotifRole.Hold, 5.0f, 7.5f, -1.0f, 2.5f, 2),
        new("gap", MotifRole.Hold, 7.0f, 8.5f, -2.0f, 0.5f, 1.5f),
        new("wall", MotifRole.Between, 6.0f, 8.0f, -1.0f, 1.0f, 1.5f),
        new("gust", MotifRole.Between, 5.5f, 7.5f, -1.0f, 1.0f, 1),
        new("StaticPillar", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 2.0f, 1),
        new("DynamicPillar", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 1.5f, 1),
        // A block on a yo-yo: the point is the top of its swing, which drops three units below it and climbs back.
        new("YoYo", MotifRole.Hold, 5.0f, 7.0f, -0.5f, 2.0f, 1),
        new("SpinAxis", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 1.5f, 1),
        // A bar a motor turns: whatever you hang on tilts on, so the fling is timed.
        new("DrivenBar", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 1.5f, 1),
        new("SpinAxisCross", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 1.5f, 1),
        new("SpinAxisCircle", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 1.5f, 1),
        new("SpinaxisSquare", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 1.5f, 1),
        new("Cirrus", MotifRole.Hold, 5.0f, 7.0f, -0.5f, 2.0f, 1),
        new("Flower", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 1.5f, 1),
        // A ledge with a jelly on its far end that wobbles and bumps when it is knocked.
        new("JellyLedge", MotifRole.Hold, 5.0f, 7.5f, -1.0f, 2.0f, 1),
        new("Chandelier", MotifRole.Hold, 5.0f, 7.0f, -0.5f, 2.0f, 1),
        new("SpringBall", MotifRole.Between, 5.5f, 7.5f, -1.0f, 1.0f, 1),
        new("HotAirBalloon", MotifRole.Hold, 5.0f, 7.0f, -0.5f, 2.0f, 1),
        // A balloon on its spring, tied by a drawn rope to a buoy on the water.
        new("RopeBalloon", MotifRole.Hold, 5.0f, 7.0f, -0.5f, 2.0f, 1),
        new("Cloud", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 1.5f, 1),
        // A cloud with the touch hand of level 14 (Drag): it holds for two seconds, then drifts off.
        new("DragCloud", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 1.5f, 1),
        new("Feather", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 1.5f, 1),
        new("Plane", MotifRole.Hold, 5.0f, 7.0f, -0.5f, 1.5f, 1),
        new("Car", MotifRole.Hold, 5.0f, 7.0f, -1.0f, 1.0f, 1),
        new("Racket", MotifRole.Between, 5.5f, 7.5f, -1.0f, 1.0f, 1),
    ];

    /// <summary>Motifs made from a prop template under Level/Props (a moving or soft hold, a roped balloon, a dragged cloud).</summary>
    public static readonly IReadOnlySet<string> Props = new HashSet<string>(StringComparer.Ordinal)
        { "YoYo", "DrivenBar", "JellyLedge", "RopeBalloon", "DragCloud" };

    /// <summary>Motifs whose hold flies over the water, so a shadow may go under it.</summary>
    public static readonly IReadOnlySet<string> Flyers = new HashSet<string>(StringComparer.Ordinal)
        { "HotAirBalloon", "RopeBalloon", "Cloud", "DragCloud", "Feather", "Plane" };

    public static bool IsProp(string name) => Props.Contains(name);

    /// <summary>The content path of the template a motif is made from, or null for a plain shape built in place.</summary>
    public static string? TemplateOf(string name) =>
        IsProp(name) ? "Level/Props/" + name : IsBarrier(name) ? "Level/Barriers/" + name : null;

    /// <summary>Motifs made from a barrier template under Level/Barriers (the rest are prop templates or plain shapes).</summary>
    public static bool IsBarrier(string name) => char.IsUpper(name[0]) && !IsProp(name);

    public static Motif Named(string name) => All.First(m => m.Name == name);
}
