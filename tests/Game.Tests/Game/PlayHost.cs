using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game;
using Clingshot.Game.Player;
using Microsoft.Xna.Framework;
using Clingshot.Wiring;

namespace Clingshot.Game.Tests.Game;

/// <summary>
/// The real "Menu" scene headless, with nothing started: the test starts levels through the level controller. Test
/// levels are written into an extra content folder beside the game's (an empty "Level_7", "Level_10" and
/// "Level_400" by default), and the screen and ad calls of the controller are counted.
/// </summary>
internal sealed class PlayHost : IDisposable
{
    public const string Empty = "{ \"name\": \"{0}\" }";
    public CoreHost Core { get; }
    public HeadlessHost Host => Core.Host;
    public int WinBoards, Backs, NoAdDialogs, TrySkinDialogs;
    public readonly List<(string Placement, float Cd)> Inters = new();

    public PlayHost(params (string Path, string Json)[] levels)
    {
        ResetPlay();
        Core = new CoreHost(writeExtraContent: dir =>
        {
            foreach (var (path, json) in levels.Concat(Defaults()))
            {
                var file = Path.Combine(dir, path + ".json");
                if (File.Exists(file)) continue;
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, json);
            }
        });
        ModLogic.Screens.ShowGameWinBoard.Call = () => WinBoards++;
        ModLogic.Screens.Back.Call = () => Backs++;
        ModLogic.Screens.ShowNoADDialog.Call = () => NoAdDialogs++;
        ModLogic.Screens.ShowTrySkinDialog.Call = _ => TrySkinDialogs++;
        ModLogic.Ads.ShowInterWithCd.Call = (placement, cd, finish) => { Inters.Add((placement, cd)); finish(); };
        MenuScene.Register();
        MenuScene.StartOnLoad.Call = null;
        Host.LoadScene(MenuScene.Name);
        Host.Step();
    }

    private static IEnumerable<(string, string)> Defaults() =>
        new[] { 7, 10, 400 }.Select(n => ($"Level_Prefabs/Level_{n}", Empty.Replace("{0}", $"Level_{n}")));

    public ModLogic Logic => ModLogic.Ins!;
    public GameObject Player => Logic.CurPlayer!;
    public LaunchRole Role => Player.GetComponent<LaunchRole>()!;
    public Rigidbody2D Trunk => Player.GetComponent<Rigidbody2D>()!;
    public Transform Part(string name) => name == "body" ? Player.Transform : Player.Transform.Find(name)!;
    public Camera Camera => Logic.camera_player!;
    public float PixelsPerUnit => Camera.PixelHeight / (2 * Camera.OrthographicSize);
    public FixedJoint2D[] Holds => Player.GetComponentsInChildren<FixedJoint2D>();

    /// <summary>Starts a level as the level chooser would, and runs a frame.</summary>
    public void Start(int level)
    {
        ModData.cur_level_index = level;
        Logic.StartGameById(level);
        Host.Step();
    }

    /// <summary>Starts the empty test level and lets the ragdoll land on the start platform and hold on.</summary>
    public void StartHeld(int frames = 90)
    {
        Start(7);
        Host.Step(frames);
    }

    /// <summary>The ragdoll's total momentum (every part's mass × velocity).</summary>
    public Vector2 Momentum() =>
        Player.GetComponentsInChildren<Rigidbody2D>().Aggregate(Vector2.Zero, (m, rb) => m + rb.Mass * rb.Velocity);

    public float Mass => Player.GetComponentsInChildren<Rigidbody2D>().Sum(rb => rb.Mass);

    public static readonly Vector2 Centre = new(270, 480);

    /// <summary>Presses at the centre and drags by a world vector over some frames, still held.</summary>
    public void PressAndDrag(Vector2 dragWorld, int frames = 6)
    {
        Host.PointerDown(Centre);
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            Host.PointerMove(Centre + dragWorld * PixelsPerUnit * (i / (float)frames));
            Host.Step();
        }
    }

    /// <summary>Releases the pointer and runs the release frame.</summary>
    public void Release()
    {
        Host.PointerUp();
        Host.Step();
    }

    public static void ResetPlay()
    {
        Singleton<ModLogic>.ResetForTests();
        Singleton<BGController>.ResetForTests();
        Wires.ResetAll();
        ModLogic.Ads.ShowInterWithCd.Call = (_, _, finish) => finish();
        ModLogic.Stats.Start.Call = (_, _) => { };
        ModLogic.Stats.Fail.Call = (_, _) => { };
        MenuScene.StartOnLoad.Call = _ => true;
    }

    public void Dispose()
    {
        Core.Dispose();
        ResetPlay();
    }
}
