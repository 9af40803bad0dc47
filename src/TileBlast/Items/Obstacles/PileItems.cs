using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Notices;

namespace TileBlast.Items.Obstacles;

/// <summary>One colour of a soda: its colour index (1 yellow to 5 purple) and the word its effect is named with.</summary>
public sealed class SodaData(int num, string color)
{
    public int num = num;
    public string color = color;
}

/// <summary>What the standing pile items share: the template sprite orders and the removal of their corners.</summary>
internal static class PileParts
{
    /// <summary>Each sprite under the node at its template order plus the base (the template orders are kept on the first call).</summary>
    public static void OrderSprites(PileItem item, GameObject node, int baseOrder)
    {
        var sprites = node.GetComponentsInChildren<ShapeSprite>(true);
        if (item.orders.Count != sprites.Count)
        {
            item.orders.Clear();
            foreach (var s in sprites) item.orders.Add(s.SortingOrder);
        }
        for (var i = 0; i < sprites.Count; i++) sprites[i].SortingOrder = baseOrder + item.orders[i];
    }

    public static int Row(Shape s) => s.slot is null ? 0 : (int)s.slot.pos.Y;

    /// <summary>The centre of the block of an owner standing in its bottom-left cell.</summary>
    public static Vector3 Centre(Shape s)
    {
        var p = s.GetPosition();
        return new Vector3(p.X, p.Y, s.Transform.Position.Z);
    }

    /// <summary>The standard wiggle on one transform.</summary>
    public static void Wiggle(Transform t)
    {
        Tweens.Kill(t);
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.ScaleTo(new Vector3(0.86f, 0.86f, 1), 0.05f));
        foreach (var deg in new[] { 18f, -18f, 18f, -18f, 0f }) seq.Append(t.LocalRotateTo(deg, 0.05f));
        seq.Append(t.ScaleTo(Vector3.One, 0.05f));
    }

    /// <summary>Plays an animator state when the animator has it.</summary>
    public static void Play(Animator? ani, string state)
    {
        if (ani is null || !ani.IsAlive) return;
        ani.Enabled = true;
        if (ani.HasState(state)) ani.Play(state, 0, 0);
    }

    /// <summary>A descendant by path, inactive ones included.</summary>
    public static GameObject? Find(GameObject? node, string path) => node?.Transform.Find(path)?.GameObject;

    /// <summary>
    /// The attacking cell of a hit as a key: hits that name no cell each count as an attacker of their own, so they are
    /// never refused by the once-per-attacker rule.
    /// </summary>
    public static object AttackerKey(Slot? bySlot) => bySlot is not null ? bySlot : new object();
}

/// <summary>
/// The soda: a 2 x 2 cooler of bottles. The several-colour soda (four or five colours) loses the bottle of the colour of
/// a neighbouring blast (one colour per move) or a random bottle to a special or booster; the one-colour soda loses a
/// bottle to a blast of its colour once per move, or to a special or booster. Each bottle is one goal unit; the last
/// one takes the soda away.
/// </summary>
public class ColoredSoda : PileItem
{
    [NotCloned] public Dictionary<object, bool> beAttacked = new();
    public int delColor;
    public bool isChange;
    public GameObject? soda;
    public GameObject? soda4;
    public GameObject? soda5;
    [NotCloned] public List<SodaData> sodaColor = new();
    public GameObject?[] sodaDan = new GameObject?[5];
    public string sodaName = "";

    /// <summary>The colour words by colour index 1 to 5.</summary>
    public static readonly string[] ColorWords = ["", "huang", "hong", "lan", "lv", "zi"];

    private static List<SodaData> AllColours() =>
        [new(1, "huang"), new(2, "hong"), new(3, "lan"), new(4, "lv"), new(5, "zi")];

    /// <summary>A soda of a colour bit (0 for several colours) and a layer count; the colour index shares the low bits with the layers.</summary>
    public void Init(Slot? s, int colorValue, int thickness)
    {
        typeBit = Const.ITEM_COLOREDSODA;
        colorBit = (colorValue >> 8) & 0xF;
        thick = thickness;
        bit = Const.ITEM_COLOREDSODA | colorBit | thick;
        base.Init(s);
        bit = Const.ITEM_COLOREDSODA | colorBit | thick;
        isHinder = true;
        _isDock = true;
        canRecycle = false;
        score = 1000;
        isChange = false;
        beAttacked = new Dictionary<object, bool>();
        cornerSlots = new List<Slot>();
        var bus = EventManager.Instance;
        bus.RemoveListener(this);
        bus.RegisterListener(Const.Event.NOTICE_AWARE_SWITCH_STATE, _ => isChange = false, this);
        bus.RegisterListener(Const.Event.NOTICE_CHANGE_SWALLOW, _ => isChange = false, this);
    }

