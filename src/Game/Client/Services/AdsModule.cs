using System.Globalization;
using Clingshot.Client.Json;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Client.Services;

/// <summary>
/// A thin, placement-based front for the host's ad networks: banners, interstitials, rewarded videos, and native,
/// floating and box ads laid over a screen rectangle. When to show what is decided by the ad pacing and the screens.
/// </summary>
public sealed class AdsModule : BaseModule
{
    /// <summary>Sent to the host by <see cref="UpdateAdsConfig"/>.</summary>
    public bool IsRemoveAds;

    /// <summary>The cross-promotion ad source; made at ready time on TV builds only.</summary>
    public VuroAds? VuroAds;

    private static NativeModule Native =>
        Client.Ins.Alive()?.Native ?? throw new InvalidOperationException("The ads module needs a running client with its native bridge");

    /// <summary>Ready at once; the host starts its ad networks afterwards.</summary>
    public void Init(Action cb)
    {
        cb();
        Native.InitAds();
    }

    /// <summary>On TV builds, makes the cross-promotion source and fetches its first ad.</summary>
    public void Ready()
    {
        if (Client.Ins.Alive()?.Config.TVMode != true) return;
        VuroAds = new VuroAds();
        VuroAds.Init();
    }

    public void Destroy() { }

    // ---- cross-promotion (TV builds) ----

    /// <summary>The current cross-promotion ad, if one has been fetched.</summary>
    public VuroAdInfo? VuroAdInfo => VuroAds?.AdInfo;

    /// <summary>Whether the cross-promotion ad may be shown now (outside its hide window).</summary>
    public bool IsVuroAdReady => VuroAds?.IsShow ?? false;

    private static bool IsTV => Client.Ins.Alive()?.Config.TVMode == true;

    /// <summary>
    /// Opens the cross-promotion dialog with the ad in hand when it is not yet rewarded; otherwise fetches one first
    /// behind the wait indicator, and a failed fetch shows its reason and answers false. Outside TV builds nothing
    /// happens and <paramref name="onReward"/> is not called.
    /// </summary>
    public void ShowVuroAd(Action<bool>? onReward)
    {
        if (!IsTV) return;
        VuroAds ??= new VuroAds();
        if (VuroAds.AdInfo is { IsRewarded: false })
        {
            VuroAds.Screens.ShowDialog.Call(onReward);
            return;
        }
        VuroAds.Screens.ShowWait.Call();
        VuroAds.GetAd((ok, _, error) =>
        {
            VuroAds.Screens.HideWait.Call();
            if (ok) VuroAds.Screens.ShowDialog.Call(onReward);
            else
            {
                VuroAds.Screens.ShowTip.Call(error);
                onReward?.Invoke(false);
            }
        });
    }

    /// <summary>TV builds: fetches the next ad in the background.</summary>
    public void CloseVuroAd()
    {
        if (!IsTV) return;
        (VuroAds ??= new VuroAds()).GetAd(null);
    }

    public void UpdateAdsConfig() => Native.UpdateAdsConfig(new JObject { { "IsRemoveAds", IsRemoveAds } });

    public void ShowBanner(string placement) => Native.ShowBannerAds(placement);
    public void HideBanner() => Native.HideBannerAds();

    public void ShowInter(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Native.ShowInterAds(placement, start, finish);

    public bool IsVideoReady(string placement) => Native.IsVideoAdsReady(placement);

    public void ShowVideo(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Native.ShowVideoAds(placement, start, finish);

    public void ShowNative(RectTransform? rect, Camera? camera, string placement)
    {
        if (rect is null) { Debug.LogError("[AdModule]:ShowNative Rect is NULL"); return; }
        Native.ShowNativeAds(placement, GetCornerInfo(rect, camera));
    }

    public void ShowFloat(RectTransform? rect, Camera? camera, string placement)
    {
        if (rect is null) { Debug.LogError("[AdModule]:ShowFloat Rect is NULL"); return; }
        Native.ShowFloatAds(placement, GetCornerInfo(rect, camera));
    }

    public void ShowBox(RectTransform? rect, Camera? camera, string placement)
    {
        if (rect is null) { Debug.LogError("[AdModule]:ShowBox Rect is NULL"); return; }
        Native.ShowBoxAds(placement, GetCornerInfo(rect, camera));
    }

    public void HideNative() => Native.HideNativeAds();
    public void HideFloat() => Native.HideFloatAds();
    public void HideBox() => Native.HideBoxAds();

    /// <summary>
    /// Where the rectangle lies on the screen, as fractions of it: "left|top|width|height", the top measured down
    /// from the screen's top edge. Written with a '.' decimal point whatever the interface language, since the host
    /// parses it.
    /// </summary>
    public static string GetCornerInfo(RectTransform rect, Camera? camera)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var topLeft = ToViewport(corners[1], camera);
        var bottomRight = ToViewport(corners[3], camera);
        return string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}",
            topLeft.X, 1 - topLeft.Y, bottomRight.X - topLeft.X, topLeft.Y - bottomRight.Y);
    }

    private static Vector2 ToViewport(Vector2 world, Camera? camera)
    {
        if (camera is not null) return camera.ScreenToViewportPoint(camera.WorldToScreenPoint(world));
        return new Vector2(world.X / Screen.Width, world.Y / Screen.Height);
    }
}
