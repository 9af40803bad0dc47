/*
 * Implements five one-cell obstacles that sit among the cubes: balloon, egg, honey jar, light bulb
 * and soap. Init sets a piece's type bits, score and starting state, and Use then decides whether
 * a hit counts. Use returns true only when the hit removes the piece; a hit that merely moves the
 * egg, jar or bulb to its second stage returns false, as a refused hit does. OnRemoved holds the
 * closing sound, the burst effect and the credit to the level session. Delayed steps run on
 * timers, so their callbacks check that the piece or cell is still alive before touching it.
 */
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;

namespace TileBlast.Items.Obstacles;

/// <summary>The balloon: pops from a neighbour blast (of its colour, for a coloured balloon), a special or a booster.</summary>
public class Balloon : Shape
{
    /// <summary>
    /// Keeps only bits 8 to 11 of the value as the colour: 0x312 gives colorBit 0x300, and a value
    /// without those bits gives a plain balloon that any blast can pop.
    /// </summary>
    public override void Init(Slot? s, int colorValue)
    {
        typeBit = Const.ITEM_BALLOON;
        colorBit = colorValue & 0xF00;
        bit = Const.ITEM_BALLOON | colorBit;
        base.Init(s);
        isHinder = true;
        score = 500;
    }

    /// <summary>
    /// Passes the current colorBit back in, so initialising again keeps the colour. The other
    /// overload calls the parent's Init(s) directly, so the two do not loop.
    /// </summary>
    public override void Init(Slot? s) => Init(s, colorBit);

    public override void InitWithBit(int b)
    {
        // The argument is ignored and the look comes from colorBit, so the colour must be set
        // before this runs.
        var ci = ObstacleKit.ColorIndex(colorBit);
        var alt = ObstacleKit.IsAlternate(this);
        // Index 0 gives the bare name, "balloon" or "donut"; index 3 gives "coloredBalloon3" or
        // "coloredDonut3".
        ObstacleKit.SetSprite(this, ci == 0 ? (alt ? "donut" : "balloon") : (alt ? "coloredDonut" : "coloredBalloon") + ci);
    }

    /// <summary>Taken from the pool: the look of its set (donuts for the alternate set).</summary>
    public override void Reset()
    {
        base.Reset();
        InitWithBit(typeBit);
    }

    public override int GetGoalType() => ObstacleKit.GoalOf(this, colorBit != 0 ? "ColoredBalloon" : "Balloon");

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        // A plain balloon turns each hit into 0, which equals its own colorBit, so a blast of any
        // colour pops it. On a coloured balloon a byBit of 0 or -1 also gives 0, which cannot
        // match, so a blast without a colour leaves it whole.
        var hit = byBit is 0 or -1 || colorBit == 0 ? 0 : ObstacleKit.HitColor(byBit);
        var pops = useType switch
        {
            Const.USE_TYPE.BE_HIT => hit == colorBit,
            Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP => true,
            _ => false,
        };
        if (!pops) return false;
        Remove();
        return true;
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_balloon");
        var e = ObstacleKit.Effect("effect_volleyball_blast", 2f, Transform.Position);
        if (e is not null)
        {
            // The state name ends in the colour index, 0 for a plain balloon. The animator is
            // switched on only if it has that state.
            var state = "effect_volleyball_" + ObstacleKit.ColorIndex(colorBit);
            if (e.GetComponentInChildren<Animator>(true) is { } ani && ani.HasState(state)) { ani.Enabled = true; ani.Play(state); }
            foreach (var ps in e.GetComponentsInChildren<ParticleSystem>(true)) ps.StartColor = ObstacleKit.Tint(colorBit);
        }
        LevelManager.Session.Collect(this, false);
    }

    public bool BreakLock() => false;

    /// <summary>
    /// A colour missing from the table reads as 0, the same state as a plain balloon.
    /// </summary>
    public override int GetCurrentState() => colorBit == 0 ? 0 : colorsBit.GetValueOrDefault(colorBit);
}

/// <summary>
/// The easter egg: grey until its first hit gives it a colour (the blasted group's, or a drop colour for a special
/// or booster); then a blast of that colour, a special or a booster pops it.
/// </summary>
public class Egg : Shape
{
    /// <summary>The colour words of the egg's effects, by colour index 1 to 6.</summary>
    public static readonly string[] words = ObstacleKit.EggWords;
    /// <summary>
    /// The colouring effect, held for about a second after the egg takes its colour so that
    /// OnRemoved can hide it if the egg pops in that time.
    /// </summary>
    [NotCloned] public GameObject? bianse;
    /// <summary>
    /// False while the egg is grey. It decides which half of Use runs, and colorBit is meaningful
    /// only once it is true.
    /// </summary>
    public bool isChange;

