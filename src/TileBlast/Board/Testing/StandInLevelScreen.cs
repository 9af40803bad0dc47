using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Pools;
using TileBlast.Items.Obstacles;

namespace TileBlast.Board.Testing;

/// <summary>
/// A stand-in for the level screen until the real one exists: it makes the board's pools, builds the cells of a
/// level, counts goals, resolves taps through the board's turn rules, drives the per-frame regroup and the automatic
/// shuffle, and hooks the robot in. It is not a level scene: it lives on one object of whatever scene is loaded.
/// </summary>
public sealed class StandInLevelScreen : Component, IRobotLevelScreen, IBoardSession, IRobotCourse, ITurnHost
{
    public static StandInLevelScreen? Current { get; private set; }

    public int currentLevel;
    public int moveCount;
    public Level? level;
    public Slot? currentTouchSlot;
    public bool swallowTouch;
    public int score;
    public bool shuffleEnabled = true;
    public bool upGroupFlag;
    public bool isBusy;
    public bool finished;
    public GameObject? boardRoot;
    public FallManager? fall;
    public DiffManager? diffManager;
    public readonly List<Slot> cells = new();
    public readonly Dictionary<int, int> remainingGoals = new();

    /// <summary>Every piece the board counted in this attempt, in order: the shape, its item bit then, and whether it flew.</summary>
    public readonly List<(Shape Shape, int Bit, bool Fly)> collected = new();

    /// <summary>Games finished on this screen: true for a win.</summary>
    public readonly List<bool> Results = new();

    private bool _restartPending;

    /// <summary>Where a restart or the next level gets its level model (the packaged levels by default).</summary>
    public Func<int, Level?> LevelSource { get; set; } = LoadPackagedLevel;

    public bool SwallowShown => swallowTouch;
    public bool GetUpGroupFlag() => upGroupFlag;
    public bool GetIsBusy() => isBusy;

    /// <summary>Makes a screen on its own object, with the board's templates and pools ready.</summary>
    public static StandInLevelScreen Create()
    {
        BoardTemplates.Register();
        var o = new GameObject("StandInLevelScreen");
        var screen = o.AddComponent<StandInLevelScreen>();
        screen.fall = o.AddComponent<FallManager>();
        o.AddComponent<ShapeMusicManager>();
        screen.diffManager = o.AddComponent<DiffManager>();
        BoardLook.SkipDrawingWhenHeadless();
        MakePools();
        return screen;
    }

    /// <summary>One pool per board template, with the clones the preload table asks for.</summary>
    public static void MakePools()
    {
        var names = Const.SHAPE_RES.Values.Where(n => n.Length > 0).Distinct().ToList();
        foreach (var name in names)
        {
            var t = Resources.Load<GameObject>(BoardTemplates.Folder + name);
            if (t is not null) PathPool.Instance.AddObjectPoolEx(name, t, LevelPreloadTables.PreLoadConfig.GetValueOrDefault(name), 0, false);
        }
        var slot = Resources.Load<GameObject>(BoardTemplates.Folder + "Slot");
        if (slot is not null) PathPool.Instance.AddObjectPoolEx("Slot", slot, 81, 0, false);
        foreach (var effect in new[] { "effectBreak_water", "effect_goal_collect_water" })
        {
            var t = Resources.Load<GameObject>("Skin1/prefabs/effects/" + effect);
            if (t is not null) PathPool.Instance.AddObjectPoolEx(effect, t, LevelPreloadTables.PreLoadConfig.GetValueOrDefault(effect), 0, false);
        }
    }

    private static Level? LoadPackagedLevel(int number)
    {
        return ResourceManager.LoadLevel(number) ? ResourceManager.level : null;
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        EventManager.Instance.RemoveListener(this);
        LevelManager.LeaveSession(this);
        if (Current == this) Current = null;
    }

    // ----- level start and board build -----

