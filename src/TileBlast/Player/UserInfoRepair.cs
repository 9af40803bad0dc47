using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;

namespace TileBlast.Player;

/// <summary>
/// Brings a stored player record up to the current schema: every missing key gets its default, present values
/// stay. A subtree of the wrong JSON type (an array where an object belongs, a text in place of a list) is replaced
/// by its default on its own, so one damaged part never costs the rest of the record.
/// </summary>
internal sealed class UserInfoRepair
{
    private readonly JObject _root;
    private readonly Func<string, JObject?> _asset;
    private bool _saveNow;

    /// <summary>Key paths that were of the wrong type and were replaced by their defaults.</summary>
    public List<string> Replaced { get; } = new();

    /// <summary>Key paths that were inserted.</summary>
    public List<string> Inserted { get; } = new();

    private UserInfoRepair(JObject root, Func<string, JObject?> asset)
    {
        _root = root;
        _asset = asset;
    }

    /// <summary>Repairs the tree in place; true when an insertion asks for an immediate save.</summary>
    public static bool Run(JObject root, Func<string, JObject?> asset, out UserInfoRepair report)
    {
        report = new UserInfoRepair(root, asset);
        report.Walk();
        return report._saveNow;
    }

    private JObject BuiltInRecord => _asset(UserInfoModel.DefaultRecordPath) ?? new JObject();

    private void Walk()
    {
        var game = Sub(_root, "game", () => (BuiltInRecord["game"] as JObject) ?? new JObject(), save: false);
        var server = Sub(_root, "server", () => (BuiltInRecord["server"] as JObject) ?? new JObject(), save: false);

        Sub(_root, "returningGift", () => new JObject { ["id"] = -1, ["sn"] = "", ["reward"] = false }, save: true);
        Sub(_root, "customerServiceGift", () => new JObject { ["id"] = -1, ["config"] = null, ["reward"] = false }, save: true);
        MoveLivesList(game, server);

        var teamInvite = Sub(game, "teamInvite", () => new JObject { ["state"] = -1, ["lastTime"] = 0 }, save: true);
        Val(teamInvite, "open", false, save: true);
        var inviteGuide = Sub(server, "teamInviteGuide", () => new JObject { ["state"] = -1, ["lastTime"] = 0, ["open"] = false }, save: true);
        Val(inviteGuide, "level", 6, save: true);
        Val(inviteGuide, "enable", false, save: true);
        Val(game, "saleProductId", 0, save: true);
        List(server, "lives_list", () => new JArray(), save: true);
        var hunt = Sub(server, "hallHuntData", () => new JObject { ["huntCount"] = 0, ["target"] = 10 }, save: true);
        Val(hunt, "sn", "", save: true);
        Val(hunt, "guide", 0, save: true);
        Sub(hunt, "currentStatus", () => new JObject { ["sn"] = "", ["score"] = 0 }, save: true);
        Sub(game, "crownData", () => new JObject { ["level"] = 0 }, save: false);
        Sub(server, "teamChest", () => new JObject
        {
            ["guide"] = 0, ["sn"] = "", ["status"] = -1, ["star"] = 0, ["target"] = 100, ["reward"] = false,
        }, save: true);
        Sub(game, "guideRate", () => new JObject { ["state"] = false, ["openNum"] = 0 }, save: true);
        List(game, "lastMoveCount", () => new JArray(5, 10), save: true);

        Val(_root, "location_name", "", save: true);
        Val(_root, "userLayer", "difficult_level3", save: true);
        Val(_root, "userStartLayer", "", save: true);
        Val(_root, "changeLayerLevel", "0", save: true);
        Val(_root, "userCategory", "normal", save: true);
        Val(_root, "abilityGroup", "", save: false);

        RepairDifficulty();
        Val(_root, "todayTime", 0, save: false);
        RepairPiggy();

        Val(server, "hasShowRedPaperGuide", false, save: false);
        Sub(server, "freeItem", FreeItemDefault, save: false);
        Sub(server, "chapterData", () => new JObject
        {
            ["Summer Beach"] = new JObject
            {
                ["title"] = "Summer Beach", ["type"] = "active", ["lock"] = "true",
                ["image"] = "Skin2/images/ui/jigsaw/jigsaw_pic", ["bar_count"] = "0", ["max_count"] = "9",
            },
        }, save: false);
        Val(game, "quilloSkillHasShow", false, save: false);
        List(server, "propRedbagFrom", () => new JArray(), save: false);
        Sub(server, "marivel", () => new JObject { ["fish"] = new JObject { ["0"] = 0 }, ["ad_times"] = 0, ["coin_times"] = 0 }, save: false);
        RepairMonthActivity(server);
        Sub(_root, "adConfig", () => new JObject { ["sideLevelOpen"] = 2, ["sideLevelRetry"] = 5 }, save: false);
        if (!_root.ContainsKey("avatar_index"))
        {
            Val(_root, "avatar_index", 0, save: false);
            Val(_root, "avatar_frame_index", 0, save: false);
        }
        Sub(server, "jigsaw", () => _asset(UserInfoModel.JigsawConfigPath) ?? new JObject(), save: false);
        var hallTask = Sub(server, "hall_task", () => _asset(UserInfoModel.HallTaskConfigPath) ?? new JObject(), save: false);
        Val(hallTask, "start_level", 1, save: false);
        Val(hallTask, "isOpen", false, save: false);
        Sub(server, "other_count", () => new JObject
        {
            ["gameProp"] = 0, ["bugMoveByCoin"] = 0, ["bugMoveByAd"] = 0, ["shopBuyCancel"] = 0, ["shopBrowse"] = 0,
        }, save: false);
        var medal = Sub(server, "medalMatch", () => new JObject
        {
            ["sn"] = "", ["league"] = "wooden", ["playTimes"] = 0, ["goldCount"] = 0, ["giftStatus"] = new JArray(0, 0, 0),
        }, save: false);
        Val(medal, "hasClaim", false, save: false);
        Val(server, "hasShowBuildBtnGuide", false, save: false);
        Sub(server, "red_paper_config", () => new JObject
        {
            ["paper_amount_total"] = -1.0, ["paper_amount_count"] = 0, ["paper_amount_max"] = -1.0,
        }, save: false);
        Sub(server, "update_reward_config", () => (BuiltInRecord["server"]?["update_reward_config"] as JObject) ?? new JObject(), save: false);
        Val(_root, "pupopNewPackageTimes", 0, save: false);

        NormaliseCurrentLevel(server);
    }

