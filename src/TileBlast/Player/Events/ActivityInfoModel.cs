using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player.Sync;

namespace TileBlast.Player.Events;

/// <summary>
/// The server's list of running hall events, one entry per event type, stored under "activity_info". A new list is
/// merged in so that the flags the hall adds to an entry survive while the run's serial stays the same; the
/// "master" entry goes on to the master match; a level end advances the event counters kept in the player record.
/// </summary>
public sealed class ActivityInfoModel : BaseModel
{
    public const string ModelKey = "activity_info";
    public const string BackupKey = ModelKey + UserInfoModel.BackupSuffix;
    public const string DailyReward = "daily_reward";

    /// <summary>The crown streak starts at this level when the rule configuration names none.</summary>
    public const int DefaultCrownStartLevel = 52;

    public ActivityInfoModel(string? key = null, object? initData = null) : base(ModelKey)
    {
        _ = key;
        _ = initData;
        Init();
    }

    public JObject? Tree => data as JObject;

    public void Init()
    {
        var text = PlayerPrefs.GetString(ModelKey);
        if (string.IsNullOrEmpty(text))
        {
            data = new JObject();
            Save(false);
        }
        else
        {
            JObject? tree = null;
            string? problem = null;
            try
            {
                tree = JsonEx.Parse(text) as JObject;
                if (tree is null) problem = "not a JSON object";
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
            if (tree is null)
            {
                PlayerPrefs.SetString(BackupKey, text);
                Log.Error($"activity_info is not usable ({text.Length} chars): {problem}; the event list starts empty and the old text is kept under {BackupKey}");
                data = new JObject();
                Save(false);
            }
            else data = tree;
        }

        var bus = EventManager.Instance;
        bus.RegisterListener(VmConst.Event.NOTICE_CROWN_LEVEL_CLEAR, CrownLevelClear, this);
        bus.RegisterListener(VmConst.Event.NOTICE_GAME_FINISH, OnGameFinish, this);
        bus.RegisterListener(VmConst.Event.NOTICE_CHANGE_USER, OnUserChange, this);
    }

    /// <summary>The model in the registry, or null.</summary>
    public static ActivityInfoModel? Current => ModelManager.Instance.GetModel<ActivityInfoModel>();

    // ----- requests -----

    public void ReqNewEvent()
    {
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        PlayerLinks.Send("profile_events", new JObject { ["game_over"] = level > MasterMatchHelper.ReachLevel });
    }

    // ----- the list -----

    /// <summary>Merges a new event list (the "event_list" array of a successful reply).</summary>
    public override void UpdateData(JToken? json)
    {
        if (Tree is not { } tree) data = tree = new JObject();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        if (json is JArray list)
        {
            foreach (var element in list)
            {
                var type = JsonEx.GetString(element, "type");
                listed.Add(type);
                var stored = tree[type] as JObject;
                if (stored is not null && type == DailyReward && JsonEx.GetInt(stored, "status") == 1)
                {
                    CheckDailyClaim(stored);
                    continue;
                }
                if (stored is not null && element is JObject e &&
                    string.Equals(JsonEx.GetString(stored, "sn"), JsonEx.GetString(e, "sn"), StringComparison.Ordinal))
                {
                    foreach (var p in e.Properties()) stored[p.Name] = p.Value.DeepClone();
                    continue;
                }
                tree[type] = element.DeepClone();
                // A daily reward the list brings for the first time is offered at once, as on every later list.
                if (stored is null && type == DailyReward && tree[type] is JObject fresh && JsonEx.GetInt(fresh, "status") == 1) CheckDailyClaim(fresh);
            }
        }
        else if (json is not null && json.Type != JTokenType.Null)
        {
            Log.Warning("activity_info: the event list is not an array; it is read as empty");
        }
        foreach (var name in tree.Properties().Select(p => p.Name).ToList())
            if (!listed.Contains(name)) tree.Remove(name);

        MasterMatchModel.Instance.UpdateData(tree["master"] as JObject);
        Save(true);
    }

    /// <summary>
    /// A waiting daily reward: when the serial claimed last (the record's "game"/"client_daily_reward"/"sn2") is not
    /// the entry's serial, today's prize is not claimed yet and the window may open.
    /// </summary>
    private static void CheckDailyClaim(JObject entry)
    {
        var claimed = JsonEx.GetString(UserInfoModel.Current?.data, "game", "client_" + DailyReward, "sn2");
        if (claimed == JsonEx.GetString(entry, "sn")) return;
        entry["canDraw"] = true;
        if (entry["prize_list"] is JArray { Count: > 0 } prizes) entry["reward"] = prizes[0].DeepClone();
    }

    public void Save(bool isNeedViewChange)
    {
        if (Tree is not { } tree) return;
        tree["temp"] = 0;
        PlayerPrefs.SetString(ModelKey, JsonEx.ToText(tree));
        PlayerPrefs.Save();
        if (isNeedViewChange) EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_ACTIVITY_INFO_CHANGE);
    }

