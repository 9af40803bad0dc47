using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Notices;

namespace TileBlast.Items.Obstacles;

// Docked obstacles that are not worn down but give something out at each accepted hit, from a budget that every
// item of the class shares and that the level's goals fix. The budgets are class statics: every Init of a class
// sets them again, and they keep their last value after a level.

/// <summary>The magic hat: each accepted hit sends a carrot to the goal bar.</summary>
public class Hat : Shape
{
    public static int residueTimes = 5;
    /// <summary>The moves left at the last accepted hit of any hat.</summary>
    public static int moves;

    public Animator? ani;
    public List<ParticleSystem> parts = new();
    public List<ShapeSprite> sprites = new();
    [NotCloned] public List<int> orders = new();

    public override void Init(Slot? s)
    {
        typeBit = Const.BALL_HAT;
        bit = 0;
        base.Init(s);
        if (LevelManager.GetGoalByType(Const.GOAL_TYPE["Carrot"]) is { } goal) residueTimes = goal.count;
        score = 500;
        _isDock = true;
        isHinder = true;
        canRecycle = false;
        CUProp = true;
        ObstacleKit.SetSprite(this, "Oven");
        ItemRig.Play(ani, "effect_fishtank_standby");
        sprites = GameObject.GetComponentsInChildren<ShapeSprite>(true).ToList();
        parts = GameObject.GetComponentsInChildren<ParticleSystem>(true).ToList();
    }

    /// <summary>The colour of the factory's call is not used.</summary>
    public override void Init(Slot? s, int value) => Init(s);

    public override void InitWithFile(string? name) { }

    protected override void Awake()
    {
        base.Awake();
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_COLLECT_FINISH, UseFinish, this);
    }

    protected override void OnDestroy()
    {
        EventManager.Instance.RemoveListener(this);
        base.OnDestroy();
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Carrot"];
    public override int GetCreateGoalType() => GetGoalType();

    /// <summary>The carrot that flies to the goal bar.</summary>
    public override GameObject? GetGoalNode() => FlyingPiece(this, "luobo");

    /// <summary>A flying piece at the item's cell, drawn above the board.</summary>
    internal static GameObject? FlyingPiece(Shape s, string effect)
    {
        var at = s.slot is { } c && c.IsAlive ? c.Transform.Position : s.Transform.Position;
        var node = ItemFx.Spawn(effect, -1, at);
        if (node is not null) ItemRig.Layer(node, Const.GROUPS.RENDER_TOP_GROUP);
        return node;
    }

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (LevelManager.Session.LevelWon) return false;
        var now = ItemRig.MovesLeft;
        if (residueTimes <= 0 && moves != now) return false;
        var accepted = useType switch
        {
            Const.USE_TYPE.ITEM or Const.USE_TYPE.BE_HIT => true,
            Const.USE_TYPE.PROP => CUProp,
            _ => false,
        };
        if (!accepted) return false;
        moves = now;
        foreach (var s in sprites) if (s.IsAlive) s.SortingLayerName = Const.GROUPS.RENDER_HINDER_GROUP;
        ItemRig.Play(ani, "effect_fishtank");
        foreach (var p in parts) if (p.IsAlive) p.Play();
        ObstacleKit.Sound("item_magichat");
        Timer.RegisterOnComplete(1f, () =>
        {
            foreach (var s in sprites) if (s.IsAlive) s.SortingLayerName = Const.GROUPS.DEFAULT;
            ItemRig.Play(ani, "effect_fishtank_standby");
        }, this);
        residueTimes--;
        if (residueTimes < 1)
            Timer.RegisterOnComplete(1f, () => EventManager.Instance.DispatchNotice(Const.Event.NOTICE_COLLECT_FINISH, null));
        LevelManager.Session.Collect(this, true);
        return true;
    }

    /// <summary>Once the last carrot is out, boosters no longer aim at the hat and it stops listening.</summary>
    public void UseFinish(object? payload)
    {
        if (!IsAlive || residueTimes >= 1 || !CUProp) return;
        CUProp = false;
        EventManager.Instance.RemoveListener(this);
    }

    /// <summary>Removal by force is one more carrot.</summary>
    public override void Destroy() => Use(Const.USE_TYPE.ITEM);

    public override void UpdateSortingOrder() => ItemRig.Lift(GameObject, orders, order + 10 * ItemRig.Row(this) + 10);
}

