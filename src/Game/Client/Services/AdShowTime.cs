using Clingshot.Client.Json;

namespace Clingshot.Client.Services;

/// <summary>
/// The daily window in which the cross-promotion ad is hidden, from the configuration's "AdHideTime":
/// [[StartDay, EndDay], [StartHour, EndHour]], days 0 = Sunday … 6 = Saturday, hours in local time, the end hour
/// not included. A day range whose end comes before its start in a Monday-first week wraps past Sunday.
/// </summary>
public sealed class AdShowTime
{
    public int StartDay, EndDay, StartHour, EndHour;

    /// <summary>The weekdays of the window; rebuilt on every query.</summary>
    public readonly List<int> weekDays = new();

    /// <summary>The week Monday first, Sunday last.</summary>
    public readonly IReadOnlyList<int> allWeekDays = [1, 2, 3, 4, 5, 6, 0];

    /// <summary>Reads the two pairs strictly: a value that is not two pairs of integers throws.</summary>
    public AdShowTime(JArray config)
    {
        var days = config[0];
        var hours = config[1];
        StartDay = days[0].AsInt();
        EndDay = days[1].AsInt();
        StartHour = hours[0].AsInt();
        EndHour = hours[1].AsInt();
        if (!allWeekDays.Contains(StartDay) || !allWeekDays.Contains(EndDay))
            throw new FormatException($"\"AdHideTime\" {config}: days run from 0 (Sunday) to 6 (Saturday)");
    }

    /// <summary>False (hide) inside the window now, true otherwise.</summary>
    public bool IsShow => IsShowAt(DateTime.Now);

    public bool IsShowAt(DateTime localTime)
    {
        weekDays.Clear();
        int s = IndexOf(StartDay), e = IndexOf(EndDay);
        if (e < s)
        {
            for (int i = 0; i <= e; i++) weekDays.Add(allWeekDays[i]);
            for (int i = s; i < allWeekDays.Count; i++) weekDays.Add(allWeekDays[i]);
        }
        else
        {
            for (int i = s; i <= e; i++) weekDays.Add(allWeekDays[i]);
        }
        int hour = localTime.Hour;
        bool hidden = weekDays.Contains((int)localTime.DayOfWeek) && StartHour <= hour && hour < EndHour;
        return !hidden;
    }

    private int IndexOf(int day)
    {
        for (int i = 0; i < allWeekDays.Count; i++)
            if (allWeekDays[i] == day) return i;
        return -1;
    }
}
