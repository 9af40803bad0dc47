using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Items.Obstacles;

/// <summary>
/// The layout of a piece drawn as one joined shape with its neighbours: four quarter renderers (top-left, top-right,
/// bottom-right, bottom-left) that each pick the sprite of an outer edge, inner corner, straight edge or plain middle.
/// </summary>
public abstract class JoinedPiece : Shape
{
    public const int TopLeft = 0, TopRight = 1, BottomRight = 2, BottomLeft = 3;

    /// <summary>The quarter renderers, top-left first, clockwise.</summary>
    public ShapeSprite?[] sprites = new ShapeSprite?[4];

    /// <summary>The sprite name each quarter shows (what the renderer was given, also when no sprite is loaded).</summary>
    [NotCloned] public string[] quarterNames = ["", "", "", ""];

    [NotCloned] public List<int> orders = new();

    /// <summary>Where each quarter rests in the template (top quarters at y 0.5, bottom ones at -0.5).</summary>
    public static readonly Vector3[] RestPositions =
    [
        new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0),
    ];

    /// <summary>True when the neighbour cell in that direction holds a piece of this class.</summary>
    public bool CheckByDirection(int direction) => GetByDirection(direction) is not null;

    /// <summary>The piece of this class in the neighbour cell in that direction, or none.</summary>
    public JoinedPiece? GetByDirection(int direction)
    {
        if (slot is null || !slot.IsAlive) return null;
        var n = LevelManager.GetSlotWithDirection(slot, direction);
        return n?.shape is JoinedPiece p && p.IsAlive && p.GetType() == GetType() ? p : null;
    }

    /// <summary>Puts every quarter back to its rest place, unflipped (a quarter a neighbour hid stays hidden).</summary>
    protected void ResetQuarters()
    {
        for (var q = 0; q < 4; q++)
        {
            quarterNames[q] = "";
            if (sprites[q] is not { } s || !s.IsAlive) continue;
            s.Transform.LocalPosition = RestPositions[q];
            s.Renderer.FlipX = false;
        }
    }

    /// <summary>Shows a sprite on a quarter, flipped or not.</summary>
    protected void Show(int quarter, string name, bool flip)
    {
        quarterNames[quarter] = name;
        if (sprites[quarter] is not { } s || !s.IsAlive) return;
        s.Sprite = ObstacleKit.Frame(name);
        s.Renderer.FlipX = flip;
    }

    public void HideQuarter(int quarter)
    {
        if (sprites[quarter] is { } s && s.IsAlive) s.GameObject.SetActive(false);
    }

    public bool QuarterShown(int quarter) => sprites[quarter] is { } s && s.IsAlive && s.GameObject.ActiveSelf;

    public Vector3 QuarterPosition(int quarter) => sprites[quarter] is { } s && s.IsAlive ? s.Transform.LocalPosition : RestPositions[quarter];

    /// <summary>
    /// Lays the quarters out from the neighbours (right, left, top, down and the diagonals), then nudges the upper
    /// quarters down where a piece above overlaps them.
    /// </summary>
    public void LayOut()
    {
        if (!IsAlive || slot is null) return;
        ResetQuarters();
        var right = CheckByDirection(Direction.Right);
        var left = CheckByDirection(Direction.Left);
        var top = CheckByDirection(Direction.Top);
        var down = CheckByDirection(Direction.Down);
        var rightUp = CheckByDirection(Direction.RightUp);
        var leftUp = CheckByDirection(Direction.LeftUp);
        Remember(right, left, top, down, rightUp, leftUp);
        SetSprite(TopLeft, left, top, Direction.LeftUp, false, false);
        SetSprite(TopRight, right, top, Direction.RightUp, true, false);
        SetSprite(BottomRight, right, down, Direction.RightDown, true, true);
        SetSprite(BottomLeft, left, down, Direction.LeftDown, false, true);
        if (top && !left && !right)
        {
            Nudge(TopLeft);
            Nudge(TopRight);
        }
        else if (top)
        {
            if (left == leftUp) Nudge(TopLeft);
            if (right == rightUp) Nudge(TopRight);
        }
        else if (left && leftUp)
        {
            Nudge(TopLeft);
            OnOverlappedTopLeft();
        }
        AfterLayOut();
    }

    private void Nudge(int quarter)
    {
        if (sprites[quarter] is not { } s || !s.IsAlive) return;
        var p = s.Transform.LocalPosition;
        s.Transform.LocalPosition = p with { Y = p.Y - 0.1f };
    }

    protected virtual void Remember(bool right, bool left, bool top, bool down, bool rightUp, bool leftUp) { }
    protected virtual void OnOverlappedTopLeft() { }
    protected virtual void AfterLayOut() { }

    /// <summary>The sprite of one quarter from its side neighbour x, its vertical neighbour y and its diagonal.</summary>
    protected abstract void SetSprite(int quarter, bool x, bool y, int checkDirection, bool right, bool down);

    /// <summary>
    /// The inner corner: the quarter moves toward the missing diagonal, and the neighbour on the corner's side
    /// (the side neighbour for a lower quarter, the top neighbour for an upper one) hides the quarter it covers.
    /// </summary>
    protected void InnerCorner(int quarter, bool right, bool down)
    {
        if (sprites[quarter] is { } s && s.IsAlive) s.Transform.LocalPosition = new Vector3(right ? 0.5f : -0.5f, down ? -0.6f : 0.4f, 0);
        var neighbour = down ? NeighbourCell(right ? Direction.Right : Direction.Left) : NeighbourCell(Direction.Top);
        if (neighbour?.shape is not JoinedPiece p || !p.IsAlive) return;
        var hidden = (right, down) switch
        {
            (true, true) or (false, false) => BottomLeft,
            _ => BottomRight,
        };
        p.HideQuarter(hidden);
    }

    protected Slot? NeighbourCell(int direction) => slot is null ? null : LevelManager.GetSlotWithDirection(slot, direction);

    /// <summary>Removal by force takes one hit.</summary>
    public override void Destroy() => Use(Const.USE_TYPE.ITEM);

    /// <summary>A lone tap plays no wiggle.</summary>
    public override void Shake() { }
}

