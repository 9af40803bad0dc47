/*
 * Holds the server's per-segment feature rules as one JSON tree in the preference store. Init
 * loads, repairs or rebuilds the tree, pushes the lives cap and the special-item sizes into shared
 * statics, and then subscribes to notices. Returning to the hall or binding an account sends one
 * request for each group; each reply comes back to GetServeConfig, which sorts it by rule key and
 * by group, edits the tree, notes the segment under "sn" and saves. Some rules are not kept in the
 * tree but passed on by notice, hook or download. The out-of-moves ad table is separate text under
 * its own key, tied to the tree by "local_version".
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player.LevelEvents;

namespace TileBlast.Player;

/// <summary>
/// The rule configuration: the feature rules the server picks for the player's segment, kept as one stored tree
/// under "layer_info". It starts from built-in defaults, is repaired on every load and is refreshed with
/// `profile_rule` requests; every `profile_rule` reply passes through <see cref="GetServeConfig"/>.
/// </summary>
public sealed partial class LayerConfigModel : BaseModel
{
    public const string ModelKey = "layer_info";
    public const string NoMovesAdConfigKey = "NoMovesAdConfig";
    public const string ControlDirectionKey = "isControlDirection";
    /// <summary>
    /// Receives stored text that could not be parsed, so that the rebuilt tree does not wipe it
    /// out.
    /// </summary>
    public const string BackupKey = ModelKey + UserInfoModel.BackupSuffix;

    public const string NOTICE_BACK_TO_HALL = "NOTICE_BACK_TO_HALL";
    public const string NOTICE_ON_BINDUSER_FINISH = "NOTICE_ON_BINDUSER_FINISH";
    public const string NOTICE_CLOSE_SHOP = "NOTICE_CLOSE_SHOP";
    public const string NOTICE_OPEN_SHOP = "NOTICE_OPEN_SHOP";
    public const string NOTICE_MOVES_LUCKYSPIN_CONFIG_BACK = "NOTICE_MOVES_LUCKYSPIN_CONFIG_BACK";
    public const string NOTICE_MEDAL_MATCH_CONFIG_BACK = "NOTICE_MEDAL_MATCH_CONFIG_BACK";

    /// <summary>The largest downloaded table that is accepted (characters).</summary>
    public const int MaxDownloadedTableChars = 2 * 1024 * 1024;

    /// <summary>The lives cap used when the configured one cannot work.</summary>
    public const int DefaultMaxLife = 10;

    /// <summary>The groups asked on every return to the hall, in order ("ios_rate" only until answered).</summary>
    public static readonly string[] HallReturnGroups =
    {
        "package", "Life_reduce", "Life_renew_time", "Max_life", "Team_max_life", "Ad_add_moves", "ios_rate",
        "Activity_Level", "Shop_Retime", "outoflives", "outofmoves_luckyspin", "piggy_bank", "StartPopAutoShowLevel",
        "ticket_match_config", "open_chest_config", "OutOfMoveTimer", "daily_ad_reward", "StartGameAd_reward",
        "crown_ad_config", "idlefish_config", "game_fish_config02", "noMovesAd", "game_event_config", "newItem", "crown_layer",
    };

    /// <summary>The groups asked after a successful binding ("idlefish_config" only for a just-created account).</summary>
    public static readonly string[] BindUserGroups =
    {
        "idlefish_config", "game_fish_config02", "game_event_config", "newItem", "open_chest_config", "ControlDirection", "crown_layer",
    };

    /// <summary>
    /// Set at the start of the constructor, so code called during Init can already reach the model;
    /// a later model takes the place of the earlier one.
    /// </summary>
    public static LayerConfigModel? Instance { get; private set; }

    // The group sizes that leave a rocket, a bomb and a disco ball (shared with the board).
    public static int ItemActRocket { get; private set; } = 5;
    /// <summary>
    /// Static, so the sizes outlive a model. SetNewItemConfig changes them and falls back on the
    /// value in force when a rule is unusable.
    /// </summary>
    public static int ItemActBomb { get; private set; } = 7;
    public static int ItemActDisco { get; private set; } = 9;

    /// <summary>
    /// Set when a rating rule arrives and not stored, so the group is asked again after a restart
    /// until it is answered.
    /// </summary>
    private bool _rateIsGetRequest;
    /// <summary>
    /// The new-package values live in memory only; a reply fills them through HandelNewPackageData,
    /// and the tree's "new_package" node is not touched by it.
    /// </summary>
    private bool _newPackageIsOpen;
    private Sprite? _newPackageSprite;
    private string _newPackageWord = "";
    private string _newPackageUrl = "";
    private int _newPackageMaxCount;
    /// <summary>
    /// A clone, so changing an entry here leaves the built-in list intact.
    /// </summary>
    public int[] StartPopShowLevel = (int[])LayerConfigDefaults.StartPopShowLevel.Clone();
    private string _newItemPlanBomb = "";
    private string _newItemPlanRB = "";
    private string _newItemPlanBB = "";
    private string _newItemPlanMix = "";
    /// <summary>
    /// True when the rule in force differs from the built-in 5, 7, 9 with all four plans "1".
    /// </summary>
    private bool _newItemIsNew;

    /// <summary>
    /// Both arguments are ignored: the key is fixed and the data comes from the preference store.
    /// </summary>
    public LayerConfigModel(string? key = null, object? initData = null) : base(ModelKey)
    {
        _ = key;
        _ = initData;
        Instance = this;
        Init();
    }

    /// <summary>Puts the shared values back to their start (tests and a full restart).</summary>
    public static void ResetStatics()
    {
        // The board's own sizes and the lives cap are not put back here; building the next model
        // writes them from its tree.
        Instance = null;
        ItemActRocket = 5;
        ItemActBomb = 7;
        ItemActDisco = 9;
    }

    public JObject? Tree => data as JObject;

    /// <summary>
    /// The given JSON is not taken over; the call only writes the present tree.
    /// </summary>
    public override void UpdateData(JToken? json) => Save();

    // ----- load and store -----

    public void Init()
    {
        // Empty text means a first start. Text that parses is migrated, and text that does not is
        // set aside and replaced by the defaults.
        var text = PlayerPrefs.GetString(ModelKey);
        if (string.IsNullOrEmpty(text))
        {
            data = LayerConfigDefaults.Tree();
        }
        else
        {
            var tree = JsonEx.TryParseObject(text, out var problem);
            if (tree is null)
            {
                // The copy has to be made before the Save further down, which writes the rebuilt
                // tree over the same key; that Save also flushes this entry.
                PlayerPrefs.SetString(BackupKey, text);
                Log.Error($"layer_info is not usable ({text.Length} chars): {problem}; the built-in rules are used and the old text is kept under {BackupKey}");
                data = LayerConfigDefaults.Tree();
            }
            else
            {
                data = tree;
                FixDataForOldUser();
            }
        }

        // Seeds the ad table once from the built-in asset. A table already in the store, perhaps a
        // downloaded one, is left alone.
        if (string.IsNullOrEmpty(PlayerPrefs.GetString(NoMovesAdConfigKey)))
        {
            var table = Resources.Load<TextAsset>(LayerConfigDefaults.NoMovesAdConfigPath)?.Text;
            if (!string.IsNullOrEmpty(table))
            {
                PlayerPrefs.SetString(NoMovesAdConfigKey, table);
                PlayerPrefs.Save();
            }
        }
        // Stores the defaults or the repairs at once, then applies the two rules that other
        // classes read from statics. All of this needs the tree, so it follows the loading above.
        Save();
        ApplyMaxLife();
        SetNewItemConfig();

        var bus = EventManager.Instance;
        // Subscribed last, when the tree is ready, because each of these handlers reads or changes
        // it.
        bus.RegisterListener(NOTICE_BACK_TO_HALL, LayerConfig, this);
        bus.RegisterListener(PlayerLinks.ReplyNotice("profile_rule"), GetServeConfig, this);
        bus.RegisterListener(UserInfoModel.NOTICE_TODAY_TIME_CHANGE, OnChangeDay, this);
        bus.RegisterListener(NOTICE_ON_BINDUSER_FINISH, OnBindUserFinish, this);
    }

    /// <summary>Writes the tree to the preference store and flushes it; the flag is not used.</summary>
    public void Save(bool isNeedViewChange = false)
    {
        _ = isNeedViewChange;
        // Without a tree the stored text stays as it is and is not replaced by nothing.
        if (data is null) return;
        PlayerPrefs.SetString(ModelKey, JsonEx.ToText(data));
        PlayerPrefs.Save();
    }

    public void FixDataForOldUser()
    {
        if (Tree is { } t) LayerConfigDefaults.Migrate(t);
    }

    /// <summary>The lives cap follows "Max_life"; a value below 1 cannot be a cap and the default is used.</summary>
    private void ApplyMaxLife()
    {
        // A missing or unreadable value is expected to come out below 1 and so takes the default.
        // Only the shared cap is set; the tree keeps what it had.
        var cap = GetInt("Max_life");
        if (cap < 1)
        {
            Log.Warning($"Max_life {cap} cannot be a lives cap; {DefaultMaxLife} is used");
            cap = DefaultMaxLife;
        }
        VmConst.HeartData.MaxHeart = cap;
    }

    // ----- requests -----

    public void RequestProfileRule(string type) => PlayerLinks.Send("profile_rule", new JObject { ["group"] = type });

    /// <summary>On every return to the hall: the hall-return groups in order.</summary>
    public void LayerConfig(object? obj)
    {
        // Sends one request for each group and does not wait; the replies arrive singly as
        // notices, so no rule may depend on another having come first.
        foreach (var group in HallReturnGroups)
        {
            if (group == "ios_rate" && _rateIsGetRequest) continue;
            RequestProfileRule(group);
        }
    }

    /// <summary>After a successful binding; the payload tells whether the account was just created.</summary>
    public void OnBindUserFinish(object? obj)
    {
        // Only a boxed true counts as a new account; null or any other payload counts as an
        // existing one.
        var created = obj is true;
        foreach (var group in BindUserGroups)
        {
            if (group == "idlefish_config" && !created) continue;
            RequestProfileRule(group);
        }
    }

    // ----- replies -----

    /// <summary>Stores what a `profile_rule` reply carries, by the keys of its rule and then by its group.</summary>
    public void GetServeConfig(object? obj)
    {
        if (obj is not JObject result || Tree is not { } tree) return;
        var group = JsonEx.GetString(result, "group");
        Log.Debug("LayerDataBack -----------> " + group);
        // Only the first property of "rule_config" is used: its name is the segment and its value
        // the rule. With group "Max_life" and {"A": {"Maxlife": 8}} the segment is "A", the cap
        // becomes 8 and "sn" records "A" under "Max_life".
        if (result["rule_config"] is not JObject config || config.First is not JProperty first) return;
        var seg = first.Name;
        var rule = first.Value;
        if (JsonEx.IsAbsent(rule)) return;

        // The two key-based passes need an object. The group pass runs afterwards for any rule
        // that is not absent, so one reply can be handled by more than one pass.
        if (rule is JObject r)
        {
            ApplyByRuleKey(tree, r, group, seg);
            ApplySecondRuleKey(tree, r, seg);
        }
        ApplyByGroup(tree, rule, group, seg);
        // A final save for branches that changed the tree without a new segment id; SetLayerSN
        // saves only when the id differs.
        Save();
    }

    /// <summary>
    /// At most one branch runs, and the order decides which when a rule carries several known keys.
    /// The stored key, the rule key and the "sn" id often differ, as with "LifeSwitch", "heart" and
    /// "Life_reduce", so check all three when adding a branch.
    /// </summary>
    private void ApplyByRuleKey(JObject tree, JObject r, string group, string seg)
    {
        if (r.ContainsKey("LifeSwitch"))
        {
            tree["heart"] = JsonEx.GetInt(r["LifeSwitch"]);
            SetLayerSN("Life_reduce", seg);
        }
        else if (r.ContainsKey("LifeTime"))
        {
            tree["SelfRecoveryHeart"] = (double)JsonEx.GetFloat(r["LifeTime"]);
            SetLayerSN("Life_renew_time", seg);
        }
        else if (r.ContainsKey("Maxlife"))
        {
            // A cap of 0 or less is logged and the stored one stays. The notice goes out after
            // ApplyMaxLife, so listeners read the cap now in force; the segment is recorded in
            // both cases.
            var cap = JsonEx.GetInt(r["Maxlife"]);
            if (cap < 1) Log.Warning($"Maxlife {cap} cannot be a lives cap; the cap stays {GetInt("Max_life")}");
            else tree["Max_life"] = cap;
            ApplyMaxLife();
            EventManager.Instance.DispatchNotice(HeartHelper.NOTICE_CHANGE_HEART);
            SetLayerSN("Max_life", seg);
        }
        else if (r.ContainsKey("Maxlifebox"))
        {
            tree["Maxlifebox"] = r["Maxlifebox"]!.DeepClone();
            SetLayerSN("Team_max_life", seg);
        }
        else if (r.ContainsKey("AdsFiveMovesTime"))
        {
            tree["addFivemoves"] = r["AdsFiveMovesTime"]!.DeepClone();
            SetLayerSN("Ad_add_moves", seg);
        }
        else if (r.ContainsKey("rate_open"))
        {
            tree["rate_open"] = r["rate_open"]!.DeepClone();
            // Stops LayerConfig from asking for this group again while this model lives.
            _rateIsGetRequest = true;
            SetLayerSN("ios_rate", seg);
        }
        else if (r.ContainsKey("activity"))
        {
            tree["activity"] = r["activity"]!.DeepClone();
            SetLayerSN("Activity_Level", seg);
        }
        else if (r.ContainsKey("Shop_Retime"))
        {
            tree["Shop_Retime"] = r["Shop_Retime"]!.DeepClone();
            SetLayerSN("Shop_Retime", seg);
        }
        else if (r.ContainsKey("outoflives_hascoin"))
        {
            tree["outoflives_hascoin"] = JsonEx.GetBool(r["outoflives_hascoin"]);
            SetLayerSN("outoflives", seg);
        }
        else if (r.ContainsKey("outofmoves_luckyspin"))
        {
            // Not stored in the tree: listeners get the rule through the notice, and only the
            // segment id remains here.
            EventManager.Instance.DispatchNotice(NOTICE_MOVES_LUCKYSPIN_CONFIG_BACK, r["outofmoves_luckyspin"]);
            SetLayerSN("outofmoves_luckyspin", seg);
        }
        else if (group == "package")
        {
            // This branch goes by group, not by key, so a package rule reaches it only if it has
            // none of the keys tested above. The download service gets the rule, and no segment id
            // is recorded.
            CheckServerLevelData(r, "LevelDataSn");
        }
        else if (r.ContainsKey("piggy_bank"))
        {
            tree["piggy_bank"] = r["piggy_bank"]!.DeepClone();
            SetLayerSN("piggy_bank", seg);
        }
        else if (r.ContainsKey("medalMatch"))
        {
            EventManager.Instance.DispatchNotice(NOTICE_MEDAL_MATCH_CONFIG_BACK, r["medalMatch"]);
            SetLayerSN("medal_match", seg);
        }
        else if (r.ContainsKey("pic_url"))
        {
            HandelNewPackageData(r);
            SetLayerSN("new_package", seg);
        }
        else if (r.ContainsKey("StartPopAutoShowLevel"))
        {
            tree["StartPopAutoShowLevel"] = r["StartPopAutoShowLevel"]!.DeepClone();
            SetLayerSN("StartPopAutoShowLevel", seg);
        }
    }

    private void ApplySecondRuleKey(JObject tree, JObject r, string seg)
    {
        if (r.ContainsKey("join_level_limit"))
        {
            // Only an existing node is changed, yet the segment is recorded and the notice sent
            // either way.
            if (tree["ticket_match"] is JObject ticket)
            {
                ticket["is_open"] = JsonEx.GetBool(r["is_open"]);
                ticket["start_level"] = JsonEx.GetInt(r["join_level_limit"]);
            }
            SetLayerSN("ticket_match_config", seg);
            // The hall's button decides its showing on this rule: it may arrive after the hall was built.
            EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TICKET_MATCH_UPDATE_UI);
        }
        else if (r.ContainsKey("OutOfMoveTimer"))
        {
            if (tree["OutOfMoveTimer"] is JObject timer)
            {
                // Each field is converted to its type on the way in, so the node keeps plain
                // booleans and a number whatever form the rule used.
                var src = r["OutOfMoveTimer"];
                timer["hasTimer"] = JsonEx.GetBool(src, "hasTimer");
                timer["closeWindow"] = JsonEx.GetBool(src, "closeWindow");
                timer["second"] = JsonEx.GetInt(src, "second");
            }
            SetLayerSN("OutOfMoveTimer", seg);
        }
        else if (r.ContainsKey("daily_ad_reward"))
        {
            SetDailyAdRewardConfig(r);
            SetLayerSN("daily_ad_reward", seg);
        }
        else if (r.ContainsKey("StartGameAd_reward"))
        {
            // One reply feeds two tree nodes, which the change of day later treats as two separate
            // counters.
            CopyStartAd(tree, "StartGameAd_reward", JsonEx.Get(r, "StartGameAd_reward", "Start_Config"));
            CopyStartAd(tree, "FailGameAd_reward", JsonEx.Get(r, "StartGameAd_reward", "Fail_Config"));
            SetLayerSN("StartGameAd_reward", seg);
        }
        else if (r.ContainsKey("noMovesAd"))
        {
            // A new object is attached as it is, so edits through target reach the tree. Only the
            // four listed keys are overwritten: "local_version" and "hasPlayAdTimes" survive, and
            // the first of these is what the version check compares with.
            if (tree["noMovesAd"] is not JObject target) tree["noMovesAd"] = target = new JObject();
            var src = r["noMovesAd"];
            foreach (var k in new[] { "adConfig", "url", "version", "master" })
                target[k] = JsonEx.Get(src, k)?.DeepClone() ?? JValue.CreateNull();
            // Runs after the copy because it reads the new version and address from the tree.
            CheckAndDownLevelConfig();
            SetLayerSN("noMovesAd", seg);
        }
    }

    private static void CopyStartAd(JObject tree, string key, JToken? src)
    {
        // Four fields are replaced and others stay, such as the "hasPlayAdTimes" counter. A field
        // missing from the rule becomes JSON null, not the old value.
        if (tree[key] is not JObject target) tree[key] = target = new JObject();
        target["adConfig"] = JsonEx.Get(src, "adConfig")?.DeepClone() ?? JValue.CreateNull();
        target["popup_type"] = JsonEx.GetInt(src, "popup_type");
        target["reward_config"] = JsonEx.Get(src, "reward_config")?.DeepClone() ?? JValue.CreateNull();
        target["movesFirst"] = JsonEx.GetBool(src, "movesFirst");
    }

    /// <summary>
    /// Handles groups that are recognised by name. The rule may be something other than an object
    /// here, so branches that need one test for it; an unknown group changes nothing.
    /// </summary>
    private void ApplyByGroup(JObject tree, JToken rule, string group, string seg)
    {
        switch (group)
        {
            case "crown_ad_config":
                // Only keys present in the rule are copied, so a partial rule keeps the other
                // settings and the player's own "user_popup_count".
                if (tree["crown_ad_config"] is not JObject crownAd) tree["crown_ad_config"] = crownAd = LayerConfigDefaults.CrownAdConfig();
                foreach (var k in new[] { "switch", "start_level", "popup_count", "popup_type" })
                    if (JsonEx.Get(rule, k) is { } v) crownAd[k] = v.DeepClone();
                break;
            case "open_chest_config":
                // These values go to the top level of the tree, beside the "local_chest_config"
                // node and not into it.
                tree["starchest_goal"] = JsonEx.GetInt(rule, "starchest_goal");
                tree["levelchest_goal"] = JsonEx.GetInt(rule, "levelchest_goal");
                tree["starchest"] = JsonEx.Get(rule, "starchest")?.DeepClone() ?? JValue.CreateNull();
                tree["levelchest"] = JsonEx.Get(rule, "levelchest")?.DeepClone() ?? JValue.CreateNull();
                tree["masterstar"] = JsonEx.GetInt(rule, "masterstar");
                EventManager.Instance.DispatchNotice(UserInfoModel.NOTICE_USER_INFO_CHANGE);
                SetLayerSN("open_chest_config", seg);
                break;
            case "game_event_config":
                if (rule is JObject ge && ge.ContainsKey("game_event_config"))
                {
                    // The whole rule is stored, wrapper key included, and then passed on to the
                    // event model and the downloader.
                    tree["game_event_config"] = ge.DeepClone();
                    SetGameEventConfig(ge);
                    SetLayerSN("game_event_config", seg);
                }
                break;
            case "newItem":
                if (rule is JObject ni)
                {
                    SetServerNewItemConfig(ni);
                    SetLayerSN("newItem", seg);
                }
                break;
            case "ControlDirection":
                // Stored as text under its own preference key, outside the tree; the Save at the
                // end of GetServeConfig flushes it.
                PlayerPrefs.SetString(ControlDirectionKey, JsonEx.GetBool(rule, "isControlDirection") ? "True" : "False");
                break;
            case "crown_layer":
                // The rule replaces the node whole, and this group records no segment id.
                if (rule is JObject cl) tree["crown_layer"] = cl.DeepClone();
                break;
            case "idlefish_config":
                // The hook is optional: when none is set the rule is dropped, while the segment is
                // still recorded.
                PlayerLinks.AquariumConfig?.Invoke(rule, true);
                SetLayerSN("idlefish_config", seg);
                break;
            case "game_fish_config02":
                if (rule is JObject fish) PlayerLinks.FluidGameConfig?.Invoke(fish);
                SetLayerSN("game_fish_config02", seg);
                break;
        }
    }

    /// <summary>Hands a downloadable item {"version", "url"} with its version key to the level-data download.</summary>
    private static void CheckServerLevelData(JToken item, string key)
    {
        if (Framework.Downloads.Util_DownloadZip.GetInstance() is { } downloads) downloads.CheckServerLevelData(item, key);
        else Log.Warning("level data not checked: no download service (" + key + ")");
    }

    /// <summary>Records under which segment a group's rule arrived; saves only on a change.</summary>
    public void SetLayerSN(string layerKey, string layerSN)
    {
        // With no "sn" object nothing is recorded, and nothing is created.
        if (Tree?["sn"] is not JObject sn) return;
        // Skipping an unchanged id matters because each Save serialises the whole tree, and hall
        // returns ask for many groups at once.
        if (sn[layerKey] is JValue { Type: JTokenType.String } v && (string)v.Value! == layerSN) return;
        sn[layerKey] = layerSN;
        Save();
    }

    public string GetLayerSN(string layerKey) => GetString("sn", layerKey);

    public void SetDailyAdRewardConfig(JToken? json)
    {
        if (Tree?["daily_ad_reward"] is JObject daily)
        {
            // Takes the two rule parts from the reply and leaves the player's counters beside them
            // alone. A part the reply lacks becomes JSON null, so readers must allow for that.
            daily["server_config"] = JsonEx.Get(json, "daily_ad_reward")?.DeepClone() ?? JValue.CreateNull();
            daily["adConfig"] = JsonEx.Get(json, "adConfig")?.DeepClone() ?? JValue.CreateNull();
        }
        Save();
    }

    public void SetGameEventConfig(JToken? config)
    {
        // The two parts are independent: the first goes to the event model, the second to the
        // downloader under its own version key, and either may be missing.
        if (JsonEx.Get(config, "game_event_config") is { } ge) GameEventModel.Instance.SetServerData(ge);
        if (JsonEx.Get(config, "game_event_level_config") is { } lc) CheckServerLevelData(lc, "game_event_level_config");
    }

    /// <summary>Merges a special-item rule key by key, applies it and notes whether it differs from the built-in rule.</summary>
    public void SetServerNewItemConfig(JObject? config)
    {
        if (config is null || Tree is not { } tree) return;
        if (tree["newItem"] is JObject current)
        {
            // Merging keeps keys the rule leaves out: a rule with only "need_bomb" 8 changes that
            // size and keeps the stored rocket and disco sizes.
            foreach (var p in config.Properties()) current[p.Name] = p.Value.DeepClone();
        }
        else
        {
            // The clone has no parent yet, so this same object is attached and the "isNew" written
            // below lands in the tree.
            tree["newItem"] = current = (JObject)config.DeepClone();
        }
        SetNewItemConfig();
        // Must follow SetNewItemConfig, which fills the compared values and also loads the old
        // flag. The comparison uses the sizes in force: a stored "need_rocket" of 1 is refused, 5
        // stays, and the rule can still count as built-in. A rocket size of 4 makes the flag true.
        _newItemIsNew = !(ItemActRocket == 5 && ItemActBomb == 7 && ItemActDisco == 9 &&
            _newItemPlanBomb == "1" && _newItemPlanRB == "1" && _newItemPlanBB == "1" && _newItemPlanMix == "1");
        current["isNew"] = _newItemIsNew;
        Save();
    }

    /// <summary>
    /// Applies the stored special-item rule. A group size below 2 (missing, 0, not a number) would turn every pair
    /// into a special: it keeps the size in force and is logged.
    /// </summary>
    public void SetNewItemConfig()
    {
        // Without a usable node the sizes and plans stay as they are.
        if (Tree?["newItem"] is not JObject item) return;
        ItemActRocket = GroupSize(item, "need_rocket", ItemActRocket);
        ItemActBomb = GroupSize(item, "need_bomb", ItemActBomb);
        ItemActDisco = GroupSize(item, "need_disco", ItemActDisco);
        // The board reads the granted sizes at the next level's start.
        Board.Const.ITEM_ACT_NUM.ROCKET = ItemActRocket;
        Board.Const.ITEM_ACT_NUM.BOMB = ItemActBomb;
        Board.Const.ITEM_ACT_NUM.DISCO = ItemActDisco;
        _newItemPlanBomb = PlanText(item, "plan_bomb");
        _newItemPlanRB = PlanText(item, "plan_rb");
        _newItemPlanBB = PlanText(item, "plan_BB");
        _newItemPlanMix = PlanText(item, "plan_mix");
        _newItemIsNew = JsonEx.GetBool(item, "isNew");
    }

    private static int GroupSize(JObject item, string key, int previous)
    {
        var v = JsonEx.GetInt(item, key);
        // With 6 in the rule and 5 in force the result is 6; with 1 it stays 5. The tree keeps the
        // refused number, so the warning comes back at the next load.
        if (v >= 2) return v;
        Log.Warning($"newItem {key} {JsonEx.ToText(item[key])} is not a group size; {previous} stays");
        return previous;
    }

    /// <summary>
    /// An absent plan gives an empty text, which differs from "1" and so makes a newly merged rule
    /// count as changed.
    /// </summary>
    private static string PlanText(JObject item, string key) => JsonEx.IsAbsent(item[key]) ? "" : JsonEx.GetString(item[key]);

    /// <summary>Takes the new-player package rule into memory and fetches its picture.</summary>
    public void HandelNewPackageData(JObject packData)
    {
        // The values are taken even for a closed package; only the picture fetch depends on the
        // open flag.
        _newPackageIsOpen = JsonEx.GetBool(packData, "is_open");
        _newPackageWord = JsonEx.GetString(packData, "word");
        var link = JsonEx.GetString(packData, "download_url");
        // A refused link is emptied and the rest of the package is still used.
        if (link.Length > 0 && !IsWebAddress(link))
        {
            Log.Warning($"new package link refused: not an http or https address ({link.Length} chars)");
            link = "";
        }
        _newPackageUrl = link;
        _newPackageMaxCount = JsonEx.GetInt(packData, "pupop_up");
        if (!_newPackageIsOpen) return;
        var picture = JsonEx.GetString(packData, "pic_url");
        // A refused picture address ends only the fetch: the package stays open with whatever
        // picture was there before.
        if (!IsWebAddress(picture))
        {
            Log.Warning("down load new package Image fail not an http or https address");
            return;
        }
        if (Framework.Downloads.Util_DownloadZip.GetInstance() is not { } downloads)
        {
            Log.Warning("down load new package Image fail no download service");
            return;
        }
        downloads.DownLoadImage(picture, 640, 700,
            sprite =>
            {
                // Set only on success, so a failed fetch leaves the earlier picture in place.
                _newPackageSprite = sprite;
                Log.Debug("down load new package Image success");
            },
            error => Log.Warning("down load new package Image fail " + error));
    }

    /// <summary>
    /// Fetches the out-of-moves ad table when its version changed. The table is stored, and its version advanced,
    /// only when the text arrived, fits the size cap and parses as a JSON object; otherwise the old table and
    /// version stay and the next reply tries again.
    /// </summary>
    public void CheckAndDownLevelConfig()
    {
        var version = GetString("noMovesAd", "version");
        var local = GetString("noMovesAd", "local_version");
        // No version means nothing to fetch, and equal versions mean the stored table is current.
        // With "7" offered and "6" stored the fetch starts; once it succeeds "local_version" is
        // "7" and the same rule stops here.
        if (version.Length == 0 || version == local) return;
        var url = GetString("noMovesAd", "url");
        if (!IsWebAddress(url))
        {
            Log.Warning($"noMovesAd table address refused: not an http or https address ({url.Length} chars)");
            return;
        }
        if (Framework.Downloads.Util_DownloadZip.GetInstance() is not { } downloads)
        {
            Log.Warning("noMovesAd table not fetched: no download service");
            return;
        }
        // The callback may run after another reply has changed the tree, so it records the version
        // this address was fetched for and not the one then in the tree.
        var captured = version;
        downloads.DownConfigData(url, text =>
        {
            if (string.IsNullOrEmpty(text)) return;
            // The length is a string's character count, not bytes; the cap is 2,097,152.
            if (text.Length > MaxDownloadedTableChars)
            {
                Log.Warning($"noMovesAd table refused: {text.Length} chars is above the cap");
                return;
            }
            if (JsonEx.TryParseObject(text) is null)
            {
                Log.Warning($"noMovesAd table refused: the download ({text.Length} chars) is not a JSON object; version {local} stays");
                return;
            }
            Log.Debug("noMovesAd------: newVersion:" + captured + " + url: " + url);
            // The node is looked up again because it may have been replaced while the download
            // ran.
            if (Tree?["noMovesAd"] is JObject noMoves) noMoves["local_version"] = captured;
            Save();
            PlayerPrefs.SetString(NoMovesAdConfigKey, text);
            PlayerPrefs.Save();
        });
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>A new local day: the daily ad counters start again.</summary>
    public void OnChangeDay(object? obj)
    {
        if (Tree is not { } tree) return;
        // The counters go back to their start of day while the ad rules in the same nodes stay.
        if (tree["daily_ad_reward"] is JObject daily)
        {
            if (daily["daily_ad_other"] is not JObject other) daily["daily_ad_other"] = other = new JObject();
            other["day_time"] = GlobalFunc.CurrentLocalDays();
            // Counts day-change notices, not days elapsed: 3 becomes 4 even when the player was
            // away for a week.
            other["day"] = JsonEx.GetInt(other, "day") + 1;
            other["times"] = 1;
            other["popup_count"] = 0;
            daily["hasPlayAdTimes"] = 0;
        }
        if (tree["StartGameAd_reward"] is JObject start)
        {
            start["hasPlayAdTimes"] = 0;
            if (tree["FailGameAd_reward"] is JObject fail) fail["hasPlayAdTimes"] = 0;
        }
        // Adds the counter when the node has none; the built-in or served rule need not contain
        // it.
        if (tree["noMovesAd"] is JObject noMoves) noMoves["hasPlayAdTimes"] = 0;
        Save();
    }
}
