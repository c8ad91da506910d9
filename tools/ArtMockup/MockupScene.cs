using System.Globalization;
using System.Text.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace ArtMockup;

/// The scene: one camera showing 7.2 x 12.8 m, so one picture pixel is one pixel of the 720x1280 window
/// (world pieces are 100 px per metre; interface pictures are drawn for the 720x1280 reference screen).
internal static class MockupScene
{
    private const float StartPadTop = -1.27f;
    private const float PillarRight = 0.6f;
    private static int _order;
    private static string _lang = "en";
    private static MockLabels _labels = null!;

    /// `zoom` (centre x, y and magnification) narrows the camera for close-ups of joints and outlines.
    public static void Build(string view, int tint, int background, string lang, Vector3? zoom = null)
    {
        _order = 0;
        _lang = lang;
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        if (zoom is { } z)
        {
            cam.Transform.Position = new Vector2(z.X, z.Y);
            camera.OrthographicSize = 6.4f / z.Z;
        }
        camera.BackgroundColor = Color.Black;
        _labels = new MockLabels(camera);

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
        Put("Level/Props#spin_bar", 1.45f, -3.75f, 0.5f, rotation: 62);
        Put("Level/Props#pinwheel", -0.9f, 4.1f, 0.5f, rotation: 10);
        Put("Level/Props#cloud", -1.8f, 1.9f, 0.8f);
        Put("Level/Props#balloon", -2.45f, 3.7f, 0.5f);
        Put("Level/Props#spring_ball", 0.95f, 4.05f, 0.8f);
        Sliced("Level/Surfaces#ground_sand", 2.1f, -5.2f, 2.3f, 2.0f);
        Put("Level/Goal#goal", 3.05f, -3.22f);
        Put("Level/Coin#coin_0", -0.45f, 2.75f);
        Put("Level/Coin#coin_2", 0.2f, 2.98f);
        Put("Level/Coin#coin_4", 0.85f, 3.2f);
        // A soft shadow on the pad under the standing ragdoll's feet.
        Put("Level/Props#shadow_round", -2.55f, StartPadTop + 0.02f, 0.5f);
        Ragdolls();
        _order = 500;
    }

    /// Three ragdolls, each dressed from a different skin sheet: Rookie standing on the start pad, Cowpoke in
    /// mid-flight with limbs spread (a trail of puffs behind), Froggy stuck to the side of the stone pillar.
    private static void Ragdolls()
    {
        var standing = MockRagdoll.Build(0, new Dictionary<string, float>
        {
            ["head"] = 3, ["upper_arm_1"] = -13, ["lower_arm_1"] = -6, ["upper_arm_2"] = 13, ["lower_arm_2"] = 6,
            ["thigh_1"] = -4, ["leg_1"] = 3, ["foot_1"] = 1, ["thigh_2"] = 4, ["leg_2"] = -3, ["foot_2"] = -1,
        }, new Vector2(-2.55f, 0), 100);
        MockRagdoll.Shift(standing, new Vector2(0, StartPadTop - MockRagdoll.LowestSole(standing)));

        Trail(new Vector2(-1.75f, 0.05f), new Vector2(-0.1f, 0.95f), 0.45f);
        MockRagdoll.Build(20, new Dictionary<string, float>
        {
            ["body"] = -25, ["head"] = 12, ["upper_arm_1"] = -125, ["lower_arm_1"] = -25, ["upper_arm_2"] = 115, ["lower_arm_2"] = 30,
            ["thigh_1"] = -40, ["leg_1"] = 25, ["foot_1"] = 10, ["thigh_2"] = 35, ["leg_2"] = -30, ["foot_2"] = -10,
        }, new Vector2(0.35f, 1.05f), 120);

        var clinging = MockRagdoll.Build(45, new Dictionary<string, float>
        {
            ["body"] = 8, ["head"] = -6, ["upper_arm_1"] = -168, ["lower_arm_1"] = -12, ["upper_arm_2"] = 22, ["lower_arm_2"] = 28,
            ["thigh_1"] = -42, ["leg_1"] = 30, ["foot_1"] = -86, ["thigh_2"] = 10, ["leg_2"] = -22, ["foot_2"] = 8,
        }, new Vector2(1.0f, -1.9f), 140);
        // The hand sticks to the shaft's right face.
        var hand = MockRagdoll.Hand(clinging, 1);
        MockRagdoll.Shift(clinging, new Vector2(PillarRight + 0.03f - hand.X, -1.3f - hand.Y));
    }

