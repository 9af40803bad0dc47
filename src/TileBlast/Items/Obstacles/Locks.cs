using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework.Notices;

namespace TileBlast.Items.Obstacles;

/// <summary>
/// The cage: a lock that shields the shape beneath. A neighbour blast, a special or a booster breaks it (and only
/// it); taps, colour sweeps and merges leave it. The caged cell is covered: shuffles and random picks skip it.
/// </summary>
public class Frame : Shape
{
    public override void Init(Slot? s)
    {
        typeBit = Const.LOCK_FRAME;
        bit = Const.LOCK_FRAME;
        base.Init(s);
        isHinder = true;
        _isDock = true;
        score = 0;
        order = 1;
        canRecycle = false;
    }

    public override void Init(Slot? s, int value) => Init(s);

    public override void SetSlot(Slot s, bool updateSortingOrder)
    {
        base.SetSlot(s, updateSortingOrder);
        if (s.lockNode == this) s.isCovered = true;
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Cage"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType is not (Const.USE_TYPE.BE_HIT or Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP)) return false;
        if (slot is not null && slot.lockNode == this) slot.RemoveLock();
        else Remove();
        return true;
    }

    public override void Remove()
    {
        Tweens.Kill(Transform);
        OnRemoved();
        GameObject.Destroy(GameObject);
    }

    public override void OnRemoved()
    {
        _isDock = false;
        if (slot is not null) slot.isCovered = false;
        ObstacleKit.Sound("item_frame");
        ObstacleKit.Effect("effect_longzi", 2f, Transform.Position);
        LevelManager.Session.Collect(this, false);
    }

    /// <summary>The standard wiggle on the cage itself.</summary>
    public override void Shake()
    {
        var t = Transform;
        Tweens.Kill(t);
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.ScaleTo(new Vector3(0.86f, 0.86f, 1), 0.05f));
        foreach (var deg in new[] { 18f, -18f, 18f, -18f, 0f }) seq.Append(t.LocalRotateTo(deg, 0.05f));
        seq.Append(t.ScaleTo(Vector3.One, 0.05f));
    }

    public override void UpdateSortingOrder()
    {
        var row = slot is null ? 0 : (int)slot.pos.Y;
        foreach (var s in GameObject.GetComponentsInChildren<ShapeSprite>(true)) s.SortingOrder = order + 10 * row + 18;
    }
}

/// <summary>
/// The bubble: a lock that lets every hit through to its shape and pops when the cube or special inside is used.
/// Neighbour blasts never pop it; an obstacle inside keeps it for good.
/// </summary>
public class Bubble : Shape
{
    public const int BubbleOrder = 220;

    public override void Init(Slot? s)
    {
        typeBit = Const.LOCK_BUBBLE;
        bit = Const.LOCK_BUBBLE;
        base.Init(s);
        isHinder = false;
        score = 500;
        order = BubbleOrder;
        canRecycle = false;
        Transform.SiblingIndex = 210;
        if (sprite is not null) sprite.SortingOrder = BubbleOrder;
    }

    public override void Init(Slot? s, int value) => Init(s);

    public override int GetGoalType() => Const.GOAL_TYPE["Bubble"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType == Const.USE_TYPE.BE_HIT) return false;
        if (!Util.BitIsCube(byBit) && !Util.BitIsNormalItem(byBit)) return false;
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_ADD_SCORE, score);
        if (slot is not null && slot.lockNode == this) slot.RemoveLock();
        else Remove();
        return true;
    }

    public override void Remove()
    {
        Tweens.Kill(Transform);
        OnRemoved();
        GameObject.Destroy(GameObject);
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_bubble");
        if (IsAlive) ObstacleKit.Effect("effect_qipao", 1.5f, Transform.Position);
        LevelManager.Session.Collect(this, false);
    }

    /// <summary>A tapped bubbled shape wiggles; its bubble does not.</summary>
    public override void Shake() { }

    public override void UpdateSortingOrder() { }

    /// <summary>The wobble of a bubble hit by a special or booster while its cell is empty: it stays.</summary>
    public void ShakeWithEmpty()
    {
        var t = Transform;
        Tweens.Kill(t);
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.ScaleTo(new Vector3(1.1111112f, 0.9f, 1), 0.05f).Ease(Ease.OutQuad));
        seq.Append(t.ScaleTo(new Vector3(0.952381f, 1.05f, 1), 0.08f).Ease(Ease.OutQuad));
        seq.Append(t.ScaleTo(new Vector3(1.0526316f, 0.95f, 1), 0.05f).Ease(Ease.OutQuad));
        seq.Append(t.ScaleTo(new Vector3(0.9615385f, 1.04f, 1), 0.04f).Ease(Ease.OutQuad));
        seq.Append(t.ScaleTo(Vector3.One, 0.05f).Ease(Ease.InQuad));
    }
}

