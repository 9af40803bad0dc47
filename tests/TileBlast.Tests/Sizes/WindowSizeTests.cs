using TileBlast.Engine;
using TileBlast.Framework;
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
        game.Play("wait-scene game_level_scene 20\nwait-for setBtn 20\nwait 3");
        Assert.Equal((frameWidth, frameHeight), (TileBlast.Engine.Screen.Width, TileBlast.Engine.Screen.Height));
        foreach (var n in LevelParts)
            if (UiFinder.FindActive(n) is { } o) output.WriteLine($"{n} {UiFinder.ScreenRect(o)}");
        var faults = UiFinder.LayoutFaults(LevelParts);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