/// <summary>
/// A docked item that throws a piece onto a random cell at each accepted hit, until the budget of its class is spent;
/// then it closes (once no piece is in the air) and boosters stop aiming at it.
/// </summary>
public abstract class Dispenser : Shape
{
    public bool isClose;
    public bool isUse;
    [NotCloned] public List<int> orders = new();

    /// <summary>The state of a fresh dispenser: open, nothing in the air, listening for the moments it may close.</summary>
    protected void Open()
    {
        isHinder = true;
        _isDock = true;
        canRecycle = false;
        score = 0;
        quilloSkillPrioritySelf = -1;
        isClose = true;
        isUse = false;
        CUProp = true;
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_AWARE_SWITCH_STATE, UseFinish, this);
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_CHANGE_SWALLOW, UseFinish, this);
    }

    /// <summary>Closes the dispenser when its budget is spent and no piece is in the air.</summary>
    public abstract void UseFinish(object? payload);

    protected override void OnDestroy()
    {
        EventManager.Instance.RemoveListener(this);
        base.OnDestroy();
    }

    /// <summary>
    /// The cell a hit throws onto, or null: a special or booster always counts, a neighbouring blast once per move
    /// (stamped only when a cell was found), nothing counts once <paramref name="budget"/> is spent or no cell is free.
    /// </summary>
    protected Slot? TakeThrow(int useType, int budget, Func<Slot?> pickCell)
    {
        var now = ItemRig.MovesLeft;
        var accepted = useType switch
        {
            Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP => true,
            Const.USE_TYPE.BE_HIT => moveCount != now,
            _ => false,
        };
        if (!accepted || budget <= 0) return null;
        var target = pickCell();
        if (target is null) return null;
        if (useType == Const.USE_TYPE.BE_HIT) moveCount = now;
        return target;
    }
}

/// <summary>The balloon pump: each accepted hit throws a plain balloon onto a random cube or empty cell.</summary>
public class DonutMaker : Dispenser
{
    public static int residueTimes = 5;

