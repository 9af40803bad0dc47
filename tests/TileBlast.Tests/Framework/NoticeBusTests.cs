/*
 * Checks the notice bus: RegisterListener files a callback under a name and an owner,
 * DispatchNotice calls the callbacks of a name with a payload, and RemoveListener takes entries
 * out by callback, owner or name. Most tests register callbacks made by Rec, dispatch, and compare
 * the _calls list, so both the set of listeners reached and their order are checked. The bus is
 * the EventManager singleton, opened together with a GameWorld for each test case. The harder
 * cases concern changes made while a delivery is running: nested deliveries, exceptions, once
 * entries and a second thread.
 */
using TileBlast.Engine.Core;
using TileBlast.Framework.Notices;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Framework;

[Collection("World")]
public sealed class NoticeBusTests : IDisposable
{
    private readonly GameWorld _world = new GameWorld().CaptureLog();
    private readonly EventManager _bus = EventManager.Instance;
    private readonly List<string> _calls = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Logs the id alone for a null payload and id:payload otherwise, so "first" sent 1 gives
    /// "first:1". Each call returns a new delegate, so a test that removes by callback must keep
    /// the one it registered.
    /// </summary>
    private Action<object?> Rec(string id) => p => _calls.Add(id + (p is null ? "" : ":" + p));

