using System.Numerics;
using TileBlast.Engine;

namespace TileBlast.Board;

// Stand-ins for the locks and obstacles until their own classes arrive. Each keeps the interface the
// factory and the board call (its initialiser, its kind bits, its Use), with a simple hit rule that a test or a
// developer can replace per class through StandInRules.

/// <summary>Replaceable hit rules of the stand-in items, by class.</summary>
public static class StandInRules
{
    /// <summary>
    /// A rule for a class: (shape, use type, byBit, causing cell) -> taken. When a class has a rule, it decides
    /// alone; the rule removes the shape itself (<see cref="Shape.Remove"/>) when it takes the hit for good.
    /// </summary>
    public static readonly Dictionary<Type, Func<Shape, int, int, Slot?, bool>> Rules = new();

    public static void Reset() => Rules.Clear();

    internal static bool TryRule(Shape s, int useType, int byBit, Slot? bySlot, out bool taken)
    {
        for (var t = s.GetType(); t is not null && t != typeof(Shape); t = t.BaseType)
        {
            if (!Rules.TryGetValue(t, out var rule)) continue;
            taken = rule(s, useType, byBit, bySlot);
            return true;
        }
        taken = false;
        return false;
    }
}

/// <summary>Base of the stand-in obstacles: the kind bits, a goal type by name, and a once-per-move neighbour hit.</summary>
public abstract class StandInItem : Shape
{
    /// <summary>The kind of the class (0x700, 0x4000, ...).</summary>
    protected abstract int Kind { get; }

    /// <summary>The goal-type name the item counts for ("" for none).</summary>
    protected virtual string GoalName => "";

    public override void Init(Slot? s)
    {
        typeBit = Kind;
        bit = Kind;
        base.Init(s);
        isHinder = true;
        order = (int)Const.ZORDER.ITEM;
    }

    public override void Init(Slot? s, int value)
    {
        typeBit = Kind;
        bit = Kind | value;
        colorBit = value & 0xF00;
        thick = value & 0xF;
        base.Init(s);
        bit = Kind | value;
        isHinder = true;
        order = (int)Const.ZORDER.ITEM;
    }

    public override int GetGoalType() =>
        GoalName.Length > 0 && Const.GOAL_TYPE.TryGetValue(GoalName, out var g) ? g : 0;

    /// <summary>Takes any use; a neighbour hit at most once per move (the level's moves-left value is the stamp).</summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (StandInRules.TryRule(this, useType, byBit, bySlot, out var taken)) return taken;
        if (useType == Const.USE_TYPE.BE_HIT)
        {
            var stamp = LevelManager.currentLevel?.currentMoves ?? 0;
            if (moveCount == stamp && moveCount != 0) return false;
            moveCount = stamp;
        }
        return base.Use(useType, byBit, bySlot);
    }
}

// The stand-ins whose real base class exists: the same stand-in behaviour on top of that base.

/// <summary>The stand-in behaviour of <see cref="StandInItem"/> for classes that must derive from another base.</summary>
internal static class StandInParts
{
    public static void AfterInit(Shape s, int kind, int value)
    {
        s.bit = kind | value;
        s.isHinder = true;
        s.order = (int)Const.ZORDER.ITEM;
    }

    public static void BeforeInit(Shape s, int kind, int value)
    {
        s.typeBit = kind;
        s.bit = kind | value;
        s.colorBit = value & 0xF00;
        s.thick = value & 0xF;
    }

    public static int GoalType(string name) => name.Length > 0 && Const.GOAL_TYPE.TryGetValue(name, out var g) ? g : 0;

    /// <summary>Null when the base rule should run; else the answer (a neighbour hit at most once per move).</summary>
    public static bool? Use(Shape s, int useType, int byBit, Slot? bySlot)
    {
        if (StandInRules.TryRule(s, useType, byBit, bySlot, out var taken)) return taken;
        if (useType != Const.USE_TYPE.BE_HIT) return null;
        var stamp = LevelManager.currentLevel?.currentMoves ?? 0;
        if (s.moveCount == stamp && s.moveCount != 0) return false;
        s.moveCount = stamp;
        return null;
    }

    public static int Prop(Dictionary<string, string>? props, string key) =>
        props is not null && props.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
}

public abstract class StandInAwakeItem : AwakeItem
{
    protected abstract int Kind { get; }
    protected virtual string GoalName => "";
    public override void Init(Slot? s) { StandInParts.BeforeInit(this, Kind, 0); base.Init(s); StandInParts.AfterInit(this, Kind, 0); }
    public override void Init(Slot? s, int value) { StandInParts.BeforeInit(this, Kind, value); base.Init(s); StandInParts.AfterInit(this, Kind, value); }
    public override int GetGoalType() => StandInParts.GoalType(GoalName);
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null) => StandInParts.Use(this, useType, byBit, bySlot) ?? base.Use(useType, byBit, bySlot);
}

