using System.Diagnostics;

namespace Clingshot.LevelLab;

/// <summary>Plays many fling lines; the results come back in the order of the lines, however they were spread.</summary>
public interface ILineRunner : IDisposable
{
    int Workers { get; }
    LineResult[] Run(IReadOnlyList<FlingLine> lines, Action? onEach = null);
}

/// <summary>Every line in this process, one after another.</summary>
public sealed class InProcessLineRunner(string contentRoot) : ILineRunner
{
    public int Workers => 1;

    public LineResult[] Run(IReadOnlyList<FlingLine> lines, Action? onEach = null)
    {
        var results = new LineResult[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            results[i] = LineResult.Of(lines[i], contentRoot);
            onEach?.Invoke();
        }
        return results;
    }

    public void Dispose() { }
}

/// <summary>
/// Lines spread over worker processes, one host each. The game keeps its level controller, event bus and saves in
/// process-wide state, so two hosts cannot play at once in one process, even on two threads; a process each can.
/// Each worker is fed by its own thread, which takes the next line from a shared counter.
/// </summary>
public sealed class WorkerPoolLineRunner : ILineRunner
{
    private readonly List<Process> _processes = new();

    public WorkerPoolLineRunner(int workers, string contentRoot)
    {
        for (int i = 0; i < workers; i++) _processes.Add(Start(contentRoot));
    }

    public int Workers => _processes.Count;

    public LineResult[] Run(IReadOnlyList<FlingLine> lines, Action? onEach = null)
    {
        var results = new LineResult[lines.Count];
        LabChild.Spread(lines.Count, _processes.Count, (w, i) =>
        {
            var p = _processes[w];
            p.StandardInput.WriteLine(lines[i].Encode());
            p.StandardInput.Flush();
            var answer = p.StandardOutput.ReadLine()
                         ?? throw new InvalidOperationException("a LevelLab worker stopped: " + LastError(p));
            if (answer.StartsWith("error ", StringComparison.Ordinal))
                throw new InvalidOperationException($"a LevelLab worker failed on '{lines[i].Encode()}': {answer[6..]}");
            results[i] = LineResult.Decode(answer);
            onEach?.Invoke();
        });
        return results;
    }

    private static Process Start(string contentRoot)
    {
        var (process, tail) = LabChild.Start([LabCommands.WorkerCommand, "--content", contentRoot], keep: 20, input: true);
        Tails.AddOrUpdate(process, tail);
        return process;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Process, Queue<string>> Tails = new();

    private static string LastError(Process p)
    {
        if (!Tails.TryGetValue(p, out var tail)) return "(no output)";
        var text = LabChild.Join(tail);
        return text.Length == 0 ? "(no output)" : text;
    }

    // Under `dotnet test` or `dotnet run` the running process may be a test host; the SDK names its dotnet.
    internal static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>The worker's side: one line in, one result out, until the input closes.</summary>
    public static int Serve(TextReader input, TextWriter output, string contentRoot)
    {
        for (string? text; (text = input.ReadLine()) is not null;)
        {
            if (text.Length == 0) continue;
            string answer;
            try { answer = LineResult.Of(FlingLine.Decode(text), contentRoot).Encode(); }
            catch (Exception e) { answer = "error " + e.Message.ReplaceLineEndings(" "); }
            output.WriteLine(answer);
            output.Flush();
        }
        return 0;
    }

    public void Dispose()
    {
        foreach (var p in _processes)
        {
            try
            {
                p.StandardInput.Close();
                if (!p.WaitForExit(5000)) p.Kill();
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        _processes.Clear();
    }
}
