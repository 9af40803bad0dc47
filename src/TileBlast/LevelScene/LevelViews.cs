using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The info panel at the top of the level screen: the goal bar on its board, the moves counter inside the score
/// ring with its three stars, the level caption and the last-five-moves banner.
/// </summary>
public sealed class GameInfoView : ViewComponent
{
    public const string TemplatePath = "prefabs/game_prefabs/info";

    public RectTransform? goalRoot;
    public Image? ProgressCircle;
    public Text? moveText;
    public Text? lastFiveNum;
    public Text? levelLabel;
    public GameObject? lastFiveTip;
    public List<GameObject> scoreStarBg = new();
    public List<GameObject> scoreStarAni = new();

    // The mascot and its skill meter.
    public GameQuilloView? quillo;
    public GameObject? quilloSkill;
    public Image? quilloProgress, quilloGoal;
    public Text? quilloGoalCount;
    public GameObject? quilloHelpBtn;
    public Transform? quilloAdBtn;

    /// <summary>The panel's scale on tablet-shaped screens, where the board takes more of the height.</summary>
    public const float TabletScale = 0.8f;

    public override void Init(params object?[] objects) => base.Init(objects);

    /// <summary>
    /// The info panel's booster handler (the booster tutorial's): with one owned of bar tool <paramref name="data"/>
    /// (0 to 3; a running free one counts, as on the bar) the tool is selected and targeting entered.
    /// </summary>
    public void OnClickQuanTouBtn(int data)
    {
        if (data is < 0 or > 3 || GameFacade.InstanceScene is not { } scene) return;
        var owned = Player.PropHelper.GetPropCount(data + 3) > 0 || Player.PropHelper.GetRecentFreeItemEndTime(data + 10) != 0;
        if (!owned) return;
        scene.SetSceneLayer(Const.GROUPS.RENDER_TOP_GROUP);
        scene.propView?.SetNowProp(data);
        scene.SetPropState(true, false);
    }

    // The screen may change shape while the level runs (a resized window): the panel follows the current shape.
    protected override void LateUpdate()
    {
        var s = CameraHelper.IsIpad ? TabletScale : 1f;
        var t = Transform;
        if (t.LocalScale.X != s || t.LocalScale.Y != s) t.LocalScale = new Vector3(s, s, t.LocalScale.Z);
    }

    private static readonly Color Gold = Color.FromBytes(255, 206, 64);

    [SkinTemplate(TemplatePath)]
    public static GameObject Build()
    {
        var root = GameObject.CreateUI("info");
        var rt = root.RectTransform!.Place(UiBuild.Top, new Vector2(0, -16), new Vector2(700, 236), new Vector2(0.5f, 1f));
        var view = root.AddComponent<GameInfoView>();
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = UiBuild.Sprite("card_purple");
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;

        // The goal board with its four cells.
        var board = UiBuild.Image(rt, "goal_board", "game_ui/goal_board", UiBuild.Middle, new Vector2(-112, -14), new Vector2(430, 176), ImageType.Sliced);
        board.Sprite = UiBuild.Sprite("images/ui/game_ui/goal_board");
        board.PreserveAspect = false;
        UiBuild.Title(board.Transform, "goal_title", Word.GetWord("H_goal"), 26, UiBuild.Top, new Vector2(0, -20), new Vector2(300, 34));
        var goals = UiBuild.Node(board.Transform, "goalRoot", UiBuild.Middle, new Vector2(0, -14), new Vector2(280, 120));
        var layout = goals.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 0;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < 4; i++) GoalCell(goals, i);
        view.goalRoot = goals;

