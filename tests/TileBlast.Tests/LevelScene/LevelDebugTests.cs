/*
 * Boots the game on a level with the developer flag on or off, calls the scene's debug handlers
 * directly and reads the results from statics such as Time.TimeScale, Const and GameFacade. A
 * handler that restarts the level replaces the scene object, so those tests keep the old scene and
 * poll until another one is alive. The flags, the time scale and the tuning numbers outlive a
 * game; they are reset after each test, and the shared collection keeps these tests from running
 * in parallel with others in it.
 */
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.LevelScene;
using TileBlast.Player;
using TileBlast.Startup;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.LevelScene;

/// <summary>
/// The level's developer controls in the booted game: shown only for a developer (a debug build or a debug
/// account), each handler changes the running level as its button says, and a player's game refuses them all.
/// </summary>
[Collection("World")]
public sealed class LevelDebugTests : IDisposable
{
    /// <summary>
    /// Read from the facade at each use, so after a restart it means the new scene; a test that
    /// compares scenes must copy it to a local first.
    /// </summary>
    private static GameLevelScene Scene => GameFacade.InstanceScene!;

    /// <summary>
    /// xUnit calls this after each test and each theory row, when the test's own using has already
    /// disposed the game.
    /// </summary>
    public void Dispose()
    {
        DeveloperMode.DebugBuild = false;
        ShellFacade.IsDebug = false;
        GameLevelScene.DebugEnabled = false;
        Time.TimeScale = 1;
        Const.ResetTuning();
    }

    /// <summary>
    /// The flag is set before the game is constructed, so the whole boot runs under it.
    /// </summary>
    private static BootedGame Boot(bool debugBuild, int level = 12)
    {
        DeveloperMode.DebugBuild = debugBuild;
        var game = new BootedGame(new GameOptions { Level = level });
        game.Play("wait-scene game_level_scene 30\nwait 3\n");
        return game;
    }

    /// <summary>
    /// Polls at most 300 times 0.1, so 30 seconds of script time. Running out does not fail by
    /// itself: an unchanged scene fails the first assert, and a null scene throws at the level
    /// read.
    /// </summary>
    private static void WaitForLevel(BootedGame game, int level, GameLevelScene before)
    {
        for (var i = 0; i < 300 && (GameFacade.InstanceScene is null || GameFacade.InstanceScene == before || !GameFacade.InstanceScene.IsAlive); i++) game.Play("wait 0.1\n");
        Assert.NotSame(before, GameFacade.InstanceScene);
        Assert.Equal(level, Scene.currentLevel);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void The_debug_button_shows_for_a_debug_build_or_a_debug_account_and_opens_the_node(bool debugBuild, bool debugAccount, bool shown)
    {
        // Boot returns with the level already running, so the account flag has to be in place
        // before it.
        ShellFacade.IsDebug = debugAccount;
        using var game = Boot(debugBuild);
        Assert.Equal(shown, Scene.debugButton!.ActiveSelf);
        Assert.False(Scene.debugNode!.ActiveSelf);
        // Called even where the button is hidden, which shows that the handler itself refuses and
        // does not rely on the button.
        Scene.OnDebugButton();
        Assert.Equal(shown, Scene.debugNode.ActiveSelf);
        Assert.Equal(shown, GameLevelScene.DebugEnabled);
        if (!shown) return;
        Scene.OnDebugButton();
        Assert.False(Scene.debugNode.ActiveSelf);
    }

    [Fact]
    public void Moves_speed_and_win_act_on_the_running_level()
    {
        using var game = Boot(debugBuild: true);
        var moves = Scene.moveCount;
        Scene.OnClickReduceMovesBtn();
        Assert.Equal(moves - 4, Scene.moveCount);

        // While nothing has been typed in the speed field, the button toggles between the fast and
        // the normal speed.
        Scene.OnCLickChangeSpeedBtn();
        Assert.Equal(GameLevelScene.FastSpeed, Time.TimeScale);
        Scene.OnCLickChangeSpeedBtn();
        Assert.Equal(GameLevelScene.NormalSpeed, Time.TimeScale);
        // The order matters: 2.5 is applied first, so that "fast", 0 and -3 can be seen to leave
        // it alone, and then 1 is accepted.
        foreach (var (typed, speed) in new[] { ("2.5", 2.5f), ("fast", 2.5f), ("0", 2.5f), ("-3", 2.5f), ("1", 1f) })
        {
            Scene.debugSpeed!.Text = typed;
            Scene.OnCLickChangeSpeedBtn();
            Assert.Equal(speed, Time.TimeScale);
        }

        Scene.onClickWinLevel();
        game.Play("wait 1\n");
        Assert.True(Scene.Result);
    }

    [Fact]
    public void The_item_sizes_and_the_level_loader_start_the_typed_level_again()
    {
        using var game = Boot(debugBuild: true);
        // An empty field takes its default, a number its value; no number, or a size below 2, keeps the size.
        Scene.debugRocket!.Text = "";
        Scene.debugBomb!.Text = "six";
        Scene.debugDisco!.Text = "8";
        Scene.debugLevelName!.Text = "";
        var before = Scene;
        Scene.OnClickItemOK();
        // The empty rocket field gives 3, "six" leaves the bomb at 7 and "8" is taken. These
        // numbers change at once, whereas the needed sizes are checked after the restart.
        Assert.Equal((3, 7, 8), (Const.ITEM_ACT_NUM.ROCKET, Const.ITEM_ACT_NUM.BOMB, Const.ITEM_ACT_NUM.DISCO));
        WaitForLevel(game, 12, before);
        Assert.Equal((3, 7, 8), (Const.ITEM_NEED_NUM.ROCKET, Const.ITEM_NEED_NUM.BOMB, Const.ITEM_NEED_NUM.DISCO));

        game.Play("wait 3\n");
        before = Scene;
        Scene.debugLevelName!.Text = "15";
        Scene.OnClickLoadMap();
        WaitForLevel(game, 15, before);
        Assert.Equal(15, UserInfoModel.Current!.currentLevel);

        game.Play("wait 3\n");
        before = Scene;
        // Counts from the level just loaded, 15, and so starts 16.
        Scene.OnClickNextLevel();
        WaitForLevel(game, 16, before);
    }

    [Fact]
    public void A_players_game_refuses_every_debug_handler()
    {
        using var game = Boot(debugBuild: false);
        var moves = Scene.moveCount;
        // All three inputs are ones a developer's game could accept, so a refusal cannot be put
        // down to bad text.
        Scene.debugSpeed!.Text = "3";
        Scene.debugLevelName!.Text = "40";
        Scene.debugRocket!.Text = "2";
        var scene = Scene;
        Scene.OnClickReduceMovesBtn();
        Scene.OnCLickChangeSpeedBtn();
        Scene.OnClickItemOK();
        Scene.OnClickLoadMap();
        Scene.OnClickNextLevel();
        Scene.onClickWinLevel();
        Scene.StartRegularRobotTester();
        // Gives a wrongly started level switch or win time to show before the state is compared.
        game.Play("wait 2\n");
        Assert.Same(scene, GameFacade.InstanceScene);
        Assert.Equal((moves, 1f, 12, 5, (bool?)null, false), (Scene.moveCount, Time.TimeScale, UserInfoModel.Current!.currentLevel, Const.ITEM_ACT_NUM.ROCKET, Scene.Result, RobotHelper.IsInRobotState));
    }
}
