using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class LevelWindowTests
{
    [SkippableFact]
    public void A_level_opened_from_the_command_line_shows_its_goal_bar_moves_and_score_ring()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-level").FullName;
        try
        {
            // goal1 is the green cube goal of level 3. The start banner (about 3.3 s from the uncovering) has left by
            // the screenshot.
            var output = WindowTests.Play(dir, Path.Combine(dir, "data"),
                ["wait-scene game_level_scene 60", "wait-for setBtn 60", "wait 4",
                 "screenshot level3.png info goal1/goalSpr moves/ring_bg moves/inner moveText GameLevelScene/Root", "quit"],
                "--level", "3", "--log-level", "info");
            Assert.Contains(" Loading Scene ----> Close ", output, StringComparison.Ordinal);
            var shot = NamedShot.Load(Path.Combine(dir, "level3.png"), output);
            Assert.Equal((540, 960), (shot.W, shot.H));
            Assert.True(Screenshot.DistinctColours(shot.Rgba) > 200, "the frame is flat");
            Assert.True(shot.Share("info", p => p.B > p.G + 40 && p.R > p.G) > 0.4, "info panel " + shot.Seen("info"));
            Assert.True(shot.Share("goal1/goalSpr", p => p.G > p.R + 60 && p.G > p.B + 60) > 0.2, "goal icon " + shot.Seen("goal1/goalSpr"));
            // The moves ring: the dark track around the white moves number.
            var track = shot.Share(shot.Of("moves/ring_bg"), p => p.B > p.R && p.R < 120, shot.Of("moves/inner"));
            Assert.True(track > 0.2, $"ring track: {track:P0}, {shot.Seen("moves/ring_bg")}");
            Assert.True(shot.Share("moveText", p => p is { R: > 220, G: > 220, B: > 220 }) > 0.05, "moves number " + shot.Seen("moveText"));
            // The board: cubes of several colours.
            var board = shot.Of("GameLevelScene/Root");
            var hues = new HashSet<int>();
            for (var y = board.Y; y < board.YMax; y += 8)
                for (var x = board.X; x < board.XMax; x += 8)
                {
                    var (r, g, b) = shot.At(x, y);
                    if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 120) continue;
                    hues.Add(r > 200 && g > 160 ? 0 : r > 180 && g < 120 ? 1 : b > 180 && r < 120 ? 2 : g > 150 && r < 150 ? 3 : 4);
                }
            Assert.True(hues.Count >= 4, $"board colours {string.Join(",", hues)} in {board}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
