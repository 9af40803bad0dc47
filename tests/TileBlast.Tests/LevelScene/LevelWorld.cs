using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.LevelScene;
using TileBlast.Startup;
using TileBlast.Tests.Board;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.LevelScene;

/// <summary>
/// A headless level attempt: the engine, the bus and the board registries reset, the level scene and the loading
/// screen registered, and a level built from rows of letters (top row first, as <see cref="BoardWorld.Tiles"/>)
/// entered through the loading screen as the game enters it. Notices on the bus are recorded in order.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public GameWorld World { get; }
    public List<(string Name, object? Payload)> Notices { get; } = new();
    public SoundLog Sounds { get; }
    public TileBlast.Board.Level Level { get; private set; } = new(0);

    private static readonly string[] Watched =
    [
        Const.Event.NOTICE_GOAL_COMPLETE, Const.Event.NOTICE_CHANGE_MOVE, Const.Event.NOTICE_STAET_ANI_FINISH,
        Const.Event.NOTICE_COLLECTION_ANI_FINISH, Const.Event.NOTICE_FALL_FINISH, "NOTICE_LOADING_FINISH",
        Const.Event.NOTICE_TOUCH_SUCCESSFUL, Const.Event.NOTICE_GAMESCENE_INIT_FINISH,
    ];

    public LevelWorld(int seed = 7)
    {
        World = new GameWorld().CaptureLog();
        Reset();
        Sounds = new SoundLog();
        GameRandom.InitState(seed);
        TileBlast.Art.ArtKit.Install();
        Templates.RegisterAssembly(typeof(GameBoot).Assembly);
        TileBlast.Player.PlayerModels.Provide(ModelManager.Instance);
        ViewSetup.Install();
        LevelSceneBuilder.Register();
        TileBlast.Hall.HallMainScene.Register();
        TileBlast.Hall.StandInPages.Register();
        SceneManager.SceneLoaded += CountHall;
        var owner = new object();
        foreach (var n in Watched) EventManager.Instance.RegisterListener(n, p => Notices.Add((n, p)), owner);
    }

    private static void Reset()
    {
        BoardWorld.ResetBoardState();
        GameFacade.InstanceScene = null;
        GameFacade.ClearInstance();
        HallFacade.ClearInstance();
        BoardWorld.ResetLevelState();
        ResourceManager.ResetLevel();
        VmConst.ServerLevelDataDir = "";
        // The way back to the hall uploads the record when the socket is connected: a socket left open by an
        // earlier test would take this world, which has no synchronisation, down that road.
        TileBlast.Protocol.TCP.ResetStatics();
    }

    public GameLevelScene Scene => GameFacade.InstanceScene ?? throw new InvalidOperationException("no level scene");
    public GameLoadingScene Loading => GameLoadingScene.Instance ?? throw new InvalidOperationException("no loading screen");
    public CollectionManager Goals => CollectionManager.Instance ?? throw new InvalidOperationException("no goal registry");

    public static JObject Doc(string[] rows, int moves, (string Name, int Count)[] goals, int[]? drops, float[]? stars)
    {
        var grid = rows.Select(r => r.Select(ch => BoardWorld.Tiles[ch]).ToArray()).ToArray();
        var doc = LevelFixture.Doc(grid, goals, [LevelFixture.Group("group1", 1, 100, [], (drops ?? [4]).Select(id => (id, 0)).ToArray())], null, moves);
        if (stars is not null) doc["Stars"] = new JArray(stars.Select(s => (object)s).ToArray());
        return doc;
    }

    /// <summary>Enters the level through the loading screen and steps until the screen has uncovered it.</summary>
    public LevelWorld Enter(string[] rows, int number = 10, int moves = 20, (string Name, int Count)[]? goals = null,
        int[]? drops = null, float[]? stars = null)
    {
        return Enter(Doc(rows, moves, goals ?? [("redcubegoal", 10)], drops, stars), number);
    }

    /// <summary>The data folder of this world; the download component keeps its level files under it.</summary>
    public string DataDir { get; } = Directory.CreateTempSubdirectory("tb-levelworld-").FullName;
    private string? _previousDataPath;

    /// <summary>
    /// Enters a level document as the game reads it: stored as a downloaded level file (encrypted, last line), found,
    /// checked and loaded by the level loader during the loading screen's preload.
    /// </summary>
    public LevelWorld Enter(JObject doc, int number = 10)
    {
        StoreLevel(number, doc);
        GameBoot.EnterLevel(number);
        Assert.True(World.Engine.StepUntil(() => GameFacade.InstanceScene is not null && Loading._status == loadingSceneStatus.none, 600), "the level never opened");
        Level = Scene.level ?? Level;
        return this;
    }

    /// <summary>
    /// Enters a document the loader would refuse (a board wider than the screen) to exercise the board code on it:
    /// a plain level of the same number is stored and read, then the document takes its place in memory, where the
    /// loader keeps a level it has read already.
    /// </summary>
    public LevelWorld EnterUnchecked(string[] rows, int number = 10, (string Name, int Count)[]? goals = null)
    {
        var lv = new TileBlast.Board.Level(number);
        lv.Load(Doc(rows, 20, goals ?? [("redcubegoal", 10)], null, null));
        StoreLevel(number, Doc(["YBP", "BPY", "RRO"], 20, [("redcubegoal", 1)], null, null));
        Assert.True(ResourceManager.LoadLevel(number));
        ResourceManager.level = lv;
        GameBoot.EnterLevel(number);
        Assert.True(World.Engine.StepUntil(() => GameFacade.InstanceScene is not null && Loading._status == loadingSceneStatus.none, 600), "the level never opened");
        Level = Scene.level ?? Level;
        return this;
    }

    /// <summary>
    /// Stores a document as the downloaded level file of a number, encrypted as the server's are, so the level's entry
    /// loads it as it loads any level; the level in memory is forgotten.
    /// </summary>
    public string StoreLevel(int number, JObject doc) =>
        StoreDownloaded(number, AES.AESEncrypt(doc.ToString(Newtonsoft.Json.Formatting.None)) + "\n");

    /// <summary>Writes a downloaded level file where the download component keeps them (any text, for hostile files).</summary>
    public string StoreDownloaded(int number, string fileText, bool side = false)
    {
        _previousDataPath ??= Application.PersistentDataPath;
        Application.PersistentDataPath = DataDir;
        TileBlast.Framework.Downloads.Util_DownloadZip.Create();
        Assert.StartsWith(DataDir, VmConst.ServerLevelDataDir, StringComparison.Ordinal);
        Directory.CreateDirectory(VmConst.ServerLevelDataDir);
        ResourceManager.ResetLevel();
        var file = Path.Combine(VmConst.ServerLevelDataDir, (side ? "b" : "") + ResourceManager.LevelNumberText(number) + ".txt");
        File.WriteAllText(file, fileText);
        return file;
    }

    /// <summary>Steps until the start banner has ended and the touch shield is down.</summary>
    public LevelWorld Play()
    {
        Assert.True(World.Engine.StepUntil(() => !Scene.SwallowShown, 600), "the board never opened");
        Notices.Clear();
        return this;
    }

    public Slot Cell(int x, int y) => LevelManager.slots[x * LevelManager.gridHeight + y];

    public void Step(int frames = 1) => World.Engine.Step(frames);

    public void Seconds(float s) => World.Engine.Step((int)MathF.Ceiling(s * 60));

    /// <summary>Steps until gravity is idle and no flight is in the air.</summary>
    public bool Settle(int maxFrames = 3000)
    {
        Step();
        return World.Engine.StepUntil(() => !FallManager.IsBusy() && !FallManager.waitUpdateGroup && FallManager.TouchedCount(Const.TOAWAKE_TYPE.CUBE) == 0
                                            && (CollectionManager.Instance?.CheckAniIsFinish() ?? true), maxFrames);
    }

    public int Count(string notice) => Notices.Count(n => n.Name == notice);

    public bool Logged(string part) => World.LogLines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>How many times the hall scene was entered.</summary>
    public int HallEntries { get; private set; }

    private void CountHall(Scene s)
    {
        if (s.Name == TileBlast.Hall.HallMainScene.SceneName) HallEntries++;
    }

    public void Dispose()
    {
        SceneManager.SceneLoaded -= CountHall;
        Sounds.Dispose();
        Reset();
        World.Dispose();
        if (_previousDataPath is not null) Application.PersistentDataPath = _previousDataPath;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
