/*
 * Turns cube arrivals into a launch by way of two counters and three flags. Init reads the
 * properties, joins the event bus and enters the collector list; StartInit needs those values to
 * build the rocket and reserve the second cell. OnCollectItemStart and OnCollectItemFinish move
 * cubes from the waiting count to the arrived count, and UseFinished calls Launch once the gauge
 * is full and the settle flag is up. Launch stops falling and schedules Remove; OnRemoved then
 * frees the second cell, runs the sweep and starts falling again. Destroy skips the launch show
 * and goes straight to the sweep.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.LevelScene;

namespace TileBlast.Items.Obstacles;

/// <summary>
/// The blaster: a two-cell space rocket of one colour. Cubes of its colour that no goal needs fly into it and fill
/// its gauge; once full and with the board settled it launches along its direction and clears its line cell by cell
/// (specials in the line go off), then the board falls again. Hits do nothing to it.
/// </summary>
public class Champagne : CollectItem
{
    /// <summary>The colour words of the rocket effects by colour index + 1 ("gather" for none).</summary>
    public static readonly string[] colorName = ["gather", "yellow", "red", "blue", "green", "purple", "orange"];
    /// <summary>
    /// Completed by a colorName entry: matchType 1 gives colorBit 2 and so
    /// "effect_spacerocket_red".
    /// </summary>
    public const string effectName1 = "effect_spacerocket_";
    public const string effectName2 = "effect_spacerocket_launch_";

    /// <summary>Seconds between two cells of the sweep.</summary>
    public const float StepTime = 0.075f;

    /// <summary>
    /// Up from a settle notice until the next tap, so a launch needs a settle that came after the
    /// latest tap.
    /// </summary>
    public bool _fallFinish;
    /// <summary>
    /// True while the collect pulse may still play for this tap; PlayCollectAni lowers it and
    /// OnTouchStart raises it.
    /// </summary>
    public bool _isFirst = true;
    /// <summary>
    /// True until the launch or a forced removal begins. Both paths lower it first, so only one of
    /// them can lead to the sweep.
    /// </summary>
    public bool _unUse = true;
    public int collectorId;
    public Vector2 collectPos;
    public float endPosY = -0.08f;
    public bool isFinish;
    [NotCloned] public Transform? maskTrans;
    [NotCloned] public ParticleSystem? part;
    /// <summary>
    /// The second cell, held by a PlaceShape owned by this blaster. It is null when the layout has
    /// no cell there.
    /// </summary>
    [NotCloned] public Slot? placeSlot;
    [NotCloned] public Animator? rocketAni;
    [NotCloned] public GameObject? rocketNode;
    public int rotateZ;
    [NotCloned] public List<Slot> slts = new();
    public float startPosY = -0.57f;
    /// <summary>
    /// The sprites' orders as the effect template had them, kept apart because UpdateSortingOrder
    /// overwrites the live values.
    /// </summary>
    [NotCloned] private readonly List<int> _orders = new();

    /// <summary>A blaster from its cell's properties: "capacity", "order", "matchType" and "direction".</summary>
    public void Init(Slot? s, Dictionary<string, string>? itemprop)
    {
        typeBit = Const.ITEM_CHAMPAGNE;
        bit = Const.ITEM_CHAMPAGNE;
        base.Init(s);
        Capacity = ReadInt(itemprop, "capacity");
        Order = ReadInt(itemprop, "order");
        MatchType = ReadInt(itemprop, "matchType");
        direction = ReadInt(itemprop, "direction");
        MendCapacityAndColour("Champagne");
        // A missing or unreadable property arrives here as 0, so the direction is checked before
        // Layout and Line depend on it.
        if (direction != Direction.Top && direction != Direction.Down && direction != Direction.Left && direction != Direction.Right)
        {
            Log.Error("Champagne direction error!! (" + direction + "); up is used");
            direction = Direction.Top;
        }
        // Shifted by one so that a match type of -1 lands on index 0, "gather".
        colorBit = MatchType + 1;
        score = 0;
        _isDock = true;
        isHinder = true;
        canRecycle = false;
        _fallFinish = false;
        _isFirst = true;
        _unUse = true;
        isFinish = false;
        slts = new List<Slot>();
        var bus = EventManager.Instance;
        // Old registrations go first, so a second Init does not leave the handlers registered
        // twice.
        bus.RemoveListener(this);
        bus.RegisterListener(Const.Event.NOTICE_FALL_FINISH_BEFORE, UseFinished, this);
        bus.RegisterListener(Const.Event.NOTICE_TOUCH_START, OnTouchStart, this);
        ReStart();
    }

    private static int ReadInt(Dictionary<string, string>? props, string key) =>
        props is not null && props.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public override void InitWithFile(string? name) { }

    /// <summary>
    /// Enters the collector list with both counters at zero. OnCollectItemStart leaves that list
    /// again once enough cubes are on their way.
    /// </summary>
    public void ReStart()
    {
        collectorId = CollectItemManager.Instance.GetChampgnes().Register(this);
        _waitCount = 0;
        _collectCount = 0;
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Blaster"];

    /// <summary>The layout of a direction: the second cell, the rocket node's place and turn.</summary>
    public static (int SecondDir, Vector3 Node, int Rotation) Layout(int dir) => dir switch
    {
        2 => (Direction.Top, new Vector3(0, 0.75f, 0), 180),
        4 => (Direction.Right, new Vector3(0.88f, -0.12f, 0), 90),
        7 => (Direction.Right, new Vector3(0.1f, -0.1f, 0), -90),
        _ => (Direction.Top, new Vector3(0, 0.05f, 0), 0),
    };

    /// <summary>Builds the rocket, takes the second cell with a placeholder and sets the gauge.</summary>
    public override void StartInit()
    {
        startPosY = -0.57f;
        endPosY = -0.08f;
        rocketNode = PileFx.Effect(effectName1 + colorName[Math.Clamp(colorBit, 0, 6)], -1f);
        if (rocketNode is not null)
        {
            rocketNode.Transform.SetParent(Transform, false);
            rocketAni = rocketNode.GetComponent<Animator>();
            maskTrans = rocketNode.Transform.Find("spacerocket/spacerocket_glass_overlay_mask/mask");
            part = rocketNode.GetComponentInChildren<ParticleSystem>(true);
        }
        // The second cell depends on the axis alone: above for up and down, to the right for left
        // and right. The blaster's own slot is therefore the lower or the left one of the pair.
        var (second, node, rot) = Layout(direction);
        rotateZ = rot;
        if (rocketNode is not null)
        {
            rocketNode.Transform.LocalPosition = node;
            rocketNode.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rot * MathF.PI / 180f);
        }
        placeSlot = slot is null ? null : LevelManager.GetSlotWithDirection(slot, second);
        if (placeSlot is null) Log.Error("Champagne placeShape slot is error!!");
        else if (ResourceManager.GetShape(Const.ITEM_PLACE, null) is PlaceShape place)
        {
            place.owner = this;
            place._isDock = true;
            place.Transform.Position = Transform.Position;
            placeSlot.SetShape(place, true);
        }
        SetRate();
        // Emptied so that UpdateSortingOrder reads the template orders of the new node; with an
        // equal sprite count it would otherwise keep the old ones.
        _orders.Clear();
        UpdateSortingOrder();
        Timer.RegisterOnComplete(0, () =>
        {
            var at = rocketNode?.Transform.Find("collectPos")?.Position ?? Transform.Position;
            collectPos = new Vector2(at.X, at.Y);
        }, this);
        // Until the timer callback finds the "collectPos" node, the blaster's own position serves
        // as the target.
        var p = Transform.Position;
        collectPos = new Vector2(p.X, p.Y);
    }

    /// <summary>The gauge: the mask moves to the share of the capacity that has arrived.</summary>
    public void SetRate()
    {
        if (maskTrans is null || !maskTrans.IsAlive) return;
        // Interpolates between the empty and the full height. With capacity 10 and 5 arrived:
        // -0.57 + 0.5 x 0.49 = -0.325. Math.Max keeps a capacity of 0 from dividing by zero.
        var y = startPosY + (float)_collectCount / Math.Max(1, Capacity) * (endPosY - startPosY);
        maskTrans.MoveLocalYTo(y, 0.3f);
    }

    /// <summary>The share of the gauge the arrived cubes fill (0 to 1).</summary>
    public float Rate => Math.Clamp((float)_collectCount / Math.Max(1, Capacity), 0, 1);

    /// <summary>Hits on the blaster or its second cell do nothing.</summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null) => false;

    public void OnTouchStart(object? _)
    {
        _fallFinish = false;
        _isFirst = true;
    }

    /// <summary>
    /// A cube has set off. Cubes in flight count towards the capacity: with capacity 10, 7 arrived
    /// and 3 flying, the blaster leaves the collector list although the gauge is not yet full.
    /// </summary>
    public override void OnCollectItemStart()
    {
        _waitCount++;
        if (_collectCount + _waitCount < Capacity) return;
        if (slot is not null) CollectItemManager.Instance.AddCollecting(slot);
        CollectItemManager.Instance.GetChampgnes().UnRegister(this);
    }

    /// <summary>
    /// A cube has landed; it passes from one counter to the other, so their sum stays the same. The
    /// gauge and the full check wait until no cube is in flight.
    /// </summary>
    public override void OnCollectItemFinish()
    {
        _waitCount--;
        _collectCount++;
        PlayCollectAni();
        if (_waitCount > 0) return;
        SetRate();
        if (_collectCount < Capacity) return;
        isFinish = true;
        // The non-null payload leaves the settle flag untouched. If the board has not settled yet,
        // nothing happens here and the next settle notice launches.
        UseFinished(true);
    }

    /// <summary>The collect pulse, once per tap.</summary>
    public void PlayCollectAni()
    {
        if (!_isFirst) return;
        _isFirst = false;
        PileParts.Play(rocketAni, "effect_spacerocket");
        if (part is not null)
        {
            part.SortingLayerName = Const.GROUPS.RENDER_HINDER_GROUP;
            part.Play();
        }
        ObstacleKit.Sound("item_spacerocket_collect");
        PileFx.Effect("effect_spacerocket_gather", 2f, Transform.Position);
    }

    /// <summary>The launch check: the settle notice (no payload) marks the board settled; full and settled launches.</summary>
    public void UseFinished(object? payload)
    {
        if (payload is null) _fallFinish = true;
        if (_unUse && isFinish && _fallFinish) Launch();
    }

    private void Launch()
    {
        // Lowered before anything else, so further settle notices or a Destroy during the 1.7 s
        // wait have no effect.
        _unUse = false;
        if (slot is not null) FallManager.CollectUseItem(slot);
        // Falling stays stopped through the launch show and the sweep, until the release callback
        // in OnRemoved starts it.
        FallManager.StopFall();
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, true);
        Timer.RegisterOnComplete(0.7f, () =>
        {
            ObstacleKit.Sound("item_spacerocket_launch");
            var e = PileFx.Effect(effectName2 + colorName[Math.Clamp(colorBit, 0, 6)], 3.5f);
            if (e is not null && rocketNode is not null)
            {
                // Parented beside the blaster and not under it, because the effect's 3.5 s outlast
                // the blaster, which is removed 1 s after the effect appears.
                e.Transform.SetParent(Transform.Parent, false);
                e.Transform.Position = rocketNode.Transform.Position;
                e.Transform.LocalRotation = rocketNode.Transform.LocalRotation;
            }
            rocketNode?.SetActive(false);
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_SCENE_SHAKE, Const.ShakeType.Blaster);
        }, this);
        Timer.RegisterOnComplete(1.7f, Remove, this);
    }

    /// <summary>Removal by force (another blaster's sweep): this one sweeps its own line at once.</summary>
    public override void Destroy()
    {
        // After a launch has begun, its own timer will call Remove, so a second removal is refused
        // here.
        if (!IsAlive || !_unUse) return;
        _unUse = false;
        Remove();
    }

    /// <summary>The sweep: the line beyond the blaster's two cells, nearest first, one cell every 0.075 s.</summary>
    public override void OnRemoved()
    {
        // The placeholder is taken away only if it is still there and still belongs to this
        // blaster; something else in that cell is left alone.
        if (placeSlot is not null && placeSlot.shape is PlaceShape p && p.owner == this)
        {
            placeSlot.SetShape(null, true);
            p.owner = null;
            ResourceManager.Recycle(Const.ITEM_PLACE, p.GameObject, false);
        }
        // Needed for a forced removal, where the gauge may not have filled and the blaster is
        // still listed.
        CollectItemManager.Instance.GetChampgnes().UnRegister(this);
        var cell = slot;
        if (cell is null) return;
        slts = Line(cell);
        FallManager.CollectUseItem(cell);
        EventManager.Instance.RemoveListener(this);
        var own = placeSlot;
        var seq = Tween.Sequence();
        for (var i = 0; i < slts.Count; i++)
        {
            var target = slts[i];
            // The loop-local target gives each callback its own cell. Sweep checks the cell again
            // when its turn comes, as the board may have changed by then.
            seq.InsertCallback(i * StepTime, () => Sweep(target));
        }
        // Half a second after the last cell: 7 cells give 6 x 0.075 + 0.5 = 0.95 s. An empty line
        // is handled apart, since the formula would give 0.425 s.
        var release = slts.Count == 0 ? 0.5f : (slts.Count - 1) * StepTime + 0.5f;
        seq.InsertCallback(release, () =>
        {
            FallManager.RemoveUseItem(cell);
            CollectItemManager.Instance.SubCollecting(cell);
            FallManager.StartFall();
        });
        _ = own;
    }

    /// <summary>The line of a blaster's cell in its direction, nearest first, without its own two cells.</summary>
    public List<Slot> Line(Slot cell)
    {
        List<Slot> line;
        // Left and down are sorted from high to low so that the nearest cell leads; going down
        // from Y 5, the order is 4, 3, 2. Right and up keep the order LevelManager returns.
        if (direction == Direction.Left) line = LevelManager.GetRowSlots(cell, Direction.Left).OrderByDescending(c => c.index).ToList();
        else if (direction == Direction.Right) line = LevelManager.GetRowSlots(cell, Direction.Right);
        else if (direction == Direction.Down) line = LevelManager.GetColSlots(cell, Direction.Down).OrderByDescending(c => c.Y).ToList();
        else line = LevelManager.GetColSlots(cell, Direction.Top);
        // Facing up or right, the second cell lies ahead of the blaster and would otherwise be
        // swept too.
        line.RemoveAll(c => c == cell || c == placeSlot);
        return line;
    }

    private void Sweep(Slot target)
    {
        if (!target.IsAlive || target.shape is not { } s || !s.IsAlive || s == this) return;
        if (target.IsNormalItem())
        {
            // A special that is already going off is left to finish, so the sweep does not set it
            // off twice.
            if (s.isUsing || FallManager.usingItems.Contains(target)) return;
            LevelManager.TryUseShape(target, Const.USE_TYPE.ITEM, Const.ITEM_CHAMPAGNE, null);
            return;
        }
        if (target.lockNode is { } l && l.IsAlive)
        {
            l.Destroy();
            if (target.lockNode == l && !l.IsAlive)
            {
                target.lockNode = null;
                target.lockBit = 0;
            }
        }
        // The shape is read again because destroying the lock may have changed what the cell
        // holds.
        if (target.shape is { } left && left.IsAlive) left.Destroy();
    }

    /// <summary>The ±4° wiggle of the rocket node.</summary>
    public override void Shake()
    {
        if (rocketNode is null || !rocketNode.IsAlive) return;
        var t = rocketNode.Transform;
        // Ends a running wiggle first, so two shakes do not pull on the same node. Angles are
        // absolute: at rotateZ 90 the node turns to 94, 86, 94, 86 and back to 90.
        Tweens.Kill(t);
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.ScaleTo(new Vector3(0.86f, 0.86f, 1), 0.05f));
        foreach (var d in new[] { 4, -4, 4, -4, 0 }) seq.Append(t.LocalRotateTo(rotateZ + d, 0.05f));
        seq.Append(t.ScaleTo(Vector3.One, 0.05f));
    }

    /// <summary>
    /// Packs the colour's bits with the cubes still missing, counted from bit 12 up. Capacity 10
    /// with 4 arrived gives 6 &lt;&lt; 12 = 24576; cubes in flight still count as missing.
    /// </summary>
    public override int GetCurrentState() =>
        colorsBit.GetValueOrDefault(colorBit << 8) | ((Capacity - _collectCount) << 12);

    /// <summary>Each sprite of the rocket node at its template order plus the row's order.</summary>
    public override void UpdateSortingOrder()
    {
        if (rocketNode is null || !rocketNode.IsAlive) return;
        var sprites = rocketNode.GetComponentsInChildren<ShapeSprite>(true);
        // Template orders are read only when the sprite count differs. Reading them on every call
        // would add the row offset again and again.
        if (_orders.Count != sprites.Count)
        {
            _orders.Clear();
            foreach (var s in sprites) _orders.Add(s.SortingOrder);
        }
        var row = slot is null ? 0 : (int)slot.pos.Y;
        // With template order 3, order 0 and row 4, a sprite gets 3 + 0 + 40 + 10 = 53.
        for (var i = 0; i < sprites.Count; i++) sprites[i].SortingOrder = _orders[i] + order + 10 * row + 10;
    }

    /// <summary>
    /// Replaces the row-based orders with idx plus the template order, which keeps the sprites'
    /// layering among themselves. The next UpdateSortingOrder puts the row-based values back.
    /// </summary>
    public override void SetZIndex(GameObject node, int idx)
    {
        var target = rocketNode is not null && rocketNode.IsAlive ? rocketNode : node;
        var sprites = target.GetComponentsInChildren<ShapeSprite>(true);
        for (var i = 0; i < sprites.Count; i++) sprites[i].SortingOrder = idx + (i < _orders.Count ? _orders[i] : 0);
    }

    protected override void OnDestroy()
    {
        // Covers a blaster destroyed without passing through the whole of OnRemoved, so the bus
        // does not go on calling it.
        EventManager.Instance.RemoveListener(this);
        base.OnDestroy();
    }
}
