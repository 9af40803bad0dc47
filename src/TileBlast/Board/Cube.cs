using System.Numerics;
using System.Runtime.CompilerServices;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;

namespace TileBlast.Board;

/// <summary>The coloured cube the player taps; its sprite shows the special its group would make.</summary>
public class Cube : Shape
{
    // Sprite names by colour 1 to 6, built once so regrouping every frame allocates nothing.
    private static readonly string[] PlainNames = Names(c => "solidColor" + c);
    private static readonly string[] RocketNames = Names(c => "solidColorHint_Rocket_" + c);
    private static readonly string[][] RocketDirNames = [Names(c => "solidColorHint_Rocket_1" + c), Names(c => "solidColorHint_Rocket_2" + c)];
    private static readonly string[] BombNames = Names(c => "solidColorHint_Bomb_" + c);
    private static readonly string[] DiscoNames = Names(c => "solidColorHint_Disco_" + c);

    private static string[] Names(Func<int, string> make)
    {
        var a = new string[7];
        for (var c = 0; c < 7; c++) a[c] = make(c);
        return a;
    }

    public override void Init(Slot? s, int colorValue)
    {
        typeBit = colorValue;
        bit = colorValue;
        colorBit = colorValue;
        base.Init(s);
        isMix = false;
    }

    // The sprite name shown now: a regroup that gives the same hint again changes nothing.
    [NotCloned] private string? _shownValue;
    private string? _shown { get => _shownValue; set => LevelManager.TrackRef(ref _shownValue, value); }

    // The hint shown, or the cube itself while it has no sprite to show one on. Sealed, as is the dock: the regroup
    // reads both of every cube, without a virtual call.
    internal sealed override object? GroupLook => sprite is null ? this : _shown;

    public sealed override bool isDock => base.isDock;

    public override void InitWithBit(int b)
    {
        bit = b;
        typeBit = b;
        base.InitWithBit(b);
        _shown = res;
    }

    public override void UpdateSortingOrder()
    {
        base.UpdateSortingOrder();
        if (sprite is not null && sprite.SortingLayerName != Const.GROUPS.DEFAULT) sprite.SortingLayerName = Const.GROUPS.DEFAULT;
    }

