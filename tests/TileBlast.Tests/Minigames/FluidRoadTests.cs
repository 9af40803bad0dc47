/*
 * Plays the fluid mini-game in the booted game by scripts of clicks and waits, then looks at the
 * scene, the model and the logged records. The shared script wins level 1, opens the start window
 * from its complete window and enters the small level; each test goes on from there or from the
 * hall. Play runs its script to the end before returning, so the checks after it see the state the
 * last wait left. The last test boots no game and only checks that configuration and terrains
 * match.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Minigames.Fluid;
using TileBlast.Minigames.MariVel;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Minigames;

/// <summary>The fluid mini-game in the booted game: from the level-complete window into a small level and back.</summary>
[Collection("World")]
public sealed class FluidRoadTests
{
    /// <summary>Level 1 won: its complete window offers the mini-game (level 2 opens it), whose start window starts it.</summary>
    private const string IntoTheGame = BootedGame.IntoFirstLevel + """
        robot win
        wait-for gameFishTran 30
        click-on gameFishTran
        wait-for startBtn 10
        click-on startBtn
        wait-scene FluidFish 20
        wait 2
        """;

    /// <summary>A road click on the place of a world point, in design points from the top left.</summary>
    private static string ClickOn(Vector3 world)
    {
        // Screen points count up from the bottom and road clicks count down from the top, so y is
        // flipped before both are scaled to 540 by 960. The invariant culture keeps the script
        // text the same on any machine.
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return string.Format(CultureInfo.InvariantCulture, "click {0:0} {1:0}", screen.X * 540 / Screen.Width, (Screen.Height - screen.Y) * 960 / Screen.Height);
    }

    private static IEnumerable<int> Records() => DesktopSdk.Current!.BiLogs.Select(b => b.Id);

    [Fact]
    public void Pulling_the_pin_of_the_first_small_level_wins_and_the_claim_marks_the_pass_and_grants_the_rewards_in_the_hall_once()
    {
        using var game = new BootedGame();
        game.Play(IntoTheGame);
        var model = GameFishModel02.Instance;
        Assert.Equal(1, FluidFishScene.levelId);
        Assert.Equal("Level01Terrain", GameObject.FindObjectOfType<FluidFishScene>()!.terrain!.Name);
        var pin = GameObject.FindObjectOfType<KeyMove>()!;
        // The rewards and the coin count are read before the claim, so the check can compare the
        // gain with what was drawn when the small level was armed.
        var rewards = model.GetRewardItemConfigArr();
        Assert.NotEmpty(rewards);
        var coins = PropHelper.GetPropCount(1);

        // The script ends with 3 s in the hall, since the grant happens there and not at the claim
        // itself.
        game.Play(ClickOn(pin.Transform.Find("Key")!.Position) + "\nwait-for claimBtn 20\nclick-on claimBtn\nwait-scene hall_main_scene1 20\nwait 3");

        Assert.True(model.data.smallLevelPass);
        Assert.True(model.data.smallLevelReward);
        var coinReward = rewards.Where(r => r.id == 1).Sum(r => r.count);
        Assert.Equal(coins + coinReward, PropHelper.GetPropCount(1));
        Assert.Equal("Success_Window", model.biPosition);
        foreach (var id in new[] { 204364001, 204364002, 204364003, 204364004, 204364005 }) Assert.Contains(id, Records());
        // Finding this record exactly once shows that the grant did not run a second time.
        Assert.Single(Records(), id => id == 204364005);
    }

    [Fact]
    public void The_hall_aquarium_button_shows_the_open_entrance_and_its_tap_opens_the_start_window()
    {
        using var game = new BootedGame();
        game.Play(WiringTests.FirstRoad);
        var button = GameObject.FindObjectOfType<TileBlast.Minigames.Aquarium.HallMarivelBtn>()!;
        Assert.True(button.gameFishTran!.GameObject.ActiveInHierarchy);
        // An empty number label means the game is open now; otherwise it would show the levels to
        // go.
        Assert.Equal(("Hall", ""), (GameFishModel02.Instance.biPosition, button._numLevel));
        game.Play("click-on rightLayout/gameFish\nwait-for startBtn 10");
        Assert.NotNull(GameObject.FindObjectOfType<FishGameStartWindow>());
        Assert.Contains(DesktopSdk.Current!.BiLogs, b => b.Id == 204364002 && b.Json!.Contains("Hall", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hazard_reaching_the_fish_loses_and_the_fail_window_retries_the_same_small_level()
    {
        using var game = new BootedGame();
        game.Play(IntoTheGame);
        var model = GameFishModel02.Instance;
        var armed = model.data.beginSeconds;
        var scene = GameObject.FindObjectOfType<FluidFishScene>()!;
        bool? reported = null;
        var report = scene.fishCollect!._cbFun!;
        // The callback is wrapped, not replaced: the test notes the result and the scene still
        // gets it, without which no fail window would open.
        scene.fishCollect._cbFun = r => { reported = r; report(r); };

        // A hazard reaches the fish: lost; the fail window opens a second after the report.
        scene.fishCollect.OnTriggerEnter2D(new GameObject("stray").AddComponent<Spike>().GameObject.AddComponent<Engine.Physics.Rigidbody2D>());
        // This also fails on null, so it proves that the loss was reported within the contact
        // call, with no frame in between.
        Assert.False(reported);
        game.Play("wait 0.5");
        Assert.Null(GameObject.FindObjectOfType<FishGameFailWindow>());
        Assert.True(scene.closeBtn!.ActiveSelf);
        game.Play("wait-for retryBtn 3\nclick-on retryBtn\nwait-scene FluidFish 20\nwait 2");

        Assert.Equal(1, FluidFishScene.levelId);
        // A retry plays the same armed small level, so its start time is unchanged and the time
        // limit goes on running.
        Assert.Equal(armed, model.data.beginSeconds);
        Assert.False(model.data.smallLevelPass);
        Assert.NotNull(GameObject.FindObjectOfType<FishCollect>());
    }

    [Fact]
    public void Every_small_level_of_the_built_in_configuration_has_a_terrain_with_a_goal_fish_a_pool_and_a_pin()
    {
        using var world = new TileBlast.Tests.Support.GameWorld();
        // The configuration comes from the shipped resource file, so a small level added there
        // without a complete terrain fails this test.
        var config = GameFishModel02.ParseConfig(Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(
            Path.Combine(AppContext.BaseDirectory, "Resources", "Configs", "GameFishModel02.json"))));
        Assert.NotEmpty(config.smallLevelArr);
        // The templates must be registered before the first Load, which looks up the terrains. The
        // searches below pass true so that inactive children count too.
        Templates.RegisterAssembly(typeof(FluidFishScene).Assembly);
        foreach (var level in config.smallLevelArr)
        {
            var template = TileBlast.Engine.Content.Resources.Load<GameObject>(FluidFishScene.TerrainPath(level.levelId));
            Assert.True(template is not null, "no terrain for small level " + level.levelId);
            Assert.Single(template.GetComponentsInChildren<FishCollect>(true));
            Assert.NotEmpty(template.GetComponentsInChildren<Pool>(true));
            Assert.True(template.GetComponentsInChildren<KeyMove>(true).Count + template.GetComponentsInChildren<KeyRotate>(true).Count > 0);
        }
        // The number is padded to two digits, and longer numbers are left whole.
        Assert.Equal("Level07Terrain", FluidFishScene.TerrainPath(7));
        Assert.Equal("Level112Terrain", FluidFishScene.TerrainPath(112));
    }
}
