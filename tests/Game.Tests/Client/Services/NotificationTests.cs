/*
 * Checks how a notification time becomes a moment, and when the client hands its notifications to
 * the native host. The first test works on NotificationTime alone. The second runs a whole
 * ServicesGame and reads the bridge's recorded calls after a pause, a resume and a direct Send.
 * Both depend on the static clock that the constructor pins and Dispose releases.
 */
using Clingshot.Client.Services;

namespace Clingshot.Game.Tests.Client.Services;

[Collection("Client")]
public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// Late in the evening on purpose: 20:00 and 08:05:09 are already past, and a delay of 7200
    /// seconds crosses midnight.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 25, 22, 15, 40, DateTimeKind.Local);

    public NotificationTests() => NotificationTime.Now = () => Now;
    public void Dispose() => NotificationTime.Now = null;

    [Theory]
    // hour, minute, second, add seconds; the moment; the fields after
    [InlineData(20, -1, -1, 0, "2026-12-25 20:00:00", "20:0:0")]          // already past: still today
    [InlineData(-1, 30, -1, 0, "2026-12-25 22:30:00", "22:30:0")]         // unset hour: the current one
    [InlineData(-1, -1, -1, 0, "2026-12-25 22:00:00", "22:0:0")]
    [InlineData(8, 5, 9, 0, "2026-12-25 08:05:09", "8:5:9")]
    [InlineData(8, 5, 9, 3600, "2026-12-25 23:15:40", "8:5:9")]           // a delay wins, and fills nothing
    [InlineData(-1, -1, -1, 7200, "2026-12-26 00:15:40", "-1:-1:-1")]     // past midnight
    public void A_notification_time_is_a_delay_from_now_or_today_at_the_clock_time(
        int hour, int minute, int second, int add, string moment, string fields)
    {
        var t = new NotificationTime { Hour = hour, Minute = minute, Second = second, AddSecond = add };

        Assert.Equal(moment, t.ToDateTime().ToString("yyyy-MM-dd HH:mm:ss"));
        // Read after ToDateTime because the conversion writes unset parts back: -1:30:-1 becomes
        // 22:30:0, the hour from the clock and the second as zero. With a delay the fields stay
        // untouched.
        Assert.Equal(fields, $"{t.Hour}:{t.Minute}:{t.Second}");
        Assert.Equal(new DateTimeOffset(t.ToDateTime()).ToUnixTimeMilliseconds(), t.ToTimeMillis());
    }

    [Fact]
    public void A_pause_schedules_each_daily_notification_once_in_order_and_a_resume_clears_them()
    {
        using var game = new ServicesGame();
        var module = game.Client.Notification;
        var evening = new NotificationInfo { Title = "Come back", Message = "Coins wait", Time = new NotificationTime { Hour = 20 } };
        var morning = new NotificationInfo { Title = "Morning", Message = "A gift", Time = new NotificationTime { Hour = 8 } };
        module.AddRepeat(evening);
        module.AddRepeat(morning);
        module.AddRepeat(evening);                           // the same object again: not twice
        // Cleaning may already have happened during start-up, so the resume is measured against
        // this count.
        int cleaned = game.Bridge.Count("cleanNotification");

        game.Host.Pause(true);
        var scheduled = game.Bridge.Calls.Where(c => c.Method == ScriptedBridge.Prefix + "localNotification").ToList();
        Assert.Equal(["Come back", "Morning"], scheduled.Select(c => (string)c.Args[0]!));
        // The fourth argument marks a repeating notification; the one passed to Send below carries
        // false.
        Assert.All(scheduled, c => Assert.Equal(true, c.Args[3]));
        // 20:00 has passed at the pinned 22:15:40, yet the host is given today's moment and not
        // tomorrow's.
        Assert.Equal(new DateTimeOffset(new DateTime(2026, 12, 25, 20, 0, 0, DateTimeKind.Local)).ToUnixTimeMilliseconds(),
            scheduled[0].Args[2]);

        game.Host.Pause(false);
        Assert.Equal(cleaned + 1, game.Bridge.Count("cleanNotification"));
        Assert.Equal(2, game.Bridge.Count("localNotification"));

        module.Send(new NotificationInfo { Title = "Once", Time = new NotificationTime { AddSecond = 60 } });
        Assert.Equal(false, game.Bridge.Last("localNotification").Args[3]);
    }
}
