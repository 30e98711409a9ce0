/*
 * Checks the rules SafeEvent keeps when it calls its listeners: duplicates are ignored, an
 * exception does not stop the rest, and changes made during a dispatch take effect at the next
 * one. It also covers listeners and owners whose scene objects have been destroyed. Listeners
 * append to the shared _calls list, so one comparison proves both who was called and in what
 * order.
 */
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class SafeEventTests : ClientTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this list starts empty every time.
    /// </summary>
    private readonly List<string> _calls = new();

    private void Listener() => _calls.Add("listener");

    [Fact]
    public void Subscribing_the_same_listener_twice_calls_it_once()
    {
        var e = new SafeEvent();
        e += Listener;
        // Each use of the method name makes a new delegate, but both have the same target and
        // method and so compare equal. That equality is what makes the second subscription a
        // duplicate.
        e += Listener;
        e.Fire();
        Assert.Equal(new[] { "listener" }, _calls);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void Two_separately_made_closures_of_the_same_code_are_both_called()
    {
        var e = new SafeEvent<int>();
        for (var i = 0; i < 2; i++)
        {
            // The copy gives each closure its own value and its own target object. Capturing i
            // directly would make both listeners share one variable, which is 2 by the time of the
            // fire.
            var n = i;
            e.Subscribe(v => _calls.Add($"{n}:{v}"));
        }
        e.Fire(7);
        Assert.Equal(new[] { "0:7", "1:7" }, _calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_with_its_type_and_function_and_the_later_ones_still_run()
    {
        var e = new SafeEvent<string>();
        e.Subscribe(Failing);
        e.Subscribe(s => _calls.Add("after " + s));

        e.Fire("x");
        e.Fire("y");

        // The second "failing" shows that a listener stays subscribed after it throws.
        Assert.Equal(new[] { "failing", "after x", "failing", "after y" }, _calls);
        var errors = PlatformLogs.Records.Where(r => r.Severity == LogSeverity.Error).ToList();
        Assert.Equal(2, errors.Count);
        // Only the start is compared because the stack text varies. The message holds the class
        // and method names, so renaming either one means changing this string.
        Assert.StartsWith(
            "Caught exception while safely firing action. Offending method: SafeEventTests::Failing Exception: bad value x Stack:\n ",
            errors[0].Message);
    }

    private void Failing(string s)
    {
        _calls.Add("failing");
        throw new InvalidOperationException("bad value " + s);
    }

    [Fact]
    public void A_listener_subscribed_during_a_dispatch_is_first_called_at_the_next_fire()
    {
        var e = new SafeEvent();
        void Late() => _calls.Add("late");
        e.Subscribe(() =>
        {
            _calls.Add("first");
            // This runs on both fires, yet "late" appears once in the end: what is added during a
            // dispatch has to wait for the next.
            e.Subscribe(Late);
        });
        e.Fire();
        Assert.Equal(new[] { "first" }, _calls);
        e.Fire();
        Assert.Equal(new[] { "first", "first", "late" }, _calls);
    }

    [Fact]
    public void A_listener_unsubscribed_by_an_earlier_one_is_still_called_in_that_dispatch_only()
    {
        var e = new SafeEvent();
        void Second() => _calls.Add("second");
        e.Subscribe(() =>
        {
            _calls.Add("first");
            e.Unsubscribe(Second);
        });
        // Second must be subscribed after the listener that removes it, or it would already have
        // run by the time of the removal.
        e.Subscribe(Second);
        e.Fire();
        e.Fire();
        Assert.Equal(new[] { "first", "second", "first" }, _calls);
    }

    [Fact]
    public void A_listener_whose_scene_object_is_destroyed_is_dropped()
    {
        var e = new SafeEvent<int>();
        var node = new Node("view", Host.World.ActiveScene);
        var view = node.AddComponent<View>();
        view.Calls = _calls;
        e.Subscribe(view.OnValue);
        e.Fire(1);
        Host.World.Destroy(node);
        e.Fire(2);
        Assert.Equal(new[] { "view 1" }, _calls);
        // The count is read after the second fire, by which time the listener on the destroyed
        // node is gone from the event.
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void An_event_whose_owner_has_gone_calls_nobody_and_keeps_its_listeners()
    {
        var owner = new Node("owner", Host.World.ActiveScene);
        var e = new SafeEvent(owner);
        e.Subscribe(Listener);
        Host.World.Destroy(owner);
        e.Fire();
        Assert.Empty(_calls);
        // Unlike a dead listener, a dead owner silences the event without removing anything from
        // it.
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void Fire_without_listeners_does_nothing_and_ten_arguments_arrive_in_order()
    {
        new SafeEvent().Fire();
        var e = new SafeEvent<int, int, int, int, int, int, int, int, int, int>();
        e.Subscribe((a, b, c, d, f, g, h, i, j, k) => _calls.Add(string.Join(",", a, b, c, d, f, g, h, i, j, k)));
        e.Fire(0, 1, 2, 3, 4, 5, 6, 7, 8, 9);
        Assert.Equal(new[] { "0,1,2,3,4,5,6,7,8,9" }, _calls);
    }

    /// <summary>
    /// The node creates this component, so the list is handed over through Calls afterwards, and a
    /// value arriving before that is ignored.
    /// </summary>
    private sealed class View : Component
    {
        public List<string>? Calls;

        public void OnValue(int v) => Calls?.Add($"view {v}");
    }
}
