using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Items.Obstacles;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The level's goal registry: the goals of the level with their goal bar cells, the flights in the air towards
/// each goal, the flight pools and the batches of flights queued during a frame, dispatched after every update of
/// that frame. Every removed board piece is reported here; the registry decides whether it counts, flies or is
/// dropped, and tells the level when every goal is done.
/// </summary>
public sealed class CollectionManager : Component
{
    public static CollectionManager? Instance { get; private set; }

    /// <summary>Set by every goal hit; the level reads and clears it once per accepted tap.</summary>
    public static bool HasCollect;

    public readonly Dictionary<int, GoalItem> _goalItems = new();
    public readonly Dictionary<int, int> _collectAnimationFlags = new();
    public readonly List<List<CollectAnimation>> _collects = [new(), new(), new(), new(), new()];
    public readonly Dictionary<string, List<CollectAnimation>> _collectAnimationPool = new(StringComparer.Ordinal);
    public bool _dirty;
    public bool _collectComplete;
    public bool _hasCreateBubbleItem;
    public bool isMixRocket;

    /// <summary>The goal bar; its children carry the goal cells.</summary>
    public RectTransform? goalRoot;

    private bool _started;

    // The goal types the routing and the scores ask for on every piece, read once from the fixed table.
    private static readonly int Carrot = Const.GOAL_TYPE["Carrot"], BirdHouse = Const.GOAL_TYPE["BirdHouse"],
        JellyType = Const.GOAL_TYPE["Jelly"], BubbleType = Const.GOAL_TYPE["Bubble"], DuckType = Const.GOAL_TYPE["Duck"],
        GiantDuckType = Const.GOAL_TYPE["GiantDuck"], CrateType = Const.GOAL_TYPE["Crate"], LightBulb = Const.GOAL_TYPE["LightBulb"];

    /// <summary>The level whose goals are counted: the running attempt's, else the one the level scene will load.</summary>
    public Level Level => GameFacade.InstanceScene?.level ?? ResourceManager.level;

    protected override void Awake() => Instance = this;

