using System.Globalization;
using System.Text.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace ArtMockup;

/// The scene: one camera showing 7.2 x 12.8 m, so one picture pixel is one pixel of the 720x1280 window
/// (world pieces are 100 px per metre; interface pictures are drawn for the 720x1280 reference screen).
internal static class MockupScene
{
    private const float Ppu = 100f;
    private static int _order;

    public static void Build(string view, int tint, int background)
    {
        _order = 0;
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = Color.Black;

        Background(tint, background);
        Level();
        if (view == "panel") Panel();
        else Hud();
    }

    private static void Background(int tint, int background)
    {
        var (top, bottom) = Tint(tint);
        var r = Put($"Backgrounds/BG_{background}", 0, 0, 1.25f);
        r.Material.SetColor(Material.GradientTop, top);
        r.Material.SetColor(Material.GradientBottom, bottom);
        r.Material.SetFloat(Material.OffsetX, 0.3f);
    }

    private static void Level()
    {
        Tiled("Level/FallZone", 0, -5.3f, 7.68f, 2.56f, pivotTop: true);
        Sliced("Level/Surfaces#ground_grass", -3.9f, -5.2f, 2.9f, 3.1f);
        Put("Level/Surfaces#start_platform", -2.55f, -1.6f);
        Sliced("Level/Pillars#pillar_stone", -0.25f, -5.1f, 1.0f, 4.4f);
        Sliced("Level/Surfaces#platform_wood", -0.6f, -0.78f, 1.7f, 0.62f);
        Sliced("Level/Surfaces#surface_ice", 1.2f, 1.3f, 2.3f, 0.82f);
        Put("Level/Props#spin_bar", 1.45f, -2.0f, 0.5f, rotation: 25);
        Put("Level/Props#pinwheel", -0.85f, 4.75f, 0.5f, rotation: 10);
        Put("Level/Props#cloud", -1.8f, 1.9f, 0.8f);
        Put("Level/Props#balloon", -2.45f, 3.7f, 0.5f);
        Put("Level/Props#spring_ball", 0.7f, 4.2f, 0.8f);
        Sliced("Level/Surfaces#ground_sand", 2.1f, -5.2f, 2.3f, 2.0f);
        Put("Level/Goal#goal", 3.05f, -3.22f);
        Put("Level/Coin#coin_0", -0.45f, 2.75f);
        Put("Level/Coin#coin_2", 0.2f, 2.98f);
        Put("Level/Coin#coin_4", 0.85f, 3.2f);
        Put("Level/Props#shadow_round", -2.55f, -1.95f, 0.8f);
        Skins();
    }

    /// Three skin previews from the "Bodys" sheet, when the character art is there, scaled to the
    /// ragdoll's 1.6 m and standing on the start pad, the plank and the ice.
    private static void Skins()
    {
        (float X, float Y)[] spots = [(-2.55f, -1.28f), (0.25f, -0.15f), (2.35f, 2.12f)];
        for (int i = 0; i < spots.Length; i++)
        {
            var sprite = Resources.Load<Sprite>($"Bodys#body_{i * 7}");
            if (sprite is null) return;
            float scale = 1.6f / sprite.Size.Y;
            var r = Put($"Bodys#body_{i * 7}", 0, 0, scale);
            r.Transform.Position = new Vector2(spots[i].X, spots[i].Y + sprite.Pivot.Y * sprite.Size.Y * scale);
        }
    }

    private static void Hud()
    {
        Sliced("UI/Pictures/Panels#pill", -3.4f, 5.45f, 2.1f, 0.72f);
        Put("UI/Pictures/Icons#coin", -3.0f, 5.81f, 0.62f);
        Sliced("UI/Pictures/Controls#progress_frame", -1.6f, 5.3f, 3.2f, 0.5f);
        Sliced("UI/Pictures/Controls#progress_fill", -1.54f, 5.36f, 1.9f, 0.38f);
        Put("UI/Pictures/Controls#level_badge", -1.75f, 5.55f, 0.72f);
        Put("UI/Pictures/Controls#level_badge_next", 1.75f, 5.55f, 0.72f);
        Put("UI/Pictures/Buttons#btn_round_orange", 2.95f, 5.72f, 0.82f);
        Put("UI/Pictures/Icons#pause", 2.95f, 5.76f, 0.8f);
        Put("UI/Pictures/Buttons#btn_round_blue", 2.95f, 4.62f, 0.7f);
        Put("UI/Pictures/Icons#home", 2.95f, 4.66f, 0.68f);
    }

