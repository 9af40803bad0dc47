using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using SpinKind = TileBlast.Framework.VmConst.LuckySpinType;

namespace TileBlast.Player.LuckySpin;

/// <summary>The loaded settings of one kind of spin for the level being played.</summary>
public sealed class SpinLevelConfig
{
    /// <summary>The level whose settings are loaded (shared by both kinds; 0 at start).</summary>
    public static int nowLevel;

    public SpinLevelConfig(SpinKind type) => this.type = type;

    public SpinKind type;
    public int startTimes;
    public float startRate;
    public float addRate;
    public float maxRate;
    public string[] stepsArray = [];
    public JToken? defaultReward;
    public int maxTimes;
}

/// <summary>
/// The out-of-moves lucky spin: whether the ad spin and the coin spin may be offered, the eight-slot wheel with the
/// chance of landing on extra moves, and the guaranteed default reward of each spin. The settings come from the rule
/// group "outofmoves_luckyspin"; a per-level table and a default reward table per kind are downloaded by version.
/// </summary>
public sealed class LuckySpinMovesModel : BaseModel
{
    public const string ModelKey = "spin_moves";
    public const string DefaultPath = "Configs/luckySpinMoves";
    public const int WheelSlots = 8;
    public const int MovesPropId = 8;

    /// <summary>The prop ids of a default reward, in the order they are granted and logged.</summary>
    public static readonly int[] DefaultRewardProps = [4096, 8192, 12288, MovesPropId];

    public bool hasShowAd;
    public bool hasShowCoin;
    public readonly Dictionary<int, int> defaultRewardDic = new();
    public readonly Dictionary<SpinKind, SpinLevelConfig> levelConfigDic = new();
    private string _BIRewardLog = "0000";
    private int _coinCost;
    private int _spinCount;
    public readonly Dictionary<SpinKind, string> config_key = new();

    /// <summary>The preference keys of the two spin tables.</summary>
    public const string AdConfigKey = "KEY_MOVES_CONFIG_AD", CoinConfigKey = "KEY_MOVES_CONFIG_COIN";
    public readonly Dictionary<SpinKind, string> reward_key = new();

    private static readonly Dictionary<SpinKind, string> SeedAssets = new()
    {
        [SpinKind.ad] = "Configs/luckySpinMovesAd",
        [SpinKind.coin] = "Configs/luckySpinMovesCoin",
    };

    public LuckySpinMovesModel(string? key = null, object? initData = null) : base(ModelKey)
    {
        _ = key;
        _ = initData;
        config_key[SpinKind.ad] = AdConfigKey;
        config_key[SpinKind.coin] = CoinConfigKey;
        reward_key[SpinKind.ad] = "KEY_MOVES_REWARD_AD";
        reward_key[SpinKind.coin] = "KEY_MOVES_REWARD_COIN";
        _spinCount = -1;
        Init();
    }

    /// <summary>Back to the state of a fresh start (tests, a full restart).</summary>
    public static void ResetStatics() => SpinLevelConfig.nowLevel = 0;

    public JObject? Tree => data as JObject;

    private static string Name(SpinKind kind) => kind.ToString();

    // ----- set-up and storing -----

    public void Init()
    {
        if (StoredTree.Read(ModelKey) is { } stored)
        {
            data = stored;
        }
        else
        {
            data = StoredTree.Asset(DefaultPath) ?? new JObject { ["common_config"] = new JObject(), ["user_data"] = new JObject() };
            Save();
        }

        var seeded = false;
        foreach (var (kind, asset) in SeedAssets)
        {
            if (!string.IsNullOrEmpty(PlayerPrefs.GetString(config_key[kind]))) continue;
            var text = Resources.Load<TextAsset>(asset)?.Text;
            if (string.IsNullOrEmpty(text)) continue;
            PlayerPrefs.SetString(config_key[kind], text);
            seeded = true;
        }
        if (seeded) PlayerPrefs.Save();

        defaultRewardDic.Clear();
        levelConfigDic[SpinKind.ad] = new SpinLevelConfig(SpinKind.ad);
        levelConfigDic[SpinKind.coin] = new SpinLevelConfig(SpinKind.coin);

        var bus = EventManager.Instance;
        bus.RegisterListener(Board.Const.Event.NOTICE_GAMESCENE_INIT_FINISH, OnGameInitFinish, this);
        bus.RegisterListener(VmConst.Event.NOTICE_MOVES_LUCKYSPIN_CONFIG_BACK, OnLayerDataBack, this);
        bus.RegisterListener(VmConst.Event.NOTICE_TODAY_TIME_CHANGE, OnChangeDay, this);
        bus.RegisterListener(Board.Const.Event.NOTICE_GAME_WIN, OnGameWin, this);
    }

