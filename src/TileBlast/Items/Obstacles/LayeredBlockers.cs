using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;

namespace TileBlast.Items.Obstacles;

/// <summary>Shared steps of the single-cell obstacles that lose a layer per accepted hit.</summary>
public static class LayerLook
{
    /// <summary>Plays a named state on the item's animator when it has one; else the item gives a short punch.</summary>
    public static void Play(Shape s, Animator? ani, string state)
    {
        if (ani is not null && ani.IsAlive && ani.HasState(state))
        {
            ani.Enabled = true;
            ani.Play(state, 0, 0);
            return;
        }
        Punch(s);
    }

    /// <summary>A quick squash of the visual root: the layer break of items without an animation.</summary>
    public static void Punch(Shape s)
    {
        var t = s.RootTransform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.ScaleTo(new Vector3(1.15f, 0.85f, 1), 0.06f).Ease(Ease.OutQuad));
        seq.Append(t.ScaleTo(Vector3.One, 0.12f).Ease(Ease.OutBack));
    }

    /// <summary>Sets every sprite under the item (inactive ones included) to one sorting order.</summary>
    public static void SetAllOrders(Shape s, int order)
    {
        foreach (var spr in s.GameObject.GetComponentsInChildren<ShapeSprite>(true)) spr.SortingOrder = order;
    }

    /// <summary>Plays every particle system under a node.</summary>
    public static void PlayParticles(GameObject node)
    {
        foreach (var ps in node.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.GameObject.SetActive(true);
            ps.Play();
        }
    }

    /// <summary>The row of the item's cell (0 at the bottom).</summary>
    public static int Row(Shape s) => s.slot is null ? 0 : (int)s.slot.pos.Y;
}

/// <summary>
/// The crate: one to three layers, plain or in a cube colour. Neighbour blasts (of its colour, for a coloured
/// crate; once per move), specials and boosters take a layer each; the last one breaks it.
/// </summary>
public class Crate : Shape
{
    [NotCloned] public Animator? ani;
    public static readonly string[] _aniName = ["effect_muxiang_posui_suo_sprite", "effect_muxiang_posui_suo_sprite_01"];
    public static readonly string[] _resName = ["crate", "crate_yellow_", "crate_red_", "crate_blue_", "crate_green_", "crate_purple_", "crate_orange_"];
    public int _colorKeyBit;
    public const string _colorName = "effect_muxiang_posui_normal";

    public void Init(Slot? s, int colorValue, int thickness)
    {
        var t = thickness;
        if (t is < 0 or > 2)
        {
            Log.Error("crate thickness " + thickness + " is not 0 to 2; one layer is used");
            t = 0;
        }
        typeBit = Const.ITEM_CRATE;
        colorBit = colorValue & 0xF00;
        thick = t;
        bit = Const.ITEM_CRATE | colorBit | t;
        _colorKeyBit = Const.ITEM_CRATE + colorBit;
        base.Init(s);
        isHinder = true;
        _isDock = true;
        canRecycle = false;
        score = 500;
        ani = GameObject.GetComponentInChildren<Animator>(true);
    }

    /// <summary>Splits an item bit into its colour and thickness.</summary>
    public override void Init(Slot? s, int value) => Init(s, value & 0xF00, value & 0xF);

    public override void Init(Slot? s) => Init(s, colorBit, thick);

    public override void InitWithBit(int b) => UpdateSprite();

    /// <summary>The sprite of the colour and the layers left ("crate", "crate2", "crate_yellow_1"; biscuits alike).</summary>
    public void UpdateSprite()
    {
        var ci = ObstacleKit.ColorIndex(colorBit);
        var alt = ObstacleKit.IsAlternate(this);
        var name = ci == 0
            ? (thick == 0 ? (alt ? "Biscuit" : "crate") : (alt ? "biscuit" : "crate") + (thick + 1))
            : (alt ? _resName[Math.Clamp(ci, 0, 6)].Replace("crate", "biscuit", StringComparison.Ordinal) : _resName[Math.Clamp(ci, 0, 6)]) + (thick + 1);
        ObstacleKit.SetSprite(this, name);
    }

    /// <summary>Taken from the pool: the look of its set (the factory marks the alternate set after the initialiser).</summary>
    public override void Reset()
    {
        base.Reset();
        UpdateSprite();
    }

