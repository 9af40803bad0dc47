using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Player.Analytics;

namespace TileBlast.Player;

/// <summary>
/// Lives: their number, the regeneration clock and unlimited lives, all kept in the player record's "server"
/// subtree. Regeneration is worked out from timestamps whenever asked, never by a running timer. Lives always stay
/// between 0 and the cap; a clock set back changes nothing until it passes the stored time again.
/// </summary>
public static class HeartHelper
{
    public const string NOTICE_CHANGE_HEART = "NOTICE_CHANGE_HEART";

    /// <summary>Hours per life used when the configured period cannot work (0, negative, not a number).</summary>
    public const float DefaultRecoveryHours = 0.5f;

    /// <summary>The last period computed, in milliseconds (-1 until first computed).</summary>
    public static float recoveryHeartTime = -1;

    private static UserInfoModel? Record => UserInfoModel.Current;
    private static JObject? Server(UserInfoModel? r) => JsonEx.Get(r?.data, "server") as JObject;
    private static double Now => DeviceClock.UnixMilliseconds;

    /// <summary>The cap of lives (at least 1).</summary>
    public static int Cap => Math.Max(1, VmConst.HeartData.MaxHeart);

    /// <summary>The regeneration period in milliseconds, from the rule configuration's hours per life.</summary>
    public static float RecoveryHeartTime
    {
        get
        {
            var hours = LayerConfigModel.Instance?.GetFloat("SelfRecoveryHeart") ?? DefaultRecoveryHours;
            if (!(hours > 0) || float.IsInfinity(hours))
            {
                Log.Warning($"SelfRecoveryHeart {hours} cannot be a period; {DefaultRecoveryHours} h is used");
                hours = DefaultRecoveryHours;
            }
            recoveryHeartTime = hours * 3600f * 1000f;
            return recoveryHeartTime;
        }
    }

    private static int Heart(JObject s) => JsonEx.GetInt(s, "heart");

