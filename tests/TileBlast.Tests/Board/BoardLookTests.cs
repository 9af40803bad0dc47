/*
 * Tests what the board shows, and the demo scene that shows it, on a LookWorld: a BoardWorld with
 * painted art, game resources, a recording sound device and the board's look on top. Some tests
 * build a small board from letters, tap it and follow sprites and pooled effects; others lay
 * SlotBorder pieces and compare them with expected positions or with a newly made border; the last
 * ones load the demo scene or let the robot play. LookWorld changes process-wide settings, so a
 * test must dispose it, and the shared collection keeps these tests from running beside others of
 * that collection.
 */
using System.Numerics;
using TileBlast.Art;
using TileBlast.Board;
using TileBlast.Board.Demo;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Pooling;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Sounds;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Pools;
using TileBlast.Framework.Sound;
using TileBlast.Items.Specials;
using TileBlast.LevelScene;
using TileBlast.Startup;
using TileBlast.Tests.Levels;
using EngineResources = TileBlast.Engine.Content.Resources;

namespace TileBlast.Tests.Board;

/// <summary>The board as it is drawn: painted sprites on sprite renderers, particle effects from the pools, borders, the demo scene.</summary>
[Collection("World")]
public sealed class BoardLookTests
{
    /// <summary>A board world with the painted art and the board's look installed (undone on dispose).</summary>
    private sealed class LookWorld : IDisposable
    {
        /// <summary>
        /// Property initialisers run before the constructor body, so the board world has reset the
        /// engine and registered its templates before the look is installed over it.
        /// </summary>
        public BoardWorld Board { get; } = new();
        public RecordingAudioDevice Sound { get; } = new();
        public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tb-look-" + Guid.NewGuid().ToString("N"));

        public LookWorld()
        {
            ArtKit.Install();
            Audio.Device = Sound;
            EngineResources.AddRoot(Path.Combine(ShippedLevelTests.RepoRoot, "src", "TileBlast", "Resources"));
            BuildSettings.Reset();
            Application.PersistentDataPath = DataDir;
            BoardLook.Install();
        }

        /// <summary>
        /// Puts back the process-wide settings the constructor and the tests changed. The look is
        /// uninstalled and the recorder replaced before the board world goes; the loaded assets are
        /// reset after it.
        /// </summary>
        public void Dispose()
        {
            Time.TimeScale = 1;
            BoardLook.Uninstall();
            AndroidAudioPlayer.Reset();
            Audio.Device = NullAudioDevice.Instance;
            Board.Dispose();
            ResourceManager.ResetAssets();
            BuildSettings.Reset();
            // The constructor only names this folder, and deleting a missing directory throws,
            // hence the check.
            if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true);
        }
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since positions come out of chained float
    /// transforms.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Board_pieces_draw_their_painted_sprites_centred_on_their_cells_in_row_order()
    {
        using var w = new LookWorld();
        // Rows are given top first, so y = 0 is "GYB": cell (0, 0) is green, tile 4, and cell (0,
        // 1) above it is red, tile 2. The sprite names below end in those numbers.
        w.Board.Build(["RRB", "GYB"]);
        var low = w.Board.Cell(0, 0).shape!;
        var high = w.Board.Cell(0, 1).shape!;
        var r = low.sprite!.Renderer;
        Assert.Same(r, low.sprite.GameObject.GetComponent<SpriteRenderer>());
        Assert.Equal("solidColor4", r.Sprite?.Name);
        Assert.Equal("solidColor2", high.sprite!.Sprite?.Name);
        Assert.Equal(SortingLayers.Default, r.SortingLayerName);
        // The order is 1 + row * 10 + 10, which gives 11 for the bottom row and 21 for the next,
        // so a higher row draws over the one below it.
        Assert.Equal(1 + 0 * 10 + 10, r.SortingOrder);
        Assert.Equal(1 + 1 * 10 + 10, high.sprite.SortingOrder);
        // The visual root stands at the piece's foot; the one-unit sprite is lifted back onto the cell's centre.
        AssertNear(low.Transform.Position + new Vector3(0, -0.6f, 0), low.RootTransform.Position);
        AssertNear(w.Board.Cell(0, 0).Transform.Position, r.Transform.Position);
        Assert.Equal(new Vector2(1, 1), r.Sprite!.WorldSize);
    }

