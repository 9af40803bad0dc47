using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework.Easing;
using TileBlast.Framework.Notices;
using TileBlast.Items.Obstacles;

namespace TileBlast.LevelScene;

/// <summary>
/// The collectors of one kind on the board, filed by colour and ranked by their order (lower first). Two collectors
/// of one colour and order are both kept, the earlier registered first.
/// </summary>
public sealed class CollectorItems<T> where T : CollectItem
{
    private readonly Dictionary<int, List<(T Item, int Id)>> _byColour = new();

    /// <summary>Files the collector under its colour, sorted by its order; returns the next collector id of the level.</summary>
    public int Register(T item)
    {
        UnRegister(item);
        if (!_byColour.TryGetValue(item.MatchType, out var list)) _byColour[item.MatchType] = list = new();
        var id = CollectItemManager.Instance.CollectorIdCounter;
        if (list.Exists(e => e.Item.Order == item.Order))
            Log.Warning($"two collectors of colour {item.MatchType} have order {item.Order}; the one registered first fills first");
        var at = list.FindIndex(e => e.Item.Order > item.Order);
        if (at < 0) list.Add((item, id)); else list.Insert(at, (item, id));
        return id;
    }

    public void UnRegister(T item)
    {
        foreach (var list in _byColour.Values) list.RemoveAll(e => ReferenceEquals(e.Item, item));
    }

    /// <summary>
    /// The collector of the colour with the lowest order; one without room is dropped while another follows it.
    /// None when no collector of the colour is registered.
    /// </summary>
    public T? GetActiveItem(int matchType)
    {
        if (!_byColour.TryGetValue(matchType, out var list)) return null;
        list.RemoveAll(e => !e.Item.IsAlive);
        while (list.Count > 1 && !list[0].Item.IsAvailable()) list.RemoveAt(0);
        return list.Count > 0 ? list[0].Item : null;
    }

    public bool CanBeCollected(int matchType) => GetActiveItem(matchType) is not null;

    public int Count => _byColour.Values.Sum(l => l.Count);
}

/// <summary>
/// The on-board collectors of the level: the blasters and the dynamite counters, the cells of full collectors that
/// hold the move open, and the routing of the cubes that no goal needs to the collector of their colour (blasters
/// first, then dynamite counters); the goal registry flies them there.
/// </summary>
public sealed class CollectItemManager
{
    private static CollectItemManager? _instance;
    public static CollectItemManager Instance => _instance ??= new CollectItemManager();

    private CollectorItems<Champagne>? _champagnes;
    private CollectorItems<Firecracker>? _firecrackers;
    private readonly List<Slot> _collecting = new();
    private bool _listening;
    private int _collecterIdCounter;

    public CollectorItems<Champagne> GetChampgnes() => _champagnes ??= new CollectorItems<Champagne>();
    public CollectorItems<Firecracker> GetFirecracker() => _firecrackers ??= new CollectorItems<Firecracker>();

    /// <summary>The next collector id of the level (from 0).</summary>
    public int CollectorIdCounter => _collecterIdCounter++;

    /// <summary>Starts the level's collecting: empty registries and the flight notices heard.</summary>
    public void Init()
    {
        Reset();
        Listen();
    }

    private void Listen()
    {
        if (_listening) return;
        var bus = EventManager.Instance;
        bus.RegisterListener(Const.Event.NOTICE_COLLECTITEM_ANI_START, OnCollectStart, this);
        bus.RegisterListener(Const.Event.NOTICE_COLLECTITEM_ANI_FINISH, OnCollectFinish, this);
        _listening = true;
    }

    /// <summary>Forgets every collector and collecting cell, restarts the ids and stops listening.</summary>
    public void Reset()
    {
        if (_listening) EventManager.Instance.RemoveListener(this);
        _listening = false;
        _champagnes = null;
        _firecrackers = null;
        _collecting.Clear();
        _collecterIdCounter = 0;
    }

    public void AddCollecting(Slot cell)
    {
        if (!_collecting.Contains(cell)) _collecting.Add(cell);
    }

    public void SubCollecting(Slot cell) => _collecting.Remove(cell);

    /// <summary>True while a full collector's cell is listed: the level does not judge the move meanwhile.</summary>
    public bool IsCollecting() => _collecting.Count > 0;

    /// <summary>True when a collector of the colour (index 0 to 5) can take a cube.</summary>
    public bool CanBeCollected(int colourIndex) =>
        GetChampgnes().CanBeCollected(colourIndex) || GetFirecracker().CanBeCollected(colourIndex);

    /// <summary>The collector a cube of the colour goes to now: the active blaster, else the active counter.</summary>
    public CollectItem? ActiveCollector(int colourIndex) =>
        (CollectItem?)GetChampgnes().GetActiveItem(colourIndex) ?? GetFirecracker().GetActiveItem(colourIndex);