    [Fact]
    public void One_entry_per_name_and_owner_the_repeat_is_ignored_without_a_word()
    {
        var owner = new object();
        _bus.RegisterListener("N", Rec("first"), owner);
        // A different callback does not make a different entry: name and owner decide, and the
        // first callback stays.
        _bus.RegisterListener("N", Rec("second"), owner);
        _bus.DispatchNotice("N", 1);
        Assert.Equal(new[] { "first:1" }, _calls);
        Assert.DoesNotContain(_world.LogLines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_destroyed_component_hears_nothing_more_and_leaves_every_name()
    {
        // A view that deactivates itself before it wakes never runs its destruction hook: its listeners must not
        // outlive it (a stale hall button answering the next hall's steps advances them twice).
        var view = new GameObject("button");
        // Must come before AddComponent, otherwise the component would wake and its destruction
        // hook would run, which is not the case under test.
        view.SetActive(false);
        var owner = view.AddComponent<SleepingView>();
        _bus.RegisterListener("N", Rec("dead"), owner);
        _bus.RegisterListener("M", Rec("dead too"), owner);
        _bus.RegisterListener("N", Rec("live"), new object());
        GameObject.Destroy(view);
        _world.Engine.Step();
        _bus.DispatchNotice("N");
        Assert.Equal(new[] { "live" }, _calls);
        // M was not dispatched in this test, so its entry has to go without a delivery of that
        // name to clean it up.
        Assert.False(_bus.HasListener("M", owner));
    }

    /// <summary>
    /// Has no code that unregisters anything, so the bus itself must notice that the owner is gone.
    /// </summary>
    private sealed class SleepingView : Component;

    [Fact]
    public void Listeners_added_or_removed_during_a_delivery_take_effect_from_the_next_one()
    {
        object a = new(), b = new(), c = new();
        // In the first delivery c is added too late to be called and b is still called although
        // removed. In the second, this callback repeats both calls without effect: c is already
        // registered and b is gone.
        _bus.RegisterListener("N", p =>
        {
            _calls.Add("a");
            _bus.RegisterListener("N", Rec("c"), c);
            // A null callback with an owner removes that owner's entry under the name, whatever
            // its callback is.
            _bus.RemoveListener("N", null, b);
        }, a);
        _bus.RegisterListener("N", Rec("b"), b);
        _bus.DispatchNotice("N");
        Assert.Equal(new[] { "a", "b" }, _calls); // b was registered when the delivery began
        _calls.Clear();
        _bus.DispatchNotice("N");
        Assert.Equal(new[] { "a", "c" }, _calls);
    }

    [Fact]
    public void Removal_forms_by_callback_owner_and_name()
    {
        object x = new(), y = new();
        var cb = Rec("x1");
        _bus.RegisterListener("A", cb, x);
        _bus.RegisterListener("B", Rec("x2"), x);
        _bus.RegisterListener("A", Rec("y"), y);
        Assert.True(_bus.RemoveListener("A", cb, x));
        Assert.False(_bus.RemoveListener("A", cb, x));
        _bus.DispatchNotice("A");
        _bus.DispatchNotice("B");
        Assert.Equal(new[] { "y", "x2" }, _calls); // x's other name is untouched

        // An argument typed as object selects removal by owner under every name, while a string
        // selects removal by name for every owner, as with "C" below.
        _bus.RemoveListener(y);
        _bus.RemoveListener(x);
        _calls.Clear();
        _bus.DispatchNotice("A");
        _bus.DispatchNotice("B");
        Assert.Empty(_calls);

        _bus.RegisterListener("C", Rec("c1"), x);
        _bus.RegisterListener("C", Rec("c2"), y);
        Assert.True(_bus.RemoveListener("C"));
        Assert.False(_bus.RemoveListener("C"));
        _bus.DispatchNotice("C");
        Assert.Empty(_calls);
        // A callback without an owner does not identify an entry, so the call is refused rather
        // than taken as a removal of the whole name.
        Assert.Throws<ArgumentException>(() => _bus.RemoveListener("C", cb));
    }

    [Fact]
    public void A_listener_without_owner_is_owned_by_the_bus()
    {
        // With no owner given, EventManager puts itself in, so all such listeners under one name
        // share an owner and only the first is kept.
        _bus.RegisterListener("N", Rec("anon"));
        Assert.True(_bus.HasListener("N", _bus));
        _bus.RemoveListener(_bus);
        _bus.DispatchNotice("N");
        Assert.Empty(_calls);
    }

    [Fact]
    public void Once_listeners_run_once_per_completed_delivery_and_again_in_a_nested_one()
    {
        object once = new(), other = new();
        _bus.RegisterListener("N", Rec("once"), once, isOnce: true);
        _bus.DispatchNotice("N");
        _bus.DispatchNotice("N");
        Assert.Equal(new[] { "once" }, _calls);

        _calls.Clear();
        var nested = 0;
        _bus.RegisterListener("M", p =>
        {
            _calls.Add("m");
            // The once entry is removed when a delivery completes, not when its callback starts,
            // so the nested delivery still finds it. The counter stops the recursion: 0 dispatches
            // again, 1 does not, giving two "m".
            if (nested++ == 0) _bus.DispatchNotice("M");
        }, other, isOnce: true);
        _bus.DispatchNotice("M");
        Assert.Equal(new[] { "m", "m" }, _calls);
        _calls.Clear();
        _bus.DispatchNotice("M");
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_throwing_listener_stops_the_delivery_reaches_the_sender_and_keeps_its_once_entry()
    {
        object a = new(), b = new(), c = new();
        // Registered ahead of b, so the exception cuts the delivery off before b is reached. As
        // the delivery did not complete, the once entry survives.
        _bus.RegisterListener("N", _ => throw new InvalidOperationException("boom"), a, isOnce: true);
        _bus.RegisterListener("N", Rec("b"), b);
        Assert.Throws<InvalidOperationException>(() => _bus.DispatchNotice("N"));
        Assert.Empty(_calls);
        Assert.True(_bus.HasListener("N", a));

        // Removals recorded in an interrupted delivery are applied by the next one that completes.
        _bus.RegisterListener("P", p => { _calls.Add("p"); throw new InvalidOperationException(); }, c);
        _bus.RegisterListener("Q", Rec("q"), c, isOnce: true);
        _bus.RegisterListener("R", p => { _bus.DispatchNotice("Q"); throw new InvalidOperationException(); }, b);
        Assert.Throws<InvalidOperationException>(() => _bus.DispatchNotice("R"));
        Assert.False(_bus.HasListener("Q", c)); // the nested delivery of Q completed and removed it
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Missing_names_callbacks_and_owners_are_argument_errors(string? name)
    {
        // Assert.Throws wants the exact type, so an empty name must also raise
        // ArgumentNullException, not a plain ArgumentException.
        Assert.Throws<ArgumentNullException>(() => _bus.DispatchNotice(name!));
        Assert.Throws<ArgumentNullException>(() => _bus.RegisterListener(name!, Rec("x")));
        Assert.Throws<ArgumentNullException>(() => _bus.RemoveListener(name!));
        Assert.Throws<ArgumentNullException>(() => _bus.RegisterListener("N", null!));
        // Defaulting the owner is particular to EventManager; another NotificationCenter refuses a
        // null owner.
        Assert.Throws<ArgumentNullException>(() => NotificationCenter.GetInstance("other").RegisterListener("N", Rec("x"), null));
    }

    [Fact]
    public void A_freed_place_is_reused_by_the_next_new_owner()
    {
        object a = new(), b = new(), c = new(), d = new();
        _bus.RegisterListener("N", Rec("a"), a);
        _bus.RegisterListener("N", Rec("b"), b);
        _bus.RegisterListener("N", Rec("c"), c);
        _bus.RemoveListener("N", null, b);
        _bus.RegisterListener("N", Rec("d"), d);
        _bus.DispatchNotice("N", null);
        // Delivery follows places, not registration time: d fills the gap b left and so runs
        // before c, which was registered earlier.
        Assert.Equal(new[] { "a", "d", "c" }, _calls);
    }

    [Fact]
    public void Sending_to_ten_listeners_allocates_nothing_in_the_steady_state()
    {
        var owners = Enumerable.Range(0, 10).Select(_ => new object()).ToArray();
        var count = 0;
        Action<object?> cb = _ => count++;
        // One callback can serve ten entries because the owners differ.
        foreach (var o in owners) _bus.RegisterListener("N", cb, o);
        // Made once, outside the measured loop; passing an int there would box it on each call and
        // spoil the count.
        var payload = new object();
        // Warm-up rounds, so that one-time allocations fall before the first reading.
        for (var i = 0; i < 10; i++) _bus.DispatchNotice("N", payload);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) _bus.DispatchNotice("N", payload);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 10 listeners times 10 warm-up and 1000 measured rounds, 10100 calls, proves the measured
        // loop really delivered.
        Assert.Equal(10 * 1010, count);
    }

    [Fact]
    public void A_listener_that_waits_for_another_threads_notice_is_not_blocking_it()
    {
        var delivered = new ManualResetEventSlim();
        _bus.RegisterListener("worker", _ => delivered.Set(), new object());
        var waited = false;
        _bus.RegisterListener("main", _ =>
        {
            // The worker's delivery on the same bus must not wait for this one to end.
            Task.Run(() => _bus.DispatchNotice("worker"));
            // If the bus held a lock while calling listeners, the worker could not deliver and
            // this wait would end with false after ten seconds, so the test fails instead of
            // hanging.
            waited = delivered.Wait(TimeSpan.FromSeconds(10));
        }, new object());
        _bus.DispatchNotice("main");
        Assert.True(waited);
    }
}
