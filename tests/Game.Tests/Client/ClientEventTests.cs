/*
 * Checks how ClientEvent hands registrations and triggers to an EventModule, which keeps the
 * listener lists. ClientEvent finds its module through the static CurrentModule hook, so each test
 * points that hook at a module of its own and restores it in Dispose. Listeners made by Listener
 * write one line per call into _calls, and the tests compare that list to see who ran, in what
 * order and with which payload.
 */
using Clingshot.Client;
using Clingshot.Engine.Core;

namespace Clingshot.Game.Tests.Client;

[Collection("Client")]
public sealed class ClientEventTests : IDisposable
{
    private readonly EventModule _module = new();
    private readonly ClientEvent _evt = new();
    private readonly List<string> _calls = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the hook as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly Func<EventModule?> _savedHook = ClientEvent.CurrentModule;

    public ClientEventTests() => ClientEvent.CurrentModule = () => _module;

    public void Dispose() => ClientEvent.CurrentModule = _savedHook;

    /// <summary>
    /// Writes "name:id:arguments", so Trigger(3, true) on event 12 gives "first:12:3,True". Each
    /// call makes a new delegate that equals no earlier one, even under the same name; to remove a
    /// listener a test must keep the instance it registered.
    /// </summary>
    private ClientEventListener Listener(string name) => (e, args) => _calls.Add($"{name}:{e.ID}:{string.Join(",", args)}");

    /// <summary>
    /// The counter is shared by the whole process, so only differences are compared. The channels
    /// must have consecutive ids in this order, so creating another event between them or swapping
    /// two breaks the test.
    /// </summary>
    [Fact]
    public void Ids_count_up_from_the_counter_and_the_channels_are_created_in_order()
    {
        var a = new ClientEvent();
        var b = new ClientEvent();
        Assert.Equal(a.ID + 1, b.ID);
        ClientEvent[] channels =
        [
            EventManager.SupplyFin, EventManager.CoinValueChange, EventManager.SkinValueChange, EventManager.MainPageRole,
            EventManager.ReMainPageRole, EventManager.LevelValueChange, EventManager.ShowADTime,
            EventManager.MainPageRoleDisappear, EventManager.SetData4Skin, EventManager.MainRoleCamera,
        ];
        for (int i = 1; i < channels.Length; i++) Assert.Equal(channels[0].ID + i, channels[i].ID);
    }

    [Fact]
    public void Listeners_run_in_registration_order_with_the_payload_and_twice_when_registered_twice()
    {
        var first = Listener("first");
        _evt.Register(first);
        _evt.Register(Listener("second"));
        _evt.Register(first);

        _evt.Trigger(3, true);

        Assert.Equal([$"first:{_evt.ID}:3,True", $"second:{_evt.ID}:3,True", $"first:{_evt.ID}:3,True"], _calls);
    }

    /// <summary>
    /// The registrations are a, b, a. Taking the last a leaves a, b; taking the first would leave
    /// b, a, which the order of the calls would reveal.
    /// </summary>
    [Fact]
    public void Remove_takes_the_last_registration_and_ignores_unknown_listeners()
    {
        var a = Listener("a");
        _evt.Register(a);
        _evt.Register(Listener("b"));
        _evt.Register(a);

        _evt.Remove(a);
        _evt.Remove(Listener("never"));
        _evt.Trigger();

        Assert.Equal([$"a:{_evt.ID}:", $"b:{_evt.ID}:"], _calls);
        Assert.Equal(2, _module.ListenerCount(_evt));
    }

    [Fact]
    public void Removing_every_listener_leaves_a_silent_event_and_RemoveAll_forgets_lists()
    {
        var a = Listener("a");
        var other = new ClientEvent();
        _evt.Register(a);
        other.Register(Listener("o"));

        _evt.Remove(a);
        _evt.Trigger();
        Assert.Empty(_calls);

        _evt.Register(a);
        // Clears this event's list only, so the other event is still heard. The module's own
        // RemoveAll further down clears the other event's list as well, which is why the count
        // then stays at one.
        _evt.RemoveAll();
        _evt.Trigger();
        other.Trigger();
        Assert.Equal([$"o:{other.ID}:"], _calls);

        _module.RemoveAll();
        other.Trigger();
        Assert.Single(_calls);
    }

    /// <summary>
    /// The exception must stay inside Trigger, or the test itself would fail. The listener before
    /// the fault has run and the one after it is skipped.
    /// </summary>
    [Fact]
    public void A_throwing_listener_is_logged_and_ends_only_that_trigger()
    {
        _evt.Register(Listener("before"));
        _evt.Register((_, _) => throw new InvalidOperationException("listener broke"));
        _evt.Register(Listener("after"));

        using var log = Debug.Capture();
        _evt.Trigger();

        Assert.Equal([$"before:{_evt.ID}:"], _calls);
        Assert.Contains(log.Errors, m => m.Contains("listener broke"));
    }

    [Fact]
    public void A_listener_removing_itself_does_not_disturb_the_running_trigger()
    {
        // Declared before it is assigned because the lambda refers to itself.
        ClientEventListener? self = null;
        self = (e, a) => { _calls.Add("self"); _evt.Remove(self!); };
        _evt.Register(self);
        _evt.Register(Listener("next"));

        _evt.Trigger();
        _evt.Trigger();

        // "next" must run in the first trigger too. Walking the live list while its first entry is
        // removed would move "next" into the place already visited and skip it.
        Assert.Equal(["self", $"next:{_evt.ID}:", $"next:{_evt.ID}:"], _calls);
    }

    [Fact]
    public void Without_a_client_host_everything_does_nothing()
    {
        ClientEvent.CurrentModule = () => null;
        var evt = new ClientEvent();
        evt.Register(Listener("x"));
        evt.Trigger(1);
        evt.Remove(Listener("x"));
        evt.RemoveAll();
        Assert.Empty(_calls);

        // and a host that starts afterwards knows no listeners from before it
        ClientEvent.CurrentModule = () => _module;
        // The registration made without a module was dropped, not kept for later, so this trigger
        // reaches nobody.
        evt.Trigger(1);
        Assert.Empty(_calls);
    }

    // The client starts its modules one after another on each call back: a second call would start the next module
    // twice, and a module that forgot its listeners on start or ready would drop those registered before.
    [Fact]
    public void Init_calls_back_once_within_the_call_and_start_up_keeps_the_listeners()
    {
        _evt.Register(Listener("early"));
        int calls = 0;
        _module.Init(() => calls++);
        Assert.Equal(1, calls);
        _module.Ready();
        _evt.Trigger(7);
        // Checked again after Ready and a trigger, to catch a second call back that comes late.
        Assert.Equal(1, calls);
        Assert.Equal([$"early:{_evt.ID}:7"], _calls);
    }
}
