using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework.Notices;

namespace TileBlast.Items.Obstacles;

/// <summary>What the items that act at the end of a move share: the end-of-move listener and the board checks.</summary>
public static class TurnEndKit
{
    /// <summary>The moves left: the reference of the once-per-move stamps.</summary>
    public static int MovesLeft => LevelManager.currentLevel?.currentMoves ?? 0;

    /// <summary>Registers the item's end-of-move handler on the level's notice bus (once per item).</summary>
    public static void Listen(Shape owner, Action<object?> handler) => Listen(Const.Event.NOTICE_AWARE_SWITCH_STATE, owner, handler);

    public static void Listen(string notice, Shape owner, Action<object?> handler)
    {
        if (EventManager.Instance.HasListener(notice, owner)) return;
        EventManager.Instance.RegisterListener(notice, handler, owner);
    }

    public static void Unlisten(Shape owner) => Unlisten(Const.Event.NOTICE_AWARE_SWITCH_STATE, owner);

    public static void Unlisten(string notice, Shape owner) => EventManager.Instance.RemoveListener(notice, null, owner);

    /// <summary>True while the item stands in its cell on the board (not removed, not back in its pool).</summary>
    public static bool OnBoard(Shape s) =>
        s.IsAlive && s.GameObject.ActiveInHierarchy && s.slot is { } c && c.IsAlive && c.shape == s;

    /// <summary>The row of the item's cell (0 at the bottom).</summary>
    public static int Row(Shape s) => s.slot is null ? 0 : (int)s.slot.pos.Y;

    /// <summary>The sprites under a node (inactive ones included) with the template order of each, read once.</summary>
    public static IReadOnlyList<ShapeSprite> TemplateSprites(GameObject node, List<int> orders)
    {
        var sprites = node.GetComponentsInChildren<ShapeSprite>(true);
        if (orders.Count != sprites.Count)
        {
            orders.Clear();
            foreach (var s in sprites) orders.Add(s.SortingOrder);
        }
        return sprites;
    }

    /// <summary>Sets the sorting layer of every sprite and particle system under a node.</summary>
    public static void SetLayer(GameObject? node, string layer)
    {
        if (!node.Alive()) return;
        foreach (var s in node!.GetComponentsInChildren<ShapeSprite>(true)) s.SortingLayerName = layer;
        foreach (var p in node.GetComponentsInChildren<ParticleSystem>(true)) p.SortingLayerName = layer;
    }

    /// <summary>Plays an animator state from its start, enabling the animator; false when it has no such state.</summary>
    public static bool Play(Animator? ani, string state)
    {
        if (ani is null || !ani.IsAlive || !ani.HasState(state)) return false;
        ani.Enabled = true;
        ani.Play(state, 0, 0);
        return true;
    }
}

/// <summary>
/// The door: a gem behind a door that opens and shuts by itself at the end of every move. Blasts and specials clear
/// it only while it is open; a booster clears it at any time. Made with one layer it starts open, with two closed.
/// </summary>
public class Diamond : AwakeItem
{
    public Animator? ani;
    public string[] anisName = TurnEndLooks.DoorAnimations;
    public GameObject? door;
    public bool isOpen;
    [NotCloned] public List<int> orders = new();

    public void Init(Slot? s, int colorValue, int thickness)
    {
        _ = colorValue;
        typeBit = Const.ITEM_DIAMOND;
        bit = Const.ITEM_DIAMOND | thickness;
        thick = thickness;
        base.Init(s);
        score = 500;
        TurnEndKit.Listen(this, UseFinished);
        isHinder = true;
        moveCount = 0;
        SetOpen(thickness == 1);
    }

    public override void Init(Slot? s, int value) => Init(s, value & 0xF00, value & 0xF);

    public override void Init(Slot? s) => Init(s, 0, thick);

    /// <summary>The gem keeps its sprite; the door shows whether it starts closed.</summary>
    public override void InitWithBit(int b)
    {
        ObstacleKit.SetSprite(this, "effect_zuanshi");
        if (door?.GetComponent<ShapeSprite>() is { } d) d.Sprite = ObstacleKit.Frame("diamond_door");
    }

    /// <summary>Taken from the pool: open or closed again by the layers of its bit.</summary>
    public override void Reset()
    {
        base.Reset();
        moveCount = 0;
        isHinder = true;
        SetOpen((bit - typeBit) == 1);
        TurnEndKit.Listen(this, UseFinished);
    }

