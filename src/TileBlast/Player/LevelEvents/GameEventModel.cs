using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Player.Events;

namespace TileBlast.Player.LevelEvents;

/// <summary>
/// The in-level events ("cube", "booster", "countdown"): their general settings and their daily and per-level
/// counters, kept in the player record at "server"/"gameEvent", and one record per event with the tuning of the
/// current level. The level scene's runtime reads the records and writes their counters.
/// </summary>
public sealed class GameEventModel : Singleton<GameEventModel>
{
    public const string Key = "game_event";
    public const string ConfigPath = "Configs/GameEventConfig";

    /// <summary>The event type names in index order.</summary>
    public static readonly string[] Types = { VmConst.GameEvent.cube, VmConst.GameEvent.booster, VmConst.GameEvent.countdown };

    public readonly Dictionary<int, string> Id2StringType = new();
    public readonly string[] types = Types;

    private JObject? _data;
    private UserInfoModel? userInfo;
    private readonly NextFrameSave _save;
    private GameEventLevelModel levelModel;
    private BaseGameEventData[]? _gameEventData;
    private string[]? _orderList;
    private int _orderListCapacity;
    private bool _listening;
    public int currentLevel;
    private int _masterStage;

    public GameEventModel()
    {
        _save = new NextFrameSave(Key, Write);
        var madeNow = !GameEventLevelModel.HasInstance;
        levelModel = GameEventLevelModel.Instance;
        if (!madeNow) levelModel.Init();
        Init();
    }

    public JObject? data => _data;
    public BaseGameEventData[]? GameEventData => _gameEventData;
    public bool IsForAll { get; private set; }
    public int MasterSpaceLevel { get; private set; }
    public string[] OrderList => _orderList ?? Array.Empty<string>();

    public int MasterStage
    {
        get => _masterStage;
        set
        {
            _masterStage = value;
            if (_data is { } tree) tree["masterStage"] = value;
            Save();
        }
    }

    public void Init()
    {
        if (Id2StringType.Count == 0)
            for (var i = 0; i < Types.Length; i++) Id2StringType[i] = Types[i];
        Reload();
        if (_listening) return;
        _listening = true;
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_CLICK_PLAY_GAME_SUCCESS, OnStartPlayGame, this);
    }

    /// <summary>Reads the record's subtree again (at start and after the record replaced "server").</summary>
    public void Reload()
    {
        userInfo = UserInfoModel.Current;
        currentLevel = userInfo?.currentLevel ?? 1;
        var server = JsonEx.Get(userInfo?.data, "server") as JObject;
        if (server is null) Log.Error("game_event: no player record; the in-level events start from the built-in configuration");
        if (server?["gameEvent"] is JObject tree) _data = tree;
        else
        {
            _data = UserInfoModel.LoadAsset(ConfigPath) ?? new JObject();
            if (server is not null) server["gameEvent"] = _data;
        }
        SetData();
    }

    public void RegisterListener() =>
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_TODAY_TIME_CHANGE, _ => OnTodayTimeChange(), this);

    // ----- records -----

    public void SetData()
    {
        if (_data is not { } tree) return;
        SetBaseData();
        if (!tree.ContainsKey("masterStage"))
        {
            tree["masterStage"] = 0;
            Save();
        }
        _masterStage = JsonEx.GetInt(tree, "masterStage");
        var levelKey = LevelKey(userInfo?.currentLevel ?? 1);
        if (_gameEventData is not null) ResetLevelData();
        else
        {
            _gameEventData = new BaseGameEventData[Types.Length];
            for (var i = 0; i < Types.Length; i++)
            {
                var tuning = levelModel.Tuning(Types[i], levelKey);
                BaseGameEventData record = i switch
                {
                    0 => new SoliderEventData(tuning, i),
                    1 => new BoosterEventData(tuning, i),
                    _ => new CountDownEventData(tuning, i),
                };
                record.Owner = this;
                _gameEventData[i] = record;
            }
        }
        for (var i = 0; i < Types.Length; i++) _gameEventData[i].InitBaseData(tree[Types[i]]);
    }

    public void SetBaseData()
    {
        if (_data is not { } tree) return;
        IsForAll = JsonEx.GetBool(tree, "is_forall");
        MasterSpaceLevel = JsonEx.GetInt(tree, "master_spacelevel");
        var list = JsonEx.Get(tree, "order_list") is JArray a ? a.Select(JsonEx.GetString).ToArray() : Array.Empty<string>();
        if (_orderList is null)
        {
            _orderListCapacity = list.Length;
            _orderList = list;
        }
        else
        {
            // The list keeps the length of the first one read: a longer list is cut to it, a shorter one is taken
            // as it is (no entry of the old list stays behind the new end).
            _orderList = list.Take(_orderListCapacity).ToArray();
        }
        if (_gameEventData is null) return;
        for (var i = 0; i < Types.Length; i++) _gameEventData[i].InitNormalData(tree[Types[i]]);
    }

    public void ResetLevelData()
    {
        if (_gameEventData is null) return;
        currentLevel = userInfo?.currentLevel ?? 1;
        var levelKey = LevelKey(currentLevel);
        for (var i = 0; i < Types.Length; i++) _gameEventData[i].ResetData(levelModel.Tuning(Types[i], levelKey), levelKey);
    }

    private static string LevelKey(int level) => level.ToString(CultureInfo.InvariantCulture);

    // ----- notices -----

    /// <summary>A level start: counts starts of the same level (or master stage); a new level or stage reloads the tuning.</summary>
    public void OnStartPlayGame(object? _)
    {
        if (_gameEventData is null) return;
        if (MasterMatchHelper.isPlayMaster)
        {
            var stage = MasterMatchModel.Instance.GetStage();
            if (stage == MasterStage)
            {
                foreach (var r in _gameEventData) r.NowLevelStartCount++;
                return;
            }
            foreach (var r in _gameEventData)
            {
                r.NowPopupTime = 0;
                r.NowLevelStartCount = 0;
            }
            MasterStage = stage;
            ResetLevelData();
            return;
        }
        if ((userInfo?.currentLevel ?? 1) == currentLevel || MonthActivityHelper.IsInSideLevel)
        {
            foreach (var r in _gameEventData) r.NowLevelStartCount++;
        }
        else ResetLevelData();
    }

    public void OnTodayTimeChange()
    {
        if (_gameEventData is null) return;
        foreach (var r in _gameEventData) r.OnTodayTimeChange();
    }

    /// <summary>The rule group's settings: general keys replaced, each event's members merged in; counters stay.</summary>
    public void SetServerData(JToken? server)
    {
        if (server is not JObject s || _data is not { } tree) return;
        tree["is_forall"] = JsonEx.GetBool(s, "is_forall");
        tree["master_spacelevel"] = JsonEx.GetInt(s, "master_spacelevel");
        tree["order_list"] = s["order_list"]?.DeepClone() ?? JValue.CreateNull();
        foreach (var type in Types)
        {
            if (s[type] is not JObject settings)
            {
                Log.Warning($"game_event_config: no settings for {type}; its stored settings stay");
                continue;
            }
            if (tree[type] is not JObject target) tree[type] = target = new JObject();
            foreach (var p in settings.Properties()) target[p.Name] = p.Value.DeepClone();
        }
        SetBaseData();
        Save();
    }

    // ----- saving -----

    public void Save(bool needServer = false)
    {
        _ = needServer;
        _save.Request();
    }

    public void Flush() => _save.Flush();

    /// <summary>Writes made so far (diagnostics and tests).</summary>
    public int Writes => _save.Writes;

    private void Write()
    {
        if (_data is null || JsonEx.Get(userInfo?.data, "server") is not JObject server) return;
        server["gameEvent"] = _data;
        userInfo!.Save();
    }

    public void FixDataForOldPlayer() { }
}