    public float exMidY = 2f;
    public Animator? makerAni;
    public float TimeOnce = 0.04f;
    public int timesMax = 12;
    public int timesMin = 9;

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_DONUTMAKER;
        bit = Const.ITEM_DONUTMAKER;
        base.Init(s);
        residueTimes = LevelManager.currentLevel?.GetCollectGoalCount(Const.GOAL_TYPE["Balloon"]) ?? residueTimes;
        Open();
    }

    public override void InitWithFile(string? name) { }

    /// <summary>Taken from the pool: the pump of its look set (balloons, or donuts for the alternate set).</summary>
    public override void Reset()
    {
        base.Reset();
        ObstacleKit.SetSprite(this, ObstacleKit.IsAlternate(this) ? "BalloonMaker" : "DonutMaker");
    }

    public override int GetGoalType() => ObstacleKit.GoalOf(this, "BalloonGenerator");
    public override int GetCreateGoalType() => ObstacleKit.GoalOf(this, "Balloon");

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (TakeThrow(useType, residueTimes, LevelManager.GetRandomBalloonPosInMap) is not { } target) return false;
        isUse = true;
        residueTimes = Math.Max(0, residueTimes - 1);
        ItemRig.Play(makerAni, "effect_donutmaker_N");
        ObstacleKit.Sound("item_donutmaker");
        Throw(target);
        return false;
    }

    /// <summary>The balloon's flight: up from the pump, then along a curve onto the landing cell.</summary>
    private void Throw(Slot target)
    {
        var p0 = Transform.Position;
        var p2 = target.Transform.Position;
        target.RejectsFallInside();
        var fly = ItemFx.Spawn("donut", -1, p0);
        if (fly is null)
        {
            Timer.RegisterOnComplete(0.5f + TimeOnce * timesMin, () => Land(target, null));
            return;
        }
        if (ObstacleKit.IsAlternate(this))
            foreach (var spr in fly.GetComponentsInChildren<ShapeSprite>(true)) spr.Sprite = ObstacleKit.Frame("donut");
        var t = fly.Transform;
        t.SetParent(Transform.Parent, true);
        t.Position = p0;
        t.LocalScale = new Vector3(0.1f, 0.1f, 1);
        t.ScaleTo(new Vector3(0.8f, 0.8f, 1), 0.4f);
        t.RotateBy(360f, 1f);
        var top = new Vector3(p0.X, p0.Y + 3, p0.Z);
        var control = new Vector3((p0.X + p2.X) / 2, p0.Y + 3 + 2 + exMidY, 0);
        var n = GameRandom.Range(timesMin, timesMax);
        var seq = Tween.Sequence().SetTarget(t);
        seq.Insert(0, t.MoveTo(top, 0.5f).Ease(Ease.OutBack));
        for (var i = 1; i <= n; i++)
            seq.Insert(0.4f + TimeOnce * i, t.MoveTo(ItemRig.Bezier(top, control, p2, i / (float)n), TimeOnce).Ease(Ease.InSine));
        seq.Insert(0.5f, t.ScaleTo(Vector3.One, TimeOnce + 0.4f));
        seq.InsertCallback(0.5f + TimeOnce * n, () => Land(target, fly));
    }

    private void Land(Slot target, GameObject? fly)
    {
        if (target.IsAlive)
        {
            target.AcceptsFallInside();
            ObstacleKit.Sound("item_bubble_place");
            var balloonBit = ObstacleKit.IsAlternate(this) ? Const.ITEM_DONUT : Const.ITEM_BALLOON;
            if (target.ReplaceShape(balloonBit) is { } balloon)
            {
                var st = balloon.sprite is { } spr && spr.IsAlive ? spr.Transform : balloon.Transform;
                var seq = Tween.Sequence().SetTarget(st);
                seq.Append(st.ScaleTo(new Vector3(0.9f, 0.9f, 1), 0.1f));
                seq.Append(st.ScaleTo(new Vector3(1.1f, 1.1f, 1), 0.1f));
                seq.Append(st.ScaleTo(new Vector3(0.9f, 0.9f, 1), 0.1f));
                seq.Append(st.ScaleTo(Vector3.One, 0.1f).Ease(Ease.OutBack));
            }
            target.isChoose = false;
        }
        if (fly is not null && fly.IsAlive) GameObject.Destroy(fly);
        isUse = false;
        UseFinish(null);
    }

    /// <summary>Closes the pump once its budget is spent and no balloon is in the air.</summary>
    public override void UseFinish(object? payload)
    {
        if (!IsAlive || residueTimes != 0 || isUse || !isClose) return;
        CUProp = false;
        isClose = false;
        ItemRig.Play(makerAni, "effect_donutmaker_close_N");
        Timer.RegisterOnComplete(0.4f, () => ObstacleKit.Sound("item_donutmaker_close"), this);
    }

    public override void SetZIndex(GameObject node, int idx) => ItemRig.Lift(node, orders, idx);
}

/// <summary>The bird house: each accepted hit sends a bird to the goal bar; all houses burst when the last bird is out.</summary>
public class BirdHouse : Shape
{
    public static int residueTimes = 5;
    public static int moves;
    /// <summary>The burst sound has been played (once for all houses).</summary>
    public static bool hasPlayAudio;

