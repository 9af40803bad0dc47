using Newtonsoft.Json.Linq;
using TileBlast.Engine.Controls;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Loss;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Player.Tasks;
using TileBlast.Startup;

namespace TileBlast.Tests.Boot;

/// <summary>The level session in the booted game: the level file it plays, what a started attempt counts, Escape.</summary>
[Collection("World")]
public sealed class LevelWiringTests
{
    /// <summary>The level lost and given up, back in the hall, and the same level started again from its play button.</summary>
    private const string LoseAndRetry = """
        robot lose
        wait-for PlayOnBtn 20
        click-on btnClose
        wait-for pupop_fail 10
        click-on btnClose
        wait-scene hall_main_scene1 20
        click-on play 20
        wait-for btnPlay 10
        click-on btnPlay
        wait-scene game_level_scene 20
        wait 3
        """;

    private static UserInfoModel Record => UserInfoModel.Current ?? throw new InvalidOperationException("no player record");

    private static LayerConfigModel Rules =>
        ModelManager.Instance.GetModel<LayerConfigModel>(LayerConfigModel.ModelKey) ?? throw new InvalidOperationException("no rules");

    private static GameLevelScene Scene => GameFacade.InstanceScene ?? throw new InvalidOperationException("no level scene");

    private static int PlayTimes => Record.GetInt("server", "medalMatch", "playTimes");

    private static int EnterGameCount => HallTaskModel.Instance.CollectCount.GetValueOrDefault(VmConst.HallTaskType.EnterGame);

    private static (bool IsFirst, int Level) FirstAttemptFlag => (Rules.GetBool("noMovesAd", "isFirst"), Rules.GetInt("noMovesAd", "currentLevel"));

    /// <summary>The analytics records of an event the game handed to the native side, oldest first.</summary>
    private static List<JObject> Records(int id)
    {
        var sdk = TileBlast.Platform.DesktopSdk.Current ?? throw new InvalidOperationException("no desktop SDK");
        return sdk.BiLogs.Where(l => l.Id == id).Select(l => JObject.Parse(l.Json!)).ToList();
    }

    /// <summary>The last entry record (204360009).</summary>
    private static JObject LastEntryRecord() => Records(204360009)[^1];

    [Fact]
    public void A_level_asked_for_at_start_opens_behind_the_games_name_without_the_curtain_and_a_later_entry_plays_it()
    {
        using var game = new BootedGame(new GameOptions { Level = 3 });
        var screen = GameLoadingScene.Instance ?? throw new InvalidOperationException("no loading screen");
        // Nothing is on the screen to cover yet: the switch runs at once and uncovers without the curtain.
        Assert.True(screen.isLogin);
        Assert.False(screen.bg!.GameObject.ActiveSelf);
        game.Play("wait-scene game_level_scene 20");
        Assert.Equal(3, Scene.currentLevel);
        GameBoot.EnterLevel(4);
        Assert.False(screen.isLogin);
        Assert.Equal(LoadingCurtain.CloseState, screen.bg.state);
        game.Play("wait-scene game_level_scene 20");
        Assert.Equal(4, Scene.currentLevel);
    }

    [Fact]
    public void A_level_asked_for_at_start_plays_its_downloaded_copy_when_one_is_present()
    {
        // The downloaded copy of level 3 is a board of its own: 4 x 3 cells and 33 moves.
        var doc = TileBlast.Tests.LevelScene.LevelWorld.Doc(["YRB", "RBY", "BYR", "GGO"], 33, [("redcubegoal", 5)], null, null);
        using var game = new BootedGame(new GameOptions { Level = 3 }, dataFolder: dir =>
        {
            var folder = Directory.CreateDirectory(Path.Combine(dir, TileBlast.Framework.Downloads.Util_DownloadZip.LevelDataFolder));
            File.WriteAllText(Path.Combine(folder.FullName, "0003.txt"), AES.AESEncrypt(doc.ToString(Newtonsoft.Json.Formatting.None)) + "\n");
        });
        game.Play("wait-scene game_level_scene 20");
        Assert.Equal((3, 4, 33), (Scene.gridWidth, Scene.gridHeight, Scene.level!.GetMoveCount()));
    }

