/*
 * Measures the time and allocations of one frame of a busy interface on a headless host. Setup
 * builds the scene once, starts its tweens, parks the pointer over a button and runs 120 frames;
 * the benchmark then repeats the same Frame on that live scene, so each measured frame goes on
 * from the state the last one left. The checks in Setup stop the run when the scene no longer
 * carries the load the benchmark's name promises.
 */
using BenchmarkDotNet.Attributes;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Bench;

/// <summary>
/// A screen of 200 interface elements (pictures, sliced buttons with labels, a bar, rows under layout groups, a
/// masked grid) with 50 tweens running for ever, the pointer resting over a button. One frame: routing, layout,
/// tweens, and the interface's batching (headless: the batcher counts runs but draws nothing).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private HeadlessHost _host = null!;
    private UISystem _ui = null!;
    private RenderSystem _render = null!;

    /// <summary>
    /// BenchmarkDotNet calls this before the measured iterations, so the building and the warm-up
    /// frames stay out of the results.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // The fonts are read from the source tree, so the benchmark needs the checkout at the path
        // it was compiled from.
        var fonts = Path.Combine(FindRepo(), "src", "Game", "Content", "Fonts");
        var font = Font.FromFiles("body", Path.Combine(fonts, "ClingshotText-Regular.ttf"), Path.Combine(fonts, "ClingshotTextTC-Regular.otf"));
        var panel = Sprite.Create(Texture.FromColors(4, 4, Enumerable.Repeat(Color.White, 16).ToArray()));
        // One sprite serves all 60 row pictures and the 20 button faces, so they share a texture.
        panel = new Sprite(panel.Texture, panel.Rect, panel.Pivot, 100, new Vector4(1, 1, 1, 1));

        var canvasGo = new GameObject("screen");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>().ScreenMatchMode = ScreenMatchMode.Expand;
        int elements = 0;
        T Add<T>(Transform parent, Vector2 size, Vector2 pos) where T : Component, new()
        {
            var go = new GameObject("e" + elements);
            go.Transform.SetParent(parent, false);
            var rt = go.AddComponent<RectTransform>();
            rt.SizeDelta = size;
            rt.AnchoredPosition = pos;
            var c = go.GetComponent<T>() ?? go.AddComponent<T>();
            // Only graphics count towards the 200. Layout groups and buttons do not, so a graphic
            // added without this helper must raise the count itself, as the button faces do.
            if (c is Graphic) elements++;
            return c;
        }

        var bg = Add<Image>(canvas.Transform, Vector2.Zero, Vector2.Zero);
        bg.RectTransform.StretchToParent();
        var tweened = new List<Component>();
        // 10 rows under a vertical group, each a horizontal group of 6 pictures and a label: 71 graphics.
        var column = Add<VerticalLayoutGroup>(canvas.Transform, new Vector2(700, 700), new Vector2(0, 250));
        column.Spacing = 4;
        for (int r = 0; r < 10; r++)
        {
            var row = Add<HorizontalLayoutGroup>(column.Transform, new Vector2(700, 60), Vector2.Zero);
            row.Spacing = 4;
            for (int i = 0; i < 6; i++)
            {
                var img = Add<Image>(row.Transform, new Vector2(90, 60), Vector2.Zero);
                img.Sprite = panel;
                img.Type = ImageType.Sliced;
                // The caps of 20, 35 and 50 spread the tweens over 20 row pictures, 15 buttons and
                // 15 grid pictures.
                if (tweened.Count < 20) tweened.Add(img);
            }
            var t = Add<Text>(row.Transform, new Vector2(140, 60), Vector2.Zero);
            t.Font = font;
            t.Value = $"关卡 {r + 1} Level";
        }
        // 20 buttons with labels: 40 graphics.
        for (int i = 0; i < 20; i++)
        {
            var b = Add<Button>(canvas.Transform, new Vector2(150, 60), new Vector2(-300 + (i % 5) * 150, -150 - (i / 5) * 70));
            var face = b.GameObject.AddComponent<Image>();
            elements++;
            face.Sprite = panel;
            face.Type = ImageType.Sliced;
            var label = Add<Text>(b.Transform, new Vector2(140, 50), Vector2.Zero);
            label.Font = font;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Value = "开始 Start";
            if (tweened.Count < 35) tweened.Add(b);
        }
        // A filled bar and a masked panel of 86 small pictures.
        var bar = Add<Image>(canvas.Transform, new Vector2(500, 30), new Vector2(0, -460));
        var fill = Add<Image>(bar.Transform, new Vector2(500, 30), Vector2.Zero);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.6f;
        var masked = Add<Image>(canvas.Transform, new Vector2(700, 120), new Vector2(0, -560));
        masked.GameObject.AddComponent<RectMask2D>();
        var grid = Add<GridLayoutGroup>(masked.Transform, new Vector2(700, 300), Vector2.Zero);
        grid.CellSize = new Vector2(30, 30);
        // Fills whatever is left: 1 background, 70 in the rows, 40 for the buttons and 3 for the
        // bar, its fill and the masked panel make 114, so 86 follow. If the parts above grow past
        // 200 the loop adds nothing and the check below throws.
        while (elements < 200)
        {
            var dot = Add<Image>(grid.Transform, new Vector2(30, 30), Vector2.Zero);
            if (tweened.Count < 50) tweened.Add(dot);
        }
        if (elements != 200) throw new InvalidOperationException($"{elements} elements");

        // 50 tweens that never end: slides, fades, scales and turns.
        for (int i = 0; i < tweened.Count; i++)
        {
            var c = tweened[i];
            // The remainder picks the kind of tween, so each group gets a mixture. Buttons are not
            // graphics and cannot fade, so for them case 1 turns instead (i = 21, for example).
            Tween t = (i % 4) switch
            {
                0 => c.Transform.ScaleTo(1.1f, 0.5f + i * 0.01f),
                1 => c is Graphic g ? g.FadeTo(0.3f, 0.7f) : c.Transform.RotateTo(10, 0.6f),
                2 => c.Transform.RotateTo(-8, 0.4f + i * 0.01f),
                _ => c.GameObject.GetComponent<RectTransform>()!.AnchorPosTo(new Vector2(0, 5), 0.8f).SetRelative(),
            };
            // A tween that finished would make later frames cheaper than earlier ones; endless
            // loops keep the load even.
            t.SetLoops(-1, LoopType.Yoyo);
        }
        if (Tweens.Count != 50) throw new InvalidOperationException($"{Tweens.Count} tweens");

        _ui = _host.Runtime.GetSystem<UISystem>();
        _render = _host.Runtime.GetSystem<RenderSystem>();
        // Canvas units become pixels at 0.75 around the centre (270, 480): the first button, at
        // (-300, -150), is centred on (45, 367.5). The extra 10 pixels stay well inside its half
        // width of 56.
        _host.PointerMove(new Vector2(270 - 300 * 0.75f + 10, 480 - 150 * 0.75f));   // over the first button
        // First-time work happens here, and the check below needs the counts and the hover these
        // frames produce.
        for (int i = 0; i < 120; i++) Frame();
        // Up to 50 of the elements may go undrawn before this fails. A missing hover means the
        // pointer missed, and routing would be measured without a target.
        if (_ui.GraphicsDrawnLastFrame < 150 || _ui.HoveredObject is null)
            throw new InvalidOperationException($"the screen drew {_ui.GraphicsDrawnLastFrame} elements, hover {_ui.HoveredObject}");
        Console.WriteLine($"// UiFrameBench: {_ui.GraphicsDrawnLastFrame} elements drawn, {_render.Batch.DrawCalls} batch runs, hover {_ui.HoveredObject.Name}");
    }

    // The binaries may be built anywhere: find the repository from this source file's place.
    private static string FindRepo([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", ".."));

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Warm-up and benchmark share this, so they do the same work. The step comes first, so both
    /// render calls see the state it leaves.
    /// </summary>
    private void Frame()
    {
        _host.Step();
        _render.Render(null);
        _ui.Render(null);
    }

    /// <summary>One frame of the screen: pointer routing, layout, 50 tweens, batching of 200 elements.</summary>
    [Benchmark]
    public int Frame_200_elements_50_tweens()
    {
        // The runtime is current only for the length of the frame. Returning the count below gives
        // BenchmarkDotNet a result to consume.
        using (_host.Runtime.MakeCurrent()) Frame();
        return _ui.GraphicsDrawnLastFrame;
    }
}