    [Fact]
    public void A_broken_cube_bursts_in_its_colour_from_the_pool_and_the_burst_goes_back_after_its_life()
    {
        using var w = new LookWorld();
        // The bottom row is "RRB", so the tap on (0, 0) breaks the two touching reds and leaves
        // the blue pair alone: two bursts are expected.
        w.Board.Build(["GYB", "RRB"]);
        w.Board.Screen.OnTouchEnd(w.Board.Cell(0, 0));
        w.Board.Step();
        var bursts = w.Board.Screen.ballRoot!.GameObject.GetComponentsInChildren<CubeBreakCtrl>();
        Assert.Equal(2, bursts.Count);
        foreach (var b in bursts)
        {
            Assert.True(ObjectPool.IsPooled(b.GameObject));
            // The colour table is keyed by a cube's bit: 0x200 shifted right by 8 is 2, the number
            // of red.
            Assert.Equal(Const.SHAPE_COLOR[0x200], b.part!.StartColor);
            Assert.True(b.part.ParticleCount > 0);
            Assert.Equal(BoardEffects.EffectLayer, b.part.SortingLayerName);
        }
        // The free count is taken while both bursts are out, so the check after their life needs
        // no knowledge of the pool's size: it must have grown by exactly two.
        var pool = PathPool.Instance.PoolOf("effectBreak_water")!;
        var free = pool.CountFree;
        w.Board.Step(125);
        Assert.Empty(w.Board.Screen.ballRoot!.GameObject.GetComponentsInChildren<CubeBreakCtrl>());
        Assert.Equal(free + 2, pool.CountFree);
    }

    [Fact]
    public void A_merged_special_pops_on_the_item_layer_with_its_burst_and_sound_and_settles_back_on_the_default_layer()
    {
        using var w = new LookWorld();
        // Five reds fill the bottom row, and the tap lands on the middle one; the merged piece
        // appears in the tapped cell.
        w.Board.Build(["GYBGY", "RRRRR"]);
        var target = w.Board.Cell(2, 0);
        w.Board.Screen.OnTouchEnd(target);
        // The outcome of the wait is not checked here: if no rocket comes within 60 frames, the
        // type assertion below fails.
        w.Board.World.Engine.StepUntil(() => target.shape is Rocket, 60);
        var rocket = Assert.IsType<Rocket>(target.shape);
        Assert.Equal(Const.GROUPS.RENDER_ITEM_GROUP, rocket.sprite!.SortingLayerName);
        // Six frames on, the pop should still be near its peak; stepping much further would miss
        // the enlarged scale.
        w.Board.Step(6);
        Assert.True(rocket.Transform.LocalScale.X > 1.5f, $"pop scale {rocket.Transform.LocalScale.X}");
        Assert.Contains(PathPool.Instance.PoolOf("effect_goal_collect_water")!.GetComponentsInChildren<ParticleSystem>(true), p => p.IsPlaying == false);
        var pop = rocket.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(pop);
        // The placement sound is played through the sound settings and the audio centre, from the synthesised clip.
        Assert.Contains(w.Sound.Calls, c => c.Equals("effect specialItem_place 1", StringComparison.OrdinalIgnoreCase));
        // Settle watches gravity, pending work and goal flights, not the pop's own animation, so
        // 30 more frames let the rocket shrink back to scale one and change layer.
        Assert.True(w.Board.Settle());
        w.Board.Step(30);
        Assert.Equal(SortingLayers.Default, rocket.sprite.SortingLayerName);
        AssertNear(Vector3.One, rocket.Transform.LocalScale);
    }

