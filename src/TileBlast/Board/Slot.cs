using System.Numerics;
using System.Runtime.CompilerServices;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;
using TileBlast.Player.Analytics;

namespace TileBlast.Board;

/// <summary>
/// One board cell: at most one shape and at most one lock over it. Every hit on a board object goes through
/// <see cref="UseShape"/>: the lock takes it first, then the shape's own rule. A cell also runs the chain use of a
/// special that turned many cells into specials, and the two merge flights of a tapped group.
/// </summary>
public class Slot : Component
{
    public int _canItemsFallInside;
    // The members the regroup takes its facts from count their changes (LevelManager.Track), so that a regroup
    // over a board where none changed keeps the facts it took.
    private bool _dockValue;
    public bool _isDock { get => _dockValue; set => LevelManager.Track(ref _dockValue, value); }
    [NotCloned] public List<Shape> _removeShapes = new();
    public ShapeSprite? _sp;
    [NotCloned] public Slot? above;
    [NotCloned] public Slot? below;
    public int bit;
    private bool _canUpdate;
    public float delay;
    public float dTime = 0.5f;
    [NotCloned] public Slot? firstBottomExist;
    public int index;
    public bool isChoose;
    public bool isCovered;
    public bool isFilling;
    public bool isFirst = true;
    public bool isFloor;
    public bool isWall;
    public int lockBit;
    [NotCloned] private Shape? _lockNodeValue;
    public Shape? lockNode { get => _lockNodeValue; set => LevelManager.TrackRef(ref _lockNodeValue, value); }
    public bool lockUsing;
    public Vector2 pos;
    [NotCloned] public Queue<Shape> removeShapes = new();
    [NotCloned] private Shape? _shapeValue;
    public Shape? shape { get => _shapeValue; set => LevelManager.TrackRef(ref _shapeValue, value); }
    private int _shapeBitValue;
    public int shapeBit { get => _shapeBitValue; set => LevelManager.Track(ref _shapeBitValue, value); }
    [NotCloned] public Slot? useBy;
    public int X;
    public int Y;

    private Timer? _chainStart;

    protected override void Awake() => _sp ??= GetComponent<ShapeSprite>() ?? GameObject.AddComponent<ShapeSprite>();

    public void Init(int idx, int x, int y)
    {
        removeShapes = new Queue<Shape>();
        Transform.LocalScale = Vector3.One;
        index = idx;
        GameObject.Name = NameOf(idx);
        bit = 0;
        shapeBit = 0;
        lockBit = 0;
        shape = null;
        pos = new Vector2(x, y);
        isFloor = false;
        isFilling = false;
        canUpdate = false;
        _canItemsFallInside = 0;
        X = x;
        Y = y;
    }

    // The cell names of a board, made once: every game names its cells again by index.
    private static readonly string?[] _names = new string?[256];

    private static string NameOf(int idx)
    {
        if ((uint)idx >= (uint)_names.Length) return "Slot_" + idx;
        return _names[idx] ??= "Slot_" + idx;
    }

    /// <summary>Clears everything a played cell carries, so a pooled cell object can serve a new board.</summary>
    public void ResetForReuse()
    {
        SetUpdateState(false, null);
        _removeShapes = new List<Shape>();
        removeShapes = new Queue<Shape>();
        above = below = firstBottomExist = useBy = null;
        lockNode = null;
        shape = null;
        isChoose = isCovered = isFilling = isFloor = isWall = lockUsing = _isDock = false;
        isFirst = true;
        dTime = 0.5f;
        delay = 0;
        _canItemsFallInside = 0;
    }

    // ----- shape and lock -----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetShape(Shape? s, bool updateSortingOrder)
    {
        if (s is null)
        {
            shape = null;
            bit = -1;
            shapeBit = -1;
            return;
        }
        if (s.Transform.Parent is null) s.Transform.SetParent(Transform.Parent, false);
        shape = s;
        shapeBit = s.bit;
        s.Transform.LocalScale = Vector3.One;
        s.SetSlot(this, updateSortingOrder);
        bit = shapeBit | lockBit;
    }

    public void RemoveShape()
    {
        if (shape is null) return;
        var s = shape;
        if (s.IsAlive) s.Remove();
        shape = null;
        shapeBit = -1;
    }

    public void ReplaceShape(Shape s)
    {
        RemoveShape();
        SetShape(s, true);
    }

