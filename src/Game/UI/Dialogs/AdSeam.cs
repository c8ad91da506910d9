using Clingshot.Engine.Core;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// The dialogs' way to the rewarded videos. The game's ad pacing installs its own calls here; until it does, no
/// video is ever ready and asking for one logs that it went nowhere.
/// </summary>
public static class AdSeam
{
    public static Func<bool> IsVideoReady { get; set; } = () => false;

    /// <summary>Plays the video of a placement and calls back with whether it was watched to the end.</summary>
    public static Action<string, Action<bool>> ShowVideo { get; set; } = (placement, _) =>
        Debug.Log($"[Dialogs] no video player is installed; '{placement}' was not shown");

    /// <summary>Banner ads: hidden under full screens, shown under the supply draw.</summary>
    public static Action<bool> SetBanner { get; set; } = show =>
    {
        if (Clingshot.Client.Client.Ins is { } c && c && c.Ads is not null)
        {
            if (show) c.Ads.ShowBanner("");
            else c.Ads.HideBanner();
        }
    };

    internal static void ResetForTests()
    {
        IsVideoReady = () => false;
        ShowVideo = (placement, _) => Debug.Log($"[Dialogs] no video player is installed; '{placement}' was not shown");
    }
}
