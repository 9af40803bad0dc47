/*
 * Offers five more moves to a player who has run out, for coins or through a store purchase, and
 * otherwise leads to the give-up. Init sets prices and goals, OnShow resets the state of each
 * opening, and the click handlers head for one of two ends: Continue opens the add-moves window,
 * ExitGame the failed window. DoDisAppearAni usually slides the content out before either runs.
 * The coin shop and the store answer later, through a callback pair and OnChargeConfirm, so
 * isOffer and _offerContinue carry the choice across the wait.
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
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Monetisation.Purchase;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.Sync;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Loss;

/// <summary>
/// The first out-of-moves offer of an attempt for the players the server's rule gives the sale: five moves for 100
/// coins, or the special offer (five moves, a rocket and a bomb) bought with real money. Closing it warns about what
/// a give-up would lose, then gives the level up like the continue window.
/// </summary>
public sealed class GameSaleMovesWindow : BaseWindow
{
    public const string resourceFile = "prefabs/game_prefabs/pupop_moves_sale";
    public static new readonly string resourceSkin = "ViewSkin";
    public const string WindowName = "pupop_moves_sale";

    /// <summary>
    /// Init puts this back to 100. The price on the coin button is fixed text in BuildTemplate, so
    /// the two numbers have to agree.
    /// </summary>
    public int coinNum = 100;
    /// <summary>
    /// isOffer is true from a click on the offer until its purchase is confirmed or the coin button
    /// is clicked. isWarn is true once the warning has been shown in this opening, which makes the
    /// next close click final.
    /// </summary>
    public bool isOffer, isWarn;
    public JObject? product;
    public List<LevelGoal> goalData = new();
    public float aniTime = 0.6f;
    public Ease aniEase_Appear = Ease.InBack, aniEase_Disappear = Ease.InBack;

    // ----- the template's parts -----
    public Transform? Node, pinkBg, goal;
    public HorizontalLayoutGroup? goalLayout;
    public Text? priceText1, priceText2, collectCount, jigsawCountText, Content;
    public GameObject? CollectAndCrownObj, CollectObj, CrownObj, jigsawObj, firstTryObj, medalObj;
    public GameObject[] collectNodes = [], crownNodes = [], medalImgs = [];
    public Button? playOnBtn, offerBtn, closeBtn;

    /// <summary>
    /// _created keeps the first-time work in Init to one run per instance; _listening keeps OnShow
    /// from registering the listeners twice in one opening.
    /// </summary>
    [NotCloned] private bool _created, _listening;
    [NotCloned] private JObject _shopParams = new();

    private static GameLevelScene? Scene => GameFacade.InstanceScene;
    /// <summary>
    /// The first entry of the product list is the offer, for the shown prices as well as for the
    /// charge.
    /// </summary>
    private static string OfferCode => ChargeHelper.GameSaleMovesProductsID[0];
    /// <summary>
    /// Coins are prop id 1; the spending calls below use the same id.
    /// </summary>
    private static int Coins => PropHelper.GetPropCount(1);
    private static bool ShopOpen => LossLinks.Layer?.ShopType ?? false;
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ----- A, B. creation and first opening -----

    public override void Init(params object?[] objects)
    {
        base.Init();
        if (!_created)
        {
            _created = true;
            // The coin count is taken at the first Init and stays as it is for later product
            // requests from this instance.
            _shopParams = new JObject { ["current_coin"] = Coins };
            RequestProducts();
        }
        coinNum = 100;
        var charge = ChargeHelper.Instance;
        if (priceText1 is not null) priceText1.text = charge.GetProductDiscountCost(OfferCode, 24) ?? "";
        if (priceText2 is not null) priceText2.text = charge.GetProductCost(OfferCode, 24) ?? "";
        // The running level's goals come first; without a scene or a level, those of
        // ResourceManager.level are used.
        goalData = Scene?.level?.GetGoalList() ?? ResourceManager.level.GetGoalList();
        // The spacing depends on the number of goals, so it is worked out after goalData is set.
        // It is skipped when the layout is missing or does not sit on a RectTransform.
        if (goalLayout?.Transform is RectTransform line) goalLayout.Spacing = GoalBarLayout.Spacing(line, goalData.Count, NoMovesGoalItem.CellWidth, 1);
        FillGoals(true);
    }

    /// <summary>
    /// Sends a deep copy, so nothing done to the request's parameters can reach the kept
    /// _shopParams. Runs at the first Init and again at each SDK response heard while the window
    /// listens.
    /// </summary>
    private void RequestProducts() => LossLinks.Request("shop_products", (JObject)_shopParams.DeepClone(), null);

    private void FillGoals(bool withIcons)
    {
        if (goal is not null) NoMovesGoalItem.Fill(goal, goalData, withIcons);
    }

    // ----- C. every opening -----

    public override void OnShow(params object?[] param)
    {
        // The purchase answers are heard while the window is open, also when it opens again after the coin shop.
        if (!_listening)
        {
            _listening = true;
            RegisterListener(SDKWaittingWindows.NOTICE_SDK_RESPONSE, _ => RequestProducts());
            RegisterListener(ChargeHelper.NOTICE_CHAGRE_RESULT_CONFIRM, OnChargeConfirm);
        }
        // Parks the warning at y 840 again, because an earlier opening may have left it at 270,
        // where OnClickCloseBtn slides it.
        if (pinkBg is not null) pinkBg.LocalPosition = new Vector3(0, 840, 0);
        isWarn = false;
        CollectAndCrownObj?.SetActive(false);
        // DoDisAppearAni left the buttons off when the window last went away, so a new opening has
        // to turn them on.
        SetButtons(true);
        FillGoals(false);
    }

    /// <summary>
    /// Both paths end in OnShowFinish, at once without a Node and otherwise when the slide is over,
    /// so the opening is completed either way.
    /// </summary>
    public override void MoveFromLeft()
    {
        if (Node is null)
        {
            OnShowFinish();
            return;
        }
        Node.LocalPosition = new Vector3(-Canvas.ReferenceWidth, 0, 0);
        tweener = Node.MoveLocalXTo(0, aniTime).Ease(aniEase_Appear).OnComplete(OnShowFinish);
    }

    /// <summary>The content slides out to the right, then the follow-up runs.</summary>
    public void DoDisAppearAni(Action then)
    {
        SetButtons(false);
        if (Node is null)
        {
            then();
            return;
        }
        Node.MoveLocalXTo(Canvas.ReferenceWidth, aniTime).Ease(aniEase_Disappear).OnComplete(then);
    }

    private void SetButtons(bool on)
    {
        foreach (var b in new[] { playOnBtn, offerBtn, closeBtn })
            if (b is not null) b.Interactable = on;
    }

    // ----- D. coin continue -----

    public void OnClickPlayOnBtn()
    {
        isOffer = false;
        // A true result means the coins have been taken, so the paid path starts here and must end
        // in Continue.
        if (PropHelper.CheckAndChangePropCount(1, -coinNum))
        {
            BIClientLog.LIVE_COIN_DETAIL("cons_coins", "buy_moves", coinNum);
            BIClientLog.LEVEL_OUTOFMOVES_SALE_CLICK("coinBtn");
            BIClientLog.LEVEL_OUTOFMOVES_RETRY_SUCCESS("coinBtn_hasBundle");
            DoDisAppearAni(Continue);
            GameNoMovesWindow.AddOtherCount("bugMoveByCoin");
            return;
        }
        // With the shop closed the player only gets a tip. The window stays open with its buttons
        // on, so another choice is still possible.
        if (!ShopOpen)
        {
            HallTipWindow.ShowWord("Tips_coin_low");
            BIClientLog.READY_SHOW_SHOP(WindowName, "0");
            return;
        }
        BIClientLog.READY_SHOW_SHOP(WindowName, "1");
        // Held in a local so that the callback, which runs after the shop, charges the amount of
        // this click even if coinNum has been set again since.
        var price = coinNum;
        var pair = new CallbackData
        {
            // Coins never go below 0: a purchase that still leaves too few coins brings the offer back.
            Success = () =>
            {
                if (!PropHelper.CheckAndChangePropCount(1, -price))
                {
                    Log.Warning("sale: the coins still do not cover " + N(price) + "; the offer opens again");
                    GameFacade.Instance.PopupWindow<GameSaleMovesWindow>();
                    return;
                }
                BIClientLog.LIVE_COIN_DETAIL("cons_coins", "buy_moves", price);
                BIClientLog.LEVEL_OUTOFMOVES_RETRY_SUCCESS("coinBtn_hasBundle");
                Continue();
                GameNoMovesWindow.AddOtherCount("bugMoveByCoin");
            },
            Fail = () => GameFacade.Instance.PopupWindow<GameSaleMovesWindow>(),
        };
        VmConst.WindowNameForBi = WindowName;
        // Asks only for the missing coins: with 30 coins and a price of 100, needCoin is 70.
        HallFacade.Instance.PopupWindow<GameShopWindow>(new ShopShowData { needCoin = price - Coins }, pair, 1);
        // The window leaves while the shop is open, and the Success callback still calls Continue
        // on this object, so the object has to outlive its closing.
        DoDisAppearAni(Close);
    }

    // ----- E. the special offer -----

    public void OnClickOfferBtn()
    {
        // Set before the charge starts, since OnChargeConfirm ignores answers while this is false.
        isOffer = true;
        BIClientLog.LEVEL_OUTOFMOVES_SALE_CLICK("offerBtn");
        // Without a connection no charge is started; the connect window opens over this one, which
        // stays as it is.
        if (!TileBlast.Protocol.TCP.IsConnected())
        {
            Hall.Settings.AccountConnectWindow.Open(AccountReturnStatus.nointernet, "");
            return;
        }
        product = new JObject
        {
            ["productId"] = OfferCode,
            ["productName"] = "Special Offer",
            ["productPrice"] = ChargeHelper.Instance.GetProductCostCount(OfferCode),
        };
        // The result does not come back from this call but as the NOTICE_CHAGRE_RESULT_CONFIRM
        // notice, which OnShow ties to OnChargeConfirm.
        ChargeHelper.Charge(product, this);
    }

    /// <summary>A confirmed offer purchase continues the level; anything else leaves the window for another choice.</summary>
    public void OnChargeConfirm(object? state)
    {
        // Three things must hold: the offer was the last choice, the answer is a boxed true (null
        // or another type fails the pattern), and the window is showing. Clearing isOffer next
        // makes a repeated confirmation do nothing.
        if (!isOffer || state is not true || !IsShow) return;
        isOffer = false;
        // Set before the slide begins, because Continue runs at its end and by then isOffer is
        // already false.
        _offerContinue = true;
        DoDisAppearAni(Continue);
        BIClientLog.LEVEL_OUTOFMOVES_RETRY_SUCCESS("offerBtn_hasBundle");
    }

    // ----- F. continue -----

    public void Continue()
    {
        // The sounds are put on timers because the window closes at the end of this method: the
        // effect after 0.5 seconds, the level music after 2.5. Whether the music returns is
        // decided now, by isEffect, and not when the timer ends.
        Timer.RegisterOnComplete(0.5f, () => GameSetting.PlayEffect("stg_pop_saga_end_game_offer_accepted"));
        if (GameSetting.isEffect) Timer.RegisterOnComplete(2.5f, () => GameSetting.replaceClip("music/gameplay1"));
        // The offer flag of this continue is the one the last purchase answer confirmed.
        if (_offerContinue) GameFacade.Instance.PopupWindow<GameAddMovesAniWindow>(5, true, true);
        else GameFacade.Instance.PopupWindow<GameAddMovesAniWindow>();
        // Cleared once used, so that a later coin continue on this instance does not open the
        // add-moves window with the offer's arguments.
        _offerContinue = false;
        Close();
    }

    [NotCloned] private bool _offerContinue;

    // ----- G. close and give-up -----

    public void OnClickCloseBtn()
    {
        if (isWarn)
        {
            DoDisAppearAni(ExitGame);
            return;
        }
        var stakes = new GiveUpStakes
        {
            Collect = CollectObj, CollectKinds = collectNodes, CollectCount = collectCount, Crown = CrownObj, CrownLevels = crownNodes,
            Jigsaw = jigsawObj, JigsawCount = jigsawCountText, FirstTry = firstTryObj, Medal = medalObj, MedalImages = medalImgs,
        };
        // Show works on the parts handed over above and tells whether anything would be lost; the
        // crown level is read after it for the log.
        var atStake = stakes.Show();
        var crown = stakes.CrownLevel;
        if (atStake)
        {
            isWarn = true;
            CollectAndCrownObj?.SetActive(true);
            pinkBg?.MoveLocalYTo(270, 0.5f);
        }
        else DoDisAppearAni(ExitGame);
        var remain = CollectionManager.Instance?.GetRemainGoal() ?? new Dictionary<int, int>();
        // isWarn can be true here only if this click has just set it, as a click on an open
        // warning returned at the top. The log thus tells a first close with stakes from one
        // without.
        if (isWarn)
        {
            BIClientLog.LEVEL_LOSE_CROWN_WINDOW_CLOSE(remain, crown, coinNum);
            BIClientLog.LEVEL_OUTOFMOVES_SALE_CLICK("closeBtn_crown");
        }
        else
        {
            BIClientLog.LEVEL_OUT_OF_MOVES_WINDOW_CLOSE(remain, coinNum);
            BIClientLog.LEVEL_OUTOFMOVES_SALE_CLICK("closeBtn_moves");
        }
    }

    /// <summary>The level is given up: the failed window opens and the loss is reported to the server.</summary>
    public void ExitGame()
    {
        GameFacade.Instance.PopupWindow<GameFailedWindow>();
        GameSetting.PlayEffect("stg_pop_saga_level_failed");
        LossLinks.ReportGiveUp();
        Close();
    }

    /// <summary>
    /// Flag and listeners are dropped together. With the flag left on, the next OnShow would
    /// register nothing and purchase answers would go unheard; with the listeners left on, it would
    /// add a second set.
    /// </summary>
    public override void OnClose()
    {
        _listening = false;
        RemoveAllLister();
    }

    // ----- the template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<GameSaleMovesWindow>("pupop_moves_sale");
        w.mask = 0.7f;
        w.maskAniTime = 0.3f;
        w.autoRelease = false;
        w.windowAnimation = WindowAnimation.MoveFromLeft;
        var content = UiBuild.Node(w.Transform, "Node", UiBuild.Middle, Vector2.Zero, new Vector2(660, 1080));
        w.Node = content;

        // The warning: parked above the face, it slides down over the face's goals when something would be lost.
        var (pink, warn, title, stakes) = GiveUpStakes.Build(content, 840, new GiveUpStakes.Names("CollectAndCrownObj", "Content", "CrownObj", "CollectObj", "collectCount"));
        w.pinkBg = pink.Transform;
        w.CollectAndCrownObj = warn.GameObject;
        w.Content = title;
        (w.CrownObj, w.crownNodes, w.CollectObj, w.collectNodes, w.collectCount) = (stakes.Crown, stakes.CrownLevels, stakes.Collect, stakes.CollectKinds, stakes.CollectCount);
        (w.jigsawObj, w.jigsawCountText, w.firstTryObj, w.medalObj, w.medalImgs) = (stakes.Jigsaw, stakes.JigsawCount, stakes.FirstTry, stakes.Medal, stakes.MedalImages);

        // The face: the goals left, then the two offers side by side.
        var panel = UiBuild.Frame(content, new Vector2(620, 900), Word.GetWord("NoMoves_title") is { Length: > 0 } t ? t : "Out of moves!", y: 40);
        var p = panel.Transform;
        pink.Transform.SetAsLastSibling(); // in front of the face it comes down on
        w.closeBtn = UiBuild.CloseButton(p, w.OnClickCloseBtn);
        UiBuild.Label(p, "subtitle", Word.GetWord("NoMoves_goals") is { Length: > 0 } g ? g : "Goals left", 32, UiBuild.Ink, UiBuild.Top, new Vector2(0, -120), new Vector2(520, 44));
        var goals = UiBuild.Node(p, "goal", UiBuild.Top, new Vector2(0, -230), new Vector2(520, 160));
        var layout = goals.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Builds four empty goal cells; FillGoals later puts goalData into them through
        // NoMovesGoalItem.Fill.
        for (var i = 0; i < 4; i++) NoMovesGoalItem.Build(goals, i);
        w.goal = goals;
        w.goalLayout = layout;

        // The coin offer: +5 moves for 100 coins.
        var coinCard = UiBuild.Image(p, "coinCard", "panel_blue", UiBuild.Bottom, new Vector2(-145, 260), new Vector2(270, 330), ImageType.Sliced);
        var cc = coinCard.Transform;
        UiBuild.Image(cc, "moves", "icon_moves", UiBuild.Top, new Vector2(-40, -90), new Vector2(110, 110));
        UiBuild.Title(cc, "count", "+5", 56, UiBuild.Top, new Vector2(60, -90), new Vector2(120, 80), Color.FromBytes(30, 110, 20));
        w.playOnBtn = UiBuild.Button(cc, "playOnBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 60), new Vector2(230, 96), w.OnClickPlayOnBtn);
        UiBuild.Image(w.playOnBtn.Transform, "coin", "icon_coin", UiBuild.Middle, new Vector2(-50, 4), new Vector2(54, 54));
        // Parented to the button, like the coin picture, so both move with it.
        UiBuild.Title(w.playOnBtn.Transform, "price", "100", 40, UiBuild.Middle, new Vector2(30, 4), new Vector2(110, 60), UiBuild.ButtonInk("btn_green"));

        // The special offer: +5 moves, a rocket and a bomb, with the pre-sale price struck through.
        var offerCard = UiBuild.Image(p, "offerCard", "panel_orange", UiBuild.Bottom, new Vector2(145, 260), new Vector2(270, 330), ImageType.Sliced);
        var oc = offerCard.Transform;
        UiBuild.Title(oc, "badge", Word.GetWord("Sale_special_offer") is { Length: > 0 } so ? so : "Special offer", 28, UiBuild.Top, new Vector2(0, -30), new Vector2(250, 40));
        UiBuild.Image(oc, "moves", "icon_moves", UiBuild.Top, new Vector2(-80, -110), new Vector2(76, 76));
        UiBuild.Title(oc, "count", "+5", 34, UiBuild.Top, new Vector2(-80, -160), new Vector2(80, 40));
        UiBuild.Image(oc, "rocket", "icon_rocket", UiBuild.Top, new Vector2(0, -110), new Vector2(76, 76));
        UiBuild.Image(oc, "bomb", "icon_bomb", UiBuild.Top, new Vector2(80, -110), new Vector2(76, 76));
        // Left empty here, as is priceText2; Init fills both from ChargeHelper, or with empty text
        // when there is no price.
        w.priceText1 = UiBuild.Label(oc, "priceText1", "", 24, Color.FromBytes(120, 70, 40), UiBuild.Bottom, new Vector2(0, 124), new Vector2(230, 34));
        w.priceText1.SupportRichText = true;
        UiBuild.Image(w.priceText1.Transform, "strike", "white", UiBuild.Middle, Vector2.Zero, new Vector2(120, 3)).Color = Color.FromBytes(200, 40, 40);
        w.offerBtn = UiBuild.Button(oc, "offerBtn", "btn_blue", "", UiBuild.Bottom, new Vector2(0, 60), new Vector2(230, 96), w.OnClickOfferBtn);
        w.priceText2 = UiBuild.Title(w.offerBtn.Transform, "priceText2", "", 32, UiBuild.Middle, new Vector2(0, 4), new Vector2(210, 60), UiBuild.ButtonInk("btn_blue"));
        w.priceText2.SupportRichText = true;
        return w.GameObject;
    }
}
