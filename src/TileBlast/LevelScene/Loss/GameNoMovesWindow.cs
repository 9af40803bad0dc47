/*
 * Runs the out-of-moves decision of a level as a small set of exits from one window. Init loads
 * the goal list and the spin model, and each OnShow turns the number of continues into Num, from
 * which the price, the badge, the spin offer, the side-level ad and the countdown record follow.
 * The coin and give-up buttons go through CloseAni, which slides the content out and only then
 * runs the next step: OnClickContinue takes the coins, ExitGame opens the failed window. Paid and
 * ad continues meet in Continue, which opens the added-moves window. IsWarn splits giving up into
 * a warning press and a final press, and VmConst.OutOfMovesWindowNum carries the continues beyond
 * the price list from one opening to the next.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Player.CashOut;
using TileBlast.Player.Events;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.LuckySpin;
using TileBlast.Player.Sync;
using TileBlast.Startup;
using SpinKind = TileBlast.Framework.VmConst.LuckySpinType;

namespace TileBlast.LevelScene.Loss;

/// <summary>
/// The window between running out of moves and failing: the goals still missing, five more moves for coins at a
/// price that rises with every continue, the lucky spin, in side levels an ad continue, and the give-up (after a
/// warning when a crown, daily-collect pieces, jigsaw brushes or a medal-match try would be lost).
/// </summary>
public sealed class GameNoMovesWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_outofmove";
    public static new readonly string resourceSkin = "ViewSkin";
    public const string WindowName = "pupop_outofmove";

    /// <summary>Coin price of a continue by the number of continues already taken.</summary>
    public static readonly int[] itemPrices = [100, 200, 300, 400, 500];

    /// <summary>
    /// Index of the current continue into itemPrices and MovesNode. OnShow clamps it to 0 to 4, so
    /// a sixth continue still costs itemPrices[4] = 500. A longer price list needs the clamp and
    /// the badges of the template changed with it.
    /// </summary>
    public int Num;
    /// <summary>
    /// True once the give-up warning is up. The next press on the close button then gives up the
    /// level, and the close and continue records switch to their crown variants.
    /// </summary>
    public bool IsWarn;
    /// <summary>
    /// Set by ShowSpin and read again by OnClickMainAdBtn, so that the press opens the kind of spin
    /// that was offered. The ad goes before the coins when both are possible.
    /// </summary>
    public bool canShowAD, canShowCoin;
    public LuckySpinMovesModel? spinModel;
    /// <summary>
    /// hasCountDown tells that this opening was configured with a countdown, not that one is still
    /// running: CancelCountDown leaves it set, so buttons can be recorded after the timer has been
    /// stopped.
    /// </summary>
    public bool hasCountDown, isCloseWindow;
    public int countDownSecond;
    /// <summary>
    /// Running number of this out-of-moves opening, used in the countdown records only;
    /// ShowCountDown works it out.
    /// </summary>
    public int failTimes;
    [NotCloned] public Timer? timer;
    public List<LevelGoal> goalData = new();
    public float _moveInTime = 1.6f, _moveOutTime = 0.6f;
    public Ease _moveInEaseType = Ease.OutBack, _moveOutEaseType = Ease.InBack;

    // ----- the template's parts -----
    public Button? PlayOnBtn, AdBtn, exitBtn;
    public Text? Cost;
    public GameObject[] MovesNode = [];
    public GameObject? adsBtn, luckySpinBtn, spinRewardNode;
    public GameObject[] spinRewards = [];
    public Text[] spinRewardCount = [];
    public Transform? goal;
    public HorizontalLayoutGroup? goalLayout;
    public Transform? pinkBg;
    public GameObject? PanelCrownAndCollect, PanelCollect, PanelCrown, jigsawObj, firstTryObj, medalObj;
    public GameObject[] NodeCollect = [], NodeCrown = [], medalImgs = [];
    public Text? collectCount_text, jigsawCountText;
    public GameObject? countDown;
    public Text? countDown_label;
    public GameObject? pearlNode;
    public Text? redpaperLevelText;
    public Transform? moveContent, startTrans, endTrans;

    /// <summary>
    /// Time gathered towards the next step of the countdown label, and the number the label shows.
    /// TickCountDown moves both, separately from the timer that ends the countdown.
    /// </summary>
    private float _accumulated;
    private int _shownSecond;

    private static GameLevelScene? Scene => GameFacade.InstanceScene;

    // ----- A. first opening -----

    public override void Init(params object?[] objects)
    {
        base.Init();
        // A spin model that is already set is kept. It may still be null afterwards, and the spin
        // code then hides its button.
        spinModel ??= ModelManager.Instance.GetModel<LuckySpinMovesModel>(LuckySpinMovesModel.ModelKey);
        ShowGoalItem();
    }

    public void ShowGoalItem()
    {
        // Without a running level the goals come from the level held by ResourceManager, so the
        // row can be filled outside a scene too. The spacing below depends on the number of goals
        // and must be set again if goalData is replaced.
        goalData = Scene?.level?.GetGoalList() ?? ResourceManager.level.GetGoalList();
        if (goalLayout?.Transform is RectTransform line) goalLayout.Spacing = GoalBarLayout.Spacing(line, goalData.Count, NoMovesGoalItem.CellWidth, 1);
        FillGoals(true);
    }

    private void FillGoals(bool withIcons)
    {
        if (goal is not null) NoMovesGoalItem.Fill(goal, goalData, withIcons);
    }

    // ----- B. every opening -----

    public override void OnShow(params object?[] param)
    {
        // Each opening starts unwarned. A value left from the last opening would let the first
        // press on the close button give up the level without showing what is at stake.
        IsWarn = false;
        // The coin and ad handlers switch these buttons off before they leave, so an instance that
        // is shown again has to switch them on.
        SetButtons(true);
        // Parked above the face and hidden: a tall screen would show it there, empty.
        if (pinkBg is not null)
        {
            pinkBg.LocalPosition = new Vector3(0, 800, 0);
            pinkBg.GameObject.SetActive(false);
        }
        FillGoals(false);
        // The level music fades out here, and Continue puts the gameplay track back 2.5 s after a
        // continue. Both depend on the same isEffect setting.
        if (GameSetting.isEffect) GameSetting.fadeOutClip();
        // The first argument is the number of continues already taken; no argument counts as 0.
        var count = param.Length > 0 ? Convert.ToInt32(param[0], CultureInfo.InvariantCulture) : 0;
        // Continues beyond the price list are counted in OutOfMovesWindowNum and the index stays
        // at the last price. With 6 continues taken, Num becomes 4 and the counter goes up by one.
        // Reopen passes the clamped Num, at most 4, so showing the same offer again does not count
        // twice.
        if (count >= 5)
        {
            VmConst.OutOfMovesWindowNum++;
            count = 4;
        }
        count = Math.Max(0, count);
        // The intro sound plays unless the second argument is exactly false, which is what
        // Reopen(false) sends after the shop.
        if (!(param.Length > 1 && param[1] is false)) GameSetting.PlayEffect("stg_pop_saga_end_game_offer_intro");
        Num = count;
        // Num has to be set before this point: the cost text, ShowAffordable, the badges, the spin
        // and the countdown record all read it.
        if (Cost is not null) Cost.text = itemPrices[Num].ToString(CultureInfo.InvariantCulture);
        ShowAffordable();
        for (var i = 0; i < MovesNode.Length; i++)
        {
            MovesNode[i].SetActive(i == Num);
            if (i == Num) MovesNode[i].Transform.LocalPosition = MovesNode[i].Transform.LocalPosition with { X = 0 };
        }
        ShowCountDown();
        var side = MonthActivityHelper.IsInSideLevel;
        // The ad continue is offered in side levels only, and only for the first continue (Num 0),
        // as long as its placement still allows an ad.
        var ad = Num == 0 && side && TavloController.Instance.CheckCanShowADInSideLevel("sideLevelRetry", AdType.Incentive);
        adsBtn?.SetActive(ad);
        if (ad)
        {
            BIClientLog.REWARD_AD_BUTTON_SHOW("pupop_outofmove_30D", "");
        }
        PanelCrownAndCollect?.SetActive(false);
        ShowSpin(side);
        ShowRedPaper(side);
        Finish.PearlBoard.ShowForLevelToPlay(pearlNode, Finish.PearlBoard.FailTemplate, "outofmoves");
    }

    /// <summary>
    /// Offers the spin outside side levels while fewer than SpinCount continues are taken and an ad
    /// or coin spin is left. With a SpinCount of 2 it could show for Num 0 and 1, but not for 2.
    /// </summary>
    private void ShowSpin(bool side)
    {
        // The reward row belongs to the spin button: it never shows without it.
        spinRewardNode?.SetActive(false);
        if (side || spinModel is null)
        {
            luckySpinBtn?.SetActive(false);
            return;
        }
        canShowAD = spinModel.CheckCanShowBtnByTimes(SpinKind.ad);
        canShowCoin = spinModel.CheckCanShowBtnByTimes(SpinKind.coin);
        var shown = Num < spinModel.SpinCount && (canShowAD || canShowCoin);
        luckySpinBtn?.SetActive(shown);
        if (!shown) return;
        var kind = canShowAD ? SpinKind.ad : SpinKind.coin;
        SetDefaultReward(kind);
        BIClientLog.BI_COMMON(204362035, kind == SpinKind.ad ? "ad" : "coin", spinModel.BIRewardLog);
    }

    /// <summary>The lucky spin's default reward for the kind and the continues taken: rocket, bomb, disco ball, moves.</summary>
    public void SetDefaultReward(SpinKind kind)
    {
        // The reward is chosen by the scene's own resurgentCount, not by Num, which stops at 4.
        // Without a scene it is 0, and without a model the list is empty and the whole row hides.
        var list = spinModel?.GetDefaultReward(kind, Scene?.resurgentCount ?? 0) ?? new List<PropInfo>();
        spinRewardNode?.SetActive(list.Count > 0);
        for (var i = 0; i < spinRewards.Length && i < LuckySpinMovesModel.DefaultRewardProps.Length; i++)
        {
            // Entries of the same prop are added up: two entries with counts 1 and 2 show as X3. A
            // prop that is missing sums to 0 and its icon is hidden.
            var n = list.Where(p => p.propId == LuckySpinMovesModel.DefaultRewardProps[i]).Sum(p => p.count);
            spinRewards[i].SetActive(n > 0);
            if (i < spinRewardCount.Length) spinRewardCount[i].text = "X" + n.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowRedPaper(bool side)
    {
        if (redpaperLevelText is null) return;
        var model = ModelManager.Instance.GetModel<RedPaperConfigModel>(RedPaperConfigModel.ModelKey);
        // Side levels and a missing model both give 0, which hides the line. The model is
        // therefore not null wherever n is above 0, and the test below relies on that.
        var n = side || model is null ? 0 : model.FindNextRedPaperLevel(-5);
        var shown = n > 0 && model!.RedPaperSwitch && !model.GetBool("requestResult", "is_end");
        redpaperLevelText.GameObject.SetActive(shown);
        if (!shown) return;
        // For n above 1 the word takes the number in its {0}; for exactly 1 a separate word
        // without a number is used. A translation that lacks {0} is shown as it stands.
        var word = Word.GetWord(n > 1 ? "RBopen2_stn3" : "RBopen2_stn4");
        redpaperLevelText.text = n > 1 && word.Contains("{0}", StringComparison.Ordinal)
            ? string.Format(CultureInfo.InvariantCulture, word, n) : word;
    }

    /// <summary>The coin continue looks gray while the coins do not cover its price (a press still offers the ways to more coins).</summary>
    private void ShowAffordable()
    {
        // Only the look changes here, Interactable is left alone. The comparison is made once per
        // opening, so coins gained while the window is up do not recolour the button by
        // themselves.
        if (PlayOnBtn?.GetComponent<Image>() is not { } face) return;
        if (Coins < Price) GlobalFunc.SetGray(face);
        else GlobalFunc.SetNormal(face);
    }

    /// <summary>
    /// Covers the coin and the ad button only; the spin and close buttons are not touched.
    /// </summary>
    private void SetButtons(bool on)
    {
        if (PlayOnBtn is not null) PlayOnBtn.Interactable = on;
        if (AdBtn is not null) AdBtn.Interactable = on;
    }

    // ----- C. countdown -----

    public void ShowCountDown()
    {
        // The settings come from the layer's "OutOfMoveTimer" entry. A missing entry or a missing
        // "hasTimer" means no countdown; with a countdown, "closeWindow" defaults to true and
        // "second" to 5.
        var config = LossLinks.Layer?.GetValue("OutOfMoveTimer") as JObject;
        hasCountDown = config?["hasTimer"] is { } h ? JsonEx.GetBool(h) : false;
        countDown?.SetActive(hasCountDown);
        // Stops the countdown of an earlier opening even when the new one has none; a timer left
        // running could give up the level behind the new offer.
        CancelCountDown();
        if (!hasCountDown) return;
        isCloseWindow = config?["closeWindow"] is not { } c || JsonEx.GetBool(c);
        countDownSecond = config?["second"] is { } s ? JsonEx.GetInt(s) : 5;
        // Num covers the first five openings and OutOfMovesWindowNum the ones beyond. No continue
        // gives 0 + 0 + 1 = 1, four give 4 + 0 + 1 = 5, and the fifth, with Num held at 4, gives 4
        // + 1 + 1 = 6.
        failTimes = Num + VmConst.OutOfMovesWindowNum + 1;
        _shownSecond = countDownSecond;
        _accumulated = 0;
        if (countDown_label is not null) countDown_label.text = _shownSecond.ToString(CultureInfo.InvariantCulture);
        // The timer gets one second more than the label starts with, so that the 0 can be seen
        // before the end. From 5 the label reaches 0 after about 5 s and OnCountDownEnd runs at 6
        // s.
        timer = Timer.Register(countDownSecond + 1, OnCountDownEnd, _ => TickCountDown(), false, false, this);
        BIClientLog.BI_COMMON(204362045, Bool(isCloseWindow), N(countDownSecond), N(failTimes));
    }

    private void TickCountDown()
    {
        _accumulated += Time.DeltaTime;
        if (_accumulated < 1f) return;
        // Starting again from 0 drops the part beyond a full second, so each step lasts 1 s or
        // slightly more and the label can lag a little behind the timer.
        _accumulated = 0;
        _shownSecond--;
        // Blue down to 4, red from 3 on. The tags work only because the template turns rich text
        // on for this label.
        var colour = _shownSecond >= 4 ? "<color=#197EAF>" : "<color=#E21B38>";
        if (countDown_label is not null) countDown_label.text = colour + N(_shownSecond) + "</color>";
    }

    /// <summary>The countdown ran out: with "closeWindow" the level is given up (the crown kept for the failed window's offer).</summary>
    private void OnCountDownEnd()
    {
        timer = null;
        // Without "closeWindow" the countdown is only for show: the window stays open and the
        // player can still choose.
        if (!isCloseWindow) return;
        CrownHelper.CrownLevelResume();
        LogCountDownButton("AutoClose");
        CloseAni(ExitGame);
    }

    public void CancelCountDown()
    {
        timer?.Cancel();
        timer = null;
    }

    private void LogCountDownButton(string button)
    {
        // Callers may cancel the countdown before or after this call, since only hasCountDown is
        // checked; openings without a countdown leave no record.
        if (!hasCountDown) return;
        BIClientLog.BI_COMMON(204362046, Bool(isCloseWindow), N(failTimes), button, N(countDownSecond));
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Bool(bool v) => v ? "True" : "False";

    // ----- D. continue for coins -----

    private static int Coins => PropHelper.GetPropCount(1);
    /// <summary>
    /// Follows Num, so a later opening of the window can change it. Code that charges after a delay
    /// keeps its own copy, as OnClickContinue does.
    /// </summary>
    private int Price => itemPrices[Num];
    private static bool ShopOpen => LossLinks.Layer?.ShopType ?? false;

    /// <summary>
    /// With the shop closed and too few coins the press ends here, in the daily-coin ad or a tip.
    /// In the other cases the content slides out first and OnClickContinue settles the payment; too
    /// few coins with an open shop are dealt with there.
    /// </summary>
    public void OnClickPlayOnBtn()
    {
        LogCountDownButton("PlayOnBtn");
        // Both outcomes of the daily-coin window bring this window back with the same Num, so the
        // player decides again with the new number of coins.
        var reopen = new CallbackData
        {
            Success = () => { CancelCountDown(); Reopen(); },
            Fail = () => { CancelCountDown(); Reopen(); },
        };
        if (!ShopOpen && Coins < Price)
        {
            if (TavloController.Instance.CheckCanShowAD("MainDailyGift", AdType.Incentive))
            {
                CancelCountDown();
                HallFacade.Instance.PopupWindow<ADDailyCoinWindow>(reopen);
            }
            else HallTipWindow.ShowWord("Tips_coin_low");
            // In the tip case the window stays as it was and its countdown keeps running; only the
            // daily-coin ad cancels it.
            return;
        }
        CancelCountDown();
        SetButtons(false);
        CloseAni(OnClickContinue);
    }

    /// <summary>
    /// The slide-out of a coin continue has ended: the price is taken when the coins cover it, else the shop (or the
    /// daily-coin ad) is asked for the rest. Coins never go below 0: a shop purchase that still leaves too few
    /// coins reopens this window unchanged.
    /// </summary>
    public void OnClickContinue()
    {
        // The price is fixed here because the shop callback runs later: the amount charged stays
        // the amount the player agreed to.
        var price = Price;
        // The check and the payment are one call. It returns false when the coins do not cover the
        // price, and the code then moves on to the shop.
        if (PropHelper.CheckAndChangePropCount(1, -price))
        {
            PaidContinue(price, true);
            Leave();
            return;
        }
        var afterShop = new CallbackData
        {
            Success = () =>
            {
                // The purchase only adds coins, so the full price is tried again here. No Leave
                // follows on this path, because the window has already left when the shop opened.
                if (!PropHelper.CheckAndChangePropCount(1, -price))
                {
                    Log.Warning("continue: the coins still do not cover " + N(price) + "; the window opens again");
                    Reopen(false);
                    return;
                }
                PaidContinue(price, false);
            },
            Fail = () => Reopen(false),
        };
        if (!ShopOpen)
        {
            if (TavloController.Instance.CheckCanShowAD("MainDailyGift", AdType.Incentive)) HallFacade.Instance.PopupWindow<ADDailyCoinWindow>(afterShop);
            else HallTipWindow.ShowWord("Tips_coin_low");
            BIClientLog.READY_SHOW_SHOP(WindowName, "0");
            return;
        }
        BIClientLog.READY_SHOW_SHOP(WindowName, "1");
        VmConst.WindowNameForBi = WindowName;
        // The shop is told only the shortfall: a price of 200 with 150 coins asks for 50.
        HallFacade.Instance.PopupWindow<GameShopWindow>(new ShopShowData { needCoin = price - Coins }, afterShop, 1);
        Leave();
    }

    /// <summary>
    /// Shared end of both coin paths. The buy-steps record is written only when the coins were
    /// there at once, not after a trip to the shop.
    /// </summary>
    private void PaidContinue(int price, bool withBuyRecord)
    {
        BIClientLog.LIVE_COIN_DETAIL("cons_coins", "buy_moves", price);
        if (withBuyRecord)
            BIClientLog.LEVEL_BUY_STEPS_SUCCESS(RemainGoals(), price, Scene?.lvName, Scene?.lvVersion);
        BIClientLog.LEVEL_OUTOFMOVES_RETRY_SUCCESS("coinBtn");
        Continue();
        AddOtherCount("bugMoveByCoin");
    }

    /// <summary>After a continue or the shop's opening: the continue record of the kind shown, and the window closes.</summary>
    private void Leave()
    {
        // The goals are read and the record is written before Close. IsWarn tells whether the
        // player continued from the plain offer or from the warning.
        var remain = RemainGoals();
        if (IsWarn) BIClientLog.LEVEL_LOSE_CROWN_WINDOW_CONTINUE(remain, LossLinks.Running?.lastGameData.crownLevel ?? 0, Price);
        else BIClientLog.LEVEL_OUT_OF_MOVES_WINDOW_CONTINUE(remain, Price);
        Close();
    }

    private void Reopen(bool sound = true)
    {
        if (sound) GameFacade.Instance.PopupWindow<GameNoMovesWindow>(Num);
        else GameFacade.Instance.PopupWindow<GameNoMovesWindow>(Num, false);
    }

    private static Dictionary<int, int> RemainGoals() => CollectionManager.Instance?.GetRemainGoal() ?? new Dictionary<int, int>();

    // ----- E. lucky spin -----

    public void OnClickMainAdBtn()
    {
        // The kind is taken from the flags of this opening, and the countdown is stopped before
        // closing so that it cannot end the level while the spin is open.
        SetButtons(false);
        var kind = canShowAD ? SpinKind.ad : canShowCoin ? SpinKind.coin : SpinKind.none;
        GameFacade.Instance.PopupWindow<OpenLuckySpinMovesWindow>(kind);
        BIClientLog.BI_COMMON(204362036, kind.ToString(), spinModel?.BIRewardLog ?? "");
        LogCountDownButton("LuckySpinBtn");
        CancelCountDown();
        Close();
    }

    // ----- F. continue -----

    public void Continue()
    {
        // The accept sound comes after 0.5 s and the music after 2.5 s, so the two do not start
        // together.
        Timer.RegisterOnComplete(0.5f, () => GameSetting.PlayEffect("stg_pop_saga_end_game_offer_accepted"));
        if (GameSetting.isEffect) Timer.RegisterOnComplete(2.5f, () => GameSetting.replaceClip("music/gameplay1"));
        // ExitGame clears the same two flags, so the spin state is reset whichever way the
        // out-of-moves moment ends.
        if (spinModel is not null) spinModel.hasShowAd = spinModel.hasShowCoin = false;
        // Opened without arguments, the window uses its defaults: 5 moves, sent to the level as
        // NOTICE_ADD_CHANGE. The moves arrive when its badge lands, not at this call.
        GameFacade.Instance.PopupWindow<GameAddMovesAniWindow>();
    }

    public static void AddOtherCount(string type)
    {
        // The returned count ends the log name, so a count of 3 for coins is logged as
        // ADD_STEP_COIN_3. Other types are counted but not logged, and without a current user the
        // number is 0.
        var n = UserInfoModel.Current?.AddOtherCount(type) ?? 0;
        var root = type switch
        {
            "bugMoveByCoin" => "ADD_STEP_COIN_",
            "bugMoveByAd" => "ADD_STEP_ADS_",
            _ => null,
        };
        if (root is not null) BIClientLog.SendOperatingLog(root + N(n));
    }

    // ----- G. giving up -----

    public void OnClickExitBtn()
    {
        // Second press, after the warning: the level is given up whatever is at stake, with the
        // same crown step as the countdown's end.
        if (IsWarn)
        {
            CancelCountDown();
            CrownHelper.CrownLevelResume();
            LogCountDownButton("CloseBtn");
            CloseAni(ExitGame);
            return;
        }
        // The property builds a new object on each read, so it is kept in a local: Show and
        // CrownLevel must work on the same one.
        var stakes = Stakes;
        var atStake = stakes.Show();
        var crown = stakes.CrownLevel;
        if (crown > 0) BIClientLog.LEVEL_LOSE_CROWN_WINDOW_SHOW(RemainGoals(), crown, Price);
        ResetCrownAdDay();
        if (atStake)
        {
            // The warning keeps the window open and leaves a running countdown alone, so the
            // countdown can still end the level while the player reads.
            IsWarn = true;
            PanelCrownAndCollect?.SetActive(true);
            pinkBg?.GameObject.SetActive(true);
            pinkBg?.MoveLocalYTo(265, 0.5f); // over the goals left, clear of the moves offer and Play on
        }
        else CloseAni(ExitGame);
        var remain = RemainGoals();
        // IsWarn may have been set just above, so the press that brings up the warning is already
        // recorded as a crown-window close.
        if (IsWarn) BIClientLog.LEVEL_LOSE_CROWN_WINDOW_CLOSE(remain, crown, Price);
        else BIClientLog.LEVEL_OUT_OF_MOVES_WINDOW_CLOSE(remain, Price);
    }

    private GiveUpStakes Stakes => new()
    {
        Collect = PanelCollect, CollectKinds = NodeCollect, CollectCount = collectCount_text, Crown = PanelCrown, CrownLevels = NodeCrown,
        Jigsaw = jigsawObj, JigsawCount = jigsawCountText, FirstTry = firstTryObj, Medal = medalObj, MedalImages = medalImgs,
    };

    /// <summary>On a new day the crown-ad count of the day starts again at 0.</summary>
    private static void ResetCrownAdDay()
    {
        var record = UserInfoModel.Current;
        var today = GlobalFunc.CurrentLocalDays();
        // The stored day number guards the reset: with 100 stored and today 101 the count goes to
        // 0 and 101 is stored, and later calls that day return here. Without a user record nothing
        // is changed.
        if (record?.Tree is not { } tree || JsonEx.GetInt(tree, "todayTime") >= today) return;
        if (LossLinks.Layer is { Tree: { } layer } model && layer["crown_ad_config"] is JObject crownAd)
        {
            crownAd["user_popup_count"] = 0;
            model.Save();
        }
        // The day is marked even when the layer has no crown-ad entry, so the check is not
        // repeated until the next day.
        tree["todayTime"] = today;
        record.Save();
    }

    /// <summary>The level is given up: the failed window opens and the loss is reported to the server.</summary>
    public void ExitGame()
    {
        if (spinModel is not null) spinModel.hasShowAd = spinModel.hasShowCoin = false;
        // Starts the count of continues beyond the price list afresh. Continue leaves it alone, so
        // it grows across the continues of one attempt.
        VmConst.OutOfMovesWindowNum = 0;
        GameFacade.Instance.PopupWindow<GameFailedWindow>();
        GameSetting.PlayEffect("stg_pop_saga_level_failed");
        LossLinks.ReportGiveUp();
        Close();
    }

    // ----- H. side-level ad continue -----

    [NotCloned] private readonly AdOffer _ad = new();

    /// <summary>
    /// The buttons are off while the ad is being requested. If it does not start they come back and
    /// the countdown goes on; once it starts, the countdown is cancelled so that it cannot end the
    /// level during the ad.
    /// </summary>
    public void OnClickAdsBtn()
    {
        SetButtons(false);
        var r = _ad.Play(WindowName, OnPlayAdSuccess, OnPlayAdFail, OnAdClose);
        if (r != TavLoErrorType.None)
        {
            HallTipWindow.ShowWord("Tips_ads_failed");
            SetButtons(true);
            BIClientLog.PLAY_AD_FAIL(WindowName, "");
        }
        else CancelCountDown();
        BIClientLog.REWARD_AD_BUTTON_CLICK(WindowName, openTime, "");
    }

    /// <summary>
    /// An ad closed early gives no moves: the offer stays open and can be used again.
    /// </summary>
    private void OnAdClose() => SetButtons(true);

    private void OnPlayAdFail()
    {
        HallTipWindow.ShowWord("Tips_ads_failed");
        Reopen();
        BIClientLog.PLAY_AD_FAIL(WindowName, "");
    }

    private void OnPlayAdSuccess()
    {
        if (AdsConfigModel.Current is { } ads)
        {
            // Counts the view on the placement that OnShow asks about before it offers the ad.
            ads.AddIncentiveUseTime("sideLevelRetry");
        }
        BIClientLog.PLAY_AD_SUCCESS(WindowName, null, "");
        BIClientLog.LEVEL_OUTOFMOVES_RETRY_SUCCESS("adBtn");
        CloseAni(Continue);
        AddOtherCount("bugMoveByAd");
        BIClientLog.PLAY_REWARD_RECEIVED(WindowName, "");
        Close();
    }

    // ----- I, J. close and slide-in -----

    public override void OnClose()
    {
        // The countdown and the ad can both call back into this window later, so both are stopped
        // when it closes.
        CancelCountDown();
        _ad.Cancel();
        GameFacade.Instance.RemoveListener(this);
    }

    /// <summary>The overshoot of the slide-in's back ease (about 1 % of the way).</summary>
    public const float MoveInOvershoot = 0.6f;

    /// <summary>
    /// OnShowFinish must run on both paths, at once without content or at the end of the slide. The
    /// peak of an out-back ease is 4s³ / (27(s+1)²) of the way: an overshoot of 0.6 gives about
    /// 1.25 %, the usual 1.70158 about 10 %.
    /// </summary>
    public override void MoveFromLeft()
    {
        if (moveContent is null)
        {
            OnShowFinish();
            return;
        }
        moveContent.LocalPosition = moveContent.LocalPosition with { X = startTrans?.LocalPosition.X ?? -Canvas.ReferenceWidth };
        // A small overshoot: the face settles with a bounce but its right edge (the close button) stays on screen.
        tweener = moveContent.MoveLocalXTo(0, _moveInTime).Ease(_moveInEaseType, MoveInOvershoot).OnComplete(OnShowFinish);
    }

    /// <summary>The content slides out (0.6 s, in-back), then the follow-up runs.</summary>
    public void CloseAni(Action then)
    {
        // Without content the follow-up runs at once, inside this call. The slide does not close
        // the window itself, so the follow-up or the caller has to call Close.
        if (moveContent is null)
        {
            then();
            return;
        }
        moveContent.MoveLocalXTo(endTrans?.LocalPosition.X ?? Canvas.ReferenceWidth, _moveOutTime).Ease(_moveOutEaseType).OnComplete(then);
    }

    // ----- the template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<GameNoMovesWindow>("pupop_outofmove");
        w.mask = 0.7f;
        w.maskAniTime = 0.3f;
        w.autoRelease = false;
        w.windowAnimation = WindowAnimation.MoveFromLeft;
        var root = w.Transform;
        w.startTrans = UiBuild.Node(root, "startTrans", UiBuild.Middle, new Vector2(-Canvas.ReferenceWidth, 0), Vector2.One);
        w.endTrans = UiBuild.Node(root, "endTrans", UiBuild.Middle, new Vector2(Canvas.ReferenceWidth, 0), Vector2.One);
        var content = UiBuild.Node(root, "moveContent", UiBuild.Middle, Vector2.Zero, new Vector2(660, 1000));
        w.moveContent = content;

        // The warning panel: parked above the face, it slides down over the face's goals when something would be lost.
        var (pink, warn, _, stakes) = GiveUpStakes.Build(content, 800, new GiveUpStakes.Names("PanelCrownAndCollect", "warnText", "PanelCrown", "PanelCollect", "collectCount_text"));
        // The 800 passed to the build is the same height at which OnShow parks the panel again;
        // change the two together.
        w.pinkBg = pink.Transform;
        w.PanelCrownAndCollect = warn.GameObject;
        (w.PanelCrown, w.NodeCrown, w.PanelCollect, w.NodeCollect, w.collectCount_text) = (stakes.Crown, stakes.CrownLevels, stakes.Collect, stakes.CollectKinds, stakes.CollectCount);
        (w.jigsawObj, w.jigsawCountText, w.firstTryObj, w.medalObj, w.medalImgs) = (stakes.Jigsaw, stakes.JigsawCount, stakes.FirstTry, stakes.Medal, stakes.MedalImages);

        // The face.
        var panel = UiBuild.Frame(content, new Vector2(620, 860), Word.GetWord("NoMoves_title") is { Length: > 0 } t ? t : "Out of moves!", y: 40);
        var p = panel.Transform;
        pink.Transform.SetAsLastSibling(); // in front of the face it comes down on
        w.exitBtn = UiBuild.CloseButton(p, w.OnClickExitBtn);
        UiBuild.Label(p, "subtitle", Word.GetWord("NoMoves_goals") is { Length: > 0 } g ? g : "Goals left", 32, UiBuild.Ink, UiBuild.Top, new Vector2(0, -120), new Vector2(520, 44));
        var goals = UiBuild.Node(p, "goal", UiBuild.Top, new Vector2(0, -230), new Vector2(520, 160));
        var layout = goals.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Four goal cells are built, and NoMovesGoalItem.Fill works on these children of the goal
        // node.
        for (var i = 0; i < 4; i++) NoMovesGoalItem.Build(goals, i);
        w.goal = goals;
        w.goalLayout = layout;

        // The moves badge: +5 with the continue number's ribbon.
        var badges = UiBuild.Node(p, "MovesNode", UiBuild.Middle, new Vector2(0, 20), new Vector2(300, 150));
        // One badge for each value of Num, 0 to 4, all on the same spot; OnShow leaves only the
        // current one active.
        w.MovesNode = Enumerable.Range(0, 5).Select(i =>
        {
            var b = UiBuild.Node(badges, "moves" + N(i), UiBuild.Middle, Vector2.Zero, new Vector2(300, 150));
            UiBuild.Image(b, "icon", "icon_moves", UiBuild.Middle, new Vector2(-70, 0), new Vector2(120, 120));
            UiBuild.Title(b, "count", "+5", 72, UiBuild.Middle, new Vector2(60, 0), new Vector2(160, 100), Color.FromBytes(30, 110, 20));
            return b.GameObject;
        }).ToArray();

        // The countdown.
        var cd = UiBuild.Image(p, "countDown", "btn_round_blue", UiBuild.TopRight, new Vector2(-120, -130), new Vector2(84, 84));
        w.countDown = cd.GameObject;
        w.countDown_label = UiBuild.Title(cd.Transform, "countDown_label", "5", 40, UiBuild.Middle, new Vector2(0, 2), new Vector2(70, 60));
        w.countDown_label.SupportRichText = true;
        cd.GameObject.SetActive(false);

        // Play on for coins.
        w.PlayOnBtn = UiBuild.Button(p, "PlayOnBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 190), new Vector2(420, 120), w.OnClickPlayOnBtn);
        var play = w.PlayOnBtn.Transform;
        UiBuild.Title(play, "label", Word.GetWord("NoMoves_play_on") is { Length: > 0 } po ? po : "Play on", 40, UiBuild.Middle, new Vector2(-70, 4), new Vector2(220, 70), UiBuild.ButtonInk("btn_green"));
        UiBuild.Image(play, "coin", "icon_coin", UiBuild.Middle, new Vector2(70, 4), new Vector2(56, 56));
        w.Cost = UiBuild.Title(play, "Cost", "100", 40, UiBuild.Middle, new Vector2(140, 4), new Vector2(110, 60), UiBuild.ButtonInk("btn_green"));

        // The lucky spin, with the default reward row.
        var spin = UiBuild.Button(p, "luckySpinBtn", "btn_blue", Word.GetWord("NoMoves_spin") is { Length: > 0 } sp ? sp : "Lucky spin", UiBuild.Bottom,
            new Vector2(-110, 72), new Vector2(260, 96), w.OnClickMainAdBtn, 32);
        w.luckySpinBtn = spin.GameObject;
        var rewards = UiBuild.Node(p, "spinRewardNode", UiBuild.Bottom, new Vector2(140, 72), new Vector2(250, 80));
        w.spinRewardNode = rewards.GameObject;
        // The order has to match LuckySpinMovesModel.DefaultRewardProps, because SetDefaultReward
        // pairs icons and counts by index. The icons are 62 apart, at x 30, 92, 154 and 216.
        string[] icons = ["icon_rocket", "icon_bomb", "icon_disco", "icon_moves"];
        w.spinRewards = new GameObject[4];
        w.spinRewardCount = new Text[4];
        for (var i = 0; i < 4; i++)
        {
            var icon = UiBuild.Image(rewards, "spinReward" + N(i), icons[i], UiBuild.Left, new Vector2(30 + i * 62, 0), new Vector2(54, 54));
            w.spinRewards[i] = icon.GameObject;
            w.spinRewardCount[i] = UiBuild.Title(icon.Transform, "count", "X0", 22, UiBuild.Bottom, new Vector2(10, -6), new Vector2(56, 26));
        }
        // The side-level ad continue.
        var ads = UiBuild.Button(p, "adsBtn", "btn_orange", "", UiBuild.Bottom, new Vector2(0, 72), new Vector2(300, 96), w.OnClickAdsBtn);
        UiBuild.Image(ads.Transform, "video", "icon_video", UiBuild.Middle, new Vector2(-90, 2), new Vector2(60, 60));
        UiBuild.Title(ads.Transform, "label", "+5", 40, UiBuild.Middle, new Vector2(30, 4), new Vector2(150, 60), UiBuild.ButtonInk("btn_orange"));
        // Two references to one button: adsBtn shows or hides it, AdBtn switches its presses on
        // and off.
        w.adsBtn = ads.GameObject;
        w.AdBtn = ads;
        ads.GameObject.SetActive(false);

        // The cash-out line in the band over Play on, under the pearls.
        w.redpaperLevelText = UiBuild.Label(p, "redpaperLevelText", "", 26, UiBuild.Ink, UiBuild.Bottom, new Vector2(0, 272), new Vector2(520, 32));
        w.redpaperLevelText.GameObject.SetActive(false);
        // The pearls a win would bring, tilted in the free band between the moves offer and Play on, inside the face.
        w.pearlNode = UiBuild.Node(p, "pearlNode", UiBuild.Bottom, new Vector2(0, 334), new Vector2(300, 80)).GameObject;
        w.pearlNode.SetActive(false);
        return w.GameObject;
    }
}
