using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Timers;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Items.Specials;
using TileBlast.Player;
using TileBlast.Player.Analytics;

namespace TileBlast.LevelScene;

/// <summary>
/// The in-level tutorial: plays the level file's "Guide" steps one after the other. A step darkens the screen but
/// for the cells, the goal panel, the move counter or the booster button it teaches, shows a tip bubble with the
/// mascot and can add a pointing hand and arrows. A normal tip closes on any tap; a forced tip takes only a tap on a
/// highlighted cell, which plays the move; a booster step waits for its button. Between steps the board plays the
/// move out, and the next step opens when the board has settled or a goal piece has reached its counter.
/// </summary>
public sealed class NewHandGuidewindow : ViewComponent
{
    public const string TemplatePath = "prefabs/game_prefabs/newHandGuide";
    /// <summary>The tag of the tutorial's tap-catching mask: the level hands the taps that end on it to the tutorial.</summary>
    public const string GuideTag = "Guide";
    public const string NoTipText = "No Guide Tip Text!!!";
    public const string BadHandSlot = "slot is out of range or slot is not shape";
    public const string HandClick = "UIeffect_hand_click_2";
    public const string MascotStart = "Animation_Quillo_Guide_start";
    public static readonly string[] aniNam = ["Animation_Quillo_Guide_01", "Animation_Quillo_Guide_02"];
    /// <summary>The level's booster buttons by the frame a step shows over them (hammer, glove, anvil, shuffle).</summary>
    public static readonly string[] BoosterButtons = ["booster/hammer", "booster/glove", "booster/anvil", "booster/shuffle"];
    public const float RearmDelay = 0.5f, TipSlide = 0.4f, TipDrop = 100;

    [NotCloned] public List<NewHandGuideConfig> configs = new();
    public int nowGuideIndex = -1;
    /// <summary>The current step; null once the tutorial has ended.</summary>
    [NotCloned] public NewHandGuideConfig? nowConfig;
    /// <summary>The player's saved current level, read once at the start (not necessarily the level played).</summary>
    public int level;
    /// <summary>Why the level's steps were refused (then the tutorial does not run); null when they were read.</summary>
    [NotCloned] public string? Problem;

    // ----- what the level screen lends -----
    [NotCloned] public GameLevelScene? scene;
    [NotCloned] public RectTransform? goal, step;
    [NotCloned] public Boosters.GameBottomView? bottom;
    [NotCloned] public Boosters.GamePropView? prop;

    // ----- its own parts -----
    /// <summary>The darkening over the screen, with the bright holes of the step; it catches every tap.</summary>
    public GuideMask? maskBg;
    /// <summary>The frames over the hammer, glove, anvil and shuffle buttons (the mask's children 0 to 3).</summary>
    public RectTransform[] boosterFrames = new RectTransform[4];
    /// <summary>The cut-out over a booster button: taps inside it reach the button.</summary>
    public RectTransform? maskNode;
    public RectTransform? tip, tip_btn;
    public Text? lab, tip_btn_lab;
    public Transform[] quilloAnimation = new Transform[2];
    public Transform[] smallArrows = new Transform[2];
    public RectTransform? hand, arrow_big, arrow_small;
    [NotCloned] public RectTransform? nowHand;
    [NotCloned] public List<RectTransform> arrowBs = new();
    [NotCloned] public List<Shape> items = new();
    /// <summary>The board's cells (the tutorial's slot indices count into it).</summary>
    [NotCloned] public static List<Slot>? slots;

    [NotCloned] private Tween? _tween;
    [NotCloned] private Timer? _rearm;
    private bool _started, _forwarding;

    /// <summary>The tutorial has started (a view runs one play of its level).</summary>
    public bool Started => _started;

    /// <summary>A step is showing and takes the taps; the level refuses every tap but the one the tutorial passes on.</summary>
    public bool BlocksTaps => !_forwarding && IsAlive && GameObject.ActiveSelf && nowConfig is not null;

    /// <summary>The step just answered waits for the board to settle.</summary>
    public bool WaitsForFall => Waits(GuideTwiceEvent.FallFinish);

    /// <summary>The step just answered waits for a goal piece at its counter.</summary>
    public bool WaitsForGoal => Waits(GuideTwiceEvent.CollectGoal);

    private bool Waits(GuideTwiceEvent e) => IsAlive && !GameObject.ActiveSelf && nowConfig is { } c && c.nextGuideEvent == e;

    private static string SavedLevelText(int level) => level.ToString(CultureInfo.InvariantCulture);