    [Fact]
    public void A_started_level_counts_an_attempt_and_the_daily_task_only_its_first_attempt_is_first_and_its_records_carry_the_crown_reward()
    {
        using var game = new BootedGame(new GameOptions { Level = 12 });
        // The player carries a crown streak into the level: its reward is in the level's entry record.
        Record.Tree!["game"]!["crownData"]!["level"] = 2;
        Rules.Tree!["crown_layer"] = JObject.Parse("""{"config": {"level2": [[4096, 1], [8192, 2]]}}""");
        // The medal league runs: the attempt's start says which attempt it is.
        ActivityInfoModel.Current!.Tree!["league"] = new JObject { ["status"] = 2 };
        game.Play("wait-scene game_level_scene 30\nwait-for top_tip_window 3");
        var tip = ViewFactory.Instance.GetWindow<TileBlast.Hall.TopTipWindow>()!;
        Assert.True(tip.medalEnterCell!.ActiveSelf);
        // The league ends (giving up in it would take the medal-loss road).
        ActivityInfoModel.Current.Tree.Remove("league");
        game.Play("wait 3");
        Assert.Equal(12, Scene.currentLevel);
        Assert.Equal(12, Scene.level!.GetLevelIndex());
        Assert.Equal((1, 1), (PlayTimes, EnterGameCount));
        Assert.Equal((true, 12), FirstAttemptFlag);
        Assert.Equal("first", Scene.firstKey);
        Assert.Equal("120", (string?)LastEntryRecord()["crownReward"]);

        var (moves, boards) = (Records(204362019).Count, Records(204362020).Count);
        game.Play(LoseAndRetry);
        // The taps of the first attempt reported the same reward (the move and the board records).
        Assert.Equal("120", (string?)Records(204362019)[moves]["crownReward"]);
        Assert.Equal("120", (string?)Records(204362020)[boards]["crownReward"]);
        Assert.Equal(12, Scene.currentLevel);
        Assert.Equal((2, 2), (PlayTimes, EnterGameCount));
        Assert.Equal((false, 12), FirstAttemptFlag);
        Assert.Equal("no_first", Scene.firstKey);
        Assert.True(JToken.DeepEquals(Rules.Tree!["noMovesAd"], StoredFirstAttempt()));

        // A third attempt keeps the flag as it was, and what is stored still says so.
        game.Play(LoseAndRetry);
        Assert.Equal((false, 12), FirstAttemptFlag);
        Assert.Equal("no_first", Scene.firstKey);
        Assert.True(JToken.DeepEquals(Rules.Tree!["noMovesAd"], StoredFirstAttempt()));
    }

    /// <summary>The first-attempt entry of the layer config as it is stored.</summary>
    private static JToken? StoredFirstAttempt() =>
        JObject.Parse(TileBlast.Engine.Content.PlayerPrefs.GetStoredText(LayerConfigModel.ModelKey))["noMovesAd"];

    [Fact]
    public void A_level_won_at_its_first_attempt_earns_a_gold_medal_and_the_next_level_starts_its_own_count()
    {
        using var game = new BootedGame();
        game.Play(BootedGame.IntoFirstLevel);
        Assert.Equal(1, PlayTimes);
        Assert.Equal("000", (string?)LastEntryRecord()["crownReward"]);
        game.Play("""
            robot win
            wait-for continueBtn 30
            click-on continueBtn
            wait-scene game_level_scene
            wait 3
            """);
        Assert.Equal(2, Scene.currentLevel);
        Assert.Equal(1, Record.GetInt("server", "medalMatch", "goldCount"));
        Assert.Equal(1, PlayTimes);
        Assert.Equal((true, 2), FirstAttemptFlag);
    }

    [Fact]
    public void A_master_match_stage_loads_its_own_level_file_and_the_level_scene_knows_it_is_a_master_match_level()
    {
        using var game = new BootedGame();
        var match = MasterMatchModel.Instance;
        Assert.NotEmpty(match.stageLevels);
        (match.data.isEnter, match.data.status, match.data.stage) = (true, 2, 3);
        var stageFile = match.stageLevels[2];
        game.Play(BootedGame.IntoFirstLevel);
        Assert.NotEqual(Record.currentLevel, stageFile);
        Assert.True(GameLevelScene.IsMasterMatch);
        Assert.Equal(stageFile, ResourceManager.level.GetLevelIndex());
        Assert.Same(ResourceManager.level, Scene.level);
        // The stage is the level of the first-attempt flag; the top bar names the player's level, as the start banner does.
        Assert.Equal((true, 3), FirstAttemptFlag);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, TileBlast.Framework.Localisation.Word.GetWord("GS_left_title"), Record.currentLevel),
            Scene.currentLabel!.text);
    }

    [Fact]
    public void Escape_in_a_level_with_no_window_open_opens_the_quit_window_and_escape_again_closes_it()
    {
        using var game = new BootedGame();
        game.Play(BootedGame.IntoFirstLevel);
        Assert.Null(BaseWindow.topWindow);
        game.World.PressKey(KeyCode.Escape);
        game.World.Step();
        game.Play("wait-for pupop_quit 5");
        Assert.True(ViewFactory.Instance.IsWindowOpen<GameQuitWindow>());
        game.World.PressKey(KeyCode.Escape);
        game.World.Step(30);
        Assert.False(ViewFactory.Instance.IsWindowOpen<GameQuitWindow>());
        Assert.NotNull(GameFacade.InstanceScene);
    }
}