/// <summary>
/// The per-level tuning of the in-level events, kept in the player record at "server"/"gameEventLevel": per event
/// type one object per main level (the level number as text) and "normal" for the others.
/// </summary>
public sealed class GameEventLevelModel : Singleton<GameEventLevelModel>
{
    public const string Key = "game_event_level";
    public const string ConfigPath = "Configs/GameEventLevelConfig";

    private JObject? _data;
    private UserInfoModel? userInfo;
    private readonly NextFrameSave _save;

    public GameEventLevelModel()
    {
        _save = new NextFrameSave(Key, Write);
        Init();
    }

    public JObject? data => _data;

    public void Init()
    {
        userInfo = UserInfoModel.Current;
        var server = JsonEx.Get(userInfo?.data, "server") as JObject;
        if (server?["gameEventLevel"] is JObject tree)
        {
            _data = tree;
            return;
        }
        _data = UserInfoModel.LoadAsset(ConfigPath) ?? new JObject();
        Save();
    }

    /// <summary>The tuning of an event type for a level key, else its "normal" entry.</summary>
    public JToken? Tuning(string type, string levelKey) => JsonEx.Get(_data, type, levelKey) ?? JsonEx.Get(_data, type, "normal");

    /// <summary>A downloaded level tree replaces the old one; the event records reload their tuning.</summary>
    public void UpdateData(JToken? config)
    {
        if (config is not JObject tree)
        {
            Log.Warning("game_event_level: the downloaded tuning is not a JSON object; the old one stays");
            return;
        }
        _data = tree;
        if (GameEventModel.HasInstance) GameEventModel.Instance.ResetLevelData();
        Save();
    }

    public void Save(bool needServer = false)
    {
        _ = needServer;
        _save.Request();
    }

    public void Flush() => _save.Flush();

    private void Write()
    {
        if (_data is null || JsonEx.Get(userInfo?.data, "server") is not JObject server) return;
        server["gameEventLevel"] = _data;
        userInfo!.Save();
    }

    public void FixDataForOldPlayer() { }

    public void Reset() { }
}