/// <summary>
/// The stone: five hits per piece. When a piece bursts from its own hits, every stone it touches bursts one ring
/// later, ring by ring every 0.3 s, whatever their cracks.
/// </summary>
public class Stone : JoinedPiece
{
    public string[] crack =
    [
        "StoneItem-Stone_Effect_1_Glow", "StoneItem-Stone_Effect_1_kesik", "StoneItem-Stone_Effect_2_kesik",
        "StoneItem-Stone_Effect_2_yarik", "StoneItem-Stone_Effect_3_kesik", "StoneItem-Stone_Effect_4_kesik",
        "StoneItem-Stone_Effect_8_kesik",
    ];
    public int crackNum = 20;
    public ShapeSprite? crackSpr;
    public float delayTime = 0.3f;
    public Animator? effectAni;
    public ParticleSystem? effectParticle;
    /// <summary>0 untouched, 1 set off by a neighbour, 2 bursting.</summary>
    public int explosionState;
    public bool hasDownItem, hasLeftItem, hasLeftTopItem, hasRightItem, hasRightTopItem, hasTopItem;
    /// <summary>The piece burst from its own hits.</summary>
    public bool isStart;
    public GameObject? spark;
    public ShapeSprite? stateSpr;
    public string stone_conner_A = "StoneItem-stone_conner_A";
    public string stone_conner_B = "StoneItem-stone_conner_B";
    public string stone_d_l = "StoneItem-stone_d_l";
    public string[] stone_d_m = ["StoneItem-stone_d_m_0", "StoneItem-stone_d_m_1", "StoneItem-stone_d_m_2"];
    public string[] stone_m_l = ["StoneItem-stone_m_l_0", "StoneItem-stone_m_l_1", "StoneItem-stone_m_l_2"];
    public string stone_m_m = "StoneItem-stone_m_m";
    public string stone_t_l = "StoneItem-stone_t_l";
    public string stone_t_m = "StoneItem-stone_t_m";
    public string stone_t_r = "StoneItem-stone_t_r";
    public string[] stoneState = ["StoneItem-Stone_State_1", "StoneItem-Stone_State_2", "StoneItem-Stone_State_3", "StoneItem-Stone_State_4"];

