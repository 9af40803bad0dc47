using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;

namespace TileBlast.Items.Obstacles;

/// <summary>
/// The paper plane launcher: the first hit fires two planes, one after the other, at cells that hold pieces the
/// goals still need; each plane hits its cell like a booster, and the launcher goes 2.5 s after the hit.
/// </summary>
public class PaperPlane : Shape
{
    public const float FirstShot = 1.1f, SecondShot = 1.3f, FirstEnding = 2.3f, SecondEnding = 2.5f;

    [NotCloned] public List<QuilloSkillCollect.GoalData> goalList = new();
    public List<ParticleSystem> particles = new();
    public Animator? fire;
    public bool isUse;
    public Transform? takeOffPos;
    [NotCloned] public Slot?[] target = new Slot?[2];
    [NotCloned] public GameObject?[] flys = new GameObject?[2];

    public override void Init(Slot? s)
    {
        typeBit = Const.ITEM_PAPERPLANE;
        bit = Const.ITEM_PAPERPLANE;
        base.Init(s);
        isHinder = true;
        canRecycle = false;
        score = 50;
        isUse = false;
        target = new Slot?[2];
        flys = new GameObject?[2];
        goalList = new List<QuilloSkillCollect.GoalData>();
        ObstacleKit.SetSprite(this, "PaperPlane");
    }

    /// <summary>The colour of the factory's call is not used.</summary>
    public override void Init(Slot? s, int value) => Init(s);

    public override void InitWithFile(string? name) { }

    public override void Reset()
    {
        moveCount = 0;
        base.Reset();
    }

    /// <summary>Any hit launches the planes, once; not twice in one move's stamp (a fresh plane waits while no moves are left).</summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        var now = ItemRig.MovesLeft;
        if (isUse || moveCount == now) return false;
        isUse = true;
        moveCount = now;
        LayerLook.SetAllOrders(this, 300 - 2 * (slot?.index ?? index));
        Transform.SetSiblingIndex(200);
        ObstacleKit.Sound("Item_paperPlane_box");
        PlayEffect();
        var seq = Tween.Sequence().SetTarget(this);
        seq.InsertCallback(FirstShot, () => ShotPlane(0));
        seq.InsertCallback(SecondShot, () => ShotPlane(1));
        seq.InsertCallback(FirstEnding, () => ShotEnding(0));
        seq.InsertCallback(SecondEnding, () =>
        {
            ShotEnding(1);
            if (!IsAlive) return;
            var cell = slot;
            cell?.AcceptsFallInside();
            Remove();
        });
        return true;
    }

    /// <summary>The launch fire: the animator's state, and particles that play whenever they are switched on.</summary>
    public void PlayEffect()
    {
        ItemRig.Play(fire, "UIeffect_paperplane_fire");
        foreach (var p in particles)
        {
            if (!p.IsAlive) continue;
            p.PlayOnAwake = true;
            p.Play();
        }
    }

    /// <summary>Fires plane k at a target cell (none when the board offers no cell at all).</summary>
    public void ShotPlane(int index)
    {
        if (!IsAlive) return;
        target[index] = GetTargetSlot();
        ObstacleKit.Sound("Item_paperPlane_fly");
        var from = takeOffPos is not null && takeOffPos.IsAlive ? takeOffPos.Position : Transform.Position;
        var plane = ItemFx.Spawn(PaperPlaneFlyAnim.EffectName, -1, from);
        flys[index] = plane;
        if (plane is null) return;
        plane.Transform.SetParent(Transform.Parent, true);
        plane.Transform.Position = from;
        foreach (var s in plane.GetComponentsInChildren<ShapeSprite>(true)) s.SortingOrder = 500;
        plane.GetComponent<PaperPlaneFlyAnim>()?.Init(target[index]);
    }

    /// <summary>Plane k arrives: its target is hit like a booster hit, and the plane goes.</summary>
    public void ShotEnding(int index)
    {
        if (target[index] is { } cell)
        {
            LevelManager.TryUseShape(cell, Const.USE_TYPE.PROP, 0, null);
            target[index] = null;
        }
        if (flys[index] is { } plane)
        {
            ItemRig.Free(plane);
            flys[index] = null;
        }
        ObstacleKit.Sound("Item_paperPlane_hit");
    }

    /// <summary>A cell of a goal that still needs pieces, chosen as the mascot skill chooses; a random plain cube without one.</summary>
    public Slot? GetTargetSlot()
    {
        if (goalList.Count == 0) SortGoalList();
        var candidates = goalList.Where(g => BoardSession.GoalCount(g.type) > 0).ToList();
        return LevelManager.GetQuilloSkillSlot(candidates);
    }

    /// <summary>
    /// The goals still open that a piece on the board serves, with that piece's priority and weight, highest priority
    /// first (entries of equal priority keep the order they were found in).
    /// </summary>
    public void SortGoalList()
    {
        foreach (var (type, left) in LevelManager.Session.RemainGoals())
        {
            if (left < 1) continue;
            if (LevelManager.GetShapeByGoalType(type) is not { } s) continue;
            goalList.Add(new QuilloSkillCollect.GoalData(type, s.quilloSkillPriority, s.quilloSkillWeight));
        }
        for (var pass = 0; pass < goalList.Count; pass++)
            for (var i = 0; i + 1 < goalList.Count - pass; i++)
                if (goalList[i].priority < goalList[i + 1].priority) (goalList[i], goalList[i + 1]) = (goalList[i + 1], goalList[i]);
    }

    /// <summary>Nothing calls this; the launcher does not react at the end of a move.</summary>
    public void UseFinish(object? payload) { }

    /// <summary>The launcher counts for no goal, so its removal collects nothing.</summary>
    public override int GetGoalType() => 0;

    protected override void OnDestroy()
    {
        foreach (var p in flys) ItemRig.Free(p);
        base.OnDestroy();
    }
}

