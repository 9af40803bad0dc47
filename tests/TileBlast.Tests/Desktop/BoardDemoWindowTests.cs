using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class BoardDemoWindowTests
{
    /// <summary>Which cube colour family a pixel belongs to: 0 red, 1 yellow, 2 blue, 3 green; -1 none.</summary>
    private static int Family((byte R, byte G, byte B) p) => p switch
    {
        { R: > 180, G: < 100, B: < 110 } => 0,
        { R: > 200, G: > 160, B: < 100 } => 1,
        { R: < 110, B: > 180 } when p.B > p.G => 2,
        { R: < 130, G: > 150, B: < 120 } => 3,
        _ => -1,
    };

    [SkippableFact]
    public void The_board_demo_with_the_robot_draws_a_board_of_coloured_cubes()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-board-demo").FullName;
        try
        {
            // The robot counts frames between its taps, not seconds: after the shot the script leaves the window to
            // it for 240 frames, in which it taps whatever the load on the machine.
            var output = WindowTests.Play(dir, Path.Combine(dir, "data"),
                ["wait-for GameLevelScene/Root 60", "wait 1", "screenshot board.png GameLevelScene/Root"],
                "--scene", "board_demo", "--robot", "--frames", "240", "--log-level", "info");
            Assert.Contains(" targets and select ", output);
            var shot = NamedShot.Load(Path.Combine(dir, "board.png"), output);
            Assert.Equal((540, 960), (shot.W, shot.H));
            Assert.True(Screenshot.DistinctColours(shot.Rgba) > 200, "the frame is flat");
            // The 8 x 8 board where the demo drew it.
            var board = shot.Clip(shot.Of("GameLevelScene/Root"));
            Assert.True(board.W > 300 && board.H > 300, $"board {board}");
            var counts = new int[4];
            var sampled = 0;
            for (var y = board.Y; y < board.YMax; y += 3)
                for (var x = board.X; x < board.XMax; x += 3)
                {
                    sampled++;
                    var f = Family(shot.At(x, y));
                    if (f >= 0) counts[f]++;
                }
            // The background is blue too: red, yellow and green show the cubes themselves.
            Assert.True(counts[0] > sampled / 100 && counts[1] > sampled / 100 && counts[3] > sampled / 100,
                $"cube colours (red, yellow, blue, green): {string.Join(", ", counts)} of {sampled} in {board}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
