using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player.Analytics;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Tasks;

namespace TileBlast.Hall.Tasks;

/// <summary>One face of a task row: what the row shows of its task.</summary>
public sealed class HallTaskFace
{
    public GameObject? root;
    public Text? explain;
    public Text? count;
    public Text? pointsGrey;
    public Text? pointsGreen;
    public Image? icon;
    public Image? background;
    public Image? buttonBackground;
    public Image? buttonIcon;
}

/// <summary>
/// A row of the daily tasks: the task's text, today's count against the stage's target and the stage's activity
/// points. A reached stage is claimed with the row's button: its points fly to the bar, and the next stage slides in
/// with the surplus count carried over; the last stage leaves the done mark.
/// </summary>
public sealed class HallTaskCell : Component
{
    public const string ClaimableBackground = "images/ui/team_leader/noteam_bgbg";
    public const string PlainBackground = "images/ui/team_leader/OptimizedDialogs-UI_Panel";
    public const string BelowTargetCount = "(<color=#FF0000>{0}</color>/{1})";
    public const string ReachedCount = "({0}/{1})";
    public const float FaceOut = -1000, FaceIn = 1000;
    private static readonly Color CountInk = Color.FromBytes(100, 90, 150);
    private static readonly Color ClaimableCountInk = Color.FromBytes(255, 236, 150);

    /// <summary>The icon sprites of the task types, by their icon index.</summary>
    public static readonly string[] IconSprites = ["icon_heart", "icon_star", "icon_hammer", "icon_coin", "icon_video", "icon_chest"];

    public string type = "";
    public int activeCurrent;
    public int activeMax;
    public string active = "0";
    public int activeInt;
    public bool isFinish;
    public bool isSuccess;
    [NotCloned] public HallTaskFace nowObj = new();
    [NotCloned] public HallTaskFace preObj = new();
    public Button? btnObj;
    public GameObject? completedObj;
    public Transform? lightningTran;
    [NotCloned] private Sequence? _slide;

    private static HallTaskModel Model => HallTaskModel.Instance;

    /// <summary>Binds the row to a task of the list.</summary>
    public void Reload(RecyclingList? list, int index, HallTaskModel.TaskValue task)
    {
        _ = list;
        _ = index;
        ArgumentNullException.ThrowIfNull(task);
        FindFaces();
        _slide?.Kill();
        _slide = null;
        if (nowObj.root is { } now) now.Transform.LocalPosition = Vector3.Zero;
        preObj.root?.SetActive(false);
        type = task.type;
        activeCurrent = Model.CollectCount.TryGetValue(type, out var c) ? c : 0;
        activeMax = Model.GetTaskMaxCount(type);
        active = Model.GetTaskMaxActive(type);
        activeInt = ParseInt(active);
        // A type without an icon shows none (a recycled row must not keep another task's icon).
        var iconIndex = VmConst.TaskToImage.TryGetValue(type, out var i) ? i : -1;
        SetIcon(nowObj, iconIndex);
        SetIcon(preObj, iconIndex);
        isFinish = task.progress == -1;
        isSuccess = !isFinish && activeCurrent >= activeMax;
        btnObj?.GameObject.SetActive(true);
        completedObj?.SetActive(false);
        UpdateUI(0);
    }

    /// <summary>Draws a face (0 the shown one, 1 the one sliding in) from the row's state.</summary>
    public void UpdateUI(int face)
    {
        var f = face == 0 ? nowObj : preObj;
        if (f.pointsGrey is not null) f.pointsGrey.text = "+" + active;
        if (f.pointsGreen is not null) f.pointsGreen.text = "+" + active;
        var claimable = !isFinish && activeCurrent >= activeMax;
        if (f.background is not null) f.background.Sprite = UiBuild.Sprite(claimable ? ClaimableBackground : PlainBackground);
        f.pointsGrey?.GameObject.SetActive(!claimable);
        f.pointsGreen?.GameObject.SetActive(claimable);
        var material = claimable ? null : Material.Gray;
        if (f.buttonBackground is not null) f.buttonBackground.Material = material;
        if (f.buttonIcon is not null) f.buttonIcon.Material = material;
        f.buttonBackground?.GameObject.SetActive(!isFinish);
        var format = !isFinish && !claimable ? BelowTargetCount : ReachedCount;
        if (isFinish && face == 0)
        {
            btnObj?.GameObject.SetActive(false);
            completedObj?.SetActive(true);
            Transform.SetAsFirstSibling();
        }
        if (f.explain is not null)
        {
            f.explain.text = Explain(type, activeMax);
            f.explain.Color = claimable ? Color.White : UiBuild.Ink;
        }
        if (f.count is not null)
        {
            f.count.text = string.Format(CultureInfo.InvariantCulture, format, activeCurrent, activeMax);
            f.count.Color = claimable ? ClaimableCountInk : CountInk;
        }
    }

