using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.Hall.Chests;

/// <summary>
/// The chest reward table: one JSON document kept as text in the preferences, seeded from the built-in table on
/// first use and replaced by the server's whenever the server announces another version. A chest kind names a
/// list of slots; a slot maps level thresholds to groups of weighted entries, and each slot yields one reward drawn
/// from the group of the player's level. Nothing is cached: every draw parses the stored text anew.
/// </summary>
public static class ChestHelper
{
    public const string DataKey = "ChestHelperData";
    public const string VersionKey = "ChestHelperVersion";
    public const string SeedResource = "Configs/ChestConfig";
    public const int DefaultThreshold = 99999;
    /// <summary>A lives entry is set aside while the lives inbox holds this many entries or more.</summary>
    public const int FullLivesInbox = 20;
    /// <summary>The most rewards a chest lays out; a server table with more slots in a kind is refused.</summary>
    public const int MaxSlots = 9;
    public const string ConfigWrong = "chest Config wrong";

    /// <summary>The table as a freshly parsed tree (the built-in seed when the stored text is missing or unreadable).</summary>
    public static JObject GetConfig()
    {
        var text = PlayerPrefs.GetString(DataKey);
        if (string.IsNullOrEmpty(text))
        {
            text = Seed();
            PlayerPrefs.SetString(DataKey, text);
        }
        var tree = JsonEx.TryParseObject(text);
        var problem = tree is null ? "it is not readable" : Validate(tree);
        if (problem is null) return tree!;
        // Said once for each stored text: the table is read again at every draw.
        if (_refusedText != text)
        {
            _refusedText = text;
            Log.Warning($"the stored chest table ({text.Length} chars) is refused: {problem}; the built-in table is drawn from");
        }
        return JsonEx.TryParseObject(Seed()) ?? new JObject();
    }

    private static string? _refusedText;

    /// <summary>The largest weight of an entry: a group's total stays far inside the range of a draw.</summary>
    public const int MaxWeight = 1_000_000;
    /// <summary>The largest count of one reward (coins, props, lives).</summary>
    public const int MaxCount = 1_000_000;
    /// <summary>The longest time of an unlimited-use reward: thirty days.</summary>
    public const int MaxSeconds = 30 * 86_400;

    private static string Seed() => Resources.Load<TextAsset>(SeedResource)?.Text ?? "{}";

    /// <summary>One reward per slot of the kind, in slot order; a slot without a fitting group, or with nothing left to draw, yields none.</summary>
    public static List<PropInfo> GetChestReward(VmConst.PROP_FROM kind)
    {
        var result = new List<PropInfo>();
        if (GetConfig()[kind.ToString()] is not JArray slots)
        {
            Log.Warning("the chest table has no chest " + kind);
            return result;
        }
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        foreach (var slot in slots.OfType<JObject>())
        {
            if (GetFitLevelReward(slot, level) is not { } group || GetRandomReward(group) is not { } entry) continue;
            result.Add(new PropInfo
            {
                propId = JsonEx.GetInt(entry, "id"),
                count = JsonEx.GetInt(entry, "count"),
                seconds = JsonEx.GetInt(entry, "seconds"),
                imgId = JsonEx.GetInt(entry, "imgId"),
            });
        }
        return result;
    }

    /// <summary>The customer-service gift {prop id: count} as reward records, in member order.</summary>
    public static List<PropInfo> GetServiceChestReward(JObject? config)
    {
        var result = new List<PropInfo>();
        if (config is null) return result;
        foreach (var member in config.Properties())
        {
            if (!int.TryParse(member.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) continue;
            result.Add(new PropInfo { propId = id, count = JsonEx.GetInt(member.Value) });
        }
        return result;
    }

    /// <summary>The group of the smallest threshold above the level (99999 when none is smaller); none, logged, when the slot lacks it.</summary>
    public static JArray? GetFitLevelReward(JObject slot, int level)
    {
        var candidate = DefaultThreshold;
        foreach (var key in slot.Properties().Select(p => p.Name))
            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k > level && k < candidate)
                candidate = k;
        if (slot[candidate.ToString(CultureInfo.InvariantCulture)] is JArray group) return group;
        Log.Error(ConfigWrong);
        return null;
    }