    /// <summary>Puts the door in its open or closed pose at once (no animation).</summary>
    private void SetOpen(bool open)
    {
        isOpen = open;
        if (ani is not null && ani.IsAlive) ani.Enabled = false;
        if (door is null || !door.IsAlive) return;
        door.SetActive(!open);
        door.Transform.LocalScale = Vector3.One;
        if (door.GetComponent<ShapeSprite>() is { } d) d.Color = d.Color with { A = 1 };
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Diamond"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        var clears = useType switch
        {
            Const.USE_TYPE.BE_HIT or Const.USE_TYPE.ITEM => isOpen,
            Const.USE_TYPE.PROP => true,
            _ => false,
        };
        if (!clears) return false;
        Remove();
        return true;
    }

    /// <summary>The end of a move: the door opens or shuts, once per move, unless its cell is docked.</summary>
    public override void UseFinished(object? payload)
    {
        if (!TurnEndKit.OnBoard(this) || slot!.IsDock() || moveCount == TurnEndKit.MovesLeft) return;
        ObstacleKit.Sound("item_diamond_1");
        moveCount = TurnEndKit.MovesLeft;
        isOpen = !isOpen;
        if (door is not null && door.IsAlive) door.SetActive(true);
        TurnEndKit.Play(ani, anisName[isOpen ? 1 : 0]);
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_diamond_2");
        TurnEndLooks.Effect("effect_zuanshi_baozha", 2f, Transform.Position);
        LevelManager.Session.Collect(this, true);
        Timer.RegisterOnComplete(1f, () =>
        {
            if (IsAlive && !TurnEndKit.OnBoard(this)) TurnEndKit.Unlisten(this);
        });
    }

    protected override void OnDestroy()
    {
        TurnEndKit.Unlisten(this);
        base.OnDestroy();
    }

    public override int GetCurrentState() => isOpen ? 1 : 0;

    /// <summary>The door above the gem: the first sprite of the template at <c>order + 10 x row + 13</c>, one less for each after it.</summary>
    public override void UpdateSortingOrder()
    {
        var sprites = TurnEndKit.TemplateSprites(GameObject, orders);
        var top = order + 10 * TurnEndKit.Row(this) + 13;
        for (var i = 0; i < sprites.Count; i++) sprites[i].SortingOrder = top - i;
    }

    public override void SetZIndex(GameObject node, int idx)
    {
        var sprites = TurnEndKit.TemplateSprites(node, orders);
        for (var i = 0; i < sprites.Count; i++) sprites[i].SortingOrder = idx + orders[i];
    }
}

/// <summary>
/// The oyster: the first accepted hit opens it, the second collects its pearl. Unless the second comes in time it
/// shuts again at the end of the move after the one it opened in (at the first end of move when a booster opened it).
/// </summary>
public class HermitCrab : AwakeItem
{
    public bool canClose;
    public ParticleSystem? close;
    public ParticleSystem? open;
    public bool isOpen;
    public ShapeSprite? mesh;
    public SkeletonPlayer? skeleton;

    public override void Init(Slot? s)
    {
        isOpen = false;
        canClose = true;
        TurnEndKit.Listen(this, UseFinished);
        typeBit = Const.BALL_SHELL;
        bit = Const.BALL_SHELL;
        moveCount = 0;
        base.Init(s);
        isHinder = true;
        score = 500;
    }

    /// <summary>The shell is drawn by the mesh.</summary>
    public override void InitWithBit(int b) => ShowShell(false);

    public override void Reset()
    {
        isOpen = false;
        canClose = true;
        moveCount = 0;
        ShowShell(false);
        if (skeleton is not null && skeleton.IsAlive)
        {
            skeleton.Enabled = true;
            skeleton.SetAnimation(0, TurnEndLooks.OysterStandClosed, true);
        }
        TurnEndKit.SetLayer(mesh?.GameObject, "Default");
        base.Reset();
        TurnEndKit.Listen(this, UseFinished);
    }

    private void ShowShell(bool opened)
    {
        res = opened ? "oyster_open" : "oyster_closed";
        if (mesh is not null && mesh.IsAlive) mesh.Sprite = ObstacleKit.Frame(res);
    }

