using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Tests.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;
using StbImageSharp;

namespace Clingshot.Engine.Tests.UI;

/// <summary>
/// Text fields in a real window (SDL's offscreen driver), 540x960: an account field with a selection or a password
/// field with its caret, an empty field's placeholder, and Chinese in both scripts. Where the highlight, the caret
/// and the glyphs must be is computed from the same scene laid out headless. The screenshots stay in the temporary
/// folder ("clingshot-ui-tests") for a person to look at.
/// </summary>
public sealed class InputFieldWindowTests
{
    private static readonly Color Background = new(30, 40, 70);
    private static readonly Color FieldColor = new(250, 250, 250);
    private static readonly Color Ink = new(20, 20, 30);
    private static readonly Color Hint = new(150, 150, 160);
    private const int W = 540, H = 960;

    private sealed record Scene(InputField Account, InputField Password, InputField Empty, InputField Chinese);

    /// <summary>The scene; <paramref name="focus"/> is "selection" (the account field, "01 玩家" selected) or
    /// "caret" (the password field, caret at its end).</summary>
    private static Scene Build(string focus)
    {
        var font = TextTests.BodyFont();
        var canvas = UiKit.Canvas("login");
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(720, 1280);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        var bg = UiKit.Add<Image>(canvas, "bg", Vector2.Zero);
        bg.RectTransform.StretchToParent();
        bg.Color = Background;

        InputField Field(string name, float y, string value, string placeholder, ContentType type)
        {
            var field = UiKit.Add<InputField>(canvas, name, new Vector2(600, 90), new Vector2(0, y));
            field.GameObject.AddComponent<Image>().Color = FieldColor;
            field.CaretBlinkRate = 0;                  // a screenshot of a blinking caret must not depend on the frame
            var hint = UiKit.Add<Text>(field, "placeholder", Vector2.Zero);
            var text = UiKit.Add<Text>(field, "text", Vector2.Zero);
            foreach (var t in new[] { hint, text })
            {
                t.RectTransform.StretchToParent();
                t.RectTransform.OffsetMin = new Vector2(20, 0);
                t.RectTransform.OffsetMax = new Vector2(-20, 0);
                t.Font = font;
                t.FontSize = 44;
                t.Alignment = TextAnchor.MiddleLeft;
                t.RaycastTarget = false;
            }
            hint.Color = Hint;
            hint.Value = placeholder;
            text.Color = Ink;
            field.TextComponent = text;
            field.Placeholder = hint;
            field.ContentType = type;
            field.Value = value;
            return field;
        }

        var scene = new Scene(
            Field("account", 330, "player_01 玩家", "账号", ContentType.Standard),
            Field("password", 180, "hunter2", "密码", ContentType.Password),
            Field("empty", 30, "", "输入账号 Account", ContentType.Standard),
            Field("chinese", -120, "账号登录 關卡 Level", "", ContentType.Standard));
        if (focus == "selection")
        {
            scene.Account.ActivateInputField();
            scene.Account.SelectionAnchorPosition = 7;
            scene.Account.SelectionFocusPosition = 12;
        }
        else scene.Password.ActivateInputField();
        return scene;
    }