    public void Save() => StoredTree.Write(ModelKey, data);

    // ----- settings read once -----

    public int CoinCost
    {
        get
        {
            if (_coinCost == 0)
            {
                _coinCost = GetInt("common_config", "coin", "cost");
                if (_coinCost == 0) _coinCost = 100;
            }
            return _coinCost;
        }
    }

    public int SpinCount
    {
        get
        {
            if (_spinCount == -1)
            {
                var node = GetValue("common_config", "spin_count");
                var count = JsonEx.GetInt(node);
                _spinCount = node is not null && count >= 0 ? count : 4;
            }
            return _spinCount;
        }
    }

    public string BIRewardLog => _BIRewardLog;

    // ----- server settings and downloads -----

    /// <summary>New settings of the rule group: stored (with the next save), then the tables are fetched when their versions changed.</summary>
    public void OnLayerDataBack(object? value)
    {
        SetDataValue("common_config", value is JToken t ? t.DeepClone() : null);
        CheckAndDownLevelConfig(SpinKind.ad);
        CheckAndDownLevelConfig(SpinKind.coin);
        CheckAndDownRewardConfig(SpinKind.ad);
        CheckAndDownRewardConfig(SpinKind.coin);
    }

    public void CheckAndDownLevelConfig(SpinKind kind)
    {
        var local = GetString("user_data", Name(kind), "local_version");
        var version = GetString("common_config", Name(kind), "version");
        if (version.Length == 0 || string.Equals(version, local, StringComparison.Ordinal)) return;
        var url = GetString("common_config", Name(kind), "url");
        Download(url, kind, "level table", text =>
        {
            Log.Debug($"moves spin configuration updated: {kind} {version} {url}");
            SetUserData(kind, "local_version", version);
            Save();
            PlayerPrefs.SetString(config_key[kind], text);
            PlayerPrefs.Save();
        });
    }

    public void CheckAndDownRewardConfig(SpinKind kind)
    {
        var local = GetString("user_data", Name(kind), "reward_local_version");
        var version = GetString("common_config", Name(kind), "reward_version");
        if (version.Length == 0)
        {
            if (local.Length == 0) return;
            // The server withdrew the default rewards.
            SetUserData(kind, "reward_local_version", "");
            PlayerPrefs.SetString(reward_key[kind], "");
            PlayerPrefs.Save();
            return;
        }
        if (string.Equals(version, local, StringComparison.Ordinal)) return;
        var url = GetString("common_config", Name(kind), "reward_url");
        Download(url, kind, "default reward table", text =>
        {
            Log.Debug($"moves spin guaranteed prize configuration updated: {kind} {version} {url}");
            SetUserData(kind, "reward_local_version", version);
            Save();
            PlayerPrefs.SetString(reward_key[kind], text);
            PlayerPrefs.Save();
        });
    }

    /// <summary>
    /// Fetches a table. It is stored, and its version advanced, only when the text arrived, fits the size cap and is
    /// a JSON object; otherwise the old table and version stay and the next settings try again.
    /// </summary>
    private static void Download(string url, SpinKind kind, string what, Action<string> store)
    {
        if (!LayerConfigModel.IsWebAddress(url))
        {
            Log.Warning($"lucky spin {kind} {what}: address refused, not an http or https address ({url.Length} chars)");
            return;
        }
        if (Framework.Downloads.Util_DownloadZip.GetInstance() is not { } downloads)
        {
            Log.Warning($"lucky spin {kind} {what}: no download service");
            return;
        }
        downloads.DownConfigData(url, text =>
        {
            if (string.IsNullOrEmpty(text))
            {
                Log.Warning($"lucky spin {kind} {what}: download failed");
                return;
            }
            if (text.Length > LayerConfigModel.MaxDownloadedTableChars || JsonEx.TryParseObject(text) is null)
            {
                Log.Warning($"lucky spin {kind} {what}: the download ({text.Length} chars) is not a usable table; the old one stays");
                return;
            }
            store(text);
        });
    }

