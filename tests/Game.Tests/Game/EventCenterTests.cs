/*
 * Checks the rules of EventCenter, a static bus that ties each EventDefine code to listeners of
 * one signature. The tests add listeners, broadcast, and compare what was recorded in _calls with
 * the expected order. The first listener of an event fixes its signature, and the removal of the
 * last one frees it. Misuse, such as a wrong signature or an unknown event, raises an
 * EventCenterException that leaves the listeners in place. The last two tests cover what happens
 * when a listener changes the list or throws in the middle of a broadcast.
 */
using Clingshot.Game;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.Game;

/// <summary>The bus needs no engine: it is plain process-wide state, reset around each test.</summary>
[Collection("Client")]
public sealed class EventCenterTests : IDisposable
{
    /// <summary>
    /// Listeners write here as they run, so its order is the order of the calls.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// Resets before the test as well, since code outside this class may have left listeners on the
    /// same static bus.
    /// </summary>
    public EventCenterTests() => EventCenter.ResetForTests();
    public void Dispose() => EventCenter.ResetForTests();

    /// <summary>A listener owned by an object, as screens and controllers own theirs.</summary>
    private sealed class Owner(string name, List<string> calls)
    {
        /// <summary>
        /// The owner's name goes into the record, so two owners of the same method can be told
        /// apart.
        /// </summary>
        public void OnEvent() => calls.Add(name);
        public void OnBool(bool b) => calls.Add($"{name}:{b}");
        public void OnCoin(Vector3 at) => calls.Add($"{name}:{at.X},{at.Y},{at.Z}");
    }

    [Fact]
    public void Listeners_are_called_in_the_order_added_with_their_arguments()
    {
        var a = new Owner("a", _calls);
        var b = new Owner("b", _calls);
        EventCenter.AddListener<Vector3>(EventDefine.AddCoin, a.OnCoin);
        EventCenter.AddListener<Vector3>(EventDefine.AddCoin, b.OnCoin);
        EventCenter.AddListener<bool>(EventDefine.BonusTime, b.OnBool);

        EventCenter.Broadcast(EventDefine.AddCoin, new Vector3(1, 2, 3));
        EventCenter.Broadcast(EventDefine.BonusTime, true);

        // "b" shows up for BonusTime only once: listeners are kept per event, and "a" was not
        // added to that one.
        Assert.Equal(["a:1,2,3", "b:1,2,3", "b:True"], _calls);
    }

