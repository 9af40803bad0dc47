/*
 * Checks how a single shape falls, lands and is removed, and how cubes react to use, regrouping
 * and sound requests. Fall targets are queued with AddFallTarget; stepped frames of 1/60 s then
 * move the shape through them with growing speed, and EndFall runs at the last one. The later
 * tests call Use, Remove and SetGroupType directly and read the cell, the collected goals and the
 * notices. FallManager and LevelManager hold static state, hence the common collection.
 */
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;

namespace TileBlast.Tests.Board;

[Collection("World")]
public sealed class ShapeFallTests
{
    private sealed class LandingProbe : Cube
    {
        public int Landings;
        public override void EndFall(float crashSpeed) { Landings++; base.EndFall(crashSpeed); }
    }

    /// <summary>
    /// Makes a cube that is put in no cell here, so a test moves it by the targets it gives.
    /// </summary>
    private static Shape Loose(BoardWorld w, float y)
    {
        var s = ResourceManager.GetShape(0x200, null)!;
        s.Transform.LocalPosition = new Vector3(0, y, 0);
        return s;
    }

    [Fact]
    public void Three_targets_given_in_one_frame_are_passed_without_a_stop_and_land_once()
    {
        using var w = new BoardWorld();
        var o = BoardTemplates.Item<LandingProbe>("probe");
        var probe = o.GetComponent<LandingProbe>()!;
        probe.Init(null, 0x200);
        probe.Transform.LocalPosition = new Vector3(0, 3, 0);
        probe.AddFallTarget(new Vector3(0, 2, 0));
        probe.AddFallTarget(new Vector3(0, 1, 0));
        probe.AddFallTarget(new Vector3(0, 0, 0));
        Assert.True(w.World.Engine.StepUntil(() => probe.state == Shape.FallState.Completed, 200));
        // EndFall runs once for the whole queue, not once per target, and the fall notice follows
        // the same count.
        Assert.Equal(1, probe.Landings);
        Assert.Equal(Vector3.Zero, probe.Transform.LocalPosition);
        Assert.Equal(1, w.Count(Const.Event.NOTICE_ONE_FALL_FINISH));
    }

    [Fact]
    public void The_speed_grows_from_6_to_30_in_0_6_seconds_and_a_new_target_keeps_it()
    {
        using var w = new BoardWorld();
        var s = Loose(w, 100);
        // A drop of 200 units keeps the cube in the air throughout: full speed takes (30 - 6) / 40
        // = 0.6 s and about 10.8 units.
        s.AddFallTarget(new Vector3(0, -100, 0));
        Assert.Equal(6f, s.fallSpeed);
        w.Step(2);
        Assert.Equal(Shape.FallState.Falling, s.state);
        w.Step(35); // 35 falling frames of 1/60 s: 6 + 40 x 35 / 60
        Assert.InRange(s.fallSpeed, 29.3f, 29.4f);
        Assert.False(s._maxReached);
        // Two more frames would give 6 + 40 x 37 / 60 = 30.67, which is cut to 30.
        w.Step(2);
        Assert.Equal(30f, s.fallSpeed);
        Assert.True(s._maxReached);
        s.AddFallTarget(new Vector3(0, -200, 0));
        Assert.Equal(30f, s.fallSpeed);

        var rest = Loose(w, 1);
        rest.AddFallTarget(Vector3.Zero);
        w.Settle();
        w.World.Engine.StepUntil(() => rest.state == Shape.FallState.Completed, 100);
        // A target given in flight kept the speed; one given after the landing starts again from
        // 6.
        rest.AddFallTarget(new Vector3(0, -1, 0));
        Assert.Equal((Shape.FallState.NotStarted, 6f), (rest.state, rest.fallSpeed));
    }

