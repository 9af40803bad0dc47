/*
 * Drives the loading screen, the level entry and the board build through LevelWorld, which stores
 * a level from rows of letters, enters it and steps the engine by hand. A switch covers the
 * screen, runs its work once, uncovers and then announces the end, so the tests step until the
 * screen's status is back at none before reading the outcome. The start tests read the board right
 * after Enter, and call Play when the start banner has to be over. Cells and cubes come from pools
 * that outlast a board, which is why several tests enter two levels in one world.
 */
using System.Numerics;
using System.Reflection;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework.Models;
using TileBlast.Framework.Pools;
using TileBlast.Framework.Views;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Loss;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.Tests.LevelScene;

/// <summary>The loading screen and the level facade: the switch into a level and back, and the screen's states.</summary>
[Collection("World")]
public sealed class LoadingAndEntryTests
{
    private static readonly string[] Board3 = ["RRY", "BBY", "GGB"];

    [Fact]
    public void Entering_covers_runs_the_switch_once_then_uncovers_and_announces_it()
    {
        using var w = new LevelWorld();
        w.Enter(Board3);
        Assert.NotNull(GameFacade.InstanceScene);
        Assert.Equal(GameLevelScene.resourceFile, SceneManager.ActiveScene.Name);
        Assert.Equal(1, w.Count("NOTICE_LOADING_FINISH"));
        Assert.Equal(1, w.Count(Const.Event.NOTICE_GAMESCENE_INIT_FINISH));
        Assert.True(w.Logged(" Loading Scene ----> Close "));
        Assert.False(w.Loading.GameObject.ActiveSelf);
        // The controller was given the switch data before its creation hook ran.
        Assert.True(w.Scene.enterData?.isEnterGame);
    }

    /// <summary>
    /// The screen's status goes from enterring to loading and back to none. The second request
    /// comes in the loading phase with the same direction, true for entering.
    /// </summary>
    [Fact]
    public void A_second_request_in_the_same_direction_while_loading_is_dropped()
    {
        using var w = new LevelWorld();
        w.StoreLevel(3, LevelWorld.Doc(Board3, 20, [("redcubegoal", 3)], null, null));
        var runs = 0;
        GameBoot.EnterLevel(3);
        var screen = w.Loading;
        Assert.Equal(loadingSceneStatus.enterring, screen._status);
        Assert.True(w.World.Engine.StepUntil(() => screen._status == loadingSceneStatus.loading, 120));
        screen.Show(() => runs++, new SwitchSceneData(true, LoadingType.defaultType));
        Assert.True(w.World.Engine.StepUntil(() => screen._status == loadingSceneStatus.none, 600));
        // Only the second request counts here, so 0 means that its work was dropped and not queued
        // for later.
        Assert.Equal(0, runs);
        Assert.Equal(1, w.Count("NOTICE_LOADING_FINISH"));
    }

