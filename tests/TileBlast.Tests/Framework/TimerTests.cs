/*
 * Checks the timer framework by registering timers, stepping a test world a chosen number of
 * frames, and comparing what the callbacks recorded with the expected order and times. Register
 * only queues work: callbacks run when TimerManager updates during a step, so the tests assert
 * before and after stepping. The tests share static state (Time, Timer.Manager and, in one of
 * them, SceneManager), which is why a fresh FrameworkWorld is built per test and disposed after
 * it. FlagReader and Owner are small components that give the tests something to observe and
 * something to own timers.
 */
using TileBlast.Engine.Core;
using TileBlast.Framework.Timers;
using Timer = TileBlast.Framework.Timers.Timer;

namespace TileBlast.Tests.Framework;

/// <summary>Reads a flag in its own update, to see which ran first in a frame.</summary>
public sealed class FlagReader : Component
{
    /// <summary>
    /// While this is unset, an update records false, so frames stepped before the test assigns it
    /// still add an entry to Seen.
    /// </summary>
    public Func<bool>? Flag;
    /// <summary>
    /// Grows by one entry per update, so an index in this list is a frame counted from the
    /// component's first update.
    /// </summary>
    public List<bool> Seen { get; } = new();
    protected override void Update() => Seen.Add(Flag?.Invoke() ?? false);
}