    public override void SetGroupType(int type, int rocketDirection)
    {
        groupType = type;
        var c = bit >> 8;
        if (c is < 0 or > 6) return;
        string? name;
        if (type == Const.GROUP_TYPE.ROCKET)
        {
            int d;
            if (LevelManager.isControlDirection)
            {
                d = rocketDirection != 0 ? rocketDirection : GameRandom.Range(1, 3);
                name = d is 1 or 2 ? RocketDirNames[d - 1][c] : "solidColorHint_Rocket_" + d + c;
            }
            else
            {
                d = rocketDirection;
                name = RocketNames[c];
            }
            dir = d;
        }
        else
        {
            name = type switch
            {
                0 => PlainNames[c],
                Const.GROUP_TYPE.BOMB => BombNames[c],
                Const.GROUP_TYPE.DISCO => DiscoNames[c],
                _ => Const.SHAPE_GROUP_RES.TryGetValue(type, out var prefix) ? prefix + c : null,
            };
        }
        if (name is null || sprite is null || ReferenceEquals(name, _shown)) return;
        _shown = name;
        sprite.Sprite = BoardLook.Frame(name, "Skin1/");
    }

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType == Const.USE_TYPE.BE_HIT) return false;
        if (useType != Const.USE_TYPE.MIX) Break();
        if (slot is not null && slot.shape == this) slot.SetShape(null, true);
        Remove();
        return true;
    }

    /// <summary>The break: an effect where the cube stood, the goal count with a flight, the collected notice.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Break()
    {
        if (!Const.SHAPE_COLOR.ContainsKey(bit)) return;
        var effect = ResourceManager.CreateEffect("effectBreak_water", 2f);
        var pos = Transform.Position;
        if (effect is not null)
        {
            effect.Transform.SetParent(Transform.Parent, false);
            effect.Transform.Position = pos;
            effect.Transform.SiblingIndex = 500;
            effect.GetComponent<CubeBreakCtrl>()?.ChangePartColor(bit);
        }
        LevelManager.Session.Collect(this, true);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CUBE_BE_COLLECTED, new FireworksData(new Vector2(pos.X, pos.Y), Const.PropType.UseCube));
    }

    public override void Destroy()
    {
        Break();
        Remove();
    }

    /// <summary>A cube's goal counting happened at its break (or at its merge).</summary>
    public override void OnRemoved() { }

    public override int GetScore() => 10;

    /// <summary>
    /// Puts a used cube back in the state of a fresh copy of its template, so a kept pool's used copies serve the next
    /// board as new ones: what a game left in its fields, its look and its child objects goes (a fresh copy's
    /// rocket direction and mark above all, which the next groups read), and it leaves the fall's registries.
    /// </summary>
    public void ResetForReuse(GameObject template)
    {
        if (template.GetComponent<Cube>() is not { } t) return;
        Tweens.Kill(Transform);
        Tweens.Kill(RootTransform);
        FallManager.RemoveTouchedCube(this, Const.TOAWAKE_TYPE.CUBE);
        FallManager.RemoveOneFall(this);
        ResetTree(Transform, template.Transform);
        _isDock = t._isDock;
        _maxReached = t._maxReached;
        acce = t.acce;
        bit = t.bit;
        canAddBubble = t.canAddBubble;
        canRecycle = t.canRecycle;
        canUpdate = t.canUpdate;
        colorBit = t.colorBit;
        CUProp = t.CUProp;
        CUPropLockPierce = t.CUPropLockPierce;
        curTarget = t.curTarget;
        fallSpeed = t.fallSpeed;
        fallTargets.Clear();
        filledNewly = t.filledNewly;
        groupType = t.groupType;
        index = t.index;
        isFalling = t.isFalling;
        isHinder = t.isHinder;
        isMix = t.isMix;
        isUsing = t.isUsing;
        isWall = t.isWall;
        jumpHeight = t.jumpHeight;
        maxSpeed = t.maxSpeed;
        moveCount = t.moveCount;
        onFloorCanCollect = t.onFloorCanCollect;
        order = t.order;
        quilloSkillPriority = t.quilloSkillPriority;
        quilloSkillWeight = t.quilloSkillWeight;
        quilloSkillPrioritySelf = t.quilloSkillPrioritySelf;
        res = t.res;
        resource = Const.SHAPE_IMAGE;
        score = t.score;
        slot = null;
        state = t.state;
        thick = t.thick;
        typeBit = t.typeBit;
        dir = t.dir;
        last_is_rocket = t.last_is_rocket;
        _shown = null;
        if (sprite is not null)
        {
            Tweens.Kill(sprite);
            var r = sprite.Renderer;
            r.Sprite = null;
            r.Enabled = false;
            r.Color = Color.White;
            r.FlipX = r.FlipY = false;
            r.DrawMode = SpriteDrawMode.Simple;
            r.Size = default;
            r.Material = null;
            r.SortingLayerName = SortingLayers.Default;
            r.SortingOrder = 0;
        }
    }

    // The object and its children as the template has them; a child the template lacks (an effect left on it) goes.
    private static void ResetTree(Transform o, Transform model)
    {
        o.LocalPosition = model.LocalPosition;
        o.LocalRotation = model.LocalRotation;
        o.LocalScale = model.LocalScale;
        Tweens.Kill(o);
        for (var i = o.ChildCount - 1; i >= 0; i--)
            if (i >= model.ChildCount || o.GetChild(i).GameObject.Name != model.GetChild(i).GameObject.Name) GameObject.Destroy(o.GetChild(i).GameObject);
        for (var i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            var m = model.GetChild(i);
            if (c.GameObject.ActiveSelf != m.GameObject.ActiveSelf) c.GameObject.SetActive(m.GameObject.ActiveSelf);
            ResetTree(c, m);
        }
    }
}

/// <summary>The no-cell marker: it stands where the level has no cell, takes nothing and never moves.</summary>
public class Wall : Shape
{
    public override void Init(Slot? s)
    {
        isWall = true;
        typeBit = -1;
        bit = -1;
        base.Init(s);
    }

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null) => false;

    public override void Destroy() { }

    public override int GetGoalType() => Const.GOAL_TYPE["Wall"];
}

/// <summary>A particle tint of the cube break effect.</summary>
public sealed class CubeBreakCtrl : Component
{
    public ParticleSystem? part;

    public void ChangePartColor(int bit)
    {
        if (part is not null && Const.SHAPE_COLOR.TryGetValue(bit, out var c)) part.StartColor = c;
    }
}

/// <summary>
/// The board's sound queue: items ask for sounds during the frame, and after all updates each queued name plays once,
/// in order, however often it was asked for.
/// </summary>
[UpdateOrder(1001)]
public sealed class ShapeMusicManager : Component
{
    public static ShapeMusicManager? Instance { get; private set; }
    public Queue<string> WaitPlayQueue = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static void PlayEffect(string musicName)
    {
        var m = Instance;
        if (m is null || !m.IsAlive) return;
        if (!m.WaitPlayQueue.Contains(musicName)) m.WaitPlayQueue.Enqueue(musicName);
    }

    protected override void LateUpdate()
    {
        while (WaitPlayQueue.Count > 0) GameSetting.PlayEffect(WaitPlayQueue.Dequeue());
    }
}
