using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Items.Obstacles;
using TileBlast.LevelScene;
using TileBlast.Tests.Board;
using TileBlast.Tests.Items;

namespace TileBlast.Tests.LevelScene;

/// <summary>The flight of every goal kind on the level scene: its strategy, its path and timing, and the count at arrival.</summary>
[Collection("World")]
public sealed class GoalFlightTests
{
    /// <summary>
    /// One kind: the picture (the item in the bottom left cell, alone), its goal, its strategy, the control point
    /// from the piece P and the target T when the piece is alone in its batch, the curve's factor of the path
    /// length, and when the curve starts.
    /// </summary>
    public sealed record Kind(string Picture, string Goal, string Strategy, Func<Vector2, Vector2, Vector2> Control, float TimeMul, float CurveStart)
    {
        public override string ToString() => Strategy;
    }

    // The sideways offset: the distance to the target divided, at least 0.6 either way.
    private static float Side(float dx, float div)
    {
        var b = dx / div;
        return b < 0 ? MathF.Min(b, -0.6f) : MathF.Max(b, 0.6f);
    }

    public static TheoryData<Kind> Kinds => new()
    {
        // Cubes drop 1.8 and swing beside and below the drop point.
        new("G G\nR G", "redcubegoal", nameof(SolidColorCollectStrategy),
            (p, t) => new(p.X - Side(p.X - t.X, 4), p.Y - 1.8f - 0.5f), 0.055f, 0.135f),
        // The ring box grows for a second first, then flies the cube path.
        new("G G\n47 G", "giftgoal", nameof(RingBoxCollectStrategy),
            (p, t) => new(p.X - Side(p.X - t.X, 4), p.Y - 1.8f - 0.5f), 0.055f, 1.135f),
        // The duck leaves at once through a point 0.6 towards the goal and half a cell up.
        new("G G\n41 G", "duckgoal", nameof(DuckCollectStrategy),
            (p, t) => new(p.X + MathF.Sign(t.X - p.X) * 0.6f, p.Y + 0.5f), 0.055f, 0f),
        new("G G\n78 G", "penguingoal", nameof(PenguinCollectStrategy),
            (p, t) => new(p.X - Side(p.X - t.X, 4), p.Y - 1.5f), 0.045f, 1f),
        new("G G\n51 G", "ufogoal", nameof(UfoCollectStrategy),
            (p, t) => new(p.X - Side(p.X - t.X, 4), p.Y - 2f), 0.075f, 0.2f),
        new("G G\n54 G", "birdgoal", nameof(BirdCollectStrategy),
            (p, t) => new(p.X - Side(p.X - t.X, 4), p.Y + 2.5f), 0.055f, 0.65f),
        new("G G\n103 G", "carrotgoal", nameof(CarrotCollectStrategy),
            (p, t) => new(p.X - Side(p.X - t.X, 4), p.Y + 2.5f), 0.07f, 0.65f),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_goal_kind_flies_its_own_path_and_counts_when_it_lands(Kind kind)
    {
        using var w = BoardPicture.New(kind.Picture, goals: [(kind.Goal, 5)]);
        var registry = CollectionManager.Instance!;
        var item = w.At(0, 1).shape!;
        var goal = item.GetGoalType();
        var p = new Vector2(w.At(0, 1).Transform.Position.X, w.At(0, 1).Transform.Position.Y);
        registry.Collect(item, true);
        // The carrot leaves the hat 0.22 s after it was collected.
        var wait = item is Hat ? (int)MathF.Ceiling(0.22f * 60) + 1 : 0;
        w.Step(wait + 1);
        var flight = Assert.Single(registry._collectAnimationPool[kind.Strategy]);
        Assert.False(flight.IsFree);
        Assert.Equal(kind.Strategy, flight.GetType().Name);
        Assert.Equal(1, registry.GetActiveCollectAnimationsCount(goal));
        var t = flight.targetPos;
        var c = kind.Control(p, t);
        Assert.Equal(c.X, flight.MiddlePoint.X, 3);
        Assert.Equal(c.Y, flight.MiddlePoint.Y, 3);
        // The cube path measures its curve from the drop point, the others from where the piece left.
        var from = kind.Strategy is nameof(SolidColorCollectStrategy) or nameof(RingBoxCollectStrategy) ? p - new Vector2(0, 1.8f) : p;
        var curve = kind.TimeMul * (Vector2.Distance(from, c) + Vector2.Distance(t, c));
        Assert.Equal(curve, flight.CurveDuration, 3);
        Assert.Equal(kind.CurveStart, flight.CurveStart, 3);
        Assert.True(flight.renderNode.Alive());

        // Mid-air the count has not dropped; it drops once, as the piece lands.
        var frames = (int)MathF.Round((kind.CurveStart + curve) * 60);
        w.Step(frames - 3);
        Assert.Equal(5, registry.GetGoalCount(goal));
        Assert.False(flight.IsFree);
        w.Step(6);
        Assert.True(flight.IsFree);
        Assert.Equal(4, registry.GetGoalCount(goal));
        Assert.Equal(0, registry.GetActiveCollectAnimationsCount(goal));
        Assert.False(flight.renderNode.Alive());
    }

    [Fact]
    public void The_effects_of_the_flights_spawn_and_the_helicopters_sound_is_in_the_bank()
    {
        using var w = new BoardWorld();
        foreach (var name in FlightLooks.EffectNames) Assert.NotNull(FlightLooks.Effect(name, 0.1f, Vector3.Zero));
        Assert.True(TileBlast.Art.Audio.SoundBank.IsKnown(FlightLooks.HelicopterSound));
    }

    public static TheoryData<string, string, float, float> Batches => new()
    {
        // tile, goal -> curve start of the piece nearest the goal, added per column further away
        { "41", "duckgoal", 0f, 0f },
        { "54", "birdgoal", 0.65f, 0f },
        { "78", "penguingoal", 1f, 0.1f },
        { "51", "ufogoal", 0.2f, 0.1f },
        { "103", "carrotgoal", 0.65f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void Pieces_collected_in_one_frame_leave_column_after_column_from_the_end_nearer_the_goal_unless_their_kind_never_waits(
        string tile, string goalName, float first, float step)
    {
        using var w = BoardPicture.New($"G G G G\n{tile} {tile} {tile} G", goals: [(goalName, 9)]);
        var registry = CollectionManager.Instance!;
        var items = Enumerable.Range(0, 3).Select(c => w.At(c, 1).shape!).ToArray();
        // The goal cell to the right of the board.
        registry._goalItems[items[0].GetGoalType()].Transform.Position = new Vector3(20, 6, 0);
        foreach (var item in items) registry.Collect(item, true);
        w.Step(items[0] is Hat ? 16 : 1);
        var flights = registry._collectAnimationPool.Values.SelectMany(l => l).ToList();
        Assert.Equal(3, flights.Count);
        foreach (var f in flights)
        {
            var column = (int)f.referenceSlot!.pos.X;
            Assert.Equal(first + step * (2 - column), f.CurveStart, 3);
        }
    }

    [Fact]
    public void Flying_pieces_wear_their_kinds_looks_and_the_helicopter_trail_outlives_the_helicopter_by_a_second()
    {
        using var w = BoardPicture.New("G G G G\n41 51 54 103", goals: [("duckgoal", 5), ("ufogoal", 5), ("birdgoal", 5), ("carrotgoal", 5)]);
        var registry = CollectionManager.Instance!;
        var carrotCell = w.At(3, 1);
        Assert.True(carrotCell.Transform.Position.X > 0);
        foreach (var c in Enumerable.Range(0, 4)) registry.Collect(w.At(c, 1).shape!, true);
        w.Step();
        CollectAnimation Flight(string name) => Assert.Single(registry._collectAnimationPool[name]);
        var duck = Flight(nameof(DuckCollectStrategy));
        var bird = Flight(nameof(BirdCollectStrategy));
        // The sizes of the duck and the bird are watched on every frame of their flights.
        var duckStart = duck.renderNode!.Transform.LocalScale.Y;
        float duckLargest = duckStart, birdLast = 0;
        bool Until(Func<bool> done) => w.World.Engine.StepUntil(() =>
        {
            if (duck.renderNode.Alive()) duckLargest = MathF.Max(duckLargest, duck.renderNode!.Transform.LocalScale.Y);
            if (bird.renderNode.Alive()) birdLast = bird.renderNode!.Transform.LocalScale.Y;
            return done();
        }, 600);

        Assert.True(Until(() => registry._collectAnimationPool.ContainsKey(nameof(CarrotCollectStrategy))));
        var ufo = (UfoCollectStrategy)Flight(nameof(UfoCollectStrategy));
        var carrot = Flight(nameof(CarrotCollectStrategy));
        // Right of the middle the carrot faces the other way, and it plays its wriggle five times as fast.
        Assert.True(carrot.renderNode!.Transform.LocalScale.X < 0);
        var wriggle = carrot.renderNode.GetComponentInChildren<TileBlast.Engine.Animation.Animator>(true)!;
        Assert.Equal((FlightLooks.CarrotState, 5f), (wriggle.CurrentState, wriggle.Speed));
        Assert.Equal(0.7f, carrot.GoalImageScale);

        // The helicopter carries its trail from the end of its lift-off; the trail stays a second after it lands.
        Assert.True(ufo.end_trail.Alive());
        var trail = ufo.end_trail!;
        Assert.True(Until(() => ufo.IsFree));
        Assert.True(trail.IsAlive && trail.ActiveInHierarchy);
        Assert.Null(ufo.end_trail);
        var landed = TileBlast.Engine.Core.Time.FrameCount;
        Assert.True(Until(() => !(trail.IsAlive && trail.ActiveInHierarchy)));
        Assert.InRange(TileBlast.Engine.Core.Time.FrameCount - landed, 58, 63);

        Assert.True(Until(() => carrot.IsFree && bird.IsFree && duck.IsFree));
        // The duck swelled to 2.5 times its arrival size (0.8) on the way; the bird arrived at full size.
        Assert.Equal(duckStart * 2.5f * 0.8f, duckLargest, 1);
        Assert.Equal(1f, birdLast, 1);
        Assert.Equal([4, 4, 4, 4], registry.GetRemainGoal().Values);
    }
}

/// <summary>Cubes that no goal needs flying into the blasters of their colour on the level scene.</summary>
[Collection("World")]
public sealed class CollectorFlightTests
{
    [Fact]
    public void A_blaster_takes_exactly_its_capacity_and_the_next_cube_flies_to_the_blaster_of_the_next_order()
    {
        using var w = new LevelWorld();
        // Two blue blasters facing up (capacity 3, orders 1 and 2) above four blue cubes; the goal is red.
        int[][] grid = [[4, 9, 4, 9, 4], [6, 201, 6, 201, 6], [3, 3, 3, 3, 5], [1, 5, 1, 5, 1]];
        var cells = new Dictionary<(int C, int R), Newtonsoft.Json.Linq.JObject>
        {
            [(1, 1)] = LevelFixture.Cell(201, 0, ("capacity", "3"), ("order", "1"), ("matchType", "2"), ("direction", "1")),
            [(3, 1)] = LevelFixture.Cell(201, 0, ("capacity", "3"), ("order", "2"), ("matchType", "2"), ("direction", "1")),
        };
        w.Enter(LevelFixture.Doc(grid, [("redcubegoal", 10)], [LevelFixture.Group("group1", 1, 100, [], (4, 0))], cells, 20)).Play();
        var first = Assert.IsType<Champagne>(w.Cell(1, 2).shape);
        var second = Assert.IsType<Champagne>(w.Cell(3, 2).shape);
        var goals = w.Goals;

        w.Scene.OnTouchEnd(w.Cell(0, 1));
        w.Step();
        // Four flights of one batch; the first blaster counts three on the way and holds the move, the fourth goes on.
        var flights = goals._collectAnimationPool[nameof(ChampagneCollectStrategy)];
        Assert.Equal(4, flights.Count(f => !f.IsFree));
        Assert.Equal((3, 1), (first._waitCount, second._waitCount));
        Assert.True(CollectItemManager.Instance.IsCollecting());
        Assert.True(goals.CheckAniIsFinish());
        // They leave column after column from the end nearer their blaster.
        Assert.Equal(3, flights.Select(f => ((CollectorCollectAnimation)f).StartDelay).Distinct().Count());

        Assert.True(w.World.Engine.StepUntil(() => flights.All(f => f.IsFree), 300));
        Assert.Equal((3, 1), (first._collectCount, second._collectCount));
        Assert.Equal(10, goals.GetGoalCount(Const.GOAL_TYPE["SolidColor2"]));
        // The full blaster fires and leaves; only then is the move judged.
        Assert.True(w.World.Engine.StepUntil(() => !first.IsAlive, 400));
        Assert.True(w.World.Engine.StepUntil(() => !CollectItemManager.Instance.IsCollecting(), 120));
        Assert.True(second.IsAlive);
        Assert.True(w.Settle());
        Assert.False(w.Scene.isFinish);
    }

    [Fact]
    public void A_cube_whose_cell_is_gone_before_its_flight_starts_still_reaches_its_blaster()
    {
        using var w = new LevelWorld();
        int[][] grid = [[4, 9, 4], [6, 201, 6], [3, 3, 5]];
        var cells = new Dictionary<(int C, int R), Newtonsoft.Json.Linq.JObject>
        {
            [(1, 1)] = LevelFixture.Cell(201, 0, ("capacity", "1"), ("order", "1"), ("matchType", "2"), ("direction", "1")),
        };
        w.Enter(LevelFixture.Doc(grid, [("redcubegoal", 10)], [LevelFixture.Group("group1", 1, 100, [], (4, 0))], cells, 20)).Play();
        var blaster = Assert.IsType<Champagne>(w.Cell(1, 1).shape);
        Assert.True(CollectItemManager.Instance.Collect(w.Cell(0, 0).shape!));
        var flight = Assert.Single(w.Goals._collects[1]);
        GameObject.Destroy(w.Cell(0, 0).GameObject);
        w.Step();
        Assert.True(flight.IsFree);
        // Full, it waits for the board to settle to fire, as after any last cube.
        Assert.Equal(1, blaster._collectCount);
        Assert.True(blaster.isFinish);
    }
}

/// <summary>A level with more goals than the goal bar's four cells.</summary>
[Collection("World")]
public sealed class ManyGoalsTests
{
    [Fact]
    public void Every_goal_of_an_eight_goal_level_shows_in_two_rows_counts_and_keeps_the_level_open()
    {
        using var w = new LevelWorld();
        (string, int)[] goals =
        [
            ("yellowcubegoal", 3), ("redcubegoal", 3), ("bluecubegoal", 3), ("greencubegoal", 3),
            ("purplecubegoal", 3), ("orangecubegoal", 2), ("crategoal", 1), ("duckgoal", 1),
        ];
        w.Enter(["YBPk", "BPYc", "OORG"], goals: goals, drops: [1, 2, 3, 4, 5]).Play();
        var registry = w.Goals;
        Assert.False(w.Logged("goal bar"));
        var cells = w.Scene.goalRoot!.Children.Select(c => c.GameObject.GetComponent<GoalItem>()).OfType<GoalItem>().ToList();
        Assert.Equal(8, cells.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal(8, registry._goalItems.Count);
        // The start banner showed all eight as well.
        Assert.Equal(8, UnityLike.Find<GameStartAnimationWindow>()!.goals.Count(g => g.GameObject.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 8), registry._goalItems.Values.Select(c => c.goalIndex));
        // Two rows of four small cells.
        Assert.All(cells, c => Assert.Equal(GoalBarLayout.TwoRowScale, c.Transform.LocalScale.X, 3));
        // (A window lays the bar out before it draws; here it is laid out at once.)
        TileBlast.Engine.UI.LayoutRebuilder.ForceRebuildLayoutImmediate(w.Scene.goalRoot!);
        Assert.Equal(2, cells.Select(c => MathF.Round(c.Transform.Position.Y, 2)).Distinct().Count());
        Assert.Equal(4, cells.Select(c => MathF.Round(c.Transform.Position.X, 2)).Distinct().Count());

        // The orange pair is the sixth goal: it flies into the sixth cell and counts there.
        var orange = Const.GOAL_TYPE["SolidColor6"];
        var sixth = registry._goalItems[orange];
        w.Scene.OnTouchEnd(w.Cell(0, 0));
        w.Step();
        var flights = registry._collectAnimationPool[nameof(SolidColorCollectStrategy)];
        Assert.Equal(2, flights.Count(f => !f.IsFree));
        Assert.All(flights, f => Assert.Equal(new Vector2(sixth.Transform.Position.X, sixth.Transform.Position.Y), f.targetPos));
        Assert.True(w.Settle());
        Assert.Equal(0, registry.GetGoalCount(orange));
        Assert.True(sixth._isOk);
        // Seven goals remain open: the level is not won.
        Assert.False(registry.CheckSuccess());
        Assert.Null(w.Scene.Result);
    }
}

/// <summary>The out-of-moves window of a level with more goals than its four cells.</summary>
[Collection("World")]
public sealed class ManyGoalsContinueTests
{
    [Fact]
    public void The_out_of_moves_window_shows_every_goal_left_in_two_rows()
    {
        using var w = new TileBlast.Tests.LevelScene.Loss.LossWorld();
        w.Enter(goals: [("yellowcubegoal", 2), ("bluecubegoal", 2), ("purplecubegoal", 2), ("redcubegoal", 2), ("orangecubegoal", 1), ("greencubegoal", 3)]).Lose();
        var window = w.Window<TileBlast.LevelScene.Loss.GameNoMovesWindow>()!;
        var cells = GoalBarLayout.Cells<TileBlast.LevelScene.Loss.NoMovesGoalItem>(window.goal!);
        Assert.Equal(6, cells.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal(6, cells.Select(c => c.itemType).Distinct().Count());
        TileBlast.Engine.UI.LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)window.goal!);
        Assert.Equal(2, cells.Select(c => MathF.Round(c.Transform.Position.Y, 2)).Distinct().Count());
    }
}
