/*
 * Turns the use of a rocket into timed hits along rays of board cells. Use picks rays, sound and
 * effect from the direction, removes the rocket and hands the rays to BlastRays, which sets a
 * timer per cell and one closing timer. Cells on the rays refuse falling pieces from the moment
 * the blast is scheduled until the closing timer reopens them and, if asked, starts the fall. Mix
 * turns this rocket into a cross and, after a short delay, has its slot used again. Direction
 * therefore has to be settled before masks, sprites or rays are chosen.
 */
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework.Notices;

namespace TileBlast.Items.Specials;

/// <summary>
/// The rocket: two rays from its cell clear its row (horizontal) or column (vertical), one cell every 0.07 s; two
/// rockets make a cross of four rays. The ray mechanism (<see cref="Blast"/>) also serves the bomb + rocket bands
/// through a short-lived carrier rocket (direction <see cref="ComboItem.Direction.Around"/>).
/// </summary>
public class Rocket : ComboItem
{
    /// <summary>
    /// SpecialFx.RaySpeed repeats this 0.07 as its own literal, so the two must change together or
    /// the flying halves drift away from the hits.
    /// </summary>
    public const float StepTime = 0.07f;
    public const float LockTime = 0.7f;
    /// <summary>
    /// The cross effect's builder holds its own 0.1 s start; change both, or the halves leave
    /// before or after the rays.
    /// </summary>
    public const float CrossDelay = 0.1f;
    /// <summary>
    /// Covers the 1.4 s flight of the halves plus the cross's 0.1 s start.
    /// </summary>
    public const float EffectLife = 1.5f;

    public Direction direction = Direction.Horizontal;
    public float stepUseTime = StepTime;

    /// <summary>
    /// Flags for GetSlotInTree: entries 0 and 2 pick the horizontal pair of rays, 1 and 3 the
    /// vertical pair.
    /// </summary>
    private static readonly int[] Sides = [1, 0, 1, 0];
    private static readonly int[] UpDown = [0, 1, 0, 1];
    private static readonly int[] All = [1, 1, 1, 1];

    public override void Init(Slot? s, int value)
    {
        typeBit = Const.ITEM_ROCKET;
        bit = Const.ITEM_ROCKET | value;
        // Values 1 to 4 fix the direction; another value, such as the 0 from Init(s), draws one at
        // random, while bit keeps the value passed in.
        var d = value is 1 or 2 or 3 or 4 ? value : GameRandom.Range(1, 3);
        direction = (Direction)d;
        dir = d;
        base.Init(s);
        stepUseTime = StepTime;
        CreateMask("tutorials_rocket_mask");
        score = Const.SCORE_CONFIG[Const.ITEM_ROCKET];
    }

    public override void Init(Slot? s) => Init(s, 0);

    /// <summary>The tutorial mask: a wide one for a horizontal rocket, a tall one otherwise; hidden.</summary>
    public void CreateMask(string spr)
    {
        // Reset comes through here again on the same rocket, so a live mask node is reused rather
        // than doubled.
        if (maskNode is null || !maskNode.IsAlive)
        {
            maskNode = new GameObject("mask");
            maskNode.Transform.SetParent(Transform, false);
            maskSpr = maskNode.AddComponent<ShapeSprite>();
        }
        var name = direction == Direction.Horizontal ? "tutorials_rocket_mask2" : spr;
        if (maskSpr is not null) maskSpr.Sprite = BoardLook.Frame(name, "Skin1/");
        MaskName = name;
        maskNode.SetActive(false);
    }

    /// <summary>The mask sprite chosen last.</summary>
    public string MaskName { get; private set; } = "";

    public override void InitWithFile(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        // Swaps just the direction word: "rocket_verticle" becomes "rocket_horizontal" for a
        // horizontal rocket, and a name without the word passes unchanged.
        var file = direction switch
        {
            Direction.Horizontal => name.Replace("verticle", "horizontal", StringComparison.Ordinal),
            Direction.Verticle => name.Replace("horizontal", "verticle", StringComparison.Ordinal),
            _ => name,
        };
        if (sprite is not null) sprite.Sprite = BoardLook.Frame(file, "Skin1/");
    }

