using System.Runtime.CompilerServices;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Integration;

/// <summary>
/// One run of the slice: a headless host whose content is the game's pictures plus the slice's level, a camera
/// with the follow rig, the interface (coin counter, pause button), the level and the ragdoll.
/// </summary>
internal sealed class SliceWorld : IDisposable
{
    public const string LevelPath = "Slice/Level";
    private static readonly string Here = SourceDir();

    public readonly HeadlessHost Host;
    public readonly Camera Camera;
    public readonly VirtualCamera Rig;
    public readonly LineRenderer AimLine;
    public readonly Text CoinText;
    public readonly Button PauseButton;
    [NonSerialized] public int PausePresses;
    public GameObject Level = null!;
    public GameObject Ragdoll = null!;

    public SliceWorld(bool spawn = true)
    {
        // The game's pictures and sounds, then the slice's own level beside them.
        Host = new HeadlessHost(new HostOptions
        {
            ContentRoot = Path.GetFullPath(Path.Combine(Here, "..", "..", "..", "src", "Game", "Content")),
            ExtraContentRoots = { Path.Combine(Here, "Content") },
            RethrowHookExceptions = true,
        });
        SliceRagdoll.Register();

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = 6.4f;
        Rig = cam.AddComponent<VirtualCamera>();
        Rig.Damping = new Vector2(0.4f, 0.6f);

        var aim = new GameObject("AimLine");
        AimLine = aim.AddComponent<LineRenderer>();
        AimLine.SetWidth(0.12f, 0.04f);
        AimLine.PositionCount = 2;
        AimLine.Enabled = false;
        AimLine.SortingOrder = 300;   // over the level and the ragdoll

        var canvasGo = new GameObject("Interface");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();   // laid out for the 720x1280 reference screen, like the game's screens
        var font = Resources.Load<Font>("Fonts/ClingshotTitle-Bold") ?? throw new FileNotFoundException("no title font");
        CoinText = Element<Text>(canvasGo, "Coins", new Vector2(0, 1), new Vector2(20, -20), new Vector2(200, 60));
        CoinText.Font = font;
        CoinText.FontSize = 40;
        CoinText.Value = "0";
        var pauseImage = Element<Image>(canvasGo, "Pause", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 100));
        pauseImage.Sprite = Resources.Load<Sprite>("UI/Pictures/Buttons#btn_round_orange");
        PauseButton = pauseImage.GameObject.AddComponent<Button>();
        PauseButton.OnClick.AddListener(() => PausePresses++);
        // Camera, aim line and interface outlive scene loads, as the game's own do; levels come and go under them.
        EngineObject.DontDestroyOnLoad(cam);
        EngineObject.DontDestroyOnLoad(aim);
        EngineObject.DontDestroyOnLoad(canvasGo);
        if (spawn) Spawn();
    }

    /// <summary>An interface element pinned to a corner of the screen (anchor and pivot at <paramref name="corner"/>).</summary>
    private static T Element<T>(GameObject canvas, string name, Vector2 corner, Vector2 offset, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = corner;
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return go.AddComponent<T>();
    }

    public SlicePlay Play => Ragdoll.GetComponent<SlicePlay>()!;
    public SliceGoal Goal => Level.Transform.Find("Goal")!.GameObject.GetComponent<SliceGoal>()!;
    public PhysicsSystem Physics => Host.Runtime.GetSystem<PhysicsSystem>();
    public Transform Part(string name) => Ragdoll.Transform.Find(name)!;

    /// <summary>Copies of the level and the ragdoll (standing on the start pad's top) into the scene.</summary>
    public void Spawn(Vector2? ragdollAt = null)
    {
        var level = Resources.Load<GameObject>(LevelPath) ?? throw new FileNotFoundException(LevelPath);
        Level = EngineObject.Instantiate(level);
        var ragdoll = Resources.Load<GameObject>(SliceRagdoll.Path)!;
        Ragdoll = EngineObject.Instantiate(ragdoll, ragdollAt ?? new Vector2(0, 0.45f), 0);
        Play.AimLine = AimLine;
        Play.CoinText = CoinText;
        Rig.Follow = Part("body");
        Rig.ForceCameraPosition(Part("body").Position);
    }

    /// <summary>The screen pixel at the centre of the pause button.</summary>
    public Vector2 PauseButtonCentre()
    {
        var c = PauseButton.GetComponent<RectTransform>()!.GetWorldCorners();
        return (c[0] + c[2]) / 2;
    }

    public void Despawn()
    {
        EngineObject.Destroy(Level);
        EngineObject.Destroy(Ragdoll);
    }

    /// <summary>The screen pixel of a world point through the slice's camera.</summary>
    public Vector2 Screen(Vector2 world) => Camera.WorldToScreenPoint(world);

    /// <summary>
    /// Presses at the screen's centre, drags by a world offset over some frames and releases; <paramref name="held"/>
    /// runs on the last frame before the release.
    /// </summary>
    public void Fling(Vector2 dragWorld, int frames = 8, Action? held = null)
    {
        var from = new Vector2(270, 480);
        var to = from + dragWorld * (Camera.PixelHeight / (2 * Camera.OrthographicSize));
        Host.Drag(from, to, frames, release: false);
        held?.Invoke();
        Host.PointerUp();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    private static string SourceDir([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