    [Fact]
    public void Leaving_drops_the_facade_and_enters_the_hall_behind_the_screen()
    {
        using var w = new LevelWorld();
        w.Enter(Board3);
        var facade = GameFacade.Instance;
        facade.BackHall();
        // The scene is gone from the facade as soon as BackHall returns, before the screen has
        // finished. Instance then hands out another facade, so a reference kept from before is
        // stale.
        Assert.Null(GameFacade.InstanceScene);
        Assert.NotSame(facade, GameFacade.Instance);
        Assert.True(w.World.Engine.StepUntil(() => w.Loading._status == loadingSceneStatus.none, 600));
        Assert.Equal(1, w.HallEntries);
        // A missing running-data model counts as not gaming.
        Assert.False(ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey)?.isGaming ?? false);
        // One notice for the way in and one for the way back.
        Assert.Equal(2, w.Count("NOTICE_LOADING_FINISH"));
    }

    [Fact]
    public void The_halls_play_button_enters_the_level_and_the_result_leads_back_to_the_hall()
    {
        using var w = new LevelWorld();
        HallFacade.Instance.Init();
        // EnterGame takes no level number, so the board is stored under the player's current
        // level, or 1 without a player. The two reds are the board's only matching neighbours, and
        // with one move and a goal of nine reds the tap has to end in a loss.
        w.StoreLevel(TileBlast.Player.UserInfoModel.Current?.currentLevel ?? 1, LevelWorld.Doc(["YBP", "BPY", "RRO"], 1, [("redcubegoal", 9)], null, null));
        HallFacade.Instance.EnterGame(new SwitchSceneData(true, LoadingType.defaultType));
        // A tap made while the shield is up would be swallowed, so the scene alone is not enough
        // to wait for.
        Assert.True(w.World.Engine.StepUntil(() => GameFacade.InstanceScene is { } s && !s.SwallowShown, 900));
        w.Scene.OnTouchEnd(w.Scene.slots[0]);
        Assert.True(w.World.Engine.StepUntil(() => w.Scene.Result is not null, 1200));
        // Out of moves: the continue window; giving up leads on to the failed window, which goes back to the hall.
        Assert.True(ViewFactory.Instance.IsWindowOpen<GameNoMovesWindow>());
        ViewFactory.Instance.GetWindow<GameNoMovesWindow>()!.OnClickExitBtn();
        Assert.True(w.World.Engine.StepUntil(() => ViewFactory.Instance.GetWindow<TileBlast.Hall.Home.GameFailedWindow>() is not null, 120));
        GameFacade.Instance.BackHall();
        Assert.True(w.World.Engine.StepUntil(() => w.HallEntries == 1 && w.Loading._status == loadingSceneStatus.none, 600));
        Assert.Null(GameFacade.InstanceScene);
    }

    /// <summary>
    /// Entering levels 1 to 6 picks a fixed element per level, and leaving falls back to character1
    /// whatever the level. The refresh, login and Fish kinds decide alone: at level 9 they give
    /// their own element.
    /// </summary>
    [Theory]
    [InlineData(1, true, LoadingType.defaultType, loadingElement.character1)]
    [InlineData(2, true, LoadingType.defaultType, loadingElement.itemRocket)]
    [InlineData(3, true, LoadingType.defaultType, loadingElement.itemBomb)]
    [InlineData(4, true, LoadingType.defaultType, loadingElement.itemDisco)]
    [InlineData(5, true, LoadingType.defaultType, loadingElement.itemBombARocket)]
    [InlineData(6, true, LoadingType.none, loadingElement.itemDoubleBomb)]
    [InlineData(9, false, LoadingType.defaultType, loadingElement.character1)]
    [InlineData(9, false, LoadingType.refresh, loadingElement.refresh)]
    [InlineData(9, true, LoadingType.login, loadingElement.login)]
    [InlineData(9, false, LoadingType.Fish, loadingElement.Fish)]
    public void The_element_follows_the_kind_and_the_level_entered(int level, bool entering, LoadingType kind, loadingElement expected)
    {
        using var w = new LevelWorld();
        // GetLoadingType has no level parameter; entering is what tells the screen which level
        // counts.
        GameBoot.EnterLevel(level);
        Assert.Equal(expected, w.Loading.GetLoadingType(entering, kind));
    }

    [Fact]
    public void Above_level_six_the_element_is_one_of_the_item_elements()
    {
        using var w = new LevelWorld();
        GameBoot.EnterLevel(12);
        // Forty draws go into a set, because above level six the choice varies from call to call.
        // The first argument of Subset is the allowed superset, and the count check rules out one
        // fixed element.
        var seen = Enumerable.Range(0, 40).Select(_ => w.Loading.GetLoadingType(true, LoadingType.defaultType)).ToHashSet();
        Assert.Subset(GameLoadingScene.enterType.ToHashSet(), seen);
        Assert.True(seen.Count > 1);
    }

    /// <summary>
    /// Scales 1 and 0 give the same window, not by step 20 but by step 30, so a paused game still
    /// closes the curtain. At scale 50 it has to close within 2 steps.
    /// </summary>
    [Theory]
    [InlineData(1f, 20, 30)]
    [InlineData(0f, 20, 30)]
    [InlineData(50f, 0, 2)]
    public void The_curtain_closes_on_real_time_and_keeps_the_pace_of_a_sped_up_game(float timeScale, int notYet, int byThen)
    {
        using var w = new LevelWorld();
        var screen = GameLoadingScene.Ensure();
        var runs = 0;
        Time.TimeScale = timeScale;
        try
        {
            screen.Show(() => runs++, new SwitchSceneData(true, LoadingType.defaultType));
            w.Step(notYet);
            Assert.Equal(0, runs);
            // Steps only the rest of the way, for example 30 - 20 = 10, so that byThen counts from
            // the Show call.
            w.Step(byThen - notYet);
            Assert.Equal(1, runs);
        }
        finally { Time.TimeScale = 1; }
    }

    [Fact]
    public void A_replayed_switch_without_an_animated_element_runs_its_work_exactly_once()
    {
        using var w = new LevelWorld();
        var screen = GameLoadingScene.Ensure();
        var runs = 0;
        screen.Show(() => runs++, new SwitchSceneData(true, LoadingType.none));
        w.Seconds(1);
        Assert.Equal(1, runs);
        // The first switch has to end here, since a request in the same direction during loading
        // would be dropped.
        screen.Close();
        w.Seconds(1);
        // A counter of its own for the second switch shows both that the new work runs and that
        // the old work is not run again.
        var second = 0;
        screen.Show(() => second++, new SwitchSceneData(true, LoadingType.none));
        w.Seconds(1);
        Assert.Equal((1, 1), (runs, second));
    }
}

