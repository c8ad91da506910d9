using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Tests.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.UI;

/// <summary>
/// The texts a frame draws, as a check of a screen reads them: what drawing leaves out is left out, and lines are
/// where drawing puts them (screen pixels, origin bottom-left; the 540x960 test screen with one unit a pixel).
/// </summary>
public sealed class DrawnTextsTests
{
    private static Text Label(Component parent, string name, string value, Vector2 size, Vector2 pos = default)
    {
        var t = UiKit.Add<Text>(parent, name, size, pos);
        t.Font = TextTests.BodyFont();
        t.FontSize = 30;
        t.Value = value;
        return t;
    }

    [Fact]
    public void Only_what_drawing_shows_is_listed_with_its_lines_where_they_are_drawn()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var canvas = UiKit.Canvas("ui");
        var centred = Label(canvas, "centred", "Play", new Vector2(300, 100), new Vector2(0, 200));
        centred.Alignment = TextAnchor.MiddleCenter;
        var cut = Label(canvas, "cut", "one two three four", new Vector2(90, 40), new Vector2(0, -100));
        Label(canvas, "off", "inactive", new Vector2(200, 50)).GameObject.SetActive(false);
        Label(canvas, "empty", "", new Vector2(200, 50));
        var faded = UiKit.Add<CanvasGroup>(canvas, "faded", new Vector2(200, 200));
        faded.Alpha = 0;
        Label(faded, "under a clear group", "hidden", new Vector2(200, 50));
        var noFont = Label(canvas, "no font", "blank", new Vector2(200, 50), new Vector2(0, -300));
        noFont.Font = null;
        host.Step(1);

        var drawn = UISystem.Get().DrawnTexts();
        Assert.Equal(["centred", "cut", "no font"], drawn.Select(d => d.Text.GameObject.Name));

        var play = drawn[0];
        Assert.Equal(new Rect(120, 630, 300, 100), play.Box);
        var line = Assert.Single(play.Lines);
        Assert.Equal("Play", line.Text);
        // Centred both ways in its box, as drawn.
        Assert.Equal(270, line.Box.Center.X, 1);
        Assert.Equal(680, line.Box.Center.Y, 1);
        Assert.InRange(line.Box.Width, 30, 120);
        Assert.True(play.HasFont);
        Assert.Equal(1f, play.Opacity);

        // A box one line high keeps its first line; the lines below are dropped, as drawing drops them.
        var four = drawn[1];
        Assert.True(four.DroppedLines >= 1, $"{four.DroppedLines} lines dropped");
        Assert.Equal(four.Text.LineCount - four.DroppedLines, four.Lines.Count);
        Assert.Equal("one", four.Lines[0].Text);

        Assert.False(drawn[2].HasFont);
    }

    [Fact]
    public void A_mask_above_a_text_gives_its_clip_and_an_emptied_mask_leaves_it_out()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var canvas = UiKit.Canvas("ui");
        var view = UiKit.Add<RectMask2D>(canvas, "view", new Vector2(200, 100));
        Label(view, "row", "a long row of words", new Vector2(400, 50));
        host.Step(1);

        var row = Assert.Single(UISystem.Get().DrawnTexts());
        Assert.Equal(new Rect(170, 430, 200, 100), row.Clip);

        view.RectTransform.SizeDelta = new Vector2(0, 100);
        host.Step(1);
        Assert.Empty(UISystem.Get().DrawnTexts());
    }

    /// <summary>Screen.Capture in a real window: the PNG is written and the callback runs after that frame's drawing.</summary>
    [Fact]
    public void A_capture_saves_the_next_drawn_frame_and_answers_after_it()
    {
        var result = ChildProcess.Run(typeof(DrawnTextsTests), nameof(CaptureOnce), [],
            new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "offscreen", ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(result.ExitCode == 0, result.Output);
        var line = result.Output.Split('\n').Single(l => l.StartsWith("captured ", StringComparison.Ordinal)).Trim();
        // Asked on frame 5 (maybe before the window could draw: the early start), answered once on the first frame
        // drawn after, with the file there and that frame's one text listed.
        var parts = line.Split(' ');
        Assert.Equal(["captured", "True", "frame"], parts[..3]);
        Assert.InRange(int.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture), 5, 60);
        Assert.Equal(["png", "True", "texts", "1"], parts[4..]);
    }

    internal static int CaptureOnce(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-ui-tests", "capture-" + Environment.ProcessId);
        var png = Path.Combine(dir, "frame.png");
        var window = new WindowOptions { Width = 96, Height = 96, VSync = false };
        int answers = 0;
        using var host = new WindowHost(new HostOptions { DataDir = dir }, window, _ =>
        {
            var canvas = UiKit.Canvas("ui");
            Label(canvas, "label", "Hi", new Vector2(80, 40));
            new GameObject("asker").AddComponent<CaptureAsker>().Ask = () => Screen.Capture(png, saved =>
            {
                answers++;
                Console.WriteLine($"captured {saved} frame {Time.FrameCount} png {File.Exists(png) && new FileInfo(png).Length > 0} texts {UISystem.Get().DrawnTexts().Count}");
                Application.Quit();
            });
        });
        host.Run();
        return answers == 1 ? 0 : 1;
    }

    private sealed class CaptureAsker : Component
    {
        public Action? Ask;
        protected override void Update()
        {
            if (Time.FrameCount == 5) Ask?.Invoke();
        }
    }
}
