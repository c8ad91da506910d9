using System.Diagnostics;
using System.Reflection;

namespace Clingshot.Game.Tests.UI.Boards
{

/// <summary>
/// Runs a static method of this test assembly in a fresh process, for what is process-wide: the window (one game
/// per process), the sound device. The child is this assembly started with
/// DOTNET_STARTUP_HOOKS pointing at itself; the hook below runs the method and exits with its result.
/// </summary>
internal static class ChildProcess
{
    public const string EntryVariable = "CLINGSHOT_TEST_CHILD";

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Runs <c>static int Method(string[] args)</c> of <paramref name="type"/> in a child process.</summary>
    public static Result Run(Type type, string method, string[] args, IDictionary<string, string>? environment = null, int timeoutSeconds = 120)
    {
        var assembly = typeof(ChildProcess).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(assembly);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        psi.Environment[EntryVariable] = $"{type.FullName}:{method}";
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The child {type.Name}.{method} did not finish in {timeoutSeconds} s:\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>In the child: finds and runs the method named by the environment.</summary>
    internal static int RunEntry(string entry)
    {
        int colon = entry.LastIndexOf(':');
        var type = typeof(ChildProcess).Assembly.GetType(entry[..colon], throwOnError: true)!;
        var m = type.GetMethod(entry[(colon + 1)..], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(type.FullName, entry[(colon + 1)..]);
        var args = Environment.GetCommandLineArgs().Skip(1).ToArray();
        return (int)m.Invoke(null, [args])!;
    }
}

}

// The runtime looks for a type of this name outside any namespace.
/// <summary>Picked up by the runtime through DOTNET_STARTUP_HOOKS in a child started by <see cref="ChildProcess"/>.</summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var entry = Environment.GetEnvironmentVariable(Clingshot.Game.Tests.UI.Boards.ChildProcess.EntryVariable);
        if (string.IsNullOrEmpty(entry)) return;
        int code;
        try { code = Clingshot.Game.Tests.UI.Boards.ChildProcess.RunEntry(entry); }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            code = 99;
        }
        Console.Out.Flush();
        Environment.Exit(code);
    }
}
