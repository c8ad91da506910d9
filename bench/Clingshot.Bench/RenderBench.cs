using BenchmarkDotNet.Attributes;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Bench;

/// <summary>
/// One camera pass over 2,000 sprites cut from one sheet: culling, sorting by layer and order, and building the
/// vertex runs (the batcher without a device, so the number is the CPU side of a frame). The draw calls of a frame
/// are printed at setup: the goal is one per run of texture and sorting layer.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    private HeadlessHost _host = null!;
    private RenderSystem _render = null!;
    private readonly List<Transform> _moving = new();

    [Params(false, true)]
    public bool TwoSheetsInTwoLayers;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var sheetA = Sheet("A");
        var sheetB = Sheet("B");
        SortingLayer.Define("BenchBack", SortingLayer.Default, "BenchFront");
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 10;
        var random = new RandomSource(42);
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject($"S{i}");
            go.Transform.Position = new Vector2(random.Range(-5.2f, 5.2f), random.Range(-9.5f, 9.5f));
            go.Transform.Rotation = random.Range(0f, 360f);
            var r = go.AddComponent<SpriteRenderer>();
            bool b = TwoSheetsInTwoLayers && i % 2 == 1;
            r.Sprite = (b ? sheetB : sheetA)[i % 16];
            r.SortingOrder = random.Range(0, 10);
            if (TwoSheetsInTwoLayers) r.SortingLayerName = b ? "BenchFront" : "BenchBack";
            if (i % 4 == 0) _moving.Add(go.Transform);
        }
        _host.Step();
        _render = _host.Runtime.GetSystem<RenderSystem>();
        _render.Render(null);
        Console.WriteLine($"// RenderBench (two sheets: {TwoSheetsInTwoLayers}): {_render.RenderersDrawnLastFrame} sprites, {_render.DrawCallsLastFrame} draw calls per frame (1 of them the camera's clear)");
    }

    private static Sprite[] Sheet(string name)
    {
        var tex = new Texture(128, 128, new byte[128 * 128 * 4], name);
        return Enumerable.Range(0, 16)
            .Select(i => new Sprite(tex, new Rect(i % 4 * 32 + 2, i / 4 * 32 + 2, 28, 28), new Vector2(0.5f), 100, default, $"{name}{i}"))
            .ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame's camera pass with a quarter of the sprites moved since the last one.</summary>
    [Benchmark]
    public int Camera_pass_2000_sprites()
    {
        foreach (var t in _moving) t.LocalRotation += 1f;
        _render.Render(null);
        return _render.DrawCallsLastFrame;
    }
}
