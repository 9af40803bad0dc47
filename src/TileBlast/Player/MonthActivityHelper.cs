using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;

namespace TileBlast.Player;

/// <summary>
/// The side-level flag of the 30-day activity (one extra level per day) and the helpers over the activity's state
/// in the player record ("server"/"monthActivity").
/// </summary>
public static class MonthActivityHelper
{
    public const long DayMilliseconds = 86_400_000L;

    /// <summary>Set by the developer console's side-level command: every day counts as open.</summary>
    public static bool isGm;

    public static bool IsInSideLevel => VmConst.isInSideLevel;
    public static int SideLevelIndex => VmConst.sideLevelIndex;

    public static void SetInSideLevel(bool isSide, int index)
    {
        VmConst.isInSideLevel = isSide;
        VmConst.sideLevelIndex = index;
    }

    private static JObject? Activity(UserInfoModel? record) => JsonEx.Get(record?.data, "server", "monthActivity") as JObject;

    /// <summary>0 with no run; 1 on the first day to 30 on the last; 31 once the run has ended.</summary>
    public static int GetTodayIndex() => GetTodayIndex(UserInfoModel.Current);

    public static int GetTodayIndex(UserInfoModel? record)
    {
        var endTime = JsonEx.Getlong(Activity(record), "endTime");
        if (endTime == 0) return 0;
        var d = endTime - DeviceClock.UnixMilliseconds;
        if (d < 0) return 31;
        return (int)(30 - d / DayMilliseconds);
    }

    /// <summary>The won days up to and including today.</summary>
    public static int GetKeyCount() => GetKeyCount(UserInfoModel.Current);

    public static int GetKeyCount(UserInfoModel? record)
    {
        var activity = Activity(record);
        if (activity is null) return 0;
        var today = GetTodayIndex(record);
        var wins = JsonEx.GetIntArray(activity, "hasWinArray");
        var count = 0;
        for (var i = 0; i < wins.Length && i < today; i++)
            if (wins[i] == 1) count++;
        return count;
    }

    /// <summary>Clears the run ("sn" stays) and saves the record.</summary>
    public static void ResetActivityStatue() => ResetActivityStatue(UserInfoModel.Current);

    public static void ResetActivityStatue(UserInfoModel? record)
    {
        var activity = Activity(record);
        if (record is null || activity is null) return;
        activity["today"] = 0;
        activity["endTime"] = 0;
        activity["hasWinArray"] = new JArray(Enumerable.Repeat(0, 30));
        activity["chestBtnStatus"] = new JArray(0, 0, 0);
        record.Save();
    }
}
