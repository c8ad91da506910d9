using System.Collections;
using System.Globalization;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Game.Level;
using Clingshot.Game.Player;
using Clingshot.Wiring;

namespace Clingshot.Game;

/// <summary>
/// The level controller: picks the template for a level number (bonus levels first at each tenth), spawns the level
/// and the ragdoll, reacts to a win, restarts and advances levels, runs the skin trial and paces interstitials. It
/// also holds the flags through which the launch control, the level objects and the screens coordinate.
/// </summary>
public sealed class ModLogic : Singleton<ModLogic>
{
    public const string LevelPath = "Level_Prefabs/Level_";
    public const string PlayerPath = "Player/Player";
    public const string BonusPath = "Level_Bonus/Bonus_";
    public const int LevelCount = 400;
    public const int BonusCount = 5;

    public Camera? camera_player;
    public Camera? camera_ui;
    public GameObject? Player_ori_pos;
    public GameObject? StartPlatform;
    public GameObject? Player_Cam;
    [SerializeField] private VirtualCamera? _virtual_cam_2d;
    [SerializeField] private LineRenderer? _lineRenderer;
    /// <summary>The coin canvas pool of the boards; the screens put theirs here on merge.</summary>
    [SerializeField] private GameObject? _uiCanvasPool;
    public bool isDebug;
    public int debug_level = 1;

    [NonSerialized] public bool is_stop_detection, is_pause_detection, down_pause_button, is_in_win_state, is_inverse_launch_dir;
    [NonSerialized] public bool is_in_inter_cd;
    [NonSerialized] public FixedJoint2D? cur_fixed_joint;
    [NonSerialized] private int inter_counter;
    [NonSerialized] private GameObject? _levelTemplate, _playerTemplate;
    [NonSerialized] private GameObject? _level, _player;
    [NonSerialized] private LevelEndDistance? _levelEndDistance;
    [NonSerialized] public int InterType = -1;
    [NonSerialized] public bool isshiyong;
    [NonSerialized] public int shiyongid = 12;
    [NonSerialized] public int shiyongTimes = 5;
    [NonSerialized] public string StatEventLevel = "";
    [NonSerialized] private ModTime? _time;

    /// <summary>Index of the bonus template the next bonus level loads; null draws one at random.</summary>
    [NonSerialized] public int? forcedBonusIndex;

    public LineRenderer? LineRenderer { get => _lineRenderer; set => _lineRenderer = value; }
    public VirtualCamera? VirtualCam { get => _virtual_cam_2d; set => _virtual_cam_2d = value; }
    public GameObject? UiCanvasPool { get => _uiCanvasPool; set => _uiCanvasPool = value; }
    public Transform? Cur_Player_Tran => _player ? _player!.Transform : null;
    public GameObject? CurPlayer => _player ? _player : null;
    public GameObject? CurLevel => _level ? _level : null;
    public LevelEndDistance? LevelEndDistance => _levelEndDistance;

    /// <summary>Calls into the screen stack, which is built above this controller; alone, each only logs.</summary>
    public static class Screens
    {
        public static readonly Wire<Action> ShowGameWinBoard = new(() => Debug.Log("[ModLogic] GameWinBoard.Show: no screen stack in this scene"));
        public static readonly Wire<Action> Back = new(() => Debug.Log("[ModLogic] ModMenu.Ins.Back(true): no screen stack in this scene"));
        public static readonly Wire<Action> ShowNoADDialog = new(() => Debug.Log("[ModLogic] NoADDialog.Show: no screen stack in this scene"));
        public static readonly Wire<Action<SkinInfo>> ShowTrySkinDialog = new(_ => Debug.Log("[ModLogic] TrySkinDialog.Show: no screen stack in this scene"));
    }

    /// <summary>The in-game ad pacing (placement, cool-down, finish); alone it shows nothing and finishes at once.</summary>
    public static class Ads
    {
        public static readonly Wire<Action<string, float, Action>> ShowInterWithCd = new((placement, cd, finish) =>
        {
            Debug.Log($"[ModLogic] ModAd.Ins.ShowInterWithCd({placement}, {cd}): no ad pacing in this scene");
            finish();
        });
    }

    /// <summary>Analytics level events (key, value): "Start" on a level start, "Fail" on a fall-out.</summary>
    public static class Stats
    {
        public static readonly Wire<Action<string, string>> Start = new((_, _) => { });
        public static readonly Wire<Action<string, string>> Fail = new((_, _) => { });
    }

