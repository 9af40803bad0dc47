/*
 * Runs the bomb special, both when it goes off alone and when it leads a combination with another
 * bomb or a rocket. A lone bomb goes through Use, which empties its cell at once, fixes the area,
 * and leaves the hits and the return of gravity to two timers. Mix picks the combination by the
 * partner's type: UseBigBomb for a bomb, one of the MixBy methods for a rocket. The delayed steps
 * work on cells and values captured beforehand, since the bomb may have left the board by then.
 * The time constants are therefore ordered against each other, and pow has to be set before an
 * area is computed.
 */
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework.Notices;

namespace TileBlast.Items.Specials;

/// <summary>
/// The bomb: clears an area around its cell 0.075 s after it is set off, with a shock ring and a short jolt of the
/// board. It leads bomb + bomb (the big bomb, a
/// 7 x 7 square by default, with a screen shake) and bomb + rocket (bands three cells wide along row and column,
/// or along the rocket's direction only). The rule configuration chooses the shapes of the areas.
/// </summary>
public class Bomb : ComboItem
{
    public const float LockTime = 0.8f;
    /// <summary>
    /// Must stay above the blast delay: at 0.175 s the cell reopens and gravity starts, 0.1 s after
    /// the hits at 0.075 s. With a shorter time, pieces could move before the area is hit.
    /// </summary>
    public const float ReleaseTime = 0.175f;
    public const float BigLockTime = 1f;
    public const float BigSoundTime = 0.5f;
    /// <summary>
    /// Lies between the hits at 0.65 s and the end of the touch lock at 1 s, so the hits come
    /// before the fall and the lock outlasts both.
    /// </summary>
    public const float BigFallTime = 0.75f;
    public const float CrossTime = 1.2f;
    /// <summary>
    /// Counted from the row blast, not from the start of the mix, because its timer is started
    /// inside the CrossTime callback: 1.2 + 0.58 = 1.78 s.
    /// </summary>
    public const float CrossColumnDelay = 0.58f;
    public const float CrossSoundTime = 1.3f;
    /// <summary>
    /// Serves both as the lifetime of the effect and as the length of the touch lock, so changing
    /// it moves both.
    /// </summary>
    public const float CrossLife = 2.9f;
    public const float AloneTime = 0.55f;
    public const float AloneLife = 2.05f;

    /// <summary>
    /// Filled by the first SetAllChildLayer call that finds a live glow, then reused; it belongs to
    /// this bomb's own glow, hence not cloned.
    /// </summary>
    [Engine.Core.NotCloned] public List<GameObject>? effectChilds;
    /// <summary>
    /// Reach of the square in cells on each side of the centre: 1 gives 3 x 3, and the 3 set by Mix
    /// gives 7 x 7.
    /// </summary>
    public int pow = 1;