    public Animator? ani;
    public List<ParticleSystem> parts = new();
    public int zIn;
    [NotCloned] public List<int> orders = new();

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_BIRDHOUSE;
        bit = 0;
        base.Init(s);
        if (LevelManager.GetGoalByType(Const.GOAL_TYPE["Bird"]) is { } goal) residueTimes = goal.count;
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_BIRDHOUSE_FINISH, UseFinish, this);
        canRecycle = false;
        score = 500;
        _isDock = true;
        isHinder = true;
        hasPlayAudio = false;
        ObstacleKit.SetSprite(this, "BirdHouse");
        parts = GameObject.GetComponentsInChildren<ParticleSystem>(true).ToList();
    }

    public override void InitWithFile(string? name) { }

    protected override void OnDestroy()
    {
        EventManager.Instance.RemoveListener(this);
        base.OnDestroy();
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Bird"];
    public override int GetCreateGoalType() => GetGoalType();

    /// <summary>The bird that flies to the goal bar.</summary>
    public override GameObject? GetGoalNode() => Hat.FlyingPiece(this, "effect_bread_fly");

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        var now = ItemRig.MovesLeft;
        if (residueTimes < 1 && moves != now) return false;
        if (useType is not (Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP or Const.USE_TYPE.BE_HIT)) return false;
        moves = now;
        ItemRig.Play(ani, "effect_breadmaker_fly");
        foreach (var p in parts)
        {
            if (!p.IsAlive) continue;
            p.GameObject.SetActive(true);
            p.SortingLayerName = Const.GROUPS.RENDER_TOP_GROUP;
            p.Play();
        }
        residueTimes--;
        ObstacleKit.Sound("item_breadmaker_throw");
        // The bird leaves after the house may have burst: the collection does not wait on the house.
        var house = this;
        Timer.RegisterOnComplete(0.15f, () => LevelManager.Session.Collect(house, true));
        if (residueTimes == 0)
            Timer.RegisterOnComplete(0f, () => EventManager.Instance.DispatchNotice(Const.Event.NOTICE_BIRDHOUSE_FINISH, null));
        return true;
    }

    /// <summary>The last bird is out: every house stops listening and bursts, with one sound for all.</summary>
    public void UseFinish(object? payload)
    {
        if (!IsAlive) return;
        EventManager.Instance.RemoveListener(Const.Event.NOTICE_BIRDHOUSE_FINISH);
        if (!hasPlayAudio)
        {
            hasPlayAudio = true;
            ObstacleKit.Sound("item_breadmaker_explode");
        }
        var e = ItemFx.Spawn("effect_breadmaker_baozha", -1, Transform.Position);
        if (e is not null) ItemRig.Layer(e, Const.GROUPS.RENDER_TOP_GROUP);
        Remove();
    }

    /// <summary>The house collects nothing when it goes.</summary>
    public override void OnRemoved() { }

    public override void UpdateSortingOrder()
    {
        zIn = 190 - 10 * ItemRig.Row(this) - order;
        ItemRig.Lift(GameObject, orders, zIn);
    }
}

/// <summary>The fish: each accepted hit blows a bubble onto a random free cell, where it becomes a bubble lock.</summary>
public class Fish : Dispenser
{
    public static int residueTimes = 5;

    public ShapeSprite? cork;
    /// <summary>0 facing right, 1 facing left.</summary>
    public int direction;
    public Animator? yuAni;
    public Transform? yuRoot;

    /// <summary>The factory's initialiser: the thickness 1 faces right, 2 faces left.</summary>
    public void Init(Slot? s, int colorValue, int thickness)
    {
        _ = colorValue;
        typeBit = Const.ITEM_FISH;
        thick = thickness;
        bit = Const.ITEM_FISH | thickness;
        base.Init(s);
        bit = Const.ITEM_FISH | thickness;
        var bubble = Const.GOAL_TYPE["Bubble"];
        var goals = LevelManager.currentLevel?.GetGoalList();
        var last = goals?.LastOrDefault(g => g.itemType == bubble);
        if (last is not null) residueTimes = last.count;
        Open();
    }

