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

/// <summary>Base of items that wake at the end of a move.</summary>
public abstract class AwakeItem : StandInItem;

/// <summary>Base of items that collect cubes of one colour; <see cref="MatchType"/> is that colour from 0.</summary>
public abstract class CollectItem : StandInItem
{
    public int MatchType;

    protected void ReadProperties(Dictionary<string, string>? props)
    {
        if (props is not null && props.TryGetValue("matchType", out var m) && int.TryParse(m, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v))
            MatchType = v;
    }
}

/// <summary>Base of multi-cell items.</summary>
public abstract class PileItem : StandInItem;

// ----- locks -----

/// <summary>The bubble lock: a blast of its cell's cube or special pops it; a neighbour hit does not.</summary>
public class Bubble : Shape
{
    public override void Init(Slot? s)
    {
        typeBit = Const.LOCK_BUBBLE;
        bit = Const.LOCK_BUBBLE;
        base.Init(s);
        order = (int)Const.ZORDER.LOCK;
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Bubble"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (StandInRules.TryRule(this, useType, byBit, bySlot, out var taken)) return taken;
        if (useType == Const.USE_TYPE.BE_HIT) return false;
        if (!Util.BitIsCube(byBit) && !Util.BitIsNormalItem(byBit)) return false;
        BoardLinks.SendNotification(Const.Event.NOTICE_ADD_SCORE, GetScore());
        if (slot is not null && slot.lockNode == this) slot.RemoveLock();
        else Remove();
        return true;
    }

    /// <summary>The wobble of a bubble whose cell is empty.</summary>
    public void ShakeWithEmpty()
    {
        var t = Transform;
        Tweens.Kill(t);
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.ScaleTo(new Vector3(1.1f, 0.9f, 1), 0.05f));
        seq.Append(t.ScaleTo(new Vector3(0.92f, 1.08f, 1), 0.08f));
        seq.Append(t.ScaleTo(new Vector3(1.05f, 0.95f, 1), 0.05f));
        seq.Append(t.ScaleTo(new Vector3(0.98f, 1.02f, 1), 0.04f));
        seq.Append(t.ScaleTo(Vector3.One, 0.05f));
    }
}

/// <summary>A lock that covers its cell: the cell is marked covered and its shape counts as docked.</summary>
public abstract class CoverLock : CollectItem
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

/// <summary>The cage lock.</summary>
public class Frame : CoverLock
{
    protected override int Kind => Const.LOCK_FRAME;
    protected override string GoalName => "Cage";

    public override void Init(Slot? s)
    {
        base.Init(s);
        isHinder = false;
        order = (int)Const.ZORDER.LOCK;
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
        capacity = Prop(itemprop, "capacity");
        wallOrder = Prop(itemprop, "order");
        offset = Prop(itemprop, "offset");
        isHinder = false;
        order = (int)Const.ZORDER.LOCK;
    }

    private static int Prop(Dictionary<string, string>? props, string key) =>
        props is not null && props.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
}

// ----- obstacles and collectables -----

public class Hat : StandInItem { protected override int Kind => Const.BALL_HAT; protected override string GoalName => "MagicHat"; }

public class Duck : StandInItem
{
    protected override int Kind => Const.BALL_DUCK;
    protected override string GoalName => "Duck";

    public override void Init(Slot? s, int thickBit)
    {
        base.Init(s, thickBit);
        InitWithFile("Duck" + thickBit);
        onFloorCanCollect = true;
        score = 2500;
    }
}

public class Orange : StandInItem { protected override int Kind => Const.BALL_LIGHT; protected override string GoalName => "LightBulb"; }
public class Pinata : StandInItem { protected override int Kind => Const.BALL_PINATA; protected override string GoalName => "Pinata"; }
public class Jelly : AwakeItem { protected override int Kind => Const.BALL_JELLY; protected override string GoalName => "Jelly"; }
public class HermitCrab : AwakeItem { protected override int Kind => Const.BALL_SHELL; protected override string GoalName => "Oyster"; }