    private int CellIndex => slot?.index ?? index;

    private void SetMeshOrder(int value)
    {
        if (mesh is not null && mesh.IsAlive) mesh.SortingOrder = value;
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Oyster"];

    /// <summary>
    /// Blasts count while the stamp differs from the moves left (or was never set), specials and boosters always;
    /// a hit never sets the stamp, so one group touching the oyster twice opens it and takes its pearl.
    /// </summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        SetMeshOrder(500 - 2 * CellIndex);
        var accepted = useType switch
        {
            Const.USE_TYPE.BE_HIT => ObstacleKit.StampOpen(this),
            Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP => true,
            _ => false,
        };
        if (!accepted) return false;
        if (isOpen)
        {
            Remove();
            return true;
        }
        isOpen = true;
        canClose = useType == Const.USE_TYPE.PROP;
        ShowShell(true);
        TurnEndKit.SetLayer(mesh?.GameObject, Const.GROUPS.RENDER_HINDER_GROUP);
        if (skeleton is not null && skeleton.IsAlive)
        {
            skeleton.Enabled = true;
            skeleton.SetAnimation(0, TurnEndLooks.OysterOpen, false);
            skeleton.AddAnimation(0, TurnEndLooks.OysterStandOpen, true);
        }
        PlayParticles(open);
        Timer.RegisterOnComplete(0.5f, () => TurnEndKit.SetLayer(mesh?.GameObject, "Default"), this);
        ObstacleKit.Sound("item_oyster_open");
        return false;
    }

    private static void PlayParticles(ParticleSystem? p)
    {
        if (p is null || !p.IsAlive) return;
        p.GameObject.SetActive(true);
        p.Play();
    }

    /// <summary>The end of a move: an open oyster stays open one more move, then shuts.</summary>
    public override void UseFinished(object? payload)
    {
        if (!TurnEndKit.OnBoard(this) || !isOpen || moveCount == TurnEndKit.MovesLeft) return;
        moveCount = TurnEndKit.MovesLeft;
        if (!canClose)
        {
            canClose = true;
            return;
        }
        SetMeshOrder(200 - 2 * CellIndex);
        isOpen = false;
        ShowShell(false);
        if (skeleton is not null && skeleton.IsAlive)
        {
            skeleton.SetAnimation(0, TurnEndLooks.OysterClose, false);
            skeleton.AddAnimation(0, TurnEndLooks.OysterStandClosed, true);
        }
        PlayParticles(close);
        canClose = false;
        TurnEndKit.SetLayer(mesh?.GameObject, Const.GROUPS.RENDER_ITEM_GROUP);
        Timer.RegisterOnComplete(0.6f, () => TurnEndKit.SetLayer(mesh?.GameObject, "Default"), this);
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_oyster_collect");
        TurnEndLooks.Effect("effect_pearlshell_baozha", 2f, Transform.Position);
        LevelManager.Session.Collect(this, false);
    }

    protected override void OnDestroy()
    {
        TurnEndKit.Unlisten(this);
        base.OnDestroy();
    }

    public override int GetCurrentState() => isOpen ? 1 : 0;

    public override void UpdateSortingOrder() => SetMeshOrder(order + 10 * TurnEndKit.Row(this) + 10);
}

/// <summary>
/// The mole: it stays in its hill (it never falls). The first accepted hit raises it, the second collects it; unless
/// that comes in time it hides again at the end of the move after the one it rose in.
/// </summary>
public class Mole : AwakeItem
{
    public Animator? ani;
    public int[] aniNameHash = [];
    public string[] anisName = TurnEndLooks.MoleAnimations;
    public bool canClose;
    public bool isChange;
    public GameObject? mouse;
    [NotCloned] public List<int> orders = new();

    public override void Init(Slot? s)
    {
        isChange = false;
        canClose = true;
        TurnEndKit.Listen(this, UseFinished);
        typeBit = Const.ITEM_MOLE;
        bit = Const.ITEM_MOLE;
        moveCount = 0;
        base.Init(s);
        score = 500;
        _isDock = true;
        isHinder = true;
        canRecycle = false;
        aniNameHash = anisName.Select(Animator.StringToHash).ToArray();
        ShowRaised(false);
    }