    /// <summary>
    /// Sends a removed cube that no goal needs to the collector of its colour: the goal registry queues its flight
    /// with the flights of its second goal cell, and the collector counts it on the way at once. False when no
    /// collector of its colour is registered (or no level hosts the flights).
    /// </summary>
    public bool Collect(Shape cube)
    {
        var colour = cube.GetGoalType() - Const.GOAL_TYPE["SolidColor1"];
        if (colour is < 0 or > 5 || ActiveCollector(colour) is not { } target) return false;
        if (CollectionManager.Instance is not { IsAlive: true } registry) return false;
        Listen();
        registry.QueueCollectorFlight(cube, target, colour);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_COLLECTITEM_ANI_START, colour);
        return true;
    }

    private void OnCollectStart(object? payload)
    {
        if (payload is int colour && ActiveCollector(colour) is { } c) c.OnCollectItemStart();
    }

    private static void OnCollectFinish(object? payload)
    {
        if (payload is CollectItem c && c.IsAlive) c.OnCollectItemFinish();
    }

    internal static void ResetInstance()
    {
        _instance?.Reset();
        _instance = null;
    }
}

/// <summary>
/// A cube's flight into an on-board collector: it drops below its cell, then follows a fixed curve through a point
/// a fifth of the way to the collector and as far below as the collector is away, shrinking to 0.8. No goal counts
/// it; the collector hears of its arrival.
/// </summary>
public abstract class CollectorCollectAnimation : CollectAnimation
{
    public CollectItem? _item;
    public int _matchType;

    public void RestAnimation(Shape shape, CollectionManager registry, CollectItem collector, int matchType)
    {
        RestAnimation(shape, registry, false);
        _item = collector;
        _matchType = matchType;
        // The batch leaves from the end nearer the collector.
        targetPos = Flat(Target(collector));
    }

    /// <summary>Where the cube flies: the collector's mouth.</summary>
    protected abstract Vector3 Target(CollectItem collector);

    /// <summary>The timing of the last start: its batch wait and its drop.</summary>
    public float StartDelay { get; private set; }
    public float DropTime { get; private set; }

    public override void StartAnimation()
    {
        SetLayer(renderNode, Const.GROUPS.RENDER_TOP_GROUP, null);
        var p = Flat(Position);
        if (_item is { IsAlive: true } collector) targetPos = Flat(Target(collector));
        if (referenceSlot is null || !referenceSlot.IsAlive)
        {
            // Its cell is gone: the cube arrives at once, so the collector still fills and lets the move end.
            MoveCompleted();
            return;
        }
        var a = YDistance + 1.8f;
        var drop = new Vector2(p.X, p.Y - a);
        var c = p + 0.2f * (targetPos - p);
        c.Y -= Vector2.Distance(targetPos, p);
        MiddlePoint = c;
        CurveDuration = 0.055f * (Vector2.Distance(drop, c) + Vector2.Distance(targetPos, c));
        StartDelay = XDistance > 0 ? XDistance * 0.1f : 0;
        DropTime = 0.075f * a;
        CurveStart = StartDelay + DropTime;
        var seq = Tween.Sequence();
        if (StartDelay > 0) seq.AppendInterval(StartDelay);
        if (!renderNode.Alive())
        {
            seq.Append(Tween.To(() => Position, v => Position = v, new Vector3(drop, 0), DropTime).Ease(Ease.Linear).OnComplete(BeforeCollect));
            return;
        }
        var visual = renderNode!.Transform;
        seq.Append(visual.MoveTo(new Vector3(drop, 0), DropTime).Ease(Ease.Linear).OnComplete(BeforeCollect));
        seq.Join(visual.ScaleTo(GoalImageScale, DropTime + CurveDuration).Ease(Ease.Linear));
        seq.Ease(Ease.Linear);
    }

    /// <summary>The fixed curve from where the drop ended, through the control point, into the collector.</summary>
    public override void StartMoveToTarget(float duration, Vector2 control, Vector2 target)
    {
        var start = Flat(Position);
        var elapsed = 0f;
        var ease = AutoEase.FromType(easeType);
        timer?.Cancel();
        timer = Timer.Register(500, null, _ =>
        {
            try
            {
                if (elapsed >= duration)
                {
                    MoveCompleted();
                    return;
                }
                elapsed = MathF.Min(duration, elapsed + Time.DeltaTime);
                var e = ease(duration <= 0 ? 1 : elapsed / duration);
                var u = 1 - e;
                Position = new Vector3(u * u * start + 2 * e * u * control + e * e * target, 0);
            }
            catch (Exception ex)
            {
                // The cube must still arrive, or its collector would never fill and the move never end.
                timer?.Cancel();
                Log.Error("collectAnimation" + ex.Message);
                HookFailures.Notify(ex, "collector flight");
                MoveCompleted();
            }
        }, true);
    }

    public override void MoveCompleted()
    {
        if (IsFree) return;
        IsFree = true;
        NewHandGuide();
        timer?.Cancel();
        timer = null;
        DestroyVisual();
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_COLLECTION_ANI_FINISH, null);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_COLLECTITEM_ANI_FINISH, _item);
    }
}

/// <summary>A cube's flight into a blaster's mouth.</summary>
public sealed class ChampagneCollectStrategy : CollectorCollectAnimation
{
    protected override Vector3 Target(CollectItem collector) =>
        collector is Champagne c ? new Vector3(c.collectPos, 0) : collector.Transform.Position;
}

/// <summary>A cube's flight into a dynamite counter.</summary>
public sealed class WallCollectStrategy : CollectorCollectAnimation
{
    protected override Vector3 Target(CollectItem collector) => collector.Transform.Position;
}