    /// <summary>The crack decal drawn at the layout ("" for none).</summary>
    [NotCloned] public string crackName = "";

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_STONE;
        bit = Const.ITEM_STONE;
        base.Init(s);
        isHinder = true;
        _isDock = true;
        canRecycle = false;
        score = 500;
        thick = 5;
        explosionState = 0;
        isStart = false;
        crackName = "";
        ObstacleKit.Show(stateSpr, false);
        ObstacleKit.Show(crackSpr, false);
        if (spark is not null && spark.IsAlive) spark.SetActive(false);
        if (effectAni is not null && effectAni.IsAlive) effectAni.GameObject.SetActive(false);
    }

    /// <summary>The layout waits one frame, until every piece of the level is in place.</summary>
    public override void InitWithFile(string? name) => Timer.RegisterOnComplete(0, LayOut, this);

    public override int GetGoalType() => Const.GOAL_TYPE["Stone"];

    protected override void Remember(bool right, bool left, bool top, bool down, bool rightUp, bool leftUp)
    {
        (hasRightItem, hasLeftItem, hasTopItem, hasDownItem, hasRightTopItem, hasLeftTopItem) = (right, left, top, down, rightUp, leftUp);
    }

    protected override void SetSprite(int quarter, bool x, bool y, int checkDirection, bool right, bool down)
    {
        if (x && y)
        {
            if (CheckByDirection(checkDirection))
            {
                Show(quarter, stone_m_m, right);
                return;
            }
            Show(quarter, down ? stone_conner_B : stone_conner_A, right);
            InnerCorner(quarter, right, down);
            if (sprites[quarter] is { } s && s.IsAlive) s.SortingOrder += 1;
            return;
        }
        if (x)
        {
            if (down) Show(quarter, stone_d_m[right ? (hasLeftItem ? 1 : 0) : (hasRightItem ? 1 : 2)], false);
            else Show(quarter, stone_t_m, false);
            return;
        }
        if (y)
        {
            Show(quarter, stone_m_l[down ? (hasTopItem ? 1 : 0) : (hasDownItem ? 1 : 2)], right);
            return;
        }
        if (down) Show(quarter, stone_d_l, right);
        else Show(quarter, right ? stone_t_r : stone_t_l, false);
    }

    /// <summary>About three pieces in ten carry a crack decal, turned at random.</summary>
    protected override void AfterLayOut()
    {
        crackName = "";
        ObstacleKit.Show(crackSpr, false);
        var r = GameRandom.Range(0, crackNum);
        if (r > 5) return;
        crackName = crack[r];
        if (crackSpr is not { } c || !c.IsAlive) return;
        c.Sprite = ObstacleKit.Frame(crack[r]);
        ObstacleKit.Show(c, true);
        c.GameObject.SetActive(true);
        if (c.Transform.Parent is { } p) p.LocalEulerZ = GameRandom.Range(-180, 180);
    }

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType is not (Const.USE_TYPE.BE_HIT or Const.USE_TYPE.ITEM or Const.USE_TYPE.PROP)) return false;
        ObstacleKit.Show(stateSpr, true);
        thick--;
        if (thick <= 0)
        {
            isStart = true;
            PlayExplosion();
            return true;
        }
        if (stateSpr is not null && stateSpr.IsAlive)
        {
            var t = stateSpr.Transform;
            const float oneDegree = MathF.PI / 180f;
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(oneDegree, oneDegree, oneDegree);
            switch (thick)
            {
                case 4:
                    t.LocalEulerZ = GameRandom.Range(-70, 70);
                    t.LocalPosition = new Vector3(0, -0.1f, 0);
                    break;
                case 3: t.LocalPosition = new Vector3(0, -0.2f, 0); break;
                case 2: t.LocalPosition = new Vector3(0, -0.15f, 0); break;
                default: t.LocalPosition = new Vector3(0, -0.1f, 0); break;
            }
            stateSpr.Sprite = ObstacleKit.Frame(stoneState[thick - 1]);
            stateSpr.GameObject.SetActive(true);
        }
        if (thick == 1 && spark is not null && spark.IsAlive) spark.SetActive(true);
        ObstacleKit.Sound(thick >= 3 ? "item_stone_transform1" : "item_stone_transform2");
        PlayParticleEffect(5 - thick);
        return true;
    }

    /// <summary>The overlay sprite the stone shows now ("" before its first hit).</summary>
    public string StateName => thick is >= 1 and <= 4 && ObstacleKit.Shown(stateSpr) ? stoneState[thick - 1] : "";

    /// <summary>Crack effect stage n: the animator's object shown and playing its stage, and the particles.</summary>
    public void PlayParticleEffect(int stage)
    {
        if (effectAni is not null && effectAni.IsAlive)
        {
            effectAni.GameObject.SetActive(true);
            ItemRig.Play(effectAni, "effect_stone_xiaochu" + stage);
        }
        if (effectParticle is not null && effectParticle.IsAlive) effectParticle.Play();
    }

    /// <summary>Bursts: at once when the piece's own hits did it, else one chain step later (if it still exists).</summary>
    public void PlayExplosion()
    {
        explosionState = 2;
        if (isStart)
        {
            Burst();
            return;
        }
        Timer.RegisterOnComplete(delayTime, () => { if (IsAlive) Burst(); }, this);
    }

    private void Burst()
    {
        NoticeNextExplosionStones(slot);
        Remove();
    }

    /// <summary>Sets off the untouched stones to the left, right, top and bottom, in this order.</summary>
    public void NoticeNextExplosionStones(Slot? slt)
    {
        if (slt is null) return;
        foreach (var dir in new[] { Direction.Left, Direction.Right, Direction.Top, Direction.Down })
        {
            if (GetStoneByDirection(dir) is not { explosionState: 0 } next) continue;
            next.explosionState = 1;
            next.PlayExplosion();
        }
    }

    public bool CheckStoneByDirection(int direction) => CheckByDirection(direction);
    public Stone? GetStoneByDirection(int direction) => GetByDirection(direction) as Stone;

    public override void Remove()
    {
        ItemFx.Spawn("effect_stone_baozha", 2f, Transform.Position);
        base.Remove();
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_stone_explode");
        LevelManager.Session.Collect(this, false);
    }

    public override void UpdateSortingOrder() => ItemRig.Lift(GameObject, orders, order + 10 * ItemRig.Row(this) + 10);
}

