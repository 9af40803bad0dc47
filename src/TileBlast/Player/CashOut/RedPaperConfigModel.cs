using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player.Events;
using Event = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Player.CashOut;

/// <summary>
/// The cash-out (red paper) model: the server's cash-out settings, the per-level table of hall envelopes, the
/// counters mirrored to the server, the withdrawal state and records, and the amounts shown to the player. The whole
/// tree is stored under "red_paper"; the total and the count of opened envelopes live in the player record.
/// <para>
/// The amount the player may withdraw is the server's figure only (<see cref="WithdrawableAmount"/>): the total that
/// the client adds up itself from local envelopes is shown, never treated as a confirmed balance.
/// </para>
/// </summary>
public sealed class RedPaperConfigModel : BaseModel
{
    public const string ModelKey = "red_paper";
    public const string FirstSetLevelTimeKey = "isFirstSetLevelTime";
    public const string LevelConfigVersionKey = "redbagLevelConfigVersion";
    public const string NOTICE_GAME_WIN = Board.Const.Event.NOTICE_GAME_WIN;

    private float _amountTotal = -1;
    private float _amountThisTime = -1;
    private float _amountTarget = -1;
    private int _levelMax;
    private float _moneyMax;
    private bool _newPlayer;
    private float _amountMax;
    private int _localMoneyTime;
    private UserInfoModel? _userInfoModel;
    private float _confirmedTotal = -1;

    public RedPaperConfigModel(string? key = null, object? initData = null) : base(ModelKey)
    {
        _ = key;
        _ = initData;
        Init();
    }

    public JObject? Tree => data as JObject;

    public override void UpdateData(JToken? json) => base.UpdateData(json);

    // ----- set-up -----

    public void Init()
    {
        _userInfoModel ??= ModelManager.Instance.GetModelByKey(ModelKeys.UserInfo) as UserInfoModel;
        if (StoredTree.Read(ModelKey) is { } stored)
        {
            data = stored;
            FixDataForOldUser();
        }
        else
        {
            data = RedPaperDefaults.Tree(StoredTree.Asset(RedPaperDefaults.LevelConfigPath) ?? new JObject());
            Save();
        }
        _amountTotal = _userInfoModel?.RedPaperAmountTotal ?? -1;
        _localMoneyTime = _userInfoModel?.RedPaperAmountCount ?? 0;
        _amountTarget = _userInfoModel?.RedPaperAmountMax ?? -1;
        _amountThisTime = -1;
        SetLocalRedPaperData();

        var bus = EventManager.Instance;
        bus.RegisterListener(Event.NOTICE_RED_PAPER_OPEN_SUCCESS, RequestRecordData, this);
        bus.RegisterListener(Event.NOTICE_RED_PAPER_WITHDRAW_SUCCESS, RequestRecordData, this);
        bus.RegisterListener(Event.NOTICE_RED_PAPER_HW_WITHDRAW_SUCCESS, RequestRecordData, this);
        bus.RegisterListener(Event.NOTICE_BACK_TO_HALL, RequestRecordData, this);
        bus.RegisterListener(NOTICE_GAME_WIN, SetLevelTimes, this);
        bus.RegisterListener(Event.NOTICE_ON_BINDUSER_FINISH, OnBindUserFinish, this);
        bus.RegisterListener(Event.NOTICE_TODAY_TIME_CHANGE, OnTodayTimeChange, this);
    }

    /// <summary>
    /// An older tree gains the keys of the local amounts (turned on, as older installations had them) and the end
    /// flag; it is saved when either was missing.
    /// </summary>
    public void FixDataForOldUser()
    {
        if (Tree is not { } tree) return;
        var changed = false;
        if (tree["config"] is JObject config && !config.ContainsKey("level_max"))
        {
            config["new_redenvelope"] = true;
            config["level_max"] = "500";
            config["money_max"] = "48";
            changed = true;
        }
        if (tree["requestResult"] is JObject result && !result.ContainsKey("is_end"))
        {
            result["is_end"] = false;
            changed = true;
        }
        if (changed) Save();
    }

