using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Notices;

namespace TileBlast.Items.Obstacles;

/// <summary>The level-wide state of the climbing and spreading items, set when a level starts.</summary>
public static class ClimbingItems
{
    /// <summary>A new level: no helicopter is known yet, the ivy may spread, and no tap has happened.</summary>
    public static void LevelStarted()
    {
        Helicopter.Helicopters.Clear();
        Jelly.Active = true;
        Jelly.CanSpawn = false;
    }
}

/// <summary>
/// The helicopter: a goal item that is collected when it reaches a floor cell, and that climbs one cell at the end of
/// every move in which it did not fall, by swapping places with the shape above it. Hits do not hurt it.
/// </summary>
public class Helicopter : Shape
{
    /// <summary>The helicopters of the running level.</summary>
    public static readonly List<Helicopter> Helicopters = new();

    [NotCloned] public List<int> spriteOrders = new();
    [NotCloned] public List<ShapeSprite> sprites = new();
    public Animator? ani;
    [NotCloned] public Slot? slotUp;
    [NotCloned] public Slot? slotLast;
    public bool isWaitingUp;
    public bool isGoingUp;
    [NotCloned] public List<Slot> slots = new();
    [NotCloned] public Timer? _timer;

    /// <summary>Seconds a climb is shown (taps are held meanwhile).</summary>
    public const float ClimbTime = 1f;

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_HELICOPTER;
        bit = Const.ITEM_HELICOPTER;
        base.Init(s);
        isWaitingUp = false;
        isGoingUp = false;
        isHinder = true;
        canRecycle = true;
        slotLast = null;
        slotUp = null;
        if (ani is not null && ani.IsAlive && ani.HasState(TurnEndLooks.HelicopterStandby))
        {
            ani.Enabled = true;
            ani.Play(TurnEndLooks.HelicopterStandby, 0, GameRandom.Range(0f, 1f));
        }
        if (sprites.Count == 0)
        {
            var node = shapeNode ?? root ?? GameObject;
            sprites = node.GetComponentsInChildren<ShapeSprite>(true).ToList();
            spriteOrders = sprites.Select(x => x.SortingOrder).ToList();
        }
        TurnEndKit.Listen(this, PrepareGoUp);
        Timer.RegisterOnComplete(0f, Join, this);
    }

    public override void Init(Slot? s, int value) => Init(s);

    /// <summary>The body and the rotor have their own sprites.</summary>
    public override void InitWithBit(int b)
    {
        ObstacleKit.SetSprite(this, "Helicopter");
        if (GameObject.Transform.Find("shape_root/rotor")?.GameObject.GetComponent<ShapeSprite>() is { } rotor)
            rotor.Sprite = ObstacleKit.Frame("helicopter_rotor");
    }

    /// <summary>One frame after the set-up: where it stands, its column, and the level's list.</summary>
    private void Join()
    {
        if (!TurnEndKit.OnBoard(this)) return;
        slotLast = slot;
        slots = LevelManager.GetColSlots(slot!, Direction.None);
        if (!Helicopters.Contains(this)) Helicopters.Add(this);
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Ufo"];

    /// <summary>Only the arrival on a floor cell takes it: it is collected with a flight to the goal bar.</summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType != -1) return false;
        LevelManager.Session.Collect(this, true);
        ObstacleKit.Sound("item_helicopter_land");
        Helicopters.Remove(this);
        TurnEndKit.Unlisten(this);
        Remove();
        return true;
    }

    public override void EndFall(float crashSpeed) => ObstacleKit.EndFallAtFloor(this, crashSpeed);

    /// <summary>The flying helicopter: an effect at its cell showing its sprite (kept until the flight ends).</summary>
    public override GameObject? GetGoalNode()
    {
        var at = slot is not null && slot.IsAlive ? slot.Transform.Position : Transform.Position;
        var e = TurnEndLooks.Effect("effect_helicopter", -1f, at);
        if (e is null) return base.GetGoalNode();
        var spr = ObstacleKit.ShowSprite(e, ObstacleKit.Frame("Helicopter"));
        if (spr is not null) spr.SortingLayerName = Const.GROUPS.RENDER_MAX_GROUP;
        return e;
    }

    /// <summary>
    /// Collected or removed by force, it leaves the level's list. A climb it was showing ends at once, and taps are
    /// let through again when no other helicopter is climbing (else they would stay held for good).
    /// </summary>
    public override void OnRemoved()
    {
        Helicopters.Remove(this);
        StopWaiting();
        TurnEndKit.Unlisten(this);
        if (!isGoingUp) return;
        isGoingUp = false;
        _timer?.Cancel();
        _timer = null;
        if (!Helicopters.Any(h => h.isGoingUp)) FallManager.SetCanSwallow(true);
    }

    protected override void OnDestroy()
    {
        Helicopters.Remove(this);
        TurnEndKit.Unlisten(this);
        TurnEndKit.Unlisten(Const.Event.NOTICE_ONE_FALL_FINISH, this);
        base.OnDestroy();
    }

    private Slot? CellAbove() => slot is null ? null : LevelManager.GetSlotWithDirection(slot, Direction.Top);

    /// <summary>True when gravity will move it this settle: below it, an empty cell comes before any docked shape.</summary>
    public bool WillFallDown()
    {
        if (slot is null) return false;
        for (var y = slot.Y - 1; y >= 0; y--)
        {
            var c = LevelManager.slots[slot.X * LevelManager.gridHeight + y];
            if (c.shape is null || c.shape.bit == 0) return true;
            if (c.shape.isDock) return false;
        }
        return false;
    }

    /// <summary>
    /// True when it may swap with the cell above: its own cell is free to leave, a cell above exists, and that cell
    /// is empty or holds a shape that is not docked, a pile, a helicopter, a placeholder or a no-cell wall. A cell that
    /// is itself docked (ivy growing into it) is not entered.
    /// </summary>
    public bool shouldGoUp()
    {
        if (slot is null || slot.IsDock()) return false;
        var up = CellAbove();
        if (up is null || up._isDock) return false;
        if (up.shape is not { } s) return true;
        return !(s.isDock || s is PileItem || s is Helicopter || s is PlaceShape || s is Wall || s.isWall);
    }

    /// <summary>The end of a move: climb now, wait for the shape above to land, or stay after a fall.</summary>
    public void PrepareGoUp(object? payload)
    {
        if (moveCount == TurnEndKit.MovesLeft) return;
        moveCount = TurnEndKit.MovesLeft;
        if (!TurnEndKit.OnBoard(this)) return;
        slotUp = CellAbove();
        if (WillFallDown() || isFalling || state != FallState.Completed)
        {
            slotLast = null;
            return;
        }
        if (slotLast is not null && slotLast.Y > slot!.Y)
        {
            slotLast = slot;
            return;
        }
        if (!shouldGoUp()) return;
        if (slotUp!.shape is { } above && above.state == FallState.Completed && !above.isFalling)
        {
            ChangeShape(slotUp);
            return;
        }
        isWaitingUp = true;
        TurnEndKit.Listen(Const.Event.NOTICE_ONE_FALL_FINISH, this, TryGoUp);
    }

    /// <summary>A shape finished its fall: when it is the one that landed above, the waiting helicopter climbs.</summary>
    public void TryGoUp(object? shape)
    {
        if (slotUp is null || !TurnEndKit.OnBoard(this) || slotUp != CellAbove())
        {
            StopWaiting();
            return;
        }
        if (isWaitingUp && slotUp.shape is { } s && ReferenceEquals(s, shape) && shouldGoUp()) ChangeShape(slotUp);
    }

    private void StopWaiting()
    {
        isWaitingUp = false;
        TurnEndKit.Unlisten(Const.Event.NOTICE_ONE_FALL_FINISH, this);
    }

    /// <summary>
    /// The climb: the helicopter and the shape above swap cells; the shape drops into the lower cell after 0.15 s
    /// while the helicopter flies up; taps are held until no helicopter is still climbing, 1 s later.
    /// </summary>
    public void ChangeShape(Slot up)
    {
        _timer?.Cancel();
        if (slot is not { } own || up.shape is not { } other) return;
        if (GameObject.ActiveInHierarchy)
        {
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, true);
            FallManager.SetCanSwallow(false);
        }
        isWaitingUp = false;
        own.SetShape(other, true);
        up.SetShape(this, true);
        isGoingUp = true;
        slotLast = up;
        TurnEndKit.Unlisten(Const.Event.NOTICE_ONE_FALL_FINISH, this);
        var ot = other.Transform;
        var rest = ot.LocalPosition;
        ot.LocalPosition = rest + Vector3.UnitY;
        ot.MoveLocalTo(rest, 0.25f).Delay(0.15f).Ease(Ease.OutQuad).SetTarget(ot);
        ObstacleKit.Sound("item_helicopter_swap");
        var home = Transform.LocalPosition;
        Transform.LocalPosition = home - Vector3.UnitY;
        Transform.MoveLocalTo(home, ClimbTime).Ease(Ease.InOutSine).SetTarget(Transform);
        TurnEndKit.Play(ani, TurnEndLooks.HelicopterFly);
        _timer = Timer.RegisterOnComplete(ClimbTime, () =>
        {
            _timer = null;
            if (!IsAlive) return;
            if (slot is { } cell && cell.IsAlive) Transform.LocalPosition = cell.Transform.LocalPosition;
            TurnEndKit.Play(ani, TurnEndLooks.HelicopterStandby);
            isGoingUp = false;
            if (!Helicopters.Any(h => h.isGoingUp)) FallManager.SetCanSwallow(true);
        }, this);
    }

    /// <summary>Each sprite at <c>order + 10 x row</c> plus its template order plus 1.</summary>
    public override void UpdateSortingOrder()
    {
        var at = order + 10 * TurnEndKit.Row(this) + 1;
        for (var i = 0; i < sprites.Count && i < spriteOrders.Count; i++)
            if (sprites[i].IsAlive) sprites[i].SortingOrder = at + spriteOrders[i];
    }
}

