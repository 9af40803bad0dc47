using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Home;

/// <summary>
/// The hall's pointer at one element the first time it matters: the screen darkens around a cut-out over the target,
/// a frame with the mascot and a bouncing arrow points at it. Taps inside the cut-out reach the target (its owner
/// sends "NOTIC_GUIDE_FINISH" from its tap handler, which closes the pointer); every other tap is refused, except on
/// the mask button of the keys that end on it. The opener stores its own mark that the pointer was shown.
/// </summary>
public sealed class HallGuideWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/hall_guide";
    public const float BelowTarget = 160;
    public const float FrameDelay = 0.2f;

    public const string Star = "Star", Level = "Level", SelectPop = "SelectPop", JoinTeam = "joinTeam", Crown = "crown", Hunt = "Hunt",
        DailyCollect = "dailyCollect", TeamChest = "teamChest", MonthActivityBtn = "monthActivityBtn", MonthActivityWindow = "monthActivityWindow",
        BuildActivity = "build_activity", Collect = "Collect";

    /// <summary>The guide key of the current show.</summary>
    public string data = "";
    /// <summary>The element pointed at, when the opener passed one.</summary>
    [NotCloned] public Transform? obj;
    public int level;

    public RectTransform? maskNode;
    public Button? maskNodeButton;
    [NotCloned] public GameObject? homeMaskNode;
    public GameObject? openStarChest, openLevelChest, selectProp, joinTeam, monthActivityBtn, monthActivityWindow, collectStarChest, normalObj;
    public RectTransform? normalArrow;
    public Text? guideText;
    public Button? maskBtn;
    public Transform[] frameAni = new Transform[6];
    public Transform[] smallArrows = new Transform[6];
    /// <summary>Each frame's mascot picture (inside its figure).</summary>
    public Transform[] mascots = new Transform[6];
    /// <summary>The darkening around the cut-out: above, below, left and right of it.</summary>
    public RectTransform[] dim = new RectTransform[4];
    /// <summary>The element whose rectangle lets taps through and stays bright; null darkens and blocks everything.</summary>
    [NotCloned] public RectTransform? hole;
    /// <summary>The mask over the cut-out that lets its taps through; the tap catcher lies under it.</summary>
    public RectTransform? opening;

    public static readonly string[] aniNam = ["Animation_Quillo_Guide_01", "Animation_Quillo_Guide_02"];
    [NotCloned] private Tween? _tween;
    private bool _listening;
    /// <summary>The cut-out sits on the target: it follows it (a resize, a scrolled page) each frame.</summary>
    private bool _onTarget;
    /// <summary>The arrow that points up at the target from under it, when one is shown.</summary>
    [NotCloned] private GameObject? _below;
    /// <summary>The mascot frame standing under the target, its arrow pointing up at it, when one is shown.</summary>
    private int _beside = -1;

    private static int SavedLevel => UserInfoModel.Current?.currentLevel ?? 1;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        if (!_listening)
        {
            _listening = true;
            RegisterListener(Const.Event.NOTICE_GUIDE_FINISH, _ => Close());
            RegisterListener(Ev.NOTICE_STAR_REACH_END, _ => GainStar());
            RegisterListener(Ev.NOTICE_STAR_ALL_REACH, _ => SetShowData());
        }
        obj = param.Length > 1 ? param[1] as Transform : null;
        homeMaskNode = HallFacade.Instance.instanceScene?.MaskNodeObj;
        data = param.Length > 0 ? param[0] as string ?? "" : "";
        level = SavedLevel;
        _onTarget = false;
        _below = null;
        _beside = -1;
        foreach (var f in new[] { openStarChest, openLevelChest, selectProp, joinTeam, monthActivityBtn, monthActivityWindow, collectStarChest, normalObj })
            f?.SetActive(false);
        maskNode?.GameObject.SetActive(true);
        if (maskNodeButton is not null) maskNodeButton.Interactable = false;
        if (maskBtn is not null) maskBtn.Interactable = false;
        if (level == HallGameTipWindow.GuideLevel && GameObject.GetComponent<Canvas>() is { } own)
        {
            own.OverrideSorting = true;
            own.SortingOrder = 10;
        }
        Layout();
        BIClientLog.BI_OUTOFLEVEL_GUIDE_SHOW(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void Layout()
    {
        switch (data)
        {
            case Star:
                OnTarget();
                Below(openStarChest);
                break;
            case Level or Crown or Hunt or DailyCollect or TeamChest:
                OnTarget();
                Below(openLevelChest);
                break;
            case SelectPop:
                maskNode?.GameObject.SetActive(false);
                // The booster row of the start popup stays bright and takes the toggles.
                hole = ViewFactory.Instance.GetWindow<HallGameTipWindow>()?.GetComponentsInChildren<RectTransform>().FirstOrDefault(r => r.GameObject.Name == "selectboosters");
                Tween.Sequence().SetTarget(Transform).AppendInterval(FrameDelay).AppendCallback(() =>
                {
                    if (!isShown) return;
                    selectProp?.SetActive(true);
                    PlayGuideAni(1, 0, -100, 0.4f, true, -120, -100);
                });
                break;
            case JoinTeam:
                joinTeam?.SetActive(true);
                PlayGuideAni(2, 0, 30, 0.4f, true, -120, -100);
                break;
            case MonthActivityBtn:
                OnTarget();
                Beside(monthActivityBtn, 3);
                break;
            case MonthActivityWindow:
                OnTarget();
                Beside(monthActivityWindow, 4);
                break;
            case VmConst.ActivityKey.jigsawActivity:
                // The player taps the button itself, so the cut-out goes over it.
                OnTarget();
                Normal("Jigsaw_guide1", 0, -BelowTarget, 0, 200);
                break;
            case VmConst.ActivityKey.jigsawWindowActivity:
                maskNode?.GameObject.SetActive(false);
                if (maskBtn is not null) maskBtn.Interactable = true;
                Normal("jigsaw_guide2", 0, 200, -90, 500);
                break;
            case BuildActivity:
                OnTarget();
                Normal("Bu_guide1", 100, BelowTarget, -110, 400);
                break;
            case Collect:
                hole = maskNode;
                PlayGuideAni(0, frameAni[0].LocalPosition.X, -229, 0.4f, true, -60, -40);
                break;
            default:
                hole = maskNode;
                break;
        }
        LateUpdate();
    }

    /// <summary>Puts the cut-out on the target with the target's size; the target takes the taps inside it.</summary>
    private void OnTarget()
    {
        // The player is to tap the target: the hall's own input mask (up while its return runs) would swallow the tap
        // the cut-out lets through. The star collect lifts it once the stars have arrived.
        if (data != Collect && level != 3) homeMaskNode?.SetActive(false);
        if (maskNode is null) return;
        if (!obj.Alive())
        {
            hole = maskNode;
            return;
        }
        _onTarget = true;
        hole = obj is RectTransform rt ? rt : maskNode;
        Follow();
    }

    /// <summary>Lays the cut-out's ring on the target as it is now, and what points at it beside it.</summary>
    private void Follow()
    {
        if (!_onTarget || maskNode is null || !obj.Alive()) return;
        maskNode.Position = obj!.Position;
        if (obj is RectTransform rt)
            maskNode.SizeDelta = rt.Rect.Size * new Vector2(rt.LossyScale.X / Math.Max(1e-4f, maskNode.LossyScale.X), rt.LossyScale.Y / Math.Max(1e-4f, maskNode.LossyScale.Y));
        var at = maskNode.LocalPosition;
        if (_below is not null) _below.Transform.LocalPosition = new Vector3(at.X, at.Y - BelowTarget, 0);
        if (_beside < 0 || frameAni[_beside]?.Parent is not { } node) return;
        node.LocalPosition = new Vector3(at.X, at.Y - maskNode.SizeDelta.Y * maskNode.LocalScale.Y / 2 - BesideGap, 0);
        // The mascot stands on the side of the arrow with the more room.
        if (mascots[_beside] is { } mascot) mascot.LocalPosition = new Vector3(at.X < 0 ? MascotAside : -MascotAside, -60, 0);
    }

    private void Below(GameObject? frame)
    {
        if (frame is null || maskNode is null) return;
        frame.SetActive(true);
        _below = frame;
        Follow();
    }

    private const float BesideGap = 70, MascotAside = 150;

    /// <summary>
    /// Stands frame <paramref name="index"/> under the target: its one arrow bounces just under the target, pointing up
    /// at it, the mascot beside the arrow.
    /// </summary>
    private void Beside(GameObject? frame, int index)
    {
        if (frame is null || maskNode is null || frameAni[index] is not { } figure) return;
        frame.SetActive(true);
        _beside = index;
        if (smallArrows[index] is { } arrow) arrow.LocalPosition = new Vector3(0, 0, 0);
        figure.LocalPosition = new Vector3(0, -40, 0);
        Follow();
        PlayGuideAni(index, 0, 0, 0.4f, true, 10, -8);
    }

    private void Normal(string textKey, float dx, float dy, float rotation, float mascotAbove)
    {
        normalObj?.SetActive(true);
        if (guideText is not null) guideText.text = Word.GetWord(textKey);
        if (normalArrow is null) return;
        if (obj.Alive()) normalArrow.Position = obj!.Position;
        var p = normalArrow.LocalPosition;
        normalArrow.LocalPosition = new Vector3(p.X + dx, p.Y + dy, 0);
        normalArrow.LocalEulerZ = rotation;
        PlayGuideAni(5, frameAni[5].LocalPosition.X, normalArrow.LocalPosition.Y + mascotAbove, 0.4f, true, -15, -35);
    }

    /// <summary>Slides frame i's mascot to (x, y) with an overshoot, and bounces its arrow between end and start.</summary>
    public void PlayGuideAni(int index, float x, float y, float time, bool isArrow, float end, float start)
    {
        if (frameAni[index] is not { } frame) return;
        frame.KillTweens();
        frame.MoveLocalTo(new Vector3(x, y, 0), time).Ease(Ease.OutBack);
        if (!isArrow || smallArrows[index] is not { } arrow) return;
        _tween?.Kill();
        _tween = Tween.Sequence().SetTarget(arrow)
            .Append(arrow.MoveLocalYTo(end, 0.4f))
            .AppendInterval(0.2f)
            .Append(arrow.MoveLocalYTo(start, 0.5f))
            .Loops(-1);
    }

    /// <summary>Each star that reaches the chest under the cut-out pulses it once.</summary>
    public void GainStar()
    {
        if (maskNode is null || !isShown) return;
        maskNode.KillTweens();
        maskNode.LocalScale = Vector3.One;
        Tween.Sequence().SetTarget(maskNode).Append(maskNode.ScaleTo(0.9f, 0.2f)).Append(maskNode.ScaleTo(1f, 0.2f));
    }

    /// <summary>The last star reached the chest: the "Collect" frame (or the one of saved level 3) opens its mask button.</summary>
    public void SetShowData()
    {
        if (!isShown || (data != Collect && level != 3)) return;
        Tween.Sequence().SetTarget(Transform).AppendInterval(FrameDelay).AppendCallback(() =>
        {
            if (!isShown) return;
            homeMaskNode?.SetActive(false);
            if (maskNodeButton is not null) maskNodeButton.Interactable = true;
            if (maskBtn is not null) maskBtn.Interactable = true;
            collectStarChest?.SetActive(true);
            PlayGuideAni(0, frameAni[0].LocalPosition.X, -229, 0.4f, true, -60, -40);
        });
    }

    public void OnClickMaskBtn()
    {
        if (data == Collect) HallFacade.Instance.DoNextTask(true);
        Close();
    }

    /// <summary>A tap on the darkened screen: the mask button when it is on, else nothing.</summary>
    private void OnClickCatcher()
    {
        if (maskBtn is { Interactable: true } || maskNodeButton is { Interactable: true }) OnClickMaskBtn();
    }

    public override void OnClose()
    {
        _tween?.Kill();
        _tween = null;
        Transform.KillTweens();
        if (obj.Alive() && obj!.GameObject.GetComponent<Canvas>() is { } target) target.OverrideSorting = false;
        if (GameObject.GetComponent<Canvas>() is { } own) own.OverrideSorting = false;
        EventManager.Instance.RemoveListener(Const.Event.NOTICE_GUIDE_FINISH, null, this);
        EventManager.Instance.RemoveListener(Ev.NOTICE_STAR_REACH_END, null, this);
        EventManager.Instance.RemoveListener(Ev.NOTICE_STAR_ALL_REACH, null, this);
        _listening = false;
        _onTarget = false;
        if (data is SelectPop or JoinTeam) HallFacade.Instance.DoNextTask(true);
        BIClientLog.BI_OUTOFLEVEL_GUIDE_CLOSE(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>True when a screen point lies in the bright hole (taps there go to what is under the pointer).</summary>
    public bool InHole(Vector2 screen)
    {
        if (!isShown || !hole.Alive() || !hole!.GameObject.ActiveInHierarchy) return false;
        var cam = hole.GameObject.GetComponentInParent<Canvas>()?.EventCamera;
        return RectTransformUtility.RectangleContainsScreenPoint(hole, screen, cam);
    }

    /// <summary>Keeps the darkening around the hole as the target moves or the page scrolls.</summary>
    protected override void LateUpdate()
    {
        if (Transform is not RectTransform root || dim[0] is null) return;
        Follow();
        var full = root.Rect;
        Rect cut = default;
        var has = false;
        if (hole.Alive() && hole!.GameObject.ActiveInHierarchy)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            hole.GetWorldCorners(corners);
            var holeCam = hole.GameObject.GetComponentInParent<Canvas>()?.EventCamera;
            var ownCam = GameObject.GetComponentInParent<Canvas>()?.EventCamera;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var s = RectTransformUtility.WorldToScreenPoint(holeCam, c);
                if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(root, s, ownCam, out var l)) continue;
                min = Vector2.Min(min, l);
                max = Vector2.Max(max, l);
                has = true;
            }
            if (has) cut = Rect.FromMinMax(Vector2.Max(min, new Vector2(full.XMin, full.YMin)), Vector2.Min(max, new Vector2(full.XMax, full.YMax)));
        }
        if (!has) cut = new Rect(full.Center.X, full.Center.Y, 0, 0);
        Place(dim[0], new Vector2(full.XMin, cut.YMax), new Vector2(full.XMax, full.YMax));
        Place(dim[1], new Vector2(full.XMin, full.YMin), new Vector2(full.XMax, cut.YMin));
        Place(dim[2], new Vector2(full.XMin, cut.YMin), new Vector2(cut.XMin, cut.YMax));
        Place(dim[3], new Vector2(cut.XMax, cut.YMin), new Vector2(full.XMax, cut.YMax));
        if (opening is not null && maskBtn?.Transform is RectTransform catcher)
        {
            Place(opening, cut.Min, cut.Max);
            // With no cut-out the mask is off, so that not even the point it shrank to lets a tap through.
            if (opening.GameObject.GetComponent<Framework.Views.Effects.HoleMaskAlpha>() is { } mask) mask.Enabled = has && isShown;
            // The catcher covers the whole window whatever the opening's place.
            catcher.AnchoredPosition = full.Center - opening.AnchoredPosition;
            catcher.SizeDelta = full.Size;
        }
    }

    private static void Place(RectTransform pane, Vector2 min, Vector2 max)
    {
        var size = Vector2.Max(Vector2.Zero, max - min);
        pane.AnchoredPosition = (min + max) / 2;
        pane.SizeDelta = size;
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallGuideWindow>("hall_guide");
        window.windowType = WindowType.Modal;
        window.mask = 0;
        window.touchMode = TouchMode.None;
        var root = window.Transform;
        for (var i = 0; i < 4; i++)
        {
            var pane = UiBuild.Image(root, "dim" + i, "white", UiBuild.Middle, Vector2.Zero, Vector2.Zero);
            pane.Color = new Color(0.04f, 0.03f, 0.12f, 0.66f);
            // A pane stretches to the band it darkens (a picture kept square would leave gaps).
            pane.PreserveAspect = false;
            pane.RaycastTarget = false;
            window.dim[i] = pane.RectTransform!;
        }
        // Takes every tap outside the hole; the hole lets the target have its own. The hole is a mask laid over the
        // cut-out each frame, its opaque picture refusing the catcher (its child) every tap inside it.
        var opening = UiBuild.Image(root, "hole", "white", UiBuild.Middle, Vector2.Zero, Vector2.Zero);
        opening.PreserveAspect = false;
        opening.RaycastTarget = false;
        opening.Color = new Color(1, 1, 1, 0);
        opening.GameObject.AddComponent<Framework.Views.Effects.HoleMaskAlpha>();
        window.opening = opening.RectTransform!;
        var catcher = UiBuild.Node(opening.Transform, "maskBtn", UiBuild.Middle, Vector2.Zero, Vector2.Zero);
        var face = catcher.GameObject.AddComponent<Empty4Raycast>();
        face.RaycastTarget = true;
        var catch_ = catcher.GameObject.AddComponent<Button>();
        catch_.OnClick.AddListener(window.OnClickCatcher);
        window.maskBtn = catch_;

        var cut = UiBuild.Node(root, "maskNode", UiBuild.Middle, Vector2.Zero, new Vector2(160, 160));
        var ring = UiBuild.Image(cut, "ring", "rounded_white", UiBuild.Middle, Vector2.Zero, Vector2.Zero, ImageType.Sliced);
        ring.RectTransform!.AnchorMin = Vector2.Zero;
        ring.RectTransform.AnchorMax = Vector2.One;
        ring.RectTransform.SizeDelta = new Vector2(18, 18);
        ring.Color = new Color(1f, 0.86f, 0.3f, 0.35f);
        ring.RaycastTarget = false;
        window.maskNode = cut;
        var cutBtn = UiBuild.Stretch(cut, "btn");
        var cutFace = cutBtn.GameObject.AddComponent<Empty4Raycast>();
        cutFace.RaycastTarget = false;
        window.maskNodeButton = cutBtn.GameObject.AddComponent<Button>();
        window.maskNodeButton.OnClick.AddListener(window.OnClickMaskBtn);

        window.openStarChest = Pointer(root, "openStarChest");
        window.openLevelChest = Pointer(root, "openLevelChest");
        (window.collectStarChest, window.frameAni[0], window.smallArrows[0], window.mascots[0]) = Frame(root, "collectStarChest", new Vector2(0, -229));
        // The start popup's booster row lies above this frame: the mascot stands aside, its arrow points up at the row.
        (window.selectProp, window.frameAni[1], window.smallArrows[1], window.mascots[1]) = Frame(root, "selectProp", new Vector2(0, -100), new Vector2(215, 95), new Vector2(0, 265));
        (window.joinTeam, window.frameAni[2], window.smallArrows[2], window.mascots[2]) = Frame(root, "joinTeam", new Vector2(0, 30));
        (window.monthActivityBtn, window.frameAni[3], window.smallArrows[3], window.mascots[3]) = Frame(root, "monthActivityBtnFrame", new Vector2(0, -39));
        (window.monthActivityWindow, window.frameAni[4], window.smallArrows[4], window.mascots[4]) = Frame(root, "monthActivityWindowFrame", Vector2.Zero);
        (window.normalObj, window.frameAni[5], window.smallArrows[5], window.mascots[5]) = Frame(root, "normalObj", Vector2.Zero);
        var bubble = UiBuild.Image(window.frameAni[5], "bubble", "rounded_white", UiBuild.Middle, new Vector2(0, 150), new Vector2(460, 130), ImageType.Sliced);
        bubble.RaycastTarget = false;
        window.guideText = UiBuild.Label(bubble.Transform, "guideText", "", 30, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(420, 110));
        window.guideText.RaycastTarget = false;
        var big = UiBuild.Image(window.normalObj.Transform, "normalArrow", "arrow_down", UiBuild.Middle, Vector2.Zero, new Vector2(90, 90));
        big.RaycastTarget = false;
        window.normalArrow = big.RectTransform;
        return window.GameObject;
    }

    /// <summary>The arrow that points up at a target from below it.</summary>
    private static GameObject Pointer(Transform root, string name)
    {
        var node = UiBuild.Node(root, name, UiBuild.Middle, Vector2.Zero, new Vector2(120, 120));
        var arrow = UiBuild.Image(node, "arrow", "arrow_up", UiBuild.Middle, Vector2.Zero, new Vector2(90, 90));
        arrow.RaycastTarget = false;
        arrow.Transform.MoveLocalYTo(-16, 0.45f).Loops(-1, LoopType.Yoyo).SetTarget(arrow.Transform);
        node.GameObject.SetActive(false);
        return node.GameObject;
    }

    /// <summary>A frame with the mascot and its small bouncing arrow.</summary>
    private static (GameObject, Transform, Transform, Transform) Frame(Transform root, string name, Vector2 at, Vector2? mascotAt = null, Vector2? arrowAt = null)
    {
        var node = UiBuild.Node(root, name, UiBuild.Middle, at, new Vector2(400, 240));
        var figure = UiBuild.Node(node, "quillo", UiBuild.Middle, Vector2.Zero, new Vector2(220, 220));
        var mascot = UiBuild.Image(figure, "quilloAnimation", "images/ui/daily/daily_mascot", UiBuild.Middle, mascotAt ?? new Vector2(-110, 0),
            mascotAt is null ? new Vector2(200, 200) : new Vector2(150, 150));
        mascot.RaycastTarget = false;
        // The arrow bounces in the local heights the frame's key gives, around its anchor.
        var anchor = arrowAt is { } a ? UiBuild.Node(figure, "arrowAnchor", UiBuild.Middle, a, new Vector2(10, 10)) : (Transform)figure;
        var small = UiBuild.Image(anchor, "smallArrow", "arrow_up", UiBuild.Middle, new Vector2(60, 120), new Vector2(64, 64));
        if (arrowAt is not null) small.RectTransform!.AnchoredPosition = new Vector2(0, -110);
        small.RaycastTarget = false;
        node.GameObject.SetActive(false);
        return (node.GameObject, figure, small.Transform, mascot.Transform);
    }
}