/// <summary>
/// The billboard: one hit per cell, one goal unit per cell; the whole group of edge-connected billboard cells goes
/// when its last cell has been hit.
/// </summary>
public class Board : JoinedPiece
{
    public string Billboard_A_Down = "Billboard_A_Down";
    public string Billboard_A_Up = "Billboard_A_Up";
    public string Billboard_B_Down = "Billboard_B_Down";
    public string Billboard_B_Up = "Billboard_B_Up";
    public string Billboard_C_Down = "Billboard_C_Down";
    public string Billboard_C_Up = "Billboard_C_Up";
    public string Billboard_D_Down = "Billboard_D_Down";
    public string Billboard_D_Up = "Billboard_D_Up";
    public string Billboard_E_Down = "Billboard_E_Down";
    public string Billboard_E_Up = "Billboard_E_Up";
    public ShapeSprite? bottomSprite;
    [NotCloned] public Board? firstShape;
    public GameObject? glow;
    /// <summary>On the first cell: the cells of the group not yet hit.</summary>
    public int groupCount;
    public int groupId;
    /// <summary>On the first cell: the other members, in the order found.</summary>
    [NotCloned] public List<Board> groups = new();
    /// <summary>True until this cell is hit.</summary>
    public bool isChange = true;
    public bool isFirst;

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_BOARD;
        bit = Const.ITEM_BOARD;
        base.Init(s);
        isHinder = true;
        _isDock = true;
        canRecycle = false;
        score = 500;
        isChange = true;
        isFirst = false;
        firstShape = null;
        groups = new List<Board>();
        groupCount = 0;
        CUProp = true;
        if (glow is not null && glow.IsAlive) glow.SetActive(true);
    }

    /// <summary>The layout waits one frame, until every piece of the level is in place.</summary>
    public override void InitWithFile(string? name) => Timer.RegisterOnComplete(0, LayOut, this);

    public override int GetGoalType() => Const.GOAL_TYPE["Billboard"];

    public override int GetCurrentState() => isChange ? 0 : 1;

    /// <summary>Groups every billboard of the board, run by the level once the board is built: cells in index order.</summary>
    public static void FindGroups(IReadOnlyList<Slot> cells)
    {
        foreach (var c in cells)
            if (c.IsAlive && c.shape is Board b && b.IsAlive && b.firstShape is null) b.FindGroup(c);
    }

    /// <summary>
    /// Gathers the group of this billboard (the searcher) from a cell: every billboard connected through edges.
    /// Each found cell goes on to its left, right and top neighbours, then the walk goes on downward.
    /// </summary>
    public void FindGroup(Slot? slt)
    {
        while (slt is not null && slt.IsAlive && slt.shape is not null)
        {
            if (slt.shape is not Board b || b.firstShape is not null || b.isFirst) return;
            if (b == this)
            {
                isFirst = true;
                firstShape = this;
                groupCount = 1;
                groupId = slt.index;
            }
            else
            {
                b.isFirst = false;
                b.firstShape = this;
                b.groupId = groupId;
                groupCount++;
                groups.Add(b);
            }
            foreach (var dir in new[] { Direction.Left, Direction.Right, Direction.Top })
                if (LevelManager.GetSlotWithDirection(slt, dir) is { } n) FindGroup(n);
            slt = LevelManager.GetSlotWithDirection(slt, Direction.Down);
        }
    }

    protected override void SetSprite(int quarter, bool x, bool y, int checkDirection, bool right, bool down)
    {
        if (x && y)
        {
            if (CheckByDirection(checkDirection))
            {
                Show(quarter, down ? Billboard_D_Down : Billboard_D_Up, right);
                return;
            }
            Show(quarter, down ? Billboard_C_Down : Billboard_C_Up, right);
            InnerCorner(quarter, right, down);
            if (bottomSprite is not null && bottomSprite.IsAlive) bottomSprite.Transform.LocalPosition = new Vector3(0, 0.48f, 0);
            return;
        }
        if (x)
        {
            Show(quarter, down ? Billboard_B_Down : Billboard_B_Up, right);
            return;
        }
        if (y)
        {
            Show(quarter, down ? Billboard_E_Down : Billboard_E_Up, right);
            return;
        }
        Show(quarter, down ? Billboard_A_Down : Billboard_A_Up, right);
    }

    protected override void OnOverlappedTopLeft() => HideQuarter(TopLeft);

    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType == Const.USE_TYPE.TOUCH || !isChange) return false;
        isChange = false;
        CUProp = false;
        if (glow is not null && glow.IsAlive) glow.SetActive(false);
        quilloSkillPrioritySelf--;
        LevelManager.Session.Collect(this, false);
        ObstacleKit.Sound("item_billboard1");
        ItemFx.Spawn("effect_board_sui", 2f, slot is { } c && c.IsAlive ? c.Transform.Position : Transform.Position);
        if (firstShape is { } first && first.IsAlive)
        {
            first.groupCount--;
            if (first.groupCount <= 0) first.UseOnComplete();
        }
        return true;
    }

    /// <summary>The last cell of the group was hit: every member goes, then the first cell.</summary>
    public void UseOnComplete()
    {
        foreach (var b in groups.ToList())
            if (b.IsAlive) b.Remove();
        if (IsAlive) Remove();
    }

    public override void OnRemoved()
    {
        ObstacleKit.Sound("item_billboard2");
        var p = slot is { } c && c.IsAlive ? c.Transform.Position : Transform.Position;
        ItemFx.Spawn("effect_board_baozha", 2f, p + new Vector3(0.5f, 0.5f, 0));
    }

    public override void UpdateSortingOrder()
    {
        var column = slot is null ? 0 : (int)slot.pos.X;
        ItemRig.Lift(GameObject, orders, order + 10 * ItemRig.Row(this) + column + 10, activeOnly: true);
    }
}