    public override void Init(Slot? s) => Init(s, colorBit << 8, thick);

    public override void InitWithBit(int b) => InitWithFile(res);

    /// <summary>Shows the body of the soda's kind with its bottles.</summary>
    public override void InitWithFile(string? name)
    {
        sodaColor = AllColours();
        soda = null;
        foreach (var body in Bodies()) body.SetActive(false);
        if (thick == 4 && colorBit == 0)
        {
            soda = soda4;
            sodaName = "effect_sudashui_kuang1";
            sodaColor.RemoveAt(4);
        }
        else if (thick == 5)
        {
            soda = soda5;
            sodaName = "effect_sudashui_kuang";
        }
        else if (colorBit is >= 1 and <= 5)
        {
            soda = sodaDan[colorBit - 1];
            sodaName = "effect_sudashui_kuang1";
        }
        else Log.Error("soda of " + thick + " layers and colour " + colorBit + " has no body");
        if (soda is null) return;
        soda.SetActive(true);
        if (colorBit == 0)
            for (var n = 1; n <= 5; n++) PileParts.Find(soda, "5Effects/popsicle_bing" + n)?.SetActive(sodaColor.Any(c => c.num == n));
        else if (FirstChild(soda) is { } pops)
            for (var n = 1; n <= pops.Transform.ChildCount; n++) PileParts.Find(pops, "popsicle_bing" + n)?.SetActive(n <= thick);
    }

    private IEnumerable<GameObject> Bodies()
    {
        foreach (var b in new[] { soda4, soda5 }.Concat(sodaDan)) if (b is not null && b.IsAlive) yield return b;
    }

    private static GameObject? FirstChild(GameObject body) => body.Transform.ChildCount > 0 ? body.Transform.GetChild(0).GameObject : null;

    public override void SetSlot(Slot s, bool updateSortingOrder)
    {
        base.SetSlot(s, updateSortingOrder);
        FillPlace();
    }

    public override int GetGoalType() => Const.GOAL_TYPE["Soda"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null) =>
        colorBit == 0 ? UseSeveral(useType, byBit, bySlot) : UseOne(useType, byBit, bySlot);

    private bool UseSeveral(int useType, int byBit, Slot? bySlot)
    {
        object? attacker = null;
        switch (useType)
        {
            case Const.USE_TYPE.BE_HIT:
                if (isChange) return false;
                var c = (byBit & 0xF00) >> 8;
                var i = sodaColor.FindIndex(d => d.num == c);
                if (i < 0) return false;
                delColor = i;
                break;
            case Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP:
                attacker = PileParts.AttackerKey(bySlot);
                if (beAttacked.GetValueOrDefault(attacker)) return false;
                if (sodaColor.Count == 0) return false;
                beAttacked[attacker] = true;
                delColor = GameRandom.Range(0, sodaColor.Count);
                break;
            default:
                return false;
        }
        Play(attacker);
        return true;
    }

    /// <summary>One colour goes: its bottle, a sound and an effect, one goal unit; the last one removes the soda.</summary>
    private void Play(object? attacker)
    {
        isChange = true;
        thick--;
        bit = Const.ITEM_COLOREDSODA | colorBit | Math.Max(0, thick);
        PileParts.Play(soda?.GetComponent<Animator>(), sodaName);
        var colour = sodaColor[delColor];
        var piece = PileParts.Find(soda, "5Effects/popsicle_bing" + colour.num);
        piece?.SetActive(false);
        ObstacleKit.Sound("item_soda1");
        PileFx.Effect("effect_sudashui_" + colour.color, 2f, piece?.Transform.Position ?? Transform.Position);
        sodaColor.RemoveAt(delColor);
        LevelManager.Session.Collect(this, false);
        ForgetLater(attacker);
        if (thick <= 0) Remove();
    }

    private void ForgetLater(object? attacker)
    {
        if (attacker is null) return;
        Timer.RegisterOnComplete(1f, () => beAttacked.Remove(attacker), this);
    }

    private bool UseOne(int useType, int byBit, Slot? bySlot)
    {
        object? attacker = null;
        switch (useType)
        {
            case Const.USE_TYPE.BE_HIT:
                if (!ObstacleKit.StampOpen(this) || (byBit & 0xF00) >> 8 != colorBit) return false;
                ObstacleKit.SetStamp(this);
                break;
            case Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP:
                attacker = PileParts.AttackerKey(bySlot);
                if (beAttacked.GetValueOrDefault(attacker)) return false;
                beAttacked[attacker] = true;
                break;
            default:
                return false;
        }
        PlayDan(attacker);
        return true;
    }

