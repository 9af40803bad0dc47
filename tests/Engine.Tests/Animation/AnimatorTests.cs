/*
 * Checks animator states and clip events, skeleton tracks, particle emission and the particles'
 * random numbers by stepping a HeadlessWorld and reading the results at known times. The scene
 * tests build their objects in code, run whole frames through Run or Step, and compare positions,
 * counts or call logs stamped with the engine clock. The constructor swaps the process-wide log
 * sink for one that collects warnings, and Dispose puts the old one back. No test here announces
 * failing hooks, so an exception recorded from a callback makes the world's disposal fail the
 * test.
 */
using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Dt = 0.125f;
    private readonly HeadlessWorld _world = new();
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the sink that was
    /// there before the collecting one is installed.
    /// </summary>
    private readonly Action<LogLevel, string> _oldSink = Log.Sink;

    public AnimatorTests() => Log.Sink = (level, text) => { if (level >= LogLevel.Warning) _warnings.Add(text); };

    public void Dispose()
    {
        // Restored first because disposing the world throws when hook failures were recorded, and
        // the collecting sink would then outlive the test.
        Log.Sink = _oldSink;
        _world.Dispose();
    }

    /// <summary>
    /// Turns seconds into whole frames: 2.375 s gives 19 steps. Use multiples of Dt, since other
    /// lengths are rounded to the nearest frame.
    /// </summary>
    private void Run(float seconds) => _world.Step((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>
    /// Receives the clip events. Its methods differ in parameter type, so the log shows which kind
    /// of argument arrived, and the time stamp shows in which frame.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Calls = new();
        public void OnText(string s) => Calls.Add(FormattableString.Invariant($"text {s} @{Time.TimeSinceStartup}"));
        public void OnNumber(int n) => Calls.Add(FormattableString.Invariant($"int {n} @{Time.TimeSinceStartup}"));
        public void OnAmount(float f) => Calls.Add(FormattableString.Invariant($"float {f} @{Time.TimeSinceStartup}"));
        public void Ping() => Calls.Add(FormattableString.Invariant($"ping @{Time.TimeSinceStartup}"));
    }

    private static (Animator, Listener) Make(AnimatorController controller)
    {
        var go = new GameObject("anim");
        var l = go.AddComponent<Listener>();
        var a = go.AddComponent<Animator>();
        a.Controller = controller;
        return (a, l);
    }

    [Fact]
    public void Events_call_the_named_method_once_at_their_time_with_the_argument_it_takes()
    {
        var clip = new AnimationClip("open", 1)
            .AddEvent(0, "Ping")
            .AddEvent(0.25f, "OnText", "LoadingEnter")
            .AddEvent(0.5f, "OnNumber", 3)
            .AddEvent(1f, "OnAmount", 1.5f)
            .AddEvent(0.75f, "NobodyHasThis");
        // The event at 0 arrives in the first frame, whose clock already reads 0.125. The event at
        // 0.75 names a method the listener lacks: it must leave no call and no recorded hook
        // failure.
        var (anim, listener) = Make(new AnimatorController().AddState(clip));
        Run(2);
        Assert.Equal(new[] { "ping @0.125", "text LoadingEnter @0.25", "int 3 @0.5", "float 1.5 @1" }, listener.Calls);
        // The normalised time runs on past the end of a clip that does not loop: 2 s over a length
        // of 1 s gives 2, while the event at the very end has still fired once.
        Assert.Equal(2f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_each_pass_even_when_a_frame_crosses_several()
    {
        var clip = new AnimationClip("spin", 0.5f, loop: true).AddEvent(0, "Ping").AddEvent(0.25f, "OnNumber", 1);
        var (anim, listener) = Make(new AnimatorController().AddState(clip));
        // Eight frames cover the events at 0, 0.25, 0.5 and 0.75. The Ping due exactly at 1
        // belongs to pass 2 and is not counted yet.
        Run(1); // passes 0 and 1
        Assert.Equal(4, listener.Calls.Count);
        listener.Calls.Clear();
        // This frame spans 1 to 2 and has to deliver the events at 1, 1.25, 1.5 and 1.75; looking
        // only at the end time would lose some of them.
        _world.Step(1, 1f); // one long frame: passes 2 and 3
        Assert.Equal(4, listener.Calls.Count);
        Assert.Equal(4, anim.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void Play_picks_a_state_at_a_normalised_time_and_curves_move_the_object()
    {
        var open = new AnimationClip("open", 1)
            .AddCurve("", AnimatedProperty.ScaleX, AnimationCurve.Linear(0, 0, 1, 2))
            .AddCurve("lid", AnimatedProperty.PositionY, AnimationCurve.Linear(0, 0, 1, 10))
            .AddEvent(0.25f, "Ping");
        var idle = new AnimationClip("idle", 1, loop: true);
        // The state added first is the one that plays without a call to Play, so the animator
        // begins in idle.
        var (anim, listener) = Make(new AnimatorController().AddState(idle).AddState("open", open, speed: 2, next: "idle"));
        var lid = new GameObject("lid").Transform;
        // The curve path "lid" is matched by the name of this child; the empty path means the
        // animator's own object.
        lid.SetParent(anim.Transform, false);
        Run(0.25f);
        Assert.Equal("idle", anim.CurrentState);

        anim.Play("open", 0, 0.5f);
        Assert.Equal(1, anim.Transform.LocalScale.X, 4); // sampled at once
        // One frame of 0.125 s at speed 2 moves the clip by 0.25, from 0.5 to 0.75, and the lid's
        // curve from 0 to 10 then gives 7.5.
        Run(0.125f);                                      // speed 2: a quarter of the clip
        Assert.Equal(7.5f, lid.LocalPosition.Y, 4);
        Assert.Empty(listener.Calls);                     // its event time was before the start point
        Run(0.25f);
        Assert.Equal("idle", anim.CurrentState);          // a clip that does not loop moves on to its next state
        // The idle clip has no curves, so the scale keeps the end value of the open clip.
        Assert.Equal(2, anim.Transform.LocalScale.X, 4);
        // The length is that of the clip itself, not divided by the state's speed of 2.
        Assert.Equal(1f, anim.ClipLengths()["open"]);

        // An unknown state name leaves the current state playing and only logs a warning.
        anim.Play("nope");
        Assert.Equal("idle", anim.CurrentState);
        Assert.Contains(_warnings, w => w.Contains("nope"));

        anim.Enabled = false;
        var before = anim.GetCurrentAnimatorStateInfo().NormalizedTime;
        Run(1);
        Assert.Equal(before, anim.GetCurrentAnimatorStateInfo().NormalizedTime);
    }

    [Fact]
    public void Skeleton_complete_fires_at_each_clip_end_and_queued_clips_follow()
    {
        var data = new SkeletonData(
            new SkeletonClip("open", 0.5f).AddEvent(0.25f, "pop", 7),
            new SkeletonClip("stand", 1f, new PartMotion("body", PartMotionKind.Bob, 0.5f)));
        var go = new GameObject("oyster");
        var body = new GameObject("body").Transform;
        body.SetParent(go.Transform, false);
        body.LocalPosition = new Vector3(0, 1, 0);
        var player = go.AddComponent<SkeletonPlayer>();
        player.Data = data;
        var log = new List<string>();
        player.Complete += e => log.Add(FormattableString.Invariant($"complete {e.AnimationName} @{Time.TimeSinceStartup}"));
        player.Event += (e, ev) => log.Add(FormattableString.Invariant($"event {ev.Name} {ev.Int} @{Time.TimeSinceStartup}"));

        player.SetAnimation(0, "open", false);
        // Queued behind the open clip, so it starts at 0.5 and its one-second passes end at 1.5
        // and 2.5. The two runs below stop at 2.625, which is 2.125 in its track time.
        player.AddAnimation(0, "stand", true);
        Assert.Equal(1, player.Queued(0));
        Run(0.25f);
        Run(2.375f);
        Assert.Equal(0, player.Queued(0));
        Assert.Equal(new[] { "event pop 7 @0.25", "complete open @0.5", "complete stand @1.5", "complete stand @2.5" }, log);
        Assert.Equal("stand", player.CurrentAnimation(0));
        Assert.NotEqual(1, body.LocalPosition.Y); // the clip bobs its part

        player.TimeScale = 2;
        log.Clear();
        // Four frames of 0.25 track time lead from 2.125 to 3.125. The end at 3 is crossed in the
        // last one, hence the stamp 3.125.
        Run(0.5f); // twice as fast: the next pass ends at track time 3
        Assert.Equal(new[] { "complete stand @3.125" }, log);

        Assert.Null(player.SetAnimation(0, "missing", true));
        Assert.Equal("stand", player.CurrentAnimation(0));
        Assert.Contains(_warnings, w => w.Contains("missing"));

        player.ClearTrack(0);
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition); // back to its rest pose
        Assert.Null(player.CurrentAnimation(0));
    }

    [Fact]
    public void Skins_change_by_name_and_unknown_ones_are_refused()
    {
        var data = new SkeletonData(new SkeletonClip("idle", 1));
        data.Skins.AddRange(new[] { "skin_blue", "skin_yellow" });
        var player = new GameObject("chest").AddComponent<SkeletonPlayer>();
        player.Data = data;
        string? applied = null;
        player.SkinChanged += s => applied = s;
        Assert.True(player.SetSkin("skin_yellow"));
        Assert.False(player.SetSkin("skin_red"));
        Assert.Equal("skin_yellow", player.Skin);
        // The refused skin raised no event, otherwise this would hold the red one.
        Assert.Equal("skin_yellow", applied);
    }

    [Fact]
    public void Particles_emit_their_bursts_take_the_start_colour_and_draw_one_quad_each()
    {
        var go = new GameObject("fx");
        // Activation starts the system, so it is kept inactive until its bursts, lifetime and
        // duration are set.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Bursts.Add(new ParticleBurst(0, 12));
        ps.Bursts.Add(new ParticleBurst(0.25f, 5, Cycles: 2, Interval: 0.125f));
        ps.StartLifetime = 5;
        ps.Duration = 1;
        ps.StartColor = Color.Red;
        go.SetActive(true); // plays on activation
        _world.Step(1, Dt);
        Assert.Equal(12, ps.ParticleCount);
        Run(0.375f);
        // The second burst fires twice, at 0.25 and 0.375, so 12 + 2 * 5 = 22, and the lifetime of
        // 5 s keeps the earlier ones alive.
        Assert.Equal(22, ps.ParticleCount);
        Assert.Equal(22, _world.Backend.Device.LastFrameQuads);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.RateOverTime = 8;
        ps.Bursts.Clear();
        // The duration is still 1 s, so a run of 2 s at 8 per second reaches 16 only if the system
        // loops.
        ps.Looping = true;
        ps.Play();
        Run(2);
        Assert.Equal(16, ps.ParticleCount);
    }

    [Theory]
    [InlineData(200, 10, 40, 50, false)] // grows past its first buffer and keeps every particle
    [InlineData(30, 10, 40, 30, false)] // stops at the cap while growing
    [InlineData(200, 150, 100, 200, false)] // the second burst overflows the cap
    [InlineData(30, 10, 40, 30, true)] // the same with no frame drawn: particles that only live out their lives
    [InlineData(200, 150, 100, 200, true)]
    public void Particles_fill_up_to_the_cap_in_every_buffer_size(int max, int first, int second, int expected, bool skipped)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.MaxParticles = max;
        ps.Bursts.Add(new ParticleBurst(0, first));
        ps.Bursts.Add(new ParticleBurst(0.25f, second));
        ps.StartLifetime = 5;
        ps.Duration = 1;
        go.SetActive(true);
        // The flag is process-wide, so the finally block must restore it or later tests would run
        // without drawing.
        var was = FrameDrawing.Skipped;
        FrameDrawing.Skipped = skipped;
        try
        {
            Run(0.5f);
            // The expected count is the smaller of the cap and the sum of both bursts: 150 + 100
            // is cut to 200, while 10 + 40 stays 50 under the same cap.
            Assert.Equal(expected, ps.ParticleCount);
            if (!skipped) Assert.Equal(expected, _world.Backend.Device.LastFrameQuads);
            // The clock reaches 5.5 here; the younger burst, born at 0.25, has died by 5.25.
            Run(5);
            Assert.Equal(0, ps.ParticleCount);
            Assert.False(ps.IsPlaying);
        }
        finally { FrameDrawing.Skipped = was; }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7919)]
    [InlineData(2_147_476_000)] // near the top: the set-up's first difference goes negative
    [InlineData(-7919 * 3)] // a seed counter that wrapped
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Particle_random_draws_the_numbers_of_the_library_generator_with_its_seed(int seed)
    {
        // The emitters' looks were tuned on these draws: the same seed gives the same particles.
        var mine = new ParticleRandom(seed);
        // The comparison is exact, with no tolerance. The library's seeded generator works on a
        // table of 55 numbers, so 2000 draws go round it about 36 times. The smallest int matters
        // because it has no positive counterpart.
        var library = new Random(seed);
        for (var i = 0; i < 2000; i++) Assert.Equal(library.NextDouble(), mine.NextDouble());
    }
}
