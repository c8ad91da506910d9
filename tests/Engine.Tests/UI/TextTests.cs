/*
 * Checks how Text breaks lines, fits its font size, picks glyphs from a chain of faces and copes
 * with having no font. Each test opens a headless host first, builds its texts through MakeText,
 * each on a canvas of its own, and then reads computed results such as Lines, UsedFontSize and
 * PreferredSize. The fonts are real files read from the source tree, so the tests need the
 * repository on the machine that runs them. Other interface tests borrow BodyFont as well.
 */
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.UI;

public class TextTests
{
    // Builds may put the test binaries anywhere: find the repository from this source file's place.
    internal static string FontsDir => Path.GetFullPath(Path.Combine(SourceDir(), "..", "..", "..", "src", "Game", "Content", "Fonts"));

    /// <summary>
    /// The compiler fills in the path of the calling file, which is this one, so the folder is
    /// tests/Engine.Tests/UI and three steps up reach the repository root. Moving this file to
    /// another depth breaks FontsDir.
    /// </summary>
    private static string SourceDir([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;

    internal static Font BodyFont() => Font.FromFiles("body",
        Path.Combine(FontsDir, "ClingshotText-Regular.ttf"), Path.Combine(FontsDir, "ClingshotTextTC-Regular.otf"));

    /// <summary>
    /// The size of 32 set here is what the widths and expected measures in the tests are reckoned
    /// from. A null font leaves the text without a face of its own.
    /// </summary>
    private static Text MakeText(Vector2 size, string value, Font? font)
    {
        var canvas = UiKit.Canvas("ui");
        var t = UiKit.Add<Text>(canvas, "t", size);
        t.Font = font;
        t.FontSize = 32;
        t.Value = value;
        return t;
    }

    [Fact]
    public void Lines_wrap_at_spaces_and_between_chinese_characters_within_the_width()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        // At size 32 a width of 80 holds two Chinese characters but not three, so each pair takes
        // a line, and the spaces at the breaks appear in no line.
        var t = MakeText(new Vector2(80, 400), "开始 開始 Start", BodyFont());
        var lines = t.Lines.ToArray();
        Assert.Equal(["开始", "開始", "Start"], lines);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(t.Lines);
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        t.RectTransform.SizeDelta = new Vector2(50, 400);      // narrower than two characters: one per line
        var narrow = t.Lines.ToArray();
        Assert.Equal(["开", "始", "開", "始"], narrow[..4]);
        // The pieces are joined before comparing, so the test does not depend on where the face's
        // widths cut the word.
        Assert.Equal("Start", string.Concat(narrow[4..]));        // a word longer than the line is cut
        t.Value = "first\nsecond";
        t.RectTransform.SizeDelta = new Vector2(400, 400);
        Assert.Equal(["first", "second"], t.Lines.ToArray());
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var t = MakeText(new Vector2(200, 80), "金币 coins 12345 金币 coins 12345", BodyFont());
        t.ResizeTextForBestFit = true;
        t.MinSize = 8;
        t.MaxSize = 60;
        int fitted = t.UsedFontSize;
        // Strictly between MinSize and MaxSize, so the size came from fitting and not from either
        // limit.
        Assert.InRange(fitted, 9, 59);
        Assert.True(t.LineCount * fitted <= 80 * 1.5f);
        t.RectTransform.SizeDelta = new Vector2(400, 160);
        Assert.True(t.UsedFontSize > fitted);
        t.Value = "x";
        Assert.Equal(60, t.UsedFontSize);                       // never past the largest size
    }

    [Fact]
    public void Fallback_faces_supply_missing_glyphs_and_sizes_need_no_device()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var title = Font.FromFiles("title", Path.Combine(FontsDir, "ClingshotTitle-Bold.ttf"));
        var chained = title.WithFallbacks(BodyFont());
        var body = BodyFont();
        var a = MakeText(new Vector2(500, 100), "开始", chained);
        var b = MakeText(new Vector2(500, 100), "开始", body);
        Assert.Equal(b.PreferredSize.X, a.PreferredSize.X, 1);
        var latinTitle = MakeText(new Vector2(500, 100), "Start", chained);
        var latinBody = MakeText(new Vector2(500, 100), "Start", body);
        Assert.NotEqual(latinBody.PreferredSize.X, latinTitle.PreferredSize.X);    // the title face comes first
        // No font at all: a stand-in metric of half an em per character.
        var none = MakeText(new Vector2(500, 100), "abcd", null);
        // Four characters of 16 units each make 64, and one line of size 32 makes the height.
        Assert.Equal(new Vector2(64, 32), none.PreferredSize);
    }

    [Fact]
    public void A_text_with_no_font_logs_one_error_naming_it_and_the_default_font_draws_it()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        using var log = Clingshot.Engine.Core.Debug.Capture();
        var blank = MakeText(new Vector2(300, 60), "Play", null);
        var empty = MakeText(new Vector2(300, 60), "", null);
        var ui = host.Runtime.GetSystem<UISystem>();
        ui.Render(null);
        ui.Render(null);
        var errors = log.Errors.ToArray();
        var error = Assert.Single(errors);          // once, however often it is drawn; an empty text has nothing to miss
        Assert.Contains(blank.Transform.GetPath(), error);
        Assert.Contains("\"Play\"", error);
        // Set once for the running game, it serves every text without its own.
        Text.DefaultFont = BodyFont();
        var later = MakeText(new Vector2(300, 60), "开始", null);
        ui.Render(null);
        // Still the one error from before: the new text found the default font and added none.
        Assert.Single(log.Errors);
        Assert.NotEqual(new Vector2(32, 32), later.PreferredSize);    // measured by the real face, not the stand-in
        _ = empty;
    }
}
