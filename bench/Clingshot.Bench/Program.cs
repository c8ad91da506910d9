using BenchmarkDotNet.Running;

namespace Clingshot.Bench;

public static class Program
{
    // Runs every suite in this assembly; pass BenchmarkDotNet filters such as --filter *Frame*. The replay suite starts
    // this program again as its workers.
    public static int Main(string[] args)
    {
        if (args is [ReplaySuiteBench.WorkerArg]) return ReplaySuiteBench.Serve(Console.In, new StreamWriter(Console.OpenStandardOutput()));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
