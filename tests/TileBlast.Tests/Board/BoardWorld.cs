using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Board.Testing;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Board;

/// <summary>
/// A headless board for tests: the engine, the bus and every board registry reset, the stand-in level screen with
/// its pools, and a level built from rows of letters (top row first): Y R B G P O are the six cube colours, '.' an
/// empty cell, '#' no cell, 'c' a crate, 'r'/'h' a vertical/horizontal rocket, 'b' a bomb, 'd' a yellow disco ball,
/// 'k' a duck, 'x' a barrel. Notices sent on the bus are recorded in order.
/// </summary>
internal sealed class BoardWorld : IDisposable
{
    public GameWorld World { get; }
    public StandInLevelScreen Screen { get; private set; }
    public Level Level { get; private set; } = new(0);
    public List<(string Name, object? Payload)> Notices { get; } = new();
    /// <summary>The board sprite names asked for (each once, in the order first asked).</summary>
    public List<string> SpriteNames => BoardLook.FramesAskedFor.Keys.ToList();
    public SoundLog Sounds { get; }

    private static readonly string[] Watched =
    [
        Const.Event.NOTICE_FALL_FINISH_BEFORE, Const.Event.NOTICE_FALL_FINISH, Const.Event.NOTICE_ONE_FALL_FINISH,
        Const.Event.NOTICE_AWARE_SWITCH_STATE, Const.Event.NOTICE_CHANGE_SWALLOW, Const.Event.NOTICE_ADD_SCORE,
        Const.Event.NOTICE_PROP_USE, Const.Event.NOTICE_PROP_USE_SIMPLE, Const.Event.NOTICE_CUBE_BE_COLLECTED,
        Const.Event.NOTICE_CHANGE_MOVE, Const.Event.NOTICE_OPEN_SECOND_GUIDE_WINDOW, Const.Event.NOTICE_OPEN_UPDATEGROUPS,
    ];

    public BoardWorld(int seed = 7)
    {
        World = new GameWorld().CaptureLog();
        ResetBoardState();
        Sounds = new SoundLog();
        GameRandom.InitState(seed);
        var owner = new object();
        foreach (var n in Watched) EventManager.Instance.RegisterListener(n, p => Notices.Add((n, p)), owner);
        Screen = StandInLevelScreen.Create();
        Screen.shuffleEnabled = false;
    }

    public static void ResetBoardState()
    {
        FrameworkState.Reset();
        BoardLinks.Reset();
        BoardLook.ClearFrameCache();
        LevelManager.ResetState();
        FallManager.ResetState();
        HitRuleOverrides.Reset();
        RobotHelper.Reset();
        Const.ResetTuning();
        Level.Difficulty = null;
        ResourceManager.ResetLevel();
        ResourceManager.LevelContext.Reset();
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
        Screen.StartLevel(lv, level);
        Notices.Clear();
        return this;
    }

    public Slot Cell(int x, int y) => LevelManager.slots[x * LevelManager.gridHeight + y];

    public void Step(int frames = 1) => World.Engine.Step(frames);

    /// <summary>Steps until the cascade has settled (gravity idle, nothing pending); false when it never did.</summary>
    public bool Settle(int maxFrames = 2000)
    {
        Step();
        return World.Engine.StepUntil(() => !FallManager.IsBusy() && !FallManager.waitUpdateGroup && !FallManager.isAwakedAwareItem
                                     && !FallManager.waitTouchedItemFall && FallManager.TouchedCount(Const.TOAWAKE_TYPE.CUBE) == 0, maxFrames);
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

    public void Dispose()
    {
        Sounds.Dispose();
        ResetBoardState();
        World.Dispose();
    }
}
