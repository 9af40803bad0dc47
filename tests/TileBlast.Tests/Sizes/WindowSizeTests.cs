/*
 * Boots the game at various window sizes and checks that named UI parts don't collide, through
 * UiFinder.LayoutFaults. One test starts a new game per size, while the other two resize a running
 * game, so there each size follows from the state the previous one left. The resize test also taps
 * a cube after each change, which proves that screen positions still map to the right board cell.
 * Tests are in the "World" collection, so xUnit doesn't run them in parallel with each other.
 */
using TileBlast.Board;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Road;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using Xunit.Abstractions;

namespace TileBlast.Tests.Sizes;

/// <summary>The level screen at the window sizes desktop players use: laid out apart, framed outside the range.</summary>
[Collection("World")]
public sealed class WindowSizeTests(ITestOutputHelper output)
{
    /// <summary>The top panel, its goal bar and level label, the board and the gear, which must lie apart.</summary>
    public static readonly string[] LevelParts = ["info", "goal_board", "currentLabel", "GameLevelScene/Root", "setBtn"];

    /// <summary>
    /// The expected frame keeps the window's height and limits width to three quarters of it.
    /// 540x960 is narrower and stays whole; 1080x1350 gives 1350 * 0.75 = 1012.5, cut to 1012.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(600, 800, 600, 800)]
    [InlineData(1080, 1350, 1012, 1350)]
    [InlineData(800, 600, 450, 600)]
    [InlineData(1280, 720, 540, 720)]
    [InlineData(1920, 1080, 810, 1080)]
    public void The_level_lays_out_apart_inside_the_frame_the_window_gives(int width, int height, int frameWidth, int frameHeight)
    {
        using var game = new BootedGame(new GameOptions { Level = 3 }, width, height);
        // The layout is measured only once the scene and its gear button exist and a further wait
        // has passed.
        game.Play("wait-scene game_level_scene 20\nwait-for setBtn 20\nwait 3");
        Assert.Equal((frameWidth, frameHeight), (TileBlast.Engine.Rendering.Screen.Width, TileBlast.Engine.Rendering.Screen.Height));
        // Logs the rectangles before the assertion, so a failing size shows where each part lay;
        // parts not found are skipped.
        foreach (var n in LevelParts)
            if (UiFinder.FindActive(n) is { } o) output.WriteLine($"{n} {UiFinder.ScreenRect(o)}");
        var faults = UiFinder.LayoutFaults(LevelParts);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Resizing_while_playing_lays_out_again_keeps_the_board_and_a_tap_on_a_cube_hits_that_cube()
    {
        using var game = new BootedGame(new GameOptions { Level = 3 });
        game.Play("wait-scene game_level_scene 20\nwait-for setBtn 20\nwait 3");
        var scene = GameFacade.InstanceScene!;
        // The third value is the expected camera size. 800x600 and 1920x1080 share 8.5625 because
        // both are framed at 3:4.
        foreach (var (w, h, size) in new[] { (800, 600, 8.5625f), (1920, 1080, 8.5625f), (1080, 2340, 10.4271f), (540, 960, 8.5556f) })
        {
            // Taken anew on each pass, since the tap at the end of the previous pass changes the
            // board.
            var before = Board();
            game.World.Backend.Resize(w, h);
            // Lets the game run on after the resize before anything is measured.
            game.World.Step(3);
            Assert.Equal(before, Board());
            Assert.Equal(size, CameraHelper.CurrentCamera!.OrthographicSize, 3);
            var faults = UiFinder.LayoutFaults(LevelParts);
            Assert.True(faults.Count == 0, $"{w}x{h}: " + string.Join("\n", faults));

            // A cube of a group that can be blasted, tapped at its centre on screen: its cell takes the tap, a move is spent.
            var cube = LevelManager.slots.Last(c => c.shape is Cube && LevelManager.GetGroupBySlot(c).Count >= 2);
            var moves = scene.moveCount;
            var s = CameraHelper.CurrentCamera!.WorldToScreenPoint(cube.Transform.Position);
            // Turns the point's Y over, from a bottom origin to the top origin the click uses.
            var (px, py) = (s.X, TileBlast.Engine.Rendering.Screen.Height - s.Y);
            // Screen pixels per design unit, taken from the width and used for both axes.
            var k = TileBlast.Engine.Rendering.Screen.Width / RoadRunner.DesignWidth;
            // The click command takes design coordinates, so the offset from the screen centre is
            // divided by k and added to the design centre; a cube at mid-screen gives exactly half
            // of DesignWidth and DesignHeight. Invariant formatting keeps a decimal point under
            // any culture.
            game.Play(FormattableString.Invariant(
                $"click {RoadRunner.DesignWidth / 2 + (px - TileBlast.Engine.Rendering.Screen.Width / 2f) / k:F2} {RoadRunner.DesignHeight / 2 + (py - TileBlast.Engine.Rendering.Screen.Height / 2f) / k:F2}\nwait 3"));
            // Compares by reference: a neighbouring cell of the same colour would fail.
            Assert.Same(cube, scene.currentTouchSlot);
            Assert.Equal(moves - 1, scene.moveCount);
        }

        // Lists each slot's bit in slot order, with -1 for an empty slot, so a moved, changed or
        // lost piece alters the string.
        static string Board() => string.Join(",", LevelManager.slots.Select(c => c.shape?.bit ?? -1));
    }

    [Fact]
    public void The_hall_lays_out_apart_at_every_window_size_it_is_resized_to()
    {
        using var game = new BootedGame();
        // The hall is reached by playing this script first; the wait for the play button follows
        // it.
        game.Play(WiringTests.FirstRoad);
        game.Play("wait-for play 20\nwait 1");
        foreach (var (w, h) in new[] { (540, 960), (600, 800), (1080, 1350), (800, 600), (1280, 720), (1920, 1080) })
        {
            game.World.Backend.Resize(w, h);
            game.World.Step(3);
            var faults = UiFinder.LayoutFaults(["hall_top", "play", "hall_bottom"]);
            // The size goes into the message because one test covers all of them and stops at the
            // first that fails.
            Assert.True(faults.Count == 0, $"{w}x{h}: " + string.Join("\n", faults));
        }
    }
}
