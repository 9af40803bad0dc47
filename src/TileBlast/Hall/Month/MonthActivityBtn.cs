using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Month;

/// <summary>What the 30-day activity's views share: the player's activity record and its end time.</summary>
public static class MonthActivity
{
    public const string EntryKey = "month_activity";
    public const int Days = 30;
    public const int locked = 0, Unlock = 1, hasOpen = 2;

    /// <summary>The record's "server"/"monthActivity" object, held live (writes go straight into the record).</summary>
    public static JObject? Data => JsonEx.Get(UserInfoModel.Current?.data, "server", "monthActivity") as JObject;

    public static void Save() => UserInfoModel.Current?.Save();

    /// <summary>The device's UTC offset in whole hours, truncated toward zero (UTC+5:30 gives 5, UTC−3:30 gives −3).</summary>
    public static int ZoneHours() => (int)DeviceClock.LocalZone.GetUtcOffset(DeviceClock.UtcNow).TotalHours;

    /// <summary>The local midnight that began the current day, plus 30 days, in ms since the Unix epoch.</summary>
    public static long GetEndTime(int zoneHours)
    {
        var seconds = DeviceClock.UnixSeconds;
        var localDays = Math.DivRem(seconds + zoneHours * 3600L, 86400L, out var rest);
        if (rest < 0) localDays--;
        return localDays * MonthActivityHelper.DayMilliseconds - zoneHours * 3_600_000L + Days * MonthActivityHelper.DayMilliseconds;
    }

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static int[] Statuses(JObject? data)
    {
        var s = JsonEx.GetIntArray(data, "chestBtnStatus");
        return s.Length >= 3 ? s : [.. s, .. Enumerable.Repeat(0, 3 - s.Length)];
    }
}

/// <summary>
/// The 30-day activity's button on the home page: it starts the activity when a new event serial is listed, shows the
/// red point while a chest waits or today's level is not won, counts down to the end, ends and resets the activity
/// once the 30 days are over with nothing left to open, and owns the two 30-day steps of the hall return sequence.
/// </summary>
public sealed class MonthActivityBtn : ViewComponent
{
    public Transform? ani;
    public float delta, loopAniInterval = 5;
    public GameObject? redPoint;
    public CountDownTimer? countDown;
    [NotCloned] public int timeZone;
    /// <summary>How often the idle animation has played (the "key_animation" state).</summary>
    [NotCloned] public int idlePlays;
    [NotCloned] private bool _initDone;
    /// <summary>True while the return's pointer at the button waits for the player's tap.</summary>
    [NotCloned] private bool _guiding;

    private static readonly string[] Steps = [Ev.NOTICE_TRY_SHOW_MONTH_ACTIVITY_WINDOW, Ev.NOTICE_MONTH_ACTIVITY_BTN_GUIDE];

    public override void Init(params object?[] objects)
    {
        if (_initDone) return;
        _initDone = true;
        base.Init(objects);
        timeZone = MonthActivity.ZoneHours();
        RegisterListener(Ev.NOTICE_TRY_SHOW_MONTH_ACTIVITY_WINDOW, TryShowWindow);
        RegisterListener(Ev.NOTICE_BACK_TO_HALL, OnBackHall);
        RegisterListener(Ev.NOTICE_MONTH_ACTIVITY_CHEST_STATUS_CHANGE, OnBackHall);
        RegisterListener(Ev.NOTICE_ACTIVITY_INFO_CHANGE, OnBackHall);
        RegisterListener(Ev.NOTICE_MONTH_ACTIVITY_BTN_GUIDE, TryShowGuide);
        foreach (var step in Steps) HallReturnSteps.Claim(step, this);
        var day = MonthActivityHelper.GetTodayIndex();
        if (MonthActivity.Data is { } data && day != JsonEx.GetInt(data, "today") && day != 0)
        {
            BIClientLog.MONTH_ACTIVITY_UNLOCK_LEVEL(MonthActivity.Text(day));
            data["today"] = day;
            MonthActivity.Save();
        }
        OnBackHall(null);
    }

