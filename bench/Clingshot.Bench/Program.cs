using BenchmarkDotNet.Running;

namespace Clingshot.Bench;

public static class Program
{
    // Runs every suite in this assembly; pass BenchmarkDotNet filters such as --filter *Frame*.
    public static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