/// <summary>
/// The ivy: an obstacle that any hit clears, and that grows into one neighbouring cell at the end of every move in
/// which no ivy was cleared, while the level's goals are not all reached. Each growth raises the ivy goal by one.
/// </summary>
public class Jelly : Shape
{
    public Animator? ani;
    public int _currentOrder;

    /// <summary>Set by every tap; cleared when an ivy is cleared or has spread.</summary>
    public static bool CanSpawn;

    /// <summary>True from the level start until every goal is reached.</summary>
    public static bool Active;

    /// <summary>The move stamp shared by every ivy: the ivies spread once per move between them.</summary>
    public static new int moveCount;

    /// <summary>The last order offset given out; later ivies draw above earlier ones.</summary>
    public static int nowOrder = 100;

    public static readonly string[] aniStrArr = ["effect_ivy_standby_01", "effect_ivy_standby_02"];

    [NotCloned] public List<ShapeSprite> renders = new();
    [NotCloned] private readonly List<int> _templateOrders = new();

    /// <summary>Seconds from the start of a growth to the new ivy.</summary>
    public const float GrowTime = 0.8f;

    public override void Init(Slot? s)
    {
        TurnEndKit.Listen(this, Spawn);
        typeBit = Const.BALL_JELLY;
        bit = Const.BALL_JELLY;
        moveCount = 0;
        base.Init(s);
        canRecycle = false;
        score = 500;
        _isDock = true;
        isHinder = true;
        renders = TurnEndKit.TemplateSprites(GameObject, _templateOrders).ToList();
        if (ani is not null && ani.IsAlive)
        {
            var state = aniStrArr[GameRandom.Range(0, aniStrArr.Length)];
            if (ani.HasState(state))
            {
                ani.Enabled = true;
                ani.Play(state, 0, 0);
            }
        }
    }

