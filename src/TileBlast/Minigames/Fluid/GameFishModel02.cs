/*
 * Runs a series of timed bonus levels: it decides when their entrance appears, arms one with a
 * start time and drawn rewards, and pays those rewards after a win. One Data object holds the
 * shared state; the constructor fills it from local storage, or from the configuration asset when
 * no usable record exists, then lays the player record's progress over it. IsCanShowEntrance is
 * more than a query: on a new show level it pays an outstanding reward, moves the index and
 * restarts the timer. A win is recorded by SetSmallLevelPass first and paid by CheckSmallReward
 * afterwards. Progress changes made here are followed by SaveConfig.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;

namespace TileBlast.Minigames.Fluid;

/// <summary>
/// Progress of the fluid mini-game: its configuration, which small level is armed (its timer and drawn rewards),
/// whether it was passed and rewarded, the entrance decision and the reward grant. The whole record is kept under
/// "_FishGameModel_Key"; its progress is mirrored into the player record at "server"."gamefish02".
/// </summary>
public sealed class GameFishModel02 : Singleton<GameFishModel02>
{
    /// <summary>
    /// Saved progress is found only under this exact key, so changing it makes existing local
    /// records unreadable.
    /// </summary>
    public const string StoreKey = "_FishGameModel_Key";
    public const string ConfigPath = "Configs/GameFishModel02";
    public const string ServerKey = "gamefish02";

    public static class Version01
    {
        public const int version = 1;
    }

    public sealed class RewardItemConfig
    {
        /// <summary>
        /// The weight counts relative to the other items of the same group; seconds reaches the
        /// grant only for ids 10 to 16.
        /// </summary>
        public int id, count, weight, seconds;
    }

    public sealed class SmallLevel
    {
        public int levelId, minutes;
        /// <summary>
        /// The outer array holds the groups and each inner array the candidates of one group; a
        /// draw takes at most one item per group.
        /// </summary>
        public RewardItemConfig[][] rewardGroup = [];
    }

    public sealed class ConfigData
    {
        /// <summary>
        /// ParseConfig sorts these ascending, and _GetIntervalLevelNum relies on that order to find
        /// the next level in one pass.
        /// </summary>
        public int[] levelIdArr = [];
        public int masterLevelInterval;
        public SmallLevel[] smallLevelArr = [];
    }

    public sealed class Data
    {
        public int version;
        public ConfigData configData = new();
        /// <summary>
        /// A showLevelId of 0 means that nothing has been armed yet; smallLevelIdx is a zero-based
        /// index into smallLevelArr, not a level id.
        /// </summary>
        public int showLevelId, smallLevelIdx;
        /// <summary>
        /// The moment of arming, on the clock of GlobalFunc.CurrentTimeSec; both interval methods
        /// and the entrance's time check subtract it from the current time.
        /// </summary>
        public double beginSeconds;
        public bool smallLevelPass, smallLevelReward;
        /// <summary>
        /// The rewards drawn at arming are stored, so a restart pays the same items that were
        /// drawn; they are not part of the copy in the player record.
        /// </summary>
        public RewardItemConfig[] rewardItemCfgArr = [];
    }

    public Data data = new();
    public string biPosition = "";

    /// <summary>The draw of a reward: a number in [0, 1], both ends included (seeded by the game's random).</summary>
    internal Func<float> Draw = () => GameRandom.Range(0, 1_000_001) / 1_000_000f;

    public GameFishModel02() => _Init();

    // ----- loading and saving -----

    private void _Init()
    {
        var text = PlayerPrefs.GetString(StoreKey);
        Data? read = null;
        if (!string.IsNullOrEmpty(text))
        {
            if (JsonEx.TryParseObject(text) is { } tree) read = ReadData(tree);
            else
            {
                // The unreadable text must be copied before SaveConfig runs at the end of this
                // method, because that call overwrites StoreKey.
                PlayerPrefs.SetString(StoreKey + UserInfoModel.BackupSuffix, text);
                Log.Refused("fluid mini-game record", $"the fluid mini-game record is not a JSON object ({text.Length} chars); a new record starts and the old text is kept under {StoreKey + UserInfoModel.BackupSuffix}");
            }
        }
        if (read is null)
        {
            read = new Data { version = Version01.version };
            // Without the asset an empty object is parsed, which gives no small levels, and
            // IsCanShowEntrance then shows no entrance.
            read.configData = ParseConfig(UserInfoModel.LoadAsset(ConfigPath) ?? new JObject());
        }
        data = read;
        // The merge comes before the save, so the progress written back to both places is already
        // the combined one.
        _ParseServerSaveData();
        SaveConfig();
    }

    /// <summary>The player record's copy of the progress wins over the local one; a key missing there keeps the local value.</summary>
    private void _ParseServerSaveData()
    {
        if (JsonEx.Get(UserInfoModel.Current?.Tree, "server", ServerKey) is not JObject s) return;
        data.showLevelId = Int(s, "showLevelId", data.showLevelId);
        data.smallLevelIdx = Int(s, "smallLevelIdx", data.smallLevelIdx);
        // The type is checked first because a missing or wrongly typed value must leave the local
        // one alone instead of replacing it with a converted default.
        if (JsonEx.Get(s, "beginSeconds") is JValue { Type: JTokenType.Integer or JTokenType.Float }) data.beginSeconds = JsonEx.GetDouble(s, "beginSeconds");
        if (JsonEx.Get(s, "smallLevelPass") is JValue { Type: JTokenType.Boolean }) data.smallLevelPass = JsonEx.GetBool(s, "smallLevelPass");
        if (JsonEx.Get(s, "smallLevelReward") is JValue { Type: JTokenType.Boolean }) data.smallLevelReward = JsonEx.GetBool(s, "smallLevelReward");
    }

    /// <summary>
    /// Numbers and strings are converted; a missing key, a null or any other type gives the
    /// fallback.
    /// </summary>
    private static int Int(JToken tree, string key, int fallback) =>
        JsonEx.Get(tree, key) is JValue { Type: JTokenType.Integer or JTokenType.Float or JTokenType.String } ? JsonEx.GetInt(tree, key) : fallback;

    private JObject _GetServerSaveData() => new()
    {
        ["showLevelId"] = data.showLevelId,
        ["smallLevelIdx"] = data.smallLevelIdx,
        ["beginSeconds"] = data.beginSeconds,
        ["smallLevelPass"] = data.smallLevelPass,
        ["smallLevelReward"] = data.smallLevelReward,
    };

    /// <summary>Writes the record under its key (flushed) and the progress into the player record (saved next frame).</summary>
    public void SaveConfig()
    {
        PlayerPrefs.SetString(StoreKey, JsonEx.ToText(WriteData(data)));
        PlayerPrefs.Save();
        var record = UserInfoModel.Current;
        // With no player record or tree, only the local copy is written.
        if (record?.Tree is not { } tree) return;
        // A missing or non-object "server" node is replaced, while an existing object keeps its
        // other entries and only this game's entry is exchanged.
        if (tree["server"] is not JObject server) tree["server"] = server = new JObject();
        server[ServerKey] = _GetServerSaveData();
        record.Save();
    }

    // ----- configuration -----

    /// <summary>A new configuration (the server's rule group); the progress stays.</summary>
    public void ParseLayerConfig(JObject config)
    {
        // The index and the drawn rewards stay, so a new list that is too short for the current
        // index switches the entrance off.
        data.configData = ParseConfig(config);
        SaveConfig();
    }

    /// <summary>
    /// Reads the snake_case keys of the configuration source; the stored record uses the camelCase
    /// keys of WriteData and ReadData, so a new field has to be added to all three.
    /// </summary>
    internal static ConfigData ParseConfig(JObject o)
    {
        var levels = JsonEx.GetIntArray(o, "level_id_arr");
        Array.Sort(levels);
        return new ConfigData
        {
            masterLevelInterval = JsonEx.GetInt(o, "master_level_interval"),
            levelIdArr = levels,
            smallLevelArr = Items(JsonEx.Get(o, "small_level_arr")).Select(s => new SmallLevel
            {
                levelId = JsonEx.GetInt(s, "small_level_id"),
                minutes = JsonEx.GetInt(s, "minutes"),
                rewardGroup = Items(JsonEx.Get(s, "reward_group")).Select(g => Items(g).Select(Reward).ToArray()).ToArray(),
            }).ToArray(),
        };
    }

    /// <summary>
    /// Anything but an array counts as empty, so missing lists become empty arrays and not nulls.
    /// </summary>
    private static IEnumerable<JToken> Items(JToken? node) => node is JArray a ? a : [];

    private static RewardItemConfig Reward(JToken t) => new()
    {
        id = JsonEx.GetInt(t, "id"), count = JsonEx.GetInt(t, "count"), weight = JsonEx.GetInt(t, "weight"), seconds = JsonEx.GetInt(t, "seconds"),
    };

    // The stored record, by the field names of the in-memory types.

    private static JObject WriteData(Data d) => new()
    {
        ["version"] = d.version,
        ["configData"] = new JObject
        {
            ["levelIdArr"] = new JArray(d.configData.levelIdArr),
            ["masterLevelInterval"] = d.configData.masterLevelInterval,
            ["smallLevelArr"] = new JArray(d.configData.smallLevelArr.Select(s => new JObject
            {
                ["levelId"] = s.levelId,
                ["minutes"] = s.minutes,
                ["rewardGroup"] = new JArray(s.rewardGroup.Select(g => new JArray(g.Select(WriteReward)))),
            })),
        },
        ["showLevelId"] = d.showLevelId,
        ["smallLevelIdx"] = d.smallLevelIdx,
        ["beginSeconds"] = d.beginSeconds,
        ["smallLevelPass"] = d.smallLevelPass,
        ["smallLevelReward"] = d.smallLevelReward,
        ["rewardItemCfgArr"] = new JArray(d.rewardItemCfgArr.Select(WriteReward)),
    };

    private static JObject WriteReward(RewardItemConfig r) => new() { ["id"] = r.id, ["count"] = r.count, ["weight"] = r.weight, ["seconds"] = r.seconds };

    private static RewardItemConfig ReadReward(JToken t) => new()
    {
        id = JsonEx.GetInt(t, "id"), count = JsonEx.GetInt(t, "count"), weight = JsonEx.GetInt(t, "weight"), seconds = JsonEx.GetInt(t, "seconds"),
    };

    /// <summary>
    /// The counterpart of WriteData: the key names in both must match, or a value is lost on the
    /// next start.
    /// </summary>
    private static Data ReadData(JObject o)
    {
        var c = JsonEx.Get(o, "configData");
        return new Data
        {
            version = JsonEx.GetInt(o, "version"),
            configData = new ConfigData
            {
                levelIdArr = JsonEx.GetIntArray(c, "levelIdArr"),
                masterLevelInterval = JsonEx.GetInt(c, "masterLevelInterval"),
                smallLevelArr = Items(JsonEx.Get(c, "smallLevelArr")).Select(s => new SmallLevel
                {
                    levelId = JsonEx.GetInt(s, "levelId"),
                    minutes = JsonEx.GetInt(s, "minutes"),
                    rewardGroup = Items(JsonEx.Get(s, "rewardGroup")).Select(g => Items(g).Select(ReadReward).ToArray()).ToArray(),
                }).ToArray(),
            },
            showLevelId = JsonEx.GetInt(o, "showLevelId"),
            smallLevelIdx = JsonEx.GetInt(o, "smallLevelIdx"),
            beginSeconds = JsonEx.GetDouble(o, "beginSeconds"),
            smallLevelPass = JsonEx.GetBool(o, "smallLevelPass"),
            smallLevelReward = JsonEx.GetBool(o, "smallLevelReward"),
            rewardItemCfgArr = Items(JsonEx.Get(o, "rewardItemCfgArr")).Select(ReadReward).ToArray(),
        };
    }

    // ----- queries -----

    private SmallLevel? Current =>
        data.smallLevelIdx >= 0 && data.smallLevelIdx < data.configData.smallLevelArr.Length ? data.configData.smallLevelArr[data.smallLevelIdx] : null;

    public int GetCurSmallLevelId() => Current?.levelId ?? 0;

    /// <summary>
    /// Seconds since arming, which keep growing after the time limit; 0 when the index points at no
    /// small level.
    /// </summary>
    public double GetIntervalTime() => Current is null ? 0 : GlobalFunc.CurrentTimeSec() - data.beginSeconds;

    /// <summary>
    /// Seconds left: with 5 minutes and 90 seconds gone it is 300 - 90 = 210. It turns negative
    /// after the limit, and is 0 when there is no small level or no limit.
    /// </summary>
    public double GetValidIntervalTime() =>
        Current is not { minutes: not 0 } level ? 0 : level.minutes * 60.0 - (GlobalFunc.CurrentTimeSec() - data.beginSeconds);

    /// <summary>
    /// Hands out the stored array itself, so a caller that changes an item changes the record.
    /// </summary>
    public RewardItemConfig[] GetRewardItemConfigArr() => data.rewardItemCfgArr;

    /// <summary>
    /// Joins id_count_seconds with slashes, such as "2_1_0/11_3_600"; with no rewards the text is
    /// empty.
    /// </summary>
    public string GetBiRewardData() =>
        string.Join("/", data.rewardItemCfgArr.Select(r => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", r.id, r.count, r.seconds)));

    /// <summary>
    /// Only records the result; the payment waits for CheckSmallReward.
    /// </summary>
    public void SetSmallLevelPass(bool pass)
    {
        data.smallLevelPass = pass;
        SaveConfig();
    }

    // ----- the entrance -----

    private static bool InMaster => MasterMatchModel.Instance.GetIsMasterModel();

    /// <summary>The stage's remainder by the interval; an interval of 0 divides nothing and leaves the stage itself.</summary>
    private int StageRemainder()
    {
        var stage = MasterMatchModel.Instance.GetStage();
        var interval = data.configData.masterLevelInterval;
        return interval == 0 ? stage : stage % interval;
    }

    /// <summary>
    /// In master mode every multiple of the interval qualifies, so with 10 stage 20 does and 23
    /// does not; otherwise the level must be listed. Without a player record the level counts as 1.
    /// </summary>
    private bool _IsMatchLevelArr() =>
        InMaster ? StageRemainder() == 0 : Array.IndexOf(data.configData.levelIdArr, UserInfoModel.Current?.currentLevel ?? 1) >= 0;

    private int _GetIntervalLevelNum()
    {
        // With interval 10 and stage 23 the remainder is 3, so 7 are left; an interval of 0 gives
        // 0 minus the stage, which the caller rejects.
        if (InMaster) return data.configData.masterLevelInterval - StageRemainder();
        var current = UserInfoModel.Current?.currentLevel ?? 1;
        foreach (var level in data.configData.levelIdArr)
        {
            if (level < current) continue;
            // The first larger entry is the next one: for levels 5 and 12 and current level 8 the
            // result is 4.
            if (level > current) return level - current;
            break;
        }
        // Past the last listed level the count runs on into master mode: with reach level 100,
        // current level 95 and interval 10 it is 100 - 95 - 1 + 10 = 14.
        return MasterMatchHelper.GetReachLevel() - current - 1 + data.configData.masterLevelInterval;
    }

    /// <summary>
    /// Whether an entrance shows; <paramref name="show"/> is the levels-to-go count of a locked entrance. On a new
    /// qualifying show level a small level is armed: its timer starts and its rewards are drawn.
    /// </summary>
    public bool IsCanShowEntrance(out string show)
    {
        show = "";
        var n = data.configData.smallLevelArr.Length;
        // Nothing is configured, the index is past the list, or the last small level is won. This
        // also keeps the index + 1 below inside the list.
        if (n == 0 || data.smallLevelIdx >= n || (data.smallLevelIdx == n - 1 && data.smallLevelPass)) return false;
        if (!_IsMatchLevelArr())
        {
            var count = _GetIntervalLevelNum();
            // An interval that gives no count (0, or past the stage) shows no locked entrance.
            if (count <= 0) return false;
            show = count.ToString(CultureInfo.InvariantCulture);
            return true;
        }
        var showLevel = MasterMatchModel.Instance.GetShowLevel();
        if (showLevel != data.showLevelId)
        {
            // A won small level whose reward never reached the hall is granted before the next one is armed.
            CheckSmallReward();
            // The first arming starts at 0, a win moves on and a miss repeats: from index 1 it
            // goes to 2 after a pass and stays 1 otherwise. This must be read before
            // smallLevelPass is cleared.
            var index = data.showLevelId == 0 ? 0 : data.smallLevelPass ? data.smallLevelIdx + 1 : data.smallLevelIdx;
            data.showLevelId = showLevel;
            data.smallLevelIdx = index;
            data.beginSeconds = GlobalFunc.CurrentTimeSec();
            data.smallLevelPass = false;
            data.smallLevelReward = false;
            // Current already uses the new index here, so the draw belongs to the small level just
            // armed.
            data.rewardItemCfgArr = Current is { } level ? _GetRandomRewardItemConfigArr(level) : [];
            SaveConfig();
            if (Current is null) return false;
        }
        // After a win the entrance stays hidden until the show level changes.
        if (data.smallLevelPass) return false;
        var minutes = Current!.minutes;
        // Zero minutes means no time limit.
        if (minutes == 0) return true;
        // The limit itself still counts: with 5 minutes the entrance shows at 300 seconds and is
        // gone at 301.
        return (GlobalFunc.CurrentTimeSec() - data.beginSeconds) / 60 <= minutes;
    }

    internal RewardItemConfig[] _GetRandomRewardItemConfigArr(SmallLevel level)
    {
        var taken = new List<RewardItemConfig>();
        foreach (var group in level.rewardGroup)
        {
            var sum = 0;
            foreach (var item in group) sum += item.weight;
            // Drawn before the zero-sum check, so an empty or weightless group still uses up one
            // random number.
            var r = Draw();
            if (sum == 0) continue;
            var share = 0f;
            foreach (var item in group)
            {
                // The shares add up along the group: weights 1 and 3 give 0.25 and then 1, so a
                // draw of 0.2 takes the first item and 0.5 the second.
                share += item.weight / (float)sum;
                if (r <= share)
                {
                    taken.Add(item);
                    break;
                }
            }
        }
        return taken.ToArray();
    }

    // ----- the grant -----

    /// <summary>Grants the drawn rewards once, after a pass.</summary>
    public void CheckSmallReward()
    {
        // Both flags guard the payment, so repeated calls are harmless; arming the next small
        // level clears them.
        if (!data.smallLevelPass || data.smallLevelReward) return;
        foreach (var item in data.rewardItemCfgArr)
        {
            // Only ids 10 to 16 pass on a duration; for the others the configured seconds are
            // ignored in the grant, though GetBiRewardData still reports them.
            var seconds = item.id is >= 10 and <= 16 ? item.seconds : 0;
            PropHelper.ChangePropCount(item.id, item.count, VmConst.PROP_FROM.NULL, seconds, 0);
            var (type, window) = item.id switch
            {
                2 => ("pro_hearts", "game_fish"),
                1 => ("pro_conins", "game_fish"),
                _ => ("pro_prop", "game_fish_" + item.id.ToString(CultureInfo.InvariantCulture)),
            };
            BIClientLog.LIVE_COIN_DETAIL(type, window, item.count);
        }
        // Set and saved after the loop, so the next call stops at the guard, also after a restart.
        data.smallLevelReward = true;
        SaveConfig();
        BIClientLog.BI_COMMON(204364005, biPosition, GetCurSmallLevelId().ToString(CultureInfo.InvariantCulture), GetBiRewardData());
    }

    /// <summary>The analytics values every mini-game window and button sends after its own.</summary>
    internal string[] BiTail() => [GetCurSmallLevelId().ToString(CultureInfo.InvariantCulture), GetBiRewardData()];
}
