using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player.Analytics;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Events;
using TileBlast.Player.Tasks;
using TileBlast.Protocol;

namespace TileBlast.Player.Sync;

/// <summary>
/// The player record's side of the game server: at login it decides whose data wins (the device's record, a guest
/// record adopted by a new account, or the server's copy), it uploads the "server" subtree, it turns a won level into
/// the level report and into the record's own progress, and it keeps the medal-league, update-reward and lives-inbox
/// state that travels with the subtree. One instance serves the record; main thread only.
/// </summary>
public sealed class UserInfoSync
{
    public const string GameInfoKey = "profile_get_game_info";
    public const string SyncKey = "profile_sync";
    public const string SetLevelKey = "level_set_level";
    public const string SubmitLogKey = "event_submit_log";
    public const string FetchGiftSuccessKey = "profile_fetch_gift_success";
    public const string RuleKey = "profile_rule";
    public const string LivesGiftKey = "profile_lives_gift";

    /// <summary>The crown threshold level when the rule configuration has none.</summary>
    public const int DefaultCrownReward = 52;
    public const int MaxCrownLevel = 3;

    public UserInfoSync(ISyncRecord record)
    {
        Record = record ?? throw new ArgumentNullException(nameof(record));
    }

    /// <summary>The synchronisation of the record in use (set by <see cref="Attach"/>).</summary>
    public static UserInfoSync? Current { get; private set; }

    public ISyncRecord Record { get; }

    /// <summary>Set by a login reply for another account than the stored record; cleared by the next merge.</summary>
    public bool isSwitchUser;

    /// <summary>
    /// Makes the synchronisation of a record and registers its listeners: the level result first (so later listeners
    /// of "NOTICE_GAME_FINISH" see the advanced level), the server's copy and the lives inbox.
    /// </summary>
    public static UserInfoSync Attach(ISyncRecord record)
    {
        var sync = new UserInfoSync(record);
        var bus = EventManager.Instance;
        bus.RegisterListener(VmConst.Event.NOTICE_GAME_FINISH, sync.OnGameFinish, sync);
        bus.RegisterListener(PlayerLinks.ReplyNotice(GameInfoKey), sync.OnGameInfo, sync);
        bus.RegisterListener(PlayerLinks.ReplyNotice(LivesGiftKey), sync.OnLivesGift, sync);
        Current = sync;
        return sync;
    }

    /// <summary>Forgets the current synchronisation and its listeners (tests, a full restart).</summary>
    public static void Detach()
    {
        if (Current is { } sync) EventManager.Instance.RemoveListener(sync);
        Current = null;
    }

    private JObject? Tree => Record.Tree;
    private JObject? Server => Tree?["server"] as JObject;

    private int CurrentLevel => JsonEx.GetInt(Server?["currentLevel"]);

    // ----- login -----