    /// <summary>One bottle of the one-colour soda goes (the top one): an effect and one goal unit, no sound.</summary>
    private void PlayDan(object? attacker)
    {
        ForgetLater(attacker);
        var before = thick;
        thick--;
        bit = Const.ITEM_COLOREDSODA | colorBit | Math.Max(0, thick);
        PileParts.Play(soda?.GetComponent<Animator>(), sodaName);
        ReleaseBottle(before);
        if (thick <= 0) Remove();
    }

    private void ReleaseBottle(int layer)
    {
        var pops = soda is null ? null : FirstChild(soda);
        var piece = PileParts.Find(pops, "popsicle_bing" + layer);
        piece?.SetActive(false);
        PileFx.Effect("effect_sudashui_" + ColorWords[Math.Clamp(colorBit, 0, 5)], 2f, piece?.Transform.Position ?? Transform.Position);
        LevelManager.Session.Collect(this, false);
    }

    public override void OnRemoved()
    {
        EventManager.Instance.RemoveListener(this);
        RemoveCorners();
        ObstacleKit.Sound("item_cantoss_clear");
        PileFx.Effect("effect_sudashui_baozha", 2f, PileParts.Centre(this));
    }

    /// <summary>Removal by force: the soda goes and every bottle still standing counts.</summary>
    public override void Destroy()
    {
        if (!IsAlive) return;
        var centre = PileParts.Centre(this);
        var body = soda;
        Remove();
        if (colorBit == 0)
        {
            while (sodaColor.Count > 0)
            {
                var colour = sodaColor[0];
                var piece = PileParts.Find(body, "5Effects/popsicle_bing" + colour.num);
                PileFx.Effect("effect_sudashui_" + colour.color, 2f, piece?.Transform.Position ?? centre);
                sodaColor.RemoveAt(0);
                LevelManager.Session.Collect(this, false);
            }
        }
        else
        {
            for (var layer = thick; layer >= 1; layer--)
            {
                PileFx.Effect("effect_sudashui_" + ColorWords[Math.Clamp(colorBit, 0, 5)], 2f, centre);
                LevelManager.Session.Collect(this, false);
            }
        }
        thick = 0;
    }

    public override void Shake()
    {
        if (soda is not null && soda.IsAlive) PileParts.Wiggle(soda.Transform);
    }

    public override void UpdateSortingOrder() => PileParts.OrderSprites(this, GameObject, order + 10 * PileParts.Row(this) + 10);

    public override int GetCurrentState()
    {
        var flags = 0;
        foreach (var c in sodaColor) flags |= colorsBit.GetValueOrDefault(c.num << 8);
        return colorBit == 0 ? flags | thick : colorsBit.GetValueOrDefault(colorBit << 8) | thick;
    }
}

/// <summary>
/// The giant pinata: a 2 x 2 pinata that only specials and boosters hurt, one layer per attacking cell at a time; the
/// third layer breaks it (one goal unit, 5000 points).
/// </summary>
public class GiantPinata : PileItem
{
    public string[] anis = ["effect_giantpinata_hit1", "effect_giantpinata_hit2"];
    [NotCloned] public Dictionary<object, bool> beAttacked = new();
    public GameObject?[] bodys = [];
    public Animator? headAni;
    public Transform? pinata;

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_GIANTPINATA;
        bit = Const.ITEM_GIANTPINATA;
        base.Init(s);
        isHinder = true;
        _isDock = true;
        canRecycle = false;
        score = 5000;
        thick = 3;
        beAttacked = new Dictionary<object, bool>();
        cornerSlots = new List<Slot>();
        ShowBody();
    }

    public override void Init(Slot? s, int value) => Init(s);

    public override void InitWithFile(string? name) { }

    private void ShowBody()
    {
        for (var i = 0; i < bodys.Length; i++) bodys[i]?.SetActive(i == Math.Clamp(3 - thick, 0, bodys.Length - 1));
    }

    public override void SetSlot(Slot s, bool updateSortingOrder)
    {
        base.SetSlot(s, updateSortingOrder);
        FillPlace();
    }

    public override int GetGoalType() => Const.GOAL_TYPE["GiantPinata"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType is not (Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP)) return false;
        var attacker = PileParts.AttackerKey(bySlot);
        if (beAttacked.ContainsKey(attacker)) return false;
        beAttacked[attacker] = true;
        thick--;
        if (thick > 0)
        {
            ObstacleKit.Sound("item_popcorn1");
            ShowBody();
            PileParts.Play(headAni, anis[Math.Clamp(thick - 1, 0, anis.Length - 1)]);
            Timer.RegisterOnComplete(1.46f, () => { if (thick > 0) beAttacked.Remove(attacker); }, this);
            return false;
        }
        Remove();
        return true;
    }

    public override void OnRemoved()
    {
        RemoveCorners();
        ObstacleKit.Sound("item_popcorn2");
        PileFx.Effect("effect_popcorn_blast", 2f, PileParts.Centre(this));
        LevelManager.Session.Collect(this, false);
        if (slot is not null && slot.shape == this) slot.SetShape(null, true);
    }

    /// <summary>Plays every particle system under the head (for the template's animation events).</summary>
    public void ResetParticleSystem()
    {
        if (headAni is null) return;
        foreach (var ps in headAni.GameObject.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
    }

    public override void Shake()
    {
        if (pinata is not null && pinata.IsAlive) PileParts.Wiggle(pinata);
    }

    public override void UpdateSortingOrder()
    {
        var node = shapeNode ?? root ?? GameObject;
        SetZIndex(node, order + 10 * PileParts.Row(this) + 21);
    }

    public override int GetCurrentState() => thick;
}