    public override void Init(Slot? s)
    {
        colorBit = 0;
        typeBit = Const.ITEM_EGG;
        bit = Const.ITEM_EGG;
        base.Init(s);
        score = 500;
        isHinder = true;
        isChange = false;
    }

    /// <summary>
    /// Undoes everything a colouring changed, so that a reused egg starts grey and needs its first
    /// hit again.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        isHinder = true;
        isChange = false;
        colorBit = 0;
        moveCount = 0;
        bianse = null;
        ObstacleKit.Show(sprite, true);
        ObstacleKit.SetSprite(this, "EasterEgg0");
    }

    public override int GetGoalType() => Const.GOAL_TYPE["EasterEgg"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        // Set on each call, even when the hit is then refused.
        order = 42;
        // While the egg is grey each path returns false: the first hit can only colour it, so
        // popping takes at least two accepted hits.
        if (!isChange)
        {
            switch (useType)
            {
                case Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP:
                    // Without a current level the value is 0, and TakeColour then looks for a
                    // replacement colour.
                    TakeColour(LevelManager.currentLevel?.GetRandomItemType() ?? 0);
                    return false;
                case Const.USE_TYPE.BE_HIT when ObstacleKit.TakeStamp(this):
                    TakeColour(ObstacleKit.HitColor(byBit));
                    return false;
                default:
                    return false;
            }
        }
        // A special or booster pops the egg whatever its colour and skips the stamp. A blast needs
        // both an open stamp and the egg's own colour.
        var pops = useType switch
        {
            Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP => true,
            Const.USE_TYPE.BE_HIT => ObstacleKit.StampOpen(this) && ObstacleKit.HitColor(byBit) == colorBit,
            _ => false,
        };
        if (!pops) return false;
        // The stamp is set only once the blast has popped the egg, so a blast of another colour
        // does not use it up.
        if (useType == Const.USE_TYPE.BE_HIT) ObstacleKit.SetStamp(this);
        Remove();
        return true;
    }

    /// <summary>
    /// Gives the egg a colour. A value that is no cube colour (a level without the drop group of its refills gives
    /// none) is replaced by a random colour of the cubes on the board, or yellow on a board without cubes.
    /// </summary>
    private void TakeColour(int value)
    {
        var c = value & 0xF00;
        if (!Util.BitIsCube(c)) c = BoardColour();
        // Both fields must be set before UpdateSkin, which reads colorBit to choose the effect and
        // sprite.
        isChange = true;
        colorBit = c;
        UpdateSkin();
    }

    private static int BoardColour()
    {
        // Each colour is listed once, so the draw is even between colours and not between cubes:
        // with ten cubes of one colour and one of another, each colour has a chance of one half.
        var colours = new List<int>();
        foreach (var cell in LevelManager.slots)
            if (cell.shape is Cube cube && Util.BitIsCube(cube.colorBit) && !colours.Contains(cube.colorBit)) colours.Add(cube.colorBit);
        return colours.Count == 0 ? 0x100 : colours[GameRandom.Range(0, colours.Count)];
    }

    /// <summary>The egg's colour look: the colouring effect, the coloured sprite and a sound.</summary>
    public void UpdateSkin()
    {
        // The clamp keeps the index within the numbered words and sprites; an index of 0 would be
        // shown as 1.
        var ci = Math.Clamp(ObstacleKit.ColorIndex(colorBit), 1, 6);
        ObstacleKit.Sound("item_easter_egg_transform");
        var e = ObstacleKit.Effect("effect_dan_bianse_" + words[ci], 2f);
        bianse = e;
        ObstacleKit.SetSprite(this, "EasterEgg" + ci);
        if (e is not null)
        {
            if (e.GetComponentInChildren<ParticleSystem>(true) is { } ps) { ps.GameObject.SetActive(true); ps.Play(); }
            e.Transform.SetParent(Transform, false);
            e.Transform.Position = Transform.Position;
        }
        // The callback compares against this captured effect, so an old timer cannot clear a newer
        // one.
        var shown = e;
        Timer.RegisterOnComplete(1f, () => { if (IsAlive && bianse == shown) bianse = null; }, this);
    }

    public override void OnRemoved()
    {
        // Still set only if the egg pops soon after colouring; the colouring effect is then
        // stopped so that it does not play over the explosion.
        if (bianse is { } b && b.IsAlive)
        {
            if (b.GetComponentInChildren<Animator>(true) is { } ani) ani.Enabled = false;
            if (b.GetComponentInChildren<ParticleSystem>(true) is { } ps)
            {
                ps.SortingLayerName = "Default";
                ps.GameObject.SetActive(false);
            }
        }
        bianse = null;
        ObstacleKit.Sound("item_easter_egg_explode");
        var ci = Math.Clamp(ObstacleKit.ColorIndex(colorBit), 1, 6);
        ObstacleKit.Effect("effect_dan_baozha_" + words[ci], 2f, Transform.Position);
        LevelManager.Session.Collect(this, false);
    }

    /// <summary>
    /// The low bit marks the egg as coloured: a table value of 4 becomes 5, and a missing colour
    /// gives 1, so a coloured egg cannot read as the grey state 0.
    /// </summary>
    public override int GetCurrentState() => isChange ? colorsBit.GetValueOrDefault(colorBit) | 1 : 0;
}

