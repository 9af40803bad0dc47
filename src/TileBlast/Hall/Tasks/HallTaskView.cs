using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Timers;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Tasks;
using TileBlast.Startup;

namespace TileBlast.Hall.Tasks;

/// <summary>
/// The hall's daily tasks page: today's task rows, the activity bar that the claimed points fill with its three
/// gift chests, the countdown to the day's reset at local midnight and the help button. Below the tasks' start level
/// at hall set-up the page stays locked for the rest of the hall scene.
/// </summary>
public sealed class HallTaskView : ViewComponent
{
    public const string resourceFile = "prefabs/hall_prefabs/page_task";
    public const int PageIndex = (int)VmConst.PageType.live;
    public const float MarkerSpan = 568, MarkerStart = -293;
    public const float RevealDelay = 0.5f;

    /// <summary>The chest clips: waiting (looping), opening, closed and open at rest.</summary>
    public static readonly string[] names = ["Animation_task_reward_Standby", "Animation_task_reward_open", "task_reward_Standby", "task_reward_open"];

    public GameObject?[] stateLayers = new GameObject?[2];
    public Text? lockText;
    public Image? slider;
    public float progressW = MarkerSpan;
    public Transform? flash;
    public SkeletonPlayer? flashAnimation;
    public Transform?[] markers = new Transform?[3];
    public Text?[] markerLabels = new Text?[3];
    public SkeletonPlayer?[] giftPackages = new SkeletonPlayer?[3];
    public Button?[] giftButtons = new Button?[3];
    public RecyclingList? scroll;
    public CountDownTimer? countDown;
    public Text? activeText;
    public RectTransform? giftDetail;
    public Transform? giftDetailContent;
    public GameObject? mask;
    public Transform? lightning;
    [NotCloned] private NodePool? _lightningPool;
    [NotCloned] public string[] _giftState = ["-1", "-1", "-1"];
    [NotCloned] private Tween? _fill;
    [NotCloned] private readonly List<Tween> _flights = new();
    [NotCloned] private readonly List<GameObject> _detailIcons = new();
    [NotCloned] private int _detailShownFor = -1;

    public bool IsOpen { get; private set; }

    private static HallTaskModel Model => HallTaskModel.Instance;

