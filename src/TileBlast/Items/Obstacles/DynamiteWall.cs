using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.LevelScene;

namespace TileBlast.Items.Obstacles;

/// <summary>
/// A piece of a dynamite wall: a lock that no hit breaks, laid over a connected group of cells with the same "wall"
/// value. The wall's top-left piece sets up the counter over the wall; when the counter has its cubes it goes off
/// and every piece goes at once, showing the shapes it hid.
/// </summary>
public class ItemWall : CollectItem
{
    public string wallGroup = "";
    public bool isMainWall;
    [NotCloned] public List<ItemWall> groups = new();
    [NotCloned] public ItemWall? firstShape;
    public bool isFirst;
    [NotCloned] public Shape? underShape;
    [NotCloned] public Firecracker? firecracker;
    public Vector2 offset;

    /// <summary>The sprites of the pieces by place in the wall.</summary>
    public static readonly string[] resName =
    [
        "dynamite-Wall_Top_Left", "dynamite-Wall_Top_Mid", "dynamite-Wall_Mid_Left",
        "dynamite-Wall_Mid_Mid", "dynamite-Wall_Under_Left", "dynamite-Wall_Under_Mid",
    ];

    /// <summary>The piece's index into <see cref="resName"/> and whether it is mirrored.</summary>
    public int spriteIndex;
    public bool mirrored;

    /// <summary>A piece from its cell's properties: "wall", "capacity", "order", "matchType" and "offset" ("x:y").</summary>
    public void Init(Slot? s, Dictionary<string, string>? itemprop)
    {
        typeBit = Const.LOCK_WALL;
        bit = Const.LOCK_WALL;
        base.Init(s);
        wallGroup = Text(itemprop, "wall", "");
        Capacity = Int(itemprop, "capacity", 1);
        Order = Int(itemprop, "order", 0);
        MatchType = Int(itemprop, "matchType", 0);
        offset = Offset(itemprop);
        MendCapacityAndColour("dynamite wall");
        isHinder = true;
        _isDock = true;
        isMainWall = false;
        isFirst = false;
        firstShape = null;
        groups = new List<ItemWall>();
        underShape = null;
        firecracker = null;
        spriteIndex = 0;
        mirrored = false;
        order = (int)Const.ZORDER.LOCK;
        Timer.RegisterOnComplete(0, Arrange, this);
    }

    public override void Init(Slot? s) => Init(s, null);

    private static string Text(Dictionary<string, string>? props, string key, string fallback)
    {
        if (props is not null && props.TryGetValue(key, out var v)) return v;
        Log.Error("dynamite wall cell has no \"" + key + "\"; \"" + fallback + "\" is used");
        return fallback;
    }

    private static int Int(Dictionary<string, string>? props, string key, int fallback)
    {
        var text = Text(props, key, fallback.ToString(CultureInfo.InvariantCulture));
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        Log.Error("dynamite wall \"" + key + "\" is not an integer: " + text + "; " + fallback + " is used");
        return fallback;
    }

    private static Vector2 Offset(Dictionary<string, string>? props)
    {
        var text = Text(props, "offset", "");
        if (text.Length == 0) return Vector2.Zero;
        var parts = text.Split(':');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
            return new Vector2(x, y);
        Log.Error("dynamite wall offset is not \"x:y\": " + text + "; no offset is used");
        return Vector2.Zero;
    }

    public override void InitWithFile(string? name) { }

    public override int GetGoalType() => Const.GOAL_TYPE["ItemWall"];

    private bool SameWall(Slot? cell) => cell?.lockNode is ItemWall w && w.IsAlive && w.wallGroup == wallGroup;

    /// <summary>One frame after set-up: the piece's sprite from its neighbours; the main piece finds its wall and makes the counter.</summary>
    public void Arrange()
    {
        if (slot is null || !IsAlive) return;
        var u = SameWall(LevelManager.GetSlotWithDirection(slot, Direction.Top));
        var d = SameWall(LevelManager.GetSlotWithDirection(slot, Direction.Down));
        var l = SameWall(LevelManager.GetSlotWithDirection(slot, Direction.Left));
        var r = SameWall(LevelManager.GetSlotWithDirection(slot, Direction.Right));
        var row = !u ? 0 : d ? 2 : 4;
        spriteIndex = row + (l && r ? 1 : 0);
        mirrored = l && !r;
        isMainWall = !u && !l;
        ObstacleKit.SetSprite(this, resName[spriteIndex]);
        if (sprite is not null) sprite.Renderer.FlipX = mirrored;
        if (isMainWall)
        {
            FindGroup(slot);
            // A piece claimed by an earlier main piece of the same wall makes no counter of its own.
            if (groups.Count > 0 && groups[0] == this) MakeCounter();
            else isMainWall = false;
        }
        slot.isCovered = true;
        underShape = slot.shape;
        if (underShape is not null && underShape.IsAlive) underShape.GameObject.SetActive(false);
    }

