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
/// the scene's goal registry takes, read off the registry itself; both records start empty at each build.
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

    /// <summary>
    /// Every piece the level's goal registry took since the last build, in order: the goal it counts for (its name in
    /// the goal table) and whether it flies to the goal bar or counted at once. A piece the board reports for no goal of
    /// the level is dropped by the registry and is not here: a test that watches a kind gives the level its goal.
    /// </summary>
    public IReadOnlyList<(string Goal, bool Fly)> Collected
    {
        get
        {
            _goals.Look();
            return _goals.Taken;
        }
    }

    private readonly GoalWatch _goals = new();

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
        foreach (var n in Watched)
            EventManager.Instance.RegisterListener(n, p =>
            {
                _goals.Look();
                Notices.Add((n, p));
            }, owner);
        // A landing flight is seen free at once, so that its reuse for the next piece is a piece of its own.
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_COLLECTION_ANI_FINISH, _ => _goals.Look(), owner);
        Runtime.AddSystem(FramePhase.EarlyUpdate, _goals.LookAction);
        Runtime.AddSystem(FramePhase.PostLateUpdate, _goals.LookAction);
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
        Assert.Same(scene, LevelManager.Session);
        _goals.Begin(CollectionManager.Instance ?? throw new InvalidOperationException("the level has no goal registry"));
        Notices.Clear();
        return this;
    }

    /// <summary>Sets what a goal of the scene's registry still needs (a level won or a goal reopened at once).</summary>
    public void SetGoalLeft(int goalType, int left)
    {
        _goals.Look();
        CollectionManager.Instance!._goalItems[goalType].count = left;
        _goals.Look(recount: true);
    }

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
        Runtime.RemoveSystem(FramePhase.EarlyUpdate, _goals.LookAction);
        Runtime.RemoveSystem(FramePhase.PostLateUpdate, _goals.LookAction);
        Sounds.Dispose();
        if (RegularRobotTester.isRunning) RegularRobotTester.ChangeRobotStatus();
        ResetBoardState();
        ResetLevelState();
        World.Dispose();
        if (Current == this) Current = null;
    }

    /// <summary>
    /// Reads what the goal registry of the level takes, from the registry's own state: a goal flight seen busy for
    /// the first time took one piece with a flight (and seen free again, has counted it on landing); a goal count that
    /// fell by more than the flights that landed there counted pieces at once. It looks at the start and the end of
    /// every frame, at every notice the world records, at every landing and at every read, so that pieces taken
    /// between two looks are the pieces of one step. A goal raised again (soap, ivy) is taken as it stands then: a
    /// piece counted at once for that same goal within the same step would not show. A new registry (the robot's next
    /// game) is watched from its start on.
    /// </summary>
    private sealed class GoalWatch
    {
        public readonly List<(string Goal, bool Fly)> Taken = new();
        public readonly Action LookAction;
        private readonly Dictionary<int, int> _left = new();
        private readonly HashSet<CollectAnimation> _flying = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<int, int> _landed = new();
        private CollectionManager? _registry;

        public GoalWatch() => LookAction = () => Look();

        public void Begin(CollectionManager registry)
        {
            Taken.Clear();
            Watch(registry);
        }

        private void Watch(CollectionManager registry)
        {
            _registry = registry;
            _flying.Clear();
            _left.Clear();
            foreach (var (type, cell) in registry._goalItems) _left[type] = cell.count;
            foreach (var pool in registry._collectAnimationPool.Values)
                foreach (var f in pool)
                    if (IsGoalFlight(f)) _flying.Add(f);
        }

        private static bool IsGoalFlight(CollectAnimation f) => f is not CollectorCollectAnimation && !f.IsFree && !f.isQuilloCollect;

        /// <summary>Notes what the registry took since the last look; <paramref name="recount"/> takes the counts as they are.</summary>
        public void Look(bool recount = false)
        {
            if (_registry is null) return;
            if (!ReferenceEquals(CollectionManager.Instance, _registry))
            {
                if (CollectionManager.Instance is { IsAlive: true } next && next._goalItems.Count > 0) Watch(next);
                return;
            }
            var r = _registry;
            _landed.Clear();
            foreach (var pool in r._collectAnimationPool.Values)
            {
                foreach (var f in pool)
                {
                    if (f is CollectorCollectAnimation) continue;
                    if (IsGoalFlight(f))
                    {
                        if (_flying.Add(f)) Taken.Add((Name(f.itemType), true));
                    }
                    else if (_flying.Remove(f)) _landed[f.itemType] = _landed.GetValueOrDefault(f.itemType) + 1;
                }
            }
            foreach (var (type, cell) in r._goalItems)
            {
                var before = _left.GetValueOrDefault(type, cell.count);
                var atOnce = recount ? 0 : before - _landed.GetValueOrDefault(type) - cell.count;
                for (var i = 0; i < atOnce; i++) Taken.Add((Name(type), false));
                _left[type] = cell.count;
            }
        }

        private static readonly Dictionary<int, string> Names = Const.GOAL_TYPE
            .GroupBy(g => g.Value).ToDictionary(g => g.Key, g => g.First().Key);

        private static string Name(int goalType) => Names.TryGetValue(goalType, out var n) ? n : goalType.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
