/*
 * Drives tweens and sequences through a headless world and checks the values, callbacks and counts
 * they leave behind. A test creates objects, starts tweens on them, advances the world with Run or
 * Step, and compares the state at chosen moments with numbers worked out from the ease and the
 * timeline. Tweens progress only while the world steps, so an assertion placed before a step sees
 * the old value. xUnit builds a new instance of the class for each test, which gives each its own
 * world, disposed of afterwards.
 */
using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;
using TileBlast.Engine.Tweening;
using Xunit.Abstractions;

namespace TileBlast.Engine.Tests.Tweening;

public sealed class TweenTests(ITestOutputHelper output) : IDisposable
{
    private const float Dt = 0.125f; // exact in binary, so times add up exactly
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A bare colour holder, so that FadeTo can be tested on a component without any rendering
    /// behind it.
    /// </summary>
    private sealed class Tint : Component, IHasColor
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// Turns seconds into a whole number of Dt steps, so pass multiples of 0.125: Run(0.5f) is 4
    /// steps, but Run(0.3f) would round 2.4 down to 2 and advance only 0.25 s.
    /// </summary>
    private void Run(float seconds) => _world.Step((int)MathF.Round(seconds / Dt), Dt);

    private static Transform Obj(string name = "o") => new GameObject(name).Transform;