/// <summary>
/// The duck: a goal item that no blast touches. It falls with the cubes and is collected when it lands on the
/// lowest existing cell of its column (or when the lock over it breaks there).
/// </summary>
public class Duck : Shape
{
    [NotCloned] public Sprite? duckSp;

    public override void Init(Slot? s, int thickBit)
    {
        typeBit = Const.BALL_DUCK;
        bit = Const.BALL_DUCK | thickBit;
        base.Init(s);
        thick = thickBit;
        onFloorCanCollect = true;
        score = 2500;
        isHinder = true;
        canRecycle = false;
        duckSp = ObstacleKit.Frame("Duck" + thickBit);
        res = "Duck" + thickBit;
        if (sprite is not null)
        {
            sprite.Sprite = duckSp;
            ObstacleKit.Show(sprite, true);
        }
        if (root is not null) root.SetActive(true);
    }

    public override void Init(Slot? s) => Init(s, thick is >= 1 and <= 5 ? thick : 1);

    public override void InitWithFile(string? name) { }

    public override int GetGoalType() => ObstacleKit.GoalOf(this, "Duck");

    /// <summary>Taken from the pool: the gummy bear of the alternate set has its own sprites.</summary>
    public override void Reset()
    {
        base.Reset();
        if (!ObstacleKit.IsAlternate(this)) return;
        duckSp = ObstacleKit.Frame("GummyBear" + thick);
        res = "GummyBear" + thick;
        if (sprite is not null) sprite.Sprite = duckSp;
    }

    /// <summary>The flying duck: an effect on the top layer at its cell, showing the duck's sprite.</summary>
    public override GameObject? GetGoalNode()
    {
        var at = slot is not null && slot.IsAlive ? slot.Transform.Position : Transform.Position;
        var e = ObstacleKit.Effect("effect_duck_fly", -1f, at);
        if (e is null) return base.GetGoalNode();
        var spr = ObstacleKit.ShowSprite(e, duckSp);
        if (spr is not null) spr.SortingLayerName = "render_max_group";
        return e;
    }

    public override void EndFall(float crashSpeed) => ObstacleKit.EndFallAtFloor(this, crashSpeed);

    /// <summary>Only the arrival on a floor cell takes the duck: it is collected 0.3 s later while the move waits.</summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType != -1) return false;
        ObstacleKit.Sound("item_duck");
        var at = slot is not null && slot.IsAlive ? slot.Transform.Position : Transform.Position;
        var e = ObstacleKit.Effect("effect_toyhorse", 0.3f);
        if (e is not null)
        {
            e.Transform.SetParent(Transform.Parent, false);
            e.Transform.Position = at;
            ObstacleKit.ShowSprite(e, duckSp);
            e.Transform.SiblingIndex = 42;
        }
        if (root is not null) root.SetActive(false);
        else ObstacleKit.Show(sprite, false);
        FallManager.CollectTouchedCube(this, Const.TOAWAKE_TYPE.ITEM);
        Timer.RegisterOnComplete(0.3f, () =>
        {
            if (!IsAlive) return;
            LevelManager.Session.Collect(this, true);
            FallManager.RemoveTouchedCube(this, Const.TOAWAKE_TYPE.ITEM);
            Remove();
        });
        return true;
    }

    /// <summary>The duck leaves the board for good: its cell is emptied and its object destroyed (nothing collected here).</summary>
    public override void Remove()
    {
        if (slot is not null && slot.shape == this) slot.SetShape(null, true);
        Tweens.Kill(Transform);
        Tweens.Kill(RootTransform);
        FallManager.RemoveOneFall(this);
        FallManager.RemoveTouchedCube(this, Const.TOAWAKE_TYPE.ITEM);
        GameObject.Destroy(GameObject);
    }

    /// <summary>Removal by force leaves the duck.</summary>
    public override void Destroy() { }
}
