using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class HallFrameWindowTests
{
    [SkippableFact]
    public void The_hall_shows_its_top_and_bottom_bars_and_granted_coins_fly_into_the_coin_counter()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-hall-frame").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            // A player past level 1 (a new player goes straight into level 1).
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"KEY_IS_FIRST_TIME\": 0, \"KEY_GUEST_INFO\": \"{\\\"server\\\": {\\\"currentLevel\\\": 2}}\"}");
            // The shots are taken by the state of the hall, not at a frame count: the first flying coin is found by
            // name, then the coins have grown in and not yet left the sky (they wait a tenth of a second each, grow
            // for half a second and pull back before they rush to the counter); the settled shot comes well after
            // the last has landed.
            var script = Path.Combine(dir, "coins.road");
            File.WriteAllLines(script, ["wait-scene hall_main_scene1 60", "wait-for aniGold 30", "wait 1", "screenshot flying.png", "wait 5", "screenshot settled.png", "quit"]);
            var (code, output) = TileBlast.Tests.Road.RoadProcess.Play(script, data, dir, Display.Name, "--grant", "coins=100");
            Assert.True(code == 0, output);

            var (w, _, px) = Screenshot.Load(Path.Combine(dir, "flying.png"));
            var gold = 0;
            for (var y = 380; y < 525; y++)
                for (var x = 180; x < 360; x++)
                    if (Screenshot.At(w, px, x, y) is { R: > 200, G: > 140, B: < 90 }) gold++;
            Assert.True(gold > 150, $"flying coins: {gold} gold pixels\n{output}");

            (w, _, px) = Screenshot.Load(Path.Combine(dir, "settled.png"));
            var coin = Screenshot.At(w, px, 380, 55);
            Assert.True(coin.R > 200 && coin.G > 140 && coin.R > coin.B + 60, $"coin icon {coin}");
            var heart = Screenshot.At(w, px, 132, 62);
            Assert.True(heart.R > 180 && heart.G < 110 && heart.B < 130, $"heart {heart}");
            var pill = Screenshot.At(w, px, 200, 72);
            Assert.True(pill.R < 90 && pill.B > pill.R, $"lives pill {pill}");
            var bar = Screenshot.At(w, px, 90, 955);
            Assert.True(bar.B > 110 && bar.B > bar.G + 40, $"bottom bar {bar}");
            var home = Screenshot.At(w, px, 240, 930);
            Assert.True(home.R > 200 && home.G > 120 && home.B < 110, $"home tab lit {home}");
            var sky = Screenshot.At(w, px, 270, 450);
            Assert.True(sky.B > 200 && sky.B > sky.R + 60, $"no coin left in the sky {sky}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