    [Fact]
    public void Moves_follow_the_default_out_quad_and_land_exactly_on_the_end()
    {
        var t = Obj();
        t.LocalPosition = new Vector3(1, 2, 3);
        // No ease is named here, so the default applies: out-quad is 0.75 at half time, which puts
        // X at 1 + 2 * 0.75 = 2.5.
        var tw = t.MoveLocalTo(new Vector3(3, 2, 3), 1);
        Run(0.5f);
        Assert.Equal(1 + 2 * 0.75f, t.LocalPosition.X, 5);
        Run(0.5f);
        Assert.Equal(new Vector3(3, 2, 3), t.LocalPosition);
        // A finished tween goes inactive by itself unless AutoKill(false) is set on it.
        Assert.False(tw.IsActive);

        // Each of these drives one axis only. Halfway, Y is 2 + (10 - 2) / 2 = 6 and the X scale
        // is 1 + (3 - 1) / 2 = 2, while the other axes must keep what they had.
        t.MoveLocalYTo(10, 1).Ease(Ease.Linear);
        t.ScaleXTo(3, 1).Ease(Ease.Linear);
        Run(0.5f);
        Assert.Equal(new Vector3(3, 6, 3), t.LocalPosition);
        Assert.Equal(new Vector3(2, 1, 1), t.LocalScale);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_ends()
    {
        var t = Obj();
        var started = 0;
        t.MoveLocalXTo(10, 1).Delay(0.5f).Ease(Ease.Linear).OnStart(() => started++);
        Run(0.25f);
        t.LocalPosition = new Vector3(4, 0, 0); // moved by someone else before the tween starts
        // This completes the 0.5 s delay, and the start value is read now: X = 4.
        Run(0.25f);
        Assert.Equal(1, started);
        Run(0.5f);
        // Half of the way from 4 to 10 is 7. A start value read when the tween was created would
        // have been 0 and given 5.
        Assert.Equal(7, t.LocalPosition.X, 5);
    }

    [Fact]
    public void Sequence_places_append_join_insert_interval_and_callbacks_on_one_timeline()
    {
        var t = Obj();
        var log = new List<string>();
        // Stamps each entry with the world's time. The events fall on multiples of Dt, so the
        // times print exactly, and the invariant format keeps the decimal point the same in every
        // culture.
        void Note(string what) => log.Add(FormattableString.Invariant($"{what}@{Time.TimeSinceStartup:0.###}"));
        var seq = Tween.Sequence()
            .Append(t.MoveLocalXTo(1, 1).Ease(Ease.Linear).OnComplete(() => Note("x")))       // 0..1
            .Join(t.MoveLocalYTo(2, 2).Ease(Ease.Linear).OnComplete(() => Note("y")))         // 0..2 (with the last appended)
            .AppendInterval(0.5f)                                                             // 2..2.5
            .AppendCallback(() => Note("cb"))                                                 // 2.5
            .Append(t.ScaleTo(2, 1).Ease(Ease.Linear).OnComplete(() => Note("scale")))       // 2.5..3.5
            .Insert(0.5f, t.MoveLocalZTo(5, 0.5f).Ease(Ease.Linear).OnComplete(() => Note("z"))) // 0.5..1
            .InsertCallback(1.5f, () => Note("mid"))
            .OnComplete(() => Note("seq"));
        // The length is known before the first step: the last append ends at 2.5 + 1. Inserted
        // parts that lie inside that span do not add to it.
        Assert.Equal(3.5f, seq.Duration);

        Run(0.75f);
        // At 0.75 s X is 0.75 of 1, Y is 0.375 of 2 = 0.75, and Z, which began at 0.5, is halfway
        // to 5.
        Assert.Equal(new Vector3(0.75f, 0.75f, 2.5f), t.LocalPosition);
        Run(2.25f);
        Assert.Equal(new Vector3(1, 2, 5), t.LocalPosition);
        // At 3 s the scale tween, running from 2.5 to 3.5, is halfway from 1 to 2.
        Assert.Equal(1.5f, t.LocalScale.X, 5);
        Run(1);
        // Where two events share a time the order is fixed too: "x" was added before "z", and the
        // sequence's own completion follows that of its last part.
        Assert.Equal(new[] { "x@1", "z@1", "mid@1.5", "y@2", "cb@2.5", "scale@3.5", "seq@3.5" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_big_jump_still_runs_the_callbacks_in_time_order()
    {
        var log = new List<string>();
        var t = Obj();
        // The parts are added in an order that differs from their end times, so the expected log
        // can only come from sorting by time. The prepended interval shifts them all by 1 s:
        // "short" ends at 2, "at2" falls at 3 and "long" ends at 4.
        var seq = Tween.Sequence()
            .Insert(0, t.MoveLocalXTo(1, 3).OnComplete(() => log.Add("long")))
            .InsertCallback(2, () => log.Add("at2"))
            .Insert(0, t.ScaleTo(2, 1).OnComplete(() => log.Add("short")))
            .PrependInterval(1)
            .OnComplete(() => log.Add("end"));
        Assert.Equal(4, seq.Duration);
        _world.Step(1, Dt);
        Assert.Equal(0, t.LocalPosition.X); // still inside the prepended interval
        // One jump from 0.125 s to the end at 4 s. It has to pass through all the callbacks on the
        // way rather than just write the end values.
        seq.Kill(complete: true);
        Assert.Equal(new[] { "short", "at2", "long", "end" }, log);
        Assert.Equal(1, t.LocalPosition.X);
    }

    [Fact]
    public void Kill_without_complete_leaves_the_value_and_with_complete_jumps_to_the_end()
    {
        var a = Obj("a");
        var b = Obj("b");
        var completed = new List<string>();
        var ta = a.MoveLocalXTo(10, 1).Ease(Ease.Linear).OnComplete(() => completed.Add("a"));
        var tb = b.MoveLocalXTo(10, 1).Ease(Ease.Linear).OnComplete(() => completed.Add("b"));
        Run(0.5f);
        // Both tweens are at 5 here. The plain kill freezes a at 5 and skips its OnComplete, while
        // the completing kill moves b to 10 at once and runs its callback.
        ta.Kill();
        tb.Kill(complete: true);
        // Stepping past the original end shows that neither killed tween writes or completes
        // again.
        Run(0.5f);
        Assert.Equal(5, a.LocalPosition.X, 5);
        Assert.Equal(10, b.LocalPosition.X);
        Assert.Equal(new[] { "b" }, completed);
        Assert.False(ta.IsActive);
        ta.Kill(true); // killing again does nothing
        Assert.Equal(5, a.LocalPosition.X, 5);
    }

    [Fact]
    public void Kill_by_target_and_kill_all()
    {
        var a = Obj("a");
        var b = Obj("b");
        var value = 0f;
        a.MoveLocalXTo(10, 1);
        a.ScaleTo(3, 1);
        b.MoveLocalXTo(10, 1);
        var free = Tween.To(() => value, v => value = v, 1, 1);
        // Tween.To works through delegates and has no object to go by, so SetTarget is what lets a
        // kill by target find it.
        var tagged = Tween.To(() => value, v => value = v, 1, 5).SetTarget(a);
        // Returns how many tweens it stopped: the move, the scale and the tagged one.
        Assert.Equal(3, Tweens.Kill(a.Transform));
        Assert.False(tagged.IsActive);
        Run(0.5f);
        // The kill came before the first step, so the move on a never wrote a value.
        Assert.Equal(0, a.LocalPosition.X);
        Assert.True(b.LocalPosition.X > 0);
        // Only b's move and the untargeted tween are left, and completing them writes 10 and 1.
        Assert.Equal(2, Tweens.KillAll(complete: true));
        Assert.Equal(10, b.LocalPosition.X);
        Assert.Equal(1, value);
        Assert.False(free.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_finds_the_tweens_that_name_it_now_however_they_were_named_before()
    {
        var a = Obj("a");
        var b = Obj("b");
        var o = new GameObject("o");
        var value = 0f;
        // Each call starts a fresh 5 s tween, long enough that it cannot finish within this test
        // and drop out of the counts by itself.
        Tweener On(object target) => Tween.To(() => value, v => value = v, 1, 5).SetTarget(target);

        // Named again: the old target has none left, the new one has it.
        On(a).SetTarget(b);
        Assert.Equal(0, Tweens.Kill(a));
        Assert.Equal(1, Tweens.Kill(b));
        // Ended (completed, killed or nested in a sequence) and then named again: no count is taken twice.
        var done = a.MoveLocalXTo(1, Dt);
        var killed = On(a);
        killed.Kill();
        // One step is the whole length of the first tween, so it completes and is killed here.
        Run(Dt);
        // Both tweens have already ended, so naming b now must not add to b's count, nor take a
        // second time from a's.
        done.SetTarget(b);
        killed.SetTarget(b);
        // Once appended, the scale tween belongs to the sequence. Killing by target a therefore
        // finds nothing below, even though the sequence is still running.
        Tween.Sequence().Append(a.ScaleTo(2, 1));
        Run(Dt);
        Assert.Equal(0, Tweens.Kill(a));
        Assert.Equal(0, Tweens.Kill(b));
        On(a);
        On(a);
        Assert.Equal(2, Tweens.Kill(a));
        // An object as target, and a target met again after everything was cleared.
        On(o);
        Assert.Equal(1, Tweens.Kill(o));
        On(o);
        // Clear must also forget how many tweens each target has. A count left over for o would
        // show up in the next two checks.
        Tweens.Clear();
        Assert.Equal(0, Tweens.Kill(o));
        On(o);
        Assert.Equal(1, Tweens.Kill(o));
    }

    [Fact]
    public void Ids_ease_curves_and_kill_callbacks_hold_on_the_tweens_that_set_them()
    {
        var a = Obj("a");
        var b = Obj("b");
        var c = Obj("c");
        var killed = new List<string>();
        var ta = a.MoveLocalXTo(8, 1).Ease(Ease.Linear).Id("drop").OnKill(() => killed.Add("a"));
        var tb = b.MoveLocalXTo(8, 1).Ease(Ease.Linear).Id("other").OnKill(() => killed.Add("b"));
        // A curve eases until a named ease replaces it; the curve's ease here is a square.
        c.MoveLocalXTo(8, 1).Ease(new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2)));
        var plain = c.ScaleXTo(3, 1).Ease(new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2))).Ease(Ease.Linear);
        var free = a.ScaleTo(2, 1).OnKill(() => killed.Add("done"));
        Assert.Equal("drop", ta.TweenId);
        Assert.Null(free.TweenId);
        Run(0.5f);
        // The curve's end slopes of 0 and 2 make it t squared, so halfway X is 8 * 0.25 = 2.
        Assert.Equal(2, c.LocalPosition.X, 4);
        // The linear ease set last wins: 1 + 2 * 0.5 = 2, where the curve would have given 1.5.
        Assert.Equal(2, c.LocalScale.X, 4);
        Assert.Equal(1, Tweens.KillById("drop"));
        // The first call already stopped the tween with this id, so the second finds none.
        Assert.Equal(0, Tweens.KillById("drop"));
        Assert.Equal(new[] { "a" }, killed);
        Run(0.5f);
        // A completed tween is killed after its end, and its kill callback runs then.
        Assert.Equal(new[] { "a", "b", "done" }, killed);
        // a stays at 4, where the kill by id caught it, while b runs on to 8. The scale tween on a
        // has no id, so it was untouched and could complete.
        Assert.Equal((4, 8f), (a.LocalPosition.X, b.LocalPosition.X));
        Assert.False(tb.IsActive || plain.IsActive);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_and_sequences_silently()
    {
        var t = Obj();
        var tint = new GameObject("tint").AddComponent<Tint>();
        var other = Obj("other");
        var calls = 0;
        var errors = 0;
        var oldSink = Log.Sink;
        // The sink is shared by the whole process, so it is put back in the finally block even
        // when an assertion fails. Anything logged at warning level or above counts as an error.
        Log.Sink = (level, _) => { if (level >= LogLevel.Warning) errors++; };
        try
        {
            t.MoveLocalXTo(5, 1).OnComplete(() => calls++);
            tint.FadeTo(0, 1).OnComplete(() => calls++);
            // other moves from 0 to 0.5 s, t scales from 0.5 to 1 s and the callback is due at 1
            // s. t is destroyed at 0.25 s, before its part begins, so the sequence must finish the
            // first part and then end without reaching the callback.
            var seq = Tween.Sequence()
                .Append(other.MoveLocalXTo(1, 0.5f))
                .Append(t.ScaleTo(2, 0.5f))
                .AppendCallback(() => calls++);
            Run(0.25f);
            GameObject.Destroy(t.GameObject);
            GameObject.Destroy(tint.GameObject);
            Run(2);
            // None of the three callbacks may run: a tween stopped by the loss of its target does
            // not count as completed.
            Assert.Equal(0, calls);
            Assert.Equal(0, errors);
            Assert.False(seq.IsActive);
            Assert.Equal(1, other.LocalPosition.X); // the part before the dead tween ran
            Assert.Equal(0, Tweens.ActiveCount);
        }
        finally { Log.Sink = oldSink; }
    }

    /// <summary>
    /// With 0 to 10 in 1 s per pass, 1.5 s is halfway through the second pass: 5 for Restart, 5 on
    /// the way back for Yoyo, and 10 + 5 = 15 for Incremental. Yoyo ends at 0 after an even number
    /// of passes and at 10 after an odd one.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.5f, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 1.5f, 5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 7.5f, 10f)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 15f, 30f)]
    public void Loops_restart_go_back_and_forth_or_add_up(LoopType type, int loops, float at, float valueAt, float end)
    {
        var t = Obj();
        var completes = 0;
        t.MoveLocalXTo(10, 1).Ease(Ease.Linear).Loops(loops, type).OnComplete(() => completes++);
        Run(at);
        Assert.Equal(valueAt, t.LocalPosition.X, 4);
        // Runs one second past the last pass, so that an extra pass or a second completion would
        // show.
        Run(loops - at + 1);
        Assert.Equal(end, t.LocalPosition.X, 4);
        // OnComplete belongs to the whole tween and runs once, not once per pass.
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_loops_keep_going_and_a_sequence_can_yoyo()
    {
        var t = Obj();
        var pulse = t.ScaleTo(2, 0.5f).Ease(Ease.Linear).Loops(-1, LoopType.Yoyo);
        var log = new List<string>();
        // One pass takes 2 s, so the yoyo runs forward from 0 to 2 s and backward from 2 to 4 s.
        var seq = Tween.Sequence()
            .Append(t.MoveLocalXTo(4, 1).Ease(Ease.Linear))
            .AppendCallback(() => log.Add(FormattableString.Invariant($"cb@{Time.TimeSinceStartup:0.###}")))
            .Append(t.MoveLocalYTo(2, 1).Ease(Ease.Linear))
            .Loops(2, LoopType.Yoyo);
        Run(1.5f);
        Assert.Equal(new Vector3(4, 1, 0), t.LocalPosition);
        Run(1.25f);
        // At 2.75 s the backward pass stands at 2 - 0.75 = 1.25 on the timeline, a quarter into
        // the Y move: 0.25 * 2 = 0.5.
        Assert.Equal(new Vector3(4, 0.5f, 0), t.LocalPosition); // coming back
        Run(1.25f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        // The callback sits at 1 s on the timeline. It is passed going forward at 1 s and again
        // going backward at 2 + 1 = 3 s.
        Assert.Equal(new[] { "cb@1", "cb@3" }, log);
        Assert.False(seq.IsActive);
        Run(10.25f);
        Assert.True(pulse.IsPlaying);
        // 14.25 s have passed in all. The pulse takes 1 s to go out and back, so it is 0.25 s into
        // a growing half: 1 + 0.5 = 1.5.
        Assert.Equal(1.5f, t.LocalScale.X, 4);
    }

    [Fact]
    public void A_restarting_sequence_puts_values_back_before_each_pass()
    {
        var t = Obj();
        var seen = new List<float>();
        Tween.Sequence()
            .Append(t.ScaleTo(2, 0.5f).Ease(Ease.Linear))
            .Append(t.MoveLocalXTo(3, 0.5f).Ease(Ease.Linear))
            .AppendCallback(() => seen.Add(t.LocalPosition.X))
            .Loops(3);
        // This is 0.25 s into the second pass, so the scale is halfway again.
        Run(1.25f);
        Assert.Equal(1.5f, t.LocalScale.X, 4);
        // The move does not begin until 0.5 s into the pass, yet X is already back at 0: the reset
        // covers all parts at the start of a pass, not each when its turn comes.
        Assert.Equal(0, t.LocalPosition.X);
        Run(2);
        // The callback sees X = 3 at the end of each of the three passes. The run goes on to 3.25
        // s, so a fourth pass would already have begun.
        Assert.Equal(new[] { 3f, 3f, 3f }, seen);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        var a = Obj("a");
        var b = Obj("b");
        var scaled = a.MoveLocalXTo(1, 1).Ease(Ease.Linear);
        b.MoveLocalXTo(1, 1).Ease(Ease.Linear).Unscaled();
        var slow = Tween.To(() => 0f, _ => { }, 1, 1).Speed(0.5f);
        Time.TimeScale = 0;
        Run(0.5f);
        Assert.Equal(0, a.LocalPosition.X);
        // With the time scale at 0 only the unscaled tween moves on.
        Assert.Equal(0.5f, b.LocalPosition.X, 5);
        Assert.Equal(0, scaled.Elapsed);
        Time.TimeScale = 2;
        Run(0.25f);
        // 0.25 s at scale 2 makes 0.5 s of scaled time.
        Assert.Equal(0.5f, a.LocalPosition.X, 5);
        Assert.Equal(0.75f, b.LocalPosition.X, 5);
        // Speed multiplies the scaled time: 0.5 s * 0.5 = 0.25 s.
        Assert.Equal(0.25f, slow.Elapsed, 5);
    }

    [Fact]
    public void Value_colour_fade_and_rotation_tweens()
    {
        var f = 2f;
        var v2 = Vector2.Zero;
        var c = Color.Black;
        Tween.To(() => f, x => f = x, 4, 1).Ease(Ease.Linear);
        Tween.To(() => v2, x => v2 = x, new Vector2(2, -2), 1).Ease(Ease.Linear);
        Tween.To(() => c, x => c = x, Color.White, 1).Ease(Ease.Linear);
        var tint = new GameObject("tint").AddComponent<Tint>();
        tint.Color = new Color(1, 0.5f, 0.25f, 1);
        tint.FadeTo(0, 1).Ease(Ease.Linear);
        var t = Obj();
        t.LocalEulerZ = 170;
        t.LocalRotateTo(-170, 1).Ease(Ease.Linear); // the short way, through 180
        var spin = Obj("spin");
        // A full turn ends at the angle it began with, so RotateBy cannot take the short way as
        // LocalRotateTo does. The check for 180 at half time proves that it really turns.
        spin.RotateBy(360, 1).Ease(Ease.Linear);
        Run(0.5f);
        Assert.Equal(3, f, 5);
        Assert.Equal(new Vector2(1, -1), v2);
        Assert.Equal(0.5f, c.G, 5);
        // A fade changes alpha only; red, green and blue stay as they were.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.5f), tint.Color);
        // 180 and -180 are the same angle, so the sign is dropped before comparing.
        Assert.Equal(180, MathF.Abs(t.LocalEulerZ), 3);
        Assert.Equal(180, MathF.Abs(spin.LocalEulerZ), 3);
        Run(0.5f);
        Assert.Equal(-170, t.LocalEulerZ, 3);
        Assert.Equal(0, tint.Color.A);
    }

    [Fact]
    public void Paths_pass_through_their_points_and_shakes_and_punches_end_on_the_start()
    {
        var t = Obj();
        var points = new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 0), new Vector3(3, 1, 0) };
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        t.PathTo(points, 1).Ease(Ease.Linear).Orient(PathOrientation.ZRotation).OnUpdate(() =>
        {
            for (var i = 0; i < points.Length; i++) closest[i] = MathF.Min(closest[i], Vector3.Distance(t.Position, points[i]));
        });
        // 256 steps of 1/256 s add up to exactly 1 s, as the step is exact in binary. The straight
        // lines through the points measure about 4.24, so a step covers roughly 0.017, fine enough
        // for the 0.03 limit below.
        _world.Step(256, 1 / 256f);
        Assert.Equal(points[^1], t.Position);
        Assert.All(closest, d => Assert.True(d < 0.03f, $"path missed a point by {d}"));

        var s = Obj("s");
        s.LocalPosition = new Vector3(1, 2, 0);
        s.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var moved = false;
        // Remembers whether the position ever left the start. Without it a shake that did nothing
        // would pass the check on the end value.
        s.ShakePosition(0.5f, 0.3f).OnUpdate(() => moved |= s.LocalPosition != new Vector3(1, 2, 0));
        s.ShakeScale(0.22f, 0.2f);
        s.ShakeRotation(0.3f, 20);
        var p = Obj("p");
        var peak = 0f;
        p.PunchScale(new Vector3(0.5f, 0.5f, 0), 0.4f).OnUpdate(() => peak = MathF.Max(peak, p.LocalScale.X));
        // 0.25 s: the scale shake of 0.22 s is over by now, while the position shake is still
        // running.
        _world.Step(64, 1 / 256f);
        Assert.True(moved);
        _world.Step(128, 1 / 256f);
        // After 0.75 s all the shakes and the punch have ended. The position and both scales are
        // compared exactly, so the last update has to write the start value itself and not merely
        // come close to it.
        Assert.Equal(new Vector3(1, 2, 0), s.LocalPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), s.LocalScale);
        Assert.Equal(0, s.LocalEulerZ, 4);
        Assert.Equal(Vector3.One, p.LocalScale);
        // The punch adds up to 0.5, so a peak above 1.2 shows that it had a visible effect before
        // returning to 1.
        Assert.True(peak > 1.2f, $"punch peaked at {peak}");
    }

    [Fact]
    public void A_tween_without_auto_kill_can_be_restarted_and_pausing_holds_it()
    {
        var t = Obj();
        var done = 0;
        var tw = t.MoveLocalXTo(2, 1).Ease(Ease.Linear).AutoKill(false).OnComplete(() => done++);
        Run(1);
        // Without auto-kill a completed tween stays active and can be started again.
        Assert.True(tw.IsActive);
        tw.Restart();
        Run(0.5f);
        Assert.Equal(1, t.LocalPosition.X, 5);
        tw.Pause();
        // A whole second passes during the pause, more than the tween had left, so any progress
        // would show in X.
        Run(1);
        Assert.Equal(1, t.LocalPosition.X, 5);
        tw.Play();
        Run(0.5f);
        // One completion for each run: the first one and the restarted one.
        Assert.Equal(2, done);
    }

    [Fact]
    public void A_thousand_running_tweens_allocate_nothing()
    {
        var value = 0f;
        // Builds 250 of each kind, so that moves, endless yoyos, delegate tweens and nested
        // sequences are all in the measurement. The spans of 1000 s are there to keep them running
        // throughout.
        for (var i = 0; i < 1000; i++)
        {
            var t = Obj("o" + i);
            switch (i % 4)
            {
                case 0: t.MoveLocalTo(new Vector3(i, i, 0), 1000).Ease(Ease.OutBack); break;
                case 1: t.ScaleTo(2, 1000).Loops(-1, LoopType.Yoyo); break;
                case 2: Tween.To(() => value, v => value = v, 1, 1000).SetTarget(t); break;
                default: Tween.Sequence().Append(t.LocalRotateTo(90, 500)).Join(t.MoveLocalYTo(3, 500)).Append(t.ScaleTo(3, 500)); break;
            }
        }
        // Warm-up: work done only in the first steps, such as reading start values, must not count
        // as a cost per frame.
        _world.Step(10);
        // This counter covers the current thread only, so the check holds for work that Step does
        // on the calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 300;
        _world.Step(frames);
        // Read before the line below builds its message, which allocates a string.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"1000 tweens: {allocated} bytes allocated over {frames} frames");
        // The time a tween pass takes is a figure of tools/Bench.
        Assert.Equal(0, allocated);
    }
}
