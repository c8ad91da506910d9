/*
 * Turns each log call into a LogEntry and passes it first to the captures open on the calling
 * thread, then to the process-wide sinks. The Log methods differ only in level and in how they
 * build the text, and all end in Write. Captures live in a per-thread list, so tests running on
 * parallel threads don't see each other's lines, while sinks are shared by all threads.
 */
namespace Clingshot.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Game log. Sinks receive every line; a capture collects the lines logged on its thread (for tests).</summary>
public static class Debug
{
    /// <summary>
    /// Null on a thread until its first Capture, because an initializer on a thread-static field
    /// would run for one thread only.
    /// </summary>
    [ThreadStatic] private static List<LogCapture>? t_captures;
    private static readonly object Gate = new();
    /// <summary>
    /// Replaced by a new array under Gate and not changed in place, so Write can loop over the
    /// array it read without taking the lock.
    /// </summary>
    private static Action<LogEntry>[] s_sinks = [];

    /// <summary>Adds a process-wide receiver of every line (the window host adds the console).</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate) s_sinks = [.. s_sinks, sink];
        return new Disposer(() => { lock (Gate) s_sinks = s_sinks.Where(s => s != sink).ToArray(); });
    }

    /// <summary>Collects the lines logged on this thread until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        (t_captures ??= new()).Add(c);
        return c;
    }

    /// <summary>
    /// Looks in the current thread's list, so a capture must be disposed on the thread that opened
    /// it.
    /// </summary>
    internal static void EndCapture(LogCapture c) => t_captures?.Remove(c);

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    /// <summary>
    /// The text is formatted before Write, so a placeholder without a matching argument throws to
    /// the caller and nothing is logged.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => Write(LogLevel.Info, string.Format(format, args));
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogLevel.Warning, string.Format(format, args));
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, string.Format(format, args));
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (t_captures is { Count: > 0 } caps)
            foreach (var c in caps) c.Add(entry);
        var sinks = s_sinks;
        foreach (var s in sinks)
        {
            try { s(entry); }
            catch { /* a failing sink must not take the game down */ }
        }
    }

    private sealed class Disposer(Action action) : IDisposable
    {
        private Action? _action = action;
        /// <summary>
        /// The action is dropped after its first run, which makes a second Dispose do nothing.
        /// </summary>
        public void Dispose() { _action?.Invoke(); _action = null; }
    }
}

/// <summary>Lines logged while the capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>
    /// A live view that grows with later lines and stays readable after Dispose, which only ends
    /// the collecting.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;
    public IEnumerable<string> Messages => _entries.Select(e => e.Message);
    public IEnumerable<string> Errors => _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => _entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public bool Contains(string message) => _entries.Any(e => e.Message == message);
    public int Count(string message) => _entries.Count(e => e.Message == message);

    internal void Add(LogEntry e) => _entries.Add(e);
    public void Clear() => _entries.Clear();

    public void Dispose() => Debug.EndCapture(this);
}