    /// <summary>
    /// The border index is not the number of the painted piece, and its meaning depends on the
    /// slot: index 4 shows on Center but is hidden on Top, and index 5 sits at height 0 on Right
    /// but at 0.5 on TopRight. Hidden rows carry -1 because no piece is expected.
    /// </summary>
    public static TheoryData<int, int, bool, float, float, int> BorderPieces => new()
    {
        // slot, border index, shown, x, y, painted piece
        { Const.BorderFlag.Center, 4, true, 0, 0, 8 },
        { Const.BorderFlag.Top, 4, false, 0, 0, -1 },
        { Const.BorderFlag.Top, 7, true, 0, 1, 2 },
        { Const.BorderFlag.Bottom, 1, true, 0, -1, 0 },
        { Const.BorderFlag.Right, 5, true, 1, 0, 3 },
        { Const.BorderFlag.Left, 3, true, -1, 0, 1 },
        { Const.BorderFlag.TopRight, 5, true, 1, 0.5f, 3 },
        { Const.BorderFlag.TopRight, 8, true, 0.3f, 0.3f, 5 },
        { Const.BorderFlag.TopLeft, 6, true, -0.3f, 0.3f, 4 },
        { Const.BorderFlag.BottomRight, 2, true, 0.3f, -0.3f, 6 },
        { Const.BorderFlag.BottomLeft, 9, true, -0.3f, -0.3f, 7 },
        { Const.BorderFlag.TopRight, 12, false, 0, 0, -1 },
        { Const.BorderFlag.TopRight, 10, false, 0, 0, -1 },
    };

    /// <summary>
    /// Sets a single slot on an otherwise blank BorderStruct, so that slot alone may show and the
    /// others must be inactive.
    /// </summary>
    [Theory]
    [MemberData(nameof(BorderPieces))]
    public void Each_border_index_shows_its_painted_piece_just_outside_the_cell(int slot, int index, bool shown, float x, float y, int piece)
    {
        using var w = new LookWorld();
        var template = EngineResources.Load<GameObject>("Skin1/Prefabs/Items/SlotBorder")!;
        var border = GameObject.Instantiate(template).GetComponent<SlotBorder>()!;
        var flags = new BorderStruct();
        flags.SetBorderSprite(slot, index);
        border.SetBorder(flags);
        var part = border._sprites[slot]!;
        Assert.Equal(shown, part.GameObject.ActiveSelf);
        for (var i = 0; i < SlotBorder.SPRITE_NUM; i++)
            if (i != slot) Assert.False(border._sprites[i]!.GameObject.ActiveSelf);
        // Hidden rows stop here: their position is only filler, and their piece of -1 would be out
        // of range in the sprite array.
        if (!shown) return;
        AssertNear(new Vector3(x, y, 0), part.Transform.LocalPosition);
        Assert.NotNull(part.Sprite);
        Assert.Same(ResourceManager.borderSprites![piece], part.Sprite);
        Assert.True(part.SortingOrder < 0, "borders draw under the board's pieces");
    }

