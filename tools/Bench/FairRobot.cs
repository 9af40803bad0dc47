using TileBlast.Board;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;
using TileBlast.Road;

namespace TileBlast.Bench;

/// <summary>
/// A robot that plays as a fair player would: it looks at a few of the board's groups (the big ones, a couple that
/// reach a goal, some by chance), not all of them, and takes the best of those; it fires two touching specials
/// together, builds specials from big groups and fires a special when no group it sees does more.
/// </summary>
public sealed class FairRobot
{
    /// <summary>The groups a player weighs before a tap.</summary>
    public const int Candidates = 4;

    private readonly Random _random;
    private readonly List<List<Slot>> _groups = new();
    private readonly List<Slot> _specials = new();
    private readonly HashSet<Slot> _refused = new();
    private readonly GuideAnswerer _guide = new();
    private int _ready;

    public FairRobot(Random random) => _random = random;

    public int Taps { get; private set; }

    public bool Tick()
    {
        // A tutorial step holds the board until it is answered, as a player answers it.
        if (_guide.Blocks)
        {
            _ready = 0;
            if (!_guide.Tick()) return false;
            Taps++;
            return true;
        }
        if (RoadRobot.Level is not { } screen || screen.Result is not null || !RegularRobotTester.ReadyForTap(screen))
        {
            _ready = 0;
            return false;
        }
        if (++_ready < RoadRobot.SettleFrames) return false;
        _ready = 0;
        if (Choose() is not { } cell) return false;
        Taps++;
        var moves = screen.moveCount;
        screen.OnTouchEnd(cell);
        if (screen.moveCount == moves && !screen.GetIsBusy()) _refused.Add(cell);
        return true;
    }

    private bool Free(Slot c) => c.IsAlive && !c.IsDock() && !_refused.Contains(c);

    public Slot? Choose()
    {
        RegularRobotTester.Targets(_groups, _specials);
        var open = OpenGoals();
        // Two specials side by side: fired together they do far more than either alone.
        foreach (var s in _specials)
            if (Free(s) && LevelManager.GetNeighborSlots(s).Any(n => n.shape is ComboItem { IsAlive: true }))
                return s;
        // A few groups, as a player's eye takes them in: the big ones stand out, the rest are chance.
        var seen = _groups.Where(g => g.Count >= Const.ITEM_NEED_NUM.ROCKET).ToList();
        var rest = _groups.Where(g => g.Count < Const.ITEM_NEED_NUM.ROCKET).OrderBy(_ => _random.Next()).ToList();
        // The eye also goes to the goals: a couple of groups that reach an open goal piece.
        seen.AddRange(rest.Where(g => Score(g, open) >= 15).Take(2));
        seen.AddRange(rest.Where(g => !seen.Contains(g)).Take(Math.Max(0, Candidates - seen.Count)));
        Slot? best = null;
        var bestScore = int.MinValue;
        foreach (var g in seen)
        {
            var score = Score(g, open);
            if (score > bestScore && g.FirstOrDefault(Free) is { } c) { best = c; bestScore = score; }
        }
        // Nothing it looked at can be taken: any group that can.
        if (best is null)
            foreach (var g in _groups)
                if (g.FirstOrDefault(Free) is { } c) { best = c; bestScore = Score(g, open); break; }
        // A special beats a small group that touches no goal.
        var special = _specials.FirstOrDefault(Free);
        if (special is not null && (best is null || bestScore < 30)) return special;
        return best;
    }

    /// <summary>
    /// Goal pieces in the group and beside it (obstacles a blast hits), cells under a duck still to bring down, then
    /// a special made, then size.
    /// </summary>
    private static int Score(List<Slot> group, HashSet<int> open)
    {
        var pieces = 0;
        var ducks = LevelManager.slots.Where(c => c.shape is Duck { IsAlive: true } d && open.Contains(d.GetGoalType())).ToList();
        foreach (var c in group)
            if (ducks.Any(d => d.X == c.X && d.Y > c.Y)) pieces++;
        var beside = new HashSet<Slot>();
        foreach (var c in group)
        {
            if (c.shape is { IsAlive: true } s && open.Contains(s.GetGoalType())) pieces++;
            if (c.lockNode is { IsAlive: true } l && open.Contains(l.GetGoalType())) pieces++;
            foreach (var n in LevelManager.GetNeighborSlots(c)) beside.Add(n);
        }
        foreach (var n in beside)
        {
            if (group.Contains(n)) continue;
            if (n.shape is { IsAlive: true } s && s is not Cube && open.Contains(s.GetGoalType())) pieces++;
            if (n.lockNode is { IsAlive: true } l && open.Contains(l.GetGoalType())) pieces++;
        }
        var makes = group.Count >= Const.ITEM_NEED_NUM.ROCKET ? 20 : 0;
        return pieces * 15 + makes + group.Count;
    }

    private static HashSet<int> OpenGoals()
    {
        var open = new HashSet<int>();
        if (TileBlast.LevelScene.CollectionManager.Instance is { } goals)
            foreach (var (type, left) in goals.GetRemainGoal())
                if (left > 0) open.Add(type);
        return open;
    }
}
