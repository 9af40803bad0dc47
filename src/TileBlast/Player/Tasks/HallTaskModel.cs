using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Tasks;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;

namespace TileBlast.Player.Tasks;

/// <summary>
/// The daily tasks: a ladder of stages per task type, today's counts, the activity points the claimed stages earned
/// and the three gift chests. The tree is the player record's "server"/"hall_task" (mirrored under the preference
/// key "hall_task"); everything of today returns to zero on a new local day.
/// </summary>
public sealed class HallTaskModel : Singleton<HallTaskModel>
{
    public const string Key = "hall_task";
    public const string ConfigPath = "Configs/HallTaskConfig";
    public const int BI_TASK_ONCE_CHANGE = 204361124;
    public const int BI_TASK_ONCE_FINISH = 204361125;

    /// <summary>One task's state, written to JSON with its fields in this order.</summary>
    public sealed class TaskValue
    {
        public int count;
        public int progress;
        public int max_time;
        public string type = "";

        public JObject ToJson() => new() { ["count"] = count, ["progress"] = progress, ["max_time"] = max_time, ["type"] = type };

        public static TaskValue FromJson(JToken? t, string type) => new()
        {
            count = JsonEx.GetInt(t, "count"),
            progress = JsonEx.GetInt(t, "progress"),
            max_time = JsonEx.GetInt(t, "max_time"),
            type = JsonEx.Get(t, "type") is null ? type : JsonEx.GetString(t, "type"),
        };
    }

    private JObject? _data;
    private UserInfoModel? userInfo;
    private readonly NextFrameSave _save;
    private int[] _actives = new int[3];
    private string[] _giftState = { "0", "0", "0" };
    private Dictionary<string, int[]> tasks = new(StringComparer.Ordinal);
    private Dictionary<string, int[]> taskActive = new(StringComparer.Ordinal);
    private Dictionary<string, TaskValue> _currentTask = new(StringComparer.Ordinal);
    private Dictionary<string, int> _collectCount = new(StringComparer.Ordinal);
    private int _currentActive;
    private int today;
    private bool _isOpen;
    private List<PropInfo>[] _reward = { new(), new(), new() };

    public List<TaskValue> CurrentTaskList { get; } = new();

    public HallTaskModel()
    {
        _save = new NextFrameSave(Key, Write);
        Init();
    }

    public JObject? data => _data;
    public int[] Actives => _actives;
    public int ActiveMax { get; private set; }
    public int StartLevel { get; private set; } = 1;
    public string[] GiftState => _giftState;
    public IReadOnlyDictionary<string, int> CollectCount => _collectCount;
    public List<PropInfo>[] Reward => _reward;
    public int Today => today;

    /// <summary>Reads the record's subtree again (also after the record replaced "server").</summary>
    public void Init()
    {
        userInfo = UserInfoModel.Current;
        var server = JsonEx.Get(userInfo?.data, "server") as JObject;
        if (server is null)
        {
            Log.Error("hall_task: no player record; the daily tasks start from the built-in configuration");
        }
        if (server?["hall_task"] is JObject tree) _data = tree;
        else
        {
            _data = UserInfoModel.LoadAsset(ConfigPath) ?? new JObject();
            if (server is not null) server["hall_task"] = _data;
        }
        SetData();
        SortTaskList();
    }