    protected override void OnDestroy()
    {
        foreach (var step in Steps) HallReturnSteps.Release(step, this);
        base.OnDestroy();
    }

    public void OnBackHall(object? _)
    {
        if (MonthActivity.Data is not { } data)
        {
            GameObject.SetActive(false);
            return;
        }
        var entry = ActivityInfoModel.Current?.GetData(MonthActivity.EntryKey);
        if (entry is not null && JsonEx.Getlong(data, "endTime") == 0)
        {
            var sn = JsonEx.GetString(entry, "sn");
            if (string.Equals(sn, JsonEx.GetString(data, "sn"), StringComparison.Ordinal))
            {
                GameObject.SetActive(false);
                return;
            }
            data["endTime"] = MonthActivity.GetEndTime(timeZone);
            data["sn"] = sn;
            MonthActivity.Save();
            GameObject.SetActive(true);
            BIClientLog.MONTH_ACTIVITY_START(UserInfoModel.Current?.currentLevel ?? 1, MonthActivityHelper.GetTodayIndex(), sn);
        }
        if (JsonEx.Getlong(data, "endTime") == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        var day = MonthActivityHelper.GetTodayIndex();
        var wins = JsonEx.GetIntArray(data, "hasWinArray");
        var red = MonthActivity.Statuses(data).Contains(MonthActivity.Unlock)
                  || (day is >= 1 and <= MonthActivity.Days && (day - 1 >= wins.Length || wins[day - 1] == 0));
        redPoint?.SetActive(red);
        if (!red && day > MonthActivity.Days)
        {
            BIClientLog.MONTH_ACTIVITY_FINISH(MonthActivity.Text(MonthActivityHelper.GetKeyCount()), JsonEx.GetString(data, "sn"));
            GameObject.SetActive(false);
            MonthActivityHelper.ResetActivityStatue();
            return;
        }
        countDown?.SetEndTime(JsonEx.Getlong(data, "endTime"));
    }

    protected override void Update()
    {
        delta += Time.DeltaTime;
        if (delta < loopAniInterval) return;
        delta = 0;
        idlePlays++;
        if (ani is null) return;
        ani.KillTweens(true);
        ani.LocalEulerZ = 0;
        ani.ShakeRotation(0.8f, 14, 8);
    }

    public void OnClickBtn()
    {
        BIClientLog.HALL_BTN_CLICK(redPoint is { ActiveSelf: true } ? "MonthActivityBtn_redPoint" : "MonthActivityBtn", "");
        // The tap the return's pointer asked for opens the calendar as that step; a pointer closed some other way
        // left the step to the return's own watch.
        var asStep = _guiding && ViewFactory.Instance.GetWindow<HallGuideWindow>() is { isShown: true };
        _guiding = false;
        SendNotification(Board.Const.Event.NOTICE_GUIDE_FINISH);
        HallFacade.Instance.PopupWindow<MonthActivityWindow>(asStep);
    }

    // ----- the return-sequence steps -----

    public void TryShowWindow(object? _)
    {
        if (HallFacade.Instance.PopupWindow<MonthActivityWindow>(true) is null) HallFacade.Instance.DoNextTask(true);
    }

    /// <summary>
    /// The first time the button shows, the hall guide points at it (the player's tap on it ends the pointer and opens
    /// the calendar); otherwise the step continues at once.
    /// </summary>
    public void TryShowGuide(object? _)
    {
        if (!GameObject.ActiveInHierarchy || MonthActivity.Data is not { } data || JsonEx.GetInt(data, "hasGuideBtn") == 1)
        {
            HallFacade.Instance.DoNextTask(true);
            return;
        }
        if (GameObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = 1;
        }
        if (HallFacade.Instance.PopupWindow<HallGuideWindow>(HallGuideWindow.MonthActivityBtn, Transform) is null)
        {
            HallFacade.Instance.DoNextTask(true);
            return;
        }
        _guiding = true;
        data["hasGuideBtn"] = 1;
        MonthActivity.Save();
        BIClientLog.MONTH_ACTIVITY_GUIDE_SHOW("button", JsonEx.GetString(data, "sn"));
    }
}
