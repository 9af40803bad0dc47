using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework.Models;
using TileBlast.Items.Specials;

namespace TileBlast.Board;

/// <summary>What the robot needs of the level screen it plays on.</summary>
public interface IRobotLevelScreen
{
    /// <summary>The full-screen touch blocker is shown.</summary>
    bool SwallowShown { get; }
    /// <summary>The per-frame regroup switch.</summary>
    bool GetUpGroupFlag();
    /// <summary>A tap is being resolved.</summary>
    bool GetIsBusy();
    /// <summary>The tap handler every tap goes through.</summary>
    void OnTouchEnd(Slot cell);
}

/// <summary>
/// The robot tester: it taps a random legal target whenever the board is idle, at 50 times real speed, records the
/// final board of every game, writes the records of 20 games of a level to a results file and moves on to the next
/// level. Switched on and off by <see cref="ChangeRobotStatus"/>.
/// </summary>
public sealed class RegularRobotTester : Component
{
    public static bool isRunning;
    public static RegularRobotTester? Instance { get; private set; }

    public IRobotLevelScreen? _gameLevelScene;
    // The tap lines of the game being played; appended to at every tap, so it is a builder, not a string.
    private readonly StringBuilder _result = new();

    /// <summary>The tap lines of the game being played, one a line.</summary>
    public string result => _result.ToString();
    public int count;
    // The board records of the games since the last results file, one a line; a builder for the same reason.
    private readonly StringBuilder _values = new();

    /// <summary>The board records of the games since the last results file, one a line.</summary>
    public string values => _values.ToString();
    public int delta;

    /// <summary>Taps made since the robot was made (for measurements).</summary>
    public int TapCount { get; private set; }

    /// <summary>The seed of the robot's games (the game's `--seed`, 1 without one).</summary>
    public static int Seed = 1;
    // Each game's start is drawn from this stream, seeded when the robot is switched on: the games of a run differ
    // from each other and a run repeats for the same seed.
    private Random _games = new(1);

    protected override void Awake()
    {
        Instance = this;
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The course the robot plays.</summary>
    public IRobotCourse Course { get; private set; } = PlayerCourse.Instance;

    /// <summary>Switches the robot on (on the given course, the player's levels by default) or off.</summary>
    public static void ChangeRobotStatus(IRobotCourse? course = null)
    {
        if (!Instance.Alive())
        {
            var o = new GameObject("RegularRobotTester");
            o.Transform.LocalPosition = new Vector3(9999999, 9999999, 9999999);
            GameObject.DontDestroyOnLoad(o);
            o.AddComponent<RegularRobotTester>();
        }
        isRunning = !isRunning;
        if (isRunning)
        {
            Time.TimeScale = 50;
            Instance!.count = 1;
            Instance._games = new Random(Seed);
            Instance.Course = course ?? PlayerCourse.Instance;
            Instance.Course.EnterGame();
        }
        else
        {
            Time.TimeScale = 1;
            Instance!.Enabled = false;
        }
    }

    public void InitRobot()
    {
        _gameLevelScene = RobotHelper.FindLevelScreen();
        GameRandom.InitState(_games.Next());
    }

    public void StartRobot()
    {
        Enabled = true;
        delta = -60;
        _result.Clear();
    }

    public void StopRobot() => Enabled = false;

    protected override void Update()
    {
        delta++;
        var screen = _gameLevelScene;
        // The pace first: the readiness check reads the whole board, and a tap waits for both.
        if (screen is null || delta <= 10 || !ReadyForTap(screen)) return;
        delta = 0;
        Tap(screen);
    }

    /// <summary>
    /// The board takes a tap: no shield, groups up to date, no tap resolving, and the last move has ended on the grid
    /// (nothing falling, flying or about to fall, its settle notice sent).
    /// </summary>
    public static bool ReadyForTap(IRobotLevelScreen screen) =>
        !screen.SwallowShown && screen.GetUpGroupFlag() && !screen.GetIsBusy() && FallManager.IsSettled();

    /// <summary>
    /// Regroups the board and lists what a tap may hit: the colour groups of two or more (each group's cells, valid
    /// until the next regroup) and the cells holding a special.
    /// </summary>
    public static void Targets(List<List<Slot>> groups, List<Slot> specials)
    {
        groups.Clear();
        specials.Clear();
        LevelManager.UpdateGroups(true);
        for (var k = 1; k <= 6; k++)
            foreach (var g in LevelManager.groups[k])
                if (g.Count > 1) groups.Add(g);
        foreach (var c in LevelManager.slots)
            if (c.shape is ComboItem s && s.IsAlive) specials.Add(c);
    }

    private readonly List<List<Slot>> _groups = new();
    private readonly List<Slot> _specials = new();
    private readonly List<Slot> _candidates = new();

    private void Tap(IRobotLevelScreen screen)
    {
        Targets(_groups, _specials);
        var candidates = _candidates;
        candidates.Clear();
        foreach (var g in _groups) candidates.AddRange(g);
        candidates.AddRange(_specials);
        if (candidates.Count == 0) return;
        var i = GameRandom.Range(0, candidates.Count);
        var cell = candidates[i];
        var line = candidates.Count.ToString(CultureInfo.InvariantCulture) + " targets and select " + i.ToString(CultureInfo.InvariantCulture) + " " + cell.GameObject.Name;
        _result.Append(line).Append('\n');
        Log.Info(line);
        TapCount++;
        screen.OnTouchEnd(cell);
    }

    /// <summary>The record of the board: each cell's bit in lower-case hex ("0" empty, a negative bit in decimal), each followed by "|".</summary>
    public static string BoardRecord(IReadOnlyList<Slot> cells)
    {
        // One builder for every record, the numbers written into it in place (no text per cell).
        var sb = _boardRecord.Clear();
        foreach (var c in cells)
        {
            if (c.shape is not { } s || !s.IsAlive) sb.Append('0');
            else if (s.bit < 0) sb.Append(CultureInfo.InvariantCulture, $"{s.bit}");
            else sb.Append(CultureInfo.InvariantCulture, $"{s.bit:x}");
            sb.Append('|');
        }
        return sb.ToString();
    }

    private static readonly StringBuilder _boardRecord = new(512);

    public void OnGameFinish()
    {
        if (Log.Wants(LogLevel.Info)) Log.Info("robot result=======>\n" + result);
        var level = Course.CurrentLevel;
        _values.Append(BoardRecord(LevelManager.slots)).Append('\n');
        Enabled = false;
        count++;
        if (count > 20)
        {
            WriteResults(level, values);
            count = 1;
            _values.Clear();
            Course.SetCurrentLevel(level + 1);
        }
        Course.EnterGame();
    }

    /// <summary>Writes the results of a level under the data folder's "regularRobotResult" (made when missing).</summary>
    public static string? WriteResults(int level, string text)
    {
        try
        {
            var folder = Path.Combine(Application.PersistentDataPath, "regularRobotResult");
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, level.ToString(CultureInfo.InvariantCulture) + "_results");
            AtomicFile.WriteUserOnly(file, System.Text.Encoding.UTF8.GetBytes(text));
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("robot results of level " + level + " not written: " + e.Message);
            return null;
        }
    }
}

