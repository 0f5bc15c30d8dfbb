/*
 * Checks the event bus: handlers are registered under a name, and pushing that name calls them in
 * order with a sender and an Event record. Listener stands for an owner that passes a new delegate
 * on every call, so removal depends on delegates being equal by owner and method. Tests reach the
 * bus through EventManager.Instance while a HeadlessHost is alive, because the instance belongs to
 * the running engine. Call order is read from a shared list of tags.
 */
using OlvaneEvent;
using Tessel3.Platform;

namespace Tessel3.Tests.Infra;

public class EventBusTests
{
    /// <summary>An owner whose handler is rebuilt for every call, as the screens do.</summary>
    private sealed class Listener(string tag, List<string> calls)
    {
        public Action<Listener>? OnCall;
        public void Handle(object? sender, Event e)
        {
            // The tag is noted before OnCall runs, so the list shows delivery order even when the
            // callback changes the registrations.
            calls.Add(tag);
            OnCall?.Invoke(this);
        }
        /// <summary>
        /// Converting an instance method creates a new delegate object each time. Two results
        /// differ by reference but compare equal, because they share target and method.
        /// </summary>
        public EventManager.EventHandler Fresh() => Handle;
    }

    [Fact]
    public void Push_delivers_event_record_with_sender_and_args()
    {
        using var host = new HeadlessHost();
        Event? got = null;
        object? gotSender = null;
        var sender = new object();
        var args = new object[] { 2 };
        EventManager.Instance.Register("itemCountChange", (s, e) => { gotSender = s; got = e; });

        EventManager.Instance.PushEvent("itemCountChange", sender, args);

        Assert.NotNull(got);
        Assert.Equal("itemCountChange", got!.type);
        // The sender arrives twice, as the handler's first argument and in the record, and both
        // must be the same object. The args array is passed on by reference as well, not copied.
        Assert.Same(sender, got.obj);
        Assert.Same(sender, gotSender);
        Assert.Same(args, got.eventArgs.args);
    }

    [Fact]
    public void Push_with_null_args_still_carries_an_MEventArgs()
    {
        using var host = new HeadlessHost();
        Event? got = null;
        EventManager.Instance.Register("language_change", (_, e) => got = e);
        EventManager.Instance.PushEvent("language_change", null, null);
        // Handlers may read eventArgs without a null check, but must still check the args inside
        // it.
        Assert.NotNull(got!.eventArgs);
        Assert.Null(got.eventArgs.args);
        Assert.Null(got.obj);
    }

    [Fact]
    public void Unknown_name_and_case_mismatch_call_nothing()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        // Names are compared with case, so the push of "coinchange" below does not reach this
        // handler.
        EventManager.Instance.Register("CoinChange", new Listener("a", calls).Fresh());
        EventManager.Instance.PushEvent("never-registered", null, Array.Empty<object>());
        EventManager.Instance.PushEvent("coinchange", null, Array.Empty<object>());
        EventManager.Instance.UnRegister("never-registered", new Listener("a", calls).Fresh());
        Assert.Empty(calls);
        // Neither pushing nor unregistering an unknown name may add an entry to the table.
        Assert.False(EventManager.Instance.m_dicHandlerDic.ContainsKey("never-registered"));
    }

    [Fact]
    public void Fresh_handler_of_same_owner_and_method_unregisters_and_entry_stays()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var bus = EventManager.Instance;
        bus.Register("CoinChange", a.Fresh());
        bus.UnRegister("CoinChange", a.Fresh());
        bus.PushEvent("CoinChange", null, Array.Empty<object>());
        Assert.Empty(calls);
        // Removing the last handler leaves the name in the table with an empty list. Code that
        // reads the table must not take a present name to mean that someone is listening.
        Assert.True(bus.m_dicHandlerDic.TryGetValue("CoinChange", out var list));
        Assert.Empty(list!);

        bus.Register("CoinChange", a.Fresh());
        bus.PushEvent("CoinChange", null, Array.Empty<object>());
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void Other_owner_with_same_method_is_not_equal()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var bus = EventManager.Instance;
        bus.Register("x", new Listener("a", calls).Fresh());
        // The method is the same but the target is another Listener, so nothing is removed and "a"
        // is still called.
        bus.UnRegister("x", new Listener("b", calls).Fresh());
        bus.PushEvent("x", null, null);
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void Double_registration_is_called_twice_and_unregister_removes_the_last_occurrence()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        var bus = EventManager.Instance;
        bus.Register("x", a.Fresh());
        bus.Register("x", b.Fresh());
        bus.Register("x", a.Fresh());
        bus.PushEvent("x", null, null);
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        calls.Clear();
        // From a, b, a the later a goes, leaving a, b. Removing the first one instead would leave
        // b, a and change the call order.
        bus.UnRegister("x", a.Fresh());
        bus.PushEvent("x", null, null);
        Assert.Equal(new[] { "a", "b" }, calls);

        calls.Clear();
        bus.UnRegister("x", b.Fresh());
        bus.PushEvent("x", null, null);
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void Dispatch_runs_on_a_snapshot()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var bus = EventManager.Instance;
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        var c = new Listener("c", calls);
        var late = new Listener("late", calls);
        // a removes itself and b, and adds a newcomer: all of a, b, c still run this push.
        a.OnCall = self =>
        {
            bus.UnRegister("x", self.Fresh());
            bus.UnRegister("x", b.Fresh());
            bus.Register("x", late.Fresh());
        };
        bus.Register("x", a.Fresh());
        bus.Register("x", b.Fresh());
        bus.Register("x", c.Fresh());

        bus.PushEvent("x", null, null);
        Assert.Equal(new[] { "a", "b", "c" }, calls);

        calls.Clear();
        bus.PushEvent("x", null, null);
        // The changes apply from the next push: a and b are gone, c keeps its place and the
        // newcomer comes after it.
        Assert.Equal(new[] { "c", "late" }, calls);
    }

    [Fact]
    public void A_throwing_handler_ends_the_dispatch_and_reaches_the_caller()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var bus = EventManager.Instance;
        bus.Register("x", (_, _) => throw new InvalidOperationException("boom"));
        bus.Register("x", new Listener("after", calls).Fresh());
        // Throws demands this exact type, so the exception must reach the caller unwrapped. The
        // handler registered second is never called.
        Assert.Throws<InvalidOperationException>(() => bus.PushEvent("x", null, null));
        Assert.Empty(calls);
    }

    [Fact]
    public void Release_empties_the_table_and_the_instance_is_per_engine()
    {
        // Declared outside both hosts so that a call leaking from the first engine's bus into the
        // second would be seen.
        var calls = new List<string>();
        using (var host = new HeadlessHost())
        {
            var bus = EventManager.Instance;
            Assert.Equal("Singleton of OlvaneEvent.EventManager", bus.SceneObject.Name);
            bus.Register("x", new Listener("a", calls).Fresh());
            bus.Register("y", new Listener("b", calls).Fresh());
            bus.Release();
            Assert.Empty(bus.m_dicHandlerDic);
            bus.PushEvent("x", null, null);
            // The bus still accepts handlers after Release. This one stays registered when the
            // host closes, so the push under the next host would record "stale" if the instance
            // had been carried over.
            bus.Register("x", new Listener("stale", calls).Fresh());
        }
        using (var host = new HeadlessHost())
        {
            EventManager.Instance.PushEvent("x", null, null);
        }
        Assert.Empty(calls);
    }
}