/// <summary>
/// Steers a flying paper plane: two curves give its x and y over time, from the take-off point through a point up
/// and to the left to the target cell, reached at 1.2 s and held; after 0.4 s it turns toward the target.
/// </summary>
public sealed class PaperPlaneFlyAnim : Component
{
    public const string EffectName = "UIeffect_paperplane_fly";
    public const float ArrivalTime = 1.2f;

    public AnimationCurve curveX = DefaultCurve();
    public AnimationCurve curveY = DefaultCurve();
    public AnimationCurve arc = AnimationCurve.Linear(0, 0, 1, 1);
    public Vector2 direction;
    public Vector3 target;
    public Vector3 side;
    public Quaternion target_value;
    public float timer;
    public float arcTimer;
    public float x, y;
    public bool isShot;

    /// <summary>The template's curves: three keys, the middle one is replaced at each launch.</summary>
    private static AnimationCurve DefaultCurve() => new(new Keyframe(0, 0), new Keyframe(0.5f, 0), new Keyframe(ArrivalTime, 0));

    /// <summary>
    /// Starts a flight to a cell. Without a cell the plane turns back to its take-off point (it hits nothing and is
    /// taken away on schedule).
    /// </summary>
    public void Init(Slot? targetSlot)
    {
        side = Transform.Position;
        target = targetSlot is not null && targetSlot.IsAlive ? targetSlot.Transform.Position : side;
        timer = 0;
        arcTimer = 0;
        SetKeys(curveX, side.X, side.X - 3, target.X);
        SetKeys(curveY, side.Y, side.Y + 3, target.Y);
        isShot = true;
    }

    private static void SetKeys(AnimationCurve c, float start, float middle, float end)
    {
        while (c.Length < 3) c.AddKey(new Keyframe(c.Length == 0 ? 0 : c[c.Length - 1].Time + 0.1f, 0));
        c.MoveKey(0, new Keyframe(0, start));
        c.MoveKey(1, new Keyframe(0.5f, middle));
        c.MoveKey(c.Length - 1, new Keyframe(ArrivalTime, end));
    }

    protected override void OnEnable() => isShot = false;

    protected override void Update()
    {
        if (!isShot) return;
        if (timer > 0.4f) CtlLookAt(target, false, 0);
        x = curveX.Evaluate(timer);
        y = curveY.Evaluate(timer);
        Transform.Position = new Vector3(x, y, 0);
        timer += Time.DeltaTime;
    }

    /// <summary>Turns the plane toward a point over 0.5 s (a new turn each frame).</summary>
    public void CtlLookAt(Vector3 goal, bool isSide, float time)
    {
        _ = isSide; _ = time;
        var p = Transform.Position;
        direction = new Vector2(goal.X - p.X, goal.Y - p.Y);
        var a = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        Tweens.Kill(Transform);
        Transform.LocalRotateTo(a - 140f, 0.5f);
    }

    /// <summary>−1 or 0 at random; nothing calls it.</summary>
    public static int GetRandomNum() => GameRandom.Range(-1, 1);
}

/// <summary>The launcher template: the box, its launch fire, its sparks and the point the planes leave from.</summary>
public static class PaperPlaneTemplates
{
    [Template(BoardTemplates.Folder + "PaperPlane")]
    public static GameObject BuildPaperPlane()
    {
        var o = BoardTemplates.Item<PaperPlane>("PaperPlane");
        var plane = o.GetComponent<PaperPlane>()!;
        var body = o.Transform.Find("shape_root/sprite")!;
        plane.fire = ItemRig.AnimateSprite(o, ItemRig.Controller("paperplane",
            ("UIeffect_paperplane_idle", 1f, true, ItemRig.Rest),
            ("UIeffect_paperplane_fire", 1.1f, false, Shiver)));
        var launch = new GameObject("takeOffPos");
        launch.Transform.SetParent(body, false);
        launch.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        plane.takeOffPos = launch.Transform;
        var sparks = new GameObject("sparks");
        sparks.Transform.SetParent(body, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Duration = 1.1f;
        ps.RateOverTime = 18;
        ps.StartColor = new Color(1f, 0.8f, 0.35f);
        ps.StartLifetime = new MinMax(0.3f, 0.6f);
        ps.StartSpeed = new MinMax(1f, 2f);
        ps.StartSize = new MinMax(0.05f, 0.12f);
        ps.Direction = 90;
        ps.Spread = 50;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Sprite = Resources.Load<Sprite>("Skin1/images/ui/rounded_white");
        ps.SortingOrder = 20;
        plane.particles.Add(ps);
        return o;
    }

    /// <summary>The box shivers harder until the planes leave.</summary>
    private static void Shiver(GameObject o, float t)
    {
        var k = Math.Clamp(t / 1.1f, 0, 1);
        o.Transform.LocalEulerZ = MathF.Sin(t * 60f) * 6f * k;
        o.Transform.LocalScale = new Vector3(1 + 0.06f * k, 1 + 0.06f * k, 1);
    }
}
