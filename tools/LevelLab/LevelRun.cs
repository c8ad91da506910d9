using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game;
using Clingshot.Game.Player;
using Clingshot.Util.Audio;
using Microsoft.Xna.Framework;

namespace Clingshot.LevelLab;

/// <summary>How a play of a level ended, judged one way by every command that plays one.</summary>
public enum Verdict
{
    /// <summary>Won once, without a fall on the way and with the ragdoll kept near the level.</summary>
    Passed,

    /// <summary>The ragdoll fell into the water at least once (a later win does not mend that).</summary>
    FellOut,

    /// <summary>Neither won nor fallen out.</summary>
    NotReached,

    /// <summary>The ragdoll got <see cref="LevelRun.ThrownFar"/> units off or to a position that is no number: the
    /// physics blew it up, so whatever it touched after does not count.</summary>
    ThrownFar,
}

/// <summary>
/// One fresh start of a level in the real "Menu" scene, headless: a new data folder, the game's process-wide state
/// put back to a first start, the level started as the command line would, and the pointer fed frame by frame.
/// The game's state is process-wide, so only one run may be open in a process at a time.
/// </summary>
public sealed class LevelRun : IDisposable
{
    private readonly string _data;
    public HeadlessHost Host { get; }
    public int Passes { get; private set; }
    public int Spawns { get; private set; }
    public int Coins { get; private set; }

    /// <summary>Releases that tore a hold off and pushed the ragdoll.</summary>
    public int Launches { get; private set; }

    /// <summary>Frame (counted as in <see cref="Play"/>) of the first pass or fall-out, or -1.</summary>
    public int OutcomeFrame { get; private set; } = -1;

    public LevelRun(string level, ulong seed = 20261223, double frameTime = Replay.DefaultFrameTime, Action? onSceneBuilt = null,
        string? contentRoot = null)
    {
        ResetStatics();
        _data = Path.Combine(Path.GetTempPath(), "clingshot-level-runs", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Host = new HeadlessHost(new HostOptions
        {
            ContentRoot = contentRoot ?? HostOptions.DefaultContentRoot(),
            DataDir = _data,
            Seed = seed,
            RethrowHookExceptions = true,
        }, frameTime);
        var (n, bonus) = Replay.ParseLevel(level);
        // Level 10, 20, … is first met as a bonus level; its own template is played once that bonus is done.
        if (bonus < 0 && ModLogic.JudgeLevelIsBonus(n)) PlayerPrefs.SetInt(ModLogic.BonusKey(n), n);
        MenuScene.Register();
        MenuScene.StartOnLoad.Call = starter =>
        {
            starter.level = n;
            starter.bonus = bonus;
            onSceneBuilt?.Invoke();
            return true;
        };
        EventCenter.AddListener(EventDefine.PassLevel, () => Passes++);
        EventCenter.AddListener(EventDefine.ChangeLevel, () => Spawns++);
        EventCenter.AddListener<Vector3>(EventDefine.AddCoin, _ => Coins++);
        Host.LoadScene(MenuScene.Name);
        Host.Step();
        if (Logic.CurPlayer is null) throw new InvalidOperationException($"level {level} did not spawn a ragdoll");
    }

    public static LevelRun For(Replay replay, string? contentRoot = null, Action? onSceneBuilt = null) =>
        new(replay.Level, replay.Seed, replay.FrameTime, onSceneBuilt, contentRoot);

    public ModLogic Logic => ModLogic.Ins ?? throw new InvalidOperationException("no level controller");
    public GameObject Player => Logic.CurPlayer ?? throw new InvalidOperationException("no ragdoll");
    public LaunchRole Role => Player.GetComponent<LaunchRole>()!;
    public Rigidbody2D Trunk => Player.GetComponent<Rigidbody2D>()!;
    public Camera Camera => Logic.camera_player!;
    public bool Failed => Logic.CurPlayer is { } p && !p.GetComponent<LaunchRole>()!.Enabled || _failedOnce;
    private bool _failedOnce;

    /// <summary>A ragdoll farther than this from the start was blown up by the physics, not flung.</summary>
    public const float ThrownFar = 200;

    /// <summary>The farthest the trunk got from the origin (along either axis) in <see cref="Play"/> before any fall;
    /// infinite once it was no number.</summary>
    public float Farthest { get; private set; }

    /// <summary>How the plays so far ended.</summary>
    public Verdict Verdict =>
        Farthest >= ThrownFar ? Verdict.ThrownFar
        : Passes == 1 && !Failed ? Verdict.Passed
        : Failed ? Verdict.FellOut
        : Verdict.NotReached;

    /// <summary>Frames played by the last <see cref="Play"/>.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Plays a replay to its end (or to the win); true when the level was passed.</summary>
    public bool Play(Replay replay, int tailFrames = 240, Action? onFrame = null)
    {
        var playback = new ReplayPlayback(replay);
        var start = Player;
        bool wasPressed = false;
        FramesPlayed = 0;
        for (int i = 0; i < replay.FrameCount + tailFrames && Passes == 0; i++, FramesPlayed++)
        {
            var (pos, pressed) = playback.Next();
            bool heldBefore = Logic.CurPlayer == start && Role.IsExistFixedJoint();
            if (pressed) Host.PointerDown(pos); else { Host.PointerMove(pos); Host.PointerUp(); }
            Host.Step();
            if (wasPressed && !pressed && heldBefore && Logic.CurPlayer == start && !Role.IsExistFixedJoint()) Launches++;
            wasPressed = pressed;
            if (Logic.CurPlayer != start || Failed)
            {
                // A fall-out restarts the level with a new ragdoll.
                if (!_failedOnce && OutcomeFrame < 0) OutcomeFrame = i;
                _failedOnce = true;
            }
            if (Passes > 0 && OutcomeFrame < 0) OutcomeFrame = i;
            // Until the first fall: a ragdoll that fell in sinks on through the water, which is a fall, not a blow-up.
            if (!_failedOnce && Logic.CurPlayer is not null)
            {
                var p = Trunk.Position;
                // NaN compares false with everything, so a body blown up to NaN is kept as infinitely far.
                float away = Math.Max(Math.Abs(p.X), Math.Abs(p.Y));
                Farthest = float.IsFinite(away) ? Math.Max(Farthest, away) : float.PositiveInfinity;
            }
            onFrame?.Invoke();
        }
        return Passes > 0;
    }

    /// <summary>Frames with no input at all.</summary>
    public void Idle(int frames)
    {
        var start = Player;
        for (int i = 0; i < frames && Passes == 0; i++)
        {
            Host.Step();
            if (Logic.CurPlayer != start) _failedOnce = true;
        }
    }

    /// <summary>The screen pixel of a world point.</summary>
    public Vector2 Screen(Vector2 world) => Camera.WorldToScreenPoint(world);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Camera.PixelHeight / (2 * Camera.OrthographicSize);

    public static void ResetStatics() => GameState.ResetForTests();

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