    public override int GetGoalType() => ObstacleKit.GoalOf(this, colorBit != 0 ? "ColoredCrate" : "Crate");

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        switch (useType)
        {
            case Const.USE_TYPE.BE_HIT:
                if (!ObstacleKit.StampOpen(this)) return false;
                if (colorBit != 0 && ObstacleKit.HitColor(byBit) != colorBit) return false;
                ObstacleKit.SetStamp(this);
                break;
            case Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP:
                break;
            default:
                return false;
        }
        if (thick > 0)
        {
            thick--;
            bit = (bit & ~0xF) | thick;
            UpdateSprite();
            ObstacleKit.Sound("item_crate23");
            LayerLook.Play(this, ani, _aniName[1 - thick]);
            return false;
        }
        Remove();
        return true;
    }

    public override void OnRemoved()
    {
        LevelManager.Session.Collect(this, false);
        var e = ObstacleKit.Effect(_colorName, 2f, Transform.Position);
        if (e is not null && Const.SHAPE_COLOR.TryGetValue(_colorKeyBit, out var tint))
            foreach (var ps in e.GetComponentsInChildren<ParticleSystem>(true)) ps.StartColor = tint;
        ObstacleKit.Sound("item_crate1");
    }

    public override int GetCurrentState() =>
        colorBit == 0 ? thick + 1 : colorsBit.GetValueOrDefault(colorBit) | (thick + 1);
}

/// <summary>The metal crate: only specials and boosters break it, in one hit.</summary>
public class MetalCrate : Shape
{
    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_METALCRATE;
        bit = Const.ITEM_METALCRATE;
        base.Init(s);
        isHinder = true;
        _isDock = true;
        canRecycle = false;
        score = 1000;
    }

    public override int GetGoalType() => ObstacleKit.GoalOf(this, "MetalCrate");

    /// <summary>Taken from the pool: the metal biscuit of the alternate set has its own sprite.</summary>
    public override void Reset()
    {
        base.Reset();
        ObstacleKit.SetSprite(this, ObstacleKit.IsAlternate(this) ? "MetalBiscuit" : "MetalCrate");
    }

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType is not (Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP)) return false;
        Remove();
        return true;
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_metal_crate");
        ObstacleKit.Effect("effect_tiexiang_sui", 2f, Transform.Position);
        LevelManager.Session.Collect(this, false);
    }
}

/// <summary>The watermelon: three hits; a refused hit still scores.</summary>
public class WaterMelon : Shape
{
    [NotCloned] public GameObject? useEffect;

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_WATERMWLON;
        bit = Const.ITEM_WATERMWLON;
        base.Init(s);
        isHinder = true;
        score = 500;
        thick = 3;
    }

    public override void Reset()
    {
        base.Reset();
        useEffect = null;
        moveCount = 0;
        isHinder = true;
        thick = 3;
        ObstacleKit.SetSprite(this, "watermelon_1");
        ObstacleKit.Show(sprite, true);
    }

    public override int GetGoalType() => Const.GOAL_TYPE["WaterMelon"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        LayerLook.SetAllOrders(this, 200);
        var accepted = ObstacleKit.TakesHit(this, useType);
        if (!accepted) return true;
        thick--;
        if (thick <= 0)
        {
            Remove();
            return true;
        }
        if (useEffect is { } old && old.IsAlive && old.GetComponentInChildren<ShapeSprite>(true) is { } oldSpr) ObstacleKit.Show(oldSpr, false);
        ObstacleKit.Sound("item_watermelon_1");
        var name = "watermelon_" + (4 - thick);
        var e = ObstacleKit.Effect("effect_xigua_xiaochu" + (3 - thick), 1.5f);
        if (e is not null)
        {
            e.Transform.SetParent(Transform, false);
            e.Transform.Position = Transform.Position;
            ObstacleKit.ShowSprite(e, ObstacleKit.Frame(name));
            LayerLook.PlayParticles(e);
        }
        useEffect = e;
        ObstacleKit.Show(sprite, false);
        ObstacleKit.SetSprite(this, name);
        var shown = e;
        Timer.RegisterOnComplete(1.4f, () =>
        {
            if (!IsAlive) return;
            ObstacleKit.Show(sprite, true);
            if (useEffect == shown) useEffect = null;
        }, this);
        return false;
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_watermelon_1");
        var e = ObstacleKit.Effect("effect_xigua_sui", 2f, Transform.Position);
        LevelManager.Session.Collect(this, false);
        if (e is not null) LayerLook.PlayParticles(e);
    }

    public override int GetCurrentState() => thick;
}