/// <summary>The honey jar: the first hit breaks it into a spill that stays in its cell; the next wipes the spill.</summary>
public class Honey : Shape
{
    /// <summary>
    /// The spill effect during its first 0.3 s, while it is drawn in front; null before the first
    /// hit and again afterwards.
    /// </summary>
    [NotCloned] public GameObject? honey;
    public bool isChange;

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_HONEY;
        bit = Const.ITEM_HONEY;
        base.Init(s);
        isHinder = true;
        canRecycle = false;
        score = 500;
        isChange = false;
        honey = null;
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Honey"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        var accepted = ObstacleKit.TakesHit(this, useType);
        if (!accepted) return false;
        // Second stage: the dock flag that the first hit set is taken off before the removal.
        if (isChange)
        {
            _isDock = false;
            Remove();
            return true;
        }
        isChange = true;
        _isDock = true;
        // The spill sprite is put in place but hidden at once. The effect below lasts 0.5 s, and
        // the second timer shows the sprite as it ends.
        ObstacleKit.SetSprite(this, "honey2");
        ObstacleKit.Show(sprite, false);
        ObstacleKit.Sound("item_honey_1");
        ObstacleKit.Effect("effect_fengmi_guan", 2f, Transform.Position);
        var spill = ObstacleKit.Effect("effect_fengmi_mi", 0.5f);
        if (spill is not null)
        {
            // The spill hangs from the jar's parent, not from the jar, so it has to be placed at
            // the jar's position by hand.
            spill.Transform.SetParent(Transform.Parent, false);
            spill.Transform.Position = Transform.Position;
            foreach (var spr in spill.GetComponentsInChildren<ShapeSprite>(true)) spr.SortingOrder = 42;
        }
        honey = spill;
        // After 0.3 s the spill drops from order 42 to the order of the jar's sprite, or keeps its
        // own if there is no sprite.
        Timer.RegisterOnComplete(0.3f, () =>
        {
            if (!IsAlive) return;
            if (honey is { } h && h.IsAlive)
                foreach (var spr in h.GetComponentsInChildren<ShapeSprite>(true)) spr.SortingOrder = sprite?.SortingOrder ?? spr.SortingOrder;
            honey = null;
        }, this);
        Timer.RegisterOnComplete(0.5f, () =>
        {
            if (IsAlive && sprite is not null && sprite.IsAlive) ObstacleKit.Show(sprite, true);
        }, this);
        return false;
    }

    public override void OnRemoved()
    {
        // Hides a spill that is still in its first 0.3 s; later the reference is null and the
        // effect runs out by itself.
        if (honey is { } h && h.IsAlive) h.SetActive(false);
        ObstacleKit.Sound("item_honey_2");
        ObstacleKit.Effect("effect_fengmi_baozha", 2f, Transform.Position);
        LevelManager.Session.Collect(this, false);
    }

    public override int GetCurrentState() => isChange ? 1 : 0;
}

/// <summary>The light bulb: the first hit switches it on, the second smashes it.</summary>
public class Orange : Shape
{
    [NotCloned] public ShapeSprite? bulb;
    [NotCloned] public Animator? bulbAni;
    public bool isOn;
    [NotCloned] public List<ParticleSystem> parts = new();

    public override void Init(Slot? s)
    {
        typeBit = Const.BALL_LIGHT;
        bit = Const.BALL_LIGHT;
        base.Init(s);
        isHinder = true;
        score = 500;
        // These references are gathered from the piece's own object at each Init, and are null or
        // empty before it, hence the null checks in Reset and Use.
        bulb = sprite;
        bulbAni = GameObject.GetComponentInChildren<Animator>(true);
        parts = GameObject.GetComponentsInChildren<ParticleSystem>(true).ToList();
    }

    /// <summary>The colour of the factory's call is not used.</summary>
    public override void Init(Slot? s, int value) => Init(s);

    /// <summary>The bulb keeps the sprites its states give it.</summary>
    public override void InitWithFile(string? name) { }

