/*
 * Runs the energy meters of a level, from the check whether one may appear to the use of its
 * reward. Init checks the tuning and limits and calls Reset, which starts a cycle; board notices
 * reach OnCollectItem, flying points come back through OnCollectCompleted, and a press goes
 * through OnClickBtn to payment and then UseProp. The cycle's progress lives in shared flags
 * (_using, _canUse, _preUse), which Reset puts back. Two subclasses differ in the notice that
 * fills them, while the third starts full and drains by the clock. A finished cycle is announced
 * by NOTICE_GEPROP_USE_FINISH, and rewards aimed at a cell travel as a ThrownReward.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Items.Specials;
using TileBlast.LevelScene.Loss;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Player.LevelEvents;
using TileBlast.Startup;
using P = TileBlast.Framework.VmConst.PROP_ID;

namespace TileBlast.LevelScene;

/// <summary>
/// One energy meter of the in-level events: a cycle picks a reward, a payment kind and an energy goal; the board
/// fills the meter (points fly from the item to the meter); a full meter is paid (free, coins, an ad or through the
/// reward window) and pressed again to use its reward on the board.
/// </summary>
public class GECollectManager : Component
{
    public const string Window = "gameEventIcon";
    public const float DailyTime = 0.1f;
    public const int ShowIcon = 204362047, CollectFinish = 204362048, Fail = 204362049, ClickIcon = 204362050, Success = 204362051;

    /// <summary>Energy per fill notice, by the fired kind.</summary>
    public static readonly IReadOnlyDictionary<Const.PropType, int> _energyConfig = new Dictionary<Const.PropType, int>
    {
        [Const.PropType.UseCube] = 1, [Const.PropType.UseRocket] = 1, [Const.PropType.UseRocketRocket] = 2, [Const.PropType.UseBomb] = 2,
        [Const.PropType.UseBombRocket] = 4, [Const.PropType.UseDisco] = 5, [Const.PropType.UseBombBomb] = 5, [Const.PropType.UseDiscoRocket] = 0,
        [Const.PropType.UseDiscoBomb] = 0, [Const.PropType.UseDiscoDisco] = 6,
    };

    /// <summary>
    /// Position of this meter in both GameEventData and GameEventModel.Types; SetIndex must give it
    /// before either is read.
    /// </summary>
    public int Index;
    public BaseGameEventData? Data;
    public bool IsOpen;
    public int StartLevel;
    public string CollectObjName = "UIeffect_skill_firework_gather";
    public int MaxEnergy;
    /// <summary>
    /// A cycle is running. Presses and the full effect are refused without it.
    /// </summary>
    protected bool _using;
    public int typeReward;
    public int rewardCount;
    public string costType = "";
    /// <summary>
    /// Cycles started by this meter, checked against LevelMaxTime; the count per day is kept in
    /// Data.NowTime.
    /// </summary>
    public int Times;
    protected Boosters.GamePropView? _prop;
    protected GameLevelScene? _game;
    protected int _energy;
    /// <summary>
    /// Energy counted when a notice comes in, not when its points land, so it runs ahead of the
    /// visible fill.
    /// </summary>
    protected int _nowEnergy;
    /// <summary>
    /// The first counts points sent but not yet shown in a "+n"; the second counts the arrivals
    /// still expected from the batch already shown.
    /// </summary>
    protected int _currentFlyCount, _currentFlyCount2;
    /// <summary>
    /// _canPlayAni is true until the first point of the cycle lands. _notCollectedEnergy is true
    /// until a notice is accepted, and again once the board has settled.
    /// </summary>
    protected bool _canPlayAni = true, _notCollectedEnergy = true;
    /// <summary>
    /// _canUse means the reward is paid, _preUse that it is being used or its tool is armed.
    /// _isUsing is set by a successful tool and holds back new energy until the fall ends.
    /// </summary>
    protected bool _canUse, _preUse, _isUsing;
    /// <summary>
    /// _isCollectCompleted lets the full effect run once a cycle; _needPup keeps the automatic
    /// window waiting for the board to settle.
    /// </summary>
    protected bool _isCollectCompleted, _needPup;
    public bool isChecked;
    /// <summary>
    /// Goals ranked for the thrown bomb, built at the first such throw and kept for later ones.
    /// </summary>
    private List<QuilloSkillCollect.GoalData>? _goalList;

    // ----- view parts -----
    [NotCloned] public Image? slider;
    [NotCloned] public Button? btn;
    [NotCloned] public RectTransform? btnTrans, endPosObj, typeTran;
    [NotCloned] public Image? typeIcon;
    [NotCloned] public GameObject? gatherObj, collectSuccessObj, collectQuilloBombSuccessObj, willUseObj, fireworksSmoke;
    [NotCloned] public GameObject[] typeObjs = new GameObject[4];
    [NotCloned] public Text? coinText, countText, addText;
    /// <summary>The meter takes presses (off while another tool is armed).</summary>
    public bool RaycastOn { get; protected set; } = true;
    /// <summary>The meter is raised above the tool overlay.</summary>
    public bool Raised { get; private set; }

    public bool Using => _using;
    public int NowEnergy => _nowEnergy;
    public bool CanUse => _canUse;
    public bool PreUse => _preUse;
    public bool NeedPopup => _needPup;
    public bool Shown => GameObject.ActiveSelf;

    private readonly AdOffer _ad = new();

    protected static bool IsMaster => MasterMatchHelper.isPlayMaster;
    protected static GameFacade Bus => GameFacade.Instance;
    protected bool LevelFinished => LevelManager.isFinish || (_game.Alive() && _game!.isFinish);

    /// <summary>The limit of cycles in one level (the master-match limit in a master-match level, for every check).</summary>
    public int LevelMaxTime => Data is null ? 0 : IsMaster ? Data.MasterMaxTime : Data.MaxTime;

    protected override void OnDestroy() => Bus.RemoveListener(this);

    public void Hide() => GameObject.SetActive(false);

    // ----- start -----

    public virtual void SetIndex() { }

    public void BaseInit()
    {
        SetIndex();
        // An index beyond the loaded events gives null, and Init then hides the meter.
        Data = GameEventModel.Instance.GameEventData is { } all && Index < all.Length ? all[Index] : null;
        _game = GameFacade.InstanceScene;
        IsOpen = Data?.IsOpen ?? false;
        StartLevel = Data?.StartLevel ?? 0;
    }

    /// <summary>Starts the meter when it may run in this level; false leaves it hidden.</summary>
    public virtual bool Init(bool needCheck)
    {
        _ = needCheck;
        BaseInit();
        CollectObjName = "UIeffect_skill_firework_gather";
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        // The chance roll comes last, so it is made just for a meter that passed the other checks.
        if (Data is null || !IsOpen || level < StartLevel || !Valid() || !CheckCanShow(false))
        {
            Hide();
            return false;
        }
        GameObject.SetActive(true);
        _prop = _game?.propView;
        // The cycle is set up before the listeners are registered, so no notice meets a meter
        // without a goal or a view.
        Reset();
        Bus.RegisterListener(Const.Event.NOTICE_FALL_FINISH, OnFallFinish, this);
        Bus.RegisterListener(Const.Event.NOTICE_PROP_USE_START, OnPropUseStart, this);
        Bus.RegisterListener(Const.Event.NOTICE_PROP_USE_FAIL, OnPropUseFail, this);
        Bus.RegisterListener(Const.Event.NOTICE_PROP_USE_SUCCESS, OnPropUseSuccess, this);
        return true;
    }

    private JArray? Rewards => (IsMaster ? Data?.MasterReward : Data?.Reward) as JArray;
    private JArray? Goals => (IsMaster ? Data?.MasterGoal : Data?.Goal) as JArray;

    /// <summary>A level tuning without rewards, payment kinds or goals starts no cycle.</summary>
    private bool Valid()
    {
        var name = GameEventModel.Types[Index];
        // Reset picks from these lists without checking them again. A goal of 0 would also make
        // the meter count as full with no energy in it.
        if (Rewards is not { Count: > 0 } || Data?.CostType is not JArray { Count: > 0 } || Goals is not { Count: > 0 }
            || Goals.Any(g => JsonEx.GetInt(g) <= 0))
        {
            Engine.Core.Log.Refused("game_event " + name, "the level tuning lacks rewards, payment kinds or positive goals; the meter stays hidden");
            return false;
        }
        return true;
    }

    /// <summary>The show check: within the limits, and this level's chance roll (made once) says yes.</summary>
    public bool CheckCanShow(bool needCheck)
    {
        if (Data is not { } d) return false;
        if (Times >= LevelMaxTime || d.NowTime >= d.DayMaxTime) return false;
        // With needCheck false an earlier roll is enough and the limits above decide alone; with
        // true the chance is rolled again.
        if (!needCheck && isChecked) return true;
        isChecked = true;
        return GameRandom.Value <= Chance(d, IsMaster);
    }

    /// <summary>startRate + addRate × restarts of the level, capped at endRate (the master variants in a master-match level).</summary>
    public static float Chance(BaseGameEventData d, bool master)
    {
        // With a start rate of 0.2, 0.1 added per restart and an end rate of 0.5, one restart
        // gives 0.3 and four give 0.5, not 0.6.
        var (start, add, end) = master ? (d.MasterStartRate, d.MasterAddRate, d.MasterEndRate) : (d.StartRate, d.AddRate, d.EndRate);
        return MathF.Min(start + add * d.NowLevelStartCount, end);
    }

    /// <summary>A new cycle: reward, payment kind (taking turns with the cycles of the day), goal and an empty meter.</summary>
    public virtual void Reset()
    {
        // Comes first because the lines below write to the view parts; from the second cycle on it
        // returns at once.
        MakeView();
        var d = Data!;
        _using = true;
        var reward = Rewards![GameRandom.Range(0, Rewards.Count)];
        typeReward = JsonEx.GetInt(reward, "id");
        rewardCount = JsonEx.GetInt(reward, "count");
        var kinds = (JArray)d.CostType!;
        // The second modulo keeps the index in range for a negative count: with 3 kinds, 4 picks
        // index 1 and -1 picks index 2. NowTime is read here before it is raised below.
        costType = JsonEx.GetString(kinds[((d.NowTime % kinds.Count) + kinds.Count) % kinds.Count]);
        MaxEnergy = JsonEx.GetInt(Goals![GameRandom.Range(0, Goals.Count)]);
        _nowEnergy = _currentFlyCount = _currentFlyCount2 = 0;
        _canPlayAni = _notCollectedEnergy = true;
        _canUse = _preUse = _isCollectCompleted = _needPup = false;
        if (slider is not null) slider.FillAmount = 0;
        // A cycle counts against the daily and level limits when it starts, whether or not its
        // reward is later paid for.
        d.NowTime++;
        Times++;
        SetBtnState(false);
        gatherObj?.SetActive(false);
        collectSuccessObj?.SetActive(false);
        collectQuilloBombSuccessObj?.SetActive(false);
        willUseObj?.SetActive(false);
        InitView();
        // Logged last, because the record is made from the reward, payment kind and goal chosen
        // above.
        Log(ShowIcon);
    }

    protected void InitView()
    {
        if (typeIcon is not null) typeIcon.Sprite = UiBuild.Sprite(RewardIcon(typeReward));
        if (countText is not null) countText.text = typeReward is P.COIN or P.HEART or P.MOVES ? "x" + Num(rewardCount) : "";
        for (var i = 0; i < typeObjs.Length; i++) typeObjs[i]?.SetActive(false);
        // The number is the badge's place in the array MakeView fills; "ad" and unknown kinds
        // share 0, the video badge.
        var badge = costType switch { "coin" => 1, "free" => 2, "ad_coin" => 3, _ => 0 };
        typeObjs[badge]?.SetActive(true);
        if (coinText is not null) coinText.text = Num(Data!.CostCoin);
        // An ad meter whose reward window can still open by itself does not log its button as
        // shown here.
        if (costType == "ad" && !AutoWindowPossible()) BIClientLog.REWARD_AD_BUTTON_SHOW(Window, "");
    }

    private bool AutoWindowPossible()
    {
        var d = Data!;
        if (!d.PopupSwitch) return false;
        // The first automatic window needs just the switch; once IsPopup is set, both the daily
        // and the level count must be below their limits. SetSuccess applies the same rule, so the
        // two must change together.
        return !d.IsPopup || (d.NowDayPopupTime < d.DayPopupTime && d.NowPopupTime < PopupLimit);
    }

    private int PopupLimit => IsMaster ? Data!.MasterPopupTime : Data!.PopupTimes;

    /// <summary>The icon of a reward kind.</summary>
    public static string RewardIcon(int id) => id switch
    {
        P.COIN => "icon_coin",
        P.HEART => "icon_heart",
        P.HEART_TIME => "icon_heart_infinite",
        P.MOVES => "icon_moves",
        P.GE_FIREWORKS => "icon_fireworks",
        P.GE_HAMMER or P.HAMMER => "icon_hammer",
        P.GE_GLOVE or P.GLOVE => "icon_glove",
        P.GE_ANVIL or P.ANVIL => "icon_anvil",
        P.GE_SHUFFLE or P.SHUFFLE => "icon_shuffle",
        P.GE_QUILLO_SKILL => "icon_bomb",
        P.ROCKET => "icon_rocket",
        P.BOMB => "icon_bomb",
        P.DISCO => "icon_disco",
        _ => "icon_star",
    };

    public void Remove()
    {
        _using = false;
        Bus.RemoveListener(this);
        Hide();
    }

    // ----- filling -----

    public void OnCollectItem(object? payload)
    {
        // Energy set free by a tool is ignored from the tool's success until the fall ends.
        if (_isUsing || payload is not FireworksData data) return;
        // A kind missing from the table gives 0 energy.
        var energy = _energyConfig.GetValueOrDefault(data.Type);
        _energy = energy;
        // A full meter or a zero-energy notice is turned away just at the start of a fall. Once
        // one notice was accepted, later ones of the same fall still send their points, even past
        // the goal.
        if (_notCollectedEnergy && (energy == 0 || _nowEnergy >= MaxEnergy)) return;
        _notCollectedEnergy = false;
        // Read once for the whole batch; without a target node the points fly to the meter's own
        // position.
        var end = endPosObj.Alive() ? endPosObj!.Position : Transform.Position;
        for (var i = 0; i < energy; i++)
        {
            var from = new Vector3(data.ItemPos, 0);
            // Points leave 0.1 s apart: an energy of 4 spawns at 0, 0.1, 0.2 and 0.3 s. The meter
            // may be destroyed in between, hence the check.
            Timer.RegisterOnComplete(i * DailyTime, () =>
            {
                if (IsAlive) FireworksCollectAni.Spawn(CollectObjName, from, new Vector2(end.X, end.Y), OnCollectCompleted);
            }, this);
        }
        // The energy is capped but the points are not: at 9 of 10, an energy of 4 gives 10 and
        // still flies four points.
        _nowEnergy = Math.Min(_nowEnergy + energy, MaxEnergy);
        _currentFlyCount += energy;
    }

    public void OnFallFinish(object? _)
    {
        _isUsing = false;
        if (_needPup)
        {
            // Leaves _needPup set, so the window is tried again at the end of the next fall.
            if (GameEventAdWindow.IsOpen || LevelFinished) return;
            OpenAutoWindow();
        }
        _notCollectedEnergy = true;
    }

    /// <summary>One point arrived: the first of a batch bounces the button and shows "+n"; every one moves the fill on.</summary>
    public void OnCollectCompleted()
    {
        if (!IsAlive) return;
        // After a notice of 4, the first arrival falls through to show "+4" and leaves 3 expected;
        // the next three end here, and the one after them opens a new batch.
        if (!_canPlayAni && _currentFlyCount2 > 0)
        {
            _currentFlyCount2--;
            TweenFill(null);
            return;
        }
        _canPlayAni = false;
        if (btnTrans is { } b)
        {
            Tweens.Kill(b);
            Tween.Sequence().Append(b.ScaleTo(0.8f, 0.1f)).Append(b.ScaleTo(1.2f, 0.1f)).Append(b.ScaleTo(1f, 0.05f).Ease(Ease.OutBack)).SetTarget(b);
        }
        if (addText is { } t)
        {
            t.text = "+" + Num(_currentFlyCount);
            t.GameObject.SetActive(true);
            Timer.RegisterOnComplete(0.8f, () => { if (t.IsAlive) t.GameObject.SetActive(false); }, this);
        }
        // This arrival is already handled, hence the minus one. Points sent from now on gather in
        // _currentFlyCount for the next batch.
        _currentFlyCount2 = _currentFlyCount - 1;
        _currentFlyCount = 0;
        // The full check waits for the first fill tween of the batch. As the energy is counted
        // ahead, it can succeed while other points are still in the air.
        TweenFill(() =>
        {
            if (_nowEnergy >= MaxEnergy) SetSuccess();
        });
        gatherObj?.SetActive(true);
        Timer.RegisterOnComplete(2f, () => gatherObj?.SetActive(false), this);
    }

    private void TweenFill(Action? done)
    {
        if (slider is not { } s)
        {
            // Without a slider there is no tween to wait for, so the follow-up runs at once and
            // the meter can still become full.
            done?.Invoke();
            return;
        }
        var target = MaxEnergy <= 0 ? 1 : (float)_nowEnergy / MaxEnergy;
        // The setter checks the slider because the tween can outlive the view.
        var tw = Tween.To(() => s.FillAmount, v => { if (s.IsAlive) s.FillAmount = v; }, target, 0.5f).SetTarget(s);
        if (done is not null) tw.OnComplete(done);
    }

    /// <summary>The meter became full (once a cycle): the full effect, and the automatic window when it is due.</summary>
    public void SetSuccess()
    {
        if (_isCollectCompleted || !_using) return;
        // Set before the checks below, so a window refused here is not tried again in this cycle.
        _isCollectCompleted = true;
        Log(CollectFinish);
        if (typeReward == P.GE_QUILLO_SKILL) collectQuilloBombSuccessObj?.SetActive(true);
        else collectSuccessObj?.SetActive(true);
        if (GameEventAdWindow.IsOpen || LevelFinished) return;
        var d = Data!;
        if (!d.PopupSwitch) return;
        if (d.IsPopup && !(d.NowDayPopupTime < d.DayPopupTime && d.NowPopupTime < PopupLimit)) return;
        // Set even when the window has to wait; from here on the popup limits apply.
        d.IsPopup = true;
        if (_game.Alive() && _game!.GetIsBusy())
        {
            // The board is still moving; OnFallFinish opens the window when it settles.
            _needPup = true;
            return;
        }
        OpenAutoWindow();
    }

    private void OpenAutoWindow()
    {
        _needPup = false;
        var d = Data!;
        d.NowPopupTime++;
        d.NowDayPopupTime++;
        // Listens before the window opens, so that an early answer from it is not missed.
        ListenWindow();
        GameFacade.Instance.PopupWindow<GameEventAdWindow>(Index, true);
    }

    protected void ListenWindow()
    {
        Bus.RegisterListener(Const.Event.NOTICE_FIREWORKS_AD_WINDOW_CLOSE, OnAdPlayCancel, this);
        Bus.RegisterListener(Const.Event.NOTICE_GAME_EVENT_PLAY_AD_SUCCESS, OnAdPlaySuccess, this);
    }

    /// <summary>
    /// Drops both listeners after either answer, so a later window's notices do not pay for this
    /// reward.
    /// </summary>
    private void StopWindow()
    {
        Bus.RemoveListener(Const.Event.NOTICE_FIREWORKS_AD_WINDOW_CLOSE, OnAdPlayCancel, this);
        Bus.RemoveListener(Const.Event.NOTICE_GAME_EVENT_PLAY_AD_SUCCESS, OnAdPlaySuccess, this);
    }

    private void OnAdPlayCancel(object? _) => StopWindow();

    /// <summary>The reward window was paid: the reward is paid and used.</summary>
    private void OnAdPlaySuccess(object? _)
    {
        StopWindow();
        // Marked paid before the press is repeated. If the board is busy, OnClickBtn returns and
        // the reward stays paid for the next press.
        _canUse = true;
        OnClickBtn();
    }

    // ----- pressing and paying -----

    /// <summary>The meter's button: ignored while another tool is armed.</summary>
    public void OnPress()
    {
        if (RaycastOn) OnClickBtn();
    }

    public virtual void OnClickBtn()
    {
        // One press moves one stage on: a meter that is not full shows a tip, a full one asks for
        // payment, a paid one uses its reward, and one already in use does nothing. The payment
        // paths set _canUse and call this again to reach the last stage.
        if (!_using || LevelFinished || FallManager.IsBusy()) return;
        if (_nowEnergy < MaxEnergy)
        {
            var word = Index switch { 0 => Word.GetWord("gameEventTip2"), 1 => Word.GetWord("gameEventTip1"), _ => "" };
            if (word.Length > 0) HallFacade.Instance.PopupWindow<HallTipWindow>(word);
            Log(ClickIcon, "low");
            return;
        }
        if (!_canUse)
        {
            TryUse();
            return;
        }
        if (!_preUse) UseProp();
    }

    private void TryUse()
    {
        switch (costType)
        {
            case "ad":
                OnClickAdBtn();
                break;
            case "coin":
                PayCoins();
                break;
            case "free":
                _canUse = true;
                OnClickBtn();
                break;
            case "ad_coin":
                Log(ClickIcon, "popup");
                // The window's answer pays for the reward, so the listeners must be in place
                // before it opens.
                ListenWindow();
                PopWindow();
                break;
        }
    }

    private void OnClickAdBtn()
    {
        // A second press while an ad is pending is ignored, so one cycle does not ask for two ads.
        if (_ad.Waiting) return;
        var r = _ad.Play(Window, OnPlayAdSuccess, OnPlayAdFail);
        BIClientLog.REWARD_AD_BUTTON_CLICK(Window, "0", "");
        // An ad that cannot start takes the same path as one that fails later: the offer is
        // cancelled and the tip is shown.
        if (r != TavLoErrorType.None) OnPlayAdFail();
    }

    private void OnPlayAdSuccess()
    {
        BIClientLog.PLAY_AD_SUCCESS(Window, null, "");
        _canUse = true;
        OnClickBtn();
    }

    private void OnPlayAdFail()
    {
        _ad.Cancel();
        BIClientLog.PLAY_AD_FAIL(Window, "");
        HallTipWindow.ShowWord("Tips_ads_failed");
    }

    private void PayCoins()
    {
        var price = Data!.CostCoin;
        if (TakeCoins(price))
        {
            OnClickBtn();
            return;
        }
        BIClientLog.READY_SHOW_SHOP(Window, "1");
        // The shop is told just the missing part: a price of 90 with 30 in the wallet asks for 60.
        var shortBy = price - PropHelper.GetPropCount(P.COIN);
        var callback = new CallbackData
        {
            Fail = () => { },
            Success = () =>
            {
                // The meter may be gone by the time the shop answers. The price is checked against
                // the wallet again, since a purchase alone does not pay for the reward.
                if (IsAlive && TakeCoins(price)) OnClickBtn();
            },
        };
        HallFacade.Instance.PopupWindow<GameShopWindow>(new ShopShowData { needCoin = shortBy }, callback, 2);
    }

    /// <summary>Takes the price when the wallet holds it; the reward is then paid.</summary>
    private bool TakeCoins(int price)
    {
        // A refused payment leaves _canUse unset, so the reward stays locked.
        if (!PropHelper.CheckAndChangePropCount(P.COIN, -price)) return false;
        BIClientLog.LIVE_COIN_DETAIL("cons_coins", Window, price);
        _canUse = true;
        return true;
    }

    public virtual void PopWindow() => GameFacade.Instance.PopupWindow<GameEventAdWindow>(Index);

    // ----- using the reward -----

    public virtual void UseProp()
    {
        Log(ClickIcon, "use");
        // Set before the reward is handed out, so further presses are ignored and the tool's start
        // notice is recognised as this meter's own.
        _preUse = true;
        collectSuccessObj?.SetActive(false);
        collectQuilloBombSuccessObj?.SetActive(false);
        GameEventManager.Instance?.SetCurrentManager(this);
        switch (typeReward)
        {
            case P.COIN:
                PropHelper.ChangePropCount(P.COIN, rewardCount);
                BIClientLog.LIVE_COIN_DETAIL("pro_coins", "game_event", rewardCount);
                break;
            case P.HEART:
                PropHelper.ChangePropCount(P.HEART, rewardCount);
                BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "game_event", rewardCount);
                break;
            case P.HEART_TIME:
                PropHelper.ChangePropCount(P.HEART_TIME, rewardCount);
                break;
            case P.MOVES:
                GameFacade.Instance.PopupWindow<GameAddMovesAniWindow>(rewardCount, false);
                break;
            case P.GE_FIREWORKS or P.GE_HAMMER or P.GE_GLOVE or P.GE_ANVIL:
                Arm();
                // An armed tool is not used yet: the cycle ends in OnPropUseSuccess, or the meter
                // becomes usable again in OnPropUseFail.
                return;
            case P.GE_QUILLO_SKILL or P.GE_SHUFFLE or P.ROCKET or P.BOMB or P.DISCO:
                OnUseItem();
                break;
            default:
                // A kind the meter cannot grant ends the cycle (logged) rather than leaving the meter in use.
                Engine.Core.Log.Refused("game_event " + GameEventModel.Types[Index], "reward " + Num(typeReward) + " is no energy-meter reward; nothing granted");
                FinishUse();
                return;
        }
        Log(Success);
        // For a thrown reward this runs while the item is still in flight.
        FinishUse();
    }

    /// <summary>The cycle's reward is used: the countdown rests first, the other meters tell the scheduler at once.</summary>
    protected void FinishUse()
    {
        if (Index == 2) OnUseFinish();
        else Bus.SendNotification(Const.Event.NOTICE_GEPROP_USE_FINISH, Index);
    }

    public virtual void OnUseFinish() { }

    private void Arm()
    {
        // The fireworks tool starts from the meter that granted it.
        if (_prop is not null) _prop.fireworksOrigin = Transform;
        // The tool is chosen before the scene is switched into its tool state.
        _prop?.SetNowProp(typeReward);
        _game?.SetPropState(true, false);
        willUseObj?.SetActive(true);
        fireworksSmoke?.SetActive(typeReward == P.GE_FIREWORKS);
    }

    public void OnPropUseStart(object? payload)
    {
        if (_preUse) SetBtnState(true);
        else
        {
            // Another tool is being armed, so presses on this meter are blocked until that tool
            // succeeds or fails.
            RaycastOn = false;
            SetBtnState(false);
        }
    }

    public void OnPropUseSuccess(object? payload)
    {
        RaycastOn = true;
        // Set for a tool from another source too, so what it clears does not fill the meter.
        _isUsing = true;
        // Ends the cycle just when the tool used is the one this meter armed.
        if (!_preUse || payload is not int tool || tool != typeReward) return;
        var id = typeReward;
        Timer.RegisterOnComplete(0.2f, () =>
        {
            if (!IsAlive) return;
            willUseObj?.SetActive(false);
            SetBtnState(false);
            if (id == P.GE_FIREWORKS)
            {
                // The fireworks get two more seconds to play before the cycle is reported as
                // finished; other tools finish after the first 0.2 s.
                Timer.RegisterOnComplete(2f, () =>
                {
                    if (!IsAlive) return;
                    Bus.SendNotification(Const.Event.NOTICE_GEPROP_USE_FINISH, Index);
                    Log(Success);
                }, this);
                return;
            }
            FinishUse();
            Log(Success);
        }, this);
    }

    public void OnPropUseFail(object? payload)
    {
        RaycastOn = true;
        // The meter's own tool was cancelled (by its cancel or the tool view's): it stays paid and can be armed again.
        if (_preUse && payload is int tool && tool == typeReward) _preUse = false;
        // The armed glow gives way to the full glow, which shows that the reward is still there.
        if (willUseObj is { ActiveSelf: true } armed)
        {
            armed.SetActive(false);
            collectSuccessObj?.SetActive(true);
        }
        Timer.RegisterOnComplete(0.2f, () => { if (IsAlive) SetBtnState(false); }, this);
    }

    public virtual void CancelProp()
    {
        // Cleared first, so the meter already counts as not in use when the tool view reacts to
        // the call below.
        _preUse = false;
        _prop?.onClickPropBtn();
    }

    public void SetBtnState(bool state)
    {
        if (Raised == state) return;
        Raised = state;
    }

    // ----- thrown items -----

    /// <summary>Units per second and per second squared of a thrown reward.</summary>
    public const float ThrowSpeed = 5, ThrowAcceleration = 10;

    /// <summary>The time at which v·t + a·t²/2 reaches the distance (d / v without acceleration).</summary>
    public static float FlightTime(float d, float v = ThrowSpeed, float a = ThrowAcceleration) =>
        a > 0 ? (MathF.Sqrt(v * v + 2 * a * d) - v) / a : d / v;

    private void OnUseItem()
    {
        // Paired with a false notice on each way out: the two early returns below, the landing, or
        // the bomb's own blast.
        Bus.SendNotification(Const.Event.NOTICE_CHANGE_SWALLOW, true);
        if (LevelFinished)
        {
            Bus.SendNotification(Const.Event.NOTICE_CHANGE_SWALLOW, false);
            return;
        }
        var cell = GetEndSlot();
        if (cell is null)
        {
            Engine.Core.Log.Refused("game_event " + GameEventModel.Types[Index], "no cell to throw reward " + Num(typeReward) + " at; nothing thrown");
            Bus.SendNotification(Const.Event.NOTICE_CHANGE_SWALLOW, false);
            return;
        }
        if (typeReward is P.ROCKET or P.BOMB or P.DISCO)
            BIClientLog.HALL_LEVEL_GENERATE_BOOSTER(cell.X, cell.Y, typeReward, LevelManager.currentLevel?.currentMoves ?? 0, LevelManager.Session.RemainGoals());
        var start = Transform.Position with { Z = 0 };
        var end = cell.Transform.Position;
        // Registers the cell with FallManager for the flight; Land releases it with RemoveUseItem,
        // except where the bomb does so itself.
        FallManager.CollectUseItem(cell);
        var thrown = new GameObject("event_thrown");
        var look = thrown.AddComponent<SpriteRenderer>();
        look.Sprite = UiBuild.Sprite(RewardIcon(typeReward));
        look.SortingLayerName = "render_top_group";
        thrown.Transform.Position = start;
        thrown.Transform.LocalScale = Vector3.One * 0.6f;
        var fly = thrown.AddComponent<ThrownReward>();
        // Copied because the cycle is reported as finished during the flight, and a new one may
        // change typeReward before the landing.
        var id = typeReward;
        var game = _game;
        fly.Init(start, end, () => Land(id, cell, thrown, game));
        GameSetting.PlayEffect("quillobomb_fly");
    }

    private static void Land(int id, Slot cell, GameObject thrown, GameLevelScene? game)
    {
        if (id == P.GE_QUILLO_SKILL)
        {
            // The bomb frees the cell and the board itself when it blasts.
            var bomb = thrown.AddComponent<QuilloBombDiamond>();
            if (cell.IsAlive) bomb.Blast(cell);
            else
            {
                // The target cell is gone, so there is no blast to release the board and it is
                // done here.
                FallManager.RemoveUseItem(cell);
                Bus.SendNotification(Const.Event.NOTICE_CHANGE_SWALLOW, false);
            }
            GameObject.Destroy(thrown);
            return;
        }
        // The release comes before the checks below, so the board is freed even when the scene or
        // the cell no longer exists.
        FallManager.RemoveUseItem(cell);
        Bus.SendNotification(Const.Event.NOTICE_CHANGE_SWALLOW, false);
        GameObject.Destroy(thrown);
        if (!game.Alive() || !cell.IsAlive) return;
        if (id == P.GE_SHUFFLE)
        {
            // For a shuffle the cell was just a place to fly to; the whole board is changed, not
            // that cell.
            game!.DisableUpGroup();
            LevelManager.ShuffleAllCubes(true);
        }
        else game!.ChangeShape(cell, id, false);
    }

    private Slot? GetEndSlot()
    {
        if (typeReward != P.GE_QUILLO_SKILL) return LevelManager.GetRandomNormalCubeInMap(true);
        var goals = CollectionManager.Instance;
        if (_goalList is null && goals is not null)
        {
            _goalList = new List<QuilloSkillCollect.GoalData>();
            foreach (var (type, left) in goals.GetRemainGoal())
                if (left >= 1 && LevelManager.GetShapeByGoalType(type) is { } shape)
                    _goalList.Add(new QuilloSkillCollect.GoalData(type, shape.quilloSkillPriority, shape.quilloSkillWeight));
            // A stable order, highest priority first.
            _goalList = _goalList.OrderByDescending(g => g.priority).ToList();
        }
        // The kept list is filtered by the current counts on each throw, so a goal completed since
        // then is no longer aimed at.
        var open = _goalList?.Where(g => goals!.GetGoalCount(g.type) > 0).ToList() ?? new List<QuilloSkillCollect.GoalData>();
        // With no open goal to aim at, the bomb takes a random normal cube; if there is none
        // either, OnUseItem throws nothing.
        return LevelManager.GetQuilloSkillSlot(open) ?? LevelManager.GetRandomNormalCubeInMap(true);
    }

    // ----- view -----

    /// <summary>The colour of the meter's fill; its view is made with it when the meter first shows.</summary>
    private Color _fillColor;

    /// <summary>
    /// Places a meter on the level's canvas, hidden and without its view: most levels run no event, and the view
    /// (<see cref="MakeView"/>) is made when a cycle first shows the meter.
    /// </summary>
    public static T Build<T>(Transform canvas, string name, Vector2 position, Color fillColor) where T : GECollectManager, new()
    {
        var root = UiBuild.Node(canvas, name, UiBuild.Top, position, new Vector2(116, 116));
        var m = root.GameObject.AddComponent<T>();
        // Kept for MakeView, which may run much later or not at all.
        m._fillColor = fillColor;
        root.GameObject.SetActive(false);
        return m;
    }

    /// <summary>
    /// Makes the meter's view once: a round button whose inner disc fills from the bottom, the reward's icon on it,
    /// the payment badge below, the full and armed glows behind, and the "+n" of each batch above.
    /// </summary>
    private void MakeView()
    {
        // The button marks the view as made, so later cycles reuse the same parts.
        if (btn is not null) return;
        var root = Transform;
        var m = this;
        var fillColor = _fillColor;
        var full = UiBuild.Image(root, "collectSuccessObj", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(190, 190));
        full.Color = new Color(1f, 0.85f, 0.3f, 0.95f);
        // The glows are larger than the button, so they must not take touches meant for it or for
        // the board around it.
        full.RaycastTarget = false;
        var bombFull = UiBuild.Image(root, "collectQuilloBombSuccessObj", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(200, 200));
        bombFull.Color = new Color(1f, 0.45f, 0.35f, 0.95f);
        bombFull.RaycastTarget = false;
        var armed = UiBuild.Image(root, "willUseObj", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(210, 210));
        armed.Color = new Color(0.45f, 1f, 0.55f, 1f);
        armed.RaycastTarget = false;
        var smoke = UiBuild.Image(root, "fireworksSmoke", "glow", UiBuild.Middle, new Vector2(0, 40), new Vector2(120, 90));
        smoke.Color = new Color(0.85f, 0.85f, 1f, 0.6f);
        smoke.RaycastTarget = false;
        var gather = UiBuild.Image(root, "gatherObj", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150));
        gather.Color = new Color(fillColor.R, fillColor.G, fillColor.B, 0.7f);
        gather.RaycastTarget = false;
        var button = UiBuild.Button(root, "btn", "btn_round_blue", "", UiBuild.Middle, Vector2.Zero, new Vector2(108, 108), m.OnPress);
        var well = UiBuild.Image(button.Transform, "well", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(84, 84));
        well.Color = new Color(0.12f, 0.1f, 0.3f, 0.85f);
        well.RaycastTarget = false;
        var fill = UiBuild.Image(button.Transform, "slider", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(84, 84), ImageType.Filled);
        // FillAmount is the share of the goal: 3 of 12 energy shows a quarter of the disc.
        fill.FillMethod = FillMethod.Vertical;
        fill.FillAmount = 0;
        fill.Color = fillColor;
        fill.RaycastTarget = false;
        var type = UiBuild.Node(button.Transform, "typeTran", UiBuild.Middle, Vector2.Zero, new Vector2(100, 100));
        var icon = UiBuild.Image(type, "icon", "icon_star", UiBuild.Middle, new Vector2(0, 4), new Vector2(64, 64));
        icon.RaycastTarget = false;
        m.countText = UiBuild.Title(type, "count", "", 24, UiBuild.Middle, new Vector2(22, -26), new Vector2(70, 34));
        var ink = Color.White;
        // The order is fixed by InitView: 0 ad, 1 coins, 2 free, 3 ad or coins.
        var badges = new GameObject[4];
        string[] looks = ["btn_green", "btn_yellow", "btn_green", "btn_pink"];
        for (var i = 0; i < 4; i++)
        {
            var b = UiBuild.Image(root, "type" + Num(i), looks[i], UiBuild.Bottom, new Vector2(0, -8), new Vector2(96, 36), ImageType.Sliced);
            b.RaycastTarget = false;
            badges[i] = b.GameObject;
        }
        UiBuild.Image(badges[0].Transform, "icon", "icon_video", UiBuild.Middle, Vector2.Zero, new Vector2(30, 30));
        UiBuild.Image(badges[1].Transform, "icon", "icon_coin", UiBuild.Middle, new Vector2(-26, 0), new Vector2(26, 26));
        m.coinText = UiBuild.Label(badges[1].Transform, "coinText", "", 22, ink, UiBuild.Middle, new Vector2(12, 0), new Vector2(60, 30));
        UiBuild.Label(badges[2].Transform, "free", Word.GetWord("gameEventFree"), 20, ink, UiBuild.Middle, Vector2.Zero, new Vector2(90, 30));
        UiBuild.Image(badges[3].Transform, "ad", "icon_video", UiBuild.Middle, new Vector2(-22, 0), new Vector2(26, 26));
        UiBuild.Image(badges[3].Transform, "coin", "icon_coin", UiBuild.Middle, new Vector2(22, 0), new Vector2(24, 24));
        m.addText = UiBuild.Title(root, "addText", "", 34, UiBuild.Top, new Vector2(0, 26), new Vector2(120, 44));
        m.addText.GameObject.SetActive(false);
        // The flying points aim at this node, in the middle of the button.
        var endPos = UiBuild.Node(root, "endPosObj", UiBuild.Middle, Vector2.Zero, new Vector2(10, 10));
        foreach (var o in new[] { full.GameObject, bombFull.GameObject, armed.GameObject, smoke.GameObject, gather.GameObject }) o.SetActive(false);
        m.slider = fill;
        m.btn = button;
        m.btnTrans = button.Transform as RectTransform;
        m.typeTran = type;
        m.typeIcon = icon;
        m.typeObjs = badges;
        m.collectSuccessObj = full.GameObject;
        m.collectQuilloBombSuccessObj = bombFull.GameObject;
        m.willUseObj = armed.GameObject;
        m.fireworksSmoke = smoke.GameObject;
        m.gatherObj = gather.GameObject;
        m.endPosObj = endPos;
    }

    // ----- records -----

    /// <summary>The record of the cycle: type, payment kind, goal, reward, price ("0" unless paid in coins) and count.</summary>
    public string[] R() =>
    [
        GameEventModel.Types[Index], costType, Num(MaxEnergy), Num(typeReward), costType == "coin" ? Num(Data?.CostCoin ?? 0) : "0", Num(rewardCount),
    ];

    /// <summary>
    /// Extra fields follow the six of the record, so a press on a meter that is not full sends
    /// "low" as the seventh.
    /// </summary>
    public void Log(int id, params string[] more) => BIClientLog.BI_COMMON(id, [.. R(), .. more]);

    public void LogFail(string energy) => Log(Fail, energy);

    protected static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The cube meter: one unit per coloured cube collected.</summary>
public sealed class GESoliderCollectManager : GECollectManager
{
    public override void SetIndex() => Index = 0;

    public override bool Init(bool needCheck)
    {
        SetIndex();
        if (!base.Init(false)) return false;
        // Set after the base call, which writes the default name. Spawn looks for "bomb" in it and
        // gives these points the warm colour.
        CollectObjName = "UIeffect_skill_bomb_gather";
        // Registered after the base checks have passed, so a hidden meter does not gather energy.
        Bus.RegisterListener(Const.Event.NOTICE_CUBE_BE_COLLECTED, OnCollectItem, this);
        return true;
    }
}

/// <summary>The booster meter: specials fired and combined, by the energy table.</summary>
public sealed class GEboosterCollectManager : GECollectManager
{
    public override void SetIndex() => Index = 1;

    public override bool Init(bool needCheck)
    {
        SetIndex();
        if (!base.Init(false)) return false;
        CollectObjName = "UIeffect_skill_firework_gather";
        Bus.RegisterListener(Const.Event.NOTICE_PROP_USE_SIMPLE, OnCollectItem, this);
        return true;
    }
}

/// <summary>
/// The countdown meter: full from the start, it drains one unit per real-time second; the reward must be claimed
/// before it runs out. After a cycle it rests "spaceTime" + 1 ticks before the scheduler goes on.
/// </summary>
public sealed class GECountdownCollectManager : GECollectManager
{
    /// <summary>
    /// Minus infinity makes the first Update of a cycle tick at once, so a goal of 30 drops to 29
    /// straight away.
    /// </summary>
    private double _lastSecond = double.NegativeInfinity;
    public int countdown;
    /// <summary>
    /// The cycle is over and the meter is counting its rest.
    /// </summary>
    private bool _isWait;
    private int _waitTime;
    private int _spaceTime;
    /// <summary>
    /// The clock runs, for the countdown and the rest alike. It stops while the reward is in use or
    /// the window opened by a press is up.
    /// </summary>
    private bool _isContinue;

    public bool Resting => _isWait;
    public bool ClockRuns => _isContinue;

    public override void SetIndex() => Index = 2;

    public override bool Init(bool needCheck)
    {
        SetIndex();
        return base.Init(false);
    }

    public override void Reset()
    {
        // The base call picks MaxEnergy and empties the meter, so it must come before the lines
        // that fill it.
        base.Reset();
        _lastSecond = double.NegativeInfinity;
        _isWait = false;
        _waitTime = 0;
        _isContinue = true;
        // _nowEnergy stays at the goal while countdown falls, so a press counts the meter as full
        // for as long as the cycle runs.
        _nowEnergy = countdown = MaxEnergy;
        if (slider is not null) slider.FillAmount = 1;
        _spaceTime = (Data as CountDownEventData)?.SpaceTime ?? 0;
        Bus.RegisterListener(Const.Event.NOTICE_FIREWORKS_AD_WINDOW_CLOSE, OnWindowClosed, this);
    }

    private void OnWindowClosed(object? _) => _isContinue = true;

    protected override void Update()
    {
        if (!_isContinue) return;
        var now = Time.RealtimeSinceStartup;
        // Real time keeps running when the game is paused by its time scale. A gap of several
        // seconds costs one unit, since there is one tick per Update and the clock restarts from
        // now.
        if (now - _lastSecond < 1) return;
        _lastSecond = now;
        Tick();
    }

    private void Tick()
    {
        if (_isWait)
        {
            // With a spaceTime of 3, three ticks are counted here and the fourth announces the end
            // of the cycle.
            if (_waitTime < _spaceTime)
            {
                _waitTime++;
                return;
            }
            _isWait = false;
            _waitTime = 0;
            Bus.SendNotification(Const.Event.NOTICE_GEPROP_USE_FINISH, Index);
            return;
        }
        if (!_using || countdown <= 0) return;
        countdown--;
        if (slider is { } s)
        {
            Tweens.Kill(s);
            // A linear tween of one second, as long as the gap between ticks, turns the steps into
            // a steady drain.
            Tween.To(() => s.FillAmount, v => { if (s.IsAlive) s.FillAmount = v; }, MaxEnergy <= 0 ? 0 : (float)countdown / MaxEnergy, 1f).Ease(Ease.Linear).SetTarget(s);
        }
        // The full glow serves as a warning for the last five units.
        if (countdown == 5) collectSuccessObj?.SetActive(true);
        if (countdown > 0) return;
        LogFail("0");
        Bus.SendNotification(Const.Event.NOTICE_GE_COUNTDOWN_FINISH, null);
        // An unclaimed cycle ends with the same rest as a used one.
        OnUseFinish();
    }

    public override void UseProp()
    {
        // Must come before the base call: a reward granted at once reaches OnUseFinish inside it,
        // which starts the clock again. In the other order the clock would stay stopped and the
        // rest would not end.
        _isContinue = false;
        base.UseProp();
    }

    public override void CancelProp()
    {
        base.CancelProp();
        _isContinue = true;
    }

    public override void PopWindow()
    {
        // The countdown stands still while the player decides; OnWindowClosed starts it again.
        _isContinue = false;
        base.PopWindow();
    }

    public override void OnUseFinish()
    {
        // The rest is counted by the same clock, so it has to run even if the use had stopped it.
        _isContinue = true;
        _using = false;
        if (slider is not null) Tweens.Kill(slider);
        _isWait = true;
        _waitTime = 0;
        collectSuccessObj?.SetActive(false);
        // Reset registers this listener again for each cycle, so it is dropped at the end of one.
        Bus.RemoveListener(Const.Event.NOTICE_FIREWORKS_AD_WINDOW_CLOSE, null, this);
    }
}

/// <summary>A reward thrown from a meter at a cell: a straight, accelerating flight, spinning; the landing runs once.</summary>
public sealed class ThrownReward : Component
{
    private Vector3 _start, _dir;
    private float _t, _total, _dist;
    private Action? _land;

    public void Init(Vector3 start, Vector3 end, Action land)
    {
        _start = start;
        _dist = Vector3.Distance(start, end);
        // A start on top of the target has no direction; zero avoids a division by zero, and the
        // flight time of 0 makes it land in the first Update.
        _dir = _dist > 0 ? (end - start) / _dist : Vector3.Zero;
        // For a distance of 10: (√(25 + 200) - 5) / 10 = 1 s, and 5 × 1 + 10 × 1² / 2 gives 10
        // again.
        _total = GECollectManager.FlightTime(_dist);
        _t = 0;
        _land = land;
    }

    protected override void Update()
    {
        if (_land is null) return;
        _t = MathF.Min(_t + Time.DeltaTime, _total);
        var s = GECollectManager.ThrowSpeed * _t + GECollectManager.ThrowAcceleration * _t * _t / 2;
        // The travelled length is capped at the distance, so rounding cannot carry the item past
        // its target.
        Transform.Position = _start + _dir * MathF.Min(s, _dist);
        // One full turn per second around the axis that points at the viewer.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _t * MathF.PI * 2);
        if (_t < _total) return;
        var land = _land;
        // Cleared before the call so the landing runs once, even if the object lives on for
        // another Update.
        _land = null;
        land();
    }
}
