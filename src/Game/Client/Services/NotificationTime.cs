namespace Clingshot.Client.Services;

/// <summary>When a local notification fires: in <see cref="AddSecond"/> seconds, or today at a clock time (local).</summary>
public sealed class NotificationTime
{
    public int Hour = -1, Minute = -1, Second = -1;
    public int AddSecond;

    /// <summary>Tests pin "now" here; null is the system clock.</summary>
    internal static Func<DateTime>? Now { get; set; }

    /// <summary>
    /// Now plus <see cref="AddSecond"/> when set; otherwise today at the clock time, an unset hour taken as the
    /// current one and unset minutes and seconds as 0 (the filled values stay). A time already past stays today:
    /// the host's daily repeat carries it to the next day.
    /// </summary>
    public DateTime ToDateTime()
    {
        var now = Now?.Invoke() ?? DateTime.Now;
        if (AddSecond != 0) return now.AddSeconds(AddSecond);
        if (Hour < 0) Hour = now.Hour;
        if (Minute < 0) Minute = 0;
        if (Second < 0) Second = 0;
        return new DateTime(now.Year, now.Month, now.Day, Hour, Minute, Second, DateTimeKind.Local);
    }

    public long ToTimeMillis() => new DateTimeOffset(ToDateTime()).ToUnixTimeMilliseconds();
}
