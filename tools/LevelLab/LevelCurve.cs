namespace Clingshot.LevelLab;

/// <summary>
/// How hard level n should be and what it may use: difficulty rises from level 21 to 400, every fifth level is a
/// rest, and each motif after the plain pillar is introduced alone on its own level before later levels combine it.
/// </summary>
public static class LevelCurve
{
    public const int First = 21, Last = 400;

    /// <summary>Where the levels stand between the first generated one (0) and level 400 (1).</summary>
    public static float Progress(int n) => Math.Clamp((n - First) / (float)(Last - First), 0, 1);

    public static bool IsRest(int n) => n % 5 == 0;

    /// <summary>
    /// The level that introduces motif k (k ≥ 1): one every four levels from level 22, moved on past a rest level so
    /// that rests stay plain.
    /// </summary>
    public static int IntroLevel(int k)
    {
        if (k <= 0) return First;
        int n = First + 1 + 4 * (k - 1);
        return IsRest(n) ? n + 1 : n;
    }

    /// <summary>The motif level n introduces, or -1.</summary>
    public static int Introduces(int n)
    {
        for (int k = 1; k < Motifs.All.Length; k++)
            if (IntroLevel(k) == n) return k;
        return -1;
    }

    /// <summary>Motifs that level n may use: those introduced on or before it.</summary>
    public static int Known(int n)
    {
        int known = 1;
        for (int k = 1; k < Motifs.All.Length; k++)
            if (IntroLevel(k) <= n) known = k + 1;
        return known;
    }

    /// <summary>How many holds the line stops on before the goal: more as the levels go on, fewer on a rest.</summary>
    public static (int Min, int Max) Holds(int n)
    {
        float t = Progress(n);
        if (IsRest(n)) return (1, t < 0.5f ? 1 : 2);
        if (Introduces(n) >= 0) return (1, 2);
        int min = 1 + (int)MathF.Floor(t * 3.5f);
        return (min, Math.Min(min + 1, 5));
    }

    /// <summary>
    /// The band of difficulty (the solver's bits) that level n must fall in: it rises with the level number; a rest
    /// asks for an easy level, an introduction for no more than a middling one.
    /// </summary>
    public static (double Min, double Max) Band(int n)
    {
        double t = Progress(n);
        if (IsRest(n)) return (0, 5 + 5 * t);
        if (Introduces(n) >= 0) return (2, 9 + 5 * t);
        double mid = 5 + 9 * t;
        return (mid - 3, mid + 6);
    }
}
