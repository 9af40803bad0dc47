using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;

namespace TileBlast.Board;

/// <summary>The mascot skill's view of the goals; <see cref="GoalData"/> is one goal entry of its target choice.</summary>
public partial class QuilloSkillCollect
{
    /// <summary>One open goal: its goal type, priority and weight (equal when all three are equal).</summary>
    public readonly record struct GoalData(int type, int priority, int weight);
}

// Board queries and the target pickers. Random pickers mark the cell they hand out (isChoose) and skip marked cells.
public partial class LevelManager
{
    /// <summary>Every special on the board, in board order.</summary>
    public List<Shape> GetAllItemsInMap()
    {
        var list = new List<Shape>();
        foreach (var c in slots)
            if (c.shape is ComboItem s && s.IsAlive) list.Add(s);
        return list;
    }

    /// <summary>The cells of every cube of the shape's colour.</summary>
    public static List<Slot> GetColorSlots(Shape shape, int direction)
    {
        _ = direction;
        var list = new List<Slot>();
        foreach (var c in slots)
            if (c.shape is Cube cube && cube.colorBit == shape.colorBit) list.Add(c);
        return list;
    }

    public static LevelGoal? GetGoalByType(int type)
    {
        if (currentLevel is null) return null;
        foreach (var g in currentLevel.GetGoalList()) if (g.itemType == type) return g;
        return null;
    }

    public static Shape? GetShapeByGoalType(int type)
    {
        foreach (var c in slots)
        {
            if (!c.IsAlive) continue;
            if (c.shape is { } s && s.GetGoalType() != 0 && s.GetCreateGoalType() == type) return s;
            if (c.lockNode is { } l && l.IsAlive && l.GetGoalType() == type) return l;
        }
        return null;
    }

    public static List<Slot> GetSlotsByGoalType(int type)
    {
        var list = new List<Slot>();
        foreach (var c in slots)
        {
            if (!c.IsAlive || c.shape is not { } s || s.GetGoalType() == 0) continue;
            if (s.GetCreateGoalType() == type || (c.lockNode is { } l && l.IsAlive && l.GetGoalType() == type)) list.Add(c);
        }
        return list;
    }

    public static Slot? GetQuilloSkillSlot(List<QuilloSkillCollect.GoalData> entries) => GetQuilloSlot(entries);

    /// <summary>The target of the mascot skill's bomb, from the open goals sorted by priority (highest first).</summary>
    public static Slot? GetQuilloSlot(List<QuilloSkillCollect.GoalData> entries)
    {
        while (true)
        {
            if (entries.Count == 0) return GetRandomNormalCubeInMap(true);
            var top = entries[0].priority;
            var candidates = new List<QuilloSkillCollect.GoalData>();
            foreach (var e in entries) if (e.priority == top) candidates.Add(e);
            var chosen = candidates.Count > 1 ? WeightedPick(candidates, GameRandom.Range(0, TotalWeight(candidates))) : candidates[0];
            var cells = GetSlotsByGoalType(chosen.type);
            if (cells.Count == 0)
            {
                Log.Info("<color=red>Quillo skill Find Goal Slots count is 0:goalType:" + chosen.type + "</color>");
                entries.Remove(chosen);
                continue;
            }
            var s = GameRandom.Range(0, cells.Count);
            Slot? best = null;
            var bestValue = int.MinValue;
            for (var k = 0; k < cells.Count; k++)
            {
                var c = cells[(s + k) % cells.Count];
                var v = c.shape!.quilloSkillPrioritySelf;
                if (best is null || v > bestValue) { best = c; bestValue = v; }
            }
            if (Const.CollectFallDownItem.Contains(chosen.type)) return GetSlotWithDirection(best, Direction.Down);
            if (best!.lockNode is CollectItem collector && collector.IsAlive)
            {
                var cubes = GetSlotsByGoalType(12 + collector.MatchType);
                if (cubes.Count > 0) return cubes[GameRandom.Range(0, cubes.Count)];
                entries.Remove(chosen);
                continue;
            }
            return best;
        }
    }

