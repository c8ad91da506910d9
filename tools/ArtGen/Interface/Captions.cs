#pragma warning disable CS0618 // SkiaSharp 4 prefers SKPathBuilder; in-place SKPath building still works and reads shorter.
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.FlatStyle;

namespace ArtGen.Interface;

/// The caption font: Debian's fonts-lxgw-wenkai covers Latin, simplified and traditional Chinese.
public static class CaptionFonts
{
    private static SKTypeface? _bold;
    public static SKTypeface Bold => _bold ??= LoadFont("LXGWWenKai-Bold.ttf");
}

/// Localized caption pictures ("TextImage/..."), one set per language folder. Each language folder
/// carries its own pictures: the game's localized loader has no fallback to a shared one.
public sealed class CaptionsJob : IArtJob
{
    public string Group => "Captions";

    public static readonly string[] Languages = ["zh", "zht", "en"];

    /// Name, its colour, the text in zh, zht and en, and a size factor (the title is drawn larger).
    public static readonly (string Name, uint Colour, string Zh, string Zht, string En, float Scale)[] Captions =
    [
        ("gxhd", 0xFFB300, "恭喜获得", "恭喜獲得", "YOU GOT IT!", 1f),
        ("cj", 0xFF5A5F, "抽奖", "抽獎", "LUCKY DRAW", 1f),
        ("title", 0x3FA9F5, "粘粘飞人", "黏黏飛人", "CLINGSHOT", 1.35f),
        ("win", 0x5BD15B, "过关！", "過關！", "LEVEL CLEAR!", 1f),
        ("bonus", 0x9B6BE8, "奖励关", "獎勵關", "BONUS LEVEL", 1f),
        ("pause", 0x3FA9F5, "暂停", "暫停", "PAUSED", 1f),
        ("skins", 0xFF7EB3, "皮肤", "皮膚", "SKINS", 1f),
        ("levels", 0xFF9F1C, "选关", "選關", "LEVELS", 1f),
        ("settings", 0x3FA9F5, "设置", "設定", "SETTINGS", 1f),
    ];

    public void Run(ArtContext ctx)
    {
        foreach (var (name, colour, zh, zht, en, scale) in Captions)
        {
            ctx.SavePng($"zh/TextImage/{name}", Render(zh, Hex(colour), 96 * scale));
            ctx.SavePng($"zht/TextImage/{name}", Render(zht, Hex(colour), 96 * scale));
            ctx.SavePng($"en/TextImage/{name}", Render(en, Hex(colour), 80 * scale));
        }
    }

    /// Chunky casual lettering: a thick plum outline, a coloured inner rim, a light gradient face
    /// and a drop shadow, on a transparent picture sized to the text.
    public static SKBitmap Render(string text, SKColor rim, float size)
    {
        using var font = new SKFont(CaptionFonts.Bold, size) { Embolden = true, Subpixel = false };
        if (!font.ContainsGlyphs(text))
            throw new InvalidOperationException($"caption font lacks glyphs for \"{text}\"");
        using var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.Bounds;
        const float outline = 11, pad = 8, shadow = 8;
        int w = (int)Math.Ceiling(b.Width + 2 * (outline + pad));
        int h = (int)Math.Ceiling(b.Height + 2 * (outline + pad) + shadow);
        return Draw(w, h, c =>
        {
            c.Translate(outline + pad - b.Left, outline + pad - b.Top);
            c.Save();
            c.Translate(0, shadow);
            using (var sh = Stroke(Ink.WithAlpha(150), outline * 2)) c.DrawPath(path, sh);
            c.Restore();
            using (var ink = Stroke(Ink, outline * 2)) c.DrawPath(path, ink);
            using (var r = Stroke(rim, outline * 0.9f)) c.DrawPath(path, r);
            using var face = VerticalGradient(b.Top, b.Bottom, White, Lighten(rim, 0.62f));
            c.DrawPath(path, face);
        });
    }
}