    /// <summary>
    /// Dirties borders with one layout, renews them in two ways (Renew then SetBorder, or
    /// RenewAndSet), and compares them piece by piece with a border that has only ever had the
    /// second layout.
    /// </summary>
    [Fact]
    public void A_border_renewed_after_one_board_lays_out_for_the_next_exactly_as_a_new_border()
    {
        using var w = new LookWorld();
        var template = EngineResources.Load<GameObject>(BoardTemplates.BorderPath)!;
        BorderStruct Flags(params (int Slot, int Index)[] pieces)
        {
            var f = new BorderStruct();
            foreach (var (slot, index) in pieces) f.SetBorderSprite(slot, index);
            return f;
        }
        // The next board shows some pieces, leaves some hidden and has the layout hide one (TopRight 12).
        var before = Flags((Const.BorderFlag.Center, 4), (Const.BorderFlag.Top, 7), (Const.BorderFlag.TopRight, 8), (Const.BorderFlag.Left, 3));
        // Center shows in both layouts, Top and Left must disappear, Bottom must appear, and
        // TopRight goes from a shown index 8 to the hidden 12, so a piece left over from the first
        // board would be noticed.
        var after = Flags((Const.BorderFlag.Bottom, 1), (Const.BorderFlag.Center, 4), (Const.BorderFlag.TopRight, 12));
        // Makes a separate border per call, so each way of renewing starts from the same used
        // state and cannot profit from an earlier one.
        SlotBorder Used(Action<SlotBorder> layAnew)
        {
            var b = GameObject.Instantiate(template).GetComponent<SlotBorder>()!;
            b.SetBorder(before);
            layAnew(b);
            return b;
        }
        var fresh = GameObject.Instantiate(template).GetComponent<SlotBorder>()!;
        fresh.SetBorder(after);
        // Renewed but not laid again: the yardstick for RenewAndSet(null) at the end.
        var renewed = Used(b => b.Renew());
        SlotBorder[] laid = [Used(b => { b.Renew(); b.SetBorder(after); }), Used(b => b.RenewAndSet(after))];
        foreach (var used in laid)
            for (var i = 0; i < SlotBorder.SPRITE_NUM; i++)
            {
                // Hidden pieces are compared in full too, so a stale sprite, position or colour
                // fails even where it cannot be seen yet.
                ShapeSprite a = used._sprites[i]!, b = fresh._sprites[i]!;
                Assert.Equal(b.GameObject.ActiveSelf, a.GameObject.ActiveSelf);
                Assert.Same(b.Sprite, a.Sprite);
                Assert.Equal(b.Transform.LocalPosition, a.Transform.LocalPosition);
                Assert.Equal((b.SortingLayerName, b.SortingOrder, b.Color), (a.SortingLayerName, a.SortingOrder, a.Color));
            }
        // Without a border to lay, the pieces are as a renewal leaves them.
        var none = Used(b => b.RenewAndSet(null));
        for (var i = 0; i < SlotBorder.SPRITE_NUM; i++)
        {
            ShapeSprite a = none._sprites[i]!, b = renewed._sprites[i]!;
            Assert.Equal((b.GameObject.ActiveSelf, b.Sprite, b.Transform.LocalPosition), (a.GameObject.ActiveSelf, a.Sprite, a.Transform.LocalPosition));
            Assert.Equal((b.SortingLayerName, b.SortingOrder, b.Color), (a.SortingLayerName, a.SortingOrder, a.Color));
        }
    }

    /// <summary>The painted parts of a border piece in its own space (a one-unit square about its centre).</summary>
    private static (float X0, float Y0, float X1, float Y1)[] PaintedParts(int piece) => piece switch
    {
        0 => [(-0.5f, 0.2f, 0.5f, 0.5f)],
        1 => [(0.2f, -0.5f, 0.5f, 0.5f)],
        2 => [(-0.5f, -0.5f, 0.5f, -0.2f)],
        3 => [(-0.5f, -0.5f, -0.2f, 0.5f)],
        4 => [(-0.5f, 0.2f, 0.5f, 0.5f), (-0.5f, -0.5f, -0.2f, 0.5f)],
        5 => [(-0.5f, 0.2f, 0.5f, 0.5f), (0.2f, -0.5f, 0.5f, 0.5f)],
        6 => [(-0.5f, -0.5f, 0.5f, -0.2f), (0.2f, -0.5f, 0.5f, 0.5f)],
        7 => [(-0.5f, -0.5f, 0.5f, -0.2f), (-0.5f, -0.5f, -0.2f, 0.5f)],
        _ => [],
    };

