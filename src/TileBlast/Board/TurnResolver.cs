using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;

namespace TileBlast.Board;

/// <summary>What a tap on the board turned out to be.</summary>
public enum TapKind
{
    /// <summary>Nothing happened: no shape, or the cell is gone.</summary>
    Ignored,
    /// <summary>A docked cell or a lone cube: no move, the shape shakes.</summary>
    Invalid,
    /// <summary>A combination tapped while gravity still runs: no move, the tap waits for the board to settle.</summary>
    Waiting,
    /// <summary>Touching specials fly to the tapped one and combine.</summary>
    Combine,
    /// <summary>A group of special size flies into the tapped cell, which becomes the special.</summary>
    Merge,
    /// <summary>A lone special is set off.</summary>
    Fire,
    /// <summary>A group below special size is blasted.</summary>
    Blast,
}

/// <summary>What the screen that owns the board does around a resolved tap: counting moves and keeping records.</summary>
public interface ITurnHost
{
    /// <summary>A move is spent on the tapped cell, before the board acts on it.</summary>
    void SpendMove(Slot tapped, TapKind kind);

    /// <summary>The tap has been resolved; <paramref name="made"/> is the special a merge makes (-1 for none).</summary>
    void Resolved(Slot tapped, TapKind kind, int made, List<Slot> group);
}

/// <summary>
/// The rules of one tap, shared by the level scene, the board galleries and the robot: the tapped cell's group decides
/// between a combination, a merge, setting off a special, an invalid tap and a blast; the board's cells, gravity and
/// items play what was decided.
/// </summary>
public static partial class TurnResolver
{
    /// <summary>
    /// A tap is being resolved: its blast, merge or special has begun and the cascade it starts has not. A goal reached
    /// now is reached inside the move, whose settled cascade decides the level.
    /// </summary>
    public static bool Resolving { get; private set; }

    /// <summary>Resolves a tap on a cell.</summary>
    public static TapKind Tap(Slot slot, ITurnHost host)
    {
        if (Resolving) return Resolve(slot, host);
        Resolving = true;
        try { return Resolve(slot, host); }
        finally { Resolving = false; }
    }

    private static TapKind Resolve(Slot slot, ITurnHost host)
    {
        if (!slot.IsAlive || slot.shape is not { } shape) return TapKind.Ignored;
        var group = new List<Slot>(LevelManager.GetGroupBySlot(slot));
        if (slot.IsDock() || (shape is PlaceShape && shape.isDock))
        {
            Refuse(shape);
            host.Resolved(slot, TapKind.Invalid, -1, group);
            return TapKind.Invalid;
        }
        var special = slot.IsNormalItem();
        TapKind kind;
        var made = -1;
        if (shape.groupType >= 1 && special)
        {
            // Specials still falling into their places combine once the board has settled; the tap costs nothing.
            if (FallManager.IsBusy()) return TapKind.Waiting;
            kind = TapKind.Combine;
            host.SpendMove(slot, kind);
            Combine(slot, group, SpecialKit.Plan(SpecialKit.PlanMix));
        }
        else if (shape.groupType >= 1)
        {
            kind = TapKind.Merge;
            made = shape.groupType is Const.GROUP_TYPE.ROCKET or Const.GROUP_TYPE.BOMB or Const.GROUP_TYPE.DISCO ? shape.groupType : -1;
            host.SpendMove(slot, kind);
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_MIX_SLOT, "MixShape");
            Merge(slot, group);
            LevelManager.BreakAround(group);
        }
        else if (special)
        {
            kind = TapKind.Fire;
            made = shape.typeBit;
            host.SpendMove(slot, kind);
            LevelManager.TryUseShape(slot, Const.USE_TYPE.TOUCH);
        }
        else if (group.Count == 0)
        {
            kind = TapKind.Invalid;
            Refuse(shape);
        }
        else
        {
            kind = TapKind.Blast;
            host.SpendMove(slot, kind);
            Blast(group);
        }
        host.Resolved(slot, kind, made, group);
        return kind;
    }

    private static void Refuse(Shape shape)
    {
        if (shape is Wall) return;
        GameSetting.PlayEffect("ui_invalid_click");
        shape.Shake();
    }

    /// <summary>The group's neighbours are hit first, then every member in group order is touched and used.</summary>
    public static void Blast(List<Slot> group)
    {
        LevelManager.BreakAround(group);
        foreach (var c in group)
        {
            if (c.shape is { } s) FallManager.CollectTouchedCube(s, Const.TOAWAKE_TYPE.CUBE);
            LevelManager.TryUseShape(c, Const.USE_TYPE.TOUCH);
        }
        GameSetting.PlayEffect("item_cube");
    }

    /// <summary>The cubes of a large group fly into the tapped cell, which becomes a special.</summary>
    public static void Merge(Slot target, List<Slot> group)
    {
        FallManager.StopFall();
        group.Remove(target);
        group.Add(target);
        foreach (var c in group)
        {
            if (c.shape is not { } s) continue;
            s._isDock = true;
            FallManager.CollectTouchedCube(s, Const.TOAWAKE_TYPE.CUBE);
            LevelScene.CollectAnimation.SetLayer(s.GameObject, "render_ui_group", null);
        }
        foreach (var c in group.ToList()) c.MixShape(target, group);
    }

    /// <summary>Touching specials fly to the tapped one and combine, in merge order.</summary>
    public static void Combine(Slot target, List<Slot> group, string plan)
    {
        FallManager.StopFall();
        var ordered = ComboItem.MergeOrder(target, group, plan);
        foreach (var c in ordered.ToList()) c.MixItem(target, ordered);
    }
}