public class Crate : StandInItem
{
    protected override int Kind => Const.ITEM_CRATE;
    protected override string GoalName => colorBit != 0 ? "ColoredCrate" : "Crate";

    public void Init(Slot? s, int colorValue, int thickness) => Init(s, colorValue | thickness);
}

public class Balloon : StandInItem { protected override int Kind => Const.ITEM_BALLOON; protected override string GoalName => colorBit != 0 ? "ColoredBalloon" : "Balloon"; }
public class Egg : StandInItem { protected override int Kind => Const.ITEM_EGG; protected override string GoalName => "EasterEgg"; }
public class WaterMelon : StandInItem { protected override int Kind => Const.ITEM_WATERMWLON; protected override string GoalName => "WaterMelon"; }
public class MetalCrate : StandInItem { protected override int Kind => Const.ITEM_METALCRATE; protected override string GoalName => "MetalCrate"; }

public class Fish : StandInItem
{
    protected override int Kind => Const.ITEM_FISH;
    protected override string GoalName => "Fish";

    public void Init(Slot? s, int colorValue, int thickness)
    {
        _ = colorValue;
        Init(s, thickness);
        quilloSkillPrioritySelf = -1;
    }
}

public class Honey : StandInItem { protected override int Kind => Const.ITEM_HONEY; protected override string GoalName => "Honey"; }

public class Diamond : AwakeItem
{
    protected override int Kind => Const.ITEM_DIAMOND;
    protected override string GoalName => "Diamond";

    public void Init(Slot? s, int colorValue, int thickness)
    {
        _ = colorValue;
        Init(s, thickness);
    }
}

public class Board : StandInItem { protected override int Kind => Const.ITEM_BOARD; protected override string GoalName => "Billboard"; }

public class DonutMaker : StandInItem
{
    protected override int Kind => Const.ITEM_DONUTMAKER;
    protected override string GoalName => "BalloonGenerator";

    public override void Init(Slot? s)
    {
        base.Init(s);
        _isDock = true;
        quilloSkillPrioritySelf = -1;
    }
}

public class Champagne : CollectItem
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

public class Soap : StandInItem { protected override int Kind => Const.ITEM_SOAP; protected override string GoalName => "Soap"; }
public class GiantDuck : PileItem { protected override int Kind => Const.ITEM_DUCK4; protected override string GoalName => "GiantDuck"; }
public class Shop : PileItem { protected override int Kind => Const.ITEM_SHOP; protected override string GoalName => "CanToss"; }
public class GiantPinata : PileItem { protected override int Kind => Const.ITEM_GIANTPINATA; protected override string GoalName => "GiantPinata"; }

public class ColoredSoda : PileItem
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

public class Mole : AwakeItem { protected override int Kind => Const.ITEM_MOLE; protected override string GoalName => "Mole"; }
public class Penguin : StandInItem { protected override int Kind => Const.ITEM_PENGUIN; protected override string GoalName => "Penguin"; }
public class BirdHouse : StandInItem { protected override int Kind => Const.ITEM_BIRDHOUSE; protected override string GoalName => "BirdHouse"; }
public class Potion : AwakeItem { protected override int Kind => Const.ITEM_POTION; protected override string GoalName => "Potion"; }
public class PlaceShape : StandInItem { protected override int Kind => Const.ITEM_PLACE; }
public class Stone : StandInItem { protected override int Kind => Const.ITEM_STONE; protected override string GoalName => "Stone"; }
public class Helicopter : AwakeItem { protected override int Kind => Const.ITEM_HELICOPTER; protected override string GoalName => "Ufo"; }
public class BookShelf : StandInItem { protected override int Kind => Const.ITEM_BOOKSHELF; protected override string GoalName => "Hanoi"; }
public class RingBox : StandInItem { protected override int Kind => Const.ITEM_RINGBOX; protected override string GoalName => "Gift"; }
public class PaperPlane : StandInItem { protected override int Kind => Const.ITEM_PAPERPLANE; protected override string GoalName => "PaperPlane"; }
