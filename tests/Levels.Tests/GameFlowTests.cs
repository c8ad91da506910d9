using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Clingshot.Game;
using Clingshot.Game.Level;
using Clingshot.Game.Player;
using Clingshot.LevelLab;
using Clingshot.UI.Boards;
using Clingshot.UI.Dialogs;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;
using Clingshot.Startup;

namespace Clingshot.Levels.Tests;

/// <summary>
/// The real "Menu" scene headless with its screen stack and the real level complete board, but without the client
/// launch, and nothing started: the play button's <see cref="ModLogic.StartGame"/>, the board's continue button
/// pressed through the interface, the home <c>BackToHall</c>. Every bus broadcast, analytics level event and screen
/// call of the level controller is written to one ordered log.
/// </summary>
internal sealed class FlowRun : IDisposable
{
    private readonly string _data, _content;
    public HeadlessHost Host { get; }
    public List<string> Log { get; } = new();

    /// <param name="trialChance">The chance that a fall-out offers a trial skin (the configuration's "ShiyongP").</param>
    public FlowRun(float trialChance = 0, ulong seed = 20261223)
    {
        LevelRun.ResetStatics();
        _data = NewDir("data");
        _content = NewDir("content");
        // Only levels 1 to 5 are built so far: level 10, which the bonus level gives way to, is a copy of level 3.
        var level10 = File.ReadAllText(Path.Combine(LevelFiles.Default.ContentDir, ModLogic.LevelPath + "3.json"))
            .Replace("\"name\": \"Level_3\"", "\"name\": \"Level_10\"");
        Directory.CreateDirectory(Path.Combine(_content, "Level_Prefabs"));
        File.WriteAllText(Path.Combine(_content, ModLogic.LevelPath + "10.json"), level10);
        var options = new HostOptions
        {
            ContentRoot = HostOptions.DefaultContentRoot(),
            DataDir = _data,
            Seed = seed,
            RethrowHookExceptions = true,
        };
        options.ExtraContentRoots.Add(_content);
        Host = new HeadlessHost(options, Replay.DefaultFrameTime);

        _language = Localization.Language;
        Localization.Language = LanguageEnum.en;
        LocalizedDict.UnLoad();
        LString.Load_ScriptText();
        LString.Load_UITemplateText();
        var config = new ClientConfig { ShiyongP = trialChance };
        GameWiring.Install();
        MenuScene.AddScreens.Call = (scene, logic) =>
        {
            MenuScreens.Add(scene, logic);
            ModMenu.Launch.Call = null;   // no client launch: play starts from the test
            DataStorage.ConfigSource.Call = () => config;
            var (winBoard, back, noAd, trySkin) = (ModLogic.Screens.ShowGameWinBoard.Call, ModLogic.Screens.Back.Call, ModLogic.Screens.ShowNoADDialog.Call, ModLogic.Screens.ShowTrySkinDialog.Call);
            ModLogic.Screens.ShowGameWinBoard.Call = () => { Log.Add("GameWinBoard"); winBoard(); };
            ModLogic.Screens.Back.Call = () => { Log.Add("Back"); back(); };
            ModLogic.Screens.ShowNoADDialog.Call = () => { Log.Add("NoADDialog"); noAd(); };
            ModLogic.Screens.ShowTrySkinDialog.Call = skin => { Log.Add("TrySkinDialog"); trySkin(skin); };
            ModLogic.Ads.ShowInterWithCd.Call = (placement, _, finish) => { Log.Add("Inter " + placement); finish(); };
            ModLogic.Stats.Start.Call = (key, value) => Log.Add($"{value} {key}");
            ModLogic.Stats.Fail.Call = (key, value) => Log.Add($"{value} {key}");
        };
        MenuScene.Register();
        MenuScene.StartOnLoad.Call = null;   // the main menu's play button starts play
        Host.LoadScene(MenuScene.Name);
        Host.Step();
        // After the scene's first frame, so the controller's own listeners come first, as they do in the game.
        EventCenter.AddListener<bool>(EventDefine.BonusTime, b => Log.Add("BonusTime " + b));
        EventCenter.AddListener(EventDefine.PassLevel, () => Log.Add("PassLevel"));
        EventCenter.AddListener(EventDefine.ChangeLevel, () => Log.Add("ChangeLevel"));
        EventCenter.AddListener(EventDefine.BackToHall, () => Log.Add("BackToHall"));
        EventCenter.AddListener<Vector3>(EventDefine.AddCoin, _ => Log.Add("AddCoin"));
        EventCenter.AddListener<Vector3>(EventDefine.ShowCoinGift, _ => Log.Add("ShowCoinGift"));
    }

    public ModLogic Logic => ModLogic.Ins ?? throw new InvalidOperationException("no level controller");
    public GameObject Player => Logic.CurPlayer ?? throw new InvalidOperationException("no ragdoll");
    public string LevelName => Logic.CurLevel?.Name ?? "(none)";