        // The moves counter inside the score ring.
        var moves = UiBuild.Node(rt, "moves", UiBuild.Middle, new Vector2(230, -8), new Vector2(170, 170));
        var ringBack = UiBuild.Node(moves, "ring_bg", UiBuild.Middle, new Vector2(0, -14), new Vector2(128, 128)).GameObject.AddComponent<Panel>();
        ringBack.RaycastTarget = false;
        ringBack.Color = Color.FromBytes(52, 30, 120);
        ringBack.CornerRadius = 64;
        var ring = UiBuild.Image(moves, "ProgressCircle", "rounded_white", UiBuild.Middle, new Vector2(0, -14), new Vector2(128, 128), ImageType.Filled);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 0;
        ring.PreserveAspect = false;
        ring.Color = Gold;
        view.ProgressCircle = ring;
        var inner = UiBuild.Node(moves, "inner", UiBuild.Middle, new Vector2(0, -14), new Vector2(96, 96)).GameObject.AddComponent<Panel>();
        inner.RaycastTarget = false;
        inner.Color = Color.FromBytes(96, 64, 200);
        inner.BottomColor = Color.FromBytes(60, 36, 150);
        inner.CornerRadius = 48;
        UiBuild.Title(moves, "moves_caption", Word.GetWord("H_moves"), 24, UiBuild.Top, new Vector2(0, 4), new Vector2(140, 30));
        view.moveText = UiBuild.Title(moves, "moveText", "0", 48, UiBuild.Middle, new Vector2(0, -14), new Vector2(90, 60));
        var last = UiBuild.Title(moves, "lastFiveNum", "0", 48, UiBuild.Middle, new Vector2(0, -14), new Vector2(90, 60), Color.FromBytes(170, 20, 40));
        last.Color = Color.FromBytes(255, 120, 110);
        last.GameObject.SetActive(false);
        view.lastFiveNum = last;
        var starRoot = UiBuild.Node(moves, "stars", UiBuild.Middle, new Vector2(0, -14), new Vector2(10, 10));
        for (var i = 0; i < 3; i++)
        {
            // On the ring from the start (the level moves them to its star scores), never over the moves count.
            var at = i == 2 ? new Vector2(52, -24) : new Vector2(55 * MathF.Cos(340 * (i + 1) / 3f * MathF.PI / 180), 55 * MathF.Sin(334 * (i + 1) / 3f * MathF.PI / 180));
            var bg = UiBuild.Image(starRoot, "star_bg" + i.ToString(CultureInfo.InvariantCulture), "icon_star_empty", UiBuild.Middle, at, new Vector2(40, 40));
            view.scoreStarBg.Add(bg.GameObject);
            var lit = UiBuild.Image(starRoot, "star" + i.ToString(CultureInfo.InvariantCulture), "icon_star", UiBuild.Middle, at, new Vector2(46, 46));
            lit.GameObject.SetActive(false);
            view.scoreStarAni.Add(lit.GameObject);
        }

        // The level caption heads the goal board, inside the panel: below it the board's panel would reach it on squarer screens.
        view.levelLabel = UiBuild.Title(rt, "currentLabel", "", 28, UiBuild.Top, new Vector2(-112, -23), new Vector2(300, 40));

        // The last-five-moves banner, shown in the middle of the screen.
        var tip = UiBuild.Image(rt, "lastFiveTip", "title_banner", UiBuild.Bottom, new Vector2(0, -420), new Vector2(520, 110), ImageType.Sliced);
        UiBuild.Title(tip.Transform, "text", Word.GetWord("H_last_5_moves"), 44, UiBuild.Middle, new Vector2(0, 6), new Vector2(460, 70));
        tip.GameObject.SetActive(false);
        view.lastFiveTip = tip.GameObject;
        MascotParts.Build(rt, view);
        return root;
    }

    /// <summary>The type size of a goal cell's count.</summary>
    public const int GoalCountSize = 52;

    /// <summary>A goal cell: the icon, its count below, and the tick of a reached goal.</summary>
    public static GoalItem GoalCell(Transform parent, int index)
    {
        var cell = UiBuild.Node(parent, "goal" + index.ToString(CultureInfo.InvariantCulture), UiBuild.Middle, Vector2.Zero, new Vector2(GoalItem.CellWidth, 120));
        var item = cell.GameObject.AddComponent<GoalItem>();
        item.goalSpr = UiBuild.Image(cell, "goalSpr", "rounded_white", UiBuild.Middle, new Vector2(0, 14), new Vector2(GoalItem.IconSize, GoalItem.IconSize));
        // No wider than its cell, so that a long count shrinks instead of running into the next goal's.
        item.numLabel = UiBuild.Title(cell, "numLabel", "", GoalCountSize, UiBuild.Middle, new Vector2(0, -44), new Vector2(GoalItem.CellWidth - 10, 54), Color.FromBytes(52, 22, 110));
        item.numLabel.OutlineWidth = 5;
        item.numLabel.ResizeTextMinSize = GoalCountSize * 2 / 3;
        item.okMark = UiBuild.Image(cell, "ok", "icon_check", UiBuild.Middle, new Vector2(22, -32), new Vector2(52, 52));
        item.okMark.GameObject.SetActive(false);
        cell.GameObject.SetActive(false);
        return item;
    }
}