    /// <summary>The child: opens the window, builds the scene, checks the system clipboard, saves frame 10.</summary>
    internal static int DrawFields(string[] args)
    {
        var options = new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "clingshot-ui-tests", $"data-{Environment.ProcessId}") };
        var window = new WindowOptions
        {
            Width = W, Height = H, VSync = false, ScreenshotPath = args[0], ScreenshotFrame = 10,
            // The system clipboard comes with the window.
            WindowOpened = rt =>
            {
                // SDL keeps the text even where the video driver has no clipboard of its own.
                var clipboard = rt.Input.Clipboard;
                clipboard.SetText("剪贴板 clip");
                Console.WriteLine($"clipboard {clipboard.GetType().Name} system={(clipboard as SdlClipboard)?.IsSystem} [{clipboard.GetText()}]");
            },
        };
        using var host = new WindowHost(options, window, _ => Build(args[1]));
        host.Run();
        return host.ScreenshotWritten ? 0 : 1;
    }

    /// <summary>Screen-pixel boxes (origin bottom-left) of parts of a field's first line, laid out headless.</summary>
    private sealed class Layout : IDisposable
    {
        private readonly HeadlessHost _host = new(new HostOptions { ScreenWidth = W, ScreenHeight = H, RethrowHookExceptions = true });
        public readonly Scene Scene;

        public Layout(string focus)
        {
            Scene = Build(focus);
            _host.Step(2);
        }

        /// <summary>The line box of the field's text between two local x positions, in screen pixels.</summary>
        public static Rect Box(InputField f, float fromX, float toX)
        {
            f.TryGetCaretGeometry(out var line, out _, out _, out _);
            var t = f.TextComponent!.Transform;
            var a = t.TransformPoint(new Vector2(fromX, line.Y));
            var b = t.TransformPoint(new Vector2(toX, line.YMax));
            return Rect.MinMax(a.X, a.Y, b.X, b.Y);
        }

        public static Rect Glyphs(InputField f, int from, int to)
        {
            f.TryGetCaretGeometry(out var line, out _, out _, out _);
            var text = f.TextComponent!;
            var shown = f.ShownText;
            return Box(f, line.X + text.MeasureLaidOut(shown[..from]), line.X + text.MeasureLaidOut(shown[..to]));
        }

        public void Dispose() => _host.Dispose();
    }

    private sealed class Picture(ImageResult img)
    {
        public Color At(float x, float y)
        {
            int px = Math.Clamp((int)x, 0, img.Width - 1), py = Math.Clamp(img.Height - 1 - (int)y, 0, img.Height - 1);
            int i = (py * img.Width + px) * 4;
            return new Color(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }

        public int Count(Rect r, Func<Color, bool> match)
        {
            int n = 0;
            for (float y = r.Y + 0.5f; y < r.YMax; y++)
                for (float x = r.X + 0.5f; x < r.XMax; x++)
                    if (match(At(x, y))) n++;
            return n;
        }

        /// <summary>The most separate dark runs along any one row of the box.</summary>
        public int MostRuns(Rect r)
        {
            int best = 0;
            for (float y = r.Y + 0.5f; y < r.YMax; y++)
            {
                int runs = 0;
                bool inRun = false;
                for (float x = r.X + 0.5f; x < r.XMax; x++)
                {
                    bool dark = IsInk(At(x, y));
                    if (dark && !inRun) runs++;
                    inRun = dark;
                }
                best = Math.Max(best, runs);
            }
            return best;
        }
    }

    private static Rect Inset(Rect r, float d) => new(r.X + d, r.Y, r.Width - 2 * d, r.Height);

    private static bool IsInk(Color c) => c.R < 110 && c.G < 110 && c.B < 130;
    private static bool IsHighlight(Color c) => c.B > 235 && c.R is > 160 and < 225 && c.G is > 195 and < 235;
    private static bool IsHint(Color c) => c.R is > 130 and < 215 && Math.Abs(c.R - c.G) < 12 && c.B >= c.R - 4 && c.B < 225;

    private static (Picture Picture, string Output) Shoot(string focus)
    {
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-ui-tests");
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, $"input-fields-{focus}-{Environment.ProcessId}.png");
        File.Delete(shot);
        var result = ChildProcess.Run(typeof(InputFieldWindowTests), nameof(DrawFields), [shot, focus],
            new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "offscreen", ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(result.ExitCode == 0 && File.Exists(shot), $"exit {result.ExitCode}\n{result.Output}");
        using var fs = File.OpenRead(shot);
        var img = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((W, H), (img.Width, img.Height));
        return (new Picture(img), result.Output);
    }

    [Fact]
    public void A_selection_lies_under_its_glyphs_and_placeholders_and_chinese_read()
    {
        var (pic, output) = Shoot("selection");
        Assert.Contains("clipboard SdlClipboard system=True [剪贴板 clip]", output);
        using var layout = new Layout("selection");
        var s = layout.Scene;

        // "01 玩家" is highlighted, "player_" is not; the glyphs stay dark on top of the highlight.
        var selected = Layout.Glyphs(s.Account, 7, 12);
        var before = Inset(Layout.Glyphs(s.Account, 0, 7), 2);      // clear of the highlight's anti-aliased edge
        int lit = pic.Count(selected, IsHighlight);
        Assert.True(lit > selected.Width * selected.Height * 0.4f, $"{lit} highlight pixels in {selected}");
        Assert.True(pic.Count(selected, IsInk) > 100, "the selected glyphs are drawn over the highlight");
        Assert.Equal(0, pic.Count(before, IsHighlight));
        Assert.True(pic.Count(before, IsInk) > 200);

        // The empty field shows its grey placeholder (its toggling is tested headless).
        var hint = Layout.Glyphs(s.Empty, 0, 0) with { Width = 300 };
        Assert.True(pic.Count(hint, IsHint) > 300, $"{pic.Count(hint, IsHint)} placeholder pixels");

        // Each Chinese character of "账号登录 關卡 Level" has strokes of its own.
        foreach (var (from, to) in new[] { (0, 1), (1, 2), (2, 3), (3, 4), (5, 6), (6, 7), (8, 13) })
        {
            var box = Layout.Glyphs(s.Chinese, from, to);
            Assert.True(pic.Count(box, IsInk) > box.Width * box.Height * 0.06f, $"character {from} at {box}: {pic.Count(box, IsInk)} ink pixels");
        }
        Assert.Equal(FieldColor, pic.At(Layout.Glyphs(s.Chinese, 13, 13).XMax + 30, Layout.Glyphs(s.Chinese, 0, 1).Center.Y));
    }

    [Fact]
    public void A_password_shows_separate_dots_and_the_caret_after_them()
    {
        var (pic, _) = Shoot("caret");
        using var layout = new Layout("caret");
        var p = layout.Scene.Password;
        Assert.Equal("•••••••", p.TextComponent!.Value);
        Assert.Equal(7, pic.MostRuns(Inset(Layout.Glyphs(p, 0, 7), 2)));   // clear of the caret

        p.TryGetCaretGeometry(out var line, out float caretX, out _, out _);
        var caret = Layout.Box(p, caretX - 1, caretX + 1);
        var column = pic.Count(caret, IsInk);
        Assert.True(column > caret.Height * 0.8f, $"{column} caret pixels in {caret}");
        var after = Layout.Box(p, caretX + 4, line.X + 400);
        Assert.Equal(0, pic.Count(after, IsInk));
        Assert.Equal(0, pic.Count(Layout.Glyphs(layout.Scene.Account, 0, 12), IsHighlight));   // not focused: no selection
    }
}
