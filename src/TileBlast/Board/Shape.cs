using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Items.Specials;

namespace TileBlast.Board;

/// <summary>Neighbour directions of the board queries and the items.</summary>
public static class Direction
{
    public static readonly int None = 0;
    public static readonly int Top = 1;
    public static readonly int Down = 2;
    public static readonly int LeftUp = 3;
    public static readonly int Left = 4;
    public static readonly int LeftDown = 5;
    public static readonly int RightUp = 6;
    public static readonly int Right = 7;
    public static readonly int RightDown = 8;
}

/// <summary>
/// Base of every object that stands on a board cell. A pooled scene component: the item factory spawns it,
/// initialises it for one item bit and resets it; a cell then holds it as its shape or its lock. The shape falls by
/// itself toward the targets gravity hands it (with a stretch at the start and a bounce at the landing), takes hits
/// through <see cref="Use"/>, and leaves the board through <see cref="Remove"/>.
/// </summary>
public class Shape : Component
{
    public enum FallState { NotStarted = 0, StartFalling = 1, Falling = 2, Completed = 3, Destroyed = 4 }

    /// <summary>Colour bit to the colour flag items combine into their state code.</summary>
    public static readonly IReadOnlyDictionary<int, int> ColorFlags = new Dictionary<int, int>
    {
        [0] = 0, [0x100] = 16, [0x200] = 32, [0x300] = 64, [0x400] = 128, [0x500] = 256, [0x600] = 512,
    };

    private static readonly Vector3 RootRest = new(0, -Const.SHAPE_SIZE.Y / 2, 0);

    // The members the regroup takes its facts from count their changes (LevelManager.Track), so that a regroup
    // over a board where none changed keeps the facts it took.
    private bool _dockValue;
    public bool _isDock { get => _dockValue; set => LevelManager.Track(ref _dockValue, value); }
    public bool _maxReached;
    [NotCloned] public Transform? _rootTrans;
    [NotCloned] public Transform? _transform;
    public float acce = Const.FALL_DOWN_CONFIG.ACCE;
    private int _bitValue;
    public int bit { get => _bitValue; set => LevelManager.Track(ref _bitValue, value); }
    public bool canAddBubble = true;
    public bool canRecycle = true;
    private bool _canUpdate;
    public int colorBit;
    [NotCloned] public IReadOnlyDictionary<int, int> colorsBit = ColorFlags;
    public bool CUProp = true;
    public bool CUPropLockPierce = true;
    public Vector3 curTarget;
    public float fallSpeed = Const.FALL_DOWN_CONFIG.SPEED;
    [NotCloned] public FallTargets fallTargets = new();
    private bool _filledNewlyValue;
    public bool filledNewly { get => _filledNewlyValue; set => LevelManager.Track(ref _filledNewlyValue, value); }
    private int _groupTypeValue = -1;
    public int groupType { get => _groupTypeValue; set => LevelManager.Track(ref _groupTypeValue, value); }
    public int index;
    private bool _isFallingValue;
    public bool isFalling { get => _isFallingValue; set => LevelManager.Track(ref _isFallingValue, value); }
    public bool isHinder;
    public bool isMix;
    public bool isUsing;
    public bool isWall;
    public float jumpHeight = Const.FALL_DOWN_CONFIG.JUMP;
    public GameObject? maskNode;
    public ShapeSprite? maskSpr;
    public float maxSpeed = Const.FALL_DOWN_CONFIG.MSPEED;
    public int moveCount;
    public bool onFloorCanCollect;
    public int order = (int)Const.ZORDER.SHAPE;
    public int quilloSkillPriority;
    public int quilloSkillWeight = 10;
    public int quilloSkillPrioritySelf;
    public string? res;
    [NotCloned] public IReadOnlyDictionary<int, string> resource = Const.SHAPE_IMAGE;
    public GameObject? root;
    public int score;
    public GameObject? shapeNode;
    [NotCloned] private Slot? _slotValue;
    public Slot? slot { get => _slotValue; set => LevelManager.TrackRef(ref _slotValue, value); }
    private ShapeSprite? _spriteValue;
    public ShapeSprite? sprite { get => _spriteValue; set => LevelManager.TrackRef(ref _spriteValue, value); }
    private FallState _stateValue = FallState.Completed;
    public FallState state { get => _stateValue; set => LevelManager.Track(ref _stateValue, value); }
    [NotCloned] public StringBuilder stringBuilder = new();
    public int thick;
    public int typeBit;
    private int _dirValue;
    public int dir { get => _dirValue; set => LevelManager.Track(ref _dirValue, value); }
    private bool _lastIsRocketValue = true;
    public bool last_is_rocket { get => _lastIsRocketValue; set => LevelManager.Track(ref _lastIsRocketValue, value); }

