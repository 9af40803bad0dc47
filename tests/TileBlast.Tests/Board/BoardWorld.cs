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
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Board;

/// <summary>
/// A headless board for tests on the shipped level scene: the engine, the bus and every board registry reset, and a
/// level built from rows of letters (top row first) hosted on <see cref="GameLevelScene"/> as the demo scenes host
/// theirs (<see cref="LevelSceneBuilder.Host"/>), its start ended at once (a demo level shows no start banner). Y R B G P O are the six
/// cube colours, '.' an empty cell, '#' no cell, 'c' a crate, 'r'/'h' a vertical/horizontal rocket, 'b' a bomb, 'd' a
/// yellow disco ball, 'k' a duck, 'x' a barrel. Notices sent on the bus are recorded in order, and so is every piece
/// the board reports to the scene (the report still reaches the scene); both records start empty at each build.
/// </summary>
internal sealed class BoardWorld : IDisposable, IRobotCourse
{
    public const string SceneName = "board_world";

    public GameWorld World { get; }
    public Level Level { get; private set; } = new(0);
    public List<(string Name, object? Payload)> Notices { get; } = new();
    /// <summary>The board sprite names asked for (each once, in the order first asked).</summary>
    public List<string> SpriteNames => BoardLook.FramesAskedFor.Keys.ToList();
    public SoundLog Sounds { get; }

    /// <summary>The level scene of the last build.</summary>
    public GameLevelScene Screen => _scene ?? throw new InvalidOperationException("no board built yet");
    private GameLevelScene? _scene;

    /// <summary>The automatic shuffle of a board without moves, for the next build (off unless a test wants it).</summary>
    public bool Shuffle { get; set; }

    /// <summary>Every piece the board reported since the last build, in order: the shape, its item bit then, and whether it flew.</summary>
    public List<(Shape Shape, int Bit, bool Fly)> Collected { get; } = new();

    private static readonly string[] Watched =
    [
        Const.Event.NOTICE_FALL_FINISH_BEFORE, Const.Event.NOTICE_FALL_FINISH, Const.Event.NOTICE_ONE_FALL_FINISH,
        Const.Event.NOTICE_AWARE_SWITCH_STATE, Const.Event.NOTICE_CHANGE_SWALLOW, Const.Event.NOTICE_ADD_SCORE,
        Const.Event.NOTICE_PROP_USE, Const.Event.NOTICE_PROP_USE_SIMPLE, Const.Event.NOTICE_CUBE_BE_COLLECTED,
        Const.Event.NOTICE_CHANGE_MOVE, Const.Event.NOTICE_OPEN_SECOND_GUIDE_WINDOW, Const.Event.NOTICE_OPEN_UPDATEGROUPS,
    ];

    /// <summary>The world alive now.</summary>
    public static BoardWorld? Current { get; private set; }

    public BoardWorld(int seed = 7)
    {
        Current = this;
        World = new GameWorld().CaptureLog();
        ResetBoardState();
        ResetLevelState();
        Sounds = new SoundLog();
        GameRandom.InitState(seed);
        // The game's own resources (configuration tables, packaged levels), as the booted game has them.
        Resources.AddRoot(Path.Combine(TileBlast.Tests.Levels.ShippedLevelTests.RepoRoot, "src", "TileBlast", "Resources"));
        TileBlast.Art.ArtKit.Install();
        Templates.RegisterAssembly(typeof(GameBoot).Assembly);
        TileBlast.Player.PlayerModels.Provide(ModelManager.Instance);
        ViewSetup.Install();
        BoardTemplates.Register();
        BoardTemplates.MakePools();
        BoardLook.SkipDrawingWhenHeadless();
        var owner = new object();
        foreach (var n in Watched) EventManager.Instance.RegisterListener(n, p => Notices.Add((n, p)), owner);
    }

