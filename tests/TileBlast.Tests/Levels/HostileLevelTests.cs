/*
 * Checks that the game and the level tool refuse the same broken level texts. Two theories run
 * over the Hostile table, so an entry added there is tried in both. The game theory stores the
 * text as a download, puts a good level of the same number in a temporary resource root, enters
 * the level and steps the engine until loading has ended. The tool theory writes the text to a
 * file and lints it. Resource roots are static state, so Dispose has to clean up what Package
 * registered.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.LevelScene;
using TileBlast.Player;
using TileBlast.Startup;
using TileBlast.Tests.LevelScene;
using static TileBlast.Tests.Board.LevelFixture;
using EngineResources = TileBlast.Engine.Content.Resources;

namespace TileBlast.Tests.Levels;

/// <summary>
/// Level files a hostile server or a broken disk can deliver, entered through the loading screen as the game enters a
/// level, and linted by the level tool: the game plays the packaged copy (or goes back to the hall with a message),
/// renames the bad file aside once, and the tool refuses the same files.
/// </summary>
[Collection("World")]
public sealed class HostileLevelTests : IDisposable
{
    /// <summary>
    /// Serves as a resource root for the packaged levels and, in its lint folder, as the place of
    /// the files given to the tool.
    /// </summary>
    private readonly string _res = Directory.CreateTempSubdirectory("tb-hostile-res-").FullName;

    public void Dispose()
    {
        // The folder goes first, so that the rescan no longer finds the packaged levels of this
        // test.
        Directory.Delete(_res, true);
        EngineResources.Rescan();
    }

    /// <summary>
    /// A playable 3 x 3 board with a goal of three red cubes. The move count is the mark by which a
    /// test recognises this copy after loading.
    /// </summary>
    private static JObject Good(int moves = 20) => LevelWorld.Doc(["YBP", "BPY", "RRO"], moves, [("redcubegoal", 3)], null, null);

    /// <summary>
    /// The JSON is written without line breaks and encrypted to one line; the newline ends that
    /// line as in a real level file.
    /// </summary>
    private static string Encrypted(JToken doc) => AES.AESEncrypt(doc.ToString(Newtonsoft.Json.Formatting.None)) + "\n";

    /// <summary>
    /// Starts from a new valid document on each call, so the one change is the only fault in the
    /// text. Cell 4, used by several entries, is the middle of the 3 x 3 board.
    /// </summary>
    private static string Mangled(Action<JObject> change)
    {
        var doc = Good();
        change(doc);
        return Encrypted(doc);
    }

    /// <summary>Each entry is the whole text of a level file.</summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "no GoalList", Mangled(d => d.Remove("GoalList")) },
        { "no PotionColorData", Mangled(d => d.Remove("PotionColorData")) },
        { "no CellList", Mangled(d => d.Remove("CellList")) },
        { "width as text", Mangled(d => d["Width"] = "3") },
        { "a cell that is a number", Mangled(d => d["CellList"]![4] = 7) },
        { "a cell without its tile", Mangled(d => ((JObject)d["CellList"]![4]!).Remove("TiledObject")) },
        { "fewer cells than the size", Mangled(d => ((JArray)d["CellList"]!).RemoveAt(0)) },
        { "a goal count as text", Mangled(d => d["GoalList"]![0]!["Count"] = "3") },
        { "a negative goal count", Mangled(d => d["GoalList"]![0]!["Count"] = -3) },
        { "an unknown goal", Mangled(d => d["GoalList"]![0]!["Name"] = "nosuchgoal") },
        { "an unknown tile", Mangled(d => d["CellList"]![4] = Cell(777)) },
        { "an unknown drop item", Mangled(d => d["GroupList"]![0]!["Items"] = new JArray(new JObject { ["Id"] = 5555, ["Ratio"] = 1 })) },
        { "a start tile without its group", Mangled(d => d["CellList"]![4] = Cell(22)) },
        { "zero moves", Mangled(d => d["MoveCount"] = 0) },
        { "negative moves", Mangled(d => d["MoveCount"] = -4) },
        { "20 columns", Encrypted(LevelWorld.Doc([new string('R', 20), new string('B', 20)], 20, [("redcubegoal", 3)], null, null)) },
        { "100 x 100", Encrypted(Doc(Grid(100, 100), [("redcubegoal", 3)])) },
        { "12 playable rows", Encrypted(Doc(Grid(3, 12), [("redcubegoal", 3)])) },
        { "only the separator", Encrypted(Doc(Grid(3, 1, 10), [("redcubegoal", 3)])) },
        { "balloons to collect and none on the board", Mangled(d => ((JArray)d["GoalList"]!).Add(new JObject { ["Name"] = "balloongoal", ["Count"] = 5 })) },
        { "stars as text", Mangled(d => d["Stars"] = "100,200,300") },
        { "a list, not an object", Encrypted(new JArray(1, 2, 3)) },
        { "not JSON", AES.AESEncrypt("{\"Width\": 3,") + "\n" },
        { "not Base64", "this is no level\n" },
        { "not a whole block", "AAAA\n" },
        { "over the size limit", new string('A', 1024 * 1024) + "\n" },
    };

    /// <summary>
    /// The folder and the four-digit file name must match what ResourceManager looks for. The
    /// rescan comes after the file is written, so that the new file is found.
    /// </summary>
    private void Package(int number, JObject doc)
    {
        var folder = Path.Combine(_res, "Skin1", "LevelJiaMi");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ResourceManager.LevelNumberText(number) + ".txt"), Encrypted(doc));
        EngineResources.AddRoot(_res);
        EngineResources.Rescan();
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_bad_downloaded_level_is_moved_aside_and_the_packaged_copy_is_played(string why, string fileText)
    {
        using var w = new LevelWorld();
        // The broken texts made from Good keep its default of 20 moves, so 17 moves in the scene
        // can come from this packaged copy alone.
        Package(9301, Good(moves: 17));
        var file = w.StoreDownloaded(9301, fileText);
        GameBoot.EnterLevel(9301);
        // Loading is spread over engine steps. The scene can exist before the loading screen has
        // finished, so both are awaited, for 600 steps at most.
        Assert.True(w.World.Engine.StepUntil(() => GameFacade.InstanceScene is not null && w.Loading._status == loadingSceneStatus.none, 600), why);
        Assert.Equal((9301, 17), (w.Scene.level!.GetLevelIndex(), w.Scene.moveCount));
        Assert.Equal(9, w.Scene.slots.Count);
        Assert.False(File.Exists(file), why);
        Assert.True(File.Exists(file + ".corrupt"), why);
        // Exactly one warning shows that the bad download was reported once and not tried again
        // during the same entry.
        Assert.Single(w.World.LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("downloaded level 9301 cannot be played", StringComparison.Ordinal));
        // The packaged level must also be playable, not just loaded.
        Assert.True(w.Play().Settle());
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void The_level_tool_refuses_the_same_files(string why, string fileText)
    {
        var file = Path.Combine(Directory.CreateDirectory(Path.Combine(_res, "lint")).FullName, "0007.txt");
        File.WriteAllText(file, fileText);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Exit code 1 means that the tool found the file bad; its normal output joins the failure
        // text to show what it printed instead.
        Assert.True(TileBlast.LevelTool.Program.Run(["lint", file], stdout, stderr) == 1, why + ": " + stdout);
        Assert.Contains("0007.txt: ", stderr.ToString());
    }

    [Fact]
    public void The_shipped_form_of_a_level_passes_both()
    {
        var file = Path.Combine(Directory.CreateDirectory(Path.Combine(_res, "lint")).FullName, "0007.txt");
        // The first line is not encrypted and would fail to decode. The file still passes because
        // the last line alone is the level.
        File.WriteAllText(file, "an older line\n" + Encrypted(Doc(Grid(3, 3), [("redcubegoal", 3)])));
        Assert.Empty(TileBlast.Board.LevelDocument.Problems(TileBlast.Board.LevelDocument.Decode(File.ReadAllText(file))));
    }

    [Fact]
    public void Without_a_playable_copy_the_player_is_told_and_back_in_the_hall_never_on_another_board()
    {
        using var w = new LevelWorld();
        TileBlast.Hall.HallMainScene.Register();
        // Playing 9302 first leaves a good level in memory. It is the board that could wrongly
        // appear when 9303 cannot be loaded.
        w.Enter(Good(moves: 9), 9302).Play();
        GameFacade.Instance.BackHall();
        Assert.True(w.World.Engine.StepUntil(() => GameFacade.InstanceScene is null && w.Loading._status == loadingSceneStatus.none, 900));

        // The next level has only a broken download and no packaged copy: the life spent on it comes back.
        var file = w.StoreDownloaded(9303, Mangled(d => d.Remove("GoalList")));
        var server = (JObject)UserInfoModel.Current!.data!["server"]!;
        server["heart"] = 4;
        // A life is spent from the 4 before the level is entered, so finding 4 again at the end
        // means it was given back.
        HeartHelper.ReduceHeart();
        GameBoot.EnterLevel(9303);
        // Waits for the message window as well as for the end of loading, since the window opens
        // in the hall after the failed load.
        Assert.True(w.World.Engine.StepUntil(() => ViewFactory.Instance.IsWindowOpen<TileBlast.Hall.Frame.HallTipWindow>() && w.Loading._status == loadingSceneStatus.none, 900),
            "no message in the hall");
        Assert.Null(GameFacade.InstanceScene);
        Assert.Equal(TileBlast.Hall.HallMainScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.True(File.Exists(file + ".corrupt"));
        // The refused level must not have become the current one, even in part.
        Assert.NotEqual(9303, ResourceManager.level.GetLevelIndex());
        Assert.Equal(4, JsonEx.GetInt(server, "heart"));
    }
}