/// <summary>The start of an attempt: the board build, the touch shield and the hand-over after the start banner.</summary>
[Collection("World")]
public sealed class LevelStartTests
{
    [Fact]
    public void The_board_is_laid_out_by_column_and_row_around_the_root()
    {
        using var w = new LevelWorld();
        w.Enter(["RRYB", "BBYG", "GGBR"]);
        var slots = w.Scene.slots;
        Assert.Equal(12, slots.Count);
        for (var x = 0; x < 4; x++)
            for (var y = 0; y < 3; y++)
            {
                // Slots run up one column before the next begins: with three rows, x = 2 and y = 1
                // is slot 7.
                var c = slots[x * 3 + y];
                Assert.Equal("Slot_" + (x * 3 + y), c.GameObject.Name);
                // Subtracting 1.5 centres the four columns on the root. The rows are centred by
                // the first 1 and lowered by the second, so slot 7 sits at (0.5, -1, 0).
                Assert.Equal(new Vector3(x - 1.5f, y - 1 - 1, 0), c.Transform.LocalPosition);
            }
        // Row 0 is the floor and the top row, here slot 2, is where new cubes fill in.
        Assert.True(slots[0].isFloor);
        Assert.True(slots[2].isFilling);
        Assert.Same(slots[0], slots[1].below);
    }