    /// <summary>
    /// Turns the visible border pieces into world rectangles of paint, then checks two things: no
    /// rectangle overlaps a playable cell, and paint lies beside every side of a cell that has no
    /// playable neighbour. A wall and the edge of the grid both count as open.
    /// </summary>
    [Theory]
    [InlineData("inner hole", new[] { "YRBG", "R#BY", "GYRB" })]
    [InlineData("notched corners", new[] { "#YR#", "YRBG", "##BY" })]
    [InlineData("diagonal cells", new[] { "Y#R", "#B#", "G#Y" })]
    public void The_frame_hugs_the_playable_cells_on_every_open_side_and_never_covers_a_cell(string name, string[] rows)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var w = new LookWorld();
        w.Board.Build(rows);
        var screen = w.Board.Screen;
        // The level scene draws a one-piece frame instead of per-cell borders, so the borders are
        // laid here by hand.
        BoardLook.AddBorders(screen.ballRoot!.GameObject.Transform, screen.slots, screen.level!.borderFlags);
        // Only walls ('#') are left out; an empty cell has no shape and still counts as playable.
        var playable = screen.slots.Where(c => c.shape is not Wall).Select(c => c.Transform.Position).ToList();
        var painted = new List<(float X0, float Y0, float X1, float Y1)>();
        foreach (var border in screen.ballRoot.GameObject.GetComponentsInChildren<SlotBorder>())
            foreach (var piece in border._sprites)
            {
                if (piece is null || !piece.GameObject.ActiveInHierarchy) continue;
                // Finds the piece number back from the sprite, because PaintedParts is keyed by
                // it; IndexOf gives -1 for a foreign sprite.
                var index = Array.IndexOf(ResourceManager.borderSprites!, piece.Sprite);
                Assert.True(index >= 0, "a border piece shows a sprite of the border set");
                // Offsets are added unscaled, which relies on one world unit per cell. Piece 0
                // placed at y = -1 paints from -0.8 to -0.5, right up to the lower edge of a cell
                // centred on 0.
                var at = piece.Transform.Position;
                foreach (var (x0, y0, x1, y1) in PaintedParts(index)) painted.Add((at.X + x0, at.Y + y0, at.X + x1, at.Y + y1));
            }
        // The cell is taken as 0.49 to each side rather than 0.5, so paint that merely touches its
        // edge, as at -0.5, is no overlap.
        foreach (var (x0, y0, x1, y1) in painted)
            foreach (var c in playable)
                Assert.False(x0 < c.X + 0.49f && x1 > c.X - 0.49f && y0 < c.Y + 0.49f && y1 > c.Y - 0.49f,
                    $"frame part ({x0}, {y0})-({x1}, {y1}) covers the cell at {c}");
        bool Covered(Vector2 p) => painted.Any(r => p.X > r.X0 && p.X < r.X1 && p.Y > r.Y0 && p.Y < r.Y1);
        bool Playable(Vector3 p) => playable.Any(c => Vector3.Distance(c, p) < 0.01f);
        foreach (var c in playable)
            foreach (var d in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            {
                if (Playable(c + new Vector3(d, 0))) continue;
                // Just outside the open side, along its whole length (its middle and near both ends).
                var side = new Vector2(c.X, c.Y) + d * 0.6f;
                // Swapping the components turns the direction by a quarter: (1, 0) gives (0,
                // 0.45). Its sign does not matter, as both ends are tried. The points lie 0.6 from
                // the centre, inside paint that reaches from 0.5 to 0.8.
                var along = new Vector2(d.Y, d.X) * 0.45f;
                foreach (var p in new[] { side, side + along, side - along })
                    Assert.True(Covered(p), $"no frame at {p} beside the cell at {c}");
            }
    }

    /// <summary>
    /// Registers and loads the demo, then waits until its scene has slots and SwallowShown is
    /// false; tests may tap the returned scene straight away. A demo that does not open within 900
    /// frames fails here.
    /// </summary>
    private static GameLevelScene LoadDemo(LookWorld w, bool robot)
    {
        BoardDemoScene.Register(robot);
        SceneManager.LoadScene(BoardDemoScene.Name);
        Assert.True(w.Board.World.Engine.StepUntil(() => GameFacade.InstanceScene is { slots.Count: > 0, SwallowShown: false }, 900), "the demo board never opened");
        return GameFacade.InstanceScene!;
    }

