using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;

namespace TileBlast.Items.Obstacles;

/// <summary>Items that react once at the end of every move.</summary>
public abstract class AwakeItem : Shape
{
    /// <summary>The end-of-move reaction; the base does nothing.</summary>
    public virtual void UseFinished(object? payload) { }
}

/// <summary>
/// Collectors that swallow cubes of one colour: <see cref="Capacity"/> cubes are needed, <see cref="Order"/> ranks
/// collectors of one colour (lower first), <see cref="MatchType"/> is the colour index from 0.
/// </summary>
public abstract class CollectItem : Shape
{
    public int Capacity;
    public int Order;
    public int MatchType;
    public int direction;
    public int _waitCount;
    public int _collectCount;

    public virtual void OnCollectItemStart() { }
    public virtual void OnCollectItemFinish() { }

    /// <summary>True while cubes arrived plus cubes on the way stay below the capacity.</summary>
    public virtual bool IsAvailable() => _collectCount + _waitCount < Capacity;

    /// <summary>Mends a capacity below 1 (to 1) and a colour index outside 0 to 5 (to 0), logging each under <paramref name="name"/>.</summary>
    protected void MendCapacityAndColour(string name)
    {
        if (Capacity < 1)
        {
            Log.Error(name + " capacity " + Capacity + " is below 1; 1 is used");
            Capacity = 1;
        }
        if (MatchType is < 0 or > 5)
        {
            Log.Error(name + " matchType " + MatchType + " is not a colour index; 0 is used");
            MatchType = 0;
        }
    }
}

/// <summary>
/// Items that cover a 2 x 2 block: the owner stands in the bottom-left cell, placeholders fill the cell above, the
/// cell to the right and the cell above and to the right.
/// </summary>
public abstract class PileItem : Shape
{
    [NotCloned] public List<Slot> cornerSlots = new();
    [NotCloned] public List<Shape> cornerShapes = new();
    [NotCloned] public Shape? owner;
    [NotCloned] public List<int> orders = new();

    /// <summary>
    /// The other cells of the block of a bottom-left cell (above, right, above-right), each only when it lies on the
    /// grid: a block at the top row or the right column never reaches into the next column or past the list.
    /// </summary>
    public static List<Slot> CornerSlotsOf(Slot cell)
    {
        var list = new List<Slot>(3);
        var h = LevelManager.gridHeight;
        var w = LevelManager.gridWidth;
        var x = cell.X;
        var y = cell.Y;
        void Take(int cx, int cy)
        {
            if (cx < 0 || cy < 0 || cx >= w || cy >= h) return;
            var i = cx * h + cy;
            if (i < LevelManager.slots.Count) list.Add(LevelManager.slots[i]);
        }
        Take(x, y + 1);
        Take(x + 1, y);
        Take(x + 1, y + 1);
        return list;
    }

    /// <summary>Puts a placeholder owned by this item into each corner cell of its block.</summary>
    public virtual void FillPlace()
    {
        if (slot is null) return;
        cornerSlots = CornerSlotsOf(slot);
        var own = slot;
        for (var k = 0; k < cornerSlots.Count; k++)
        {
            var corner = cornerSlots[k];
            if (ResourceManager.GetShape(Const.ITEM_PLACE, null) is not PlaceShape place) continue;
            place.owner = this;
            place.placeId = PlaceIdOf(own, corner);
            place._isDock = true;
            place.Transform.Position = Transform.Position;
            corner.SetPlaceShape(place);
        }
    }

    /// <summary>The index of a corner cell in the full block: 0 above, 1 right, 2 above-right.</summary>
    private static int PlaceIdOf(Slot own, Slot corner) => (corner.X - own.X, corner.Y - own.Y) switch
    {
        (0, 1) => 0,
        (1, 0) => 1,
        _ => 2,
    };

    /// <summary>Removes the placeholders of this item from its corner cells (other shapes there stay).</summary>
    protected void RemoveCorners()
    {
        foreach (var c in cornerSlots)
            if (c.IsAlive && c.shape is PlaceShape p && p.owner == this) c.RemoveShape();
    }

    /// <summary>The owner is taken off the board with its placeholders.</summary>
    public override void OnRemoved()
    {
        RemoveCorners();
        base.OnRemoved();
    }

    /// <summary>Every child sprite at the index plus its template order, remembered on the first call.</summary>
    public override void SetZIndex(GameObject node, int idx)
    {
        var sprites = node.GetComponentsInChildren<ShapeSprite>(true);
        if (orders.Count != sprites.Count)
        {
            orders.Clear();
            foreach (var s in sprites) orders.Add(s.SortingOrder);
        }
        for (var i = 0; i < sprites.Count; i++) sprites[i].SortingOrder = idx + orders[i];
    }

    /// <summary>The centre of the 2 x 2 block.</summary>
    public override Vector2 GetPosition() => base.GetPosition() + new Vector2(0.5f, 0.5f);
}

/// <summary>
/// The placeholder that fills a corner cell of a multi-cell item and hands everything to its owner. Without an
/// owner it ignores hits, wiggles and destruction.
/// </summary>
public class PlaceShape : Shape
{
    [NotCloned] public Shape? owner;
    public int placeId = -1;

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_PLACE;
        bit = Const.ITEM_PLACE;
        base.Init(s);
        isHinder = true;
        owner = null;
        placeId = -1;
    }

    public override void InitWithBit(int b) { }

    public override int GetGoalType() => Const.GOAL_TYPE["Place"];

    /// <summary>Passes the hit on to the owner's cell; the placeholder itself never takes it (so it scores nothing).</summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (owner is { } o && o.IsAlive && o.slot is { } cell) LevelManager.TryUseShape(cell, useType, byBit, bySlot);
        return false;
    }

    /// <summary>Back to the pool: no removal effects and nothing collected.</summary>
    public override void Remove()
    {
        if (slot is not null && slot.shape == this) slot.SetShape(null, true);
        Tweens.Kill(Transform);
        owner = null;
        ResourceManager.Recycle(bit, GameObject, false);
    }

    public override void Destroy()
    {
        if (owner is { } o && o.IsAlive) o.Destroy();
    }

    public override void Shake()
    {
        if (owner is { } o && o.IsAlive) o.Shake();
    }

    public override Vector2 GetPosition() => owner is { } o && o.IsAlive ? o.GetPosition() : base.GetPosition();
}