    public Shape? ReplaceShape(int newBit)
    {
        RemoveShape();
        var s = ResourceManager.GetShape(newBit, null);
        if (s is not null) SetShape(s, true);
        else if (newBit != 0) Log.Error("GetShape::No Shape" + newBit);
        return s;
    }

    public void SetPlaceShape(Shape s)
    {
        if (shape is not null)
        {
            if (shape.IsAlive) GameObject.Destroy(shape.GameObject);
            shape = null;
            bit = -1;
            shapeBit = -1;
        }
        SetShape(s, true);
    }

    public void SetLockShape(Shape lockShape, int lockValue)
    {
        lockShape.Transform.SetParent(Transform.Parent, false);
        lockNode = lockShape;
        lockBit = lockValue & ~0xF;
        lockShape.SetSlot(this, true);
        var p = Transform.Position;
        lockShape.Transform.Position = new Vector3(p.X, p.Y, -1);
    }

    public void ReplaceLockShape(int value)
    {
        var l = ResourceManager.GetLockShape(value, null);
        if (l is null) return;
        SetLockShape(l, value);
        bit = shapeBit | (value & ~0xF);
    }

    /// <summary>
    /// Removes the lock. A level cell with a bubble count grows a bubble back whenever a lock other than a bubble
    /// goes. The cell keeps a lock value of 0 (not -1) without a lock, so its bit stays a real cell bit.
    /// </summary>
    public void RemoveLock()
    {
        var removed = lockNode;
        if (removed is not null)
        {
            if (removed.IsAlive) removed.Remove();
            lockBit = 0;
            lockNode = null;
            if (shape is not null) bit = shapeBit;
        }
        if (removed is Bubble) return;
        if (LevelBubbleCount() > 0)
        {
            bit |= Const.LOCK_BUBBLE;
            ReplaceLockShape(bit);
        }
    }

