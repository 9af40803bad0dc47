using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Items.Specials;
using TileBlast.LevelScene;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Board;

/// <summary>
/// The mascot-skill meter beside the goal bar. Used cubes (or pieces of the meter's goal) fly into it; when it is full
/// the mascot throws a bomb at a cell holding an open goal: paid for with a rewarded ad in main levels, free and at
/// once in side levels. While its pieces fly or a throw is under way the level's turn cycle waits for it. Without a
/// configuration (<see cref="Init"/> with null) it is hidden, matches nothing and never throws.
/// </summary>
public partial class QuilloSkillCollect
{
    private static QuilloSkillCollect? _instance;
    public static QuilloSkillCollect Instance => _instance ??= new QuilloSkillCollect();

    public const string AdPlacement = "MainQuilloSkill";
    public const float delay = 0.46f;
    public const float high_light_value = 2, high_light_time_1 = 0.2f, high_light_time_2 = 0.2f;
    public const float scale_max = 2, scale_max_time = 0.1f, scale_min = 0.5f, scale_min_time = 0.1f, scale_default_time = 0.1f;

    public static readonly string[] progressRes =
    [
        "Skill_Progress_Yellow", "Skill_Progress_Red", "Skill_Progress_Blue", "Skill_Progress_Green", "Skill_Progress_Purple",
        "Skill_Progress_Orange",
    ];

    // ----- view parts (from the info panel) -----
    public GameObject? root;
    public Image? progress;
    /// <summary>The meter's goal icon, where the pieces that charge it fly to (none while the meter is not shown).</summary>
    public Transform? goal;
    public Image? goalImage;
    public Text? goalCount;
    public Transform? startTrans;
    public GameObject? helpBtn;
    public Transform? adBtn;

    // ----- state -----
    public JObject? config;
    public int goalType;
    public int releaseCount, readyCount, currentCount, bombType;
    public bool isReady, isFall, isThrow;
    public float startScale = 1;
    public int collectingCount, releaseTimes, levelTimes;
    public Color startColor = Color.White;
    public bool canShowAd, needShowWindow, canRelease;
    public UserInfoModel? model;
    public bool _isUse;
    public List<GoalData> goalList = new();
    public Timer? timer;
    private Timer? _delayTimer;
    private Tweener? _fill;
    private Sequence? _flash;

    /// <summary>The thrown bomb now in the air, and its target.</summary>
    public GameObject? Bomb { get; private set; }
    public Slot? Target { get; private set; }

    /// <summary>A new meter for a new level screen, taking the panel's parts; the last one is dropped.</summary>
    public static QuilloSkillCollect Create(GameInfoView? panel)
    {
        _instance?.Destroy();
        var m = new QuilloSkillCollect();
        _instance = m;
        if (panel is not null)
        {
            m.root = panel.quilloSkill;
            m.progress = panel.quilloProgress;
            m.goalImage = panel.quilloGoal;
            m.goal = panel.quilloGoal?.Transform;
            m.goalCount = panel.quilloGoalCount;
            m.startTrans = panel.quillo?.Transform;
            m.helpBtn = panel.quilloHelpBtn;
            m.adBtn = panel.quilloAdBtn;
        }
        var bus = GameFacade.Instance;
        bus.RegisterListener(Const.Event.NOTICE_QUILLO_SKILL_COLLECT_START, m.OnCollectStart, m);
        bus.RegisterListener(Const.Event.NOTICE_QUILLO_SKILL_COLLECT_HIT_GOAL, m.Collect, m);
        bus.RegisterListener(Const.Event.NOTICE_FALL_FINISH, m.OnFallFinish, m);
        bus.RegisterListener(Const.Event.NOTICE_QUILLO_SKILL_AD_WINDOW_CLOSE, m.OnAdWindowClose, m);
        bus.RegisterListener(Const.Event.NOTICE_QUILLO_SKILL_PLAY_AD_SUCCESS, m.OnAdPlaySuccess, m);
        return m;
    }

    /// <summary>The level screen goes: listeners, timers and the bomb in the air go with it.</summary>
    public void Destroy()
    {
        GameFacade.Instance.RemoveListener(this);
        timer?.Cancel();
        _delayTimer?.Cancel();
        _fill?.Kill();
        _flash?.Kill();
        if (_instance == this) _instance = null;
    }

    private static bool IsSideLevel => MonthActivityHelper.IsInSideLevel;
    private static GameLevelScene? Scene => GameFacade.InstanceScene;
    private static bool Won => Scene is { isWin: true };
    private static bool GoalsCovered => CollectionManager.Instance?.CheckSuccess() ?? false;

