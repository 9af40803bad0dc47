/*
 * Keeps the counters and rules for ads as one JSON tree that is loaded from the preferences,
 * changed in place and written back as text. The constructor runs Init, which takes the stored
 * tree or builds a fresh one, brings a stored tree up to the present layout, and only then
 * registers the notice listeners. The Add methods raise the counters as ads are used, and the
 * notice for a new day zeroes the counts of today. Returning to the hall, or a confirmed charge,
 * sends a rule request; its reply comes back as a notice and may replace "displayConfig" as a
 * whole. Readers go through the tree on each call, because the reset and the reply swap whole
 * objects inside it.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player.Analytics;

namespace TileBlast.Player.Ads;

/// <summary>
/// What the ad controller needs to decide whether an ad may show at a placement: the display rule of the player's
/// segment (rule group "ad_config"), today's ads per placement, the days each main placement was used and the
/// reward tables, stored under "ads_config".
/// </summary>
public sealed class AdsConfigModel : BaseModel
{
    public const string ModelKey = "ads_config";
    /// <summary>
    /// A second unusable text overwrites the first one kept here.
    /// </summary>
    public const string BackupKey = ModelKey + UserInfoModel.BackupSuffix;
    public const string RewardConfigPath = "Configs/ADRewardConfig";
    public const string RuleGroup = "ad_config";

    /// <summary>The placements counted in a fresh tree, in order.</summary>
    public static readonly string[] PlayTimeKeys =
    {
        "sideLevelOpen", "sideLevelRetry", "SideLevelLastFive", "SideLevelFirstMove", "SideLevelSurpriseBox", "SideLittlePlane",
        "MainStartWindow", "MainSuccessWindow", "MainFailWindow", "MainAddMovesWindow", "MainSurpriseBox", "MainLivesWindow",
        "MainDailyGift", "MainChestDouble", "MainDailyDouble", "MainLastFive", "MainFirstMove", "MainQuilloSkill", "MainLittlePlane",
        "MainSuccessWindowInfo", "SideLevelSuccessWindowInfo", "RedBagInfo", "OpenScreen", "MainBannerStart", "MainBannerFail",
        "MainBannerSuccess", "SideBannerStart", "SideBannerFail", "SideBannerSuccess", "MainBannerMoves", "SideBannerMoves",
        "RedpaperBannerHW",
    };

    /// <summary>The main placements whose days of use are counted.</summary>
    public static readonly string[] MainDayKeys =
    {
        "MainStartWindow", "MainSuccessWindow", "MainFailWindow", "MainAddMovesWindow", "MainSurpriseBox", "MainLivesWindow",
        "MainDailyGift", "MainChestDouble", "MainDailyDouble", "MainLastFive", "MainFirstMove",
    };

    /// <summary>
    /// The first seven entries, "MainStartWindow" to "MainDailyGift". The slice depends on the
    /// order of MainDayKeys, and static fields initialise in textual order, so this field must stay
    /// below that array.
    /// </summary>
    private static readonly string[] FirstSevenMainKeys = MainDayKeys[..7];

    /// <summary>
    /// Both arguments are ignored: the key is fixed, and the content comes from the preferences or
    /// the bundled resource.
    /// </summary>
    public AdsConfigModel(string? key = null, object? initData = null) : base(ModelKey)
    {
        _ = key;
        _ = initData;
        Init();
    }

    /// <summary>
    /// Null when the data is not a JSON object; the notice handlers then leave the data alone.
    /// </summary>
    public JObject? Tree => data as JObject;

    /// <summary>The model in the registry, or null.</summary>
    public static AdsConfigModel? Current => ModelManager.Instance.GetModel<AdsConfigModel>();

    /// <summary>Only saves: the tree is changed in place by its readers.</summary>
    public override void UpdateData(JToken? json) => Save(false);

    // ----- load -----

    public void Init()
    {
        var text = PlayerPrefs.GetString(ModelKey);
        JObject? stored = null;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                // Valid JSON of another kind, such as "[1]", is turned into a JsonReaderException,
                // which derives from JsonException, so it takes the same backup path as broken
                // text.
                stored = JsonEx.Parse(text) as JObject ?? throw new JsonReaderException("not a JSON object");
            }
            catch (JsonException e)
            {
                // Must come before the Save below, which overwrites the text under ModelKey.
                PlayerPrefs.SetString(BackupKey, text);
                Log.Error($"ads_config is not usable ({text.Length} chars): {e.Message}; a fresh tree is used and the old text is kept under {BackupKey}");
            }
        }
        if (stored is null)
        {
            data = FreshTree();
            Save(false);
        }
        else
        {
            data = stored;
            // A failed step stops the migration but not the start: the stored tree stays in use
            // with the steps done so far. Nothing is saved here, so the additions reach the
            // preferences with the next Save.
            try
            {
                FixDataForOldPlayer();
            }
            catch (InvalidDataException e)
            {
                Log.Error("adsConfig: data error: " + e.Message);
            }
        }

        // Registered last, so that a handler finds the tree already in place.
        var bus = EventManager.Instance;
        bus.RegisterListener(VmConst.Event.NOTICE_TODAY_TIME_CHANGE, ResetHasPlayAdsTimes, this);
        bus.RegisterListener(VmConst.Event.NOTICE_BACK_TO_HALL, SetConfigFromServer, this);
        bus.RegisterListener(VmConst.Event.NOTICE_CHAGRE_RESULT_CONFIRM, OnChargeConfirm, this);
        bus.RegisterListener(PlayerLinks.ReplyNotice("profile_rule"), OnConfigDataBack, this);
    }

    private static JObject? RewardResource()
    {
        var asset = UserInfoModel.LoadAsset(RewardConfigPath);
        return asset;
    }

    /// <summary>
    /// Builds a new object on each call, so the counters made from the same key list do not share
    /// one.
    /// </summary>
    private static JObject Zeros(IEnumerable<string> keys)
    {
        var o = new JObject();
        foreach (var k in keys) o[k] = 0;
        return o;
    }

    private static JObject SurprisedBox() => new() { ["isad"] = 1, ["id"] = 1, ["count"] = 20, ["multiple"] = 1, ["seconds"] = 0 };

    private static JObject FreshTree()
    {
        // When the resource yields no "reward" or "display" part, the rewards become an empty
        // object and the display rule a JSON null. The clones keep later changes to the tree out
        // of the resource's own tokens.
        var resource = RewardResource();
        return new JObject
        {
            ["ad_sn"] = "",
            ["hasPlayTimes"] = Zeros(PlayTimeKeys),
            ["todayTime"] = 0,
            ["mainADRewardVersion"] = "0",
            ["mainAdOpenLevel"] = 10,
            ["mainDayTimes"] = Zeros(MainDayKeys),
            ["mainOpenDays"] = Zeros(MainDayKeys),
            ["mainADRewardConfig"] = JsonEx.Get(resource, "reward")?.DeepClone() ?? new JObject(),
            ["displayConfig"] = JsonEx.Get(resource, "display", "noad_free")?.DeepClone() ?? JValue.CreateNull(),
            ["SurprisedBox"] = SurprisedBox(),
        };
    }

    /// <summary>The object under a key; a missing one ends the migration (the steps left run on a later start).</summary>
    private static JObject Need(JObject? parent, string key, string where) =>
        parent?[key] as JObject ?? throw new InvalidDataException($"{where} has no {key}");

    /// <summary>
    /// Keeps a value that is present, unlike Set below, which overwrites. Choose between them by
    /// whether a running count may be lost.
    /// </summary>
    private static void ZeroIfMissing(JObject o, params string[] keys)
    {
        foreach (var k in keys)
            if (!o.ContainsKey(k)) o[k] = 0;
    }

    private static void Set(JObject o, int value, params string[] keys)
    {
        foreach (var k in keys) o[k] = value;
    }

    /// <summary>Adds what older stored trees lack, in order; values present are kept.</summary>
    public void FixDataForOldPlayer()
    {
        // The order matters: the first block creates "mainDayTimes", which the later steps
        // require. Several blocks use one key as the mark that a whole group was added. A tree
        // without "mainAdOpenLevel" starts with 7 day keys, then gains 2 with "sideLevelOpen", 3
        // with "MainChestDouble" and 2 with "MainFirstMove", 14 in all.
        if (Tree is not { } t) return;
        if (!t.ContainsKey("ad_sn")) t["ad_sn"] = "";
        if (t["SurprisedBox"] is not JObject box) t["SurprisedBox"] = box = new JObject { ["isad"] = 1, ["id"] = 1, ["count"] = 20, ["multiple"] = 1 };
        if (!box.ContainsKey("seconds")) box["seconds"] = 0;

        if (!t.ContainsKey("mainAdOpenLevel"))
        {
            t["mainADRewardVersion"] = "0";
            t["mainAdOpenLevel"] = 10;
            // Throws when "hasPlayTimes" is missing, before the day counters below are created.
            Set(Need(t, "hasPlayTimes", "ads_config"), 0, FirstSevenMainKeys);
            // Only seven keys on purpose of the checks below: the absent "MainChestDouble" and
            // "MainFirstMove" make their blocks run and fill in the matching start levels and
            // limits too.
            t["mainDayTimes"] = Zeros(FirstSevenMainKeys);
            t["mainOpenDays"] = Zeros(FirstSevenMainKeys);
            var resource = RewardResource();
            t["mainADRewardConfig"] = JsonEx.Get(resource, "reward")?.DeepClone() ?? new JObject();
            t["displayConfig"] = JsonEx.Get(resource, "display", "noad_free")?.DeepClone() ?? JValue.CreateNull();
        }

        var dayTimes = Need(t, "mainDayTimes", "ads_config");
        if (!dayTimes.ContainsKey("sideLevelOpen"))
        {
            Set(dayTimes, 0, "sideLevelOpen", "SideStartWindowToday");
            Set(Need(t, "mainOpenDays", "ads_config"), 0, "sideLevelOpen", "SideStartWindowToday");
        }

        if (JsonEx.Get(t, "displayConfig", "switch") is JObject sw) ZeroIfMissing(sw, "MainInfoSwitch", "MasterInfoSwitch", "SideInfoSwitch");
        else Log.Info("adsConfig: data no displayConfig switch");

        // Has no guard, so these four counts return to 0 each time a stored tree is loaded, not
        // just on a new day.
        if (t["hasPlayTimes"] is JObject everyStart) Set(everyStart, 0, "MainSuccessWindowInfo", "SideLevelSuccessWindowInfo", "RedBagInfo", "SideLevelSurpriseBox");

        if (!dayTimes.ContainsKey("MainChestDouble"))
        {
            Set(dayTimes, 0, "MainChestDouble", "MainDailyDouble", "MainLastFive");
            if (t["hasPlayTimes"] is JObject h) Set(h, 0, "MainChestDouble", "MainDailyDouble", "MainLastFive", "SideLevelLastFive");
            else Log.Info("adsConfig: data no hasPlayTimes ");
            if (t["mainOpenDays"] is JObject o) Set(o, 0, "MainChestDouble", "MainDailyDouble", "MainLastFive");
            else Log.Info("adsConfig: data no mainOpenDays ");
            if (t["displayConfig"] is JObject display)
            {
                // Overwrites start levels that the rule already carries, including those just
                // copied from the resource.
                if (display["startLevel"] is JObject start) Set(start, 10, "MainChestDouble", "MainDailyDouble", "MainLastFive", "SideLevelLastFive");
                else Log.Info("adsConfig: data no displayConfig startLevel");
                if (display["maxAdsTimes"] is JObject max)
                {
                    Set(max, 10, "MainChestDouble", "MainDailyDouble", "MainLastFive", "SideLevelLastFive");
                    // Unlike the four limits above, an existing limit for this placement is kept.
                    if (!max.ContainsKey("SideLevelSurpriseBox")) max["SideLevelSurpriseBox"] = 5;
                }
                else Log.Info("adsConfig: data no displayConfig maxAdsTimes");
            }
            else Log.Info("adsConfig: data no displayConfig ");
        }

        if (!dayTimes.ContainsKey("MainFirstMove"))
        {
            Set(dayTimes, 0, "MainFirstMove", "SideLevelFirstMove");
            if (t["hasPlayTimes"] is JObject h) Set(h, 0, "MainFirstMove", "SideLevelFirstMove");
            if (t["mainOpenDays"] is JObject o) Set(o, 0, "MainFirstMove", "SideLevelFirstMove");
            if (t["displayConfig"] is JObject display)
            {
                if (display["startLevel"] is JObject start) Set(start, 10, "MainFirstMove", "SideLevelFirstMove");
                if (display["maxAdsTimes"] is JObject max) Set(max, 10, "MainFirstMove", "SideLevelFirstMove");
                // Need throws when the rule has no object for the placement; Init logs it, and the
                // steps below do not run in that start.
                Need(display, "MainFirstMove", "displayConfig")["hold_time"] = 2;
                Need(display, "SideLevelFirstMove", "displayConfig")["hold_time"] = 2;
            }
        }

        if (t["hasPlayTimes"] is not JObject plays)
        {
            Log.Error("adsConfig: data no hasPlayTimes");
            return;
        }
        // The open-screen and banner counters must exist, since AddOpenScreenUseTime and
        // AddBannerUseTime ignore a placement that has no key here.
        ZeroIfMissing(plays, "OpenScreen", "MainQuilloSkill");
        if (!plays.ContainsKey("MainLittlePlane")) Set(plays, 0, "MainLittlePlane", "SideLittlePlane");
        if (!plays.ContainsKey("MainBannerStart"))
            Set(plays, 0, "MainBannerStart", "MainBannerFail", "MainBannerSuccess", "SideBannerStart", "SideBannerFail", "SideBannerSuccess");
        if (!plays.ContainsKey("MainBannerMoves")) Set(plays, 0, "MainBannerMoves", "SideBannerMoves");
        ZeroIfMissing(plays, "RedpaperBannerHW");
    }

    public void Save(bool isNeedViewChange)
    {
        _ = isNeedViewChange;
        // With no data nothing is written, so the text already stored survives.
        if (data is null) return;
        PlayerPrefs.SetString(ModelKey, JsonEx.ToText(data));
        PlayerPrefs.Save();
    }

    // ----- values -----

    public string AD_SN
    {
        get => GetString("ad_sn");
        set
        {
            if (Tree is { } t) t["ad_sn"] = value ?? "";
        }
    }

    /// <summary>The coins of the daily coin ad: the first entry of "MainDailyGift"'s default rewards ("15" when there is none).</summary>
    public string MainDailyGiftCoin
    {
        get
        {
            // The player's own reward table comes first; the bundled one is consulted only when
            // that list is missing or empty.
            var list = GetValue("mainADRewardConfig", "MainDailyGift", "default") as JArray;
            if (list is not { Count: > 0 })
            {
                list = JsonEx.Get(RewardResource(), "reward", "MainDailyGift", "default") as JArray;
                Save(false);
            }
            return list is { Count: > 0 } ? JsonEx.GetString(list[0], "count") : "15";
        }
    }

    private JObject? PlayTimes => GetValue("hasPlayTimes") as JObject;

    /// <summary>
    /// A name without a mapping is used as it stands.
    /// </summary>
    private static string MapPlacement(string name) => VmConst.WindowAdMap.TryGetValue(name, out var mapped) ? mapped : name;

    /// <summary>One ad of a main placement: today's count, and a new day of use when it is the first today.</summary>
    public void AddUseTime(string type)
    {
        // All three counters are needed; if one is missing, none is changed.
        if (PlayTimes is not { } plays || GetValue("mainDayTimes") is not JObject days || GetValue("mainOpenDays") is not JObject open)
        {
            Log.Error("adsConfig: AddUseTime without the counters: " + type);
            return;
        }
        plays[type] = JsonEx.GetInt(plays[type]) + 1;
        var today = GlobalFunc.CurrentLocalDays();
        // "mainDayTimes" holds the number of the last day of use, not a count. With 99 stored and
        // today 100, the day becomes 100 and "mainOpenDays" rises by 1; a second ad finds 100 <
        // 100 false and raises only today's count. A clock set back adds no day.
        if (JsonEx.GetInt(days[type]) < today)
        {
            days[type] = today;
            open[type] = JsonEx.GetInt(open[type]) + 1;
        }
        Save(false);
    }

    public void AddIncentiveUseTime(string type)
    {
        if (PlayTimes is not { } plays) return;
        // A placement not yet in the tree is accepted and starts counting from 0.
        if (!plays.ContainsKey(type)) plays[type] = 0;
        plays[type] = JsonEx.GetInt(plays[type]) + 1;
        Save(false);
    }

    public void AddInsertUseTime(string type)
    {
        if (PlayTimes is not { } plays) return;
        plays[type] = JsonEx.GetInt(plays[type]) + 1;
        Save(false);
    }

    public void AddOpenScreenUseTime()
    {
        if (PlayTimes is not { } plays || !plays.ContainsKey("OpenScreen")) return;
        var v = JsonEx.GetInt(plays["OpenScreen"]) + 1;
        plays["OpenScreen"] = v;
        Log.Info("OpenScreen AD use time + 1 , now time : " + v.ToString(CultureInfo.InvariantCulture));
        Save(false);
    }

    public void AddBannerUseTime(string pos)
    {
        pos = MapPlacement(pos);
        // Checked after the mapping, so the mapped name must have a counter; an unknown one is
        // dropped without a log entry.
        if (PlayTimes is not { } plays || !plays.ContainsKey(pos)) return;
        var v = JsonEx.GetInt(plays[pos]) + 1;
        plays[pos] = v;
        Log.Info("Banner AD use time + 1 , now time : " + v.ToString(CultureInfo.InvariantCulture) + " ,, " + pos);
        Save(false);
    }

    public int GetAdStartLevel(string adPos)
    {
        adPos = MapPlacement(adPos);
        var display = GetValue("displayConfig");
        // Without a display rule, placements start at level 10.
        if (JsonEx.IsAbsent(display)) return 10;
        return JsonEx.GetInt(display, "startLevel", adPos);
    }

    // ----- notices -----

    /// <summary>A new local day: every placement's count of today returns to 0 (days of use are kept).</summary>
    public void ResetHasPlayAdsTimes(object? _)
    {
        if (Tree is not { } t) return;
        // The names are taken from the current object, so placements added by migration or by
        // first use are kept. A new object replaces the old one, so a reference held from before
        // no longer counts.
        if (t["hasPlayTimes"] is JObject plays) t["hasPlayTimes"] = Zeros(plays.Properties().Select(p => p.Name).ToList());
        t["todayTime"] = GlobalFunc.CurrentLocalDays();
        Save(false);
    }

    /// <summary>
    /// Only sends the request; the answer arrives later in OnConfigDataBack through the reply
    /// notice.
    /// </summary>
    public void SetConfigFromServer(object? _) => PlayerLinks.Send("profile_rule", new JObject { ["group"] = RuleGroup });

    public void OnChargeConfirm(object? obj)
    {
        // Reacts only to a boxed true; null, false or another type is ignored.
        if (obj is true) SetConfigFromServer(null);
    }

    /// <summary>A rule reply of the group "ad_config": a true rule with "maxAdsTimes" becomes the display rule.</summary>
    public void OnConfigDataBack(object? json)
    {
        if (json is not JObject reply || Tree is not { } t) return;
        // Replies for other rule groups arrive under the same notice and must not touch the ad
        // rule.
        if (JsonEx.GetString(reply, "group") != RuleGroup) return;
        // Only the first property of "rule_result" is considered. With {"a": true} the segment is
        // "a", and its rule is read from "rule_config" under "a"; an empty or missing result gives
        // "" and the present rule stays.
        var seg = reply["rule_result"] is JObject result && result.First is JProperty first ? first.Name : "";
        var config = reply["rule_config"];
        if (seg.Length > 0 && JsonEx.GetBool(reply, "rule_result", seg) && JsonEx.Get(config, seg) is JObject rule && rule.ContainsKey("maxAdsTimes"))
        {
            // Compared before AD_SN is assigned, so the analytics event is sent only when the
            // segment really changes.
            if (seg != AD_SN) BIClientLog.GAME_AD_LAYER_CHANGE(seg);
            AD_SN = seg;
            (ModelManager.Instance.GetModel<LayerConfigModel>() ?? LayerConfigModel.Instance)?.SetLayerSN(RuleGroup, seg);
            // Replaces the whole rule instead of merging, so entries that only the old rule had
            // are gone.
            t["displayConfig"] = rule.DeepClone();
        }
        Save(false);
    }
}