    private int LevelBubbleCount()
    {
        var level = LevelManager.currentLevel;
        if (level?.data is null) return 0;
        try { return JsonEx.GetInt(level._getCell(X, Y)["BubbleCount"]); }
        catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException) { return 0; }
    }

    /// <summary>Hands a hit to the lock; true when the lock stopped it.</summary>
    public bool Unlock(int useType)
    {
        var l = lockNode;
        if (l is null || !l.IsAlive) return false;
        if (l is Bubble)
        {
            l.Use(useType, shapeBit, null);
            return false;
        }
        if (!l.Use(useType, shapeBit, null)) return true;
        // A lock that went and grew a bubble back leaves that bubble as the cell's lock.
        if (lockNode == l || lockNode is null || !lockNode.IsAlive)
        {
            lockNode = null;
            lockBit = 0;
        }
        if (shape is not null)
        {
            shape.isUsing = false;
            useBy = null;
            if (isFloor && shape.onFloorCanCollect) LevelManager.TryUseShape(this, -1, 0, null);
        }
        return true;
    }

    /// <summary>The hit entry of the cell: the lock first, then <see cref="Const.USE_TYPE.MIX"/> removes, else the shape's rule.</summary>
    public bool UseShape(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (shape is null || !shape.IsAlive) return false;
        if (Unlock(useType)) return false;
        if (shape is null) return false;
        if (useType == Const.USE_TYPE.MIX)
        {
            RemoveShape();
            return true;
        }
        if (IsNormalItem()) FallManager.CollectUseItem(this);
        shape.isUsing = false;
        return shape.Use(useType, byBit, bySlot);
    }

    public bool IsEmpty() => shape is null;
    public bool IsDock() => _isDock || (shape is not null && shape.isDock);
    public bool IsUsing => shape is not null && shape.isUsing && !isWall;

    public void SetUsing(Slot cause)
    {
        if (shape is null || shape.isWall) return;
        shape.isUsing = true;
        useBy = cause;
    }

    public bool IsNormalItem() => shape is not null && shape.IsNormalItem();
    public bool IsWall() => shape is Wall;
    public void RejectsFallInside() => _canItemsFallInside++;
    public void AcceptsFallInside() => _canItemsFallInside = Math.Max(0, _canItemsFallInside - 1);
    public bool CanFallIn() => _canItemsFallInside == 0;

    // ----- the chain use -----

    public void SetUpdateState(bool update, List<Shape>? shapes)
    {
        if (!update)
        {
            canUpdate = false;
            _chainStart?.Cancel();
            _chainStart = null;
            return;
        }
        var list = shapes ?? new List<Shape>();
        var bombFirst = list.Count > 0 && list[0] is Bomb;
        dTime = bombFirst ? 0.3f : 0.5f;
        var startDelay = bombFirst ? 0.5f : 0.3f;
        _chainStart = Timer.RegisterOnComplete(startDelay, () =>
        {
            _chainStart = null;
            delay = dTime;
            isFirst = true;
            _removeShapes = list;
            canUpdate = true;
        });
    }

    /// <summary>Whether the cell's chain of removals runs in its update; while it does not, the update is passed by.</summary>
    public bool canUpdate
    {
        get => _canUpdate;
        set
        {
            _canUpdate = value;
            UpdateIdle = !value;
        }
    }

    // Sealed: the pass skips it on the flag alone, so no subclass may do more here.
    protected sealed override void Update()
    {
        if (!canUpdate) return;
        delay -= Time.DeltaTime;
        if (delay > 0) return;
        if (isFirst)
        {
            isFirst = false;
            // The chain goes row by row from the top, each row left to right, by the cells the shapes hold.
            _removeShapes.Sort(static (a, b) =>
            {
                var ca = a.IsAlive ? a.slot : null;
                var cb = b.IsAlive ? b.slot : null;
                int ya = ca?.Y ?? 0, yb = cb?.Y ?? 0;
                return ya != yb ? yb.CompareTo(ya) : (ca?.X ?? 0).CompareTo(cb?.X ?? 0);
            });
            foreach (var s in _removeShapes)
                if (!removeShapes.Contains(s)) removeShapes.Enqueue(s);
        }
        if (removeShapes.Count == 0)
        {
            FallManager.RemoveTouchedCube(this, Const.TOAWAKE_TYPE.ITEM);
            FallManager.SetCanSwallow(true);
            canUpdate = false;
            return;
        }
        delay = dTime;
        var next = removeShapes.Dequeue();
        while ((!next.IsAlive || next.isUsing || !next.GameObject.ActiveInHierarchy) && removeShapes.Count > 0) next = removeShapes.Dequeue();
        if (!next.IsAlive || !next.GameObject.ActiveInHierarchy) return;
        if (next.isFalling)
        {
            removeShapes.Enqueue(next);
            delay = 0.02f;
            return;
        }
        if (next.slot is { } cell) LevelManager.TryUseShape(cell, Const.USE_TYPE.ITEM, 0, null);
    }

    // ----- merges -----

    /// <summary>The flight of one merging piece to the target cell (in place when the target is this cell).</summary>
    public Sequence GetMixAction(Slot target, Transform t)
    {
        var seq = Tween.Sequence().SetTarget(t);
        if (target == this) seq.Append(t.MoveZTo(0.01f, 0.3f));
        else seq.Append(t.MoveTo(target.Transform.Position, 0.3f).Ease(Ease.InBack, 3f));
        return seq;
    }

    /// <summary>One cube's part of a cube merge: it counts at once and flies to the target, which becomes the special.</summary>
    public void MixShape(Slot target, List<Slot> group)
    {
        _ = group;
        var cube = shape;
        if (cube is null) return;
        var p = Transform.Position;
        LevelManager.Session.Collect(cube, false);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CUBE_BE_COLLECTED, new FireworksData(new Vector2(p.X, p.Y), Const.PropType.UseCube));
        _canItemsFallInside++;
        Unlock(Const.USE_TYPE.MIX);
        var type = 0;
        var direction = 0;
        if (target == this)
        {
            type = cube.groupType;
            direction = cube.dir;
            if (LevelManager.Session.LevelNumber == 2 && !LevelManager.isMixRocket && type == Const.GROUP_TYPE.ROCKET)
            {
                type = Const.GROUP_TYPE.ROCKET + 1;
                LevelManager.isMixRocket = true;
            }
        }
        var glow = TakeGlow(Transform.Parent, p);
        cube.Transform.SiblingIndex = 500;
        if (cube.sprite is not null) cube.sprite.SortingLayerName = Const.GROUPS.RENDER_ITEM_GROUP;
        GetMixAction(target, glow.Transform).OnComplete(() => ParkGlow(glow));
        // A flight whose cube is destroyed on the way dies with it; the arrival then comes a moment later and only reopens the cell.
        var arrived = false;
        void Arrive()
        {
            if (arrived) return;
            arrived = true;
            OnMixArrived(target, cube, type, direction);
        }
        // One delegate serves both ways of arriving.
        Action arrive = Arrive;
        GetMixAction(target, cube.Transform).OnComplete(arrive);
        Timer.RegisterOnComplete(0.35f, arrive);
    }

    // The glows of merging cubes: one flies under each cube and waits, inactive, for the next merge when it lands. The
    // holder outlives scene loads; a glow whose board goes while it flies goes with it.
    private static readonly Stack<GameObject> FreeGlows = new();
    private static Transform? _glowHolder;

    /// <summary>A glow under the parent at the world position, as a new one: at scale 1 on the merge layer.</summary>
    private static GameObject TakeGlow(Transform? parent, Vector3 position)
    {
        GameObject? glow = null;
        while (FreeGlows.TryPop(out var kept))
            if (kept.IsAlive) { glow = kept; break; }
        var made = glow is null;
        glow ??= new GameObject("CubeGlow");
        glow.Transform.SetParent(parent, false);
        glow.Transform.Position = position;
        glow.Transform.LocalScale = Vector3.One;
        if (!made) glow.SetActive(true);
        var sprite = made ? glow.AddComponent<ShapeSprite>() : glow.GetComponent<ShapeSprite>()!;
        sprite.Sprite = BoardLook.Frame("CubeGlow", "Skin1/");
        sprite.SortingLayerName = Const.GROUPS.RENDER_ITEM_GROUP;
        return glow;
    }

    private static void ParkGlow(GameObject glow)
    {
        if (!glow.IsAlive) return;
        if (_glowHolder is not { IsAlive: true })
        {
            var holder = new GameObject("CubeGlows");
            holder.SetActive(false);
            GameObject.DontDestroyOnLoad(holder);
            _glowHolder = holder.Transform;
        }
        glow.SetActive(false);
        glow.Transform.SetParent(_glowHolder, false);
        FreeGlows.Push(glow);
    }

    private void OnMixArrived(Slot target, Shape cube, int type, int direction)
    {
        AcceptsFallInside();
        if (!cube.IsAlive || cube.sprite is null || !cube.sprite.IsAlive) return;
        cube.sprite.SortingLayerName = Const.GROUPS.DEFAULT;
        if (target != this)
        {
            LevelManager.TryUseShape(this, Const.USE_TYPE.MIX, shapeBit, null);
            return;
        }
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PROP_USE, (Const.PropType)type);
        if (type == Const.GROUP_TYPE.DISCO) type = Const.GROUP_TYPE.DISCO | cube.bit;
        BIClientLog.HALL_LEVEL_GENERATE_BOOSTER(X, Y, type, LevelManager.currentLevel?.currentMoves ?? 0, LevelManager.Session.RemainGoals());
        LevelManager.TryUseShape(this, Const.USE_TYPE.MIX, shapeBit, null);
        var special = ResourceManager.GetShape(type, type == Const.GROUP_TYPE.ROCKET ? direction : null);
        if (special is not null)
        {
            SetShape(special, true);
            special.StartInit();
            var spr = special.sprite;
            if (spr is not null) spr.SortingLayerName = Const.GROUPS.RENDER_ITEM_GROUP;
            var t = special.Transform;
            var pop = Tween.Sequence().SetTarget(t);
            pop.Append(t.ScaleTo(2.5f, 0.1f).Ease(Ease.OutQuad));
            pop.Append(t.ScaleTo(0.7f, 0.15f).Ease(Ease.InOutCubic));
            pop.Append(t.ScaleTo(1f, 0.1f).Ease(Ease.OutBack));
            pop.OnComplete(() =>
            {
                if (spr is not null && spr.IsAlive && spr.SortingLayerName == Const.GROUPS.RENDER_ITEM_GROUP) spr.SortingLayerName = Const.GROUPS.DEFAULT;
            });
            special.PlayMixEffect(true, false);
        }
        else Log.Error("GetShape::No Shape::" + type);
        FallManager.StartFall();
        var kind = type >> 12;
        if (kind == LevelScene.DailyCollectManager.collectType) LevelScene.DailyCollectManager.Instance?.Collect(kind, target.Transform.Position, true);
    }

    /// <summary>One special's part of a combination: it flies to the target; the last arrival combines the first two.</summary>
    public void MixItem(Slot target, List<Slot> group)
    {
        // The group is read now: regrouping may reuse its list while the pieces fly.
        var members = group.ToArray();
        var left = members[0];
        var rightSlt = members.Length > 1 ? members[1] : null;
        Unlock(Const.USE_TYPE.MIX);
        var s = shape;
        if (s is null) return;
        GetMixAction(target, s.Transform).OnComplete(() =>
        {
            ShapeMusicManager.PlayEffect("combo_merge");
            if (members[^1] != this) return;
            var first = left.shape as ComboItem;
            var second = rightSlt?.shape;
            var firstPos = first is not null && first.IsAlive ? first.Transform.Position : left.Transform.Position;
            var announce = CombinationOf(first, second);
            first?.Mix(second, target, members.Length);
            for (var i = 2; i < members.Length; i++) LevelManager.TryUseShape(members[i], Const.USE_TYPE.MIX, shapeBit, null);
            if (announce is not { } kind) return;
            var at = first is Rocket ? Transform.Position : firstPos;
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PROP_USE, kind);
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PROP_USE_SIMPLE, new FireworksData(new Vector2(at.X, at.Y), kind));
        });
    }

    private static Const.PropType? CombinationOf(Shape? first, Shape? second) => first switch
    {
        Rocket => Const.PropType.UseRocketRocket,
        Bomb => second switch { Rocket => Const.PropType.UseBombRocket, Bomb => Const.PropType.UseBombBomb, _ => null },
        Disco => second switch
        {
            Rocket => Const.PropType.UseDiscoRocket,
            Bomb => Const.PropType.UseDiscoBomb,
            Disco => Const.PropType.UseDiscoDisco,
            _ => null,
        },
        _ => null,
    };
}

