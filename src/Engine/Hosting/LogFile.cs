using System.Globalization;
using Clingshot.Engine.Core;

namespace Clingshot.Engine.Hosting;

/// <summary>
/// The game's log, also written to "clingshot.log" in the data folder, for a player to attach to a bug report. Each
/// start moves the older files up ("clingshot.1.log" is the start before, up to "clingshot.4.log"), so the last
/// five starts are kept. A folder that cannot be written costs the file only: the log still goes to the console.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "clingshot.log";
    public const int Kept = 5;

    private readonly StreamWriter _writer;
    private readonly IDisposable _sink;
    private readonly object _gate = new();
    private bool _closed;

    private LogFile(string path)
    {
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        // Lines come from the early start's thread as well as the window's.
        _sink = Debug.AddSink(e =>
        {
            lock (_gate)
            {
                if (_closed) return;
                try
                {
                    _writer.Write(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture));
                    if (e.Level != LogLevel.Info) _writer.Write($"[{e.Level}] ");
                    _writer.WriteLine(e.Message);
                }
                // A full disk stops the file, never the game.
                catch (IOException) { _closed = true; }
            }
        });
    }

    /// <summary>The path of the numbered older file <paramref name="n"/> (0 is the current one).</summary>
    public static string PathOf(string dataDir, int n) =>
        Path.Combine(dataDir, n == 0 ? FileName : $"clingshot.{n.ToString(CultureInfo.InvariantCulture)}.log");

    /// <summary>Moves the older logs up and starts this start's file; null (and a word on the console) when it cannot.</summary>
    public static LogFile? Start(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            File.Delete(PathOf(dataDir, Kept - 1));
            for (int n = Kept - 2; n >= 0; n--)
            {
                var from = PathOf(dataDir, n);
                if (File.Exists(from)) File.Move(from, PathOf(dataDir, n + 1));
            }
            var log = new LogFile(PathOf(dataDir, 0));
            Debug.Log($"Log file: {PathOf(dataDir, 0)}");
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"No log file in {dataDir}: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        _sink.Dispose();
        lock (_gate)
        {
            _closed = true;
            _writer.Dispose();
        }
    }
}
