using System.Diagnostics;
using Clingshot.Engine.Physics;
using Clingshot.LevelLab;

namespace Clingshot.Bench;

/// <summary>
/// Where a level's idle frame goes: the whole frame against the time spent inside the engine world's own steps, over
/// many frames of one run. A quick look for guiding work, not a benchmark: the level benches give the figures.
/// </summary>
internal static class FrameSplit
{
    public static int Print(TextWriter to, IEnumerable<string> levels, int frames = 600)
    {
        to.WriteLine("level\tframe us\tworld step us\trest us");
        foreach (var level in levels)
        {
            using var run = new LevelRun(level);
            run.Idle(240);
            var physics = run.Host.Runtime.GetSystem<PhysicsSystem>();
            long world0 = physics.WorldStepTicks;
            long t0 = Stopwatch.GetTimestamp();
            run.Host.Step(frames);
            double total = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / frames;
            double world = (physics.WorldStepTicks - world0) * 1e6 / Stopwatch.Frequency / frames;
            to.WriteLine($"{level}\t{total:0.0}\t{world:0.0}\t{total - world:0.0}");
        }
        return 0;
    }
}
