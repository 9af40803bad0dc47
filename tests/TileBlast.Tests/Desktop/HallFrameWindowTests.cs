using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class HallFrameWindowTests
{
    private static (int W, byte[] Px) Launch(string dir, string name, int frames)
    {
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        // A player past level 1 (a new player goes straight into level 1).
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"KEY_IS_FIRST_TIME\": 0, \"KEY_GUEST_INFO\": \"{\\\"server\\\": {\\\"currentLevel\\\": 2}}\"}");
        var shot = Path.Combine(dir, name + ".png");
        var (code, output) = DesktopProcess.Run(
            new[] { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--grant", "coins=100", "--screenshot", shot, "--data-dir", data },
            Display.Name, TimeSpan.FromSeconds(90));
        Assert.True(code == 0, output);
        var (w, _, px) = Screenshot.Load(shot);
        return (w, px);
    }

    [SkippableFact]
    public void The_hall_shows_its_top_and_bottom_bars_and_granted_coins_fly_into_the_coin_counter()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-hall-frame").FullName;
        try
        {
            // Mid-flight: the coins cross the sky between the logo and the play button. The frame that catches them
            // depends on the machine's speed, so a few frame counts are tried.
            var seen = new List<int>();
            int w;
            byte[] px;
            foreach (var frames in new[] { 200, 250, 170, 300 })
            {
                (w, px) = Launch(dir, "flying" + frames.ToString(System.Globalization.CultureInfo.InvariantCulture), frames);
                var gold = 0;
                for (var y = 380; y < 525; y++)
                    for (var x = 180; x < 360; x++)
                        if (Screenshot.At(w, px, x, y) is { R: > 200, G: > 140, B: < 90 }) gold++;
                seen.Add(gold);
                if (gold > 150) break;
            }
            Assert.True(seen[^1] > 150, $"flying coins: gold pixels {string.Join(", ", seen)}");

            // Settled: the bars.
            (w, px) = Launch(dir, "settled", 480);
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