    protected override void Start() => SetUp();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        _collectAnimationPool.Clear();
        _goalItems.Clear();
    }

    /// <summary>Fills the goal bar with the level's goals, in file order, one goal per cell.</summary>
    public void SetUp()
    {
        if (_started) return;
        _started = true;
        var goals = Level.GetGoalList();
        _hasCreateBubbleItem = goals.Any(g => Const.GOAL_TYPE.TryGetValue("Soap", out var soap) && g.itemType == soap);
        if (goalRoot is null) return;
        goalRoot.SizeDelta = new Vector2(goals.Count == 2 ? 200 : 280, goalRoot.SizeDelta.Y);
        // Every goal gets a cell, also beyond the bar's four: a goal without one would never count.
        GoalBarLayout.Fit(goalRoot, goals.Count);
        var i = 0;
        foreach (var child in goalRoot.Children.ToArray())
        {
            var cell = child.GameObject.GetComponent<GoalItem>();
            if (cell is null) { i++; continue; }
            cell.Reset();
            if (i < goals.Count)
            {
                var goal = goals[i];
                cell.GameObject.SetActive(true);
                cell.SetItemType(goal.itemName);
                cell.SetCount(goal.count, false);
                cell.goalIndex = i;
                if (goals.Count == 4) cell.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0);
                _goalItems[goal.itemType] = cell;
                _collectAnimationFlags[goal.itemType] = 0;
            }
            i++;
        }
    }

    // ----- routing of removed pieces -----

    /// <summary>Routes a removed piece: it feeds the mascot meter, counts for its goal (flying or at once), or is dropped.</summary>
    public void Collect(Shape shape, bool needAnim)
    {
        var goalType = shape.GetGoalType();
        var scene = GameFacade.InstanceScene;
        if (QuilloSkillCollect.Instance.MatchCollect(goalType) && scene is not null && !scene.isFinish)
        {
            _dirty = true;
            var flight = GetCollectAnimation(shape);
            flight.isQuilloCollect = true;
            _collects[4].Add(flight);
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_QUILLO_SKILL_COLLECT_START, null);
        }
        if (_goalItems.ContainsKey(goalType))
        {
            if (!PreCheckDecreaseGoal(goalType) && goalType != Carrot && goalType != BirdHouse) return;
            if (!needAnim)
            {
                OnGoalHit(goalType);
                return;
            }
            if (goalType == Carrot)
            {
                QueueGoalFlightLater(shape);
                return;
            }
            QueueGoalFlight(shape);
            return;
        }
        // Cubes that are no goal feed an on-board collector of their colour, when one is registered.
        if (goalType is >= 12 and <= 17) CollectItemManager.Instance.Collect(shape);
    }

    // Apart from Collect, so that only the pieces that wait make a closure (every removed piece passes there).
    private void QueueGoalFlightLater(Shape shape) => Timer.RegisterOnComplete(0.22f, () => QueueGoalFlight(shape), shape);

    private void QueueGoalFlight(Shape shape)
    {
        if (!_goalItems.TryGetValue(shape.GetGoalType(), out var cell)) return;
        _dirty = true;
        Batch(cell.goalIndex).Add(GetCollectAnimation(shape));
    }

    /// <summary>The batch list of a goal cell: 0 to 3 for the bar's four, then one each after the mascot's (4).</summary>
    private List<CollectAnimation> Batch(int goalIndex)
    {
        var index = goalIndex < GoalBarLayout.RowCells ? Math.Max(0, goalIndex) : goalIndex + 1;
        while (_collects.Count <= index) _collects.Add(new List<CollectAnimation>());
        return _collects[index];
    }

    /// <summary>True while a piece of the goal is still wanted: fewer flights in the air than pieces missing.</summary>
    public bool PreCheckDecreaseGoal(int goalType)
    {
        if (!_goalItems.TryGetValue(goalType, out var cell)) return false;
        if (_collectAnimationFlags.GetValueOrDefault(goalType) < cell.count) return true;
        return false;
    }

    /// <summary>Counts one piece of a goal.</summary>
    public void OnGoalHit(int itemType)
    {
        if (!_goalItems.TryGetValue(itemType, out var cell)) return;
        _collectAnimationFlags[itemType] = _collectAnimationFlags.GetValueOrDefault(itemType) - 1;
        var inAir = _collectAnimationFlags[itemType];
        cell.PlayGoalCollectHit(inAir < 1);
        cell.AddCount(1);
        if (itemType == JellyType) NoMovesGoalCounters.eliminateJellyCount++;
        if (itemType == BubbleType) NoMovesGoalCounters.eliminateBubbleCount++;
        cell.UpdateUI(true);
        if (inAir < 1)
        {
            _collectAnimationFlags[itemType] = 0;
            if (!_collectComplete && CheckGoalIsFull())
            {
                _collectComplete = true;
                Jelly.Active = false;
                EventManager.Instance.DispatchNotice(Const.Event.NOTICE_GOAL_COMPLETE, null);
            }
        }
        HasCollect = true;
    }

    public void MoveCompleted(CollectAnimation collectAnim) => OnGoalHit(collectAnim.itemType);

    public void IncreaseActiveCollectAnimationtCount(int itemType) =>
        _collectAnimationFlags[itemType] = _collectAnimationFlags.GetValueOrDefault(itemType) + 1;

    public int GetActiveCollectAnimationsCount(int itemType) => _collectAnimationFlags.GetValueOrDefault(itemType);

    // ----- checks -----

    // Asked on every tap and move: plain walks over the goals.
    public bool CheckAniIsFinish()
    {
        foreach (var type in _goalItems.Keys)
            if (GetActiveCollectAnimationsCount(type) > 0) return false;
        return true;
    }

    /// <summary>True when the flights now in the air will finish every goal.</summary>
    public bool CheckSuccess()
    {
        foreach (var (type, cell) in _goalItems)
            if (GetActiveCollectAnimationsCount(type) < cell.count) return false;
        return true;
    }

    public bool CheckGoalIsFull()
    {
        foreach (var cell in _goalItems.Values)
            if (cell.count > 0) return false;
        return true;
    }

    public bool IsComplete() => CheckGoalIsFull();

    public bool GetCollectComplete() => _collectComplete;

    public bool CheckCreateBubbleItemFinish()
    {
        if (!_hasCreateBubbleItem) return true;
        var soap = Const.GOAL_TYPE["Soap"];
        return !_goalItems.TryGetValue(soap, out var cell) || cell.count < 1;
    }

    /// <summary>Gives a goal one piece back (soap, ivy).</summary>
    public void IncreaseGoal(int itemType)
    {
        if (!_goalItems.TryGetValue(itemType, out var cell))
        {
            Log.Error("goalItem is not in Dictionary!!");
            return;
        }
        cell.AddCount(-1);
        cell.UpdateUI(true);
    }

    /// <summary>World position of the goal's cell; the origin when the type is no goal.</summary>
    public Vector3 GetTargetPosition(int itemType) =>
        _goalItems.TryGetValue(itemType, out var cell) && cell.IsAlive ? cell.Transform.Position : Vector3.Zero;

    public Transform? GetTarget(int itemType) => _goalItems.TryGetValue(itemType, out var cell) ? cell.Transform : null;

    /// <summary>Every goal's remaining count, in goal-list order (a new map: every special made asks for one).</summary>
    public Dictionary<int, int> GetRemainGoal()
    {
        var remain = new Dictionary<int, int>(_goalItems.Count);
        foreach (var (type, goal) in _goalItems) remain.Add(type, goal.count);
        return remain;
    }

    public int GetGoalCount(int type) => _goalItems[type].count;

    public int GetRemainGoalCount() => _goalItems.Values.Sum(c => c.count);

    public string GetGoalSum() => BIClientLogText(GetRemainGoalCount());

    private static string BIClientLogText(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How far the level is from its end: remaining pieces, with ducks, crates and bulbs measured on the board.</summary>
    public float GetRemainGoalScore()
    {
        float score = 0;
        bool duck = false, crate = false, bulb = false;
        foreach (var (type, cell) in _goalItems)
        {
            if (type == DuckType || type == GiantDuckType) duck = true;
            else if (type == CrateType) crate = true;
            else if (type == LightBulb) { bulb = true; score += 2 * cell.count; }
            else score += cell.count;
        }
        if (!duck && !crate && !bulb) return score;
        foreach (var slot in LevelManager.slots)
        {
            if (slot.shape is not { IsAlive: true } s) continue;
            if (duck && s is GiantDuck) score += slot.pos.Y;
            else if (duck && s is Duck) score += slot.pos.Y / 2f;
            else if (crate && s is Crate c && c.colorBit == 0) score += c.GetCurrentState();
            else if (bulb && s.GetGoalType() == LightBulb && s.GetCurrentState() > 0) score -= 1;
        }
        return score;
    }

    // ----- flights: pool and end-of-frame dispatch -----

    public CollectAnimation? GetFreeCollectAnimation(string type)
    {
        if (!_collectAnimationPool.TryGetValue(type, out var list)) _collectAnimationPool[type] = list = new List<CollectAnimation>();
        foreach (var flight in list)
            if (flight.IsFree) return flight;
        return null;
    }

    /// <summary>A flight object of the piece's strategy: a free one reset for the piece, or a new one added to its pool.</summary>
    public CollectAnimation GetCollectAnimation(Shape shape)
    {
        var name = CollectAnimation.StrategyName(shape.GetGoalType());
        var flight = GetFreeCollectAnimation(name);
        if (flight is not null) flight.RestAnimation(shape, this, false);
        else
        {
            flight = CollectAnimation.Make(name, shape, this);
            _collectAnimationPool[name].Add(flight);
        }
        flight.IsFree = false;
        return flight;
    }

    /// <summary>
    /// Queues a cube's flight into an on-board collector of its colour, in the batch of the second goal cell (one
    /// order for the flights of both kinds queued in a frame).
    /// </summary>
    public void QueueCollectorFlight(Shape cube, CollectItem collector, int colour)
    {
        var name = collector is Champagne ? nameof(ChampagneCollectStrategy) : nameof(WallCollectStrategy);
        if (GetFreeCollectAnimation(name) is not CollectorCollectAnimation flight)
        {
            flight = collector is Champagne ? new ChampagneCollectStrategy() : new WallCollectStrategy();
            _collectAnimationPool[name].Add(flight);
        }
        flight.RestAnimation(cube, this, collector, colour);
        flight.IsFree = false;
        _dirty = true;
        _collects[1].Add(flight);
    }

    /// <summary>After every update of the frame: each batch orders itself and starts.</summary>
    protected override void LateUpdate() => Dispatch();

    public void Dispatch()
    {
        if (!_dirty) return;
        foreach (var list in _collects)
        {
            if (list.Count == 0) continue;
            var batch = list.ToList();
            list.Clear();
            foreach (var flight in batch) flight.InsertDelays(batch);
        }
        _dirty = false;
    }
}

/// <summary>Ivy and bubble hits shown by the out-of-moves goal cells; reset at the start of every attempt.</summary>
public static class NoMovesGoalCounters
{
    public static int eliminateJellyCount;
    public static int eliminateBubbleCount;

    public static void Reset() => eliminateJellyCount = eliminateBubbleCount = 0;
}
