using Clingshot.LevelLab;
using Xunit.Abstractions;

namespace Clingshot.Levels.Tests;

/// <summary>A test that runs only on request: it searches a passing replay for every level and rewrites the files.</summary>
public sealed class RecordFactAttribute : FactAttribute
{
    public const string Variable = "CLINGSHOT_RECORD";

    public RecordFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) is null) Skip = $"set {Variable}=1 (or a comma list of levels) to search and rewrite the replays";
    }
}

public class RecordReplays(ITestOutputHelper output)
{
    [RecordFact]
    public void Search_and_write_a_passing_replay_for_every_level()
    {
        var only = Environment.GetEnvironmentVariable(RecordFactAttribute.Variable)!;
        var wanted = only == "1" ? LevelFiles.Default.Levels().ToList() : only.Split(',').ToList();
        var missing = new List<string>();
        // One level after another: the level controller and the event bus are process-wide.
        foreach (var level in wanted)
        {
            var replay = ReplaySearch.Find(level, maxLaunches: 5, output.WriteLine);
            if (replay is null) { missing.Add(level); continue; }
            Directory.CreateDirectory(LevelFiles.Default.ReplayDir);
            File.WriteAllText(LevelFiles.Default.FileFor(level), replay.Write());
        }
        Assert.Empty(missing);
    }
}