    /// <summary>
    /// Writes the whole tree and flushes the preference store; the flag has no effect. The e-mail addresses of the
    /// withdrawal records are stored masked: the full address stays in memory for the record list only.
    /// </summary>
    public void Save(bool isNeedViewChange = false)
    {
        _ = isNeedViewChange;
        if (Tree is not { } tree) return;
        if (JsonEx.Get(tree, "requestResult", "withdrawRecordList") is JArray { Count: > 0 })
        {
            var copy = (JObject)tree.DeepClone();
            foreach (var record in (JArray)copy["requestResult"]!["withdrawRecordList"]!)
                if (record is JObject r && r["email"] is JValue { Type: JTokenType.String } email)
                    r["email"] = MaskEmail((string)email!);
            StoredTree.Write(ModelKey, copy);
            return;
        }
        StoredTree.Write(ModelKey, tree);
    }

    /// <summary>An address as stored: its first character, a mask and the domain ("j***@example.com").</summary>
    public static string MaskEmail(string email)
    {
        ArgumentNullException.ThrowIfNull(email);
        var trimmed = email.Trim();
        var at = trimmed.LastIndexOf('@');
        if (at <= 0) return "***";
        return trimmed[0] + "***" + trimmed[at..];
    }

    /// <summary>Refreshes the cached settings from "config"; a default applies only when its key is absent.</summary>
    public void SetLocalRedPaperData()
    {
        var config = Tree?["config"] as JObject;
        _levelMax = Has(config, "level_max") ? JsonEx.GetInt(config!["level_max"]) : 500;
        _moneyMax = Has(config, "money_max") ? JsonEx.GetFloat(config!["money_max"]) : 48f;
        _newPlayer = Has(config, "new_redenvelope") && JsonEx.GetBool(config!["new_redenvelope"]);
        _amountMax = Has(config, "amount_max") ? JsonEx.GetFloat(config!["amount_max"]) : 50f;
    }

    private static bool Has(JObject? o, string key) => o is not null && o.ContainsKey(key);

    // ----- properties -----

    public bool RedPaperSwitch => GetInt("config", "is_open") == 1;
    public int LevelMax => _levelMax;
    public float MoneyMax => _moneyMax;
    public bool NewPlayer => _newPlayer;
    public float AmountMax => _amountMax;

    /// <summary>The total shown to the player (the record's; -1 before the first envelope, which the windows show as 0).</summary>
    public float AmountTotal
    {
        get => _userInfoModel?.RedPaperAmountTotal ?? _amountTotal;
        set
        {
            _amountTotal = value;
            if (_userInfoModel is { } record) record.RedPaperAmountTotal = value;
        }
    }

    public float AmountThisTime
    {
        get => _amountThisTime;
        set => _amountThisTime = value;
    }

    /// <summary>The withdrawal target: the cache, or the stored target while the cache is below 0 (cached from then on).</summary>
    public float AmountTarget
    {
        get
        {
            if (_amountTarget < 0) _amountTarget = GetFloat("requestResult", "amountTarget");
            return _amountTarget;
        }
        set
        {
            _amountTarget = value;
            if (Tree?["requestResult"] is JObject result) result["amountTarget"] = (double)value;
        }
    }

    public int LocalMoneyTime
    {
        get => _userInfoModel?.RedPaperAmountCount ?? _localMoneyTime;
        set
        {
            _localMoneyTime = value;
            if (_userInfoModel is { } record) record.RedPaperAmountCount = value;
        }
    }

    /// <summary>The last total the server reported in this run; -1 until one arrives.</summary>
    public float ServerConfirmedTotal => _confirmedTotal;

    /// <summary>
    /// What may be asked for in a withdrawal: the server's last reported total, 0 while none has arrived. A total the
    /// client summed itself from local envelopes never counts.
    /// </summary>
    public float WithdrawableAmount => _confirmedTotal < 0 ? 0 : _confirmedTotal;

    /// <summary>
    /// A total reported by the server (an open reply's "total_qqq", a balance reply's "qqq"): stored as the shown
    /// total and kept as the confirmed one.
    /// </summary>
    public void ConfirmServerTotal(float total)
    {
        _confirmedTotal = total;
        AmountTotal = total;
    }

    public bool BtnStatus
    {
        get => GetBool("times", "btnStatus");
        set => SetTimes("btnStatus", value);
    }

    public int TodayOpenTimes
    {
        get => GetInt("times", "todayOpenTimes");
        set => SetTimes("todayOpenTimes", value);
    }

