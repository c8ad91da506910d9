using Clingshot.Engine.Core;

namespace Clingshot.Client.Services;

/// <summary>
/// Local notifications through the native host: cleared when the game comes to the front, the daily repeating
/// ones scheduled when it goes to the back.
/// </summary>
public sealed class NotificationModule : BaseModule
{
    /// <summary>Scheduled again, every day, at each pause.</summary>
    public readonly List<NotificationInfo> RepeatDayMessage = new();

    private static NativeModule Native =>
        Client.Ins.Alive()?.Native ?? throw new InvalidOperationException("The notification module needs a running client with its native bridge");

    public void Init(Action cb)
    {
        Clean();
        cb();
    }

    public void Ready() { }
    public void Destroy() { }

    public void Clean() => Native.CleanNotification();

    public void Send(NotificationInfo info) => Schedule(info.Title, info.Message, info.Time, false);

    public void AddRepeat(NotificationInfo info)
    {
        if (!RepeatDayMessage.Contains(info)) RepeatDayMessage.Add(info);
    }

    public void Register()
    {
        foreach (var info in RepeatDayMessage) Schedule(info.Title, info.Message, info.Time, true);
    }

    public void Schedule(string title, string message, NotificationTime time, bool isRepeatDay) =>
        Native.LocalNotification(title, message, time.ToTimeMillis(), isRepeatDay);
}
