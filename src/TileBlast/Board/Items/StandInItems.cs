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

// ----- obstacles and collectables -----

public class Hat : StandInItem { protected override int Kind => Const.BALL_HAT; protected override string GoalName => "MagicHat"; }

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

public class BirdHouse : StandInItem { protected override int Kind => Const.ITEM_BIRDHOUSE; protected override string GoalName => "BirdHouse"; }
public class Stone : StandInItem { protected override int Kind => Const.ITEM_STONE; protected override string GoalName => "Stone"; }
public class PaperPlane : StandInItem { protected override int Kind => Const.ITEM_PAPERPLANE; protected override string GoalName => "PaperPlane"; }