    /// <summary>Takes the meter's configuration for this attempt; null hides the meter.</summary>
    public void Init(JObject? data)
    {
        config = data;
        root?.SetActive(data is not null);
        isThrow = isReady = isFall = canRelease = needShowWindow = false;
        collectingCount = releaseTimes = 0;
        if (data is null)
        {
            _isUse = false;
            return;
        }
        currentCount = 0;
        _isUse = true;
        readyCount = JsonEx.GetInt(data["ReadyCount"]);
        releaseCount = JsonEx.GetInt(data["ReleaseCount"]);
        levelTimes = JsonEx.GetInt(data["LevelCount"]);
        bombType = JsonEx.GetInt(data["BombType"]);
        if (bombType is not (Const.QuilloSkillType.DIAMOND_3 or Const.QuilloSkillType.SQUARE_3))
        {
            // An unknown bomb could never be thrown and would hold the board: it throws the diamond.
            Log.Refused("mascot skill", "Quillo Skill bomb type is wrong: type = " + bombType.ToString(CultureInfo.InvariantCulture) + "; the diamond bomb is thrown");
            bombType = Const.QuilloSkillType.DIAMOND_3;
        }
        var goalItem = new LevelGoal(JsonEx.GetString(data["GoalName"]), 0, null);
        goalType = goalItem.itemType;
        if (Const.GOAL_RES.TryGetValue(goalItem.itemName, out var res))
        {
            if (goalImage is not null)
            {
                // The painted goal icons are larger than the meter: the icon keeps the meter's box.
                goalImage.Sprite = Resources.Load<Sprite>(ShellFacade.GetSkinLocation("") + res);
            }
        }
        else Log.Error(" =============error==========QuilloSkill GoalItem itemtype : " + goalItem.itemName);
        if (progress is not null)
        {
            var fill = goalType == Const.GOAL_TYPE["SolidColored"] ? "ad_quillo_Progress"
                : goalType is >= 12 and <= 17 ? progressRes[goalType - 12] : "ad_quillo_Progress";
            progress.Sprite = Resources.Load<Sprite>(ShellFacade.GetSkinLocation("") + "images/ui/game_ui/" + fill) ?? progress.Sprite;
        }
        goalList = new List<GoalData>();
        if (progress is not null) progress.FillAmount = 0;
        UpdateUI(0);
        if (goalImage is not null) startColor = goalImage.Color;
        if (goal is not null) startScale = goal.LocalScale.X;
        canRelease = IsSideLevel;
        adBtn?.GameObject.SetActive(false);
        helpBtn?.SetActive(!IsSideLevel);
        canShowAd = TavloController.Instance.CheckCanShowAD(AdPlacement, AdType.Incentive);
        model = UserInfoModel.Current;
        SendRecord(204362047);
    }

    /// <summary>True when a piece of this goal type charges the meter (asked for every piece the goal registry is handed).</summary>
    public bool MatchCollect(int type)
    {
        if (!_isUse) return false;
        if (!IsSideLevel && (!canShowAd || (levelTimes > 0 && releaseTimes >= levelTimes) || isReady)) return false;
        if (goalType == Const.GOAL_TYPE["SolidColored"]) return type is >= 12 and <= 17;
        return type == goalType;
    }

    /// <summary>True when no charging flight of the meter is in the air.</summary>
    public bool CheckQuilloCollectFinish() => collectingCount < 1;

    public void OnCollectStart(object? _)
    {
        isFall = true;
        collectingCount++;
    }

