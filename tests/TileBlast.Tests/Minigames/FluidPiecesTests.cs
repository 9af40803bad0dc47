/*
 * Builds fish, hazards, pools, pins and the liquid effect with a TerrainKit in a GameWorld and
 * checks how they act on each other. Time moves only when a test steps the world, so each delay is
 * checked by stepping to just before it and just past it, or by comparing clock readings. Some
 * tests hand bodies straight to the contact handlers to control order and timing exactly; others
 * place pieces and let the physics bring them together. Pieces that set themselves up at start
 * need a step, or RunStarts, before their drops, touch handlers or tweens can be read.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;
using TileBlast.Engine.UI;
using TileBlast.Minigames.Fluid;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Minigames;

/// <summary>The pieces of the fluid mini-game on the physics world, stepped at 60 frames a second without a window.</summary>
[Collection("World")]
public sealed class FluidPiecesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own world,
    /// which Dispose takes down before the next one runs.
    /// </summary>
    private readonly GameWorld _w = new();
    public void Dispose() => _w.Dispose();

    private const float Frame = 1f / 60f;

    /// <summary>
    /// Whole frames only: 0.25 s is 15 frames and 1.05 s is 63. Rounding instead of truncating
    /// keeps a float product just under a whole number from losing a frame.
    /// </summary>
    private void Seconds(float s) => _w.Engine.Step((int)MathF.Round(s * 60), Frame);

    /// <summary>
    /// Tests pass gravity 0 when the only motion should come from velocities they set or from the
    /// release of a pool.
    /// </summary>
    private static TerrainKit Kit(float gravity = -9.81f) => new("Test", gravity);

    /// <summary>A body of the kind at a place, as the pieces see it arrive.</summary>
    private static Rigidbody2D Arrival<T>(string name) where T : Component, new()
    {
        // The kind is added before the body, and the body is returned because the contact handlers
        // take bodies. No collider is added here, so the tests call the handler themselves.
        var o = new GameObject(name);
        o.AddComponent<T>();
        return o.AddComponent<Rigidbody2D>();
    }

    // ----- the goal fish -----

    public static TheoryData<string, float, bool, float> FishCases => new()
    {
        // Arrivals (W water, M magma, K hazard, '.' a tenth of a second), the fish's delay, the result, when it is reported (s).
        { "MMWWWWWW", 0, true, 0 },
        { "WWWWWW..K", 1, false, 1 },
        { "WWWWWW", 2, true, 2 },
        { "MMM", 0, false, 1 },
        { "WWWWWWW.K", 0, true, 0 },
        { "K", 0, false, 0 },
    };

    /// <summary>
    /// In the second case the sixth W wins, the K 0.2 s later falls within the 1 s delay and turns
    /// the result into a loss, still reported 1 s after the win was decided. In the fifth case the
    /// delay is 0, so the win is already out when the K comes and stands. Three magma drops lose
    /// after 1 s even with a delay of 0, while a hazard loses at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(FishCases))]
    public void The_fish_reports_once_after_its_delay_and_a_loss_before_the_report_overturns_a_win(string arrivals, float delay, bool won, float reportedAt)
    {
        var fish = Kit().Fish(Vector2.Zero);
        fish.delayTime = delay;
        var results = new List<(bool Won, double At)>();
        // Each call is kept with its time, so a second report would fail Assert.Single instead of
        // overwriting the first.
        fish.SetResultCbFun(r => results.Add((r, Time.TimeSinceStartup)));
        _w.Step();
        var decided = 0.0;
        foreach (var c in arrivals)
        {
            if (c == '.') { Seconds(0.1f); continue; }
            var body = c switch { 'W' => Arrival<WaterDrop>("w"), 'M' => Arrival<MagmaDrop>("m"), _ => Arrival<Spike>("k") };
            fish.OnTriggerEnter2D(body);
            // Zero means undecided. Only the arrival that first moves the state off 0 sets the
            // time; a K that later overturns the win does not shift it, so the delay is measured
            // from the first decision.
            if (decided == 0 && fish.state != 0) decided = Time.TimeSinceStartup;
        }
        // Four seconds outlast the longest expected delay of 2 s, so a late or repeated report
        // would still be seen.
        Seconds(4);

        var (result, at) = Assert.Single(results);
        Assert.Equal(won, result);
        // The margin of 0.05 s is three frames at 60 a second.
        Assert.InRange(at - decided, reportedAt - 0.05, reportedAt + 0.05);
    }

    /// <summary>
    /// The whole path runs through the physics here: the pool releases 20 drops at height 2, the
    /// frame holds them in, and at least six must reach the fish at -5.4 within 4 s. State 1 is the
    /// won state.
    /// </summary>
    [Fact]
    public void Water_poured_from_a_pool_onto_the_fish_wins()
    {
        var k = Kit();
        k.Frame();
        k.Pool("WaterPool", new Vector2(0, 2), magma: false, 20);
        var fish = k.Fish(new Vector2(0, -5.4f));
        bool? result = null;
        fish.SetResultCbFun(r => result = r);

        Seconds(4);

        Assert.True(result);
        Assert.Equal(1, fish.state);
        Assert.Equal(FishCollect.AnimKaiXin, fish.skeleton!.Current);
        Assert.True(fish._curWaterNum >= 6);
    }

    /// <summary>
    /// Without gravity the drops close in from 2 units apart at 3 units a second each, so they meet
    /// after about a third of a second, well within the second that is stepped.
    /// </summary>
    [Fact]
    public void A_water_drop_that_meets_magma_removes_both()
    {
        var k = Kit(gravity: 0);
        var water = k.Pool("W", new Vector2(-1, 0), magma: false, 1);
        var magma = k.Pool("M", new Vector2(1, 0), magma: true, 1);
        // The pools make their drops at start, so this step must come before dropsObjects is read.
        // The velocities set afterwards replace the ones the drops were released with.
        _w.Step();
        var w = water.dropsObjects[0];
        var m = magma.dropsObjects[0];
        w.rb!.Velocity = new Vector2(3, 0);
        m.rb!.Velocity = new Vector2(-3, 0);

        Seconds(1);

        Assert.False(w.IsAlive);
        Assert.False(m.IsAlive);
    }

    // ----- hazards -----

    [Fact]
    public void A_hazard_absorbs_magma_dies_on_the_third_and_is_removed_a_second_later_and_each_drop_goes_after_0_3_s()
    {
        var spike = Kit().Spike(Vector2.Zero, 2);
        _w.Step();
        var drops = Enumerable.Range(0, 4).Select(_ => Arrival<MagmaDrop>("m")).ToArray();
        // Water comes first to show that it does not count: only the three magma drops that follow
        // bring the hazard to its death.
        spike.OnContactBegin2D(Arrival<WaterDrop>("w"));
        spike.OnContactBegin2D(drops[0]);
        spike.OnContactBegin2D(drops[1]);
        Assert.False(spike.isKilled);
        spike.OnContactBegin2D(drops[2]);
        Assert.True(spike.isKilled);
        // The fourth drop meets a hazard that is already dead. The count stays at 3 and the drop
        // is not absorbed, so it is still alive below when the first one is gone.
        spike.OnContactBegin2D(drops[3]);
        Assert.Equal(3, spike._curMagmaNum);

        // All contacts happened in the same frame, so the steps add up from there: 0.25 s is
        // before the removal of a drop at 0.3 s, 0.35 s is after it, and 1.05 s is past the
        // removal of the hazard at 1 s.
        Seconds(0.25f);
        Assert.True(drops[0].IsAlive);
        Seconds(0.1f);
        Assert.False(drops[0].IsAlive);
        Assert.True(drops[3].IsAlive);
        Assert.True(spike.IsAlive);
        Seconds(0.7f);
        Assert.False(spike.IsAlive);
    }

    [Fact]
    public void A_stone_falling_on_glass_breaks_it_at_once_and_goes_itself_a_second_later()
    {
        var k = Kit();
        var glass = k.Glass(new Vector2(0, -1), new Vector2(3, 0.3f));
        var stone = k.Stone(new Vector2(0, 1));
        var broke = 0.0;
        // The loop stops on the very frame the glass goes, at most 2 s in, so the checks below see
        // the stone dead but not yet removed. Stepping a fixed time could miss that moment.
        for (var i = 0; i < 120 && glass.IsAlive; i++) _w.Step();
        broke = Time.TimeSinceStartup;
        Assert.False(glass.IsAlive);
        Assert.True(stone.isKilled);
        Assert.True(stone.IsAlive);
        Seconds(1.05f);
        Assert.False(stone.IsAlive);
        Assert.True(broke > 0);
    }

    /// <summary>
    /// The lower bomb lies just above the wall and the upper one drops onto it, slightly to the
    /// side. The first second covers the fall and the contact, the next one the delayed removal of
    /// both.
    /// </summary>
    [Fact]
    public void Two_bombs_that_touch_both_die()
    {
        var k = Kit();
        k.Wall(new Vector2(0, -1), new Vector2(4, 0.3f));
        var lower = k.Bomb(new Vector2(0, -0.5f));
        var upper = k.Bomb(new Vector2(0.1f, 1));
        Seconds(1);
        Assert.True(lower.isKilled);
        Assert.True(upper.isKilled);
        Seconds(1);
        Assert.False(lower.IsAlive);
        Assert.False(upper.IsAlive);
    }

    [Fact]
    public void A_shark_turns_at_an_air_wall_facing_the_other_way_and_dies_with_a_spike_it_swims_into()
    {
        var k = Kit();
        k.Wall(new Vector2(0, -1), new Vector2(8, 0.3f));
        var shark = k.Shark(new Vector2(0, -0.5f), 2);
        k.AirWall(new Vector2(1.5f, -0.4f), new Vector2(0.2f, 1));
        var spike = k.Spike(new Vector2(-2.5f, -0.5f), 0.4f);
        spike.Transform.LocalEulerZ = 90;
        _w.Step();
        Assert.Equal(1, shark._flg);
        // The scale is taken before the turn and compared with its negative later, so the test
        // does not depend on which way the picture faces by default.
        var facing = shark.itemTran!.LocalScale.X;

        Seconds(0.8f);
        Assert.Equal(-1, shark._flg);
        Assert.True(shark.GetComponent<Rigidbody2D>()!.Velocity.X < 0);
        Assert.Equal(-facing, shark.itemTran.LocalScale.X);

        // The spike stands at the far left, so the shark only gets there after the air wall has
        // sent it back. The loop allows 3 s and stops on the frame of the death.
        for (var i = 0; i < 180 && !shark.isKilled; i++) _w.Step();
        Assert.True(shark.isKilled);
        Assert.True(spike.isKilled);
        Assert.Equal(Shark.AnimJingXia, shark.skeleton!.Current);
        // The velocity is checked one step after the death, once the shark has had a frame to come
        // to rest.
        _w.Step();
        Assert.Equal(Vector2.Zero, shark.GetComponent<Rigidbody2D>()!.Velocity);
        Seconds(1.05f);
        Assert.False(shark.IsAlive);
        Assert.False(spike.IsAlive);
    }

    /// <summary>
    /// The two handlers treat a dead hazard differently: its own contact handler returns without
    /// counting the magma, while the fish still takes its body as a hazard and goes to state 2,
    /// which is a loss.
    /// </summary>
    [Fact]
    public void A_dead_hazard_ignores_contacts_but_still_loses_the_game_for_the_fish_until_it_is_removed()
    {
        var k = Kit();
        var fish = k.Fish(Vector2.Zero);
        var bomb = k.Bomb(new Vector2(5, 5));
        _w.Step();
        bomb.Destroy();
        bomb.OnContactBegin2D(Arrival<MagmaDrop>("m"));
        Assert.Equal(0, bomb._curMagmaNum);
        fish.OnTriggerEnter2D(bomb.GetComponent<Rigidbody2D>()!);
        Assert.Equal(2, fish.state);
    }

    // ----- drops and pools -----

    [Fact]
    public void A_pool_makes_all_its_drops_at_start_and_releases_100_in_34_steps_at_the_release_speed()
    {
        var pool = Kit(gravity: 0).Pool("P", new Vector2(0, 0), magma: false, 100);
        // RunStarts runs the start code without stepping a frame, which makes the state before the
        // first timed release visible.
        _w.Engine.RunStarts();
        Assert.Equal(100, pool.AllBallsCount);
        Assert.Equal(100, pool.dropsObjects.Count);
        // Drop 0 goes out at once, then three a frame.
        Assert.Equal(1, pool.dropsObjects.Count(d => d.Active));
        Assert.Equal("_PDrops", pool._parent!.Name);

        var released = new List<int>();
        for (var f = 0; f < 40; f++)
        {
            _w.Step();
            released.Add(pool.dropsObjects.Count(d => d.IsAlive && d.Active));
        }
        // After n steps 1 + 3n drops are out: 4, then 7, then 97 after step 32 and 100 after step
        // 33. The 33 frames and the immediate first drop make the 34 release steps.
        Assert.Equal(4, released[0]);
        Assert.Equal(7, released[1]);
        Assert.Equal(97, released[31]);
        Assert.Equal(100, released[32]);
        Assert.Equal(34, pool.ReleaseSteps);
    }

    [Fact]
    public void A_falling_drop_is_held_at_8_units_a_second()
    {
        var pool = Kit(gravity: -40).Pool("P", Vector2.Zero, magma: false, 1);
        Seconds(1);
        var v = pool.dropsObjects[0].rb!.Velocity;
        // Unchecked, a gravity of -40 would give about 40 units a second after one second. The
        // lower bound leaves room for one frame of gravity on top of the limit, 40 / 60 or about
        // 0.67. The sideways speed of 1 must survive the limiting.
        Assert.InRange(v.Y, -8.8f, -7.9f);
        Assert.Equal(1, v.X, 1);
    }

    // ----- pins -----

    private static PointerEventData At(float x, float y) => new() { Position = new Vector2(x, y) };

    /// <summary>
    /// Both slanted drags are over 90 px long, so only their direction decides: (-60, 72) is about
    /// 50 degrees off the pin's way and (-70, 58) about 40, which puts the limit between the two.
    /// </summary>
    public static TheoryData<string, float, float, bool> DragCases => new()
    {
        // The pin slides to the left; the screen is 540 px wide, so its drag needs more than 54 px.
        { "along the pin's way, far enough", -80, 0, true },
        { "along, too short", -50, 0, false },
        { "50 degrees off", -60, 72, false },
        { "40 degrees off", -70, 58, true },
        { "the wrong way", 80, 0, false },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void A_drag_moves_the_pin_only_along_its_way_past_its_threshold_and_otherwise_a_click_still_does(string name, float dx, float dy, bool moves)
    {
        _ = name;
        var pin = Kit().SlidingPin("Pin", new Vector2(-1, 0), new Vector2(1, 0), new Vector2(-4, 0));
        _w.Step();
        var touch = pin._keyTouch!;
        var tween = pin._dotAnimation!;

        touch.OnPress(At(200, 300));
        touch.OnDrag(At(200 + dx, 300 + dy));
        _w.Step();
        // The tween is checked before the click, because after the click it runs in all cases and
        // would hide whether the drag had started it.
        Assert.Equal(moves, tween.IsPlaying);
        touch.OnClick(At(200 + dx, 300 + dy));
        Seconds(0.5f);
        // One move per press: the click after a moving drag does nothing, after any other drag it moves the pin.
        Assert.Equal(1, tween.Progress);
        Assert.InRange(pin._moveKeyTran!.Position.X, -4.01f, -3.99f);
    }

    [Fact]
    public void Tapping_a_moved_pin_sends_it_back_and_a_turning_pin_turns_to_its_angle_and_back()
    {
        var k = Kit();
        var slide = k.SlidingPin("Pin", new Vector2(-1, 0), new Vector2(1, 0), new Vector2(-4, 0));
        var turn = k.TurningPin("Ramp", new Vector2(0, 2), new Vector2(2, 0), -40);
        _w.Step();
        // A press has to come before each click, since a press allows one move. The first round
        // sends both pins out, the second brings them back.
        foreach (var touch in new[] { slide._keyTouch!, turn._keyTouch! })
        {
            touch.OnPress(At(10, 10));
            touch.OnClick(At(10, 10));
        }
        Seconds(0.5f);
        Assert.Equal(-40, turn.Transform.LocalEulerZ, 2);
        Assert.Equal(-4, slide._moveKeyTran!.Position.X, 2);

        foreach (var touch in new[] { slide._keyTouch!, turn._keyTouch! })
        {
            touch.OnPress(At(10, 10));
            touch.OnClick(At(10, 10));
        }
        Seconds(0.5f);
        Assert.Equal(0, turn.Transform.LocalEulerZ, 2);
        Assert.Equal(0, slide._moveKeyTran.Position.X, 2);
        // Back at its starting place the pin points forward again, so the next tap would send it
        // out and not further back.
        Assert.True(turn._keyTouch!._forward);
    }

    [Fact]
    public void A_sliding_pin_carries_its_item_while_it_slides_and_gives_it_back_when_it_stops()
    {
        var k = Kit();
        var pin = k.SlidingPin("Pin", new Vector2(-1, 0), new Vector2(1, 0), new Vector2(-2, 0));
        var item = new GameObject("item");
        item.Transform.SetParent(k.Root.Transform, false);
        pin.itemTran = item.Transform;
        _w.Step();
        pin._keyTouch!.OnPress(At(1, 1));
        pin._keyTouch.OnClick(At(1, 1));
        _w.Step();
        // While the tween runs the item is a child of the moving part and so travels with it. At
        // the end it returns to its former parent but keeps the place it was carried to, x = -2.
        Assert.Equal(pin._moveKeyTran, item.Transform.Parent);
        Seconds(0.5f);
        Assert.Equal(k.Root.Transform, item.Transform.Parent);
        Assert.Equal(-2, item.Transform.Position.X, 2);
    }

    [Fact]
    public void Water_held_by_a_pin_falls_once_the_pin_is_pulled()
    {
        var k = Kit();
        k.Frame();
        var pin = k.SlidingPin("Pin", new Vector2(-3.3f, 0), new Vector2(3.3f, 0), new Vector2(-7, 0));
        var pool = k.Pool("P", new Vector2(0, 1), magma: false, 30);
        // Long enough for the resting drops to fall asleep on the pin.
        Seconds(6);
        // A body asleep is not simulated until something wakes it, so drops could hang in the air
        // after their support has gone. This check shows that they rest on the pin before it is
        // pulled.
        Assert.All(pool.dropsObjects, d => Assert.True(d.Transform.Position.Y > -0.2f));
        pin._keyTouch!.OnPress(At(1, 1));
        pin._keyTouch.OnClick(At(1, 1));
        Seconds(2);
        Assert.All(pool.dropsObjects, d => Assert.True(d.Transform.Position.Y < -4));
    }

    [Fact]
    public void The_liquid_look_merges_the_drops_into_a_surface_of_their_pool_colours_and_hides_their_sprites()
    {
        var k = Kit();
        k.Frame();
        var water = k.Pool("W", new Vector2(-2, 0), magma: false, 40);
        var magma = k.Pool("M", new Vector2(2, 0), magma: true, 40);
        var effect = new GameObject("cam").AddComponent<DropCameraEffect>();
        Seconds(3);

        var wet = water.dropsObjects.First(d => d.IsAlive);
        var hot = magma.dropsObjects.First(d => d.IsAlive);
        Assert.False(wet.GetComponent<Engine.Rendering.SpriteRenderer>()!.Enabled);
        var at = effect.ColorAt(new Vector2(wet.Transform.Position.X, wet.Transform.Position.Y));
        Assert.True(at.A > 0.5f && at.B > at.R, "water shows blue at a water drop: " + at);
        var lava = effect.ColorAt(new Vector2(hot.Transform.Position.X, hot.Transform.Position.Y));
        Assert.True(lava.A > 0.5f && lava.R > lava.B, "magma shows orange at a magma drop: " + lava);
        Assert.Equal(0, effect.ColorAt(new Vector2(0, 5)).A);

        // Where the liquid was turns clear once its drops are gone.
        var wetAt = new Vector2(wet.Transform.Position.X, wet.Transform.Position.Y);
        var hotAt = new Vector2(hot.Transform.Position.X, hot.Transform.Position.Y);
        var drops = water.dropsObjects.Concat(magma.dropsObjects).ToList();
        foreach (var d in drops) d.Active = false;
        Seconds(0.1f);
        Assert.Equal(0, effect.ColorAt(wetAt).A);
        Assert.Equal(0, effect.ColorAt(hotAt).A);
        foreach (var d in drops) d.Active = true;

        effect.Enabled = false;
        // Switching the effect off must give the drops their own sprites back, or they would be
        // invisible without the surface.
        Assert.True(wet.GetComponent<Engine.Rendering.SpriteRenderer>()!.Enabled);
    }

    /// <summary>
    /// The size is half the visible height. On 1080 by 2400 it grows to keep 3.6 units on each side
    /// of the centre: 3.6 × 2400 / 1080 = 8. On 1536 by 2048 that would give only 4.8, so the size
    /// stays at 6.4. The landscape screen gets 3.6.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 8f)]
    [InlineData(1536, 2048, 6.4f)]
    [InlineData(720, 1280, 6.4f)]
    [InlineData(1280, 720, 3.6f)]
    public void The_cameras_fit_the_design_area_to_the_screen(int width, int height, float size)
    {
        var rig = new GameObject("rig");
        var cam = new GameObject("cam");
        cam.Transform.SetParent(rig.Transform, false);
        var camera = cam.AddComponent<Engine.Rendering.Camera>();
        rig.AddComponent<AdaptationCamera2D>().Fit(width, height);
        Assert.Equal(size, camera.OrthographicSize, 3);
    }
}
