using TileBlast.Framework.Models;
using TileBlast.Player.Analytics;
using TileBlast.Protocol;

namespace TileBlast.Player.Attribution;

/// <summary>The player's milestones as named events of the attribution service (no common fields).</summary>
public static class AttributionLog
{
    /// <summary>A delivered paid order: its amount, the SDK login's user id, and the player's level and id when known.</summary>
    public static void LogPurchase(float revenue)
    {
        var values = Values(("af_revenue", BIClientLog.Text(revenue)), ("sdkUserId", BIClientLog.Text(SDKBaseInfo.UserInfo.userId)));
        if (ModelManager.HasInstance && ModelManager.Instance.GetModelByKey(ModelKeys.UserInfo) is { } record)
        {
            values["level"] = BIClientLog.Text(record.GetInt("server", "currentLevel"));
            values["uuid"] = BIClientLog.Text(record.GetInt("userId"));
        }
        AttributionSdk.Current.LogEvent("af_purchase", values);
    }

    public static void LogLogin(int uid) =>
        AttributionSdk.Current.LogEvent("af_login", Values(("uid", BIClientLog.Text(uid))));

    /// <summary>The registration event; the same id becomes the service's customer user id.</summary>
    public static void LogRegistration(int uid)
    {
        var id = BIClientLog.Text(uid);
        AttributionSdk.Current.LogEvent("af_registration", Values(("uid", id)));
        AttributionSdk.Current.SetCustomerUserId(id);
    }

    /// <summary>"af_level" with the level, then the milestone of its range (none below 15), on every win in the range.</summary>
    public static void LogLevelAchieved(int level)
    {
        var values = Values(("af_curlevel", BIClientLog.Text(level)));
        AttributionSdk.Current.LogEvent("af_level", values);
        if (Milestone(level) is { } milestone) AttributionSdk.Current.LogEvent(milestone, Values(("af_curlevel", BIClientLog.Text(level))));
    }

    /// <summary>The milestone event of a level, or null below 15.</summary>
    public static string? Milestone(int level) => level switch
    {
        >= 100 => "af_level_100",
        >= 75 => "af_level_75",
        >= 50 => "af_level_50",
        >= 35 => "af_level_35",
        >= 20 => "af_level_20",
        < 15 => null,
        _ => "af_level_15",
    };

    private static OrderedDictionary<string, string> Values(params (string Key, string Value)[] members)
    {
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in members) map[k] = v;
        return map;
    }
}
