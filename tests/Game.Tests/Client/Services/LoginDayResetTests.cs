using System.Globalization;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>The daily reset of the free coin gifts on the menu scene's first frame, by calendar date.</summary>
[Collection("Client")]
public sealed class LoginDayResetTests : IDisposable
{
    private readonly ClientHost _client = ClientHost.Shipped();

    public LoginDayResetTests() => DataStorage.ResetForTests();

    public void Dispose()
    {
        LoginController.Now = null;
        _client.Dispose();
        DataStorage.ResetForTests();
    }

    private static DateTime At(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Starts the menu's controller at <paramref name="now"/> and lets its first frame run.</summary>
    private void StartAt(DateTime now)
    {
        LoginController.Now = () => now;
        new GameObject("LoginController").AddComponent<LoginController>();
        _client.Host.Step(2);
    }

    [Theory]
    [InlineData("2026-03-04 00:00:00", "2026-03-04 23:59:59", false)]   // same day, first and last second
    [InlineData("2026-03-04 23:59:59", "2026-03-05 00:00:00", true)]    // one second later, the next day
    [InlineData("2025-12-31 23:59:59", "2026-01-01 00:00:01", true)]    // across the year boundary
    [InlineData("2025-12-31 08:00:00", "2026-12-31 08:00:00", true)]    // the same day of another year
    [InlineData("2026-01-02 09:00:00", "2026-01-01 09:00:00", false)]   // the clock was put back
    [InlineData("2024-02-28 12:00:00", "2024-02-29 01:00:00", true)]    // a leap day
    public void A_later_calendar_date_resets_the_gift_counter_and_every_start_is_remembered(string last, string now, bool resets)
    {
        ModData.LastLoginTime = At(last);
        DataStorage.Instance!.CoinGiftIndex = 3;

        StartAt(At(now));

        Assert.Equal(resets ? 0 : 3, DataStorage.Instance!.CoinGiftIndex);
        Assert.Equal(At(now), ModData.LastLoginTime);
    }

    [Fact]
    public void Two_starts_on_one_day_keep_the_gifts_taken_between_them()
    {
        ModData.LastLoginTime = At("2026-05-01 07:00:00");
        StartAt(At("2026-05-02 08:00:00"));
        DataStorage.Instance!.CoinGiftIndex = 2;             // gifts taken during the day

        StartAt(At("2026-05-02 21:30:00"));

        Assert.Equal(2, DataStorage.Instance!.CoinGiftIndex);
        Assert.Equal(At("2026-05-02 21:30:00"), ModData.LastLoginTime);
    }
}