    public void RegisterListener() =>
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_TODAY_TIME_CHANGE, OnTodayTimeChange, this);

    // ----- reading the tree -----

    public void SetData()
    {
        if (_data is not { } tree) return;
        tasks = IntLists(tree["task"]);
        StartLevel = tree.ContainsKey("start_level") ? JsonEx.GetInt(tree, "start_level") : 1;
        _isOpen = JsonEx.GetBool(tree, "isOpen");

        if (tree["current_task"] is not JObject stored) tree["current_task"] = stored = new JObject();
        var map = new Dictionary<string, TaskValue>(StringComparer.Ordinal);
        foreach (var p in stored.Properties()) map[p.Name] = TaskValue.FromJson(p.Value, p.Name);
        if (map.Count == 0)
        {
            foreach (var (type, steps) in tasks)
            {
                var v = new TaskValue { type = type, count = 0, progress = 0, max_time = steps.Length };
                map[type] = v;
                stored[type] = v.ToJson();
            }
        }
        else
        {
            foreach (var (type, steps) in tasks)
            {
                if (!map.TryGetValue(type, out var v))
                {
                    map[type] = v = new TaskValue { type = type, progress = 0 };
                    stored[type] = v.ToJson();
                }
                v.max_time = steps.Length;
            }
            foreach (var type in map.Keys.Where(t => !tasks.ContainsKey(t)).ToList()) map.Remove(type);
        }
        _currentTask = map;

        for (var i = 0; i < 3; i++) _actives[i] = JsonEx.GetInt(JsonEx.Get(tree["actives"], i));
        ActiveMax = _actives[2];
        _currentActive = JsonEx.GetInt(tree, "current_active");
        for (var i = 0; i < 3; i++) _giftState[i] = JsonEx.GetString(JsonEx.Get(tree["gift_state"], i));
        _reward = new List<PropInfo>[3];
        for (var i = 0; i < 3; i++)
        {
            _reward[i] = new List<PropInfo>();
            if (JsonEx.Get(tree["reward"], i) is JArray items)
                foreach (var e in items)
                    _reward[i].Add(new PropInfo
                    {
                        propId = JsonEx.GetInt(e, "id"),
                        count = JsonEx.GetInt(e, "count"),
                        seconds = JsonEx.GetInt(e, "seconds"),
                        imgId = JsonEx.GetInt(e, "imgId"),
                    });
        }

        taskActive = IntLists(tree["task_active"]);
        today = JsonEx.GetInt(tree, "today");
        ReadCollectCount();

        CurrentTaskList.Clear();
        CurrentTaskList.AddRange(_currentTask.Values);
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TASK_CHANGE);
    }

    private static Dictionary<string, int[]> IntLists(JToken? node)
    {
        var result = new Dictionary<string, int[]>(StringComparer.Ordinal);
        if (node is JObject o)
            foreach (var p in o.Properties())
                result[p.Name] = p.Value is JArray a ? a.Select(JsonEx.GetInt).ToArray() : Array.Empty<int>();
        return result;
    }

    private void ReadCollectCount()
    {
        _collectCount = new Dictionary<string, int>(StringComparer.Ordinal);
        if (_data?["collect_count"] is JObject counts)
            foreach (var p in counts.Properties()) _collectCount[p.Name] = JsonEx.GetInt(p.Value);
    }

    // ----- counting -----

    /// <summary>
    /// Adds to today's count of a task type. 0 while the tasks are locked or for a type that is no task, -1 for a
    /// fully claimed task, the unchanged count for a positive report once the stage's target is reached; otherwise
    /// the new count (a reached target queues the "taskFinish" tip).
    /// </summary>
    public int AddTaskCount(string type, int addCount)
    {
        if (_data is not { } tree) return 0;
        // A count made on a later day than the tasks' own (a level entered before the hall has seen the new day)
        // belongs to that day: the day turns first, so that its turning in the hall later does not wipe the count.
        // A claim's take-back (a negative count) never turns it halfway through the claim.
        if (addCount > 0) OnTodayTimeChange(null);
        var level = userInfo?.currentLevel ?? 0;
        if (level <= StartLevel && !_isOpen) return 0;
        if (!tasks.TryGetValue(type, out var steps)) return 0;
        if (tree["collect_count"] is not JObject counts) tree["collect_count"] = counts = new JObject();
        if (!counts.ContainsKey(type)) counts[type] = 0;
        if (!_currentTask.TryGetValue(type, out var task)) return 0;
        if (task.progress == -1) return -1;
        var target = task.progress >= 0 && task.progress < steps.Length ? steps[task.progress] : 0;
        var current = JsonEx.GetInt(counts[type]);
        if (addCount > 0 && current >= target) return current;

        var now = current + addCount;
        counts[type] = now;
        _collectCount[type] = now;
        BIClientLog.BI_COMMON(BI_TASK_ONCE_CHANGE, new[] { type, Text(now), Text(target) });
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TASK_CHANGE);
        Save();
        if (now < target) return now;
        TipFinished(type);
        BIClientLog.BI_COMMON(BI_TASK_ONCE_FINISH, new[] { type, GetTaskMaxActive(type) });
        return now;
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ----- the finished-task banner: a hall banner, never over a level or its windows -----

    // The types of tasks finished away from the hall (in a level, by an ad watched there), in order.
    private readonly List<string> _waitingTips = new();

    /// <summary>The types whose finished-task banner waits for the hall.</summary>
    public IReadOnlyList<string> WaitingTips => _waitingTips;

    private void TipFinished(string type)
    {
        if (Startup.HallFacade.Instance.instanceScene is null) _waitingTips.Add(type);
        else QueueTip(type);
    }

    private static void QueueTip(string type) =>
        TopTipWindowTaskHelper.AddTask(() => Startup.HallFacade.Instance.PopupWindow<Hall.TopTipWindow>(VmConst.TopTipWindowType.TaskFinish, type));

    /// <summary>The hall is on the screen again: the banners of the tasks finished meanwhile show, one after another.</summary>
    public void ShowWaitingTips()
    {
        if (_waitingTips.Count == 0 || Startup.HallFacade.Instance.instanceScene is null) return;
        var waiting = _waitingTips.ToArray();
        _waitingTips.Clear();
        foreach (var type in waiting) QueueTip(type);
    }

    private int CurrentStage(string type, int[] steps)
    {
        var progress = _currentTask.TryGetValue(type, out var t) ? t.progress : 0;
        return progress == -1 ? steps.Length - 1 : progress;
    }

    public int GetTaskMaxCount(string type)
    {
        if (!tasks.TryGetValue(type, out var steps)) return 0;
        var i = CurrentStage(type, steps);
        return i >= 0 && i < steps.Length ? steps[i] : 0;
    }

    public string GetTaskMaxActive(string type)
    {
        if (!taskActive.TryGetValue(type, out var points)) return "0";
        var finished = GetTaskIsFinish(type);
        if (!finished && !tasks.ContainsKey(type)) return "0";
        var i = finished ? points.Length - 1 : CurrentStage(type, points);
        return i >= 0 && i < points.Length ? Text(points[i]) : "0";
    }

    public bool CheckIsSuccess(string type) =>
        _currentTask.TryGetValue(type, out var t) && t.progress != -1 && (_collectCount.TryGetValue(type, out var c) ? c : 0) >= GetTaskMaxCount(type);

    public bool GetTaskIsFinish(string type) => _currentTask.TryGetValue(type, out var t) && t.progress == -1;

    public void ClearTaskCount()
    {
        if (_data?["collect_count"] is JObject counts)
            foreach (var p in counts.Properties().ToList()) counts[p.Name] = 0;
        ReadCollectCount();
    }

    // ----- set by the daily tasks page -----

    public int CurrentActive
    {
        get => _currentActive;
        set
        {
            _currentActive = Math.Min(value, ActiveMax);
            if (_data is { } tree) tree["current_active"] = _currentActive;
            Save();
        }
    }

    public void SetGiftState(int index, string state)
    {
        if (index < 0 || index >= _giftState.Length) return;
        _giftState[index] = state;
        if (_data?["gift_state"] is JArray states && index < states.Count) states[index] = state;
        else if (_data is { } tree) tree["gift_state"] = new JArray(_giftState.Cast<object>().ToArray());
        Save();
    }

    public Dictionary<string, TaskValue> CurrentTask
    {
        get => _currentTask;
        set
        {
            _currentTask = value ?? new Dictionary<string, TaskValue>(StringComparer.Ordinal);
            if (_data is { } tree)
            {
                var o = new JObject();
                foreach (var (type, v) in _currentTask) o[type] = v.ToJson();
                tree["current_task"] = o;
            }
            Save();
        }
    }

    public bool isOpen
    {
        get => _isOpen;
        set
        {
            _isOpen = value;
            if (_data is { } tree) tree["isOpen"] = value;
            Save();
        }
    }

    // ----- day change, order, server -----

    public void OnTodayTimeChange(object? _)
    {
        var day = GlobalFunc.CurrentLocalDays();
        // Forward only: an earlier day (a clock or zone set back) keeps today's progress.
        if (day <= today || _data is not { } tree) return;
        today = day;
        tree["today"] = day;
        Log.Info("today change");
        CurrentActive = 0;
        var stored = tree["current_task"] as JObject;
        foreach (var (type, v) in _currentTask.ToList())
        {
            v.progress = 0;
            if (stored?[type] is JObject entry) entry["progress"] = 0;
            if (tasks.TryGetValue(type, out var steps))
                BIClientLog.BI_COMMON(BI_TASK_ONCE_CHANGE, new[] { type, "0", steps.Length > 0 ? Text(steps[0]) : "0" });
            else _currentTask.Remove(type);
        }
        ClearTaskCount();
        for (var i = 0; i < 3; i++) SetGiftState(i, "0");
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TASK_CHANGE);
    }

    /// <summary>Reached tasks first, fully claimed ones last; the rest between them.</summary>
    public void SortTaskList()
    {
        if (CurrentTaskList.Count == 0) return;
        var sorted = CurrentTaskList.OrderBy(Rank).ToList();
        CurrentTaskList.Clear();
        CurrentTaskList.AddRange(sorted);
    }

    private int Rank(TaskValue t)
    {
        if (t.progress == -1) return 2;
        return (_collectCount.TryGetValue(t.type, out var c) ? c : 0) >= GetTaskMaxCount(t.type) ? 0 : 1;
    }

    /// <summary>The server's task settings: only the members the tree already has are taken.</summary>
    public void SetServerData(JToken? serverData)
    {
        if (serverData is not JObject server || _data is not { } tree) return;
        foreach (var p in server.Properties())
            if (tree.ContainsKey(p.Name)) tree[p.Name] = p.Value.DeepClone();
        SetData();
        Save();
    }

    // ----- saving -----

    public void Save(bool needServer = false)
    {
        _ = needServer;
        _save.Request();
    }

    /// <summary>Writes pending changes now (pause, quit, tests).</summary>
    public void Flush() => _save.Flush();

    private void Write()
    {
        if (_data is not { } tree) return;
        if (JsonEx.Get(userInfo?.data, "server") is JObject server)
        {
            server["hall_task"] = tree;
            userInfo!.Save();
        }
        tree["temp"] = 0;
        PlayerPrefs.SetString(Key, JsonEx.ToText(tree));
        PlayerPrefs.Save();
    }

    public void FixDataForOldPlayer() { }
}