    /// <summary>Starts an attempt of a level: the special sizes, the level reload, the difficulty control and the board.</summary>
    public void StartLevel(Level lv, int number)
    {
        ClearBoard();
        level = lv;
        currentLevel = number;
        finished = false;
        score = 0;
        Const.ITEM_NEED_NUM.ROCKET = number <= 1 ? Const.ITEM_MAX_NUM : Const.ITEM_ACT_NUM.ROCKET;
        Const.ITEM_NEED_NUM.BOMB = number <= 2 ? Const.ITEM_MAX_NUM : Const.ITEM_ACT_NUM.BOMB;
        Const.ITEM_NEED_NUM.DISCO = number <= 3 ? Const.ITEM_MAX_NUM : Const.ITEM_ACT_NUM.DISCO;
        LevelManager.isGuide = true;
        LevelManager.isFinish = false;
        LevelManager.isMixRocket = false;
        ClimbingItems.LevelStarted();
        Wire();
        RobotHelper.InitRobot();
        lv.Reload();
        moveCount = lv.currentMoves;
        remainingGoals.Clear();
        collected.Clear();
        foreach (var g in lv.GetGoalList()) remainingGoals[g.itemType] = remainingGoals.GetValueOrDefault(g.itemType) + g.count;
        if (diffManager is not null)
        {
            diffManager.level = lv;
            diffManager.Init(this);
        }
        InitLevelSlots();
        Items.Obstacles.Board.FindGroups(cells);
        LevelManager.UpdateGroups(true);
        upGroupFlag = true;
        swallowTouch = false;
        LevelManager.isGuide = false;
        RobotHelper.StartRobot();
    }

    private void Wire()
    {
        var bus = EventManager.Instance;
        bus.RemoveListener(this);
        bus.RegisterListener(Const.Event.NOTICE_ADD_SCORE, p => score += p is int i ? i : 0, this);
        bus.RegisterListener(Const.Event.NOTICE_CHANGE_SWALLOW, p => swallowTouch = p is true, this);
        bus.RegisterListener(Const.Event.NOTICE_FALL_FINISH, _ => OnFallFinish(), this);
        bus.RegisterListener(Const.Event.NOTICE_OPEN_UPDATEGROUPS, _ => upGroupFlag = true, this);
    }

    // ----- what the board asks of this screen -----

    int IBoardSession.LevelNumber => currentLevel;
    Slot? IBoardSession.TouchSlot => currentTouchSlot;
    bool IBoardSession.LevelWon => finished && GoalsComplete();
    float IBoardSession.ScoreOffset => 0;
    void IBoardSession.Collect(Shape shape, bool fly)
    {
        collected.Add((shape, shape.bit, fly));
        CountGoal(shape);
    }
    IReadOnlyDictionary<int, int> IBoardSession.RemainGoals() => remainingGoals;

    /// <summary>Gives a goal one piece back; without a goal of that type only an error is logged.</summary>
    public void IncreaseGoal(int goalType)
    {
        if (!remainingGoals.TryGetValue(goalType, out var left))
        {
            BoardSession.None.IncreaseGoal(goalType);
            return;
        }
        remainingGoals[goalType] = left + 1;
    }

    /// <summary>The level the robot plays on this screen, when the robot runs with the screen as its course.</summary>
    public int robotLevel = 1;

    int IRobotCourse.CurrentLevel => robotLevel;
    void IRobotCourse.SetCurrentLevel(int level) => robotLevel = level;
    void IRobotCourse.EnterGame() => Restart();

    private void CountGoal(Shape s)
    {
        var g = s.GetGoalType();
        // Cubes that are no goal feed an on-board collector of their colour, as the level's goal registry does.
        if (g is >= 12 and <= 17 && !remainingGoals.ContainsKey(g))
        {
            LevelScene.CollectItemManager.Instance.Collect(s);
            return;
        }
        if (remainingGoals.TryGetValue(g, out var left) && left > 0) remainingGoals[g] = left - 1;
        if (GoalsComplete()) Jelly.Active = false;
    }

    public bool GoalsComplete()
    {
        foreach (var v in remainingGoals.Values) if (v > 0) return false;
        return true;
    }

    private void ClearBoard()
    {
        if (boardRoot.Alive())
        {
            // Board objects and cells go back to their pools; what no pool made goes with the root.
            foreach (var s in boardRoot!.GetComponentsInChildren<Shape>(true)) ResourceManager.Recycle(s.bit, s.GameObject, false);
            foreach (var c in cells)
            {
                if (!c.IsAlive) continue;
                c.ResetForReuse();
                ResourceManager.Recycle(0, c.GameObject, false);
            }
            GameObject.Destroy(boardRoot);
        }
        cells.Clear();
        Tweens.KillAll();
        FallManager.usingItems.Clear();
        FallManager.fallingShapes.Clear();
        FallManager._fallCount = 0;
        FallManager._usingItemCount = 0;
    }

