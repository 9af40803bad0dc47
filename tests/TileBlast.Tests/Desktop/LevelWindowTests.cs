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
            var shot = Path.Combine(dir, "level3.png");
            var (code, output) = DesktopProcess.Run(
                new[] { "--level", "3", "--frames", "400", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"), "--log-level", "info" },
                Display.Name, TimeSpan.FromSeconds(90));
            Assert.True(code == 0, output);
            Assert.Contains(" Loading Scene ----> Close ", output, StringComparison.Ordinal);
            var (w, h, px) = Screenshot.Load(shot);
            Assert.Equal((540, 960), (w, h));
            Assert.True(Screenshot.DistinctColours(px) > 200, "the frame is flat");
            // Canvas units to pixels: x = 270 + 0.75 u, y = 0.75 v from the top.
            var panel = Screenshot.At(w, px, 30, 30);
            Assert.True(panel.B > panel.G + 40 && panel.R > panel.G, $"info panel {panel}");
            // The green cube goal of level 3 in the goal bar, and its count below.
            var goal = Screenshot.At(w, px, 222, 104);
            Assert.True(goal.G > goal.R + 60 && goal.G > goal.B + 60, $"goal icon {goal}");
            // The moves ring: the dark track around the white moves number.
            var track = Screenshot.At(w, px, 400, 140);
            Assert.True(track.B > track.R && track.R < 120, $"ring track {track}");
            var white = 0;
            for (var y = 100; y < 130; y++)
                for (var x = 420; x < 462; x++)
                    if (Screenshot.At(w, px, x, y) is { R: > 220, G: > 220, B: > 220 }) white++;
            Assert.True(white > 40, $"moves number: {white} white pixels");
            // The board below the panel: cubes of several colours.
            var hues = new HashSet<int>();
            for (var y = 300; y < 740; y += 8)
                for (var x = 50; x < 490; x += 8)
                {
                    var (r, g, b) = Screenshot.At(w, px, x, y);
                    if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 120) continue;
                    hues.Add(r > 200 && g > 160 ? 0 : r > 180 && g < 120 ? 1 : b > 180 && r < 120 ? 2 : g > 150 && r < 150 ? 3 : 4);
                }
            Assert.True(hues.Count >= 4, $"board colours {string.Join(",", hues)}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
