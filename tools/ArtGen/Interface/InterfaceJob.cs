#pragma warning disable CS0618 // SkiaSharp 4 prefers SKPathBuilder; in-place SKPath building still works and reads shorter.
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.FlatStyle;

namespace ArtGen.Interface;

/// Interface pictures under "UI/Pictures/": sheets of buttons, panels, ribbons, controls and icons,
/// and the larger single pictures.
public sealed class InterfaceJob : IArtJob
{
    public string Group => "Interface";

    public void Run(ArtContext ctx)
    {
        ctx.SaveSheet("UI/Pictures/Buttons", [.. Widgets.ButtonSprites()]);
        ctx.SaveSheet("UI/Pictures/Panels", [.. Widgets.PanelSprites()]);
        ctx.SaveSheet("UI/Pictures/Ribbons", [.. Widgets.RibbonSprites()]);
        ctx.SaveSheet("UI/Pictures/Controls", [.. Widgets.ControlSprites()]);
        ctx.SaveSheet("UI/Pictures/Icons", [.. Icons.Sprites()]);

        ctx.SavePng("UI/Pictures/Control_Classic", ControlSets.Classic());
        ctx.SavePng("UI/Pictures/Control_Reverse", ControlSets.Reverse());
        ctx.SavePng("UI/Pictures/Light", Rays(512));
        ctx.SavePng("UI/Pictures/Glow", World.Pickups.Glow(256, White));
        ctx.SavePng("UI/Pictures/GiftBox", GiftBox());
        ctx.SavePng("UI/Pictures/CoinBig", World.Pickups.Coin(0, 192));
        ctx.SavePng("UI/Pictures/Curtain", Curtain());
        ctx.SavePng("UI/Pictures/Pedestal", Pedestal());
        ctx.SaveSpriteMeta("UI/Pictures/Pedestal", 0.5f, 0.62f, null);
    }

    /// The cover of the ring transition: plum with soft stars, 4 x 4 per tile with every other row
    /// offset; it repeats both ways, so it fills any screen.
    private static SKBitmap Curtain() => Draw(256, 256, c =>
    {
        c.Clear(Ink);
        using var star = Fill(Hex(0x4A3A63));
        using var dot = Fill(Hex(0x44345C));
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
            {
                float x = col * 64 + (row % 2) * 32 + 16, y = row * 64 + 16;
                using var p = Star(x, y, 12, 5.5f);
                c.DrawPath(p, star);
                c.DrawCircle(x + 32 > 256 ? x - 224 : x + 32, y + 32, 4, dot);
            }
    });

    /// The round stage under the preview character of the menus; its pivot is the stage's top centre.
    private static SKBitmap Pedestal() => Draw(320, 130, c =>
    {
        using var side = new SKPath();
        side.AddRoundRect(new SKRect(14, 40, 306, 118), 146, 38);
        SoftShadow(c, side, 0, 6, 6, 70);
        Shape(c, side, Hex(0x5C6BC0), 6);
        using var top = Ellipse(160, 50, 146, 38);
        using (var f = VerticalGradient(12, 88, Hex(0xA5E887), Hex(0x7ED957))) c.DrawPath(top, f);
        using (var s = Stroke(Ink, 6)) c.DrawPath(top, s);
        using var rim = Stroke(White.WithAlpha(120), 5);
        c.DrawOval(new SKRect(44, 24, 276, 72), rim);
    });

    /// White light rays for the glow behind rewards; tinted by the screens (one colour per bag level).
    private static SKBitmap Rays(int size) => Draw(size, size, c =>
    {
        float cx = size / 2f;
        using var rays = new SKPath();
        const int n = 14;
        for (int i = 0; i < n; i++)
        {
            double a0 = i * 2 * Math.PI / n, a1 = a0 + Math.PI / n * 0.7;
            rays.MoveTo(cx, cx);
            rays.LineTo(cx + (float)Math.Cos(a0) * cx, cx + (float)Math.Sin(a0) * cx);
            rays.LineTo(cx + (float)Math.Cos(a1) * cx, cx + (float)Math.Sin(a1) * cx);
            rays.Close();
        }
        using var fade = RadialGradient(new SKPoint(cx, cx), cx, White.WithAlpha(230), White.WithAlpha(0));
        c.DrawPath(rays, fade);
        using var core = RadialGradient(new SKPoint(cx, cx), cx * 0.45f, White.WithAlpha(255), White.WithAlpha(0));
        c.DrawCircle(cx, cx, cx * 0.45f, core);
    });

    private static SKBitmap GiftBox() => Icons.Gift(240);
}