    /// <summary>Applies the regeneration due since the last recovery and saves.</summary>
    public static void ReCalculate()
    {
        var record = Record;
        var s = Server(record);
        if (record is null || s is null) return;
        var h = Math.Max(0, Heart(s));
        var t = JsonEx.GetDouble(s, "lastRecoveryTime");
        var p = RecoveryHeartTime;
        var m = Cap;
        var now = Now;
        var n = Math.Truncate((now - t) / p);
        var gained = 0;
        if (n < 0)
        {
            // The device clock is earlier than the running period's start (it was set back): nothing regenerates,
            // and the period starts again now, so that the next life is never further away than one period.
            if (h > m) h = m;
            s["heart"] = h;
            s["lastRecoveryTime"] = now;
        }
        else if (h + n < m)
        {
            gained = (int)n;
            s["heart"] = h + gained;
            s["lastRecoveryTime"] = t + (double)(p * gained);
        }
        else
        {
            gained = m - h;
            s["heart"] = m;
            s["lastRecoveryTime"] = now;
        }
        ClampInfinite(s, now);
        record.Save();
        if (gained > 0) BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "automatic_recovery_lives", gained);
    }

    /// <summary>
    /// The preference that keeps how long the unlimited lives ran right after their last grant on this device: a
    /// clock set back never makes them last longer than that.
    /// </summary>
    public const string InfiniteSpanKey = "infinite_lives_span";

    /// <summary>The end of unlimited lives, cut back to the longest span granted when the clock was set back.</summary>
    private static double InfiniteEnd(JObject? s, double now)
    {
        var end = JsonEx.GetDouble(s, "infiniteStrengthEndTime");
        var span = PlayerPrefs.GetFloat(InfiniteSpanKey, -1);
        return span > 0 && end - now > span ? now + span : end;
    }

    private static void ClampInfinite(JObject s, double now)
    {
        var end = InfiniteEnd(s, now);
        if (end != JsonEx.GetDouble(s, "infiniteStrengthEndTime")) s["infiniteStrengthEndTime"] = end;
    }

    /// <summary>The same as <see cref="ReCalculate"/>: the end of the next-life countdown.</summary>
    public static void GainAHeart() => ReCalculate();

    public static bool IsInfiniteStrength()
    {
        var now = Now;
        return InfiniteEnd(Server(Record), now) > now;
    }

    /// <summary>Spends a life (nothing while unlimited lives run); at the cap the regeneration clock starts now.</summary>
    public static void ReduceHeart()
    {
        var record = Record;
        var s = Server(record);
        if (record is null || s is null || IsInfiniteStrength()) return;
        var h = Math.Min(Heart(s), Cap);
        _spent = h > 0 ? (h >= Cap, JsonEx.GetDouble(s, "lastRecoveryTime")) : null;
        if (h >= Cap) s["lastRecoveryTime"] = Now;
        s["heart"] = Math.Max(0, h - 1);
        record.Save();
    }

    /// <summary>The last life spent and the regeneration stamp before it, until the level it was spent on opens.</summary>
    private static (bool AtCap, double Stamp)? _spent;

    /// <summary>The level the last life was spent on opened: the life stays spent.</summary>
    public static void KeepSpentLife() => _spent = null;

    /// <summary>
    /// The level the last life was spent on could not be opened: the life comes back, with the regeneration stamp it
    /// had; false when no life was spent.
    /// </summary>
    public static bool GiveBackSpentLife()
    {
        var record = Record;
        var s = Server(record);
        if (_spent is not { } spent || record is null || s is null) return false;
        _spent = null;
        s["heart"] = Math.Min(Cap, Math.Max(0, Heart(s)) + 1);
        if (spent.AtCap) s["lastRecoveryTime"] = spent.Stamp;
        record.Save();
        EventManager.Instance.DispatchNotice(NOTICE_CHANGE_HEART);
        return true;
    }

    /// <summary>Adds a life; false (nothing changes) at or above the cap.</summary>
    public static bool AddOneHeart()
    {
        var record = Record;
        var s = Server(record);
        if (record is null || s is null) return false;
        var h = Heart(s);
        if (h >= Cap) return false;
        s["heart"] = Math.Max(0, h) + 1;
        record.Save();
        return true;
    }

    /// <summary>Fills lives to the cap (only when below it) and restarts the regeneration clock.</summary>
    public static void AddFullHeart()
    {
        var record = Record;
        var s = Server(record);
        if (record is null || s is null || Heart(s) >= Cap) return;
        s["heart"] = Cap;
        s["lastRecoveryTime"] = Now;
        record.Save();
        EventManager.Instance.DispatchNotice(NOTICE_CHANGE_HEART);
    }

    /// <summary>Adds unlimited-lives time (milliseconds; grants add up) and fills lives.</summary>
    public static void AddFullHeart(double timeOfDuration)
    {
        var record = Record;
        var s = Server(record);
        if (record is null || s is null) return;
        var now = Now;
        var end = JsonEx.GetDouble(s, "infiniteStrengthEndTime");
        if (end < now) end = now;
        s["infiniteStrengthEndTime"] = end + timeOfDuration;
        PlayerPrefs.SetFloat(InfiniteSpanKey, (float)(end + timeOfDuration - now));
        s["heart"] = Cap;
        s["lastRecoveryTime"] = now;
        record.Save();
        EventManager.Instance.DispatchNotice(NOTICE_CHANGE_HEART);
    }

    /// <summary>When the lives display changes next: the end of unlimited lives, -1 when full, else the next life.</summary>
    public static double GetNextRecoverTimeStamp()
    {
        var s = Server(Record);
        var now = Now;
        if (IsInfiniteStrength()) return InfiniteEnd(s, now);
        if (s is null || Heart(s) >= Cap) return -1;
        // A period that starts later than now (the clock was set back) counts from now.
        return Math.Min(JsonEx.GetDouble(s, "lastRecoveryTime"), now) + RecoveryHeartTime;
    }
}