    /// <summary>Every piece of this wall reached from a cell through edges, this piece first.</summary>
    public void FindGroup(Slot? cell)
    {
        while (cell is not null && cell.lockNode is ItemWall w && w.IsAlive && w.wallGroup == wallGroup && w.firstShape is null && !w.isFirst)
        {
            w.isFirst = w == this;
            w.firstShape = this;
            groups.Add(w);
            FindGroup(LevelManager.GetSlotWithDirection(cell, Direction.Left));
            FindGroup(LevelManager.GetSlotWithDirection(cell, Direction.Right));
            FindGroup(LevelManager.GetSlotWithDirection(cell, Direction.Top));
            cell = LevelManager.GetSlotWithDirection(cell, Direction.Down);
        }
    }

    /// <summary>The counter's place: the centre of the wall's pieces plus the offset, in front of the board.</summary>
    public Vector3 GetCenterPos()
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var g in groups)
        {
            var p = g.Transform.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return new Vector3((minX + maxX) / 2 + offset.X, (minY + maxY) / 2 + offset.Y, -2);
    }

    private void MakeCounter()
    {
        var e = PileFx.Effect("Firecracker", -1f);
        if (e?.GetComponent<Firecracker>() is not { } counter)
        {
            Log.Error("the dynamite counter has no template");
            return;
        }
        counter.Init(this, GetCenterPos());
    }

    /// <summary>No hit breaks a wall: as a lock it stops every hit on its cell.</summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null) => false;

    public override void Shake() { }

    public void AddThick() { }

    /// <summary>The piece goes: its blast, the hidden shape shown again, then back to the pool (nothing is collected).</summary>
    public override void Remove()
    {
        PileFx.Effect("effect_wall_blast", 2f, Transform.Position);
        if (underShape is not null && underShape.IsAlive) underShape.GameObject.SetActive(true);
        underShape = null;
        Tweens.Kill(Transform);
        OnRemoved();
        if (sprite is not null) sprite.Renderer.FlipX = false;
        ResourceManager.Recycle(bit, GameObject, false);
    }

    public override void OnRemoved()
    {
        _isDock = false;
        if (slot is not null) slot.isCovered = false;
    }

    public override void UpdateSortingOrder()
    {
        if (sprite is null) return;
        var row = slot is null ? 0 : (int)slot.pos.Y;
        sprite.SortingOrder = order + 10 * row + 11;
    }
}

/// <summary>
/// The counter of a dynamite wall: it stands over the wall, shows how many cubes of its colour are still needed and
/// goes off when the last one arrives, taking the whole wall with it.
/// </summary>
public class Firecracker : CollectItem
{
    /// <summary>The dial colours by colour index 0 to 5.</summary>
    public static readonly string[] colorName = ["yellow", "red", "blue", "green", "purple", "orange"];

    public Animator? ani;
    public Animator? aniPre;
    public ParticleSystem? blast;
    public ParticleSystem? circle;
    public ShapeSprite?[] colorSprites = [];
    public CountLabel? countTextMesh;
    public bool isFinish;
    [NotCloned] public ItemWall? mainWall;
    public Vector2 offset;
    public ParticleSystem? spark;
    private bool _sparkShown;
    [NotCloned] private readonly Dictionary<Renderer, int> _orders = new();

    /// <summary>Sets the counter up over the wall of its main piece.</summary>
    public void Init(ItemWall wall, Vector3 position)
    {
        mainWall = wall;
        Transform.SetParent(wall.Transform, false);
        Transform.Position = position;
        Capacity = wall.Capacity;
        MatchType = wall.MatchType;
        Order = wall.Order;
        offset = wall.offset;
        isFinish = false;
        _sparkShown = false;
        countTextMesh?.SetNumber(Capacity);
        if (ani is not null) ani.Enabled = false;
        ani?.GameObject.SetActive(true);
        aniPre?.GameObject.SetActive(false);
        spark?.GameObject.SetActive(false);
        blast?.GameObject.SetActive(false);
        circle?.GameObject.SetActive(false);
        var dial = ObstacleKit.Frame("wall-dial_" + colorName[Math.Clamp(MatchType, 0, 5)]);
        foreach (var s in colorSprites) if (s is not null) s.Sprite = dial;
        var baseOrder = (wall.sprite?.SortingOrder ?? 0) + 1;
        foreach (var r in GameObject.GetComponentsInChildren<Renderer>(true))
        {
            if (!_orders.TryGetValue(r, out var own)) _orders[r] = own = r.SortingOrder;
            r.SortingOrder = own + baseOrder;
        }
        CollectItemManager.Instance.GetFirecracker().Register(this);
        _waitCount = 0;
        _collectCount = 0;
    }