/// <summary>
/// Has no behaviour of its own. It exists so that a timer can be tied to a component whose
/// GameObject a test then destroys.
/// </summary>
public sealed class Owner : Component;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. The clock and the
/// timer manager are static, so a class stepping its own world at the same time would move these
/// timers too.
/// </summary>
[Collection("World")]
public sealed class TimerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so each test gets its own world,
    /// and Dispose ends it before the next one starts.
    /// </summary>
    private readonly FrameworkWorld _w = new();
    /// <summary>
    /// Callbacks append to this one list, so comparing it with an array checks which callbacks ran,
    /// how often, and in what order.
    /// </summary>
    private readonly List<string> _calls = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Read inside callbacks to note the time of the frame that fired. Callers round it to three
    /// decimals, because summed steps such as 0.3 are not exact.
    /// </summary>
    private static double Now => Time.TimeSinceStartup;

    /// <summary>
    /// Registers a zero-length timer and checks three moments: right after the call nothing has
    /// run, one step later the update callback has received 0 and the completion has run, and three
    /// further steps add nothing. Callers can therefore rely on Register returning before any
    /// callback runs, even for a duration of zero.
    /// </summary>
    [Fact]
    public void A_zero_timer_fires_at_the_managers_next_update_never_inside_the_call()
    {
        var elapsed = new List<float>();
        var t = Timer.Register(0, () => _calls.Add("done"), e => elapsed.Add(e));
        Assert.Empty(_calls);
        Assert.False(t.isDone);
        _w.Step();
        Assert.Equal(new[] { "done" }, _calls);
        Assert.Equal(new[] { 0f }, elapsed);
        Assert.True(t.isCompleted);
        _w.Step(3);
        Assert.Single(_calls);
        // A finished timer must also leave the running list, otherwise the list would grow with
        // each timer ever registered.
        Assert.Empty(Timer.Manager!.RunningTimers);
    }

    /// <summary>
    /// With a duration of 0.5 and steps of 0.25, the first step reports 0.25, the second reports
    /// 0.50 and then completes, and the third must add nothing. An update callback that drives a
    /// progress bar thus reaches its end value before the completion runs.
    /// </summary>
    [Fact]
    public void On_its_last_frame_the_update_sees_the_full_duration_then_the_completion_follows()
    {
        var seen = new List<string>();
        // The invariant culture keeps the decimal point a point on machines whose culture writes a
        // comma, so the recorded text can be compared literally.
        Timer.Register(0.5f, () => seen.Add("complete"), e => seen.Add(e.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        _w.Step(3, 0.25f);
        Assert.Equal(new[] { "0.25", "0.50", "complete" }, seen);
    }

    /// <summary>
    /// Steps of 0.3 first reach the period of 1 at 1.2. The next period counts from 1.2, not from
    /// 1.0, so it ends at the first frame at or after 2.2, which is 2.4. Counting from the ideal
    /// time 1.0 would fire at 2.1 instead, so the second number tells the two rules apart.
    /// </summary>
    [Fact]
    public void A_looping_timer_restarts_its_period_at_the_frame_that_fired()
    {
        var fired = new List<double>();
        Timer.Register(1, () => fired.Add(Now), isLooped: true);
        _w.Step(9, 0.3f);
        Assert.Equal(new[] { 1.2, 2.4 }, fired.Select(f => Math.Round(f, 3)));
    }

    /// <summary>
    /// Four steps of 0.25 bring the clock to 1.0, half of the timer's 2 seconds. Twenty paused
    /// steps take it to 6.0, and the remaining second ends at 7.0. The eight steps after the resume
    /// run on to 8.0, which shows that it fires once and not late.
    /// </summary>
    [Fact]
    public void A_pause_of_five_seconds_delays_the_firing_by_five_seconds()
    {
        var fired = new List<double>();
        var t = Timer.Register(2, () => fired.Add(Now));
        _w.Step(4, 0.25f);
        Timer.Pause(t);
        Assert.True(t.isPaused);
        // Taken while paused and compared again after five seconds of stepping: the elapsed time
        // must stand still during the pause, not just be corrected on resume.
        var frozen = t.GetTimeElapsed();
        _w.Step(20, 0.25f);
        Assert.Equal(frozen, t.GetTimeElapsed());
        Timer.Resume(t);
        _w.Step(8, 0.25f);
        Assert.Equal(new[] { 7.0 }, fired.Select(f => Math.Round(f, 3)));
    }

    /// <summary>
    /// Both timers last one second and differ only in useRealTime. With the scale at zero the game
    /// clock does not advance, so 90 default steps finish the real-time timer while the other stays
    /// pending.
    /// </summary>
    [Fact]
    public void A_real_time_timer_runs_at_time_scale_zero_and_a_game_time_one_does_not()
    {
        Time.TimeScale = 0;
        var real = Timer.Register(1, () => _calls.Add("real"), useRealTime: true);
        var game = Timer.Register(1, () => _calls.Add("game"));
        _w.Step(90);
        Assert.Equal(new[] { "real" }, _calls);
        Assert.True(real.isDone);
        Assert.False(game.isDone);
        Assert.True(real.usesRealTime);
    }

    /// <summary>
    /// On the frame that reaches the duration, completion is already settled when the update
    /// callback runs, so a Cancel made there comes too late. A Cancel on an earlier frame ends the
    /// timer before its completion. Both timers last 0.5 seconds: early cancels itself at 0.25,
    /// late at 0.50, and the two spare steps would expose any further call.
    /// </summary>
    [Fact]
    public void Cancel_from_the_update_on_the_firing_frame_does_not_stop_that_completion_but_earlier_it_stops_everything()
    {
        // Declared before the registrations because each lambda refers to its own timer. The
        // null-forgiving use inside them holds since Register never calls back before it has
        // returned and the variable is assigned.
        Timer? late = null, early = null;
        late = Timer.Register(0.5f, () => _calls.Add("late done"), e => { if (e >= 0.5f) late!.Cancel(); });
        early = Timer.Register(0.5f, () => _calls.Add("early done"), e => { _calls.Add("early update"); early!.Cancel(); });
        _w.Step(4, 0.25f);
        Assert.Equal(new[] { "early update", "late done" }, _calls);
        Assert.True(late.isDone && early.isCancelled);
    }

    /// <summary>
    /// Two steps of 0.25 give 0.5 elapsed out of 2, hence 1.5 remaining and a ratio of 0.25. The
    /// next twenty steps add five seconds, well past the duration, so a value still computed from
    /// the running clock would show up as a difference. These quarters are exact in binary, which
    /// is why the floats are compared without a tolerance.
    /// </summary>
    [Fact]
    public void Elapsed_of_a_cancelled_timer_stays_at_its_value_when_cancelled()
    {
        var t = Timer.Register(2, null);
        _w.Step(2, 0.25f);
        t.Cancel();
        _w.Step(20, 0.25f);
        Assert.Equal(0.5f, t.GetTimeElapsed());
        Assert.Equal(1.5f, t.GetTimeRemaining());
        Assert.Equal(0.25f, t.GetRatioComplete());
        t.Cancel(); // cancelling a done timer does nothing
        Assert.Equal(0.5f, t.GetTimeElapsed());
    }

    /// <summary>
    /// Destroying the owner's GameObject makes the timer read as done at once, without waiting for
    /// a manager update. The eight later steps cover two seconds, beyond the one-second duration,
    /// and neither the update nor the completion may run again, so callbacks never touch a
    /// destroyed owner.
    /// </summary>
    [Fact]
    public void An_owned_timer_ends_silently_when_its_owner_is_destroyed()
    {
        var owner = new GameObject("owner").AddComponent<Owner>();
        var t = owner.AttachTimer(1, () => _calls.Add("done"), _ => _calls.Add("update"));
        _w.Step(1, 0.25f);
        GameObject.Destroy(owner.GameObject);
        Assert.True(t.isOwnerDestroyed && t.isDone);
        _w.Step(8, 0.25f);
        Assert.Equal(new[] { "update" }, _calls);
    }

    /// <summary>
    /// Covers four cases: a timer the manager has already picked up and one still waiting to start,
    /// each with and without canCancelByAll. The step between the registrations is what separates
    /// running from pending, so it must stay there.
    /// </summary>
    [Fact]
    public void Cancel_all_keeps_exempt_timers_and_cancels_or_drops_the_rest()
    {
        var running = Timer.Register(1, () => _calls.Add("running"));
        var runningExempt = Timer.RegisterOnComplete(1, () => _calls.Add("running exempt"), canCancelByAll: false);
        _w.Step();
        var pending = Timer.Register(0, () => _calls.Add("pending"));
        var pendingExempt = Timer.RegisterOnComplete(0, () => _calls.Add("pending exempt (a save)"), canCancelByAll: false);

        Timer.CancelAllRegisteredTimers();

        // A timer that had started is marked as cancelled, whereas for the waiting one the test
        // relies on isDone.
        Assert.True(running.isCancelled);
        Assert.True(pending.isDone); // dropped before it started: reads as done, so a caller may register again
        Assert.False(runningExempt.isDone);
        Assert.False(pendingExempt.isDone);
        _w.Step(70);
        // The pending exempt timer has zero duration and completes on the first of the 70 steps,
        // while the running one still needs most of its second, so it comes first although it was
        // registered last.
        Assert.Equal(new[] { "pending exempt (a save)", "running exempt" }, _calls);
    }

    /// <summary>
    /// Follows one manager through its life: created on demand by a registration, kept across a
    /// scene load together with its exempt timer, then destroyed and replaced. Code that caches
    /// Timer.Manager must expect that last case, because after destruction the property is null
    /// until the next registration makes a new object.
    /// </summary>
    [Fact]
    public void The_manager_is_one_persistent_object_that_outlives_scene_loads_and_is_remade_when_destroyed()
    {
        SceneManager.Register("A", 0, _ => { });
        SceneManager.Register("B", 1, _ => { });
        SceneManager.LoadScene("A");
        var exempt = Timer.RegisterOnComplete(1, () => _calls.Add("exempt"), canCancelByAll: false);
        var manager = Timer.Manager!;
        Assert.Equal("TimerManager", manager.GameObject.Name);
        Assert.True(manager.GameObject.IsPersistent);
        // The value is a whole number below 2 to the 24th, so a float holds it exactly and plain
        // equality works.
        Assert.Equal(9999999f, manager.Transform.Position.X);
        _w.Step();
        SceneManager.LoadScene("B");
        _w.Step(70);
        Assert.Same(manager, Timer.Manager);
        Assert.Equal(new[] { "exempt" }, _calls);
        // Guards against a second manager being created after the scene load, which would advance
        // timers from two places.
        Assert.Single(GameObject.FindObjectsOfType<TimerManager>());

        GameObject.Destroy(manager.GameObject);
        Assert.Null(Timer.Manager);
        Timer.Register(0, () => _calls.Add("again"));
        Assert.NotSame(manager, Timer.Manager);
        _w.Step();
        Assert.Equal("again", _calls[^1]);
    }

    /// <summary>
    /// When a TimerManager component already exists, Register uses it and creates no other, so a
    /// manager placed in a scene by hand does not lead to two.
    /// </summary>
    [Fact]
    public void A_manager_already_in_the_scene_is_adopted()
    {
        var placed = new GameObject("placed").AddComponent<TimerManager>();
        Timer.Register(0, () => _calls.Add("done"));
        Assert.Same(placed, Timer.Manager);
        _w.Step();
        Assert.Equal(new[] { "done" }, _calls);
    }

    /// <summary>
    /// The reader exists before the manager, so creation order alone would update it first and it
    /// would still see false in the second step. Seeing true proves that the manager's place in the
    /// update order wins, and that components see the effects of timers fired in the same frame.
    /// </summary>
    [Fact]
    public void The_manager_updates_before_every_other_component()
    {
        var fired = false;
        var reader = new GameObject("reader").AddComponent<FlagReader>(); // made before the manager
        reader.Flag = () => fired;
        _w.Step();
        Timer.Register(0, () => fired = true);
        _w.Step();
        Assert.Equal(new[] { false, true }, reader.Seen);
    }

    /// <summary>
    /// The exception leaves the manager's pass, so the second timer does not run in that frame, but
    /// it is not lost: it runs in the next step. The failing timer must count as done and leave the
    /// list, otherwise it would throw again each frame and block the timers behind it.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_ends_only_this_frames_pass()
    {
        // Announces that an error log is expected in this test, before the step that causes it.
        _w.ExpectHookFailures();
        var failing = Timer.Register(0, () => throw new InvalidOperationException("boom"));
        var after = Timer.Register(0, () => _calls.Add("after"));
        _w.Step();
        Assert.Empty(_calls);
        Assert.Contains(_w.Logged(LogLevel.Error), t => t.Contains("boom", StringComparison.Ordinal));
        _w.Step();
        Assert.Equal(new[] { "after" }, _calls);
        Assert.True(failing.isDone);
        Assert.Empty(Timer.Manager!.RunningTimers);
    }

    /// <summary>
    /// The outer callback runs inside the manager's pass, and the timer it registers must wait for
    /// the next one, even with zero duration. This keeps a callback that re-registers itself from
    /// looping forever within a frame. The recorded frame number shows that the delay is exactly
    /// one frame.
    /// </summary>
    [Fact]
    public void A_timer_registered_during_the_pass_starts_on_the_next_frame()
    {
        Timer.Register(0, () => Timer.Register(0, () => _calls.Add("inner " + Time.FrameCount)));
        _w.Step();
        var frame = Time.FrameCount;
        Assert.Empty(_calls);
        _w.Step();
        Assert.Equal(new[] { "inner " + (frame + 1) }, _calls);
    }

    /// <summary>
    /// All three timers are due in the same pass, and the first one cancels the rest from within
    /// it. The second must not fire although its turn was due in that frame, and the third still
    /// fires because it is exempt. The manager therefore has to check the state of a timer when it
    /// reaches it, not just at the start of the pass.
    /// </summary>
    [Fact]
    public void A_cancel_all_from_a_callback_during_the_pass_applies_to_the_rest_of_it()
    {
        Timer.Register(0, () => { _calls.Add("switch"); Timer.CancelAllRegisteredTimers(); });
        var later = Timer.Register(0, () => _calls.Add("later"));
        var exempt = Timer.RegisterOnComplete(0, () => _calls.Add("exempt"), canCancelByAll: false);
        _w.Step(3);
        Assert.Equal(new[] { "switch", "exempt" }, _calls);
        Assert.True(later.isCancelled);
        Assert.True(exempt.isCompleted);
        Assert.Empty(Timer.Manager!.RunningTimers);
    }

    /// <summary>
    /// Null is accepted, so callers can cancel or pause a field that was never assigned. The final
    /// check matters as well: none of these calls may create a manager as a side effect.
    /// </summary>
    [Fact]
    public void Control_of_a_missing_timer_does_nothing()
    {
        Timer.Cancel(null);
        Timer.Pause(null);
        Timer.Resume(null);
        Timer.CancelAllRegisteredTimers(); // before any manager exists
        Assert.Null(Timer.Manager);
    }

    /// <summary>
    /// Each tuple is (isLooped, usesRealTime, canCancelByAll). The comparison pins the defaults of
    /// the shortcuts along with the arguments passed in, for example that RegisterOnCompleteLoop
    /// loops in game time and is cancellable. Destroying the owner then ends the two timers bound
    /// to it, and the loop, registered without one, goes on.
    /// </summary>
    [Fact]
    public void Shortcuts_register_with_their_documented_flags()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var once = Timer.RegisterOnComplete(1, null, owner, canCancelByAll: false);
        var loop = Timer.RegisterOnCompleteLoop(1, null);
        var attached = owner.AttachTimer(1, null, isLooped: true, useRealTime: true);
        Assert.Equal((false, false, false), (once.isLooped, once.usesRealTime, once.canCancelByAll));
        Assert.Equal((true, false, true), (loop.isLooped, loop.usesRealTime, loop.canCancelByAll));
        Assert.Equal((true, true, true), (attached.isLooped, attached.usesRealTime, attached.canCancelByAll));
        GameObject.Destroy(owner.GameObject);
        Assert.True(once.isDone && attached.isDone);
        Assert.False(loop.isDone);
    }

    /// <summary>
    /// RegisterKept takes the callback's arguments as separate values and reuses finished timer
    /// objects, so this test checks both the firing and the recycling. A reused object must not
    /// carry over the old duration, done state, callback arguments or elapsed time.
    /// </summary>
    [Fact]
    public void A_kept_timer_fires_once_with_its_objects_and_its_reuse_runs_as_a_new_timer()
    {
        // A static local function cannot capture anything, so the list, the text and the number
        // must arrive as arguments. That is the point of this overload: the call needs no closure.
        static void Note(object calls, object what, int n) => ((List<string>)calls).Add((string)what + n);
        Timer.RegisterKept(0.5f, Note, _calls, "first", 1);
        _w.Step();
        var first = Assert.Single(Timer.Manager!.RunningTimers);
        _w.Step(2, 0.25f);
        Assert.Equal(new[] { "first1" }, _calls);
        _w.Step();
        // This extra step lets the finished timer leave the running list before the next
        // registration asks for one.
        Assert.Empty(Timer.Manager.RunningTimers);

        // The done timer is taken back and serves the next kept registration, with none of its old state.
        Timer.RegisterKept(1, Note, _calls, "second", 2);
        _w.Step();
        var second = Assert.Single(Timer.Manager.RunningTimers);
        Assert.Same(first, second);
        Assert.False(second.isDone);
        Assert.Equal(1, second.duration);
        // One default step plus 0.75 is still short of the new duration of 1, but past the old
        // 0.5. An early "second2" would mean that the old duration had survived the reuse.
        _w.Step(3, 0.25f);
        Assert.Equal(new[] { "first1" }, _calls);
        _w.Step(2, 0.25f);
        Assert.Equal(new[] { "first1", "second2" }, _calls);

        // One dropped by a cancel-all never fires, and is not handed out again while the old list may hold it.
        Timer.RegisterKept(0, Note, _calls, "dropped");
        Timer.CancelAllRegisteredTimers();
        _w.Step(3);
        Assert.Equal(new[] { "first1", "second2" }, _calls);
        Timer.RegisterKept(0, Note, _calls, "third");
        _w.Step();
        // The number was omitted in the call, so the text ends in the default 0.
        Assert.Equal(new[] { "first1", "second2", "third0" }, _calls);
    }

    /// <summary>
    /// Advances a mix of 1000 timers and requires that no managed memory is allocated, so timers
    /// add no garbage collection load per frame. Half of them have an update callback, every third
    /// one loops and every fifth one runs in real time, which sends the pass through the different
    /// branches. Durations start at 1000 seconds so that no completion falls into the measurement.
    /// </summary>
    [Fact]
    public void Thousand_timers_advance_without_allocating()
    {
        var updates = 0;
        for (var i = 0; i < 1000; i++)
            Timer.Register(1000 + i, null, i % 2 == 0 ? _ => updates++ : null, isLooped: i % 3 == 0, useRealTime: i % 5 == 0);
        // Lets the manager take the waiting registrations into its running list before the count
        // is checked.
        _w.Step(10);
        var manager = Timer.Manager!;
        Assert.Equal(1000, manager.RunningTimers.Count);
        // Costs that arise once, such as first calls and list growth, are spent here, outside the
        // measured section.
        for (var i = 0; i < 200; i++) manager.Advance(); // warm-up

        const int passes = 2000;
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it. Calling Advance directly, not through the world's step, keeps the allocations of
        // other systems out of the figure.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < passes; i++) manager.Advance();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // The time a pass takes is a figure of tools/Bench.
        Assert.Equal(0, allocated);
        // Proves that update callbacks really ran. Without it, a pass that skipped the timers
        // would also allocate nothing and succeed.
        Assert.True(updates > 0);
    }
}
