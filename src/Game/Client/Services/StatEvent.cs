namespace Clingshot.Client.Services;

/// <summary>The level analytics events, each raised with {level key: its own name}.</summary>
public sealed class StatEvent
{
    public static readonly StatEvent Start = new("Start");
    public static readonly StatEvent Fail = new("Fail");
    public static readonly StatEvent Pass = new("Pass");

    public readonly string _id;

    private StatEvent(string id) => _id = id;

    /// <summary>Sees every event sent, whether or not analytics has started (tests).</summary>
    internal static Action<string, IDictionary<string, object>?>? Sent;

    /// <summary>Sends the event; nothing before the client has started its analytics.</summary>
    public void Trigger(IDictionary<string, object>? param)
    {
        Sent?.Invoke(_id, param);
        if (Client.Ins is { Analytcs: { } analytics }) analytics.Event(_id, null, param);
    }

    /// <summary>The parameter the level flow sends: {<paramref name="levelKey"/>: this event's name}.</summary>
    public void TriggerLevel(string levelKey) => Trigger(new Dictionary<string, object> { { levelKey, _id } });
}
