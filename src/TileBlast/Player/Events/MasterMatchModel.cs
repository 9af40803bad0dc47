using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Player.Sync;

namespace TileBlast.Player.Events;

/// <summary>The state of the master match as the server reports it.</summary>
public enum MasterMatchStatus
{
    lowLevel = -1,
    none = 0,
    noJoin = 1,
    joinned = 2,
    finished = 3,
}

/// <summary>
/// The master match (championship) beyond main level 1200: numbered stages played on a fixed list of level files,
/// the won stages reported to the server until it accepts them, and the state stored under "masterMatch".
/// </summary>
public sealed class MasterMatchModel : Singleton<MasterMatchModel>
{
    public const string PrefsKey = "masterMatch";
    public const string BackupKey = PrefsKey + UserInfoModel.BackupSuffix;
    public const string StageLevelsPath = "Configs/MasterLevels";
    public const string SubmitKey = "match_master_submit";
    public const string CheckKey = "match_master_check";

    /// <summary>One won stage waiting for the server: its stars and the attempts it took.</summary>
    public sealed class LevelData
    {
        public int star;
        public int number_of_play;
    }

    /// <summary>The stored state, written as JSON with its fields in this order.</summary>
    public sealed class Data
    {
        public int stage = 1;
        public int status;
        public string sn = "";
        public bool isEnter;
        public long end_time;
        public int ranking;
        public Dictionary<string, LevelData> levelDatas = new(StringComparer.Ordinal);

        public void Reset()
        {
            stage = 1;
            status = 0;
            isEnter = false;
            end_time = 0;
            ranking = 0;
            sn = "";
            levelDatas = new Dictionary<string, LevelData>(StringComparer.Ordinal);
        }
    }

    public int[] stageLevels = Array.Empty<int>();
    public Data data = new();

    // The stage results each submit carried, oldest first, until its reply arrives.
    private readonly Queue<Dictionary<string, LevelData>> _sentSubmits = new();
    private const int MaxSentSubmits = 16;

    public MasterMatchModel()
    {
        Init();
        stageLevels = LoadStageLevels();
    }

    public void Init()
    {
        var text = PlayerPrefs.GetString(PrefsKey);
        if (string.IsNullOrEmpty(text))
        {
            ResetData();
            return;
        }
        try
        {
            data = FromJson(JsonEx.Parse(text) as JObject ?? throw new JsonReaderException("not a JSON object"));
        }
        catch (JsonException e)
        {
            PlayerPrefs.SetString(BackupKey, text);
            Log.Error($"masterMatch is not usable ({text.Length} chars): {e.Message}; the match starts over and the old text is kept under {BackupKey}");
            ResetData();
        }
    }

    private static int[] LoadStageLevels()
    {
        var text = Resources.Load<TextAsset>(StageLevelsPath)?.Text;
        if (text is null)
        {
            Log.Error("Resources Load Error::" + StageLevelsPath);
            return Array.Empty<int>();
        }
        try
        {
            if (JsonEx.Parse(text) is JArray a) return a.Select(JsonEx.GetInt).ToArray();
        }
        catch (JsonException e)
        {
            Log.Error(StageLevelsPath + " does not parse: " + e.Message);
            return Array.Empty<int>();
        }
        Log.Error(StageLevelsPath + " is not a list of levels");
        return Array.Empty<int>();
    }

    public void RegisterListener()
    {
        var bus = EventManager.Instance;
        bus.RegisterListener(VmConst.Event.NOTICE_GAME_FINISH, OnGameFinish, this);
        bus.RegisterListener(PlayerLinks.ReplyNotice(SubmitKey), OnSubmitLevelSuccess, this);
        bus.RegisterListener(PlayerLinks.ReplyNotice(CheckKey), OnMatserCheckVersion, this);
        bus.RegisterListener(VmConst.Event.NOTICE_CHANGE_USER, OnUserChange, this);
    }

    // ----- state -----