    public override void Init(Slot? s) => Init(s, 0, thick);

    /// <summary>A fish facing left mirrors its body.</summary>
    public override void InitWithFile(string? name)
    {
        ObstacleKit.SetSprite(this, "effect_yu1");
        direction = thick == 2 ? 1 : 0;
        if (yuRoot is not null) yuRoot.LocalScale = new Vector3(direction == 1 ? -1 : 1, 1, 1);
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Fish"];
    public override int GetCreateGoalType() => Const.GOAL_TYPE["Bubble"];

    private int CellIndex => slot?.index ?? index;

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        SetZIndex(GameObject, thick == 2 ? 200 - 2 * CellIndex : 42);
        if (TakeThrow(useType, residueTimes, LevelManager.GetRandomNoBubblePosInMap) is not { } target) return false;
        isUse = true;
        residueTimes = Math.Max(0, residueTimes - 1);
        ItemRig.Play(yuAni, "effect_yu1");
        ObstacleKit.Sound("item_fish");
        Blow(target);
        return false;
    }

    /// <summary>The bubble's flight from the fish's mouth along a side-bent curve onto the landing cell.</summary>
    private void Blow(Slot target)
    {
        var left = direction == 1;
        var mouth = yuRoot?.Find("bubblePos") ?? yuRoot ?? Transform;
        var bubble = ItemFx.Spawn("effect_fish_bobble", -1, mouth.Position);
        var f = Transform.Position;
        var to = target.Transform.Position;
        var d = left ? -0.6f : 0.6f;
        var m = new Vector2((to.X - (f.X + d)) / 2, (to.Y - f.Y) / 2);
        var g = m.Length() / 2;
        var duration = MathF.Min(0.8f, MathF.Max(0.3f, g / 2));
        var len = m.Length();
        var p = len > 0 ? new Vector2(-m.Y, m.X) / len : Vector2.Zero;
        var side = left ? (m.Y > 0 ? 1 : -1) : (m.Y > 0 ? -1 : 1);
        var control = new Vector3(f.X + d + m.X + g * p.X * side, f.Y + m.Y + g * p.Y * side, 0);
        var landAt = 0.2f + 1.1f * duration;
        if (bubble is null)
        {
            Timer.RegisterOnComplete(landAt, () => Land(target, null));
            return;
        }
        var t = bubble.Transform;
        t.SetParent(Transform.Parent, true);
        t.Position = mouth.Position;
        t.LocalScale = new Vector3(0.1f, 0.1f, 1);
        SetZIndex(bubble, 500);
        bubble.SetActive(false);
        var start = t.Position + (left ? new Vector3(-0.5f, 0.5f, 0) : new Vector3(0.5f, 0.5f, 0));
        var qipao = t.Find("qipao") ?? t;
        var seq = Tween.Sequence().SetTarget(t);
        seq.AppendInterval(0.15f);
        seq.AppendCallback(() =>
        {
            bubble.SetActive(true);
            var puff = ItemFx.Spawn("effect_yu_particle", 1f, Transform.Position);
            if (puff is not null && left) puff.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        });
        seq.Append(t.MoveTo(start, 0.1f));
        for (var i = 1; i <= 10; i++)
            seq.Insert(0.2f + i * duration / 10, t.MoveTo(ItemRig.Bezier(start, control, to, i / 10f), duration / 10).Ease(Ease.InSine));
        seq.InsertCallback(0.2f, () =>
        {
            qipao.LocalScale = Vector3.One;
            var late = GameRandom.Range(0, 2);
            qipao.ScaleXTo(1.2f, 0.3f).Loops(-1, LoopType.Yoyo).Delay(late == 0 ? 0.3f : 0);
            qipao.ScaleYTo(1.2f, 0.3f).Loops(-1, LoopType.Yoyo).Delay(late == 1 ? 0.3f : 0);
        });
        seq.Insert(0.2f, t.ScaleTo(Vector3.One, 0.5f));
        seq.Insert(0.2f + duration / 10, t.LocalRotateTo(0, 0.3f));
        seq.Insert(0.2f + duration / 10, t.ScaleTo(new Vector3(0.4f, 0.4f, 1), 0.1f));
        seq.Insert(0.3f + duration / 10, t.ScaleTo(Vector3.One, MathF.Max(0.01f, duration - 0.1f)));
        seq.InsertCallback(landAt, () => Land(target, bubble));
    }