    [Fact]
    public void The_demo_board_is_the_level_scene_on_its_demo_level_fits_the_window_and_a_mouse_tap_on_a_group_blasts_it()
    {
        using var w = new LookWorld();
        var screen = LoadDemo(w, false);
        Assert.Equal(BoardDemoScene.DemoLevel, screen.currentLevel);
        Assert.True(screen.IsDemo);
        var cam = Camera.Main!;
        foreach (var c in screen.slots)
        {
            var v = cam.WorldToViewportPoint(c.Transform.Position);
            // Cell centres are measured, not their edges; they must keep 2% of the window clear on
            // each side.
            Assert.InRange(v.X, 0.02f, 0.98f);
            Assert.InRange(v.Y, 0.02f, 0.98f);
        }
        // The board's frame is one piece round the cells: no border of a cell of its own is drawn.
        Assert.NotNull(screen.boardFrame);
        Assert.Empty(screen.ballRoot!.GameObject.GetComponentsInChildren<SlotBorder>());
        // A cube with no equal neighbour forms a group of one, so a larger group is picked to be
        // sure of a blast.
        var cell = screen.slots.First(c => c.shape is Cube && LevelManager.GetGroupBySlot(c).Count > 1);
        var moves = screen.moveCount;
        var p = cam.WorldToScreenPoint(cell.Transform.Position);
        // The camera measures y from the bottom and Tap from the top, hence the flip: in a window
        // 960 high, y = 200 becomes 760.
        w.Board.World.Engine.Tap(p.X, Screen.Height - p.Y);
        Assert.Equal(moves - 1, screen.moveCount);
    }

    [Fact]
    public void A_finished_demo_game_starts_again_on_a_fresh_level_scene()
    {
        using var w = new LookWorld();
        var first = LoadDemo(w, false);
        // With one move left, the next blast is the last and ends the game.
        first.moveCount = 1;
        var cell = first.slots.First(c => c.shape is Cube && LevelManager.GetGroupBySlot(c).Count > 1);
        first.OnTouchEnd(cell);
        // Result stays null while the game runs; false then means it ended without a win.
        Assert.True(w.Board.World.Engine.StepUntil(() => first.Result is not null, 900), "the last move never ended the game");
        Assert.Equal(false, first.Result);
        // The comparison with first is needed because the finished scene can still be the current
        // instance and has slots, which would end the wait at once.
        Assert.True(w.Board.World.Engine.StepUntil(() => GameFacade.InstanceScene is { } next && next != first && next.slots.Count > 0, 900), "the game never started again");
        // The expected count comes from the level, since the first scene's own count was
        // overwritten above.
        Assert.Equal(first.level!.GetMoveCount(), GameFacade.InstanceScene!.moveCount);
    }

    [Fact]
    public void With_the_robot_the_demo_plays_by_itself_at_normal_speed()
    {
        using var w = new LookWorld();
        BoardDemoScene.Register(true);
        SceneManager.LoadScene(BoardDemoScene.Name);
        // Two taps show that the robot goes on after its first move; no test code touches the
        // board here.
        Assert.True(w.Board.World.Engine.StepUntil(() => RegularRobotTester.Instance is { TapCount: >= 2 }, 1200));
        Assert.Equal(1, Time.TimeScale);
        var screen = GameFacade.InstanceScene!;
        Assert.True(screen.moveCount < screen.level!.GetMoveCount());
    }

    [Fact]
    public void The_robot_still_plays_1000_taps_at_time_scale_50_with_the_look_installed()
    {
        using var w = new LookWorld();
        w.Board.RobotLevel = 7;
        // Lets a board without moves be shuffled, so the robot does not get stuck on it.
        w.Board.Shuffle = true;
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.OrthographicSize = 9;
        // Drops the log lines of this long run.
        Log.Sink = static (_, _) => { };
        // The board world serves as the robot's course: it supplies the level and makes a fresh
        // scene for each game.
        RegularRobotTester.ChangeRobotStatus(w.Board);
        // A warm-up of 20 taps, so that a board exists before the sprite of its corner cell is
        // read.
        w.Board.World.Engine.StepUntil(() => RegularRobotTester.Instance!.TapCount >= 20, 20000);
        Assert.NotNull(w.Board.Cell(0, 0).shape?.sprite?.Sprite);
        // Taps per second are a figure of tools/Bench; here the robot only has to keep playing with the look.
        var start = RegularRobotTester.Instance!.TapCount;
        // Counts frames, so that a robot that stalls ends the loop after 200000 of them and fails
        // the assertion instead of hanging the run.
        var f = 0;
        while (RegularRobotTester.Instance.TapCount - start < 1000 && f < 200000) { w.Board.Step(); f++; }
        // Equality holds only if no single frame carries the count past the mark, because the loop
        // checks it after each step.
        Assert.Equal(1000, RegularRobotTester.Instance.TapCount - start);
    }
}