    [Theory]
    [InlineData(6f, 0.025f)]
    [InlineData(12f, 0.025f)]
    [InlineData(30f, 0.2f)]
    public void The_landing_bounce_height_follows_the_crash_speed(float speed, float height)
    {
        // Speeds 6 and 12 share one height, so the height does not simply scale with the speed.
        // The time is that of a free fall from the height with an acceleration of 40: a height of
        // 0.2 gives sqrt(0.4 / 40) = 0.1 s.
        var (h, d) = Shape.BounceOf(speed);
        Assert.Equal(height, h, 5);
        Assert.Equal(MathF.Sqrt(2 * height / 40f), d, 5);
    }

    [Fact]
    public void The_bounce_lifts_the_visual_root_and_brings_it_back_to_rest()
    {
        using var w = new BoardWorld();
        var s = Loose(w, 0);
        var seq = s.FallJump(30);
        Assert.Equal(0.05f + 0.03f + 0.1f + 0.1f, seq.Duration, 3);
        var top = float.MinValue;
        for (var i = 0; i < 30; i++) { w.Step(); top = MathF.Max(top, s.RootTransform.LocalPosition.Y); }
        // Rest is at -0.6 and the bounce for speed 30 is 0.2 high, so the peak lies near -0.4; the
        // range leaves room for frames that miss the exact top.
        Assert.InRange(top, -0.6f + 0.15f, -0.6f + 0.2f + 0.1f);
        Assert.Equal(new Vector3(0, -0.6f, 0), s.RootTransform.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fall_lands_on_the_same_frame_and_ends_at_rest_whether_or_not_frames_are_drawn(bool skipped)
    {
        using var w = new BoardWorld();
        var was = FrameDrawing.Skipped;
        FrameDrawing.Skipped = skipped;
        try
        {
            var s = Loose(w, 3);
            s.AddFallTarget(Vector3.Zero);
            var frames = 0;
            while (s.state != Shape.FallState.Completed && frames < 200) { w.Step(); frames++; }
            // Starting at 6 and gaining 40 per second, 3 units take about 0.265 s, or 16 frames.
            // Two more pass before the speed starts to grow, as in the speed test above.
            Assert.Equal(18, frames);
            Assert.Equal(Vector3.Zero, s.Transform.LocalPosition);
            w.Step(30);
            Assert.Equal(new Vector3(0, -0.6f, 0), s.RootTransform.LocalPosition);
            Assert.Equal(Vector3.One, s.RootTransform.LocalScale);
            Assert.Equal(Quaternion.Identity, s.RootTransform.LocalRotation);
        }
        finally { FrameDrawing.Skipped = was; }
    }

    [Fact]
    public void A_shape_removed_while_falling_stops_and_leaves_the_falling_list()
    {
        using var w = new BoardWorld();
        var s = Loose(w, 5);
        // The loose cube is entered in the falling list by hand. Remove has to take it out, empty
        // its targets and mark it completed although it never arrived.
        FallManager.AddOneFall(s);
        s.AddFallTarget(Vector3.Zero);
        w.Step(3);
        s.Remove();
        Assert.Equal(Shape.FallState.Completed, s.state);
        Assert.Empty(FallManager.fallingShapes);
        Assert.Empty(s.fallTargets);
    }

    [Fact]
    public void A_shape_set_up_again_forgets_the_fall_targets_its_last_use_left()
    {
        using var w = new BoardWorld();
        var s = Loose(w, 5);
        // The last use left its queue wrapped round: one target taken, two waiting.
        for (var i = 0; i < 4; i++) s.fallTargets.Enqueue(new Vector3(i, 0, 0));
        s.fallTargets.Dequeue();
        s.Init(null);
        Assert.Empty(s.fallTargets);
        // Six new targets are more than the four put in before. Reading the queue through and
        // taking its head must both start at the first new one.
        var next = Enumerable.Range(10, 6).Select(i => new Vector3(i, 0, 0)).ToArray();
        foreach (var p in next) s.fallTargets.Enqueue(p);
        Assert.Equal(next, s.fallTargets.Cast<Vector3>());
        Assert.Equal(next[0], s.fallTargets.Dequeue());
    }
}

[Collection("World")]
public sealed class CubeTests
{
    [Fact]
    public void A_neighbour_hit_is_refused_and_a_merge_removes_without_break_goal_or_notice()
    {
        using var w = new BoardWorld();
        w.Build(["RG", "GR"], goals: [("redcubegoal", 99), ("greencubegoal", 99)]);
        // Both colours are goals, so an unchanged count cannot come from a missing goal. BE_HIT
        // leaves the cube, MIX empties the cell silently, and TOUCH adds to the collected list and
        // raises the notice.
        var before = w.Collected.Count;
        var cell = w.Cell(0, 0);
        var cube = cell.shape!;
        Assert.False(cube.Use(Const.USE_TYPE.BE_HIT, 0x200, null));
        Assert.Same(cube, cell.shape);
        Assert.True(cube.Use(Const.USE_TYPE.MIX));
        Assert.Null(cell.shape);
        Assert.Equal(before, w.Collected.Count);
        Assert.Equal(0, w.Count(Const.Event.NOTICE_CUBE_BE_COLLECTED));

        Assert.True(w.Cell(1, 0).shape!.Use(Const.USE_TYPE.TOUCH));
        Assert.Equal(before + 1, w.Collected.Count);
        Assert.Equal(1, w.Count(Const.Event.NOTICE_CUBE_BE_COLLECTED));
    }

    [Fact]
    public void Rocket_hints_carry_a_direction_digit_only_with_direction_control()
    {
        using var w = new BoardWorld();
        var cube = (Cube)ResourceManager.GetShape(0x300, null)!;
        // The sprite shown after a regroup: the one asked for, or the one before when the name did not change.
        var last = "";
        string Shown(int type, int dir)
        {
            BoardLook.ClearFrameCache();
            cube.SetGroupType(type, dir);
            if (w.SpriteNames.Count > 0) last = Assert.Single(w.SpriteNames);
            return last;
        }
        Assert.Equal("solidColorHint_Rocket_3", Shown(Const.GROUP_TYPE.ROCKET, 0));
        LevelManager.isControlDirection = true;
        // With direction control on and 0 passed, the cube settles on 1 or 2 itself, and the digit
        // goes before the colour: direction 1 and colour 3 give 13. The bomb name gets no
        // direction digit.
        var shown = Shown(Const.GROUP_TYPE.ROCKET, 0);
        Assert.Contains(cube.dir, new[] { 1, 2 });
        Assert.Equal("solidColorHint_Rocket_" + cube.dir + "3", shown);
        Assert.Equal("solidColorHint_Rocket_13", Shown(Const.GROUP_TYPE.ROCKET, 1));
        Assert.Equal("solidColorHint_Bomb_3", Shown(Const.GROUP_TYPE.BOMB, 0));
        Assert.Equal("solidColor3", Shown(Const.GROUP_TYPE.NONE, 0));
    }

    [Fact]
    public void A_removed_shape_whose_cell_holds_another_leaves_that_cell_alone()
    {
        using var w = new BoardWorld();
        w.Build(["RG"]);
        var cell = w.Cell(0, 0);
        var old = cell.shape!;
        var fresh = ResourceManager.GetShape(0x100, null)!;
        cell.SetShape(fresh, true);
        // The cell already holds the new cube, so the old one must not clear it without checking
        // that it is still the holder.
        old.Remove();
        Assert.Same(fresh, cell.shape);
        Assert.Equal(0x100, cell.bit);
    }

    [Fact]
    public void Sounds_asked_for_many_times_in_a_frame_play_once_in_order()
    {
        using var w = new BoardWorld().Build(["RG"]);
        ShapeMusicManager.PlayEffect("a");
        ShapeMusicManager.PlayEffect("b");
        ShapeMusicManager.PlayEffect("a");
        w.Step();
        Assert.Equal(["a", "b"], w.Sounds);
        // Repeats are dropped within a frame; in the next one the same sound plays again.
        ShapeMusicManager.PlayEffect("a");
        w.Step();
        Assert.Equal(["a", "b", "a"], w.Sounds);
    }
}