    /// <summary>The number shown: the cubes still needed.</summary>
    public int Shown => countTextMesh?.Number ?? Capacity - _collectCount;

    public bool SparkShown => _sparkShown;

    public override void OnCollectItemStart()
    {
        _waitCount++;
        if (_collectCount + _waitCount >= Capacity) CollectItemManager.Instance.GetFirecracker().UnRegister(this);
    }

    public override void OnCollectItemFinish()
    {
        _waitCount--;
        _collectCount++;
        if (Capacity - _collectCount <= 5 && !_sparkShown && spark is not null)
        {
            _sparkShown = true;
            spark.GameObject.SetActive(true);
            spark.Play();
        }
        countTextMesh?.SetNumber(Capacity - _collectCount);
        PileParts.Play(ani, "effect_wall_gather_one");
        ObstacleKit.Sound("item_wall_collect");
        if (circle is not null)
        {
            circle.GameObject.SetActive(true);
            circle.SortingLayerName = Const.GROUPS.RENDER_HINDER_GROUP;
            circle.Play();
        }
        if (_waitCount > 0 || _collectCount < Capacity) return;
        isFinish = true;
        UseFinished(null);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, true);
        FallManager.StopFall();
    }

    /// <summary>The explosion: the fuse burns, at 1.75 s the blast takes every piece of the wall, at 3.75 s the counter goes.</summary>
    public void UseFinished(object? payload)
    {
        var wall = mainWall;
        if (wall is not null && wall.IsAlive && wall.Transform.Parent is { } parent) Transform.SetParent(parent, true);
        if (aniPre is not null)
        {
            aniPre.GameObject.SetActive(true);
            aniPre.Enabled = true;
            if (spark is not null && aniPre.Transform.Find("0") is { } fuse)
            {
                var sparkRoot = spark.Transform.Parent ?? spark.Transform;
                sparkRoot.SetParent(fuse, false);
                sparkRoot.LocalScale = Vector3.One;
                foreach (var p in sparkRoot.GameObject.GetComponentsInChildren<Renderer>(true)) p.SortingLayerName = Const.GROUPS.RENDER_HINDER_GROUP;
            }
        }
        ObstacleKit.Sound("item_wall_explode");
        ani?.GameObject.SetActive(false);
        PileParts.Play(aniPre, "effect_wall_prepare");
        Timer.RegisterOnComplete(0.4f, () => spark?.GameObject.SetActive(false), this);
        Timer.RegisterOnComplete(1.75f, Blast, this);
        Timer.RegisterOnComplete(3.75f, () => GameObject.Destroy(GameObject), this);
    }

    private void Blast()
    {
        if (blast is not null)
        {
            blast.GameObject.SetActive(true);
            blast.Play();
        }
        aniPre?.Transform.Find("0")?.GameObject.SetActive(false);
        if (mainWall is { } wall)
            foreach (var piece in wall.groups)
                if (piece.IsAlive && piece.slot is { } cell && cell.lockNode == piece) cell.RemoveLock();
        FallManager.StartFall();
    }

    public override GameObject? GetGoalNode() => null;

    public override void OnRemoved() { }

    protected override void OnDestroy()
    {
        CollectItemManager.Instance.GetFirecracker().UnRegister(this);
        base.OnDestroy();
    }
}

/// <summary>A number drawn with digit sprites, centred on its object.</summary>
public sealed class CountLabel : Component
{
    public float spacing = 0.26f;
    [NotCloned] private readonly List<ShapeSprite> _digits = new();

    public int Number { get; private set; }

    /// <summary>The text shown.</summary>
    public string Text => Number.ToString(CultureInfo.InvariantCulture);

    public void SetNumber(int n)
    {
        Number = Math.Max(0, n);
        var text = Text;
        while (_digits.Count < text.Length)
        {
            var o = new GameObject("digit" + _digits.Count);
            o.Transform.SetParent(Transform, false);
            var s = o.AddComponent<ShapeSprite>();
            s.SortingLayerName = GetComponent<ShapeSprite>()?.SortingLayerName ?? SortingLayers.Default;
            _digits.Add(s);
        }
        var order = GetComponent<ShapeSprite>()?.SortingOrder ?? 0;
        for (var i = 0; i < _digits.Count; i++)
        {
            var d = _digits[i];
            var shown = i < text.Length;
            d.GameObject.SetActive(shown);
            if (!shown) continue;
            d.Sprite = ObstacleKit.Frame("pile_digit_" + text[i]);
            d.SortingOrder = order + 1;
            d.Transform.LocalPosition = new Vector3((i - (text.Length - 1) / 2f) * spacing, 0, 0);
        }
    }
}
