/*
 * Boots the game as a returning player and counts the listeners on the notice bus after each of
 * twenty language switches, then after each of twenty trips into a level and back. The count after
 * the first switch is the measure for both loops, so a single listener left behind by any later
 * round fails the test. Counts are taken only once InHall holds and some further steps have run.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Hall;
using TileBlast.LevelScene;
using TileBlast.Startup;

namespace TileBlast.Tests.Boot;

/// <summary>
/// The notice bus of the booted game over many restarts and level round trips: the listeners of views that are
/// gone (shown or never woken) leave with them, so the bus holds the same listeners after the twentieth as after
/// the first.
/// </summary>
[Collection("World")]
public sealed class ListenerLeakTests
{
    /// <summary>
    /// Runs before the start, as the game reads its saves while booting. The record is stored as
    /// JSON text inside the JSON file.
    /// </summary>
    private static void WriteReturningPlayer(string dir) => File.WriteAllText(Path.Combine(dir, "prefs.json"),
        new JObject
        {
            ["KEY_IS_FIRST_TIME"] = 0,
            [VmConst.KEY_GUEST_INFO] = new JObject { ["server"] = new JObject { ["currentLevel"] = 12 } }.ToString(Newtonsoft.Json.Formatting.None),
        }.ToString());

    /// <summary>
    /// The pattern holds when there is no loading screen or its status is none; the scene name
    /// alone could match while the screen is still up.
    /// </summary>
    private static bool InHall(BootedGame game) => game.World.StepUntil(() =>
        SceneManager.ActiveScene.Name == HallMainScene.SceneName && GameLoadingScene.Instance is not { _status: not loadingSceneStatus.none }, 6000);

    [Fact]
    public void Twenty_language_switches_and_twenty_level_round_trips_leave_the_bus_as_the_first_did()
    {
        using var game = new BootedGame(dataFolder: WriteReturningPlayer);
        var bus = EventManager.Instance;
        Assert.True(InHall(game));
        game.World.Step(30);

        // Neighbouring entries differ, also from the last back to the first, so each round after
        // the first is a real change.
        string[] languages = ["German", "Japanese", "English"];
        var counts = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            LanguageManager.Instance.ChangeLanguage(languages[i % languages.Length]);
            // Lets the switch begin; otherwise InHall could pass at once on the hall being left.
            game.World.Step(2);
            Assert.True(InHall(game), $"switch {i + 1}");
            game.World.Step(30);
            counts.Add(bus.CountAllListeners());
        }
        Assert.True(counts.All(c => c == counts[0]), "listeners after each switch: " + string.Join(", ", counts));

        var afterSwitches = counts[0];
        counts.Clear();
        for (var i = 0; i < 20; i++)
        {
            GameBoot.EnterLevel(12);
            Assert.True(game.World.StepUntil(() => GameFacade.InstanceScene is not null && GameLoadingScene.Instance is not { _status: not loadingSceneStatus.none }, 6000), $"level {i + 1}");
            game.World.Step(10);
            GameFacade.Instance.BackHall();
            game.World.Step(2);
            Assert.True(InHall(game), $"back from level {i + 1}");
            game.World.Step(30);
            counts.Add(bus.CountAllListeners());
        }
        Assert.True(counts.All(c => c == afterSwitches), $"listeners after each round trip (after the switches: {afterSwitches}): " + string.Join(", ", counts));
        // Equal counts could hide a listener registered twice in every round, so the log is
        // searched for that too.
        Assert.DoesNotContain(game.LogLines, l => l.Text.StartsWith("notice registered twice", StringComparison.Ordinal));
    }
}
