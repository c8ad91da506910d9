using System.Diagnostics;

namespace Clingshot.LevelLab;

/// <summary>
/// LevelLab run again as a child process (a level per process keeps the game's process-wide state apart), silent:
/// its error stream, where the game logs, is drained into a short tail that says why a child failed.
/// </summary>
internal static class LabChild
{
    /// <summary>Starts this program with <paramref name="args"/>; the tail of its error stream keeps <paramref name="keep"/> lines.</summary>
    public static (Process Process, Queue<string> ErrorTail) Start(IEnumerable<string> args, int keep, bool input = false)
    {
        var info = new ProcessStartInfo(WorkerPoolLineRunner.DotnetHost())
        {
            RedirectStandardInput = input,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(LabChild).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start a LevelLab {string.Join(' ', args.Take(1))} process");
        // Drained, or a full pipe would stall the child.
        var tail = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (tail) { tail.Enqueue(e.Data); if (tail.Count > keep) tail.Dequeue(); }
        };
        process.BeginErrorReadLine();
        return (process, tail);
    }

    /// <summary>The tail as one line.</summary>
    public static string Join(Queue<string> tail)
    {
        lock (tail) return string.Join(" | ", tail);
    }

    /// <summary>Runs a child to its end: its exit code, its last non-empty output line, and its error tail.</summary>
    public static (int ExitCode, string? Last, string Errors) Run(IEnumerable<string> args)
    {
        var (p, tail) = Start(args, keep: 8);
        using (p)
        {
            string? last = null;
            for (string? line; (line = p.StandardOutput.ReadLine()) is not null;) if (line.Length > 0) last = line;
            p.WaitForExit();
            return (p.ExitCode, last, Join(tail));
        }
    }

    /// <summary>
    /// Runs <paramref name="each"/>(worker, item) for items 0 to <paramref name="count"/> - 1 over at most
    /// <paramref name="workers"/> threads, each taking the next item when it is done. The first exception stops every
    /// worker at its next item and is thrown here once all have stopped.
    /// </summary>
    public static void Spread(int count, int workers, Action<int, int> each)
    {
        int next = -1;
        Exception? fault = null;
        var threads = Enumerable.Range(0, Math.Min(workers, count)).Select(w => new Thread(() =>
        {
            try
            {
                for (int i; (i = Interlocked.Increment(ref next)) < count && fault is null;) each(w, i);
            }
            catch (Exception e) { Interlocked.CompareExchange(ref fault, e, null); }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (fault is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
    }
}
