/*
 * Builds the rule tree a player starts with and fills the gaps in trees stored earlier. Tree
 * assembles the whole from small factories, and Migrate calls the same factories for absent keys,
 * so a feature's defaults stand in one place. The literal factories build a new object on each
 * call, because the stored tree is edited in place and two trees must not share nodes. Parts kept
 * as assets go through Asset, which gives an empty object when nothing could be loaded. The "sn"
 * node starts with empty texts, which the model replaces with segment ids as replies come in.
 */
using Newtonsoft.Json.Linq;

namespace TileBlast.Player;

/// <summary>The built-in rule configuration: what a fresh install holds before the server sends any rule.</summary>
internal static class LayerConfigDefaults
{
    public const string StartGameAdConfigPath = "Configs/StartGameAdConfig";
    public const string NoMovesAdBaseConfigPath = "Configs/NoMovesAdBaseConfig";
    public const string NoMovesAdConfigPath = "Configs/NoMovesAdConfig";
    public const string CrownLayerConfigPath = "Configs/CrownLayerConfig";

    /// <summary>Levels at which the level start popup does not open by itself after a win.</summary>
    public static readonly int[] StartPopShowLevel = { 9, 12, 13, 17, 20, 21, 22, 23, 26, 27, 28, 30, 31, 35, 38, 42, 52, 60 };

    /// <summary>The groups whose segment ids a fresh tree lists (each with the empty text).</summary>
    public static readonly string[] FreshSnKeys =
    {
        "outofmoves", "ad_config", "update", "Life_reduce", "Life_renew_time", "Ad_add_moves", "Team_max_life", "Max_life",
        "ios_rate", "Activity_Level", "Shop_Retime", "outoflives", "piggy_bank", "StartPopAutoShowLevel", "daily_ad_reward",
        "StartGameAd_reward", "crown_layer",
    };

    /// <summary>The groups whose segment ids an older tree without "sn" gets.</summary>
    public static readonly string[] MigratedSnKeys =
    {
        "outofmoves", "ad_config", "update", "Life_reduce", "Life_renew_time", "Ad_add_moves", "Team_max_life", "Max_life",
        "ios_rate", "Activity_Level", "piggy_bank", "StartPopAutoShowLevel", "OutOfMoveTimer", "daily_ad_reward",
        "StartGameAd_reward", "noMovesAd", "crown_layer",
    };

    /// <summary>
    /// Stored whole under "activity" and replaced whole by the server's rule, so a key missing from
    /// that rule is missing afterwards too; nothing merges these defaults back in.
    /// </summary>
    public static JObject Activity() => new()
    {
        ["personal_star"] = 30, ["personal_star_show"] = 19,
        ["team_star"] = 21, ["team_star_show"] = 21,
        ["crown_reward"] = 52, ["crown_reward_show"] = 32,
        ["treasure_hunt"] = 28, ["treasure_hunt_show"] = 11,
        ["daily_reward"] = 26, ["daily_reward_show"] = 26,
        ["daily_challenge"] = 42, ["daily_challenge_show"] = 42,
        ["team_chest"] = 23, ["team_chest_show"] = 23,
        ["medal_match"] = 30, ["medal_match_show"] = 19,
    };

    public static JObject PiggyBank() => new() { ["level"] = 8, ["endTime"] = 604800000, ["limit_count"] = 999 };
    /// <summary>
    /// A ticket rule from the server changes these two fields in place and does so only while this
    /// node is an object.
    /// </summary>
    public static JObject TicketMatch() => new() { ["is_open"] = false, ["start_level"] = 5 };

    public static JObject NewPackage() => new()
    {
        ["is_open"] = false, ["pic_version"] = "default", ["pic_url"] = "", ["word"] = "", ["down_url"] = "", ["pupop_count"] = 0,
    };

    public static JObject LocalChestConfig() => new() { ["starchest_goal"] = 20, ["levelchest_goal"] = 10, ["isGuide"] = false };
    public static JObject GameEventConfig() => new() { ["isOpen"] = false };