    private static int TotalWeight(List<QuilloSkillCollect.GoalData> list)
    {
        var total = 0;
        foreach (var c in list) total += c.weight;
        return total;
    }

    /// <summary>
    /// The weighted pick of the mascot skill for a draw r in [0, total): the candidates are walked from the last,
    /// subtracting each weight; the first one whose remaining total r exceeds is chosen, else the first.
    /// </summary>
    public static QuilloSkillCollect.GoalData WeightedPick(List<QuilloSkillCollect.GoalData> candidates, int r)
    {
        var remaining = TotalWeight(candidates);
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            remaining -= candidates[i].weight;
            if (r > remaining) return candidates[i];
        }
        return candidates[0];
    }

    private static Slot? PickAndMark(List<Slot> list)
    {
        if (list.Count == 0) return null;
        var c = list[GameRandom.Range(0, list.Count)];
        c.isChoose = true;
        return c;
    }

    /// <summary>A random unmarked uncovered cube, from the cubes without a group hint first (or the others first).</summary>
    public static Slot? GetRandomNormalCubeInMap(bool isFirstNormal)
    {
        var plain = new List<Slot>();
        var typed = new List<Slot>();
        foreach (var c in slots)
        {
            if (c.isChoose || c.isCovered || c.shape is not Cube cube) continue;
            (cube.groupType == Const.GROUP_TYPE.NONE ? plain : typed).Add(c);
        }
        var first = isFirstNormal ? plain : typed;
        var other = isFirstNormal ? typed : plain;
        return PickAndMark(first.Count > 0 ? first : other);
    }

    /// <summary>A random unmarked cell for a balloon: a cube other than the last tapped cell, or an empty cell.</summary>
    public static Slot? GetRandomBalloonPosInMap()
    {
        var tapped = LevelManager.Session.TouchSlot;
        var list = new List<Slot>();
        foreach (var c in slots)
        {
            if (c.isChoose) continue;
            if ((c.shape is Cube && c != tapped) || c.shape is null) list.Add(c);
        }
        return PickAndMark(list);
    }

    public static bool CanAddBubble(Slot cell)
    {
        if (cell.lockUsing || cell.lockNode is not null) return false;
        return cell.shape is null || cell.shape.canAddBubble;
    }

    public static Slot? GetRandomNoBubblePosInMap()
    {
        var list = new List<Slot>();
        foreach (var c in slots) if (!c.isChoose && CanAddBubble(c)) list.Add(c);
        return PickAndMark(list);
    }

    /// <summary>A random jelly cell and the free neighbour it spreads to, or none.</summary>
    public static Dictionary<Slot, Slot>? GetJellySpreadSlot()
    {
        var pairs = new List<(Slot Jelly, Slot Target)>();
        foreach (var c in slots)
        {
            if (c.shape is not { bit: 0xB00 } || (c.lockNode is { } l && l.isDock)) continue;
            foreach (var n in GetNeighborSlots(c))
            {
                if (n.IsDock()) continue;
                if (n.shape is not null && !n.shape.canBeCapturedByJelly()) continue;
                if (n.lockNode is { } nl && nl.isDock) continue;
                pairs.Add((c, n));
            }
        }
        if (pairs.Count == 0) return null;
        var (j, t) = pairs[GameRandom.Range(0, pairs.Count)];
        return new Dictionary<Slot, Slot> { [j] = t };
    }
}

/// <summary>The shuffle flight of one shape: after 0.3 s it flies to its new cell in 1 s, then removes itself.</summary>
public sealed class ShuffleAnimation : Component
{
    public static ShuffleAnimation ShuffleWith(Slot target, Shape shape)
    {
        var anim = shape.GameObject.AddComponent<ShuffleAnimation>();
        var t = shape.Transform;
        var seq = Tween.Sequence().SetTarget(t);
        seq.AppendInterval(0.3f);
        seq.Append(t.MoveTo(target.Transform.Position, 1f).Ease(Ease.InOutBack, 1.56f));
        seq.InsertCallback(0.75f, () =>
        {
            if (shape.IsAlive) shape.UpdateSortingOrder();
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_OPEN_UPDATEGROUPS, false);
        });
        seq.OnComplete(() => { if (anim.IsAlive) GameObject.Destroy(anim); });
        seq.OnKill(() => { if (anim.IsAlive) GameObject.Destroy(anim); });
        return anim;
    }
}