    public JObject? GetData(string activityKey) => Tree?[activityKey] as JObject;

    public void RemoveData(string activityKey) => Tree?.Remove(activityKey);

    public bool CheckIsInMatch() => GetData("league") is { } league && JsonEx.GetInt(league, "status") == 2;

    public void Clear()
    {
        data = new JObject();
        Save(true);
    }

    /// <summary>Reports that the reward of an event run was claimed and remembers the run's serial in the record.</summary>
    public void CompareServerDataSn(string type, string sn)
    {
        var entry = GetData(type);
        PlayerLinks.Send("event_open", new JObject
        {
            ["type"] = JsonEx.GetString(entry, "type"),
            ["sn"] = JsonEx.GetString(entry, sn),
        });
        var record = UserInfoModel.Current;
        if (JsonEx.Get(record?.data, "game") is not JObject game)
        {
            Log.Error("activity_info: the player record has no game subtree; the claimed serial is not kept");
            return;
        }
        if (game["client_" + type] is not JObject client) game["client_" + type] = client = new JObject();
        client["sn2"] = JsonEx.GetString(entry, "sn");
        if (UserInfoSync.Current is { } sync) sync.SyncLocalDataToServer();
        record!.Save();
    }

    // ----- notices -----

    /// <summary>Advances the treasure hunt, the daily challenge and the crown streak after a level (not in side levels).</summary>
    public void OnGameFinish(object? payload)
    {
        if (MonthActivityHelper.IsInSideLevel) return;
        if (payload is not LastGameData result) return;
        var root = UserInfoModel.Current?.data as JObject;
        if (root?["server"] is not JObject server) return;

        if (GetData("treasure_hunt") is { } hunt && server["hallHuntData"] is JObject huntData &&
            JsonEx.GetInt(huntData, "currentStatus", "score") < 1)
        {
            var target = JsonEx.GetInt(hunt, "prop_target");
            if (result.winFlag) huntData["huntCount"] = Math.Min(JsonEx.GetInt(huntData, "huntCount") + 1, target);
            huntData["target"] = target;
        }

        if (GetData("daily_challenge") is { } challenge && JsonEx.GetInt(challenge, "status") == 1 && result.winFlag &&
            result.dailyCollectNum > 0 && server["dailyCollectData"] is JObject collect)
        {
            collect["hasCollectNum"] = JsonEx.GetInt(collect, "hasCollectNum") + result.dailyCollectNum;
        }

        var rules = ModelManager.Instance.GetModelByKey(ModelKeys.LayerInfo);
        var startLevel = rules?.GetValue("activity", "crown_reward") is JValue v ? JsonEx.GetInt(v) : DefaultCrownStartLevel;
        var level = UserInfoModel.Current!.currentLevel;
        if (level < startLevel) return;
        if (root["game"] is not JObject game) return;
        if (game["crownData"] is not JObject crown) game["crownData"] = crown = new JObject { ["level"] = 0 };
        if (level == startLevel) crown["level"] = -1;
        if (result.winFlag) crown["level"] = Math.Min(JsonEx.GetInt(crown, "level") + 1, 3);
    }

    public void CrownLevelClear(object? _)
    {
        if (JsonEx.Get(UserInfoModel.Current?.data, "game", "crownData") is JObject crown) crown["level"] = 0;
        if (ModelManager.Instance.GetModel<GameRunningData>() is { } running) running.lastHallData.crownLevel = 0;
    }

    private void OnUserChange(object? _)
    {
        Log.Info("Ac_______________VmConst.Event.NOTICE_CHANGE_USER");
        Clear();
        ReqNewEvent();
    }
}
