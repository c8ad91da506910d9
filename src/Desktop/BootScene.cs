using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Desktop;

/// <summary>
/// Shown until the game registers its first scene: the game's own pictures in a small live scene (a ragdoll drops onto
/// the start pad beside a pillar, a coin and the goal) under the title, so the first window already looks like the game.
/// Temporary: the menu scene replaces it.
/// </summary>
internal static class BootScene
{
    public const string Name = "Boot";
    private static int _order;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        _order = 0;
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = new Color(0x6E, 0xC6, 0xFF);

        // The sky tint's gradient over a background picture.
        var bg = Put("Backgrounds/BG_0", 0, 0, 1.3f);
        bg?.Material.SetColor(Material.GradientTop, new Color(0x6E, 0xC6, 0xFF));
        bg?.Material.SetColor(Material.GradientBottom, new Color(0xE3, 0xF6, 0xFF));

        Block("Level/Surfaces#ground_grass", -2.2f, -3.5f, 3.2f, 3.0f);
        Solid(Put("Level/Surfaces#start_platform", -2.2f, -1.4f), new Vector2(2.9f, 0.9f), new Vector2(0, -0.1f));
        Block("Level/Pillars#pillar_stone", 0.4f, -2.9f, 1.0f, 3.6f);
        Block("Level/Surfaces#ground_sand", 2.6f, -3.9f, 2.4f, 2.4f);
        Put("Level/Goal#goal", 2.6f, -2.7f);
        var coin = Put("Level/Coin#coin_0", 0.4f, 0.2f);
        if (coin is not null) coin.GameObject.AddComponent<BootCoinSpin>();
        var water = Put("Level/FallZone", 0, -4.9f);
        if (water is not null)
        {
            water.DrawMode = SpriteDrawMode.Tiled;
            water.Size = new Vector2(7.68f, 2.56f);
        }

        BootRagdoll.Build(20, new Vector2(-2.3f, -0.55f), 200);
        Title();
    }

    /// <summary>A picture at its native size (times scale), pivot at (x, y); null when the content lacks it.</summary>
    private static SpriteRenderer? Put(string path, float x, float y, float scale = 1)
    {
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null)
        {
            Debug.LogWarning($"Boot card: no picture {path}");
            return null;
        }
        var go = new GameObject(path);
        go.Transform.Position = new Vector2(x, y);
        go.Transform.LocalScale = new Vector2(scale);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = _order++;
        return r;
    }

    /// <summary>A 9-sliced piece of level with a collider of the same size, centred at (x, y).</summary>
    private static void Block(string path, float x, float y, float w, float h)
    {
        var r = Put(path, x, y);
        if (r is null) return;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(w, h);
        Solid(r, new Vector2(w, h), Vector2.Zero);
    }

    private static void Solid(SpriteRenderer? r, Vector2 size, Vector2 offset)
    {
        if (r is null) return;
        var box = r.GameObject.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = offset;
    }

    /// <summary>The title in the interface font, light face over a plum drop shadow, across the top of the screen.</summary>
    private static void Title()
    {
        var canvas = new GameObject("Title");
        canvas.AddComponent<Canvas>();
        Label(canvas, "Shadow", new Vector2(4, -96), new Color(0x35, 0x26, 0x45));
        Label(canvas, "Face", new Vector2(0, -90), Color.White);
    }

    private static void Label(GameObject canvas, string name, Vector2 offset, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 160);
        rt.AnchoredPosition = offset;
        var t = go.AddComponent<Text>();
        t.Font = Resources.Load<Font>("Fonts/ClingshotTitle-Bold");
        t.FontSize = 96;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = color;
        t.Value = "Clingshot";
    }
}

/// <summary>Turns the coin through its spin frames, forth and back.</summary>
internal sealed class BootCoinSpin : Component
{
    private readonly Sprite?[] _frames = new Sprite?[8];

    protected override void Awake()
    {
        for (int i = 0; i < _frames.Length; i++) _frames[i] = Resources.Load<Sprite>($"Level/Coin#coin_{i}");
    }

    protected override void Update()
    {
        // Faces the viewer for a while, then turns once (frames 0 to 7 and back).
        float t = Time.TimeSinceStart % 2f - 1.2f;
        int i = t < 0 ? 0 : Math.Min(13, (int)(t / 0.057f));
        if (_frames[i < 8 ? i : 14 - i] is { } s) GetComponent<SpriteRenderer>()!.Sprite = s;
    }
}