    /// <summary>
    /// Switches the bulb off again; res is kept in step with the sprite, here and in Use.
    /// </summary>
    public override void Reset()
    {
        isOn = false;
        moveCount = 0;
        if (bulb is not null) { bulb.Sprite = ObstacleKit.Frame("bulb_off"); ObstacleKit.Show(bulb, true); }
        res = "bulb_off";
        if (bulbAni is not null) bulbAni.Enabled = false;
        base.Reset();
    }

    public override int GetGoalType() => Const.GOAL_TYPE["LightBulb"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        // A lower cell index gets a higher order: index 10 gives 280 and index 11 gives 278. The
        // piece's own index stands in when it has no slot, and a refused hit sets the orders too.
        LayerLook.SetAllOrders(this, 300 - 2 * (slot?.index ?? index));
        var accepted = ObstacleKit.TakesHit(this, useType);
        if (!accepted) return false;
        if (isOn)
        {
            Remove();
            return true;
        }
        ObstacleKit.Sound("item_lightbulb1");
        isOn = true;
        if (bulbAni is not null) bulbAni.Enabled = true;
        if (bulb is not null) bulb.Sprite = ObstacleKit.Frame("bulb_on");
        res = "bulb_on";
        foreach (var p in parts) p.Play();
        LayerLook.Punch(this);
        return false;
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_lightbulb2");
        ObstacleKit.Effect("effect_dengpao_sui", 2f, Transform.Position);
        LevelManager.Session.Collect(this, false);
    }

    public override int GetCurrentState() => isOn ? 1 : 0;
}

/// <summary>The soap: any hit but a tap pops it, and it blows bubble locks onto the free cells of its 3 x 3 block.</summary>
public class Soap : Shape
{
    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_SOAP;
        bit = Const.ITEM_SOAP;
        base.Init(s);
        isHinder = true;
        score = 500;
        ObstacleKit.SetSprite(this, "Soap");
    }

    /// <summary>The soap keeps its own sprite.</summary>
    public override void InitWithFile(string? name) { }

    public override int GetGoalType() => Const.GOAL_TYPE["Soap"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType == Const.USE_TYPE.TOUCH) return false;
        Remove();
        return true;
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_soap");
        LevelManager.Session.Collect(this, false);
        // Position and cell are read now because the bubbles start from a timer callback, which
        // uses these copies and not the soap. A soap without a cell blows none.
        var from = Transform.Position;
        var cell = slot;
        ObstacleKit.Effect("effect_soap_baozha", 2f, from);
        if (cell is null) return;
        Timer.RegisterOnComplete(0f, () => BlowBubbles(cell, from));
    }

    /// <summary>A bubble flies from the soap to every cell of the block that can take one, and locks it on arrival.</summary>
    public static void BlowBubbles(Slot centre, Vector3 from)
    {
        if (!centre.IsAlive) return;
        foreach (var c in LevelManager.GetAroundSlots(centre, 1, false, 0))
        {
            if (!LevelManager.CanAddBubble(c)) continue;
            // Marks the cell as taken while its bubble is in flight; Land clears the mark.
            c.lockUsing = true;
            LevelManager.Session.IncreaseGoal(Const.GOAL_TYPE["Bubble"]);
            // One random time serves the effect, the flight and the landing timer, so the flying
            // bubble ends as the lock appears. The lock still lands if no effect could be made.
            var life = GameRandom.Range(0.4f, 0.6f);
            var target = c.Transform.Position;
            var e = ObstacleKit.Effect("bubble", life, from);
            if (e is not null)
            {
                ObstacleKit.ShowSprite(e, ObstacleKit.Frame("bubble"));
                e.Transform.MoveTo(target, life).Ease(Ease.OutBack);
            }
            var cell = c;
            Timer.RegisterOnComplete(life, () => Land(cell));
        }
    }

    private static void Land(Slot cell)
    {
        if (!cell.IsAlive) return;
        // Cleared before the other exits, so the cell does not stay marked when it already has a
        // live lock or no lock shape is available.
        cell.lockUsing = false;
        if (cell.lockNode is not null && cell.lockNode.IsAlive) return;
        if (ResourceManager.GetLockShape(Const.LOCK_BUBBLE, null) is not { } l) return;
        cell.SetLockShape(l, Const.LOCK_BUBBLE);
        var t = l.Transform;
        // A wobble of four steps of 0.1 s, 0.4 s in all; the last one brings the lock back to its
        // normal scale.
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.ScaleTo(new Vector3(1.2f, 0.9f, 1), 0.1f));
        seq.Append(t.ScaleTo(new Vector3(1f, 1.2f, 1), 0.1f));
        seq.Append(t.ScaleTo(new Vector3(1.1f, 1f, 1), 0.1f));
        seq.Append(t.ScaleTo(Vector3.One, 0.1f));
    }
}