public abstract class StandInCollectItem : CollectItem
{
    protected abstract int Kind { get; }
    protected virtual string GoalName => "";
    public override void Init(Slot? s) { StandInParts.BeforeInit(this, Kind, 0); base.Init(s); StandInParts.AfterInit(this, Kind, 0); }
    public override void Init(Slot? s, int value) { StandInParts.BeforeInit(this, Kind, value); base.Init(s); StandInParts.AfterInit(this, Kind, value); }
    public override int GetGoalType() => StandInParts.GoalType(GoalName);
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null) => StandInParts.Use(this, useType, byBit, bySlot) ?? base.Use(useType, byBit, bySlot);

    protected void ReadProperties(Dictionary<string, string>? props)
    {
        if (props is not null && props.ContainsKey("matchType")) MatchType = StandInParts.Prop(props, "matchType");
    }
}

public abstract class StandInPileItem : PileItem
{
    protected abstract int Kind { get; }
    protected virtual string GoalName => "";
    public override void Init(Slot? s) { StandInParts.BeforeInit(this, Kind, 0); base.Init(s); StandInParts.AfterInit(this, Kind, 0); }
    public override void Init(Slot? s, int value) { StandInParts.BeforeInit(this, Kind, value); base.Init(s); StandInParts.AfterInit(this, Kind, value); }
    public override int GetGoalType() => StandInParts.GoalType(GoalName);
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null) => StandInParts.Use(this, useType, byBit, bySlot) ?? base.Use(useType, byBit, bySlot);
}

// ----- locks -----

/// <summary>A lock that covers its cell: the cell is marked covered and its shape counts as docked.</summary>
public abstract class CoverLock : StandInCollectItem
{
    public override bool isDock => true;

    public override void SetSlot(Slot s, bool updateSortingOrder)
    {
        base.SetSlot(s, updateSortingOrder);
        s.isCovered = true;
    }

    public override void Remove()
    {
        if (slot is not null && slot.lockNode == this) slot.isCovered = false;
        base.Remove();
    }

    /// <summary>A neighbour hit, an item or a booster breaks the cover; a tap of the cell does not.</summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (StandInRules.TryRule(this, useType, byBit, bySlot, out var taken)) return taken;
        if (useType is not (Const.USE_TYPE.BE_HIT or Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP)) return false;
        if (slot is not null && slot.lockNode == this) slot.RemoveLock();
        else Remove();
        return true;
    }
}

/// <summary>The dynamite wall lock; it reads its capacity, order, colour and offset from the cell's properties.</summary>
public class ItemWall : CoverLock
{
    public int capacity;
    public int wallOrder;
    public int offset;

    protected override int Kind => Const.LOCK_WALL;
    protected override string GoalName => "ItemWall";

    public void Init(Slot? s, Dictionary<string, string>? itemprop)
    {
        base.Init(s);
        ReadProperties(itemprop);
        capacity = StandInParts.Prop(itemprop, "capacity");
        wallOrder = StandInParts.Prop(itemprop, "order");
        offset = StandInParts.Prop(itemprop, "offset");
        isHinder = false;
        order = (int)Const.ZORDER.LOCK;
    }
}

// ----- obstacles and collectables -----

public class Jelly : StandInAwakeItem { protected override int Kind => Const.BALL_JELLY; protected override string GoalName => "Jelly"; }
public class HermitCrab : StandInAwakeItem { protected override int Kind => Const.BALL_SHELL; protected override string GoalName => "Oyster"; }

public class Diamond : StandInAwakeItem
{
    protected override int Kind => Const.ITEM_DIAMOND;
    protected override string GoalName => "Diamond";

    public void Init(Slot? s, int colorValue, int thickness)
    {
        _ = colorValue;
        Init(s, thickness);
    }
}

public class Champagne : StandInCollectItem
{
    protected override int Kind => Const.ITEM_CHAMPAGNE;
    protected override string GoalName => "Blaster";

    public void Init(Slot? s, Dictionary<string, string>? itemprop)
    {
        base.Init(s);
        ReadProperties(itemprop);
        colorBit = (MatchType + 1) << 8;
    }
}

public class GiantDuck : StandInPileItem { protected override int Kind => Const.ITEM_DUCK4; protected override string GoalName => "GiantDuck"; }
public class Shop : StandInPileItem { protected override int Kind => Const.ITEM_SHOP; protected override string GoalName => "CanToss"; }
public class GiantPinata : StandInPileItem { protected override int Kind => Const.ITEM_GIANTPINATA; protected override string GoalName => "GiantPinata"; }

public class ColoredSoda : StandInPileItem
{
    public int colorNumber;
    protected override int Kind => Const.ITEM_COLOREDSODA;
    protected override string GoalName => "ColoredSoda";

    public void Init(Slot? s, int colorValue, int thickness)
    {
        colorNumber = colorValue >> 8;
        Init(s, colorValue | thickness);
    }
}

public class Mole : StandInAwakeItem { protected override int Kind => Const.ITEM_MOLE; protected override string GoalName => "Mole"; }
public class Potion : StandInAwakeItem { protected override int Kind => Const.ITEM_POTION; protected override string GoalName => "Potion"; }
public class Helicopter : StandInAwakeItem { protected override int Kind => Const.ITEM_HELICOPTER; protected override string GoalName => "Ufo"; }
