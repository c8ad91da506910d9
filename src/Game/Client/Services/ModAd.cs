using System.Collections;
using Clingshot.Client.Json;
using Clingshot.Engine.Core;
using Clingshot.Game;
using Clingshot.Util.Audio;
using Clingshot.Wiring;

namespace Clingshot.Client.Services;

/// <summary>
/// The game's own front for interstitials and rewarded videos. On top of the ads module it refuses an interstitial
/// while an ad is on screen, during the cool-down after a level interstitial and while ad-free time lasts; it freezes
/// the game and mutes the music while an ad runs, and tells a video's caller whether it was watched to the end.
/// A refused request returns at once: nothing is shown and no callback runs.
/// </summary>
public sealed class ModAd : Singleton<ModAd>, IMod
{
    /// <summary>An interstitial is on screen (from its start callback to its finish callback).</summary>
    [NonSerialized] public bool isShowInter;

    /// <summary>A rewarded video is on screen (same).</summary>
    [NonSerialized] public bool isShowVideo;

    /// <summary>The cool-down after a level interstitial is running.</summary>
    [NonSerialized] public bool isStopInter;

    /// <summary>
    /// Mirrors the cool-down into the level controller's <c>is_in_inter_cd</c>, which it reads to skip its own
    /// interstitial count; GameWiring.Install points it there.
    /// </summary>
    public static readonly Wire<Action<bool>> SetLevelInterCd = new(_ => { });

    /// <summary>The draw of <see cref="ShowInterWithPro"/>, uniform in [0, 1]; tests fix it.</summary>
    internal static Func<float> Random01 { get; set; } = () => GameRandom.Range(0f, 1f);

    private Coroutine? _coolDown;

    private static bool IsADRemove => ModData.Ins is { isADRemove: true } || ModData.AdsBought;

    /// <summary>The ads module of the running client; null (and said in the log) when there is none to ask.</summary>
    private static AdsModule? Ads(string operation)
    {
        if (Client.Ins is { } client && client && client.Ads is { } ads) return ads;
        Debug.LogWarning($"[ModAd] {operation}: no client host is running, so there is no ad to show");
        return null;
    }

    // ---- interstitials ----

    public void ShowInter(string placement)
    {
        if (isStopInter || isShowInter || isShowVideo || IsADRemove) return;
        Ads(nameof(ShowInter))?.ShowInter(placement, OnInterStart, _ => OnInterFinish());
    }

    /// <summary>Shows with probability <paramref name="pro"/>; neither the cool-down nor ad-free time is consulted.</summary>
    public void ShowInterWithPro(string placement, float pro)
    {
        if (isShowInter || isShowVideo) return;
        if (Random01() > pro) return;
        Ads(nameof(ShowInterWithPro))?.ShowInter(placement, OnInterStart, _ => OnInterFinish());
    }

    /// <summary>A level interstitial: when it ends, <paramref name="finish"/> runs and a cool-down of <paramref name="cdTime"/> game seconds starts.</summary>
    public void ShowInterWithCd(string placement, float cdTime, Action? finish)
    {
        if (isStopInter || isShowInter || isShowVideo || IsADRemove) return;
        Ads(nameof(ShowInterWithCd))?.ShowInter(placement, OnInterStart, _ =>
        {
            EndInter();
            finish?.Invoke();
            Debug.Log("Show_Inter_with_cd........");
            StartCoolDown(cdTime);
        });
    }

    private void OnInterStart(JObject? _)
    {
        Time.TimeScale = 0;
        isShowInter = true;
        SetMusicMute(true);
    }

    private void OnInterFinish()
    {
        EndInter();
        Debug.Log("ShowInter........");
    }

    /// <summary>Back to full speed whatever the scale was before (a pause under the ad included).</summary>
    private void EndInter()
    {
        Time.TimeScale = 1;
        isShowInter = false;
        SetMusicMute(false);
    }

    // ---- rewarded videos ----

    /// <summary>
    /// Shows a rewarded video; <paramref name="isWatchVideoOver"/> hears true only when the host reports the reward
    /// as earned. The time scale stays at 0 after the video: the caller restores it in its handler.
    /// </summary>
    public void ShowVideo(string placement, Action<bool>? isWatchVideoOver)
    {
        if (isShowInter || isShowVideo) return;
        Ads(nameof(ShowVideo))?.ShowVideo(placement, _ =>
        {
            Time.TimeScale = 0;
            isShowVideo = true;
            SetMusicMute(true);
        }, answer =>
        {
            isShowVideo = false;
            SetMusicMute(false);
            isWatchVideoOver?.Invoke(answer?["Status"].OptBool(false) ?? false);
        });
    }

    public bool IsVideoReady() => Ads(nameof(IsVideoReady))?.IsVideoReady("") ?? false;

    public void ShowBanner()
    {
        if (ModData.AdsBought) return;   // bought away
        Ads(nameof(ShowBanner))?.ShowBanner("");
    }

    public void HideBanner()
    {
        if (Client.Ins is { } client && client) client.Ads?.HideBanner();
    }

    public void Load() { }
    public void Save() { }

    // ---- shared pieces ----

    /// <summary>Silences the music without touching its volume, so the player's setting survives the ad.</summary>
    private static void SetMusicMute(bool mute)
    {
        if (AudioManager.Ins is { } audio && audio && audio.MusicPlayer is { } music && music) music.Source.Mute = mute;
    }

    private void StartCoolDown(float cdTime)
    {
        // One cool-down at a time: two level interstitials requested before either started would otherwise let the
        // first routine's end clear the flags while the second still runs.
        if (_coolDown is not null) StopCoroutine(_coolDown);
        _coolDown = StartCoroutine(CoolDown(cdTime));
    }

    /// <summary>Game time: the cool-down stands still while the game is paused.</summary>
    private IEnumerator CoolDown(float cdTime)
    {
        isStopInter = true;
        SetLevelInterCd.Call(true);
        yield return new WaitForSeconds(cdTime);
        isStopInter = false;
        SetLevelInterCd.Call(false);
        _coolDown = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The routine dies with this object; the level controller must not be left in a cool-down that never ends.
        if (isStopInter) SetLevelInterCd.Call(false);
    }

    /// <summary>Puts the process-wide hooks back between tests.</summary>
    internal static new void ResetForTests()
    {
        Singleton<ModAd>.ResetForTests();
        Random01 = () => GameRandom.Range(0f, 1f);
    }
}