    public JToken? WithdrawTypeList => Present(GetValue("requestResult", "withdrawTypeList"));
    public JToken? WithdrawRecordList => Present(GetValue("requestResult", "withdrawRecordList"));

    private static JToken? Present(JToken? t) => JsonEx.IsAbsent(t) ? null : t;

    public JToken? ConfigList
    {
        get => GetValue("config");
        set
        {
            SetDataValue("config", value?.DeepClone());
            SetLocalRedPaperData();
            Save();
        }
    }

    public JToken? TimesList
    {
        get => GetValue("times");
        set
        {
            SetDataValue("times", value?.DeepClone());
            SetDataToServer();
            Save();
        }
    }

    public JToken? LevelConfig
    {
        get => GetValue("levelConfig");
        set
        {
            SetDataValue("levelConfig", value?.DeepClone());
            Save();
        }
    }

    private void SetTimes(string key, JToken value)
    {
        if (Tree?["times"] is JObject times) times[key] = value;
    }

    // ----- local amounts -----

    /// <summary>
    /// The local amount of the next envelope: the list entry at <see cref="LocalMoneyTime"/>, 0 past the list's end
    /// and 0 when the total (summed in single precision, as stored) would reach <see cref="MoneyMax"/>.
    /// </summary>
    public float GetLocalAmount()
    {
        var list = GetValue("config", "redbag_open_list") as JArray;
        var index = LocalMoneyTime;
        if (list is null || index < 0 || index >= list.Count) return 0;
        var amount = JsonEx.GetFloat(list[index]);
        var total = Math.Max(0f, AmountTotal);
        return total + amount >= MoneyMax ? 0 : amount;
    }

    // ----- levels -----

    /// <summary>The counters of the level about to be played (a boxed level number); uploaded and saved.</summary>
    public void SetLevelTimes(object? level)
    {
        var key = MasterMatchHelper.isPlayMaster
            ? MasterMatchModel.Instance.GetStageLevelIndex().ToString(CultureInfo.InvariantCulture)
            : Convert.ToString(level, CultureInfo.InvariantCulture) ?? "";
        if (Tree?["times"] is not JObject times) return;
        if (GetValue("levelConfig", key) is JObject entry)
        {
            times["levelOnceTimes"] = entry["levelOnceTimes"]?.DeepClone() ?? JValue.CreateNull();
            times["levelTotalTimes"] = entry["levelTotalTimes"]?.DeepClone() ?? JValue.CreateNull();
        }
        else
        {
            times["levelOnceTimes"] = 0;
            times["levelTotalTimes"] = 0;
        }
        times["currentLevelProduceTime"] = 0;
        times["currentLevelPopTimes"] = 0;
        SetDataToServer();
        Save();
    }

    /// <summary>Whether an envelope waits in the hall on return with the player's current level <paramref name="level"/>.</summary>
    public bool CheckLevelHallCanShowRedPaper(int level)
    {
        if (!RedPaperSwitch || GetBool("requestResult", "is_end")) return false;
        if (MasterMatchHelper.isPlayMaster)
        {
            var stage = MasterMatchModel.Instance.GetStage() - 1;
            var start = GetInt("config", "master_start");
            var space = GetInt("config", "master_space");
            return space >= 1 && stage >= start && Mod(stage, space) == Mod(start, space);
        }
        var entry = GetValue("levelConfig", (level - 1).ToString(CultureInfo.InvariantCulture));
        return entry is JObject && JsonEx.GetString(entry["levelHallRedPaper"]) == "1";
    }

    private static int Mod(int x, int m) => ((x % m) + m) % m;

    /// <summary>
    /// How many levels until the next hall envelope (1: after winning <paramref name="startLevel"/>); -5 stands for
    /// the current level; -1 in the master match; 10000 minus the start when the table has none.
    /// </summary>
    public int FindNextRedPaperLevel(int startLevel)
    {
        if (MasterMatchHelper.isPlayMaster) return -1;
        if (startLevel == -5) startLevel = _userInfoModel?.currentLevel ?? 0;
        var count = (GetValue("levelConfig") as JObject)?.Count ?? 0;
        for (var l = startLevel; l <= count; l++)
        {
            if (JsonEx.GetInt(GetValue("levelConfig", l.ToString(CultureInfo.InvariantCulture), "levelHallRedPaper")) == 1)
                return l - startLevel + 1;
        }
        return 10000 - startLevel;
    }

