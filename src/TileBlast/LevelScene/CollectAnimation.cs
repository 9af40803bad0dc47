using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework.Easing;
using TileBlast.Framework.Notices;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// A pooled flight that carries a copy of one collected piece's look from its cell to its goal cell. Flights are
/// queued during a frame and dispatched together at its end; each orders itself within its batch (column after
/// column from the end nearer the target), runs its entrance and follows a curve that converges on the target,
/// and on arrival lets the registry count the piece.
/// </summary>
public abstract class CollectAnimation
{
    /// <summary>True until the tutorial has been told about the first landing of a goal piece in this attempt.</summary>
    public static bool isNewhand = true;

    public CollectionManager master = null!;
    public Slot? referenceSlot;
    public int itemType;
    public GameObject? renderNode;
    public Vector2 targetPos;
    public Vector2 MiddlePoint;
    public float CurveDuration;
    public AutoEaseType easeType = AutoEaseType.QuadOut;
    public float GoalImageScale = 0.8f;
    public float MinX, MaxX;
    public int[] MinYForX = [];
    public bool StartFromLeft = true;
    public float XDistance, YDistance;
    public float YDelayMul = 0.3f, YDelayMin = -0.5f;
    public Timer? timer;
    public bool isQuilloCollect;
    public bool IsFree;
    public bool autoPlay = true;

    /// <summary>Where the flight's piece is: the visual's position, or its own when the piece left no visual.</summary>
    private Vector3 _position;

    public Vector3 Position
    {
        get => renderNode.Alive() ? renderNode!.Transform.Position : _position;
        set
        {
            _position = value;
            if (renderNode.Alive()) renderNode!.Transform.Position = value;
        }
    }

    /// <summary>The pool name (strategy) of a goal type.</summary>
    public static string StrategyName(int goalType)
    {
        string? name = null;
        foreach (var (n, v) in Const.GOAL_TYPE) if (v == goalType) { name = n; break; }
        return name switch
        {
            "Duck" or "GiantDuck" or "GummyBear" or "GiantGummyBear" => "DuckCollectStrategy",
            "Carrot" => "CarrotCollectStrategy",
            "Penguin" => "PenguinCollectStrategy",
            "Bird" => "BirdCollectStrategy",
            "Ufo" => "UfoCollectStrategy",
            "Gift" => "RingBoxCollectStrategy",
            _ => nameof(SolidColorCollectStrategy),
        };
    }

    /// <summary>A new flight of the named strategy (the pool name), reset for the piece.</summary>
    public static CollectAnimation Make(string strategy, Shape shape, CollectionManager master)
    {
        CollectAnimation flight = strategy switch
        {
            nameof(DuckCollectStrategy) => new DuckCollectStrategy(),
            nameof(CarrotCollectStrategy) => new CarrotCollectStrategy(),
            nameof(PenguinCollectStrategy) => new PenguinCollectStrategy(),
            nameof(BirdCollectStrategy) => new BirdCollectStrategy(),
            nameof(UfoCollectStrategy) => new UfoCollectStrategy(),
            nameof(RingBoxCollectStrategy) => new RingBoxCollectStrategy(),
            _ => new SolidColorCollectStrategy(),
        };
        flight.RestAnimation(shape, master, false);
        return flight;
    }

    /// <summary>Resets the flight for another piece.</summary>
    public virtual void RestAnimation(Shape shape, CollectionManager registry, bool isDiamond)
    {
        _ = isDiamond;
        isQuilloCollect = false;
        GoalImageScale = 0.8f;
        master = registry;
        referenceSlot = shape.slot;
        itemType = shape.GetGoalType();
        _position = shape.Transform.Position;
        renderNode = shape.GetGoalNode();
        SetLayer(renderNode, "render_max_group", null);
        if (itemType is >= 12 and <= 17) SetCubeLayer(shape);
        YDelayMul = 0.3f;
        YDelayMin = -0.5f;
        var t = registry.GetTargetPosition(itemType);
        targetPos = new Vector2(t.X, t.Y);
    }