/// <summary>The robot's way into the running level screen and its course.</summary>
public static class RobotHelper
{
    public static bool IsInRobotState => RegularRobotTester.isRunning;

    /// <summary>The level screen of the scene.</summary>
    public static IRobotLevelScreen? FindLevelScreen() => GameObject.FindObjectOfType<IRobotLevelScreen>();

    /// <summary>The course the robot plays (the player's levels unless it was switched on with another).</summary>
    public static IRobotCourse Course => RegularRobotTester.Instance?.Course ?? PlayerCourse.Instance;

    /// <summary>The level the robot is on.</summary>
    public static int CurrentLevel() => Course.CurrentLevel;

    public static void InitRobot() { if (IsInRobotState) RegularRobotTester.Instance?.InitRobot(); }
    public static void StartRobot() { if (IsInRobotState) RegularRobotTester.Instance?.StartRobot(); }
    public static void OnGameFinish() { if (IsInRobotState) RegularRobotTester.Instance?.OnGameFinish(); }

    /// <summary>The robot off and its seed the one a game without `--seed` gives it, as in a fresh process.</summary>
    public static void Reset()
    {
        RegularRobotTester.isRunning = false;
        RegularRobotTester.Seed = 1;
    }
}

/// <summary>Where the robot plays: the level it is on, the move to the next one, and the entry into a game.</summary>
public interface IRobotCourse
{
    int CurrentLevel { get; }
    void SetCurrentLevel(int level);
    void EnterGame();
}

/// <summary>The player's own levels: "server" / "currentLevel" of the player record, entered through the loading screen.</summary>
public sealed class PlayerCourse : IRobotCourse
{
    public static readonly PlayerCourse Instance = new();

    private PlayerCourse() { }

    public int CurrentLevel => ModelManager.Instance.GetModelByKey("user_info")?.GetInt("server", "currentLevel") ?? 1;

    public void SetCurrentLevel(int level)
    {
        var model = ModelManager.Instance.GetModelByKey("user_info");
        if (model?.GetValue("server") is JObject server) server["currentLevel"] = level;
    }

    public void EnterGame() => GameBoot.EnterLevel(CurrentLevel);
}

/// <summary>A seeded random source kept beside the robot; nothing draws from it.</summary>
public static class ControlledRandom
{
    private static Random _random = new();

    public static void Init(int? seed = null) =>
        _random = new Random(seed ?? (int)(DeviceClock.UnixMilliseconds & int.MaxValue));

    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    public static float Range() => (float)_random.NextDouble();
}
