using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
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
    private int _nextId;

    /// <summary>Files the collector under its colour, sorted by its order; returns its running id.</summary>
    public int Register(T item)
    {
        UnRegister(item);
        if (!_byColour.TryGetValue(item.MatchType, out var list)) _byColour[item.MatchType] = list = new();
        var id = ++_nextId;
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
/// hold the move open, and the flights of the cubes that no goal needs into the collector of their colour (blasters
/// first, then dynamite counters).
/// </summary>
public sealed class CollectItemManager
{
    /// <summary>Seconds a cube takes from its cell to its collector.</summary>
    public const float FlightTime = 0.5f;

    private static CollectItemManager? _instance;
    public static CollectItemManager Instance => _instance ??= new CollectItemManager();

    private CollectorItems<Champagne>? _champagnes;
    private CollectorItems<Firecracker>? _firecrackers;
    private readonly List<Slot> _collecting = new();
    private bool _listening;

    public CollectorItems<Champagne> GetChampgnes() => _champagnes ??= new CollectorItems<Champagne>();
    public CollectorItems<Firecracker> GetFirecracker() => _firecrackers ??= new CollectorItems<Firecracker>();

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

    /// <summary>Forgets every collector and collecting cell and stops listening.</summary>
    public void Reset()
    {
        if (_listening) EventManager.Instance.RemoveListener(this);
        _listening = false;
        _champagnes = null;
        _firecrackers = null;
        _collecting.Clear();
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
    /// Sends a removed cube that no goal needs to the collector of its colour: a copy of its look flies there and the
    /// collector hears of the start and of the arrival. False when no collector of its colour is registered.
    /// </summary>
    public bool Collect(Shape cube)
    {
        var colour = (cube.GetGoalType() - Const.GOAL_TYPE["SolidColor1"]);
        if (colour is < 0 or > 5 || ActiveCollector(colour) is not { } target) return false;
        Listen();
        var from = cube.Transform.Position;
        var look = cube.sprite?.Sprite;
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_COLLECTITEM_ANI_START, colour);
        Fly(from, look, target);
        return true;
    }

    private static void Fly(Vector3 from, Sprite? look, CollectItem target)
    {
        var to = target is Champagne c ? new Vector3(c.collectPos, from.Z) : target.Transform.Position;
        var node = new GameObject("collect_flight");
        node.Transform.Position = from;
        var spr = node.AddComponent<ShapeSprite>();
        spr.Sprite = look;
        spr.SortingLayerName = Const.GROUPS.RENDER_TOP_GROUP;
        spr.SortingOrder = 300;
        var t = node.Transform;
        var lift = new Vector3(from.X + (to.X - from.X) * 0.3f, MathF.Max(from.Y, to.Y) + 0.8f, from.Z);
        var seq = Tween.Sequence();
        seq.Append(t.MoveTo(lift, FlightTime * 0.4f).Ease(Ease.OutQuad));
        seq.Append(t.MoveTo(new Vector3(to.X, to.Y, from.Z), FlightTime * 0.6f).Ease(Ease.InQuad));
        seq.Join(t.ScaleTo(0.55f, FlightTime * 0.6f));
        seq.OnComplete(() =>
        {
            if (node.IsAlive) GameObject.Destroy(node);
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_COLLECTITEM_ANI_FINISH, target);
        });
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