    /// <summary>Applies the event list's "master" entry (null: no match listed).</summary>
    public void UpdateData(JObject? entry)
    {
        if (entry is null) ResetData();
        else
        {
            var sn = JsonEx.GetString(entry, "sn");
            if (!string.Equals(sn, data.sn, StringComparison.Ordinal))
            {
                ResetData();
                data.sn = sn;
            }
            var level = JsonEx.GetInt(entry, "master_level");
            if (level > data.stage) data.stage = level;
            data.status = JsonEx.GetInt(entry, "status");
            if (data.status >= 2) data.isEnter = true;
            data.end_time = (long)JsonEx.GetDouble(entry, "end_time");
            data.ranking = JsonEx.GetInt(entry, "ranking");
        }
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_CHANGE_LEVEL_MODEL);
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_MASTER_DATA_UPDATE);
        Save();
    }

    public void ResetData()
    {
        data.Reset();
        _sentSubmits.Clear();
        Save();
    }

    public void Save()
    {
        PlayerPrefs.SetString(PrefsKey, JsonEx.ToText(ToJson(data)));
        PlayerPrefs.Save();
    }

    public bool GetIsMasterModel() => data.isEnter || data.status is 2 or 3;

    public MasterMatchStatus GetStatus() => (MasterMatchStatus)data.status;

    public int GetStage() => data.stage;

    /// <summary>The level file the current stage plays (stages wrap round the list); the current level outside the match.</summary>
    public int GetStageLevelIndex()
    {
        var current = UserInfoModel.Current?.currentLevel ?? 1;
        if (!GetIsMasterModel()) return current;
        if (stageLevels.Length == 0)
        {
            Log.Error("master match: the stage level list is empty; the current level is played");
            return current;
        }
        var s = data.stage;
        var i = ((s - 1) % stageLevels.Length + stageLevels.Length) % stageLevels.Length;
        return stageLevels[i];
    }

    public int GetShowLevel() => GetIsMasterModel() ? data.stage : UserInfoModel.Current?.currentLevel ?? 1;

    public void SetEnter()
    {
        data.isEnter = true;
        Save();
        var bus = EventManager.Instance;
        bus.DispatchNotice(VmConst.Event.NOTICE_CHANGE_LEVEL_MODEL);
        bus.DispatchNotice(VmConst.Event.NOTICE_MASTER_DATA_UPDATE);
        bus.DispatchNotice(VmConst.Event.NOTICE_BACK_TO_HALL);
    }

    public void ChangeStatus() { }

    public void InitData() { }

    // ----- results -----

    public void OnGameFinish(object? payload)
    {
        if (payload is not LastGameData { winFlag: true } result) return;
        if (!MasterMatchHelper.isPlayMaster || MonthActivityHelper.IsInSideLevel) return;
        var record = UserInfoModel.Current;
        data.levelDatas[data.stage.ToString(CultureInfo.InvariantCulture)] = new LevelData
        {
            star = result.star,
            number_of_play = JsonEx.GetInt(record?.data, "server", "medalMatch", "playTimes"),
        };
        data.stage++;
        SubLevelData();
        if (UserInfoSync.Current is { } sync)
        {
            sync.TryAddGoldMedalCount();
            sync.AddPlayTimesPerLevel(false);
        }
        Save();
    }

    /// <summary>Sends every won stage the server has not accepted yet.</summary>
    public void SubLevelData()
    {
        if (MonthActivityHelper.IsInSideLevel) return;
        var sent = data.levelDatas.ToDictionary(p => p.Key, p => new LevelData { star = p.Value.star, number_of_play = p.Value.number_of_play }, StringComparer.Ordinal);
        _sentSubmits.Enqueue(sent);
        while (_sentSubmits.Count > MaxSentSubmits) _sentSubmits.Dequeue();
        PlayerLinks.Send(SubmitKey, new JObject { ["levels"] = LevelsJson(sent) });
    }

    /// <summary>
    /// The submit reply. Only an accepted submit (code 0) removes stage results, and only those it carried; a refused
    /// or failed one keeps them for the next report.
    /// </summary>
    public void OnSubmitLevelSuccess(object? payload)
    {
        var sent = _sentSubmits.Count > 0 ? _sentSubmits.Dequeue() : null;
        var code = payload is JObject r ? JsonEx.GetInt(r, "code") : -1;
        if (code != 0)
        {
            Log.Warning($"match_master_submit not accepted (code {code}); {data.levelDatas.Count} stage results stay for the next report");
            return;
        }
        if (sent is null) return;
        foreach (var (stage, result) in sent)
            if (data.levelDatas.TryGetValue(stage, out var now) && now.star == result.star && now.number_of_play == result.number_of_play)
                data.levelDatas.Remove(stage);
        Save();
    }

    public void OnMatserCheckVersion(object? res)
    {
        var code = res is JObject r ? JsonEx.GetInt(r, "code") : 0;
        if (code != 0) MasterMatchHelper.OpenUpdate();
        else Startup.HallFacade.Instance.PopupWindow<Hall.Master.MasterStartWindow>();
    }

    public void OnUserChange(object? _)
    {
        ResetData();
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_CHANGE_LEVEL_MODEL);
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_MASTER_DATA_UPDATE);
    }

    // ----- JSON -----

    private static JObject LevelsJson(Dictionary<string, LevelData> levels)
    {
        var o = new JObject();
        foreach (var (stage, d) in levels) o[stage] = new JObject { ["star"] = d.star, ["number_of_play"] = d.number_of_play };
        return o;
    }

    public static JObject ToJson(Data d) => new()
    {
        ["stage"] = d.stage,
        ["status"] = d.status,
        ["sn"] = d.sn,
        ["isEnter"] = d.isEnter,
        ["end_time"] = d.end_time,
        ["ranking"] = d.ranking,
        ["levelDatas"] = LevelsJson(d.levelDatas),
    };

    public static Data FromJson(JObject o)
    {
        var d = new Data
        {
            stage = o.ContainsKey("stage") ? JsonEx.GetInt(o, "stage") : 1,
            status = JsonEx.GetInt(o, "status"),
            sn = JsonEx.GetString(o, "sn"),
            isEnter = JsonEx.GetBool(o, "isEnter"),
            end_time = JsonEx.Getlong(o, "end_time"),
            ranking = JsonEx.GetInt(o, "ranking"),
        };
        if (o["levelDatas"] is JObject levels)
            foreach (var p in levels.Properties())
                d.levelDatas[p.Name] = new LevelData { star = JsonEx.GetInt(p.Value, "star"), number_of_play = JsonEx.GetInt(p.Value, "number_of_play") };
        return d;
    }
}