    private void SetCubeLayer(Shape shape)
    {
        var cell = referenceSlot;
        if (cell is null) return;
        var column = (int)cell.pos.X;
        var lowest = (int)cell.pos.Y;
        var group = LevelManager.GetGroupBySlot(cell);
        if (group.Count > 0)
        {
            lowest = int.MaxValue;
            foreach (var c in group)
                if ((int)c.pos.X == column) lowest = Math.Min(lowest, (int)c.pos.Y);
            if (lowest == int.MaxValue) lowest = (int)cell.pos.Y;
        }
        _ = shape;
        SetLayer(renderNode, SortingLayers.Default, lowest * 10 + 1 + (int)cell.pos.Y);
    }

    /// <summary>Puts every look under the node on a sorting layer (and order, when given).</summary>
    public static void SetLayer(GameObject? node, string layer, int? order)
    {
        if (!node.Alive()) return;
        // Two walks over the tree, inactive parts too (every flight starts here: no lists are made).
        SetSpriteLayers(node!.Transform, layer, order);
        SetRendererLayers(node.Transform, layer, order);
    }

    private static void SetSpriteLayers(Transform t, string layer, int? order)
    {
        var components = t.GameObject.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is not ShapeSprite s || !s.IsAlive) continue;
            s.SortingLayerName = layer;
            if (order is { } o) s.SortingOrder = o;
        }
        for (var i = 0; i < t.ChildCount; i++) SetSpriteLayers(t.GetChild(i), layer, order);
    }

    private static void SetRendererLayers(Transform t, string layer, int? order)
    {
        var components = t.GameObject.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is not SpriteRenderer s || !s.IsAlive) continue;
            s.SortingLayerName = layer;
            if (order is { } o) s.SortingOrder = o;
        }
        for (var i = 0; i < t.ChildCount; i++) SetRendererLayers(t.GetChild(i), layer, order);
    }

    /// <summary>Places the flight within its batch and starts it.</summary>
    public void InsertDelays(List<CollectAnimation> batch)
    {
        MinX = 1000;
        MaxX = -1000;
        // One entry per board column: boards wider than nine columns order their flights too.
        // A pooled flight keeps its array while the board keeps its width.
        var columns = Math.Max(9, LevelManager.gridWidth);
        if (MinYForX.Length != columns) MinYForX = new int[columns];
        Array.Fill(MinYForX, 10);
        Slot? left = null, right = null;
        foreach (var f in batch)
        {
            if (f.referenceSlot is not { } cell) continue;
            var p = cell.pos;
            if (p.X < MinX) { MinX = p.X; left = cell; }
            if (p.X > MaxX) { MaxX = p.X; right = cell; }
            var col = Math.Clamp((int)p.X, 0, MinYForX.Length - 1);
            MinYForX[col] = Math.Min(MinYForX[col], (int)p.Y);
        }
        if (left is not null && right is not null)
            StartFromLeft = targetPos.X - left.Transform.Position.X <= right.Transform.Position.X - targetPos.X;
        if (referenceSlot is { } own)
        {
            var col = Math.Clamp((int)own.pos.X, 0, MinYForX.Length - 1);
            YDistance = own.pos.Y - MinYForX[col];
            XDistance = StartFromLeft ? own.pos.X - MinX : MaxX - own.pos.X;
        }
        if (autoPlay) StartAnimation();
    }

    public virtual void StartAnimation() { }

    /// <summary>Seconds from the start of the flight to the start of its curve (its entrance and batch wait).</summary>
    public float CurveStart { get; protected set; }

    /// <summary>
    /// The start every goal flight shares: a flight whose cell is gone counts its piece at once and does no more;
    /// any other is one more flight in the air towards its goal. The curve eases out again.
    /// </summary>
    protected bool Begin()
    {
        if (referenceSlot is null || !referenceSlot.IsAlive)
        {
            CountWithoutFlight();
            return false;
        }
        master.IncreaseActiveCollectAnimationtCount(itemType);
        return true;
    }

    protected static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>How far inside the edges of the view a flying piece's centre stays, in world units.</summary>
    public const float FrameMargin = 0.6f;

    /// <summary>
    /// A point of a flight's path kept inside the camera's view (less <see cref="FrameMargin"/>): a drop or a swing
    /// that would take the piece off the screen turns at the edge instead. The piece's path is a blend of its own
    /// place, such points and the goal, so the whole flight stays in the frame. Unchanged without a camera.
    /// </summary>
    public static Vector2 InFrame(Vector2 p)
    {
        if (Camera.Main is not { } cam) return p;
        var lo = cam.ViewportToWorldPoint(new Vector3(0, 0, 0));
        var hi = cam.ViewportToWorldPoint(new Vector3(1, 1, 0));
        var (x0, x1) = (MathF.Min(lo.X, hi.X) + FrameMargin, MathF.Max(lo.X, hi.X) - FrameMargin);
        var (y0, y1) = (MathF.Min(lo.Y, hi.Y) + FrameMargin, MathF.Max(lo.Y, hi.Y) - FrameMargin);
        if (x0 > x1 || y0 > y1) return p;
        return new Vector2(Math.Clamp(p.X, x0, x1), Math.Clamp(p.Y, y0, y1));
    }

    /// <summary>The sideways offset of the control point: the distance divided, widened to the minimum either way.</summary>
    protected static float SideOffset(float dx, float divisor, float min)
    {
        var b = dx / divisor;
        if (b < 0 && b > -min) b = -min;
        if (b >= 0 && b < min) b = min;
        return b;
    }

    /// <summary>
    /// The tilt and the spin of a piece leaping out of its item: the spin turns the other way in four cases of ten,
    /// and the tilt, when it is drawn, lies anywhere within its size either way. The level tester always gets the
    /// configured values.
    /// </summary>
    protected static (float Tilt, float Spin) Spin(float tilt, float spin, bool drawTilt)
    {
        if (RobotHelper.IsInRobotState) return (tilt, spin);
        if (drawTilt) tilt = GameRandom.Range(-tilt, tilt);
        if (GameRandom.Range(0, 10) >= 6) spin = -spin;
        return (tilt, spin);
    }

    public void BeforeCollect() => StartMoveToTarget(CurveDuration, MiddlePoint, targetPos);

    /// <summary>Follows the curve from the current position through the control point to the target.</summary>
    public virtual void StartMoveToTarget(float duration, Vector2 control, Vector2 target)
    {
        control = InFrame(control);
        // The curve's state lives on the flight, which is pooled: only one curve timer runs at a time (the last one
        // is cancelled here), so one step callback made once serves every flight of this object.
        _curve = new Curve(duration, control, target, AutoEase.FromType(easeType));
        timer?.Cancel();
        timer = null;
        timer = Timer.Register(500, null, _curveStep ??= CurveStep, true);
    }

    private record struct Curve(float Duration, Vector2 Control, Vector2 Target, Easer Ease)
    {
        public float Elapsed;
    }

    private Curve _curve;
    private Action<float>? _curveStep;

    private void CurveStep(float _)
    {
        try
        {
            var p = Position;
            ref var c = ref _curve;
            if (c.Elapsed >= c.Duration)
            {
                MoveCompleted();
                return;
            }
            c.Elapsed = MathF.Min(c.Duration, c.Elapsed + Time.DeltaTime);
            var e = c.Ease(c.Duration <= 0 ? 1 : c.Elapsed / c.Duration);
            var u = 1 - e;
            var q = u * u * new Vector2(p.X, p.Y) + 2 * e * u * c.Control + e * e * c.Target;
            Position = new Vector3(q, 0);
        }
        catch (Exception ex)
        {
            timer?.Cancel();
            Log.Error("collectAnimation" + ex.Message);
            HookFailures.Notify(ex, "collect animation");
            MoveCompleted();
        }
    }

    /// <summary>The flight has landed: it is free again, the registry counts the piece and the visual goes.</summary>
    public virtual void MoveCompleted()
    {
        if (IsFree) return;
        IsFree = true;
        NewHandGuide();
        timer?.Cancel();
        timer = null;
        master.MoveCompleted(this);
        DestroyVisual();
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_COLLECTION_ANI_FINISH, null);
    }

    protected void DestroyVisual()
    {
        if (renderNode.Alive())
        {
            renderNode!.Transform.KillTweens();
            GameObject.Destroy(renderNode!);
        }
        renderNode = null;
    }

    /// <summary>Tells a tutorial step that waits for a goal piece about the first landing.</summary>
    public void NewHandGuide()
    {
        if (!isNewhand || GameFacade.InstanceScene is not { } scene || !scene.TutorialWaitsForGoal()) return;
        isNewhand = false;
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_OPEN_SECOND_GUIDE_WINDOW, "isShowGoal");
    }

    /// <summary>
    /// A flight whose cell is gone before it starts: the piece the registry accepted is counted at once, the visual
    /// goes and the flight is free again.
    /// </summary>
    protected void CountWithoutFlight()
    {
        IsFree = true;
        DestroyVisual();
        if (!isQuilloCollect) master.OnGoalHit(itemType);
    }
}

