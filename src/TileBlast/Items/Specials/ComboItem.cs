
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;

namespace TileBlast.Items.Specials;

/// <summary>
/// Base of the specials (rocket, bomb, disco ball): the extra points of a combination, the glow that marks a special
/// touching another one, the sorting that keeps a glowing special above its row, and the combination entry.
/// </summary>
public abstract class ComboItem : Shape
{
    /// <summary>The flight directions of a rocket.</summary>
    public enum Direction { Horizontal = 1, Verticle = 2, Cross = 3, Around = 4 }

    public const string GlowEffect = "effect_daoju_duoge_water";
    public const int GlowSpriteOrder = 200;
    public const int GlowParticleOrder = 100;

    public int exScore;
    public bool isBooster;
    [Engine.Core.NotCloned] public GameObject? effectNode;
    [Engine.Core.NotCloned] public ParticleSystem[] eftNodePrts = [];

    public override void Init(Slot? s)
    {
        exScore = 0;
        groupType = 0;
        HideGlow();
        base.Init(s);
    }

    public override void Reset(int value)
    {
        base.Reset();
        groupType = 0;
        HideGlow();
        exScore = 0;
    }

    public override int GetScore() => score + exScore;

    public override void UpdateSortingOrder()
    {
        if (groupType is not (0 or -1)) return;
        var row = slot is null ? 0 : (int)slot.pos.Y;
        var o = order + 10 * row + 10;
        if (sprite is not null) sprite.SortingOrder = o;
        SetEftNodepartsZindex(o);
    }

    /// <summary>Glows while the special belongs to a group of touching specials (group type ITEM), else not.</summary>
    public override void SetGroupType(int type, int rocketDirection)
    {
        _ = rocketDirection;
        if (LevelManager.isGuide && LevelManager.Session.LevelNumber > 6) return;
        if (type == Const.GROUP_TYPE.NONE)
        {
            groupType = 0;
            HideGlow();
            return;
        }
        if (type != Const.GROUP_TYPE.ITEM)
            Log.Error("setGroupType must be item => bit= " + bit + " " + res);
        groupType = type;
        if (effectNode is null || !effectNode.IsAlive)
        {
            effectNode = SpecialFx.Spawn(GlowEffect, -1);
            if (effectNode is not null)
            {
                effectNode.Transform.SetParent(Transform, false);
                effectNode.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                eftNodePrts = effectNode.GetComponentsInChildren<ParticleSystem>(true).ToArray();
            }
        }
        else if (!effectNode.ActiveSelf) effectNode.SetActive(true);
        if (sprite is not null) sprite.SortingOrder = GlowSpriteOrder;
        SetEftNodepartsZindex(GlowParticleOrder);
    }

    /// <summary>The sorting order of every particle renderer of the glow (nothing without a glow).</summary>
    public void SetEftNodepartsZindex(int o)
    {
        foreach (var p in eftNodePrts)
            if (p.IsAlive) p.SortingOrder = o;
    }

    public bool groupGlow => effectNode is { IsAlive: true } g && g.ActiveSelf;

    // The glow as a regroup leaves it: the glow itself when lit with the glow's sorting orders, the special when
    // lit otherwise, nothing when out.
    internal override object? GroupLook
    {
        get
        {
            if (!groupGlow) return null;
            if (sprite is not null && sprite.SortingOrder != GlowSpriteOrder) return this;
            foreach (var p in eftNodePrts)
                if (p.IsAlive && p.SortingOrder != GlowParticleOrder) return this;
            return effectNode;
        }
    }

    /// <summary>Lit as the group of touching specials lights it: another such lighting would change nothing.</summary>
    internal bool LitAsGrouped => effectNode is not null && ReferenceEquals(GroupLook, effectNode);

    protected void HideGlow()
    {
        if (effectNode is { IsAlive: true } g) g.SetActive(false);
    }

    /// <summary>Combines with the second special of the merged group at the tapped cell; the base does nothing.</summary>
    public virtual void Mix(Shape? item, Slot targetSlot, int count) { }

    /// <summary>A special leaves the board counted for its goal without the flight.</summary>
    public override void OnRemoved() => LevelManager.Session.Collect(this, false);

    /// <summary>The world position of the special as a notice payload.</summary>
    protected System.Numerics.Vector2 Pos2()
    {
        var p = Transform.Position;
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The merge order of a group of touching specials tapped at a cell: of different kinds the larger cell bit
    /// first (disco balls, bombs, vertical rockets, horizontal rockets), of one kind the tapped one first. With the
    /// merge plan "2" only the tapped special and its strongest direct neighbour merge.
    /// </summary>
    public static List<Slot> MergeOrder(Slot tapped, IReadOnlyList<Slot> group, string plan)
    {
        int Key(Slot c) => c.shape?.bit ?? c.shapeBit;
        // Disco balls of any colour are one kind; the two rocket directions are two.
        int Kind(Slot c) => Key(c) >= Const.GROUP_TYPE.DISCO ? Const.GROUP_TYPE.DISCO : Key(c);
        int Compare(Slot a, Slot b)
        {
            var ka = Kind(a);
            var kb = Kind(b);
            if (ka != kb) return kb.CompareTo(ka);
            if (a == tapped) return b == tapped ? 0 : -1;
            return b == tapped ? 1 : 0;
        }
        var ordered = new List<Slot>(group);
        if (!ordered.Contains(tapped)) ordered.Add(tapped);
        // A stable sort (by insertion: a group is a few cells): members of one kind keep their group order.
        for (var i = 1; i < ordered.Count; i++)
        {
            var c = ordered[i];
            var j = i - 1;
            for (; j >= 0 && Compare(ordered[j], c) > 0; j--) ordered[j + 1] = ordered[j];
            ordered[j + 1] = c;
        }
        if (plan != "2") return ordered;
        var neighbours = ordered.Where(c => c != tapped && LevelManager.GetNeighborSlots(tapped).Contains(c)).ToList();
        if (neighbours.Count == 0) return [tapped];
        var other = neighbours[0];
        return Key(tapped) >= Key(other) ? [tapped, other] : [other, tapped];
    }
}