    /// <summary>
    /// Direction flags for GetSlotsInTree: positions 0 and 2 run along the row, 1 and 3 along the
    /// column. The cross mix relies on the same order when it indexes its neighbours.
    /// </summary>
    private static readonly int[] Sides = [1, 0, 1, 0];
    private static readonly int[] UpDown = [0, 1, 0, 1];

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_BOMB;
        base.Init(s);
        // Set after base.Init, as is the score, so these values stand whatever the base assigns.
        bit = Const.ITEM_BOMB;
        score = Const.SCORE_CONFIG[Const.ITEM_BOMB];
    }

    public override void Reset()
    {
        base.Reset();
        isMix = false;
        // Undoes the 3 that a bomb + bomb mix leaves behind; otherwise a reused bomb would clear 7
        // x 7 when set off alone.
        pow = 1;
        HideGlow();
    }

    public override void InitWithFile(string? name)
    {
        if (!string.IsNullOrEmpty(name) && sprite is not null) sprite.Sprite = BoardLook.Frame(name, "Skin1/");
    }

    public override void SetAllChildLayer(string layer)
    {
        if (sprite is not null) sprite.SortingLayerName = layer;
        // Without a live glow only the bomb's own sprite changes layer, and the cache stays
        // unfilled for a later call.
        if (effectNode is not { IsAlive: true } glow) return;
        effectChilds ??= glow.GetComponentsInChildren<Transform>(true).Select(t => t.GameObject).ToList();
        foreach (var o in effectChilds)
            foreach (var r in o.GetComponents<Renderer>())
                r.SortingLayerName = layer;
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Bomb"];

    /// <summary>The area of a lone bomb by the bomb plan: "2" a circle of radius 2, "3" a diamond of 2, else the square of <see cref="pow"/>.</summary>
    public List<Slot> Area(Slot cell) => SpecialKit.Plan(SpecialKit.PlanBomb) switch
    {
        "2" => LevelManager.GetCircleAroundSlots(cell, 2, false, 0),
        "3" => LevelManager.GetDiamondAroundSlots(cell, 2, false),
        _ => LevelManager.GetAroundSlots(cell, pow, false, 0),
    };

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        // Refused before anything changes: a neighbouring blast doesn't set a bomb off, and in a
        // combination Mix does the blasting, so a MIX use must not start a second, lone explosion.
        if (useType is Const.USE_TYPE.BE_HIT or Const.USE_TYPE.MIX) return false;
        var cell = slot;
        if (cell is null) { Remove(); return true; }
        // Keeps pieces from dropping into the emptied cell until the release timer below calls
        // AcceptsFallInside; the two calls must stay paired.
        cell.RejectsFallInside();
        var pos = Pos2();
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PROP_USE_SIMPLE, new FireworksData(pos, Const.PropType.UseBomb));
        if (useType != Const.USE_TYPE.PROP) HoldTouch(this, LockTime);
        SpecialFx.SpawnAt("effect_bomb_baozha_water", 3f, Transform.Parent, Transform.Position);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_SCENE_SHAKE, Const.ShakeType.Bomb); // the board jolts as it goes off
        cell.RemoveShape();
        // The cells are fixed now, but what they hold is looked up only when the hit timer fires.
        var area = Area(cell);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PROP_USE, Const.PropType.UseBomb);
        // A booster use stays PROP for the cells it hits; whatever else reaches this point is
        // passed on as ITEM.
        var use = useType == Const.USE_TYPE.PROP ? Const.USE_TYPE.PROP : Const.USE_TYPE.ITEM;
        Timer.RegisterOnComplete(Const.BOMB_CONFIG.BOMB_TIME, () =>
        {
            ShapeMusicManager.PlayEffect("item_special_bomb");
            HitFree(area, use, cell);
        });
        // The cell is reopened and taken off the used items before StartFall, so that this fall
        // can already fill it.
        Timer.RegisterOnComplete(ReleaseTime, () =>
        {
            cell.AcceptsFallInside();
            FallManager.RemoveUseItem(cell);
            FallManager.StartFall();
        });
        return true;
    }

    /// <summary>Hits every cell of the area whose shape is not held by another special at this moment.</summary>
    internal static void HitFree(List<Slot> area, int use, Slot bySlot)
    {
        // Both conditions are tested as the loop reaches each cell, after the delay, so a cell
        // that died or was claimed by another special in the meantime is skipped.
        foreach (var c in area)
            if (c.IsAlive && !c.IsUsing) LevelManager.TryUseShape(c, use, Const.ITEM_BOMB, bySlot);
    }

    /// <summary>The touched-item lock on a special, released by a timer.</summary>
    internal static void HoldTouch(Component owner, float seconds)
    {
        // The timer must remove the same owner under the same type that was added here, or the
        // touch lock would stay.
        FallManager.CollectTouchedCube(owner, Const.TOAWAKE_TYPE.ITEM);
        Timer.RegisterOnComplete(seconds, () => FallManager.RemoveTouchedCube(owner, Const.TOAWAKE_TYPE.ITEM));
    }

    public override void Mix(Shape? item, Slot targetSlot, int count)
    {
        // A partner that is neither a bomb nor a rocket, null included, matches no case and
        // nothing happens.
        switch (item)
        {
            case Bomb other:
            {
                SpecialKit.Trigger(targetSlot, 2);
                exScore += Const.SCORE_CONFIG[176];
                // Has to come before UseBigBomb, whose default square reads pow.
                pow = 3;
                var otherCell = other.slot;
                UseBigBomb(targetSlot);
                if (otherCell is not null)
                {
                    otherCell.AcceptsFallInside();
                    LevelManager.TryUseShape(otherCell, Const.USE_TYPE.MIX, Const.ITEM_BOMB, targetSlot);
                }
                EventManager.Instance.DispatchNotice(Const.Event.NOTICE_SCENE_SHAKE, Const.ShakeType.BigBomb);
                break;
            }
            case Rocket rocket:
            {
                SpecialKit.Trigger(targetSlot, 1);
                SpecialKit.Daily(4, targetSlot);
                // The cell, direction, score and parent are read while both pieces are still in
                // place; the steps below take the bomb and then the rocket off the board.
                var bombCell = slot;
                var rocketDirection = rocket.direction;
                var baseScore = score;
                var parent = Transform.Parent;
                bombCell?.RemoveShape();
                FallManager.StopFall();
                LevelManager.TryUseShape(rocket.slot, Const.USE_TYPE.MIX, Const.ITEM_BOMB, targetSlot);
                EventManager.Instance.DispatchNotice(Const.Event.NOTICE_ADD_SCORE, baseScore);
                // The single-direction band needs both plan "2" and a count of exactly 2; a larger
                // group gets the cross even under that plan.
                if (SpecialKit.Plan(SpecialKit.PlanRocketBomb) == "2" && count == 2)
                    MixByAloneDirection(rocketDirection, targetSlot, bombCell, parent);
                else
                    MixByCrossDirection(targetSlot, bombCell, parent);
                break;
            }
        }
    }

    /// <summary>The big bomb at the tapped cell: the plan's big area is hit 0.65 s later, gravity resumes at 0.75 s.</summary>
    public void UseBigBomb(Slot targetSlot)
    {
        // A bomb that no longer has a cell falls back to the tapped one, so the area and the MIX
        // use below have a cell to work with.
        var own = slot ?? targetSlot;
        FallManager.StopFall();
        Timer.RegisterOnComplete(BigSoundTime, () => ShapeMusicManager.PlayEffect("combo_bomb_bomb"));
        HoldTouch(this, BigLockTime);
        SpecialFx.SpawnAt("effect_bomb_2baozha_water", 3f, Transform.Parent, targetSlot.Transform.Position);
        SpecialKit.Daily(5, targetSlot);
        var area = SpecialKit.Plan(SpecialKit.PlanBigBomb) switch
        {
            "2" => LevelManager.GetCircleAroundSlots(own, 3, false, 0),
            "3" => LevelManager.GetDiamondAroundSlots(own, 4, false),
            _ => LevelManager.GetAroundSlots(targetSlot, pow, false, 0),
        };
        Timer.RegisterOnComplete(Const.BOMB_CONFIG.DOUBLE_BOMB_TIME, () => HitFree(area, Const.USE_TYPE.ITEM, own));
        Timer.RegisterOnComplete(BigFallTime, FallManager.StartFall);
        LevelManager.TryUseShape(own, Const.USE_TYPE.MIX, Const.ITEM_BOMB, targetSlot);
    }

    private static void AddRays(List<List<Slot>> band, Slot from, int[] flags)
    {
        // Empty rays are dropped, so at the board's edge a band simply has fewer rays.
        foreach (var ray in LevelManager.GetSlotsInTree(from, flags))
            if (ray.Count > 0) band.Add(ray);
    }

    /// <summary>A carrier rocket at the target: it replaces what the cell holds and leaves at once, uncounted.</summary>
    private static int Carrier(Slot target)
    {
        var carrier = target.ReplaceShape(Const.ITEM_ROCKET);
        if (carrier is Rocket r)
        {
            r.direction = Direction.Around;
            // Read before Remove, and handed to BlastRays as the source of the hits; if the
            // replacement isn't a rocket, the plain rocket bit is used instead.
            var b = r.bit;
            r.Remove();
            return b;
        }
        carrier?.Remove();
        return Const.ITEM_ROCKET;
    }

    /// <summary>Bomb + rocket, cross: rows y-1..y+1 from 1.2 s and columns x-1..x+1 from 1.78 s.</summary>
    public void MixByCrossDirection(Slot targetSlot) => MixByCrossDirection(targetSlot, slot, Transform.Parent);

    private void MixByCrossDirection(Slot target, Slot? bombCell, Transform? parent)
    {
        // One step in all four directions. The neighbours above and below (1 and 3) start the
        // outer rows, those at the sides (0 and 2) the outer columns. For a target at x 4, y 4,
        // cells (4,3) and (4,5) open rows 3 and 5, and the target itself adds row 4.
        var near = LevelManager.GetSlotsInTree(target, [1, 1, 1, 1], 1);
        var rows = new List<List<Slot>> { near[1], near[3] };
        var cols = new List<List<Slot>> { near[0], near[2] };
        ShapeMusicManager.PlayEffect("combo_rocket_bomb_spin");
        Timer.RegisterOnComplete(CrossSoundTime, () => ShapeMusicManager.PlayEffect("combo_rocket_bomb_explode"));
        SpecialFx.SpawnAt("effect_bomb&rocket_shiyong_water", CrossLife, parent, target.Transform.Position);
        HoldTouch(this, CrossLife);
        Timer.RegisterOnComplete(CrossTime, () =>
        {
            for (var k = 0; k < 4; k++)
            {
                // No neighbour on this side means the target is at the edge, so that outer row or
                // column is left out.
                if (near[k].Count == 0) continue;
                if (k is 1 or 3) AddRays(rows, near[k][0], Sides);
                else AddRays(cols, near[k][0], UpDown);
            }
            AddRays(rows, target, Sides);
            AddRays(cols, target, UpDown);
            var carrierBit = Carrier(target);
            // The rows pass false and the later columns true, while the single-direction mix
            // passes true for its only blast: the last blast of a combination is the one marked
            // true.
            Rocket.BlastRays(rows, Const.USE_TYPE.ITEM, target, false, carrierBit, this);
            if (bombCell is not null) LevelManager.TryUseShape(bombCell, Const.USE_TYPE.MIX, 0, null);
            var me = this;
            Timer.RegisterOnComplete(CrossColumnDelay, () => Rocket.BlastRays(cols, Const.USE_TYPE.ITEM, target, true, carrierBit, me));
        });
    }

    /// <summary>Bomb + rocket, one direction: three rows (horizontal rocket) or three columns from 0.55 s.</summary>
    public void MixByAloneDirection(Direction direction, Slot targetSlot) => MixByAloneDirection(direction, targetSlot, slot, Transform.Parent);

    private void MixByAloneDirection(Direction direction, Slot target, Slot? bombCell, Transform? parent)
    {
        var horizontal = direction == Direction.Horizontal;
        // Neighbours are taken across the rocket's direction and rays run along it: a horizontal
        // rocket takes the cells above and below, then extends each of them and the target
        // sideways into three rows.
        var across = LevelManager.GetSlotsInTree(target, horizontal ? UpDown : Sides, 1);
        var band = new List<List<Slot>>();
        foreach (var n in across) if (n.Count > 0) band.Add(n);
        ShapeMusicManager.PlayEffect("combo_rocket_bomb_spin_alone");
        SpecialFx.SpawnAt(horizontal ? "effect_bomb&rocket_shiyong_water_H" : "effect_bomb&rocket_shiyong_water_S", AloneLife,
            parent, target.Transform.Position);
        HoldTouch(this, AloneLife);
        var along = horizontal ? Sides : UpDown;
        Timer.RegisterOnComplete(AloneTime, () =>
        {
            foreach (var n in across)
                if (n.Count > 0) AddRays(band, n[0], along);
            AddRays(band, target, along);
            var carrierBit = Carrier(target);
            Rocket.BlastRays(band, Const.USE_TYPE.ITEM, target, true, carrierBit, this);
            if (bombCell is not null) LevelManager.TryUseShape(bombCell, Const.USE_TYPE.MIX, 0, null);
            ShapeMusicManager.PlayEffect("combo_rocket_bomb_explode_alone");
        });
    }
}
