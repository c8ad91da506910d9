using System.Diagnostics;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Game;

namespace Clingshot.Desktop;

/// <summary>
/// Traces a level's proven line for the hint in a process of its own (this program, with "--trace-line"): playing a
/// level headless needs the game's process-wide state, which the running game is using.
/// </summary>
public static class LineTracer
{
    public const string Option = "--trace-line";
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>The child's side: plays FILE (a replay) headless and prints its flings.</summary>
    public static int Run(string[] args)
    {
        string? file = null, content = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else if (file is null) file = args[i];
            else { Console.Error.WriteLine($"{Option}: unexpected {args[i]}"); return 2; }
        }
        if (file is null) { Console.Error.WriteLine($"{Option} FILE [--content DIR]"); return 2; }
        try
        {
            var replay = Replay.Load(file);
            var flings = ProvenLineTrace.Run(replay, content is null ? HostOptions.DefaultContentRoot() : Path.GetFullPath(content));
            Console.Out.Write(ProvenLineTrace.WriteAll(flings));
            return 0;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    /// <summary>The game's side: starts the child on a worker thread; its flings, or null (logged) when it fails.</summary>
    public static Task<List<LineFling>?> Trace(Replay replay)
    {
        string content = Runtime.Current?.Options.ContentRoot ?? HostOptions.DefaultContentRoot();
        // Run as "dotnet Clingshot.Desktop.dll" (tests do), the process is the dotnet host: it needs the game's file first.
        string exe = Environment.ProcessPath ?? "";
        string? entry = Path.GetFileNameWithoutExtension(exe) == "dotnet" ? System.Reflection.Assembly.GetEntryAssembly()?.Location : null;
        return Task.Run(() =>
        {
            var file = Path.Combine(Path.GetTempPath(), $"clingshot-line-{Guid.NewGuid():N}.replay");
            try
            {
                File.WriteAllText(file, replay.Write());
                var start = new ProcessStartInfo(exe)
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                if (entry is not null) start.ArgumentList.Add(entry);
                foreach (var a in new[] { Option, file, "--content", content }) start.ArgumentList.Add(a);
                // No window, no sound: the child only steps the level.
                start.Environment["SDL_VIDEODRIVER"] = "offscreen";
                start.Environment["ALSOFT_DRIVERS"] = "null";
                using var child = Process.Start(start) ?? throw new InvalidOperationException($"{exe} did not start");
                var output = child.StandardOutput.ReadToEndAsync();
                var errors = child.StandardError.ReadToEndAsync();
                if (!child.WaitForExit(Limit))
                {
                    child.Kill(entireProcessTree: true);
                    throw new TimeoutException($"the trace of level {replay.Level} took longer than {Limit.TotalSeconds} s");
                }
                if (child.ExitCode != 0) throw new InvalidOperationException($"the trace of level {replay.Level} failed: {errors.Result.Trim()}");
                return (List<LineFling>?)LineFling.ReadAll(output.Result);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or TimeoutException or FormatException
                or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
            {
                Clingshot.Engine.Core.Debug.LogError($"No hint for level {replay.Level}: {e.Message}");
                return null;
            }
            finally
            {
                try { File.Delete(file); }
                catch (IOException) { }
            }
        });
    }
}
