using System.Diagnostics;
using System.Reflection;

namespace Clingshot.Game.Tests.Client.Services
{

/// <summary>
/// Runs a static method of this test assembly in a fresh process, for the one real window a process may have. The
/// child is this assembly started with DOTNET_STARTUP_HOOKS pointing at itself; the hook runs the method and exits
/// with its result.
/// </summary>
internal static class LoginWindowProcess
{
    public const string EntryVariable = "CLINGSHOT_GAME_TEST_CHILD";

    public sealed record Result(int ExitCode, string Output);

    public static Result Run(Type type, string method, string[] args, IDictionary<string, string> environment, int timeoutSeconds = 120)
    {
        var assembly = typeof(LoginWindowProcess).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(assembly);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        psi.Environment[EntryVariable] = $"{type.FullName}:{method}";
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

    internal static int RunEntry(string entry)
    {
        int colon = entry.LastIndexOf(':');
        var type = typeof(LoginWindowProcess).Assembly.GetType(entry[..colon], throwOnError: true)!;
        var m = type.GetMethod(entry[(colon + 1)..], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(type.FullName, entry[(colon + 1)..]);
        return (int)m.Invoke(null, [Environment.GetCommandLineArgs().Skip(1).ToArray()])!;
    }
}

}

// The runtime looks for a type of this name outside any namespace.
/// <summary>Picked up through DOTNET_STARTUP_HOOKS in a child started by the login window tests.</summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var entry = Environment.GetEnvironmentVariable(Clingshot.Game.Tests.Client.Services.LoginWindowProcess.EntryVariable);
        if (string.IsNullOrEmpty(entry)) return;
        int code;
        try { code = Clingshot.Game.Tests.Client.Services.LoginWindowProcess.RunEntry(entry); }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            code = 99;
        }
        Console.Out.Flush();
        Environment.Exit(code);
    }
}