    /// <summary>The log from entry <paramref name="from"/> on, coin pick-ups left out (their number is the level's).</summary>
    public List<string> Since(int from) => Log.Skip(from).Where(e => e is not ("AddCoin" or "ShowCoinGift")).ToList();

    /// <summary>The play button: play the highest unlocked level.</summary>
    public void PressPlay()
    {
        ModData.cur_level_index = ModData.Cur_Max_Level;
        Logic.StartGame();
        Host.Step();
    }

    /// <summary>The level complete board on top of the screen stack, once its continue button has come in.</summary>
    public GameWinBoard WinBoard()
    {
        GameWinBoard? Top() => ModMenu.Ins!.Pages.Count == 0 ? null
            : ModMenu.Ins.Pages.Peek().Groups.SelectMany(g => g.Items).Select(i => i.Instance?.GetComponent<GameWinBoard>()).LastOrDefault(c => c is not null);
        // The buttons come after the ribbons, which wait on game time that the win slowed to a fifth.
        for (int i = 0; i < 240 && Top() is not { continueBtn.ActiveSelf: true }; i++) Host.Step();
        return Top() ?? throw new InvalidOperationException("no level complete board on the screen stack");
    }

    /// <summary>Presses the level complete board's continue button, through the interface.</summary>
    public void PressContinue()
    {
        var board = WinBoard();
        Assert.True(board.continueBtn!.ActiveSelf, "the continue button never came in");
        Host.Step(20);   // its grow tween
        Host.Click(board.continueBtn);
        Host.Step();
    }

