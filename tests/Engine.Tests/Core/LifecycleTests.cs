/*
 * Pins down when component hooks run and in what order: creation, activation, frames, destruction,
 * and the coroutines tied to an object. Components append to the static Recorder.Calls, a test
 * advances frames with _world.Step, and the list is then compared with the exact sequence
 * expected. Tests clear the list between phases so that each comparison covers one phase only.
 * Because Calls is shared by all the components, it also shows the order between different
 * objects.
 */
using System.Collections;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Logs each hook under its Id. AddComponent returns after Awake and OnEnable on an active
    /// object, so an Id assigned to its result is missing from those two entries.
    /// </summary>
    internal sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        protected override void Update() => Calls.Add(Id + ".Update");
        protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
        /// <summary>
        /// Lets a test set UpdateIdle from outside the component.
        /// </summary>
        public bool Idle { set => UpdateIdle = value; }
    }

    // The hooks come from the base class: the class the object holds declares none of its own.
    internal class HookedBase : Component
    {
        protected override void Awake() => Recorder.Calls.Add("Awake");
        protected override void OnEnable() => Recorder.Calls.Add("OnEnable");
        protected override void OnDisable() => Recorder.Calls.Add("OnDisable");
    }

    internal sealed class InheritsHooks : HookedBase { }

    /// <summary>
    /// The list is static and keeps entries from earlier tests, so it is emptied before each test
    /// body runs.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Hooks_a_class_inherits_from_its_base_run_when_it_turns_on_and_off()
    {
        var o = new GameObject("i");
        o.AddComponent<InheritsHooks>();
        o.SetActive(false);
        o.SetActive(true);
        // Awake appears once although the object was switched on twice; only OnEnable and
        // OnDisable repeat.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, Recorder.Calls);
    }

    [Fact]
    public void Hooks_run_in_order_from_creation_to_destruction()
    {
        var o = new GameObject("a");
        var r = o.AddComponent<Recorder>();
        r.Id = "a";
        // Awake and OnEnable run inside AddComponent, before the caller can call an Init of its own.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        _world.Step(2);
        // Start runs once, ahead of the first Update, and the second frame has only Update and
        // LateUpdate.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        GameObject.Destroy(o);
        // No Step comes in between: Destroy runs both hooks before it returns.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Recorder.Calls);
        Assert.False(o.IsAlive);
        Assert.False(r.IsAlive);
        Assert.False(r.Alive());
        Recorder.Calls.Clear();
        _world.Step();
        // A frame after destruction adds nothing, so the component has left the update walk.
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_first_activation()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        // The parent is off, so Awake has not run yet and the Id is in place before it does. That
        // is why the entries below read "c.Awake" and not ".Awake".
        child.AddComponent<Recorder>().Id = "c";
        _world.Step();
        Assert.Empty(Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch, still on; ActiveInHierarchy above also takes the
        // parent into account.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Calls);
        _world.Step();
        // Entries 0 and 1 are Awake and OnEnable from the activation. Start waits for the next
        // frame, so it is entry 2.
        Assert.Equal("c.Start", Recorder.Calls[2]);

        Recorder.Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Calls);
        _world.Step();
        // Still just the OnDisable: a component under an inactive parent gets no Update.
        Assert.Single(Recorder.Calls);
    }

    [Fact]
    public void Destroy_takes_children_and_destroyed_components_read_as_absent()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var rc = child.AddComponent<Recorder>();
        GameObject.Destroy(root);
        Assert.False(child.IsAlive);
        Assert.False(rc.IsAlive);
        Assert.Null(GameObject.Find("child"));

        var o = new GameObject("o");
        var comp = o.AddComponent<Recorder>();
        // Given a component, Destroy removes that component only and leaves its object alive.
        GameObject.Destroy(comp);
        Assert.Null(o.GetComponent<Recorder>());
        Assert.True(o.IsAlive);
        Assert.False(comp.IsAlive);
    }

    /// <summary>Parks its sibling elsewhere when switched off, as a pool takes its copies back.</summary>
    private sealed class Parker : Component
    {
        public Transform? Sibling, Elsewhere;
        /// <summary>
        /// Changes the tree while Destroy is still walking it. With no Sibling set it does nothing.
        /// </summary>
        protected override void OnDisable() => Sibling?.SetParent(Elsewhere, false);
    }

    [Fact]
    public void Destroying_a_tree_runs_its_hooks_in_order_and_spares_a_child_a_hook_parks_elsewhere()
    {
        var root = new GameObject("root");
        root.AddComponent<Recorder>().Id = "root";
        var elsewhere = new GameObject("elsewhere");
        GameObject Child(string id)
        {
            var c = new GameObject(id);
            c.Transform.SetParent(root.Transform, false);
            c.AddComponent<Recorder>().Id = id;
            return c;
        }
        var a = Child("a");
        var b = Child("b");
        var parker = a.AddComponent<Parker>();
        parker.Sibling = b.Transform;
        parker.Elsewhere = elsewhere.Transform;
        // Drops the Awake and OnEnable entries of the setup, leaving only what Destroy causes.
        Recorder.Calls.Clear();

        GameObject.Destroy(root);

        // Children switch off before their parent and parents are destroyed before their children. The child a hook
        // parked elsewhere (a pool taking its copy back) was switched off with the tree but is not destroyed with it.
        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable", "root.OnDisable", "root.OnDestroy", "a.OnDestroy" }, Recorder.Calls);
        Assert.False(a.IsAlive);
        // b left the tree while a was switching off, before anything was destroyed. Its OnDisable
        // is still logged once, and it has no OnDestroy.
        Assert.True(b.IsAlive);
        Assert.Same(elsewhere.Transform, b.Transform.Parent);
    }

    [Fact]
    public void Destroying_a_tree_with_inactive_branches_runs_each_hook_once_and_none_for_a_component_never_woken()
    {
        var root = new GameObject("root");
        root.AddComponent<Recorder>().Id = "root";
        GameObject Child(string id, Transform parent)
        {
            var c = new GameObject(id);
            c.Transform.SetParent(parent, false);
            c.AddComponent<Recorder>().Id = id;
            return c;
        }
        // "off" was on and went off (its OnDisable ran then); "never" came under it after and never woke; "on" stays on.
        var off = Child("off", root.Transform);
        off.SetActive(false);
        // Added under an object that is already off, so its Awake stays deferred. Having never
        // woken, it gets neither OnDisable nor OnDestroy.
        var never = Child("never", off.Transform);
        var on = Child("on", root.Transform);
        var disabled = on.AddComponent<Recorder>();
        disabled.Id = "disabled";
        // Its OnDisable runs here and is cleared below, so Destroy owes it only OnDestroy.
        disabled.Enabled = false;
        Recorder.Calls.Clear();

        GameObject.Destroy(root);

        // Switching off goes first, child before parent, and touches only what was still on.
        // Destruction then goes parent first, children in the order they were added, and the two
        // recorders on one object in the order they were added.
        Assert.Equal(new[] { "on.OnDisable", "root.OnDisable", "root.OnDestroy", "off.OnDestroy", "on.OnDestroy", "disabled.OnDestroy" },
            Recorder.Calls);
        // No hook ran for it, yet it is destroyed with the rest.
        Assert.False(never.IsAlive);
    }

    private sealed class Spawner : Component
    {
        protected override void Update()
        {
            // True in the first frame only, so exactly one Recorder is added, and it is added in
            // the middle of the update walk.
            if (Time.FrameCount == 1) GameObject.AddComponent<Recorder>().Id = "late";
        }
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame_before_its_first_update()
    {
        new GameObject("s").AddComponent<Spawner>();
        _world.Step();
        // Id was set after AddComponent, so the entries carry no name; Replace strips "late" to
        // give ".Awake" and ".OnEnable". The list also proves that no Start or Update ran in the
        // frame of adding.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }.Select(s => s.Replace("late", "")), Recorder.Calls);
        Recorder.Calls.Clear();
        _world.Step();
        Assert.Equal(new[] { "late.Start", "late.Update", "late.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void Components_leaving_the_update_walk_keep_the_slots_of_the_rest_right()
    {
        // One object per letter, kept in an array so that r[1] is b and r[3] is d.
        var r = "abcde".Select(id => { var c = new GameObject(id.ToString()).AddComponent<Recorder>(); c.Id = id.ToString(); return c; }).ToArray();
        // Gets the Start calls out of the way and gives each component its place in the walk.
        _world.Step();
        string[] Frame()
        {
            // Runs one frame and returns the first letter of each Update entry, in call order.
            // Taking one character works because the Ids are single letters.
            Recorder.Calls.Clear();
            _world.Step();
            return Recorder.Calls.Where(c => c.EndsWith(".Update")).Select(c => c[..1]).ToArray();
        }
        // Two holes in one frame; then the moved ones leave and come back by the slots the walk gave them.
        r[1].Enabled = false;
        r[3].Enabled = false;
        Assert.Equal(["a", "c", "e"], Frame());
        r[4].Enabled = false;
        r[2].Enabled = false;
        r[1].Enabled = true;
        // c and e have left and b is back, placed behind a.
        Assert.Equal(["a", "b"], Frame());
        r[2].Enabled = true;
        r[0].Enabled = false;
        // c rejoins behind b, and a drops out from the front. A stale slot number would remove or
        // skip the wrong component here.
        Assert.Equal(["b", "c"], Frame());
    }

    [Fact]
    public void An_idle_component_misses_only_its_update_and_wakes_in_its_own_place()
    {
        var r = "abcde".Select(id => { var c = new GameObject(id.ToString()).AddComponent<Recorder>(); c.Id = id.ToString(); return c; }).ToArray();
        _world.Step();
        string[] Frame(string hook)
        {
            Recorder.Calls.Clear();
            _world.Step();
            return Recorder.Calls.Where(c => c.EndsWith("." + hook)).Select(c => c[..1]).ToArray();
        }
        r[1].Idle = true;
        r[3].Idle = true;
        Assert.Equal(["a", "c", "e"], Frame("Update"));
        // Idle holds back Update alone; b and d still get LateUpdate.
        Assert.Equal(["a", "b", "c", "d", "e"], Frame("LateUpdate"));
        r[3].Idle = false;
        r[0].Idle = true;
        // d wakes between c and e, in its old place, unlike a component that was disabled and
        // enabled again, which goes to the end.
        Assert.Equal(["c", "d", "e"], Frame("Update"));
        // Switched off and on while idle, it stays idle until it says otherwise.
        r[1].Enabled = false;
        r[1].Enabled = true;
        Assert.Equal(["c", "d", "e"], Frame("Update"));
        r[1].Idle = false;
        r[0].Idle = false;
        // Switched on again, b joined the walk at its end.
        Assert.Equal(["a", "c", "d", "e", "b"], Frame("Update"));
    }

    /// <summary>
    /// Lower than the order of Plain, which carries no attribute, so this Update comes first.
    /// </summary>
    [UpdateOrder(-100)]
    private sealed class Early : Component
    {
        protected override void Update() => Recorder.Calls.Add("early");
    }

    private sealed class Plain : Component
    {
        protected override void Update() => Recorder.Calls.Add("plain");
    }

    [Fact]
    public void Update_order_puts_lower_orders_first_whatever_the_creation_order()
    {
        // Created first on purpose: creation order alone would give "plain" before "early".
        new GameObject("1").AddComponent<Plain>();
        new GameObject("2").AddComponent<Early>();
        _world.Step();
        Assert.Equal(new[] { "early", "plain" }, Recorder.Calls);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        var failures = 0;
        // Counts the reported exceptions. The handler is static, like the log sink saved below.
        Runtime.HookFailed = (_, _) => failures++;
        _world.ExpectHookFailures();
        var log = Log.Sink;
        // Mutes the expected error lines; the finally block puts the old sink back even if a step
        // throws.
        Log.Sink = (_, _) => { };
        try
        {
            new GameObject("t").AddComponent<Thrower>();
            new GameObject("p").AddComponent<Plain>();
            _world.Step(3);
        }
        finally { Log.Sink = log; }
        // One failure for each of the three frames: a component that throws is not switched off
        // and gets its Update again in the next frame.
        Assert.Equal(3, failures);
        Assert.Equal(3, Recorder.Calls.Count(c => c == "plain"));
    }

    /// <summary>
    /// Tags each entry with the frame number, so a test can tell in which frame a routine resumed.
    /// </summary>
    private sealed class Routines : Component
    {
        public readonly List<string> Seen = new();
        public IEnumerator Frames(int n)
        {
            for (var i = 0; i < n; i++) { Seen.Add("f" + Time.FrameCount); yield return null; }
            Seen.Add("done" + Time.FrameCount);
        }
        public IEnumerator Seconds(float s)
        {
            yield return new WaitForSeconds(s);
            Seen.Add("scaled" + Time.FrameCount);
        }
        public IEnumerator Real(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Seen.Add("real" + Time.FrameCount);
        }
        public IEnumerator Outer()
        {
            // Yielding another enumerator makes the outer routine wait until that one has
            // finished.
            yield return Inner();
            Seen.Add("outer" + Time.FrameCount);
        }
        private IEnumerator Inner()
        {
            yield return null;
            Seen.Add("inner" + Time.FrameCount);
        }
    }

    [Fact]
    public void Routines_wait_frames_and_nested_routines()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        _world.Step();
        r.StartCoroutine(r.Frames(2));
        Assert.Equal(new[] { "f1" }, r.Seen); // runs at once up to its first yield
        _world.Step(3);
        // Started in frame 1, it logs f1 at once, f2 in frame 2 and done3 in frame 3. The third
        // step, frame 4, finds it finished.
        Assert.Equal(new[] { "f1", "f2", "done3" }, r.Seen);

        r.Seen.Clear();
        r.StartCoroutine(r.Outer());
        _world.Step(2);
        // Started after frame 4. Inner resumes in frame 5, and the outer routine goes on in that
        // same frame, not one later.
        Assert.Equal(new[] { "inner5", "outer5" }, r.Seen);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_and_real_waits_do_not()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        _world.Step();
        r.StartCoroutine(r.Seconds(0.5f));
        r.StartCoroutine(r.Real(0.5f));
        Time.TimeScale = 0;
        var scaledBefore = Time.TimeSinceStartup;
        var realBefore = Time.RealtimeSinceStartup;
        _world.Step(60);
        Assert.Equal(scaledBefore, Time.TimeSinceStartup);
        // 60 steps add one real second, so a step is 1/60 s. The half-second real wait is over
        // well before that, while the scaled clock has not moved.
        Assert.Equal(realBefore + 1, Time.RealtimeSinceStartup, 3);
        Assert.Equal(0, Time.DeltaTime);
        Assert.Single(r.Seen);
        Assert.StartsWith("real", r.Seen[0], StringComparison.Ordinal);

        Time.TimeScale = 2;
        // At scale 2 a step is worth 2/60 s, so 0.5 s takes 15 steps: 14 give about 0.47 s and are
        // too few.
        _world.Step(14);
        Assert.Single(r.Seen);
        // 16 steps in all give about 0.53 s, one more than needed, so rounding at exactly 0.5 s
        // cannot decide the result.
        _world.Step(2);
        Assert.Equal(2, r.Seen.Count);
        Assert.StartsWith("scaled", r.Seen[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Routine_stops_when_its_object_dies_or_turns_inactive()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        var co = r.StartCoroutine(r.Frames(100));
        _world.Step(3);
        r.GameObject.SetActive(false);
        _world.Step();
        Assert.False(co.IsRunning);

        var r2 = new GameObject("r2").AddComponent<Routines>();
        var co2 = r2.StartCoroutine(r2.Frames(100));
        GameObject.Destroy(r2.GameObject);
        // Read before any Step: destroying the object stops its routine at once.
        Assert.False(co2.IsRunning);
        _world.Step();
        // Neither the deactivated nor the destroyed object leaves a routine behind in the shared
        // list.
        Assert.Equal(0, Coroutines.Count);
    }
}