/// <summary>
/// The flight of cubes, diamonds and every goal without an entrance of its own: a straight drop below the cell,
/// then a swing through a control point beside and below the drop point into the goal cell, shrinking to 0.8.
/// </summary>
public sealed class SolidColorCollectStrategy : CollectAnimation
{
    private static float C(string key) => Const.CollectAniConfig.SolidConfig[key];

    public override void StartAnimation()
    {
        var renderPos = Position;
        if (referenceSlot is null || !referenceSlot.IsAlive)
        {
            CountWithoutFlight();
            return;
        }
        if (isQuilloCollect)
        {
            // A piece for the mascot meter flies into the meter's goal icon and arrives small.
            if (QuilloSkillCollect.Instance.goal is { IsAlive: true } icon) targetPos = new Vector2(icon.Position.X, icon.Position.Y);
            GoalImageScale = 0.4f;
        }
        else master.IncreaseActiveCollectAnimationtCount(itemType);
        var target = targetPos;
        var p = new Vector2(renderPos.X, renderPos.Y);
        var drop = InFrame(new Vector2(p.X, p.Y - (C("_Solid_YOffset") + YDistance)));
        var b = (p.X - target.X) / C("_Solid_MidPoint_XOffsetDiv");
        var minX = C("_Solid_MidPoint_minX");
        if (b < 0 && b > -minX) b = -minX;
        if (b >= 0 && b < minX) b = minX;
        var control = new Vector2(drop.X - b, drop.Y - (C("_Solid_MidPoint_defaultY") + C("_Solid_MidPoint_YOffsetMul") * YDistance));
        MiddlePoint = control;
        CurveDuration = C("_Solid_CurveTimeMul") * (Vector2.Distance(drop, control) + Vector2.Distance(target, control));
        var d = C("_Solid_DownTimeMul") * (C("_Solid_YOffset") + YDistance);
        DropTime = d;
        var delay = XDistance > 0 ? XDistance * C("_Solid_XDelay") : 0;
        StartDelay = delay;
        CurveStart = delay + d;

        if (!renderNode.Alive())
        {
            // No visual: the piece still travels the same path and time on its own position.
            var seqBare = Tween.Sequence();
            if (delay > 0) seqBare.AppendInterval(delay);
            seqBare.Append(Tween.To(() => Position, v => Position = v, new Vector3(drop, 0), d).Ease(Ease.Linear).OnComplete(BeforeCollect));
            return;
        }
        var visual = renderNode!.Transform;
        var seq = Tween.Sequence();
        if (delay > 0) seq.AppendInterval(delay);
        seq.Append(visual.MoveTo(new Vector3(drop, 0), d).Ease(Ease.Linear).OnComplete(BeforeCollect));
        seq.Join(visual.ScaleTo(GoalImageScale, d + CurveDuration).Ease(Ease.Linear));
        var xd = XDistance;
        seq.InsertCallback(d + xd * C("_Solid_XDelay"), () =>
            SetLayer(renderNode, "render_top_group", 100 - 10 * (int)MathF.Round(xd) - (int)renderPos.Y));
        seq.Ease(Ease.Linear);
    }

    /// <summary>The batch delay and drop time of the last start (for the level's checks and tests).</summary>
    public float StartDelay { get; private set; }
    public float DropTime { get; private set; }

    public override void MoveCompleted()
    {
        if (!isQuilloCollect)
        {
            base.MoveCompleted();
            return;
        }
        if (IsFree) return;
        IsFree = true;
        timer?.Cancel();
        timer = null;
        DestroyVisual();
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_QUILLO_SKILL_COLLECT_HIT_GOAL, null);
    }
}
