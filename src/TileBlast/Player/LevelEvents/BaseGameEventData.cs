using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace TileBlast.Player.LevelEvents;

/// <summary>
/// One in-level event's values: its general settings and counters from the event tree, and its tuning for the
/// current level from the level tree. The counter setters write through to the event tree and ask for a save.
/// </summary>
public class BaseGameEventData
{
    public int index;
    public bool IsOpen;
    public int StartLevel;
    public bool PopupSwitch;
    public float StartRate;
    public float AddRate;
    public float EndRate;
    public int MaxTime;
    public int PopupTimes;
    public int DayPopupTime;
    public int DayMaxTime;
    public int CostCoin;
    public JToken? Reward;
    public JToken? CostType;
    public JToken? Goal;
    public float MasterStartRate;
    public float MasterAddRate;
    public float MasterEndRate;
    public int MasterMaxTime;
    public JToken? MasterReward;
    public JToken? MasterGoal;
    public int MasterPopupTime;
    private string _nowLevel = "";
    private bool _isPopup;
    private int _nowLevelStartCount;
    private int _nowPopupTime;
    private int _nowTime;
    private int _nowDayPopupTime;

    public BaseGameEventData(JToken? data, int index)
    {
        this.index = index;
        ResetData(data, _nowLevel);
    }

    /// <summary>The model whose event tree holds this event's object (set once the record is made).</summary>
    public GameEventModel? Owner { get; internal set; }

    /// <summary>The event's object in the event tree ("cube", "booster" or "countdown").</summary>
    private JObject? EventNode =>
        Owner?.data is JObject tree && index >= 0 && index < GameEventModel.Types.Length ? tree[GameEventModel.Types[index]] as JObject : null;

    public void InitNormalData(JToken? baseData)
    {
        IsOpen = JsonEx.GetBool(baseData, "is_open");
        StartLevel = JsonEx.GetInt(baseData, "start_level");
        PopupSwitch = JsonEx.GetBool(baseData, "popup_switch");
        DayPopupTime = JsonEx.GetInt(baseData, "day_popuptime");
        DayMaxTime = JsonEx.GetInt(baseData, "day_maxtime");
        _isPopup = JsonEx.GetBool(baseData, "is_popup");
    }

    public void InitBaseData(JToken? baseData)
    {
        InitNormalData(baseData);
        _nowLevel = JsonEx.GetString(baseData, "now_level");
        _nowTime = JsonEx.GetInt(baseData, "now_time");
        _nowPopupTime = JsonEx.GetInt(baseData, "now_popuptime");
        _nowDayPopupTime = JsonEx.GetInt(baseData, "now_day_popuptime");
        _nowLevelStartCount = JsonEx.GetInt(baseData, "now_level_start_count");
    }

    /// <summary>Reads the tuning of a level; a level other than the one counted so far starts its count at 0.</summary>
    public virtual void ResetData(JToken? data, string level)
    {
        if (!string.Equals(level, _nowLevel, StringComparison.Ordinal))
        {
            NowLevel = level;
            NowLevelStartCount = 0;
        }
        StartRate = JsonEx.GetFloat(data, "startRate");
        AddRate = JsonEx.GetFloat(data, "addRate");
        EndRate = JsonEx.GetFloat(data, "endRate");
        MaxTime = JsonEx.GetInt(data, "maxTime");
        PopupTimes = JsonEx.GetInt(data, "popupTimes");
        Reward = JsonEx.Get(data, "reward");
        CostType = JsonEx.Get(data, "costType");
        CostCoin = JsonEx.GetInt(data, "costCoin");
        Goal = JsonEx.Get(data, "goal");
        MasterStartRate = JsonEx.GetFloat(data, "master_startrate");
        MasterAddRate = JsonEx.GetFloat(data, "master_addrate");
        MasterEndRate = JsonEx.GetFloat(data, "master_endrate");
        MasterMaxTime = JsonEx.GetInt(data, "master_maxtime");
        MasterReward = JsonEx.Get(data, "master_reward");
        MasterGoal = JsonEx.Get(data, "master_goal");
        MasterPopupTime = JsonEx.GetInt(data, "master_popuptime");
    }

    private void Store(string key, JToken value)
    {
        if (EventNode is { } node) node[key] = value;
        Owner?.Save();
    }

    public string NowLevel
    {
        get => _nowLevel;
        set { _nowLevel = value ?? ""; Store("now_level", _nowLevel); }
    }

    public int NowLevelStartCount
    {
        get => _nowLevelStartCount;
        set { _nowLevelStartCount = value; Store("now_level_start_count", value); }
    }

    public int NowTime
    {
        get => _nowTime;
        set { _nowTime = value; Store("now_time", value); }
    }

    public int NowPopupTime
    {
        get => _nowPopupTime;
        set { _nowPopupTime = value; Store("now_popuptime", value); }
    }

    public int NowDayPopupTime
    {
        get => _nowDayPopupTime;
        set { _nowDayPopupTime = value; Store("now_day_popuptime", value); }
    }

    public bool IsPopup
    {
        get => _isPopup;
        set { _isPopup = value; Store("is_popup", value); }
    }

    public void OnTodayTimeChange()
    {
        NowTime = 0;
        NowPopupTime = 0;
        NowDayPopupTime = 0;
    }
}

/// <summary>The "cube" event: filled by collected cubes.</summary>
public sealed class SoliderEventData(JToken? data, int index) : BaseGameEventData(data, index);

/// <summary>The "booster" event: filled by booster use.</summary>
public sealed class BoosterEventData(JToken? data, int index) : BaseGameEventData(data, index);

/// <summary>The "countdown" event: a timed meter with its interval.</summary>
public sealed class CountDownEventData : BaseGameEventData
{
    public int SpaceTime;

    public CountDownEventData(JToken? data, int index) : base(data, index) { }

    public override void ResetData(JToken? data, string level)
    {
        base.ResetData(data, level);
        SpaceTime = JsonEx.GetInt(data, "spaceTime");
    }
}
