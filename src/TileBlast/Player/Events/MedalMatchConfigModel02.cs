/*
 * Turns the medal league's JSON into typed data and answers lookups on it by gift index and
 * attempt number. Construction parses the stored text, or the built-in asset when that text does
 * not parse, without writing the result back. Once RegisterListener has run, a configuration
 * notice goes through the same parsing and is also saved. Each update sets the parsed data first
 * and then derives the gift contents from it, so the two must be refreshed in that order.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;

namespace TileBlast.Player.Events;

/// <summary>
/// The medal league's configuration: the unlimited-lives bonus for joining, the medals a win earns by attempts, the
/// thresholds and contents of the three gifts and the lock-button flag. Stored under "medal_match", replaced by the
/// server's rule group "medal_match".
/// </summary>
public sealed class MedalMatchConfigModel02 : Singleton<MedalMatchConfigModel02>
{
    public const string PrefsKey = "medal_match";
    public const string DefaultPath = "Configs/MedalMatchConfig";
    public const int GiftCount = 3;
    public const int ScoreCount = 4;

    public sealed class Reward
    {
        public int id;
        public int count;
        public int seconds;
    }

    public sealed class Data
    {
        public int heartTime;
        public int[] giftArr = Array.Empty<int>();
        public int[] scoreArr = Array.Empty<int>();
        /// <summary>
        /// The outer index is the gift and the inner one an item in it, so the position of a list
        /// decides which gift it belongs to.
        /// </summary>
        public Reward[][] reward2Arr = Array.Empty<Reward[]>();
        public bool hasShowLockBtn;
    }

    /// <summary>
    /// Derived from data.reward2Arr by SetReward; null until a configuration with at least
    /// GiftCount lists has been read.
    /// </summary>
    public List<PropInfo>[]? reward;
    public Data data = new();

    public MedalMatchConfigModel02() => _InitLocal();

    public void _InitLocal()
    {
        var text = PlayerPrefs.GetString(PrefsKey);
        var tree = JsonEx.TryParseObject(text);
        if (tree is null)
        {
            // A null tree means either nothing stored or text that does not parse; only the second
            // is worth a backup and an error.
            if (!string.IsNullOrEmpty(text))
            {
                PlayerPrefs.SetString(PrefsKey + UserInfoModel.BackupSuffix, text);
                Log.Error($"medal_match is not usable ({text.Length} chars); the built-in configuration is used and the old text is kept under {PrefsKey + UserInfoModel.BackupSuffix}");
            }
            tree = DefaultTree() ?? new JObject();
        }
        // Not saved, because the tree either came from the store or is the built-in one, which can
        // be loaded again at the next start.
        _UpdateData(tree, save: false);
    }

    private static JObject? DefaultTree()
    {
        var text = Resources.Load<TextAsset>(DefaultPath)?.Text;
        if (text is null) Log.Error("Resources Load Error::" + DefaultPath);
        return JsonEx.TryParseObject(text);
    }

    public void RegisterListener() =>
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_MEDAL_MATCH_CONFIG_BACK, p => _UpdateData(p as JToken), EventManager.Instance);

    public void _UpdateData(JToken? tree) => _UpdateData(tree, save: true);

    /// <summary>
    /// SetReward and SaveToLocal both read the data field, so it is assigned first. Saving the
    /// parsed form means that built-in lists filled in for short ones are stored too.
    /// </summary>
    private void _UpdateData(JToken? tree, bool save)
    {
        data = _JsonDataToData(tree);
        SetReward();
        if (save) SaveToLocal();
    }

    /// <summary>
    /// Reads a configuration. The gift thresholds and the win medals are indexed by their readers: a list shorter than
    /// three thresholds or four medal values is replaced by the built-in one (logged).
    /// </summary>
    public Data _JsonDataToData(JToken? tree)
    {
        var d = new Data
        {
            hasShowLockBtn = JsonEx.GetBool(tree, "hasShowLockBtn"),
            heartTime = JsonEx.GetInt(tree, "heartTime"),
            giftArr = JsonEx.GetIntArray(tree, "gift"),
            scoreArr = JsonEx.GetIntArray(tree, "score"),
        };
        // An entry that is not an array becomes an empty list instead of being dropped, which
        // keeps later gifts in place: [[a], 5, [b]] gives lengths 1, 0, 1, and gift 2 still holds
        // b.
        if (JsonEx.Get(tree, "reward") is JArray lists)
            d.reward2Arr = lists.Select(l => l is JArray items
                ? items.Select(e => new Reward { id = TextInt(e, "id"), count = TextInt(e, "count"), seconds = TextInt(e, "seconds") }).ToArray()
                : Array.Empty<Reward>()).ToArray();
        if (d.giftArr.Length < GiftCount || d.scoreArr.Length < ScoreCount)
        {
            // Loaded only when a list is short, and shared by both replacements. The built-in
            // lists get no length check here, so the index checks in GetGift and GetScore still
            // matter.
            var builtIn = DefaultTree();
            if (d.giftArr.Length < GiftCount)
            {
                Log.Warning($"medal_match: {d.giftArr.Length} gift thresholds where {GiftCount} are needed; the built-in ones are used");
                d.giftArr = JsonEx.GetIntArray(builtIn, "gift");
            }
            if (d.scoreArr.Length < ScoreCount)
            {
                Log.Warning($"medal_match: {d.scoreArr.Length} win medal values where {ScoreCount} are needed; the built-in ones are used");
                d.scoreArr = JsonEx.GetIntArray(builtIn, "score");
            }
        }
        return d;
    }

    /// <summary>
    /// Reward numbers travel as text. "-5" reads as -5, while "1.5", "1,000", text with spaces or a
    /// value beyond int range gives 0.
    /// </summary>
    private static int TextInt(JToken e, string key) =>
        int.TryParse(JsonEx.GetString(e, key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// The inverse of _JsonDataToData: both must use the same keys, and reward numbers are written
    /// as strings because TextInt parses them from text. Keys the reader does not know are lost on
    /// saving.
    /// </summary>
    public static JObject _DataToJsonData(Data d) => new()
    {
        ["heartTime"] = d.heartTime,
        ["hasShowLockBtn"] = d.hasShowLockBtn,
        ["gift"] = new JArray(d.giftArr),
        ["score"] = new JArray(d.scoreArr),
        ["reward"] = new JArray(d.reward2Arr.Select(list => new JArray(list.Select(r => new JObject
        {
            ["id"] = r.id.ToString(CultureInfo.InvariantCulture),
            ["count"] = r.count.ToString(CultureInfo.InvariantCulture),
            ["seconds"] = r.seconds.ToString(CultureInfo.InvariantCulture),
        })))),
    };

    public void SaveToLocal()
    {
        PlayerPrefs.SetString(PrefsKey, ToJson());
        PlayerPrefs.Save();
    }

    public string ToJson() => JsonEx.ToText(_DataToJsonData(data));

    public bool HasShowLockBtn
    {
        get => data.hasShowLockBtn;
        set
        {
            // An unchanged value returns early and avoids a write to the store.
            if (data.hasShowLockBtn == value) return;
            data.hasShowLockBtn = value;
            SaveToLocal();
        }
    }

    public void SetReward()
    {
        // The loop below indexes lists 0 to 2, so fewer than three cannot be built; lists after
        // the third are ignored.
        if (data.reward2Arr.Length < GiftCount) return;
        reward = new List<PropInfo>[GiftCount];
        for (var i = 0; i < GiftCount; i++)
            reward[i] = data.reward2Arr[i].Select(r => new PropInfo { propId = r.id, count = r.count, seconds = r.seconds }).ToList();
    }

    /// <summary>The contents of gift 0 to 2; empty (logged) when the configuration does not hold that gift.</summary>
    public List<PropInfo> GetReward(int index)
    {
        if (reward is null) SetReward();
        if (reward is null || index < 0 || index >= reward.Length)
        {
            Log.Warning($"medal_match: no contents for gift {index}");
            return new List<PropInfo>();
        }
        // Hands out the stored list itself, not a copy, so a caller that changes it changes what
        // later calls return.
        return reward[index];
    }

    /// <summary>The gold medals gift 0 to 2 needs (0 when not configured).</summary>
    public int GetGift(int index) => index >= 0 && index < data.giftArr.Length ? data.giftArr[index] : 0;

    /// <summary>The season's goal: the third gift's threshold.</summary>
    public int GiftGoal => GetGift(GiftCount - 1);

    /// <summary>The medals a win at that attempt earns (attempts clamped to 1..4; 0 when not configured).</summary>
    public int GetScore(int attempts)
    {
        // Attempts count from 1 and the array from 0: 1 gives index 0, 4 gives 3, while 0 is read
        // as 1 and 9 as 4.
        var i = Math.Clamp(attempts, 1, ScoreCount) - 1;
        return i < data.scoreArr.Length ? data.scoreArr[i] : 0;
    }

    /// <summary>
    /// Without a current ActivityInfoModel the answer is false.
    /// </summary>
    public bool CheckIsInMatch() => ActivityInfoModel.Current?.CheckIsInMatch() ?? false;
}
