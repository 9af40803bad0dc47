using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Timers;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Jigsaw;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Monetisation.Jigsaw;

/// <summary>
/// The jigsaw event's button on the home page. At every return to the hall it starts a new cycle when the server
/// offers a new serial, ends a cycle whose time ran out, and shows the time left with a red dot while a full bar
/// waits. After a won level the brushes earned fly into it; a flight that filled the bar lets the hall's popup step
/// open the puzzle window. It also runs the event's first tutorial step.
/// </summary>
public sealed class JigsawHallBtn : ViewComponent
{
    public const string IconIdle = "UIeffect_jigsaw_icon_01";
    public const string IconArriving = "UIeffect_jigsaw_icon_02";
    public const string IconFull = "UIeffect_jigsaw_icon_03";
    public const float PartSeconds = 1f;
    public const double DayMilliseconds = 86_400_000;

    private static readonly string[] Steps = [Ev.NOTICE_TRY_COLLECT_JIGSAW, Ev.NOTICE_JIGSAW_BTN_GUIDE, Ev.NOTICE_TRY_SHOW_JIGSAW_WINDOW];

    /// <summary>The live button; none while the home page is not built.</summary>
    public static JigsawHallBtn? Instance { get; private set; }

    [NotCloned] public JigsawModel? _jigsawModel;
    public Animator? ani;
    public GameObject? redPoint;
    public CountDownTimer? countDown;
    public RectTransform? collectNode;
    public Image? collect_icon;
    public Text? collect_text;
    public GameObject? partObj;
    public Transform? startTrans, midTrans, endTrans;
    public Canvas? canvas;
    [NotCloned] public bool isGuide;
    [NotCloned] public bool _canShowWindow;
    [NotCloned] public Timer? timer;

    public float start_Y_offset = 1, start_Y_time = 0.3f, start_scale = 0.5f, start_scale_time = 0.3f, start_alpha = 0.5f, start_alpha_time = 0.3f;
    public float mid_wait_time = 0.5f, mid_scale_Y1 = 0.7f, mid_scale_Y1_time = 0.1f, mid_scale_Y2 = 1, mid_scale_Y2_time = 0.1f;
    public float duration = 0.4f, scale_Y1 = 0.7f, scale_Y1_time = 0.05f, scale_Y2 = 1, scale_Y2_time = 0.05f;
    public float scale_X1 = 0.7f, scale_X1_time = 0.1f, scale_X2 = 0.7f, scale_X2_time = 0.1f;

    [NotCloned] private bool _initDone;

    private JigsawModel Model => _jigsawModel ??= JigsawModel.Instance;

    private static void Advance() => HallFacade.Instance.DoNextTask(true);

    private static double Now => DeviceClock.UnixMilliseconds;

    public override void Init(params object?[] objects)
    {
        if (_initDone) return;
        _initDone = true;
        base.Init(objects);
        Instance = this;
        _jigsawModel = JigsawModel.Instance;
        RegisterListener(Ev.NOTICE_BACK_TO_HALL, _ => OnBackHall());
        // The developer console reset the event, or the server's configuration arrived after the hall was built: the
        // button checks again as on a return to the hall.
        RegisterListener(Hall.DevConsole.GmNotices.JigsawReset, _ => OnBackHall());
        RegisterListener(JigsawModel.NOTICE_CONFIG_CHANGE, _ => OnBackHall());
        RegisterListener(Ev.NOTICE_TRY_COLLECT_JIGSAW, _ => PlayCollectAni());
        RegisterListener(Ev.NOTICE_JIGSAW_BTN_GUIDE, _ => TryShowGuide());
        RegisterListener(Ev.NOTICE_TRY_SHOW_JIGSAW_WINDOW, _ => TryShowPuzzleWindow());
        RegisterListener(Const.Event.NOTICE_GUIDE_FINISH, _ => EndGuideSorting());
        foreach (var step in Steps) HallReturnSteps.Claim(step, this);
        collectNode?.GameObject.SetActive(false);
        partObj?.SetActive(false);
    }

    /// <summary>A developer's shortcut: releasing the "3" key sets five brushes to fly in and plays their flight.</summary>
    protected override void Update()
    {
        if (!Engine.Controls.Input.GetKeyUp(Engine.Controls.KeyCode.Alpha3) || !DeveloperMode.Active) return;
        var m = Model;
        m.BrushCountLast = 17;
        m.BrushCount = 22;
        PlayCollectAni();
    }

    protected override void OnDestroy()
    {
        if (_initDone)
            foreach (var step in Steps) HallReturnSteps.Release(step, this);
        timer?.Cancel();
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }

    // ----- the cycle -----

    /// <summary>A return to the hall: starts, ends or shows the event's cycle.</summary>
    public void OnBackHall()
    {
        _canShowWindow = false;
        var m = Model;
        if (!m.IsOpen || (UserInfoModel.Current?.currentLevel ?? 1) < m.StartLevel)
        {
            GameObject.SetActive(false);
            return;
        }
        if (Math.Abs(m.EndTime) < 0.1 && !string.Equals(m.Sn, m.CurrentSn, StringComparison.Ordinal))
        {
            m.StartTime = Now;
            m.CurrentSn = m.Sn;
            m.Reset();
            m.EndTime = m.StartTime + m.StayTime * DayMilliseconds;
            BIClientLog.BI_COMMON(204361115);
        }
        if (m.IsFinish)
        {
            GameObject.SetActive(false);
            return;
        }
        if (m.EndTime < Now)
        {
            if (m.EndTime != 0)
            {
                m.EndTime = 0;
                BIClientLog.BI_COMMON(204361118, Text(m.PuzzleCount), Text(m.BrushCount));
            }
            // An expired cycle stays only while a full bar or a complete picture waits to be taken.
            if (m.BrushCount < m.BrushCountMax && m.PuzzleCount < JigsawModel.PieceCount)
            {
                m.IsFinish = true;
                GameObject.SetActive(false);
                return;
            }
        }
        if (m.CurrentSn.Length == 0) m.CurrentSn = m.Sn;
        GameObject.SetActive(true);
        Init_();
    }

