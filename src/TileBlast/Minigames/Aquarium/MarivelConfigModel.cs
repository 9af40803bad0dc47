/*
 * Loads the aquarium's settings and the player's fish, works out and pays pearl rewards for won
 * levels, counts fish bought and sold, and orders the shop. Creating the model runs Init, which
 * reads the configuration from PlayerPrefs or the packaged asset, then the player's counts from
 * the current user record. Reward and shop methods work on those two in-memory objects; the fish
 * methods and the day-change handler write the counts back to the record straight away. Day-change
 * resets happen only once RegisterListener has been called, since Init does not call it. Callers
 * check eligibility, prices and limits themselves before paying a reward or adding a fish.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;

namespace TileBlast.Minigames.Aquarium;

/// <summary>One kind of fish on sale in the aquarium shop.</summary>
public sealed class FishShopItem
{
    public int fishID;
    public string fishName = "";

    /// <summary>The name as the player reads it: the word table's for the fish, else the name the configuration gives.</summary>
    public string ShownName => Framework.Localisation.Word.GetWord(NameKey(fishID)) is { Length: > 0 } word ? word : fishName;

    /// <summary>The word-table key of a fish's name in the player's language.</summary>
    public static string NameKey(int fishId) => "Fish_name_" + fishId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// The shop sorts the fish as locked while the player's current level is below this; at exactly
    /// this level it is unlocked.
    /// </summary>
    public int unLockLevel;
    public int price;
    /// <summary>The most fish of this id the player may own at once.</summary>
    public int buyTimes;
    public int salePrice;
}

/// <summary>The aquarium configuration: one field per document key; a missing key reads as 0, false or empty.</summary>
public sealed class MarivelConfig
{
    /// <summary>
    /// Gates CheckCanGetLevelReward only; GetLevelReward and AddLevelReward do not look at it.
    /// </summary>
    public bool isOpen;
    /// <summary>
    /// These initial values hold only until ParseConfig runs, which Init does at once; a key absent
    /// from the document then gives 0, not the 10 here.
    /// </summary>
    public int startLevel = 10;
    /// <summary>
    /// Master stages between two pearl rewards; 0 turns master rewards off in
    /// CheckCanGetLevelReward.
    /// </summary>
    public int masterSpace = 10;
    public int masterReward = 100;
    public int[] starReward = [0, 0, 0];
    public int adTimes = 5;
    public int adReward = 500;
    public int coinTimes = 5;
    public int coinCost = 600;
    public int coinReward = 500;
    public int startPearl = 200;
    public List<FishShopItem> FishShopItems = new();
    /// <summary>Main level to the pearls paid for winning it, in document order.</summary>
    public Dictionary<int, int> LevelRewardDic = new();
}

/// <summary>
/// The aquarium's model: its configuration (stored under "marivel", else the packaged default) and the player's
/// aquarium data (fish owned, pearl purchases today) kept in the player record at "server"."marivel".
/// </summary>
public sealed class MarivelConfigModel : Singleton<MarivelConfigModel>
{
    /// <summary>
    /// Names both the PlayerPrefs entry and the node under "server" in the player record, so
    /// changing it loses sight of both stored copies.
    /// </summary>
    public const string KEY = "marivel";
    public const string DefaultConfigPath = "Configs/MarivelConfig";
    public const int BI_MARIVEL_PEARL_COUNT_CHANGE = 204361186;
    public const int BI_MARIVEL_FISH_COUNT_CHANGE = 204361187;

    /// <summary>The player's aquarium data.</summary>
    public sealed class UserData
    {
        public Dictionary<int, int> FishCountDic = new();
        public int hasAdTimes;
        public int hasCoinTimes;
    }

    /// <summary>
    /// ParseConfig fills this object in place, while Init replaces it, so a reference held across
    /// Init goes stale.
    /// </summary>
    public MarivelConfig config = new();
    public UserData userData = new();
    private UserInfoModel? _userInfo;

    public MarivelConfigModel() => Init();

    /// <summary>Forgets the model (tests and a full restart); the next use makes it again.</summary>
    public static void ResetInstance()
    {
        if (HasInstance) Instance.Clear();
    }

    /// <summary>
    /// Follows UserInfoModel.Current when the record is swapped, so saves go to the current one. It
    /// does not reload userData; ParseUserData has to be called for that.
    /// </summary>
    private UserInfoModel? Record => _userInfo is { } u && ReferenceEquals(u, UserInfoModel.Current) ? u : _userInfo = UserInfoModel.Current;

    public void Init()
    {
        var text = PlayerPrefs.GetString(KEY, "");
        string? problem = null;
        var document = text.Length > 0 ? JsonEx.TryParseObject(text, out problem) : null;
        // Only text that is present but unreadable is reported; an empty entry is the normal case
        // of nothing stored.
        if (text.Length > 0 && document is null)
            Log.Refused("aquarium", $"the stored configuration ({text.Length} characters) does not parse ({problem}); the packaged one is used");
        // With neither a stored nor a packaged document, the empty object makes every setting 0,
        // false or empty, which leaves level rewards closed.
        document ??= UserInfoModel.LoadAsset(DefaultConfigPath) ?? new JObject();
        config = new MarivelConfig();
        userData = new UserData();
        // Not saved, so the packaged default is not copied into PlayerPrefs, where it would take
        // precedence over the asset on later starts.
        ParseConfig(document, false);
        ParseUserData();
    }

    public void RegisterListener() =>
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_TODAY_TIME_CHANGE, OnTodayTimeChange, this);

    private void OnTodayTimeChange(object? _)
    {
        userData.hasAdTimes = 0;
        userData.hasCoinTimes = 0;
        SaveUserData();
    }

    // ----- configuration -----

    public void ParseConfig(JToken? document, bool needSave)
    {
        var c = config;
        c.isOpen = JsonEx.GetBool(document, "is_open");
        c.startLevel = JsonEx.GetInt(document, "start_level");
        c.masterSpace = JsonEx.GetInt(document, "master_space");
        c.masterReward = JsonEx.GetInt(document, "master_reward");
        c.starReward = JsonEx.Get(document, "star_reward") is JArray stars ? stars.Select(JsonEx.GetInt).ToArray() : [];
        c.adTimes = JsonEx.GetInt(document, "pearl", "ad_times");
        c.adReward = JsonEx.GetInt(document, "pearl", "ad_reward");
        c.coinTimes = JsonEx.GetInt(document, "pearl", "coin_times");
        c.coinCost = JsonEx.GetInt(document, "pearl", "coin_cost");
        c.coinReward = JsonEx.GetInt(document, "pearl", "coin_reward");
        c.startPearl = JsonEx.GetInt(document, "start_pearl");
        c.FishShopItems = new List<FishShopItem>();
        if (JsonEx.Get(document, "fish_shop") is JArray shop)
            foreach (var e in shop)
                c.FishShopItems.Add(new FishShopItem
                {
                    fishID = JsonEx.GetInt(e, "fish_id"),
                    fishName = JsonEx.GetString(e, "fish_name"),
                    unLockLevel = JsonEx.GetInt(e, "unlock_level"),
                    price = JsonEx.GetInt(e, "price"),
                    buyTimes = JsonEx.GetInt(e, "buy_times"),
                    salePrice = JsonEx.GetInt(e, "sale_price"),
                });
        c.LevelRewardDic = new Dictionary<int, int>();
        // Levels and counts are paired by index up to the shorter array: levels [5, 8, 12] with
        // counts [20, 30] give 5 to 20 and 8 to 30, and 12 pays nothing. If either array is
        // missing the table stays empty.
        if (JsonEx.Get(document, "reward_level") is JArray levels && JsonEx.Get(document, "reward_count") is JArray counts)
            // A level listed twice pays the count of its last entry.
            for (var i = 0; i < counts.Count && i < levels.Count; i++) c.LevelRewardDic[JsonEx.GetInt(levels[i])] = JsonEx.GetInt(counts[i]);
        if (needSave) SaveConfig();
    }

    /// <summary>
    /// Writes the keys ParseConfig reads, so a new setting must be added to both. Empty lists are
    /// left out and read back as empty.
    /// </summary>
    public JObject ConfigToJsonData()
    {
        var c = config;
        var o = new JObject
        {
            ["is_open"] = c.isOpen,
            ["start_level"] = c.startLevel,
            ["master_space"] = c.masterSpace,
            ["master_reward"] = c.masterReward,
        };
        if (c.starReward.Length > 0) o["star_reward"] = new JArray(c.starReward);
        o["start_pearl"] = c.startPearl;
        o["pearl"] = new JObject
        {
            ["ad_times"] = c.adTimes,
            ["ad_reward"] = c.adReward,
            ["coin_times"] = c.coinTimes,
            ["coin_cost"] = c.coinCost,
            ["coin_reward"] = c.coinReward,
        };
        if (c.FishShopItems.Count > 0)
            o["fish_shop"] = new JArray(c.FishShopItems.Select(f => new JObject
            {
                ["fish_id"] = f.fishID,
                ["fish_name"] = f.fishName,
                ["unlock_level"] = f.unLockLevel,
                ["price"] = f.price,
                ["buy_times"] = f.buyTimes,
                ["sale_price"] = f.salePrice,
            }));
        if (c.LevelRewardDic.Count > 0)
        {
            // Keys and Values of an unchanged dictionary enumerate in the same order, which keeps
            // each level at the index of its count.
            o["reward_level"] = new JArray(c.LevelRewardDic.Keys);
            o["reward_count"] = new JArray(c.LevelRewardDic.Values);
        }
        return o;
    }

    // ----- user data -----

    public void ParseUserData()
    {
        // Cleared first so that fish absent from the record do not survive a reload; without a
        // record the counts end up empty and both purchase counters 0.
        userData.FishCountDic.Clear();
        var node = JsonEx.Get(Record?.data, "server", KEY);
        if (JsonEx.Get(node, "fish") is JObject fish)
            foreach (var p in fish.Properties())
            {
                // NumberStyles.None accepts digits only, so "7" is read while "-7", " 7" and
                // numbers too large for an int are skipped and logged.
                if (int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) userData.FishCountDic[id] = JsonEx.GetInt(p.Value);
                else Log.Refused("aquarium", $"the stored fish key \"{p.Name}\" is not a fish id; skipped");
            }
        userData.hasAdTimes = JsonEx.GetInt(node, "ad_times");
        userData.hasCoinTimes = JsonEx.GetInt(node, "coin_times");
    }

    public JObject UserDataToJsonData()
    {
        var o = new JObject();
        if (userData.FishCountDic.Count > 0)
        {
            var fish = new JObject();
            foreach (var (id, n) in userData.FishCountDic) fish[id.ToString(CultureInfo.InvariantCulture)] = n;
            o["fish"] = fish;
        }
        o["ad_times"] = userData.hasAdTimes;
        o["coin_times"] = userData.hasCoinTimes;
        return o;
    }

    public void SaveConfig()
    {
        PlayerPrefs.SetString(KEY, ConfigToJsonData().ToString(Newtonsoft.Json.Formatting.None));
        PlayerPrefs.Save();
    }

    public void SaveUserData()
    {
        // Without a record or its "server" object nothing is written, and the change lives in
        // memory only.
        if (Record is not { } record || JsonEx.Get(record.data, "server") is not JObject server) return;
        // Replaces the whole node, so a key that UserDataToJsonData does not write is dropped from
        // it.
        server[KEY] = UserDataToJsonData();
        record.Save();
    }

    public void Save()
    {
        SaveConfig();
        SaveUserData();
    }

    // ----- level rewards -----

    private static int CurrentLevel => UserInfoModel.Current?.currentLevel ?? 1;

    /// <summary>
    /// HasInstance is tested first so that asking does not create the master model.
    /// </summary>
    private static bool InMasterLevel => MasterMatchModel.HasInstance && MasterMatchModel.Instance.GetIsMasterModel();

    /// <summary>The level (with <paramref name="hasPass"/>: the one just won) pays pearls.</summary>
    public bool CheckCanGetLevelReward(bool hasPass)
    {
        // After a win the current level or stage has already moved on, so one is taken off to
        // reach the level just won: at level 21 the table is asked for 20.
        var h = hasPass ? 1 : 0;
        if (!config.isOpen || VmConst.isInSideLevel || CurrentLevel < config.startLevel) return false;
        // The zero test must come first, as the remainder by 0 would throw. With a spacing of 10,
        // stage 21 just after a win gives 20 % 10 = 0 and pays; stage 22 gives 1 and does not.
        if (InMasterLevel)
            return config.masterSpace != 0 && (MasterMatchModel.Instance.GetStage() - h) % config.masterSpace == 0;
        return config.LevelRewardDic.ContainsKey(CurrentLevel - h);
    }

    /// <summary>The level or master part of the reward (no star part).</summary>
    public int GetLevelReward(bool hasPass)
    {
        if (InMasterLevel) return config.masterReward;
        return config.LevelRewardDic.GetValueOrDefault(CurrentLevel - (hasPass ? 1 : 0));
    }

    /// <summary>The pearls for <paramref name="stars"/> stars (0 without a three-entry table).</summary>
    public int StarPart(int stars) => stars >= 1 && config.starReward.Length >= 3 ? config.starReward[Math.Min(stars, config.starReward.Length) - 1] : 0;

    /// <summary>
    /// Does not repeat CheckCanGetLevelReward: in master mode each call pays, whatever the stage.
    /// Outside it, an unlisted level pays nothing, not even the star part.
    /// </summary>
    public void AddLevelReward(bool hasPass)
    {
        var stars = ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey)?.lastGameData.star ?? 0;
        int total;
        if (InMasterLevel) total = StarPart(stars) + config.masterReward;
        else if (config.LevelRewardDic.TryGetValue(CurrentLevel - (hasPass ? 1 : 0), out var count)) total = StarPart(stars) + count;
        else return;
        // Paid before logging, so the balance read for the log already includes the reward.
        PropHelper.ChangePropCount(PropHelper.Pearl, total);
        BIClientLog.BI_COMMON(BI_MARIVEL_PEARL_COUNT_CHANGE, "reward_level", Num(total), Num(PropHelper.GetPropCount(PropHelper.Pearl)));
    }

    // ----- fish -----

    public int GetFishCount(int id) => userData.FishCountDic.GetValueOrDefault(id);

    /// <summary>
    /// Returns the first entry with the id, or null when the shop does not list it.
    /// </summary>
    public FishShopItem? GetFishShopItemById(int id) => config.FishShopItems.Find(f => f.fishID == id);

    /// <summary>
    /// Neither charges pearls nor checks buyTimes; it only raises the count, logs the new total and
    /// saves.
    /// </summary>
    public void AddFish(int id, int count)
    {
        var n = GetFishCount(id) + count;
        userData.FishCountDic[id] = n;
        BIClientLog.BI_COMMON(BI_MARIVEL_FISH_COUNT_CHANGE, "buyfish", Num(id), Num(n));
        SaveUserData();
    }

    /// <summary>
    /// Takes one fish away and reports whether there was one; paying the sale price is left to the
    /// caller. Selling the last fish leaves an entry of 0, which the second test refuses next time.
    /// </summary>
    public bool CheckAndSaleFish(int id)
    {
        if (!userData.FishCountDic.TryGetValue(id, out var n)) return false;
        if (n <= 0)
        {
            Log.Info("fish count is 0");
            return false;
        }
        userData.FishCountDic[id] = n - 1;
        BIClientLog.BI_COMMON(BI_MARIVEL_FISH_COUNT_CHANGE, "sellfish", Num(id), Num(n - 1));
        SaveUserData();
        return true;
    }

    /// <summary>Orders the shop for display: affordable, too dear (both by price), at the limit, locked (both by unlock level).</summary>
    public void SortFishShopItemList()
    {
        // The configuration's own list is reordered, so a later SaveConfig stores the fish in
        // display order.
        var list = config.FishShopItems;
        if (list.Count <= 1) return;
        var level = CurrentLevel;
        var pearls = PropHelper.GetPropCount(PropHelper.Pearl);
        var affordable = new List<FishShopItem>();
        var dear = new List<FishShopItem>();
        var full = new List<FishShopItem>();
        var locked = new List<FishShopItem>();
        foreach (var f in list)
        {
            // The order of tests decides the group: a locked fish stays locked even if affordable,
            // and one at its limit counts as full whatever its price. At level 12 with 300 pearls,
            // unlock level 15 is locked, 2 owned of 2 is full, price 250 is affordable and 400 too
            // dear.
            if (level < f.unLockLevel) locked.Add(f);
            else if (GetFishCount(f.fishID) >= f.buyTimes) full.Add(f);
            else if (pearls >= f.price) affordable.Add(f);
            else dear.Add(f);
        }
        ExchangeSort(affordable, f => f.price);
        ExchangeSort(dear, f => f.price);
        ExchangeSort(full, f => f.unLockLevel);
        ExchangeSort(locked, f => f.unLockLevel);
        // Emptied only now, when the four groups hold every item.
        list.Clear();
        list.AddRange(affordable);
        list.AddRange(dear);
        list.AddRange(full);
        list.AddRange(locked);
    }

    /// <summary>
    /// Sorts ascending in place by swapping each smaller item forward. Equal keys may change order:
    /// prices 5a, 5b, 3 become 3, 5b, 5a.
    /// </summary>
    private static void ExchangeSort(List<FishShopItem> items, Func<FishShopItem, int> key)
    {
        for (var i = 0; i < items.Count - 1; i++)
            for (var j = i; j < items.Count; j++)
                if (key(items[j]) < key(items[i])) (items[i], items[j]) = (items[j], items[i]);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
