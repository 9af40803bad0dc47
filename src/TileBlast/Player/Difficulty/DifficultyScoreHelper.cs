using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player.Analytics;

namespace TileBlast.Player.Difficulty;

/// <summary>
/// The dynamic difficulty: at every main-level start the player's repeated attempts, the hours without a win and a
/// returning-player schedule add to a difficulty score, which gives the difficulty level (0 to 6) the board uses. The
/// state lives in the player record's "difficultyData"; a win clears it.
/// </summary>
public static class DifficultyScoreHelper
{
    private static UserInfoModel? Record => UserInfoModel.Current;

    private static JObject? Diff => Record?.data?["difficultyData"] as JObject;

    private static void Save() => Record?.Save();

    private static int Int(string key) => JsonEx.GetInt(Diff?[key]);

    private static string CurrentLevelKey => (Record?.currentLevel ?? 1).ToString(CultureInfo.InvariantCulture);

    private static T? Config<T>() where T : BaseModel => ModelManager.Instance.GetModel<T>();

    /// <summary>At the start of a main level (not a side level): refresh both rules, then add this start's score.</summary>
    public static void OnGameStart()
    {
        UpdateDifficultyConfig();
        UpdateDayDiffConfig();
        SetDifficultScore();
    }

    /// <summary>After a won level: the score and the counters start again.</summary>
    public static void OnGameSuccess()
    {
        ResetDifficultyScore();
        ResetDayDifficulty();
        if (Diff is { } d)
        {
            d["playFailTimes"] = 0;
            d["abilityStatus"] = 0;
        }
        Save();
    }

    /// <summary>0 in a side level; else 0 for a score below 1, then one level per 10 points up to 6.</summary>
    public static int GetDifficulty()
    {
        if (MonthActivityHelper.IsInSideLevel) return 0;
        var s = Math.Min(Int("score"), 60);
        return s < 1 ? 0 : (s - 1) / 10 + 1;
    }

    public static bool CheckCanUseDiff() => JsonEx.GetBool(Diff?["isOpen"]) && Int("rigidTimes") + Int("loseTime") < Int("playTimes");

    public static bool CheckCanUseDreamDiff() =>
        JsonEx.GetBool(Diff?["isOpen"]) && Int("loseTime") != 0 && Int("loseTime") >= Int("playTimes");

    /// <summary>Starts the returning-player schedule at the current main level.</summary>
    public static void SetStartRecurUser(JToken? config)
    {
        if (Diff is not { } d) return;
        d["recurStartLevel"] = Record!.currentLevel;
        d["recurPlayTimes"] = 0;
        d["recurScores"] = config?.DeepClone() ?? new JArray();
        Save();
    }

    public static void ResetDifficultyScore()
    {
        if (Diff is not { } d) return;
        d["score"] = 0;
        d["playTimes"] = 0;
        Save();
    }

    public static void ResetDayDifficulty()
    {
        if (Diff is not { } d) return;
        d["dayAddTimes"] = 0;
        d["lastAddTime"] = 0;
        Save();
    }

    /// <summary>The level rule of the current level for the player's segment.</summary>
    public static void UpdateDifficultyConfig()
    {
        if (Diff is not { } d || Record is not { } record) return;
        var level = CurrentLevelKey;
        var layer = record.userLayer;
        var entry = Config<DifficultConfigModel>()?.GetValue("level_config", level);
        if (entry is not JObject)
        {
            // Without a rule for the level the level rule is off; nothing further is read.
            d["isOpen"] = false;
            Save();
            return;
        }
        if (JsonEx.Get(entry, "group", layer) is not JObject group)
        {
            Log.Error("difficultyConfig dont contain userlayer:" + layer);
            return;
        }
        d["isOpen"] = entry["switch"] is JValue { Type: JTokenType.String } sw && (string)sw.Value! == "1";
        d["rigidTimes"] = JsonEx.GetInt(group, "starttime");
        d["scoreOnce"] = JsonEx.GetInt(group, "score");
        d["startScore"] = JsonEx.GetInt(group, "startscore");
        d["diffPlan"] = JsonEx.GetInt(group, "diffPlan");
        d["loseTime"] = JsonEx.GetInt(group, "loseTime");
        Log.Debug($"difficulty: layer {layer}, category {record.GetString("userCategory")}, ability {record.GetString("abilityGroup")}");
        Save();
    }

