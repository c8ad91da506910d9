/*
 * Finds the replay and content folders from this source file's place on disk, lists the levels
 * that have a template there, and maps a level name to its replay file.
 */
using System.Runtime.CompilerServices;
using Clingshot.Game;

namespace Clingshot.Levels.Tests;

/// <summary>Where the shipped replays live and which level each one plays.</summary>
internal static class Replays
{
    public static readonly string Dir = Path.GetFullPath(Path.Combine(Here(), "..", "..", "src", "Game", "Content", "replays"));
    public static readonly string ContentDir = Path.GetFullPath(Path.Combine(Here(), "..", "..", "src", "Game", "Content"));

    /// <summary>Every playable level: "1" … "5" and "bonus:0" … "bonus:4", for each template that exists.</summary>
    public static IEnumerable<string> Levels()
    {
        // Numbered templates must run without a gap: with 1, 2 and 4 present, only 1 and 2 are
        // listed.
        for (int n = 1; File.Exists(Path.Combine(ContentDir, ModLogic.LevelPath + n + ".json")); n++) yield return n.ToString();
        // Bonus templates are tested one by one, so a gap here skips only that bonus level.
        for (int k = 0; k < ModLogic.BonusCount; k++)
            if (File.Exists(Path.Combine(ContentDir, ModLogic.BonusPath + k + ".json"))) yield return "bonus:" + k;
    }

    public static string FileFor(string level)
    {
        var (n, bonus) = Replay.ParseLevel(level);
        return Path.Combine(Dir, bonus >= 0 ? $"Bonus_{bonus}.replay" : $"Level_{n}.replay");
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the folders resolve only while
    /// that source tree is still there.
    /// </summary>
    private static string Here([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
