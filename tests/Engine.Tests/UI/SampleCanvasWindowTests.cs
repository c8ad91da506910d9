using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.Tests.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;
using StbImageSharp;

namespace Clingshot.Engine.Tests.UI;

/// <summary>Shows its item's number on the cell's text and tints the cell by it.</summary>
public sealed class SampleCell : Component, IGridCell
{
    public Text? Label;
    public Image? Back;

    public void UpdateCell(GridCellHolder holder, object? data)
    {
        int n = (int)data!;
        if (Label is not null) Label.Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Back is not null) Back.Color = n % 2 == 0 ? new Color(90, 140, 230) : new Color(120, 200, 250);
    }
}

/// <summary>
/// A sample canvas in a real window (SDL's offscreen driver): a 9-sliced button labelled in both Chinese scripts and
/// English, a progress bar filled to 0.6 and a scrolled grid, at 540x960 and 1080x1920. The screenshots stay in
/// the temporary folder ("clingshot-ui-tests") for a person to look at.
/// </summary>
public sealed class SampleCanvasWindowTests
{
    private static readonly Color Background = new(30, 40, 70);
    private static readonly Color ButtonColor = new(255, 170, 40);
    private static readonly Color BarBack = new(90, 90, 90);
    private static readonly Color BarFill = new(60, 200, 90);
    private static readonly Color ViewColor = new(20, 25, 45);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Sample_canvas_draws_legibly_at_both_sizes(int w, int h)
    {
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-ui-tests");
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, $"sample-{w}x{h}-{Environment.ProcessId}.png");
        File.Delete(shot);
        var result = ChildProcess.Run(typeof(SampleCanvasWindowTests), nameof(DrawSample), [shot, w.ToString(), h.ToString()],
            new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "offscreen", ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(result.ExitCode == 0 && File.Exists(shot), $"exit {result.ExitCode}\n{result.Output}");

        ImageResult img;
        using (var fs = File.OpenRead(shot)) img = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((w, h), (img.Width, img.Height));
        float s = w / 720f;    // the design fits the width on these portrait screens
        Color At(float u, float v)
        {
            int x = (int)(w / 2 + u * s), y = (int)(h / 2 - v * s);
            int i = (y * img.Width + x) * 4;
            return new Color(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }

        Assert.Equal(Background, At(-340, 600));
        Assert.Equal(ButtonColor, At(-185, 395));                 // inside the button, clear of the label
        Assert.NotEqual(ButtonColor, At(-209, 419));              // the sliced corner keeps its rounding and rim
        Assert.Equal(BarFill, At(25, 150));                       // 0.55 along the bar
        Assert.Equal(BarBack, At(75, 150));                       // 0.65 along: not filled
        Assert.Equal(Background, At(0, -250 + 215));              // just above the grid's view: clipped away

        // The label: dark strokes over the orange in the middle band of the button, spread across its width.
        int dark = 0, darkLeft = 0, darkRight = 0;
        for (float v = 340; v <= 380; v += 1 / s)
            for (float u = -170; u <= 170; u += 1 / s)
            {
                var c = At(u, v);
                if (c.R < 150 && c.G < 100) { dark++; if (u < -60) darkLeft++; else if (u > 60) darkRight++; }
            }
        Assert.True(dark > 300 * s * s, $"{dark} label pixels");
        Assert.True(darkLeft > 50 * s * s && darkRight > 50 * s * s, $"left {darkLeft}, right {darkRight}");

        var gTop = At(-200, -505);
        var gBottom = At(-200, -575);
        Assert.True(gTop.R > 200 && gTop.B < 60 && gBottom.B > 200 && gBottom.R < 60, $"gradient {gTop} over {gBottom}");
        Assert.Equal(Color.White, At(220, -540));                  // through the hole, 40 units round (20, 0)
        Assert.Equal(Color.White, At(255, -540));
        Assert.Equal(Color.Black, At(150, -540));                  // outside it: covered
        Assert.Equal(Color.Black, At(285, -590));

        Assert.Equal(BarFill, At(25, -515));
        Assert.Equal(Background, At(-25, -515));
        Assert.Equal(Background, At(25, -565));

        // The grid was scrolled to row 4: cells (light blue) fill the view's top row, numbers on them.
        var cell = At(-195, -250 + 170);
        Assert.True(cell.B > 200 && cell.R > 80, $"cell colour {cell}");
    }

    /// <summary>The child: opens the window, builds the sample, saves frame 10.</summary>
    internal static int DrawSample(string[] args)
    {
        int w = int.Parse(args[1]), h = int.Parse(args[2]);
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "clingshot-ui-tests", $"data-{Environment.ProcessId}") };
        var window = new WindowOptions { Width = w, Height = h, VSync = false, ScreenshotPath = args[0], ScreenshotFrame = 10 };
        using var host = new WindowHost(options, window, _ => Build());
        host.Run();
        return host.ScreenshotWritten ? 0 : 1;
    }

    /// <summary>A 48x48 rounded panel with a dark rim: 16-pixel corners that a 9-slice keeps.</summary>
    internal static Sprite PanelSprite()
    {
        const int n = 48, r = 14;
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = Math.Max(0, Math.Max(r - x, x - (n - 1 - r))), dy = Math.Max(0, Math.Max(r - y, y - (n - 1 - r)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                px[y * n + x] = d > r ? Color.Transparent : d > r - 4 || x < 4 && dy == 0 || y < 4 && dx == 0 || x >= n - 4 && dy == 0 || y >= n - 4 && dx == 0
                    ? new Color(60, 30, 10) : Color.White;
            }
        var tex = Texture.FromColors(n, n, px, "panel");
        return new Sprite(tex, new Rect(0, 0, n, n), new Vector2(0.5f), 100, new Vector4(16, 16, 16, 16), "panel");
    }

    internal static Canvas Build()
    {
        var font = TextTests.BodyFont();
        var panel = PanelSprite();

        var canvas = UiKit.Canvas("sample");
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(720, 1280);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;

        var bg = UiKit.Add<Image>(canvas, "bg", Vector2.Zero);
        bg.RectTransform.StretchToParent();
        bg.Color = Background;

        var button = UiKit.Add<Button>(canvas, "start", new Vector2(420, 120), new Vector2(0, 360));
        var face = button.GameObject.AddComponent<Image>();
        face.Sprite = panel;
        face.Type = ImageType.Sliced;
        face.Color = ButtonColor;
        var label = UiKit.Add<Text>(button, "label", new Vector2(400, 100));
        label.Font = font;
        label.FontSize = 52;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Color(40, 20, 0);
        label.Value = "开始 開始 Start";
        label.RaycastTarget = false;

        var bar = UiKit.Add<Image>(canvas, "bar", new Vector2(500, 40), new Vector2(0, 150));
        bar.Color = BarBack;
        var fill = UiKit.Add<Image>(bar, "fill", new Vector2(500, 40));
        fill.Color = BarFill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.6f;

        var sr = UiKit.Add<ScrollRect>(canvas, "grid", new Vector2(600, 420), new Vector2(0, -250));
        sr.GameObject.AddComponent<Image>().Color = ViewColor;
        sr.GameObject.AddComponent<RectMask2D>();
        sr.Horizontal = false;
        var content = UiKit.Add<RectTransform>(sr, "content", Vector2.Zero);
        sr.Content = content;

        var template = new GameObject("cell");
        template.AddComponent<RectTransform>();
        var cellImage = template.AddComponent<Image>();
        cellImage.Sprite = panel;
        cellImage.Type = ImageType.Sliced;
        var num = new GameObject("num");
        num.Transform.SetParent(template.Transform, false);
        var numText = num.AddComponent<Text>();
        numText.RectTransform.StretchToParent();
        numText.Font = font;
        numText.FontSize = 44;
        numText.Alignment = TextAnchor.MiddleCenter;
        numText.Color = new Color(20, 30, 60);
        var sc = template.AddComponent<SampleCell>();
        sc.Label = numText;
        sc.Back = cellImage;
        template.SetActive(false);

        var grid = sr.GameObject.AddComponent<GridScrollView>();
        grid.CellTemplate = template;
        grid.CellSize = new Vector2(180, 120);
        grid.Spacing = new Vector2(15, 15);
        grid.CellsPerRow = 3;
        grid.SetData(Enumerable.Range(1, 30).ToList());
        grid.ScrollTo(4, 0, animated: false);

        // Material effects under the grid: a vertical gradient, and a cover with the ring reveal's round hole.
        var gradient = UiKit.Add<Image>(canvas, "gradient", new Vector2(200, 80), new Vector2(-200, -540));
        gradient.Material = new Material();
        gradient.Material.SetColor(Material.GradientTop, new Color(255, 0, 0));
        gradient.Material.SetColor(Material.GradientBottom, new Color(0, 0, 255));
        var under = UiKit.Add<Image>(canvas, "under", new Vector2(200, 120), new Vector2(200, -540));
        under.Color = Color.White;
        var cover = UiKit.Add<Image>(canvas, "cover", new Vector2(200, 120), new Vector2(200, -540));
        cover.Color = Color.Black;
        cover.Material = new Material();
        cover.Material.SetFloat(Material.Slider, 40);
        cover.Material.SetVector(Material.Center, new Vector4(20, 0, 0, 0));
        var radial = UiKit.Add<Image>(canvas, "radial", new Vector2(100, 100), new Vector2(0, -540));
        radial.Color = BarFill;
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;          // from the top, clockwise: a quarter is the top-right quadrant
        radial.FillAmount = 0.25f;
        return canvas;
    }
}
