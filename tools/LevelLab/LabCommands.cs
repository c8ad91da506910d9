/*
 * Builds the level tool's command line and runs the command that the arguments choose. Run makes
 * the command tree, parses the arguments and invokes one action; each action goes through Guard,
 * which turns a LabInputException into a message and exit code 2. Play and Solve do their work
 * here, while the other commands read their options and hand over to classes of their own. Hidden
 * commands are meant to be started by the tool as child processes: they keep standard output for
 * their answer and point Console.Out at the error stream before any work starts.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Clingshot.Game;
using Spectre.Console;

namespace Clingshot.LevelLab;

/// <summary>
/// The command line: <c>play</c> a replay, <c>solve</c> a level, draw the contact <c>sheet</c>. Exit codes: 0 done
/// (or passed), 1 not passed or nothing found, 2 bad input.
/// </summary>
public static class LabCommands
{
    public const int Ok = 0, NotPassed = 1, BadInput = 2;
    public const string WorkerCommand = "worker";

    /// <summary>
    /// Parses and runs one command line and returns its exit code. Normal output and error messages
    /// go to the two writers given, so a caller can capture them; the hidden commands are the
    /// exception, as they write their answer to the process's real standard output.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Colours and cursor control are detected only when the writer is the process's own
        // console. Any other writer gets plain text, so captured output holds no escape sequences.
        // The comparison is made before a hidden command swaps Console.Out, so it still sees the
        // writer the caller passed.
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(output),
            Ansi = output == Console.Out ? AnsiSupport.Detect : AnsiSupport.No,
            ColorSystem = output == Console.Out ? ColorSystemSupport.Detect : ColorSystemSupport.NoColors,
            Interactive = output == Console.Out ? InteractionSupport.Detect : InteractionSupport.No,
        });

        // Recursive lets the option stand after a subcommand too, which the child processes rely
        // on: GenerateCommand starts its child with "prove N --seed S --content DIR". Without it
        // that command line would be a parse error. There is no default value, so Files can tell
        // "not given" from a folder.
        var content = new Option<string?>("--content")
        {
            Description = "the content folder with the level templates and replays (default: the source tree's src/Game/Content)",
            Recursive = true,
        };
        var root = new RootCommand("LevelLab: plays, solves and draws Clingshot's levels headless") { content };

        // Text and not a number, because bonus levels are named like "bonus:2". The parser
        // therefore accepts any word here, and it is files.Check in Play that looks at the name.
        var level = new Argument<string>("LEVEL") { Description = "a level number (7) or a bonus level (bonus:2)" };
        var replayFile = new Option<string>("--replay") { Description = "the replay file to play", Required = true };
        var json = new Option<bool>("--json") { Description = "print the outcome as one JSON object" };
        var play = new Command("play", "play a replay headless and print the outcome") { level, replayFile, json };
        // Files and the option reads sit inside the lambda given to Guard, so a bad --content
        // folder is reported the same way as bad input found by the command itself. Keep new
        // argument handling inside it as well.
        play.SetAction(r => Guard(error, () => Play(Files(r, content), r.GetValue(level)!, r.GetValue(replayFile)!, r.GetValue(json), console, output)));
        root.Add(play);

        var solveLevel = new Argument<string>("LEVEL") { Description = "a level number (7) or a bonus level (bonus:2)" };
        var budget = new Option<int>("--budget") { Description = "random flings tried for each launch", DefaultValueFactory = _ => 48 };
        var samples = new Option<int>("--samples") { Description = "random flings from each hold for the difficulty", DefaultValueFactory = _ => 32 };
        // Left null when not given, since the default name depends on the level; Solve fills it
        // in.
        var outFile = new Option<string?>("--out") { Description = "where the replay goes (default: Level_N.replay or Bonus_K.replay here)" };
        // Several commands have a --seed of their own, each a separate Option object. GetValue
        // looks a value up by the object and not by its name, so an action must read the very
        // instance that was added to its command; here that is seed and not genSeed, proveSeed or
        // tableSeed.
        var seed = new Option<ulong>("--seed") { Description = "seed of the search", DefaultValueFactory = _ => 1 };
        var workers = new Option<int>("--workers")
        {
            Description = "worker processes (default: one per core; 1 plays in this process)",
            DefaultValueFactory = _ => Environment.ProcessorCount,
        };
        var beam = new Option<int>("--beam") { Description = "holds the search goes on from after each launch", DefaultValueFactory = _ => Solver.DefaultBeam };
        var solve = new Command("solve", "search flings headless and write the shortest passing replay found") { solveLevel, budget, samples, beam, outFile, seed, workers };
        solve.SetAction(r => Guard(error, () => Solve(Files(r, content), r.GetValue(solveLevel)!, r.GetValue(budget), r.GetValue(samples),
            r.GetValue(beam), r.GetValue(outFile), r.GetValue(seed), r.GetValue(workers), console)));
        root.Add(solve);

        var sheetOut = new Option<string>("--out") { Description = "the PNG to write", DefaultValueFactory = _ => "levellab-sheet.png" };
        var sheetFrom = new Option<int>("--from") { Description = "the first level to draw (the bonus levels only with the whole range)", DefaultValueFactory = _ => 1 };
        var sheetTo = new Option<int>("--to") { Description = "the last level to draw", DefaultValueFactory = _ => ModLogic.LevelCount };
        // Also decides the file names: ContactSheet.Pages keeps the path as given for a single
        // page and numbers the files from 1 when there are more. With 60 levels and 50 a page, (60
        // + 49) / 50 gives 2 pages.
        var perPage = new Option<int>("--per-page")
        {
            Description = "levels on one PNG; more make pages FILE-1.png, FILE-2.png, …",
            DefaultValueFactory = _ => ContactSheet.PerPage,
        };
        var sheet = new Command("sheet", "draw every level with its holds, goal and replay path, in PNG pages") { sheetOut, sheetFrom, sheetTo, perPage };
        sheet.SetAction(r => Guard(error, () => ContactSheet.Run(Files(r, content), r.GetValue(sheetOut)!, r.GetValue(sheetFrom), r.GetValue(sheetTo),
            r.GetValue(perPage), console)));
        root.Add(sheet);

        // Both ends must be given, unlike in the commands that only read levels.
        // GenerateCommand.Run then refuses a range outside LevelCurve.First..LevelCurve.Last, or
        // one that runs backwards, with exit code 2.
        var from = new Option<int>("--from") { Description = "the first level to generate", Required = true };
        var to = new Option<int>("--to") { Description = "the last level to generate", Required = true };
        var genSeed = new Option<ulong>("--seed") { Description = "seed of the generator and its solves", DefaultValueFactory = _ => 1 };
        var jobs = new Option<int>("--jobs")
        {
            Description = "levels proved at once, each in its own process (default: one per core)",
            DefaultValueFactory = _ => Environment.ProcessorCount,
        };
        var csv = new Option<string?>("--csv") { Description = "a CSV table the results are merged into, by level" };
        var only = new Option<string?>("--only") { Description = "only these levels of the range, by number (21,37,40)" };
        var generate = new Command("generate", "generate levels from motifs, prove each with the solver and keep those in their band")
            { from, to, genSeed, jobs, csv, only };
        // ParseOnly is called as an argument, still inside Guard, so "--only 21,x" ends with a
        // message and exit code 2 before a child is started. Without --only it gives null, which
        // keeps the whole range.
        generate.SetAction(r => Guard(error, () => GenerateCommand.Run(Files(r, content), r.GetValue(from), r.GetValue(to), r.GetValue(genSeed),
            r.GetValue(jobs), r.GetValue(csv), console, GenerateCommand.ParseOnly(r.GetValue(only)))));
        root.Add(generate);

        // An integer, unlike the LEVEL of most other commands, because only numbered levels are
        // generated.
        var proveLevel = new Argument<int>("LEVEL") { Description = "the level number to generate and prove" };
        var proveSeed = new Option<ulong>("--seed") { Description = "seed of the generator", DefaultValueFactory = _ => 1 };
        // The name comes from the constant that ProveInChild puts on the child's command line, so
        // the two sides can't drift apart. The argument order and the --seed name are part of the
        // same agreement.
        var prove = new Command(GenerateCommand.ProveCommand, "generate and prove one level in this process (started by generate)") { proveLevel, proveSeed };
        // Hidden only leaves the command out of the help; it can still be run by hand to see why
        // one level fails.
        prove.Hidden = true;
        prove.SetAction(r => Guard(error, () =>
        {
            // The game logs to the console; only the result may go to standard output.
            var protocol = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
            // The writer above holds its own standard output stream, so this swap doesn't touch
            // it. LabChild.Run takes the last non-empty line of a child's standard output as the
            // answer, so a log line landing there after the result would be decoded in its place.
            // The swap lasts for the rest of the process, which suits a child that does one job
            // and ends.
            Console.SetOut(Console.Error);
            return GenerateCommand.Prove(Files(r, content), r.GetValue(proveLevel), r.GetValue(proveSeed), protocol);
        }));
        root.Add(prove);

        var checkJobs = new Option<int>("--jobs")
        {
            Description = "levels checked at once, each in its own process (default: one per core)",
            DefaultValueFactory = _ => Environment.ProcessorCount,
        };
        var checkFrom = new Option<int>("--from") { Description = "the first level to check (the bonus levels only with the whole range)", DefaultValueFactory = _ => 1 };
        var checkTo = new Option<int>("--to") { Description = "the last level to check", DefaultValueFactory = _ => ModLogic.LevelCount };
        var check = new Command("check", "play every level's replay and idle every level headless; fails if a replay does not pass or idling does")
            { checkJobs, checkFrom, checkTo };
        check.SetAction(r => Guard(error, () => CheckCommand.Run(Files(r, content), r.GetValue(checkJobs), r.GetValue(checkFrom), r.GetValue(checkTo), console)));
        root.Add(check);

        var partLevel = new Argument<string>("LEVEL") { Description = "the level to check" };
        var noIdle = new Option<bool>("--no-idle") { Description = "only play the replay" };
        var part = new Command(CheckCommand.PartCommand, "check one level in this process (started by check)") { partLevel, noIdle };
        part.Hidden = true;
        part.SetAction(r => Guard(error, () =>
        {
            // With AutoFlush off, the answer reaches the parent only when the code that writes it
            // flushes. GenerateCommand.Prove does so after its one line; a part command that
            // returned without flushing could lose its answer in the buffer.
            var protocol = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
            Console.SetOut(Console.Error);
            // The option is worded in the negative and the parameter in the positive, hence the
            // "!": without --no-idle the value is false and idle is true.
            return CheckCommand.Part(Files(r, content), r.GetValue(partLevel)!, protocol, idle: !r.GetValue(noIdle));
        }));
        root.Add(part);

        var tableOut = new Option<string>("--out") { Description = "the CSV to write", DefaultValueFactory = _ => "docs/levels.csv" };
        var tableJobs = new Option<int>("--jobs")
        {
            Description = "levels measured at once, each in its own process (default: one per core)",
            DefaultValueFactory = _ => Environment.ProcessorCount,
        };
        // This option and the seed below are added both to table and to its hidden part command,
        // so the two share names and defaults. Changing a default here changes it for a part run
        // by hand too.
        var tableSamples = new Option<int>("--samples") { Description = "random flings from each hold", DefaultValueFactory = _ => 32 };
        var tableSeed = new Option<ulong>("--seed") { Description = "seed of the random flings", DefaultValueFactory = _ => 1 };
        var tableFrom = new Option<int>("--from") { Description = "the first level to measure (the bonus levels only with the whole range); other rows are kept", DefaultValueFactory = _ => 1 };
        var tableTo = new Option<int>("--to") { Description = "the last level to measure", DefaultValueFactory = _ => ModLogic.LevelCount };
        var table = new Command("table", "a CSV row per level: launches, random flings that succeed from each hold, bits, mechanisms, coins")
            { tableOut, tableJobs, tableSamples, tableSeed, tableFrom, tableTo };
        table.SetAction(r => Guard(error, () => TableCommand.Run(Files(r, content), r.GetValue(tableOut)!, r.GetValue(tableJobs),
            r.GetValue(tableSamples), r.GetValue(tableSeed), console, r.GetValue(tableFrom), r.GetValue(tableTo))));
        root.Add(table);

        var tableLevel = new Argument<string>("LEVEL") { Description = "the level to measure" };
        var tablePart = new Command(TableCommand.PartCommand, "measure one level in this process (started by table)") { tableLevel, tableSamples, tableSeed };
        tablePart.Hidden = true;
        tablePart.SetAction(r => Guard(error, () =>
        {
            var protocol = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
            Console.SetOut(Console.Error);
            return TableCommand.Part(Files(r, content), r.GetValue(tableLevel)!, r.GetValue(tableSamples), r.GetValue(tableSeed), protocol);
        }));
        root.Add(tablePart);

        var measureOut = new Option<string>("--out") { Description = "the CSV to write", DefaultValueFactory = _ => "docs/levels-measures.csv" };
        var measureJobs = new Option<int>("--jobs")
        {
            Description = "levels measured at once, each in its own process (default: one per core)",
            DefaultValueFactory = _ => Environment.ProcessorCount,
        };
        var measureFrom = new Option<int>("--from") { Description = "the first level to measure (the bonus levels only with the whole range)", DefaultValueFactory = _ => 1 };
        var measureTo = new Option<int>("--to") { Description = "the last level to measure", DefaultValueFactory = _ => ModLogic.LevelCount };
        var measure = new Command("measure", "a CSV row per level: layout family and signature, holds skipped, one-fling passes, passes of the last fling changed a little")
            { measureOut, measureJobs, measureFrom, measureTo };
        measure.SetAction(r => Guard(error, () => MeasureCommand.Run(Files(r, content), r.GetValue(measureOut)!, r.GetValue(measureJobs),
            r.GetValue(measureFrom), r.GetValue(measureTo), console)));
        root.Add(measure);

        var measureLevel = new Argument<string>("LEVEL") { Description = "the level to measure" };
        var measurePart = new Command(MeasureCommand.PartCommand, "measure one level in this process (started by measure)") { measureLevel };
        measurePart.Hidden = true;
        measurePart.SetAction(r => Guard(error, () =>
        {
            var protocol = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
            Console.SetOut(Console.Error);
            return MeasureCommand.Part(Files(r, content), r.GetValue(measureLevel)!, protocol);
        }));
        root.Add(measurePart);

        // OneOrMore makes an empty list a parse error, so ProofCommand.Run gets at least one level
        // name.
        var proofLevels = new Argument<string[]>("LEVEL") { Description = "the levels to prove (21 37 bonus:2)", Arity = ArgumentArity.OneOrMore };
        var proofOut = new Option<string>("--out") { Description = "the CSV to write", DefaultValueFactory = _ => "docs/levels-proofs.csv" };
        var proofJobs = new Option<int>("--jobs") { Description = "levels proved at once, each in its own process", DefaultValueFactory = _ => 4 };
        // Shared by proofs and its hidden part command, as the samples and seed options are by
        // table.
        var proofBudget = new Option<int>("--budget") { Description = "random flings the solver tries per launch from each hold", DefaultValueFactory = _ => 48 };
        var proofs = new Command("proofs", "per level: do its mechanisms bear the load (no line without them), and is it solvable with three other seeds")
            { proofLevels, proofOut, proofJobs, proofBudget };
        proofs.SetAction(r => Guard(error, () => ProofCommand.Run(Files(r, content), r.GetValue(proofLevels)!, r.GetValue(proofOut)!, r.GetValue(proofJobs),
            r.GetValue(proofBudget), console)));
        root.Add(proofs);

        var proofLevel = new Argument<string>("LEVEL") { Description = "the level to prove" };
        var proofsPart = new Command(ProofCommand.PartCommand, "prove one level in this process (started by proofs)") { proofLevel, proofBudget };
        proofsPart.Hidden = true;
        proofsPart.SetAction(r => Guard(error, () =>
        {
            var protocol = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
            Console.SetOut(Console.Error);
            return ProofCommand.Part(Files(r, content), r.GetValue(proofLevel)!, r.GetValue(proofBudget), protocol);
        }));
        root.Add(proofsPart);

        var plotCsv = new Option<string>("--csv") { Description = "the table to plot (LevelLab table)", DefaultValueFactory = _ => "docs/levels.csv" };
        var plotOut = new Option<string>("--out") { Description = "the PNG to write", DefaultValueFactory = _ => "docs/levels-difficulty.png" };
        var plot = new Command("plot", "a PNG of difficulty against level number from the table") { plotCsv, plotOut };
        // Reads a finished table and plays no level, so it takes just the content folder's path
        // and not the level files.
        plot.SetAction(r => Guard(error, () => PlotCommand.Run(r.GetValue(plotCsv)!, r.GetValue(plotOut)!, Files(r, content).ContentDir, console)));
        root.Add(plot);

        var worker = new Command(WorkerCommand, "play fling lines from standard input (started by solve)") { Hidden = true };
        worker.SetAction(r => Guard(error, () =>
        {
            // The game logs to the console; only answers may go to the protocol stream.
            var protocol = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
            Console.SetOut(Console.Error);
            // Unlike the one-shot part commands, this one reads its work from standard input, so
            // the parent has to start it with that stream redirected. FlingLine and LineResult
            // both encode to a single line of text for such an exchange.
            return WorkerPoolLineRunner.Serve(Console.In, protocol, Files(r, content).ContentDir);
        }));
        root.Add(worker);

        // Parse errors are handled here and not left to the library, so that they carry the same
        // "levellab:" prefix and exit code 2 as input refused by a command. No action has run at
        // this point.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine($"levellab: {e.Message}");
            error.WriteLine("levellab: see --help");
            return BadInput;
        }
        // With the library's own exception handler off, anything that Guard lets through leaves
        // Run with its stack trace intact, instead of being turned into the library's message and
        // exit code. Help text goes to the same two writers.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// Only LabInputException counts as the user's mistake. Other exceptions, such as the
    /// InvalidOperationException thrown when a proving child fails, pass through, so a breakdown
    /// isn't reported as bad input.
    /// </summary>
    private static int Guard(TextWriter error, Func<int> action)
    {
        try { return action(); }
        catch (LabInputException bad)
        {
            error.WriteLine($"levellab: {bad.Message}");
            return BadInput;
        }
    }

    /// <summary>
    /// Without --content the default files are used. A folder that was named must exist, or a
    /// mistyped path would surface later as missing levels or replays.
    /// </summary>
    private static LevelFiles Files(ParseResult r, Option<string?> content)
    {
        var dir = r.GetValue(content);
        if (dir is null) return LevelFiles.Default;
        if (!Directory.Exists(dir)) throw new LabInputException($"--content {dir}: no such folder");
        return new LevelFiles(dir);
    }

    /// <summary>
    /// Turns both a missing file and a malformed one into LabInputException, so either ends with
    /// exit code 2. The parser's exception is kept as the inner one.
    /// </summary>
    private static Replay LoadReplay(string path)
    {
        if (!File.Exists(path)) throw new LabInputException($"replay {path}: no such file");
        try { return Replay.Load(path); }
        catch (FormatException bad) { throw new LabInputException(bad.Message, bad); }
    }

    // ---- play ----

    /// <summary>What one play of a replay did.</summary>
    public sealed record PlayOutcome(string Level, string Replay, bool Passed, string Outcome, int Frames, int Launches, int Coins, int OutcomeFrame);

    /// <summary>
    /// Plays a copy that takes its seed, screen size and frame time from the recording but its
    /// level from the caller. The replay passed in keeps its own Level, which Play compares
    /// afterwards to tell the user about a mismatch.
    /// </summary>
    public static PlayOutcome PlayReplay(LevelFiles files, string level, Replay replay, string replayPath)
    {
        // The level named on the command line is the one played, whatever the file says: that is how a replay is tried on another level.
        var onLevel = new Replay { Level = level, Seed = replay.Seed, ScreenWidth = replay.ScreenWidth, ScreenHeight = replay.ScreenHeight, FrameTime = replay.FrameTime };
        onLevel.Frames.AddRange(replay.Frames);
        // The run is disposed when the method returns, so everything the caller needs is copied
        // into the outcome first.
        using var run = LevelRun.For(onLevel, files.ContentDir);
        run.Play(onLevel);
        // Judged as check judges it: a win after a fall, or by a ragdoll the physics blew up, is no pass.
        string outcome = run.Verdict switch
        {
            Verdict.Passed => "passed",
            Verdict.FellOut => "fell out",
            Verdict.ThrownFar => "thrown far",
            _ => "not reached",
        };
        return new PlayOutcome(level, replayPath, run.Verdict == Verdict.Passed, outcome, run.FramesPlayed, run.Launches, run.Coins, run.OutcomeFrame);
    }

    private static int Play(LevelFiles files, string level, string replayPath, bool json, IAnsiConsole console, TextWriter output)
    {
        files.Check(level);
        var replay = LoadReplay(replayPath);
        // The size must match exactly: a 1080x1920 recording is refused even though its
        // proportions are the same. The check comes before the play, so the user gets exit code 2
        // and not a misleading "not passed".
        if (replay.ScreenWidth != 540 || replay.ScreenHeight != 960)
            throw new LabInputException($"replay {replayPath}: screen {replay.ScreenWidth}x{replay.ScreenHeight}; headless play uses 540x960");
        var o = PlayReplay(files, level, replay, replayPath);
        // The JSON goes straight to the writer and not through the console, which would read
        // square brackets as markup and could wrap long lines. The member names of the anonymous
        // type become the JSON keys, so renaming one changes the output for scripts that read it.
        if (json)
        {
            output.WriteLine(JsonSerializer.Serialize(new
            {
                level = o.Level, replay = o.Replay, passed = o.Passed, outcome = o.Outcome, frames = o.Frames,
                launches = o.Launches, coins = o.Coins, outcomeFrame = o.OutcomeFrame,
            }));
        }
        else
        {
            var table = new Table().AddColumn("level").AddColumn("outcome").AddColumn("frames").AddColumn("launches").AddColumn("coins").AddColumn("at frame");
            // AddRow reads its cells as markup, so the level name is escaped; the outcome needs no
            // escaping, being one of the fixed phrases from PlayReplay. A negative OutcomeFrame is
            // shown as "-" here, while the JSON gives the number as it is.
            table.AddRow(Markup.Escape(o.Level), o.Passed ? "[green]passed[/]" : $"[red]failed ({o.Outcome})[/]", Num(o.Frames), Num(o.Launches),
                Num(o.Coins), o.OutcomeFrame < 0 ? "-" : Num(o.OutcomeFrame));
            console.Write(table);
            if (replay.Level != level) console.MarkupLine($"[grey]the replay was recorded on level {Markup.Escape(replay.Level)}[/]");
        }
        return o.Passed ? Ok : NotPassed;
    }

    // ---- solve ----

    public static ILineRunner Runner(int workers, string contentRoot) =>
        workers <= 1 ? new InProcessLineRunner(contentRoot) : new WorkerPoolLineRunner(workers, contentRoot);

    /// <summary>The solution's replay, ending a little after the win so it shows the whole landing.</summary>
    public static Replay ReplayOf(Solution solution)
    {
        // ToReplay builds a new replay on each call, so trimming it leaves the solution as it was.
        var replay = solution.Line.ToReplay();
        // Keeps 30 frames past the win, or fewer if the replay ends sooner. With 200 frames and a
        // win at 150, keep is 180 and the last 20 go; with a win at 190, Min picks 200 and nothing
        // is removed.
        int keep = Math.Min(replay.FrameCount, solution.Frames + 30);
        replay.Frames.RemoveRange(keep, replay.FrameCount - keep);
        return replay;
    }

    /// <summary>
    /// Searches for a passing line, writes it as a replay and prints how hard each hold is. The
    /// numbers are all checked before a runner is made, so bad input starts no worker process.
    /// </summary>
    private static int Solve(LevelFiles files, string level, int budget, int samples, int beam, string? outPath, ulong seed, int workers, IAnsiConsole console)
    {
        files.Check(level);
        if (budget < 1) throw new LabInputException($"--budget {budget}: give at least 1");
        if (samples < 1) throw new LabInputException($"--samples {samples}: give at least 1");
        if (beam < 1) throw new LabInputException($"--beam {beam}: give at least 1");
        if (workers < 1) throw new LabInputException($"--workers {workers}: give at least 1");
        // Only the file name is taken from the content folder's path, so the default lands in the
        // current folder and doesn't overwrite the replay that belongs to the game.
        outPath ??= Path.GetFileName(files.FileFor(level));

        Solution? solution;
        // The runner lives just for the search: the block disposes it before the result is
        // reported, on failure as well. The solution is declared outside so that it outlives the
        // block.
        using (var runner = Runner(workers, files.ContentDir))
        {
            var solver = new Solver(runner, files.ContentDir) { Log = m => console.MarkupLine($"[grey]{Markup.Escape(level)}: {Markup.Escape(m)}[/]") };
            solution = solver.Solve(level, seed, budget, samples, beam);
        }
        // Nothing has been written yet, so a replay already at the output path stays as it was
        // when the search finds nothing.
        if (solution is null)
        {
            console.MarkupLine($"[red]no passing line found for level {Markup.Escape(level)} within {Solver.MaxLaunches} launches[/] (try another --seed or a larger --budget)");
            return NotPassed;
        }
        var replay = ReplayOf(solution);
        // Puts a note of the level, seed, budget and beam right below the first line, so the
        // search can be run again. The match needs the magic text followed by a bare "\n"; if
        // Replay.Write ended its lines in another way, Replace would change nothing and the note
        // would be silently missing.
        var text = replay.Write().Replace(Replay.Magic + "\n",
            Replay.Magic + "\n" + $"# found by LevelLab solve {level} --seed {seed} --budget {budget} --beam {beam}\n");
        // The path is made full first because a bare name such as "out.replay" has an empty folder
        // part, which CreateDirectory rejects. The result is null only for a root folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(outPath));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllText(outPath, text);

        var table = new Table().AddColumn("hold").AddColumn("at").AddColumn("to reach").AddColumn("random flings that reach it");
        // One row per hold on the line. A fling counts by how far right it gets, so the target
        // column shows the next hold's x less Solver.Reach; the last step shows the goal instead.
        foreach (var h in solution.Holds)
            table.AddRow(Num(h.Index), $"({h.At.X:0.0}, {h.At.Y:0.0})", h.NextIsGoal ? "the goal" : $"x ≥ {h.NextX - Solver.Reach:0.0}",
                $"{h.Successes}/{h.Tries} ({h.Share:P0})");
        console.Write(table);
        // The frame printed is that of the win; the file written can run up to 30 frames longer,
        // as ReplayOf leaves the landing in.
        console.MarkupLine($"level {Markup.Escape(level)}: the best line needs [bold]{solution.Launches}[/] launch{(solution.Launches == 1 ? "" : "es")}, " +
                           $"passes at frame {solution.Frames}; random flings pass hold by hold with a chance of {solution.Chance.ToString("G3", CultureInfo.InvariantCulture)}; " +
                           $"difficulty {solution.Difficulty.ToString("0.0", CultureInfo.InvariantCulture)} bits");
        console.MarkupLine($"written to {Markup.Escape(outPath)}");
        return Ok;
    }

    /// <summary>
    /// The invariant culture keeps table numbers the same on machines with different regional
    /// settings.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