    /// <summary>
    /// One entry by weight (the first when every weight is 0). Lives are set aside, for this draw, while the lives
    /// inbox is full; when nothing else is left the draw yields none.
    /// </summary>
    public static JObject? GetRandomReward(JArray group)
    {
        var entries = group.OfType<JObject>().ToList();
        var inboxFull = (UserInfoModel.Current?.LiveList.Count ?? 0) >= FullLivesInbox;
        while (entries.Count > 0)
        {
            // Summed as long: a table is checked before a draw, and even one that was not cannot overflow here.
            var total = entries.Sum(e => (long)Math.Max(0, JsonEx.GetInt(e, "weight")));
            var r = total > 0 ? GameRandom.Range(0, (int)Math.Min(total, int.MaxValue)) : 0;
            var drawn = entries[0];
            var sum = 0L;
            foreach (var e in entries)
            {
                sum += Math.Max(0, JsonEx.GetInt(e, "weight"));
                if (sum <= r) continue;
                drawn = e;
                break;
            }
            if (!(inboxFull && JsonEx.GetInt(drawn, "id") == VmConst.PROP_ID.HEART)) return drawn;
            entries.Remove(drawn);
        }
        Log.Warning("a chest slot has nothing to give but lives while the lives inbox is full; it yields nothing");
        return null;
    }

    /// <summary>A table version the server announces: a new one is fetched (the version is kept before the reply comes).</summary>
    public static void CheckChestConfigVersion(string version)
    {
        var old = PlayerPrefs.GetString(VersionKey);
        if (old == version) return;
        PlayerPrefs.SetString(VersionKey, version);
        Log.Info($"chest table version {old} -> {version}");
        HallFacade.Instance.Request("level_chest_rule", null, reply => TakeRule(reply, old), typeof(ChestHelper));
    }

    /// <summary>
    /// The server's table is stored only when it is one: a failed reply, or a rule that is not a table, keeps the old
    /// table and puts the old version mark back, so the next announcement asks again.
    /// </summary>
    private static void TakeRule(object? reply, string oldVersion)
    {
        var result = reply as JObject;
        var rule = result?["rule"] is JValue { Type: JTokenType.String } v ? (string?)v : null;
        var problem = JsonEx.GetInt(result, "code") != 0 ? "the reply reports code " + JsonEx.GetString(result, "code")
            : rule is null ? "the reply has no rule"
            : Validate(rule);
        if (problem is not null)
        {
            Log.Warning("chest table refused: " + problem + "; the stored table stays");
            PlayerPrefs.SetString(VersionKey, oldVersion);
            return;
        }
        PlayerPrefs.SetString(DataKey, rule!);
        PlayerPrefs.Save();
    }

    /// <summary>What makes a table text unusable, or none (see <see cref="Validate(JObject)"/>).</summary>
    public static string? Validate(string text) =>
        JsonEx.TryParseObject(text) is not { } tree ? "the rule is not a JSON object" : Validate(tree);

    /// <summary>
    /// What makes a table unusable, or none. The table is checked as a whole before anything is drawn from it: kinds
    /// are chest names, each with at most 9 slots; every group of a slot is a list of entries with an integer id,
    /// weight (0 to <see cref="MaxWeight"/>), count (1 to <see cref="MaxCount"/>) and seconds (0 to
    /// <see cref="MaxSeconds"/>, where given), and at least one entry of a weight above 0.
    /// </summary>
    public static string? Validate(JObject tree)
    {
        foreach (var kind in tree.Properties())
        {
            if (!Enum.TryParse<VmConst.PROP_FROM>(kind.Name, false, out _)) continue;
            if (kind.Value is not JArray slots) return kind.Name + " is not a list of slots";
            if (slots.Count > MaxSlots) return $"{kind.Name} has {slots.Count} slots, more than {MaxSlots}";
            foreach (var slot in slots)
            {
                if (slot is not JObject s) return kind.Name + " has a slot that is not an object";
                foreach (var group in s.Properties())
                {
                    if (group.Value is not JArray entries) return kind.Name + " has a group that is not a list";
                    foreach (var e in entries)
                        if (EntryProblem(e) is { } bad) return $"{kind.Name} group {group.Name}: {bad}";
                    if (!entries.Any(e => JsonEx.GetInt(e, "weight") > 0)) return $"{kind.Name} group {group.Name} has no entry that can be drawn";
                }
            }
        }
        return null;
    }

    private static string? EntryProblem(JToken e)
    {
        if (e is not JObject o) return "an entry is not an object";
        if (!InRange(o["id"], 0, int.MaxValue)) return "an entry has no integer id";
        if (!InRange(o["weight"], 0, MaxWeight)) return $"an entry's weight is not an integer from 0 to {MaxWeight}";
        if (!InRange(o["count"], 1, MaxCount)) return $"an entry's count is not an integer from 1 to {MaxCount}";
        if (o.ContainsKey("seconds") && !InRange(o["seconds"], 0, MaxSeconds)) return $"an entry's seconds are not an integer from 0 to {MaxSeconds}";
        return null;
    }

    private static bool InRange(JToken? node, long min, long max) =>
        node is JValue { Type: JTokenType.Integer, Value: not System.Numerics.BigInteger } v && Convert.ToInt64(v.Value, CultureInfo.InvariantCulture) is var n && n >= min && n <= max;
}