    private void Init_()
    {
        var m = Model;
        countDown?.SetEndTime((long)m.EndTime);
        Play(m.BrushCountLast < m.BrushCountMax ? IconIdle : IconFull);
        redPoint?.SetActive(m.BrushCountLast >= m.BrushCountMax);
    }

    private void Play(string state)
    {
        if (ani is not null && ani.HasState(state)) ani.Play(state);
    }

    internal static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ----- the brush flight -----

    /// <summary>The hall's step after a won level: the brushes not shown yet fly from above the level button into the button.</summary>
    public void PlayCollectAni()
    {
        var m = Model;
        if (m.BrushCountLast >= m.BrushCount || !GameObject.ActiveInHierarchy)
        {
            Advance();
            return;
        }
        if (collectNode is null || startTrans is null)
        {
            MoveComplete();
            return;
        }
        if (collect_text is not null) collect_text.text = "+" + Text(m.BrushCount - m.BrushCountLast);
        var node = collectNode;
        var start = startTrans.Position;
        node.Position = start - new Vector3(0, start_Y_offset, 0);
        node.LocalScale = Vector3.One * start_scale;
        if (collect_icon is not null) collect_icon.Color = collect_icon.Color.WithAlpha(start_alpha);
        if (collect_text is not null) collect_text.Color = collect_text.Color.WithAlpha(start_alpha);
        node.GameObject.SetActive(true);
        var s = Tween.Sequence().SetTarget(node);
        if (collect_icon is not null) s.Insert(0, collect_icon.FadeTo(1, start_alpha_time));
        if (collect_text is not null) s.Insert(0, collect_text.FadeTo(1, start_alpha_time));
        s.Insert(0, node.MoveTo(start, start_Y_time));
        s.Insert(0, node.ScaleTo(1f, start_scale_time).Ease(Ease.OutBack));
        s.Append(node.ScaleYTo(mid_scale_Y1, mid_scale_Y1_time));
        s.Append(node.ScaleYTo(mid_scale_Y2, mid_scale_Y2_time));
        s.AppendInterval(mid_wait_time);
        s.AppendCallback(MoveToTarget);
    }

    private void MoveToTarget()
    {
        if (collectNode is null || startTrans is null)
        {
            MoveComplete();
            return;
        }
        timer?.Cancel();
        timer = Hall.Frame.HallFlight.Travel(this, collectNode, startTrans.Position, (midTrans ?? startTrans).Position, (endTrans ?? Transform).Position, duration,
            new Vector4(scale_Y1, scale_Y1_time, scale_Y2, scale_Y2_time), new Vector4(scale_X1, scale_X1_time, scale_X2, scale_X2_time), MoveComplete);
    }

    private void MoveComplete()
    {
        var m = Model;
        collectNode?.GameObject.SetActive(false);
        m.BrushCountLast = m.BrushCount;
        var full = m.BrushCountLast >= m.BrushCountMax;
        redPoint?.SetActive(full);
        partObj?.SetActive(true);
        Play(IconArriving);
        var arriving = ani?.ClipLengths().GetValueOrDefault(IconArriving) ?? 0;
        Timer.Register(arriving, () => Play(full ? IconFull : IconIdle), autoDestroyOwner: this);
        Timer.Register(PartSeconds, () => partObj?.SetActive(false), autoDestroyOwner: this);
        if (m.BrushCount >= m.BrushCountMax) _canShowWindow = true;
        Advance();
    }

    // ----- the automatic window and the tutorial -----

    /// <summary>The hall's popup step: opens the puzzle window when the flight filled the bar.</summary>
    public void TryShowPuzzleWindow()
    {
        if (!_canShowWindow)
        {
            Advance();
            return;
        }
        _canShowWindow = false;
        if (HallFacade.Instance.PopupWindow<JigsawPuzzleWindow>(false, true) is null) Advance();
    }

    /// <summary>The event's first tutorial step: a pointer at the button, which the player taps.</summary>
    public void TryShowGuide()
    {
        var m = Model;
        if (!GameObject.ActiveInHierarchy || m.HasGuide)
        {
            Advance();
            return;
        }
        isGuide = true;
        m.HasGuide = true;
        if (canvas is not null)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = 1;
        }
        if (HallFacade.Instance.PopupWindow<HallGuideWindow>(VmConst.ActivityKey.jigsawActivity, Transform) is null)
        {
            isGuide = false;
            EndGuideSorting();
            Advance();
        }
    }

    private void EndGuideSorting()
    {
        if (canvas is not null) canvas.OverrideSorting = false;
    }

    /// <summary>A tap: ends an open tutorial and opens the puzzle window (with its own tutorial step after the first).</summary>
    public void OnClickBtn()
    {
        BIClientLog.BI_COMMON(204361122);
        SendNotification(Const.Event.NOTICE_GUIDE_FINISH);
        HallFacade.Instance.PopupWindow<JigsawPuzzleWindow>(isGuide);
        isGuide = false;
    }
}