    /// <summary>The hours rule of the current level for the player's segment.</summary>
    public static void UpdateDayDiffConfig()
    {
        if (Diff is not { } d || Record is not { } record) return;
        var level = CurrentLevelKey;
        var layer = record.userLayer;
        var entry = Config<DayDifficultConfigModel>()?.GetValue("levels_config", level);
        if (entry is not JObject) return;
        d["dayIsOpen"] = JsonEx.GetString(entry, "switch") == "1";
        if (JsonEx.Get(entry, "group", layer) is not JObject group)
        {
            Log.Error("dayDifficultyConfig dont contain userlayer:" + layer);
            return;
        }
        d["dayStartTime"] = JsonEx.GetDouble(group, "dayStartTime");
        d["dayTime"] = JsonEx.GetDouble(group, "dayTime");
        d["dayStartScore"] = (int)JsonEx.GetDouble(group, "dayStartScore");
        d["dayScore"] = (int)JsonEx.GetDouble(group, "dayScore");
        Save();
    }

    /// <summary>Adds this start's three score parts, logs the start and sets the board's difficulty level.</summary>
    public static void SetDifficultScore()
    {
        if (Diff is not { } d || Record is not { } record) return;
        var a = GetDiffScoreByLevelFail();
        var b = GetDiffScoreByDay();
        var c = GetDiffScoreByRecur();
        var total = Int("score") + a + b + c;
        d["score"] = total;
        Save();
        Log.Debug($"difficulty score {total} (attempts {a}, hours {b}, returning {c})");
        var levelFile = ResourceManager.level.data;
        var levelVersion = JsonEx.GetString(levelFile, "Version");
        BIClientLog.LEVEL_ENTER_GAME_DIFF(
            record.userLayer, record.GetString("abilityGroup"), Text(a + b + c), Text(b), Text(a), Text(c),
            JsonEx.GetBool(d["dayIsOpen"]), 0, 0,
            Config<DifficultConfigModel>()?.GetString("version") ?? "", Config<DayDifficultConfigModel>()?.GetString("version") ?? "",
            JsonEx.GetString(levelFile, "Name"), total, GetDifficulty(), levelVersion.Length == 0 ? "null" : levelVersion);
        Const.DIFFLEVEL = GetDifficulty();
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The attempts part: nothing for the first rigidTimes + loseTime starts, then startScore once, then scoreOnce.</summary>
    public static int GetDiffScoreByLevelFail()
    {
        if (Diff is not { } d) return 0;
        var r = Int("rigidTimes");
        var l = Int("loseTime");
        var p = Int("playTimes");
        var result = p > r + l ? Int("scoreOnce") : p == r + l ? Int("startScore") : 0;
        d["playTimes"] = p + 1;
        Save();
        if (JsonEx.GetBool(d["isOpen"])) return result;
        Log.Debug("dynamic difficulty is off for this level");
        return 0;
    }

    /// <summary>The hours part: the first start after a win records the time; later starts add once enough hours passed.</summary>
    public static int GetDiffScoreByDay()
    {
        if (Diff is not { } d) return 0;
        var now = DeviceClock.UnixSeconds;
        var last = JsonEx.Getlong(d["lastAddTime"]);
        if (last == 0)
        {
            d["lastAddTime"] = now;
            return 0;
        }
        var h = (now - last) / 3600;
        var k = Int("dayAddTimes");
        var open = JsonEx.GetBool(d["dayIsOpen"]);
        var startTime = JsonEx.GetDouble(d["dayStartTime"]);
        var dayTime = JsonEx.GetDouble(d["dayTime"]);
        var result = open && k == 0 && startTime <= h ? Int("dayStartScore")
            : open && k > 0 && startTime + dayTime * k <= h ? Int("dayScore")
            : 0;
        d["dayAddTimes"] = k + 1;
        Log.Debug($"difficulty hours: {h} h since the first start, start {k + 1}, adds {result}");
        return result;
    }

    /// <summary>The returning-player part: the schedule's next entry while the player plays its levels in order.</summary>
    public static int GetDiffScoreByRecur()
    {
        if (Diff is not { } d || Record is not { } record) return 0;
        var i = Int("recurPlayTimes");
        var s = Int("recurStartLevel");
        if (i == -1 || s == 0) return 0;
        if (i + s != record.currentLevel) return 0;
        var scores = JsonEx.GetIntArray(d, "recurScores");
        if (i < 0 || i >= scores.Length)
        {
            // A position outside the schedule ends it.
            d["recurPlayTimes"] = -1;
            Save();
            return 0;
        }
        var result = scores[i];
        Log.Debug($"difficulty returning player: entry {i} adds {result}");
        d["recurPlayTimes"] = i + 1 < scores.Length ? i + 1 : -1;
        Save();
        return result;
    }
}
