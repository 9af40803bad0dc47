using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player.Analytics;

namespace TileBlast.Player.Ads;

/// <summary>
/// The interstitial rules ("insertAd_config"): the switches per level kind, the rule of the interstitial after a
/// won level ("SuccessInsert") and after a lost one ("FailInsert"), the cool-down after a rewarded ad, and the
/// counters the rules space and cap the interstitials by. Stored as JSON text under its key; the first start takes
/// "Configs/InsertAdsConfig"; the server's "insertADConfig" rule group replaces the rules (never the counters).
/// </summary>
public sealed class InsertAdConfigModel : BaseModel
{
    public const string ModelKey = "insertAd_config";
    public const string ResourcePath = "Configs/InsertAdsConfig";
    public const string RuleGroup = "insertADConfig";
    public const string SuccessPlacement = "MainSuccesInsert";
    public const string FailPlacement = "MainFailInsert";
    /// <summary>The start level of a placement whose rule is missing.</summary>
    public const int MissingRuleStartLevel = 15;

    /// <summary>Spacing rule that passed last: 2 the level rule, 1 the time rule.</summary>
    public const int LevelRule = 2, TimeRule = 1;

    private static InsertAdConfigModel? _instance;

    /// <summary>The model (the registry makes it at start; made on first use otherwise).</summary>
    public static InsertAdConfigModel Instance => _instance ??= new InsertAdConfigModel();

    private JObject? _successConfig, _failConfig;
    private JObject? adConfig;
    private JObject? maxTimes;
    private int num;

    public InsertAdConfigModel(string? key = null, object? data = null) : base(ModelKey)
    {
        _ = key;
        _ = data;
        _instance = this;
        Init();
    }

    public static void ResetInstance() => _instance = null;

    public JObject Tree => (JObject)_jsData!;

    /// <summary>Which spacing rule passed in the last check (2 level, 1 time, 0 none yet).</summary>
    public int LastRule => num;

    public void Init()
    {
        var stored = StoredTree.Read(ModelKey);
        if (stored is not null)
        {
            _jsData = stored;
            FixDataForOldUser();
        }
        else _jsData = UserInfoModel.LoadAsset(ResourcePath) ?? new JObject();
        TakeRules();
        Save(false);
        var bus = EventManager.Instance;
        bus.RegisterListener(VmConst.Event.NOTICE_BACK_TO_HALL, _ => RequestProfileRule(), this);
        bus.RegisterListener(PlayerLinks.ReplyNotice("profile_rule"), GetServeConfig, this);
    }

    /// <summary>A stored record of an older version: each spacing rule gets an empty list of levels without interstitial.</summary>
    private void FixDataForOldUser()
    {
        foreach (var rule in new[] { "SuccessInsert", "FailInsert" })
            foreach (var part in new[] { "LevelConfig", "SecondConfig" })
                if (JsonEx.Get(Tree, rule, part) is JObject config && config["notInsertLevel"] is null) config["notInsertLevel"] = new JArray();
    }

    private void TakeRules()
    {
        _successConfig = Tree["SuccessInsert"] as JObject;
        _failConfig = Tree["FailInsert"] as JObject;
    }

    public void Save(bool isNeedViewChange = false)
    {
        _ = isNeedViewChange;
        PlayerPrefs.SetString(ModelKey, JsonEx.ToText(Tree));
        PlayerPrefs.Save();
    }

    public void RequestProfileRule() => PlayerLinks.Send("profile_rule", new JObject { ["group"] = RuleGroup });

    /// <summary>
    /// A rule reply of the group "insertADConfig": the segment's "InsertConfig" replaces the switches and the rules
    /// it carries and the cool-down; the counters stay.
    /// </summary>
    public void GetServeConfig(object? json)
    {
        if (json is not JObject reply || JsonEx.GetString(reply, "group") != RuleGroup) return;
        if (reply["rule_config"] is JObject rules && rules.First is JProperty first && first.Name.Length > 0)
        {
            var serial = first.Name;
            if (rules[serial] is not JObject segment) return;
            if (segment["InsertConfig"] is JObject config)
            {
                foreach (var part in new[] { "switch", "SuccessInsert", "FailInsert" })
                    if (config[part] is { } value && value.Type != JTokenType.Null) Tree[part] = value.DeepClone();
                if (config["InsertSpaceSecondByReward"] is { } space) Tree["InsertSpaceSecondByReward"] = ReadSpace(space);
                (ModelManager.Instance.GetModel<LayerConfigModel>() ?? LayerConfigModel.Instance)?.SetLayerSN(RuleGroup, serial);
            }
            TakeRules();
        }
        Save(false);
    }

    private static int ReadSpace(JToken value)
    {
        if (TryInt(value, out var seconds)) return seconds;
        Log.Error("insertAd_config: InsertSpaceSecondByReward is not a number; no cool-down");
        return 0;
    }

    private static bool TryInt(JToken value, out int result)
    {
        result = JsonEx.GetInt(value);
        return value.Type is JTokenType.Integer or JTokenType.Float
               || (value.Type == JTokenType.String && int.TryParse((string?)value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _));
    }

