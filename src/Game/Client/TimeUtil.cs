using System.Globalization;

namespace Clingshot.Client;

/// <summary>Unix-second time stamps and their UTC text.</summary>
public static class TimeUtil
{
    public const string DefaultFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Tests pin the clock here; null is the system clock.</summary>
    internal static Func<DateTimeOffset>? Now { get; set; }

    /// <summary>The current time as Unix seconds.</summary>
    public static long Timestamp => (Now?.Invoke() ?? DateTimeOffset.UtcNow).ToUnixTimeSeconds();

    /// <summary>
    /// <paramref name="timestamp"/> (Unix seconds) as UTC text in <paramref name="format"/>. Invariant culture, so the
    /// digits and separators do not change with the interface language.
    /// </summary>
    public static string FormatTime(long timestamp, string? format = null) =>
        DateTimeOffset.FromUnixTimeSeconds(timestamp).UtcDateTime.ToString(format ?? DefaultFormat, CultureInfo.InvariantCulture);
}