/// <summary>
/// The banner that opens every level: it slides in with the level's goals, stays, slides out and then tells the
/// level that the start has ended ("NOTICE_STAET_ANI_FINISH"). When its placement allows a rewarded ad it also offers
/// extra moves for one for the placement's hold time; a watched ad ends it at once with the moves as payload, a
/// failed or early-closed ad ends it without.
/// </summary>
public sealed class GameStartAnimationWindow : Component
{
    public const string AdTag = "start_animation";
    public const string MainPlacement = "MainFirstMove", SidePlacement = "SideLevelFirstMove";

    public static GameStartAnimationWindow? Instance { get; private set; }

    public int addMovesCount = 2;
    public GameObject? adObj;
    public GameObject? startObj;
    public Image? StartAnimationImage;
    public float inTime = 0.6f, outTime = 0.6f;
    public bool isClickAd;
    public bool isSideLevel;
    public bool isStartAniWindow;
    public Text? movesBtnText, movesText;
    public float waitAdTime;
    public GoalItem[] goals = [];
    public HorizontalLayoutGroup? goalLayout;
    public Text? title;

    [NotCloned] private readonly Platform.Ads.AdOffer _ad = new();

    /// <summary>Half the canvas width plus the banner's margin: where it waits off screen.</summary>
    public const float OffScreen = Canvas.ReferenceWidth / 2 + 500;