    /// Puffs growing and brightening along a throw arc from `from` toward `to` (bulging up by `lift` midway).
    private static void Trail(Vector2 from, Vector2 to, float lift)
    {
        const int n = 7;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            var p = Vector2.Lerp(from, to, t) + new Vector2(0, lift * 4 * t * (1 - t));
            var r = Put("Effects/SoftCircle", p.X, p.Y, 0.3f + 0.35f * t);
            r.Color = new Color(255, 255, 255, (int)(90 + 130 * t));
        }
    }

    /// The in-game bar: coin counter, level title over the progress bar with the level badges, pause and home.
    private static void Hud()
    {
        Sliced("UI/Pictures/Panels#pill", -3.45f, 5.62f, 2.1f, 0.72f);
        Put("UI/Pictures/Icons#coin", -3.05f, 5.98f, 0.62f);
        _labels.Add("1,250", -2.62f, 5.98f, 38, Color.White, TextAnchor.MiddleLeft);
        _labels.Add(Say("Level 12", "第12关", "第12關"), 0, 5.92f, 40, Color.White);
        Sliced("UI/Pictures/Controls#progress_frame", -1.6f, 4.92f, 3.2f, 0.5f);
        Sliced("UI/Pictures/Controls#progress_fill", -1.54f, 4.98f, 1.9f, 0.38f);
        Put("UI/Pictures/Controls#level_badge", -1.75f, 5.17f, 0.72f);
        _labels.Add("12", -1.75f, 5.19f, 30, Color.White);
        Put("UI/Pictures/Controls#level_badge_next", 1.75f, 5.17f, 0.72f);
        _labels.Add("13", 1.75f, 5.19f, 30, Color.White);
        Put("UI/Pictures/Buttons#btn_round_orange", 2.95f, 5.85f, 0.82f);
        Put("UI/Pictures/Icons#pause", 2.95f, 5.89f, 0.8f);
        Put("UI/Pictures/Buttons#btn_round_blue", 2.95f, 4.75f, 0.7f);
        Put("UI/Pictures/Icons#home", 2.95f, 4.79f, 0.68f);
    }

    /// The level complete board over the dimmed level: rays, ribbon with the caption, gift and reward, the
    /// next and video buttons, close, and a row of round icon buttons.
    private static void Panel()
    {
        var dim = Sliced("UI/Pictures/Panels#white", -3.6f, -6.4f, 7.2f, 12.8f);
        dim.Color = new Color(53, 38, 69) * 0.55f;
        var light = Put("UI/Pictures/Light", 0, 2.7f, 1.3f);
        light.Color = new Color(255, 236, 150);
        Sliced("UI/Pictures/Panels#panel", -2.9f, -2.9f, 5.8f, 6.3f);
        Sliced("UI/Pictures/Ribbons#ribbon_gold", -2.5f, 2.75f, 5.0f, 1.4f);
        Put($"{_lang}/TextImage/win", 0, 3.58f, _lang == "en" ? 0.78f : 0.9f);
        Put("UI/Pictures/GiftBox", 0, 1.6f, 0.85f);
        Sliced("UI/Pictures/Panels#pill_light", -1.1f, -0.15f, 2.2f, 0.7f);
        Put("UI/Pictures/Icons#coin", -0.62f, 0.2f, 0.62f);
        _labels.Add("+50", -0.2f, 0.2f, 40, new Color(255, 214, 64), TextAnchor.MiddleLeft);
        Sliced("UI/Pictures/Buttons#btn_green", -1.9f, -1.6f, 3.8f, 1.16f);
        _labels.Add(Say("Next", "下一关", "下一關"), -0.2f, -0.98f, 54, Color.White);
        Put("UI/Pictures/Icons#next", 0.95f, -0.98f, 0.7f);
        Sliced("UI/Pictures/Buttons#btn_purple", -1.9f, -2.72f, 3.8f, 1.16f);
        Put("UI/Pictures/Icons#video", -1.0f, -2.1f, 0.72f);
        Put("UI/Pictures/Icons#coin", -0.15f, -2.1f, 0.56f);
        _labels.Add("×3", 0.2f, -2.1f, 46, Color.White, TextAnchor.MiddleLeft);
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

    private static string Say(string en, string zh, string zht) => _lang switch { "zh" => zh, "zht" => zht, _ => en };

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