    /// <summary>The hill and the mole have their own sprites.</summary>
    public override void InitWithBit(int b)
    {
        ObstacleKit.SetSprite(this, "mole_hill");
        if (mouse?.GetComponentInChildren<ShapeSprite>(true) is { } head) head.Sprite = ObstacleKit.Frame("mole_head");
    }

    public override void Reset()
    {
        isChange = false;
        canClose = true;
        moveCount = 0;
        base.Reset();
        ShowRaised(false);
        TurnEndKit.Listen(this, UseFinished);
    }

    /// <summary>Puts the mole up or down at once (no animation).</summary>
    private void ShowRaised(bool up)
    {
        if (ani is not null && ani.IsAlive) ani.Enabled = false;
        if (mouse is not null && mouse.IsAlive) mouse.Transform.LocalScale = new Vector3(1, up ? 1 : 0, 1);
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Mole"];

    /// <summary>A blast counts once per move (it sets the stamp); specials and boosters always.</summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (!ObstacleKit.TakesHit(this, useType)) return false;
        if (isChange)
        {
            Remove();
            return true;
        }
        isChange = true;
        canClose = useType == Const.USE_TYPE.PROP;
        if (!TurnEndKit.Play(ani, anisName[0])) ShowRaised(true);
        ObstacleKit.Sound("item_mole_open");
        return false;
    }

    /// <summary>The end of a move: a raised mole stays up one more move, then hides.</summary>
    public override void UseFinished(object? payload)
    {
        if (!TurnEndKit.OnBoard(this) || !isChange) return;
        if (!canClose || moveCount == TurnEndKit.MovesLeft)
        {
            canClose = true;
            return;
        }
        isChange = false;
        if (!TurnEndKit.Play(ani, anisName[1])) ShowRaised(false);
        canClose = false;
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_mole_blast");
        TurnEndLooks.Effect("effect_mole_baozha", 2f, Transform.Position);
        LevelManager.Session.Collect(this, false);
    }

    protected override void OnDestroy()
    {
        TurnEndKit.Unlisten(this);
        base.OnDestroy();
    }

    public override int GetCurrentState() => isChange ? 1 : 0;

    /// <summary>Every sprite at its template order plus <c>order + 10 x row + 10</c> (set again, never added up).</summary>
    public override void UpdateSortingOrder()
    {
        var sprites = TurnEndKit.TemplateSprites(GameObject, orders);
        var at = order + 10 * TurnEndKit.Row(this) + 10;
        for (var i = 0; i < sprites.Count; i++) sprites[i].SortingOrder = orders[i] + at;
    }
}

/// <summary>
/// The potion: it takes the next colour of the level's potion colours at the end of every move, with a cross-fade,
/// and breaks when a group of its current colour is blasted next to it, or by any special or booster.
/// </summary>
public class Potion : AwakeItem
{
    public static readonly Color _col1 = new(1, 1, 1, 0);
    public static readonly Color _col2 = new(1, 1, 1, 0);

    public int _nowColor;
    [NotCloned] public Tween? a;
    public List<GameObject> bodys = new();
    public ShapeSprite? bodySpr;
    public GameObject? changePart;
    [NotCloned] public Sprite?[] colorSprites = new Sprite?[6];
    [NotCloned] public List<int> orders = new();
    public ShapeSprite? otherBody;

    public override void Init(Slot? s, int colorValue)
    {
        typeBit = Const.ITEM_POTION;
        var colour = colorValue & 0xF00;
        if (!Util.BitIsCube(colour))
        {
            Log.Error("potion colour " + colour + " is no cube colour; yellow is used");
            colour = Const.BALL_YELLOW;
        }
        colorBit = colour;
        bit = Const.ITEM_POTION | colour;
        _nowColor = (colour >> 8) - 1;
        for (var i = 0; i < colorSprites.Length; i++) colorSprites[i] = ObstacleKit.Frame("potion_" + Const.ColorsName[i]);
        base.Init(s);
        score = 500;
        isHinder = true;
    }

    public override void Init(Slot? s) => Init(s, colorBit);

    public override void InitWithBit(int b) => InitWithFile(null);

    /// <summary>Shows the body in the current colour, opaque.</summary>
    public override void InitWithFile(string? name)
    {
        res = "potion_" + Const.ColorsName[_nowColor];
        if (bodySpr is null || !bodySpr.IsAlive) return;
        bodySpr.Sprite = colorSprites[_nowColor];
        bodySpr.Color = Color.White;
    }