    private static void Panel()
    {
        var dim = Sliced("UI/Pictures/Panels#white", -3.6f, -6.4f, 7.2f, 12.8f);
        dim.Color = new Color(53, 38, 69) * 0.55f;
        var light = Put("UI/Pictures/Light", 0, 2.7f, 1.3f);
        light.Color = new Color(255, 236, 150);
        Sliced("UI/Pictures/Panels#panel", -2.9f, -2.9f, 5.8f, 6.3f);
        Sliced("UI/Pictures/Ribbons#ribbon_gold", -2.5f, 2.75f, 5.0f, 1.4f);
        Put("en/TextImage/win", 0, 3.58f, 0.78f);
        Put("UI/Pictures/GiftBox", 0, 1.55f, 0.85f);
        Put("UI/Pictures/Icons#coin", -0.55f, 0.12f, 0.7f);
        Put("UI/Pictures/Icons#coin", 0.0f, 0.27f, 0.7f);
        Put("UI/Pictures/Icons#coin", 0.55f, 0.12f, 0.7f);
        Sliced("UI/Pictures/Buttons#btn_green", -1.9f, -1.6f, 3.8f, 1.16f);
        Put("UI/Pictures/Icons#play", 0, -0.98f);
        Sliced("UI/Pictures/Buttons#btn_purple", -1.9f, -2.72f, 3.8f, 1.16f);
        Put("UI/Pictures/Icons#video", -0.9f, -2.1f, 0.75f);
        Put("UI/Pictures/Icons#coin", 0.2f, -2.1f, 0.6f);
        Put("UI/Pictures/Icons#plus", 0.85f, -2.1f, 0.6f);
        Put("UI/Pictures/Buttons#btn_round_red", 2.75f, 3.3f, 0.82f);
        Put("UI/Pictures/Icons#close", 2.75f, 3.34f, 0.75f);
        string[] icons = ["home", "skins", "levels", "settings"];
        string[] colours = ["blue", "pink", "yellow", "green"];
        for (int i = 0; i < icons.Length; i++)
        {
            float x = -2.4f + i * 1.6f;
            Put($"UI/Pictures/Buttons#btn_round_{colours[i]}", x, -4.4f);
            Put($"UI/Pictures/Icons#{icons[i]}", x, -4.36f);
        }
        Put("UI/Pictures/Icons#new_dot", 2.2f + 0.45f, -3.95f);
    }

    /// A picture at its native size (times scale), pivot at (x, y).
    private static SpriteRenderer Put(string path, float x, float y, float scale = 1, float rotation = 0)
    {
        var go = new GameObject(path);
        go.Transform.Position = new Vector2(x, y);
        go.Transform.LocalScale = new Vector2(scale);
        go.Transform.Rotation = rotation;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Resources.Load<Sprite>(path) ?? throw new FileNotFoundException("no sprite " + path);
        r.SortingOrder = _order++;
        return r;
    }

    /// A 9-sliced picture covering the world rectangle from (x, y) (bottom-left) of size w x h.
    private static SpriteRenderer Sliced(string path, float x, float y, float w, float h)
    {
        var r = Put(path, 0, 0);
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(w, h);
        var pivot = r.Sprite!.Pivot;
        r.Transform.Position = new Vector2(x + pivot.X * w, y + pivot.Y * h);
        return r;
    }

    /// A repeated picture over a rectangle; with pivotTop the rectangle hangs from y.
    private static void Tiled(string path, float x, float y, float w, float h, bool pivotTop)
    {
        var r = Put(path, 0, 0);
        r.DrawMode = SpriteDrawMode.Tiled;
        r.Size = new Vector2(w, h);
        var pivot = r.Sprite!.Pivot;
        float bottom = pivotTop ? y - h : y;
        r.Transform.Position = new Vector2(x - w / 2 + pivot.X * w, bottom + pivot.Y * h);
    }

    /// Tint i of the background gradients, from Backgrounds/Tints.json.
    private static (Color Top, Color Bottom) Tint(int i)
    {
        var file = Path.Combine(Resources.ContentRoot, "Backgrounds", "Tints.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return (Parse(doc.RootElement.GetProperty("tops")[i].GetString()!), Parse(doc.RootElement.GetProperty("bottoms")[i].GetString()!));

        static Color Parse(string hex)
        {
            uint v = uint.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
    }
}
