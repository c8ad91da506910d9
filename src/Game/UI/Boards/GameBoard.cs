/*
 * Runs the interface over a level in play. OnUIShow fills in the texts and subscribes to the
 * level's events, whose handlers then update the board until OnDestroy unsubscribes them; only the
 * progress slider is polled, in Update. Pausing sets the time scale to 0 and shows Black_o, whose
 * active state is also how the back key tells a paused game from a running one. Resuming and going
 * home both pass through RestoreTime and clear ModLogic.down_pause_button, which LaunchRole checks
 * before it aims or launches.
 */
using System.Globalization;
using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Boards;

/// <summary>
/// The board over a level being played: level numbers, progress, coins, the bonus banner, the pause overlay, home,
/// and the coin gift that a picked-up coin may offer.
/// </summary>
public sealed class GameBoard : UIBehaviour, IBackKeyHandler
{
    public const string TemplatePath = "UI/GameBoard";
    public const string VideoPlacement = "video_reward";

    public Text? coin_num_text;
    public Text? cur_level_text;
    public Text? next_level_text;
    public Text? bonus_time_text;
    public Slider? level_pro;
    public GameObject? Black_o;
    public GameObject? pauseBtn_o;
    public GameObject? level_pro_o;
    public Transform? coin_pos;
    public Transform? coin_gift_pos;
    public Transform? CoinGiftImg;

    [NonSerialized] public int cur_level_index;
    [NonSerialized] public Tween? _tweener;

    /// <summary>
    /// True once OnUIShow has subscribed, so a board destroyed before it was shown removes nothing.
    /// </summary>
    private bool _listening;
    /// <summary>
    /// Kept in a field so that Register and Remove get the same delegate; a new lambda at removal
    /// would not match the registered one.
    /// </summary>
    private readonly ClientEventListener _coinListen;

    public GameBoard() => _coinListen = (_, _) => CoinListen();

