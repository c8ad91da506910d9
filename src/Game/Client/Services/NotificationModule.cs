using Clingshot.Engine.Core;

namespace Clingshot.Client.Services;

/// <summary>
/// Placeholder of the notification module until it is built: ready at once, schedules nothing, and says in the log
/// when it would schedule or clear the daily notifications.
/// </summary>
public sealed class NotificationModule : BaseModule
{
    public void Init(Action cb) => cb();
    public void Ready() { }
    public void Destroy() { }

    /// <summary>Schedules the repeating daily notifications (on pause).</summary>
    public void Register() => Debug.Log("[NotificationModule] Register (placeholder: no notifications yet)");

    /// <summary>Clears scheduled notifications (on resume).</summary>
    public void Clean() => Debug.Log("[NotificationModule] Clean (placeholder: no notifications yet)");
}
