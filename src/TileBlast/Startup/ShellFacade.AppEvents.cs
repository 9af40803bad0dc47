using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.Analytics;

namespace TileBlast.Startup;

/// <summary>Going to the background or quitting: the local notifications that bring a player back.</summary>
public partial class ShellFacade
{
    public const string NeedNotifyRewardStar = "NeedNotifyRewardStar";
    public const string NeedNotifyRewardSweet = "NeedNotifyRewardSweet";
    /// <summary>The invisible variation selector that begins the two come-back title keys.</summary>
    public const string TitlePrefix = "\uFE0F";
    public const int FirstHour = 7;

    /// <summary>"NOTICE_APP_PAUSE": with true (going to the background) the notifications are scheduled.</summary>
    public void OnAppBackground(object? status)
    {
        if (status is not true) return;
        Notificator();
        var record = UserInfoModel.Current;
        if (record is null) return;
        var lives = record.GetInt("server", "heart");
        var nowMs = DeviceClock.UnixMilliseconds;
        if (lives <= 4)
        {
            var helpTime = JsonEx.Getlong(record.GetValue("game", "nextRequestHelpTime"));
            var inbox = record.LiveList.Count;
            var delay = (int)(helpTime * 1000 - nowMs);
            if (helpTime >= nowMs / 1000 && inbox <= 9 && delay >= 1 && HourOk(delay / 1000 * 1000L))
                Schedule(3, delay, "PN_ask_life_title", "PN_ask_life_stn");
            var gaming = ShellLinks.RunningData()?.isGaming ?? false;
            if (lives == 0 && inbox >= 1 && !gaming && HourOk(60000))
                Schedule(4, 60000, "PN_inboxlife_title", "PN_inboxlife_stn");
        }
        if (record.currentLevel >= record.GetInt("server", "hallBoxData", "level") && PlayerPrefs.GetInt(NeedNotifyRewardSweet, 0) == 0 && HourOk(60000))
            Schedule(7, 60000, "PN_Sweetchest_titile", "PN_Sweetchest_stn");
        if (record.GetInt("server", "hallBoxData", "starCount") >= 20 && PlayerPrefs.GetInt(NeedNotifyRewardStar, 0) == 0 && HourOk(60000))
            Schedule(8, 60000, "PN_Starchest_title", "PN_Starchest_stn");
    }

    /// <summary>"NOTICE_APP_QUIT": the same as going to the background.</summary>
    public void OnAppQuit(object? _) => OnAppBackground(true);

    /// <summary>The come-back notifications (48 h and 72 h) and, when their hour suits, the refill and red-bag ones.</summary>
    public void Notificator()
    {
        Schedule(5, 172800000L, TitlePrefix + "PN_call2d_title", "PN_call_2d_stn");
        Schedule(6, 259200000L, TitlePrefix + "PN_call3d_title", "PN_call3d_stn");
        if (HourOk(43200000L)) Schedule(2, 43200000L, "PN_refiful_title", "PN_refful_stn");
        if (HourOk(64800000L)) Schedule(1, 64800000L, "PN_RBag_title", "PN_RBag_stn");
    }

    /// <summary>The word of a key in the current table; null when the table has no such key.</summary>
    public static string? GetWordString(string key) =>
        Word.data is { } table && table.TryGetValue(key, StringComparison.Ordinal, out var v) ? JsonEx.GetString(v) : null;

    /// <summary>Whether the local clock at now plus the delay shows 7 o'clock or later.</summary>
    public static bool HourOk(long delayMs) =>
        TimeZoneInfo.ConvertTime(DeviceClock.UtcNow.AddMilliseconds(delayMs), DeviceClock.LocalZone).Hour >= FirstHour;

    private static void Schedule(int id, long delayMs, string titleKey, string messageKey) =>
        LocalNotifications.SendNotification(id, delayMs, GetWordString(titleKey) ?? "", GetWordString(messageKey) ?? "",
            Color.FromBytes(0, 0, 0, 255), sound: true, vibrate: false, lights: true, bigIcon: "", soundName: null, channel: "default");
}

/// <summary>
/// Turns the engine's pause, resume and quit callbacks into notices and analytics records; lives on the persistent
/// object "AppEventListener". Resuming cancels the pending local notifications.
/// </summary>
public sealed class AppListener : Component
{
    public const string ObjectName = "AppEventListener";

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) BIClientLog.GAME_APPLICATION_PAUSE();
        else
        {
            BIClientLog.GAME_APPLICATION_RESUME();
            ClearAllNotifications();
            PlayerPrefs.SetInt(ShellFacade.NeedNotifyRewardStar, 1);
            PlayerPrefs.SetInt(ShellFacade.NeedNotifyRewardSweet, 1);
            PlayerPrefs.Save();
        }
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_APP_PAUSE, paused);
    }

    protected override void OnApplicationQuit()
    {
        BIClientLog.GAME_APPLICATION_QUIT();
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_APP_QUIT, true);
    }

    /// <summary>Cancels the local notifications 1 to 8.</summary>
    public static void ClearAllNotifications()
    {
        for (var id = 1; id <= 8; id++) LocalNotifications.CancelNotification(id);
    }
}