    /// <summary>
    /// The row's text: the word of the task type with the stage target in place of "{0}"; a type the word table
    /// lacks shows its own name and target.
    /// </summary>
    public static string Explain(string taskType, int target)
    {
        if (Word.GetWord(taskType).Length == 0) return taskType + " " + target.ToString(CultureInfo.InvariantCulture);
        return Word.ForCount(taskType, target);
    }

    /// <summary>
    /// Claims the row's reached stage: its points go to today's points; with a stage to follow the count keeps the
    /// surplus over the claimed target and the next stage slides in, otherwise the task is done.
    /// </summary>
    public void OnClickBtn()
    {
        if (isFinish) return;
        if (activeCurrent < activeMax)
        {
            HallTipWindow.ShowWord("Task_tip1");
            BIClientLog.BI_COMMON((int)BiEventHall.BI_TASK_CLICK_NORMAL, "task_lock");
            return;
        }
        var model = Model;
        model.CurrentActive += activeInt;
        BIClientLog.BI_COMMON((int)BiEventHall.BI_TASK_RECEIVE_ACTIVE, type, active, Text(model.CurrentActive));
        var map = model.CurrentTask;
        var hasNext = false;
        if (map.TryGetValue(type, out var task))
        {
            hasNext = task.progress + 1 < task.max_time;
            if (hasNext)
            {
                var oldTarget = activeMax;
                task.progress += 1;
                activeCurrent -= oldTarget;
                task.count = activeCurrent;
                model.AddTaskCount(type, -oldTarget);
                active = model.GetTaskMaxActive(type);
                activeInt = ParseInt(active);
            }
            else task.progress = -1;
        }
        model.CurrentTask = map;
        var from = lightningTran.Alive() ? lightningTran!.Position : Transform.Position;
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TASK_ADD_ACTIVE, from);
        if (!hasNext)
        {
            isFinish = true;
            isSuccess = false;
            UpdateUI(0);
        }
        else
        {
            activeMax = model.GetTaskMaxCount(type);
            isSuccess = activeCurrent >= activeMax;
            UpdateUI(1);
            SlideFaces();
        }
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TASK_CHANGE);
    }

    /// <summary>The shown face slides out to the left while the next stage's face slides in from the right.</summary>
    private void SlideFaces()
    {
        if (nowObj.root is not { } now || preObj.root is not { } pre) return;
        _slide?.Kill();
        pre.SetActive(true);
        pre.Transform.LocalPosition = new Vector3(FaceIn, 0, 0);
        var seq = Tween.Sequence().SetTarget(Transform);
        seq.Append(now.Transform.MoveLocalXTo(FaceOut, 0.5f));
        seq.Join(pre.Transform.MoveLocalXTo(0, 0.8f));
        seq.AppendCallback(() =>
        {
            UpdateUI(0);
            now.Transform.LocalPosition = Vector3.Zero;
            pre.SetActive(false);
            pre.Transform.LocalPosition = new Vector3(FaceIn, 0, 0);
            _slide = null;
        });
        _slide = seq;
    }

    private static void SetIcon(HallTaskFace face, int index)
    {
        if (face.icon is null) return;
        var known = index >= 0 && index < IconSprites.Length;
        face.icon.GameObject.SetActive(known);
        if (known) face.icon.Sprite = UiBuild.Sprite(IconSprites[index]);
    }

    /// <summary>The faces are found by name: they are plain holders, so a copied row finds its own.</summary>
    private void FindFaces()
    {
        if (nowObj.root.Alive() && preObj.root.Alive()) return;
        nowObj = Face(Transform.Find("face0"));
        preObj = Face(Transform.Find("face1"));
    }

    internal static HallTaskFace Face(Transform? root) => root is null ? new HallTaskFace() : new HallTaskFace
    {
        root = root.GameObject,
        background = root.GetComponent<Image>(),
        icon = root.Find("iconBg/icon")?.GetComponent<Image>(),
        explain = root.Find("explain")?.GetComponent<Text>(),
        count = root.Find("count")?.GetComponent<Text>(),
        buttonBackground = root.Find("btnBg")?.GetComponent<Image>(),
        buttonIcon = root.Find("btnBg/icon")?.GetComponent<Image>(),
        pointsGrey = root.Find("btnBg/pointsGrey")?.GetComponent<Text>(),
        pointsGreen = root.Find("btnBg/pointsGreen")?.GetComponent<Text>(),
    };

    protected override void OnDestroy()
    {
        _slide?.Kill();
        _slide = null;
    }

    private static int ParseInt(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    internal static void PlayClick() => GameSetting.PlayEffect(ViewComponent.ClickSound);
}
