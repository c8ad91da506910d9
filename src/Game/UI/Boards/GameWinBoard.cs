/*
 * Runs the screen after a won level, from the slide-in of its offers to the payout of coins.
 * OnUIShow fills the counter and starts Entrance, while Update works out the gift countdown that
 * the click handlers test. The gift box and the first ribbon both lead to TakeFreeGift, which
 * moves the stored gift schedule on and starts CoinEffect; while the gift is not ready, the ribbon
 * offers a video that ends in the same effect. CoinEffect borrows coins from CoinGift.Pool and
 * lists them in _transforms, from which OnDestroy hands back those still out.
 */
using System.Collections;
using System.Globalization;
using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;
using Clingshot.Util.Audio;
using Clingshot.Util.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Boards;

/// <summary>
/// The level complete board: two ribbon offers (free coins, skins) slide in, then continue and skins. Won coins burst
/// out of the gift box and fly to the counter.
/// </summary>
public sealed class GameWinBoard : UIBehaviour
{
    public const string TemplatePath = "UI/GameWinBoard";
    public const string VideoPlacement = "free_coin";
    public const string CoinSound = "SoundEffect/cjb/1";
    public const int BurstCoins = 10;
    /// <summary>
    /// The upper bound is left out of the draw, so a burst pays 50 to 119 coins.
    /// </summary>
    public const int RewardMin = 50, RewardMaxExclusive = 120;
    public const float Scatter = 20f, JumpHeight = 5f, JumpTime = 0.5f, FlyTime = 0.25f, CoinInterval = 0.1f;

    public Text? CoinNum;
    public Text? reward_left_time_text;
    public Text? reward_tip;
    public TweenPosition? _tweenPosition_0, _tweenPosition_1, _tweenPosition_2;
    public TweenRotation? _gift_tween;
    public GameObject? continueBtn;
    public GameObject? skinBtn;
    public GameObject? ad_img;
    public GameObject? coin_obj;
    public GameObject? reward_bg_light;
    public Image? skin_img;

    /// <summary>
    /// Coins of the latest burst, kept outside the coroutine so that OnDestroy can reach them.
    /// </summary>
    [NonSerialized] public List<Transform>? _transforms;
    /// <summary>
    /// Refreshed in Update and read by the click handlers; 0 means the gift can be taken.
    /// </summary>
    [NonSerialized] public long left_time;
    /// <summary>The free gift was taken on this board: the first ribbon reads "collected" and offers nothing more.</summary>
    [NonSerialized] private bool _collected;