    public static JObject FreeItemDefault()
    {
        var o = new JObject();
        for (var id = 10; id <= 16; id++) o[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JObject { ["0"] = 0 };
        return o;
    }

    private void MoveLivesList(JObject game, JObject server)
    {
        if (!game.TryGetValue("lives_list", out var old)) return;
        game.Remove("lives_list");
        if (!server.TryGetValue("lives_list", out var current))
        {
            server["lives_list"] = old is JArray ? old : new JArray();
        }
        else if (current is JArray list && old is JArray oldList)
        {
            // Both versions hold an inbox: keep every gift.
            foreach (var e in oldList) list.Add(e.DeepClone());
        }
        Inserted.Add("server/lives_list (moved)");
        _saveNow = true;
    }

    private void RepairDifficulty()
    {
        var isNew = !_root.ContainsKey("difficultyData");
        var d = Sub(_root, "difficultyData", () => new JObject(), save: true);
        if (isNew)
        {
            Val(d, "score", 0.0, save: false);
            Val(d, "playTimes", 0, save: false);
            Val(d, "recurPlayTimes", 0, save: false);
            Val(d, "recurStartLevel", 0, save: false);
            Val(d, "isOpen", true, save: false);
            Val(d, "rigidTimes", 5, save: false);
            Val(d, "scoreOnce", 20, save: false);
            if (!d.ContainsKey("recurScores")) d["recurScores"] = new JArray("60", "40", "30");
        }
        if (!d.ContainsKey("diffPlan"))
        {
            Val(d, "diffPlan", 1, save: false);
            Val(d, "loseTime", 0, save: false);
        }
        if (!d.ContainsKey("successTimes"))
        {
            Val(d, "successTimes", 10, save: true);
            Val(d, "failTimes", 10, save: true);
            Val(d, "lastFailLevel", 1, save: true);
            Val(d, "passLevelStatus", 0, save: true);
        }
        Val(d, "startScore", 20, save: false);
        Val(d, "dayIsOpen", true, save: false);
        Val(d, "lastAddTime", 0, save: false);
        Val(d, "dayStartTime", 12, save: false);
        Val(d, "dayStartScore", 15, save: false);
        Val(d, "dayTime", 6, save: false);
        Val(d, "dayScore", 5, save: false);
        Val(d, "dayAddTimes", 0, save: false);
        Val(d, "playFailTimes", 0, save: true);
        if (!d.ContainsKey("changeConfigLevel"))
        {
            Val(d, "changeConfigLevel", 1, save: false);
            Val(d, "abilityStatus", 0, save: false);
        }
    }

    private void RepairPiggy()
    {
        var isNew = !_root.ContainsKey("piggyData");
        var p = Sub(_root, "piggyData", () => new JObject(), save: true);
        if (isNew)
        {
            Val(p, "state", false, save: true);
            Val(p, "coin", 0, save: true);
            Val(p, "lastCoin", 0, save: true);
            Val(p, "endTime", 0, save: true);
            Val(p, "lastRecoveryTime", 0, save: true);
            Val(p, "buyState", false, save: true);
            Val(p, "buyTimes", false, save: true);
            Val(p, "autoOpen", false, save: true);
            Val(p, "starOpen", false, save: true);
        }
        Val(p, "productId", 0, save: true);
        if (!p.ContainsKey("open_now"))
        {
            Val(p, "open_now", true, save: true);
            Val(p, "receive_times", 0, save: true);
        }
    }

    private void RepairMonthActivity(JObject server)
    {
        var m = Sub(server, "monthActivity", () => new JObject
        {
            ["hasWinArray"] = new JArray(Enumerable.Repeat(0, 30)),
            ["chestBtnStatus"] = new JArray(0, 0, 0),
        }, save: true);
        List(m, "hasWinArray", () => new JArray(Enumerable.Repeat(0, 30)), save: false);
        List(m, "chestBtnStatus", () => new JArray(0, 0, 0), save: false);
        Val(m, "endTime", 0, save: false);
        Val(m, "hasGuideBtn", 0, save: false);
        Val(m, "hasGuideWindow", 0, save: false);
        Val(m, "playAdsTimesEnter", 0, save: false);
        Val(m, "playAdsTimesRetry", 0, save: false);
        Val(m, "today", 0, save: false);
        Val(m, "sn", "0", save: false);
        List(m, "targetCount", () => new JArray(10, 20, 30), save: false);
    }

    /// <summary>
    /// The current level is read as an integer everywhere; a value that holds a whole number in another form
    /// (a double, a text) is stored back as an integer, and an unusable one restarts at level 1 with an error line.
    /// </summary>
    private void NormaliseCurrentLevel(JObject server)
    {
        var node = server["currentLevel"];
        if (node is JValue { Type: JTokenType.Integer }) return;
        if (UserInfoModel.TryGetIntegralLevel(node, out var level))
        {
            server["currentLevel"] = level;
            Replaced.Add("server/currentLevel (normalised)");
            return;
        }
        Log.Error("user_info: server/currentLevel is " + (node is null ? "missing" : "not a level number") + "; set to 1");
        server["currentLevel"] = 1;
        Replaced.Add("server/currentLevel");
        _saveNow = true;
    }

    // ----- primitives -----

    private JObject Sub(JObject parent, string key, Func<JObject> make, bool save)
    {
        if (parent.TryGetValue(key, out var node))
        {
            if (node is JObject o) return o;
            var fresh = (JObject)make().DeepClone();
            parent[key] = fresh;
            Replaced.Add(PathOf(parent, key));
            _saveNow = true;
            return fresh;
        }
        var created = (JObject)make().DeepClone();
        parent[key] = created;
        Inserted.Add(PathOf(parent, key));
        if (save) _saveNow = true;
        return created;
    }

    private void List(JObject parent, string key, Func<JArray> make, bool save)
    {
        if (parent.TryGetValue(key, out var node))
        {
            if (node is JArray) return;
            parent[key] = make();
            Replaced.Add(PathOf(parent, key));
            _saveNow = true;
            return;
        }
        parent[key] = make();
        Inserted.Add(PathOf(parent, key));
        if (save) _saveNow = true;
    }

    private void Val(JObject parent, string key, JToken value, bool save)
    {
        if (parent.ContainsKey(key)) return;
        parent[key] = value;
        Inserted.Add(PathOf(parent, key));
        if (save) _saveNow = true;
    }

    private static string PathOf(JObject parent, string key) =>
        parent.Path.Length == 0 ? key : parent.Path.Replace('.', '/') + "/" + key;
}
