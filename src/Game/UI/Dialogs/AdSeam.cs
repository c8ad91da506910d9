using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Wiring;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// The dialogs' way to rewarded videos and banners: the game's ad pacing (<see cref="ModAd"/>), which applies the
/// pacing and time-scale rules. A test puts its own calls here. Without the ad pacing in the scene no video is
/// ready, and asking for one says so in the log.
/// </summary>
public static class AdSeam
{
    public static readonly Wire<Func<bool>> IsVideoReady = new(DefaultIsVideoReady);

    /// <summary>Plays the video of a placement and calls back with whether it was watched to the end.</summary>
    public static readonly Wire<Action<string, Action<bool>>> ShowVideo = new(DefaultShowVideo);

    /// <summary>Banner ads: hidden under full screens, shown under the supply draw.</summary>
    public static readonly Wire<Action<bool>> SetBanner = new(DefaultSetBanner);

    private static ModAd? Pacing => ModAd.Ins is { } ad && ad ? ad : null;

    private static bool DefaultIsVideoReady() => Pacing.Alive()?.IsVideoReady() ?? false;

    private static void DefaultShowVideo(string placement, Action<bool> done)
    {
        if (Pacing is { } ad) ad.ShowVideo(placement, done);
        else Debug.Log($"[Dialogs] no ad pacing in the scene; the video '{placement}' was not shown");
    }

    private static void DefaultSetBanner(bool show)
    {
        if (Pacing is not { } ad) return;
        if (show) ad.ShowBanner();
        else ad.HideBanner();
    }
}
