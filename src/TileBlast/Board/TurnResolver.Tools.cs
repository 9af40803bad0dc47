using TileBlast.Items.Obstacles;

namespace TileBlast.Board;

/// <summary>
/// The booster tools a player aims at a cell, by their selection index: the four of the booster bar (0 to 3) and the
/// ones an energy meter grants (22 fireworks, 24 to 27 the same four tools paid by the meter).
/// </summary>
public static class BoosterTool
{
    public const int Hammer = 0, Glove = 1, Anvil = 2, Shuffle = 3;
    public const int Fireworks = 22, EventHammer = 24, EventGlove = 25, EventAnvil = 26, EventShuffle = 27;

    /// <summary>The prop id whose rule checks the aimed cell (3 hammer, 4 glove, 5 anvil, 6 shuffle, 22 fireworks), or -1.</summary>
    public static int CheckId(int tool) => tool switch
    {
        Hammer or EventHammer => 3,
        Glove or EventGlove => 4,
        Anvil or EventAnvil => 5,
        Shuffle or EventShuffle => 6,
        Fireworks => 22,
        _ => -1,
    };

    /// <summary>True for the tools of the booster bar, which take one booster from the inventory.</summary>
    public static bool FromInventory(int tool) => tool is >= Hammer and <= Shuffle;
}

/// <summary>
/// An accepted aimed tap: the tool, the tapped cell, the bit its shape had when it was tapped (the colour a tool hits
/// with) and the cells the tool will hit, in the order it hits them (none for the shuffle).
/// </summary>
public sealed record ToolAim(int Tool, Slot Tapped, int Bit, IReadOnlyList<Slot> Targets);

// The aimed booster tap beside the plain tap: the resolver decides which cells a tool may take and which it hits; the
// tools' view plays the tool and calls ToolHit for each cell when its moment comes.
public static partial class TurnResolver
{
    /// <summary>
    /// Decides an aimed tap of a booster tool: null when the tool refuses the cell (no shape, a no-cell position, a
    /// row or column with nothing a tool can hit, a shape a tool cannot take, an unknown tool). Nothing on the board
    /// changes here; a tool's tap costs no move.
    /// </summary>
    public static ToolAim? Aim(Slot slot, int tool)
    {
        if (!slot.IsAlive || !CheckCanUseProp(slot, BoosterTool.CheckId(tool))) return null;
        var bit = slot.shapeBit;
        IReadOnlyList<Slot> targets = BoosterTool.CheckId(tool) switch
        {
            3 => [slot],
            4 => LevelManager.GetRowSlots(slot, Direction.None),
            5 => Enumerable.Reverse(LevelManager.GetColSlots(slot, Direction.None)).ToList(),
            22 => LevelManager.GetColorSlots(slot.shape!, 0),
            _ => [],
        };
        return new ToolAim(tool, slot, bit, targets);
    }

    /// <summary>
    /// The rule of a tool's check id on a tapped cell: the hammer needs a cell it can hit; the glove and the anvil a
    /// row or column with one (never on a no-cell position); the shuffle and the fireworks a plain cube.
    /// </summary>
    public static bool CheckCanUseProp(Slot slot, int propId)
    {
        if (slot.shape is not { IsAlive: true } shape) return false;
        return propId switch
        {
            3 => CheckSlotCanUse(slot),
            4 => shape is not Wall && LevelManager.GetRowSlots(slot, Direction.None).Any(CheckSlotCanUse),
            5 => shape is not Wall && LevelManager.GetColSlots(slot, Direction.None).Any(CheckSlotCanUse),
            6 or 22 => shape is Cube,
            _ => false,
        };
    }

    /// <summary>
    /// True when a tool can hit the cell: not in use and not a no-cell position; a lock a tool opens says yes, a lock
    /// a tool cannot pierce says no; a filler of a multi-cell item answers for its owner; otherwise the shape itself.
    /// </summary>
    public static bool CheckSlotCanUse(Slot slot)
    {
        if (slot.IsUsing || slot.shape is Wall) return false;
        if (slot.lockNode is { IsAlive: true } lk)
        {
            if (lk.CUProp) return true;
            if (!lk.CUPropLockPierce) return false;
        }
        if (slot.shape is PlaceShape { owner: { IsAlive: true } owner }) return owner.CUProp;
        return slot.shape is { IsAlive: true } s && s.CUProp;
    }

    /// <summary>
    /// One hit of a tool on a cell, with the tool's bit and the tapped cell as its source; a cell that is in use
    /// when the tool reaches it is passed over. True when the board took the hit. The hammer strikes its one cell
    /// whatever it is doing then (its tap refused a cell in use), with the bit the cell has at the strike.
    /// </summary>
    public static bool ToolHit(Slot target, ToolAim aim)
    {
        if (!target.IsAlive) return false;
        if (BoosterTool.CheckId(aim.Tool) == 3) return LevelManager.TryUseShape(target, Const.USE_TYPE.PROP, target.shapeBit, target);
        if (target.IsUsing) return false;
        return LevelManager.TryUseShape(target, Const.USE_TYPE.PROP, aim.Bit, aim.Tapped);
    }

    /// <summary>
    /// The hit of a firework where it lands: while the cell still holds a shape, its neighbours that are no plain
    /// items are hit first, then the cell itself.
    /// </summary>
    public static bool FireworkHit(Slot target, ToolAim aim)
    {
        if (!target.IsAlive || target.shape is null) return false;
        LevelManager.BreakAround(target);
        return LevelManager.TryUseShape(target, Const.USE_TYPE.PROP, aim.Bit, aim.Tapped);
    }
}
