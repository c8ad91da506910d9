using System.Runtime.CompilerServices;
using Clingshot.Game;

namespace Clingshot.LevelLab;

/// <summary>Where the level templates and their replays live, and which levels there are.</summary>
public sealed class LevelFiles(string contentDir)
{
    /// <summary>The source tree's content folder, so edits to a level or a replay are seen without a build.</summary>
    public static readonly LevelFiles Default = new(Path.GetFullPath(Path.Combine(Here(), "..", "..", "src", "Game", "Content")));

    public string ContentDir { get; } = Path.GetFullPath(contentDir);
    public string ReplayDir => Path.Combine(ContentDir, "replays");

    /// <summary>Every playable level: "1", "2", … "400" that exist, and "bonus:0" … "bonus:4", for each template that exists.</summary>
    public IEnumerable<string> Levels()
    {
        // Levels are made in parts (by hand, by the generator), so a missing one does not end the list.
        for (int n = 1; n <= ModLogic.LevelCount; n++)
            if (File.Exists(TemplateFor(n.ToString()))) yield return n.ToString();
        for (int k = 0; k < ModLogic.BonusCount; k++)
            if (File.Exists(TemplateFor("bonus:" + k))) yield return "bonus:" + k;
    }

    public string FileFor(string level)
    {
        var (n, bonus) = Replay.ParseLevel(level);
        return Path.Combine(ReplayDir, bonus >= 0 ? $"Bonus_{bonus}.replay" : $"Level_{n}.replay");
    }

    public string TemplateFor(string level)
    {
        var (n, bonus) = Replay.ParseLevel(level);
        return Path.Combine(ContentDir, (bonus >= 0 ? ModLogic.BonusPath + bonus : ModLogic.LevelPath + n) + ".json");
    }

    /// <summary>The level as the game names it, or a <see cref="LabInputException"/> naming what is wrong.</summary>
    public string Check(string level)
    {
        try { Replay.ParseLevel(level); }
        catch (FormatException bad) { throw new LabInputException(bad.Message); }
        var template = TemplateFor(level);
        if (!File.Exists(template)) throw new LabInputException($"level {level} has no template at {template}");
        return level;
    }

    private static string Here([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