    /// <summary>The login reply's "result" (code 0), before the shell copies the account fields into the record.</summary>
    public void UpdateData(JObject? result)
    {
        if (result is null || Tree is not { } tree) return;
        SafeLog.AddSecret(JsonEx.GetString(result["session_id"]));
        var replyUser = JsonEx.GetInt(result["user_info"], "user_id");
        var storedUser = JsonEx.GetInt(tree["userId"]);
        isSwitchUser = storedUser != 0 && storedUser != replyUser;
        var isCreate = JsonEx.GetBool(result["is_create"]);
        var snsId = PlayerPrefs.GetString(VmConst.KEY_SNS_ID);
        if (isSwitchUser && snsId.Length == 0)
        {
            // A guest with no linked account has nowhere else to keep its progress: the local record wins and goes
            // on under the id the server gave.
            Log.Warning($"user_info: the login names another account than the guest record; the guest has no linked account, so its local record is kept");
            isSwitchUser = false;
        }

        if (isCreate && snsId.Length > 0)
        {
            AdoptGuestRecord();
            if (Tree?["game"] is JObject game) game["isFirstConnectF"] = false;
            Record.SaveAndAnnounce();
            EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_NEWBINDUSER_DATA);
            return;
        }
        if (isSwitchUser)
        {
            Record.Reload();
            if (JsonEx.GetInt(Tree?["userId"]) != replyUser) Record.ResetData();
        }
        if (isCreate && Tree?["game"] is JObject g) g["isFirstConnectF"] = false;
        Request(GameInfoKey, null, null);
    }

    /// <summary>A new account for a bound login takes the guest's progress (once: the guest record is then emptied).</summary>
    private void AdoptGuestRecord()
    {
        var text = PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO);
        var guest = JsonEx.TryParseObject(text);
        if (guest is null)
        {
            if (!string.IsNullOrEmpty(text))
            {
                PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO + "_BACKUP", text);
                Log.Error($"user_info: the guest record is not usable ({text.Length} chars); it is kept under {VmConst.KEY_GUEST_INFO}_BACKUP and the new account starts from the built-in record");
                PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, "");
            }
            Record.ResetData();
            SyncLocalDataToServer();
            return;
        }
        Record.Tree = guest;
        FeatureModels.ReloadSubtrees();
        var guestServer = guest["server"] is JObject s ? JsonEx.ToText(s) : "{}";
        Request(SyncKey, new JObject { ["server"] = guestServer }, null);
        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, "");
        PlayerPrefs.Save();
    }

    /// <summary>The reply of the server's copy: after an account switch it is taken, otherwise only when it is ahead.</summary>
    private void OnGameInfo(object? payload)
    {
        if (payload is not JObject result || Tree is null) return;
        var info = result["info"] as JObject;
        var hasLevel = UsableLevel(info, out var serverLevel);
        if (isSwitchUser)
        {
            if (hasLevel) TakeServerCopy(info!, serverLevel);
            else Record.ResetData();
            if (Tree?["game"] is JObject game) game["team"] = JValue.CreateNull();
            ResourceManager.LoadNextLevel();
            Record.SaveAndAnnounce();
            EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_CHANGE_USER);
            EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_BACK_TO_HALL);
            if (!(SyncModels.RunningData()?.isWaittingSDK ?? false)) OnLoadBackUserData();
        }
        else if (hasLevel && serverLevel > CurrentLevel)
        {
            TakeServerCopy(info!, serverLevel);
            Record.Save();
            OnLoadBackUserData();
        }
        else
        {
            if (info?["currentLevel"] is { } level && !hasLevel)
                Log.Warning($"server copy refused: its currentLevel is not a level number ({level.Type})");
            SyncLocalDataToServer();
        }
        isSwitchUser = false;
        Record.FixDataForOldPlayer();
    }

    /// <summary>
    /// A server copy is usable only with a whole "currentLevel" of at least 1 (an integer, or a double or text that
    /// holds one); anything else would break every later strict read of the level.
    /// </summary>
    private static bool UsableLevel(JObject? info, out int level)
    {
        level = 0;
        if (info?["currentLevel"] is not JValue v) return false;
        double d;
        switch (v.Type)
        {
            case JTokenType.Integer:
            case JTokenType.Float:
                d = JsonEx.GetDouble(v);
                break;
            case JTokenType.String:
                if (!double.TryParse((string)v.Value!, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out d)) return false;
                break;
            default:
                return false;
        }
        if (double.IsNaN(d) || d < 1 || d > int.MaxValue || Math.Floor(d) != d) return false;
        level = (int)d;
        return true;
    }

    private void TakeServerCopy(JObject info, int level)
    {
        var copy = (JObject)info.DeepClone();
        copy["currentLevel"] = level;
        if (Tree is { } tree) tree["server"] = copy;
        FeatureModels.ReloadSubtrees();
    }

    /// <summary>Returns to the hall through the loading screen.</summary>
    public void OnLoadBackUserData()
    {
        var screen = LevelScene.GameLoadingScene.Ensure();
        screen.Show(screen.GoToHall, new SwitchSceneData(false, LoadingType.refresh));
    }

    // ----- uploads -----

    /// <summary>
    /// Uploads the "server" subtree. A successful reply removes from "levels" only the entries that this upload
    /// carried (same level, same result); a level won after the upload was sent stays for the next one.
    /// </summary>
    public void SyncLocalDataToServer() => Upload(null);

    /// <summary>
    /// Uploads the "server" subtree and hands <paramref name="answered"/> the reply's result (a lost connection's when
    /// the connection dropped first). One upload is on its way at a time: an upload asked for meanwhile goes when that
    /// one is answered, with the record as it is then, and its callers hear that reply.
    /// </summary>
    public void Upload(Action<object?>? answered)
    {
        if (answered is not null) _afterUpload.Add(answered);
        if (_uploadSent is { } sent && Time.realtimeSinceStartup - sent < UploadPatience && NetworkManager.Instance.IsWaiting(SyncKey))
        {
            _uploadAgain = true;
            return;
        }
        SendUpload();
    }

    /// <summary>How long an upload waits for its reply before the next one goes on its own (a command kept offline can be dropped).</summary>
    public const float UploadPatience = 120f;

    private float? _uploadSent;
    private bool _uploadAgain;
    private readonly List<Action<object?>> _afterUpload = new();

    private void SendUpload()
    {
        _uploadAgain = false;
        var waiting = _afterUpload.ToArray();
        _afterUpload.Clear();
        if (Snapshot() is not { } snapshot)
        {
            foreach (var w in waiting) w(null);
            return;
        }
        var sent = snapshot["levels"] as JObject;
        if (NetworkManager.Instance.IsWaiting(SyncKey))
        {
            // The reply of an earlier upload is overdue: this one goes without a callback, its level results stay for the next.
            _uploadSent = null;
            Request(SyncKey, new JObject { ["server"] = snapshot }, null);
            foreach (var w in waiting) w(null);
            return;
        }
        _uploadSent = Time.realtimeSinceStartup;
        Request(SyncKey, new JObject { ["server"] = snapshot }, payload =>
        {
            _uploadSent = null;
            if (IsCodeZero(payload))
            {
                RemoveUploadedLevels(sent);
                Record.Save();
            }
            else Log.Warning("profile_sync not accepted; the level results stay for the next upload");
            foreach (var w in waiting) w(payload);
            if (_uploadAgain || _afterUpload.Count > 0) SendUpload();
        });
    }

    /// <summary>The upload before a logout: on code "0" the uploaded results are removed and <paramref name="succ"/> runs, else <paramref name="fail"/>; without a result neither.</summary>
    public void LogoutToSyncData(Action? succ, Action? fail)
    {
        if (Snapshot() is null)
        {
            fail?.Invoke();
            return;
        }
        Upload(payload =>
        {
            if (payload is not JObject) return;
            if (IsCodeZero(payload)) succ?.Invoke();
            else fail?.Invoke();
        });
    }

    /// <summary>
    /// A request by protocol key through the hall facade's road (offline the network manager keeps the newest command),
    /// with an optional callback that waits once for the reply's "result".
    /// </summary>
    private static void Request(string key, JObject? parameters, Action<object?>? callback)
    {
        if (callback is null) Startup.HallFacade.Instance.Request(key, parameters);
        else Startup.HallFacade.Instance.Request(key, parameters, callback, null);
    }

    /// <summary>A reply result whose "code" is present and reads as the text "0".</summary>
    private static bool IsCodeZero(object? payload) =>
        payload is JObject r && r["code"] is JValue { Type: not JTokenType.Null } code && JsonEx.GetString(code) == "0";

    private JObject? Snapshot()
    {
        if (Server is not { } server)
        {
            Log.Error("profile_sync: the record has no server subtree");
            return null;
        }
        return (JObject)server.DeepClone();
    }

    private void RemoveUploadedLevels(JObject? sent)
    {
        if (sent is null || Server?["levels"] is not JObject levels) return;
        foreach (var p in sent.Properties())
            if (levels[p.Name] is { } now && JToken.DeepEquals(now, p.Value)) levels.Remove(p.Name);
    }

    // ----- level results -----

    private void OnGameFinish(object? payload)
    {
        if (SyncModels.ReadLevelResult(payload) is not { Win: true } result) return;
        if (Server is not { } server) return;

        if (VmConst.isInSideLevel)
        {
            Request(SubmitLogKey, new JObject
            {
                ["type"] = "month_activity",
                ["sn"] = JsonEx.Get(server, "monthActivity", "sn")?.DeepClone() ?? JValue.CreateNull(),
                ["result"] = new JObject
                {
                    ["level"] = VmConst.sideLevelIndex,
                    ["star"] = result.Star,
                    ["score"] = result.Score,
                    ["pass"] = true,
                },
            }, null);
            return;
        }

        if (server["hallBoxData"] is JObject box)
        {
            var stars = JsonEx.GetInt(box["starCount"]);
            if (stars <= 19) box["starCount"] = stars + result.GainStar;
        }
        HallTaskModel.Instance.AddTaskCount(VmConst.HallTaskType.CollectStar, result.Star);

        if (!MasterMatchHelper.isPlayMaster)
        {
            var level = CurrentLevel;
            var playTimes = JsonEx.GetInt(JsonEx.Get(server, "medalMatch", "playTimes"));
            Request(SetLevelKey, new JObject
            {
                ["level"] = level,
                ["star"] = result.Star,
                ["lives"] = JsonEx.GetInt(server["heart"]),
                ["score"] = result.Score,
                ["pass"] = true,
                ["number_of_play"] = playTimes,
                ["crown"] = CrownReached(level),
            }, null);
            if (server["levels"] is not JObject levels) server["levels"] = levels = new JObject();
            levels[BIClientLog.Text(level)] = new JObject
            {
                ["star"] = result.Star,
                ["score"] = result.Score,
                ["number_of_play"] = playTimes,
            };
            server["currentLevel"] = level + 1;
            TryAddGoldMedalCount();
            AddPlayTimesPerLevel(false);
        }
        Record.Save();
    }

    /// <summary>The crown level a win at <paramref name="level"/> reaches: 0 below the crown threshold, else one more than the streak, at most 3.</summary>
    private int CrownReached(int level)
    {
        var streak = JsonEx.GetInt(JsonEx.Get(Tree, "game", "crownData", "level"));
        var rules = ModelManager.HasInstance ? ModelManager.Instance.GetModelByKey(ModelKeys.LayerInfo) : null;
        var threshold = rules?.GetValue("activity", "crown_reward") is JValue v ? JsonEx.GetInt(v) : DefaultCrownReward;
        return level < threshold ? 0 : Math.Min(streak + 1, MaxCrownLevel);
    }

    // ----- medal league -----

    /// <summary>Counts attempts at the current level (true) or clears the count (false); the stored count (0 when missing).</summary>
    public int AddPlayTimesPerLevel(bool isAdd)
    {
        if (JsonEx.Get(Server, "medalMatch") is not JObject medal || !medal.ContainsKey("playTimes")) return 0;
        medal["playTimes"] = isAdd ? JsonEx.GetInt(medal["playTimes"]) + 1 : 0;
        Record.Save();
        return JsonEx.GetInt(medal["playTimes"]);
    }

    /// <summary>A win at the first attempt adds a gold medal and logs it.</summary>
    public void TryAddGoldMedalCount()
    {
        if (JsonEx.Get(Server, "medalMatch") is not JObject medal || medal["playTimes"] is not JValue times || JsonEx.GetInt(times) != 1) return;
        var gold = JsonEx.GetInt(medal["goldCount"]) + 1;
        medal["goldCount"] = gold;
        Record.Save();
        BIClientLog.BI_COMMON((int)BiEventHall.BI_MEDAL_MATCH_FIRST_TRY_WIN,
            JsonEx.GetString(medal["sn"]), BIClientLog.Text(gold), BIClientLog.Text(MedalMatchConfigModel02.Instance.GiftGoal));
    }

    /// <summary>A new medal-league season: medals and gifts cleared, the new serial, and the league's rule asked again.</summary>
    public void ResetMedalMatchData(string sn)
    {
        if (JsonEx.Get(Server, "medalMatch") is JObject medal)
        {
            medal["goldCount"] = 0;
            if (medal["giftStatus"] is JArray gifts)
                for (var i = 0; i < gifts.Count; i++) gifts[i] = 0;
            medal["hasClaim"] = false;
            medal["sn"] = sn;
        }
        Request(RuleKey, new JObject { ["group"] = "medal_match" }, null);
        Record.Save();
    }

    // ----- app-update reward -----

    public void SetUpdateRewardStatus(VmConst.UpdateRewardStatus status)
    {
        if (JsonEx.Get(Server, "update_reward_config") is not JObject cfg) return;
        cfg["is_receive"] = (int)status;
        Record.Save();
    }

    /// <summary>Confirms a granted update reward to the server; on success the flag goes back to none.</summary>
    public void UpdateRewardToServer()
    {
        var id = JsonEx.GetInt(JsonEx.Get(Server, "update_reward_config", "id"));
        Request(FetchGiftSuccessKey, new JObject { ["id"] = id }, payload =>
        {
            if (!IsCodeZero(payload)) return;
            if (JsonEx.Get(Server, "update_reward_config") is JObject cfg)
            {
                cfg["is_receive"] = (int)VmConst.UpdateRewardStatus.None;
                Record.Save();
            }
        });
    }

    // ----- lives inbox -----

    private void OnLivesGift(object? payload)
    {
        if (IsCodeZero(payload) && ((JObject)payload!)["list"] is JArray { Count: > 0 } list && Server is { } server)
        {
            if (server["lives_list"] is not JArray inbox) server["lives_list"] = inbox = new JArray();
            foreach (var entry in list) inbox.Add(entry.DeepClone());
            Record.Save();
            BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "ask_lives", list.Count);
            BIClientLog.ADD_LIVES(BIClientLog.Text(inbox.Count), BIClientLog.Text(list.Count), JsonEx.ToText(list));
        }
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_GIFT_LIFE_CHANGE);
    }
}
