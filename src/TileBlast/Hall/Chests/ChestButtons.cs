using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Chests;

/// <summary>What the two chest buttons share: the progress and ready views, the ready chest's idle loops, the lifted canvas.</summary>
public abstract class ChestButtonBase : ViewComponent
{
    public GameObject? nodeData;
    public GameObject? nodeAnim;
    public Transform? ske;
    public string[] animName = ["idle_1", "idle_2"];
    public Canvas? canvasObj;
    [NotCloned] public string playingIdle = "";

    protected static UserInfoModel? Record => UserInfoModel.Current;
    protected static JObject? HallBox => JsonEx.Get(Record?.data, "server", "hallBoxData") as JObject;
    protected static LayerConfigModel? Rules => LayerConfigModel.Instance;
    protected static JObject? LocalChest => Rules?.GetValue("local_chest_config") as JObject;
    protected static GameRunningData? Running => ModelManager.Instance.GetModel<GameRunningData>();
    protected static int CurrentLevel => Record?.currentLevel ?? 1;

    /// <summary>The ready view (with one of the idle loops, picked at random) or the progress view.</summary>
    protected void ShowReady(bool ready)
    {
        nodeAnim?.SetActive(ready);
        nodeData?.SetActive(!ready);
        if (ready) PlayIdle();
    }

    protected void PlayIdle()
    {
        playingIdle = animName[GameRandom.Range(0, animName.Length)];
        if (ske is null) return;
        ske.KillTweens();
        ske.LocalScale = Vector3.One;
        ske.LocalEulerZ = 0;
        // The two idle loops: a wobble, or a hop.
        var s = Tween.Sequence().SetTarget(ske);
        if (playingIdle == animName[0])
            s.Append(ske.LocalRotateTo(8, 0.25f)).Append(ske.LocalRotateTo(-8, 0.5f)).Append(ske.LocalRotateTo(0, 0.25f)).AppendInterval(1.2f);
        else
            s.Append(ske.ScaleTo(new Vector3(1.12f, 0.9f, 1), 0.2f)).Append(ske.ScaleTo(new Vector3(0.95f, 1.1f, 1), 0.2f))
                .Append(ske.ScaleTo(Vector3.One, 0.2f)).AppendInterval(1.4f);
        s.Loops(-1);
    }

    /// <summary>Lifts the button above the guide's mask, or puts it back.</summary>
    protected void Lift(bool up)
    {
        if (canvasObj is null) return;
        canvasObj.OverrideSorting = up;
        canvasObj.SortingOrder = up ? 1 : 0;
    }

    protected static void Advance() => HallFacade.Instance.DoNextTask(true);
}

/// <summary>
/// The star chest on the home page: the stars of won main levels against the goal (for example 14/20), the ready
/// chest once the goal is reached. Its step of the hall return sequence flies the last level's stars in and counts
/// each arrival; a tap opens the chest, or the not-yet tip before the goal.
/// </summary>
public sealed class StarChestBtn : ChestButtonBase
{
    public Text? labelStarCount;
    public int maxStarCount = 20;
    public int cacheStarCount;
    [NotCloned] public JArray? starChest;
    [NotCloned] public JObject? chestData;
    public Transform? levelBtnTrans;
    [NotCloned] public Tween? tween;
    [NotCloned] private bool _initDone;

    public override void Init(params object?[] objects)
    {
        if (_initDone) return;
        _initDone = true;
        base.Init(objects);
        RegisterListener(Ev.NOTICE_PLAY_STAR, ShowStarWindow);
        RegisterListener(Ev.NOTICE_BACK_TO_HALL, SetShowData);
        RegisterListener(Ev.NOTICE_USER_INFO_CHANGE, SetShowData);
        RegisterListener(Ev.NOTICE_STAR_REACH_END, GainStar);
        HallReturnSteps.Claim(Ev.NOTICE_PLAY_STAR, this);
        SetShowData(null);
        GameObject.SetActive(CurrentLevel > 2);
    }

    protected override void OnDestroy()
    {
        HallReturnSteps.Release(Ev.NOTICE_PLAY_STAR, this);
        base.OnDestroy();
    }

    public void SetShowData(object? _)
    {
        chestData = Rules?.data as JObject;
        starChest = chestData?["starchest"] as JArray;
        var goal = JsonEx.GetInt(LocalChest, "starchest_goal");
        var running = Running;
        var count = running?.lastGameData is { winFlag: true } ? running.lastHallData.hallBoxStar : JsonEx.GetInt(HallBox, "starCount");
        var level = CurrentLevel;
        if (MasterMatchModel.Instance.GetIsMasterModel())
        {
            var master = JsonEx.GetInt(chestData, "masterstar");
            if (master != 0) goal = master;
        }
        else if (starChest is { Count: > 0 } && (level <= 3 || count == 0)) goal = OpenChestWindow.At(starChest, level);
        if (LocalChest is { } local && JsonEx.GetInt(local, "starchest_goal") != goal)
        {
            local["starchest_goal"] = goal;
            Rules!.Save();
        }
        maxStarCount = goal;
        cacheStarCount = count;
        ShowCount();
        ShowReady(count >= goal);
    }