    /// <summary>The placement of the level kind that runs.</summary>
    public string Placement => isSideLevel ? SidePlacement : MainPlacement;

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        _ad.Cancel();
        HallFacade.Instance.RemoveListener(this);
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Plays the banner: in after 0.5 s, leaving at 2.233 s, or that plus the ad offer's hold time when the placement
    /// allows an ad now.
    /// </summary>
    public void Init()
    {
        waitAdTime = 1;
        isClickAd = false;
        isStartAniWindow = true;
        isSideLevel = MonthActivityHelper.IsInSideLevel;
        addMovesCount = GlobalFunc.GetAdReward(Placement).TryGetValue(VmConst.PROP_ID.MOVES, out var moves) && moves > 0 ? moves : 2;
        if (movesText is not null) movesText.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Add_moves"), addMovesCount);
        if (movesBtnText is not null) movesBtnText.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Add_moves_but"), addMovesCount);
        GameObject.SetActive(true);
        FillGoals();
        if (title is not null && GameFacade.InstanceScene is { } scene)
            title.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("H_start_level"), scene.currentLevel);
        var ads = Platform.Ads.TavloController.Instance;
        var allowed = isSideLevel
            ? ads.CheckCanShowADInSideLevel(SidePlacement, Platform.Ads.AdType.Incentive)
            : ads.CheckCanShowAD(MainPlacement, Platform.Ads.AdType.Incentive);
        var hold = JsonEx.GetFloat(Player.Ads.AdsConfigModel.Current?.GetValue("displayConfig", "FirstMoveConfig", Placement, "hold_time"));
        waitAdTime = allowed ? hold : 0;
        var offered = allowed && hold >= 1;
        adObj?.SetActive(offered);
        if (offered) BIClientLog.REWARD_AD_BUTTON_SHOW(AdTag, "");
        if (StartAnimationImage is not null)
        {
            StartAnimationImage.GameObject.SetActive(true);
            StartAnimationImage.Color = StartAnimationImage.Color with { A = 70f / 255f };
        }
        if (startObj is not null) startObj.Transform.LocalPosition = new Vector3(-OffScreen, 0, 0);
        Timer.RegisterOnComplete(0.5f, () =>
        {
            startObj?.Transform.MoveLocalXTo(0, inTime).Ease(Ease.OutBack);
            if (StartAnimationImage.Alive() && StartAnimationImage!.GameObject.ActiveSelf) GameSetting.PlayEffect("UI_pupop_appear");
        }, this);
        Timer.RegisterOnComplete(2.233f, () =>
        {
            if (isClickAd) return;
            if (waitAdTime > 0)
                Timer.RegisterOnComplete(waitAdTime, () => { if (!isClickAd) { isClickAd = true; Leave(); } }, this);
            else Leave();
        }, this);
    }

    public void OnClickCloseBtn()
    {
        if (isClickAd) return;
        isClickAd = true;
        Leave();
    }

    /// <summary>
    /// Watches the offer's ad. Without an ad the banner goes on and leaves on its time; once it plays the timed leave
    /// stops and the ad's end finishes the banner. A banner already leaving starts no ad.
    /// </summary>
    public void OnClickAdsBtn()
    {
        if (isClickAd || _ad.Waiting) return;
        var result = _ad.Play(AdTag, OnAdSuccess, OnAdEnded, OnAdEnded);
        if (result != Platform.Ads.TavLoErrorType.None)
        {
            Hall.Frame.HallTipWindow.ShowWord("Tips_ads_failed");
            BIClientLog.PLAY_AD_FAIL(AdTag, "");
        }
        else isClickAd = true;
        BIClientLog.REWARD_AD_BUTTON_CLICK(AdTag + "_ClickAD", "0", "");
    }

    private void OnAdSuccess()
    {
        if (Player.Ads.AdsConfigModel.Current is { } model && model.GetValue("hasPlayTimes") is Newtonsoft.Json.Linq.JObject)
            model.AddIncentiveUseTime(Placement);
        var reward = new Dictionary<int, int> { [VmConst.PROP_ID.MOVES] = addMovesCount };
        End(reward);
        BIClientLog.PLAY_AD_SUCCESS(AdTag, null, "");
        BIClientLog.PLAY_REWARD_RECEIVED(AdTag, "");
    }

    private void OnAdEnded()
    {
        End(null);
        BIClientLog.PLAY_AD_FAIL(AdTag, "");
    }

    /// <summary>The banner ends at once, without its slide-out.</summary>
    private void End(Dictionary<int, int>? reward)
    {
        isStartAniWindow = false;
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_STAET_ANI_FINISH, reward);
        if (IsAlive) GameObject.SetActive(false);
    }

    private void Leave()
    {
        if (startObj is null) { Finish(); return; }
        startObj.Transform.MoveLocalXTo(OffScreen, outTime).Ease(Ease.InBack).OnComplete(() =>
        {
            if (StartAnimationImage.Alive()) StartAnimationImage!.FadeTo(0, 0.1f).OnComplete(Finish);
            else Finish();
        });
    }

    private void Finish()
    {
        if (!isStartAniWindow) return;
        End(null);
    }

    private void FillGoals()
    {
        var list = GameFacade.InstanceScene?.level?.GetGoalList() ?? ResourceManager.level.GetGoalList();
        if (list.Count > goals.Length && goalLayout?.Transform is RectTransform row) goals = GoalBarLayout.Fit(row, list.Count).ToArray();
        if (goalLayout?.Transform is RectTransform line) goalLayout.Spacing = GoalBarLayout.Spacing(line, list.Count, GoalItem.CellWidth, 1);
        for (var i = 0; i < goals.Length; i++)
        {
            goals[i].Reset();
            if (i >= list.Count) continue;
            goals[i].GameObject.SetActive(true);
            goals[i].SetCount(list[i].count, false);
            goals[i].SetItemType(list[i].itemName);
        }
    }

    /// <summary>The banner under the level screen's canvas, hidden until the level starts it.</summary>
    public static GameStartAnimationWindow Build(Transform canvas)
    {
        var root = UiBuild.Stretch(canvas, "GameStartAnimationWindow");
        var dim = UiBuild.Image(root, "StartAnimationImage", "dim", UiBuild.Middle, Vector2.Zero, Vector2.One, ImageType.Sliced);
        dim.RectTransform().Stretch();
        dim.Sprite = UiBuild.Sprite("white");
        dim.Color = new Color(0, 0, 0, 70f / 255f);
        var banner = UiBuild.Image(root, "startObj", "panel_blue", UiBuild.Middle, new Vector2(0, 60), new Vector2(640, 330), ImageType.Sliced);
        var ribbon = UiBuild.Image(banner.Transform, "ribbon", "title_banner", UiBuild.Top, new Vector2(0, 10), new Vector2(460, 104), ImageType.Sliced);
        var title = UiBuild.Title(ribbon.Transform, "title", "", 48, UiBuild.Middle, new Vector2(0, 6), new Vector2(400, 76), Color.FromBytes(150, 30, 50));
        var row = UiBuild.Node(banner.Transform, "goals", UiBuild.Middle, new Vector2(0, -30), new Vector2(440, 150));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var cells = new List<GoalItem>();
        for (var i = 0; i < 4; i++) cells.Add(GameInfoView.GoalCell(row, i));
        var w = root.GameObject.AddComponent<GameStartAnimationWindow>();
        // The ad offer hangs under the banner and slides with it: a line of text, the video button, and a close
        // button at the banner's corner for the player who would rather start at once.
        var offer = UiBuild.Node(banner.Transform, "adObj", UiBuild.Middle, new Vector2(0, -250), new Vector2(560, 190));
        var card = UiBuild.Image(offer, "card", "panel", UiBuild.Middle, Vector2.Zero, new Vector2(560, 190), ImageType.Sliced);
        card.RaycastTarget = true;
        w.movesText = UiBuild.Label(card.Transform, "movesText", "", 30, UiBuild.Ink, UiBuild.Top, new Vector2(0, -40), new Vector2(500, 56));
        var ad = UiBuild.Button(card.Transform, "btnAd", "btn_green", "", UiBuild.Bottom, new Vector2(0, 62), new Vector2(300, 96), w.OnClickAdsBtn);
        UiBuild.Image(ad.Transform, "icon", "icon_video", UiBuild.Middle, new Vector2(-82, 4), new Vector2(62, 62));
        w.movesBtnText = UiBuild.Title(ad.Transform, "movesBtnText", "", 38, UiBuild.Middle, new Vector2(36, 4), new Vector2(190, 70), UiBuild.ButtonInk("btn_green"));
        var close = UiBuild.CloseButton(banner.Transform, w.OnClickCloseBtn);
        close.Transform.SetParent(offer, true);
        offer.GameObject.SetActive(false);
        w.adObj = offer.GameObject;
        w.startObj = banner.GameObject;
        w.StartAnimationImage = dim;
        w.goals = cells.ToArray();
        w.goalLayout = layout;
        w.title = title;
        // It waits off screen, its dim hidden, until the level starts it: nothing of it shows before its words are set.
        banner.Transform.LocalPosition = new Vector3(-OffScreen, 0, 0);
        dim.GameObject.SetActive(false);
        return w;
    }
}

internal static class ViewExtensions
{
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}
