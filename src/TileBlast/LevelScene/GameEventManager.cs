using System.Globalization;
using System.Text;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Player.LevelEvents;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The in-level events of one level screen: the three energy meters (cube, booster, countdown) and which of them
/// run. After the start banner it starts them all (all-at-once mode) or the first eligible type of the order list
/// (one-at-a-time mode); after each used reward it starts the meter's next cycle or the next type.
/// </summary>
public sealed class GameEventManager : Component
{
    public static readonly IReadOnlyDictionary<string, int> Type2Int = new Dictionary<string, int>
    {
        [VmConst.GameEvent.cube] = 0, [VmConst.GameEvent.booster] = 1, [VmConst.GameEvent.countdown] = 2,
    };

    public static GameEventManager? Instance { get; private set; }

    /// <summary>The meters, index = type id; set when the screen is built.</summary>
    public GECollectManager?[] managers = new GECollectManager?[3];

    /// <summary>The meter whose reward is being used (the fireworks tool starts from it).</summary>
    public GECollectManager? currentManager;

    private List<string> _orderLists = new();
    private GameEventModel? _model;
    private bool _isForAll;
    private int _currentType = -1;

    /// <summary>The events of this level were started (once, after the start banner).</summary>
    public bool Started { get; private set; }

    protected override void Awake() => Instance = this;

    internal static void ResetInstance() => Instance = null;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        GameFacade.Instance.RemoveListener(this);
    }

    public bool IsForAll => _isForAll;
    public IReadOnlyList<string> OrderLists => _orderLists;

    public void Init()
    {
        Started = true;
        _currentType = 0;
        foreach (var m in managers) m?.Hide();
        // A demo board (the galleries, the board demo) and a board without a player record run no events.
        if (GameFacade.InstanceScene is { IsDemo: true } || Player.UserInfoModel.Current?.Tree?["server"] is null) return;
        _model = GameEventModel.Instance;
        _isForAll = _model.IsForAll;
        if (_model.GameEventData is not { Length: >= 3 })
        {
            Log.Refused("game_event", "no event records; no meter runs in this level");
            return;
        }
        if (MasterMatchHelper.isPlayMaster && !RunsAtStage(MasterMatchModel.Instance.GetStage(), _model.MasterSpaceLevel)) return;
        if (_isForAll)
        {
            foreach (var m in managers) m?.Init(false);
        }
        else
        {
            foreach (var m in managers) m?.BaseInit();
            _orderLists = new List<string>();
            foreach (var name in _model.OrderList)
            {
                if (Type2Int.ContainsKey(name)) _orderLists.Add(name);
                else Log.Refused("game_event", "order_list names \"" + name + "\", which is no event type; left out");
            }
            _currentType = -1;
            SetNextType();
        }
        GameFacade.Instance.RegisterListener(Const.Event.NOTICE_GEPROP_USE_FINISH, OnPropUseFinish, this);
    }

    /// <summary>Master-match spacing: every |n|-th stage from stage 1 runs events; n = 0 only stage 1.</summary>
    public static bool RunsAtStage(int stage, int spaceLevel)
    {
        if (spaceLevel == 0) return stage == 1;
        return (stage - 1) % Math.Abs(spaceLevel) == 0;
    }

    /// <summary>A type is dropped from this level's list when it cannot run again in this level or today.</summary>
    private bool Dropped(GECollectManager m)
    {
        var d = m.Data!;
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        return !d.IsOpen || level < d.StartLevel || d.NowTime >= d.DayMaxTime || m.Times >= m.LevelMaxTime;
    }

    /// <summary>
    /// Starts the next eligible type of the order list. The search makes one pass that asks each type in turn and a
    /// second pass in which the first type asked again runs on the roll already made; it always ends.
    /// </summary>
    public void SetNextType()
    {
        var asked = 0;
        var limit = 2 * Math.Max(1, _orderLists.Count) + 1;
        while (_orderLists.Count > 0 && asked < limit)
        {
            _currentType++;
            if (_currentType >= _orderLists.Count) _currentType = 0;
            while (_orderLists.Count > 0)
            {
                var m = managers[Type2Int[_orderLists[_currentType]]];
                if (m is null || m.Data is null || Dropped(m))
                {
                    _orderLists.RemoveAt(_currentType);
                    if (_currentType >= _orderLists.Count) _currentType = 0;
                    continue;
                }
                break;
            }
            if (_orderLists.Count == 0) return;
            asked++;
            if (managers[Type2Int[_orderLists[_currentType]]]!.Init(true)) return;
        }
    }

    public void OnPropUseFinish(object? payload)
    {
        if (payload is not int id || id < 0 || id >= managers.Length || managers[id] is not { } m) return;
        if (_isForAll)
        {
            if (m.Data is { } d && (d.NowTime >= d.DayMaxTime || m.Times >= m.LevelMaxTime)) { m.Remove(); return; }
            if (m.CheckCanShow(false)) m.Reset();
            else m.Remove();
            return;
        }
        m.Remove();
        SetNextType();
    }

    public void SetCurrentManager(GECollectManager m) => currentManager = m;

    /// <summary>The failed window shows: every cube or booster meter with a running cycle logs what it reached.</summary>
    public void OnGameFail()
    {
        foreach (var m in managers)
            if (m is { Index: 0 or 1, Using: true }) m.LogFail(m.NowEnergy.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A diagnostic text of the running meters.</summary>
    public string GetState()
    {
        var sb = new StringBuilder();
        foreach (var m in managers)
        {
            if (m is not { Using: true, Data: { } d }) continue;
            sb.Append("\n event_").Append(GameEventModel.Types[m.Index]).Append("  rate :").Append(d.StartRate.ToString(CultureInfo.InvariantCulture))
              .Append((d.AddRate * d.NowLevelStartCount).ToString(CultureInfo.InvariantCulture)).Append(" goal : ").Append(m.MaxEnergy)
              .Append("\nlastLevelTime : ").Append(d.MaxTime - m.Times).Append(" lastDayTime : ").Append(d.DayMaxTime - d.NowTime);
            if (d is CountDownEventData c) sb.Append("/t spaceTime : ").Append(c.SpaceTime);
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