    [Fact]
    public void The_next_level_entry_lays_its_board_out_on_the_cells_the_last_board_gave_back_cleared()
    {
        using var w = new LevelWorld();
        w.Enter(["RRYB", "BBYG", "GGBR"]).Play();
        // A copy of the list, so that the next level cannot change what is compared against.
        var first = w.Scene.slots.ToList();
        // A foreign object under a cell stands for what a game may leave there; it must be
        // destroyed and not turn up on the next board.
        var hung = new GameObject("hung");
        hung.Transform.SetParent(first[4].Transform, false);
        var pool = PathPool.Instance.PoolOf("Slot")!;
        var made = pool.CountAll;

        // Two columns of four: every cell sits elsewhere than on the last board, with other neighbours.
        w.Enter(["RY", "BB", "GY", "RB"], 11);
        var second = w.Scene.slots;
        Assert.Equal(8, second.Count);
        Assert.All(second, c => Assert.Contains(c, first));
        // Twelve cells came back and eight are needed, so an unchanged total proves that the pool
        // made no new ones.
        Assert.Equal(made, pool.CountAll);
        Assert.False(hung.IsAlive);
        for (var x = 0; x < 2; x++)
            for (var y = 0; y < 4; y++)
            {
                var c = second[x * 4 + y];
                Assert.Equal(("Slot_" + (x * 4 + y), x * 4 + y, x, y), (c.GameObject.Name, c.index, c.X, c.Y));
                Assert.Equal(0, c.Transform.ChildCount);
                // The link has to hold both ways: a reused cell must not keep its last cube, nor a
                // reused cube point to its last cell.
                Assert.Same(c, c.shape!.slot);
                Assert.True(c.shape.IsAlive);
                // Neighbours stay within a column and are null at its ends; a link left from the
                // three-row board would fail here.
                Assert.Same(y > 0 ? second[x * 4 + y - 1] : null, c.below);
                Assert.Same(y < 3 ? second[x * 4 + y + 1] : null, c.above);
                Assert.Equal((y == 0, y == 3), (c.isFloor, c.isFilling));
                Assert.False(c.canUpdate || c.isChoose || c.lockUsing || c._isDock);
                Assert.Null(c.lockNode);
            }
    }