    protected override void Start()
    {
        Screens.ShowGameWinBoard.Call();
        Screens.Back.Call();
        if (Player_Cam) Player_Cam!.SetActive(false);
        if (StartPlatform) StartPlatform!.SetActive(false);
        EventCenter.AddListener(EventDefine.BackToHall, OnBackToHall);
        EventCenter.AddListener(EventDefine.PassLevel, PassLevelShow);
        _time = ModTime.Ins;
        if (_time) _time!.FreezeDue += DisableAllRigidbody;
    }

    protected override void OnDestroy()
    {
        EventCenter.RemoveListener(EventDefine.BackToHall, OnBackToHall);
        EventCenter.RemoveListener(EventDefine.PassLevel, PassLevelShow);
        if (_time is not null) _time.FreezeDue -= DisableAllRigidbody;
        base.OnDestroy();
    }

    // ---- template choice ----

    /// <summary>Level numbers past the last template wrap round to 2, 3, …, never back to the first level.</summary>
    public static int WrapLevel(int level) => level > LevelCount ? level % LevelCount + 1 : level;

    public static bool JudgeLevelIsBonus(int level) =>
        level % 10 == 0 && !PlayerPrefs.HasKey(BonusKey(level));

    public static string BonusKey(int level) => string.Format(CultureInfo.InvariantCulture, "bonus_{0}", level);

    private void LoadLevelById(int level)
    {
        level = WrapLevel(level);
        if (JudgeLevelIsBonus(level))
        {
            StatEventLevel = level.ToString(CultureInfo.InvariantCulture) + "Bonus";
            Stats.Start.Call(StatEventLevel, "Start");
            int index = forcedBonusIndex ?? GameRandom.Range(0, BonusCount);
            _levelTemplate = Resources.Load<GameObject>(BonusPath + index.ToString(CultureInfo.InvariantCulture));
            BGController.Ins.Alive()?.ChangeBG(level);
            EventCenter.Broadcast(EventDefine.BonusTime, true);
        }
        else
        {
            StatEventLevel = level.ToString(CultureInfo.InvariantCulture);
            Stats.Start.Call(StatEventLevel, "Start");
            if (DataStorage.Instance is { } storage) storage.cul_level = level;
            BGController.Ins.Alive()?.ChangeBG(level);
            _levelTemplate = Resources.Load<GameObject>(LevelPath + level.ToString(CultureInfo.InvariantCulture));
            EventCenter.Broadcast(EventDefine.BonusTime, false);
        }
        if (_levelTemplate is null) Debug.LogError($"No level template for level {level}");
    }

    private int ChosenLevel(int level) => isDebug ? debug_level : level;

    // ---- spawning ----

    private void GenLevel()
    {
        _levelEndDistance = null;
        if (_levelTemplate is null) return;
        _level = Instantiate(_levelTemplate);
        _levelEndDistance = _level.GetComponentInChildren<LevelEndDistance>();
    }

    private void LoadPlayer() => _playerTemplate = Resources.Load<GameObject>(PlayerPath);

    private void GenPlayer()
    {
        if (_playerTemplate is null)
        {
            Debug.LogError("No player template " + PlayerPath);
            return;
        }
        var at = Player_ori_pos ? Player_ori_pos!.Transform.Position : default;
        _player = Instantiate(_playerTemplate, at, 0);
        if (_player.GetComponent<PlayerSkin>() is { } skin) skin.SetCurPlayerSkin(ChooseSkin());
        if (_virtual_cam_2d)
        {
            _virtual_cam_2d!.Follow = _player.Transform;
            _virtual_cam_2d.ForceCameraPosition(default);
        }
        is_stop_detection = is_pause_detection = is_in_win_state = false;
    }

    private int ChooseSkin()
    {
        if (ModData.IsRandomSkin && !isshiyong)
        {
            var unlocked = ModData.Ins.Alive()?.UnlockedSkin();
            // Nothing unlocked cannot happen with a good catalogue; the worn skin is the safe answer.
            if (unlocked is { Count: > 0 }) return unlocked[GameRandom.Range(0, unlocked.Count)];
            return ModData.Cur_Skin_Index;
        }
        if (isshiyong)
        {
            shiyongTimes--;
            if (shiyongTimes < 0) isshiyong = false;
            return shiyongid - 1;
        }
        return ModData.Cur_Skin_Index;
    }

