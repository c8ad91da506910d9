using Clingshot.Game;

namespace Clingshot.LevelLab.Tests;

/// <summary>Runs the tool in this process as the command line would, and keeps what it printed.</summary>
internal sealed record LabResult(int ExitCode, string Output, string Error);

internal static class Lab
{
    public static LabResult Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = LabCommands.Run(args, output, error);
        return new LabResult(code, output.ToString(), error.ToString());
    }

    public static string Shipped(string level) => LevelFiles.Default.FileFor(level);

    /// <summary>A fresh temporary folder, deleted with the returned handle.</summary>
    public static TempDir Temp() => new();

    /// <summary>Level 1's wrong fling: backwards off the start platform, then nothing.</summary>
    public static Replay BackwardsFling() =>
        ReplaySearch.Make("1", ReplaySearch.Fling(ReplaySearch.Drag(160, 12), ReplaySearch.PixelsPerUnit)
            .Concat(Enumerable.Repeat((ReplaySearch.Centre, false), 240)));
}

internal sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "levellab-tests", Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        var file = File(name);
        System.IO.File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
