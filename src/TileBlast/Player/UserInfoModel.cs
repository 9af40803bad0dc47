using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player.Sync;

namespace TileBlast.Player;

/// <summary>
/// The player record: one JSON tree with the account at the top, the device-only "game" subtree and the "server"
/// subtree that the server mirrors. It is stored as text under "KEY_GUEST_INFO" for a guest and "KEY_USER_INFO"
/// once an account id is stored ("KEY_SNS_ID"), decided again at every load and write. Writes are deferred and
/// coalesced: any number of saves before the next timer update cost one write.
/// </summary>
public sealed class UserInfoModel : BaseModel
{
    /// <summary>A login reply is merged by the synchronisation, never written over the record whole.</summary>
    public override void UpdateData(JToken? json)
    {
        if (UserInfoSync.Current is { } sync) sync.UpdateData(json as JObject);
        else Log.Warning("player record: a server reply arrived before the synchronisation started; kept the local record");
    }

    public const string ModelKey = "user_info";
    public const string DefaultRecordPath = "Configs/UserInfo";
    public const string JigsawConfigPath = "Configs/JigsawConfig";
    public const string HallTaskConfigPath = "Configs/HallTaskConfig";

    /// <summary>Suffix of the preference key under which stored record text that could not be used is kept.</summary>
    public const string BackupSuffix = "_BACKUP";

    /// <summary>The session of the signed-in account: kept in the tree while the game runs, never written out.</summary>
    public const string SessionKey = "session_id";

    public const string NOTICE_USER_INFO_CHANGE = "NOTICE_USER_INFO_CHANGE";
    public const string NOTICE_TODAY_TIME_CHANGE = "NOTICE_TODAY_TIME_CHANGE";

    /// <summary>The frame in which the pending coalesced write was scheduled (-1: none yet).</summary>
    private int frameCount = -1;
    private Timer? _pendingWrite;
    private bool _dirty;
    private int _lastScheduledFrame = -1;

    /// <summary>Set when a login reply belongs to another account than the stored record.</summary>
    public bool isSwitchUser;

    /// <summary>Number of writes of the record, for diagnostics and tests.</summary>
    public int WriteCount { get; private set; }

    /// <summary>How long the last load took (parse and repair), in milliseconds.</summary>
    public double LastLoadMilliseconds { get; private set; }

    public UserInfoModel(string? key = null, object? initData = null) : base(ModelKey)
    {
        _ = key;
        _ = initData;
        Init();
    }

    /// <summary>The record in the model registry, or null before the registry made it.</summary>
    public static UserInfoModel? Current => ModelManager.Instance.GetModel<UserInfoModel>(ModelKey);

    /// <summary>The preference key the record is read from and written to now.</summary>
    public static string RecordKey() =>
        string.IsNullOrEmpty(PlayerPrefs.GetString(VmConst.KEY_SNS_ID)) ? VmConst.KEY_GUEST_INFO : VmConst.KEY_USER_INFO;

    public JObject? Tree => data as JObject;

    // ----- load -----

    public void Init()
    {
        Load();
        var bus = EventManager.Instance;
        bus.RegisterListener(NOTICE_TODAY_TIME_CHANGE, OnTodayTimeChange, this);
        bus.RegisterListener(PlayerLinks.ReplyNotice("chat_help_lives_notice"), _ => PlayerLinks.Send("profile_lives_gift", null), this);
        PersistenceGuard.Watch(ModelKey, Flush, Heal);
    }