/// <summary>The stone and billboard templates: four quarter renderers on a half-scale node over the cell.</summary>
public static class StoneTemplates
{
    [Template(BoardTemplates.Folder + "Stone")]
    public static GameObject BuildStone()
    {
        var o = BoardTemplates.Item<Stone>("Stone");
        var stone = o.GetComponent<Stone>()!;
        var look = Quarters(o, stone, 1);
        var decal = new GameObject("crack");
        decal.Transform.SetParent(look, false);
        stone.crackSpr = ItemRig.Child(decal.Transform, "decal", Vector3.Zero, 6);
        stone.stateSpr = ItemRig.Child(look, "state", Vector3.Zero, 7);
        var spark = new GameObject("spark");
        spark.Transform.SetParent(look, false);
        var sparkle = spark.AddComponent<ParticleSystem>();
        sparkle.Looping = true;
        sparkle.RateOverTime = 6;
        sparkle.StartColor = new Color(1f, 0.95f, 0.7f);
        sparkle.StartLifetime = new MinMax(0.3f, 0.6f);
        sparkle.StartSpeed = new MinMax(0.2f, 0.6f);
        sparkle.StartSize = new MinMax(0.05f, 0.12f);
        sparkle.ShapeRadius = 0.6f;
        sparkle.Sprite = Resources.Load<Sprite>("Skin1/images/ui/rounded_white");
        sparkle.SortingOrder = 8;
        stone.spark = spark;
        var fx = new GameObject("crackEffect");
        fx.Transform.SetParent(look, false);
        var dust = fx.AddComponent<ParticleSystem>();
        dust.PlayOnAwake = false;
        dust.Duration = 0.4f;
        dust.StartColor = new Color(0.7f, 0.72f, 0.78f);
        dust.StartLifetime = new MinMax(0.3f, 0.6f);
        dust.StartSpeed = new MinMax(1f, 2.5f);
        dust.StartSize = new MinMax(0.06f, 0.14f);
        dust.Gravity = new Vector3(0, -5, 0);
        dust.Bursts.Add(new ParticleBurst(0, 8));
        dust.SimulationSpace = ParticleSimulationSpace.World;
        dust.Sprite = Resources.Load<Sprite>("Skin1/images/ui/rounded_white");
        dust.SortingOrder = 9;
        stone.effectParticle = dust;
        var states = Enumerable.Range(1, 4)
            .Select(n => ("effect_stone_xiaochu" + n, 0.25f, false, ItemRig.Pop(0.25f, 0.04f * n)))
            .ToArray();
        stone.effectAni = fx.AddComponent<Animator>();
        stone.effectAni.Controller = ItemRig.Controller("stone", states);
        return o;
    }