    /// <summary>
    /// The level list is copied into a new JSON array, so edits of the tree do not reach the static
    /// array.
    /// </summary>
    public static JObject StartPopAutoShowLevel() => new()
    {
        ["start_window_level"] = new JArray(StartPopShowLevel), ["start_window"] = 3, ["start_window_show"] = 100,
    };

    /// <summary>
    /// A server rule sets these three fields one by one and leaves any others in the node alone.
    /// </summary>
    public static JObject OutOfMoveTimer() => new() { ["hasTimer"] = false, ["closeWindow"] = true, ["second"] = 5 };

    /// <summary>
    /// Two kinds of data share this node. "adConfig" and "server_config" are rules that a server
    /// reply replaces, while "daily_ad_other" and "hasPlayAdTimes" are the player's counters, which
    /// the change of day resets.
    /// </summary>
    public static JObject DailyAdReward() => new()
    {
        ["adConfig"] = new JObject { ["start_level"] = 10, ["switch"] = 1, ["maxAdsTimes"] = 10 },
        ["server_config"] = new JObject
        {
            ["is_open"] = false, ["start_level"] = 10, ["popup_count"] = 1, ["popup_type"] = "normal",
            ["reward_config"] = new JObject { ["default"] = new JArray() }, ["plus"] = 2,
        },
        ["daily_ad_other"] = new JObject { ["popup_count"] = 0, ["day"] = 0, ["times"] = 1, ["day_time"] = 0 },
        ["hasPlayAdTimes"] = 0,
    };

    /// <summary>
    /// These sizes and plan texts are repeated in LayerConfigModel, as the start values of its
    /// group sizes and in the comparison that decides "isNew". Change them together, or an
    /// untouched default would count as a special rule.
    /// </summary>
    public static JObject NewItem() => new()
    {
        ["need_rocket"] = 5, ["need_bomb"] = 7, ["need_disco"] = 9,
        ["plan_bomb"] = "1", ["plan_rb"] = "1", ["plan_BB"] = "1", ["plan_mix"] = "1",
    };

    /// <summary>
    /// Also used when a reply arrives and the stored node is not an object. "user_popup_count" is
    /// not among the keys copied from the server, so it survives a rule change.
    /// </summary>
    public static JObject CrownAdConfig() => new()
    {
        ["switch"] = false, ["start_level"] = 0, ["popup_count"] = 0, ["popup_type"] = new JArray(), ["user_popup_count"] = 0,
    };

    /// <summary>
    /// The empty object matters to callers: the tree then has a node at the key, and code that
    /// edits only an existing object still works.
    /// </summary>
    public static JObject Asset(string path) => UserInfoModel.LoadAsset(path) ?? new JObject();

    /// <summary>
    /// Takes one named part of the start-and-fail asset; a missing asset and a missing part both
    /// end in an empty object.
    /// </summary>
    public static JObject StartGameAd(string part) => Asset(StartGameAdConfigPath)[part] as JObject ?? new JObject();

    /// <summary>
    /// Gives each key an empty text, meaning that no segment has been recorded for that group yet.
    /// </summary>
    public static JObject Sn(IEnumerable<string> keys)
    {
        var sn = new JObject();
        foreach (var k in keys) sn[k] = "";
        return sn;
    }