/// <summary>
/// The toy stall: nine toy ducks on a 2 x 2 stall. Every neighbouring blast, special or booster knocks one duck off
/// (several in one move when it touches several cells); each duck is a goal unit, the last one takes the stall away.
/// </summary>
public class Shop : PileItem
{
    public GameObject?[] childs = new GameObject?[9];
    public Animator? shopAni;

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_SHOP;
        bit = Const.ITEM_SHOP;
        base.Init(s);
        isHinder = true;
        _isDock = true;
        canRecycle = false;
        score = 250;
        thick = 9;
        cornerSlots = new List<Slot>();
        foreach (var d in childs) d?.SetActive(true);
        Shuffle();
    }

    public override void Init(Slot? s, int value) => Init(s);

    public override void InitWithFile(string? name) { }

    /// <summary>The ducks go in a random order: each place swaps with a uniformly drawn one.</summary>
    private void Shuffle()
    {
        for (var i = 0; i < childs.Length; i++)
        {
            var j = GameRandom.Range(0, childs.Length);
            if (j != i) (childs[i], childs[j]) = (childs[j], childs[i]);
        }
    }

    public override void SetSlot(Slot s, bool updateSortingOrder)
    {
        base.SetSlot(s, updateSortingOrder);
        FillPlace();
    }

    public override int GetGoalType() => Const.GOAL_TYPE["CanToss"];

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType is not (Const.USE_TYPE.BE_HIT or Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP) || thick <= 0) return false;
        var r = GameRandom.Range(0, 2);
        PileParts.Play(shopAni, "effect_toyduck_standby_0" + r);
        ObstacleKit.Sound("item_ducktarget1");
        KnockOff(childs[Math.Clamp(9 - thick, 0, 8)]);
        thick--;
        if (thick <= 0) Remove();
        return true;
    }

    private void KnockOff(GameObject? duck)
    {
        var at = duck is not null && duck.IsAlive ? duck.Transform.Position : PileParts.Centre(this);
        var e = PileFx.Effect("effect_toyduck_duck", 2f, at);
        if (e is not null && Transform.Parent is { } parent)
        {
            e.Transform.SetParent(parent, true);
            e.Transform.Position = at;
        }
        duck?.SetActive(false);
        LevelManager.Session.Collect(this, false);
    }

    public override void OnRemoved()
    {
        RemoveCorners();
        ObstacleKit.Sound("item_ducktarget2");
        PileFx.Effect("effect_toyduck_toy", 2f, PileParts.Centre(this));
    }

    /// <summary>Removal by force: the stall goes and every duck still standing counts.</summary>
    public override void Destroy()
    {
        if (!IsAlive) return;
        var standing = new List<GameObject?>();
        for (var k = 9 - thick; k < 9; k++) standing.Add(childs[Math.Clamp(k, 0, 8)]);
        Remove();
        foreach (var d in standing) KnockOff(d);
        thick = 0;
    }

    public override void Shake()
    {
        var node = shapeNode ?? root ?? GameObject;
        PileParts.Wiggle(node.Transform);
    }

    public override void UpdateSortingOrder() => PileParts.OrderSprites(this, GameObject, order + 10 * PileParts.Row(this) + 10);

    public override int GetCurrentState() => thick;
}