    /// <summary>The visual root that squashes and jumps ("shape_root").</summary>
    public Transform RootTransform => _rootTrans ??= (root ?? GameObject.Transform.Find("shape_root")?.GameObject ?? GameObject).Transform;

    // ----- identity and binding -----

    /// <summary>Docked: never falls and never joins a tap group (also when the cell's lock is docked).</summary>
    public virtual bool isDock
    {
        // Inlined where a sealed override calls it (a cube's, which the regroup reads on every cube).
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _isDock || (slot?.lockNode is { } l && l.IsAlive && l != this && l.isDock);
    }

    public virtual void Init(Slot? s)
    {
        if (s is not null) { slot = s; index = s.index; }
        _isDock = false;
        isUsing = false;
        isHinder = false;
        onFloorCanCollect = false;
        order = (int)Const.ZORDER.SHAPE;
        moveCount = 0;
        score = 0;
        resource = Const.SHAPE_IMAGE;
        _transform = Transform;
        // A shape taken from its pool again keeps its queue's room: emptied, it is as a new one.
        fallTargets.Clear();
        state = FallState.Completed;
        fallSpeed = Const.FALL_DOWN_CONFIG.SPEED;
        maxSpeed = Const.FALL_DOWN_CONFIG.MSPEED;
        acce = Const.FALL_DOWN_CONFIG.ACCE;
        jumpHeight = Const.FALL_DOWN_CONFIG.JUMP;
        _maxReached = false;
        root = Transform.Find("shape_root")?.GameObject;
        _rootTrans = root?.Transform;
        canRecycle = true;
        if (typeBit > 0) InitWithBit(typeBit);
    }

    /// <summary>Runs once after the shape is placed in a cell (board build, refill).</summary>
    public virtual void StartInit() { }

    /// <summary>The item-specific part of the bit (colour, thickness, direction) goes to the class; the base ignores it.</summary>
    public virtual void Init(Slot? s, int value) => Init(s);

    public virtual void InitWithBit(int b)
    {
        res = resource.TryGetValue(b, out var name) ? name : null;
        InitWithFile(res);
    }

    public virtual void InitWithFile(string? name)
    {
        if (!string.IsNullOrEmpty(name) && sprite is not null) sprite.Sprite = BoardLook.Frame(name, "Skin1/");
    }

    public virtual void SetmaskNodeActive(bool active)
    {
        if (maskNode is null || !maskNode.IsAlive) return;
        var p = maskNode.Transform.Position;
        maskNode.Transform.Position = new Vector3(p.X, p.Y, -1);
        if (maskSpr is not null && sprite is not null) maskSpr.SortingOrder = sprite.SortingOrder;
        maskNode.SetActive(active);
    }

    /// <summary>The pool reset: a spawned object back to a clean state.</summary>
    public virtual void Reset()
    {
        var rt = RootTransform;
        Tweens.Kill(rt);
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalPosition = RootRest;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        SetOpacity(1);
        isUsing = false;
        isMix = false;
        filledNewly = false;
        slot = null;
        fallTargets.Clear();
        state = FallState.Completed;
        fallSpeed = Const.FALL_DOWN_CONFIG.SPEED;
        groupType = -1;
        if (maskNode is not null && maskNode.IsAlive) maskNode.SetActive(false);
    }

    public virtual void Reset(int value) => Reset();

    public virtual void SetOpacity(float alpha)
    {
        if (sprite is null) return;
        var c = sprite.Color;
        sprite.Color = c with { A = alpha };
    }