    /// <summary>The factory's colour is not used.</summary>
    public override void Init(Slot? s, int value) => Init(s);

    public override void InitWithBit(int b) => ObstacleKit.SetSprite(this, "jelly");

    public override int GetGoalType() => Const.GOAL_TYPE["Jelly"];

    /// <summary>Any hit clears it, and no ivy spreads at the end of this move.</summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        Remove();
        CanSpawn = false;
        return true;
    }

    /// <summary>The end of a move, heard by every ivy: one of them grows, once per move.</summary>
    public void Spawn(object? payload)
    {
        if (moveCount == TurnEndKit.MovesLeft) return;
        moveCount = TurnEndKit.MovesLeft;
        if (!CanSpawn || !Active) return;
        if (LevelManager.GetJellySpreadSlot() is not { Count: > 0 } pair) return;
        var (from, to) = pair.First();
        CanSpawn = false;
        if (from.shape is Jelly ivy) ivy.UseFinished(to);
    }

    /// <summary>
    /// Grows into a cell: the cell is held still at once and the goal raised; 0.8 s later the cell's shape is
    /// replaced by a new ivy (a cube there is not collected).
    /// </summary>
    public void UseFinished(object? cell)
    {
        if (cell is not Slot target || !target.IsAlive) return;
        target._isDock = true;
        ObstacleKit.Sound("item_ivy1");
        var from = Transform.Position;
        var step = slot is null ? Vector3.Zero : new Vector3(target.X - slot.X, target.Y - slot.Y, 0);
        var e = TurnEndLooks.Effect("effect_ivy", 1.1f);
        if (e is not null)
        {
            e.Transform.SetParent(Transform.Parent, false);
            e.Transform.Position = from + step;
            ObstacleKit.ShowSprite(e, ObstacleKit.Frame("jelly"));
            if (e.GetComponent<Animator>() is { } grow && grow.HasState(TurnEndLooks.IvyGrow)) grow.Play(TurnEndLooks.IvyGrow, 0, 0);
        }
        target.RejectsFallInside();
        LevelManager.Session.IncreaseGoal(Const.GOAL_TYPE["Jelly"]);
        Timer.RegisterOnComplete(GrowTime, () => Grow(target));
    }

    private static void Grow(Slot target)
    {
        if (!target.IsAlive) return;
        target._isDock = false;
        if (target.shape is { } old) Discard(target, old);
        var ivy = ResourceManager.GetShape(Const.BALL_JELLY, null);
        if (ivy is not null) target.SetShape(ivy, true);
        else Log.Error("GetShape::No Shape" + Const.BALL_JELLY);
        LevelManager.ShuffleCubes();
        target.AcceptsFallInside();
    }

    /// <summary>Takes the shape the ivy grows over off the board without its removal effects or collection.</summary>
    private static void Discard(Slot cell, Shape old)
    {
        Tweens.Kill(old.Transform);
        Tweens.Kill(old.RootTransform);
        FallManager.RemoveOneFall(old);
        FallManager.RemoveTouchedCube(old, Const.TOAWAKE_TYPE.CUBE);
        cell.SetShape(null, true);
        if (old.canRecycle) ResourceManager.Recycle(old.bit, old.GameObject, false);
        else GameObject.Destroy(old.GameObject);
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_ivy2");
        TurnEndLooks.Effect("effect_ivy_blast", 2f, Transform.Position);
        LevelManager.Session.Collect(this, false);
        TurnEndKit.Unlisten(this);
    }

    protected override void OnDestroy()
    {
        TurnEndKit.Unlisten(this);
        base.OnDestroy();
    }

    /// <summary>A new order offset, one above the last one given out, on every renderer.</summary>
    public override void UpdateSortingOrder()
    {
        _currentOrder = ++nowOrder;
        for (var i = 0; i < renders.Count && i < _templateOrders.Count; i++)
            if (renders[i].IsAlive) renders[i].SortingOrder = _templateOrders[i] + _currentOrder;
    }

    /// <summary>Under a cage the ivy drops its offset and sorts by row, so the cage draws above it.</summary>
    public override void SetByLockShape(Shape lockShape)
    {
        if (lockShape is not Frame) return;
        var at = order + 10 * TurnEndKit.Row(this);
        for (var i = 0; i < renders.Count && i < _templateOrders.Count; i++)
            if (renders[i].IsAlive) renders[i].SortingOrder = _templateOrders[i] + at;
    }

    public override void SetZIndex(GameObject node, int idx) { }
}