    private void SetUserData(SpinKind kind, string key, JToken value)
    {
        if (GetValue("user_data", Name(kind)) is JObject user) user[key] = value;
    }

    // ----- level settings -----

    /// <summary>Each level scene start: the accumulated default rewards are dropped and a new level's settings loaded.</summary>
    public void OnGameInitFinish(object? obj)
    {
        defaultRewardDic.Clear();
        CheckAndUpdateLevelConfig();
    }

    public void CheckAndUpdateLevelConfig()
    {
        var level = CurrentLevel();
        if (level == SpinLevelConfig.nowLevel) return;
        UpdateLevelConfig(SpinKind.ad, level);
        UpdateLevelConfig(SpinKind.coin, level);
        SpinLevelConfig.nowLevel = level;
    }

    public void UpdateLevelConfig(SpinKind kind, int level)
    {
        var c = levelConfigDic[kind];
        var key = level.ToString(CultureInfo.InvariantCulture);
        var entry = JsonEx.Get(StoredTable(config_key[kind]), "levels_config", key);
        c.startTimes = JsonEx.GetInt(entry, "startTimes");
        c.startRate = JsonEx.GetFloat(entry, "startRate");
        c.addRate = JsonEx.GetFloat(entry, "addRate");
        c.maxRate = JsonEx.GetFloat(entry, "maxRate");
        c.maxTimes = JsonEx.GetInt(entry, "maxTimes");
        c.stepsArray = JsonEx.GetString(entry, "steps").Split(',');
        c.defaultReward = JsonEx.Get(StoredTable(reward_key[kind]), key)?.DeepClone();
    }

    // A stored table that is missing or unreadable reads as none (every value 0).
    private static JObject? StoredTable(string prefsKey) => StoredTables.Read(prefsKey);

    private static int CurrentLevel() => (ModelManager.Instance.GetModelByKey(ModelKeys.UserInfo) as UserInfoModel)?.currentLevel ?? 0;

    // ----- offer, wheel and rewards -----

    public bool CheckCanShowBtnByTimes(SpinKind kind)
    {
        var name = Name(kind);
        if (!levelConfigDic.TryGetValue(kind, out var c)) return false;
        if (GetInt("common_config", "switch") != 1) return false;
        if (CurrentLevel() < GetInt("common_config", "start_level")) return false;
        if (GetInt("user_data", name, "level_has_times") >= c.maxTimes) return false;
        if (GetInt("user_data", name, "day_has_times") >= GetInt("common_config", name, "day_times")) return false;
        return kind == SpinKind.ad ? !hasShowAd : !hasShowCoin;
    }

    /// <summary>The chance of landing on moves at the spin after <paramref name="n"/> continues.</summary>
    public float MovesChance(SpinKind kind, int n)
    {
        var c = levelConfigDic[kind];
        if (n + 1 < c.startTimes) return 0;
        var p = c.startRate + c.addRate * (n - c.startTimes + 1);
        if (p < c.startRate) p = c.startRate;
        else if (p > c.maxRate) p = c.maxRate;
        return p;
    }

    /// <summary>
    /// The wheel's eight slots; slot 0 is the prize. Moves entries (rotated by a random offset) and other prizes
    /// alternate; the list is rotated by one more slot when the draw misses the moves chance.
    /// </summary>
    public List<PropInfo> GetRewardList(SpinKind kind, int n)
    {
        var moves = new List<PropInfo>();
        foreach (var step in levelConfigDic[kind].stepsArray)
        {
            if (int.TryParse(step, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var count))
                moves.Add(new PropInfo { propId = MovesPropId, count = count });
            else
                Log.Warning($"lucky spin {kind}: step \"{step}\" of level {SpinLevelConfig.nowLevel} is not a moves count");
        }
        if (moves.Count >= 2) moves = GlobalFunc.GetRandomListInOrder(moves, 0);
        var others = GetOtherRewardList(kind, Math.Max(0, WheelSlots - moves.Count));
        var movesCount = moves.Count;
        // A prize list too short for the wheel leaves slots that more moves entries fill.
        var missing = WheelSlots - movesCount - others.Count;
        var fill = new List<PropInfo>();
        for (var i = 0; i < missing && movesCount > 0; i++) fill.Add(Copy(moves[i % movesCount]));
        var list = GlobalFunc.GetCrossPropList(moves, others);
        list.AddRange(fill);

        var p = MovesChance(kind, n);
        var r = GameRandom.Range(0f, 1f);
        if (r > p && list.Count >= 2)
        {
            var first = list[0];
            list.RemoveAt(0);
            list.Add(first);
        }
        return list;
    }