    /// <summary>The whole default tree, in the order of its schema.</summary>
    public static JObject Tree() => new()
    {
        ["heart"] = 0,
        ["SelfRecoveryHeart"] = 0.5,
        ["addFivemoves"] = 4,
        ["Maxlifebox"] = 10,
        ["Max_life"] = 10,
        ["is_open_shop"] = false,
        ["rate_open"] = 0,
        ["Shop_Retime"] = 2,
        ["outoflives_hascoin"] = false,
        ["activity"] = Activity(),
        ["piggy_bank"] = PiggyBank(),
        ["ticket_match"] = TicketMatch(),
        ["new_package"] = NewPackage(),
        ["local_chest_config"] = LocalChestConfig(),
        ["game_event_config"] = GameEventConfig(),
        ["StartPopAutoShowLevel"] = StartPopAutoShowLevel(),
        ["OutOfMoveTimer"] = OutOfMoveTimer(),
        ["daily_ad_reward"] = DailyAdReward(),
        ["newItem"] = NewItem(),
        ["crown_ad_config"] = CrownAdConfig(),
        ["StartGameAd_reward"] = StartGameAd("Start_Config"),
        ["FailGameAd_reward"] = StartGameAd("Fail_Config"),
        ["noMovesAd"] = Asset(NoMovesAdBaseConfigPath),
        ["crown_layer"] = Asset(CrownLayerConfigPath),
        ["sn"] = Sn(FreshSnKeys),
    };

    /// <summary>Adds the keys an older stored tree lacks; present keys never change.</summary>
    public static void Migrate(JObject t)
    {
        // The default comes as a function so that it is built, or its asset loaded, only when the
        // key is absent. The test is for the key, not its value: a stored null counts as present
        // and stays.
        void Add(string key, Func<JToken> make)
        {
            if (!t.ContainsKey(key)) t[key] = make();
        }
        // This local function hides the static method of the same name, which is why the call
        // further down names the class.
        JObject? Sn() => t["sn"] as JObject;
        // Does nothing when "sn" is not an object, and an id that is already recorded is never
        // blanked.
        void AddSn(string key)
        {
            if (Sn() is { } sn && !sn.ContainsKey(key)) sn[key] = "";
        }

        // Heart, lives and rating values are not repaired here, so their readers must cope with an
        // absent key, as ApplyMaxLife does.
        Add("crown_ad_config", CrownAdConfig);
        Add("local_chest_config", LocalChestConfig);
        Add("is_open_shop", () => false);
        Add("activity", Activity);
        // This has to come before the AddSn calls below, which need the node to exist. A tree with
        // neither "sn" nor "Shop_Retime" first gets the migrated list, which lacks that id, and
        // then gains it in the next step.
        Add("sn", () => LayerConfigDefaults.Sn(MigratedSnKeys));
        if (!t.ContainsKey("Shop_Retime"))
        {
            t["Shop_Retime"] = 2;
            AddSn("Shop_Retime");
        }
        // The rule key and its group have different names, so the id added is "outoflives" and not
        // the key itself.
        if (!t.ContainsKey("outoflives_hascoin"))
        {
            t["outoflives_hascoin"] = false;
            AddSn("outoflives");
        }
        // Added whatever else the tree holds, because this group's rule is passed on by notice and
        // has no key of its own in the tree to test. A fresh tree gains the id on its second load.
        AddSn("outofmoves_luckyspin");
        if (!t.ContainsKey("piggy_bank"))
        {
            t["piggy_bank"] = PiggyBank();
            AddSn("piggy_bank");
        }
        Add("OutOfMoveTimer", OutOfMoveTimer);
        Add("ticket_match", TicketMatch);
        Add("daily_ad_reward", DailyAdReward);
        // The start and fail rules come from one asset and are written as a pair, decided by the
        // start key alone.
        if (!t.ContainsKey("StartGameAd_reward"))
        {
            t["StartGameAd_reward"] = StartGameAd("Start_Config");
            t["FailGameAd_reward"] = StartGameAd("Fail_Config");
        }
        // Kept as a function so the asset is read only for a tree that lacks the node.
        Add("noMovesAd", () => Asset(NoMovesAdBaseConfigPath));
        Add("StartPopAutoShowLevel", StartPopAutoShowLevel);
        Add("game_event_config", GameEventConfig);
        Add("newItem", NewItem);
        Add("crown_layer", () => Asset(CrownLayerConfigPath));
    }
}