/// <summary>The master match checks that the hall and the level scene ask, and the level captions.</summary>
public static class MasterMatchHelper
{
    public const int ReachLevel = 1200;

    public static int GetReachLevel() => ReachLevel;

    public static bool isPlayMaster => MasterMatchModel.Instance.GetIsMasterModel();

    public static void Init() { }

    public static void ChangeLevelText(Text label, int level)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.text = Caption(isPlayMaster ? "H_Cham_start_stage" : "H_start_level", level);
    }

    public static void ChangeLevelText(Text label) => ChangeLevelText(label, MasterMatchModel.Instance.GetShowLevel());

    /// <summary>The rich-text caption: a side level of the 30-day activity shows its own caption away from the hall home.</summary>
    public static void ChangeLevelText(Text label, int level, bool isHallHome)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (MonthActivityHelper.IsInSideLevel && !isHallHome)
            label.text = Caption("SQ30day_ads_tit", MonthActivityHelper.SideLevelIndex);
        else ChangeLevelText(label, level);
    }

    public static void ChangeLevelText(Text label, bool isHallHome) => ChangeLevelText(label, MasterMatchModel.Instance.GetShowLevel(), isHallHome);

    private static string Caption(string key, int number)
    {
        var format = Word.GetWord(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, number);
        }
        catch (FormatException)
        {
            Log.Warning($"word {key} is not a caption format");
            return number.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>What the play gate did: let the level start, open a window that explains why not, or find the game offline.</summary>
    public enum GateOutcome { Pass, Window, Offline }

    /// <summary>
    /// The play gate: true when a main level may start now (and the hall's task queue goes on); otherwise it opens
    /// the window that explains why and gives false.
    /// </summary>
    public static bool CheckCanPlayLevel() => Gate() == GateOutcome.Pass;

    /// <summary>
    /// The play gate with its outcome. Offline it shows the connection toast and logs in again; the queue is left to
    /// the caller (a return step goes on, a tap on play simply does not start the level).
    /// </summary>
    public static GateOutcome Gate()
    {
        var model = MasterMatchModel.Instance;
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        var s = model.data.status;
        if (level < ReachLevel + 1 || s == 2 || (s == 1 && model.data.isEnter))
        {
            if (s == 2 && (long)GlobalFunc.CurrentTimeSec() > model.data.end_time / 1000)
            {
                Startup.HallFacade.Instance.PopupWindow<Hall.Master.MasterMatchWindow>();
                return GateOutcome.Window;
            }
            Startup.HallFacade.Instance.DoNextTask(true);
            return GateOutcome.Pass;
        }
        if (!Protocol.TCP.IsConnected())
        {
            Hall.Frame.HallTipWindow.ShowWord("Tips_wrongcnt");
            Startup.ShellFacade.Instance.Login(false);
            return GateOutcome.Offline;
        }
        if (s == 1) Startup.HallFacade.Instance.PopupWindow<Hall.Master.MasterStartWindow>();
        else if (s == 3) Startup.HallFacade.Instance.PopupWindow<Hall.Master.MasterMatchWindow>();
        else OpenUpdate();
        return GateOutcome.Window;
    }

    /// <summary>The update prompt, when the match cannot be entered with this version.</summary>
    internal static void OpenUpdate() => Startup.HallFacade.Instance.PopupWindow<Hall.Gifts.ForceUpdateWindow>();
}

/// <summary>Shows the master-match decorations while the master match is played outside side levels, the normal ones otherwise.</summary>
public sealed class MaterHelperForNodeShow : Component
{
    public GameObject[] masterNodes = Array.Empty<GameObject>();
    public GameObject[] normalNodes = Array.Empty<GameObject>();

    protected override void Awake()
    {
        if (Enabled) EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_CHANGE_LEVEL_MODEL, ChangeSprite, this);
    }

    protected override void Start() => ChangeSprite(null);

    protected override void OnDestroy() => EventManager.Instance.RemoveListener(this);

    public void ChangeSprite(object? _)
    {
        var master = MasterMatchHelper.isPlayMaster && !MonthActivityHelper.IsInSideLevel;
        foreach (var n in masterNodes) if (n.Alive()) n.SetActive(master);
        foreach (var n in normalNodes) if (n.Alive()) n.SetActive(!master);
    }
}