    /// <summary>Feeds a replay's pointer frames until the level is passed (or the replay and a tail run out).</summary>
    public bool PlayToWin(Replay replay, int tailFrames = 240)
    {
        Assert.Equal(Replay.DefaultFrameTime, replay.FrameTime);
        var playback = new ReplayPlayback(replay);
        int passes = Log.Count(e => e == "PassLevel");
        for (int i = 0; i < replay.FrameCount + tailFrames; i++)
        {
            var (pos, pressed) = playback.Next();
            if (pressed) Host.PointerDown(pos); else { Host.PointerMove(pos); Host.PointerUp(); }
            Host.Step();
            if (Log.Count(e => e == "PassLevel") > passes)
            {
                Host.PointerUp();
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Passes the level through its goal: the ragdoll is let go of its holds and put, whole, where the goal is. A
    /// replay cannot do this here: it passes only from the fresh start it was found from, and a flow has already
    /// drawn from the game's random numbers.
    /// </summary>
    public bool WinThroughGoal(int frames = 120)
    {
        var goal = Logic.CurLevel!.GetComponentsInChildren<LevelWinTrigger>().Single().Transform.Position;
        int passes = Log.Count(e => e == "PassLevel");
        foreach (var joint in Player.GetComponentsInChildren<FixedJoint2D>()) EngineObject.DestroyImmediate(joint);
        var offset = goal - Player.Transform.Position;
        foreach (var rb in Player.GetComponentsInChildren<Rigidbody2D>())
        {
            rb.Position += offset;
            rb.Velocity = Vector2.Zero;
        }
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            if (Log.Count(e => e == "PassLevel") > passes) return true;
        }
        return false;
    }

    /// <summary>Steps until the log gains <paramref name="entry"/>; false when <paramref name="frames"/> run out first.</summary>
    public bool StepUntil(string entry, int frames)
    {
        int had = Log.Count(e => e == entry);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            if (Log.Count(e => e == entry) > had) return true;
        }
        return false;
    }

    private static string NewDir(string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-flow-tests", kind + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private readonly LanguageEnum _language;

    public void Dispose()
    {
        Host.Dispose();
        LevelRun.ResetStatics();
        ModMenu.ResetForTests();
        ModTip.ResetForTests();
        CommonTip.ResetForTests();
        Black.ResetForTests();
        WaitTip.ResetForTests();
        Singleton<ModAd>.ResetForTests();
        MenuScene.AddScreens.Call = null;
        LocalizedDict.UnLoad();
        Localization.Language = _language;
        foreach (var dir in new[] { _data, _content })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>The whole flow on the shipped levels: start, win, continue, fail and restart, a bonus level, home.</summary>
public class GameFlowTests
{
    // Frames of 1/60 s: the win board waits 0.1 s of game time at a fifth of normal speed, so 30 frames.
    private const int BoardFrames = 60, FallFrames = 60 * 20;

    [Fact]
    public void Start_win_continue_fail_restart_bonus_and_home_run_in_order()
    {
        using var run = new FlowRun();

        // The scene's first frame builds the level complete board once and closes it, and plays nothing by itself.
        Assert.Equal(["GameWinBoard", "Back"], run.Since(0));
        Assert.Null(run.Logic.CurLevel);
        Assert.Null(run.Logic.CurPlayer);
        Assert.Empty(EngineObject.FindObjectsOfType<LaunchRole>(includeInactive: true));

        // Start: the play button on a first start plays level 1.
        int mark = run.Log.Count;
        run.PressPlay();
        Assert.Equal(["Start 1", "BonusTime False"], run.Since(mark));
        Assert.StartsWith("Level_1", run.LevelName);

        // Win level 1 by its replay: coins on the way, then the pass, the progress, and the board 0.1 s later.
        mark = run.Log.Count;
        Assert.True(run.PlayToWin(Replay.Load(LevelFiles.Default.FileFor("1"))), "the replay of level 1 did not pass it in the flow");
        var coins = run.Log.Skip(mark).Where(e => e == "AddCoin").Count();
        Assert.Equal(coins, ModData.Coins);
        Assert.Equal(coins, run.Log.Skip(mark).Count(e => e == "ShowCoinGift"));
        Assert.True(coins > 0, "the replay of level 1 picks up no coin, so the coin path is not exercised");
        Assert.True(run.Logic.is_in_win_state);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Equal((2, 2), (ModData.cur_level_index, ModData.Cur_Max_Level));
        Assert.True(run.StepUntil("GameWinBoard", BoardFrames), "no level complete board after the win");
        Assert.Equal(["PassLevel", "GameWinBoard"], run.Since(mark));

        // Continue: the board closes, level 2 is loaded and announced, at normal speed.
        mark = run.Log.Count;
        var winner = run.Player;
        run.PressContinue();
        Assert.Equal(["Back", "Start 2", "BonusTime False", "ChangeLevel"], run.Since(mark));
        Assert.StartsWith("Level_2", run.LevelName);
        Assert.NotSame(winner, run.Player);
        Assert.False(run.Logic.is_in_win_state);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        // The new ragdoll lands on the start platform and holds on there, ready for the first fling; the freeze that
        // the win scheduled for 1 s of game time later was called off by the continue.
        run.Host.Step(ReplaySearch.Settle);
        Assert.True(run.Player.GetComponent<LaunchRole>()!.IsExistFixedJoint(), "the ragdoll of the next level does not hold on to the start platform");
        run.Host.Step(90);
        Assert.All(run.Player.GetComponentsInChildren<Rigidbody2D>(), rb => Assert.True(rb.Simulated, $"{rb.GameObject.Name} was frozen"));

        // Fail level 2: flung backwards off the start it falls out; the same level restarts with no new start event.
        mark = run.Log.Count;
        var first = run.Player;
        var level = run.Logic.CurLevel;
        float ppu = 960 / (2 * MenuScene.ViewSize);
        Assert.False(run.PlayToWin(ReplaySearch.Make("2", ReplaySearch.Fling(ReplaySearch.Drag(160, 12), ppu)), tailFrames: 0));
        for (int i = 0; i < FallFrames && run.Logic.CurPlayer == first; i++) run.Host.Step();
        Assert.NotSame(first, run.Logic.CurPlayer);
        Assert.Equal(["Fail 2"], run.Since(mark));
        Assert.StartsWith("Level_2", run.LevelName);
        Assert.NotSame(level, run.Logic.CurLevel);
        Assert.Equal((2, 2), (ModData.cur_level_index, ModData.Cur_Max_Level));
        Assert.True(run.Player.GetComponent<LaunchRole>()!.Enabled);

        // Bonus: the first time at level 10 a bonus template plays first.
        ModData.Cur_Max_Level = 10;
        Assert.False(PlayerPrefs.HasKey("bonus_10"));
        run.Logic.forcedBonusIndex = 0;   // the template its replay plays; drawn at random otherwise
        mark = run.Log.Count;
        run.PressPlay();
        Assert.Equal(["Start 10Bonus", "BonusTime True"], run.Since(mark));
        Assert.StartsWith("Bonus_0", run.LevelName);

        // Passing it writes the key and keeps the level number.
        mark = run.Log.Count;
        Assert.True(run.WinThroughGoal(), "the ragdoll put in the bonus level's goal did not pass it");
        Assert.True(run.StepUntil("GameWinBoard", BoardFrames), "no level complete board after the bonus level");
        Assert.Equal(["PassLevel", "GameWinBoard"], run.Since(mark));
        Assert.Equal(10, PlayerPrefs.GetInt("bonus_10", 0));
        Assert.Equal((10, 10), (ModData.cur_level_index, ModData.Cur_Max_Level));

        // Continue loads the real level 10.
        mark = run.Log.Count;
        run.PressContinue();
        Assert.Equal(["Back", "Start 10", "BonusTime False", "ChangeLevel"], run.Since(mark));
        Assert.StartsWith("Level_10", run.LevelName);
        Assert.Equal(10, DataStorage.Instance!.cul_level);

        // Home: no level and no ragdoll are left, in the controller or in the scene.
        mark = run.Log.Count;
        EventCenter.Broadcast(EventDefine.BackToHall);
        run.Host.Step();
        Assert.Equal(["BackToHall"], run.Since(mark));
        Assert.Null(run.Logic.CurLevel);
        Assert.Null(run.Logic.CurPlayer);
        Assert.Empty(EngineObject.FindObjectsOfType<LaunchRole>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<LevelWinTrigger>(includeInactive: true));
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Rigidbody2D>(includeInactive: true), rb => rb.GameObject.Layer == MenuScene.RagdollLayer);
    }
}
