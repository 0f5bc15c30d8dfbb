/*
 * Pins down how the event channel keeps and calls its handlers, using onHint as the example list.
 * xUnit makes a new instance of the class for each test, so the host, the channel and the call log
 * start fresh. Listeners write their name to the shared log when called, and the tests read the
 * order of calls from it.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Levelplay;

public sealed class GameEventSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameEventSystem _channel;
    private readonly List<string> _calls = new();

    public GameEventSystemTests() => _channel = new SceneObject(_host.Engine, "GameEventSystem").AddComponent<GameEventSystem>();

    public void Dispose() => _host.Dispose();

    private sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// Runs after the name is logged and before the result is returned, so a test can change
        /// the handler list in the middle of a dispatch.
        /// </summary>
        public Action<Listener>? During;
        public int Result;

        public int OnHint(SceneObject obj)
        {
            calls.Add(name);
            During?.Invoke(this);
            return Result;
        }
    }

    [Fact]
    public void Wake_sets_current_and_raising_an_empty_list_returns_0()
    {
        Assert.Same(_channel, GameEventSystem.current);
        Assert.Equal(0, _channel.TimeControl(1));
        Assert.Equal(0, _channel.SetTimeBar(300, 60, 150, 240));
        Assert.Equal(0, _channel.PopUpWinUI(0));
        Assert.Equal(0, _channel.HandlerCount);
    }

    [Fact]
    public void The_result_is_the_last_handlers_result()
    {
        var a = new Listener("a", _calls) { Result = 5 };
        var b = new Listener("b", _calls) { Result = 9 };
        _channel.onHint.Add(a.OnHint);
        _channel.onHint.Add(b.OnHint);
        Assert.Equal(9, _channel.Hint(new SceneObject(_host.Engine, "x")));
        Assert.Equal(new[] { "a", "b" }, _calls);
    }

    [Fact]
    public void A_dispatch_runs_over_the_list_as_it_was_when_raised()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        var c = new Listener("c", _calls);
        // The first dispatch still calls a and b although both are removed on the way. What
        // remains is c alone, which the second dispatch calls.
        a.During = self =>
        {
            _channel.onHint.Remove(self.OnHint);   // leaves during the dispatch, like a hinted tile
            _channel.onHint.Remove(b.OnHint);      // removed, but still later in the snapshot
            _channel.onHint.Add(c.OnHint);         // joins: not called by this dispatch
        };
        _channel.onHint.Add(a.OnHint);
        _channel.onHint.Add(b.OnHint);
        var target = new SceneObject(_host.Engine, "x");

        _channel.Hint(target);
        Assert.Equal(new[] { "a", "b" }, _calls);
        _calls.Clear();
        _channel.Hint(target);
        Assert.Equal(new[] { "c" }, _calls);
    }

    /// <summary>
    /// From a, b, a the removal must leave a, b; taking the first occurrence would leave b, a,
    /// which the order check tells apart. Removing a listener that was not added changes nothing.
    /// </summary>
    [Fact]
    public void The_same_pair_may_stand_twice_and_one_removal_takes_its_last_occurrence()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        _channel.onHint.Add(a.OnHint);
        _channel.onHint.Add(b.OnHint);
        _channel.onHint.Add(a.OnHint);
        // a fresh delegate of the same listener and method is the same pair
        _channel.onHint.Remove(new Func<SceneObject, int>(a.OnHint));
        _channel.onHint.Remove(new Listener("stranger", _calls).OnHint);
        _channel.Hint(new SceneObject(_host.Engine, "x"));
        Assert.Equal(new[] { "a", "b" }, _calls);
        Assert.Equal(2, _channel.onHint.Count);
    }
}