    public virtual void SetSlot(Slot s, bool updateSortingOrder)
    {
        slot = s;
        index = s.index;
        Transform.LocalPosition = s.Transform.LocalPosition;
        if (updateSortingOrder) UpdateSortingOrder();
    }

    public virtual void UpdateSortingOrder()
    {
        if (sprite is null) return;
        var row = slot is null ? 0 : (int)slot.pos.Y;
        sprite.SortingOrder = order + row * 10 + 10;
    }

    /// <summary>The goal type the shape counts for: "SolidColor" + (bit >> 8) in the goal table, 0 when absent.</summary>
    public virtual int GetGoalType()
    {
        var colour = bit >> 8;
        return (uint)colour < (uint)SolidColorGoals.Length ? SolidColorGoals[colour] : 0;
    }

    /// <summary>The goal types of the names "SolidColor" + n, by n (0 where the table has no such name).</summary>
    private static readonly int[] SolidColorGoals = BuildSolidColorGoals();

    private static int[] BuildSolidColorGoals()
    {
        const string prefix = "SolidColor";
        var goals = Array.Empty<int>();
        foreach (var (name, value) in Const.GOAL_TYPE)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var rest = name[prefix.Length..];
            if (!int.TryParse(rest, out var n) || n < 0 || n.ToString() != rest) continue;
            if (n >= goals.Length) Array.Resize(ref goals, n + 1);
            goals[n] = value;
        }
        return goals;
    }

    public virtual int GetCreateGoalType() => GetGoalType();

    /// <summary>The flying icon of a collected piece, or none when the goal type has no entry.</summary>
    public virtual GameObject? GetGoalNode()
    {
        var spriteName = GoalSpriteName(GetGoalType());
        if (spriteName is null) return null;
        var node = new GameObject("goalNode");
        var spr = node.AddComponent<ShapeSprite>();
        spr.Sprite = BoardLook.Frame(spriteName, "Skin1/");
        node.Layer = 0;
        node.Transform.Position = Transform.Position;
        return node;
    }

    /// <summary>
    /// The icon frame of each goal type: the last part of the resource of the first goal name with that type, or
    /// none when that name has no resource (both tables are fixed).
    /// </summary>
    private static readonly Dictionary<int, string?> GoalSpriteNames = BuildGoalSpriteNames();

    private static Dictionary<int, string?> BuildGoalSpriteNames()
    {
        var names = new Dictionary<int, string?>();
        foreach (var (name, value) in Const.GOAL_TYPE)
        {
            if (names.ContainsKey(value)) continue;
            string? spriteName = null;
            if (Const.GOAL_RES.TryGetValue(name, out var path))
            {
                var cut = path.LastIndexOf('/');
                spriteName = cut >= 0 ? path[(cut + 1)..] : path;
            }
            names[value] = spriteName;
        }
        return names;
    }

    private static string? GoalSpriteName(int goalType) => GoalSpriteNames.TryGetValue(goalType, out var n) ? n : null;

    /// <summary>The hit rule: true when the use was taken. The base takes every use and removes the shape.</summary>
    public virtual bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        OnUseFinish();
        Remove();
        return true;
    }

    /// <summary>Runs once when the shape reaches its last fall target.</summary>
    public virtual void EndFall(float crashSpeed)
    {
        var rt = RootTransform;
        Tweens.Kill(rt);
        rt.LocalScale = Vector3.One;
        rt.LocalRotation = Quaternion.Identity;
        // The bounce only shows: when no frame is drawn, the root takes the rest it would end the bounce in.
        if (FrameDrawing.Skipped && rt != Transform) rt.LocalPosition = RootRest;
        else FallJump(crashSpeed);
        FallManager.RemoveOneFall(this);
    }

    public virtual void OnUseFinish() { }

    /// <summary>Takes the shape off the board for good: the cell emptied, motion stopped, registries left, pooled.</summary>
    public virtual void Remove()
    {
        if (slot is not null && slot.shape == this) slot.SetShape(null, true);
        Tweens.Kill(Transform);
        Tweens.Kill(RootTransform);
        if (state != FallState.Completed)
        {
            state = FallState.Completed;
            fallTargets.Clear();
            canUpdate = false;
        }
        isFalling = false;
        FallManager.RemoveOneFall(this);
        // A shape is listed once (AddOneFall), so the pass above has already taken it off.
        if (this is Cube) FallManager.RemoveTouchedCube(this, Const.TOAWAKE_TYPE.CUBE);
        OnRemoved();
        if (canRecycle) ResourceManager.Recycle(bit, GameObject, false);
        else GameObject.Destroy(GameObject);
    }

    /// <summary>What removal gives the goals: the shape counts with a flight to the goal bar.</summary>
    public virtual void OnRemoved() => LevelManager.Session.Collect(this, true);

    /// <summary>Forced removal by another item.</summary>
    public virtual void Destroy() => Remove();

    public virtual int GetScore() => score;

    /// <summary>The refusal wobble of an invalid tap (the cell's lock wobbles too).</summary>
    public virtual void Shake()
    {
        var t = Transform;
        Tweens.Kill(t);
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.ScaleTo(new Vector3(0.86f, 0.86f, 1), 0.05f));
        foreach (var deg in ShakeAngles) seq.Append(t.LocalRotateTo(deg, 0.05f));
        seq.Append(t.ScaleTo(Vector3.One, 0.05f));
        if (slot?.lockNode is { } l && l.IsAlive && l != this) l.Shake();
    }

    private static readonly float[] ShakeAngles = [18f, -18f, 18f, -18f, 0f];

    public virtual void SetGroupType(int type, int rocketDirection) { }

    /// <summary>What the group type shows on this shape beyond its fields (a regroup compares it, by reference).</summary>
    internal virtual object? GroupLook => null;

    public virtual void SetZIndex(GameObject node, int idx)
    {
        foreach (var s in node.GetComponentsInChildren<ShapeSprite>(true)) s.SortingOrder = idx;
    }

    public virtual void SetAllChildLayer(string layer)
    {
        foreach (var s in GameObject.GetComponentsInChildren<ShapeSprite>(true)) s.SortingLayerName = layer;
    }

    public virtual void SetByLockShape(Shape lockShape) { }

    public virtual int GetCurrentState() => 0;

    public virtual Vector2 GetPosition()
    {
        var p = slot is not null && slot.IsAlive ? slot.Transform.Position : Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    // ----- non-virtual operations -----

    public void AddFallTarget(Vector3 position)
    {
        fallTargets.Enqueue(position);
        if (state != FallState.Completed) return;
        state = FallState.NotStarted;
        fallSpeed = Const.FALL_DOWN_CONFIG.SPEED;
        _maxReached = false;
        canUpdate = true;
    }

    public bool IsNormalItem() => this is ComboItem;

    public bool isSolidColorItem() => bit is >= 0x100 and <= 0x6FF;

    public bool canBeCapturedByJelly() => !IsNormalItem() && bit != 0xB00 && !isDock && !isWall && !isHinder;

    public void PlayMixEffect(bool withAudio, bool isComboMix)
    {
        _ = isComboMix;
        var effect = ResourceManager.CreateEffect("effect_goal_collect_water", 2f);
        if (effect is not null)
        {
            effect.Transform.SetParent(Transform, false);
            if (slot is not null) effect.Transform.Position = slot.Transform.Position;
        }
        if (withAudio) ShapeMusicManager.PlayEffect("specialItem_place");
    }

    // ----- the fall -----

    /// <summary>Whether the piece's fall runs in its update; while it does not, the update is passed by.</summary>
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
        if (!canUpdate || state == FallState.Completed) return;
        var dt = Time.DeltaTime;
        switch (state)
        {
            case FallState.NotStarted:
                if (fallTargets.Count > 0) state = FallState.StartFalling;
                break;
            case FallState.StartFalling:
                curTarget = fallTargets.Dequeue();
                state = FallState.Falling;
                StartStretch();
                break;
            case FallState.Falling:
                Fall(dt);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StartStretch()
    {
        var t = Transform;
        Tweens.Kill(t);
        t.LocalRotation = Quaternion.Identity;
        var rt = RootTransform;
        Tweens.Kill(rt);
        // The stretch only shows, and the landing puts the root back at rest.
        if (FrameDrawing.Skipped && rt != Transform) return;
        var scale = Const.FALL_DOWN_CONFIG.SCALE;
        var y = jumpHeight + (scale - 1) * 0.21f * 0.5f + rt.LocalPosition.Y;
        var seq = Tween.Sequence().SetTarget(rt);
        seq.Append(rt.ScaleTo(new Vector3(1 / scale, scale, 1), Const.FALL_DOWN_CONFIG.TIME));
        seq.Join(rt.MoveLocalTo(new Vector3(0, y, 0), Const.FALL_DOWN_CONFIG.TIME));
        seq.Append(rt.MoveLocalTo(RootRest, 0.1f));
    }

    /// <summary>One frame of the fall toward the current target; the landing runs at the last target.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fall(float dt)
    {
        var n = fallTargets.Count;
        var v = fallSpeed;
        if (!_maxReached && fallSpeed < maxSpeed)
        {
            fallSpeed += acce * dt;
            if (fallSpeed > maxSpeed) { fallSpeed = maxSpeed; _maxReached = true; }
        }
        var p = Transform.LocalPosition;
        p.Y -= v * dt + acce * dt * dt;
        Transform.LocalPosition = p;
        if (p.Y >= curTarget.Y) return;
        if (n > 0)
        {
            curTarget = fallTargets.Dequeue();
            return;
        }
        Transform.LocalPosition = curTarget;
        isFalling = false;
        filledNewly = false;
        EndFall(fallSpeed);
        fallSpeed = 0;
        state = FallState.Completed;
        canUpdate = false;
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_ONE_FALL_FINISH, this);
    }

    /// <summary>The landing bounce for a crash speed: its height and the duration of each half.</summary>
    public static (float Height, float Duration) BounceOf(float crashSpeed)
    {
        var t = Math.Clamp((crashSpeed - 12f) / 18f, 0f, 1f);
        var h = MathF.Max(t * Const.FALL_DOWN_CONFIG.HEIGHTRATIO, Const.FALL_DOWN_CONFIG.HEIGHTMAX);
        return (h, MathF.Sqrt(2 * h / Const.FALL_DOWN_CONFIG.ACCE));
    }

    /// <summary>The landing bounce: a squash, a release, a hop of the bounce height and back to rest.</summary>
    public Sequence FallJump(float crashSpeed)
    {
        var rt = RootTransform;
        Tweens.Kill(rt);
        var t = Math.Clamp((crashSpeed - 12f) / 18f, 0f, 1f);
        var (h, d) = BounceOf(crashSpeed);
        var y0 = rt.LocalPosition.Y;
        var x = rt.LocalPosition.X;
        var seq = Tween.Sequence().SetTarget(rt);
        seq.Append(Squash(Const.FALL_DOWN_CONFIG.JUMPSCALE - t / Const.FALL_DOWN_CONFIG.ACCE, 0.05f, Ease.OutQuad));
        seq.Append(Squash(1f, 0.03f, Ease.InQuad));
        seq.Append(rt.MoveLocalTo(new Vector3(x, y0 + h, 0), d).Ease(Ease.OutQuad));
        seq.Append(rt.MoveLocalTo(RootRest, d).Ease(Ease.InQuad));
        return seq;
    }

    private Sequence Squash(float yScale, float time, Ease ease)
    {
        var rt = RootTransform;
        var p = rt.LocalPosition;
        var seq = Tween.Sequence();
        seq.Append(rt.ScaleTo(new Vector3(1 / yScale, yScale, 1), time).Ease(ease));
        seq.Join(rt.MoveLocalTo(new Vector3(p.X, p.Y + jumpHeight + (yScale - 1) * 0.21f * 0.5f, 0), time).Ease(ease));
        return seq;
    }

    protected override void OnDestroy()
    {
        FallManager.RemoveTouchedCube(this, Const.TOAWAKE_TYPE.CUBE);
        FallManager.RemoveOneFall(this);
    }
}
