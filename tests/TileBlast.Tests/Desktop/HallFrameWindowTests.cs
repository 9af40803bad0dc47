using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class HallFrameWindowTests
{
    // The coins are granted with --grant, which only development builds take; a release build refuses it.
#if !DEBUG
    [Fact]
    public void A_release_build_refuses_the_development_grant_flag()
    {
        var (code, output) = DesktopProcess.Run(["--headless", "--frames", "1", "--grant", "coins=100"], null, TimeSpan.FromSeconds(300));
        Assert.True(code == 2, output);
        Assert.Contains("unknown flag --grant", output, StringComparison.Ordinal);
    }
#endif

    [SkippableFact]
    public void The_hall_shows_its_top_and_bottom_bars_and_granted_coins_fly_into_the_coin_counter()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
#if !DEBUG
        Skip.If(true, "--grant is a flag of development builds");
#endif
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
            // A returning player: the sprites were painted by an earlier launch. A first launch paints them while the
            // coins fly, and a screenshot waits for them, so on a busy machine the coins could be gone by the shot.
            var warm = Path.Combine(dir, "warm.road");
            File.WriteAllLines(warm, ["wait-scene hall_main_scene1 60", "screenshot warm.png", "quit"]);
            var (warmCode, warmOutput) = TileBlast.Tests.Road.RoadProcess.Play(warm, data, dir, Display.Name);
            Assert.True(warmCode == 0, warmOutput);
            const string Top = "hall_top/body/";
            var script = Path.Combine(dir, "coins.road");
            File.WriteAllLines(script, ["wait-scene hall_main_scene1 60", "wait-for aniGold 60", "wait 1", "screenshot flying.png aniGold", "wait 5",
                $"screenshot settled.png aniGold {Top}coins/coin/icon {Top}lives/heart/icon {Top}lives {Top}lives/time {Top}lives/addlive hall_bottom/bar tab2/on hall_home/bg hall_top hall_bottom hall_home/startBtn/play",
                "quit"]);
            var (code, output) = TileBlast.Tests.Road.RoadProcess.Play(script, data, dir, Display.Name, "--grant", "coins=100");
            Assert.True(code == 0, output);

            var flying = NamedShot.Load(Path.Combine(dir, "flying.png"), output);
            Assert.True(flying.Share("aniGold", p => p is { R: > 200, G: > 140, B: < 90 }) > 0.2, "a flying coin " + flying.Seen("aniGold"));

            var settled = NamedShot.Load(Path.Combine(dir, "settled.png"), output);
            Assert.False(settled.Shows("aniGold"), "a coin is still flying");
            bool Gold((byte R, byte G, byte B) p) => p.R > 200 && p.G > 140 && p.R > p.B + 60;
            Assert.True(settled.Share(Top + "coins/coin/icon", Gold) > 0.25, "coin icon " + settled.Seen(Top + "coins/coin/icon"));
            Assert.True(settled.Share(Top + "lives/heart/icon", p => p.R > 150 && p.R > p.G + 80 && p.R > p.B + 40) > 0.15, "heart " + settled.Seen(Top + "lives/heart/icon"));
            var pill = settled.Share(settled.Of(Top + "lives"), p => p.R < 90 && p.B > p.R,
                settled.Of(Top + "lives/heart/icon"), settled.Of(Top + "lives/time"), settled.Of(Top + "lives/addlive"));
            Assert.True(pill > 0.7, $"lives pill: {pill:P0}, {settled.Seen(Top + "lives")}");
            Assert.True(settled.Share("hall_bottom/bar", p => p.B > 110 && p.B > p.G + 40) > 0.5, "bottom bar " + settled.Seen("hall_bottom/bar"));
            Assert.True(settled.Share("tab2/on", p => p is { R: > 200, G: > 120, B: < 110 }) > 0.3, "home tab lit " + settled.Seen("tab2/on"));
            // No coin left in the sky: it is sky blue all around the play button.
            var sky = settled.Share(settled.Of("hall_home/bg"), p => p.B > 180 && p.B > p.R + 30,
                settled.Of("hall_top"), settled.Of("hall_bottom"), settled.Of("hall_home/startBtn/play"));
            Assert.True(sky > 0.4, $"sky: {sky:P0}, {settled.Seen("hall_home/bg")}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