    [Fact]
    public void Broadcasting_an_event_nobody_listens_to_does_nothing_in_any_form()
    {
        // With no listener there is no signature to compare against, so any number and type of
        // arguments is accepted.
        EventCenter.Broadcast(EventDefine.PassLevel);
        EventCenter.Broadcast(EventDefine.PassLevel, 1);
        EventCenter.Broadcast(EventDefine.PassLevel, 1, "two", 3f, 4L, true);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Adding_a_listener_of_another_signature_fails_and_keeps_the_old_listener()
    {
        var a = new Owner("a", _calls);
        EventCenter.AddListener(EventDefine.PassLevel, a.OnEvent);

        // The check comes before the change: the old listener is still there afterwards and still
        // answers.
        var e = Assert.Throws<EventCenterException>(() => EventCenter.AddListener<bool>(EventDefine.PassLevel, a.OnBool));

        // The whole message is compared, including how delegate types are written: the .NET name
        // Boolean, not bool, between angle brackets.
        Assert.Equal("尝试为事件PassLevel添加不同类型的委托，当前事件所对应的委托是CallBack，要添加的委托类型为CallBack<Boolean>", e.Message);
        EventCenter.Broadcast(EventDefine.PassLevel);
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Removing_from_an_event_that_never_had_a_listener_fails_with_its_code()
    {
        var a = new Owner("a", _calls);
        // An event without an entry is an error, unlike an unknown listener on an event that has
        // others, which is passed over in silence.
        var e = Assert.Throws<EventCenterException>(() => EventCenter.RemoveListener(EventDefine.GamePause, a.OnEvent));
        Assert.Equal("移除监听错误：没有事件码GamePause", e.Message);
    }

    [Fact]
    public void Removing_a_listener_of_another_signature_fails_and_changes_nothing()
    {
        var a = new Owner("a", _calls);
        EventCenter.AddListener<bool>(EventDefine.BonusTime, a.OnBool);

        // The type argument decides here: the event holds bool listeners, so the call fails on the
        // signature before it matters whether the listener was ever added.
        var e = Assert.Throws<EventCenterException>(() => EventCenter.RemoveListener<Vector3>(EventDefine.BonusTime, a.OnCoin));

        Assert.Equal("移除监听错误：尝试为事件BonusTime移除不同类型的委托，当前委托类型为CallBack<Boolean>，要移除的委托类型为CallBack<Vector3>", e.Message);
        EventCenter.Broadcast(EventDefine.BonusTime, false);
        Assert.Equal(["a:False"], _calls);
    }

    [Fact]
    public void Removing_a_listener_that_was_never_added_keeps_the_others_and_reports_nothing()
    {
        var a = new Owner("a", _calls);
        var stranger = new Owner("stranger", _calls);
        EventCenter.AddListener(EventDefine.ChangeLevel, a.OnEvent);

        // The signature fits and the event has an entry, so the removal finds nothing and returns
        // without an exception.
        EventCenter.RemoveListener(EventDefine.ChangeLevel, stranger.OnEvent);

        EventCenter.Broadcast(EventDefine.ChangeLevel);
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Listener_identity_is_owner_and_operation_so_only_the_named_owner_is_removed()
    {
        // Both owners share the method OnEvent, so comparing the method alone could not tell whose
        // listener to remove.
        var a = new Owner("a", _calls);
        var b = new Owner("b", _calls);
        EventCenter.AddListener(EventDefine.ChangeLevel, a.OnEvent);
        EventCenter.AddListener(EventDefine.ChangeLevel, b.OnEvent);

        // A fresh delegate for the same owner and operation finds the one that was added.
        EventCenter.RemoveListener(EventDefine.ChangeLevel, new CallBack(a.OnEvent));

        EventCenter.Broadcast(EventDefine.ChangeLevel);
        Assert.Equal(["b"], _calls);
    }

    [Fact]
    public void A_listener_added_twice_runs_twice_and_removed_once_still_runs_once()
    {
        var a = new Owner("a", _calls);
        var b = new Owner("b", _calls);
        EventCenter.AddListener(EventDefine.PassLevel, a.OnEvent);
        EventCenter.AddListener(EventDefine.PassLevel, b.OnEvent);
        // The list is now a, b, a. Removing a from the end leaves a, b; removing it from the front
        // would leave b, a, which is what the last check rules out.
        EventCenter.AddListener(EventDefine.PassLevel, a.OnEvent);

        EventCenter.Broadcast(EventDefine.PassLevel);
        Assert.Equal(["a", "b", "a"], _calls);

        _calls.Clear();
        EventCenter.RemoveListener(EventDefine.PassLevel, a.OnEvent);
        EventCenter.Broadcast(EventDefine.PassLevel);
        // The last occurrence went: the first one keeps its place before b.
        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void After_the_last_listener_goes_the_event_is_silent_and_takes_another_signature()
    {
        var a = new Owner("a", _calls);
        EventCenter.AddListener(EventDefine.BonusTime, a.OnEvent);
        EventCenter.RemoveListener(EventDefine.BonusTime, a.OnEvent);

        EventCenter.Broadcast(EventDefine.BonusTime);
        // A bool argument is accepted although the removed listener took none: the signature went
        // with the entry.
        EventCenter.Broadcast(EventDefine.BonusTime, true);
        Assert.Empty(_calls);
        // The entry is gone: removing again fails as for an event that never had a listener.
        Assert.Equal("移除监听错误：没有事件码BonusTime",
            Assert.Throws<EventCenterException>(() => EventCenter.RemoveListener(EventDefine.BonusTime, a.OnEvent)).Message);

        // Works only because the entry is gone; with the old signature still on record this would
        // throw.
        EventCenter.AddListener<bool>(EventDefine.BonusTime, a.OnBool);
        EventCenter.Broadcast(EventDefine.BonusTime, true);
        Assert.Equal(["a:True"], _calls);
    }

    /// <summary>
    /// The count picks one overload of Broadcast each. The case with one argument has the right
    /// number but the wrong type.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_broadcast_whose_arguments_differ_from_the_listeners_fails(int argumentCount)
    {
        var a = new Owner("a", _calls);
        EventCenter.AddListener<bool>(EventDefine.BonusTime, a.OnBool);

        // The calls are wrapped in delegates so that they run inside Assert.Throws and not while
        // the case is chosen.
        Action broadcast = argumentCount switch
        {
            0 => () => EventCenter.Broadcast(EventDefine.BonusTime),
            1 => () => EventCenter.Broadcast(EventDefine.BonusTime, 1),   // an int is not a bool
            2 => () => EventCenter.Broadcast(EventDefine.BonusTime, true, true),
            _ => () => EventCenter.Broadcast(EventDefine.BonusTime, true, true, true, true, true),
        };

        Assert.Equal("广播事件错误：事件BonusTime对应委托具有不同的类型", Assert.Throws<EventCenterException>(broadcast).Message);
        // The mismatch is found before anyone is called.
        Assert.Empty(_calls);
    }

    [Fact]
    public void Every_signature_form_delivers_its_arguments_and_removes_its_listener()
    {
        var got = new List<string>();
        // The delegates are kept in variables because the same ones are handed to RemoveListener
        // further down; a lambda written out again would not be equal to the first.
        CallBack<int, string> two = (x, y) => got.Add($"{x}{y}");
        CallBack<int, string, bool> three = (x, y, z) => got.Add($"{x}{y}{z}");
        CallBack<int, string, bool, float> four = (x, y, z, w) => got.Add($"{x}{y}{z}{w}");
        CallBack<int, string, bool, float, char> five = (x, y, z, w, v) => got.Add($"{x}{y}{z}{w}{v}");
        EventCenter.AddListener(EventDefine.ChangeLevel, two);
        EventCenter.AddListener(EventDefine.GamePause, three);
        EventCenter.AddListener(EventDefine.BackToHall, four);
        EventCenter.AddListener(EventDefine.PassLevel, five);

        EventCenter.Broadcast(EventDefine.ChangeLevel, 1, "a");
        EventCenter.Broadcast(EventDefine.GamePause, 2, "b", true);
        EventCenter.Broadcast(EventDefine.BackToHall, 3, "c", false, 0.5f);
        EventCenter.Broadcast(EventDefine.PassLevel, 4, "d", true, 1.5f, 'z');
        Assert.Equal(["1a", "2bTrue", "3cFalse0.5", "4dTrue1.5z"], got);

        EventCenter.RemoveListener(EventDefine.ChangeLevel, two);
        EventCenter.RemoveListener(EventDefine.GamePause, three);
        EventCenter.RemoveListener(EventDefine.BackToHall, four);
        EventCenter.RemoveListener(EventDefine.PassLevel, five);
        // Repeats two of the broadcasts with the same arguments; the count must stay at 4.
        EventCenter.Broadcast(EventDefine.ChangeLevel, 1, "a");
        EventCenter.Broadcast(EventDefine.PassLevel, 4, "d", true, 1.5f, 'z');
        Assert.Equal(4, got.Count);
        // Each entry is gone, so a listener of another signature is welcome now.
        EventCenter.AddListener(EventDefine.PassLevel, () => got.Add("plain"));
        EventCenter.Broadcast(EventDefine.PassLevel);
        Assert.Equal("plain", got[^1]);
    }

    [Fact]
    public void A_broadcast_walks_the_list_as_it_was_when_it_began()
    {
        var late = new Owner("late", _calls);
        var second = new Owner("second", _calls);
        // Changes the list while it is being walked: it adds one listener and removes another that
        // has not had its turn yet.
        void First()
        {
            _calls.Add("first");
            EventCenter.AddListener(EventDefine.PassLevel, late.OnEvent);
            EventCenter.RemoveListener(EventDefine.PassLevel, second.OnEvent);
        }
        EventCenter.AddListener(EventDefine.PassLevel, First);
        EventCenter.AddListener(EventDefine.PassLevel, second.OnEvent);

        EventCenter.Broadcast(EventDefine.PassLevel);
        // "second" still runs although it was removed, and "late" does not run although it was
        // added; both changes count from the next broadcast on.
        Assert.Equal(["first", "second"], _calls);

        _calls.Clear();
        // First has to go before the second broadcast, or it would run again and add "late" once
        // more. Naming it here gives a delegate equal to the one added, as both share the same
        // closure.
        EventCenter.RemoveListener(EventDefine.PassLevel, First);
        EventCenter.Broadcast(EventDefine.PassLevel);
        Assert.Equal(["late"], _calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_broadcast_and_reaches_the_caller()
    {
        var after = new Owner("after", _calls);
        // Added first, so that the listener after it would be skipped if the exception ends the
        // walk.
        EventCenter.AddListener(EventDefine.PassLevel, () => throw new InvalidOperationException("boom"));
        EventCenter.AddListener(EventDefine.PassLevel, after.OnEvent);

        // Assert.Throws wants exactly this type, so the exception must arrive as it was thrown and
        // not wrapped in an EventCenterException.
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => EventCenter.Broadcast(EventDefine.PassLevel)).Message);
        Assert.Empty(_calls);
    }
}