    public static void Show() => ModMenu.Ins!.Cover([TemplatePath], false);

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        foreach (var button in new[] { continueBtn, skinBtn })
        {
            if (!button) continue;
            // Hidden and shrunk until Entrance activates them and grows them from 0.001 to full
            // size.
            button!.SetActive(false);
            button.Transform.LocalScale = new Vector2(0.001f);
        }
        SetCoins(ModData.Coins);
        StartCoroutine(Entrance());
        if (skin_img && ModData.Ins is { } data) skin_img!.Sprite = data.GetPlayerSkinById(GameRandom.Range(0, 61));
        // The level controller builds this board once on its first frame, before any level: that is no pass.
        if (ModLogic.Ins is { StatEventLevel: { Length: > 0 } level })
            StatEvent.Pass.Trigger(new Dictionary<string, object> { { level, "Pass" } });
    }

    private void SetCoins(int coins)
    {
        if (CoinNum) CoinNum!.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Staggers the offers, then brings in the buttons: after 0.15 s of waits, or 0.25 s when the
    /// skin offer slides in too.
    /// </summary>
    private IEnumerator Entrance()
    {
        _tweenPosition_0.Alive()?.PlayForward();
        yield return new WaitForSeconds(0.1f);
        _tweenPosition_1.Alive()?.PlayForward();
        yield return new WaitForSeconds(0.05f);
        // The third element is the skin offer, only worth showing when a skin is affordable.
        if (ModData.Coins >= DataStorage.ConfigSource.Call().skin_get_coin)
        {
            _tweenPosition_2.Alive()?.PlayForward();
            yield return new WaitForSeconds(0.1f);
        }
        foreach (var button in new[] { continueBtn, skinBtn })
        {
            if (!button) continue;
            button!.SetActive(true);
            button.Transform.ScaleTo(1f, 0.2f).SetUpdate(true);
        }
    }

    protected override void Update()
    {
        left_time = ModData.Ins is { } data ? ModData.TimeLeft(data.Reward_Time) : 0;
        bool waiting = left_time > 0;
        if (waiting && reward_left_time_text) reward_left_time_text!.Value = ModData.TimeFormat(left_time);
        if (_gift_tween) _gift_tween!.Enabled = !waiting;
        // Once this board's gift is collected the ribbon says so: no video offer on it any more.
        ad_img.Alive()?.SetActive(waiting && !_collected);
        reward_left_time_text.Alive()?.GameObject.SetActive(waiting);
        reward_bg_light.Alive()?.SetActive(!waiting);
    }

    private void TakeFreeGift()
    {
        if (ModData.Ins is not { } data || DataStorage.Instance is not { } storage) return;
        // The old index picks the wait and the next one is stored: at index 2 the deadline comes
        // from TimeAdd(2), and the following gift uses TimeAdd(3). The main board's gift moves the
        // same index and Reward_Time, so taking either one makes both wait.
        int i = storage.CoinGiftIndex;
        storage.CoinGiftIndex = i + 1;
        data.Reward_Time = ModData.DeadLine(storage.TimeAdd(i));
        if (reward_tip) reward_tip!.Value = LocalizedUtil.ToLocalized(LString.GameWinBoard_first_ribbon_RewardArriveText);
        _collected = true;
        StartCoroutine(CoinEffect());
    }

    public void OnGiftBoxClick()
    {
        if (left_time > 0) return;
        TakeFreeGift();
    }

    /// <summary>
    /// Tries the outcomes in order: nothing once the gift was collected here, the free gift when no
    /// wait is left, otherwise a video, or a tip when none is ready.
    /// </summary>
    public void OnFirstRibbonClick()
    {
        if (_collected) return;
        if (left_time == 0)
        {
            TakeFreeGift();
            return;
        }
        if (ModAd.Ins is not { } ads || !ads.IsVideoReady())
        {
            CommonTip.Show(LocalizedUtil.T(LString.NOADDIALOG_ONBUTTONADCLICK));
            return;
        }
        // Coins won through a video leave the gift schedule where it is.
        ads.ShowVideo(VideoPlacement, finish =>
        {
            // The board may be gone by the time the video ends, so it is tested along with the
            // result.
            if (finish && this) StartCoroutine(CoinEffect());
        });
    }

    /// <summary>
    /// Plays the hop, the flight to the counter and the payout in turn. Without a pool or a coin
    /// image the list stays empty, the loops do nothing and the reward is still paid.
    /// </summary>
    public IEnumerator CoinEffect()
    {
        Time.TimeScale = 1;
        var pool = CoinGift.Pool;
        var coins = new List<Transform>();
        _transforms = coins;
        Vector2 from = _gift_tween ? _gift_tween!.Transform.Position : Transform.Position;
        if (pool.Alive()?.coin_img is { } coinImg)
        {
            for (int i = 0; i < BurstCoins; i++)
            {
                var coin = pool!.Spawn(coinImg.GameObject).Transform;
                coin.Position = from;
                coin.LocalScale = Vector2.One;
                coins.Add(coin);
            }
        }
        // One flag serves the whole burst: the hops start together and share JumpTime, so the
        // first to finish ends the wait. An empty list has to start as landed, or the wait would
        // not end.
        bool landed = coins.Count == 0;
        foreach (var coin in coins)
        {
            landed = false;
            var to = coin.Position + new Vector2(GameRandom.Range(-Scatter, Scatter), GameRandom.Range(-Scatter, Scatter));
            Jump(coin, to).OnComplete(() => landed = true);
        }
        while (!landed) yield return null;

        Vector2 target = coin_obj ? coin_obj!.Transform.Position : Transform.Position;
        // Launches are 0.1 s apart and a flight takes 0.25 s, so several coins are in the air at
        // once.
        foreach (var coin in coins)
        {
            var c = coin;
            c.MoveTo(target, FlyTime).SetUpdate(true).OnComplete(() =>
            {
                AudioManager.Ins.Alive()?.SfxPlayer.Alive()?.Play(CoinSound);
                if (CoinGift.Pool is { } p && c) p.Despawn(c.GameObject, false);
            });
            yield return new WaitForSeconds(CoinInterval);
        }

        int b = GameRandom.Range(RewardMin, RewardMaxExclusive);
        // The balance is read after the flights, so coins added meanwhile are kept. With 200 coins
        // and a draw of 70, 270 is stored at once and the label rolls from 200 to 270.
        int old = ModData.Coins;
        ModData.Coins = old + b;
        if (CoinNum) LerpByTime.DoIntLerp(CoinNum!, old, old + b, 0.5f);
    }

    /// <summary>One hop along a straight line with a sine arc on top, on real time.</summary>
    private static Tweener<float> Jump(Transform t, Vector2 to)
    {
        var from = t.Position;
        float k = 0;
        // The sine term is 0 at both ends, so the coin lands on its target; at v = 0.5 it adds the
        // full JumpHeight to the midpoint.
        return Tweens.To(() => k, v =>
        {
            k = v;
            if (t) t.Position = Vector2.Lerp(from, to, v) + new Vector2(0, JumpHeight * MathF.Sin(MathF.PI * v));
        }, 1f, JumpTime).SetTarget(t).SetEase(Ease.Linear).SetUpdate(true);
    }

    public void OnContinueBtnClick()
    {
        GameBoard.RestoreTime();
        ModLogic.Ins.Alive()?.ChangeLevel();
    }

    public void OnSecondRibbonClick()
    {
        // The skin dialog opens last, after both steps back, so that those steps do not act on it.
        GameBoard.RestoreTime();
        ModLogic.Ins.Alive()?.OnBackToHall();
        ModMenu.Ins.Alive()?.Back(true);
        ModMenu.Ins.Alive()?.Back(true);
        BoardDialogs.SkinChoose.Call();
    }

    protected override void OnDestroy()
    {
        if (_transforms is null || CoinGift.Pool is not { } pool) return;
        // Coins that finished their flight are already back in the pool; IsSpawned keeps them from
        // being returned twice.
        foreach (var coin in _transforms)
            if (coin && pool.IsSpawned(coin.GameObject)) pool.Despawn(coin.GameObject, false);
    }
}