    // ----- set-up -----

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        var model = Model;
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        if (level >= model.StartLevel || model.isOpen)
        {
            if (!model.isOpen) model.isOpen = true;
            IsOpen = true;
            stateLayers[1]?.SetActive(true);
            stateLayers[0]?.SetActive(false);
            RegisterListener(VmConst.Event.NOTICE_DRAG_TO_PAGE, UpdateUI);
            RegisterListener(VmConst.Event.NOTICE_TASK_ADD_ACTIVE, FlyLightning);
            RegisterListener(VmConst.Event.NOTICE_TODAY_TIME_CHANGE, ChangeDay);
            RegisterListener(VmConst.Event.NOTICE_TASK_UPDATE_GIFT, OpenGiftFinish);
            PlaceMarkers();
            if (slider is not null && flash is not null)
            {
                progressW = slider.RectTransform!.Rect.Width;
                flash.LocalPosition = flash.LocalPosition with { X = slider.FillAmount * progressW - progressW / 2 };
            }
            for (var i = 0; i < 3; i++)
            {
                if (markerLabels[i] is { } label) label.text = Text(model.Actives[i]);
                var index = i;
                giftButtons[i]?.OnClick.AddListener(() => OnClickGiftBtn(index));
            }
            _lightningPool = new NodePool(lightning?.GameObject);
            if (countDown is not null) countDown.finishCallback.AddListener(ChangeDay);
            ChangeDay(null);
        }
        else
        {
            IsOpen = false;
            stateLayers[1]?.SetActive(false);
            stateLayers[0]?.SetActive(true);
            if (lockText is not null) lockText.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Task_low_stn"), model.StartLevel);
        }
    }

    /// <summary>The threshold markers (with their chests and labels) stand at their share of the bar.</summary>
    private void PlaceMarkers()
    {
        var model = Model;
        var first = markers[0]?.LocalPosition ?? Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var x = model.ActiveMax > 0 ? model.Actives[i] / (float)model.ActiveMax * MarkerSpan + MarkerStart : MarkerStart + MarkerSpan;
            if (markers[i] is { } m) m.LocalPosition = new Vector3(x, first.Y, first.Z);
            if (giftButtons[i] is { } b) b.Transform.LocalPosition = b.Transform.LocalPosition with { X = x };
            if (markerLabels[i] is { } l) l.Transform.LocalPosition = l.Transform.LocalPosition with { X = x };
        }
    }

    // ----- redraws -----

    /// <summary>The day's reset as the model's notice brings it: chests, rows and countdown drawn anew.</summary>
    public void ChangeDay(object? payload)
    {
        _ = payload;
        for (var i = 0; i < 3; i++) _giftState[i] = "-1";
        UpdateGift(false);
        UpdateUI(null);
        SetCountDown();
    }

    /// <summary>The countdown reached midnight: the model's day change runs, then the page is drawn anew.</summary>
    public void ChangeDay()
    {
        Log.Error("change day !!");
        Model.OnTodayTimeChange(null);
        for (var i = 0; i < 3; i++) _giftState[i] = "-1";
        UpdateGift(false);
        UpdateUI(null);
        SetCountDown();
    }

    /// <summary>Draws points, bar and rows; a page change to another page draws nothing.</summary>
    public void UpdateUI(object? page)
    {
        if (page is int p && p != PageIndex) return;
        var model = Model;
        if (activeText is not null) activeText.text = Text(model.CurrentActive) + "/" + Text(model.ActiveMax);
        model.SortTaskList();
        if (slider is not null) slider.FillAmount = Share(model.CurrentActive);
        if (scroll is not null)
        {
            scroll.OnRefill = Refill;
            scroll.SetCount(model.CurrentTaskList.Count, toStart: false);
            scroll.RefreshVisible();
        }
    }

    private void Refill(GameObject cell, int row)
    {
        var list = Model.CurrentTaskList;
        if (row >= 0 && row < list.Count) cell.GetComponent<HallTaskCell>()?.Reload(scroll, row, list[row]);
    }

    /// <summary>Today's points as a share of the day's most, 0 when the configuration gives no most.</summary>
    private static float Share(int points)
    {
        var max = Model.ActiveMax;
        return max > 0 ? Math.Clamp(points / (float)max, 0, 1) : 0;
    }

    /// <summary>The countdown runs to the next local midnight, reckoned as the local day number reckons it.</summary>
    public void SetCountDown() => countDown?.SetEndTime(GlobalFunc.NextLocalMidnightMillis(DeviceClock.UtcNow, DeviceClock.LocalZone));

    // ----- chests -----

    /// <summary>Plays each chest whose state changed; a chest just reached opens its reveal half a second later.</summary>
    public void UpdateGift(bool animate)
    {
        var states = Model.GiftState;
        for (var i = 0; i < 3; i++)
        {
            if (states[i] == _giftState[i]) continue;
            _giftState[i] = states[i];
            var chest = giftPackages[i];
            switch (states[i])
            {
                case "0": PlayChest(chest, names[2], false); break;
                case "2": PlayChest(chest, names[3], false); break;
                case "1" when animate:
                {
                    PlayChest(chest, names[0], false);
                    var index = i;
                    Timer.Register(RevealDelay, () => RevealLater(index), autoDestroyOwner: this);
                    break;
                }
                case "1": PlayChest(chest, names[0], true); break;
            }
        }
    }

    private void RevealLater(int index)
    {
        if (ViewFactory.Instance.IsWindowOpen<HallTaskGiftWindow>())
        {
            PlayChest(giftPackages[index], names[0], true);
            return;
        }
        HallFacade.Instance.PopupWindow<HallTaskGiftWindow>(index, ChestPosition(index), HallTaskGiftWindow.Auto);
    }

    private Vector3 ChestPosition(int index) => giftPackages[index] is { } chest ? chest.Transform.Position : Transform.Position;

    /// <summary>Plays a chest clip: the opening and open clips show the open chest, the others the closed one.</summary>
    public static void PlayChest(SkeletonPlayer? chest, string clip, bool loop)
    {
        if (!chest.Alive()) return;
        var open = clip == names[1] || clip == names[3];
        chest!.Transform.Find("closed")?.GameObject.SetActive(!open);
        chest.Transform.Find("open")?.GameObject.SetActive(open);
        chest.SetAnimation(0, clip, loop);
    }

    public void OnClickGiftBtn(int index)
    {
        if (index is < 0 or > 2) return;
        var model = Model;
        if (model.CurrentActive < model.Actives[index])
        {
            ShowGiftDetail(index);
            BIClientLog.BI_COMMON((int)BiEventHall.BI_TASK_CLICK_NORMAL, "gift_lock");
        }
        else if (model.GiftState[index] == "1")
            HallFacade.Instance.PopupWindow<HallTaskGiftWindow>(index, ChestPosition(index), HallTaskGiftWindow.Click);
        else
        {
            HallTipWindow.ShowWord("Task_tip2");
            BIClientLog.BI_COMMON((int)BiEventHall.BI_TASK_CLICK_NORMAL, "gift_finish");
        }
    }

    /// <summary>The rewards of a chest not reached yet, in a bubble under the bar beside it; a tap anywhere hides it.</summary>
    public void ShowGiftDetail(int index)
    {
        if (giftDetail is null || giftDetailContent is null) return;
        mask?.SetActive(true);
        giftDetail.GameObject.SetActive(true);
        _detailShownFor = index;
        var rewards = Model.Reward[index];
        var chestX = giftButtons[index]?.Transform.LocalPosition.X ?? 0;
        giftDetail.LocalPosition = giftDetail.LocalPosition with { X = chestX + 89 };
        giftDetail.SizeDelta = new Vector2(100 * Math.Max(1, rewards.Count), giftDetail.SizeDelta.Y);
        for (var i = 0; i < rewards.Count; i++)
        {
            if (i >= _detailIcons.Count)
            {
                var slot = UiBuild.Node(giftDetailContent, "prop" + Text(i), UiBuild.Middle, Vector2.Zero, new Vector2(73, 73));
                _detailIcons.Add(slot.GameObject);
            }
            var node = _detailIcons[i];
            node.SetActive(true);
            node.Transform.LocalPosition = new Vector3((i - (rewards.Count - 1) / 2f) * 100, 0, 0);
            var r = rewards[i];
            PropSlots.AddPropToBlockNode(node.Transform, r.propId, r.count, null, TextAnchor.LowerRight, 73, 73, r.seconds, r.imgId);
        }
        for (var i = rewards.Count; i < _detailIcons.Count; i++) _detailIcons[i].SetActive(false);
    }

    public void HideGiftDetail()
    {
        if (giftDetail is not { } panel || !panel.GameObject.ActiveSelf) return;
        foreach (var icon in _detailIcons) icon.SetActive(false);
        panel.GameObject.SetActive(false);
        mask?.SetActive(false);
        _detailShownFor = -1;
    }

    /// <summary>The chest whose rewards the bubble shows, or -1.</summary>
    public int DetailShownFor => _detailShownFor;

    /// <summary>A reveal was claimed: the page is free again and the chests show their states.</summary>
    public void OpenGiftFinish(object? _)
    {
        mask?.SetActive(false);
        UpdateGift(false);
    }

    public void OnClickHelpBtn()
    {
        HallFacade.Instance.PopupWindow<HallTaskHelpWindow>();
        BIClientLog.BI_COMMON((int)BiEventHall.BI_TASK_CLICK_NORMAL, "help");
    }

    // ----- points flying to the bar -----

    /// <summary>A lightning flies from the claimed row to the bar's icon; then the bar fills.</summary>
    public void FlyLightning(object? position)
    {
        GameSetting.PlayEffect("UI_booster_appear");
        mask?.SetActive(true);
        if (lightning is null)
        {
            AddActive();
            return;
        }
        var copy = _lightningPool?.Get(Transform);
        if (copy is null)
        {
            AddActive();
            return;
        }
        copy.Name = "flyLightning";
        var t = copy.Transform;
        t.Position = position as Vector3? ?? Transform.Position;
        t.LocalScale = Vector3.One;
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.MoveTo(lightning.Position, 1f).Ease(Ease.InBack));
        seq.AppendCallback(() =>
        {
            GameSetting.PlayEffect("UI_booster_collect");
            copy.SetActive(false);
            _lightningPool?.Release(copy);
            PulseIcon();
            AddActive();
        });
        _flights.Add(seq);
    }

    private void PulseIcon()
    {
        if (lightning is null) return;
        var icon = lightning;
        var seq = Tween.Sequence().SetTarget(icon);
        seq.Append(icon.ScaleTo(0.8f, 0.2f));
        seq.AppendCallback(() =>
        {
            if (activeText is not null) activeText.text = Text(Model.CurrentActive) + "/" + Text(Model.ActiveMax);
        });
        seq.Append(icon.ScaleTo(1.5f, 0.2f));
        seq.Append(icon.ScaleTo(1f, 0.2f).Ease(Ease.OutBack));
        _flights.Add(seq);
    }

    /// <summary>
    /// Fills the bar to today's points over a second; a chest whose threshold the fill passes is reached (one per
    /// step) and reveals itself. A lower target is set at once.
    /// </summary>
    public void AddActive()
    {
        if (slider is null) return;
        var model = Model;
        var target = Share(model.CurrentActive);
        var bar = slider;
        _fill?.Kill();
        if (target < bar.FillAmount)
        {
            bar.FillAmount = target;
            MoveFlash(bar.FillAmount);
            return;
        }
        if (bar.FillAmount > 0.1f && flash is not null)
        {
            flash.GameObject.SetActive(true);
            flashAnimation?.SetAnimation(0, "UIeffect_PiggyBank_ProgressBar", false);
        }
        var opened = false;
        _fill = Tween.To(() => bar.FillAmount, v =>
        {
            bar.FillAmount = v;
            MoveFlash(v);
            if (ReachFirst(model.ActiveMax * v)) opened = true;
        }, target, 1f).SetTarget(bar).OnComplete(() =>
        {
            _fill = null;
            if (ReachFirst(model.CurrentActive)) opened = true;
            if (!opened) mask?.SetActive(false);
        });
    }

    private void MoveFlash(float fill)
    {
        if (flash is not null) flash.LocalPosition = flash.LocalPosition with { X = fill * progressW - progressW / 2 - 15 };
    }

    /// <summary>Reaches the first waiting chest (in order) whose threshold the points reach; true when one was reached.</summary>
    private bool ReachFirst(float points)
    {
        var model = Model;
        for (var i = 0; i < 3; i++)
        {
            if (model.GiftState[i] != "0" || model.Actives[i] > points + 0.0001f) continue;
            model.SetGiftState(i, "1");
            UpdateGift(true);
            return true;
        }
        return false;
    }

    /// <summary>A developer's shortcut: holding A and pressing S replays the bar's fill; no data changes.</summary>
    protected override void Update()
    {
        if (Engine.Controls.Input.GetKey(Engine.Controls.KeyCode.A) && Engine.Controls.Input.GetKeyDown(Engine.Controls.KeyCode.S) && DeveloperMode.Active) AddActive();
    }

    protected override void OnDestroy()
    {
        _fill?.Kill();
        foreach (var f in _flights)
            if (f.IsActive) f.Kill();
        _flights.Clear();
        base.OnDestroy();
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