    private void Land(Slot target, GameObject? bubble)
    {
        if (bubble is not null && bubble.IsAlive)
        {
            if ((bubble.Transform.Find("qipao") ?? bubble.Transform) is { } q) Tweens.Kill(q);
            GameObject.Destroy(bubble);
        }
        if (target.IsAlive)
        {
            ObstacleKit.Sound("item_bubble_place");
            // A cell that took another lock meanwhile keeps it; a second lock would be lost under the first.
            if ((target.lockNode is null || !target.lockNode.IsAlive) && ResourceManager.GetLockShape(Const.LOCK_BUBBLE, null) is { } l)
            {
                target.SetLockShape(l, Const.LOCK_BUBBLE);
                var lt = l.Transform;
                lt.LocalScale = new Vector3(0.9f, 0.9f, 1);
                var seq = Tween.Sequence().SetTarget(lt);
                seq.Append(lt.ScaleTo(new Vector3(1.2f, 0.9f, 1), 0.2f));
                seq.Append(lt.ScaleTo(new Vector3(1f, 1.1f, 1), 0.1f));
                seq.Append(lt.ScaleTo(Vector3.One, 0.1f));
            }
            ItemFx.Spawn("effect_yu_qipao2", 1f, target.Transform.Position);
            target.isChoose = false;
        }
        isUse = false;
        UseFinish(null);
    }

    /// <summary>Closes the fish once its budget is spent and no bubble is in the air.</summary>
    public override void UseFinish(object? payload)
    {
        if (!IsAlive || residueTimes > 0 || isUse || !isClose) return;
        CUProp = false;
        ItemRig.Play(yuAni, "effect_yu2");
        isClose = false;
    }

    /// <summary>Removal by force is one more bubble.</summary>
    public override void Destroy() => Use(Const.USE_TYPE.ITEM);

    /// <summary>Sprite orders by position from the fish's own template orders; the cork takes the index itself.</summary>
    public override void SetZIndex(GameObject node, int idx)
    {
        ItemRig.Lift(node, orders, idx);
        if (cork is not null && cork.IsAlive) cork.SortingOrder = idx;
    }

    public override void UpdateSortingOrder() => SetZIndex(GameObject, order + 10 * ItemRig.Row(this) + 10);
}

/// <summary>The emitter templates: the body sprite with its animator states, and the particles and children each uses.</summary>
public static class EmitterTemplates
{
    [Template(BoardTemplates.Folder + "Oven")]
    public static GameObject BuildHat()
    {
        var o = BoardTemplates.Item<Hat>("Oven");
        var hat = o.GetComponent<Hat>()!;
        hat.ani = ItemRig.AnimateSprite(o, ItemRig.Controller("hat",
            ("effect_fishtank_standby", 1.6f, true, ItemRig.Breathe(0.025f, 1.6f)),
            ("effect_fishtank", 1f, false, ItemRig.Pop(1f, 0.18f))));
        hat.parts.Add(Sparkles(o, new Color(1f, 0.9f, 0.5f)));
        return o;
    }

    [Template(BoardTemplates.Folder + "DonutMaker")]
    public static GameObject BuildDonutMaker() => Maker("DonutMaker");

