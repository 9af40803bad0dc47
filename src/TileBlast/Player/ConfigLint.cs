/*
 * Turns a folder of JSON configuration files into a list of readable problems, without writing to
 * the files. CheckFolder is the way in: it loads the player files, runs a check on each one that
 * loaded, then hands the same list to CheckFeatureFiles, which does the like for a second group.
 * The checks append to that one list and carry on after a problem, so a single run reports as much
 * as it can. A file that is missing or does not parse gives one entry and its content check is
 * skipped. Need and IsInt are the shared tests for presence and type.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Player.Avatars;
using TileBlast.Player.LevelEvents;
using TileBlast.Player.LuckySpin;

namespace TileBlast.Player;

/// <summary>
/// Checks the built-in configuration files of the player data: each parses, holds the keys its readers use, and
/// the default player record is complete (the repair of an older record would add nothing to it).
/// </summary>
public static class ConfigLint
{
    /// <summary>The files checked, by their resource names below "Configs/".</summary>
    public static readonly string[] Files =
    {
        "UserInfo", "JigsawConfig", "HallTaskConfig", "StartGameAdConfig", "NoMovesAdBaseConfig", "NoMovesAdConfig", "CrownLayerConfig",
        "RedPaperConfig", "luckySpinMoves", "luckySpinMovesAd", "luckySpinMovesCoin", "PersonalInfoConfig",
    };

    /// <summary>Problems found in a "Configs" folder (files named like the resources, with ".json"); empty when all is well.</summary>
    public static List<string> CheckFolder(string configsFolder)
    {
        var problems = new List<string>();
        // Holds just the files that loaded as objects, so each TryGetValue below doubles as the
        // test whether a check can run. Names match without regard to case because Asset looks
        // them up from resource paths spelled elsewhere.
        var trees = new Dictionary<string, JObject>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in Files)
        {
            var path = Path.Combine(configsFolder, name + ".json");
            if (!File.Exists(path))
            {
                problems.Add($"{name}: missing ({path})");
                continue;
            }
            // Only a JSON error becomes an entry in the list. An error from reading the file
            // itself, such as an IOException, leaves CheckFolder and ends the run.
            try
            {
                // Valid JSON with an array or a plain value at its root is reported and kept out
                // of trees, as the checks below index by key.
                if (JsonEx.Parse(File.ReadAllText(path)) is JObject o) trees[name] = o;
                else problems.Add($"{name}: not a JSON object");
            }
            catch (JsonException e)
            {
                problems.Add($"{name}: does not parse: {e.Message}");
            }
        }
        // Gives the record check its resource loader, answering from the folder under test instead
        // of the game's own resources. The copy matters: a parentless JObject that is assigned
        // into another tree becomes part of that tree, so handing out the loaded one would let the
        // repair change what later checks read. A file that did not load gives null.
        JObject? Asset(string resource)
        {
            // "Configs/JigsawConfig" becomes "JigsawConfig", the key used in trees; a name without
            // the prefix is looked up as it stands.
            var name = resource.StartsWith("Configs/", StringComparison.OrdinalIgnoreCase) ? resource["Configs/".Length..] : resource;
            return trees.TryGetValue(name, out var t) ? (JObject)t.DeepClone() : null;
        }

        // Must come after the loading loop has finished, because this check also fetches the
        // jigsaw and hall task trees through Asset.
        if (trees.TryGetValue("UserInfo", out var record)) CheckRecord(record, Asset, problems);
        if (trees.TryGetValue("JigsawConfig", out var jigsaw)) CheckJigsaw(jigsaw, problems);
        if (trees.TryGetValue("HallTaskConfig", out var tasks)) CheckTasks(tasks, problems);
        if (trees.TryGetValue("StartGameAdConfig", out var startAd)) CheckStartAd(startAd, problems);
        if (trees.TryGetValue("NoMovesAdBaseConfig", out var noMovesBase)) CheckNoMovesBase(noMovesBase, problems);
        if (trees.TryGetValue("NoMovesAdConfig", out var noMoves)) CheckNoMovesTable(noMoves, problems);
        if (trees.TryGetValue("CrownLayerConfig", out var crown)) CheckCrown(crown, problems);
        if (trees.TryGetValue("RedPaperConfig", out var redPaper)) CheckRedPaperLevels(redPaper, problems);
        if (trees.TryGetValue("luckySpinMoves", out var spin)) CheckLuckySpin(spin, problems);
        // Both tables share one layout, so one method checks them and the file name is passed
        // along only to label the problems.
        foreach (var table in new[] { "luckySpinMovesAd", "luckySpinMovesCoin" })
            if (trees.TryGetValue(table, out var levels)) CheckLuckySpinLevels(table, levels, problems);
        if (trees.TryGetValue("PersonalInfoConfig", out var avatars)) CheckAvatars(avatars, problems);
        CheckFeatureFiles(configsFolder, problems);
        return problems;
    }

    /// <summary>The built-in files of the feature models (events, matches, in-level events, ads, difficulty).</summary>
    public static readonly string[] FeatureFiles =
    {
        "MasterLevels", "MedalMatchConfig", "GameEventConfig", "GameEventLevelConfig", "ADRewardConfig", "LevelDiffConfig", "DayDiffConfig",
    };

    /// <summary>
    /// Works as the loop in CheckFolder does, but accepts a root of another kind than an object,
    /// since MasterLevels is a plain list. It adds to the caller's list and returns nothing.
    /// </summary>
    private static void CheckFeatureFiles(string configsFolder, List<string> problems)
    {
        var trees = new Dictionary<string, JToken>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in FeatureFiles)
        {
            var path = Path.Combine(configsFolder, name + ".json");
            if (!File.Exists(path))
            {
                problems.Add($"{name}: missing ({path})");
                continue;
            }
            try
            {
                trees[name] = JsonEx.Parse(File.ReadAllText(path));
            }
            catch (JsonException e)
            {
                problems.Add($"{name}: does not parse: {e.Message}");
            }
        }
        // The left side of the "or" refuses a missing, wrongly typed or empty list and only then
        // lets Any look at the entries. [1, 5] passes, while [], [0, 5] and ["5"] are each
        // reported once, however many entries are bad.
        if (trees.TryGetValue("MasterLevels", out var stages) &&
            (stages is not JArray { Count: > 0 } list || list.Any(l => !IsInt(l) || JsonEx.GetInt(l) < 1)))
            problems.Add("MasterLevels: must be a non-empty list of level numbers");
        if (trees.TryGetValue("MedalMatchConfig", out var medal)) CheckMedal(medal, problems);
        if (trees.TryGetValue("GameEventConfig", out var events)) CheckGameEvents(events, problems);
        if (trees.TryGetValue("GameEventLevelConfig", out var tuning)) CheckGameEventTuning(tuning, problems);
        if (trees.TryGetValue("ADRewardConfig", out var ads)) CheckAdRewards(ads, problems);
        if (trees.TryGetValue("LevelDiffConfig", out var levelDiff)) CheckLevelDiff(levelDiff, problems);
        if (trees.TryGetValue("DayDiffConfig", out var dayDiff)) CheckDayDiff(dayDiff, problems);
    }

    private static void CheckMedal(JToken m, List<string> problems)
    {
        // Need tests presence and the lines after it test shape, so an absent gift, score or
        // reward gives two entries: one for the missing key and one for the wrong count.
        Need(m, "MedalMatchConfig", problems, "heartTime", "hasShowLockBtn", "gift", "score", "reward");
        if (m["gift"] is not JArray { Count: 3 }) problems.Add("MedalMatchConfig: gift must hold 3 thresholds");
        if (m["score"] is not JArray { Count: 4 }) problems.Add("MedalMatchConfig: score must hold 4 values");
        // The three fields must be JSON texts: a count of "2" passes and a count of 2 does not. An
        // empty inner list also fails, and one message covers whichever of these went wrong.
        if (m["reward"] is not JArray { Count: 3 } lists ||
            lists.Any(l => l is not JArray { Count: > 0 } items || items.Any(e => new[] { "id", "count", "seconds" }.Any(k => e[k] is not JValue { Type: JTokenType.String }))))
            problems.Add("MedalMatchConfig: reward must hold 3 lists of rewards with id, count and seconds as texts");
    }

    private static void CheckGameEvents(JToken g, List<string> problems)
    {
        Need(g, "GameEventConfig", problems, "is_forall", "master_spacelevel", "order_list", "masterStage");
        // Puts the event type before each key, so that Need walks from the root: is_open of a type
        // becomes "type/is_open". Adding a type to GameEventModel.Types therefore makes eleven
        // more keys required in this file.
        foreach (var type in GameEventModel.Types)
            Need(g, "GameEventConfig", problems, new[] { "is_open", "start_level", "popup_switch", "day_popuptime", "day_maxtime", "is_popup",
                "now_level", "now_time", "now_popuptime", "now_day_popuptime", "now_level_start_count" }.Select(k => type + "/" + k).ToArray());
    }

    private static void CheckGameEventTuning(JToken g, List<string> problems)
    {
        string[] keys =
        {
            "startRate", "addRate", "endRate", "maxTime", "popupTimes", "reward", "costType", "costCoin", "goal", "master_startrate",
            "master_addrate", "master_endrate", "master_maxtime", "master_reward", "master_goal", "master_popuptime",
        };
        foreach (var type in GameEventModel.Types)
        {
            // A type without its "normal" object is reported once and skipped; otherwise the
            // sixteen keys and three lists below would each add an entry for the same gap.
            if (JsonEx.Get(g, type, "normal") is not JObject normal)
            {
                problems.Add($"GameEventLevelConfig: missing {type}/normal");
                continue;
            }
            Need(normal, $"GameEventLevelConfig: {type}/normal", problems, keys);
            // Need has only shown that these keys exist; here each must also be a list with at
            // least one element.
            foreach (var k in new[] { "costType", "goal", "reward" })
                if (normal[k] is not JArray { Count: > 0 }) problems.Add($"GameEventLevelConfig: {type}/normal/{k} must be a non-empty list");
        }
        // Asked from the root and for countdown alone, so the other types may leave spaceTime out.
        Need(g, "GameEventLevelConfig", problems, "countdown/normal/spaceTime");
    }

    private static void CheckAdRewards(JToken a, List<string> problems)
    {
        Need(a, "ADRewardConfig", problems, "reward", "display/noad_free/switch", "display/noad_free/startLevel", "display/noad_free/maxAdsTimes",
            "display/noad_free/MainFirstMove", "display/noad_free/SideLevelFirstMove");
        // The Need call above is content with any value under "reward"; this goes down to the one
        // list that must be there and must not be empty.
        if (JsonEx.Get(a, "reward", "MainDailyGift", "default") is not JArray { Count: > 0 })
            problems.Add("ADRewardConfig: reward/MainDailyGift/default must list the daily coin reward");
    }

    private static void CheckLevelDiff(JToken d, List<string> problems)
    {
        Need(d, "LevelDiffConfig", problems, "level_config", "difficult_config/norStep", "difficult_config/spStep", "difficult_config/plan", "diff_dream_config");
        // Each plan is run through the game's own reader, so the rules for a plan live in
        // FallDiffPlan.Read and are not repeated here. A null result means the plan was refused,
        // and why carries the reason into the message.
        if (d["diff_dream_config"] is JObject plans)
            foreach (var plan in plans.Properties())
                if (Difficulty.FallDiffPlan.Read(plan.Value, out var why) is null)
                    problems.Add($"LevelDiffConfig: diff_dream_config/{plan.Name}: {why}");
        // An absent level_config has been reported by Need above, so there is nothing left to
        // walk.
        if (d["level_config"] is not JObject levels) return;
        foreach (var level in levels.Properties())
        {
            // DifficultyScoreHelper.UpdateDifficultyConfig opens the rule only for the JSON text
            // "1". A number 1 would leave the level's rule off without an error, which is why the
            // type is checked here.
            if (level.Value["switch"] is not JValue { Type: JTokenType.String }) problems.Add($"LevelDiffConfig: level_config/{level.Name}/switch must be a text");
            // The names in group are the player segments that userLayer is looked up by. With no
            // segment at all, UpdateDifficultyConfig could only log an error and leave the old
            // values in the record.
            if (level.Value["group"] is not JObject { Count: > 0 } groups)
            {
                problems.Add($"LevelDiffConfig: level_config/{level.Name}/group must name segments");
                continue;
            }
            // These five are the values UpdateDifficultyConfig copies into the player's
            // difficultyData. IsInt also fails on an absent key, so no separate Need call is made.
            foreach (var g in groups.Properties())
                foreach (var k in new[] { "starttime", "score", "startscore", "diffPlan", "loseTime" })
                    if (!IsInt(g.Value[k])) problems.Add($"LevelDiffConfig: level_config/{level.Name}/group/{g.Name}/{k} must be an integer");
        }
    }

    /// <summary>
    /// Checks the hours rules that DifficultyScoreHelper.UpdateDayDiffConfig reads. Unlike
    /// CheckLevelDiff it does not ask for a switch, and it accepts fractions.
    /// </summary>
    private static void CheckDayDiff(JToken d, List<string> problems)
    {
        if (d["levels_config"] is not JObject levels)
        {
            problems.Add("DayDiffConfig: missing levels_config");
            return;
        }
        foreach (var level in levels.Properties())
        {
            if (level.Value["group"] is not JObject { Count: > 0 } groups)
            {
                problems.Add($"DayDiffConfig: levels_config/{level.Name}/group must name segments");
                continue;
            }
            // Values are tested as text, with the invariant culture so that the result does not
            // depend on the machine's locale: "1.5" passes and "1,5" fails. A fraction has an
            // effect only in dayStartTime and dayTime, since UpdateDayDiffConfig cuts the two
            // scores to whole numbers: 2.7 becomes 2.
            foreach (var g in groups.Properties())
                foreach (var k in new[] { "dayStartTime", "dayStartScore", "dayTime", "dayScore" })
                    if (!double.TryParse(JsonEx.GetString(g.Value[k]), NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                        problems.Add($"DayDiffConfig: levels_config/{level.Name}/group/{g.Name}/{k} must be a number");
        }
    }

    /// <summary>
    /// Adds one entry for each key that JsonEx.Get does not find. A slash separates the steps of a
    /// path, so "game/team" looks for team inside game, and a key with a slash in its own name
    /// cannot be asked for. Type and content are not looked at; callers test those themselves.
    /// </summary>
    private static void Need(JToken? tree, string file, List<string> problems, params string[] keys)
    {
        foreach (var k in keys)
            if (JsonEx.Get(tree, k.Split('/')) is null) problems.Add($"{file}: missing {k}");
    }

    /// <summary>
    /// True only for a number written without fraction or exponent: 3 passes, while 3.0, "3" and an
    /// absent key (null) fail. Callers rely on the null case to report missing and mistyped values
    /// with one message.
    /// </summary>
    private static bool IsInt(JToken? t) => t is JValue { Type: JTokenType.Integer };

    /// <summary>
    /// Finds gaps by running the real repair on a copy and reading its report: whatever the repair
    /// had to insert or replace is a defect of the built-in record. Plain key and range tests on
    /// the record as loaded follow.
    /// </summary>
    private static void CheckRecord(JObject record, Func<string, JObject?> asset, List<string> problems)
    {
        // The repair works on this copy, so the tests further down still see the record exactly as
        // the file has it.
        var fresh = (JObject)record.DeepClone();
        // The jigsaw and hall task parts come from their own files, so they are put in place
        // before the repair looks at the record. If one of those files did not load, which is
        // already in the list, an empty object takes its place.
        if (fresh["server"] is JObject server)
        {
            server["jigsaw"] = asset(UserInfoModel.JigsawConfigPath) ?? new JObject();
            server["hall_task"] = asset(UserInfoModel.HallTaskConfigPath) ?? new JObject();
        }
        UserInfoRepair.Run(fresh, asset, out var report);
        foreach (var k in report.Inserted) problems.Add("UserInfo: the built-in record lacks " + k);
        foreach (var k in report.Replaced) problems.Add("UserInfo: the built-in record has the wrong type at " + k);
        // Asked of record and not of fresh, where the repair may already have filled the gaps.
        Need(record, "UserInfo", problems, "userId", "name", "session_id", "skin", "isnew", "changeNameChance", "gift_total", "temp",
            "game/team", "game/nextRequestHelpTime", "game/canRequestHelp", "game/canHelpNum", "game/iswin", "game/showCoinsLabel",
            "game/isFirstConnectF", "game/lastShowCrownCount",
            "server/heart", "server/lastRecoveryTime", "server/infiniteStrengthEndTime", "server/items", "server/levels",
            "server/hallBoxData/level", "server/hallBoxData/starCount",
            "server/dailyCollectData/sn", "server/dailyCollectData/collectType", "server/dailyCollectData/maxCollectNum",
            "server/dailyCollectData/hasCollectNum", "server/dailyCollectData/week", "server/dailyCollectData/guide",
            "server/dailyCollectData/endTime",
            "server/update_reward_config/id", "server/update_reward_config/type", "server/update_reward_config/config/reward",
            "server/update_reward_config/config/word", "server/update_reward_config/is_receive");
        // The type test comes first and binds lv, so a missing level, the text "5" and the number
        // 0 all end in the same message.
        if (JsonEx.Get(record, "server", "currentLevel") is not JValue { Type: JTokenType.Integer } lv || JsonEx.GetInt(lv) < 1)
            problems.Add("UserInfo: server/currentLevel must be an integer of at least 1");
        if (!IsInt(JsonEx.Get(record, "server", "heart"))) problems.Add("UserInfo: server/heart must be an integer");
        // NumberStyles.None allows digits only, so names with a sign or a space are refused. Ids
        // 10 to 16 are refused as well, both ends included: "9": 2 passes, "10": 2 and "9": "2" do
        // not. A record without items is left to Need above.
        if (JsonEx.Get(record, "server", "items") is JObject items)
            foreach (var p in items.Properties())
                if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id is >= 10 and <= 16 || !IsInt(p.Value))
                    problems.Add($"UserInfo: server/items/{p.Name} must be a prop id (not a timed booster) with an integer count");
        var skin = JsonEx.GetInt(record, "skin");
        // GetInt yields a number whatever the token is, so the range alone would not show a
        // missing or mistyped skin; IsInt covers that.
        if (!IsInt(record["skin"]) || skin is < 0 or > 6) problems.Add("UserInfo: skin must be 0 to 6");
    }

    private static void CheckJigsaw(JObject j, List<string> problems)
    {
        Need(j, "JigsawConfig", problems, "is_open", "sn", "start_level", "stay_time", "brush_count_max", "brush_add_pass_level",
            "brush_pass_level_multiple", "first_try_count", "first_try_multiple", "pass_level_max", "pass_level_max_ad",
            "brush_add_daily", "brush_daily_multiple", "brush_collect_reward", "current_sn", "start_time", "end_time", "is_finish",
            "puzzle", "puzzle_count", "brush_count", "brush_count_last", "pass_level", "pass_level_ad", "daily_login", "has_guide",
            "is_first_try");
        // The count is exact: eight entries fail and so do ten.
        if (j["puzzle"] is not JArray { Count: 9 }) problems.Add("JigsawConfig: puzzle must hold 9 entries");
        // An empty list fails through the pattern and an entry below 1 through Any, so [3, 0] is
        // reported even though its first count is good.
        if (j["brush_count_max"] is not JArray { Count: > 0 } maxes || maxes.Any(m => JsonEx.GetInt(m) < 1))
            problems.Add("JigsawConfig: brush_count_max must be a list of positive counts");
        // Rewards are keyed by number as text, from "1" to "9" and not from "0". Each key needs a
        // list of lists in which no inner list is empty; [[]] is reported.
        for (var i = 1; i <= 9; i++)
        {
            var key = i.ToString(CultureInfo.InvariantCulture);
            if (JsonEx.Get(j, "brush_collect_reward", key) is not JArray { Count: > 0 } sets || sets.Any(s => s is not JArray { Count: > 0 }))
                problems.Add($"JigsawConfig: brush_collect_reward/{key} must be a list of reward lists");
        }
    }

    private static void CheckTasks(JObject t, List<string> problems)
    {
        Need(t, "HallTaskConfig", problems, "task", "task_active", "current_task", "collect_count", "start_level", "isOpen", "actives",
            "current_active", "gift_state", "reward", "today");
        if (t["task"] is JObject task)
        {
            // Targets and activity points are two parallel lists joined by the task's name: if
            // task/1 has three targets, task_active/1 must have three entries. Either being absent
            // or not a list shows up as null from the casts and is caught by the tests below.
            foreach (var p in task.Properties())
            {
                var steps = p.Value as JArray;
                var points = JsonEx.Get(t, "task_active", p.Name) as JArray;
                // The order of the two branches matters: the second reads steps.Count and is
                // reached only when steps is known to be a usable list. A task thus gets at most
                // one entry per run.
                if (steps is null || steps.Count == 0 || steps.Any(s => JsonEx.GetInt(s) < 1))
                    problems.Add($"HallTaskConfig: task/{p.Name} must be a list of positive targets");
                else if (points is null || points.Count != steps.Count)
                    problems.Add($"HallTaskConfig: task_active/{p.Name} must have one entry per stage");
            }
        }
        var actives = JsonEx.GetIntArray(t, "actives");
        // The length is tested first, which keeps the indexing in range. The rise must be strict:
        // 10, 20, 30 passes and 10, 10, 30 fails.
        if (actives.Length != 3 || actives[0] < 1 || actives[1] <= actives[0] || actives[2] <= actives[1])
            problems.Add("HallTaskConfig: actives must be three rising positive thresholds");
        if (t["gift_state"] is not JArray { Count: 3 }) problems.Add("HallTaskConfig: gift_state must hold 3 entries");
        if (t["reward"] is not JArray { Count: >= 1 and <= 3 }) problems.Add("HallTaskConfig: reward must hold 1 to 3 lists");
    }

    /// <summary>
    /// Shared by both parts of StartGameAdConfig and by NoMovesAdBaseConfig; where only starts the
    /// message. The three values must be JSON integers, so a switch given as "1" is refused, the
    /// reverse of the rule in CheckLevelDiff.
    /// </summary>
    private static void CheckAdConfig(JToken? ad, string where, List<string> problems)
    {
        foreach (var k in new[] { "switch", "start_level", "maxAdsTimes" })
            if (!IsInt(JsonEx.Get(ad, k))) problems.Add($"{where}/adConfig/{k} must be an integer");
    }

    private static void CheckStartAd(JObject s, List<string> problems)
    {
        foreach (var part in new[] { "Start_Config", "Fail_Config" })
        {
            var node = s[part];
            // Skipping the part here keeps a missing node from being indexed in the lines that
            // follow.
            if (node is not JObject)
            {
                problems.Add("StartGameAdConfig: missing " + part);
                continue;
            }
            CheckAdConfig(node["adConfig"], "StartGameAdConfig: " + part, problems);
            Need(node, "StartGameAdConfig: " + part, problems, "popup_type", "movesFirst", "times", "isShow", "hasPlayAdTimes");
            // Expects a list of reward lists. The inner lists must not be empty, while an outer
            // list without entries passes because Any finds nothing in it. The id is an integer
            // here, unlike the text ids CheckMedal asks for.
            if (JsonEx.Get(node, "reward_config", "reward") is not JArray rewards ||
                rewards.Any(list => list is not JArray { Count: > 0 } l || l.Any(o => !IsInt(o["id"]))))
                problems.Add($"StartGameAdConfig: {part}/reward_config/reward must be lists of rewards with an integer id");
        }
    }

    private static void CheckNoMovesBase(JObject b, List<string> problems)
    {
        CheckAdConfig(b["adConfig"], "NoMovesAdBaseConfig:", problems);
        Need(b, "NoMovesAdBaseConfig", problems, "url", "version", "isFirst", "currentLevel", "hasPlayAdTimes");
        foreach (var kind in new[] { "first", "no_first" })
        {
            var row = JsonEx.Get(b, "master", kind);
            // The row's own count sets the least length of its four arrays: with a count of 3, two
            // moves are reported, while four pass.
            var count = JsonEx.GetInt(row, "count");
            foreach (var k in new[] { "moves", "level_score", "reward_move", "stay_time" })
                if (JsonEx.Get(row, k) is not JArray a || a.Count < count)
                    problems.Add($"NoMovesAdBaseConfig: master/{kind}/{k} must be a list of at least count ({count}) numbers");
        }
    }

    private static void CheckNoMovesTable(JObject table, List<string> problems)
    {
        foreach (var level in table.Properties())
        {
            // Names are digits only and at least 1, so "0", "-2" and "1a" are refused, and such a
            // row is not examined further.
            if (!int.TryParse(level.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                problems.Add($"NoMovesAdConfig: {level.Name} is not a level number");
                continue;
            }
            foreach (var kind in new[] { "first", "no_first" })
            {
                var row = JsonEx.Get(level.Value, kind);
                if (row is not JObject)
                {
                    problems.Add($"NoMovesAdConfig: {level.Name}/{kind} missing");
                    continue;
                }
                var count = JsonEx.GetInt(row, "count");
                foreach (var k in new[] { "moves", "level_score", "reward_move", "stay_time" })
                {
                    // In this table the four lists are texts separated by commas, not arrays as in
                    // NoMovesAdBaseConfig. "5,8,12" gives three parts; a trailing comma adds an
                    // empty part, which does not parse and is reported.
                    var parts = JsonEx.GetString(row, k).Split(',');
                    if (parts.Length < count || parts.Any(p => !double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                        problems.Add($"NoMovesAdConfig: {level.Name}/{kind}/{k} must list at least count ({count}) numbers");
                }
            }
        }
    }

    private static void CheckCrown(JObject c, List<string> problems)
    {
        foreach (var k in new[] { "crown_reward", "crown_reward_show" })
            if (!IsInt(c[k]) || JsonEx.GetInt(c, k) < 1) problems.Add($"CrownLayerConfig: {k} must be a positive integer");
        for (var level = 1; level <= 3; level++)
        {
            var key = "level" + level.ToString(CultureInfo.InvariantCulture);
            // Each entry must be a pair of exactly two elements whose first is a key of
            // VmConst.PROP_RES. An id added to this file therefore has to be present in that table
            // too.
            if (JsonEx.Get(c, "config", key) is not JArray pairs || pairs.Count == 0 ||
                pairs.Any(p => p is not JArray { Count: 2 } pair || !VmConst.PROP_RES.ContainsKey(JsonEx.GetInt(pair[0]))))
                problems.Add($"CrownLayerConfig: config/{key} must be a list of [prop id, count] pairs");
        }
    }

    /// <summary>
    /// Accepts digits only, from 1 up to the largest int: "12" passes, while "0", "+3" and a number
    /// too large for an int do not. Leading zeros are let through, so "007" counts as a level.
    /// </summary>
    private static bool IsLevelKey(string key) => int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1;

    private static void CheckRedPaperLevels(JObject table, List<string> problems)
    {
        // Needed as a test of its own, since the loop below has nothing to report on an empty
        // table.
        if (table.Count == 0) problems.Add("RedPaperConfig: the level table is empty");
        foreach (var level in table.Properties())
        {
            // A bad name does not skip the row, so its keys are checked as well, unlike in
            // CheckNoMovesTable.
            if (!IsLevelKey(level.Name)) problems.Add($"RedPaperConfig: {level.Name} is not a level number");
            Need(level.Value, "RedPaperConfig: " + level.Name, problems, "levelHallRedPaper", "levelOnceTimes", "levelTotalTimes");
        }
    }

    private static void CheckLuckySpin(JObject tree, List<string> problems)
    {
        Need(tree, "luckySpinMoves", problems, "common_config/switch", "common_config/start_level", "common_config/spin_count", "common_config/coin/cost");
        foreach (var kind in new[] { "ad", "coin" })
        {
            Need(tree, "luckySpinMoves", problems, $"common_config/{kind}/day_times", $"common_config/{kind}/version", $"common_config/{kind}/url",
                $"common_config/{kind}/reward_version", $"common_config/{kind}/reward_url", $"user_data/{kind}/day_has_times",
                $"user_data/{kind}/level_has_times", $"user_data/{kind}/local_version", $"user_data/{kind}/reward_local_version");
            // The wheel has eight slots and at least one moves entry: seven distinct prizes must be drawable.
            var rewards = JsonEx.Get(tree, "common_config", kind, "reward") as JArray;
            // Counts only prizes that can come up: a weight above 0 and both id and count present.
            // Nine entries of which three have weight 0 give six, one too few for a wheel of eight
            // slots. A missing or mistyped reward list counts as 0 and is reported by the same
            // line.
            var drawable = rewards?.Count(r => JsonEx.GetInt(r, "weight") > 0 && r["id"] is not null && r["count"] is not null) ?? 0;
            if (drawable < LuckySpinMovesModel.WheelSlots - 1)
                problems.Add($"luckySpinMoves: common_config/{kind}/reward must hold at least {LuckySpinMovesModel.WheelSlots - 1} prizes with a weight");
        }
    }

    private static void CheckLuckySpinLevels(string file, JObject tree, List<string> problems)
    {
        if (tree["levels_config"] is not JObject { Count: > 0 } levels)
        {
            problems.Add(file + ": levels_config must hold the levels");
            return;
        }
        foreach (var level in levels.Properties())
        {
            if (!IsLevelKey(level.Name)) problems.Add($"{file}: {level.Name} is not a level number");
            Need(level.Value, $"{file}: {level.Name}", problems, "startTimes", "startRate", "addRate", "maxRate", "steps", "maxTimes");
            // Split returns at least one part, so the lower bound of one comes from parsing: a
            // part that is not a positive whole number fails. The upper bound keeps at least one
            // slot free for a prize, so with eight slots seven counts pass and eight do not.
            var steps = JsonEx.GetString(level.Value, "steps").Split(',');
            if (steps.Length >= LuckySpinMovesModel.WheelSlots || steps.Any(t => !int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var m) || m < 1))
                problems.Add($"{file}: {level.Name}/steps must be 1 to {LuckySpinMovesModel.WheelSlots - 1} moves counts");
        }
    }

    private static void CheckAvatars(JObject tree, List<string> problems)
    {
        Need(tree, "PersonalInfoConfig", problems, "photo", "frame", "newCanLockData", "canLockData");
        foreach (var type in new[] { "photo", "frame" })
        {
            // An absent photo or frame is already in the list from Need, so the loop moves on to
            // the other type.
            if (tree[type] is not JObject entries) continue;
            if (!entries.ContainsKey("0")) problems.Add($"PersonalInfoConfig: {type} must hold the entry 0 (every player's start)");
            foreach (var entry in entries.Properties())
            {
                // The naming rule is the one PersonalInfoModel itself uses. A bad name does not
                // stop the check of the entry's six fields below.
                if (!PersonalInfoModel.IsIndexKey(entry.Name)) problems.Add($"PersonalInfoConfig: {type}/{entry.Name} is not an index");
                Need(entry.Value, $"PersonalInfoConfig: {type}/{entry.Name}", problems, "mark", "url", "from", "sn", "download", "path");
            }
        }
    }
}