    public static void ResetBoardState()
    {
        FrameworkState.Reset();
        BoardLook.ClearFrameCache();
        LevelManager.ResetState();
        FallManager.ResetState();
        RobotHelper.Reset();
        Const.ResetTuning();
        Level.Difficulty = null;
        ResourceManager.ResetLevel();
        ResourceManager.LevelContext.Reset();
    }

    /// <summary>Forgets the level scene, its facades and the level's singletons an earlier world made.</summary>
    public static void ResetLevelState()
    {
        GameFacade.InstanceScene = null;
        GameFacade.ClearInstance();
        HallFacade.ClearInstance();
        CollectItemManager.ResetInstance();
        QuilloSkillCollect.ResetInstance();
        GameEventManager.ResetInstance();
        FallDiffBoosterScoreManager.ResetInstance();
        CollectionManager.HasCollect = false;
        CollectAnimation.isNewhand = true;
    }

    public List<(LogLevel Level, string Text)> Log => World.LogLines;
    public bool Logged(string part) => World.LogLines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    public static readonly Dictionary<char, int> Tiles = new()
    {
        ['Y'] = 1, ['R'] = 2, ['B'] = 3, ['G'] = 4, ['P'] = 5, ['O'] = 6, ['.'] = 9, ['#'] = 0, ['c'] = 65,
        ['r'] = 82, ['h'] = 81, ['b'] = 83, ['d'] = 84, ['k'] = 41, ['x'] = 79,
    };

    /// <summary>Builds and starts a level; refills draw only the given drop colours (tile ids, default green).</summary>
    public BoardWorld Build(string[] rows, int level = 10, int moves = 20, int[]? drops = null,
        Dictionary<(int C, int R), JObject>? cells = null, (string Name, int Count)[]? goals = null)
    {
        var grid = rows.Select(r => r.Select(ch => Tiles[ch]).ToArray()).ToArray();
        var dropItems = (drops ?? [4]).Select(id => (id, 0)).ToArray();
        var doc = LevelFixture.Doc(grid, goals ?? [("redcubegoal", 999)], [LevelFixture.Group("group1", 1, 100, [], dropItems)], cells, moves);
        var lv = new Level(level);
        lv.Load(doc);
        Level = lv;
        return Play(lv, level);
    }

    /// <summary>
    /// Hosts a level on a fresh level scene, runs the start that builds its board and ends that start, so that the
    /// board takes taps before any frame has run; the records of notices and reported pieces start empty.
    /// </summary>
    public BoardWorld Play(Level lv, int number)
    {
        SceneManager.Register(SceneName, 190, s => _scene = LevelSceneBuilder.Host(s, lv, number, Shuffle));
        SceneManager.LoadScene(SceneName);
        var scene = Screen;
        // The board is built by the scene's start, which its first frame would run before anything moves; the tests
        // take the board from there, its start ended at once.
        World.Engine.RunStarts();
        Assert.True(scene.slots.Count > 0, "the board was never built");
        scene.OnStartAniFinish(null);
        // What the board reports to the scene is recorded on its way there.
        LevelManager.Session = new Recorder(scene, Collected);
        Collected.Clear();
        Notices.Clear();
        return this;
    }

    /// <summary>Sets what a goal of the scene's registry still needs (a level won or a goal reopened at once).</summary>
    public void SetGoalLeft(int goalType, int left) => CollectionManager.Instance!._goalItems[goalType].count = left;

    /// <summary>Steps until every piece sent to the goal bar has landed there (queued, waiting or flying); false when one never did.</summary>
    public bool LandFlights(int maxFrames = 900)
    {
        static bool Landed() => CollectionManager.Instance is not { } r
            || (r._collects.All(l => l.Count == 0) && r._collectAnimationPool.Values.All(l => l.All(f => f.IsFree)) && r.CheckAniIsFinish());
        return Landed() || World.Engine.StepUntil(Landed, maxFrames);
    }