/// <summary>
/// The giant duck: a 2 x 2 duck that falls with gravity as one piece and is collected when it lands on a floor cell.
/// Nothing else touches it.
/// </summary>
public class GiantDuck : PileItem
{
    public Animator? duck;

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_DUCK4;
        bit = Const.ITEM_DUCK4;
        base.Init(s);
        owner = this;
        order = 42;
        score = 10000;
        isHinder = true;
        canRecycle = false;
        cornerShapes = new List<Shape>();
        cornerSlots = new List<Slot>();
        if (root is not null) root.SetActive(true);
    }

    public override void Init(Slot? s, int value) => Init(s);

    /// <summary>
    /// The duck stands still while, below its own cell or below its lower-right placeholder's cell, there is no cell,
    /// the cell is taken, or it takes no falling items. The answer is copied to that placeholder.
    /// </summary>
    public override bool isDock
    {
        get
        {
            var docked = Blocked(slot) || Blocked(LowerRight()?.slot);
            _isDock = docked;
            if (LowerRight() is { } p) p._isDock = docked;
            return docked;
        }
    }

    private static bool Blocked(Slot? cell)
    {
        if (cell is null) return true;
        var below = cell.firstBottomExist;
        return below is null || !below.IsAlive || below.shape is not null || !below.CanFallIn();
    }

    private Shape? LowerRight() => cornerShapes.Count > 1 && cornerShapes[1].IsAlive ? cornerShapes[1] : null;

    public override void SetSlot(Slot s, bool updateSortingOrder)
    {
        slot = s;
        index = s.index;
        Transform.LocalPosition = s.Transform.LocalPosition;
        if (updateSortingOrder) UpdateSortingOrder();
        if (cornerShapes.Count == 0) FillPlace();
    }

    /// <summary>The three placeholders, free to fall; the lower-right one docked until the duck moves.</summary>
    public override void FillPlace()
    {
        if (slot is null || cornerShapes.Count > 0) return;
        cornerSlots = CornerSlotsOf(slot);
        foreach (var corner in cornerSlots)
        {
            if (ResourceManager.GetShape(Const.ITEM_PLACE, null) is not PlaceShape place) continue;
            place.owner = this;
            place.placeId = (corner.X - slot.X, corner.Y - slot.Y) switch { (0, 1) => 0, (1, 0) => 1, _ => 2 };
            place._isDock = false;
            place.Transform.Position = Transform.Position;
            corner.SetPlaceShape(place);
            cornerShapes.Add(place);
        }
        cornerShapes.Sort((a, b) => ((PlaceShape)a).placeId.CompareTo(((PlaceShape)b).placeId));
        if (LowerRight() is { } p) p._isDock = true;
    }

    public override int GetGoalType() => Const.GOAL_TYPE["GiantDuck"];

    public override void EndFall(float crashSpeed)
    {
        if (ObstacleKit.EndFallAtFloor(this, crashSpeed) && LowerRight() is { } p) p._isDock = true;
    }

    /// <summary>Only the arrival on a floor cell takes the duck: it is collected 0.3 s later while the move waits.</summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType != -1) return false;
        ObstacleKit.Sound("item_giant_duck");
        PileParts.Play(duck, "effect_toyhorse");
        FallManager.CollectTouchedCube(this, Const.TOAWAKE_TYPE.ITEM);
        Timer.RegisterOnComplete(0.3f, () =>
        {
            if (!IsAlive) return;
            if (root is not null) root.SetActive(false);
            LevelManager.Session.Collect(this, true);
            foreach (var p in cornerShapes)
                if (p.IsAlive && p.slot is { } c && c.shape == p) c.RemoveShape();
            FallManager.RemoveTouchedCube(this, Const.TOAWAKE_TYPE.ITEM);
            if (slot is not null && slot.shape == this) slot.SetShape(null, true);
            FallManager.RemoveOneFall(this);
            GameObject.Destroy(GameObject);
        });
        return true;
    }

    /// <summary>Removal by force leaves the giant duck: it leaves only at the bottom.</summary>
    public override void Destroy() { }

    public override void Shake()
    {
        var node = shapeNode ?? root ?? GameObject;
        PileParts.Wiggle(node.Transform);
    }

    public override void UpdateSortingOrder()
    {
        if (sprite is null) return;
        sprite.SortingOrder = order + 10 * PileParts.Row(this) + 10;
    }

    /// <summary>The flying duck: a sprite of the giant duck at the centre of its block.</summary>
    public override GameObject? GetGoalNode()
    {
        var node = new GameObject("goalNode");
        var spr = node.AddComponent<ShapeSprite>();
        spr.Sprite = ObstacleKit.Frame("GiantDuck");
        node.Layer = 0;
        var p = GetPosition();
        node.Transform.Position = new Vector3(p.X, p.Y, 0);
        return node;
    }

    public override int GetCurrentState() => 0;
}
