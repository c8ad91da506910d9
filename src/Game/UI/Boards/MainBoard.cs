/*
 * Drives the home screen by a mix of polling and events. Start creates the preview camera and
 * registers the listeners; OnUIShow, OnUIPause and OnUIResume then start and stop the wiggle,
 * particles and preview as other screens come and go. LateUpdate polls the gift and ad-free
 * deadlines each frame, while changes of coins and level arrive through EventManager. Click
 * handlers change ModData and DataStorage or open dialogs, some of them after the ring has covered
 * the board. The coroutines SetTextValue and LateCall supply the counting numbers and the delays.
 */
using System.Collections;
using System.Globalization;
using Clingshot.Client;
using Clingshot.Client.Services;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Framework;
using Clingshot.Util.Audio;
using Clingshot.Util.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Boards;

/// <summary>
/// The home screen, at the bottom of the screen stack for the whole run: balances, the character preview, play, the
/// free-coin gift and the remove-ads offer with their countdowns, the random-skin toggle and the dialog buttons.
/// </summary>
public sealed class MainBoard : UIBehaviour
{
    public const string TemplatePath = "UI/MainBoard";
    public const string MenuMusic = "SoundEffect/bj/1";
    public const float CountUpTime = 0.5f;
    /// <summary>
    /// The upper bound is left out of the draw, so a gift is worth 50 to 119 coins.
    /// </summary>
    public const int GiftCoinsMin = 50, GiftCoinsMaxExclusive = 120;

    public Transform? playbBtn;
    public AnimationCurve? playCurve;
    public int playbBtnTimeTotal = 5;
    public Text? CoinNum;
    public Text? LevelNum;
    public Text? CoinGiftTime;
    public NoADGift? noAD;
    public Image? BG;
    /// <summary>The background picture's vertical tint (top and bottom colours of its material).</summary>
    public Image? BG1;
    public CoinAnim? coinAnim;
    public Transform? gift;
    public Color SkinColor = new(255, 214, 90);
    public ParticleSystem? skinPs;
    public Image? skinBtn;
    public GiftEffect? giftEffect;
    public GameObject? faceBookBtn;
    public Toggle? randomT;
    /// <summary>Where the preview camera's picture is shown.</summary>
    public RawImage? RoleView;

    /// <summary>
    /// True while the settings panel is at, or sliding to, its local Y of 0.
    /// </summary>
    [NonSerialized] public bool isSetOut;
    /// <summary>
    /// Wiggles left before the play button rests; PlayBtnEffect uses up one per call.
    /// </summary>
    [NonSerialized] public int playbBtnTime;
    [NonSerialized] public AutoRing? autoRing;
    [NonSerialized] public Tween? playButtonEffect;

    /// <summary>
    /// Set while the three listeners are registered, so that closing and then destroying the board
    /// removes them once.
    /// </summary>
    private bool _listening;
    /// <summary>
    /// Held in fields so that Remove is given the same delegates as Register.
    /// </summary>
    private readonly ClientEventListener _coinChange, _levelChange, _showADTime;

    public MainBoard()
    {
        _coinChange = (_, _) => CoinChange();
        _levelChange = (_, _) => LevelChange();
        _showADTime = (_, _) => ShowADTime();
    }