    /// <summary>A rocket placed as a booster or reward: a new random direction at the origin.</summary>
    public override void Reset(int value)
    {
        _ = value;
        direction = (Direction)GameRandom.Range(1, 3);
        dir = (int)direction;
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        isMix = false;
        base.Reset();
        InitWithFile(res ?? "rocket_verticle");
        CreateMask("tutorials_rocket_mask");
        HideGlow();
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Rocket"];

    public override void OnRemoved()
    {
        // An Around rocket is only the carrier of another blast, so it is not collected as a
        // rocket.
        if (direction != Direction.Around) LevelManager.Session.Collect(this, false);
    }

    public override int GetCurrentState() => (int)direction;

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType == Const.USE_TYPE.BE_HIT) return false;
        var cell = slot;
        // Without a cell there are no rays to cast, yet the rocket is removed and counts as used.
        if (cell is null) { Remove(); return true; }
        cell.RejectsFallInside();
        Transform.SiblingIndex = 200;
        var (flags, sound, effect, delay) = direction switch
        {
            Direction.Verticle => (UpDown, "item_special_rocket", "effect_rocket_fly_updown_water", 0f),
            Direction.Cross => (All, "combo_rocket_rocket", "effect_rocket_cross_fly_water", CrossDelay),
            _ => (Sides, "item_special_rocket", "effect_rocket_fly_leftright_water", 0f),
        };
        if (useType != Const.USE_TYPE.PROP)
        {
            FallManager.CollectTouchedCube(this, Const.TOAWAKE_TYPE.ITEM);
            var me = this;
            // The lock ends on its own 0.7 s timer, whatever the length of the rays; that equals
            // ten steps.
            Timer.RegisterOnComplete(LockTime, () => FallManager.RemoveTouchedCube(me, Const.TOAWAKE_TYPE.ITEM));
        }
        SpecialFx.SpawnAt(effect, EffectLife, Transform.Parent, Transform.Position, 200);
        // Rays, bit, cross flag and position are read before Remove, so the later steps don't
        // depend on what removal does to them.
        var rays = LevelManager.GetSlotInTree(cell, flags);
        var myBit = bit;
        var cross = direction == Direction.Cross;
        var pos = Pos2();
        Remove();
        if (delay <= 0)
        {
            ShapeMusicManager.PlayEffect(sound);
            BlastRays(rays, useType, cell, true, myBit, this);
        }
        else
        {
            var me = this;
            Timer.RegisterOnComplete(delay, () =>
            {
                ShapeMusicManager.PlayEffect(sound);
                BlastRays(rays, useType, cell, true, myBit, me);
            });
        }
        if (!cross)
        {
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PROP_USE, Const.PropType.UseRocket);
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PROP_USE_SIMPLE, new FireworksData(pos, Const.PropType.UseRocket));
        }
        return true;
    }

    /// <summary>Hits the cells of the rays one step apart; releases them and <paramref name="mySlot"/> at the end.</summary>
    public void Blast(List<List<Slot>> grid, Slot? useBy, int useType, Slot? mySlot, bool needFall)
    {
        _ = useBy;
        BlastRays(grid, useType, mySlot, needFall, bit, this);
    }

    internal static void BlastRays(List<List<Slot>> grid, int useType, Slot? mySlot, bool needFall, int byBit, Shape owner)
    {
        // Any use type other than PROP reaches the cells as ITEM, including a touch or a mix.
        var use = useType == Const.USE_TYPE.PROP ? Const.USE_TYPE.PROP : Const.USE_TYPE.ITEM;
        var longest = 0;
        // One hit of a cell per timer, in ray order: the cells a frame reaches are hit in that order.
        var hit = new RayHit(use, byBit, mySlot);
        foreach (var ray in grid)
        {
            longest = Math.Max(longest, ray.Count);
            for (var k = 0; k < ray.Count; k++)
            {
                var c = ray[k];
                // The whole ray is closed at once, before its far cells are hit, so nothing drops
                // into the path meanwhile.
                c.RejectsFallInside();
                // The cell at index 0 has no delay and index 3 is hit after 0.21 s. The shared
                // static delegate takes its data as arguments, which avoids a closure per cell.
                Timer.RegisterKept(k * StepTime, HitCell, c, hit);
            }
        }
        // A caller passing no mySlot gets no closing timer, so reopening the cells and starting a
        // fall is left to it.
        if (mySlot is null) return;
        // Fires one step after the last hit: with a longest ray of 8 cells, the last hit is at
        // 0.49 s and this runs at 0.56 s.
        Timer.RegisterOnComplete(longest * StepTime, () =>
        {
            // Cells reopen before StartFall below, or the fall would still find them closed.
            foreach (var ray in grid)
                foreach (var c in ray)
                    if (c.IsAlive) c.AcceptsFallInside();
            if (!mySlot.IsAlive) return;
            mySlot.AcceptsFallInside();
            FallManager.RemoveUseItem(mySlot);
            if (needFall) FallManager.StartFall();
            // Clears the slot only if it and the living owner still point at each other, so a
            // piece that has since moved in stays.
            if (mySlot.shape == owner && owner.IsAlive && owner.slot == mySlot) mySlot.SetShape(null, true);
        });
    }

    /// <summary>What every cell of one blast is hit with.</summary>
    private sealed record RayHit(int Use, int ByBit, Slot? MySlot);

    private static readonly Action<object, object, int> HitCell = static (cell, hit, _) =>
    {
        var c = (Slot)cell;
        // Checked as the timer fires, because the cell may have died or come into use since the
        // blast was scheduled.
        if (!c.IsAlive || c.IsUsing) return;
        var h = (RayHit)hit;
        LevelManager.TryUseShape(c, h.Use, h.ByBit, h.MySlot);
    };

    /// <summary>Rocket + rocket: a cross of four rays from this rocket's cell 0.1 s later (the rays a further 0.1 s).</summary>
    public override void Mix(Shape? item, Slot targetSlot, int count)
    {
        _ = count;
        if (item is not Rocket) return;
        SpecialKit.Trigger(targetSlot, 0);
        exScore += Const.SCORE_CONFIG[160];
        PlayMixEffect(true, true);
        direction = Direction.Cross;
        dir = 3;
        LevelManager.TryUseShape(item.slot, Const.USE_TYPE.MIX, bit, slot);
        if (sprite is not null) sprite.Sprite = BoardLook.Frame("rocket_verticle", "Skin1/");
        HideGlow();
        var own = slot;
        var me = this;
        Timer.RegisterOnComplete(CrossDelay, () =>
        {
            // The slot may hold another piece after the delay, so it is used only if this rocket
            // is still there. Use then reads the Cross direction set above and casts all four
            // rays.
            if (own is not null && own.shape == me) LevelManager.TryUseShape(own, Const.USE_TYPE.TOUCH, 0, null);
        });
    }
}
