using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.LevelScene;
using TileBlast.Platform;
using TileBlast.Startup;

namespace TileBlast.Road;

/// <summary>What the robot of a script aims for.</summary>
public enum RobotAim { Win, Lose }

/// <summary>
/// The script's robot: on the robot tester's board checks and targets, it picks one tap whenever the board is
/// ready. Aiming to win it takes a special when there is one, else the group that clears the most open goal
/// pieces, then the biggest. Aiming to lose it wastes moves: the smallest group that clears no goal piece, never
/// a special, so a loss comes reliably.
/// </summary>
public sealed class RoadRobot
{
    /// <summary>Frames the board must stay ready before the next tap (lets the eye follow in the window).</summary>
    public const int SettleFrames = 6;

    private readonly List<List<Slot>> _groups = new();
    private readonly List<Slot> _specials = new();
    private int _ready;

    public RobotAim Aim { get; }
    public int Taps { get; private set; }

    public RoadRobot(RobotAim aim) => Aim = aim;

    /// <summary>The level being played, when one is on screen.</summary>
    public static GameLevelScene? Level => GameFacade.InstanceScene is { IsAlive: true } s ? s : null;

    /// <summary>Called once a frame: taps when the board has been ready long enough; true when it tapped.</summary>
    public bool Tick()
    {
        if (_guide.Blocks)
        {
            _ready = 0;
            if (!_guide.Tick()) return false;
            Taps++;
            return true;
        }
        if (Level is not { } screen || screen.Result is not null || !RegularRobotTester.ReadyForTap(screen))
        {
            _ready = 0;
            return false;
        }
        if (++_ready < SettleFrames) return false;
        _ready = 0;
        if (DeclineWindow()) return true;
        if (Choose() is not { } cell) return false;
        Taps++;
        var moves = screen.moveCount;
        screen.OnTouchEnd(cell);
        // A tap the board refuses (a held cell) costs no move; that cell is not tried again in this attempt.
        if (screen.moveCount == moves && !screen.GetIsBusy()) _refused.Add(cell);
        return true;
    }

    /// <summary>
    /// A window that came up over the board while the level runs (an offer of moves, the mascot's bomb) is declined
    /// as a player declines it, by its close button: the robot never plays on under a window, which would leave it
    /// standing behind the level's end windows.
    /// </summary>
    private static bool DeclineWindow()
    {
        if (Framework.Views.BaseWindow.topWindow is not { IsShow: true, isDock: false } window) return false;
        foreach (var button in window.GetComponentsInChildren<Engine.UI.Button>())
        {
            if (button.Name != "btnClose" || !button.IsInteractable()) continue;
            button.Press();
            return true;
        }
        window.Close();
        return true;
    }

    private readonly HashSet<Slot> _refused = new();
    private readonly GuideAnswerer _guide = new();

    /// <summary>The cell of a group to tap: one that is free to take it (not held by a cage or the like).</summary>
    private Slot? Pick(List<Slot> group)
    {
        foreach (var c in group)
            if (c.IsAlive && !c.IsDock() && !_refused.Contains(c)) return c;
        return null;
    }

    /// <summary>The cell to tap now, or none when the aim has nothing it may take.</summary>
    public Slot? Choose()
    {
        RegularRobotTester.Targets(_groups, _specials);
        var open = OpenGoals();
        Slot? chosen = null;
        if (Aim == RobotAim.Win)
        {
            foreach (var s in _specials)
                if ((chosen = Pick([s])) is not null) return chosen;
            var bestScore = int.MinValue;
            foreach (var g in _groups)
            {
                var score = GoalPieces(g, open) * 100 + g.Count;
                if (score > bestScore && Pick(g) is { } c) { chosen = c; bestScore = score; }
            }
            return chosen;
        }
        var wasteScore = int.MaxValue;
        foreach (var g in _groups)
        {
            var score = GoalPieces(g, open) * 1000 + g.Count;
            if (score < wasteScore && Pick(g) is { } c) { chosen = c; wasteScore = score; }
        }
        return chosen;
    }

    private static HashSet<int> OpenGoals()
    {
        var open = new HashSet<int>();
        if (CollectionManager.Instance is { } goals)
            foreach (var (type, left) in goals.GetRemainGoal())
                if (left > 0) open.Add(type);
        return open;
    }

    private static int GoalPieces(List<Slot> group, HashSet<int> open)
    {
        var n = 0;
        foreach (var c in group)
            if (c.shape is { IsAlive: true } s && open.Contains(s.GetGoalType())) n++;
        return n;
    }

    /// <summary>
    /// The robot tester on the real game: the consent is accepted when it shows, then the robot tester plays level
    /// after level through the loading screen (twenty games a level, at its own speed), as it does on the board demo.
    /// </summary>
    public static void PlayTheGame()
    {
        var o = new GameObject("RobotStarter");
        GameObject.DontDestroyOnLoad(o);
        o.AddComponent<Starter>();
    }

    /// <summary>
    /// Accepts the consent when it shows; once the player record exists and the first switch has finished (the hall
    /// or a level is uncovered), switches the robot tester on, which enters the current level.
    /// </summary>
    private sealed class Starter : Component
    {
        protected override void Update()
        {
            if (ConsentPanel.IsShowing) { ConsentPanel.Accept(); return; }
            if (Player.UserInfoModel.Current is null || !RoadFacts.Settled) return;
            if (!RobotHelper.IsInRobotState) RegularRobotTester.ChangeRobotStatus();
            GameObject.Destroy(GameObject);
        }
    }
}