    // ----- start -----

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        Init();
        EditConfig();
        if (Problem is not null)
        {
            Log.Error($"level {scene?.currentLevel.ToString(CultureInfo.InvariantCulture)}: its tutorial does not run: {Problem}");
            nowConfig = null;
            Hide();
            return;
        }
        scene ??= Startup.GameFacade.InstanceScene;
        goal = scene?.infoView?.goalRoot?.Parent as RectTransform;
        step = scene?.infoView?.moveText?.Transform.Parent as RectTransform;
        bottom = scene?.bottomView;
        prop = scene?.propView;
        maskBg?.GameObject.SetActive(true);
        if (maskNode is not null) maskNode.SizeDelta = Vector2.Zero;
        tip?.GameObject.SetActive(false);
        tip_btn?.GameObject.SetActive(false);
        arrow_big?.GameObject.SetActive(false);
        arrow_small?.GameObject.SetActive(false);
        if (hand is not null)
        {
            hand.GameObject.SetActive(false);
            hand.LocalScale = new Vector3(0.5f, 0.5f, 1);
        }
        if (arrow_big is not null) arrow_big.LocalScale = new Vector3(0.8f, 0.8f, 1);
        SendNotification(Const.Event.NOTICE_GUIDE_START);
        OpenGuideWindow(null);
        SetPropCount();
        RegisterListener(Const.Event.NOTICE_OPEN_SECOND_GUIDE_WINDOW, OpenGuideWindow);
    }

    /// <summary>Reads the level's steps; a malformed step, or one naming a cell the board does not have, refuses them all.</summary>
    public void EditConfig()
    {
        configs = new List<NewHandGuideConfig>();
        nowGuideIndex = -1;
        level = UserInfoModel.Current?.currentLevel ?? 1;
        slots = LevelManager.slots;
        var (steps, problem) = NewHandGuideConfig.ParseAll(scene?.level?.data?["Guide"]);
        Problem = problem;
        if (steps is null) return;
        var count = slots?.Count ?? 0;
        for (var i = 0; i < steps.Count; i++)
            foreach (var s in steps[i].NamedSlots())
                if (s < 0 || s >= count)
                {
                    Problem = $"step {(i + 1).ToString(CultureInfo.InvariantCulture)}: slot {s.ToString(CultureInfo.InvariantCulture)} is not a cell of the board";
                    return;
                }
        configs = steps;
    }

    /// <summary>The owned counts of the hammer, glove, anvil and shuffle on the level's booster bar.</summary>
    public void SetPropCount() => bottom?.SetPropCount(null);

    // ----- steps -----

    /// <summary>Opens the next step, or ends the tutorial after the last (in level 1 a three-step guide shows two).</summary>
    public void OpenGuideWindow(object? data)
    {
        _ = data;
        nowGuideIndex++;
        FallManager.SetCanSwallow(true);
        SendNotification(Const.Event.NOTICE_CHANGE_SWALLOW, false);
        if ((configs.Count == 3 && level == 1 && nowGuideIndex == 2) || nowGuideIndex >= configs.Count)
        {
            nowConfig = null;
            CloseGuide(false);
            return;
        }
        ResetWindow();
        maskBg?.GameObject.SetActive(true);
        GameObject.SetActive(true);
        BIClientLog.BI_HALL_GUIDE_SHOW(SavedLevelText(level) + "_" + (nowGuideIndex + 1).ToString(CultureInfo.InvariantCulture));
        ShowConfig(nowGuideIndex);
    }

    public void ShowConfig(int index)
    {
        if (index >= configs.Count)
        {
            nowConfig = null;
            CloseGuide(true);
            return;
        }
        _rearm?.Cancel();
        _rearm = Timer.RegisterOnComplete(RearmDelay, () =>
        {
            FallManager.isNewhand = true;
            CollectAnimation.isNewhand = true;
        }, this);
        var c = configs[index];
        nowConfig = c;
        arrowBs = new List<RectTransform>();
        var cells = slots ?? new List<Slot>();
        maskBg?.ClearHoles();
        foreach (var f in boosterFrames) f?.GameObject.SetActive(false);

        if (c.guideType == GuideType.Props && c.highLightSlots.Count == 0) FrameBooster(c.propType);
        if (c.guideType == GuideType.MixCubes)
        {
            // The first special of the board joins the highlighted cells and takes the hand.
            var special = cells.FirstOrDefault(s => s.shape is ComboItem);
            if (special is not null && !c.highLightSlots.Contains(special.index))
            {
                c.highLightSlots.Add(special.index);
                c.handSlotPos = special.index;
            }
        }
        items.Clear();
        if (c.guideType != GuideType.Props)
            foreach (var cell in cells)
            {
                if (cell.shape is not { } piece) continue;
                items.Add(piece);
                if (piece.bit == c.highLightHinder && !c.highLightSlots.Contains(cell.index)) HoleOverCell(cell);
            }
        foreach (var s in c.highLightSlots)
            if (s >= 0 && s < cells.Count) HoleOverCell(cells[s]);
        if (c.highLightGoal && goal is not null) maskBg?.AddHole(LocalRect(goal), true);
        if (c.highLightStep && step is not null) maskBg?.AddHole(LocalRect(step), true);

        ShowTip(c, cells);
        ShowHand(c, cells);
        arrow_big?.GameObject.SetActive(false);
        arrow_small?.GameObject.SetActive(false);
        if (c.arrowActive)
            for (var i = 0; i < c.arrowCount; i++)
            {
                var big = c.arrowTypes[i] >= ArrowType.BigToLeft;
                var template = big ? arrow_big : arrow_small;
                if (template is null) continue;
                var arrow = (RectTransform)GameObject.Instantiate(template.GameObject, template.Parent).Transform;
                arrow.GameObject.Name = "arrow" + i.ToString(CultureInfo.InvariantCulture);
                arrow.LocalEulerZ = ((int)c.arrowTypes[i] % 4) switch { 0 => 270, 1 => 90, 2 => 180, _ => 0 };
                SetArrow(arrow, i);
            }
    }

    /// <summary>The step's booster button gets its frame and the cut-out; a tap inside the cut-out reaches the button.</summary>
    private void FrameBooster(GuidePropType type)
    {
        var i = type switch { GuidePropType.Glove => 1, GuidePropType.Anvil => 2, GuidePropType.Shuffle => 3, _ => 0 };
        if (bottom?.props[i] is not { } button || button.Transform is not RectTransform target || maskNode is null) return;
        var r = LocalRect(target);
        maskNode.LocalPosition = new Vector3(r.Center.X, r.Center.Y, 0);
        maskNode.SizeDelta = r.Size;
        if (boosterFrames[i] is { } frame)
        {
            frame.GameObject.SetActive(true);
            frame.LocalPosition = maskNode.LocalPosition;
            frame.SizeDelta = r.Size + new Vector2(28, 28);
        }
        maskBg?.AddHole(r, true);
    }

    private void HoleOverCell(Slot cell)
    {
        if (Transform is not RectTransform root) return;
        var cam = BoardCamera;
        var p = cell.Transform.Position;
        var a = ToLocal(root, RectTransformUtility.WorldToScreenPoint(cam, p - new Vector3(0.5f, 0.5f, 0)));
        var b = ToLocal(root, RectTransformUtility.WorldToScreenPoint(cam, p + new Vector3(0.5f, 0.5f, 0)));
        maskBg?.AddHole(Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), false);
    }

    private static Camera? BoardCamera => CameraHelper.CurrentCamera ?? Camera.Main;

    private static Vector2 ToLocal(RectTransform root, Vector2 screen)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, screen, root.GameObject.GetComponentInParent<Canvas>()?.EventCamera, out var l);
        return l;
    }

    /// <summary>Where a cell's centre lies on the tutorial's screen.</summary>
    private Vector2 CellPoint(Slot cell) =>
        Transform is RectTransform root ? ToLocal(root, RectTransformUtility.WorldToScreenPoint(BoardCamera, cell.Transform.Position)) : Vector2.Zero;

    /// <summary>An element of the level screen as a rectangle of the tutorial's screen.</summary>
    private Rect LocalRect(RectTransform target)
    {
        if (Transform is not RectTransform root) return default;
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var cam = target.GameObject.GetComponentInParent<Canvas>()?.EventCamera;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = ToLocal(root, RectTransformUtility.WorldToScreenPoint(cam, c));
            min = Vector2.Min(min, l);
            max = Vector2.Max(max, l);
        }
        return Rect.FromMinMax(min, max);
    }

    private void ShowTip(NewHandGuideConfig c, List<Slot> cells)
    {
        tip?.GameObject.SetActive(false);
        tip_btn?.GameObject.SetActive(false);
        var forced = c.tipType == TipType.ForceType;
        var bubble = forced ? tip : tip_btn;
        if (bubble is null) return;
        bubble.GameObject.SetActive(true);
        var y = 0f;
        if (c.tipFollowType == TipFollowType.Slot && c.TipFollowSlotPos >= 0 && c.TipFollowSlotPos < cells.Count) y = CellPoint(cells[c.TipFollowSlotPos]).Y;
        y += c.tipPosY;
        bubble.KillTweens();
        bubble.LocalPosition = new Vector3(0, y, 0);
        var label = forced ? lab : tip_btn_lab;
        if (label is not null)
        {
            var text = Guide.data is { } table && table.ContainsKey(c.tipText) ? Guide.GetWord(c.tipText) : null;
            label.text = string.IsNullOrEmpty(text) ? NoTipText : text;
        }
        if (forced) PlayGuideAni(bubble, 1, 0, y - TipDrop, TipSlide, false, 0, 0);
        else PlayGuideAni(bubble, 0, 0, y - TipDrop, TipSlide, true, 100, 115);
    }

    private void ShowHand(NewHandGuideConfig c, List<Slot> cells)
    {
        if (nowHand.Alive()) nowHand!.GameObject.SetActive(false);
        if (!c.handActive || hand is null) return;
        var clone = (RectTransform)GameObject.Instantiate(hand.GameObject, hand.Parent).Transform;
        clone.GameObject.Name = "nowHand";
        clone.GameObject.SetActive(true);
        if (nowHand.Alive()) GameObject.Destroy(nowHand!.GameObject);
        nowHand = clone;
        if (c.handSlotPos >= 0 && c.handSlotPos < cells.Count && cells[c.handSlotPos].shape is not null)
        {
            var at = CellPoint(cells[c.handSlotPos]);
            clone.LocalPosition = new Vector3(at.X, at.Y, 0);
            clone.LocalScale = new Vector3(0.5f, 0.5f, 1);
            clone.ScaleTo(1f, 0.25f).SetTarget(clone).OnComplete(() => PlayHandClick(clone));
            return;
        }
        Log.Error(BadHandSlot);
        clone.GameObject.SetActive(false);
    }

    /// <summary>The hand's tap, looping: it presses down onto the cell and lifts again.</summary>
    private static void PlayHandClick(RectTransform h)
    {
        if (!h.Alive()) return;
        h.KillTweens();
        h.LocalScale = Vector3.One;
        var finger = h.ChildCount > 0 ? h.GetChild(0) : h;
        finger.KillTweens();
        finger.LocalPosition = HandRest;
        Tween.Sequence().SetTarget(finger)
            .Append(finger.MoveLocalTo(HandRest + new Vector3(-10, -14, 0), 0.25f).Ease(Ease.OutQuad))
            .Join(finger.ScaleTo(0.88f, 0.25f))
            .Append(finger.MoveLocalTo(HandRest, 0.3f).Ease(Ease.OutBack))
            .Join(finger.ScaleTo(1f, 0.3f))
            .AppendInterval(0.35f)
            .Loops(-1);
    }

    /// <summary>Where the hand picture sits on its node: the fingertip on the node's point.</summary>
    public static readonly Vector3 HandRest = new(34, -52, 0);

    /// <summary>
    /// Slides a bubble (or frame) to (x, y) with an overshoot while its mascot starts and then idles in one of its
    /// two ways; with <paramref name="isArrow"/> the bubble's small arrow bounces between the two heights.
    /// </summary>
    public void PlayGuideAni(Transform node, int index, float moveX, float moveY, float moveTime, bool isArrow, float arrowMoveYEnd, float arrowMoveYStart)
    {
        var idle = GameRandom.Value < 0.5f ? 0 : 1;
        PlayMascot(quilloAnimation[index], MascotStart);
        node.MoveLocalTo(new Vector3(moveX, moveY, 0), moveTime).Ease(Ease.OutBack).SetTarget(node)
            .OnComplete(() => PlayMascot(quilloAnimation[index], aniNam[idle]));
        if (!isArrow || smallArrows[index] is not { } arrow) return;
        _tween?.Kill();
        arrow.KillTweens();
        _tween = Tween.Sequence().SetTarget(arrow)
            .Append(arrow.MoveLocalYTo(arrowMoveYEnd, 0.4f))
            .AppendInterval(0.2f)
            .Append(arrow.MoveLocalYTo(arrowMoveYStart, 0.5f))
            .Loops(-1);
    }

    /// <summary>The mascot's moves: a pop as it arrives, then a bob or a sway while it waits.</summary>
    public static void PlayMascot(Transform? figureOrNone, string name)
    {
        if (!figureOrNone.Alive()) return;
        var figure = figureOrNone!;
        figure.KillTweens();
        figure.LocalScale = Vector3.One;
        figure.LocalEulerZ = 0;
        if (name == MascotStart)
        {
            figure.LocalScale = new Vector3(0.6f, 0.6f, 1);
            figure.ScaleTo(1f, 0.35f).Ease(Ease.OutBack).SetTarget(figure);
        }
        else if (name == aniNam[0])
            Tween.Sequence().SetTarget(figure).Append(figure.ScaleTo(1.06f, 0.5f).Ease(Ease.InOutSine)).Append(figure.ScaleTo(1f, 0.5f).Ease(Ease.InOutSine)).Loops(-1);
        else
            Tween.Sequence().SetTarget(figure).Append(figure.LocalRotateTo(6, 0.6f).Ease(Ease.InOutSine)).Append(figure.LocalRotateTo(-6, 0.6f).Ease(Ease.InOutSine)).Loops(-1);
    }

    /// <summary>Places arrow i of the step at its target and shows it (after the tip has landed when it follows the tip).</summary>
    public void SetArrow(RectTransform arrow, int i)
    {
        var c = nowConfig!;
        arrow.LocalScale = new Vector3(c.arrowScales[i], c.arrowScales[i], 1);
        arrow.GameObject.SetActive(false);
        var offset = new Vector2(c.arrowPostionXs[i], c.arrowPostionYs[i]);
        var cells = slots ?? new List<Slot>();
        var follow = c.arrowFollowTypes[i];
        arrowBs.Add(arrow);
        void Place()
        {
            if (!IsAlive || !GameObject.ActiveInHierarchy || nowConfig != c || !arrow.Alive()) return;
            var target = follow switch
            {
                ArrowFollowType.BtnTip when tip_btn is not null => new Vector2(tip_btn.LocalPosition.X, tip_btn.LocalPosition.Y) + offset,
                ArrowFollowType.Slot when c.arrowFollowSlotTypePoses[i] is var s && s >= 0 && s < cells.Count => CellPoint(cells[s]) + offset,
                ArrowFollowType.Goal when goal is not null => LocalRect(goal).Center + offset,
                _ => offset,
            };
            arrow.GameObject.SetActive(true);
            if (!c.arrowStartAnimation[i])
            {
                arrow.LocalPosition = new Vector3(target, 0);
                Bob(arrow);
                return;
            }
            var from = target + new Vector2(c.arrowStartPostionXs.GetValueOrDefault(i), c.arrowStartPostionYs.GetValueOrDefault(i));
            arrow.LocalPosition = new Vector3(from, 0);
            arrow.MoveLocalTo(new Vector3(target, 0), 0.4f).Ease(Ease.OutQuad).SetTarget(arrow).OnComplete(() => Bob(arrow));
            Timer.RegisterOnComplete(0.7f, () =>
            {
                if (nowHand.Alive() && nowHand!.GameObject.ActiveSelf) PlayHandClick(nowHand);
            }, this);
        }
        // An arrow at the tip waits for the tip to land.
        Timer.RegisterOnComplete(follow == ArrowFollowType.BtnTip ? 0.5f : 0f, Place, this);
    }

    /// <summary>An arrow in place nods towards what it points at.</summary>
    private static void Bob(RectTransform arrow)
    {
        if (!arrow.Alive()) return;
        var rest = arrow.LocalPosition;
        var rad = arrow.LocalEulerZ * MathF.PI / 180;
        // The arrow points down before its turn: the nod goes along where it points.
        var along = new Vector3(MathF.Sin(rad), -MathF.Cos(rad), 0) * 14;
        arrow.MoveLocalTo(rest + along, 0.45f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo).SetTarget(arrow);
    }

    // ----- taps -----

    /// <summary>
    /// A tap that ended on the tutorial's mask (<paramref name="useProp"/> false, at the screen point) or a press of
    /// the step's booster button (true). A forced tip takes only a highlighted cell; a lone cube there gets the
    /// board's invalid-tap answer and the step stays. Otherwise the step closes and the tap goes to the board.
    /// </summary>
    public void OnTouchEnd(bool useProp, Vector2 screenPoint = default)
    {
        if (!IsAlive || !GameObject.ActiveSelf || nowConfig is not { } c) return;
        var slot = useProp ? null : SlotAt(screenPoint);
        if (c.tipType == TipType.ForceType)
        {
            if (slot is null || !c.highLightSlots.Contains(slot.index)) return;
            if (c.guideType != GuideType.Props && slot.shape is not ComboItem && LevelManager.GetGroupBySlot(slot).Count == 0)
            {
                Forward(slot);
                return;
            }
        }
        else slot = null;
        CloseGuide(true);
        if (!(c.guideType == GuideType.Props && useProp))
        {
            FallManager.SetCanSwallow(false);
            SendNotification(Const.Event.NOTICE_CHANGE_SWALLOW, true);
            Timer.RegisterOnComplete(0.5f, () => { if (prop.Alive() && prop!.top is { } top && scene?.level?.GetPropState() == true) top.GameObject.SetActive(true); }, this);
        }
        items.Clear();
        if (slot is not null) Forward(slot);
        var last = nowGuideIndex >= configs.Count - 1;
        if (c.tipType == TipType.NormalType && !last)
        {
            OpenGuideWindow(null);
            return;
        }
        if (last || c.nextGuideEvent == GuideTwiceEvent.None)
        {
            // Nothing opens after this step: the board is the player's again.
            if (!last) nowConfig = null;
            FallManager.SetCanSwallow(true);
            SendNotification(Const.Event.NOTICE_CHANGE_SWALLOW, false);
        }
    }

    /// <summary>The board cell under a screen point, through the level's camera.</summary>
    private static Slot? SlotAt(Vector2 screen)
    {
        if (BoardCamera is not { } cam) return null;
        var world = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return Physics2D.OverlapPoint(new Vector2(world.X, world.Y))?.GameObject.GetComponent<Slot>();
    }

    private void Forward(Slot slot)
    {
        if (scene is null) return;
        _forwarding = true;
        try { scene.OnTouchEnd(slot); }
        finally { _forwarding = false; }
    }

    /// <summary>
    /// The level's booster bar picked tool <paramref name="index"/> (0 to 3) while a booster step shows: a forced step
    /// goes on to its target, a normal one closes.
    /// </summary>
    public void OnBoosterPicked(int index)
    {
        _ = index;
        if (!IsAlive || !GameObject.ActiveSelf || nowConfig is not { guideType: GuideType.Props } c) return;
        if (c.tipType == TipType.ForceType)
        {
            scene?.SetSceneLayer(Const.GROUPS.DEFAULT);
            UseHammer();
        }
        else OnTouchEnd(true);
    }

    /// <summary>A forced booster step was answered with its button: the step closes and the next (its target) opens.</summary>
    public void UseHammer()
    {
        CloseGuide(true);
        ResetWindow();
        if (prop.Alive() && prop!.top is { } top) top.GameObject.SetActive(false);
        OpenGuideWindow(null);
    }

    // ----- closing -----

    public void CloseGuide(bool needBi)
    {
        maskBg?.ClearHoles();
        maskBg?.GameObject.SetActive(false);
        Hide();
        SendNotification(Const.Event.NOTICE_NEW_HAND_GUIDE_CLOSE);
        if (needBi) BIClientLog.BI_HALL_GUIDE_CLOSE(SavedLevelText(level) + "_" + (nowGuideIndex + 1).ToString(CultureInfo.InvariantCulture));
    }

    private void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void ResetWindow()
    {
        foreach (var a in arrowBs)
            if (a.Alive()) GameObject.Destroy(a.GameObject);
        arrowBs.Clear();
        tip?.GameObject.SetActive(false);
        tip_btn?.GameObject.SetActive(false);
        if (maskNode is not null) maskNode.SizeDelta = Vector2.Zero;
    }

    /// <summary>Whenever the view hides the level is no longer guided and the board forms tap groups again.</summary>
    protected override void OnDisable()
    {
        LevelManager.isGuide = false;
        _tween?.Kill();
        _tween = null;
        if (_started) SendNotification(Const.Event.NOTICE_GUIDE_FINISH, this);
    }

    protected override void OnDestroy()
    {
        _rearm?.Cancel();
        base.OnDestroy();
    }

    /// <summary>True when a screen point lies in one of the step's bright holes.</summary>
    public bool Lit(Vector2 screen) =>
        IsAlive && GameObject.ActiveInHierarchy && maskBg is { } m && Transform is RectTransform root && m.IsBright(ToLocal(root, screen));

    /// <summary>A tap on the mask inside the booster cut-out belongs to the button under it.</summary>
    public bool InCutOut(Vector2 screen)
    {
        if (maskNode is null || maskNode.SizeDelta.X <= 0 || !GameObject.ActiveInHierarchy) return false;
        return RectTransformUtility.RectangleContainsScreenPoint(maskNode, screen, maskNode.GameObject.GetComponentInParent<Canvas>()?.EventCamera);
    }

    // ----- template -----

    [SkinTemplate(TemplatePath)]
    internal static GameObject BuildTemplate()
    {
        var root = GameObject.CreateUI("newGuide");
        var rt = root.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var view = root.AddComponent<NewHandGuidewindow>();

        var mask = UiBuild.Stretch(rt, "maskBg");
        mask.GameObject.Tag = GuideTag;
        var dark = mask.GameObject.AddComponent<GuideMask>();
        dark.Color = new Color(0.03f, 0.02f, 0.1f, 0.72f);
        dark.RaycastTarget = true;
        mask.GameObject.AddComponent<GuideCutOut>().view = view;
        view.maskBg = dark;
        for (var i = 0; i < 4; i++)
        {
            var frame = UiBuild.Image(mask, "frame" + i.ToString(CultureInfo.InvariantCulture), "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150), ImageType.Sliced);
            frame.Color = new Color(1f, 0.84f, 0.25f, 0.2f);
            frame.RaycastTarget = false;
            frame.Transform.ScaleTo(1.08f, 0.5f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo).SetTarget(frame.Transform);
            frame.GameObject.SetActive(false);
            view.boosterFrames[i] = frame.RectTransform!;
        }
        view.maskNode = UiBuild.Node(rt, "maskNode", UiBuild.Middle, Vector2.Zero, Vector2.Zero);

        (view.tip_btn, view.tip_btn_lab, view.quilloAnimation[0], view.smallArrows[0]) = Bubble(rt, "tip_btn", true);
        (view.tip, view.lab, view.quilloAnimation[1], view.smallArrows[1]) = Bubble(rt, "tip", false);

        var handNode = UiBuild.Node(rt, "hand", UiBuild.Middle, Vector2.Zero, new Vector2(12, 12));
        var finger = UiBuild.Image(handNode, "finger", "icon_hand", UiBuild.Middle, new Vector2(HandRest.X, HandRest.Y), new Vector2(120, 120));
        finger.RaycastTarget = false;
        handNode.GameObject.SetActive(false);
        view.hand = handNode;

        var big = UiBuild.Image(rt, "arrow_big", "arrow_down", UiBuild.Middle, Vector2.Zero, new Vector2(110, 110));
        big.RaycastTarget = false;
        big.GameObject.SetActive(false);
        view.arrow_big = big.RectTransform;
        var small = UiBuild.Image(rt, "arrow_small", "arrow_down", UiBuild.Middle, Vector2.Zero, new Vector2(64, 64));
        small.RaycastTarget = false;
        small.GameObject.SetActive(false);
        view.arrow_small = small.RectTransform;
        root.SetActive(false);
        return root;
    }

    /// <summary>A tip bubble: the mascot at its side, the text, and (for a normal tip) the small arrow that says "tap".</summary>
    private static (RectTransform, Text, Transform, Transform) Bubble(RectTransform root, string name, bool tapHint)
    {
        var node = UiBuild.Node(root, name, UiBuild.Middle, Vector2.Zero, new Vector2(600, 190));
        var shadow = UiBuild.Node(node, "shadow", UiBuild.Middle, new Vector2(6, -8), new Vector2(560, 170)).GameObject.AddComponent<Panel>();
        shadow.Color = new Color(0, 0, 0, 0.28f);
        shadow.CornerRadius = 36;
        shadow.RaycastTarget = false;
        var face = UiBuild.Node(node, "bubble", UiBuild.Middle, Vector2.Zero, new Vector2(560, 170)).GameObject.AddComponent<Panel>();
        face.Color = Color.FromBytes(255, 252, 240);
        face.BottomColor = Color.FromBytes(255, 236, 200);
        face.CornerRadius = 36;
        face.RaycastTarget = false;
        var figure = UiBuild.Node(node, "quillo", UiBuild.Middle, new Vector2(-262, 18), new Vector2(170, 170));
        var mascot = UiBuild.Image(figure, "quilloAnimation", "images/ui/daily/daily_mascot", UiBuild.Middle, Vector2.Zero, new Vector2(170, 170));
        mascot.RaycastTarget = false;
        var text = UiBuild.Label(node, "lab", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(44, 0), new Vector2(430, 140));
        text.RaycastTarget = false;
        var arrow = UiBuild.Image(node, "smallArrow", "arrow_down", UiBuild.Middle, new Vector2(240, -115), new Vector2(48, 48));
        arrow.RaycastTarget = false;
        arrow.GameObject.SetActive(tapHint);
        node.GameObject.SetActive(false);
        return (node, text, figure, arrow.Transform);
    }
}