    [Fact]
    public void The_cubes_of_a_gone_board_serve_the_next_one_as_fresh_copies_of_their_template()
    {
        using var w = new LevelWorld();
        w.Enter(["RRYB", "BBYG", "GGBR"]).Play();
        var pool = PathPool.Instance.PoolOf(BoardTemplates.CubePool)!;
        var first = new List<Cube>();
        foreach (var c in w.Scene.slots)
        {
            // Only cubes are dirtied and remembered, as the pool under test holds nothing else.
            if (c.shape is not Cube cube) continue;
            first.Add(cube);
            // What a game leaves on a cube: a rocket direction and mark, a tint, a squash, a falling state, an effect.
            (cube.dir, cube.last_is_rocket, cube.isFalling, cube.canUpdate, cube.index) = (2, false, true, true, 9);
            cube.curTarget = new Vector3(1, 2, 0);
            cube.sprite!.Color = new Color(1, 0, 0, 0.5f);
            cube.sprite.SortingLayerName = "Top";
            cube.RootTransform.LocalScale = new Vector3(0.5f, 2, 1);
            new GameObject("effect").Transform.SetParent(cube.Transform, false);
        }
        var made = pool.CountAll;

        w.Enter(["RY", "BB"], 11);
        var second = w.Scene.slots.Select(c => (Cube)c.shape!).ToList();
        Assert.All(second, c => Assert.Contains(c, first));
        Assert.Equal(made, pool.CountAll);
        // A direction of 0 and a single child show that the rocket mark and the added effect are
        // gone from the cubes now in play.
        Assert.All(second, c => Assert.Equal((0, 1), (c.dir, c.Transform.ChildCount)));

        // The ones the board did not take wait in the pool exactly as a fresh copy would.
        var fresh = GameObject.Instantiate(pool.Template!);
        fresh.SetActive(true);
        var model = fresh.GetComponent<Cube>()!;
        var waiting = pool.UsedFreeCopies.Select(o => o.GetComponent<Cube>()!).ToList();
        // Without this the loop below would pass on an empty list. The second board takes only
        // four cubes, so some of the first twelve must be waiting.
        Assert.NotEmpty(waiting);
        foreach (var cube in waiting)
        {
            // Climbs from Cube to just below Component and asks each type for its own fields,
            // because reflection does not return a base class's private fields. Only value types
            // and strings are compared, since references may rightly differ between two copies.
            for (var type = typeof(Cube); type != typeof(Component); type = type.BaseType!)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string))
                        Assert.True(Equals(f.GetValue(model), f.GetValue(cube)), $"{type.Name}.{f.Name}: {f.GetValue(cube)}, fresh {f.GetValue(model)}");
            // Compares name, transform and children recursively as text. The top call passes an
            // empty active mark, so the on or off state counts for the children but not for the
            // cube itself.
            Assert.Equal(Tree(fresh.Transform, ""), Tree(cube.Transform, ""));
            // The renderer's look lies behind a reference, which the field loop skips, so it is
            // compared here.
            var (a, b) = (model.sprite!.Renderer, cube.sprite!.Renderer);
            Assert.Equal((a.Sprite, a.Enabled, a.Color, a.SortingLayerName, a.SortingOrder), (b.Sprite, b.Enabled, b.Color, b.SortingLayerName, b.SortingOrder));
        }
    }

    // The object's children with their transforms and whether they are on (the object itself waits off in its pool).
    private static string Tree(Transform t, string active) =>
        $"{t.GameObject.Name}({t.LocalPosition} {t.LocalRotation} {t.LocalScale}{active}:"
        + string.Join(",", Enumerable.Range(0, t.ChildCount).Select(i => Tree(t.GetChild(i), " " + t.GetChild(i).GameObject.ActiveSelf))) + ")\n";

    [Fact]
    public void Taps_are_swallowed_until_the_start_banner_has_ended()
    {
        using var w = new LevelWorld();
        w.Enter(["RRY", "BBY", "GGB"]);
        Assert.True(w.Scene.SwallowShown);
        // With no window the result is null, which also fails the assert.
        Assert.True(GameStartAnimationWindow.Instance?.isStartAniWindow);
        w.Play();
        Assert.False(w.Scene.SwallowShown);
        Assert.True(w.Scene._enableForGroup && w.Scene._enableForShuffle && w.Scene._canShuffle);
        Assert.False(LevelManager.isGuide);
        Assert.Null(GameStartAnimationWindow.Instance);
    }

    /// <summary>
    /// A special that is still locked needs ITEM_MAX_NUM. Level 2 brings the rocket down to 5,
    /// level 3 the bomb to 7 and level 4 the disco to 9, and the earlier ones stay unlocked.
    /// </summary>
    [Theory]
    [InlineData(1, Const.ITEM_MAX_NUM, Const.ITEM_MAX_NUM, Const.ITEM_MAX_NUM)]
    [InlineData(2, 5, Const.ITEM_MAX_NUM, Const.ITEM_MAX_NUM)]
    [InlineData(3, 5, 7, Const.ITEM_MAX_NUM)]
    [InlineData(4, 5, 7, 9)]
    public void Specials_unlock_level_by_level(int level, int rocket, int bomb, int disco)
    {
        using var w = new LevelWorld();
        w.Enter(["RRY", "BBY", "GGB"], level);
        // Read without Play: the sizes are already set when the level has been entered, before the
        // banner ends.
        Assert.Equal((rocket, bomb, disco), (Const.ITEM_NEED_NUM.ROCKET, Const.ITEM_NEED_NUM.BOMB, Const.ITEM_NEED_NUM.DISCO));
    }

    [Fact]
    public void The_later_features_stay_out_of_the_way()
    {
        using var w = new LevelWorld();
        w.Enter(["RRY", "BBY", "GGB"]).Play();
        Assert.False(CollectItemManager.Instance.IsCollecting());
        // True is the idle answer here, unlike the two false ones around it: with nothing to
        // collect, the collection counts as finished.
        Assert.True(QuilloSkillCollect.Instance.CheckQuilloCollectFinish());
        Assert.True(GameEventManager.Instance!.Started);
        Assert.False(FallDiffBoosterScoreManager.Instance!.GetState());
    }
}