/// <summary>The penguin in its shell: four hits, the shell cracks at each; the freed penguin flies to the goal bar.</summary>
/// <summary>
/// A blocker drawn from several sprites whose template sorting orders are read once: a pooled copy's sprites carry the
/// orders of its last cell, which must not become its template orders. Each sprite draws at its template order above
/// its row.
/// </summary>
public abstract class LayeredSpritesShape : Shape
{
    [NotCloned] public int[] sprOrder = [];
    [NotCloned] public List<ShapeSprite> sprs = new();

    protected void ReadTemplateOrders()
    {
        if (sprOrder.Length > 0) return;
        sprs = GameObject.GetComponentsInChildren<ShapeSprite>(true).ToList();
        sprOrder = sprs.Select(x => x.SortingOrder).ToArray();
    }

    public override void UpdateSortingOrder()
    {
        var row = LayerLook.Row(this);
        for (var i = 0; i < sprs.Count && i < sprOrder.Length; i++) sprs[i].SortingOrder = order + 10 * row + sprOrder[i] + 10;
    }
}

public class Penguin : LayeredSpritesShape
{
    [NotCloned] public Animator? ani_egg;
    [NotCloned] public List<ParticleSystem> parts = new();
    [NotCloned] public GameObject? useEffect;

    public override void Init(Slot? s)
    {
        thick = 4;
        typeBit = Const.ITEM_PENGUIN;
        bit = Const.ITEM_PENGUIN;
        base.Init(s);
        ReadTemplateOrders();
        ani_egg = GameObject.GetComponentInChildren<Animator>(true);
        parts = GameObject.GetComponentsInChildren<ParticleSystem>(true).ToList();
        score = 500;
        isHinder = true;
        thick = 4;
    }

    public override void Reset()
    {
        base.Reset();
        useEffect = null;
        isHinder = true;
        thick = 4;
        moveCount = 0;
        if (sprite is not null) sprite.Color = Color.White;
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Penguin"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        UpdateSortingOrder();
        var accepted = ObstacleKit.TakesHit(this, useType);
        if (!accepted) return true;
        thick--;
        if (thick <= 0)
        {
            if (ani_egg is not null && ani_egg.IsAlive) ani_egg.GameObject.SetActive(false);
            Remove();
            return true;
        }
        if (ani_egg is not null && ani_egg.IsAlive && !ani_egg.GameObject.ActiveSelf) ani_egg.GameObject.SetActive(true);
        ObstacleKit.Sound("item_penguin123");
        LayerLook.Play(this, ani_egg, "effect_penguin_posui_0" + (4 - thick));
        // The shell pales as it cracks, so the hits left show without an animation.
        if (sprite is not null) sprite.Color = new Color(1 - 0.15f * (4 - thick), 1 - 0.1f * (4 - thick), 1);
        foreach (var p in parts)
        {
            if (!p.GameObject.ActiveSelf) p.GameObject.SetActive(true);
            p.Play();
        }
        var shell = ani_egg?.GameObject;
        useEffect = shell;
        Timer.RegisterOnComplete(1.4f, () => { if (IsAlive && useEffect == shell) useEffect = null; }, this);
        return false;
    }

    public override void Remove()
    {
        ObstacleKit.Sound("item_penguin_blast");
        LevelManager.Session.Collect(this, true);
        if (slot is not null && slot.shape == this) slot.SetShape(null, true);
        base.Remove();
    }

    public override void OnRemoved() { }

    /// <summary>The flying penguin: an effect at its cell showing the penguin.</summary>
    public override GameObject? GetGoalNode()
    {
        var at = slot is not null && slot.IsAlive ? slot.Transform.Position : Transform.Position;
        var e = ObstacleKit.Effect("effect_penguin_fly", -1f, at);
        if (e is null) return base.GetGoalNode();
        ObstacleKit.ShowSprite(e, ObstacleKit.Frame("Penguin"));
        return e;
    }

    public override int GetCurrentState() => thick;
}