/// <summary>The border pieces of a cell: nine sprites named "border0" to "border8".</summary>
public sealed class SlotBorder : Component
{
    public const int SPRITE_NUM = 9;
    public ShapeSprite?[] _sprites = new ShapeSprite?[SPRITE_NUM];

    protected override void Awake()
    {
        for (var i = 0; i < SPRITE_NUM; i++)
            _sprites[i] ??= Transform.Find("border" + i)?.GameObject.GetComponent<ShapeSprite>();
    }

    /// <summary>
    /// Puts every piece back as a new border has it before its first <see cref="SetBorder"/>: shown, without a
    /// sprite, at the border's centre, in the default draw order and colour. A border kept from an earlier board then
    /// lays out as a new one.
    /// </summary>
    public void Renew()
    {
        foreach (var piece in _sprites)
        {
            if (piece is null) continue;
            piece.GameObject.SetActive(true);
            ResetPiece(piece, null);
        }
    }

    /// <summary>
    /// <see cref="Renew"/> and then <see cref="SetBorder"/> (when there is a border to lay) in one pass, to the same
    /// end: a piece the layout shows gets every part set by it, so only the pieces left hidden or untouched are reset.
    /// </summary>
    public void RenewAndSet(BorderStruct? border)
    {
        for (var i = 0; i < SPRITE_NUM; i++)
        {
            var piece = _sprites[i];
            if (piece is null) continue;
            if (border is null || i >= border.borders.Count)
            {
                ResetPiece(piece, null);
                piece.GameObject.SetActive(true);
                continue;
            }
            var v = border.borders[i];
            if (v == -1)
            {
                ResetPiece(piece, null);
                piece.GameObject.SetActive(false);
                continue;
            }
            piece.GameObject.SetActive(true);
            BoardLook.ArrangeBorderPiece(piece, i, v);
            // A piece the layout hides keeps the sprite of its index, in a renewed piece's place, order and colour.
            if (!piece.GameObject.ActiveSelf) ResetPiece(piece, BoardLook.BorderSprite(v));
        }
    }

    private static void ResetPiece(ShapeSprite piece, Sprite? sprite)
    {
        piece.Sprite = sprite;
        piece.Transform.LocalPosition = Vector3.Zero;
        piece.SortingLayerName = SortingLayers.Default;
        piece.SortingOrder = 0;
        piece.Color = Color.White;
    }

    public void SetBorder(BorderStruct border)
    {
        for (var i = 0; i < SPRITE_NUM && i < border.borders.Count; i++)
        {
            var piece = _sprites[i];
            if (piece is null) continue;
            var v = border.borders[i];
            piece.GameObject.SetActive(v != -1);
            if (v == -1) continue;
            piece.Sprite = BoardLook.BorderSprite(v);
            BoardLook.ArrangeBorderPiece(piece, i, v);
        }
    }
}
