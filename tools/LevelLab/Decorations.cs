using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab;

/// <summary>
/// Props that only dress a level: a turning sun, a lamp glow, shadows under flyers, sparkles by the goal, a sign over
/// it and a restart button past it. They have no collider that holds or pushes (the restart button's is a trigger,
/// out of view while the line is played), stand off the line, and are drawn from a random stream of their own, so a
/// level's line is the same with or without them.
/// </summary>
public static class Decorations
{
    public const string Sun = "Sun", Glow = "Glow", Shadow = "Shadow", Sparkles = "Sparkles", Sign = "Sign", Restart = "RestartButton";

    /// <summary>Every decoration, each a template under Level/Props of the same name.</summary>
    public static readonly string[] All = [Sun, Glow, Shadow, Sparkles, Sign, Restart];

    public static bool IsDecoration(string name) => Array.IndexOf(All, name) >= 0;

    /// <summary>How often a level gets each; a shadow only where a flyer is, one under each.</summary>
    public const float SunChance = 0.35f, GlowChance = 0.3f, ShadowChance = 0.6f, SparklesChance = 0.3f, SignChance = 0.3f, RestartChance = 0.25f;

    // The sky above every hold and barrier (the highest, a chandelier's hinge, is at 7.1), still under the view's top (11.5).
    private const float SkyMin = 8.5f, SkyMax = 10.5f;

    // Just above the top of the water's picture (-4.12), where a shadow on the water shows.
    public const float ShadowY = -3.8f;

    // Past the goal by more than half the view's width (about 5.1 units) from the far edge of the goal's ground (2.5
    // past the goal), so the button is off the screen while any fling is aimed, even from a landing beside the goal.
    public const float RestartPastGoal = 9f;

    /// <summary>The decorations of a level whose line is <paramref name="parts"/>, drawn from <paramref name="subSeed"/>'s own stream.</summary>
    public static List<Placed> Place(IReadOnlyList<Placed> parts, Vector2 goal, ulong subSeed)
    {
        // Another stream than the line's: the same sub-seed, mixed with a constant of its own.
        ulong z = subSeed ^ 0xD1B54A32D192ED03UL;
        z = (z ^ (z >> 29)) * 0xBF58476D1CE4E5B9UL;
        var rng = new Random((int)(z & 0x7FFFFFFF) ^ (int)(z >> 35));
        var list = new List<Placed>();
        float span = Math.Max(goal.X - 2, 3);

        if (rng.NextSingle() < SunChance)
            list.Add(new Placed(Sun, Round(Lerp(2, span, rng.NextSingle())), Round(Lerp(SkyMin, SkyMax, rng.NextSingle()))));
        if (rng.NextSingle() < GlowChance)
        {
            // Under a chandelier's lamp when the line has one (as in level 17), else a lone glow in the sky.
            var lamp = parts.FirstOrDefault(p => p.Motif == "Chandelier");
            list.Add(lamp.Motif is null
                ? new Placed(Glow, Round(Lerp(2, span, rng.NextSingle())), Round(Lerp(SkyMin - 1, SkyMax - 1, rng.NextSingle())))
                : new Placed(Glow, lamp.X, lamp.Y + 0.65f));
        }
        if (rng.NextSingle() < ShadowChance)
            foreach (var p in parts)
                if (Motifs.Named(p.Motif).Flyer) list.Add(new Placed(Shadow, p.X, ShadowY));
        if (rng.NextSingle() < SparklesChance)
            list.Add(new Placed(Sparkles, goal.X + (rng.Next(2) == 0 ? -1.75f : 1.75f), goal.Y + 0.5f));
        if (rng.NextSingle() < SignChance)
            list.Add(new Placed(Sign, goal.X, Round(goal.Y + Lerp(4.5f, 5.5f, rng.NextSingle()))));
        if (rng.NextSingle() < RestartChance)
            list.Add(new Placed(Restart, goal.X + RestartPastGoal, Round(goal.Y + Lerp(3, 5, rng.NextSingle()))));
        return list;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Round(float v) => MathF.Round(v * 4) / 4;
}