/// <summary>The bookshelf: four hits, docked; a refused hit still scores.</summary>
public class BookShelf : LayeredSpritesShape
{
    [NotCloned] public Animator? ani;
    [NotCloned] public ParticleSystem? bookPart;

    public override void Init(Slot? s)
    {
        thick = 4;
        typeBit = Const.ITEM_BOOKSHELF;
        bit = Const.ITEM_BOOKSHELF;
        ani = GameObject.GetComponentInChildren<Animator>(true);
        if (ani is not null) ani.Enabled = false;
        bookPart = GameObject.GetComponentInChildren<ParticleSystem>(true);
        base.Init(s);
        _isDock = true;
        isHinder = true;
        score = 500;
        thick = 4;
        ReadTemplateOrders();
    }

    public override void Reset()
    {
        base.Reset();
        isHinder = true;
        _isDock = true;
        thick = 4;
        moveCount = 0;
        if (sprite is not null) sprite.Color = Color.White;
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Hanoi"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        UpdateSortingOrder();
        var accepted = ObstacleKit.TakesHit(this, useType);
        if (!accepted) return true;
        var before = thick;
        thick--;
        if (thick <= 0)
        {
            Remove();
            return true;
        }
        LayerLook.Play(this, ani, "effect_bookshelf_0" + (5 - before));
        // Each hit empties a shelf: the case darkens a step.
        if (sprite is not null) { var k = 1 - 0.15f * (4 - thick); sprite.Color = new Color(k, k, k); }
        if (bookPart is not null && bookPart.IsAlive)
        {
            bookPart.Stop(true, true);
            bookPart.Play();
        }
        ObstacleKit.Sound("item_bookshelf_transform");
        return false;
    }

    public override void Remove()
    {
        ObstacleKit.Effect("effect_bookshelf_blast", 2f, Transform.Position);
        ObstacleKit.Sound("item_bookshelf_explode");
        LevelManager.Session.Collect(this, false);
        base.Remove();
    }

    public override void OnRemoved() { }

    public override int GetCurrentState() => thick;
}

/// <summary>The ring box: the first hit opens it (the ring then falls like a normal item), the next collects the ring.</summary>
public class RingBox : Shape
{
    [NotCloned] public Animator? ani;
    [NotCloned] public ShapeSprite? ringSp;
    public bool isChange;

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_RINGBOX;
        bit = Const.ITEM_RINGBOX;
        base.Init(s);
        isHinder = true;
        _isDock = true;
        canRecycle = false;
        score = 500;
        isChange = false;
        ani = GameObject.GetComponentInChildren<Animator>(true);
        ringSp = sprite;
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Gift"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        var accepted = ObstacleKit.TakesHit(this, useType);
        if (!accepted) return false;
        if (!isChange)
        {
            isChange = true;
            _isDock = false;
            if (shapeNode is not null && shapeNode.IsAlive) shapeNode.SetActive(false);
            if (ani is not null && ani.IsAlive) ani.GameObject.SetActive(true);
            LayerLook.Play(this, ani, "effect_ringbox_blast");
            // The opened box shows its ring: a warm glow over the box.
            if (ringSp is not null)
            {
                ringSp.SortingOrder = order + 10 * LayerLook.Row(this) + 10;
                ringSp.Color = new Color(1f, 0.92f, 0.6f);
            }
            ObstacleKit.Sound("item_ringbox_transform");
            return false;
        }
        _isDock = true;
        Remove();
        return true;
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_ringbox_explode");
        ObstacleKit.Effect("effect_ringbox_collect", 2f, Transform.Position);
        LevelManager.Session.Collect(this, true);
    }

    public override int GetCurrentState() => isChange ? 1 : 0;
}

/// <summary>The pinata: only specials and boosters break it, in one hit.</summary>
public class Pinata : Shape
{
    public override void Init(Slot? s)
    {
        typeBit = Const.BALL_PINATA;
        bit = Const.BALL_PINATA;
        base.Init(s);
        isHinder = true;
        score = 1000;
    }

    /// <summary>The colour of the factory's call is not used.</summary>
    public override void Init(Slot? s, int value) => Init(s);

    public override int GetGoalType() => Const.GOAL_TYPE["Pinata"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType is not (Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP)) return false;
        Remove();
        return true;
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_pinata");
        ObstacleKit.Effect("effect_ma_xiao", 2f, Transform.Position);
        LevelManager.Session.Collect(this, false);
    }
}
