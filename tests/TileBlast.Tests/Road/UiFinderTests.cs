/*
 * Boots a real level inside the test process and compares the rectangles UiFinder reports for
 * world objects with where the camera projects them. A rectangle has to contain its object's
 * centre, have a plausible size and lie within that of its parent.
 */
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Road;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Road;

/// <summary>Where the finder says a world object is on screen: what its sprites and its children's draw.</summary>
[Collection("World")]
public sealed class UiFinderTests
{
    [Fact]
    public void A_world_object_covers_the_sprites_it_and_its_children_draw_and_one_that_draws_nothing_has_no_rect()
    {
        using var game = new BootedGame(new GameOptions { Level = 3 });
        // The road runs until the level's button is there, then 3 more seconds pass before
        // anything is measured.
        game.Play("wait-scene game_level_scene 20\nwait-for setBtn 20\nwait 3");
        var board = UiFinder.ScreenRect(UiFinder.FindActive("GameLevelScene/Root")!)!.Value;
        var cubes = LevelManager.slots.Where(s => s.shape is Cube).Select(s => s.shape!.GameObject).ToArray();
        Assert.NotEmpty(cubes);
        foreach (var cube in cubes)
        {
            var r = UiFinder.ScreenRect(cube)!.Value;
            var s = Camera.Main!.WorldToScreenPoint(cube.Transform.Position);
            // The camera measures y upwards from the bottom, the finder's rectangles downwards
            // from the top, so y is flipped before comparing.
            var (x, y) = (s.X, Screen.Height - s.Y);
            Assert.True(r.XMin <= x && x <= r.XMax && r.YMin <= y && y <= r.YMax, $"{UiFinder.PathOf(cube)} {r} misses its centre ({x}, {y})");
            // The bounds are loose on purpose of layout: on a board 480 wide, a cube must be
            // between 30 and 120 wide.
            Assert.True(r.Width > board.Width / 16 && r.Width < board.Width / 4, $"{UiFinder.PathOf(cube)} {r} on a board of {board}");
        }
        // The board's holder covers every cube it holds.
        var all = UiFinder.ScreenRect(UiFinder.FindActive("GameLevelScene")!)!.Value;
        foreach (var cube in cubes)
        {
            var r = UiFinder.ScreenRect(cube)!.Value;
            Assert.True(all.XMin <= r.XMin + 0.01f && all.YMin <= r.YMin + 0.01f && r.XMax <= all.XMax + 0.01f && r.YMax <= all.YMax + 0.01f, $"{all} leaves out {r}");
        }
        Assert.Null(UiFinder.ScreenRect(UiFinder.FindActive("CameraSizer")!));
    }
}
