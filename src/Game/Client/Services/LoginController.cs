using Clingshot.Game;
using Clingshot.Engine.Core;

namespace Clingshot.Client.Services;

/// <summary>
/// The daily reset of the free coin gifts: on the menu scene's first frame, a start on a later calendar day than
/// the last one sets the gift counter back to 0. Then this start becomes the last one.
/// </summary>
public sealed class LoginController : Component
{
    /// <summary>Tests pin the local clock here; null is the system clock.</summary>
    internal static Func<DateTime>? Now { get; set; }

    protected override void Start() => CheckDay(Now?.Invoke() ?? DateTime.Now);

    /// <summary>Compares calendar dates, not times: a start at 00:01 after one at 23:59 is a new day, also in a new year.</summary>
    internal static void CheckDay(DateTime now)
    {
        if (now.Date > ModData.LastLoginTime.Date && DataStorage.Instance is { } storage) storage.CoinGiftIndex = 0;
        ModData.LastLoginTime = now;
    }
}