    private void DestroyLevelAndPlayer()
    {
        // Out of play at once: destroys land at the end of the frame, and until then the old ragdoll would go on
        // sticking to the old level and take the hold flag from the new one, which then cannot hold on.
        if (_level) { _level!.SetActive(false); Destroy(_level); }
        if (_player) { _player!.SetActive(false); Destroy(_player); }
        _level = _player = null;
        _levelEndDistance = null;
        cur_fixed_joint = null;
    }

    // ---- level starts ----

    public void StartGame() => Begin(ChosenLevel(ModData.Cur_Max_Level));

    public void StartGameById(int levelIndex) => Begin(levelIndex);

    /// <summary>
    /// Plays bonus template <paramref name="bonusIndex"/> as the first bonus level not yet seen (10, 20, …), for
    /// trying a bonus level straight from the command line and for its replay.
    /// </summary>
    public void StartBonus(int bonusIndex)
    {
        int level = 10;
        while (!JudgeLevelIsBonus(level)) level += 10;
        ModData.cur_level_index = level;
        forcedBonusIndex = bonusIndex;
        try { Begin(level); }
        finally { forcedBonusIndex = null; }
    }

    private void Begin(int level)
    {
        DestroyLevelAndPlayer();
        if (Player_Cam) Player_Cam!.SetActive(true);
        if (StartPlatform) StartPlatform!.SetActive(true);
        LoadPlayer();
        GenPlayer();
        LoadLevelById(level);
        GenLevel();
    }

    public void ChangeLevel()
    {
        Screens.Back.Call();
        DestroyLevelAndPlayer();
        LoadLevelById(ChosenLevel(ModData.cur_level_index));
        GenPlayer();
        GenLevel();
        EventCenter.Broadcast(EventDefine.ChangeLevel);
    }

    private void NextLevel()
    {
        DestroyLevelAndPlayer();
        LoadLevelById(ChosenLevel(ModData.Cur_Max_Level));
        GenPlayer();
        GenLevel();
        EventCenter.Broadcast(EventDefine.ChangeLevel);
    }

    public void ReStartCurLevel()
    {
        int level = ModData.cur_level_index;
        if (!JudgeLevelIsBonus(level))
        {
            DestroyLevelAndPlayer();
            GenPlayer();
            GenLevel();
            return;
        }
        PlayerPrefs.SetInt(BonusKey(level), level);
        NextLevel();
    }

    public void OnBackToHall() => DestroyLevelAndPlayer();

    public void PassLevelShow()
    {
        is_in_win_state = true;
        ModTime.Ins.Alive()?.SetTimeScaleToZero(0.2f, true);
        bool bonus = JudgeLevelIsBonus(ModData.cur_level_index);
        InterCounter = inter_counter + 1;
        if (bonus) PlayerPrefs.SetInt(BonusKey(ModData.cur_level_index), ModData.cur_level_index);
        else
        {
            ModData.cur_level_index += 1;
            if (ModData.Cur_Max_Level < ModData.cur_level_index) ModData.Cur_Max_Level = ModData.cur_level_index;
        }
        Timer.WaitToDo(this, 0.1f, () => Screens.ShowGameWinBoard.Call());
    }

    public void DisableAllRigidbody()
    {
        if (!_player) return;
        foreach (var rb in _player!.GetComponentsInChildren<Rigidbody2D>()) rb.Simulated = false;
    }

    // ---- interstitial pacing ----

    /// <summary>Finished levels toward the next interstitial; a write counts one level end.</summary>
    public int InterCounter
    {
        get => inter_counter;
        set
        {
            var config = DataStorage.ConfigSource.Call();
            if (is_in_inter_cd || ModData.cur_level_index <= config.dont_show_inter_level) return;
            inter_counter = value;
            if (value != config.showInterTimes) return;
            InterCounter = 0;
            float delay = InterType switch { 1 => 0.5f, 0 => 2f, _ => -1f };
            if (delay < 0) return;
            StartCoroutine(InterAfter(delay, InterType, config.inter_cd_time, config.removeAdTimes));
        }
    }

    private IEnumerator InterAfter(float delay, int type, float cd, int removeAdTimes)
    {
        // Game-time frames: the wait stands still while the game is paused.
        while (delay > 0)
        {
            yield return null;
            delay -= Time.DeltaTime;
        }
        Debug.Log("win" + type.ToString(CultureInfo.InvariantCulture));
        Ads.ShowInterWithCd.Call("level_inter", cd, () =>
        {
            ModData.Show_Inter_Times += 1;
            if (ModData.Show_Inter_Times != removeAdTimes) return;
            ModData.Show_Inter_Times = 0;
            Screens.ShowNoADDialog.Call();
        });
    }
}
