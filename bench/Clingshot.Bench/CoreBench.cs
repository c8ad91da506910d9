using BenchmarkDotNet.Attributes;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Bench;

/// <summary>The cost of the frame loop itself: many objects with an Update, and a scene at rest.</summary>
[MemoryDiagnoser]
public class CoreFrameBench
{
    private HeadlessHost _busy = null!;
    private HeadlessHost _rest = null!;

    public sealed class Spinner : Component
    {
        public float Speed = 90;
        protected override void Update() => Transform.LocalRotation += Speed * Time.DeltaTime;
    }

    public sealed class Idle : Component { }

    [GlobalSetup]
    public void Setup()
    {
        _busy = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject($"S{i}");
            go.Transform.LocalPosition = new Vector2(i % 40, i / 40);
            go.AddComponent<Spinner>();
        }
        _busy.Step(10);

        _rest = new HeadlessHost();
        for (int i = 0; i < 1000; i++) new GameObject($"I{i}").AddComponent<Idle>();
        _rest.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _busy.Dispose();
        _rest.Dispose();
    }

    /// <summary>One frame of 1,000 objects that each run an Update.</summary>
    [Benchmark]
    public void Frame_1000_updating_objects()
    {
        using (_busy.Runtime.MakeCurrent()) _busy.Step();
    }

    /// <summary>10,000 frames of a scene of 1,000 objects with nothing to do.</summary>
    [Benchmark]
    public void Frames_10000_at_rest()
    {
        using (_rest.Runtime.MakeCurrent()) _rest.Step(10_000);
    }
}