    public static void Show(int levelIndex) => ModMenu.Ins!.Cover([TemplatePath], false, [levelIndex]);

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        BGController.Ins.Alive()?.Show(true);
        // A missing or non-integer argument falls back to the current level in ModData.
        cur_level_index = args.Length > 0 && args[0] is int level ? level : ModData.cur_level_index;
        Black_o.Alive()?.SetActive(false);
        CoinGiftImg.Alive()?.GameObject.SetActive(false);
        ShowLevelTexts();
        SetCoins();
        if (bonus_time_text) bonus_time_text!.GameObject.SetActive(false);
        EventCenter.AddListener<bool>(EventDefine.BonusTime, OnBonusTime);
        EventCenter.AddListener<Vector3>(EventDefine.AddCoin, OnCoinAdd);
        EventCenter.AddListener(EventDefine.ChangeLevel, OnLevelChange);
        // UIPointerDetection broadcasts this after setting down_pause_button, so a press on the
        // pause control arrives here as an event.
        EventCenter.AddListener(EventDefine.GamePause, OnPauseBtnClick);
        EventCenter.AddListener<Vector3>(EventDefine.ShowCoinGift, ShowCoinGift);
        EventManager.CoinValueChange.Register(_coinListen);
        _listening = true;
    }

    public override void OnUIResume(bool fromCover)
    {
        base.OnUIResume(fromCover);
        SetCoins();
    }

    protected override void Update()
    {
        // Without a live marker the slider keeps its last value.
        if (level_pro && ModLogic.Ins.Alive()?.LevelEndDistance is { } marker && marker) level_pro!.Value = marker.Distance;
    }

    private void SetCoins()
    {
        if (coin_num_text) coin_num_text!.Value = ModData.Coins.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowLevelTexts()
    {
        if (cur_level_text) cur_level_text!.Value = cur_level_index.ToString(CultureInfo.InvariantCulture);
        if (next_level_text) next_level_text!.Value = (cur_level_index + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void OnLevelChange()
    {
        // Read from ModData because the event carries no number, so the index must be updated
        // before ChangeLevel is broadcast.
        cur_level_index = ModData.cur_level_index;
        ShowLevelTexts();
    }

    public void OnBonusTime(bool isbonus)
    {
        // Only the level numbers come back here; the banner hides itself at the end of its own
        // animation.
        if (!isbonus)
        {
            cur_level_text.Alive()?.GameObject.SetActive(true);
            next_level_text.Alive()?.GameObject.SetActive(true);
            return;
        }
        cur_level_text.Alive()?.GameObject.SetActive(false);
        next_level_text.Alive()?.GameObject.SetActive(false);
        if (!bonus_time_text) return;
        var banner = bonus_time_text!;
        banner.GameObject.SetActive(true);
        // Starts tiny and transparent, then grows and fades in together for 0.5 seconds, shakes
        // for 0.5 and fades out for 0.5. Each stage starts from the previous one's completion, so
        // the banner is switched off after about 1.5 seconds.
        banner.Transform.LocalScale = new Vector2(0.01f);
        banner.Color = new Color(255, 255, 255, 0);
        banner.Transform.ScaleTo(1f, 0.5f);
        banner.FadeTo(1f, 0.5f).OnComplete(() =>
            banner.Transform.ShakeRotation(0.5f, 90, 10, 90, true).OnComplete(() =>
                banner.FadeTo(0f, 0.5f).OnComplete(() => banner.GameObject.SetActive(false))));
    }

    /// <summary>A point of the level seen by the play camera, as the same place on the interface camera.</summary>
    private static Vector2 ToInterface(Vector3 world)
    {
        var logic = ModLogic.Ins;
        // With either camera missing, the world position is used unconverted.
        if (logic.Alive()?.camera_player is not { } play || logic!.camera_ui is not { } ui) return new Vector2(world.X, world.Y);
        // Goes through viewport coordinates because the two cameras may see different areas: a
        // point in the middle of the play view lands in the middle of the interface view.
        return ui.ViewportToWorldPoint(play.WorldToViewportPoint(new Vector2(world.X, world.Y)));
    }

    public void OnCoinAdd(Vector3 coin_world_pos)
    {
        SetCoins();
        if (CoinGift.Pool is { } pool && coin_pos)
            pool.ShowEatCoinEffect(1, ToInterface(coin_world_pos), coin_pos!.Position, JumpType.None);
    }

    public void ShowCoinGift(Vector3 coin_start_pos)
    {
        if (CoinGift.Pool is not { } pool || !coin_gift_pos) return;
        pool.ShowCoinGiftAnim(ToInterface(coin_start_pos), coin_gift_pos!.Position, () =>
        {
            // The flight ends later, when the board or the gift picture may already be destroyed.
            if (!this || !CoinGiftImg) return;
            CoinGiftImg!.GameObject.SetActive(true);
            pool.IsGameBoardGiftExist = true;
            // An earlier shake loops without end, so it is stopped before a new one drives the
            // same scale. The scale is then reset, since a killed shake can leave it mid-swing.
            _tweener?.Kill();
            CoinGiftImg.LocalScale = Vector2.One;
            _tweener = CoinGiftImg.ShakeScale(2f, 1f, 10, 90, true).SetLoops(-1);
        });
    }

    public void OnGetBtnClick()
    {
        if (ModAd.Ins is not { } ads || !ads.IsVideoReady())
        {
            CommonTip.Show(LocalizedUtil.T(LString.NOADDIALOG_ONBUTTONADCLICK));
            return;
        }
        ads.ShowVideo(VideoPlacement, isFinish =>
        {
            // A video that was not finished gives no coins and leaves the gift on the board.
            if (!isFinish) return;
            Time.TimeScale = 1;
            // The amount is read when the reward is given, not at the click: with 120 coins and a
            // setting of 50, the player ends with 170.
            ModData.Coins += DataStorage.ConfigSource.Call().add_coin_num_pro;
            if (CoinGiftImg) CoinGiftImg!.GameObject.SetActive(false);
            if (CoinGift.Pool is { } pool) pool.IsGameBoardGiftExist = false;
        });
    }

    public void OnPauseBtnClick()
    {
        // Time scale 0 also holds back waits in game time, such as the gift's disappearance.
        Time.TimeScale = 0;
        Black_o.Alive()?.SetActive(true);
        SetPauseAndPro(false);
    }

    public void OnBlackBtnClick()
    {
        Black_o.Alive()?.SetActive(false);
        SetPauseAndPro(true);
        RestoreTime();
        // While this is set LaunchRole neither aims nor launches, so play would resume with the
        // fling dead if it stayed on.
        if (ModLogic.Ins is { } logic) logic.down_pause_button = false;
    }

    public void OnHomeBtnClick()
    {
        // Time is restored before leaving, or the hall would inherit the pause's time scale of 0.
        // The overlay is not hidden here; OnUIShow does that on the next showing.
        RestoreTime();
        ModMenu.Ins.Alive()?.Back(true);
        EventCenter.Broadcast(EventDefine.BackToHall);
        if (ModLogic.Ins is { } logic) logic.down_pause_button = false;
    }

    /// <summary>Stops the time controller's slow-downs and freezes, and runs play at normal speed again.</summary>
    internal static void RestoreTime()
    {
        // Stopped first, because a slow-down still running could overwrite the values set below.
        ModTime.Ins.Alive()?.StopAllCoroutines();
        Time.TimeScale = 1;
        Time.FixedDeltaTime = ModTime.NormalFixedStep;
    }

    public void SetPauseAndPro(bool active)
    {
        pauseBtn_o.Alive()?.SetActive(active);
        level_pro_o.Alive()?.SetActive(active);
    }

    private void CoinListen() => SetCoins();

    protected override void OnDisable()
    {
        // Covered (by the win board or a trial offer) or closed: a trial skin lasts for one level only.
        if (ModLogic.Ins is not { } logic) return;
        logic.isshiyong = false;
        logic.shiyongid = 12;
        logic.shiyongTimes = 5;
    }

    /// <summary>
    /// Listeners are removed here rather than in OnDisable, so a board that is only covered still
    /// follows the level.
    /// </summary>
    protected override void OnDestroy()
    {
        if (BGController.Ins is { } bg && bg) bg.Show(false);
        // The gift's shake loops forever and would outlive the board.
        _tweener?.Kill();
        if (!_listening) return;
        _listening = false;
        // Each removal mirrors a registration in OnUIShow, type argument included. A listener
        // added there needs its pair here, or the event would keep calling a destroyed board.
        EventCenter.RemoveListener<bool>(EventDefine.BonusTime, OnBonusTime);
        EventCenter.RemoveListener<Vector3>(EventDefine.AddCoin, OnCoinAdd);
        EventCenter.RemoveListener(EventDefine.ChangeLevel, OnLevelChange);
        EventCenter.RemoveListener(EventDefine.GamePause, OnPauseBtnClick);
        EventCenter.RemoveListener<Vector3>(EventDefine.ShowCoinGift, ShowCoinGift);
        EventManager.CoinValueChange.Remove(_coinListen);
    }

    /// <summary>The back key pauses play, and from the pause resumes it, as the pause control and the pause overlay do.</summary>
    public void OnBackKey()
    {
        if (Black_o && Black_o!.ActiveSelf) OnBlackBtnClick();
        else OnPauseBtnClick();
    }
}