    public override void Reset()
    {
        a?.Kill();
        a = null;
        base.Reset();
        if (otherBody is not null && otherBody.IsAlive) ObstacleKit.Show(otherBody, false);
        InitWithFile(null);
        TurnEndKit.Listen(this, UseFinished);
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Potion"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        var breaks = useType switch
        {
            Const.USE_TYPE.BE_HIT => ObstacleKit.HitColor(byBit) >> 8 == _nowColor + 1,
            Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP => true,
            _ => false,
        };
        if (!breaks) return false;
        Remove();
        return true;
    }

    /// <summary>The end of every move: the next colour of the level's list, faded in over 0.5 s.</summary>
    public override void UseFinished(object? payload)
    {
        if (!TurnEndKit.OnBoard(this) || slot!.IsDock()) return;
        a?.Complete();
        a = null;
        var sparkle = TurnEndLooks.Effect("effect_potion_transform", 2f);
        if (sparkle is not null)
        {
            sparkle.Transform.SetParent(Transform, false);
            sparkle.Transform.Position = new Vector3(GetPosition(), Transform.Position.Z);
        }
        if (changePart is not null && changePart.IsAlive && changePart.GetComponent<ParticleSystem>() is { } ps)
        {
            changePart.SetActive(true);
            ps.Play();
        }
        ObstacleKit.Sound("item_bulb_transform");
        _nowColor = NextColour(_nowColor);
        res = "potion_" + Const.ColorsName[_nowColor];
        if (otherBody is null || !otherBody.IsAlive || bodySpr is null || !bodySpr.IsAlive)
        {
            InitWithFile(null);
            return;
        }
        otherBody.Sprite = colorSprites[_nowColor];
        ObstacleKit.Show(otherBody, true);
        otherBody.Color = _col1;
        otherBody.Color = _col2;
        var seq = Tween.Sequence().SetTarget(this);
        seq.Append(otherBody.FadeTo(1, 0.5f).Ease(Ease.OutBack));
        seq.Join(bodySpr.FadeTo(0, 0.5f));
        seq.OnComplete(() =>
        {
            if (!IsAlive) return;
            if (otherBody.IsAlive) ObstacleKit.Show(otherBody, false);
            InitWithFile(null);
        });
        a = seq;
    }

    /// <summary>
    /// The colour after this one in the level's potion colours; an entry that is no colour index (0 to 5) keeps the
    /// potion's colour, with an error line.
    /// </summary>
    private static int NextColour(int now)
    {
        var next = LevelManager.currentLevel?.GetNextPothonColor(now) ?? now;
        if (next is >= 0 and <= 5) return next;
        Log.Error("potion colour index " + next + " in the level's potion colours is not 0 to 5");
        return now;
    }

    public override void OnRemoved()
    {
        a?.Complete();
        a = null;
        ObstacleKit.Sound("item_bulb_explode");
        TurnEndLooks.Effect("effect_potion_baozha_" + Const.ColorsName[_nowColor], 2f, Transform.Position);
        LevelManager.Session.Collect(this, false);
        EventManager.Instance.RemoveListener(this);
    }

    protected override void OnDestroy()
    {
        EventManager.Instance.RemoveListener(this);
        base.OnDestroy();
    }

    /// <summary>Only the bodies change layer (the tutorial lifts them).</summary>
    public override void SetAllChildLayer(string layer)
    {
        foreach (var b in bodys)
            if (b.Alive())
                foreach (var s in b.GetComponents<ShapeSprite>()) s.SortingLayerName = layer;
    }

    public override int GetCurrentState() => colorsBit.GetValueOrDefault((_nowColor + 1) << 8);

    /// <summary>The sprites in template order from <c>order + 10 x row + 11</c> down, one less each.</summary>
    public override void UpdateSortingOrder()
    {
        var sprites = TurnEndKit.TemplateSprites(GameObject, orders);
        var top = order + 10 * TurnEndKit.Row(this) + 11;
        for (var i = 0; i < sprites.Count; i++) sprites[i].SortingOrder = top - i;
    }

    public override void SetZIndex(GameObject node, int idx)
    {
        var sprites = TurnEndKit.TemplateSprites(node, orders);
        for (var i = 0; i < sprites.Count; i++) sprites[i].SortingOrder = idx + orders[i];
    }
}
