using TileBlast.Tests.Road;

namespace TileBlast.Tests.Hall.Home;

/// <summary>
/// The hall of a launched game, for a returning player on level 2: the return sequence has run and lowered the
/// hall's input mask, so the play button takes the tap and opens the level start popup, whose play button starts
/// the level with one life.
/// </summary>
public sealed class HomeLaunchTests
{
    [Fact]
    public void A_returning_player_taps_play_reaches_the_start_popup_and_enters_the_level()
    {
        var dir = Directory.CreateTempSubdirectory("tb-hall-home").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"KEY_IS_FIRST_TIME\": 0, \"KEY_GUEST_INFO\": \"{\\\"server\\\": {\\\"currentLevel\\\": 2}}\"}");
            var script = Path.Combine(dir, "home.road");
            File.WriteAllText(script, string.Join('\n',
                "wait-scene hall_main_scene1",
                "click-on play",
                "click-on pupop_start_booster/Background/btnPlay",
                "wait-scene game_level_scene",
                "expect level 2",
                "expect lives 9",
                "quit"));
            var (code, output) = RoadProcess.Play(script, data, dir, null, "--headless");
            Assert.True(code == 0, output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
