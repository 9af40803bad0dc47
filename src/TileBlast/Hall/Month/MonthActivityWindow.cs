/*
 * Shows the 30-day calendar and turns won days into keys and keys into chests. On each showing the
 * window re-reads the activity record, sets up the day cells, counts the wins up to today and
 * hands that count to UpdateUI, which fills the bar and unlocks chests. When a new key is waiting,
 * the count starts one short and a timed chain, PlayKeyAni, MoveToTarget, then OnHitGoal, adds it
 * back and updates the bar again. Tapping an open day's cell loads that day's level, while tapping
 * an unlocked chest opens the chest window and closes the calendar.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;
using Word = TileBlast.Framework.Localisation.Word;

namespace TileBlast.Hall.Month;

/// <summary>
/// The 30-day calendar: a cell per day (locked, today, past, won with its key), the key bar out of 30 and the three
/// chests that unlock at their key targets. A side level won from its day flies its key into the bar.
/// </summary>
public sealed class MonthActivityWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/MonthActivity";
    public const string KeyFlightState = "key_flight";

    /// <summary>
    /// Index 0 is day 1, so a cell's day is its index plus one; hasWinArray is read with the same
    /// offset.
    /// </summary>
    public MonthActivityCell[] cells = [];
    public Transform[] chests = [];
    public GameObject[] chestsOpen = [], parts = [];
    public Button[] chestBtns = [];
    public Text? title, keyCountText;
    public Image? slider;
    public Transform? keyAni, endTrans, keyAniBottom;
    public GameObject? tailEfx, keyBottomImage;
    public Text[] targetText = [];
    public float aniTime = 1.5f, appearDelay = 0.5f, moveDelay = 0.8f, scaleMax = 2, maxScaleTime = 0.5f;
    /// <summary>
    /// keyCount is the number the bar shows, not the number of wins on record: while a key is in
    /// flight it is one lower.
    /// </summary>
    [NotCloned] public int today = 30, keyCount;
    /// <summary>
    /// The live record, so values set on it reach the player's data and only need a Save. OnShow
    /// keeps the earlier object when no record is found.
    /// </summary>
    [NotCloned] public JObject? data;
    /// <summary>The chests whose ready look plays (status 1).</summary>
    [NotCloned] public bool[] chestReady = new bool[3];
    /// <summary>
    /// The pending delays of the key animation, kept so that OnShow and OnClose can cancel them.
    /// </summary>
    [NotCloned] private readonly List<Framework.Timers.Timer> _timers = new();
    [NotCloned] private HallStepWindow _step;

    public static readonly Framework.VmConst.PROP_FROM[] ChestSources =
        [Framework.VmConst.PROP_FROM.Month_chest1, Framework.VmConst.PROP_FROM.Month_chest2, Framework.VmConst.PROP_FROM.Month_chest3];

    private static GameRunningData? Running => ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey);

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        data = MonthActivity.Data;
        // Lays the cells out five to a row, 130 apart across and 140 down, with i / 5 as a
        // whole-number row. Index 7 is column 2, row 1, which gives x = 2 * 130 - 260 = 0 and y =
        // 1.5 * 140 - 5 = 205.
        for (var i = 0; i < cells.Length; i++)
            cells[i].Transform.LocalPosition = new Vector3(i % 5 * 130 - 260, (2.5f - i / 5) * 140 - 5, 0);
        for (var i = 0; i < chestBtns.Length; i++)
        {
            // Each listener needs its own copy, because the loop variable is shared and would have
            // moved past the last button by the time of a tap.
            var k = i;
            chestBtns[i].OnClick.AddListener(() => OnClickChestBtn(k));
        }
        var targets = JsonEx.GetIntArray(data, "targetCount");
        for (var i = 0; i < targetText.Length && i < targets.Length; i++) targetText[i].text = MonthActivity.Text(targets[i]);
    }

    public override void OnShow(params object?[] param)
    {
        // Opened by the hall's return (the new key's flight, or the tap its pointer asked for), the calendar goes on
        // with the return however it closes.
        _step.Opened(param.Length > 0 && param[0] is true);
        data = MonthActivity.Data ?? data;
        // Delays left from an earlier showing must go first, or an old key flight would land in
        // this one and raise keyCount twice.
        foreach (var t in _timers) t.Cancel();
        _timers.Clear();
        keyAni?.GameObject.SetActive(false);
        keyAniBottom?.GameObject.SetActive(false);
        keyBottomImage?.SetActive(true);
        // With isGm set the calendar acts as if day 30 had come, so no cell is locked.
        today = MonthActivityHelper.isGm ? MonthActivity.Days : MonthActivityHelper.GetTodayIndex();
        keyCount = 0;
        for (var i = 0; i < cells.Length; i++) cells[i].Init(i + 1, today);
        var wins = JsonEx.GetIntArray(data, "hasWinArray");
        for (var i = 0; i < wins.Length && i < cells.Length; i++)
        {
            // Index i is day i + 1, so i < today takes in today itself: on day 5, indexes 0 to 4
            // can count and index 5 cannot.
            var won = wins[i] == 1 && i < today;
            if (won) keyCount++;
            cells[i].keyObj?.SetActive(won);
        }
        if (Running?.lastGameData is { needPlayKeyAni: true } last)
        {
            var k = MonthActivityHelper.SideLevelIndex - 1;
            if (k >= 0 && k < cells.Length)
            {
                // The loop above has already counted the new win, so its key is hidden and taken
                // off again until OnHitGoal adds it. With ten wins the bar opens at 9, and a chest
                // with target 10 unlocks only when the key lands.
                cells[k].keyObj?.SetActive(false);
                keyCount--;
                _timers.Add(Framework.Timers.Timer.RegisterOnComplete(appearDelay, () => PlayKeyAni(k), this));
            }
            // Cleared even when the index fits no cell, so the flight is tried once; later
            // showings count the win straight from the record.
            last.needPlayKeyAni = false;
        }
        if (title is not null)
            title.text = today > MonthActivity.Days ? Word.GetWord("Finished") : string.Format(System.Globalization.CultureInfo.InvariantCulture, Word.GetWord("SQ30day_ads_tit"), today);
        UpdateUI(keyCount, false);
        if (today == 1 && data is not null && JsonEx.GetInt(data, "hasGuideWindow") != 1) ShowGuide();
    }

    /// <summary>The first day's pointer at the first cell, shown once; the cell's tap ends it.</summary>
    public void ShowGuide()
    {
        if (cells.Length == 0 || data is null) return;
        var cell = cells[0];
        if (cell.GameObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = 1;
        }
        // The shown mark is set only once the guide has really opened, so a refused popup is tried
        // again at the next showing on day 1.
        if (HallFacade.Instance.PopupWindow<HallGuideWindow>(HallGuideWindow.MonthActivityWindow, cell.Transform) is null) return;
        data["hasGuideWindow"] = 1;
        MonthActivity.Save();
    }

    /// <summary>
    /// Sets the bar and count for the given keys, then moves chests from locked to unlocked. A
    /// chest never goes back to locked here, whatever the key count.
    /// </summary>
    public void UpdateUI(int keys, bool animate)
    {
        if (slider is { } bar)
        {
            // The cast keeps the fraction: 15 keys give 0.5, where whole-number division would
            // give 0.
            var fill = keys / (float)MonthActivity.Days;
            // A fill still running would keep writing FillAmount and overwrite the value set here.
            bar.KillTweens();
            if (animate) Tween.To(() => bar.FillAmount, v => bar.FillAmount = v, fill, 0.5f).SetTarget(bar);
            else bar.FillAmount = fill;
        }
        if (keyCountText is not null) keyCountText.text = MonthActivity.Text(keys) + "/30";
        var status = MonthActivity.Statuses(data);
        var targets = JsonEx.GetIntArray(data, "targetCount");
        var changed = false;
        for (var i = 0; i < 3; i++)
        {
            // Targets missing from the record fall back to 10, 20 and 30.
            var target = i < targets.Length ? targets[i] : (i + 1) * 10;
            // Only a locked chest passes, so an opened one stays open and the unlock is logged
            // once. The chests are checked separately: 20 keys with two locked chests at 10 and 20
            // unlock both in one call.
            if (status[i] == MonthActivity.locked && keys >= target)
            {
                status[i] = MonthActivity.Unlock;
                changed = true;
                BIClientLog.MONTH_ACTIVITY_CHEST_OPEN(MonthActivity.Text(i + 1), MonthActivity.Text(keys), MonthActivity.Text(today));
            }
            ShowChest(i, status[i]);
        }
        if (changed && data is not null)
        {
            data["chestBtnStatus"] = new JArray(status);
            MonthActivity.Save();
        }
    }

    /// <summary>
    /// Matches one chest's objects to its status, skipping those that are not assigned; a status
    /// outside the three known ones changes nothing.
    /// </summary>
    private void ShowChest(int i, int status)
    {
        var chest = i < chests.Length ? chests[i] : null;
        var part = i < parts.Length ? parts[i] : null;
        var open = i < chestsOpen.Length ? chestsOpen[i] : null;
        switch (status)
        {
            case MonthActivity.hasOpen:
                chest?.GameObject.SetActive(false);
                part?.SetActive(false);
                open?.SetActive(true);
                chestReady[i] = false;
                break;
            case MonthActivity.Unlock:
                chest?.GameObject.SetActive(true);
                if (chest is not null)
                {
                    // This runs on each showing and again when a key lands, so the endless pulse
                    // is stopped and the scale reset first; otherwise pulses would pile up and
                    // start from a half-grown size.
                    chest.KillTweens();
                    chest.LocalScale = Vector3.One;
                    chest.ScaleTo(1.12f, 0.5f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo);
                }
                part?.SetActive(true);
                open?.SetActive(false);
                chestReady[i] = true;
                break;
            case MonthActivity.locked:
                chest?.GameObject.SetActive(true);
                chest?.KillTweens();
                if (chest is not null) chest.LocalScale = Vector3.One;
                part?.SetActive(false);
                open?.SetActive(false);
                chestReady[i] = false;
                break;
        }
    }

    /// <summary>The new key rises from its day cell and flies into the bar, which then grows by one.</summary>
    public void PlayKeyAni(int k)
    {
        if (keyAni is null || k >= cells.Length || cells[k].keyObj is not { } key)
        {
            // With nothing to fly, the landing runs at once, so the key that OnShow took off is
            // still added back.
            OnHitGoal();
            return;
        }
        keyAni.GameObject.SetActive(true);
        keyAni.Position = key.Transform.Position;
        keyAni.LocalScale = Vector3.One;
        tailEfx?.SetActive(false);
        // Two loops of half moveDelay, up to 1.2 and back, end just as MoveToTarget starts: 0.4 s
        // each for the default 0.8.
        keyAni.ScaleTo(1.2f, moveDelay * 0.5f).Ease(Ease.OutBack).Loops(2, LoopType.Yoyo);
        _timers.Add(Framework.Timers.Timer.RegisterOnComplete(moveDelay, () => MoveToTarget(k), this));
    }

    private void MoveToTarget(int k)
    {
        if (keyAni is null) return;
        cells[k].keyObj?.SetActive(true);
        tailEfx?.SetActive(true);
        // Ends what is left of the hop, so that it does not fight the flight's own scaling.
        keyAni.KillTweens();
        var target = endTrans?.Position ?? keyAni.Position;
        var seq = Tween.Sequence();
        // Height and side movement ease differently over the same time, which bends the path into
        // a curve instead of a straight line.
        seq.Insert(0, keyAni.MoveYTo(target.Y, aniTime).Ease(Ease.InBack));
        seq.Insert(0, keyAni.MoveXTo(target.X, aniTime).Ease(Ease.InQuart));
        seq.Insert(0, keyAni.ScaleTo(scaleMax, maxScaleTime * aniTime));
        // Shrinking starts at a fixed half of aniTime, so it follows on from the growing only
        // while maxScaleTime is 0.5: with 1.5 s, growth takes 0.75 s and shrinking the other 0.75
        // s. Change both together.
        seq.Insert(aniTime * 0.5f, keyAni.ScaleTo(1, (1 - maxScaleTime) * aniTime));
        seq.InsertCallback(aniTime, OnHitGoal);
    }

    /// <summary>
    /// Ends the flight: restores the full count and passes it to UpdateUI, which is where the new
    /// key can unlock a chest.
    /// </summary>
    private void OnHitGoal()
    {
        keyCount++;
        keyAni?.GameObject.SetActive(false);
        tailEfx?.SetActive(false);
        if (keyAniBottom is not null)
        {
            keyAniBottom.GameObject.SetActive(true);
            keyAniBottom.LocalScale = new Vector3(1.6f, 1.6f, 1);
            keyAniBottom.ScaleTo(1, 0.9f).Ease(Ease.OutBack);
        }
        keyBottomImage?.SetActive(false);
        // The bar's key pops for 0.9 s, so the still image returns at 1 s, after the pop has
        // finished.
        _timers.Add(Framework.Timers.Timer.RegisterOnComplete(1f, () =>
        {
            keyAniBottom?.GameObject.SetActive(false);
            keyBottomImage?.SetActive(true);
        }, this));
        UpdateUI(keyCount, true);
    }

    /// <summary>
    /// Answers by the status on record: locked and opened chests only show a tip, an unlocked one
    /// opens the chest window. The status is not changed here, and an exception is logged rather
    /// than passed on.
    /// </summary>
    public void OnClickChestBtn(int i)
    {
        try
        {
            var status = MonthActivity.Statuses(data)[i];
            string word;
            switch (status)
            {
                case MonthActivity.locked:
                    TileBlast.Hall.Frame.HallTipWindow.ShowWord("SQ30day_Chunlocked");
                    word = "locked";
                    break;
                case MonthActivity.hasOpen:
                    HallTipWindow.ShowWord("SQ30day_CHopened");
                    word = "hasOpened";
                    break;
                case MonthActivity.Unlock:
                    foreach (var p in parts) p.SetActive(false);
                    HallFacade.Instance.PopupWindow<Chests.OpenChestWindow>(ChestSources[i]);
                    word = "unlock";
                    break;
                default:
                    // An unknown status leaves before the click is logged.
                    return;
            }
            BIClientLog.MONTH_ACTIVITY_CHEST_CLICK(MonthActivity.Text(i + 1), word, MonthActivity.Text(keyCount), MonthActivity.Text(today));
            if (status == MonthActivity.Unlock) OnClickCloseBtn();
        }
        catch (Exception e)
        {
            Engine.Core.Log.Error("click chest Btn error " + e);
        }
    }

    public void OnClickCloseBtn()
    {
        Close();
        // The home page button listens for this and works out its red point again, which can also
        // end the activity once its days are over.
        SendNotification(Ev.NOTICE_MONTH_ACTIVITY_CHEST_STATUS_CHANGE);
        BIClientLog.HALL_BTN_CLICK("monthActivityBtn_Close", "");
    }

    /// <summary>
    /// Going back must take the same path as the close button, so that the home page button is told
    /// as well.
    /// </summary>
    public override void OnClickReturnBtn() => OnClickCloseBtn();

    public void OnClickHelpBtn()
    {
        HallFacade.Instance.PopupWindow<MonthActivityHelpWindow>();
        BIClientLog.HALL_BTN_CLICK("monthActivityBtn_Help", "");
    }

    public override void OnClose()
    {
        // Stopping a waiting flight loses only the animation: the win is on record and is counted
        // at the next showing.
        foreach (var t in _timers) t.Cancel();
        _timers.Clear();
        _step.Closed();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MonthTemplates.BuildWindow();
}

/// <summary>A day of the calendar: locked, today or past; with its key once the day's side level is won.</summary>
public sealed class MonthActivityCell : Component
{
    public const string NoLevelWord = "SQ30day_nolevel";

    public int index, today;
    public GameObject? lockObj, unlockObj, todayObj, keyObj;
    public Text? unlockText, todayText;

    /// <summary>
    /// Exactly one of the three looks is on: with today at 5, day 4 is past, day 5 is today and day
    /// 6 is locked. The key's visibility is left to the window, which sets it after this call.
    /// </summary>
    public void Init(int day, int todayIndex)
    {
        index = day;
        today = todayIndex;
        lockObj?.SetActive(today < index);
        todayObj?.SetActive(today == index);
        unlockObj?.SetActive(index < today);
        if (keyObj is not null) keyObj.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        if (unlockText is not null) unlockText.text = MonthActivity.Text(index);
        if (todayText is not null) todayText.text = MonthActivity.Text(index);
    }

    /// <summary>
    /// The order of the checks decides the answer: the activity's end comes first, then a key
    /// already won, then a day still to come. What remains is today or an unwon past day, or a won
    /// one when isGm is set.
    /// </summary>
    public void OnClick()
    {
        HallFacade.Instance.SendNotification(Board.Const.Event.NOTICE_GUIDE_FINISH);
        if (today > MonthActivity.Days)
        {
            HallTipWindow.ShowWord("Tips_acti_end");
            BIClientLog.HALL_BTN_CLICK("monthActivityBtn_day_" + MonthActivity.Text(index) + "_finished", "");
            return;
        }
        if (keyObj is { ActiveSelf: true } && !MonthActivityHelper.isGm)
        {
            HallTipWindow.ShowWord("SQ30day_key");
            return;
        }
        if (index > today)
        {
            // Tells how many days are left: day 8 tapped on day 5 gives 3.
            HallFacade.Instance.PopupWindow<HallTipWindow>(Word.ForCount("SQ30day_unopen", index - today));
            return;
        }
        // LoadLevel is given no day, so the side level is set before the call and taken back if
        // loading fails.
        MonthActivityHelper.SetInSideLevel(true, index);
        if (!ResourceManager.LoadLevel())
        {
            // Every day ships its level; a day whose file is missing or unreadable says so and stays on the calendar.
            MonthActivityHelper.SetInSideLevel(false, 0);
            Engine.Core.Log.Refused("side level", "day " + MonthActivity.Text(index) + " has no level file");
            HallTipWindow.ShowWord(NoLevelWord);
            return;
        }
        HallFacade.Instance.PopupWindow<HallGameTipWindow>();
        BIClientLog.HALL_BTN_CLICK("monthActivityBtn_day_" + MonthActivity.Text(index) + (index == today ? "_today" : "_past"), "");
        HallFacade.Instance.SendNotification(Ev.NOTICE_CHANGE_LEVEL_MODEL);
    }
}

/// <summary>How the 30-day activity works.</summary>
public sealed class MonthActivityHelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/monthactivity_help";

    public void OnClickCloseBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MonthTemplates.BuildHelp();
}