    /// <summary>
    /// <paramref name="count"/> distinct prizes other than moves, each draw picking among the prizes not yet chosen in
    /// proportion to their weights. Fewer come back (logged) when the prize list has fewer positive weights.
    /// </summary>
    public List<PropInfo> GetOtherRewardList(SpinKind kind, int count)
    {
        var entries = new List<PropInfo>();
        var pool = new List<int>();
        if (GetValue("common_config", Name(kind), "reward") is JArray rewards)
        {
            foreach (var r in rewards)
            {
                var index = entries.Count;
                entries.Add(new PropInfo
                {
                    propId = JsonEx.GetInt(r, "id"),
                    count = JsonEx.GetInt(r, "count"),
                    seconds = JsonEx.GetInt(r, "seconds"),
                    imgId = JsonEx.GetInt(r, "imgId"),
                });
                var weight = JsonEx.GetInt(r, "weight");
                for (var w = 0; w < weight; w++) pool.Add(index);
            }
        }
        var chosen = new List<int>();
        while (chosen.Count < count && pool.Count > 0)
        {
            var at = GameRandom.Range(0, pool.Count);
            var entry = pool[at];
            pool.RemoveAt(at);
            if (!chosen.Contains(entry)) chosen.Add(entry);
        }
        if (chosen.Count < count)
            Log.Warning($"lucky spin {kind}: {count} prizes asked, the prize list has {chosen.Count} with a weight");
        return chosen.Select(i => Copy(entries[i])).ToList();
    }

    private static PropInfo Copy(PropInfo p) => new() { propId = p.propId, count = p.count, seconds = p.seconds, imgId = p.imgId };

    /// <summary>The guaranteed reward of the spin after <paramref name="n"/> continues (entries "1" to "5"); sets the analytics code.</summary>
    public List<PropInfo> GetDefaultReward(SpinKind kind, int n)
    {
        var m = Math.Clamp(n, 0, 4);
        var entry = JsonEx.Get(levelConfigDic[kind].defaultReward, (m + 1).ToString(CultureInfo.InvariantCulture));
        var result = new List<PropInfo>();
        var code = new System.Text.StringBuilder();
        foreach (var id in DefaultRewardProps)
        {
            var count = JsonEx.GetInt(entry, id.ToString(CultureInfo.InvariantCulture));
            if (count > 0) result.Add(new PropInfo { propId = id, count = count });
            code.Append(count.ToString(CultureInfo.InvariantCulture));
        }
        _BIRewardLog = code.ToString();
        return result;
    }

    public void AddDefaultReward(SpinKind kind, int n)
    {
        foreach (var p in GetDefaultReward(kind, n))
            defaultRewardDic[p.propId] = defaultRewardDic.TryGetValue(p.propId, out var had) ? had + p.count : p.count;
    }

    // ----- counters -----

    public void AddUseTimes(SpinKind kind)
    {
        if (GetValue("user_data", Name(kind)) is JObject user)
        {
            user["day_has_times"] = JsonEx.GetInt(user["day_has_times"]) + 1;
            user["level_has_times"] = JsonEx.GetInt(user["level_has_times"]) + 1;
        }
        Save();
    }

    public void OnChangeDay(object? obj) => ResetCounter("day_has_times");

    public void OnGameWin(object? obj) => ResetCounter("level_has_times");

    private void ResetCounter(string key)
    {
        if (GetValue("user_data") is JObject user)
        {
            foreach (var name in new[] { "ad", "coin" })
                if (user[name] is JObject kind) kind[key] = "0";
        }
        Save();
    }
}