    /// <summary>A charging flight has landed.</summary>
    public void Collect(object? _)
    {
        collectingCount--;
        if (Won) return;
        currentCount++;
        if (currentCount == readyCount) EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PLAY_QUILLO_SKILL_READY_ANI, null);
        if (currentCount >= releaseCount && !isThrow)
        {
            if (currentCount == releaseCount)
            {
                needShowWindow = true;
                SendRecord(204362048);
            }
            isReady = true;
            if (!isFall && FallManager.CanFall()) CheckAndReleaseSkill();
        }
        if (collectingCount == 0) EventManager.Instance.DispatchNotice(Const.Event.NOTICE_QUILLO_SKILL_COLLECT_FINISH, null);
        if (currentCount <= releaseCount) UpdateUI(currentCount);
    }

    public void OnFallFinish(object? _)
    {
        isFall = false;
        if (isReady && FallManager.CanFall()) CheckAndReleaseSkill();
    }

    /// <summary>The count, the fill's tween and, for a piece, the icon's flash and pulse.</summary>
    public void UpdateUI(int n)
    {
        if (goalCount is not null) goalCount.text = Math.Max(0, releaseCount - currentCount).ToString(CultureInfo.InvariantCulture);
        if (progress is { IsAlive: true } bar)
        {
            _fill?.Kill();
            var target = releaseCount > 0 ? Math.Clamp(n / (float)releaseCount, 0, 1) : 1;
            _fill = Tween.To(() => bar.FillAmount, v => { if (bar.IsAlive) bar.FillAmount = v; }, target, 0.5f).SetTarget(bar);
        }
        if (n <= 0 || goal is not { IsAlive: true } icon) return;
        _flash?.Kill();
        var factor = 1f;
        void Tint(float f)
        {
            factor = f;
            var c = new Color(Math.Min(1, startColor.R * f), Math.Min(1, startColor.G * f), Math.Min(1, startColor.B * f), startColor.A);
            if (goalImage.Alive()) goalImage!.Color = c;
            if (progress.Alive()) progress!.Color = c;
        }
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => factor, Tint, high_light_value, high_light_time_1));
        seq.Append(Tween.To(() => factor, Tint, 1f, high_light_time_2));
        seq.SetTarget(icon);
        var pulse = Tween.Sequence();
        pulse.Append(icon.ScaleTo(new Vector3(scale_max * startScale, scale_max * startScale, 1), scale_max_time));
        pulse.Append(icon.ScaleTo(new Vector3(scale_min * startScale, scale_min * startScale, 1), scale_min_time));
        pulse.Append(icon.ScaleTo(new Vector3(startScale, startScale, 1), scale_default_time));
        pulse.SetTarget(icon);
        _flash = seq;
    }

    /// <summary>A full meter: the ad offer in a main level (window the first time, the button after), the free throw in a side level.</summary>
    public void CheckAndReleaseSkill()
    {
        if (needShowWindow && !IsSideLevel && !GoalsCovered)
        {
            var shown = JsonEx.GetBool(model?.Tree?["game"]?["quilloSkillHasShow"]);
            if (shown || VmConst.AutoShowQuilloSkill) PlayBtnAni();
            else GameFacade.Instance.PopupWindow<QuilloSkillAdWindow>(true);
            return;
        }
        if (canRelease) PlaySkillAni();
    }

    /// <summary>The ad button pops in (when it is not shown yet).</summary>
    public void PlayBtnAni()
    {
        if (adBtn is not { IsAlive: true } btn || btn.GameObject.ActiveSelf) return;
        btn.GameObject.SetActive(true);
        btn.LocalScale = Vector3.Zero;
        var seq = Tween.Sequence();
        seq.Append(btn.ScaleTo(1.1f, 0.25f));
        seq.Append(btn.ScaleTo(0.9f, 0.25f));
        seq.Append(btn.ScaleTo(1f, 0.3f));
        seq.SetTarget(btn);
        GameSetting.PlayEffect("quillobomb_show");
    }

    public void OnAdWindowClose(object? _)
    {
        if (needShowWindow) PlayBtnAni();
        needShowWindow = false;
    }

    public void OnAdPlaySuccess(object? _)
    {
        adBtn?.GameObject.SetActive(false);
        PlaySkillAni();
    }

    public void OnClickAdBtn()
    {
        GameFacade.Instance.PopupWindow<QuilloSkillAdWindow>(false);
        SendRecord(204362050, "popup");
    }

    public void OnClickHelpBtn()
    {
        GameFacade.Instance.PopupWindow<QuilloSkillHelpWindow>();
        BIClientLog.REWARD_NOAD_BUTTON_CLICK("info", "ad_quillo_help_btn", "");
    }

    /// <summary>The failed-level window has opened.</summary>
    public void OnGameFail()
    {
        if (_isUse) SendRecord(204362049, currentCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The throw decision: dropped when the goals are covered, else the bomb leaves after <see cref="delay"/>.</summary>
    public void PlaySkillAni()
    {
        isReady = false;
        if (GoalsCovered)
        {
            isThrow = false;
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_QUILLO_BOMB_BLAST, null);
            return;
        }
        releaseTimes++;
        isThrow = true;
        if (!IsSideLevel) canShowAd = TavloController.Instance.CheckCanShowAD(AdPlacement, AdType.Incentive);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI, null);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, true);
        _delayTimer = Timer.RegisterOnComplete(delay, () =>
        {
            _delayTimer = null;
            if (Won)
            {
                EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, false);
                return;
            }
            MoveToTarget();
            GameSetting.PlayEffect("quillobomb_fly");
            SendRecord(204362051);
        }, Scene);
    }

    /// <summary>Seconds of a flight over <paramref name="d"/> units starting at <paramref name="v"/> with acceleration <paramref name="a"/>.</summary>
    public static float FlightTime(float d, float v, float a)
    {
        var h = a / 2;
        return h > 0 ? (MathF.Sqrt(v * v + 4 * h * d) - v) / (2 * h) : v > 0 ? d / v : 0;
    }

    /// <summary>Chooses the target cell and flies the bomb there; on landing the bomb blasts.</summary>
    public void MoveToTarget()
    {
        var cfg = Const.CollectAniConfig.QUILLO_SKILL_BOMB;
        float v = cfg["_speed"], a = cfg["_acceleration"];
        var start = startTrans is { IsAlive: true } s ? s.Position with { Z = 0 } : Vector3.Zero;
        if (goalList.Count == 0) SortGoalList();
        var registry = CollectionManager.Instance;
        var candidates = goalList.Where(g => registry is not null && registry.GetRemainGoal().GetValueOrDefault(g.type) > 0).ToList();
        var target = LevelManager.GetQuilloSkillSlot(candidates);
        if (target is null)
        {
            // Nothing to aim at: the throw is given up and the board freed.
            Log.Warning("mascot skill: no cell to throw at; the throw is given up");
            ResetState();
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, false);
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_QUILLO_BOMB_BLAST, null);
            return;
        }
        var lv = LevelManager.currentLevel;
        BIClientLog.QUILLO_SKILL_BLAST_SLOT(lv?.GetMoveCount() ?? 0, lv?.currentMoves ?? 0, target.shape?.GetType().FullName);
        FallManager.CollectUseItem(target);
        var end = target.Transform.Position with { Z = 0 };
        var d = Vector3.Distance(start, end);
        var T = FlightTime(d, v, a);
        var name = bombType == Const.QuilloSkillType.SQUARE_3 ? "QuilloBombSquare" : "QuilloBombDiamond";
        var bomb = QuilloBombFx.Spawn(name, T);
        Target = target;
        Bomb = bomb;
        if (bomb is not null) bomb.Transform.Position = start;
        var dir = d > 0 ? Vector3.Normalize(end - start) : Vector3.Zero;
        var elapsed = 0f;
        timer = Timer.Register(500, null, _ =>
        {
            if (elapsed < T)
            {
                elapsed = MathF.Min(T, elapsed + Time.DeltaTime);
                var run = v * elapsed + 0.5f * a * elapsed * elapsed;
                if (bomb is { IsAlive: true }) bomb.Transform.Position = start + dir * run;
                return;
            }
            timer?.Cancel();
            timer = null;
            ResetState();
            var blast = bomb?.GetComponent<QuilloBomb>() ?? (bombType == Const.QuilloSkillType.SQUARE_3 ? new QuilloBombSquare() : new QuilloBombDiamond());
            Bomb = null;
            if (target.IsAlive) blast.Blast(target);
            else
            {
                EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_SWALLOW, false);
                EventManager.Instance.DispatchNotice(Const.Event.NOTICE_QUILLO_BOMB_BLAST, null);
            }
        }, true, false, Scene);
    }

    /// <summary>The target candidates: every open goal with an object on the board, by priority (stable), built once.</summary>
    public void SortGoalList()
    {
        if (CollectionManager.Instance is not { } registry) return;
        foreach (var (type, remain) in registry.GetRemainGoal())
        {
            if (remain < 1 || LevelManager.GetShapeByGoalType(type) is not { } shape) continue;
            goalList.Add(new GoalData(type, shape.quilloSkillPriority, shape.quilloSkillWeight));
        }
        for (var i = 0; i < goalList.Count - 1; i++)
            for (var j = 0; j < goalList.Count - 1 - i; j++)
                if (goalList[j].priority < goalList[j + 1].priority) (goalList[j], goalList[j + 1]) = (goalList[j + 1], goalList[j]);
    }

    /// <summary>After a throw: the meter starts again, or goes for the rest of a main level when no more throws may come.</summary>
    public void ResetState()
    {
        currentCount = 0;
        isThrow = isReady = false;
        UpdateUI(0);
        canRelease = IsSideLevel;
        if (IsSideLevel) return;
        if (canShowAd && (levelTimes == 0 || releaseTimes < levelTimes)) return;
        root?.SetActive(false);
        _isUse = false;
    }

    private void SendRecord(int id, params string[] more)
    {
        string[] common = ["quillo", "ad", releaseCount.ToString(CultureInfo.InvariantCulture), "23", "0", "1"];
        BIClientLog.BI_COMMON(id, [.. common, .. more]);
    }

    /// <summary>The analytics values every record of the meter starts with, then the given ones.</summary>
    internal void Record(int id, params string[] more) => SendRecord(id, more);

    internal static void ResetInstance()
    {
        _instance?.Destroy();
        _instance = null;
    }
}