    [Template(BoardTemplates.Folder + "BalloonMaker")]
    public static GameObject BuildBalloonMaker() => Maker("BalloonMaker");

    private static GameObject Maker(string name)
    {
        var o = BoardTemplates.Item<DonutMaker>(name);
        o.GetComponent<DonutMaker>()!.makerAni = ItemRig.AnimateSprite(o, ItemRig.Controller("maker",
            ("effect_donutmaker_standby", 1.2f, true, ItemRig.Breathe(0.02f, 1.2f)),
            ("effect_donutmaker_N", 0.5f, false, ItemRig.Pop(0.5f, 0.2f)),
            ("effect_donutmaker_close_N", 0.6f, false, Close)));
        return o;
    }

    /// <summary>The closing look: the body sinks a little and stays so.</summary>
    private static void Close(GameObject o, float t)
    {
        var k = Math.Clamp(t / 0.6f, 0, 1);
        o.Transform.LocalScale = new Vector3((1 + 0.06f * k) * ItemRig.Facing(o), 1 - 0.12f * k, 1);
        foreach (var s in o.GetComponentsInChildren<ShapeSprite>(true)) s.Color = new Color(1 - 0.3f * k, 1 - 0.3f * k, 1 - 0.25f * k);
    }

    [Template(BoardTemplates.Folder + "BirdHouse")]
    public static GameObject BuildBirdHouse()
    {
        var o = BoardTemplates.Item<BirdHouse>("BirdHouse");
        var house = o.GetComponent<BirdHouse>()!;
        house.ani = ItemRig.AnimateSprite(o, ItemRig.Controller("birdhouse",
            ("effect_breadmaker_standby", 1.4f, true, ItemRig.Breathe(0.02f, 1.4f)),
            ("effect_breadmaker_fly", 0.5f, false, ItemRig.Pop(0.5f, 0.2f))));
        house.parts.Add(Sparkles(o, new Color(1f, 0.85f, 0.35f)));
        return o;
    }

    [Template(BoardTemplates.Folder + "Fish")]
    public static GameObject BuildFish()
    {
        var o = BoardTemplates.Item<Fish>("Fish");
        var fish = o.GetComponent<Fish>()!;
        var body = o.Transform.Find("shape_root/sprite")!;
        fish.yuRoot = body;
        var mouth = new GameObject("bubblePos");
        mouth.Transform.SetParent(body, false);
        mouth.Transform.LocalPosition = new Vector3(0.32f, 0.12f, 0);
        fish.cork = ItemRig.Child(body, "cork", new Vector3(0.3f, 0.1f, 0), 1);
        fish.yuAni = ItemRig.AnimateSprite(o, ItemRig.Controller("fish",
            ("effect_yu_standby", 1.5f, true, ItemRig.Breathe(0.03f, 1.5f)),
            ("effect_yu1", 0.5f, false, ItemRig.Pop(0.5f, 0.2f)),
            ("effect_yu2", 0.6f, false, Close)));
        return o;
    }

    /// <summary>A burst of sparkles under a template's visual root, played by the item's hit.</summary>
    private static ParticleSystem Sparkles(GameObject o, Color colour)
    {
        var node = new GameObject("sparkles");
        node.Transform.SetParent(o.Transform.Find("shape_root/sprite")!, false);
        node.SetActive(false);
        var ps = node.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Duration = 0.5f;
        ps.StartColor = colour;
        ps.StartLifetime = new MinMax(0.4f, 0.8f);
        ps.StartSpeed = new MinMax(1.5f, 3f);
        ps.StartSize = new MinMax(0.06f, 0.14f);
        ps.Direction = 90;
        ps.Spread = 70;
        ps.Gravity = new Vector3(0, -3, 0);
        ps.Bursts.Add(new ParticleBurst(0, 12));
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Sprite = Resources.Load<Sprite>("Skin1/images/ui/rounded_white");
        ps.SortingOrder = 20;
        return ps;
    }
}
