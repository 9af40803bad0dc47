/*
 * Shows a league season's standings and medal progress, and settles the season once it has ended.
 * OnShow registers for the standings reply, requests it and draws the medal bar from the local
 * counters; OnStandings then fills the list and, after the end, either pops the reward window or
 * notes that there is no prize. ReceiveReward grants the prizes OnStandings stored, so it relies
 * on that reply having come first. The list recycles a small pool of cells over the rows, and a
 * cell sends a tap on its gift back to the window as a notice.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Timers;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Avatars;
using TileBlast.Player.Events;
using TileBlast.Startup;

namespace TileBlast.Hall.Medal;

/// <summary>
/// The league's main window: the grade, the time left, the gold-medal bar and the group's standings in three zones.
/// After the season's end it hands out the player's reward once and then shows the grade change.
/// </summary>
public sealed class MedalMatchRankWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_medalcompetition";
    public const string WindowName = "mc_rank_window";
    public const string StandingsKey = "match_get_result_league";
    public const string ClaimKey = "match_receive_prize";
    public const string NOTICE_MEDAL_MATCH_CLICK_CELL_GIFT = "NOTICE_MEDAL_MATCH_CLICK_CELL_GIFT";
    /// <summary>Seconds the gold-medal bar takes to grow by the medal just won.</summary>
    public const float GrowTime = 0.5f;
    /// <summary>Layout points per unit of the tooltip's offsets from what was tapped.</summary>
    public const float OffsetUnit = 100f;
    /// <summary>Half the width the tooltip must stay within, from the window's centre.</summary>
    public const float TooltipReach = 300f;

    public MedalMatchScrollView? listView;
    public Image? progress;
    public RectTransform? progressAni;
    public Text? progressText;
    public RectTransform? giftDetail, propTran;
    public GameObject? maskNode;
    public Image? titleIcon;
    public Text? titleText;
    public Text?[] giftsScoreText = [];
    public Image?[] giftPackages = [];
    public GameObject? listScroll, waitting;
    public CountDownTimer? countDown;
    public int _maxGoldCount = 6;
    /// <summary>
    /// Full width of the bar's fill. It must match the width the template gives the progress image,
    /// as the fill, the spark and the markers scale by it.
    /// </summary>
    public float progressW = 452;
    [NotCloned] public JObject? simpleData;
    [NotCloned] public string gradeResult = "";
    /// <summary>
    /// Filled by OnStandings and granted by ReceiveReward, which takes the prizes from here and not
    /// from the claim's reply.
    /// </summary>
    [NotCloned] public List<PropInfo> selfRewardList = new();
    [NotCloned] public int[] giftsScore = new int[3];
    /// <summary>
    /// isEnd comes from the opener; _isEndAndNoReward is set by OnStandings and makes the close
    /// button send the claim itself.
    /// </summary>
    [NotCloned] public bool isEnd, _isEndAndNoReward;
    /// <summary>
    /// States reached by the bar: 0 is not reached, 1 is reached. The stored giftStatus uses the
    /// same scale and goes on to 2, where a tap only brings a tip.
    /// </summary>
    [NotCloned] public int[] currentGiftStatus = new int[3];
    [NotCloned] public string sn = "";
    [NotCloned] public bool hasPlaySliderAni;
    /// <summary>
    /// Pool of tooltip slots: it grows to the longest prize list shown so far, and spare slots are
    /// hidden, not destroyed.
    /// </summary>
    [NotCloned] public readonly List<RectTransform> _propTrans = new();
    /// <summary>
    /// The running growth of the bar, null when there is none; OnClose kills it so that it does not
    /// go on driving a closed window.
    /// </summary>
    private Tween? _grow;

    /// <summary>
    /// Finds the notice under which a request's reply arrives, so a listener can be bound by the
    /// same key that is requested.
    /// </summary>
    private static string NoticeOf(string key) => JsonEx.GetString(AppFacade.Protocols[key] as JObject, "notice");

    /// <summary>
    /// param[0] true means opened automatically, param[1] whether the season has ended. Without a
    /// second flag isEnd keeps its earlier value.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        var auto = param.Length > 0 && param[0] is true;
        _step.Opened(auto);
        if (param.Length > 1 && param[1] is bool end) isEnd = end;
        _isEndAndNoReward = false;
        simpleData = MedalMatch.Entry;
        if (simpleData is null) return;
        var grade = MedalMatch.Grade(simpleData);
        if (titleIcon is not null) titleIcon.Sprite = MedalMatch.TitleBadge(grade);
        if (titleText is not null) titleText.text = MedalMatch.Title(grade);
        // The listener goes in before the request, so that a reply cannot arrive unheard.
        RegisterListener(NoticeOf(StandingsKey), OnStandings);
        sn = MedalMatch.Sn(simpleData);
        HallFacade.Instance.Request(StandingsKey, new JObject { ["sn"] = sn });
        BIClientLog.BI_COMMON(204361150, sn, WindowName, auto ? "auto" : "click");
        MedalMatch.CountTo(countDown, simpleData);
        listScroll?.SetActive(false);
        waitting?.SetActive(true);
        // Paints the stored gift states first, since a growing bar leaves the gifts alone until
        // its tween ends.
        UpdateGift();
        PlaceProgressAni(progress?.FillAmount ?? 0);
        progressAni?.GameObject.SetActive(false);
        UpdateSlider();
        RegisterListener(MedalMatchGiftWindow.NOTICE_MEDAL_MATCH_UPDATE_GIFT, _ => UpdateGift());
        RegisterListener(NOTICE_MEDAL_MATCH_CLICK_CELL_GIFT, OnCellGift);
        RegisterListener(NoticeOf(ClaimKey), ReceiveReward);
    }

    // ----- the standings -----

    public static List<PropInfo> Prizes(JToken? list) =>
        (list as JArray)?.OfType<JObject>().Select(p => new PropInfo
        {
            propId = JsonEx.GetInt(p, "id"), count = JsonEx.GetInt(p, "num"), seconds = JsonEx.GetInt(p, "time"), imgId = JsonEx.GetInt(p, "imgId"),
        }).ToList() ?? new List<PropInfo>();

    public void OnStandings(object? payload)
    {
        var reply = payload as JObject;
        waitting?.SetActive(false);
        // A missing prize_list gives an empty list, and entries that are not objects are dropped,
        // so an empty result can be read below as a season without a prize.
        selfRewardList = Prizes(reply?["prize_list"]);
        gradeResult = JsonEx.GetString(reply, "result_flag");
        listScroll?.SetActive(true);
        listView?.Setup(reply?["up_list"] as JArray, reply?["hold_list"] as JArray, reply?["down_list"] as JArray, JsonEx.GetInt(reply, "ranking"));
        // Only an ended, unclaimed season is settled: hasClaim, written by ReceiveReward, keeps a
        // reopened window from offering the prizes again.
        if (isEnd && !JsonEx.GetBool(MedalMatch.Counters, "hasClaim"))
        {
            if (selfRewardList.Count == 0) _isEndAndNoReward = true;
            else
            {
                _isEndAndNoReward = false;
                // The index -1 lies outside the bar's gift indices 0 to 2 and so sets the season's
                // prizes apart from a gift's.
                HallFacade.Instance.PopupWindow<MedalMatchGiftWindow>(-1, giftPackages.FirstOrDefault()?.Transform.Position ?? Vector3.Zero, selfRewardList);
                BIClientLog.BI_COMMON(204361144, RewardValues());
            }
        }
    }

    /// <summary>
    /// Gives the offer event and the claim event the same value order: four season values, then one
    /// per prize.
    /// </summary>
    private string[] RewardValues() =>
    [
        sn, MedalMatch.GradeName(MedalMatch.Grade(simpleData)), JsonEx.GetString(simpleData, "group_id"), MedalMatch.Text(JsonEx.GetInt(simpleData, "ranking")),
        .. selfRewardList.Select(MedalMatchGiftWindow.PrizeValue),
    ];

    // ----- the gold-medal bar and the gifts -----

    public void UpdateSlider()
    {
        var now = JsonEx.GetInt(MedalMatch.Counters, "goldCount");
        var config = MedalMatchConfigModel02.Instance.data;
        if (config.giftArr.Length >= 3)
        {
            for (var i = 0; i < 3; i++)
            {
                giftsScore[i] = config.giftArr[i];
                if (i < giftsScoreText.Length && giftsScoreText[i] is { } label) label.text = MedalMatch.Text(giftsScore[i]);
            }
            // The third threshold is the bar's full scale. With thresholds 2, 4 and 6 on a width
            // of 452, the first marker lands at 452 * 2 / 6 - 226, about -75 from the centre, and
            // the second at about 75.
            _maxGoldCount = config.giftArr[2];
        }
        // Keeps the divisions below from a zero or negative scale.
        if (_maxGoldCount <= 0) _maxGoldCount = 1;
        // The first two markers sit at their thresholds along the bar; the third stays at its end.
        for (var i = 0; i < 2 && i < giftPackages.Length; i++)
            if (giftPackages[i]?.Transform is RectTransform marker)
                marker.AnchoredPosition = new Vector2(progressW * giftsScore[i] / _maxGoldCount - progressW / 2, marker.AnchoredPosition.Y);
        // Labels copy the x of their marker, so this loop must run after the markers have moved.
        for (var i = 0; i < 3 && i < giftsScoreText.Length; i++)
            if (giftsScoreText[i]?.Transform is RectTransform label && giftPackages.ElementAtOrDefault(i)?.Transform is RectTransform at)
                label.AnchoredPosition = new Vector2(at.AnchoredPosition.X, label.AnchoredPosition.Y);
        // Noted before the count is cut to the scale: a medal past the last threshold has nothing
        // left to fill. On a scale of 6, a count of 6 may still grow from 5/6, while 7 is drawn
        // full at once.
        var capped = now > _maxGoldCount;
        now = Math.Min(now, _maxGoldCount);
        var last = ModelManager.Instance.GetModel<GameRunningData>()?.lastGameData;
        var grows = !hasPlaySliderAni && !capped && last is { winFlag: true, winPlayTimes: 1 } && !MonthActivityHelper.IsInSideLevel;
        if (!grows)
        {
            ReachGifts(now);
            SetFill(now / (float)_maxGoldCount);
            UpdateGift();
        }
        else
        {
            // The medal just won: the bar grows by it, and a gift it reaches opens.
            hasPlaySliderAni = true;
            // Steps back by one medal, but not below zero: 3 of 6 grows from 0.33 to 0.5.
            var from = Math.Max(0, now - 1) / (float)_maxGoldCount;
            var to = now / (float)_maxGoldCount;
            SetFill(from);
            progressAni?.GameObject.SetActive(true);
            // Each step moves the fill and the spark together. The gifts are raised on completion,
            // so they open when the bar gets there and not before.
            _grow = Tween.To(() => progress?.FillAmount ?? from, f => { SetFill(f); PlaceProgressAni(f); }, to, GrowTime).OnComplete(() =>
            {
                _grow = null;
                if (!IsAlive) return;
                progressAni?.GameObject.SetActive(false);
                ReachGifts(now);
                UpdateGift(animate: true);
            });
        }
        // Runs in both branches, so the text shows the final count while the bar may still be
        // growing.
        if (progressText is not null) progressText.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("mc_medal"), now, _maxGoldCount);
    }

    /// <summary>
    /// Moves a state from 0 to 1 and leaves higher ones alone. UpdateGift has to follow, as it
    /// merges the result into the stored states and saves them.
    /// </summary>
    private void ReachGifts(int now)
    {
        for (var i = 0; i < 3; i++)
            if (giftsScore[i] <= now && currentGiftStatus[i] == 0) currentGiftStatus[i] = 1;
    }

    private void SetFill(float fill)
    {
        if (progress is null) return;
        progress.FillAmount = fill;
        progress.RectTransform!.SizeDelta = new Vector2(progressW * fill, progress.RectTransform.SizeDelta.Y);
        progress.GameObject.SetActive(fill > 0);
    }

    /// <summary>
    /// x counts from the bar's centre and stays 15 short of the fill's edge: a fill of 0.5 gives
    /// 226 - 226 - 15 = -15.
    /// </summary>
    private void PlaceProgressAni(float fill)
    {
        if (progressAni is not null) progressAni.AnchoredPosition = new Vector2(fill * progressW - progressW / 2 - 15, progressAni.AnchoredPosition.Y);
    }

    /// <summary>
    /// The gift states reached here raise the stored ones; a gift whose state changes shows its new picture. A gift
    /// opened by the bar's growth bounces once and, half a second later, opens its gift window (unless one is open).
    /// </summary>
    public void UpdateGift(bool animate = false)
    {
        if (MedalMatch.Counters?["giftStatus"] is not JArray stored) return;
        var changed = false;
        for (var i = 0; i < stored.Count && i < 3; i++)
        {
            var have = JsonEx.GetInt(stored[i]);
            // The higher state wins: stored 0 against reached 1 becomes 1 and is saved, while
            // stored 2 against reached 1 stays 2.
            var next = Math.Max(have, currentGiftStatus[i]);
            ShowGift(i, next);
            if (next == have) continue;
            stored[i] = next;
            changed = true;
            if (next != 1 || !animate || i >= giftPackages.Length || giftPackages[i] is not { } picture) continue;
            // The loop variable is shared by the callbacks and has moved on when the timer fires,
            // so each callback needs its own copy.
            var index = i;
            picture.Transform.LocalScale = Vector3.One;
            picture.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0), 0.4f);
            Timer.RegisterOnComplete(0.5f, () =>
            {
                // When two gifts are reached at once, their timers come due together; the one that
                // finds the gift window open gives up.
                if (!IsAlive || ViewFactory.Instance.IsWindowOpen<MedalMatchGiftWindow>()) return;
                HallFacade.Instance.PopupWindow<MedalMatchGiftWindow>(index, giftPackages[index]?.Transform.Position ?? Vector3.Zero,
                    MedalMatchConfigModel02.Instance.GetReward(index));
            }, this);
        }
        if (changed) UserInfoModel.Current?.Save();
    }

    private void ShowGift(int i, int state)
    {
        if (i < giftPackages.Length && giftPackages[i] is { } picture)
            picture.Color = state switch { 2 => new Color(1, 1, 1, 0.45f), 1 => Color.White, _ => new Color(0.6f, 0.6f, 0.7f, 1) };
    }

    /// <summary>
    /// The stored state decides: 0 shows the prizes as a tooltip, 1 opens the gift window, 2 shows
    /// a tip. The click is logged even if no state is stored.
    /// </summary>
    public void OnClickGiftBtn(int index)
    {
        BIClientLog.BI_COMMON(204361151, sn, WindowName, "gift" + MedalMatch.Text(index));
        if (MedalMatch.Counters?["giftStatus"] is not JArray stored || index >= stored.Count) return;
        switch (JsonEx.GetInt(stored[index]))
        {
            case 0:
                var at = giftPackages.ElementAtOrDefault(index)?.Transform.Position ?? Vector3.Zero;
                ShowGiftDetail(at + new Vector3(0.8f, -0.2f, 0) * OffsetUnit, MedalMatchConfigModel02.Instance.GetReward(index));
                break;
            case 1:
                HallFacade.Instance.PopupWindow<MedalMatchGiftWindow>(index, giftPackages.ElementAtOrDefault(index)?.Transform.Position ?? Vector3.Zero,
                    MedalMatchConfigModel02.Instance.GetReward(index));
                break;
            case 2:
                HallFacade.Instance.PopupWindow<HallTipWindow>(Word.GetWord("Task_tip2"));
                break;
        }
    }

    // ----- the prize tooltip -----

    private void OnCellGift(object? payload)
    {
        if (payload is not JObject at) return;
        // The cell has already added 50 to x, so the tooltip ends up 130 to the right of the row's
        // gift node.
        var world = new Vector3(JsonEx.GetFloat(at, "x") + 0.8f * OffsetUnit, JsonEx.GetFloat(at, "y"), 0);
        ShowGiftDetail(world, Prizes(at["prizeList"]));
    }

    /// <summary>The prizes in a small panel beside what was tapped, over a layer that closes it.</summary>
    public void ShowGiftDetail(Vector3 world, List<PropInfo> prizes)
    {
        if (giftDetail is null || propTran is null) return;
        maskNode?.SetActive(true);
        giftDetail.GameObject.SetActive(true);
        // The world position goes first, because the clamp below works on the anchored position
        // that results from it.
        giftDetail.Position = world with { Z = giftDetail.Position.Z };
        // 100 per prize, with one slot's width for an empty list. Three prizes give 300, so the
        // centre may lie up to 150 to either side; from six prizes on the reach is 0 and the panel
        // is centred.
        var width = 100 * Math.Max(1, prizes.Count);
        giftDetail.SizeDelta = new Vector2(width, giftDetail.SizeDelta.Y);
        // A panel that would reach past the window's side is pulled back inside it.
        var reach = Math.Max(0, TooltipReach - width / 2f);
        giftDetail.AnchoredPosition = giftDetail.AnchoredPosition with { X = Math.Clamp(giftDetail.AnchoredPosition.X, -reach, reach) };
        // Without this, a list shorter than the last one would leave old prizes showing.
        foreach (var item in _propTrans) item.GameObject.SetActive(false);
        for (var i = 0; i < prizes.Count; i++)
        {
            if (i >= _propTrans.Count)
            {
                var made = (RectTransform)GameObject.Instantiate(propTran.GameObject, giftDetail).Transform;
                _propTrans.Add(made);
            }
            var item = _propTrans[i];
            item.GameObject.SetActive(true);
            // Centres the row of slots: three prizes sit at -100, 0 and 100, a single one at 0.
            item.AnchoredPosition = new Vector2(100 * i - 50 * (prizes.Count - 1), 0);
            var p = prizes[i];
            PropSlots.AddPropToBlockNode(item, p.propId, p.count, null, TextAnchor.LowerRight, 73, 73, p.seconds, p.imgId);
        }
    }

    public void HideGiftDetail()
    {
        if (giftDetail is null || !giftDetail.GameObject.ActiveSelf) return;
        foreach (var item in _propTrans) item.GameObject.SetActive(false);
        giftDetail.GameObject.SetActive(false);
        maskNode?.SetActive(false);
    }

    // ----- the end reward -----

    public void ReceiveReward(object? payload)
    {
        var reply = payload as JObject;
        // The notice belongs to the claim key and not to this league, so a reply counts only if
        // its type matches exactly.
        if (!string.Equals(JsonEx.GetString(reply, "type"), MedalMatch.EntryKey, StringComparison.Ordinal)) return;
        // A failed claim grants nothing and leaves hasClaim as it was, so the prizes can be
        // offered again at a later opening.
        if (JsonEx.GetInt(reply, "code") != 0)
        {
            Close();
            return;
        }
        foreach (var prize in selfRewardList) PropHelper.ChangePropCount(prize.propId, prize.count, VmConst.PROP_FROM.NULL, prize.seconds, prize.imgId);
        BIClientLog.BI_COMMON(204361145, RewardValues());
        if (MedalMatch.Counters is { } counters)
        {
            counters["hasClaim"] = true;
            UserInfoModel.Current?.Save();
        }
        // A flag other than these three opens no grade window; the window just closes.
        switch (gradeResult)
        {
            case "up": HallFacade.Instance.PopupWindow<MedalMatchGradeUpWindow>(); break;
            case "hold": HallFacade.Instance.PopupWindow<MedalMatchGradeMidWindow>(); break;
            case "down": HallFacade.Instance.PopupWindow<MedalMatchGradeDownWindow>(); break;
        }
        Close();
    }

    public void OnClickCloseBtn()
    {
        BIClientLog.BI_COMMON(204361151, sn, WindowName, "close");
        // Without a prize the claim only tells the server the season is settled; the window does not wait for
        // the reply, which offline might never come.
        if (_isEndAndNoReward) HallFacade.Instance.Request(ClaimKey, new JObject { ["type"] = MedalMatch.EntryKey, ["sn"] = sn });
        Close();
    }

    public void OnClickHelpBtn() => MedalMatch.OpenRules(sn, WindowName, cups: false);

    public void OnClickCupBtn() => MedalMatch.OpenRules(sn, WindowName, cups: true);

    public override void OnClose()
    {
        _grow?.Kill();
        _grow = null;
        _step.Closed();
    }

    /// <summary>
    /// Told of the opening before OnShow's early return and of the closing in OnClose, so the two
    /// calls stay paired.
    /// </summary>
    [NotCloned] private HallStepWindow _step;

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MedalTemplates.BuildRank();
}

/// <summary>
/// The standings: at most fifteen row views over the rows of the three zones, reloaded with the next or previous
/// row as the list scrolls, the player's row brought to the top.
/// </summary>
public sealed class MedalMatchScrollView : Component
{
    public const int ShowCount = 15;
    /// <summary>
    /// Distance from row to row; cells are built 100 high, which leaves a gap of 10.
    /// </summary>
    public const float ItemSize = 110;

    public RectTransform?[] areaList = [];
    public ScrollRect? scroll;
    public RectTransform? content;
    /// <summary>
    /// selfIndex is a place counted from 1, while lastIndex is a row counted from 0: the top row
    /// when scrolling was last handled.
    /// </summary>
    [NotCloned] public int selfIndex, _totalCount, lastIndex, upCount, holdCount, downCount;
    /// <summary>
    /// Scrolling reuses cells out of order, so a cell is found by its index field, not by its
    /// position in this list.
    /// </summary>
    [NotCloned] public readonly List<MedalMatchCell> _showList = new();
    [NotCloned] public readonly Dictionary<int, JObject> cellDataDic = new();

    /// <summary>The first row shown for the player's place among <paramref name="total"/> rows.</summary>
    public static int FirstRow(int total, int place)
    {
        // place counts from 1. Of 50 rows, place 3 gives row 0, place 20 gives row 14, and place
        // 48 gives row 35, the start of the last fifteen.
        if (ShowCount >= total || place - 6 < 0) return 0;
        if (total - place + 6 < ShowCount) return total - ShowCount;
        return place - 6;
    }

    /// <summary>The local y of a row: its pitch plus the zone's offset.</summary>
    public static float RowY(int rowIndex, int upCount, int holdCount)
    {
        // A zone boundary adds room to the pitch of 110. With 5 up and 10 hold rows, row 4 lies at
        // -560, row 5 at -700 and row 15 at -1835. Without an up zone, the zones below move up by
        // 30.
        var zone = rowIndex < upCount ? -120f : rowIndex < upCount + holdCount ? (upCount > 0 ? -150f : -120f) : (upCount > 0 ? -185f : -155f);
        return -ItemSize * rowIndex + zone;
    }

    public void Setup(JArray? up, JArray? hold, JArray? down, int place)
    {
        selfIndex = place;
        cellDataDic.Clear();
        // The zone counts must be set before a cell is reloaded, since the cell works out its y
        // from them.
        upCount = up?.Count ?? 0;
        holdCount = hold?.Count ?? 0;
        downCount = down?.Count ?? 0;
        var rows = (up ?? []).Concat(hold ?? []).Concat(down ?? []).ToList();
        // An entry that is not an object still takes its row, as an empty one, so row indices and
        // zone counts stay in step.
        for (var i = 0; i < rows.Count; i++) cellDataDic[i] = rows[i] as JObject ?? new JObject();
        _totalCount = rows.Count;
        var first = FirstRow(_totalCount, place);
        for (var k = 0; k < ShowCount && k < _totalCount; k++)
        {
            if (k >= _showList.Count) _showList.Add(MedalTemplates.BuildCell(content ?? (RectTransform)Transform));
            Reload(_showList[k], first + k);
        }
        // Spare cells are hidden but keep their old index, which is why Largest is capped at the
        // last row.
        for (var k = _totalCount; k < _showList.Count; k++) _showList[k].GameObject.SetActive(false);
        Area(0, upCount, 35);
        Area(1, holdCount, 0);
        Area(2, downCount, 35);
        if (content is not null)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, _totalCount * ItemSize + 70);
            // Scrolls only if the player's row starts below the visible part: with a height of
            // 700, place 7 gives 660 and stays, place 8 gives 770 and is brought to the top.
            var f = ItemSize * Math.Max(place - 1, 0);
            var visible = (content.Parent as RectTransform)?.SizeDelta.Y ?? 0;
            if (visible < f) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, f);
        }
        lastIndex = Current;
    }

    private void Area(int i, int count, float extra)
    {
        if (i >= areaList.Length || areaList[i] is not { } area) return;
        area.GameObject.SetActive(count >= 1);
        if (count < 1) return;
        area.SizeDelta = new Vector2(area.SizeDelta.X, count * ItemSize + extra);
        // A row's y is its middle, so half a pitch up is the zone's top edge, plus half the extra.
        // With 5 up rows the first zone runs from -47.5 to -632.5, and a hold zone after it starts
        // at -645.
        area.AnchoredPosition = new Vector2(0, RowY(i == 0 ? 0 : i == 1 ? upCount : upCount + holdCount, upCount, holdCount) + ItemSize / 2 + extra / 2);
    }

    /// <summary>
    /// Whole rows scrolled past, kept within the list: a y of 335 gives 3, and a pull above the top
    /// gives 0.
    /// </summary>
    private int Current => _totalCount == 0 ? 0 : Math.Clamp((int)((content?.AnchoredPosition.Y ?? 0) / ItemSize), 0, _totalCount - 1);

    public int Smallest => _showList.Count == 0 ? 0 : _showList.Min(c => c.index);

    public int Largest => _showList.Count == 0 ? 0 : Math.Min(_showList.Max(c => c.index), Math.Max(0, _totalCount - 1));

    /// <summary>
    /// Moves one cell for each row crossed. With rows 0 to 14 of 50 loaded, scrolling from row 2 to
    /// row 4 turns the cells of rows 0 and 1 into rows 15 and 16; scrolling back reverses it. Near
    /// either end of the list the cells stay put.
    /// </summary>
    public void OnScrollChange(Vector2 _)
    {
        var current = Current;
        for (var step = lastIndex; step < current; step++)
        {
            if (current < 3 || Largest >= _totalCount - 1) break;
            var top = _showList.MinBy(c => c.index)!;
            Reload(top, Largest + 1);
        }
        for (var step = lastIndex; step > current; step--)
        {
            if (Smallest <= 0 || current + ShowCount - 2 >= _totalCount) break;
            var bottom = _showList.MaxBy(c => c.index)!;
            Reload(bottom, Smallest - 1);
        }
        lastIndex = current;
    }

    private void Reload(MedalMatchCell cell, int rowIndex) => cell.Reload(rowIndex, cellDataDic.GetValueOrDefault(rowIndex) ?? new JObject(), this);
}

/// <summary>One row of the standings: place, name, points and the place's prize.</summary>
public sealed class MedalMatchCell : Component
{
    public Text? selfName, starCount, labelRank, otherName;
    public Transform? rewardNode;
    public Image? imgRank, personalFrame, personalHead;
    public GameObject? selfBg, rankBg, giftObj;
    [NotCloned] public int index;
    [NotCloned] public JArray? prizeList;

    /// <summary>
    /// Cells are reused, so the switches for gift, rank picture and own row are set both ways here.
    /// index must be right, since the list picks the next cell to move by it.
    /// </summary>
    public void Reload(int rowIndex, JObject row, MedalMatchScrollView list)
    {
        GameObject.SetActive(true);
        index = rowIndex;
        if (labelRank is not null) labelRank.text = MedalMatch.Text(rowIndex + 1);
        GameObject.Name = MedalMatch.Text(rowIndex);
        if (starCount is not null) starCount.text = JsonEx.GetString(row, "point");
        prizeList = row["prize_list"] as JArray;
        giftObj?.SetActive(prizeList is { Count: > 0 });
        var name = JsonEx.GetString(row, "user_info", "name");
        if (name.Length > 0)
        {
            if (otherName is not null) otherName.text = LanguageManager.ChangeName(name);
            if (selfName is not null) selfName.text = LanguageManager.ChangeName(name);
        }
        if (PersonalInfoModel.Instance is { } info)
        {
            if (personalFrame is not null) personalFrame.Sprite = info.SetSprites(JsonEx.GetInt(row, "user_info", "avatar_frame_index"), true);
            if (personalHead is not null) personalHead.Sprite = info.SetSprites(JsonEx.GetInt(row, "user_info", "avatar_index"), false);
        }
        var top3 = rowIndex < 3;
        rankBg?.SetActive(!top3);
        imgRank?.GameObject.SetActive(top3);
        if (top3 && imgRank is not null) imgRank.Sprite = UiBuild.Sprite("images/ui/team_leader/number" + MedalMatch.Text(rowIndex + 1));
        Transform.LocalPosition = new Vector3(0, MedalMatchScrollView.RowY(rowIndex, list.upCount, list.holdCount), 0);
        // selfIndex counts from 1 and rowIndex from 0, hence the 1.
        var self = list.selfIndex == rowIndex + 1;
        selfBg?.SetActive(self);
        selfName?.GameObject.SetActive(self);
        otherName?.GameObject.SetActive(!self);
    }

    /// <summary>The row's gift: its place's prizes in the window's tooltip.</summary>
    public void OnClickGiftBtn()
    {
        var at = rewardNode?.Position ?? Transform.Position;
        EventManager.Instance.DispatchNotice(MedalMatchRankWindow.NOTICE_MEDAL_MATCH_CLICK_CELL_GIFT,
            new JObject { ["x"] = at.X + 0.5f * MedalMatchRankWindow.OffsetUnit, ["y"] = Transform.Position.Y, ["prizeList"] = prizeList?.DeepClone() ?? new JArray() });
    }
}
