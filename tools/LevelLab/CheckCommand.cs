using System.Diagnostics;
using System.Globalization;
using Clingshot.Game;
using Spectre.Console;

namespace Clingshot.LevelLab;

/// <summary>What one level's check found: how its replay went, how idling went, and what the replay's line did.</summary>
public sealed record LevelCheck(string Level, string Played, string Idle, int Launches, int Coins, int Frames, float Farthest)
{
    public bool Ok => Played == "passed" && Idle == "idle-held";

    /// <summary>Why the level fails its check, in words; empty when it passes.</summary>
    public string Why
    {
        get
        {
            var why = new List<string>();
            why.Add(Played switch
            {
                "passed" => "",
                "no-replay" => "it has no replay",
                "fell-out" => "its replay fell out on the way",
                "not-passed" => "its replay did not pass it",
                "thrown-far" => float.IsFinite(Farthest)
                    ? $"its replay threw the ragdoll {Farthest.ToString("0", CultureInfo.InvariantCulture)} units away"
                    : "its replay blew the ragdoll up (its position stopped being a number)",
                "wrong-level" => "its replay is made for another level",
                _ => "its check process failed: " + Played,
            });
            why.Add(Idle switch
            {
                "idle-held" or "-" => "",
                "idle-passed" => "idling passed it",
                "idle-let-go" => "idling let go of the start",
                _ => "idling: " + Idle,
            });
            return string.Join("; ", why.Where(w => w.Length > 0));
        }
    }

    public string Encode() => string.Join('\t', Level, Played, Idle, Num(Launches), Num(Coins), Num(Frames), Farthest.ToString("R", CultureInfo.InvariantCulture));

    public static LevelCheck Decode(string text)
    {
        var w = text.Split('\t');
        if (w.Length != 7) throw new FormatException($"not a level check: '{text}'");
        var inv = CultureInfo.InvariantCulture;
        return new LevelCheck(w[0], w[1], w[2], int.Parse(w[3], inv), int.Parse(w[4], inv), int.Parse(w[5], inv), float.Parse(w[6], inv));
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// <c>check</c>: every level with a template is played by its replay (it must pass, never failing on the way) and
/// idled for 30 seconds with no input (it must not pass, and the ragdoll must still hold the start), spread over
/// processes, one level at a time in each, as the game's state is process-wide.
/// </summary>
public static class CheckCommand
{
    public const string PartCommand = "check-part", IdleFrames = "1800";

    /// <summary>The verdict as check's lines name it.</summary>
    public static string Word(Verdict v) => v switch
    {
        Verdict.Passed => "passed",
        Verdict.FellOut => "fell-out",
        Verdict.ThrownFar => "thrown-far",
        _ => "not-passed",
    };

    public static int Run(LevelFiles files, int jobs, int from, int to, IAnsiConsole console)
    {
        if (jobs < 1) throw new LabInputException($"--jobs {jobs}: give at least 1");
        var clock = Stopwatch.StartNew();
        var levels = InRange(files, from, to);
        if (levels.Count == 0) throw new LabInputException($"--from {from} --to {to}: no levels there");
        var checks = Check(files, levels, jobs);

        int bad = 0;
        foreach (var c in checks.Where(c => !c.Ok))
        {
            bad++;
            console.MarkupLine($"[red]level {Markup.Escape(c.Level)}: {Markup.Escape(c.Why)}[/]");
        }
        console.MarkupLine($"{levels.Count - bad} of {levels.Count} levels passed by their replays and not passed with no input; " +
                           $"{clock.Elapsed.TotalSeconds:0} s with {jobs} jobs");
        return bad == 0 ? LabCommands.Ok : LabCommands.NotPassed;
    }

    /// <summary>The levels from..to that have a template; the bonus levels only with the whole range.</summary>
    public static List<string> InRange(LevelFiles files, int from, int to) =>
        files.Levels().Where(l => !int.TryParse(l, CultureInfo.InvariantCulture, out int n) ? from <= 1 && to >= ModLogic.LevelCount : n >= from && n <= to).ToList();

    /// <summary>Checks the levels, each in a child process of its own, <paramref name="jobs"/> at once; results in the order given.</summary>
    public static IReadOnlyList<LevelCheck> Check(LevelFiles files, IReadOnlyList<string> levels, int jobs, bool idle = true)
    {
        if (jobs < 1) throw new ArgumentOutOfRangeException(nameof(jobs), jobs, "give at least 1");
        var checks = new LevelCheck[levels.Count];
        LabChild.Spread(levels.Count, jobs, (_, i) =>
        {
            checks[i] = InChild(files, levels[i], idle);
        });
        return checks;
    }

    /// <summary>The child's side: one level, one line (<see cref="LevelCheck.Encode"/>).</summary>
    public static int Part(LevelFiles files, string level, TextWriter protocol, bool idle = true)
    {
        files.Check(level);
        string played;
        int launches = 0, coins = 0, frames = 0;
        float farthest = 0;
        var path = files.FileFor(level);
        if (!File.Exists(path)) played = "no-replay";
        else
        {
            Replay replay;
            try { replay = Replay.Load(path); }
            catch (FormatException bad) { throw new LabInputException(bad.Message, bad); }
            using var run = LevelRun.For(replay, files.ContentDir);
            run.Play(replay);
            played = replay.Level != level ? "wrong-level" : Word(run.Verdict);
            farthest = run.Farthest;
            (launches, coins, frames) = (run.Launches, run.Coins, run.FramesPlayed);
        }
        string idled = "-";
        if (idle)
        {
            using var run = new LevelRun(level, contentRoot: files.ContentDir);
            run.Idle(int.Parse(IdleFrames, CultureInfo.InvariantCulture));
            idled = run.Passes > 0 ? "idle-passed" : run.Role.IsExistFixedJoint() ? "idle-held" : "idle-let-go";
        }
        protocol.WriteLine(new LevelCheck(level, played, idled, launches, coins, frames, farthest).Encode());
        protocol.Flush();
        return LabCommands.Ok;
    }

    private static LevelCheck InChild(LevelFiles files, string level, bool idle)
    {
        var args = new List<string> { PartCommand, level, "--content", files.ContentDir };
        if (!idle) args.Add("--no-idle");
        var (exit, last, errors) = LabChild.Run(args);
        if (exit != 0 || last is null)
            return new LevelCheck(level, $"exit {exit}: {errors}".Replace('\t', ' '), "-", 0, 0, 0, 0);
        try { return LevelCheck.Decode(last); }
        catch (FormatException bad) { return new LevelCheck(level, bad.Message.Replace('\t', ' '), "-", 0, 0, 0, 0); }
    }
}
