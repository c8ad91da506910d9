using System.Text.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Clingshot.Util.Audio;
using Microsoft.Xna.Framework;
using Clingshot.Wiring;

namespace Clingshot.Game;

/// <summary>
/// The game's one scene, "Menu": the play objects (level controller, cameras, start platform, spawn mark, follow rig,
/// aim line, audio, background). The screen stack and the client launch are added by <see cref="AddScreens"/>.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>The ragdoll's parts are on this layer; they never collide with each other.</summary>
    public const int RagdollLayer = 8;

    /// <summary>World units from the screen's centre to its top: a full drag (20 units) fits the portrait screen.</summary>
    public const float ViewSize = 9f;

    /// <summary>The view leads the ragdoll by this much, so the next hold is on screen before the fling.</summary>
    public const float LookAhead = 2.5f;

    /// <summary>The height the follow camera keeps.</summary>
    public const float CameraHeight = 2.5f;

    /// <summary>
    /// World steps per fixed step and solver passes in each: a hinge limit only acts once a limb reaches it, so at
    /// one step a fixed step a limb flung or stopped hard passed its limit by up to 70°; twelve short steps keep
    /// every hinge within 4° through the launches and landings of the level replays.
    /// </summary>
    public const int SubSteps = 12, VelocityIterations = 12, PositionIterations = 6;

    /// <summary>Where the screen stack (ModMenu) and the client launch sequence join the scene; none until wired.</summary>
    public static readonly Wire<Action<Scene, ModLogic>?> AddScreens = new(null);

    /// <summary>What the scene plays on its first frame; null plays nothing (the main menu's play button will).</summary>
    public static readonly Wire<Func<LevelStarter, bool>?> StartOnLoad = new(_ => true);

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        Physics2D.IgnoreLayerCollision(RagdollLayer, RagdollLayer);
        Physics2D.VelocityIterations = VelocityIterations;
        Physics2D.PositionIterations = PositionIterations;
        Physics2D.SubSteps = SubSteps;

        new GameObject("ModTime").AddComponent<ModTime>();
        var data = new GameObject("ModData").AddComponent<ModData>();
        data.config = Resources.Load<TextAsset>(ModData.CatalogueResource);
        // The daily reset of the coin gift runs on the menu scene's first frame.
        new GameObject("LoginController").AddComponent<Clingshot.Client.Services.LoginController>();
        if (Resources.Load<GameObject>(AudioManager.TemplatePath) is { } audio) EngineObject.Instantiate(audio).Name = "AudioManager";

        var background = BuildBackground();
        // The first frame draws these two big pictures: decode them while the rest of the scene is built.
        background.image.Alive()?.Sprite?.Texture.Preload();

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = ViewSize;
        cam.Depth = 0;
        cam.ClearFlags = CameraClearFlags.DepthOnly;   // the background camera has drawn the sky below
        camGo.Transform.Position = new Vector2(0, CameraHeight);

        var uiCamGo = new GameObject("UICamera");
        var uiCam = uiCamGo.AddComponent<Camera>();
        uiCam.Depth = 10;
        uiCam.ClearFlags = CameraClearFlags.Nothing;
        uiCam.CullingMask = 0;   // draws only the canvases given to it

        var rigGo = new GameObject("Player_Cam");
        var rig = rigGo.AddComponent<VirtualCamera>();
        rig.OutputCamera = cam;
        rig.OrthographicSize = ViewSize;
        rig.Damping = new Vector2(0.35f, 0.5f);
        rig.FollowOffset = new Vector2(LookAhead, 0);
        rigGo.AddComponent<LockCameraY>().m_YPosition = CameraHeight;
        rigGo.AddComponent<BGCon>();
        var nudge = rigGo.AddComponent<CameraNudge>();
        nudge.view = cam;

        var platform = new GameObject("StartPlatform") { Tag = "Obstacle" };
        var pr = platform.AddComponent<SpriteRenderer>();
        pr.Sprite = Resources.Load<Sprite>("Level/Surfaces#start_platform");
        pr.Sprite?.Texture.Preload();
        pr.SortingOrder = 11;
        var box = platform.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2.9f, 0.9f);
        box.Offset = new Vector2(0, -0.1f);

        var spawn = new GameObject("Player_ori_pos");
        spawn.Transform.Position = new Vector2(0, 1.6f);

        new GameObject("FrameTimeOverlay").AddComponent<FrameTimeOverlay>();

        var aim = HiddenLine("AimLine", 0.22f, 0.06f, new Color(255, 255, 255, 240), new Color(255, 236, 120, 120), 300);
        aim.GameObject.AddComponent<Player.AimGauge>();

        var juiceGo = new GameObject("PlayJuice");
        var juice = juiceGo.AddComponent<PlayJuice>();
        juice.nudge = nudge;
        juice.trail = PlayJuice.MakeTrail(juiceGo);

        // The hint's ghost of a proven fling: fainter than the aim line and under it, so the two can be laid together.
        var hintLine = HiddenLine("HintLine", 0.3f, 0.12f, new Color(180, 255, 200, 110), new Color(180, 255, 200, 40), 299);
        hintLine.GameObject.AddComponent<HintGhost>().line = hintLine;

        var logicGo = new GameObject("ModLogic");
        // Woken after the screens, so the main stack's first frame (which loads the text tables) runs before the
        // level controller's, which builds the level complete board once.
        logicGo.SetActive(false);
        var logic = logicGo.AddComponent<ModLogic>();
        logic.camera_player = cam;
        logic.camera_ui = uiCam;
        logic.Player_ori_pos = spawn;
        logic.StartPlatform = platform;
        logic.Player_Cam = rigGo;
        logic.VirtualCam = rig;
        logic.LineRenderer = aim;
        _ = background;

        AddScreens.Call?.Invoke(scene, logic);
        logicGo.SetActive(true);

        var starter = new GameObject("LevelStarter").AddComponent<LevelStarter>();
        // At once: an object destroyed at the end of the frame still gets its Start, which would start a level.
        if (StartOnLoad.Call is not { } startOnLoad || !startOnLoad(starter)) EngineObject.DestroyImmediate(starter.GameObject);
    }

    private static BGController BuildBackground()
    {
        var camGo = new GameObject("BGCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.Depth = -1;
        cam.CullingMask = 0;
        cam.BackgroundColor = new Color(110, 198, 255);
        var canvasGo = new GameObject("Background");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvasGo.AddComponent<CanvasScaler>();
        var imageGo = new GameObject("Picture");
        imageGo.Transform.SetParent(canvasGo.Transform, false);
        var rt = imageGo.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var image = imageGo.AddComponent<Image>();
        image.RaycastTarget = false;
        var bg = canvasGo.AddComponent<BGController>();
        bg.image = image;
        bg.ca = cam;
        var (tops, bottoms) = LoadTints();
        bg.tops = tops;
        bg.bottoms = bottoms;
        var sprites = new List<Sprite>();
        for (int i = 0; Resources.Load<Sprite>("Backgrounds/BG_" + i) is { } s; i++) sprites.Add(s);
        bg.sprites = sprites.ToArray();
        bg.ChangeBG(1);
        return bg;
    }

    /// <summary>A two-point line of the play, hidden until something draws with it.</summary>
    private static LineRenderer HiddenLine(string name, float startWidth, float endWidth, Color start, Color end, int order)
    {
        var line = new GameObject(name).AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetWidth(startWidth, endWidth);
        line.SetColors(start, end);
        line.SortingOrder = order;
        line.Enabled = false;
        return line;
    }

    /// <summary>The ten gradient pairs of the background pictures.</summary>
    private static (Color[] Tops, Color[] Bottoms) LoadTints()
    {
        var text = Resources.Load<TextAsset>("Backgrounds/Tints")?.Text;
        if (text is null) return ([Color.White], [Color.White]);
        using var doc = JsonDocument.Parse(text);
        Color[] Read(string key) => doc.RootElement.GetProperty(key).EnumerateArray().Select(e => Hex(e.GetString()!)).ToArray();
        return (Read("tops"), Read("bottoms"));
    }

    private static Color Hex(string s)
    {
        uint v = Convert.ToUInt32(s.TrimStart('#'), 16);
        if (s.Length == 7) v = (v << 8) | 0xFF;
        return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