// The shuffle: the plain uncovered cubes are rearranged so that one pair of a colour stands side by side.
public partial class LevelManager
{
    /// <summary>One cube taking part in a shuffle: its shape, the cell it stood in and its colour index.</summary>
    public sealed record ShuffleItem(Shape shape, Slot slot, int groupIdx);

    /// <summary>Shuffles the board when asked and no shuffle runs (Fisher-Yates over the engine's generator).</summary>
    public static void ShuffleAllCubes(bool isDo)
    {
        if (_isInShuffle || !isDo) return;
        var items = new List<ShuffleItem>();
        var cells = new List<Slot>();
        var counts = new List<(int Colour, int Count)>();
        foreach (var c in slots)
        {
            if (c.shape is not { } s || !s.isSolidColorItem() || c.isCovered) continue;
            var colour = c.shapeBit >> 8;
            items.Add(new ShuffleItem(s, c, colour));
            cells.Add(c);
            var at = counts.FindIndex(x => x.Colour == colour);
            if (at < 0) counts.Add((colour, 1));
            else counts[at] = (colour, counts[at].Count + 1);
        }
        if (items.Count < 2) return;
        var pairable = counts.Where(x => x.Count > 1).Select(x => x.Colour).ToList();
        if (pairable.Count == 0)
        {
            items[1].slot.ReplaceShape(items[0].slot.shapeBit);
            return;
        }
        var a = pairable[GameRandom.Range(0, pairable.Count)];
        _RandomShuffleList(cells);
        Slot? first = null, partner = null;
        foreach (var c in cells)
        {
            foreach (var n in GetNeighborSlots(c))
            {
                if (n.shape is { } ns && ns.isSolidColorItem() && !n.IsDock()) { partner = n; break; }
            }
            if (partner is not null) { first = c; break; }
        }
        if (first is null || partner is null) return;
        _isInShuffle = true;
        GameSetting.PlayEffect("booster_dice");
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, true);
        foreach (var target in new[] { first, partner })
        {
            var k = items.FindLastIndex(x => x.groupIdx == a);
            if (k < 0) continue;
            MoveForShuffle(items[k].shape, target);
            items.RemoveAt(k);
        }
        cells.Remove(first);
        cells.Remove(partner);
        _RandomShuffleList(items);
        for (var i = 0; i < items.Count && i < cells.Count; i++)
        {
            if (items[i].slot != cells[i] || cells.Count < 2) continue;
            var j = i == 0 ? 1 : i - 1;
            (cells[i], cells[j]) = (cells[j], cells[i]);
        }
        for (var i = 0; i < items.Count && i < cells.Count; i++) MoveForShuffle(items[i].shape, cells[i]);
        Timer.RegisterOnComplete(1.5f, () =>
        {
            _isInShuffle = false;
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, false);
        });
    }

    private static void MoveForShuffle(Shape shape, Slot target)
    {
        var world = shape.Transform.Position;
        target.SetShape(shape, false);
        shape.Transform.Position = world;
        ShuffleAnimation.ShuffleWith(target, shape);
    }

    /// <summary>The turn cycle's shuffle request: it never shuffles (the automatic shuffle is the level screen's).</summary>
    public static void ShuffleCubes()
    {
        if (_canShuffle && !FallManager.IsBusy() && FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM) == 0) ShuffleAllCubes(false);
    }

    /// <summary>Permutes the list in place, from its end.</summary>
    public static void _RandomShuffleList<T>(List<T> list)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var r = GameRandom.Range(0, n - i);
            (list[n - i - 1], list[r]) = (list[r], list[n - i - 1]);
        }
    }
}