    public static void Show()
    {
        ModMenu.Ins!.Cover([TemplatePath], false);
        ModAd.Ins.Alive()?.ShowBanner();
    }

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        autoRing = GetComponentInChildren<AutoRing>();
        autoRing.Alive()?.Open();
        isSetOut = false;
        playbBtnTime = playbBtnTimeTotal;
        // Needs the count refilled on the line before, since PlayBtnEffect does nothing at 0.
        PlayBtnEffect();
        SetTextValue();
        BGController.Ins.Alive()?.ChangeBG(111);
        CopyBackground();
        SkinButtonEffect(ModData.Coins >= Config.skin_get_coin);
    }

    protected override void Start()
    {
        if (Resources.Load<GameObject>(RoleShowCamera.TemplatePath) is { } template)
        {
            var camera = Instantiate(template).GetComponent<RoleShowCamera>();
            // Init registers the camera's listeners, so it has to run before the events triggered
            // below, or the preview would miss them.
            camera.Alive()?.Init();
            if (RoleView && camera.Alive()?.Texture is { } texture) RoleView!.Texture = texture;
        }
        else Debug.LogError($"[MainBoard] The template \"{RoleShowCamera.TemplatePath}\" is missing");
        EventManager.MainPageRole.Trigger();
        EventManager.CoinValueChange.Register(_coinChange);
        EventManager.LevelValueChange.Register(_levelChange);
        EventManager.ShowADTime.Register(_showADTime);
        _listening = true;
        // Sets the toggle without raising its change event; the direct call below then applies the
        // stored choice to the preview.
        if (randomT) randomT!.SetIsOnWithoutNotify(ModData.IsRandomSkin);
        OnRandomSkinToggleClick(ModData.IsRandomSkin);
        AudioManager.Ins.Alive()?.MusicPlayer.Alive()?.Play(MenuMusic);
    }

    /// <summary>
    /// Quiets the board while something else is on top: the preview's plant is hidden, its camera
    /// disabled, and the wiggle and particles stopped. OnUIResume turns these back on, the
    /// particles only if a skin is affordable.
    /// </summary>
    public override void OnUIPause(bool cover)
    {
        base.OnUIPause(cover);
        EventManager.MainPageRoleDisappear.Trigger(true);
        PlayButtonEffectRestart();
        skinPs.Alive()?.Stop();
        EventManager.MainRoleCamera.Trigger(false);
    }

    public override void OnUIResume(bool fromCover)
    {
        base.OnUIResume(fromCover);
        float d = autoRing.Alive()?.StartPicShow() ?? 0;
        CopyBackground();
        // The wiggle waits until the ring's opening show is over; without a ring d is 0 and it
        // starts at once.
        StartCoroutine(LateCall(null, PlayBtnEffect, d));
        // Sends the stored choice to the preview again, so a skin changed while the board was
        // paused shows up.
        OnRandomSkinToggleClick(ModData.IsRandomSkin);
        EventManager.MainPageRoleDisappear.Trigger(false);
        SetTextValue();
        SkinButtonEffect(ModData.Coins >= Config.skin_get_coin);
        EventManager.MainRoleCamera.Trigger(true);
    }

    public override void OnUIClose()
    {
        base.OnUIClose();
        PlayButtonEffectRestart();
        StopListening();
        skinPs.Alive()?.Stop();
        EventManager.MainRoleCamera.Trigger(false);
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventManager.CoinValueChange.Remove(_coinChange);
        EventManager.LevelValueChange.Remove(_levelChange);
        EventManager.ShowADTime.Remove(_showADTime);
    }

    private static ClientConfig Config => DataStorage.ConfigSource.Call();

    private void CopyBackground()
    {
        // Without a controller or a current picture the board keeps the background it has.
        if (BGController.Ins is not { } bg || bg.CulSp is null) return;
        if (BG) BG!.Sprite = bg.CulSp;
        BackgroundTint.Apply(BG1, bg.C1, bg.C2);
    }

    protected override void LateUpdate()
    {
        if (ModData.Ins is not { } data) return;
        long s = ModData.TimeLeft(data.Reward_Time);
        if (CoinGiftTime) CoinGiftTime!.Value = s != 0 ? ModData.TimeFormat(s) : LocalizedUtil.T(LString.MAINBOARD_LATEUPDATE);
        if (giftEffect)
        {
            // GiftEffect clears iseff when a shake ends, so a ready gift gets its next shake from
            // the following LateUpdate. Once a wait begins, a shake still running is cut short.
            if (s == 0 && !giftEffect!.iseff) giftEffect.Play(true);
            else if (s > 0 && giftEffect!.iseff) giftEffect.Play(false);
        }
        if (data.isADRemove)
        {
            long a = ModData.TimeLeft(data.AD_Time);
            if (a > 0)
            {
                // This overload writes just the text; the holder is made visible by the ShowADTime
                // event.
                noAD.Alive()?.ShowTime(ModData.TimeFormat(a));
                faceBookBtn.Alive()?.SetActive(Config.SupportFeedback);
                return;
            }
            // The ad-free time has run out. With the flag cleared, later frames skip the deadline
            // check and go straight to hiding the countdown.
            data.isADRemove = false;
        }
        noAD.Alive()?.ShowTime(false);
    }

    public void OnButtonPlayClick()
    {
        GameBoard.Show(ModData.Cur_Max_Level);
        // Set before StartGame, so that the game starts with this level already selected.
        ModData.cur_level_index = ModData.Cur_Max_Level;
        ModLogic.Ins.Alive()?.StartGame();
    }

    public void OnButtonLevelClick() => HandOver(() => BoardDialogs.LevelChoose.Call());

    public void OnButtonSkinClick() => HandOver(() => BoardDialogs.SkinChoose.Call());

    /// <summary>The ring covers the board first; the dialog comes when the cover is complete.</summary>
    private void HandOver(Action show)
    {
        // Without a ring the delay is 0 and the dialog opens at once.
        float d = autoRing.Alive()?.StartPicHide() ?? 0;
        StartCoroutine(LateCall(null, show, d));
    }

    public void OnButtonConClick() => BoardDialogs.ConChoose.Call();
    public void OnButtonLanClick() => BoardDialogs.LanChoose.Call();
    public void OnButtonVolumeClick() => BoardDialogs.VolumeSet.Call();
    public void OnButtonFeedbackClick() => BoardDialogs.About.Call(Config.VuroAppID);

    public void OnGiftCoinButtonClick()
    {
        if (ModData.Ins is not { } data || DataStorage.Instance is not { } storage) return;
        if (ModData.TimeLeft(data.Reward_Time) >= 1) return;
        int i = storage.CoinGiftIndex;
        storage.CoinGiftIndex = i + 1;
        // The deadline moves before the coins arrive, so a second tap during the fly-in finds the gift taken.
        data.Reward_Time = ModData.DeadLine(storage.TimeAdd(i));
        // The amount is drawn and added when Grant runs, so it builds on the balance of that
        // moment. The coin animation gets it as a callback; without an animation or a start point
        // it is called directly.
        void Grant() => ModData.Coins += GameRandom.Range(GiftCoinsMin, GiftCoinsMaxExclusive);
        if (coinAnim && gift) coinAnim!.Anim2(gift!.Position, Grant);
        else Grant();
    }

    /// <summary>Slides the settings panel in and out.</summary>
    public void OnButtonSetClick(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is not { } rect) return;
        float h = rect.Rect.Height;
        // For a panel 400 high, the first tap after OnUIShow slides it to 0 and the next to 520,
        // which is 1.3 times its height. The flag flips as the slide starts, so a tap halfway
        // through reverses it.
        rect.Transform.LocalMoveYTo(isSetOut ? h * 1.3f : 0, 0.5f);
        isSetOut = !isSetOut;
    }

    public void OnGiftNoADButtonClick()
    {
        if (ModData.Ins is not { } data || ModData.AdsBought) return;
        // The offer opens only when no ad-free time is running and ads were not bought.
        if (ModData.TimeLeft(data.AD_Time) == 0) BoardDialogs.NoAD.Call();
    }

    public void OnRandomSkinToggleClick(bool isOn)
    {
        ModData.IsRandomSkin = isOn;
        // Skin numbers count from 1 and the preview subtracts 1 for its index, so skin 3 becomes
        // index 2. Without storage, skin 1 is sent.
        EventManager.ReMainPageRole.Trigger(isOn ? -1 : DataStorage.Instance.Alive()?.CurSkin ?? 1);
    }

    private void CoinChange()
    {
        // An inactive board skips the count; OnUIResume calls SetTextValue and catches up.
        if (GameObject.ActiveInHierarchy && CoinNum) StartCoroutine(SetTextValue(CoinNum!, ModData.Coins, CountUpTime));
        SkinButtonEffect(ModData.Coins >= Config.skin_get_coin);
    }

    private void LevelChange()
    {
        if (LevelNum) LevelNum!.Value = ModData.Cur_Max_Level.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowADTime() => noAD.Alive()?.ShowTime(true);

    public void SetTextValue()
    {
        if (CoinNum) StartCoroutine(SetTextValue(CoinNum!, ModData.Coins, CountUpTime));
        if (LevelNum) StartCoroutine(SetTextValue(LevelNum!, ModData.Cur_Max_Level, CountUpTime));
    }

    /// <summary>Counts the number on <paramref name="text"/> to <paramref name="target"/>; text that is no number counts from 0.</summary>
    public static IEnumerator SetTextValue(Text text, int target, float time)
    {
        int src = int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        float t = 0;
        while (t < time)
        {
            // Going from 100 to 170 in 0.5 s, the text reads 135 at 0.25 s. The cast drops the
            // fraction.
            text.Value = ((int)(src + (target - src) * (t / time))).ToString(CultureInfo.InvariantCulture);
            yield return null;
            t += Time.DeltaTime;
        }
        // The loop ends before t / time reaches 1, so the exact target is written here; a time of
        // 0 comes straight to this line.
        text.Value = target.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Calls <paramref name="func1"/> now and <paramref name="func2"/> once <paramref name="time"/> seconds of game time have passed.</summary>
    public static IEnumerator LateCall(Action? func1, Action? func2, float time)
    {
        func1?.Invoke();
        while (true)
        {
            // The current frame's delta counts before the first yield. With 0.05 s and frames of
            // 0.02 s the rest goes 0.03, 0.01, -0.01, so func2 runs after two yields; with 0 it
            // runs without any. While DeltaTime is 0, a positive wait stands still.
            time -= Time.DeltaTime;
            if (time <= 0) break;
            yield return null;
        }
        func2?.Invoke();
    }

    /// <summary>
    /// Each call plays one wiggle, and its completion calls the method again until the count is
    /// used up. With the default of 5 and 1.5 s per round, the button rests after about 7.5 s.
    /// </summary>
    public void PlayBtnEffect()
    {
        if (playbBtnTime <= 0 || !playbBtn) return;
        playbBtnTime--;
        var button = playbBtn!;
        // The curve swings out and back to rest, but a tween's last frame lands on its end angle: put it back.
        var wiggle = button.RotateTo(30, 0.5f).SetDelay(1f).OnComplete(() =>
        {
            if (button) button.LocalRotation = 0;
            PlayBtnEffect();
        });
        if (playCurve is not null) wiggle.SetEase(playCurve);
        playButtonEffect = wiggle;
    }

    /// <summary>
    /// Stops the wiggle and refills the count, but does not start a new one; that takes another
    /// call to PlayBtnEffect. The angle is reset after Kill, so the tween cannot overwrite it. A
    /// finished tween is still held in the field, so the count is also refilled after the last
    /// wiggle.
    /// </summary>
    public void PlayButtonEffectRestart()
    {
        if (playButtonEffect is null) return;
        playButtonEffect.Kill();
        playButtonEffect = null;
        if (playbBtn) playbBtn!.LocalRotation = 0;
        playbBtnTime = playbBtnTimeTotal;
    }

    /// <summary>
    /// Callers pass whether the balance covers skin_get_coin, so the tint and particles mark that a
    /// skin can be afforded.
    /// </summary>
    public void SkinButtonEffect(bool on)
    {
        if (skinBtn) skinBtn!.Color = on ? SkinColor : Color.White;
        if (skinPs is null) return;
        if (on) skinPs.Play();
        else skinPs.Stop();
    }
}