    /// <summary>The board build: every grid position gets a cell, its shape and lock, and the column links.</summary>
    private void InitLevelSlots()
    {
        var lv = level!;
        LevelManager.currentLevel = lv;
        var w = lv.GetWidth();
        var h = lv.GetHeight();
        boardRoot = new GameObject("Board");
        boardRoot.Transform.SetParent(Transform, false);
        var bits = new int[w * h];
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
            {
                var o = PathPool.Instance.Spawn("Slot") ?? GameObject.Instantiate(Resources.Load<GameObject>(BoardTemplates.Folder + "Slot")!);
                o.Transform.SetParent(boardRoot.Transform, false);
                o.SetActive(true);
                o.Transform.LocalPosition = new Vector3(x - (w - 1) / 2f, y - (h - 1) / 2f - 1, 0);
                var cell = o.GetComponent<Slot>()!;
                cell.Init(x * h + y, x, y);
                cells.Add(cell);
            }
        // The board is known before its items are placed, so items that take neighbouring cells find them.
        LevelManager.Init(lv, cells, this);
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
            {
                var cell = cells[x * h + y];
                var (bit, props) = lv.GetCellBit(x, y);
                bits[x * h + y] = bit;
                var shape = ResourceManager.GetShape(bit, props);
                if (shape is null && bit != 0 && !(bit is >= 1 and <= 0xF0)) Log.Error("GetShape::No Shape::" + bit);
                var lockShape = ResourceManager.GetLockShape(bit, props);
                if (shape is not null)
                {
                    cell.SetShape(shape, true);
                    shape.StartInit();
                }
                if (lockShape is not null)
                {
                    cell.SetLockShape(lockShape, bit);
                    shape?.SetByLockShape(lockShape);
                }
            }
        for (var x = 0; x < w; x++)
        {
            Slot? lowest = null, topmost = null;
            for (var y = 0; y < h; y++)
            {
                var c = cells[x * h + y];
                c.below = y > 0 ? cells[x * h + y - 1] : null;
                c.above = y < h - 1 ? cells[x * h + y + 1] : null;
                for (var b = y - 1; b >= 0; b--)
                    if (bits[x * h + b] >= 0) { c.firstBottomExist = cells[x * h + b]; break; }
                if (bits[x * h + y] >= 0)
                {
                    lowest ??= c;
                    topmost = c;
                }
            }
            if (lowest is not null) lowest.isFloor = true;
            if (topmost is not null) topmost.isFilling = true;
        }
        var top = cells.Count > 0 ? cells[h - 1].Transform.Position.Y : 0;
        FallManager.Init(lv, cells, top + 1 + 0.6f);
    }

    // ----- play -----

    void ITurnHost.SpendMove(Slot cell, TapKind kind)
    {
        currentTouchSlot = cell;
        moveCount = Math.Max(0, moveCount - 1);
        level!.SetCurrentMoves(moveCount);
        swallowTouch = true;
        FallManager.SetCanSwallow(true);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_MOVE, moveCount);
    }

    void ITurnHost.Resolved(Slot cell, TapKind kind, int made, List<Slot> group) { }

    /// <summary>The tap handler: the board's turn rules, once the screen is free for a tap.</summary>
    public void OnTouchEnd(Slot cell)
    {
        if (finished || isBusy || cell.shape is null) return;
        isBusy = true;
        Jelly.CanSpawn = true;
        try { TurnResolver.Tap(cell, this); }
        finally { isBusy = false; }
    }

    private void OnFallFinish()
    {
        if (finished) return;
        if (GoalsComplete() || moveCount <= 0)
        {
            var win = GoalsComplete();
            finished = true;
            LevelManager.isFinish = true;
            FallManager.StopFall();
            Results.Add(win);
            if (RobotHelper.IsInRobotState) RobotHelper.OnGameFinish();
            return;
        }
        LevelManager.UpdateGroups(true);
        if (FallManager.GetCanSwallow() && !QuilloSkillCollect.Instance.isThrow) swallowTouch = false;
    }

    protected override void Update()
    {
        if (_restartPending)
        {
            _restartPending = false;
            var number = RobotHelper.IsInRobotState ? RobotHelper.CurrentLevel() : currentLevel;
            var lv = LevelSource(number);
            if (lv is not null) StartLevel(lv, number);
            return;
        }
        if (finished || !upGroupFlag || GoalsComplete()) return;
        var dead = LevelManager.UpdateGroups(true);
        if (dead && !FallManager.IsBusy() && FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM) == 0 && moveCount > 0 && shuffleEnabled)
        {
            upGroupFlag = false;
            LevelManager.ShuffleAllCubes(shuffleEnabled);
            Timer.RegisterOnComplete(0.9f, () => upGroupFlag = true);
        }
    }

    /// <summary>Plays the level again (or the robot's current level) from the next frame.</summary>
    public void Restart() => _restartPending = true;
}
