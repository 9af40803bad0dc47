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
            File.WriteAllLines(script, [
                "wait-for consent/box/accept 60", "click-on accept", "wait-scene game_level_scene 60", "wait 3", "robot win",
                "wait-for gameFishTran 60", "click-on gameFishTran", "wait-for startBtn 60", "click-on startBtn",
                "wait-scene FluidFish 60", "wait 3", "screenshot before.png closeBtn",
                // The pin of the first small level lies across the middle of the chamber.
                "click 270 390", "wait 0.9", "screenshot flowing.png closeBtn",
                "wait-for claimBtn 60", "wait 1", "screenshot won.png claimBtn", "quit"]);
            var (code, output) = TileBlast.Tests.Road.RoadProcess.Play(script, data, dir, Display.Name);
            Assert.True(code == 0, output);

            var before = NamedShot.Load(Path.Combine(dir, "before.png"), output);
            var chamber = new PixelBox(110, 150, 320, 235);
            var below = new PixelBox(40, 430, 460, 420);
            Assert.True(before.Share(chamber, Water) > 0.25, "water held in its chamber " + before.Seen(chamber));
            Assert.True(before.Share(below, Water) < 0.01, "nothing below the pin " + before.Seen(below));

            var flowing = NamedShot.Load(Path.Combine(dir, "flowing.png"), output);
            Assert.True(flowing.Share(chamber, Water) < before.Share(chamber, Water) / 2, "the chamber empties " + flowing.Seen(chamber));
            Assert.True(flowing.Share(below, Water) > 0.05, "the water falls as one surface " + flowing.Seen(below));

            var won = NamedShot.Load(Path.Combine(dir, "won.png"), output);
            Assert.True(won.Share("claimBtn", p => p.G > 150 && p.G > p.R + 40 && p.G > p.B + 40) > 0.3, "claim button " + won.Seen("claimBtn"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
