namespace Clingshot.Client;

/// <summary>A listener of a client event: the event and its payload.</summary>
public delegate void ClientEventListener(ClientEvent evt, object[] args);

/// <summary>
/// A named value-change notification (coins, skins, reached level...). Its listeners live in the running client
/// host's <see cref="EventModule"/>; with no host every operation does nothing.
/// </summary>
public class ClientEvent
{
    private static int EvtID;

    /// <summary>How an event finds the running client host's module (tests point it elsewhere).</summary>
    public static Func<EventModule?> CurrentModule { get; set; } = RunningHostModule;

    /// <summary>The event module of the running client host, when there is one and it has started its modules.</summary>
    public static EventModule? RunningHostModule() => Client.Ins is { } client && client ? client.Event : null;

    public int ID { get; }

    public ClientEvent() => ID = Interlocked.Increment(ref EvtID);

    public void Register(ClientEventListener listener) => CurrentModule()?.Register(this, listener);
    public void Remove(ClientEventListener listener) => CurrentModule()?.Remove(this, listener);
    public void RemoveAll() => CurrentModule()?.RemoveAll(this);
    public void Trigger(params object[] args) => CurrentModule()?.Trigger(this, args);
}
