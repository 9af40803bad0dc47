/*
 * Runs the tiered booster offer around a level start. OnShow reads the reached tier from the
 * offer's configuration object, merges the tiers won so far, hands a copy to the hall and shows
 * either the group with the ad button or the plain play button. A watched ad raises the count in
 * that object, closes the window and pops it up again with the same arguments, so progress travels
 * through the configuration and not through window fields. Play spends a life, enters the game,
 * then resets and saves the offer. A separate component cycles the icon of the next reward when
 * the configuration asks for it.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Rewards;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Difficulty;
using TileBlast.Player.Sync;
using TileBlast.Startup;

namespace TileBlast.Hall.Home;

/// <summary>
/// The booster offer after the level start popup's ad: the extras won so far for the next attempt and, while the
/// offer has tiers left, a get-more ad button showing the next tier. Each watched ad reopens the window one tier
/// higher; play spends a life and starts the level, which receives the extras (they never enter the inventory).
/// Arguments: [fail variant, tier table (tier 1 to 3 → prop id → count)].
/// </summary>
public sealed class ADRewardStartGameWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ad_start_fail";
    public const string StartKey = "StartGameAd_reward";
    public const string FailKey = "FailGameAd_reward";
    public const int PlayBi = 204361111;

    /// <summary>
    /// The inactive slot that ShowRewards clones once per reward; it is not shown itself.
    /// </summary>
    public RectTransform? propPos;
    public RectTransform? rewardRow;
    /// <summary>
    /// Tier number, then prop id, then count. The same table is passed on when the window reopens
    /// after an ad.
    /// </summary>
    [NotCloned] public Dictionary<int, Dictionary<int, int>> AllRewards = new();
    public Text? rewardText;
    /// <summary>
    /// What the player has won up to the current tier; it is rebuilt from the table on every
    /// opening that has a valid tier.
    /// </summary>
    [NotCloned] public Dictionary<int, int> rewardInfo = new();
    /// <summary>
    /// The next tier's own dictionary from AllRewards, not a copy, so it must only be read. Its
    /// keys pick the icons; the counts are not shown.
    /// </summary>
    [NotCloned] public Dictionary<int, int> remainRewardIcon = new();
    public RectTransform? icons;
    public RectTransform? iconRow;
    public GameObject? btn_ad;
    public GameObject? btn_normal;
    [NotCloned] public LayerConfigModel? layerConfigModel;
    /// <summary>
    /// OnPlayAdSuccess writes the raised count into this object and the reopened window reads it
    /// through GetValue, so the climb depends on both seeing the same data.
    /// </summary>
    [NotCloned] public JObject? startGameAdData;
    /// <summary>
    /// The tier as it was when the window opened. It stays put while the stored count moves on,
    /// which lets the logs name the tier the player acted on.
    /// </summary>
    public int times;
    public bool _isFailWindow;
    public string _startAdKey = StartKey;
    public string _biKey = "Start";
    public MainStartWindowAdBtn? btnAni;

    [NotCloned] private readonly AdOffer _ad = new();

    /// <summary>The offer's tier count ("popup_type").</summary>
    public int PopupType => JsonEx.GetInt(startGameAdData?["popup_type"]);

    public override void OnShow(params object?[] param)
    {
        // Arguments that are missing or of another type fall back to the start variant and an
        // empty table.
        _isFailWindow = param.Length > 0 && param[0] is true;
        AllRewards = param.Length > 1 && param[1] is Dictionary<int, Dictionary<int, int>> t ? t : new();
        _startAdKey = _isFailWindow ? FailKey : StartKey;
        _biKey = _isFailWindow ? "Fail" : "Start";
        layerConfigModel = LayerConfigModel.Instance;
        startGameAdData = layerConfigModel?.GetValue(_startAdKey) as JObject;
        var popupType = PopupType;
        times = JsonEx.GetInt(startGameAdData?["times"]);
        ClearRow(rewardRow);
        ClearRow(iconRow);
        icons?.GameObject.SetActive(false);
        btnAni?.GameObject.SetActive(false);
        // More ads counted than the offer has tiers, such as 3 against a popup_type of 2: only
        // play remains, and the hall's extras are cleared so that none reach the level.
        if (times > popupType)
        {
            ShowButtons(false);
            HallFacade.Instance.SetBeforeData(null);
            if (rewardText is not null) rewardText.text = "";
            return;
        }
        rewardInfo = new Dictionary<int, int>();
        switch (times)
        {
            case 1:
                Merge(1, 1);
                if (popupType == 1)
                {
                    ShowButtons(false);
                    BIClientLog.REWARD_WINDOW_SHOW(_biKey + "booster2", "");
                }
                else
                {
                    ShowButtons(true);
                    // With movesFirst, one cycling icon stands for the next tier; otherwise its
                    // props are laid out in a row. The ids come from entry 1 of the configured
                    // reward list, and if that is no array the box stays without an icon.
                    if (JsonEx.GetBool(startGameAdData?["movesFirst"]))
                    {
                        icons?.GameObject.SetActive(true);
                        var ids = JsonEx.Get(JsonEx.Get(startGameAdData, "reward_config", "reward"), 1) is JArray list
                            ? list.Select(o => JsonEx.GetInt(o, "id")).Distinct().ToList()
                            : new List<int>();
                        // The ids were made distinct above because GetRandomId removes just one
                        // occurrence of the last id; a duplicate could be drawn twice running.
                        if (ids.Count > 0 && btnAni is not null)
                        {
                            btnAni.GameObject.SetActive(true);
                            btnAni.SetAdBtnAni(ids, null);
                        }
                    }
                    else ShowNextTier(2);
                    BIClientLog.REWARD_AD_BUTTON_SHOW(_biKey + "_booster2", "");
                }
                break;
            case 2:
                // The upper bound comes from the table's size: three tiers merge tiers 1 and 2,
                // leaving tier 3 as the one to show next.
                Merge(1, AllRewards.Count - 1);
                if (popupType == 2)
                {
                    ShowButtons(false);
                    BIClientLog.REWARD_WINDOW_SHOW(_biKey + "booster3", "");
                }
                else
                {
                    ShowButtons(true);
                    ShowNextTier(3);
                    BIClientLog.REWARD_AD_BUTTON_SHOW(_biKey + "_booster3", "");
                }
                break;
            case 3:
                ShowButtons(false);
                Merge(1, AllRewards.Count);
                BIClientLog.REWARD_WINDOW_SHOW(_biKey + "_booster4", "");
                break;
            default:
                // Still being shown: it closes on the next frame.
                Framework.Timers.Timer.RegisterOnComplete(0, Close, this);
                // Leaves before the hall's data is touched or a reward is drawn. A missing
                // configuration object can end here: both numbers read as 0, and 0 > 0 does not
                // hold above.
                return;
        }
        // The hall gets its own copy, so later changes to rewardInfo cannot alter what the level
        // receives.
        HallFacade.Instance.SetBeforeData(new Dictionary<int, int>(rewardInfo));
        ShowRewards();
    }

    /// <summary>The union of tiers <paramref name="from"/> to <paramref name="to"/>, a later tier's count replacing an earlier one.</summary>
    private void Merge(int from, int to)
    {
        // Walking upwards makes the higher tier win: a prop with count 1 in tier 1 and 3 in tier 2
        // ends at 3, not 4. Tiers absent from the table are skipped.
        for (var tier = from; tier <= to; tier++)
            if (AllRewards.TryGetValue(tier, out var props))
                foreach (var (id, count) in props) rewardInfo[id] = count;
    }

    /// <summary>
    /// The two groups exclude each other, and each holds its own play button, so the player can
    /// start the level in either state.
    /// </summary>
    private void ShowButtons(bool withAd)
    {
        btn_ad?.SetActive(withAd);
        btn_normal?.SetActive(!withAd);
    }

    private void ShowNextTier(int tier)
    {
        // A tier the table lacks becomes an empty dictionary, which shows the box without icons.
        remainRewardIcon = AllRewards.TryGetValue(tier, out var next) ? next : new Dictionary<int, int>();
        if (iconRow is null || icons is null) return;
        icons.GameObject.SetActive(true);
        var k = 0;
        foreach (var id in remainRewardIcon.Keys)
        {
            // Centres the row on 0 with a step of 72: two icons sit at -36 and 36, three at -72, 0
            // and 72.
            var slot = UiBuild.Node(iconRow, "icon" + k, UiBuild.Middle, new Vector2((k - (remainRewardIcon.Count - 1) / 2f) * 72, 0), new Vector2(65, 65));
            RewardIcon.Make(slot, id, 0, 0, 65, 20);
            k++;
        }
    }

    private void ShowRewards()
    {
        var k = 0;
        foreach (var (id, count) in rewardInfo)
        {
            if (rewardRow is not null && propPos is not null)
            {
                // The clone inherits the template's inactive state, so it has to be switched on
                // after it is placed in the row.
                var slot = GameObject.Instantiate(propPos.GameObject);
                slot.Transform.SetParent(rewardRow, false);
                slot.SetActive(true);
                // Same centring as the icon row with a step of 150, so three rewards sit at -150,
                // 0 and 150.
                if (slot.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2((k - (rewardInfo.Count - 1) / 2f) * 150, 0);
                RewardIcon.Make(slot.Transform, id, count, 0, 120, 30);
                // Starts at zero size so that the tween can pop the icon in.
                slot.Transform.LocalScale = Vector3.Zero;
                slot.Transform.ScaleTo(1f, 0.3f).Ease(Ease.OutBack);
            }
            // Each pass overwrites the text, so the last reward's caption stays. From tier 2 on
            // the caption ignores id and count, so the order matters only at tier 1.
            if (rewardText is not null) rewardText.text = Caption(times, id, count);
            k++;
        }
    }

    /// <summary>The caption of the extras: the first tier names its prop (plural from 2 on), later ones say free boosters.</summary>
    public static string Caption(int times, int id, int count)
    {
        string text;
        if (times == 1)
        {
            // An id without a name key looks up the empty key. For an English name such as
            // "Hammer", a count of 2 gives "Hammers".
            var name = Word.GetWord(VmConst.PROP_NAME.GetValueOrDefault(id, ""));
            // A name that is plural already (the moves) gets no second "s".
            if (count > 1 && !name.EndsWith('s')) name += "s";
            text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Ads_Stn1"), count.ToString(CultureInfo.InvariantCulture), name);
        }
        else text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Ads_Stn1"), "", Word.GetWord("Ads_FreeBooster"));
        // The later tiers pass an empty count, which can leave two blanks side by side; runs of
        // blanks shrink to one and the ends are trimmed. The timeout bounds the match to one
        // second.
        return Regex.Replace(text, "  +", " ", RegexOptions.None, TimeSpan.FromSeconds(1)).Trim();
    }

    private static void ClearRow(Transform? row)
    {
        if (row is null) return;
        // Runs from the last child down, so the remaining indices stay valid even if a child
        // leaves the row at once.
        for (var i = row.ChildCount - 1; i >= 0; i--) GameObject.Destroy(row.GetChild(i).GameObject);
    }

    // ----- get more -----

    private string Suffix => times switch { 2 => "_booster3", 1 => "_booster2", _ => "" };

    public void OnClickGetMoreBtn()
    {
        // Further taps do nothing while an ad request is pending, so they neither start a second
        // one nor log another click.
        if (_ad.Waiting) return;
        switch (times)
        {
            case 2: BIClientLog.REWARD_AD_BUTTON_CLICK(_biKey + "booster3", openTime, ""); break;
            case 1: BIClientLog.REWARD_AD_BUTTON_CLICK(_biKey + "_booster2", openTime, ""); break;
        }
        // A refusal returned at once goes through the same handler as a failure reported later, so
        // the player sees the same tip for both.
        if (_ad.Play(_biKey + Suffix, OnPlayAdSuccess, OnPlayAdFail) != TavLoErrorType.None) OnPlayAdFail();
    }

    public void OnPlayAdSuccess()
    {
        // Must happen before the window reopens, because the new instance takes its tier from this
        // count: 1 becomes 2, and tier 2 joins the rewards.
        if (startGameAdData is not null) startGameAdData["times"] = JsonEx.GetInt(startGameAdData["times"]) + 1;
        // These values are taken before Close, so the reopened window and the log do not depend on
        // the state of a closed one.
        var wasTimes = times;
        var won = new Dictionary<int, int>(rewardInfo);
        var isFail = _isFailWindow;
        var table = AllRewards;
        Close();
        ViewFactory.Instance.PopupWindow<ADRewardStartGameWindow>(isFail, table);
        if (wasTimes is 1 or 2)
            BIClientLog.PLAY_AD_SUCCESS(_biKey + (wasTimes == 1 ? "_booster2" : "_booster3"), won, "");
    }

    public void OnPlayAdFail()
    {
        HallTipWindow.ShowWord("Tips_ads_failed");
        if (times is 1 or 2) BIClientLog.PLAY_AD_FAIL(_biKey + Suffix, "");
    }

    // ----- play -----

    public void OnClickPlayBtn()
    {
        // Logged before anything is spent, so the prop counts are those from before the start.
        BIClientLog.BI_COMMON(PlayBi, PropHelper.GetAllPropCountForBI());
        HeartHelper.ReduceHeart();
        CrownHelper.CrownLevelClear();
        var hall = HallFacade.Instance;
        // Without stored entry data a default start is used. The stored value is then cleared so
        // that a later start cannot pick it up again.
        var data = hall.enterData ?? new SwitchSceneData(true, LoadingType.defaultType);
        hall.SaveEnterData(null);
        // Zero entries are dropped. ToDictionary throws on a repeated key, so each chosen booster
        // may appear only once in the list.
        var carried = data.listSelectBooster.Where(b => b != 0).ToDictionary(b => b, _ => 1);
        if (GameFacade.InstanceScene is not null) data.type = 0;
        hall.EnterGame(data);
        // The offer starts over for the next attempt. hasPlayAdTimes goes up by one per play here,
        // however many tiers were reached. Save has to follow these writes for them to be kept.
        if (startGameAdData is not null)
        {
            startGameAdData["hasPlayAdTimes"] = JsonEx.GetInt(startGameAdData["hasPlayAdTimes"]) + 1;
            startGameAdData["times"] = 0;
            startGameAdData["isShow"] = false;
        }
        layerConfigModel?.Save();
        DifficultyScoreHelper.OnGameStart();
        SendNotification(VmConst.Event.NOTICE_CLICK_PLAY_GAME_SUCCESS);
        // The logged name runs one ahead of the tier: times 2 gives booster3. Other values, such
        // as 0, log no tier line.
        var tierName = times switch { 3 => "_booster4", 2 => "booster3", 1 => "booster2", _ => null };
        if (tierName is not null) BIClientLog.REWARD_NOAD_BUTTON_CLICK(_biKey + tierName, "play_btn", "");
        BIClientLog.REWARD_NOAD_BUTTON_CLICK("ad_start_fail", "play", "");
        var record = UserInfoModel.Current;
        var version = JsonEx.GetString(ResourceManager.level?.data?["Version"]);
        BIClientLog.HALL_START_WINDOW_PLAY(carried, PropHelper.GetUserAllProps(true),
            ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey)?.isGaming == true ? 1 : 0,
            JsonEx.GetInt(record?.data, "game", "crownData", "level"), JsonEx.GetString(ResourceManager.level?.data?["Name"]),
            version.Length == 0 ? "null" : version);
        Close();
    }

    /// <summary>
    /// However the window closes, a pending ad request is dropped with it.
    /// </summary>
    public override void OnClose() => _ad.Cancel();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<ADRewardStartGameWindow>("ad_start_fail");
        // The panel is laid out at 820 by 900 and scaled by 0.62, so it appears at about 508 by
        // 558; the positions below are in unscaled units.
        var p = DailyAdRewardWindow.AdPanel(window, new Vector2(820, 900), 0.62f, "AdStart_title", window.Close);
        DailyAdRewardWindow.Shine(p, new Vector2(0, 150), new Vector2(620, 380));
        window.rewardRow = UiBuild.Node(p, "rewards", UiBuild.Middle, new Vector2(0, 160), new Vector2(700, 170));
        var slot = UiBuild.Node(p, "propPos", UiBuild.Middle, Vector2.Zero, new Vector2(120, 120));
        slot.GameObject.SetActive(false);
        window.propPos = slot;
        window.rewardText = UiBuild.Label(p, "caption", "", 38, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 10), new Vector2(720, 70));

        // btn_ad is this whole group, so hiding it also hides the icon box and the small play
        // button.
        var ad = UiBuild.Node(p, "btn_ad_group", UiBuild.Middle, new Vector2(0, -200), new Vector2(760, 360));
        window.btn_ad = ad.GameObject;
        var iconsBox = UiBuild.Image(ad, "icons", "bar_bg", UiBuild.Top, new Vector2(0, -40), new Vector2(420, 92), ImageType.Sliced);
        WordLabel.Bind(UiBuild.Label(iconsBox.Transform, "next", "", 24, Color.White, UiBuild.Left, new Vector2(80, 0), new Vector2(150, 40)), "AdStart_next");
        window.icons = iconsBox.RectTransform;
        window.iconRow = UiBuild.Node(iconsBox.Transform, "row", UiBuild.Middle, new Vector2(80, 0), new Vector2(240, 80));
        // Shares its position with the icon row; OnShow fills only one of the two per opening.
        var cycling = UiBuild.Node(iconsBox.Transform, "btnAni", UiBuild.Middle, new Vector2(80, 0), new Vector2(80, 80));
        window.btnAni = MainStartWindowAdBtn.Build(cycling);
        var more = UiBuild.Button(ad, "btnGetMore", "btn_green", "", UiBuild.Middle, new Vector2(0, -10), new Vector2(400, 120), window.OnClickGetMoreBtn);
        UiBuild.Image(more.Transform, "video", "icon_video", UiBuild.Left, new Vector2(70, 4), new Vector2(64, 64));
        WordLabel.Bind(UiBuild.Title(more.Transform, "label", "", 40, UiBuild.Middle, new Vector2(30, 4), new Vector2(280, 90), UiBuild.ButtonInk("btn_green")), "AdStart_more");
        var playSmall = UiBuild.Button(ad, "btnPlay", "btn_blue", "", UiBuild.Bottom, new Vector2(0, 40), new Vector2(300, 96), window.OnClickPlayBtn);
        WordLabel.Bind(UiBuild.Title(playSmall.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(260, 80), UiBuild.ButtonInk("btn_blue")), "AdStart_play");

        var play = UiBuild.Button(p, "btnPlayNormal", "btn_green", "", UiBuild.Bottom, new Vector2(0, 140), new Vector2(420, 130), window.OnClickPlayBtn);
        WordLabel.Bind(UiBuild.Title(play.Transform, "label", "", 48, UiBuild.Middle, new Vector2(0, 4), new Vector2(380, 110), UiBuild.ButtonInk("btn_green")), "AdStart_play");
        window.btn_normal = play.GameObject;
        return window.GameObject;
    }
}

/// <summary>
/// The icon of an ad button that cycles through the rewards on offer: every 1.5 s of game clock it switches to another
/// of its ids at random, with a short shrink and grow of the image.
/// </summary>
public sealed class MainStartWindowAdBtn : Component
{
    public const float SwitchSeconds = 1.5f;

    /// <summary>The reward images in order: coin, life, hammer, glove, anvil, shuffle, moves, rocket, bomb, disco ball.</summary>
    public static readonly int[] ImageProps =
    [
        VmConst.PROP_ID.COIN, VmConst.PROP_ID.HEART, VmConst.PROP_ID.HAMMER, VmConst.PROP_ID.GLOVE, VmConst.PROP_ID.ANVIL,
        VmConst.PROP_ID.SHUFFLE, VmConst.PROP_ID.MOVES, VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB, VmConst.PROP_ID.DISCO,
    ];

    /// <summary>
    /// One image per entry of ImageProps and in the same order; ImageIndex returns positions in
    /// this list.
    /// </summary>
    public List<GameObject> adRewardImageList = new();
    public Transform? adRewardImageNode;
    public bool needSwitchImage;
    /// <summary>
    /// Seconds gathered since the last switch.
    /// </summary>
    public float delta;
    /// <summary>
    /// The id on show, which the next draw leaves out.
    /// </summary>
    public int lastRandID;
    [NotCloned] public List<int> IDlist = new();

    /// <summary>The image index of a prop id (7 and 2 share the life image).</summary>
    public static int ImageIndex(int id) => id switch
    {
        7 => 1,
        8 => 6,
        4096 => 7,
        8192 => 8,
        12288 => 9,
        _ => id - 1,
    };

    /// <summary>Cycles through the distinct reward ids of a start-offer configuration of "layer_info".</summary>
    public void SetAdBtnAni(string windowName) => SetAdBtnAni(GlobalFunc.GetNewAdRewardIdList(windowName), null);

    public void SetAdBtnAni(List<int> idList, Transform? node)
    {
        // The argument is used only if no image node is set yet. Build sets one, so callers can
        // pass null for such a button.
        adRewardImageNode ??= node;
        // A copy keeps the cycle independent of later changes to the caller's list.
        IDlist = idList.ToList();
        delta = 0;
        // A single id has nothing to alternate with, so Update stays idle.
        needSwitchImage = IDlist.Count > 1;
        if (IDlist.Count == 0)
        {
            foreach (var image in adRewardImageList) image.SetActive(false);
            return;
        }
        ShowOnly(ImageIndex(IDlist[0]));
        lastRandID = IDlist[0];
    }

    protected override void Update()
    {
        if (!needSwitchImage) return;
        delta += Time.DeltaTime;
        if (delta < SwitchSeconds) return;
        // Set to zero instead of reduced by 1.5, so any overshoot is dropped and a slow frame
        // never causes two quick switches.
        delta = 0;
        SwitchAdRewardImage(GetRandomId());
    }

    public int GetRandomId()
    {
        // Removes from a copy so that IDlist keeps its full set. With ids 1, 3 and 5 and 3 on
        // show, the draw is between 1 and 5.
        var others = IDlist.ToList();
        others.Remove(lastRandID);
        return others.Count == 0 ? lastRandID : others[GameRandom.Range(0, others.Count)];
    }

    public void SwitchAdRewardImage(int id)
    {
        lastRandID = id;
        var index = ImageIndex(id);
        // Without a node to animate, the image changes at once.
        if (adRewardImageNode is null)
        {
            ShowOnly(index);
            return;
        }
        // The image is swapped while the node has zero size, so the change itself is not seen.
        // Both halves take 0.2 s together, well inside the 1.5 s between switches.
        adRewardImageNode.ScaleTo(0f, 0.1f).OnComplete(() =>
        {
            ShowOnly(index);
            adRewardImageNode.ScaleTo(1f, 0.1f);
        });
    }

    /// <summary>The image shown now (-1 none).</summary>
    public int ShownIndex => adRewardImageList.FindIndex(i => i.ActiveSelf);

    private void ShowOnly(int index)
    {
        // An index outside the list, such as -1 for id 0, hides all the images.
        for (var i = 0; i < adRewardImageList.Count; i++) adRewardImageList[i].SetActive(i == index);
    }

    internal static MainStartWindowAdBtn Build(RectTransform node)
    {
        var btn = node.GameObject.AddComponent<MainStartWindowAdBtn>();
        var images = UiBuild.Node(node, "images", UiBuild.Middle, Vector2.Zero, new Vector2(80, 80));
        btn.adRewardImageNode = images;
        // Keep this order in step with ImageIndex, or ids will show the wrong picture. All images
        // start hidden until SetAdBtnAni picks one.
        foreach (var id in ImageProps)
        {
            var img = UiBuild.Image(images, "img" + id.ToString(CultureInfo.InvariantCulture), RewardIcon.SpritePath(id), UiBuild.Middle, Vector2.Zero, new Vector2(72, 72));
            img.GameObject.SetActive(false);
            btn.adRewardImageList.Add(img.GameObject);
        }
        return btn;
    }
}