    private void ShowCount()
    {
        if (labelStarCount is not null)
            labelStarCount.text = cacheStarCount.ToString(CultureInfo.InvariantCulture) + "/" + maxStarCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The step: the stars of the last level fly from the level button into this chest.</summary>
    public void ShowStarWindow(object? _)
    {
        if (ViewFactory.Instance.PopupWindow<WinStarWindow>(Transform, levelBtnTrans ?? Transform) is null) Advance();
    }

    /// <summary>One star arrived: the count goes up; reaching the goal the first time raises the guide.</summary>
    public void GainStar(object? _)
    {
        cacheStarCount++;
        ShowCount();
        if (Running is { } running) running.lastHallData.hallBoxStar = cacheStarCount;
        nodeAnim?.SetActive(cacheStarCount >= maxStarCount);
        nodeData?.SetActive(cacheStarCount < maxStarCount);
        if (cacheStarCount == maxStarCount)
        {
            PlayIdle();
            if (LocalChest is { } local && !JsonEx.GetBool(local, "isGuide"))
            {
                Lift(true);
                local["isGuide"] = true;
                Rules!.Save();
                ViewFactory.Instance.PopupWindow<HallGuideWindow>("Star", Transform);
            }
        }
        tween?.Kill();
        tween = Tween.Sequence().SetTarget(Transform).Append(Transform.ScaleTo(0.9f, 0.2f)).Append(Transform.ScaleTo(1f, 0.2f));
    }

    public void OnClick()
    {
        BIClientLog.HALL_BTN_CLICK(nameof(StarChestBtn), "");
        Lift(false);
        SendNotification(Board.Const.Event.NOTICE_GUIDE_FINISH);
        var count = JsonEx.GetInt(HallBox, "starCount");
        var goal = JsonEx.GetInt(LocalChest, "starchest_goal");
        if (count < goal) ViewFactory.Instance.PopupWindow<HallStarChestWindow>();
        else
        {
            if (Running is { } running) running.lastHallData.hallBoxStar = count - goal;
            ViewFactory.Instance.PopupWindow<OpenChestWindow>(VmConst.PROP_FROM.STAR_CHEST);
            if (MasterMatchModel.Instance.GetIsMasterModel())
            {
                var master = JsonEx.GetInt(chestData, "masterstar");
                if (master != 0) maxStarCount = master;
            }
            else if (starChest is { Count: > 0 }) maxStarCount = OpenChestWindow.At(starChest, CurrentLevel);
        }
        nodeAnim?.SetActive(false);
        nodeData?.SetActive(true);
    }
}

/// <summary>
/// The level chest on the home page: it opens at a target level, shown on the button, and is ready once the current
/// level reaches it. Its step plays the ready look when the last win reached the target (at level 10 with the
/// guide); a tap opens the chest, or the not-yet tip.
/// </summary>
public sealed class LevelChestBtn : ChestButtonBase
{
    public const string LevelKey = "H_Level_level";
    public const int GuideLevel = 10;

    public Text? labelLevel;
    public int cacheLevel = -1;
    [NotCloned] private bool _initDone;

    public override void Init(params object?[] objects)
    {
        if (_initDone) return;
        _initDone = true;
        base.Init(objects);
        RegisterListener(Ev.NOTICE_PLAY_LEVEL_CHEST, OnTryPlayAni);
        RegisterListener(Ev.NOTICE_BACK_TO_HALL, SetShowData);
        RegisterListener(Ev.NOTICE_CHANGE_LEVEL_MODEL, SetShowData);
        RegisterListener(Ev.NOTICE_USER_INFO_CHANGE, SetData);
        HallReturnSteps.Claim(Ev.NOTICE_PLAY_LEVEL_CHEST, this);
    }

    protected override void OnDestroy()
    {
        HallReturnSteps.Release(Ev.NOTICE_PLAY_LEVEL_CHEST, this);
        base.OnDestroy();
    }

    private static int Target => JsonEx.GetInt(HallBox, "level");

    private void ShowTarget()
    {
        if (labelLevel is not null) labelLevel.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord(LevelKey), Target);
    }

    public void SetShowData(object? payload)
    {
        if (MasterMatchHelper.isPlayMaster)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        ShowTarget();
        var level = CurrentLevel;
        if (level <= 3 && Rules?.data?["levelchest"] is JArray { Count: > 0 } list && HallBox is { } box)
        {
            var target = OpenChestWindow.At(list, level);
            box["level"] = target;
            if (LocalChest is { } local) local["levelchest_goal"] = target;
            Rules!.Save();
        }
        var judged = payload is GameRunningData { lastGameData.winFlag: true } running ? running.lastHallData.level : level;
        ShowReady(judged >= Target);
        cacheLevel = judged;
    }

    public void SetData(object? _)
    {
        ShowTarget();
        ShowReady(CurrentLevel >= Target);
    }

    public void OnTryPlayAni(object? _)
    {
        var level = CurrentLevel;
        var target = Target;
        if (!MasterMatchHelper.isPlayMaster && level != cacheLevel && level >= target && cacheLevel < target)
        {
            cacheLevel = level;
            ShowReady(true);
            if (level == GuideLevel)
            {
                Lift(true);
                ViewFactory.Instance.PopupWindow<HallGuideWindow>("Level", Transform);
                return;
            }
        }
        Advance();
    }

    public void OnClick()
    {
        BIClientLog.HALL_BTN_CLICK(nameof(LevelChestBtn), "");
        Lift(false);
        SendNotification(Board.Const.Event.NOTICE_GUIDE_FINISH);
        if (CurrentLevel < Target) ViewFactory.Instance.PopupWindow<HallLevelChestWindow>();
        else ViewFactory.Instance.PopupWindow<OpenChestWindow>(VmConst.PROP_FROM.LEVEL_CHEST);
        nodeAnim?.SetActive(false);
        nodeData?.SetActive(true);
    }
}