    [Template(BoardTemplates.Folder + "Board")]
    public static GameObject BuildBoard()
    {
        var o = BoardTemplates.Item<Board>("Board");
        var board = o.GetComponent<Board>()!;
        var look = Quarters(o, board, 2);
        board.bottomSprite = ItemRig.Child(look, "bottom", new Vector3(0, -0.02f, 0), 0);
        var glow = ItemRig.Child(look, "glow", Vector3.Zero, 5);
        board.glow = glow.GameObject;
        return o;
    }

    /// <summary>
    /// The quarters of a joined piece under the template's "sprite" node, which is scaled to half so that a quarter
    /// is one unit there; the piece's own sprite becomes the top-left quarter.
    /// </summary>
    private static Transform Quarters(GameObject o, JoinedPiece piece, int order)
    {
        var look = o.Transform.Find("shape_root/sprite")!;
        look.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var main = look.GameObject.GetComponent<ShapeSprite>();
        if (main is not null) GameObject.Destroy(main);
        string[] names = ["top_left", "top_right", "bottom_right", "bottom_left"];
        for (var q = 0; q < 4; q++) piece.sprites[q] = ItemRig.Child(look, names[q], JoinedPiece.RestPositions[q], order);
        piece.sprite = piece.sprites[0];
        return look;
    }
}
