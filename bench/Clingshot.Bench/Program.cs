using BenchmarkDotNet.Running;

namespace Clingshot.Bench;

public static class Program
{
    // Runs every suite in this assembly; pass BenchmarkDotNet filters such as --filter *Frame*. The replay suite starts
    // this program again as its workers; --weights prints the levels' weights that the level benches choose by, --frame-split [LEVEL …] how much of
    // an idle frame is the engine world's own step.
    public static int Main(string[] args)
    {
        if (args is [ReplaySuiteBench.WorkerArg]) return ReplaySuiteBench.Serve(Console.In, new StreamWriter(Console.OpenStandardOutput()));
        if (args is ["--weights"]) return LevelWeights.Print(Console.Out);
        if (args is ["--frame-split", .. var levels]) return FrameSplit.Print(Console.Out, levels.Length > 0 ? levels : LevelWeights.Extremes(3));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