    /// <summary>The pieces every goal of the scene's registry still needs, by goal type.</summary>
    public IReadOnlyDictionary<int, int> Goals => ((IBoardSession)Screen).RemainGoals();

    public Slot Cell(int x, int y) => LevelManager.slots[x * LevelManager.gridHeight + y];

    public void Step(int frames = 1) => World.Engine.Step(frames);

    /// <summary>Steps until the cascade has settled (gravity idle, nothing pending, no goal flight in the air); false when it never did.</summary>
    public bool Settle(int maxFrames = 2000)
    {
        Step();
        return World.Engine.StepUntil(() => !FallManager.IsBusy() && !FallManager.waitUpdateGroup && !FallManager.isAwakedAwareItem
                                     && !FallManager.waitTouchedItemFall && FallManager.TouchedCount(Const.TOAWAKE_TYPE.CUBE) == 0
                                     && (CollectionManager.Instance?.CheckAniIsFinish() ?? true), maxFrames);
    }

    public int Count(string notice) => Notices.Count(n => n.Name == notice);

    /// <summary>The board as rows of letters (top row first): colour letters, '.' empty, '#' wall, '?' anything else.</summary>
    public string[] Rows()
    {
        var w = LevelManager.gridWidth;
        var h = LevelManager.gridHeight;
        var rows = new string[h];
        for (var y = h - 1; y >= 0; y--)
        {
            var chars = new char[w];
            for (var x = 0; x < w; x++)
            {
                var s = Cell(x, y).shape;
                chars[x] = s switch
                {
                    null => '.',
                    Wall => '#',
                    Cube c => "?YRBGPO"[c.bit >> 8],
                    _ => '?',
                };
            }
            rows[h - 1 - y] = new string(chars);
        }
        return rows;
    }

    // ----- the robot's course: a packaged level (or the level of a source) played again on a fresh scene -----

    /// <summary>The level the robot plays when it runs with this world as its course.</summary>
    public int RobotLevel { get; set; } = 1;

    /// <summary>Where the robot's games get their level (the packaged levels by default).</summary>
    public Func<int, Level?> RobotLevels { get; set; } = n => ResourceManager.LoadLevel(n) ? ResourceManager.level : null;

    int IRobotCourse.CurrentLevel => RobotLevel;
    void IRobotCourse.SetCurrentLevel(int level) => RobotLevel = level;

    void IRobotCourse.EnterGame()
    {
        // The robot enters its next game from inside the last one's end: the scene is made again on the next frame.
        var number = RobotLevel;
        var lv = RobotLevels(number);
        if (lv is null) return;
        SceneManager.Register(SceneName, 190, s => _scene = LevelSceneBuilder.Host(s, lv, number, Shuffle));
        SceneManager.LoadSceneAsync(SceneName);
    }

    public void Dispose()
    {
        Sounds.Dispose();
        if (RegularRobotTester.isRunning) RegularRobotTester.ChangeRobotStatus();
        ResetBoardState();
        ResetLevelState();
        World.Dispose();
        if (Current == this) Current = null;
    }

    /// <summary>Passes every report of the board on to the scene and records the pieces it counts.</summary>
    private sealed class Recorder(IBoardSession scene, List<(Shape, int, bool)> collected) : IBoardSession
    {
        public int LevelNumber => scene.LevelNumber;
        public Slot? TouchSlot => scene.TouchSlot;
        public bool LevelWon => scene.LevelWon;
        public float ScoreOffset => scene.ScoreOffset;
        public bool GoalsComplete() => scene.GoalsComplete();
        public void IncreaseGoal(int goalType) => scene.IncreaseGoal(goalType);
        public IReadOnlyDictionary<int, int> RemainGoals() => scene.RemainGoals();

        public void Collect(Shape shape, bool fly)
        {
            collected.Add((shape, shape.bit, fly));
            scene.Collect(shape, fly);
        }
    }
}