    // ----- automatic pop-up and day counters -----

    public bool CheckCanPopWindow()
    {
        if (GetValue("config", "auto_popup", "force_popup") is JValue { Type: JTokenType.String } force && (string?)force == "0" && BtnStatus)
            return false;
        return GetInt("times", "currentDayPopTimes") < GetInt("config", "auto_popup", "count_day");
    }

    public void NeedPopWindow()
    {
        AddTimes("currentDayPopTimes", 1);
        AddTimes("currentLevelPopTimes", 1);
        SetDataToServer();
        Save();
    }

    public void OnRedPaperDayTimesDelete(int time)
    {
        AddTimes("currentDayProduceTime", time);
        SetDataToServer();
        Save();
    }

    private void AddTimes(string key, int amount)
    {
        if (Tree?["times"] is JObject times) times[key] = JsonEx.GetInt(times[key]) + amount;
    }

    /// <summary>A new local day: the day and level counters start again.</summary>
    public void OnTodayTimeChange(object? obj)
    {
        if (Tree?["times"] is JObject times)
        {
            foreach (var key in new[] { "todayOpenTimes", "currentDayPopTimes", "currentLevelPopTimes", "currentDayProduceTime", "currentLevelProduceTime" })
                times[key] = 0;
        }
        SetDataToServer();
        Save();
    }

    // ----- requests -----

    /// <summary>Mirrors the counters to the server.</summary>
    public void SetDataToServer() =>
        PlayerLinks.Send("redenvelope_set_config", new JObject { ["config"] = JsonEx.ToText(GetValue("times")) });

    /// <summary>Fetches the server's copy of the counters; a non-empty copy that is a JSON object replaces them.</summary>
    public void GetDateFromServer(object? obj)
    {
        PlayerLinks.Send("redenvelope_get_config", null, result =>
        {
            if (result is null || StoredTree.Failed(result, "redenvelope_get_config")) return;
            var text = JsonEx.GetString(result, "config");
            if (text.Length == 0) return;
            if (JsonEx.TryParseObject(text) is not { } times)
            {
                Log.Warning($"redenvelope_get_config: the counters ({text.Length} chars) are not a JSON object; they stay");
                return;
            }
            SetDataValue("times", times);
            Save();
        });
    }

    /// <summary>Fetches the withdrawal records; the reply's list replaces the stored one.</summary>
    public void RequestRecordData(object? obj)
    {
        PlayerLinks.Send("redenvelope_withdraw_log", null, result =>
        {
            if (result is null || StoredTree.Failed(result, "redenvelope_withdraw_log")) return;
            // A reply without a list (an error) keeps the records held: the history is not wiped by a failed answer.
            if (result["list"] is not JArray list)
            {
                Log.Warning("redenvelope_withdraw_log: the reply holds no list; the records held stay");
                return;
            }
            if (Tree?["requestResult"] is JObject requestResult) requestResult["withdrawRecordList"] = list.DeepClone();
            Save();
        });
    }

    /// <summary>Asks whether the player's withdrawal has finished.</summary>
    public void RequestRedpaperStatus()
    {
        PlayerLinks.Send("redenvelope_status", null, result =>
        {
            if (result is null || StoredTree.Failed(result, "redenvelope_status")) return;
            if (result.ContainsKey("is_end") && Tree?["requestResult"] is JObject requestResult)
                requestResult["is_end"] = JsonEx.GetBool(result["is_end"]);
            Save();
        });
    }

    /// <summary>The records when none are held yet, then the withdrawal state.</summary>
    public void InitWithdrawData(object? obj)
    {
        if (WithdrawRecordList is null) RequestRecordData(obj);
        RequestRedpaperStatus();
        Save();
    }

    public void RequestAccountData(object? obj) => _ = obj;

    // ----- notices -----

    /// <summary>After binding: records and state; the server's counters too unless the account was just created.</summary>
    public void OnBindUserFinish(object? obj)
    {
        InitWithdrawData(obj);
        if (obj is not true) GetDateFromServer(obj);
    }

    public void OnRedPaperOpenSuccess(object? obj) => RequestRecordData(obj);

    public void OnRedPaperHwOpenSuccess(object? obj) => RequestRecordData(obj);
}