/// <summary>Lets taps inside the booster cut-out through the tutorial's mask to the button under it.</summary>
public sealed class GuideCutOut : Component, IRaycastFilter
{
    public NewHandGuidewindow? view;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => view is null || !view.InCutOut(screenPoint);
}

/// <summary>
/// The tutorial's darkening: its whole rect but the holes of the step, each bright hole with a glowing rim (the
/// rim runs round a group of touching cells, not between them).
/// </summary>
public sealed class GuideMask : Graphic
{
    [NotCloned] private readonly List<Rect> _holes = new();
    public Color Rim = new(1f, 0.86f, 0.3f, 0.95f);
    public float RimWidth = 4;

    public IReadOnlyList<Rect> Holes => _holes;

    // The quads carry their own colours (the dark and the rims).
    protected override Color MeshTint => Color.White;

    public void ClearHoles() => _holes.Clear();

    /// <summary>A bright rectangle (local units); <paramref name="padded"/> gives an element a little air.</summary>
    public void AddHole(Rect r, bool padded)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        _holes.Add(padded ? Rect.FromMinMax(r.Min - new Vector2(8, 8), r.Max + new Vector2(8, 8)) : r);
    }

    /// <summary>True when a local point lies in a bright hole.</summary>
    public bool IsBright(Vector2 local) => _holes.Any(h => h.Contains(local));

    protected override void OnPopulateMesh(QuadMesh mesh)
    {
        var full = LocalRect;
        var white = Texture2D.WhiteTexture;
        var uv = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        var holes = _holes.Select(h => Rect.FromMinMax(Vector2.Max(h.Min, full.Min), Vector2.Min(h.Max, full.Max))).Where(h => h.Width > 0 && h.Height > 0).ToList();
        // Bands between the holes' edges; in each band the dark runs where no hole crosses it.
        var ys = new SortedSet<float> { full.YMin, full.YMax };
        foreach (var h in holes) { ys.Add(h.YMin); ys.Add(h.YMax); }
        var edges = ys.ToList();
        var spans = new List<(float, float)>();
        for (var k = 0; k + 1 < edges.Count; k++)
        {
            float y0 = edges[k], y1 = edges[k + 1];
            if (y1 - y0 < 1e-3f) continue;
            spans.Clear();
            foreach (var h in holes)
                if (h.YMin <= y0 + 1e-3f && h.YMax >= y1 - 1e-3f) spans.Add((h.XMin, h.XMax));
            spans.Sort((a, b) => a.Item1.CompareTo(b.Item1));
            var x = full.XMin;
            foreach (var (a, b) in spans)
            {
                if (a > x) mesh.Add(white, new Vector2(x, y0), new Vector2(a, y1), uv, Color);
                x = MathF.Max(x, b);
            }
            if (x < full.XMax) mesh.Add(white, new Vector2(x, y0), new Vector2(full.XMax, y1), uv, Color);
        }
        // The rims: each hole edge where no other hole lies across it.
        var w = RimWidth;
        foreach (var h in holes)
        {
            if (!Covered(holes, h, new Vector2(h.Center.X, h.YMax + 1))) mesh.Add(white, new Vector2(h.XMin - w, h.YMax), new Vector2(h.XMax + w, h.YMax + w), uv, Rim);
            if (!Covered(holes, h, new Vector2(h.Center.X, h.YMin - 1))) mesh.Add(white, new Vector2(h.XMin - w, h.YMin - w), new Vector2(h.XMax + w, h.YMin), uv, Rim);
            if (!Covered(holes, h, new Vector2(h.XMin - 1, h.Center.Y))) mesh.Add(white, new Vector2(h.XMin - w, h.YMin), new Vector2(h.XMin, h.YMax), uv, Rim);
            if (!Covered(holes, h, new Vector2(h.XMax + 1, h.Center.Y))) mesh.Add(white, new Vector2(h.XMax, h.YMin), new Vector2(h.XMax + w, h.YMax), uv, Rim);
        }
    }

    private static bool Covered(List<Rect> holes, Rect self, Vector2 p)
    {
        foreach (var h in holes)
            if (h != self && h.Contains(p)) return true;
        return false;
    }
}