    /// <summary>Seconds after a rewarded ad's success during which no interstitial plays (0 when unset or unreadable).</summary>
    public int InsertSpaceSecondByReward => Tree["InsertSpaceSecondByReward"] is { } v && TryInt(v, out var s) ? s : 0;

    /// <summary>The interstitial after a win plays when the player leaves the success window (else before it opens).</summary>
    public bool InsertPlayAfterSuccess => JsonEx.GetBool(_successConfig?["InsertPlayAfterSuccess"]);

    private JObject? Rule(string adPos) => adPos == SuccessPlacement ? _successConfig : _failConfig;

    private JObject Counters(string adPos)
    {
        var key = adPos == SuccessPlacement ? "successMaxTimes" : "failMaxTimes";
        if (Tree[key] is not JObject counters) Tree[key] = counters = new JObject { ["levelTimes"] = 0, ["secondTimes"] = 0 };
        return counters;
    }

    /// <summary>The lowest current level at which the placement plays (0 unset, 15 without a rule).</summary>
    public int InsertStartLevel(string adPos) => Rule(adPos) is { } rule ? JsonEx.GetInt(rule["start_level"]) : MissingRuleStartLevel;

    /// <summary>The spacing rules of the placement, first the one its rule puts first, then the other.</summary>
    public bool CanPlayShowInsertAd(string adPos)
    {
        adConfig = Rule(adPos);
        maxTimes = Counters(adPos);
        var levelFirst = JsonEx.GetBool(adConfig?["LevelFirst"]);
        var first = adConfig?[levelFirst ? "LevelConfig" : "SecondConfig"] as JObject;
        var second = adConfig?[levelFirst ? "SecondConfig" : "LevelConfig"] as JObject;
        if (!CheckCurrentLevelCanShowInsert(first, adPos)) return false;
        if (levelFirst ? CheckLevelCanShow(first) : CheckTimeCanShow(first)) return true;
        return levelFirst ? CheckTimeCanShow(second) : CheckLevelCanShow(second);
    }

    /// <summary>The level just played (a win has advanced the current level) is not listed as one without interstitial.</summary>
    public bool CheckCurrentLevelCanShowInsert(JObject? jsonData, string adPos)
    {
        if (jsonData is null) return false;
        var current = UserInfoModel.Current?.currentLevel ?? 1;
        var played = adPos == SuccessPlacement ? current - 1 : current;
        if (jsonData["notInsertLevel"] is JArray list && list.Any(l => JsonEx.GetInt(l) == played))
        {
            BIClientLog.PLAY_INSERT_PLAY_FAIL("no_insert_level", "-");
            return false;
        }
        return true;
    }

    public bool CheckLevelCanShow(JObject? jsonData)
    {
        if (jsonData is null || !JsonEx.GetBool(jsonData["is_open"])) return false;
        if (JsonEx.GetInt(Tree["successfulWindowOpenLevelTime"]) < JsonEx.GetInt(jsonData["space_level"])) return false;
        num = LevelRule;
        return CheckInsertMaxTimes(jsonData);
    }

    public bool CheckTimeCanShow(JObject? jsonData)
    {
        if (jsonData is null || !JsonEx.GetBool(jsonData["is_open"])) return false;
        var last = (long)Math.Floor(JsonEx.GetDouble(Tree["InsertOpenTime"]));
        if (DeviceClock.UnixSeconds - last < JsonEx.GetInt(jsonData["space_second"])) return false;
        num = TimeRule;
        return CheckInsertMaxTimes(jsonData);
    }

    public bool CheckInsertMaxTimes(JObject nowData)
    {
        var key = num switch { LevelRule => "levelTimes", TimeRule => "secondTimes", _ => null };
        if (key is null || maxTimes is null) return false;
        return JsonEx.GetInt(maxTimes[key]) < JsonEx.GetInt(nowData["max_times"]);
    }

    /// <summary>An interstitial of the placement was handed to the SDK: the rule that allowed it records it.</summary>
    public void AfterPlayProcessData(string adPos)
    {
        var counters = Counters(adPos);
        switch (num)
        {
            case LevelRule:
                Tree["successfulWindowOpenLevelTime"] = 0;
                counters["levelTimes"] = JsonEx.GetInt(counters["levelTimes"]) + 1;
                break;
            case TimeRule:
                Tree["InsertOpenTime"] = DeviceClock.UnixMilliseconds / 1000.0;
                counters["secondTimes"] = JsonEx.GetInt(counters["secondTimes"]) + 1;
                break;
        }
        Save(false);
    }

    /// <summary>A main or master level started: "successfulWindowOpenLevelTime" counts it, and the rules are saved.</summary>
    public void AddSuccessfulWindowOpenLevelTime()
    {
        Tree["successfulWindowOpenLevelTime"] = JsonEx.GetInt(Tree["successfulWindowOpenLevelTime"]) + 1;
        Save(false);
    }
}