    private void Load()
    {
        var watch = Stopwatch.StartNew();
        var key = RecordKey();
        // A value of another kind than the text the record is kept as reads as a damaged record, never as none.
        var text = PlayerPrefs.GetStoredText(key);
        // A key that holds JSON null was not written by the game (it writes a text, empty after a reset): damaged.
        if (text.Length == 0 && PlayerPrefs.HasKey(key) && PlayerPrefs.GetString(key, "\0") == "\0") text = "null";
        if (string.IsNullOrEmpty(text))
        {
            var fresh = BuiltInRecord();
            if (fresh["server"] is JObject server)
            {
                server["jigsaw"] = LoadAsset(JigsawConfigPath) ?? new JObject();
                server["hall_task"] = LoadAsset(HallTaskConfigPath) ?? new JObject();
            }
            data = fresh;
            Save();
            LastLoadMilliseconds = watch.Elapsed.TotalMilliseconds;
            return;
        }

        string? problem = "the stored value is not a text";
        var tree = PlayerPrefs.GetString(key).Length == 0 ? null : JsonEx.TryParseObject(text, out problem);
        if (tree is not null && !HoldsRecord(tree))
        {
            // "{}" and the like parse, but hold no progress: reading them as an old record would start over.
            problem = "it holds no \"server\" part";
            tree = null;
        }

        if (tree is null)
        {
            // The backup file stays as it was read: the main file holding the damaged value must not push the
            // last good copy out of it.
            PlayerPrefs.KeepBackupForSession();
            KeepAside(key, text);
            if (GoodBackupRecord(key) is { } backup)
            {
                // The stored text is never logged (it holds the account); its size and the parse error are.
                Log.Warning($"user_info_data is error ({text.Length} chars): {problem}; the record is taken from the backup copy and the old text is kept under {key + BackupSuffix}");
                data = backup;
                Save();
                LastLoadMilliseconds = watch.Elapsed.TotalMilliseconds;
                return;
            }
            // The stored text is never logged (it holds the account); its size and the parse error are.
            Log.Error($"user_info_data is error ({text.Length} chars): {problem}; the built-in record is used and the old text is kept under {key + BackupSuffix}");
            data = BuiltInRecord();
            Save();
            LastLoadMilliseconds = watch.Elapsed.TotalMilliseconds;
            return;
        }

        data = tree;
        var saveNow = FixDataForOldPlayer(out var report);
        if (report.Replaced.Count > 0)
        {
            KeepAside(key, text);
            var restored = RestoreFromBackup(key, report.Replaced);
            Log.Error($"user_info: repaired parts of the stored record ({string.Join(", ", report.Replaced)}); "
                      + (restored.Count > 0 ? $"taken from the backup copy: {string.Join(", ", restored)}; " : "")
                      + $"the old text is kept under {key + BackupSuffix}");
            saveNow = true;
        }
        if (saveNow) Save();
        LastLoadMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The record of the backup copy of the preference file (the previous good file) when it parses and needs no
    /// part replaced by a default; repaired for keys missing from older saves. Null otherwise.
    /// </summary>
    private static JObject? GoodBackupRecord(string key)
    {
        var text = PlayerPrefs.GetBackupString(key);
        if (string.IsNullOrEmpty(text) || JsonEx.TryParseObject(text) is not { } tree || !HoldsRecord(tree)) return null;
        UserInfoRepair.Run(tree, LoadAsset, out var report);
        return report.Replaced.Any(r => !IsNormalised(r)) ? null : tree;
    }

    /// <summary>Whether a parsed text is a record the game wrote: every record it writes has its "server" part.</summary>
    private static bool HoldsRecord(JObject tree) => tree.ContainsKey("server");

    private static bool IsNormalised(string repaired) => repaired.EndsWith("(normalised)", StringComparison.Ordinal);

    /// <summary>Puts back, from a good backup record, the parts the repair had to replace by defaults.</summary>
    private List<string> RestoreFromBackup(string key, IEnumerable<string> replaced)
    {
        var restored = new List<string>();
        var lost = replaced.Where(r => !IsNormalised(r)).ToList();
        if (lost.Count == 0 || data is not JObject root || GoodBackupRecord(key) is not { } backup) return restored;
        foreach (var path in lost)
        {
            var parts = path.Split('/');
            JToken? from = backup, to = root;
            foreach (var part in parts)
            {
                from = (from as JObject)?[part];
                to = (to as JObject)?[part];
            }
            if (from is null || to is null) continue;
            to.Replace(from.DeepClone());
            restored.Add(path);
        }
        return restored;
    }

    private static void KeepAside(string key, string text)
    {
        PlayerPrefs.SetString(key + BackupSuffix, text);
        PlayerPrefs.Save();
    }

    /// <summary>Walks the schema and inserts every missing key with its default; true when it asks for a save now.</summary>
    public bool FixDataForOldPlayer() => FixDataForOldPlayer(out _);

    internal bool FixDataForOldPlayer(out UserInfoRepair report)
    {
        if (data is not JObject root) data = root = new JObject();
        return UserInfoRepair.Run(root, LoadAsset, out report);
    }

    internal static JObject BuiltInRecord() => LoadAsset(DefaultRecordPath) ?? new JObject
    {
        ["game"] = new JObject(),
        ["server"] = new JObject { ["currentLevel"] = 1 },
    };

    /// <summary>A fresh tree parsed from a built-in JSON resource, or null (logged) when it is missing or bad.</summary>
    internal static JObject? LoadAsset(string path)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Log.Error("Resources Load Error::" + path);
            return null;
        }
        var tree = JsonEx.TryParseObject(asset.Text);
        if (tree is null) Log.Error("built-in resource is not a JSON object: " + path);
        return tree;
    }

    // ----- deferred writes -----

    /// <summary>Schedules one write of the record; further saves before it runs add nothing.</summary>
    public void Save()
    {
        if (data is null) return;
        _dirty = true;
        if (_pendingWrite is { isDone: false } && Time.FrameCount <= frameCount + 1) return;
        // A pending write that did not run by the next frame was dropped (a scene switch clears timers that had
        // not started yet): schedule again rather than wait for it forever.
        Timer.Cancel(_pendingWrite);
        frameCount = _lastScheduledFrame = Time.FrameCount;
        _pendingWrite = Timer.Register(0f, WriteIfDirty, canCancelByAll: false);
    }

    /// <summary>Schedules its own write; afterwards "NOTICE_USER_INFO_CHANGE" is sent when the flag is true.</summary>
    public void Save(bool isNeedViewChange)
    {
        if (data is null) return;
        _dirty = true;
        _lastScheduledFrame = Time.FrameCount;
        Timer.Register(0f, () =>
        {
            Write();
            if (isNeedViewChange) EventManager.Instance.DispatchNotice(NOTICE_USER_INFO_CHANGE);
        }, canCancelByAll: false);
    }

    /// <summary>Writes now when a change is still unwritten (pause and quit).</summary>
    public void Flush()
    {
        if (_dirty) Write();
    }

    /// <summary>An unwritten change whose write was dropped before it ran gets a new one.</summary>
    private void Heal()
    {
        if (_dirty && Time.FrameCount > _lastScheduledFrame + 1) Save();
    }

    private void WriteIfDirty()
    {
        if (_dirty) Write();
    }

    private void Write()
    {
        if (data is not JObject root) return;
        root["temp"] = 0;
        PlayerPrefs.SetString(RecordKey(), Serialize(root));
        PlayerPrefs.Save();
        _dirty = false;
        WriteCount++;
    }

    /// <summary>The stored form of the record: compact JSON without the session.</summary>
    internal static string Serialize(JObject root) =>
        JsonEx.PlainCompactText(root, SessionKey) ?? JsonEx.CompactText(root, static (w, r) =>
        {
            w.WriteStartObject();
            foreach (var p in r.Properties())
                if (p.Name != SessionKey) p.WriteTo(w);
            w.WriteEndObject();
        });

    // ----- reset, guest reload, day change -----

    /// <summary>Clears the stored record and replaces "game" and "server" by the built-in ones; does not save.</summary>
    public void ResetData()
    {
        PlayerPrefs.SetString(RecordKey(), "");
        var builtIn = BuiltInRecord();
        if (data is not JObject root) data = root = new JObject();
        root["game"] = builtIn["game"] ?? new JObject();
        root["server"] = builtIn["server"] ?? new JObject();
        FeatureModels.ReloadSubtrees();
    }

    /// <summary>Reloads the guest record after a logout (no repair); an empty or unusable one resets.</summary>
    public void ReDataToGuest()
    {
        var text = PlayerPrefs.GetStoredText(VmConst.KEY_GUEST_INFO);
        if (string.IsNullOrEmpty(text))
        {
            ResetData();
            return;
        }
        var tree = PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO).Length == 0 ? null : JsonEx.TryParseObject(text);
        if (tree is null || !HoldsRecord(tree))
        {
            KeepAside(VmConst.KEY_GUEST_INFO, text);
            Log.Error($"user_info: the guest record is not usable ({text.Length} chars); it is kept under {VmConst.KEY_GUEST_INFO + BackupSuffix} and the record resets");
            ResetData();
            return;
        }
        data = tree;
        FeatureModels.ReloadSubtrees();
    }

    /// <summary>Daily rollover of the record's own counters; the sender of the notice saves.</summary>
    private void OnTodayTimeChange(object? _)
    {
        if (data is not JObject root) return;
        if (root["difficultyData"] is JObject d)
        {
            d["playFailTimes"] = 0;
            d["lastFailLevel"] = currentLevel;
            d["passLevelStatus"] = 0;
        }
        if (root["game"] is JObject game) game["quilloSkillHasShow"] = false;
        root["pupopNewPackageTimes"] = 0;
    }

    // ----- accessors -----

    /// <summary>
    /// The next main level to play. The record keeps it as an integer; a value in another form is read leniently
    /// and logged, never turned into 0.
    /// </summary>
    public int currentLevel
    {
        get
        {
            var node = JsonEx.Get(data, "server", "currentLevel");
            if (node is JValue { Type: JTokenType.Integer }) return JsonEx.GetInt(node);
            if (TryGetIntegralLevel(node, out var level)) return level;
            Log.Error("user_info: server/currentLevel is not a level number");
            return 1;
        }
    }

    /// <summary>True for a level number the record can take: a whole number of at least 1, as an integer, a double or a text.</summary>
    public static bool TryGetIntegralLevel(JToken? node, out int level)
    {
        level = 0;
        if (node is not JValue v) return false;
        double d;
        switch (v.Type)
        {
            case JTokenType.Integer:
                d = JsonEx.GetDouble(v);
                break;
            case JTokenType.Float:
                d = JsonEx.GetDouble(v);
                break;
            case JTokenType.String:
                if (!double.TryParse((string)v.Value!, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return false;
                break;
            default:
                return false;
        }
        if (double.IsNaN(d) || d < 1 || d > int.MaxValue || Math.Floor(d) != d) return false;
        level = (int)d;
        return true;
    }

    public string userLayer => GetString("userLayer");

    /// <summary>The lives inbox itself; callers append or remove entries and then save.</summary>
    public JArray LiveList
    {
        get
        {
            if (JsonEx.Get(data, "server", "lives_list") is JArray a) return a;
            var fresh = new JArray();
            if (JsonEx.Get(data, "server") is JObject server) server["lives_list"] = fresh;
            return fresh;
        }
    }

    public float RedPaperAmountTotal
    {
        get => GetFloat("server", "red_paper_config", "paper_amount_total");
        set => SetRedPaper("paper_amount_total", new JValue((double)value));
    }

    public float RedPaperAmountMax
    {
        get => GetFloat("server", "red_paper_config", "paper_amount_max");
        set => SetRedPaper("paper_amount_max", new JValue((double)value));
    }

    public int RedPaperAmountCount
    {
        get => GetInt("server", "red_paper_config", "paper_amount_count");
        set => SetRedPaper("paper_amount_count", new JValue(value));
    }

    private void SetRedPaper(string key, JToken value)
    {
        if (JsonEx.Get(data, "server") is not JObject server) return;
        if (server["red_paper_config"] is not JObject cfg) server["red_paper_config"] = cfg = new JObject();
        cfg[key] = value;
        Save();
    }

    /// <summary>Adds one to a lifetime counter of "server"/"other_count"; 0 (logged) for a type without a counter.</summary>
    public int AddOtherCount(string type)
    {
        if (JsonEx.Get(data, "server", "other_count") is not JObject counts || !counts.ContainsKey(type))
        {
            Log.Error("other_count is not this type ::" + type);
            return 0;
        }
        var value = JsonEx.GetInt(counts[type]) + 1;
        counts[type] = value;
        Save();
        return value;
    }
}
