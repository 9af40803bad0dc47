using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class FluidWindowTests
{
    /// <summary>The liquid's fill colour (the pool's blue), brighter and purer than any blue of the sea behind it.</summary>
    private static bool Water((byte R, byte G, byte B) p) => p.R < 40 && p.B > 238 && p.G is > 80 and < 170;

    [SkippableFact]
    public void The_first_small_level_shows_its_water_held_then_flowing_as_one_liquid_and_the_win_window_after_it()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-fluid").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            var script = Path.Combine(dir, "fluid.road");
            // The water is stepped at a fixed rate, a few steps a frame at most: on a loaded machine its flow lags
            // the game's clock, so the flow is shot at intervals and one of the shots must show it.
            string[] flow = ["wait 0.6", "wait 0.3", "wait 0.3", "wait 0.4", "wait 0.4", "wait 0.5", "wait 0.6", "wait 0.8", "wait 1", "wait 1.2"];
            File.WriteAllLines(script, [
                "wait-for consent/box/accept 60", "click-on accept", "wait-scene game_level_scene 60", "wait 3", "robot win",
                "wait-for gameFishTran 60", "click-on gameFishTran", "wait-for startBtn 60", "click-on startBtn",
                "wait-scene FluidFish 60", "wait 3", "screenshot before.png closeBtn",
                // The pin of the first small level lies across the middle of the chamber.
                "click 270 390", .. flow.SelectMany((wait, i) => new[] { wait, $"screenshot flowing{i}.png closeBtn" }),
                "wait-for claimBtn 60", "wait 1", "screenshot won.png claimBtn", "quit"]);
            var (code, output) = TileBlast.Tests.Road.RoadProcess.Play(script, data, dir, Display.Name);
            Assert.True(code == 0, output);

            var before = NamedShot.Load(Path.Combine(dir, "before.png"), output);
            var chamber = new PixelBox(110, 150, 320, 235);
            var below = new PixelBox(40, 430, 460, 420);
            Assert.True(before.Share(chamber, Water) > 0.25, "water held in its chamber " + before.Seen(chamber));
            Assert.True(before.Share(below, Water) < 0.01, "nothing below the pin " + before.Seen(below));

            var shots = Enumerable.Range(0, flow.Length).Select(i => NamedShot.Load(Path.Combine(dir, $"flowing{i}.png"), output)).ToList();
            Assert.True(shots.Any(f => f.Share(chamber, Water) < before.Share(chamber, Water) / 2 && f.Share(below, Water) > 0.05),
                "no shot shows the chamber emptying and the water falling as one surface: "
                + string.Join("; ", shots.Select(f => "chamber " + f.Seen(chamber) + ", below " + f.Seen(below))));

            var won = NamedShot.Load(Path.Combine(dir, "won.png"), output);
            Assert.True(won.Share("claimBtn", p => p.G > 150 && p.G > p.R + 40 && p.G > p.B + 40) > 0.3, "claim button " + won.Seen("claimBtn"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
